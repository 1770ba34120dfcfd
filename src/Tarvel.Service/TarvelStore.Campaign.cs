namespace Tarvel.Service;

public abstract partial class TarvelSqlStore
{
    /// <summary>
    /// Records a re-simulated stage proof (best floor and completion are only ever raised) and
    /// answers the stage's result with the player's campaign level after it; its place on the
    /// stage's board is read once the proof is committed.
    /// </summary>
    TarvelOnline.RunResult FinishCampaign(TarvelStoreDb db, TarvelTicket ticket, TarvelRoundOutcome o, long now)
    {
        string playerId = ticket.Player;
        db.Exec(raiseStage, playerId, ticket.Level, o.Floor, o.Completed, o.Points, now);
        if (o.CrystalTaken)
            db.Exec("INSERT INTO campaign_crystals(player_id, level) VALUES($0, $1) ON CONFLICT DO NOTHING", playerId, ticket.Level);
        var summary = UpdateCampaignSummary(db, playerId, now);
        CampaignChanged(db, playerId, ticket.Level);
        return new TarvelOnline.RunResult
        {
            points = o.Points,
            floor = o.Floor,
            combo = o.Combo,
            campaignLevel = summary.CompletedLevel,
            completed = o.Completed,
            scope = TarvelOnline.CampaignScope,
        };
    }

    public TarvelCampaignSetup CampaignSetup(string playerId, int level) => Read(db => new TarvelCampaignSetup(
        db.Long("SELECT COUNT(*) FROM campaign_crystals WHERE player_id = $0 AND level = $1", playerId, level) == 0,
        (int)db.Long("SELECT best_floor FROM campaign WHERE player_id = $0 AND level = $1", playerId, level),
        false));

    static TarvelCampaignSummary ReadCampaign(TarvelStoreDb db, string playerId)
    {
        var stages = db.Query("SELECT level, best_floor, completed FROM campaign WHERE player_id = $0 ORDER BY level",
            r => (Level: r.GetInt32(0), Floor: r.GetInt32(1), Completed: r.GetInt64(2) != 0), playerId);
        var skipped = db.Query("SELECT level FROM campaign_skips WHERE player_id = $0 ORDER BY level", r => r.GetInt32(0), playerId);
        return TarvelService.SummarizeCampaign(stages, skipped);
    }

    public TarvelCampaignSummary ReadCampaign(string playerId) => Read(db => ReadCampaign(db, playerId));

    static TarvelCampaignSummary UpdateCampaignSummary(TarvelStoreDb db, string playerId, long now)
    {
        var s = ReadCampaign(db, playerId);
        db.Exec("INSERT INTO campaign_summary(player_id, completed_level, next_floor, total_floors, reached_level, updated) VALUES($0, $1, $2, $3, $4, $5) "
            + "ON CONFLICT(player_id) DO UPDATE SET updated = CASE WHEN campaign_summary.completed_level <> $1 OR campaign_summary.next_floor <> $2 "
            + "THEN $5 ELSE campaign_summary.updated END, "
            + "completed_level = $1, next_floor = $2, total_floors = $3, reached_level = $4",
            playerId, s.CompletedLevel, s.NextFloor, s.TotalFloors, s.ReachedLevel, now);
        return s;
    }

    /// <summary>
    /// A committed change of the player's campaign standing and (level above 0) of its row of that
    /// stage, for a store that keeps the campaign's boards in memory.
    /// </summary>
    protected virtual void CampaignChanged(TarvelStoreDb db, string playerId, int level)
    {
    }

    // The campaign's boards order as the pages below: best first, then the earlier standing, then
    // the lower player id, so no two rows share a place and a place is the row's position.

    /// <summary>The player's place on the campaign's board, 0 without a standing.</summary>
    public virtual int CampaignRank(string playerId) => Read(db => (int)db.Long(
        "SELECT CASE WHEN m.player_id IS NULL THEN 0 ELSE 1 + (SELECT COUNT(*) FROM campaign_summary s JOIN players p ON p.id = s.player_id "
        + "WHERE p.deleted = 0 AND ((s.completed_level, s.next_floor) > (m.completed_level, m.next_floor) "
        + "OR ((s.completed_level, s.next_floor) = (m.completed_level, m.next_floor) "
        + "AND (s.updated < m.updated OR (s.updated = m.updated AND s.player_id < m.player_id))))) END "
        + "FROM (SELECT 1) AS one LEFT JOIN campaign_summary m ON m.player_id = $0", playerId));

    /// <summary>The player's place on the stage's board, 0 without a proof of it.</summary>
    protected virtual int LevelRank(TarvelStoreDb db, int level, string playerId) => (int)db.Long(
        "SELECT CASE WHEN m.player_id IS NULL THEN 0 ELSE 1 + (SELECT COUNT(*) FROM campaign s JOIN players p ON p.id = s.player_id "
        + "WHERE s.level = $0 AND p.deleted = 0 AND ((s.completed, s.best_floor) > (m.completed, m.best_floor) "
        + "OR ((s.completed, s.best_floor) = (m.completed, m.best_floor) "
        + "AND (s.updated < m.updated OR (s.updated = m.updated AND s.player_id < m.player_id))))) END "
        + "FROM (SELECT 1) AS one LEFT JOIN campaign m ON m.level = $0 AND m.player_id = $1", level, playerId);

    public virtual int LevelRank(int level, string playerId) => Read(db => LevelRank(db, level, playerId));

    public List<TarvelOnline.Row> CampaignRows(int count) => Read(db =>
    {
        var rows = db.Query(
            "SELECT s.player_id, p.name, p.skin_id, s.completed_level, s.next_floor, s.total_floors, s.reached_level FROM campaign_summary s "
            + "JOIN players p ON p.id = s.player_id WHERE p.deleted = 0 "
            + "ORDER BY s.completed_level DESC, s.next_floor DESC, s.updated ASC, s.player_id ASC LIMIT $0",
            r => new TarvelOnline.Row
            {
                id = r.GetString(0), name = r.GetString(1), skinId = r.GetString(2), level = r.GetInt32(3),
                floor = r.GetInt32(4), totalFloors = r.GetInt32(5), reachedLevel = r.GetInt32(6), value = r.GetInt32(3),
            }, count);
        for (int i = 0; i < rows.Count; i++)
            rows[i].rank = i + 1;
        return rows;
    });

    public List<TarvelOnline.Row> LevelRows(int level, int count) => Read(db =>
    {
        var rows = db.Query(
            "SELECT s.player_id, p.name, p.skin_id, s.best_floor, s.points, s.completed FROM campaign s JOIN players p ON p.id = s.player_id "
            + "WHERE s.level = $0 AND p.deleted = 0 ORDER BY s.completed DESC, s.best_floor DESC, s.updated ASC, s.player_id ASC LIMIT $1",
            r => new TarvelOnline.Row
            {
                id = r.GetString(0), name = r.GetString(1), skinId = r.GetString(2), floor = r.GetInt32(3), points = r.GetInt32(4),
                level = level, totalFloors = r.GetInt32(3), value = r.GetInt32(3), hasPoints = true,
            }, level, count);
        for (int i = 0; i < rows.Count; i++)
            rows[i].rank = i + 1;
        return rows;
    });

    public int LevelBestFloor(string playerId, int level) =>
        Read(db => (int)db.Long("SELECT best_floor FROM campaign WHERE player_id = $0 AND level = $1", playerId, level));

    public Task<List<int>> SkipStageAsync(string playerId, int level, long now) => WriteAsync(db =>
    {
        RequireLive(db, playerId);
        var s = ReadCampaign(db, playerId);
        if (!s.Skipped.Contains(level) && !s.Completed.Contains(level))
        {
            if (level > s.CompletedLevel + 1)
                throw new TarvelServiceRefusal(409, TarvelOnline.SkipNotAllowedCode, TarvelServiceTexts.SkipNotAllowed);
            if (db.Exec("UPDATE players SET passes = passes - 1 WHERE id = $0 AND passes > 0", playerId) == 0)
                throw new TarvelServiceRefusal(409, TarvelOnline.PassRequiredCode, TarvelServiceTexts.PassRequired);
            db.Exec("INSERT INTO campaign_skips(player_id, level) VALUES($0, $1)", playerId, level);
            s = UpdateCampaignSummary(db, playerId, now);
            CampaignChanged(db, playerId, 0);
        }
        return s.Skipped;
    });
}
