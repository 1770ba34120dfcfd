/*
 * Exercises the leaderboards kept by TarvelProfile: which key a round goes to, how rows are ranked
 * and owned, and what is written when. Make prepares a store with a nickname and an owner and
 * commits it before building the profile, while StoreBoard plants raw rows. Tests then record
 * rounds and compare either the view that GetRecord, GetLeaderboard and ReadBoard give or the text
 * left in the store. FlushCount, PendingCount and the progress generation separate writes that
 * were committed from those only staged for a later save.
 */
using Tarvel.Engine.Storage;
using Tarvel.Profile;

namespace Tarvel.Tests.profile;

public class TarvelProfileBoardTests
{
    const string Account = "account-0123456789abcdef0123456789abcdef";
    const string Other = "account-fedcba9876543210fedcba9876543210";
    /// <summary>
    /// The ordinary board, without date and without powers, used by most tests that need just one
    /// board.
    /// </summary>
    static readonly string Climb = TarvelProfile.BoardKey(false, null, false);

    /// <summary>
    /// The keys are set before the constructor runs, so the profile starts with this player. Saving
    /// first leaves PendingCount at 0, which later lets a test read any pending write as the work
    /// of the code under test.
    /// </summary>
    static TarvelProfile Make(PreferenceStore store, string nickname = "Ala", string owner = Account)
    {
        store.SetString(TarvelProfile.PlayerKey, nickname);
        store.SetString(TarvelProfile.PlayerSaveNameKey, owner);
        store.Save();
        return new TarvelProfile(store);
    }

    /// <summary>
    /// The property order matches the text the profile writes, since one test compares a stored
    /// board with it exactly. Being hand-built, a row can also hold values such as negative points;
    /// names are not escaped.
    /// </summary>
    static string Row(string name, int points, int floor, int highest, string owner) =>
        "{\"name\":\"" + name + "\",\"points\":" + points + ",\"floor\":" + floor + ",\"highestFloor\":" + highest + ",\"owner\":\"" + owner + "\"}";

    /// <summary>
    /// Rows are joined as raw JSON, so the literal null can be planted among them. The save commits
    /// them, so they survive discarded writes and do not count as pending.
    /// </summary>
    static void StoreBoard(PreferenceStore store, string key, params string[] rows)
    {
        store.SetString(key, "{\"entries\":[" + string.Join(",", rows) + "]}");
        store.Save();
    }

    /// <summary>
    /// Flattens rows to name:points:floor:highestFloor:owner, so one string comparison covers both
    /// values and order. A row without an owner ends in a bare colon.
    /// </summary>
    static string Rows(IEnumerable<TarvelScore> rows) =>
        string.Join(" ", rows.Select(r => $"{r.Name}:{r.Points}:{r.Floor}:{r.HighestFloor}:{r.Owner}"));

    /// <summary>
    /// Reads the board save itself rather than through ReadBoard, so the order and contents are
    /// those stored. It expects a present board without null entries, otherwise it throws.
    /// </summary>
    static string Stored(PreferenceStore store, string key) =>
        Rows(TarvelProfile.ReadSave<TarvelProfile.BoardSave>(store, key)!.entries!.Select(r => r!));

    /// <summary>
    /// Powers split the ordinary board in two but not the daily one: both daily rows give the same
    /// key, so rounds with and without powers compete for one row on a date.
    /// </summary>
    [Theory]
    [InlineData(false, null, false, "kestovarn-leaderboard-v1")]
    [InlineData(false, null, true, "kestovarn-leaderboard-v1-powers")]
    [InlineData(true, "2026-12-01", false, "kestovarn-leaderboard-v1-daily-2026-12-01")]
    [InlineData(true, "2026-12-01", true, "kestovarn-leaderboard-v1-daily-2026-12-01")]
    public void BoardKeys(bool daily, string? date, bool powered, string key) =>
        Assert.Equal(key, TarvelProfile.BoardKey(daily, date, powered));

    // left (points, floor, name), right, sign of the comparison
    [Theory]
    [InlineData(10, 1, "Zed", 9, 50, "Ala", -1)]
    [InlineData(10, 5, "Zed", 10, 4, "Ala", -1)]
    [InlineData(10, 5, "Lis", 10, 5, "Łoś", -1)]
    [InlineData(10, 5, "Łoś", 10, 5, "Mysz", -1)]
    [InlineData(10, 5, "Mysz", 10, 5, "Łoś", 1)]
    [InlineData(10, 5, "ala", 10, 5, "Ala", -1)]
    [InlineData(10, 5, "Ala", 10, 5, "Ala", 0)]
    public void RowsRankByPointsThenFloorThenPolishName(int lp, int lf, string ln, int rp, int rf, string rn, int sign)
    {
        // The floor also serves as the highest floor and both owners are empty, so only points,
        // floor and name can decide the result.
        var left = new TarvelScore(ln, lp, lf, lf, "");
        var right = new TarvelScore(rn, rp, rf, rf, "");
        // Negative means the left row ranks first: more points, then the higher floor, then the
        // name in Polish order. That order puts Ł between L and M, where a comparison by character
        // code would put it after Z; "ala" also precedes "Ala".
        Assert.Equal(sign, Math.Sign(TarvelProfile.CompareScores(left, right)));
        // The swapped comparison has to give the opposite sign, as a sort needs a consistent
        // order.
        Assert.Equal(-sign, Math.Sign(TarvelProfile.CompareScores(right, left)));
    }

    [Fact]
    public void BoardReadsRankedWithoutRowsThatCannotBeShownAndTheNextWriteDropsThem()
    {
        var store = new PreferenceStore();
        StoreBoard(store, Climb,
            Row("Mysz", 10, 5, 5, "m"), Row("Bad", 90, -1, 0, "b"), Row("   ", 80, 2, 2, "e"), "null",
            Row("Łoś", 10, 5, 7, "l"), Row("Neg", -3, 2, 2, "n"), Row("Lis", 10, 5, 5, "k"), Row("Top", 12, 1, -9, "t"),
            // rows that tie completely keep their stored order
            Row("Lis", 10, 5, 5, "k2"));
        var profile = Make(store);

        // Negative points, a negative floor, a blank name and a null entry remove a row. A highest
        // floor below the floor is repaired instead: Top stores -9 and is shown with 1. The larger
        // highest floor of Łoś does not lift it above Lis.
        Assert.Equal("Top:12:1:1:t Lis:10:5:5:k Lis:10:5:5:k2 Łoś:10:5:7:l Mysz:10:5:5:m", Rows(profile.ReadBoard(Climb)));
        // Reading alone leaves the stored text as it is; recording a round rewrites the board from
        // the filtered rows.
        profile.RecordRound(false, null, 1, 1, false);
        var stored = store.GetString(Climb);
        Assert.DoesNotContain("Bad", stored);
        Assert.DoesNotContain("Neg", stored);
        Assert.DoesNotContain("null", stored);
        // Five rows survive and the new round of the player adds the sixth.
        Assert.Equal(6, new TarvelProfile(store).ReadBoard(Climb).Count);
    }

    /// <summary>
    /// Broken text, a wrong type and a missing list are treated alike, as an empty board and not as
    /// an error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"entries\":5}")]
    [InlineData("{}")]
    public void UnreadableBoardIsEmpty(string text)
    {
        var store = new PreferenceStore();
        store.SetString(Climb, text);
        Assert.Empty(Make(store).ReadBoard(Climb));
    }

    // rounds recorded in turn as (points, floor); the own row after the last one; whether the last one wrote
    [Theory]
    [InlineData(new[] { 100, 10 }, "Ala:100:10:10", true)]
    [InlineData(new[] { 100, 10, 150, 8 }, "Ala:150:8:10", true)]
    [InlineData(new[] { 100, 10, 90, 20 }, "Ala:100:10:20", true)]
    [InlineData(new[] { 100, 10, 90, 9 }, "Ala:100:10:10", false)]
    [InlineData(new[] { 100, 10, 100, 10 }, "Ala:100:10:10", false)]
    [InlineData(new[] { 100, 10, 100, 11 }, "Ala:100:11:11", true)]
    public void RoundReplacesTheOwnRowOnlyWhenSomethingImproves(int[] rounds, string expected, bool lastWrote)
    {
        var store = new PreferenceStore();
        var profile = Make(store);
        int flushes = 0;
        for (int i = 0; i < rounds.Length; i += 2)
        {
            // Taken anew before each round, so after the loop it holds the count just before the
            // last one. The array lists points and floor in turn, hence the step of two.
            flushes = store.FlushCount;
            profile.RecordRound(false, null, rounds[i], rounds[i + 1], false);
        }
        Assert.Equal(lastWrote, store.FlushCount > flushes);
        // Points and floor come together from the better round, while the highest floor is kept
        // apart. After 100 on floor 10, a round of 150 on floor 8 gives 150:8:10, and one of 90 on
        // floor 20 gives 100:10:20. With equal points the higher floor wins.
        Assert.Equal(expected + ":" + Account, Rows(profile.ReadBoard(Climb)));
        Assert.Equal(expected + ":" + Account, Rows([profile.GetRecord(false, null, false)!]));
    }

    [Fact]
    public void RenamedPlayerIsShownUnderTheNewNameAtOnceAndRewrittenByTheNextRound()
    {
        var store = new PreferenceStore();
        var profile = Make(store);
        profile.RecordRound(false, null, 100, 10, true);
        Assert.True(profile.SetPlayerName("Ola", save: true));
        int flushes = store.FlushCount;

        // The row is matched by its owner, so it is still found after the rename, and the current
        // nickname is put in while reading. The stored row keeps "Ala", as reading does not write.
        Assert.Equal("Ola:100:10:10:" + Account, Rows([profile.GetRecord(false, null, true)!]));
        Assert.Equal("Ola:100:10:10:" + Account, Rows(profile.GetLeaderboard(false, null, true)));
        Assert.Equal(flushes, store.FlushCount);
        Assert.Equal("Ala", profile.ReadBoard(TarvelProfile.BoardKey(false, null, true))[0].Name);

        // A round of 5 points improves nothing, yet it writes, because the stored name is out of
        // date. With an unchanged name such a round would leave the store alone.
        profile.RecordRound(false, null, 5, 1, true);
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Contains("\"Ola\"", store.GetString(TarvelProfile.BoardKey(false, null, true)));
        Assert.DoesNotContain("\"Ala\"", store.GetString(TarvelProfile.BoardKey(false, null, true)));
    }

    // save owner, nickname, whether the legacy row "Kot" without an owner is theirs
    [Theory]
    [InlineData("kot", "kot", true)]
    [InlineData("KOT", "KOT", true)]
    [InlineData(" Kot ", "Kot", true)]
    [InlineData("Kotka", "Kotka", false)]
    [InlineData(Account, "Kot", false)]
    public void LegacyRowBelongsByNameOnlyToALegacyOwner(string owner, string nickname, bool owns)
    {
        // A row without an owner is matched by name, ignoring case and outer spaces, and only in
        // full: "Kotka" does not match "Kot". An account id owns rows by id, so sharing the
        // nickname is not enough.
        Assert.Equal(owns, TarvelProfile.OwnsRecord(new TarvelScore("Kot", 5, 5, 5, ""), owner));

        var store = new PreferenceStore();
        StoreBoard(store, Climb, Row("Kot", 500, 50, 60, ""), Row("Ryś", 400, 40, 40, Other));
        var profile = Make(store, nickname, owner);
        Assert.Equal(owns, profile.GetRecord(false, null, false) is not null);

        // a round adopts the legacy row and fills in its owner; otherwise the player gets a row of their own
        profile.RecordRound(false, null, 1, 1, false);
        var reloaded = new TarvelProfile(store);
        // The saved owner is read back from the profile, as its form may differ from the text
        // passed in, for example with the spaces around " Kot ". An adopted row keeps 500:50:60
        // because the round of 1 is worse; otherwise the new row ranks last.
        var expected = owns
            ? $"{nickname}:500:50:60:{reloaded.PlayerSaveName} Ryś:400:40:40:{Other}"
            : $"Kot:500:50:60: Ryś:400:40:40:{Other} {nickname}:1:1:1:{reloaded.PlayerSaveName}";
        Assert.Equal(expected, Rows(reloaded.ReadBoard(Climb)));
    }

    [Fact]
    public void LeaderboardShowsTheTopTenAndOwnRowsUnderTheNicknameWithoutChangingTheBoard()
    {
        var store = new PreferenceStore();
        // Twelve rows run from 100 down to 89 points, and the ownerless "kot" ties with P5 at 95.
        // Its floor 9 beats floor 1, which puts it at position 5, behind P0 to P4.
        var rows = Enumerable.Range(0, 12).Select(i => Row("P" + i, 100 - i, 1, 1, "o" + i)).ToList();
        rows.Add(Row("kot", 95, 9, 9, ""));
        StoreBoard(store, Climb, rows.ToArray());
        var profile = Make(store, "Kot", "Kot");

        var shown = profile.GetLeaderboard(false, null, false);
        Assert.Equal(TarvelProfile.LeaderboardSize, shown.Count);
        // The shown row carries the nickname and the owner of the player although the stored one
        // has neither. The two checks after it make sure that this was done on a copy and that the
        // cut to LeaderboardSize did not shorten the board of 13 rows.
        Assert.Equal("Kot:95:9:9:Kot", Rows([shown[5]]));
        Assert.Equal("kot", profile.ReadBoard(Climb)[5].Name);
        Assert.Equal(13, profile.ReadBoard(Climb).Count);
    }

    [Fact]
    public void NoNicknameRecordsNothingAndOwnsNoRow()
    {
        var store = new PreferenceStore();
        StoreBoard(store, Climb, Row("Kot", 5, 5, 5, ""));
        // Built directly, because Make would set a nickname. Without one the ownerless row belongs
        // to nobody and is shown as stored, and the round leaves nothing pending.
        var profile = new TarvelProfile(store);
        profile.RecordRound(false, null, 10, 10, false);
        Assert.Equal(0, store.PendingCount);
        Assert.Null(profile.GetRecord(false, null, false));
        Assert.Equal("Kot:5:5:5:", Rows(profile.GetLeaderboard(false, null, false)));
    }

    [Fact]
    public void RoundsSurviveAReloadAndACrash()
    {
        var store = new PreferenceStore();
        var profile = Make(store);
        profile.RecordRound(false, null, 300, 30, false);
        profile.RecordRound(false, null, 200, 40, true);
        profile.RecordRound(true, "2026-12-03", 50, 5, false);
        // Drops whatever was not yet flushed, as a crash would. The three boards survive only
        // because RecordRound commits its write itself.
        store.DiscardUnflushed();
        Assert.Equal("{\"entries\":[" + Row("Ala", 300, 30, 30, Account) + "]}", store.GetString(Climb));

        var reloaded = new TarvelProfile(store);
        Assert.Equal("Ala:300:30:30:" + Account, Rows([reloaded.GetRecord(false, null, false)!]));
        Assert.Equal("Ala:200:40:40:" + Account, Rows([reloaded.GetRecord(false, null, true)!]));
        Assert.Equal("Ala:50:5:5:" + Account, Rows([reloaded.GetRecord(true, "2026-12-03", false)!]));
        // The date index has to survive as well, since it tells which daily boards exist.
        Assert.Equal(["2026-12-03"], TarvelProfile.ReadDailyBoardDates(store));
    }

    [Fact]
    public void DailyIndexIsStagedOnceAndCommittedByTheBoardWrite()
    {
        var store = new PreferenceStore();
        var profile = Make(store);
        profile.RecordRound(true, "2026-12-05", 50, 5, false);
        profile.RecordRound(true, "2026-12-02", 60, 6, false);
        var index = store.GetString(TarvelProfile.DailyBoardIndexKey);
        // The dates are sorted, although the later one was recorded first. Nothing is left
        // pending, so index and board were committed together and a crash cannot keep one without
        // the other.
        Assert.Equal("{\"dates\":[\"2026-12-02\",\"2026-12-05\"]}", index);
        Assert.Equal(0, store.PendingCount);

        // a further round on an indexed date leaves the index as it was
        profile.RecordRound(true, "2026-12-05", 70, 7, false);
        Assert.Equal(index, store.GetString(TarvelProfile.DailyBoardIndexKey));

        int generation = TarvelProfile.ProgressGeneration(store), flushes = store.FlushCount;
        // Staging replaces the whole list, so the two earlier dates are gone. The store already
        // returns the new text, while the generation and flush count stay put until the caller
        // saves.
        TarvelProfile.StageDailyBoardDates(store, ["2026-12-09", "2026-11-30"]);
        Assert.Equal("{\"dates\":[\"2026-11-30\",\"2026-12-09\"]}", store.GetString(TarvelProfile.DailyBoardIndexKey));
        Assert.Equal((generation, flushes), (TarvelProfile.ProgressGeneration(store), store.FlushCount));
    }

    [Theory]
    [InlineData("2026-12-1")]
    [InlineData(" 2026-12-01")]
    [InlineData("2026-13-01")]
    [InlineData("")]
    [InlineData(null)]
    public void DailyRoundOfNoDateIsNotRecorded(string? date)
    {
        var store = new PreferenceStore();
        var profile = Make(store);
        // Both ways of registering a date ignore one that is not an exact yyyy-MM-dd day, so
        // neither an index nor a board under a malformed key appears.
        TarvelProfile.TrackDailyBoard(store, date);
        profile.RecordRound(true, date, 50, 5, false);
        Assert.Equal(0, store.PendingCount);
        Assert.False(store.HasKey(TarvelProfile.DailyBoardIndexKey));
        Assert.False(store.HasKey(TarvelProfile.BoardKey(true, date, false)));
    }

    [Fact]
    public void WithoutAnIndexDailyBoardsUpToTodayAreFoundByTheirKeys()
    {
        var store = new PreferenceStore();
        foreach (var date in new[] { "2026-11-28", "2026-11-29", "2026-12-24", "2027-01-02", "2027-01-03" })
            StoreBoard(store, TarvelProfile.BoardKey(true, date, false), Row("A", 1, 1, 1, "a"));

        // The keys in the store are searched, and the given day is itself included. 2026-11-28 is
        // too early and 2027-01-03 lies after that day. The found dates are not saved as an index
        // by this read.
        Assert.Equal(["2026-11-29", "2026-12-24", "2027-01-02"], TarvelProfile.ReadDailyBoardDates(store, "2027-01-02"));
        Assert.False(store.HasKey(TarvelProfile.DailyBoardIndexKey));

        store.SetString(TarvelProfile.DailyBoardIndexKey, "{\"dates\":[\"2026-12-24\",\"24.12.2026\",null,\"2027-01-03\"]}");
        // An existing index is taken in place of the search: 2026-11-29 is missing although its
        // board is stored, and 2027-01-03 is listed although it lies after the given day. Entries
        // that are null or not in the date format are dropped.
        Assert.Equal(["2026-12-24", "2027-01-03"], TarvelProfile.ReadDailyBoardDates(store, "2027-01-02"));
    }

    [Fact]
    public void LatestDailyRowIsTheNewestDateWithAnOwnRow()
    {
        var store = new PreferenceStore();
        var profile = Make(store);
        profile.RecordRound(true, "2026-12-10", 10, 1, false);
        profile.RecordRound(true, "2026-12-01", 20, 2, false);
        StoreBoard(store, TarvelProfile.BoardKey(true, "2026-12-20", false), Row("Ryś", 1, 1, 1, Other));
        // Planting a board does not touch the index, and the rounds above have already created
        // one, so the newest date must be registered for the lookup to consider it at all.
        TarvelProfile.TrackDailyBoard(store, "2026-12-20");

        // 2026-12-20 is passed over because its only row belongs to someone else. The date decides
        // and not the order of play or the points, so 10 points beat the 20 of the older day.
        Assert.Equal(10, profile.GetLatestDailyRecord(out var date)!.Points);
        Assert.Equal("2026-12-10", date);
        // A player without daily rows gets null, and the out date is reset to null instead of
        // keeping the value of the earlier call.
        Assert.Null(new TarvelProfile(new PreferenceStore()).GetLatestDailyRecord(out date));
        Assert.Null(date);
    }

    [Fact]
    public void ClearingAnOwnerRemovesOnlyItsRowsAndDeletesAnEmptyBoardWithoutCommitting()
    {
        var store = new PreferenceStore();
        var daily = TarvelProfile.BoardKey(true, "2026-12-01", false);
        StoreBoard(store, Climb, Row("Ala", 5, 5, 5, Account), Row("ala", 9, 9, 9, ""), Row("Ryś", 4, 4, 4, Other));
        StoreBoard(store, daily, Row("Ala", 5, 5, 5, Account));
        int generation = TarvelProfile.ProgressGeneration(store), flushes = store.FlushCount;

        // An account id takes only rows that carry it, so the ownerless "ala" stays despite the
        // same name. The daily board loses its last row and its key is removed, and clearing a
        // board that does not exist does nothing.
        TarvelProfile.ClearRecord(store, Climb, Account);
        TarvelProfile.ClearRecord(store, daily, Account);
        TarvelProfile.ClearRecord(store, TarvelProfile.BoardKey(false, null, true), Account);

        Assert.Equal($"ala:9:9:9: Ryś:4:4:4:{Other}", Stored(store, Climb));
        Assert.False(store.HasKey(daily));
        // Clearing only stages its changes, which lets a caller combine several of them and commit
        // once.
        Assert.Equal((generation, flushes), (TarvelProfile.ProgressGeneration(store), store.FlushCount));

        // a legacy owner also takes the rows that carry its name
        TarvelProfile.ClearRecord(store, Climb, "Ala");
        // The name is matched without regard to case, so "Ala" removes the ownerless "ala", while
        // the row with an owner of its own stays.
        Assert.Equal($"Ryś:4:4:4:{Other}", Stored(store, Climb));
    }
}
