using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

public sealed partial class TarvelService
{
    void MapCampaign(WebApplication web)
    {
        web.MapGet(TarvelOnline.CampaignPath, Call(context => Task.FromResult(CampaignStanding(context))));
        web.MapGet(TarvelOnline.CampaignLevelRoute, Call(context => Task.FromResult(LevelStanding(context))));
        web.MapPost(TarvelOnline.CampaignSkipPath, Call(SkipStage));
    }

    /// <summary>
    /// Records a re-simulated stage proof (best floor and completion are only ever raised) and
    /// answers the stage's result with the player's campaign level after it.
    /// </summary>
    static TarvelOnline.RunResult FinishCampaign(TarvelServiceDb db, TicketRow ticket, string playerId, TarvelRoundOutcome o, long now)
    {
        db.Exec("INSERT INTO campaign(player_id, level, best_floor, completed, points, updated) VALUES($0, $1, $2, $3, $4, $5) "
            + "ON CONFLICT(player_id, level) DO UPDATE SET "
            + "updated = CASE WHEN $2 > best_floor OR $3 > completed THEN $5 ELSE updated END, "
            + "best_floor = MAX(best_floor, $2), completed = MAX(completed, $3), points = MAX(points, $4)",
            playerId, ticket.Level, o.Floor, o.Completed, o.Points, now);
        if (o.CrystalTaken)
            db.Exec("INSERT OR IGNORE INTO campaign_crystals(player_id, level) VALUES($0, $1)", playerId, ticket.Level);
        var summary = UpdateCampaignSummary(db, playerId, now);
        return new TarvelOnline.RunResult
        {
            points = o.Points,
            floor = o.Floor,
            combo = o.Combo,
            rank = LevelRank(db, ticket.Level, playerId),
            campaignLevel = summary.CompletedLevel,
            completed = o.Completed,
            scope = "campaign",
        };
    }

    /// <summary>
    /// How the player's device set the stage up, as far as the player's own verified proofs tell:
    /// the crystal is gone once a proof took it, and the gold is hidden through the highest floor a
    /// proof reached. Attempts the device never sent can put it ahead of this, never behind; the
    /// run spends the same draws for hidden gold and an absent crystal, so the result is the same.
    /// Hard stages never come here: hard play is not ranked.
    /// </summary>
    internal static TarvelCampaignSetup CampaignSetupFor(TarvelServiceDb db, string playerId, int level) => new(
        db.Long("SELECT COUNT(*) FROM campaign_crystals WHERE player_id = $0 AND level = $1", playerId, level) == 0,
        (int)db.Long("SELECT best_floor FROM campaign WHERE player_id = $0 AND level = $1", playerId, level),
        false);

    sealed record CampaignSummary(int CompletedLevel, int NextFloor, int TotalFloors, int ReachedLevel, int ReachedFloor,
        List<int> Completed, List<int> Skipped);

    /// <summary>
    /// The campaign as the ranking sees it: completed stages run without a gap from stage 1 (a
    /// stage passed with a pass counts), the next floor is the best on the stage after them, and
    /// stages completed beyond a gap are listed apart.
    /// </summary>
    static CampaignSummary ReadCampaign(TarvelServiceDb db, string playerId)
    {
        var stages = db.Query("SELECT level, best_floor, completed FROM campaign WHERE player_id = $0 ORDER BY level",
            r => (Level: r.GetInt32(0), Floor: r.GetInt32(1), Completed: r.GetInt64(2) != 0), playerId);
        var skipped = db.Query("SELECT level FROM campaign_skips WHERE player_id = $0 ORDER BY level", r => r.GetInt32(0), playerId);
        var done = new HashSet<int>(skipped);
        var completed = new List<int>();
        foreach (var s in stages)
            if (s.Completed)
            {
                done.Add(s.Level);
                completed.Add(s.Level);
            }
        int level = 0;
        while (level < TarvelCampaignCatalog.Count && done.Contains(level + 1))
            level++;
        int next = 0, total = 0, reachedLevel = 0, reachedFloor = 0;
        foreach (var s in stages)
        {
            total += s.Floor;
            if (s.Level == level + 1)
                next = s.Floor;
            if (s.Level > reachedLevel)
            {
                reachedLevel = s.Level;
                reachedFloor = s.Completed ? 0 : s.Floor;
            }
        }
        return new CampaignSummary(level, next, total, reachedLevel, reachedFloor, completed, skipped);
    }

    static CampaignSummary UpdateCampaignSummary(TarvelServiceDb db, string playerId, long now)
    {
        var s = ReadCampaign(db, playerId);
        db.Exec("INSERT INTO campaign_summary(player_id, completed_level, next_floor, total_floors, reached_level, updated) VALUES($0, $1, $2, $3, $4, $5) "
            + "ON CONFLICT(player_id) DO UPDATE SET updated = CASE WHEN completed_level <> $1 OR next_floor <> $2 THEN $5 ELSE updated END, "
            + "completed_level = $1, next_floor = $2, total_floors = $3, reached_level = $4",
            playerId, s.CompletedLevel, s.NextFloor, s.TotalFloors, s.ReachedLevel, now);
        return s;
    }

    static int CampaignRank(TarvelServiceDb db, string playerId) => (int)db.Long(
        "SELECT CASE WHEN m.player_id IS NULL THEN 0 ELSE 1 + (SELECT COUNT(*) FROM campaign_summary s JOIN players p ON p.id = s.player_id "
        + "WHERE p.deleted = 0 AND ((s.completed_level, s.next_floor) > (m.completed_level, m.next_floor) "
        + "OR ((s.completed_level, s.next_floor) = (m.completed_level, m.next_floor) AND s.updated < m.updated))) END "
        + "FROM (SELECT 1) LEFT JOIN campaign_summary m ON m.player_id = $0", playerId);

    static int LevelRank(TarvelServiceDb db, int level, string playerId) => (int)db.Long(
        "SELECT CASE WHEN m.player_id IS NULL THEN 0 ELSE 1 + (SELECT COUNT(*) FROM campaign s JOIN players p ON p.id = s.player_id "
        + "WHERE s.level = $0 AND p.deleted = 0 AND ((s.completed, s.best_floor) > (m.completed, m.best_floor) "
        + "OR ((s.completed, s.best_floor) = (m.completed, m.best_floor) AND s.updated < m.updated))) END "
        + "FROM (SELECT 1) LEFT JOIN campaign m ON m.level = $0 AND m.player_id = $1", level, playerId);

    Reply CampaignStanding(HttpContext context)
    {
        var player = Authenticate(context);
        string today = Today;
        var standing = Store.Read(db =>
        {
            var s = ReadCampaign(db, player.Id);
            var rows = db.Query(
                "SELECT s.player_id, p.name, p.skin_id, s.completed_level, s.next_floor, s.total_floors, s.reached_level FROM campaign_summary s "
                + "JOIN players p ON p.id = s.player_id WHERE p.deleted = 0 "
                + "ORDER BY s.completed_level DESC, s.next_floor DESC, s.updated ASC LIMIT $0",
                r => new TarvelOnline.Row
                {
                    id = r.GetString(0), name = r.GetString(1), skinId = r.GetString(2), level = r.GetInt32(3),
                    floor = r.GetInt32(4), totalFloors = r.GetInt32(5), reachedLevel = r.GetInt32(6), value = r.GetInt32(3),
                }, BoardRowCount);
            for (int i = 0; i < rows.Count; i++)
                rows[i].rank = i + 1;
            return new TarvelOnline.CampaignStanding
            {
                completedLevel = s.CompletedLevel,
                reachedLevel = s.ReachedLevel,
                nextFloor = s.NextFloor,
                rank = CampaignRank(db, player.Id),
                verifiedStages = s.Completed.Count,
                reachedFloor = s.ReachedFloor,
                rows = rows,
                completedAfterGap = s.Completed.FindAll(level => level > s.CompletedLevel),
                skippedLevels = s.Skipped,
                raid = RaidStanding(db, player.Id, today),
            };
        });
        return Ok(standing);
    }

    TarvelOnline.Raid RaidStanding(TarvelServiceDb db, string playerId, string today)
    {
        var raid = TarvelServiceRaid.Of(today);
        return new TarvelOnline.Raid
        {
            routeDate = today,
            goal = "floor",
            endsAt = TarvelWarsawCalendar.Timestamp(TarvelWarsawCalendar.DayEnd(today)),
            level = raid.Location.Number,
            seed = raid.Seed,
            goalFloor = raid.GoalFloor,
            targetFloor = raid.TargetFloor,
            rewardCoins = raid.ThresholdCoins,
            rank = RankOf(db, "raid", today, playerId),
            attemptsUsed = DailyAttemptsUsed(db, playerId, "raid", today),
            attemptLimit = DailyAttemptLimit,
            podiumCoins = PodiumCoins("raid"),
            special = raid.Location.IsSpecial,
            rewardClaimed = db.Long("SELECT COUNT(*) FROM raid_rewards WHERE player_id = $0 AND route_date = $1", playerId, today) > 0,
            rows = BoardRows(db, "raid", today, playerId, BoardRowCount),
        };
    }

    static int RouteLevel(HttpContext context) =>
        int.TryParse((string?)context.Request.RouteValues["level"], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
        && level is >= 1 and <= TarvelCampaignCatalog.Count
            ? level
            : throw new TarvelServiceRefusal(404, TarvelOnline.UnknownLevelCode, TarvelServiceTexts.UnknownLevel);

    Reply LevelStanding(HttpContext context)
    {
        int level = RouteLevel(context);
        var player = Authenticate(context);
        var location = TarvelCampaignCatalog.Locations[level - 1];
        var standing = Store.Read(db =>
        {
            var rows = db.Query(
                "SELECT s.player_id, p.name, p.skin_id, s.best_floor, s.points, s.completed FROM campaign s JOIN players p ON p.id = s.player_id "
                + "WHERE s.level = $0 AND p.deleted = 0 ORDER BY s.completed DESC, s.best_floor DESC, s.updated ASC LIMIT $1",
                r => new TarvelOnline.Row
                {
                    id = r.GetString(0), name = r.GetString(1), skinId = r.GetString(2), floor = r.GetInt32(3), points = r.GetInt32(4),
                    level = level, totalFloors = r.GetInt32(3), value = r.GetInt32(3), hasPoints = true,
                }, level, BoardRowCount);
            for (int i = 0; i < rows.Count; i++)
                rows[i].rank = i + 1;
            return new TarvelOnline.CampaignLevelStanding
            {
                level = level,
                goalFloor = location.GoalFloorForRules(TarvelCampaignCatalog.RulesVersion, false),
                bestFloor = (int)db.Long("SELECT best_floor FROM campaign WHERE player_id = $0 AND level = $1", player.Id, level),
                rank = LevelRank(db, level, player.Id),
                rows = rows,
            };
        });
        return Ok(standing);
    }

    /// <summary>
    /// Passes the next stage with a stage pass, which it spends. A stage already passed or completed
    /// answers the list again and spends nothing.
    /// </summary>
    async Task<Reply> SkipStage(HttpContext context)
    {
        var player = Authenticate(context);
        var body = await ReadBody<TarvelOnline.CampaignSkipRequest>(context).ConfigureAwait(false);
        if (body.level is < 1 or > TarvelCampaignCatalog.Count)
            throw new TarvelServiceRefusal(404, TarvelOnline.UnknownLevelCode, TarvelServiceTexts.UnknownLevel);
        long now = Clock.NowMilliseconds;
        var result = await Store.WriteAsync(db =>
        {
            RequireLive(db, player);
            var s = ReadCampaign(db, player.Id);
            if (!s.Skipped.Contains(body.level) && !s.Completed.Contains(body.level))
            {
                if (body.level > s.CompletedLevel + 1)
                    throw new TarvelServiceRefusal(409, TarvelOnline.SkipNotAllowedCode, TarvelServiceTexts.SkipNotAllowed);
                if (db.Exec("UPDATE players SET passes = passes - 1 WHERE id = $0 AND passes > 0", player.Id) == 0)
                    throw new TarvelServiceRefusal(409, TarvelOnline.PassRequiredCode, TarvelServiceTexts.PassRequired);
                db.Exec("INSERT INTO campaign_skips(player_id, level) VALUES($0, $1)", player.Id, body.level);
                s = UpdateCampaignSummary(db, player.Id, now);
            }
            return new TarvelOnline.CampaignSkipResult { skippedLevels = s.Skipped };
        }).ConfigureAwait(false);
        return Ok(result);
    }
}
