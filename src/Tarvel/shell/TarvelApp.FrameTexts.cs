using System.Globalization;
using Tarvel.Locale;
using static Tarvel.Shell.TarvelText;

namespace Tarvel;

// Texts with numbers, dates or names in them that the menus draw on every GUI event. Each is made
// again only when what it shows changes, so a screen that stands still makes no strings.
public sealed partial class TarvelApp
{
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
