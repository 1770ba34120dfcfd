using System.Collections;

namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool campaignSkipPending;
    internal IEnumerator LoadCampaignCompetition() { yield break; }
    internal void SyncCampaignAttempt() { }
    internal void RequestCampaignLevelRanking(int level) { }
}
