using System.Text.Json;

namespace Tarvel.Service;

public sealed partial class TarvelSqliteStore
{
    /// <summary>Every live player's result of a period, for the board index; the campaign's boards from the campaign's rows.</summary>
    List<TarvelBoardEntry> LoadBoard(string scope, string period) => Read(db => scope switch
    {
        TarvelBoardIndex.CampaignScope => db.Query(CampaignEntries + "JOIN players p ON p.id = s.player_id WHERE p.deleted = 0", BoardEntry),
        TarvelBoardIndex.StageScope => db.Query(StageEntries + "JOIN players p ON p.id = s.player_id WHERE s.level = $0 AND p.deleted = 0",
            BoardEntry, int.Parse(period, System.Globalization.CultureInfo.InvariantCulture)),
        _ => db.Query("SELECT s.player_id, s.points, s.floor, s.combo, s.updated FROM scores s JOIN players p ON p.id = s.player_id "
            + "WHERE s.scope = $0 AND s.period = $1 AND p.deleted = 0", BoardEntry, scope, period),
    });

    const string CampaignEntries = "SELECT s.player_id, s.completed_level, s.next_floor, 0, s.updated FROM campaign_summary s ";
    const string StageEntries = "SELECT s.player_id, s.completed, s.best_floor, 0, s.updated FROM campaign s ";

    static TarvelBoardEntry BoardEntry(System.Data.Common.DbDataReader r) =>
        new(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt64(4));

    /// <summary>The standing and the stage's row as the write left them go to the board index, once it is committed.</summary>
    protected override void CampaignChanged(TarvelStoreDb db, string playerId, int level)
    {
        foreach (var standing in db.Query(CampaignEntries + "WHERE s.player_id = $0", BoardEntry, playerId))
            db.Changes!.Add(new TarvelBoardChange(TarvelBoardIndex.CampaignScope, "", playerId, standing));
        if (level > 0)
            foreach (var stage in db.Query(StageEntries + "WHERE s.player_id = $0 AND s.level = $1", BoardEntry, playerId, level))
                db.Changes!.Add(new TarvelBoardChange(TarvelBoardIndex.StageScope, TarvelBoardIndex.StagePeriod(level), playerId, stage));
    }

    public override int CampaignRank(string playerId) => boards.RankOf(TarvelBoardIndex.CampaignScope, "", playerId);

    public override int LevelRank(int level, string playerId) => boards.RankOf(TarvelBoardIndex.StageScope, TarvelBoardIndex.StagePeriod(level), playerId);

    protected override int LevelRank(TarvelStoreDb db, int level, string playerId) => LevelRank(level, playerId);

    /// <summary>The new bests also go to the board index, once the write is committed.</summary>
    protected override void RecordScores(TarvelStoreDb db, string playerId, TarvelRoundOutcome o, long now, params (string Scope, string Period)[] boards)
    {
        foreach (var (scope, period) in boards)
            RecordScore(db, scope, period, playerId, o.Points, o.Floor, o.Combo, now);
    }

    /// <summary>
    /// One statement on the writer: the row is inserted, or overwritten only where the result
    /// beats the kept one in the scope's own order (an equal result keeps the earlier time and so
    /// its place); the board index hears of it only when a row changed.
    /// </summary>
    static void RecordScore(TarvelStoreDb db, string scope, string period, string playerId, int points, int floor, int combo, long now)
    {
        if (db.Exec(KeepBest(scope), scope, period, playerId, points, floor, combo, now) > 0)
            db.Changes!.Add(new TarvelBoardChange(scope, period, playerId, new TarvelBoardEntry(playerId, points, floor, combo, now)));
    }

    static string KeepBest(string scope) => TarvelBoardIndex.RankKey(scope, 1, 2, 3) switch
    {
        (1, 2, 3) => KeepBestByPoints,
        (3, 1, 2) => KeepBestByCombo,
        (2, 1, 3) => KeepBestByFloor,
        var order => throw new InvalidOperationException($"no kept-best statement for the order {order} of {scope}"),
    };

    static readonly string KeepBestByPoints = KeepBestBy("points", "floor", "combo"),
        KeepBestByCombo = KeepBestBy("combo", "points", "floor"),
        KeepBestByFloor = KeepBestBy("floor", "points", "combo");

    static string KeepBestBy(string first, string second, string third) =>
        "INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES($0, $1, $2, $3, $4, $5, $6) "
        + "ON CONFLICT(scope, period, player_id) DO UPDATE SET points = $3, floor = $4, combo = $5, updated = $6 "
        + $"WHERE (excluded.{first}, excluded.{second}, excluded.{third}) > (scores.{first}, scores.{second}, scores.{third})";

    public override int RankOf(string scope, string period, string playerId) => boards.RankOf(scope, period, playerId);

    public override List<TarvelOnline.Row> BoardRows(string scope, string period, string? playerId, int count)
    {
        var top = boards.Top(scope, period, count);
        var own = playerId is not null && !top.Exists(e => e.PlayerId == playerId) ? boards.Find(scope, period, playerId) : null;
        var shown = own is { } o ? [.. top, o] : top;
        var rows = Read(db =>
        {
            var medals = WeeklyMedals(db);
            var cards = new Dictionary<string, (string Name, string Skin)>(StringComparer.Ordinal);
            foreach (var card in db.Query("SELECT p.id, p.name, p.skin_id FROM json_each($0) j JOIN players p ON p.id = j.value WHERE p.deleted = 0",
                r => (Id: r.GetString(0), Name: r.GetString(1), Skin: r.GetString(2)), JsonSerializer.Serialize(shown.ConvertAll(e => e.PlayerId))))
                cards[card.Id] = (card.Name, card.Skin);
            var list = new List<TarvelOnline.Row>(shown.Count);
            foreach (var e in top)
                if (cards.TryGetValue(e.PlayerId, out var c))
                    list.Add(TarvelService.ScoreRow(scope, e.PlayerId, c.Name, c.Skin, e.Points, e.Floor, e.Combo, medals));
            for (int i = 0; i < list.Count; i++)
                list[i].rank = i + 1;
            if (own is { } mine && cards.TryGetValue(mine.PlayerId, out var m))
                list.Add(TarvelService.ScoreRow(scope, mine.PlayerId, m.Name, m.Skin, mine.Points, mine.Floor, mine.Combo, medals));
            return list;
        });
        if (own is { } me && rows.Count > 0 && rows[^1].id == me.PlayerId)
            rows[^1].rank = boards.RankOf(scope, period, me.PlayerId);
        return rows;
    }

    protected override string BestFirst(string scope) => scope switch
    {
        TarvelOnline.EndlessScope => "s.points DESC, s.floor DESC, s.combo DESC, s.updated ASC, s.player_id ASC",
        TarvelOnline.WeeklyScope => "s.combo DESC, s.points DESC, s.floor DESC, s.updated ASC, s.player_id ASC",
        _ => "s.floor DESC, s.points DESC, s.combo DESC, s.updated ASC, s.player_id ASC",
    };
}
