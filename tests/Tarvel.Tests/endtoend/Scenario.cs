using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Shell;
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
        bool registered = true, bool trained = true, string? today = null, Random? seeds = null)
    {
        var device = new CloudDevice(service.Address, name, language, window, seeds);
        if (today != null)
        {
            // the device's calendar on a chosen Warsaw day (the service's clock is set to the same day)
            device.App.TodayInWarsaw = () => today;
            device.App.RefreshToday();
        }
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
            if (device.App.view == View.Home)
            {
                device.StepUntil(() => device.App.DailyPackage.dailyPackageDay != null && !device.App.onlineBusy);
                device.Step();
                if (device.App.DailyPackage.dailyPackageOpen)
                    Click(device, TarvelLocale.Text("Później"));
                Assert.False(device.App.DailyPackage.dailyPackageOpen);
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

    /// <summary>
    /// Clicks the text until what it leads to holds, as a player presses again when nothing
    /// happened (a button waits while the device's online work runs, which a loaded machine stretches).
    /// </summary>
    public static void ClickUntil(CloudDevice device, string text, Func<bool> done, int attempts = 5)
    {
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            Settle(device);
            // the last press may have led there while its online work ran: pressing again would be a second start
            if (done())
                return;
            Click(device, text);
            for (int i = 0; i < 200 && !done(); i++)
                device.Step();
            if (done())
                return;
        }
        Assert.Fail($"pressing \"{text}\" led nowhere in {device.App.view}; drawn: " + string.Join(" | ", Texts(device)));
    }

    /// <summary>Presses the text until the round it starts is running.</summary>
    public static void StartRound(CloudDevice device, string text) =>
        ClickUntil(device, text, () => device.App.view == View.Playing);

    /// <summary>A frame, then a click on the first place the text was drawn (the top row of a list).</summary>
    public static void ClickFirst(CloudDevice device, string text)
    {
        device.Step();
        LabelOf(device, text);
        var r = device.Platform.Gui.DrawCalls.First(c => c.Kind == GuiDrawKind.Label && c.Text == text).Rect;
        Tap(device, r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>A press and release at a window pixel.</summary>
    public static void Tap(CloudDevice device, float x, float y) =>
        device.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerUp, x, y, 0));

    /// <summary>A press at a point of the app's canvas.</summary>
    public static void TapCanvas(CloudDevice device, float x, float y) =>
        Tap(device, device.App.originX + x * device.App.scale, device.App.originY + y * device.App.scale);

    /// <summary>Home's settings button (the sliders at the top right).</summary>
    public static void OpenHomeSettings(CloudDevice device)
    {
        TapCanvas(device, 359f, 39f);
        Assert.True(device.App.homeSettingsOpen);
    }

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
        while (app.view is View.Playing or View.Paused && app.run.Ticks < ticks)
        {
            var (delta, events) = pilot.Frame(app);
            device.Step(delta, events);
        }
    }

    /// <summary>Hands off the keys: frames with no input until the round is over by itself.</summary>
    public static void LetFall(CloudDevice device, int maxFrames = 20_000)
    {
        for (int i = 0; i < maxFrames && device.App.view == View.Playing; i++)
            device.Step(1f / 60f);
        Assert.NotEqual(View.Playing, device.App.view);
    }

    /// <summary>
    /// The next frame pictured into artifacts/e2e/{name}.png; asserts it shows more than a
    /// background, and that each of the given texts is drawn in it legibly: where its label lies
    /// the picture holds glyph strokes that stand out from their ground.
    /// </summary>
    public static Color32[] Picture(CloudDevice device, string name, params string[] shown)
    {
        Directory.CreateDirectory(Pictures);
        device.Step();
        var pixels = device.Picture(Path.Combine(Pictures, name + ".png"));
        Pixels.MoreThanABackground(pixels, name);
        int width = device.Platform.Screen.Width, height = device.Platform.Screen.Height;
        foreach (var text in shown)
        {
            var r = LabelOf(device, text).Rect;
            var region = new List<Color32>();
            for (int y = Math.Max(0, (int)r.Y); y < Math.Min(height, (int)(r.Y + r.Height)); y++)
            for (int x = Math.Max(0, (int)r.X); x < Math.Min(width, (int)(r.X + r.Width)); x++)
                region.Add(pixels[y * width + x]);
            var ground = region.GroupBy(c => c).MaxBy(g => g.Count())!.Key;
            int strokes = region.Count(c => Math.Abs(c.R - ground.R) + Math.Abs(c.G - ground.G) + Math.Abs(c.B - ground.B) > 120);
            Assert.True(strokes >= 3 * text.Count(char.IsLetterOrDigit), $"{name}: \"{text}\" is not legible where it is drawn ({strokes} stroke pixels)");
        }
        return pixels;
    }

    /// <summary>Nothing a player must keep secret reached the service's console.</summary>
    public static void NothingSecretLogged(ServiceProcess service, params string?[] secrets)
    {
        string output = service.Output;
        foreach (var secret in secrets)
            if (!string.IsNullOrEmpty(secret))
                Assert.DoesNotContain(secret, output);
    }
}
