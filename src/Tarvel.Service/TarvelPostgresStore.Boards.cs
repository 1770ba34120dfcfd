namespace Tarvel.Service;

public sealed partial class TarvelPostgresStore
{
    // Every board is read through scores_by_place, backwards: the scope's values best first, then
    // the earlier result, then the lower player id, so no two rows share a place. A place is a
    // count of the rows ahead on the indexes, as committed; no instance keeps a board of its own in
    // memory, which another instance's commits would leave behind.
    const string BestFirstOrder = "s.rank1 DESC, s.rank2 DESC, s.rank3 DESC, s.age DESC, s.player_id ASC";

    /// <summary>
    /// One statement that reads only the player's own row, so finishes of different players do
    /// not meet.
    /// </summary>
    protected override void RecordScore(TarvelStoreDb db, string scope, string period, string playerId, int points, int floor, int combo, long now)
    {
        var (k1, k2, k3) = TarvelBoardIndex.RankKey(scope, points, floor, combo);
        db.Exec("INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES($0, $1, $2, $3, $4, $5, $6) "
            + "ON CONFLICT(scope, period, player_id) DO UPDATE SET points = $3, floor = $4, combo = $5, updated = $6 "
            + "WHERE (scores.rank1, scores.rank2, scores.rank3) < ($7, $8, $9)",
            scope, period, playerId, points, floor, combo, now, k1, k2, k3);
    }

    // Rows ahead on the first value alone are counted on the narrow scores_by_first index, which
    // is several times cheaper per row than comparing all four; only the rows level on it are
    // compared further.
    static int RankOf(TarvelStoreDb db, string scope, string period, string playerId) => (int)db.Long(
        "SELECT CASE WHEN m.player_id IS NULL THEN 0 ELSE 1 "
        + "+ (SELECT COUNT(*) FROM scores s WHERE s.scope = $0 AND s.period = $1 AND s.rank1 > m.rank1) "
        + "+ (SELECT COUNT(*) FROM scores s WHERE s.scope = $0 AND s.period = $1 AND s.rank1 = m.rank1 "
        + "AND (s.rank2, s.rank3, s.age) > (m.rank2, m.rank3, m.age)) "
        + "+ (SELECT COUNT(*) FROM scores s WHERE s.scope = $0 AND s.period = $1 "
        + "AND (s.rank1, s.rank2, s.rank3, s.age) = (m.rank1, m.rank2, m.rank3, m.age) AND s.player_id < m.player_id) END "
        + "FROM (SELECT 1) AS one LEFT JOIN scores m ON m.scope = $0 AND m.period = $1 AND m.player_id = $2",
        scope, period, playerId);

    public override int RankOf(string scope, string period, string playerId) => Read(db => RankOf(db, scope, period, playerId));

    public override List<TarvelOnline.Row> BoardRows(string scope, string period, string? playerId, int count) => Read(db =>
    {
        var medals = WeeklyMedals(db);
        var rows = TopRows(db, scope, period, count, medals);
        if (playerId is not null && !rows.Exists(r => r.id == playerId)
            && db.One(RowSelect + "WHERE s.scope = $0 AND s.period = $1 AND s.player_id = $2 AND p.deleted = 0",
                r => ReadRow(r, scope, medals), scope, period, playerId) is { } own)
        {
            own.rank = RankOf(db, scope, period, playerId);
            rows.Add(own);
        }
        return rows;
    });

    protected override string BestFirst(string scope) => BestFirstOrder;
}
