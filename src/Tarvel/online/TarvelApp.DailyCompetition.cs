using System.Collections;
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;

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
    public const string DailyDayChanged = "Rozpoczął się nowy dzień. Odśwież rozgrywkę.";
    public const string DailyReservationConflict = "Nie udało się wznowić rezerwacji. Spróbuj ponownie.";
    public const string DailyResultSaved = "Wynik zapisany.";
    public const string DailyResultPlace = "Wynik zapisany · miejsce {0}";
    public const string DailyPodiumAtMidnight = "Podium rozliczymy o północy (Warszawa).";


    /// <summary>Seconds between entry loads: after a good board, while loading or after a failure, and offline.</summary>
    const double DailyEntryFresh = 30, DailyEntryRetry = 10, DailyEntryOffline = 8;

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
