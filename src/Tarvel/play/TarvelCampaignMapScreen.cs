/*
 * Shows the campaign's stages as a scrolling map and turns input on it into a selection, a round,
 * a ranking, a restart question or a stage pass request. Each GUI event enters at Draw: scroll
 * input is read, a repaint eases the scroll, then come the header, the stages in view, and either
 * the picker or the tabs with the action bar. The pass or restart dialog follows on top, outside
 * the map's scaling. The selection, the scroll position and its target are shared by all these
 * steps. ShowCampaign has to set mode and stage before Enter, which scrolls to the stage already
 * selected.
 */
using System.Globalization;
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;

namespace Tarvel.Play;

// The campaign map: the stages as one tall illustrated map in a 941-wide reference space, scrolled by
// drag, fling, wheel and keys; the header with the chapter picker, the Standard/Hard tabs, the action
// bar, and the stage pass dialog (the restart dialog is the campaign's: it also shows over a round).
// Map y grows downward; a point at map y is drawn at y - campaignScroll. The map reads the campaign
// and starts its rounds through the campaign service, and draws with the widget kit.
internal sealed class TarvelCampaignMapScreen(ITarvelWidgetKit kit, ITarvelCampaign host, Action leave) : TarvelScreen
{
    /// <summary>
    /// How many stages past the unlocked count are shown, locked ones included, so the player sees
    /// what lies ahead.
    /// </summary>
    public const int CampaignLookahead = 15;

    /// <summary>
    /// Stands in when a pass request fails without an error text of its own.
    /// </summary>
    public const string PassCheckConnection = "Sprawdź połączenie i spróbuj ponownie.";

    /// <summary>
    /// With 7 stages unlocked through, 7 + 15 = 22 are shown, or the whole catalogue when it is
    /// shorter than that.
    /// </summary>
    internal static int VisibleCampaignLevels(int completed) => Math.Min(completed + CampaignLookahead, TarvelCampaignCatalog.Count);

    public const float CampaignReferenceWidth = 941f;
    /// <summary>
    /// The height the action bar's positions are written for. The difference between the canvas
    /// height and this one is added to each of them, so the bar follows the bottom edge, upward as
    /// well when the difference is negative.
    /// </summary>
    public const float CampaignReferenceHeight = 1672f;
    /// <summary>
    /// Factor from map units to canvas units, chosen so that 941 units fill the canvas width;
    /// heights use the same factor, so nothing is distorted.
    /// </summary>
    public const float CampaignScale = CanvasWidth / CampaignReferenceWidth;

    /// <summary>
    /// The smallest size drawn on the map: the map is scaled down to the canvas, so the size floor
    /// there is this many of its units.
    /// </summary>
    public const int CampaignTextFloor = 24;
    /// <summary>
    /// Also the required length of the node, scenery and card tables below, since each is indexed
    /// by the stage index modulo this value.
    /// </summary>
    public const int CampaignStagesPerPage = 5;
    /// <summary>
    /// Distance after which the layout repeats. The fifth node lies at 1404 and the sixth at 1275 +
    /// 377 = 1652, a gap of 248, close to the 250 to 261 between nodes inside a segment, so the
    /// seam does not show in the spacing.
    /// </summary>
    public const float CampaignMapSegmentHeight = 1275f;
    public const float CampaignRouteX = 36f;
    public const float CampaignHeaderBottom = 124f;
    public const float CampaignFooterTop = 1495f;
    public const float CampaignModeTabsHeight = 82f;
    /// <summary>
    /// Room taken from the viewport for the button that starts a saved stage over; it has to agree
    /// with that button's position in the action bar.
    /// </summary>
    public const float CampaignRestartHeight = 112f;
    /// <summary>
    /// Further room taken above the restart button while a checkpoint error is shown.
    /// </summary>
    public const float CampaignCheckpointErrorHeight = 88f;
    public const string CampaignArtPath = "CampaignArt/";
    public const string CampaignChromePath = "CampaignChrome/";

    /// <summary>
    /// Node positions inside one segment, measured from the segment's top and in ascending order,
    /// which the search for the first stage in view relies on.
    /// </summary>
    public static readonly float[] CampaignNodeHeights = [377f, 638f, 893f, 1154f, 1404f];

    /// <summary>
    /// Neighbouring rectangles overlap: the first ends at 440 while the second starts at 374, and
    /// the last reaches 1466, past the segment's 1275. Stages are drawn in ascending order, so the
    /// later picture lies on top.
    /// </summary>
    public static readonly Rect[] CampaignSceneryBounds =
    [
        new(60f, 132f, 514f, 308f), new(207f, 374f, 454f, 318f), new(52f, 703f, 556f, 245f),
        new(48f, 943f, 570f, 256f), new(61f, 1199f, 535f, 267f),
    ];

    public static readonly Rect[] CampaignCardBounds =
    [
        new(572f, 255f, 330f, 104f), new(633f, 503f, 274f, 103f), new(612f, 778f, 284f, 98f),
        new(626f, 1011f, 284f, 98f), new(615f, 1263f, 298f, 103f),
    ];

    public static readonly Rect CampaignHeaderArt = new(23f, 22f, 895f, 103f);
    public static readonly Rect CampaignFooterArt = new(17f, 1475f, 909f, 180f);

    public static readonly Color32 CampaignText = Color32.Hex(0xFAF9FF);
    public static readonly Color32 CampaignSubtext = Color32.Hex(0xC2C6DA);
    public static readonly Color32 CampaignGreen = Color32.Hex(0x8BEABE);
    public static readonly Color32 CampaignOrange = Color32.Hex(0xFFC670);
    public static readonly Color32 CampaignRouteOutline = Color32.Hex(0x0F142B);
    public static readonly Color32 CampaignOpenPath = Color32.Hex(0x94F7CB);
    public static readonly Color32 CampaignLockedPath = Color32.Hex(0xB1BFEA);
    static readonly Color32 CampaignMapFill = Color32.Hex(0x171C3A);
    static readonly Color32 CampaignPickerShade = Color32.HexAlpha(0x0A0E21D1);
    internal static readonly Color32 CampaignDialogDim = Color32.HexAlpha(0x090E1EBE);
    /// <summary>
    /// Multiplied into the action picture while the selected stage is locked, so no second picture
    /// is needed.
    /// </summary>
    static readonly GuiColor CampaignLockedTint = new(0.43f, 0.48f, 0.66f, 0.77f);

    static readonly string[] CampaignDioramaPaths = MakeDioramaPaths();

    /// <summary>
    /// Builds each path once, so loading a picture in the middle of a scroll formats no string.
    /// Files are numbered from 1 with three digits: index 0 gives "CampaignArt/Dioramas/001".
    /// </summary>
    static string[] MakeDioramaPaths()
    {
        var paths = new string[TarvelCampaignCatalog.Count];
        for (int i = 0; i < paths.Length; i++)
            paths[i] = CampaignArtPath + "Dioramas/" + (i + 1).ToString("000", CultureInfo.InvariantCulture);
        return paths;
    }

    /// <summary>The map shows the hard stages.</summary>
    internal bool campaignMapHard;
    /// <summary>
    /// Zero-based index into the catalogue, whereas the host's calls take stage numbers counted
    /// from 1; convert with + 1 when passing it on.
    /// </summary>
    internal int campaignSelection;
    /// <summary>
    /// Index of the stage whose ranking was last requested. Setting it to -1, which matches no
    /// stage, makes the next draw in standard mode request again.
    /// </summary>
    internal int campaignRankingSelection = -1;
    internal bool campaignPicker;
    /// <summary>
    /// Stage number, counted from 1, of the open pass dialog; 0 means the dialog is closed.
    /// </summary>
    internal int campaignSkipLevel;
    internal string campaignSkipError = "";
    /// <summary>
    /// The first is true from a press inside the viewport until its release or until something
    /// cancels it; the second becomes true once that press has moved far enough to scroll.
    /// </summary>
    internal bool campaignPointerDown, campaignDragging;
    internal Vector2 campaignPointerStart;
    /// <summary>
    /// The first value is what is drawn, the second is where easing takes it. Velocity is in map
    /// units per second, positive toward later stages, and is built up during a drag to size the
    /// fling.
    /// </summary>
    internal float campaignScroll, campaignScrollTarget, campaignScrollVelocity, campaignLastPointerY;
    /// <summary>
    /// Clock of the last eased repaint and clock of the last pointer sample. They are separate
    /// because input events and repaints arrive at different times.
    /// </summary>
    internal double campaignScrollTime, campaignDragTime;
    /// <summary>
    /// Keyed by stage index. A null value records that no picture was found, which keeps the stage
    /// from being requested again while its entry stays.
    /// </summary>
    internal readonly Dictionary<int, Texture?> campaignScenery = new();
    readonly List<int> campaignSceneryToUnload = new();
    /// <summary>
    /// Outlives the entries of the scenery cache, so a picture found missing is still known to be
    /// missing after its stage has scrolled away and back.
    /// </summary>
    readonly bool[] campaignDioramaAbsent = new bool[TarvelCampaignCatalog.Count];
    internal bool campaignChromeLoaded;
    /// <summary>
    /// Any of these may stay null; the drawing code then uses a panel, a plain fill or a drawn mark
    /// in its place.
    /// </summary>
    internal Texture? campaignBackdrop, campaignHeader, campaignCard, campaignSelectedCard, campaignAction, campaignLock, campaignCheck;

    // ---- geometry ------------------------------------------------------------------------------

    internal static float CampaignStageOffset(int index) => CampaignMapSegmentHeight * (index / CampaignStagesPerPage);

    /// <summary>
    /// Index 7 is slot 2 of the second segment: 1275 + 893 = 2168. The index must not be negative,
    /// or the remainder would fall outside the table.
    /// </summary>
    internal static float CampaignNodeHeight(int index) => CampaignStageOffset(index) + CampaignNodeHeights[index % CampaignStagesPerPage];

    internal static Rect CampaignRouteNodeBounds(float y, float radius) => new(CampaignRouteX - radius, y - radius, 2f * radius, 2f * radius);

    /// <summary>
    /// Puts the bottom of the last visible picture 46 units above the viewport's lower edge. With
    /// 15 stages the last is index 14: 2550 + 1466 + 46 - 124 = 3938, and a viewport of 1200 leaves
    /// a limit of 2738. Content shorter than the viewport gives 0.
    /// </summary>
    internal static float CampaignMaximumScroll(float viewportHeight, int visible)
    {
        // Treats a count of 0 as 1, so the tables are not indexed with -1.
        int last = Math.Max(visible, 1) - 1;
        var scenery = CampaignSceneryBounds[last % CampaignStagesPerPage];
        return MathF.Max(0f, CampaignStageOffset(last) + scenery.YMax + 46f - CampaignHeaderBottom - viewportHeight);
    }

    /// <summary>The reference height of the canvas: the map is 941 wide whatever the canvas height.</summary>
    internal float CampaignReferenceCanvasHeight => kit.LayoutHeight / CampaignScale;

    public override View View => View.Campaign;

    // ---- opening and leaving -------------------------------------------------------------------

    /// <summary>Sets the mode the map opens in and its stage: the given one, else the frontier of that mode.</summary>
    internal void ShowCampaign(bool hard, int? stage)
    {
        // Written before the unlocked count is read, in the same order as the mode tabs do it, so
        // a count that depends on the mode belongs to the new one.
        campaignMapHard = hard;
        // The unlocked count doubles as the index of the frontier stage: 6 stages through means
        // index 6, which is stage 7. Once the whole catalogue is through, the cap keeps the last
        // stage selected.
        campaignSelection = stage ?? Math.Min(host.CampaignMapUnlockedThrough, TarvelCampaignCatalog.Count - 1);
    }

    /// <summary>Opens on the stage chosen, with the picker and the pass dialog closed.</summary>
    public override void Enter()
    {
        RevealCampaignSelection();
        campaignPicker = false;
        // Forces a fresh ranking request on each entry, even when the same stage is still
        // selected.
        campaignRankingSelection = -1;
        campaignSkipLevel = 0;
        campaignPointerDown = false;
        campaignSkipError = "";
    }

    public override void Draw() => DrawCampaign();

    /// <summary>Selects a stage and scrolls to it at once.</summary>
    internal void SelectCampaignStage(int index)
    {
        // No range check is made here: the index must be 0 or more, and one past the visible
        // stages is brought back at the next draw of the map.
        campaignSelection = index;
        RevealCampaignSelection();
    }

    /// <summary>Scrolls to the selected stage at once.</summary>
    internal void RevealCampaignSelection()
    {
        // Places the node 720 units below the canvas top: a node at 2168 gives a scroll of 1448,
        // and the first, at 377, gives 0. The upper limit needs the viewport height, which is not
        // known here, so the next repaint applies it.
        campaignScroll = campaignScrollTarget = MathF.Max(0f, CampaignNodeHeight(campaignSelection) - 720f);
        // Speed and press are dropped too; otherwise a drag still under way would pull the map off
        // the stage just revealed.
        campaignScrollVelocity = 0f;
        campaignPointerDown = false;
        campaignDragging = false;
    }

    /// <summary>
    /// The back action: closes the restart dialog, else the pass dialog (unless its request runs),
    /// else the picker, else leaves for Home.
    /// </summary>
    public override bool Back()
    {
        // Asked first because this dialog is the one drawn on top when both dialogs are open. True
        // tells the caller that the action has been used up.
        if (host.CloseCampaignRestart())
            return true;
        campaignPointerDown = false;
        if (campaignSkipLevel != 0)
        {
            // While the request runs the dialog stays open, yet the action still counts as
            // handled, so the player cannot leave the map by pressing back again.
            if (!host.CampaignSkipPending)
                campaignSkipLevel = 0;
        }
        else if (campaignPicker)
            campaignPicker = false;
        else
            return false;
        return true;
    }

    public override void Leave() => campaignPointerDown = false;

    /// <summary>The pass dialog's stage is passed now: the dialog closes on the stage after it.</summary>
    internal void CloseCampaignSkipWhenPassed()
    {
        int stage = campaignSkipLevel;
        // The range test also covers the closed dialog, whose level is 0, so this may be called at
        // any time.
        if (stage >= 1 && stage <= TarvelCampaignCatalog.Count && host.Profile.IsCampaignLevelPassed(stage))
        {
            campaignSkipLevel = 0;
            // A stage number used as an index points at the following stage: passing stage 8
            // selects index 8, which is stage 9. The last stage has no successor, so the cap
            // selects the stage itself.
            campaignSelection = Math.Min(stage, TarvelCampaignCatalog.Count - 1);
            campaignSkipError = "";
        }
    }

    /// <summary>The pass dialog's error line.</summary>
    internal void ShowCampaignSkipError(string? error) =>
        campaignSkipError = string.IsNullOrEmpty(error) ? PassCheckConnection : error;

    // ---- one GUI event -------------------------------------------------------------------------

    /// <summary>The map, then the open dialog; the map takes no press while a dialog is open.</summary>
    internal void DrawCampaign()
    {
        var gui = kit.Gui;
        // Holds for either dialog. The picker is left out because it is drawn as part of the map
        // and needs the map's presses.
        bool modal = campaignSkipLevel != 0 || host.CampaignRestartAsked;
        bool enabled = gui.Enabled;
        // Controls are disabled for input events but not for repaints, so the map refuses presses
        // while it is still painted in its enabled state under the dialog.
        if (modal && gui.Current.Type != GuiEventType.Repaint)
            gui.Enabled = false;
        try { DrawCampaignMap(); }
        finally { gui.Enabled = enabled; }
        // A press handled in the map may have opened another screen; a dialog drawn after that
        // would appear over the wrong one.
        if (host.View != View.Campaign)
            return;
        if (host.CampaignRestartAsked)
            host.DrawCampaignRestartConfirmation();
        else if (campaignSkipLevel != 0)
            DrawCampaignSkipConfirmation();
    }

    internal void DrawCampaignMap()
    {
        var gui = kit.Gui;
        var savedTransform = gui.Transform;
        // From here on rectangles and pointer positions are in the 941-wide space. The saved
        // transform is put back in the finally block, which the early return after the header
        // depends on.
        gui.MultiplyTransform(Affine2D.Scaling(CampaignScale));
        try
        {
            float height = CampaignReferenceCanvasHeight;
            int u = host.CampaignMapUnlockedThrough;
            int visible = VisibleCampaignLevels(u);
            // The selection can lie past the visible stages, for instance when it was given from
            // outside, and it indexes the catalogue just below.
            campaignSelection = Math.Clamp(campaignSelection, 0, visible - 1);
            // Kept to notice a stage tap later in this same event.
            int selection = campaignSelection;
            var location = TarvelCampaignCatalog.Locations[selection];
            // Top of the mode tabs, with 177 units left below them for the action bar. At the
            // reference height this is 1672 - 177 - 82 = 1413.
            float f = height - 177f - CampaignModeTabsHeight;
            int savedFloor = CampaignMapSavedFloor(location, u);
            // At the reference height the viewport is 1413 - 124 = 1289 units high, 1177 when a
            // checkpoint can be resumed, and 1089 when an error line is shown as well.
            float viewport = f - CampaignViewportLoss(savedFloor) - CampaignHeaderBottom;
            var map = new Rect(0f, CampaignHeaderBottom, CampaignReferenceWidth, viewport);

            // Scroll input reads the event directly and does not look at the enabled flag, so it
            // has to be kept from open dialogs here. It comes before drawing, so a drag is visible
            // to everything later in the event.
            if (!campaignPicker && campaignSkipLevel == 0 && !host.CampaignRestartAsked)
                CampaignMapInput(map, visible);
            // Sends one request per change of selection instead of one per frame. Hard mode sends
            // none.
            if (!campaignMapHard && campaignSelection != campaignRankingSelection)
            {
                campaignRankingSelection = campaignSelection;
                host.RequestCampaignLevelRanking(campaignSelection + 1);
            }
            if (kit.IsRepaint)
            {
                UpdateCampaignScroll(viewport, visible);
                var full = new Rect(0f, 0f, CampaignReferenceWidth, height);
                if (campaignBackdrop is { } backdrop) gui.DrawTexture(full, backdrop);
                else kit.Fill(full, CampaignMapFill);
            }

            int completed = campaignMapHard ? host.HardCampaignCompletedCount : host.CampaignCompletedCount;
            // A header press may have left the screen or opened the picker, which makes the values
            // worked out above stale, so the rest of this event is skipped.
            if (DrawCampaignHeader(completed))
                return;
            DrawScrollableCampaignMap(map, visible, u);

            // The picker takes the place of the tabs and the action bar. When a tab has just
            // changed the mode, the bar is skipped for this event, because the location and the
            // unlocked count still belong to the old mode.
            if (campaignPicker)
                DrawCampaignPicker(height, u, visible);
            else if (!DrawCampaignModeTabs(f))
            {
                // A tap in the map has moved the selection since the location was read. Without
                // this refresh the action bar would act on the stage selected before.
                if (campaignSelection != selection)
                {
                    location = TarvelCampaignCatalog.Locations[campaignSelection];
                    savedFloor = CampaignMapSavedFloor(location, u);
                }
                DrawCampaignAction(location, u, height - CampaignReferenceHeight, savedFloor);
            }
        }
        finally { gui.Transform = savedTransform; }
    }

    /// <summary>The saved checkpoint the action bar offers: standard mode, picker closed, the stage open.</summary>
    int CampaignMapSavedFloor(TarvelLocation location, int unlockedThrough) =>
        !campaignMapHard && !campaignPicker && location.Number <= unlockedThrough + 1 ? host.SavedCampaignCheckpointFloor(location) : 0;

    /// <summary>
    /// The room given up matches what the action bar draws above the tabs: 0 without a checkpoint,
    /// 112 for the restart button, and 112 + 88 = 200 with an error line.
    /// </summary>
    float CampaignViewportLoss(int savedFloor)
    {
        if (savedFloor <= 0) return 0f;
        return string.IsNullOrEmpty(host.CampaignCheckpointError) ? CampaignRestartHeight : CampaignRestartHeight + CampaignCheckpointErrorHeight;
    }

    // ---- scrolling -----------------------------------------------------------------------------

    /// <summary>Press, drag, fling, wheel and key scrolling of the viewport (left button only).</summary>
    internal void CampaignMapInput(Rect map, int visible)
    {
        var gui = kit.Gui;
        var e = gui.Current;
        float m = CampaignMaximumScroll(map.Height, visible);
        switch (e.Type)
        {
            case GuiEventType.MouseDown:
            {
                if (e.Button != 0) return;
                var p = e.MousePosition;
                // A press on the header or the footer also ends an earlier press, so a later drag
                // does not scroll from an old start point.
                if (!map.Contains(p.X, p.Y))
                {
                    campaignPointerDown = false;
                    return;
                }
                campaignPointerDown = true;
                campaignPointerStart = p;
                campaignLastPointerY = p.Y;
                campaignDragTime = host.UnscaledTime;
                // Stops a running glide where it is, so the map halts under the finger. The event
                // is not marked as used, because the same press must still reach the stage below
                // it.
                campaignScrollTarget = campaignScroll;
                campaignScrollVelocity = 0f;
                campaignDragging = false;
                return;
            }
            case GuiEventType.MouseDrag:
            {
                if (!campaignPointerDown || e.Button != 0) return;
                var p = e.MousePosition;
                double now = host.UnscaledTime;
                if (!campaignDragging)
                {
                    float dy = MathF.Abs(p.Y - campaignPointerStart.Y), dx = MathF.Abs(p.X - campaignPointerStart.X);
                    // Starts a scroll after more than 14 units of mainly vertical movement: 20
                    // down and 8 across scrolls, 20 down and 25 across does not. Smaller movement
                    // remains a tap.
                    if (dy > 14f && dy > dx)
                    {
                        campaignDragging = true;
                        // the press becomes a drag: no stage tap fires on its release
                        gui.HotControl = 0;
                    }
                    else
                    {
                        // The sample moves along while the press is undecided, so the first
                        // scrolling step covers just the latest movement and the map does not jump
                        // by the threshold distance.
                        campaignDragTime = now;
                        campaignLastPointerY = p.Y;
                        return;
                    }
                }
                // Moving the finger up gives a positive step, which scrolls toward later stages.
                float step = campaignLastPointerY - p.Y;
                float dt = (float)(now - campaignDragTime);
                campaignScroll = Math.Clamp(campaignScroll + step, 0f, m);
                // The target follows the finger; otherwise easing would pull the map back to an
                // old target after the release.
                campaignScrollTarget = campaignScroll;
                // Blends 55 percent of the newest speed into the old one to even out jitter: from
                // rest, 32 units in 0.016 seconds give 2000 × 0.55 = 1100. The lower bound on the
                // time prevents a division by zero when two events share a timestamp.
                campaignScrollVelocity += (step / MathF.Max(dt, 0.016f) - campaignScrollVelocity) * 0.55f;
                e.Use();
                campaignDragTime = now;
                campaignLastPointerY = p.Y;
                return;
            }
            case GuiEventType.MouseUp:
                if (!campaignPointerDown || e.Button != 0) return;
                campaignPointerDown = false;
                // A press that did not become a drag leaves its release unused, so the stage under
                // it can take it as a tap.
                if (!campaignDragging) return;
                campaignDragging = false;
                // Throws the map only if the last movement was less than 0.085 seconds ago, so a
                // finger that came to rest before lifting leaves it in place. A speed of 2000
                // carries it 360 units further; 4000 would give 720 and is cut to 510.
                if (!host.ReducedMotion && host.UnscaledTime - campaignDragTime < 0.085)
                    campaignScrollTarget = Math.Clamp(campaignScroll + Math.Clamp(campaignScrollVelocity * 0.18f, -510f, 510f), 0f, m);
                e.Use();
                return;
            case GuiEventType.KeyDown:
            {
                // An arrow key moves 257 units, about the distance between two stages; a page key
                // moves 80 percent of the viewport, so part of the old view stays visible.
                float move = e.Key switch
                {
                    Key.Down or Key.Right => 257f,
                    Key.Up or Key.Left => -257f,
                    Key.PageDown => 0.8f * map.Height,
                    Key.PageUp => -0.8f * map.Height,
                    _ => 0f,
                };
                if (move == 0f) return;
                // Added to the target and not to the drawn position, so quick repeated presses add
                // up while the map is still gliding.
                campaignScrollTarget = Math.Clamp(campaignScrollTarget + move, 0f, m);
                e.Use();
                return;
            }
            case GuiEventType.ScrollWheel:
            {
                var p = e.MousePosition;
                if (!map.Contains(p.X, p.Y)) return;
                // Moves the target alone, by 53 map units per unit of wheel movement; the repaints
                // that follow do the gliding.
                campaignScrollTarget = Math.Clamp(campaignScrollTarget + 53f * e.ScreenDelta.Y, 0f, m);
                e.Use();
                return;
            }
        }
    }

    /// <summary>Eases the scroll toward its target (repaint only).</summary>
    internal void UpdateCampaignScroll(float viewportHeight, int visible)
    {
        double now = host.UnscaledTime;
        double dt = now - campaignScrollTime;
        campaignScrollTime = now;
        // Share of the remaining distance covered in this frame, independent of the frame rate:
        // about 0.21 after 0.016 seconds. Times above 0.05 seconds count as 0.05, about 0.53, so a
        // stall causes no sudden leap, and a clock that ran backwards moves nothing.
        float k = dt < 0.0 ? 0f : dt <= 0.05 ? 1f - MathF.Exp(-15f * (float)dt) : 1f - MathF.Exp(-0.75f);
        float m = CampaignMaximumScroll(viewportHeight, visible);
        // Both values are clamped again on each repaint because the limit changes with the
        // viewport height and with the number of visible stages.
        campaignScrollTarget = Math.Clamp(campaignScrollTarget, 0f, m);
        campaignScroll = Math.Clamp(campaignScroll, 0f, m);
        // During a drag the finger sets the position, so easing must not add to it.
        if (campaignDragging) return;
        // Ends the approach below 0.3 units, since easing by a share of the distance would by
        // itself come ever closer without arriving.
        if (host.ReducedMotion || MathF.Abs(campaignScrollTarget - campaignScroll) < 0.3f)
            campaignScroll = campaignScrollTarget;
        else
            campaignScroll += (campaignScrollTarget - campaignScroll) * k;
    }

    // ---- the map -------------------------------------------------------------------------------

    /// <summary>The route line and the stages in view, clipped to the viewport.</summary>
    internal void DrawScrollableCampaignMap(Rect map, int visible, int unlockedThrough)
    {
        var gui = kit.Gui;
        // The map position shown at the viewport's top edge. Subtracting it turns map positions
        // into the clip's own coordinates.
        float origin = campaignScroll + CampaignHeaderBottom;
        int first = 0;
        // Skips stages that lie wholly above the view. The lowest part of any stage is a two-line
        // detail panel, at most 92 units below its node (985 - 893 in the third slot), so the
        // allowance of 170 does not drop a stage too early.
        while (first < visible - 1 && CampaignNodeHeight(first) + 170f < origin)
            first++;
        int last = first;
        // Adds stages while their picture starts above the viewport's bottom plus 32 units.
        // Picture tops ascend from stage to stage, so the first failure ends the search.
        while (last + 1 < visible
            && CampaignStageOffset(last + 1) + CampaignSceneryBounds[(last + 1) % CampaignStagesPerPage].Y < origin + map.Height + 32f)
            last++;
        gui.BeginClip(map);
        try
        {
            if (kit.IsRepaint)
            {
                LoadCampaignArt(first, last);
                // Drawn before the stages, so that the nodes lie on top of the line.
                DrawCampaignPath(origin, map.Height, visible, unlockedThrough);
            }
            for (int i = first; i <= last; i++)
                DrawCampaignStage(i, origin, map.Height, unlockedThrough);
        }
        finally { gui.EndClip(); }
    }

    internal void DrawCampaignPath(float origin, float viewportHeight, int visible, int unlockedThrough)
    {
        float start = CampaignNodeHeight(0) - origin, end = CampaignNodeHeight(visible - 1) - origin;
        // The two colours meet at the frontier stage's node, so the line leading to the next
        // playable stage already has the open colour.
        float frontier = CampaignNodeHeight(Math.Min(unlockedThrough, visible - 1)) - origin;
        // The outline is 11 wide and the colours laid over it are 5, which leaves an edge of 3
        // units on each side.
        DrawCampaignPathStroke(start, end, 11f, CampaignRouteOutline, viewportHeight);
        DrawCampaignPathStroke(start, frontier, 5f, CampaignOpenPath, viewportHeight);
        DrawCampaignPathStroke(frontier, end, 5f, CampaignLockedPath, viewportHeight);
    }

    internal void DrawCampaignPathStroke(float from, float to, float width, GuiColor colour, float viewportHeight)
    {
        // Both ends are clamped to the viewport, so a stretch wholly outside collapses to zero
        // length and is not filled. The viewport must be at least 6 units high, because a clamp
        // with its bounds crossed throws.
        float top = Math.Clamp(MathF.Min(from, to), 3f, viewportHeight - 3f);
        float bottom = Math.Clamp(MathF.Max(from, to), 3f, viewportHeight - 3f);
        if (bottom > top)
            kit.Fill(new Rect(CampaignRouteX - width / 2f, top, width, bottom - top), colour);
    }

    internal void DrawCampaignStage(int index, float origin, float viewportHeight, int unlockedThrough)
    {
        int slot = index % CampaignStagesPerPage;
        float b = CampaignStageOffset(index) - origin;
        float node = CampaignNodeHeight(index) - origin;
        var card = Offset(CampaignCardBounds[slot], b);
        if (!campaignPicker)
        {
            // presses reach a stage only inside the viewport, never through the header or the footer
            float top = MathF.Max(0f, MathF.Min(node - 24f, card.Y - 33f));
            // The tappable band covers both the node and the card. In the first slot it runs from
            // 255 - 33 = 222 to 359 + 33 = 392, then to 401 because of the node at 377. The second
            // slot's band starts at 470, so neighbours do not compete for a press.
            float bottom = MathF.Min(viewportHeight, MathF.Max(card.YMax + 33f, node + 24f));
            if (bottom > top && kit.HitButton(new Rect(12f, top, card.XMax - 12f, bottom - top), true))
                campaignSelection = index;
        }
        // The press test above has to run on every event, while everything below is painting.
        if (!kit.IsRepaint) return;
        int number = index + 1;
        var location = TarvelCampaignCatalog.Locations[index];
        bool done = host.HasCompletedCampaignMapStage(number);
        // A pass counts in standard mode alone, and a stage really completed is shown as completed
        // even if a pass was used on it earlier.
        bool passed = !campaignMapHard && !done && host.Profile.IsCampaignLevelPassed(number);
        // With 6 stages unlocked through, stage 7 can be played and stage 8 is the first locked
        // one.
        bool locked = number > unlockedThrough + 1;
        bool selected = index == campaignSelection;
        var scenery = Offset(CampaignSceneryBounds[slot], b);
        // The entry may be missing or hold null; either way the host draws a preview of the
        // location instead.
        if (campaignScenery.TryGetValue(index, out var diorama) && diorama is not null)
            kit.Gui.DrawTexture(scenery, diorama, ScaleMode.ScaleToFit);
        else
            host.DrawCampaignPreview(scenery, location);
        DrawCampaignStageCard(card, location, selected, done, passed, locked);
        if (selected)
            DrawCampaignStageDetails(card, location, done);
        DrawCampaignRouteNode(node, viewportHeight, selected, done, locked);
    }

    static Rect Offset(Rect r, float dy) => new(r.X, r.Y + dy, r.Width, r.Height);

    internal void DrawCampaignStageCard(Rect card, TarvelLocation location, bool selected, bool done, bool passed, bool locked)
    {
        var gui = kit.Gui;
        // The selected card's face grows by 13 units on each side, while its texts keep their
        // places from the unselected card.
        var face = selected ? new Rect(card.X - 13f, card.Y - 13f, card.Width + 26f, card.Height + 26f) : card;
        var picture = selected ? campaignSelectedCard : campaignCard;
        if (picture is not null)
            gui.DrawTexture(face, picture);
        else if (selected)
        {
            // A green shape with a smaller dark one inset by 4 units on top makes the border that
            // marks the selection.
            kit.DrawWorkshopRounded(face, CampaignGreen, 16f);
            kit.DrawWorkshopRounded(new Rect(face.X + 4f, face.Y + 4f, face.Width - 8f, face.Height - 8f), PanelInk, 13f);
        }
        else
            kit.DrawPanel(face);
        bool icon = done || locked;
        if (icon)
            DrawCampaignMark(new Rect(card.X + 20f, card.Y + card.Height / 2f - 23f, 46f, 46f), done);
        // The mark occupies 20 to 66 units from the card's left edge, so text starts at 85 beside
        // it and at 29 without it. On a card 330 wide this leaves 234 or 290 units for the text.
        float a = icon ? 85f : 29f;
        float width = card.Width - a - 11f;

        string name = TarvelLocale.Text(location.Name);
        // The name starts at 32 and shrinks one step at a time down to the floor; just a name too
        // wide even at 24 goes on to the two-line layouts.
        int size = 32;
        while (size > CampaignTextFloor && MeasureCampaign(name, size) > width) size--;
        string? status = passed ? TarvelLocale.Text("Zaliczony przepustką") : null;
        // a status too long for one line at the floor takes the card's lower two lines, the name the
        // top one; else a name too long for one line takes two and the line under it moves down
        bool statusTwoLines = status is not null && MeasureCampaign(status, CampaignTextFloor) > width;
        bool twoLines = !statusTwoLines && MeasureCampaign(name, size) > width;
        if (statusTwoLines)
            kit.LabelRaw(new Rect(card.X + a, card.Y + 3f, width, 38f), kit.FitName(name, width, size, true), size, CampaignText, Anchor.MiddleLeft, true, false);
        else if (twoLines)
            kit.LabelRaw(new Rect(card.X + a, card.Y + 3f, width, 60f), BreakAfterHyphen(name), size, CampaignText, Anchor.MiddleLeft, true, true);
        else
            kit.LabelRaw(new Rect(card.X + a, card.Y + 11f, width, 43f), name, size, CampaignText, Anchor.MiddleLeft, true, false);

        // The lower line starts at 63 instead of 52 under a two-line name, whose box ends at 63,
        // so the two do not touch.
        var second = twoLines ? new Rect(card.X + a, card.Y + 63f, width, 33f) : new Rect(card.X + a, card.Y + 52f, width, 36f);
        if (statusTwoLines)
            kit.LabelRaw(new Rect(card.X + a, card.Y + 39f, width, 60f), status, CampaignTextFloor, Violet, Anchor.MiddleLeft, true, true);
        else if (status is not null)
            kit.LabelRaw(second, status, CampaignTextFloor, Violet, Anchor.MiddleLeft, true, false);
        else
        {
            int lineSize = location.IsSpecial ? CampaignTextFloor : 27;
            string line = CampaignMapText(location.IsSpecial ? MapText.Finale : MapText.Level, location.Number);
            // the finale's line says only that where the level and the word do not fit together
            if (location.IsSpecial && MeasureCampaign(line, lineSize) > width)
                line = TarvelLocale.Text("Finał");
            // The last resort after the shorter wording: the kit fits the text into the width if
            // it is still too long.
            kit.LabelRaw(second, kit.FitName(line, width, lineSize, true), lineSize, location.IsSpecial ? CampaignOrange : CampaignSubtext,
                Anchor.MiddleLeft, true, false);
        }
    }

    /// <summary>
    /// Keyed by the translated name, so entries from different languages can stay side by side and
    /// nothing has to be cleared when the language changes.
    /// </summary>
    readonly Dictionary<string, string> hyphenBreaks = new();

    /// <summary>
    /// A one-word name joined by a hyphen ("Shackleton-Krater") broken after the hyphen, where a
    /// wrapped label breaks only at spaces; made once per name.
    /// </summary>
    string BreakAfterHyphen(string name)
    {
        // A name with a space can wrap by itself, and a hyphen that is missing, first or last
        // gives no useful break; such names come back unchanged.
        int hyphen = name.IndexOf('-');
        if (name.Contains(' ') || hyphen <= 0 || hyphen == name.Length - 1)
            return name;
        if (!hyphenBreaks.TryGetValue(name, out var broken))
            hyphenBreaks[name] = broken = name.Insert(hyphen + 1, "\n");
        return broken;
    }

    /// <summary>
    /// Uses the same weight and single-line setting as the labels it is used for; with a different
    /// style the fitting decisions would not match what is drawn.
    /// </summary>
    float MeasureCampaign(string text, int size) => kit.Gui.LineWidth(kit.LabelStyle(size, CampaignText, Anchor.MiddleLeft, true, false), text);

    internal void DrawCampaignStageDetails(Rect card, TarvelLocation location, bool done)
    {
        // A reward line exists for hard stages and for finales; an ordinary standard stage gets
        // the goal line alone.
        bool second = campaignMapHard || location.IsSpecial;
        float width = card.Width - 24f;
        string reward = !second ? ""
            : campaignMapHard
            ? done ? TarvelLocale.Text("Nagroda odebrana") : CampaignMapText(MapText.HardReward, TarvelCampaignCatalog.HardRewardCoins, TarvelCampaignCatalog.HardRewardCrystals)
            : done ? TarvelLocale.Text("Finał ukończony") : CampaignMapText(MapText.FinaleReward, location.RewardCoins);
        int size = CampaignTextFloor;
        // a reward too long for one line at the floor takes two, and the panel grows by a line
        bool twoLines = second && MeasureCampaign(reward, size) > width;
        // The height follows the number of text lines: 40 for the goal alone, 68 with a one-line
        // reward, 97 when the reward wraps.
        var panel = new Rect(card.X, card.YMax + 12f, card.Width, !second ? 40f : twoLines ? 97f : 68f);
        kit.DrawPanel(panel);
        int goal = location.GoalFloorForRules(TarvelCampaignCatalog.RulesVersion, campaignMapHard);
        int record = 0;
        // A record is shown in standard mode and from floor 1 up. Without a leader, or with one at
        // floor 0, the record stays 0 and the line gives just the goal.
        if (!campaignMapHard && host.CampaignLevelLeader(location.Number) is { floor: > 0 } leader)
            record = leader.floor;
        string first = record > 0 ? CampaignMapText(MapText.GoalRecord, goal, record) : CampaignMapText(MapText.Goal, goal);
        kit.LabelRaw(new Rect(card.X + 12f, panel.Y + 5f, width, 30f), kit.FitName(first, width, CampaignTextFloor, true), CampaignTextFloor, CampaignText,
            Anchor.MiddleCenter, true, false);
        if (!second) return;
        kit.LabelRaw(new Rect(card.X + 12f, panel.Y + 33f, width, twoLines ? 60f : 28f), reward, size, CampaignOrange, Anchor.MiddleCenter, true, twoLines);
    }

    internal void DrawCampaignRouteNode(float y, float viewportHeight, bool selected, bool done, bool locked)
    {
        float r = selected ? 17f : 13f;
        // A node is drawn when it fits entirely inside the viewport, so none appears cut off at
        // the edge: a selected node 10 units from the top, with its radius of 17, is skipped.
        if (y - r < 0f || y + r > viewportHeight) return;
        kit.DrawWorkshopRounded(CampaignRouteNodeBounds(y, r), CampaignRouteOutline, r);
        kit.DrawWorkshopRounded(CampaignRouteNodeBounds(y, r - 3f), locked ? CampaignLockedPath : CampaignOpenPath, r - 3f);
        // An inner dark disc makes the node a ring when it is neither selected nor done. A
        // selected node stays filled, and a done one gets the check instead.
        if (!selected && !done)
            kit.DrawWorkshopRounded(CampaignRouteNodeBounds(y, r - 6f), CampaignRouteOutline, r - 6f);
        if (done)
            DrawCampaignMark(CampaignRouteNodeBounds(y, r - 5f), true);
    }

    /// <summary>The check (done) or lock picture; without it a mark drawn here.</summary>
    void DrawCampaignMark(Rect r, bool check)
    {
        var gui = kit.Gui;
        var picture = check ? campaignCheck : campaignLock;
        if (picture is not null)
        {
            gui.DrawTexture(r, picture, ScaleMode.ScaleToFit);
            return;
        }
        // Every measure of the drawn mark is a share of the shorter side, so the same code serves
        // the large mark on a card and the small one in a node.
        float s = MathF.Min(r.Width, r.Height);
        float cx = r.X + r.Width / 2f, cy = r.Y + r.Height / 2f;
        if (check)
        {
            kit.DrawWorkshopRounded(new Rect(cx - s / 2f, cy - s / 2f, s, s), CampaignGreen, s / 2f);
            float t = MathF.Max(1.5f, s * 0.13f);
            var saved = gui.Transform;
            // the short stroke of the tick, then the long one, each a bar turned about its corner
            gui.RotateAroundPivot(45f, cx - s * 0.06f, cy + s * 0.2f);
            kit.Fill(new Rect(cx - s * 0.06f - s * 0.28f, cy + s * 0.2f - t, s * 0.28f + t / 2f, t), CampaignRouteOutline);
            // The transform is restored between the strokes, so the second one is turned by its
            // own angle and not by both.
            gui.Transform = saved;
            gui.RotateAroundPivot(-45f, cx - s * 0.06f, cy + s * 0.2f);
            kit.Fill(new Rect(cx - s * 0.06f - t / 2f, cy + s * 0.2f - t, s * 0.52f, t), CampaignRouteOutline);
            gui.Transform = saved;
        }
        else
        {
            float w = s * 0.62f, bodyHeight = s * 0.46f, band = MathF.Max(2f, s * 0.11f);
            float bodyTop = cy - s * 0.04f;
            // shackle: a rounded ring over the body
            var ring = new Rect(cx - w * 0.36f, cy - s * 0.42f, w * 0.72f, s * 0.56f);
            kit.DrawWorkshopRounded(ring, CampaignLockedPath, ring.Width / 2f);
            // Hollows out the ring. This inner shape keeps the full height and so reaches below
            // the ring, where the body drawn next covers its end.
            kit.DrawWorkshopRounded(new Rect(ring.X + band, ring.Y + band, ring.Width - 2f * band, ring.Height), PanelInk, (ring.Width - 2f * band) / 2f);
            kit.DrawWorkshopRounded(new Rect(cx - w / 2f, bodyTop, w, bodyHeight), CampaignLockedPath, s * 0.08f);
            kit.DrawWorkshopRounded(new Rect(cx - band / 2f, bodyTop + bodyHeight * 0.3f, band, bodyHeight * 0.4f), PanelInk, band / 2f);
        }
    }

    // ---- header, picker, tabs ------------------------------------------------------------------

    /// <summary>The header; true when it acted and the rest of the map must not be drawn.</summary>
    internal bool DrawCampaignHeader(int completed)
    {
        if (kit.HitButton(new Rect(25f, 24f, 128f, 100f), true))
        {
            // Back first closes whatever is open, such as the picker; the screen is left when
            // there was nothing to close.
            if (!Back())
                leave();
            return true;
        }
        // The picker's shade begins below the header, so this button stays within reach and closes
        // the picker as well as opening it.
        if (kit.HitButton(new Rect(634f, 24f, 283f, 100f), true))
        {
            ToggleCampaignPicker();
            return true;
        }
        if (kit.IsRepaint)
        {
            // The picture serves one language and the standard mode, and no title is written over
            // it. In the other cases the panel branch draws the arrow and the title as labels.
            if (campaignHeader is { } art && TarvelLocale.Selected == 0 && !campaignMapHard)
                kit.Gui.DrawTexture(CampaignHeaderArt, art);
            else
            {
                kit.DrawPanel(CampaignHeaderArt);
                kit.LabelRaw(new Rect(58f, 24f, 65f, 100f), "‹", 69, CampaignText, Anchor.MiddleCenter, false, false);
                if (campaignMapHard)
                    kit.Label(new Rect(195f, 24f, 430f, 100f), "Kampania Hard", 40, CampaignText, Anchor.MiddleLeft, true, false);
                else
                    kit.Label(new Rect(195f, 24f, 257f, 100f), "Kampania", 48, CampaignText, Anchor.MiddleLeft, true, false);
            }
            string number = CampaignMapText(MapText.Number, completed);
            string rest = CampaignMapText(MapText.CountSuffix, TarvelCampaignCatalog.Count);
            // One size is chosen for the number and the suffix together, so that the two parts
            // read as one text within 243 units.
            int size = 36;
            while (size > 26 && MeasureCampaign(number, size) + MeasureCampaign(rest, size) > 243f) size--;
            if (size == 26 && MeasureCampaign(number, size) + MeasureCampaign(rest, size) > 243f) size = 25;
            var count = new Rect(645f, 27f, 243f, 91f);
            float restWidth = MeasureCampaign(rest, size);
            kit.LabelRaw(count, rest, size, CampaignText, Anchor.MiddleRight, true, false);
            // Right-aligned in a box shortened by the suffix's width, so the green number ends
            // exactly where the suffix begins.
            kit.LabelRaw(new Rect(count.X, count.Y, count.Width - restWidth, count.Height), number, size, CampaignGreen, Anchor.MiddleRight, true, false);
        }
        // Stands outside the repaint block because the kit's button both draws itself and reports
        // presses.
        if (!campaignMapHard && kit.Button(new Rect(455f, 29f, 171f, 90f), "Ranking", ButtonTint.Selected, 29))
        {
            campaignPicker = false;
            campaignPointerDown = false;
            host.OpenCampaignRanking();
            return true;
        }
        return false;
    }

    /// <summary>Opens the chapter picker, or closes it when open.</summary>
    internal void ToggleCampaignPicker()
    {
        campaignPointerDown = false;
        campaignPicker = !campaignPicker;
    }

    /// <summary>Opens the pass dialog for the stage, without an error line.</summary>
    internal void AskCampaignSkip(int stage)
    {
        campaignPointerDown = false;
        campaignSkipLevel = stage;
        campaignSkipError = "";
    }

    /// <summary>The chapter picker over the map; <paramref name="completed"/> is the map's unlocked-through value.</summary>
    internal void DrawCampaignPicker(float height, int completed, int visible)
    {
        kit.Fill(new Rect(0f, CampaignHeaderBottom, CampaignReferenceWidth, height - CampaignHeaderBottom), CampaignPickerShade);
        // Rounds up, so a chapter that is partly visible gets its row: with 10 stages in a
        // chapter, 22 visible stages give 3 rows.
        int chapters = (visible + TarvelCampaignCatalog.ChapterSize - 1) / TarvelCampaignCatalog.ChapterSize;
        float panelHeight = 89f * chapters + 156f;
        float y = (height - panelHeight) / 2f;
        kit.DrawPanel(new Rect(65f, y, 811f, panelHeight));
        kit.Label(new Rect(105f, y + 28f, 730f, 67f), "Rozdziały", 45, CampaignText, Anchor.MiddleLeft, true, false);
        int current = campaignSelection / TarvelCampaignCatalog.ChapterSize;
        for (int c = 0; c < chapters; c++)
        {
            float row = y + 113f + 89f * c;
            // The button has no caption of its own; the chapter's name and range are laid over it
            // as two labels with different alignment.
            if (kit.Button(new Rect(105f, row, 730f, 73f), string.Empty, c == current ? ButtonTint.Selected : ButtonTint.Standard, 33))
            {
                SelectCampaignChapter(c, completed);
                return;
            }
            kit.Label(new Rect(125f, row, 579f, 73f), TarvelCampaignCatalog.Chapters[c], 31, CampaignText, Anchor.MiddleLeft, true, false);
            // The ranges count in tens, so they agree with the selection as long as ChapterSize is
            // 10. With 22 stages visible the third row reads from 21 to 22.
            int firstStage = 10 * c + 1, lastStage = Math.Min(10 * c + 10, visible);
            kit.LabelRaw(new Rect(702f, row, 109f, 73f), CampaignMapText(MapText.Range, firstStage, lastStage), 27, CampaignSubtext,
                Anchor.MiddleRight, true, false);
        }
    }

    /// <summary>Selects the frontier when it lies in the chapter, else the chapter's first stage, and closes the picker.</summary>
    internal void SelectCampaignChapter(int chapter, int completed)
    {
        int frontier = Math.Min(completed, TarvelCampaignCatalog.Count - 1);
        // With 13 unlocked through and ten stages per chapter, the second chapter selects index
        // 13, the frontier, while the first chapter selects index 0.
        campaignSelection = frontier / TarvelCampaignCatalog.ChapterSize == chapter ? frontier : chapter * TarvelCampaignCatalog.ChapterSize;
        campaignPicker = false;
        RevealCampaignSelection();
    }

    /// <summary>The Standard/Hard tabs; true when the mode changed.</summary>
    internal bool DrawCampaignModeTabs(float y)
    {
        // Both buttons are called before anything is decided, so both are drawn and receive the
        // event even when one was pressed.
        bool toStandard = kit.Button(new Rect(34f, y + 6f, 425f, 62f), "Standard", campaignMapHard ? ButtonTint.Standard : ButtonTint.Selected, 29);
        bool toHard = kit.Button(new Rect(477f, y + 6f, 425f, 62f), "Hard", campaignMapHard ? ButtonTint.WorkshopSkin : ButtonTint.Standard, 29);
        // Without a press the current mode stands, and pressing the tab already active changes
        // nothing.
        bool hard = toHard || (!toStandard && campaignMapHard);
        if (hard == campaignMapHard) return false;
        campaignMapHard = hard;
        // The error concerns a checkpoint of the standard map; keeping it across a change of mode
        // would show it for another selection.
        host.CampaignCheckpointError = null;
        campaignSelection = Math.Min(host.CampaignMapUnlockedThrough, TarvelCampaignCatalog.Count - 1);
        campaignRankingSelection = -1;
        RevealCampaignSelection();
        return true;
    }

    // ---- action bar ----------------------------------------------------------------------------

    /// <summary>The action bar of the selected stage; <paramref name="extraHeight"/> is the room below the reference layout.</summary>
    internal void DrawCampaignAction(TarvelLocation location, int unlockedThrough, float extraHeight, int savedFloor)
    {
        float e = extraHeight;
        // The extra height moves the whole bar: a canvas 1800 units high adds 1800 - 1672 = 128,
        // which puts the buttons at 1633.
        float y = e + 1505f;
        bool done = host.HasCompletedCampaignMapStage(location.Number);
        bool locked = location.Number > unlockedThrough + 1;
        if (campaignMapHard)
        {
            string caption = locked ? "Ukończ poprzednią lokację" : done ? "Powtórz etap" : "Rozegraj etap";
            if (kit.Button(new Rect(34f, y, 868f, 112f), caption, ButtonTint.WorkshopSkin, 39, !locked))
                host.BeginCampaignRound(location);
            return;
        }

        // A pass is offered for the frontier stage alone: stages before it are already through,
        // and later ones cannot be reached yet.
        bool offerPass = location.Number == unlockedThrough + 1 && host.Profile.StagePasses > 0;
        if (kit.Button(new Rect(34f, y, 218f, 112f), "Ranking etapu", ButtonTint.Standard, 27))
        {
            host.OpenCampaignCompetition(location.Number);
            return;
        }
        if (offerPass && kit.Button(new Rect(266f, y, 210f, 112f), "Przepustka", ButtonTint.Selected, 27))
        {
            AskCampaignSkip(location.Number);
            return;
        }
        // The main button gives up room to the pass button: it is 394 units wide beside one and
        // 618 without it.
        float x = offerPass ? 508f : 284f, width = 902f - x;
        bool resume = !locked && savedFloor > 0;
        if (resume)
        {
            // Begins where the tabs would have started less the restart height, 1413 - 112 = 1301,
            // in the room the viewport gave up. The error panel sits another 88 higher, at 1213.
            if (kit.Button(new Rect(x, e + 1301f, width, 96f), "Od początku", ButtonTint.Standard, 31))
            {
                campaignPointerDown = false;
                host.RequestCampaignRestart(location, savedFloor);
                return;
            }
            if (!string.IsNullOrEmpty(host.CampaignCheckpointError))
            {
                kit.DrawPanel(new Rect(34f, e + 1213f, 868f, 66f));
                kit.Label(new Rect(48f, e + 1213f, 840f, 66f), host.CampaignCheckpointError, 26, Danger, Anchor.MiddleCenter, true, true);
            }
        }

        var area = new Rect(x, e + 1497f, width, 135f);
        // The press area and the look are separate because the picture reaches beyond the area on
        // every side. A locked stage does not test for a press at all.
        bool pressed = kit.ConfirmButtonPress(!locked && kit.Gui.InvisibleButton(area), true);
        if (kit.IsRepaint)
        {
            float l = offerPass ? 494f : 262f;
            if (campaignAction is { } art)
                kit.Gui.DrawTexture(new Rect(l, e + 1475f, 926f - l, 180f), art, ScaleMode.StretchToFill, true, 0f,
                    locked ? CampaignLockedTint : GuiColor.White);
            else
                kit.DrawPanel(area);
            // The backdrop colour is used on the picture of an open stage; the tinted picture of a
            // locked stage and the plain panel take the light map text colour.
            var ink = locked || campaignAction is null ? CampaignText : Backdrop;
            int full = offerPass ? 37 : 48;
            if (locked)
                kit.Label(area, "Ukończ poprzednią lokację", 36, ink, Anchor.MiddleCenter, true, false);
            else if (resume)
            {
                string text = CampaignMapText(MapText.Resume, savedFloor);
                int size = full;
                while (size > CampaignTextFloor && MeasureCampaign(text, size) > width - 30f) size--;
                kit.LabelRaw(area, text, size, ink, Anchor.MiddleCenter, true, false);
            }
            else
                kit.Label(area, done ? "Powtórz etap" : "Rozegraj etap", full, ink, Anchor.MiddleCenter, true, false);
        }
        // The press is acted on after painting and outside the repaint block, since it arrives
        // with an input event.
        if (!pressed) return;
        // Uses the same flag that chose the caption, so the button does what it says: it resumes
        // at the saved floor or begins the round.
        if (resume)
            host.ResumeSavedCampaign(location);
        else
            host.BeginCampaignRound(location);
    }

    // ---- dialogs -------------------------------------------------------------------------------

    /// <summary>Confirms spending a stage pass on the frontier stage.</summary>
    internal void DrawCampaignSkipConfirmation()
    {
        int stage = campaignSkipLevel;
        // Keeps a number outside the catalogue from reaching the title below, which looks the
        // stage up by its number.
        if (stage < 1 || stage > TarvelCampaignCatalog.Count) return;
        // Here the measures are canvas units and not map units, because the map's transform has
        // already been restored.
        float h = kit.LayoutHeight;
        if (kit.IsRepaint) kit.Fill(new Rect(0f, 0f, CanvasWidth, h), CampaignDialogDim);
        float top = (h - 228f) / 2f;
        kit.DrawPanel(new Rect(16f, top, 368f, 228f));
        kit.Label(new Rect(34f, top + 13f, 332f, 36f), "Użyć przepustki?", 23, Ink, Anchor.MiddleLeft, true, false);
        kit.LabelRaw(new Rect(34f, top + 49f, 332f, 26f), CampaignMapText(MapText.PassTitle, stage), 15, Violet, Anchor.MiddleLeft, true, false);
        // The last stage has no next one to unlock, so its text speaks just of passing it.
        kit.Label(new Rect(34f, top + 81f, 332f, 43f),
            stage < TarvelCampaignCatalog.Count
                ? "Odblokujesz następny etap. Ten możesz później rozegrać po wynik i nagrody."
                : "Zaliczysz ten etap przepustką. Późniejsze rozegranie daje wynik i nagrody.",
            13, Muted, Anchor.UpperLeft, false, true);
        kit.Label(new Rect(34f, top + 125f, 332f, 36f), campaignSkipError, 12, Danger, Anchor.UpperLeft, false, true);
        // Cannot be pressed while the request runs, the same rule the back action follows.
        if (kit.Button(new Rect(34f, top + 169f, 108f, 44f), "Anuluj", ButtonTint.Standard, 14, !host.CampaignSkipPending))
        {
            campaignSkipLevel = 0;
            return;
        }
        // The press leaves the dialog open: it closes when the profile shows the stage as passed,
        // or stays and shows the error. A second request is barred while this one or other online
        // work is running.
        if (kit.Button(new Rect(151f, top + 169f, 215f, 44f), host.CampaignSkipPending ? "Używam przepustki…" : "Użyj przepustki", ButtonTint.Mint, 14,
            !host.CampaignSkipPending && !host.OnlineBusy))
            host.RequestCampaignStageSkip(stage);
    }

    // ---- pictures ------------------------------------------------------------------------------

    /// <summary>Requests the fixed pictures once; keeps the dioramas of first − 2 .. last + 2 and loads those in view.</summary>
    internal void LoadCampaignArt(int first, int last)
    {
        if (!campaignChromeLoaded)
        {
            // Set before loading and whatever the outcome, so a missing picture is not looked for
            // on each repaint.
            campaignChromeLoaded = true;
            campaignBackdrop = kit.LoadResourceTexture(CampaignArtPath + "map-backdrop");
            campaignHeader = kit.LoadResourceTexture(CampaignChromePath + "header");
            campaignCard = kit.LoadResourceTexture(CampaignChromePath + "card");
            campaignSelectedCard = kit.LoadResourceTexture(CampaignChromePath + "card-selected");
            campaignAction = kit.LoadResourceTexture(CampaignChromePath + "action");
            campaignLock = kit.LoadResourceTexture(CampaignChromePath + "lock");
            campaignCheck = kit.LoadResourceTexture(CampaignChromePath + "check");
        }
        campaignSceneryToUnload.Clear();
        foreach (var entry in campaignScenery)
            if (entry.Key < first - 2 || entry.Key > last + 2)
                campaignSceneryToUnload.Add(entry.Key);
        // Removal runs over the collected keys, after the dictionary has been walked. With stages
        // 6 to 9 in view, 4 to 11 are kept, so a small scroll back reloads nothing. The picture is
        // destroyed as its entry goes, so no entry refers to a destroyed one.
        foreach (int index in campaignSceneryToUnload)
        {
            if (campaignScenery.Remove(index, out var picture) && picture is not null)
                kit.Gui.DestroyTexture(picture);
        }
        for (int i = first; i <= last; i++)
        {
            if (campaignScenery.ContainsKey(i)) continue;
            // a diorama the game does not ship is looked for once: a fling past it probes no files
            var picture = campaignDioramaAbsent[i] ? null : kit.LoadResourceTexture(CampaignDioramaPaths[i]);
            campaignDioramaAbsent[i] = picture is null;
            // A null is stored too; it marks the stage as handled and sends the drawing to the
            // preview.
            campaignScenery[i] = picture;
        }
    }

    /// <summary>Unloads every cached diorama; the fixed pictures stay.</summary>
    internal void ReleaseCampaignScenery()
    {
        foreach (var picture in campaignScenery.Values)
            if (picture is not null)
                kit.Gui.DestroyTexture(picture);
        // Clearing follows at once, so no destroyed picture can be drawn. The next repaint loads
        // the stages in view again, while the record of missing pictures is kept.
        campaignScenery.Clear();
    }

    /// <summary>
    /// Ends any press as well, so the map does not go on scrolling from it when it is shown again.
    /// </summary>
    internal void ReleaseCampaignMap()
    {
        campaignPointerDown = false;
        campaignDragging = false;
        ReleaseCampaignScenery();
    }

    // ---- texts ---------------------------------------------------------------------------------

    internal enum MapText { Level, Finale, Goal, GoalRecord, HardReward, FinaleReward, Number, CountSuffix, Range, Resume, Checkpoint, PassTitle }

    // The map's formatted texts, made once per language and value: the frame stays free of allocations.
    readonly Dictionary<long, string> campaignMapTexts = new();
    int campaignMapTextsLanguage = -1;

    internal string CampaignMapText(MapText kind, int a, int b = 0)
    {
        // The key does not contain the language, so a change of language has to empty the cache or
        // old texts would come back.
        if (campaignMapTextsLanguage != TarvelLocale.Selected)
        {
            campaignMapTexts.Clear();
            campaignMapTextsLanguage = TarvelLocale.Selected;
        }
        // Packs the kind above bit 48, the first value into bits 24 to 47 and the second into bits
        // 0 to 23. Values must lie between 0 and 16777215; beyond that, two different values could
        // share a key and one would show the other's text.
        long key = ((long)kind << 48) | ((long)(a & 0xFFFFFF) << 24) | (uint)(b & 0xFFFFFF);
        if (campaignMapTexts.TryGetValue(key, out var known)) return known;
        // The default arm is the pass title, whose value must be a stage number from 1 to the
        // catalogue's count, because it looks up the name at that number less one.
        string text = kind switch
        {
            MapText.Level => TarvelLocale.Format("Poziom {0}", a),
            MapText.Finale => TarvelLocale.Format("{0} · Finał", TarvelLocale.Format("Poziom {0}", a)),
            MapText.Goal => RoofCount(a),
            MapText.GoalRecord => TarvelLocale.Format("{0} · Rekord {1}", RoofCount(a), FormatScore(b)),
            MapText.HardReward => TarvelLocale.Format("+{0} monet · +{1} kryształów", a, b),
            MapText.FinaleReward => TarvelLocale.Format("Nagroda · {0} monet", a),
            MapText.Number => FormatScore(a),
            MapText.CountSuffix => " / " + TarvelLocale.Format("{0} lokacji", a),
            MapText.Range => a == b
                ? a.ToString(CultureInfo.InvariantCulture)
                : a.ToString(CultureInfo.InvariantCulture) + "–" + b.ToString(CultureInfo.InvariantCulture),
            MapText.Resume => TarvelLocale.Format("Wznów od {0}. dachu", FormatScore(a)),
            MapText.Checkpoint => TarvelLocale.Format("Masz punkt zapisu na {0}. dachu.", FormatScore(a)),
            _ => TarvelLocale.Format("Etap {0} · {1}", a, TarvelLocale.Text(TarvelCampaignCatalog.Locations[a - 1].Name)),
        };
        // Bounds the cache by emptying it whole once it holds more than 1024 texts; those still in
        // use are made again when next asked for.
        if (campaignMapTexts.Count > 1024) campaignMapTexts.Clear();
        campaignMapTexts[key] = text;
        return text;
    }
}
