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

    /// <summary>A ticket as the game reads it; attemptsUsed counts the raid attempts of its day.</summary>
    internal static TarvelOnline.Ticket TicketRecord(TarvelTicket t, int raidAttemptsUsed) => new()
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
        attemptsUsed = t.Scope == "raid" ? raidAttemptsUsed : 0,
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
        return Store.TakeDuelTicketAsync(player.Id, duelId, NewId(), now);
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
        return Store.TakeRaidTicketAsync(player.Id, runId, NewId(), date, body.rulesVersion, today, now);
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
        var ticket = new TarvelTicket(NewId(), player.Id, "campaign", "", "", "", location.Number, seed,
            location.GoalFloorForRules(body.rulesVersion, false), body.rulesVersion, location.IsSpecial,
            now + (long)CampaignTicketLifetime.TotalMilliseconds, false);
        return Store.TakeCampaignTicketAsync(ticket, now);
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
        string replay = body.replay ?? "";
        string replayHash = Hash(replay);
        // the same upload sent again while the first is still under way waits for the first's
        // answer; one that comes after it finds the ticket used, as the ticket is read inside the
        // single finish: no upload can miss both the running finish and the result it counted
        string key = string.Join(':', "ticket", player.Id, id, replayHash);
        var result = await FinishOnce(key, async () =>
        {
            var ticket = Store.FindTicket(id);
            if (ticket is null || ticket.Player != player.Id)
                throw new TarvelServiceRefusal(404, TarvelOnline.UnknownTicketCode, TarvelServiceTexts.UnknownTicket);
            if (ticket.Used)
                return Store.CountedTicketResult(ticket, replayHash);
            long now = Clock.NowMilliseconds;
            if (now >= ticket.Expires)
                throw Expired(ticket);
            if (!TarvelOnline.IsCampaignTape(replay, 0, ticket.Rules))
                throw new TarvelServiceRefusal(422, TarvelOnline.InvalidReplayCode, TarvelServiceTexts.InvalidReplay);
            var location = ticket.Level is >= 1 and <= TarvelCampaignCatalog.Count ? TarvelCampaignCatalog.Locations[ticket.Level - 1] : null;
            var setup = ticket.Scope == "campaign" ? Store.CampaignSetup(player.Id, ticket.Level) : TarvelCampaignSetup.Fresh;
            TarvelRoundOutcome? outcome = await Replays.RunAsync<TarvelRoundOutcome?>(player.Id, key, () => ticket.Scope switch
            {
                "duel" => TarvelResimulation.Duel(ticket.RouteDate, ticket.Rules, replay),
                "raid" => TarvelResimulation.Raid(location!, ticket.Seed, ticket.GoalFloor, ticket.Rules, replay),
                _ => TarvelResimulation.Campaign(location!, ticket.Seed, ticket.Rules, replay, setup),
            }).ConfigureAwait(false);
            if (outcome is not { } o)
                throw new TarvelServiceRefusal(422, TarvelOnline.InvalidReplayCode, TarvelServiceTexts.InvalidReplay);
            return await Store.FinishTicketAsync(ticket, o, replayHash, now).ConfigureAwait(false);
        }).ConfigureAwait(false);
        return Ok(result);
    }

    /// <summary>
    /// A ticket past its time. A raid's is the end of its day and a duel's the end of the duel, so
    /// the device hears that the day or the duel is over; a campaign proof only needs a new ticket,
    /// which the device's ranking queue asks for when it retries.
    /// </summary>
    static TarvelServiceRefusal Expired(TarvelTicket ticket) => ticket.Scope switch
    {
        "raid" => new TarvelServiceRefusal(409, TarvelOnline.DailyClosedCode, TarvelServiceTexts.DailyClosed),
        "duel" => new TarvelServiceRefusal(409, TarvelOnline.DuelClosedCode, TarvelServiceTexts.DuelClosed),
        _ => new TarvelServiceRefusal(409, TarvelOnline.TicketExpiredCode, TarvelServiceTexts.TicketExpired),
    };
}
