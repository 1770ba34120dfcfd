/*
 * Checks the store's bookkeeping without a database file: writes are visible at once, stay pending
 * until Save, and reach the backend as one set of changes. Most tests compare three views of the
 * same data: the getters, PendingCount, and what Backend.Load returns. FailingOnceBackend stands
 * in for a disk that refuses a commit. The later tests cover snapshots and text given as UTF-8
 * bytes, which must behave the same as text given as a string.
 */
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
        // The delete covers both the pending 2 and the flushed 1, so the key is gone for readers
        // although the backend still holds 1. Discarding then brings 1 back.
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
        // Deleting an absent key is no change either, so the second Save has nothing to commit and
        // FlushCount stays at 1.
        store.DeleteKey("missing");
        Assert.Equal(0, store.PendingCount);
        store.Save();
        Assert.Equal(1, store.FlushCount);
    }

    /// <summary>
    /// Refuses the first commit before Inner is touched, then passes later ones through. Inner
    /// therefore shows exactly what was really committed.
    /// </summary>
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
        // The IOException does not leave Save; it shows only in LastSaveFailed, and the change
        // stays pending and readable.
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
        // Left pending on purpose: the snapshot has to hold unflushed values as well as flushed
        // ones.
        store.SetString("unflushed", "pending");
        var snapshot = store.TakeSnapshot();

        store.SetString("changed", "new");
        store.DeleteKey("deleted");
        store.DeleteKey("unflushed");
        store.SetInt("added", 5);
        // With a flush here the backend already holds "new" and 5 and lacks "deleted", so Restore
        // has to create changes that undo them. Without it, the restored values equal the flushed
        // ones except for "unflushed", which gives the pending count of 1.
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
        // Sorted before comparing, so the test does not depend on the order in which Load returns
        // entries. "added" must be missing.
        Assert.Equal(["changed", "deleted", "kept", "unflushed"], stored.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(PreferenceValue.Of("old"), stored["changed"]);
    }

    /// <summary>
    /// Equal byte lengths mean that a check of length alone cannot tell the pair apart. In the last
    /// row the surrogate pair takes UTF-16 units 255 and 256, and both "ż" and "ź" take two bytes.
    /// </summary>
    public static TheoryData<string, string> Utf8Texts => new()
    {
        // text, and another of the same length in UTF-8 that differs only at its end
        { "{\"wallet\":12}", "{\"wallet\":13}" },
        { "Żółć \u00e9 \U0001F600 koniec", "Żółć \u00e9 \U0001F600 konieC" },
        // longer than the comparison's chunk, a pair of surrogates across its edge
        { new string('a', 255) + "\U0001F600" + new string('ż', 300), new string('a', 255) + "\U0001F600" + new string('ż', 299) + "ź" },
    };

    [Theory]
    [MemberData(nameof(Utf8Texts))]
    public void AUtf8TextIsStoredAsItsStringAndAnEqualRewriteInEitherFormCostsNothing(string text, string other)
    {
        var store = new PreferenceStore();
        store.SetUtf8("shop", System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Equal(text, store.GetString("shop"));
        store.Save();
        Assert.Equal(PreferenceValue.Of(text), Assert.Single(store.Backend.Load()).Value);

        // The flushed value is compared by content across both forms: the same text as bytes, then
        // as a string, leaves nothing pending.
        store.SetUtf8("shop", System.Text.Encoding.UTF8.GetBytes(text));
        store.SetString("shop", text);
        Assert.Equal(0, store.PendingCount);
        store.SetString("shop", text + "");
        store.SetUtf8("shop", System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Equal(0, store.PendingCount);

        store.SetUtf8("shop", System.Text.Encoding.UTF8.GetBytes(other));
        Assert.Equal(1, store.PendingCount);
        Assert.Equal(other, store.GetString("shop"));
        // The snapshot is taken while the value is pending from bytes; the string written next
        // must not show through after Restore.
        var snapshot = store.TakeSnapshot();
        store.SetString("shop", text);
        store.Restore(snapshot);
        Assert.Equal(other, store.GetString("shop"));
        store.Save();
        Assert.Equal(PreferenceValue.Of(other), Assert.Single(store.Backend.Load()).Value);
        store.DeleteKey("shop");
        store.Save();
        Assert.Empty(store.Backend.Load());
    }

    [Fact]
    public void AUtf8TextRewrittenAndFlushedOverAndOverMakesNothingOnceWarm()
    {
        var store = new PreferenceStore();
        // The four texts have the same length and differ in one digit, so consecutive rounds
        // always bring a real change to flush.
        var texts = new byte[4][];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = System.Text.Encoding.UTF8.GetBytes($"{{\"wallet\":{i},\"name\":\"Żaneta\",\"pad\":\"{new string('x', 3000)}\"}}");
        void Rewrite(int times)
        {
            for (int i = 0; i < times; i++)
            {
                store.SetUtf8("shop", texts[i % texts.Length]);
                store.SetInt("generation", i);
                store.Save();
            }
        }
        // Eight rounds use each text twice, so one-time allocations happen before the measurement
        // starts.
        Rewrite(8);
        // The counter covers this thread only, and the difference must be exactly zero over 100
        // rounds of set and Save.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Rewrite(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last round has i = 99, and 99 % 4 = 3, so the fourth text must be in both the store
        // and the backend.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(texts[99 % texts.Length]), store.GetString("shop"));
        Assert.Equal(System.Text.Encoding.UTF8.GetString(texts[99 % texts.Length]), store.Backend.Load().Single(e => e.Key == "shop").Value.Text);
    }
}
