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
    /// is renamed aside, reported in the log and replaced by an empty store; it is never overwritten.
    /// Gives null with <paramref name="error"/> when the file cannot be used at all.
    /// </summary>
    public static SqlitePreferenceBackend? Open(string filePath, Log log, out string error)
    {
        error = "";
        for (int attempt = 0; attempt < 2; attempt++)
        {
            SqliteConnection? connection = null;
            try
            {
                SaveFolder.MakePrivateFile(filePath);
                connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = filePath,
                    Mode = SqliteOpenMode.ReadWrite,
                    // a pooled connection would keep the file open after Dispose
                    Pooling = false,
                }.ToString());
                connection.Open();
                var (state, reason) = Prepare(connection);
                if (state == FileState.Ready)
                    return new SqlitePreferenceBackend(filePath, connection, log);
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
            catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26) // SQLITE_CORRUPT, SQLITE_NOTADB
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

    static (FileState, string) Prepare(SqliteConnection connection)
    {
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = NORMAL");
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok")
            return (FileState.Damaged, "integrity check: " + check);

        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"));
        if (version > FormatVersion)
            return (FileState.Foreign, $"the save file was written by a newer version of the game (format {version})");

        var tables = Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM sqlite_schema WHERE type = 'table'"));
        if (version == 0)
        {
            if (tables != 0)
                return (FileState.Damaged, "not a preference store");
            Execute(connection,
                "CREATE TABLE prefs (key BLOB PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, tvalue BLOB); " +
                $"PRAGMA user_version = {FormatVersion}");
            return (FileState.Ready, "");
        }
        var columns = Convert.ToInt32(Scalar(connection,
            "SELECT count(*) FROM pragma_table_info('prefs') WHERE name IN ('key', 'kind', 'ivalue', 'tvalue')"));
        return columns == 4 ? (FileState.Ready, "") : (FileState.Damaged, "the preference table is missing or malformed");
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
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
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
