/*
 * Checks what the workshop draws by running one repaint without a window and reading the recorded
 * draw calls back, so colours, corner radii and positions are compared as numbers. A typical test
 * owns a WidgetBench, passes a drawing lambda to its Repaint, then inspects the returned list or
 * the bench's DrawCalls. Calls are kept in paint order, and the indexes used here depend on that.
 * The picture test instead starts its own host over a temporary resource folder, and the last test
 * drives a whole app through an AppHarness. Both classes share one xUnit collection, so they do
 * not run in parallel.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelWorkshopLook;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>Surfaces, price buttons, currency icons and the picture cache of the workshop widgets.</summary>
[Collection(LocaleCollection.Name)]
public sealed class WorkshopWidgetTests
{
    /// <summary>
    /// Keeps the draws that use the shared white texture, compared by reference, which leaves out
    /// labels and loaded pictures. The array preserves paint order.
    /// </summary>
    static GuiDrawCall[] Shapes(WidgetBench bench) =>
        bench.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Texture && ReferenceEquals(c.Texture, bench.Gui.White)).ToArray();

    /// <summary>
    /// The inset is taken off both the position and the corner radius: SelectedCard with radius 13
    /// and inset 3 gives a face at x 13 with radius 10. In the 20 x 16 row the radius of 8 is half
    /// the height, the largest that fits.
    /// </summary>
    [Theory]
    [InlineData(WorkshopStyle.Standard, 100f, 40f, 13f, 1.15f)]
    [InlineData(WorkshopStyle.SelectedCard, 100f, 40f, 13f, 3f)]
    [InlineData(WorkshopStyle.Card, 20f, 16f, 8f, 1.15f)]
    public void ASurfaceIsItsRimWithTheFaceInsetInIt(WorkshopStyle style, float width, float height, float radius, float inset)
    {
        using var bench = new WidgetBench();
        bench.Repaint(() => bench.App.WorkshopSurface(new Rect(10f, 10f, width, height), style));
        var shapes = Shapes(bench);
        Assert.Equal(2, shapes.Length);
        var (face, rim, _) = WorkshopColors(style);
        // The rim must be the first shape, because the face is painted over it and leaves just the
        // inset visible.
        Assert.Equal(GuiColor.From(rim), shapes[0].Color);
        Assert.Equal(radius, shapes[0].Radius, 4);
        Assert.Equal(GuiColor.From(face), shapes[1].Color);
        Assert.Equal(radius - inset, shapes[1].Radius, 4);
        Assert.Equal(10f + inset, shapes[1].Local.X, 4);
    }

    [Fact]
    public void TheGoldSurfaceStandsOnADarkLipAndWearsTheGradient()
    {
        using var bench = new WidgetBench();
        var calls = bench.Repaint(() => bench.App.WorkshopSurface(new Rect(0f, 0f, 200f, 50f), WorkshopStyle.Gold));
        Assert.Equal(3, calls.Count);
        Assert.Equal(GuiColor.From(Color32.Hex(0x894D14)), calls[0].Color);
        Assert.Equal(50f, calls[0].Local.Height);
        // The face is 46 high on a lip of 50, so 4 units of the dark colour stay uncovered.
        Assert.Equal(46f, calls[1].Local.Height);
        // Comparing references means the gradient has to be the same texture on each request, not
        // an equal one built anew.
        Assert.Same(bench.App.WorkshopGoldGradient(), calls[2].Texture);
        // A white tint leaves the gradient's own colours unchanged.
        Assert.Equal(GuiColor.White, calls[2].Color);
    }

    [Fact]
    public void APriceOfZeroIsAPlainCaptionedButtonAndALockedPriceMutesItsCoin()
    {
        using var bench = new WidgetBench();
        var r = new Rect(20f, 20f, 200f, 50f);
        bench.Repaint(() => bench.App.WorkshopPriceButton(r, "Załóż", 0, false, true, TarvelSkinCurrency.Coins));
        var owned = bench.Gui.DrawCalls;
        Assert.Equal(GuiColor.From(Color32.Hex(0x3A877E)), owned[0].Color);
        // Single also proves that no digits are drawn for a price of zero, since they would be a
        // second label.
        var caption = owned.Single(c => c.Kind == GuiDrawKind.Label);
        Assert.Equal("Załóż", caption.Text);
        Assert.Equal(25, caption.Style!.FontSize);
        // the disabled caption fades 42% toward the screen colour
        Assert.Equal(Toward(TarvelPalette.Mint, WorkshopScreen, 0.42f).ToColor32(), caption.Color.ToColor32());

        // The enabled flag is false here as well, so the different base colour comes from the
        // price being above zero.
        bench.Repaint(() => bench.App.WorkshopPriceButton(r, "Odblokuj", 250, false, true, TarvelSkinCurrency.Coins));
        var locked = bench.Gui.DrawCalls;
        Assert.Equal(GuiColor.From(Color32.Hex(0x424F68)), locked[0].Color);
        var texts = locked.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text).ToArray();
        Assert.Equal(["Odblokuj", "250"], texts);
        // the shipped coin picture, greyed and faded with the muted tint
        var coin = locked.Last(c => c.Kind == GuiDrawKind.Texture);
        // The icon is the last texture drawn because the button's surface is painted before its
        // content.
        Assert.Equal("coin", coin.Texture!.Name);
        Assert.Equal(new GuiColor(0.76f, 0.81f, 0.88f, 0.46f).ToColor32(), coin.Color.ToColor32());
    }

    [Fact]
    public void ALiveFeaturedCoinPriceSitsTwoUnitsHighOverItsLip()
    {
        using var bench = new WidgetBench();
        var r = new Rect(20f, 20f, 200f, 50f);
        // Returns the top of the first label after a fresh repaint, so each call measures one
        // combination of state and currency.
        float Top(bool enabled, TarvelSkinCurrency currency)
        {
            bench.Repaint(() => bench.App.WorkshopPriceButton(r, "Kup", 40, enabled, true, currency));
            return bench.Gui.DrawCalls.First(c => c.Kind == GuiDrawKind.Label).Local.Y;
        }
        // Only the enabled coin button is raised, from the rectangle's 20 to 18; paying in
        // crystals or being disabled keeps the label at 20.
        Assert.Equal(18f, Top(true, TarvelSkinCurrency.Coins));
        Assert.Equal(20f, Top(true, TarvelSkinCurrency.Crystals));
        Assert.Equal(20f, Top(false, TarvelSkinCurrency.Coins));
    }

    [Theory]
    // width, action, price: content wider than the button less 14 shrinks by k, never below 10
    [InlineData(300f, "Kup", "35")]
    [InlineData(160f, "Odblokuj za monety", "12500")]
    [InlineData(90f, "Odblokuj wszystko naraz", "1234567")]
    public void PriceContentShrinksToTheButtonButNeverBelowTen(float width, string action, string digits)
    {
        using var bench = new WidgetBench();
        var ink = GuiColor.From(Backdrop);
        // A width of 1000 leaves room for the content at its natural size, which gives the
        // reference for the shrunk layout.
        var full = bench.App.PriceLayout(action, digits, 25, ink, 1000f);
        var fitted = bench.App.PriceLayout(action, digits, 25, ink, width);
        // Text width depends on the font, so the branch is decided by measuring; content that fits
        // must come back identical.
        if (full.Width <= width - 14f)
        {
            Assert.Equal(full, fitted);
            return;
        }
        // For example, content 219 wide in a button of 160 gives k = 146 / 219, about 0.667, and a
        // font size of floor(16.67) = 16. Icon and gap follow k itself, even where the font size
        // stops at 10.
        float k = (width - 14f) / full.Width;
        Assert.Equal(Math.Max(10, (int)MathF.Floor(k * 25)), fitted.Size);
        Assert.Equal(full.Icon * k, fitted.Icon, 3);
        Assert.Equal(full.Gap * k, fitted.Gap, 3);
        // The upper bound is 24 because k is below 1 here, so rounding 25k down loses at least one
        // size.
        Assert.InRange(fitted.Size, 10, 24);
    }

    [Fact]
    public void PriceContentShrinksOnlyPastTheButtonLessFourteen()
    {
        using var bench = new WidgetBench();
        var ink = GuiColor.From(Backdrop);
        var full = bench.App.PriceLayout("Ulepsz", "480", 20, ink, 1000f);
        // The limit is inclusive: content exactly 14 narrower than the button is left alone.
        Assert.Equal(full, bench.App.PriceLayout("Ulepsz", "480", 20, ink, full.Width + 14f));
        // Half a unit less puts k just under 1, and rounding down takes the font from 20 to 19.
        var shrunk = bench.App.PriceLayout("Ulepsz", "480", 20, ink, full.Width + 13.5f);
        Assert.Equal(19, shrunk.Size);
        Assert.True(shrunk.Width < full.Width);
        // without an action there is no gap before the icon
        Assert.Equal(0f, bench.App.PriceLayout("", "480", 20, ink, 1000f).Gap);
    }

    [Fact]
    public void PicturesAreLookedForOnceAndKeptWhileTheGameRuns()
    {
        var folder = Directory.CreateTempSubdirectory("tarvel-workshop-art").FullName;
        try
        {
            var art = Directory.CreateDirectory(Path.Combine(folder, "WorkshopArt")).FullName;
            // The digit atlas serves merely as a valid PNG to copy; what it shows does not matter.
            var sheet = Path.Combine(AppContext.BaseDirectory, "Resources", TarvelArcadeDigits.AtlasResource + ".png");
            File.Copy(sheet, Path.Combine(art, "crystal.png"));
            var platform = Platform.Headless(resourceFolder: folder);
            var app = new TarvelApp();
            var host = new HeadlessHost(platform, app);
            host.Start();
            try
            {
                // This first lookup has to miss before the file exists, because the next steps
                // check that the miss is remembered even once coin.png is there.
                Assert.False(app.DrawWorkshopPicture(new Rect(0f, 0f, 10f, 10f), "coin", ScaleMode.ScaleToFit));
                File.Copy(sheet, Path.Combine(art, "coin.png"));
                Assert.Null(app.WorkshopPicture("coin"));
                // Loads the picture before its file is deleted, so the later draw can succeed only
                // from the cache.
                Assert.NotNull(app.WorkshopPicture("crystal"));
                File.Delete(Path.Combine(art, "crystal.png"));
                Assert.True(app.DrawWorkshopPicture(new Rect(0f, 0f, 10f, 10f), "crystal", ScaleMode.ScaleToFit));
            }
            finally
            {
                // The inner cleanup runs before the folder is deleted, and the locale is reset by
                // hand because it is static and would carry over into later tests.
                host.Stop();
                TarvelLocale.Reset();
                platform.Dispose();
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AValueGroupsItsIconAndDigitsRightOrCentred()
    {
        using var bench = new WidgetBench();
        var r = new Rect(0f, 0f, 200f, 30f);
        float TextEnd(Anchor anchor)
        {
            bench.Repaint(() => bench.App.DrawWorkshopValue(r, 1500, CrystalInk, 16, anchor, TarvelSkinCurrency.Coins, false));
            // Single holds on the second call too, so a repaint starts with an empty list of
            // calls.
            var text = bench.Gui.DrawCalls.Single(c => c.Kind == GuiDrawKind.Label);
            Assert.Equal("1500", text.Text);
            // The label's rectangle reaches 2 units past the digits, which are taken off to get
            // the end of the text.
            return text.Local.XMax - 2f;
        }
        Assert.Equal(200f, TextEnd(Anchor.MiddleRight), 3);
        float width = bench.Gui.LineWidth(bench.App.LabelStyle(16, CrystalInk, Anchor.MiddleLeft, true, false), "1500");
        // The centred group is icon, gap and digits: 15.2 + 5 + the text width. With digits 32
        // wide it spans 52.2 and ends at 100 + 26.1 = 126.1.
        Assert.Equal(100f + (0.95f * 16f + 5f + width) / 2f, TextEnd(Anchor.MiddleCenter), 3);
    }
}

[Collection(LocaleCollection.Name)]
public sealed class WorkshopSuccessTests
{
    /// <summary>
    /// The rows sit on both sides of the 0.58 second lifetime, which is the same with and without
    /// reduced motion.
    /// </summary>
    [Theory]
    [InlineData(false, 0.29, "glow")]
    [InlineData(false, 0.57, "glow")]
    [InlineData(false, 0.6, "")]
    [InlineData(true, 0.0, "✓")]
    [InlineData(true, 0.57, "✓")]
    [InlineData(true, 0.59, "")]
    public void TheFlashLastsItsTimeAndIsACheckMarkWithReducedMotion(bool reduced, double elapsed, string shown)
    {
        using var bench = new WidgetBench();
        var app = bench.App;
        app.run.ReducedMotion = reduced;
        var r = new Rect(40f, 200f, 200f, 60f);
        app.ShopScreen.WorkshopSuccess(r, purchased: true);
        // The clock is moved by hand after the flash has started, so the elapsed time is exact and
        // the test does not wait.
        bench.Harness.Platform.Clock.RealtimeSinceStartup += elapsed;
        var calls = bench.Repaint(app.ShopScreen.DrawWorkshopSuccess);
        switch (shown)
        {
            case "":
                Assert.Empty(calls);
                break;
            case "glow":
                var glow = calls[0];
                Assert.Equal(r, glow.Local);
                // The glow fades linearly to nothing at 0.58 seconds: at 0.29 the alpha is 0.34 x
                // 0.5 x 0.78 = 0.1326.
                Assert.Equal(0.34f * (1f - (float)elapsed / 0.58f) * 0.78f, glow.Color.A, 3);
                // six sparks of the shipped spark picture fly up and shrink away before the end
                var sparks = calls.Skip(1).ToList();
                Assert.All(sparks, s => Assert.Equal("spark", s.Texture!.Name));
                // The sparks end before the glow does: six are drawn at 0.29, while at 0.57 just
                // the glow is left.
                Assert.Equal(elapsed < 0.5 ? 6 : 0, sparks.Count);
                break;
            default:
                // Assert.Single also rules out a glow or sparks beside the check mark.
                var mark = Assert.Single(calls);
                Assert.Equal(shown, mark.Text);
                // The mark is 20 wide and ends 3 units inside the right edge: here XMax is 240, so
                // it starts at 217.
                Assert.Equal(new Rect(r.XMax - 23f, r.Y, 20f, r.Height), mark.Local);
                break;
        }
    }

    [Fact]
    public void ABuyRevealsAndAChoiceTonesAndNeitherShowsOutsideTheWorkshop()
    {
        using var bench = new WidgetBench();
        var app = bench.App;
        var played = bench.Harness.Platform.Audio.PlayedOneShots;
        app.ShopScreen.WorkshopSuccess(new Rect(0f, 0f, 10f, 10f), purchased: true);
        Assert.Equal("Tarvel Package Reveal", played[^1].Name);
        app.ShopScreen.WorkshopSuccess(new Rect(0f, 0f, 10f, 10f), purchased: false);
        Assert.Equal("Tarvel tone", played[^1].Name);

        // a flash started just before the workshop is left is not drawn over the view it returns to
        using var harness = new AppHarness(catalogue: true);
        harness.PassStartup();
        var shop = harness.App;
        // Home is set before the shop is opened so that going back has a known view to return to.
        shop.view = View.Home;
        shop.OpenPage(View.Shop);
        var flash = new Rect(40f, 200f, 200f, 60f);
        shop.ShopScreen.WorkshopSuccess(flash, purchased: true);
        harness.Step();
        // Shows that the flash really is drawn in the shop; without this, its absence after going
        // back would prove nothing.
        Assert.Contains(harness.Platform.Gui.DrawCalls, c => c.Local == flash);
        shop.Back();
        harness.Step();
        Assert.Equal(View.Home, shop.view);
        Assert.DoesNotContain(harness.Platform.Gui.DrawCalls, c => c.Local == flash);
    }
}
