using System.Collections;

namespace Tarvel;

// Stand-ins for the campaign ranking's proof upload and backfill, which the ranked result queue
// calls. Until they land a campaign draft gets no answer (it stays queued and is tried again) and
// the backfill has nothing to do. The campaign ranking replaces this whole file.
public sealed partial class TarvelApp
{
    internal IEnumerator UploadCampaignProof(int level, int rulesVersion, int routeSeed, string replay, string playerName,
        TarvelOnline.Reply<TarvelOnline.RunResult> finish)
    {
        finish.Status = 0;
        yield break;
    }

    internal IEnumerator BackfillCampaignRanking(TarvelProfile owner)
    {
        needsCampaignBackfill = false;
        yield break;
    }
}
