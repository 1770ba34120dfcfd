/*
 * Pins down the geometry and colours that the campaign painters put into the world's mesh batch,
 * with no GPU. PaintCampaignSky and PaintCampaignDiorama start a picture afresh, while the smaller
 * painters add to what is there. Many tests therefore record one piece alone with Painted, then
 * paint the whole picture and look for that exact run with IndexOf. Painted empties the batch, so
 * it has to run before the picture is painted, not between painting and inspection. Locations
 * outside the catalogue are built through a non-public constructor by position, so a change to its
 * parameters breaks Made at run time.
 */
using System.Numerics;
using System.Reflection;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

public sealed class CampaignPictureTests : IDisposable
{
    readonly GraphicsDevice device = new(_ => { });
    readonly TarvelWorld world;

    public CampaignPictureTests() => world = new TarvelWorld(device);

    public void Dispose()
    {
        world.Dispose();
        device.Dispose();
    }

    MeshBatch Batch => world.Batch;

    /// <summary>
    /// Stage numbers start at 1 and the list at 0.
    /// </summary>
    static TarvelLocation Stage(int number) => TarvelCampaignCatalog.Locations[number - 1];

    /// <summary>A location outside the catalogue, to reach combinations the hundred stages do not have.</summary>
    static TarvelLocation Made(int number, TarvelSetting setting, TarvelLandmark landmark, uint skyTop = 0x202840) =>
        (TarvelLocation)typeof(TarvelLocation).GetConstructors(BindingFlags.NonPublic | BindingFlags.Instance)[0].Invoke(
            [number, "Próba", "Próba", setting, landmark, skyTop, 0x8090A0u, 0xFFD080u, 0x806050u]);

    (Vector3[] Vertices, Color32[] Colors, int[] Triangles) Snapshot() =>
        (Batch.Vertices.ToArray(), Batch.Colors.ToArray(), Batch.Triangles.ToArray());

    /// <summary>What one painter adds to an empty batch.</summary>
    (Vector3[] Vertices, Color32[] Colors) Painted(Action paint)
    {
        Batch.Clear();
        paint();
        var result = (Batch.Vertices.ToArray(), Batch.Colors.ToArray());
        // Emptying the batch again means a recorded piece cannot be mistaken for part of a picture
        // painted later.
        Batch.Clear();
        return result;
    }

    /// <summary>Where the run of vertices and colours appears in the batch, or −1.</summary>
    int IndexOf((Vector3[] Vertices, Color32[] Colors) run)
    {
        var v = Batch.Vertices;
        var c = Batch.Colors;
        for (var i = 0; i + run.Vertices.Length <= v.Length; i++)
        {
            // Comparing one vertex first avoids most full comparisons. The run must not be empty,
            // since its first element is read here.
            if (v[i] != run.Vertices[0]) continue;
            // Colours must match as well, because two pieces can share a shape. The first match
            // wins, and callers test for more than 0, which asks that the piece is present and
            // that something was painted before it.
            if (v.Slice(i, run.Vertices.Length).SequenceEqual(run.Vertices) && c.Slice(i, run.Colors.Length).SequenceEqual(run.Colors)) return i;
        }
        return -1;
    }

    bool HasVertexNear(float x, float y)
    {
        // Both axes must agree within 0.01, which absorbs float rounding but still separates
        // neighbouring pieces of scenery.
        foreach (var p in Batch.Vertices)
            if (MathF.Abs(p.X - x) < 0.01f && MathF.Abs(p.Y - y) < 0.01f) return true;
        return false;
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 37056)]
    [InlineData(0, 1, 58706)]
    public void VariationIsTheLowbiasHashOfTheSeedAndSample(int seed, int sample, int expected) =>
        Assert.Equal(expected / 65535f, CampaignVariation(seed, sample));

    [Fact]
    public void VariationStaysInItsRangeForNegativeSamplesAndExtremeSeeds()
    {
        // The extreme values would overflow signed arithmetic, so the hash has to wrap rather than
        // throw or turn negative. Both ends of the range are allowed, as the result is a 16-bit
        // value over 65535.
        foreach (var seed in new[] { int.MinValue, -1, 0, 7, int.MaxValue })
        foreach (var sample in new[] { int.MinValue, -5, -1, 0, 1, 101, int.MaxValue })
            Assert.InRange(CampaignVariation(seed, sample), 0f, 1f);
    }

    [Fact]
    public void PaintSetShadeIsStoneMovedMostOfTheWayToInk()
    {
        var paint = new CampaignPaint(Stage(1));
        Assert.Equal(Rgb(0x292F57), paint.Sky);
        Assert.Equal(Rgb(0xC17B70), paint.Horizon);
        Assert.Equal(Rgb(0xFFCF89), paint.Accent);
        Assert.Equal(Rgb(0x8C4B52), paint.Stone);
        // 0x8C + (0x11 − 0x8C) × 0.72 = 51.76, and so on, each truncated.
        Assert.Equal(new Color32(51, 39, 54, 255), paint.Shade);
    }

    // A block's body, roof and side are 12 vertices; a roof block adds 4, each lit window 8.
    [Theory]
    [InlineData(16, 16)]
    [InlineData(0, 16)]
    [InlineData(-4, 16)]
    [InlineData(21, 12)]
    [InlineData(39, 12)]
    [InlineData(-5, 12)]
    public void BuildingCarriesARoofBlockWhenTheKeyIsAMultipleOfFour(int key, int vertices)
    {
        // Negative keys count too: −4 % 4 is 0 and brings the roof block, while −5 % 4 is −1 and
        // does not.
        var paint = new CampaignPaint(Stage(1));
        // 15 units tall: the first window row does not fit.
        var painted = Painted(() => world.CampaignBuilding(10f, 100f, 40f, 15f, paint.Stone, paint.Accent, key));
        Assert.Equal(vertices, painted.Vertices.Length);
    }

    [Theory]
    [InlineData(35f, 2)]
    [InlineData(35.5f, 3)]
    public void BuildingWiderThan35HasThreeWindowColumns(float width, int columns)
    {
        var paint = new CampaignPaint(Stage(1));
        // A key whose first row is lit throughout and that carries no roof block.
        var key = Enumerable.Range(1, 400).First(k => k % 4 != 0 && Enumerable.Range(0, 3).All(s => CampaignVariation(k, s) >= 0.32f));
        // Samples 0 to 2 decide the windows of the first row, and a value of at least 0.32 lights
        // one. With every window lit and no roof block, the vertex count gives the number of
        // columns directly: 12 + 16 = 28 for two and 36 for three.
        var painted = Painted(() => world.CampaignBuilding(10f, 100f, width, 20f, paint.Stone, paint.Accent, key));
        Assert.Equal(12 + 8 * columns, painted.Vertices.Length);
        // The first window frame sits at x + w / (n + 1) − 3.
        Assert.Equal(10f + width / (columns + 1) - 3f, painted.Vertices[12].X, 4);
    }

    [Theory]
    [InlineData(50f, 21f)]
    [InlineData(40f, 18.4f)]
    public void TownHouseRoofRisesWithItsWidthUpTo21(float width, float rise)
    {
        var paint = new CampaignPaint(Stage(1));
        // The body's top is at 100 − 30 = 70. The rise is 0.46 of the width, so 40 gives 18.4,
        // while 50 would give 23 and is held at 21.
        var painted = Painted(() => world.CampaignTownHouse(0f, 100f, width, 30f, paint.Stone, paint));
        // The gable follows the 12 vertices of the body; its middle corner is the apex.
        Assert.Equal(70f - rise, painted.Vertices[13].Y, 4);
        Assert.Equal(0.54f * width, painted.Vertices[13].X, 4);
    }

    // A house is 23 vertices without windows, and every row brings two of 8.
    [Theory]
    [InlineData(13.9f, 23)]
    [InlineData(14f, 39)]
    [InlineData(60f, 87)]
    public void TownHouseWindowsNeedRoomForTheirRow(float height, int vertices)
    {
        var paint = new CampaignPaint(Stage(1));
        // Height 14 is the first to hold a row, giving 23 + 16 = 39. Height 60 holds four, giving
        // 23 + 64 = 87.
        Assert.Equal(vertices, Painted(() => world.CampaignTownHouse(0f, 100f, 30f, height, paint.Stone, paint)).Vertices.Length);
    }

    [Fact]
    public void PeakHasASnowCapOnlyWhenAsked()
    {
        var paint = new CampaignPaint(Stage(7));
        var bare = Painted(() => world.CampaignPeak(100f, 200f, 50f, 80f, paint.Stone, paint.Horizon, false));
        var snowy = Painted(() => world.CampaignPeak(100f, 200f, 50f, 80f, paint.Stone, paint.Horizon, true));
        // The cap adds five vertices after the eight of the bare peak, so index 8 is its first:
        // the summit, at y 200 − 80 and two units right of the centre.
        Assert.Equal(8, bare.Vertices.Length);
        Assert.Equal(13, snowy.Vertices.Length);
        Assert.Equal(new Vector3(102f, 120f, 0f), snowy.Vertices[8]);
    }

    [Fact]
    public void RingedPlanetAddsTheBackRingBeforeAndFourteenSegmentsAfter()
    {
        var paint = new CampaignPaint(Stage(92));
        var plain = Painted(() => world.CampaignPlanet(200f, 200f, 45f, paint, false));
        var ringed = Painted(() => world.CampaignPlanet(200f, 200f, 45f, paint, true));
        // Nine ellipses: halo, body, three light discs and four bands.
        Assert.Equal(25 + 25 + 25 + 25 + 25 + 25 + 25 + 25 + 25, plain.Vertices.Length);
        Assert.Equal(plain.Vertices.Length + 96 + 14 * 4, ringed.Vertices.Length);
        // The batch is drawn in order, so the back ring's 96 vertices must come before the planet
        // to be hidden by it and the 14 front segments after it to cross it. The planet itself,
        // 225 vertices, has to be the same with or without a ring.
        Assert.Equal(plain.Vertices, ringed.Vertices[96..(96 + plain.Vertices.Length)]);
    }

    [Theory]
    [InlineData(0, 72.276f, -22.484f)]
    [InlineData(7, 4.944f, 16.216f)]
    [InlineData(14, -72.276f, 24.484f)]
    public void RingPointsRunAlongTheTiltedFrontHalf(int segment, float x, float y)
    {
        // Fourteen segments need points 0 to 14. The two ends mirror each other about (0, 1), and
        // with y downwards the ring is tilted up to the right.
        var p = PlanetRingPoint(segment);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    /// <summary>One stage of every landmark kind.</summary>
    public static TheoryData<int> EveryKind()
    {
        var data = new TheoryData<int>();
        // First throws if a landmark kind has no stage besides 22 and 100. Those two are kept out
        // here and added below because they are painted differently from the others of their kind.
        foreach (var kind in Enum.GetValues<TarvelLandmark>())
            data.Add(TarvelCampaignCatalog.Locations.First(l => l.Landmark == kind && l.Number is not 22 and not 100).Number);
        data.Add(22);
        data.Add(100);
        return data;
    }

    (float MinX, float MinY, float MaxX, float MaxY) LandmarkExtent(TarvelLocation location, float x, float y, float scale)
    {
        var paint = new CampaignPaint(location);
        var painted = Painted(() => world.PaintCampaignLandmark(location, x, y, scale, paint));
        Assert.NotEmpty(painted.Vertices);
        Assert.All(painted.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y)));
        // Subtracting the foot point and dividing by the scale brings the bounds into the
        // landmark's own units. With the foot at x 120 and scale 2.5, a vertex at x 245 becomes
        // 50.
        return ((painted.Vertices.Min(v => v.X) - x) / scale, (painted.Vertices.Min(v => v.Y) - y) / scale,
            (painted.Vertices.Max(v => v.X) - x) / scale, (painted.Vertices.Max(v => v.Y) - y) / scale);
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void EveryLandmarkStandsOnItsFootWithinItsSpanAndScalesAsOne(int number)
    {
        var location = Stage(number);
        var unit = LandmarkExtent(location, 200f, 300f, 1f);
        // About 175 across and 130 up from the foot point; a shadow or a crater may reach a little below it.
        Assert.InRange(unit.MinX, -100f, 0f);
        Assert.InRange(unit.MaxX, 0f, 100f);
        Assert.InRange(unit.MinY, -135f, -30f);
        // Stations, satellites and gardens float or stand on posts a little above it.
        Assert.InRange(unit.MaxY, -25f, 15f);
        // Every piece is placed and sized through the scale: a larger copy covers the same local area.
        // The windowed blocks keep their windows and roof depth in batch units, so towers, the modern
        // spire and the terraces' hut are left out of this.
        if (location.Landmark is TarvelLandmark.Towers or TarvelLandmark.Terraces
            || location.Landmark == TarvelLandmark.Spire && location.Setting == TarvelSetting.Metropolis) return;
        // The foot point changes along with the scale, so a piece placed at a fixed position or
        // size shows up as a different local extent.
        var large = LandmarkExtent(location, 120f, 410f, 2.5f);
        // Being a float, this selects the overload that compares within a distance, not to a
        // number of decimal places.
        const float slack = 1.5f;
        Assert.Equal(unit.MinX, large.MinX, slack);
        Assert.Equal(unit.MinY, large.MinY, slack);
        Assert.Equal(unit.MaxX, large.MaxX, slack);
        Assert.Equal(unit.MaxY, large.MaxY, slack);
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void PaintingALandmarkTwiceGivesTheSameTriangles(int number)
    {
        var location = Stage(number);
        var paint = new CampaignPaint(location);
        var first = Painted(() => world.PaintCampaignLandmark(location, 150f, 300f, 1.2f, paint));
        // Another landmark is painted in between so that anything it leaves behind in the world
        // would show in the second run. Stage 100 wraps to 1, as 100 % 100 + 1 = 1.
        world.PaintCampaignLandmark(Stage(number % 100 + 1), 10f, 20f, 0.5f, new CampaignPaint(Stage(number % 100 + 1)));
        var second = Painted(() => world.PaintCampaignLandmark(location, 150f, 300f, 1.2f, paint));
        Assert.Equal(first.Vertices, second.Vertices);
        Assert.Equal(first.Colors, second.Colors);
    }

    [Fact]
    public void UnknownLandmarkKindPaintsNothingButTheSkyStillPaints()
    {
        // The cast gives a value that no landmark painter handles. It must be passed over without
        // an exception, leaving the rest of the sky in place.
        var location = Made(40, TarvelSetting.Coast, (TarvelLandmark)27);
        Assert.Empty(Painted(() => world.PaintCampaignLandmark(location, 200f, 300f, 1f, new CampaignPaint(location))).Vertices);
        world.PaintCampaignSky(location, 0f);
        Assert.True(Batch.VertexCount > 500);
    }

    [Fact]
    public void TowersFollowTheSeedExceptAtStage22WhichIsTheModernSpire()
    {
        var towerStages = TarvelCampaignCatalog.Locations.Where(l => l.Landmark == TarvelLandmark.Towers && l.Number != 22).ToArray();
        // A landmark's height is read from its topmost vertex; if the seed were ignored, all the
        // groups would share a single value.
        var heights = towerStages.Select(l => LandmarkExtent(l, 200f, 300f, 1f).MinY).Distinct().Count();
        Assert.True(heights > 1, "every tower group has the same height");

        var stage22 = Stage(22);
        var paint = new CampaignPaint(stage22);
        var spire = Painted(() => world.CampaignSpire(200f, 300f, 1f, paint, true));
        var painted = Painted(() => world.PaintCampaignLandmark(stage22, 200f, 300f, 1f, paint));
        Assert.Equal(spire.Vertices, painted.Vertices);
    }

    [Theory]
    [InlineData(TarvelSetting.Metropolis, true)]
    [InlineData(TarvelSetting.OldTown, false)]
    [InlineData(TarvelSetting.Coast, false)]
    public void SpireIsModernOnlyInTheMetropolis(TarvelSetting setting, bool modern)
    {
        // The landmark and number stay the same in all three cases, so only the setting can choose
        // between the two spires.
        var location = Made(30, setting, TarvelLandmark.Spire);
        var paint = new CampaignPaint(location);
        var expected = Painted(() => world.CampaignSpire(200f, 300f, 1f, paint, modern));
        Assert.Equal(expected.Vertices, Painted(() => world.PaintCampaignLandmark(location, 200f, 300f, 1f, paint)).Vertices);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void OnlyStage100ShowsTheMoonBaseUnderItsObservatory(int number, bool moonBase)
    {
        var location = Made(number, TarvelSetting.Space, TarvelLandmark.Observatory);
        var paint = new CampaignPaint(location);
        // Vertices are compared in sequence, so this also fixes the order: moon base first, then
        // dome, then a dish 35 to the right and 5 up at scale 0.74.
        var expected = Painted(() =>
        {
            if (moonBase) world.CampaignMoonBase(200f, 300f, 1f, paint);
            world.CampaignDome(200f, 300f, 1f, paint, true);
            world.CampaignDish(235f, 295f, 0.74f, paint);
        });
        Assert.Equal(expected.Vertices, Painted(() => world.PaintCampaignLandmark(location, 200f, 300f, 1f, paint)).Vertices);
    }

    // ---- the procedural sky ----

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(440f, 32.2381f)]
    [InlineData(2000f, 50.4587f)]
    public void DropSinksTheSceneryTowardButBelow51(float drift, float drop) =>
        Assert.Equal(drop, CampaignDrop(drift), 3);

    [Fact]
    public void EveryStageSkyCoversThePictureAndRepaintsIdentically()
    {
        foreach (var location in TarvelCampaignCatalog.Locations)
        {
            world.PaintCampaignSky(location, 321f);
            var first = Snapshot();
            // The first vertex is the picture's corner, so the sky bands are painted before
            // anything else.
            Assert.Equal(new Vector3(0f, 0f, 0f), first.Vertices[0]);
            // The world's limb, the moon ground and the outer summits reach well past the picture, but not far.
            Assert.All(first.Vertices, v => Assert.True(v.X is >= -320f and <= 720f && v.Y is >= -150f and <= 1170f, $"stage {location.Number}: {v}"));
            // Painting a different stage's diorama in between shows that a sky depends on its
            // location and drift alone, not on what was painted before.
            world.PaintCampaignDiorama(Stage(location.Number % 100 + 1));
            world.PaintCampaignSky(location, 321f);
            var second = Snapshot();
            Assert.Equal(first.Vertices, second.Vertices);
            Assert.Equal(first.Colors, second.Colors);
            Assert.Equal(first.Triangles, second.Triangles);
        }
    }

    [Theory]
    [InlineData(0x565657u, 72)]   // 86 + 86 + 87 = 259: dark enough for 18 stars
    [InlineData(0x565658u, 0)]
    public void OnlyADarkSkyGetsStarsBelowTheHighSettings(uint skyTop, int extra)
    {
        // The two pictures differ only in the sky's top colour, so the difference in vertices is
        // the stars: 18 of 4 each. Channel sums of 259 and 260 stand on either side of the limit.
        world.PaintCampaignSky(Made(40, TarvelSetting.Coast, TarvelLandmark.Lighthouse, skyTop), 0f);
        var dark = Batch.VertexCount;
        world.PaintCampaignSky(Made(40, TarvelSetting.Coast, TarvelLandmark.Lighthouse, 0xFFFFFF), 0f);
        Assert.Equal(extra, dark - Batch.VertexCount);
    }

    [Theory]
    [InlineData(TarvelSetting.Atmosphere)]
    [InlineData(TarvelSetting.Space)]
    public void HighSettingsHaveTheirStarsWhateverTheSkyAndNoSun(TarvelSetting setting)
    {
        var dark = Made(85, setting, TarvelLandmark.Station, 0x000000);
        world.PaintCampaignSky(dark, 0f);
        var count = Batch.VertexCount;
        var paint = new CampaignPaint(dark);
        // The sun's colour is unique enough to search for, as it is mixed from the accent and used
        // as a marker of the sun.
        var sun = Toward(paint.Accent, Rgb(0xFFF4EB), 0.6f);
        Assert.DoesNotContain(sun, Batch.Colors.ToArray());
        world.PaintCampaignSky(Made(85, setting, TarvelLandmark.Station, 0xFFFFFF), 0f);
        Assert.Equal(count, Batch.VertexCount);
        // The 54 stars follow the two sky bands.
        Assert.Equal(new Vector3(29f, 11f, 0f), Batch.Vertices[8]);
        // For star 53, 7261 % 400 = 61 gives x 90, and 3888 % 546 = 66 gives y 58. Being the last
        // of the 54, it starts at vertex 8 + 212 = 220.
        Assert.Equal(new Vector3(29f + 137f * 53 % 400, (53 * 73 + 19) % 546 - 8f, 0f), Batch.Vertices[8 + 4 * 53]);
    }

    [Theory]
    [InlineData(93, 438f)]
    [InlineData(100, 438f)]
    [InlineData(92, 335f)]
    [InlineData(85, 335f)]
    [InlineData(81, 377f)]   // a polar stage, not a high one
    [InlineData(1, 377f)]
    [InlineData(40, 377f)]
    public void LandmarkStandsOnTheBaseOfItsSetting(int number, float baseY)
    {
        var location = Stage(number);
        var paint = new CampaignPaint(location);
        // Samples 13 and 17 of the seed choose place and scale, so x lies between 100 and 298 and
        // the scale between 1.02 and 1.35. The painter must use the same samples, or the exact run
        // is not found.
        var x = 100f + 198f * CampaignVariation(location.Seed, 13);
        var scale = 1.02f + 0.33f * CampaignVariation(location.Seed, 17);
        // Stages 92 and 93 are both in space but stand at 335 and 438, so the setting alone does
        // not decide the base.
        var landmark = Painted(() => world.PaintCampaignLandmark(location, x, baseY, scale, paint));
        world.PaintCampaignSky(location, 0f);
        Assert.True(IndexOf(landmark) > 0);
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(92, false)]   // a planet landmark
    [InlineData(93, true)]
    [InlineData(95, true)]
    public void SpaceShowsASmallPlanetUnlessThePlanetIsTheLandmarkOrItIsTheLastStage(int number, bool planet)
    {
        var location = Stage(number);
        Assert.Equal(TarvelSetting.Space, location.Setting);
        var ox = 62f + 276f * CampaignVariation(location.Seed, 2);
        var oy = 68f + 59f * CampaignVariation(location.Seed, 5);
        var radius = 21f + 14f * CampaignVariation(location.Seed, 11);
        var paint = new CampaignPaint(location);
        // The planet expected here repeats the sky's own placing: seed samples 2, 5 and 11 give
        // its x, its y before the shift of 11, and a radius between 21 and 35.
        var small = Painted(() => world.CampaignPlanet(ox, oy + 11f, radius, paint, false));
        world.PaintCampaignSky(location, 0f);
        Assert.Equal(planet, IndexOf(small) > 0);
    }

    [Theory]
    [InlineData(TarvelSetting.Atmosphere, 0)]
    [InlineData(TarvelSetting.Space, 10)]
    [InlineData(TarvelSetting.Mountain, 10)]
    public void NearEdgesBetweenTheLandmarkAndTheGroundShadow(TarvelSetting setting, int edgeVertices)
    {
        var location = Made(85, setting, TarvelLandmark.Rocket);
        var paint = new CampaignPaint(location);
        // Stage number 85 keeps the base at 335 even for the space setting.
        var baseY = setting == TarvelSetting.Mountain ? 377f : 335f;
        var landmark = Painted(() => world.PaintCampaignLandmark(location, 100f + 198f * CampaignVariation(location.Seed, 13), baseY,
            1.02f + 0.33f * CampaignVariation(location.Seed, 17), paint));
        world.PaintCampaignSky(location, 0f);
        // Rails (2 strips and 24 dashes) end the picture; the ground shadow comes just before them.
        var shadow = Batch.VertexCount - 26 * 4 - 4;
        Assert.Equal(new Vector3(0f, 474f, 0f), Batch.Vertices[shadow]);
        // The landmark's end plus the edge vertices must meet the shadow exactly, so nothing else
        // may be painted between them. In the atmosphere the shadow follows the landmark directly.
        Assert.Equal(shadow - edgeVertices, IndexOf(landmark) + landmark.Vertices.Length);
    }

    [Fact]
    public void AtmosphereHasTheMistOfItsOrbitAndSpaceHasNone()
    {
        foreach (var (setting, mist) in new[] { (TarvelSetting.Atmosphere, true), (TarvelSetting.Space, false) })
        {
            var location = Made(85, setting, TarvelLandmark.Rocket);
            var paint = new CampaignPaint(location);
            // The mist is recorded with the same drift of 0 as the sky, since the exact vertices
            // are compared.
            var expected = Painted(() => world.PaintCampaignMist(location.Seed, 0f, paint));
            world.PaintCampaignSky(location, 0f);
            Assert.Equal(mist, IndexOf(expected) > 0);
        }
    }

    [Fact]
    public void SideDashesWrapAroundThePicture()
    {
        // The drift whose drop is 40: 440 ln(51 / 11).
        world.PaintCampaignSky(Stage(1), 440f * MathF.Log(51f / 11f));
        // The drop follows 51 × (1 − e^(−drift / 440)), and solving it for 40 gives the logarithm
        // above. The dashes are the last 24 quads, two to a row, so row k starts 8k vertices
        // further on.
        var dashes = Batch.VertexCount - 24 * 4;
        Assert.Equal(40f, Batch.Vertices[dashes].Y, 2);
        // k = 11: (40 + 506) mod 530.
        Assert.Equal(16f, Batch.Vertices[dashes + 8 * 11].Y, 2);
        // The fifth vertex of the row starts its second dash, at the right-hand side.
        Assert.Equal(398f, Batch.Vertices[dashes + 8 * 11 + 4].X);
    }

    [Theory]
    [InlineData(5, 38f, 10f, -38f, 341f, 73f)]   // old town: house bodies start one unit right of x
    [InlineData(23, 38f, 10f, -38f, 341f, 73f)]  // metropolis blocks
    public void CityRowsHold13And11And9Buildings(int number, float spacing, float spacingStep, float left, float foot, float footStep)
    {
        var location = Stage(number);
        Assert.Contains(location.Setting, new[] { TarvelSetting.OldTown, TarvelSetting.Metropolis });
        world.PaintCampaignSky(location, 0f);
        var offset = location.Setting == TarvelSetting.OldTown ? 1f : 0f;
        int[] counts = [13, 11, 9];
        for (var i = 0; i < 3; i++)
        {
            var s = spacing + spacingStep * i;
            // The loop goes one past the count and expects nothing there, so a row that is too
            // long fails as well as one that is too short. The comparison j < counts[i] binds
            // tighter than ==.
            for (var j = 0; j <= counts[i]; j++)
                Assert.True(HasVertexNear(left + 2f * i + j * s + offset, foot + footStep * i) == j < counts[i], $"row {i}, building {j}");
        }
    }

    [Fact]
    public void ForestRowsHold16And13And11Trees()
    {
        var location = TarvelCampaignCatalog.Locations.First(l => l.Setting == TarvelSetting.Jungle);
        // In row 0 the trees are 30 apart, so trunk 15 is at −35 + 450 = 415 and there must be
        // none at 445.
        world.PaintCampaignSky(location, 0f);
        int[] counts = [16, 13, 11];
        for (var i = 0; i < 3; i++)
        for (var j = 0; j <= counts[i]; j++)
            // Every trunk reaches down to y 540 from five units left of its tree.
            Assert.True(HasVertexNear(-35f + 2f * i + j * (30f + 10f * i), 540f) == j < counts[i], $"row {i}, tree {j}");
    }

    [Theory]
    [InlineData(TarvelSetting.Mountain)]
    [InlineData(TarvelSetting.Desert)]
    [InlineData(TarvelSetting.Highland)]
    [InlineData(TarvelSetting.Polar)]
    public void ReliefRidgesHoldSevenSummits(TarvelSetting setting)
    {
        // Each ridge has summits 89 apart and is shifted 29 to the right of the one behind it. For
        // ridge 0 the first ground corner is at x −136 and the seventh at 398, both at y 351; an
        // eighth, at 487, must be missing.
        world.PaintCampaignSky(Made(50, setting, TarvelLandmark.Summit), 0f);
        for (var i = 0; i < 3; i++)
        for (var j = 0; j <= 7; j++)
            // The ground under each summit starts 47 units left of it, one below the ridge's foot.
            Assert.True(HasVertexNear(-89f + 89f * j + 29f * i - 47f, 351f + 65f * i) == j < 7, $"ridge {i}, summit {j}");
    }

    [Theory]
    [InlineData(TarvelSetting.Mountain, true)]
    [InlineData(TarvelSetting.Polar, true)]
    [InlineData(TarvelSetting.Highland, false)]
    [InlineData(TarvelSetting.Desert, false)]
    public void ReliefPeaksWearSnowOnlyInTheMountainsAndAtThePoleButASummitAlwaysDoes(TarvelSetting setting, bool snow)
    {
        var location = Made(50, setting, TarvelLandmark.Summit);
        var paint = new CampaignPaint(location);
        var cap = Toward(paint.Horizon, Rgb(0xE2EBF6), 0.55f);
        // The relief is painted on its own, because a full picture would also hold the summit
        // landmark's snow and hide a missing or extra cap in the scenery.
        var relief = Painted(() => world.PaintCampaignRelief(location, paint, 0f));
        Assert.Equal(snow, relief.Colors.Contains(cap));
        var summit = Painted(() => world.PaintCampaignLandmark(location, 200f, 377f, 1f, paint));
        // Ten vertices are two caps of five, so the landmark has two snowy peaks even in the
        // desert and highland.
        Assert.Equal(10, summit.Colors.Count(c => c == cap));
    }

    // ---- the diorama ----

    [Theory]
    [InlineData(TarvelSetting.Highland, "tree")]
    [InlineData(TarvelSetting.Jungle, "tree")]
    [InlineData(TarvelSetting.Atmosphere, "module")]
    [InlineData(TarvelSetting.Space, "module")]
    [InlineData(TarvelSetting.Desert, "bare peak")]
    [InlineData(TarvelSetting.Polar, "snowy peak")]
    [InlineData(TarvelSetting.Mountain, "snowy peak")]
    [InlineData(TarvelSetting.OldTown, "house")]
    [InlineData(TarvelSetting.Coast, "house")]
    [InlineData(TarvelSetting.Metropolis, "block")]
    public void DioramaSceneryFollowsTheSetting(TarvelSetting setting, string piece)
    {
        var location = Made(44, setting, TarvelLandmark.Obelisk);
        var paint = new CampaignPaint(location);
        var color = Toward(paint.Stone, paint.Horizon, 0.25f);
        // Sample 0 of the seed sets the height of the first piece, between 17 and 40. The module
        // has a fixed size and does not use it.
        var height = 17f + 23f * CampaignVariation(location.Seed, 0);
        var first = Painted(() =>
        {
            switch (piece)
            {
                case "tree": world.CampaignTree(103f, 219f, height, color, paint.Shade, location.Seed); break;
                case "module": world.CampaignBox(91f, 207f, 24f, 13f, 5f, color, paint); Batch.Rect(96f, 210f, 10f, 2f, paint.Accent); break;
                case "bare peak": world.CampaignPeak(103f, 220f, 21f, height, color, paint.Horizon, false); break;
                case "snowy peak": world.CampaignPeak(103f, 220f, 21f, height, color, paint.Horizon, true); break;
                case "house": world.CampaignTownHouse(103f, 220f, 21f, height, color, paint); break;
                default: world.CampaignBuilding(103f, 221f, 21f, height, color, paint.Accent, 0); break;
            }
        });
        world.PaintCampaignDiorama(location);
        var at = IndexOf(first);
        // Only the first piece of scenery is compared, which is enough to tell which kind the
        // setting chose.
        Assert.True(at > 0);
        // The landmark closes the picture.
        var landmark = Painted(() => world.PaintCampaignLandmark(location, 202f, 217f, 0.87f, paint));
        // Recording the landmark emptied the batch, so the diorama has to be painted again before
        // its end can be checked.
        world.PaintCampaignDiorama(location);
        Assert.Equal(Batch.VertexCount - landmark.Vertices.Length, IndexOf(landmark));
    }

    [Fact]
    public void EveryStageDioramaIsNonEmptyInsideItsBandAndRepaintsIdentically()
    {
        foreach (var location in TarvelCampaignCatalog.Locations)
        {
            world.PaintCampaignDiorama(location);
            var first = Snapshot();
            // What a miniature shows is the band from y 82 to 264; the plinth's shadow is the lowest shape.
            Assert.All(first.Vertices, v => Assert.True(v.X is >= 40f and <= 360f && v.Y is >= 82f and <= 257f, $"stage {location.Number}: {v}"));
            // A sky painted in between must leave no trace: the second diorama has to equal the
            // first in vertices and colours, with nothing of the sky left in the batch.
            world.PaintCampaignSky(location, 10f);
            world.PaintCampaignDiorama(location);
            Assert.Equal(first.Vertices, Batch.Vertices.ToArray());
            Assert.Equal(first.Colors, Batch.Colors.ToArray());
        }
    }
}
