using Tarvel.Engine;
using Tarvel.Engine.Storage;

namespace Tarvel.StoreProbe;

// Usage: probe <command> <save folder>
//   lock       hold the folder's lock
//   unflushed  flush one state, then change it without flushing
//   flushes    flush generation after generation of large values, forever
// Prints "ready" (or each flushed generation) on standard output, then waits to be killed.
public static class Program
{
    public const int FlushedInt = 1;
    public const int Keys = 5;
    public const int ValueLength = 200_000;

    public static int Main(string[] args)
    {
        if (args.Length != 2)
            return 2;
        if (SaveFolder.TryOpen(args[1], out var folder, out var error) != SaveFolderStatus.Open)
        {
            Console.WriteLine("locked " + error);
            return 3;
        }
        if (args[0] == "lock")
        {
            Console.WriteLine("ready");
            Thread.Sleep(Timeout.Infinite);
        }

        var store = PreferenceStore.Open(folder!, Log.Console(), out error);
        if (store == null)
        {
            Console.WriteLine("failed " + error);
            return 4;
        }
        switch (args[0])
        {
            case "unflushed":
                store.SetInt("n", FlushedInt);
                store.SetString("big", Value(1));
                store.Save();
                Written(store);
                store.SetInt("n", FlushedInt + 1);
                store.SetString("extra", "never flushed");
                store.DeleteKey("big");
                Console.WriteLine("ready");
                Thread.Sleep(Timeout.Infinite);
                break;
            case "flushes":
                for (int generation = 1; ; generation++)
                {
                    for (int k = 0; k < Keys; k++)
                        store.SetString("key" + k, Value(generation));
                    store.SetInt("generation", generation);
                    store.Save();
                    Written(store);
                    Console.WriteLine(generation);
                }
        }
        return 2;
    }

    /// <summary>The game's store writes on a thread of its own: a flush is acknowledged once it is in the file.</summary>
    static void Written(PreferenceStore store) => ((BackgroundCommits)store.Backend).WaitUntilWritten();

    /// <summary>A large value that names its generation at both ends, so a torn write shows.</summary>
    public static string Value(int generation)
    {
        var mark = generation.ToString("D8");
        return string.Create(ValueLength, mark, (span, m) =>
        {
            for (int i = 0; i < span.Length; i++)
                span[i] = (char)(0xE000 + (i % 0x300));
            m.AsSpan().CopyTo(span);
            m.AsSpan().CopyTo(span[^m.Length..]);
            span[m.Length] = '\uD800'; // a lone surrogate must survive too
        });
    }
}
