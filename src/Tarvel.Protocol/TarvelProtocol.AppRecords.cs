namespace Tarvel;

// The wire records the app itself owns: the provider sign-in and the ranked result upload.
// Like the records of TarvelOnline they are plain fields whose declaration order is the JSON
// member order, and the service reads them with the same types. This file depends on nothing but
// the base library.
public abstract partial class TarvelProtocol
{
    /// <summary>Body of the sign-in start.</summary>
    public sealed class SocialStartRequest
    {
        /// <summary>"google".</summary>
        public string? provider;
        /// <summary>Link the signed-in player instead of signing in.</summary>
        public bool link;
        /// <summary>True where the app receives the sign-in result itself.</summary>
        public bool appCallback;
        /// <summary>Interface language: 0 pl, 1 en, 2 de, 3 fr, 4 es, 5 ru.</summary>
        public int language;
    }

    /// <summary>Reply of the sign-in start.</summary>
    public sealed class SocialStartReceipt
    {
        /// <summary>43-character code.</summary>
        public string? challenge;
        /// <summary>43-character code.</summary>
        public string? nonce;
        /// <summary>The provider's authorisation page.</summary>
        public string? url;
    }

    /// <summary>Body of the sign-in completion.</summary>
    public sealed class SocialCompleteRequest
    {
        public string? challenge;
        /// <summary>The nickname typed on the profile screen, or empty.</summary>
        public string? name;
        /// <summary>From the platform's own sign-in, else empty.</summary>
        public string? code;
        /// <summary>From the platform's own sign-in, else empty; a secret.</summary>
        public string? identityToken;
        public bool link;
    }

    /// <summary>What the platform's own sign-in hands back; never sent.</summary>
    public sealed class SocialNativeResult
    {
        /// <summary>"ok", "cancelled" or anything else for a failure.</summary>
        public string? status;
        public string? code;
        public string? identityToken;
    }

    /// <summary>Body of the ranked result upload.</summary>
    public sealed class RegularResultRequest
    {
        public string? runId;
        /// <summary>"daily", "endless" or "campaign".</summary>
        public string? scope;
        public string? routeDate;
        /// <summary>The round's input tape.</summary>
        public string? replay;
        public int rulesVersion;
        public int seed;
        public RankedLoadout? loadout;
    }

    /// <summary>The upgrades and powers a ranked round was played with.</summary>
    public sealed class RankedLoadout
    {
        public int jump;
        public int speed;
        public int dash;
        public int magnet;
        public int doubleJump;
        public int skinBonus;
        public int trampoline;
        public int crumble;
        public int power;
    }
}
