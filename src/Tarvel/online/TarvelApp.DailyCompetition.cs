using System.Collections;
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Online;

namespace Tarvel;

// The daily route's entry and its attempts. Every attempt is reserved under a run id the device
// makes and stores before the request leaves, so an attempt the service counted but whose answer
// was lost is resumed under the same id instead of costing another one. The reservation is shared
// with the weekly raid's attempts; so are the error texts and the result notices.
public sealed partial class TarvelApp
{
    public const string DailyNetworkRequired = "Połącz się z internetem, aby rozpocząć próbę.";
    public const string DailyAttemptsExhausted = "Wykorzystano wszystkie próby na dziś.";
    public const string DailyStatusUnavailable = "Nie udało się potwierdzić dostępnych prób.";
    public const string DailyAttemptLoading = "Sprawdzanie dostępnych prób…";
    public const string DailyDayChanged = "Rozpoczął się nowy dzień. Odśwież rozgrywkę.";
    public const string DailyReservationConflict = "Nie udało się wznowić rezerwacji. Spróbuj ponownie.";
    public const string DailyResultSaved = "Wynik zapisany.";
    public const string DailyResultPlace = "Wynik zapisany · miejsce {0}";
    public const string DailyPodiumAtMidnight = "Podium rozliczymy o północy (Warszawa).";


    /// <summary>Seconds between entry loads: after a good board, while loading or after a failure, and offline.</summary>
    const double DailyEntryFresh = 30, DailyEntryRetry = 10, DailyEntryOffline = 8;

    /// <summary>Coins for places 1 to 3 of the daily route and the raid, and of the weekly ranking.</summary>
    internal static readonly int[] DailyPodiumCoins = [30, 20, 15];
    internal static readonly int[] WeeklyPodiumCoins = [120, 80, 50];

    /// <summary>The last daily board accepted as the entry (scope "daily").</summary>
    internal TarvelOnline.Board? dailyRouteEntry;
    /// <summary>Why loading or confirming the entry failed, and why the last start failed.</summary>
    internal string? dailyRouteEntryError, dailyRouteStartError;
    /// <summary>A reservation is being confirmed.</summary>
    internal bool startingDailyRoute;

    /// <summary>The entry while it is for today's Warsaw date; null otherwise.</summary>
    internal TarvelOnline.Board? CurrentDailyEntry =>
        dailyRouteEntry is { } entry && entry.routeDate == todayDate && !string.IsNullOrEmpty(todayDate) ? entry : null;

    /// <summary>The client exists, has a service address and the network is up.</summary>
    bool OnlineServiceReachable => onlineClient is { Endpoint.Length: > 0 } && platform.Network.IsReachable;

    // ---- the entry -----------------------------------------------------------------------------

    /// <summary>Keeps the entry fresh while a home play panel or a daily route's result is shown.</summary>
    internal void TickDailyCompetition()
    {
        bool panel = view == View.Home && Home.homePlayPanel != HomePlayPanel.None;
        bool dailyResult = view == View.Result && daily && !onlineRound && campaignLocation is null;
        if (!panel && !dailyResult)
            return;
        if (!profile.HasProfile || profileBusy || cloudBusy || onlineBusy)
            return;
        if (onlineClient is { ProfileRequestsSuspended: true } || Realtime < nextDailyEntryRefresh)
            return;
        RefreshToday();
        PrepareOnline();
        if (OnlineServiceReachable)
        {
            StartOnlineOperation(LoadDailyRouteEntry());
            return;
        }
        dailyRouteEntryError = DailyNetworkRequired;
        nextDailyEntryRefresh = Realtime + DailyEntryOffline;
    }

    /// <summary>Loads today's daily board as the entry; a reply for another profile or player changes nothing.</summary>
    internal IEnumerator LoadDailyRouteEntry()
    {
        var owner = profile;
        nextDailyEntryRefresh = Realtime + DailyEntryRetry;
        yield return EnsureOnlineIdentity(false);
        var online = onlineClient;
        if (profile != owner || online is null)
            yield break;
        var player = online.Player;
        if (player is null || !OnlineAppearanceMatches(player))
        {
            dailyRouteEntryError = DailyStatusUnavailable;
            yield break;
        }
        string? playerId = player.id;

        var reply = new TarvelOnline.Reply<TarvelOnline.Board>();
        yield return online.Request("GET", TarvelOnline.BoardPath(TarvelProtocol.DailyScope), null, reply, true, DailyNetworkRequired);
        if (profile != owner || online.Player?.id != playerId)
            yield break;
        if (reply.Value is { scope: TarvelProtocol.DailyScope, attemptLimit: > 0 } board && !string.IsNullOrEmpty(board.routeDate))
        {
            dailyRouteEntry = board;
            dailyRouteEntryError = null;
            nextDailyEntryRefresh = Realtime + DailyEntryFresh;
        }
        else
        {
            dailyRouteEntry = null;
            dailyRouteEntryError = string.IsNullOrEmpty(reply.Error) ? DailyStatusUnavailable : reply.Error;
        }
    }

    /// <summary>As a home play panel opens: today's date again, no error, and the entry due at once.</summary>
    void ITarvelHomeDaily.RenewDailyEntry()
    {
        RefreshToday();
        dailyRouteEntryError = null;
        dailyRouteStartError = null;
        nextDailyEntryRefresh = 0;
    }

    /// <summary>Forgets the entry, both errors and the schedule (a profile reload).</summary>
    internal void ResetDailyCompetition()
    {
        dailyRouteEntry = null;
        dailyRouteEntryError = null;
        dailyRouteStartError = null;
        nextDailyEntryRefresh = 0;
        startingDailyRoute = false;
    }

    // ---- starting an attempt -------------------------------------------------------------------

    /// <summary>Today's entry is loaded, nothing else talks to the service and an attempt is left (or reserved).</summary>
    internal bool DailyRouteCanStart =>
        CurrentDailyEntry is { } entry && !startingDailyRoute && !onlineBusy && !profileBusy && !cloudBusy
        && onlineClient is { ProfileRequestsSuspended: false } && OnlineServiceReachable
        && HasDailyAttempt(TarvelProtocol.DailyScope, entry.routeDate, entry.attemptsUsed, entry.attemptLimit);

    /// <summary>Starts the confirmation of an attempt of today's route (the home panel or the result menu).</summary>
    internal void StartDailyRoute()
    {
        if (!DailyRouteCanStart)
            return;
        string date = CurrentDailyEntry!.routeDate!;
        startingDailyRoute = true;
        dailyRouteEntryError = null;
        dailyRouteStartError = null;
        dailyAttemptInterrupted = null;
        StartOnlineOperation(ReserveDailyRoute(date, view, Home.homePlayPanel));
    }

    /// <summary>
    /// Reserves the attempt, has the service confirm it and begins the round. The round begins only
    /// on a confirmation that echoes the run id and date, and only while the player is still where
    /// the start was asked from; otherwise the reservation stays for the next start.
    /// </summary>
    internal IEnumerator ReserveDailyRoute(string date, View startView, HomePlayPanel startPanel)
    {
        try
        {
            var owner = profile;
            yield return EnsureOnlineIdentity(false);
            var online = onlineClient;
            if (view != startView || Home.homePlayPanel != startPanel || profile != owner || online is null)
                yield break;
            if (!OnlineAppearanceMatches(online.Player))
            {
                dailyRouteStartError = dailyRouteEntryError = DailyStatusUnavailable;
                yield break;
            }

            var (runId, rules) = ReserveDailyAttempt(TarvelProtocol.DailyScope, date, TarvelOnline.CurrentRulesVersion);
            var request = new TarvelOnline.DailyRouteStart { runId = runId, routeDate = date, rulesVersion = rules };
            var reply = new TarvelOnline.Reply<TarvelOnline.DailyRouteAttempt>();
            yield return online.Request("POST", TarvelOnline.RegularRunStartPath, request, reply, true, DailyNetworkRequired);
            if (profile != owner)
                yield break;
            if (reply.Value is not { } attempt)
            {
                HandleDailyAttemptError(TarvelProtocol.DailyScope, date, reply.ErrorCode, reply.Error);
                yield break;
            }
            if (attempt.runId != runId || attempt.routeDate != date || attempt.attemptLimit <= 0)
            {
                dailyRouteStartError = dailyRouteEntryError = DailyStatusUnavailable;
                yield break;
            }
            if (dailyRouteEntry is { } entry && entry.routeDate == date)
            {
                entry.attemptsUsed = attempt.attemptsUsed;
                entry.attemptLimit = attempt.attemptLimit;
            }
            if (view != startView || Home.homePlayPanel != startPanel || online.ProfileRequestsSuspended)
                yield break;
            Home.TryDismissHomePlayPanel();
            BeginRegularRound(runId, date, rules);
            // the counted attempt is on disk as a draft before its reservation goes
            StoreDailyAttemptInPlay();
            ForgetDailyAttemptId(TarvelProtocol.DailyScope);
        }
        finally
        {
            startingDailyRoute = false;
        }
    }

    // ---- the stored reservation ----------------------------------------------------------------

    /// <summary>An attempt may start: attempts are left, or one the service counted is reserved for this date.</summary>
    internal bool HasDailyAttempt(string scope, string? date, int used, int limit)
    {
        if (limit <= 0)
            return false;
        if (used < limit)
            return true;
        return PendingDailyAttempt(scope, date ?? "").runId.Length > 0;
    }

    /// <summary>The stored reservation of the scope for the date: its run id and rules version, both empty when none.</summary>
    internal (string runId, int rules) PendingDailyAttempt(string scope, string date)
    {
        string stored = platform.Preferences.GetString(profile.DailyAttemptKey(scope)) ?? "";
        if (date.Length == 0 || !stored.StartsWith(date + "/", StringComparison.Ordinal))
            return ("", 0);
        string rest = stored[(date.Length + 1)..];
        int slash = rest.IndexOf('/');
        if (slash < 0)
            // a reservation stored before rules versions were kept with it
            return rest.Length == 0 ? ("", 0) : (rest, scope == TarvelProtocol.DailyScope ? 15 : 16);
        string runId = rest[..slash];
        string version = rest[(slash + 1)..];
        if (runId.Length == 0 || version.Length == 0 || !version.All(char.IsAsciiDigit)
            || !int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out int rules))
            return ("", 0);
        return (runId, rules);
    }

    /// <summary>The pending reservation of the date, else a new run id stored (and flushed) with the rules version.</summary>
    internal (string runId, int rules) ReserveDailyAttempt(string scope, string date, int rules)
    {
        var pending = PendingDailyAttempt(scope, date);
        if (pending.runId.Length > 0)
            return pending;
        string runId = Guid.NewGuid().ToString("N");
        platform.Preferences.SetString(profile.DailyAttemptKey(scope),
            date + "/" + runId + "/" + rules.ToString(CultureInfo.InvariantCulture));
        platform.Preferences.Save();
        return (runId, rules);
    }

    internal void ForgetDailyAttemptId(string scope)
    {
        platform.Preferences.DeleteKey(profile.DailyAttemptKey(scope));
        platform.Preferences.Save();
    }

    /// <summary>The text of a refused attempt; the three attempt codes forget the reservation.</summary>
    internal string HandleDailyAttemptError(string scope, string date, string? code, string? text)
    {
        string shown = code switch
        {
            TarvelOnline.DailyAttemptLimitCode => DailyAttemptsExhausted,
            TarvelOnline.DailyDateChangedCode => DailyDayChanged,
            TarvelOnline.DailyAttemptConflictCode => DailyReservationConflict,
            _ => string.IsNullOrEmpty(text) ? DailyStatusUnavailable : text,
        };
        if (code is TarvelOnline.DailyAttemptLimitCode or TarvelOnline.DailyDateChangedCode or TarvelOnline.DailyAttemptConflictCode)
            ForgetDailyAttemptId(scope);
        if (scope != TarvelProtocol.DailyScope)
            return shown;

        dailyRouteStartError = dailyRouteEntryError = shown;
        if (code == TarvelOnline.DailyAttemptLimitCode && dailyRouteEntry is { } entry && entry.routeDate == date)
            entry.attemptsUsed = entry.attemptLimit;
        else if (code == TarvelOnline.DailyDateChangedCode)
        {
            RefreshToday();
            dailyRouteEntry = null;
            nextDailyEntryRefresh = 0;
        }
        return shown;
    }

    // ---- captions, prizes and notices ----------------------------------------------------------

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

    /// <summary>The podium prizes of a scope: daily and raid share one table, weekly has its own; none for any other.</summary>
    internal static int[]? PodiumCoins(string? scope) => scope switch
    {
        TarvelProtocol.DailyScope or TarvelProtocol.RaidScope => DailyPodiumCoins,
        TarvelProtocol.WeeklyScope => WeeklyPodiumCoins,
        _ => null,
    };

    /// <summary>The three podium prizes side by side; nothing with fewer than three.</summary>
    internal void DrawDailyPodiumPrizes(Rect box, IReadOnlyList<int>? coins)
    {
        if (coins is null || coins.Count < 3)
            return;
        float width = (box.Width - 14f) / 3f;
        for (int i = 0; i < 3; i++)
        {
            var panel = new Rect(box.X + i * (width + 7f), box.Y, width, box.Height);
            DrawPanel(panel);
            LabelRaw(new Rect(panel.X + 5f, box.Y + 2f, width - 10f, 17f), WorkshopFormat("{0}. miejsce", i + 1),
                11, Muted, Anchor.MiddleCenter, true, false);
            DrawWorkshopCoin(panel.X + width / 2f - 20f, box.Y + 29f, 13f);
            LabelRaw(new Rect(panel.X + width / 2f - 9f, box.Y + 17f, width / 2f, 24f), ScoreText(coins[i]),
                15, Gold, Anchor.MiddleLeft, true, false);
        }
    }

    /// <summary>The notice of a daily result: its place and when the podium is settled.</summary>
    internal static string DailyPlaceNotice(TarvelOnline.RunResult result) => result.rank <= 0
        ? TarvelLocale.Text(DailyResultSaved)
        : TarvelLocale.Format(DailyResultPlace, result.rank) + "\n" + TarvelLocale.Text(DailyPodiumAtMidnight);

    /// <summary>What a raid result earned, or how much was missing; none once the target is reached without a prize.</summary>
    internal static string? RaidThresholdNotice(TarvelOnline.RunResult result)
    {
        if (result.rewardCoins > 0)
            return TarvelLocale.Format("Nagroda za cel: +{0} monet", FormatScore(result.rewardCoins));
        if (result.rewardClaimed && result.thresholdCoins > 0)
            return TarvelLocale.Format("Nagrodę za cel odebrano: {0} monet", FormatScore(result.thresholdCoins));
        if (result.floor >= result.targetFloor || result.thresholdCoins <= 0)
            return null;
        return TarvelLocale.Format("Do nagrody {0} monet zabrakło: {1}", FormatScore(result.thresholdCoins),
            RoofCount(result.targetFloor - result.floor));
    }
}
