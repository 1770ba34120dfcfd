/*
 * Checks how gutters, hoists and hatches are drawn while they sleep, warn and act, by searching
 * the mesh batch for exact colours and vertex positions. An obstacle has two sources: the roof's
 * own fields give its resting look, and a hazard record tied to that roof replaces it once awake.
 * Cases therefore either set only the roof's obstacle kind, or also add a record built from the
 * roof. The roof has to be set up before that record is built. The remaining cases call the
 * gutter, hatch and safety band painters directly with fixed boxes.
 */
using System.Numerics;
using Tarvel.Engine;
using static Tarvel.World.TarvelWorld;
using Kind = Tarvel.TarvelRun.HazardKind;

namespace Tarvel.Tests.World;

public sealed class TarvelWorldObstacleTests : IDisposable
{
    static readonly Color32 PipeCopper = Rgb(0x9A4C30), HatchFrame = Rgb(0x442D30), HatchLid = Rgb(0x503839);

    readonly WorldTestScene scene = new();
    readonly TarvelRun.Platform roof;

    public TarvelWorldObstacleTests()
    {
        roof = scene.TakeRoofs(1)[0];
        // Sleeping obstacles are painted from the roofs alone, so the others must be cleared for
        // an empty batch to mean that this roof drew nothing.
        foreach (var r in scene.Run.Platforms) r.Obstacle = Kind.None;
        roof.Y = 300f;
        roof.ObstacleSide = 1;
        roof.ObstacleX = 240f;
        // Puts the roof underneath 120 below this one, which gives the gutter's stream its length.
        roof.ObstaclePreviousY = 420f;
    }

    public void Dispose() => scene.Dispose();

    List<TarvelRun.Hazard> Hazards => RunRecords.Hazards(scene.Run);
    MeshBatch Batch => scene.Batch;

    void Paint()
    {
        Batch.Clear();
        scene.World.PaintHazards(scene.Run, 0f);
    }

    /// <summary>
    /// Ignores alpha, unlike a search for an exact colour, so it finds water whatever its
    /// transparency.
    /// </summary>
    bool HasRgb(uint rgb)
    {
        var c = Rgb(rgb);
        foreach (var v in Batch.Colors) if (v.R == c.R && v.G == c.G && v.B == c.B) return true;
        return false;
    }

    /// <summary>
    /// The kind is written to the roof first because the build call reads it from there. Open
    /// progress and phase are then set on the copy, so a test controls them whatever the build
    /// worked out.
    /// </summary>
    TarvelRun.Hazard Live(Kind kind, bool warning, float progress = 0f, float open = 0f, float phase = 0.3f)
    {
        roof.Obstacle = kind;
        var built = TarvelRun.BuildTarvelObstacle(roof, warning, progress, warning ? 0f : 30f, phase);
        return built with { OpenProgress = open, VisualPhase = phase };
    }

    /// <summary>
    /// Lens and glow follow one brightness. The lens mixes from the dark colour to the full one
    /// with fractions dropped: at 0.55 its red is 157 + 0.55 × 98 = 210, or D2. The glow's alpha is
    /// that share of 97: 0.55 gives 53 and 0.92 gives 89.
    /// </summary>
    [Theory]
    [InlineData(Kind.Gutter, null, 0f, 0x9D4C21u, 0)]       // dormant: dark lens, glow of alpha 0
    [InlineData(Kind.Gutter, true, 0f, 0xD28F37u, 53)]      // 0.55 at the start of the warning
    [InlineData(Kind.Gutter, true, 1f, 0xFFC749u, 97)]
    [InlineData(Kind.Gutter, false, 0f, 0xF7BD45u, 89)]     // 0.92 once pouring
    [InlineData(Kind.Hoist, true, 0f, 0xD59338u, 56)]       // 0.58
    [InlineData(Kind.Hoist, true, 1f, 0xFFC749u, 97)]
    [InlineData(Kind.Hoist, false, 0f, 0xF7BD45u, 89)]
    public void TheBeaconBrightensAsTheWarningRunsOut(Kind kind, bool? warning, float progress, uint lens, byte glowAlpha)
    {
        // Without a hazard record only the roof knows of the obstacle, which is what makes it
        // dormant.
        if (warning is { } w) Hazards.Add(Live(kind, w, progress));
        else roof.Obstacle = kind;

        Paint();

        Assert.True(scene.First(Rgb(lens)) >= 0, $"lens {lens:X6}");
        Assert.True(scene.First(Rgb(0xFFAC38) with { A = glowAlpha }) >= 0, "glow");
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    public void AGutterDripsInItsWarningAndPoursOnceActive(bool? warning, bool drops, bool stream)
    {
        if (warning is { } w) Hazards.Add(Live(Kind.Gutter, w));
        else roof.Obstacle = Kind.Gutter;

        Paint();

        // The pipe belongs to all three states; the drops and the stream exclude each other.
        Assert.True(scene.First(PipeCopper) >= 0, "pipe");
        Assert.Equal(drops, HasRgb(0xA6EAFF));
        Assert.Equal(stream, HasRgb(0x469FE9));
        Assert.Equal(stream, scene.First(Rgb(0x5CCDF7) with { A = 207 }) >= 0);
        Assert.Equal(stream, HasRgb(0xAEEEFF));
    }

    /// <summary>
    /// Direction 1 puts the pipe to the left of the stream, at 120 - 15 = 105, and -1 mirrors it to
    /// 135. The seam mirrors likewise, starting at 114 or 126.
    /// </summary>
    [Theory]
    [InlineData(1, 105f)]
    [InlineData(-1, 135f)]
    public void AGutterPipeComesOverTheRoofEdgeBehindItsStream(int direction, float capX)
    {
        Batch.Clear();
        scene.World.PaintGutter(new Rect(110f, 320f, 20f, 80f), 300f, direction, true, 0f, 0f, true);

        // Cap and beacon sit on the pipe's top, 15 units behind the stream's centre line at 120.
        WorldTestScene.Near(new Vector2(capX, 294.7f), scene.At(scene.First(Rgb(0xD28150))));
        WorldTestScene.Near(new Vector2(capX, 294f - 5.1f * 0.9f), scene.At(scene.First(Rgb(0x61362A))));
        // The seam runs down beside the mouth, 6 to 7 units behind it.
        var seam = scene.First(Rgb(0x643229));
        WorldTestScene.Near(new Vector2(120f - 6f * direction, 314f), (scene.At(seam) + scene.At(seam + 3)) / 2f);
    }

    /// <summary>
    /// The free edge moves in a straight line between its closed and open places: a quarter open is
    /// 300.7 - 0.25 × 38.9 = 290.975. Open height is 0.73 of the width, kept within 25 and 39: 40
    /// gives 29.2, 60 would give 43.8 and is cut to 39, 30 would give 21.9 and is raised to 25.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, 1, 100f, 300.7f)]      // closed: the free edge on the front line
    [InlineData(40f, 0.25f, 1, 99.75f, 290.975f)]
    [InlineData(40f, 1f, 1, 99f, 261.8f)]       // open: 29.2 above the hinge line, leaning away
    [InlineData(60f, 1f, -1, 109f, 252f)]       // lid capped at 39
    [InlineData(30f, 1f, 1, 99f, 266f)]         // and at least 25
    public void AHatchLidRisesFromTheFrontLineToStandAboveItsHinge(float width, float open, int direction, float x, float y)
    {
        Batch.Clear();
        scene.World.PaintHatch(new Rect(100f, 264f, width, 36f), 300f, direction, open, false);

        var lid = scene.First(HatchLid);
        // The lid's first vertex is on the hinge line and stays put at each opening and width
        // tried; the next one is the free edge that moves.
        WorldTestScene.Near(new Vector2(104f, 291f), scene.At(lid));
        WorldTestScene.Near(new Vector2(x, y), scene.At(lid + 1));
    }

    /// <summary>
    /// The change is a step and not a blend, and 0.55 itself already counts as open.
    /// </summary>
    [Theory]
    [InlineData(0.54f, 0x784C38u)]
    [InlineData(0.55f, 0x141020u)]
    public void TheHatchWellTurnsDarkOnlyOnceOpen(float open, uint well)
    {
        Hazards.Add(Live(Kind.Hatch, false, open: open));

        Paint();

        Assert.True(scene.First(Rgb(well)) >= 0);
    }

    /// <summary>
    /// The band is one quad of 4 vertices plus 4 for each stripe. A stripe count of -1 means
    /// nothing at all is painted, not even the quad, as happens when the height is zero or
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(10f, 50f, 5.5f, 4)]
    [InlineData(0f, 10f, 5.5f, 1)]
    [InlineData(0f, 10f, 0f, -1)]
    [InlineData(0f, 10f, -2f, -1)]
    public void ASafetyBandHasSlantedStripesCutAtItsEnds(float left, float right, float height, int stripes)
    {
        Batch.Clear();
        scene.World.PaintSafetyBand(left, right, 200f, height, Rgb(0xE69D37));

        Assert.Equal(stripes < 0 ? 0 : 4 + 4 * stripes, Batch.VertexCount);
        if (stripes <= 0) return;
        // The first stripe starts 0.8 heights before the band and is cut at its left end.
        WorldTestScene.Near(new Vector2(left, 200f), scene.At(4));
        // From a left end of 10 and a height of 5.5 this is 10 + 4.85 - 4.4, about 10.45: only a
        // sliver of the first stripe's lower edge is left after the cut.
        WorldTestScene.Near(new Vector2(left + 0.43f * 2.05f * height - 0.8f * height, 200f + height), scene.At(6));
        WorldTestScene.Near(new Vector2(left, 200f + height), scene.At(7));
        for (var i = 4; i < Batch.VertexCount; i++) Assert.InRange(scene.At(i).X, left, right);
    }

    /// <summary>
    /// Both ends of the height range, -20 and 555, are still drawn.
    /// </summary>
    [Theory]
    [InlineData(Kind.Gutter, -20f, false, false, true)]
    [InlineData(Kind.Gutter, -20.01f, false, false, false)]
    [InlineData(Kind.Gutter, 555f, false, false, true)]
    [InlineData(Kind.Gutter, 555.01f, false, false, false)]
    [InlineData(Kind.Gutter, 300f, true, false, false)]     // a resume roof
    [InlineData(Kind.Gutter, 300f, false, true, false)]     // its obstacle is live this tick
    [InlineData(Kind.Hatch, 300f, false, false, true)]
    [InlineData(Kind.Hoist, 300f, false, false, false)]     // hoists have no resting look
    public void SleepingObstaclesRestOnTheirRoofsUntilTheyWake(Kind kind, float roofY, bool resume, bool live, bool drawn)
    {
        roof.Obstacle = kind;
        roof.Y = roofY;
        roof.ObstaclePreviousY = roofY + 120f;
        roof.CampaignResumeRoof = resume;
        // Any hazard tied to the roof silences its resting look, so a brick will do. At -900 it is
        // too far up to be painted itself, which keeps the batch empty.
        if (live) Hazards.Add(RunRecords.Hazard(roof, Kind.Brick, 100f, -900f, 30f, 20f));

        Paint();

        Assert.Equal(drawn, Batch.VertexCount > 0);
        if (drawn) Assert.True(scene.First(kind == Kind.Gutter ? PipeCopper : HatchFrame) >= 0);
    }

    /// <summary>
    /// The box is 36 wide, so at -100 its right edge is at -64, exactly on the range's edge, and
    /// that does not count as inside. At -99.9 it reaches -63.9 and is drawn.
    /// </summary>
    [Theory]
    [InlineData(-100f, false)]   // touches the cue range's left edge only
    [InlineData(-99.9f, true)]
    public void ObstaclesOutsideTheCueRangeAreNotDrawn(float x, bool drawn)
    {
        roof.Obstacle = Kind.Hoist;
        Hazards.Add(RunRecords.Hazard(roof, Kind.Hoist, x, 100f, 36f, 30f));

        Paint();

        Assert.Equal(drawn, Batch.VertexCount > 0);
    }

    [Fact]
    public void ReducedMotionFreezesTheStream()
    {
        scene.Run.ReducedMotion = true;
        Hazards.Add(Live(Kind.Gutter, false, phase: 0.1f));
        Paint();
        var first = Batch.Vertices.ToArray();
        Hazards[0] = Hazards[0] with { VisualPhase = 0.7f };
        Paint();
        Assert.Equal(first, Batch.Vertices.ToArray());

        // With motion back on, the same phase of 0.7 must change the vertices. Without this half,
        // a stream that ignored its phase altogether would pass.
        scene.Run.ReducedMotion = false;
        Paint();
        Assert.NotEqual(first, Batch.Vertices.ToArray());
    }

    [Fact]
    public void TimeStopMarksAWokenObstacleOutOfItsWarning()
    {
        RunRecords.SetPower(scene.Run, TarvelPower.TimeStop, true);
        Hazards.Add(Live(Kind.Hoist, false));
        var bounds = HazardBounds(Hazards[0], 0f);

        Paint();

        var marker = scene.First(Rgb(0xC3A2FF) with { A = 72 });
        // Index 0 means the marker is painted before the obstacle and so lies beneath it.
        Assert.Equal(0, marker);
        WorldTestScene.Near(new Vector2(bounds.CenterX, bounds.CenterY), scene.At(0));
    }
}
