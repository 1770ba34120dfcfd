using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Online;
using Tarvel.Profile;
using static Tarvel.TarvelCampaignMapScreen;

namespace Tarvel;

// The way into the campaign map and the campaign service it reads: the map itself
// (TarvelCampaignMapScreen) keeps its own state. The restart dialog stays here: it belongs to the
// campaign's rounds and also shows over the game screen's round menus.
public sealed partial class TarvelApp : ITarvelCampaign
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
        campaignRestartLocation = null;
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

    /// <summary>Confirms losing a saved checkpoint (also over the game screen's round menus).</summary>
    internal void DrawCampaignRestartConfirmation()
    {
        if (campaignRestartLocation is null) return;
        float h = layoutHeight;
        if (IsRepaint) Fill(new Rect(0f, 0f, CanvasWidth, h), CampaignDialogDim);
        bool overResult = view == View.Result && run.RoundEnded;
        float lower = overResult ? 28f : 0f;
        float height = 203f + lower;
        var card = new Rect(16f, (h - height) / 2f, 368f, height);
        DrawRoundSheet(card, Gold);
        var c = RoundMenuContent(card);
        Label(new Rect(c.X, c.Y, c.Width, 34f), "Zacząć etap od początku?", 22, Ink, Anchor.MiddleCenter, true, false);
        LabelRaw(new Rect(c.X, c.Y + 35f, c.Width, 32f), CampaignMap.CampaignMapText(MapText.Checkpoint, campaignRestartCheckpoint), 14, Muted,
            Anchor.MiddleCenter, false, true);
        if (overResult && DrawRoundWallet(new Rect(c.X, c.Y + 75f, c.Width, 24f)))
            return;
        if (Button(new Rect(c.X, c.Y + 80f + lower, c.Width, 44f), "Wróć", ButtonTint.Mint, 16))
        {
            campaignRestartLocation = null;
            return;
        }
        if (RoundMenuLink(new Rect(c.X, c.Y + 132f + lower, c.Width, 36f),
            campaignRestartRoute is not null ? "Powtórz ten sam układ" : "Zagraj od początku"))
        {
            var location = campaignRestartLocation;
            var route = campaignRestartRoute;
            campaignRestartLocation = null;
            BeginCampaignRound(location, route);
        }
    }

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

    bool ITarvelCampaign.CampaignRestartAsked => campaignRestartLocation is not null;
    void ITarvelCampaign.DrawCampaignRestartConfirmation() => DrawCampaignRestartConfirmation();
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
