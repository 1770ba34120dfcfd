namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool CanContinueCampaign => false;
    internal void SaveCampaignGoldFloor() { }
    internal void RecordCampaignBestAttempt(int level, int rulesVersion, int routeSeed, int floor, string replay) { }
    internal void ArchiveCampaignRunOnExit() { }
    internal void AwardRunGoldCoin(int floor) { }
    internal void ClaimCampaignCrystal() { }
}
