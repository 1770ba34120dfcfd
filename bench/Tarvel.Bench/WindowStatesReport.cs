using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tarvel.Engine;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Bench;

/// <summary>
/// DISPLAY=:N dotnet run -c Release --project bench/Tarvel.Bench -- window-states [seconds per state] [state,...] [picture folder]
/// The game in its real window at the 60 fps cap, through the language picker, Home, a ranked
/// round played by the street pilot, its pause and its result, then the first campaign stage
/// played by the same pilot, each held for the given time
/// (20 s by default) after two settling seconds; a list of states measures only those (the others
/// are passed through without waiting), and a folder gets a picture of each measured state as it began. Per state it prints the process's CPU (all its
/// threads, the GL driver's included, from /proc/self/stat) as a share of one core, the main
/// thread's share and its CPU per frame, and how many frames were drawn and shown. Stores are in
/// memory and the network is down, so only the frame is measured.
/// </summary>
public static unsafe class WindowStatesReport
{
    const int SettleFrames = 120;
    static readonly string[] States = ["picker", "Home", "round", "pause", "result", "campaign"];

    public static void Run(string[] args)
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        var preferences = new Tarvel.Engine.Storage.PreferenceStore();
        preferences.SetString(TarvelProfile.PlayerKey, "Zimble");
        preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1);
        var gui = Tarvel.Engine.Gui.GuiContext.CreateWindowed();
        var platform = new Platform
        {
            Info = PlatformInfo.Desktop("pl"),
            Preferences = preferences,
            Gui = gui,
            Clipboard = gui.Clipboard,
            OpensDevices = true,
            Resources = Resources.ForExecutable(),
            Network = Network.Headless(false),
        };
        var host = new Host(platform);
        var app = new TarvelApp();
        var measured = args.Length > 2 && args[2] != "all" ? args[2].Split(',') : States;
        var driver = new Driver(app, host, seconds, measured, args.Length > 3 ? args[3] : null);
        host.Run(driver);
        TarvelLocale.Reset();
        Console.WriteLine("state     process %  main %  main ms/frame  frames  shown");
        foreach (var line in driver.Lines) Console.WriteLine(line);
    }

    sealed class Driver(TarvelApp app, Host host, double seconds, string[] measured, string? pictures) : IHostApp
    {
        public readonly List<string> Lines = [];
        Platform platform = null!;
        int state = -1, frame;
        double startWall, startProcess, startMain;
        long startShown;

        public void Create(Platform p) { platform = p; app.Create(p); }
        public void BeforeFirstFrame() => app.BeforeFirstFrame();
        public void GuiEvent() => app.GuiEvent();
        public void AfterFrame() => app.AfterFrame();
        public void Paused(bool paused) => app.Paused(paused);
        public void Focus(bool focused) => app.Focus(focused);
        public void Destroy() => app.Destroy();

        public void Frame()
        {
            frame++;
            if (state < 0 && app.startupFinished) Enter(0);
            else if (state >= 0 && frame == SettleFrames) Begin();
            else if (state >= 0 && !measured.Contains(States[state]) && frame == 2)
            {
                if (state + 1 == States.Length) host.RequestClose();
                else Enter(state + 1);
            }
            else if (state >= 0 && frame > SettleFrames && platform.Clock.RealtimeSinceStartup - startWall >= seconds)
            {
                End();
                if (state + 1 == States.Length) host.RequestClose();
                else Enter(state + 1);
            }
            if (state >= 0 && States[state] is "round" or "campaign" && app.view == View.Playing)
                RoundFrameBench.PaceTheStreet(platform.Input, app.run.Player, frame);
            app.Frame();
        }

        void Enter(int next)
        {
            state = next;
            frame = 0;
            switch (States[next])
            {
                case "Home":
                    TarvelLocale.Select(0);
                    app.LanguagePicker.languageSelectionRequired = false;
                    app.LanguagePicker.languagePickerOpen = false;
                    break;
                case "round":
                    app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
                    break;
                case "pause":
                    app.SetPaused(true);
                    break;
                case "result":
                    app.SetPaused(false);
                    app.FinishRound();
                    break;
                case "campaign":
                    app.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]);
                    break;
            }
        }

        void Begin()
        {
            if (pictures != null) host.RequestScreenshot(Path.Combine(pictures, $"window-{States[state]}.png"));
            startWall = platform.Clock.RealtimeSinceStartup;
            startProcess = ProcessCpuSeconds();
            startMain = ThreadCpuSeconds();
            startShown = host.PresentedFrames;
        }

        void End()
        {
            double wall = platform.Clock.RealtimeSinceStartup - startWall;
            double process = ProcessCpuSeconds() - startProcess, main = ThreadCpuSeconds() - startMain;
            int frames = frame - SettleFrames;
            long shown = host.PresentedFrames - startShown;
            Lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{States[state],-8}{process / wall * 100,10:F1}{main / wall * 100,8:F1}{main / frames * 1e3,15:F3}{frames,8}{shown,7}"));
        }
    }

    /// <summary>User and system time of every thread of this process, from /proc/self/stat.</summary>
    static double ProcessCpuSeconds()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // fields 14 and 15 of the file (utime, stime), counted here from field 3 (state)
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / (double)sysconf(ClockTicks);
    }

    static double ThreadCpuSeconds()
    {
        TimeSpec t;
        clock_gettime(3, &t); // CLOCK_THREAD_CPUTIME_ID
        return t.Seconds + t.Nanoseconds / 1e9;
    }

    const int ClockTicks = 2; // _SC_CLK_TCK

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc")] static extern int clock_gettime(int clock, TimeSpec* time);
    [DllImport("libc")] static extern long sysconf(int name);
}
