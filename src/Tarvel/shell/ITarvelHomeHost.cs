using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel.Shell;

/// <summary>
/// What Home reads and asks of the app: the profile and the wallet it shows, the pieces other
/// screens own that Home draws (the backdrop, the settings panel, the daily package, the
/// achievements tile, the podium prizes waiting to be shown) and the ways on from the menu.
/// </summary>
internal interface ITarvelHomeHost
{
    TarvelProfile Profile { get; }
    /// <summary>The view shown now: a press earlier in the same pass may have left Home.</summary>
    View View { get; }
    /// <summary>The amounts the wallet shows: while a package draw is on its way or being revealed, those before it, so the prize does not show early.</summary>
    int ShownCoins { get; }
    int ShownCrystals { get; }
    bool HasLinkedAccount { get; }

    void DrawHomeBackdrop(float dock);
    /// <summary>The game's logo; none when the game does not ship it, and its name is written instead.</summary>
    Texture? Logo { get; }
    string ProductName { get; }
    /// <summary>The settings panel, which replaces the menu while open.</summary>
    bool HomeSettingsOpen { get; set; }
    /// <summary>Draws the settings panel; true when a press ended the pass.</summary>
    bool DrawHomeSettings();
    bool DrawHomeAchievementTile(Rect card);

    // the daily package over the menu
    void PrepareDailyPackageHome();
    bool DailyPackageBlocksHomeInput { get; }
    void DrawDailyPackageEntry(float walletRight);
    void DrawDailyPackageModal();
    /// <summary>Closes the daily package; false when it was not open or may not close now.</summary>
    bool TryDismissDailyPackage();

    /// <summary>The podium prizes not yet shown, the first one on top.</summary>
    Queue<TarvelOnline.RewardGrant> PodiumRewardNotices { get; }

    // the ways on
    void OpenAccount();
    void OpenCampaign(bool hard);
    void OpenCampaignRaidLobby(string? previous);
    void OpenAchievements();
    void OpenPage(View page);
    void OpenOnlineRanking(int? tab = null);
    /// <summary>The rankings on the tab of a daily or weekly podium, showing the podium of the period given.</summary>
    void OpenPreviousPodium(int tab, string? period);
    /// <summary>An invisible press area that opens the workshop on the tab of a currency.</summary>
    bool OpenWalletShop(Rect bounds, TarvelSkinCurrency currency);
    /// <summary>Starts a round of the home mode: the daily route, else the endless climb.</summary>
    void StartHomeRound(bool dailyRoute);
}

/// <summary>The daily competition as Home's play panel shows it: today's entry, its errors and its start.</summary>
internal interface ITarvelHomeDaily
{
    /// <summary>The last daily board accepted as the entry; it may be of another day.</summary>
    TarvelOnline.Board? DailyRouteEntry { get; }
    string TodayDate { get; }
    bool StartingDailyRoute { get; }
    string? DailyAttemptInterrupted { get; }
    string? DailyRouteStartError { get; }
    string? DailyRouteEntryError { get; }
    bool DailyRouteCanStart { get; }
    bool OnlineBusy { get; }
    bool HasDailyAttempt(string scope, string? date, int used, int limit);
    void DrawDailyPodiumPrizes(Rect box, IReadOnlyList<int>? coins);
    /// <summary>Takes today's date again, forgets both errors and makes the entry due at once.</summary>
    void RenewDailyEntry();
    /// <summary>Makes the entry due at once.</summary>
    void RefreshDailyEntryNow();
}
