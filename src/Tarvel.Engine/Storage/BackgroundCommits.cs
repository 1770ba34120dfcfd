namespace Tarvel.Engine.Storage;

/// <summary>
/// Commits on a writer thread of its own, so a flush in the middle of a round costs the frame the
/// hand-over of its dictionary of changes and never the disk: a commit now and then restarts the journal and waits
/// for its header to reach the disk, tens of milliseconds on a busy machine.
/// Batches are written in the order they were handed over, each as one commit, so the file only
/// ever holds some flushed state. A kill can lose the batches not yet written (a few
/// milliseconds' worth); <see cref="Written"/> counts the batches that are in the file and
/// <see cref="WaitUntilWritten"/> waits for them, and closing writes everything handed over.
/// A batch the file refuses (disk full) is kept and goes out again, merged with the next one;
/// the next hand-over reports the failure, as a synchronous commit would have.
/// </summary>
public sealed class BackgroundCommits : IPreferenceBackend, IDisposable
{
    readonly IPreferenceBackend inner;
    readonly Thread writer;
    readonly object gate = new();
    // Batches handed over and not yet taken, oldest first; the writer takes them all at once. A
    // flush hands over the store's own dictionary of changes and gets an empty one back from the
    // spares, so the frame never copies a batch, however large, nor waits for the writer's copy.
    readonly Queue<Dictionary<string, PreferenceValue?>> queued = new(SpareBatches);
    readonly Stack<Dictionary<string, PreferenceValue?>> spares = new(SpareBatches);
    // the writer's own: the batches it took, and the merged batch being written (or refused last time)
    readonly List<Dictionary<string, PreferenceValue?>> taking = new(SpareBatches);
    readonly Dictionary<string, PreferenceValue?> writing = new(StringComparer.Ordinal);
    int handedOver, written, taken;
    bool checkpointDue, stopping, busy;
    Exception? failure;

    /// <summary>
    /// Empty batches made up front: a writer held up by a slow disk (or a busy machine) keeps the
    /// batches it was handed for a while, and a flush then takes one of these, with room for a
    /// frame's changes, instead of making one in the frame.
    /// </summary>
    public const int SpareBatches = 8;
    const int SpareBatchRoom = 32;

    public BackgroundCommits(IPreferenceBackend inner)
    {
        this.inner = inner;
        for (int i = 0; i < SpareBatches; i++)
            spares.Push(new Dictionary<string, PreferenceValue?>(SpareBatchRoom, StringComparer.Ordinal));
        writer = new Thread(Run) { IsBackground = true, Name = "preference writer" };
        writer.Start();
    }

    public IPreferenceBackend Inner => inner;

    /// <summary>Batches handed over whose commit has returned: these survive a kill.</summary>
    public int Written => Volatile.Read(ref written);

    /// <summary>Everything in the file once the batches handed over so far are written.</summary>
    public IEnumerable<KeyValuePair<string, PreferenceValue>> Load()
    {
        WaitUntilWritten();
        return inner.Load();
    }

    /// <summary>Hands a copy of the changes to the writer; throws the failure of an earlier batch, which stays queued.</summary>
    public void Commit(IReadOnlyDictionary<string, PreferenceValue?> changes)
    {
        var batch = CopyWithStrings(changes);
        HandOver(ref batch);
    }

    // a copy holds no document: the store that lent one keeps count only of its own holders
    static Dictionary<string, PreferenceValue?> CopyWithStrings(IReadOnlyDictionary<string, PreferenceValue?> changes)
    {
        var copy = new Dictionary<string, PreferenceValue?>(changes.Count, StringComparer.Ordinal);
        foreach (var (key, value) in changes)
            copy[key] = value?.AsString();
        return copy;
    }

    /// <summary>
    /// Hands the changes to the writer as they are, and puts an empty dictionary in their place.
    /// Throws the failure of an earlier batch, which stays queued with a copy of these changes;
    /// the caller's dictionary is then left as it was, so the changes stay pending there too.
    /// </summary>
    public void HandOver(ref Dictionary<string, PreferenceValue?> changes)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(stopping, this);
            handedOver++;
            Monitor.PulseAll(gate);
            if (failure is { } f)
            {
                failure = null;
                queued.Enqueue(CopyWithStrings(changes));
                throw new IOException(f.Message, f);
            }
            queued.Enqueue(changes);
            changes = spares.Count > 0 ? spares.Pop() : new Dictionary<string, PreferenceValue?>(StringComparer.Ordinal);
        }
    }

    /// <summary>Asks the writer to fold the journal back into the file when it is idle.</summary>
    public void Checkpoint()
    {
        lock (gate)
        {
            checkpointDue = true;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every batch handed over so far was written or refused.</summary>
    public void WaitUntilWritten()
    {
        lock (gate)
        {
            int target = handedOver;
            while (taken < target || busy)
                Monitor.Wait(gate);
        }
    }

    void Run()
    {
        while (true)
        {
            bool checkpoint;
            int batchEnd;
            lock (gate)
            {
                while (queued.Count == 0 && !checkpointDue && !stopping)
                    Monitor.Wait(gate);
                // closing writes what is left (a refused batch gets one more try); the close checkpoints
                if (queued.Count == 0 && writing.Count == 0 && stopping)
                    return;
                while (queued.Count > 0)
                    taking.Add(queued.Dequeue());
                batchEnd = handedOver;
                taken = handedOver;
                checkpoint = checkpointDue;
                checkpointDue = false;
                busy = true;
            }
            // a refused batch goes first, the later values over it, in the order they were handed over
            foreach (var batch in taking)
            {
                // a document's string is made here, off the frame, and the document goes back to its store
                foreach (var (key, value) in batch)
                {
                    writing[key] = value?.AsString();
                    value?.Document?.Release();
                }
                batch.Clear();
            }
            bool ok = true;
            if (writing.Count > 0)
            {
                try
                {
                    inner.Commit(writing);
                    writing.Clear();
                }
                catch (Exception e)
                {
                    ok = false;
                    lock (gate) failure = e;
                }
            }
            if (checkpoint && ok)
                (inner as SqlitePreferenceBackend)?.Checkpoint();
            lock (gate)
            {
                foreach (var batch in taking)
                    spares.Push(batch);
                taking.Clear();
                if (ok) written = batchEnd;
                busy = false;
                Monitor.PulseAll(gate);
                // a refused batch waits for the next hand-over (or the close) to be tried again
                if (stopping && (!ok || queued.Count == 0))
                    return;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (stopping)
                return;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer.Join();
        (inner as IDisposable)?.Dispose();
    }
}
