using System.Collections;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Rewards;
using static Tarvel.Rewards.TarvelDailyPackage;

namespace Tarvel;

// The way into the account screen (TarvelAccountScreen, which keeps its own state and starts a
// deletion), the web pages it links to, the provider buttons it shares with the profile screen,
// and the end of a deletion: once the service has confirmed it, everything this device holds for
// the player is wiped and the profile screen opens.
public sealed partial class TarvelApp : ITarvelAccountHost
{
    public const string PrivacyPolicyPath = TarvelProtocol.PrivacyPolicyPath;
    public const string AccountHelpPath = TarvelProtocol.AccountHelpPath;
    /// <summary>The game's web pages when the service's address is unknown.</summary>
    public const string DefaultWebsite = "https://tarvel.app";

    internal const string AccountDeletedNotice = "Konto zostało usunięte.";

    /// <summary>The online client refuses profile requests: a deletion in flight or a deleted player recorded.</summary>
    internal bool AccountRequestsSuspended => onlineClient is { ProfileRequestsSuspended: true };

    internal bool DeletingAccount => onlineClient is { AccountDeletionInFlight: true };

    /// <summary>The game's web pages live on the service's host.</summary>
    internal string WebsitePage(string path)
    {
        string endpoint = onlineClient?.Endpoint ?? "";
        return (Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : DefaultWebsite) + path;
    }

    internal string PrivacyPolicyUrl => WebsitePage(PrivacyPolicyPath);
    internal string AccountHelpUrl => WebsitePage(AccountHelpPath);

    internal void OpenPrivacyPolicy() => OpenInBrowser(PrivacyPolicyUrl);

    TarvelAccountScreen? accountScreen;

    /// <summary>The account screen of this app, made on first use.</summary>
    internal TarvelAccountScreen AccountScreen => accountScreen ??= new(this, this, CloseScreen);

    /// <summary>Opens the account screen; leaving it goes Home (or to the profile screen without a profile).</summary>
    internal void OpenAccount() => OpenScreen(AccountScreen);

    /// <summary>First in each frame's work: true while a deletion is in flight or a confirmed one waits for busy work.</summary>
    internal bool TickAccountDeletion()
    {
        var online = onlineClient;
        if (online == null)
            return false;
        if (online.AccountDeletionInFlight)
            return true;
        if (online.DeletedPlayer is not { } deleted)
            return false;
        if (onlineBusy || cloudBusy || profileBusy)
            return true;
        if (online.IsCurrentPlayer(deleted))
            RemoveDeletedAccount(deleted);
        return false;
    }

    /// <summary>Wipes what this device holds of a player the service confirmed deleted, and opens the profile screen.</summary>
    internal void RemoveDeletedAccount(TarvelOnline.Identity deleted)
    {
        var online = PrepareOnline();
        var store = platform.Preferences;
        bool hasProfile = profile.HasProfile;
        bool samePlayer = hasProfile && TarvelProfile.SamePlayer(deleted.name, profile.PlayerName);
        // the keys of this owner, read before the profile forgets its owner
        string queueKey = RankedQueueKey, tutorial = PreplayTutorialKey, training = WarsawTrainingKey;
        online.ClearPlayer(reset: true);
        if (!string.IsNullOrEmpty(deleted.id))
            online.ForgetPlayerEverywhere(deleted.id);
        if (samePlayer)
        {
            keyboard = null;
            cloudBackupScreen?.CloseCloudKeyboard();
            online.ForgetRegistration();
            store.DeleteKey(queueKey);
            store.DeleteKey(tutorial);
            store.DeleteKey(training);
            store.DeleteKey(PackageSeenKeyPrefix + deleted.id);
            profile.ResetProgress(deleteAccount: true);
        }
        online.Flush();

        campaignSyncQueued = false;
        queuedCampaignRanking = 0;
        onlineRefreshQueued = false;
        onlineAppearanceQueued = false;
        onlineVisit++;
        rankedQueue = new RankedDrafts();
        rankedQueueOwner = null;
        ClearRankedResultNotice();
        cloudBackupScreen?.ForgetRestore();
        accountScreen?.ForgetDeletion();
        ProfileScreen.ForgetDraft(AccountDeletedNotice);
        signIn?.ForgetPlayer();
        onlineRouteDate = "";
        routeDate = "";
        daily = false;
        campaignRestart?.Close();
        recordBeforeRound = null;
        preplayScreen?.ForgetPreplayStart();
        onlineReplay.Clear();

        ReloadLocalProfile();
        ResetCloudSchedule();
        ReturnToMainMenu();
        LoadAlbum();
        RefreshToday();
        OpenProfileScreen();
    }

    // ---- what the account screen reads of the app ----

    TarvelProfile ITarvelAccountHost.Profile => profile;
    TarvelOnline? ITarvelAccountHost.OnlineClient => onlineClient;
    TarvelOnline ITarvelAccountHost.PrepareOnline() => PrepareOnline();
    bool ITarvelAccountHost.NetworkReachable => platform.Network.IsReachable;
    TarvelAds? ITarvelAccountHost.Ads => ads;
    bool ITarvelAccountHost.HomeSettingsOpen
    {
        get => homeSettingsOpen;
        set
        {
            if (value) HomeSettings.Open();
            else homeSettings?.Close();
        }
    }
    void ITarvelAccountHost.DrawHomeBackdrop(float dock) => DrawHomeBackdrop(dock);
    bool ITarvelAccountHost.HasLinkedAccount => HasLinkedAccount;
    TarvelSignInFlow ITarvelAccountHost.SignIn => SignIn;
    bool ITarvelAccountHost.OnlineNameRefused => onlineNameRefused;
    void ITarvelAccountHost.OpenPrivacyPolicy() => OpenPrivacyPolicy();
    string ITarvelAccountHost.AccountHelpUrl => AccountHelpUrl;
    void ITarvelAccountHost.OpenInBrowser(string url) => OpenInBrowser(url);
    bool ITarvelAccountHost.ProfileBusy => profileBusy;
    bool ITarvelAccountHost.OnlineBusy => onlineBusy;
    bool ITarvelAccountHost.CloudBusy => cloudBusy;
    bool ITarvelAccountHost.Destroyed => destroyed;
    bool ITarvelAccountHost.AccountRequestsSuspended => AccountRequestsSuspended;
    bool ITarvelAccountHost.DeletingAccount => DeletingAccount;
    void ITarvelAccountHost.CancelCloudRefresh() => CancelCloudRefresh();
    void ITarvelAccountHost.WakeCloudSync() => WakeCloudSync();
    void ITarvelAccountHost.ResumeQueuedOnlineOperations() => ResumeQueuedOnlineOperations();
    void ITarvelAccountHost.StartRoutine(IEnumerator routine) => StartRoutine(routine);
}
