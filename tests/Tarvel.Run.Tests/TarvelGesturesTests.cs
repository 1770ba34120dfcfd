using System.Globalization;

namespace Tarvel.Tests;

public class TarvelGesturesTests
{
    // A gesture script: events separated by ';'. "b|m|e ID X Y T" begin, move or end a finger
    // (ID "M" is the mouse), "c ID" cancels, "h T CX" updates the held direction with the board
    // centre CX, "k" keeps only the steering finger, "r" resets.
    sealed class Harness
    {
        public readonly List<double> Jumps = [];
        public int Dashes;
        public readonly TarvelGestures Gestures;

        public Harness(bool oneFinger)
        {
            Gestures = new TarvelGestures(t => Jumps.Add(t), () => Dashes++) { OneFingerControls = oneFinger };
        }

        public Harness Run(string script)
        {
            foreach (string step in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                string[] a = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                switch (a[0])
                {
                    case "b": Gestures.Begin(Id(a[1]), new TarvelGestures.Point(F(a[2]), F(a[3])), D(a[4])); break;
                    case "m": Gestures.Move(Id(a[1]), new TarvelGestures.Point(F(a[2]), F(a[3])), D(a[4])); break;
                    case "e": Gestures.End(Id(a[1]), new TarvelGestures.Point(F(a[2]), F(a[3])), D(a[4])); break;
                    case "c": Gestures.Cancel(Id(a[1])); break;
                    case "h": Gestures.UpdateHeldDirection(D(a[1]), F(a[2])); break;
                    case "k": Gestures.KeepOnlySteering(); break;
                    case "r": Gestures.Reset(); break;
                    default: throw new ArgumentException($"unknown step '{step}'");
                }
            }
            return this;
        }

        public string JumpTimes => string.Join(" ", Jumps.Select(t => t.ToString("R", CultureInfo.InvariantCulture)));

        static int Id(string s) => s == "M" ? TarvelGestures.MouseFingerId : int.Parse(s, CultureInfo.InvariantCulture);
        static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
    }

    static void AssertOutcome(bool oneFinger, string script, string jumps, int dashes, int steer, bool held)
    {
        var h = new Harness(oneFinger).Run(script);
        Assert.Equal(jumps, h.JumpTimes);
        Assert.Equal(dashes, h.Dashes);
        Assert.Equal(steer, h.Gestures.SteeringDirection(false));
        Assert.Equal(held, h.Gestures.JumpHeld);
    }

    [Theory]
    // a lone quick tap jumps on release, up to and including the touch tap duration
    [InlineData("b 1 100 300 0; e 1 100 300 0.21", "0.21", 0, 0, false)]
    [InlineData("b 1 100 300 0; e 1 100 300 0.22", "0.22", 0, 0, false)]
    [InlineData("b 1 100 300 0; e 1 100 300 0.23", "", 0, 0, false)]
    // the slop is a distance from the landing point: 7,8 is inside 12, 9,8 is not
    [InlineData("b 1 100 300 0; m 1 107 308 0.05; e 1 107 308 0.1", "0.1", 0, 0, false)]
    [InlineData("b 1 100 300 0; m 1 109 308 0.05; e 1 109 308 0.1", "", 0, 0, false)]
    [InlineData("b 1 100 300 0; e 1 111 300 0.1", "0.1", 0, 0, false)]
    [InlineData("b 1 100 300 0; e 1 112 300 0.1", "", 0, 0, false)]
    // wandering off and back still spoils the tap
    [InlineData("b 1 100 300 0; m 1 100 288 0.05; e 1 100 300 0.1", "", 0, 0, false)]
    // a second finger jumps as it lands and holds the jump while down
    [InlineData("b 1 100 300 0; b 2 250 300 0.5", "0.5", 0, 0, true)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.5; e 2 250 300 0.6", "0.5", 0, 0, false)]
    // two fingers landing and lifting together are no taps, whichever lifts first
    [InlineData("b 1 100 300 0; b 2 250 300 0.05; e 2 250 300 0.1; e 1 100 300 0.12", "0.05", 0, 0, false)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.05; e 1 100 300 0.1; e 2 250 300 0.12", "0.05", 0, 0, false)]
    // a third finger is ignored entirely: no jump, no dash, no tap
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; b 3 300 300 0.2; m 3 300 350 0.25; e 3 300 350 0.3", "0.1", 0, 0, true)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; b 3 300 300 0.2; e 2 250 300 0.3; e 3 300 300 0.31", "0.1", 0, 0, false)]
    // the second finger's stroke down dashes and releases the held jump until it comes back within 7
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 250 335 0.2", "0.1", 1, 0, false)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 250 334 0.2", "0.1", 0, 0, true)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 250 335 0.2; m 2 250 308 0.3", "0.1", 1, 0, false)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 250 335 0.2; m 2 250 307 0.3", "0.1", 1, 0, true)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 250 335 0.2; m 2 250 300 0.3; m 2 250 335 0.4", "0.1", 2, 0, false)]
    // a dash stroke must be steep: 35 down with 30 sideways is no dash, with 29 it is
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 280 335 0.2", "0.1", 0, 0, true)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 279 335 0.2", "0.1", 1, 0, false)]
    // the steering touch only steers and the second finger's stroke up is no jump
    [InlineData("b 1 100 300 0; m 1 100 350 0.1", "", 0, 0, false)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 250 250 0.2", "0.1", 0, 0, true)]
    // a touch id reported down again replaces its stale finger instead of becoming a second one
    [InlineData("b 1 100 300 0; b 1 200 300 0.1; e 1 200 300 0.2", "0.2", 0, 0, false)]
    // events of fingers that are not down change nothing
    [InlineData("m 9 100 300 0; e 9 100 300 0.1; c 9", "", 0, 0, false)]
    public void TwoFingerTouchesJumpAndDash(string script, string jumps, int dashes, int steer, bool held)
        => AssertOutcome(false, script, jumps, dashes, steer, held);

    [Theory]
    // a drag of 11 does not steer, 12 does, either way
    [InlineData("b 1 100 300 0; m 1 111 300 0.1", 0)]
    [InlineData("b 1 100 300 0; m 1 112 300 0.1", 1)]
    [InlineData("b 1 100 300 0; m 1 88 300 0.1", -1)]
    // held out it keeps steering; back within 5 of the origin trailing 18 behind it stops
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; m 1 118 300 0.2", 1)]
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; m 1 117 300 0.2", 0)]
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; m 1 160 300 0.2; m 1 147 300 0.3", 0)]
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; m 1 160 300 0.2; m 1 148 300 0.3", 1)]
    // a swing back past the trailing origin steers the other way
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; m 1 100 300 0.2", -1)]
    // a resting touch steers toward its side of the centre once held longer than a tap
    [InlineData("b 1 212 300 0; h 0.23 200", 1)]
    [InlineData("b 1 188 300 0; h 0.23 200", -1)]
    [InlineData("b 1 211 300 0; h 0.23 200", 0)]
    [InlineData("b 1 212 300 0; h 0.22 200", 0)]
    [InlineData("b 1 100 300 0; m 1 111 300 0.1; h 0.3 200", -1)]
    [InlineData("b 1 212 300 0; h 0.3 200; m 1 205 300 0.4; h 0.5 200", 0)]
    // a finger that has dragged is left to its drag, and the mouse never steers by resting
    [InlineData("b 1 300 300 0; m 1 312 300 0.1; m 1 300 300 0.15; h 0.5 200", 0)]
    [InlineData("b M 300 300 0; h 0.5 200", 0)]
    // lifting the steering finger ends its steering
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; e 1 130 300 0.2", 0)]
    // with two fingers down the first one steers
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 280 300 0.2", 0)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 1 112 300 0.2", 1)]
    // the finger left behind takes over steering with no direction, measured from where it is
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; b 2 250 300 0.2; c 1", 0)]
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; b 2 250 300 0.2; e 1 130 300 0.3", 0)]
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; b 2 250 300 0.2; c 1; m 2 261 300 0.3", 0)]
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; b 2 250 300 0.2; c 1; m 2 262 300 0.3", 1)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; c 1; h 0.5 200", 1)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 270 300 0.2; c 1; m 2 281 300 0.3", 0)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 270 300 0.2; c 1; m 2 282 300 0.3", 1)]
    public void TwoFingerSteering(string script, int steer)
        => Assert.Equal(steer, new Harness(false).Run(script).Gestures.SteeringDirection(false));

    [Theory]
    // a quick click jumps on release, up to and including the mouse tap duration
    [InlineData("b M 100 300 0; e M 100 300 0.25", "0.25", 0, 0, false)]
    [InlineData("b M 100 300 0; e M 100 300 0.27", "0.27", 0, 0, false)]
    [InlineData("b M 100 300 0; e M 100 300 0.28", "", 0, 0, false)]
    // a stroke up of 25 jumps at once and holds the jump while raised; it spoils the click
    [InlineData("b M 100 300 0; m M 100 275 0.1", "0.1", 0, 0, true)]
    [InlineData("b M 100 300 0; m M 100 276 0.1", "", 0, 0, false)]
    [InlineData("b M 100 300 0; m M 100 275 0.1; e M 100 275 0.15", "0.1", 0, 0, false)]
    [InlineData("b M 100 300 0; m M 100 275 0.1; m M 100 292 0.2", "0.1", 0, 0, true)]
    [InlineData("b M 100 300 0; m M 100 275 0.1; m M 100 293 0.2", "0.1", 0, 0, false)]
    [InlineData("b M 100 300 0; m M 100 275 0.1; m M 100 300 0.2; m M 100 275 0.3", "0.1 0.3", 0, 0, true)]
    // a stroke up must be at least as tall as wide (the drag still steers)
    [InlineData("b M 100 300 0; m M 125 275 0.1", "0.1", 0, 1, true)]
    [InlineData("b M 100 300 0; m M 126 275 0.1", "", 0, 1, false)]
    // the mouse drags to steer
    [InlineData("b M 100 300 0; m M 111 300 0.1", "", 0, 0, false)]
    [InlineData("b M 100 300 0; m M 112 300 0.1", "", 0, 1, false)]
    [InlineData("b M 100 300 0; m M 130 300 0.1; m M 117 300 0.2", "", 0, 0, false)]
    // a stroke down dashes
    [InlineData("b M 100 300 0; m M 100 335 0.1", "", 1, 0, false)]
    [InlineData("b M 100 300 0; m M 100 334 0.1", "", 0, 0, false)]
    // sideways travel re-anchors the stroke, so a stroke down after a drag is measured from there
    [InlineData("b M 100 300 0; m M 140 300 0.1; m M 140 335 0.2", "", 1, 1, false)]
    [InlineData("b M 100 300 0; m M 114 300 0.1; m M 140 335 0.2", "", 0, 1, false)]
    // a raised stroke blocks further strokes until it returns
    [InlineData("b M 100 300 0; m M 100 275 0.1; m M 100 240 0.2", "0.1", 0, 0, true)]
    public void MouseJumpsDashesAndSteers(string script, string jumps, int dashes, int steer, bool held)
        => AssertOutcome(false, script, jumps, dashes, steer, held);

    [Theory]
    // touching jumps at once and holds while down; lifting is no tap
    [InlineData("b 1 100 300 0", "0", 0, 0, true)]
    [InlineData("b 1 100 300 0; e 1 100 300 0.1", "0", 0, 0, false)]
    [InlineData("b M 100 300 0", "0", 0, 0, true)]
    [InlineData("b M 100 300 0; e M 100 300 0.1", "0", 0, 0, false)]
    // a second touch is ignored entirely
    [InlineData("b 1 100 300 0; b 2 250 300 0.1; m 2 280 340 0.2", "0", 0, 0, true)]
    // sliding 12 sideways steers and the direction holds while the finger rests
    [InlineData("b 1 100 300 0; m 1 111 300 0.1", "0", 0, 0, true)]
    [InlineData("b 1 100 300 0; m 1 112 300 0.1", "0", 0, 1, true)]
    [InlineData("b 1 100 300 0; m 1 88 300 0.1", "0", 0, -1, true)]
    [InlineData("b M 100 300 0; m M 112 300 0.1", "0", 0, 1, true)]
    // creeping out in small steps adds up: the origin only follows once there is a direction
    [InlineData("b 1 100 300 0; m 1 106 300 0.1; m 1 112 300 0.2", "0", 0, 1, true)]
    // the origin follows the finger, so a reversal of 12 from the farthest point reverses
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; m 1 119 300 0.2", "0", 0, 1, true)]
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; m 1 118 300 0.2", "0", 0, -1, true)]
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; m 1 118 300 0.2; m 1 130 300 0.3", "0", 0, 1, true)]
    // a stroke down dashes and keeps the jump held; a stroke up is nothing
    [InlineData("b 1 100 300 0; m 1 100 335 0.1", "0", 1, 0, true)]
    [InlineData("b 1 100 300 0; m 1 100 250 0.1", "0", 0, 0, true)]
    [InlineData("b M 100 300 0; m M 100 250 0.1", "0", 0, 0, true)]
    [InlineData("b M 100 300 0; m M 100 335 0.1", "0", 1, 0, true)]
    public void OneFingerJumpsDashesAndSteers(string script, string jumps, int dashes, int steer, bool held)
        => AssertOutcome(true, script, jumps, dashes, steer, held);

    [Theory]
    // a straight dash swipe does not steer the dash, a swipe that went 12 sideways does
    [InlineData(true, "b 1 100 300 0; m 1 112 300 0.1; m 1 112 335 0.2", 0, 1)]
    [InlineData(true, "b 1 100 300 0; m 1 112 300 0.1; m 1 112 335 0.2; m 1 123 340 0.3", 0, 1)]
    [InlineData(true, "b 1 100 300 0; m 1 112 300 0.1; m 1 112 335 0.2; m 1 124 340 0.3", 1, 1)]
    // once the stroke has returned, steering is back
    [InlineData(true, "b 1 100 300 0; m 1 112 300 0.1; m 1 112 335 0.2; m 1 112 300 0.3", 1, 1)]
    // two-finger steering is never muted by a dash
    [InlineData(false, "b M 100 300 0; m M 112 300 0.1; m M 112 335 0.2", 1, 1)]
    public void DashSwipeMutesOneFingerSteering(bool oneFinger, string script, int whileDashing, int otherwise)
    {
        var g = new Harness(oneFinger).Run(script).Gestures;
        Assert.Equal(whileDashing, g.SteeringDirection(true));
        Assert.Equal(otherwise, g.SteeringDirection(false));
    }

    [Theory]
    // a swing away from the wall the airborne runner touches kicks, on the first read only
    [InlineData(true, "b 1 100 300 0; m 1 112 300 0.1", 1, 0, true, -1)]
    [InlineData(true, "b 1 100 300 0; m 1 88 300 0.1", -1, 0, true, 1)]
    [InlineData(true, "b 1 100 300 0; m 1 130 300 0.1; m 1 118 300 0.2", -1, 0, true, 1)]
    [InlineData(true, "b 1 100 300 0; m 1 112 300 0.1", 1, -1, true, -1)]
    // no kick on a roof (and the turn is used up), off the wall just kicked from, toward the wall, or without a wall
    [InlineData(true, "b 1 100 300 0; m 1 112 300 0.1", 1, 0, false, 0)]
    [InlineData(true, "b 1 100 300 0; m 1 112 300 0.1", 1, 1, true, 0)]
    [InlineData(true, "b 1 100 300 0; m 1 112 300 0.1", -1, 0, true, 0)]
    [InlineData(true, "b 1 100 300 0; m 1 112 300 0.1", 0, 0, true, 0)]
    // no turn, or a turn that a resume has cleared
    [InlineData(true, "b 1 100 300 0; m 1 111 300 0.1", 1, 0, true, 0)]
    [InlineData(true, "b 1 100 300 0; m 1 112 300 0.1; k", 1, 0, true, 0)]
    [InlineData(true, "", 1, 0, true, 0)]
    // two-finger controls never kick
    [InlineData(false, "b 1 100 300 0; m 1 112 300 0.1", 1, 0, true, 0)]
    public void WallJumpKicksOnlyOnTheReadAfterATurn(bool oneFinger, string script, int wall, int lastWall, bool airborne, int kick)
    {
        var g = new Harness(oneFinger).Run(script).Gestures;
        var player = new TarvelRun.Runner { Wall = wall, LastWall = lastWall, Ground = airborne ? null : new TarvelRun.Platform() };
        Assert.Equal(kick, g.WallJumpDirection(player));
        player.Ground = null;
        Assert.Equal(0, g.WallJumpDirection(player));
    }

    [Theory]
    // the second finger goes and the first keeps steering, without a pending tap or held jump
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; b 2 250 300 0.2; k", "0.2", 0, 1, false)]
    [InlineData("b 1 100 300 0; b 2 250 300 0.2; k; b 3 250 300 0.3", "0.2 0.3", 0, 0, true)]
    [InlineData("b 1 100 300 0; k; e 1 100 300 0.1", "", 0, 0, false)]
    // a raised mouse stroke is dropped and the next stroke is measured from where the mouse is
    [InlineData("b M 100 300 0; m M 100 275 0.1; k", "0.1", 0, 0, false)]
    [InlineData("b M 100 300 0; m M 100 275 0.1; k; m M 100 250 0.2", "0.1 0.2", 0, 0, true)]
    [InlineData("b M 100 300 0; m M 100 275 0.1; k; m M 100 260 0.2", "0.1", 0, 0, false)]
    [InlineData("k", "", 0, 0, false)]
    // reset forgets every finger: their later events do nothing
    [InlineData("b 1 100 300 0; m 1 130 300 0.1; b 2 250 300 0.2; r; m 2 250 340 0.3; e 1 130 300 0.3", "0.2", 0, 0, false)]
    [InlineData("b 1 100 300 0; r; e 1 100 300 0.1", "", 0, 0, false)]
    public void KeepOnlySteeringAndReset(string script, string jumps, int dashes, int steer, bool held)
        => AssertOutcome(false, script, jumps, dashes, steer, held);

    [Fact]
    public void SwitchingControlsKeepsFingersDown()
    {
        var h = new Harness(false).Run("b 1 100 300 0; m 1 130 300 0.1; b 2 250 300 0.2");
        h.Gestures.OneFingerControls = true;
        Assert.Equal(1, h.Gestures.SteeringDirection(false));
        Assert.True(h.Gestures.JumpHeld);
        // the one-finger limit now refuses a new touch while two are down
        h.Run("c 2; b 3 300 300 0.3");
        Assert.Equal("0.2", h.JumpTimes);
        Assert.Null(h.Gestures.Find(3));
    }

    [Fact]
    public void FingersAreTrackedByIdWithTheirLandingState()
    {
        var h = new Harness(false).Run("b 7 100 300 1.5; b M 50 60 1.75");
        var f = h.Gestures.Find(7)!;
        Assert.Equal((7, 100f, 300f, 1.5), (f.Id, f.Start.X, f.Start.Y, f.StartedAt));
        Assert.Equal((100f, 300f, 100f), (f.StrokeOrigin.X, f.StrokeOrigin.Y, f.SteeringOrigin));
        Assert.True(f.TapCanceled);
        Assert.Equal(TarvelGestures.Stroke.Ready, f.VerticalStroke);
        Assert.Equal(TarvelGestures.MouseFingerId, h.Gestures.Find(TarvelGestures.MouseFingerId)!.Id);
        h.Run("m 7 130 340 2");
        Assert.Equal((130f, 340f), (f.Position.X, f.Position.Y));
        Assert.Null(h.Gestures.Find(8));
    }

    [Fact]
    public void EventsAllocateNothingOnceBuilt()
    {
        int jumps = 0, dashes = 0;
        var g = new TarvelGestures(_ => jumps++, () => dashes++);
        var player = new TarvelRun.Runner { Wall = 1 };
        void Play(double t)
        {
            g.OneFingerControls = false;
            g.Begin(TarvelGestures.MouseFingerId, new TarvelGestures.Point(100f, 300f), t);
            g.Move(TarvelGestures.MouseFingerId, new TarvelGestures.Point(130f, 270f), t + 0.01);
            g.Move(TarvelGestures.MouseFingerId, new TarvelGestures.Point(130f, 310f), t + 0.02);
            g.End(TarvelGestures.MouseFingerId, new TarvelGestures.Point(130f, 345f), t + 0.03);
            g.Begin(1, new TarvelGestures.Point(100f, 300f), t);
            g.Begin(2, new TarvelGestures.Point(200f, 300f), t);
            g.Begin(3, new TarvelGestures.Point(250f, 300f), t);
            g.Move(2, new TarvelGestures.Point(200f, 340f), t + 0.01);
            g.UpdateHeldDirection(t + 0.5, 200f);
            _ = g.SteeringDirection(false) + (g.JumpHeld ? 1 : 0);
            g.Cancel(1);
            g.End(2, new TarvelGestures.Point(200f, 300f), t + 0.6);
            g.OneFingerControls = true;
            g.Begin(4, 100f, 300f, t);
            g.Move(4, 130f, 300f, t + 0.1);
            _ = g.WallJumpDirection(player);
            g.KeepOnlySteering();
            g.Reset();
        }
        for (int i = 0; i < 100; i++)
            Play(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            Play(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(jumps > 0 && dashes > 0);
    }
}
