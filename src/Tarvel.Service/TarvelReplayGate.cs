namespace Tarvel.Service;

/// <summary>
/// The queue in front of the replays. A replay is pure work on one core, and a 30-minute tape is
/// thousands of times a short round's, so they are not left to the thread pool: at most one runs
/// per slot (about one slot per core), the rest wait here, and the players with waiting replays take
/// turns, one replay each, with no player holding more than its share of the slots. One player
/// sending heavy tapes on many connections then waits behind itself, not the others in front of it.
///
/// A replay asked for again while the same one (by key: player, round and tape) is still queued or
/// running is not run twice: the second caller shares the first one's result.
///
/// The replays run on threads of the gate's own, never on the thread pool: a replay holds its core
/// for milliseconds, and with every pool thread in one the requests' own short work (reading
/// bodies, waking up after a commit, writing replies) would queue behind them until the pool grew.
/// A thread idle for a while (30 s) ends, and one is started again when next needed.
/// </summary>
public sealed class TarvelReplayGate
{
    readonly int slots;
    readonly int share;
    readonly object gate = new();
    readonly Dictionary<string, Queue<Job>> waiting = new(StringComparer.Ordinal);
    readonly Queue<string> turns = new();
    readonly Dictionary<string, int> runningBy = new(StringComparer.Ordinal);
    readonly Dictionary<string, Job> byKey = new(StringComparer.Ordinal);
    readonly Queue<Job> ready = new();
    int running;
    // never fewer threads than replays started: each started replay has a thread to take it
    int threads;
    long replays;

    /// <summary>How long a replay thread waits for work before it ends.</summary>
    readonly TimeSpan idleExit;

    /// <param name="slots">replays at once</param>
    /// <param name="share">replays at once of one player; at most the slots</param>
    /// <param name="idleExit">how long a replay thread waits for work before it ends; 30 s when not given</param>
    public TarvelReplayGate(int slots, int share, TimeSpan? idleExit = null)
    {
        this.slots = Math.Max(1, slots);
        this.share = Math.Clamp(share, 1, this.slots);
        this.idleExit = idleExit ?? TimeSpan.FromSeconds(30);
    }

    /// <summary>
    /// A slot per core but one in six; a player may hold a quarter of the cores. Fewer would leave one player's
    /// upload queue slow to drain; more, and a player sending the longest tapes on many connections
    /// takes enough of the cores that everyone else's replays run slower beside it.
    /// </summary>
    public static TarvelReplayGate ForThisMachine() => new(Slots(Environment.ProcessorCount), Math.Max(1, Environment.ProcessorCount / 4));

    /// <summary>
    /// Replays at once on a machine of this many cores. One core in six (at least one) is left to
    /// everything else a finish needs (its request, the writer's commit, the collector): with a
    /// replay on every core, each of those waited for a core and the finishes took longer.
    /// </summary>
    public static int Slots(int cores) => Math.Max(1, cores - Math.Max(1, cores / 6));

    /// <summary>Replays started so far.</summary>
    public long Replays => Interlocked.Read(ref replays);

    abstract class Job(string player, string key)
    {
        public readonly string Player = player;
        public readonly string Key = key;

        /// <summary>Runs the replay and keeps its result or its failure; never throws.</summary>
        public abstract void Run();

        /// <summary>Hands the kept result to the callers.</summary>
        public abstract void Finish();
    }

    sealed class Job<T>(string player, string key, Func<T> work) : Job(player, key)
    {
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T? result;
        Exception? error;

        public override void Run()
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                error = e;
            }
        }

        public override void Finish()
        {
            if (error is null)
                Done.SetResult(result!);
            else
                Done.SetException(error);
        }
    }

    /// <summary>The replay's result, once a slot ran it (or the same replay already under way).</summary>
    public Task<T> RunAsync<T>(string player, string key, Func<T> replay)
    {
        lock (gate)
        {
            if (byKey.TryGetValue(key, out var same) && same is Job<T> shared)
                return shared.Done.Task;
            var job = new Job<T>(player, key, replay);
            byKey[key] = job;
            if (!waiting.TryGetValue(player, out var queue))
            {
                waiting[player] = queue = new Queue<Job>();
                turns.Enqueue(player);
            }
            queue.Enqueue(job);
            Pump();
            return job.Done.Task;
        }
    }

    /// <summary>Under the lock: starts waiting replays while slots are free, the next player in turn first.</summary>
    void Pump()
    {
        while (running < slots)
        {
            Job? next = null;
            for (int tried = turns.Count; tried > 0 && next is null; tried--)
            {
                string player = turns.Dequeue();
                if (runningBy.GetValueOrDefault(player) >= share)
                {
                    turns.Enqueue(player);
                    continue;
                }
                var queue = waiting[player];
                next = queue.Dequeue();
                if (queue.Count > 0)
                    turns.Enqueue(player);
                else
                    waiting.Remove(player);
            }
            if (next is null)
                return;
            running++;
            runningBy[next.Player] = runningBy.GetValueOrDefault(next.Player) + 1;
            Interlocked.Increment(ref replays);
            ready.Enqueue(next);
            if (threads < running)
            {
                threads++;
                new Thread(Work) { IsBackground = true, Name = "tarvel-replay" }.Start();
            }
            else
            {
                Monitor.Pulse(gate);
            }
        }
    }

    /// <summary>A replay thread: runs the started replays until none came for a while.</summary>
    void Work()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (ready.Count == 0)
                {
                    if (!Monitor.Wait(gate, idleExit) && ready.Count == 0)
                    {
                        threads--;
                        return;
                    }
                }
                job = ready.Dequeue();
            }
            Run(job);
        }
    }

    void Run(Job job)
    {
        job.Run();
        lock (gate)
        {
            running--;
            if (--runningBy[job.Player] == 0)
                runningBy.Remove(job.Player);
            if (byKey.TryGetValue(job.Key, out var same) && same == job)
                byKey.Remove(job.Key);
            Pump();
        }
        // only now do the callers go on: by then the slot is free and the key forgotten, so one
        // that asks again at once gets a new replay, not this finished one
        job.Finish();
    }
}
