/*
 * Gives the daily package its view of the app through explicit interface members, which are
 * reachable only through ITarvelDailyPackageHost. Values are read from the app on each call, so
 * the package sees changes without being told. Control also runs back: a request for the rewarded
 * package makes the app inspect this same DailyPackage before an ad starts.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;
using Tarvel.World;

namespace Tarvel;

// The daily package (TarvelDailyPackage, which keeps its own state) and what it reads of the app.
public sealed partial class TarvelApp : ITarvelDailyPackageHost
{
    TarvelDailyPackage? dailyPackage;

    /// <summary>The daily package of this app, made on first use.</summary>
    internal TarvelDailyPackage DailyPackage => dailyPackage ??= new(this, this);

    TarvelProfile ITarvelDailyPackageHost.Profile => profile;
    View ITarvelDailyPackageHost.View => view;
    PreferenceStore ITarvelDailyPackageHost.Preferences => platform.Preferences;
    double ITarvelDailyPackageHost.UnscaledTime => UnscaledTime;
    bool ITarvelDailyPackageHost.ReducedMotion => run.ReducedMotion;
    void ITarvelDailyPackageHost.PackageSound(TarvelPackageSound sound) => audio.PackageSound(sound);
    bool ITarvelDailyPackageHost.HomeSettingsOpen => homeSettingsOpen;
    string ITarvelDailyPackageHost.TodayDate => todayDate;
    void ITarvelDailyPackageHost.PrepareOnline() => PrepareOnline();
    bool ITarvelDailyPackageHost.OnlineServiceReachable => OnlineServiceReachable;

    void ITarvelDailyPackageHost.QueuePackageDraw(string day)
    {
        // Set before the tick, so the tick already runs with this day queued.
        queuedPackageDay = day;
        TickOnlineRewards();
    }

    bool ITarvelDailyPackageHost.RewardedAdsAvailable => RewardedAdsAvailable;
    bool ITarvelDailyPackageHost.RewardedDailyPackageClaimed => RewardedDailyPackageClaimed;
    /// <summary>
    /// Null outside test mode, so the test wording cannot appear with real ads.
    /// </summary>
    string? ITarvelDailyPackageHost.RewardedTestAdDone => RewardedAdsTestMode ? RewardedTestAdDone : null;
    bool ITarvelDailyPackageHost.BonusPackageAdEnabled => RewardedAdEnabled(AdRewardPlacement.BonusPackage);
    /// <summary>
    /// Does nothing unless the bonus ad is enabled and a drawn package with a positive amount is
    /// open on Home, not its odds table.
    /// </summary>
    void ITarvelDailyPackageHost.RequestRewardedDailyPackage() => RequestRewardedDailyPackage();
    string? ITarvelDailyPackageHost.RewardedAdStatus => RewardedAdStatus;
    string ITarvelDailyPackageHost.RewardedAdsRemainingLabel => RewardedAdsRemainingLabel;
    int ITarvelDailyPackageHost.FitTextSize(string text, float width, int size, bool strong) => FitTextSize(text, width, size, strong);
    /// <summary>
    /// Draws nothing while there is no world.
    /// </summary>
    void ITarvelDailyPackageHost.DrawGameSymbol(Rect viewport, TarvelWorld.GameSymbol symbol) => world?.DrawGameSymbol(viewport, symbol);
}
