using System.Collections.Concurrent;
using System.Net;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>Replays wait their turn, each player with its share, and one replay is never run twice.</summary>
public sealed class ReplayGateTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>Replays that run until let go, recording who ran when.</summary>
    sealed class Held
    {
        public readonly ConcurrentQueue<string> Started = new();
        readonly ConcurrentDictionary<string, SemaphoreSlim> gates = new();
        int running, most, onPool;
        readonly ConcurrentDictionary<Thread, bool> threads = new();

        public int Most => Volatile.Read(ref most);

        /// <summary>Replays that held a thread of the pool, which the requests' own work needs.</summary>
        public int OnPool => Volatile.Read(ref onPool);

        /// <summary>The threads the replays ran on, each with whether it was a background one (which never keeps the process alive).</summary>
        public IReadOnlyDictionary<Thread, bool> Threads => threads;

        public Func<string> Replay(string name) => () =>
        {
            int now = Interlocked.Increment(ref running);
            for (int seen = most; now > seen; seen = most)
                Interlocked.CompareExchange(ref most, now, seen);
            if (Thread.CurrentThread.IsThreadPoolThread)
                Interlocked.Increment(ref onPool);
            threads[Thread.CurrentThread] = Thread.CurrentThread.IsBackground;
            Started.Enqueue(name);
            Assert.True(gates.GetOrAdd(name, _ => new SemaphoreSlim(0)).Wait(Patience));
            Interlocked.Decrement(ref running);
            return name;
        };

        public void Release(string name) => gates.GetOrAdd(name, _ => new SemaphoreSlim(0)).Release();

        public void WaitForStarts(int count)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (Started.Count < count)
            {
                Assert.True(clock.Elapsed < Patience, $"only {Started.Count} of {count} replays started");
                Thread.Sleep(1);
            }
        }
    }

    [Fact]
    [NoStore]
    public async Task OnePlayersPileOfReplaysWaitsBehindItselfNotInFrontOfOthers()
    {
        var gate = new TarvelReplayGate(slots: 4, share: 2);
        var held = new Held();
        // the hog fills its share, then piles up twenty more
        var hog = Enumerable.Range(0, 22).Select(i => gate.RunAsync("hog", "hog-" + i, held.Replay("hog-" + i))).ToList();
        held.WaitForStarts(2);
        // four others each send one; with the hog at its share, slots are free for two of them at once
        var others = Enumerable.Range(0, 4).Select(i => gate.RunAsync("p" + i, "p" + i, held.Replay("p" + i))).ToList();
        held.WaitForStarts(4);
        Assert.Equal(["hog-0", "hog-1"], held.Started.Take(2).Order());
        Assert.Equal(["p0", "p1"], held.Started.Skip(2).Order());
        // each replay let go hands its slot on in turn: the others come first, the hog keeps no more than its share
        foreach (var name in new[] { "p0", "hog-0", "p1", "hog-1" })
            held.Release(name);
        held.WaitForStarts(8);
        Assert.Equal(4, held.Started.Skip(2).Take(6).Count(name => name.StartsWith('p')));
        for (int i = 2; i < 4; i++)
            held.Release("p" + i);
        for (int i = 2; i < 22; i++)
            held.Release("hog-" + i);
        Assert.Equal(Enumerable.Range(0, 22).Select(i => "hog-" + i), await Task.WhenAll(hog));
        Assert.Equal(["p0", "p1", "p2", "p3"], await Task.WhenAll(others));
        Assert.True(held.Most <= 4, $"{held.Most} replays ran at once on 4 slots");
        Assert.Equal(26, gate.Replays);
        // on the gate's own background threads, no more of them than slots
        Assert.Equal(0, held.OnPool);
        Assert.InRange(held.Threads.Count, 1, 4);
        Assert.All(held.Threads.Values, Assert.True);
    }

    [Theory]
    [NoStore]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(12, 10)]
    public void AMachineKeepsACoreInSixForTheRequestsButNeverHasNoSlot(int cores, int slots) =>
        Assert.Equal(slots, TarvelReplayGate.Slots(cores));

    [Fact]
    [NoStore]
    public async Task TheSameReplayAskedForAgainWhileUnderWayRunsOnce()
    {
        var gate = new TarvelReplayGate(slots: 2, share: 2);
        var held = new Held();
        var first = gate.RunAsync("p", "same", held.Replay("a"));
        var second = gate.RunAsync("p", "same", held.Replay("b"));
        var other = gate.RunAsync("p", "other", held.Replay("c"));
        held.WaitForStarts(2);
        held.Release("a");
        held.Release("c");
        Assert.Equal(("a", "a", "c"), (await first, await second, await other));
        Assert.Equal(2, gate.Replays);
        // once it is done, the same key is a new replay (the store answers repeats before asking)
        held.Release("d");
        Assert.Equal("d", await gate.RunAsync("p", "same", held.Replay("d")));
        Assert.Equal(3, gate.Replays);
    }

    [Fact]
    [NoStore]
    public async Task AReplayThreadTakesTheNextReplaysAndEndsOnceIdle()
    {
        // long enough that a busy machine never stalls a whole idle time between two of the replays below
        var gate = new TarvelReplayGate(slots: 2, share: 2, idleExit: TimeSpan.FromSeconds(1));
        var held = new Held();
        for (int i = 0; i < 20; i++)
        {
            held.Release("r" + i);
            Assert.Equal("r" + i, await gate.RunAsync("p", "r" + i, held.Replay("r" + i)));
        }
        var first = Assert.Single(held.Threads.Keys);
        Assert.True(first.Join(Patience), "the idle replay thread did not end");
        // and the next replay gets a thread again
        held.Release("later");
        Assert.Equal("later", await gate.RunAsync("p", "later", held.Replay("later")).WaitAsync(Patience));
        Assert.Equal(2, held.Threads.Count);
    }

    [Fact]
    [NoStore]
    public async Task AReplayThatFailsFailsItsCallersAndFreesItsSlot()
    {
        var gate = new TarvelReplayGate(slots: 1, share: 1);
        await Assert.ThrowsAsync<InvalidOperationException>(() => gate.RunAsync<int>("p", "k", () => throw new InvalidOperationException()));
        Assert.Equal(7, await gate.RunAsync("p", "k", () => 7));
    }

    static TarvelOnline.RegularResultRequest Endless(GoldenTape golden, string runId) => new()
    {
        runId = runId, scope = "endless", routeDate = "", replay = golden.Tape,
        rulesVersion = golden.Rules, seed = golden.Seed, loadout = golden.Loadout,
    };

    [Fact]
    public async Task ARepeatedFinishCostsNoReplayAndAnswersTheStoredResult()
    {
        var golden = GoldenTape.Load("ranked-7-v18.tape");
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Powtórka");
        var body = Endless(golden, Guid.NewGuid().ToString("N"));
        var first = await host.Post("/v1/regular-runs/finish", body, player.token);
        Assert.Equal(200, first.Code);
        Assert.Equal(1, host.Service.Replays.Replays);
        // a lost reply sent again, alone and many times at once
        var again = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => host.Post("/v1/regular-runs/finish", body, player.token)));
        Assert.All(again, a => Assert.Equal((HttpStatusCode.OK, first.Body), (a.Status, a.Body)));
        Assert.Equal(1, host.Service.Replays.Replays);
        // a fresh run id sent many times at once is replayed once
        var fresh = Endless(golden, Guid.NewGuid().ToString("N"));
        var together = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => host.Post("/v1/regular-runs/finish", fresh, player.token)));
        Assert.All(together, a => Assert.Equal(200, a.Code));
        Assert.Equal(2, host.Service.Replays.Replays);
        // the same run id with another tape is still a conflict, and costs no replay either
        var other = Endless(golden, body.runId!);
        other.replay = golden.Tape[..(golden.Tape.Length / 2 & ~1)];
        Assert.Equal("daily_attempt_conflict", (await host.Post("/v1/regular-runs/finish", other, player.token)).ErrorCode);
        Assert.Equal(2, host.Service.Replays.Replays);
    }

    [Fact]
    public async Task ARepeatedTicketUploadCostsNoReplayAndAnswersTheCountedResult()
    {
        var golden = GoldenTape.Load("campaign-2-v18-resumed.tape");
        var location = golden.Round.Location;
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Dwa Razy");
        async Task<string> Ticket() => (await host.Post("/v1/runs", new TarvelOnline.RunRequest
        {
            scope = "campaign", level = location.Number, routeSeed = 0, rulesVersion = golden.Rules, rankingOnly = true,
        }, player.token)).Read<TarvelOnline.Ticket>()!.ticket!;
        Task<ServiceHost.Answer> Upload(string ticket) =>
            host.Post(TarvelOnline.RunFinishPath(ticket), new TarvelOnline.Submission { ticket = ticket, replay = golden.Tape, scope = "" }, player.token);

        // one ticket uploaded many times at once is replayed once, and every upload hears its result
        string first = await Ticket();
        var together = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Upload(first)));
        Assert.All(together, a => Assert.Equal((200, together[0].Body), (a.Code, a.Body)));
        Assert.Equal(golden.Points, together[0].Read<TarvelOnline.RunResult>()!.points);
        Assert.Equal(1, host.Service.Replays.Replays);
        // sent again once it was counted: the counted result, no replay
        Assert.Equal(together[0].Body, (await Upload(first)).Body);
        Assert.Equal(1, host.Service.Replays.Replays);
        // another player naming the ticket shares nothing with its owner's upload
        var other = await host.Register("Ktoś Inny");
        var foreign = await host.Post(TarvelOnline.RunFinishPath(first), new TarvelOnline.Submission { ticket = first, replay = golden.Tape, scope = "" }, other.token);
        Assert.Equal((404, "unknown_ticket"), (foreign.Code, foreign.ErrorCode));
        Assert.Equal(1, host.Service.Replays.Replays);
    }
}
