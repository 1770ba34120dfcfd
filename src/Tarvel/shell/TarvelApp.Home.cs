using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;

namespace Tarvel;

// The way into Home (TarvelHomeScreen) and what it is handed: the profile and its wallet, the
// pieces of other screens it draws, the daily competition of its play panel and the ways on. The
// menu's icons and the wallet's press into the workshop stay the app's: the other screens use them too.
public sealed partial class TarvelApp : ITarvelHomeHost, ITarvelHomeDaily
{
    TarvelHomeScreen? homeScreen;
    internal TarvelHomeScreen Home => homeScreen ??= new(this, this, this, this, this);


    /// <summary>A home icon centred on the point; the player's is the worn skin at 24 units whatever the size.</summary>
    internal void DrawHomeIcon(Vector2 center, HomeIcon icon, GuiColor tint, float size)
    {
        if (!IsRepaint) return;
        if (icon == HomeIcon.Player)
        {
            DrawWorkshopPortrait(new Rect(center.X - 12f, center.Y - 12f, 24f, 24f), profile.EquippedSkin, null);
            return;
        }
        if (homeIcons is null) return;
        platform.Gui.DrawTextureWithTexCoords(new Rect(center.X - size / 2f, center.Y - size / 2f, size, size), homeIcons,
            new Rect((int)icon / 8f, 0f, 1f / 8f, 1f), true, tint);
    }

    /// <summary>An invisible press area that opens the workshop on the tab of a currency (Home and Result only).</summary>
    internal bool OpenWalletShop(Rect bounds, TarvelSkinCurrency currency)
    {
        bool live = platform.Gui.Enabled && view is View.Home or View.Result;
        if (!ReadPaintedButton(bounds, live, out _, out _, false))
            return false;
        audio.ButtonClick();
        OpenShop();
        ShopScreen.SelectWorkshopTab(currency == TarvelSkinCurrency.Crystals ? WorkshopTab.Crystals : WorkshopTab.Upgrades);
        return true;
    }

    /// <summary>
    /// Starts a round in the home screen's mode: the daily route through its attempt reservation
    /// (after the pre-play tutorial when the profile has not seen it), else the endless climb.
    /// </summary>
    internal void StartRound()
    {
        if (daily)
        {
            if (NeedsPreplayTutorial)
            {
                OpenPreplayTutorial(StartRound, "Zagraj");
                return;
            }
            StartDailyRoute();
            return;
        }
        BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion);
    }

    /// <summary>The roof ranking, as the Ranking destination opens it.</summary>
    internal void OpenRoofRanking() => OpenOnlineRanking();

    TarvelProfile ITarvelHomeHost.Profile => profile;
    View ITarvelHomeHost.View => view;
    int ITarvelHomeHost.ShownCoins => DailyPackage.DailyPackageKeepsPreviousBalance ? DailyPackage.dailyPackageCoinsBeforeDraw : profile.Wallet;
    int ITarvelHomeHost.ShownCrystals => DailyPackage.DailyPackageKeepsPreviousBalance ? DailyPackage.dailyPackageCrystalsBeforeDraw : profile.PremiumWallet;
    bool ITarvelHomeHost.HasLinkedAccount => HasLinkedAccount;
    void ITarvelHomeHost.DrawHomeBackdrop(float dock) => DrawHomeBackdrop(dock);
    Texture? ITarvelHomeHost.Logo => zimbleLogo;
    string ITarvelHomeHost.ProductName => platform.Info.ProductName;
    bool ITarvelHomeHost.HomeSettingsOpen
    {
        get => homeSettingsOpen;
        set
        {
            if (value) HomeSettings.Open();
            else homeSettings?.Close();
        }
    }

    bool ITarvelHomeHost.DrawHomeSettings() => HomeSettings.DrawHomeSettings();
    bool ITarvelHomeHost.DrawHomeAchievementTile(Rect card) => DrawHomeAchievementTile(card);
    void ITarvelHomeHost.PrepareDailyPackageHome() => DailyPackage.PrepareDailyPackageHome();
    bool ITarvelHomeHost.DailyPackageBlocksHomeInput => DailyPackage.DailyPackageBlocksHomeInput;
    void ITarvelHomeHost.DrawDailyPackageEntry(float walletRight) => DailyPackage.DrawDailyPackageEntry(walletRight);
    void ITarvelHomeHost.DrawDailyPackageModal() => DailyPackage.DrawDailyPackageModal();
    bool ITarvelHomeHost.TryDismissDailyPackage() => DailyPackage.TryDismissDailyPackage();
    Queue<TarvelOnline.RewardGrant> ITarvelHomeHost.PodiumRewardNotices => podiumRewardNotices;
    void ITarvelHomeHost.OpenAccount() => OpenAccount();
    void ITarvelHomeHost.OpenCampaign(bool hard) => OpenCampaign(hard);
    void ITarvelHomeHost.OpenCampaignRaidLobby(string? previous) => OpenCampaignRaidLobby(previous);
    void ITarvelHomeHost.OpenAchievements() => OpenAchievements();
    void ITarvelHomeHost.OpenPage(View page) => OpenPage(page);
    void ITarvelHomeHost.OpenOnlineRanking(int? tab) => OpenOnlineRanking(tab);
    bool ITarvelHomeHost.OpenWalletShop(Rect bounds, TarvelSkinCurrency currency) => OpenWalletShop(bounds, currency);

    void ITarvelHomeHost.OpenPreviousPodium(int tab, string? period) => OnlineScreen.OpenPreviousPodium(tab, period);

    void ITarvelHomeHost.StartHomeRound(bool dailyRoute)
    {
        daily = dailyRoute;
        routeDate = dailyRoute ? todayDate : "";
        StartRound();
    }

    TarvelOnline.Board? ITarvelHomeDaily.DailyRouteEntry => dailyRouteEntry;
    string ITarvelHomeDaily.TodayDate => todayDate;
    bool ITarvelHomeDaily.StartingDailyRoute => startingDailyRoute;
    string? ITarvelHomeDaily.DailyAttemptInterrupted => dailyAttemptInterrupted;
    string? ITarvelHomeDaily.DailyRouteStartError => dailyRouteStartError;
    string? ITarvelHomeDaily.DailyRouteEntryError => dailyRouteEntryError;
    bool ITarvelHomeDaily.DailyRouteCanStart => DailyRouteCanStart;
    bool ITarvelHomeDaily.OnlineBusy => onlineBusy;
    bool ITarvelHomeDaily.HasDailyAttempt(string scope, string? date, int used, int limit) => HasDailyAttempt(scope, date, used, limit);
    void ITarvelHomeDaily.DrawDailyPodiumPrizes(Rect box, IReadOnlyList<int>? coins) => DrawDailyPodiumPrizes(box, coins);
    void ITarvelHomeDaily.RefreshDailyEntryNow() => nextDailyEntryRefresh = 0;
}
