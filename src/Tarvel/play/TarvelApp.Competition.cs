namespace Tarvel;

public sealed partial class TarvelApp
{
    internal int competitionTab;
    internal void DrawCampaignCompetition() { }
    internal int competitionLevel;
}
