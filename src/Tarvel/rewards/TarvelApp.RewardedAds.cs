namespace Tarvel;

public sealed partial class TarvelApp
{
    internal Action? observeRewardedAdOffer;
    internal void PrepareRewardedAds() { }
    internal void TickRewardedAds() { }
    // Stand-ins until rewarded ads land: the desktop has no ads, so none is ever offered.
    internal enum RewardedAdPlacement { CampaignResume = 0, BonusPackage = 1, Crystals = 2 }
    internal bool RewardedAdsAvailable => false;
    internal int RewardedAdsRemaining => 0;
    internal bool RewardedAdEnabled(RewardedAdPlacement placement) => false;
    internal string? RewardedAdStatus => null;
    internal string RewardedAdsRemainingLabel => "";
    internal void RequestRewardedCampaignRevive() { }
}
