using System.Collections;

namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool campaignSkipPending;
    internal IEnumerator LoadCampaignCompetition() { yield break; }
    internal void SyncCampaignAttempt() { }
    internal void RequestCampaignLevelRanking(int level) { }
    // Stand-in until the stage rankings land: the passed stages as the service sent them.
    internal void ApplyCampaignSkippedLevels(List<int>? levels) => profile.SetCampaignSkippedLevels(levels?.ToArray());
    // Stand-in until the stage skip request lands: the pass dialog stays open and nothing is spent.
    internal void RequestCampaignStageSkip(int level) { }
}
