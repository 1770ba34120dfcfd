/*
 * Tests when a run's storm may start, how it warns, blows and fades, and how it weakens the jump,
 * under several rule versions. Most tests build a started run with RunFor, let Ready set the start
 * conditions, vary one thing and call UpdateStorm directly with Ticks set by hand. They write the
 * run's storm fields themselves, which makes the expected ticks exact: stormWarningStart holds the
 * tick the warning began, and 0 stands for no storm. The last test goes through Step instead.
 */
namespace Tarvel;

public class TarvelRunStormTests
{
    static TarvelRun RunFor(string mode, int version)
    {
        var run = new TarvelRun();
        switch (mode)
        {
            case "climb": run.ResetRankedClimb(1, version); break;
            case "training": run.Reset(false, "", 1, true, 0, 0, false, version); break;
            case "goal": run.Reset(false, "", 1, false, 300, 0, false, version); break;
            // Every other mode name, such as "solo", lands in the campaign; "hard" differs from it
            // only in the last argument.
            default:
                run.ResetCampaign(TarvelCampaignCatalog.Locations[40], null, 300, false, version, false, null, mode == "hard");
                break;
        }
        run.Begin();
        return run;
    }

    // Every start condition holds: the storm floor is reached, no cooldown, the chase runs, no
    // encounter and no encounter recovery.
    static TarvelRun Ready(TarvelRun run, int floor)
    {
        run.Floor = floor;
        // The tests count from tick 500: a limit of 501 is one tick away, and a 72-tick warning
        // ends at 572.
        run.Ticks = 500;
        run.Scrolling = true;
        run.nextStormFloor = floor;
        run.stormCooldownUntil = 0;
        run.nextObstacleClock = 0;
        return run;
    }

    /// <summary>
    /// A storm that began on an earlier tick does not count as started. Ticks must be above 0
    /// because the idle start value 0 would otherwise match tick 0.
    /// </summary>
    static bool Started(TarvelRun run) => run.stormWarningStart == run.Ticks && run.Ticks > 0;

    /// <summary>
    /// The last two columns are absolute. At floor 50 and tick 900, version 18 gives floor 60 with
    /// no wait, while version 6 gives floor 62 and tick 900 + 300 = 1200.
    /// </summary>
    [Theory]
    [InlineData("climb", 18, 0, 0, 17, 0)]
    [InlineData("climb", 5, 0, 0, 17, 0)]
    [InlineData("climb", 6, 0, 0, 30, 300)]
    [InlineData("goal", 6, 0, 0, 28, 300)]
    [InlineData("solo", 17, 0, 0, 33, 0)]
    [InlineData("solo", 16, 0, 0, 17, 0)]
    [InlineData("hard", 18, 0, 0, 17, 0)]
    [InlineData("climb", 18, 50, 900, 60, 900)]
    [InlineData("climb", 6, 50, 900, 62, 1200)]
    [InlineData("solo", 18, 150, 900, 166, 900)]
    public void ResetPutsTheFirstStormAFewFloorsAhead(string mode, int version, int floor, int ticks, int stormFloor, int cooldown)
    {
        var run = RunFor(mode, version);
        run.Floor = floor;
        run.Ticks = ticks;
        // Leftovers of an earlier storm, so the assertion proves that the reset clears the warning
        // and pulls the obstacle grace back to the current tick.
        run.stormWarningStart = 5;
        run.stormObstacleGraceUntil = ticks + 100;
        run.ResetStorm();
        Assert.Equal((0, stormFloor, cooldown, ticks), (run.stormWarningStart, run.nextStormFloor, run.stormCooldownUntil, run.stormObstacleGraceUntil));
    }

    /// <summary>
    /// The same change can matter in one version and not in another: a stopped chase, a hit
    /// cooldown or encounter recovery blocks version 18 but not version 5. Version 2 starts no
    /// storm even with everything ready.
    /// </summary>
    [Theory]
    [InlineData(5, "climb", "", true, 26)]
    [InlineData(18, "climb", "", true, 26)]
    [InlineData(6, "climb", "", true, 30)]
    [InlineData(17, "solo", "", true, 42)]
    [InlineData(2, "climb", "", false, 0)]
    [InlineData(18, "climb", "below storm floor", false, 0)]
    [InlineData(18, "climb", "cooldown", false, 0)]
    [InlineData(5, "climb", "encounter", false, 0)]
    [InlineData(18, "climb", "rocket", false, 0)]
    [InlineData(18, "climb", "hover", false, 0)]
    [InlineData(5, "climb", "spring flight", false, 0)]
    [InlineData(18, "training", "", false, 0)]
    [InlineData(18, "training", "coin collected", true, 26)]
    [InlineData(5, "goal", "5 floors left", false, 0)]
    [InlineData(5, "goal", "6 floors left", true, 26)]
    [InlineData(18, "goal", "5 floors left", false, 0)]
    [InlineData(5, "climb", "not scrolling", true, 26)]
    [InlineData(6, "climb", "not scrolling", false, 0)]
    [InlineData(18, "climb", "not scrolling", false, 0)]
    [InlineData(5, "climb", "hit cooldown", true, 26)]
    [InlineData(18, "climb", "hit cooldown", false, 0)]
    [InlineData(5, "climb", "encounter recovery", true, 26)]
    [InlineData(18, "climb", "encounter recovery", false, 0)]
    public void StormStartsOnlyWhenEveryConditionOfItsRulesHolds(int version, string mode, string change, bool starts, int interval)
    {
        var run = Ready(RunFor(mode, version), 20);
        var tones = new List<float>();
        // Folds both values into one number, so a single list comparison checks frequency,
        // duration and how many tones sounded.
        run.ToneRequested += (frequency, duration) => tones.Add(frequency * 1000f + duration * 100f);
        switch (change)
        {
            // Ready left floor 20 and tick 500, so 21 here and 501 below each miss by exactly one.
            case "below storm floor": run.nextStormFloor = 21; break;
            case "cooldown": run.stormCooldownUntil = 501; break;
            case "encounter": run.obstacleAnchor = run.Platforms[1]; break;
            case "rocket": run.rocketThrusting = true; break;
            case "hover": run.rocketHoverUntil = 501; break;
            case "spring flight": run.Player.SpringFlight = true; break;
            case "coin collected": run.TrainingCoinCollected = true; break;
            // RunFor sets the goal at floor 300, so 295 leaves five floors and 294 leaves six, the
            // first distance that allows a storm.
            case "5 floors left": run.Floor = 295; run.nextStormFloor = 0; break;
            case "6 floors left": run.Floor = 294; run.nextStormFloor = 0; break;
            case "not scrolling": run.Scrolling = false; break;
            case "hit cooldown": run.hitCooldown = 1; break;
            case "encounter recovery": run.nextObstacleClock = run.ObstacleClock + 1; break;
        }

        run.UpdateStorm();

        Assert.Equal(starts, Started(run));
        Assert.Equal(starts ? new[] { 370f * 1000f + 0.16f * 100f } : [], tones);
        // The next storm is counted from the floor where this one started: 20 + 26 = 46 for the
        // version 18 climb.
        if (starts) Assert.Equal(run.Floor + interval, run.nextStormFloor);
    }

    /// <summary>
    /// Version 5 refuses floors 98 and 99 but starts at 100; version 18 refuses 97 to 100 and
    /// starts again at 101.
    /// </summary>
    [Theory]
    [InlineData(5, 96, true)]
    [InlineData(5, 97, true)]
    [InlineData(5, 98, false)]
    [InlineData(5, 99, false)]
    [InlineData(5, 100, true)]
    [InlineData(18, 96, true)]
    [InlineData(18, 97, false)]
    [InlineData(18, 98, false)]
    [InlineData(18, 99, false)]
    [InlineData(18, 100, false)]
    [InlineData(18, 101, true)]
    public void StormKeepsClearOfCampaignCheckpoints(int version, int floor, bool starts)
    {
        var run = Ready(RunFor("solo", version), floor);
        run.UpdateStorm();
        Assert.Equal(starts, Started(run));
    }

    [Theory]
    [InlineData(5, 72, 150, 0.84f)]
    [InlineData(6, 102, 170, 0.86f)]
    [InlineData(18, 72, 150, 0.84f)]
    public void StormWarnsBlowsFadesAndIsSurvivedOnce(int version, int warning, int duration, float jump)
    {
        var run = Ready(RunFor("climb", version), 20);
        int survived = 0;
        run.AchievementSignaled += signal => { if (signal == TarvelRun.AchievementSignal.StormSurvived) survived++; };
        run.UpdateStorm();
        Assert.True(Started(run));
        // Starting pushed the next storm floor ahead; putting it back leaves the cooldown to
        // decide when the second storm begins.
        run.nextStormFloor = 20;

        // Moves to an absolute tick one at a time, updating only the storm, so floor and scrolling
        // stay as Ready set them.
        void At(int tick)
        {
            while (run.Ticks < tick)
            {
                run.Ticks += 1;
                run.UpdateStorm();
            }
        }

        // The starting tick already counts as one, so progress opens at 1/72 rather than 0 and is
        // full on the last warning tick, 571.
        Assert.Equal((1f / warning, false, true, 1f), (run.StormWarningProgress, run.IsStormActive, run.ObstaclesSuspended, run.WeatherJumpHeight));
        At(500 + warning - 1);
        Assert.Equal((1f, false), (run.StormWarningProgress, run.IsStormActive));
        At(500 + warning);
        // The wind grows from 1/18 on its first tick, while the jump height drops to its full
        // storm value at once.
        Assert.Equal((0f, true, 0, 1f / 18f, jump), (run.StormWarningProgress, run.IsStormActive, run.StormActiveTicks, run.StormIntensity, run.WeatherJumpHeight));
        At(500 + warning + 30);
        Assert.Equal((30, 1f), (run.StormActiveTicks, run.StormIntensity));
        // For a 150-tick storm this is tick 721, the last one: the wind has faded to 1/24 and
        // survival is not signaled until 722.
        At(500 + warning + duration - 1);
        Assert.Equal((true, 1f / 24f, 0), (run.IsStormActive, run.StormIntensity, survived));

        int end = 500 + warning + duration;
        At(end);
        Assert.Equal((false, 0, 1, 1f), (run.IsStormActive, run.stormWarningStart, survived, run.WeatherJumpHeight));
        Assert.Equal(end + 180, run.stormCooldownUntil);
        // From version 6 the obstacles wait two more seconds after the storm.
        Assert.Equal(version >= 6, run.ObstaclesSuspended);
        At(end + 119);
        Assert.Equal(version >= 6, run.ObstaclesSuspended);
        At(end + 120);
        Assert.False(run.ObstaclesSuspended);
        // The floor is already due, so the 180-tick cooldown alone holds the storm back, up to and
        // including this tick.
        At(end + 179);
        Assert.Equal(0, run.stormWarningStart);
        At(end + 180);
        Assert.True(Started(run));
        Assert.Equal(1, survived);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(18, false)]
    public void NewCheckpointBlowsTheLongerStormAwayWithoutASignal(int version, bool cancels)
    {
        var run = Ready(RunFor("climb", version), 20);
        int survived = 0;
        run.AchievementSignaled += signal => { if (signal == TarvelRun.AchievementSignal.StormSurvived) survived++; };
        run.UpdateStorm();
        // Twenty ticks in, the storm is still warning in both versions.
        run.Ticks = 520;
        run.CampaignCheckpointFloor = 100;
        run.UpdateStorm();
        Assert.Equal(cancels, run.stormWarningStart == 0);
        Assert.Equal(0, survived);
        // Floor 20 + 30 gives 50, and the cooldown runs from the cancelling tick: 520 + 300 = 820.
        if (cancels) Assert.Equal((50, 820), (run.nextStormFloor, run.stormCooldownUntil));
    }

    /// <summary>
    /// The rows sit on the edges of the storm: with a 72-tick warning and 150 ticks of wind, 72 and
    /// 221 are weakened while 71 and 222 are not. The 0.84 factor applies to height, so the speed
    /// falls only from 11.25 to about 10.33.
    /// </summary>
    [Theory]
    [InlineData(5, 72, -10.330832f)]
    [InlineData(18, 221, -10.330832f)]
    [InlineData(18, 71, -11.25f)]
    [InlineData(18, 222, -11.25f)]
    [InlineData(6, 102, -10.4502535f)]
    [InlineData(6, 101, -11.25f)]
    public void ActiveStormWeakensTheJump(int version, int stormTicks, float vy)
    {
        var run = RunScene.Empty(version);
        RunScene.StandOn(run, RunScene.Roof(run, 1, 100f, 330f, 200f), 150f);
        // Starts at 1 because 0 would mean no storm; after the step, exactly stormTicks ticks have
        // passed since the warning began.
        run.stormWarningStart = 1;
        run.Ticks = stormTicks; // the tick then advances to 1 + stormTicks
        run.Step(0, true, false);
        Assert.Equal(vy, run.Player.Vy);
    }
}
