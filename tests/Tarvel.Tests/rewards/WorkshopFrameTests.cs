/*
 * Tests how the workshop screen handles presses, tabs, opening, leaving and layout. Most tests
 * open it in a full app harness and play scripted pointer events: Spot gives a canvas point, Play
 * turns it into window pixels and steps one frame per event. Two tests use a widget bench instead
 * and call the press functions directly with their own rectangles. Results are read from the
 * screen's state, the GUI's hot control and the number of click sounds.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;
using static Tarvel.Rewards.TarvelWorkshopScreen;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>The workshop view driven through the whole app with clicks in window pixels.</summary>
[Collection(LocaleCollection.Name)]
public sealed class WorkshopFrameTests
{
    /// <summary>An app on Home that opened the workshop.</summary>
    static AppHarness OpenWorkshop(int coins = 0, int crystals = 0)
    {
        // Funds are claimed when coins is above zero, so crystals need a positive coin amount
        // beside them. The step at the end runs one frame on the shop view before a test sends
        // input.
        var app = new AppHarness(catalogue: true);
        app.PassStartup();
        Assert.Equal(View.Home, app.App.view);
        if (coins > 0) Assert.True(app.App.profile.ClaimReward("test:funds", coins, crystals));
        app.App.OpenPage(View.Shop);
        app.Step();
        return app;
    }

    /// <summary>The centres of the frame's press areas, in canvas units.</summary>
    static (float X, float Y) Spot(TarvelApp app, string name)
    {
        // The positions follow the layout, which stretches with the room r from 0 to 1. At r = 0
        // the top bar b is 33 and tabY is 33 + 5 + 47 + 18 = 103; at r = 1 they are 39 and 39 + 5
        // + 47 + 8 + 22 = 121. A change to the layout has to be repeated here or the clicks miss.
        float r = app.ShopScreen.WorkshopSpace(), b = 33f + 6f * r;
        float tabY = b + 5f + 47f + 8f * r + (36f + 8f * r) / 2f;
        return name switch
        {
            "Back" => (60f, 5f + b / 2f),
            "Coins" => (168f, 5f + b / 2f),
            "Crystals" => (245f, 5f + b / 2f),
            "UpgradesTab" => (65f, tabY),
            "SkinsTab" => (158f, tabY),
            "PowersTab" => (240f, tabY),
            "CrystalsTab" => (333f, tabY),
            "Gap" => (112f, tabY),
            "Nowhere" => (200f, 600f),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>Plays a script of "down Spot", "up Spot", "move Spot", "rdown Spot", "rup Spot", one event a frame.</summary>
    static void Play(AppHarness harness, string script)
    {
        // Every step needs two words, and an unknown action or spot throws, so a typing error in a
        // script cannot pass as a missed click.
        var app = harness.App;
        foreach (var step in script.Split(',', StringSplitOptions.TrimEntries))
        {
            var w = step.Split(' ');
            var (x, y) = Spot(app, w[1]);
            // Canvas units become window pixels by scale and origin: with an origin of 10 and a
            // scale of 2, x = 65 lands on 140.
            float px = app.originX + x * app.scale, py = app.originY + y * app.scale;
            InputEvent e = w[0] switch
            {
                "down" => new(InputEventKind.PointerDown, px, py, 0),
                "up" => new(InputEventKind.PointerUp, px, py, 0),
                "rdown" => new(InputEventKind.PointerDown, px, py, 1),
                "rup" => new(InputEventKind.PointerUp, px, py, 1),
                "move" => new(InputEventKind.PointerMove, px, py),
                _ => throw new ArgumentException(step),
            };
            harness.Step(1f / 60f, e);
        }
    }

    /// <summary>
    /// Counts from the start of the harness, so a later check in the same test includes earlier
    /// clicks.
    /// </summary>
    static int Clicks(AppHarness app) => app.Platform.Audio.PlayedOneShots.Count(c => c.Name == "Tarvel Button Click");

    /// <summary>
    /// The workshop opens on Upgrades, so that tab with 0 clicks means the press was ignored.
    /// Leaving a widget and coming back before the release still counts, while a press begun in the
    /// gap or with the other button does not. The Coins row goes to Crystals first, because its
    /// return to Upgrades would otherwise be invisible.
    /// </summary>
    [Theory]
    [InlineData("down SkinsTab, up SkinsTab", WorkshopTab.Skins, 1)]
    [InlineData("down UpgradesTab, move SkinsTab, up SkinsTab", WorkshopTab.Upgrades, 0)]
    [InlineData("down SkinsTab, move UpgradesTab, up UpgradesTab", WorkshopTab.Upgrades, 0)]
    [InlineData("down SkinsTab, move Nowhere, up Nowhere", WorkshopTab.Upgrades, 0)]
    [InlineData("down SkinsTab, move Nowhere, move SkinsTab, up SkinsTab", WorkshopTab.Skins, 1)]
    [InlineData("down Gap, move SkinsTab, up SkinsTab", WorkshopTab.Upgrades, 0)]
    [InlineData("rdown SkinsTab, rup SkinsTab", WorkshopTab.Upgrades, 0)]
    [InlineData("down PowersTab, up PowersTab, down CrystalsTab, up CrystalsTab", WorkshopTab.Crystals, 2)]
    [InlineData("down Crystals, up Crystals", WorkshopTab.Crystals, 1)]
    [InlineData("down CrystalsTab, up CrystalsTab, down Coins, up Coins", WorkshopTab.Upgrades, 2)]
    [InlineData("down Coins, up Crystals", WorkshopTab.Upgrades, 0)]
    public void APressCountsForTheWidgetItStartedOnWhenReleasedOverIt(string script, WorkshopTab tab, int clicks)
    {
        using var harness = OpenWorkshop();
        Play(harness, script);
        Assert.Equal(tab, harness.App.ShopScreen.workshopTab);
        Assert.Equal(View.Shop, harness.App.view);
        Assert.Equal(clicks, Clicks(harness));
        // No press may stay captured after the release, whether it counted or not.
        Assert.Equal(0, harness.Platform.Gui.HotControl);
    }

    [Fact]
    public void ThePressOnTheShownTabClicksButKeepsTheFlashWhileAnotherTabClearsIt()
    {
        using var harness = OpenWorkshop();
        var app = harness.App;
        // Starts the success flash; negative infinity in workshopSuccessAt stands for no flash.
        app.ShopScreen.WorkshopSuccess(new Rect(0f, 0f, 10f, 10f), false);
        Play(harness, "down UpgradesTab, up UpgradesTab");
        Assert.Equal(1, Clicks(harness));
        Assert.Equal(WorkshopTab.Upgrades, app.ShopScreen.workshopTab);
        Assert.NotEqual(double.NegativeInfinity, app.ShopScreen.workshopSuccessAt);
        Play(harness, "down PowersTab, up PowersTab");
        Assert.Equal(double.NegativeInfinity, app.ShopScreen.workshopSuccessAt);
    }

    [Fact]
    public void BackLeavesForTheViewTheWorkshopWasOpenedFrom()
    {
        using var harness = OpenWorkshop();
        Play(harness, "down Back, up Back");
        Assert.Equal(View.Home, harness.App.view);
        Assert.Equal(1, Clicks(harness));
    }

    /// <summary>
    /// A widget can disappear between press and release. The release must still free the hot
    /// control, or the next press would find it taken.
    /// </summary>
    [Fact]
    public void APressWhoseWidgetVanishedIsLetGoOnTheRelease()
    {
        using var harness = OpenWorkshop();
        var app = harness.App;
        Play(harness, "down SkinsTab");
        Assert.NotEqual(0, harness.Platform.Gui.HotControl);
        // the jump preview takes the whole screen while the press is held
        app.ShopScreen.OpenWorkshopJumpPreview();
        Play(harness, "up SkinsTab");
        Assert.Equal(0, harness.Platform.Gui.HotControl);
        // This closes the preview and leaves the workshop open, so the Powers tab can be pressed
        // next.
        app.Back();
        Play(harness, "down PowersTab, up PowersTab");
        Assert.Equal(WorkshopTab.Powers, app.ShopScreen.workshopTab);
        // The single click belongs to the Powers tab, so the release over the hidden Skins tab
        // made no sound.
        Assert.Equal(1, Clicks(harness));
    }

    /// <summary>
    /// All three areas share one control id and contain the point (60, 60). The first one called
    /// takes the press, and the last one is disabled.
    /// </summary>
    [Fact]
    public void TwoPressAreasUnderOnePointerGiveThePressToTheFirstOnly()
    {
        using var bench = new WidgetBench();
        var app = bench.App;
        app.OpenShop();
        int first = 0, second = 0, off = 0;
        // (10, 10) lies in the first rectangle alone and (120, 120) in the second alone. In the
        // third press the right button's release comes in between and must not end the left
        // button's press, which gives the first area its second count.
        var events = WidgetBench.Script("down 60 60, up 60 60, down 10 10, up 120 120, down 60 60, rup 60 60, up 60 60");
        bench.Run((_, _) =>
        {
            app.workshopPressControl = bench.Gui.ControlId(FocusKind.Passive, WorkshopPressHint);
            if (app.WorkshopPress(new Rect(0f, 0f, 100f, 100f), true, true)) first++;
            if (app.WorkshopPress(new Rect(50f, 50f, 100f, 100f), true, true)) second++;
            if (app.WorkshopPress(new Rect(55f, 55f, 10f, 10f), false, true)) off++;
        }, events);
        // the second press started at (10, 10) and ended over the other rectangle: it counts for neither
        Assert.Equal((2, 0, 0), (first, second, off));
        Assert.Equal(2, bench.Clicks);
    }

    /// <summary>
    /// The upper button is disabled in one of two ways: by its own argument, or, when modal is
    /// true, by the GUI's Enabled flag with that argument left true. The lower button must work in
    /// each case.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ADisabledAreaNeverPressesInOrOutOfTheWorkshop(bool shop, bool modal)
    {
        using var bench = new WidgetBench();
        var app = bench.App;
        if (shop)
            app.OpenShop();
        Assert.Equal(shop ? View.Shop : View.Home, app.view);
        int presses = 0, beside = 0;
        bench.Run((type, _) =>
        {
            app.workshopPressControl = bench.Gui.ControlId(FocusKind.Passive, WorkshopPressHint);
            if (modal && type != GuiEventType.Repaint) bench.Gui.Enabled = false;
            if (app.WorkshopButton(new Rect(0f, 0f, 100f, 40f), "Kup", WorkshopStyle.Mint, 15, modal, true)) presses++;
            // Switched back on so that the lower button is not affected by the modal case.
            bench.Gui.Enabled = true;
            if (app.WorkshopButton(new Rect(0f, 50f, 100f, 40f), "Załóż", WorkshopStyle.Standard, 15, true, true)) beside++;
        }, WidgetBench.Script("down 20 20, up 20 20, down 20 60, up 20 60"));
        Assert.Equal((0, 1), (presses, beside));
    }

    /// <summary>
    /// First moves the screen's state away from its defaults, then leaves and reopens the workshop,
    /// and checks that the tab, preview, message and fitting are set afresh from the profile.
    /// </summary>
    [Fact]
    public void OpeningFitsTheWornSkinOnItsPageAndLooksAtTheWornPower()
    {
        using var harness = OpenWorkshop();
        var app = harness.App;
        var profile = app.profile;
        var skin = WorkshopSkins[9];
        Assert.True(profile.ClaimReward("test:skin", skin.Price + 100, 0));
        Assert.True(profile.TrySelectSkin(skin, TarvelSkinCurrency.Coins));
        Assert.True(profile.ClaimReward("test:upgrade", profile.GetPrice(TarvelUpgrade.Jump), 0));
        app.ShopScreen.BuyWorkshopUpgrade(TarvelProfile.Upgrades[(int)TarvelUpgrade.Jump], new Rect(0f, 0f, 10f, 10f));
        // Proves that a message was pending, so the zero after reopening is a real reset.
        Assert.NotEqual(0, app.ShopScreen.workshopMessageUntil);
        app.ShopScreen.SelectWorkshopTab(WorkshopTab.Crystals);
        app.ShopScreen.OpenWorkshopJumpPreview();
        // the workshop is left, then opened again
        app.Back();
        // The first Back closes the jump preview and the second leaves for Home.
        app.Back();
        Assert.Equal(View.Home, app.view);
        app.OpenPage(View.Shop);
        Assert.Equal(WorkshopTab.Upgrades, app.ShopScreen.workshopTab);
        Assert.False(app.ShopScreen.workshopJumpPreviewOpen);
        Assert.Same(skin, app.ShopScreen.workshopFitting);
        Assert.Equal(TarvelSkinVariant.Original, app.ShopScreen.workshopSkinVariant);
        Assert.Equal(2, app.ShopScreen.workshopSkinPage);
        Assert.Equal(0, app.ShopScreen.workshopMessageUntil);
        Assert.Same(TarvelProfile.Powers[0], app.ShopScreen.workshopPowerChoice);
        // another skin on the fitting shows its original, the worn one its worn variant
        app.ShopScreen.FitWorkshopSkin(WorkshopSkins[0]);
        Assert.Equal(TarvelSkinVariant.Original, app.ShopScreen.workshopSkinVariant);
    }

    /// <summary>
    /// Room rises in a straight line from 0 at height 646 to 1 at 900 and stays at 1 above that.
    /// For 773 it is (773 - 646) / 254 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(646, 0f)]
    [InlineData(773, 0.5f)]
    [InlineData(900, 1f)]
    [InlineData(1000, 1f)]
    public void TheFrameGrowsWithTheCanvasRoom(int canvasHeight, float room)
    {
        using var harness = OpenWorkshop();
        harness.App.layoutHeight = canvasHeight;
        Assert.Equal(room, harness.App.ShopScreen.WorkshopSpace(), 4);
    }
}
