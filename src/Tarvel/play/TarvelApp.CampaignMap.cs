namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool campaignPointerDown;
    internal int campaignSkipLevel;
    internal bool campaignPicker;
    internal void DrawCampaign() { }
    internal void OpenCampaign(bool hard) { }
    internal void ReleaseCampaignScenery() { }
    /// <summary>The map shows the hard stages (stand-in until the map lands).</summary>
    internal bool campaignMapHard;
}
