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
}
