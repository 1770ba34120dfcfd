using Tarvel.Engine.Input;

namespace Tarvel.Engine.Tests;

public class HeadlessHostTests
{
    [Fact]
    public void CallsComeInTheDocumentedOrder()
    {
        var app = new RecordingApp();
        var host = new HeadlessHost(Platform.Headless(), app);
        host.Step();
        host.SetFocused(false);
        host.SetFocused(false);
        host.SetPaused(true);
        host.Step(0.2f, new InputEvent(InputEventKind.PointerDown, 10, 20), new InputEvent(InputEventKind.PointerUp, 10, 20));
        host.SetPaused(false);
        host.SetFocused(true);
        host.Step();
        host.Stop();
        host.Stop();

        Assert.Equal(3, app.AssertLifecycle());
        Assert.Equal(["Focus(False)", "Paused(True)", "Paused(False)", "Focus(True)"],
            app.Calls.Where(c => c.StartsWith("Focus", StringComparison.Ordinal) || c.StartsWith("Paused", StringComparison.Ordinal)));
        Assert.Equal(2, app.Frames[1].Events);
        Assert.Equal(0.2f, app.Frames[1].Delta);
        Assert.Equal(1 / 60.0 + 0.2f + 1 / 60.0, app.Platform!.Clock.RealtimeSinceStartup, 6);
        Assert.Equal(3, app.Platform.Clock.FrameCount);
    }

    [Fact]
    public void EachFrameStartsFromItsOwnEvents()
    {
        var app = new RecordingApp();
        var platform = Platform.Headless();
        var host = new HeadlessHost(platform, app);
        host.Step(1 / 60f, new InputEvent(InputEventKind.KeyDown, Key: Key.Escape));
        Assert.True(platform.Input.GetKeyDown(Key.Escape));
        host.Step();
        Assert.Empty(platform.Input.Events);
        Assert.False(platform.Input.GetKeyDown(Key.Escape));
        Assert.True(platform.Input.GetKey(Key.Escape));
    }

    [Fact]
    public void AFailingCallIsLoggedAndTheFrameGoesOn()
    {
        var app = new RecordingApp { OnFrame = _ => throw new InvalidOperationException("broken frame") };
        var platform = Platform.Headless();

        Assert.Throws<InvalidOperationException>(() => new HeadlessHost(platform, app).Step());

        var lenientApp = new RecordingApp { OnFrame = _ => throw new InvalidOperationException("broken frame") };
        var lenient = new HeadlessHost(platform, lenientApp, rethrowFailures: false);
        lenient.Step();
        lenient.Step();
        lenient.Stop();
        Assert.Equal(2, lenientApp.AssertLifecycle());
        Assert.Equal(2, lenient.Failures);
        Assert.Contains(platform.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken frame", StringComparison.Ordinal));
    }
}
