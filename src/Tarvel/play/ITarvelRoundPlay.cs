using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using Tarvel.World;
using static Tarvel.Play.TarvelRoundScreen;

namespace Tarvel.Play;

/// <summary>
/// The canvas and the devices the round screen reads: where the board and the canvas lie in the
/// window, the input, the platform's kind, its resources and the renderer that draws the run.
/// </summary>
internal interface ITarvelRoundCanvas
{
    Rect Board { get; }
    float Scale { get; }
    float OriginX { get; }
    float OriginY { get; }
    /// <summary>The safe area in screen points, measured from the bottom left.</summary>
    Rect SafeArea { get; }
    /// <summary>The window's height in pixels.</summary>
    float ScreenHeight { get; }
    float FrameTime { get; }
    InputState Input { get; }
    bool IsMobile { get; }
    string ProductName { get; }
    Resources Resources { get; }
    PreferenceStore Preferences { get; }
    TarvelWorld? World { get; }
    GuiFont? StrongFont { get; }
    Texture? LoadWorldPicture(string path);
    int FitTextSize(ReadOnlySpan<char> text, float width, int size, bool strong, int minimum = TarvelLayout.MinimumTextSize);
}

/// <summary>
/// The playing round as its screen sees it beyond what the menus read: the session's clock and
/// latches, what the header tells of the mode and the records, the teaching cards, the ghost, the
/// campaign's countdown and victory, and the session's steps the screen's frame and presses take.
/// </summary>
internal interface ITarvelRoundPlay : ITarvelRoundCanvas
{
    TarvelGestures Gestures { get; }
    TarvelProfile Profile { get; }
    int SelectedAccentId { get; }

    /// <summary>Unstepped time of the playing round.</summary>
    double Accumulator { get; set; }
    /// <summary>Where between two ticks the paused board stands.</summary>
    float PausedInterpolation { get; }
    /// <summary>Run tick at which the one-finger wall-kick steering window ends.</summary>
    int WallKickSteeringUntil { get; }

    string RouteDate { get; }
    string OnlineRouteDate { get; }
    TarvelScore? Record { get; }
    int CampaignRaidTarget { get; }
    double CampaignResumeTimeRemaining { get; }
    WarsawTrainingStep WarsawTraining { get; }
    bool ShowControlIntro { get; }
    /// <summary>Unscaled time at which the control intro closes; +infinity until it is first drawn.</summary>
    double ControlIntroDeadline { get; set; }
    bool CampaignVictoryScene { get; }
    float CampaignVictoryProgress { get; }
    TarvelGhost.Sample? GhostFrame(float interpolation);
    /// <summary>The ghost's split at the last floor is shown now.</summary>
    bool GhostSplitShowing { get; }
    ReadOnlySpan<char> GhostSplitText { get; }
    TarvelOnline.Row? CampaignLevelLeader(int level);

    void DrawChallengeInRun(Rect rect);
    void DrawCampaignResumeCountdown();

    // the session's steps
    void SetPaused(bool paused);
    void RequestJump(bool allowDouble, double time);
    void RequestDash();
    void UseRunPower();
    void AdvanceCampaignResume(double delta);
    int RunTicks(ref int direction, bool jumpHeld);
    void AfterTicks(int direction, int checkpointBefore);
}
