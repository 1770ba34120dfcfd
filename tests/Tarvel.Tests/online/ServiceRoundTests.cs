/*
 * Plays a ranked climb, a daily route and a duel round on the device, posts each tape to a running
 * service and compares the service's result with the device's own run. The three share one
 * service, one fixed clock and the two players registered at the start, while each round gets its
 * own RoundApp. The daily round needs a start request before it, and the duel an invitation, the
 * rival's acceptance and a ticket, in that order. Post() carries each request and fails the test
 * on a bad answer.
 */
using System.Net.Http.Headers;
using System.Text;
using Tarvel.Online;
using Tarvel.Service;

namespace Tarvel.Tests;

/// <summary>
/// Rounds played through the app's own round controller, from window events, and sent to the local
/// online service as the game sends them: the service's replay gives the device's points, floor and
/// combo.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class ServiceRoundTests
{
    /// <summary>
    /// Used both for the service's clock and for the daily start request, so the two agree on the
    /// day. Noon at +01:00 is 11:00 UTC, well away from midnight in either zone.
    /// </summary>
    const string Date = "2026-12-27";

    [Fact]
    public async Task RankedDailyAndDuelRoundsOfTheAppScoreTheSameOnTheService()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tarvel-service-round-" + Guid.NewGuid().ToString("N"));
        // With port 0 the system picks the port; the client's base address on the next line is the
        // one StartAsync reports, so the paths below can be relative.
        using var service = TarvelService.Create(new TarvelServiceOptions { Urls = "http://127.0.0.1:0", DataFolder = folder, Development = true });
        using var http = new HttpClient { BaseAddress = await service.StartAsync() };
        try
        {
            service.Clock.Set(DateTimeOffset.Parse(Date + "T12:00:00+01:00"));
            var me = await Post<TarvelOnline.Identity>(http, "/v1/players", new TarvelOnline.PlayerName { name = "Urządzenie" }, null);
            var rival = await Post<TarvelOnline.Identity>(http, "/v1/players", new TarvelOnline.PlayerName { name = "Rywal" }, null);

            // a ranked climb: the draft carries the seed, rules and loadout the service replays with
            using (var round = new RoundApp(options: new() { ClimbSeeds = new Random(3) }))
            {
                // The climb's seed comes from Random(3), so the round starts from the same seed on
                // each run.
                round.App.BeginRegularRound(null, null, 18);
                var draft = round.App.regularRun!;
                round.Play(3, 2400);
                var result = await Post<TarvelOnline.RunResult>(http, "/v1/regular-runs/finish", new TarvelOnline.RegularResultRequest
                {
                    runId = draft.id, scope = "endless", routeDate = "", replay = round.Tape, rulesVersion = draft.rules, seed = draft.seed, loadout = draft.loadout,
                }, me.token);
                // A run that never left the ground could match the service on zeros alone, so the
                // climb must have gained a floor for the comparison to mean anything.
                Assert.True(round.Run.Floor > 0);
                Assert.Equal((round.Run.Points, round.Run.Floor, round.Run.RoundBestCombo), (result.points, result.floor, result.combo));
            }

            // the daily route under the reservation the service confirmed
            using (var round = new RoundApp())
            {
                string runId = Guid.NewGuid().ToString("N");
                var attempt = await Post<TarvelOnline.DailyRouteAttempt>(http, "/v1/regular-runs/start",
                    new TarvelOnline.DailyRouteStart { runId = runId, routeDate = Date, rulesVersion = 18 }, me.token);
                round.App.SwitchMode();
                // The round starts from the id and date in the service's answer, and the finish
                // request sends them back from the draft, so the result belongs to the run
                // reserved above.
                round.App.BeginRegularRound(attempt.runId, attempt.routeDate, 18);
                var draft = round.App.regularRun!;
                round.Play(4, 2400);
                var result = await Post<TarvelOnline.RunResult>(http, "/v1/regular-runs/finish", new TarvelOnline.RegularResultRequest
                {
                    runId = draft.id, scope = "daily", routeDate = draft.date, replay = round.Tape, rulesVersion = draft.rules, seed = draft.seed, loadout = draft.loadout,
                }, me.token);
                // Rank 1 is expected because this is the only daily result on a new database; the
                // climb above went to the endless scope.
                Assert.Equal((round.Run.Points, round.Run.Floor, round.Run.RoundBestCombo, 1), (result.points, result.floor, result.combo, result.rank));
            }

            // a duel round on the ticket's date and rules
            var duel = await Post<TarvelOnline.Duel>(http, "/v1/duels", new TarvelOnline.Invite { opponentId = rival.id }, me.token);
            // Sent with the rival's token, since the invited player is the one who answers. The
            // ticket is requested only after that.
            await Post<TarvelOnline.Duel>(http, TarvelOnline.DuelRespondPath(duel.id!), new TarvelOnline.DuelResponse { accept = true }, rival.token);
            var ticket = await Post<TarvelOnline.Ticket>(http, TarvelOnline.RunsPath, new TarvelOnline.RunRequest { scope = "duel", duelId = duel.id }, me.token);
            using (var round = new RoundApp())
            {
                round.App.BeginOnlineRound(ticket.routeDate!, ticket.rulesVersion);
                round.Play(5, 2400);
                var result = await Post<TarvelOnline.RunResult>(http, TarvelOnline.RunFinishPath(ticket.ticket!),
                    new TarvelOnline.Submission { ticket = ticket.ticket, replay = round.Tape, scope = "duel" }, me.token);
                Assert.Equal((round.Run.Points, round.Run.Floor, round.Run.RoundBestCombo, duel.id), (result.points, result.floor, result.combo, result.duelId));
            }
        }
        finally
        {
            // Stopped and disposed here because the using declaration would dispose the service
            // only after this block, when the folder it works in is already being deleted.
            await service.StopAsync();
            service.Dispose();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Returns the parsed answer only when the status is a success and the body reads as a T.
    /// Otherwise it throws with the path, status and raw body, so a refusal shows the service's own
    /// words in the test output.
    /// </summary>
    static async Task<T> Post<T>(HttpClient http, string path, object body, string? token) where T : class
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(TarvelOnline.WriteJson(body), Encoding.UTF8, "application/json"),
        };
        // Registration has no token yet and passes null, which leaves the header out.
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        return TarvelOnline.ReadJson<T>(text) is { } value && response.IsSuccessStatusCode
            ? value
            : throw new Xunit.Sdk.XunitException($"{path}: {(int)response.StatusCode} {text}");
    }
}
