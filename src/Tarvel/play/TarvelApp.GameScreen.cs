using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.World;
using static Tarvel.Play.TarvelRoundScreen;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel;

// The round's screen is a class of its own (TarvelRoundScreen); the app is the session and the
// canvas it is handed. Here too the text memos and the sizes every round card fits its numbers with.
public sealed partial class TarvelApp : ITarvelRoundPlay
{
    TarvelRoundScreen? roundScreen;

    /// <summary>The round's screen of this app, made on first use.</summary>
    internal TarvelRoundScreen RoundScreen => roundScreen ??= new(this, this, this);

    /// <summary>
    /// The size at which a number fits its box: at most <paramref name="size"/>, smaller while it is
    /// wider than the box, never below <paramref name="minimum"/>. Scores and balances can grow past
    /// what a fixed size has room for, and a clipped number reads as a wrong one.
    /// </summary>
    internal int FitTextSize(ReadOnlySpan<char> text, float width, int size, bool strong, int minimum = MinimumTextSize)
    {
        for (int s = size; s > minimum; s--)
        {
            if (platform.Gui.LineWidth(LabelStyle(s, Ink, Anchor.MiddleLeft, strong, false), text) <= width)
                return s;
        }
        return minimum;
    }

    // ---- what the round's screen reads ----------------------------------------------------------

    Rect ITarvelRoundCanvas.Board => board;
    float ITarvelRoundCanvas.Scale => scale;
    float ITarvelRoundCanvas.OriginX => originX;
    float ITarvelRoundCanvas.OriginY => originY;
    Rect ITarvelRoundCanvas.SafeArea => safeArea;
    float ITarvelRoundCanvas.ScreenHeight => platform.Screen.Height;
    float ITarvelRoundCanvas.FrameTime => FrameTime;
    InputState ITarvelRoundCanvas.Input => platform.Input;
    bool ITarvelRoundCanvas.IsMobile => platform.Info.IsMobile;
    string ITarvelRoundCanvas.ProductName => platform.Info.ProductName;
    Resources ITarvelRoundCanvas.Resources => platform.Resources;
    PreferenceStore ITarvelRoundCanvas.Preferences => platform.Preferences;
    TarvelWorld? ITarvelRoundCanvas.World => world;
    GuiFont? ITarvelRoundCanvas.StrongFont => strongFont;
    Texture? ITarvelRoundCanvas.LoadWorldPicture(string path) => LoadWorldPicture(path);
    int ITarvelRoundCanvas.FitTextSize(ReadOnlySpan<char> text, float width, int size, bool strong, int minimum) =>
        FitTextSize(text, width, size, strong, minimum);

    TarvelGestures ITarvelRoundPlay.Gestures => gestures;
    TarvelProfile ITarvelRoundPlay.Profile => profile;
    int ITarvelRoundPlay.SelectedAccentId => SelectedAccentId;
    double ITarvelRoundPlay.Accumulator { get => accumulator; set => accumulator = value; }
    float ITarvelRoundPlay.PausedInterpolation => pausedInterpolation;
    int ITarvelRoundPlay.WallKickSteeringUntil => wallKickSteeringUntil;
    string ITarvelRoundPlay.RouteDate => routeDate;
    string ITarvelRoundPlay.OnlineRouteDate => onlineRouteDate;
    TarvelScore? ITarvelRoundPlay.Record => record;
    int ITarvelRoundPlay.CampaignRaidTarget => campaignRaidTarget;
    double ITarvelRoundPlay.CampaignResumeTimeRemaining => campaignResumeTimeRemaining;
    WarsawTrainingStep ITarvelRoundPlay.WarsawTraining => warsawTraining;
    bool ITarvelRoundPlay.ShowControlIntro => showControlIntro;
    double ITarvelRoundPlay.ControlIntroDeadline { get => controlIntroDeadline; set => controlIntroDeadline = value; }
    bool ITarvelRoundPlay.CampaignVictoryScene => CampaignVictoryScene;
    float ITarvelRoundPlay.CampaignVictoryProgress => CampaignVictoryProgress;
    TarvelGhost.Sample? ITarvelRoundPlay.GhostFrame(float interpolation) => GhostFrame(interpolation);
    bool ITarvelRoundPlay.GhostSplitShowing => GhostEnabled && run.Ticks < ghostSplitUntil && ghostSplitShown;
    ReadOnlySpan<char> ITarvelRoundPlay.GhostSplitText => ghostSplitText.Text;
    TarvelOnline.Row? ITarvelRoundPlay.CampaignLevelLeader(int level) => CampaignLevelLeader(level);
    void ITarvelRoundPlay.DrawChallengeInRun(Rect rect) => DrawChallengeInRun(rect);
    void ITarvelRoundPlay.DrawCampaignResumeCountdown() => DrawCampaignResumeCountdown();
    void ITarvelRoundPlay.SetPaused(bool paused) => SetPaused(paused);
    void ITarvelRoundPlay.RequestJump(bool allowDouble, double time) => RequestJump(allowDouble, time);
    void ITarvelRoundPlay.RequestDash() => RequestDash();
    void ITarvelRoundPlay.UseRunPower() => UseRunPower();
    void ITarvelRoundPlay.AdvanceCampaignResume(double delta) => AdvanceCampaignResume(delta);
    int ITarvelRoundPlay.RunTicks(ref int direction, bool jumpHeld) => RunTicks(ref direction, jumpHeld);
    void ITarvelRoundPlay.AfterTicks(int direction, int checkpointBefore) => AfterTicks(direction, checkpointBefore);
}
