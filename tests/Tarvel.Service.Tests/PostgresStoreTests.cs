/*
 * Runs the PostgreSQL store against a real server, with a new database for each test case. The
 * board tests register players, write results, work out the expected order in memory with
 * TarvelBoardIndex.RankKey, and hold both the board pages and the single ranks against it. The
 * others open several stores on one database, together or in turn, to check settling, migration,
 * connection reuse and which stores may be open side by side. Where a database is reopened, the
 * earlier stores are disposed first.
 */
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>
/// The shared store itself, as several instances meet it: each store object here stands for one
/// instance, with its own connections and nothing shared in memory.
/// </summary>
[PostgresOnly]
public sealed class PostgresStoreTests
{
    /// <summary>
    /// Creates an empty database on the shared server and returns its connection string. Nothing in
    /// this class drops it; it goes with the server's folder when the test process ends.
    /// </summary>
    static string NewDatabase() => PostgresServer.Shared.ConnectionString(PostgresServer.Shared.CreateDatabase());

    /// <summary>
    /// Ids are fresh on each call, so a test must keep the returned player to find it again;
    /// AddPlayers uses predictable ids instead.
    /// </summary>
    static TarvelNewPlayer NewPlayer(string name) =>
        new(TarvelService.NewId(), name, name.ToLowerInvariant(), TarvelOnline.SkinIds[0], "t", TarvelService.NewId(), null, 0, 1);

    /// <summary>
    /// Sixteen passes race over two stores to settle one finished day. The scores are 400, 300, 200
    /// and 100 points, so the places are certain and the fourth player shows where the payout
    /// stops.
    /// </summary>
    [Fact]
    public async Task InstancesSettlingTogetherFreezeAndPayEachPodiumOnce()
    {
        string database = NewDatabase();
        using var first = new TarvelPostgresStore(database, development: false);
        using var second = new TarvelPostgresStore(database, development: false);
        const string day = "2026-12-20";
        var players = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            var p = NewPlayer($"Gracz {i}");
            await first.RegisterAsync(p);
            players.Add(p.Id);
            await first.WriteAsync(db => db.Exec("INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES('daily', $0, $1, $2, $3, 0, $4)",
                day, p.Id, 100 * (4 - i), 40 - i, 1000 + i));
        }
        // Even passes use one store and odd ones the other, so they compete within an instance as
        // well as between instances. The period passed is the day after the scores' day, which
        // makes that day due for settling.
        var passes = await Task.WhenAll(Enumerable.Range(0, 16).Select(i =>
            Task.Run(() => (i % 2 == 0 ? first : second).SettleAsync([("daily", "2026-12-21")], 5000))));
        // The passes' results add up to 1: the one podium is reported once, however many passes
        // tried.
        Assert.Equal(1, passes.Sum());
        Assert.Equal(1, first.Read(db => db.Long("SELECT COUNT(*) FROM podiums")));
        int[] coins = [30, 20, 15];
        for (int i = 0; i < 4; i++)
        {
            // Read through the second store, although the players were registered through the
            // first. Player 0 must have one grant of 30 coins for place 1, and player 3 none; a
            // second payout would show as an extra grant.
            var grants = second.GrantsSince(players[i], 0);
            Assert.Equal(i < 3 ? [("podium:daily:" + day, coins[i], i + 1)] : [], grants.Select(g => (g.id, g.amount, g.place)));
        }
    }

    /// <summary>
    /// With nothing added, a session setting survives into the next operation. Naming the option in
    /// the connection string, in either spelling, overrides that, and the reset then removes the
    /// setting.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(";No Reset On Close=false", false)]
    [InlineData(";NoResetOnClose=false", false)]
    public void PooledConnectionsGoBackWithoutAResetUnlessTheConnectionStringAsksForOne(string extra, bool kept)
    {
        using var store = new TarvelPostgresStore(NewDatabase() + extra, development: false);
        // what one operation leaves on its connection is what a reset would take away again
        store.Read(db => db.Exec("SET application_name = 'left-behind'"));
        // The two reads follow one another, so the second gets the pooled connection the first
        // gave back. After a reset the name is no longer left-behind and the comparison gives
        // false.
        Assert.Equal(kept, store.Read(db => db.One("SHOW application_name", r => r.GetString(0))) == "left-behind");
    }

    [Fact]
    public void ADevelopmentInstanceHasTheDatabaseToItself()
    {
        string database = NewDatabase();
        // The block closes both ordinary stores before the development store is opened below; with
        // either still open, that would be refused like the attempt inside.
        using (var shared = new TarvelPostgresStore(database, development: false))
        {
            using var another = new TarvelPostgresStore(database, development: false);
            Assert.Throws<InvalidOperationException>(() => new TarvelPostgresStore(database, development: true));
        }
        using var development = new TarvelPostgresStore(database, development: true);
        // The exclusion works both ways: an open development store keeps out ordinary stores and a
        // second development store.
        Assert.Throws<InvalidOperationException>(() => new TarvelPostgresStore(database, development: false));
        Assert.Throws<InvalidOperationException>(() => new TarvelPostgresStore(database, development: true));
    }

    /// <summary>
    /// Four stores open one empty database at once, and each schema step must still be recorded
    /// once. The expected list 1 to 4 has to grow with every step added to the schema.
    /// </summary>
    [Fact]
    public async Task InstancesStartingTogetherMigrateOnceAndANewerSchemaIsNotWritten()
    {
        string database = NewDatabase();
        var stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => new TarvelPostgresStore(database, development: false))));
        try
        {
            // each step once, in order
            Assert.Equal([1L, 2L, 3L, 4L], stores[0].Read(db => db.Query("SELECT version FROM schema_version ORDER BY version", r => r.GetInt64(0))));
            // 99 lies above the highest step, 4, so the database now looks as if a later program
            // had migrated it.
            await stores[1].WriteAsync(db => db.Exec("INSERT INTO schema_version(version, applied) VALUES(99, 0)"));
        }
        finally
        {
            foreach (var store in stores)
                store.Dispose();
        }
        // The refusal comes from the constructor, so no store exists through which the newer
        // schema could be written.
        var refusal = Assert.Throws<InvalidOperationException>(() => new TarvelPostgresStore(database, development: false));
        Assert.Contains("newer", refusal.Message);
    }

    /// <summary>
    /// Zero-padded to 32 hexadecimal digits, so ordinal order equals numeric order: 9 ends in 09
    /// and 10 in 0a. The tie-breaks by id rely on this.
    /// </summary>
    static string Id(int i) => i.ToString("x32", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Registers Id(0) to Id(count - 1) with distinct names, so that row i of a test's data belongs
    /// to Id(i).
    /// </summary>
    static async Task AddPlayers(TarvelPostgresStore store, int count)
    {
        for (int i = 0; i < count; i++)
            await store.RegisterAsync(new TarvelNewPlayer(Id(i), $"Gracz {i}", $"gracz {i}", TarvelOnline.SkinIds[0], "t", "h" + Id(i), null, 0, 1));
    }

    /// <summary>
    /// Takes the tie cases of StoreTests and checks that two ways of asking agree: the order of a
    /// board page and the rank looked up for one player.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreTests.Ties), MemberType = typeof(StoreTests))]
    public async Task EveryPlayersRankIsItsPositionOnTheBoardPage(string scope, (int Points, int Floor, int Combo, long Updated)[] rows)
    {
        using var store = new TarvelPostgresStore(NewDatabase(), development: false);
        await AddPlayers(store, rows.Length);
        await store.WriteAsync(db =>
        {
            for (int i = 0; i < rows.Length; i++)
                db.Exec("INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES($0, 'p', $1, $2, $3, $4, $5)",
                    scope, Id(i), rows[i].Points, rows[i].Floor, rows[i].Combo, rows[i].Updated);
            // A lambda with a block body has to return a value to WriteAsync; the 0 is not used.
            return 0;
        });
        // The expected order, worked out without the database: higher rank key first, then the
        // earlier update, then the smaller id. The last step leaves no tie open, so the order is
        // unique.
        var expected = Enumerable.Range(0, rows.Length)
            .OrderByDescending(i => TarvelBoardIndex.RankKey(scope, rows[i].Points, rows[i].Floor, rows[i].Combo))
            .ThenBy(i => rows[i].Updated).ThenBy(i => Id(i), StringComparer.Ordinal).Select(Id).ToList();
        // The page holds 50 rows and must show every player, so a tie case may not have more rows
        // than that.
        var page = store.BoardRows(scope, "p", null, 50);
        Assert.Equal(expected, page.Select(r => r.id));
        Assert.Equal(Enumerable.Range(1, rows.Length), page.Select(r => r.rank));
        Assert.Equal(Enumerable.Range(1, rows.Length), expected.Select(id => store.RankOf(scope, "p", id)));
        // a player further down is shown below the page with its own place
        Assert.Equal([(1, expected[0]), (rows.Length, expected[^1])], store.BoardRows(scope, "p", expected[^1], 1).Select(r => (r.rank, r.id)));
    }

    /// <summary>
    /// Hands the campaign cases to the check in StoreTests, so this store is held to the rules
    /// written there. The players have to be registered before that.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoreTests.CampaignTies), MemberType = typeof(StoreTests))]
    public async Task EveryPlayersCampaignRankIsItsPositionOnTheCampaignPages((int Level, int Floor, long Updated)[] standings, (bool Completed, int Floor, long Updated)[] stage)
    {
        using var store = new TarvelPostgresStore(NewDatabase(), development: false);
        await AddPlayers(store, standings.Length);
        await StoreTests.CampaignRanksArePositions(store, standings, stage);
    }

    /// <summary>
    /// Plays up to 240 random finishes and deletions, keeps the expected best results in a
    /// dictionary beside the store, and compares the two at the end.
    /// </summary>
    [Fact]
    public async Task RanksAgreeWithASortedBoardThroughFinishesThatOnlyKeepTheBestAndDeletions()
    {
        using var store = new TarvelPostgresStore(NewDatabase(), development: false);
        await AddPlayers(store, 40);
        var best = new Dictionary<string, (int Points, int Floor, int Combo, long Updated)>();
        var deleted = new HashSet<string>();
        // The fixed seed repeats the same players and results on each run, so a failure can be
        // reproduced.
        var random = new Random(52);
        for (int step = 1; step <= 240; step++)
        {
            string player = Id(random.Next(40));
            if (deleted.Contains(player))
                continue;
            // Steps 60, 120, 180 and 240 delete the drawn player unless it is already gone. Step
            // 60 comes before any other deletion, so at least one always happens.
            if (step % 60 == 0)
            {
                // an account leaves the boards with all its results
                await store.DeleteAccountAsync(player, step);
                deleted.Add(player);
                best.Remove(player);
                continue;
            }
            // points near values from one to ten digits: every level of the counts, and frequent ties
            var o = new TarvelRoundOutcome(Spread[random.Next(Spread.Length)] + random.Next(3) * 17, random.Next(3), random.Next(3), false, 1);
            // Each finish has a run id of its own, so it counts as a new run and not as a repeat;
            // step serves as its time.
            await store.FinishRegularRunAsync(new TarvelRegularFinish(player, Guid.NewGuid().ToString("N"), "endless", "", 18, 7, "h", o, "2026-12-28", step));
            // Only a strictly better key replaces the kept result. An equal result at step 9
            // leaves the time at step 3, which is what ranks the player ahead of others with the
            // same key.
            if (!best.TryGetValue(player, out var kept)
                || TarvelBoardIndex.RankKey("endless", o.Points, o.Floor, o.Combo).CompareTo(TarvelBoardIndex.RankKey("endless", kept.Points, kept.Floor, kept.Combo)) > 0)
                best[player] = (o.Points, o.Floor, o.Combo, step);
        }
        Assert.NotEmpty(deleted);
        AssertRanksAreTheSortedBoard(store, best);
        // Rank 0 means not on the board, for an unknown player as for a deleted one.
        Assert.Equal(0, store.RankOf("endless", TarvelService.EndlessPeriod, "nobody"));
        Assert.Equal(0, store.RankOf("endless", TarvelService.EndlessPeriod, deleted.First()));
    }

    /// <summary>
    /// The tests add at most 99 to these values, so even the largest stays below the int limit of
    /// 2,147,483,647.
    /// </summary>
    static readonly int[] Spread = [0, 50, 100, 550, 4_000, 70_000, 1_200_000, 300_000_000, 2_000_000_000];

    /// <summary>
    /// Compares the store with a sort in memory twice, once by the page and once by each player's
    /// rank. The page of 100 rows is larger than the 40 or 30 players its callers register.
    /// </summary>
    static void AssertRanksAreTheSortedBoard(TarvelPostgresStore store, Dictionary<string, (int Points, int Floor, int Combo, long Updated)> best)
    {
        var sorted = best.OrderByDescending(b => TarvelBoardIndex.RankKey("endless", b.Value.Points, b.Value.Floor, b.Value.Combo))
            .ThenBy(b => b.Value.Updated).ThenBy(b => b.Key, StringComparer.Ordinal).ToList();
        Assert.Equal(sorted.Select(b => (b.Key, b.Value.Points, b.Value.Floor, b.Value.Combo)),
            store.BoardRows("endless", TarvelService.EndlessPeriod, null, 100).Select(r => (r.id!, r.points, r.floor, r.combo)));
        Assert.Equal(Enumerable.Range(1, sorted.Count), sorted.Select(b => store.RankOf("endless", TarvelService.EndlessPeriod, b.Key)));
    }

    /// <summary>
    /// Takes a current database back to schema version 1, adds results there, and reopens it so
    /// that the later steps must count rows that already exist.
    /// </summary>
    [Fact]
    public async Task ADatabaseFromBeforeThePlaceCountsPlacesItsResultsOnceOpened()
    {
        string database = NewDatabase();
        var best = new Dictionary<string, (int Points, int Floor, int Combo, long Updated)>();
        using (var store = new TarvelPostgresStore(database, development: false))
        {
            await AddPlayers(store, 30);
            // the database as the first schema left it, with results on the board
            await store.WriteAsync(db =>
            {
                // The trigger goes before the function it depends on, and all of it before the
                // inserts, so no result is counted as it arrives. Deleting the versions above 1
                // makes the next opening run those steps again; what a new step creates would have
                // to be undone here too.
                db.Exec("DROP TRIGGER scores_counted ON scores; DROP FUNCTION score_counts_follow(); DROP TABLE score_counts; "
                    + "CREATE INDEX scores_by_first ON scores(scope, period, rank1); DELETE FROM schema_version WHERE version > 1");
                for (int i = 0; i < 30; i++)
                {
                    // For i = 10 this gives 50 + 2 * 33 = 116 points, floor 2 and time 99. The
                    // dictionary keeps the same values for the comparison.
                    best[Id(i)] = (Spread[i % Spread.Length] + i % 4 * 33, i % 4, 0, 100 - i % 3);
                    db.Exec("INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES('endless', $0, $1, $2, $3, $4, $5)",
                        TarvelService.EndlessPeriod, Id(i), best[Id(i)].Points, best[Id(i)].Floor, 0, best[Id(i)].Updated);
                }
                return 0;
            });
        }
        // Opening runs the missing steps, and no score is written afterwards, so correct ranks can
        // only come from counting the stored rows.
        using var opened = new TarvelPostgresStore(database, development: false);
        AssertRanksAreTheSortedBoard(opened, best);
    }
}
