namespace Tarvel;

// Every call the game makes to the online service, in one table: the callers take their path,
// body, reply and fallback text from here, and the service routes the same table. This file
// depends on nothing but the base library and the records.
public sealed partial class TarvelOnline
{
    // ---- fallback texts (the connection error a caller shows when the service gives no text) ----

    public const string NicknameCheckFailed = "Nie udało się sprawdzić nicku. Spróbuj ponownie.";
    public const string RankingUnavailable = "Ranking online jest chwilowo niedostępny.";
    public const string SignInUnavailable = "Logowanie jest chwilowo niedostępne.";
    public const string DeletionNotConfirmed = "Nie udało się potwierdzić usunięcia konta. Spróbuj ponownie.";
    public const string RestoreUnavailable = "Odzyskiwanie profilu jest chwilowo niedostępne.";
    public const string BackupUnavailable = "Zapis w chmurze jest chwilowo niedostępny.";
    public const string CloudDownloadUnavailable = "Pobieranie postępu z chmury jest chwilowo niedostępne.";
    public const string AttemptNeedsInternet = "Połącz się z internetem, aby rozpocząć próbę.";
    public const string PassNotConfirmed = "Nie udało się potwierdzić przepustki. Spróbuj ponownie.";
    public const string RewardsUnavailable = "Nagrody są chwilowo niedostępne. Spróbuj ponownie.";
    public const string AdUnavailable = "Reklama jest teraz niedostępna.";

    // ---- machine codes of the error body that the game tests ----

    public const string AccountDeletedCode = "account_deleted";
    public const string BackupConflictCode = "backup_conflict";
    public const string NoBackupCode = "no_backup";
    public const string UnknownTicketCode = "unknown_ticket";
    public const string SocialCancelledCode = "social_cancelled";
    public const string SocialNicknameRequiredCode = "social_nickname_required";
    public const string NicknameTakenCode = "nickname_taken";
    public const string InvalidNameCode = "invalid_name";
    public const string DailyAttemptLimitCode = "daily_attempt_limit";
    public const string DailyDateChangedCode = "daily_date_changed";
    public const string DailyAttemptConflictCode = "daily_attempt_conflict";
    public const string DailyClosedCode = "daily_closed";
    public const string RewardedAdLimitCode = "rewarded_ad_limit";
    public const string RewardedAdPendingCode = "rewarded_ad_pending";
    public const string RewardedAdBonusUnavailableCode = "rewarded_ad_bonus_unavailable";

    // ---- paths ----

    public const string PlayersPath = "/v1/players";
    public const string PlayerPath = "/v1/player";
    public const string SocialStartPath = "/v1/player/social/start";
    public const string SocialCompletePath = "/v1/player/social/complete";
    public const string RestorePath = "/v1/player/restore";
    public const string BackupPath = "/v1/player/backup";
    public const string BackupProgressPath = "/v1/player/backup/progress";
    public const string CampaignPath = "/v1/campaign";
    public const string CampaignSkipPath = "/v1/campaign/skip";
    public const string DuelsPath = "/v1/duels";
    public const string RunsPath = "/v1/runs";
    public const string RegularRunStartPath = "/v1/regular-runs/start";
    public const string RegularRunFinishPath = "/v1/regular-runs/finish";
    public const string RewardsPath = "/v1/rewards";
    public const string PackagePath = "/v1/rewards/package";
    public const string RewardedAdsPath = "/v1/rewarded-ads";

    /// <summary>"endless", "daily", "weekly".</summary>
    public static string BoardPath(string scope) => "/v1/boards/" + Uri.EscapeDataString(scope);

    /// <summary>The previous podium of "daily", "weekly" or "raid"; the period is added only when one is chosen.</summary>
    public static string PreviousBoardPath(string scope, string? period) =>
        BoardPath(scope) + "/previous" + (string.IsNullOrEmpty(period) ? "" : "?period=" + Uri.EscapeDataString(period));

    public static string CampaignLevelPath(int level) =>
        "/v1/campaign/levels/" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string DuelRespondPath(string duelId) => "/v1/duels/" + Uri.EscapeDataString(duelId) + "/respond";

    public static string RunFinishPath(string ticket) => "/v1/runs/" + Uri.EscapeDataString(ticket) + "/finish";

    /// <summary>"android" or "ios".</summary>
    public static string RewardedAdsStatusPath(string platform) => RewardedAdsPath + "?platform=" + Uri.EscapeDataString(platform);

    public static string RewardedAdPath(string receiptId) => RewardedAdsPath + "/" + Uri.EscapeDataString(receiptId);

    /// <summary>
    /// One row of the call table. A path part in braces is a value the caller inserts, escaped
    /// (texts) or as invariant digits (numbers); "[?period=...]" is added only when a period is
    /// chosen. Authenticated means the held player's bearer token goes with the call when a
    /// player is held.
    /// </summary>
    public sealed class Call
    {
        public required string Method;
        public required string Path;
        public required bool Authenticated;
        /// <summary>The body record, or none for a call without a body.</summary>
        public required Type? Body;
        /// <summary>The reply record, or none for a call answered with 204.</summary>
        public required Type? Reply;
        public required string Fallback;
        /// <summary>Statuses and codes the caller gives a meaning of its own.</summary>
        public required string Handling;
    }

    static Call CallRow(string method, string path, bool auth, Type? body, Type? reply, string fallback, string handling) =>
        new() { Method = method, Path = path, Authenticated = auth, Body = body, Reply = reply, Fallback = fallback, Handling = handling };

    /// <summary>Every call of the game, in the order of the flows that make them.</summary>
    public static readonly IReadOnlyList<Call> Calls =
    [
        CallRow("POST", PlayersPath, false, typeof(Registration), typeof(Identity), NicknameCheckFailed,
            "410 with \"account_deleted\" forgets the stored registration"),
        CallRow("POST", PlayersPath, true, typeof(Registration), typeof(Identity), RankingUnavailable,
            "sent only while no player is held, so no token goes out; always with the stored registration key; identity kept only with id and token"),
        CallRow("PUT", PlayerPath, true, typeof(PlayerName), typeof(Identity), RankingUnavailable,
            "the held token stays, link flags combined"),
        CallRow("GET", PlayerPath, true, null, typeof(Identity), SignInUnavailable,
            "link flags of the same player only"),
        CallRow("DELETE", PlayerPath, true, null, null, DeletionNotConfirmed,
            "204 deleted; 401 own text; allowed while suspended"),
        CallRow("POST", SocialStartPath, true, typeof(TarvelApp.SocialStartRequest), typeof(TarvelApp.SocialStartReceipt), SignInUnavailable,
            "token only when linking; challenge and nonce 43-character codes; page address validated"),
        CallRow("POST", SocialCompletePath, true, typeof(TarvelApp.SocialCompleteRequest), typeof(RestoredBackup), SignInUnavailable,
            "token only when linking; 202 not finished yet, asked again after 2 s; \"social_cancelled\"; \"social_nickname_required\" and \"nickname_taken\" keep the challenge"),
        CallRow("POST", RestorePath, false, typeof(RestoreRequest), typeof(RestoredBackup), RestoreUnavailable, ""),
        CallRow("GET", BackupPath, true, null, typeof(BackupReceipt), BackupUnavailable, "404 \"no_backup\" no cloud copy (reconcile)"),
        CallRow("GET", BackupPath, true, null, typeof(BackupReceipt), CloudDownloadUnavailable, "404 \"no_backup\" no cloud copy; may be aborted (refresh)"),
        CallRow("PUT", BackupPath, true, typeof(BackupRequest), typeof(BackupReceipt), BackupUnavailable, "\"backup_conflict\""),
        CallRow("GET", BackupProgressPath, true, null, typeof(BackupSnapshot), CloudDownloadUnavailable,
            "If-None-Match = stored revision, may be aborted; 304 unchanged (refresh)"),
        CallRow("GET", BackupProgressPath, true, null, typeof(BackupSnapshot), CloudDownloadUnavailable, "conflict download"),
        CallRow("GET", "/v1/boards/{scope}", true, null, typeof(Board), RankingUnavailable, "scope \"endless\", \"daily\" or \"weekly\""),
        CallRow("GET", "/v1/boards/{scope}/previous[?period={period}]", true, null, typeof(Board), RankingUnavailable,
            "scope \"daily\" or \"weekly\"; 404 no previous podium, no message"),
        CallRow("GET", "/v1/boards/raid/previous[?period={period}]", true, null, typeof(Board), RankingUnavailable, ""),
        CallRow("GET", "/v1/boards/daily", true, null, typeof(Board), AttemptNeedsInternet, "daily route entry"),
        CallRow("GET", CampaignPath, true, null, typeof(CampaignStanding), RankingUnavailable, ""),
        CallRow("GET", "/v1/campaign/levels/{level}", true, null, typeof(CampaignLevelStanding), RankingUnavailable,
            "reply level must equal the stage number"),
        CallRow("POST", CampaignSkipPath, true, typeof(CampaignSkipRequest), typeof(CampaignSkipResult), PassNotConfirmed, ""),
        CallRow("GET", DuelsPath, true, null, typeof(DuelList), RankingUnavailable, ""),
        CallRow("POST", DuelsPath, true, typeof(Invite), typeof(Duel), RankingUnavailable, ""),
        CallRow("POST", "/v1/duels/{duelId}/respond", true, typeof(DuelResponse), typeof(Duel), RankingUnavailable, ""),
        CallRow("POST", RunsPath, true, typeof(RunRequest), typeof(Ticket), RankingUnavailable, "scope \"duel\" with duelId"),
        CallRow("POST", RunsPath, true, typeof(RunRequest), typeof(Ticket), AttemptNeedsInternet,
            "scope \"raid\" with runId, routeDate, rulesVersion; \"daily_attempt_limit\", \"daily_date_changed\", \"daily_attempt_conflict\""),
        CallRow("POST", RunsPath, true, typeof(RunRequest), typeof(Ticket), RankingUnavailable,
            "scope \"campaign\" with level, routeSeed, rulesVersion, rankingOnly true; ticket must match the stage"),
        CallRow("POST", "/v1/runs/{ticket}/finish", true, typeof(Submission), typeof(RunResult), RankingUnavailable,
            "pending submission dropped on the service's own 400, 409, 410, 422 and 404 \"unknown_ticket\"; \"daily_closed\""),
        CallRow("POST", RegularRunStartPath, true, typeof(DailyRouteStart), typeof(DailyRouteAttempt), AttemptNeedsInternet,
            "reply must echo run id and date; the daily attempt codes"),
        CallRow("POST", RegularRunFinishPath, true, typeof(TarvelApp.RegularResultRequest), typeof(RunResult), RankingUnavailable,
            "rejected on the service's own 400, 410, 422 (409 outside the campaign); \"daily_closed\""),
        CallRow("GET", RewardsPath, true, null, typeof(Rewards), RewardsUnavailable, ""),
        CallRow("POST", PackagePath, true, typeof(PackageDrawRequest), typeof(RewardGrant), RewardsUnavailable,
            "401, 409, 410 make the rewards reload due"),
        CallRow("GET", "/v1/rewarded-ads?platform={platform}", true, null, typeof(RewardedAdsStatus), AdUnavailable, ""),
        CallRow("POST", RewardedAdsPath, true, typeof(RewardedAdRequest), typeof(RewardedAdReceipt), AdUnavailable,
            "\"rewarded_ad_limit\", \"rewarded_ad_pending\", \"rewarded_ad_bonus_unavailable\""),
        CallRow("GET", "/v1/rewarded-ads/{receiptId}", true, null, typeof(RewardedAdReceipt), AdUnavailable, ""),
        CallRow("DELETE", "/v1/rewarded-ads/{receiptId}", true, null, typeof(RewardedAdReceipt), AdUnavailable, ""),
    ];
}
