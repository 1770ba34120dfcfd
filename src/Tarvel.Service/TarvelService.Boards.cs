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
    const string EndlessPeriod = "all";

    void MapBoards(WebApplication web)
    {
        web.MapGet(TarvelOnline.BoardRoute, Call(context => Task.FromResult(CurrentBoard(context))));
        web.MapGet(TarvelOnline.PreviousBoardRoute, Call(context => Task.FromResult(PreviousBoard(context))));
    }

    // ---- orders -----------------------------------------------------------------------------------

    /// <summary>The columns a scope ranks by, best first: endless by points, daily and raid by floor, weekly by combo.</summary>
    static string[] RankColumns(string scope) => scope switch
    {
        "endless" => ["points", "floor", "combo"],
        "weekly" => ["combo", "points", "floor"],
        _ => ["floor", "points", "combo"],
    };

    static string Goal(string scope) => scope switch
    {
        "endless" => "points",
        "weekly" => "combo",
        _ => "floor",
    };

    static (int, int, int) RankKey(string scope, int points, int floor, int combo) => scope switch
    {
        "endless" => (points, floor, combo),
        "weekly" => (combo, points, floor),
        _ => (floor, points, combo),
    };

    /// <summary>Keeps a player's best result of a period; true when this one is the new best.</summary>
    static bool RecordScore(TarvelServiceDb db, string scope, string period, string playerId, int points, int floor, int combo, long now)
    {
        var old = db.One("SELECT points, floor, combo FROM scores WHERE scope = $0 AND period = $1 AND player_id = $2",
            r => new[] { r.GetInt32(0), r.GetInt32(1), r.GetInt32(2) }, scope, period, playerId);
        if (old is not null && RankKey(scope, points, floor, combo).CompareTo(RankKey(scope, old[0], old[1], old[2])) <= 0)
            return false;
        db.Exec("INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES($0, $1, $2, $3, $4, $5, $6) "
            + "ON CONFLICT(scope, period, player_id) DO UPDATE SET points = $3, floor = $4, combo = $5, updated = $6",
            scope, period, playerId, points, floor, combo, now);
        return true;
    }

    /// <summary>The player's place on a period's board, 0 without a result; earlier results win ties.</summary>
    static int RankOf(TarvelServiceDb db, string scope, string period, string playerId)
    {
        var c = RankColumns(scope);
        long rank = db.Long(
            $"SELECT CASE WHEN m.player_id IS NULL THEN 0 ELSE 1 + (SELECT COUNT(*) FROM scores s JOIN players p ON p.id = s.player_id "
            + $"WHERE s.scope = $0 AND s.period = $1 AND p.deleted = 0 AND ((s.{c[0]}, s.{c[1]}, s.{c[2]}) > (m.{c[0]}, m.{c[1]}, m.{c[2]}) "
            + $"OR ((s.{c[0]}, s.{c[1]}, s.{c[2]}) = (m.{c[0]}, m.{c[1]}, m.{c[2]}) AND s.updated < m.updated))) END "
            + "FROM (SELECT 1) LEFT JOIN scores m ON m.scope = $0 AND m.period = $1 AND m.player_id = $2",
            scope, period, playerId);
        return (int)rank;
    }

    /// <summary>The best rows of a period with their places, and the asking player's row when it is further down.</summary>
    static List<TarvelOnline.Row> BoardRows(TarvelServiceDb db, string scope, string period, string? playerId, int count)
    {
        var c = RankColumns(scope);
        var medals = WeeklyMedals(db);
        var rows = db.Query(
            $"SELECT s.player_id, p.name, p.skin_id, s.points, s.floor, s.combo FROM scores s JOIN players p ON p.id = s.player_id "
            + $"WHERE s.scope = $0 AND s.period = $1 AND p.deleted = 0 ORDER BY s.{c[0]} DESC, s.{c[1]} DESC, s.{c[2]} DESC, s.updated ASC LIMIT $2",
            r => ScoreRow(scope, r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), medals),
            scope, period, count);
        for (int i = 0; i < rows.Count; i++)
            rows[i].rank = i + 1;
        if (playerId is not null && rows.TrueForAll(row => row.id != playerId))
        {
            var own = db.One("SELECT s.player_id, p.name, p.skin_id, s.points, s.floor, s.combo FROM scores s JOIN players p ON p.id = s.player_id "
                + "WHERE s.scope = $0 AND s.period = $1 AND s.player_id = $2 AND p.deleted = 0",
                r => ScoreRow(scope, r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), medals),
                scope, period, playerId);
            if (own is not null)
            {
                own.rank = RankOf(db, scope, period, playerId);
                rows.Add(own);
            }
        }
        return rows;
    }

    static TarvelOnline.Row ScoreRow(string scope, string id, string name, string skin, int points, int floor, int combo,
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

    /// <summary>Places 1 to 3 of the last settled week, which rows show as medals.</summary>
    static Dictionary<string, int> WeeklyMedals(TarvelServiceDb db)
    {
        var medals = new Dictionary<string, int>(StringComparer.Ordinal);
        var json = db.One("SELECT rows FROM podiums WHERE scope = 'weekly' ORDER BY period DESC LIMIT 1", r => r.GetString(0));
        if (TarvelOnline.ReadJson<TarvelOnline.Board>(json) is { rows: { } rows })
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

    static bool IsSettled(TarvelServiceDb db, string scope, string period) =>
        db.Long("SELECT COUNT(*) FROM podiums WHERE scope = $0 AND period = $1", scope, period) > 0;

    /// <summary>An earlier period of the scope holds results but has no podium yet.</summary>
    static bool PreviousPending(TarvelServiceDb db, string scope, string current) =>
        scope != "endless" && db.Long(
            "SELECT COUNT(*) FROM (SELECT DISTINCT period FROM scores WHERE scope = $0 AND period < $1) s "
            + "WHERE NOT EXISTS (SELECT 1 FROM podiums p WHERE p.scope = $0 AND p.period = s.period)", scope, current) > 0;

    Reply CurrentBoard(HttpContext context)
    {
        string scope = (string)context.Request.RouteValues["scope"]!;
        if (scope is not ("endless" or "daily" or "weekly"))
            throw TarvelServiceRefusal.NotFound();
        var player = Authenticate(context);
        string today = Today;
        string period = Period(scope);
        var board = Store.Read(db => new TarvelOnline.Board
        {
            scope = scope,
            period = scope == "endless" ? "" : period,
            routeDate = scope == "endless" ? "" : today,
            goal = Goal(scope),
            endsAt = TarvelWarsawCalendar.Timestamp(PeriodEnd(scope, period)),
            previousPending = PreviousPending(db, scope, period),
            attemptsUsed = scope == "daily" ? DailyAttemptsUsed(db, player.Id, "daily", today) : 0,
            attemptLimit = scope == "daily" ? DailyAttemptLimit : 0,
            podiumCoins = PodiumCoins(scope),
            rows = BoardRows(db, scope, period, player.Id, BoardRowCount),
        });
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
        var json = Store.Read(db => string.IsNullOrEmpty(asked)
            ? db.One("SELECT rows FROM podiums WHERE scope = $0 ORDER BY period DESC LIMIT 1", r => r.GetString(0), scope)
            : db.One("SELECT rows FROM podiums WHERE scope = $0 AND period = $1", r => r.GetString(0), scope, asked));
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
        string week = TarvelWarsawCalendar.Week(today);
        return Store.WriteAsync(db =>
        {
            int settled = 0;
            foreach (var (scope, current) in new[] { ("daily", today), ("raid", today), ("weekly", week) })
            {
                var due = db.Query("SELECT DISTINCT period FROM scores s WHERE scope = $0 AND period < $1 "
                    + "AND NOT EXISTS (SELECT 1 FROM podiums p WHERE p.scope = $0 AND p.period = s.period) ORDER BY period",
                    r => r.GetString(0), scope, current);
                foreach (var period in due)
                {
                    var podium = new TarvelOnline.Board
                    {
                        scope = scope,
                        period = period,
                        routeDate = scope == "weekly" ? "" : period,
                        goal = Goal(scope),
                        endsAt = TarvelWarsawCalendar.Timestamp(PeriodEnd(scope, period)),
                        podiumCoins = PodiumCoins(scope),
                        rows = BoardRows(db, scope, period, null, 3),
                    };
                    long now = Clock.NowMilliseconds;
                    db.Exec("INSERT INTO podiums(scope, period, rows, settled) VALUES($0, $1, $2, $3)",
                        scope, period, TarvelOnline.WriteJson(podium), now);
                    GrantPodium(db, podium, now);
                    settled++;
                }
            }
            return settled;
        });
    }
}
