using Microsoft.Data.Sqlite;

namespace Tarvel.Service.Tests;

/// <summary>
/// The embedded store copies its write-ahead log into the database file on a thread of its own:
/// the file alone catches up a moment after the writes stop, and under writes that never pause the
/// log still starts over, so it does not grow with every page ever written.
/// </summary>
[SqliteOnly]
public sealed class CheckpointTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarvel-checkpoints-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task UnpausedWritesKeepTheLogBoundedAndTheFileAloneCatchesUpOnceTheyStop()
    {
        const int restartFrames = 64, writers = 8, rowsEach = 400;
        string file = Path.Combine(folder, TarvelSqliteStore.FileName);
        long largestLog = 0;
        using (var store = new TarvelSqliteStore(folder, TimeSpan.FromMilliseconds(5), restartFrames))
        {
            await store.WriteAsync(db => db.Exec("CREATE TABLE pad(writer INTEGER, n INTEGER, body BLOB)"));
            // each row about a page; together some fifty times the bound, with a write always waiting
            await Task.WhenAll(Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
            {
                for (int n = 0; n < rowsEach; n++)
                {
                    await store.WriteAsync(db => db.Exec("INSERT INTO pad VALUES($0, $1, randomblob(3500))", w, n));
                    if (n % 20 == 0)
                        Interlocked.Exchange(ref largestLog, Math.Max(Interlocked.Read(ref largestLog), new FileInfo(file + "-wal").Length));
                }
            })));
            // a log that never started over would hold every page written, some 4 000
            Assert.InRange(Math.Max(largestLog, new FileInfo(file + "-wal").Length), 1, 32L * restartFrames * 4096);

            // the database file without its log holds every row a moment later, while the store stays open
            long copied = 0;
            for (var waited = System.Diagnostics.Stopwatch.StartNew(); copied != writers * rowsEach && waited.Elapsed < TimeSpan.FromSeconds(10);)
            {
                await Task.Delay(20);
                copied = RowsInCopy(file);
            }
            Assert.Equal(writers * rowsEach, copied);
        }
    }

    /// <summary>The rows of a copy of the database file alone, without its log.</summary>
    long RowsInCopy(string file)
    {
        string copy = Path.Combine(folder, "copy-" + Guid.NewGuid().ToString("N") + ".db");
        File.Copy(file, copy);
        using var connection = new SqliteConnection($"Data Source={copy};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM pad";
        try
        {
            return (long)command.ExecuteScalar()!;
        }
        catch (SqliteException)
        {
            return -1; // the table itself is still only in the log
        }
    }
}
