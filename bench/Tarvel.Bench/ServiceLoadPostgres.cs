using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Npgsql;
using NpgsqlTypes;
using Tarvel.Online;
using Tarvel.Service;
using Tarvel.Service.Tests;

namespace Tarvel.Bench;

/// <summary>
/// The same verified finishes as service-load, on the shared PostgreSQL store: one service
/// process, then two (or more) over one database, each client bound to one instance as behind a
/// load balancer, every board holding [board] players; and beside them, from the same run, the
/// SQLite file under one process with the same board. The PostgreSQL server is a private one of
/// this run (initdb into a temporary folder, 127.0.0.1 only, as the service tests start it).
///
///     dotnet run -c Release --project bench/Tarvel.Bench -- service-load-postgres [clients,...] [finishes] [seconds] [board] [instances,...] [cores]
///
/// With [cores], each service process (the SQLite one and every instance) runs on that many
/// cores of its own, from the top of the cores this run may use, as on machines of its own; the
/// database server and the clients keep the rest. Without it, every process shares every core.
/// </summary>
public static class ServiceLoadPostgres
{
    public static void Run(string[] args)
    {
        int[] clients = args.Length > 1 ? [.. args[1].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture))] : [16, 64];
        int total = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20_000;
        int seconds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 15;
        int board = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 100_000;
        int[] instances = args.Length > 5 ? [.. args[5].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture))] : [1, 2];
        int own = args.Length > 6 ? int.Parse(args[6], CultureInfo.InvariantCulture) : 0;
        var usable = UsableCores();
        if (own > 0 && own * instances.Max() >= usable.Count)
        {
            Console.WriteLine($"{instances.Max()} instances of {own} cores each leave none of the {usable.Count} usable cores to the database");
            return;
        }
        coreSets = own > 0 ? [.. Enumerable.Range(0, instances.Max()).Select(i => string.Join(',', usable.Skip(usable.Count - own * (i + 1)).Take(own)))] : [];
        if (PostgresServer.Unavailable is { } reason)
        {
            Console.WriteLine("no PostgreSQL server: " + reason);
            return;
        }
        var rows = new List<string>();
        foreach (int c in clients)
        {
            var cells = new List<string> { c.ToString(CultureInfo.InvariantCulture) };
            var sqlite = RunAsync(c, total, TimeSpan.FromSeconds(seconds), board, 0).GetAwaiter().GetResult();
            cells.Add(sqlite.Cell);
            foreach (int n in instances)
            {
                var pg = RunAsync(c, total, TimeSpan.FromSeconds(seconds), board, n).GetAwaiter().GetResult();
                cells.Add(pg.Cell + string.Create(CultureInfo.InvariantCulture, $" ({pg.PerSecond / sqlite.PerSecond:P0} of SQLite)"));
            }
            rows.Add("| " + string.Join(" | ", cells) + " |");
        }
        Console.WriteLine();
        Console.WriteLine(own > 0
            ? $"{usable.Count} cores, each service process on {own} of its own, {board.ToString("N0", CultureInfo.InvariantCulture)} players on the board, finishes/s and p99:"
            : $"{usable.Count} cores, {board.ToString("N0", CultureInfo.InvariantCulture)} players on the board, finishes/s and p99:");
        Console.WriteLine("| clients | SQLite, 1 process | " + string.Join(" | ", instances.Select(n => $"PostgreSQL, {n} instance{(n == 1 ? "" : "s")}")) + " |");
        Console.WriteLine("|---|---|" + string.Concat(instances.Select(_ => "---|")));
        foreach (var row in rows)
            Console.WriteLine(row);
    }

    sealed record Figure(double PerSecond, double P99, int Failed)
    {
        public string Cell => string.Create(CultureInfo.InvariantCulture, $"{PerSecond:F0}/s, p99 {P99:F0} ms{(Failed > 0 ? $", {Failed} failed" : "")}");
    }

    /// <summary>One sweep: on the SQLite file (instances 0) or on a new database with that many instances.</summary>
    static async Task<Figure> RunAsync(int clients, int total, TimeSpan limit, int boardPlayers, int instances)
    {
        var template = ServiceLoadReport.Request();
        var mine = TarvelResimulation.Regular(false, "", template.seed, template.rulesVersion, template.loadout!, template.replay!);
        string folder = Path.Combine(Path.GetTempPath(), "tarvel-service-bench-" + Guid.NewGuid().ToString("N"));
        string? database = null;
        string[] store;
        var seeding = Stopwatch.StartNew();
        if (instances == 0)
        {
            // the file gets its tables from a first start, then the board while no service runs
            var (first, firstHttp) = await StartInstance(["--data", folder], clients, 0);
            await ServiceLoadReport.Stop(first, firstHttp);
            ServiceLoadReport.Seed(folder, boardPlayers, mine.Points);
            store = ["--data", folder];
        }
        else
        {
            string name = PostgresServer.Shared.CreateDatabase();
            database = new NpgsqlConnectionStringBuilder(PostgresServer.Shared.ConnectionString(name)) { MaxPoolSize = 100 }.ToString();
            new TarvelPostgresStore(database, development: false).Dispose();
            SeedPostgres(database, boardPlayers, mine.Points);
            store = ["--database", database];
        }
        string what = instances == 0 ? "SQLite, 1 process" : $"PostgreSQL, {instances} instance(s)";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {boardPlayers} players written to the board in {seeding.Elapsed.TotalSeconds:F1} s"));
        var started = await Task.WhenAll(Enumerable.Range(0, Math.Max(1, instances)).Select(i => StartInstance(store, clients, i)));
        try
        {
            // each client registers on, and keeps to, one instance
            var tokens = new string[clients];
            for (int i = 0; i < clients; i++)
            {
                using var reply = await started[i % started.Length].Http.PostAsync("/v1/players",
                    new StringContent(TarvelOnline.WriteJson(new TarvelOnline.PlayerName { name = "Bench " + i }), Encoding.UTF8, "application/json"));
                tokens[i] = TarvelOnline.ReadJson<TarvelOnline.Identity>(await reply.Content.ReadAsStringAsync())!.token!;
            }
            HttpClient HttpOf(int c) => started[c % started.Length].Http;
            // one warm-up finish per client: JIT, connections and caches
            await Task.WhenAll(tokens.Select((t, c) => ServiceLoadReport.Finish(HttpOf(c), ServiceLoadReport.Body(template), t)));

            int begun = 0, failed = 0;
            var latencies = new List<double>[clients];
            var deadline = Stopwatch.StartNew();
            var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                var times = latencies[c] = [];
                while (deadline.Elapsed < limit && Interlocked.Increment(ref begun) <= total)
                {
                    string body = ServiceLoadReport.Body(template);
                    var watch = Stopwatch.StartNew();
                    if (!await ServiceLoadReport.Finish(HttpOf(c), body, tokens[c]))
                        Interlocked.Increment(ref failed);
                    times.Add(watch.Elapsed.TotalMilliseconds);
                }
            })).ToArray();
            await Task.WhenAll(workers);
            double elapsed = deadline.Elapsed.TotalSeconds;
            var all = latencies.SelectMany(l => l).Order().ToArray();
            double P(double q) => all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
            var figure = new Figure(all.Length / elapsed, P(0.99), failed);
            string races = "";
            if (database is not null)
            {
                // a write that lost a race to a concurrent one rolls back and runs again
                using var stats = new NpgsqlConnection(database);
                stats.Open();
                using var command = new NpgsqlCommand("SELECT xact_commit, xact_rollback FROM pg_stat_database WHERE datname = current_database()", stats);
                using var reader = command.ExecuteReader();
                reader.Read();
                races = string.Create(CultureInfo.InvariantCulture, $"; {reader.GetInt64(0)} commits, {reader.GetInt64(1)} rollbacks in the database");
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{what}, {clients} clients: {all.Length} finishes in {elapsed:F1} s, {figure.PerSecond:F0} per second; "
                + $"p50 {P(0.50):F1} ms, p90 {P(0.90):F1} ms, p99 {P(0.99):F1} ms, max {all[^1]:F1} ms; {failed} failed; "
                + $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}{races}"));
            return figure;
        }
        finally
        {
            foreach (var (process, http) in started)
                await ServiceLoadReport.Stop(process, http);
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
            if (database is not null)
                PostgresServer.Shared.DropDatabase(new NpgsqlConnectionStringBuilder(database).Database!);
        }
    }

    /// <summary>
    /// The same players and spread of results as the SQLite board (an endless and a weekly result
    /// each, points around the clients' own so that they rank mid-board), copied in one go.
    /// </summary>
    static void SeedPostgres(string database, int players, int points)
    {
        using var connection = new NpgsqlConnection(database);
        connection.Open();
        string week = TarvelWarsawCalendar.Week(TarvelWarsawCalendar.Date(DateTimeOffset.UtcNow));
        var random = new Random(52);
        using (var copy = connection.BeginBinaryImport("COPY players(id, name, name_key, skin_id, token_hash, created) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
            {
                string id = i.ToString("x32", CultureInfo.InvariantCulture);
                string name = "Seeded " + i.ToString(CultureInfo.InvariantCulture);
                copy.StartRow();
                copy.Write(id, NpgsqlDbType.Text);
                copy.Write(name, NpgsqlDbType.Text);
                copy.Write(name.ToLowerInvariant(), NpgsqlDbType.Text);
                copy.Write("fox", NpgsqlDbType.Text);
                copy.Write("seeded-" + id, NpgsqlDbType.Text);
                copy.Write(0L, NpgsqlDbType.Bigint);
            }
            copy.Complete();
        }
        // written in bulk with the place counts off, then counted once
        using (var off = new NpgsqlCommand("ALTER TABLE scores DISABLE TRIGGER scores_counted", connection))
            off.ExecuteNonQuery();
        using (var copy = connection.BeginBinaryImport("COPY scores(scope, period, player_id, points, floor, combo, updated) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
                foreach (var (scope, period) in new[] { ("endless", "all"), ("weekly", week) })
                {
                    copy.StartRow();
                    copy.Write(scope, NpgsqlDbType.Text);
                    copy.Write(period, NpgsqlDbType.Text);
                    copy.Write(i.ToString("x32", CultureInfo.InvariantCulture), NpgsqlDbType.Text);
                    copy.Write((long)random.Next(2 * points + 1), NpgsqlDbType.Bigint);
                    copy.Write((long)random.Next(400), NpgsqlDbType.Bigint);
                    copy.Write((long)random.Next(80), NpgsqlDbType.Bigint);
                    copy.Write(random.NextInt64(1_700_000_000_000, 1_800_000_000_000), NpgsqlDbType.Bigint);
                }
            copy.Complete();
        }
        using (var count = new NpgsqlCommand("ALTER TABLE scores ENABLE TRIGGER scores_counted; " + TarvelPostgresStore.CountScores, connection))
            count.ExecuteNonQuery();
        using var analyze = new NpgsqlCommand("VACUUM ANALYZE", connection);
        analyze.ExecuteNonQuery();
    }

    /// <summary>The cores this process may run on, in order (all of them where the system does not say).</summary>
    static List<int> UsableCores()
    {
        var line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal)) : null;
        if (line is null)
            return [.. Enumerable.Range(0, Environment.ProcessorCount)];
        var cores = new List<int>();
        foreach (var part in line["Cpus_allowed_list:".Length..].Trim().Split(','))
        {
            var ends = part.Split('-').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            for (int c = ends[0]; c <= ends[^1]; c++)
                cores.Add(c);
        }
        return cores;
    }

    /// <summary>The cores of each service process by its number, when they have cores of their own.</summary>
    static string[] coreSets = [];

    /// <summary>One service process over the store, once it answers, with a client for it.</summary>
    static async Task<(Process Process, HttpClient Http)> StartInstance(string[] store, int clients, int number)
    {
        for (int attempt = 0; ; attempt++)
        {
            var address = new Uri($"http://127.0.0.1:{ServiceLoadReport.FreePort()}");
            var start = new ProcessStartInfo(coreSets.Length > 0 ? "taskset" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            string[] pinned = coreSets.Length > 0 ? ["-c", coreSets[number], "dotnet"] : [];
            foreach (var arg in pinned.Concat([Path.Combine(AppContext.BaseDirectory, "Tarvel.Service.dll"), "--urls", address.ToString()]).Concat(store).Concat(ServiceLoadReport.ServiceSwitches))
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
            for (int i = 0; i < 300 && !service.HasExited; i++)
            {
                try
                {
                    using var reply = await http.GetAsync("/v1/player");
                    if (!service.HasExited)
                        return (service, http);
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(100);
                }
            }
            await ServiceLoadReport.Stop(service, http);
            if (attempt >= 2)
                throw new InvalidOperationException("the service did not start");
        }
    }
}
