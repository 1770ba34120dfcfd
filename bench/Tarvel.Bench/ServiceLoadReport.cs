using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Tarvel.Online;
using Tarvel.Service;
using Tarvel.Testing;

namespace Tarvel.Bench;

/// <summary>
/// Verified finishes under load: many clients on the loopback address each upload ranked climbs
/// of 10 800 ticks (three minutes of play) to the service, started as its own process exactly as
/// ./tools/play starts it, which replays every tape and writes every result. The load is bounded
/// both in count and in time. Each client count is measured twice in one run: on an empty board,
/// then with the board holding [board] more players (written straight into the data file, spread
/// around the tape's own score so that the clients rank in the middle of it), and with that board
/// the time of one GET of the board page. Reports finishes per second and the latency
/// percentiles; the goals are over 2 000 a second with a 99th percentile under 50 ms, the full
/// board within 20 % of the empty one, and the board page under 5 ms.
///
///     dotnet run -c Release --project bench/Tarvel.Bench -- service-load [clients,...] [finishes] [seconds] [board]
///
/// With "hog", four ordinary clients are measured alone and then beside one player sending the
/// heaviest ranked climb there is (30 minutes, every upgrade at its top) on 64 connections at
/// once; the goal is that the four keep at least 80 % of their rate.
///
///     dotnet run -c Release --project bench/Tarvel.Bench -- service-load hog [seconds]
/// </summary>
public static class ServiceLoadReport
{
    public const int Ticks = 10_800;

    public static void Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "hog")
        {
            HogAsync(TimeSpan.FromSeconds(args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 15)).GetAwaiter().GetResult();
            return;
        }
        int[] clients = args.Length > 1 ? [.. args[1].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture))] : [16, 64];
        int total = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20_000;
        int seconds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 15;
        int board = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 100_000;
        var results = new List<string>();
        foreach (int c in clients)
            results.Add(RunAsync(c, total, TimeSpan.FromSeconds(seconds), board).GetAwaiter().GetResult());
        Console.WriteLine();
        Console.WriteLine("| clients | empty board | " + board.ToString("N0", CultureInfo.InvariantCulture) + " players | GET board page |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var row in results)
            Console.WriteLine(row);
    }

    /// <summary>The first 10 800 ticks of the heavy ranked climb, with the loadout it was recorded under.</summary>
    public static TarvelOnline.RegularResultRequest Request()
    {
        var tape = HeavyTapes.Named("ranked").Text[..(Ticks * TarvelReplay.RegularFrameSize)];
        return new TarvelOnline.RegularResultRequest
        {
            runId = "", scope = "endless", routeDate = "", replay = tape, rulesVersion = 18, seed = 7,
            loadout = new TarvelOnline.RankedLoadout { jump = 3, speed = 2, dash = 2, magnet = 1, doubleJump = 1, skinBonus = 10, trampoline = 1, crumble = 1 },
        };
    }

    /// <summary>
    /// One sweep at an empty board, then (the service stopped, the board written into its file,
    /// the service started again over it) one at the full board; the table row of both.
    /// </summary>
    static async Task<string> RunAsync(int clients, int total, TimeSpan limit, int boardPlayers)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tarvel-service-bench-" + Guid.NewGuid().ToString("N"));
        var (service, http) = await StartService(folder, clients);
        try
        {
            var tokens = new string[clients];
            for (int i = 0; i < clients; i++)
            {
                using var reply = await http.PostAsync("/v1/players", Json(new TarvelOnline.PlayerName { name = "Bench " + i }));
                tokens[i] = TarvelOnline.ReadJson<TarvelOnline.Identity>(await reply.Content.ReadAsStringAsync())!.token!;
            }
            var template = Request();
            await WarmUp(http, tokens, template, clients);
            var empty = await Sweep(http, tokens, template, clients, total, limit, service);
            Console.WriteLine($"empty board: {empty.Text}");

            await Stop(service, http);
            var mine = TarvelResimulation.Regular(false, "", template.seed, template.rulesVersion, template.loadout!, template.replay!);
            var seeding = Stopwatch.StartNew();
            Seed(folder, boardPlayers, mine.Points);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{boardPlayers} players written to the board in {seeding.Elapsed.TotalSeconds:F1} s"));
            (service, http) = await StartService(folder, clients);
            await WarmUp(http, tokens, template, clients);
            var full = await Sweep(http, tokens, template, clients, total, limit, service);
            Console.WriteLine($"{boardPlayers} players: {full.Text}");
            var page = await BoardPage(http, tokens[0]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"GET /v1/boards/endless at {boardPlayers} players: p50 {page.P50:F2} ms, p99 {page.P99:F2} ms"));

            // the replay alone, warm, on this process's one thread: the floor under every finish's latency
            double best = double.MaxValue;
            TarvelRoundOutcome outcome = default;
            for (int i = 0; i < 30; i++)
            {
                var watchOne = Stopwatch.StartNew();
                outcome = TarvelResimulation.Regular(false, "", 7, 18, template.loadout!, template.replay!);
                best = Math.Min(best, watchOne.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"one replay alone: {best:F2} ms ({outcome.Ticks} ticks, floor {outcome.Floor}, {outcome.Points} points); load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
            return string.Create(CultureInfo.InvariantCulture,
                $"| {clients} | {empty.PerSecond:F0}/s, p99 {empty.P99:F0} ms | {full.PerSecond:F0}/s, p99 {full.P99:F0} ms ({full.PerSecond / empty.PerSecond:P0}) | p50 {page.P50:F1} ms, p99 {page.P99:F1} ms |");
        }
        finally
        {
            await Stop(service, http);
            Directory.Delete(folder, true);
        }
    }

    static async Task HogAsync(TimeSpan limit)
    {
        const int ordinary = 4, hogConnections = 64;
        string folder = Path.Combine(Path.GetTempPath(), "tarvel-service-bench-" + Guid.NewGuid().ToString("N"));
        var (service, http) = await StartService(folder, ordinary);
        var hogHttp = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = hogConnections }) { BaseAddress = http.BaseAddress, Timeout = TimeSpan.FromMinutes(5) };
        try
        {
            var tokens = new string[ordinary + 1];
            for (int i = 0; i < tokens.Length; i++)
            {
                using var reply = await http.PostAsync("/v1/players", Json(new TarvelOnline.PlayerName { name = "Bench " + i }));
                tokens[i] = TarvelOnline.ReadJson<TarvelOnline.Identity>(await reply.Content.ReadAsStringAsync())!.token!;
            }
            var template = Request();
            var heavy = new TarvelOnline.RegularResultRequest
            {
                runId = "", scope = "endless", routeDate = "", replay = HeavyTapes.Named("ranked-max").Text, rulesVersion = 18, seed = 7,
                loadout = new TarvelOnline.RankedLoadout { jump = 15, speed = 8, dash = 8, magnet = 10, doubleJump = 3, skinBonus = 70, trampoline = 3, crumble = 3 },
            };
            var four = tokens[..ordinary];
            await WarmUp(http, four, template, ordinary);
            var alone = await Sweep(http, four, template, ordinary, int.MaxValue, limit, service);
            Console.WriteLine($"four clients alone: {alone.Text}");
            using var stopHog = new CancellationTokenSource();
            int hogDone = 0;
            var hogWatch = Stopwatch.StartNew();
            var hog = Enumerable.Range(0, hogConnections).Select(_ => Task.Run(async () =>
            {
                while (!stopHog.IsCancellationRequested && hogWatch.Elapsed < limit + limit)
                    if (await Finish(hogHttp, Body(heavy), tokens[ordinary]))
                        Interlocked.Increment(ref hogDone);
            })).ToArray();
            // the hog's connections fill up first
            await Task.Delay(TimeSpan.FromSeconds(2));
            var beside = await Sweep(http, four, template, ordinary, int.MaxValue, limit, service);
            stopHog.Cancel();
            await Task.WhenAll(hog);
            Console.WriteLine($"four clients beside the hog: {beside.Text}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"the hog's 30-minute tapes: {hogDone} finished in {hogWatch.Elapsed.TotalSeconds:F1} s; the four kept {beside.PerSecond / alone.PerSecond:P0} "
                + $"({alone.PerSecond:F0}/s alone, {beside.PerSecond:F0}/s beside it); load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        }
        finally
        {
            hogHttp.Dispose();
            await Stop(service, http);
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The service as its own process over the folder, once it answers, with a client for it.</summary>
    static async Task<(Process, HttpClient)> StartService(string folder, int clients)
    {
        var address = new Uri($"http://127.0.0.1:{FreePort()}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Tarvel.Service.dll"), "--urls", address.ToString(), "--data", folder }.Concat(ServiceSwitches))
            start.ArgumentList.Add(arg);
        var service = Process.Start(start)!;
        service.OutputDataReceived += (_, _) => { };
        service.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine(e.Data); };
        service.BeginOutputReadLine();
        service.BeginErrorReadLine();
        var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, AllowAutoRedirect = false })
        {
            BaseAddress = address,
            Timeout = TimeSpan.FromSeconds(30),
        };
        await WaitForService(http, service);
        return (service, http);
    }

    /// <summary>Switches every benchmark start passes: the per-client limits would measure themselves, not the service.</summary>
    internal static readonly string[] ServiceSwitches = ["--limits", "off"];

    internal static async Task Stop(Process service, HttpClient http)
    {
        http.Dispose();
        try
        {
            if (!service.HasExited)
                service.Kill();
            await service.WaitForExitAsync();
        }
        catch (InvalidOperationException)
        {
            // stopped before
        }
        service.Dispose();
    }

    sealed record SweepResult(double PerSecond, double P99, string Text);

    /// <summary>
    /// Two seconds of the same load, not counted: the service's caches and connections, and this
    /// client's own code, which the runtime compiles at its faster tier only after it ran a while
    /// (measured at once, the first sweep of a run was slower for the client's sake).
    /// </summary>
    static Task WarmUp(HttpClient http, string[] tokens, TarvelOnline.RegularResultRequest template, int clients) =>
        Sweep(http, tokens, template, clients, int.MaxValue, TimeSpan.FromSeconds(2), null);

    /// <summary>
    /// Finishes from every client, one at a time each, until the count or the time is reached;
    /// with the service's process, also the cores it and this load client kept busy meanwhile, so
    /// that a report shows when the client on the same cores is itself the limit.
    /// </summary>
    static async Task<SweepResult> Sweep(HttpClient http, string[] tokens, TarvelOnline.RegularResultRequest template, int clients, int total, TimeSpan limit,
        Process? service)
    {
        int started = 0, failed = 0;
        var latencies = new List<double>[clients];
        var client = Process.GetCurrentProcess();
        var (serviceBefore, clientBefore) = (service?.TotalProcessorTime ?? default, client.TotalProcessorTime);
        var deadline = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>();
            while (deadline.Elapsed < limit && Interlocked.Increment(ref started) <= total)
            {
                // the body is the client's work: it is made before the clock starts
                string body = Body(template);
                var watch = Stopwatch.StartNew();
                if (!await Finish(http, body, tokens[c]))
                    Interlocked.Increment(ref failed);
                mine.Add(watch.Elapsed.TotalMilliseconds);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        double elapsed = deadline.Elapsed.TotalSeconds;
        string cores = "";
        if (service is not null)
        {
            service.Refresh();
            client.Refresh();
            cores = string.Create(CultureInfo.InvariantCulture,
                $"; cores busy: service {(service.TotalProcessorTime - serviceBefore).TotalSeconds / elapsed:F1}, load client {(client.TotalProcessorTime - clientBefore).TotalSeconds / elapsed:F1}");
        }
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double P(double q) => all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
        return new SweepResult(all.Length / elapsed, P(0.99), string.Create(CultureInfo.InvariantCulture,
            $"{all.Length} verified finishes of {Ticks}-tick tapes from {clients} clients in {elapsed:F1} s ({Environment.ProcessorCount} cores): "
            + $"{all.Length / elapsed:F0} per second; latency p50 {P(0.50):F1} ms, p90 {P(0.90):F1} ms, p99 {P(0.99):F1} ms, max {all[^1]:F1} ms; {failed} failed{cores}"));
    }

    /// <summary>
    /// Players with an endless and a weekly result each, written straight into the data file while
    /// the service idles (the file is in WAL mode: it takes a second writer between its own
    /// commits). Points spread evenly over twice the clients' own, so the clients sit mid-board.
    /// </summary>
    internal static void Seed(string folder, int players, int points)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "tarvel-service.db")};Default Timeout=60");
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var player = connection.CreateCommand();
        player.Transaction = transaction;
        player.CommandText = "INSERT INTO players(id, name, name_key, skin_id, token_hash, created) VALUES($id, $name, $key, 'fox', $token, 0)";
        using var score = connection.CreateCommand();
        score.Transaction = transaction;
        score.CommandText = "INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES($scope, $period, $id, $points, $floor, $combo, $updated)";
        string week = TarvelWarsawCalendar.Week(TarvelWarsawCalendar.Date(DateTimeOffset.UtcNow));
        var random = new Random(52);
        for (int i = 0; i < players; i++)
        {
            string id = i.ToString("x32", CultureInfo.InvariantCulture);
            string name = "Seeded " + i.ToString(CultureInfo.InvariantCulture);
            player.Parameters.Clear();
            player.Parameters.AddWithValue("$id", id);
            player.Parameters.AddWithValue("$name", name);
            player.Parameters.AddWithValue("$key", name.ToLowerInvariant());
            player.Parameters.AddWithValue("$token", "seeded-" + id);
            player.ExecuteNonQuery();
            foreach (var (scope, period) in new[] { ("endless", "all"), ("weekly", week) })
            {
                score.Parameters.Clear();
                score.Parameters.AddWithValue("$scope", scope);
                score.Parameters.AddWithValue("$period", period);
                score.Parameters.AddWithValue("$id", id);
                score.Parameters.AddWithValue("$points", random.Next(2 * points + 1));
                score.Parameters.AddWithValue("$floor", random.Next(400));
                score.Parameters.AddWithValue("$combo", random.Next(80));
                score.Parameters.AddWithValue("$updated", random.NextInt64(1_700_000_000_000, 1_800_000_000_000));
                score.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    /// <summary>The board page as the game asks for it, one request at a time (200 times, or 20 when that takes over 10 s).</summary>
    static async Task<(double P50, double P99)> BoardPage(HttpClient http, string token)
    {
        var times = new List<double>();
        var spent = Stopwatch.StartNew();
        for (int i = 0; i < 200 && (i < 20 || spent.Elapsed < TimeSpan.FromSeconds(10)); i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/boards/endless");
            request.Headers.Authorization = new("Bearer", token);
            var watch = Stopwatch.StartNew();
            using var reply = await http.SendAsync(request);
            await reply.Content.ReadAsStringAsync();
            if (i >= 10)
                times.Add(watch.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return (times[times.Count / 2], times[(int)Math.Ceiling(0.99 * times.Count) - 1]);
    }

    internal static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    static async Task WaitForService(HttpClient http, Process service)
    {
        for (int i = 0; i < 300 && !service.HasExited; i++)
        {
            try
            {
                using var reply = await http.GetAsync("/v1/player");
                return;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(100);
            }
        }
        throw new InvalidOperationException("the service did not start");
    }

    static StringContent Json<T>(T record) where T : class => new(TarvelOnline.WriteJson(record), Encoding.UTF8, "application/json");

    /// <summary>The template's body under a run id of its own.</summary>
    internal static string Body(TarvelOnline.RegularResultRequest template) => TarvelOnline.WriteJson(new TarvelOnline.RegularResultRequest
    {
        runId = Guid.NewGuid().ToString("N"), scope = template.scope, routeDate = template.routeDate, replay = template.replay,
        rulesVersion = template.rulesVersion, seed = template.seed, loadout = template.loadout,
    });

    internal static async Task<bool> Finish(HttpClient http, string body, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/regular-runs/finish") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new("Bearer", token);
        using var reply = await http.SendAsync(request);
        await reply.Content.ReadAsStringAsync();
        return reply.StatusCode == HttpStatusCode.OK;
    }
}
