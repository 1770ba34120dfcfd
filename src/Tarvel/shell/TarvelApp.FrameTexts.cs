using System.Globalization;

namespace Tarvel;

// Texts with numbers, dates or names in them that the menus draw on every GUI event. Each is made
// again only when what it shows changes, so a screen that stands still makes no strings.
public sealed partial class TarvelApp
{
    /// <summary>As <c>Remembered(ref memo, key, out text)</c>, for a text that also depends on an object (a card, a title).</summary>
    static bool Remembered(ref TextMemo memo, long key, object? source, out string text)
    {
        text = memo.Text!;
        return memo.Text != null && memo.Key == key && ReferenceEquals(memo.Source, source) && memo.Language == TarvelLocale.Selected;
    }

    static string Remember(ref TextMemo memo, long key, object? source, string text)
    {
        memo.Source = source;
        return Remember(ref memo, key, text);
    }

    readonly Dictionary<int, string> scoreTexts = new();

    /// <summary><see cref="FormatScore"/>, written once per value.</summary>
    internal string ScoreText(int points)
    {
        if (scoreTexts.TryGetValue(points, out var text)) return text;
        if (scoreTexts.Count >= 256) scoreTexts.Clear();
        return scoreTexts[points] = FormatScore(points);
    }

    readonly Dictionary<string, string> cardDateTexts = new(StringComparer.Ordinal);

    /// <summary><see cref="FormatCardDate"/>, written once per date.</summary>
    internal string CardDateText(string? date)
    {
        if (date is null) return "";
        if (cardDateTexts.TryGetValue(date, out var text)) return text;
        if (cardDateTexts.Count >= 256) cardDateTexts.Clear();
        return cardDateTexts[date] = FormatCardDate(date);
    }

    readonly Dictionary<(int Value, int Total), string> fractionTexts = new();

    /// <summary>"value/total" in plain digits, written once per pair.</summary>
    internal string FractionText(int value, int total)
    {
        if (fractionTexts.TryGetValue((value, total), out var text)) return text;
        if (fractionTexts.Count >= 256) fractionTexts.Clear();
        return fractionTexts[(value, total)] = value.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    readonly Dictionary<(string Polish, string A, string? B, int Language), string> formattedTexts = new();

    /// <summary>
    /// <see cref="TarvelLocale.Format"/> of a template with one or two texts (numbers already written,
    /// names already translated), made once per language and values.
    /// </summary>
    internal string CachedFormat(string polish, string a, string? b = null)
    {
        var key = (polish, a, b, TarvelLocale.Selected);
        if (formattedTexts.TryGetValue(key, out var text)) return text;
        if (formattedTexts.Count >= 256) formattedTexts.Clear();
        return formattedTexts[key] = b is null ? TarvelLocale.Format(polish, a) : TarvelLocale.Format(polish, a, b);
    }

    (string First, string Second, string Text) joinedLines = ("", "", "\n");

    /// <summary>Two lines as one text, made again only when either changes (both are kept strings).</summary>
    internal string JoinLines(string first, string second)
    {
        var last = joinedLines;
        if (ReferenceEquals(last.First, first) && ReferenceEquals(last.Second, second)) return last.Text;
        string text = first + "\n" + second;
        joinedLines = (first, second, text);
        return text;
    }
}
