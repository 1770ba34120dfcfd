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

    /// <summary>
    /// Makes room for that many keys not stored yet, so the first write of each (a progress mark, a
    /// device id) grows nothing: a round reserves them before its frames.
    /// </summary>
    public void ReserveKeys(int count)
    {
        values.EnsureCapacity(values.Count + count);
        pending.EnsureCapacity(pending.Count + count);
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

    /// <summary>
    /// Stores a text given as UTF-8 (a JSON record written into a reused buffer) without making a
    /// string of it: the store keeps the bytes in a document of its own, the writer thread makes the
    /// string the file takes, and a read makes it only when asked. What is stored and read back is
    /// exactly the text these bytes encode.
    /// </summary>
    public void SetUtf8(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && !old.IsInt && old.SameText(utf8))
            return;
        Put(key, PreferenceValue.Of(documents.Rent(utf8)));
    }

    // documents whose bytes the store, a batch or the writer no longer holds, ready for the next text
    readonly PreferenceDocuments documents = new();

    public void DeleteKey(string key)
    {
        if (values.Remove(key, out var old))
        {
            old.Document?.Release();
            SetPending(key, null);
        }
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
                // the memory form copies a document's bytes; any other keeps what it is given, so it gets strings
                if (backend is not MemoryPreferenceBackend)
                    foreach (var (key, value) in pending)
                        if (value?.Document is { } document)
                        {
                            pending[key] = PreferenceValue.Of(document.Text);
                            // the pending changes no longer hold it: it may go back to be written over
                            document.Release();
                        }
                backend.Commit(pending);
                foreach (var (_, value) in pending)
                    value?.Document?.Release();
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
    public PreferenceSnapshot TakeSnapshot()
    {
        // a snapshot keeps strings: the documents go back to be written over once the store lets them go
        var kept = new Dictionary<string, PreferenceValue>(values.Count, StringComparer.Ordinal);
        foreach (var (key, value) in values)
            kept[key] = value.AsString();
        var unflushed = new Dictionary<string, PreferenceValue?>(pending.Count, StringComparer.Ordinal);
        foreach (var (key, value) in pending)
            unflushed[key] = value?.AsString();
        return new(kept, unflushed, FlushCount);
    }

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

    // A document is held once by the values, once by the pending changes and once by a batch on
    // its way to the writer, and goes back to be written over when the last of them lets it go.
    // Where holders are dropped wholesale (a restore, a discard) the documents are simply left to
    // the collector: one more is made later, and none is written over while something still reads it.
    void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // a write that changes nothing costs nothing, not even a pending entry
        if (values.TryGetValue(key, out var old))
        {
            if (old.Equals(value))
            {
                value.Document?.Release();
                return;
            }
            old.Document?.Release();
        }
        values[key] = value;
        value.Document?.Hold();
        SetPending(key, value);
        // the document came with one hold, for the caller that rented it: now the values and the pending changes hold it
        value.Document?.Release();
    }

    void SetPending(string key, PreferenceValue? value)
    {
        if (pending.TryGetValue(key, out var before))
            before?.Document?.Release();
        value?.Document?.Hold();
        pending[key] = value;
    }

    public void Dispose() => (backend as IDisposable)?.Dispose();
}

/// <summary>The in-memory durable form: what was committed, kept in a dictionary.</summary>
public sealed class MemoryPreferenceBackend : IPreferenceBackend
{
    // room for a whole save from the start: a commit of a key new to it grows nothing
    readonly Dictionary<string, PreferenceValue> committed = new(256, StringComparer.Ordinal);
    // a committed document is copied into one of these, kept per key and written over by the next
    readonly Dictionary<string, PreferenceDocument> copies = new(16, StringComparer.Ordinal);

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Load()
    {
        var entries = new KeyValuePair<string, PreferenceValue>[committed.Count];
        int i = 0;
        foreach (var (key, value) in committed)
            entries[i++] = new(key, value.AsString());
        return entries;
    }

    public void Commit(IReadOnlyDictionary<string, PreferenceValue?> changes)
    {
        // the store hands over its own dictionary, walked without boxing its enumerator
        if (changes is Dictionary<string, PreferenceValue?> batch)
            foreach (var (key, value) in batch)
                Commit(key, value);
        else
            foreach (var (key, value) in changes)
                Commit(key, value);
    }

    void Commit(string key, PreferenceValue? value)
    {
        if (value is not { } v)
        {
            committed.Remove(key);
            copies.Remove(key);
            return;
        }
        if (v.Document is { } document)
        {
            if (!copies.TryGetValue(key, out var copy))
                copies[key] = copy = new PreferenceDocument(document.Utf8.Length);
            copy.Write(document.Utf8);
            v = PreferenceValue.Of(copy);
        }
        committed[key] = v;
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

/// <summary>One stored value: an integer or a text (held as a string, or as the UTF-8 of a store's document).</summary>
public readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    readonly string? text;
    readonly PreferenceDocument? document;

    PreferenceValue(bool isInt, int value, string? text, PreferenceDocument? document)
    {
        IsInt = isInt;
        Int = value;
        this.text = text;
        this.document = document;
    }

    public static PreferenceValue Of(int value) => new(true, value, null, null);
    public static PreferenceValue Of(string value) => new(false, 0, value, null);
    internal static PreferenceValue Of(PreferenceDocument document) => new(false, 0, null, document);

    public bool IsInt { get; }
    public int Int { get; }

    /// <summary>The text; a document's is made into a string on first read.</summary>
    public string? Text => document is { } d ? d.Text : text;

    internal PreferenceDocument? Document => document;

    /// <summary>The same value with a document's text as a string, for a holder the store does not track.</summary>
    internal PreferenceValue AsString() => document is { } d ? Of(d.Text) : this;

    /// <summary>True when this is a text equal to the one the UTF-8 encodes.</summary>
    internal bool SameText(ReadOnlySpan<byte> utf8) =>
        !IsInt && (document is { } d ? d.Utf8.SequenceEqual(utf8) : text is not null && PreferenceDocument.SameText(text, utf8));

    public bool Equals(PreferenceValue other)
    {
        if (IsInt != other.IsInt || Int != other.Int) return false;
        if (IsInt) return true;
        if (other.document is { } d) return SameText(d.Utf8);
        if (document is { } own) return other.SameText(own.Utf8);
        return string.Equals(text, other.text, StringComparison.Ordinal);
    }

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(IsInt, Int, IsInt ? null : Text);
    public static bool operator ==(PreferenceValue a, PreferenceValue b) => a.Equals(b);
    public static bool operator !=(PreferenceValue a, PreferenceValue b) => !a.Equals(b);
    public override string ToString() => IsInt ? $"PreferenceValue {{ Int = {Int} }}" : $"PreferenceValue {{ Text = {Text} }}";
}

/// <summary>Durable form behind a <see cref="PreferenceStore"/>.</summary>
public interface IPreferenceBackend
{
    /// <summary>Every stored entry, as last committed.</summary>
    IEnumerable<KeyValuePair<string, PreferenceValue>> Load();

    /// <summary>Writes all changes atomically; a null value deletes its key.</summary>
    void Commit(IReadOnlyDictionary<string, PreferenceValue?> changes);
}
