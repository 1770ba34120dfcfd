/*
 * Checks the recording of a player's best daily-route round: when it is stored, when a stored one
 * is shown, and how the live round is timed against it. Ghost builds a recording with a
 * predictable path, Daily puts a serialized one into the preferences and begins a daily round over
 * it, and Stored reads back what the round left there. The tests then end the round through
 * RoundApp.Fall or set the run's ticks and floor by hand. Split texts are compared in Polish, and
 * xUnit runs the classes of one collection one after another.
 */
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>The daily-route ghost: which recording is kept, what a stored one shows, and the splits.</summary>
[Collection(LocaleCollection.Name)]
public sealed class GhostRecordingTests
{
    /// <summary>
    /// Both the round begun by Daily and the default ghost use this date, so a ghost belongs to the
    /// round's day unless a test passes another one.
    /// </summary>
    const string Date = "2026-12-27";
    const string RunId = "0123456789abcdef0123456789abcdef";

    /// <summary>A stored ghost that climbs one floor every 60 ticks.</summary>
    static TarvelGhost Ghost(string date = Date, int points = 500, int highFloor = 5, int rules = 18, int samples = 51)
    {
        var ghost = new TarvelGhost { date = date, points = points, highFloor = highFloor, rulesVersion = rules };
        // Integer division turns the index into a floor. With six ticks between samples, i = 9
        // gives 54 / 60 = 0, i = 10 gives 1, and the last default sample, i = 50 at tick 300,
        // gives 5, which matches the default highFloor.
        for (int i = 0; i < samples; i++)
            ghost.samples.Add(new TarvelGhost.Sample(100f + i, 400f - i, 1, i * TarvelGhost.SampleInterval / 60));
        return ghost;
    }

    static RoundApp Daily(string? stored)
    {
        var round = new RoundApp(prepare: store =>
        {
            // The app's own profile can't be reached yet, so a second one over the same store
            // supplies the key. A null leaves the key unset, which is the day's first round.
            if (stored is not null) store.SetString(new TarvelProfile(store).GhostProgressKey, stored);
        });
        round.App.SwitchMode();
        round.App.BeginRegularRound(RunId, Date, 18);
        return round;
    }

    static TarvelGhost? Stored(RoundApp round) =>
        TarvelGhost.FromJson(round.Platform.Preferences.GetString(round.App.profile.GhostProgressKey));

    [Theory]
    [InlineData(5, 499, false)] // same floor, fewer points
    [InlineData(5, 500, false)] // a tie keeps the old one
    [InlineData(5, 501, true)]  // one more point
    [InlineData(6, 10, true)]   // a higher floor whatever the points
    [InlineData(4, 9999, false)]
    public void OnlyABetterRoundReplacesTheStoredGhost(int floor, int points, bool replaced)
    {
        using var round = Daily(Ghost().ToJson());
        Assert.NotNull(round.App.dailyGhost);
        round.Fall(floor, points);
        TarvelGhost stored = Assert.IsType<TarvelGhost>(Stored(round));
        // A losing round must leave both values alone: 4 floors with 9999 points still reads back
        // as (5, 500), because the floor is compared before the points.
        Assert.Equal(replaced ? (floor, points) : (5, 500), (stored.highFloor, stored.points));
        // The recording is dropped at the end of the round whether or not it was kept.
        Assert.Null(round.App.ghostRecording);
    }

    public static TheoryData<string> Unusable => new()
    {
        Ghost(date: "2026-12-26").ToJson(),          // yesterday's
        Ghost(rules: 13).ToJson(),                   // not a daily-route rules version
        Ghost(rules: 16).ToJson(),
        Ghost(samples: 1).ToJson(),
        Ghost(points: -1).ToJson(),
        "{\"date\":\"2026-12-27\",\"samples\":[{\"x\":",  // cut short
        "\ud800 not a ghost",
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AStoredGhostThatCannotBeShownIsReplacedByTodaysFirstRound(string stored)
    {
        using var round = Daily(stored);
        Assert.Null(round.App.dailyGhost);
        Assert.Null(round.App.GhostFrame(0.5f));
        // One floor and 10 points would lose to a usable ghost of 5 floors and 500 points, so a
        // save here shows that the unusable one is not even compared.
        round.Fall(1, 10);
        TarvelGhost saved = Assert.IsType<TarvelGhost>(Stored(round));
        Assert.Equal((Date, 18, 1, 10), (saved.date, saved.rulesVersion, saved.highFloor, saved.points));
        // Ticks 0, 6 and 12 of the round, with its path.
        Assert.True(saved.samples.Count >= 2);
        Assert.True(TarvelGhost.IsValidSave(saved));
    }

    [Fact]
    public void EachRoundRecordsOnlyItsOwnPathAndTheBetterOneIsCommittedToDisk()
    {
        using var round = Daily(null);
        TarvelApp app = round.App;
        for (int i = 0; i < 60; i++) round.Step();
        round.Fall(2, 40);
        // Reads through a new store over the same backend, so it sees only what was written
        // through to it, while Stored asks the app's own store.
        TarvelGhost? Committed() => TarvelGhost.FromJson(
            new Tarvel.Engine.Storage.PreferenceStore(round.Platform.Preferences.Backend).GetString(app.profile.GhostProgressKey));
        int first = Assert.IsType<TarvelGhost>(Committed()).samples.Count;

        // the next attempt of the day starts its path afresh
        app.BeginRegularRound("fedcba9876543210fedcba9876543210", Date, 18);
        round.Fall(3, 50);
        var second = Assert.IsType<TarvelGhost>(Committed());
        Assert.Equal((3, 50), (second.highFloor, second.points));
        // A path of N ticks holds at most N / 6 + 1 samples, the one being for tick 0. Samples
        // carried over from the longer first round would break this bound.
        Assert.InRange(second.samples.Count, 2, round.Run.Ticks / TarvelGhost.SampleInterval + 1);
        Assert.True(second.samples.Count < first, $"{second.samples.Count} samples after a round of {round.Run.Ticks} ticks");
    }

    [Fact]
    public void ARecordingOfASingleSampleIsNotSaved()
    {
        using var round = Daily(null);
        TarvelRun run = round.Run;
        // The round is ended before its first frame, so there is no time for a second sample, and
        // a path needs two to be shown.
        run.Running = false;
        run.RoundEnded = true;
        round.Step(1f / 60f);
        Assert.Equal(View.Result, round.App.view);
        Assert.Null(Stored(round));
    }

    /// <summary>
    /// The split is the live tick minus the tick at which the ghost first had that floor, at 60
    /// ticks a second: 150 - 60 = 90 ticks is +1,5 s, and 90 - 120 = -30 ticks is -0,5 s.
    /// </summary>
    [Theory]
    [InlineData(150, 1, "Duch rekordu  ·  +1,5 s")] // the ghost reached floor 1 at tick 60
    [InlineData(90, 2, "Duch rekordu  ·  -0,5 s")]  // and floor 2 at tick 120
    [InlineData(180, 3, "Duch rekordu  ·  0,0 s")]
    [InlineData(200, 9, null)]                       // a floor it never reached
    public void EachNewFloorGivesASplitAgainstTheGhost(int tick, int floor, string? split)
    {
        using var round = Daily(Ghost().ToJson());
        TarvelApp app = round.App;
        TarvelRun run = round.Run;
        run.Ticks = tick;
        run.Floor = floor;
        app.ObserveGhost();
        Assert.Equal(split, app.ghostSplit);
        // A split stays up for 180 ticks, three seconds. A floor the ghost never reached sets no
        // end time, yet ghostSplitFloor still moves on, so that floor is not looked up again as
        // new.
        Assert.Equal(split is null ? 0 : tick + 180, app.ghostSplitUntil);
        Assert.Equal(floor, app.ghostSplitFloor);

        // The same floor again gives no new split.
        int until = app.ghostSplitUntil;
        run.Ticks = tick + 1;
        app.ObserveGhost();
        Assert.Equal(until, app.ghostSplitUntil);
        Assert.Equal(split, app.ghostSplit);
    }

    [Fact]
    public void ASplitAtEachNewFloorIsWrittenWithoutGarbage()
    {
        using var round = Daily(Ghost().ToJson());
        TarvelApp app = round.App;
        TarvelRun run = round.Run;
        void SplitAt(int tick, int floor)
        {
            run.Ticks = tick;
            run.Floor = floor;
            app.ObserveGhost();
        }
        // The first split runs before the measurement, so one-time costs of the first call are not
        // counted.
        SplitAt(150, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        SplitAt(90, 2);
        SplitAt(180, 3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the measured calls really produced splits and did not get to zero bytes by
        // doing nothing.
        Assert.Equal("Duch rekordu  ·  0,0 s", app.ghostSplit);
    }

    [Fact]
    public void TheGhostSwitchedOffShowsNothingButStillRecordsAndSaves()
    {
        using var round = Daily(Ghost().ToJson());
        TarvelApp app = round.App;
        round.Step(0.05f);
        Assert.NotNull(app.GhostFrame(0.5f));

        // Changed in the middle of the round: the next GhostFrame must already obey it, without a
        // new round.
        round.Platform.Preferences.SetInt(TarvelApp.GhostEnabledPreferenceKey, 0);
        Assert.Null(app.GhostFrame(0.5f));
        round.Run.Floor = 1;
        int samples = app.ghostRecording!.samples.Count;
        // Two frames of 0.05 s are about six ticks, one sample interval, so the path has to grow
        // by at least one sample.
        round.Step(0.05f);
        round.Step(0.05f);
        Assert.Null(app.ghostSplit);
        Assert.True(app.ghostRecording.samples.Count > samples);

        round.Fall(8, 10);
        Assert.Equal(8, Stored(round)?.highFloor);
    }

    [Fact]
    public void TheGhostRunsAlongsideTheLiveTickOnlyOnTheDailyRoute()
    {
        using var round = Daily(Ghost().ToJson());
        TarvelApp app = round.App;
        TarvelRun run = round.Run;
        run.Ticks = 13;
        // Tick 12.5: half-way between the samples of ticks 12 and 18.
        TarvelGhost.Sample at = Assert.IsType<TarvelGhost.Sample>(app.GhostFrame(0.5f));
        // Sample 2 is at x = 102 and sample 3 at 103. Half a tick past tick 12 is 0.5 / 6 = 1/12
        // of the way between them.
        Assert.Equal(102f + 1f / 12f, at.x, 4);
        app.SetPaused(true);
        Assert.NotNull(app.GhostFrame(0.5f));
        app.SetPaused(false);

        // Past its last sample the ghost is gone.
        run.Ticks = 51 * TarvelGhost.SampleInterval;
        // The last sample is at tick 300, and this is tick 306.
        Assert.Null(app.GhostFrame(0f));
        // and the result's board shows none
        round.Fall(1, 10);
        run.Ticks = 13;
        Assert.Null(app.GhostFrame(0.5f));

        app.BeginOnlineRound(Date, 18);
        Assert.Null(app.GhostFrame(0.5f));
    }

    [Theory]
    [InlineData("pl", "Duch rekordu włączony", "Duch rekordu wyłączony")]
    [InlineData("en", "Record ghost on", "Record ghost off")]
    public void TheGhostSwitchFlipsTheSettingAndStoresItAtOnce(string language, string on, string off)
    {
        using var bench = new WidgetBench(language);
        var rect = new Engine.Rect(60f, 300f, 280f, 44f);
        var store = bench.Harness.Platform.Preferences;
        Assert.Contains(bench.Repaint(() => bench.App.DrawGhostToggle(rect)), d => d.Text == on);

        int flushes = store.FlushCount;
        bench.Run((_, _) => bench.App.DrawGhostToggle(rect), WidgetBench.Script("down 200 320, up 200 320"));
        // The fallback is 1, so reading 0 proves that the click wrote the setting. The click at
        // 200, 320 lies inside the rect, which spans 60 to 340 across and 300 to 344 down.
        Assert.Equal(0, store.GetInt(TarvelApp.GhostEnabledPreferenceKey, 1));
        Assert.True(store.FlushCount > flushes);
        Assert.False(bench.App.GhostEnabled);
        Assert.Contains(bench.Repaint(() => bench.App.DrawGhostToggle(rect)), d => d.Text == off);

        bench.Run((_, _) => bench.App.DrawGhostToggle(rect), WidgetBench.Script("down 200 320, up 200 320"));
        Assert.True(bench.App.GhostEnabled);
    }
}
