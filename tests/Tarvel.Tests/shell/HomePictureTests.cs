using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Shell;
using Tarvel.Testing;
using Tarvel.Tests.World;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The splash at three moments, the first-start language picker, Home and the settings panel drawn
/// for real by the whole app, in Polish, English and Russian, in a 450 x 800 portrait window and in
/// a wide one, kept under artifacts/home with a sheet per screen and size for people to look over.
/// The language is process-wide: these run in the window collection and put it back when done.
/// </summary>
[Collection("Window")]
public sealed class HomePictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    static readonly string[] Languages = ["pl", "en", "ru"];

    static void Near(Color32 expected, Color32 actual, int tolerance = 10) => Pixels.Near(expected, actual, tolerance);

    /// <summary>Puts the app in the state of a screen and checks pixels of its picture.</summary>
    static void Arrange(AppWindow w, string screen)
    {
        var app = w.App;
        float? splash = screen switch { "splash-early" => 0.45f, "splash-late" => 1.9f, "splash-fade" => 2.48f, _ => null };
        if (splash is { } t)
            w.RunSplash(t);
        else
            w.PassStartup();
        switch (screen)
        {
            case "picker": app.LanguagePicker.languageSelectionRequired = true; break;
            case "home":
                Assert.True(app.profile.ClaimReward("test:wallet", 12480, 36));
                break;
            case "settings": app.HomeSettings.Open(); break;
            case "daily-panel":
                app.Home.OpenHomeDailyPanel(HomePlayPanel.DailyRoute);
                app.dailyRouteEntry = new TarvelOnline.Board
                {
                    routeDate = app.todayDate, attemptsUsed = 3, attemptLimit = 3, endsAt = app.todayDate + "T23:00:00Z", podiumCoins = [30, 20, 15],
                };
                break;
            case "daily-interrupted":
                // a round of the last start was killed: its counted attempt is reported in the panel
                app.Home.OpenHomeDailyPanel(HomePlayPanel.DailyRoute);
                app.dailyRouteEntry = new TarvelOnline.Board
                {
                    routeDate = app.todayDate, attemptsUsed = 1, attemptLimit = 3, endsAt = app.todayDate + "T23:00:00Z", podiumCoins = [30, 20, 15],
                };
                app.dailyAttemptInterrupted = DailyAttemptInterrupted;
                break;
            case "weekly-panel": app.Home.OpenHomeDailyPanel(HomePlayPanel.WeeklyRaid); break;
            case "podium":
                app.podiumRewardNotices.Enqueue(new TarvelOnline.RewardGrant { scope = "weekly", place = 2, amount = 80, period = "2026-W51" });
                break;
        }
    }

    static void Check(AppWindow w, string screen, Color32[] pixels)
    {
        var app = w.App;
        float h = app.layoutHeight;
        switch (screen)
        {
            case "splash-early":
            case "splash-late":
                // the night city lies behind the logo: dark at the top, its towers lifting the blue in the middle
                Near(StartupNight, pixels[2 * w.Width + 2], 40);
                Assert.True(w.At(pixels, 20f, 0.55f * h).B > StartupNight.B + 8, "the night city is missing");
                Near(Color32.Hex(0x756E99), w.At(pixels, 380f, 0.42f * h - 76f - 38f - 52f + 2f), 14);
                break;
            case "splash-fade":
                // Home under the last quarter of the night colour
                Assert.True(w.At(pixels, 200f, app.Home.HomeDockTop + 30f).R > 120, "the campaign button does not show through");
                break;
            case "picker":
                float top = (h - 379f) / 2f;
                Near(Color32.Hex(0xFFFFFF), w.At(pixels, 65f, top + 76f + 16f));
                Near(Color32.Hex(0xDC143C), w.At(pixels, 65f, top + 76f + 28f));
                Near(Color32.Hex(0xD52B1E), w.At(pixels, 65f, top + 76f + 47f * 5 + 29f));
                break;
            case "home":
                Near(Color32.Hex(0xFFD276), w.At(pixels, 30f, app.Home.HomeDockTop + 8f), 40);
                Near(Edge, w.At(pixels, 200f, app.Home.HomeDockTop + 242.5f), 12);
                // the shipped menu icons: the shaft of the campaign arrow, dark on the gold face
                Near(Backdrop, w.At(pixels, 355f, app.Home.HomeDockTop + 28f), 40);
                break;
            case "settings":
                float card = (h - (462f + 44f * 3)) / 2f;
                // the sound switch is on: the thumb sits at the right of its track
                Near(Color32.Hex(0xBEF3E3), w.At(pixels, 368f - 62f + 29f + 8f, card + 184f + 22f), 30);
                // the shipped settings icons: the middle of the close cross, in ink
                Near(Ink, w.At(pixels, 14f + 372f - 50f + 10.5f, card + 26f + 10.5f), 30);
                break;
            case "daily-interrupted":
                Assert.Contains(w.Platform.Gui.DrawCalls, c => c.Kind == GuiDrawKind.Label && c.Text == TarvelLocale.Text(DailyAttemptInterrupted));
                Assert.Contains(w.Platform.Gui.DrawCalls, c => c.Kind == GuiDrawKind.Label && c.Text == TarvelLocale.Format("Wykorzystane próby: {0}/{1}", 1, 3));
                goto case "daily-panel";
            case "daily-panel":
            case "weekly-panel":
                // the menu is dimmed under the card
                Assert.True(w.At(pixels, 30f, app.Home.HomeDockTop + 8f).R < 110, "the menu is not dimmed");
                break;
            case "podium":
                float notice = MathF.Min(app.Home.HomeDockTop - 76f - 65f, 232f);
                Near(Mint, w.At(pixels, 300f, notice + 20f), 40);
                break;
        }
    }

    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in new[] { "splash-early", "splash-late", "splash-fade", "picker", "home", "settings", "daily-panel", "daily-interrupted", "weekly-panel", "podium" })
        {
            data.Add(screen, 450, 800);
            data.Add(screen, 1280, 720);
        }
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void EachScreenIsPicturedInThreeLanguages(string screen, int width, int height)
    {
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "home");
        Directory.CreateDirectory(folder);
        var files = new List<string>();
        foreach (var language in Languages)
        {
            using var w = new AppWindow(window, language, width, height);
            Arrange(w, screen);
            var path = Path.Combine(folder, $"{screen}-{language}-{width}x{height}.png");
            var pixels = w.Picture(path);
            Check(w, screen, pixels);
            files.Add(path);
        }
        Sheet(files, Path.Combine(folder, $"sheet-{screen}-{width}x{height}.png"), width, height);
    }

    /// <summary>The three pictures side by side (portrait) or stacked (wide), to look over at once.</summary>
    static void Sheet(List<string> files, string path, int width, int height)
    {
        bool wide = width > height;
        var sheet = Raylib.GenImageColor(wide ? width : width * files.Count, wide ? height * files.Count : height, Color.Black);
        try
        {
            for (int i = 0; i < files.Count; i++)
            {
                var image = Raylib.LoadImage(files[i]);
                try
                {
                    var to = wide ? new Rectangle(0, height * i, width, height) : new Rectangle(width * i, 0, width, height);
                    Raylib.ImageDraw(ref sheet, image, new Rectangle(0, 0, width, height), to, Color.White);
                }
                finally { Raylib.UnloadImage(image); }
            }
            Raylib.ExportImage(sheet, path);
        }
        finally { Raylib.UnloadImage(sheet); }
    }
}
