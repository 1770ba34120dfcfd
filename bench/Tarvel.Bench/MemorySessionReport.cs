using System.Diagnostics;
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Shell;

namespace Tarvel.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Tarvel.Bench -- memory-session [minutes]
/// A mixed session of the whole game on the headless host, paced in real time at 60 frames a
/// second: rounds of each mode in turn (a ranked climb, the daily route, the first campaign stage,
/// today's online route, training) played by a simple pilot (paused and resumed on the way), their
/// result, and every page reached from Home, back to Home each time. It prints the resident set and the
/// managed heap (as it is and after a full collection) once a minute; the session must stay within 10 % of its figure at 10 minutes.
/// </summary>
public static class MemorySessionReport
{
    const float FrameSeconds = 1f / 60f;

    public static void Run(string[] args)
    {
        double minutes = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        var platform = HeadlessGame.Platform();
        var app = new TarvelApp();
        var host = new HeadlessHost(platform, app);
        var session = new Session(app, host, platform);
        for (int i = 0; i < 400 && !app.startupFinished; i++) host.Step(0.05f);

        var clock = Stopwatch.StartNew();
        var c = CultureInfo.InvariantCulture;
        int reported = -1;
        long rssAt10 = 0;
        Console.WriteLine("minute  rss MB  heap MB  live MB  rounds  pages");
        while (clock.Elapsed.TotalMinutes < minutes)
        {
            session.Next(clock, minutes);
            int minute = (int)clock.Elapsed.TotalMinutes;
            if (minute == reported) continue;
            reported = minute;
            long rss = Process.GetCurrentProcess().WorkingSet64;
            if (minute == 10) rssAt10 = rss;
            // the heap as it is, and what is still reachable after a full collection
            long heap = GC.GetTotalMemory(false);
            long live = GC.GetTotalMemory(true);
            Console.WriteLine(string.Create(c,
                $"{minute,6}{rss / 1048576.0,8:F1}{heap / 1048576.0,9:F1}{live / 1048576.0,9:F1}{session.Rounds,8}{session.Pages,7}"));
        }
        long last = Process.GetCurrentProcess().WorkingSet64;
        if (rssAt10 > 0)
            Console.WriteLine(string.Create(c, $"end {last / 1048576.0:F1} MB against {rssAt10 / 1048576.0:F1} MB at 10 minutes: {(double)last / rssAt10 - 1.0:P1} (goal within 10 %)"));
        host.Stop();
        TarvelLocale.Reset();
        platform.Dispose();
    }

    sealed class Session(TarvelApp app, HeadlessHost host, Platform platform)
    {
        public int Rounds, Pages;
        int step;
        readonly Random pilot = new(56);

        /// <summary>One stop of the tour, then back to Home.</summary>
        public void Next(Stopwatch clock, double minutes)
        {
            switch (step++ % 12)
            {
                case 0: PlayRound(clock, minutes); break;
                case 1: Visit(() => app.OpenPage(View.Shop)); break;
                case 2: Visit(() => app.OpenPage(View.Album)); break;
                case 3: Visit(() => app.OpenPage(View.PlayerHub)); break;
                case 4: Visit(app.OpenAchievements); break;
                case 5: Visit(app.OpenCampaign); break;
                case 6: Visit(() => app.OpenPage(View.Guide)); break;
                case 7: Visit(() => app.OpenOnlineRanking()); break;
                case 8: Visit(app.OpenCloudBackup); break;
                case 9: Visit(app.OpenAccount); break;
                case 10: Visit(() => app.OpenCampaignCompetition(0)); break;
                default: Visit(app.OpenPersonalScores); break;
            }
            Frames(60);
        }

        void Visit(Action open)
        {
            open();
            Pages++;
            Frames(180);
            for (int i = 0; i < 4 && app.view != View.Home; i++)
            {
                app.Back();
                Frames(10);
            }
            if (app.view != View.Home) app.ReturnToMainMenu();
        }

        void PlayRound(Stopwatch clock, double minutes)
        {
            // the street mode is the ranked climb's: the pilot below climbs in every mode
            string mode = RoundAllocationReport.Modes[1 + Rounds % (RoundAllocationReport.Modes.Length - 1)];
            RoundAllocationReport.Begin(app, platform, mode);
            // training is played once per turn; the climb after it is ranked again
            platform.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1);
            Rounds++;
            var input = platform.Input;
            for (int f = 0; f < 60 * 90 && app.view is View.Playing or View.Paused; f++)
            {
                if (clock.Elapsed.TotalMinutes >= minutes) break;
                if (f == 600) app.Back();          // pause for two seconds
                if (f == 720) app.Back();
                var events = new List<InputEvent>();
                TarvelRun.Runner player = app.run.Player;
                Key steer = player.X < 60f ? Key.Right : player.X > 320f ? Key.Left : player.Vx >= 0f ? Key.Right : Key.Left;
                Key other = steer == Key.Right ? Key.Left : Key.Right;
                if (input.GetKey(other)) events.Add(new InputEvent(InputEventKind.KeyUp, Key: other));
                if (!input.GetKey(steer)) events.Add(new InputEvent(InputEventKind.KeyDown, Key: steer));
                if (pilot.Next(6) == 0) events.Add(new InputEvent(InputEventKind.KeyDown, Key: Key.Space));
                else if (input.GetKey(Key.Space)) events.Add(new InputEvent(InputEventKind.KeyUp, Key: Key.Space));
                Frame(events.ToArray());
            }
            foreach (Key key in new[] { Key.Left, Key.Right, Key.Space })
                if (input.GetKey(key)) Frame(new InputEvent(InputEventKind.KeyUp, Key: key));
            Frames(240);
            if (app.view == View.Playing) app.Back();
            Frames(10);
            app.ReturnToMainMenu();
        }

        void Frames(int count)
        {
            for (int i = 0; i < count; i++) Frame();
        }

        readonly Stopwatch pace = Stopwatch.StartNew();
        long frames;

        // real time: the session costs about what the game's frames cost, and sleeps the rest
        void Frame(params ReadOnlySpan<InputEvent> events)
        {
            host.Step(FrameSeconds, events);
            frames++;
            double due = frames * FrameSeconds * 1000.0 - pace.Elapsed.TotalMilliseconds;
            if (due > 1) Thread.Sleep((int)due);
        }
    }
}
