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
    }

    /// <summary>
    /// Opens (or creates, owner-only) the store file. A file that is not a sound database of ours
    /// is renamed aside with its journal files, reported in the log and replaced by an empty store;
    /// it is never overwritten. A file of a newer game is refused and left exactly as it is. Gives
    /// null with <paramref name="error"/> when the file cannot be used at all.
    /// </summary>
    public static SqlitePreferenceBackend? Open(string filePath, Log log, out string error)
    {
        error = "";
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
                    if (!KeepAside(filePath, headerReason, log, out error))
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
                    return new SqlitePreferenceBackend(filePath, connection, log);
                }
                connection.Dispose();
                connection = null;
                if (state == FileState.Foreign)
                {
                    error = reason;
                    return null;
                }
                if (!KeepAside(filePath, reason, log, out error))
                    return null;
            }
            // the header was no newer game's, so SQLite refusing the file's content means the file is damaged
            catch (SqliteException e) when (IsUnusableFile(e))
            {
                connection?.Dispose();
                if (!KeepAside(filePath, e.Message, log, out error))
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
        var entries = new List<KeyValuePair<string, PreferenceValue>>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, ivalue, tvalue FROM prefs";
        using var reader = command.ExecuteReader();
        int skipped = 0;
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
        if (skipped > 0)
            log.Warning($"{skipped} unreadable entries in {FilePath} were ignored.");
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

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }
}
