using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Engine.Input;
using Tarvel.Testing;
using Tarvel.Tests.World;

namespace Tarvel.Tests;

/// <summary>
/// A whole app drawing into a real render target of the window collection's hidden window: its own
/// GUI event, as the host runs it, pictured at a chosen size. Screens' picture tests use it.
/// </summary>
public sealed class AppWindow : IDisposable
{
    public readonly Platform Platform;
    public readonly TarvelApp App = new();
    readonly HeadlessHost host;
    public readonly int Width, Height;

    public AppWindow(WorldWindow window, string? language, int width, int height, string? playerName = "Zimble",
        Action<PreferenceStore>? prepare = null)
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
        if (playerName != null)
            Platform.Preferences.SetString(TarvelProfile.PlayerKey, playerName);
        prepare?.Invoke(Platform.Preferences);
        host = new HeadlessHost(Platform, App);
        host.Start();
        App.world?.Dispose();
        App.world = new TarvelWorld(window.Device!) { Gui = gui };
        App.PrepareStyles();
        App.UpdateLayout();
    }

    /// <summary>One frame of the given length with the given events.</summary>
    public void Step(float delta = 1f / 60f, params InputEvent[] events) => host.Step(delta, events);

    /// <summary>The app's own GUI event drawn into a picture; returns its pixels, top row first.</summary>
    public Color32[] Picture(string path, params InputEvent[] events) => Capture(Platform, App, Width, Height, path, events);

    /// <summary>An app's own GUI event drawn into a picture of the given size; returns its pixels, top row first.</summary>
    public static Color32[] Capture(Platform platform, TarvelApp app, int width, int height, string path, params InputEvent[] events)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            // the host clears each frame to the app's colour before the GUI draws
            var clear = platform.Screen.ClearColor;
            Raylib.ClearBackground(new Color(clear.R, clear.G, clear.B, clear.A));
            platform.Gui.RunPasses(new GuiScreen(app.GuiEvent), events);
            Raylib.EndTextureMode();
            Assert.Null(platform.Gui.LastPassError);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                // a window shows colour only: the target's alpha (lowered by translucent fills) is dropped
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                Raylib.ExportImage(image, path);
                var pixels = new Color32[width * height];
                for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    pixels[y * width + x] = new Color32(c.R, c.G, c.B, c.A);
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

    public void Dispose()
    {
        host.Stop();
        TarvelLocale.Reset();
        Platform.Dispose();
    }
}
