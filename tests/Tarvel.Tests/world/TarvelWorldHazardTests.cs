/*
 * Checks what the world painter puts into the mesh batch for hazards, by vertex position and
 * colour rather than by pixels. xUnit builds the class anew for each case, so the scene and roof
 * set up in the constructor are not shared between cases. Most cases add hazard records to the
 * run, paint into a cleared batch, then search it by colour or read vertices by index. The others
 * call the path, dash and target helpers directly. The index arithmetic rests on one layout rule:
 * a line is four vertices, the first and last at its start and the middle two at its end.
 */
using System.Numerics;
using Tarvel.Engine;
using static Tarvel.World.TarvelWorld;
using Kind = Tarvel.TarvelRun.HazardKind;

namespace Tarvel.Tests.World;

public sealed class TarvelWorldHazardTests : IDisposable
{
    readonly WorldTestScene scene = new();
    readonly TarvelRun.Platform anchor;

    public TarvelWorldHazardTests()
    {
        anchor = scene.TakeRoofs(1)[0];
        // A roof's own obstacle can be painted even with no hazard in the list, so all are
        // cleared. Otherwise vertex 0 and the vertex counts could belong to something other than
        // the hazard under test.
        foreach (var roof in scene.Run.Platforms) roof.Obstacle = Kind.None;
        anchor.Y = 300f;
    }

    public void Dispose() => scene.Dispose();

    List<TarvelRun.Hazard> Hazards => RunRecords.Hazards(scene.Run);
    MeshBatch Batch => scene.Batch;

    void Add(TarvelRun.Hazard hazard) => Hazards.Add(hazard);

    /// <summary>
    /// Clearing first makes indices count from this paint and drops the colours of the one before,
    /// which the tests that paint twice depend on.
    /// </summary>
    void Paint(float camera = 0f)
    {
        Batch.Clear();
        scene.World.PaintHazards(scene.Run, camera);
    }

    /// <summary>
    /// The match is on the exact colour, so a part drawn faded does not count as the same colour at
    /// full strength.
    /// </summary>
    bool Has(Color32 color) => scene.First(color) >= 0;

    /// <summary>
    /// Bodies other than the vent's fade to 0.88 while warned and are solid once active. The last
    /// three columns give a second colour, its opacity and whether it must show, so a row can also
    /// demand that a part is missing.
    /// </summary>
    [Theory]
    [InlineData(Kind.Brick, true, 0xFFDA90u, 0.88f, true, 0xFFB141u, 0.86f, false)]  // no speed streaks while warned
    [InlineData(Kind.Brick, false, 0xFFDA90u, 1f, false, 0xFFB141u, 0.86f, true)]
    [InlineData(Kind.Pigeon, true, 0xE7EEFFu, 0.88f, true, 0xFFDF82u, 0.88f, true)] // perched, legs showing
    [InlineData(Kind.Pigeon, false, 0xE7EEFFu, 1f, false, 0x9FEEF5u, 0.76f, true)]  // its wake
    [InlineData(Kind.Vent, true, 0xFFCF66u, 1f, false, 0xD0F9FFu, 1f, false)]       // the grate alone, no corridor
    [InlineData(Kind.Vent, false, 0xFFCF66u, 1f, false, 0xD0F9FFu, 1f, true)]       // puffs
    [InlineData(Kind.Sign, true, 0xFFD2B3u, 0.88f, true, 0xABBAD1u, 0.88f, true)]
    [InlineData(Kind.Sign, false, 0xFFD2B3u, 1f, false, 0xABBAD1u, 1f, true)]
    public void EachHazardShowsItsBodyAndItsWarningCue(Kind kind, bool warning, uint bodyRgb, float bodyOpacity, bool corridor,
        uint partRgb, float partOpacity, bool partShown)
    {
        Add(RunRecords.Hazard(anchor, kind, 180f, 200f, 30f, 22f, warning, anchorX: 195f));

        Paint();

        Assert.True(Has(Fade(Rgb(bodyRgb), bodyOpacity)), "body");
        // Only the corridor uses this amber unfaded. A perched pigeon's legs are a faded amber and
        // do not satisfy the check.
        Assert.Equal(corridor, Has(WarningAmber));
        Assert.Equal(partShown, Has(Fade(Rgb(partRgb), partOpacity)));
    }

    /// <summary>
    /// The cue is judged by the whole path and the body by its own place. The brick at -140 has no
    /// encounter target, so it falls to its roof at 100 and its path crosses the board although its
    /// body is above it.
    /// </summary>
    [Theory]
    [InlineData(Kind.Brick, -140f, false, 0f, true, false)]    // above the cue range, landing on the board: cue only
    [InlineData(Kind.Sign, -200f, true, -200f, false, false)]  // body and target both above: nothing
    [InlineData(Kind.Sign, 535f, false, 0f, true, false)]      // below the board, inside the cue range
    [InlineData(Kind.Pigeon, 100f, true, 100f, true, true)]
    public void HazardsOutsideTheBoardKeepOnlyTheCuesThatReachIt(Kind kind, float y, bool encounter, float targetY, bool cue, bool body)
    {
        anchor.Y = 100f;
        Add(RunRecords.Hazard(anchor, kind, 180f, y, 30f, 22f, warning: true, anchorX: 195f, encounter: encounter,
            targetX: 150f, targetY: targetY));

        Paint();

        Assert.Equal(cue, Has(WarningAmber));
        // The ink outline at warning opacity stands for the body here, whatever the kind.
        Assert.Equal(body, Has(Fade(HazardInk, 0.88f)));
        // With neither cue nor body the batch must be empty, which also catches parts in colours
        // not looked for above.
        if (!cue && !body) Assert.Equal(0, Batch.VertexCount);
    }

    [Fact]
    public void AFocusedBrickShowsItsDropLaneAndLandingBandThenItsFall()
    {
        var brick = RunRecords.Hazard(anchor, Kind.Brick, 180f, 100f, 30f, 20f, warning: true, encounter: true, focused: true,
            targetX: 240f, targetY: 280f);
        Add(brick);

        Batch.Clear();
        // The result tells whether a lane was painted: true while the focused brick is warned,
        // false once it falls.
        Assert.True(scene.World.PaintFocusedHazardLanes(scene.Run, 0f));
        // Two dashed edges from under the brick down to the landing box (225..255, 270..290).
        var first = scene.At(0) + scene.At(3);
        // The lane is as wide as the brick and centred on the target: 240 - 15 = 225 on the left,
        // 255 on the right. It starts 6 under the brick, at 100 + 20 + 6 = 126.
        WorldTestScene.Near(new Vector2(225f, 126f), first / 2f);
        Assert.True(Has(BrickWarningOrange));
        var edges = Batch.Vertices.ToArray().Select(v => v.X).Where(x => x is > 200f).ToArray();
        // The tolerance leaves room for the stroke's thickness, since vertices lie to either side
        // of the line itself.
        Assert.Contains(edges, x => MathF.Abs(x - 255f) < 2.6f);
        Assert.All(Batch.Vertices.ToArray(), v => Assert.InRange(v.Y, 126f - 0.01f, 270.01f));

        // The ordinary paint leaves out the amber corridor for a focused brick and draws the
        // landing band, whose first corner is 4 above the bottom of the landing box: 290 - 4 =
        // 286.
        Paint();
        Assert.False(Has(WarningAmber));
        var band = scene.First(BrickWarningOrange);
        WorldTestScene.Near(new Vector2(225f, 286f), scene.At(band));
        Assert.False(Has(ActiveHazardCoral));

        // The copy has to be written back into the list, because the painter reads the run's
        // hazards and not the local variable.
        Hazards[0] = brick with { IsWarning = false };
        Batch.Clear();
        Assert.False(scene.World.PaintFocusedHazardLanes(scene.Run, 0f));
        Paint();
        // The band keeps its place and only changes colour from orange to coral when the fall
        // begins.
        WorldTestScene.Near(new Vector2(225f, 286f), scene.At(scene.First(ActiveHazardCoral)));
        Assert.True(Has(Fade(BrickWarningOrange, 0.86f)), "speed streaks");
        Assert.False(Has(WarningAmber));
    }

    [Fact]
    public void AFocusedPigeonDrawsItsLaneAtItsOwnHeightsAndPerches()
    {
        Add(RunRecords.Hazard(anchor, Kind.Pigeon, 300f, 150f, 30f, 22f, warning: true, direction: -1, encounter: true,
            focused: true, targetX: 60f, targetY: 90f));

        Batch.Clear();
        Assert.True(scene.World.PaintFocusedHazardLanes(scene.Run, 0f));
        // Colours and vertices run in parallel, so the index of a vertex finds its colour. Eight
        // cyan vertices are two undashed lines.
        var cyan = Batch.Vertices.ToArray().Where((_, i) => Batch.Colors[i] == PigeonLaneCyan).ToArray();
        Assert.Equal(8, cyan.Length);
        // The lane runs from the bird's far edge, 300 + 30 = 330, to the far edge of a body
        // centred on the target, 60 - 15 = 45. Its lines are at the bird's own top and bottom, 150
        // and 172; the target's height of 90 plays no part.
        Assert.Equal(45f, cyan.Min(v => v.X), 3);
        Assert.Equal(330f, cyan.Max(v => v.X), 3);
        Assert.Contains(cyan, v => MathF.Abs(v.Y - 150f) <= 1.2f);
        Assert.Contains(cyan, v => MathF.Abs(v.Y - 172f) <= 1.2f);
        Assert.All(cyan, v => Assert.True(MathF.Abs(v.Y - 150f) <= 1.2f || MathF.Abs(v.Y - 172f) <= 1.2f));

        Paint();
        Assert.False(Has(PigeonLaneCyan));
        Assert.False(Has(WarningAmber));
        Assert.True(Has(Fade(WarningAmber, 0.88f)), "legs");
    }

    /// <summary>
    /// The target's side of the anchor at 200 decides the swing, and direction counts only when the
    /// target is exactly at the anchor. The mount shifts the other way by 0.46 of the width: side
    /// -1 puts it at 200 + 13.8 = 213.8.
    /// </summary>
    [Theory]
    [InlineData(150f, 1, -1)]
    [InlineData(150f, -1, -1)]
    [InlineData(250f, -1, 1)]
    [InlineData(200f, -1, -1)]
    [InlineData(200f, 1, 1)]
    public void ASignEncounterSwingsTowardItsTarget(float targetX, int direction, int side)
    {
        Add(RunRecords.Hazard(anchor, Kind.Sign, 185f, 320f, 30f, 20f, direction: direction, anchorX: 200f, encounter: true,
            targetX: targetX, targetY: 320f));

        Paint();

        // The mount stands at the anchor, moved away from the side of the swing.
        var mountStart = (scene.At(0) + scene.At(3)) / 2f;
        WorldTestScene.Near(new Vector2(200f - 0.46f * 30f * side, 300f), mountStart);
    }

    /// <summary>
    /// The arm starts 7 from the roof line at 300, below or above it. It ends 4 inside the plate's
    /// nearer edge (320 + 4, or 280 - 4) and 0.12 of the width in from one side: 181 + 3.6 = 184.6,
    /// or 211 - 3.6 = 207.4.
    /// </summary>
    [Theory]
    [InlineData(320f, 1, 307f, 324f, 184.6f)]   // below its roof it hangs from an arm under the roof line
    [InlineData(320f, -1, 307f, 324f, 207.4f)]
    [InlineData(260f, 1, 293f, 276f, 184.6f)]   // above it, it stands on an arm over the roof line
    public void ASignHangsUnderItsRoofOrStandsOverIt(float y, int side, float armStart, float armEnd, float endX)
    {
        Add(RunRecords.Hazard(anchor, Kind.Sign, 181f, y, 30f, 20f, direction: side, anchorX: 200f));

        Paint();

        // The second ink line is the arm, from the top of the mount to the plate.
        WorldTestScene.Near(new Vector2(200f - 0.46f * 30f * side, armStart), (scene.At(4) + scene.At(7)) / 2f);
        WorldTestScene.Near(new Vector2(endX, armEnd), (scene.At(5) + scene.At(6)) / 2f);
    }

    /// <summary>
    /// The warned brick is there to stay unmarked: marking it too would double the 25 vertices. The
    /// marker's first vertex is the pigeon's centre, (250 + 15, 150 + 11).
    /// </summary>
    [Theory]
    [InlineData(true, 25)]
    [InlineData(false, 0)]
    public void TimeStopMarksOnlyHazardsOutOfTheirWarning(bool active, int markerVertices)
    {
        RunRecords.SetPower(scene.Run, TarvelPower.TimeStop, active);
        Add(RunRecords.Hazard(anchor, Kind.Brick, 100f, 100f, 30f, 20f, warning: true));
        Add(RunRecords.Hazard(anchor, Kind.Pigeon, 250f, 150f, 30f, 22f));

        Paint();

        var marker = Rgb(0xC3A2FF) with { A = 72 };
        Assert.Equal(markerVertices, scene.Count(marker));
        if (active) WorldTestScene.Near(new Vector2(265f, 161f), scene.At(scene.First(marker)));
    }

    [Fact]
    public void ReducedMotionFreezesFlapsAndPuffsAndDropsWakesAndStreaks()
    {
        scene.Run.ReducedMotion = true;
        Add(RunRecords.Hazard(anchor, Kind.Pigeon, 100f, 100f, 30f, 22f, phase: 0.1f));
        Add(RunRecords.Hazard(anchor, Kind.Vent, 200f, 200f, 30f, 60f, phase: 0.1f));
        Add(RunRecords.Hazard(anchor, Kind.Brick, 300f, 100f, 30f, 20f, phase: 0.1f));
        Paint();
        // The copy must be taken before the next paint clears and refills the batch.
        var first = Batch.Vertices.ToArray();
        for (var i = 0; i < Hazards.Count; i++) Hazards[i] = Hazards[i] with { VisualPhase = 0.7f };

        Paint();

        Assert.Equal(first, Batch.Vertices.ToArray());
        Assert.False(Has(Fade(PigeonLaneCyan, 0.76f)));
        Assert.False(Has(Fade(BrickWarningOrange, 0.86f)));
    }

    [Fact]
    public void TheThreePuffsOfAVentRiseAThirdOfACycleApart()
    {
        Add(RunRecords.Hazard(anchor, Kind.Vent, 200f, 200f, 30f, 60f, phase: 0f));

        Paint();

        var puffs = new List<float>();
        // Each hit is the first vertex of a puff, and resuming 17 vertices later passes the rest
        // of that puff, so it is counted once. The rise is 247 - 208 = 39, a third of which is 13.
        for (var i = scene.First(Rgb(0xD0F9FF)); i >= 0; i = scene.First(Rgb(0xD0F9FF), i + 17)) puffs.Add(scene.At(i).Y);
        // From the grate (b − 13 = 247) toward the top (y + 8 = 208).
        Assert.Equal([247f, 234f, 221f], puffs.Select(y => MathF.Round(y, 3)));
    }

    /// <summary>
    /// The corridor's half width is the box's extent across the path. For the slant (30, 40) that
    /// is 15 × 0.8 + 10 × 0.6 = 18, so the edges start at (115 ∓ 14.4, 110 ± 10.8). The landing
    /// stroke is 1 above the higher of the roof line and the landed box's bottom: 140 - 1 = 139, or
    /// 160 - 1 = 159.
    /// </summary>
    [Theory]
    [InlineData(Kind.Sign, 115f, 150f, 0f, 64, 100f, 110f, 130f, 110f, null)]       // straight down: the corridor is as wide as the hazard
    [InlineData(Kind.Sign, 165f, 110f, 0f, 64, 115f, 120f, 115f, 100f, null)]       // sideways: as tall as it
    [InlineData(Kind.Pigeon, 145f, 150f, 0f, 64, 100.6f, 120.8f, 129.4f, 99.2f, null)] // on the slant: 18 either side
    [InlineData(Kind.Brick, 115f, 150f, 140f, 72, 100f, 110f, 130f, 110f, 139f)]    // the landing stroke stops at the roof line
    [InlineData(Kind.Brick, 115f, 150f, 200f, 72, 100f, 110f, 130f, 110f, 159f)]
    [InlineData(Kind.Brick, 115f, 110f, 200f, 8, 0f, 0f, 0f, 0f, 119f)]            // no way to go: only the landing stroke
    [InlineData(Kind.Vent, 115f, 150f, 0f, 0, 0f, 0f, 0f, 0f, null)]
    public void AWarnedHazardsCorridorFollowsItsPathAtItsOwnExtent(Kind kind, float targetX, float targetY, float roofY, int vertices,
        float firstX, float firstY, float secondX, float secondY, float? strokeY)
    {
        Batch.Clear();
        scene.World.PaintHazardPath(kind, new Rect(100f, 100f, 30f, 20f), new Vector2(targetX, targetY), roofY);

        Assert.Equal(vertices, Batch.VertexCount);
        // Each dash is an outline and a coloured line; a line's start is halfway between its first and last vertex.
        Vector2 StrokeStart(int vertex) => (scene.At(vertex) + scene.At(vertex + 3)) / 2f;
        // These paths, 40 to 50 long, take four dashes on each edge at 8 vertices a dash, so the
        // second edge starts at vertex 32.
        if (vertices >= 64)
        {
            WorldTestScene.Near(new Vector2(firstX, firstY), StrokeStart(0));
            WorldTestScene.Near(new Vector2(secondX, secondY), StrokeStart(32));
        }
        if (strokeY is { } y)
        {
            // The landing stroke is painted last: four outline vertices, then four amber ones,
            // spanning the box from 100 to 130.
            var stroke = vertices - 8;
            WorldTestScene.Near(new Vector2(100f, y), StrokeStart(stroke));
            WorldTestScene.Near(new Vector2(130f, y), (scene.At(stroke + 1) + scene.At(stroke + 2)) / 2f);
            Assert.Equal(WarningAmber, Batch.Colors[stroke + 4]);
        }
    }

    /// <summary>
    /// Dashes start every 13 units and a piece shorter than 1 is dropped, so 13 still gives one
    /// dash and 14 gives two. At 30 the third dash would run from 26 to 33 and is cut at 30.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0, 0f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(13f, 1, 7f)]
    [InlineData(14f, 2, 14f)]
    [InlineData(27f, 3, 27f)]
    [InlineData(30f, 3, 33f)]
    public void DashesAreSevenLongWithGapsOfSix(float length, int dashes, float lastEnd)
    {
        Batch.Clear();
        scene.World.PaintDashedHazardLine(new Vector2(10f, 50f), new Vector2(10f + length, 50f), WarningAmber);

        Assert.Equal(8 * dashes, Batch.VertexCount);
        // Third from the end is the second vertex of the last coloured line, which lies at that
        // line's end.
        if (dashes > 0) Assert.Equal(10f + MathF.Min(lastEnd, length), scene.At(Batch.VertexCount - 3).X, 3);
    }

    /// <summary>
    /// With the camera at 10 the box's centre is (115, 210). An encounter aims at its own target,
    /// moved by the camera to (40, 70), warned or not. Otherwise an unwarned hazard or a vent stays
    /// at its centre, and a brick comes to rest on the roof line: 250 - 10 = 240.
    /// </summary>
    [Theory]
    [InlineData(Kind.Sign, true, false, -1, 103f, 206f)]
    [InlineData(Kind.Pigeon, true, false, 1, 176f, 176f)]
    [InlineData(Kind.Brick, true, false, 1, 115f, 240f)]
    [InlineData(Kind.Vent, true, false, 1, 115f, 210f)]
    [InlineData(Kind.Brick, false, false, 1, 115f, 210f)]
    [InlineData(Kind.Sign, false, true, 1, 40f, 70f)]
    public void AWarnedHazardStrikesAShortWayAlongItsPath(Kind kind, bool warning, bool encounter, int direction, float x, float y)
    {
        anchor.Y = 240f;
        var hazard = RunRecords.Hazard(anchor, kind, 100f, 190f, 30f, 20f, warning, direction, encounter: encounter,
            targetX: 40f, targetY: 60f);
        var bounds = HazardBounds(hazard, 10f);

        Assert.Equal(new Vector2(x, y), HazardTargetPosition(hazard, bounds, hazard.AnchorY + 10f, 10f));
    }
}
