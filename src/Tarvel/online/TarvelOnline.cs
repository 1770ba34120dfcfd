using System.Net;
using System.Security.Cryptography;
using System.Text;
using Tarvel.Engine;
using Tarvel.Engine.Storage;

namespace Tarvel.Online;

/// <summary>
/// The one client of the online service: it decides the service's address, keeps per server the
/// player's online identity, the one round submission waiting for upload, the pending registration
/// and the cloud backup bookkeeping, and carries every exchange through <see cref="Request{T}"/>.
///
/// Secrets (the bearer token in the identity, the registration key, the recovery code in the
/// backup record) live in the platform's protected store, never in the plain preferences, and
/// nothing of a request or a reply is ever logged.
///
/// Tests: build it with in-memory stores, the development flag they need and an
/// <see cref="HttpMessageHandler"/> of their own (a fake answering in memory, or a handler
/// pointed at a loopback server).
/// </summary>
public sealed partial class TarvelOnline : TarvelProtocol
{
    public const string EndpointKey = "tarvel.online.endpoint.v1";
    public const string IdentityKey = "tarvel.online.identity.v1.";
    public const string PendingKey = "tarvel.online.pending.v1.";
    public const string RecoveryKey = "tarvel.online.recovery.v1.";
    public const string PendingRegistrationKey = "tarvel.online.registration.v1.";
    public const int AddressLimit = 240;

    /// <summary>Name of the text resource that holds the service's address.</summary>
    public const string EndpointResource = "TarvelOnlineEndpoint";

    readonly PreferenceStore preferences;
    readonly ProtectedStore secrets;
    readonly bool developmentBuild;

    /// <summary>A development build. It accepts no other addresses than a release one: the release build is what plays.</summary>
    public bool DevelopmentBuild => developmentBuild;

    /// <summary>Base address of the service without any trailing "/"; empty when no acceptable address exists.</summary>
    public string Endpoint { get; private set; } = "";

    /// <summary>Suffix of every per-server key: Base64 of the SHA-256 of <see cref="Endpoint"/>; empty without one.</summary>
    internal string keySuffix = "";

    /// <summary>The stored player of this server; only one with both an id and a token is held.</summary>
    public Identity? Player { get; private set; }

    /// <summary>The identity whose account the server reported deleted.</summary>
    public Identity? DeletedPlayer { get; private set; }

    /// <summary>The one round submission waiting for upload.</summary>
    public Submission? Pending { get; private set; }

    /// <summary>Set and cleared by the account deletion around its request.</summary>
    public bool AccountDeletionInFlight { get; set; }

    public bool ProfileRequestsSuspended => AccountDeletionInFlight || DeletedPlayer != null;

    /// <param name="endpointResource">The text of the "TarvelOnlineEndpoint" resource, or none.</param>
    /// <param name="transport">The HTTP transport; none for the real network.</param>
    public TarvelOnline(PreferenceStore preferences, ProtectedStore secrets, string? endpointResource, bool developmentBuild,
        HttpMessageHandler? transport = null)
    {
        this.preferences = preferences;
        this.secrets = secrets;
        this.developmentBuild = developmentBuild;
        http = CreateHttpClient(transport);
        LoadEndpoint(TryAddress(endpointResource, out _) ? endpointResource : preferences.GetString(EndpointKey));
    }

    /// <summary>The client of the app: the platform's stores, its address resource and its build.</summary>
    public static TarvelOnline ForPlatform(Platform platform, HttpMessageHandler? transport = null) =>
        new(platform.Preferences, platform.Protected, platform.Resources.LoadText(EndpointResource), platform.Info.DevelopmentBuild, transport);

    // ---- address ----

    /// <summary>
    /// An absolute https address of at most 240 characters with a host and no user information,
    /// query or fragment. Plain http only to this machine (a loopback address or "localhost"), in
    /// every build, so the release game plays against the local service: anything further away
    /// would carry the bearer token in clear text.
    /// <paramref name="uri"/> is the parsed address whenever it parses, accepted or not.
    /// </summary>
    public static bool TryAddress(string? address, out Uri? uri)
    {
        uri = null;
        var text = (address ?? "").Trim();
        if (text.Length > AddressLimit || !Uri.TryCreate(text, UriKind.Absolute, out var parsed))
            return false;
        uri = parsed;
        if (parsed.Host.Length == 0 || parsed.UserInfo.Length > 0 || parsed.Query.Length > 0 || parsed.Fragment.Length > 0)
            return false;
        if (parsed.Scheme == Uri.UriSchemeHttps)
            return true;
        return parsed.Scheme == Uri.UriSchemeHttp && IsLoopbackHost(parsed);
    }

    internal static bool IsLoopbackHost(Uri uri) =>
        uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
            ? IPAddress.TryParse(uri.IdnHost, out var ip) && IPAddress.IsLoopback(ip)
            : string.Equals(uri.IdnHost, "localhost", StringComparison.OrdinalIgnoreCase);

    /// <summary>Switches to the server at the address (empty when refused) and loads what is stored for it.</summary>
    public void LoadEndpoint(string? address)
    {
        Endpoint = TryAddress(address, out var uri) ? uri!.AbsoluteUri.TrimEnd('/') : "";
        Player = null;
        DeletedPlayer = null;
        Pending = null;
        if (Endpoint.Length == 0)
        {
            keySuffix = "";
            return;
        }
        keySuffix = Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Endpoint)));
        if (ReadJson<Identity>(ReadSecret(IdentityKey + keySuffix)) is { } identity && Held(identity))
            Player = identity;
        if (ReadJson<Submission>(preferences.GetString(PendingKey + keySuffix)) is { } pending && Loadable(pending))
            Pending = pending;
    }

    /// <summary>Switches to the address and remembers it for the next start.</summary>
    public void SetEndpoint(string? address)
    {
        LoadEndpoint(address);
        preferences.SetString(EndpointKey, Endpoint);
        preferences.Save();
    }

    static bool Held(Identity identity) => !string.IsNullOrEmpty(identity.id) && !string.IsNullOrEmpty(identity.token);

    static bool Loadable(Submission pending) => !string.IsNullOrEmpty(pending.ticket) && !string.IsNullOrEmpty(pending.replay);

    // ---- the player ----

    /// <summary>Holds and stores the identity; with replace, a deletion report and the pending submission of the old player are dropped first.</summary>
    public void SavePlayer(Identity identity, bool replace)
    {
        if (replace)
        {
            DeletedPlayer = null;
            Pending = null;
            preferences.DeleteKey(PendingKey + keySuffix);
        }
        Player = identity;
        WriteSecret(IdentityKey + keySuffix, WriteJson(identity));
        Flush();
    }

    /// <summary>Holds the submission (or none) and stores it.</summary>
    public void SavePending(Submission? pending)
    {
        Pending = pending;
        if (pending == null)
            preferences.DeleteKey(PendingKey + keySuffix);
        else
            preferences.SetString(PendingKey + keySuffix, WriteJson(pending));
        preferences.Save();
    }

    /// <summary>
    /// Forgets the player. With reset the held player's backup bookkeeping goes too, and the
    /// caller flushes after its own further wipes.
    /// </summary>
    public void ClearPlayer(bool reset)
    {
        if (reset && Player != null)
            DeleteSecret(RecoveryKey + keySuffix + "." + Player.id);
        Player = null;
        DeletedPlayer = null;
        Pending = null;
        DeleteSecret(IdentityKey + keySuffix);
        preferences.DeleteKey(PendingKey + keySuffix);
        if (!reset)
            Flush();
    }

    /// <summary>True when the identity is the held player with the same token.</summary>
    public bool IsCurrentPlayer(Identity? identity) =>
        identity != null && Player != null && string.Equals(Player.id, identity.id, StringComparison.Ordinal)
        && string.Equals(Player.token, identity.token, StringComparison.Ordinal);

    // ---- backup bookkeeping and registration ----

    public BackupInfo? LoadBackupInfo() =>
        Player == null ? null : ReadJson<BackupInfo>(ReadSecret(RecoveryKey + keySuffix + "." + Player.id));

    /// <summary>Stores the backup record of a player; the caller flushes.</summary>
    public void StoreBackupInfo(string playerId, BackupInfo info) => WriteSecret(RecoveryKey + keySuffix + "." + playerId, WriteJson(info));

    public Registration? LoadRegistration() => ReadJson<Registration>(ReadSecret(PendingRegistrationKey + keySuffix));

    public void SaveRegistration(Registration registration)
    {
        WriteSecret(PendingRegistrationKey + keySuffix, WriteJson(registration));
        Flush();
    }

    /// <summary>Deletes the stored registration; the caller flushes.</summary>
    public void ForgetRegistration() => DeleteSecret(PendingRegistrationKey + keySuffix);

    /// <summary>Commits both stores: the protected one first, so a secret moved out of the plain store is never lost between them.</summary>
    public void Flush()
    {
        secrets.Save();
        preferences.Save();
    }

    // ---- protected storage ----

    void WriteSecret(string key, string text)
    {
        secrets.SetString(key, text);
        preferences.DeleteKey(key);
    }

    /// <summary>
    /// The protected copy, else a copy an older build left in the plain store. Such a copy is
    /// moved into the protected store at once rather than at the record's next write, which for
    /// some records may be months away.
    /// </summary>
    string ReadSecret(string key)
    {
        if (secrets.HasKey(key))
            return secrets.GetString(key);
        if (!preferences.HasKey(key))
            return "";
        var text = preferences.GetString(key);
        WriteSecret(key, text);
        Flush();
        return text;
    }

    void DeleteSecret(string key)
    {
        secrets.DeleteKey(key);
        preferences.DeleteKey(key);
    }
}
