using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>
/// A whole <see cref="TarvelApp"/> over the headless platform, driven frame by frame through the
/// headless host. The app configures the process-wide language, so every test class that uses
/// this belongs to <see cref="LocaleCollection"/>; disposing resets the language.
/// </summary>
public sealed class AppHarness : IDisposable
{
    public readonly Platform Platform;
    public readonly TarvelApp App;
    public readonly HeadlessHost Host;

    /// <param name="language">The stored language code; null leaves the choice to be made.</param>
    /// <param name="playerName">The stored nickname; null starts without a profile.</param>
    /// <param name="catalogue">Reads the game's catalogue files (needed to see other languages).</param>
    /// <param name="info">The kind of device; a desktop by default.</param>
    /// <param name="options">What the app takes in place of its own online client and seed generators.</param>
    public AppHarness(string? language = "pl", string? playerName = "Zimble", bool catalogue = false,
        int width = 450, int height = 800, Action<Platform>? prepare = null, PlatformInfo? info = null,
        TarvelAppOptions? options = null)
    {
        Platform = Platform.Headless(info, catalogue ? Path.Combine(AppContext.BaseDirectory, "Resources") : null);
        Platform.Screen.Width = width;
        Platform.Screen.Height = height;
        if (language != null)
            Platform.Preferences.SetString(TarvelLocale.Preference, language);
        if (playerName != null)
            Platform.Preferences.SetString(TarvelProfile.PlayerKey, playerName);
        prepare?.Invoke(Platform);
        App = new TarvelApp(options ?? new TarvelAppOptions());
        Host = new HeadlessHost(Platform, App);
        Host.Start();
    }

    /// <summary>One frame of the given length with the given events.</summary>
    public void Step(float seconds = 1f / 60f, params ReadOnlySpan<InputEvent> events) => Host.Step(seconds, events);

    /// <summary>Frames until the splash is over (or the given count ran).</summary>
    public void PassStartup(int limit = 400) => PassStartup(Host, App, limit);

    /// <summary>Frames of the host until the app's splash is over (or the given count ran), and one more.</summary>
    public static void PassStartup(HeadlessHost host, TarvelApp app, int limit = 400)
    {
        for (int i = 0; i < limit && !app.startupFinished; i++)
            host.Step(0.05f, []);
        host.Step(1f / 60f, []);
    }

    /// <summary>Frames of the splash until its clock has run the given time, none longer than a frame the app takes whole.</summary>
    public void RunSplash(float seconds) => RunSplash(Host, App, seconds);

    /// <summary>Frames of the host until the app's splash clock has run the given time (or the splash is over).</summary>
    public static void RunSplash(HeadlessHost host, TarvelApp app, float seconds)
    {
        for (int i = 0; i < 1000 && !app.startupFinished; i++)
        {
            float left = seconds - app.startupElapsed;
            if (left <= 1e-6f)
                break;
            host.Step(MathF.Min(left, TarvelRoundScreen.MaxFrameTime), []);
        }
        Assert.True(app.startupFinished || app.startupElapsed >= seconds - 1e-6f, "the splash's clock never reached the time asked for");
    }

    /// <summary>The labels the last repaint drew.</summary>
    public IEnumerable<GuiDrawCall> Labels() => Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label);

    /// <summary>The one label of the last repaint that reads the text.</summary>
    public GuiDrawCall Label(string text) => Assert.Single(Labels(), c => c.Text == text);

    /// <summary>A tap at a canvas point: the press and its release in one frame.</summary>
    public void Tap(float x, float y)
    {
        float px = App.originX + x * App.scale, py = App.originY + y * App.scale;
        Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, px, py, 0), new InputEvent(InputEventKind.PointerUp, px, py, 0));
    }

    /// <summary>A tap on the middle of the label that reads the text, where the last repaint drew it.</summary>
    public void TapLabel(string text)
    {
        var r = Label(text).Local;
        Tap(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>A frame in which a key goes down (and, by default, up again next frame).</summary>
    public void Press(Key key, float seconds = 1f / 60f)
    {
        Step(seconds, new InputEvent(InputEventKind.KeyDown, Key: key));
        Step(seconds, new InputEvent(InputEventKind.KeyUp, Key: key));
    }

    public void Dispose()
    {
        Host.Stop();
        TarvelLocale.Reset();
        Platform.Dispose();
    }
}
