/*
 * Opens the SQLite file in a given folder, creates the tables it lacks and runs callers' SQL
 * against it. A caller hands Read or WriteAsync a callback, which receives a TarvelServiceDb bound
 * to one connection; that helper turns SQL and positional arguments into commands. Reads take a
 * connection from the pool and no lock, while writes share the single writer connection, so the
 * semaphore is held for as long as a transaction is open on it. The constructor finishes the
 * journal settings and the schema before either path can run, and Dispose belongs after the last
 * call has returned.
 */
using Microsoft.Data.Sqlite;

namespace Tarvel.Service;

/// <summary>
/// The service's one SQLite file in write-ahead-log mode. Writes go through one connection, one
/// transaction at a time, so every read-check-write (an attempt count, a used ticket, a best
/// score) is atomic without leaning on SQLite's busy retries; reads use pooled connections of their
/// own and see the last committed state. A committed transaction survives the process being
/// killed: the log is on disk before the commit returns.
/// </summary>
public sealed class TarvelServiceStore : IDisposable
{
    public const string FileName = "tarvel-service.db";

    /// <summary>
    /// Kept beyond the constructor because Read opens a connection from it on each call. The writer
    /// uses the same string, so both sides reach the same file with the same settings.
    /// </summary>
    readonly string connectionString;
    /// <summary>
    /// Open from the constructor until Dispose. After construction it is used only while writeLock
    /// is held, because one connection carries one transaction at a time.
    /// </summary>
    readonly SqliteConnection writer;
    /// <summary>
    /// One permit, so one writer. Waiting writers are awaited and hold no thread, which a lock
    /// statement could not offer.
    /// </summary>
    readonly SemaphoreSlim writeLock = new(1, 1);

    public TarvelServiceStore(string folder)
    {
        // Comes before the first open, because ReadWriteCreate makes a missing file by itself as
        // soon as a connection opens.
        TarvelServiceFiles.PrepareDatabase(folder, FileName);
        // Pooling keeps the open in Read cheap, as a disposed connection goes back to the pool
        // with its file handle. The timeout is in seconds and applies to each command.
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        writer = new SqliteConnection(connectionString);
        writer.Open();
        // No transaction is passed since none is open yet, and none may be: SQLite does not change
        // the journal mode or the synchronous level inside a transaction.
        var db = new TarvelServiceDb(writer, null);
        // WAL mode is recorded in the file itself, so the read connections opened later use it
        // too. The synchronous level set next belongs to this connection alone, which is enough
        // because it does the writing.
        db.Exec("PRAGMA journal_mode=WAL");
        // NORMAL in WAL mode: a commit is in the log before it returns, so only a power loss (not a
        // killed process) can take the last commits with it.
        db.Exec("PRAGMA synchronous=NORMAL");
        // Runs at every start and creates only what is missing. It goes through Exec as one text
        // of many statements, without parameters.
        db.Exec(Schema);
    }

    /// <summary>Runs a read on a connection of its own.</summary>
    public T Read<T>(Func<TarvelServiceDb, T> read)
    {
        // Disposed after the callback has returned, so the result must not depend on the reader or
        // the connection; Query and One build their results before that. No transaction spans the
        // callback: two queries in one read can see different commits if a write lands between
        // them.
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        return read(new TarvelServiceDb(connection, null));
    }

    /// <summary>
    /// Runs one write transaction; it commits when the callback returns and rolls back when it
    /// throws (a refusal thrown half-way leaves nothing behind).
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<TarvelServiceDb, T> write)
    {
        // Stays outside the try: if the wait itself failed, the finally would give back a permit
        // that was never taken. The permit is not re-entrant, so a callback that blocks on another
        // WriteAsync would wait for itself.
        await writeLock.WaitAsync().ConfigureAwait(false);
        try
        {
            // Declared inside the try, so it is disposed before the finally runs. After an
            // exception the rollback is therefore complete before the next writer gets the
            // connection.
            using var transaction = writer.BeginTransaction();
            // The callback is synchronous and should query through the helper it is given: a Read
            // from inside it uses another connection and would miss this transaction's uncommitted
            // rows.
            var result = write(new TarvelServiceDb(writer, transaction));
            // The result goes back only after this succeeds; if the commit throws, the caller gets
            // the exception and no result.
            transaction.Commit();
            return result;
        }
        finally
        {
            writeLock.Release();
        }
    }

    public void Dispose()
    {
        writer.Dispose();
        writeLock.Dispose();
        // Disposed read connections stay open in the pool and would keep the file in use. This
        // clears the pools of the whole process, not just those of this store.
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// IF NOT EXISTS compares names only, so an edited column list has no effect on a file that
    /// already has the table. The composite primary keys allow one row per combination:
    /// raid_rewards, for example, holds a player and a date once. name_key is unique but may be
    /// NULL, and SQLite lets any number of rows hold NULL there.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS players(
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            name_key TEXT UNIQUE,
            skin_id TEXT NOT NULL,
            token_hash TEXT NOT NULL UNIQUE,
            deleted INTEGER NOT NULL DEFAULT 0,
            passes INTEGER NOT NULL DEFAULT 0,
            created INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS registrations(
            name_key TEXT NOT NULL,
            key_hash TEXT NOT NULL,
            player_id TEXT NOT NULL,
            expires INTEGER NOT NULL,
            PRIMARY KEY(name_key, key_hash));
        CREATE TABLE IF NOT EXISTS regular_runs(
            run_id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL,
            scope TEXT NOT NULL,
            route_date TEXT NOT NULL,
            rules INTEGER NOT NULL,
            created INTEGER NOT NULL,
            finished INTEGER NOT NULL DEFAULT 0,
            replay_hash TEXT NOT NULL DEFAULT '',
            seed INTEGER NOT NULL DEFAULT 0,
            points INTEGER NOT NULL DEFAULT 0,
            floor INTEGER NOT NULL DEFAULT 0,
            combo INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS regular_runs_by_day ON regular_runs(player_id, scope, route_date);
        CREATE TABLE IF NOT EXISTS scores(
            scope TEXT NOT NULL,
            period TEXT NOT NULL,
            player_id TEXT NOT NULL,
            points INTEGER NOT NULL,
            floor INTEGER NOT NULL,
            combo INTEGER NOT NULL,
            updated INTEGER NOT NULL,
            PRIMARY KEY(scope, period, player_id));
        CREATE TABLE IF NOT EXISTS podiums(
            scope TEXT NOT NULL,
            period TEXT NOT NULL,
            rows TEXT NOT NULL,
            settled INTEGER NOT NULL,
            PRIMARY KEY(scope, period));
        CREATE TABLE IF NOT EXISTS tickets(
            ticket TEXT PRIMARY KEY,
            player_id TEXT NOT NULL,
            scope TEXT NOT NULL,
            duel_id TEXT NOT NULL,
            run_id TEXT NOT NULL,
            route_date TEXT NOT NULL,
            level INTEGER NOT NULL,
            seed INTEGER NOT NULL,
            goal_floor INTEGER NOT NULL,
            rules INTEGER NOT NULL,
            special INTEGER NOT NULL,
            created INTEGER NOT NULL,
            expires INTEGER NOT NULL,
            used INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS tickets_by_run ON tickets(run_id);
        CREATE TABLE IF NOT EXISTS ticket_results(
            ticket TEXT PRIMARY KEY,
            replay_hash TEXT NOT NULL,
            result TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS raid_rewards(
            player_id TEXT NOT NULL,
            route_date TEXT NOT NULL,
            coins INTEGER NOT NULL,
            PRIMARY KEY(player_id, route_date));
        CREATE TABLE IF NOT EXISTS campaign(
            player_id TEXT NOT NULL,
            level INTEGER NOT NULL,
            best_floor INTEGER NOT NULL,
            completed INTEGER NOT NULL,
            points INTEGER NOT NULL,
            updated INTEGER NOT NULL,
            PRIMARY KEY(player_id, level));
        CREATE TABLE IF NOT EXISTS campaign_crystals(
            player_id TEXT NOT NULL,
            level INTEGER NOT NULL,
            PRIMARY KEY(player_id, level));
        CREATE TABLE IF NOT EXISTS campaign_skips(
            player_id TEXT NOT NULL,
            level INTEGER NOT NULL,
            PRIMARY KEY(player_id, level));
        CREATE TABLE IF NOT EXISTS campaign_summary(
            player_id TEXT PRIMARY KEY,
            completed_level INTEGER NOT NULL,
            next_floor INTEGER NOT NULL,
            total_floors INTEGER NOT NULL,
            reached_level INTEGER NOT NULL,
            updated INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS duels(
            id TEXT PRIMARY KEY,
            from_id TEXT NOT NULL,
            to_id TEXT NOT NULL,
            state TEXT NOT NULL,
            route_date TEXT NOT NULL,
            created INTEGER NOT NULL,
            expires INTEGER NOT NULL,
            from_points INTEGER NOT NULL DEFAULT 0,
            to_points INTEGER NOT NULL DEFAULT 0,
            from_submitted INTEGER NOT NULL DEFAULT 0,
            to_submitted INTEGER NOT NULL DEFAULT 0,
            winner_id TEXT NOT NULL DEFAULT '');
        CREATE INDEX IF NOT EXISTS duels_from ON duels(from_id);
        CREATE INDEX IF NOT EXISTS duels_to ON duels(to_id);
        CREATE TABLE IF NOT EXISTS grants(
            player_id TEXT NOT NULL,
            id TEXT NOT NULL,
            kind TEXT NOT NULL,
            scope TEXT NOT NULL,
            period TEXT NOT NULL,
            amount INTEGER NOT NULL,
            place INTEGER NOT NULL,
            created INTEGER NOT NULL,
            PRIMARY KEY(player_id, id));
        """;
}

/// <summary>One connection (and, for writes, its transaction) with positional parameters $0, $1, ...</summary>
public readonly struct TarvelServiceDb(SqliteConnection connection, SqliteTransaction? transaction)
{
    SqliteCommand Command(string sql, object?[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // While a transaction is open on the connection, the library refuses a command that does
        // not carry it. For reads the value is null.
        command.Transaction = transaction;
        // The argument's index is its name: with the arguments (id, true), $0 is bound to id and
        // $1 to 1. Null becomes DBNull, which the library needs to bind an SQL NULL, and booleans
        // become 0 or 1 to suit the INTEGER flag columns.
        for (int i = 0; i < args.Length; i++)
            command.Parameters.AddWithValue("$" + i, args[i] switch
            {
                null => DBNull.Value,
                bool b => b ? 1 : 0,
                var v => v,
            });
        return command;
    }

    /// <summary>
    /// Returns the number of rows changed, so a guarded UPDATE that matches nothing gives 0.
    /// </summary>
    public int Exec(string sql, params object?[] args)
    {
        using var command = Command(sql, args);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads the first column of the first row. No row at all and an SQL NULL, such as SUM over no
    /// rows, both give 0, so a caller cannot tell them from a stored 0.
    /// </summary>
    public long Long(string sql, params object?[] args)
    {
        using var command = Command(sql, args);
        return command.ExecuteScalar() is { } value and not DBNull ? Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// Reads all rows into the list before the reader closes, so the list outlives the connection.
    /// The map is called once per row, with the reader already on it; no rows give an empty list.
    /// </summary>
    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args)
    {
        using var command = Command(sql, args);
        using var reader = command.ExecuteReader();
        var list = new List<T>();
        while (reader.Read())
            list.Add(map(reader));
        return list;
    }

    /// <summary>
    /// Maps the first row and ignores further ones, so the SQL's own order decides which row wins.
    /// Null means no row, hence the limit to reference types.
    /// </summary>
    public T? One<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args) where T : class
    {
        using var command = Command(sql, args);
        using var reader = command.ExecuteReader();
        return reader.Read() ? map(reader) : null;
    }
}
