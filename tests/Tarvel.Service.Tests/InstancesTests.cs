/*
 * Each test starts its own pair of service processes over one shared store, then sends competing
 * requests to both by alternating on the request index. The replies are compared with each other
 * and with what a later read returns, often from the instance that did not take the write. Since
 * the processes share no memory, a rule that held only inside one of them would show up as an
 * extra success or a wrong count. The last test instead kills one process under load and checks
 * the results through the survivor.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>
/// Two service processes over one PostgreSQL database, as behind a load balancer: what is single
/// use or limited stays so when both write at once, and one instance killed mid-write leaves the
/// other serving every result either of them acknowledged.
/// </summary>
[PostgresOnly]
public sealed class InstancesTests
{
    /// <summary>Two instances on a new database; disposing stops both and drops it.</summary>
    sealed class Pair : IAsyncDisposable
    {
        /// <summary>What both instances are started with besides their store.</summary>
        static readonly string[] Switches = ["--limits", "off"];

        /// <summary>
        /// Both processes get this same path, from which StartProcess derives the database, so the
        /// shared path is what makes them share a store. The random part keeps pairs apart.
        /// </summary>
        public readonly string Folder = Path.Combine(Path.GetTempPath(), "tarvel-service-test-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Index 0 is the first one started. After a failed start the list may hold fewer than two,
        /// so disposal goes through whatever is there.
        /// </summary>
        public readonly List<(Process Process, HttpClient Http)> Instances = [];

        public static async Task<Pair> StartAsync()
        {
            var pair = new Pair();
            // many players from this one address within seconds: a load on the store, not a client to limit
            var starting = new[] { DurabilityTests.StartProcess(pair.Folder, Switches), DurabilityTests.StartProcess(pair.Folder, Switches) };
            try
            {
                // WhenAll ends only when both starts have ended, even if one fails early. The
                // catch block therefore sees final task states and can't miss an instance that
                // comes up later.
                await Task.WhenAll(starting);
            }
            catch
            {
                // one that started goes down even when the other did not start
                pair.Instances.AddRange(starting.Where(t => t.IsCompletedSuccessfully).Select(t => t.Result));
                await pair.DisposeAsync();
                throw;
            }
            // Result doesn't block here, as both tasks have completed.
            pair.Instances.AddRange(starting.Select(t => t.Result));
            return pair;
        }

        public HttpClient this[int i] => Instances[i].Http;

        /// <summary>
        /// Waits for every process to exit before the folder is deleted, so none is still using it.
        /// The HasExited check matters when a test has already killed an instance itself.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            foreach (var (process, http) in Instances)
            {
                http.Dispose();
                if (!process.HasExited)
                    process.Kill();
                await process.WaitForExitAsync();
                process.Dispose();
            }
            Directory.Delete(Folder, true);
        }
    }

    /// <summary>
    /// A string record is sent as it stands and any other object is written as JSON; null sends no
    /// body. Error statuses are returned rather than thrown, since the tests expect 409 from the
    /// requests that lose a race.
    /// </summary>
    static async Task<(int Code, string Body)> Send(HttpClient http, HttpMethod method, string path, object? record, string? token)
    {
        using var request = new HttpRequestMessage(method, path);
        if (record is not null)
            request.Content = new StringContent(record as string ?? TarvelOnline.WriteJson(record), Encoding.UTF8, "application/json");
        if (token is not null)
            request.Headers.Authorization = new("Bearer", token);
        using var response = await http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A body without a code gives an empty string, so the caller's comparison fails with a
    /// readable difference instead of a null reference.
    /// </summary>
    static string Code(string body) => TarvelOnline.ReadJson<TarvelOnline.ErrorReply>(body)?.code ?? "";

    /// <summary>
    /// Sends no token, because the reply is what brings the player's token. The identity can then
    /// be used on either instance.
    /// </summary>
    static async Task<TarvelOnline.Identity> Register(HttpClient http, string name)
    {
        var (code, body) = await Send(http, HttpMethod.Post, "/v1/players", new TarvelOnline.PlayerName { name = name }, null);
        Assert.Equal(200, code);
        return TarvelOnline.ReadJson<TarvelOnline.Identity>(body)!;
    }

    [Fact]
    public async Task OneNicknameRegisteredOnBothInstancesAtOnceGoesToOnePlayer()
    {
        await using var pair = await Pair.StartAsync();
        // spellings of one name under the same-player rule, sent to both instances together
        string[] spellings = ["Żaneta Kowal", "ŻANETA KOWAL", "żaneta kowal", "Żaneta KOWAL"];
        // Even requests go to instance 0 with spellings 0 and 2, odd ones to instance 1 with 1 and
        // 3; request 5, for example, sends spelling 1 to instance 1. The instances thus never
        // receive the same spelling, and a clash between them is found only if letter case is
        // ignored, also for Ż.
        var replies = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            Send(pair[i % 2], HttpMethod.Post, "/v1/players", new TarvelOnline.PlayerName { name = spellings[i % spellings.Length] }, null)));
        Assert.Single(replies, r => r.Code == 200);
        Assert.All(replies.Where(r => r.Code != 200), r => Assert.Equal((409, "nickname_taken"), (r.Code, Code(r.Body))));
    }

    [Fact]
    public async Task ReservationsSentToBothInstancesAtOnceStopAtTheDailyLimit()
    {
        await using var pair = await Pair.StartAsync();
        var player = await Register(pair[0], "Rezerwacja");
        var (_, boardBody) = await Send(pair[1], HttpMethod.Get, "/v1/boards/daily", null, player.token);
        // The date comes from the service, not the test's clock, so the reservations name the day
        // the service itself counts.
        string today = TarvelOnline.ReadJson<TarvelOnline.Board>(boardBody)!.routeDate!;
        // Every request carries a new run id, so these are twelve separate attempts rather than
        // repeats of one.
        var replies = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Send(pair[i % 2], HttpMethod.Post, "/v1/regular-runs/start",
            new TarvelOnline.DailyRouteStart { runId = Guid.NewGuid().ToString("N"), routeDate = today, rulesVersion = 18 }, player.token)));
        Assert.Equal(TarvelService.DailyAttemptLimit, replies.Count(r => r.Code == 200));
        Assert.All(replies.Where(r => r.Code != 200), r => Assert.Equal((409, "daily_attempt_limit"), (r.Code, Code(r.Body))));
        // Both instances are asked, so a count kept by just one of them would not pass.
        foreach (var instance in pair.Instances)
            Assert.Equal(TarvelService.DailyAttemptLimit,
                TarvelOnline.ReadJson<TarvelOnline.Board>((await Send(instance.Http, HttpMethod.Get, "/v1/boards/daily", null, player.token)).Body)!.attemptsUsed);
    }

    [Fact]
    public async Task OneTicketFinishedOnBothInstancesAtOnceCountsOnce()
    {
        await using var pair = await Pair.StartAsync();
        var player = await Register(pair[0], "Bilet");
        var (_, boardBody) = await Send(pair[1], HttpMethod.Get, "/v1/boards/daily", null, player.token);
        string today = TarvelOnline.ReadJson<TarvelOnline.Board>(boardBody)!.routeDate!;
        var (code, body) = await Send(pair[0], HttpMethod.Post, "/v1/runs",
            new TarvelOnline.RunRequest { scope = "raid", runId = Guid.NewGuid().ToString("N"), routeDate = today, rulesVersion = 18 }, player.token);
        Assert.Equal(200, code);
        var ticket = TarvelOnline.ReadJson<TarvelOnline.Ticket>(body)!;
        // The tape is recorded for this ticket, and its points and floor, worked out in the test,
        // are what the service's answer is checked against.
        var raid = TapeKit.RecordRaid(ticket, 5, 3000);
        var submission = new TarvelOnline.Submission { ticket = ticket.ticket, replay = raid.Tape, scope = "raid" };

        // All ten requests carry the same ticket and replay, so no more than one may count.
        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            Send(pair[i % 2], HttpMethod.Post, TarvelOnline.RunFinishPath(ticket.ticket!), submission, player.token)));
        // one finish is recorded; the others either answer that same result again or say the ticket is used
        var won = replies.Where(r => r.Code == 200).Select(r => r.Body).Distinct().ToList();
        // Single after Distinct demands at least one success and that all successful bodies are
        // identical text.
        var result = TarvelOnline.ReadJson<TarvelOnline.RunResult>(Assert.Single(won))!;
        Assert.Equal((raid.Points, raid.Floor), (result.points, result.floor));
        Assert.All(replies.Where(r => r.Code != 200), r => Assert.Equal((409, "ticket_used"), (r.Code, Code(r.Body))));
        var standing = TarvelOnline.ReadJson<TarvelOnline.CampaignStanding>((await Send(pair[1], HttpMethod.Get, "/v1/campaign", null, player.token)).Body)!;
        // One row and one used attempt show that the repeats added nothing. The reward counts as
        // claimed only if the floor reached the target, and the coins below follow the same
        // condition.
        Assert.Equal((1, 1, raid.Floor >= result.targetFloor), (standing.raid!.rows!.Count, standing.raid.attemptsUsed, standing.raid.rewardClaimed));
        Assert.Equal(raid.Floor >= result.targetFloor ? result.thresholdCoins : 0, result.rewardCoins);
    }

    [Fact]
    public async Task OneRunSentToBothInstancesAtOnceIsCountedOnceAndAnsweredAlike()
    {
        var golden = GoldenTape.Load("ranked-7-v18.tape");
        await using var pair = await Pair.StartAsync();
        var player = await Register(pair[0], "Powtórzony");
        // Built once, so all ten requests share one run id; a new id per request would make them
        // ten different runs.
        var finish = new TarvelOnline.RegularResultRequest
        {
            runId = Guid.NewGuid().ToString("N"), scope = "endless", routeDate = "", replay = golden.Tape,
            rulesVersion = golden.Rules, seed = golden.Seed, loadout = golden.Loadout,
        };
        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Send(pair[i % 2], HttpMethod.Post, "/v1/regular-runs/finish", finish, player.token)));
        Assert.All(replies, r => Assert.Equal(200, r.Code));
        // Unlike a ticket's finish, a repeat here may not be refused: all ten succeed with the
        // same body, including the rank, which is 1 because this player is alone in a new
        // database.
        var result = TarvelOnline.ReadJson<TarvelOnline.RunResult>(Assert.Single(replies.Select(r => r.Body).Distinct()))!;
        Assert.Equal((golden.Points, 1), (result.points, result.rank));
        // Reads the database directly, since a board showing one row per player could hide a run
        // stored twice.
        using var store = new TarvelPostgresStore(ServiceHost.DatabaseOf(pair.Folder)!, development: false);
        Assert.Equal(1, store.Read(db => db.Long("SELECT COUNT(*) FROM regular_runs WHERE run_id = $0", finish.runId)));
    }

    [Fact]
    public async Task TheDailyPackageDrawnOnBothInstancesAtOnceIsDrawnOnce()
    {
        await using var pair = await Pair.StartAsync();
        var player = await Register(pair[0], "Paczka");
        string today = TarvelOnline.ReadJson<TarvelOnline.Rewards>((await Send(pair[1], HttpMethod.Get, "/v1/rewards", null, player.token)).Body)!.day!;
        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            Send(pair[i % 2], HttpMethod.Post, "/v1/rewards/package", new TarvelOnline.PackageDrawRequest { day = today }, player.token)));
        Assert.Single(replies, r => r.Code == 200);
        Assert.All(replies.Where(r => r.Code != 200), r => Assert.Equal((409, "package_drawn"), (r.Code, Code(r.Body))));
        var drawn = TarvelOnline.ReadJson<TarvelOnline.RewardGrant>(replies.Single(r => r.Code == 200).Body)!;
        var rewards = TarvelOnline.ReadJson<TarvelOnline.Rewards>((await Send(pair[0], HttpMethod.Get, "/v1/rewards", null, player.token)).Body)!;
        // Whichever instance made the draw, instance 0 must report the same kind and amount, so
        // the winning reply is also what was stored.
        Assert.Equal((drawn.kind, drawn.amount), (rewards.package!.kind, rewards.package.amount));
    }

    [Fact]
    public async Task AnInstanceKilledMidWriteLeavesTheOtherServingEveryAcknowledgedResult()
    {
        var golden = GoldenTape.Load("ranked-7-v18.tape");
        await using var pair = await Pair.StartAsync();
        var players = new List<TarvelOnline.Identity>();
        for (int i = 0; i < 8; i++)
            players.Add(await Register(pair[i % 2], $"Wytrwały {i}"));
        // Each call makes a new run id, so repeated finishes are new writes. The cut takes that
        // many eighths of the tape, and & ~1 rounds the length down to even: with 1001 characters,
        // cut 3 gives 375 and then 374. Player i uses cut i + 1, and the expected points are read
        // from the same prefix.
        TarvelOnline.RegularResultRequest Endless(int cut) => new()
        {
            runId = Guid.NewGuid().ToString("N"), scope = "endless", routeDate = "", rulesVersion = golden.Rules, seed = golden.Seed,
            loadout = golden.Loadout, replay = golden.Tape[..(golden.Tape.Length * cut / 8 & ~1)],
        };

        // every player finishes on the first instance again and again, until it is killed under those writes
        var points = Enumerable.Range(0, players.Count).Select(i => TapeKit.ReadRegular(golden.Round, Endless(i + 1).replay!).Points).ToArray();
        // Keyed by player id. A player's requests run one after another with the same prefix, so
        // overwriting an entry should leave the same points.
        var acknowledged = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        // ToArray starts all the writers now; without it the lazy query would not run until it was
        // awaited, after the kill.
        var onFirst = players.Select(async (p, i) =>
        {
            // The bound only ends the loop if the kill never comes; normally a failed request
            // does.
            for (int n = 0; n < 2000; n++)
            {
                try
                {
                    var (code, body) = await Send(pair[0], HttpMethod.Post, "/v1/regular-runs/finish", Endless(i + 1), p.token);
                    if (code != 200)
                        return;
                    acknowledged[p.id!] = TarvelOnline.ReadJson<TarvelOnline.RunResult>(body)!.points;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    return; // the instance died under this request: it was never acknowledged
                }
            }
        }).ToArray();
        // killed under those writes once the first was answered (on a busy machine the first
        // replays alone may take longer than any fixed wait), a little later at random
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Gives up after 60 seconds, so a service that acknowledges nothing fails at the NotEmpty
        // check instead of hanging.
        while (acknowledged.IsEmpty && waited.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(20);
        await Task.Delay(Random.Shared.Next(0, 500));
        pair.Instances[0].Process.Kill(); // SIGKILL: no shutdown code runs, open transactions die with their connections
        // Every writer must have stopped before the checks, so that the set of acknowledged
        // results no longer changes.
        await Task.WhenAll(onFirst);
        Assert.NotEmpty(acknowledged);

        // the survivor takes new players and results at once, and ranks every acknowledged one as it was answered
        var late = await Register(pair[1], "Ocalały");
        var (lateCode, _) = await Send(pair[1], HttpMethod.Post, "/v1/regular-runs/finish", Endless(8), late.token);
        Assert.Equal(200, lateCode);
        var board = TarvelOnline.ReadJson<TarvelOnline.Board>((await Send(pair[1], HttpMethod.Get, "/v1/boards/endless", null, late.token)).Body)!;
        // The row must match the points answered before the kill, and those must match the points
        // read from the player's own prefix. The check runs one way only: a result stored but
        // never answered may also be on the board.
        foreach (var (id, answered) in acknowledged)
            Assert.Contains(board.rows!, r => r.id == id && r.points == answered && answered == points[players.FindIndex(p => p.id == id)]);
        Assert.Contains(board.rows!, r => r.id == late.id);
    }
}
