using System.Globalization;

namespace Tarvel.Service;

/// <summary>
/// The service's clock: real time, moved by an offset that only the development control API sets,
/// so a test can put the service just before midnight in Warsaw and let it run on from there.
/// </summary>
public sealed class TarvelServiceClock
{
    long offsetTicks;

    public DateTimeOffset Now => DateTimeOffset.UtcNow.AddTicks(Interlocked.Read(ref offsetTicks));

    public long NowMilliseconds => Now.ToUnixTimeMilliseconds();

    public void Set(DateTimeOffset now) => Interlocked.Exchange(ref offsetTicks, (now - DateTimeOffset.UtcNow).Ticks);

    public void Advance(TimeSpan by) => Interlocked.Add(ref offsetTicks, by.Ticks);
}

/// <summary>
/// The Warsaw calendar the boards run on: the daily route and the daily and raid podiums turn over
/// at midnight in Warsaw, the weekly podium at midnight between Sunday and Monday. Dates come from
/// the profile's own Warsaw rule, so the service and the device always agree on "today".
/// </summary>
public static class TarvelWarsawCalendar
{
    static readonly TimeZoneInfo? Zone = TarvelOnline.FindWarsawTimeZone();

    /// <summary>The Warsaw date of an instant, "yyyy-MM-dd".</summary>
    public static string Date(DateTimeOffset now) => TarvelOnline.TodayInWarsaw(now.UtcDateTime);

    public static bool TryParseDate(string? text, out DateOnly date) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    static string Text(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The day before a "yyyy-MM-dd" date.</summary>
    public static string PreviousDate(string date) =>
        TryParseDate(date, out var d) ? Text(d.AddDays(-1)) : "";

    /// <summary>The instant at which the Warsaw day of the date ends (the next midnight in Warsaw).</summary>
    public static DateTimeOffset DayEnd(string date) =>
        TryParseDate(date, out var d) ? Midnight(d.AddDays(1)) : DateTimeOffset.MaxValue;

    /// <summary>The ISO week of a Warsaw date, "yyyy-Www".</summary>
    public static string Week(string date)
    {
        if (!TryParseDate(date, out var d))
            return "";
        var day = d.ToDateTime(TimeOnly.MinValue);
        return string.Create(CultureInfo.InvariantCulture, $"{ISOWeek.GetYear(day):D4}-W{ISOWeek.GetWeekOfYear(day):D2}");
    }

    /// <summary>The ISO week before one, "yyyy-Www".</summary>
    public static string PreviousWeek(string week) =>
        TryWeekStart(week, out var monday) ? Week(Text(monday.AddDays(-7))) : "";

    /// <summary>The instant at which the week ends: Monday midnight in Warsaw after its Sunday.</summary>
    public static DateTimeOffset WeekEnd(string week) =>
        TryWeekStart(week, out var monday) ? Midnight(monday.AddDays(7)) : DateTimeOffset.MaxValue;

    static bool TryWeekStart(string? week, out DateOnly monday)
    {
        monday = default;
        if (week is not { Length: 8 } || week[4] != '-' || week[5] != 'W'
            || !int.TryParse(week.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out int year)
            || !int.TryParse(week.AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            || year < 2000 || year > 9000 || number < 1 || number > ISOWeek.GetWeeksInYear(year))
            return false;
        monday = DateOnly.FromDateTime(ISOWeek.ToDateTime(year, number, DayOfWeek.Monday));
        return true;
    }

    /// <summary>00:00 of a Warsaw date as an instant (midnight is never skipped or doubled there).</summary>
    static DateTimeOffset Midnight(DateOnly date)
    {
        var local = date.ToDateTime(TimeOnly.MinValue, DateTimeKind.Unspecified);
        TimeSpan offset;
        if (Zone is not null)
            offset = Zone.GetUtcOffset(local);
        else
            offset = TimeSpan.FromHours(TarvelOnline.IsWarsawSummerTime(local.AddHours(-1)) ? 2 : 1);
        return new DateTimeOffset(local, offset);
    }

    /// <summary>An instant as the service writes timestamps: ISO 8601 in Warsaw time with its offset.</summary>
    public static string Timestamp(DateTimeOffset instant)
    {
        if (instant == DateTimeOffset.MaxValue)
            return "";
        var utc = instant.UtcDateTime;
        TimeSpan offset = Zone is not null
            ? Zone.GetUtcOffset(utc)
            : TimeSpan.FromHours(TarvelOnline.IsWarsawSummerTime(utc) ? 2 : 1);
        return instant.ToOffset(offset).ToString("yyyy-MM-dd'T'HH:mm:sszzz", CultureInfo.InvariantCulture);
    }
}
