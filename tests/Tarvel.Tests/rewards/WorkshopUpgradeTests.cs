using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Rewards.TarvelWorkshopScreen;
using static Tarvel.Shell.TarvelWorkshopLook;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>The Upgrades tab and the jump preview, pressed through the whole app.</summary>
[Collection(LocaleCollection.Name)]
public sealed class WorkshopUpgradeTests
{
    /// <summary>The middle of an upgrade card's action, in canvas units.</summary>
    static (float X, float Y) ActionSpot(WorkshopKit kit, TarvelUpgrade upgrade)
    {
        var app = kit.App;
        float r = app.ShopScreen.WorkshopSpace(), top = kit.ContentTop, g = 6f + 3f * r;
        int n = TarvelProfile.Upgrades.Count;
        float h = (app.layoutHeight - top - 34f - g * (n - 1)) / n;
        return (15f + 370f - 141f + 65.5f, top + (int)upgrade * (h + g) + h / 2f);
    }

    /// <summary>Buys levels up front with their own funds, so the wallet holds exactly the extra coins.</summary>
    static void Raise(TarvelProfile profile, TarvelUpgrade upgrade, int levels)
    {
        for (int i = 0; i < levels; i++)
        {
            Assert.True(profile.ClaimReward("test:level" + i, profile.GetPrice(upgrade), 0));
            Assert.True(profile.TryBuyUpgrade(upgrade));
        }
    }

    [Theory]
    // upgrade, levels bought before, spendable coins, caption, bought
    [InlineData(TarvelUpgrade.Jump, 0, 4, "Odblokuj", true)]
    [InlineData(TarvelUpgrade.Jump, 1, 7, "Ulepsz", true)]
    [InlineData(TarvelUpgrade.Jump, 0, 3, "Brakuje 1 monet", false)]
    [InlineData(TarvelUpgrade.DoubleJump, 2, 59, "Brakuje 1 monet", false)]
    [InlineData(TarvelUpgrade.Trampoline, 3, 500, "Maks. poziom", false)]
    // the spendable total never passes int max, and paying from it is exact
    [InlineData(TarvelUpgrade.CrumbleRoof, 0, int.MaxValue, "Odblokuj", true)]
    public void AnActionBuysTheNextLevelOnceWhenTheCoinsReach(TarvelUpgrade upgrade, int before, int coins, string caption, bool bought)
    {
        using var kit = new WorkshopKit();
        var profile = kit.Profile;
        Raise(profile, upgrade, before);
        // levels bought earn achievement coins: top the spendable total up to exactly the coins asked
        Assert.InRange(profile.Wallet, 0, coins);
        if (profile.Wallet < coins) Assert.True(profile.ClaimReward("test:coins", coins - profile.Wallet, 0));
        Assert.Equal(coins, profile.Wallet);
        kit.Step();
        var info = TarvelProfile.Upgrades[(int)upgrade];
        Assert.Contains(caption, kit.Texts());
        Assert.Contains(kit.Texts(), t => t.StartsWith($"Poz. {before}/{info.MaxLevel}", StringComparison.Ordinal));

        // what one purchase of the profile charges (achievement rewards included), on a copy
        var twinStore = new Tarvel.Engine.Storage.PreferenceStore();
        twinStore.Restore(kit.Store.TakeSnapshot());
        var twin = new TarvelProfile(twinStore);
        Assert.Equal(bought, twin.TryBuyUpgrade(upgrade));

        var (x, y) = ActionSpot(kit, upgrade);
        kit.Press(x, y);
        int level = before + (bought ? 1 : 0);
        Assert.Equal(level, profile.GetLevel(upgrade, false));
        Assert.Equal(twin.Wallet, profile.Wallet);
        if (!bought) Assert.Equal(coins, profile.Wallet);
        // the purchase sound takes the click's place; a refused press makes no sound at all
        Assert.Equal((bought ? 1 : 0, 0), (kit.Reveals, kit.Clicks));
        // stored and committed, and on screen at once: the level line, the top bar and the status line
        var reloaded = kit.Reloaded();
        Assert.Equal((level, profile.Wallet), (reloaded.GetLevel(upgrade, false), reloaded.Wallet));
        var texts = kit.Texts();
        Assert.Contains(texts, t => t.StartsWith($"Poz. {level}/{info.MaxLevel}", StringComparison.Ordinal));
        Assert.Contains(TarvelText.FormatScore(profile.Wallet), texts);
        Assert.Equal(bought, texts.Contains($"{info.Name} · poziom {level}"));
        // another frame charges nothing more
        kit.Step();
        Assert.Equal((level, twin.Wallet), (profile.GetLevel(upgrade, false), profile.Wallet));
    }

    [Fact]
    public void TheStatusLineExpiresAfterTwoSeconds()
    {
        using var kit = new WorkshopKit(coins: 4);
        var (x, y) = ActionSpot(kit, TarvelUpgrade.Jump);
        kit.Press(x, y);
        Assert.Contains("Wyższy skok · poziom 1", kit.Texts());
        kit.Step(2.1f);
        kit.Step();
        Assert.DoesNotContain("Wyższy skok · poziom 1", kit.Texts());
    }

    [Theory]
    [InlineData("pl", TarvelUpgrade.Trampoline, 0, "Poz. 0/3 · +10% wybicia")]
    [InlineData("pl", TarvelUpgrade.Trampoline, 2, "Poz. 2/3 · +20% wybicia")]
    [InlineData("pl", TarvelUpgrade.CrumbleRoof, 0, "Poz. 0/3 · +0,25 s")]
    [InlineData("pl", TarvelUpgrade.CrumbleRoof, 2, "Poz. 2/3 · +0,5 s")]
    [InlineData("pl", TarvelUpgrade.CrumbleRoof, 3, "Poz. 3/3 · +0,75 s")]
    [InlineData("pl", TarvelUpgrade.Magnet, 4, "Poz. 4/10 · tylko Wspinaczka")]
    [InlineData("pl", TarvelUpgrade.Speed, 8, "Poz. 8/8")]
    // the seconds keep the Polish comma in every language
    [InlineData("en", TarvelUpgrade.CrumbleRoof, 2, "Lv. 2/3 · +0.5 s")]
    public void LevelLinesSayWhatTheLevelGives(string language, TarvelUpgrade upgrade, int level, string line)
    {
        using var kit = new WorkshopKit(language: language);
        Assert.Equal(line, UpgradeLevelLine(TarvelProfile.Upgrades[(int)upgrade], level));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheDoubleJumpCardOpensThePreviewAtEveryLevel(int level)
    {
        using var kit = new WorkshopKit();
        var app = kit.App;
        Raise(kit.Profile, TarvelUpgrade.DoubleJump, level);
        kit.Step();
        kit.PressText("▶  Zobacz skok");
        Assert.True(app.ShopScreen.workshopJumpPreviewOpen);
        Assert.InRange(app.UnscaledTime - app.ShopScreen.workshopJumpStarted, 0.0, 0.1);
        // the preview replaces the frame: its title and buttons, the world's jump scene over the art
        var texts = kit.Texts();
        Assert.Contains("Podwójny skok", texts);
        Assert.Contains("▶  Powtórz skok", texts);
        Assert.DoesNotContain("Sklep", texts);
        float a = 178f + 54f * app.ShopScreen.WorkshopSpace(), y = (app.layoutHeight - a - 158f) / 2f;
        Assert.Contains(kit.Harness.Platform.Gui.DrawCalls, c => c.Kind == GuiDrawKind.Texture
            && Near(c.Local, new Rect(23f, y + 79f, 354f, a)));

        // a replay during the jump starts it again from take-off
        kit.Step(0.5f);
        kit.PressText("▶  Powtórz skok");
        Assert.InRange(app.UnscaledTime - app.ShopScreen.workshopJumpStarted, 0.0, 0.1);
        kit.PressText("Wróć");
        Assert.False(app.ShopScreen.workshopJumpPreviewOpen);
        Assert.Equal(View.Shop, app.view);
        // bought levels are untouched by watching
        Assert.Equal(level, kit.Profile.GetLevel(TarvelUpgrade.DoubleJump, false));
    }

    [Fact]
    public void TheBackActionClosesThePreviewBeforeTheWorkshop()
    {
        using var kit = new WorkshopKit();
        kit.App.ShopScreen.OpenWorkshopJumpPreview();
        kit.App.Back();
        Assert.False(kit.App.ShopScreen.workshopJumpPreviewOpen);
        Assert.Equal(View.Shop, kit.App.view);
    }

    static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

    [Theory]
    // elapsed, reduced motion, progress
    [InlineData(0.0, false, 0f)]
    [InlineData(0.66, false, 0.5f)]
    [InlineData(1.32, false, 1f)]
    [InlineData(1.7, false, 1f)]
    [InlineData(0.0, true, 0f)]
    [InlineData(0.05, true, 1f)]
    public void TheJumpTakesItsTimeOrLandsAtOnceWithReducedMotion(double elapsed, bool reduced, float progress)
    {
        using var kit = new WorkshopKit();
        kit.App.run.ReducedMotion = reduced;
        Assert.Equal(progress, kit.App.ShopScreen.WorkshopJumpProgress(elapsed), 5);
    }

    [Fact]
    public void TheFeetFollowTheTwoLegsThroughTheAirBounce()
    {
        Assert.Equal(new Vector2(0.3f, 0.714f), WorkshopJumpFeet(0f));
        var bounce = WorkshopJumpFeet(0.53f);
        Assert.Equal(0.51f, bounce.X, 5);
        Assert.Equal(0.49f, bounce.Y, 5);
        Assert.Equal(new Vector2(0.8f, 0.565f), WorkshopJumpFeet(1f));
        // halfway up the first leg: (1/4) start + (1/2) control + (1/4) end
        var quarter = WorkshopJumpFeet(0.265f);
        Assert.Equal(0.25f * 0.3f + 0.5f * 0.35f + 0.25f * 0.51f, quarter.X, 5);
        Assert.Equal(0.25f * 0.714f + 0.5f * 0.3f + 0.25f * 0.49f, quarter.Y, 5);
        // past either end the feet stay at the landing or the take-off
        Assert.Equal(WorkshopJumpFeet(1f), WorkshopJumpFeet(1.4f));
        Assert.Equal(WorkshopJumpFeet(0f), WorkshopJumpFeet(-0.2f));
    }

    /// <summary>Rounded rectangles the size of trail marks drawn in the art.</summary>
    static int TrailMarks(WorkshopKit kit, Rect art) => kit.Harness.Platform.Gui.DrawCalls.Count(c =>
        c.Kind == GuiDrawKind.Texture && c.Local.Width <= 2f * 5.8f + 0.01f && c.Local.Width >= 2f * 1.8f && c.Texture != null && c.Radius > 0f
        && MathF.Abs(c.Local.Height - 0.6f * c.Local.Width) < 0.01f);

    [Theory]
    // progress, reduced motion, marks, grounded
    [InlineData(0.5, false, 9, false)]
    [InlineData(0.05, false, 1, false)]
    [InlineData(0.0, false, 0, true)]
    [InlineData(1.4, false, 0, true)]
    [InlineData(0.5, true, 0, true)]
    public void WithTheJumpPictureTheHeroFliesOverItWithTheTrailBehind(double elapsed, bool reduced, int marks, bool grounded)
    {
        using var kit = new WorkshopKit();
        var app = kit.App;
        app.run.ReducedMotion = reduced;
        // a 400 x 200 picture: over the 354 x 178 art it is scaled by 0.89 and cropped at the sides
        var gui = kit.Harness.Platform.Gui;
        var pixels = new Color32[400 * 200];
        app.workshopPictures["hero-jump"] = gui.CreateTexture(400, 200, pixels, Tarvel.Engine.Graphics.TextureFilter.Bilinear, "test jump");
        var skin = TarvelProfile.Skins.First(s => s.Trail is { Mark: TarvelTrailMark.Ember or TarvelTrailMark.Ribbon or TarvelTrailMark.Halo });
        // the skin's own portrait picture, so the figure is a plain picture draw
        app.workshopPictures["skin-" + skin.Id] = app.workshopPictures["hero-jump"];
        var art = new Rect(23f, 100f, 354f, 178f);
        var calls = new List<GuiDrawCall>();
        kit.Harness.Platform.Gui.RunPasses(new Tarvel.Testing.GuiScreen(() =>
        {
            gui.Transform = Affine2D.Identity;
            app.ShopScreen.DrawWorkshopJumpPreview(art, skin, elapsed, skin.Id);
        }), []);
        calls.AddRange(gui.DrawCalls);
        Assert.Equal(marks, TrailMarks(kit, art));

        // the figure's square stands with its foot line on the feet
        float k = MathF.Max(354f / 400f, 178f / 200f), size = k * 200f * 0.27f;
        var feet = WorkshopArtPoint(art, app.workshopPictures["hero-jump"]!, WorkshopJumpFeet(app.ShopScreen.WorkshopJumpProgress(elapsed)));
        var figure = new Rect(feet.X - art.X - size / 2f, feet.Y - art.Y - WorkshopPortraitFoot * size, size, size);
        // (the 2:1 test picture is fitted into the middle of the square)
        Assert.Contains(calls, c => c.Kind == GuiDrawKind.Texture && MathF.Abs(c.Local.Width - size) < 0.01f
            && MathF.Abs(c.Local.CenterX - figure.CenterX) < 0.01f && MathF.Abs(c.Local.CenterY - figure.CenterY) < 0.01f);
        bool shadow = calls.Any(c => c.Kind == GuiDrawKind.Texture && MathF.Abs(c.Local.Width - 0.5f * size) < 0.01f
            && MathF.Abs(c.Local.Height - 0.07f * size) < 0.01f);
        Assert.Equal(grounded, shadow);
    }
}
