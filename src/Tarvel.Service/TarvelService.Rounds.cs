using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

public sealed partial class TarvelService
{
    void MapRounds(WebApplication web)
    {
        web.MapPost(TarvelOnline.RunsPath, Call(RequestTicket));
        web.MapPost(TarvelOnline.RunFinishRoute, Call(FinishTicket));
    }

    /// <summary>A verified round the service handed out.</summary>
    sealed record TicketRow(string Ticket, string Player, string Scope, string DuelId, string RunId, string RouteDate,
        int Level, int Seed, int GoalFloor, int Rules, bool Special, long Expires, bool Used);

    static TicketRow ReadTicket(Microsoft.Data.Sqlite.SqliteDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5),
        r.GetInt32(6), r.GetInt32(7), r.GetInt32(8), r.GetInt32(9), r.GetInt64(10) != 0, r.GetInt64(11), r.GetInt64(12) != 0);

    const string TicketColumns = "ticket, player_id, scope, duel_id, run_id, route_date, level, seed, goal_floor, rules, special, expires, used";

    static void InsertTicket(TarvelServiceDb db, TicketRow t, long now) =>
        db.Exec($"INSERT INTO tickets({TicketColumns}, created) VALUES($0, $1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, 0, $12)",
            t.Ticket, t.Player, t.Scope, t.DuelId, t.RunId, t.RouteDate, t.Level, t.Seed, t.GoalFloor, t.Rules, t.Special, t.Expires, now);

    static TarvelOnline.Ticket TicketRecord(TarvelServiceDb db, TicketRow t) => new()
    {
        ticket = t.Ticket,
        scope = t.Scope,
        routeDate = t.RouteDate,
        goal = t.Scope is "campaign" or "raid" ? "floor" : "points",
        duelId = t.DuelId,
        expiresAt = TarvelWarsawCalendar.Timestamp(DateTimeOffset.FromUnixTimeMilliseconds(t.Expires)),
        level = t.Level,
        seed = t.Seed,
        goalFloor = t.GoalFloor,
        rulesVersion = t.Rules,
        attemptsUsed = t.Scope == "raid" ? DailyAttemptsUsed(db, t.Player, "raid", t.RouteDate) : 0,
        attemptLimit = t.Scope == "raid" ? DailyAttemptLimit : 0,
        special = t.Special,
    };

    /// <summary>How long a campaign proof ticket stays good.</summary>
    static readonly TimeSpan CampaignTicketLifetime = TimeSpan.FromDays(1);

    async Task<Reply> RequestTicket(HttpContext context)
    {
        var player = Authenticate(context);
        var body = await ReadBody<TarvelOnline.RunRequest>(context).ConfigureAwait(false);
        long now = Clock.NowMilliseconds;
        string today = Today;
        var ticket = body.scope switch
        {
            "duel" => await DuelTicket(player, body, now).ConfigureAwait(false),
            "raid" => await RaidTicket(player, body, today, now).ConfigureAwait(false),
            "campaign" => await CampaignTicket(player, body, now).ConfigureAwait(false),
            _ => throw TarvelServiceRefusal.BadRequest(),
        };
        return Ok(ticket);
    }

    /// <summary>A duel round: the duel's route date under the current rules, while the duel waits for this player's result.</summary>
    Task<TarvelOnline.Ticket> DuelTicket(Player player, TarvelOnline.RunRequest body, long now)
    {
        string duelId = RequireRunId(body.duelId);
        if (body.rulesVersion != TarvelCampaignCatalog.RulesVersion)
            throw new TarvelServiceRefusal(422, TarvelOnline.UnsupportedRulesCode, TarvelServiceTexts.UnsupportedRules);
        return Store.WriteAsync(db =>
        {
            RequireLive(db, player);
            var duel = ReadDuel(db, duelId, now);
            if (duel is null || (duel.FromId != player.Id && duel.ToId != player.Id))
                throw new TarvelServiceRefusal(404, TarvelOnline.UnknownDuelCode, TarvelServiceTexts.UnknownDuel);
            bool mine = duel.FromId == player.Id ? duel.FromSubmitted : duel.ToSubmitted;
            if (duel.State != "active" || mine)
                throw new TarvelServiceRefusal(409, TarvelOnline.DuelClosedCode, TarvelServiceTexts.DuelClosed);
            var open = db.One($"SELECT {TicketColumns} FROM tickets WHERE player_id = $0 AND scope = 'duel' AND duel_id = $1 AND used = 0",
                ReadTicket, player.Id, duelId);
            if (open is null)
            {
                open = new TicketRow(NewId(), player.Id, "duel", duelId, "", duel.RouteDate, 0, 0, 0,
                    TarvelCampaignCatalog.RulesVersion, false, duel.Expires, false);
                InsertTicket(db, open, now);
            }
            return TicketRecord(db, open);
        });
    }

    /// <summary>
    /// A raid attempt, reserved under the device's run id like a daily route attempt: the same run
    /// id again gets the same ticket back while it is unused.
    /// </summary>
    Task<TarvelOnline.Ticket> RaidTicket(Player player, TarvelOnline.RunRequest body, string today, long now)
    {
        string runId = RequireRunId(body.runId);
        if (!TarvelWarsawCalendar.TryParseDate(body.routeDate, out _))
            throw TarvelServiceRefusal.BadRequest();
        if (!TarvelCampaignCatalog.SupportsRankedRules(body.rulesVersion))
            throw new TarvelServiceRefusal(422, TarvelOnline.UnsupportedRulesCode, TarvelServiceTexts.UnsupportedRules);
        string date = body.routeDate!;
        return Store.WriteAsync(db =>
        {
            RequireLive(db, player);
            var known = db.One($"SELECT {TicketColumns} FROM tickets WHERE run_id = $0", ReadTicket, runId);
            if (known is not null)
            {
                if (known.Player != player.Id || known.Scope != "raid" || known.RouteDate != date || known.Rules != body.rulesVersion || known.Used)
                    throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptConflictCode, TarvelServiceTexts.AttemptConflict);
                return TicketRecord(db, known);
            }
            if (date != today)
                throw new TarvelServiceRefusal(409, TarvelOnline.DailyDateChangedCode, TarvelServiceTexts.DateChanged);
            if (DailyAttemptsUsed(db, player.Id, "raid", date) >= DailyAttemptLimit)
                throw new TarvelServiceRefusal(409, TarvelOnline.DailyAttemptLimitCode, TarvelServiceTexts.AttemptLimit);
            var raid = TarvelServiceRaid.Of(date);
            var ticket = new TicketRow(NewId(), player.Id, "raid", "", runId, date, raid.Location.Number, raid.Seed, raid.GoalFloor,
                body.rulesVersion, raid.Location.IsSpecial, TarvelWarsawCalendar.DayEnd(date).ToUnixTimeMilliseconds(), false);
            InsertTicket(db, ticket, now);
            return TicketRecord(db, ticket);
        });
    }

    /// <summary>A campaign proof: the stage's own goal for the rules version and the asked seed (the stage's seed for 0).</summary>
    Task<TarvelOnline.Ticket> CampaignTicket(Player player, TarvelOnline.RunRequest body, long now)
    {
        if (body.level is < 1 or > TarvelCampaignCatalog.Count || body.routeSeed < 0)
            throw TarvelServiceRefusal.BadRequest();
        if (!TarvelCampaignCatalog.SupportsRankedRules(body.rulesVersion))
            throw new TarvelServiceRefusal(422, TarvelOnline.UnsupportedRulesCode, TarvelServiceTexts.UnsupportedRules);
        var location = TarvelCampaignCatalog.Locations[body.level - 1];
        int seed = body.routeSeed == 0 ? location.Seed : body.routeSeed;
        var ticket = new TicketRow(NewId(), player.Id, "campaign", "", "", "", location.Number, seed,
            location.GoalFloorForRules(body.rulesVersion, false), body.rulesVersion, location.IsSpecial,
            now + (long)CampaignTicketLifetime.TotalMilliseconds, false);
        return Store.WriteAsync(db =>
        {
            RequireLive(db, player);
            InsertTicket(db, ticket, now);
            return TicketRecord(db, ticket);
        });
    }

    /// <summary>
    /// The round of a ticket: 404 for a ticket the service never gave this player, 422 for a tape
    /// the game's own check refuses; otherwise the replay's result. A used ticket sent again with
    /// the tape it was finished with answers the result it counted (the device lost the reply and
    /// must not drop a result the service holds); with another tape it is 409 "ticket_used". A
    /// ticket past its time is refused with the code the device already reacts to for that round.
    /// </summary>
    async Task<Reply> FinishTicket(HttpContext context)
    {
        var player = Authenticate(context);
        string id = (string)context.Request.RouteValues["ticket"]!;
        var body = await ReadBody<TarvelOnline.Submission>(context).ConfigureAwait(false);
        if (!string.IsNullOrEmpty(body.ticket) && body.ticket != id)
            throw TarvelServiceRefusal.BadRequest();
        var ticket = Store.Read(db => db.One($"SELECT {TicketColumns} FROM tickets WHERE ticket = $0", ReadTicket, id));
        if (ticket is null || ticket.Player != player.Id)
            throw new TarvelServiceRefusal(404, TarvelOnline.UnknownTicketCode, TarvelServiceTexts.UnknownTicket);
        string replay = body.replay ?? "";
        string replayHash = Hash(replay);
        if (ticket.Used)
            return Ok(Store.Read(db => CountedResult(db, ticket, replayHash)));
        long now = Clock.NowMilliseconds;
        if (now >= ticket.Expires)
            throw Expired(ticket);
        if (!TarvelOnline.IsCampaignTape(replay, 0, ticket.Rules))
            throw new TarvelServiceRefusal(422, TarvelOnline.InvalidReplayCode, TarvelServiceTexts.InvalidReplay);
        var location = ticket.Level is >= 1 and <= TarvelCampaignCatalog.Count ? TarvelCampaignCatalog.Locations[ticket.Level - 1] : null;
        TarvelRoundOutcome? outcome = ticket.Scope switch
        {
            "duel" => TarvelResimulation.Duel(ticket.RouteDate, ticket.Rules, replay),
            "raid" => TarvelResimulation.Raid(location!, ticket.Seed, ticket.GoalFloor, ticket.Rules, replay),
            _ => TarvelResimulation.Campaign(location!, ticket.Seed, ticket.Rules, replay, Store.Read(db => CampaignSetupFor(db, player.Id, ticket.Level))),
        };
        if (outcome is not { } o)
            throw new TarvelServiceRefusal(422, TarvelOnline.InvalidReplayCode, TarvelServiceTexts.InvalidReplay);
        var result = await Store.WriteAsync(db =>
        {
            RequireLive(db, player);
            // two uploads of one ticket race here; only the first marks it used, the other answers as a repeat
            if (db.Exec("UPDATE tickets SET used = 1 WHERE ticket = $0 AND used = 0", id) == 0)
                return CountedResult(db, ticket, replayHash);
            var counted = ticket.Scope switch
            {
                "duel" => FinishDuel(db, ticket, player.Id, o, now),
                "raid" => FinishRaid(db, ticket, player.Id, o, now),
                _ => FinishCampaign(db, ticket, player.Id, o, now),
            };
            db.Exec("INSERT INTO ticket_results(ticket, replay_hash, result) VALUES($0, $1, $2)", id, replayHash, TarvelOnline.WriteJson(counted));
            return counted;
        }).ConfigureAwait(false);
        return Ok(result);
    }

    /// <summary>
    /// What a used ticket counted, for the same tape sent again: the stored result with the places
    /// as they stand now. The raid's threshold coins stay in it, so a device that lost the first
    /// reply still claims them (its claim is once per day). 409 "ticket_used" for another tape, and
    /// for tickets used before results were kept.
    /// </summary>
    static TarvelOnline.RunResult CountedResult(TarvelServiceDb db, TicketRow ticket, string replayHash)
    {
        var stored = db.One("SELECT replay_hash, result FROM ticket_results WHERE ticket = $0",
            r => new { Hash = r.GetString(0), Result = r.GetString(1) }, ticket.Ticket);
        if (stored is null || !string.Equals(stored.Hash, replayHash, StringComparison.Ordinal)
            || TarvelOnline.ReadJson<TarvelOnline.RunResult>(stored.Result) is not { } result)
            throw new TarvelServiceRefusal(409, TarvelOnline.TicketUsedCode, TarvelServiceTexts.TicketUsed);
        if (ticket.Scope == "raid")
            result.rank = RankOf(db, "raid", ticket.RouteDate, ticket.Player);
        else if (ticket.Scope == "campaign")
        {
            result.rank = LevelRank(db, ticket.Level, ticket.Player);
            result.campaignLevel = ReadCampaign(db, ticket.Player).CompletedLevel;
        }
        return result;
    }

    /// <summary>
    /// A ticket past its time. A raid's is the end of its day and a duel's the end of the duel, so
    /// the device hears that the day or the duel is over; a campaign proof only needs a new ticket,
    /// which the device's ranking queue asks for when it retries.
    /// </summary>
    static TarvelServiceRefusal Expired(TicketRow ticket) => ticket.Scope switch
    {
        "raid" => new TarvelServiceRefusal(409, TarvelOnline.DailyClosedCode, TarvelServiceTexts.DailyClosed),
        "duel" => new TarvelServiceRefusal(409, TarvelOnline.DuelClosedCode, TarvelServiceTexts.DuelClosed),
        _ => new TarvelServiceRefusal(409, TarvelOnline.TicketExpiredCode, TarvelServiceTexts.TicketExpired),
    };

    static TarvelOnline.RunResult FinishRaid(TarvelServiceDb db, TicketRow ticket, string playerId, TarvelRoundOutcome o, long now)
    {
        if (IsSettled(db, "raid", ticket.RouteDate))
            throw new TarvelServiceRefusal(409, TarvelOnline.DailyClosedCode, TarvelServiceTexts.DailyClosed);
        var raid = TarvelServiceRaid.Of(ticket.RouteDate);
        RecordScore(db, "raid", ticket.RouteDate, playerId, o.Points, o.Floor, o.Combo, now);
        bool claimed = db.Long("SELECT COUNT(*) FROM raid_rewards WHERE player_id = $0 AND route_date = $1", playerId, ticket.RouteDate) > 0;
        int reward = 0;
        if (!claimed && o.Floor >= raid.TargetFloor)
        {
            db.Exec("INSERT INTO raid_rewards(player_id, route_date, coins) VALUES($0, $1, $2)", playerId, ticket.RouteDate, raid.ThresholdCoins);
            reward = raid.ThresholdCoins;
        }
        return new TarvelOnline.RunResult
        {
            points = o.Points,
            floor = o.Floor,
            combo = o.Combo,
            rank = RankOf(db, "raid", ticket.RouteDate, playerId),
            rewardCoins = reward,
            targetFloor = raid.TargetFloor,
            thresholdCoins = raid.ThresholdCoins,
            completed = o.Completed,
            rewardClaimed = claimed,
            routeDate = ticket.RouteDate,
            scope = "raid",
        };
    }
}
