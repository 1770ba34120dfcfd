using System.Globalization;
using Tarvel.Locale;

namespace Tarvel.Shell;

/// <summary>
/// The number and date texts every screen shares, written the way the language in use writes them,
/// and the memos that keep a drawn text until what it shows changes.
/// </summary>
internal static class TarvelText
{
    /// <summary>Every number shown as a score or a count is written the Polish way.</summary>
    public static readonly CultureInfo ScoreCulture = CultureInfo.GetCultureInfo("pl-PL");

    /// <summary>
    /// Points grouped by thousands as the language in use writes them, no decimals: in Polish
    /// "1 234 567" with no-break spaces, in English "1,234,567".
    /// </summary>
    public static string FormatScore(int points) => points.ToString("N0", TarvelLocale.Culture);

    /// <summary>A count of roofs with its Polish plural: "1 dach", "3 dachy", "5 dachów" (translated when drawn).</summary>
    public static string RoofCount(int floor) => TarvelLocale.Format(RoofCountTemplate(floor), FormatScore(floor));
    internal static string RoofCountTemplate(int floor)
    {
        if (floor == 1) return "{0} dach";
        int ones = floor % 10, tens = floor % 100;
        return ones is 2 or 3 or 4 && tens is not (12 or 13 or 14) ? "{0} dachy" : "{0} dachów";
    }

    internal static bool Remembered(ref TextMemo memo, long key, out string text)
    {
        text = memo.Text!;
        return memo.Text != null && memo.Key == key && memo.Language == TarvelLocale.Selected;
    }

    internal static string Remember(ref TextMemo memo, long key, string text)
    {
        memo.Key = key;
        memo.Language = TarvelLocale.Selected;
        memo.Text = text;
        return text;
    }

    internal static long Pair(int a, int b) => ((long)a << 32) | (uint)b;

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

    /// <summary>The attempts line of a daily board; without a limit yet, that it is being checked.</summary>
    internal static string DailyAttemptCaption(int used, int limit) => limit <= 0
        ? TarvelLocale.Text(DailyAttemptLoading)
        : TarvelLocale.Format("Wykorzystane próby: {0}/{1}", Math.Clamp(used, 0, limit), limit);

    /// <summary>
    /// "Do dd.MM, HH:mm" in the device's time zone, the day and time as the language writes them
    /// elsewhere; empty when the timestamp is missing or unreadable.
    /// </summary>
    internal static string FormatOnlineDeadline(string? endsAt)
    {
        if (string.IsNullOrWhiteSpace(endsAt)
            || !DateTimeOffset.TryParse(endsAt, CultureInfo.InvariantCulture, DateTimeStyles.None, out var instant))
            return "";
        var local = instant.ToLocalTime();
        string when = TarvelLocale.Selected == 0
            ? local.ToString("dd.MM, HH:mm", CultureInfo.InvariantCulture)
            : ShortDate(local.DateTime, false) + " " + local.ToString("t", TarvelLocale.Culture);
        return TarvelLocale.Format("Do {0}", when);
    }

    /// <summary>
    /// A "yyyy-MM-dd" date as the language in use writes a short date ("dd.MM.yyyy" in Polish), and
    /// a "yyyy-Www" week as its Monday to its Sunday ("14.12 – 20.12.2026"); anything else unchanged.
    /// </summary>
    internal static string FormatCardDate(string? date)
    {
        if (DateTime.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return ShortDate(day, true);
        if (!TryWeekMonday(date, out var monday))
            return date ?? "";
        var sunday = monday.AddDays(6);
        return ShortDate(monday, monday.Year != sunday.Year) + " – " + ShortDate(sunday, true);
    }

    public const string GuestProgressWarning = "Bez połączonego konta możesz utracić postęp po ponownej instalacji gry.";
    public const string NicknameRefusedOnline = "Serwer nie przyjął tego nicku.";
    public const string DailyAttemptLoading = "Sprawdzanie dostępnych prób…";

    /// <summary>A day in the language's short date, with or without its year.</summary>
    static string ShortDate(DateTime day, bool year)
    {
        string pattern = TarvelLocale.Selected == 0 ? "dd.MM.yyyy" : TarvelLocale.Culture.DateTimeFormat.ShortDatePattern;
        if (!year && pattern.IndexOf("yyyy", StringComparison.Ordinal) is int at and >= 0)
            // the year goes with the separator that joins it to the day and month
            pattern = at > 0 ? pattern.Remove(at - 1, 5) : pattern.Remove(0, Math.Min(5, pattern.Length));
        return day.ToString(pattern, TarvelLocale.Selected == 0 ? CultureInfo.InvariantCulture : TarvelLocale.Culture);
    }

    /// <summary>The Monday of an ISO week written "yyyy-Www", as the service names its weekly periods.</summary>
    static bool TryWeekMonday(string? week, out DateTime monday)
    {
        monday = default;
        if (week is not { Length: 8 } || week[4] != '-' || week[5] != 'W'
            || !int.TryParse(week.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out int year)
            || !int.TryParse(week.AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            || year is < 1 or > 9998 || number < 1 || number > ISOWeek.GetWeeksInYear(year))
            return false;
        monday = ISOWeek.ToDateTime(year, number, DayOfWeek.Monday);
        return true;
    }

    /// <summary>A saved instant in the device's time zone, as the language writes a short date and time ("27.12.2026, 15:05" in Polish).</summary>
    internal static string FormatSaveTime(DateTimeOffset at)
    {
        var local = at.ToLocalTime();
        return TarvelLocale.Selected == 0
            ? local.ToString("dd.MM.yyyy, HH:mm", CultureInfo.InvariantCulture)
            : local.ToString("g", TarvelLocale.Culture);
    }

    /// <summary>The daily challenge's progress line, shown in the round and the album.</summary>
    internal const string ChallengeRunTemplate = "Wyzwanie dnia  ·  {0}/{1}";
}
