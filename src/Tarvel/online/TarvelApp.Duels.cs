using System.Collections;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel;

/// <summary>
/// Verified online rounds and duels. A verified round plays a route the service chose: the game asks
/// for a ticket, records the round's tape and hands the tape back as the one pending submission,
/// which is uploaded (and retried) until the service accepts or refuses it, across restarts. No new
/// verified round starts while an old result still waits. The duels tab (TarvelDuelsTab) lists
/// the invitations and results, invites a player from a board and answers invitations.
/// </summary>
public sealed partial class TarvelApp
{
    /// <summary>Seconds between two tries of a pending submission.</summary>
    public const double OnlineRetrySeconds = 15;

    public const string OnlineResultSending = "Wysyłanie wyniku…";
    public const string OnlineResultSaved = "Wynik zapisany.";
    public const string OnlineResultPlace = DailyResultPlace;
    public const string OnlineResultClosed = "Wynik nie trafił do rankingu. Rozgrywka dnia jest rozliczona.";
    public const string OnlineResultRefused = "Serwer nie przyjął tego wyniku.";
    public const string TicketWithoutRoute = "Serwer nie przygotował trasy.";
    public const string TicketOtherRules = "Serwer używa innej wersji zasad.";

    /// <summary>Status line of the online round's result screen.</summary>
    internal string OnlineResultStatus { get; set; } = "";

    /// <summary>Realtime seconds of the next try of the pending submission; 0 = now.</summary>
    internal double nextOnlineSubmission;

    // ---- starting a verified round ----------------------------------------------------------

    /// <summary>
    /// Starts a verified round: the pre-play tutorial first when the profile still needs it, then
    /// the factory's operation in the slot, or a wait for the slot when it is taken.
    /// </summary>
    internal void StartVerifiedPlay(Func<IEnumerator> request, string label)
    {
        if (NeedsPreplayTutorial)
        {
            OpenPreplayTutorial(() => StartVerifiedPlay(request, label), label);
            return;
        }
        if (onlineBusy)
        {
            StartRoutine(WaitForVerifiedPlay(request));
            return;
        }
        StartOnlineOperation(request());
    }

    /// <summary>
    /// Waits outside the slot until it frees, then starts the operation in it; gives up when the
    /// player left the view, the visit changed or another profile was loaded meanwhile.
    /// </summary>
    internal IEnumerator WaitForVerifiedPlay(Func<IEnumerator> request)
    {
        var shown = view;
        int visit = onlineVisit;
        var owner = profile;
        while (view == shown && onlineVisit == visit && profile == owner)
        {
            if (!onlineBusy)
            {
                StartOnlineOperation(request());
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Asks for the ticket of a verified round and starts it. A waiting result is uploaded first;
    /// while it still waits no new round is asked for.
    /// </summary>
    internal IEnumerator RequestOnlineRound(int visit, string scope, string? duelId)
    {
        var online = PrepareOnline();
        if (online.Pending != null)
        {
            yield return UploadOnlineRound(false);
            if (online.Pending != null || online.Player == null)
                yield break;
        }
        if (view != View.Online || onlineVisit != visit)
            yield break;

        var request = new TarvelOnline.RunRequest { scope = scope, duelId = duelId, rulesVersion = TarvelOnline.CurrentRulesVersion };
        var reply = new TarvelOnline.Reply<TarvelOnline.Ticket>();
        yield return online.Request("POST", TarvelOnline.RunsPath, request, reply, true, TarvelOnline.RankingUnavailable);
        if (reply.Value is not { } ticket)
        {
            onlineMessage = reply.Error ?? TarvelOnline.RankingUnavailable;
            yield break;
        }
        if (string.IsNullOrEmpty(ticket.ticket) || string.IsNullOrEmpty(ticket.routeDate))
        {
            onlineMessage = TicketWithoutRoute;
            yield break;
        }
        int rules = ticket.rulesVersion == 0 ? 2 : ticket.rulesVersion;
        bool supported = rules == TarvelOnline.CurrentRulesVersion
            || (scope == TarvelProtocol.DuelScope && rules < TarvelOnline.CurrentRulesVersion && TarvelCampaignCatalog.SupportsRankedRules(rules));
        if (!supported)
        {
            onlineMessage = TicketOtherRules;
            yield break;
        }
        // a ticket for a view the player has left is dropped: the service hands the same one out again
        if (view != View.Online || onlineVisit != visit)
            yield break;
        onlineTicket = ticket;
        lastOnlineScope = scope;
        OnlineResultStatus = "";
        BeginOnlineRound(ticket.routeDate, rules);
    }

    // ---- the pending submission ------------------------------------------------------------

    /// <summary>Once per frame, in every view: starts the upload of the waiting result when it is due.</summary>
    internal void TickPendingOnlineRound()
    {
        if (onlineBusy || cloudBusy || profileBusy || onlineClient is not { } online || online.Pending == null
            || online.ProfileRequestsSuspended)
            return;
        if (online.Player is not { } player || !TarvelProfile.SamePlayer(player.name, profile.PlayerName))
            return;
        if (!platform.Network.IsReachable || Realtime < nextOnlineSubmission)
            return;
        StartOnlineOperation(UploadOnlineRound(true));
    }

    /// <summary>
    /// Sends the waiting result. The service's answer settles it (accepted or refused for good);
    /// anything else keeps it for the next try, <see cref="OnlineRetrySeconds"/> later.
    /// </summary>
    internal IEnumerator UploadOnlineRound(bool refreshStandings)
    {
        var online = PrepareOnline();
        var pending = online.Pending;
        string? playerId = online.Player?.id;
        var owner = profile;
        if (pending == null || playerId == null)
            yield break;
        OnlineResultStatus = OnlineResultSending;
        nextOnlineSubmission = Realtime + OnlineRetrySeconds;

        var reply = new TarvelOnline.Reply<TarvelOnline.RunResult>();
        yield return online.Request("POST", TarvelOnline.RunFinishPath(pending.ticket ?? ""), pending, reply, true,
            TarvelOnline.RankingUnavailable);
        if (profile != owner || (online.Player != null && online.Player.id != playerId))
            yield break;

        if (reply.Value is { } result)
        {
            if (result.rank > 0 && string.IsNullOrEmpty(result.duelId))
                profile.RecordAchievement(TarvelAchievementKind.RankedResult, 1, true);
            if (result.rewardCoins > 0 && !string.IsNullOrEmpty(result.routeDate))
                profile.ClaimReward(TarvelProfile.RaidRewardClaimPrefix + result.routeDate, result.rewardCoins, 0);
            // only the submission answered is settled: a newer one (another round) stays
            if (ReferenceEquals(online.Pending, pending))
                online.SavePending(null);
            string scope = !string.IsNullOrEmpty(result.scope) ? result.scope : pending.scope ?? "";
            OnlineResultStatus = OnlineResultStatusOf(scope, result);
            if (scope is TarvelProtocol.DailyScope or TarvelProtocol.RaidScope)
                nextRewardsRefresh = 0;
            if (refreshStandings && view is View.Online or View.Competition)
                onlineRefreshQueued = true;
            yield break;
        }

        string text;
        if (SubmissionRefused(reply))
        {
            if (ReferenceEquals(online.Pending, pending))
                online.SavePending(null);
            text = reply.ErrorCode == TarvelOnline.DailyClosedCode ? OnlineResultClosed : OnlineResultRefused;
        }
        else if (reply.Status == 401 && online.Player == null)
        {
            text = reply.Error ?? TarvelOnline.RankingUnavailable;
        }
        else
        {
            text = OnlineResultPending;
        }
        onlineMessage = text;
        OnlineResultStatus = text;
    }

    /// <summary>
    /// The service refused the submission for good, so it may be dropped. Only the service's own
    /// refusal counts: a 404 only with its code for an unknown ticket, 400, 409, 410 and 422 only
    /// with a code of its own. A stray page (a proxy's HTML 404) or a deletion the player's own read
    /// did not confirm keeps the result for the next try; dropping it would reopen the duel and let
    /// a second score count.
    /// </summary>
    internal static bool SubmissionRefused(TarvelOnline.Reply<TarvelOnline.RunResult> reply) =>
        reply.ServiceRefusal && reply.Status switch
        {
            404 => reply.ErrorCode == TarvelOnline.UnknownTicketCode,
            400 or 409 or 410 or 422 => true,
            _ => false,
        };

    /// <summary>The result line of an accepted submission, by its scope.</summary>
    internal static string OnlineResultStatusOf(string scope, TarvelOnline.RunResult result)
    {
        if (scope == TarvelProtocol.RaidScope)
        {
            string place = DailyPlaceNotice(result);
            return RaidThresholdNotice(result) is { } threshold ? threshold + "\n" + place : place;
        }
        if (scope == TarvelProtocol.DailyScope)
            return DailyPlaceNotice(result);
        return result.rank <= 0 ? OnlineResultSaved : TarvelLocale.Format(OnlineResultPlace, result.rank);
    }
}
