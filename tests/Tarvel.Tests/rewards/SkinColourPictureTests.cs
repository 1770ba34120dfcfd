/*
 * Checks that a skin variant chosen in the profile reaches the screen in five places, first by
 * what is drawn and then by the resulting pixels. For each variant the theory builds a new app
 * window, pays for and selects the variant, goes to the place and saves one picture while the
 * graphics device records its calls. The picture counts as drawn if its texture name turns up in a
 * GUI draw or in a mesh draw's properties. Pixels under a GUI draw are kept per variant and
 * compared after the loop.
 */
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Play.TarvelRoundScreen;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// A bought colour of the worn skin shows wherever the hero is drawn: the workshop's fitting, its
/// powers tab, the jump demo, the player hub and a running round each draw the colour's own
/// picture, and where the screen draws the figure itself its pixels change with the colour. Drawn
/// for real at 450 x 800 in Polish and English, kept under artifacts/skin-colours to look over.
/// </summary>
[Collection("Window")]
public sealed class SkinColourPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    /// <summary>
    /// Original has to stay in this list: the pixel comparison at the end uses it as the base, and
    /// that comparison runs when the number of figures equals the length of this array.
    /// </summary>
    static readonly TarvelSkinVariant[] Colours = [TarvelSkinVariant.Original, TarvelSkinVariant.Dusk, TarvelSkinVariant.Dawn];

    [DisplayTheory]
    [InlineData("fitting", "pl")]
    [InlineData("fitting", "en")]
    [InlineData("powers", "pl")]
    [InlineData("powers", "en")]
    [InlineData("jump", "pl")]
    [InlineData("jump", "en")]
    [InlineData("hub", "pl")]
    [InlineData("hub", "en")]
    [InlineData("round", "pl")]
    [InlineData("round", "en")]
    public void TheWornColourShowsWhereverTheHeroIsDrawn(string place, string language)
    {
        // Without a graphics device the test returns at once and passes with nothing checked.
        if (window.Device is not { } device) return;
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "skin-colours");
        Directory.CreateDirectory(folder);
        var figures = new Dictionary<TarvelSkinVariant, Color32[]>();
        foreach (var colour in Colours)
        {
            using var w = new AppWindow(window, language, 450, 800, prepare: store =>
            {
                store.SetInt(TrainingPreferenceKey, 1);
                store.SetInt(ControlIntroPreferenceKey, 1);
            });
            var app = w.App;
            w.PassStartup();
            var profile = app.profile;
            var skin = profile.EquippedSkin;
            Assert.True(profile.ClaimReward("colours:coins", 500, 0) && profile.TryClaimPremium("colours:crystals", 5));
            // Both colours are selected one after the other, so Dawn is the worn one afterwards.
            // The next line therefore has nothing to select for Dawn and switches back for
            // Original and Dusk.
            Assert.True(profile.TrySelectSkinVariant(skin, TarvelSkinVariant.Dusk) && profile.TrySelectSkinVariant(skin, TarvelSkinVariant.Dawn));
            Assert.True(colour == profile.EquippedSkinVariant || profile.TrySelectSkinVariant(skin, colour));
            Assert.Equal(colour, profile.EquippedSkinVariant);
            string picture = "skin-" + profile.EquippedSkinArtId;

            Assert.Equal(View.Home, app.view);
            switch (place)
            {
                case "powers":
                    app.OpenPage(View.Shop);
                    app.ShopScreen.SelectWorkshopTab(WorkshopTab.Powers);
                    break;
                case "fitting":
                    app.OpenPage(View.Shop);
                    app.ShopScreen.SelectWorkshopTab(WorkshopTab.Skins);
                    app.ShopScreen.SelectWorkshopSkinVariant(colour);
                    break;
                case "jump":
                    app.OpenPage(View.Shop);
                    app.ShopScreen.OpenWorkshopJumpPreview();
                    // Moving the start 0.6 into the past lets the picture catch the demo under way
                    // instead of at its first moment.
                    app.ShopScreen.workshopJumpStarted = app.UnscaledTime - 0.6;
                    break;
                case "hub":
                    app.OpenPage(View.PlayerHub);
                    break;
                case "round":
                    app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
                    for (int i = 0; i < 50; i++) w.Step();
                    Assert.Equal(View.Playing, app.view);
                    break;
            }

            // Calls from startup and navigation are dropped and recording covers the picture
            // alone, so a mesh found below belongs to this picture. The finally block stops
            // recording even if the drawing throws.
            device.ClearCalls();
            device.Recording = true;
            Color32[] pixels;
            try { pixels = w.Picture(Path.Combine(folder, $"{place}-{colour.ToString().ToLowerInvariant()}-{language}.png")); }
            finally { device.Recording = false; }

            // the colour's own picture is what the screen or the renderer drew
            var gui = w.Platform.Gui.DrawCalls.Where(c => c.Texture?.Name == picture).ToList();
            // A mesh draw carries its texture in the property values, so the mesh name and the
            // texture name both have to match.
            var meshes = device.Calls.Where(c => c.Kind == GraphicsCallKind.DrawMesh && c.Mesh == "Zimble skin artwork"
                && c.Properties?.Values.Any(v => v.Texture?.Name == picture) == true).ToList();
            Assert.True(gui.Count + meshes.Count > 0, $"{place} draws no {picture}");
            device.ClearCalls();

            if (gui.Count > 0)
            {
                // the pixels of the figure, for the comparison below
                var r = gui[0].Rect;
                // The rectangle is widened to whole pixels and the loops clip it to the window. An
                // X from 10.4 to 20.2 gives x0 = 10 and x1 = 21, which reads columns 10 to 20.
                int x0 = (int)r.X, y0 = (int)r.Y, x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
                var figure = new List<Color32>();
                for (int y = Math.Max(0, y0); y < Math.Min(800, y1); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(450, x1); x++)
                    figure.Add(pixels[y * 450 + x]);
                figures[colour] = figure.ToArray();
            }
        }

        // where the screen draws the figure itself, its pixels change with the colour
        if (figures.Count == Colours.Length)
        {
            foreach (var colour in new[] { TarvelSkinVariant.Dusk, TarvelSkinVariant.Dawn })
            {
                var a = figures[TarvelSkinVariant.Original];
                var b = figures[colour];
                // Index i must mean the same place in both figures, which needs equal sizes.
                Assert.Equal(a.Length, b.Length);
                int changed = 0;
                // The three channel differences are summed: 40 + 30 + 20 = 90 does not count as a
                // change, 40 + 30 + 21 does.
                for (int i = 0; i < a.Length; i++)
                    if (Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B) > 90) changed++;
                // More than an eighth must change, so 1000 pixels need at least 126. An empty
                // figure fails too, as 0 is not greater than 0.
                Assert.True(changed > a.Length / 8, $"{place}: only {changed} of {a.Length} figure pixels change for {colour}");
            }
        }
    }
}
