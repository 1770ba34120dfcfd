using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Shell;

namespace Tarvel.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Tarvel.Bench -- round-alloc [frames] [modes]
/// What whole frames allocate from the first frame of a round on: a fresh app on the headless
/// host, each frame's update, GUI passes and after-frame counted apart with the thread's
/// allocation counter. Modes (comma-separated, all by default): street, a ranked climb whose pilot
/// paces the street with the keys (the round never ends); climb, a pilot that climbs, jumping as
/// it lands and steering for the next roof, round after round until the frames are done; daily,
/// campaign (the first stage), online (today's route as a ticket starts it) and training, each with the
/// climbing pilot. Goal: 0 B in every frame.
/// </summary>
public static class RoundAllocationReport
{
    internal static readonly string[] Modes = ["street", "climb", "daily", "campaign", "online", "training"];

    public static void Run(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10_000;
        var modes = args.Length > 2 ? args[2].Split(',') : Modes;
        foreach (var mode in modes)
        {
            if (!Modes.Contains(mode)) throw new ArgumentException($"no mode {mode}: one of {string.Join(", ", Modes)}");
            Measure(mode, frames);
        }
    }

    /// <summary>Starts the mode's next round, as the shell would from Home.</summary>
    internal static void Begin(TarvelApp app, Platform platform, string mode)
    {
        app.daily = mode == "daily";
        switch (mode)
        {
            case "campaign":
                app.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]);
                break;
            case "online":
                app.BeginOnlineRound(app.todayDate, TarvelOnline.CurrentRulesVersion);
                break;
            case "training":
                platform.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 0);
                app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
                break;
            default:
                if (app.daily) app.routeDate = app.todayDate;
                app.BeginRegularRound(null, app.daily ? app.todayDate : null, TarvelReplay.EndlessRulesVersion);
                break;
        }
    }

    static void Measure(string mode, int frames)
    {
        bool climbing = mode != "street";
        // the game's own resources: the first frames load fonts and pictures, and measure translated texts with them
        var platform = HeadlessGame.Platform(resources: true);
        // the tutorial and the control card before a first round are no round's frames
        platform.Preferences.SetInt(TarvelRoundScreen.ControlIntroPreferenceKey, 1);
        var app = new TarvelApp();
        var driver = new FrameDriver(platform, app, rethrow: true);
        driver.Start();
        var events = new List<InputEvent>(8);
        // what each traced step of the update allocated, summed over the round frames
        var bySteps = new Dictionary<string, long>();
        // the same for the frame being counted, shown with the first frames that allocate
        var frameSteps = new Dictionary<string, long>();
        string step = "before the first step";
        long mark = 0;
        bool counting = false;
        void Note(string next)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (counting && now != mark)
            {
                bySteps.TryGetValue(step, out long sum);
                bySteps[step] = sum + (now - mark);
                frameSteps.TryGetValue(step, out sum);
                frameSteps[step] = sum + (now - mark);
            }
            step = next;
            mark = GC.GetAllocatedBytesForCurrentThread();
        }
        for (int i = 0; i < 400 && !app.startupFinished; i++) Step(platform, driver, events, 0.05f);
        platform.Preferences.SetInt(app.PreplayTutorialKey, 1);
        Step(platform, driver, events, 1f / 60f);

        long update = 0, gui = 0, after = 0, worst = 0, ended = 0;
        int allocating = 0, worstFrame = -1, rounds = 0, floors = 0;
        var first = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            if (!app.run.Running || app.view != View.Playing)
            {
                if (rounds > 0 && !climbing) throw new InvalidOperationException($"the round ended at tick {app.run.Ticks}");
                floors += app.run.Floor;
                if (rounds > 0) app.ReturnToMainMenu();
                Begin(app, platform, mode);
                if (app.view != View.Playing) throw new InvalidOperationException($"no {mode} round started: the view is {app.view}");
                rounds++;
            }
            Pilot(platform.Input, app.run, f, climbing, events);
            int flushes = platform.Preferences.FlushCount;
            app.trace = Note;
            frameSteps.Clear();
            Note("before the first step");
            counting = true;
            var (u, g, a) = CountedStep(platform, driver, events);
            Note("GUI passes");
            counting = false;
            app.trace = null;
            bool saved = platform.Preferences.FlushCount != flushes;
            // the frame that ends the round builds its result: that is no round frame
            if (!app.run.Running || app.view != View.Playing)
            {
                ended += u + g + a;
                continue;
            }
            update += u;
            gui += g;
            after += a;
            long all = u + g + a;
            if (all == 0) continue;
            allocating++;
            if (all > worst) (worst, worstFrame) = (all, f);
            if (first.Count < 40)
                first.Add(string.Create(CultureInfo.InvariantCulture, $"#{f} tick {app.run.Ticks} floor {app.run.Floor}: {u}+{g}+{a} B{(saved ? ", saved" : "")}") +
                    string.Concat(frameSteps.Select(e => string.Create(CultureInfo.InvariantCulture, $"; after {e.Key} {e.Value} B"))));
        }
        floors += app.run.Floor;
        long total = update + gui + after;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode,-9} {frames} frames, {rounds} rounds, {floors} floors: {(double)total / frames:F2} B/frame " +
            $"(update {update} B, GUI {gui} B, after-frame {after} B), {allocating} frames allocate, the most {worst} B (frame {worstFrame}); the frames that end a round {ended} B"));
        foreach (var line in first) Console.WriteLine("    " + line);
        foreach (var (name, bytes) in bySteps.OrderByDescending(e => e.Value))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    after the step {name}: {bytes} B"));
        driver.Destroy();
        TarvelLocale.Reset();
        platform.Dispose();
    }

    /// <summary>Keys for this frame: toward the next roof (or back and forth on the street), with jump presses.</summary>
    static void Pilot(InputState input, TarvelRun run, int frame, bool climbing, List<InputEvent> events)
    {
        TarvelRun.Runner player = run.Player;
        Key steer;
        if (climbing)
        {
            float target = player.X;
            foreach (var roof in run.Platforms)
                if (roof.Y < player.Y && !roof.Crumbled) { target = roof.X + roof.W * 0.5f - 12f; break; }
            steer = target > player.X + 6f ? Key.Right : target < player.X - 6f ? Key.Left : Key.None;
        }
        else
        {
            steer = player.X < 80f ? Key.Right : player.X > 300f ? Key.Left : player.Vx >= 0f ? Key.Right : Key.Left;
        }
        foreach (Key key in new[] { Key.Left, Key.Right })
        {
            if (key == steer && !input.GetKey(key)) events.Add(new InputEvent(InputEventKind.KeyDown, Key: key));
            else if (key != steer && input.GetKey(key)) events.Add(new InputEvent(InputEventKind.KeyUp, Key: key));
        }
        Key jump = climbing ? Key.Space : Key.LeftShift;
        bool press = climbing ? player.Ground is not null && frame % 3 == 0 : frame % 7 == 0;
        if (press) events.Add(new InputEvent(InputEventKind.KeyDown, Key: jump));
        else if (input.GetKey(jump)) events.Add(new InputEvent(InputEventKind.KeyUp, Key: jump));
    }

    // its own frame on the stack, so an allocation trace can tell a round's frames from the set-up's
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (long Update, long Gui, long After) CountedStep(Platform platform, FrameDriver driver, List<InputEvent> events) =>
        Step(platform, driver, events, 1f / 60f);

    // The GUI passes trace no step of their own: what they allocate shows after the update's last step.
    /// <summary>One frame as the headless host makes it, with what each of its three parts allocated.</summary>
    static (long Update, long Gui, long After) Step(Platform platform, FrameDriver driver, List<InputEvent> events, float seconds)
    {
        var clock = platform.Clock;
        clock.UnscaledDeltaTime = seconds;
        clock.RealtimeSinceStartup += seconds;
        clock.FrameCount++;
        var input = platform.Input;
        input.BeginFrame();
        foreach (var e in events) input.Push(e);
        events.Clear();
        long start = GC.GetAllocatedBytesForCurrentThread();
        driver.Frame();
        long framed = GC.GetAllocatedBytesForCurrentThread();
        driver.GuiPasses();
        long passed = GC.GetAllocatedBytesForCurrentThread();
        driver.AfterFrame();
        long end = GC.GetAllocatedBytesForCurrentThread();
        return (framed - start, passed - framed, end - passed);
    }
}
