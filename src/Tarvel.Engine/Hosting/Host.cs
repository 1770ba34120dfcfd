using System.Diagnostics;
using Raylib_cs;

namespace Tarvel.Engine;

/// <summary>
/// The desktop host: one portrait, resizable window through which it drives one app.
/// Per frame: clock, screen and input are filled in; Focus/Paused on a change of the window's
/// focus or minimised state; Frame; the GUI passes; the picture, when it differs from the one
/// shown; a sleep to the frame's deadline; the input poll; AfterFrame; the audio update. Escape belongs to the game (its back action), so only closing the window ends
/// the loop, and Destroy then runs once. A process can hold one window at a time.
/// </summary>
public sealed class Host
{
    public const int DefaultWidth = 450;
    public const int DefaultHeight = 800;
    public const string Title = "Tarvel";

    /// <summary>What raylib itself may print: warnings and errors, not its start-up chatter.</summary>
    internal const TraceLogLevel NativeLogLevel = TraceLogLevel.Warning;

    readonly Platform platform;
    readonly RaylibInput input = new();
    readonly Stopwatch sinceStart = Stopwatch.StartNew();
    string? screenshotPath;
    volatile bool closeRequested;
    readonly FramePacer pacer = new();
    readonly RedrawGate redraw = new();
    bool drawing;

    public Host(Platform platform) => this.platform = platform;

    public Platform Platform => platform;

    /// <summary>Where the last screenshot went, or null; set once the file was written.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>
    /// Frames whose picture was drawn and shown. A frame that would draw exactly the picture shown
    /// (same GUI quads, nothing drawn into a target, same window) keeps it and only polls input.
    /// </summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Saves the picture of the current frame (once its GUI passes have drawn) as a PNG.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Ends the loop after the current frame, as if the window had been closed.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Opens the window, runs the app until the window closes, then closes the window.</summary>
    public void Run(IHostApp app, int width = DefaultWidth, int height = DefaultHeight)
    {
        Raylib.SetTraceLogLevel(NativeLogLevel);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            platform.Log.Error("The window could not be opened.");
            return;
        }
        // without the window's button events a click inside one frame is lost; the polled state still works
        if (!WindowButtonEvents.TryInstall())
            platform.Log.Info("Input: the window's button events are not available; a very short click may be missed.");
        if (platform.OpensDevices)
        {
            // the graphics device needs the window's GL context; both exist before the app is created
            platform.Graphics = Graphics.GraphicsDevice.ForWindow(platform.Log.Error);
            platform.Audio = Audio.AudioService.OpenDevice(platform.Log.Info);
        }
        var driver = new FrameDriver(platform, app, rethrow: false);
        var gui = platform.Gui;
        gui.DefersPresent = true;
        gui.BeforeFlush = BeginWindowDrawing;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            // frames are paced here, by sleeping; the library's own wait spins
            Raylib.SetTargetFPS(0);
            UpdateScreen();
            driver.Start();
            long last = sinceStart.ElapsedTicks;
            bool first = true;
            while (!closeRequested && !Raylib.WindowShouldClose())
            {
                long now = sinceStart.ElapsedTicks;
                var clock = platform.Clock;
                clock.UnscaledDeltaTime = first ? 0f : (float)((now - last) / (double)Stopwatch.Frequency);
                clock.RealtimeSinceStartup = now / (double)Stopwatch.Frequency;
                clock.FrameCount++;
                last = now;
                first = false;

                UpdateScreen();
                input.Pump(platform.Input);

                bool focused = Raylib.IsWindowFocused();
                bool minimised = Raylib.IsWindowMinimized();
                if (!focused) driver.SetFocused(false);
                driver.SetPaused(minimised);
                if (focused) driver.SetFocused(true);

                long gpuWork = Gui.GuiRenderer.GpuWork;
                driver.Frame();
                driver.GuiPasses();
                bool asked = screenshotPath != null || WindowButtonEvents.TakeRefresh();
                if (drawing || redraw.ShouldDraw(gui.RepaintSameAsShown, Gui.GuiRenderer.GpuWork != gpuWork, asked,
                        platform.Screen.Width, platform.Screen.Height, platform.Screen.ClearColor, clock.RealtimeSinceStartup,
                        WindowButtonEvents.RefreshInstalled))
                {
                    BeginWindowDrawing();
                    gui.Present();
                    SaveScreenshot();
                    Rlgl.DrawRenderBatchActive();
                    Raylib.SwapScreenBuffer();
                    drawing = false;
                    PresentedFrames++;
                }
                pacer.Wait(platform.Screen.TargetFrameRate);
                Raylib.PollInputEvents();
                driver.AfterFrame();
            }
        }
        finally
        {
            gui.DefersPresent = false;
            gui.BeforeFlush = null;
            driver.Destroy();
            if (platform.OpensDevices)
            {
                platform.Graphics.Dispose();
                platform.Audio.Dispose();
            }
            Raylib.CloseWindow();
        }
    }

    /// <summary>Begins the window's picture of this frame, once: the clear colour first, then whatever is drawn.</summary>
    void BeginWindowDrawing()
    {
        if (drawing)
            return;
        drawing = true;
        Raylib.BeginDrawing();
        var c = platform.Screen.ClearColor;
        if (!Graphics.GraphicsDevice.ClearColorOnly(c))
            Raylib.ClearBackground(new Color(c.R, c.G, c.B, c.A));
    }

    void UpdateScreen()
    {
        platform.Screen.Width = Raylib.GetScreenWidth();
        platform.Screen.Height = Raylib.GetScreenHeight();
    }

    void SaveScreenshot()
    {
        if (screenshotPath == null)
            return;
        var path = screenshotPath;
        screenshotPath = null;
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
                Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path))
                LastScreenshot = path;
            else
                platform.Log.Warning($"The screenshot {path} could not be written.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
