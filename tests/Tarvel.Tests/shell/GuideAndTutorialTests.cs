/*
 * Starts the whole app in an AppHarness, brings it to Home or the guide with OnHome or InGuide,
 * and then acts on it by label taps, key presses or direct calls. Step runs a frame, after which
 * Texts and the recorded draw calls tell what was shown, while app fields and stored preferences
 * tell what was kept. A change made between frames is not in the draw calls until the next step,
 * so the order act, step, read matters. The expected labels are Polish.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.GuideLessons;
using static Tarvel.Shell.TarvelGuideScreen;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The guide's tabs and lessons, the pre-play tutorial's pages and the ways out of it with the
/// flags each writes, and the first-stage control training, driven through the whole app.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class GuideAndTutorialTests
{
    /// <summary>
    /// Reads the labels out of the recorded draw calls, in drawing order. The checks that a text is
    /// absent rely on a step having replaced the calls of the earlier screen.
    /// </summary>
    static string[] Texts(AppHarness h) =>
        h.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text!).ToArray();

    /// <summary>
    /// The caller owns the harness and disposes it. The view is asserted here so that a startup
    /// which ends elsewhere fails at once, and not later as a missing label.
    /// </summary>
    static AppHarness OnHome(int width = 450, int height = 800)
    {
        var h = new AppHarness(width: width, height: height);
        h.PassStartup();
        Assert.Equal(View.Home, h.App.view);
        return h;
    }

    /// <summary>
    /// Opens the guide from Home by a direct call, which makes Home the view that Back returns to.
    /// The step is needed to draw the guide before its texts are read.
    /// </summary>
    static AppHarness InGuide(int width = 450, int height = 800)
    {
        var h = OnHome(width, height);
        h.App.OpenPage(View.Guide);
        h.Step();
        return h;
    }

    // ---- the guide ----------------------------------------------------------------------------

    [Fact]
    public void TabsShowTheirLessonsAndTheControlsFollowTheControlMode()
    {
        using var h = InGuide();
        var app = h.App;
        Assert.Equal(GuideTab.Controls, app.GuideScreen.guideTab);
        var texts = Texts(h);
        Assert.Contains("Klasyczne · wybór trybu w Ustawieniach", texts);
        // off mobile the desktop texts are shown
        Assert.Contains(GuideControls[1].DesktopBody, texts);
        Assert.DoesNotContain(GuideControls[1].Body, texts);
        Assert.All(GuideControls, l => Assert.Contains(l.Title, texts));

        // The mode is switched on the app itself while the guide stays open, so the next frame
        // must pick the other lesson list without the page being reopened.
        app.OneFingerControls = true;
        h.Step();
        texts = Texts(h);
        Assert.Contains("Jeden palec · wybór trybu w Ustawieniach", texts);
        Assert.Contains(OneFingerJumpLesson.Title, texts);
        Assert.DoesNotContain("Ruch w bok", texts);

        (GuideTab Tab, GuideLesson[] Lessons)[] tabs = [(GuideTab.Roofs, GuideRoofs), (GuideTab.Modes, GuideModes)];
        // The tab's enum value indexes GuideTabs, so the enum and the array of labels must keep
        // the same order.
        foreach (var (tab, lessons) in tabs)
        {
            h.TapLabel(GuideTabs[(int)tab]);
            h.Step();
            Assert.Equal(tab, app.GuideScreen.guideTab);
            texts = Texts(h);
            Assert.All(lessons, l => Assert.Contains(l.Title, texts));
            // The line naming the control mode belongs to the Controls tab. A part of it is
            // searched for because its beginning differs between the two modes.
            Assert.DoesNotContain(texts, t => t.Contains("wybór trybu"));
        }
        // the tab is kept between visits; Back returns where the guide was opened from
        h.Press(Key.Escape);
        // The loop ended on Modes, which is why that tab is expected when the guide opens again.
        Assert.Equal(View.Home, app.view);
        app.OpenPage(View.Guide);
        Assert.Equal(GuideTab.Modes, app.GuideScreen.guideTab);
    }

    /// <summary>
    /// At 646 there are 356 units below the first card's top, and four cards of 79.5 take 318,
    /// leaving 38 for the rest. At 900 there are 522 units; with the same 38 kept free each card
    /// would get 121, so the limit of 112 decides.
    /// </summary>
    [Theory]
    // canvas height, first card top, expected card height
    [InlineData(646f, 290f, 79.5f)]
    [InlineData(900f, 378f, 112f)]
    public void CardsShareTheRoomLeftAndNeverGrowBeyond112(float layoutHeight, float d, float expected)
    {
        Assert.Equal(expected, GuideCardHeight(layoutHeight, d, 4), 3);
        // the drawn guide at that height: the four Controls cards at the computed place and size
        using var h = InGuide(400, (int)layoutHeight);
        // A window 400 wide gives a canvas as high as the window, so one theory value serves both
        // the formula and the drawn picture.
        Assert.Equal(layoutHeight, h.App.layoutHeight, 2);
        // Cards carry no name in the draw calls, so they are found by shape: radius 10, left edge
        // 16 and width 368, which leaves 16 on both sides of a 400 wide canvas. Changing the
        // card's inset or radius means changing this filter.
        var cards = h.Platform.Gui.DrawCalls
            .Where(c => c.Kind == GuiDrawKind.Texture && c.Radius == 10f && c.Local.X == 16f && c.Local.Width == 368f)
            .Select(c => c.Local).ToArray();
        Assert.Equal(4, cards.Length);
        Assert.All(cards, c => Assert.Equal(expected, c.Height, 2));
        Assert.Equal(d, cards[0].Y, 2);
    }

    [Fact]
    public void LessonIconsFallBackToGlyphsTheFontsDraw()
    {
        using var h = InGuide();
        var drawn = Texts(h);
        Assert.Contains("↔", drawn);
        Assert.Contains("↑", drawn);
        Assert.Contains("ϟ", drawn);
        // The tutorial opens without a start because just its drawing matters here. Page index 7,
        // the last one, is shown directly since its lesson uses the ∩ glyph.
        h.App.OpenPreplayTutorial(null, "Zagraj");
        h.App.PreplayScreen.ShowPreplayPage(7);
        h.Step();
        Assert.Contains("∩", Texts(h));
        // every symbol a lesson uses has a glyph in the strong font the emblems are drawn in
        var font = h.App.strongFont!;
        // Covers takes a code point, hence the conversion from the string. The symbol is also
        // passed as the message, so a failure names the glyph that is missing.
        Assert.All(new[] { "ϟ", "∩", "↔", "↑", "×", "–", "„", "”", "‹" }, s => Assert.True(font.Covers(char.ConvertToUtf32(s, 0)), s));
    }

    [Fact]
    public void EveryLessonPageAndTabTextHasAFullCatalogueRow()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", TarvelLocale.ResourceFolder);
        var catalog = TarvelLocale.LoadCatalog(TarvelLocale.ReadFolder(folder), _ => { });
        // Gathers the lessons of both control modes and of the tutorial pages. A page without
        // one-finger lessons holds null there, which counts as an empty list.
        var lessons = GuideControls.Concat(GuideOneFingerControls).Concat(GuideRoofs).Concat(GuideModes)
            .Concat(PreplayPages.SelectMany(p => p.Lessons.Concat(p.OneFingerLessons ?? [])));
        // OfType drops the null bodies of lessons that lack one of the texts, and Distinct keeps a
        // text shared by several lessons from being reported twice.
        var texts = lessons.SelectMany(l => new[] { l.Title, l.Body, l.DesktopBody })
            .Concat(PreplayPages.Select(p => p.Title)).Concat(GuideTabs).Concat(["Rozegraj etap", "Wznów etap"])
            .OfType<string>().Distinct();
        // The Polish text is the key of its row. A text is missing when it has no row or when a
        // cell after the first is empty; the texts are collected so that the failure lists them.
        var missing = texts.Where(t => !catalog.TryGetValue(t, out var row) || row.Skip(1).Any(cell => cell.Length == 0)).ToArray();
        Assert.Empty(missing);
    }

    // ---- the pre-play tutorial ----------------------------------------------------------------

    /// <summary>Opens the tutorial before a start that notes the view it ran in.</summary>
    static List<View> OpenBeforeStart(AppHarness h)
    {
        // The list is handed back empty and filled later by the start callback. Its length tells
        // how often the start ran, and its entry tells whether the tutorial had already been left
        // by then.
        var started = new List<View>();
        h.App.OpenPreplayTutorial(() => started.Add(h.App.view), "Zagraj");
        h.Step();
        return started;
    }

    /// <summary>
    /// Begins from the page now shown and does not step after the last tap, so callers step before
    /// they read the new page's texts.
    /// </summary>
    static void TapNext(AppHarness h, int times = 1)
    {
        for (int i = 0; i < times; i++)
            h.TapLabel("Dalej");
    }

    [Fact]
    public void PagesTurnBothWaysWithTheirCardSizesAndOneFingerLessons()
    {
        using var h = OnHome();
        var app = h.App;
        OpenBeforeStart(h);
        // Walks from page index 0 to 7. The last page gets no tap on \"Dalej\", so the loop leaves
        // the tutorial there and the step back below must land on 6.
        for (int page = 0; page < PreplayPages.Length; page++)
        {
            Assert.Equal(page, app.PreplayScreen.preplayPage);
            var texts = Texts(h);
            Assert.Contains(PreplayPages[page].Title, texts);
            Assert.Contains($"{page + 1} / 8", texts);
            Assert.Equal(page > 0, texts.Contains("‹ Wstecz"));
            Assert.Equal(page == 7, texts.Contains("Zagraj"));
            // These cards are inset by 28 on both sides of the 400 wide canvas, 28 + 344 + 28,
            // unlike the guide's, which are inset by 16.
            var cards = h.Platform.Gui.DrawCalls
                .Where(c => c.Kind == GuiDrawKind.Texture && c.Radius == 10f && c.Local.X == 28f && c.Local.Width == 344f)
                .Select(c => c.Local).ToArray();
            Assert.Equal(PreplayPages[page].Lessons.Length, cards.Length);
            // A page with three lessons has cards 97 high; with any other number they are 78 high.
            Assert.All(cards, c => Assert.Equal(cards.Length == 3 ? 97f : 78f, c.Height));
            if (page < 7) TapNext(h);
            h.Step();
        }
        h.TapLabel("‹ Wstecz");
        h.Step();
        Assert.Equal(6, app.PreplayScreen.preplayPage);

        // one-finger controls change pages 2 and 3 only
        app.OneFingerControls = true;
        // The indices are zero-based, so 1 and 2 are the second and third page. Page 0 is checked
        // afterwards to keep its usual lesson in this mode.
        foreach (var (page, lesson) in new[] { (1, OneFingerJumpLesson), (2, OneFingerWallLesson) })
        {
            app.PreplayScreen.ShowPreplayPage(page);
            h.Step();
            Assert.Contains(lesson.DesktopBody, Texts(h));
        }
        app.PreplayScreen.ShowPreplayPage(0);
        h.Step();
        Assert.Contains(PreplayPages[0].Lessons[0].DesktopBody, Texts(h));
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Leave { LastPage, Skip, BackButton, Escape }

    [Theory]
    // the way out, with a start waiting -> pre-play key, controls key, progress changes, start ran
    [InlineData(Leave.LastPage, true, 1, 1, 1, true)]
    [InlineData(Leave.Skip, true, 1, 0, 0, true)]
    [InlineData(Leave.BackButton, true, 0, 0, 0, false)]
    [InlineData(Leave.Escape, true, 0, 0, 0, false)]
    // browsing from the guide: "Gotowe" returns and writes nothing, and there is no "Pomiń"
    [InlineData(Leave.LastPage, false, 0, 0, 0, false)]
    public void EachWayOutWritesItsFlagsAndRunsTheStartOnlyWhenStarting(Leave leave, bool withStart, int preplay, int controls,
        int progressChanges, bool started)
    {
        using var h = OnHome();
        var app = h.App;
        var preferences = h.Platform.Preferences;
        // Startup may already have moved both counters, so they are read before the tutorial opens
        // and later compared by difference.
        int generation = TarvelProfile.ProgressGeneration(preferences);
        int flushes = preferences.FlushCount;
        var ran = new List<View>();
        // With a start waiting, the tutorial opens over Home. Without one it is reached through
        // the guide's own link, the list stays empty, and Guide is the view to return to.
        if (withStart)
            ran = OpenBeforeStart(h);
        else
        {
            app.OpenPage(View.Guide);
            h.Step();
            h.TapLabel("Samouczek");
            h.Step();
            Assert.Equal((View.PreplayTutorial, View.Guide), (app.view, app.PreplayScreen.Below));
            Assert.DoesNotContain("Pomiń", Texts(h));
        }
        switch (leave)
        {
            // Seven taps lead from page index 0 to 7. The last button bears the text given when
            // opening, or \"Gotowe\" when the tutorial is merely browsed.
            case Leave.LastPage:
                TapNext(h, 7);
                h.Step();
                Assert.Contains(withStart ? "Zagraj" : "Gotowe", Texts(h));
                h.TapLabel(withStart ? "Zagraj" : "Gotowe");
                break;
            case Leave.Skip: h.TapLabel("Pomiń"); break;
            case Leave.BackButton: h.TapLabel("‹ Wróć"); break;
            case Leave.Escape: h.Press(Key.Escape); break;
        }
        Assert.Equal(withStart ? View.Home : View.Guide, app.view);
        // The waiting start must be dropped on leaving, or a later close could run it again.
        Assert.Null(app.PreplayScreen.preplayStart);
        // A key that was never written reads as 0, so 0 here stands for nothing stored. Reading to
        // the end writes both keys, while skipping writes the pre-play key alone.
        Assert.Equal(preplay, preferences.GetInt(app.PreplayTutorialKey));
        Assert.Equal(controls, preferences.GetInt(TarvelProfile.ControlIntroPreferenceKey));
        Assert.Equal(progressChanges, TarvelProfile.ProgressGeneration(preferences) - generation);
        Assert.Equal(preplay == 1, preferences.FlushCount > flushes);
        // the start runs once, after the view returned
        Assert.Equal(started ? [View.Home] : [], ran);
        Assert.Equal(preplay == 0, app.NeedsPreplayTutorial);
    }

    [Fact]
    public void TheTutorialIsOncePerOwnerAndTheLearnedControlsOncePerDevice()
    {
        using var h = OnHome();
        var app = h.App;
        Assert.True(app.NeedsPreplayTutorial);
        // Closing with both arguments true marks the tutorial as seen and the controls as learned;
        // the controls key is read back after the owner changes.
        app.OpenPreplayTutorial(() => { }, "Zagraj");
        app.PreplayScreen.ClosePreplayTutorial(true, true);
        Assert.False(app.NeedsPreplayTutorial);
        // opening it while it is shown keeps the first start
        app.OpenPreplayTutorial(() => { }, "Zagraj");
        // The second call passes null, so comparing the reference shows that it did not replace
        // the waiting start.
        Action first = app.PreplayScreen.preplayStart!;
        app.OpenPreplayTutorial(null, "Zagraj");
        Assert.Same(first, app.PreplayScreen.preplayStart);
        app.PreplayScreen.ClosePreplayTutorial(false);
        Assert.Equal(View.Home, app.view);

        // another owner on the device meets the tutorial again; the device's controls flag stays
        var preferences = h.Platform.Preferences;
        // The app holds its profile as an object, so the changed names take effect after
        // ReloadLocalProfile. The pre-play key then belongs to the new owner and is still unset.
        preferences.SetString(TarvelProfile.PlayerKey, "Inny");
        preferences.SetString(TarvelProfile.PlayerSaveNameKey, "Inny");
        app.ReloadLocalProfile();
        Assert.Equal("Inny", app.profile.PlayerName);
        Assert.True(app.NeedsPreplayTutorial);
        Assert.Equal(1, preferences.GetInt(TarvelProfile.ControlIntroPreferenceKey));
        // without a profile there is nothing to teach yet
        using var fresh = new AppHarness(playerName: null);
        Assert.False(fresh.App.NeedsPreplayTutorial);
    }

    // ---- first-stage training -----------------------------------------------------------------

    [Theory]
    // step, floor, direction, moved from the start x -> next step
    [InlineData(WarsawTrainingStep.Jump, 0, 1, 40f, WarsawTrainingStep.Jump)]
    [InlineData(WarsawTrainingStep.Jump, 1, 0, 0f, WarsawTrainingStep.Move)]
    [InlineData(WarsawTrainingStep.Move, 1, 1, 13.9f, WarsawTrainingStep.Move)]
    [InlineData(WarsawTrainingStep.Move, 1, 0, 30f, WarsawTrainingStep.Move)]
    [InlineData(WarsawTrainingStep.Move, 1, 1, 14f, WarsawTrainingStep.MovingJump)]
    [InlineData(WarsawTrainingStep.Move, 1, -1, -14f, WarsawTrainingStep.MovingJump)]
    [InlineData(WarsawTrainingStep.Move, 2, 0, 0f, WarsawTrainingStep.MovingJump)]
    [InlineData(WarsawTrainingStep.MovingJump, 2, 1, 50f, WarsawTrainingStep.MovingJump)]
    [InlineData(WarsawTrainingStep.MovingJump, 3, 0, 0f, WarsawTrainingStep.None)]
    [InlineData(WarsawTrainingStep.None, 5, 1, 50f, WarsawTrainingStep.None)]
    public void TrainingStepsAdvanceOnTheirRoofOrMove(WarsawTrainingStep step, int floor, int direction, float moved, WarsawTrainingStep next)
    {
        using var h = OnHome();
        var app = h.App;
        var preferences = h.Platform.Preferences;
        // The state is set by hand, with 100 as the start x. Move needs a pressed direction and at
        // least 14 units either way: 13.9 is too little, and 30 without a direction does not
        // count. Reaching floor 2 also ends it.
        app.warsawTraining = step;
        app.warsawTrainingStartX = 100f;
        app.run.Floor = floor;
        app.run.Player.X = 100f + moved;
        app.ObserveWarsawTraining(direction);
        Assert.Equal(next, app.warsawTraining);
        if (step == WarsawTrainingStep.Jump && next == WarsawTrainingStep.Move)
            Assert.Equal(app.run.Player.X, app.warsawTrainingStartX);
        // The row that begins and stays at None must not count as a completion, so both ends of
        // the change are compared.
        bool completed = step == WarsawTrainingStep.MovingJump && next == WarsawTrainingStep.None;
        // only the completion writes the training key, with the learned controls
        Assert.Equal(completed ? 1 : 0, preferences.GetInt(app.WarsawTrainingKey));
        Assert.Equal(completed ? 1 : 0, preferences.GetInt(TarvelProfile.ControlIntroPreferenceKey));
        // Finishing the training also writes the pre-play key, so a player who learned by playing
        // is not sent to the tutorial afterwards.
        Assert.Equal(completed ? 1 : 0, preferences.GetInt(app.PreplayTutorialKey));
    }

    [Theory]
    [InlineData("stage 1", true)]
    [InlineData("raid", false)]
    [InlineData("rules 12", false)]
    [InlineData("stage 2", false)]
    [InlineData("completed", false)]
    [InlineData("proven", false)]
    [InlineData("verified", false)]
    [InlineData("trained", false)]
    public void TrainingIsTaughtOnlyOnTheFirstUncompletedStageUnderRules13(string situation, bool teaches)
    {
        // Each row starts from the first stage under rules 13 and alters at most one condition, so
        // a refusal can be traced to that condition. Stage, mode and rules are set before the
        // switch; the stored or remembered progress is set inside it.
        using var h = OnHome();
        var app = h.App;
        var preferences = h.Platform.Preferences;
        var stage = TarvelCampaignCatalog.Locations[situation == "stage 2" ? 1 : 0];
        app.roundMode = situation == "raid" ? RoundMode.Raid(stage) : RoundMode.Stage(stage);
        app.campaignRulesVersion = situation == "rules 12" ? 12 : 13;
        switch (situation)
        {
            case "completed": preferences.SetInt(app.profile.CampaignProgressKey, 1); break;
            case "proven": preferences.SetString(app.profile.CampaignProofKey(1, 14), "tape"); break;
            case "verified": app.VerifiedCampaignStages.Add(1); break;
            case "trained": preferences.SetInt(app.WarsawTrainingKey, 1); break;
        }
        Assert.Equal(teaches, app.ShouldTeachWarsawControls());
    }

    [Fact]
    public void AFallBeforeTheThirdRoofLeavesTheTrainingForNextTime()
    {
        using var h = OnHome();
        var app = h.App;
        // MovingJump ends on floor 3, so observing floor 2 leaves the step in place and writes
        // nothing.
        app.warsawTraining = WarsawTrainingStep.MovingJump;
        app.run.Floor = 2;
        app.ObserveWarsawTraining(0);
        // the round ends and the next one is reset: the step goes, the key was never written
        app.ReturnToMainMenu();
        Assert.Equal(WarsawTrainingStep.None, app.warsawTraining);
        Assert.Equal(0, h.Platform.Preferences.GetInt(app.WarsawTrainingKey));
        // Mode and rules both take part in the decision, so they are set again to the first stage.
        // The unwritten training key then lets the training be offered once more.
        app.roundMode = RoundMode.Stage(TarvelCampaignCatalog.Locations[0]);
        app.campaignRulesVersion = TarvelCampaignCatalog.RulesVersion;
        Assert.True(app.ShouldTeachWarsawControls());
    }
}
