using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel;

// The widget kit every screen is drawn with: shapes, panels and cards, the painted button and its
// press rule, invisible press areas, labels that translate and shrink to fit, fitted names, and the
// coin and crystal icons. Each screen draws and reads input in one pass per GUI event: drawing acts
// on repaint events only, input on the others.
public sealed partial class TarvelApp
{
    static readonly Color32 CoinRim = Color32.Hex(0xAC6720);
    static readonly Color32 SheetShadow = Color32.HexAlpha(0x070B18A5);
    static readonly Color32 SheetOutline = Color32.Hex(0x3D4B6B);
    static readonly GuiColor CrystalSpark = new(0.69f, 0.97f, 1f);

    bool IsRepaint => platform.Gui.Current.Type == GuiEventType.Repaint;

    // ---- shapes -------------------------------------------------------------------------------

    /// <summary>A solid rectangle in the colour (under the GUI tint, so a faded or muted group fades it too).</summary>
    public void Fill(Rect r, GuiColor colour)
    {
        var gui = platform.Gui;
        if (!IsRepaint) return;
        var tint = gui.Tint;
        gui.Tint = tint * colour;
        gui.DrawTexture(r, gui.White);
        gui.Tint = tint;
    }

    /// <summary>A solid rounded rectangle.</summary>
    public void DrawWorkshopRounded(Rect r, GuiColor fill, float radius)
    {
        var gui = platform.Gui;
        gui.DrawTexture(r, gui.White, ScaleMode.StretchToFill, alphaBlend: true, color: fill, radius: radius);
    }

    /// <summary>An outlined panel: a 1-unit <see cref="Edge"/> rim around a <see cref="PanelInk"/> body.</summary>
    public void DrawPanel(Rect r)
    {
        if (!IsRepaint) return;
        float radius = PanelRadius(r);
        DrawWorkshopRounded(r, Edge, radius);
        if (radius > 1f) DrawWorkshopRounded(Inset(r, 1f), PanelInk, radius - 1f);
    }

    internal static float PanelRadius(Rect r) => MathF.Min(10f, MathF.Min(r.Width, r.Height) / 2f);

    /// <summary>A raised card with a shadow and a top line tinted toward its accent.</summary>
    public void DrawRoundSheet(Rect card, GuiColor accent)
    {
        if (!IsRepaint) return;
        DrawWorkshopRounded(new Rect(card.X, card.Y + 4f, card.Width, card.Height), SheetShadow, 17f);
        DrawWorkshopRounded(card, SheetOutline, 17f);
        DrawWorkshopRounded(Inset(card, 1f), PanelInk, 16f);
        Fill(new Rect(card.X + 18f, card.Y, card.Width - 36f, 1f), Toward(SheetOutline, accent, 0.63f));
    }

    /// <summary>
    /// The painted body of a button: a depth layer below, the edge, and the face inset in it. A held
    /// button sinks by its depth and hides the depth layer. Returns the face rectangle as drawn.
    /// </summary>
    public Rect DrawButtonFace(Rect r, GuiColor face, GuiColor edge, GuiColor depth, bool held, bool focused)
    {
        float d = ButtonDepth(r.Height);
        float h = r.Height - d;
        float radius = MathF.Min(11f, MathF.Min(r.Width, h) / 2f);
        float y = held ? r.Y + d : r.Y;
        if (IsRepaint)
        {
            if (!held) DrawWorkshopRounded(new Rect(r.X, r.Y + d, r.Width, h), depth, radius);
            DrawWorkshopRounded(new Rect(r.X, y, r.Width, h), edge, radius);
            float i = MathF.Min(focused ? 2f : 1f, radius * 0.4f);
            DrawWorkshopRounded(new Rect(r.X + i, y + i, r.Width - 2f * i, h - 2f * i), face, radius - i);
        }
        return new Rect(r.X, y, r.Width, h);
    }

    /// <summary>How far a button of this height sinks when held.</summary>
    internal static float ButtonDepth(float height) => MathF.Min(height * 0.1f, 2f);

    // ---- controls -----------------------------------------------------------------------------

    /// <summary>
    /// The input half of a painted control. A press starts with the primary button (or a touch) down
    /// over the rectangle and completes, true once, on its release over it; a keyboard control with
    /// focus also completes on Return, keypad Enter or Space. An unavailable control never starts or
    /// completes a press. <paramref name="held"/>: pressed on and the pointer still over it.
    /// </summary>
    public bool ReadPaintedButton(Rect r, bool available, out bool held, out bool focused, bool keyboard)
    {
        var gui = platform.Gui;
        int id = gui.ControlId(keyboard ? FocusKind.Keyboard : FocusKind.Passive);
        var e = gui.Current;
        var pointer = e.MousePosition;
        bool inside = available && r.Contains(pointer.X, pointer.Y);
        bool pressed = false;
        switch (gui.TypeFor(id))
        {
            case GuiEventType.MouseDown:
                if (inside && e.Button == 0)
                {
                    gui.HotControl = id;
                    if (keyboard) gui.KeyboardControl = id;
                    e.Use();
                }
                break;
            case GuiEventType.MouseUp:
                if (gui.HotControl == id && e.Button == 0)
                {
                    gui.HotControl = 0;
                    e.Use();
                    pressed = inside;
                }
                break;
            case GuiEventType.MouseDrag:
                if (gui.HotControl == id) e.Use();
                break;
            case GuiEventType.KeyUp:
                if (available && keyboard && gui.KeyboardControl == id && e.Key is Key.Enter or Key.KeypadEnter or Key.Space)
                {
                    e.Use();
                    pressed = true;
                }
                break;
        }
        held = inside && gui.HotControl == id;
        focused = available && keyboard && gui.KeyboardControl == id;
        return pressed;
    }

    /// <summary>
    /// The painted button: true on the event that completes a press. A disabled button, or one under
    /// a modal overlay (the GUI's enabled flag cleared), still draws and never reports a press.
    /// </summary>
    public bool Button(Rect r, string polish, ButtonTint tint, int size, bool enabled = true, bool audible = true)
    {
        var gui = platform.Gui;
        bool available = enabled && gui.Enabled;
        bool pressed = ReadPaintedButton(r, available, out bool held, out bool focused, false);
        if (IsRepaint)
        {
            var (faceC, edgeC, textC) = available ? ButtonColors(tint) : DisabledButtonColors;
            GuiColor face = faceC;
            var depth = Toward(face, Backdrop, 0.65f);
            if (held) face = Toward(face, Backdrop, 0.2f);
            else if (available && !platform.Info.IsMobile && r.Contains(gui.MousePosition.X, gui.MousePosition.Y))
                face = Toward(face, GuiColor.White, 0.09f);
            var faceRect = DrawButtonFace(r, face, edgeC, depth, held, focused);
            // the caption keeps clear of the rim where the face's corners curve in
            Label(new Rect(faceRect.X + 4.5f, faceRect.Y, faceRect.Width - 9f, faceRect.Height), polish, size, textC,
                Anchor.MiddleCenter, true, false);
        }
        return ConfirmButtonPress(pressed, audible);
    }

    /// <summary>An invisible press area: true on the release of the primary button over it after a press on it.</summary>
    public bool HitButton(Rect r, bool audible) => ConfirmButtonPress(platform.Gui.InvisibleButton(r), audible);

    /// <summary>Plays the interface click for a press read elsewhere, when asked, and passes the press on.</summary>
    public bool ConfirmButtonPress(bool pressed, bool audible)
    {
        if (pressed && audible) audio.ButtonClick();
        return pressed;
    }

    // ---- text ---------------------------------------------------------------------------------

    /// <summary>A label of an interface text, written in Polish and translated when drawn.</summary>
    public void Label(Rect r, string? polish, int size, GuiColor tint, Anchor anchor, bool strong, bool wrap) =>
        LabelRaw(r, TarvelLocale.Text(polish), size, tint, anchor, strong, wrap);

    /// <summary>
    /// A label drawn as given (names, numbers, server texts), clipped to its rectangle. Outside Polish,
    /// the language the layouts are made for, a text too big for its box shrinks a little first:
    /// down to 72% of its size, never below <see cref="MinimumTextSize"/>. A one-line text that still
    /// does not fit breaks into lines at its spaces when the box is tall enough for them, at the
    /// largest size that lets it; what fits neither way is for the catalogue to say shorter.
    /// </summary>
    public void LabelRaw(Rect r, string? text, int size, GuiColor tint, Anchor anchor, bool strong, bool wrap)
    {
        if (!IsRepaint || string.IsNullOrEmpty(text)) return;
        platform.Gui.Label(r, text, FittedLabelStyle(r, text, size, tint, anchor, strong, wrap));
    }

    /// <summary><see cref="LabelRaw(Rect, string?, int, GuiColor, Anchor, bool, bool)"/> for characters kept in a buffer (a count written again when it changes).</summary>
    internal void LabelRaw(Rect r, ReadOnlySpan<char> text, int size, GuiColor tint, Anchor anchor, bool strong, bool wrap)
    {
        if (!IsRepaint || text.IsEmpty) return;
        platform.Gui.Label(r, text, FittedLabelStyle(r, text, size, tint, anchor, strong, wrap));
    }

    TextStyle FittedLabelStyle(Rect r, ReadOnlySpan<char> text, int size, GuiColor tint, Anchor anchor, bool strong, bool wrap)
    {
        var style = LabelStyle(size, tint, anchor, strong, wrap);
        if (TarvelLocale.Selected != 0 && r.Width > 0f && r.Height > 0f && !Fits(style, text, r, wrap))
        {
            int bound = Math.Max(ShrinkBound(size), DrawnFloorSize());
            for (int s = size; s > bound && !Fits(style, text, r, wrap);)
                style = LabelStyle(--s, tint, anchor, strong, wrap);
            if (!wrap && !Fits(style, text, r, false))
            {
                for (int s = size; s >= bound; s--)
                {
                    var lines = LabelStyle(s, tint, anchor, strong, true);
                    if (BreaksAtSpaces(lines, text, r)) { style = lines; break; }
                }
            }
        }
        return style;
    }

    /// <summary>Whether a wrapped text takes the box's height and width without cutting a word.</summary>
    bool BreaksAtSpaces(TextStyle style, ReadOnlySpan<char> text, Rect r)
    {
        var font = GuiContext.FontOf(style);
        if (font is null || platform.Gui.WrappedHeight(style, text, r.Width) > r.Height) return false;
        float size = style.EffectiveFontSize;
        for (int start = 0; TextLayout.NextLine(font, size, text, start, true, r.Width, out int end, out int next, out float width); start = next)
        {
            if (width > r.Width || next == end && end < text.Length) return false;
        }
        return true;
    }

    /// <summary>The smallest size a translated label may shrink to.</summary>
    internal static int ShrinkBound(int size) => Math.Max(MinimumTextSize, (int)MathF.Ceiling(size * 0.72f));

    /// <summary>
    /// The smallest size that meets <see cref="MinimumTextSize"/> where the GUI draws now: inside a
    /// group scaled down from the canvas (the campaign map, the ranking block) a size drawn there
    /// shows smaller, so the floor there is that much larger.
    /// </summary>
    internal int DrawnFloorSize()
    {
        // no transform at all is a widget drawn on its own, outside the canvas: unscaled
        float current = platform.Gui.Transform.UniformScale;
        float drawn = MathF.Abs(current - 1f) < 1e-4f ? 1f : current / scale;
        return drawn >= 1f || drawn <= 0.01f ? MinimumTextSize : (int)MathF.Ceiling(MinimumTextSize / drawn - 0.01f);
    }

    bool Fits(TextStyle style, ReadOnlySpan<char> text, Rect r, bool wrap) => wrap
        ? platform.Gui.WrappedHeight(style, text, r.Width) <= r.Height
        : platform.Gui.LineWidth(style, text) <= r.Width;

    // Fitted names are asked for on every GUI event; the cut is worked out once per name and width.
    // its key comparer made with the app, not by the first name a round fits
    static readonly EqualityComparer<(string Name, float Width, int Size, bool Strong)> FittedNameKeys =
        EqualityComparer<(string Name, float Width, int Size, bool Strong)>.Default;
    readonly Dictionary<(string Name, float Width, int Size, bool Strong), string> fittedNames = new(FittedNameKeys);

    /// <summary>
    /// The name as it fits a width at a font size, cut with "…" when too wide; never between the two
    /// halves of a surrogate pair. Measured with the font the caller draws it in (semi-bold when
    /// <paramref name="strong"/>), so a fitted name never overflows or loses its "…".
    /// </summary>
    public string FitName(string? name, float width, int fontSize, bool strong = false)
    {
        name ??= "";
        var key = (name, width, fontSize, strong);
        if (fittedNames.TryGetValue(key, out var known)) return known;
        var style = LabelStyle(fontSize, Ink, Anchor.MiddleLeft, strong, false);
        var gui = platform.Gui;
        string result = name;
        if (gui.LineWidth(style, name) > width)
        {
            int keep = name.Length;
            result = "…";
            while (keep > 0)
            {
                keep--;
                if (keep > 0 && char.IsHighSurrogate(name[keep - 1])) keep--;
                if (keep <= 0) break;
                string candidate = string.Concat(name.AsSpan(0, keep), "…");
                if (gui.LineWidth(style, candidate) <= width) { result = candidate; break; }
            }
        }
        if (fittedNames.Count > 512) fittedNames.Clear();
        fittedNames[key] = result;
        return result;
    }

    /// <summary>
    /// A name or number as big as it fits: the largest semi-bold size from <paramref name="size"/> down
    /// to <paramref name="minimum"/> (never below <see cref="MinimumTextSize"/>) at which it takes one
    /// line, then cut to fit. Not translated.
    /// </summary>
    public void DrawPlayerHubFittedLabel(Rect r, string? text, int size, int minimum, GuiColor tint, Anchor anchor)
    {
        var (fitted, chosen) = FitPlayerHubLabel(r.Width, text, size, minimum, tint, anchor);
        LabelRaw(r, fitted, chosen, tint, anchor, true, false);
    }

    /// <summary>
    /// What <see cref="DrawPlayerHubFittedLabel"/> draws in a width, worked out without drawing: a round
    /// fits the names its notices may show before its frames.
    /// </summary>
    public (string Text, int Size) FitPlayerHubLabel(float width, string? text, int size, int minimum, GuiColor tint, Anchor anchor)
    {
        text ??= "";
        minimum = Math.Max(minimum, MinimumTextSize);
        int chosen = size;
        if (size > minimum)
        {
            chosen = minimum;
            for (int s = size; s > minimum; s--)
            {
                if (platform.Gui.LineWidth(LabelStyle(s, tint, anchor, true, false), text) <= width) { chosen = s; break; }
            }
        }
        return (FitName(text, width, chosen, strong: true), chosen);
    }

    // ---- icons --------------------------------------------------------------------------------

    /// <summary>The coin centred on (x, y): the workshop's picture, or a drawn coin of three fills.</summary>
    public void DrawWorkshopCoin(float x, float y, float size)
    {
        var square = new Rect(x - size / 2f, y - size / 2f, size, size);
        if (DrawWorkshopPicture(square, "coin", ScaleMode.ScaleToFit)) return;
        float a = 0.12f * size;
        Fill(new Rect(square.X + a, square.Y, size - 2f * a, size), CoinRim);
        Fill(new Rect(square.X, square.Y + a, size, size - 2f * a), CoinRim);
        Fill(Inset(square, a), Gold);
    }

    /// <summary>
    /// The crystal centred on (x, y): the workshop's picture with two glints passing over it (still
    /// with reduced motion), or the world's painted crystal icon.
    /// </summary>
    public void DrawWorkshopCrystal(float x, float y, float size, bool sparkle, float phase)
    {
        if (!IsRepaint) return;
        var square = new Rect(x - size / 2f, y - size / 2f, size, size);
        if (!DrawWorkshopPicture(square, "crystal", ScaleMode.ScaleToFit))
        {
            world?.DrawCrystalIcon(square);
            return;
        }
        if (!sparkle || run.ReducedMotion) return;
        float b = Frac((float)(UnscaledTime * 0.56) + phase);
        float s1 = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * b)), 9f);
        DrawWorkshopSpark(new System.Numerics.Vector2(x + 0.2f * size, y - 0.23f * size), 0.14f * size * s1, GuiColor.White.WithAlpha(0.83f * s1));
        float e = Frac(b + 0.37f);
        float s2 = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * e)), 13f);
        DrawWorkshopSpark(new System.Numerics.Vector2(x - 0.25f * size, y - 0.03f * size), 0.08f * size * s2, CrystalSpark.WithAlpha(0.75f * s2));
    }

    static float Frac(float v) => v - MathF.Floor(v);
}
