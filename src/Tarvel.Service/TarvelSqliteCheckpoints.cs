using Microsoft.Data.Sqlite;

namespace Tarvel.Service;

/// <summary>
/// Copies the write-ahead log into the database file on a connection and a thread of its own.
/// SQLite's automatic checkpoint runs inside the commit that crosses its mark, on the writer's
/// thread, and with its copy and its two fsyncs it held every write queued behind it for many
/// milliseconds several times a second. Here the writer only says that it committed; a moment
/// later this thread copies what the log holds, passively (it waits for nobody, and the writer
/// goes on appending meanwhile).
///
/// The log starts over from its beginning only when a write begins on a log copied to its very
/// end, which a copy made beside a busy writer never is. So once the log is past a bound
/// (<see cref="DefaultRestartFrames"/>), this thread makes a second, short copy of what came in
/// during the first, and asks the writer to copy the little rest itself between two commits
/// (<see cref="CatchUpDue"/>): its next write then starts the log over, and the file stays bounded.
/// A writer that has gone idle by then leaves the rest to this thread.
/// </summary>
internal sealed class TarvelSqliteCheckpoints : IDisposable
{
    /// <summary>How long after a commit the copy waits by default, so that it takes many commits at once.</summary>
    public static readonly TimeSpan DefaultSettle = TimeSpan.FromMilliseconds(100);

    /// <summary>Pages in the log (4 KB each, 32 MB) past which the writer is asked by default to let it start over.</summary>
    public const int DefaultRestartFrames = 8192;

    readonly TimeSpan settle;
    readonly int restartFrames;
    readonly SqliteConnection connection;
    readonly Thread thread;
    readonly object gate = new();
    volatile bool due;
    volatile bool catchUp;
    bool stopping;

    public TarvelSqliteCheckpoints(string connectionString, TimeSpan? settle = null, int restartFrames = DefaultRestartFrames)
    {
        this.settle = settle ?? DefaultSettle;
        this.restartFrames = Math.Max(1, restartFrames);
        connection = new SqliteConnection(connectionString);
        connection.Open();
        thread = new Thread(Run) { IsBackground = true, Name = "tarvel-store-checkpoints" };
        thread.Start();
    }

    /// <summary>The writer committed: a copy is due a moment from now.</summary>
    public void Committed()
    {
        if (due)
            return;
        lock (gate)
        {
            due = true;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>Whether the writer should copy the log's short rest itself now; asked after each commit.</summary>
    public bool CatchUpDue => catchUp;

    /// <summary>The writer copied the rest: copies beside it go on.</summary>
    public void CaughtUp()
    {
        lock (gate)
        {
            catchUp = false;
            Monitor.Pulse(gate);
        }
    }

    /// <summary>A passive checkpoint on the connection: the pages in the log after it.</summary>
    public static int Checkpoint(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        using var reader = command.ExecuteReader();
        return reader.Read() ? reader.GetInt32(1) : 0;
    }

    void Run()
    {
        while (true)
        {
            bool rest = false;
            lock (gate)
            {
                while (!due && !catchUp && !stopping)
                    Monitor.Wait(gate);
                if (stopping)
                    return;
                if (catchUp)
                {
                    // the writer copies the rest after its next commit; when a moment passes
                    // without one, it is idle and the rest is copied here (its next write starts
                    // the log over all the same). No other copy runs meanwhile.
                    due = false;
                    Monitor.Wait(gate, settle);
                    if (stopping)
                        return;
                    if (!catchUp || due)
                        continue;
                    catchUp = false;
                    rest = true;
                }
                else
                {
                    // let the commits of the next moment come in; a stop cuts the wait short
                    Monitor.Wait(gate, settle);
                    if (stopping)
                        return;
                    due = false;
                }
            }
            try
            {
                int logFrames = Checkpoint(connection);
                if (!rest && logFrames >= restartFrames)
                {
                    Checkpoint(connection);
                    catchUp = true;
                }
            }
            catch (SqliteException)
            {
                // harmless: the log keeps every page until a later copy succeeds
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
