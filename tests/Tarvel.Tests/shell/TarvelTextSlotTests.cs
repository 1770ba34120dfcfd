using Tarvel.Locale;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>A count's text kept in a buffer reads as the string the locale would make, in every language, and costs nothing to write again.</summary>
[Collection(LocaleCollection.Name)]
public sealed class TarvelTextSlotTests
{
    // the run's counting texts, with values that group, carry a sign or fill a template twice
    static readonly (string Template, int A, int B, int Count)[] Texts =
    [
        ("Monety {0}", 1234567, 0, 1),
        ("Rekord  {0} · poziom {1}", 98765, 1203, 2),
        ("{0} / {1} dachów", 7, 175, 2),
        ("Podwójny skok · poziom {0}", 30030, 0, 1),
        ("Zryw {0}/{1}", 2, 3, 2),
        ("Aktywna · {0} s", 12, 0, 1),
        ("{0} / {1} pięter", 3, 10, 2),
        ("WYSOKOŚĆ SKOKU +{0}%", 15, 0, 1),
        // a template that asks for more values than it is given stands as it is, as the locale leaves it
        ("{0} z {1}", 4, 0, 1),
        // not a template at all: the text as it stands
        ("{nie}", 4, 0, 1),
    ];

    [Theory]
    [InlineData("pl")]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("ru")]
    public void ASlotWritesWhatTheLocaleWritesInEveryLanguage(string language)
    {
        using var app = new AppHarness(language, catalogue: true);
        foreach (var (template, a, b, count) in Texts)
        {
            var slot = new TarvelTextSlot();
            string expected = count == 1 ? TarvelLocale.Format(template, TarvelText.FormatScore(a))
                : TarvelLocale.Format(template, TarvelText.FormatScore(a), TarvelText.FormatScore(b));
            string written = count == 1 ? slot.Format(a, template, new TarvelLocale.Score(a)).ToString()
                : slot.Format(TarvelText.Pair(a, b), template, new TarvelLocale.Score(a), new TarvelLocale.Score(b)).ToString();
            Assert.Equal(expected, written);
        }
        // a slot keeps one kind of text: the plain count, or the count after its sign
        TarvelTextSlot score = new(), signed = new();
        foreach (int value in new[] { 0, 7, 1000, -2500, int.MaxValue })
        {
            Assert.Equal(TarvelText.FormatScore(value), score.Score(value).ToString());
            Assert.Equal("+" + TarvelText.FormatScore(value), signed.Score(value, "+").ToString());
        }
        var leader = new TarvelTextSlot();
        Assert.Equal(TarvelLocale.Format("Rekord {0} ·", TarvelText.FormatScore(4321)) + " ",
            leader.FormatThen(4321, "Rekord {0} ·", new TarvelLocale.Score(4321), " ").ToString());
    }

    [Fact]
    public void ASlotFollowsItsKeyAndTheLanguageAndGrowsForALongText()
    {
        using var app = new AppHarness("en", catalogue: true);
        var slot = new TarvelTextSlot();
        Assert.Equal(TarvelLocale.Format("Monety {0}", "12"), slot.Format(12, "Monety {0}", 12).ToString());
        // the same key is the same text, whatever values come with it
        Assert.Equal(TarvelLocale.Format("Monety {0}", "12"), slot.Format(12, "Monety {0}", 99).ToString());
        Assert.Equal(TarvelLocale.Format("Monety {0}", "13"), slot.Format(13, "Monety {0}", 13).ToString());
        TarvelLocale.Select(0);
        Assert.Equal("Monety 13", slot.Format(13, "Monety {0}", 13).ToString());
        string name = new('ż', 200);
        Assert.Equal(name + " 5", slot.FormatThen(5, name, 0, " 5").ToString());
    }

    [Fact]
    public void WritingASlotAgainMakesNothingFromTheFirstFewValuesOn()
    {
        using var app = new AppHarness("de", catalogue: true);
        var slot = new TarvelTextSlot();
        slot.Format(1, "Rekord  {0} · poziom {1}", new TarvelLocale.Score(1), new TarvelLocale.Score(1));
        slot.Score(1, "+");
        // few values, as a round writes them: a count's text must not wait for the runtime to optimise it
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < 6; i++)
        {
            slot.Format(i, "Rekord  {0} · poziom {1}", new TarvelLocale.Score(i * 1000), new TarvelLocale.Score(i));
            slot.Score(i * 12345, "+");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
