namespace Tarvel;

/// <summary>
/// Turns the fingers on the board (and the mouse on a desktop) into a run's controls: a steering
/// direction, a held jump, jump and dash events and, with one-finger controls, wall-jump kicks.
/// Positions are logical canvas units with y growing downward; times are realtime seconds.
/// Only the per-tick input that the round derives from this is recorded, never the gesture state;
/// still, the same events always give the same controls (no clock or random source is read here).
/// </summary>
public sealed class TarvelGestures
{
    public const int MouseFingerId = int.MinValue;
    public const float TapSlop = 12.0f;
    public const double TouchTapDuration = 0.22;
    public const double MouseTapDuration = 0.27;
    public const float SteerStart = 12.0f;
    public const float SteerStop = 5.0f;
    public const float SteerRange = 18.0f;
    public const float HoldCenterSlop = 12.0f;
    public const float HorizontalStroke = 16.0f;
    public const float JumpDistance = 25.0f;
    public const float DashDistance = 35.0f;
    public const float StrokeReturn = 7.0f;

    // A move counts as sideways when it is clearly wider than tall; a dash stroke must be
    // clearly taller than wide, so a diagonal drag while steering does not dash.
    const float SidewaysRatio = 1.35f;
    const float DashSteepness = 1.2f;

    const int MaxFingers = 2;

    /// <summary>The vertical stroke state of a finger.</summary>
    public enum Stroke
    {
        Ready = 0,
        Raised = 1,
        Lowered = 2,
    }

    /// <summary>A point on the canvas; y grows downward.</summary>
    public readonly struct Point(float x, float y)
    {
        public readonly float X = x;
        public readonly float Y = y;
    }

    /// <summary>
    /// One finger on the board. Instances are recycled once the finger has gone, so a finger from
    /// <see cref="Find"/> is only meaningful while that touch is down.
    /// </summary>
    public sealed class Finger
    {
        public int Id;
        public Point Start;
        public double StartedAt;
        public Point Position;
        public Point StrokeOrigin;
        public float SteeringOrigin;
        public int Direction;
        public bool TapCanceled;
        public bool SteeringDrag;
        public bool DirectionChanged;
        public Stroke VerticalStroke;

        internal void Land(int id, Point position, double time)
        {
            Id = id;
            Start = position;
            StartedAt = time;
            Position = position;
            StrokeOrigin = position;
            SteeringOrigin = position.X;
            Direction = 0;
            TapCanceled = false;
            SteeringDrag = false;
            DirectionChanged = false;
            VerticalStroke = Stroke.Ready;
        }

        internal bool IsMouse => Id == MouseFingerId;
    }

    // Landing order: the first entry is the steering finger.
    readonly List<Finger> fingers = new(MaxFingers);
    // Fingers that have gone, kept so touches allocate nothing while a round is played.
    readonly Stack<Finger> spare = new(MaxFingers);
    readonly Action<double> jump;
    readonly Action dash;

    public TarvelGestures(Action<double> jump, Action dash)
    {
        ArgumentNullException.ThrowIfNull(jump);
        ArgumentNullException.ThrowIfNull(dash);
        this.jump = jump;
        this.dash = dash;
        for (int i = 0; i < MaxFingers; i++)
            spare.Push(new Finger());
    }

    public bool OneFingerControls { get; set; }

    public Finger? Find(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == id)
                return fingers[i];
        return null;
    }

    public void Begin(int id, Point position, double time)
    {
        // A touch id that is reported down again means its end was lost: the stale finger goes.
        Cancel(id);
        int limit = OneFingerControls ? 1 : MaxFingers;
        if (fingers.Count >= limit)
            return;
        Finger finger = spare.Count > 0 ? spare.Pop() : new Finger();
        finger.Land(id, position, time);
        if (fingers.Count == 1)
        {
            // Two fingers together are never a tap, whichever lifts first.
            fingers[0].TapCanceled = true;
            finger.TapCanceled = true;
        }
        fingers.Add(finger);
        if (OneFingerControls || fingers.Count == 2)
            jump(time);
    }

    public void Begin(int id, float x, float y, double time) => Begin(id, new Point(x, y), time);

    public void Move(int id, Point position, double time)
    {
        Finger? finger = Find(id);
        if (finger != null)
            Advance(finger, position, time);
    }

    public void Move(int id, float x, float y, double time) => Move(id, new Point(x, y), time);

    public void End(int id, Point position, double time)
    {
        Finger? finger = Find(id);
        if (finger == null)
            return;
        Advance(finger, position, time);
        if (!OneFingerControls && !finger.TapCanceled
            && time - finger.StartedAt <= (finger.IsMouse ? MouseTapDuration : TouchTapDuration))
            jump(time);
        Cancel(id);
    }

    public void End(int id, float x, float y, double time) => End(id, new Point(x, y), time);

    public void Cancel(int id)
    {
        int index = -1;
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == id)
            {
                index = i;
                break;
            }
        }
        if (index < 0)
            return;
        Finger gone = fingers[index];
        fingers.RemoveAt(index);
        spare.Push(gone);
        if (index == 0 && fingers.Count > 0)
        {
            // The remaining finger takes over steering from where it is, without inheriting a
            // direction it never gave.
            Finger next = fingers[0];
            next.Direction = 0;
            next.SteeringDrag = false;
            next.SteeringOrigin = next.Position.X;
        }
    }

    public void Reset()
    {
        for (int i = fingers.Count - 1; i >= 0; i--)
            spare.Push(fingers[i]);
        fingers.Clear();
    }

    /// <summary>
    /// Keeps the first finger as a pure steering finger: after a resume countdown the run moves on
    /// with the finger that was steering, without a tap, stroke or turn left over from before.
    /// </summary>
    public void KeepOnlySteering()
    {
        if (fingers.Count == 0)
            return;
        while (fingers.Count > 1)
            Cancel(fingers[^1].Id);
        Finger first = fingers[0];
        first.DirectionChanged = false;
        first.TapCanceled = true;
        first.VerticalStroke = Stroke.Ready;
        first.StrokeOrigin = first.Position;
    }

    /// <summary>A touch resting on one side of the board steers toward that side once it is held a moment.</summary>
    public void UpdateHeldDirection(double time, float centerX)
    {
        if (OneFingerControls || fingers.Count == 0)
            return;
        Finger first = fingers[0];
        if (first.IsMouse || first.SteeringDrag || !(time - first.StartedAt > TouchTapDuration))
            return;
        float offset = first.Position.X - centerX;
        first.Direction = Math.Abs(offset) >= HoldCenterSlop ? Math.Sign(offset) : 0;
    }

    public bool JumpHeld
    {
        get
        {
            if (OneFingerControls)
                return fingers.Count > 0;
            if (fingers.Count == 2)
                return fingers[1].VerticalStroke != Stroke.Lowered;
            if (fingers.Count == 1)
                return fingers[0].IsMouse && fingers[0].VerticalStroke == Stroke.Raised;
            return false;
        }
    }

    /// <param name="dashing">whether the runner is in a dash or knock-back</param>
    public int SteeringDirection(bool dashing)
    {
        if (fingers.Count == 0)
            return 0;
        Finger first = fingers[0];
        // A straight swipe down that started a dash must not also steer the dash sideways.
        if (OneFingerControls && dashing && first.VerticalStroke == Stroke.Lowered
            && Math.Abs(first.Position.X - first.StrokeOrigin.X) < SteerStart)
            return 0;
        return first.Direction;
    }

    /// <summary>
    /// One-finger controls: the kick of a wall jump when the steering finger has just swung away
    /// from the wall the airborne runner touches, else 0. Reads and clears the pending turn, so it
    /// is called exactly once per tick.
    /// </summary>
    /// <remarks>
    /// The result is minus the wall side, which points into the wall: steering into it keeps the
    /// contact through the tick's horizontal move, so the jump the round requests with it becomes a
    /// wall jump off that wall rather than a plain jump away from it.
    /// </remarks>
    public int WallJumpDirection(TarvelRun.Runner player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (!OneFingerControls || fingers.Count == 0)
            return 0;
        Finger first = fingers[0];
        bool changed = first.DirectionChanged;
        first.DirectionChanged = false;
        if (!changed || player.Ground != null)
            return 0;
        int wall = player.Wall;
        if (wall != 0 && wall != player.LastWall && wall == first.Direction)
            return -wall;
        return 0;
    }

    void Advance(Finger finger, Point position, double time)
    {
        float x = position.X;
        float y = position.Y;
        finger.Position = position;
        if (OneFingerControls)
        {
            SteerByDirection(finger, x);
        }
        else
        {
            float dx = x - finger.Start.X;
            float dy = y - finger.Start.Y;
            if (dx * dx + dy * dy >= TapSlop * TapSlop)
                finger.TapCanceled = true;
            if (fingers[0] == finger)
            {
                if (Math.Abs(x - finger.SteeringOrigin) >= SteerStart)
                    finger.SteeringDrag = true;
                if (!finger.IsMouse)
                {
                    // A touch steering finger only steers; jumps and dashes belong to the second finger.
                    if (finger.SteeringDrag)
                        SteerByDrag(finger, x);
                    return;
                }
                SteerByDrag(finger, x);
            }
        }
        AdvanceStroke(finger, x, y, time);
    }

    void AdvanceStroke(Finger finger, float x, float y, double time)
    {
        float dy = y - finger.StrokeOrigin.Y;
        if (finger.VerticalStroke == Stroke.Raised || finger.VerticalStroke == Stroke.Lowered)
        {
            bool returned = finger.VerticalStroke == Stroke.Raised ? dy >= -StrokeReturn : dy <= StrokeReturn;
            if (returned)
            {
                finger.VerticalStroke = Stroke.Ready;
                finger.StrokeOrigin = finger.Position;
            }
            return;
        }
        float ax = Math.Abs(x - finger.StrokeOrigin.X);
        float ay = Math.Abs(dy);
        if (ax >= HorizontalStroke && ax > ay * SidewaysRatio)
        {
            // Sideways travel re-anchors the stroke so a later stroke is measured from here.
            finger.StrokeOrigin = finger.Position;
            return;
        }
        if (!OneFingerControls && finger.IsMouse && dy <= -JumpDistance && ay >= ax)
        {
            finger.VerticalStroke = Stroke.Raised;
            jump(time);
            return;
        }
        if (dy >= DashDistance && ay >= ax * DashSteepness)
        {
            finger.VerticalStroke = Stroke.Lowered;
            if (OneFingerControls)
                finger.StrokeOrigin = new Point(x, finger.StrokeOrigin.Y);
            dash();
        }
    }

    // The origin trails the finger by at most SteerRange, so holding the finger out keeps steering
    // and drifting back toward the origin stops it.
    static void SteerByDrag(Finger finger, float x)
    {
        if (finger.SteeringOrigin < x - SteerRange)
            finger.SteeringOrigin = x - SteerRange;
        else if (finger.SteeringOrigin > x + SteerRange)
            finger.SteeringOrigin = x + SteerRange;
        float d = x - finger.SteeringOrigin;
        if (d >= SteerStart)
            finger.Direction = 1;
        else if (d <= -SteerStart)
            finger.Direction = -1;
        else if (d * finger.Direction <= SteerStop)
            finger.Direction = 0;
    }

    // The origin follows the finger in the current direction, so a reversal of SteerStart units
    // reverses the steering wherever the finger is.
    static void SteerByDirection(Finger finger, float x)
    {
        float d = x - finger.SteeringOrigin;
        if (Math.Abs(d) >= SteerStart && Math.Sign(d) != finger.Direction)
        {
            finger.Direction = Math.Sign(d);
            finger.DirectionChanged = true;
        }
        if (d * finger.Direction > 0f)
            finger.SteeringOrigin = x;
    }
}
