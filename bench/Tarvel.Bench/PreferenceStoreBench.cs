using BenchmarkDotNet.Attributes;
using Tarvel.Engine;
using Tarvel.Engine.Storage;

namespace Tarvel.Bench;

/// <summary>The flushes the game makes on the desktop store: a whole record rewritten, and a burst of small writes.</summary>
[MemoryDiagnoser]
public class PreferenceStoreBench
{
    string folder = "";
    PreferenceStore store = null!;
    string recordA = "", recordB = "";
    int round;

    /// <summary>False: the commit inside the flush; true: handed to the writer thread, as the game's store does.</summary>
    [Params(false, true)]
    public bool WriterThread;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tarvel-bench-").FullName;
        var backend = SqlitePreferenceBackend.Open(Path.Combine(folder, PreferenceStore.FileName), Log.Console(), out var error)
            ?? throw new InvalidOperationException(error);
        store = new PreferenceStore(WriterThread ? new BackgroundCommits(backend) : backend);
        // 108 KB of record text, two versions so each flush really changes the value
        recordA = new string('\uE041', 54 * 1024);
        recordB = new string('\uE042', 54 * 1024);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void SetLargeStringAndFlush()
    {
        store.SetString("kestovarn-leaderboard-v1", (round++ & 1) == 0 ? recordA : recordB);
        store.Save();
    }

    [Benchmark]
    public void ThousandIntsThenFlush()
    {
        int value = ++round;
        for (int i = 0; i < 1000; i++)
            store.SetInt(IntKeys[i], value);
        store.Save();
    }

    static readonly string[] IntKeys = Enumerable.Range(0, 1000).Select(i => "tarvel.campaign.attempt.18.zimble." + i).ToArray();
}

/// <summary>
/// dotnet run -c Release --project bench/Tarvel.Bench -- flush-latency [flushes]
/// A flush can come in the middle of a round (a gold coin), so the slowest one matters, not the
/// mean: each flush of one small write and of a burst of 1 000 is timed on its own.
/// </summary>
public static class FlushLatencyReport
{
    public static void Run(string[] args)
    {
        int flushes = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10_000;
        // side by side: the commit inside the flush (as the store used to), and the game's store handing it to its writer
        foreach (var background in new[] { false, true })
        {
            var form = background ? "writer thread" : "inline commit";
            Measure($"{form}: one small write", flushes, background, (store, round) => store.SetInt("tarvel.coins", round));
            Measure($"{form}: 1 000 small writes", flushes / 10, background, (store, round) =>
            {
                for (int i = 0; i < 1000; i++) store.SetInt(Keys[i], round);
            });
        }
    }

    static readonly string[] Keys = Enumerable.Range(0, 1000).Select(i => "tarvel.campaign.attempt.18.zimble." + i).ToArray();

    static void Measure(string name, int flushes, bool background, Action<PreferenceStore, int> write)
    {
        string folder = Directory.CreateTempSubdirectory("tarvel-flush-").FullName;
        try
        {
            var backend = SqlitePreferenceBackend.Open(Path.Combine(folder, PreferenceStore.FileName), Log.Console(), out var error)
                ?? throw new InvalidOperationException(error);
            var times = new double[flushes];
            using (var store = new PreferenceStore(background ? new BackgroundCommits(backend) : backend))
            {
                for (int i = 0; i < flushes; i++)
                {
                    write(store, i + 1);
                    long start = System.Diagnostics.Stopwatch.GetTimestamp();
                    store.Save();
                    times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }
            // the first flush also compiles the flush's code; the goal is every flush under 1 ms
            double first = times[0];
            double laterMax = times.Skip(1).Max();
            Array.Sort(times);
            int over = times.Count(t => t > 5.0), overOne = times.Count(t => t >= 1.0);
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{name,-34} {flushes,6} flushes: median {times[flushes / 2]:F3} ms, p99 {times[flushes * 99 / 100]:F3} ms, max {times[^1]:F3} ms (first {first:F3}, after it {laterMax:F3}), over 5 ms: {over}, 1 ms or more: {overOne}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
