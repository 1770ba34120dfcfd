using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

public sealed class MeshBatchTests
{
    static readonly Color32 A = new(10, 20, 30, 255), B = new(40, 50, 60, 200), C = new(70, 80, 90, 100), D = new(1, 2, 3, 4);

    static MeshBatch NewBatch() => new(new GraphicsDevice(_ => { }));

    static Vector2 At(MeshBatch batch, int index) => new(batch.Vertices[index].X, batch.Vertices[index].Y);

    static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void GradientRectQuadTriAndPolygonAddTheirCornersInOrder()
    {
        var batch = NewBatch();
        batch.Gradient(10f, 20f, 30f, 40f, A, B);
        Assert.Equal([new(10, 20, 0), new(40, 20, 0), new(40, 60, 0), new(10, 60, 0)], batch.Vertices.ToArray());
        Assert.Equal([A, A, B, B], batch.Colors.ToArray());
        Assert.Equal([0, 1, 2, 0, 2, 3], batch.Triangles.ToArray());

        batch.Clear();
        batch.Quad(new(0, 0), new(1, 0), new(1, 1), new(0, 1), A, B, C, D);
        batch.Tri(new(5, 5), new(6, 5), new(5, 6), C);
        Assert.Equal([A, B, C, D, C, C, C], batch.Colors.ToArray());
        // Triangles count from the batch's vertex count before each call.
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6], batch.Triangles.ToArray());

        batch.Clear();
        batch.Rect(0f, 0f, 1f, 1f, A);
        batch.Polygon(new(0, 0), new(1, 0), new(2, 1), new(1, 2), new(0, 2), new(-1, 1), B);
        Assert.Equal(10, batch.VertexCount);
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 4, 7, 8, 4, 8, 9], batch.Triangles.ToArray());

        batch.Clear();
        batch.Polygon(new(0, 0), new(1, 0), new(2, 1), new(1, 2), new(0, 2), B);
        Assert.Equal((5, 3), (batch.VertexCount, batch.TriangleCount));
    }

    [Theory]
    [InlineData(19f, 5f, 16)]
    [InlineData(5f, 19f, 16)]
    [InlineData(19.5f, 5f, 24)]
    [InlineData(3f, 19.5f, 24)]
    [InlineData(100f, 100f, 24)]
    [InlineData(100.5f, 1f, 48)]
    public void EllipseTakesFewerRimPointsWhenSmall(float rx, float ry, int rim)
    {
        var batch = NewBatch();
        batch.Rect(0f, 0f, 1f, 1f, A);
        batch.Ellipse(50f, 60f, rx, ry, B, 0f);
        Assert.Equal(4 + 1 + rim, batch.VertexCount);
        Assert.Equal(2 + rim, batch.TriangleCount);
        var tris = batch.Triangles;
        // A fan from the centre, closed from the last rim point back to the first.
        Assert.Equal([4, 5, 6], tris.Slice(6, 3).ToArray());
        Assert.Equal([4, 4 + rim, 5], tris[^3..].ToArray());
        Near(new Vector2(50f + rx, 60f), At(batch, 5));
    }

    [Fact]
    public void EllipseRotationTurnsTheRim()
    {
        var batch = NewBatch();
        batch.Ellipse(100f, 50f, 30f, 10f, A, MathF.PI / 2f);
        Near(new Vector2(100f, 80f), At(batch, 1));
        // Rim point 12 of 48 (step 2, so vertex 7) is straight down unrotated; turned a quarter it points to -x.
        Near(new Vector2(90f, 50f), At(batch, 7));
    }

    [Fact]
    public void EllipseRingIsA48PairOutlineThreeUnitsWide()
    {
        var batch = NewBatch();
        batch.EllipseRing(100f, 50f, 20f, 10f, 0f, C);
        Assert.Equal((96, 96), (batch.VertexCount, batch.TriangleCount));
        Near(new Vector2(121.5f, 50f), At(batch, 0));
        Near(new Vector2(118.5f, 50f), At(batch, 1));
        Near(new Vector2(100f, 61.5f), At(batch, 24));
        Near(new Vector2(100f, 58.5f), At(batch, 25));
        Assert.Equal([0, 1, 2, 2, 1, 3], batch.Triangles[..6].ToArray());
        Assert.Equal([94, 95, 0, 0, 95, 1], batch.Triangles[^6..].ToArray());
    }

    [Fact]
    public void RadialGlowFadesToATransparentRim()
    {
        var batch = NewBatch();
        batch.RadialGlow(10f, 20f, 5f, B);
        Assert.Equal((25, 24), (batch.VertexCount, batch.TriangleCount));
        Assert.Equal(B, batch.Colors[0]);
        for (var i = 1; i < 25; i++) Assert.Equal(B with { A = 0 }, batch.Colors[i]);
        Near(new Vector2(15f, 20f), At(batch, 1));
        Near(new Vector2(10f, 25f), At(batch, 7));
        Assert.Equal([0, 24, 1], batch.Triangles[^3..].ToArray());
    }

    [Fact]
    public void LineHasCornersOffsetAlongItsNormal()
    {
        var batch = NewBatch();
        batch.Line(new(0, 0), new(10, 0), 4f, A);
        Assert.Equal([new(0, 2, 0), new(10, 2, 0), new(10, -2, 0), new(0, -2, 0)], batch.Vertices.ToArray());
        Assert.Equal([0, 1, 2, 0, 2, 3], batch.Triangles.ToArray());

        batch.Clear();
        batch.Line(new(0, 0), new(0, 10), 2f, A);
        Near(new Vector2(-1f, 0f), At(batch, 0));
        Near(new Vector2(-1f, 10f), At(batch, 1));
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(-1f, 10f)]
    [InlineData(float.NaN, 10f)]
    [InlineData(2f, 0.099f)]
    [InlineData(2f, 0f)]
    public void LineWithoutWidthOrLengthAddsNothing(float width, float length)
    {
        var batch = NewBatch();
        batch.Line(new(5, 5), new(5 + length, 5), width, A);
        Assert.Equal((0, 0), (batch.VertexCount, batch.TriangleCount));
    }

    [Theory]
    [InlineData(0f, 0xC898DBu)]
    [InlineData(0.43f, 0x775EAEu)]
    [InlineData(1f, 0x29284Eu)]
    [InlineData(-3f, 0xC898DBu)]
    [InlineData(4f, 0x29284Eu)]
    [InlineData(0.215f, 0x9F7BC4u)]   // halfway: 159.5, 123, 196.5 truncate to 159, 123, 196
    public void PlanetColorIsATwoStopRampThatTruncates(float position, uint expected) =>
        Assert.Equal(Rgb(expected), MeshBatch.PlanetColor(position));

    [Fact]
    public void PlanetSurfaceShadesFromUpperLeftToLowerRight()
    {
        var batch = NewBatch();
        batch.PlanetSurface(0f, 0f, 10f);
        Assert.Equal((49, 48), (batch.VertexCount, batch.TriangleCount));
        Assert.Equal(MeshBatch.PlanetColor(0.5f), batch.Colors[0]);
        Assert.Equal(MeshBatch.PlanetColor(0.75f), batch.Colors[1]);   // (1, 0)
        Assert.Equal(MeshBatch.PlanetColor(0.25f), batch.Colors[25]);  // (-1, 0)
    }

    [Fact]
    public void AttenuateScalesOnlyAlphaOfWhatIsAlreadyThere()
    {
        var batch = NewBatch();
        batch.Rect(0f, 0f, 1f, 1f, new Color32(9, 99, 199, 255));
        batch.Tri(new(0, 0), new(1, 0), new(0, 1), new Color32(3, 4, 5, 1));
        batch.Attenuate(0.5f);
        batch.Rect(0f, 0f, 1f, 1f, A);
        Assert.Equal(new Color32(9, 99, 199, 128), batch.Colors[0]);
        Assert.Equal(new Color32(3, 4, 5, 0), batch.Colors[4]);
        Assert.Equal(A, batch.Colors[7]);

        batch.Attenuate(3f);
        Assert.Equal(new Color32(9, 99, 199, 128), batch.Colors[0]);
    }

    /// <summary>Twice the area of every triangle of the batch, and whether any has a part strictly between two rows.</summary>
    static (float Area, bool InBand) Shape(MeshBatch batch, float top, float bottom)
    {
        float area = 0f;
        var inBand = false;
        var t = batch.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector2 a = At(batch, t[i]), b = At(batch, t[i + 1]), c = At(batch, t[i + 2]);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
            inBand |= MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) > top && MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) < bottom;
        }
        return (area, inBand);
    }

    // A 10 wide shape from row y0 to y1 (a rectangle, or a triangle with its point at the top) under a cover of rows 40 to 60.
    [Theory]
    [InlineData(false, 0f, 100f, 800f)]    // through the cover: the parts above and below stay
    [InlineData(false, 45f, 55f, 0f)]      // wholly under it: gone
    [InlineData(false, 0f, 40f, 400f)]     // touching it from above: as it was
    [InlineData(false, 60f, 80f, 200f)]    // and from below
    [InlineData(false, 30f, 50f, 100f)]    // into it from above
    [InlineData(false, 50f, 70f, 100f)]    // and from below
    [InlineData(true, 0f, 100f, 400f)]     // a triangle keeps its tip and its foot: 80 + 320
    public void ACoverTakesOutWhatLiesUnderItOfEverythingPaintedBefore(bool triangle, float y0, float y1, float kept)
    {
        var batch = NewBatch();
        if (triangle) batch.Tri(new(5f, y0), new(10f, y1), new(0f, y1), A);
        else batch.Gradient(0f, y0, 10f, y1 - y0, A, B);
        var before = batch.Triangles.ToArray();
        batch.Cover(40f, 60f);
        var (area, inBand) = Shape(batch, 40f, 60f);
        Assert.False(inBand);
        Assert.Equal(kept, area, 3);
        if (y1 <= 40f || y0 >= 60f) Assert.Equal(before, batch.Triangles.ToArray());

        // what is painted after the cover is the cover: it stays whole
        batch.Rect(0f, 40f, 10f, 20f, C);
        Assert.Equal(kept + 200f, Shape(batch, 40f, 60f).Area, 3);
    }

    [Fact]
    public void AfterACoverEachShapesVerticesLieTogetherAndNoneIsLeftUnused()
    {
        var batch = NewBatch();
        batch.Gradient(0f, 0f, 10f, 100f, A, B);   // each of its triangles cut in two: 12 corners in 6 triangles
        batch.Rect(0f, 45f, 10f, 5f, C);           // wholly covered
        batch.Rect(20f, 0f, 10f, 30f, D);          // above the cover
        batch.Cover(40f, 60f);
        var t = batch.Triangles.ToArray();
        Assert.Equal(8 * 3, t.Length);
        // a draw of the cut gradient spans its own twelve vertices, the rectangle after it the next four
        Assert.All(t[..18], i => Assert.InRange(i, 0, 11));
        Assert.All(t[18..], i => Assert.InRange(i, 12, 15));
        Assert.Equal(16, batch.VertexCount);
        Assert.Equal(D, batch.Colors[12]);
        Assert.Equal(new Vector3(20f, 0f, 0f), batch.Vertices[t[18]]);
    }

    // Batches whose shapes share vertices in the ways a cover must keep apart: a clear start before
    // the first cut, cut and covered shapes between clear ones, triangles that come back to earlier
    // vertices, vertices no triangle uses. Each row lists triangles over vertices placed on rows 0..9
    // (vertex i at x = i, on row ys[i] × 10), to be covered from row 40 to row 60.
    [Theory]
    [InlineData("0,0,1,0,9,9", "0 1 2, 3 4 5")]                           // clear start, a cut at its end
    [InlineData("0,0,1,0", "0 1 2")]                                       // nothing cut, vertex 3 unused
    [InlineData("0,0,9,9,9,8", "3 4 5, 0 1 2, 0 4 2")]                    // a clear shape, a cut one, then back to both
    [InlineData("0,0,9,9,5,5,0,0", "0 1 2, 0 2 3, 4 5 4, 6 7 1")]         // cut quad, covered sliver, a clear one reusing a corner
    [InlineData("0,0,0,9,0,9,0", "0 1 2, 3 4 5, 2 6 0")]                  // vertex 6 added after a cut shape, used after it
    [InlineData("9,0,0,0,0,9,5,0,0", "1 2 3, 5 0 6, 1 3 4, 7 7 7")]       // a cut one losing a corner, then clear ones; vertex 8 unused
    public void ACoverKeepsEachTrianglesCornersAndNumbersTheVerticesInTheOrderTheyAreUsed(string rows, string triangles)
    {
        var ys = rows.Split(',').Select(r => float.Parse(r) * 10f).ToArray();
        var corners = triangles.Split(", ").Select(t => t.Split(' ').Select(int.Parse).ToArray()).ToArray();
        var shared = NewBatch();
        for (var i = 0; i < ys.Length; i++) shared.Vertex(new(i, ys[i]), new Color32((byte)i, 0, 0, 255));
        foreach (var t in corners) shared.Triangle(t[0], t[1], t[2]);
        // the same triangles, each with corners of its own: what a cover keeps of them is known shape by shape
        var apart = NewBatch();
        foreach (var t in corners)
        {
            var o = apart.VertexCount;
            foreach (var i in t) apart.Vertex(new(i, ys[i]), new Color32((byte)i, 0, 0, 255));
            apart.Triangle(o, o + 1, o + 2);
        }

        shared.Cover(40f, 60f);
        apart.Cover(40f, 60f);

        Assert.Equal(Corners(apart), Corners(shared));
        var next = 0;
        foreach (var i in shared.Triangles)
        {
            Assert.InRange(i, 0, next);
            if (i == next) next++;
        }
        Assert.Equal(next, shared.VertexCount);
        Assert.Equal(next, shared.Colors.Length);

        static (Vector3, Color32)[] Corners(MeshBatch batch) => batch.Triangles.ToArray().Select(i => (batch.Vertices[i], batch.Colors[i])).ToArray();
    }

    [Fact]
    public void ThePartsACoverLeavesEndOnItsRowsWithTheColoursOfTheWholeGradient()
    {
        var batch = NewBatch();
        batch.Gradient(0f, 0f, 10f, 100f, A, B);
        batch.Cover(40f, 60f);
        var t = batch.Triangles;
        var rows = new Dictionary<float, HashSet<Color32>>();
        for (var i = 0; i < t.Length; i++)
        {
            var y = batch.Vertices[t[i]].Y;
            if (!rows.TryGetValue(y, out var set)) rows[y] = set = new HashSet<Color32>();
            set.Add(batch.Colors[t[i]]);
        }
        Assert.Equal([0f, 40f, 60f, 100f], rows.Keys.Order().ToArray());
        Assert.Equal([Between(A, B, 0.4f)], rows[40f]);
        Assert.Equal([Between(A, B, 0.6f)], rows[60f]);
        Assert.Equal(new Color32(22, 32, 42, 233), Between(A, B, 0.4f));
        // a cover of no height takes nothing
        var whole = batch.Triangles.ToArray();
        batch.Cover(70f, 70f);
        Assert.Equal(whole, batch.Triangles.ToArray());
    }

    [Fact]
    public void ClearKeepsNothingAndAnUploadAfterItDrawsNothing()
    {
        var device = new GraphicsDevice(_ => { });
        var batch = new MeshBatch(device);
        batch.Ellipse(10f, 10f, 50f, 50f, A, 0f);
        Assert.Equal(25, batch.Upload().VertexCount);
        batch.Clear();
        var mesh = batch.Upload();
        Assert.Equal((0, 0), (mesh.VertexCount, mesh.IndexCount));
        Assert.Equal("Tarvel geometry", mesh.Name);

        var other = device.CreateMesh("portrait");
        batch.Rect(0f, 0f, 1f, 1f, A);
        Assert.Same(other, batch.Upload(other));
        Assert.Equal((4, 6), (other.VertexCount, other.IndexCount));
    }

    [Fact]
    public void AvatarRectAppliesFacingThenSquashThenTurn()
    {
        var batch = NewBatch();
        var pose = new AvatarPose(100f, 200f, -1f, 2f, 0f, 0.5f);
        batch.AvatarRect(pose, new Rect(-4f, 5f, 8f, 10f), A);
        Assert.Equal([new(108, 220, 0), new(92, 220, 0), new(92, 230, 0), new(108, 230, 0)], batch.Vertices.ToArray());

        batch.Clear();
        batch.AvatarRect(new AvatarPose(0f, 0f, 1f, 0f, 1f, 0f), new Rect(1f, 2f, 1f, 1f), A);
        Near(new Vector2(-2f, 1f), At(batch, 0));
    }

    [Fact]
    public void LandmarkGeometryMapsPointsSizesAndDegrees()
    {
        var batch = NewBatch();
        var g = new LandmarkGeometry(batch, 100f, 50f, 2f);
        Assert.Equal(new Vector2(106f, 58f), g.Point(3f, 4f));

        g.Rect(1f, 2f, 3f, 4f, A);
        Assert.Equal([new(102, 54, 0), new(108, 54, 0), new(108, 62, 0), new(102, 62, 0)], batch.Vertices.ToArray());

        batch.Clear();
        g.Ellipse(0f, 0f, 10f, 5f, A, 90f);
        Assert.Equal(25, batch.VertexCount);             // radius 20 after scaling: 24 rim points
        Near(new Vector2(100f, 70f), At(batch, 1));

        batch.Clear();
        g.EllipseRing(0f, 0f, 10f, 5f, 0f, A);
        Near(new Vector2(121.5f, 50f), At(batch, 0));

        batch.Clear();
        g.Line(0f, 0f, 5f, 0f, 1f, A);
        Near(new Vector2(100f, 51f), At(batch, 0));

        batch.Clear();
        g.Polygon(new(0, 0), new(1, 0), new(2, 1), new(1, 2), new(0, 2), new(-1, 1), A);
        Assert.Equal((6, 4), (batch.VertexCount, batch.TriangleCount));
        Assert.Equal(new Vector3(98f, 52f, 0f), batch.Vertices[5]);
    }

    [Fact]
    public void UnitCircleRunsClockwiseOnScreenFromPlusX()
    {
        var circle = MeshBatch.UnitCircle;
        Assert.Equal(48, circle.Length);
        Assert.Equal(new Vector2(1f, 0f), circle[0]);
        Near(new Vector2(0f, 1f), circle[12], 1e-6f);
        Near(new Vector2(-1f, 0f), circle[24], 1e-6f);
    }

    [Fact]
    public void AFrameAsBusyAsARoundsBusiestFillsAndUploadsWithoutGrowingAnything()
    {
        using var batch = NewBatch();
        void Paint(int rects)
        {
            batch.Clear();
            for (int i = 0; i < rects; i++) batch.Rect(i % 400, i / 400, 1f, 1f, i % 2 == 0 ? A : B);
            batch.Upload();
        }
        Paint(4);
        // more than the busiest frames seen in rounds: 7 200 vertices and 10 800 indices
        long before = GC.GetAllocatedBytesForCurrentThread();
        Paint(1800);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(7200, batch.Mesh.VertexCount);
        Assert.Equal(10800, batch.Mesh.IndexCount);
        Assert.Equal(0, allocated);
    }
}
