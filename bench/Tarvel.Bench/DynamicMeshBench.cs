using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Material = Tarvel.Engine.Graphics.Material;
using Shader = Tarvel.Engine.Graphics.Shader;

namespace Tarvel.Bench;

/// <summary>
/// A frame's worth of geometry: 20 000 triangles rebuilt in caller-owned arrays, uploaded and drawn
/// into an 800 x 1060 target. Windowed runs need a display (xvfb-run) and fall back to headless without one.
/// </summary>
[MemoryDiagnoser]
public class DynamicMeshBench
{
    const int Triangles = 20000;

    readonly Vector2[] positions = new Vector2[Triangles * 3];
    readonly Color32[] colors = new Color32[Triangles * 3];
    readonly int[] indices = new int[Triangles * 3];
    GraphicsDevice device = null!;
    DynamicMesh mesh = null!;
    RenderTarget target = null!;
    Material material = null!;
    int frame;
    bool openedWindow;

    [Params(false, true)]
    public bool Windowed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (Windowed && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "mesh bench");
            openedWindow = true;
            device = GraphicsDevice.ForWindow();
        }
        else device = new GraphicsDevice { Recording = false };
        mesh = device.CreateMesh("Tarvel geometry");
        target = device.CreateTarget("Tarvel playfield", 800, 1060);
        material = device.CreateMaterial(device.LoadShader("plain", Shader.PlainPassesSource, 2));
        RebuildAndDraw();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        device.Dispose();
        if (openedWindow) Raylib.CloseWindow();
    }

    [Benchmark]
    public bool RebuildAndDraw()
    {
        var shift = (frame++ & 63) * 0.25f;
        for (var t = 0; t < Triangles; t++)
        {
            var x = t % 200 * 2f + shift;
            var y = t / 200 * 5.3f;
            var v = t * 3;
            positions[v] = new Vector2(x, y);
            positions[v + 1] = new Vector2(x + 3f, y);
            positions[v + 2] = new Vector2(x, y + 4f);
            var c = new Color32((byte)t, (byte)(t >> 8), 200, 255);
            colors[v] = c;
            colors[v + 1] = c;
            colors[v + 2] = c;
            indices[v] = v;
            indices[v + 1] = v + 1;
            indices[v + 2] = v + 2;
        }
        return mesh.Upload(positions, colors, indices)
            && device.DrawMesh(target, mesh, material, 0, clear: true, new Rect(0, 0, 400, 530));
    }
}
