using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tarvel.Testing;

namespace Tarvel.Bench;

// dotnet run -c Release --project bench/Tarvel.Bench -- --filter '*HeavyTapeBench*'
// The service re-simulates every ranked tape, and a strong player's long, high climb is the
// expensive one. Each tape replays on a fresh run object; its construction and reset stay outside
// the measured work, so the allocation column is what the ticks themselves allocate.
// One replay per iteration (each on a fresh run), so the warm-up is long enough for the tick to
// reach its optimised code before anything is measured.
[MemoryDiagnoser, WarmupCount(12), IterationCount(15)]
public class HeavyTapeBench
{
    TarvelRun run = new();
    HeavyTapes.Tape tape = HeavyTapes.All[0];
    string text = "";

    [ParamsSource(nameof(Names))]
    public string Tape { get; set; } = "";

    public static IEnumerable<string> Names() => HeavyTapes.All.Select(t => t.Name);

    [GlobalSetup]
    public void Setup()
    {
        tape = HeavyTapes.Named(Tape);
        text = tape.Text;
    }

    [IterationSetup]
    public void FreshRun()
    {
        run = new TarvelRun();
        tape.Reset(run);
        run.Begin();
    }

    [Benchmark(Description = "re-simulate a heavy tape")]
    public int Replay() => HeavyTapes.Play(run, tape, text);
}

/// <summary>
/// dotnet run -c Release --project bench/Tarvel.Bench -- heavy-tapes [repeats]
/// One table over every heavy tape: whole-tape time, ns and bytes per tick, and the memory the run
/// still holds once it is reset for the next round, against the issue's goals.
/// </summary>
public static class HeavyTapeReport
{
    public static void Run(string[] args)
    {
        int repeats = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 15;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{"tape",-14}{"floor",8}{"ticks",8}{"best ms",9}{"median ms",11}{"ns/tick",9}{"B/tick",8}{"held KB",9}{"fresh KB",10}"));
        double idleMs = 0, heaviestMs = 0, hardNs = 0, worstCampaignNs = 0;
        long worstHeld = 0, fresh = 0;
        double worstBytes = 0;
        foreach (var tape in HeavyTapes.All)
        {
            string text = tape.Text;
            var times = new List<double>();
            long allocated = 0;
            int ticks = 0, floor = 0;
            for (int i = 0; i < repeats + 2; i++)
            {
                (double ms, long bytes, TarvelRun run) = ReplayOnce(tape, text, reducedMotion: false);
                ticks = run.Ticks;
                floor = run.Floor;
                if (floor != tape.Floor) throw new InvalidOperationException($"{tape.Name} reached floor {floor}, not {tape.Floor}");
                if (i < 2) continue; // warm-up: the tiered JIT settles on the first replays
                times.Add(ms);
                allocated = bytes;
            }
            times.Sort();
            (long held, long freshSize) = HeldAfterReset(tape, text);
            fresh = freshSize;
            double best = times[0], median = times[times.Count / 2];
            double ns = best * 1e6 / ticks, perTick = (double)allocated / ticks;
            Console.WriteLine(string.Create(c,
                $"{tape.Name,-14}{floor,8}{ticks,8}{best,9:F1}{median,11:F1}{ns,9:F0}{perTick,8:F1}{held / 1024.0,9:F1}{freshSize / 1024.0,10:F1}"));
            if (tape.Name == "daily-idle") idleMs = best;
            if (tape.TwoLetters) heaviestMs = Math.Max(heaviestMs, best);
            if (tape.Name == "camp100-hard") hardNs = ns;
            else if (!tape.TwoLetters) worstCampaignNs = Math.Max(worstCampaignNs, ns);
            worstHeld = Math.Max(worstHeld, held - freshSize);
            worstBytes = Math.Max(worstBytes, perTick);
        }
        Console.WriteLine();
        foreach (var tape in HeavyTapes.All)
        {
            if (!tape.TwoLetters || tape.Floor == 0) continue;
            double best = double.MaxValue;
            for (int i = 0; i < repeats + 2; i++) best = Math.Min(best, RouteOnly(tape));
            Console.WriteLine(string.Create(c, $"{tape.Name}: generating and culling its {tape.Floor} floors' roofs alone takes {best:F1} ms ({best / idleMs:F2} x the idle tape)"));
        }
        Console.WriteLine(string.Create(c, $"heaviest tape / idle tape: {heaviestMs / idleMs:F2} (goal at most 1.5), heaviest {heaviestMs:F1} ms (goal under 50)"));
        // The service replays with reduced motion and unwatched: it draws nothing, so it keeps no decoration.
        double quietIdle = 0, quietHeaviest = 0;
        foreach (var tape in HeavyTapes.All)
        {
            if (!tape.TwoLetters) continue;
            string text = tape.Text;
            double best = double.MaxValue;
            for (int i = 0; i < repeats + 2; i++)
            {
                double ms = ReplayOnce(tape, text, reducedMotion: true).Ms;
                if (i >= 2) best = Math.Min(best, ms);
            }
            if (tape.Name == "daily-idle") quietIdle = best;
            quietHeaviest = Math.Max(quietHeaviest, best);
        }
        Console.WriteLine(string.Create(c, $"as the service replays them (reduced motion, unwatched): idle {quietIdle:F1} ms, heaviest {quietHeaviest:F1} ms, {quietHeaviest / quietIdle:F2} x idle"));
        Console.WriteLine(string.Create(c, $"most allocated per tick: {worstBytes:F2} B (goal 0)"));
        Console.WriteLine(string.Create(c, $"most held after the next reset beyond a fresh run ({fresh / 1024.0:F0} KB): {worstHeld / 1024.0:F1} KB (goal under 1 MB)"));
        Console.WriteLine(string.Create(c, $"campaign cost per tick / hard mode: {worstCampaignNs / hardNs:F2} (goal at most 1.5)"));
    }

    // One replay on a fresh run: its time and what the ticks allocated (construction and reset not counted).
    static (double Ms, long Bytes, TarvelRun Run) ReplayOnce(HeavyTapes.Tape tape, string text, bool reducedMotion)
    {
        var run = new TarvelRun { ReducedMotion = reducedMotion, Unwatched = reducedMotion };
        tape.Reset(run);
        run.Begin();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        HeavyTapes.Play(run, tape, text);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (ms, GC.GetAllocatedBytesForCurrentThread() - before, run);
    }

    // The share of a tape that is route work whatever the player does: the same roofs made and
    // dropped again, with the camera lifted a screen at a time and no tick.
    static double RouteOnly(HeavyTapes.Tape tape)
    {
        var run = new TarvelRun();
        tape.Reset(run);
        long start = Stopwatch.GetTimestamp();
        while (run.Platforms[^1].Number < tape.Floor)
        {
            run.Camera = 400f - run.Platforms[^1].Y;
            run.ExtendRoute(0);
            run.CullRoofs();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // What one run object keeps reachable: once fresh, and once reset after playing the tape.
    static (long Held, long Fresh) HeldAfterReset(HeavyTapes.Tape tape, string text)
    {
        long baseline = Settled();
        var run = new TarvelRun();
        tape.Reset(run);
        long fresh = Settled() - baseline;
        run.Begin();
        HeavyTapes.Play(run, tape, text);
        tape.Reset(run);
        long held = Settled() - baseline;
        GC.KeepAlive(run);
        return (held, fresh);
    }

    static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
