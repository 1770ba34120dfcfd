namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool campaignPointerDown;
    internal int campaignSkipLevel;
    internal bool campaignPicker;
    internal void DrawCampaign() { }
    internal void OpenCampaign(bool hard) { }
    internal void ReleaseCampaignScenery() { }
    // Stand-ins for the map's restart confirmation and the stage leader, drawn by the game screen.
    internal void DrawCampaignRestartConfirmation() { }
    internal TarvelOnline.Row? CampaignLevelLeader(int level) => null;
    /// <summary>The map shows the hard stages (stand-in until the map lands).</summary>
    internal bool campaignMapHard;
}
