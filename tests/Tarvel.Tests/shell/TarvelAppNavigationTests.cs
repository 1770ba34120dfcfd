/*
 * Checks where the player ends up when leaving a screen. The main theory arranges a state from a
 * table, sends one Escape through a normal frame and checks that just one layer closed or that
 * nothing moved. The other tests cover what a page resets and remembers when it opens, which tab
 * the online view shows, how the daily route follows a change of date, and which online state goes
 * when the profile is reloaded. They read and set the app's fields directly and start from a
 * harness that has passed startup.
 */
using Tarvel.Engine;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;
using View = Tarvel.Shell.View;

namespace Tarvel.Tests;

[Collection(LocaleCollection.Name)]
public sealed class TarvelAppNavigationTests
{
    /// <summary>A state before the back action and what must hold after it.</summary>
    sealed record Case(Action<TarvelApp> Arrange, Action<TarvelApp> Check);

    /// <summary>
    /// Keyed by name, so the theory passes strings and looks the delegates up here. Several cases
    /// stack two layers to show that Escape removes only one: with a play panel and the settings
    /// both open on Home, the panel closes and the settings stay. Others start from a telling
    /// value: half a tick in the accumulator turns into a pausedInterpolation of 0.5 and an
    /// accumulator of 0, onlineVisit goes from 5 to 6 when the online board is left, and
    /// campaignSkipLevel keeps its 7 while a pass is pending.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        // nothing may leave a screen before a language has been chosen, not even a round
        ["language required"] = new(a => { a.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion); a.LanguagePicker.languageSelectionRequired = true; },
            a => Assert.Equal(View.Playing, a.view)),
        ["language picker open"] = new(a => { a.OpenPage(View.Guide); a.LanguagePicker.OpenLanguagePicker(); },
            a => { Assert.False(a.LanguagePicker.Shown); Assert.Equal(View.Guide, a.view); }),
        ["crystal confirmation"] = new(a => { a.OpenScreen(a.ResultScreen); a.campaignCrystalConfirmationFloor = 200; },
            a => { Assert.Equal(0, a.campaignCrystalConfirmationFloor); Assert.Equal(View.Result, a.view); }),
        ["restart dialog"] = new(a => { a.OpenCampaign(); a.RequestCampaignRestart(TarvelCampaignCatalog.Locations[3], 25, null); },
            a => { Assert.False(a.CampaignRestartAsked); Assert.Equal(View.Campaign, a.view); }),
        ["restart dialog over the result"] = new(a =>
            {
                // The same dialog as in the case before, but over another view. Escape must close
                // it where it stands and not fall through to the result's own way back to Home.
                a.OpenScreen(a.ResultScreen);
                a.roundMode = RoundMode.Stage(TarvelCampaignCatalog.Locations[4]);
                a.RequestCampaignRestart(a.campaignLocation, 25, null);
            },
            a => { Assert.False(a.CampaignRestartAsked); Assert.Equal(View.Result, a.view); }),
        ["workshop over the restart dialog"] = new(a =>
            {
                a.OpenScreen(a.ResultScreen);
                a.roundMode = RoundMode.Stage(TarvelCampaignCatalog.Locations[4]);
                a.RequestCampaignRestart(a.campaignLocation, 25, null);
                // The shop now covers the dialog, so Escape belongs to the shop. The restart
                // question has to be still open underneath when the result returns.
                a.OpenPage(View.Shop);
            },
            a => { Assert.Equal(View.Result, a.view); Assert.True(a.CampaignRestartAsked); }),

        ["profile without a profile"] = new(a => { a.EditNickname(); a.profile.ResetProgress(false); a.ReloadLocalProfile(); },
            a => Assert.Equal(View.Profile, a.view)),
        ["profile while busy"] = new(a => { a.EditNickname(); a.profileBusy = true; },
            a => Assert.Equal(View.Profile, a.view)),
        ["profile reset confirmation"] = new(a =>
            {
                a.EditNickname();
                a.ProfileScreen.UpdateNicknameDraft("Nowy");
                a.ProfileScreen.SaveNickname();
                // Saving a name other than the current one asks for confirmation first. Checked
                // here because without that question the case would only test leaving the profile.
                Assert.True(a.ProfileScreen.confirmProfileReset);
                // Any text will do; it is there so that the check can see it cleared together with
                // the confirmation.
                a.ProfileScreen.nameError = "x";
            },
            a => { Assert.Equal(View.Profile, a.view); Assert.False(a.ProfileScreen.confirmProfileReset); Assert.Equal("", a.ProfileScreen.nameError); }),
        ["profile"] = new(a => a.EditNickname(),
            a => Assert.Equal(View.Home, a.view)),

        ["home play panel and settings"] = new(a => { a.Home.homePlayPanel = HomePlayPanel.DailyRoute; a.HomeSettings.Open(); },
            a => { Assert.Equal(HomePlayPanel.None, a.Home.homePlayPanel); Assert.True(a.homeSettingsOpen); }),
        ["home settings"] = new(a => a.HomeSettings.Open(),
            a => { Assert.False(a.homeSettingsOpen); Assert.Equal(View.Home, a.view); }),
        ["playing"] = new(a => { a.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion); a.accumulator = TarvelRoundScreen.Tick / 2; },
            a => { Assert.Equal(View.Paused, a.view); Assert.Equal(0.5f, a.pausedInterpolation, 3); Assert.Equal(0, a.accumulator); }),
        // the online view was opened over an earlier result, and its round has ended
        ["result of an online round"] = new(a => { a.OpenScreen(a.ResultScreen); a.OpenOnlineRanking(); a.roundMode = RoundMode.Online; a.OpenScreen(a.ResultScreen); },
            a => { Assert.Equal(View.Online, a.view); Assert.Equal(View.Home, a.OnlineScreen.Below); Assert.False(a.onlineRound); }),
        ["paused"] = new(a => { a.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion); a.SetPaused(true); a.accumulator = 0.01; },
            a => { Assert.Equal(View.Playing, a.view); Assert.Equal(0, a.accumulator); }),
        ["result of a climb"] = new(a => { a.OpenScreen(a.ResultScreen); a.HomeSettings.Open(); },
            a => { Assert.Equal(View.Home, a.view); Assert.False(a.homeSettingsOpen); }),
        ["shop jump preview"] = new(a => { a.OpenScreen(a.ResultScreen); a.OpenPage(View.Shop); a.ShopScreen.OpenWorkshopJumpPreview(); },
            a => { Assert.Equal(View.Shop, a.view); Assert.False(a.ShopScreen.workshopJumpPreviewOpen); }),
        ["shop"] = new(a => { a.OpenScreen(a.PauseScreen); a.OpenPage(View.Shop); }, a => Assert.Equal(View.Paused, a.view)),
        ["guide"] = new(a => a.OpenPage(View.Guide), a => Assert.Equal(View.Home, a.view)),
        ["album"] = new(a => { a.OpenScreen(a.ResultScreen); a.OpenPage(View.Album); }, a => Assert.Equal(View.Result, a.view)),
        ["player hub"] = new(a => a.OpenPage(View.PlayerHub), a => Assert.Equal(View.Home, a.view)),
        ["personal scores"] = new(a => { a.OpenPage(View.PlayerHub); a.OpenPersonalScores(); }, a => Assert.Equal(View.PlayerHub, a.view)),

        ["online board"] = new(a => { a.OnlineScreen.OpenPreviousPodium(2, null); a.onlineVisit = 5; },
            a => { Assert.Equal(View.Home, a.view); Assert.Equal(6, a.onlineVisit); Assert.False(a.OnlineScreen.showPreviousPodium); }),
        ["online duel picker"] = new(a => { a.OpenOnlineRanking(TarvelOnlineScreen.DuelTab); a.OnlineScreen.Duels.OpenDuelPicker(); a.OnlineScreen.Duels.onlinePage = 3; },
            a => { Assert.Equal(View.Online, a.view); Assert.False(a.OnlineScreen.Duels.onlineDuelPicker); Assert.Equal(0, a.OnlineScreen.Duels.onlinePage); }),
        ["online duels"] = new(a => { a.OpenOnlineRanking(2); a.OnlineScreen.SelectOnlineTab(TarvelOnlineScreen.DuelTab); a.onlineVisit = 5; },
            a => { Assert.Equal(View.Online, a.view); Assert.Equal((2, 2), (a.OnlineScreen.onlineTab, a.OnlineScreen.onlineBoardTab)); Assert.Equal(6, a.onlineVisit); }),

        ["campaign pass dialog"] = new(a => { a.OpenCampaign(); a.CampaignMap.ToggleCampaignPicker(); a.CampaignMap.AskCampaignSkip(7); },
            a => { Assert.Equal(View.Campaign, a.view); Assert.Equal(0, a.CampaignMap.campaignSkipLevel); Assert.True(a.CampaignMap.campaignPicker); }),
        ["campaign pass pending"] = new(a => { a.OpenCampaign(); a.CampaignMap.AskCampaignSkip(7); a.campaignSkipPending = true; },
            a => { Assert.Equal(View.Campaign, a.view); Assert.Equal(7, a.CampaignMap.campaignSkipLevel); }),
        ["campaign chapter picker"] = new(a => { a.OpenCampaign(); a.CampaignMap.ToggleCampaignPicker(); },
            a => { Assert.Equal(View.Campaign, a.view); Assert.False(a.CampaignMap.campaignPicker); }),
        // the map leaves for Home whatever it was opened from
        ["campaign"] = new(a => { a.OpenCampaignRaidLobby(null); a.OpenCampaign(); }, a => Assert.Equal(View.Home, a.view)),
        ["raid lobby"] = new(a => { a.OpenCampaignRaidLobby(null); a.onlineVisit = 2; },
            a => { Assert.Equal(View.Home, a.view); Assert.Equal(3, a.onlineVisit); }),

        // a restore needs the service, which this harness has not: only its running flag stands for it
        ["cloud restore running"] = new(a => { a.OpenCloudBackup(); a.CloudBackupScreen.cloudRestoring = true; }, a => Assert.Equal(View.CloudBackup, a.view)),
        ["cloud restore confirmation"] = new(a => { a.OpenCloudBackup(); a.cloudConflict = true; a.CloudBackupScreen.confirmCloudRestore = true; },
            a => { Assert.Equal(View.CloudBackup, a.view); Assert.False(a.CloudBackupScreen.confirmCloudRestore); }),
        // the backup screen leaves for Home whatever it was opened from
        ["cloud backup"] = new(a => { a.OpenScreen(a.ResultScreen); a.OpenCloudBackup(); }, a => Assert.Equal(View.Home, a.view)),
        ["cloud backup without a profile"] = new(a => { a.profile.ResetProgress(false); a.ReloadLocalProfile(); a.OpenCloudBackup(); },
            a => Assert.Equal(View.Profile, a.view)),
        ["pre-play tutorial"] = new(a => { a.OpenCampaign(); a.OpenPreplayTutorial(() => { }, "Rozegraj etap"); },
            a => { Assert.Equal(View.Campaign, a.view); Assert.Null(a.PreplayScreen.preplayStart); }),
        ["achievements"] = new(a => { a.OpenPlayerHub(); a.OpenAchievements(); }, a => Assert.Equal(View.PlayerHub, a.view)),
        ["campaign victory"] = new(a => a.OpenScreen(a.CampaignVictoryScreen), a => Assert.Equal(View.CampaignVictory, a.view)),
    };

    /// <summary>
    /// Built from the table's keys, so a case added there runs without a second list to keep up to
    /// date.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void EscapeTakesTheOneBackAction(string name)
    {
        // Each case gets its own app, because the arrangements change the profile, the view and
        // open dialogs.
        using var h = new AppHarness();
        h.PassStartup();
        var c = Cases[name];
        c.Arrange(h.App);
        // One key press in one frame: if the same Escape also closed the layer below, the view or
        // flag tested in Check would differ.
        h.Step(1f / 60f, new InputEvent(InputEventKind.KeyDown, Key: Key.Escape));
        c.Check(h.App);
    }

    [Fact]
    public void OpeningAPageRemembersWhereToReturn()
    {
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        app.OpenScreen(app.ResultScreen);
        // Moves the album away from its first tab and first item before it is opened. Otherwise
        // the checks for Calendar and selection 0 would pass even if OpenPage reset nothing.
        app.AlbumScreen.SelectPostcardTab(PostcardTab.Rewards);
        app.AlbumScreen.SelectAlbumItem(4);
        app.OpenPage(View.Album);
        Assert.Equal(View.Album, app.view);
        Assert.Equal(PostcardTab.Calendar, app.AlbumScreen.postcardTab);
        Assert.Equal(0, app.AlbumScreen.albumSelection);
        Assert.Equal(double.NegativeInfinity, app.AlbumScreen.trailPreviewStarted);
        // OpenPage took the result as the place to return to, so Back leads there and not to Home.
        app.Back();
        Assert.Equal(View.Result, app.view);
    }

    [Theory]
    // the page opens on the tab left last; the duels tab leaves the remembered board tab alone
    [InlineData(2, null, false, 2, 2)]
    [InlineData(TarvelOnlineScreen.DuelTab, null, false, TarvelOnlineScreen.DuelTab, 1)]
    // the ranking opens on the board of the home screen's mode
    [InlineData(null, 3, false, 0, 0)]
    [InlineData(null, 3, true, 1, 1)]
    public void OnlineViewOpensOnItsTab(int? pageTab, int? rankingTab, bool daily, int tab, int boardTab)
    {
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        var screen = app.OnlineScreen;
        // Gives both tab fields a known start of 1. Selecting tab 2 then moves both to 2, whereas
        // selecting the duels tab moves only onlineTab and leaves onlineBoardTab at 1, as the
        // first two rows expect.
        app.OpenOnlineRanking(1);
        // Each row sets exactly one of the two tabs. pageTab also decides below how the view is
        // reopened: through OpenPage, which keeps the tab, or through OpenOnlineRanking, which
        // picks it from the mode.
        screen.SelectOnlineTab(pageTab ?? rankingTab!.Value);
        // Leaves the picker open behind the change of view, so the last check shows that reopening
        // the page closes it.
        if (screen.onlineTab == TarvelOnlineScreen.DuelTab)
            screen.Duels.OpenDuelPicker();
        // another view takes over without the view's back action, Home opens it again
        app.ReturnToMainMenu();
        // With the daily mode on, the ranking opens on board 1 instead of 0, whatever tab was
        // selected before.
        if (daily)
            app.SwitchMode();
        if (pageTab != null)
            app.OpenPage(View.Online);
        else
            app.OpenOnlineRanking();
        Assert.Equal(View.Online, app.view);
        Assert.Equal(View.Home, screen.Below);
        Assert.Equal(tab, screen.onlineTab);
        Assert.Equal(boardTab, screen.onlineBoardTab);
        Assert.False(screen.Duels.onlineDuelPicker);
    }

    [Fact]
    public void DailyRouteOnHomeFollowsMidnightInWarsawWithinFifteenSeconds()
    {
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        string today = "2026-06-01";
        // The delegate reads the local variable at each call, so assigning today later is all it
        // takes to move the date.
        app.TodayInWarsaw = () => today;
        app.SwitchMode();
        // This first frame takes in the starting date, and the wait for the next look at the
        // calendar is measured from about here.
        h.Step();
        Assert.Equal("2026-06-01", app.todayDate);

        today = "2026-06-02";
        // A non-zero marker; the change of date must put it back to 0 so that the rewards are
        // refreshed.
        app.nextRewardsRefresh = 50;
        // Only 5 seconds have gone by, so the route still shows the old date although the delegate
        // already returns the new one. The next step brings the total to 16, past the
        // fifteen-second interval, and both dates move together.
        h.Step(5f);
        Assert.Equal("2026-06-01", app.routeDate);
        h.Step(11f);
        Assert.Equal("2026-06-02", app.todayDate);
        Assert.Equal("2026-06-02", app.routeDate);
        Assert.Equal(TarvelDaily.ChallengeFor("2026-06-02")?.Title, app.todayChallenge?.Title);
        Assert.Equal(0, app.nextRewardsRefresh);
    }

    [Fact]
    public void ReloadingTheProfileDropsTheOnlineStateOfThePreviousOwner()
    {
        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        var before = app.profile;
        // Everything up to the reload gives each piece of online state a value that differs from
        // its empty one, so each check below can fail on its own.
        app.campaignStanding = new TarvelOnline.CampaignStanding();
        app.campaignLevelBoards[3] = new TarvelOnline.CampaignLevelStanding();
        app.OnlineScreen.OpenPreviousPodium(2, "2026-W51");
        app.OnlineScreen.ShowBoard(new TarvelOnline.Board());
        app.OnlineScreen.Duels.ShowDuels([new TarvelOnline.Duel()]);
        app.onlineTicket = new TarvelOnline.Ticket();
        // The status is text shown for a round already sent, so it must not outlive the profile
        // that sent it.
        app.OnlineResultStatus = "Wysłano";
        app.ReloadLocalProfile();
        // The name stays the same while the object is a new one: the profile is read again, not
        // renamed. Code that kept the old reference would go on working with a profile the app no
        // longer uses.
        Assert.NotSame(before, app.profile);
        Assert.Equal("Zimble", app.profile.PlayerName);
        Assert.Null(app.campaignStanding);
        // Collections are expected empty and single results null, so a screen that draws next
        // finds nothing of the earlier owner.
        Assert.Empty(app.campaignLevelBoards);
        Assert.Null(app.OnlineScreen.onlineBoard);
        Assert.Empty(app.OnlineScreen.Duels.onlineDuels);
        Assert.Null(app.onlineTicket);
        Assert.False(app.OnlineScreen.showPreviousPodium);
        Assert.Equal("", app.OnlineResultStatus);
    }
}
