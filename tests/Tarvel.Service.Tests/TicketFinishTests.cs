using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>Finishing the verified rounds the service hands out: a repeat after a lost reply, and tickets past their time.</summary>
public sealed class TicketFinishTests
{
    static readonly DateTimeOffset Noon = new(2026, 3, 10, 12, 0, 0, TimeSpan.FromHours(1));

    /// <summary>A ticket of the scope for a fresh player, with a tape played on it (a raid one climbs past the target floor).</summary>
    static async Task<(TarvelOnline.Identity Player, TarvelOnline.Ticket Ticket, string Tape, string Other)> Round(ServiceHost host, string scope)
    {
        await host.SetClock(Noon);
        var player = await host.Register("Gracz " + scope);
        TarvelOnline.RunRequest request;
        if (scope == "duel")
        {
            var rival = await host.Register("Rywal " + scope);
            var duel = (await host.Post("/v1/duels", new TarvelOnline.Invite { opponentId = rival.id }, player.token)).Read<TarvelOnline.Duel>()!;
            Assert.Equal(200, (await host.Post(TarvelOnline.DuelRespondPath(duel.id!), new TarvelOnline.DuelResponse { accept = true }, rival.token)).Code);
            request = new TarvelOnline.RunRequest { scope = "duel", duelId = duel.id };
        }
        else if (scope == "raid")
            request = new TarvelOnline.RunRequest { scope = "raid", runId = Guid.NewGuid().ToString("N"), routeDate = TarvelWarsawCalendar.Date(Noon), rulesVersion = 18 };
        else
            request = new TarvelOnline.RunRequest { scope = "campaign", level = 3, rulesVersion = 18, rankingOnly = true };
        var ticket = (await host.Post("/v1/runs", request, player.token)).Read<TarvelOnline.Ticket>()!;
        var (tape, other) = scope switch
        {
            "duel" => (TapeKit.RecordDuel(ticket.routeDate!, 3, 1500).Tape, TapeKit.RecordDuel(ticket.routeDate!, 4, 1500).Tape),
            "raid" => (TapeKit.RecordRaidTo(ticket, ticket.goalFloor * 3 / 5).Tape, TapeKit.RecordRaid(ticket, 4, 900).Tape),
            _ => (TapeKit.RecordCampaign(ticket, 3, 1500).Tape, TapeKit.RecordCampaign(ticket, 4, 1500).Tape),
        };
        return (player, ticket, tape, other);
    }

    static Task<ServiceHost.Answer> Finish(ServiceHost host, TarvelOnline.Identity player, TarvelOnline.Ticket ticket, string tape) =>
        host.Post(TarvelOnline.RunFinishPath(ticket.ticket!), new TarvelOnline.Submission { ticket = ticket.ticket, replay = tape, scope = ticket.scope }, player.token);

    /// <summary>
    /// A competition attempt's run id stays bound to its player and day, only today's route is
    /// handed out, and a day gives its three attempts and no fourth.
    /// </summary>
    [Fact]
    public async Task RaidTicketsAreBoundToTheirRunIdAndTodayAndTheDaysAttempts()
    {
        await using var host = await ServiceHost.StartAsync();
        await host.SetClock(Noon);
        var player = await host.Register("Rajdowiec");
        var other = await host.Register("Obcy");
        string today = TarvelWarsawCalendar.Date(Noon);
        string yesterday = TarvelWarsawCalendar.Date(Noon.AddDays(-1)), tomorrow = TarvelWarsawCalendar.Date(Noon.AddDays(1));
        static string NewRunId() => Guid.NewGuid().ToString("N");
        TarvelOnline.RunRequest Raid(string runId, string date) => new() { scope = "raid", runId = runId, routeDate = date, rulesVersion = 18 };

        string first = NewRunId();
        var ticket = (await host.Post("/v1/runs", Raid(first, today), player.token)).Read<TarvelOnline.Ticket>()!;
        // a lost reply: the same run id is the same ticket and counts nothing new
        var again = (await host.Post("/v1/runs", Raid(first, today), player.token)).Read<TarvelOnline.Ticket>()!;
        Assert.Equal((ticket.ticket, 1), (again.ticket, again.attemptsUsed));

        var refused = new (TarvelOnline.RunRequest Request, string? Token, string Code)[]
        {
            (Raid(first, today), other.token, TarvelOnline.DailyAttemptConflictCode),
            (Raid(first, yesterday), player.token, TarvelOnline.DailyAttemptConflictCode),
            (Raid(NewRunId(), yesterday), player.token, TarvelOnline.DailyDateChangedCode),
            (Raid(NewRunId(), tomorrow), player.token, TarvelOnline.DailyDateChangedCode),
        };
        foreach (var (request, token, code) in refused)
        {
            var answer = await host.Post("/v1/runs", request, token);
            Assert.True((409, code) == (answer.Code, answer.ErrorCode), $"{request.routeDate}: {answer.Code} {answer.Body}");
        }
        for (int used = 2; used <= TarvelService.DailyAttemptLimit; used++)
            Assert.Equal(used, (await host.Post("/v1/runs", Raid(NewRunId(), today), player.token)).Read<TarvelOnline.Ticket>()!.attemptsUsed);
        var fourth = await host.Post("/v1/runs", Raid(NewRunId(), today), player.token);
        Assert.Equal((409, TarvelOnline.DailyAttemptLimitCode), (fourth.Code, fourth.ErrorCode));
        // the other player's day is their own
        Assert.Equal(1, (await host.Post("/v1/runs", Raid(NewRunId(), today), other.token)).Read<TarvelOnline.Ticket>()!.attemptsUsed);
    }

    [Theory]
    [InlineData("duel")]
    [InlineData("raid")]
    [InlineData("campaign")]
    public async Task TheSameTapeAgainAnswersWhatTheTicketCountedAndAnotherTapeIsRefused(string scope)
    {
        await using var host = await ServiceHost.StartAsync();
        var (player, ticket, tape, other) = await Round(host, scope);
        var first = await Finish(host, player, ticket, tape);
        Assert.Equal(200, first.Code);
        var counted = first.Read<TarvelOnline.RunResult>()!;
        if (scope == "raid")
            Assert.True(counted.rewardCoins > 0 && counted.rewardCoins == counted.thresholdCoins, "the tape climbs past the raid's target");

        // the reply was lost: the device sends the same submission again and hears the same result
        var again = await Finish(host, player, ticket, tape);
        Assert.Equal(200, again.Code);
        Assert.Equal(first.Body, again.Body);

        var refused = await Finish(host, player, ticket, other);
        Assert.Equal((409, "ticket_used"), (refused.Code, refused.ErrorCode));
        if (scope == "duel")
        {
            // the inviter's result counted: the duel hands them no second round while the rival still plays
            var second = await host.Post("/v1/runs", new TarvelOnline.RunRequest { scope = "duel", duelId = ticket.duelId }, player.token);
            Assert.Equal((409, TarvelOnline.DuelClosedCode), (second.Code, second.ErrorCode));
        }

        // counted once: one side of the duel, one raid payment, one stage row
        host.Service.Store.Read(db =>
        {
            Assert.Equal(scope == "raid" ? 1 : 0, db.Long("SELECT COUNT(*) FROM raid_rewards WHERE player_id = $0", player.id));
            Assert.Equal(scope == "duel" ? 1 : 0, db.Long("SELECT COUNT(*) FROM duels WHERE from_id = $0 AND from_submitted = 1 AND from_points = $1", player.id, counted.points));
            Assert.Equal(scope == "campaign" ? 1 : 0, db.Long("SELECT COUNT(*) FROM campaign WHERE player_id = $0", player.id));
            return 0;
        });
    }

    /// <summary>
    /// The raid's coins are paid for the first climb past its target on a day and never again that
    /// day; a run id already finished reserves nothing new; a round finished after the day was
    /// settled (on an instance whose clock lags behind the one that settled it) counts nothing.
    /// </summary>
    [Fact]
    public async Task TheRaidPaysOncePerDayAndAFinishedRunIdOrASettledDayCountsNothing()
    {
        await using var host = await ServiceHost.StartAsync();
        await host.SetClock(Noon);
        var player = await host.Register("Jednorazowy");
        TarvelOnline.RunRequest Raid(string runId) => new() { scope = "raid", runId = runId, routeDate = TarvelWarsawCalendar.Date(Noon), rulesVersion = 18 };
        async Task<(TarvelOnline.Ticket Ticket, TarvelOnline.RunRequest Request)> Take()
        {
            var request = Raid(Guid.NewGuid().ToString("N"));
            return ((await host.Post("/v1/runs", request, player.token)).Read<TarvelOnline.Ticket>()!, request);
        }
        async Task<bool> Claimed() => (await host.Get(TarvelOnline.CampaignPath, player.token)).Read<TarvelOnline.CampaignStanding>()!.raid!.rewardClaimed;

        var (first, firstRequest) = await Take();
        string climb = TapeKit.RecordRaidTo(first, first.goalFloor * 3 / 5).Tape;
        Assert.False(await Claimed());
        var paid = (await Finish(host, player, first, climb)).Read<TarvelOnline.RunResult>()!;
        Assert.Equal((paid.thresholdCoins, false), (paid.rewardCoins, paid.rewardClaimed));
        Assert.True(paid.rewardCoins > 0 && await Claimed());

        // the finished attempt's run id asked for again: no second ticket on it
        var reused = await host.Post("/v1/runs", firstRequest, player.token);
        Assert.Equal((409, TarvelOnline.DailyAttemptConflictCode), (reused.Code, reused.ErrorCode));

        // a second climb past the target the same day: on the board, no coins
        var (second, _) = await Take();
        var unpaid = (await Finish(host, player, second, climb)).Read<TarvelOnline.RunResult>()!;
        Assert.Equal((0, true, paid.floor), (unpaid.rewardCoins, unpaid.rewardClaimed, unpaid.floor));

        var (late, _) = await Take();
        await host.SetClock(Noon.AddDays(1));
        await host.Settle();
        await host.SetClock(Noon.AddHours(6));
        var closed = await Finish(host, player, late, climb);
        Assert.Equal((409, TarvelOnline.DailyClosedCode), (closed.Code, closed.ErrorCode));
        host.Service.Store.Read(db =>
        {
            Assert.Equal(1, db.Long("SELECT COUNT(*) FROM raid_rewards WHERE player_id = $0", player.id));
            Assert.Equal(0, db.Long("SELECT COUNT(*) FROM tickets WHERE ticket = $0 AND used = 1", late.ticket!));
            return 0;
        });
    }

    [Fact]
    public async Task ARepeatAfterAnotherPlayerOvertookTellsTheRankAsItStandsNow()
    {
        await using var host = await ServiceHost.StartAsync();
        var (player, ticket, climb, fall) = await Round(host, "raid");
        // a short round first: first place, below the target, no coins
        var first = (await Finish(host, player, ticket, fall)).Read<TarvelOnline.RunResult>()!;
        Assert.Equal((1, 0), (first.rank, first.rewardCoins));
        var rival = await host.Register("Szybszy");
        var request = new TarvelOnline.RunRequest { scope = "raid", runId = Guid.NewGuid().ToString("N"), routeDate = ticket.routeDate, rulesVersion = 18 };
        var rivalTicket = (await host.Post("/v1/runs", request, rival.token)).Read<TarvelOnline.Ticket>()!;
        var overtaken = (await Finish(host, rival, rivalTicket, climb)).Read<TarvelOnline.RunResult>()!;
        Assert.Equal((1, overtaken.thresholdCoins), (overtaken.rank, overtaken.rewardCoins));

        // each repeat tells today's place and the coins its own finish paid
        var again = (await Finish(host, player, ticket, fall)).Read<TarvelOnline.RunResult>()!;
        Assert.Equal((2, 0, first.points), (again.rank, again.rewardCoins, again.points));
        var rivalAgain = (await Finish(host, rival, rivalTicket, climb)).Read<TarvelOnline.RunResult>()!;
        Assert.Equal((1, overtaken.thresholdCoins, false), (rivalAgain.rank, rivalAgain.rewardCoins, rivalAgain.rewardClaimed));
    }

    [Theory]
    // scope, how long after the ticket the tape arrives, the refusal (empty: counted)
    [InlineData("campaign", 23.0, "")]
    [InlineData("campaign", 48.0, "ticket_expired")]
    [InlineData("raid", 11.5, "")]
    [InlineData("raid", 12.5, "daily_closed")]
    [InlineData("duel", 47.0, "")]
    [InlineData("duel", 49.0, "duel_closed")]
    public async Task ATicketPastItsTimeIsRefusedAndCountsNothing(string scope, double hoursLater, string code)
    {
        await using var host = await ServiceHost.StartAsync();
        var (player, ticket, tape, _) = await Round(host, scope);
        await host.SetClock(Noon.AddHours(hoursLater));
        var answer = await Finish(host, player, ticket, tape);
        if (code.Length == 0)
        {
            Assert.Equal(200, answer.Code);
            return;
        }
        Assert.Equal((409, code), (answer.Code, answer.ErrorCode));
        host.Service.Store.Read(db =>
        {
            Assert.Equal(0, db.Long("SELECT COUNT(*) FROM scores WHERE player_id = $0", player.id));
            Assert.Equal(0, db.Long("SELECT COUNT(*) FROM campaign WHERE player_id = $0", player.id));
            Assert.Equal(0, db.Long("SELECT COUNT(*) FROM tickets WHERE player_id = $0 AND used = 1", player.id));
            return 0;
        });
    }
}
