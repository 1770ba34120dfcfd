using System.Runtime.CompilerServices;

namespace Tarvel.Engine.Tests;

public class NetworkTests
{
    [Fact]
    public void TheAnswerIsLearntInTheBackgroundAndAskingNeitherWalksNorAllocates()
    {
        int testThread = Environment.CurrentManagedThreadId;
        int walksOnTestThread = 0, walks = 0;
        bool up = true;
        using var network = new Network(() =>
        {
            Interlocked.Increment(ref walks);
            if (Environment.CurrentManagedThreadId == testThread) walksOnTestThread++;
            return Volatile.Read(ref up);
        }, TimeSpan.FromMilliseconds(20));

        // the first answer is there before the first frame asks
        Assert.True(network.IsReachable);
        Assert.Equal(1, walksOnTestThread);

        Assert.True(AskedAgainAndAgain(network)); // compiled and promoted before anything is measured
        Assert.Equal(0, FewestBytesAsking(network));

        Volatile.Write(ref up, false);
        Assert.True(SpinWait.SpinUntil(() => !network.IsReachable, TimeSpan.FromSeconds(20)), "a lost network was never noticed");
        Volatile.Write(ref up, true);
        Assert.True(SpinWait.SpinUntil(() => network.IsReachable, TimeSpan.FromSeconds(20)), "a returning network was never noticed");
        Assert.Equal(1, walksOnTestThread);

        network.Dispose();
        int afterDispose = Volatile.Read(ref walks);
        Thread.Sleep(100);
        Assert.Equal(afterDispose, Volatile.Read(ref walks));
    }

    /// <summary>
    /// What asking allocates on this thread, the fewest of a few windows: the runtime's own work
    /// (compiling or promoting the asking code, which a busy machine moves into any window) lands in
    /// one window, while asking that allocates shows in every one.
    /// </summary>
    static long FewestBytesAsking(Network network)
    {
        long fewest = long.MaxValue;
        for (int window = 0; window < 3 && fewest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool all = AskedAgainAndAgain(network);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(all);
        }
        return fewest;
    }

    // compiled optimized at once: no on-stack replacement or call counting inside a measured window
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    static bool AskedAgainAndAgain(Network network)
    {
        bool all = true;
        for (int i = 0; i < 10_000; i++) all &= network.IsReachable;
        return all;
    }

    [Fact]
    public void OnlyTheHeadlessNetworkIsSetByHand()
    {
        var headless = Network.Headless();
        Assert.True(headless.IsReachable);
        headless.Reachable = false;
        Assert.False(headless.IsReachable);

        using var live = new Network(() => true, TimeSpan.FromHours(1));
        Assert.Throws<InvalidOperationException>(() => live.Reachable = false);
    }
}
