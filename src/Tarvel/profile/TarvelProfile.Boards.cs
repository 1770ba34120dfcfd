using System.Globalization;
using Tarvel.Engine.Storage;

namespace Tarvel.Profile;

// Local boards: the endless climb, the endless climb with a power, and one board per daily-route date.
// A board holds one row per save owner, so every profile used on this device shares them.
public sealed partial class TarvelProfile
{
    const string PoweredBoardSuffix = "-powers";
    const string DailyBoardInfix = "-daily-";

    /// <summary>A stored board.</summary>
    public sealed class BoardSave
    {
        public List<TarvelScore?>? entries;
    }

    /// <summary>The dates that have a daily board, in ordinal order.</summary>
    public sealed class DailyBoardIndex
    {
        public List<string?>? dates;
    }

    /// <summary>One exported row: the daily date (empty for the endless boards), whether it is the powered board, and the row.</summary>
    public sealed class RecordSave
    {
        public string? date;
        public bool powered;
        public TarvelScore? score;
    }

    // read once per profile object; the profile's own writes go through this cache
    readonly Dictionary<string, List<TarvelScore>> boards = new(StringComparer.Ordinal);

    /// <summary>The key of a board; a daily board ignores the power.</summary>
    public static string BoardKey(bool daily, string? date, bool powered) =>
        daily ? BoardPrefix + DailyBoardInfix + date : powered ? BoardPrefix + PoweredBoardSuffix : BoardPrefix;

    /// <summary>
    /// The rows of a board, ranked, without rows that cannot be shown (no name, negative points or floor).
    /// The list is the cache itself. An unreadable board reads as empty and is kept aside first: it
    /// holds every other player's rows, which the next round recorded here would otherwise overwrite.
    /// </summary>
    public List<TarvelScore> ReadBoard(string key)
    {
        if (boards.TryGetValue(key, out var cached))
            return cached;
        var rows = new List<TarvelScore>();
        if (ReadStoredBoard(store, key) is { } entries)
            foreach (var row in entries)
                if (row is not null && NormalizeName(row.Name).Length > 0 && row.Points >= 0 && row.Floor >= 0)
                    rows.Add(row);
        Rank(rows);
        boards[key] = rows;
        return rows;
    }

    /// <summary>The stored rows of a board as they are; none for a missing board, and for an unreadable one after it is kept aside.</summary>
    static List<TarvelScore?>? ReadStoredBoard(PreferenceStore store, string key)
    {
        var entries = ReadSave<BoardSave>(store, key)?.entries;
        if (entries is null)
            KeepUnreadable(store, key);
        return entries;
    }

    /// <summary>Negative when left ranks above right: more points, then the higher floor, then the name in Polish order.</summary>
    public static int CompareScores(TarvelScore? left, TarvelScore? right)
    {
        if (ReferenceEquals(left, right))
            return 0;
        if (left is null)
            return 1;
        if (right is null)
            return -1;
        if (left.Points != right.Points)
            return left.Points > right.Points ? -1 : 1;
        if (left.Floor != right.Floor)
            return left.Floor > right.Floor ? -1 : 1;
        return PolishCulture.CompareInfo.Compare(left.Name, right.Name, CompareOptions.None);
    }

    // stable, so rows that tie completely keep their stored order and the board reads the same every time
    static void Rank(List<TarvelScore> rows)
    {
        var ranked = rows.OrderBy(r => r, Comparer<TarvelScore>.Create(CompareScores)).ToArray();
        rows.Clear();
        rows.AddRange(ranked);
    }

    /// <summary>
    /// Whether a row belongs to a save owner: by its owner text, or for a row without one, by name,
    /// and then only to a legacy owner (a nickname); an account owner never adopts a row by name.
    /// </summary>
    public static bool OwnsRecord(TarvelScore? row, string? owner)
    {
        if (row is null)
            return false;
        if (string.Equals(row.Owner, owner, StringComparison.Ordinal))
            return true;
        return row.Owner.Length == 0 && !IsAccountSaveName(owner) && SamePlayer(row.Name, owner);
    }

    /// <summary>
    /// Records one finished round for the save owner: a better round replaces the owner's row, a worse one
    /// can still raise its highest floor or bring it to the current nickname. Nothing is written when nothing changes.
    /// </summary>
    public void RecordRound(bool daily, string? date, int points, int floor, bool powered)
    {
        if (!HasProfile)
            return;
        // a board under a date that is no date would never be listed, exported or cleared
        if (daily && !IsSaveDate(date))
            return;
        var key = BoardKey(daily, date, powered);
        var board = ReadBoard(key);
        var fresh = new TarvelScore(PlayerName, points, floor, floor, PlayerSaveName);
        int own = board.FindIndex(row => OwnsRecord(row, PlayerSaveName));
        if (own < 0)
            board.Add(fresh);
        else
        {
            var old = board[own];
            var best = CompareScores(old, fresh) <= 0 ? old : fresh;
            if (best == old && old.HighestFloor >= floor
                && string.Equals(old.Name, PlayerName, StringComparison.Ordinal)
                && string.Equals(old.Owner, PlayerSaveName, StringComparison.Ordinal))
                return;
            board[own] = new TarvelScore(PlayerName, best.Points, best.Floor, Math.Max(old.HighestFloor, floor), PlayerSaveName);
        }
        Rank(board);
        if (daily)
            TrackDailyBoard(store, date);
        WriteSave(store, key, new BoardSave { entries = [.. board] });
    }

    /// <summary>The top rows for display; the player's own rows carry the current nickname. The board itself is not changed.</summary>
    public List<TarvelScore> GetLeaderboard(bool daily, string? date, bool powered)
    {
        var board = ReadBoard(BoardKey(daily, date, powered));
        var shown = board.Take(LeaderboardSize).ToList();
        if (HasProfile)
            for (int i = 0; i < shown.Count; i++)
                if (OwnsRecord(shown[i], PlayerSaveName))
                    shown[i] = WithDisplayName(shown[i]);
        return shown;
    }

    /// <summary>The save owner's row of a board under the current nickname; null without a nickname or a row.</summary>
    public TarvelScore? GetRecord(bool daily, string? date, bool powered)
    {
        if (!HasProfile)
            return null;
        foreach (var row in ReadBoard(BoardKey(daily, date, powered)))
            if (OwnsRecord(row, PlayerSaveName))
                return WithDisplayName(row);
        return null;
    }

    /// <summary>Appends the save owner's row of one board, when there is one, to a progress document; a date names a daily board.</summary>
    public void AddRecord(ProgressSave state, string? date, bool powered)
    {
        bool daily = !string.IsNullOrEmpty(date);
        if (GetRecord(daily, date, powered) is not { } row)
            return;
        (state.records ??= []).Add(new RecordSave { date = daily ? date : "", powered = powered, score = row });
    }

    /// <summary>The row as the player is named now.</summary>
    public TarvelScore WithDisplayName(TarvelScore row) =>
        string.Equals(row.Name, PlayerName, StringComparison.Ordinal)
            ? row
            : new TarvelScore(PlayerName, row.Points, row.Floor, row.HighestFloor, PlayerSaveName);

    /// <summary>
    /// Removes an owner's rows from a stored board, deleting the key once the board is empty. A plain
    /// write: the caller raises the generation and flushes with the rest of its work.
    /// </summary>
    public static void ClearRecord(PreferenceStore store, string key, string? owner)
    {
        var save = ReadSave<BoardSave>(store, key);
        if (save?.entries is not { } entries)
            return;
        if (entries.RemoveAll(row => OwnsRecord(row, owner)) == 0)
            return;
        if (entries.Count == 0)
            store.DeleteKey(key);
        else
            store.SetString(key, TarvelProtocol.WriteJson(save));
    }

    /// <summary>The save owner's row of the newest daily board that has one.</summary>
    public TarvelScore? GetLatestDailyRecord(out string? date)
    {
        var dates = ReadDailyBoardDates(store);
        dates.Sort(StringComparer.Ordinal);
        for (int i = dates.Count - 1; i >= 0; i--)
            if (GetRecord(true, dates[i], false) is { } row)
            {
                date = dates[i];
                return row;
            }
        date = null;
        return null;
    }

    /// <summary>Adds a date to the daily index unless it is there already; a plain write.</summary>
    public static void TrackDailyBoard(PreferenceStore store, string? date)
    {
        var dates = ReadDailyBoardDates(store);
        if (!IsSaveDate(date) || dates.Contains(date!, StringComparer.Ordinal))
            return;
        dates.Add(date!);
        StageDailyBoardDates(store, dates);
    }

    /// <summary>
    /// The dates that have a daily board: the stored index, or while there is none, every date from the
    /// first daily route to today whose board exists.
    /// </summary>
    public static List<string> ReadDailyBoardDates(PreferenceStore store) => ReadDailyBoardDates(store, TodayInWarsaw());

    internal static List<string> ReadDailyBoardDates(PreferenceStore store, string today)
    {
        var dates = new List<string>();
        if (ReadSave<DailyBoardIndex>(store, DailyBoardIndexKey)?.dates is { } stored)
        {
            foreach (var date in stored)
                if (IsSaveDate(date))
                    dates.Add(date!);
            return dates;
        }
        // the boards are found again by date, but not those of dates outside the search
        KeepUnreadable(store, DailyBoardIndexKey);
        if (!DateTime.TryParseExact(today, SaveDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
            return dates;
        for (var day = TarvelDaily.FirstDay.Date; day <= last; day = day.AddDays(1))
        {
            var date = day.ToString(SaveDateFormat, CultureInfo.InvariantCulture);
            if (store.HasKey(BoardKey(true, date, false)))
                dates.Add(date);
        }
        return dates;
    }

    /// <summary>
    /// Sorts and stores the daily index with a plain write: it is derived data, so it neither raises the
    /// generation nor flushes; the board write that follows commits it.
    /// </summary>
    public static void StageDailyBoardDates(PreferenceStore store, List<string> dates)
    {
        dates.Sort(StringComparer.Ordinal);
        store.SetString(DailyBoardIndexKey, TarvelProtocol.WriteJson(new DailyBoardIndex { dates = [.. dates] }));
    }
}
