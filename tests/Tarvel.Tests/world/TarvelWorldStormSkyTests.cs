/*
 * Paints storm skies through TarvelWorld.PaintStormSky and checks the vertices and colours left in
 * the world's MeshBatch, without reading any pixels. The batch accumulates, so each test clears it
 * before painting. Tests find a layer by its index, which makes the paint order part of what they
 * check: darkening first, then clouds, then the flash. xUnit builds a new instance for every case,
 * so no device or world is shared between cases.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

public sealed class TarvelWorldStormSkyTests : IDisposable
{
    readonly GraphicsDevice device = new(_ => { });
    readonly TarvelWorld world;

    public TarvelWorldStormSkyTests() => world = new TarvelWorld(device);

    public void Dispose()
    {
        // The world was built on the device, so it goes first, while the device still exists.
        world.Dispose();
        device.Dispose();
    }

    MeshBatch Batch => world.Batch;

    // Darkening 4 vertices; six clouds of three ellipses with radii 20..91, 25 vertices each.
    const int Darkening = 4, Clouds = 6 * 3 * 25, Flash = 4, Bolt = 5 * 4, Rain = 37 * 4;

    [Theory]
    // warning at 0.5: a = 0.275, top 0.2035 -> 52, bottom 0.14025 -> 36
    [InlineData(0.5f, false, 0, 0f, false, Darkening + Clouds, 52, 36)]
    // first active tick, no intensity yet: a = 0.55 x 17/18, top 0.3844 -> 98, bottom 0.2649 -> 68
    [InlineData(0f, true, 0, 0f, false, Darkening + Clouds + Rain, 98, 68)]
    // tick 16: 1/18 of the extra darkening is left (an integer division would keep all of it)
    [InlineData(0f, true, 16, 1f, false, Darkening + Clouds + Rain, 194, 134)]
    [InlineData(0f, true, 17, 1f, false, Darkening + Clouds + Rain, 189, 130)]
    // lightning only from active tick 20 to 38
    [InlineData(0f, true, 19, 1f, false, Darkening + Clouds + Rain, 189, 130)]
    [InlineData(0f, true, 20, 1f, false, Darkening + Clouds + Flash + Bolt + Rain, 189, 130)]
    [InlineData(0f, true, 29, 0.5f, false, Darkening + Clouds + Flash + Bolt + Rain, 94, 65)]
    [InlineData(0f, true, 38, 1f, false, Darkening + Clouds + Flash + Bolt + Rain, 189, 130)]
    [InlineData(0f, true, 39, 1f, false, Darkening + Clouds + Rain, 189, 130)]
    // reduced motion keeps the darkening and the still clouds only
    [InlineData(0f, true, 29, 1f, true, Darkening + Clouds, 189, 130)]
    public void StormStrengthDarkensAndAddsWeather(float warning, bool active, int activeTicks, float intensity, bool reduced,
        int vertices, int topAlpha, int bottomAlpha)
    {
        Batch.Clear();
        Assert.True(world.PaintStormSky(new StormView(warning, active, activeTicks, intensity, reduced), 100f));
        Assert.Equal(vertices, Batch.VertexCount);
        // Corner alphas are 0.74 (top) and 0.51 (bottom) of the strength a, times 255 and rounded.
        // At intensity 0.5 on tick 29, a is 0.5: 94.35 -> 94 and 65.025 -> 65.
        Assert.Equal(Rgb(0x111A32) with { A = (byte)topAlpha }, Batch.Colors[0]);
        Assert.Equal(Rgb(0x293D5D) with { A = (byte)bottomAlpha }, Batch.Colors[2]);
        Assert.Equal(new Vector3(400f, 530f, 0f), Batch.Vertices[2]);
    }

    /// <summary>
    /// The expected g drops by 0.1 for each tick away from 29: tick 20 is nine away, so 0.1, and
    /// tick 33 is four away, so 0.6.
    /// </summary>
    [Theory]
    [InlineData(20, 4)]    // g = 0.1: 0.016 -> 4 (an integer division would make g 1 and the flash 41)
    [InlineData(29, 41)]
    [InlineData(33, 24)]   // g = 0.6: 0.16 x 0.6 x 255 = 24.48
    public void FlashFadesAroundTick29(int activeTicks, int flashAlpha)
    {
        Batch.Clear();
        world.PaintStormSky(new StormView(0f, true, activeTicks, 1f, false), 0f);
        var flash = Darkening + Clouds;
        Assert.Equal(Rgb(0xBDD7ED) with { A = (byte)flashAlpha }, Batch.Colors[flash]);
        // The flash's lower edge, at y 212, is fully transparent, so it blends into the sky
        // without a seam.
        Assert.Equal(Rgb(0xBDD7ED) with { A = 0 }, Batch.Colors[flash + 2]);
        Assert.Equal(new Vector3(400f, 212f, 0f), Batch.Vertices[flash + 2]);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.2f, false)]
    public void NoStrengthPaintsNothing(float warning, bool active)
    {
        Batch.Clear();
        // These four vertices show that a refused paint neither adds to the batch nor clears it.
        Batch.Rect(0f, 0f, 1f, 1f, Gold);
        Assert.False(world.PaintStormSky(new StormView(warning, active, 0, 0f, false), 50f));
        Assert.Equal(4, Batch.VertexCount);
    }

    /// <summary>
    /// The cloud's first vertex is at -130 plus the drift, 0.31 x time wrapped into 0..130: time
    /// 500 gives -130 + 25 = -105.
    /// </summary>
    [Theory]
    [InlineData(0f, false, -130f)]
    [InlineData(500f, false, -105f)]    // 155 wraps to 25
    [InlineData(500f, true, -130f)]     // reduced motion: the clouds stay put
    [InlineData(-100f, false, -31f)]    // -31 wraps forward to 99
    public void StormCloudsDriftWithTimeAndWrapEvery130Units(float time, bool reduced, float firstCloudX)
    {
        Batch.Clear();
        world.PaintStormSky(new StormView(0.5f, false, 0, 0f, reduced), time);
        Assert.Equal(new Vector3(firstCloudX, 60f, 0f), Batch.Vertices[Darkening]);
    }

    [Fact]
    public void TheSameStormAtTheSameTimeGivesTheSameTriangles()
    {
        // Tick 25 lies within the lightning ticks, so the flash, bolt and rain are compared too.
        var storm = new StormView(0f, true, 25, 0.8f, false);
        Batch.Clear();
        world.PaintStormSky(storm, 1234.5f);
        // Copied out before the batch is cleared and refilled.
        var first = Batch.Vertices.ToArray();
        Batch.Clear();
        world.PaintStormSky(storm, 1234.5f);
        Assert.Equal(first, Batch.Vertices.ToArray());
    }
}
