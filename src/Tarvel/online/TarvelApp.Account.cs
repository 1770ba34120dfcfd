using System.Collections;
using Tarvel.Engine;
using Tarvel.Engine.Gui;

namespace Tarvel;

// The account and privacy screen: the player's name, the provider link, the guest warning, the
// privacy pages and the account deletion. A deletion sends one request; once the service has
// confirmed it, everything this device holds for the player is wiped and the profile screen
// opens. While the request is in flight every other call of the online client is refused, so no
// upload or ranking call can race it.
public sealed partial class TarvelApp
{
    public const string PrivacyPolicyPath = TarvelProtocol.PrivacyPolicyPath;
    public const string AccountHelpPath = TarvelProtocol.AccountHelpPath;
    /// <summary>The game's web pages when the service's address is unknown.</summary>
    public const string DefaultWebsite = "https://tarvel.app";
    public const string DeletionConnectionError = TarvelOnline.DeletionNotConfirmed;
    /// <summary>Key of the daily package's "seen" mark; the deleted player's id follows.</summary>
    public const string PackageSeenKeyPrefix = "tarvel.package.seen.v1.";

    internal const string DeletionNeedsInternet = "Połącz się z internetem i ponów usuwanie konta.";
    internal const string DeletionNeedsVerification = "Ten profil wymaga weryfikacji. Otwórz pomoc poniżej.";
    internal const string DeletionProfileChanged = "Aktywny profil się zmienił. Spróbuj ponownie.";
    internal const string DeletionNotOwner = "Nie potwierdzono własności profilu. Otwórz pomoc poniżej.";
    internal const string AccountDeletedNotice = "Konto zostało usunięte.";

    /// <summary>The deletion confirmation is shown.</summary>
    internal bool confirmAccountDeletion;
    /// <summary>The last deletion error; none when clear.</summary>
    internal string? accountDeletionError;
    /// <summary>The screen was opened from the settings panel, which reopens on the way back.</summary>
    internal bool accountReturnToSettings;
    /// <summary>The error of the advertising privacy options form; none when clear.</summary>
    internal string? adPrivacyError;

    /// <summary>The online client refuses profile requests: a deletion in flight or a deleted player recorded.</summary>
    internal bool AccountRequestsSuspended => onlineClient is { ProfileRequestsSuspended: true };

    internal bool DeletingAccount => onlineClient is { AccountDeletionInFlight: true };

    /// <summary>The consent module asks for a privacy options entry; never where there is no ads client (the desktop).</summary>
    internal bool AdPrivacyOptionsRequired => ads is { PrivacyOptionsRequired: true };

    /// <summary>The game's web pages live on the service's host.</summary>
    internal string WebsitePage(string path)
    {
        string endpoint = onlineClient?.Endpoint ?? "";
        return (Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : DefaultWebsite) + path;
    }

    internal string PrivacyPolicyUrl => WebsitePage(PrivacyPolicyPath);
    internal string AccountHelpUrl => WebsitePage(AccountHelpPath);

    internal void OpenPrivacyPolicy() => OpenInBrowser(PrivacyPolicyUrl);

    internal void OpenAccount()
    {
        confirmAccountDeletion = false;
        accountDeletionError = null;
        adPrivacyError = null;
        SetSocialStatus("", false);
        accountReturnToSettings = homeSettingsOpen;
        homeSettingsOpen = false;
        view = View.Account;
    }

    internal void BackFromAccount()
    {
        if (DeletingAccount || socialBusy)
            return;
        if (confirmAccountDeletion)
        {
            confirmAccountDeletion = false;
            accountDeletionError = null;
            return;
        }
        bool hasProfile = profile.HasProfile;
        view = hasProfile ? View.Home : View.Profile;
        if (accountReturnToSettings && hasProfile)
            homeSettingsOpen = true;
    }

    // ---- the screen ----

    internal void DrawAccountScreen()
    {
        bool adPrivacy = AdPrivacyOptionsRequired;
        bool linked = HasLinkedAccount;
        bool google = onlineClient?.Player?.hasGoogleAccount == true;
        float b = linked ? 0f : 40f, c = adPrivacy ? 52f : 0f;
        float height = confirmAccountDeletion ? 407f : 369f + b + c;
        float y = (layoutHeight - height) / 2f;

        DrawHomeBackdrop(y + 55f);
        DrawPanel(new Rect(22f, y, 356f, height));
        Label(new Rect(38f, y + 15f, 324f, 42f), confirmAccountDeletion ? "Usunąć konto?" : "Prywatność i konto", 27, Ink, Anchor.MiddleLeft, true, false);
        Label(new Rect(38f, y + 63f, 324f, 22f), "Profil gracza", 13, Muted, Anchor.MiddleLeft, false, false);
        LabelRaw(new Rect(38f, y + 85f, 324f, 27f), FitName(profile.PlayerName, 324f, 19, strong: true), 19, Ink, Anchor.MiddleLeft, true, false);

        if (confirmAccountDeletion)
        {
            DrawAccountDeletion(y);
            return;
        }

        if (!google || socialBusy)
            DrawSocialButtons(38f, y + 124f, 324f, true);
        else
            Label(new Rect(38f, y + 124f, 324f, 42f), "Konto Google jest połączone.", 15, Mint, Anchor.MiddleLeft, true, false);
        if (!linked)
            Label(new Rect(38f, y + 168f, 324f, 40f), GuestProgressWarning, 13, Gold, Anchor.MiddleLeft, false, true);

        var status = new Rect(38f, y + 168f + b, 324f, 36f);
        if (socialStatus.Length > 0)
            Label(status, socialStatus, 13, socialStatusError ? Danger : Mint, Anchor.MiddleLeft, false, true);
        else if (!string.IsNullOrEmpty(adPrivacyError))
            Label(status, adPrivacyError, 13, Danger, Anchor.MiddleLeft, false, true);
        else if (onlineNameRefused)
            Label(status, NicknameRefusedOnline, 13, Danger, Anchor.MiddleLeft, false, true);
        else if (linked && !google)
            Label(status, "Konto jest już połączone z innym dostawcą.", 13, Muted, Anchor.MiddleLeft, false, true);

        bool idle = !socialBusy;
        if (Button(new Rect(38f, y + 210f + b, 324f, 44f), "Polityka prywatności", ButtonTint.Standard, 15, idle))
        {
            OpenPrivacyPolicy();
            return;
        }
        if (adPrivacy && ads is { } adService
            && Button(new Rect(38f, y + 262f + b, 324f, 44f), "Prywatność reklam", ButtonTint.Standard, 15, idle && !adService.IsBusy))
        {
            adPrivacyError = null;
            adService.ShowPrivacyOptions(error => adPrivacyError = string.IsNullOrEmpty(error) ? null : error);
            return;
        }
        if (Button(new Rect(38f, y + 262f + b + c, 324f, 44f), "Usuń konto", ButtonTint.Danger, 15, idle))
        {
            confirmAccountDeletion = true;
            accountDeletionError = null;
            return;
        }
        if (Button(new Rect(38f, y + 314f + b + c, 324f, 44f), accountReturnToSettings ? "Wróć do ustawień" : "Menu główne", ButtonTint.Standard, 15, idle))
            BackFromAccount();
    }

    void DrawAccountDeletion(float y)
    {
        bool deleting = DeletingAccount;
        Label(new Rect(38f, y + 120f, 324f, 75f),
            "Trwale usuniesz profil, wyniki i zapis w chmurze. Na tym urządzeniu zniknie też lokalny postęp i przedmioty. Tej operacji nie można cofnąć.",
            15, Muted, Anchor.UpperLeft, false, true);
        string delete = accountDeletionError != null ? "Ponów usuwanie konta" : "Usuń konto na stałe";
        if (Button(new Rect(38f, y + 199f, 324f, 46f), delete, ButtonTint.Danger, 16, !deleting))
        {
            BeginAccountDeletion();
            return;
        }
        if (Button(new Rect(38f, y + 253f, 324f, 44f), "Anuluj", ButtonTint.Standard, 15, !deleting))
        {
            BackFromAccount();
            return;
        }
        var status = new Rect(38f, y + 307f, 324f, 40f);
        if (deleting)
            Label(status, "Usuwanie konta…", 14, Mint, Anchor.MiddleCenter, false, true);
        else if (accountDeletionError != null)
            Label(status, accountDeletionError, 14, Danger, Anchor.MiddleCenter, false, true);
        if (!deleting && Button(new Rect(38f, y + 352f, 324f, 44f), "Pomoc przy usuwaniu konta", ButtonTint.Standard, 14))
            OpenInBrowser(AccountHelpUrl);
    }

    /// <summary>The provider buttons, here (linking) and on the profile screen (signing in).</summary>
    internal void DrawSocialButtons(float x, float y, float width, bool link)
    {
        if (socialBusy)
        {
            if (Button(new Rect(x, y, width, 42f), "Anuluj logowanie", ButtonTint.Standard, 14))
                socialCancelled = true;
            return;
        }
        bool enabled = !profileBusy && !cloudBusy && !DeletingAccount;
        if (!link && socialChallenge.Length > 0)
        {
            float first = 0.59f * width;
            if (Button(new Rect(x, y, first, 42f), "Dokończ tworzenie konta", ButtonTint.Primary, 13, enabled))
            {
                BeginSocialSignIn(socialProvider, false);
                return;
            }
            if (Button(new Rect(x + first + 7f, y, width - first - 7f, 42f), "Anuluj", ButtonTint.Standard, 13, enabled))
            {
                ClearSocialChallenge();
                SetSocialStatus("", false);
            }
            return;
        }
        if (DrawGoogleSignInButton(new Rect(x, y, width, 42f), link ? "Połącz z Google" : "Kontynuuj z Google", enabled))
            BeginSocialSignIn(GoogleProvider, link);
    }

    // ---- the deletion ----

    internal void BeginAccountDeletion()
    {
        if (!confirmAccountDeletion || !profile.HasProfile || profileBusy || AccountRequestsSuspended)
            return;
        var online = PrepareOnline();
        if (online.Endpoint.Length == 0 || !platform.Network.IsReachable)
        {
            accountDeletionError = DeletionNeedsInternet;
            return;
        }
        if (online.Player is not { } player || !TarvelProfile.SamePlayer(player.name, profile.PlayerName))
        {
            accountDeletionError = DeletionNeedsVerification;
            return;
        }
        accountDeletionError = null;
        online.AccountDeletionInFlight = true;
        CancelCloudRefresh();
        StartRoutine(DeleteAccount(profile, player));
    }

    internal IEnumerator DeleteAccount(TarvelProfile owner, TarvelOnline.Identity player)
    {
        var online = PrepareOnline();
        try
        {
            while (onlineBusy || cloudBusy)
                yield return null;
            if (!ReferenceEquals(profile, owner) || !online.IsCurrentPlayer(player))
            {
                accountDeletionError = DeletionProfileChanged;
                yield break;
            }
            var reply = new TarvelOnline.Reply<TarvelOnline.ErrorReply>();
            yield return online.Request("DELETE", TarvelOnline.PlayerPath, null, reply, true, DeletionConnectionError);
            if (online.DeletedPlayer == null)
                accountDeletionError = reply.Status == 401 ? DeletionNotOwner : reply.Error ?? DeletionConnectionError;
        }
        finally
        {
            online.AccountDeletionInFlight = false;
            if (!online.ProfileRequestsSuspended && !destroyed)
            {
                WakeCloudSync();
                ResumeQueuedOnlineOperations();
            }
        }
    }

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
        confirmAccountDeletion = false;
        confirmProfileReset = false;
        nameError = "";
        accountDeletionError = null;
        accountNotice = AccountDeletedNotice;
        socialCancelled = false;
        ClearSocialChallenge();
        SetSocialStatus("", false);
        linkedAccountStatusCheckedFor = "";
        nextLinkedAccountStatusCheck = 0;
        onlineRouteDate = "";
        routeDate = "";
        nickname = "";
        daily = false;
        campaignRestartLocation = null;
        campaignRestartRoute = null;
        recordBeforeRound = null;
        preplayScreen?.ForgetPreplayStart();
        onlineReplay.Clear();

        ReloadLocalProfile();
        ResetCloudSchedule();
        ReturnToMainMenu();
        LoadAlbum();
        RefreshToday();
        view = View.Profile;
    }
}
