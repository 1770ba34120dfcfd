using Tarvel.Shell;

namespace Tarvel.Play;

// The victory scene of a won stage: the hero's flight over the round board, after which the result
// screen shows. It reads no key: the frame ends after its end-of-flight check, so a back key pressed
// as the flight ends reaches neither the scene nor the result it gives way to.
internal sealed class TarvelCampaignVictoryScreen(ITarvelCampaignVictoryHost host) : TarvelScreen
{
    public const double CampaignVictorySeconds = 2.45;
    public const double CampaignVictoryReducedSeconds = 0.7;

    internal double campaignVictoryStarted;

    public override View View => View.CampaignVictory;

    public override bool ReadsKeys => false;

    /// <summary>The flight starts as the scene opens.</summary>
    public override void Enter() => campaignVictoryStarted = host.UnscaledTime;

    /// <summary>How far the flight is, 0 to 1; shorter with reduced motion.</summary>
    internal float CampaignVictoryProgress
    {
        get
        {
            double duration = host.ReducedMotion ? CampaignVictoryReducedSeconds : CampaignVictorySeconds;
            return (float)Math.Clamp((host.UnscaledTime - campaignVictoryStarted) / duration, 0.0, 1.0);
        }
    }

    /// <summary>The result screen takes over once the flight is over.</summary>
    public override void Frame()
    {
        if (CampaignVictoryProgress >= 1f)
            host.EndCampaignVictory();
    }

    public override void Draw() => host.DrawRoundBoard();

    /// <summary>The scene runs to its end.</summary>
    public override bool Back() => true;
}

/// <summary>What the victory scene reads of the app: the clock, the motion setting, the board it flies over, and the way on.</summary>
internal interface ITarvelCampaignVictoryHost
{
    double UnscaledTime { get; }
    bool ReducedMotion { get; }
    /// <summary>The header and the round board, which draws the flight.</summary>
    bool DrawRoundBoard();
    /// <summary>Shows the result of the won stage.</summary>
    void EndCampaignVictory();
}
