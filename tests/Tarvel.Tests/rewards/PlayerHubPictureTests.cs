using Tarvel.Engine;
using Tarvel.Profile;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The player hub and the personal scores of a new and of a seasoned player, drawn for real at
/// 450 x 800 in Polish and English and kept under artifacts/player-hub for people to look over.
/// </summary>
[Collection("Window")]
public sealed class PlayerHubPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    const int Width = 450, Height = 800;

    static string Folder()
    {
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "player-hub");
        Directory.CreateDirectory(folder);
        return folder;
    }

    static void Near(Color32 expected, Color32 actual, int tolerance = 12) => Pixels.Near(expected, actual, tolerance);

    [DisplayTheory]
    [InlineData("pl", false)]
    [InlineData("en", false)]
    [InlineData("pl", true)]
    [InlineData("en", true)]
    public void TheHubAndTheScores(string language, bool seasoned)
    {
        using var w = new AppWindow(window, language, Width, Height);
        var app = w.App;
        w.PassStartup();
        if (seasoned)
        {
            PlayerHubTests.OwnSkins(app.profile, 8, TarvelProfile.Skins[5]);
            PlayerHubTests.PlaySome(app);
        }
        app.OpenPage(View.PlayerHub);
        string who = seasoned ? "seasoned" : "new";
        var pixels = w.Picture(Path.Combine(Folder(), $"hub-{who}-{language}.png"));
        float s = Math.Clamp((app.layoutHeight - 646f) / 254f, 0f, 1f);
        // the hero card's rim, and the worn skin's mint rim as the first card
        float heroTop = 66f + 12f * s;
        Near(Color32.Hex(0x4B4F7E), w.At(pixels, 200f, heroTop + 0.5f));
        float skinsTop = heroTop + 211f + 16f * s + 17f + 9f * s + 29f + 69f + 13f * s + 17f + 10f * s;
        Near(Mint, w.At(pixels, 16.5f, skinsTop + 47f + 40f));

        app.OpenPersonalScores();
        pixels = w.Picture(Path.Combine(Folder(), $"scores-{who}-{language}.png"));
        // the icon plate of the first card
        Near(Color32.Hex(0x222743), w.At(pixels, 14f + 12f + 4f, 78f + 22f * s + 11f + 4f));
    }
}
