/*
 * Checks over HTTP how coins and passes are granted: as podium prizes when a daily route is
 * settled, and as a package drawn once per Warsaw day. The HTTP tests each start their own service
 * host, register players and then move the host's clock, because the service's current day decides
 * which route, package and grants apply. Finished runs become grants only after the day has passed
 * and settlement has run, and players then read them from the rewards endpoint. The odds test
 * needs no host and calls the prize table directly.
 */
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>Podium prizes made at settlement and the daily package, each granted once under a stable id.</summary>
public sealed class RewardTests
{
    static string NewRunId() => Guid.NewGuid().ToString("N");

    [Fact]
    public async Task ASettledPodiumGrantsItsThreePlacesOnceAndTheGrantsStayTheSame()
    {
        var daily = GoldenTape.Load("daily-2-v17.tape");
        // The tape is replayed on the route of its own date, so the clock, the start and the
        // finish all have to use that date.
        string date = daily.Round.Date;
        await using var host = await ServiceHost.StartAsync();
        await host.SetClock(DateTimeOffset.Parse(date + "T10:00:00+01:00"));
        // four climbers of the same route, each cut shorter than the one before
        var players = new List<TarvelOnline.Identity>();
        // Each cut must be even, since a frame takes two letters and a broken frame is refused:
        // 1600 letters are 800 frames, 300 are 150. The podium check below relies on each shorter
        // prefix ranking lower.
        foreach (var (name, length) in new[] { ("Pierwszy", daily.Tape.Length), ("Drugi", 1600), ("Trzeci", 900), ("Czwarty", 300) })
        {
            var player = await host.Register(name);
            players.Add(player);
            string runId = NewRunId();
            // The start reserves the run id that the finish then sends. The finish leaves the seed
            // at 0 and the loadout empty, as a daily run requires.
            Assert.Equal(200, (await host.Post("/v1/regular-runs/start",
                new TarvelOnline.DailyRouteStart { runId = runId, routeDate = date, rulesVersion = daily.Rules }, player.token)).Code);
            Assert.Equal(200, (await host.Post("/v1/regular-runs/finish", new TarvelOnline.RegularResultRequest
            {
                runId = runId, scope = "daily", routeDate = date, replay = daily.Tape[..length], rulesVersion = daily.Rules, loadout = new(),
            }, player.token)).Code);
        }
        // nothing is granted before the day is over
        Assert.Empty((await host.Get("/v1/rewards", players[0].token)).Read<TarvelOnline.Rewards>()!.grants!);

        await host.SetClock(DateTimeOffset.Parse(date + "T10:00:00+01:00").AddDays(1));
        await host.Settle();
        // Settling again must add nothing: a second grant for any podium player would make
        // Single() below throw.
        await host.Settle();
        var podium = (await host.Get("/v1/boards/daily/previous", players[0].token)).Read<TarvelOnline.Board>()!;
        // Whole sequences are compared, so this fails on a wrong order and also if the fourth
        // climber appears.
        Assert.Equal(players.Take(3).Select(p => p.id), podium.rows!.Select(r => r.id));
        // Indexed by place minus one: i = 0 is place 1 with 30 coins, i = 2 is place 3 with 15.
        int[] coins = [30, 20, 15];
        for (int i = 0; i < 3; i++)
        {
            var first = await host.Get("/v1/rewards", players[i].token);
            var grant = first.Read<TarvelOnline.Rewards>()!.grants!.Single();
            Assert.Equal(("podium:daily:" + date, "coins", "daily", date, coins[i], i + 1),
                (grant.id, grant.kind, grant.scope, grant.period, grant.amount, grant.place));
            // asked again, the same grant under the same id: the game claims it once
            Assert.Equal(first.Body, (await host.Get("/v1/rewards", players[i].token)).Body);
        }
        var fourth = (await host.Get("/v1/rewards", players[3].token)).Read<TarvelOnline.Rewards>()!;
        Assert.Equal((TarvelWarsawCalendar.Date(host.Service.Clock.Now), 0), (fourth.day, fourth.grants!.Count));
        Assert.Null(fourth.package);

        // a month later the grant is no longer offered
        await host.SetClock(DateTimeOffset.Parse(date + "T10:00:00+01:00").AddDays(32));
        // Only the daily scope is checked, so a grant of another scope would not fail this.
        Assert.DoesNotContain((await host.Get("/v1/rewards", players[0].token)).Read<TarvelOnline.Rewards>()!.grants!, g => g.scope == "daily");
    }

    [Fact]
    public async Task ThePackageIsDrawnOncePerWarsawDayAndAPassInItCanBeSpent()
    {
        await using var host = await ServiceHost.StartAsync();
        await host.SetClock(DateTimeOffset.Parse("2026-12-27T22:30:00Z")); // 23:30 in Warsaw
        var player = await host.Register("Paczka");
        host.Service.PackageRoll = () => 99; // the last share: a stage pass
        var rewards = (await host.Get("/v1/rewards", player.token)).Read<TarvelOnline.Rewards>()!;
        // A null package beside the current day means that day's package is still undrawn.
        Assert.Equal(("2026-12-27", null), (rewards.day, rewards.package));

        var drawn = await host.Post("/v1/rewards/package", new TarvelOnline.PackageDrawRequest { day = "2026-12-27" }, player.token);
        var grant = drawn.Read<TarvelOnline.RewardGrant>()!;
        Assert.Equal(("package:2026-12-27", "pass", 1), (grant.id, grant.kind, grant.amount));
        // A well-formed day other than the current one is a conflict (409), text that is no such
        // date is a bad request, and a number in place of the string is already malformed as JSON.
        var cases = new (string Body, int Status, string Code)[]
        {
            ("{\"day\":\"2026-12-27\"}", 409, "package_drawn"),
            ("{\"day\":\"2026-12-26\"}", 409, "package_day_changed"),
            ("{\"day\":\"2026-12-28\"}", 409, "package_day_changed"),
            ("{\"day\":\"\"}", 400, "bad_request"),
            ("{\"day\":\"27.12.2026\"}", 400, "bad_request"),
            ("{\"day\":7}", 400, "malformed_request"),
        };
        foreach (var (body, status, code) in cases)
        {
            var answer = await host.Send(HttpMethod.Post, "/v1/rewards/package", body, player.token);
            Assert.Equal((status, code), (answer.Code, answer.ErrorCode));
        }
        // Without a token the answer is 401, although this day's package is already drawn.
        Assert.Equal(401, (await host.Post("/v1/rewards/package", new TarvelOnline.PackageDrawRequest { day = "2026-12-27" })).Code);
        rewards = (await host.Get("/v1/rewards", player.token)).Read<TarvelOnline.Rewards>()!;
        Assert.Equal(grant.id, rewards.package!.id);
        // Single() also proves that the refused draws above left no extra grant.
        Assert.Equal(grant.id, rewards.grants!.Single().id);

        // the pass is the player's to spend on the next stage, once
        var skip = new TarvelOnline.CampaignSkipRequest { level = 1 };
        Assert.Equal([1], (await host.Post("/v1/campaign/skip", skip, player.token)).Read<TarvelOnline.CampaignSkipResult>()!.skippedLevels);
        // Level 2 is refused for want of a pass because skipping level 1 spent the only one.
        Assert.Equal("pass_required", (await host.Post("/v1/campaign/skip", new TarvelOnline.CampaignSkipRequest { level = 2 }, player.token)).ErrorCode);
        Assert.Equal([1], (await host.Get("/v1/rewards", player.token)).Read<TarvelOnline.Rewards>()!.skippedLevels);

        // after midnight in Warsaw a new package waits
        await host.SetClock(DateTimeOffset.Parse("2026-12-27T23:00:01Z"));
        host.Service.PackageRoll = () => 0;
        rewards = (await host.Get("/v1/rewards", player.token)).Read<TarvelOnline.Rewards>()!;
        Assert.Equal(("2026-12-28", null), (rewards.day, rewards.package));
        grant = (await host.Post("/v1/rewards/package", new TarvelOnline.PackageDrawRequest { day = "2026-12-28" }, player.token)).Read<TarvelOnline.RewardGrant>()!;
        Assert.Equal(("package:2026-12-28", "coins", 3), (grant.id, grant.kind, grant.amount));
    }

    [Fact]
    public void ThePackageSharesMatchThePublishedOdds()
    {
        Assert.Equal(100, TarvelService.PackagePrizes.Sum(p => p.Share));
        // Running every roll from 0 to 99 once turns each prize's count into its percentage: 48
        // rolls give 3 coins, 22 give 7 coins and one gives the pass. The other 29 rolls are
        // covered only by the sum above.
        var counts = Enumerable.Range(0, 100).Select(TarvelService.PackagePrize).GroupBy(p => p).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal((48, 22, 1), (counts[("coins", 3)], counts[("coins", 7)], counts[("pass", 1)]));
        Assert.Equal(("pass", 1), TarvelService.PackagePrize(99));
    }

    [Fact]
    public async Task ADeletedAccountLosesItsGrants()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Znikający");
        // The day comes from the host's clock because a draw naming any other day is refused.
        string today = TarvelWarsawCalendar.Date(host.Service.Clock.Now);
        Assert.Equal(200, (await host.Post("/v1/rewards/package", new TarvelOnline.PackageDrawRequest { day = today }, player.token)).Code);
        Assert.Equal(204, (await host.Send(HttpMethod.Delete, "/v1/player", null, player.token)).Code);
        // The store is read directly since the deleted player's token can no longer list grants.
        // The draw above ensures there was a row to lose.
        Assert.Equal(0, host.Service.Store.Read(db => db.Long("SELECT COUNT(*) FROM grants WHERE player_id = $0", player.id)));
        Assert.Equal(410, (await host.Get("/v1/rewards", player.token)).Code);
    }
}
