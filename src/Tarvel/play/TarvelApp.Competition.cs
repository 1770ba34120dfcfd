namespace Tarvel;

public sealed partial class TarvelApp
{
    internal int competitionTab;
    internal void DrawCampaignCompetition() { }
    internal int competitionLevel;
    // Stand-ins until the raid tab lands: its previous-podium state, read by the raid lobby loader.
    internal bool showingRaidPodium;
    internal string? raidPodiumPeriod;
    internal TarvelOnline.Board? raidPreviousPodium;
    // Stand-in until the raid lobby lands: the competition view on its raid tab.
    internal void OpenCampaignRaidLobby(string? previous)
    {
        competitionTab = 1;
        competitionLevel = 0;
        view = View.Competition;
        RefreshOnline();
    }

    // Stand-in until the competition view lands: the view on the stage's ranking tab.
    internal void OpenCampaignCompetition(int level)
    {
        competitionTab = 0;
        competitionLevel = level;
        view = View.Competition;
        RefreshOnline();
    }
}
