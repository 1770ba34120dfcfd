using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

public sealed partial class TarvelService
{
    /// <summary>Daily route attempts per player and Warsaw day (also the raid's).</summary>
    public const int DailyAttemptLimit = 3;

    /// <summary>Rows a board shows; the asking player's own row is added below them when it is further down.</summary>
    public const int BoardRowCount = 50;

    public static readonly int[] DailyPodiumCoins = [30, 20, 15];
    public static readonly int[] WeeklyPodiumCoins = [120, 80, 50];

    /// <summary>The single period of the all-time endless board.</summary>
    internal const string EndlessPeriod = "all";

    void MapBoards(WebApplication web)
    {
        web.MapGet(TarvelOnline.BoardRoute, Call(context => Task.FromResult(CurrentBoard(context))));
        web.MapGet(TarvelOnline.PreviousBoardRoute, Call(context => Task.FromResult(PreviousBoard(context))));
    }

    // ---- orders -----------------------------------------------------------------------------------

    static string Goal(string scope) => scope switch
    {
        "endless" => "points",
        "weekly" => "combo",
        _ => "floor",
    };

    internal static TarvelOnline.Row ScoreRow(string scope, string id, string name, string skin, int points, int floor, int combo,
        Dictionary<string, int> medals) => new()
        {
            id = id,
            name = name,
            skinId = skin,
            points = points,
            floor = floor,
            combo = combo,
            value = scope switch { "endless" => points, "weekly" => combo, _ => floor },
            hasPoints = true,
            weeklyMedal = medals.GetValueOrDefault(id),
        };

    /// <summary>Places 1 to 3 of a settled weekly podium (its JSON), which rows show as medals.</summary>
    internal static Dictionary<string, int> MedalsOf(string? podiumJson)
    {
        var medals = new Dictionary<string, int>(StringComparer.Ordinal);
        if (TarvelOnline.ReadJson<TarvelOnline.Board>(podiumJson) is { rows: { } rows })
            foreach (var row in rows)
                if (row.id is { Length: > 0 } id && row.rank is >= 1 and <= 3)
                    medals[id] = row.rank;
        return medals;
    }

    // ---- periods ----------------------------------------------------------------------------------

    string Today => TarvelWarsawCalendar.Date(Clock.Now);

    /// <summary>The running period of a scope.</summary>
    string Period(string scope) => scope switch
    {
        "endless" => EndlessPeriod,
        "weekly" => TarvelWarsawCalendar.Week(Today),
        _ => Today,
    };

    static DateTimeOffset PeriodEnd(string scope, string period) => scope switch
    {
        "endless" => DateTimeOffset.MaxValue,
        "weekly" => TarvelWarsawCalendar.WeekEnd(period),
        _ => TarvelWarsawCalendar.DayEnd(period),
    };

    static List<int> PodiumCoins(string scope) => scope switch
    {
        "daily" or "raid" => [.. DailyPodiumCoins],
        "weekly" => [.. WeeklyPodiumCoins],
        _ => [],
    };

    Reply CurrentBoard(HttpContext context)
    {
        string scope = (string)context.Request.RouteValues["scope"]!;
        if (scope is not ("endless" or "daily" or "weekly"))
            throw TarvelServiceRefusal.NotFound();
        var player = Authenticate(context);
        string today = Today;
        string period = Period(scope);
        var board = new TarvelOnline.Board
        {
            scope = scope,
            period = scope == "endless" ? "" : period,
            routeDate = scope == "endless" ? "" : today,
            goal = Goal(scope),
            endsAt = TarvelWarsawCalendar.Timestamp(PeriodEnd(scope, period)),
            previousPending = Store.PreviousPending(scope, period),
            attemptsUsed = scope == "daily" ? Store.DailyAttemptsUsed(player.Id, "daily", today) : 0,
            attemptLimit = scope == "daily" ? DailyAttemptLimit : 0,
            podiumCoins = PodiumCoins(scope),
            rows = Store.BoardRows(scope, period, player.Id, BoardRowCount),
        };
        return Ok(board);
    }

    /// <summary>A settled podium: the latest one, or the asked period's; 404 before the first settlement.</summary>
    Reply PreviousBoard(HttpContext context)
    {
        string scope = (string)context.Request.RouteValues["scope"]!;
        if (scope is not ("daily" or "weekly" or "raid"))
            throw TarvelServiceRefusal.NotFound();
        Authenticate(context);
        string? asked = context.Request.Query["period"];
        var json = Store.Podium(scope, asked);
        if (json is null)
            throw new TarvelServiceRefusal(404, TarvelOnline.NoPodiumCode, TarvelServiceTexts.NoPodium);
        return new Reply(200, json);
    }

    // ---- settlement -------------------------------------------------------------------------------

    /// <summary>
    /// Settles every finished day, week and raid day that holds results: its podium (the first three
    /// rows) is frozen and its places are granted their coins, and late results for it are refused with "daily_closed" from then on.
    /// </summary>
    public Task<int> SettleAsync()
    {
        string today = Today;
        return Store.SettleAsync([("daily", today), ("raid", today), ("weekly", TarvelWarsawCalendar.Week(today))], Clock.NowMilliseconds);
    }

    /// <summary>The frozen podium of a period: its first rows as the board showed them.</summary>
    internal static TarvelOnline.Board PodiumOf(string scope, string period, List<TarvelOnline.Row> rows) => new()
    {
        scope = scope,
        period = period,
        routeDate = scope == "weekly" ? "" : period,
        goal = Goal(scope),
        endsAt = TarvelWarsawCalendar.Timestamp(PeriodEnd(scope, period)),
        podiumCoins = PodiumCoins(scope),
        rows = rows,
    };
}
