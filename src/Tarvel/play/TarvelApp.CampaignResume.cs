namespace Tarvel;

public sealed partial class TarvelApp
{
    internal double campaignResumeTimeRemaining;
    internal void AdvanceCampaignResume(double delta) { }
}
