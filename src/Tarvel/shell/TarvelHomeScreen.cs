using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Play;
using Tarvel.Profile;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelRankingKit;
using static Tarvel.Shell.TarvelText;

namespace Tarvel.Shell;

// The home screen, the main menu: the wallet, the settings button, the logo, the daily package
// entry, the warning for players without a linked account, the campaign, the four modes, the
// achievements tile and four destinations; above them at most one overlay (the daily package, a
// play panel or the podium reward notice). The settings panel replaces the whole content while open.
// Every press runs its action and ends the pass, so no widget of the old screen reads the same event.
// Home is the view under every other one: the bottom screen of the app's screen stack, shown
// whenever its view is, and never left.
internal sealed class TarvelHomeScreen(ITarvelWidgetKit kit, ITarvelSettingsCard settings, ITarvelRoundCards cards,
    ITarvelHomeHost host, ITarvelHomeDaily daily) : TarvelScreen
{
    const float GuestWarningHeight = 60f, GuestWarningGap = 8f;

    static readonly Color32 PlayPanelDim = Color32.HexAlpha(0x070C1BD6);

    internal HomePlayPanel homePlayPanel;

    // The wallet is drawn on every GUI event; its texts are written again only when an amount changes.
    int walletCoinsShown = -1, walletCrystalsShown = -1;
    string walletCoinsText = "", walletCrystalsText = "";

    public override View View => View.Home;

    /// <summary>The top of the dock, the block of buttons that ends 10 units above the bottom of the canvas.</summary>
    internal float HomeDockTop => kit.LayoutHeight - 312f;

    /// <summary>Where the logo ends: it grows with the canvas from 107 to 139 units high.</summary>
    internal float HomeLogoBottom => 67f + 107f + 32f * Math.Clamp((kit.LayoutHeight - MinCanvasHeight) / 222f, 0f, 1f);

    public override void Draw() => DrawHomeMenu();

    /// <summary>
    /// The back action closes the daily package over everything, else the play panel, else the
    /// settings panel. Home is never left by it: there is nothing below.
    /// </summary>
    public override bool Back()
    {
        if (host.TryDismissDailyPackage())
            return true;
        if (!TryDismissHomePlayPanel())
            host.HomeSettingsOpen = false;
        return true;
    }

    internal void DrawHomeMenu()
    {
        if (homePlayPanel == HomePlayPanel.None)
            host.PrepareDailyPackageHome();
        var gui = kit.Gui;
        bool modal = host.DailyPackageBlocksHomeInput || homePlayPanel != HomePlayPanel.None;
        bool enabled = gui.Enabled;
        bool ended;
        // under an overlay the menu is drawn but takes no press
        if (modal && gui.Current.Type != GuiEventType.Repaint)
            gui.Enabled = false;
        try { ended = DrawHomeMenuContent(); }
        finally { gui.Enabled = enabled; }
        if (ended || host.View != View.Home)
            return;
        if (host.DailyPackageBlocksHomeInput)
            host.DrawDailyPackageModal();
        else if (homePlayPanel != HomePlayPanel.None)
            DrawHomePlayPanel();
        else if (!host.HomeSettingsOpen)
            DrawPodiumRewardNotice(host.HasLinkedAccount ? HomeDockTop : HomeDockTop - GuestWarningHeight - 2f * GuestWarningGap);
    }

    /// <summary>The menu under the overlays; true when a press ended the pass.</summary>
    internal bool DrawHomeMenuContent()
    {
        if (host.HomeSettingsOpen)
            return host.DrawHomeSettings();
        var gui = kit.Gui;
        float d = HomeDockTop;
        host.DrawHomeBackdrop(d);

        float walletRight = DrawHomeWallet();
        if (host.View != View.Home)
            return true;

        var settingsButton = new Rect(336f, 17f, 46f, 44f);
        bool held = false;
        bool openSettings = settings.SettingsPress(settingsButton, ref held, true, true);
        settings.DrawSettingsSurface(settingsButton, held ? SettingsSurface.Selected : SettingsSurface.Button);
        settings.DrawSettingsIcon(new Rect(348f, 28f, 22f, 22f), SettingsIcon.Sliders, SettingsSky);
        if (openSettings)
        {
            host.HomeSettingsOpen = true;
            return true;
        }

        var logo = new Rect(12f, 67f, 376f, HomeLogoBottom - 67f);
        if (host.Logo is { } picture)
            gui.DrawTexture(logo, picture, ScaleMode.ScaleToFit);
        else
            kit.LabelRaw(logo, host.ProductName, 54, Mint, Anchor.MiddleCenter, true, false);

        host.DrawDailyPackageEntry(walletRight);
        if (host.View != View.Home || host.DailyPackageBlocksHomeInput && gui.Current.Type != GuiEventType.Repaint && gui.Enabled)
            return true;

        if (!host.HasLinkedAccount)
        {
            kit.DrawRoundSheet(new Rect(18f, d - 68f, 364f, 60f), Gold);
            kit.Label(new Rect(30f, d - 64f, 211f, 52f), GuestProgressWarning, 13, Gold, Anchor.MiddleLeft, false, true);
            if (kit.Button(new Rect(249f, d - 59f, 123f, 42f), "Zabezpiecz postęp", ButtonTint.Mint, 12))
            {
                host.OpenAccount();
                return true;
            }
        }

        bool campaign = kit.WorkshopButton(new Rect(18f, d, 364f, 60f), string.Empty, WorkshopStyle.Gold, 16, true, true);
        kit.DrawHomeIcon(new Vector2(41f, d + 28f), HomeIcon.Map, Backdrop, 23f);
        kit.DrawHomeIcon(new Vector2(359f, d + 28f), HomeIcon.Arrow, Backdrop, 22f);
        kit.Label(new Rect(62f, d - 2f, 284f, 60f), "Kampania", 24, Backdrop, Anchor.MiddleLeft, true, false);
        if (campaign)
        {
            host.OpenCampaign(false);
            return true;
        }

        bool powered = TarvelProfile.FindPower(host.Profile.EquippedPower) != null;
        if (HomeModeButton(new Rect(18f, d + 70f, 177f, 52f), "Wspinaczka", powered ? "Bez końca · z mocą" : "Tryb bez końca", HomeIcon.Infinity, Mint))
        {
            StartHomeRun(false);
            return true;
        }
        if (HomeModeButton(new Rect(205f, d + 70f, 177f, 52f), "Trasa dnia", "Najwięcej dachów", HomeIcon.Calendar, Violet))
        {
            OpenHomeDailyPanel(HomePlayPanel.DailyRoute);
            return true;
        }
        if (HomeModeButton(new Rect(18f, d + 130f, 177f, 52f), "Rajd dnia", "Nagroda za cel", HomeIcon.Map, Gold))
        {
            host.OpenCampaignRaidLobby(null);
            return true;
        }
        if (HomeModeButton(new Rect(205f, d + 130f, 177f, 52f), "Rajd tygodnia", "Combo z Tras dnia", HomeIcon.Ranking, Violet))
        {
            OpenHomeDailyPanel(HomePlayPanel.WeeklyRaid);
            return true;
        }

        if (host.DrawHomeAchievementTile(new Rect(18f, d + 190f, 364f, 44f)))
        {
            host.OpenAchievements();
            return true;
        }

        kit.Fill(new Rect(18f, d + 242f, 364f, 1f), Edge);

        float y = d + 247f;
        if (HomeDestination(new Rect(18f, y, 91f, 55f), "Sklep", HomeIcon.Workshop))
        {
            host.OpenPage(View.Shop);
            return true;
        }
        if (HomeDestination(new Rect(109f, y, 91f, 55f), "Ranking", HomeIcon.Ranking))
        {
            host.OpenOnlineRanking();
            return true;
        }
        if (HomeDestination(new Rect(200f, y, 91f, 55f), "Album", HomeIcon.Album))
        {
            host.OpenPage(View.Album);
            return true;
        }
        if (HomeDestination(new Rect(291f, y, 91f, 55f), "Gracz", HomeIcon.Player))
        {
            host.OpenPage(View.PlayerHub);
            return true;
        }
        return false;
    }

    /// <summary>A mode: icon, title and detail on a standard button; true on its press.</summary>
    internal bool HomeModeButton(Rect r, string title, string detail, HomeIcon icon, GuiColor tint)
    {
        bool pressed = kit.Button(r, string.Empty, ButtonTint.Standard, 16);
        kit.DrawHomeIcon(new Vector2(r.X + 22f, r.Y + r.Height / 2f - 1f), icon, tint, 20f);
        kit.Label(new Rect(r.X + 41f, r.Y + 4f, r.Width - 47f, 24f), title, 15, Ink, Anchor.MiddleLeft, true, false);
        kit.Label(new Rect(r.X + 41f, r.Y + 28f, r.Width - 47f, 17f), detail, 11, Muted, Anchor.MiddleLeft, false, false);
        return pressed;
    }

    /// <summary>A destination of the bottom row: an icon over its name.</summary>
    internal bool HomeDestination(Rect r, string title, HomeIcon icon)
    {
        bool pressed = kit.HitButton(r, true);
        kit.DrawHomeIcon(new Vector2(r.X + r.Width / 2f, r.Y + 17f), icon, Ink, 21f);
        kit.Label(new Rect(r.X, r.Y + 30f, r.Width, 22f), title, 13, Muted, Anchor.MiddleCenter, true, false);
        return pressed;
    }

    /// <summary>The wallet row at the top left; returns its right edge.</summary>
    internal float DrawHomeWallet()
    {
        int coins = host.ShownCoins, crystals = host.ShownCrystals;
        if (coins != walletCoinsShown) { walletCoinsShown = coins; walletCoinsText = FormatScore(coins); }
        if (crystals != walletCrystalsShown) { walletCrystalsShown = crystals; walletCrystalsText = FormatScore(crystals); }

        var gui = kit.Gui;
        var style = kit.LabelStyle(15, Ink, Anchor.MiddleLeft, true, false);
        float wc = gui.LineWidth(style, walletCoinsText), wk = gui.LineWidth(style, walletCrystalsText);
        float right = 18f + wc + 84f + wk;
        kit.DrawPanel(new Rect(18f, 19f, wc + 84f + wk, 40f));
        kit.DrawWorkshopCoin(38f, 39f, 17f);
        kit.LabelRaw(new Rect(51f, 19f, wc + 3f, 40f), walletCoinsText, 15, Gold, Anchor.MiddleLeft, true, false);
        float x = wc + 61f;
        kit.Fill(new Rect(x, 29f, 1f, 20f), Edge);
        kit.DrawWorkshopCrystal(x + 16f, 39f, 19f, false, 0f);
        kit.LabelRaw(new Rect(x + 30f, 19f, wk + 3f, 40f), walletCrystalsText, 15, CrystalInk, Anchor.MiddleLeft, true, false);

        if (!host.OpenWalletShop(new Rect(18f, 19f, x - 18f, 40f), TarvelSkinCurrency.Coins))
            host.OpenWalletShop(new Rect(x, 19f, right - x, 40f), TarvelSkinCurrency.Crystals);
        return right;
    }

    /// <summary>Opens a play panel with today's date and makes its entry due at once.</summary>
    internal void OpenHomeDailyPanel(HomePlayPanel panel)
    {
        daily.RenewDailyEntry();
        homePlayPanel = panel;
    }

    /// <summary>The card of the daily route or of the weekly raid, over the dimmed menu.</summary>
    internal void DrawHomePlayPanel()
    {
        bool weekly = homePlayPanel == HomePlayPanel.WeeklyRaid;
        GuiColor tint = weekly ? Violet : Mint;
        float layoutHeight = kit.LayoutHeight;
        kit.Fill(new Rect(0f, 0f, CanvasWidth, layoutHeight), PlayPanelDim);
        float height = weekly ? 382f : 372f;
        float y = (layoutHeight - height) / 2f;
        kit.DrawRoundSheet(new Rect(24f, y, 352f, height), tint);
        kit.DrawHomeIcon(new Vector2(59f, y + 34f), weekly ? HomeIcon.Ranking : HomeIcon.Calendar, tint, 24f);
        kit.Label(new Rect(82f, y + 13f, 218f, 29f), weekly ? "Rajd tygodnia" : "Trasa dnia", 22, Ink, Anchor.MiddleLeft, true, false);
        kit.Label(new Rect(82f, y + 44f, 226f, 19f), weekly ? "Najlepsze combo z Tras dnia" : "Najwięcej dachów dziś", 13, tint, Anchor.MiddleLeft, true, false);
        if (kit.Button(new Rect(317f, y + 12f, 44f, 44f), "×", ButtonTint.Standard, 22))
        {
            homePlayPanel = HomePlayPanel.None;
            return;
        }

        if (weekly)
        {
            kit.DrawPanel(new Rect(40f, y + 78f, 320f, 65f));
            kit.Label(new Rect(51f, y + 85f, 298f, 51f), "Każda Trasa dnia w tym tygodniu liczy się do rankingu combo.", 14, Ink, Anchor.MiddleCenter, false, true);
        }
        else
        {
            cards.DrawChallengeForMenu(new Rect(40f, y + 76f, 320f, 55f));
            cards.DrawGhostToggle(new Rect(40f, y + 138f, 320f, 43f));
        }

        // an entry of another day says nothing about today's attempts
        var board = daily.DailyRouteEntry is { } entry && entry.routeDate == daily.TodayDate ? entry : null;
        float y2 = weekly ? y + 150f : y + 190f;
        bool deadline = !weekly && board != null;
        kit.LabelRaw(new Rect(40f, y2, deadline ? 207f : 320f, 22f), DailyAttemptCaption(board?.attemptsUsed ?? 0, board?.attemptLimit ?? 0),
            14, Ink, Anchor.MiddleLeft, true, false);
        if (deadline)
            kit.LabelRaw(new Rect(251f, y2, 109f, 22f), FormatOnlineDeadline(board!.endsAt), 11, Muted, Anchor.MiddleRight, false, false);
        daily.DrawDailyPodiumPrizes(new Rect(40f, y2 + 26f, 320f, 42f), weekly ? PodiumCoins(TarvelProtocol.WeeklyScope) : board?.podiumCoins);

        bool canPlay = board == null || daily.HasDailyAttempt(TarvelProtocol.DailyScope, board.routeDate, board.attemptsUsed, board.attemptLimit);
        string? message = daily.StartingDailyRoute ? "Sprawdzanie dostępnych prób…"
            : daily.DailyAttemptInterrupted != null ? daily.DailyAttemptInterrupted
            : !canPlay ? "Wykorzystano wszystkie próby na dziś."
            : daily.DailyRouteStartError ?? daily.DailyRouteEntryError;
        if (!string.IsNullOrEmpty(message))
            kit.Label(new Rect(40f, y2 + 72f, 320f, 28f), message, 12, canPlay ? Muted : Gold, Anchor.MiddleCenter, true, true);

        var main = new Rect(40f, y2 + 108f, 320f, 48f);
        if (board != null || string.IsNullOrEmpty(daily.DailyRouteEntryError))
        {
            // the weekly raid is played through daily routes too
            if (kit.Button(main, "Zagraj trasę dnia", ButtonTint.Mint, 17, daily.DailyRouteCanStart))
            {
                StartHomeRun(true);
                return;
            }
        }
        else if (kit.Button(main, "Odśwież", ButtonTint.Mint, 17, !daily.OnlineBusy))
        {
            daily.RefreshDailyEntryNow();
            return;
        }

        if (weekly && kit.Button(new Rect(40f, y2 + 165f, 320f, 44f), "Ranking tygodnia", ButtonTint.Standard, 15))
            host.OpenOnlineRanking(2);
    }

    /// <summary>The first podium prize not yet shown, above the dock; it stays until its podium is looked at.</summary>
    internal void DrawPodiumRewardNotice(float bottomLimit)
    {
        var notices = host.PodiumRewardNotices;
        if (notices.Count == 0) return;
        var grant = notices.Peek();
        // a gap of its own above the guest warning, which a short window brings close
        float y = MathF.Min(bottomLimit - 65f - GuestWarningGap, 232f);
        kit.DrawRoundSheet(new Rect(18f, y, 364f, 65f), Gold);
        kit.DrawWorkshopCoin(41f, y + 32f, 19f);
        string mode = grant.scope switch { TarvelProtocol.WeeklyScope => "Rajd tygodnia", TarvelProtocol.RaidScope => "Rajd dnia", _ => "Trasa dnia" };
        if (kit.IsRepaint)
        {
            kit.LabelRaw(new Rect(57f, y + 7f, 172f, 23f), TarvelLocale.Format("{0}. miejsce · {1}", grant.place, TarvelLocale.Text(mode)),
                12, Ink, Anchor.MiddleLeft, true, false);
            kit.LabelRaw(new Rect(57f, y + 29f, 180f, 26f), TarvelLocale.Format("+{0} monet", FormatScore(grant.amount)),
                17, Gold, Anchor.MiddleLeft, true, false);
        }
        if (!kit.Button(new Rect(236f, y + 12f, 132f, 41f), "Zobacz podium", ButtonTint.Mint, 13))
            return;
        notices.Dequeue();
        if (grant.scope == TarvelProtocol.RaidScope)
        {
            host.OpenCampaignRaidLobby(grant.period);
            return;
        }
        host.OpenPreviousPodium(grant.scope == TarvelProtocol.WeeklyScope ? 2 : 1, grant.period);
    }

    /// <summary>Chooses the mode of the next round and starts it.</summary>
    internal void StartHomeRun(bool dailyRoute)
    {
        if (!dailyRoute)
            homePlayPanel = HomePlayPanel.None;
        host.StartHomeRound(dailyRoute);
    }

    /// <summary>Closes the play panel; true when one was open.</summary>
    internal bool TryDismissHomePlayPanel()
    {
        if (homePlayPanel == HomePlayPanel.None) return false;
        homePlayPanel = HomePlayPanel.None;
        return true;
    }
}
