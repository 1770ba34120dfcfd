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
    /// <summary>The raid's target floor; 0 when none (stand-in until raids start here).</summary>
    internal int campaignRaidTarget;

    /// <summary>Stand-in for the home screen until the raid lobby lands.</summary>
    internal void OpenCampaignRaidLobby(string? previousPeriod) { }
}
