using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;

namespace Tarvel.Engine.Storage;

/// <summary>
/// The durable store: one SQLite file, one transaction per flush.
/// Keys and texts are stored as their raw UTF-16 code units in blobs. SQLite's TEXT goes through
/// UTF-8, and the UTF-8 encoder turns a lone surrogate into U+FFFD; tapes and ghosts are arbitrary
/// char data, so only the raw units round-trip every string exactly.
/// Journal: WAL with synchronous NORMAL. Each commit is atomic, and once it returns the data is
/// in the WAL file in the kernel's hands, so it survives the process being killed at any moment;
/// a power cut can at worst drop the latest commits, never mix two of them. FULL would add an
/// fsync to every flush, and the game flushes after every coin.
/// Checkpoints (copying the WAL back into the database, with its fsyncs) never run inside a
/// flush: SQLite's automatic one is turned off, a background connection makes a passive
/// checkpoint shortly after the writes, and <see cref="Checkpoint"/> makes one when the game
/// pauses and when the store closes. A flush can come in the middle of a round.
/// </summary>
public sealed class SqlitePreferenceBackend : IPreferenceBackend, IDisposable
{
    /// <summary>Written to the file's user_version; a file from a newer game is left alone.</summary>
    public const int FormatVersion = 1;

    const int KindInt = 0;
    const int KindText = 1;

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly SqliteCommand delete;
    readonly SqliteParameter upsertKey, upsertKind, upsertInt, upsertText, deleteKey;
    readonly Log log;
    readonly Checkpointer? checkpointer;

    public string FilePath { get; }

    SqlitePreferenceBackend(string filePath, SqliteConnection connection, Log log)
    {
        FilePath = filePath;
        this.connection = connection;
        this.log = log;

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO prefs(key, kind, ivalue, tvalue) VALUES ($key, $kind, $int, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, tvalue = excluded.tvalue";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Blob);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertInt = upsert.Parameters.Add("$int", SqliteType.Integer);
        upsertText = upsert.Parameters.Add("$text", SqliteType.Blob);

        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Blob);

        checkpointer = Checkpointer.Start(connection.ConnectionString, log);
        // Without a background connection the automatic checkpoints stay: the WAL must not grow forever.
        if (checkpointer is not null) Execute(connection, "PRAGMA wal_autocheckpoint = 0");
    }

    /// <summary>
    /// Opens (or creates, owner-only) the store file. A file that is not a sound database of ours
    /// is renamed aside with its journal files, reported in the log and replaced by a fresh store
    /// that holds whatever entries could still be read from it; it is never overwritten. A file of
    /// a newer game is refused and left exactly as it is. Gives null with <paramref name="error"/>
    /// when the file cannot be used at all.
    /// </summary>
    public static SqlitePreferenceBackend? Open(string filePath, Log log, out string error)
    {
        error = "";
        List<KeyValuePair<string, PreferenceValue>>? salvaged = null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            SqliteConnection? connection = null;
            try
            {
                // The header is judged before SQLite touches the file: SQLite takes a file too short
                // to hold a header for an empty database and writes over it, and it would rewrite the
                // journal mode of a newer game's file before we could read its version.
                var (headerState, headerReason) = InspectHeader(filePath);
                if (headerState == FileState.Foreign)
                {
                    error = headerReason;
                    return null;
                }
                if (headerState == FileState.Damaged)
                {
                    if (!SetAside(filePath, headerReason, log, out error, ref salvaged))
                        return null;
                    continue;
                }

                SaveFolder.MakePrivateFile(filePath);
                // journal files left with another mode (a copy, an older build) would make every later flush fail
                MakeJournalsPrivate(filePath);
                connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = filePath,
                    Mode = SqliteOpenMode.ReadWrite,
                    // a pooled connection would keep the file open after Dispose
                    Pooling = false,
                }.ToString());
                connection.Open();
                // until the file is known to be sound, closing must leave its journal as it is: by
                // default the last connection folds the journal into the file and deletes it, and
                // the journal of a damaged file belongs with it where it is kept
                SetCheckpointOnClose(connection, false);
                var (state, reason) = Prepare(connection, filePath, log);
                if (state == FileState.Ready)
                {
                    SetCheckpointOnClose(connection, true);
                    MakeJournalsPrivate(filePath);
                    var backend = new SqlitePreferenceBackend(filePath, connection, log);
                    if (salvaged is { Count: > 0 })
                        backend.TakeSalvaged(salvaged);
                    return backend;
                }
                connection.Dispose();
                connection = null;
                if (state == FileState.Foreign)
                {
                    error = reason;
                    return null;
                }
                if (!SetAside(filePath, reason, log, out error, ref salvaged))
                    return null;
            }
            // the header was no newer game's, so SQLite refusing the file's content means the file is damaged
            catch (SqliteException e) when (IsUnusableFile(e))
            {
                connection?.Dispose();
                if (!SetAside(filePath, e.Message, log, out error, ref salvaged))
                    return null;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                connection?.Dispose();
                error = e.Message;
                return null;
            }
        }
        error = "the store could not be recreated";
        return null;
    }

    enum FileState { Ready, Damaged, Foreign }

    /// <summary>
    /// Kept in the header's application id beside the format in user_version: a later format
    /// writes its own number in both places. One damaged byte can change only one of the two, so a
    /// file is taken for a newer game's only when both agree, and a file whose two copies disagree
    /// is still ours when either says this format.
    /// </summary>
    public static int ApplicationId(int formatVersion) => 0x5452_5600 + formatVersion;

    const int HeaderLength = 100;

    static ReadOnlySpan<byte> HeaderMagic => "SQLite format 3\0"u8;

    // SQLITE_ERROR (an unsupported file format), SQLITE_CORRUPT, SQLITE_NOTADB
    static bool IsUnusableFile(SqliteException e) => e.SqliteErrorCode is 1 or 11 or 26;

    /// <summary>What the first bytes of the file say, read without SQLite; ready for a missing or empty file.</summary>
    static (FileState, string) InspectHeader(string filePath)
    {
        var header = new byte[HeaderLength];
        int length;
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            length = stream.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false);
        }
        catch (FileNotFoundException)
        {
            return (FileState.Ready, "");
        }
        if (length == 0)
            return (FileState.Ready, "");
        if (length < HeaderLength)
            return (FileState.Damaged, $"only {length} bytes long");
        if (!header.AsSpan(0, HeaderMagic.Length).SequenceEqual(HeaderMagic))
            return (FileState.Damaged, "not a database");
        int version = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(60));
        int applicationId = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(68));
        if (IsNewerFormat(version, applicationId))
            return (FileState.Foreign, NewerVersionReason(version));
        // the file format's write and read versions: anything but 1 (rollback) or 2 (WAL) leaves
        // SQLite unable to read the file, or able to read it but never to write it again
        if (header[18] is not (1 or 2) || header[19] is not (1 or 2))
            return (FileState.Damaged, "the header's file format is damaged");
        return (FileState.Ready, "");
    }

    static bool IsNewerFormat(int version, int applicationId) =>
        version > FormatVersion && applicationId == ApplicationId(version);

    static string NewerVersionReason(int version) =>
        $"the save file was written by a newer version of the game (format {version})";

    static (FileState, string) Prepare(SqliteConnection connection, string filePath, Log log)
    {
        // read before anything is written: a newer game's file must be left exactly as it is
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"));
        var applicationId = Convert.ToInt32(Scalar(connection, "PRAGMA application_id"));
        if (IsNewerFormat(version, applicationId))
            return (FileState.Foreign, NewerVersionReason(version));

        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok")
            return (FileState.Damaged, "integrity check: " + check);

        var tables = Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table'"));
        if (tables == 0)
        {
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection,
                "CREATE TABLE prefs (key BLOB PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, tvalue BLOB); " +
                $"PRAGMA user_version = {FormatVersion}; PRAGMA application_id = {ApplicationId(FormatVersion)}");
            return (FileState.Ready, "");
        }
        // files made before the application id carry only user_version
        if (version != FormatVersion && applicationId != ApplicationId(FormatVersion))
            return (FileState.Damaged, version == 0 ? "not a preference store" : $"unknown format {version}");
        var columns = Convert.ToInt32(Scalar(connection,
            "SELECT count(*) FROM pragma_table_info('prefs') WHERE name IN ('key', 'kind', 'ivalue', 'tvalue')"));
        if (columns != 4)
            return (FileState.Damaged, "the preference table is missing or malformed");

        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = NORMAL");
        // one of the two copies of the format was damaged (or the file predates the second): mend it
        if (version != FormatVersion || applicationId != ApplicationId(FormatVersion))
        {
            if (applicationId != 0)
                log.Warning($"The format number in the header of {filePath} was damaged (format {version}, id {applicationId:X8}); it was mended.");
            Execute(connection, $"PRAGMA user_version = {FormatVersion}; PRAGMA application_id = {ApplicationId(FormatVersion)}");
        }
        return (FileState.Ready, "");
    }

    static void SetCheckpointOnClose(SqliteConnection connection, bool checkpoint) =>
        SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, checkpoint ? 0 : 1, out _);

    static readonly string[] JournalSuffixes = ["-wal", "-shm", "-journal"];

    static void MakeJournalsPrivate(string filePath)
    {
        if (OperatingSystem.IsWindows())
            return;
        foreach (var suffix in JournalSuffixes)
            if (File.Exists(filePath + suffix))
                File.SetUnixFileMode(filePath + suffix, SaveFolder.FileMode);
    }

    /// <summary>
    /// Reads what can still be read of a damaged file, then keeps the file aside. Damage in the
    /// header or in the bookkeeping of free pages often leaves every entry readable, and a fresh
    /// store without them would lose progress that nothing damaged.
    /// </summary>
    static bool SetAside(string filePath, string reason, Log log, out string error, ref List<KeyValuePair<string, PreferenceValue>>? salvaged)
    {
        salvaged ??= Salvage(filePath);
        return KeepAside(filePath, reason, log, out error);
    }

    /// <summary>
    /// The entries of a damaged file, read from a copy whose header fields are put back to what
    /// this game always writes wherever they hold a value SQLite refuses; none when even that
    /// cannot be read. The damaged file itself is never written.
    /// </summary>
    static List<KeyValuePair<string, PreferenceValue>>? Salvage(string filePath)
    {
        var copy = filePath + ".salvage";
        try
        {
            var bytes = File.ReadAllBytes(filePath);
            if (bytes.Length < HeaderLength)
                return null;
            MendHeader(bytes);
            // the copy holds the player's data: owner-only before anything is written into it
            SaveFolder.MakePrivateFile(copy);
            File.WriteAllBytes(copy, bytes);
            if (File.Exists(filePath + "-wal"))
                File.Copy(filePath + "-wal", copy + "-wal", overwrite: true);
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = copy,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            return ReadEntries(connection, out _);
        }
        // a damaged page can fail the read at any row, or hand a column of another type
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            return null;
        }
        finally
        {
            foreach (var suffix in (string[])["", .. JournalSuffixes])
                try { File.Delete(copy + suffix); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static void MendHeader(byte[] bytes)
    {
        var header = bytes.AsSpan(0, HeaderLength);
        HeaderMagic.CopyTo(header);
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(header[16..]);
        if (pageSize != 1 && (pageSize < 512 || (pageSize & (pageSize - 1)) != 0))
            BinaryPrimitives.WriteUInt16BigEndian(header[16..], 4096);
        if (header[18] is not (1 or 2) || header[19] is not (1 or 2))
            header[18] = header[19] = 2;
        header[20] = 0;
        header[21] = 64;
        header[22] = 32;
        header[23] = 32;
        // no page count: SQLite then takes it from the file's length
        header[28..32].Clear();
        if (BinaryPrimitives.ReadInt32BigEndian(header[44..]) is < 1 or > 4)
            BinaryPrimitives.WriteInt32BigEndian(header[44..], 4);
        if (BinaryPrimitives.ReadInt32BigEndian(header[56..]) is < 1 or > 3)
            BinaryPrimitives.WriteInt32BigEndian(header[56..], 1);
    }

    /// <summary>Writes into a fresh store the entries read from the damaged file it replaces.</summary>
    void TakeSalvaged(List<KeyValuePair<string, PreferenceValue>> entries)
    {
        var changes = new Dictionary<string, PreferenceValue?>(StringComparer.Ordinal);
        foreach (var (key, value) in entries)
            changes[key] = value;
        try
        {
            Commit(changes);
            log.Warning($"{changes.Count} entries still readable in the damaged file were carried over into {FilePath}.");
        }
        catch (SqliteException)
        {
            // reported by Commit; the damaged file is kept aside with every entry
        }
    }

    static bool KeepAside(string filePath, string reason, Log log, out string error)
    {
        error = "";
        var aside = $"{filePath}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        for (int n = 2; File.Exists(aside); n++)
            aside = $"{filePath}.damaged-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}-{n}";
        try
        {
            File.Move(filePath, aside);
            // the journal belongs to the damaged file; left behind it would be replayed into the new one
            foreach (var suffix in JournalSuffixes)
                if (File.Exists(filePath + suffix))
                    File.Move(filePath + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the save file {filePath} is damaged ({reason}) and could not be moved aside: {e.Message}";
            return false;
        }
        log.Warning($"The save file {filePath} was damaged ({reason}); it was kept as {aside} and a new one started.");
        return true;
    }

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Load()
    {
        var entries = ReadEntries(connection, out int skipped);
        if (skipped > 0)
            log.Warning($"{skipped} unreadable entries in {FilePath} were ignored.");
        return entries;
    }

    static List<KeyValuePair<string, PreferenceValue>> ReadEntries(SqliteConnection connection, out int skipped)
    {
        var entries = new List<KeyValuePair<string, PreferenceValue>>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, ivalue, tvalue FROM prefs";
        using var reader = command.ExecuteReader();
        skipped = 0;
        while (reader.Read())
        {
            var keyBlob = reader.IsDBNull(0) ? null : reader.GetFieldValue<byte[]>(0);
            var kind = reader.GetInt64(1);
            if (keyBlob == null || (keyBlob.Length & 1) != 0)
            {
                skipped++;
                continue;
            }
            var key = Decode(keyBlob);
            if (kind == KindInt && !reader.IsDBNull(2))
            {
                entries.Add(new(key, PreferenceValue.Of(unchecked((int)reader.GetInt64(2)))));
            }
            else if (kind == KindText)
            {
                var text = reader.IsDBNull(3) ? Array.Empty<byte>() : reader.GetFieldValue<byte[]>(3);
                if ((text.Length & 1) != 0) { skipped++; continue; }
                entries.Add(new(key, PreferenceValue.Of(Decode(text))));
            }
            else
            {
                skipped++;
            }
        }
        return entries;
    }

    public void Commit(IReadOnlyDictionary<string, PreferenceValue?> changes)
    {
        try
        {
            using var transaction = connection.BeginTransaction();
            upsert.Transaction = transaction;
            delete.Transaction = transaction;
            foreach (var (key, value) in changes)
            {
                if (value is { } v)
                {
                    upsertKey.Value = Encode(key);
                    upsertKind.Value = v.IsInt ? KindInt : KindText;
                    upsertInt.Value = v.IsInt ? v.Int : DBNull.Value;
                    upsertText.Value = v.IsInt ? DBNull.Value : Encode(v.Text!);
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    deleteKey.Value = Encode(key);
                    delete.ExecuteNonQuery();
                }
            }
            transaction.Commit();
            checkpointer?.Due();
        }
        catch (SqliteException e)
        {
            // values are the player's data and may hold secrets: report the failure, never the content
            log.Error($"Saving {changes.Count} changes to {FilePath} failed: {e.Message}");
            throw;
        }
        finally
        {
            upsert.Transaction = null;
            delete.Transaction = null;
        }
    }

    static byte[] Encode(string text) => MemoryMarshal.AsBytes(text.AsSpan()).ToArray();

    static string Decode(byte[] units) => new(MemoryMarshal.Cast<byte, char>(units.AsSpan()));

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Copies what the WAL holds into the database now, passively (it waits for nobody); the game
    /// calls it when it pauses, and the store when it closes. Failing is harmless: the WAL keeps it.
    /// </summary>
    public void Checkpoint()
    {
        try
        {
            Execute(connection, "PRAGMA wal_checkpoint(PASSIVE)");
        }
        catch (SqliteException e)
        {
            log.Warning($"Checkpointing {FilePath} failed: {e.Message}");
        }
    }

    public void Dispose()
    {
        checkpointer?.Dispose();
        Checkpoint();
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }

    /// <summary>
    /// A second connection on its own thread that checkpoints passively a moment after writes,
    /// so the WAL stays small while no flush ever waits for the copy and its fsyncs.
    /// </summary>
    sealed class Checkpointer : IDisposable
    {
        // Writes usually come in bursts (a round's end, a purchase): one checkpoint after the burst.
        const int SettleMilliseconds = 250;

        readonly SqliteConnection connection;
        readonly Log log;
        readonly Thread thread;
        readonly object gate = new();
        bool due, stopping;

        Checkpointer(SqliteConnection connection, Log log)
        {
            this.connection = connection;
            this.log = log;
            thread = new Thread(Run) { IsBackground = true, Name = "preference checkpoints" };
            thread.Start();
        }

        public static Checkpointer? Start(string connectionString, Log log)
        {
            var connection = new SqliteConnection(connectionString);
            try
            {
                connection.Open();
                return new Checkpointer(connection, log);
            }
            catch (SqliteException e)
            {
                connection.Dispose();
                log.Warning($"No background checkpoints for the preference store: {e.Message}");
                return null;
            }
        }

        public void Due()
        {
            lock (gate)
            {
                due = true;
                Monitor.Pulse(gate);
            }
        }

        void Run()
        {
            while (true)
            {
                lock (gate)
                {
                    while (!due && !stopping) Monitor.Wait(gate);
                    if (stopping) return;
                    // let the burst finish; a stop cuts the wait short
                    Monitor.Wait(gate, SettleMilliseconds);
                    if (stopping) return;
                    due = false;
                }
                try
                {
                    Execute(connection, "PRAGMA wal_checkpoint(PASSIVE)");
                }
                catch (SqliteException e)
                {
                    log.Warning($"A background checkpoint of the preference store failed: {e.Message}");
                }
            }
        }

        public void Dispose()
        {
            lock (gate)
            {
                stopping = true;
                Monitor.PulseAll(gate);
            }
            thread.Join();
            connection.Dispose();
        }
    }
}
