namespace Tarvel.Service;

public abstract partial class TarvelSqlStore
{
    /// <summary>Keeps a player's best result on each of these boards (a scope and its period), once the write commits.</summary>
    protected abstract void RecordScores(TarvelStoreDb db, string playerId, TarvelRoundOutcome o, long now, params (string Scope, string Period)[] boards);

    /// <summary>
    /// Inside a write, an endless finish as one step where the engine can: the run kept as
    /// finished and the result on the endless board and on the week's, when the run id is new and
    /// the player live. False when it wrote nothing (a run id seen before, a deleted player, or an
    /// engine without such a step): the write then checks and writes piece by piece.
    /// </summary>
    protected virtual bool FinishNewEndlessRun(TarvelStoreDb db, TarvelRegularFinish f, string week) => false;

    public abstract int RankOf(string scope, string period, string playerId);

    public abstract List<TarvelOnline.Row> BoardRows(string scope, string period, string? playerId, int count);

    /// <summary>
    /// An ORDER BY over scores s in the boards' order: the scope's values best first, then the
    /// earlier result, then the lower player id, so no two rows share a place.
    /// </summary>
    protected abstract string BestFirst(string scope);

    protected const string RowSelect = "SELECT s.player_id, p.name, p.skin_id, s.points, s.floor, s.combo FROM scores s JOIN players p ON p.id = s.player_id ";

    protected static TarvelOnline.Row ReadRow(System.Data.Common.DbDataReader r, string scope, Dictionary<string, int> medals) =>
        TarvelService.ScoreRow(scope, r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), medals);

    /// <summary>Inside a write, the first rows of a period as its transaction sees them, in the boards' order.</summary>
    internal List<TarvelOnline.Row> SettledRows(TarvelStoreDb db, string scope, string period, int count) =>
        TopRows(db, scope, period, count, WeeklyMedals(db));

    /// <summary>The first rows of a period with their places, as the connection sees them.</summary>
    protected List<TarvelOnline.Row> TopRows(TarvelStoreDb db, string scope, string period, int count, Dictionary<string, int> medals)
    {
        var rows = db.Query(RowSelect + $"WHERE s.scope = $0 AND s.period = $1 AND p.deleted = 0 ORDER BY {BestFirst(scope)} LIMIT $2",
            r => ReadRow(r, scope, medals), scope, period, count);
        for (int i = 0; i < rows.Count; i++)
            rows[i].rank = i + 1;
        return rows;
    }

    /// <summary>Places 1 to 3 of the last settled week, which rows show as medals.</summary>
    protected static Dictionary<string, int> WeeklyMedals(TarvelStoreDb db) =>
        TarvelService.MedalsOf(db.One($"SELECT rows FROM podiums WHERE scope = '{TarvelOnline.WeeklyScope}' ORDER BY period DESC LIMIT 1", r => r.GetString(0)));

    static bool IsSettled(TarvelStoreDb db, string scope, string period) =>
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

    public bool PreviousPending(string scope, string current) => scope != TarvelOnline.EndlessScope && Read(db =>
        db.One(UnsettledPeriods + " LIMIT 1", r => r.GetString(0), scope, current) is not null);

    public string? Podium(string scope, string? period) => Read(db => string.IsNullOrEmpty(period)
        ? db.One("SELECT rows FROM podiums WHERE scope = $0 ORDER BY period DESC LIMIT 1", r => r.GetString(0), scope)
        : db.One("SELECT rows FROM podiums WHERE scope = $0 AND period = $1", r => r.GetString(0), scope, period));

    /// <summary>
    /// Whether anything is due is read first, outside any write, so the usual pass (nothing due)
    /// costs no write at all (on a shared database: takes no part in the finishes' serialization);
    /// a due period is then settled in one write that looks again, so of two instances settling it
    /// together one freezes the podium and pays it, and the other finds it frozen. The podium's key
    /// and the grants' keys hold it once as well.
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
