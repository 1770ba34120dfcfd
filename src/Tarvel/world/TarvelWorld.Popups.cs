using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    static readonly Color32 PopupShadow = Rgb(0x02070D);
    static readonly Color32 ComboTealAccent = Rgb(0x75E9D9), ComboPeachAccent = Rgb(0xFFAA79), ComboVioletAccent = Rgb(0xD6A5FF);

    readonly List<Rect> popupBounds = new(PopupLimit);
    Rect popupPlayerBounds;
    // made with the renderer: the first popup of a round makes no style
    readonly TextStyle popupStyle = PopupStyle();

    /// <summary>The font of the status popups; null leaves the GUI's default font.</summary>
    public GuiFont? PopupFont { get; set; }

    /// <summary>The panels placed by the last popup pass, in playfield units.</summary>
    internal IReadOnlyList<Rect> PopupBounds => popupBounds;

    /// <summary>The hero's keep-out box of the last popup pass.</summary>
    internal Rect PopupPlayerBounds => popupPlayerBounds;

    /// <summary>The colour of a combo tier: gold below the first tier, then teal, peach and violet.</summary>
    public static Color32 ComboAccent(int tier) => tier switch
    {
        <= 0 => Gold,
        1 => ComboTealAccent,
        2 => ComboPeachAccent,
        _ => ComboVioletAccent,
    };

    /// <summary>
    /// The run's status messages as small plates over the board, newest first and at most three, each
    /// kept clear of the hero and of the others. Positions are playfield units scaled to the board.
    /// </summary>
    internal void DrawWorldStatusPopups(Rect viewport, TarvelRun run, float camera, float playerX, float playerY)
    {
        var popups = run.Popups;
        if (popups.Count == 0) return;
        popupStyle.Font = PopupFont;
        popupBounds.Clear();

        var height = 52f;
        // A fast-rising combo trails its ribbon below the hero; keep the plates off it too.
        if (run.ComboTier > 0 && !run.ReducedMotion && run.Player.Vy < -1.5f) height = 52f + 21f + 12f * run.ComboTier;
        popupPlayerBounds = new Rect(playerX - 11f, camera + playerY - 11f, 46f, height);

        var gui = Gui;
        gui?.BeginClip(viewport);
        var scale = new Vector2(viewport.Width / Width, viewport.Height / Height);
        for (var i = popups.Count - 1; i >= 0 && popupBounds.Count < PopupLimit; i--)
        {
            var popup = popups[i];
            if (popup.Kind == TarvelRun.PopupKind.WorldStatus) DrawStatusPopup(popup, camera, scale);
        }
        gui?.EndClip();
    }

    static TextStyle PopupStyle()
    {
        var style = TextStyle.Plain();
        style.Alignment = Anchor.MiddleCenter;
        style.Clip = true;
        style.Padding = GuiEdges.Zero;
        return style;
    }

    /// <summary>Width of a plate for a text of that many UTF-16 units: an estimate, the label clips what does not fit.</summary>
    internal static float PopupWidth(int length) => Clamp(length * 7.5f + 22f, 50f, 233f);

    internal void DrawStatusPopup(in TarvelRun.Popup popup, float camera, Vector2 scale)
    {
        var text = TarvelLocale.Status(popup.Text) ?? "";
        if (!TryReservePopup(popup.X, popup.Y + camera - 4f, PopupWidth(text.Length), 22f, out var panel)) return;
        var opacity = Clamp01(popup.Life / 20f);
        var gui = Gui;
        if (gui is null) return;
        PaintPopupPlate(gui, panel, scale, 0.92f * opacity);
        DrawPopupText(panel, text, 13, popup.Color, opacity, scale);
    }

    /// <summary>
    /// A free place for a plate of the given size over the point (x, y): 15 units above it, else
    /// beside the hero, else up to three rows above or below. False when the point is far off the
    /// board or no place is free.
    /// </summary>
    internal bool TryReservePopup(float x, float y, float width, float height, out Rect panel)
    {
        var top = Clamp(y - height - 15f, PopupTop, Height - height - 8f);
        var left = Clamp(x - width / 2f, 8f, Width - width - 8f);
        panel = new Rect(left, top, width, height);
        if (y < -24f || y > 570f) return false;
        if (Reserve(panel)) return true;

        if (Overlaps(panel, popupPlayerBounds))
        {
            var hero = popupPlayerBounds;
            var leftSide = hero.X - width - 8f;
            var rightSide = hero.XMax + 8f;
            var awayFirst = hero.CenterX >= Width / 2f ? leftSide : rightSide;
            var other = hero.CenterX >= Width / 2f ? rightSide : leftSide;
            if (TrySide(awayFirst, ref panel) || TrySide(other, ref panel)) return true;
            panel.X = left;
        }

        for (var i = 1; i <= 3; i++)
        {
            var d = (height + 16f) * i;
            if (top - d >= PopupTop && Reserve(panel with { Y = top - d }))
            {
                panel.Y = top - d;
                return true;
            }
            if (top + d <= Height - height - 8f && Reserve(panel with { Y = top + d }))
            {
                panel.Y = top + d;
                return true;
            }
        }
        return false;
    }

    bool TrySide(float left, ref Rect panel)
    {
        if (left < 8f || left + panel.Width > Width - 8f) return false;
        var moved = panel with { X = left };
        if (!Reserve(moved)) return false;
        panel = moved;
        return true;
    }

    /// <summary>Claims the place unless it covers the hero or comes within 5 units of a plate already placed.</summary>
    internal bool Reserve(Rect panel)
    {
        if (Overlaps(panel, popupPlayerBounds)) return false;
        for (var i = 0; i < popupBounds.Count; i++)
        {
            var placed = popupBounds[i];
            if (Overlaps(panel, new Rect(placed.X - 5f, placed.Y - 5f, placed.Width + 10f, placed.Height + 10f))) return false;
        }
        popupBounds.Add(panel);
        return true;
    }

    /// <summary>A shadowed dark plate with notched corners.</summary>
    public static void PaintPopupPlate(GuiContext gui, Rect panel, Vector2 scale, float opacity)
    {
        var (x, y, w, h) = (panel.X, panel.Y, panel.Width, panel.Height);
        FillPopupRect(gui, new Rect(x + 2f, y + 3f, w, h), scale, GuiColor.From(PopupShadow).WithAlpha(Clamp01(0.42f * opacity)));
        var body = GuiColor.From(Ink).WithAlpha(Clamp01(0.94f * opacity));
        FillPopupRect(gui, new Rect(x + 3f, y, w - 6f, h), scale, body);
        FillPopupRect(gui, new Rect(x, y + 3f, 3f, h - 6f), scale, body);
        FillPopupRect(gui, new Rect(x + w - 3f, y + 3f, 3f, h - 6f), scale, body);
    }

    internal void DrawPopupText(Rect rectangle, string text, int size, TarvelRun.Color color, float opacity, Vector2 scale)
    {
        var gui = Gui;
        if (gui is null) return;
        var style = popupStyle;
        style.FontSize = PopupFontSize(size, scale.Y);
        style.NormalText = new GuiColor(color.R, color.G, color.B, color.A * Clamp01(opacity));
        gui.Label(ScalePopupRect(rectangle, scale), text, style);
    }

    internal static int PopupFontSize(int size, float scaleY) => Math.Max(1, (int)MathF.Round(size * scaleY, MidpointRounding.ToEven));

    /// <summary>A rectangle filled with a colour through the GUI's white texture, under the current tint.</summary>
    public static void FillPopupRect(GuiContext gui, Rect rectangle, Vector2 scale, GuiColor color)
    {
        var tint = gui.Tint;
        gui.Tint = tint * color;
        gui.DrawTexture(ScalePopupRect(rectangle, scale), gui.White);
        gui.Tint = tint;
    }

    public static Rect ScalePopupRect(Rect rectangle, Vector2 scale) =>
        new(rectangle.X * scale.X, rectangle.Y * scale.Y, rectangle.Width * scale.X, rectangle.Height * scale.Y);

    /// <summary>Strict overlap: rectangles that only touch do not overlap.</summary>
    internal static bool Overlaps(in Rect a, in Rect b) =>
        a.XMax > b.X && b.XMax > a.X && a.YMax > b.Y && b.YMax > a.Y;
}
