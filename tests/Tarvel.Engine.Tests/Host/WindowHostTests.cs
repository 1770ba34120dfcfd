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

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
