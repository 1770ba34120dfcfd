using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Testing;
using Tarvel.Tests.World;
using Tarvel.World;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>
/// A whole app drawing into a real render target of the window collection's hidden window: its own
/// GUI event, as the host runs it, pictured at a chosen size. Screens' picture tests use it.
/// </summary>
public sealed class AppWindow : IDisposable
{
    public readonly Platform Platform;
    public readonly TarvelApp App;
    readonly HeadlessHost host;
    public readonly int Width, Height;

    public AppWindow(WorldWindow window, string? language, int width, int height, string? playerName = "Zimble",
        Action<PreferenceStore>? prepare = null, TarvelAppOptions? options = null)
    {
        App = new TarvelApp(options ?? new TarvelAppOptions());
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

    /// <summary>Frames until the splash is over, as the host runs them.</summary>
    public void PassStartup() => AppHarness.PassStartup(host, App);

    /// <summary>Frames of the splash until its clock has run the given time.</summary>
    public void RunSplash(float seconds) => AppHarness.RunSplash(host, App, seconds);

    /// <summary>The app's own GUI event drawn into a picture; returns its pixels, top row first.</summary>
    public Color32[] Picture(string path, params InputEvent[] events) => Capture(Platform, App, Width, Height, path, events);

    /// <summary>An app's own GUI event drawn into a picture of the given size; returns its pixels, top row first.</summary>
    public static Color32[] Capture(Platform platform, TarvelApp app, int width, int height, string path, params InputEvent[] events)
    {
        AuditTexts(platform, app, Path.GetFileNameWithoutExtension(path));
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

    /// <summary>The window sizes every pictured state is also drawn at: the portrait phone and a wide desktop.</summary>
    static readonly (int Width, int Height)[] AuditSizes = [(450, 800), (1280, 720)];

    /// <summary>
    /// Draws the app's state as it stands in every language at both audit sizes and fails with every
    /// text that does not fit its box, falls below the size floor or meets another text, naming the
    /// picture, the language and the size. The language, the window size and the stored preference are
    /// put back, so the picture the test asked for is drawn from the state it arranged.
    /// Setting TARVEL_TEXT_REPORT to a file collects the problems there instead of failing.
    /// A test that pictures one screen's drawing rather than the app's whole GUI event passes it as
    /// <paramref name="screen"/>; it is drawn in the canvas space, as the app draws its screens.
    /// </summary>
    public static void AuditTexts(Platform platform, TarvelApp app, string picture, Action? screen = null)
    {
        var gui = platform.Gui;
        var pass = new GuiScreen(screen is null ? app.GuiEvent : () =>
        {
            app.UpdateLayout();
            gui.Transform = Affine2D.Translation(app.originX, app.originY) * Affine2D.Scaling(app.scale, app.scale);
            screen();
        });
        var prefs = platform.Preferences;
        string? stored = prefs.HasKey(TarvelLocale.Preference) ? prefs.GetString(TarvelLocale.Preference) : null;
        int language = TarvelLocale.Selected;
        int width = platform.Screen.Width, height = platform.Screen.Height;
        var safe = platform.Screen.SafeAreaOverride;
        var problems = new List<string>();
        // TARVEL_TEXT_PICTURES=1 keeps every audited drawing under artifacts/text-fit, to look at
        string? pictures = Environment.GetEnvironmentVariable("TARVEL_TEXT_PICTURES") is { Length: > 0 }
            ? Directory.CreateDirectory(Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "text-fit")).FullName
            : null;
        try
        {
            platform.Screen.SafeAreaOverride = null;
            foreach (var (w, h) in AuditSizes)
            {
                platform.Screen.Width = w;
                platform.Screen.Height = h;
                var target = Raylib.LoadRenderTexture(w, h);
                try
                {
                    for (int l = 0; l < TarvelLocale.Codes.Count; l++)
                    {
                        TarvelLocale.Select(l);
                        Raylib.BeginTextureMode(target);
                        Raylib.ClearBackground(new Color(0, 0, 0, 255));
                        gui.RunPasses(pass, []);
                        Raylib.EndTextureMode();
                        if (pictures is not null)
                            Export(target, Path.Combine(pictures, $"{picture}-{TarvelLocale.Codes[l]}-{w}x{h}.png"));
                        foreach (var p in TextFit.Problems(platform.Gui.DrawCalls, app.scale, w, h))
                            problems.Add($"{picture} · {TarvelLocale.Codes[l]} · {w}x{h}: {p}");
                    }
                }
                finally { Raylib.UnloadRenderTexture(target); }
            }
        }
        finally
        {
            platform.Screen.Width = width;
            platform.Screen.Height = height;
            platform.Screen.SafeAreaOverride = safe;
            TarvelLocale.Select(language);
            if (stored is null) prefs.DeleteKey(TarvelLocale.Preference);
            else prefs.SetString(TarvelLocale.Preference, stored);
            app.UpdateLayout();
        }
        var report = Environment.GetEnvironmentVariable("TARVEL_TEXT_REPORT");
        if (!string.IsNullOrEmpty(report))
        {
            lock (AuditSizes) File.AppendAllLines(report, problems.Distinct());
            return;
        }
        var fresh = problems.Distinct().Where(p => !KnownTextProblems.Value.Contains(p)).ToArray();
        Assert.True(fresh.Length == 0, "texts that do not fit:\n" + string.Join("\n", fresh));
    }

    static void Export(RenderTexture2D target, string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            Raylib.ExportImage(image, path);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// The problems still waiting for a fix (tests/fixtures/text-fit/known.txt, one a line): they are
    /// reported there rather than here, and a new one fails the picture that shows it.
    /// </summary>
    static readonly Lazy<HashSet<string>> KnownTextProblems = new(() =>
    {
        var file = Path.Combine(AppContext.BaseDirectory, "fixtures", "text-fit", "known.txt");
        return File.Exists(file)
            ? File.ReadAllLines(file).Where(l => l.Length > 0 && l[0] != '#').ToHashSet(StringComparer.Ordinal)
            : [];
    });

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
