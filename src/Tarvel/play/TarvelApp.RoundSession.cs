/*
 * Presents the running round to its pause and result menus through two explicitly implemented
 * interfaces: the session gives the round's state and actions, the cards give the drawing blocks.
 * Almost every member forwards to one of the app's own members or fields, so a menu reads current
 * state at each call and keeps no copy made here. Because the implementations are explicit,
 * callers need a reference of the interface type. Both menu screens are made when their property
 * is first read and then kept, each with the app passed for all its constructor arguments.
 */
using Tarvel.Engine;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;

namespace Tarvel;

// The round's menus are screens of their own (TarvelPauseScreen, TarvelResultScreen); the app is
// the round session they are handed, and the blocks of their cards.
public sealed partial class TarvelApp : ITarvelRoundSession, ITarvelRoundCards
{
    /// <summary>
    /// Null until PauseScreen is first read; go through the property, because reading the field
    /// does not make the screen.
    /// </summary>
    TarvelPauseScreen? pauseScreen;
    /// <summary>
    /// Filled by ResultScreen in the same way, so a round that asks for no result menu makes none.
    /// </summary>
    TarvelResultScreen? resultScreen;

    /// <summary>The pause menu of this app, made on first use.</summary>
    internal TarvelPauseScreen PauseScreen => pauseScreen ??= new(this, this, this);

    /// <summary>The result menu of this app, made on first use.</summary>
    internal TarvelResultScreen ResultScreen => resultScreen ??= new(this, this, this);

    // ---- the round session ------------------------------------------------------------------

    View ITarvelRoundSession.View => view;
    TarvelRun ITarvelRoundSession.Run => run;
    TarvelLocation? ITarvelRoundSession.CampaignLocation => campaignLocation;
    bool ITarvelRoundSession.CampaignRaid => campaignRaid;
    bool ITarvelRoundSession.Daily => daily;
    bool ITarvelRoundSession.OnlineRound => onlineRound;
    bool ITarvelRoundSession.TrainingRound => trainingRound;
    /// <summary>
    /// Derived by comparing the last online scope with the duel scope, so the answer changes as
    /// soon as lastOnlineScope is assigned another value.
    /// </summary>
    bool ITarvelRoundSession.DuelRound => lastOnlineScope == TarvelProtocol.DuelScope;
    string ITarvelRoundSession.ModeLabel => ModeLabel;
    /// <summary>
    /// Tells the menus just whether a challenge exists; its drawing goes through
    /// DrawChallengeForMenu.
    /// </summary>
    bool ITarvelRoundSession.HasRunChallenge => dailyChallenges.RunChallenge is not null;
    bool ITarvelRoundSession.SoundEnabled => audio.SoundEnabled;
    double ITarvelRoundSession.UnscaledTime => UnscaledTime;
    TarvelAchievementNotices ITarvelRoundSession.AchievementNotices => AchievementNotices;
    TarvelScore? ITarvelRoundSession.RecordBeforeRound => recordBeforeRound;
    string? ITarvelRoundSession.RankedResultNotice => rankedResultNotice;
    string ITarvelRoundSession.OnlineResultStatus => OnlineResultStatus;
    bool ITarvelRoundSession.StartingDailyRoute => startingDailyRoute;
    string? ITarvelRoundSession.DailyRouteStartError => dailyRouteStartError;
    bool ITarvelRoundSession.DailyAttemptsUsedUp => DailyAttemptsUsedUp;
    bool ITarvelRoundSession.DailyRouteCanStart => DailyRouteCanStart;
    /// <summary>
    /// Any one of three conditions holds the result: the victory scene, an open restart question,
    /// or a crystal confirmation. The confirmation is stored as a floor number, so 0 means none is
    /// open and 12 would hold the result.
    /// </summary>
    bool ITarvelRoundSession.CampaignResultHeld =>
        CampaignVictoryScene || CampaignRestartAsked || campaignCrystalConfirmationFloor > 0;

    bool ITarvelRoundSession.DrawRoundBoard() => RoundScreen.DrawRoundBoard();

    void ITarvelRoundSession.DrawCampaignResult()
    {
        // The restart question takes the menu's place instead of lying over it, so the menu's
        // buttons are not run while the question is open.
        if (CampaignRestartAsked) DrawCampaignRestartConfirmation();
        else DrawCampaignRoundMenu();
    }

    /// <summary>
    /// The comparison with true turns the null of a missing restart dialog into false, so the
    /// caller can go on to its next way of handling the action.
    /// </summary>
    bool ITarvelRoundSession.CloseCampaignRestart() => campaignRestart?.Back() == true;
    bool ITarvelRoundSession.DismissCampaignCrystalConfirmation() => DismissCampaignCrystalConfirmation();
    /// <summary>
    /// Resuming is the unpaused case of SetPaused, which keeps pausing and resuming on one path.
    /// </summary>
    void ITarvelRoundSession.Resume() => SetPaused(false);
    void ITarvelRoundSession.StartRound() => StartRound();
    void ITarvelRoundSession.ContinueCampaign() => ContinueCampaign();
    void ITarvelRoundSession.LeaveCampaignRound() => LeaveCampaignRound();
    void ITarvelRoundSession.LeaveOnlineRound() => LeaveOnlineRound();
    void ITarvelRoundSession.ReturnToMainMenu() => ReturnToMainMenu();
    void ITarvelRoundSession.ReturnHomeFromPause() => ReturnHomeFromPause();
    void ITarvelRoundSession.OpenRoundShop() => OpenRoundShop();
    void ITarvelRoundSession.OpenOnlineRanking() => OpenOnlineRanking();
    void ITarvelRoundSession.OpenRoofRanking() => OpenRoofRanking();
    void ITarvelRoundSession.SwitchMode() => SwitchMode();
    void ITarvelRoundSession.EditNickname() => EditNickname();
    void ITarvelRoundSession.OpenAlbum() => OpenAlbum();
    void ITarvelRoundSession.OpenGuide() => OpenGuide();
    void ITarvelRoundSession.ToggleSound() => audio.ToggleSound();
    void ITarvelRoundSession.Trace(string step) => Trace(step);

    // ---- the blocks of the cards ------------------------------------------------------------

    Rect ITarvelRoundCards.Board => board;
    string? ITarvelRoundCards.RecentObstacleTip => RecentObstacleTip;
    Rect ITarvelRoundCards.RoundMenuCard(float height) => RoundMenuCard(height);
    bool ITarvelRoundCards.RoundMenuPair(Rect rect, string left, Action leftAction, string right, Action rightAction) =>
        RoundMenuPair(rect, left, leftAction, right, rightAction);
    bool ITarvelRoundCards.DrawRoundWallet(Rect bounds) => DrawRoundWallet(bounds);
    void ITarvelRoundCards.DrawRoundSummary(Rect rect, int floor, int goal) => DrawRoundSummary(rect, floor, goal);
    void ITarvelRoundCards.DrawRoundHeading(Rect content, string title, bool fallen, bool showShare) =>
        DrawRoundHeading(content, title, fallen, showShare);
    void ITarvelRoundCards.DrawFallPreview(Rect card) => DrawFallPreview(card);
    void ITarvelRoundCards.DrawObstacleTip(Rect rect, string tip) => DrawObstacleTip(rect, tip);
    bool ITarvelRoundCards.DrawCurrentResultShare(Rect content, int floor) => DrawCurrentResultShare(content, floor);
    void ITarvelRoundCards.DrawGhostToggle(Rect rect) => DrawGhostToggle(rect);
    void ITarvelRoundCards.DrawChallengeForMenu(Rect rect) => DrawChallengeForMenu(rect);
    void ITarvelRoundCards.DrawAccessibilityButtons(float y) => DrawAccessibilityButtons(y);
}
