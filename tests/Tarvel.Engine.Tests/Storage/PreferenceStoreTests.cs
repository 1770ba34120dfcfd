using Tarvel.Engine.Storage;

namespace Tarvel.Engine.Tests;

public class PreferenceStoreTests
{
    [Fact]
    public void UnflushedWritesAreSeenThenLostOnCrash()
    {
        var store = new PreferenceStore();
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.SetString("b", "x");
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.Equal("x", store.GetString("b"));
        store.DiscardUnflushed();
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.HasKey("b"));
    }

    [Fact]
    public void RewritingTheSameValuesCommitsNothing()
    {
        var store = new PreferenceStore();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Save();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteKey("missing");
        Assert.Equal(0, store.PendingCount);
        store.Save();
        Assert.Equal(1, store.FlushCount);
    }

    sealed class FailingOnceBackend : IPreferenceBackend
    {
        public readonly MemoryPreferenceBackend Inner = new();
        public bool Fail = true;
        public IEnumerable<KeyValuePair<string, PreferenceValue>> Load() => Inner.Load();
        public void Commit(IReadOnlyDictionary<string, PreferenceValue?> changes)
        {
            if (Fail) { Fail = false; throw new IOException("disk full"); }
            Inner.Commit(changes);
        }
    }

    [Fact]
    public void AFailedFlushKeepsItsChangesForTheNextFlush()
    {
        var backend = new FailingOnceBackend();
        var store = new PreferenceStore(backend);
        store.SetInt("coins", 5);
        store.Save();
        Assert.True(store.LastSaveFailed);
        Assert.Equal(1, store.PendingCount);
        Assert.Equal(5, store.GetInt("coins"));

        store.Save();
        Assert.False(store.LastSaveFailed);
        Assert.Equal(PreferenceValue.Of(5), Assert.Single(backend.Inner.Load()).Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARestoredSnapshotPutsBackEveryValueFlushedOrNot(bool flushBetween)
    {
        var store = new PreferenceStore();
        store.SetInt("kept", 1);
        store.SetString("changed", "old");
        store.SetString("deleted", "here");
        store.Save();
        store.SetString("unflushed", "pending");
        var snapshot = store.TakeSnapshot();

        store.SetString("changed", "new");
        store.DeleteKey("deleted");
        store.DeleteKey("unflushed");
        store.SetInt("added", 5);
        if (flushBetween)
            store.Save();
        store.Restore(snapshot);

        Assert.Equal((1, "old", "here", "pending", false), (store.GetInt("kept"), store.GetString("changed"), store.GetString("deleted"), store.GetString("unflushed"), store.HasKey("added")));
        // without a flush between, exactly the snapshot's change is left to flush
        if (!flushBetween)
            Assert.Equal(1, store.PendingCount);
        // either way the next flush stores the snapshot's state
        store.Save();
        var stored = store.Backend.Load().ToDictionary(e => e.Key, e => e.Value);
        Assert.Equal(["changed", "deleted", "kept", "unflushed"], stored.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(PreferenceValue.Of("old"), stored["changed"]);
    }
}
