namespace Tarvel;

public sealed partial class TarvelApp
{
    internal Action? observeRewardedAdOffer;
    internal void PrepareRewardedAds() { }
    internal void TickRewardedAds() { }

    // Stand-ins until the rewarded-ads flow lands (workshop engineer): the desktop has no ads SDK,
    // so no ad is ever offered. The rewarded-ads owner replaces them with the real members.
    public enum AdRewardPlacement { CampaignResume = 0, BonusPackage = 1, Crystals = 2 }
    internal bool RewardedAdsAvailable => false;
    internal bool RewardedAdEnabled(AdRewardPlacement placement) => false;
    internal void RequestRewardedCrystals() { }
    internal string? RewardedAdStatus => null;
    internal string RewardedAdsRemainingLabel => "";
    internal int RewardedAdsRemaining => 0;
    internal void RequestRewardedCampaignRevive() { }
}
