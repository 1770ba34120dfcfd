using System.Data.Common;
using System.Globalization;

namespace Tarvel.Service;

/// <summary>
/// The service's operations written once over SQL that both engines run: what each checks, reads
/// and writes. An engine gives the connections and transactions (<see cref="Read{T}"/>,
/// <see cref="WriteAsync{T}"/>), the few words its SQL spells otherwise, and the boards: how a
/// best score is kept and how places are counted.
///
/// Every write callback may run more than once (a store may run a write again after it lost a
/// race with another writer) and is taken back whole when it throws, so it does nothing but its
/// reads and writes.
/// </summary>
public abstract partial class TarvelSqlStore : ITarvelServiceStore
{
    /// <param name="greatest">The larger of two values: MAX on SQLite, GREATEST on PostgreSQL.</param>
    /// <param name="rowId">A row's own physical id, for deleting a bounded number of rows.</param>
    protected TarvelSqlStore(string greatest, string rowId)
    {
        raiseStage = "INSERT INTO campaign(player_id, level, best_floor, completed, points, updated) VALUES($0, $1, $2, $3, $4, $5) "
            + "ON CONFLICT(player_id, level) DO UPDATE SET "
            + "updated = CASE WHEN $2 > campaign.best_floor OR $3 > campaign.completed THEN $5 ELSE campaign.updated END, "
            + $"best_floor = {greatest}(campaign.best_floor, $2), completed = {greatest}(campaign.completed, $3), points = {greatest}(campaign.points, $4)";
        pruneChallenges = $"DELETE FROM social_challenges WHERE {rowId} IN (SELECT {rowId} FROM social_challenges WHERE expires <= $0 LIMIT $1)";
        pruneTickets = $"DELETE FROM tickets WHERE {rowId} IN (SELECT {rowId} FROM tickets WHERE expires < $0 LIMIT $1)";
        pruneRuns = $"DELETE FROM regular_runs WHERE {rowId} IN (SELECT {rowId} FROM regular_runs WHERE created < $0 LIMIT $1)";
    }

    readonly string raiseStage, pruneChallenges, pruneTickets, pruneRuns;

    /// <summary>Runs a read on a connection of its own; it sees committed state.</summary>
    public abstract T Read<T>(Func<TarvelStoreDb, T> read);

    /// <summary>
    /// Runs one write as one transaction; it resolves once the write is durable, and nothing of it
    /// is kept when the callback throws.
    /// </summary>
    public abstract Task<T> WriteAsync<T>(Func<TarvelStoreDb, T> write);

    /// <summary>A write of any rows, around the operations (tests and tools); a store that keeps boards in memory reads them again after it.</summary>
    public virtual Task<T> WriteBypassingAsync<T>(Func<TarvelStoreDb, T> write) => WriteAsync(write);

    public abstract void Dispose();
}

/// <summary>
/// One connection of a store (inside a write: its open transaction), with positional parameters
/// $0, $1, ... on either engine. Flags are bound as the 0/1 numbers both schemas keep.
/// </summary>
public abstract class TarvelStoreDb : ITarvelSql
{
    /// <summary>The scores this write changed, for a store that keeps its boards in memory; null for one that does not.</summary>
    public List<TarvelBoardChange>? Changes { get; init; }

    /// <summary>The statement with its parameters bound, ready to run.</summary>
    protected abstract DbCommand Command(string sql, object?[] args);

    /// <summary>Called once a statement from <see cref="Command"/> has run.</summary>
    protected virtual void Done(DbCommand command)
    {
    }

    public int Exec(string sql, params object?[] args)
    {
        var command = Command(sql, args);
        try
        {
            return command.ExecuteNonQuery();
        }
        finally
        {
            Done(command);
        }
    }

    public long Long(string sql, params object?[] args)
    {
        var command = Command(sql, args);
        try
        {
            return command.ExecuteScalar() is { } value and not DBNull ? Convert.ToInt64(value, CultureInfo.InvariantCulture) : 0;
        }
        finally
        {
            Done(command);
        }
    }

    public List<T> Query<T>(string sql, Func<DbDataReader, T> map, params object?[] args)
    {
        var command = Command(sql, args);
        try
        {
            using var reader = command.ExecuteReader();
            var list = new List<T>();
            while (reader.Read())
                list.Add(map(reader));
            return list;
        }
        finally
        {
            Done(command);
        }
    }

    public T? One<T>(string sql, Func<DbDataReader, T> map, params object?[] args) where T : class
    {
        var command = Command(sql, args);
        try
        {
            using var reader = command.ExecuteReader();
            return reader.Read() ? map(reader) : null;
        }
        finally
        {
            Done(command);
        }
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

    List<T> Query<T>(string sql, Func<DbDataReader, T> map, params object?[] args);

    T? One<T>(string sql, Func<DbDataReader, T> map, params object?[] args) where T : class;
}

/// <summary>
/// Direct SQL on either store, for tests and tools that look under the operations; the service
/// itself never uses it.
/// </summary>
public static class TarvelServiceStoreSql
{
    public static T Read<T>(this ITarvelServiceStore store, Func<ITarvelSql, T> read) =>
        Own(store).Read(db => read(db));

    /// <summary>A write of any rows; on the embedded store the boards in memory are read from the file again afterwards, as the write bypassed them.</summary>
    public static Task<T> WriteAsync<T>(this ITarvelServiceStore store, Func<ITarvelSql, T> write) =>
        Own(store).WriteBypassingAsync(db => write(db));

    static TarvelSqlStore Own(ITarvelServiceStore store) =>
        store as TarvelSqlStore ?? throw new NotSupportedException("direct SQL needs one of the service's own stores");
}
