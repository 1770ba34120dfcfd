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

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tarvel-bench-").FullName;
        var backend = SqlitePreferenceBackend.Open(Path.Combine(folder, PreferenceStore.FileName), Log.Console(), out var error)
            ?? throw new InvalidOperationException(error);
        store = new PreferenceStore(backend);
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
