namespace Tarvel.Service;

public sealed partial class TarvelPostgresStore
{
    // Every board is read through scores_by_place, backwards: the scope's values best first, then
    // the earlier result, then the lower player id, so no two rows share a place. A place is
    // counted from what is committed (score_counts and the index); no instance keeps a board of
    // its own in memory, which another instance's commits would leave behind.
    const string BestFirstOrder = "s.rank1 DESC, s.rank2 DESC, s.rank3 DESC, s.age DESC, s.player_id ASC";

    /// <summary>
    /// One statement for all the boards, which reads only the player's own rows, so finishes of
    /// different players do not meet; a row is written only where the result beats the kept one
    /// on that board's own order.
    /// </summary>
    protected override void RecordScores(TarvelStoreDb db, string playerId, TarvelRoundOutcome o, long now, params (string Scope, string Period)[] boards)
    {
        var args = new object?[5 + 2 * boards.Length];
        (args[0], args[1], args[2], args[3], args[4]) = (playerId, o.Points, o.Floor, o.Combo, now);
        for (int i = 0; i < boards.Length; i++)
            (args[5 + 2 * i], args[6 + 2 * i]) = (boards[i].Scope, boards[i].Period);
        db.Exec(boards.Length switch { 1 => RecordOne, 2 => RecordTwo, var n => RecordStatement(n) }, args);
    }

    static string RecordStatement(int boards) =>
        Upsert("VALUES" + string.Join(", ", Enumerable.Range(0, boards).Select(i => $"(${5 + 2 * i}, ${6 + 2 * i}, $0, $1, $2, $3, $4)")));

    /// <summary>Results as the rows give them ($0 the player, $1 to $3 the values, $4 the time), each kept where it beats the kept one.</summary>
    static string Upsert(string rows) =>
        "INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) " + rows
        + " ON CONFLICT(scope, period, player_id) DO UPDATE SET points = EXCLUDED.points, floor = EXCLUDED.floor, combo = EXCLUDED.combo, updated = EXCLUDED.updated "
        + "WHERE (scores.rank1, scores.rank2, scores.rank3) < (EXCLUDED.rank1, EXCLUDED.rank2, EXCLUDED.rank3)";

    static readonly string RecordOne = RecordStatement(1), RecordTwo = RecordStatement(2);

    /// <summary>
    /// The run is inserted only for a live player and a new run id, and the results only when the
    /// run was: one statement, which reads nothing but the player's row and its own results.
    /// </summary>
    protected override bool FinishNewEndlessRun(TarvelStoreDb db, TarvelRegularFinish f, string week) => db.Long(FinishEndless,
        f.PlayerId, f.Outcome.Points, f.Outcome.Floor, f.Outcome.Combo, f.Now, f.RunId, f.Rules, f.ReplayHash, f.Seed,
        TarvelOnline.EndlessScope, TarvelService.EndlessPeriod, TarvelOnline.WeeklyScope, week) == 1;

    static readonly string FinishEndless =
        "WITH run AS (INSERT INTO regular_runs(run_id, player_id, scope, route_date, rules, created, finished, replay_hash, seed, points, floor, combo) "
        + "SELECT $5, $0, $9, '', $6, $4, 1, $7, $8, $1, $2, $3 FROM players p WHERE p.id = $0 AND p.deleted = 0 "
        + "ON CONFLICT(run_id) DO NOTHING RETURNING 1), "
        + "kept AS (" + Upsert("SELECT v.scope, v.period, $0, $1, $2, $3, $4 FROM (VALUES($9, $10), ($11, $12)) AS v(scope, period) WHERE EXISTS (SELECT 1 FROM run)")
        + " RETURNING 1) "
        + "SELECT COUNT(*) FROM run";

    // The rows ahead on the first value alone are added up from score_counts: on each level, the
    // buckets above the player's own within the same bucket of the next level (on the top level,
    // all above). Only the rows level with it on that value are compared further, on the index.
    static int RankOf(TarvelStoreDb db, string scope, string period, string playerId) => (int)db.Long(
        "SELECT CASE WHEN m.player_id IS NULL THEN 0 ELSE 1 "
        + "+ (SELECT COALESCE(SUM(c.n), 0) FROM generate_series(0, 7) AS l(level) JOIN score_counts c "
        + "ON c.scope = $0 AND c.period = $1 AND c.level = l.level AND c.bucket > m.rank1 >> (4 * l.level) "
        + "AND c.bucket < CASE WHEN l.level = 7 THEN 9223372036854775807 ELSE ((m.rank1 >> (4 * l.level + 4)) + 1) << 4 END) "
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
