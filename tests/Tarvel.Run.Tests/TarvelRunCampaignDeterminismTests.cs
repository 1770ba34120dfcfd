namespace Tarvel;

public class TarvelRunCampaignDeterminismTests
{
    /// <summary>
    /// A scripted campaign attempt: the pilot climbs, presses the power when it is ready, and every
    /// fall is answered by a resume of the script's choosing, with some steering on the resume roof.
    /// Once in the attempt it lifts the runner near the first checkpoint, so checkpoint resumes happen
    /// within a short test. Everything it does depends only on the run and its own number stream.
    /// </summary>
    sealed class CampaignScript(uint seed)
    {
        readonly RunPilot pilot = new(seed);
        uint noise = seed ^ 0x9E3779B9u;
        bool lifted;
        int stoppedAt = -1;
        public int Resumes, Powers, Checkpoints, Stops;

        uint Next() => noise = unchecked(noise * 1664525u + 1013904223u) >> 8;

        public void Tick(TarvelRun run)
        {
            if (!run.Running)
            {
                Resume(run);
                return;
            }
            if (!lifted && run.Ticks == 400 && run.CampaignGoalFloor > 100)
            {
                lifted = true;
                run.ExtendRoute(99);
                var roof = run.FindCampaignRoof(99)!;
                run.Camera = 300f - roof.Y;
                var p = run.Player;
                p.Ground = null;
                p.X = roof.X + roof.W * 0.5f - 12f;
                p.Y = roof.Y - 32f;
                p.Vx = 0f;
                p.Vy = 1.6f;
            }
            // The player gives up now and then and comes back, as the end mark and a resume do.
            if ((run.Ticks == 300 || run.Ticks == 1000) && run.Ticks != stoppedAt && run.StopCampaignRun())
            {
                stoppedAt = run.Ticks;
                Stops++;
                return;
            }
            if (run.PowerReady && Next() % 7 == 0 && run.ActivatePower()) Powers++;
            int checkpoint = run.CampaignCheckpointFloor;
            pilot.Tick(run);
            if (run.CampaignCheckpointFloor > checkpoint) Checkpoints++;
        }

        void Resume(TarvelRun run)
        {
            if (run.CampaignCompleted) return;
            uint choice = Next() % 6;
            bool resumed = choice switch
            {
                0 => run.ResumeCampaignWithWallJumpLimit(false),
                1 => run.ResumeCampaignWithoutClock(),
                2 => run.ResumeCampaignWithWideFinish(),
                3 => run.ResumeCampaignWithWallRelease(),
                _ => false,
            };
            resumed = resumed || run.ResumeCampaign(choice % 2 == 0) || run.ResumeCampaign(choice % 2 == 1);
            if (!resumed) return;
            Resumes++;
            int steps = (int)(Next() % 40);
            for (int i = 0; i < steps; i++) run.SteerCampaignResume((int)(Next() % 3) - 1);
        }
    }

    public static TheoryData<int, int, TarvelPower> Attempts => new()
    {
        { 12, 18, TarvelPower.Rocket },
        { 23, 17, TarvelPower.WideRoofs },
        { 31, 16, TarvelPower.Trampolines },
        { 44, 14, TarvelPower.TimeStop },
        { 57, 18, TarvelPower.Phase },
        { 2, 18, TarvelPower.Trampolines },
        { 7, 13, TarvelPower.None },
        { 66, 11, TarvelPower.None },
        { 14, 6, TarvelPower.None },
        { 9, 8, TarvelPower.None },
    };

    static TarvelRun Start(int stage, int version, TarvelPower power)
    {
        var run = new TarvelRun();
        run.ResetCampaign(TarvelCampaignCatalog.Locations[stage - 1], null, null, false, version, true, null, false);
        if (version >= 16) run.ApplyCampaignUpgrades(new TarvelRun.CampaignUpgrades(3, 2, 1, 2, 1, 1, 1));
        run.HideCampaignGoldCoinsThrough(15);
        run.SetPower(power);
        run.Begin();
        if (version == 14) run.EnableWallJumpLimitAtCampaignStart();
        return run;
    }

    [Theory]
    [MemberData(nameof(Attempts))]
    public void CampaignAttemptsWithFallsResumesAndPowersStayBitIdentical(int stage, int version, TarvelPower power)
    {
        var a = Start(stage, version, power);
        var b = Start(stage, version, power);
        var scriptA = new CampaignScript(11);
        var scriptB = new CampaignScript(11);
        for (int tick = 1; tick <= 4000; tick++)
        {
            scriptA.Tick(a);
            scriptB.Tick(b);
            if (tick % 50 == 0) Assert.True(RunStateHash.Of(a) == RunStateHash.Of(b), $"runs part at step {tick}");
            if (a.CampaignCompleted) break;
        }
        Assert.Equal(RunStateHash.Of(a), RunStateHash.Of(b));
        // A short stage may be won before its second stop; every other attempt falls and resumes often.
        Assert.True(scriptA.Resumes >= (a.CampaignCompleted ? 1 : 3), $"only {scriptA.Resumes} resumes");
        Assert.Equal(a.Ticks > 1000 ? 2 : 1, scriptA.Stops);
        if (a.CampaignGoalFloor > 100) Assert.Equal(1, scriptA.Checkpoints);
        if (power != TarvelPower.None) Assert.True(scriptA.Powers >= 1, "the power was never used");
    }

    [Theory]
    [InlineData(TarvelPower.WideRoofs)]
    [InlineData(TarvelPower.Trampolines)]
    public void ResetAfterAnAttemptMatchesAFreshRun(TarvelPower power)
    {
        // Widened, sprung and resume roofs go back to the pool: nothing of them may reach the next round.
        var used = Start(23, 18, power);
        var script = new CampaignScript(5);
        for (int i = 0; i < 2500 && !used.CampaignCompleted; i++) script.Tick(used);
        Assert.True(script.Resumes >= 1 && script.Powers >= 1);

        var fresh = new TarvelRun();
        used.ResetCampaign(TarvelCampaignCatalog.Locations[22], null, null, false, 18, true, null, false);
        fresh.ResetCampaign(TarvelCampaignCatalog.Locations[22], null, null, false, 18, true, null, false);
        Assert.Equal(RunStateHash.Of(fresh), RunStateHash.Of(used));
    }
}
