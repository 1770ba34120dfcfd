using Tarvel.Engine.Storage;

namespace Tarvel.Engine.Tests;

public class BackgroundCommitsTests
{
    /// <summary>A durable form whose commits wait at a gate and can be told to refuse.</summary>
    sealed class SlowBackend : IPreferenceBackend
    {
        public readonly MemoryPreferenceBackend Committed = new();
        public readonly ManualResetEventSlim Gate = new(false);
        public readonly List<Dictionary<string, PreferenceValue?>> Commits = [];
        public volatile bool Refuse;
        public int CommitThread;

        public IEnumerable<KeyValuePair<string, PreferenceValue>> Load() => Committed.Load();

        public void Commit(IReadOnlyDictionary<string, PreferenceValue?> changes)
        {
            Gate.Wait();
            CommitThread = Environment.CurrentManagedThreadId;
            if (Refuse)
                throw new IOException("disk full");
            lock (Commits) Commits.Add(new Dictionary<string, PreferenceValue?>(changes));
            Committed.Commit(changes);
        }
    }

    [Fact]
    public void AFlushThatMustSurviveAKillReturnsOnlyOnceItIsInTheFile()
    {
        var slow = new SlowBackend();
        using var background = new BackgroundCommits(slow);
        var store = new PreferenceStore(background);
        store.SetString("daily.in-play", "draft");

        var flush = Task.Run(store.SaveAndWait);
        Assert.False(flush.Wait(200));
        Assert.Equal(0, background.Written);

        slow.Gate.Set();
        Assert.True(flush.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(flush.Result);
        Assert.Equal(1, background.Written);
        Assert.Contains(slow.Committed.Load(), e => e.Key == "daily.in-play");
    }

    [Fact]
    public void FlushesWhileTheWriterIsHeldUpMakeNothingOnTheFramesThread()
    {
        var slow = new SlowBackend();
        using var background = new BackgroundCommits(slow);
        var store = new PreferenceStore(background);
        // one flush that is written, so that the keys and the store's own first use are behind us
        slow.Gate.Set();
        for (int key = 0; key < 4; key++)
            store.SetInt(KeyNames[key], 0);
        store.Save();
        background.WaitUntilWritten();
        slow.Gate.Reset();

        long allocated;
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int flush = 1; flush < BackgroundCommits.SpareBatches; flush++)
            {
                for (int key = 0; key < 4; key++)
                    store.SetInt(KeyNames[key], flush);
                store.Save();
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            slow.Gate.Set();
        }
        Assert.Equal(0, allocated);
        background.WaitUntilWritten();
        Assert.Equal(PreferenceValue.Of(BackgroundCommits.SpareBatches - 1), slow.Committed.Load().Single(e => e.Key == "progress.3").Value);
    }

    static readonly string[] KeyNames = ["progress.0", "progress.1", "progress.2", "progress.3"];

    [Fact]
    public void AFlushHandsItsChangesOverWithoutWaitingAndTheyAreWrittenInOrder()
    {
        var slow = new SlowBackend();
        var background = new BackgroundCommits(slow);
        var store = new PreferenceStore(background);

        store.SetInt("coins", 1);
        store.SetString("board", "a");
        store.Save();
        // the writer is held at the gate: the flush returned all the same
        store.SetInt("coins", 2);
        store.DeleteKey("board");
        store.Save();
        Assert.Equal(2, store.FlushCount);
        Assert.Equal(0, background.Written);
        Assert.Equal(2, store.GetInt("coins"));

        slow.Gate.Set();
        background.WaitUntilWritten();
        Assert.Equal(2, background.Written);
        Assert.NotEqual(Environment.CurrentManagedThreadId, slow.CommitThread);
        var committed = slow.Committed.Load().ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal(PreferenceValue.Of(2), committed["coins"]);
        Assert.False(committed.ContainsKey("board"));
        // every commit is some whole flushed state: never the second flush's half over the first
        foreach (var commit in slow.Commits)
            Assert.True(commit.ContainsKey("coins") && commit.ContainsKey("board"));

        // what was handed over before closing is in the file after it
        store.SetInt("coins", 3);
        store.Save();
        store.Dispose();
        Assert.Equal(PreferenceValue.Of(3), slow.Committed.Load().Single(e => e.Key == "coins").Value);
    }

    [Fact]
    public void AHandedOverBatchTakesNoLaterWriteAndNoWrittenBatchComesBack()
    {
        var slow = new SlowBackend();
        using var background = new BackgroundCommits(slow);
        var store = new PreferenceStore(background);
        Dictionary<string, PreferenceValue> Committed() => slow.Committed.Load().ToDictionary(e => e.Key, e => e.Value);

        store.SetInt("coins", 1);
        store.Save();
        // written while the writer still holds the first batch: they wait for the next flush
        store.SetInt("coins", 2);
        store.SetString("board", "a");
        Assert.Equal(2, store.PendingCount);
        slow.Gate.Set();
        background.WaitUntilWritten();
        Assert.Equal(PreferenceValue.Of(1), Committed()["coins"]);
        Assert.False(Committed().ContainsKey("board"));

        // the dictionaries the writer is done with come back empty: an old value never goes out again
        for (int round = 3; round <= 6; round++)
        {
            store.Save();
            Assert.Equal(0, store.PendingCount);
            background.WaitUntilWritten();
            store.SetInt("coins", round);
        }
        store.SetString("board", "b");
        store.Save();
        background.WaitUntilWritten();
        Assert.Equal(PreferenceValue.Of(6), Committed()["coins"]);
        Assert.Equal(PreferenceValue.Of("b"), Committed()["board"]);
        Assert.Equal(store.FlushCount, background.Written);
    }

    [Fact]
    public void ARefusedBatchIsReportedByTheNextFlushAndGoesOutAgainWithIt()
    {
        var slow = new SlowBackend { Refuse = true };
        slow.Gate.Set();
        var background = new BackgroundCommits(slow);
        var store = new PreferenceStore(background);

        store.SetInt("a", 1);
        store.Save();
        background.WaitUntilWritten();
        Assert.Equal(0, background.Written);

        // the refusal comes back with the next hand-over, whose changes stay pending as well
        store.SetInt("b", 2);
        store.Save();
        Assert.True(store.LastSaveFailed);
        Assert.Equal(1, store.PendingCount);
        background.WaitUntilWritten();

        // the disk has room again: the retry (of both batches) is in, and the flush after it reports none
        slow.Refuse = false;
        store.Save();
        background.WaitUntilWritten();
        Assert.Equal(3, background.Written);
        store.Save();
        Assert.False(store.LastSaveFailed);
        Assert.Equal(0, store.PendingCount);
        background.WaitUntilWritten();
        var committed = slow.Committed.Load().ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal(PreferenceValue.Of(1), committed["a"]);
        Assert.Equal(PreferenceValue.Of(2), committed["b"]);

        // refused at the close too: the writer still ends and the close returns
        slow.Refuse = true;
        store.SetInt("c", 3);
        store.Save();
        store.Dispose();
        Assert.DoesNotContain(slow.Committed.Load(), e => e.Key == "c");
    }

    [Fact]
    public void Utf8TextsReachTheFileAsWrittenWhileTheWriterIsHeldUpAndMakeNothingOnTheFramesThreadOnceWarm()
    {
        var slow = new SlowBackend();
        using var background = new BackgroundCommits(slow);
        var store = new PreferenceStore(background);
        string Text(int i) => $"{{\"wallet\":{i},\"name\":\"Żaneta\",\"pad\":\"{new string('x', 2000)}\"}}";
        var texts = Enumerable.Range(0, 40).Select(i => System.Text.Encoding.UTF8.GetBytes(Text(i))).ToArray();

        // the writer held up: each flush leaves its text in a batch, and the key moves on to the next
        for (int i = 0; i < 12; i++)
        {
            store.SetUtf8("shop", texts[i]);
            store.SetUtf8("shop." + i, texts[i]);
            store.Save();
            Assert.Equal(Text(i), store.GetString("shop"));
        }
        slow.Gate.Set();
        background.WaitUntilWritten();
        var committed = slow.Committed.Load().ToDictionary(e => e.Key, e => e.Value.Text);
        Assert.Equal(Text(11), committed["shop"]);
        for (int i = 0; i < 12; i++)
            Assert.Equal(Text(i), committed["shop." + i]);

        // a writer that keeps up hands every document back before the next save needs one
        void Rewrite(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                store.SetUtf8("shop", texts[i]);
                Assert.True(store.SaveAndWait());
            }
        }
        Rewrite(12, 16);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Rewrite(16, texts.Length);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Text(texts.Length - 1), store.GetString("shop"));
        Assert.Equal(Text(texts.Length - 1), slow.Committed.Load().Single(e => e.Key == "shop").Value.Text);
        // the documents the writer let go were written over; those the store still holds were not
        for (int i = 0; i < 12; i++)
            Assert.Equal(Text(i), store.GetString("shop." + i));
    }
}
