/*
 * Checks how the arcade digits are measured, coloured, placed and read from their texture sheet.
 * The drawing tests run Draw inside the passes of a GuiContext and then inspect the recorded draw
 * calls, so they need no window. Expected positions are worked out from glyph advances given at a
 * height of 80 and a 12 unit margin, both scaled by one factor. The last test opens the shipped
 * picture itself and looks at its pixels, because correct coordinates are of use only if the ink
 * stays inside its cell.
 */
using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using static Tarvel.Shell.TarvelArcadeDigits;

namespace Tarvel.Tests;

public sealed class TarvelArcadeDigitsTests
{
    static readonly Resources Shipped = new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    /// <summary>
    /// The rows list advances at height 80, and the sum with the margin is scaled by height / 80.
    /// For "x5" at 40 that is (41 + 54 + 12) / 2 = 53.5. An empty value still measures its margin,
    /// and "a", which has no glyph, takes the 23 of a space: (23 + 12) * 2 = 70.
    /// </summary>
    [Theory]
    [InlineData("x5", 40f, 53.5f)]
    [InlineData("", 40f, 6f)]
    [InlineData("", 80f, 12f)]
    [InlineData("1 2", 80f, 54f + 23f + 54f + 12f)]
    [InlineData("+-x9", 80f, 49f + 33f + 41f + 54f + 12f)]
    [InlineData("a", 160f, 70f)]
    public void MeasureAddsTheAdvancesAndTheMarginAtTheHeight(string value, float height, float width) =>
        Assert.Equal(width, Measure(value, height), 4);

    /// <summary>
    /// Tiers outside the named range are clamped: -1 gets the palette of tier 0, and 7 that of tier
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(-1, Palette.Score)]
    [InlineData(0, Palette.Score)]
    [InlineData(1, Palette.Mint)]
    [InlineData(2, Palette.Flame)]
    [InlineData(3, Palette.Neon)]
    [InlineData(7, Palette.Neon)]
    public void ComboTiersPickTheirPalette(int tier, Palette palette) => Assert.Equal(palette, ComboPalette(tier));

    [Fact]
    public void EveryGlyphAndPaletteReadsItsOwnCellWithTheScoreRowOnTop()
    {
        // Texture coordinates count from the bottom of the picture: the cell of glyph g in palette p
        // must land on the sheet's pixels (68 g, 80 p) counted from its top-left corner.
        const int sheetWidth = CellWidth * 13, sheetHeight = CellHeight * PaletteCount;
        for (int g = 0; g < AtlasGlyphs.Length; g++)
        foreach (var palette in Enum.GetValues<Palette>())
        {
            // Y is the bottom edge of the cell, so its distance from the top of the sheet is 1 - Y
            // - Height. Scaling by the sheet size turns the fractions back into pixels.
            var uv = GlyphTexCoords(g, palette);
            Assert.Equal(g * CellWidth, uv.X * sheetWidth, 3);
            Assert.Equal((int)palette * CellHeight, (1f - uv.Y - uv.Height) * sheetHeight, 3);
            Assert.Equal(CellWidth, uv.Width * sheetWidth, 3);
            Assert.Equal(CellHeight, uv.Height * sheetHeight, 3);
        }
    }

    /// <summary>
    /// Runs the passes without input events and returns the calls that were recorded. The draw
    /// action may run in more than one pass.
    /// </summary>
    static IReadOnlyList<GuiDrawCall> Repaint(GuiContext gui, Action draw)
    {
        gui.RunPasses(new GuiScreen(draw), []);
        return gui.DrawCalls;
    }

    [Fact]
    public void ADrawCentresTheGlyphCellsOnTheirAdvancesAndPutsTheTintBack()
    {
        var gui = new GuiContext();
        GuiColor after = default;
        var calls = Repaint(gui, () =>
        {
            // The opacity multiplies only the alpha of this tint: 0.8 * 0.5 = 0.4, while green
            // stays 0.5.
            gui.Tint = new GuiColor(1f, 0.5f, 1f, 0.8f);
            Draw(gui, Shipped, new Rect(10f, 20f, 300f, 100f), "x1 -", 40f, Palette.Flame, 0.5f);
            after = gui.Tint;
        });
        Assert.Equal(new GuiColor(1f, 0.5f, 1f, 0.8f), after);
        // the space draws nothing; k = 0.5: glyphs 34 by 40 units, centred at y 70 and on x 160
        Assert.Equal(3, calls.Count);
        // The advances add up to 151, or 75.5 at k = 0.5, so the pen starts at 160 - 37.75 =
        // 122.25. The 68 wide cell of "x" is centred on its 41 advance and so begins 6.75 further
        // left, at 115.5.
        float advance = 41f + 54f + 23f + 33f, pen = 160f - advance * 0.5f / 2f;
        float[] starts = [pen, pen + 41f * 0.5f, pen + (41f + 54f + 23f) * 0.5f];
        float[] advances = [41f, 54f, 33f];
        int[] glyphs = [10, 1, 12];
        for (int i = 0; i < 3; i++)
        {
            var c = calls[i];
            Assert.Equal(starts[i] + 0.5f * (advances[i] - 68f) / 2f, c.Local.X, 3);
            Assert.Equal(50f, c.Local.Y, 3);
            Assert.Equal(34f, c.Local.Width, 3);
            Assert.Equal(40f, c.Local.Height, 3);
            Assert.Equal(GlyphTexCoords(glyphs[i], Palette.Flame), c.TexCoords);
            Assert.Equal(0.4f, c.Color.A, 4);
            Assert.Equal(0.5f, c.Color.G, 4);
        }
    }

    /// <summary>
    /// The smallest of three scales wins. In the first row the height asked allows 1, the bounds
    /// 200 / 80 = 2.5 and the width 100 / 282 = 0.355.
    /// </summary>
    [Theory]
    // too wide: the width with its margin decides; tall and narrow: the bounds' height does
    [InlineData(100f, 200f, "99999", 80f, 100f / (5f * 54f + 12f))]
    [InlineData(400f, 30f, "7", 80f, 30f / 80f)]
    [InlineData(400f, 200f, "7", 40f, 0.5f)]
    public void TheScaleFitsTheHeightAskedTheBoundsAndTheWidth(float width, float height, string value, float glyphHeight, float k)
    {
        var gui = new GuiContext();
        var calls = Repaint(gui, () => Draw(gui, Shipped, new Rect(0f, 0f, width, height), value, glyphHeight, Palette.Score, 1f));
        Assert.Equal(value.Length, calls.Count);
        Assert.All(calls, c => Assert.Equal(80f * k, c.Local.Height, 3));
        // The cell's middle lies 34 k right of its left edge and half an advance is 27 k, so
        // adding (68 + 54) k / 2 gives the pen's end after the last digit.
        var last = calls[^1];
        // the advances, without the margin, are centred
        Assert.Equal(width / 2f + value.Length * 54f * k / 2f, last.Local.X + (68f + 54f) * k / 2f, 2);
    }

    [Fact]
    public void NothingIsDrawnOutsideRepaintOrForAnEmptyValueAndOpacityZeroKeepsTheTint()
    {
        var gui = new GuiContext();
        int drawn = 0;
        GuiColor after = default;
        // The pointer event adds a pass that is not a repaint, where "12" must leave no call. In
        // the repaint the first value is empty, so the one call left is the "3", recorded although
        // its alpha is 0.
        gui.RunPasses(new GuiScreen(() =>
        {
            Draw(gui, Shipped, new Rect(0f, 0f, 100f, 100f), gui.Current.Type == GuiEventType.Repaint ? "" : "12", 40f, Palette.Mint, 1f);
            Draw(gui, Shipped, new Rect(0f, 0f, 100f, 100f), "3", 40f, Palette.Mint, 0f);
            after = gui.Tint;
            drawn = gui.DrawCalls.Count;
        }), [new(Tarvel.Engine.Input.InputEventKind.PointerDown, 5f, 5f, 0)]);
        Assert.Equal(GuiColor.White, after);
        var only = Assert.Single(gui.DrawCalls);
        Assert.Equal(0f, only.Color.A);
    }

    [Fact]
    public void TheShippedSheetHoldsEveryGlyphInsideItsCell()
    {
        var file = Shipped.Resolve(AtlasResource, [".png"]);
        Assert.NotNull(file);
        var image = Raylib.LoadImage(file);
        // The image lives in native memory, so it is unloaded even when an assertion throws.
        try
        {
            Assert.Equal(CellWidth * 13, image.Width);
            Assert.Equal(CellHeight * PaletteCount, image.Height);
            for (int row = 0; row < PaletteCount; row++)
            for (int g = 0; g < 13; g++)
            {
                int left = g * CellWidth, top = row * CellHeight;
                // ink in the middle of each cell, none along its border, so neighbours never bleed in
                int inked = 0;
                // The scan leaves out the one pixel border, which the loops below require to be
                // fully transparent. Alpha above 200 counts solid ink and ignores soft edges.
                for (int y = top + 1; y < top + CellHeight - 1; y++)
                for (int x = left + 1; x < left + CellWidth - 1; x++)
                    if (Raylib.GetImageColor(image, x, y).A > 200) inked++;
                Assert.True(inked > 150, $"glyph {AtlasGlyphs[g]} of row {row} has {inked} solid pixels");
                for (int x = left; x < left + CellWidth; x++)
                {
                    Assert.Equal(0, Raylib.GetImageColor(image, x, top).A);
                    Assert.Equal(0, Raylib.GetImageColor(image, x, top + CellHeight - 1).A);
                }
                for (int y = top; y < top + CellHeight; y++)
                {
                    Assert.Equal(0, Raylib.GetImageColor(image, left, y).A);
                    Assert.Equal(0, Raylib.GetImageColor(image, left + CellWidth - 1, y).A);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
