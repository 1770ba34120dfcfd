using Raylib_cs;
using Tarvel.Engine.Graphics;

namespace Tarvel.Testing;

/// <summary>Whether the tests can open a window (they run under xvfb-run in CI).</summary>
public static class TestDisplay
{
    public const string SkipReason = "needs a display (DISPLAY or WAYLAND_DISPLAY)";

    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/// <summary>A fact that needs a display; skipped where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!TestDisplay.Available) Skip = TestDisplay.SkipReason;
    }
}

/// <summary>A theory that needs a display; skipped where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!TestDisplay.Available) Skip = TestDisplay.SkipReason;
    }
}

/// <summary>
/// A hidden Raylib window and the real graphics device over it, for one test class. A window that
/// is already open (another fixture's) is used as it is and left open. Without a display there is no device.
/// With <paramref name="keepForProcess"/> the window this fixture opens stays open until the test
/// process ends: closing and re-opening the GL window many times in one process crashes the
/// software GL stack now and then, and a test assembly that never needs a fresh window has no reason to.
/// </summary>
public class HiddenWindow : IDisposable
{
    readonly bool opened;
    public readonly List<string> Log = new();
    public GraphicsDevice? Device { get; }

    protected HiddenWindow(string title, bool keepForProcess = false)
    {
        if (!TestDisplay.Available) return;
        if (!Raylib.IsWindowReady())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, title);
            opened = !keepForProcess;
        }
        Device = GraphicsDevice.ForWindow(line => { lock (Log) Log.Add(line); });
    }

    public virtual void Dispose()
    {
        Device?.Dispose();
        if (opened) Raylib.CloseWindow();
    }
}
