using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Testing;
using Tarvel.Tests.World;

namespace Tarvel.Tests;

/// <summary>
/// The whole app over the test window's real device, its GUI drawn into pictures of a given size.
/// For tests in the window collection, which put the process-wide language back when disposed.
/// </summary>
sealed class PictureApp : IDisposable
{
    public readonly Platform Platform;
    public readonly TarvelApp App = new();
    readonly HeadlessHost host;
    public readonly int Width, Height;

    public PictureApp(WorldWindow window, string? language, int width = 450, int height = 800)
    {
        Width = width;
        Height = height;
        var gui = GuiContext.CreateWindowed();
        gui.Recording = true;
        Platform = new Platform
        {
            Info = PlatformInfo.Desktop("pl"),
            Preferences = new PreferenceStore(),
            Gui = gui,
            Resources = new Resources(Path.Combine(AppContext.BaseDirectory, "Resources")),
        };
        Platform.Screen.Width = width;
        Platform.Screen.Height = height;
        if (language != null)
            Platform.Preferences.SetString(TarvelLocale.Preference, language);
        Platform.Preferences.SetString(TarvelProfile.PlayerKey, "Zimble");
        host = new HeadlessHost(Platform, App);
        host.Start();
        App.startupFinished = true;
        App.world?.Dispose();
        App.world = new TarvelWorld(window.Device!) { Gui = gui };
        App.PrepareStyles();
        App.UpdateLayout();
    }

    /// <summary>The app's own GUI event drawn into a picture at artifacts/folder/name.png; returns its pixels, top row first.</summary>
    public Color32[] Picture(string folder, string name)
    {
        var directory = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", folder);
        Directory.CreateDirectory(directory);
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            // the host clears each frame to the app's colour before the GUI draws
            var clear = Platform.Screen.ClearColor;
            Raylib.ClearBackground(new Color(clear.R, clear.G, clear.B, clear.A));
            Platform.Gui.RunPasses(new GuiScreen(App.GuiEvent), []);
            Raylib.EndTextureMode();
            Assert.Null(Platform.Gui.LastPassError);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                // a window shows colour only: the target's alpha (lowered by translucent fills) is dropped
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                Raylib.ExportImage(image, Path.Combine(directory, name + ".png"));
                var pixels = new Color32[Width * Height];
                for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * Width + x] = new Color32(c.R, c.G, c.B, c.A);
                }
                return pixels;
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    /// <summary>The pixel under a canvas point.</summary>
    public Color32 At(Color32[] pixels, float x, float y)
    {
        int px = (int)(App.originX + x * App.scale), py = (int)(App.originY + y * App.scale);
        return pixels[py * Width + px];
    }

    public static void Near(Color32 expected, Color32 actual, int tolerance = 10) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose()
    {
        host.Stop();
        TarvelLocale.Reset();
        Platform.Dispose();
    }
}
