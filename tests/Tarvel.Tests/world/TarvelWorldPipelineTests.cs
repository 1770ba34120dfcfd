/*
 * Checks the drawing of TarvelWorld by the calls its GraphicsDevice records and the geometry left
 * in world.Batch, without reading pixels. Most tests build a RunFrame with Frame, paint it through
 * Draw or DrawFrame, and compare the recorded calls, often shortened to lines by Calls, with the
 * expected list. A test that paints more than once clears the record in between when only the
 * later frame counts. Tests with a GuiContext set world.Gui first and draw inside RunPasses,
 * because the event type and the GUI transform then decide whether and at what size a frame is
 * painted. A few theories check the pure curve and visibility functions directly.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Testing;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

/// <summary>
/// xUnit makes a new instance for each test case, so the device's record, the world's targets and
/// the run start fresh and no case sees what another drew.
/// </summary>
public sealed class TarvelWorldPipelineTests : IDisposable
{
    /// <summary>
    /// Vertex counts that each part adds to the batch, so a painter that gains or loses a shape
    /// changes them. Street and Roofs are equal, so a count alone can't tell which of these two
    /// skies was drawn.
    /// </summary>
    const int Street = 1416, Roofs = 1416, StormWarning = 454;

    /// <summary>The playfield of these frames: the default hero alone, its roofs and coins hidden.</summary>
    const int Hero = 108;

    /// <summary>
    /// Collects the messages of the device; TheShaderLoadsAllFourPassesFromTheResources expects it
    /// to stay empty.
    /// </summary>
    readonly List<string> log = new();
    readonly GraphicsDevice device;
    readonly TarvelWorld world;
    readonly TarvelRun run = new();

    public TarvelWorldPipelineTests()
    {
        // With the roofs crumbled and their coins and obstacles gone, the playfield adds just the
        // hero's 108 vertices, and the expected counts don't depend on the layout of the run.
        foreach (var roof in run.Platforms) (roof.Crumbled, roof.Coin, roof.JumpCoin, roof.Obstacle) = (true, null, null, TarvelRun.HazardKind.None);
        device = new GraphicsDevice(log.Add);
        world = new TarvelWorld(device);
    }

    public void Dispose()
    {
        // The world goes first because it releases its targets through the device.
        // DisposeReleasesBothFrameTargets has already disposed the world by the time this runs, so
        // a second world.Dispose must be harmless.
        world.Dispose();
        device.Dispose();
    }

    /// <summary>
    /// The hero's 188 and playerY are each passed twice, so between two moments of a tick only the
    /// camera can differ, and only when a test gives two camera values. The defaults describe an
    /// endless frame with no fade, no storm and full motion.
    /// </summary>
    static RunFrame Frame(int ticks = 100, string sky = "street", string? previousSky = null, int skyFadeStart = 0,
        float camera = 0f, float previousCamera = 0f, StormView storm = default, bool reducedMotion = false,
        float playerY = 200f) =>
        new(previousCamera, camera, 188f, 188f, playerY, playerY, ticks, sky, previousSky, skyFadeStart, reducedMotion, storm);

    /// <summary>
    /// Uses a viewport of the playfield's own 400 by 530 units and no ghost. A null location means
    /// an endless frame; a location switches to the layered campaign path.
    /// </summary>
    void Draw(in RunFrame frame, float interpolation = 1f, TarvelLocation? location = null, float? victory = null) =>
        world.DrawFrame(frame, run, new Rect(0f, 0f, 400f, 530f), interpolation, "default", null, null, 1, location, victory, null);

    /// <summary>
    /// The recorded draws and copies, one line each, without the scope bookkeeping; the draws of one
    /// upload's stretches (blended and opaque) are one line.
    /// </summary>
    List<string> Calls()
    {
        var lines = new List<string>();
        foreach (var call in device.Calls)
        {
            switch (call.Kind)
            {
                case GraphicsCallKind.BeginTarget:
                    // The suffixes keep apart what the tests care about: whether the target's old
                    // content is wiped, and whether drawing is mapped to the Playfield crop. The
                    // pass that only receives a copy has neither, so it reads as a bare "begin
                    // Tarvel playfield".
                    lines.Add($"begin {call.Target}{(call.ClearTarget ? " clear" : "")}{(call.Crop == Playfield ? " playfield" : "")}");
                    break;
                case GraphicsCallKind.DrawMesh:
                    var line = $"mesh {call.Mesh} pass {call.Pass} vertices {call.VertexCount}";
                    // A stretch after the first of an upload has a FirstIndex above 0 and the same
                    // text as the line before, so it is folded into it. A new upload starts at
                    // index 0 and gets its own line even when its vertex count happens to be
                    // equal.
                    if (call.FirstIndex == 0 || lines.Count == 0 || lines[^1] != line) lines.Add(line);
                    break;
                case GraphicsCallKind.Copy:
                    call.TryGetProperty("_Opacity", out var opacity);
                    lines.Add($"copy {call.Source} pass {call.Pass} opacity {opacity.Float}");
                    break;
            }
        }
        return lines;
    }

    [Fact]
    public void AnEndlessFrameIsOneClearingDrawOfTheSky()
    {
        Draw(Frame());
        Assert.Equal(["begin Tarvel playfield clear playfield", $"mesh Tarvel geometry pass 0 vertices {Street + Hero}"], Calls());
        // The first recorded call is the creation of the target, so building the world records
        // none. Without a GUI the target has two pixels per unit: 400 by 530 becomes 800 by 1060.
        Assert.Equal(new GraphicsCall(GraphicsCallKind.CreateTarget, "Tarvel playfield", 800, 1060), device.Calls[0]);
    }

    [Fact]
    public void AStormIsPaintedIntoTheSameDraw()
    {
        Draw(Frame(storm: new StormView(0.5f, false, 0, 0f, false)));
        Assert.Equal(["begin Tarvel playfield clear playfield", $"mesh Tarvel geometry pass 0 vertices {Street + StormWarning + Hero}"], Calls());
    }

    [Fact]
    public void ACrossfadeDrawsBothSkiesAndBlendsThem()
    {
        // time 128 is half way through the 56-tick fade from 100: smoothstep(0.5) = 0.5.
        Draw(Frame(ticks: 128, sky: "roofs", previousSky: "street", skyFadeStart: 100, storm: new StormView(0.5f, false, 0, 0f, false)));
        // The old sky goes into the playfield target and the new one into a second target, which
        // is then copied over the first at the fade's opacity. The copy's begin must not clear, or
        // the old sky would be lost before the blend. The hero and the storm come last so that
        // they aren't faded with the skies.
        Assert.Equal([
            "begin Tarvel playfield clear playfield", $"mesh Tarvel geometry pass 0 vertices {Street}",
            "begin Tarvel sky transition clear playfield", $"mesh Tarvel geometry pass 0 vertices {Roofs}",
            "begin Tarvel playfield", "copy Tarvel sky transition pass 1 opacity 0.5",
            // the storm and the playfield go over the blend without clearing it
            "begin Tarvel playfield playfield", $"mesh Tarvel geometry pass 0 vertices {StormWarning + Hero}",
        ], Calls());
    }

    [Theory]
    [InlineData(100, Street, "street")]     // fade 0: the old sky alone
    [InlineData(156, Roofs, "roofs")]       // fade 1: the new sky alone
    [InlineData(900, Roofs, "roofs")]
    public void AtEitherEndOfTheFadeOneSkyIsDrawnAlone(int ticks, int vertices, string shown)
    {
        Draw(Frame(ticks: ticks, sky: "roofs", previousSky: "street", skyFadeStart: 100));
        Assert.Equal(["begin Tarvel playfield clear playfield", $"mesh Tarvel geometry pass 0 vertices {vertices + Hero}"], Calls());
        // Both skies have 1416 vertices, so the count above can't tell them apart; a vertex colour
        // is compared as well. The second Draw puts the frame's geometry back in the batch with
        // the sky first, so index 2 belongs to the sky.
        world.PaintSky(shown, 0f, true);
        var expected = world.Batch.Colors[2];
        Draw(Frame(ticks: ticks, sky: "roofs", previousSky: "street", skyFadeStart: 100));
        Assert.Equal(expected, world.Batch.Colors[2]);
    }

    [Fact]
    public void ACampaignFrameKeepsWhatEachLayerDrew()
    {
        var location = TarvelCampaignCatalog.Locations[0];
        // Without an illustrated backdrop the procedural sky of the stage is the first layer (camera 0).
        world.PaintCampaignSky(location, 0f);
        // The sky's count is measured here, not fixed in a constant, and is read before Draw
        // because the frame is built in the same batch.
        var sky = world.Batch.VertexCount;
        Assert.True(sky > 0);
        Draw(Frame(storm: new StormView(0.5f, false, 0, 0f, false)), location: location);
        // Unlike an endless frame, a campaign frame is uploaded layer by layer: sky, storm, then
        // hero. Only the first begin clears; a clear in a later one would wipe the layers below
        // it.
        Assert.Equal([
            "begin Tarvel playfield clear playfield", $"mesh Tarvel geometry pass 0 vertices {sky}",
            "begin Tarvel playfield playfield", $"mesh Tarvel geometry pass 0 vertices {StormWarning}",
            "begin Tarvel playfield playfield", $"mesh Tarvel geometry pass 0 vertices {Hero}",
        ], Calls());
    }

    /// <summary>
    /// The camera goes from 0 to 10, and the first mark stands at -34 plus the camera: 0.5 gives
    /// camera 5 and -29. Without the clamp, 1.7 would put the camera at 17 and the mark at -17.
    /// </summary>
    [Theory]
    [InlineData(1.7f, -24f)]    // treated as 1: the camera is at 10
    [InlineData(-0.2f, -34f)]   // treated as 0
    [InlineData(0.5f, -29f)]
    public void InterpolationIsClampedAndMovesTheSkyWithTheCamera(float interpolation, float firstMarkY)
    {
        Draw(Frame(camera: 10f, previousCamera: 0f, sky: "clouds"), interpolation);
        // The final draw leaves the frame's geometry in the batch: clouds 764, strips 8, then the marks.
        Assert.Equal(new Vector3(2f, firstMarkY, 0f), world.Batch.Vertices[772]);
    }

    [Fact]
    public void ReducedMotionStopsTheParallaxButNotTheCamera()
    {
        Draw(Frame(camera: 300f, previousCamera: 300f, sky: "clouds", reducedMotion: true));
        // The mark is at the height that camera 0 gives in the test above, although the camera is
        // at 300. Index 772 still finds it, so reduced motion leaves the number of vertices before
        // the marks as it was.
        Assert.Equal(new Vector3(2f, -34f, 0f), world.Batch.Vertices[772]);
    }

    /// <summary>
    /// With d = centre - 300, the rising rows fit 0.85 x d x d / (d + 40): 350 gives 0.85 x 2500 /
    /// 90 = 23.611, and 485 gives 129.294. From there the lift eases back to zero at 565; at 525,
    /// half way, the 162.38 of that formula is halved to 81.191. The second argument is unused.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0f)]
    [InlineData(300f, 0f, 0f)]
    [InlineData(350f, 0f, 23.611f)]
    [InlineData(400f, 0f, 60.714f)]
    [InlineData(485f, 0f, 129.294f)]
    [InlineData(525f, 0f, 81.191f)]
    [InlineData(565f, 0f, 0f)]
    [InlineData(700f, 0f, 0f)]
    public void LowRunnerCameraLiftRisesThenEasesOut(float centre, float _, float lift) =>
        Assert.Equal(lift, LowRunnerCameraLift(centre), 3);

    /// <summary>
    /// Each axis has its own limit, regardless of sign, and passing one of them is enough to show
    /// the ghost: 13 across with no height difference does, and so does 18.5 up with no sideways
    /// distance. The rows put the limits between 12 and 13 across and between 18 and 18.5 in
    /// height.
    /// </summary>
    [Theory]
    [InlineData(10f, 15f, false)]
    [InlineData(-12f, -18f, false)]
    [InlineData(13f, 0f, true)]
    [InlineData(0f, -18.5f, true)]
    public void AGhostCloseToTheHeroIsHidden(float dx, float dy, bool visible) =>
        Assert.Equal(visible, GhostVisible(dx, dy));

    /// <summary>
    /// Time before the start counts as 0 and time past 56 ticks as 1, so a frame caught slightly
    /// before the change of sky still shows the old one.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-5f, 0)]
    [InlineData(28f, 50)]
    [InlineData(14f, 15.625f)]   // b = 0.25: 0.0625 x 2.5
    [InlineData(56f, 100)]
    [InlineData(500f, 100)]
    public void SkyFadeIsASmoothstepOver56Ticks(float sinceStart, float percent) =>
        Assert.Equal(percent / 100f, SkyFade(1000f + sinceStart, 1000), 5);

    [Fact]
    public void TheShaderLoadsAllFourPassesFromTheResources()
    {
        Assert.Empty(world.WorldMaterial.Shader.Problems);
        Assert.Equal(4, world.WorldMaterial.PassCount);
        Assert.Empty(log);
    }

    [Fact]
    public void AMissingShaderStillDrawsPlainlyAndSaysSoOnce()
    {
        var lines = new List<string>();
        using var other = new GraphicsDevice(lines.Add);
        // The random name makes sure that no such file exists. The message is already there once
        // the world is built, before anything is drawn.
        using var plain = new TarvelWorld(other, Path.Combine(Path.GetTempPath(), "no-such-shader-" + Guid.NewGuid().ToString("N") + ".glsl"));
        Assert.Single(lines);
        plain.DrawFrame(Frame(), run, default, 1f, null, null, null, 1, null, null, null);
        var draws = other.Calls.Where(c => c.Kind == GraphicsCallKind.DrawMesh).ToList();
        Assert.All(draws, draw => Assert.True(draw.Fallback));
        // The fallback changes how the mesh is drawn, not what is in it: even with a null skin and
        // an empty viewport the frame has the same vertices as the default hero's.
        Assert.All(draws, draw => Assert.Equal(Street + Hero, draw.VertexCount));
    }

    [Fact]
    public void TheFrameIsShownBeforeThePopupsAndOnlyAfterItsLastDraw()
    {
        var shown = new List<(Rect, Texture, int)>();
        // Notes how many calls were recorded at the moment of presenting. If that equals the final
        // count, nothing was drawn into a target after the picture was handed over.
        world.FramePresenter = (viewport, texture) => shown.Add((viewport, texture, device.Calls.Count));
        world.DrawFrame(Frame(), run, new Rect(10f, 20f, 200f, 265f), 1f, null, null, null, 1, null, null, null);
        var (rect, texture, callsSoFar) = Assert.Single(shown);
        Assert.Equal(new Rect(10f, 20f, 200f, 265f), rect);
        Assert.Same(world.FrameTexture, texture);
        Assert.Equal(device.Calls.Count, callsSoFar);
    }

    /// <summary>Calls the renderer on every pass of one GUI frame, as the game screen does.</summary>
    sealed class Board(TarvelWorld world, TarvelRun run, GraphicsDevice device) : IHostApp
    {
        public readonly List<(GuiEventType Event, int Calls)> Passes = new();

        void IHostApp.GuiEvent()
        {
            // The record grows over the whole GUI frame, so the calls of one pass are the
            // difference before and after it. world.Gui must be set before RunPasses, since the
            // event type is read from it.
            var before = device.Calls.Count;
            world.Draw(new Rect(10f, 20f, 200f, 265f), run, 1f, "default", null, null, 1);
            Passes.Add((world.Gui!.Current.Type, device.Calls.Count - before));
        }

        void IHostApp.Create(Platform platform) { }
        void IHostApp.BeforeFirstFrame() { }
        void IHostApp.Frame() { }
        void IHostApp.AfterFrame() { }
        void IHostApp.Paused(bool paused) { }
        void IHostApp.Focus(bool focused) { }
        void IHostApp.Destroy() { }
    }

    [Fact]
    public void WithAGuiOnlyTheRepaintPaintsAndTheFrameIsShownOpaqueAndStretched()
    {
        var gui = new GuiContext();
        world.Gui = gui;
        var board = new Board(world, run, device);
        // With no input events given, the GUI runs just a Layout and a Repaint pass. Painting in
        // Layout too would do the work twice for one visible picture.
        gui.RunPasses(board, []);

        Assert.Equal([GuiEventType.Layout, GuiEventType.Repaint], board.Passes.Select(p => p.Event));
        Assert.Equal(0, board.Passes[0].Calls);
        Assert.True(board.Passes[1].Calls > 0);
        // No FramePresenter is set here, so the world shows its target through the GUI, as a
        // texture stretched to the viewport without alpha blending.
        var shown = Assert.Single(gui.DrawCalls, c => c.Kind == GuiDrawKind.Texture);
        Assert.Same(world.FrameTexture, shown.Texture);
        Assert.Equal((new Rect(10f, 20f, 200f, 265f), ScaleMode.StretchToFill, false), (shown.Rect, shown.ScaleMode, shown.AlphaBlend));
    }

    [Theory]
    [InlineData(true, 100, 1f, "default", false)]   // nothing moved: the last picture is shown again
    [InlineData(true, 101, 1f, "default", true)]    // a tick went by
    [InlineData(true, 100, 0.5f, "default", true)]  // the same tick, caught at another moment
    [InlineData(true, 100, 1f, "magician", true)]   // another hero on the same roofs
    [InlineData(false, 100, 1f, "default", true)]   // a moving run paints every frame
    public void AStillRunShowsItsLastFrameAgainUntilSomethingItWasPaintedFromChanges(bool still, int ticks, float interpolation, string skin, bool paints)
    {
        // This frame paints the picture that the next one is compared with: tick 100,
        // interpolation 1, the default skin. The record is then cleared so that only the second
        // frame's calls decide the result.
        world.DrawFrame(Frame(), run, new Rect(0f, 0f, 400f, 530f), 1f, "default", null, null, 1, null, null, null);
        world.Still = still;
        device.ClearCalls();
        world.DrawFrame(Frame(ticks: ticks), run, new Rect(0f, 0f, 400f, 530f), interpolation, skin, null, null, 1, null, null, null);
        Assert.Equal(paints, Calls().Count > 0);

        // and once painted anew, that picture is the one kept
        device.ClearCalls();
        // The same inputs again must cost no draw. In the last row the kept picture was painted
        // while the run was moving, so a moving frame also has to remember what it was painted
        // from.
        world.Still = true;
        world.DrawFrame(Frame(ticks: ticks), run, new Rect(0f, 0f, 400f, 530f), interpolation, skin, null, null, 1, null, null, null);
        Assert.Empty(Calls());
    }

    [Fact]
    public void DisposeReleasesBothFrameTargets()
    {
        // A frame half way through a fade is needed because the sky transition target is made only
        // when two skies are blended; a plain frame would leave one target to release.
        Draw(Frame(ticks: 128, sky: "roofs", previousSky: "street", skyFadeStart: 100));
        device.ClearCalls();
        world.Dispose();
        Assert.Equal(["Tarvel playfield", "Tarvel sky transition"],
            device.Calls.Where(c => c.Kind == GraphicsCallKind.ReleaseTarget).Select(c => c.Target));
        Assert.True(world.Batch.Mesh.Released);
    }

    [Fact]
    public void ARoundStepsTheSameWhetherOrNotItIsDrawn()
    {
        // Plays the same round from the same arguments and inputs, with or without a draw after
        // each step, and keeps the state of each tick. The floats are compared exactly, so a draw
        // that touched the run's state or its random sequence would show up as a difference.
        List<(int, float, float, float, int, int, string, int, bool)> Play(bool drawn)
        {
            var round = new TarvelRun();
            round.ResetRankedClimb(4242, 18);
            round.Begin();
            var states = new List<(int, float, float, float, int, int, string, int, bool)>();
            for (var tick = 0; tick < 600 && round.Running; tick++)
            {
                // The direction holds for 45 ticks at a time: -1 for ticks 0 to 44, 0 up to 89, 1
                // up to 134, then over again. The second input is on for 9 of every 37 ticks, so
                // the two drift against each other and give varied play.
                round.Step(tick / 45 % 3 - 1, tick % 37 < 9, false);
                if (drawn) world.Draw(Playfield, round, 0.5f, "default", null, new Vector2(40f, 60f), 1);
                states.Add((round.Ticks, round.Camera, round.Player.X, round.Player.Y, round.Points, round.Floor, round.Sky,
                    round.Popups.Count, round.Running));
            }
            return states;
        }

        var plain = Play(false);
        // The round may end before 600 ticks; this makes sure that it lasted long enough for the
        // comparison to mean something.
        Assert.True(plain.Count > 100);
        Assert.Equal(plain, Play(true));
    }

    [Fact]
    public void DrawingReadsTheRunWithoutChangingIt()
    {
        var played = new TarvelRun();
        played.ResetRankedClimb(1234, 18);
        // The tuple holds copies of the values, so a later change to the run can't alter it and
        // would be caught below.
        var before = (played.Ticks, played.Camera, played.Player.X, played.Player.Y, played.Points, played.Sky, played.Platforms.Count);
        world.Draw(new Rect(0f, 0f, 400f, 530f), played, 0.5f, "default", null, new Vector2(30f, 40f), -1);
        Assert.Equal(before, (played.Ticks, played.Camera, played.Player.X, played.Player.Y, played.Points, played.Sky, played.Platforms.Count));
    }
    /// <summary>
    /// Shapes over the playfield, in painting order: O a fully opaque band of exactly a tenth of the
    /// playfield (400 by 53), R the same band wound the other way, o an opaque band just under a tenth
    /// (400 by 52), a a translucent band, g a band fading from opaque to translucent.
    /// </summary>
    [Theory]
    [InlineData("O", "0+6 opaque")]
    [InlineData("R", "0+6 opaque")]
    [InlineData("o", "0+6 blended")]
    [InlineData("g", "0+6 blended")]
    [InlineData("Oa", "0+6 opaque, 6+6 blended")]
    [InlineData("aO", "0+6 blended, 6+6 opaque")]
    [InlineData("aOaO", "0+6 blended, 6+6 opaque, 12+6 blended, 18+6 opaque")]
    [InlineData("aoa", "0+18 blended")]
    [InlineData("oao", "0+18 blended")]       // a translucent shape between ends the stretch
    [InlineData("ooa", "0+12 opaque, 12+6 blended")]  // small opaque shapes add up
    [InlineData("", "0+0 blended")]
    public void LargeOpaqueStretchesOfTheBatchAreDrawnWithoutBlending(string shapes, string draws)
    {
        // Each band is 4 vertices and 6 indices, so "6+6" is the second band. A tenth of the
        // playfield is 21200 square units: one O reaches it exactly, one o has 20800 and falls
        // short, and two neighbouring o's have 41600 and pass. R checks that the winding doesn't
        // turn the area negative.
        var batch = world.Batch;
        batch.Clear();
        var opaque = new Color32(40, 60, 90, 255);
        // Alpha 254 is the closest to opaque that still needs blending, so the test for opaque has
        // to be exactly 255.
        var translucent = new Color32(40, 60, 90, 254);
        float y = 0f;
        foreach (var shape in shapes)
        {
            switch (shape)
            {
                case 'O': batch.Rect(0f, y, 400f, 53f, opaque); break;
                case 'R': batch.Quad(new Vector2(0f, y), new Vector2(0f, y + 53f), new Vector2(400f, y + 53f), new Vector2(400f, y), opaque); break;
                case 'o': batch.Rect(0f, y, 400f, 52f, opaque); break;
                case 'a': batch.Rect(0f, y, 400f, 53f, translucent); break;
                case 'g': batch.Gradient(0f, y, 400f, 53f, opaque, translucent); break;
            }
            // The step is 53 for the 52-high band too, so the bands never overlap.
            y += 53f;
        }
        world.DrawBatch(world.FrameTarget, true, Playfield);
        var recorded = device.Calls.Where(c => c.Kind == GraphicsCallKind.DrawMesh)
            .Select(c => $"{c.FirstIndex}+{c.IndexCount} {(c.Blend.Enabled ? "blended" : "opaque")}");
        Assert.Equal(draws, string.Join(", ", recorded));
        // Blended stretches must keep the blend state of the material's pass 0; only the large
        // opaque ones may switch blending off.
        Assert.All(device.Calls.Where(c => c.Kind == GraphicsCallKind.DrawMesh), c =>
            Assert.Equal(c.Blend.Enabled ? world.WorldMaterial.BlendOf(0) : BlendState.Off, c.Blend));
    }

    /// <summary>Draws one frame inside a GUI repaint, the GUI scaled (and turned) as given.</summary>
    void DrawInGui(GuiContext gui, Affine2D transform, Rect viewport, bool still = false, int ticks = 100)
    {
        world.Gui = gui;
        world.Still = still;
        gui.RunPasses(new GuiScreen(() =>
        {
            // Set inside the callback, so that it is in force when DrawFrame works out how many
            // pixels the board covers.
            gui.Transform = transform;
            world.DrawFrame(Frame(ticks: ticks), run, viewport, 1f, "default", null, null, 1, null, null, null);
        }), []);
    }

    /// <summary>
    /// The size is the viewport's side lengths after the transform, rounded up: 556 x 1.125 = 625.5
    /// gives 626 rows. Very small boards still get one pixel each way, since a target can't be
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 530f, 400, 530)]
    [InlineData(1.125f, 0f, 530f, 450, 597)]    // 596.25 rows: the last one partly covered
    [InlineData(1.125f, 0f, 556f, 450, 626)]    // a board taller than the playfield's shape
    [InlineData(1.125f, 90f, 530f, 450, 597)]   // turned, the sides keep their lengths
    [InlineData(1.0000001f, 0f, 530f, 400, 530)] // a rounding hair adds no row
    [InlineData(2f, 0f, 530f, 800, 1060)]
    [InlineData(3f, 0f, 530f, 800, 1060)]       // never more than two pixels per unit
    [InlineData(0.001f, 0f, 530f, 1, 1)]
    public void ThePlayfieldHasThePixelsTheBoardCoversOnScreen(float scale, float degrees, float height, int width, int rows)
    {
        DrawInGui(new GuiContext(), Affine2D.Rotation(degrees) * Affine2D.Scaling(scale), new Rect(0f, 0f, 400f, height));
        Assert.Equal((width, rows), (world.FrameTarget.Width, world.FrameTarget.Height));
        var begin = Assert.Single(device.Calls, c => c.Kind == GraphicsCallKind.BeginTarget);
        // The crop stays the 400 by 530 playfield whatever the pixel size, so the painters keep
        // working in playfield units.
        Assert.Equal(("Tarvel playfield", width, rows, Playfield), (begin.Target, begin.Width, begin.Height, begin.Crop));
    }

    [Fact]
    public void AStillFrameIsPaintedAgainWhenTheBoardChangesSize()
    {
        var gui = new GuiContext();
        DrawInGui(gui, Affine2D.Scaling(1.125f), Playfield, still: true);
        device.ClearCalls();
        DrawInGui(gui, Affine2D.Scaling(1.125f), Playfield, still: true);
        Assert.Empty(Calls());

        // Nothing in the run has changed, but the kept picture has 450 by 597 pixels and the board
        // now covers 600 by 795, so it has to be painted anew.
        DrawInGui(gui, Affine2D.Scaling(1.5f), Playfield, still: true);
        Assert.Equal(["begin Tarvel playfield clear playfield", $"mesh Tarvel geometry pass 0 vertices {Street + Hero}"], Calls());
        Assert.Equal((600, 795), (world.FrameTarget.Width, world.FrameTarget.Height));
        // the pixels of the smaller picture are given back (the sky layer was never made)
        Assert.Equal(["Tarvel playfield"], device.Calls.Where(c => c.Kind == GraphicsCallKind.ReleaseTarget).Select(c => c.Target));
    }

    /// <summary>
    /// A frame can go straight to the screen only if it needn't be kept or blended in a target. The
    /// fade starts at tick 100 in all rows: 100 is fade 0 with the old sky alone, 128 is half way,
    /// 156 is the end.
    /// </summary>
    [Theory]
    [InlineData(false, 100, "street", 0, true)]
    [InlineData(true, 100, "street", 0, false)]   // a still frame is kept in the target to be shown again
    [InlineData(false, 128, "roofs", 0, false)]   // a crossfade blends two targets
    [InlineData(false, 156, "roofs", 0, true)]    // the fade is over: the new sky alone
    [InlineData(false, 100, "street", 12, true)]  // a campaign stage: its sky, then the rest over it
    [InlineData(true, 100, "street", 12, false)]
    public void AMovingFrameIsDrawnStraightIntoTheBoardOnScreen(bool still, int ticks, string sky, int stage, bool onScreen)
    {
        var gui = new GuiContext();
        world.DrawsOnScreen = true;
        var shown = 0;
        world.FramePresenter = (_, _) => shown++;
        world.Gui = gui;
        world.Still = still;
        // Stages count from 1 here, and 0 stands for an endless frame without a location.
        var location = stage > 0 ? TarvelCampaignCatalog.Locations[stage - 1] : null;
        gui.RunPasses(new GuiScreen(() =>
        {
            gui.Transform = Affine2D.Translation(0f, 100f) * Affine2D.Scaling(1.125f);
            world.DrawFrame(Frame(ticks: ticks, sky: sky, previousSky: "street", skyFadeStart: 100), run,
                new Rect(0f, 40f, 400f, 530f), 1f, "default", null, null, 1, location, null, null);
        }), []);

        var begins = device.Calls.Where(c => c.Kind == GraphicsCallKind.BeginTarget).ToList();
        if (onScreen)
        {
            // The campaign frame has no storm, so its layers are two: the sky and the hero.
            Assert.Equal(location is null ? 1 : 2, begins.Count);
            // The viewport's top lands at 100 + 40 x 1.125 = 145 and its bottom at 741.25, which
            // comes out as 596 rows, where a target of its own would get 597. The screen isn't
            // cleared, because the board covers only part of it.
            Assert.All(begins, begin => Assert.Equal(("screen", 450, 596, false), (begin.Target, begin.Width, begin.Height, begin.ClearTarget)));
            // A frame drawn on screen is already visible, so the presenter isn't called and no
            // target is created.
            Assert.Equal(0, shown);
            Assert.DoesNotContain(device.Calls, c => c.Kind == GraphicsCallKind.CreateTarget);
            Assert.All(device.Calls.Where(c => c.Kind == GraphicsCallKind.DrawMesh), c => Assert.Equal("screen", c.Target));
        }
        else
        {
            Assert.DoesNotContain(begins, c => c.Target == "screen");
            // The callback runs in both GUI passes, yet the picture is shown once, in the repaint.
            Assert.Equal(1, shown);
        }
    }
}

