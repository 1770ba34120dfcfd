using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>Labels that shrink to fit outside Polish, and names cut to fit with "…".</summary>
[Collection(LocaleCollection.Name)]
public sealed class WidgetTextTests
{
    static float Width(WidgetBench bench, string text, int size, bool strong) =>
        bench.Gui.LineWidth(bench.App.LabelStyle(size, TarvelPalette.Ink, Anchor.MiddleLeft, strong, false), text);

    static GuiDrawCall DrawnLabel(WidgetBench bench, Rect r, string text, int size, bool wrap) =>
        bench.Repaint(() => bench.App.LabelRaw(r, text, size, TarvelPalette.Ink, Anchor.MiddleLeft, true, wrap))
            .Single(c => c.Kind == GuiDrawKind.Label);

    [Theory]
    // language, text, size, width: the size drawn is the largest that fits, down to 72% of the size
    [InlineData("de", "Größenänderung der Fußgängerbrücke", 16, 400f)]
    [InlineData("de", "Größenänderung der Fußgängerbrücke", 16, 250f)]
    [InlineData("de", "Größenänderung der Fußgängerbrücke", 16, 60f)]
    [InlineData("ru", "Съешь же ещё этих мягких булок", 15, 200f)]
    [InlineData("ru", "Съешь же ещё этих мягких булок", 15, 40f)]
    [InlineData("en", "A", 10, 1f)]
    [InlineData("pl", "Zażółć gęślą jaźń i jeszcze dłużej", 16, 60f)]
    public void ATranslatedLabelShrinksUntilItFitsButNotPastItsBound(string language, string text, int size, float width)
    {
        using var bench = new WidgetBench(language);
        var style = DrawnLabel(bench, new Rect(0f, 0f, width, 20f), text, size, false).Style!;
        var drawn = style.FontSize;
        int bound = language == "pl" ? size : Math.Max(TarvelLayout.MinimumTextSize, (int)MathF.Ceiling(size * 0.72f));
        Assert.False(style.WordWrap);
        Assert.InRange(drawn, bound, size);
        if (drawn > bound) Assert.True(Width(bench, text, drawn, true) <= width);
        if (drawn < size) Assert.True(Width(bench, text, drawn + 1, true) > width);
    }

    [Theory]
    // the scale of the group a translated label too long for its box is drawn in, the size asked
    // for, the size drawn: it shrinks no further than what meets the size floor as the window shows it
    [InlineData(1f, 24, 18)] // unscaled: to 72% of its size
    [InlineData(0.5f, 24, 20)] // at half scale the floor is size 20
    [InlineData(0.9756098f, 12, 11)] // the ranking block: one size above the floor
    [InlineData(0.9756098f, 15, 11)]
    public void ATranslatedLabelInAScaledGroupStopsShrinkingAtTheFloorAsDrawn(float group, int size, int drawn)
    {
        using var bench = new WidgetBench("de");
        var style = bench.Repaint(() =>
        {
            bench.Gui.Transform = Affine2D.Scaling(bench.App.scale * group);
            bench.App.LabelRaw(new Rect(0f, 0f, 30f, 20f), "Größenänderung der Fußgängerbrücke", size, TarvelPalette.Ink, Anchor.MiddleLeft, true, false);
        }).Single(c => c.Kind == GuiDrawKind.Label).Style!;
        Assert.Equal(drawn, style.FontSize);
    }

    [Theory]
    // language, box height, wrapped: a translated line too long for its width takes two lines when
    // the box holds them at a size from the floor up, and stays one line (shrunk, cut) when it does not;
    // Polish keeps its one line as drawn
    [InlineData("de", 40f, true)]
    [InlineData("de", 24f, false)]
    [InlineData("pl", 40f, false)]
    public void ATranslatedLineTooLongForItsWidthBreaksIntoLinesWhenTheBoxHoldsThem(string language, float height, bool wrapped)
    {
        using var bench = new WidgetBench(language);
        const string text = "Herausforderungen und Ziele";
        var r = new Rect(0f, 0f, 120f, height);
        var style = DrawnLabel(bench, r, text, 15, false).Style!;
        Assert.Equal(wrapped, style.WordWrap);
        if (!wrapped) return;
        Assert.InRange(style.FontSize, TarvelLayout.MinimumTextSize, 15);
        Assert.True(bench.Gui.WrappedHeight(style, text, r.Width) <= r.Height);
        Assert.True(bench.Gui.LineWidth(style, "Herausforderungen") <= r.Width);
        // the largest size that holds it
        if (style.FontSize < 15)
            Assert.True(bench.Gui.WrappedHeight(bench.App.LabelStyle(style.FontSize + 1, TarvelPalette.Ink, Anchor.MiddleLeft, true, true), text, r.Width) > r.Height
                || bench.Gui.LineWidth(bench.App.LabelStyle(style.FontSize + 1, TarvelPalette.Ink, Anchor.MiddleLeft, true, true), "Herausforderungen") > r.Width);
    }

    [Fact]
    public void AWrappedLabelShrinksByItsHeight()
    {
        using var bench = new WidgetBench("en");
        const string text = "Collect 50 gold coins on the roofs in total before the storm";
        var r = new Rect(0f, 0f, 150f, 40f);
        var style = DrawnLabel(bench, r, text, 16, true).Style!;
        Assert.True(style.FontSize < 16);
        Assert.True(style.FontSize == 12 || bench.Gui.WrappedHeight(style, text, r.Width) <= r.Height);
        Assert.True(bench.Gui.WrappedHeight(bench.App.LabelStyle(style.FontSize + 1, TarvelPalette.Ink, Anchor.MiddleLeft, true, true), text, r.Width) > r.Height);
    }

    [Theory]
    [InlineData("pl", "Zimble")]
    [InlineData("pl", "Bartłomiej Szczęsny-Wróblewski")]
    [InlineData("pl", "Ala😀😀😀😀😀😀😀😀😀😀")]
    [InlineData("ru", "Александра Константиновна")]
    [InlineData("ru", "Щщщщщщщщщщщщщщщщ")]
    public void AFittedNameIsTheLongestCutThatFitsAndNeverSplitsAPair(string language, string name)
    {
        using var bench = new WidgetBench(language);
        foreach (bool strong in new[] { false, true })
        foreach (float width in new[] { 1f, 30f, 70f, 110f, 400f })
        {
            var fitted = bench.App.FitName(name, width, 16, strong);
            if (fitted == name)
            {
                Assert.True(Width(bench, name, 16, strong) <= width);
                continue;
            }
            Assert.EndsWith("…", fitted);
            var kept = fitted[..^1];
            Assert.StartsWith(kept, name);
            Assert.False(kept.Length > 0 && char.IsHighSurrogate(kept[^1]), $"\"{fitted}\" splits a pair");
            if (kept.Length == 0) continue;
            Assert.True(Width(bench, fitted, 16, strong) <= width, $"\"{fitted}\" overflows {width}");
            // one more character (or pair) would not fit
            int more = kept.Length + (char.IsHighSurrogate(name[kept.Length]) ? 2 : 1);
            if (more < name.Length) Assert.True(Width(bench, name[..more] + "…", 16, strong) > width);
        }
    }

    [Fact]
    public void ANameIsFittedInTheWeightItIsDrawnIn()
    {
        // semi-bold is wider: a name that just fits in the regular weight is cut for a strong label
        using var bench = new WidgetBench();
        const string name = "Wielki Wspinacz Zimble";
        float width = Width(bench, name, 16, false) + 0.5f;
        Assert.Equal(name, bench.App.FitName(name, width, 16));
        var strong = bench.App.FitName(name, width, 16, strong: true);
        Assert.EndsWith("…", strong);
        Assert.True(Width(bench, strong, 16, true) <= width);
    }

    [Fact]
    public void AHubLabelTakesTheLargestSizeThatFitsThenCutsAtTheMinimum()
    {
        using var bench = new WidgetBench();
        const string name = "Bartłomiej Szczęsny-Wróblewski";
        float width = Width(bench, name, 20, true) + 1f;
        var r = new Rect(0f, 0f, width, 30f);
        var big = bench.Repaint(() => bench.App.DrawPlayerHubFittedLabel(r, name, 28, 14, TarvelPalette.Ink, Anchor.MiddleLeft))
            .Single(c => c.Kind == GuiDrawKind.Label);
        Assert.Equal(20, big.Style!.FontSize);
        Assert.Equal(name, big.Text);
        var cut = bench.Repaint(() => bench.App.DrawPlayerHubFittedLabel(new Rect(0f, 0f, 60f, 30f), name, 28, 14, TarvelPalette.Ink, Anchor.MiddleLeft))
            .Single(c => c.Kind == GuiDrawKind.Label);
        Assert.Equal(14, cut.Style!.FontSize);
        Assert.EndsWith("…", cut.Text);
        Assert.True(Width(bench, cut.Text!, 14, true) <= 60f);
    }
}
