using System.Net;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>The service's results come from its own replay, and they are the device's results.</summary>
public sealed class ResimulationTests
{
    static TarvelOnline.RegularResultRequest Endless(GoldenTape golden, string replay) => new()
    {
        runId = Guid.NewGuid().ToString("N"),
        scope = "endless",
        routeDate = "",
        replay = replay,
        rulesVersion = golden.Rules,
        seed = golden.Seed,
        loadout = golden.Loadout,
    };

    [Fact]
    public async Task RankedAndDailyTapesScoreOnTheServiceAsOnTheDevice()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Wspinacz");

        var ranked = GoldenTape.Load("ranked-7-v18.tape");
        var endless = await host.Post("/v1/regular-runs/finish", Endless(ranked, ranked.Tape), player.token);
        Assert.Equal(HttpStatusCode.OK, endless.Status);
        var result = endless.Read<TarvelOnline.RunResult>()!;
        Assert.Equal((ranked.Points, ranked.Floor, 1, "endless"), (result.points, result.floor, result.rank, result.scope));

        // the daily route of the tape's date, reserved first on that Warsaw day
        var daily = GoldenTape.Load("daily-2-v17.tape");
        string date = daily.Round.Date;
        await host.SetClock(DateTimeOffset.Parse(date + "T12:00:00+01:00"));
        string runId = Guid.NewGuid().ToString("N");
        var start = await host.Post("/v1/regular-runs/start", new TarvelOnline.DailyRouteStart { runId = runId, routeDate = date, rulesVersion = daily.Rules }, player.token);
        Assert.Equal(HttpStatusCode.OK, start.Status);
        var finish = await host.Post("/v1/regular-runs/finish", new TarvelOnline.RegularResultRequest
        {
            runId = runId, scope = "daily", routeDate = date, replay = daily.Tape, rulesVersion = daily.Rules, seed = 0,
            loadout = new TarvelOnline.RankedLoadout(),
        }, player.token);
        Assert.Equal(HttpStatusCode.OK, finish.Status);
        var dailyResult = finish.Read<TarvelOnline.RunResult>()!;
        Assert.Equal((daily.Points, daily.Floor, 1, date), (dailyResult.points, dailyResult.floor, dailyResult.rank, dailyResult.routeDate));
    }

    // the proofs of standard stages (the 4 and 9 tapes are hard stages, which rank nowhere online)
    [Theory]
    [InlineData("campaign-2-v18-resumed.tape")]
    [InlineData("campaign-11-v14-stopped.tape")]
    public async Task CampaignProofsScoreAsOnTheDevice(string file)
    {
        var golden = GoldenTape.Load(file);
        var location = golden.Round.Location;
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Etapowiec");
        var ticketAnswer = await host.Post("/v1/runs", new TarvelOnline.RunRequest
        {
            scope = "campaign", level = location.Number, routeSeed = 0, rulesVersion = golden.Rules, rankingOnly = true,
        }, player.token);
        var ticket = ticketAnswer.Read<TarvelOnline.Ticket>()!;
        // what the game's ticket check asks of a proof ticket
        Assert.Equal((location.Number, location.Seed, location.GoalFloorForRules(golden.Rules, false), location.IsSpecial, golden.Rules),
            (ticket.level, ticket.seed, ticket.goalFloor, ticket.special, ticket.rulesVersion));

        var finish = await host.Post(TarvelOnline.RunFinishPath(ticket.ticket!), new TarvelOnline.Submission { ticket = ticket.ticket, replay = golden.Tape, scope = "" }, player.token);
        Assert.Equal(HttpStatusCode.OK, finish.Status);
        var result = finish.Read<TarvelOnline.RunResult>()!;
        Assert.Equal(golden.Points, result.points);
        Assert.True(result.floor >= golden.Floor, "the stage's floor is its highest over every resume");

        var stage = (await host.Get(TarvelOnline.CampaignLevelPath(location.Number), player.token)).Read<TarvelOnline.CampaignLevelStanding>()!;
        Assert.Equal((location.Number, result.floor, 1), (stage.level, stage.bestFloor, stage.rank));
    }

    // A replay thread keeps its run from one upload to the next. Every kind of round, after every
    // other kind (a stage with its gold hidden, a loadout, a legacy rules version), replays as on a
    // run that never played before.
    [Fact]
    public void ARunKeptAcrossReplaysScoresEachRoundAsAFreshRunDoes()
    {
        GoldenTape ranked = GoldenTape.Load("ranked-7-v18.tape"), daily = GoldenTape.Load("daily-2-v17.tape"),
            stage = GoldenTape.Load("campaign-2-v18-resumed.tape"), stopped = GoldenTape.Load("campaign-11-v14-stopped.tape"),
            legacy = GoldenTape.Load("online-3-v2.tape");
        var goldTaken = new TarvelCampaignSetup(false, 40, false);
        var replays = new Func<TarvelRoundOutcome?>[]
        {
            () => TarvelResimulation.Regular(false, "", ranked.Seed, ranked.Rules, ranked.Loadout, ranked.Tape),
            () => TarvelResimulation.Campaign(stage.Round.Location, stage.Round.Location.Seed, stage.Rules, stage.Tape, goldTaken),
            () => TarvelResimulation.Regular(true, daily.Round.Date, 0, daily.Rules, new TarvelOnline.RankedLoadout(), daily.Tape),
            () => TarvelResimulation.Campaign(stage.Round.Location, stage.Round.Location.Seed, stage.Rules, stage.Tape, TarvelCampaignSetup.Fresh),
            () => TarvelResimulation.Duel(legacy.Round.Date, legacy.Rules, legacy.Tape),
            () => TarvelResimulation.Raid(stopped.Round.Location, 99, 120, stopped.Rules, stopped.Tape),
            () => TarvelResimulation.Campaign(stopped.Round.Location, stopped.Round.Location.Seed, stopped.Rules, stopped.Tape, TarvelCampaignSetup.Fresh),
        };
        // each on a thread of its own, so on a run of its own
        var fresh = replays.Select(replay =>
        {
            TarvelRoundOutcome? outcome = null;
            var thread = new Thread(() => outcome = replay());
            thread.Start();
            thread.Join();
            return outcome;
        }).ToArray();
        Assert.Equal((ranked.Points, ranked.Floor), (fresh[0]!.Value.Points, fresh[0]!.Value.Floor));
        Assert.Equal((daily.Points, daily.Floor), (fresh[2]!.Value.Points, fresh[2]!.Value.Floor));
        Assert.Equal(stage.Points, fresh[3]!.Value.Points);
        Assert.Equal(legacy.Points, fresh[4]!.Value.Points);
        // all on this one thread, forwards and backwards
        int[] order = [.. Enumerable.Range(0, replays.Length), .. Enumerable.Range(0, replays.Length).Reverse()];
        foreach (int i in order)
            Assert.Equal(fresh[i], replays[i]());
        // and the kept run is what it replays on: no run of its own (some 75 KB with its roof pool) per upload
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(fresh[0], replays[0]());
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16 * 1024);
    }

    // every letter of the two-letter alphabet passes; its neighbours in the character table, an odd
    // length, no frame at all and a tape past the longest round do not
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_", true, true)]
    [InlineData("A@", false, false)]
    [InlineData("[A", false, false)]
    [InlineData("`A", false, false)]
    [InlineData("A{", false, false)]
    [InlineData("/A", false, false)]
    [InlineData("A:", false, false)]
    [InlineData("A.", false, false)]
    [InlineData("A ", false, false)]
    [InlineData("AÅ", false, false)]
    [InlineData("ABC", false, true)]
    [InlineData("", false, true)]
    public void ATwoLetterTapeIsMadeOfTheAlphabetInWholeFrames(string tape, bool valid, bool lettersValid)
    {
        Assert.Equal(valid, TarvelResimulation.IsRegularTape(tape));
        // the same characters at the end of a tape of the longest length, and that tape one frame longer
        string longest = new string('A', TarvelReplay.MaxRegularLength - tape.Length) + tape;
        Assert.Equal(lettersValid, TarvelResimulation.IsRegularTape(longest));
        Assert.False(TarvelResimulation.IsRegularTape(longest + "AA"));
    }

    [Fact]
    public async Task TamperedTapesAreRefusedOrScoredByWhatTheyDo()
    {
        var golden = GoldenTape.Load("ranked-7-v18.tape");
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Majsterkowicz");

        // another valid letter in the middle: a different round, scored as the device's reader plays it
        int at = golden.Tape.Length / 2 & ~1;
        char swapped = golden.Tape[at] == 'A' ? 'C' : 'A';
        string changed = golden.Tape[..at] + swapped + golden.Tape[(at + 1)..];
        string prefix = golden.Tape[..(golden.Tape.Length / 3 & ~1)];
        // a frame no device writes (direction bits 3) stays in the tape and steps nothing
        string refusedFrame = golden.Tape[..at] + "D" + golden.Tape[(at + 1)..];
        foreach (var tape in new[] { changed, prefix, refusedFrame })
        {
            var expected = TapeKit.ReadRegular(golden.Round, tape);
            var answer = await host.Post("/v1/regular-runs/finish", Endless(golden, tape), player.token);
            var result = answer.Read<TarvelOnline.RunResult>()!;
            Assert.Equal(expected, (result.points, result.floor));
        }
        var prefixResult = TapeKit.ReadRegular(golden.Round, prefix);
        Assert.True(prefixResult.Points < golden.Points);

        // points claimed in the body are no member of the request: the replay's points stand
        string body = TarvelOnline.WriteJson(Endless(golden, prefix));
        string claimed = body[..^1] + ",\"points\":999999,\"floor\":999}";
        var claimedAnswer = await host.Send(HttpMethod.Post, "/v1/regular-runs/finish", claimed, player.token);
        Assert.Equal(prefixResult.Points, claimedAnswer.Read<TarvelOnline.RunResult>()!.points);

        // tapes the game's own checks refuse
        foreach (var bad in new[] { golden.Tape + "A", golden.Tape[..200] + "!" + golden.Tape[201..], "" })
        {
            var answer = await host.Post("/v1/regular-runs/finish", Endless(golden, bad), player.token);
            Assert.Equal((422, "invalid_replay"), (answer.Code, answer.ErrorCode));
        }
        var board = (await host.Get("/v1/boards/endless", player.token)).Read<TarvelOnline.Board>()!;
        Assert.Equal(Math.Max(TapeKit.ReadRegular(golden.Round, changed).Points, TapeKit.ReadRegular(golden.Round, refusedFrame).Points), board.rows![0].points);
    }

    /// <summary>The workshop's highest level of each loadout member; the daily route is played with none.</summary>
    static readonly (string Member, int Most)[] LoadoutRanges =
    [
        ("jump", 15), ("speed", 8), ("dash", 8), ("magnet", 10), ("doubleJump", 3), ("skinBonus", 70), ("trampoline", 3), ("crumble", 3), ("power", 5),
    ];

    static TarvelOnline.RankedLoadout Loadout(params (string Member, int Level)[] levels) =>
        TarvelOnline.ReadJson<TarvelOnline.RankedLoadout>("{" + string.Join(",", levels.Select(l => $"\"{l.Member}\":{l.Level}")) + "}")!;

    /// <summary>
    /// A finish outside what a device can send is refused with its code before any replay: the
    /// scope, the seed of each scope, the route date, the rules version and every loadout member's
    /// range, each end of it taken.
    /// </summary>
    [Fact]
    public async Task AFinishOutsideWhatADeviceSendsIsRefusedAndEachEndOfARangeIsTaken()
    {
        var golden = GoldenTape.Load("ranked-7-v18.tape");
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Sprawdzacz");
        TarvelOnline.RegularResultRequest With(Action<TarvelOnline.RegularResultRequest> change)
        {
            var request = Endless(golden, golden.Tape);
            change(request);
            return request;
        }
        TarvelOnline.RegularResultRequest Daily(TarvelOnline.RankedLoadout loadout, string date = "2026-12-27", int seed = 0) =>
            With(r => (r.scope, r.routeDate, r.seed, r.loadout) = ("daily", date, seed, loadout));

        var refused = new List<(TarvelOnline.RegularResultRequest Request, int Status, string Code)>
        {
            (With(r => r.scope = "weekly"), 400, TarvelOnline.BadRequestCode),
            (With(r => r.seed = 0), 422, TarvelOnline.BadRequestCode),
            (With(r => r.seed = 2147483647), 422, TarvelOnline.BadRequestCode),
            (With(r => r.rulesVersion = 13), 422, TarvelOnline.UnsupportedRulesCode),
            (Daily(new(), seed: 5), 422, TarvelOnline.BadRequestCode),
            (Daily(new(), date: "2026-13-01"), 422, TarvelOnline.BadRequestCode),
        };
        foreach (var (member, most) in LoadoutRanges)
        {
            refused.Add((With(r => r.loadout = Loadout((member, most + 1))), 422, TarvelOnline.InvalidLoadoutCode));
            refused.Add((With(r => r.loadout = Loadout((member, -1))), 422, TarvelOnline.InvalidLoadoutCode));
            refused.Add((Daily(Loadout((member, 1))), 422, TarvelOnline.InvalidLoadoutCode));
        }
        foreach (var (request, status, code) in refused)
        {
            var answer = await host.Post(TarvelOnline.RegularRunFinishPath, request, player.token);
            Assert.True((status, code) == (answer.Code, answer.ErrorCode), $"{request.scope} {request.routeDate} {request.seed} {TarvelOnline.WriteJson(request.loadout)}: {answer.Code} {answer.Body}");
        }
        Assert.Empty((await host.Get("/v1/boards/endless", player.token)).Read<TarvelOnline.Board>()!.rows ?? []);

        // the ends of every range are a device's own: each is replayed and ranked
        foreach (var request in new[]
        {
            With(r => (r.seed, r.loadout) = (1, Loadout())),
            With(r => (r.seed, r.loadout) = (2147483646, Loadout([.. LoadoutRanges]))),
        })
        {
            var answer = await host.Post(TarvelOnline.RegularRunFinishPath, request, player.token);
            Assert.True(answer.Code == 200, $"{TarvelOnline.WriteJson(request.loadout)} seed {request.seed}: {answer.Code} {answer.Body}");
        }
    }

    [Fact]
    public async Task DuelAndRaidTapesScoreAsOnTheDeviceAndATicketIsUsedOnce()
    {
        await using var host = await ServiceHost.StartAsync();
        var a = await host.Register("Pierwszy");
        var b = await host.Register("Drugi");
        var duel = (await host.Post("/v1/duels", new TarvelOnline.Invite { opponentId = b.id }, a.token)).Read<TarvelOnline.Duel>()!;
        Assert.Equal("pending", duel.state);
        Assert.Equal("active", (await host.Post(TarvelOnline.DuelRespondPath(duel.id!), new TarvelOnline.DuelResponse { accept = true }, b.token)).Read<TarvelOnline.Duel>()!.state);

        var points = new Dictionary<string, int>();
        foreach (var (player, seed) in new[] { (a, 11u), (b, 12u) })
        {
            var ticket = (await host.Post("/v1/runs", new TarvelOnline.RunRequest { scope = "duel", duelId = duel.id }, player.token)).Read<TarvelOnline.Ticket>()!;
            Assert.Equal((duel.routeDate, 18, "duel"), (ticket.routeDate, ticket.rulesVersion, ticket.scope));
            var live = TapeKit.RecordDuel(ticket.routeDate!, seed, 2400);
            var submission = new TarvelOnline.Submission { ticket = ticket.ticket, replay = live.Tape, scope = "duel" };
            var result = (await host.Post(TarvelOnline.RunFinishPath(ticket.ticket!), submission, player.token)).Read<TarvelOnline.RunResult>()!;
            Assert.Equal((live.Points, live.Floor, duel.id), (result.points, result.floor, result.duelId));
            points[player.id!] = live.Points;
            var again = await host.Post(TarvelOnline.RunFinishPath(ticket.ticket!), submission, player.token);
            Assert.Equal((200, live.Points), (again.Code, again.Read<TarvelOnline.RunResult>()!.points));
        }
        var done = (await host.Get("/v1/duels", a.token)).Read<TarvelOnline.DuelList>()!.duels!.Single();
        string winner = points[a.id!] > points[b.id!] ? a.id! : points[b.id!] > points[a.id!] ? b.id! : "";
        Assert.Equal(("complete", winner, points[a.id!], points[b.id!]), (done.state, done.winnerId, done.fromPoints, done.toPoints));

        // the day's raid: reserved by run id, re-simulated on the ticket's stage, seed and goal
        string today = (await host.Get("/v1/boards/daily", a.token)).Read<TarvelOnline.Board>()!.routeDate!;
        var request = new TarvelOnline.RunRequest { scope = "raid", runId = Guid.NewGuid().ToString("N"), routeDate = today, rulesVersion = 18 };
        var raidTicket = (await host.Post("/v1/runs", request, a.token)).Read<TarvelOnline.Ticket>()!;
        Assert.Equal(raidTicket.ticket, (await host.Post("/v1/runs", request, a.token)).Read<TarvelOnline.Ticket>()!.ticket);
        Assert.Equal((1, 3), (raidTicket.attemptsUsed, raidTicket.attemptLimit));
        var raid = TapeKit.RecordRaid(raidTicket, 5, 3000);
        var raidResult = (await host.Post(TarvelOnline.RunFinishPath(raidTicket.ticket!), new TarvelOnline.Submission { ticket = raidTicket.ticket, replay = raid.Tape, scope = "raid" }, a.token))
            .Read<TarvelOnline.RunResult>()!;
        var standing = (await host.Get("/v1/campaign", a.token)).Read<TarvelOnline.CampaignStanding>()!;
        Assert.Equal((raid.Points, raid.Floor, standing.raid!.targetFloor, standing.raid.rewardCoins), (raidResult.points, raidResult.floor, raidResult.targetFloor, raidResult.thresholdCoins));
        Assert.Equal(raid.Floor >= raidResult.targetFloor ? raidResult.thresholdCoins : 0, raidResult.rewardCoins);
        Assert.Equal((1, raid.Floor), (standing.raid.rank, standing.raid.rows![0].floor));
    }
}
