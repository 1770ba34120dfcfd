using System.Collections.Concurrent;
using System.Data.Common;
using System.Text.RegularExpressions;
using Npgsql;

namespace Tarvel.Service;

/// <summary>
/// One PostgreSQL connection (and, for writes, its transaction) with the same positional
/// parameters $0, $1, ... as the SQLite side, so a statement reads alike on both stores.
/// </summary>
public sealed partial class TarvelPostgresDb(NpgsqlConnection connection, NpgsqlTransaction? transaction) : TarvelStoreDb
{
    static readonly ConcurrentDictionary<string, string> rewritten = new();

    [GeneratedRegex(@"\$(\d+)")]
    private static partial Regex Placeholder();

    /// <summary>$0-based placeholders as PostgreSQL's own $1-based ones (no other use of $ occurs in our statements).</summary>
    static string Native(string sql) =>
        rewritten.GetOrAdd(sql, s => Placeholder().Replace(s, m => "$" + (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 1)));

    protected override DbCommand Command(string sql, object?[] args)
    {
        var command = new NpgsqlCommand(Native(sql), connection, transaction);
        foreach (var arg in args)
            command.Parameters.Add(new NpgsqlParameter
            {
                Value = arg switch
                {
                    null => DBNull.Value,
                    // flags are 0/1 numbers in both schemas
                    bool b => b ? 1L : 0L,
                    int i => (long)i,
                    var v => v,
                },
            });
        return command;
    }

    protected override void Done(DbCommand command) => command.Dispose();
}
