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
}
