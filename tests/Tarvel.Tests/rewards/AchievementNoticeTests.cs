/*
 * Drives the game app through AppHarness in fixed time steps and checks how finished achievements
 * are queued, shown, paged and drawn. An achievement enters either through the app's Observe calls
 * or through the profile's RecordAchievement; the tests then step frames and read the state of
 * AchievementNotices and the labels recorded in the GUI's DrawCalls. Round achievements go to a
 * run queue and to the round's strip, others to a home queue, and one current notice with a
 * remaining time serves both. Drawing is checked a step after a notice appears. Expected labels
 * are Polish, so they depend on the loaded locale.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Rewards.TarvelAchievementArt;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The two notice queues: where a finished achievement is announced, for how long, in which order,
/// when it waits, and that it is never shown twice; the round strip and the reward chip.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class AchievementNoticeTests
{
    /// <summary>
    /// Seconds per simulated frame. Durations below are counted in these steps, so 2.4 s is 48
    /// frames; changing it shifts the expected frame counts and remaining times.
    /// </summary>
    const float Frame = 0.05f;

    /// <summary>
    /// Looks the achievement up in the catalogue, which lets tests compare it by reference with the
    /// notice the app is showing.
    /// </summary>
    static TarvelAchievement A(TarvelAchievementKind kind) => TarvelAchievements.Find(kind);

    /// <summary>An app on a view opened as the game opens it; a round is a climb of a device that has played its first rounds and seen the controls.</summary>
    static AppHarness Started(View view)
    {
        // Without these two preferences the first climb would be the training round, in which
        // notices are held back, and the round tests would see nothing.
        var h = new AppHarness(catalogue: true, prepare: p =>
        {
            p.Preferences.SetInt(TarvelProfile.TrainingPreferenceKey, 1);
            p.Preferences.SetInt(TarvelProfile.ControlIntroPreferenceKey, 1);
        });
        h.PassStartup();
        var app = h.App;
        // Only these two views need a round begun. Result and CampaignVictory are opened directly,
        // so their tests run without a climb behind them.
        if (view is View.Playing or View.Paused)
            app.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion);
        // Home and Playing have no case: startup already leaves the app on Home, and beginning the
        // round has already led to Playing. The assert after the switch confirms the view reached.
        switch (view)
        {
            case View.Paused: app.SetPaused(true); break;
            case View.Result: app.OpenScreen(app.ResultScreen); break;
            case View.CampaignVictory: app.OpenScreen(app.CampaignVictoryScreen); break;
            case View.Shop: app.OpenShop(); break;
            case View.Album: app.OpenAlbum(); break;
        }
        Assert.Equal(view, app.view);
        Assert.False(app.showControlIntro);
        return h;
    }

    /// <summary>
    /// Matches the whole label text exactly. Labels of earlier frames are gone from DrawCalls,
    /// which is why a false result after a step means that the text is no longer on screen.
    /// </summary>
    static bool Drawn(AppHarness h, string text) =>
        h.Platform.Gui.DrawCalls.Any(c => c.Kind == GuiDrawKind.Label && c.Text == text);

    /// <summary>Steps frames until the shown notice changes; returns the new one (null at the end) and the frames it took.</summary>
    static (TarvelAchievement? Next, int Frames) RunDown(AppHarness h, int limit = 200)
    {
        // Taken before the first step, so a change in that very step is counted as frame 1.
        var shown = h.App.AchievementNotices.achievementNotice;
        for (int i = 1; i <= limit; i++)
        {
            h.Step(Frame);
            if (h.App.AchievementNotices.achievementNotice != shown)
                return (h.App.AchievementNotices.achievementNotice, i);
        }
        // Nothing changed within the limit, 10 s at the default of 200 frames. The caller gets the
        // same notice back, so a notice that is stuck shows up as a wrong Next.
        return (shown, limit);
    }

    [Fact]
    public void ThreeAchievementsOfOneTickShowAsThreeRunNoticesInOrderEachForItsTimeAndThenTheStripListsThem()
    {
        using var h = Started(View.Playing);
        var app = h.App;
        // The three observations below share this tick and no frame runs between them, so the
        // order of the notices can come only from the order of the calls.
        app.run.Ticks = 1;
        app.ObserveAchievementFeedback(TarvelFeedback.Dash);
        app.ObserveAchievementSignal(TarvelRun.AchievementSignal.WallFlip);
        app.ObserveAchievementFeedback(TarvelFeedback.JumpCoin);
        TarvelAchievement[] order = [A(TarvelAchievementKind.Dash), A(TarvelAchievementKind.WallFlip), A(TarvelAchievementKind.PurpleCoin)];
        Assert.Equal(order, app.AchievementNotices.roundAchievements);
        // Achievements of a round must not also land in the home queue, or they would be announced
        // a second time on Home.
        Assert.Empty(app.AchievementNotices.achievementNotices);

        h.Step(Frame);
        Assert.Same(order[0], app.AchievementNotices.achievementNotice);
        Assert.True(app.AchievementNotices.achievementNoticeInRun);
        // The step before made the notice current; this one gives it a frame in which to be drawn,
        // and also takes the first frame off its time.
        h.Step(Frame);
        Assert.True(Drawn(h, "Osiągnięcie zdobyte"));
        Assert.True(Drawn(h, "Pełny zryw"));

        var shown = new List<TarvelAchievement> { order[0] };
        var lengths = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The three calls see first to second, second to third and third to null. The next
            // notice must replace the last in the same frame: a null in between would use up a
            // call and leave the list of shown notices short.
            var (next, frames) = RunDown(h);
            // frames that ran it down: the first one's started a frame before the loop
            lengths.Add(frames + (i == 0 ? 1 : 0));
            if (next != null) shown.Add(next);
        }
        Assert.Equal(order, shown);
        // 2.4 s of 0.05 s frames each
        Assert.All(lengths, n => Assert.InRange(n, 48, 49));
        Assert.Null(app.AchievementNotices.achievementNotice);
        Assert.Empty(app.AchievementNotices.runAchievementNotices);

        // the pause menu's strip: the first of three, nothing before it
        app.SetPaused(true);
        var (back, forward) = StripButtons(h);
        // Height the strip takes in a menu's layout. It equals what DrawRoundAchievements returns,
        // and is 0 when the round has no achievements.
        Assert.Equal(49f, app.AchievementNotices.RoundAchievementSpace);
        // Reads the draw calls left by StripButtons, which drew the strip by itself, not those of
        // a stepped frame.
        Assert.True(Drawn(h, "1 / 3"));
        Assert.False(back);
        Assert.True(forward);
    }

    /// <summary>Draws the strip once and says which of its arrows are enabled.</summary>
    static (bool Back, bool Forward) StripButtons(AppHarness h)
    {
        var gui = h.Platform.Gui;
        // Set from inside the drawing callback, so the assert below also proves that the strip was
        // really drawn.
        float used = 0f;
        gui.RunPasses(new Tarvel.Testing.GuiScreen(() => used = h.App.AchievementNotices.DrawRoundAchievements(20f, 300f, 360f)), []);
        Assert.Equal(49f, used);
        // An arrow counts as enabled when its label has the text colour of a standard button. An
        // arrow that is not drawn at all also gives false.
        bool Enabled(string arrow) => gui.DrawCalls.Any(c => c.Kind == GuiDrawKind.Label && c.Text == arrow
            && c.Color == (GuiColor)ButtonColors(ButtonTint.Standard).Text);
        return (Enabled("‹"), Enabled("›"));
    }

    /// <summary>
    /// Clicks the centre of a label, and leaves a freshly drawn frame behind for the caller to
    /// inspect.
    /// </summary>
    static void Click(AppHarness h, string text)
    {
        h.Step(Frame);
        // The position comes from the frame just drawn, so it is right even if the layout moved
        // since the last click. Last picks the label drawn latest and throws if there is none,
        // which fails the test at once.
        var r = h.Platform.Gui.DrawCalls.Last(c => c.Kind == GuiDrawKind.Label && c.Text == text).Rect;
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        // Press and release arrive in one frame at the same point. The step after it redraws the
        // screen with the result of the click.
        h.Step(Frame, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerUp, x, y, 0));
        h.Step(Frame);
    }

    /// <summary>
    /// The cast to a nullable matters: GuiDrawCall is a value type, so LastOrDefault would
    /// otherwise return an empty call instead of null for a missing label.
    /// </summary>
    static GuiDrawCall? Label(AppHarness h, string text) =>
        h.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label && c.Text == text).Select(c => (GuiDrawCall?)c).LastOrDefault();

    [Fact]
    public void TheResultStripPagesThroughTheRoundsAchievementsWithItsArrows()
    {
        using var h = Started(View.Playing);
        var app = h.App;
        app.run.Ticks = 1;
        app.ObserveAchievementFeedback(TarvelFeedback.Dash);
        app.OpenScreen(app.ResultScreen);
        for (int i = 0; i < 40; i++) h.Step(Frame);
        // one achievement: its title and name, no position and no arrows
        Assert.NotNull(Label(h, "Osiągnięcia w tej próbie"));
        // Kept to compare with the layout that has arrows: alone, the name's box reaches past the
        // place where the left arrow will stand.
        var alone = Label(h, "Pełny zryw")!.Value.Rect;
        Assert.Null(Label(h, "1 / 1"));
        Assert.Null(Label(h, "›"));

        // Achievements that arrive with the result screen already open still join the strip.
        app.ObserveAchievementSignal(TarvelRun.AchievementSignal.WallFlip);
        app.ObserveAchievementFeedback(TarvelFeedback.JumpCoin);
        string[] names = [.. new[] { TarvelAchievementKind.Dash, TarvelAchievementKind.WallFlip, TarvelAchievementKind.PurpleCoin }
            .Select(k => TarvelLocale.Text(A(k).Name))];
        h.Step(Frame);
        // the name keeps clear of the arrows once there are some
        var back = Label(h, "‹")!.Value.Rect;
        Assert.True(Label(h, names[0])!.Value.Rect.XMax <= back.X);
        Assert.True(alone.XMax > back.X);

        // each arrow moves one place and stops at its end
        (string Arrow, int Shown)[] steps = [("‹", 0), ("›", 1), ("›", 2), ("›", 2), ("‹", 1), ("‹", 0)];
        // Starting at index 0, the first step presses the left arrow and must stay at 0; the
        // fourth presses the right arrow at index 2 and must stay at 2.
        foreach (var (arrow, shown) in steps)
        {
            Click(h, arrow);
            Assert.True(Label(h, $"{shown + 1} / 3") is not null, $"{arrow} to {shown + 1}");
            Assert.NotNull(Label(h, names[shown]));
            bool Enabled(string a) => Label(h, a)!.Value.Color == (GuiColor)ButtonColors(ButtonTint.Standard).Text;
            // With three entries the last index is 2. At 0 only the forward arrow is enabled, at 1
            // both are, at 2 only the back arrow.
            Assert.Equal((shown > 0, shown < 2), (Enabled("‹"), Enabled("›")));
        }
    }

    [Fact]
    public void PausingFreezesARunNoticeAndLeavingForHomeDropsItWithoutShowingItThere()
    {
        using var h = Started(View.Playing);
        var app = h.App;
        app.run.Ticks = 1;
        app.ObserveAchievementFeedback(TarvelFeedback.Dash);
        // A second achievement waits behind the first, so that the test can tell the notice on
        // show from one still queued.
        app.ObserveAchievementFeedback(TarvelFeedback.JumpCoin);
        for (int i = 0; i < 10; i++) h.Step(Frame);
        // Ten frames are 0.5 s, which leaves about 1.9 s of the 2.4 s; the range allows for the
        // frame in which the notice appears.
        float left = app.AchievementNotices.achievementNoticeRemaining;
        Assert.InRange(left, 1.8f, 2.0f);

        app.SetPaused(true);
        for (int i = 0; i < 30; i++) h.Step(Frame);
        // Compared exactly, since 30 paused frames must subtract nothing at all. After resuming,
        // one frame must take off just one Frame.
        Assert.Equal(left, app.AchievementNotices.achievementNoticeRemaining);
        Assert.False(Drawn(h, "Osiągnięcie zdobyte"));
        app.SetPaused(false);
        h.Step(Frame);
        Assert.Equal(left - Frame, app.AchievementNotices.achievementNoticeRemaining, 4);
        Assert.Same(A(TarvelAchievementKind.Dash), app.AchievementNotices.achievementNotice);

        app.ReturnHomeFromPause();
        h.Step(Frame);
        Assert.Null(app.AchievementNotices.achievementNotice);
        Assert.False(app.AchievementNotices.achievementNoticeInRun);
        // Eighty frames are 4 s, longer than a notice of either kind stays up, so the waiting run
        // notice had ample time to appear on Home if it could.
        for (int i = 0; i < 80; i++) h.Step(Frame);
        Assert.Null(app.AchievementNotices.achievementNotice);
        // the one still waiting for the board is dropped when the next round begins
        Assert.Single(app.AchievementNotices.runAchievementNotices);
        // Clears the strip and the run queue together, so neither carries over into another round.
        app.AchievementNotices.ResetRoundAchievements();
        Assert.Empty(app.AchievementNotices.runAchievementNotices);
        Assert.Empty(app.AchievementNotices.roundAchievements);
    }

    [Fact]
    public void ANewRoundDropsTheLastRoundsShownNotice()
    {
        using var h = Started(View.Playing);
        var app = h.App;
        app.run.Ticks = 1;
        app.ObserveAchievementFeedback(TarvelFeedback.Dash);
        h.Step(Frame);
        Assert.Same(A(TarvelAchievementKind.Dash), app.AchievementNotices.achievementNotice);
        // the round ends with its notice still up; the next one starts without it
        app.OpenScreen(app.ResultScreen);
        h.Step(Frame);
        Assert.NotNull(app.AchievementNotices.achievementNotice);
        // The notice must be gone as soon as this call returns, before a frame runs. The frames
        // after it check that it does not come back.
        app.BeginPlay();
        Assert.Null(app.AchievementNotices.achievementNotice);
        for (int i = 0; i < 5; i++) h.Step(Frame);
        Assert.False(Drawn(h, "Pełny zryw"));
    }

    [Fact]
    public void AHomeNoticeWaitsForThePanelsToCloseThenShowsItsCardForItsTime()
    {
        using var h = Started(View.Home);
        var app = h.App;
        // Opened before the achievement is recorded, so Home is covered from the first frame on
        // which the card could show.
        app.HomeSettings.Open();
        app.profile.RecordAchievement(TarvelAchievementKind.FirstUpgrade, 1, true);
        Assert.Equal([A(TarvelAchievementKind.FirstUpgrade)], app.AchievementNotices.achievementNotices);
        Assert.Empty(app.AchievementNotices.roundAchievements);
        for (int i = 0; i < 20; i++) h.Step(Frame);
        Assert.Null(app.AchievementNotices.achievementNotice);

        // One panel closes and the next opens with no step between them. A frame with Home
        // uncovered would start the notice and spoil the checks that follow.
        app.HomeSettings.Close();
        app.Home.homePlayPanel = HomePlayPanel.DailyRoute;
        h.Step(Frame);
        Assert.Null(app.AchievementNotices.achievementNotice);
        app.Home.homePlayPanel = HomePlayPanel.None;
        app.DailyPackage.OpenDailyPackage();
        h.Step(Frame);
        Assert.Null(app.AchievementNotices.achievementNotice);
        Assert.True(app.DailyPackage.TryDismissDailyPackage());

        h.Step(Frame);
        Assert.Same(A(TarvelAchievementKind.FirstUpgrade), app.AchievementNotices.achievementNotice);
        // This flag tells the home card from the run notice, as both use the same current notice
        // and remaining time.
        Assert.False(app.AchievementNotices.achievementNoticeInRun);
        h.Step(Frame);
        Assert.True(Drawn(h, "Pierwsze ulepszenie"));
        Assert.True(Drawn(h, "+4 monety"));
        // Covering Home again hides a card that is already showing and stops its time, so it
        // resumes afterwards with what was left.
        app.HomeSettings.Open();
        float left = app.AchievementNotices.achievementNoticeRemaining;
        h.Step(Frame);
        Assert.False(Drawn(h, "Pierwsze ulepszenie"));
        Assert.Equal(left, app.AchievementNotices.achievementNoticeRemaining);
        app.HomeSettings.Close();
        var (next, frames) = RunDown(h);
        Assert.Null(next);
        // One frame ran before RunDown; the covered one does not count. About 64 frames are 3.2 s,
        // longer than the 2.4 s of a run notice.
        Assert.InRange(frames + 1, 63, 65);
        for (int i = 0; i < 10; i++) h.Step(Frame);
        Assert.Null(app.AchievementNotices.achievementNotice);
    }

    /// <summary>
    /// Kind and view together choose the queue. RankedResult, Podium and DuelWin wait for Home even
    /// when recorded in a round, while FirstSkin follows the view: Playing, Paused, Result and
    /// CampaignVictory count as the round, Home, Shop and Album do not.
    /// </summary>
    [Theory]
    [InlineData(View.Playing, TarvelAchievementKind.RankedResult, false)]
    [InlineData(View.Paused, TarvelAchievementKind.Podium, false)]
    [InlineData(View.Result, TarvelAchievementKind.DuelWin, false)]
    [InlineData(View.Playing, TarvelAchievementKind.FirstSkin, true)]
    [InlineData(View.Paused, TarvelAchievementKind.FirstSkin, true)]
    [InlineData(View.Result, TarvelAchievementKind.FirstSkin, true)]
    [InlineData(View.CampaignVictory, TarvelAchievementKind.FirstSkin, true)]
    [InlineData(View.Home, TarvelAchievementKind.FirstSkin, false)]
    [InlineData(View.Shop, TarvelAchievementKind.FirstSkin, false)]
    [InlineData(View.Album, TarvelAchievementKind.FirstSkin, false)]
    public void AnAchievementFinishedInARoundWaitsForTheBoardAndAnyOtherForHome(View view, TarvelAchievementKind kind, bool inRound)
    {
        using var h = Started(view);
        var app = h.App;
        // No frame is stepped after this, so the queues are seen as the call itself filled them,
        // before a notice is taken out to be shown.
        app.profile.RecordAchievement(kind, 1, true);
        var item = A(kind);
        Assert.Equal(inRound ? [item] : [], app.AchievementNotices.roundAchievements);
        Assert.Equal(inRound ? [item] : [], app.AchievementNotices.runAchievementNotices);
        Assert.Equal(inRound ? [] : [item], app.AchievementNotices.achievementNotices);
    }

    [Fact]
    public void ANewProfileObjectEmptiesTheQueuesAndTheOldOneIsNoLongerHeard()
    {
        using var h = Started(View.Home);
        var app = h.App;
        var old = app.profile;
        old.RecordAchievement(TarvelAchievementKind.FirstSkin, 1, true);
        // With the result screen open the next achievement counts as the round's. The home queue,
        // the run queue and the strip then all hold something for the reload to clear.
        app.OpenScreen(app.ResultScreen);
        old.RecordAchievement(TarvelAchievementKind.FirstPower, 1, true);
        Assert.Equal(49f, app.AchievementNotices.RoundAchievementSpace);

        // the old profile's strip, run queue and home queue all go
        app.ReloadLocalProfile();
        Assert.NotSame(old, app.profile);
        Assert.Empty(app.AchievementNotices.achievementNotices);
        Assert.Empty(app.AchievementNotices.runAchievementNotices);
        Assert.Empty(app.AchievementNotices.roundAchievements);
        Assert.Equal(0f, app.AchievementNotices.RoundAchievementSpace);
        // Recording on the replaced profile must reach neither queue; if it did, achievements of a
        // profile no longer in use would be announced.
        old.RecordAchievement(TarvelAchievementKind.FirstUpgrade, 1, true);
        Assert.Empty(app.AchievementNotices.runAchievementNotices);
        Assert.Empty(app.AchievementNotices.achievementNotices);
        app.profile.RecordAchievement(TarvelAchievementKind.AccentStyle, 1, true);
        Assert.Equal([A(TarvelAchievementKind.AccentStyle)], app.AchievementNotices.runAchievementNotices);
    }

    [Fact]
    public void NoNoticeRunsDownBehindTheSplashTheLanguagePickerOrTheFirstTrainingRound()
    {
        // No preferences are prepared here, unlike in Started, so the first climb later in this
        // test is the training round.
        using var h = new AppHarness(catalogue: true);
        var app = h.App;
        app.profile.RecordAchievement(TarvelAchievementKind.FirstSkin, 1, true);
        h.Step(Frame);
        Assert.False(app.startupFinished);
        Assert.Null(app.AchievementNotices.achievementNotice);
        // Opened while startup is still running, so Home is already covered when the splash ends
        // and the notice gets no free frame.
        app.LanguagePicker.OpenLanguagePicker();
        h.PassStartup();
        Assert.True(app.startupFinished);
        Assert.Null(app.AchievementNotices.achievementNotice);
        app.Back();
        h.Step(Frame);
        Assert.Same(A(TarvelAchievementKind.FirstSkin), app.AchievementNotices.achievementNotice);
        h.Step(Frame);
        Assert.True(Drawn(h, "Nowa skórka"));

        // the picker over Home holds the card: not drawn, not running down
        float left = app.AchievementNotices.achievementNoticeRemaining;
        app.LanguagePicker.OpenLanguagePicker();
        for (int i = 0; i < 10; i++) h.Step(Frame);
        Assert.False(Drawn(h, "Nowa skórka"));
        Assert.Equal(left, app.AchievementNotices.achievementNoticeRemaining);
        app.Back();
        h.Step(Frame);
        // Read again because the step after closing the picker let the card run for one more
        // frame.
        left = app.AchievementNotices.achievementNoticeRemaining;

        // in the first training round no notice may show: time stands still and the strip keeps the new one
        // a device's first climb is its training round
        app.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion);
        Assert.True(app.trainingRound);
        app.run.Ticks = 1;
        app.ObserveAchievementFeedback(TarvelFeedback.Dash);
        // Sixty frames are 3 s, more than a run notice's 2.4 s. The home notice keeps its
        // remaining time, and the new one stays queued behind it.
        for (int i = 0; i < 60; i++) h.Step(Frame);
        Assert.Equal(left, app.AchievementNotices.achievementNoticeRemaining);
        Assert.False(Drawn(h, "Osiągnięcie zdobyte"));
        Assert.Equal([A(TarvelAchievementKind.Dash)], app.AchievementNotices.roundAchievements);
        Assert.Single(app.AchievementNotices.runAchievementNotices);
    }

    [Fact]
    public void AMissingPictureIsLookedUpOnceAndTheNoticeStillReads()
    {
        using var h = Started(View.Home);
        var app = h.App;
        int asked = 0;
        const string path = "AchievementBadges/not-shipped";
        h.Platform.Gui.RunPasses(new Tarvel.Testing.GuiScreen(() =>
        {
            // Counts the passes that find no entry for the path before drawing. A count of 1 means
            // the first draw stored its result, even when RunPasses calls this more than once.
            asked += app.achievementArt.ContainsKey(path) ? 0 : 1;
            app.DrawAchievementTexture(new Rect(0, 0, 50, 50), path, ScaleMode.ScaleToFit, 1f);
        }), []);
        h.Platform.Gui.RunPasses(new Tarvel.Testing.GuiScreen(() => app.DrawAchievementTexture(new Rect(0, 0, 50, 50), path, ScaleMode.ScaleToFit, 1f)), []);
        Assert.Equal(1, asked);
        Assert.True(app.achievementArt.ContainsKey(path));
        // A key with a null value is a remembered miss. It differs from an absent key, which would
        // cause another lookup.
        Assert.Null(app.achievementArt[path]);
        Assert.DoesNotContain(h.Platform.Gui.DrawCalls, c => c.Kind == GuiDrawKind.Texture && c.Rect == new Rect(0, 0, 50, 50));
        // a shipped badge is found and drawn fitted with rounded corners
        var shipped = BadgePath(A(TarvelAchievementKind.FirstSkin));
        h.Platform.Gui.RunPasses(new Tarvel.Testing.GuiScreen(() => app.DrawAchievementTexture(new Rect(0, 0, 80, 50), shipped, ScaleMode.ScaleToFit, 0.64f)), []);
        var badge = Assert.Single(h.Platform.Gui.DrawCalls, c => c.Kind == GuiDrawKind.Texture);
        // ScaleToFit keeps the badge square: in an 80 by 50 box it becomes 50 by 50 and is
        // centred, (80 - 50) / 2 = 15 from the left.
        Assert.Equal(new Rect(15, 0, 50, 50), badge.Local);
        Assert.Equal(3f, badge.Radius);
        Assert.Equal(0.64f, badge.Color.A, 3);
    }

    /// <summary>
    /// Only 1 takes the singular. A last digit of 2 to 4 takes the second form unless the last two
    /// digits are 12 to 14, and the rest take the third. So 22 and 104 give "monety", but 112 gives
    /// "monet", and so do 21 and 0.
    /// </summary>
    [Theory]
    [InlineData(1, "moneta", "kryształ")]
    [InlineData(2, "monety", "kryształy")]
    [InlineData(4, "monety", "kryształy")]
    [InlineData(22, "monety", "kryształy")]
    [InlineData(104, "monety", "kryształy")]
    [InlineData(0, "monet", "kryształów")]
    [InlineData(5, "monet", "kryształów")]
    [InlineData(11, "monet", "kryształów")]
    [InlineData(12, "monet", "kryształów")]
    [InlineData(14, "monet", "kryształów")]
    [InlineData(21, "monet", "kryształów")]
    [InlineData(112, "monet", "kryształów")]
    public void TheRewardWordFollowsThePolishPlural(int amount, string coins, string crystals)
    {
        Assert.Equal(coins, RewardWord(amount, false));
        Assert.Equal(crystals, RewardWord(amount, true));
    }

    [Fact]
    public void TheRewardChipShowsCrystalsBeforeCoinsAndGroupsThousands()
    {
        using var bench = new WidgetBench();
        // The last two numbers are coins and crystals: 1000 coins alone here, 30 coins with 12
        // crystals in the next one.
        var big = new TarvelAchievement(TarvelAchievementKind.FirstRoofs, "big", "x", "y", 1, 1000, 0);
        var both = new TarvelAchievement(TarvelAchievementKind.FirstRoofs, "both", "x", "y", 1, 30, 12);
        var texts = bench.Repaint(() =>
        {
            bench.App.DrawAchievementReward(new Rect(10, 10, 111, 22), big);
            bench.App.DrawAchievementReward(new Rect(10, 40, 111, 22), both);
        }).Where(c => c.Kind == GuiDrawKind.Label).ToArray();
        // The thousands are split by a non-breaking space, so an ordinary space in the expected
        // text would not match.
        Assert.Equal("+1\u00A0000 monet", texts[0].Text);
        Assert.Equal((GuiColor)Gold, texts[0].Color);
        // The second chip starts with its crystals although it also has coins, and its label takes
        // the crystal colour, not gold.
        Assert.Equal("+12 kryształów", texts[1].Text);
        Assert.Equal((GuiColor)CrystalInk, texts[1].Color);
    }
}
