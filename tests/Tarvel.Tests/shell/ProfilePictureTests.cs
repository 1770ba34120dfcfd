using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Play;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Shell.GuideLessons;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The profile screen (empty, typing, an error, a nickname change and its confirmation), each guide
/// tab, each page of the pre-play tutorial and the first-stage training drawn for real at 450 x 800
/// in Polish and English, kept under artifacts/profile for people to look over. Each picture is
/// checked where its screen must show something: a panel, a button face, the lesson glyphs inked.
/// </summary>
[Collection("Window")]
public sealed class ProfilePictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    const int Width = 450, Height = 800;

    static void Near(Color32 expected, Color32 actual, int tolerance = 10) => Pixels.Near(expected, actual, tolerance);

    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        var screens = new List<string> { "profile-empty", "profile-typing", "profile-error", "profile-change", "profile-reset",
            "guide-controls", "guide-roofs", "guide-modes", "training-jump", "training-move" };
        for (int page = 1; page <= PreplayPages.Length; page++)
            screens.Add("preplay-" + page);
        foreach (var screen in screens)
        foreach (var language in new[] { "pl", "en" })
            data.Add(screen, language);
        return data;
    }

    /// <summary>Puts the app in the screen's state; returns a canvas point that must be a panel's body.</summary>
    static (float X, float Y) Arrange(AppWindow w, string screen)
    {
        var app = w.App;
        w.PassStartup();
        float h = app.layoutHeight, t = Math.Clamp((h - 646f) / 254f, 0f, 1f);
        switch (screen)
        {
            case "profile-empty":
                return (30f, 124f + 110f * t + 110f);
            case "profile-typing":
                app.ProfileScreen.UpdateNicknameDraft("Łucja Nowak");
                return (30f, 124f + 110f * t + 110f);
            case "profile-error":
                app.ProfileScreen.UpdateNicknameDraft("Bartłomiej Szczęsny-Wróblewski");
                app.ProfileScreen.SaveNickname();
                return (30f, 124f + 110f * t + 110f);
            case "profile-change":
                app.EditNickname();
                return (30f, 218f + 132f * t + 110f);
            case "profile-reset":
                app.EditNickname();
                app.ProfileScreen.UpdateNicknameDraft("Zimble Nowy");
                app.ProfileScreen.SaveNickname();
                Assert.True(app.ProfileScreen.confirmProfileReset);
                return (30f, (h - 361f) / 2f + 100f);
            case "guide-controls":
            case "guide-roofs":
            case "guide-modes":
                app.OpenPage(View.Guide);
                app.GuideScreen.ShowGuideTab(screen switch { "guide-roofs" => GuideTab.Roofs, "guide-modes" => GuideTab.Modes, _ => GuideTab.Controls });
                return (24f, h - 30f);
            case "training-jump":
            case "training-move":
                app.ReturnToMainMenu();
                app.roundMode = RoundMode.Stage(TarvelCampaignCatalog.Locations[0]);
                app.campaignRulesVersion = TarvelCampaignCatalog.RulesVersion;
                app.view = View.Playing;
                app.warsawTraining = screen == "training-jump" ? WarsawTrainingStep.Jump : WarsawTrainingStep.Move;
                return (-1f, -1f);
            default:
                Assert.Equal(View.Home, app.view);
                app.OpenPreplayTutorial(() => { }, "Zagraj");
                app.PreplayScreen.ShowPreplayPage(int.Parse(screen["preplay-".Length..]) - 1);
                return (36f, (h - 614f) / 2f + 222f + 12f);
        }
    }

    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void EachScreenIsPicturedAndShowsItsParts(string screen, string language)
    {
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "profile");
        Directory.CreateDirectory(folder);
        bool hasProfile = !screen.StartsWith("profile-") || screen is "profile-change" or "profile-reset";
        using var w = new AppWindow(window, language, Width, Height, hasProfile ? "Zimble" : null);
        var (x, y) = Arrange(w, screen);
        var pixels = w.Picture(Path.Combine(folder, $"{screen}-{language}.png"));
        var gui = w.Platform.Gui;
        var labels = gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).ToArray();
        if (x >= 0f)
            Near(PanelInk, w.At(pixels, x, y));

        // every label's text has its glyphs in the font it is drawn with: no box anywhere
        foreach (var label in labels)
        {
            var font = label.Style!.Font!;
            for (int i = 0; i < label.Text!.Length; i += char.IsSurrogatePair(label.Text, i) ? 2 : 1)
            {
                int cp = char.ConvertToUtf32(label.Text, i);
                if (!char.IsWhiteSpace(label.Text, i))
                    Assert.True(font.Covers(cp), $"'{char.ConvertFromUtf32(cp)}' of \"{label.Text}\" has no glyph");
            }
        }

        switch (screen)
        {
            case "profile-error":
                Assert.Contains(labels, l => l.Color == (GuiColor)Danger && l.Text!.Contains("20"));
                break;
            case "profile-typing":
                Assert.Contains(gui.DrawCalls, c => c.Kind == GuiDrawKind.TextField && c.Text == "Łucja Nowak");
                break;
            case "profile-reset":
                // the keyboard focus ring sits round "Anuluj"
                float top = (w.App.layoutHeight - 361f) / 2f;
                Near(Ink, w.At(pixels, 41f, top + 310f));
                break;
            case "guide-controls":
                // the shipped emblems of moving, jumping and dashing, inked, over the jump scene
                Assert.Contains(gui.DrawCalls, c => c.Texture?.Name == "hero-jump");
                foreach (var emblem in new[] { "icon-speed", "icon-jump", "icon-dash" })
                {
                    var call = gui.DrawCalls.First(c => c.Texture?.Name == emblem);
                    Assert.True(Inked(w, pixels, call.Local), emblem + " is not drawn");
                }
                break;
            case "preplay-8":
                var magnet = gui.DrawCalls.First(c => c.Texture?.Name == "icon-magnet");
                Assert.True(Inked(w, pixels, magnet.Local), "the magnet is not drawn");
                break;
        }
        if (screen.StartsWith("preplay-"))
            Near(Mint, w.At(pixels, 372f - 10f, (w.App.layoutHeight - 614f) / 2f + 557f + 10f), 24);
    }

    /// <summary>Whether an emblem's box holds bright pixels of its ink.</summary>
    static bool Inked(AppWindow w, Color32[] pixels, Rect r)
    {
        int count = 0;
        for (float y = r.Y; y < r.YMax; y += 0.5f)
        for (float x = r.X; x < r.XMax; x += 0.5f)
        {
            var c = w.At(pixels, x, y);
            // bright on the dark panel, whatever the emblem's colour
            if (Math.Max(c.R, Math.Max(c.G, c.B)) > 180) count++;
        }
        return count > 12;
    }
}
