using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>Results are never lost: not to many clients at once, nor to a stop or a killed process.</summary>
public sealed class DurabilityTests
{
    static TarvelOnline.RegularResultRequest Endless(GoldenTape golden, string tape) => new()
    {
        runId = Guid.NewGuid().ToString("N"), scope = "endless", routeDate = "", replay = tape,
        rulesVersion = golden.Rules, seed = golden.Seed, loadout = golden.Loadout,
    };

    [Fact]
    public async Task ManyClientsFinishingAtOnceLoseNoResultAndKeepTheBoardConsistent()
    {
        var golden = GoldenTape.Load("ranked-7-v18.tape");
        // prefixes of one tape score differently: each client sends several, the best must stay
        var tapes = Enumerable.Range(1, 6).Select(k => golden.Tape[..(golden.Tape.Length * k / 6 & ~1)]).ToArray();
        var points = tapes.Select(t => TapeKit.ReadRegular(golden.Round, t).Points).ToArray();
        await using var host = await ServiceHost.StartAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => host.Register($"Gracz {i}")));

        var sends = players.SelectMany((p, i) => tapes.Select((t, k) => (p, t, k, i))).ToArray();
        var results = await Task.WhenAll(sends.Select(async s =>
        {
            var answer = await host.Post("/v1/regular-runs/finish", Endless(golden, s.t), s.p.token);
            return (s.k, answer.Code, answer.Read<TarvelOnline.RunResult>()!.points);
        }));
        Assert.All(results, r => Assert.Equal((200, points[r.k]), (r.Code, r.points)));

        // the same daily run id reserved by many requests at once is one attempt
        string runId = Guid.NewGuid().ToString("N");
        string today = (await host.Get("/v1/boards/daily", players[0].token)).Read<TarvelOnline.Board>()!.routeDate!;
        var starts = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ =>
            host.Post("/v1/regular-runs/start", new TarvelOnline.DailyRouteStart { runId = runId, routeDate = today, rulesVersion = 18 }, players[0].token)));
        Assert.All(starts, s => Assert.Equal(200, s.Code));
        Assert.Equal(1, (await host.Get("/v1/boards/daily", players[0].token)).Read<TarvelOnline.Board>()!.attemptsUsed);

        var board = (await host.Get("/v1/boards/endless", players[0].token)).Read<TarvelOnline.Board>()!;
        Assert.Equal(players.Length, board.rows!.Count);
        Assert.All(board.rows, row => Assert.Equal(points.Max(), row.points));
        Assert.Equal(Enumerable.Range(1, players.Length), board.rows.Select(r => r.rank));
        Assert.Equal(sends.Length, host.Service.Store.Read(db => db.Long("SELECT COUNT(*) FROM regular_runs WHERE finished = 1")));
    }

    [Fact]
    public async Task AStoppedServiceStartsAgainWithEveryPlayerResultAndBoard()
    {
        var golden = GoldenTape.Load("ranked-7-v18.tape");
        string folder = Path.Combine(Path.GetTempPath(), "tarvel-service-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            TarvelOnline.Identity player;
            await using (var first = await ServiceHost.StartAsync(folder))
            {
                player = await first.Register("Trwały");
                Assert.Equal(200, (await first.Post("/v1/regular-runs/finish", Endless(golden, golden.Tape), player.token)).Code);
            }
            await using var second = await ServiceHost.StartAsync(folder);
            Assert.Equal(player.id, (await second.Get("/v1/player", player.token)).Read<TarvelOnline.Identity>()!.id);
            Assert.Equal(golden.Points, (await second.Get("/v1/boards/endless", player.token)).Read<TarvelOnline.Board>()!.rows!.Single().points);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task AKilledServiceProcessKeepsEveryCommittedResult()
    {
        var golden = GoldenTape.Load("ranked-7-v18.tape");
        string folder = Path.Combine(Path.GetTempPath(), "tarvel-service-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var tokens = new List<string>();
            var (process, http) = await StartProcess(folder, NoLimits);
            using (process)
            using (http)
            using (KillOnExit(process))
            {
                for (int i = 0; i < 5; i++)
                {
                    var identity = TarvelOnline.ReadJson<TarvelOnline.Identity>(await Send(http, HttpMethod.Post, "/v1/players",
                        TarvelOnline.WriteJson(new TarvelOnline.PlayerName { name = $"Przetrwa {i}" }), null))!;
                    tokens.Add(identity.token!);
                    Assert.Contains("\"points\":", await Send(http, HttpMethod.Post, "/v1/regular-runs/finish",
                        TarvelOnline.WriteJson(Endless(golden, golden.Tape[..(golden.Tape.Length * (i + 1) / 5 & ~1)])), identity.token));
                }
                process.Kill(); // SIGKILL: no shutdown code runs
                await process.WaitForExitAsync();
            }
            // the restart listens on a port of its own: the killed one's may be taken by then
            (process, http) = await StartProcess(folder, NoLimits);
            using (process)
            using (http)
            using (KillOnExit(process))
            {
                var board = await BoardOnceServed(http, tokens[0]);
                Assert.Equal(5, board.rows!.Count);
                Assert.Equal(golden.Points, board.rows[0].points);
                foreach (var token in tokens)
                    Assert.Contains("\"id\":", await Send(http, HttpMethod.Get, "/v1/player", null, token));
                process.Kill();
                await process.WaitForExitAsync();
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // what is kept across a kill is the point here, not the per-client limits: on a loaded machine the
    // short header and keep-alive timeouts can close this test's own connection before its answer
    static readonly string[] NoLimits = ["--limits", "off"];

    sealed class Killer(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill();
        }
    }

    /// <summary>Ends the process when the block is left, also by a failed assertion: no service outlives its test.</summary>
    internal static IDisposable KillOnExit(Process process) => new Killer(process);

    static async Task<string> Send(HttpClient http, HttpMethod method, string path, string? body, string? token)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        if (token is not null)
            request.Headers.Authorization = new("Bearer", token);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// The endless board as a game reads it from a service that has just started: the first read is
    /// the first to reach the store, which a loaded machine can hold past its timeout, and a server
    /// error is tried again as the game tries it again. Any other answer fails the test with what
    /// the service said.
    /// </summary>
    static async Task<TarvelOnline.Board> BoardOnceServed(HttpClient http, string token)
    {
        for (int attempt = 1; ; attempt++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/boards/endless");
            request.Headers.Authorization = new("Bearer", token);
            using var response = await http.SendAsync(request);
            string body = await response.Content.ReadAsStringAsync();
            int status = (int)response.StatusCode;
            if (status == 200 && TarvelOnline.ReadJson<TarvelOnline.Board>(body) is { rows: not null } board)
                return board;
            if (status < 500 || attempt == 5)
                Assert.Fail($"the restarted service answered the board read with {status}: {body}");
            await Task.Delay(TimeSpan.FromSeconds(2));
        }
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// The service as its own process (the assembly built beside the tests) over the folder (on the
    /// PostgreSQL run, the folder's database), once it
    /// answers, with a client for it. A port found free can be taken before the service binds it: a
    /// start that loses it tries another.
    /// </summary>
    internal static async Task<(Process, HttpClient)> StartProcess(string folder, params string[] switches)
    {
        var store = ServiceHost.DatabaseOf(folder) is { } database ? new[] { "--database", database } : ["--data", folder];
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            // a loaded machine can hold a replay or the service's first answers for many seconds
            var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(60) };
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Tarvel.Service.dll"), "--urls", $"http://127.0.0.1:{port}" }.Concat(store).Concat(switches))
                start.ArgumentList.Add(arg);
            var process = Process.Start(start)!;
            var said = new System.Text.StringBuilder();
            void Keep(string? line)
            {
                if (line != null)
                    lock (said)
                        said.AppendLine(line);
            }
            process.OutputDataReceived += (_, e) => Keep(e.Data);
            process.ErrorDataReceived += (_, e) => Keep(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (await Answers(process, http, TimeSpan.FromSeconds(120)))
                return (process, http);
            http.Dispose();
            if (!process.HasExited)
                process.Kill();
            await process.WaitForExitAsync();
            string output;
            lock (said)
                output = said.ToString();
            process.Dispose();
            if (attempt >= 2 || !output.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
                Assert.Fail("the service process did not start: " + output);
        }
    }

    /// <summary>
    /// Whether this process answers within the time. A refused connection or a probe that times out
    /// means not yet; an answer only counts while the process still runs, since once it has ended the
    /// port may be someone else's.
    /// </summary>
    static async Task<bool> Answers(Process process, HttpClient http, TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within && !process.HasExited)
        {
            try
            {
                using var probe = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                using var response = await http.GetAsync("/v1/player", probe.Token);
                if (response.StatusCode == HttpStatusCode.Unauthorized && !process.HasExited)
                    return true;
            }
            catch (HttpRequestException)
            {
            }
            catch (OperationCanceledException)
            {
            }
            await Task.Delay(100);
        }
        return false;
    }
}
