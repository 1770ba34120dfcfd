using Tarvel.Engine;
using Tarvel.Profile;
using Tarvel.Rewards;

namespace Tarvel;

// The way into the workshop (TarvelWorkshopScreen) and what it is handed: the profile, the clock,
// the round it may be opened from, the rewarded crystals offer and the audio.
public sealed partial class TarvelApp : ITarvelWorkshopHost, ITarvelWorkshopAds
{
    TarvelWorkshopScreen? shopScreen;

    /// <summary>The workshop, made on first use and kept: its tab and fitting are set anew on each opening.</summary>
    internal TarvelWorkshopScreen ShopScreen => shopScreen ??= new(this, this, this, () => audio, Back);

    /// <summary>Opens the workshop over the view shown now; Back returns to it.</summary>
    internal void OpenShop() => OpenScreen(ShopScreen);

    /// <summary>Copies the bought levels into the run, except into a round that is recorded or ranked.</summary>
    internal void ApplyUpgrades()
    {
        if (onlineRound || campaignLocation != null || (regularRun != null && run.Running))
            return;
        TarvelProtocol.ApplyLoadout(run, ReadRankedLoadout());
    }

    TarvelProfile ITarvelWorkshopHost.Profile => profile;
    double ITarvelWorkshopHost.UnscaledTime => UnscaledTime;
    bool ITarvelWorkshopHost.ReducedMotion => run.ReducedMotion;
    string ITarvelWorkshopHost.ModeLabel => ModeLabel;
    void ITarvelWorkshopHost.ApplyUpgrades() => ApplyUpgrades();
    void ITarvelWorkshopHost.SyncOnlineAppearance() => SyncOnlineAppearance();

    void ITarvelWorkshopHost.RefreshHomeRecord() =>
        record = profile.GetRecord(daily, routeDate, profile.EquippedPower != TarvelPower.None && !daily);

    void ITarvelWorkshopHost.DrawShopSkin(Rect viewport, string? skinId, string? artId) => world?.DrawShopSkin(viewport, skinId, artId);

    void ITarvelWorkshopHost.DrawShopJump(Rect viewport, string? skinId, float progress, bool reducedMotion, string? artId) =>
        world?.DrawShopJump(viewport, skinId, progress, reducedMotion, artId);

    bool ITarvelWorkshopAds.RewardedAdsAvailable => RewardedAdsAvailable;
    bool ITarvelWorkshopAds.RewardedAdEnabled(AdRewardPlacement placement) => RewardedAdEnabled(placement);
    void ITarvelWorkshopAds.RequestRewardedCrystals() => RequestRewardedCrystals();
    string? ITarvelWorkshopAds.RewardedAdStatus => RewardedAdStatus;
    string ITarvelWorkshopAds.RewardedAdsRemainingLabel => RewardedAdsRemainingLabel;
}
