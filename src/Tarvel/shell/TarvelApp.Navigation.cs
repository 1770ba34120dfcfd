using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel;

/// <summary>
/// Switching views, the one back action every back path goes through (on-screen back buttons,
/// Escape, the Android back key), and the helpers that keep the menu, the album and the active
/// profile current.
/// </summary>
public sealed partial class TarvelApp
{
    /// <summary>How often the menu looks at the Warsaw calendar, in unscaled seconds.</summary>
    public const double DateCheckInterval = 15.0;

    public string PreplayTutorialKey => "tarvel.tutorial.preplay.v1." + profile.PlayerSaveName;
    public string WarsawTrainingKey => "tarvel.tutorial.warsaw.v1." + profile.PlayerSaveName;

    /// <summary>Opens a page that returns to the current view.</summary>
    internal void OpenPage(View page)
    {
        if (page == View.Online)
        {
            OnlineScreen.OpenOnline();
            return;
        }
        if (page == View.Album)
        {
            OpenAlbum();
            return;
        }
        if (page == View.PlayerHub)
        {
            OpenPlayerHub();
            return;
        }
        if (page == View.Guide)
        {
            OpenGuide();
            return;
        }
        if (page == View.Shop)
        {
            OpenShop();
            return;
        }
        view = page;
    }

    /// <summary>The back action: the first case that applies acts, and nothing else does.</summary>
    internal void Back()
    {
        if (LanguagePicker.Back())
            return;
        if (cloudStartBlocked)
        {
            ContinueWithoutCloud();
            return;
        }
        if (!ShownScreen.Back())
            CloseScreen();
    }

    /// <summary>Back to Home with a fresh endless climb prepared.</summary>
    internal void ReturnToMainMenu()
    {
        if (campaignLocation != null)
            world?.ReleaseCampaignLandmark();
        Home.TryDismissHomePlayPanel();
        homeSettings?.Close();
        view = View.Home;
        ResetRun(false, 0, TarvelCampaignCatalog.RulesVersion);
    }

    /// <summary>
    /// Replaces the profile after the save owner changed (restore, account switch, reset, deletion).
    /// The old album is dropped unsaved on purpose: after a restore it must not overwrite the
    /// restored one. The caller loads the album for the new owner where it needs it.
    /// </summary>
    internal void ReloadLocalProfile()
    {
        profile = new TarvelProfile(platform.Preferences);
        AchievementNotices.BindAchievementNotices();
        dailyChallenges = new TarvelDaily(platform.Preferences);
        campaignStanding = null;
        campaignLevelBoards.Clear();
        onlineScreen?.ForgetPlayer();
        ResetOnlineRewards();
        ResetDailyCompetition();
        onlineTicket = null;
        OnlineResultStatus = "";
    }

    /// <summary>Binds the album to the active profile's save owner, then recovers the achievements it implies.</summary>
    internal void LoadAlbum()
    {
        dailyChallenges.SelectPlayer(profile.PlayerSaveName);
        RecoverProfileAchievements();
    }

    /// <summary>Re-reads the Warsaw date; a new day makes the rewards and the daily-route entry due.</summary>
    internal void RefreshToday()
    {
        nextDateCheck = UnscaledTime + DateCheckInterval;
        var today = TodayInWarsaw();
        if (today == todayDate)
            return;
        todayDate = today;
        todayChallenge = TarvelDaily.ChallengeFor(today);
        nextRewardsRefresh = 0;
        nextDailyEntryRefresh = 0;
    }

    /// <summary>The menu's date check: every 15 s on Home and in the album; the daily route follows midnight.</summary>
    internal void RefreshMenuDate()
    {
        if (view is not (View.Home or View.Album))
            return;
        if (UnscaledTime >= nextDateCheck)
            RefreshToday();
        if (view == View.Home && daily && routeDate != todayDate)
        {
            routeDate = todayDate;
            ResetRun(false, 0, TarvelCampaignCatalog.RulesVersion);
        }
    }

    /// <summary>Today in Warsaw; tests put their own clock here.</summary>
    internal Func<string> TodayInWarsaw = TarvelProfile.TodayInWarsaw;
}
