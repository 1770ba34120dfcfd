/*
 * Checks TextFit.Problems with small drawings that each hold one known fault, or none. A case name
 * picks the labels drawn on a WidgetBench, the recorded draw calls go to the audit, and the
 * messages it returns are searched for a fragment of the expected one. The fragments must
 * therefore follow the wording of the messages in TextFit.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>The audit every picture runs through finds each kind of fault, and passes what fits.</summary>
[Collection(LocaleCollection.Name)]
public sealed class TextFitTests
{
    static List<string> Problems(Action<WidgetBench> draw)
    {
        using var bench = new WidgetBench("pl");
        var calls = bench.Repaint(() => draw(bench));
        // The bench draws in canvas units, so at scale 1 a size 9 label counts as 9 units. The 400
        // x 800 area matters only to the rule for dimming layers, which must cover 70% of it.
        return TextFit.Problems(calls, 1f, 400f, 800f);
    }

    static void Text(WidgetBench b, float x, float y, float w, float h, string text, int size, bool wrap = false) =>
        b.App.LabelRaw(new Rect(x, y, w, h), text, size, TarvelPalette.Ink, Anchor.MiddleLeft, true, wrap);

    [Theory]
    // what is drawn, and the fault the audit names ("" for none)
    [InlineData("fits", "")]
    [InlineData("too wide", "units wide")]
    [InlineData("two lines too low", "units high")]
    [InlineData("descender cut", "units high")]
    [InlineData("figures in a tight box", "")]
    [InlineData("word broken", "breaks a word")]
    [InlineData("below the floor", "below 10")]
    [InlineData("overlapping", "overlap")]
    [InlineData("covered by a card", "")]
    [InlineData("side by side", "")]
    public void TheAuditNamesEachFault(string drawing, string fault)
    {
        var problems = Problems(b =>
        {
            switch (drawing)
            {
                case "fits": Text(b, 10, 10, 200, 20, "Wspinaczka", 14); break;
                case "too wide": Text(b, 10, 10, 40, 20, "Wspinaczka", 14); break;
                case "two lines too low": Text(b, 10, 10, 200, 29, "Do mety zabrakło 21 dachów\nWynik czeka na synchronizację", 13, true); break;
                // The letters ą and g bring the ink to 0.77 + 0.24 of the size, about 14 units for
                // a box of 12; the digits of the next case need only about 11.
                case "descender cut": Text(b, 10, 10, 200, 12, "ciągu", 14); break;
                case "figures in a tight box": Text(b, 10, 10, 200, 12, "12 480", 14); break;
                case "word broken": Text(b, 10, 10, 40, 80, "Wspinaczka", 14, true); break;
                case "below the floor": Text(b, 10, 10, 200, 20, "Wspinaczka", 9); break;
                case "overlapping":
                    Text(b, 10, 10, 200, 20, "Wspinaczka", 14);
                    Text(b, 40, 14, 200, 20, "Warsztat", 14);
                    break;
                case "covered by a card":
                    Text(b, 10, 10, 200, 20, "Wspinaczka", 14);
                    // The fill must stay between the two texts, as the audit looks for a cover
                    // only among the draws after the first and before the second.
                    b.App.Fill(new Rect(0, 0, 300, 60), TarvelPalette.PanelInk);
                    Text(b, 40, 14, 200, 20, "Warsztat", 14);
                    break;
                case "side by side":
                    Text(b, 10, 10, 100, 20, "Wspinaczka", 14);
                    Text(b, 110, 10, 100, 20, "Warsztat", 14);
                    break;
            }
        });
        // A clean drawing may report nothing at all, while a faulty one may report other problems
        // besides the named one.
        if (fault.Length == 0) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(fault, StringComparison.Ordinal));
    }
}
