using Tarvel.Engine;
using Tarvel.Engine.Input;
using static Tarvel.Tests.RoundApp;

namespace Tarvel.Tests;

/// <summary>Fingers, the mouse and the keys: where a press may start a finger, and the steering they give.</summary>
[Collection(LocaleCollection.Name)]
public sealed class RoundControlsTests
{
    // The headless window is 450 x 800: scale 1.125, the canvas from the window's top left.
    const float Scale = 1.125f;

    static InputEvent Press(float logicalX, float logicalY) =>
        new(InputEventKind.PointerDown, logicalX * Scale, logicalY * Scale);

    static InputEvent Move(float logicalX, float logicalY) =>
        new(InputEventKind.PointerMove, logicalX * Scale, logicalY * Scale);

    static InputEvent Lift(float logicalX, float logicalY) =>
        new(InputEventKind.PointerUp, logicalX * Scale, logicalY * Scale);

    /// <summary>A ranked climb with the power charged and ready.</summary>
    static RoundApp WithPowerReady(PlatformKind kind = PlatformKind.Desktop)
    {
        var round = new RoundApp(kind: kind);
        round.App.BeginRegularRound(null, null, 18);
        round.Run.EquippedPower = TarvelPower.Rocket;
        round.Run.Floor = TarvelRun.PowerChargeFloors;
        Assert.True(round.Run.PowerReady);
        return round;
    }

    /// <summary>A ranked climb with one-finger controls, the finger held and dragged to steer left.</summary>
    static RoundApp OneFingerSteeringLeft()
    {
        // one route on every run: the tests move the hero about by hand, and on about one route in
        // thirty the climb's own roofs and hazards change what follows (the wall kick then failed)
        var round = new RoundApp(oneFinger: true, options: new() { ClimbSeeds = new Random(1) });
        round.App.BeginRegularRound(null, null, 18);
        round.Step(0.001f, Press(200f, 400f));
        round.Step(0.001f, Move(170f, 400f));
        Assert.Equal(-1, round.App.RoundScreen.DirectionFromControls());
        return round;
    }

    public enum Place { Header, Board, PowerButton, OutsideSafeArea }

    [Theory]
    [InlineData(Place.Header, true, false, false)]
    [InlineData(Place.OutsideSafeArea, false, false, false)]
    [InlineData(Place.Board, true, false, true)]
    [InlineData(Place.PowerButton, true, false, false)]
    [InlineData(Place.PowerButton, false, false, true)]
    [InlineData(Place.PowerButton, true, true, true)]
    public void APressStartsAFingerOnlyWhereTheBoardTakesIt(Place place, bool powerReady, bool countdown, bool begins)
    {
        using var round = WithPowerReady();
        TarvelApp app = round.App;
        if (!powerReady) round.Run.EquippedPower = TarvelPower.None;
        if (countdown) app.campaignResumeTimeRemaining = 2;
        // The safe area leaves out the window's lowest 100 pixels.
        round.Platform.Screen.SafeAreaOverride = new Rect(0, 0, 450, 700);
        app.UpdateLayout();
        Rect power = app.RoundScreen.RunPowerButton;
        (float x, float y) = place switch
        {
            Place.Header => (200f, 120f),
            Place.Board => (200f, 400f),
            Place.PowerButton => (power.CenterX, power.CenterY),
            _ => (200f, 0f),
        };
        var screen = app.RoundScreen.ScreenPoint(app.originX + x * app.scale, app.originY + y * app.scale);
        // Screen points count from the bottom: 50 pixels up is below the safe area.
        if (place == Place.OutsideSafeArea) screen = new TarvelGestures.Point(225f, 50f);
        Assert.Equal(begins, app.RoundScreen.CanBeginGesture(screen, app.RoundScreen.GesturePoint(screen)));
    }

    [Fact]
    public void ATouchOnAReadyPowerButtonUsesThePowerAndStartsNoFinger()
    {
        using var round = WithPowerReady(PlatformKind.Android);
        TarvelApp app = round.App;
        Rect power = app.RoundScreen.RunPowerButton;
        round.Step(0.001f, Press(power.CenterX, power.CenterY));
        Assert.True(app.runPowerPressed);
        Assert.Null(app.gestures.Find(0));

        // Without a power ready the same touch is a finger like anywhere else.
        app.ClearControls();
        round.Step(0.001f, Lift(power.CenterX, power.CenterY));
        round.Run.EquippedPower = TarvelPower.None;
        round.Step(0.001f, Press(power.CenterX, power.CenterY));
        Assert.False(app.runPowerPressed);
        Assert.NotNull(app.gestures.Find(0));
    }

    [Fact]
    public void OnADesktopTheMouseIsTheMouseFingerNotATouch()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.BeginRegularRound(null, null, 18);
        round.Step(0.001f, Press(200f, 400f));
        Assert.NotNull(app.gestures.Find(TarvelGestures.MouseFingerId));
        Assert.Null(app.gestures.Find(0));

        // An upward drag is the mouse's own jump.
        round.Step(0.001f, Move(200f, 385f));
        round.Step(0.001f, Move(200f, 370f));
        Assert.True(app.onlineJumpPressed);
        Assert.True(app.gestures.JumpHeld);
        round.Step(0.001f, Lift(200f, 370f));
        Assert.Null(app.gestures.Find(TarvelGestures.MouseFingerId));

        // A quick tap without moving is a jump too: the first tick after the lift carries it.
        app.ClearControls();
        round.Step(0.001f, Press(200f, 400f));
        round.Step(0.1f, Lift(200f, 400f));
        Assert.Equal(6, round.Tape.Length);
        int frame = TarvelReplay.RegularAlphabet.IndexOf(round.Tape[0]);
        Assert.Equal(TarvelReplay.JumpPressed, frame & TarvelReplay.JumpPressed);
    }

    [Fact]
    public void AClickPressedAndReleasedInsideOneFrameIsOneTap()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.BeginRegularRound(null, null, 18);
        round.Step(0.1f, Press(200f, 400f), Lift(200f, 400f));
        Assert.True(app.onlineJumpPressed || round.Tape.Length > 0 && (TarvelReplay.RegularAlphabet.IndexOf(round.Tape[0]) & TarvelReplay.JumpPressed) != 0);
        Assert.Null(app.gestures.Find(TarvelGestures.MouseFingerId));
        // the next frame neither ends nor starts anything: the tap was counted once
        app.ClearControls();
        round.Step(0.001f);
        Assert.False(app.onlineJumpPressed);

        // a release and a new press inside one frame: the old finger ends, the new one is held
        round.Step(0.001f, Press(200f, 400f));
        round.Step(0.001f, Lift(200f, 400f), Press(210f, 400f));
        Assert.NotNull(app.gestures.Find(TarvelGestures.MouseFingerId));
    }

    [Theory]
    [InlineData(new[] { Key.Left }, 0, -1)]
    [InlineData(new[] { Key.D }, 0, 1)]
    [InlineData(new[] { Key.Left, Key.Right }, 0, 0)]
    [InlineData(new[] { Key.A }, 1, 0)]   // a finger steering right against A
    [InlineData(new Key[0], 1, 1)]
    [InlineData(new Key[0], -1, -1)]
    public void OppositeSteeringCancelsOut(Key[] keys, int finger, int expected)
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.BeginRegularRound(null, null, 18);
        var events = new List<InputEvent>();
        foreach (Key key in keys) events.Add(Down(key));
        if (finger != 0) events.Add(Press(200f, 400f));
        round.Step(0.001f, [.. events]);
        if (finger != 0) round.Step(0.001f, Move(200f + 20f * finger, 400f));
        Assert.Equal(expected, app.RoundScreen.DirectionFromControls());
    }

    [Fact]
    public void AfterAOneFingerWallKickOnlyTheKeysSteerForSixTicks()
    {
        using var round = new RoundApp(oneFinger: true);
        TarvelApp app = round.App;
        app.BeginRegularRound(null, null, 18);
        round.Step(0.001f, Press(200f, 400f));
        round.Step(0.001f, Move(230f, 400f));
        Assert.Equal(1, app.RoundScreen.DirectionFromControls());

        app.wallKickSteeringUntil = round.Run.Ticks + TarvelApp.WallKickReleaseTicks;
        Assert.Equal(0, app.RoundScreen.DirectionFromControls());
        round.Step(0.001f, Down(Key.Left));
        Assert.Equal(-1, app.RoundScreen.DirectionFromControls());
        round.Step(0.001f, Up(Key.Left));
        round.Run.Ticks += TarvelApp.WallKickReleaseTicks;
        Assert.Equal(1, app.RoundScreen.DirectionFromControls());
    }

    // With one finger, turning the finger away from the wall the hero slides on is the wall kick:
    // the round asks for the jump itself and steers into the wall for that tick, so it becomes a
    // wall jump off it. A turn back toward the wall kicks nothing.
    [Theory]
    [InlineData(230f, 1)]
    [InlineData(150f, 0)]
    public void TurningTheOneFingerAwayFromTheWallInTheAirKicksOffIt(float turnTo, int bounces)
    {
        using var round = OneFingerSteeringLeft();
        TarvelApp app = round.App;

        // the jump of the press is spent first
        for (int i = 0; i < 90; i++) round.Step(1f / 60f);
        var hero = round.Run.Player;
        int before = round.Run.WallBounces;
        // sliding down the left wall, the finger still steering into it
        hero.Ground = null;
        (hero.X, hero.Y, hero.Vx, hero.Vy) = (1f, hero.Y - 200f, -6.4f, 0f);
        for (int i = 0; hero.Wall == 0; i++)
        {
            Assert.True(i < 10, "the hero never reached the wall");
            round.Step(1f / 60f);
        }
        Assert.Equal(before, round.Run.WallBounces);
        if (turnTo < 170f)
            round.Step(0.001f, Move(200f, 400f));
        round.Step(0.001f, Move(turnTo, 400f));
        for (int i = 0; i < 3; i++) round.Step(1f / 60f);
        Assert.Equal(bounces, round.Run.WallBounces - before);
        if (bounces > 0)
            Assert.True(hero.Vx > 0f, "the kick throws the hero off the wall");
    }

    [Fact]
    public void AOneFingerWallJumpLetsOnlyTheKeysSteerForTheNextSixTicks()
    {
        using var round = OneFingerSteeringLeft();
        TarvelApp app = round.App;

        // in the air two ticks from the left wall at full speed, a jump queued: the round's own ticks bounce off it
        var hero = round.Run.Player;
        hero.Ground = null;
        (hero.X, hero.Y, hero.Vx, hero.Vy) = (3f + 6.4f * 2, hero.Y - 200f, -6.4f, 0f);
        round.Run.QueueJump(false, round.Run.Ticks / 60.0);
        for (int i = 0; round.Run.WallBounces == 0; i++)
        {
            Assert.True(i < 10, "no wall bounce");
            round.Step(1f / 60f);
        }
        int bounced = round.Run.Ticks;
        while (round.Run.Ticks < bounced + TarvelApp.WallKickReleaseTicks)
        {
            Assert.Equal(0, app.RoundScreen.DirectionFromControls());
            round.Step(1f / 60f);
        }
        Assert.Equal(-1, app.RoundScreen.DirectionFromControls());
    }

    [Fact]
    public void DuringTheResumeCountdownOnlySteeringIsRead()
    {
        using var round = WithPowerReady();
        TarvelApp app = round.App;
        app.campaignResumeTimeRemaining = 2;
        round.Step(0.001f, Down(Key.Space), Down(Key.LeftShift), Down(Key.E), Down(Key.Right));
        app.RoundScreen.PollControls(true);
        app.RequestJump(true, 0);
        app.RequestDash();
        app.UseRunPower();
        Assert.False(app.onlineJumpPressed || app.onlineDashPressed || app.runPowerPressed);
        Assert.Equal(1, app.RoundScreen.DirectionFromControls());
    }

    [Fact]
    public void ANewCanvasFrameForgetsEveryFinger()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.BeginRegularRound(null, null, 18);
        round.Step(0.001f, Press(200f, 400f));
        round.Step(0.001f, Move(225f, 400f));
        Assert.Equal(1, app.RoundScreen.DirectionFromControls());

        // The window turns: the held finger no longer steers until it is put down again.
        round.Platform.Screen.Width = 800;
        round.Platform.Screen.Height = 450;
        round.Step(0.001f, Move(400f, 300f));
        Assert.Null(app.gestures.Find(TarvelGestures.MouseFingerId));
        Assert.Equal(0, app.RoundScreen.DirectionFromControls());
    }
}
