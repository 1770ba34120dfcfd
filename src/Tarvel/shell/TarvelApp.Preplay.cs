using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Play.TarvelRoundScreen;

namespace Tarvel;

/// <summary>
/// The two ways the controls are taught. The pre-play tutorial is an eight-page picture book that
/// stands once per save owner before the first daily route, verified online round or campaign
/// round (and can be browsed from the guide); its pages are here, its screen keeps its own state
/// (<see cref="TarvelPreplayScreen"/>). The first-stage training walks a new player over the first
/// three roofs of campaign stage 1. Both record that the controls were learned.
/// </summary>
public sealed partial class TarvelApp : ITarvelPreplayHost
{
    /// <summary>The first-stage training asks for a step of at least this many units while steering.</summary>
    public const float WarsawTrainingMove = 14f;

    /// <summary>The training step of the running round.</summary>
    internal WarsawTrainingStep warsawTraining;
    /// <summary>The runner's x when the Move step began.</summary>
    internal float warsawTrainingStartX;

    /// <summary>A profile exists and its owner has not passed the tutorial yet.</summary>
    internal bool NeedsPreplayTutorial => profile.HasProfile && platform.Preferences.GetInt(PreplayTutorialKey, 0) == 0;

    TarvelPreplayScreen? preplayScreen;

    /// <summary>The pre-play tutorial of this app, made on first use.</summary>
    internal TarvelPreplayScreen PreplayScreen => preplayScreen ??= new(this, this, ClosePreplayScreen);

    /// <summary>Opens the tutorial on its first page; with a start action it stands before a round, without one it is browsed.</summary>
    internal void OpenPreplayTutorial(Action? start, string startLabel)
    {
        if (view == View.PreplayTutorial)
            return;
        PreplayScreen.PreparePreplayTutorial(start, startLabel);
        OpenScreen(PreplayScreen);
    }

    void ClosePreplayScreen()
    {
        if (screens.Shown(view) == preplayScreen)
            CloseScreen();
    }

    /// <summary>The tutorial is passed and the controls are learned (on this device, for every profile); progress changed.</summary>
    internal void MarkControlsLearned()
    {
        var preferences = platform.Preferences;
        preferences.SetInt(PreplayTutorialKey, 1);
        preferences.SetInt(ControlIntroPreferenceKey, 1);
        TarvelProfile.SaveProgressChanges(preferences);
    }

    // ---- first-stage training -----------------------------------------------------------------

    /// <summary>The round about to begin is the first campaign stage, played for the first time under rules 13 or later.</summary>
    internal bool ShouldTeachWarsawControls() =>
        campaignLocation is { Number: 1 } && !campaignRaid && campaignRulesVersion >= 13
        && !HasCompletedCampaignStage(1) && platform.Preferences.GetInt(WarsawTrainingKey, 0) != 1;

    /// <summary>Once a frame after the round's ticks: the training moves on when the step's roof or move is made.</summary>
    internal void ObserveWarsawTraining(int direction)
    {
        switch (warsawTraining)
        {
            case WarsawTrainingStep.Jump:
                if (run.Floor > 0)
                {
                    warsawTraining = WarsawTrainingStep.Move;
                    warsawTrainingStartX = run.Player.X;
                }
                break;
            case WarsawTrainingStep.Move:
                if (run.Floor > 1 || (direction != 0 && MathF.Abs(run.Player.X - warsawTrainingStartX) >= WarsawTrainingMove))
                    warsawTraining = WarsawTrainingStep.MovingJump;
                break;
            case WarsawTrainingStep.MovingJump:
                if (run.Floor > 2)
                {
                    warsawTraining = WarsawTrainingStep.None;
                    platform.Preferences.SetInt(WarsawTrainingKey, 1);
                    MarkControlsLearned();
                }
                break;
        }
    }

    // ---- what the tutorial reads of the app ---------------------------------------------------

    View ITarvelPreplayHost.View => view;
    void ITarvelPreplayHost.MarkControlsLearned() => MarkControlsLearned();

    void ITarvelPreplayHost.MarkPreplayTutorialPassed()
    {
        // the tutorial's own flag is not part of the progress document
        platform.Preferences.SetInt(PreplayTutorialKey, 1);
        platform.Preferences.Save();
    }
}
