namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void TickDailyCompetition() { }
    internal static readonly int[] DailyPodiumCoins = [30, 20, 15];
    internal static readonly int[] WeeklyPodiumCoins = [120, 80, 50];

    /// <summary>The podium prizes of a scope: daily and raid share one table, weekly has its own; none for any other.</summary>
    internal static int[]? PodiumCoins(string? scope) => scope switch
    {
        "daily" or "raid" => DailyPodiumCoins,
        "weekly" => WeeklyPodiumCoins,
        _ => null,
    };

    // The daily-route entry as the home play panel reads it. Stand-ins until the entry and the
    // attempt reservations land (keep the names): no entry loads and no attempt starts yet.
    internal TarvelOnline.Board? dailyRouteEntry;
    internal string? dailyRouteEntryError, dailyRouteStartError;
    internal bool startingDailyRoute;
    internal bool DailyRouteCanStart => false;
    internal void StartDailyRoute() { }
    internal static bool HasDailyAttempt(string scope, string? date, int used, int limit) => limit > 0 && used < limit;
    internal static string FormatOnlineDeadline(string? endsAt) => "";
    internal void DrawDailyPodiumPrizes(Tarvel.Engine.Rect box, IReadOnlyList<int>? coins) { }

    /// <summary>Opens a home play panel with today's date and makes its entry due at once.</summary>
    internal void OpenHomeDailyPanel(HomePlayPanel panel)
    {
        RefreshToday();
        homePlayPanel = panel;
        dailyRouteEntryError = null;
        dailyRouteStartError = null;
        nextDailyEntryRefresh = 0;
    }

    /// <summary>The attempts line of a daily board; without a limit yet, that it is being checked.</summary>
    internal static string DailyAttemptCaption(int used, int limit) => limit <= 0
        ? TarvelLocale.Text("Sprawdzanie dostępnych prób…")
        : TarvelLocale.Format("Wykorzystane próby: {0}/{1}", used, limit);
}
