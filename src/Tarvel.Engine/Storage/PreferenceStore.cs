namespace Tarvel.Engine.Storage;

/// <summary>
/// Key-value store of 32-bit integers and strings with an explicit flush.
/// All reads come from memory, so a read sees every write made before it, flushed or not.
/// <see cref="Save"/> hands every change since the last flush to the backing store as one commit;
/// without a backing store (tests) the store lives in memory only.
/// Keys are opaque: any characters, compared ordinally; they never become file names.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    readonly Dictionary<string, PreferenceValue> values;
    // replaced, not cleared, by a flush that hands it to a writer thread
    Dictionary<string, PreferenceValue?> pending = new(StringComparer.Ordinal);
    readonly IPreferenceBackend backend;

    /// <summary>A store that lives in memory only (tests, and the headless platform).</summary>
    public PreferenceStore() : this(new MemoryPreferenceBackend()) { }

    public PreferenceStore(IPreferenceBackend backend)
    {
        this.backend = backend;
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var (key, value) in backend.Load())
            values[key] = value;
    }

    public const string FileName = "preferences.db";

    /// <summary>Opens the preference file of a locked save folder; null with a reason when it cannot be used.</summary>
    public static PreferenceStore? Open(SaveFolder folder, Log log, out string error)
    {
        var durable = SqlitePreferenceBackend.Open(Path.Combine(folder.Path, FileName), log, out error);
        return durable == null ? null : new PreferenceStore(new BackgroundCommits(durable));
    }

    public IPreferenceBackend Backend => backend;

    /// <summary>Number of commits handed to the backing store (or counted in memory).</summary>
    public int FlushCount { get; private set; }

    /// <summary>Changes not yet flushed.</summary>
    public int PendingCount => pending.Count;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The keys held now that begin with the prefix (a copy: the caller may delete while it walks them).</summary>
    public List<string> KeysStartingWith(string prefix)
    {
        var keys = new List<string>();
        foreach (var key in values.Keys)
            if (key.StartsWith(prefix, StringComparison.Ordinal))
                keys.Add(key);
        return keys;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.IsInt ? v.Int : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && !v.IsInt ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            pending[key] = null;
    }

    /// <summary>True when the last flush could not be written (disk full, file gone); its changes are still pending.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>
    /// Commits every change since the last flush in one step. When the backing store refuses the
    /// commit (it reports why in the log), nothing is lost: the changes stay pending and go out with
    /// the next flush.
    /// </summary>
    public void Save()
    {
        if (pending.Count == 0)
            return;
        try
        {
            // the writer thread takes the dictionary itself and gives back an empty one
            if (backend is BackgroundCommits background)
            {
                background.HandOver(ref pending);
            }
            else
            {
                backend.Commit(pending);
                pending.Clear();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
        {
            LastSaveFailed = true;
            return;
        }
        LastSaveFailed = false;
        FlushCount++;
    }

    /// <summary>
    /// A flush that returns only once it is in the file, for the few changes a kill must never take
    /// back (an attempt the service has already counted): a flush on a writer thread otherwise leaves
    /// a few milliseconds in which the change lives only in memory. False when the flush failed.
    /// </summary>
    public bool SaveAndWait()
    {
        Save();
        if (LastSaveFailed)
            return false;
        (backend as BackgroundCommits)?.WaitUntilWritten();
        return true;
    }

    /// <summary>
    /// Everything the store holds now, flushed or not, for <see cref="Restore"/> to put back when a
    /// change of many keys cannot be finished: half of such a change is worse than none.
    /// </summary>
    public PreferenceSnapshot TakeSnapshot() =>
        new(new Dictionary<string, PreferenceValue>(values, StringComparer.Ordinal),
            new Dictionary<string, PreferenceValue?>(pending, StringComparer.Ordinal), FlushCount);

    /// <summary>Puts back every value as it was when the snapshot was taken.</summary>
    public void Restore(PreferenceSnapshot snapshot)
    {
        if (snapshot.FlushCount == FlushCount)
        {
            // nothing was committed since: the pending changes of then are exactly what the backing store lacks
            CopyInto(values, snapshot.Values);
            CopyInto(pending, snapshot.Pending);
            return;
        }
        // a flush came between: every key that differs now is written back with the next one
        foreach (var (key, _) in values)
            if (!snapshot.Values.ContainsKey(key))
                pending[key] = null;
        foreach (var (key, value) in snapshot.Values)
            if (!values.TryGetValue(key, out var now) || !now.Equals(value))
                pending[key] = value;
        CopyInto(values, snapshot.Values);
    }

    static void CopyInto<T>(Dictionary<string, T> target, IReadOnlyDictionary<string, T> source)
    {
        target.Clear();
        foreach (var (key, value) in source)
            target[key] = value;
    }

    /// <summary>Lets the durable store tidy up what earlier flushes wrote (the game calls it when it pauses).</summary>
    public void Checkpoint()
    {
        if (backend is BackgroundCommits background) background.Checkpoint();
        else (backend as SqlitePreferenceBackend)?.Checkpoint();
    }

    /// <summary>Test hook: forgets every unflushed change, as a crash would.</summary>
    public void DiscardUnflushed()
    {
        foreach (var (key, _) in pending)
            values.Remove(key);
        foreach (var (key, value) in backend.Load())
            if (pending.ContainsKey(key))
                values[key] = value;
        pending.Clear();
    }

    void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // a write that changes nothing costs nothing, not even a pending entry
        if (values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        values[key] = value;
        pending[key] = value;
    }

    public void Dispose() => (backend as IDisposable)?.Dispose();
}

/// <summary>The in-memory durable form: what was committed, kept in a dictionary.</summary>
public sealed class MemoryPreferenceBackend : IPreferenceBackend
{
    readonly Dictionary<string, PreferenceValue> committed = new(StringComparer.Ordinal);

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Load() => committed.ToArray();

    public void Commit(IReadOnlyDictionary<string, PreferenceValue?> changes)
    {
        foreach (var (key, value) in changes)
            if (value is { } v) committed[key] = v;
            else committed.Remove(key);
    }
}

/// <summary>The values and unflushed changes of a <see cref="PreferenceStore"/> at one moment.</summary>
public sealed class PreferenceSnapshot
{
    internal PreferenceSnapshot(Dictionary<string, PreferenceValue> values, Dictionary<string, PreferenceValue?> pending, int flushCount)
    {
        Values = values;
        Pending = pending;
        FlushCount = flushCount;
    }

    internal IReadOnlyDictionary<string, PreferenceValue> Values { get; }
    internal IReadOnlyDictionary<string, PreferenceValue?> Pending { get; }
    internal int FlushCount { get; }
}

/// <summary>One stored value: an integer or a text.</summary>
public readonly record struct PreferenceValue(bool IsInt, int Int, string? Text)
{
    public static PreferenceValue Of(int value) => new(true, value, null);
    public static PreferenceValue Of(string value) => new(false, 0, value);
}

/// <summary>Durable form behind a <see cref="PreferenceStore"/>.</summary>
public interface IPreferenceBackend
{
    /// <summary>Every stored entry, as last committed.</summary>
    IEnumerable<KeyValuePair<string, PreferenceValue>> Load();

    /// <summary>Writes all changes atomically; a null value deletes its key.</summary>
    void Commit(IReadOnlyDictionary<string, PreferenceValue?> changes);
}
