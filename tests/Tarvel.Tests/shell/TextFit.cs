using System.Text;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>
/// Every text of one drawn repaint held against its box, as the GUI recorded it: measured in the
/// face and size it was drawn in, it fits its box (each line within the width, every line within
/// the height, no word broken inside a wrapped box), it is drawn at no less than the size floor, and
/// its ink meets no other text's ink unless something opaque was drawn over one of them in between.
/// </summary>
public static class TextFit
{
    /// <summary>Slack for measurements in canvas units: half a unit is below what a player sees.</summary>
    const float Slack = 0.5f;

    /// <summary>Window pixels two texts' inks may share before they count as touching.</summary>
    const float TouchPixels = 1f;

    /// <summary>
    /// The problems of one repaint, each naming the text. <paramref name="canvasScale"/> is the
    /// app's window pixels per canvas unit, so sizes drawn inside a scaled group compare with the floor.
    /// </summary>
    public static List<string> Problems(IReadOnlyList<GuiDrawCall> calls, float canvasScale, float screenWidth, float screenHeight)
    {
        var problems = new List<string>();
        var texts = new List<(int Index, Rect Ink, string Text)>();
        float screenArea = screenWidth * screenHeight;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Kind is not (GuiDrawKind.Label or GuiDrawKind.TextField) || c.Style is null || string.IsNullOrWhiteSpace(c.Text))
                continue;
            if (c.Color.A < 0.2f)
                continue;
            var font = GuiContext.FontOf(c.Style);
            if (font is null)
                continue;
            string text = c.Text;
            var style = c.Style;
            float size = style.EffectiveFontSize;
            float drawnSize = size * c.Transform.UniformScale / canvasScale;
            string shown = Shown(text);
            if (drawnSize < TarvelLayout.MinimumTextSize - 0.05f)
                problems.Add($"\"{shown}\" is drawn at {drawnSize:0.#} units (size {size}), below {TarvelLayout.MinimumTextSize}");
            var content = style.Padding.Inset(c.Local);
            float lineHeight = TextLayout.LineHeight(font, size);
            bool wrap = style.WordWrap && c.Kind == GuiDrawKind.Label;
            int lines = 0, start = 0;
            float widest = 0f;
            bool brokenWord = false;
            while (TextLayout.NextLine(font, size, text, start, wrap, content.Width, out int end, out int next, out float width))
            {
                lines++;
                widest = MathF.Max(widest, width);
                if (wrap && next == end && end < text.Length)
                    brokenWord = true;
                start = next;
            }
            // a text field scrolls its text under the caret: only its height is its box's to hold
            if (widest > content.Width + Slack && c.Kind == GuiDrawKind.Label)
                problems.Add($"\"{shown}\" needs {widest:0.#} of {content.Width:0.#} units wide");
            else if (brokenWord)
                problems.Add($"\"{shown}\" breaks a word to fit {content.Width:0.#} units");
            // the letters, not the line box, must stay inside: digits and capitals need less room than
            // an accented capital over a descender
            var (rise, fall) = Extent(text);
            float block = lines * lineHeight;
            int row = (int)style.Alignment / 3;
            float top = row == 0 ? content.Y : row == 1 ? content.Y + (content.Height - block) * 0.5f : content.YMax - block;
            float baseline = top + (lineHeight - (font.AscentPerSize + font.DescentPerSize) * size) * 0.5f + font.AscentPerSize * size;
            float inkTop = baseline - rise * size, inkBottom = baseline + (lines - 1) * lineHeight + fall * size;
            if (c.Kind == GuiDrawKind.Label && (inkTop < c.Local.Y - Slack || inkBottom > c.Local.YMax + Slack))
                problems.Add($"\"{shown}\" needs {inkBottom - inkTop:0.#} of {c.Local.Height:0.#} units high ({lines} line{(lines > 1 ? "s" : "")} of {size}), cut by {MathF.Max(c.Local.Y - inkTop, inkBottom - c.Local.YMax):0.#}");
            var ink = Ink(c, font, size, lines, widest, lineHeight, content);
            if (Container(calls, i, ink) is { } shape && !Inside(ink, shape))
                problems.Add($"\"{shown}\" runs over the edge of the shape it is drawn on");
            texts.Add((i, ink, text));
        }

        for (int a = 0; a < texts.Count; a++)
        for (int b = a + 1; b < texts.Count; b++)
        {
            var (ia, inkA, textA) = texts[a];
            var (ib, inkB, textB) = texts[b];
            if (textA == textB)
                continue;
            var both = Intersect(inkA, inkB);
            if (both.Width <= TouchPixels || both.Height <= TouchPixels)
                continue;
            if (Covered(calls, ia, ib, both, screenArea))
                continue;
            problems.Add($"\"{Shown(textA)}\" and \"{Shown(textB)}\" overlap");
        }
        return problems;
    }

    /// <summary>
    /// Where a text's letters land in window pixels: the width of its lines placed by its anchor, and
    /// from the cap height of the first line to the descenders of the last, cut to what is visible.
    /// </summary>
    static Rect Ink(in GuiDrawCall c, GuiFont font, float size, int lines, float widest, float lineHeight, Rect content)
    {
        int column = (int)c.Style!.Alignment % 3, row = (int)c.Style.Alignment / 3;
        float block = lines * lineHeight;
        float top = row == 0 ? content.Y : row == 1 ? content.Y + (content.Height - block) * 0.5f : content.YMax - block;
        float halfGap = (lineHeight - (font.AscentPerSize + font.DescentPerSize) * size) * 0.5f;
        float firstBaseline = top + halfGap + font.AscentPerSize * size;
        float lastBaseline = firstBaseline + (lines - 1) * lineHeight;
        float x = column == 0 ? content.X : column == 1 ? content.X + (content.Width - widest) * 0.5f : content.XMax - widest;
        if (c.Kind == GuiDrawKind.TextField)
            x = content.X;
        var ink = new Rect(x, firstBaseline - 0.72f * size, widest, lastBaseline + 0.2f * size - (firstBaseline - 0.72f * size));
        if (c.Style.Clip || c.Kind == GuiDrawKind.TextField)
            ink = Intersect(ink, c.Local);
        return Intersect(c.Transform.TransformBounds(ink), c.Rect);
    }

    /// <summary>
    /// A draw between the two texts hides the earlier one where they meet: an opaque picture or fill
    /// over the place, or a dimming layer over most of the window (a dialog over its screen).
    /// </summary>
    static bool Covered(IReadOnlyList<GuiDrawCall> calls, int first, int second, Rect both, float screenArea)
    {
        for (int k = first + 1; k < second; k++)
        {
            var c = calls[k];
            if (c.Kind is not (GuiDrawKind.Texture or GuiDrawKind.Background))
                continue;
            if (c.Color.A >= 0.45f && c.Rect.Width * c.Rect.Height >= 0.7f * screenArea)
                return true;
            if (c.Color.A >= 0.85f && Contains(c.Rect, both))
                return true;
        }
        return false;
    }

    /// <summary>
    /// How far a text's letters rise above the baseline and fall below it, per unit of size, in the
    /// game's faces: accented capitals reach highest, ascenders and figures to about the cap height,
    /// and only some letters and marks go below the baseline.
    /// </summary>
    static (float Rise, float Fall) Extent(string text)
    {
        float rise = 0.55f, fall = 0.01f;
        foreach (char ch in text)
        {
            if (char.IsUpper(ch) && ch > 0x7F || ch is 'Й' or 'Ё' or '|' or '[' or ']' or '(' or ')' or '{' or '}')
                rise = MathF.Max(rise, 0.94f);
            else if (char.IsUpper(ch) || char.IsDigit(ch) || "bdfhklt'\"!?/%&#@ÿ".Contains(ch) || ch > 0x7F && char.IsLower(ch))
                rise = MathF.Max(rise, 0.77f);
            if ("gjpqyąęçșţ()[]{}|ДЦЩдцщруф".Contains(ch))
                fall = MathF.Max(fall, 0.24f);
            else if (ch is ',' or ';')
                fall = MathF.Max(fall, 0.13f);
        }
        return (rise, fall);
    }

    static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// The rounded shape a text is drawn on (a button's face, a pill, a panel): the last one drawn
    /// before it under the middle of its ink, or none.
    /// </summary>
    static GuiDrawCall? Container(IReadOnlyList<GuiDrawCall> calls, int label, Rect ink)
    {
        if (ink.Width <= 0f || ink.Height <= 0f)
            return null;
        float x = ink.X + ink.Width / 2f, y = ink.Y + ink.Height / 2f;
        for (int k = label - 1; k >= 0; k--)
        {
            var c = calls[k];
            if (c.Kind != GuiDrawKind.Texture || c.Radius <= 0f || c.Color.A < 0.5f)
                continue;
            var r = c.Rect;
            if (x >= r.X && x <= r.XMax && y >= r.Y && y <= r.YMax)
                return c;
        }
        return null;
    }

    /// <summary>
    /// Ink clear of a shape's rim: a pixel and a half inside its sides, and away from the round ends
    /// by a quarter of its corner radius, where the rim curves in toward the letters.
    /// </summary>
    static bool Inside(Rect ink, GuiDrawCall shape)
    {
        var r = shape.Rect;
        float scale = shape.Transform.UniformScale;
        float side = 1.5f + 0.25f * shape.Radius * scale;
        return ink.X >= r.X + side - TouchPixels && ink.XMax <= r.XMax - side + TouchPixels
            && ink.Y >= r.Y - TouchPixels && ink.YMax <= r.YMax + TouchPixels;
    }

    static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    static string Shown(string text) => text.Replace("\n", "⏎", StringComparison.Ordinal);
}
