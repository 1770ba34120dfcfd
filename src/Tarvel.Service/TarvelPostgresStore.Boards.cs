namespace Tarvel.Service;

public sealed partial class TarvelPostgresStore
{
    // Every board is read through scores_by_place, backwards: the scope's values best first, then
    // the earlier result, then the lower player id, so no two rows share a place. A place is a
    // count of the rows ahead on the indexes, as committed; no instance keeps a board of its own in
    // memory, which another instance's commits would leave behind.
    const string BestFirst = "s.rank1 DESC, s.rank2 DESC, s.rank3 DESC, s.age DESC, s.player_id ASC";

    /// <summary>
    /// Keeps a player's best result of a period; true when this one is the new best. One statement
    /// that reads only the player's own row, so finishes of different players do not meet.
    /// </summary>
    static bool RecordScore(TarvelPostgresDb db, string scope, string period, string playerId, int points, int floor, int combo, long now)
    {
        var (k1, k2, k3) = TarvelBoardIndex.RankKey(scope, points, floor, combo);
        return db.Exec("INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES($0, $1, $2, $3, $4, $5, $6) "
            + "ON CONFLICT(scope, period, player_id) DO UPDATE SET points = $3, floor = $4, combo = $5, updated = $6 "
            + "WHERE (scores.rank1, scores.rank2, scores.rank3) < ($7, $8, $9)",
            scope, period, playerId, points, floor, combo, now, k1, k2, k3) > 0;
    }

    // Rows ahead on the first value alone are counted on the narrow scores_by_first index, which
    // is several times cheaper per row than comparing all four; only the rows level on it are
    // compared further.
    static int RankOf(TarvelPostgresDb db, string scope, string period, string playerId) => (int)db.Long(
        "SELECT CASE WHEN m.player_id IS NULL THEN 0 ELSE 1 "
        + "+ (SELECT COUNT(*) FROM scores s WHERE s.scope = $0 AND s.period = $1 AND s.rank1 > m.rank1) "
        + "+ (SELECT COUNT(*) FROM scores s WHERE s.scope = $0 AND s.period = $1 AND s.rank1 = m.rank1 "
        + "AND (s.rank2, s.rank3, s.age) > (m.rank2, m.rank3, m.age)) "
        + "+ (SELECT COUNT(*) FROM scores s WHERE s.scope = $0 AND s.period = $1 "
        + "AND (s.rank1, s.rank2, s.rank3, s.age) = (m.rank1, m.rank2, m.rank3, m.age) AND s.player_id < m.player_id) END "
        + "FROM (SELECT 1) AS one LEFT JOIN scores m ON m.scope = $0 AND m.period = $1 AND m.player_id = $2",
        scope, period, playerId);

    public int RankOf(string scope, string period, string playerId) => Read(db => RankOf(db, scope, period, playerId));

    const string RowSelect = "SELECT s.player_id, p.name, p.skin_id, s.points, s.floor, s.combo FROM scores s JOIN players p ON p.id = s.player_id ";

    static TarvelOnline.Row ReadRow(System.Data.Common.DbDataReader r, string scope, Dictionary<string, int> medals) =>
        TarvelService.ScoreRow(scope, r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), medals);

    public List<TarvelOnline.Row> BoardRows(string scope, string period, string? playerId, int count) => Read(db =>
    {
        var medals = WeeklyMedals(db);
        var rows = db.Query(RowSelect + $"WHERE s.scope = $0 AND s.period = $1 AND p.deleted = 0 ORDER BY {BestFirst} LIMIT $2",
            r => ReadRow(r, scope, medals), scope, period, count);
        for (int i = 0; i < rows.Count; i++)
            rows[i].rank = i + 1;
        if (playerId is not null && !rows.Exists(r => r.id == playerId)
            && db.One(RowSelect + "WHERE s.scope = $0 AND s.period = $1 AND s.player_id = $2 AND p.deleted = 0",
                r => ReadRow(r, scope, medals), scope, period, playerId) is { } own)
        {
            own.rank = RankOf(db, scope, period, playerId);
            rows.Add(own);
        }
        return rows;
    });

    /// <summary>Inside a write, the first rows of a period as its transaction sees them, in the boards' order.</summary>
    static List<TarvelOnline.Row> SettledRows(TarvelPostgresDb db, string scope, string period, int count)
    {
        var medals = WeeklyMedals(db);
        var rows = db.Query(RowSelect + $"WHERE s.scope = $0 AND s.period = $1 AND p.deleted = 0 ORDER BY {BestFirst} LIMIT $2",
            r => ReadRow(r, scope, medals), scope, period, count);
        for (int i = 0; i < rows.Count; i++)
            rows[i].rank = i + 1;
        return rows;
    }

    /// <summary>Places 1 to 3 of the last settled week, which rows show as medals.</summary>
    static Dictionary<string, int> WeeklyMedals(TarvelPostgresDb db) =>
        TarvelService.MedalsOf(db.One("SELECT rows FROM podiums WHERE scope = 'weekly' ORDER BY period DESC LIMIT 1", r => r.GetString(0)));

    static bool IsSettled(TarvelPostgresDb db, string scope, string period) =>
        db.Long("SELECT COUNT(*) FROM podiums WHERE scope = $0 AND period = $1", scope, period) > 0;

    /// <summary>
    /// The periods of a scope before $1 that hold results and have no podium, latest first, found
    /// by stepping down the key one period at a time rather than by reading every earlier result.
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

    /// <summary>
    /// Every instance settles on its own clock. Whether anything is due is read first outside any
    /// transaction, so the usual pass (nothing due) takes no part in the finishes' serialization;
    /// a due period is then settled in one serializable transaction that looks again, so of two
    /// instances settling it together one freezes the podium and pays it, and the other finds it
    /// frozen when it runs again. The podium's key and the grants' keys hold it once as well.
    /// </summary>
    public async Task<int> SettleAsync(IReadOnlyList<(string Scope, string Current)> scopes, long now)
    {
        bool due = Read(db =>
        {
            foreach (var (scope, current) in scopes)
                if (db.One(UnsettledPeriods + " LIMIT 1", r => r.GetString(0), scope, current) is not null)
                    return true;
            return false;
        });
        if (!due)
            return 0;
        return await WriteAsync(db =>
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
        }).ConfigureAwait(false);
    }
}
