using System.Runtime.InteropServices;
using Tarvel.Engine;
using Tarvel.Engine.Input;

namespace Tarvel.Bench;

/// <summary>
/// dotnet run -c Release --project bench/Tarvel.Bench -- round-frames [seconds]
/// The first round of a fresh process, whole frames on the headless host (the frame, the GUI
/// passes, after the frame), each frame's CPU time on the main thread. It shows what the first
/// use of each code path costs mid-round: run it as built (the JIT compiles on first use) and
/// published ReadyToRun (-p:PublishReadyToRun=true -r linux-x64) to compare.
/// </summary>
public static unsafe class RoundFramesReport
{
    const double StallMilliseconds = 4.0;

    public static void Run(string[] args)
    {
        int seconds = args.Length > 1 && int.TryParse(args[1], out var s) && s > 1 ? s : 60;
        var platform = HeadlessGame.Platform();
        var app = new TarvelApp();
        var host = new HeadlessHost(platform, app);
        RoundFrameBench.StartRankedRound(host, app);

        int frames = seconds * 60;
        var cpu = new double[frames];
        var input = platform.Input;
        Span<InputEvent> events = stackalloc InputEvent[2];
        for (int f = 0; f < frames && app.run.Running; f++)
        {
            int n = 0;
            TarvelRun.Runner player = app.run.Player;
            // back and forth on the street, short of the walls, with a jump every few frames
            Key steer = player.X < 80f ? Key.Right : player.X > 300f ? Key.Left : player.Vx >= 0f ? Key.Right : Key.Left;
            Key other = steer == Key.Right ? Key.Left : Key.Right;
            if (input.GetKey(other)) events[n++] = new InputEvent(InputEventKind.KeyUp, Key: other);
            if (!input.GetKey(steer)) events[n++] = new InputEvent(InputEventKind.KeyDown, Key: steer);
            double before = ThreadCpuMilliseconds();
            host.Step(1f / 60f, events[..n]);
            cpu[f] = ThreadCpuMilliseconds() - before;
            if (f % 7 == 0) input.Push(new InputEvent(InputEventKind.KeyDown, Key: Key.LeftShift));
        }
        var firstSecond = cpu.AsSpan(0, 60);
        var rest = cpu.AsSpan(60).ToArray();
        Array.Sort(rest);
        double max = rest[^1], p99 = rest[(int)(rest.Length * 0.99)], median = rest[rest.Length / 2];
        int stalls = rest.Count(c => c > StallMilliseconds);
        Console.WriteLine($"round-frames: {frames} frames of a fresh process's first round (main thread CPU per frame)");
        Console.WriteLine($"  first second: {Sum(firstSecond):F1} ms in all, slowest {Max(firstSecond):F2} ms");
        Console.WriteLine($"  after it: median {median:F3} ms, p99 {p99:F3} ms, max {max:F2} ms, {stalls} frames over {StallMilliseconds} ms");
        var slowest = cpu.Select((c, i) => (c, i)).Skip(60).OrderByDescending(x => x.c).Take(5);
        Console.WriteLine("  slowest after the first second: " + string.Join(", ", slowest.Select(x => $"frame {x.i} {x.c:F2} ms")));
    }

    static double Sum(ReadOnlySpan<double> s) { double t = 0; foreach (var v in s) t += v; return t; }
    static double Max(ReadOnlySpan<double> s) { double m = 0; foreach (var v in s) m = Math.Max(m, v); return m; }

    static double ThreadCpuMilliseconds()
    {
        TimeSpec t;
        clock_gettime(3, &t); // CLOCK_THREAD_CPUTIME_ID
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc")] static extern int clock_gettime(int clock, TimeSpec* time);
}
