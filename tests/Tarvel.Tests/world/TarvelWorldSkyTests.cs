using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

public sealed class TarvelWorldSkyTests : IDisposable
{
    readonly GraphicsDevice device = new(_ => { });
    readonly TarvelWorld world;

    public TarvelWorldSkyTests() => world = new TarvelWorld(device);

    public void Dispose()
    {
        world.Dispose();
        device.Dispose();
    }

    MeshBatch Batch => world.Batch;

    (Vector3[] Vertices, Color32[] Colors, int[] Triangles) Snapshot() =>
        (Batch.Vertices.ToArray(), Batch.Colors.ToArray(), Batch.Triangles.ToArray());

    // Counts follow the painting order by hand: walls are 2 strips plus 17 pairs of marks at drift 0
    // (y = -34 .. 510), 144 vertices; an ellipse is 1 + 16, 24 or 48 rim points by its larger radius.
    //   clouds:       4 + sun 25 + 25 + 5 far clouds (25 + 17 + 25) + 5 near (25 + 25 + 25) + 144
    //   stratosphere: 4 + 47 stars x 4 + Earth 3 x 49 + the same clouds 710 + 144
    //   space:        4 + 72 x 4 + halo 25 + disc 49 + ring 96 + moon 17 + 144
    //   galaxy:       4 + 4 arms x (5 x 25 + 20 x 17) + core 25 + 17 + 86 x 4 + 144
    //   street/roofs: upper band 4 + strips of sky down to the buildings (street 7 x 4 and roofs 6 x 4:
    //                 the others lie wholly behind them) + 23 x 4 + moon 84 + the skyline without the windows
    //                 nearer buildings hide (street 956, roofs 960) + near facades 108 + 144
    [Theory]
    [InlineData("street", 1416, 0x181D34u, 191, 290f, 91f, 0xFFE1A4u)]
    [InlineData("roofs", 1416, 0x181E38u, 187, 290f, 91f, 0xFFE2A7u)]
    [InlineData("clouds", 908, 0x284E87u, 29, 303f, 121f, 0xFFF2C3u)]
    [InlineData("stratosphere", 1193, 0x101632u, 290, 200f, 696f, 0x284770u)]
    [InlineData("space", 623, 0x070D25u, 317, 286f, 186f, 0x6D57A2u)]
    [InlineData("galaxy", 2394, 0x1F122Bu, 1889, 238f, 223f, 0xFFE1F7u)]
    public void EachBandPaintsItsSkyAtDriftZero(string sky, int vertices, uint top, int anchor, float ax, float ay, uint anchorColor)
    {
        world.PaintSky(sky, 0f, true);
        Assert.Equal(vertices, Batch.VertexCount);
        Assert.Equal(new Vector3(0f, 0f, 0f), Batch.Vertices[0]);
        Assert.Equal(Rgb(top), Batch.Colors[0]);
        Assert.Equal(new Vector3(ax, ay, 0f), Batch.Vertices[anchor]);
        Assert.Equal(Rgb(anchorColor), Batch.Colors[anchor]);
        // The last wall mark ends every sky with walls.
        Assert.Equal(new Vector3(396f, 518f, 0f), Batch.Vertices[^1]);
    }

    [Theory]
    [InlineData("street", 1350.5f)]
    [InlineData("roofs", -77f)]
    [InlineData("clouds", 4000f)]
    [InlineData("stratosphere", 12.25f)]
    [InlineData("space", 9999f)]
    [InlineData("galaxy", 31337f)]
    public void PaintingTheSameSkyTwiceGivesTheSameTriangles(string sky, float drift)
    {
        world.PaintSky(sky, drift, true);
        var first = Snapshot();
        world.PaintSky("space", 5f, false);
        world.PaintSky(sky, drift, true);
        var second = Snapshot();
        Assert.Equal(first.Vertices, second.Vertices);
        Assert.Equal(first.Colors, second.Colors);
        Assert.Equal(first.Triangles, second.Triangles);
    }

    [Theory]
    [InlineData(0f, -34f)]
    [InlineData(10f, -24f)]
    [InlineData(-10f, -44f)]   // the remainder keeps the drift's sign
    [InlineData(68f, -34f)]
    public void WallMarksStepEvery34UnitsFromTheDrift(float drift, float firstY)
    {
        world.PaintSky("clouds", drift, true);
        // The first mark follows the two strips, which follow the clouds' 764 vertices.
        Assert.Equal(new Vector3(2f, firstY, 0f), Batch.Vertices[764 + 8]);
        Assert.Equal(new Vector3(396f, firstY, 0f), Batch.Vertices[764 + 12]);
        var marks = (Batch.VertexCount - 764 - 8) / 8;
        var expected = 0;
        for (var y = firstY; y < 530f; y += 34f) expected++;
        Assert.Equal(expected, marks);
    }

    [Fact]
    public void WithoutWallsNeitherStripsNorMarksNorNearFacadesArePainted()
    {
        world.PaintSky("clouds", 0f, false);
        Assert.Equal(764, Batch.VertexCount);
        // without the near facades more of the skyline and the sky shows
        world.PaintSky("street", 0f, false);
        Assert.Equal(1236, Batch.VertexCount);
    }

    [Fact]
    public void AnUnknownSkyIsTheStreetInOneGradientWithItsSkyline()
    {
        world.PaintSky("street", 0f, true);
        var street = Snapshot();
        world.PaintSky("harbour", 0f, true);
        // eight strips of one gradient from the street's top to its bottom, cut where buildings hide them
        Assert.Equal([Rgb(0x181D34), Rgb(0x181D34)], Batch.Colors[..2].ToArray());
        Assert.Equal(new Vector3(50f, 0f, 0f), Batch.Vertices[1]);
        var cut = Batch.Vertices[2].Y;
        Assert.InRange(cut, 212f, 529f);
        Assert.Equal(Between(Rgb(0x181D34), Rgb(0x63506E), cut / 530f), Batch.Colors[2]);
        Assert.Equal(street.Vertices[32..], Batch.Vertices[32..].ToArray());

        // The street itself splits its gradient at the upper band.
        Assert.Equal(new Vector3(400f, 212f, 0f), street.Vertices[2]);
        Assert.Equal(Rgb(0x38334F), street.Colors[2]);
    }

    [Fact]
    public void GalaxyColoursFollowTheDriftButTheSkyStaysTheSame()
    {
        world.PaintSky("galaxy", 0f, true);
        Assert.Equal(Hsl(270f, 0.42f, 0.12f), Batch.Colors[0]);
        Assert.Equal(Hsl(286f, 0.5f, 0.22f), Batch.Colors[2]);
        world.PaintSky("galaxy", 155f * 90f, true);
        Assert.Equal(Hsl(360f, 0.42f, 0.12f), Batch.Colors[0]);
        Assert.Equal(2394, Batch.VertexCount);
    }

    [Fact]
    public void PaintSkyStartsFromAnEmptyBatch()
    {
        Batch.Rect(0f, 0f, 5f, 5f, Gold);
        world.PaintSky("space", 0f, true);
        Assert.Equal(623, Batch.VertexCount);
    }

    [Fact]
    public void SkylineLayersHaveTheirBuildingCountsAndAntennas()
    {
        // A skyline with no window lit shows the structure alone: facades are 12 vertices, an
        // antenna 8 and a beacon 4 more. Windows would sit under row 5000 here, so none are drawn.
        Batch.Clear();
        world.PaintSkyline(0f, false, 1f, 0f, -1000f);
        Assert.Equal((16 + 12 + 9) * 12 + 3 * 8 + 4 * 12, Batch.VertexCount);
        // Building 1 of the far layer: x 9, width 26, roof at 318 - 45 - 54 = 219; its mast is 4 tall.
        Assert.Equal(new Vector3(9f + 0.53f * 26f, 215f, 0f), Batch.Vertices[24]);
    }

    // Keys are seed x 7 + row x 11 + 5 x (column - 1), lit when the key mod 13 is at most 4:
    // seed 0, first column 0, 11, 22, 33, 44 -> 0, 11, 9, 7, 5 (one lit); second column 5, 16, 27, 38, 49 -> 5, 3, 1, 12, 10 (two);
    // seed 1, first column 7, 18, 29, 40, 51 -> 7, 5, 3, 1, 12 (two).
    [Theory]
    [InlineData(30f, 0, 1)]
    [InlineData(38f, 0, 3)]
    [InlineData(37.9f, 1, 2)]
    public void WindowsAreLitByTheirKey(float width, int seed, int lit)
    {
        Batch.Clear();
        world.PaintCityWindows(0f, 0f, width, 1000f, 27, 1f, seed, Gold);
        Assert.Equal(lit * 8, Batch.VertexCount);
    }

    [Fact]
    public void WindowsBelowTheBottomLineAreNotDrawn()
    {
        Batch.Clear();
        world.PaintCityWindows(0f, 0f, 60f, 13f, 27, 1f, 0, Gold);  // first row at 13 is not above 13
        Assert.Equal(0, Batch.VertexCount);
        world.PaintCityWindows(0f, 0f, 60f, 13.5f, 27, 1f, 0, Gold);
        Assert.Equal(8, Batch.VertexCount);
        // Frame first, then a pane from the amber to the amber at 0.56 of its alpha.
        Assert.Equal(Gold with { A = 143 }, Batch.Colors[^1]);
    }

    // Spans are (layer, left, right, top); layers 0 to 2 are the skyline far to near, 3 the near facades, -1 the sky.
    [Theory]
    [InlineData("1 0 100 200", 0, 10f, 50f, 200f)]                 // a nearer facade hides what is below its top
    [InlineData("0 0 100 200", 0, 10f, 50f, 530f)]                 // one of the same layer does not
    [InlineData("0 0 100 200", 1, 10f, 50f, 530f)]                 // nor a farther one
    [InlineData("0 0 100 200", -1, 0f, 100f, 200f)]                // any building hides the sky
    [InlineData("1 0 100 200", 3, 10f, 50f, 530f)]                 // nothing is nearer than the near facades
    [InlineData("1 0 50 200;2 50 100 250", 0, 10f, 90f, 250f)]     // edge to edge: hidden under the lower top
    [InlineData("1 0 49 200;2 50 100 250", 0, 10f, 90f, 530f)]     // a gap shows it
    [InlineData("1 20 100 200", 0, 10f, 50f, 530f)]                // its left end shows
    [InlineData("1 0 40 200", 0, 10f, 50f, 530f)]                  // its right end shows
    [InlineData("1 0 100 300;2 0 60 200", 0, 10f, 50f, 200f)]      // the highest top over each point counts
    [InlineData("1 0 100 300;2 0 60 200", 0, 10f, 80f, 300f)]
    [InlineData("1 0 100 600", 0, 10f, 50f, 530f)]                 // a top below the bottom line hides nothing
    [InlineData("1 0 100 200", 0, 50f, 50f, 530f)]                 // an empty span
    public void NearerFacadesHideWhatIsBehindThemOnlyWhereTheyCoverAllOfIt(string spans, int layer, float x0, float x1, float hidden)
    {
        var cover = new SkylineCover();
        foreach (var span in spans.Split(';'))
        {
            var f = span.Split(' ');
            Assert.True(cover.Add(int.Parse(f[0]), float.Parse(f[1]), float.Parse(f[2]), float.Parse(f[3])));
        }
        cover.Build();
        Assert.Equal(hidden, cover.HiddenBelow(layer, x0, x1, 530f));
    }

    /// <summary>The area of every triangle of the batch, in playfields.</summary>
    double FilledArea()
    {
        var t = Batch.Triangles;
        var v = Batch.Vertices;
        double area = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            area += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2.0;
        }
        return area / (Width * Height);
    }

    [Theory]
    [InlineData("street", 0f, true)]
    [InlineData("street", 900f, true)]
    [InlineData("roofs", 1400f, true)]
    [InlineData("roofs", 20000f, true)]
    [InlineData("street", 0f, false)]
    public void ACitySkyFillsLittleMoreThanTheBoardOnce(string sky, float drift, bool walls)
    {
        world.PaintsOnlyWhatShows = false;
        world.PaintSky(sky, drift, walls);
        var whole = FilledArea();
        world.PaintsOnlyWhatShows = true;
        world.PaintSky(sky, drift, walls);
        var covered = FilledArea();
        Assert.True(covered < 0.6 * whole && covered < 1.7, $"{covered:F2} of {whole:F2} playfields filled");
    }
}
