using System.Runtime.CompilerServices;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel.Shell;

/// <summary>
/// Scores, combo counters, earned points and the resume countdown in big arcade digits cut from a
/// glyph sheet instead of a font. A short text of digits and the signs "x", "+" and "-" is drawn in
/// one of four palettes (one sheet row each), fitted into a rectangle and centred in it; other
/// characters leave a gap. Drawing acts on repaint events only, in canvas units.
/// </summary>
public static class TarvelArcadeDigits
{
    /// <summary>The glyphs of the sheet, left to right.</summary>
    public const string AtlasGlyphs = "0123456789x+-";

    /// <summary>Rows of the sheet, one per palette, Score at the top.</summary>
    public const int PaletteCount = 4;

    /// <summary>One glyph cell, in sheet units.</summary>
    public const int CellWidth = 68, CellHeight = 80;

    public const string AtlasResource = "Arcade/ScoreGlyphs";

    /// <summary>Extra room, in sheet units, kept around a value when it is fitted into a width.</summary>
    const float Margin = 12f;

    public enum Palette
    {
        Score = 0,
        Mint = 1,
        Flame = 2,
        Neon = 3,
    }

    /// <summary>The horizontal step from one character to the next, in sheet units.</summary>
    public static float Advance(char character) => character switch
    {
        >= '0' and <= '9' => 54f,
        'x' => 41f,
        '+' => 49f,
        '-' => 33f,
        _ => 23f,
    };

    public static float Advance(ReadOnlySpan<char> text)
    {
        float sum = 0f;
        foreach (char c in text) sum += Advance(c);
        return sum;
    }

    /// <summary>The drawn width of a value at a glyph height, its margin included.</summary>
    public static float Measure(ReadOnlySpan<char> value, float height) => (Advance(value) + Margin) * height / CellHeight;

    /// <summary>The palette of a combo tier: 1 Mint, 2 Flame, 3 and up Neon, anything else Score.</summary>
    public static Palette ComboPalette(int tier) => tier switch
    {
        1 => Palette.Mint,
        2 => Palette.Flame,
        >= 3 => Palette.Neon,
        _ => Palette.Score,
    };

    /// <summary>
    /// The sheet cell of a glyph in a palette, as texture coordinates counted from the bottom-left
    /// (the GUI's convention), so the Score row, at the top of the picture, is the highest band.
    /// </summary>
    public static Rect GlyphTexCoords(int glyph, Palette palette) =>
        new(glyph / 13f, (PaletteCount - 1 - (int)palette) / (float)PaletteCount, 1f / 13f, 1f / PaletteCount);

    /// <summary>
    /// Draws the value as tall as <paramref name="height"/> asks, but never taller than the bounds,
    /// and never wider than the bounds with its margin; centred in both directions. The GUI tint's
    /// alpha is multiplied by <paramref name="opacity"/> for the draw and put back afterwards.
    /// </summary>
    public static void Draw(GuiContext gui, Resources resources, Rect bounds, ReadOnlySpan<char> value, float height, Palette palette, float opacity)
    {
        if (gui.Current.Type != GuiEventType.Repaint) return;
        var atlas = Atlas(gui, resources);
        if (value.IsEmpty) return;
        float advance = Advance(value);
        var tint = gui.Tint;
        gui.Tint = tint.WithAlpha(tint.A * opacity);
        try
        {
            float k = MathF.Min(MathF.Min(bounds.Height, height) / CellHeight, bounds.Width / (advance + Margin));
            float cellW = CellWidth * k, cellH = CellHeight * k;
            float top = bounds.Y + bounds.Height / 2f - CellHeight / 2f * k;
            float pen = bounds.X + bounds.Width / 2f - advance * k / 2f;
            foreach (char c in value)
            {
                float g = Advance(c);
                int glyph = AtlasGlyphs.IndexOf(c);
                if (glyph >= 0 && atlas is not null)
                {
                    // the cell is wider than most advances: centred on its own advance, it overlaps
                    // its neighbours by its rim and shadow
                    var cell = new Rect(pen + k * (g - CellWidth) / 2f, top, cellW, cellH);
                    gui.DrawTextureWithTexCoords(cell, atlas, GlyphTexCoords(glyph, palette));
                }
                pen += k * g;
            }
        }
        finally
        {
            gui.Tint = tint;
        }
    }

    // One sheet per GUI: a headless GUI and a window each hold their own texture. A missing sheet is
    // remembered as missing and not looked for again.
    sealed class Sheet { public bool Looked; public Texture? Texture; }
    static readonly ConditionalWeakTable<GuiContext, Sheet> sheets = new();

    internal static Texture? Atlas(GuiContext gui, Resources resources)
    {
        var sheet = sheets.GetValue(gui, static _ => new Sheet());
        lock (sheet)
        {
            if (!sheet.Looked)
            {
                sheet.Looked = true;
                var file = resources.Resolve(AtlasResource, [".png"]);
                if (file is not null) sheet.Texture = gui.LoadTexture(file, TextureFilter.Bilinear);
            }
            return sheet.Texture is { Released: false } t ? t : null;
        }
    }
}
