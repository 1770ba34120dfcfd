using System.Collections;
using Tarvel.Online;
using Tarvel.Shell;
using static Tarvel.Rewards.TarvelDailyPackage;

namespace Tarvel;

// Rewards the service grants: podium prizes, the daily package and the stages passed with a pass.
// The rewards are loaded on a schedule while Home or the online view shows, and every grant is
// claimed into the profile under its own id, so a reply loaded twice (or a package arriving from
// both the load and the draw) pays once. Both operations run in the online slot.
public sealed partial class TarvelApp
{
    public const string RewardsConnectionError = TarvelOnline.RewardsUnavailable;

    /// <summary>Seconds to the next load: after a load started (the retry of every failure), after a good load, without the service.</summary>
    const double RewardsRetry = 15, RewardsFresh = 45, RewardsOffline = 12;

    /// <summary>The day of a package draw waiting for the online slot.</summary>
    internal string? queuedPackageDay;

    /// <summary>Podium prizes claimed and not yet shown; the home screen shows and removes them one by one.</summary>
    internal readonly Queue<TarvelOnline.RewardGrant> podiumRewardNotices = new();

    internal void ScheduleRewardsRefresh(double seconds) => nextRewardsRefresh = Realtime + seconds;

    /// <summary>Each frame: a queued package draw first, in any view; else the rewards load when due on Home or online.</summary>
    internal void TickOnlineRewards()
    {
        if (onlineBusy || !profile.HasProfile || profileBusy || cloudBusy)
            return;
        if (queuedPackageDay is { } day)
        {
            queuedPackageDay = null;
            StartOnlineOperation(DrawOnlinePackage(day));
            // a slot that refuses work (a deleted account) must not leave the package waiting on a draw
            if (!onlineBusy)
                DailyPackage.FinishDailyPackageDraw("", 0, PackageNetworkRequired);
            return;
        }
        if (view is not (View.Home or View.Online) || Realtime < nextRewardsRefresh)
            return;
        PrepareOnline();
        if (OnlineServiceReachable)
            StartOnlineOperation(LoadOnlineRewards());
        else
            ScheduleRewardsRefresh(RewardsOffline);
    }

    /// <summary>Loads the rewards and claims them; replies for another player or profile are dropped.</summary>
    internal IEnumerator LoadOnlineRewards()
    {
        var owner = profile;
        ScheduleRewardsRefresh(RewardsRetry);
        yield return EnsureOnlineIdentity(false);
        var online = onlineClient;
        if (online?.Player is not { } player || profile != owner || !OnlineAppearanceMatches(player))
            yield break;
        string? playerId = player.id;
        var reply = new TarvelOnline.Reply<TarvelOnline.Rewards>();
        yield return online.Request("GET", TarvelOnline.RewardsPath, null, reply, true, RewardsConnectionError);
        if (reply.Value is not { day.Length: > 0 } rewards || profile != owner || online.Player?.id != playerId || playerId is null)
            yield break;
        if (rewards.grants is { Count: > 0 } grants)
            profile.ClaimOnlineRewards(grants.ToArray(), podiumRewardNotices);
        if (rewards.skippedLevels is { } skipped)
            ApplyCampaignSkippedLevels(skipped);
        var package = IsPackageReward(rewards.package) ? rewards.package : null;
        if (package != null)
            profile.ClaimOnlineReward(package);
        DailyPackage.SetDailyPackage(rewards.day, playerId, package?.kind ?? "", package?.amount ?? 0);
        ScheduleRewardsRefresh(RewardsFresh);
    }

    /// <summary>
    /// Draws the day's package and claims it. However the operation ends (a reply, a failure, or
    /// being stopped half-way), the draw in flight is finished, so the package never stays locked.
    /// </summary>
    internal IEnumerator DrawOnlinePackage(string day)
    {
        try
        {
            var owner = profile;
            var online = onlineClient;
            if (online is not { Endpoint.Length: > 0 } || !platform.Network.IsReachable || online.Player is not { id: { } playerId })
            {
                DailyPackage.FinishDailyPackageDraw("", 0, PackageNetworkRequired);
                yield break;
            }
            var reply = new TarvelOnline.Reply<TarvelOnline.RewardGrant>();
            yield return online.Request("POST", TarvelOnline.PackagePath, new TarvelOnline.PackageDrawRequest { day = day }, reply, true,
                RewardsConnectionError);
            if (profile == owner && online.Player?.id == playerId && IsPackageReward(reply.Value))
            {
                var grant = reply.Value!;
                profile.ClaimOnlineReward(grant);
                DailyPackage.FinishDailyPackageDraw(grant.kind!, grant.amount, "");
                nextRewardedAdsRefresh = 0;
                yield break;
            }
            DailyPackage.FinishDailyPackageDraw("", 0, string.IsNullOrEmpty(reply.Error) ? RewardsConnectionError : reply.Error);
            if (reply.Status is 401 or 409 or 410)
                nextRewardsRefresh = 0;
        }
        finally
        {
            DailyPackage.FinishDailyPackageDraw("", 0, RewardsConnectionError);
        }
    }

    /// <summary>Forgets everything of the previous profile's rewards; the next load is due at once.</summary>
    internal void ResetOnlineRewards()
    {
        queuedPackageDay = null;
        podiumRewardNotices.Clear();
        ResetDailyCompetition();
        DailyPackage.ResetDailyPackage();
        nextRewardsRefresh = 0;
    }
}
