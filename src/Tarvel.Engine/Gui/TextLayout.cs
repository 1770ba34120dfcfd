using System.Text;

namespace Tarvel.Engine.Gui;

/// <summary>
/// The one line-breaking routine of the GUI. Measuring and drawing both walk text through
/// <see cref="NextLine"/> and <see cref="Advance"/>, summing advances in the same order, so a
/// width or height measured for a text is exactly what its drawing occupies.
/// </summary>
public static class TextLayout
{
    /// <summary>Slack for widths computed by callers (rect = measured width + padding − padding).</summary>
    const float FitTolerance = 1e-3f;

    /// <summary>Reads one code point; surrogate pairs count as one, a lone surrogate as itself.</summary>
    internal static int CodepointAt(ReadOnlySpan<char> text, int i, out int length)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[i + 1]);
        }
        length = 1;
        return c;
    }

    internal static float Advance(GuiFont font, float size, int codepoint) => font.Advance(codepoint, size);

    /// <summary>
    /// Finds the line that starts at <paramref name="start"/>: it ends before <paramref name="end"/>,
    /// the next line starts at <paramref name="next"/>, and it is <paramref name="width"/> wide.
    /// Lines end at "\n"; with wrapping, also at the last space that keeps the line within
    /// <paramref name="maxWidth"/> (the breaking spaces are not part of either line), or inside a word
    /// too long for a line of its own. Returns false once the text is used up.
    /// </summary>
    public static bool NextLine(GuiFont font, float size, ReadOnlySpan<char> text, int start, bool wrap, float maxWidth,
        out int end, out int next, out float width)
    {
        width = 0f;
        end = next = start;
        if (start > text.Length) return false;
        int breakEnd = -1, breakNext = -1;
        float widthAtBreak = 0f;
        int pos = start;
        while (pos < text.Length)
        {
            int cp = CodepointAt(text, pos, out int n);
            if (cp == '\n')
            {
                end = pos; next = pos + 1;
                return true;
            }
            float adv = font.Advance(cp, size);
            if (wrap && cp == ' ')
            {
                if (breakNext != pos) { breakEnd = pos; widthAtBreak = width; }
                breakNext = pos + 1;
                width += adv;
                pos += n;
                continue;
            }
            if (wrap && pos > start && width + adv > maxWidth + FitTolerance)
            {
                if (breakEnd > start)
                {
                    end = breakEnd; next = breakNext; width = widthAtBreak;
                }
                else if (breakEnd == start)
                {
                    // only leading spaces before the long word: keep them with it and cut the word
                    end = pos; next = pos;
                }
                else
                {
                    end = pos; next = pos;
                }
                return true;
            }
            width += adv;
            pos += n;
        }
        end = text.Length;
        next = text.Length + 1;
        return true;
    }

    /// <summary>Width of the widest line without wrapping, in GUI units (no padding).</summary>
    public static float LineWidth(GuiFont font, float size, ReadOnlySpan<char> text)
    {
        float widest = 0f;
        int start = 0;
        while (NextLine(font, size, text, start, false, float.PositiveInfinity, out _, out int next, out float w))
        {
            if (w > widest) widest = w;
            start = next;
        }
        return widest;
    }

    /// <summary>Number of lines the text takes at a content width (an empty text is one line).</summary>
    public static int LineCount(GuiFont font, float size, ReadOnlySpan<char> text, bool wrap, float maxWidth)
    {
        int lines = 0, start = 0;
        while (NextLine(font, size, text, start, wrap, maxWidth, out _, out int next, out _))
        {
            lines++;
            start = next;
        }
        return Math.Max(1, lines);
    }

    public static float LineHeight(GuiFont font, float size) => font.LineHeightPerSize * size;

    /// <summary>Substitutes nothing: reports whether every printable code point of the text has a real glyph.</summary>
    public static bool HasAllGlyphs(GuiFont font, string text, StringBuilder? missing = null)
    {
        bool all = true;
        for (int i = 0; i < text.Length;)
        {
            int cp = CodepointAt(text, i, out int n);
            i += n;
            if (cp < 0x20 || cp == 0x7F) continue;
            if (!font.Covers(cp)) { all = false; missing?.Append(cp is >= 0xD800 and <= 0xDFFF ? "?" : char.ConvertFromUtf32(cp)); }
        }
        return all;
    }
}
