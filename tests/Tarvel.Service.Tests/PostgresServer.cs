using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Tarvel.Service.Tests;

/// <summary>
/// One real PostgreSQL server for the whole test run, started on first use from the Debian
/// package's programs into a temporary folder, on a free port of 127.0.0.1 only, and stopped and
/// removed when the test process ends (or, should it crash, by a watcher that outlives it). Each
/// service host gets a database of its own. Where the server cannot be had, <see cref="Unavailable"/>
/// says why and the tests on it are skipped with that reason.
/// </summary>
public sealed class PostgresServer
{
    public const string User = "tarvel";

    static readonly Lazy<(PostgresServer? Server, string? Reason)> shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The running server; only call when <see cref="Unavailable"/> is null.</summary>
    public static PostgresServer Shared => shared.Value.Server ?? throw new InvalidOperationException(shared.Value.Reason);

    /// <summary>Why there is no server to test on, or null when there is one.</summary>
    public static string? Unavailable => shared.Value.Reason;

    public readonly int Port;
    readonly string folder;
    readonly string binaries;
    readonly string? runAs;

    PostgresServer(int port, string folder, string binaries, string? runAs)
    {
        Port = port;
        this.folder = folder;
        this.binaries = binaries;
        this.runAs = runAs;
    }

    /// <summary>The connection string of a database on this server.</summary>
    public string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = Port,
        Database = database,
        Username = User,
        // several hosts run at once in the test process; each keeps its pool small
        MaxPoolSize = 20,
    }.ToString();

    /// <summary>A new empty database; its name.</summary>
    public string CreateDatabase()
    {
        string name = "t" + Guid.NewGuid().ToString("N");
        using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        connection.Open();
        using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        command.ExecuteNonQuery();
        return name;
    }

    /// <summary>Drops a database made by <see cref="CreateDatabase"/>, closing what still holds it.</summary>
    public void DropDatabase(string name)
    {
        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        connection.Open();
        using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        command.ExecuteNonQuery();
    }

    static (PostgresServer?, string?) Start()
    {
        string? binaries = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql")
                .Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")))
                .OrderByDescending(d => int.TryParse(Path.GetFileName(Path.GetDirectoryName(d)), out int v) ? v : 0)
                .FirstOrDefault()
            : null;
        if (binaries is null)
            return (null, "the PostgreSQL server programs are not installed (the Debian package postgresql; ./tools/test installs it)");
        // the server refuses to run as root; it then runs as an unprivileged user
        string? runAs = Environment.UserName == "root" ? "nobody" : null;
        // the unprivileged user must reach the folder: /tmp, whatever TMPDIR says for root
        // TARVEL_PG_LABEL names a run's server folder, so that a measurement can find its own server's processes
        string label = Environment.GetEnvironmentVariable("TARVEL_PG_LABEL") is { Length: > 0 } l && l.All(char.IsAsciiLetterOrDigit) ? l + "-" : "";
        string folder = Path.Combine(runAs is null ? Path.GetTempPath() : "/tmp", "tarvel-pg-" + label + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            if (runAs is not null)
            {
                Run("chown", $"{runAs} {folder}", null);
            }
            string data = Path.Combine(folder, "data");
            Run(Path.Combine(binaries, "initdb"), $"-D {data} -U {User} -A trust -E UTF8 --locale=C --no-sync", runAs);
            for (int attempt = 0; ; attempt++)
            {
                int port = FreePort();
                // a test server: durability of the database itself is not under test, its speed is welcome
                string settings = $"-c listen_addresses=127.0.0.1 -p {port} -k {folder} -c max_connections=400 "
                    + "-c fsync=off -c synchronous_commit=off -c full_page_writes=off -c shared_buffers=128MB";
                try
                {
                    Run(Path.Combine(binaries, "pg_ctl"), $"-D {data} -l {Path.Combine(folder, "server.log")} -w -t 60 -o \"{settings}\" start", runAs);
                }
                catch (InvalidOperationException) when (attempt < 3)
                {
                    continue; // the port was taken between the probe and the start
                }
                var server = new PostgresServer(port, folder, binaries, runAs);
                server.WatchOverThisProcess();
                AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Stop();
                return (server, null);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return (null, "the PostgreSQL server could not be started: " + e.Message);
        }
    }

    bool stopped;

    void Stop()
    {
        if (stopped)
            return;
        stopped = true;
        try
        {
            Run(Path.Combine(binaries, "pg_ctl"), $"-D {Path.Combine(folder, "data")} -m immediate -w stop", runAs);
        }
        catch (InvalidOperationException)
        {
        }
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A shell that stops the server and removes its folder once this process is gone, however it ended.</summary>
    void WatchOverThisProcess()
    {
        string stop = (runAs is null ? "" : $"runuser -u {runAs} -- ") + $"{Path.Combine(binaries, "pg_ctl")} -D {Path.Combine(folder, "data")} -m immediate -w stop";
        string script = $"while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 2; done; {stop} >/dev/null 2>&1; rm -rf {folder}";
        var start = new ProcessStartInfo("setsid", ["sh", "-c", script])
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        Process.Start(start)?.Dispose();
    }

    static void Run(string program, string arguments, string? runAs)
    {
        var start = runAs is null
            ? new ProcessStartInfo(program, arguments)
            : new ProcessStartInfo("runuser", $"-u {runAs} -- {program} {arguments}");
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(true);
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not finish in two minutes");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {errors.Result.Trim()} {output.Result.Trim()}".Trim());
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
