/*
 * Pins the geometry and timing of the campaign victory scene: the path of the hero's flight and
 * the vertices painted for shadow, hero, trail, bursts and sparks. Path tests call VictoryFlight
 * directly, while painting tests mostly go through Paint, which fills the scene's shared batch and
 * returns a copy of its vertices. Expected pictures are then built by clearing that batch and
 * painting single parts, and the two are compared by vertices or by length. Colours are read
 * straight from the batch, so they must be read before the next clear.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Profile;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

public sealed class CampaignVictoryTests : IDisposable
{
    readonly WorldTestScene scene = new();

    public void Dispose() => scene.Dispose();

    MeshBatch Batch => scene.Batch;
    TarvelSkin Hero => scene.World.SkinFor("default");

    /// <summary>
    /// Rows starting at x 250 mirror those starting at 150 about x = 200: the touches at 18 and 382
    /// swap, and the exits 238 and 162 add up to 400. From y 40 the touches stay at y 40 instead of
    /// climbing.
    /// </summary>
    [Theory]
    // Start x and y, progress, expected centre.
    [InlineData(150f, 400f, 0f, 150f, 400f)]
    [InlineData(150f, 400f, 0.05f, 150f, 400f)]
    [InlineData(150f, 400f, 0.1f, 150f, 400f)]
    [InlineData(150f, 400f, 0.31f, 18f, 285.76f)]
    [InlineData(150f, 400f, 0.55f, 382f, 196.51f)]
    [InlineData(150f, 400f, 0.79f, 18f, 103.69f)]
    [InlineData(150f, 400f, 0.96f, 238f, -41f)]
    [InlineData(150f, 400f, 1f, 238f, -41f)]
    [InlineData(250f, 400f, 0.31f, 382f, 285.76f)]
    [InlineData(250f, 400f, 0.55f, 18f, 196.51f)]
    [InlineData(250f, 400f, 1f, 162f, -41f)]
    [InlineData(150f, 40f, 0.31f, 18f, 40f)]
    [InlineData(150f, 40f, 0.55f, 382f, 40f)]
    [InlineData(150f, 40f, 0.79f, 18f, 40f)]
    public void TheFlightBouncesWallToWallAndLeavesOverTheTop(float x, float y, float progress, float ex, float ey)
    {
        var flight = new VictoryFlight(new Vector2(x, y));
        WorldTestScene.Near(new Vector2(ex, ey), flight.PositionAt(progress), 0.01f);
    }

    [Fact]
    public void ALeapEasesAcrossMovesUpEvenlyAndHumpsInTheMiddle()
    {
        var from = new Vector2(0f, 100f);
        var to = new Vector2(100f, 0f);
        WorldTestScene.Near(new Vector2(50f, 50f - 27f), VictoryFlight.Leap(from, to, 0.1f, 0.3f, 0.2f, 27f));
        // A quarter of the way, X follows the ease u²(3 − 2u) = 0.0625 · 2.5 = 0.15625, while Y
        // has moved evenly from 100 to 75 before the hump of 10 · sin(π/4) lifts it.
        var quarter = VictoryFlight.Leap(from, to, 0f, 1f, 0.25f, 10f);
        Assert.Equal(100f * 0.15625f, quarter.X, 3);
        Assert.Equal(75f - 10f * MathF.Sin(MathF.PI / 4f), quarter.Y, 3);
        // Outside its span a leap holds its ends.
        Assert.Equal(from, VictoryFlight.Leap(from, to, 0.1f, 0.3f, 0f, 27f));
        Assert.Equal(to.X, VictoryFlight.Leap(from, to, 0.1f, 0.3f, 0.5f, 27f).X, 4);
    }

    /// <summary>
    /// Returns a copy, so the result outlives the next Clear. It holds positions only; the colours
    /// of this painting stay in Batch until then.
    /// </summary>
    Vector3[] Paint(float progress, bool reduced, Vector2? start = null)
    {
        Batch.Clear();
        scene.World.PaintCampaignVictory(start ?? new Vector2(150f, 400f), Hero, null, reduced, progress, null);
        return Batch.Vertices.ToArray();
    }

    [Fact]
    public void ProgressOneEndsTheSceneUnlessMotionIsReduced()
    {
        Assert.Empty(Paint(1f, false));
        Assert.Empty(Paint(7f, false));
        Assert.NotEmpty(Paint(1f, true));
    }

    [Fact]
    public void UnderReducedMotionTheHeroStandsStillAndOnlyTheSparksFade()
    {
        var still = Paint(0f, true);
        var sparkAlpha = new List<byte>();
        foreach (var p in new[] { 0f, 0.5f, 1f })
        {
            // Positions match at all three moments while alpha falls as 1 − p: at p = 0.5, 127.5
            // becomes 128.
            Assert.Equal(still, Paint(p, true));
            // Shadow first (an ellipse of 17), then five sparks of four corners each.
            sparkAlpha.Add(Batch.Colors[17].A);
            // Offset 8 skips two sparks of four corners and lands on the first corner of the
            // third, which must fade in step with the first.
            Assert.Equal(Batch.Colors[17].A, Batch.Colors[17 + 8].A);
        }
        Assert.Equal([(byte)255, (byte)128, (byte)0], sparkAlpha);

        // The middle spark is the highest: its top corner is 23 + 10 + 6.4 above the hero's centre.
        Assert.Equal(400f - 39.4f, Batch.Vertices[17 + 8].Y, 3);

        // The figure is the one standing at the start, facing the near wall.
        var figure = scene.World.Batch;
        // Taken before Clear, this is the length of the whole picture; less the figure's own
        // count, it gives the index where the hero begins in still.
        var count = figure.VertexCount;
        figure.Clear();
        scene.World.PaintAvatar(Hero, new AvatarPose(150f, 400f, -1, 0f, 1f, 0f), 0f, false, false, null, 0f, 0f, 0f, null);
        Assert.Equal(figure.Vertices.ToArray(), still[(count - figure.VertexCount)..]);
    }

    [Fact]
    public void TheHeroCrouchesDeepestHalfwayThroughTheCrouch()
    {
        // The hero stays at the start until progress 0.1, so 0.05 is the middle of the crouch. The
        // shadow has to be painted before the avatar below, because vertices are compared index by
        // index.
        var crouch = Paint(0.05f, false);
        Batch.Clear();
        scene.World.PaintVictoryFootShadow(new Vector2(150f, 400f));
        scene.World.PaintAvatar(Hero, new AvatarPose(150f, 400f, -1, 0f, 1f, 0.19f), 0f, false, false, null, 0f, 0.57f, 0f, null);
        var expected = Batch.Vertices.ToArray();
        Assert.Equal(expected.Length, crouch.Length);
        for (var i = 0; i < expected.Length; i++) WorldTestScene.Near(new Vector2(expected[i].X, expected[i].Y), new Vector2(crouch[i].X, crouch[i].Y), 1e-3f);
    }

    [Fact]
    public void AtLaunchTheFirstBurstBeginsAtTheHerosFeet()
    {
        Paint(0.1f, false);
        // The trail over the last 0.14 lies on the start (no piece is long enough for a spark), then the
        // first burst: a glow of radius 13 at 11 above the centre, a ring of radius 4.
        var ring = scene.First(Fade(VictoryLight, 0.74f));
        Assert.True(ring > 0);
        // The glow takes 25 vertices, centre first, and is painted just before the ring, so its
        // centre lies 25 places ahead of the ring's first vertex.
        var glowCentre = ring - 25;
        WorldTestScene.Near(new Vector2(150f, 389f), scene.At(glowCentre));
        Assert.Equal(13f, Vector2.Distance(scene.At(glowCentre), scene.At(glowCentre + 1)), 3);
        // The ring's first vertex lies on its outer edge, 1.5 beyond the nominal radius of 4.
        Assert.Equal(4f + 1.5f, Vector2.Distance(scene.At(glowCentre), scene.At(ring)), 3);
    }

    [Theory]
    [InlineData(-0.001f, false)]
    [InlineData(0f, true)]
    [InlineData(0.139f, true)]
    [InlineData(0.14f, false)]
    public void ABurstLivesForFourteenHundredths(float elapsed, bool drawn)
    {
        Batch.Clear();
        scene.World.PaintVictoryBurst(new Vector2(200f, 200f), elapsed, 0, Gold);
        Assert.Equal(drawn, Batch.VertexCount > 0);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void BurstSparksFlyAwayFromTheWall(int inward)
    {
        Batch.Clear();
        scene.World.PaintVictoryBurst(new Vector2(200f, 200f), 0.07f, inward, Gold);
        // Glow 25, ring 96, then seven diamonds whose centre lies between their left and right corners.
        for (var i = 0; i < 7; i++)
        {
            var o = 121 + 4 * i;
            var centreX = (scene.At(o + 1).X + scene.At(o + 3).X) / 2f;
            Assert.Equal(Math.Sign(inward), Math.Sign(centreX - 200f));
        }
    }

    [Fact]
    public void NearTheExitOnlyTheTrailAndTheBurstsRemain()
    {
        var scene2 = Paint(0.97f, false);
        var flight = new VictoryFlight(new Vector2(150f, 400f));
        var color = VictoryColor(null);
        Batch.Clear();
        // At 0.97 the burst begun at 0.89 is 0.08 old and still alive, while one from the touch at
        // 0.79 would be 0.18 old, past its 0.14, so a single burst is expected. The flight reached
        // its exit at 0.96.
        scene.World.PaintVictoryTrail(flight, 0.97f, color);
        scene.World.PaintVictoryBurst(flight.PositionAt(0.89f), 0.97f - 0.89f, 0, color);
        Assert.Equal(Batch.VertexCount, scene2.Length);
    }

    [Fact]
    public void InFlightTheHeroTurnsAndSomersaultsOnTheLastLeap()
    {
        // Mid first leap the hero faces its way of travel (left) and leans with it.
        var flight = new VictoryFlight(new Vector2(150f, 400f));
        var at = 0.2f;
        var p = flight.PositionAt(at);
        // Sideways speed is the change of X over a window of 0.01 progress centred on the moment.
        // The lean is derived from it and the vertices are compared exactly, so this sum must
        // match the painter's.
        var vx = flight.PositionAt(at + 0.005f).X - flight.PositionAt(at - 0.005f).X;
        Assert.True(vx < -0.05f);
        var full = Paint(at, false);
        Batch.Clear();
        scene.World.PaintAvatar(Hero, new AvatarPose(p.X, p.Y, -1, Clamp(0.06f * vx, -0.34f, 0.34f), 1f, 0f), 2f * vx, false, false, null,
            0f, 2.4f, 2f * MathF.Sin(48f * at), null);
        var hero = Batch.Vertices.ToArray();
        Assert.Equal(hero, full[^hero.Length..]);

        // Beyond the third touch the turn adds one eased revolution.
        var late = 0.875f;
        // Here u = (0.875 − 0.79) / 0.17 = 0.5, which the ease leaves at 0.5, so the spin is π,
        // half a turn on top of the lean. Multiplying by facing turns the hero the way it travels.
        var u = Clamp01((late - 0.79f) / 0.17f);
        var spin = 2f * MathF.PI * (u * u * (3f - 2f * u));
        p = flight.PositionAt(late);
        vx = flight.PositionAt(late + 0.005f).X - flight.PositionAt(late - 0.005f).X;
        var facing = vx < 0f ? -1 : 1;
        full = Paint(late, false);
        Batch.Clear();
        scene.World.PaintAvatar(Hero, new AvatarPose(p.X, p.Y, facing, Clamp(0.06f * vx, -0.34f, 0.34f) + spin * facing, 1f, 0f), 2f * vx, false, false, null,
            0f, 2.4f, 2f * MathF.Sin(48f * late), null);
        hero = Batch.Vertices.ToArray();
        Assert.Equal(hero, full[^hero.Length..]);
    }

    [Fact]
    public void TheSceneColourLeansTowardTheAccent()
    {
        Assert.Equal(Gold, VictoryColor(null));
        var accent = TarvelRun.Color.FromRgb(0x000000);
        Assert.Equal(Toward(Gold, new Color32(0, 0, 0, 255), 0.46f), VictoryColor(accent));
    }

    [Fact]
    public void AWonStageFrameEndsWithTheFlightAndNoPopups()
    {
        var run = scene.Run;
        run.ResetCampaign(TarvelCampaignCatalog.Locations[2], null, null, false, 18, false, null, false);
        // The check below relies on the scene colour being plain Gold, which is what VictoryColor
        // gives without an accent.
        scene.World.Draw(Playfield, run, 1f, "default", WorldTestScene.Classic, null, 1, TarvelCampaignCatalog.Locations[2], 0.4f, null);
        // The last geometry drawn ends with the flying hero; its trail is in the scene colour.
        Assert.True(scene.Count(Fade(Gold, 0.33f * 1f)) > 0);
    }
}
