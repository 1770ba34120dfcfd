using Raylib_cs;
using Tarvel.Engine.Graphics;

namespace Tarvel.Engine.Tests.Graphics;

/// <summary>A fact that needs a display (tests run under xvfb-run); skipped where there is none.</summary>
public sealed class GlFactAttribute : FactAttribute
{
    public GlFactAttribute()
    {
        if (!GlWindow.HasDisplay) Skip = "needs a display (DISPLAY or WAYLAND_DISPLAY)";
    }
}

public sealed class GlTheoryAttribute : TheoryAttribute
{
    public GlTheoryAttribute()
    {
        if (!GlWindow.HasDisplay) Skip = "needs a display (DISPLAY or WAYLAND_DISPLAY)";
    }
}

/// <summary>
/// A hidden Raylib window and the real graphics device over it, for one test class. A window that
/// is already open (another fixture's) is used as it is and left open.
/// </summary>
public sealed class GlWindow : IDisposable
{
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    readonly bool opened;
    public readonly List<string> Log = new();
    public GraphicsDevice? Device { get; }

    public GlWindow()
    {
        if (!HasDisplay) return;
        if (!Raylib.IsWindowReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "Tarvel graphics tests");
            opened = true;
        }
        Device = GraphicsDevice.ForWindow(line => { lock (Log) Log.Add(line); });
    }

    public void Dispose()
    {
        Device?.Dispose();
        if (opened) Raylib.CloseWindow();
    }

    /// <summary>The pixel at logical (x, y), y down, of pixels read bottom-up.</summary>
    public static Color32 At(Color32[] pixels, RenderTarget target, int x, int y) =>
        pixels[(target.Height - 1 - y) * target.Width + x];

    public Color32[] Read(RenderTarget target)
    {
        var pixels = new Color32[target.Width * target.Height];
        Assert.True(Device!.ReadPixels(target, pixels));
        return pixels;
    }
}
