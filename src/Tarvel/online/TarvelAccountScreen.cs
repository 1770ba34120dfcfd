using System.Collections;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;

namespace Tarvel.Online;

// The account and privacy screen: the player's name, the provider link, the guest warning, the
// privacy pages and the account deletion. A deletion sends one request; once the service has
// confirmed it, the app wipes everything this device holds for the player and opens the profile
// screen. While the request is in flight every other call of the online client is refused, so no
// upload or ranking call can race it.
internal sealed class TarvelAccountScreen(ITarvelWidgetKit kit, ITarvelAccountHost host, Action close) : TarvelScreen
{
    public const string DeletionConnectionError = TarvelOnline.DeletionNotConfirmed;

    internal const string DeletionNeedsInternet = "Połącz się z internetem i ponów usuwanie konta.";
    internal const string DeletionNeedsVerification = "Ten profil wymaga weryfikacji. Otwórz pomoc poniżej.";
    internal const string DeletionProfileChanged = "Aktywny profil się zmienił. Spróbuj ponownie.";
    internal const string DeletionNotOwner = "Nie potwierdzono własności profilu. Otwórz pomoc poniżej.";

    /// <summary>The deletion confirmation is shown.</summary>
    internal bool confirmAccountDeletion;
    /// <summary>The last deletion error; none when clear.</summary>
    internal string? accountDeletionError;
    /// <summary>The screen was opened from the settings panel, which reopens on the way back.</summary>
    internal bool accountReturnToSettings;
    /// <summary>The error of the advertising privacy options form; none when clear.</summary>
    internal string? adPrivacyError;

    public override View View => View.Account;

    TarvelProfile Profile => host.Profile;

    /// <summary>The consent module asks for a privacy options entry; never where there is no ads client (the desktop).</summary>
    internal bool AdPrivacyOptionsRequired => host.Ads is { PrivacyOptionsRequired: true };

    /// <summary>Opens on the account with no confirmation, error or sign-in status left; the settings panel closes.</summary>
    public override void Enter()
    {
        confirmAccountDeletion = false;
        accountDeletionError = null;
        adPrivacyError = null;
        host.SignIn.SetSocialStatus("", false);
        accountReturnToSettings = host.HomeSettingsOpen;
        host.HomeSettingsOpen = false;
    }

    public override void Draw() => DrawAccountScreen();

    /// <summary>Nothing leads away while a deletion or a sign-in runs; the confirmation closes first; then Home (with its settings when opened there), or the profile screen without a profile.</summary>
    public override bool Back()
    {
        if (host.DeletingAccount || host.SignIn.socialBusy)
            return true;
        if (confirmAccountDeletion)
        {
            confirmAccountDeletion = false;
            accountDeletionError = null;
            return true;
        }
        bool hasProfile = Profile.HasProfile;
        Below = hasProfile ? View.Home : View.Profile;
        if (accountReturnToSettings && hasProfile)
            host.HomeSettingsOpen = true;
        return false;
    }

    /// <summary>The screen's own way back: the back action, leaving the screen when it has nothing of its own to close.</summary>
    internal void BackFromAccount()
    {
        if (!Back())
            close();
    }

    /// <summary>A deleted player's device keeps no confirmation or error of the deletion.</summary>
    internal void ForgetDeletion()
    {
        confirmAccountDeletion = false;
        accountDeletionError = null;
    }

    // ---- the screen ----

    internal void DrawAccountScreen()
    {
        bool adPrivacy = AdPrivacyOptionsRequired;
        bool linked = host.HasLinkedAccount;
        bool google = host.OnlineClient?.Player?.hasGoogleAccount == true;
        float b = linked ? 0f : 40f, c = adPrivacy ? 52f : 0f;
        float height = confirmAccountDeletion ? 407f : 369f + b + c;
        float y = (kit.LayoutHeight - height) / 2f;

        host.DrawHomeBackdrop(y + 55f);
        kit.DrawPanel(new Rect(22f, y, 356f, height));
        kit.Label(new Rect(38f, y + 15f, 324f, 42f), confirmAccountDeletion ? "Usunąć konto?" : "Prywatność i konto", 27, Ink, Anchor.MiddleLeft, true, false);
        kit.Label(new Rect(38f, y + 63f, 324f, 22f), "Profil gracza", 13, Muted, Anchor.MiddleLeft, false, false);
        kit.LabelRaw(new Rect(38f, y + 85f, 324f, 27f), kit.FitName(Profile.PlayerName, 324f, 19, strong: true), 19, Ink, Anchor.MiddleLeft, true, false);

        if (confirmAccountDeletion)
        {
            DrawAccountDeletion(y);
            return;
        }

        if (!google || host.SignIn.socialBusy)
            host.SignIn.DrawSocialButtons(38f, y + 124f, 324f, true);
        else
            kit.Label(new Rect(38f, y + 124f, 324f, 42f), "Konto Google jest połączone.", 15, Mint, Anchor.MiddleLeft, true, false);
        if (!linked)
            kit.Label(new Rect(38f, y + 168f, 324f, 40f), GuestProgressWarning, 13, Gold, Anchor.MiddleLeft, false, true);

        var status = new Rect(38f, y + 168f + b, 324f, 36f);
        string socialStatus = host.SignIn.socialStatus;
        if (socialStatus.Length > 0)
            kit.Label(status, socialStatus, 13, host.SignIn.socialStatusError ? Danger : Mint, Anchor.MiddleLeft, false, true);
        else if (!string.IsNullOrEmpty(adPrivacyError))
            kit.Label(status, adPrivacyError, 13, Danger, Anchor.MiddleLeft, false, true);
        else if (host.OnlineNameRefused)
            kit.Label(status, NicknameRefusedOnline, 13, Danger, Anchor.MiddleLeft, false, true);
        else if (linked && !google)
            kit.Label(status, "Konto jest już połączone z innym dostawcą.", 13, Muted, Anchor.MiddleLeft, false, true);

        bool idle = !host.SignIn.socialBusy;
        if (kit.Button(new Rect(38f, y + 210f + b, 324f, 44f), "Polityka prywatności", ButtonTint.Standard, 15, idle))
        {
            host.OpenPrivacyPolicy();
            return;
        }
        if (adPrivacy && host.Ads is { } adService
            && kit.Button(new Rect(38f, y + 262f + b, 324f, 44f), "Prywatność reklam", ButtonTint.Standard, 15, idle && !adService.IsBusy))
        {
            adPrivacyError = null;
            adService.ShowPrivacyOptions(error => adPrivacyError = string.IsNullOrEmpty(error) ? null : error);
            return;
        }
        if (kit.Button(new Rect(38f, y + 262f + b + c, 324f, 44f), "Usuń konto", ButtonTint.Danger, 15, idle))
        {
            confirmAccountDeletion = true;
            accountDeletionError = null;
            return;
        }
        if (kit.Button(new Rect(38f, y + 314f + b + c, 324f, 44f), accountReturnToSettings ? "Wróć do ustawień" : "Menu główne", ButtonTint.Standard, 15, idle))
            BackFromAccount();
    }

    void DrawAccountDeletion(float y)
    {
        bool deleting = host.DeletingAccount;
        kit.Label(new Rect(38f, y + 120f, 324f, 75f),
            "Trwale usuniesz profil, wyniki i zapis w chmurze. Na tym urządzeniu zniknie też lokalny postęp i przedmioty. Tej operacji nie można cofnąć.",
            15, Muted, Anchor.UpperLeft, false, true);
        string delete = accountDeletionError != null ? "Ponów usuwanie konta" : "Usuń konto na stałe";
        if (kit.Button(new Rect(38f, y + 199f, 324f, 46f), delete, ButtonTint.Danger, 16, !deleting))
        {
            BeginAccountDeletion();
            return;
        }
        if (kit.Button(new Rect(38f, y + 253f, 324f, 44f), "Anuluj", ButtonTint.Standard, 15, !deleting))
        {
            BackFromAccount();
            return;
        }
        var status = new Rect(38f, y + 307f, 324f, 40f);
        if (deleting)
            kit.Label(status, "Usuwanie konta…", 14, Mint, Anchor.MiddleCenter, false, true);
        else if (accountDeletionError != null)
            kit.Label(status, accountDeletionError, 14, Danger, Anchor.MiddleCenter, false, true);
        if (!deleting && kit.Button(new Rect(38f, y + 352f, 324f, 44f), "Pomoc przy usuwaniu konta", ButtonTint.Standard, 14))
            host.OpenInBrowser(host.AccountHelpUrl);
    }

    // ---- the deletion ----

    internal void BeginAccountDeletion()
    {
        if (!confirmAccountDeletion || !Profile.HasProfile || host.ProfileBusy || host.AccountRequestsSuspended)
            return;
        var online = host.PrepareOnline();
        if (online.Endpoint.Length == 0 || !host.NetworkReachable)
        {
            accountDeletionError = DeletionNeedsInternet;
            return;
        }
        if (online.Player is not { } player || !TarvelProfile.SamePlayer(player.name, Profile.PlayerName))
        {
            accountDeletionError = DeletionNeedsVerification;
            return;
        }
        accountDeletionError = null;
        online.AccountDeletionInFlight = true;
        host.CancelCloudRefresh();
        host.StartRoutine(DeleteAccount(Profile, player));
    }

    internal IEnumerator DeleteAccount(TarvelProfile owner, TarvelOnline.Identity player)
    {
        var online = host.PrepareOnline();
        try
        {
            while (host.OnlineBusy || host.CloudBusy)
                yield return null;
            if (!ReferenceEquals(Profile, owner) || !online.IsCurrentPlayer(player))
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
            if (!online.ProfileRequestsSuspended && !host.Destroyed)
            {
                host.WakeCloudSync();
                host.ResumeQueuedOnlineOperations();
            }
        }
    }
}
