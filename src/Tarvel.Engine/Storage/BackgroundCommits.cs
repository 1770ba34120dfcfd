namespace Tarvel.Engine.Storage;

/// <summary>
/// Commits on a writer thread of its own, so a flush in the middle of a round costs the frame a
/// copy of the changes and never the disk: a commit now and then restarts the journal and waits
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
    // handed over and not yet written; the writer takes them all at once
    Dictionary<string, PreferenceValue?> queued = new(StringComparer.Ordinal);
    // the writer's own: what it took from the queue, and the batch being written (or refused last time)
    Dictionary<string, PreferenceValue?> taking = new(StringComparer.Ordinal);
    Dictionary<string, PreferenceValue?> writing = new(StringComparer.Ordinal);
    int handedOver, written, taken;
    bool checkpointDue, stopping, busy;
    Exception? failure;

    public BackgroundCommits(IPreferenceBackend inner)
    {
        this.inner = inner;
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

    /// <summary>Hands the changes to the writer; throws the failure of an earlier batch, which stays queued.</summary>
    public void Commit(IReadOnlyDictionary<string, PreferenceValue?> changes)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(stopping, this);
            foreach (var (key, value) in changes)
                queued[key] = value;
            handedOver++;
            Monitor.PulseAll(gate);
            if (failure is { } f)
            {
                failure = null;
                throw new IOException(f.Message, f);
            }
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
                // swapped, not copied: the flush on the main thread never waits for a copy
                (queued, taking) = (taking, queued);
                batchEnd = handedOver;
                taken = handedOver;
                checkpoint = checkpointDue;
                checkpointDue = false;
                busy = true;
            }
            // a refused batch goes first, the later values over it
            if (writing.Count == 0)
            {
                (writing, taking) = (taking, writing);
            }
            else
            {
                foreach (var (key, value) in taking)
                    writing[key] = value;
                taking.Clear();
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
