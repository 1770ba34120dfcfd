namespace Tarvel;

public sealed partial class TarvelApp
{
    internal double campaignResumeTimeRemaining;
    internal void AdvanceCampaignResume(double delta) { }
    // Stand-ins for the campaign resume and round menu, drawn by the game screen.
    internal void DrawCampaignResumeCountdown() { }
    internal void DrawCampaignRoundMenu() { }
}
