/*
 * Drives the campaign map through a complete app on a simulated platform, then checks its public
 * state and the labels it draws. Most tests go through OnMap, which stores progress, opens the map
 * and draws one frame. They then send pointer, key or wheel events in map units that Pixel turns
 * into screen pixels, and read back selection, scroll, view or text. Stage indexes count from 0
 * (campaignSelection, SelectCampaignStage, CardX), while progress, skip levels and Location.Number
 * count from 1, so index 50 is stage 51. Input takes effect inside h.Step, and text has to be read
 * after a step that drew the new state.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Shell;
using static Tarvel.Online.TarvelOnlineScreen;
using static Tarvel.Play.TarvelCampaignMapScreen;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The campaign map driven through the whole app: its scroll physics, what each stage shows in each
/// state, and starting stages from it. Points are given in the map's 941-wide reference space.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class CampaignMapTests
{
    /// <summary>
    /// Length in seconds of an ordinary step at 60 frames a second. Velocity and easing depend on
    /// it, so the expected scroll numbers hold for this step length.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>An app on the map with <paramref name="completed"/> stages stored as done.</summary>
    static AppHarness OnMap(int completed, bool hard = false, Action<TarvelApp>? arrange = null)
    {
        // The training preference is set in prepare, before the app exists, unlike the campaign
        // progress, whose key comes from the running app.
        var h = new AppHarness(prepare: p => p.Preferences.SetInt(TrainingPreferenceKey, 1));
        h.PassStartup();
        var app = h.App;
        // Progress and the arrange callback have to come before OpenCampaign, because opening the
        // map picks the frontier and its scroll position from them. With 50 stored, the map opens
        // on index 50.
        h.Platform.Preferences.SetInt(app.CampaignProgressKey, completed);
        arrange?.Invoke(app);
        app.OpenCampaign(hard);
        // One frame is drawn so that Texts has labels to read as soon as the harness is returned.
        // The caller owns the harness and disposes it.
        h.Step();
        Assert.Equal(View.Campaign, app.view);
        return h;
    }

    /// <summary>
    /// Two scales apply in turn: CampaignScale takes map units to the 400-wide canvas, and
    /// app.scale takes canvas units to pixels, after which the origin is added. HomeTap starts from
    /// canvas units and so skips the first scale.
    /// </summary>
    static (float X, float Y) Pixel(TarvelApp app, float x, float y) =>
        (app.originX + x * CampaignScale * app.scale, app.originY + y * CampaignScale * app.scale);

    static InputEvent Down(TarvelApp app, float x, float y) { var p = Pixel(app, x, y); return new(InputEventKind.PointerDown, p.X, p.Y, 0); }
    static InputEvent Move(TarvelApp app, float x, float y) { var p = Pixel(app, x, y); return new(InputEventKind.PointerMove, p.X, p.Y); }
    static InputEvent Up(TarvelApp app, float x, float y) { var p = Pixel(app, x, y); return new(InputEventKind.PointerUp, p.X, p.Y, 0); }

    /// <summary>
    /// Press and release arrive in the same step at the same point, with no movement between them
    /// that could turn the tap into a drag.
    /// </summary>
    static void Tap(AppHarness h, float x, float y) => h.Step(Frame, Down(h.App, x, y), Up(h.App, x, y));

    /// <summary>
    /// Height of the map strip between the header and the mode tabs. The 177 units under the tabs
    /// are taken off too; the mode tab test finds the top of the tabs with the same subtraction.
    /// </summary>
    static float Viewport(TarvelApp app) => app.CampaignMap.CampaignReferenceCanvasHeight - 177f - CampaignModeTabsHeight - CampaignHeaderBottom;

    /// <summary>The screen y (reference units) of the centre of a stage's card.</summary>
    static float CardY(TarvelApp app, int index) =>
        CampaignStageOffset(index) + CampaignCardBounds[index % 5].Y + CampaignCardBounds[index % 5].Height / 2f - app.CampaignMap.campaignScroll;

    /// <summary>
    /// Card layouts repeat every five stages, so index 51 uses slot 1. Unlike CardY this needs no
    /// scroll term, since the map moves vertically.
    /// </summary>
    static float CardX(int index) => CampaignCardBounds[index % 5].X + CampaignCardBounds[index % 5].Width / 2f;

    /// <summary>
    /// Evaluated lazily: each enumeration walks the current draw calls again. Tests that make
    /// several checks on one frame copy it to a list first.
    /// </summary>
    static IEnumerable<string> Texts(AppHarness h) =>
        h.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text!);

    // ---- geometry ------------------------------------------------------------------------------

    [Fact]
    public void SevenStagesUnlockedShowTwentyTwoAndEndFortySixBelowTheLastScenery()
    {
        // The picker test relies on the same rule with 23 stages done and 38 visible; both cases
        // reach 15 stages past the completed ones.
        Assert.Equal(22, VisibleCampaignLevels(7));
        // stage 22 is slot 1 of segment 4
        Assert.Equal(1275f * 4 + 638f, CampaignNodeHeight(21));
        // Traced: 5100 + 374 + 318 + 46 = 5838 is the end of the map, and taking off 124 and the
        // 900-unit viewport leaves 4814 as the furthest scroll.
        Assert.Equal(1275f * 4 + 374f + 318f + 46f - 124f - 900f, CampaignMaximumScroll(900f, 22));
        // A map shorter than its viewport must give 0 and not a negative limit, or clamping to the
        // range 0 to maximum would break.
        Assert.Equal(0f, CampaignMaximumScroll(5000f, 1));
    }

    // ---- scroll physics ------------------------------------------------------------------------

    public static TheoryData<string> ScrollCases() =>
        ["tap", "drag", "fling", "late release", "reduced motion", "top bound", "bottom bound", "wheel", "keys", "easing"];

    /// <summary>
    /// Each case gets a fresh app with 50 stages done, so no scroll, velocity or selection leaks
    /// from one case to the next. Expected values are offsets from the opening scroll, which keeps
    /// them independent of where the frontier lies.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScrollCases))]
    public void ScrollPhysics(string name)
    {
        using var h = OnMap(50);
        var app = h.App;
        float start = app.CampaignMap.campaignScroll;
        // the frontier, stage 51, is revealed with its node 720 below the top of the map
        Assert.Equal(CampaignNodeHeight(50) - 720f, start);
        // The lower end of the scroll range, computed from the same viewport and visible stage
        // count that the map has in this state.
        float m = CampaignMaximumScroll(Viewport(app), VisibleCampaignLevels(50));
        float x = 470f, y = 1000f;
        switch (name)
        {
            case "tap":
                // 13 units is still a tap: the stage under the finger is selected, nothing scrolls
                float cy = CardY(app, 51);
                h.Step(Frame, Down(app, CardX(51), cy));
                h.Step(Frame, Move(app, CardX(51), cy - 13f));
                h.Step(Frame, Up(app, CardX(51), cy - 13f));
                // The map opened on index 50, so landing on 51 proves that the tap was taken.
                // Stage 52 is still locked at this progress, yet it can be selected.
                Assert.Equal(51, app.CampaignMap.campaignSelection);
                Assert.Equal(start, app.CampaignMap.campaignScroll);
                break;
            case "drag":
                // 15 units becomes a drag: the map follows the finger and the stage under it is not tapped
                cy = CardY(app, 51);
                h.Step(Frame, Down(app, CardX(51), cy));
                h.Step(Frame, Move(app, CardX(51), cy - 15f));
                Assert.True(app.CampaignMap.campaignDragging);
                // The full 215 units from the press point count, including the first 15 that
                // turned the press into a drag, so the map does not lag behind the finger by the
                // threshold.
                h.Step(Frame, Move(app, CardX(51), cy - 215f));
                Assert.Equal(start + 215f, app.CampaignMap.campaignScroll, 0.01f);
                // During a drag the target moves together with the scroll; a stale target would
                // make the map ease away from the finger.
                Assert.Equal(app.CampaignMap.campaignScroll, app.CampaignMap.campaignScrollTarget);
                h.Step(0.2f, Up(app, CardX(51), cy - 215f));
                // The press began on card 51, but a release that ends a drag must leave the
                // frontier selected.
                Assert.Equal(50, app.CampaignMap.campaignSelection);
                break;
            case "fling":
                // a quick 200-unit swipe would throw the map 0.18 x 6600 units: it is held to 510
                h.Step(Frame, Down(app, x, y));
                h.Step(Frame, Move(app, x, y - 200f));
                // Above 3000 the limit is sure to apply: 0.18 x 3000 is already 540, more than the
                // 510 allowed.
                Assert.True(app.CampaignMap.campaignScrollVelocity > 3000f);
                h.Step(Frame, Up(app, x, y - 200f));
                Assert.Equal(start + 200f + 510f, app.CampaignMap.campaignScrollTarget, 0.01f);
                // The release sets a target 710 units from the start, and one frame covers part of
                // the way. The upper bound of 709 fails if the map jumps straight to the target.
                Assert.InRange(app.CampaignMap.campaignScroll, start + 200f, start + 709f);
                break;
            // The same swipe as the fling, but the finger rests for 0.09 s before it lifts. That
            // pause cancels the throw, so scroll and target both stay at the dragged 200 units.
            case "late release":
                h.Step(Frame, Down(app, x, y));
                h.Step(Frame, Move(app, x, y - 200f));
                h.Step(0.09f);
                h.Step(Frame, Up(app, x, y - 200f));
                Assert.Equal(start + 200f, app.CampaignMap.campaignScrollTarget, 0.01f);
                Assert.Equal(start + 200f, app.CampaignMap.campaignScroll, 0.01f);
                break;
            // The fling gesture again, with no throw added on release: the target stays at the
            // dragged 200 units.
            case "reduced motion":
                app.run.ReducedMotion = true;
                h.Step(Frame, Down(app, x, y));
                h.Step(Frame, Move(app, x, y - 200f));
                h.Step(Frame, Up(app, x, y - 200f));
                Assert.Equal(start + 200f, app.CampaignMap.campaignScrollTarget, 0.01f);
                // and a key moves the map in one step, without easing
                h.Press(Key.Down);
                // 200 units from the drag plus 257 for one press of Down, reached at once where
                // the easing case needs many frames.
                Assert.Equal(start + 457f, app.CampaignMap.campaignScroll, 0.01f);
                break;
            case "top bound":
                app.CampaignMap.SelectCampaignStage(0);
                h.Step();
                Assert.Equal(0f, app.CampaignMap.campaignScroll);
                // Dragging down by 500 units would pull the map to before its beginning, so the
                // scroll has to stay at 0.
                h.Step(Frame, Down(app, x, 400f));
                h.Step(Frame, Move(app, x, 900f));
                h.Step(0.2f, Up(app, x, 900f));
                Assert.Equal(0f, app.CampaignMap.campaignScroll);
                break;
            case "bottom bound":
                // the last stage's node lies below the end of the map: the view stops at the end
                app.CampaignMap.SelectCampaignStage(VisibleCampaignLevels(50) - 1);
                h.Step();
                Assert.Equal(m, app.CampaignMap.campaignScroll);
                // An upward swipe at the end of the map, released quickly enough to throw it. The
                // target is checked along with the scroll, because a target past the end would
                // pull the map out of range on later frames.
                h.Step(Frame, Down(app, x, y));
                h.Step(Frame, Move(app, x, y - 600f));
                h.Step(Frame, Up(app, x, y - 600f));
                Assert.Equal(m, app.CampaignMap.campaignScroll);
                Assert.Equal(m, app.CampaignMap.campaignScrollTarget);
                break;
            case "wheel":
                // A scroll event carries its own position, and the Move in the same step puts the
                // pointer there as well, so the map sees the wheel over its own area.
                var p = Pixel(app, x, y);
                // two notches toward the player: 53 units each, later stages
                h.Step(Frame, Move(app, x, y), new InputEvent(InputEventKind.Scroll, p.X, p.Y, ScrollY: -2f));
                Assert.Equal(start + 106f, app.CampaignMap.campaignScrollTarget, 0.01f);
                // over the header the wheel does nothing
                p = Pixel(app, x, 60f);
                // The opposite direction is used here: five notches taken by the map would move
                // the target back by 265 units, so an unchanged 106 shows that they were ignored.
                h.Step(Frame, Move(app, x, 60f), new InputEvent(InputEventKind.Scroll, p.X, p.Y, ScrollY: 5f));
                Assert.Equal(start + 106f, app.CampaignMap.campaignScrollTarget, 0.01f);
                break;
            // Targets are compared here, since the scroll itself is still easing between presses.
            // Down and Up cancel out at 257 each and the Right and Left pair adds nothing, which
            // leaves the PageUp of 0.8 viewport.
            case "keys":
                h.Press(Key.Down);
                Assert.Equal(start + 257f, app.CampaignMap.campaignScrollTarget, 0.01f);
                h.Press(Key.PageUp);
                Assert.Equal(start + 257f - 0.8f * Viewport(app), app.CampaignMap.campaignScrollTarget, 0.01f);
                h.Press(Key.Right);
                h.Press(Key.Left);
                h.Press(Key.Up);
                Assert.Equal(start - 0.8f * Viewport(app), app.CampaignMap.campaignScrollTarget, 0.01f);
                break;
            case "easing":
                // A step of 0.1 s is eased as if it were 0.05 s, which stops a slow frame from
                // making the map leap. The factor is about 0.528, so some 136 of the 257 units are
                // covered; uncapped, it would be about 200.
                h.Step(0.1f, new InputEvent(InputEventKind.KeyDown, Key: Key.Down));
                // past 0.05 s a frame eases by 1 - e^-0.75 of the way
                Assert.Equal(start + 257f * (1f - MathF.Exp(-0.75f)), app.CampaignMap.campaignScroll, 0.05f);
                h.Step(Frame, new InputEvent(InputEventKind.KeyUp, Key: Key.Down));
                // Two seconds of frames are ample for the remaining 121 units. The exact
                // comparison that follows depends on the final snap, because exponential easing
                // alone only approaches the target.
                for (int i = 0; i < 120; i++) h.Step(Frame);
                // within 0.3 units it snaps
                Assert.Equal(start + 257f, app.CampaignMap.campaignScroll);
                break;
        }
    }

    /// <summary>
    /// Chapters hold ten stages each. Choosing one selects its frontier stage if it has one and its
    /// first stage otherwise, and moves the scroll there without easing, which is why exact
    /// positions can be checked right after the tap.
    /// </summary>
    [Fact]
    public void ChapterPickerRevealsTheChosenChapter()
    {
        using var h = OnMap(23);
        var app = h.App;
        // the picker area opens the list: chapters 1 to 4 (38 stages visible), the last "31–38"
        Tap(h, 770f, 70f);
        Assert.True(app.CampaignMap.campaignPicker);
        // The last range is cut to the visible stages, 31 to 38 and not 31 to 40. The next check
        // counts labels with an en dash, one for each chapter row.
        Assert.Contains("31–38", Texts(h));
        Assert.Equal(4, Texts(h).Count(t => t.Contains('–')));
        // The list is centred vertically and grows by 89 units per chapter: 89 x 4 + 156 = 512.
        // Rows begin 113 below its top, and 36 more reaches into a row.
        float height = app.CampaignMap.CampaignReferenceCanvasHeight, top = (height - (89f * 4 + 156f)) / 2f;
        // chapter 1 holds no frontier: its first stage is selected and brought into view
        Tap(h, 470f, top + 113f + 36f);
        Assert.False(app.CampaignMap.campaignPicker);
        Assert.Equal(0, app.CampaignMap.campaignSelection);
        Assert.Equal(0f, app.CampaignMap.campaignScroll);
        // chapter 3 holds the frontier, stage 24
        Tap(h, 770f, 70f);
        Tap(h, 470f, top + 113f + 89f * 2 + 36f);
        Assert.Equal(23, app.CampaignMap.campaignSelection);
        Assert.Equal(CampaignNodeHeight(23) - 720f, app.CampaignMap.campaignScroll);
    }

    // ---- what a stage shows --------------------------------------------------------------------

    public static TheoryData<string, int, int, string, string> NodeStates() => new()
    {
        // state, stored progress, selected stage, card line, action
        { "locked", 3, 6, "Poziom 6", "Ukończ poprzednią lokację" },
        { "unlocked", 3, 4, "Poziom 4", "Rozegraj etap" },
        { "completed", 3, 2, "Poziom 2", "Powtórz etap" },
        { "gold", 9, 10, "Poziom 10 · Finał", "Rozegraj etap" },
        { "hard", 3, 1, "Poziom 1", "Rozegraj etap" },
        { "verified", 3, 5, "Poziom 5", "Powtórz etap" },
        { "skipped", 3, 4, "Zaliczony przepustką", "Rozegraj etap" },
    };

    /// <summary>
    /// The table gives stage numbers from 1, hence the stage - 1 on selection. Card line and action
    /// are checked for every state; the switch adds what is particular to some of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(NodeStates))]
    public void EachStageStateShowsOnItsCardAndActionBar(string state, int progress, int stage, string line, string action)
    {
        using var h = OnMap(progress, hard: state == "hard", arrange: app =>
        {
            // Progress of 3 alone would leave stage 5 locked. Marking 4 and 5 as verified makes it
            // replayable, and the count expected below is then 5.
            if (state == "verified") { app.VerifiedCampaignStages.Add(4); app.VerifiedCampaignStages.Add(5); }
            // A skipped stage names the pass on its card but still offers a first play, not a
            // repeat.
            if (state == "skipped") app.profile.SetCampaignSkippedLevels([4]);
        });
        var app = h.App;
        app.CampaignMap.SelectCampaignStage(stage - 1);
        h.Step();
        var texts = Texts(h).ToList();
        Assert.Contains(line, texts);
        Assert.Contains(action, texts);
        switch (state)
        {
            case "gold":
                Assert.Contains("Nagroda · 25 monet", texts);
                break;
            // Three stages are done in the normal campaign, yet hard mode shows 0 and offers stage
            // 1 as unplayed: the two modes keep separate progress.
            case "hard":
                // one button, the hard count and no ranking
                Assert.Contains("+25 monet · +5 kryształów", texts);
                Assert.Contains("Kampania Hard", texts);
                Assert.DoesNotContain("Ranking", texts);
                Assert.DoesNotContain("Ranking etapu", texts);
                Assert.Contains("0", texts);
                break;
            case "verified":
                Assert.Contains("5", texts);
                break;
            case "unlocked":
                Assert.Contains("3", texts);
                Assert.Contains(" / 100 lokacji", texts);
                Assert.Contains("Ranking etapu", texts);
                // the pass only shows with passes left
                Assert.DoesNotContain("Przepustka", texts);
                break;
        }
    }

    [Fact]
    public void ThePassIsOfferedOnTheFrontierOnlyAndStageHundredSaysItIsPassed()
    {
        // With 99 stages done the frontier is stage 100, the last one. The pass comes from a
        // claimed online reward, granted before the map opens.
        using var h = OnMap(99, arrange: app => app.profile.ClaimOnlineRewards(
            [new TarvelOnline.RewardGrant { id = "test-pass", kind = "pass", amount = 1 }], new()));
        var app = h.App;
        Assert.Equal(99, app.CampaignMap.campaignSelection);
        Assert.Contains("Przepustka", Texts(h));
        // Extra canvas height beyond the reference layout. Controls at the bottom move down by
        // this amount, so their reference y needs it added on tall screens.
        float e = app.CampaignMap.CampaignReferenceCanvasHeight - CampaignReferenceHeight;
        Tap(h, 370f, e + 1560f);
        // Holds a stage number, not an index; 0 means that no skip dialog is open, as checked
        // after Escape.
        Assert.Equal(100, app.CampaignMap.campaignSkipLevel);
        h.Step();
        Assert.Contains("Zaliczysz ten etap przepustką. Późniejsze rozegranie daje wynik i nagrody.", Texts(h));
        Assert.Contains("Etap 100 · Księżyc", Texts(h));
        // under the dialog the map takes no press; Escape closes it
        Tap(h, 700f, e + 1560f);
        Assert.Equal(View.Campaign, app.view);
        h.Press(Key.Escape);
        Assert.Equal(0, app.CampaignMap.campaignSkipLevel);
        // Escape left the pass unspent, so its absence on stage 98 comes from the stage being
        // finished, not from having no passes.
        app.CampaignMap.SelectCampaignStage(97);
        h.Step();
        Assert.DoesNotContain("Przepustka", Texts(h));
    }

    // ---- starting ------------------------------------------------------------------------------

    [Fact]
    public void HomeOpensTheMapAndAnUnlockedStageStartsWhileALockedOneDoesNot()
    {
        // OnMap is not used because the way in from Home is part of the test. No progress is
        // stored, so stage 1 is the frontier and stage 3 is locked.
        using var h = new AppHarness(prepare: p => p.Preferences.SetInt(TrainingPreferenceKey, 1));
        h.PassStartup();
        var app = h.App;
        HomeTap(h, 200f, app.Home.HomeDockTop + 30f);
        Assert.Equal(View.Campaign, app.view);
        Assert.Equal(0, app.CampaignMap.campaignSelection);
        h.Step();

        // stage 3 is locked: selecting it and pressing the action starts nothing
        Tap(h, CardX(2), CardY(app, 2));
        Assert.Equal(2, app.CampaignMap.campaignSelection);
        float e = app.CampaignMap.CampaignReferenceCanvasHeight - CampaignReferenceHeight;
        // The same point starts stage 1 further down, so nothing happening here is due to the lock
        // and not to a missed button.
        Tap(h, 600f, e + 1560f);
        Assert.Equal(View.Campaign, app.view);
        Assert.Null(app.campaignLocation);

        Tap(h, CardX(0), CardY(app, 0));
        Assert.Equal(0, app.CampaignMap.campaignSelection);
        Tap(h, 600f, e + 1560f);
        Assert.Equal(1, app.campaignLocation?.Number);
        Assert.Equal(View.Playing, app.view);
        // Starting a stage empties the scenery cache, so the map's pictures are not held during
        // play.
        Assert.Empty(app.CampaignMap.campaignScenery);
    }

    [Fact]
    public void TheModeTabsSwitchToTheHardFrontierAndTheBackAreaLeavesInSteps()
    {
        using var h = OnMap(12, arrange: app =>
        {
            // Hard progress is read from the claimed hard rewards, not from the stored campaign
            // progress. Three claims put the hard frontier at index 3, while the normal one stays
            // at 12.
            for (int stage = 1; stage <= 3; stage++)
                app.profile.ClaimReward(HardCampaignRewardKey(stage), TarvelCampaignCatalog.HardRewardCoins, TarvelCampaignCatalog.HardRewardCrystals);
        });
        var app = h.App;
        Assert.Equal(12, app.CampaignMap.campaignSelection);
        // Top edge of the mode tabs, in map units; 37 below it falls inside them.
        float f = app.CampaignMap.CampaignReferenceCanvasHeight - 177f - CampaignModeTabsHeight;
        Tap(h, 690f, f + 37f);
        Assert.True(app.CampaignMap.campaignMapHard);
        Assert.Equal(3, app.CampaignMap.campaignSelection);
        Assert.Equal(CampaignNodeHeight(3) - 720f, app.CampaignMap.campaignScroll);
        // -1 stands for no stage ranking, as hard mode has none.
        Assert.Equal(-1, app.CampaignMap.campaignRankingSelection);
        Tap(h, 250f, f + 37f);
        Assert.False(app.CampaignMap.campaignMapHard);
        Assert.Equal(12, app.CampaignMap.campaignSelection);

        // back closes the picker first, then leaves for Home
        Tap(h, 770f, 70f);
        Assert.True(app.CampaignMap.campaignPicker);
        // The same back area is tapped twice: the first tap is used up by the open picker, the
        // second leaves the map.
        Tap(h, 80f, 70f);
        Assert.False(app.CampaignMap.campaignPicker);
        Assert.Equal(View.Campaign, app.view);
        Tap(h, 80f, 70f);
        Assert.Equal(View.Home, app.view);
    }

    [Fact]
    public void TheRestartDialogGoesBackOrStartsTheStageAfresh()
    {
        using var h = OnMap(0);
        var app = h.App;
        // The dialog is centred on the 400-wide canvas, so its points are in canvas units and
        // tapped with HomeTap. Both buttons are measured down from this top.
        float Top(float height) => (app.layoutHeight - height) / 2f + 13f;
        void Ask()
        {
            // Location and roof are passed straight in, so the dialog can be tested without a
            // saved attempt.
            app.RequestCampaignRestart(TarvelCampaignCatalog.Locations[0], 25, null);
            h.Step();
        }
        Ask();
        Assert.Contains("Masz punkt zapisu na 25. dachu.", Texts(h));
        // the map under the dialog takes no press
        float e = app.CampaignMap.CampaignReferenceCanvasHeight - CampaignReferenceHeight;
        // Without the dialog this tap would start stage 1; a null location shows that the dialog
        // blocks it.
        Tap(h, 600f, e + 1560f);
        Assert.Null(app.campaignLocation);
        HomeTap(h, 200f, Top(203f) + 80f + 22f);
        Assert.Null(app.CampaignRestart.campaignRestartLocation);
        Assert.Equal(View.Campaign, app.view);

        Ask();
        // The lower button closes the dialog and starts the stage, whereas the upper one closed it
        // and stayed on the map.
        HomeTap(h, 200f, Top(203f) + 132f + 18f);
        Assert.Null(app.CampaignRestart.campaignRestartLocation);
        Assert.Equal(1, app.campaignLocation?.Number);
        Assert.Equal(View.Playing, app.view);
    }

    [Fact]
    public void ASavedCheckpointOffersTheResumeAndAFreshStartThatAsksFirst()
    {
        // The attempt is recorded with 120 and the map offers roof 100, so a resume begins at a
        // checkpoint below the recorded figure. Nineteen stages done make stage 20 the one
        // selected on opening.
        using var h = OnMap(19, arrange: app => app.RecordCampaignBestAttempt(20, TarvelCampaignCatalog.RulesVersion, 12345, 120, "A"));
        var app = h.App;
        Assert.Equal(19, app.CampaignMap.campaignSelection);
        var texts = Texts(h).ToList();
        Assert.Contains("Wznów od 100. dachu", texts);
        Assert.Contains("Od początku", texts);
        float e = app.CampaignMap.CampaignReferenceCanvasHeight - CampaignReferenceHeight;
        // Starting from the beginning would give up the checkpoint, so this button opens the
        // restart dialog, filled with stage 20 and roof 100, instead of starting play.
        Tap(h, 593f, e + 1349f);
        Assert.Equal(20, app.CampaignRestart.campaignRestartLocation?.Number);
        Assert.Equal(100, app.CampaignRestart.campaignRestartCheckpoint);
        Assert.Null(app.CampaignRestart.campaignRestartRoute);
        h.Step();
        Assert.Contains("Masz punkt zapisu na 100. dachu.", Texts(h));
    }

    [Fact]
    public void TheRankingsOpenFromTheHeaderAndTheActionBar()
    {
        using var h = OnMap(4);
        var app = h.App;
        Tap(h, 540f, 74f);
        Assert.Equal(View.Online, app.view);
        Assert.Equal(CampaignTab, app.OnlineScreen.onlineTab);
        app.OpenCampaign(false);
        h.Step();
        float e = app.CampaignMap.CampaignReferenceCanvasHeight - CampaignReferenceHeight;
        // The action bar opens the ranking of the selected stage, index 4, which the competition
        // screen holds as level 5; the header button above leads to the general campaign tab.
        Tap(h, 143f, e + 1561f);
        Assert.Equal(View.Competition, app.view);
        Assert.Equal(5, app.CompetitionScreen.competitionLevel);
        // back from the stage ranking returns to the map on that stage
        app.CampaignMap.SelectCampaignStage(0);
        h.Press(Key.Escape);
        Assert.Equal(View.Campaign, app.view);
        Assert.Equal(4, app.CampaignMap.campaignSelection);
    }

    /// <summary>A tap at a point of the 400-wide canvas (the dialogs are drawn there).</summary>
    static void HomeTap(AppHarness h, float x, float y)
    {
        // Unlike Pixel, this applies app.scale alone, because the point is already in canvas
        // units.
        var app = h.App;
        float px = app.originX + x * app.scale, py = app.originY + y * app.scale;
        h.Step(Frame, new InputEvent(InputEventKind.PointerDown, px, py, 0), new InputEvent(InputEventKind.PointerUp, px, py, 0));
    }

    /// <summary>
    /// The scenery cache maps stage indexes to pictures. A null value records a picture that was
    /// asked for and not found, and the key that remains marks it as already requested.
    /// </summary>
    [Fact]
    public void MissingDioramasAreAskedForOnceAndOnlyNearTheView()
    {
        using var h = OnMap(50);
        var app = h.App;
        int[] near = app.CampaignMap.campaignScenery.Keys.Order().ToArray();
        Assert.NotEmpty(near);
        Assert.All(app.CampaignMap.campaignScenery.Values, Assert.Null);
        app.CampaignMap.SelectCampaignStage(10);
        h.Step();
        // Moving from index 50 to 10 has to drop the distant entries as well as add near ones, or
        // the cache would grow as the player scrolls.
        Assert.DoesNotContain(app.CampaignMap.campaignScenery.Keys, k => k > 20);
        Assert.Contains(10, app.CampaignMap.campaignScenery.Keys);
        app.ReleaseCampaignScenery();
        Assert.Empty(app.CampaignMap.campaignScenery);
    }
}
