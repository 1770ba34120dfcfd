namespace Tarvel;

// The records exchanged with the online service and stored per server. Each is a plain structure
// of public fields; its JSON object has one member per field, named exactly as the field, in
// declaration order (see TarvelOnline.Json.cs). The service reads and writes the very same types,
// so a field added, renamed or moved here changes the wire format for both sides: the golden
// documents under tests/fixtures/online pin it. This file depends on nothing but the base library.
public abstract partial class TarvelProtocol
{
    // ---- player and account ----

    /// <summary>The player the service knows: the reply of the player calls, stored per server.</summary>
    public sealed class Identity
    {
        /// <summary>Player id, a GUID as 32 hexadecimal digits.</summary>
        public string? id;
        /// <summary>Bearer token issued by the service; a secret.</summary>
        public string? token;
        public string? name;
        public string? skinId;
        public bool hasLinkedAccount;
        public bool hasGoogleAccount;
    }

    /// <summary>Body of the nickname and skin update.</summary>
    public sealed class PlayerName
    {
        public string? name;
        public string? skinId;
    }

    /// <summary>
    /// Body of the first registration, stored per server until it succeeds, so that a registration
    /// retried after a lost reply sends the same key and gets the same player back.
    /// </summary>
    public sealed class Registration
    {
        public string? name;
        public string? skinId;
        /// <summary>43-character code made on the device; a secret.</summary>
        public string? registrationKey;
    }

    /// <summary>Body of the restore by recovery code.</summary>
    public sealed class RestoreRequest
    {
        public string? code;
    }

    /// <summary>Reply of the restore by code and of the provider sign-in completion.</summary>
    public sealed class RestoredBackup
    {
        public string? id;
        public string? token;
        public string? name;
        public string? skinId;
        /// <summary>A packed cloud progress payload, or empty.</summary>
        public string? progress;
        public string? savedAt;
        public string? revision;
        public bool hasLinkedAccount;
        public bool hasGoogleAccount;
    }

    // ---- cloud backup ----

    /// <summary>The cloud bookkeeping of one player on one server; stored, never sent.</summary>
    public sealed class BackupInfo
    {
        /// <summary>The recovery code; a secret.</summary>
        public string? code;
        /// <summary>Time of the last confirmed cloud copy.</summary>
        public string? savedAt;
        /// <summary>GUID of the last confirmed cloud copy.</summary>
        public string? revision;
        /// <summary>GUID of the upload in flight or not yet confirmed.</summary>
        public string? pendingRevision;
        public int syncedGeneration;
        public int pendingGeneration;
        public bool syncConflict;
    }

    /// <summary>Body of the backup upload.</summary>
    public sealed class BackupRequest
    {
        /// <summary>The recovery code when well formed, else empty.</summary>
        public string? code;
        public string? progress;
        /// <summary>The confirmed revision this upload replaces, or empty.</summary>
        public string? expectedRevision;
        /// <summary>The confirmed save time when no revision is known, else empty.</summary>
        public string? expectedSavedAt;
        /// <summary>The new revision, a GUID as 32 lower-case hexadecimal digits.</summary>
        public string? writeRevision;
    }

    /// <summary>Reply of the backup read and upload.</summary>
    public sealed class BackupReceipt
    {
        public string? savedAt;
        public string? revision;
    }

    /// <summary>Reply of the progress download.</summary>
    public sealed class BackupSnapshot
    {
        public string? savedAt;
        public string? revision;
        public string? progress;
    }

    // ---- rankings ----

    public sealed class Board
    {
        public string? scope;
        public string? period;
        public string? routeDate;
        /// <summary>"combo" ranks by combo; anything else by the scope's own measure.</summary>
        public string? goal;
        public string? endsAt;
        public bool previousPending;
        public int attemptsUsed;
        public int attemptLimit;
        public List<int>? podiumCoins;
        /// <summary>The first three rows are the podium.</summary>
        public List<Row>? rows;
    }

    public sealed class Row
    {
        /// <summary>Player id.</summary>
        public string? id;
        public string? name;
        public string? skinId;
        public int points;
        public int floor;
        public int combo;
        /// <summary>Not used by the game.</summary>
        public int value;
        public int rank;
        public int level;
        public int reachedLevel;
        public int totalFloors;
        /// <summary>1 to 3 are drawn.</summary>
        public int weeklyMedal;
        public bool hasPoints;
    }

    public sealed class CampaignStanding
    {
        public int completedLevel;
        public int reachedLevel;
        public int nextFloor;
        public int rank;
        public int verifiedStages;
        public int reachedFloor;
        public List<Row>? rows;
        public List<int>? completedAfterGap;
        public List<int>? skippedLevels;
        public Raid? raid;
    }

    public sealed class CampaignLevelStanding
    {
        public int level;
        public int goalFloor;
        public int bestFloor;
        public int rank;
        public List<Row>? rows;
    }

    public sealed class Raid
    {
        public string? routeDate;
        public string? goal;
        public string? endsAt;
        public int level;
        public int seed;
        public int goalFloor;
        public int targetFloor;
        public int rewardCoins;
        public int rank;
        public int attemptsUsed;
        public int attemptLimit;
        public List<int>? podiumCoins;
        public bool special;
        public bool rewardClaimed;
        public List<Row>? rows;
    }

    public sealed class CampaignSkipRequest
    {
        public int level;
    }

    public sealed class CampaignSkipResult
    {
        public List<int>? skippedLevels;
    }

    // ---- duels ----

    public sealed class DuelList
    {
        public List<Duel>? duels;
    }

    public sealed class Duel
    {
        public string? id;
        public string? fromId;
        public string? fromName;
        public string? toId;
        public string? toName;
        /// <summary>"pending", "active", "declined", "expired" or "complete".</summary>
        public string? state;
        public string? routeDate;
        public string? winnerId;
        public string? expiresAt;
        public int fromPoints;
        public int toPoints;
        public bool fromSubmitted;
        public bool toSubmitted;
    }

    public sealed class Invite
    {
        public string? opponentId;
    }

    public sealed class DuelResponse
    {
        public bool accept;
    }

    // ---- verified rounds ----

    /// <summary>The rules version every verified round of this build plays.</summary>
    public const int CurrentRulesVersion = TarvelCampaignCatalog.RulesVersion;

    public sealed class RunRequest
    {
        public string? scope;
        public string? duelId;
        public string? runId;
        public string? routeDate;
        public int level;
        public int routeSeed;
        public int rulesVersion = CurrentRulesVersion;
        public bool rankingOnly;
    }

    public sealed class Ticket
    {
        public string? ticket;
        public string? scope;
        public string? routeDate;
        public string? goal;
        public string? duelId;
        /// <summary>Not used by the game.</summary>
        public string? expiresAt;
        public int level;
        public int seed;
        public int goalFloor;
        /// <summary>0 is read as 2 by the online round.</summary>
        public int rulesVersion;
        public int attemptsUsed;
        public int attemptLimit;
        public bool special;
    }

    /// <summary>Body of the round finish; also the one pending submission stored per server.</summary>
    public sealed class Submission
    {
        public string? ticket;
        /// <summary>The round's input tape.</summary>
        public string? replay;
        public string? scope;
    }

    public sealed class RunResult
    {
        public int points;
        public int floor;
        public int combo;
        public int rank;
        public int campaignLevel;
        public int rewardCoins;
        public int targetFloor;
        public int thresholdCoins;
        public bool completed;
        public bool rewardClaimed;
        public string? duelId;
        public string? routeDate;
        public string? scope;
    }

    public sealed class DailyRouteStart
    {
        public string? runId;
        public string? routeDate;
        public int rulesVersion;
    }

    public sealed class DailyRouteAttempt
    {
        public string? runId;
        public string? routeDate;
        public int attemptsUsed;
        public int attemptLimit;
    }

    // ---- rewards (RewardGrant lives in its own file) ----

    public sealed class Rewards
    {
        public string? day;
        public RewardGrant? package;
        public List<RewardGrant>? grants;
        public List<int>? skippedLevels;
    }

    public sealed class PackageDrawRequest
    {
        public string? day;
    }

    public sealed class RewardedAdsStatus
    {
        public string? day;
        public int used;
        public int limit;
        public bool enabled;
        public bool bonusPackageAvailable;
        public bool bonusPackageClaimed;
    }

    public sealed class RewardedAdRequest
    {
        /// <summary>"campaign-resume", "bonus-package" or "crystals".</summary>
        public string? placement;
        /// <summary>"android" or "ios".</summary>
        public string? platform;
    }

    public sealed class RewardedAdReceipt
    {
        public string? id;
        /// <summary>"verified", "rejected", "cancelled", "expired", or pending otherwise.</summary>
        public string? status;
        public RewardGrant? grant;
    }

    // ---- errors ----

    /// <summary>The body of every refusal: a text for the player and a machine code.</summary>
    public sealed class ErrorReply
    {
        public string? error;
        public string? code;
    }
}
