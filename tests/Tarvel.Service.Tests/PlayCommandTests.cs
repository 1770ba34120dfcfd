using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tarvel.Service.Tests;

/// <summary>The play command plays against our own service only.</summary>
public sealed class PlayCommandTests
{
    static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "tools", "play")) && File.Exists(Path.Combine(folder.FullName, "Tarvel.slnx")))
                return folder.FullName;
        throw new DirectoryNotFoundException("the repository around the tests");
    }

    [Fact]
    public async Task APortAlreadyTakenIsOneLineAndAFailedExitWithNoGameStarted()
    {
        using var stranger = new TcpListener(IPAddress.Loopback, 0);
        stranger.Start();
        int port = ((IPEndPoint)stranger.LocalEndpoint).Port;
        string home = Directory.CreateTempSubdirectory("tarvel-play-").FullName;
        try
        {
            // two starts at once (a double click): the second waits for the first one's build
            // instead of building into the same folder beside it, and both say the same one line
            var plays = await Task.WhenAll(Play(port, home), Play(port, home));
            foreach (var (exitCode, output, errors) in plays)
            {
                Assert.NotEqual(0, exitCode);
                var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                Assert.True(lines.Length == 1 && lines[0].Contains("address already in use") && lines[0].Contains($"127.0.0.1:{port}"),
                    errors + output);
            }
            // the game keeps its saves here once it starts: it never did
            Assert.False(Directory.Exists(Path.Combine(home, "tarvel")));
            // and the stranger's port is still the stranger's
            Assert.True(stranger.Server.IsBound);
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    static async Task<(int ExitCode, string Output, string Errors)> Play(int port, string home)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = home };
        start.ArgumentList.Add(Path.Combine(RepositoryRoot(), "tools", "play"));
        // the test run's own build settings must not reach the build the command may run
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(key);
        start.Environment["TARVEL_PLAY_PORT"] = port.ToString();
        start.Environment["XDG_DATA_HOME"] = home;
        using var play = Process.Start(start)!;
        var output = play.StandardOutput.ReadToEndAsync();
        var errors = play.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        await play.WaitForExitAsync(limit.Token);
        return (play.ExitCode, await output, await errors);
    }
}
