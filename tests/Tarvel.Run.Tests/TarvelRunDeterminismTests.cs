namespace Tarvel;

public class TarvelRunDeterminismTests
{
    public static TheoryData<string, int, int> Rounds => new()
    {
        { "ranked", 1, 18 },
        { "ranked", 987654, 17 },
        { "ranked", 42, 6 },
        { "daily", 0, 11 },
        { "daily", 0, 2 },
        { "campaign", 10, 17 },
        { "campaign", 23, 8 },
        { "endless", 5, 18 },
    };

    static void ResetFor(TarvelRun run, string mode, int seed, int version, int attempt)
    {
        switch (mode)
        {
            case "ranked": run.ResetRankedClimb(seed + attempt, version); break;
            case "daily": run.Reset(true, $"2025-03-{10 + attempt % 18:00}", null, false, 0, 0, version == 2, version); break;
            case "campaign":
                run.ResetCampaign(TarvelCampaignCatalog.Locations[seed - 1], null, null, false, version, true, null, attempt % 2 == 1);
                break;
            default: run.Reset(false, "", seed + attempt, attempt == 0, 0, 0, false, version); break;
        }
        run.SetUpgrades(attempt % 4, attempt % 3, 2, 1, 1 + attempt % 3, 10, attempt % 4, attempt % 4);
        run.Begin();
    }

    [Theory]
    [MemberData(nameof(Rounds))]
    public void SameResetAndInputsGiveBitIdenticalRuns(string mode, int seed, int version)
    {
        var a = new TarvelRun();
        var b = new TarvelRun();
        var pilotA = new RunPilot(7);
        var pilotB = new RunPilot(7);
        int attemptA = 0, attemptB = 0, best = 0;
        ResetFor(a, mode, seed, version, 0);
        ResetFor(b, mode, seed, version, 0);

        for (int tick = 1; tick <= 3000; tick++)
        {
            if (!a.Running) ResetFor(a, mode, seed, version, ++attemptA);
            if (!b.Running) ResetFor(b, mode, seed, version, ++attemptB);
            pilotA.Tick(a);
            pilotB.Tick(b);
            best = Math.Max(best, a.Floor);
            if (tick % 50 == 0) Assert.True(RunStateHash.Of(a) == RunStateHash.Of(b), $"runs part at tick {tick}");
        }
        Assert.Equal(RunStateHash.Of(a), RunStateHash.Of(b));
        Assert.True(best >= 5, $"the script climbed only to floor {best}");
    }

    [Fact]
    public void StateDigestSeesASingleBitOfAFloat()
    {
        // The digest is what the replay checks rely on: it must notice the smallest change.
        var run = new TarvelRun();
        run.ResetRankedClimb(3, 18);
        ulong before = RunStateHash.Of(run);
        run.Platforms[4].X = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(run.Platforms[4].X) + 1);
        Assert.NotEqual(before, RunStateHash.Of(run));
        run.Platforms[4].X = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(run.Platforms[4].X) - 1);
        Assert.Equal(before, RunStateHash.Of(run));
        run.Player.Ground = run.Platforms[1];
        Assert.NotEqual(before, RunStateHash.Of(run));
    }

    [Fact]
    public void ResetInPlaceMatchesAFreshRun()
    {
        // A run reused across rounds must not carry anything into the next one.
        var used = new TarvelRun();
        used.ResetRankedClimb(77, 18);
        used.Begin();
        var pilot = new RunPilot(3);
        for (int i = 0; i < 1500 && used.Running; i++) pilot.Tick(used);

        var fresh = new TarvelRun();
        used.ResetRankedClimb(5, 18);
        fresh.ResetRankedClimb(5, 18);
        Assert.Equal(RunStateHash.Of(fresh), RunStateHash.Of(used));
    }
}
