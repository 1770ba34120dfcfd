using System.Collections;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelLayout;

namespace Tarvel.Online;

// Sign-in and account linking through the outside account provider. The service hands out a
// challenge and the provider's authorisation page; the page opens in the system browser and the
// game asks the service every 2 s whether the player has finished there, for at most 465 s. A
// sign-in creates or restores the profile of this device; a link marks the current player as
// linked, but only after everything it holds is safely in the cloud copy. The flow owns its state
// and its status line, which the profile and the account screens show with its provider buttons.
internal sealed class TarvelSignInFlow(ITarvelWidgetKit kit, ITarvelSignInHost host)
{
    public const string SocialError = TarvelOnline.SignInUnavailable;
    public const string GoogleProvider = TarvelProtocol.GoogleProvider;
    public const string AppleProvider = "apple";
    /// <summary>The provider's accounts host and the one path its authorisation page may have.</summary>
    public const string ProviderAccountsHost = "accounts.google.com";
    public const string ProviderAuthorizationPath = TarvelProtocol.ProviderAuthorizationPath;
    internal const string SocialOpenCopiedAddressText = "Otwórz skopiowany adres w przeglądarce i wróć do gry.";

    /// <summary>A player id as the service writes it: a GUID of 32 hexadecimal digits.</summary>
    internal static bool IsPlayerId(string? id) => id is { Length: 32 } && Guid.TryParseExact(id, "N", out _);

    internal static bool CanReplaceCloudProgress(TarvelOnline.BackupInfo backup, int generation) =>
        TarvelOnline.IsCloudRevision(backup.revision) && generation == backup.syncedGeneration
        && string.IsNullOrEmpty(backup.pendingRevision) && !backup.syncConflict;

    internal static bool IsCloudProgressCurrent(TarvelOnline.BackupInfo? backup, int generation) =>
        backup != null && CanReplaceCloudProgress(backup, generation);

    internal const double SocialPollInterval = 2.0;
    internal const double SocialDeadline = 465.0;
    internal const double LinkedAccountRetry = 30.0;
    internal const int SocialTokenLength = 97;

    internal const string AppleUnavailableText = "Logowanie przez Apple jest niedostępne w tej wersji.";
    internal const string SocialNeedsInternet = "Połącz się z internetem i spróbuj ponownie.";
    internal const string SocialConnectingText = "Łączenie z kontem…";
    internal const string SocialCancelledText = "Logowanie zostało anulowane.";
    internal const string SocialSavingText = "Zapisywanie postępu w chmurze…";
    internal const string SocialConflictText = "Przed połączeniem konta sprawdź konflikt w widoku zapisu w chmurze.";
    internal const string SocialUploadFailedText = "Nie udało się zapisać postępu w chmurze. Spróbuj ponownie.";
    internal const string SocialReturnText = "Wróć do gry po zakończeniu logowania.";
    internal const string SocialNotConfirmedText = "Nie udało się potwierdzić logowania.";
    internal const string SocialExpiredText = "Sesja logowania wygasła. Spróbuj ponownie.";
    internal const string SocialLinkedText = "Konto zostało połączone.";
    internal const string SocialProgressUnreadable = "Nie udało się odczytać kopii postępów.";

    static readonly Color32 GoogleOutline = Color32.Hex(0x747775);
    static readonly Color32 GoogleFace = Color32.Hex(0xFFFFFF);
    static readonly Color32 GoogleFaceHeld = Color32.Hex(0xEDF1FC);
    static readonly Color32 GoogleInk = Color32.Hex(0x1F1F1F);

    /// <summary>A sign-in or link runs (the provider buttons become "Anuluj logowanie").</summary>
    internal bool socialBusy;
    /// <summary>The player pressed "Anuluj logowanie"; the flow reads it before each request and while it waits.</summary>
    internal bool socialCancelled;
    /// <summary>The sign-in status line of the profile and account screens (Polish or as the service sent it).</summary>
    internal string socialStatus = "";
    internal bool socialStatusError;
    /// <summary>A sign-in kept open because the service asked for a nickname.</summary>
    internal string socialProvider = "";
    internal string socialChallenge = "";
    /// <summary>Id of the player whose link state was read since the app started.</summary>
    internal string linkedAccountStatusCheckedFor = "";
    /// <summary>Earliest next read of the link state, in realtime seconds.</summary>
    internal double nextLinkedAccountStatusCheck;

    /// <summary>The button's "G" picture; none when the game ships without it (the label then stands alone).</summary>
    Texture? googleSignInLogo;
    bool googleSignInLoaded;

    internal static bool AppleSignInAvailable => false;

    bool OnIPhone => host.IsIPhone;

    internal void SetSocialStatus(string? message, bool error)
    {
        socialStatus = message ?? "";
        socialStatusError = error;
    }

    internal void ClearSocialChallenge()
    {
        socialProvider = "";
        socialChallenge = "";
    }

    /// <summary>"Anuluj logowanie": the flow reads it before its next request and while it waits.</summary>
    internal void CancelSocialSignIn() => socialCancelled = true;

    /// <summary>A deleted player's device keeps no sign-in under way, status or link state read.</summary>
    internal void ForgetPlayer()
    {
        socialCancelled = false;
        ClearSocialChallenge();
        SetSocialStatus("", false);
        linkedAccountStatusCheckedFor = "";
        nextLinkedAccountStatusCheck = 0;
    }

    // ---- the flow ----

    /// <summary>The sign-in and link buttons, and the profile screen's nickname for a sign-in that asked for one.</summary>
    internal void BeginSocialSignIn(string provider, bool link)
    {
        if (host.ProfileBusy || host.CloudBusy || host.AccountRequestsSuspended || link != host.Profile.HasProfile)
            return;
        if (provider == AppleProvider)
        {
            SetSocialStatus(AppleUnavailableText, true);
            return;
        }
        var online = host.PrepareOnline();
        if (online.Endpoint.Length == 0 || !host.NetworkReachable)
        {
            SetSocialStatus(SocialNeedsInternet, true);
            return;
        }
        host.ClearNameError();
        socialBusy = true;
        socialCancelled = false;
        host.ProfileBusy = true;
        SetSocialStatus(SocialConnectingText, false);
        host.StartRoutine(SignInWithProvider(provider, link));
    }

    /// <summary>Waits for the online slot and runs the sign-in in it; the busy flags always come down.</summary>
    internal IEnumerator SignInWithProvider(string provider, bool link)
    {
        try
        {
            yield return host.RunInOnlineSlot(SignInAndLetGo(provider, link));
        }
        finally
        {
            host.ProfileBusy = false;
            socialBusy = false;
        }
    }

    /// <summary>The challenge of the sign-in under way, once the service has handed it out.</summary>
    internal string socialFlowChallenge = "";

    /// <summary>
    /// The sign-in, then what it leaves behind: a challenge the player cancelled or let expire is
    /// dropped on the service too (nobody would ever finish it), and a note showing its page goes.
    /// A challenge kept for a nickname stays.
    /// </summary>
    internal IEnumerator SignInAndLetGo(string provider, bool link)
    {
        socialFlowChallenge = "";
        yield return CompleteProviderSignIn(provider, link);
        string challenge = socialFlowChallenge;
        socialFlowChallenge = "";
        if (host.BrowserNoteForSignIn)
            host.CloseBrowserNote();
        if (challenge.Length == 0 || challenge == socialChallenge || socialStatus is not (SocialCancelledText or SocialExpiredText))
            yield break;
        var dropped = new TarvelOnline.Reply<TarvelOnline.ErrorReply>();
        yield return host.PrepareOnline().Request("POST", TarvelOnline.SocialCancelPath,
            new TarvelOnline.SocialCompleteRequest { challenge = challenge, name = "", code = "", identityToken = "", link = link }, dropped, link, SocialError);
    }

    internal IEnumerator CompleteProviderSignIn(string provider, bool link)
    {
        var online = host.PrepareOnline();
        if (socialCancelled)
        {
            SetSocialStatus(SocialCancelledText, false);
            yield break;
        }

        TarvelOnline.Identity? held = null;
        if (link)
        {
            host.OnlineMessage = "";
            yield return host.EnsureOnlineIdentity(true);
            held = online.Player;
            if (held == null || !TarvelProfile.SamePlayer(held.name, host.Profile.PlayerName))
            {
                SetSocialStatus(host.OnlineMessage.Length > 0 ? host.OnlineMessage : SocialError, true);
                yield break;
            }
            // a link never starts while anything of this device is unsent
            SetSocialStatus(SocialSavingText, false);
            host.SaveChallengeAttempt();
            var backup = online.LoadBackupInfo();
            if (backup is not { syncConflict: true } && !IsCloudProgressCurrent(backup, host.ProgressGeneration))
                yield return host.UploadCloudProgress();
            backup = online.LoadBackupInfo();
            if (!IsCloudProgressCurrent(backup, host.ProgressGeneration))
            {
                SetSocialStatus(backup is { syncConflict: true } ? SocialConflictText : SocialUploadFailedText, true);
                yield break;
            }
            if (!online.IsCurrentPlayer(held))
            {
                SetSocialStatus(SocialError, true);
                yield break;
            }
        }
        if (socialCancelled)
        {
            SetSocialStatus(SocialCancelledText, false);
            yield break;
        }

        string challenge;
        string code = "", identityToken = "";
        double deadline;
        if (!link && socialProvider == provider && socialChallenge.Length > 0)
        {
            // the player has just typed the nickname this sign-in asked for
            challenge = socialChallenge;
            socialFlowChallenge = challenge;
            deadline = host.Realtime + SocialDeadline;
        }
        else
        {
            var start = new TarvelOnline.Reply<TarvelOnline.SocialStartReceipt>();
            var request = new TarvelOnline.SocialStartRequest { provider = provider, link = link, appCallback = OnIPhone, language = TarvelLocale.Selected };
            yield return online.Request("POST", TarvelOnline.SocialStartPath, request, start, link, SocialError);
            if (start.Value is not { } receipt || !TarvelOnline.IsCloudCode(receipt.challenge) || !TarvelOnline.IsCloudCode(receipt.nonce))
            {
                SetSocialStatus(start.Error ?? SocialError, true);
                yield break;
            }
            challenge = receipt.challenge!;
            socialFlowChallenge = challenge;
            if (provider == GoogleProvider)
            {
                if (!IsProviderSignInPage(receipt.url))
                {
                    SetSocialStatus(SocialError, true);
                    yield break;
                }
                SetSocialStatus(SocialReturnText, false);
                if (OnIPhone)
                    BeginNativeSocialSignIn(provider, receipt.url!);
                else if (!host.OpenInBrowser(receipt.url!, signIn: true))
                {
                    // no browser: the page's address is on the screen and in the clipboard, and the
                    // flow waits for it to be finished in a browser opened by hand
                    SetSocialStatus(SocialOpenCopiedAddressText, false);
                }
            }
            else
            {
                BeginNativeSocialSignIn(provider, receipt.nonce!);
            }
            deadline = host.Realtime + SocialDeadline;
            if (OnIPhone)
            {
                TarvelOnline.SocialNativeResult? result;
                while ((result = TakeNativeSocialSignIn()) == null && !socialCancelled && host.Realtime < deadline)
                    yield return null;
                if (result is not { status: "ok" })
                {
                    bool cancelled = socialCancelled || result?.status == "cancelled";
                    SetSocialStatus(cancelled ? SocialCancelledText : SocialNotConfirmedText, !cancelled);
                    yield break;
                }
                code = result.code ?? "";
                identityToken = result.identityToken ?? "";
            }
        }

        while (true)
        {
            if (socialCancelled)
            {
                ClearSocialChallenge();
                SetSocialStatus(SocialCancelledText, false);
                yield break;
            }
            var body = new TarvelOnline.SocialCompleteRequest
            {
                challenge = challenge,
                name = TarvelProfile.TryValidatePlayerName(host.Nickname, out var typed, out _) ? typed : "",
                code = code,
                identityToken = identityToken,
                link = link,
            };
            var reply = new TarvelOnline.Reply<TarvelOnline.RestoredBackup>();
            yield return online.Request("POST", TarvelOnline.SocialCompletePath, body, reply, link, SocialError);

            // Not finished in the browser yet, or a passing fault on the way: one 5xx, 429 or dropped
            // connection must not abandon a sign-in the provider's page already calls done.
            if (reply.Status == 202 || SignInPollMayRetry(reply, link ? held : null))
            {
                double next = host.Realtime + SocialPollInterval;
                while (host.Realtime < next && !socialCancelled)
                    yield return null;
                if (socialCancelled)
                    continue;
                if (host.Realtime >= deadline)
                {
                    SetSocialStatus(SocialExpiredText, true);
                    yield break;
                }
                continue;
            }
            if (reply.ErrorCode is TarvelOnline.SocialNicknameRequiredCode or TarvelOnline.NicknameTakenCode)
            {
                socialProvider = provider;
                socialChallenge = challenge;
                SetSocialStatus(reply.Error ?? SocialError, true);
                yield break;
            }

            ClearSocialChallenge();
            if (reply.Value is { } account && IsPlayerId(account.id))
            {
                if (link && held != null && account.id == held.id && online.IsCurrentPlayer(held))
                {
                    StoreLinkedAccountStatus(held, true, account.hasGoogleAccount || provider == GoogleProvider);
                    SetSocialStatus(SocialLinkedText, false);
                    yield break;
                }
                if (!link && account.token is { Length: SocialTokenLength })
                {
                    ActivateSocialAccount(account, provider);
                    yield break;
                }
            }
            if (link)
            {
                // the link state is read again soon
                linkedAccountStatusCheckedFor = "";
                nextLinkedAccountStatusCheck = 0;
            }
            SetSocialStatus(reply.Error ?? SocialError, reply.ErrorCode != TarvelOnline.SocialCancelledCode);
            yield break;
        }
    }

    /// <summary>
    /// A completion poll that failed on the way rather than by the service's word: no answer, 429 or
    /// a server fault. Not when requests are suspended or the player being linked is no longer the
    /// held one: no later poll could fare better.
    /// </summary>
    bool SignInPollMayRetry(TarvelOnline.Reply<TarvelOnline.RestoredBackup> reply, TarvelOnline.Identity? linking)
    {
        var online = host.PrepareOnline();
        if (online.ProfileRequestsSuspended || (linking != null && !online.IsCurrentPlayer(linking)))
            return false;
        return reply.Status is 0 or 429 or >= 500;
    }

    /// <summary>
    /// The provider's authorisation page: https on its accounts host, no user information, exactly
    /// its path. A page on this machine is taken too (the local service's test sign-in page,
    /// standing in for the provider), as the client takes a local service.
    /// </summary>
    internal static bool IsProviderSignInPage(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.UserInfo.Length > 0 || uri.AbsolutePath != ProviderAuthorizationPath)
            return false;
        if (uri.Scheme == Uri.UriSchemeHttps && string.Equals(uri.IdnHost, ProviderAccountsHost, StringComparison.OrdinalIgnoreCase))
            return true;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && TarvelOnline.IsLoopbackHost(uri);
    }

    /// <summary>Turns a finished sign-in into this device's profile, with the account's cloud copy when it has one.</summary>
    internal void ActivateSocialAccount(TarvelOnline.RestoredBackup account, string provider)
    {
        if (host.Profile.HasProfile || !TarvelProfile.TryValidatePlayerName(account.name, out var name, out _))
        {
            SetSocialStatus(SocialNotConfirmedText, true);
            return;
        }
        var online = host.PrepareOnline();
        if (!string.IsNullOrEmpty(account.progress))
        {
            string? document = TarvelOnline.IsCloudRevision(account.revision) ? TarvelOnline.DecodeCloudProgress(account.progress) : null;
            if (document == null || !TarvelProfile.TryImportProgress(host.Preferences, document, out bool retained))
            {
                SetSocialStatus(SocialProgressUnreadable, true);
                return;
            }
            host.Preferences.Save();
            host.ReloadLocalProfile();
            // as after a cloud download: progress of this device folded into the copy is not yet up there
            online.StoreBackupInfo(account.id!, new TarvelOnline.BackupInfo
            {
                savedAt = account.savedAt,
                revision = account.revision,
                syncedGeneration = retained ? -1 : host.ProgressGeneration,
            });
        }
        host.Profile.SetPlayerName(name, save: false);
        online.ForgetRegistration();
        online.SavePlayer(new TarvelOnline.Identity
        {
            id = account.id,
            token = account.token,
            name = account.name,
            skinId = account.skinId,
            hasLinkedAccount = true,
            hasGoogleAccount = account.hasGoogleAccount || provider == GoogleProvider,
        }, replace: true);
        linkedAccountStatusCheckedFor = account.id!;
        SetSocialStatus("", false);
        host.OpenNewProfileHome();
    }

    internal void StoreLinkedAccountStatus(TarvelOnline.Identity player, bool hasLinkedAccount, bool hasGoogleAccount)
    {
        linkedAccountStatusCheckedFor = player.id ?? "";
        if (player.hasLinkedAccount == hasLinkedAccount && player.hasGoogleAccount == hasGoogleAccount)
            return;
        player.hasLinkedAccount = hasLinkedAccount;
        player.hasGoogleAccount = hasGoogleAccount;
        host.PrepareOnline().SavePlayer(player, replace: false);
    }

    /// <summary>The cloud tick's read of the link state: once per app run and player, on Home or the account screen.</summary>
    internal bool TryRefreshLinkedAccount(double now)
    {
        var online = host.OnlineClient;
        if (online?.Player is not { } player || host.OnlineBusy || online.ProfileRequestsSuspended
            || player.id == linkedAccountStatusCheckedFor || now < nextLinkedAccountStatusCheck || host.View is not (View.Home or View.Account))
            return false;
        nextLinkedAccountStatusCheck = now + LinkedAccountRetry;
        host.StartOnlineOperation(RefreshLinkedAccount(player));
        return true;
    }

    internal IEnumerator RefreshLinkedAccount(TarvelOnline.Identity player)
    {
        var online = host.PrepareOnline();
        var reply = new TarvelOnline.Reply<TarvelOnline.Identity>();
        yield return online.Request("GET", TarvelOnline.PlayerPath, null, reply, true, SocialError);
        if (reply.Value is { } read && read.id == player.id && online.IsCurrentPlayer(player))
            StoreLinkedAccountStatus(online.Player!, read.hasLinkedAccount, read.hasGoogleAccount);
    }

    // ---- the platform's own sign-in (none on this platform) ----

    internal void BeginNativeSocialSignIn(string provider, string value) { }

    internal TarvelOnline.SocialNativeResult? TakeNativeSocialSignIn() => null;

    // ---- the buttons ----

    /// <summary>The provider buttons, here (linking) and on the profile screen (signing in).</summary>
    internal void DrawSocialButtons(float x, float y, float width, bool link)
    {
        if (socialBusy)
        {
            if (kit.Button(new Rect(x, y, width, 42f), "Anuluj logowanie", ButtonTint.Standard, 14))
                CancelSocialSignIn();
            return;
        }
        bool enabled = !host.ProfileBusy && !host.CloudBusy && !host.DeletingAccount;
        if (!link && socialChallenge.Length > 0)
        {
            float first = 0.59f * width;
            if (kit.Button(new Rect(x, y, first, 42f), "Dokończ tworzenie konta", ButtonTint.Primary, 13, enabled))
            {
                BeginSocialSignIn(socialProvider, false);
                return;
            }
            if (kit.Button(new Rect(x + first + 7f, y, width - first - 7f, 42f), "Anuluj", ButtonTint.Standard, 13, enabled))
            {
                ClearSocialChallenge();
                SetSocialStatus("", false);
            }
            return;
        }
        if (DrawGoogleSignInButton(new Rect(x, y, width, 42f), link ? "Połącz z Google" : "Kontynuuj z Google", enabled))
            BeginSocialSignIn(GoogleProvider, link);
    }


    /// <summary>The provider's button in its own colours; true once, when pressed.</summary>
    internal bool DrawGoogleSignInButton(Rect hit, string label, bool enabled)
    {
        var gui = kit.Gui;
        bool pressable = enabled && gui.Enabled;
        bool pressed = kit.ReadPaintedButton(hit, pressable, out bool held, out _, false);
        if (kit.IsRepaint)
        {
            if (!googleSignInLoaded)
            {
                googleSignInLogo = kit.LoadResourceTexture("GoogleSignInG");
                googleSignInLoaded = true;
            }
            float height = OnIPhone ? 44f : 40f, margin = OnIPhone ? 16f : 12f, gap = OnIPhone ? 12f : 10f;
            var face = new Rect(hit.X, hit.Y + (hit.Height - height) / 2f, hit.Width, height);
            kit.DrawWorkshopRounded(face, GoogleOutline, 4f);
            kit.DrawWorkshopRounded(Inset(face, 1f), held ? GoogleFaceHeld : GoogleFace, 3f);
            float middle = face.Y + face.Height / 2f;
            var ink = pressable ? GoogleInk : GoogleOutline;
            if (googleSignInLogo is { Released: false } logo)
            {
                gui.DrawTexture(new Rect(face.X + margin, middle - 10f, 20f, 20f), logo, ScaleMode.ScaleToFit);
                float x = face.X + margin + 20f + gap;
                kit.Label(new Rect(x, middle - 10f, face.X + face.Width - margin - x, 20f), label, 14, ink, Anchor.MiddleLeft, true, false);
            }
            else
            {
                // the label alone, centred on the face
                kit.Label(new Rect(face.X + margin, middle - 10f, face.Width - 2f * margin, 20f), label, 14, ink, Anchor.MiddleCenter, true, false);
            }
        }
        return kit.ConfirmButtonPress(pressed, true);
    }

    internal void ReleaseGoogleSignInArt()
    {
        kit.Gui.DestroyTexture(googleSignInLogo);
        googleSignInLogo = null;
        googleSignInLoaded = false;
    }
}
