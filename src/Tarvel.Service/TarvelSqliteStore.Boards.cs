using System.Text.Json;

namespace Tarvel.Service;

public sealed partial class TarvelSqliteStore
{
    /// <summary>Every live player's result of a period, for the board index.</summary>
    List<TarvelBoardEntry> LoadBoard(string scope, string period) => Read(db => db.Query(
        "SELECT s.player_id, s.points, s.floor, s.combo, s.updated FROM scores s JOIN players p ON p.id = s.player_id "
        + "WHERE s.scope = $0 AND s.period = $1 AND p.deleted = 0",
        r => new TarvelBoardEntry(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt64(4)), scope, period));

    /// <summary>Keeps a player's best result of a period; true when this one is the new best.</summary>
    static bool RecordScore(TarvelServiceDb db, List<TarvelBoardChange> changes, string scope, string period, string playerId,
        int points, int floor, int combo, long now)
    {
        var old = db.One("SELECT points, floor, combo FROM scores WHERE scope = $0 AND period = $1 AND player_id = $2",
            r => new[] { r.GetInt32(0), r.GetInt32(1), r.GetInt32(2) }, scope, period, playerId);
        if (old is not null && TarvelBoardIndex.RankKey(scope, points, floor, combo).CompareTo(TarvelBoardIndex.RankKey(scope, old[0], old[1], old[2])) <= 0)
            return false;
        db.Exec("INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES($0, $1, $2, $3, $4, $5, $6) "
            + "ON CONFLICT(scope, period, player_id) DO UPDATE SET points = $3, floor = $4, combo = $5, updated = $6",
            scope, period, playerId, points, floor, combo, now);
        changes.Add(new TarvelBoardChange(scope, period, playerId, new TarvelBoardEntry(playerId, points, floor, combo, now)));
        return true;
    }

    public int RankOf(string scope, string period, string playerId) => boards.RankOf(scope, period, playerId);

    public List<TarvelOnline.Row> BoardRows(string scope, string period, string? playerId, int count)
    {
        var top = boards.Top(scope, period, count);
        var own = playerId is not null && !top.Exists(e => e.PlayerId == playerId) ? boards.Find(scope, period, playerId) : null;
        var shown = own is { } o ? [.. top, o] : top;
        var rows = Read(db =>
        {
            var medals = WeeklyMedals(db);
            var cards = new Dictionary<string, (string Name, string Skin)>(StringComparer.Ordinal);
            foreach (var card in db.Query("SELECT p.id, p.name, p.skin_id FROM json_each($0) j JOIN players p ON p.id = j.value WHERE p.deleted = 0",
                r => (Id: r.GetString(0), Name: r.GetString(1), Skin: r.GetString(2)), JsonSerializer.Serialize(shown.ConvertAll(e => e.PlayerId))))
                cards[card.Id] = (card.Name, card.Skin);
            var list = new List<TarvelOnline.Row>(shown.Count);
            foreach (var e in top)
                if (cards.TryGetValue(e.PlayerId, out var c))
                    list.Add(TarvelService.ScoreRow(scope, e.PlayerId, c.Name, c.Skin, e.Points, e.Floor, e.Combo, medals));
            for (int i = 0; i < list.Count; i++)
                list[i].rank = i + 1;
            if (own is { } mine && cards.TryGetValue(mine.PlayerId, out var m))
                list.Add(TarvelService.ScoreRow(scope, mine.PlayerId, m.Name, m.Skin, mine.Points, mine.Floor, mine.Combo, medals));
            return list;
        });
        if (own is { } me && rows.Count > 0 && rows[^1].id == me.PlayerId)
            rows[^1].rank = boards.RankOf(scope, period, me.PlayerId);
        return rows;
    }

    /// <summary>Inside a write, the first rows of a period as its transaction sees them, in the boards' order.</summary>
    internal static List<TarvelOnline.Row> SettledRows(TarvelServiceDb db, string scope, string period, int count)
    {
        string[] c = scope switch
        {
            "endless" => ["points", "floor", "combo"],
            "weekly" => ["combo", "points", "floor"],
            _ => ["floor", "points", "combo"],
        };
        var medals = WeeklyMedals(db);
        var rows = db.Query(
            $"SELECT s.player_id, p.name, p.skin_id, s.points, s.floor, s.combo FROM scores s JOIN players p ON p.id = s.player_id "
            + $"WHERE s.scope = $0 AND s.period = $1 AND p.deleted = 0 ORDER BY s.{c[0]} DESC, s.{c[1]} DESC, s.{c[2]} DESC, s.updated ASC, s.player_id ASC LIMIT $2",
            r => TarvelService.ScoreRow(scope, r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), medals),
            scope, period, count);
        for (int i = 0; i < rows.Count; i++)
            rows[i].rank = i + 1;
        return rows;
    }

    /// <summary>Places 1 to 3 of the last settled week, which rows show as medals.</summary>
    static Dictionary<string, int> WeeklyMedals(TarvelServiceDb db) =>
        TarvelService.MedalsOf(db.One("SELECT rows FROM podiums WHERE scope = 'weekly' ORDER BY period DESC LIMIT 1", r => r.GetString(0)));

    static bool IsSettled(TarvelServiceDb db, string scope, string period) =>
        db.Long("SELECT COUNT(*) FROM podiums WHERE scope = $0 AND period = $1", scope, period) > 0;

    /// <summary>
    /// The periods of a scope before $1 that hold results and have no podium, latest first. The
    /// periods are found by stepping down the key one period at a time, not by reading every result
    /// of every earlier period.
    /// </summary>
    const string UnsettledPeriods = """
        WITH RECURSIVE past(period) AS (
            SELECT MAX(period) FROM scores WHERE scope = $0 AND period < $1
            UNION ALL
            SELECT (SELECT MAX(period) FROM scores WHERE scope = $0 AND period < past.period) FROM past WHERE past.period IS NOT NULL)
        SELECT period FROM past
        WHERE period IS NOT NULL AND NOT EXISTS (SELECT 1 FROM podiums p WHERE p.scope = $0 AND p.period = past.period)
        """;

    public bool PreviousPending(string scope, string current) => scope != "endless" && Read(db =>
        db.One(UnsettledPeriods + " LIMIT 1", r => r.GetString(0), scope, current) is not null);

    public string? Podium(string scope, string? period) => Read(db => string.IsNullOrEmpty(period)
        ? db.One("SELECT rows FROM podiums WHERE scope = $0 ORDER BY period DESC LIMIT 1", r => r.GetString(0), scope)
        : db.One("SELECT rows FROM podiums WHERE scope = $0 AND period = $1", r => r.GetString(0), scope, period));

    public Task<int> SettleAsync(IReadOnlyList<(string Scope, string Current)> scopes, long now) => WriteAsync(db =>
    {
        int settled = 0;
        foreach (var (scope, current) in scopes)
        {
            var due = db.Query(UnsettledPeriods, r => r.GetString(0), scope, current);
            due.Reverse();
            foreach (var period in due)
            {
                var podium = TarvelService.PodiumOf(scope, period, SettledRows(db, scope, period, 3));
                db.Exec("INSERT INTO podiums(scope, period, rows, settled) VALUES($0, $1, $2, $3)",
                    scope, period, TarvelOnline.WriteJson(podium), now);
                foreach (var (playerId, grant) in TarvelService.PodiumGrants(podium))
                    InsertGrant(db, playerId, grant, now);
                settled++;
            }
        }
        return settled;
    });
}
