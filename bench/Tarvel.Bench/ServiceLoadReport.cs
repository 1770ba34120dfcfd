using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Tarvel.Service;
using Tarvel.Testing;

namespace Tarvel.Bench;

/// <summary>
/// Verified finishes under load: many clients on the loopback address each upload ranked climbs
/// of 10 800 ticks (three minutes of play) to the service, started as its own process exactly as
/// ./tools/play starts it, which replays every tape and writes every result. The load is bounded both in count and in time. Reports finishes per second
/// and the latency percentiles; the goal is over 1 000 a second with a 99th percentile under 50 ms.
///
///     dotnet run -c Release --project bench/Tarvel.Bench -- service-load [clients] [finishes] [seconds]
/// </summary>
public static class ServiceLoadReport
{
    public const int Ticks = 10_800;

    public static void Run(string[] args)
    {
        int clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 16;
        int total = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20_000;
        int seconds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 30;
        RunAsync(clients, total, TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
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

    static async Task RunAsync(int clients, int total, TimeSpan limit)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tarvel-service-bench-" + Guid.NewGuid().ToString("N"));
        int port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Tarvel.Service.dll"), "--urls", address.ToString(), "--data", folder })
            start.ArgumentList.Add(arg);
        using var service = Process.Start(start)!;
        service.OutputDataReceived += (_, _) => { };
        service.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine(e.Data); };
        service.BeginOutputReadLine();
        service.BeginErrorReadLine();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, AllowAutoRedirect = false })
        {
            BaseAddress = address,
            Timeout = TimeSpan.FromSeconds(30),
        };
        try
        {
            await WaitForService(http, service);
            var tokens = new string[clients];
            for (int i = 0; i < clients; i++)
            {
                using var reply = await http.PostAsync("/v1/players", Json(new TarvelOnline.PlayerName { name = "Bench " + i }));
                tokens[i] = TarvelOnline.ReadJson<TarvelOnline.Identity>(await reply.Content.ReadAsStringAsync())!.token!;
            }
            var template = Request();
            // one warm-up finish per client: JIT, connections and the SQLite caches
            await Task.WhenAll(tokens.Select(t => Finish(http, Body(template), t)));

            int started = 0, failed = 0;
            var latencies = new List<double>[clients];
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
            var all = latencies.SelectMany(l => l).Order().ToArray();
            double P(double q) => all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{all.Length} verified finishes of {Ticks}-tick tapes from {clients} clients in {elapsed:F1} s ({Environment.ProcessorCount} cores): "
                + $"{all.Length / elapsed:F0} per second; latency p50 {P(0.50):F1} ms, p90 {P(0.90):F1} ms, p99 {P(0.99):F1} ms, max {all[^1]:F1} ms; {failed} failed"));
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
        }
        finally
        {
            if (!service.HasExited)
                service.Kill();
            await service.WaitForExitAsync();
            Directory.Delete(folder, true);
        }
    }

    static int FreePort()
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
    static string Body(TarvelOnline.RegularResultRequest template) => TarvelOnline.WriteJson(new TarvelOnline.RegularResultRequest
    {
        runId = Guid.NewGuid().ToString("N"), scope = template.scope, routeDate = template.routeDate, replay = template.replay,
        rulesVersion = template.rulesVersion, seed = template.seed, loadout = template.loadout,
    });

    static async Task<bool> Finish(HttpClient http, string body, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/regular-runs/finish") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new("Bearer", token);
        using var reply = await http.SendAsync(request);
        await reply.Content.ReadAsStringAsync();
        return reply.StatusCode == HttpStatusCode.OK;
    }
}
