using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Online.TarvelOnlineScreen;
using static Tarvel.Play.TarvelCampaignMapScreen;

namespace Tarvel;

// The way into the campaign map and the campaign service it reads: the map itself
// (TarvelCampaignMapScreen) keeps its own state, and so does the restart dialog
// (TarvelCampaignRestartDialog), which belongs to the campaign's rounds and also shows over the game
// screen's round menus.
public sealed partial class TarvelApp : ITarvelCampaign, ITarvelCampaignRestartHost
{
    TarvelCampaignMapScreen? campaignMapScreen;

    /// <summary>The campaign map of this app, made on first use.</summary>
    internal TarvelCampaignMapScreen CampaignMap => campaignMapScreen ??= new(this, this, CloseCampaignMap);

    internal void OpenCampaign() => OpenCampaign(false);

    /// <summary>Shows the map in the given mode on the frontier stage (or the stage the competition view was on).</summary>
    internal void OpenCampaign(bool hard)
    {
        world?.ReleaseCampaignLandmark();
        int shownLevel = competitionScreen?.competitionLevel ?? 0;
        bool fromCompetition = view == View.Competition && shownLevel > 0;
        CampaignMap.ShowCampaign(hard, !hard && fromCompetition ? Math.Clamp(shownLevel, 1, TarvelCampaignCatalog.Count) - 1 : null);
        campaignRestart?.Close();
        // leaving the map always goes Home, whatever it was opened from
        OpenScreen(CampaignMap, View.Home);
        // the unlocked frontier is read first: it notices a new profile and forgets its standing
        if (!hard && CampaignUnlockedThrough > CampaignCompleted && !campaignOverviewLoaded)
            SyncCampaignAttempt();
    }

    void CloseCampaignMap()
    {
        if (screens.Shown(view) == campaignMapScreen)
            CloseScreen();
    }

    /// <summary>The map shows the hard stages.</summary>
    internal bool CampaignMapHard => campaignMapScreen?.campaignMapHard ?? false;

    /// <summary>Unloads every cached diorama of the map.</summary>
    internal void ReleaseCampaignScenery() => campaignMapScreen?.ReleaseCampaignScenery();

    /// <summary>First row of the cached ranking of a stage.</summary>
    internal TarvelOnline.Row? CampaignLevelLeader(int level)
    {
        if (!campaignLevelBoards.TryGetValue(level, out var board) || board.rows is not { Count: > 0 } rows)
            return null;
        return rows[0];
    }

    TarvelCampaignRestartDialog? campaignRestart;

    /// <summary>The restart dialog of this app, made on first use.</summary>
    internal TarvelCampaignRestartDialog CampaignRestart => campaignRestart ??= new(this, this);

    /// <summary>Confirms losing a saved checkpoint (also over the game screen's round menus).</summary>
    internal void DrawCampaignRestartConfirmation() => CampaignRestart.DrawCampaignRestartConfirmation();

    bool ITarvelCampaignRestartHost.OverRoundResult => view == View.Result && run.RoundEnded;
    string ITarvelCampaignRestartHost.CheckpointText(int floor) => CampaignMap.CampaignMapText(MapText.Checkpoint, floor);
    bool ITarvelCampaignRestartHost.DrawRoundWallet(Rect bounds) => DrawRoundWallet(bounds);
    bool ITarvelCampaignRestartHost.RoundMenuLink(Rect rect, string value) => RoundMenuLink(rect, value);

    void ITarvelCampaignRestartHost.BeginCampaignRound(TarvelLocation? location, (int Seed, int Rules)? sameRoute) =>
        BeginCampaignRound(location, sameRoute);

    // ---- the campaign as the map sees it ------------------------------------------------------

    TarvelProfile ITarvelCampaign.Profile => profile;
    double ITarvelCampaign.UnscaledTime => UnscaledTime;
    bool ITarvelCampaign.ReducedMotion => run.ReducedMotion;
    View ITarvelCampaign.View => view;
    int ITarvelCampaign.CampaignMapUnlockedThrough => CampaignMapUnlockedThrough;
    int ITarvelCampaign.CampaignCompletedCount => CampaignCompletedCount;
    int ITarvelCampaign.HardCampaignCompletedCount => HardCampaignCompletedCount;
    bool ITarvelCampaign.HasCompletedCampaignMapStage(int level) => HasCompletedCampaignMapStage(level);
    int ITarvelCampaign.SavedCampaignCheckpointFloor(TarvelLocation location) => SavedCampaignCheckpointFloor(location);

    string? ITarvelCampaign.CampaignCheckpointError
    {
        get => campaignCheckpointError;
        set => campaignCheckpointError = value;
    }

    bool ITarvelCampaign.CampaignRestartAsked => CampaignRestartAsked;
    void ITarvelCampaign.DrawCampaignRestartConfirmation() => DrawCampaignRestartConfirmation();
    bool ITarvelCampaign.CloseCampaignRestart() => campaignRestart?.Back() == true;
    bool ITarvelCampaign.CampaignSkipPending => campaignSkipPending;
    bool ITarvelCampaign.OnlineBusy => onlineBusy;
    void ITarvelCampaign.RequestCampaignStageSkip(int stage) => RequestCampaignStageSkip(stage);
    void ITarvelCampaign.RequestCampaignLevelRanking(int level) => RequestCampaignLevelRanking(level);
    TarvelOnline.Row? ITarvelCampaign.CampaignLevelLeader(int level) => CampaignLevelLeader(level);
    void ITarvelCampaign.OpenCampaignRanking() => OpenOnlineRanking(CampaignTab);
    void ITarvelCampaign.OpenCampaignCompetition(int level) => OpenCampaignCompetition(level);
    void ITarvelCampaign.BeginCampaignRound(TarvelLocation location) => BeginCampaignRound(location);
    void ITarvelCampaign.ResumeSavedCampaign(TarvelLocation location) => ResumeSavedCampaign(location);
    void ITarvelCampaign.RequestCampaignRestart(TarvelLocation location, int checkpointFloor) => RequestCampaignRestart(location, checkpointFloor, null);
    void ITarvelCampaign.DrawCampaignPreview(Rect scenery, TarvelLocation location) => world?.DrawCampaignPreview(scenery, location);
}
