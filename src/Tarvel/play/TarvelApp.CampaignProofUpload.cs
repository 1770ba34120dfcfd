using System.Collections;
using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel;

// The campaign's uploads for the ranking: one stage tape under a ranking-only ticket, and the
// backfill the ranked result queue runs while the service may lack what the device has.
public sealed partial class TarvelApp
{
    /// <summary>
    /// Sends one stage tape for the ranking: a ranking-only ticket first, then the tape under it when
    /// the ticket is for that very stage and route. The caller reads the outcome from finish.
    /// </summary>
    internal IEnumerator UploadCampaignProof(int level, int rulesVersion, int routeSeed, string replay, string playerName,
        TarvelOnline.Reply<TarvelOnline.RunResult> finish)
    {
        var online = PrepareOnline();
        var request = new TarvelOnline.RunRequest
        {
            scope = TarvelProtocol.CampaignScope, rankingOnly = true, level = level, routeSeed = routeSeed, rulesVersion = rulesVersion,
        };
        var ticket = new TarvelOnline.Reply<TarvelOnline.Ticket>();
        yield return online.Request("POST", TarvelOnline.RunsPath, request, ticket, true, TarvelOnline.RankingUnavailable);
        if (NameChanged(playerName))
            yield break;
        if (ticket.Value is not { } issued)
        {
            (finish.Status, finish.Error, finish.ErrorCode, finish.DeletionUnconfirmed) =
                (ticket.Status, ticket.Error, ticket.ErrorCode, ticket.DeletionUnconfirmed);
            yield break;
        }
        if (!ValidCampaignTicket(issued, TarvelProtocol.CampaignScope, level, rulesVersion, routeSeed))
        {
            // the service's own ticket for another stage or route: as final as its refusal would be
            (finish.Status, finish.Error, finish.ErrorCode) = (422, CampaignRouteMismatch, CampaignRouteMismatchCode);
            yield break;
        }
        var submission = new TarvelOnline.Submission { ticket = issued.ticket, replay = replay };
        yield return online.Request("POST", TarvelOnline.RunFinishPath(issued.ticket!), submission, finish, true,
            TarvelOnline.RankingUnavailable);
    }

    /// <summary>
    /// Run by the ranked result queue while the backfill is due: the standing sync, then the best
    /// attempt on the frontier stage when no draft of it waits and it beats what the ranking knows.
    /// </summary>
    internal IEnumerator BackfillCampaignRanking(TarvelProfile owner)
    {
        var sync = new CampaignProgressSync();
        yield return SyncCampaignProgress(owner.PlayerName, TarvelCampaignCatalog.Count, sync);
        if (profile != owner || sync.Standing == null || sync.Retry)
            yield break;
        needsCampaignBackfill = false;
        int frontier = CampaignUnlockedThrough + 1;
        if (frontier > TarvelCampaignCatalog.Count
            || rankedQueue.entries.Exists(d => d != null && d.Scope == TarvelProtocol.CampaignScope && d.level == frontier)
            || ReadCampaignBestAttempt(frontier, out int rules) is not { replay: { Length: > 0 } replay } attempt
            || attempt.floor <= KnownCampaignRankingFloor(sync.Standing, frontier))
            yield break;
        var finish = new TarvelOnline.Reply<TarvelOnline.RunResult>();
        yield return UploadCampaignProof(frontier, rules, attempt.seed, replay, owner.PlayerName, finish);
        if (profile == owner && !finish.Success)
            needsCampaignBackfill = CanRetryRankingRequest(finish);
    }
}
