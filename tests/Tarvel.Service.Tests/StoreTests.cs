using Microsoft.Data.Sqlite;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>The embedded store under the operations: its file versions, its grouped commits and their log, its boards and its pruning.</summary>
[SqliteOnly]
public sealed class StoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarvel-store-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static string Id(int i) => i.ToString("x32", System.Globalization.CultureInfo.InvariantCulture);

    static Task AddPlayers(TarvelSqliteStore store, int count) => store.WriteBypassingAsync(db =>
    {
        for (int i = 0; i < count; i++)
            db.Exec("INSERT INTO players(id, name, name_key, skin_id, token_hash, created) VALUES($0, $1, $2, 'fox', $3, 0)",
                Id(i), "Gracz " + i, "gracz " + i, "token-" + i);
        return 0;
    });

    static long Count(TarvelSqliteStore store, string sql) => store.Read(db => db.Long(sql));

    [Fact]
    public void AFileOfTheFirstServiceOpensWithItsRowsAndIsBroughtUpToDate()
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, TarvelSqliteStore.FileName);
        using (var old = new SqliteConnection("Data Source=" + file))
        {
            old.Open();
            using var command = old.CreateCommand();
            // the first service wrote its tables without a version
            command.CommandText = TarvelSqliteSchema.Versions[0]
                + "INSERT INTO players(id, name, name_key, skin_id, token_hash, created) VALUES('p', 'Stary', 'stary', 'fox', 'h', 1);";
            command.ExecuteNonQuery();
        }
        using (var store = new TarvelSqliteStore(folder))
        {
            Assert.Equal("Stary", store.FindPlayerByToken("h")!.Name);
            Assert.Equal(TarvelSqliteSchema.Current, store.Read(db => (int)db.Long("PRAGMA user_version")));
            Assert.Equal(1, Count(store, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'index' AND name = 'tickets_by_expiry'"));
        }
        // opened again: nothing is applied twice
        using (var again = new TarvelSqliteStore(folder))
            Assert.Equal(TarvelSqliteSchema.Current, again.Read(db => (int)db.Long("PRAGMA user_version")));
    }

    [Fact]
    public void EveryTableAPlayersRowsAreRemovedFromIsSearchedByThePlayer()
    {
        using var store = new TarvelSqliteStore(folder);
        var columns = store.Read(db => db.Query(
            "SELECT m.name, c.name FROM sqlite_master m JOIN pragma_table_info(m.name) c WHERE m.type = 'table' AND c.name IN ('player_id', 'link_player_id')",
            r => (Table: r.GetString(0), Column: r.GetString(1))));
        Assert.Contains(("scores", "player_id"), columns);
        foreach (var (table, column) in columns)
        {
            // an account's deletion removes its rows from each of these: a scan would read a whole board
            var plan = store.Read(db => db.Query($"EXPLAIN QUERY PLAN DELETE FROM {table} WHERE {column} = 'p'", r => r.GetString(3)));
            Assert.True(plan.All(step => !step.StartsWith("SCAN", StringComparison.Ordinal)), $"{table}.{column}: {string.Join(" / ", plan)}");
        }
    }

    [Fact]
    public void AFileOfANewerServiceIsRefusedAndLeftAlone()
    {
        Directory.CreateDirectory(folder);
        using (var newer = new SqliteConnection("Data Source=" + Path.Combine(folder, TarvelSqliteStore.FileName)))
        {
            newer.Open();
            using var command = newer.CreateCommand();
            command.CommandText = $"PRAGMA user_version = {TarvelSqliteSchema.Current + 1}";
            command.ExecuteNonQuery();
        }
        Assert.Throws<InvalidOperationException>(() => new TarvelSqliteStore(folder));
    }

    [Fact]
    public async Task WritesCommittedTogetherKeepEachOthersWorkWhenOneIsRefused()
    {
        using var store = new TarvelSqliteStore(folder);
        // enough at once that many share a commit
        var writes = Enumerable.Range(0, 300).Select(i => store.WriteAsync(db =>
        {
            db.Exec("INSERT INTO raid_rewards(player_id, route_date, coins) VALUES($0, '2026-01-01', $1)", Id(i), i);
            if (i % 3 == 0)
                throw new TarvelServiceRefusal(409, "refused", "refused");
            return i;
        })).ToArray();
        for (int i = 0; i < writes.Length; i++)
        {
            if (i % 3 == 0)
                Assert.Equal("refused", (await Assert.ThrowsAsync<TarvelServiceRefusal>(() => writes[i])).Code);
            else
                Assert.Equal(i, await writes[i]);
        }
        Assert.Equal(200, Count(store, "SELECT COUNT(*) FROM raid_rewards"));
        Assert.Equal(0, Count(store, "SELECT COUNT(*) FROM raid_rewards WHERE coins % 3 = 0"));
    }

    [Fact]
    public async Task AResolvedWriteIsInTheFileForAnyOtherConnection()
    {
        using var store = new TarvelSqliteStore(folder);
        await store.WriteAsync(db => db.Exec("INSERT INTO raid_rewards(player_id, route_date, coins) VALUES('p', 'd', 5)"));
        using var other = new SqliteConnection("Data Source=" + Path.Combine(folder, TarvelSqliteStore.FileName) + ";Pooling=False");
        other.Open();
        using var command = other.CreateCommand();
        command.CommandText = "SELECT coins FROM raid_rewards";
        Assert.Equal(5L, command.ExecuteScalar());
    }

    /// <summary>Rows as (points, floor, combo, updated); the players are numbered in the order given.</summary>
    public static TheoryData<string, (int Points, int Floor, int Combo, long Updated)[]> Ties => new()
    {
        // the same points: the floor, then the combo decides
        { "endless", [(100, 5, 1, 10), (100, 7, 1, 10), (100, 7, 2, 10), (90, 99, 99, 1)] },
        // everything the same but the time: the earlier result first
        { "endless", [(50, 5, 5, 30), (50, 5, 5, 10), (50, 5, 5, 20)] },
        // everything the same, to the millisecond: the player id keeps the places apart
        { "endless", [(50, 5, 5, 10), (50, 5, 5, 10), (50, 5, 5, 10), (60, 0, 0, 99)] },
        // the weekly board ranks by combo first, the daily by floor first
        { "weekly", [(100, 5, 3, 1), (1, 1, 9, 2), (500, 5, 3, 0), (500, 5, 3, 0)] },
        { "daily", [(100, 5, 3, 1), (1, 9, 0, 2), (500, 5, 3, 0), (500, 6, 3, 5)] },
    };

    [Theory]
    [MemberData(nameof(Ties))]
    public async Task EveryPlayersRankIsItsPositionOnTheBoardPage(string scope, (int Points, int Floor, int Combo, long Updated)[] rows)
    {
        using var store = new TarvelSqliteStore(folder);
        await AddPlayers(store, rows.Length);
        await store.WriteBypassingAsync(db =>
        {
            for (int i = 0; i < rows.Length; i++)
                db.Exec("INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES($0, 'p', $1, $2, $3, $4, $5)",
                    scope, Id(i), rows[i].Points, rows[i].Floor, rows[i].Combo, rows[i].Updated);
            return 0;
        });
        var page = store.BoardRows(scope, "p", null, 50);
        Assert.Equal(Enumerable.Range(1, rows.Length), page.Select(r => r.rank));
        foreach (var row in page)
            Assert.Equal(row.rank, store.RankOf(scope, "p", row.id!));
        // the page's order is the boards' one order, and the podium's
        var expected = Enumerable.Range(0, rows.Length)
            .OrderByDescending(i => TarvelBoardIndex.RankKey(scope, rows[i].Points, rows[i].Floor, rows[i].Combo))
            .ThenBy(i => rows[i].Updated).ThenBy(i => Id(i), StringComparer.Ordinal).Select(Id);
        Assert.Equal(expected, page.Select(r => r.id));
        Assert.Equal(expected.Take(3), store.Read(db => store.SettledRows(db, scope, "p", 3)).Select(r => r.id));
        // a player further down is shown below the page with its own place
        var own = store.BoardRows(scope, "p", page[^1].id, 1);
        Assert.Equal([(1, page[0].id), (rows.Length, page[^1].id)], own.Select(r => (r.rank, r.id)));
    }

    /// <summary>Campaign standings as (completed level, next floor, updated) and rows of stage 7 as (completed, best floor, updated).</summary>
    public static TheoryData<(int Level, int Floor, long Updated)[], (bool Completed, int Floor, long Updated)[]> CampaignTies => new()
    {
        // the level first, then the floor, then the earlier standing; a completed stage above any floor
        { [(3, 5, 10), (3, 9, 20), (4, 0, 30), (3, 9, 5)], [(false, 50, 1), (true, 10, 9), (false, 60, 2), (true, 10, 3)] },
        // everything the same, to the millisecond: the player id keeps the places apart
        { [(2, 2, 7), (2, 2, 7), (2, 2, 7)], [(true, 4, 7), (true, 4, 7), (true, 4, 7)] },
    };

    [Theory]
    [MemberData(nameof(CampaignTies))]
    public async Task EveryPlayersCampaignRankIsItsPositionOnTheCampaignPages((int Level, int Floor, long Updated)[] standings, (bool Completed, int Floor, long Updated)[] stage)
    {
        using var store = new TarvelSqliteStore(folder);
        await AddPlayers(store, standings.Length);
        await CampaignRanksArePositions(store, standings, stage);
    }

    /// <summary>Writes the rows for players numbered from 0 (already registered) and checks both campaign pages and every place on them.</summary>
    internal static async Task CampaignRanksArePositions(TarvelSqlStore store, (int Level, int Floor, long Updated)[] standings, (bool Completed, int Floor, long Updated)[] stage)
    {
        await store.WriteBypassingAsync(db =>
        {
            for (int i = 0; i < standings.Length; i++)
            {
                db.Exec("INSERT INTO campaign_summary(player_id, completed_level, next_floor, total_floors, reached_level, updated) VALUES($0, $1, $2, 0, 0, $3)",
                    Id(i), standings[i].Level, standings[i].Floor, standings[i].Updated);
                db.Exec("INSERT INTO campaign(player_id, level, best_floor, completed, points, updated) VALUES($0, 7, $1, $2, 0, $3)",
                    Id(i), stage[i].Floor, stage[i].Completed, stage[i].Updated);
            }
            return 0;
        });
        var byStanding = Enumerable.Range(0, standings.Length).OrderByDescending(i => (standings[i].Level, standings[i].Floor))
            .ThenBy(i => standings[i].Updated).ThenBy(i => Id(i), StringComparer.Ordinal).Select(Id);
        var page = store.CampaignRows(50);
        Assert.Equal(byStanding, page.Select(r => r.id));
        Assert.Equal(page.Select(r => r.rank), page.Select(r => store.CampaignRank(r.id!)));
        var byStage = Enumerable.Range(0, stage.Length).OrderByDescending(i => (stage[i].Completed, stage[i].Floor))
            .ThenBy(i => stage[i].Updated).ThenBy(i => Id(i), StringComparer.Ordinal).Select(Id);
        var stagePage = store.LevelRows(7, 50);
        Assert.Equal(byStage, stagePage.Select(r => r.id));
        Assert.Equal(stagePage.Select(r => r.rank), stagePage.Select(r => store.LevelRank(7, r.id!)));
        Assert.Equal((0, 0), (store.LevelRank(8, Id(0)), store.CampaignRank("nobody")));
    }

    [Fact]
    public async Task TheCampaignBoardsFollowEveryProofPassAndDeletionAfterTheyAreRead()
    {
        using var store = new TarvelSqliteStore(folder);
        await AddPlayers(store, 3);
        await store.WriteBypassingAsync(db => db.Exec("UPDATE players SET passes = 1"));
        async Task<TarvelOnline.RunResult> Proof(int player, int floor, bool completed)
        {
            var ticket = new TarvelTicket(Guid.NewGuid().ToString("N"), Id(player), "campaign", "", "", "", 1, 7, 20, 18, false, 4_000_000_000_000, false);
            await store.TakeCampaignTicketAsync(ticket, 0);
            return await store.FinishTicketAsync(ticket, new TarvelRoundOutcome(floor * 10, floor, 1, completed, 100), "hash", 1000 + player);
        }
        Assert.Equal(1, (await Proof(0, 12, false)).rank);
        // both boards are in memory from here on
        Assert.Equal((1, 1), (store.LevelRank(1, Id(0)), store.CampaignRank(Id(0))));
        Assert.Equal(2, (await Proof(1, 9, false)).rank);
        Assert.Equal(1, (await Proof(2, 5, true)).rank);
        Assert.Equal([2, 3, 1], Enumerable.Range(0, 3).Select(i => store.LevelRank(1, Id(i))));
        // the completed stage puts its player first on the campaign's board too
        Assert.Equal(1, store.CampaignRank(Id(2)));
        // a worse proof keeps the best one and its place
        Assert.Equal(2, (await Proof(0, 3, false)).rank);
        // a stage pass moves its player above the one who has none
        Assert.True(store.CampaignRank(Id(1)) > store.CampaignRank(Id(0)));
        await store.SkipStageAsync(Id(1), 1, 5000);
        Assert.Equal([3, 2, 1], Enumerable.Range(0, 3).Select(i => store.CampaignRank(Id(i))));
        Assert.True(await store.DeleteAccountAsync(Id(2), 6000));
        Assert.Equal((0, 0, 1, 1), (store.LevelRank(1, Id(2)), store.CampaignRank(Id(2)), store.LevelRank(1, Id(0)), store.CampaignRank(Id(1))));
    }

    [Fact]
    public void TheBoardIndexAgreesWithASortedListThroughInsertsImprovementsAndRemovals()
    {
        var index = new TarvelBoardIndex((_, _) => []);
        var model = new Dictionary<string, TarvelBoardEntry>();
        var random = new Random(51);
        // a board not in memory takes no changes (the file has them); this one is read (empty) first
        index.Apply([new TarvelBoardChange("weekly", "w", "early", new TarvelBoardEntry("early", 1, 1, 1, 1))]);
        Assert.Equal(0, index.RankOf("weekly", "w", "early"));
        for (int step = 0; step < 3000; step++)
        {
            string player = Id(random.Next(200));
            TarvelBoardChange change = random.Next(10) == 0
                ? new TarvelBoardChange("weekly", "w", player, null)
                : new TarvelBoardChange("weekly", "w", player, new TarvelBoardEntry(player, random.Next(5), random.Next(3), random.Next(4), random.Next(6)));
            if (change.Entry is { } entry)
                model[player] = entry;
            else
                model.Remove(player);
            index.Apply([change]);
            if (step % 100 != 0)
                continue;
            var sorted = model.Values.ToList();
            sorted.Sort((a, b) => TarvelBoardIndex.Compare("weekly", a, b));
            Assert.Equal(sorted, index.Top("weekly", "w", sorted.Count + 5));
            for (int i = 0; i < sorted.Count; i++)
                Assert.Equal(i + 1, index.RankOf("weekly", "w", sorted[i].PlayerId));
        }
        // a player leaving every board at once, and one with no result
        string gone = model.Keys.First();
        index.Apply([new TarvelBoardChange(null, "", gone, null)]);
        Assert.Equal(0, index.RankOf("weekly", "w", gone));
        Assert.Equal(0, index.RankOf("weekly", "w", "nobody"));
    }

    [Fact]
    public async Task EachBoardKeepsThePlayersBestInItsOwnOrderAndAnEqualResultKeepsItsEarlierTime()
    {
        using var store = new TarvelSqliteStore(folder);
        await AddPlayers(store, 2);
        const string day = "2026-03-02";
        string week = TarvelWarsawCalendar.Week(day);
        TarvelRegularFinish Finish(int player, string scope, (int Points, int Floor, int Combo) r, long time) =>
            new(Id(player), Guid.NewGuid().ToString("N"), scope, scope == "daily" ? day : "", 18, scope == "daily" ? 0 : 7,
                "hash-" + time, new TarvelRoundOutcome(r.Points, r.Floor, r.Combo, false, 100), day, time);
        // the endless board keeps the first by points, the daily the second by floor, the weekly
        // (which hears both) the third by combo; the last repeats the first, later
        (int, int, int)[] results = [(100, 5, 1), (50, 9, 2), (60, 3, 7), (100, 5, 1)];
        for (int i = 0; i < results.Length; i++)
        {
            await store.FinishRegularRunAsync(Finish(0, "endless", results[i], 1000 + 10 * i));
            if (i == 0)
                await store.FinishRegularRunAsync(Finish(1, "endless", results[0], 1005));
            if (i < TarvelService.DailyAttemptLimit)
            {
                var daily = Finish(0, "daily", results[i], 1005 + 10 * i);
                await store.ReserveDailyAttemptAsync(Id(0), daily.RunId, day, 18, day, daily.Now);
                await store.FinishRegularRunAsync(daily);
            }
        }
        var kept = store.Read(db => db.Query("SELECT scope, points, floor, combo, updated FROM scores WHERE player_id = $0 ORDER BY scope",
            r => (r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt64(4)), Id(0)));
        Assert.Equal([("daily", 50, 9, 2, 1015L), ("endless", 100, 5, 1, 1000L), ("weekly", 60, 3, 7, 1020L)], kept);
        // the boards in memory hold the same rows: the player with the equal result later stays below
        foreach (var (scope, points, floor, combo, _) in kept)
        {
            var top = store.BoardRows(scope, scope switch { "daily" => day, "weekly" => week, _ => "all" }, null, 1)[0];
            Assert.Equal((Id(0), points, floor, combo), (top.id, top.points, top.floor, top.combo));
        }
        Assert.Equal((1, 2), (store.RankOf("endless", "all", Id(0)), store.RankOf("endless", "all", Id(1))));
    }

    [Fact]
    public async Task ABoardIsReadFromTheFileOnceAndFollowsEveryCommitAfter()
    {
        using var store = new TarvelSqliteStore(folder);
        await AddPlayers(store, 3);
        var finish = (int i, int points) => new TarvelRegularFinish(Id(i), Guid.NewGuid().ToString("N"), "endless", "", 18, 7,
            "hash-" + points, new TarvelRoundOutcome(points, 1, 1, false, 100), "2026-03-02", 1000 + points);
        await store.FinishRegularRunAsync(finish(0, 50));
        Assert.Equal(1, store.RankOf("endless", "all", Id(0)));
        // the board is in memory now; later results move it
        Assert.Equal(1, (await store.FinishRegularRunAsync(finish(1, 80))).rank);
        Assert.Equal(2, store.RankOf("endless", "all", Id(0)));
        // a worse result keeps the best one
        Assert.Equal(1, (await store.FinishRegularRunAsync(finish(1, 10))).rank);
        Assert.Equal(3, (await store.FinishRegularRunAsync(finish(2, 5))).rank);
        Assert.True(await store.DeleteAccountAsync(Id(1), 5000));
        Assert.Equal([Id(0), Id(2)], store.BoardRows("endless", "all", null, 50).Select(r => r.id));
        Assert.Equal(2, store.BoardRows("weekly", TarvelWarsawCalendar.Week("2026-03-02"), null, 50).Count);
    }

    [Fact]
    public async Task PruningRemovesOnlyRowsPastTheirTime()
    {
        using var store = new TarvelSqliteStore(folder);
        await store.WriteAsync(db =>
        {
            foreach (var (id, created) in new[] { ("old-run", 100L), ("new-run", 900L) })
                db.Exec("INSERT INTO regular_runs(run_id, player_id, scope, route_date, rules, created) VALUES($0, 'p', 'endless', '', 18, $1)", id, created);
            foreach (var (id, expires) in new[] { ("old-ticket", 200L), ("new-ticket", 800L) })
                db.Exec("INSERT INTO tickets(ticket, player_id, scope, duel_id, run_id, route_date, level, seed, goal_floor, rules, special, created, expires) "
                    + "VALUES($0, 'p', 'raid', '', $0, 'd', 1, 1, 1, 18, 0, 0, $1)", id, expires);
            foreach (var (hash, expires) in new[] { ("old-challenge", 999L), ("new-challenge", 1001L) })
                db.Exec("INSERT INTO social_challenges(challenge_hash, state_hash, provider, status, expires) VALUES($0, $0, 'google', 'pending', $1)", hash, expires);
            return 0;
        });
        Assert.Equal(3, await store.PruneAsync(new TarvelPruning(Now: 1000, RunsBefore: 500, TicketsBefore: 500)));
        Assert.Equal("new-run", store.Read(db => db.One("SELECT run_id FROM regular_runs", r => r.GetString(0))));
        Assert.Equal("new-ticket", store.Read(db => db.One("SELECT ticket FROM tickets", r => r.GetString(0))));
        Assert.Equal("new-challenge", store.Read(db => db.One("SELECT challenge_hash FROM social_challenges", r => r.GetString(0))));
        Assert.Equal(0, await store.PruneAsync(new TarvelPruning(1000, 500, 500)));
    }

    // the log is copied into the file on a thread of its own: the file alone catches up a moment
    // after the writes stop, and under writes that never pause the log still starts over
    [Fact]
    public async Task UnpausedWritesKeepTheLogBoundedAndTheFileAloneCatchesUpOnceTheyStop()
    {
        const int restartFrames = 64, writers = 8, fewest = 3200, most = 20_000;
        string file = Path.Combine(folder, TarvelSqliteStore.FileName);
        long Log() => new FileInfo(file + "-wal").Length;
        long written = 0;
        using (var store = new TarvelSqliteStore(folder, TimeSpan.FromMilliseconds(5), restartFrames))
        {
            await store.WriteAsync(db => db.Exec("CREATE TABLE pad(n INTEGER, body BLOB)"));
            // rows of about a page each, with a write always waiting, until the pages written are
            // four times what the log file ever grew to (a log that never starts over holds them
            // all); however slowly this machine copies, at most for half a minute or some 80 MB
            var clock = System.Diagnostics.Stopwatch.StartNew();
            await Task.WhenAll(Enumerable.Range(0, writers).Select(_ => Task.Run(async () =>
            {
                for (long n; (n = Interlocked.Increment(ref written)) <= fewest || (n * 4096 < 4 * Log() && n <= most && clock.Elapsed < TimeSpan.FromSeconds(30));)
                    await store.WriteAsync(db => db.Exec("INSERT INTO pad VALUES($0, randomblob(3500))", n));
            })));
            long rows = Interlocked.Read(ref written) - writers;
            Assert.True(rows * 4096 >= 3 * Log(), $"{rows} rows written, the log grew to {Log()} bytes");

            // the database file without its log holds every row a moment later, while the store stays open
            long copied = 0;
            for (var waited = System.Diagnostics.Stopwatch.StartNew(); copied != rows && waited.Elapsed < TimeSpan.FromSeconds(30);)
            {
                await Task.Delay(20);
                copied = RowsInCopy(file);
            }
            Assert.Equal(rows, copied);
        }
    }

    /// <summary>The rows of a copy of the database file alone, without its log.</summary>
    long RowsInCopy(string file)
    {
        string copy = Path.Combine(folder, "copy.db");
        File.Copy(file, copy, true);
        try
        {
            using var connection = new SqliteConnection($"Data Source={copy};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM pad";
            return (long)command.ExecuteScalar()!;
        }
        catch (SqliteException)
        {
            return -1; // the table itself is still only in the log
        }
        finally
        {
            File.Delete(copy);
        }
    }
}
