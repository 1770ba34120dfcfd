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

    [DisplayFact]
    public void APressAndReleaseInsideOneFrameAreBothSeen()
    {
        Gui.GuiWindow.CloseShared();
        // a busy test display may turn a connection away for a moment
        nint display = 0;
        for (int attempt = 0; attempt < 50 && display == 0; attempt++)
        {
            display = XOpenDisplay(0);
            if (display == 0)
                Thread.Sleep(100);
        }
        Assert.True(display != 0, "the test display takes no second connection");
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
