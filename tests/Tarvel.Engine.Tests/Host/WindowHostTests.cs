using System.Runtime.InteropServices;
using Raylib_cs;
using Xunit.Abstractions;

namespace Tarvel.Engine.Tests;

/// <summary>The real window, under the test display. A process may hold one window at a time, so every window test lives here.</summary>
[Collection(WindowCollection.Name)]
public class WindowHostTests(ITestOutputHelper output)
{
    [DisplayFact]
    public void TheWindowOpensDrivesTheAppAndShowsItsFrame()
    {
        Gui.GuiWindow.CloseShared();
        var background = Color32.Hex(0x0C1425);
        var shot = Path.Combine(AppContext.BaseDirectory, "artifacts", "host-window.png");
        if (File.Exists(shot)) File.Delete(shot);
        var platform = Platform.Headless();
        var host = new Host(platform);
        string clipboard = "";
        var app = new RecordingApp
        {
            OnCreate = a => a.Platform!.Screen.ClearColor = background,
            OnAfterFrame = a =>
            {
                var frame = a.Platform!.Clock.FrameCount;
                if (frame == 3) host.RequestScreenshot(shot);
                if (frame == 4)
                {
                    var real = Clipboard.ForWindow();
                    real.SetText("kod ż\u00F3\u0142w");
                    clipboard = real.GetText();
                }
                if (frame >= 6) host.RequestClose();
            },
        };

        host.Run(app);

        Assert.Equal(6, app.AssertLifecycle());
        Assert.All(app.Frames, f => Assert.Equal((Host.DefaultWidth, Host.DefaultHeight), (f.Width, f.Height)));
        Assert.Equal(0f, app.Frames[0].Delta);
        Assert.All(app.Frames.Skip(1), f => Assert.InRange(f.Delta, 1e-4f, 1f));
        Assert.True(app.Frames.Zip(app.Frames.Skip(1)).All(p => p.Second.Realtime > p.First.Realtime));
        Assert.Equal("kod ż\u00F3\u0142w", clipboard);

        Assert.Equal(shot, host.LastScreenshot);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((Host.DefaultWidth, Host.DefaultHeight), (image.Width, image.Height));
            foreach (var (x, y) in new[] { (0, 0), (225, 400), (449, 799) })
            {
                var c = Raylib.GetImageColor(image, x, y);
                Assert.Equal(background, new Color32(c.R, c.G, c.B, c.A));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        output.WriteLine("Screenshot: " + shot);
    }
}

/// <summary>A click pressed and released between two polls of the real window (as a touchpad tap is) counts once.</summary>
[Collection(WindowCollection.Name)]
public class WindowClickTests
{
    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern int XFlush(nint display);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(nint display, uint button, int pressed, nuint delay);

    /// <summary>A second connection to the test display, to send it input or read what it shows.</summary>
    internal static nint OpenDisplay()
    {
        // a busy test display may turn a connection away for a moment
        nint display = 0;
        for (int attempt = 0; attempt < 50 && display == 0; attempt++)
        {
            display = XOpenDisplay(0);
            if (display == 0)
                Thread.Sleep(100);
        }
        Assert.True(display != 0, "the test display takes no second connection");
        return display;
    }

    [DisplayFact]
    public void APressAndReleaseInsideOneFrameAreBothSeen()
    {
        Gui.GuiWindow.CloseShared();
        nint display = OpenDisplay();
        try
        {
            var platform = Platform.Headless();
            var host = new Host(platform);
            var seen = new List<(long Frame, bool Down, bool Up, bool Held, int Edges)>();
            var app = new RecordingApp
            {
                OnFrame = a =>
                {
                    var input = a.Platform!.Input;
                    int edges = input.Events.Count(e => e.Kind is Input.InputEventKind.PointerDown or Input.InputEventKind.PointerUp);
                    seen.Add((a.Platform.Clock.FrameCount, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.GetMouseButton(0), edges));
                },
                OnAfterFrame = a =>
                {
                    long frame = a.Platform!.Clock.FrameCount;
                    if (frame == 3)
                    {
                        // the pointer over the window, then both edges sent before the window's next poll
                        var at = Raylib.GetWindowPosition();
                        XTestFakeMotionEvent(display, -1, (int)at.X + 100, (int)at.Y + 100, 0);
                        XFlush(display);
                        Thread.Sleep(50);
                    }
                    if (frame == 5)
                    {
                        XTestFakeButtonEvent(display, 1, 1, 0);
                        XTestFakeButtonEvent(display, 1, 0, 0);
                        XFlush(display);
                        // both reach the window before it polls again
                        Thread.Sleep(100);
                    }
                    if (frame >= 9) host.RequestClose();
                },
            };
            host.Run(app);

            var clicks = seen.Where(s => s.Down || s.Up).ToList();
            // one frame with both edges, nothing held after it, and no other click
            Assert.Single(clicks);
            Assert.Equal((true, true, false, 2), (clicks[0].Down, clicks[0].Up, clicks[0].Held, clicks[0].Edges));
            Assert.True(WindowButtonEvents.Installed);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>A still screen keeps its picture in the window without drawing it again; a moving one draws every frame.</summary>
[Collection(WindowCollection.Name)]
public class WindowStillFrameTests
{
    const int Box = 60;
    static readonly Color32 Background = Color32.Hex(0x0C1425), Red = Color32.Hex(0xE03040);

    /// <summary>Draws a red box, still for 20 frames, then moving one pixel a frame for 5, then still again.</summary>
    sealed class BoxApp(Host host, Func<int, bool> look) : IHostApp
    {
        Platform? platform;
        public readonly Dictionary<int, long> PresentedAfter = new();
        public readonly List<int> LooksFailed = new();

        public static float BoxX(long frame) => 100 + Math.Clamp(frame - 20, 0, 5) * 10;

        public void Create(Platform p) { platform = p; p.Screen.ClearColor = Background; }
        public void BeforeFirstFrame() { }
        public void Frame() { }

        public void GuiEvent()
        {
            var gui = platform!.Gui;
            gui.DrawTexture(new Rect(BoxX(platform.Clock.FrameCount), 200, Box, Box), gui.White, color: Red);
        }

        public void AfterFrame()
        {
            int frame = (int)platform!.Clock.FrameCount;
            PresentedAfter[frame] = host.PresentedFrames;
            if (!look(frame)) LooksFailed.Add(frame);
            if (frame >= 40) host.RequestClose();
        }

        public void Paused(bool paused) { }
        public void Focus(bool focused) { }
        public void Destroy() { }
    }

    [DisplayFact]
    public void AStillScreenIsShownWithoutBeingDrawnAgain()
    {
        Gui.GuiWindow.CloseShared();
        nint display = WindowClickTests.OpenDisplay();
        try
        {
            var platform = new Platform { Info = PlatformInfo.Desktop("pl"), Preferences = new Storage.PreferenceStore(), Gui = Engine.Gui.GuiContext.CreateWindowed() };
            var host = new Host(platform);
            // what the window shows, read back from the display: the box where the frame put it, the background beside it
            bool Look(int frame)
            {
                if (frame is not (19 or 30)) return true;
                XSync(display, 0);
                var at = Raylib.GetWindowPosition();
                int x = (int)at.X + (int)BoxApp.BoxX(frame), y = (int)at.Y + 200;
                return Pixel(display, x + Box / 2, y + Box / 2) == Red && Pixel(display, x - 5, y + Box / 2) == Background
                    && Pixel(display, x + Box + 5, y + Box / 2) == Background;
            }
            var app = new BoxApp(host, Look);
            host.Run(app);

            var p = app.PresentedAfter;
            // the first frame and one more (and one when the display shows the window): the rest kept it
            Assert.InRange(p[20], 2, 3);
            Assert.Equal(p[5], p[20]);
            Assert.Equal(5, p[25] - p[20]); // every moving frame drawn
            Assert.Equal(1, p[40] - p[25]); // and one more once it stood still
            Assert.Empty(app.LooksFailed);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    static unsafe Color32 Pixel(nint display, int x, int y)
    {
        var image = XGetImage(display, XDefaultRootWindow(display), x, y, 1, 1, ~0UL, 2);
        Assert.True(image != 0);
        // a 24-bit display keeps a pixel as blue, green, red, unused
        byte* data = *(byte**)(image + 16);
        var c = new Color32(data[2], data[1], data[0]);
        XDestroyImage(image);
        return c;
    }

    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6", EntryPoint = "XDestroyImage")] static extern int XDestroyImage(nint image);
}
