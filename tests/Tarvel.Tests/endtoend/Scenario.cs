using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Tests.World;

namespace Tarvel.Tests.EndToEnd;

/// <summary>
/// What the end-to-end scenarios share: devices drawing through the test window and talking to the
/// service process over real HTTP, clicks on drawn texts, play from window input, and the pictures
/// each scenario keeps under artifacts/e2e.
/// </summary>
static class Scenario
{
    public static readonly string Pictures = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "e2e");

    /// <summary>A device on the given service; with <paramref name="registered"/> it is past the start-up and its player is on the service.</summary>
    public static CloudDevice Device(WorldWindow window, ServiceProcess service, string? name, string? language = "pl",
        bool registered = true, bool trained = true)
    {
        var device = new CloudDevice(service.Address, name, language, window);
        if (trained)
        {
            // past the first-start training climb and the pre-play tutorial: these scenarios play what comes after
            device.Platform.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1);
            device.Platform.Preferences.SetInt(device.App.PreplayTutorialKey, 1);
        }
        if (registered)
        {
            device.PassStartup();
            device.StepUntil(() => device.Online.Player != null && !device.App.onlineBusy && !device.App.cloudBusy);
            // on the first Home visit the day's package announces itself: put it aside, as a player would
            if (device.App.view == TarvelApp.View.Home)
            {
                device.StepUntil(() => device.App.dailyPackageDay != null && !device.App.onlineBusy);
                device.Step();
                if (device.App.dailyPackageOpen)
                    Click(device, TarvelLocale.Text("Później"));
                Assert.False(device.App.dailyPackageOpen);
                // from here on no rewards load takes the online slot between a scenario's steps
                device.App.nextRewardsRefresh = double.PositiveInfinity;
            }
        }
        return device;
    }

    public static void Settle(CloudDevice device) => device.StepUntil(() => !device.App.onlineBusy && device.App.routines.Count == 0);

    public static string[] Texts(CloudDevice device) =>
        device.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label && c.Text != null).Select(c => c.Text!).ToArray();

    /// <summary>The last label drawn with the text (translated from Polish unless raw).</summary>
    public static GuiDrawCall LabelOf(CloudDevice device, string text)
    {
        var found = device.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label && c.Text == text).ToArray();
        Assert.True(found.Length > 0, $"\"{text}\" is not drawn in {device.App.view}; drawn: " + string.Join(" | ", Texts(device)));
        return found[^1];
    }

    /// <summary>A frame, then a click in the middle of where the text was drawn.</summary>
    public static void Click(CloudDevice device, string text)
    {
        device.Step();
        var r = LabelOf(device, text).Rect;
        Tap(device, r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>A press and release at a window pixel.</summary>
    public static void Tap(CloudDevice device, float x, float y) =>
        device.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerUp, x, y, 0));

    public static void Type(CloudDevice device, string text) =>
        device.Step(1f / 60f, text.Select(c => new InputEvent(InputEventKind.Character, Character: c)).ToArray());

    public static void Press(CloudDevice device, Key key)
    {
        device.Step(1f / 60f, new InputEvent(InputEventKind.KeyDown, Key: key));
        device.Step(1f / 60f, new InputEvent(InputEventKind.KeyUp, Key: key));
    }

    /// <summary>The scripted player at the keys and mouse until the run has taken the ticks or the round is over.</summary>
    public static void Play(CloudDevice device, uint seed, int ticks)
    {
        var app = device.App;
        var pilot = new RoundPilot(seed);
        while (app.view is TarvelApp.View.Playing or TarvelApp.View.Paused && app.run.Ticks < ticks)
        {
            var (delta, events) = pilot.Frame(app);
            device.Step(delta, events);
        }
    }

    /// <summary>Hands off the keys: frames with no input until the round is over by itself.</summary>
    public static void LetFall(CloudDevice device, int maxFrames = 20_000)
    {
        for (int i = 0; i < maxFrames && device.App.view == TarvelApp.View.Playing; i++)
            device.Step(1f / 60f);
        Assert.NotEqual(TarvelApp.View.Playing, device.App.view);
    }

    /// <summary>
    /// The next frame pictured into artifacts/e2e/{name}.png; asserts it shows more than a
    /// background (many colours, and no one colour over nearly all of it).
    /// </summary>
    public static Color32[] Picture(CloudDevice device, string name)
    {
        Directory.CreateDirectory(Pictures);
        device.Step();
        var pixels = device.Picture(Path.Combine(Pictures, name + ".png"));
        var counts = new Dictionary<Color32, int>();
        foreach (var p in pixels)
            counts[p] = counts.GetValueOrDefault(p) + 1;
        Assert.True(counts.Count > 200, $"{name}: only {counts.Count} colours");
        Assert.True(counts.Values.Max() < pixels.Length * 0.9, $"{name}: one colour covers {counts.Values.Max() * 100 / pixels.Length}%");
        return pixels;
    }

    /// <summary>The pixel under a canvas point of the app's layout.</summary>
    public static Color32 At(CloudDevice device, Color32[] pixels, float x, float y)
    {
        var app = device.App;
        int px = (int)(app.originX + x * app.scale), py = (int)(app.originY + y * app.scale);
        return pixels[py * device.Platform.Screen.Width + px];
    }

    /// <summary>True where a colour is near the expected one.</summary>
    public static bool Near(Color32 expected, Color32 actual, int tolerance = 16) =>
        Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;

    /// <summary>Nothing a player must keep secret reached the service's console.</summary>
    public static void NothingSecretLogged(ServiceProcess service, params string?[] secrets)
    {
        string output = service.Output;
        foreach (var secret in secrets)
            if (!string.IsNullOrEmpty(secret))
                Assert.DoesNotContain(secret, output);
    }
}
