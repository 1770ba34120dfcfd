/*
 * Brings a database file's tables and indexes up to date through a list of SQL scripts, one per
 * version. Migrate reads the number stored in the file, refuses one above the length of the list,
 * and otherwise runs the scripts that are still missing, in order. Each script commits together
 * with its new number, so the number always matches the scripts that have run. The connection must
 * be open and have no transaction of its own, because Migrate begins one for each version.
 */
using Microsoft.Data.Sqlite;

namespace Tarvel.Service;

/// <summary>
/// The embedded store's tables, versioned by the file's user_version. Version 1 is the schema the
/// service first shipped with (files from then carry version 0 and every table of version 1, so
/// its script only records the number); every later version only adds, so a file of any version
/// opens and is brought up to date in place, one version per transaction.
/// </summary>
public static class TarvelSqliteSchema
{
    /// <summary>
    /// The index is the version a script starts from: Versions[0] takes a file from 0 to 1,
    /// Versions[2] from 2 to 3. Entries must keep their place and content, since a file that has
    /// passed one never runs it again; a change goes into a new entry at the end. IF NOT EXISTS
    /// lets a script pass over tables already there, such as those TarvelServiceStore creates
    /// without setting user_version. The ranking indexes follow a board's order: highest level or
    /// floor first, then the earlier update, then the player id.
    /// </summary>
    public static readonly string[] Versions =
    [
        // 1: players, runs, boards, tickets, campaign, duels, grants, the cloud copy and sign-in
        """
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
        CREATE TABLE IF NOT EXISTS backups(
            player_id TEXT PRIMARY KEY,
            progress TEXT NOT NULL,
            revision TEXT NOT NULL,
            saved_at TEXT NOT NULL,
            code_hash TEXT UNIQUE);
        CREATE TABLE IF NOT EXISTS device_tokens(
            token_hash TEXT PRIMARY KEY,
            player_id TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS social_challenges(
            challenge_hash TEXT PRIMARY KEY,
            state_hash TEXT NOT NULL UNIQUE,
            provider TEXT NOT NULL,
            link_player_id TEXT,
            status TEXT NOT NULL,
            subject TEXT,
            expires INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS social_accounts(
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            player_id TEXT NOT NULL,
            PRIMARY KEY(provider, subject));
        CREATE INDEX IF NOT EXISTS social_accounts_by_player ON social_accounts(player_id);
        """,
        // 2: what a used ticket counted, the stage crystals taken, and what the rankings, attempt counts and cleanups look rows up by
        """
        CREATE TABLE IF NOT EXISTS ticket_results(
            ticket TEXT PRIMARY KEY,
            replay_hash TEXT NOT NULL,
            result TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS campaign_crystals(
            player_id TEXT NOT NULL,
            level INTEGER NOT NULL,
            PRIMARY KEY(player_id, level));
        CREATE INDEX IF NOT EXISTS campaign_summary_rank ON campaign_summary(completed_level DESC, next_floor DESC, updated, player_id);
        CREATE INDEX IF NOT EXISTS campaign_rank ON campaign(level, completed DESC, best_floor DESC, updated, player_id);
        CREATE INDEX IF NOT EXISTS tickets_by_player ON tickets(player_id, scope, route_date);
        CREATE INDEX IF NOT EXISTS tickets_by_expiry ON tickets(expires);
        CREATE INDEX IF NOT EXISTS regular_runs_by_age ON regular_runs(created);
        CREATE INDEX IF NOT EXISTS social_challenges_by_expiry ON social_challenges(expires);
        CREATE INDEX IF NOT EXISTS registrations_by_expiry ON registrations(expires);
        """,
        // 3: what a player's rows are found by when the account goes, so that its deletion never reads a whole board
        """
        CREATE INDEX IF NOT EXISTS scores_by_player ON scores(player_id);
        CREATE INDEX IF NOT EXISTS registrations_by_player ON registrations(player_id);
        CREATE INDEX IF NOT EXISTS social_challenges_by_link ON social_challenges(link_player_id);
        CREATE INDEX IF NOT EXISTS device_tokens_by_player ON device_tokens(player_id);
        """,
    ];

    /// <summary>
    /// Taken from the list, so appending a script is all it takes to raise the version. With the
    /// three scripts above it is 3.
    /// </summary>
    public static int Current => Versions.Length;

    /// <summary>Brings the file up to the current version; a file newer than this service is left alone and refused.</summary>
    public static void Migrate(SqliteConnection connection)
    {
        // A new, empty file reports 0 and so goes through all the scripts.
        int version = UserVersion(connection);
        // Checked before anything is written. Scripts only lead upwards, so there is no way back
        // from a higher number, and a newer file may hold tables this code knows nothing about. An
        // equal number passes here and skips the loop.
        if (version > Current)
            throw new InvalidOperationException($"the data file is of version {version}, newer than this service's {Current}");
        // The version doubles as the index of the next script. A file at 1 runs Versions[1] and
        // becomes 2, then runs Versions[2] and becomes 3, where the loop ends. If a script fails,
        // the exception leaves the method with the earlier versions committed, and the next call
        // carries on from the last stored number.
        for (; version < Current; version++)
        {
            // One transaction per version: if the script throws, disposal rolls back its tables,
            // its indexes and the new number together.
            using var transaction = connection.BeginTransaction();
            // The inner block disposes the command before the commit below, so its statements are
            // finished by then.
            using (var command = connection.CreateCommand())
            {
                // Needed because the library rejects a command without the transaction that is
                // open on its connection.
                command.Transaction = transaction;
                command.CommandText = Versions[version] + $"\nPRAGMA user_version = {version + 1};";
                command.ExecuteNonQuery();
            }
            // From here on the version counts as done: the tables and the number become visible to
            // other connections at the same moment.
            transaction.Commit();
        }
    }

    /// <summary>
    /// Only reads the number, and can be called without migrating.
    /// </summary>
    public static int UserVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        // The library returns SQLite integers as a boxed long, which a direct cast to int would
        // reject, so the value is converted. user_version is a 32-bit field and always fits.
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
