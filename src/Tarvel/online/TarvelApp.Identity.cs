using System.Collections;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Online.TarvelSignInFlow;

namespace Tarvel;

/// <summary>
/// The player's online identity kept in step with the local profile: registering a nickname as a
/// new online player, creating or updating the online name and skin before other online work, and
/// sending them again in the background when they change on the device.
/// </summary>
public sealed partial class TarvelApp
{
    public const string RegistrationNeedsInternet = "Połącz się z internetem, aby sprawdzić dostępność nicku.";
    public const string RegistrationKeyExpired = "Poprzedni klucz rejestracji wygasł. Zapisz profil ponownie.";
    public const string RegistrationNotConfirmed = "Nie udało się potwierdzić profilu. Spróbuj ponownie.";
    public const string IdentityMissing = "Serwer nie zwrócił danych profilu.";

    /// <summary>The client of the online service; made on first use and kept for the life of the app.</summary>
    internal TarvelOnline? onlineClient;

    /// <summary>A registration is running; the profile screen disables its controls.</summary>
    internal bool profileBusy;

    /// <summary>
    /// The service refused the profile's nickname for the held player (taken, or not a nickname it
    /// takes). Shown where the nickname is; nothing else waits on it.
    /// </summary>
    internal bool onlineNameRefused;

    /// <summary>Makes the online client when there is none.</summary>
    internal TarvelOnline PrepareOnline() => onlineClient ??= makeOnline(platform);

    /// <summary>
    /// Registers the validated nickname as a new online player. Called by the profile screen for a
    /// first nickname and when the player confirmed that a new nickname replaces the profile.
    /// </summary>
    internal void BeginProfileRegistration(string name)
    {
        if (onlineClient is { ProfileRequestsSuspended: true })
            return;
        var online = PrepareOnline();
        if (online.Endpoint.Length > 0 && platform.Network.IsReachable)
        {
            profileBusy = true;
            StartRoutine(RegisterProfile(name));
            return;
        }
        ProfileScreen.EndRegistration(RegistrationNeedsInternet);
    }

    /// <summary>Waits for the online slot, then registers inside it.</summary>
    internal IEnumerator RegisterProfile(string name)
    {
        try
        {
            while (onlineBusy)
                yield return null;
            onlineBusy = true;
            yield return RunOnlineOperation(ActivateRegisteredProfile(name));
        }
        finally
        {
            profileBusy = false;
        }
    }

    /// <summary>
    /// Sends the registration. Its key is stored and flushed before it is first sent, so that a
    /// registration whose answer was lost is retried with the same key and gets the same player
    /// back instead of a "taken" nickname. The old profile is wiped only once the service has
    /// confirmed the new player.
    /// </summary>
    internal IEnumerator ActivateRegisteredProfile(string name)
    {
        var online = PrepareOnline();
        var registration = StoredRegistration(online, name, TarvelProfile.Skins[0].Id);

        var reply = new TarvelOnline.Reply<TarvelOnline.Identity>();
        yield return online.Request("POST", TarvelOnline.PlayersPath, registration, reply, false, TarvelOnline.NicknameCheckFailed);
        ProfileScreen.EndRegistration();
        if (online.ProfileRequestsSuspended)
            yield break;
        if (reply.Status == 410 && reply.ErrorCode == TarvelOnline.AccountDeletedCode)
        {
            online.ForgetRegistration();
            online.Flush();
            ProfileScreen.EndRegistration(RegistrationKeyExpired);
            yield break;
        }
        if (reply.Value is not { } identity || !IsPlayerId(identity.id) || string.IsNullOrEmpty(identity.token))
        {
            ProfileScreen.EndRegistration(reply.Error ?? RegistrationNotConfirmed);
            yield break;
        }

        if (profile.HasProfile)
        {
            // a different nickname replaces this profile: its progress, queue and backup bookkeeping go
            SaveChallengeAttempt();
            platform.Preferences.DeleteKey(RankedQueueKey);
            online.ClearPlayer(reset: true);
            profile.ResetProgress(deleteAccount: false);
            ReloadLocalProfile();
        }
        profile.SetPlayerName(name, save: false);
        online.ForgetRegistration();
        online.SavePlayer(identity, replace: true);
        OpenNewProfileHome();
    }

    /// <summary>
    /// The registration of this nickname as stored, or a new one with a new key, stored and flushed
    /// before anything is sent: a registration whose answer was lost is sent again with the same
    /// key and gets the same player back, instead of leaving the nickname taken by a player this
    /// device never learns of.
    /// </summary>
    static TarvelOnline.Registration StoredRegistration(TarvelOnline online, string name, string skinId)
    {
        var registration = online.LoadRegistration();
        if (registration != null && registration.name == name && TarvelOnline.IsCloudCode(registration.registrationKey))
            return registration;
        registration = new TarvelOnline.Registration { name = name, skinId = skinId, registrationKey = TarvelOnline.CreateCloudCode() };
        online.SaveRegistration(registration);
        return registration;
    }

    /// <summary>
    /// Creates or updates the online name and skin when they differ from the profile's. Runs inside
    /// the flow that needs it (it takes no slot); with reportError a failure lands in onlineMessage.
    /// </summary>
    internal IEnumerator EnsureOnlineIdentity(bool reportError)
    {
        var online = onlineClient;
        if (online == null || !profile.HasProfile || online.ProfileRequestsSuspended)
            yield break;
        var held = online.Player;
        if (OnlineAppearanceMatches(held))
            yield break;

        var reply = new TarvelOnline.Reply<TarvelOnline.Identity>();
        if (held != null)
        {
            var body = new TarvelOnline.PlayerName { name = profile.PlayerName, skinId = profile.EquippedSkin.Id };
            yield return online.Request("PUT", TarvelOnline.PlayerPath, body, reply, true, TarvelOnline.RankingUnavailable);
        }
        else
        {
            var registration = StoredRegistration(online, profile.PlayerName, profile.EquippedSkin.Id);
            yield return online.Request("POST", TarvelOnline.PlayersPath, registration, reply, true, TarvelOnline.RankingUnavailable);
            // the key expired or its player was deleted: the next try starts over with a new one
            if (reply.Status == 410 && reply.ErrorCode == TarvelOnline.AccountDeletedCode)
            {
                online.ForgetRegistration();
                online.Flush();
            }
        }

        if (reply.Value is not { } identity)
        {
            if (held != null && online.IsCurrentPlayer(held) && reply.ServiceRefusal
                && reply.ErrorCode is TarvelOnline.NicknameTakenCode or TarvelOnline.InvalidNameCode)
                onlineNameRefused = true;
            if (reportError)
                onlineMessage = reply.Error ?? TarvelOnline.RankingUnavailable;
            yield break;
        }
        if (held != null)
        {
            onlineNameRefused = false;
            // The update answers for the held player: the held token stays, and a link is never
            // lost because one reply left it out. A reply naming another player would pair its id
            // with the held token, so it is not stored.
            if (identity.id != held.id)
                identity.id = null;
            identity.token = held.token;
            identity.hasLinkedAccount |= held.hasLinkedAccount;
            identity.hasGoogleAccount |= held.hasGoogleAccount;
        }
        if (!string.IsNullOrEmpty(identity.id) && !string.IsNullOrEmpty(identity.token))
        {
            if (held == null)
                online.ForgetRegistration();
            online.SavePlayer(identity, replace: false);
        }
        else if (reportError)
            onlineMessage = IdentityMissing;
    }

    /// <summary>The background name-and-skin sync; queued while the slot is taken.</summary>
    internal void SyncOnlineAppearance()
    {
        var online = PrepareOnline();
        if (online.ProfileRequestsSuspended || !profile.HasProfile || online.Endpoint.Length == 0 || !platform.Network.IsReachable)
            return;
        if (onlineBusy)
        {
            onlineAppearanceQueued = true;
            return;
        }
        if (!OnlineAppearanceMatches(online.Player))
            StartOnlineOperation(EnsureOnlineIdentity(false));
    }

    /// <summary>The identity shows the profile's player (same nickname by the profile's rule) in its equipped skin.</summary>
    internal bool OnlineAppearanceMatches(TarvelOnline.Identity? identity) =>
        identity != null && TarvelProfile.SamePlayer(identity.name, profile.PlayerName) && identity.skinId == profile.EquippedSkin.Id;

    /// <summary>The common arrival on Home after a profile was created, restored or signed in.</summary>
    internal void OpenNewProfileHome()
    {
        onlineNameRefused = false;
        SignIn.ClearSocialChallenge();
        SignIn.SetSocialStatus("", false);
        ProfileScreen.TakeProfileName();
        daily = false;
        routeDate = "";
        LoadAlbum();
        RefreshToday();
        homeSettings?.Close();
        view = View.Home;
        ResetRun(false, 0, TarvelCampaignCatalog.RulesVersion);
        ResetCloudSchedule();
        SyncOnlineAppearance();
    }
}
