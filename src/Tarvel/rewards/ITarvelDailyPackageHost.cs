using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Profile;
using Tarvel.Shell;
using Tarvel.World;

namespace Tarvel.Rewards;

/// <summary>
/// What the daily package reads and asks of the app: the profile's wallets, the device's stored
/// seen day, the clock and the sounds, the online slot the draw is queued for, the second package
/// for an ad, and the pictures it shares with the workshop and the game.
/// </summary>
internal interface ITarvelDailyPackageHost
{
    TarvelProfile Profile { get; }
    /// <summary>The view shown now: a prize that arrives off Home is not revealed.</summary>
    View View { get; }
    PreferenceStore Preferences { get; }
    /// <summary>Unscaled game-clock seconds.</summary>
    double UnscaledTime { get; }
    bool ReducedMotion { get; }
    void PackageSound(TarvelPackageSound sound);
    bool HomeSettingsOpen { get; }
    /// <summary>Today's Warsaw day, "yyyy-MM-dd".</summary>
    string TodayDate { get; }

    // the draw
    void PrepareOnline();
    bool OnlineServiceReachable { get; }
    /// <summary>Queues the day's draw for the online slot and tries to send it at once.</summary>
    void QueuePackageDraw(string day);

    // the second package, for an ad
    bool RewardedAdsAvailable { get; }
    bool RewardedDailyPackageClaimed { get; }
    /// <summary>The note of a finished test ad; none with real ads.</summary>
    string? RewardedTestAdDone { get; }
    bool BonusPackageAdEnabled { get; }
    void RequestRewardedDailyPackage();
    string? RewardedAdStatus { get; }
    string RewardedAdsRemainingLabel { get; }

    // pictures and sizes shared with the workshop and the game
    int FitTextSize(string text, float width, int size, bool strong);
    void DrawGameSymbol(Rect viewport, TarvelWorld.GameSymbol symbol);
}
