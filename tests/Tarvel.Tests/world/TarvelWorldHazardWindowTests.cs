/*
 * Renders crowded frames through the real window device, saves each as a PNG and samples a few
 * pixels. A test usually builds a run with a fixed set of roofs, adds hazards or effects to its
 * records, and hands it to a shared render step that paints, draws, reads back and saves. The aura
 * test does those steps itself, because it needs three runs in one picture. The window and its
 * batch are shared by the tests of the class, so the batch has to be cleared before each frame.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;
using Kind = Tarvel.TarvelRun.HazardKind;

namespace Tarvel.Tests.World;

/// <summary>
/// Frames with every hazard, roof obstacle, run effect and power aura, drawn by the real device and
/// kept under artifacts/world for people to look at; the checks only catch parts that came out blank.
/// </summary>
[Collection("Window")]
public sealed class TarvelWorldHazardWindowTests : IClassFixture<WorldWindow>
{
    readonly WorldWindow window;

    public TarvelWorldHazardWindowTests(WorldWindow window) => this.window = window;

    TarvelWorld World => window.World!;

    /// <summary>A fresh run at tick 100 whose roofs are only the given ones (x, y, width), all plain and still.</summary>
    static (TarvelRun Run, TarvelRun.Platform[] Roofs) Scene(params (float X, float Y, float W)[] layout)
    {
        // Effects elsewhere in the class carry ticks from 89 to 99, so at tick 100 they are 1 to
        // 11 ticks old and still under way.
        var run = new TarvelRun();
        RunRecords.SetTicks(run, 100);
        var roofs = new List<TarvelRun.Platform>();
        foreach (var roof in run.Platforms)
        {
            // Pickups are taken off each roof, including those about to be dropped, so that
            // nothing unasked for shows up in the picture.
            roof.Coin = roof.JumpCoin = roof.Crystal = null;
            roof.Obstacle = Kind.None;
            // Platforms cannot simply be removed here, so roof 0 and those left over once the
            // layout is used up are marked crumbled instead. Layout entries go to the remaining
            // platforms in order, which is why a test can index the returned array as it wrote the
            // layout. The run must hold enough platforms, or that array comes out shorter.
            if (roof.Number == 0 || roofs.Count == layout.Length)
            {
                roof.Crumbled = true;
                continue;
            }
            var (x, y, w) = layout[roofs.Count];
            // Resetting these flags keeps a generated roof's special look or behaviour from
            // showing through; the tests choose obstacles themselves afterwards.
            roof.Crumbled = roof.Crumble = roof.Ice = roof.SpringRoof = roof.RecoveryRoof = roof.Risky = roof.PowerWide = false;
            roof.CrumbleTick = roof.SpringContactTick = null;
            roof.Bonus = TarvelRun.BonusKind.None;
            roof.Travel = 0f;
            // The three positions are set alike, so the roof has no sideways movement between
            // ticks to be drawn part way.
            roof.X = roof.BaseX = roof.PreviousX = x;
            roof.Y = y;
            roof.W = w;
            roofs.Add(roof);
        }
        // The roof the new run began on may just have been crumbled or moved, so the player is
        // left without ground.
        run.Player.Ground = null;
        return (run, roofs.ToArray());
    }

    /// <summary>
    /// Sky goes into the batch first and the playfield over it, then a single draw sends both to
    /// the frame target. The picture is written before returning, so it is there to look at even
    /// when a check on its pixels fails.
    /// </summary>
    Color32[] Render(string name, TarvelRun run, float playerX, float playerY, string sky = "roofs")
    {
        var batch = World.Batch;
        batch.Clear();
        World.PaintSky(sky, 0f, true);
        World.PaintPlayfield(run, 1f, 100f, 0f, 0f, playerX, playerY, World.SkinFor("default"), WorldTestScene.Classic, null, false, null);
        World.DrawBatch(World.FrameTarget, true, Playfield);
        var target = World.FrameTarget;
        // The sampling helper steps 800 pixels per row, which is 400 playfield units at 2×, so it
        // only fits a target of that width.
        var pixels = window.Read(target);
        Png.Write(Png.ArtifactPath(name + ".png"), target.Width, target.Height, pixels);
        return pixels;
    }

    /// <summary>The pixel at playfield units (x, y) of the 2× target.</summary>
    static Color32 At(Color32[] pixels, float x, float y) => pixels[(int)(y * 2f) * 800 + (int)(x * 2f)];

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. The tolerance is wide because a
    /// sampled pixel may be blended with shading or an overlay.
    /// </summary>
    static void Close(uint rgb, Color32 actual, int tolerance = 40)
    {
        var e = Rgb(rgb);
        Assert.True(Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance,
            $"expected about {e}, got {actual}");
    }

    [DisplayFact]
    public void BricksPigeonsVentsAndSignsInTheirWarningsAndActive()
    {
        // Hazards below refer to these roofs by index, and their positions are chosen to suit: the
        // vent at 410 with height 60 ends at 470, the line of roof 0.
        var (run, roofs) = Scene((20f, 470f, 140f), (240f, 420f, 140f), (40f, 300f, 120f), (250f, 250f, 120f), (60f, 150f, 110f));
        var hazards = RunRecords.Hazards(run);
        // Bricks: warned, falling, and a focused one with its lane.
        hazards.Add(RunRecords.Hazard(roofs[2], Kind.Brick, 75f, 200f, 30f, 20f, warning: true));
        // Sampled below at (120, 362), which is 2 units under the top of this brick and well
        // inside its sides.
        hazards.Add(RunRecords.Hazard(roofs[0], Kind.Brick, 110f, 360f, 30f, 20f));
        hazards.Add(RunRecords.Hazard(roofs[1], Kind.Brick, 330f, 300f, 30f, 20f, warning: true, encounter: true, focused: true,
            targetX: 345f, targetY: 410f));
        // Pigeons: perched in a warning, flying, and a focused one crossing.
        hazards.Add(RunRecords.Hazard(roofs[3], Kind.Pigeon, 265f, 222f, 30f, 22f, warning: true, direction: -1));
        hazards.Add(RunRecords.Hazard(roofs[3], Kind.Pigeon, 180f, 90f, 30f, 22f, direction: 1, phase: 0.2f));
        hazards.Add(RunRecords.Hazard(roofs[4], Kind.Pigeon, 330f, 60f, 30f, 22f, warning: true, direction: -1, encounter: true,
            focused: true, targetX: 210f, targetY: 71f));
        // Vents on their roofs.
        hazards.Add(RunRecords.Hazard(roofs[0], Kind.Vent, 30f, 410f, 30f, 60f, warning: true));
        hazards.Add(RunRecords.Hazard(roofs[1], Kind.Vent, 250f, 360f, 30f, 60f, phase: 0.35f));
        // Signs: one hanging under its roof in a warning, one swinging out.
        hazards.Add(RunRecords.Hazard(roofs[2], Kind.Sign, 150f, 318f, 40f, 22f, warning: true, direction: 1, anchorX: 150f));
        // At 168 this sign is below its roof's line of 150, so it hangs, and it has no warning, so
        // it is drawn swinging.
        hazards.Add(RunRecords.Hazard(roofs[4], Kind.Sign, 20f, 168f, 40f, 22f, direction: -1, anchorX: 60f));

        var pixels = Render("world-hazards", run, 100f, 440f);

        Close(0xFFDA90, At(pixels, 120f, 362f), 60);   // the falling brick's top face
        Close(0xFFCF66, At(pixels, 38f, 465f), 60);    // the warned vent's grate, between two slashes
    }

    [DisplayFact]
    public void GuttersHoistsAndHatchesSleepingWarnedAndActive()
    {
        // Each roof carries one obstacle. The previous-roof heights set below mostly repeat the
        // line of the roof underneath: 470 for roof 2 is roof 0, 300 for roof 5 is roof 3, and 440
        // for roof 3 is roof 1.
        var (run, roofs) = Scene((20f, 470f, 120f), (230f, 440f, 150f), (30f, 330f, 130f), (240f, 300f, 140f), (40f, 180f, 130f),
            (250f, 140f, 130f));
        // An obstacle is built from its roof, so the roof's kind, side and positions have to be
        // set before the build call. Roof 1 gets no hazard record, and that alone makes its gutter
        // a sleeping one.
        var hazards = RunRecords.Hazards(run);
        // A sleeping gutter and a dripping one, each pouring from under its roof onto the roof below.
        (roofs[1].Obstacle, roofs[1].ObstacleSide, roofs[1].ObstacleX, roofs[1].ObstaclePreviousY) = (Kind.Gutter, -1, 250f, 520f);
        (roofs[2].Obstacle, roofs[2].ObstacleSide, roofs[2].ObstacleX, roofs[2].ObstaclePreviousY) = (Kind.Gutter, 1, 140f, 470f);
        hazards.Add(TarvelRun.BuildTarvelObstacle(roofs[2], true, 0.6f, 0f, 0.3f));
        (roofs[5].Obstacle, roofs[5].ObstacleSide, roofs[5].ObstaclePreviousY) = (Kind.Hoist, -1, 300f);
        hazards.Add(TarvelRun.BuildTarvelObstacle(roofs[5], false, 0f, 30f, 0.4f));
        (roofs[3].Obstacle, roofs[3].ObstacleSide, roofs[3].ObstaclePreviousY) = (Kind.Hoist, 1, 440f);
        hazards.Add(TarvelRun.BuildTarvelObstacle(roofs[3], true, 0.3f, 0f, 0f));
        (roofs[4].Obstacle, roofs[4].ObstacleSide) = (Kind.Hatch, 1);
        // The open progress is set on the built copy to show the hatch fully open.
        hazards.Add(TarvelRun.BuildTarvelObstacle(roofs[4], false, 0f, 20f, 0f) with { OpenProgress = 1f });
        (roofs[0].Obstacle, roofs[0].ObstacleSide) = (Kind.Hatch, -1);
        hazards.Add(TarvelRun.BuildTarvelObstacle(roofs[0], true, 0.9f, 0f, 0f));

        var pixels = Render("world-obstacles", run, 300f, 60f);

        // An opaque corner only proves that a frame was drawn. Whether the obstacles look right
        // has to be judged from the saved picture.
        Assert.Equal(255, At(pixels, 5f, 5f).A);
    }

    [DisplayFact]
    public void PouringGutterAndTimeStopMarkers()
    {
        var (run, roofs) = Scene((30f, 300f, 140f), (20f, 430f, 200f), (240f, 200f, 130f));
        var hazards = RunRecords.Hazards(run);
        (roofs[0].Obstacle, roofs[0].ObstacleSide, roofs[0].ObstacleX, roofs[0].ObstaclePreviousY) = (Kind.Gutter, 1, 150f, 430f);
        // The stream falls from the roof at 300 to the one at 430, so the sample at (148, 350)
        // lies in its course, near the obstacle's x of 150.
        hazards.Add(TarvelRun.BuildTarvelObstacle(roofs[0], false, 0f, 10f, 0.3f));
        hazards.Add(RunRecords.Hazard(roofs[2], Kind.Pigeon, 300f, 120f, 30f, 22f, direction: -1, phase: 0.7f));
        hazards.Add(RunRecords.Hazard(roofs[1], Kind.Brick, 280f, 330f, 30f, 20f));
        hazards.Add(RunRecords.Hazard(roofs[2], Kind.Sign, 330f, 160f, 40f, 22f, warning: true, direction: -1, anchorX: 330f));
        // Time stop marks hazards out of their warning, so the picture should show markers on the
        // pigeon, the brick and the gutter but not on the warned sign.
        RunRecords.SetPower(run, TarvelPower.TimeStop, true);
        run.Player.Vx = 2f;

        var pixels = Render("world-gutter-timestop", run, 60f, 270f);

        Close(0x8FEAFF, At(pixels, 148f, 350f), 70);  // the stream's core
    }

    [DisplayFact]
    public void ComboRibbonBurstImpactsAndDash()
    {
        var (run, roofs) = Scene((40f, 470f, 160f), (250f, 380f, 120f));
        // The combo dates from tick 92, 8 ticks before the frame, like the popup, whose life of 30
        // has then not run out.
        RunRecords.SetCombo(run, 8, 92);
        run.Player.Vy = -10f;
        run.Player.Vx = 3f;
        RunRecords.Popups(run).Add(new TarvelRun.Popup { X = 300f, Y = 140f, Tick = 92, Points = 80, Life = 30, Text = "+80", Kind = TarvelRun.PopupKind.Points });
        var impacts = RunRecords.Impacts(run);
        impacts.Add(new TarvelRun.Impact { Kind = TarvelFeedback.Landing, X = 100f, Y = 470f, Strength = 1f, Tick = 94 });
        impacts.Add(new TarvelRun.Impact { Kind = TarvelFeedback.WallBounce, X = 8f, Y = 330f, Tick = 96, Direction = 1 });
        impacts.Add(new TarvelRun.Impact { Kind = TarvelFeedback.DashReady, X = 320f, Y = 300f, Tick = 92 });
        impacts.Add(new TarvelRun.Impact { Kind = TarvelFeedback.Dash, X = 150f, Y = 300f, Tick = 95, Direction = 1 });
        var trace = RunRecords.DashTrace(run);
        // Six points lead from (110, 290) to (190, 280) at ticks 89 to 99, so the trace ends just
        // short of the hero drawn at (200, 260), one tick before the frame.
        for (var i = 0; i < 6; i++) trace.Add(new TarvelRun.DashTracePoint { X = 110f + 16f * i, Y = 290f - 2f * i, Tick = 89 + 2 * i });
        RunRecords.SetDashing(run, true);

        var pixels = Render("world-effects", run, 200f, 260f, "clouds");

        Assert.Equal(255, At(pixels, 5f, 5f).A);
    }

    [DisplayFact]
    public void EachPowersAura()
    {
        var batch = World.Batch;
        batch.Clear();
        // No sky is painted here, so a plain rectangle over the whole playfield gives the auras an
        // even background.
        batch.Rect(0f, 0f, 400f, 530f, Rgb(0x1B2238));
        (TarvelPower Power, bool Thrust, float X)[] auras = [(TarvelPower.Phase, false, 70f), (TarvelPower.TimeStop, false, 200f), (TarvelPower.Rocket, true, 330f)];
        foreach (var (power, thrust, x) in auras)
        {
            // Each power gets a run of its own, so the three auras do not mix. The aura goes into
            // the batch before the hero, which leaves the hero on top.
            var run = new TarvelRun();
            RunRecords.SetPower(run, power, true, thrust);
            run.Player.Vx = 4f;
            World.PaintPowerAura(run, x, 200f, 17f);
            World.PaintAvatar(World.SkinFor("default"), new AvatarPose(x, 200f, 1, 0f, 1f, 0f), 4f, false, false, null, 0f, 0f, 0f, null);
        }
        World.DrawBatch(World.FrameTarget, true, Playfield);
        var target = World.FrameTarget;
        var pixels = window.Read(target);
        Png.Write(Png.ArtifactPath("world-auras.png"), target.Width, target.Height, pixels);

        // Only the rocket is given thrust. The sample is 20 units below the hero's position of
        // (330, 200).
        Close(0xFFEFD0, At(pixels, 330f, 220f), 50);  // the rocket's inner flame under the hero
    }
}
