using System.Data;
using Npgsql;

namespace Tarvel.Service;

/// <summary>
/// The service's state in one PostgreSQL database that several service instances share. No
/// instance holds a lock of its own over it: every write runs as one serializable transaction,
/// so whatever one process got from the SQLite file's single writer (a ticket used once, the
/// attempts of a day counted before the next is reserved, a podium settled once) holds for all
/// instances together. PostgreSQL refuses the loser of two writes that would not serialize; the
/// loser runs again from the start and then sees the winner's commit. Unique keys back the
/// single-use rows as well, so a mistake in a check cannot make two of them.
/// </summary>
public sealed partial class TarvelPostgresStore : TarvelSqlStore
{
    readonly NpgsqlDataSource source;
    readonly NpgsqlConnection instance;

    /// <summary>
    /// Opens the database, brings its schema up to date and joins the instances that share it. A
    /// development instance (its clock, faults and test sign-in page are its own, in its memory)
    /// must be the only one: it is refused while any other instance runs on the database, and
    /// every other instance is refused while it runs.
    /// </summary>
    public TarvelPostgresStore(string connectionString, bool development) : base(greatest: "GREATEST", rowId: "ctid")
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        builder.ConnectionStringBuilder.ApplicationName ??= "tarvel-service";
        // the same few statements run on every call: prepared once per connection, they skip
        // parsing and planning, unless the connection string says otherwise
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0)
            builder.ConnectionStringBuilder.MaxAutoPrepare = 64;
        // every read and write takes a pooled connection and gives it back: the reset a returned
        // connection gets by default would run as many statements again as the operations
        // themselves. No operation leaves anything behind on its connection (no settings,
        // temporary tables, listeners; the transaction ends, the migration lock is let go), so
        // none is needed, unless the connection string asks for it.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        if (!given.ContainsKey("No Reset On Close") && !given.ContainsKey("NoResetOnClose"))
            builder.ConnectionStringBuilder.NoResetOnClose = true;
        // an operation holds its thread through its round trips (see WriteAsync): as many threads
        // as connections may be busy at once, more than the thread pool starts with, and it only
        // adds threads slowly, so requests would queue for a thread while connections sit idle
        ThreadPool.GetMinThreads(out int workers, out int completions);
        int wanted = builder.ConnectionStringBuilder.MaxPoolSize + Environment.ProcessorCount;
        if (workers < wanted)
            ThreadPool.SetMinThreads(wanted, completions);
        source = builder.Build();
        try
        {
            Migrate();
            instance = JoinInstances(builder.ConnectionStringBuilder.ConnectionString, development);
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    /// <summary>The advisory lock key every instance holds while it runs ("tarvel" and 1).</summary>
    const long InstanceLock = 0x74617276656C01;

    /// <summary>
    /// A connection held open for the instance's life, holding the instances' lock: shared for a
    /// usual instance, alone for a development one. The server lets it go when the process dies.
    /// </summary>
    static NpgsqlConnection JoinInstances(string connectionString, bool development)
    {
        // a connection of its own, outside the pool: closing it is what lets the lock go
        var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ConnectionString);
        bool joined = false;
        try
        {
            connection.Open();
            joined = new TarvelPostgresDb(connection, null).Long(development
                ? "SELECT pg_try_advisory_lock($0)::int" : "SELECT pg_try_advisory_lock_shared($0)::int", InstanceLock) == 1;
        }
        finally
        {
            if (!joined)
                connection.Dispose();
        }
        if (!joined)
            throw new InvalidOperationException(development
                ? "another service instance runs on this database; the development controls need the database to themselves"
                : "a development service instance runs on this database; stop it before starting shared instances");
        return connection;
    }

    /// <summary>Runs a read on a pooled connection; it sees what was committed when it began.</summary>
    public override T Read<T>(Func<TarvelStoreDb, T> read)
    {
        using var connection = source.OpenConnection();
        return read(new TarvelPostgresDb(connection, null));
    }

    /// <summary>
    /// Runs one serializable write transaction; it commits when the callback returns and rolls back
    /// when it throws (a refusal leaves nothing behind). A transaction that lost a race with another
    /// writer, here or in another instance, runs again, so the callback must do nothing but its
    /// reads and writes. It runs to the end on the calling thread, as the reads do: a connection
    /// is never held by a continuation waiting for a thread that is itself waiting for a
    /// connection.
    /// </summary>
    public override Task<T> WriteAsync<T>(Func<TarvelStoreDb, T> write)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var connection = source.OpenConnection();
                using var transaction = connection.BeginTransaction(IsolationLevel.Serializable);
                var result = write(new TarvelPostgresDb(connection, transaction));
                transaction.Commit();
                return Task.FromResult(result);
            }
            catch (PostgresException e) when (IsRace(e) && clock.Elapsed < RaceBudget)
            {
            }
            // the connection is back in the pool while this write waits; a little, at random, so
            // that the same two writers do not meet again at once
            Thread.Sleep(Random.Shared.Next(1, 2 + 2 * Math.Min(attempt, 12)));
        }
    }

    /// <summary>How long a write refused for concurrent ones keeps running again before the refusal is a fault.</summary>
    static readonly TimeSpan RaceBudget = TimeSpan.FromSeconds(20);

    /// <summary>
    /// A write that lost to a concurrent one: it would not serialize, it deadlocked, or it met a
    /// unique key another transaction took after this one checked (running again, the check sees it).
    /// </summary>
    static bool IsRace(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation;

    public override void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        instance.Dispose();
        source.Dispose();
    }

    bool disposed;

    // ---- schema -----------------------------------------------------------------------------------

    /// <summary>
    /// Brings the database to the newest schema, one numbered step at a time, each step with its
    /// number in one transaction. Instances starting together take turns on an advisory lock, so a
    /// step runs once; a database newer than this build is refused rather than written to.
    /// </summary>
    void Migrate()
    {
        using var connection = source.OpenConnection();
        var db = new TarvelPostgresDb(connection, null);
        db.Exec("SELECT pg_advisory_lock($0)", MigrationLock);
        try
        {
            db.Exec("CREATE TABLE IF NOT EXISTS schema_version(version BIGINT NOT NULL, applied BIGINT NOT NULL)");
            long version = db.Long("SELECT COALESCE(MAX(version), 0) FROM schema_version");
            if (version > Migrations.Length)
                throw new InvalidOperationException(
                    $"the database has schema version {version}, newer than this service's {Migrations.Length}; run a newer service");
            for (long step = version; step < Migrations.Length; step++)
            {
                using var transaction = connection.BeginTransaction();
                var tx = new TarvelPostgresDb(connection, transaction);
                tx.Exec(Migrations[step]);
                tx.Exec("INSERT INTO schema_version(version, applied) VALUES($0, $1)", step + 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                transaction.Commit();
            }
            // names keyed before the folded key existed: done under the same lock, once per start
            using (var transaction = connection.BeginTransaction(IsolationLevel.Serializable))
            {
                RekeyNames(new TarvelPostgresDb(connection, transaction));
                transaction.Commit();
            }
        }
        finally
        {
            db.Exec("SELECT pg_advisory_unlock($0)", MigrationLock);
        }
    }

    /// <summary>The advisory lock key of schema changes ("tarvel" in ASCII).</summary>
    const long MigrationLock = 0x74617276656C;

    /// <summary>
    /// Fills the empty score_counts from the scores as they are: for a tool that wrote scores in
    /// bulk with the counting trigger off (and emptied the counts first).
    /// </summary>
    public const string CountScores = """
        INSERT INTO score_counts(scope, period, level, bucket, n)
            SELECT s.scope, s.period, l.level, s.rank1 >> (4 * l.level), COUNT(*) FROM scores s CROSS JOIN generate_series(0, 7) AS l(level)
            GROUP BY s.scope, s.period, l.level, s.rank1 >> (4 * l.level)
        """;

    /// <summary>
    /// The schema steps in order; a released step is never edited, a change is a new step. Text
    /// compares byte by byte, as in the SQLite file, whatever the database's own collation: ids
    /// break ties on the boards and periods are ordered as text.
    /// </summary>
    static readonly string[] Migrations =
    [
        $"""
        CREATE TABLE players(
            id TEXT COLLATE "C" PRIMARY KEY,
            name TEXT COLLATE "C" NOT NULL,
            name_key TEXT COLLATE "C" UNIQUE,
            skin_id TEXT COLLATE "C" NOT NULL,
            token_hash TEXT COLLATE "C" NOT NULL UNIQUE,
            deleted BIGINT NOT NULL DEFAULT 0,
            passes BIGINT NOT NULL DEFAULT 0,
            created BIGINT NOT NULL);
        CREATE TABLE registrations(
            name_key TEXT COLLATE "C" NOT NULL,
            key_hash TEXT COLLATE "C" NOT NULL,
            player_id TEXT COLLATE "C" NOT NULL,
            expires BIGINT NOT NULL,
            PRIMARY KEY(name_key, key_hash));
        CREATE TABLE regular_runs(
            run_id TEXT COLLATE "C" PRIMARY KEY,
            player_id TEXT COLLATE "C" NOT NULL,
            scope TEXT COLLATE "C" NOT NULL,
            route_date TEXT COLLATE "C" NOT NULL,
            rules BIGINT NOT NULL,
            created BIGINT NOT NULL,
            finished BIGINT NOT NULL DEFAULT 0,
            replay_hash TEXT COLLATE "C" NOT NULL DEFAULT '',
            seed BIGINT NOT NULL DEFAULT 0,
            points BIGINT NOT NULL DEFAULT 0,
            floor BIGINT NOT NULL DEFAULT 0,
            combo BIGINT NOT NULL DEFAULT 0);
        CREATE INDEX regular_runs_by_day ON regular_runs(player_id, scope, route_date);
        CREATE INDEX regular_runs_by_age ON regular_runs(created);
        CREATE TABLE scores(
            scope TEXT COLLATE "C" NOT NULL,
            period TEXT COLLATE "C" NOT NULL,
            player_id TEXT COLLATE "C" NOT NULL,
            points BIGINT NOT NULL,
            floor BIGINT NOT NULL,
            combo BIGINT NOT NULL,
            updated BIGINT NOT NULL,
            -- the scope's values best first and the result's age, so that one index orders every board
            rank1 BIGINT GENERATED ALWAYS AS (CASE scope WHEN '{TarvelOnline.EndlessScope}' THEN points WHEN '{TarvelOnline.WeeklyScope}' THEN combo ELSE floor END) STORED,
            rank2 BIGINT GENERATED ALWAYS AS (CASE scope WHEN '{TarvelOnline.EndlessScope}' THEN floor ELSE points END) STORED,
            rank3 BIGINT GENERATED ALWAYS AS (CASE scope WHEN '{TarvelOnline.EndlessScope}' THEN combo WHEN '{TarvelOnline.WeeklyScope}' THEN floor ELSE combo END) STORED,
            age BIGINT GENERATED ALWAYS AS (-updated) STORED,
            PRIMARY KEY(scope, period, player_id));
        -- read backwards: best values first, then the earlier result, then the lower id
        CREATE INDEX scores_by_place ON scores(scope, period, rank1, rank2, rank3, age, player_id DESC);
        CREATE INDEX scores_by_first ON scores(scope, period, rank1);
        CREATE TABLE podiums(
            scope TEXT COLLATE "C" NOT NULL,
            period TEXT COLLATE "C" NOT NULL,
            rows TEXT COLLATE "C" NOT NULL,
            settled BIGINT NOT NULL,
            PRIMARY KEY(scope, period));
        CREATE TABLE tickets(
            ticket TEXT COLLATE "C" PRIMARY KEY,
            player_id TEXT COLLATE "C" NOT NULL,
            scope TEXT COLLATE "C" NOT NULL,
            duel_id TEXT COLLATE "C" NOT NULL,
            run_id TEXT COLLATE "C" NOT NULL,
            route_date TEXT COLLATE "C" NOT NULL,
            level BIGINT NOT NULL,
            seed BIGINT NOT NULL,
            goal_floor BIGINT NOT NULL,
            rules BIGINT NOT NULL,
            special BIGINT NOT NULL,
            created BIGINT NOT NULL,
            expires BIGINT NOT NULL,
            used BIGINT NOT NULL DEFAULT 0);
        CREATE INDEX tickets_by_expiry ON tickets(expires);
        CREATE INDEX tickets_by_run ON tickets(run_id);
        CREATE INDEX tickets_by_day ON tickets(player_id, scope, route_date);
        CREATE TABLE ticket_results(
            ticket TEXT COLLATE "C" PRIMARY KEY,
            replay_hash TEXT COLLATE "C" NOT NULL,
            result TEXT COLLATE "C" NOT NULL);
        CREATE TABLE raid_rewards(
            player_id TEXT COLLATE "C" NOT NULL,
            route_date TEXT COLLATE "C" NOT NULL,
            coins BIGINT NOT NULL,
            PRIMARY KEY(player_id, route_date));
        CREATE TABLE campaign(
            player_id TEXT COLLATE "C" NOT NULL,
            level BIGINT NOT NULL,
            best_floor BIGINT NOT NULL,
            completed BIGINT NOT NULL,
            points BIGINT NOT NULL,
            updated BIGINT NOT NULL,
            PRIMARY KEY(player_id, level));
        CREATE INDEX campaign_by_place ON campaign(level, completed, best_floor, updated);
        CREATE TABLE campaign_crystals(
            player_id TEXT COLLATE "C" NOT NULL,
            level BIGINT NOT NULL,
            PRIMARY KEY(player_id, level));
        CREATE TABLE campaign_skips(
            player_id TEXT COLLATE "C" NOT NULL,
            level BIGINT NOT NULL,
            PRIMARY KEY(player_id, level));
        CREATE TABLE campaign_summary(
            player_id TEXT COLLATE "C" PRIMARY KEY,
            completed_level BIGINT NOT NULL,
            next_floor BIGINT NOT NULL,
            total_floors BIGINT NOT NULL,
            reached_level BIGINT NOT NULL,
            updated BIGINT NOT NULL);
        CREATE INDEX campaign_summary_by_place ON campaign_summary(completed_level, next_floor, updated);
        CREATE TABLE duels(
            id TEXT COLLATE "C" PRIMARY KEY,
            from_id TEXT COLLATE "C" NOT NULL,
            to_id TEXT COLLATE "C" NOT NULL,
            state TEXT COLLATE "C" NOT NULL,
            route_date TEXT COLLATE "C" NOT NULL,
            created BIGINT NOT NULL,
            expires BIGINT NOT NULL,
            from_points BIGINT NOT NULL DEFAULT 0,
            to_points BIGINT NOT NULL DEFAULT 0,
            from_submitted BIGINT NOT NULL DEFAULT 0,
            to_submitted BIGINT NOT NULL DEFAULT 0,
            winner_id TEXT COLLATE "C" NOT NULL DEFAULT '');
        CREATE INDEX duels_from ON duels(from_id);
        CREATE INDEX duels_to ON duels(to_id);
        CREATE TABLE grants(
            player_id TEXT COLLATE "C" NOT NULL,
            id TEXT COLLATE "C" NOT NULL,
            kind TEXT COLLATE "C" NOT NULL,
            scope TEXT COLLATE "C" NOT NULL,
            period TEXT COLLATE "C" NOT NULL,
            amount BIGINT NOT NULL,
            place BIGINT NOT NULL,
            created BIGINT NOT NULL,
            PRIMARY KEY(player_id, id));
        CREATE TABLE backups(
            player_id TEXT COLLATE "C" PRIMARY KEY,
            progress TEXT COLLATE "C" NOT NULL,
            revision TEXT COLLATE "C" NOT NULL,
            saved_at TEXT COLLATE "C" NOT NULL,
            code_hash TEXT COLLATE "C" UNIQUE);
        CREATE TABLE device_tokens(
            token_hash TEXT COLLATE "C" PRIMARY KEY,
            player_id TEXT COLLATE "C" NOT NULL);
        CREATE INDEX device_tokens_by_player ON device_tokens(player_id);
        CREATE TABLE social_challenges(
            challenge_hash TEXT COLLATE "C" PRIMARY KEY,
            state_hash TEXT COLLATE "C" NOT NULL UNIQUE,
            provider TEXT COLLATE "C" NOT NULL,
            link_player_id TEXT COLLATE "C",
            status TEXT COLLATE "C" NOT NULL,
            subject TEXT COLLATE "C",
            expires BIGINT NOT NULL);
        CREATE TABLE social_accounts(
            provider TEXT COLLATE "C" NOT NULL,
            subject TEXT COLLATE "C" NOT NULL,
            player_id TEXT COLLATE "C" NOT NULL,
            PRIMARY KEY(provider, subject));
        CREATE INDEX social_accounts_by_player ON social_accounts(player_id);
        """,
        // how many results of a period hold each first value (level 0) and each band of 64 first
        // values (level 1), kept by the database itself on every change of a score, whatever
        // statement makes it: a place adds up the counts above instead of counting the rows ahead
        """
        CREATE TABLE score_counts(
            scope TEXT COLLATE "C" NOT NULL,
            period TEXT COLLATE "C" NOT NULL,
            level BIGINT NOT NULL,
            bucket BIGINT NOT NULL,
            n BIGINT NOT NULL,
            PRIMARY KEY(scope, period, level, bucket));
        """ + CountsFollowScores("CREATE", """
                SELECT OLD.scope, OLD.period, 0::bigint, OLD.rank1, -1::bigint WHERE TG_OP <> 'INSERT'
                UNION ALL SELECT OLD.scope, OLD.period, 1, OLD.rank1 >> 6, -1 WHERE TG_OP <> 'INSERT'
                UNION ALL SELECT NEW.scope, NEW.period, 0, NEW.rank1, 1 WHERE TG_OP <> 'DELETE'
                UNION ALL SELECT NEW.scope, NEW.period, 1, NEW.rank1 >> 6, 1 WHERE TG_OP <> 'DELETE'
        """) + """
        CREATE TRIGGER scores_counted AFTER INSERT OR UPDATE OR DELETE ON scores
            FOR EACH ROW EXECUTE FUNCTION score_counts_follow();
        INSERT INTO score_counts(scope, period, level, bucket, n)
            SELECT scope, period, 0, rank1, COUNT(*) FROM scores GROUP BY scope, period, rank1
            UNION ALL SELECT scope, period, 1, rank1 >> 6, COUNT(*) FROM scores GROUP BY scope, period, rank1 >> 6;
        DROP INDEX scores_by_first;
        """,
        // the counts in levels of 16: level L counts the results whose first value shifted right
        // by 4 L bits is the bucket, so a place adds up at most 15 buckets of each of the 8 levels
        // however wide the values spread
        CountsFollowScores("CREATE OR REPLACE", """
                SELECT OLD.scope, OLD.period, l, OLD.rank1 >> (4 * l), -1 FROM generate_series(0, 7) AS l WHERE TG_OP <> 'INSERT'
                UNION ALL SELECT NEW.scope, NEW.period, l, NEW.rank1 >> (4 * l), 1 FROM generate_series(0, 7) AS l WHERE TG_OP <> 'DELETE'
        """) + $"""
        DELETE FROM score_counts;
        {CountScores};
        """,
    ];

    /// <summary>
    /// The trigger function that keeps score_counts with every change of a score: the changes give
    /// the counts a change takes one from (OLD) and adds one to (NEW) as (scope, period, level,
    /// bucket, n) rows; a count the change leaves as it was (a move within one bucket) is not written.
    /// </summary>
    static string CountsFollowScores(string create, string changes) => create + """
         FUNCTION score_counts_follow() RETURNS trigger LANGUAGE plpgsql AS $body$
        BEGIN
            IF TG_OP = 'UPDATE' AND NEW.scope = OLD.scope AND NEW.period = OLD.period AND NEW.rank1 = OLD.rank1 THEN
                RETURN NULL;
            END IF;
            INSERT INTO score_counts(scope, period, level, bucket, n)
            SELECT c.scope, c.period, c.level, c.bucket, SUM(c.n) FROM (

        """ + changes + """

            ) AS c(scope, period, level, bucket, n)
            GROUP BY c.scope, c.period, c.level, c.bucket HAVING SUM(c.n) <> 0
            ON CONFLICT(scope, period, level, bucket) DO UPDATE SET n = score_counts.n + EXCLUDED.n;
            RETURN NULL;
        END
        $body$;

        """;
}
