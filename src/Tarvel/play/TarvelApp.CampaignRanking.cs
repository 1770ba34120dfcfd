using System.Collections;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel;

/// <summary>
/// Keeps the service's campaign ranking in step with the device's campaign records: reads the
/// standing, uploads the stored proofs the service has not accepted yet (in stage order) and the
/// best attempt on the frontier stage when it beats what the ranking knows, loads single stage
/// rankings, spends stage passes and asks for raid tickets. Every operation runs in the online
/// slot; a reply is dropped once the player's name, the visit, the player or the profile changed.
/// </summary>
public sealed partial class TarvelApp
{
    public const string CampaignRouteMismatch = "Serwer używa innej wersji trasy.";
    /// <summary>The code a ticket for another stage or route is given on the device; the service never sends it.</summary>
    internal const string CampaignRouteMismatchCode = "route_mismatch";
    public const string CampaignLevelBoardMissing = "Serwer nie zwrócił rankingu tego poziomu.";
    public const string PassNeedsInternet = "Połącz się z internetem, aby użyć przepustki.";
    public const string PassNeedsProfile = "Połącz się z profilem online, aby użyć przepustki.";
    public const string PassWhileSaving = "Trwa zapisywanie postępów. Spróbuj za chwilę.";
    public const string PassFailed = "Nie udało się potwierdzić przepustki.";
    public const string RaidTicketMismatch = "Serwer nie przygotował zgodnej trasy rajdu.";

    /// <summary>What a standing sync found: the standing it read, whether a proof completed a stage, whether to try again later.</summary>
    internal sealed class CampaignProgressSync
    {
        public TarvelOnline.CampaignStanding? Standing;
        public bool Uploaded;
        public bool Retry;
    }

    /// <summary>A stage pass request is on its way.</summary>
    internal bool campaignSkipPending;

    // ---- starters --------------------------------------------------------------------------

    /// <summary>Starts the campaign loader, or queues it while the slot is taken.</summary>
    internal void SyncCampaignAttempt()
    {
        if (PrepareOnline().Endpoint.Length == 0)
            return;
        if (onlineBusy)
            campaignSyncQueued = true;
        else
            StartOnlineOperation(LoadCampaignCompetition());
    }

    /// <summary>Loads one stage's ranking, or queues it while the slot is taken.</summary>
    internal void RequestCampaignLevelRanking(int level)
    {
        if (PrepareOnline().Endpoint.Length == 0)
            return;
        if (onlineBusy)
            queuedCampaignRanking = level;
        else
            StartOnlineOperation(RefreshCampaignLevelRanking(level));
    }

    /// <summary>The pass dialog's "use the pass": refused with a message offline or while other work runs.</summary>
    internal void RequestCampaignStageSkip(int level)
    {
        var online = PrepareOnline();
        if (online.Endpoint.Length == 0 || !platform.Network.IsReachable)
        {
            ShowCampaignSkipError(PassNeedsInternet);
            return;
        }
        if (onlineBusy || campaignSkipPending)
        {
            ShowCampaignSkipError(PassWhileSaving);
            return;
        }
        campaignSkipPending = true;
        StartOnlineOperation(SkipCampaignStage(level));
        // a suspended account's slot starts nothing: the dialog must stay usable
        if (!onlineBusy)
            campaignSkipPending = false;
    }

    /// <summary>The service's list of stages passed with a pass; closes the pass dialog once its stage is among them.</summary>
    internal void ApplyCampaignSkippedLevels(List<int>? levels)
    {
        if (levels is null)
            return;
        // read first: a new profile object forgets the old one's standing here
        _ = VerifiedCampaignStages;
        int before = CampaignUnlockedThrough;
        profile.SetCampaignSkippedLevels(levels.ToArray());
        CampaignMap.CloseCampaignSkipWhenPassed();
        if (view == View.Campaign && !campaignOverviewLoaded && CampaignUnlockedThrough > before)
            SyncCampaignAttempt();
    }

    internal void ShowCampaignSkipError(string? error) => CampaignMap.ShowCampaignSkipError(error);

    // ---- the ticket check ------------------------------------------------------------------

    /// <summary>The ticket is for what was asked: scope, stage, rules, finale flag, goal and route.</summary>
    internal static bool ValidCampaignTicket(TarvelOnline.Ticket? ticket, string scope, int level, int rulesVersion, int routeSeed)
    {
        if (ticket is null || string.IsNullOrEmpty(ticket.ticket) || ticket.scope != scope)
            return false;
        if (level < 1 || level > TarvelCampaignCatalog.Count || ticket.level != level || ticket.rulesVersion != rulesVersion)
            return false;
        var location = TarvelCampaignCatalog.Locations[level - 1];
        if (ticket.special != location.IsSpecial)
            return false;
        if (scope == TarvelProtocol.RaidScope)
            return ticket.goalFloor >= 1 && ticket.goalFloor <= location.GoalFloor && !string.IsNullOrEmpty(ticket.routeDate);
        return ticket.goalFloor == location.GoalFloorForRules(rulesVersion, false)
            && ticket.seed == (routeSeed == 0 ? location.Seed : routeSeed);
    }

    bool NameChanged(string playerName) => !string.Equals(profile.PlayerName, playerName, StringComparison.Ordinal);

    // ---- operations --------------------------------------------------------------------------

    /// <summary>Reads the standing, then uploads the stored proofs of stages after it up to the given stage, in order.</summary>
    internal IEnumerator SyncCampaignProgress(string playerName, int through, CampaignProgressSync sync)
    {
        var online = PrepareOnline();
        var reply = new TarvelOnline.Reply<TarvelOnline.CampaignStanding>();
        yield return online.Request("GET", TarvelOnline.CampaignPath, null, reply, true, TarvelOnline.RankingUnavailable);
        if (NameChanged(playerName))
            yield break;
        if (reply.Value is not { } standing)
        {
            onlineMessage = reply.Error ?? TarvelOnline.RankingUnavailable;
            yield break;
        }
        sync.Standing = standing;
        ApplyCampaignStanding(standing);
        int known = Math.Clamp(standing.completedLevel, 0, TarvelCampaignCatalog.Count);
        int target = Math.Min(CampaignUnlockedThrough, through);
        for (int stage = known + 1; stage <= target; stage++)
        {
            if (stage <= known || VerifiedCampaignStages.Contains(stage)
                || !TryReadCampaignProof(stage, out int rules, out int seed, out string replay))
                continue;
            var finish = new TarvelOnline.Reply<TarvelOnline.RunResult>();
            yield return UploadCampaignProof(stage, rules, seed, replay, playerName, finish);
            if (NameChanged(playerName))
                yield break;
            if (finish.Value is { } result)
            {
                if (result.completed)
                {
                    known = Math.Min(Math.Max(known, result.campaignLevel), TarvelCampaignCatalog.Count);
                    VerifiedCampaignStages.Add(stage);
                    sync.Uploaded = true;
                }
            }
            else if (CanRetryRankingRequest(finish))
            {
                sync.Retry = true;
                yield break;
            }
        }
    }

    /// <summary>A pass needs every stored proof below its stage on the service first.</summary>
    internal IEnumerator SyncCampaignProgressBeforeSkip(int level)
    {
        if (level > 1)
            yield return SyncCampaignProgress(profile.PlayerName, level - 1, new CampaignProgressSync());
    }

    /// <summary>
    /// The campaign loader of the competition and online views (and of the map and a stage start):
    /// the identity, a waiting round result, the standing sync, the frontier attempt, then the
    /// standing shown and the ranking of the stage in view.
    /// </summary>
    internal IEnumerator LoadCampaignCompetition()
    {
        if (view == View.Competition && CompetitionScreen.competitionTab == 1)
        {
            yield return LoadCampaignRaidLobby();
            yield break;
        }
        int visit = onlineVisit;
        string name = profile.PlayerName;
        onlineMessage = "";
        yield return EnsureOnlineIdentity(true);
        var online = PrepareOnline();
        if (online.Player == null || onlineMessage.Length > 0 || NameChanged(name))
            yield break;
        if (online.Pending != null)
        {
            yield return UploadOnlineRound(false);
            if (online.Player == null || NameChanged(name))
                yield break;
        }

        var sync = new CampaignProgressSync();
        yield return SyncCampaignProgress(name, TarvelCampaignCatalog.Count, sync);
        if (sync.Standing == null || NameChanged(name))
            yield break;

        int shown = view == View.Online ? 0
            : view == View.Competition ? CompetitionScreen.competitionLevel
            : campaignLocation is { } location && !campaignRaid ? location.Number : 0;
        int frontier = CampaignUnlockedThrough + 1;
        if (shown > 0 && shown <= frontier && !HasCompletedCampaignStage(shown))
            frontier = shown;
        if (frontier <= TarvelCampaignCatalog.Count && !sync.Retry
            && ReadCampaignBestAttempt(frontier, out int rules) is { replay: { Length: > 0 } replay } attempt
            && attempt.floor > KnownCampaignRankingFloor(sync.Standing, frontier))
        {
            var finish = new TarvelOnline.Reply<TarvelOnline.RunResult>();
            yield return UploadCampaignProof(frontier, rules, attempt.seed, replay, name, finish);
            if (NameChanged(name))
                yield break;
            sync.Uploaded |= finish.Success;
            if (!finish.Success)
                onlineMessage = finish.Error ?? TarvelOnline.RankingUnavailable;
        }

        if (sync.Uploaded)
        {
            var again = new TarvelOnline.Reply<TarvelOnline.CampaignStanding>();
            yield return online.Request("GET", TarvelOnline.CampaignPath, null, again, true, TarvelOnline.RankingUnavailable);
            if (NameChanged(name))
                yield break;
            if (again.Value is { } fresh)
            {
                sync.Standing = fresh;
                ApplyCampaignStanding(fresh);
            }
        }
        if (NameChanged(name) || onlineVisit != visit)
            yield break;
        campaignStanding = sync.Standing;
        if (shown > 0)
            yield return LoadCampaignLevelRanking(shown, visit);
    }

    /// <summary>The raid tab's data: the previous podium when it is asked for, else the standing with today's raid.</summary>
    internal IEnumerator LoadCampaignRaidLobby()
    {
        int visit = onlineVisit;
        yield return EnsureOnlineIdentity(true);
        var online = PrepareOnline();
        if (!OnlineAppearanceMatches(online.Player) || onlineVisit != visit)
            yield break;
        string? playerId = online.Player!.id;

        if (CompetitionScreen.showingRaidPodium)
        {
            var podium = new TarvelOnline.Reply<TarvelOnline.Board>();
            yield return online.Request("GET", TarvelOnline.PreviousBoardPath(TarvelProtocol.RaidScope, CompetitionScreen.raidPodiumPeriod), null, podium, true,
                TarvelOnline.RankingUnavailable);
            if (onlineVisit == visit && online.Player?.id == playerId)
            {
                CompetitionScreen.ShowRaidPreviousPodium(podium.Value);
                onlineMessage = podium.Success ? "" : podium.Error ?? TarvelOnline.RankingUnavailable;
            }
            yield break;
        }

        if (online.Pending != null)
        {
            yield return UploadOnlineRound(false);
            if (onlineVisit != visit)
                yield break;
        }
        if (online.Player?.id != playerId)
            yield break;
        var reply = new TarvelOnline.Reply<TarvelOnline.CampaignStanding>();
        yield return online.Request("GET", TarvelOnline.CampaignPath, null, reply, true, TarvelOnline.RankingUnavailable);
        if (onlineVisit != visit || online.Player?.id != playerId)
            yield break;
        campaignStanding = reply.Value;
        onlineMessage = reply.Success ? "" : reply.Error ?? TarvelOnline.RankingUnavailable;
        if (reply.Value is { } standing)
            ApplyCampaignStanding(standing);
    }

    /// <summary>One stage's ranking, for the player the profile names.</summary>
    internal IEnumerator RefreshCampaignLevelRanking(int level)
    {
        int visit = onlineVisit;
        yield return EnsureOnlineIdentity(true);
        if (onlineClient?.Player is { } player && TarvelProfile.SamePlayer(player.name, profile.PlayerName))
            yield return LoadCampaignLevelRanking(level, visit);
    }

    /// <summary>Caches a stage's ranking; a reply for another stage is not kept.</summary>
    internal IEnumerator LoadCampaignLevelRanking(int level, int visit)
    {
        var reply = new TarvelOnline.Reply<TarvelOnline.CampaignLevelStanding>();
        yield return PrepareOnline().Request("GET", TarvelOnline.CampaignLevelPath(level), null, reply, true, TarvelOnline.RankingUnavailable);
        if (onlineVisit != visit)
            yield break;
        if (reply.Value is { } board && board.level == level)
            campaignLevelBoards[level] = board;
        else if (view == View.Competition && CompetitionScreen.competitionLevel == level)
            onlineMessage = reply.Value == null ? reply.Error ?? TarvelOnline.RankingUnavailable : CampaignLevelBoardMissing;
    }

    /// <summary>Spends a stage pass: the stored proofs below the stage go first, then the service passes the stage.</summary>
    internal IEnumerator SkipCampaignStage(int level)
    {
        try
        {
            yield return EnsureOnlineIdentity(false);
            var online = PrepareOnline();
            if (!OnlineAppearanceMatches(online.Player))
            {
                ShowCampaignSkipError(PassNeedsProfile);
                yield break;
            }
            string? playerId = online.Player!.id;
            yield return SyncCampaignProgressBeforeSkip(level);
            if (online.Player?.id != playerId)
            {
                ShowCampaignSkipError(PassNeedsProfile);
                yield break;
            }
            var reply = new TarvelOnline.Reply<TarvelOnline.CampaignSkipResult>();
            yield return online.Request("POST", TarvelOnline.CampaignSkipPath, new TarvelOnline.CampaignSkipRequest { level = level }, reply,
                true, TarvelOnline.PassNotConfirmed);
            if (reply.Value is { skippedLevels: { } levels } && online.Player?.id == playerId)
            {
                ApplyCampaignSkippedLevels(levels);
                nextRewardsRefresh = 0;
            }
            else
            {
                ShowCampaignSkipError(reply.Error ?? PassFailed);
            }
        }
        finally
        {
            campaignSkipPending = false;
        }
    }

    /// <summary>Asks for today's raid ticket under a reserved attempt and starts the raid it describes.</summary>
    internal IEnumerator RequestCampaignRaid(int visit)
    {
        var online = PrepareOnline();
        if (online.Pending != null)
        {
            yield return UploadOnlineRound(false);
            if (online.Pending != null || online.Player == null)
                yield break;
        }
        if (view != View.Competition || onlineVisit != visit)
            yield break;
        if (campaignStanding?.raid is not { } raid || !HasDailyAttempt(TarvelProtocol.RaidScope, raid.routeDate, raid.attemptsUsed, raid.attemptLimit))
            yield break;

        var owner = profile;
        string date = raid.routeDate ?? "";
        var (runId, rules) = ReserveDailyAttempt(TarvelProtocol.RaidScope, date, TarvelOnline.CurrentRulesVersion);
        var request = new TarvelOnline.RunRequest { scope = TarvelProtocol.RaidScope, runId = runId, routeDate = date, rulesVersion = rules };
        var reply = new TarvelOnline.Reply<TarvelOnline.Ticket>();
        yield return online.Request("POST", TarvelOnline.RunsPath, request, reply, true, TarvelOnline.AttemptNeedsInternet);
        if (profile != owner)
            yield break;
        if (reply.Value is { } ticket && ValidCampaignTicket(ticket, TarvelProtocol.RaidScope, ticket.level, rules, 0) && ticket.routeDate == date
            && ticket.attemptLimit > 0)
        {
            raid.attemptsUsed = ticket.attemptsUsed;
            raid.attemptLimit = ticket.attemptLimit;
            if (view == View.Competition && onlineVisit == visit && !online.ProfileRequestsSuspended)
            {
                ForgetDailyAttemptId(TarvelProtocol.RaidScope);
                BeginCampaignRaid(ticket);
            }
            yield break;
        }
        if (reply.Value != null)
        {
            onlineMessage = RaidTicketMismatch;
            yield break;
        }
        onlineMessage = HandleDailyAttemptError(TarvelProtocol.RaidScope, date, reply.ErrorCode, reply.Error);
        if (reply.ErrorCode == TarvelOnline.DailyAttemptLimitCode)
            raid.attemptsUsed = raid.attemptLimit;
        else if (reply.ErrorCode == TarvelOnline.DailyDateChangedCode)
            campaignStanding = null;
    }
}
