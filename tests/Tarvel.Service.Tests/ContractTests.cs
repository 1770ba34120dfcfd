/*
 * Plays the client's side of the HTTP contract against a running service, once with stored JSON
 * bodies sent raw and once through the client class itself. The raw cases show only that a body is
 * understood, so a refusal on other grounds passes. The long test is a single ordered path:
 * registering yields the identity, saving it lets the later calls authenticate, the daily board
 * supplies the date for the reservation, and deletion comes last because it ends the token. Client
 * requests are routines that move only when resumed, so `Call` wraps a request in a typed reply
 * and hands it to `Run`, which pumps it to its end.
 */
using System.Collections;
using Tarvel.Engine;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel.Service.Tests;

/// <summary>The game's own client and the game's golden documents against the service.</summary>
public sealed class ContractTests
{
    /// <summary>Every request document of the client is read as its record: whatever the service answers, it is never "malformed".</summary>
    [Theory]
    [InlineData("Registration", "POST", "/v1/players", false)]
    [InlineData("PlayerName", "POST", "/v1/players", false)]
    [InlineData("PlayerName", "PUT", "/v1/player", true)]
    [InlineData("DailyRouteStart", "POST", "/v1/regular-runs/start", true)]
    [InlineData("RegularResultRequest", "POST", "/v1/regular-runs/finish", true)]
    [InlineData("RunRequest", "POST", "/v1/runs", true)]
    [InlineData("Submission", "POST", "/v1/runs/0123456789abcdef0123456789abcdef/finish", true)]
    [InlineData("Invite", "POST", "/v1/duels", true)]
    [InlineData("DuelResponse", "POST", "/v1/duels/0123456789abcdef0123456789abcdef/respond", true)]
    [InlineData("CampaignSkipRequest", "POST", "/v1/campaign/skip", true)]
    [InlineData("PackageDrawRequest", "POST", "/v1/rewards/package", true)]
    public async Task TheClientsGoldenRequestsAreReadAsTheirRecords(string record, string method, string path, bool auth)
    {
        // Each data row starts a host of its own, so the rows can run in any order and the name
        // below is registered once per host.
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Kontrakt");
        // Both the filled document and its blank twin are sent, so eleven rows make twenty-two
        // requests; the blank one covers a client that leaves its fields at their defaults.
        foreach (var file in new[] { record + ".json", record + ".blank.json" })
        {
            // The text goes out as it stands on disk. Serialising a record here instead would test
            // this project's idea of the document, not the stored one.
            string body = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "online", file));
            var answer = await host.Send(new HttpMethod(method), path, body, auth ? player.token : null);
            // The ids in the paths and bodies need not exist, so a 404 or 409 is as good as a 200
            // here; a 5xx means that the service failed over the document.
            Assert.True(answer.Code is >= 200 and < 500, $"{file}: {answer.Code}");
            // The status alone can't tell a refused request from an unreadable one, since both may
            // be a 4xx, so the error code decides.
            Assert.NotEqual("malformed_request", answer.ErrorCode);
        }
    }

    /// <summary>
    /// The steps share one player and one set of boards, so their order matters: rank 1 and the
    /// first board row below hold only while nobody else has a result, and the empty duel list only
    /// while nobody has invited anyone.
    /// </summary>
    [Fact]
    public async Task TheGamesClientAcceptsEveryReplyOfAPlayersWay()
    {
        await using var host = await ServiceHost.StartAsync();
        // a release client: plain http to this machine is what the release game plays over
        var online = new TarvelOnline(new PreferenceStore(), new ProtectedStore(), host.Address.ToString(), developmentBuild: false);
        // The client keeps its endpoint without the trailing slash, hence the trim on the expected
        // side.
        Assert.Equal(host.Address.ToString().TrimEnd('/'), online.Endpoint);
        // The same port under a local network address leaves the endpoint empty: for a release
        // client, plain http is accepted for this machine but not for another one.
        Assert.Equal("", new TarvelOnline(new PreferenceStore(), new ProtectedStore(), $"http://192.168.1.5:{host.Address.Port}", developmentBuild: false).Endpoint);

        // The one call sent with authentication off, as there is no token before this reply.
        var identity = Call<TarvelOnline.Identity>(online, "POST", TarvelOnline.PlayersPath,
            new TarvelOnline.Registration { name = "Klient", skinId = TarvelProfile.Skins[0].Id, registrationKey = new string('Q', 43) }, false);
        Assert.Matches("^[0-9a-f]{32}$", identity.id);
        Assert.Equal(97, identity.token!.Length);
        // Must precede the calls below, which leave `authenticate` at true and rely on the stored
        // identity.
        online.SavePlayer(identity, true);
        Assert.Equal(identity.id, Call<TarvelOnline.Identity>(online, "PUT", TarvelOnline.PlayerPath, new TarvelOnline.PlayerName { name = "Klient", skinId = identity.skinId }).id);

        // what the daily route entry accepts: a daily board with a date and a limit, then an echoed reservation
        var daily = Call<TarvelOnline.Board>(online, "GET", TarvelOnline.BoardPath("daily"), null);
        // Ten characters is the length of a yyyy-MM-dd date. The pattern also fails on a null
        // board or date, so neither needs a check of its own.
        Assert.True(daily is { scope: "daily", attemptLimit: > 0, routeDate.Length: 10 });
        string runId = Guid.NewGuid().ToString("N");
        var attempt = Call<TarvelOnline.DailyRouteAttempt>(online, "POST", TarvelOnline.RegularRunStartPath,
            new TarvelOnline.DailyRouteStart { runId = runId, routeDate = daily.routeDate, rulesVersion = 18 });
        // The reply has to echo the run id and date that were sent, and the first reservation of
        // the day counts as 1.
        Assert.Equal((runId, daily.routeDate, 1), (attempt.runId, attempt.routeDate, attempt.attemptsUsed));

        var golden = GoldenTape.Load("ranked-7-v18.tape");
        // An endless result needs no reservation, so a fresh run id will do. The seed and loadout
        // come from the recording, because the replay only reaches its points under the conditions
        // it was recorded with.
        var result = Call<TarvelOnline.RunResult>(online, "POST", TarvelOnline.RegularRunFinishPath, new TarvelOnline.RegularResultRequest
        {
            runId = Guid.NewGuid().ToString("N"), scope = "endless", replay = golden.Tape, rulesVersion = 18, seed = golden.Seed, loadout = golden.Loadout,
        });
        // The request names no score, so points equal to the recording's show that the service
        // worked them out from the replay.
        Assert.Equal((golden.Points, 1), (result.points, result.rank));
        // One result sent under the endless scope has to appear on the weekly board as well.
        foreach (var scope in new[] { "endless", "weekly" })
            Assert.Equal(golden.Points, Call<TarvelOnline.Board>(online, "GET", TarvelOnline.BoardPath(scope), null).rows![0].points);

        var standing = Call<TarvelOnline.CampaignStanding>(online, "GET", TarvelOnline.CampaignPath, null);
        // A missing raid fails the pattern just as a value outside the ranges does.
        Assert.True(standing.raid is { attemptLimit: > 0, goalFloor: >= 1 and <= 500, level: >= 1 and <= 100 });
        Assert.Equal(7, Call<TarvelOnline.CampaignLevelStanding>(online, "GET", TarvelOnline.CampaignLevelPath(7), null).level);
        // Asks with route seed 0; the seed compared below is the catalog's, so the ticket and not
        // the request decides the route of a campaign level.
        var ticket = Call<TarvelOnline.Ticket>(online, "POST", TarvelOnline.RunsPath,
            new TarvelOnline.RunRequest { scope = "campaign", level = 10, routeSeed = 0, rulesVersion = 18, rankingOnly = true });
        // The list counts from zero, so index 9 is level 10.
        var finale = TarvelCampaignCatalog.Locations[9];
        Assert.Equal(("campaign", 10, true, finale.Seed, finale.GoalFloorForRules(18, false)), (ticket.scope, ticket.level, ticket.special, ticket.seed, ticket.goalFloor));
        Assert.Empty(Call<TarvelOnline.DuelList>(online, "GET", TarvelOnline.DuelsPath, null).duels!);

        // a refusal reaches the player as the service's own text and code
        var previous = new TarvelOnline.Reply<TarvelOnline.Board>();
        // `Run` is called directly from here on, because `Call` fails the test on a reply without
        // success and these replies are meant to be refusals.
        Run(online.Request("GET", TarvelOnline.PreviousBoardPath("daily", null), null, previous, true, "fallback"));
        // Comparing the text with the service's constant also proves that the "fallback" text
        // passed in was not used.
        Assert.Equal((404, "no_podium", TarvelServiceTexts.NoPodium), (previous.Status, previous.ErrorCode, previous.Error));
        var skip = new TarvelOnline.Reply<TarvelOnline.CampaignSkipResult>();
        Run(online.Request("POST", TarvelOnline.CampaignSkipPath, new TarvelOnline.CampaignSkipRequest { level = 1 }, skip, true, "fallback"));
        Assert.Equal((409, TarvelServiceTexts.PassRequired), (skip.Status, skip.Error));

        // the deletion is recorded only on exactly 204, and the account's token is done with
        var deleted = new TarvelOnline.Reply<TarvelOnline.Identity>();
        Run(online.Request("DELETE", TarvelOnline.PlayerPath, null, deleted, true, "fallback"));
        Assert.Equal(204, deleted.Status);
        // A client that recorded no deletion gives null here, which differs from the id and fails.
        Assert.Equal(identity.id, online.DeletedPlayer?.id);
    }

    /// <summary>
    /// Sends one request that must succeed and returns its value. Each call gets a new reply
    /// object, so nothing of an earlier answer can be mistaken for this one, and a failure names
    /// the method, path, status and error.
    /// </summary>
    static T Call<T>(TarvelOnline online, string method, string path, object? body, bool authenticate = true) where T : class
    {
        var reply = new TarvelOnline.Reply<T>();
        Run(online.Request(method, path, body, reply, authenticate, "fallback"));
        Assert.True(reply.Success, $"{method} {path}: {reply.Status} {reply.ErrorCode} {reply.Error}");
        return reply.Value!;
    }

    /// <summary>Runs a routine to its end, a frame every millisecond, for at most 20 s.</summary>
    static void Run(IEnumerator routine)
    {
        // The routine advances only through `Resume`, so the loop has to keep calling it; just
        // waiting on the handle would never end. The frame limit turns a routine that hangs into a
        // failed test.
        var routines = new Routines();
        var handle = routines.Start(routine);
        for (int frame = 0; handle.IsRunning; frame++)
        {
            Assert.True(frame < 20000, "the routine did not end");
            Thread.Sleep(1);
            routines.Resume();
        }
    }
}
