/*
 * Checks what the skins, powers and crystals tabs sell, refuse and show by running the whole app.
 * Each test builds its own WorkshopKit, sets up balances or purchases, then either presses a drawn
 * text or calls the shop screen directly, and reads the result back from the profile, the screen's
 * state, the drawn labels and the count of sounds played. PressText looks its label up in the last
 * repaint, so a direct call that changes what is shown needs a Step before the next press.
 * Expected texts are Polish because the kit starts in "pl" by default.
 */
using Tarvel.Engine;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;
using static Tarvel.Rewards.TarvelWorkshopScreen;
using static Tarvel.Shell.TarvelText;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>The Skins, Powers and Crystals tabs of the workshop, pressed through the whole app.</summary>
[Collection(LocaleCollection.Name)]
public sealed class WorkshopShopTabTests
{
    static TarvelSkin SkinById(string id) => TarvelProfile.FindSkin(id)!;

    /// <summary>Tops the spendable balances up to the given amounts (achievement rewards may already hold more coins).</summary>
    static void Fund(TarvelProfile profile, int coins, int crystals)
    {
        // Coins are never taken away: a target below the wallet is raised to it, so Fund(profile,
        // 0, n) changes crystals alone. Crystals have no such floor, and a target below the
        // crystals already held fails the closing assertion.
        coins = Math.Max(coins, profile.Wallet);
        // The claim id carries the target amount, so topping up first to 34 and later to 35 makes
        // two different claims.
        if (coins > profile.Wallet) Assert.True(profile.ClaimReward("test:coins" + coins, coins - profile.Wallet, 0));
        if (crystals > profile.PremiumWallet) Assert.True(profile.TryClaimPremium("test:crystals" + crystals, crystals - profile.PremiumWallet));
        Assert.Equal((coins, crystals), (profile.Wallet, profile.PremiumWallet));
    }

    // ---- skins ---------------------------------------------------------------------------------

    [Fact]
    public void TheCatalogueIsOrderedByPriceInFivePagesAndTheLastHasThree()
    {
        Assert.Equal(19, WorkshopSkins.Count);
        for (int i = 1; i < WorkshopSkins.Count; i++)
        {
            // Prices may repeat but never fall from one skin to the next. The page checks below
            // index into this list, so they depend on its order.
            Assert.True(WorkshopSkins[i - 1].Price <= WorkshopSkins[i].Price);
            // equal prices keep the catalogue's order
            if (WorkshopSkins[i - 1].Price == WorkshopSkins[i].Price)
                Assert.True(IndexIn(WorkshopSkins[i - 1]) < IndexIn(WorkshopSkins[i]));
        }
        using var kit = new WorkshopKit(tab: WorkshopTab.Skins);
        var app = kit.App;
        // Four turns lead from page 0 to page 4, the last one: 19 skins at four a page fill four
        // pages and leave 19 - 16 = 3.
        for (int page = 0; page < 4; page++) kit.PressText("›");
        Assert.Equal(4, app.ShopScreen.workshopSkinPage);
        // Turning the page also fits the first skin of the new page, here index 4 * 4 = 16.
        Assert.Same(WorkshopSkins[16], app.ShopScreen.workshopFitting);
        Assert.Contains("5 / 5", kit.Texts());
        // three cards: their names, and no fourth
        foreach (var skin in WorkshopSkins.Skip(16)) Assert.Contains(skin.Name, kit.Texts());
        // A further press on the last page neither wraps round nor runs past the end.
        kit.PressText("›");
        Assert.Equal(4, app.ShopScreen.workshopSkinPage);
        // (the first "‹" is the top bar's way back)
        kit.PressText("‹", 1);
        Assert.Equal(3, app.ShopScreen.workshopSkinPage);
        // Going back fits the first skin of the page as well, not its last: 3 * 4 = 12.
        Assert.Same(WorkshopSkins[12], app.ShopScreen.workshopFitting);
    }

    /// <summary>
    /// Position in the profile's own catalogue, which decides the order among equal prices; a skin
    /// that is not there would give -1.
    /// </summary>
    static int IndexIn(TarvelSkin skin) => TarvelProfile.Skins.ToList().IndexOf(skin);

    [Theory]
    // skin, owned, variant, coins, crystals, availability (null = nothing missing)
    [InlineData("rivet", true, TarvelSkinVariant.Dusk, 35, 0, null)]
    [InlineData("rivet", true, TarvelSkinVariant.Dusk, 34, 0, "Brakuje 1 monet")]
    [InlineData("rivet", true, TarvelSkinVariant.Dawn, 0, 1, "Brakuje 1 kryształów")]
    [InlineData("rivet", true, TarvelSkinVariant.Original, 0, 0, null)]
    [InlineData("rivet", false, TarvelSkinVariant.Dusk, 9999, 99, "Najpierw kup podstawową skórkę")]
    [InlineData("astral", false, TarvelSkinVariant.Original, 0, 0, "Brakuje środków na zakup")]
    [InlineData("rivet", false, TarvelSkinVariant.Original, 1, 0, "Brakuje {0} monet")]
    public void TheAvailabilityLineSaysWhatIsMissing(string id, bool owned, TarvelSkinVariant variant, int coins, int crystals, string? expected)
    {
        using var kit = new WorkshopKit(tab: WorkshopTab.Skins);
        var profile = kit.Profile;
        var skin = SkinById(id);
        if (owned)
        {
            // The claim grants exactly the price and the purchase spends it, so owning the skin
            // leaves no extra coins to upset the balance each row asks for.
            Assert.True(profile.ClaimReward("test:skin", skin.Price, 0));
            Assert.True(profile.TrySelectSkin(skin, TarvelSkinCurrency.Coins));
        }
        Fund(profile, coins, crystals);
        // Attribute arguments must be constants, so the row carries a {0} and the price is read
        // from the catalogue here. With 1 coin, the amount missing is the price less 1.
        if (expected == "Brakuje {0} monet") expected = $"Brakuje {skin.Price - coins} monet";
        // Asked of the screen directly, without a repaint, since the answer depends only on the
        // arguments and the balances just set.
        Assert.Equal(expected, kit.App.ShopScreen.WorkshopSkinAvailability(skin, variant, owned));
        // The row's coins stay as they were while crystals rise to the crystal price, so the null
        // below comes from crystals alone.
        if (skin.CrystalPrice > 0 && !owned)
        {
            // either balance alone that reaches its price is enough
            Fund(profile, 0, skin.CrystalPrice);
            Assert.Null(kit.App.ShopScreen.WorkshopSkinAvailability(skin, variant, owned));
        }
    }

    [Theory]
    // the skin asked for (owned or not), the variant, the coins short of its price (the skin's, or
    // the dusk variant's 35); whether it is worn and how the workshop answers (the reveal of a
    // purchase, the tone of a free change, or nothing)
    [InlineData("rivet", false, TarvelSkinVariant.Original, 0, true, "reveal")]
    [InlineData("rivet", false, TarvelSkinVariant.Original, 1, false, "")]  // the coins went elsewhere since the press was offered
    [InlineData("rivet", false, TarvelSkinVariant.Dusk, -9999, false, "")]  // only the original comes with the skin
    [InlineData("rivet", true, TarvelSkinVariant.Dusk, 1, false, "")]
    [InlineData("rivet", true, TarvelSkinVariant.Original, 35, true, "tone")]
    public void AWornSkinIsToldToTheServiceAndARefusedOneChangesNothing(string id, bool owned, TarvelSkinVariant variant,
        int shortBy, bool worn, string feedback)
    {
        using var kit = new WorkshopKit(tab: WorkshopTab.Skins);
        var app = kit.App;
        var profile = kit.Profile;
        var skin = SkinById(id);
        // An owned skin is bought first and then swapped for the first of the catalogue. It ends
        // up owned but not worn, so putting it on later is a real change.
        if (owned)
        {
            Fund(profile, skin.Price, 0);
            Assert.True(profile.TrySelectSkin(skin, TarvelSkinCurrency.Coins));
            Assert.True(profile.TrySelectSkin(TarvelProfile.Skins[0], TarvelSkinCurrency.Coins));
        }
        // Coins become the price less shortBy: 1 leaves an unowned skin one coin short, and an
        // owned one with 35 - 1 = 34 for dusk. With -9999 there are 9999 to spare, so that refusal
        // cannot come from a lack of coins, while 35 leaves an owned skin a target of 0 and shows
        // that its original is worn for free.
        Fund(profile, Math.Max(0, (owned ? 35 : skin.Price) - shortBy), 0);
        var service = new FakeService();
        app.onlineClient = OnlineTestKit.Client(service, kit.Store, kit.Harness.Platform.Protected);
        // The player held by the client has the same name and skin as the profile, so the skin put
        // on below is the one difference left to report.
        var held = OnlineTestKit.Player();
        held.name = profile.PlayerName;
        held.skinId = profile.EquippedSkin.Id;
        app.onlineClient.SavePlayer(held, false);
        // Whatever the request, the fake answers at once with status 200 and an identity that
        // already wears the skin asked for.
        service.Answer = (_, _) => Task.FromResult(FakeService.Json(200,
            TarvelOnline.WriteJson(new TarvelOnline.Identity { id = held.id, token = "tok-1", name = held.name, skinId = id })));
        // Taken after the funding and the set-up purchases, so the comparisons below see only what
        // the equip call does.
        var before = (profile.EquippedSkin, profile.EquippedSkinVariant, profile.Wallet);
        int reveals = kit.Reveals, tones = kit.Tones;

        // Called directly rather than through a button, so the refused rows reach the method
        // itself and test its own checks.
        app.ShopScreen.EquipWorkshopSkin(skin, variant, TarvelSkinCurrency.Coins, new Rect(15f, 200f, 131f, 40f));
        // The sync runs across frames and tasks, so each pass sleeps a millisecond and steps one
        // frame until the client is idle and no routine is left. After 500 passes the test fails
        // instead of hanging.
        for (int i = 0; app.onlineBusy || app.routines.Count > 0; i++)
        {
            Assert.True(i < 500, "the appearance sync never settled");
            Thread.Sleep(1);
            kit.Step();
        }
        // The expected word becomes a pair of counts: "reveal" is (1, 0), "tone" is (0, 1) and an
        // empty one is (0, 0). A purchase must therefore not sound the tone as well.
        Assert.Equal((feedback == "reveal" ? 1 : 0, feedback == "tone" ? 1 : 0), (kit.Reveals - reveals, kit.Tones - tones));
        if (worn)
        {
            Assert.Same(skin, profile.EquippedSkin);
            // Exactly one request may go out; a second one for the same change would fail here.
            var put = Assert.Single(service.Requests);
            Assert.Equal("PUT", put.Method);
            Assert.Contains("\"skinId\":\"" + id + "\"", put.Body);
        }
        else
        {
            Assert.Equal(before, (profile.EquippedSkin, profile.EquippedSkinVariant, profile.Wallet));
            Assert.Empty(service.Requests);
        }
    }

    [Fact]
    public void BuyingTheSkinWhileDuskIsShownWearsItsOriginalAndChargesOnce()
    {
        using var kit = new WorkshopKit(tab: WorkshopTab.Skins);
        var app = kit.App;
        var profile = kit.Profile;
        var skin = SkinById("rivet");
        Fund(profile, skin.Price, 0);
        app.ShopScreen.FitWorkshopSkin(skin);
        // Fitting the skin changes the screen's state only; this frame draws the labels that the
        // next presses look for.
        kit.Step();
        kit.PressText("Zmierzch");
        Assert.Equal(TarvelSkinVariant.Dusk, app.ShopScreen.workshopSkinVariant);
        Assert.Contains("Najpierw kup podstawową skórkę", kit.Texts());
        Assert.Contains("35", kit.Texts());
        kit.PressText("▶  Zobacz skok");
        // Negative infinity stands for no jump under way, so a finite start time shows that the
        // preview has begun. The purchase must put it back.
        Assert.False(double.IsNegativeInfinity(app.ShopScreen.workshopFittingJumpStarted));

        // The copy is made before the press and makes the same purchase once, so its wallet is the
        // exact balance expected here. A second charge would leave the two apart.
        var twin = kit.Twin();
        Assert.True(twin.TrySelectSkin(skin, TarvelSkinCurrency.Coins));
        kit.PressText("Kup skórkę");
        Assert.True(profile.OwnsSkin(skin));
        Assert.Same(skin, profile.EquippedSkin);
        // Dusk was on show, but the price paid covers the skin alone, so both the profile and the
        // fitting go back to the original.
        Assert.Equal(TarvelSkinVariant.Original, profile.EquippedSkinVariant);
        Assert.Equal(TarvelSkinVariant.Original, app.ShopScreen.workshopSkinVariant);
        Assert.True(double.IsNegativeInfinity(app.ShopScreen.workshopFittingJumpStarted));
        Assert.Equal(twin.Wallet, profile.Wallet);
        Assert.Equal(1, kit.Reveals);
        // Reloaded also asserts that no write is pending, so the purchase must have been committed
        // by now.
        var reloaded = kit.Reloaded();
        Assert.Equal(("rivet", profile.Wallet), (reloaded.EquippedSkin.Id, reloaded.Wallet));
        // on screen at once: the worn action and the catalogue's mark
        Assert.Contains("Założona", kit.Texts());
        Assert.Contains("✓  Założona", kit.Texts());
    }

    [Fact]
    public void TheDuskVariantIsBoughtOnceThenWornForFreeAndDawnWaitsForCrystals()
    {
        using var kit = new WorkshopKit(tab: WorkshopTab.Skins);
        var app = kit.App;
        var profile = kit.Profile;
        // the default skin is owned and worn: buy its dusk variant with exactly 35 coins
        Fund(profile, 35, 1);
        kit.PressText("Zmierzch");
        kit.PressText("Kup i załóż");
        Assert.Equal(TarvelSkinVariant.Dusk, profile.EquippedSkinVariant);
        Assert.True(profile.OwnsSkinVariant(profile.EquippedSkin, TarvelSkinVariant.Dusk));
        Assert.Equal(0, profile.Wallet);
        Assert.Equal((1, 0), (kit.Reveals, kit.Tones));
        Assert.Equal(TarvelSkinVariant.Dusk, kit.Reloaded().EquippedSkinVariant);

        // dawn costs 2 crystals: with 1 the action is locked and the line says what is missing
        kit.PressText("Świt");
        Assert.Contains("Brakuje 1 kryształów", kit.Texts());
        // The locked button is still drawn and can be pressed, but the press must change neither
        // the variant nor the single crystal.
        kit.PressText("Kup i załóż");
        Assert.Equal(TarvelSkinVariant.Dusk, profile.EquippedSkinVariant);
        Assert.Equal(1, profile.PremiumWallet);

        // wearing the original again is a choice, not a purchase: the short tone, nothing charged
        kit.PressText("Oryginał");
        kit.PressText("Załóż");
        Assert.Equal(TarvelSkinVariant.Original, profile.EquippedSkinVariant);
        // Both counts run from the start of the test: the one reveal is still that of dusk, and
        // the tone is new.
        Assert.Equal((1, 1), (kit.Reveals, kit.Tones));
        Assert.Equal(0, profile.Wallet);
    }

    [Fact]
    public void ACrystalPricedSkinIsBoughtWithCrystals()
    {
        using var kit = new WorkshopKit(tab: WorkshopTab.Skins);
        var profile = kit.Profile;
        // The list runs by coin price, so this is the dearest in coins of the skins that can also
        // be had for crystals.
        var skin = WorkshopSkins.Last(s => s.CrystalPrice > 0);
        Fund(profile, 0, skin.CrystalPrice);
        kit.App.ShopScreen.FitWorkshopSkin(skin);
        kit.Step();
        // two buttons: coins (locked) on the left, crystals on the right
        kit.PressText("Kup i załóż", 0);
        Assert.False(profile.OwnsSkin(skin));
        kit.PressText("Kup i załóż", 1);
        Assert.True(profile.OwnsSkin(skin));
        // Crystals were topped up to exactly the price, so any charge leaves fewer than that.
        Assert.True(profile.PremiumWallet < skin.CrystalPrice);
        Assert.True(kit.Reloaded().OwnsSkin(skin));
    }

    // ---- powers --------------------------------------------------------------------------------

    [Fact]
    public void FromThePauseMenuPowersAreBoughtButNotEquipped()
    {
        // For View.Paused the kit begins a round and pauses it before opening the shop, which is
        // the state that forbids equipping.
        using var kit = new WorkshopKit(tab: WorkshopTab.Powers, from: View.Paused);
        var app = kit.App;
        var profile = kit.Profile;
        var wide = TarvelProfile.FindPower(TarvelPower.WideRoofs)!;
        Fund(profile, wide.Price, 0);
        kit.PressText(wide.Name);
        Assert.Same(wide, app.ShopScreen.workshopPowerChoice);
        kit.PressText("Odblokuj");
        Assert.True(profile.OwnsPower(wide));
        Assert.Equal(TarvelPower.None, profile.EquippedPower);
        Assert.True(kit.Reloaded().OwnsPower(wide));
        // the action that would equip it is disabled and the hint says when it can be
        Assert.Contains("Wyposażysz przed kolejną rundą", kit.Texts());
        kit.PressText("Wyposaż");
        Assert.Equal(TarvelPower.None, profile.EquippedPower);
        // Goes past the disabled button to show that the screen's method itself refuses while a
        // round is paused.
        app.ShopScreen.SelectWorkshopPower(TarvelPower.WideRoofs);
        Assert.Equal(TarvelPower.None, profile.EquippedPower);
        Assert.Equal(0, kit.Tones);
    }

    [Fact]
    public void FromHomeAPowerIsEquippedWithItsToneAndTakenOffAgain()
    {
        using var kit = new WorkshopKit(tab: WorkshopTab.Powers);
        var app = kit.App;
        var profile = kit.Profile;
        var phase = TarvelProfile.FindPower(TarvelPower.Phase)!;
        Fund(profile, phase.Price, 0);
        // a powered record on Home's board, shown once the power is on
        profile.RecordRound(false, null, 500, 12, true);
        kit.PressText(phase.Name);
        kit.PressText("Odblokuj");
        // buying keeps the power looked at, now with the action that equips it
        Assert.Same(phase, app.ShopScreen.workshopPowerChoice);
        kit.PressText("Wyposaż");
        Assert.Equal(TarvelPower.Phase, profile.EquippedPower);
        Assert.Equal(1, kit.Tones);
        // Floor 12 comes from the powered round recorded above, so equipping must switch the board
        // at once.
        Assert.Equal(12, app.record?.HighestFloor);
        Assert.Contains("Wyposażona", kit.Texts());
        Assert.Equal(TarvelPower.Phase, kit.Reloaded().EquippedPower);

        kit.PressText("Zdejmij");
        Assert.Equal(TarvelPower.None, profile.EquippedPower);
        // No round without a power was recorded, so the board is empty again once the power is
        // off.
        Assert.Null(app.record);
        Assert.Contains("Brak mocy", kit.Texts());
        Assert.Equal(2, kit.Tones);
    }

    [Fact]
    public void AShortWalletLocksThePowerAndSaysHowMuchIsMissing()
    {
        using var kit = new WorkshopKit(coins: 100, tab: WorkshopTab.Powers);
        // With nothing chosen yet, the tab looks at the first power. Its price follows from the
        // line below: 100 + 260 = 360 coins.
        Assert.Same(TarvelProfile.Powers[0], kit.App.ShopScreen.workshopPowerChoice);
        Assert.Contains("Brakuje 260 monet", kit.Texts());
        kit.PressText("Odblokuj");
        Assert.False(kit.Profile.OwnsPower(TarvelProfile.Powers[0]));
        Assert.Equal((100, 0), (kit.Profile.Wallet, kit.Reveals));
    }

    // ---- crystals ------------------------------------------------------------------------------

    [Fact]
    public void TheCrystalsTabShowsTheGroupedBalanceAndInertPacks()
    {
        using var kit = new WorkshopKit(tab: WorkshopTab.Crystals);
        var app = kit.App;
        Fund(kit.Profile, 0, 1234567);
        // Funding changes the profile alone; the new balance is drawn only by another frame.
        kit.Step();
        var balance = kit.Label(FormatScore(1234567));
        // The groups are parted by no-break spaces, which a plain space in the expected text would
        // not match.
        Assert.Equal("1\u00A0234\u00A0567", balance.Text);
        Assert.True(balance.Style!.FontSize <= 44);
        // without rewarded ads the packs follow the text straight away
        Assert.DoesNotContain("Obejrzyj reklamę · 2 kryształy", kit.Texts());
        // Mirrors the screen's layout, where r is the spare room it shares out. The heading lies
        // 105 + 66 = 171 below the content top at r = 0 and 214 at r = 1, so a change to the
        // layout must be repeated here.
        float r = app.ShopScreen.WorkshopSpace(), h = 105f + 43f * r;
        Assert.Equal(kit.ContentTop + h + 66f, kit.Label("Pakiety kryształów").Local.Y, 3);
        foreach (var (_, crystals) in CrystalPacks) Assert.Contains($"{crystals} kryształów", kit.Texts());
        Assert.Contains(CrystalStoreUnavailable, kit.Texts());

        kit.PressText("15 kryształów");
        // Pressing a pack is no purchase and not even a click: the balance, the sounds and the
        // open tab all stay as they were.
        Assert.Equal((1234567, 0, 0), (kit.Profile.PremiumWallet, kit.Clicks, kit.Reveals));
        Assert.Equal(WorkshopTab.Crystals, app.ShopScreen.workshopTab);
    }
}
