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
}
