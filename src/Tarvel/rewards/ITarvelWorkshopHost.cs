using Tarvel.Engine;
using Tarvel.Profile;

namespace Tarvel.Rewards;

/// <summary>What the workshop reads and changes of the app besides the widget kit: the profile, the clock, the round it may be opened from.</summary>
internal interface ITarvelWorkshopHost
{
    TarvelProfile Profile { get; }
    double UnscaledTime { get; }
    bool ReducedMotion { get; }
    /// <summary>The mode of the round the workshop was opened from.</summary>
    string ModeLabel { get; }
    /// <summary>Copies the bought levels into the run, except into a round that is recorded or ranked.</summary>
    void ApplyUpgrades();
    /// <summary>Tells the online service the worn skin.</summary>
    void SyncOnlineAppearance();
    /// <summary>The record Home shows follows the loadout just chosen.</summary>
    void RefreshHomeRecord();
    void DrawShopSkin(Rect viewport, string? skinId, string? artId);
    void DrawShopJump(Rect viewport, string? skinId, float progress, bool reducedMotion, string? artId);
}

/// <summary>The rewarded crystals offer of the workshop's Crystals tab.</summary>
internal interface ITarvelWorkshopAds
{
    /// <summary>Rewarded ads exist on this platform and for this player.</summary>
    bool RewardedAdsAvailable { get; }
    bool RewardedAdEnabled(AdRewardPlacement placement);
    /// <summary>Starts an ad for crystals while the workshop shows its Crystals tab.</summary>
    void RequestRewardedCrystals();
    /// <summary>What the last ad did, while it is shown; null otherwise.</summary>
    string? RewardedAdStatus { get; }
    string RewardedAdsRemainingLabel { get; }
}
