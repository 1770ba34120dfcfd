using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Shell;
using Tarvel.World;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel;

/// <summary>
/// The logical canvas every screen draws on: 400 units wide, 646 to 900 high, fitted into the
/// safe area with one uniform scale and centred; the board in which a round's playfield is shown;
/// and the text styles. Text is laid out in canvas units and rasterised by the GUI at size times
/// scale pixels, so it stays sharp at every window size.
/// </summary>
public sealed partial class TarvelApp
{
    /// <summary>Top of the board while a round is on show (room for the run header).</summary>
    public const float RunBoardTop = 141f;
    const float MenuBoardTop = 91f;
    const float PowerButtonReserve = 66f, RunBottomReserve = 14f, MenuBottomReserve = 120f;
    const float RunBoardMaxHeight = 620f, MenuBoardMaxHeight = 530f;

    public const string RegularFontResource = "Fonts/Inter-Regular";
    public const string StrongFontResource = "Fonts/Inter-SemiBold";

    /// <summary>The platform's safe area in screen pixels, origin at the screen's bottom left.</summary>
    internal Rect safeArea;
    /// <summary>Screen pixels per canvas unit.</summary>
    internal float scale = 1f;
    /// <summary>Where canvas (0, 0) lands, in screen pixels from the top left.</summary>
    internal float originX, originY;
    /// <summary>Usable canvas height in units, at most 900.</summary>
    internal float layoutHeight = MinCanvasHeight;
    /// <summary>Where a round's playfield is drawn, in canvas units.</summary>
    internal Rect board;

    internal GuiFont? regularFont;
    internal GuiFont? strongFont;
    /// <summary>Single-line text fields (nickname, recovery code): a rounded box whose rim turns gold with focus.</summary>
    internal TextStyle fieldStyle = TextStyle.Plain();
    internal bool stylesReady;
    /// <summary>Every label style made so far; never emptied, so a label costs nothing after its first use.</summary>
    internal readonly Dictionary<LabelStyleKey, TextStyle> labels = [];

    /// <summary>What a label style is made of; two requests with equal keys share one style.</summary>
    public readonly record struct LabelStyleKey(int Size, Anchor Anchor, Color32 Color, bool Strong, bool Wrap);

    /// <summary>Fits the canvas into the safe area and places the board for the current view.</summary>
    internal void UpdateLayout()
    {
        var screen = platform.Screen;
        float screenWidth = screen.Width, screenHeight = screen.Height;
        // The screen reports its safe area from the top left; the layout measures from the bottom.
        var area = screen.SafeArea;
        float x = area.X, w = area.Width, h = area.Height;
        float y = screenHeight - (area.Y + area.Height);
        if (w < 1f || h < 1f)
        {
            x = 0f; y = 0f; w = screenWidth; h = screenHeight;
        }
        safeArea = new Rect(x, y, w, h);
        Fit(x, y, w, h, screenHeight, out scale, out originX, out originY, out layoutHeight);
        board = Board(layoutHeight, BoardMode());
    }

    /// <summary>One uniform scale, the canvas centred; beyond 900 units the rest is equal margins.</summary>
    internal static void Fit(float x, float y, float w, float h, float screenHeight,
        out float scale, out float originX, out float originY, out float layoutHeight)
    {
        scale = MathF.Min(w / CanvasWidth, h / MinCanvasHeight);
        originX = x + (w - CanvasWidth * scale) / 2f;
        layoutHeight = MathF.Min(MaxCanvasHeight, h / scale);
        originY = screenHeight - (y + h) + (h - layoutHeight * scale) / 2f;
    }

    public enum BoardLayout { Menu = 0, Run = 1, RunWithPower = 2, RoundResult = 3 }

    BoardLayout BoardMode()
    {
        bool victoryScene = CampaignVictoryScene;
        if (view is View.Playing or View.Paused || victoryScene)
            return run.EquippedPower != TarvelPower.None && !victoryScene ? BoardLayout.RunWithPower : BoardLayout.Run;
        if (view == View.Result && (campaignLocation != null || onlineRound))
            return BoardLayout.RoundResult;
        return BoardLayout.Menu;
    }

    /// <summary>The playfield keeps its 400 by 530 shape, centred in the space the view leaves it.</summary>
    internal static Rect Board(float layoutHeight, BoardLayout mode)
    {
        float top, space, maximum;
        switch (mode)
        {
            case BoardLayout.Run:
            case BoardLayout.RunWithPower:
                top = RunBoardTop;
                space = layoutHeight - top - (mode == BoardLayout.RunWithPower ? PowerButtonReserve : RunBottomReserve);
                maximum = RunBoardMaxHeight;
                break;
            case BoardLayout.RoundResult:
                top = MenuBoardTop;
                space = layoutHeight - MenuBoardTop - RunBottomReserve;
                maximum = RunBoardMaxHeight;
                break;
            default:
                top = MenuBoardTop;
                space = layoutHeight - top - MenuBottomReserve;
                maximum = MenuBoardMaxHeight;
                break;
        }
        float height = MathF.Min(maximum, space);
        float width = MathF.Min(CanvasWidth, height * CanvasWidth / TarvelWorld.Height);
        return new Rect((CanvasWidth - width) / 2f, top + (space - height) / 2f, width, height);
    }

    // ---- text styles --------------------------------------------------------------------------

    /// <summary>Loads the two fonts and makes the field style, once. A missing font leaves the GUI's default in its place.</summary>
    internal void PrepareStyles()
    {
        if (stylesReady)
            return;
        var root = platform.Resources.Root;
        regularFont = GuiFont.Load(RegularFontResource, root);
        strongFont = GuiFont.Load(StrongFontResource, root);
        if (world != null)
            world.PopupFont = strongFont;

        var field = TextStyle.Plain();
        field.Font = regularFont;
        field.FontSize = 16;
        field.Alignment = Anchor.MiddleLeft;
        field.Padding = new GuiEdges(11f, 11f, 0f, 0f);
        field.Border = GuiEdges.All(11f);
        field.NormalBackground = RoundedTexture(Backdrop, Edge);
        field.FocusedBackground = RoundedTexture(Backdrop, Gold);
        field.NormalText = field.FocusedText = field.HoverText = field.ActiveText = Ink;
        fieldStyle = field;
        stylesReady = true;
    }

    /// <summary>The cached label style of a size, colour, anchor, weight and wrap.</summary>
    internal TextStyle LabelStyle(int size, GuiColor tint, Anchor anchor, bool strong, bool wrap)
    {
        var key = new LabelStyleKey(size, anchor, tint.ToColor32(), strong, wrap);
        if (labels.TryGetValue(key, out var style))
            return style;
        style = spareLabelStyles.TryPop(out var spare) ? spare : TextStyle.Plain();
        style.Font = strong ? strongFont : regularFont;
        style.FontSize = size;
        style.Alignment = anchor;
        style.Clip = true;
        style.WordWrap = wrap;
        style.NormalText = GuiColor.From(key.Color);
        labels.Add(key, style);
        return style;
    }

    const int RoundedSize = 23;

    /// <summary>The 23 by 23 background of a text field: a rounded box of fill with a thin rim of line.</summary>
    internal Texture RoundedTexture(Color32 fill, Color32 line) =>
        platform.Gui.CreateTexture(RoundedSize, RoundedSize, RoundedPixels(fill, line), TextureFilter.Bilinear, "rounded field");

    /// <summary>
    /// The field background's pixels: coverage falls off 10.2 units from the 3 by 3 centre block;
    /// the outer ring and everything beyond 9 units takes the line colour. The picture is the same
    /// read from the top or the bottom.
    /// </summary>
    internal static Color32[] RoundedPixels(Color32 fill, Color32 line)
    {
        var pixels = new Color32[RoundedSize * RoundedSize];
        for (int i = 0; i < RoundedSize; i++)
        {
            for (int j = 0; j < RoundedSize; j++)
            {
                int dy = i - Math.Clamp(i, 10, 12), dx = j - Math.Clamp(j, 10, 12);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float coverage = Math.Clamp(10.2f - d, 0f, 1f);
                bool rim = d > 9f || i == 0 || j == 0 || i == RoundedSize - 1 || j == RoundedSize - 1;
                var c = rim ? line : fill;
                pixels[i * RoundedSize + j] = new Color32(c.R, c.G, c.B, (byte)(c.A * coverage));
            }
        }
        return pixels;
    }
}
