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
public sealed partial class TarvelSqliteStore : ITarvelServiceStore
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
    bool disposed;

    public TarvelSqliteStore(string folder)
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
        var db = new TarvelServiceDb(writer, null);
        db.Exec("PRAGMA journal_mode=WAL");
        // NORMAL in WAL mode: a commit is in the log before it returns, so only a power loss (not a
        // killed process) can take the last commits with it.
        db.Exec("PRAGMA synchronous=NORMAL");
        TarvelSqliteSchema.Migrate(connection);
        db.Exec("BEGIN IMMEDIATE");
        RekeyNames(db);
        db.Exec("COMMIT");
        boards = new TarvelBoardIndex(LoadBoard);
        writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "tarvel-store-writer" };
        writerThread.Start();
    }

    /// <summary>Runs a read on a connection of its own.</summary>
    public T Read<T>(Func<TarvelServiceDb, T> read)
    {
        if (!readers.TryTake(out var session))
        {
            var connection = new SqliteConnection(connectionString);
            connection.Open();
            session = new TarvelServiceSession(connection);
        }
        try
        {
            return read(new TarvelServiceDb(session, null));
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
    public Task<T> WriteAsync<T>(Func<TarvelServiceDb, T> write) => WriteAsync((db, _) => write(db));

    /// <summary>A write the board index knows nothing of: the boards are read again after it.</summary>
    public async Task<T> WriteBypassingAsync<T>(Func<TarvelServiceDb, T> write)
    {
        var result = await WriteAsync(write).ConfigureAwait(false);
        boards.Clear();
        return result;
    }

    /// <summary>A write that also tells the board index which scores it changed.</summary>
    async Task<T> WriteAsync<T>(Func<TarvelServiceDb, List<TarvelBoardChange>, T> write)
    {
        var job = new WriteJob((db, changes) => write(db, changes));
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

    sealed class WriteJob(Func<TarvelServiceDb, List<TarvelBoardChange>, object?> work)
    {
        public readonly Func<TarvelServiceDb, List<TarvelBoardChange>, object?> Work = work;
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
        }
    }

    void CommitBatch(List<WriteJob> batch)
    {
        var db = new TarvelServiceDb(writer, null);
        try
        {
            db.Exec("BEGIN IMMEDIATE");
            foreach (var job in batch)
            {
                db.Exec("SAVEPOINT job");
                try
                {
                    job.Result = job.Work(db, job.Changes);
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

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        queue.CompleteAdding();
        writerThread.Join();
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

/// <summary>One session (inside a write: the open transaction) with positional parameters $0, $1, ...</summary>
public readonly struct TarvelServiceDb(TarvelServiceSession session, SqliteTransaction? transaction) : ITarvelSql
{
    List<T> ITarvelSql.Query<T>(string sql, Func<System.Data.Common.DbDataReader, T> map, params object?[] args) => Query(sql, r => map(r), args);

    T? ITarvelSql.One<T>(string sql, Func<System.Data.Common.DbDataReader, T> map, params object?[] args) where T : class => One(sql, r => map(r), args);

    SqliteCommand Command(string sql, object?[] args)
    {
        var command = session.Statement(sql);
        command.Transaction = transaction;
        for (int i = 0; i < args.Length; i++)
            command.Parameters.AddWithValue(ParameterNames.Of(i), args[i] switch
            {
                null => DBNull.Value,
                bool b => b ? 1 : 0,
                var v => v,
            });
        return command;
    }

    public int Exec(string sql, params object?[] args) => Command(sql, args).ExecuteNonQuery();

    public long Long(string sql, params object?[] args) =>
        Command(sql, args).ExecuteScalar() is { } value and not DBNull ? Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) : 0;

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args)
    {
        using var reader = Command(sql, args).ExecuteReader();
        var list = new List<T>();
        while (reader.Read())
            list.Add(map(reader));
        return list;
    }

    public T? One<T>(string sql, Func<SqliteDataReader, T> map, params object?[] args) where T : class
    {
        using var reader = Command(sql, args).ExecuteReader();
        return reader.Read() ? map(reader) : null;
    }

    static class ParameterNames
    {
        static readonly string[] Names = [.. Enumerable.Range(0, 32).Select(i => "$" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

        public static string Of(int i) => i < Names.Length ? Names[i] : "$" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Statements on a store's own connection, whichever engine it is: for tests and tools that look
/// under the operations. The service itself never uses it.
/// </summary>
public interface ITarvelSql
{
    int Exec(string sql, params object?[] args);

    long Long(string sql, params object?[] args);

    List<T> Query<T>(string sql, Func<System.Data.Common.DbDataReader, T> map, params object?[] args);

    T? One<T>(string sql, Func<System.Data.Common.DbDataReader, T> map, params object?[] args) where T : class;
}

/// <summary>
/// Direct SQL on either store, for tests and tools that look under the operations; the service
/// itself never uses it.
/// </summary>
public static class TarvelServiceStoreSql
{
    public static T Read<T>(this ITarvelServiceStore store, Func<ITarvelSql, T> read) => store switch
    {
        TarvelSqliteStore sqlite => sqlite.Read(db => read(db)),
        TarvelPostgresStore postgres => postgres.Read(db => read(db)),
        _ => throw new NotSupportedException("direct SQL needs one of the service's own stores"),
    };

    /// <summary>A write of any rows; on the embedded store the boards in memory are read from the file again afterwards, as the write bypassed them.</summary>
    public static Task<T> WriteAsync<T>(this ITarvelServiceStore store, Func<ITarvelSql, T> write) => store switch
    {
        TarvelSqliteStore sqlite => sqlite.WriteBypassingAsync(db => write(db)),
        TarvelPostgresStore postgres => postgres.WriteAsync(db => write(db)),
        _ => throw new NotSupportedException("direct SQL needs one of the service's own stores"),
    };
}
