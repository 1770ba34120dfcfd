using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel;

// Between the round and the profile: which run values and run events count toward which
// achievements in which kind of round, the extras a completed campaign stage earns, and the
// silent rebuild of what stored progress, boards and duels already prove. Nothing is stored here:
// progress only rises in the profile, so repeating a report records nothing twice.
public sealed partial class TarvelApp
{
    /// <summary>The endless climb as the achievements see it: no campaign stage, not the daily route, not an online round.</summary>
    internal bool ClimbingForAchievements => campaignLocation is null && !daily && !onlineRound;

    /// <summary>The daily route: no campaign stage, the daily home mode, not an online round.</summary>
    bool DailyForAchievements => campaignLocation is null && daily && !onlineRound;

    /// <summary>A standard or hard campaign stage; a raid is not one.</summary>
    bool CampaignStageForAchievements => campaignLocation is not null && !campaignRaid;

    /// <summary>
    /// Reports the run's values to the profile. With <paramref name="thresholdsOnly"/> (every frame of
    /// play) only values that reached their target count; without it (a round's end, a pause, leaving)
    /// each is kept as progress, and a completed campaign stage adds its extras.
    /// </summary>
    internal void ObserveRunAchievements(bool thresholdsOnly)
    {
        if (!profile.HasProfile || run.Ticks == 0)
            return;
        // a resumed stage keeps its peak
        int floor = Math.Max(run.Floor, run.CampaignPeakFloor);
        bool campaign = CampaignStageForAchievements;
        profile.RecordRunAchievements(new TarvelProfile.RoundFacts(Floor: floor, Points: run.Points, Combo: run.RoundBestCombo,
            Climbing: ClimbingForAchievements, Daily: DailyForAchievements, Campaign: campaign, RiskyLandings: run.RiskyLandings,
            WallFlips: run.WallFlips, BestRoofSkip: run.BestRoofSkip, PurpleCoins: run.PurpleCoins, GoldCoins: run.GoldCoins), thresholdsOnly);
        if (thresholdsOnly || !campaign || !run.CampaignCompleted)
            return;

        int stage = campaignLocation!.Number;
        bool hard = run.CampaignHard;
        if (!hard && stage == 12 && run.GoldCoins == 0 && run.PurpleCoins == 0)
            profile.RecordAchievement(TarvelAchievementKind.CampaignTwelveCoinless, 1, true);
        if (!IsUninterruptedCampaignProof(onlineReplay.ToString()))
            return;
        if (hard && run.CampaignGoalFloor >= 50)
            profile.RecordAchievement(TarvelAchievementKind.HardClean, 1, true);
        if (!hard && stage == 25)
            profile.RecordAchievement(TarvelAchievementKind.CampaignTwentyFiveClean, 1, true);
        if (run.CampaignGoalFloor >= NoReviveGoalFloor)
            profile.RecordAchievement(TarvelAchievementKind.CampaignNoRevive, 1, true);
    }

    /// <summary>The goal a stage needs for the no-revive achievement.</summary>
    const int NoReviveGoalFloor = 175;

    /// <summary>Run moments announced as feedback (bound to the run's <c>FeedbackRequested</c>).</summary>
    internal void ObserveAchievementFeedback(TarvelFeedback feedback)
    {
        TarvelAchievementKind kind;
        switch (feedback)
        {
            case TarvelFeedback.Dash: kind = TarvelAchievementKind.Dash; break;
            case TarvelFeedback.JumpCoin: kind = TarvelAchievementKind.PurpleCoin; break;
            case TarvelFeedback.DoubleJump when ClimbingForAchievements: kind = TarvelAchievementKind.DoubleJump; break;
            case TarvelFeedback.Power when ClimbingForAchievements: kind = TarvelAchievementKind.UsePower; break;
            case TarvelFeedback.Checkpoint when CampaignStageForAchievements: kind = TarvelAchievementKind.Checkpoint; break;
            default: return;
        }
        profile.RecordAchievement(kind, 1, true);
    }

    /// <summary>Run moments announced as signals (bound to the run's <c>AchievementSignaled</c>).</summary>
    internal void ObserveAchievementSignal(TarvelRun.AchievementSignal signal)
    {
        TarvelAchievementKind kind;
        switch (signal)
        {
            case TarvelRun.AchievementSignal.RiskyLanding: kind = TarvelAchievementKind.RiskyRoof; break;
            case TarvelRun.AchievementSignal.StormSurvived: kind = TarvelAchievementKind.StormSurvivor; break;
            case TarvelRun.AchievementSignal.WallFlip: kind = TarvelAchievementKind.WallFlip; break;
            case TarvelRun.AchievementSignal.MagnetCoin when ClimbingForAchievements: kind = TarvelAchievementKind.MagnetPull; break;
            default: return;
        }
        profile.RecordAchievement(kind, 1, true);
    }

    /// <summary>After a hard stage's first completion: the hard achievements from the unbroken count, with notices.</summary>
    internal void ObserveHardCampaignAchievements() => profile.RecordHardCampaignAchievements(HardCampaignCompletedCount);

    /// <summary>
    /// Rebuilds, without notices, what stored progress proves: the campaign (best floors and the
    /// checkpoint from stored attempts, completions, finales, clean finishes, hard stages) and, in the
    /// profile, the boards, workshop, album, package and podium claims. Run whenever a profile is loaded.
    /// </summary>
    internal void RecoverProfileAchievements()
    {
        if (!profile.HasProfile)
            return;
        int bestFloor = 0;
        bool checkpoint = false;
        int last = Math.Min(CampaignUnlockedThrough + 1, TarvelCampaignCatalog.Count);
        for (int stage = CampaignCompleted + 1; stage <= last; stage++)
        {
            if (ReadCampaignBestAttempt(stage, out int rules) is not { } attempt)
                continue;
            bestFloor = Math.Max(bestFloor, attempt.floor);
            if (attempt.floor >= TarvelRun.CampaignCheckpointInterval
                && TarvelCampaignCatalog.Locations[stage - 1].GoalFloorForRules(rules, false) > TarvelRun.CampaignCheckpointInterval)
                checkpoint = true;
        }
        profile.RestoreKnownAchievements(dailyChallenges, CampaignCompletedCount, HasCampaignFinale, bestFloor, checkpoint,
            HasUninterruptedCampaignFinish, HardCampaignCompletedCount, HasUninterruptedCampaignStage(25));
    }

    /// <summary>A loaded board that lists the stored player: the online result, without a notice.</summary>
    internal void RecoverRankedAchievement(TarvelOnline.Row[]? rows)
    {
        if (rows is null || onlineClient?.Player?.id is not { Length: > 0 } id)
            return;
        foreach (var row in rows)
            if (row is not null && string.Equals(row.id, id, StringComparison.Ordinal))
            {
                profile.RecordAchievement(TarvelAchievementKind.RankedResult, 1, false);
                return;
            }
    }

    /// <summary>A loaded duel that is finished and won by the stored player: the duel win, without a notice.</summary>
    internal void RecoverDuelAchievement(TarvelOnline.Duel?[] duels)
    {
        if (onlineClient?.Player?.id is not { Length: > 0 } id)
            return;
        foreach (var duel in duels)
            if (duel is not null && duel.state == "complete" && string.Equals(duel.winnerId, id, StringComparison.Ordinal))
            {
                profile.RecordAchievement(TarvelAchievementKind.DuelWin, 1, false);
                return;
            }
    }
}
