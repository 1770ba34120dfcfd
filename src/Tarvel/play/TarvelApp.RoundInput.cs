using Tarvel.Engine;
using Tarvel.Engine.Input;
using Tarvel.Shell;

namespace Tarvel;

// Round input: touches, the mouse and the keys reach the gesture recogniser, the steering of each
// tick and the one-shot latches. In recorded and ranked rounds a press only sets a latch, which the
// next tick writes into the tape and applies to the run from there; in the training round and the
// unranked climb a press acts on the run at once.
//
// Coordinates: the engine reports window pixels from the top left. The recogniser works in logical
// canvas units, also from the top left. The screen point handed to GesturePoint and the safe area
// are measured from the bottom left; ScreenPoint is the one place that turns a window pixel into
// such a point.
public sealed partial class TarvelApp
{
    /// <summary>Presses above this logical y land on the run header and start no finger.</summary>
    const float RunHeaderBottom = 137f;

    /// <summary>The previous poll saw at least one touch.</summary>
    internal bool hadTouches;
    /// <summary>The canvas frame (origin, width and height in pixels) at the last poll.</summary>
    internal Rect lastGestureFrame;

    const float PowerButtonX = 187f, PowerButtonWidth = 199f, PowerButtonHeight = 49f, PowerButtonRise = 57f;

    /// <summary>The power button's zone on the canvas.</summary>
    internal Rect RunPowerButton => new(PowerButtonX, layoutHeight - PowerButtonRise, PowerButtonWidth, PowerButtonHeight);

    /// <summary>A window pixel (origin top left) as a screen point measured from the bottom left.</summary>
    internal TarvelGestures.Point ScreenPoint(float windowX, float windowY) =>
        new(windowX, platform.Screen.Height - windowY);

    /// <summary>A screen point (from the bottom left) on the logical canvas (from the top left).</summary>
    internal TarvelGestures.Point GesturePoint(TarvelGestures.Point screen) =>
        new((screen.X - originX) / scale, (platform.Screen.Height - screen.Y - originY) / scale);

    internal bool InSafeArea(TarvelGestures.Point screen) => safeArea.Contains(screen.X, screen.Y);

    /// <summary>
    /// The touches the platform really reports. On a desktop the engine echoes the mouse as finger 0;
    /// that echo is no touch, and the mouse goes through the recogniser's own mouse rules instead.
    /// </summary>
    internal IReadOnlyList<Touch> RealTouches => platform.Info.IsMobile ? platform.Input.Touches : [];

    /// <summary>Feeds touches or the mouse to the recogniser; unless steering only, the power zone and the keys.</summary>
    internal void PollControls(bool steeringOnly)
    {
        // A rotation or a new safe area moves the canvas under the fingers: forget them all.
        var frame = new Rect(originX, originY, 400f * scale, layoutHeight * scale);
        if (frame != lastGestureFrame)
        {
            gestures.Reset();
            lastGestureFrame = frame;
        }

        double now = UnscaledTime;
        IReadOnlyList<Touch> touches = RealTouches;
        int n = touches.Count;
        if (n == 0)
        {
            if (hadTouches)
                gestures.Reset();
            if (!platform.Info.IsMobile)
                PollMouse(now);
        }
        else
        {
            gestures.Cancel(TarvelGestures.MouseFingerId);
            for (int i = 0; i < n; i++)
            {
                Touch t = touches[i];
                switch (t.Phase)
                {
                    case TouchPhase.Canceled:
                        gestures.Cancel(t.FingerId);
                        break;
                    case TouchPhase.Ended:
                        gestures.End(t.FingerId, GesturePoint(ScreenPoint(t.X, t.Y)), now);
                        break;
                    case TouchPhase.Moved:
                        gestures.Move(t.FingerId, GesturePoint(ScreenPoint(t.X, t.Y)), now);
                        break;
                }
            }
            for (int i = 0; i < n; i++)
            {
                Touch t = touches[i];
                if (t.Phase != TouchPhase.Began)
                    continue;
                TarvelGestures.Point screen = ScreenPoint(t.X, t.Y);
                TarvelGestures.Point point = GesturePoint(screen);
                if (!steeringOnly && run.PowerReady && InSafeArea(screen) && RunPowerButton.Contains(point.X, point.Y))
                {
                    UseRunPower();
                    continue;
                }
                if (CanBeginGesture(screen, point))
                    gestures.Begin(t.FingerId, point, now);
            }
        }
        hadTouches = n > 0;
        gestures.UpdateHeldDirection(now, board.X + board.Width / 2f);

        if (steeringOnly)
            return;

        InputState input = platform.Input;
        // One request per frame: Space allows a double jump, W and Up do not.
        bool space = input.GetKeyDown(Key.Space);
        if (space || input.GetKeyDown(Key.W) || input.GetKeyDown(Key.Up))
            RequestJump(space, now);
        if (input.GetKeyDown(Key.LeftShift) || input.GetKeyDown(Key.RightShift))
            RequestDash();
        if (input.GetKeyDown(Key.E))
            UseRunPower();
    }

    /// <summary>Mouse button 0 as the recogniser's mouse finger.</summary>
    internal void PollMouse(double time)
    {
        InputState input = platform.Input;
        TarvelGestures.Point screen = ScreenPoint(input.MouseX, input.MouseY);
        TarvelGestures.Point point = GesturePoint(screen);
        bool down = input.GetMouseButtonDown(0), up = input.GetMouseButtonUp(0), held = input.GetMouseButton(0);
        // both edges in one frame: a click inside the frame (released by its end) is a whole tap;
        // otherwise the earlier press ended first and a new one is held
        if (down && up && !held)
        {
            if (CanBeginGesture(screen, point))
            {
                gestures.Begin(TarvelGestures.MouseFingerId, point, time);
                gestures.End(TarvelGestures.MouseFingerId, point, time);
            }
            else
                gestures.Cancel(TarvelGestures.MouseFingerId);
        }
        else if (down && CanBeginGesture(screen, point))
        {
            if (up)
                gestures.End(TarvelGestures.MouseFingerId, point, time);
            gestures.Begin(TarvelGestures.MouseFingerId, point, time);
        }
        else if (up)
            gestures.End(TarvelGestures.MouseFingerId, point, time);
        else if (input.GetMouseButton(0))
            gestures.Move(TarvelGestures.MouseFingerId, point, time);
        else
            gestures.Cancel(TarvelGestures.MouseFingerId);
    }

    /// <summary>Whether a press may start a finger: not on the header, not outside the safe area, not on a ready power button.</summary>
    internal bool CanBeginGesture(TarvelGestures.Point screen, TarvelGestures.Point point)
    {
        if (!InSafeArea(screen) || point.Y < RunHeaderBottom)
            return false;
        if (!run.PowerReady || campaignResumeTimeRemaining > 0)
            return true;
        return !RunPowerButton.Contains(point.X, point.Y);
    }

    /// <summary>The steering of the next tick: finger and keys, opposite inputs cancelling out.</summary>
    internal int DirectionFromControls()
    {
        // Right after a one-finger wall bounce the finger is still on its way back: only the keys steer.
        int g = run.Ticks < wallKickSteeringUntil ? 0 : gestures.SteeringDirection(run.Player.Dash > 0);
        InputState input = platform.Input;
        int left = g < 0 || input.GetKey(Key.Left) || input.GetKey(Key.A) ? 1 : 0;
        int right = g > 0 || input.GetKey(Key.Right) || input.GetKey(Key.D) ? 1 : 0;
        return right - left;
    }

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
            run.ActivateDash(DirectionFromControls());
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
