/*
 * Checks that a TarvelRun is deterministic: the same reset and inputs must give the same state,
 * whether the run is new or reused. Two runs are driven side by side, by RunPilot scripts with
 * equal seeds or by fixed steps, and their RunStateHash digests are compared. Each round follows
 * the order reset, Begin, then ticks, with upgrades set between reset and Begin where they are
 * used. One test checks the digest itself, since the others can only notice what it covers.
 */
namespace Tarvel;

public class TarvelRunDeterminismTests
{
    /// <summary>
    /// Each row is mode, seed and rules version. The seed's meaning depends on the mode: campaign
    /// reads it as a 1-based location number, so 10 picks Locations[9], while daily ignores it and
    /// takes its date from the attempt.
    /// </summary>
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

    /// <summary>
    /// Everything that varies comes from the arguments, so two runs on the same attempt number get
    /// the same round, while later attempts cover other seeds, dates and upgrades.
    /// </summary>
    static void ResetFor(TarvelRun run, string mode, int seed, int version, int attempt)
    {
        switch (mode)
        {
            case "ranked": run.ResetRankedClimb(seed + attempt, version); break;
            // The day stays within 10 to 27, valid in March: attempt 17 gives 27 and attempt 18
            // wraps to 10.
            case "daily": run.Reset(true, $"2025-03-{10 + attempt % 18:00}", null, false, 0, 0, version == 2, version); break;
            case "campaign":
                run.ResetCampaign(TarvelCampaignCatalog.Locations[seed - 1], null, null, false, version, true, null, attempt % 2 == 1);
                break;
            default: run.Reset(false, "", seed + attempt, attempt == 0, 0, 0, false, version); break;
        }
        // The remainders cycle the levels at different rates to mix combinations; attempt 5 gives
        // Jump 1, Speed 2 and DoubleJump 3.
        run.SetUpgrades(new(Jump: attempt % 4, Speed: attempt % 3, Dash: 2, Magnet: 1, DoubleJump: 1 + attempt % 3, SkinBonus: 10, Trampoline: attempt % 4, Crumble: attempt % 4));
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
            // Attempts are counted per run, so if one run ended sooner it would restart alone and
            // the digests would part. The pilots are kept across restarts.
            if (!a.Running) ResetFor(a, mode, seed, version, ++attemptA);
            if (!b.Running) ResetFor(b, mode, seed, version, ++attemptB);
            pilotA.Tick(a);
            pilotB.Tick(b);
            best = Math.Max(best, a.Floor);
            if (tick % 50 == 0) Assert.True(RunStateHash.Of(a) == RunStateHash.Of(b), $"runs part at tick {tick}");
        }
        Assert.Equal(RunStateHash.Of(a), RunStateHash.Of(b));
        // Guards against an empty pass: two runs that never got off the ground would also match.
        Assert.True(best >= 5, $"the script climbed only to floor {best}");
    }

    [Fact]
    public void StateDigestSeesASingleBitOfAFloat()
    {
        // The digest is what the replay checks rely on: it must notice the smallest change.
        var run = new TarvelRun();
        run.ResetRankedClimb(3, 18);
        ulong before = RunStateHash.Of(run);
        // Adding 1 to the bit pattern gives the neighbouring float; at 150 that is a step of only
        // 2^-16.
        run.Platforms[4].X = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(run.Platforms[4].X) + 1);
        Assert.NotEqual(before, RunStateHash.Of(run));
        // Integer arithmetic restores the exact bits, so the digest must return to its first
        // value.
        run.Platforms[4].X = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(run.Platforms[4].X) - 1);
        Assert.Equal(before, RunStateHash.Of(run));
        run.Player.Ground = run.Platforms[1];
        Assert.NotEqual(before, RunStateHash.Of(run));
    }

    // The chase's target speed and the wind's zone band are looked up once per floor; a reset
    // forgets them, so a run reused for a round of other rules meets each floor as a fresh run does.
    [Theory]
    [InlineData("ranked", "stage")]
    [InlineData("stage", "ranked")]
    [InlineData("hard", "daily")]
    public void AReusedRunLooksUpItsFloorAfresh(string before, string after)
    {
        foreach (int floor in new[] { 20, 40, 60 })
        {
            var used = new TarvelRun();
            // Both rounds use the same floor number, so a lookup left from the first would look
            // current in the second.
            ClimbingAt(used, before, floor);
            ClimbingAt(used, after, floor);
            var fresh = new TarvelRun();
            ClimbingAt(fresh, after, floor);
            Assert.Equal(RunStateHash.Of(fresh), RunStateHash.Of(used));
        }
    }

    // A few chased ticks in the air at the floor, rising clear of every roof.
    static void ClimbingAt(TarvelRun run, string round, int floor)
    {
        ResetAs(run, round);
        run.Begin();
        // Set after the reset and Begin, so the test reaches the floor without climbing there.
        run.Floor = floor;
        run.Scrolling = true;
        RunScene.Airborne(run, 150f, 200f, 0f, -6f);
        for (int i = 0; i < 3; i++) run.Step(0, false, false);
    }

    static void ResetAs(TarvelRun run, string round)
    {
        switch (round)
        {
            case "ranked": run.ResetRankedClimb(5, 18); break;
            case "ranked v6": run.ResetRankedClimb(77, 6); break;
            case "daily": run.Reset(true, "2025-06-15", null, false, 0, 0, false, 11); break;
            case "online v2": run.Reset(true, "2025-01-31", null, false, 0, 0, true, 2); break;
            case "training": run.Reset(false, "", 4, true, 0, 0, false, 18); break;
            case "stage": run.ResetCampaign(TarvelCampaignCatalog.Locations[10], null, null, false, 18, true, null, false); break;
            case "opening": run.ResetCampaign(TarvelCampaignCatalog.Locations[1], null, null, false, 13, true, null, false); break;
            case "hard": run.ResetCampaign(TarvelCampaignCatalog.Locations[19], null, null, false, 17, false, null, true); break;
            // A mistyped round name in the test data fails here instead of silently testing
            // another round.
            default: throw new ArgumentException(round);
        }
    }

    // A run reused across rounds must not carry anything into the next one, whatever the last
    // round was: the next reset and its first ticks match a run that never played before.
    [Theory]
    [InlineData("ranked", "ranked")]
    [InlineData("stage", "ranked")]
    [InlineData("hard", "daily")]
    [InlineData("online v2", "stage")]
    [InlineData("stage", "online v2")]
    [InlineData("ranked v6", "hard")]
    [InlineData("training", "opening")]
    [InlineData("daily", "ranked v6")]
    [InlineData("opening", "online v2")]
    public void ResetInPlaceMatchesAFreshRun(string before, string after)
    {
        var used = new TarvelRun();
        ResetAs(used, before);
        used.Begin();
        var pilot = new RunPilot(3);
        for (int i = 0; i < 1500 && used.Running; i++) pilot.Tick(used);
        // Without a played round there would be nothing to carry over, and the test would prove
        // little.
        Assert.True(used.Ticks > 0);

        var fresh = new TarvelRun();
        ResetAs(used, after);
        ResetAs(fresh, after);
        // Compared before Begin, so leftovers show up before any play; the later comparison
        // catches those that only surface through the ticks.
        Assert.Equal(RunStateHash.Of(fresh), RunStateHash.Of(used));

        used.Begin();
        fresh.Begin();
        var pilotUsed = new RunPilot(9);
        var pilotFresh = new RunPilot(9);
        for (int i = 0; i < 600 && fresh.Running; i++)
        {
            pilotUsed.Tick(used);
            pilotFresh.Tick(fresh);
        }
        Assert.Equal(RunStateHash.Of(fresh), RunStateHash.Of(used));
    }
}
