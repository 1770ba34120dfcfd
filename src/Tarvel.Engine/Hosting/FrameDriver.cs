namespace Tarvel.Engine;

/// <summary>
/// The order of the calls into the app, shared by the window host and the headless host so that
/// tests see exactly what the game sees. Like an engine, the driver survives a failing call: the
/// failure is logged and the next call runs, so one bad frame never ends the game. The headless
/// host rethrows instead, so a test sees its fault.
/// </summary>
internal sealed class FrameDriver
{
    const int LoggedFailures = 20;

    readonly Platform platform;
    readonly IHostApp app;
    readonly bool rethrow;
    int failures;

    public FrameDriver(Platform platform, IHostApp app, bool rethrow)
    {
        this.platform = platform;
        this.app = app;
        this.rethrow = rethrow;
    }

    public bool Started { get; private set; }
    public bool Destroyed { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsFocused { get; private set; } = true;
    public int Failures => failures;

    public void Start()
    {
        if (Started)
            throw new InvalidOperationException("the app was already started");
        Started = true;
        try { app.Create(platform); } catch (Exception e) when (Handle("Create", e)) { }
        try { app.BeforeFirstFrame(); } catch (Exception e) when (Handle("BeforeFirstFrame", e)) { }
    }

    public void SetFocused(bool focused)
    {
        if (focused == IsFocused || Destroyed)
            return;
        IsFocused = focused;
        try { app.Focus(focused); } catch (Exception e) when (Handle("Focus", e)) { }
    }

    public void SetPaused(bool paused)
    {
        if (paused == IsPaused || Destroyed)
            return;
        IsPaused = paused;
        try { app.Paused(paused); } catch (Exception e) when (Handle("Paused", e)) { }
        // a pause is the quiet moment to fold the preference journal back into its file
        if (paused) platform.Preferences.Checkpoint();
    }

    public void Frame()
    {
        // callbacks other threads posted (the advertising SDK's) run before the frame reads any state
        try { platform.MainThread.RunPending(); } catch (Exception e) when (Handle("main-thread work", e)) { }
        try { app.Frame(); } catch (Exception e) when (Handle("Frame", e)) { }
    }

    public void GuiPasses()
    {
        try { platform.Gui.RunPasses(app, platform.Input.Events); } catch (Exception e) when (Handle("GuiEvent", e)) { }
    }

    public void AfterFrame()
    {
        try { app.AfterFrame(); } catch (Exception e) when (Handle("AfterFrame", e)) { }
        try { platform.Audio.Update(); } catch (Exception e) when (Handle("audio update", e)) { }
    }

    public void Destroy()
    {
        if (Destroyed || !Started)
            return;
        Destroyed = true;
        try { app.Destroy(); } catch (Exception e) when (Handle("Destroy", e)) { }
    }

    /// <summary>Logs a failure of the app; true lets the frame go on, false rethrows it.</summary>
    bool Handle(string call, Exception e)
    {
        failures++;
        if (rethrow)
            return false;
        if (failures <= LoggedFailures)
            platform.Log.Error($"{call} failed: {e}");
        if (failures == LoggedFailures)
            platform.Log.Error("Further failures are not logged.");
        return true;
    }
}
