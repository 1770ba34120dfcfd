namespace Tarvel.Service;

/// <summary>
/// Everything the service keeps, as operations named by what they do. The handlers check the
/// request's shape and the caller's token; the store checks what needs the stored state (a used
/// ticket, the attempts of a day, a taken nickname, a live account) and refuses by throwing a
/// <see cref="TarvelServiceRefusal"/>, after which nothing of the operation is kept.
///
/// Every write resolves only once it is durable: a reply built from it may go out. Every
/// single-use or limited thing stays so when several writers run at once (one process or many):
/// a ticket finished once, at most <see cref="TarvelService.DailyAttemptLimit"/> attempts a day, a
/// package drawn once a day, a podium settled and paid once, a nickname key held by one player,
/// a run id finished once. Reads see committed state and never wait for a write.
///
/// Times are Unix milliseconds; ids and hashes are made by the caller, so every implementation
/// stores the same values.
/// </summary>
public interface ITarvelServiceStore : IDisposable
{
    // ---- players ----------------------------------------------------------------------------------

    /// <summary>The player of a token hash: the player's own token or one a restored device was given.</summary>
    TarvelService.Player? FindPlayerByToken(string tokenHash);

    /// <summary>
    /// A new player, or with a registration key the player that key made before (its token replaced
    /// by the new one). 409 "nickname_taken" for a name key another player holds; 410
    /// "account_deleted" for a key whose player is deleted or whose time ran out.
    /// </summary>
    Task<TarvelOnline.Identity> RegisterAsync(TarvelNewPlayer player);

    /// <summary>A new nickname and skin; 409 "nickname_taken" when another player holds the key.</summary>
    Task RenameAsync(string playerId, string name, string nameKey, string skinId);

    /// <summary>
    /// Frees the nickname and removes everything the player left (rankings, runs and tickets, stage
    /// proofs, grants, the cloud copy, linked accounts and registration keys) in one transaction. A
    /// duel stays with its opponent, the deleted side kept without a player (an open one ends). The
    /// player's row stays as a tombstone with only its token hash, so that its tokens answer 410
    /// rather than 401. False when already deleted or unknown.
    /// </summary>
    Task<bool> DeleteAccountAsync(string playerId, long now);

    /// <summary>Whether the player has any provider link, and one of the given provider.</summary>
    (bool Linked, bool Provider) LinkFlags(string playerId, string provider);

    /// <summary>Development: every registration key runs out now; the number changed.</summary>
    Task<int> ExpireRegistrationsAsync(long now);

    // ---- the daily route and ranked climbs ----------------------------------------------------------

    /// <summary>Attempts used by the player on a day: "daily" reservations or "raid" tickets.</summary>
    int DailyAttemptsUsed(string playerId, string scope, string date);

    /// <summary>
    /// Reserves a daily route attempt under the device's run id. The same run id again is the same
    /// reservation; 409 "daily_attempt_conflict" when it belongs to another player, scope, date or
    /// rules, "daily_date_changed" for a new id on a day that is not today, "daily_attempt_limit" past the limit.
    /// </summary>
    Task<TarvelOnline.DailyRouteAttempt> ReserveDailyAttemptAsync(string playerId, string runId, string date, int rules, string today, long now);

    /// <summary>409 "daily_attempt_conflict" unless the run id is this player's reservation of the date and rules; "daily_closed" once the day is settled.</summary>
    void CheckDailyReservation(string playerId, string runId, string date, int rules);

    /// <summary>
    /// In one read, the player of a token hash (as <see cref="FindPlayerByToken"/>) and, for a
    /// live player, the stored result of a run id finished before with the same tape (its reply
    /// was lost), so no replay is spent on it: none when the run id is not finished. The finish's
    /// player is the token's. Null for a token never issued. 409 "daily_attempt_conflict" when the
    /// run id was finished by another player, scope, date, rules or tape.
    /// </summary>
    TarvelFinisher? FindFinisher(string tokenHash, TarvelRegularFinish finish);

    /// <summary>
    /// Records a replayed ranked climb or daily route: the run, and the best result of each board
    /// it counts on. A run id finished before answers as <see cref="FindFinisher"/>.
    /// </summary>
    Task<TarvelOnline.RunResult> FinishRegularRunAsync(TarvelRegularFinish finish);

    // ---- boards -------------------------------------------------------------------------------------

    /// <summary>The player's place on a period's board, 0 without a result; earlier results win ties.</summary>
    int RankOf(string scope, string period, string playerId);

    /// <summary>The best rows of a period with their places, and the asking player's row when it is further down.</summary>
    List<TarvelOnline.Row> BoardRows(string scope, string period, string? playerId, int count);

    /// <summary>An earlier period of the scope holds results but has no podium yet.</summary>
    bool PreviousPending(string scope, string current);

    /// <summary>A settled podium as its JSON: the latest of the scope, or the asked period's.</summary>
    string? Podium(string scope, string? period);

    /// <summary>
    /// Settles every period before the current one of each scope that holds results and has no
    /// podium: the podium (see <see cref="TarvelService.PodiumOf"/>) is frozen and its grants made,
    /// each once. The number of periods settled.
    /// </summary>
    Task<int> SettleAsync(IReadOnlyList<(string Scope, string Current)> scopes, long now);

    // ---- tickets: duels, raids and campaign proofs ------------------------------------------------

    TarvelTicket? FindTicket(string ticket);

    /// <summary>The open ticket of the player's side of an active duel, or a new one; 404 "unknown_duel", 409 "duel_closed".</summary>
    Task<TarvelOnline.Ticket> TakeDuelTicketAsync(string playerId, string duelId, string newTicket, long now);

    /// <summary>A raid attempt under the device's run id, refused as a daily reservation is.</summary>
    Task<TarvelOnline.Ticket> TakeRaidTicketAsync(string playerId, string runId, string newTicket, string date, int rules, string today, long now);

    /// <summary>A campaign proof ticket as made by the caller.</summary>
    Task<TarvelOnline.Ticket> TakeCampaignTicketAsync(TarvelTicket ticket, long now);

    /// <summary>
    /// Uses the ticket up and records the replayed round on its duel, raid board or campaign
    /// stage, keeping what it counted with the tape's hash. A ticket used meanwhile (two finishes
    /// racing: only one counts) answers as <see cref="CountedTicketResult"/>.
    /// </summary>
    Task<TarvelOnline.RunResult> FinishTicketAsync(TarvelTicket ticket, TarvelRoundOutcome outcome, string replayHash, long now);

    /// <summary>
    /// What a used ticket counted, for the same tape sent again, with the places as they stand now
    /// (a raid's threshold coins stay in it); 409 "ticket_used" for another tape, or when nothing
    /// was kept.
    /// </summary>
    TarvelOnline.RunResult CountedTicketResult(TarvelTicket ticket, string replayHash);

    // ---- the campaign -------------------------------------------------------------------------------

    TarvelCampaignSummary ReadCampaign(string playerId);

    /// <summary>
    /// How the player's device set a stage up, as far as the player's own verified proofs tell: the
    /// crystal is gone once a proof took it, and the gold is hidden through the highest floor a
    /// proof reached. Attempts the device never sent can put it ahead of this, never behind; the run
    /// spends the same draws for hidden gold and an absent crystal, so the result is the same. Hard
    /// stages never come here: hard play is not ranked.
    /// </summary>
    TarvelCampaignSetup CampaignSetup(string playerId, int level);

    /// <summary>The campaign ranking's best rows with their places.</summary>
    List<TarvelOnline.Row> CampaignRows(int count);

    int CampaignRank(string playerId);

    /// <summary>A stage's best rows with their places.</summary>
    List<TarvelOnline.Row> LevelRows(int level, int count);

    int LevelBestFloor(string playerId, int level);

    int LevelRank(int level, string playerId);

    bool RaidRewardClaimed(string playerId, string date);

    /// <summary>Passes a stage with a stage pass (spent once); 409 "skip_not_allowed", "pass_required". The skipped stages after it.</summary>
    Task<List<int>> SkipStageAsync(string playerId, int level, long now);

    // ---- duels --------------------------------------------------------------------------------------

    /// <summary>The player's duels, newest first.</summary>
    List<TarvelOnline.Duel> ListDuels(string playerId, long now, int count);

    /// <summary>404 "unknown_player" for an opponent not live; 409 "duel_exists" with an open duel between the two.</summary>
    Task<TarvelOnline.Duel> InviteDuelAsync(string playerId, string opponentId, string newDuel, string today, long now, long expires);

    /// <summary>404 "unknown_duel", 403 "duel_forbidden" for the inviter, 409 "duel_closed" unless pending.</summary>
    Task<TarvelOnline.Duel> RespondDuelAsync(string playerId, string duelId, bool accept, long now);

    // ---- the cloud copy -----------------------------------------------------------------------------

    TarvelBackup? FindBackup(string playerId);

    /// <summary>
    /// Replaces the player's copy when the write names the one it replaces; the same revision again
    /// answers its receipt. 409 backup conflict; 400 for a code bound to another copy.
    /// </summary>
    Task<TarvelOnline.BackupReceipt> WriteBackupAsync(string playerId, TarvelBackupWrite write);

    /// <summary>Development: a copy written by another device of the player; 404 "unknown_player", "no_backup".</summary>
    Task<TarvelOnline.BackupReceipt> WriteBackupFromAnotherDeviceAsync(string playerId, string? progress, string revision, string savedAt);

    /// <summary>The player and copy a recovery code opens (a read: unknown codes cost no write).</summary>
    TarvelRestorable? FindRestorable(string codeHash);

    /// <summary>A token of its own for another device of the player.</summary>
    Task AddDeviceTokenAsync(string playerId, string tokenHash);

    // ---- rewards ------------------------------------------------------------------------------------

    TarvelOnline.RewardGrant? FindGrant(string playerId, string grantId);

    /// <summary>The grants made since a time, oldest first.</summary>
    List<TarvelOnline.RewardGrant> GrantsSince(string playerId, long since);

    List<int> SkippedLevels(string playerId);

    /// <summary>Stores a grant once under its id (a stage pass also becomes spendable); false when it was granted before.</summary>
    Task<bool> GrantOnceAsync(string playerId, TarvelOnline.RewardGrant grant, long now);

    // ---- sign-in challenges -------------------------------------------------------------------------

    /// <summary>A new pending challenge (expired ones go); for a link, the player must be live.</summary>
    Task StartChallengeAsync(string? linkPlayerId, string challengeHash, string stateHash, string provider, long expires, long now);

    /// <summary>
    /// Where a challenge stands for its device, and what finishing it does: a link made, an
    /// account signed in (a token for the device added), or a new account with a free nickname.
    /// </summary>
    Task<TarvelChallengeOutcome> CompleteChallengeAsync(TarvelChallengeCompletion completion);

    bool IsChallengePending(string stateHash, long now);

    /// <summary>The device gave the sign-in up: the challenge goes, in whatever state it was.</summary>
    Task DropChallengeAsync(string challengeHash);

    /// <summary>The provider's page answered: completed as the subject (null: cancelled); false when no pending challenge has the state.</summary>
    Task<bool> AnswerChallengeAsync(string stateHash, string? subject, long expires, long now);

    // ---- housekeeping -------------------------------------------------------------------------------

    /// <summary>Removes rows whose use is over; the number removed.</summary>
    Task<int> PruneAsync(TarvelPruning pruning);
}

/// <summary>A player to make: ids, hashes and times come from the caller.</summary>
public sealed record TarvelNewPlayer(string Id, string Name, string NameKey, string SkinId, string Token, string TokenHash,
    string? KeyHash, long KeyExpires, long Now);

/// <summary>A replayed regular round to record.</summary>
public sealed record TarvelRegularFinish(string PlayerId, string RunId, string Scope, string Date, int Rules, int Seed,
    string ReplayHash, TarvelRoundOutcome Outcome, string Today, long Now);

/// <summary>The player of a token, and the stored result a finish of theirs answers again if any.</summary>
public sealed record TarvelFinisher(TarvelService.Player Player, TarvelOnline.RunResult? Repeated);

/// <summary>A verified round the service handed out.</summary>
public sealed record TarvelTicket(string Ticket, string Player, string Scope, string DuelId, string RunId, string RouteDate,
    int Level, int Seed, int GoalFloor, int Rules, bool Special, long Expires, bool Used);

/// <summary>
/// The campaign as the ranking sees it: completed stages run without a gap from stage 1 (a stage
/// passed with a pass counts), the next floor is the best on the stage after them, and stages
/// completed beyond a gap are listed apart.
/// </summary>
public sealed record TarvelCampaignSummary(int CompletedLevel, int NextFloor, int TotalFloors, int ReachedLevel, int ReachedFloor,
    List<int> Completed, List<int> Skipped);

/// <summary>The cloud copy as stored.</summary>
public sealed record TarvelBackup(string Progress, string Revision, string SavedAt, string? CodeHash);

/// <summary>A copy to write: the revision it makes and the one (or the save time) it replaces.</summary>
public sealed record TarvelBackupWrite(string Progress, string Revision, string SavedAt, string ExpectedRevision, string ExpectedSavedAt,
    string? CodeHash);

/// <summary>What a recovery code opens.</summary>
public sealed record TarvelRestorable(string PlayerId, string Name, string SkinId, bool Deleted, string Progress, string SavedAt, string Revision);

/// <summary>
/// A device asking whether its challenge is done. Name and NameKey are the nickname for a new
/// account in its stored form (Name empty: none given); NameRefusal, when the given one is not a
/// valid nickname, is what a new account answers.
/// </summary>
public sealed record TarvelChallengeCompletion(string ChallengeHash, TarvelService.Player? LinkPlayer, string Name, string NameKey,
    TarvelServiceRefusal? NameRefusal, string NewPlayerId, string Token, string TokenHash, long Now);

/// <summary>Neither set: still pending. A refusal may still have used the challenge up.</summary>
public sealed record TarvelChallengeOutcome(TarvelServiceRefusal? Refusal, TarvelOnline.RestoredBackup? Account)
{
    public static readonly TarvelChallengeOutcome Pending = new(null, null);
}

/// <summary>What a pruning pass may remove: rows whose time ran out, and old finished ones before the cut-offs.</summary>
public sealed record TarvelPruning(long Now, long RunsBefore, long TicketsBefore);
