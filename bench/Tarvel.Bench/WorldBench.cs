using BenchmarkDotNet.Attributes;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.World;

namespace Tarvel.Bench;

/// <summary>
/// One run frame of the world renderer: building the batch (sky and storm), and the whole frame drawn
/// on a headless device with its call record off, so only our own CPU work and allocations are measured.
/// </summary>
[MemoryDiagnoser]
public class WorldBench
{
    GraphicsDevice device = null!;
    TarvelWorld world = null!;
    TarvelRun run = null!;
    TarvelWorld.RunFrame frame;
    TarvelWorld.StormView storm;
    float time;

    [Params("street", "galaxy", "crossfade-storm")]
    public string Scene { get; set; } = "street";

    [GlobalSetup]
    public void Setup()
    {
        device = new GraphicsDevice(_ => { }) { Recording = false };
        world = new TarvelWorld(device);
        run = new TarvelRun();
        run.ResetRankedClimb(4242, 18);
        storm = Scene == "crossfade-storm" ? new TarvelWorld.StormView(0f, true, 29, 1f, false) : default;
        var sky = Scene == "galaxy" ? "galaxy" : Scene == "street" ? "street" : "roofs";
        string? previous = Scene == "crossfade-storm" ? "street" : null;
        frame = new TarvelWorld.RunFrame(1200f, 1202f, 188f, 190f, 100f, 98f, 628, sky, previous, 600, false, storm);
        time = 627.5f;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        device.Dispose();
    }

    [Benchmark]
    public int PaintBatch()
    {
        world.PaintSky(frame.Sky, 1201f, true);
        world.PaintStormSky(storm, time);
        return world.Batch.VertexCount;
    }

    [Benchmark]
    public int DrawFrame()
    {
        world.DrawFrame(frame, run, TarvelWorld.Playfield, 0.5f, "default", null, null, 1, null, null, null);
        return world.Batch.VertexCount;
    }
}
