namespace Tarvel.Service;

/// <summary>
/// A player's best result of a period as a board orders it. On the campaign's boards Points holds
/// the completed level (on a stage's board: 1 for the stage completed) and Floor the floor.
/// </summary>
public readonly record struct TarvelBoardEntry(string PlayerId, int Points, int Floor, int Combo, long Updated);

/// <summary>A committed change of a board: a player's new best, or (Entry null) the player gone; Scope null means from every board.</summary>
public readonly record struct TarvelBoardChange(string? Scope, string Period, string PlayerId, TarvelBoardEntry? Entry);

/// <summary>
/// The boards in memory, each an order-statistic tree over its committed rows, so that a place on
/// a board of any size is found in O(log n) and a page of it without sorting anything. A board is
/// read from the file the first time it is asked for; from then on every commit that changes it
/// is applied after it returned, in commit order. The file stays the truth: a board can be
/// dropped at any time (the least recently used go past <see cref="MaxBoards"/>) and is read again.
///
/// The order is the one every board shows: the scope's three values best first, then the earlier
/// result, then the player id, so no two rows share a place and a place is the row's position.
/// </summary>
public sealed class TarvelBoardIndex(Func<string, string, List<TarvelBoardEntry>> load)
{
    /// <summary>Boards kept at once: the running ones, a few earlier periods, the campaign's and every stage's.</summary>
    public const int MaxBoards = 16 + 1 + TarvelCampaignCatalog.Count;

    /// <summary>The campaign's board (its one period is ""): players by completed level, then the next stage's floor.</summary>
    public const string CampaignScope = "campaign";

    /// <summary>A stage's board, its period the stage's number: completed first, then by floor.</summary>
    public const string StageScope = "stage";

    /// <summary>The period of a stage's board.</summary>
    public static string StagePeriod(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    readonly Dictionary<(string Scope, string Period), Board> boards = [];
    long uses;

    /// <summary>
    /// The values a scope ranks by, most significant first: endless by points, weekly by combo,
    /// daily and raid by floor, the campaign's boards by what Points holds there, then the floor.
    /// </summary>
    public static (int, int, int) RankKey(string scope, int points, int floor, int combo) => scope switch
    {
        "endless" or CampaignScope or StageScope => (points, floor, combo),
        "weekly" => (combo, points, floor),
        _ => (floor, points, combo),
    };

    /// <summary>Negative when a comes before b on the scope's board.</summary>
    public static int Compare(string scope, TarvelBoardEntry a, TarvelBoardEntry b)
    {
        int c = RankKey(scope, b.Points, b.Floor, b.Combo).CompareTo(RankKey(scope, a.Points, a.Floor, a.Combo));
        if (c != 0)
            return c;
        c = a.Updated.CompareTo(b.Updated);
        return c != 0 ? c : string.CompareOrdinal(a.PlayerId, b.PlayerId);
    }

    /// <summary>The player's place, 0 without a result.</summary>
    public int RankOf(string scope, string period, string playerId)
    {
        var board = Open(scope, period);
        lock (board)
            return board.Rows.TryGetValue(playerId, out var entry) ? 1 + board.Tree.CountBefore(entry) : 0;
    }

    public TarvelBoardEntry? Find(string scope, string period, string playerId)
    {
        var board = Open(scope, period);
        lock (board)
            return board.Rows.TryGetValue(playerId, out var entry) ? entry : null;
    }

    /// <summary>The first rows of the board, best first.</summary>
    public List<TarvelBoardEntry> Top(string scope, string period, int count)
    {
        var board = Open(scope, period);
        var top = new List<TarvelBoardEntry>(Math.Min(count, 64));
        lock (board)
            board.Tree.Take(count, top);
        return top;
    }

    /// <summary>Drops every board from memory; each is read from the file again when next asked for.</summary>
    public void Clear()
    {
        lock (boards)
            boards.Clear();
    }

    /// <summary>Applies the changes of one committed write to the boards in memory.</summary>
    public void Apply(List<TarvelBoardChange> changes)
    {
        foreach (var change in changes)
        {
            if (change.Scope is null)
            {
                Board[] all;
                lock (boards)
                    all = [.. boards.Values];
                foreach (var board in all)
                    lock (board)
                        if (board.Loaded)
                            board.Remove(change.PlayerId);
                continue;
            }
            Board? one;
            lock (boards)
                boards.TryGetValue((change.Scope, change.Period), out one);
            if (one is null)
                continue; // not in memory: it is read from the file, with this change, when asked for
            lock (one)
            {
                if (!one.Loaded)
                    continue;
                if (change.Entry is { } entry)
                    one.Set(entry);
                else
                    one.Remove(change.PlayerId);
            }
        }
    }

    /// <summary>
    /// The board, read from the file if it is not in memory. The board is listed before it is
    /// read, under its own lock: a commit applied meanwhile waits for the read and then applies
    /// (again, harmlessly) on top; one applied before the listing is already in the file read.
    /// </summary>
    Board Open(string scope, string period)
    {
        Board board;
        lock (boards)
        {
            if (!boards.TryGetValue((scope, period), out board!))
            {
                board = new Board(scope);
                boards.Add((scope, period), board);
                if (boards.Count > MaxBoards)
                {
                    var oldest = boards.MinBy(b => b.Value.LastUse).Key;
                    boards.Remove(oldest);
                }
            }
            board.LastUse = ++uses;
        }
        lock (board)
        {
            if (!board.Loaded)
            {
                foreach (var entry in load(scope, period))
                    board.Set(entry);
                board.Loaded = true;
            }
        }
        return board;
    }

    sealed class Board(string scope)
    {
        public readonly Dictionary<string, TarvelBoardEntry> Rows = new(StringComparer.Ordinal);
        public readonly OrderTree Tree = new(scope);
        public bool Loaded;
        public long LastUse;

        public void Set(TarvelBoardEntry entry)
        {
            if (Rows.TryGetValue(entry.PlayerId, out var old))
                Tree.Remove(old);
            Rows[entry.PlayerId] = entry;
            Tree.Insert(entry);
        }

        public void Remove(string playerId)
        {
            if (Rows.Remove(playerId, out var old))
                Tree.Remove(old);
        }
    }

    /// <summary>A treap whose nodes count their subtrees: insert, remove and "how many come before" in O(log n).</summary>
    sealed class OrderTree(string scope)
    {
        sealed class Node(TarvelBoardEntry entry, int priority)
        {
            public readonly TarvelBoardEntry Entry = entry;
            public readonly int Priority = priority;
            public Node? Left, Right;
            public int Size = 1;
        }

        Node? root;
        // a fixed seed: the shape only needs to be random with respect to the order of the keys
        readonly Random random = new(0x7A7E1);

        static int SizeOf(Node? n) => n?.Size ?? 0;

        static void Update(Node n) => n.Size = 1 + SizeOf(n.Left) + SizeOf(n.Right);

        /// <summary>Splits into the nodes before the entry and the rest.</summary>
        void Split(Node? n, TarvelBoardEntry entry, out Node? before, out Node? rest)
        {
            if (n is null)
            {
                before = rest = null;
                return;
            }
            if (Compare(scope, n.Entry, entry) < 0)
            {
                Split(n.Right, entry, out var l, out rest);
                n.Right = l;
                Update(n);
                before = n;
            }
            else
            {
                Split(n.Left, entry, out before, out var r);
                n.Left = r;
                Update(n);
                rest = n;
            }
        }

        static Node? Merge(Node? a, Node? b)
        {
            if (a is null)
                return b;
            if (b is null)
                return a;
            if (a.Priority > b.Priority)
            {
                a.Right = Merge(a.Right, b);
                Update(a);
                return a;
            }
            b.Left = Merge(a, b.Left);
            Update(b);
            return b;
        }

        public void Insert(TarvelBoardEntry entry)
        {
            Split(root, entry, out var before, out var rest);
            root = Merge(Merge(before, new Node(entry, random.Next())), rest);
        }

        public void Remove(TarvelBoardEntry entry) => root = Remove(root, entry);

        Node? Remove(Node? n, TarvelBoardEntry entry)
        {
            if (n is null)
                return null;
            int c = Compare(scope, entry, n.Entry);
            if (c == 0)
                return Merge(n.Left, n.Right);
            if (c < 0)
                n.Left = Remove(n.Left, entry);
            else
                n.Right = Remove(n.Right, entry);
            Update(n);
            return n;
        }

        public int CountBefore(TarvelBoardEntry entry)
        {
            int count = 0;
            for (var n = root; n is not null;)
            {
                if (Compare(scope, n.Entry, entry) < 0)
                {
                    count += SizeOf(n.Left) + 1;
                    n = n.Right;
                }
                else
                {
                    n = n.Left;
                }
            }
            return count;
        }

        public void Take(int count, List<TarvelBoardEntry> into)
        {
            var stack = new Stack<Node>();
            for (var n = root; (n is not null || stack.Count > 0) && into.Count < count;)
            {
                if (n is not null)
                {
                    stack.Push(n);
                    n = n.Left;
                    continue;
                }
                n = stack.Pop();
                into.Add(n.Entry);
                n = n.Right;
            }
        }
    }
}
