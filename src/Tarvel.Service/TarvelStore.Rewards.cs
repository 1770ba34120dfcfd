namespace Tarvel.Service;

public abstract partial class TarvelSqlStore
{
    const string GrantColumns = "id, kind, scope, period, amount, place";

    static TarvelOnline.RewardGrant ReadGrant(System.Data.Common.DbDataReader r) => new()
    {
        id = r.GetString(0),
        kind = r.GetString(1),
        scope = r.GetString(2),
        period = r.GetString(3),
        amount = r.GetInt32(4),
        place = r.GetInt32(5),
    };

    public TarvelOnline.RewardGrant? FindGrant(string playerId, string grantId) =>
        Read(db => db.One($"SELECT {GrantColumns} FROM grants WHERE player_id = $0 AND id = $1", ReadGrant, playerId, grantId));

    public List<TarvelOnline.RewardGrant> GrantsSince(string playerId, long since) =>
        Read(db => db.Query($"SELECT {GrantColumns} FROM grants WHERE player_id = $0 AND created >= $1 ORDER BY created, id", ReadGrant, playerId, since));

    public List<int> SkippedLevels(string playerId) =>
        Read(db => db.Query("SELECT level FROM campaign_skips WHERE player_id = $0 ORDER BY level", r => r.GetInt32(0), playerId));

    public Task<bool> GrantOnceAsync(string playerId, TarvelOnline.RewardGrant grant, long now) => WriteAsync(db =>
    {
        RequireLive(db, playerId);
        return InsertGrant(db, playerId, grant, now);
    });

    /// <summary>Stores a grant once under its id; a stage pass also becomes spendable. False when the id was granted before.</summary>
    static bool InsertGrant(TarvelStoreDb db, string playerId, TarvelOnline.RewardGrant grant, long now)
    {
        int added = db.Exec("INSERT INTO grants(player_id, id, kind, scope, period, amount, place, created) "
            + "VALUES($0, $1, $2, $3, $4, $5, $6, $7) ON CONFLICT(player_id, id) DO NOTHING",
            playerId, grant.id, grant.kind, grant.scope ?? "", grant.period ?? "", grant.amount, grant.place, now);
        if (added == 0)
            return false;
        if (grant.kind == "pass")
            db.Exec("UPDATE players SET passes = passes + $1 WHERE id = $0", playerId, grant.amount);
        return true;
    }

    /// <summary>Rows one pruning pass removes of each kind at most, so that a first pass over an old database stays short.</summary>
    const int PruneBatch = 5000;

    public Task<int> PruneAsync(TarvelPruning p) => WriteAsync(db =>
        db.Exec(pruneChallenges, p.Now, PruneBatch)
        + db.Exec(pruneTickets, p.TicketsBefore, PruneBatch)
        + db.Exec(pruneRuns, p.RunsBefore, PruneBatch));
}
