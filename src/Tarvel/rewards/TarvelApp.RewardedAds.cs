using System.Collections;
using Tarvel.Engine;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;

namespace Tarvel;

// Rewarded ads: a revive on a fallen campaign stage, a second daily package and crystals in the
// workshop. The service reserves every ad before it is shown and grants the reward itself, after
// the SDK's server-side callback carried the reservation id back to it; the game only shows the ad,
// then either polls the reservation until the grant is verified or cancels it when nothing was
// earned. Only a phone with an ads unit configured creates the ads client; everywhere else `ads`
// stays none, no ad button is offered and nothing is ever requested.
public sealed partial class TarvelApp
{
    internal const string RewardedAdsPath = TarvelOnline.RewardedAdsPath;
    internal const string RewardedAdUnavailable = TarvelAds.Unavailable;

    /// <summary>The most ads a day the game offers, whatever the service allows.</summary>
    internal const int RewardedAdDailyLimit = 3;

    /// <summary>Seconds waited before each of the confirmation polls after an earned ad.</summary>
    internal static readonly double[] RewardedAdReceiptDelays = [0, 1, 2, 4];

    const double RewardedAdsRefreshAfterSuccess = 25;
    const double RewardedAdsRefreshAfterFailure = 10;
    const double RewardedAdMessageSeconds = 5;
    /// <summary>A reward the SDK reports just after the close still counts within this long.</summary>
    const double RewardedAdLateRewardGrace = 0.6;

    const string RewardedAdLimitReached = "Wykorzystano limit reklam na dziś.";
    const string RewardedBonusUnavailable = "Druga paczka jest teraz niedostępna.";
    const string RewardedAdSkipped = "Reklama została pominięta";
    const string RewardedTestAdDone = "Ukończono reklamę testową";
    const string RewardedAdConfirming = "Potwierdzanie nagrody…";
    const string RewardedAdLater = "Nagroda pojawi się po potwierdzeniu.";
    const string RewardedAdGranted = "Nagroda odebrana";
    const string RewardedAdPreparing = "Przygotowywanie reklamy…";
    const string RewardedAdsLeft = "Reklamy na dziś · {0}/3";
    const string RewardedTestAdsLeft = "Tryb testowy · {0}/3 · bez nagród";

    /// <summary>The ads client; none where ads are not offered (every desktop).</summary>
    internal TarvelAds? ads;
    /// <summary>"ios" or "android": the platform word the service hears.</summary>
    internal string rewardedAdPlatform = "";
    internal TarvelOnline.RewardedAdsStatus? rewardedAdsSnapshot;
    /// <summary>The player whose status the snapshot is.</summary>
    internal TarvelOnline.Identity? rewardedAdsPlayer;
    internal bool rewardedAdsRefreshing;
    /// <summary>Realtime before which no status refresh starts.</summary>
    internal double nextRewardedAdsRefresh;
    /// <summary>One ad at a time, from its reservation to its grant.</summary>
    internal bool rewardedAdInProgress;
    /// <summary>The running ad's offer watch; the frame calls it once per frame.</summary>
    internal Action? observeRewardedAdOffer;
    /// <summary>The status line (Polish), shown until <see cref="rewardedAdMessageUntil"/> (unscaled time).</summary>
    internal string rewardedAdMessage = "";
    internal double rewardedAdMessageUntil;
    // test ads: counted on the device per Warsaw day, never granted
    internal string rewardedAdTestDay = "";
    internal int rewardedAdsTestUsed;
    internal bool rewardedTestBonusClaimed;

    bool RewardedAdsTestMode => ads is { TestAds: true };

    internal static string RewardedAdPlacementWord(AdRewardPlacement placement) => placement switch
    {
        AdRewardPlacement.CampaignResume => "campaign-resume",
        AdRewardPlacement.BonusPackage => "bonus-package",
        _ => "crystals",
    };

    // ---- the client and today's status ---------------------------------------------------------

    /// <summary>Creates the ads client on a phone whose platform has the SDK and whose ads unit is configured.</summary>
    internal void PrepareRewardedAds()
    {
        var kind = platform.Info.Kind;
        if ((kind != PlatformKind.Android && kind != PlatformKind.IPhone) || platform.Advertising is not { } sdk)
            return;
        bool ios = kind == PlatformKind.IPhone;
        var unit = TarvelAdsConfiguration.RewardedUnitId(platform.Resources, ios);
        if (unit.Length == 0)
            return;
        rewardedAdPlatform = ios ? "ios" : "android";
        ads = new TarvelAds(sdk, platform.Log, unit, TarvelAdsConfiguration.TestAds);
    }

    /// <summary>The online client exists, knows the service's address and the network is up.</summary>
    internal bool RewardsOnlineAvailable => OnlineServiceReachable;

    /// <summary>The last status read, while it belongs to the player the online client holds now.</summary>
    internal TarvelOnline.RewardedAdsStatus? CurrentRewardedAdsStatus =>
        rewardedAdsSnapshot != null && onlineClient != null && onlineClient.IsCurrentPlayer(rewardedAdsPlayer) ? rewardedAdsSnapshot : null;

    /// <summary>Ads can be shown on this platform to this player at all.</summary>
    internal bool RewardedAdsAvailable =>
        ads != null && profile.HasProfile && (ads.TestAds || CurrentRewardedAdsStatus is { enabled: true });

    internal int RewardedAdsRemaining
    {
        get
        {
            if (RewardedAdsTestMode)
                return Math.Max(0, RewardedAdDailyLimit - rewardedAdsTestUsed);
            if (CurrentRewardedAdsStatus is not { } status)
                return 0;
            return (int)Math.Clamp((long)status.limit - status.used, 0, RewardedAdDailyLimit);
        }
    }

    internal bool RewardedDailyPackageClaimed =>
        RewardedAdsTestMode ? rewardedTestBonusClaimed : CurrentRewardedAdsStatus is { bonusPackageClaimed: true };

    /// <summary>An ad may start now for the placement: the screens enable their ad buttons by it.</summary>
    internal bool RewardedAdEnabled(AdRewardPlacement placement)
    {
        if (!RewardedAdsAvailable || rewardedAdInProgress || ads!.IsBusy)
            return false;
        if (onlineClient is { ProfileRequestsSuspended: true } || !platform.Network.IsReachable || RewardedAdsRemaining <= 0)
            return false;
        if (placement != AdRewardPlacement.BonusPackage)
            return true;
        return RewardedAdsTestMode ? !rewardedTestBonusClaimed : CurrentRewardedAdsStatus is { bonusPackageAvailable: true };
    }

    /// <summary>Keeps today's status fresh on the screens that offer ads; with test ads, starts each Warsaw day afresh.</summary>
    internal void TickRewardedAds()
    {
        if (ads == null || !profile.HasProfile)
            return;
        if (RewardedAdsTestMode)
        {
            var today = TodayInWarsaw();
            if (today != rewardedAdTestDay)
            {
                rewardedAdTestDay = today;
                rewardedAdsTestUsed = 0;
                rewardedTestBonusClaimed = false;
            }
            return;
        }
        if (rewardedAdsRefreshing || rewardedAdInProgress || !RewardsOnlineAvailable)
            return;
        var online = onlineClient!;
        if (online.ProfileRequestsSuspended || online.Player is not { } player || profileBusy || cloudBusy)
            return;
        if (view != View.Home && view != View.Result && view != View.Shop)
            return;
        if (online.IsCurrentPlayer(rewardedAdsPlayer) && Realtime < nextRewardedAdsRefresh)
            return;
        StartRoutine(RefreshRewardedAdsStatus(player));
    }

    /// <summary>Reads today's ads status for the player; a reply that comes after the player changed is dropped.</summary>
    internal IEnumerator RefreshRewardedAdsStatus(TarvelOnline.Identity player)
    {
        rewardedAdsRefreshing = true;
        try
        {
            var online = onlineClient;
            if (online == null)
                yield break;
            if (!online.IsCurrentPlayer(rewardedAdsPlayer))
            {
                rewardedAdsSnapshot = null;
                rewardedAdMessage = "";
                rewardedAdMessageUntil = 0;
            }
            rewardedAdsPlayer = player;
            var reply = new TarvelOnline.Reply<TarvelOnline.RewardedAdsStatus>();
            yield return online.Request("GET", TarvelOnline.RewardedAdsStatusPath(rewardedAdPlatform), null, reply, true, RewardedAdUnavailable);
            if (onlineClient != online || !online.IsCurrentPlayer(player))
                yield break;
            rewardedAdsSnapshot = reply.Value;
            nextRewardedAdsRefresh = Realtime + (reply.Success ? RewardedAdsRefreshAfterSuccess : RewardedAdsRefreshAfterFailure);
            if (reply.Value is { enabled: true })
                ads?.WarmUp();
        }
        finally
        {
            rewardedAdsRefreshing = false;
        }
    }

    // ---- the three offers ----------------------------------------------------------------------

    /// <summary>The revive on the result of a fallen stage: offered while the same fall is on screen.</summary>
    internal void RequestRewardedCampaignRevive()
    {
        var stage = campaignLocation;
        int seed = campaignRouteSeed, tape = onlineReplay.Length, floor = run.CampaignCrystalResumeFloor;
        RequestRewardedAd(AdRewardPlacement.CampaignResume, () => CanOfferRewardedCampaignRevive
            && ReferenceEquals(campaignLocation, stage) && campaignRouteSeed == seed
            && onlineReplay.Length == tape && run.CampaignCrystalResumeFloor == floor);
    }

    /// <summary>The second package: offered while the same day's drawn package is open on Home.</summary>
    internal void RequestRewardedDailyPackage()
    {
        var package = DailyPackage;
        var day = package.dailyPackageDay;
        RequestRewardedAd(AdRewardPlacement.BonusPackage, () => view == View.Home && package.dailyPackageOpen && !package.dailyPackageOddsOpen
            && package.dailyPackageDay == day && !string.IsNullOrEmpty(package.dailyPackageKind) && package.dailyPackageAmount > 0);
    }

    /// <summary>Crystals: offered while the workshop shows its Crystals tab.</summary>
    internal void RequestRewardedCrystals() =>
        RequestRewardedAd(AdRewardPlacement.Crystals, () => view == View.Shop && ShopScreen.ShowsCrystals);

    /// <summary>Starts one ad when it may start now and the player is at its offer.</summary>
    internal void RequestRewardedAd(AdRewardPlacement placement, Func<bool> offer)
    {
        if (RewardedAdEnabled(placement) && offer())
            StartRoutine(WatchRewardedAd(placement, offer));
    }

    /// <summary>State of one running ad that its callbacks and its offer watch share.</summary>
    sealed class RewardedAdWatch
    {
        public bool LeftOffer;
        public bool Earned;
        public bool Closed;
        public string? Error;
    }

    /// <summary>One ad: reservation, the ad itself, then the cancellation or the confirmation polls and the grant.</summary>
    internal IEnumerator WatchRewardedAd(AdRewardPlacement placement, Func<bool> offer)
    {
        var owner = profile;
        var online = onlineClient;
        var player = online?.Player;
        bool test = RewardedAdsTestMode;
        var client = ads;
        var watch = new RewardedAdWatch();

        // the player, profile and account the ad was started for; a change ends it without a word
        bool SamePlayer() => profile == owner && onlineClient is not { ProfileRequestsSuspended: true }
            && (test || (onlineClient != null && onlineClient.IsCurrentPlayer(player)));
        // once the player left the offer it stays left: the ad is not presented, the revive not resumed
        bool AtOriginalOffer() => !watch.LeftOffer && SamePlayer() && offer();

        rewardedAdMessage = "";
        rewardedAdMessageUntil = 0;
        rewardedAdInProgress = true;
        observeRewardedAdOffer = () =>
        {
            if (!offer())
                watch.LeftOffer = true;
        };
        try
        {
            if (client == null || (!test && online == null))
                yield break;

            string? reservation = null;
            if (!test)
            {
                var reserved = new TarvelOnline.Reply<TarvelOnline.RewardedAdReceipt>();
                var request = new TarvelOnline.RewardedAdRequest { placement = RewardedAdPlacementWord(placement), platform = rewardedAdPlatform };
                yield return online!.Request("POST", RewardedAdsPath, request, reserved, true, RewardedAdUnavailable);
                if (!SamePlayer())
                    yield break;
                if (reserved.Value is not { id.Length: > 0 } receipt)
                {
                    // the service's own wording is not shown: the game says what the code means
                    SetRewardedAdMessage(reserved.ErrorCode switch
                    {
                        TarvelOnline.RewardedAdLimitCode => RewardedAdLimitReached,
                        TarvelOnline.RewardedAdPendingCode => TarvelAds.Busy,
                        TarvelOnline.RewardedAdBonusUnavailableCode => RewardedBonusUnavailable,
                        _ => RewardedAdUnavailable,
                    });
                    yield break;
                }
                reservation = receipt.id;
            }

            client.Show(reservation, AtOriginalOffer, () => watch.Earned = true, error =>
            {
                watch.Error = error;
                watch.Closed = true;
            });
            while (!watch.Closed)
                yield return null;
            if (!watch.Earned)
            {
                double until = Realtime + RewardedAdLateRewardGrace;
                while (Realtime < until)
                    yield return null;
            }
            if (!SamePlayer())
                yield break;

            if (test)
            {
                if (watch.Earned)
                {
                    rewardedAdsTestUsed++;
                    if (placement == AdRewardPlacement.BonusPackage)
                        rewardedTestBonusClaimed = true;
                    SetRewardedAdMessage(RewardedTestAdDone);
                }
                else
                    SetRewardedAdMessage(watch.Error ?? RewardedAdSkipped);
                yield break;
            }

            string path = TarvelOnline.RewardedAdPath(reservation!);
            if (!watch.Earned)
            {
                var cancelled = new TarvelOnline.Reply<TarvelOnline.RewardedAdReceipt>();
                yield return online!.Request("DELETE", path, null, cancelled, true, RewardedAdUnavailable);
                if (SamePlayer() && !ApplyVerifiedReward(cancelled.Value, placement, AtOriginalOffer))
                    SetRewardedAdMessage(watch.Error ?? RewardedAdSkipped);
                yield break;
            }

            SetRewardedAdMessage(RewardedAdConfirming);
            foreach (var delay in RewardedAdReceiptDelays)
            {
                double until = Realtime + delay;
                while (Realtime < until)
                    yield return null;
                if (!SamePlayer())
                    yield break;
                if (!offer())
                    watch.LeftOffer = true;
                var poll = new TarvelOnline.Reply<TarvelOnline.RewardedAdReceipt>();
                yield return online!.Request("GET", path, null, poll, true, RewardedAdUnavailable);
                if (!SamePlayer())
                    yield break;
                if (ApplyVerifiedReward(poll.Value, placement, AtOriginalOffer))
                    yield break;
                if (poll.Value?.status is "rejected" or "cancelled" or "expired")
                {
                    SetRewardedAdMessage(RewardedAdUnavailable);
                    yield break;
                }
            }
            // the reservation stays with the service; a late grant comes with the online rewards
            SetRewardedAdMessage(RewardedAdLater);
        }
        finally
        {
            observeRewardedAdOffer = null;
            rewardedAdInProgress = false;
            nextRewardedAdsRefresh = 0;
            nextRewardsRefresh = 0;
        }
    }

    /// <summary>
    /// Takes a verified grant into the profile (each grant id once, also when the online rewards
    /// bring it again). A revive resumes the fallen stage at once while the player is still at the offer.
    /// </summary>
    internal bool ApplyVerifiedReward(TarvelOnline.RewardedAdReceipt? receipt, AdRewardPlacement placement, Func<bool> offer)
    {
        if (receipt is not { status: "verified" } || !IsPackageReward(receipt.grant))
            return false;
        var grant = receipt.grant!;
        profile.ClaimOnlineReward(grant);
        if (CurrentRewardedAdsStatus is { } status && status.day == TodayInWarsaw())
        {
            status.used++;
            if (placement == AdRewardPlacement.BonusPackage)
            {
                status.bonusPackageAvailable = false;
                status.bonusPackageClaimed = true;
            }
        }
        if (placement == AdRewardPlacement.CampaignResume && grant.kind == "revives" && offer() && profile.FreeRevives > 0)
            ResumeCampaignRound(true);
        SetRewardedAdMessage(RewardedAdGranted);
        return true;
    }

    /// <summary>A grant the profile can take: an id, a positive amount and a kind it knows.</summary>
    internal static bool IsPackageReward(TarvelOnline.RewardGrant? grant) => TarvelProfile.CanTakeOnlineReward(grant);

    // ---- the status line -----------------------------------------------------------------------

    internal void SetRewardedAdMessage(string text)
    {
        rewardedAdMessage = text;
        rewardedAdMessageUntil = UnscaledTime + RewardedAdMessageSeconds;
    }

    /// <summary>The translated status line of the ad buttons, or none.</summary>
    internal string? RewardedAdStatus =>
        rewardedAdMessage.Length > 0 && (rewardedAdInProgress || UnscaledTime < rewardedAdMessageUntil) ? TarvelLocale.Text(rewardedAdMessage)
        : rewardedAdInProgress ? TarvelLocale.Text(RewardedAdPreparing)
        : null;

    /// <summary>The translated line of ads left today, shown when there is no status line.</summary>
    internal string RewardedAdsRemainingLabel =>
        WorkshopFormat(RewardedAdsTestMode ? RewardedTestAdsLeft : RewardedAdsLeft, RewardedAdsRemaining);
}
