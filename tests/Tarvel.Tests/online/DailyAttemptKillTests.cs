using System.Diagnostics;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Shell;
using Tarvel.Tests.EndToEnd;
using Probe = Tarvel.GameProbe.Program;

namespace Tarvel.Tests;

/// <summary>
/// The game as its own process over a save folder on disk, killed with SIGKILL right after a
/// reserved daily attempt began, against the service as its own process. The next start of the
/// game over the same folder must know of the attempt the service already counted.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class DailyAttemptKillTests
{
    /// <summary>The game over the folder in this process, as its next start; its stores are closed by Dispose.</summary>
    sealed class NextStart : IDisposable
    {
        public readonly SaveFolder Folder;
        public readonly Platform Platform;
        public readonly TarvelApp App;
        public readonly HeadlessHost Host;

        public NextStart(string path, Uri service)
        {
            Assert.Equal(SaveFolderStatus.Open, SaveFolder.TryOpen(path, out var folder, out var error));
            Folder = folder!;
            var preferences = PreferenceStore.Open(Folder, Log.Headless(), out error);
            Assert.True(preferences != null, error);
            var secrets = ProtectedStore.Open(Folder, Log.Headless(), out error);
            Assert.True(secrets != null, error);
            Platform = new Platform
            {
                Info = PlatformInfo.Desktop("pl"), Preferences = preferences!, Protected = secrets!, Gui = new GuiContext(), Resources = new Resources(null),
            };
            App = new TarvelApp(OnlineTestKit.At(service));
            Host = new HeadlessHost(Platform, App);
            Host.Start();
        }

        public void StepUntil(Func<bool> condition)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the condition never held");
                Thread.Sleep(1);
                Host.Step(1f / 60f);
            }
        }

        public void Dispose()
        {
            Host.Stop();
            Platform.Dispose();
            Folder.Dispose();
            TarvelLocale.Reset();
        }
    }

    /// <summary>Reads the probe's lines until its round began; the run id it plays.</summary>
    static string PlayUntilRoundStart(Process probe, System.Text.StringBuilder errors)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var left = TimeSpan.FromMinutes(2) - clock.Elapsed;
            var reading = probe.StandardOutput.ReadLineAsync();
            Assert.True(left > TimeSpan.Zero && reading.Wait(left), "the round never began: " + errors);
            var line = reading.Result;
            Assert.True(line != null, "the game ended before its round: " + errors);
            if (line.StartsWith("playing ", StringComparison.Ordinal))
                return line["playing ".Length..];
            Assert.False(line.StartsWith("failed", StringComparison.Ordinal) || line.StartsWith("locked", StringComparison.Ordinal), line + " " + errors);
        }
    }

    [Fact]
    public void AReservedDailyAttemptKilledAtItsStartIsReportedOnTheNextStartAndNotPlayedAgain()
    {
        using var service = ServiceProcess.Start();
        var data = Directory.CreateTempSubdirectory("tarvel-daily-kill-");
        try
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tarvel.GameProbe.dll"), "daily", data.FullName, service.Address.ToString() })
                start.ArgumentList.Add(a);
            string runId;
            var errors = new System.Text.StringBuilder();
            using (var probe = new Process { StartInfo = start })
            {
                probe.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
                probe.Start();
                probe.BeginErrorReadLine();
                try
                {
                    runId = PlayUntilRoundStart(probe, errors);
                }
                finally
                {
                    probe.Kill(); // SIGKILL: no shutdown code runs, nothing more is flushed
                    probe.WaitForExit(30_000);
                }
            }
            Assert.Matches("^[0-9a-f]{32}$", runId);

            using var next = new NextStart(data.FullName, service.Address);
            var app = next.App;
            next.StepUntil(() => app.startupFinished && !app.cloudStartBlocked);
            Assert.Equal(Probe.PlayerName, app.profile.PlayerName);
            app.nextRewardsRefresh = double.PositiveInfinity;
            // the queue is read on Home: the attempt the dead round left is reported, and nothing waits to be sent
            next.StepUntil(() => app.rankedQueueOwner == app.profile && !app.onlineBusy);
            Assert.Equal(TarvelApp.DailyAttemptInterrupted, app.dailyAttemptInterrupted);
            Assert.Empty(app.rankedQueue.entries);
            Assert.False(next.Platform.Preferences.HasKey(app.DailyAttemptInPlayKey));
            // the counted attempt cannot be started again under its run id
            Assert.Equal("", app.PendingDailyAttempt("daily", app.todayDate).runId);

            // the daily panel says so beside the service's count of the day's attempts
            app.SwitchMode();
            app.Home.OpenHomeDailyPanel(HomePlayPanel.DailyRoute);
            next.StepUntil(() => app.CurrentDailyEntry != null && !app.onlineBusy);
            Assert.Equal((1, 3), (app.CurrentDailyEntry!.attemptsUsed, app.CurrentDailyEntry.attemptLimit));
            next.Host.Step(1f / 60f);
            var labels = next.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text).ToArray();
            Assert.Contains(TarvelApp.DailyAttemptInterrupted, labels);
            Assert.Contains("Wykorzystane próby: 1/3", labels);

            // a new attempt clears the notice and plays under a new run id
            app.StartDailyRoute();
            Assert.Null(app.dailyAttemptInterrupted);
            next.StepUntil(() => app.view == View.Playing);
            Assert.NotEqual(runId, app.regularRun!.id);
            Assert.True(next.Platform.Preferences.HasKey(app.DailyAttemptInPlayKey));

            // left from the pause menu, the attempt is the player's to give up: nothing is reported later
            app.ReturnToMainMenu();
            Assert.False(next.Platform.Preferences.HasKey(app.DailyAttemptInPlayKey));
            app.rankedQueueOwner = null;
            app.LoadRankedQueue();
            Assert.Null(app.dailyAttemptInterrupted);
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
