using Tarvel.Engine;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;

namespace Tarvel.Play;

/// <summary>
/// The round being played, as the menus over it see it: its kind, its run, what its result card
/// tells of it, and the ways on from it. The app holds the round; a menu reads it and asks for
/// these steps, and every step that leaves the round sets the next view itself.
/// </summary>
internal interface ITarvelRoundSession
{
    /// <summary>The view shown now: a press earlier in the same GUI pass may have left the menu.</summary>
    View View { get; }
    TarvelRun Run { get; }
    TarvelLocation? CampaignLocation { get; }
    bool CampaignRaid { get; }
    bool Daily { get; }
    bool OnlineRound { get; }
    bool TrainingRound { get; }
    /// <summary>The online round is a duel, so leaving it leads back to the duels.</summary>
    bool DuelRound { get; }
    /// <summary>The home mode's name (Polish), the pause card's subtitle outside the campaign.</summary>
    string ModeLabel { get; }
    /// <summary>The daily route's challenge is watched in this round.</summary>
    bool HasRunChallenge { get; }
    bool SoundEnabled { get; }
    double UnscaledTime { get; }
    TarvelAchievementNotices AchievementNotices { get; }

    // what the result card tells
    /// <summary>The local record as it stood when the round began; none before the first result.</summary>
    TarvelScore? RecordBeforeRound { get; }
    string? RankedResultNotice { get; }
    string OnlineResultStatus { get; }
    bool StartingDailyRoute { get; }
    string? DailyRouteStartError { get; }
    /// <summary>Today's daily board is loaded and says no attempt is left (and none is held in reserve).</summary>
    bool DailyAttemptsUsedUp { get; }
    bool DailyRouteCanStart { get; }
    /// <summary>The victory scene or a campaign dialog (restart, crystal revive) holds the result's keys.</summary>
    bool CampaignResultHeld { get; }

    /// <summary>The header and the board under a menu; true when the header's button changed the view.</summary>
    bool DrawRoundBoard();
    /// <summary>The campaign's result card, or its restart dialog while that is asked.</summary>
    void DrawCampaignResult();

    /// <summary>Closes the restart dialog over a campaign result; false when it was not open.</summary>
    bool CloseCampaignRestart();
    /// <summary>Closes the crystal revive dialog over a campaign result; false when it was not open.</summary>
    bool DismissCampaignCrystalConfirmation();

    // the steps on
    void Resume();
    void StartRound();
    void ContinueCampaign();
    void LeaveCampaignRound();
    void LeaveOnlineRound();
    void ReturnToMainMenu();
    void ReturnHomeFromPause();
    void OpenRoundShop();
    void OpenOnlineRanking();
    void OpenRoofRanking();
    void SwitchMode();
    void EditNickname();
    void OpenAlbum();
    void OpenGuide();
    void ToggleSound();
    /// <summary>Tests follow the steps of a frame through this.</summary>
    void Trace(string step);
}

/// <summary>
/// The blocks the round's cards are built from, shared with the campaign's result card and its
/// restart dialog, which the campaign session draws.
/// </summary>
internal interface ITarvelRoundCards
{
    /// <summary>The playfield the cards sit on.</summary>
    Rect Board { get; }
    Rect RoundMenuCard(float height);
    bool RoundMenuPair(Rect rect, string left, Action leftAction, string right, Action rightAction);
    bool DrawRoundWallet(Rect bounds);
    void DrawRoundSummary(Rect rect, int floor, int goal);
    void DrawRoundHeading(Rect content, string title, bool fallen, bool showShare);
    void DrawFallPreview(Rect card);
    string? RecentObstacleTip { get; }
    void DrawObstacleTip(Rect rect, string tip);
    bool DrawCurrentResultShare(Rect content, int floor);
    void DrawGhostToggle(Rect rect);
    void DrawChallengeForMenu(Rect rect);
    void DrawAccessibilityButtons(float y);
}
