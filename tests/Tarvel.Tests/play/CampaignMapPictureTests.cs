using Tarvel.Engine;
using Tarvel.Online;
using Tarvel.Tests.World;
using static Tarvel.Play.TarvelCampaignMapScreen;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The campaign map drawn for real at 450 x 800 in Polish and English: chapter 1, a middle chapter in
/// hard mode, chapter 10 with the pass offered, the chapter picker and both dialogs, kept under
/// artifacts/campaign-map.
/// </summary>
[Collection("Window")]
public sealed class CampaignMapPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    static void Near(Color32 expected, Color32 actual, int tolerance) => Pixels.Near(expected, actual, tolerance);

    static void Arrange(AppWindow w, string screen)
    {
        var app = w.App;
        w.PassStartup();
        var store = w.Platform.Preferences;
        int progress = screen switch { "chapter-1" => 3, "middle-hard" => 44, "picker" => 44, "checkpoint" => 19, _ => 99 };
        store.SetInt(app.CampaignProgressKey, progress);
        if (screen == "middle-hard")
            for (int stage = 1; stage <= 44; stage++)
                app.profile.ClaimReward(HardCampaignRewardKey(stage), TarvelCampaignCatalog.HardRewardCoins, TarvelCampaignCatalog.HardRewardCrystals);
        if (screen is "chapter-10" or "pass")
            app.profile.ClaimOnlineRewards([new TarvelOnline.RewardGrant { id = "picture-pass", kind = "pass", amount = 2 }], new());
        if (screen == "checkpoint")
            app.RecordCampaignBestAttempt(20, TarvelCampaignCatalog.RulesVersion, 12345, 160, "A");
        app.OpenCampaign(screen == "middle-hard");
        switch (screen)
        {
            case "chapter-1":
                // a finished stage selected: its card is open under the frontier
                app.CampaignMap.SelectCampaignStage(1);
                break;
            case "picker": app.CampaignMap.ToggleCampaignPicker(); break;
            case "pass": app.CampaignMap.AskCampaignSkip(100); break;
            case "restart":
                app.CampaignMap.SelectCampaignStage(98);
                app.RequestCampaignRestart(TarvelCampaignCatalog.Locations[98], 75, null);
                break;
        }
    }

    static void Check(AppWindow w, string screen, Color32[] pixels)
    {
        var app = w.App;
        Color32 At(float x, float y) => w.At(pixels, x * CampaignScale, y * CampaignScale);
        switch (screen)
        {
            case "chapter-1":
            case "chapter-10":
            case "middle-hard":
            case "checkpoint":
                // the plain map colour beside the route, the header panel, the route outline at a node
                Near(Color32.Hex(0x171C3A), At(8f, 600f), 8);
                float node = CampaignNodeHeight(app.CampaignMap.campaignSelection) - app.CampaignMap.campaignScroll;
                Near(CampaignRouteOutline, At(CampaignRouteX - 16f, node), 12);
                // the open card wears a green rim
                var card = CampaignCardBounds[app.CampaignMap.campaignSelection % 5];
                float top = CampaignStageOffset(app.CampaignMap.campaignSelection) + card.Y - app.CampaignMap.campaignScroll;
                Near(CampaignGreen, At(card.X + card.Width / 2f, top - 11f), 20);
                break;
            case "picker":
            case "pass":
            case "restart":
                // the map is dimmed under the overlay
                Assert.True(At(8f, 600f).B < 0x30, "the map is not dimmed");
                break;
        }
    }

    [DisplayTheory]
    [InlineData("chapter-1")]
    [InlineData("middle-hard")]
    [InlineData("chapter-10")]
    [InlineData("checkpoint")]
    [InlineData("picker")]
    [InlineData("pass")]
    [InlineData("restart")]
    public void EachMapScreenIsPicturedInPolishAndEnglish(string screen)
    {
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "campaign-map");
        Directory.CreateDirectory(folder);
        foreach (var language in new[] { "pl", "en" })
        {
            using var w = new AppWindow(window, language, 450, 800);
            Arrange(w, screen);
            var path = Path.Combine(folder, $"{screen}-{language}.png");
            // a first picture loads the art and fills the miniature cache; the second is what a player sees
            w.Picture(path);
            var pixels = w.Picture(path);
            Check(w, screen, pixels);
        }
    }
}
