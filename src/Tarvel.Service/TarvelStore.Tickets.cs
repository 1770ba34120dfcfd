namespace Tarvel.Service;

public abstract partial class TarvelSqlStore
{
    const string TicketColumns = "ticket, player_id, scope, duel_id, run_id, route_date, level, seed, goal_floor, rules, special, expires, used";

    static TarvelTicket ReadTicket(System.Data.Common.DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5),
        r.GetInt32(6), r.GetInt32(7), r.GetInt32(8), r.GetInt32(9), r.GetInt64(10) != 0, r.GetInt64(11), r.GetInt64(12) != 0);

    static void InsertTicket(TarvelStoreDb db, TarvelTicket t, long now) =>
        db.Exec($"INSERT INTO tickets({TicketColumns}, created) VALUES($0, $1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, 0, $12)",
            t.Ticket, t.Player, t.Scope, t.DuelId, t.RunId, t.RouteDate, t.Level, t.Seed, t.GoalFloor, t.Rules, t.Special, t.Expires, now);

    static TarvelOnline.Ticket TicketRecord(TarvelStoreDb db, TarvelTicket t) =>
        TarvelService.TicketRecord(t, t.Scope == TarvelOnline.RaidScope ? DailyAttemptsUsed(db, t.Player, TarvelOnline.RaidScope, t.RouteDate) : 0);

    public TarvelTicket? FindTicket(string ticket) =>
        Read(db => db.One($"SELECT {TicketColumns} FROM tickets WHERE ticket = $0", ReadTicket, ticket));

    public Task<TarvelOnline.Ticket> TakeDuelTicketAsync(string playerId, string duelId, string newTicket, long now) => WriteAsync(db =>
    {
        RequireLive(db, playerId);
        var duel = ReadDuel(db, duelId, now);
        if (duel is null || (duel.FromId != playerId && duel.ToId != playerId))
            throw new TarvelServiceRefusal(404, TarvelOnline.UnknownDuelCode, TarvelServiceTexts.UnknownDuel);
        bool mine = duel.FromId == playerId ? duel.FromSubmitted : duel.ToSubmitted;
        if (duel.State != "active" || mine)
            throw new TarvelServiceRefusal(409, TarvelOnline.DuelClosedCode, TarvelServiceTexts.DuelClosed);
        var open = db.One($"SELECT {TicketColumns} FROM tickets WHERE player_id = $0 AND scope = '{TarvelOnline.DuelScope}' AND duel_id = $1 AND used = 0",
            ReadTicket, playerId, duelId);
        if (open is null)
        {
            open = new TarvelTicket(newTicket, playerId, TarvelOnline.DuelScope, duelId, "", duel.RouteDate, 0, 0, 0,
                TarvelCampaignCatalog.RulesVersion, false, duel.Expires, false);
            InsertTicket(db, open, now);
        }
        return TicketRecord(db, open);
    });

    public Task<TarvelOnline.Ticket> TakeRaidTicketAsync(string playerId, string runId, string newTicket, string date, int rules, string today, long now) =>
        WriteAsync(db =>
        {
            RequireLive(db, playerId);
            var known = db.One($"SELECT {TicketColumns} FROM tickets WHERE run_id = $0", ReadTicket, runId);
            if (known is not null)
            {
                if (known.Player != playerId || known.Scope != TarvelOnline.RaidScope || known.RouteDate != date || known.Rules != rules || known.Used)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
                return TicketRecord(db, known);
            }
            if (date != today)
                throw new TarvelServiceRefusal(409, TarvelOnline.DailyDateChangedCode, TarvelServiceTexts.DateChanged);
            if (DailyAttemptsUsed(db, playerId, TarvelOnline.RaidScope, date) >= TarvelService.DailyAttemptLimit)
                throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptLimitCode, TarvelServiceTexts.AttemptLimit);
            var raid = TarvelServiceRaid.Of(date);
            var ticket = new TarvelTicket(newTicket, playerId, TarvelOnline.RaidScope, "", runId, date, raid.Location.Number, raid.Seed, raid.GoalFloor,
                rules, raid.Location.IsSpecial, TarvelWarsawCalendar.DayEnd(date).ToUnixTimeMilliseconds(), false);
            InsertTicket(db, ticket, now);
            return TicketRecord(db, ticket);
        });

    public Task<TarvelOnline.Ticket> TakeCampaignTicketAsync(TarvelTicket ticket, long now) => WriteAsync(db =>
    {
        RequireLive(db, ticket.Player);
        InsertTicket(db, ticket, now);
        return TicketRecord(db, ticket);
    });

    public async Task<TarvelOnline.RunResult> FinishTicketAsync(TarvelTicket ticket, TarvelRoundOutcome o, string replayHash, long now)
    {
        var (result, repeat) = await WriteAsync(db =>
        {
            RequireLive(db, ticket.Player);
            // two uploads of one ticket race here; only the first marks it used, the other answers as a repeat
            if (db.Exec("UPDATE tickets SET used = 1 WHERE ticket = $0 AND used = 0", ticket.Ticket) == 0)
                return (StoredTicketResult(db, ticket, replayHash), true);
            var counted = ticket.Scope switch
            {
                TarvelOnline.DuelScope => FinishDuel(db, ticket, o, now),
                TarvelOnline.RaidScope => FinishRaid(db, ticket, o, now),
                _ => FinishCampaign(db, ticket, o, now),
            };
            db.Exec("INSERT INTO ticket_results(ticket, replay_hash, result) VALUES($0, $1, $2)", ticket.Ticket, replayHash, TarvelOnline.WriteJson(counted));
            return (counted, false);
        }).ConfigureAwait(false);
        // places are read once the result is committed, outside the write
        if (repeat)
            return Read(db => WithPlaces(db, ticket, result));
        if (ticket.Scope == TarvelOnline.RaidScope)
            result.rank = RankOf(TarvelOnline.RaidScope, ticket.RouteDate, ticket.Player);
        else if (ticket.Scope == TarvelOnline.CampaignScope)
            result.rank = LevelRank(ticket.Level, ticket.Player);
        return result;
    }

    public TarvelOnline.RunResult CountedTicketResult(TarvelTicket ticket, string replayHash) =>
        Read(db => WithPlaces(db, ticket, StoredTicketResult(db, ticket, replayHash)));

    static TarvelOnline.RunResult StoredTicketResult(TarvelStoreDb db, TarvelTicket ticket, string replayHash)
    {
        var stored = db.One("SELECT replay_hash, result FROM ticket_results WHERE ticket = $0",
            r => new { Hash = r.GetString(0), Result = r.GetString(1) }, ticket.Ticket);
        if (stored is null || !string.Equals(stored.Hash, replayHash, StringComparison.Ordinal)
            || TarvelOnline.ReadJson<TarvelOnline.RunResult>(stored.Result) is not { } result)
            throw new TarvelServiceRefusal(409, TarvelOnline.TicketUsedCode, TarvelServiceTexts.TicketUsed);
        return result;
    }

    /// <summary>A counted result with the places as they stand now.</summary>
    TarvelOnline.RunResult WithPlaces(TarvelStoreDb db, TarvelTicket ticket, TarvelOnline.RunResult result)
    {
        if (ticket.Scope == TarvelOnline.RaidScope)
            result.rank = RankOf(TarvelOnline.RaidScope, ticket.RouteDate, ticket.Player);
        else if (ticket.Scope == TarvelOnline.CampaignScope)
        {
            result.rank = LevelRank(db, ticket.Level, ticket.Player);
            result.campaignLevel = ReadCampaign(db, ticket.Player).CompletedLevel;
        }
        return result;
    }

    TarvelOnline.RunResult FinishRaid(TarvelStoreDb db, TarvelTicket ticket, TarvelRoundOutcome o, long now)
    {
        if (IsSettled(db, TarvelOnline.RaidScope, ticket.RouteDate))
            throw new TarvelServiceRefusal(409, TarvelOnline.DailyClosedCode, TarvelServiceTexts.DailyClosed);
        var raid = TarvelServiceRaid.Of(ticket.RouteDate);
        RecordScores(db, ticket.Player, o, now, (TarvelOnline.RaidScope, ticket.RouteDate));
        bool claimed = db.Long("SELECT COUNT(*) FROM raid_rewards WHERE player_id = $0 AND route_date = $1", ticket.Player, ticket.RouteDate) > 0;
        int reward = 0;
        if (!claimed && o.Floor >= raid.TargetFloor)
        {
            db.Exec("INSERT INTO raid_rewards(player_id, route_date, coins) VALUES($0, $1, $2)", ticket.Player, ticket.RouteDate, raid.ThresholdCoins);
            reward = raid.ThresholdCoins;
        }
        return new TarvelOnline.RunResult
        {
            points = o.Points,
            floor = o.Floor,
            combo = o.Combo,
            rewardCoins = reward,
            targetFloor = raid.TargetFloor,
            thresholdCoins = raid.ThresholdCoins,
            completed = o.Completed,
            rewardClaimed = claimed,
            routeDate = ticket.RouteDate,
            scope = TarvelOnline.RaidScope,
        };
    }

    public bool RaidRewardClaimed(string playerId, string date) =>
        Read(db => db.Long("SELECT COUNT(*) FROM raid_rewards WHERE player_id = $0 AND route_date = $1", playerId, date) > 0);
}
