namespace Tarvel;

public sealed partial class TarvelApp
{
    internal TarvelLocation? campaignRestartLocation;
    internal bool CampaignVictoryScene => false;
    internal float CampaignVictoryProgress => 0f;
    internal void ContinueCampaign() { }
    internal void LeaveCampaignRound() { }
    internal double campaignVictoryStarted;
    internal void FinishCampaignSession() { }

    /// <summary>Stand-in for the home screen until the raid lobby lands.</summary>
    internal void OpenCampaignRaidLobby(string? previousPeriod) { }
}
