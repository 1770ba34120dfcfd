using Tarvel.Shell;

namespace Tarvel;

// The round's one-shot requests. The round's screen reads the touches, the mouse and the keys
// (TarvelRoundScreen); a jump, a dash or the power it asks for comes here. In recorded and ranked
// rounds a press only sets a latch, which the next tick writes into the tape and applies to the
// run from there; in the training round and the unranked climb a press acts on the run at once.
public sealed partial class TarvelApp
{
    /// <summary>Latches a jump, or queues it on the run at once in the training round and the unranked climb.</summary>
    internal void RequestJump(bool allowDouble, double time)
    {
        if (campaignResumeTimeRemaining > 0)
            return;
        if (!LatchesInput)
        {
            run.QueueJump(allowDouble, time);
            return;
        }
        onlineJumpPressed = true;
        // The last request before the tick decides whether it may be a double jump.
        regularDoubleTap = allowDouble;
    }

    /// <summary>Latches a dash, or dashes at once in an unrecorded round.</summary>
    internal void RequestDash()
    {
        if (campaignResumeTimeRemaining > 0)
            return;
        if (LatchesInput)
            onlineDashPressed = true;
        else
            run.ActivateDash(RoundScreen.DirectionFromControls());
    }

    /// <summary>Latches the power, or uses it at once in an unrecorded round.</summary>
    internal void UseRunPower()
    {
        if (view != View.Playing || campaignResumeTimeRemaining > 0 || !run.PowerReady)
            return;
        if (LatchesInput)
            runPowerPressed = true;
        else
            run.ActivatePower();
    }
}
