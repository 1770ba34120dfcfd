using System.Collections;
using Tarvel.Online;
using Tarvel.Shell;
using static Tarvel.Online.TarvelOnlineScreen;
using static Tarvel.Shell.TarvelRankingKit;

namespace Tarvel;

/// <summary>
/// The one online operation slot: every conversation with the service that belongs to a screen or
/// a background refresh runs inside it, one at a time, so no two of them ever interleave their
/// writes to the shared online state. Work that finds the slot taken either waits for it, queues
/// itself (one request per kind) or is dropped, and the queue is served in a fixed order whenever
/// the slot frees. Also the online page loader and its stale-reply guard.
/// </summary>
public sealed partial class TarvelApp
{
    /// <summary>
    /// Gives the slot to the operation, or drops it unstarted when the slot is taken or the
    /// account's requests are suspended. Callers that must not lose work test the slot first.
    /// </summary>
    internal void StartOnlineOperation(IEnumerator operation)
    {
        if (onlineBusy || onlineClient is { ProfileRequestsSuspended: true })
            return;
        onlineBusy = true;
        StartRoutine(RunOnlineOperation(operation));
    }

    /// <summary>
    /// Runs the operation to its end, then frees the slot and serves the queue. The release is a
    /// finally step, so it also runs when the operation is abandoned; nothing else frees the slot.
    /// </summary>
    internal IEnumerator RunOnlineOperation(IEnumerator operation)
    {
        try
        {
            yield return operation;
        }
        finally
        {
            onlineBusy = false;
            if (!destroyed)
                ResumeQueuedOnlineOperations();
        }
    }

    /// <summary>Starts the first queued work that may run: page refresh, campaign sync, stage ranking, appearance sync.</summary>
    internal void ResumeQueuedOnlineOperations()
    {
        if (onlineBusy || onlineClient is { ProfileRequestsSuspended: true })
            return;
        if (onlineRefreshQueued)
        {
            onlineRefreshQueued = false;
            if (view is View.Online or View.Competition)
                RefreshOnline();
        }
        if (onlineBusy)
            return;
        if (campaignSyncQueued)
        {
            campaignSyncQueued = false;
            SyncCampaignAttempt();
        }
        if (onlineBusy)
            return;
        if (queuedCampaignRanking > 0)
        {
            int level = queuedCampaignRanking;
            queuedCampaignRanking = 0;
            RequestCampaignLevelRanking(level);
        }
        if (onlineBusy)
            return;
        if (onlineAppearanceQueued)
        {
            onlineAppearanceQueued = false;
            SyncOnlineAppearance();
        }
    }

    /// <summary>
    /// Reloads the data of the online or competition view: a new visit (every reply of the old one
    /// is dropped), the shown data forgotten, and the loader started or queued.
    /// </summary>
    internal void RefreshOnline()
    {
        var online = PrepareOnline();
        onlineMessage = "";
        onlineVisit++;
        if (view == View.Online)
        {
            OnlineScreen.ForgetLoaded();
            if (OnlineScreen.onlineTab == CampaignTab)
                campaignStanding = null;
        }
        else if (CompetitionScreen.competitionLevel <= 0)
        {
            campaignStanding = null;
        }
        else
        {
            campaignLevelBoards.Remove(CompetitionScreen.competitionLevel);
        }
        if (online.Endpoint.Length == 0)
        {
            onlineMessage = OnlineUnavailable;
            return;
        }
        if (onlineBusy)
        {
            onlineRefreshQueued = true;
            return;
        }
        StartOnlineOperation(view == View.Competition ? LoadCampaignCompetition() : LoadOnlinePage());
    }

    /// <summary>The reply guard of the online view: still there, on the same visit and tab.</summary>
    internal bool CurrentOnlinePage(int visit, int tab) => view == View.Online && onlineVisit == visit && OnlineScreen.onlineTab == tab;

    /// <summary>The online page loader: the identity, a waiting round result, then the duels or the tab's board.</summary>
    internal IEnumerator LoadOnlinePage()
    {
        var screen = OnlineScreen;
        int visit = onlineVisit, tab = screen.onlineTab;
        if (tab == CampaignTab)
        {
            yield return LoadCampaignCompetition();
            yield break;
        }
        var online = PrepareOnline();
        onlineMessage = "";
        yield return EnsureOnlineIdentity(true);
        if (online.Player == null || onlineMessage.Length > 0 || !CurrentOnlinePage(visit, tab))
            yield break;
        if (online.Pending != null)
        {
            yield return UploadOnlineRound(false);
            if (online.Player == null || !CurrentOnlinePage(visit, tab))
                yield break;
        }

        if (tab == DuelTab)
        {
            var duels = new TarvelOnline.Reply<TarvelOnline.DuelList>();
            yield return online.Request("GET", TarvelOnline.DuelsPath, null, duels, true, TarvelOnline.RankingUnavailable);
            if (!CurrentOnlinePage(visit, tab))
                yield break;
            if (duels.Value is { } list)
            {
                TarvelOnline.Duel[] loaded = list.duels is { } d ? [.. d.Where(x => x != null)] : [];
                screen.Duels.ShowDuels(loaded);
                RecoverDuelAchievement(loaded);
            }
            else
            {
                onlineMessage = duels.Error ?? TarvelOnline.RankingUnavailable;
            }
            yield break;
        }

        var scope = OnlineScopes[tab];
        bool wantPrevious = screen.showPreviousPodium && PodiumCoins(scope) != null;
        var board = new TarvelOnline.Reply<TarvelOnline.Board>();
        yield return online.Request("GET", TarvelOnline.BoardPath(scope), null, board, true, TarvelOnline.RankingUnavailable);
        if (!CurrentOnlinePage(visit, tab))
            yield break;
        if (board.Value is not { } current)
        {
            onlineMessage = board.Error ?? TarvelOnline.RankingUnavailable;
            yield break;
        }
        screen.ShowBoard(current);
        RecoverRankedAchievement(current.rows?.ToArray());

        // while the last period is still being settled only a period asked for by name can be shown
        if (!wantPrevious || (current.previousPending && string.IsNullOrEmpty(screen.previousPodiumPeriod)))
            yield break;
        var previous = new TarvelOnline.Reply<TarvelOnline.Board>();
        yield return online.Request("GET", TarvelOnline.PreviousBoardPath(scope, screen.previousPodiumPeriod), null, previous, true,
            TarvelOnline.RankingUnavailable);
        if (!CurrentOnlinePage(visit, tab))
            yield break;
        if (previous.Value is { } podium)
        {
            screen.ShowPreviousPodium(podium);
            RecoverRankedAchievement(podium.rows?.ToArray());
        }
        else if (previous.Status != 404)
        {
            onlineMessage = previous.Error ?? TarvelOnline.RankingUnavailable;
        }
    }
}
