using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Rewards;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;
using static Tarvel.Shell.TarvelWorkshopLook;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The ad offers as a phone with ads shows them, drawn for real at 450 x 800 in Polish and English:
/// the workshop's crystals row with the ads left today, the same row while an ad is confirmed, and
/// the fallen stage's result with the ad revive. The pictures go to artifacts/ads.
/// </summary>
[Collection("Window")]
public sealed class RewardedAdPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    public static TheoryData<string, string> Scenes => new()
    {
        { "pl", "crystals" }, { "en", "crystals" },
        { "pl", "confirming" }, { "en", "confirming" },
        { "pl", "revive" }, { "en", "revive" },
    };

    /// <summary>Ads offered to the stored player with one of today's three used.</summary>
    static void OfferAds(TarvelApp app, Platform platform)
    {
        app.onlineClient = OnlineTestKit.Client(new FakeService(), platform.Preferences, platform.Protected);
        app.onlineClient.SavePlayer(OnlineTestKit.Player(), false);
        app.ads = new TarvelAds(new FakeAdsSdk(platform.MainThread), platform.Log, "live-publisher/rewarded", false);
        app.rewardedAdPlatform = "android";
        app.rewardedAdsPlayer = app.onlineClient.Player;
        app.rewardedAdsSnapshot = new TarvelOnline.RewardedAdsStatus { day = app.TodayInWarsaw(), used = 1, limit = 3, enabled = true };
        app.nextRewardedAdsRefresh = double.PositiveInfinity;
    }

    static GuiDrawCall DrawnText(Platform platform, string text) =>
        platform.Gui.DrawCalls.Single(c => c.Kind == GuiDrawKind.Label && c.Text == text);

    static GuiDrawCall Drawn(Platform platform, string polish) => DrawnText(platform, TarvelLocale.Text(polish)!);

    [DisplayTheory]
    [MemberData(nameof(Scenes))]
    public void TheAdOffersReadCleanly(string language, string scene)
    {
        if (window.Device is null) return;
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "ads");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, $"ads-{scene}-{language}.png");

        if (scene == "revive")
        {
            using var w = new CampaignPictureTests.WindowApp(window, language);
            var app = w.App;
            CampaignPictureTests.PlayAndFall(w, 240);
            OfferAds(app, w.Platform);
            app.profile.TrySpendPremium(app.profile.PremiumWallet);
            w.Step(2);
            Assert.True(app.RewardedAdEnabled(AdRewardPlacement.CampaignResume));
            app.UpdateLayout();
            AppWindow.Capture(w.Platform, app, 450, 800, path);
            // the ad button is live beside the crystal button the empty wallet disables
            Assert.Equal((GuiColor)ButtonColors(ButtonTint.Standard).Text, Drawn(w.Platform, "Wznów za reklamę").Color);
            Assert.Equal((GuiColor)DisabledButtonColors.Text, DrawnText(w.Platform, TarvelLocale.Format("Wydaj {0} kryształ", FormatScore(1))).Color);
            DrawnText(w.Platform, TarvelLocale.Format("Powrót na {0}. piętro", FormatScore(app.run.CampaignCrystalResumeFloor)));
            return;
        }

        using var shop = new AppWindow(window, language, 450, 800);
        var shopApp = shop.App;
        shop.PassStartup();
        OfferAds(shopApp, shop.Platform);
        shopApp.OpenPage(View.Shop);
        shopApp.ShopScreen.SelectWorkshopTab(WorkshopTab.Crystals);
        if (scene == "confirming")
        {
            shopApp.rewardedAdInProgress = true;
            shopApp.SetRewardedAdMessage("Potwierdzanie nagrody…");
        }
        shop.Step();
        var shot = shop.Picture(path);
        var button = Drawn(shop.Platform, "Obejrzyj reklamę · 2 kryształy");
        var line = Drawn(shop.Platform, scene == "confirming" ? "Potwierdzanie nagrody…" : TarvelLocale.Format("Reklamy na dziś · {0}/3", 2));
        // the status line sits under the button, inside the canvas, and the button is live only when no ad runs
        Assert.True(line.Rect.Y >= button.Rect.Y + button.Rect.Height - 1 && line.Rect.X >= 0 && line.Rect.X + line.Rect.Width <= 450);
        Assert.Equal(scene != "confirming", shopApp.RewardedAdEnabled(AdRewardPlacement.Crystals));
        // the crystal face is drawn either way; a button waiting for the running ad fades its caption
        var face = WorkshopColors(WorkshopStyle.Crystal).Face;
        var at = shot[(int)(button.Rect.Y + button.Rect.Height / 2) * 450 + (int)(button.Rect.X + 12)];
        Assert.True(Math.Abs(at.R - face.R) + Math.Abs(at.G - face.G) + Math.Abs(at.B - face.B) < 40, $"no crystal face: {at}");
        Assert.Equal(scene != "confirming", button.Color == (GuiColor)WorkshopColors(WorkshopStyle.Crystal).Ink);
    }
}
