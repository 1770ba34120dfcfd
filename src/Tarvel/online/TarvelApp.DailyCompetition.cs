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

    // Stand-ins for the daily-route entry read by the result menu.
    internal TarvelOnline.Board? dailyRouteEntry;
    internal string? dailyRouteStartError;
    internal bool startingDailyRoute;
    internal bool DailyRouteCanStart => false;
    internal bool HasDailyAttempt(string scope, string? date, int used, int limit) => limit > 0 && used < limit;
}
