/*
 * Draws each workshop scene in a real window, saves the picture and samples a few pixels to prove
 * that the right card and button colours are there. A row names a language and a scene; the
 * scene's case sets up the profile, opens the tab, takes the picture and works out sample points
 * from the same sums the screen uses for its layout. Those sums and colours are repeated here by
 * hand, so a change to the workshop's layout or look has to be made in both places.
 */
using Tarvel.Engine;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Rewards.TarvelWorkshopScreen;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelWorkshopLook;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// Every workshop tab with things the player can and cannot afford, and the jump preview, drawn for
/// real at 450 x 800 in Polish and English and kept under artifacts/workshop for people to look over.
/// </summary>
[Collection("Window")]
public sealed class WorkshopTabPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    /// <summary>
    /// Faces of a plain card, of an action the player cannot afford and of something owned or at
    /// its top level, compared with sampled pixels.
    /// </summary>
    static readonly Color32 CardFace = Color32.Hex(0x111A2C), LockedFace = Color32.Hex(0x232C40), OwnedFace = Color32.Hex(0x13383F);

    static void Near(Color32 expected, Color32 actual, int tolerance = 10) => Pixels.Near(expected, actual, tolerance);

    /// <summary>The picture of the app's screen as artifacts/workshop/name.png.</summary>
    static Color32[] Picture(AppWindow w, string name)
    {
        // Without a source tree the pictures go to the system's temporary folder, so the test can
        // still run.
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "workshop");
        Directory.CreateDirectory(folder);
        // Saves the file and hands back the same pixels for sampling. Names must differ by scene
        // and language, or one picture would overwrite another.
        return w.Picture(Path.Combine(folder, name + ".png"));
    }

    static float ContentTop(TarvelApp app)
    {
        // Adds up the header, the tab row and the gaps between them, which comes to 128 + 26 * r:
        // 128 at r = 0 and 154 at r = 1.
        float r = app.ShopScreen.WorkshopSpace(), b = 33f + 6f * r, tabY = b + 5f + 47f + 8f * r;
        return tabY + 36f + 8f * r + 7f + 4f * r;
    }

    /// <summary>Buys levels with their own funds.</summary>
    static void Raise(TarvelProfile profile, TarvelUpgrade upgrade, int levels)
    {
        for (int i = 0; i < levels; i++)
        {
            // The price is read anew for each level and granted exactly, so the purchases leave
            // the wallet as it was. Ids count from 0 on every call, so raise an upgrade only once
            // per profile.
            Assert.True(profile.ClaimReward("sheet:level" + upgrade + i, profile.GetPrice(upgrade), 0));
            Assert.True(profile.TryBuyUpgrade(upgrade));
        }
    }

    /// <summary>Tops the spendable balances up to the amounts.</summary>
    static void Fund(TarvelProfile profile, int coins, int crystals)
    {
        // A balance already above the target is left alone and not reported, so the amounts are
        // lower bounds, not exact values.
        if (coins > profile.Wallet) Assert.True(profile.ClaimReward("sheet:coins" + coins, coins - profile.Wallet, 0));
        if (crystals > profile.PremiumWallet) Assert.True(profile.TryClaimPremium("sheet:crystals" + crystals, crystals - profile.PremiumWallet));
    }

    /// <summary>
    /// Nine scenes in two languages. A new scene needs its rows here and its own case in the
    /// switch, as there is no default.
    /// </summary>
    [DisplayTheory]
    [InlineData("pl", "upgrades")]
    [InlineData("en", "upgrades")]
    [InlineData("pl", "skins-locked")]
    [InlineData("en", "skins-locked")]
    [InlineData("pl", "skins-owned")]
    [InlineData("en", "skins-owned")]
    [InlineData("pl", "powers-short")]
    [InlineData("en", "powers-short")]
    [InlineData("pl", "powers-paused")]
    [InlineData("en", "powers-paused")]
    [InlineData("pl", "powers-affordable")]
    [InlineData("en", "powers-affordable")]
    [InlineData("pl", "skins-affordable")]
    [InlineData("en", "skins-affordable")]
    [InlineData("pl", "crystals")]
    [InlineData("en", "crystals")]
    [InlineData("pl", "jump")]
    [InlineData("en", "jump")]
    public void EveryTabReadsCleanly(string language, string scene)
    {
        using var w = new AppWindow(window, language, 450, 800);
        var app = w.App;
        w.PassStartup();
        var profile = app.profile;
        // The round has to be running and paused before the shop opens, because that is what
        // disables equipping.
        if (scene == "powers-paused")
        {
            app.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion);
            app.SetPaused(true);
        }
        Assert.Equal(scene == "powers-paused" ? View.Paused : View.Home, app.view);
        float top;
        switch (scene)
        {
            case "upgrades":
                Raise(profile, TarvelUpgrade.Jump, 2);
                Raise(profile, TarvelUpgrade.Trampoline, 3);
                Raise(profile, TarvelUpgrade.CrumbleRoof, 1);
                // Meant to fall between two prices: enough for the next level of Jump, too little
                // for the first of DoubleJump.
                Fund(profile, 20, 0);
                app.OpenPage(View.Shop);
                app.ShopScreen.workshopMessage = TarvelLocale.Format("{0} · poziom {1}", TarvelLocale.Text("Wyższy skok"), 2);
                // Ends a minute ahead, so the message is still up when the picture is drawn.
                app.ShopScreen.workshopMessageUntil = app.UnscaledTime + 60;
                // Declared in this case but in scope for the whole switch, like r and h; later
                // cases assign them before use.
                var pixels = Picture(w, $"workshop-upgrades-{language}");
                top = ContentTop(app);
                // Seven rows share the height left after the top, a margin of 34 and six gaps.
                // With r = 0 and a layout 800 high, h = (800 - 128 - 34 - 36) / 7 = 86.
                float r = app.ShopScreen.WorkshopSpace(), g = 6f + 3f * r, h = (app.layoutHeight - top - 34f - 6f * g) / 7f;
                // The enum's value serves as the row number, so the rows must be drawn in the
                // enum's order. In the example above, row 1 has its middle at 128 + 92 + 43 = 263.
                float Mid(TarvelUpgrade u) => top + (int)u * (h + g) + h / 2f;
                // affordable: Mint; short: Locked; the top level: Owned
                Near(WorkshopFaceMint, w.At(pixels, 15f + 229f + 4f, Mid(TarvelUpgrade.Jump)));
                Near(LockedFace, w.At(pixels, 15f + 229f + 4f, Mid(TarvelUpgrade.DoubleJump)));
                Near(OwnedFace, w.At(pixels, 15f + 229f + 4f, Mid(TarvelUpgrade.Trampoline)));
                // Four units below the row's top edge, where the card's own face shows.
                Near(CardFace, w.At(pixels, 15f + 58f, Mid(TarvelUpgrade.Speed) - h / 2f + 4f));
                break;

            case "skins-locked":
            case "skins-owned":
            case "skins-affordable":
                if (scene == "skins-affordable")
                {
                    Fund(profile, 400, 0);
                }
                else if (scene == "skins-owned")
                {
                    // These 35 coins pay for dusk on the next line; the later top-up then sets the
                    // balance seen in the picture.
                    Fund(profile, 35, 0);
                    Assert.True(profile.TrySelectSkinVariant(profile.EquippedSkin, TarvelSkinVariant.Dusk));
                    Fund(profile, 140, 5);
                }
                else
                {
                    // Enough for neither of the mythic skin's two prices, so both of its buttons
                    // are locked.
                    Fund(profile, 900, 3);
                }
                app.OpenPage(View.Shop);
                app.ShopScreen.SelectWorkshopTab(WorkshopTab.Skins);
                if (scene == "skins-owned")
                {
                    app.ShopScreen.SelectWorkshopSkinVariant(TarvelSkinVariant.Dawn);
                }
                else if (scene == "skins-affordable")
                {
                    app.ShopScreen.FitWorkshopSkin(TarvelProfile.FindSkin("sunset")!);
                }
                else
                {
                    var astral = TarvelProfile.FindSkin("astral")!;
                    // Whole division gives the number of page turns: index 18 at four a page takes
                    // 18 / 4 = 4.
                    for (int page = WorkshopSkins.ToList().IndexOf(astral) / WorkshopSkinsPerPage; page > 0; page--)
                        app.ShopScreen.ChangeWorkshopSkinPage(1);
                    // Comes after the paging, since each turn fits the first skin of its page and
                    // would replace this choice.
                    app.ShopScreen.FitWorkshopSkin(astral);
                }
                pixels = Picture(w, $"workshop-{scene}-{language}");
                r = app.ShopScreen.WorkshopSpace();
                top = ContentTop(app);
                // Steps down past the fitting and the variant row to the action, a units high.
                // With r = 0 the values are y1 = 292, y2 = 393 and a = 44, so the sample is taken
                // at 415.
                float y1 = top + 157f + 93f * r + 7f + 5f * r, y2 = y1 + 63f + 14f * r + 33f + 6f * r + 5f, a = 44f + 12f * r;
                // the action: two locked buttons for the mythic skin, the crystal one for the dawn variant
                var face = scene switch { "skins-owned" => CrystalInk, "skins-affordable" => new Color32(255, 184, 70), _ => LockedFace };
                Near(face, w.At(pixels, 19f, y2 + a / 2f), 16);
                break;

            case "powers-short":
            case "powers-paused":
            case "powers-affordable":
                Fund(profile, scene == "powers-affordable" ? 400 : 100, 0);
                if (scene == "powers-paused")
                {
                    Fund(profile, 900, 0);
                    Assert.True(profile.TryBuyPower(TarvelPower.Phase));
                    Assert.True(profile.TryBuyPower(TarvelPower.WideRoofs));
                    // Equipped on the profile itself, which allows it even now; the refusal during
                    // a pause belongs to the shop screen.
                    Assert.True(profile.TrySelectPower(TarvelPower.Phase));
                }
                app.OpenPage(View.Shop);
                app.ShopScreen.SelectWorkshopTab(WorkshopTab.Powers);
                // Looks at the power that is owned but not worn, so the card offers the equip
                // action that the pause disables.
                if (scene == "powers-paused") app.ShopScreen.workshopPowerChoice = TarvelProfile.FindPower(TarvelPower.WideRoofs);
                pixels = Picture(w, $"workshop-{scene}-{language}");
                top = ContentTop(app);
                r = app.ShopScreen.WorkshopSpace();
                float y = top + 63f + 8f * r + 9f;
                // The big card is a square that takes the height left over, within limits. With r
                // = 0 and a layout 800 high, y = 200 and side = 800 - 200 - 298 = 302.
                float side = Math.Clamp(app.layoutHeight - y - 298f, 11f, 372f);
                // no artwork is shipped: the big card shows the looked-at power's glyph in its colour
                if (scene != "powers-paused")
                    Near(TarvelProfile.FindPower(TarvelPower.Rocket)!.Accent, w.At(pixels, 200f, y + side / 2f), 24);
                // Moves from the card's top to the action below it, in the same example 200 + 302
                // + 71 = 573.
                y += side + 6f + 65f;
                // the price button is locked when short; paused, the equip action is a disabled Standard one
                var action = scene switch { "powers-short" => LockedFace, "powers-affordable" => new Color32(255, 184, 70), _ => Color32.Hex(0x152036) };
                Near(action, w.At(pixels, 206f, y + 21f), 16);
                // the equipped power's slot is Owned, the empty slot a plain card
                Near(scene == "powers-paused" ? OwnedFace : CardFace, w.At(pixels, 200f, top + 4f));
                break;

            case "crystals":
                Fund(profile, 0, 1234567);
                app.OpenPage(View.Shop);
                app.ShopScreen.SelectWorkshopTab(WorkshopTab.Crystals);
                pixels = Picture(w, $"workshop-crystals-{language}");
                top = ContentTop(app);
                r = app.ShopScreen.WorkshopSpace();
                Near(CardFace, w.At(pixels, 360f, top + 6f));
                // the first pack card right under the heading: no ad row on a desktop
                Near(CardFace, w.At(pixels, 360f, top + 105f + 43f * r + 66f + 39f + 5f));
                break;

            case "jump":
                Raise(profile, TarvelUpgrade.DoubleJump, 1);
                app.OpenPage(View.Shop);
                app.ShopScreen.OpenWorkshopJumpPreview();
                // Backdated by 0.6 seconds, so the picture catches the preview under way and not
                // at its first instant.
                app.ShopScreen.workshopJumpStarted = app.UnscaledTime - 0.6;
                pixels = Picture(w, $"workshop-jump-{language}");
                r = app.ShopScreen.WorkshopSpace();
                // The panel is 158 taller than its art and centred: with r = 0 and a height of 800
                // its top is at (800 - 178 - 158) / 2 = 232.
                float art = 178f + 54f * r, panel = (app.layoutHeight - art - 158f) / 2f;
                // the world's night city fills the art; the panel around it is Standard
                Near(Color32.Hex(0x152036), w.At(pixels, 20f, panel + 20f));
                var sky = w.At(pixels, 30f, panel + 79f + 10f);
                // Fails only when red and green are both within 4 of the panel's own colour, which
                // would mean that the panel shows through where the art belongs.
                Assert.False(Math.Abs(sky.R - 0x15) < 4 && Math.Abs(sky.G - 0x20) < 4, $"no scene drawn: {sky}");
                break;
        }
    }
}
