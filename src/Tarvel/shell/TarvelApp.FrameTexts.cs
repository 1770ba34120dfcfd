using System.Globalization;
using Tarvel.Locale;

namespace Tarvel;

// Texts with numbers, dates or names in them that the menus draw on every GUI event. Each is made
// again only when what it shows changes, so a screen that stands still makes no strings.
public sealed partial class TarvelApp
{
    /// <summary>As <c>Remembered(ref memo, key, out text)</c>, for a text that also depends on an object (a card, a title).</summary>
    internal static bool Remembered(ref TextMemo memo, long key, object? source, out string text)
    {
        text = memo.Text!;
        return memo.Text != null && memo.Key == key && ReferenceEquals(memo.Source, source) && memo.Language == TarvelLocale.Selected;
    }

    internal static string Remember(ref TextMemo memo, long key, object? source, string text)
    {
        memo.Source = source;
        return Remember(ref memo, key, text);
    }

    /// <summary>The text kept for a key, or the one made for it; a table past 256 texts starts afresh.</summary>
    internal static string Cached<TKey>(Dictionary<TKey, string> texts, TKey key, Func<TKey, string> make) where TKey : notnull
    {
        if (texts.TryGetValue(key, out var text)) return text;
        if (texts.Count >= 256) texts.Clear();
        return texts[key] = make(key);
    }

    // numbers and dates are written the way the language in use writes them, so the language is part of the key
    readonly Dictionary<(int Points, int Language), string> scoreTexts = new();

    /// <summary><see cref="FormatScore"/>, written once per value and language.</summary>
    internal string ScoreText(int points) => Cached<(int Points, int Language)>(scoreTexts, (points, TarvelLocale.Selected), static k => FormatScore(k.Points));

    readonly Dictionary<(string Date, int Language), string> cardDateTexts = new();

    /// <summary><see cref="FormatCardDate"/>, written once per date and language.</summary>
    internal string CardDateText(string? date) =>
        date is null ? "" : Cached<(string Date, int Language)>(cardDateTexts, (date, TarvelLocale.Selected), static k => FormatCardDate(k.Date));

    readonly Dictionary<(int Value, int Total), string> fractionTexts = new();

    /// <summary>"value/total" in plain digits, written once per pair.</summary>
    internal string FractionText(int value, int total) => Cached<(int Value, int Total)>(fractionTexts, (value, total),
        static k => k.Value.ToString(CultureInfo.InvariantCulture) + "/" + k.Total.ToString(CultureInfo.InvariantCulture));

    readonly Dictionary<(string Polish, string A, string? B, int Language), string> formattedTexts = new();

    /// <summary>
    /// <see cref="TarvelLocale.Format"/> of a template with one or two texts (numbers already written,
    /// names already translated), made once per language and values.
    /// </summary>
    internal string CachedFormat(string polish, string a, string? b = null) =>
        Cached<(string Polish, string A, string? B, int Language)>(formattedTexts, (polish, a, b, TarvelLocale.Selected),
            static k => k.B is null ? TarvelLocale.Format(k.Polish, k.A) : TarvelLocale.Format(k.Polish, k.A, k.B));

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
