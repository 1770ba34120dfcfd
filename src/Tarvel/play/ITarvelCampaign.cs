using Tarvel.Engine;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Play;

/// <summary>
/// The campaign as the map sees it: the progress of both modes, the saved checkpoints, the stage
/// rankings and the pass, and the ways into a stage. The app is the campaign: the rounds, the
/// online slot and the restart dialog stay its own.
/// </summary>
internal interface ITarvelCampaign
{
    TarvelProfile Profile { get; }
    /// <summary>Real seconds since start; the map scrolls by them, paused or not.</summary>
    double UnscaledTime { get; }
    bool ReducedMotion { get; }
    /// <summary>The view shown now: an action of the map may have left it.</summary>
    View View { get; }

    /// <summary>The last stage done in the mode the map shows; the one after it is open.</summary>
    int CampaignMapUnlockedThrough { get; }
    int CampaignCompletedCount { get; }
    int HardCampaignCompletedCount { get; }
    bool HasCompletedCampaignMapStage(int level);
    /// <summary>The floor of the stage's saved checkpoint; 0 without one.</summary>
    int SavedCampaignCheckpointFloor(TarvelLocation location);
    /// <summary>Why the saved checkpoint could not be used; null or empty when it can.</summary>
    string? CampaignCheckpointError { get; set; }

    /// <summary>The restart dialog is open; it covers the map and takes its presses.</summary>
    bool CampaignRestartAsked { get; }
    void DrawCampaignRestartConfirmation();
    /// <summary>Closes the restart dialog; false when it was not open.</summary>
    bool CloseCampaignRestart();
    /// <summary>A pass is being spent; the pass dialog waits for it.</summary>
    bool CampaignSkipPending { get; }
    bool OnlineBusy { get; }
    void RequestCampaignStageSkip(int stage);

    void RequestCampaignLevelRanking(int level);
    TarvelOnline.Row? CampaignLevelLeader(int level);
    void OpenCampaignRanking();
    void OpenCampaignCompetition(int level);

    void BeginCampaignRound(TarvelLocation location);
    void ResumeSavedCampaign(TarvelLocation location);
    /// <summary>Asks before a fresh start loses the saved checkpoint at the floor.</summary>
    void RequestCampaignRestart(TarvelLocation location, int checkpointFloor);
    /// <summary>The stage's miniature where its diorama is not shipped.</summary>
    void DrawCampaignPreview(Rect scenery, TarvelLocation location);
}
