/*
 * Runs two immediate-mode controls, an invisible press-and-release button and a single-line text
 * field, each called again on every pass with its rectangle. A control gets an id, then acts on
 * the event type TypeFor reports for it; HotControl ties a mouse press to its release, and
 * KeyboardControl names the field that receives keys. The text itself belongs to the caller, who
 * passes it in and must keep the returned string, while caret, selection and scroll live here for
 * one field at a time. Key presses go through HandleKey to Insert and Remove; repaint goes through
 * DrawTextField, which also updates the scroll that later mouse hits rely on.
 */
using Tarvel.Engine.Input;

namespace Tarvel.Engine.Gui;

public sealed partial class GuiContext
{
    // editing state of the one text field that has keyboard focus
    int editId;
    /// <summary>
    /// UTF-16 indexes into the text. The selection lies between them in either order, so caret 2
    /// with anchor 5 selects units 2 to 4; equal values mean no selection.
    /// </summary>
    int caret, anchor;
    /// <summary>
    /// How far the focused field's text is shifted left, in GUI units. Repaint adjusts it, and
    /// mouse events add it back to find the character under the pointer.
    /// </summary>
    float scrollX;

    /// <summary>
    /// An invisible button: true on the pass where the primary button is released over the rectangle
    /// after being pressed on it. Other buttons never start or complete a press.
    /// </summary>
    public bool InvisibleButton(Rect r)
    {
        int id = ControlId(FocusKind.Passive);
        switch (TypeFor(id))
        {
            case GuiEventType.MouseDown:
                if (current.Button == 0 && Contains(r, MousePosition))
                {
                    // Holding the hot control lets this button claim the drag and the release even
                    // after the pointer has left the rectangle.
                    HotControl = id;
                    current.Use();
                }
                return false;
            case GuiEventType.MouseDrag:
                if (HotControl == id) current.Use();
                return false;
            case GuiEventType.MouseUp:
                if (HotControl != id || current.Button != 0) return false;
                // Cleared before the rectangle is tested, so a release outside still ends the
                // press and merely returns false.
                HotControl = 0;
                current.Use();
                return Enabled && Contains(r, MousePosition);
            default:
                return false;
        }
    }

    static bool Contains(in Rect r, System.Numerics.Vector2 p) => r.Contains(p.X, p.Y);

    /// <summary>
    /// A single-line text field; returns the text after this pass's editing. It takes keyboard focus
    /// when clicked or focused by name, edits with the caret and selection keys, Backspace, Delete,
    /// Home, End, Ctrl+A/C/X/V, and never grows beyond <paramref name="maxLength"/> UTF-16 units
    /// (negative: no limit). Return, Enter, Escape and Tab are left to the screen. While the GUI is
    /// disabled it draws and edits nothing.
    /// </summary>
    public string TextField(Rect r, string? text, TextStyle style, int maxLength = -1)
    {
        text ??= "";
        int id = ControlId(FocusKind.Keyboard);
        // Focus that arrived without a click starts with the caret at the end and nothing
        // selected. A click sets editId itself, so this block does not overwrite the caret it
        // placed.
        if (KeyboardControl == id && editId != id)
        {
            editId = id;
            caret = anchor = text.Length;
            scrollX = 0f;
        }
        // editId outlives the loss of focus, so both ids must match before keys may edit.
        bool editing = editId == id && KeyboardControl == id;
        if (editing)
        {
            // The caller may pass a shorter text than on the last pass; without the clamp the
            // slices and removals below could run past its end.
            caret = Math.Clamp(caret, 0, text.Length);
            anchor = Math.Clamp(anchor, 0, text.Length);
        }
        var font = FontOf(style);
        float size = style.EffectiveFontSize;
        Rect content = style.Padding.Inset(r);
        switch (TypeFor(id))
        {
            case GuiEventType.MouseDown:
                if (current.Button == 0 && Contains(r, MousePosition))
                {
                    HotControl = id;
                    KeyboardControl = id;
                    // Must come before the hit test, which reads scrollX. With the anchor at 0, a
                    // Shift-click into a newly edited field selects from the start to the click.
                    if (editId != id) { editId = id; scrollX = 0f; anchor = 0; }
                    // Turns the pointer into a distance from the start of the text: with the
                    // origin at 10, a scroll of 30 and the pointer at 50, it is 70 units in.
                    caret = IndexAt(font, size, text, MousePosition.X - TextOriginX(font, size, text, content, style) + scrollX);
                    if (!current.Shift) anchor = caret;
                    current.Use();
                }
                break;
            case GuiEventType.MouseDrag:
                if (HotControl == id)
                {
                    // Only the caret follows the pointer; the anchor stays where the press put it,
                    // which makes the selection.
                    caret = IndexAt(font, size, text, MousePosition.X - TextOriginX(font, size, text, content, style) + scrollX);
                    current.Use();
                }
                break;
            case GuiEventType.MouseUp:
                if (HotControl == id) { HotControl = 0; current.Use(); }
                break;
            case GuiEventType.KeyDown:
                if (editing && HandleKey(ref text, maxLength)) current.Use();
                break;
            case GuiEventType.Repaint:
                DrawTextField(r, text, style, font, size, content, editing && Enabled);
                break;
        }
        return text;
    }

    /// <summary>
    /// Edits the text through the ref parameter and returns whether the key belongs to the field,
    /// which is true even if nothing changed, as with Backspace at the start. Caret and anchor must
    /// already lie within the text.
    /// </summary>
    bool HandleKey(ref string text, int maxLength)
    {
        bool shift = current.Shift, control = current.Control;
        int selStart = Math.Min(caret, anchor), selEnd = Math.Max(caret, anchor);
        switch (current.Key)
        {
            case Key.Left:
                // Without Shift a selection collapses to its near end instead of moving a step:
                // with caret 5 and anchor 2, Left gives 2, while Shift+Left moves the caret to 4
                // and keeps the anchor.
                caret = selStart != selEnd && !shift ? selStart : PreviousBoundary(text, caret);
                if (!shift) anchor = caret;
                return true;
            case Key.Right:
                caret = selStart != selEnd && !shift ? selEnd : NextBoundary(text, caret);
                if (!shift) anchor = caret;
                return true;
            case Key.Home:
                caret = 0;
                if (!shift) anchor = caret;
                return true;
            case Key.End:
                caret = text.Length;
                if (!shift) anchor = caret;
                return true;
            case Key.Backspace:
                if (selStart != selEnd) text = Remove(text, selStart, selEnd);
                else if (caret > 0) text = Remove(text, PreviousBoundary(text, caret), caret);
                return true;
            case Key.Delete:
                if (selStart != selEnd) text = Remove(text, selStart, selEnd);
                else if (caret < text.Length) text = Remove(text, caret, NextBoundary(text, caret));
                return true;
            case Key.A when control:
                anchor = 0; caret = text.Length;
                return true;
            case Key.C when control:
                // An empty selection leaves the clipboard as it was.
                if (selStart != selEnd) Clipboard.SetText(text[selStart..selEnd]);
                return true;
            case Key.X when control:
                if (selStart != selEnd) { Clipboard.SetText(text[selStart..selEnd]); text = Remove(text, selStart, selEnd); }
                return true;
            case Key.V when control:
                text = Insert(text, Clipboard.GetText(), maxLength);
                return true;
            case Key.None when current.Character != '\0':
                char ch = current.Character;
                // Control characters are refused, so the event stays unused for the screen.
                if (ch < 0x20 || ch == 0x7F) return false;
                text = Insert(text, ch.ToString(), maxLength);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Needs from &lt;= to. Both caret and anchor move to the cut, so no selection survives into
    /// the shortened text.
    /// </summary>
    string Remove(string text, int from, int to)
    {
        caret = anchor = from;
        return text.Remove(from, to - from);
    }

    /// <summary>Replaces the selection with text made single-line, cut to the room the limit leaves.</summary>
    string Insert(string text, string insert, int maxLength)
    {
        int selStart = Math.Min(caret, anchor), selEnd = Math.Max(caret, anchor);
        var clean = new System.Text.StringBuilder(insert.Length);
        foreach (char ch in insert)
        {
            // A run of breaks and tabs becomes one space, so "a\r\n\tb" turns into "a b"; other
            // control characters are dropped.
            if (ch is '\r' or '\n' or '\t') { if (clean.Length == 0 || clean[^1] != ' ') clean.Append(' '); }
            else if (ch >= 0x20 && ch != 0x7F) clean.Append(ch);
        }
        // Selected text is about to go, so it frees room: with a limit of 10, 9 units of text and
        // 3 selected, rest is 6 and 4 units fit.
        int rest = text.Length - (selEnd - selStart);
        int room = maxLength < 0 ? clean.Length : Math.Max(0, maxLength - rest);
        int take = Math.Min(room, clean.Length);
        // never keep half of a surrogate pair
        if (take > 0 && take < clean.Length && char.IsHighSurrogate(clean[take - 1])) take--;
        if (take == 0 && selStart == selEnd) return text;
        string result = string.Concat(text.AsSpan(0, selStart), clean.ToString(0, take), text.AsSpan(selEnd));
        caret = anchor = selStart + take;
        return result;
    }

    /// <summary>
    /// Steps back one unit, or two across a surrogate pair, so the caret never stops inside a pair
    /// it crosses: from 3 in a text of one letter and one pair it goes to 1.
    /// </summary>
    static int PreviousBoundary(string text, int i)
    {
        if (i <= 0) return 0;
        i--;
        if (i > 0 && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i--;
        return i;
    }

    static int NextBoundary(string text, int i)
    {
        if (i >= text.Length) return text.Length;
        i++;
        if (i < text.Length && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1])) i++;
        return i;
    }

    /// <summary>Width of the first <paramref name="count"/> UTF-16 units, summed as the layout sums them.</summary>
    static float PrefixWidth(GuiFont? font, float size, string text, int count)
    {
        if (font is null) return 0f;
        float w = 0f;
        for (int i = 0; i < count && i < text.Length;)
        {
            int cp = TextLayout.CodepointAt(text, i, out int n);
            w += font.Advance(cp, size);
            i += n;
        }
        return w;
    }

    /// <summary>
    /// Finds the caret position nearest to x by comparing with the middle of each glyph. With two
    /// advances of 10, x = 4 gives 0, 14 gives 1 and 16 gives 2; a negative x gives 0.
    /// </summary>
    static int IndexAt(GuiFont? font, float size, string text, float x)
    {
        if (font is null) return text.Length;
        float w = 0f;
        for (int i = 0; i < text.Length;)
        {
            int cp = TextLayout.CodepointAt(text, i, out int n);
            float adv = font.Advance(cp, size);
            if (x < w + adv * 0.5f) return i;
            w += adv;
            i += n;
        }
        return text.Length;
    }

    /// <summary>Where the unscrolled text's first glyph starts, by the style's horizontal anchor.</summary>
    static float TextOriginX(GuiFont? font, float size, string text, in Rect content, TextStyle style)
    {
        // The alignment counts through a 3 by 3 grid row by row: the remainder is the column
        // (left, centre, right) and the quotient the row, so 5 is middle right.
        int column = (int)style.Alignment % 3;
        if (column == 0 || font is null) return content.X;
        float width = TextLayout.LineWidth(font, size, text);
        return column == 1 ? content.X + (content.Width - width) * 0.5f : content.XMax - width;
    }

    /// <summary>
    /// Paints background, selection, text and caret in that order, since each must lie over the one
    /// before. If Record finds the field wholly clipped away, nothing is drawn and the scroll stays
    /// unchanged.
    /// </summary>
    void DrawTextField(in Rect r, string text, TextStyle style, GuiFont? font, float size, in Rect content, bool focused)
    {
        var hover = Enabled && Contains(r, MousePosition);
        var textColour = focused ? style.FocusedText : hover ? style.HoverText : style.NormalText;
        var col = Tint * textColour;
        if (!Record(GuiDrawKind.TextField, r, text, style, col, focused ? style.FocusedBackground ?? style.NormalBackground : style.NormalBackground,
                new Rect(0f, 0f, 1f, 1f), ScaleMode.StretchToFill, true, 0f)) return;
        var bg = focused && style.FocusedBackground is not null ? style.FocusedBackground : style.NormalBackground;
        if (bg is not null && !bg.Released) EmitNineSlice(r, bg, style.Border, Tint);
        if (font is null) return;
        float caretX = PrefixWidth(font, size, text, caret);
        // keep the caret in view; only left-anchored text scrolls
        if ((int)style.Alignment % 3 == 0 && focused)
        {
            // With a content width of 100 and the caret at 130, the scroll becomes 30.
            if (caretX - scrollX > content.Width) scrollX = caretX - content.Width;
            if (caretX - scrollX < 0f) scrollX = caretX;
            float full = TextLayout.LineWidth(font, size, text);
            // After a deletion this pulls the text back so no gap is left on the right: a full
            // width of 120 scrolled by 40 returns to 20.
            if (full - scrollX < content.Width) scrollX = MathF.Max(0f, full - content.Width);
        }
        float scroll = focused ? scrollX : 0f;
        float origin = TextOriginX(font, size, text, content, style) - scroll;
        float lineHeight = TextLayout.LineHeight(font, size);
        int row = (int)style.Alignment / 3;
        // Matches how DrawText places a single line, so caret and selection line up with the
        // glyphs.
        float top = row == 0 ? content.Y : row == 1 ? content.Y + (content.Height - lineHeight) * 0.5f : content.YMax - lineHeight;
        var inner = GuiContext.Intersect(r, content);
        if (focused && caret != anchor)
        {
            float a = PrefixWidth(font, size, text, Math.Min(caret, anchor)), b = PrefixWidth(font, size, text, Math.Max(caret, anchor));
            EmitClipped(new Rect(origin + a, top, b - a, lineHeight), inner, Tint * style.Selection);
        }
        if (text.Length > 0)
        {
            // The style belongs to the caller, so wrapping is switched off on a copy; the caret
            // arithmetic holds only for one line.
            var single = style.WordWrap ? style.Clone() : style;
            single.WordWrap = false;
            DrawText(r, text, single, col, true, scroll);
        }
        if (focused)
        {
            // Dividing by the scale keeps the caret 1.5 window pixels wide, for instance 0.75
            // units at scale 2; the lower bound prevents division by zero.
            float w = 1.5f / MathF.Max(0.01f, transform.UniformScale);
            // Clipped to the whole field rather than the content, because at either end half the
            // caret's width reaches into the padding.
            EmitClipped(new Rect(origin + caretX - w * 0.5f, top, w, lineHeight), r, Tint * style.Caret);
        }
    }

    /// <summary>
    /// Fills a rectangle by tinting the white texture, cut in GUI units before the transform. It
    /// bypasses Record, so caret and selection add no entries of their own to the draw list.
    /// </summary>
    void EmitClipped(in Rect r, in Rect clipTo, GuiColor colour)
    {
        if (renderer is null) return;
        var q = new AxisQuad { X0 = r.X, X1 = r.XMax, Y0 = r.Y, Y1 = r.YMax, U0 = 0f, U1 = 1f, V0 = 0f, V1 = 1f };
        EmitQuad(q, White, colour.ToColor32(), true, 0f, false, clipTo);
    }
}
