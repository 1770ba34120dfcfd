/*
 * Drives the app one frame at a time through a harness whose clock and input the test controls,
 * and learns what a frame did from app.trace, a callback that receives step names. A typical test
 * passes startup, puts the app into a state by setting fields directly, attaches the trace and
 * then steps. Expected frames are step names joined by single spaces, so they fix the order as
 * well as the presence of each step. Other tests cover the tick accumulator, the wait before Space
 * works on the result screen, the choice of music, background callbacks and the GUI passes during
 * the splash.
 */
using Tarvel.Engine;
using Tarvel.Engine.Input;
using Tarvel.Play;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so the app tests that
/// share this name take turns.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class TarvelAppFrameTests
{
    /// <summary>
    /// Steps of an ordinary frame before it turns to the current view. Some rows below cut the
    /// first one or two names off with a range, so those names and their single spaces must stay in
    /// step with the text that is cut.
    /// </summary>
    const string Online = "UpdateLayout TickAccountDeletion TickCloudSync AdvanceStartup " +
        "TickPendingOnlineRound TickDailyCompetition TickRankedResults TickOnlineRewards TickRewardedAds";
    const string Observers = "ObserveRunAchievements ObserveWarsawTraining";
    /// <summary>
    /// Added to each expected row, so a frame that stops early still has to reach these steps.
    /// </summary>
    const string AfterFrame = "Routines Music TickAchievementNotices";

    static readonly KeyDownFrame Escape = new(Key.Escape), Space = new(Key.Space);
    readonly record struct KeyDownFrame(Key Key);

    /// <summary>Where each frame stops, and in what order it calls the rest of the game, per state.</summary>
    public static TheoryData<string, string> FrameOrders => new()
    {
        { "home", Online + " RefreshMenuDate" },
        { "home escape", Online + " Back" },
        { "paused", Online + " RefreshMenuDate" },
        { "victory escape", Online },
        // the flight's end opens the result, and the same frame's Escape does not leave it
        { "victory end escape", Online + " VictoryEnds" },
        { "result space", Online + " StartRound" },
        { "playing two ticks", Online + " PollControls Tick Tick " + Observers + " ObserveChallenge" },
        { "playing ended round", Online + " PollControls " + Observers + " ObserveChallenge FinishRound" },
        { "recorded tape full", Online + " PollControls " + Observers + " FinishRound" },
        { "recorded tape one short", Online + " PollControls Tick " + Observers + " FinishRound" },
        { "campaign resume countdown", Online + " AdvanceCampaignResume" },
        { "nickname keyboard", "UpdateLayout TickAccountDeletion PollNicknameKeyboard" },
        { "cloud keyboard", "UpdateLayout TickAccountDeletion PollCloudKeyboard" },
        { "cloud gate", "UpdateLayout TickAccountDeletion TickCloudSync AdvanceStartup" },
        // the released gate lets the rest of the frame run: the same Escape then goes back as on Home
        { "cloud gate escape", "UpdateLayout TickAccountDeletion ContinueWithoutCloud " + Online["UpdateLayout TickAccountDeletion ".Length..] + " Back" },
        { "cloud gate deadline", "UpdateLayout TickAccountDeletion ContinueWithoutCloud " + Online["UpdateLayout TickAccountDeletion ".Length..] + " RefreshMenuDate" },
        { "language required escape", "UpdateLayout TickAccountDeletion TickCloudSync AdvanceStartup" },
        { "rewarded ad offer", "UpdateLayout ObserveRewardedAdOffer " + Online["UpdateLayout ".Length..] + " RefreshMenuDate" },
    };

    [Theory]
    [MemberData(nameof(FrameOrders))]
    public void FrameRunsItsStepsInOrderAndEndsWhereTheStateSays(string state, string expected)
    {
        // A fresh app per row keeps one state from leaking into the next. The switch only prepares
        // the state, the frame length and the input; the single Step further down is the frame
        // under test.
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        float seconds = 1f / 60f;
        InputEvent[] events = [];
        switch (state)
        {
            case "home": break;
            case "home escape": events = Down(Escape); break;
            case "paused": StartPlaying(app); app.SetPaused(true); break;
            case "victory escape": app.OpenScreen(app.CampaignVictoryScreen); events = Down(Escape); break;
            case "victory end escape":
                app.OpenScreen(app.CampaignVictoryScreen);
                // Moves the clock to the end of the flight without running a frame, so that the
                // end and the Escape meet in the same Step.
                h.Platform.Clock.RealtimeSinceStartup += TarvelCampaignVictoryScreen.CampaignVictorySeconds;
                events = Down(Escape);
                break;
            case "result space":
                app.OpenScreen(app.ResultScreen);
                // Two frames before the trace is attached let the result screen be up for longer
                // than it ignores Space.
                h.Step();
                h.Step(0.5f);
                events = Down(Space);
                break;
            case "playing two ticks":
                StartPlaying(app);
                // A tick is a sixtieth of a second, so this frame holds two of them.
                seconds = 1f / 30f;
                break;
            case "playing ended round":
                StartPlaying(app);
                app.run.ResetCampaign(TarvelCampaignCatalog.Locations[0], null, null, false, 18, false, null, false);
                app.run.Begin();
                // The round is stepped by hand before the frame under test. The expected row
                // therefore has no Tick and still reaches FinishRound.
                Assert.True(TarvelReplay.Step(app.run, '!'));
                break;
            case "recorded tape full":
                StartPlaying(app);
                app.roundMode = RoundMode.Stage(TarvelCampaignCatalog.Locations[0]);
                // A tape already at its limit has no place for another tick, so the frame finishes
                // the round without one.
                app.onlineReplay.Append('A', TarvelApp.MaxRecordedTape);
                break;
            case "recorded tape one short":
                StartPlaying(app);
                app.roundMode = RoundMode.Stage(TarvelCampaignCatalog.Locations[0]);
                app.run.ResetCampaign(TarvelCampaignCatalog.Locations[0], null, null, false, 18, false, null, false);
                app.run.Begin();
                // One place is left on the tape while the frame is long enough for two ticks: the
                // first fills it, and the round finishes instead of taking the second.
                app.onlineReplay.Append('A', TarvelApp.MaxRecordedTape - 1);
                seconds = 1f / 30f;
                break;
            case "campaign resume countdown":
                StartPlaying(app);
                // While time remains here, the expected frame only advances the countdown; it
                // neither polls the controls nor ticks.
                app.campaignResumeTimeRemaining = 3;
                break;
            // A plain object will do, because the frame is expected to poll the keyboard and skip
            // everything from TickCloudSync onwards.
            case "nickname keyboard": app.keyboard = new object(); break;
            case "cloud keyboard": app.CloudBackupScreen.cloudKeyboard = new object(); break;
            case "cloud gate": Gate(app, h); break;
            case "cloud gate escape": Gate(app, h); events = Down(Escape); break;
            // Replaces the deadline 8 seconds ahead with one already past, so the gate opens in
            // this frame without any waiting.
            case "cloud gate deadline": Gate(app, h); app.cloudStartDeadline = 0; break;
            // The view is Playing on purpose: the missing language must end the frame before
            // PollControls and swallow the Escape.
            case "language required escape": app.LanguagePicker.languageSelectionRequired = true; app.view = View.Playing; events = Down(Escape); break;
            case "rewarded ad offer": app.observeRewardedAdOffer = () => { }; break;
            default: throw new ArgumentException(state);
        }

        var steps = new List<string>();
        // Attached after the state is built, so steps caused by the preparation do not get into
        // the list.
        app.trace = steps.Add;
        h.Step(seconds, events);
        Assert.Equal(expected + " " + AfterFrame, string.Join(' ', steps));
        if (state == "victory end escape") Assert.Equal(View.Result, app.view);
    }

    static InputEvent[] Down(KeyDownFrame key) => [new(InputEventKind.KeyDown, Key: key.Key)];

    static void Gate(TarvelApp app, AppHarness h)
    {
        app.cloudStartBlocked = true;
        app.cloudStartDeadline = h.Platform.Clock.RealtimeSinceStartup + 8;
    }

    /// <summary>
    /// Enters a round without the app's own start path, so no start step or round mode is involved.
    /// Clearing the accumulator matters for the tick counts, since time left from earlier frames
    /// could add a tick.
    /// </summary>
    static void StartPlaying(TarvelApp app)
    {
        app.view = View.Playing;
        app.accumulator = 0;
        app.run.Reset(false, "", null, false, 0, 0, false, 18);
        Assert.True(app.run.Begin());
    }

    /// <summary>Frame times in, ticks per frame and the interpolation left after the last frame out.</summary>
    [Theory]
    // a long frame catches up three ticks at most; the rest of it is lost
    [InlineData("0.2", "3", 0.0)]
    [InlineData("0.5 0.0166667", "3 1", 0.0)]
    [InlineData("0.0166667", "1", 0.0)]
    [InlineData("0.01 0.01", "0 1", 0.2)]
    [InlineData("0.01", "0", 0.6)]
    [InlineData("0.025 0.025 0.025 0.025", "1 2 1 2", 0.0)]
    [InlineData("0.04 0.04 0.04", "2 2 3", 0.2)]
    public void AccumulatorTurnsFrameTimeIntoWholeTicks(string frames, string ticks, double interpolation)
    {
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        StartPlaying(app);
        var counted = new List<int>();
        // Time carries over between frames. With 0.04 s, or 2.4 ticks, per frame, the first runs 2
        // and keeps 0.4, the second has 2.8, runs 2 and keeps 0.8, and the third has 3.2, runs 3
        // and keeps 0.2.
        foreach (var text in frames.Split(' '))
        {
            int n = 0;
            // Replaced for each frame, so n counts the ticks of that frame alone.
            app.trace = step => { if (step == "Tick") n++; };
            h.Step(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
            counted.Add(n);
            Assert.InRange(app.accumulator, 0.0, TarvelRoundScreen.Tick);
        }
        Assert.Equal(ticks, string.Join(' ', counted));
        Assert.Equal(interpolation, app.accumulator / TarvelRoundScreen.Tick, 4);
    }

    [Fact]
    public void NoTickRunsOutsideAPlayingRound()
    {
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        StartPlaying(app);
        int ticks = 0;
        app.trace = step => { if (step == "Tick") ticks++; };

        app.SetPaused(true);
        // A playing round would run three ticks in the 0.2 s that follow. Paused, the app must
        // neither spend this remainder nor add to it.
        app.accumulator = 0.01;
        h.Step(0.2f);
        Assert.Equal(0, ticks);
        Assert.Equal(0.01, app.accumulator);

        // a run that is not running keeps its time unstepped
        app.SetPaused(false);
        // Reset without Begin leaves the run not running, although the view is back on the round.
        app.run.Reset(false, "", null, false, 0, 0, false, 18);
        h.Step(0.05f);
        Assert.Equal(0, ticks);
    }

    [Theory]
    // a Space that went down as the round ended is the player's jump, not a restart
    [InlineData(0.1f, false)]
    [InlineData(0.35f, false)]
    [InlineData(0.45f, true)]
    public void SpaceOnTheResultScreenCountsOnlyOnceTheScreenHasBeenUp(float after, bool starts)
    {
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        app.OpenScreen(app.ResultScreen);
        h.Step();
        var steps = new List<string>();
        app.trace = steps.Add;
        // Splitting the time puts the key press into the last frame, which ends after seconds past
        // the first Step. At 0.35 the key is still ignored, at 0.45 it starts a round.
        h.Step(after - 1f / 60f);
        h.Step(1f / 60f, Down(Space));
        Assert.Equal(starts, steps.Contains("StartRound"));
    }

    [Theory]
    [InlineData("restart dialog")]
    [InlineData("crystal confirmation")]
    public void SpaceOnTheResultScreenWaitsForAnOpenCampaignDialog(string dialog)
    {
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        app.OpenScreen(app.ResultScreen);
        app.roundMode = RoundMode.Stage(TarvelCampaignCatalog.Locations[4]);
        if (dialog == "restart dialog") app.RequestCampaignRestart(app.campaignLocation, 25, null);
        else app.campaignCrystalConfirmationFloor = 120;
        // A whole second is well past the wait for Space, so only the open dialog can hold the key
        // back.
        h.Step(1f);
        var steps = new List<string>();
        app.trace = steps.Add;
        h.Step(1f / 60f, Down(Space));
        Assert.DoesNotContain("ContinueCampaign", steps);
        Assert.Equal(View.Result, app.view);
    }

    [Theory]
    [InlineData(0, false, "TarvelRush01")]
    [InlineData(0, true, "TarvelRush01")]
    [InlineData(10, true, "TarvelEncore01")]
    [InlineData(20, true, "TarvelEncore02")]
    [InlineData(20, false, "TarvelRush02")]
    [InlineData(55, true, "TarvelRush06")]
    [InlineData(100, true, "TarvelEncore02")]
    [InlineData(91, false, "TarvelRush10")]
    public void RoundMusicFollowsTheChapterAndAWonFinale(int stage, bool completed, string track)
    {
        // Stages count from 1 and the array from 0; stage 0 stands for a round without a location.
        // The rows follow chapters of ten stages: 55 lies in the sixth and gets TarvelRush06,
        // while 20 ends the second and gets TarvelEncore02 only when completed.
        var location = stage == 0 ? null : TarvelCampaignCatalog.Locations[stage - 1];
        Assert.Equal(track, TarvelApp.PlayTrack(location, completed));
    }

    [Fact]
    public void MenusPlayTheNightTrackAndARaidNeverAnEncore()
    {
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        Assert.Equal(TarvelApp.MenuTrack, app.audio.RequestedTrack);
        app.OpenScreen(app.ResultScreen);
        // This is stage 10, whose completed finale has an encore in the rows above, so it would
        // show a raid wrongly treated as a finale.
        app.roundMode = RoundMode.Raid(TarvelCampaignCatalog.Locations[9]);
        h.Step();
        Assert.Equal("TarvelRush01", app.audio.RequestedTrack);
    }

    [Fact]
    public void FirstViewIsTheProfileScreenWithoutAProfile()
    {
        // No Step or PassStartup comes first, so these are the values the app has straight after
        // the harness is built. Each app is disposed before the next one starts.
        using (var h = new AppHarness(playerName: null))
            Assert.Equal(View.Profile, h.App.view);
        using (var h = new AppHarness())
        {
            Assert.Equal(View.Home, h.App.view);
            Assert.Equal("Zimble", h.App.ProfileScreen.nickname);
        }
        using (var h = new AppHarness(language: null))
            Assert.True(h.App.LanguagePicker.languageSelectionRequired);
    }

    [Fact]
    public void GoingToTheBackgroundSavesAndComingBackRefreshes()
    {
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        var steps = new List<string>();
        app.trace = steps.Add;
        // A value the app would not reach by itself here, so the 0 at the end shows that the
        // return made a refresh due.
        app.nextRewardsRefresh = 99;
        h.Host.SetPaused(true);
        h.Host.SetPaused(false);
        h.Host.SetFocused(false);
        Assert.Equal("SaveForBackground ReturnFromBackground SaveForBackground", string.Join(' ', steps));
        Assert.Equal(0, app.nextRewardsRefresh);
    }

    [Fact]
    public void OnlyTheProfileScreenLeavesTheNicknameFocusRequestAlone()
    {
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        app.EditNickname();
        // Cleared by hand after the profile opens. A frame on that screen must leave it false,
        // while a frame on another view sets it again, ready for the next visit.
        app.ProfileScreen.focusNicknameOnNextDraw = false;
        h.Step();
        Assert.False(app.ProfileScreen.focusNicknameOnNextDraw);
        app.OpenPage(View.Guide);
        h.Step();
        Assert.True(app.ProfileScreen.focusNicknameOnNextDraw);
    }

    [Fact]
    public void EveryViewDrawsThroughTheHost()
    {
        using var h = new AppHarness();
        h.PassStartup();
        foreach (var view in Enum.GetValues<View>())
        {
            // Assigned directly, so each screen has to draw without the preparation its own
            // opening method would do.
            h.App.view = view;
            h.Step();
        }
        Assert.Equal(0, h.Host.Failures);
        Assert.Null(h.Platform.Gui.LastPassError);
    }
}

[Collection(LocaleCollection.Name)]
public sealed class TarvelAppGuiEventTests
{
    [Fact]
    public void BeforeTheSplashEndsOnlyRepaintsReachTheScreens()
    {
        using var h = new AppHarness();
        var app = h.App;
        Assert.False(app.startupFinished);
        var seen = new List<string>();
        // the app's GUI method, watched pass by pass
        var watched = new GuiScreen(() =>
        {
            // PassStartup is left out to stay inside the splash. The entry is added after the
            // call, so it tells what that pass did: the two pointer events and Layout leave the
            // styles unmade, and Repaint makes them.
            app.GuiEvent();
            seen.Add($"{h.Platform.Gui.Current.Type}:{app.stylesReady}");
        });
        h.Platform.Gui.RunPasses(watched, [new InputEvent(InputEventKind.PointerDown, 10, 10), new InputEvent(InputEventKind.PointerUp, 10, 10)]);
        Assert.Equal(["MouseDown:False", "MouseUp:False", "Layout:False", "Repaint:True"], seen);
        Assert.Equal(Tarvel.Engine.Gui.Affine2D.Identity, h.Platform.Gui.Transform);
    }
}
