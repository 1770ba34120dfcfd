namespace Tarvel;

// The paths of the online service and the machine codes of its error bodies. The game builds its
// requests from these and the service routes and refuses by them, so a path or a code is spelt
// once for both sides.
public abstract partial class TarvelProtocol
{
    // ---- machine codes of the error body ----

    public const string AccountDeletedCode = "account_deleted";
    public const string BackupConflictCode = "backup_conflict";
    public const string SocialCancelledCode = "social_cancelled";
    public const string SocialNicknameRequiredCode = "social_nickname_required";
    public const string NicknameTakenCode = "nickname_taken";
    public const string DailyAttemptLimitCode = "daily_attempt_limit";
    public const string DailyDateChangedCode = "daily_date_changed";
    public const string DailyAttemptConflictCode = "daily_attempt_conflict";
    public const string DailyClosedCode = "daily_closed";
    public const string RewardedAdLimitCode = "rewarded_ad_limit";
    public const string RewardedAdPendingCode = "rewarded_ad_pending";
    public const string RewardedAdBonusUnavailableCode = "rewarded_ad_bonus_unavailable";
    public const string BackupTooLargeCode = "backup_too_large";
    public const string BadRequestCode = "bad_request";
    public const string DuelClosedCode = "duel_closed";
    public const string DuelExistsCode = "duel_exists";
    public const string DuelForbiddenCode = "duel_forbidden";
    public const string DuelSelfCode = "duel_self";
    public const string InvalidBackupCode = "invalid_backup";
    public const string InvalidChallengeCode = "invalid_challenge";
    public const string InvalidCodeCode = "invalid_code";
    public const string InvalidLoadoutCode = "invalid_loadout";
    public const string InvalidNameCode = "invalid_name";
    public const string InvalidReplayCode = "invalid_replay";
    public const string InvalidSkinCode = "invalid_skin";
    public const string MalformedRequestCode = "malformed_request";
    public const string MethodNotAllowedCode = "method_not_allowed";
    public const string NoBackupCode = "no_backup";
    public const string NoPodiumCode = "no_podium";
    public const string NotFoundCode = "not_found";
    public const string PackageDayChangedCode = "package_day_changed";
    public const string PackageDrawnCode = "package_drawn";
    public const string PassRequiredCode = "pass_required";
    public const string PayloadTooLargeCode = "payload_too_large";
    public const string ServerErrorCode = "server_error";
    public const string SkipNotAllowedCode = "skip_not_allowed";
    public const string SocialAccountTakenCode = "social_account_taken";
    public const string SocialAlreadyLinkedCode = "social_already_linked";
    public const string SocialExpiredCode = "social_expired";
    public const string TicketExpiredCode = "ticket_expired";
    public const string TicketUsedCode = "ticket_used";
    public const string UnauthorizedCode = "unauthorized";
    public const string UnknownCodeCode = "unknown_code";
    public const string UnknownDuelCode = "unknown_duel";
    public const string UnknownLevelCode = "unknown_level";
    public const string UnknownPlayerCode = "unknown_player";
    public const string UnknownTicketCode = "unknown_ticket";
    public const string UnsupportedProviderCode = "unsupported_provider";
    public const string UnsupportedRulesCode = "unsupported_rules";

    // ---- scopes: the competition a board, a ticket, a run or a prize belongs to ----

    public const string EndlessScope = "endless";
    public const string DailyScope = "daily";
    public const string WeeklyScope = "weekly";
    public const string RaidScope = "raid";
    public const string DuelScope = "duel";
    public const string CampaignScope = "campaign";

    // ---- paths ----

    public const string PlayersPath = "/v1/players";
    public const string PlayerPath = "/v1/player";
    /// <summary>The sign-in paths all start with this one.</summary>
    public const string SocialPath = "/v1/player/social";
    public const string SocialStartPath = SocialPath + "/start";
    public const string SocialCompletePath = SocialPath + "/complete";
    public const string SocialCancelPath = SocialPath + "/cancel";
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

    // ---- paths with a value in them: the route the service maps, and the path a caller fills in ----

    public const string BoardRoute = "/v1/boards/{scope}";
    public const string PreviousBoardRoute = BoardRoute + "/previous";
    public const string CampaignLevelRoute = CampaignPath + "/levels/{level}";
    public const string DuelRespondRoute = DuelsPath + "/{id}/respond";
    public const string RunFinishRoute = RunsPath + "/{ticket}/finish";

    /// <summary>The route with its one value in braces replaced by the text given, escaped.</summary>
    static string Fill(string route, string value)
    {
        int open = route.IndexOf('{'), close = route.IndexOf('}', open);
        return string.Concat(route.AsSpan(0, open), Uri.EscapeDataString(value), route.AsSpan(close + 1));
    }

    /// <summary>"endless", "daily", "weekly".</summary>
    public static string BoardPath(string scope) => Fill(BoardRoute, scope);

    /// <summary>The previous podium of "daily", "weekly" or "raid"; the period is added only when one is chosen.</summary>
    public static string PreviousBoardPath(string scope, string? period) =>
        Fill(PreviousBoardRoute, scope) + (string.IsNullOrEmpty(period) ? "" : "?period=" + Uri.EscapeDataString(period));

    public static string CampaignLevelPath(int level) =>
        Fill(CampaignLevelRoute, level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string DuelRespondPath(string duelId) => Fill(DuelRespondRoute, duelId);

    public static string RunFinishPath(string ticket) => Fill(RunFinishRoute, ticket);

    /// <summary>"android" or "ios".</summary>
    public static string RewardedAdsStatusPath(string platform) => RewardedAdsPath + "?platform=" + Uri.EscapeDataString(platform);

    public static string RewardedAdPath(string receiptId) => RewardedAdsPath + "/" + Uri.EscapeDataString(receiptId);
}
