/*
 * Checks the campaign's checkpoint flag and crystal, either by calling the static functions that
 * compute flag state and cloth points, or by painting into the scene's mesh batch and reading
 * vertices and colours back. Each painting test clears the batch first, because it relies on fixed
 * indices, vertex counts or extents that earlier vertices would upset. Y grows downwards, so a
 * height above the foot is subtracted from it. Expected values are written out as formulas, so a
 * changed constant in the painter must be changed here too.
 */
using System.Numerics;
using Tarvel.Engine;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

public sealed class CampaignCheckpointTests : IDisposable
{
    readonly WorldTestScene scene = new();

    public void Dispose() => scene.Dispose();

    MeshBatch Batch => scene.Batch;

    [Theory]
    // Checkpoint reached last, its tick, reduced motion, this flag's floor, time; expected progress and whether it waves.
    [InlineData(100, 500, false, 200, 600f, 0f, false)]
    [InlineData(200, 500, false, 100, 600f, 1f, false)]
    [InlineData(200, 500, false, 200, 523.4f, 0.5f, true)]
    [InlineData(200, 500, false, 200, 400f, 0f, true)]
    [InlineData(200, 500, false, 200, 900f, 1f, true)]
    [InlineData(200, 500, true, 200, 523.4f, 1f, false)]
    [InlineData(200, null, false, 200, 523.4f, 1f, false)]
    public void FlagsAboveTheLastCheckpointStandLoweredAndTheJustReachedOneRises(int checkpoint, int? reached, bool reduced, int floor,
        float time, float progress, bool waves)
    {
        // With checkpoint 200 reached at tick 500, time 523.4 is 23.4 later and gives progress
        // 0.5; time 400 is held at 0 and time 900 at 1. Floor 200 above checkpoint 100 stays down
        // and floor 100 below checkpoint 200 stays up, both without wind.
        var (p, wind) = CheckpointFlagState(checkpoint, reached, reduced, floor, time);
        Assert.Equal(progress, p, 4);
        // The floor is part of the wind phase, so flags on different floors do not wave in step.
        // Floor 200 at 523.4 gives 14 + 48.85 = 62.85.
        Assert.Equal(waves ? 0.07f * floor + 0.093333334f * time : 0f, wind, 4);
    }

    /// <summary>Where the banner's top inner corner hangs: the first clip line's left end, 1.85 left and 0.75 below it.</summary>
    Vector2 HangingOf(float progress)
    {
        Batch.Clear();
        scene.World.PaintCheckpointFlag(100f, 400f, progress, 0f);
        // The two clips are the flag's last lines; the upper one is 0.75 below the corner, from 1.85 left of it.
        var clip = Batch.VertexCount - 8;
        // Vertices clip and clip + 3 are both at the line's left end, one on each edge, so the
        // mean of their Y is the line's centre whatever its thickness.
        var v = scene.At(clip);
        return new Vector2(v.X + 1.85f, (v.Y + scene.At(clip + 3).Y) / 2f - 0.75f);
    }

    [Theory]
    [InlineData(0f, 17.2f)]
    [InlineData(0.5f, 26.3f)]
    [InlineData(1f, 35.4f)]
    public void TheBannerIsHoistedUpThePole(float progress, float above)
    {
        // Progress 0.5 gives 17.2 + 18.2 × 0.5 = 26.3 above the foot at y 400.
        var h = HangingOf(progress);
        WorldTestScene.Near(new Vector2(101.15f, 400f - above), h, 2e-3f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.06f)]
    [InlineData(0.12f)]
    public void TheBannerStaysFoldedForTheFirstTwelfthOfTheHoist(float progress)
    {
        Batch.Clear();
        scene.World.PaintCheckpointFlag(100f, 400f, progress, 3f);
        var hoisting = Batch.Vertices.ToArray();
        // The hoist is eased: progress 0.12 gives 0.0144 × 2.76 ≈ 0.04, which lifts the corner by
        // only about 0.7.
        var hoist = progress * progress * (3f - 2f * progress);
        var hanging = new Vector2(101.15f, 400f - (17.2f + 18.2f * hoist));
        // A folded banner ignores the wind: its free end is the folded panel's.
        var tip = CheckpointClothPoint(hanging, 1f, 1f, 0f, 3f);
        WorldTestScene.Near(new Vector2(hanging.X + 11.5f, hanging.Y + 6.1f + 9.4f), tip);
        // Searching every vertex keeps the test independent of where the cloth sits in the batch.
        Assert.Contains(hoisting, v => Vector2.Distance(new Vector2(v.X, v.Y), tip) < 1e-3f);
    }

    [Fact]
    public void TheClothFoldsIntoAShortPanelAndSpreadsToItsFullLength()
    {
        var h = new Vector2(0f, 0f);
        // After the corner come the share along the cloth, the share down it, the spread from
        // folded 0 to full 1, and the wind. Folded, the free edge's top hangs 6.1 down and its
        // bottom another 9.4, hence 15.5.
        WorldTestScene.Near(new Vector2(8.7f, 6.1f), CheckpointClothPoint(h, 1f, 0f, 0f, 0f));
        WorldTestScene.Near(new Vector2(11.5f, 15.5f), CheckpointClothPoint(h, 1f, 1f, 0f, 0f));
        WorldTestScene.Near(new Vector2(0f, 9.4f), CheckpointClothPoint(h, 0f, 1f, 0f, 0f));

        // Spread out at wind w: 29 long and 14.6 tall, rippled toward the free edge.
        foreach (var wind in new[] { 0f, 2.5f })
        {
            var th = wind - 7.8f;
            var ph = 0.6f * wind - 4f;
            var top = CheckpointClothPoint(h, 1f, 0f, 1f, wind);
            // At wind 0 the free top corner lies near (27.77, −0.66): the ripple draws it in from
            // 29 and can lift it above the hanging corner.
            var x = 29f - 1.3f * (1f - MathF.Cos(th));
            var y = 1.5f + 3.3f * MathF.Sin(th) + 1.5f * MathF.Sin(ph);
            WorldTestScene.Near(new Vector2(x, y), top);
            var middle = CheckpointClothPoint(h, 1f, 0.5f, 1f, wind);
            // The free edge is notched: halfway down it is 5.6 nearer the pole than at the top. At
            // the pole itself the wind moves nothing.
            WorldTestScene.Near(new Vector2(x - 5.6f, y + 7.3f), middle);
            WorldTestScene.Near(new Vector2(0f, 14.6f), CheckpointClothPoint(h, 0f, 1f, 1f, wind));
        }
    }

    [Fact]
    public void ClothColumnsAreShadedTowardTheLightByTheirWave()
    {
        var light = Rgb(0x90D9B4);
        var s = CheckpointClothSection(Vector2.Zero, 0f, 1f, 0f, light);
        // cos 0 = 1: the lightest shade.
        Assert.Equal(Toward(CheckpointClothShadow, light, 0.6f + 0.3f * 1f), s.Upper);
        Assert.Equal(Toward(CheckpointClothShadow, light, 0.33f + 0.53f * 1f), s.Centre);
        Assert.Equal(Toward(CheckpointClothShadow, light, 0.12f + 0.27f * 1f), s.Lower);
        Assert.Equal(CheckpointClothPoint(Vector2.Zero, 0f, 0.46f, 1f, 0f), s.Middle);
    }

    [Theory]
    [InlineData(-23f, false)]
    [InlineData(-22f, true)]
    [InlineData(552f, true)]
    [InlineData(553f, false)]
    public void ACrystalFarOffThePlayfieldIsNotDrawn(float y, bool drawn)
    {
        // The cases sit one unit either side of both limits, and an empty batch lets the vertex
        // count alone tell whether anything was drawn.
        Batch.Clear();
        scene.World.PaintCampaignCrystal(100f, y, 10f, false);
        Assert.Equal(drawn, Batch.VertexCount > 0);
    }

    [Fact]
    public void UnderReducedMotionTheCrystalStandsStillAndTwinklesAtSixTenths()
    {
        var twinkle = Rgb(0xE0FCFF);
        float[] times = [0f, 17f, 40f];
        var first = default(Vector3[]);
        foreach (var time in times)
        {
            Batch.Clear();
            scene.World.PaintCampaignCrystal(100f, 200f, time, true);
            Assert.Equal(8, scene.Count(Fade(twinkle, 0.6f)));
            // The mesh painted at time 0 is the reference for the later times, so any movement at
            // all fails the test.
            first ??= Batch.Vertices.ToArray();
            Assert.Equal(first, Batch.Vertices.ToArray());
        }

        // In motion it bobs by 1.5 sin(0.085 t) and the twinkle follows sin(0.095 t) cubed.
        Batch.Clear();
        scene.World.PaintCampaignCrystal(100f, 200f, 17f, false);
        // At time 17 the bob is 1.5 × 0.992, which puts this vertex near 200.49.
        Assert.Equal(199f + 1.5f * MathF.Sin(0.085f * 17f), Batch.Vertices[0].Y, 4);
        Assert.Equal(8, scene.Count(Fade(twinkle, 0.45f + 0.55f * MathF.Pow(MathF.Sin(0.095f * 17f), 3f))));
    }

    [Fact]
    public void TheGemSpansThirtyAcrossAndTwentyFiveTall()
    {
        Batch.Clear();
        scene.World.PaintCrystal(new Vector2(50f, 60f), 1f);
        var v = Batch.Vertices.ToArray();
        Assert.Equal(30.2f, v.Max(p => p.X) - v.Min(p => p.X), 3);
        Assert.Equal(25f, v.Max(p => p.Y) - v.Min(p => p.Y), 3);
        // The border comes first, behind the facets.
        Assert.Equal(Rgb(0x173B62), Batch.Colors[0]);
        WorldTestScene.Near(new Vector2(50f, 73.8f), scene.At(3));

        Batch.Clear();
        scene.World.PaintCrystal(new Vector2(16f, 16f), 2f);
        var w = Batch.Vertices.ToArray();
        Assert.Equal(60.4f, w.Max(p => p.X) - w.Min(p => p.X), 3);
    }
}
