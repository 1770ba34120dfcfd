namespace Tarvel.Service;

public abstract partial class TarvelSqlStore
{
    // a side whose player deleted the account has no player any more: it reads with an empty id and name
    const string DuelSelect = "SELECT d.id, d.from_id, COALESCE(f.name, ''), d.to_id, COALESCE(t.name, ''), d.state, d.route_date, d.expires, "
        + "d.from_points, d.to_points, d.from_submitted, d.to_submitted, d.winner_id FROM duels d "
        + "LEFT JOIN players f ON f.id = d.from_id LEFT JOIN players t ON t.id = d.to_id";

    /// <summary>
    /// Part of an account's deletion: the player leaves every duel. An open duel ends; the duel
    /// stays for the opponent with the deleted side's id and name gone; a duel whose other side was
    /// deleted before goes entirely.
    /// </summary>
    static void DeleteDuelSide(TarvelStoreDb db, string id, long now)
    {
        db.Exec("DELETE FROM duels WHERE (from_id = $0 AND to_id = '') OR (to_id = $0 AND from_id = '')", id);
        db.Exec("UPDATE duels SET state = 'expired', expires = $1 WHERE (from_id = $0 OR to_id = $0) AND state IN ('pending', 'active')", id, now);
        db.Exec("UPDATE duels SET winner_id = $1 WHERE winner_id = $0", id, TarvelService.DeletedWinner);
        db.Exec("UPDATE duels SET from_id = '' WHERE from_id = $0", id);
        db.Exec("UPDATE duels SET to_id = '' WHERE to_id = $0", id);
    }

    /// <summary>A duel as it stands now: an open duel past its time reads as expired before anything marks it so.</summary>
    static TarvelService.DuelRow MapDuel(System.Data.Common.DbDataReader r, long now)
    {
        string state = r.GetString(5);
        long expires = r.GetInt64(7);
        if (state is "pending" or "active" && expires <= now)
            state = "expired";
        return new TarvelService.DuelRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), state, r.GetString(6),
            expires, r.GetInt32(8), r.GetInt32(9), r.GetInt64(10) != 0, r.GetInt64(11) != 0, r.GetString(12));
    }

    static TarvelService.DuelRow? ReadDuel(TarvelStoreDb db, string id, long now) =>
        db.One(DuelSelect + " WHERE d.id = $0", r => MapDuel(r, now), id);

    /// <summary>Only the two players of a duel see it; to anyone else it does not exist.</summary>
    static TarvelService.DuelRow RequireDuel(TarvelStoreDb db, string id, string playerId, long now)
    {
        var duel = ReadDuel(db, id, now);
        if (duel is null || (duel.FromId != playerId && duel.ToId != playerId))
            throw new TarvelServiceRefusal(404, TarvelOnline.UnknownDuelCode, TarvelServiceTexts.UnknownDuel);
        return duel;
    }

    public List<TarvelOnline.Duel> ListDuels(string playerId, long now, int count) =>
        Read(db => db.Query(DuelSelect + " WHERE d.from_id = $0 OR d.to_id = $0 ORDER BY d.created DESC LIMIT $1",
            r => TarvelService.DuelRecord(MapDuel(r, now)), playerId, count));

    public Task<TarvelOnline.Duel> InviteDuelAsync(string playerId, string opponentId, string newDuel, string today, long now, long expires) =>
        WriteAsync(db =>
        {
            RequireLive(db, playerId);
            if (db.Long("SELECT COUNT(*) FROM players WHERE id = $0 AND deleted = 0", opponentId) == 0)
                throw new TarvelServiceRefusal(404, TarvelOnline.UnknownPlayerCode, TarvelServiceTexts.UnknownPlayer);
            if (db.Long("SELECT COUNT(*) FROM duels WHERE ((from_id = $0 AND to_id = $1) OR (from_id = $1 AND to_id = $0)) "
                + "AND state IN ('pending', 'active') AND expires > $2", playerId, opponentId, now) > 0)
                throw new TarvelServiceRefusal(409, TarvelOnline.DuelExistsCode, TarvelServiceTexts.DuelExists);
            db.Exec("INSERT INTO duels(id, from_id, to_id, state, route_date, created, expires) VALUES($0, $1, $2, 'pending', $3, $4, $5)",
                newDuel, playerId, opponentId, today, now, expires);
            return TarvelService.DuelRecord(ReadDuel(db, newDuel, now)!);
        });

    public Task<TarvelOnline.Duel> RespondDuelAsync(string playerId, string duelId, bool accept, long now) => WriteAsync(db =>
    {
        RequireLive(db, playerId);
        var d = RequireDuel(db, duelId, playerId, now);
        if (d.ToId != playerId)
            throw new TarvelServiceRefusal(403, TarvelOnline.DuelForbiddenCode, TarvelServiceTexts.DuelNotInvited);
        if (d.State != "pending")
            throw new TarvelServiceRefusal(409, TarvelOnline.DuelClosedCode, TarvelServiceTexts.DuelClosed);
        db.Exec("UPDATE duels SET state = $1 WHERE id = $0", duelId, accept ? "active" : "declined");
        return TarvelService.DuelRecord(ReadDuel(db, duelId, now)!);
    });

    /// <summary>One side's re-simulated points; with both in, the duel completes (a draw has no winner).</summary>
    static TarvelOnline.RunResult FinishDuel(TarvelStoreDb db, TarvelTicket ticket, TarvelRoundOutcome o, long now)
    {
        string playerId = ticket.Player;
        var d = RequireDuel(db, ticket.DuelId, playerId, now);
        bool from = d.FromId == playerId;
        if (d.State != "active" || (from ? d.FromSubmitted : d.ToSubmitted))
            throw new TarvelServiceRefusal(409, TarvelOnline.DuelClosedCode, TarvelServiceTexts.DuelClosed);
        db.Exec(from
            ? "UPDATE duels SET from_points = $1, from_submitted = 1 WHERE id = $0"
            : "UPDATE duels SET to_points = $1, to_submitted = 1 WHERE id = $0", d.Id, o.Points);
        var after = ReadDuel(db, d.Id, now)!;
        if (after.FromSubmitted && after.ToSubmitted)
        {
            string winner = after.FromPoints > after.ToPoints ? after.FromId : after.ToPoints > after.FromPoints ? after.ToId : "";
            db.Exec("UPDATE duels SET state = 'complete', winner_id = $1 WHERE id = $0", d.Id, winner);
        }
        return new TarvelOnline.RunResult
        {
            points = o.Points,
            floor = o.Floor,
            combo = o.Combo,
            duelId = d.Id,
            routeDate = d.RouteDate,
            scope = TarvelOnline.DuelScope,
        };
    }
}
