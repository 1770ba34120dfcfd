using Tarvel.Engine.Input;

namespace Tarvel.Engine;

/// <summary>
/// Drives an app without a window, one frame per <see cref="Step"/>, in the same call order as
/// the window host. The test chooses each frame's duration and input events. A failure inside
/// the app is rethrown unless <c>rethrowFailures</c> is false, which logs it like the real host.
/// </summary>
public sealed class HeadlessHost
{
    readonly Platform platform;
    readonly FrameDriver driver;

    public HeadlessHost(Platform platform, IHostApp app, bool rethrowFailures = true)
    {
        this.platform = platform;
        driver = new FrameDriver(platform, app, rethrowFailures);
    }

    public Platform Platform => platform;
    public int Failures => driver.Failures;

    /// <summary>Create, then BeforeFirstFrame. <see cref="Step"/> does this itself when needed.</summary>
    public void Start() => driver.Start();

    /// <summary>One frame of the given length with the given events, in order.</summary>
    public void Step(float deltaSeconds = 1f / 60f, params ReadOnlySpan<InputEvent> events)
    {
        if (driver.Destroyed)
            throw new InvalidOperationException("the app was destroyed");
        if (!driver.Started)
            driver.Start();
        var clock = platform.Clock;
        clock.UnscaledDeltaTime = deltaSeconds;
        clock.RealtimeSinceStartup += deltaSeconds;
        clock.FrameCount++;
        var input = platform.Input;
        input.BeginFrame();
        foreach (var e in events)
            input.Push(e);
        driver.Frame();
        driver.GuiPasses();
        driver.AfterFrame();
    }

    /// <summary>The window lost or gained focus; the app hears of a change only.</summary>
    public void SetFocused(bool focused) => driver.SetFocused(focused);

    /// <summary>The window was minimised or restored; the app hears of a change only.</summary>
    public void SetPaused(bool paused) => driver.SetPaused(paused);

    /// <summary>Ends the app: Destroy, once.</summary>
    public void Stop() => driver.Destroy();
}
