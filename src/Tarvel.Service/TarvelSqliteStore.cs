using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Tarvel.Service;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode, owned by this one process.
///
/// Writes are queued to one writer thread, which commits whatever is waiting as one transaction
/// (each write inside a savepoint of its own, so a refusal thrown half-way takes back only that
/// write): many finishes share one commit, and each request still resolves only after the commit
/// holding its write returned. Every read-check-write (an attempt count, a used ticket, a best
/// score) is atomic because there is only ever that one writer. Reads run on pooled connections of
/// their own, see the last committed state and never wait for the writer. A committed transaction
/// survives the process being killed: the log is on disk before the commit returns.
///
/// Ranks come from <see cref="TarvelBoardIndex"/>, which mirrors the committed scores in memory.
/// </summary>
public sealed partial class TarvelSqliteStore : TarvelSqlStore
{
    public const string FileName = "tarvel-service.db";

    /// <summary>Writes one commit may carry; more wait for the next.</summary>
    const int MaxBatch = 256;

    readonly string connectionString;
    readonly TarvelServiceSession writer;
    readonly BlockingCollection<WriteJob> queue = new();
    readonly Thread writerThread;
    readonly ConcurrentBag<TarvelServiceSession> readers = new();
    readonly TarvelBoardIndex boards;
    readonly TarvelSqliteCheckpoints checkpoints;
    bool disposed;

    public TarvelSqliteStore(string folder) : this(folder, null, TarvelSqliteCheckpoints.DefaultRestartFrames)
    {
    }

    /// <param name="settle">how long after a commit the log is copied into the file</param>
    /// <param name="restartFrames">pages in the log past which it is made to start over</param>
    internal TarvelSqliteStore(string folder, TimeSpan? settle, int restartFrames) : base(greatest: "MAX", rowId: "rowid")
    {
        TarvelServiceFiles.PrepareDatabase(folder, FileName);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        writer = new TarvelServiceSession(connection);
        var db = new TarvelSqliteDb(writer);
        db.Exec("PRAGMA journal_mode=WAL");
        // NORMAL in WAL mode: a commit is in the log before it returns, so only a power loss (not a
        // killed process) can take the last commits with it.
        db.Exec("PRAGMA synchronous=NORMAL");
        // the log is copied into the file on a thread of its own (TarvelSqliteCheckpoints), never inside a commit
        db.Exec("PRAGMA wal_autocheckpoint=0");
        TarvelSqliteSchema.Migrate(connection);
        db.Exec("BEGIN IMMEDIATE");
        RekeyNames(db);
        db.Exec("COMMIT");
        boards = new TarvelBoardIndex(LoadBoard);
        checkpoints = new TarvelSqliteCheckpoints(connectionString, settle, restartFrames);
        writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "tarvel-store-writer" };
        writerThread.Start();
    }

    /// <summary>Runs a read on a connection of its own.</summary>
    public override T Read<T>(Func<TarvelStoreDb, T> read)
    {
        if (!readers.TryTake(out var session))
        {
            var connection = new SqliteConnection(connectionString);
            connection.Open();
            session = new TarvelServiceSession(connection);
        }
        try
        {
            return read(new TarvelSqliteDb(session));
        }
        finally
        {
            readers.Add(session);
        }
    }

    /// <summary>
    /// Runs one write; it resolves once the commit holding it returned, and it is taken back when
    /// the callback throws (a refusal thrown half-way leaves nothing behind).
    /// </summary>
    /// <remarks>The scores it changed go to the board index once its commit returned.</remarks>
    public override async Task<T> WriteAsync<T>(Func<TarvelStoreDb, T> write)
    {
        var job = new WriteJob(db => write(db));
        try
        {
            queue.Add(job);
        }
        catch (InvalidOperationException)
        {
            throw new ObjectDisposedException(nameof(TarvelSqliteStore));
        }
        return (T)(await job.Done.Task.ConfigureAwait(false))!;
    }

    /// <summary>A write the board index knows nothing of: the boards are read again after it.</summary>
    public override async Task<T> WriteBypassingAsync<T>(Func<TarvelStoreDb, T> write)
    {
        var result = await WriteAsync(write).ConfigureAwait(false);
        boards.Clear();
        return result;
    }

    sealed class WriteJob(Func<TarvelStoreDb, object?> work)
    {
        public readonly Func<TarvelStoreDb, object?> Work = work;
        public readonly TaskCompletionSource<object?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<TarvelBoardChange> Changes = [];
        public object? Result;
        public Exception? Error;
    }

    void WriteLoop()
    {
        var batch = new List<WriteJob>(MaxBatch);
        while (true)
        {
            batch.Clear();
            try
            {
                batch.Add(queue.Take());
            }
            catch (InvalidOperationException)
            {
                return; // completed: the store is closing
            }
            while (batch.Count < MaxBatch && queue.TryTake(out var more))
                batch.Add(more);
            CommitBatch(batch);
            checkpoints.Committed();
            if (checkpoints.CatchUpDue)
                CatchUp();
        }
    }

    void CommitBatch(List<WriteJob> batch)
    {
        var db = new TarvelSqliteDb(writer);
        try
        {
            db.Exec("BEGIN IMMEDIATE");
            foreach (var job in batch)
            {
                db.Exec("SAVEPOINT job");
                try
                {
                    job.Result = job.Work(new TarvelSqliteDb(writer) { Changes = job.Changes });
                    db.Exec("RELEASE job");
                }
                catch (Exception e)
                {
                    job.Error = e;
                    job.Changes.Clear();
                    db.Exec("ROLLBACK TO job");
                    db.Exec("RELEASE job");
                }
            }
            db.Exec("COMMIT");
        }
        catch (Exception e)
        {
            // the commit itself failed (disk full, I/O error): nothing of the batch is kept
            try { db.Exec("ROLLBACK"); } catch (SqliteException) { }
            foreach (var job in batch)
                job.Done.TrySetException(e);
            return;
        }
        foreach (var job in batch)
            if (job.Error is null)
                boards.Apply(job.Changes);
        foreach (var job in batch)
        {
            if (job.Error is null)
                job.Done.TrySetResult(job.Result);
            else
                job.Done.TrySetException(job.Error);
        }
    }

    /// <summary>Copies the log's short rest between two commits, so that the next write starts it over.</summary>
    void CatchUp()
    {
        try
        {
            TarvelSqliteCheckpoints.Checkpoint(writer.Connection);
        }
        catch (SqliteException)
        {
            // harmless: the log keeps every page until a later copy succeeds
        }
        checkpoints.CaughtUp();
    }

    public override void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        queue.CompleteAdding();
        writerThread.Join();
        checkpoints.Dispose();
        queue.Dispose();
        writer.Dispose();
        while (readers.TryTake(out var session))
            session.Dispose();
        SqliteConnection.ClearAllPools();
    }
}

/// <summary>One connection with its prepared statements, kept for as long as the connection lives.</summary>
public sealed class TarvelServiceSession(SqliteConnection connection) : IDisposable
{
    public readonly SqliteConnection Connection = connection;
    readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);

    /// <summary>The statement of this text, prepared once; its parameters are bound afresh by the caller.</summary>
    public SqliteCommand Statement(string sql)
    {
        if (!prepared.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            prepared.Add(sql, command);
        }
        command.Parameters.Clear();
        return command;
    }

    public void Dispose()
    {
        foreach (var command in prepared.Values)
            command.Dispose();
        prepared.Clear();
        Connection.Dispose();
    }
}

/// <summary>A statement on one session of the SQLite file; inside a write, within the writer's open transaction.</summary>
public sealed class TarvelSqliteDb(TarvelServiceSession session) : TarvelStoreDb
{
    protected override System.Data.Common.DbCommand Command(string sql, object?[] args)
    {
        var command = session.Statement(sql);
        for (int i = 0; i < args.Length; i++)
            command.Parameters.AddWithValue(ParameterNames.Of(i), args[i] switch
            {
                null => DBNull.Value,
                bool b => b ? 1 : 0,
                var v => v,
            });
        return command;
    }

    static class ParameterNames
    {
        static readonly string[] Names = [.. Enumerable.Range(0, 32).Select(i => "$" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

        public static string Of(int i) => i < Names.Length ? Names[i] : "$" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
