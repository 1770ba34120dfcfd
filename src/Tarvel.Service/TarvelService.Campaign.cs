/*
 * Answers the campaign calls: a player's standing over all stages together with the day's raid,
 * the standing on one stage, and passing a stage with a stage pass. MapCampaign binds the routes;
 * each handler authenticates the player, reads or writes through Store and wraps the result with
 * Ok. SummarizeCampaign does the stage arithmetic from plain lists, touching neither Store nor the
 * request. Stage numbers start at 1 and are checked against the catalogue before they are used.
 */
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

    /// <summary>The campaign summary of a player's stages (level, best floor, completed, by level) and its passed stages.</summary>
    internal static TarvelCampaignSummary SummarizeCampaign(List<(int Level, int Floor, bool Completed)> stages, List<int> skipped)
    {
        // Skipped and completed stages both count as passed when the level is worked out, while
        // the completed list leaves out stages that were only skipped.
        var done = new HashSet<int>(skipped);
        var completed = new List<int>();
        foreach (var s in stages)
            if (s.Completed)
            {
                done.Add(s.Level);
                completed.Add(s.Level);
            }
        // Counts up from stage 1 and stops at the first stage not passed. With 1, 2 and 4
        // completed the level is 2; with 3 skipped as well it is 4.
        int level = 0;
        while (level < TarvelCampaignCatalog.Count && done.Contains(level + 1))
            level++;
        // The next floor stays 0 when the stage after the level has no entry. Stages (1, floor 10,
        // completed) and (2, floor 4, open) give level 1, next 4, total 14, reached level 2 and
        // reached floor 4.
        int next = 0, total = 0, reachedLevel = 0, reachedFloor = 0;
        foreach (var s in stages)
        {
            total += s.Floor;
            if (s.Level == level + 1)
                next = s.Floor;
            // Comparing levels makes the result independent of the list's order.
            if (s.Level > reachedLevel)
            {
                reachedLevel = s.Level;
                reachedFloor = s.Completed ? 0 : s.Floor;
            }
        }
        return new TarvelCampaignSummary(level, next, total, reachedLevel, reachedFloor, completed, skipped);
    }

    Reply CampaignStanding(HttpContext context)
    {
        var player = Authenticate(context);
        // Read once and handed to RaidStanding, so the raid, its rank, attempts and end time
        // describe one day even if midnight passes during the call.
        string today = Today;
        var s = Store.ReadCampaign(player.Id);
        var standing = new TarvelOnline.CampaignStanding
        {
            completedLevel = s.CompletedLevel,
            reachedLevel = s.ReachedLevel,
            nextFloor = s.NextFloor,
            rank = Store.CampaignRank(player.Id),
            verifiedStages = s.Completed.Count,
            reachedFloor = s.ReachedFloor,
            rows = Store.CampaignRows(BoardRowCount),
            completedAfterGap = s.Completed.FindAll(level => level > s.CompletedLevel),
            skippedLevels = s.Skipped,
            raid = RaidStanding(player.Id, today),
        };
        return Ok(standing);
    }

    TarvelOnline.Raid RaidStanding(string playerId, string today)
    {
        // Looked up by date without the player; the rank, attempts used and claimed reward below
        // are the player's own.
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
            rank = Store.RankOf("raid", today, playerId),
            attemptsUsed = Store.DailyAttemptsUsed(playerId, "raid", today),
            attemptLimit = DailyAttemptLimit,
            podiumCoins = PodiumCoins("raid"),
            special = raid.Location.IsSpecial,
            rewardClaimed = Store.RaidRewardClaimed(playerId, today),
            rows = Store.BoardRows("raid", today, playerId, BoardRowCount),
        };
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5", " 5", an overflowing number and a
    /// missing value get the same 404 as a level outside the catalogue.
    /// </summary>
    static int RouteLevel(HttpContext context) =>
        int.TryParse((string?)context.Request.RouteValues["level"], NumberStyles.None, CultureInfo.InvariantCulture, out int level)
        && level is >= 1 and <= TarvelCampaignCatalog.Count
            ? level
            : throw new TarvelServiceRefusal(404, TarvelOnline.UnknownLevelCode, TarvelServiceTexts.UnknownLevel);

    Reply LevelStanding(HttpContext context)
    {
        // Checked before authentication, so an unknown level is refused first; the range also
        // keeps the level - 1 index below within the list.
        int level = RouteLevel(context);
        var player = Authenticate(context);
        var location = TarvelCampaignCatalog.Locations[level - 1];
        var standing = new TarvelOnline.CampaignLevelStanding
        {
            level = level,
            goalFloor = location.GoalFloorForRules(TarvelCampaignCatalog.RulesVersion, false),
            bestFloor = Store.LevelBestFloor(player.Id, level),
            rank = Store.LevelRank(level, player.Id),
            rows = Store.LevelRows(level, BoardRowCount),
        };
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
        // Only the range is checked above; spending the pass is left to this store call, whose
        // returned list becomes the reply.
        var result = new TarvelOnline.CampaignSkipResult { skippedLevels = await Store.SkipStageAsync(player.Id, body.level, now).ConfigureAwait(false) };
        return Ok(result);
    }
}
