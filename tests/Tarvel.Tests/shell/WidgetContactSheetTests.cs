/*
 * Draws the app's widgets into an off-screen picture, saves it as a PNG and samples a few pixels
 * to check that faces, coins and digits came out in their colours. WindowApp starts a whole app on
 * the shared window's device, and its Picture method runs the GUI passes and hands back the
 * pixels. Canvas, At and Pointer apply the same origin and scale, so a sample point can be read
 * off the rectangles in the drawing code, and moving a widget can mean moving its sample point.
 * Each WindowApp must be disposed, because that resets the process-wide locale.
 */
using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;
using Tarvel.Tests.World;
using Tarvel.World;
using static Tarvel.Rewards.TarvelWorkshopScreen;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;
using static Tarvel.Shell.TarvelWorkshopLook;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// Every widget in each of its states, the arcade digits in every palette and the workshop frame,
/// drawn for real at 450 x 800 in Polish and English and kept under artifacts/widgets for people to
/// look over. The language is process-wide: these tests run in the window collection, which runs on
/// its own, and put Polish back when done.
/// </summary>
[Collection("Window")]
public sealed class WidgetContactSheetTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    const int Width = 450, Height = 800;

    /// <summary>
    /// An app run by a headless host but given a windowed GUI and a world on the test window's
    /// device, so that its draws reach a real picture. It stops its host and disposes its platform,
    /// while the window stays with the fixture.
    /// </summary>
    sealed class WindowApp : IDisposable
    {
        public readonly Platform Platform;
        public readonly TarvelApp App = new();
        readonly HeadlessHost host;

        public WindowApp(WorldWindow window, string language)
        {
            var gui = GuiContext.CreateWindowed();
            gui.Recording = true;
            Platform = new Platform
            {
                Info = PlatformInfo.Desktop("pl"),
                Preferences = new PreferenceStore(),
                Gui = gui,
                Resources = new Resources(Path.Combine(AppContext.BaseDirectory, "Resources")),
            };
            // Both preferences are stored before host.Start, so they are in place when the app
            // starts. The platform info says "pl" for either sheet; this stored choice is what
            // tells the two apart.
            Platform.Preferences.SetString(TarvelLocale.Preference, language);
            Platform.Preferences.SetString(TarvelProfile.PlayerKey, "Zimble");
            host = new HeadlessHost(Platform, App);
            host.Start();
            // the renderer over the real device, so the crystal icon and skins are painted
            App.world?.Dispose();
            App.world = new TarvelWorld(window.Device!) { Gui = gui };
            // Picture runs a test's own screen, so styles and layout have to be ready before it:
            // Canvas, At and Pointer all read the app's origin and scale.
            App.PrepareStyles();
            App.UpdateLayout();
            AppHarness.PassStartup(host, App);
        }

        public GuiContext Gui => Platform.Gui;

        /// <summary>
        /// Scales first and then moves: canvas x lands at originX + x * scale, the same sum that At
        /// and Pointer do by hand.
        /// </summary>
        public Affine2D Canvas => Affine2D.Translation(App.originX, App.originY) * Affine2D.Scaling(App.scale, App.scale);

        /// <summary>Draws one frame of passes into a 450 x 800 picture and returns its pixels, top row first.</summary>
        public Color32[] Picture(string name, Action screen, params InputEvent[] events)
        {
            var target = Raylib.LoadRenderTexture(Width, Height);
            try
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.Black);
                // Events come in window pixels, because the screen sets the canvas transform
                // itself during each pass.
                Gui.RunPasses(new GuiScreen(screen), events);
                Raylib.EndTextureMode();
                // Checked before the export, so a pass that ended in an error saves no picture.
                // The colour checks run after Picture returns, so when one of them fails its PNG
                // is there to look at.
                Assert.Null(Gui.LastPassError);
                var image = Raylib.LoadImageFromTexture(target.Texture);
                try
                {
                    // A render texture holds its bottom row first; turning it over makes both the
                    // PNG and the row index below count from the top.
                    Raylib.ImageFlipVertical(ref image);
                    // Falls back to the temp folder when no source root is found. The tests put
                    // the language in the name, so the two sheets do not overwrite each other,
                    // while a new run replaces its own.
                    var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "widgets");
                    Directory.CreateDirectory(folder);
                    Raylib.ExportImage(image, Path.Combine(folder, name + ".png"));
                    var pixels = new Color32[Width * Height];
                    for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        pixels[y * Width + x] = new Color32(c.R, c.G, c.B, c.A);
                    }
                    return pixels;
                }
                finally { Raylib.UnloadImage(image); }
            }
            finally { Raylib.UnloadRenderTexture(target); }
        }

        public void Dispose()
        {
            host.Stop();
            // The locale outlives this app, so without the reset the next test would start in the
            // language chosen here.
            TarvelLocale.Reset();
            Platform.Dispose();
        }
    }

    /// <summary>The pixel under a canvas point.</summary>
    static Color32 At(WindowApp w, Color32[] pixels, float x, float y)
    {
        // Cuts down to a whole pixel and does not check the range: the point must land inside the
        // picture, since an x of 450 or more would read from the start of the next row.
        int px = (int)(w.App.originX + x * w.App.scale), py = (int)(w.App.originY + y * w.App.scale);
        return pixels[py * Width + px];
    }

    /// <summary>
    /// The default of 6 suits flat fills; the coin checks pass 32 because they sample a shaded
    /// picture.
    /// </summary>
    static void Near(Color32 expected, Color32 actual, int tolerance = 6) => Pixels.Near(expected, actual, tolerance);

    static InputEvent Pointer(WindowApp w, InputEventKind kind, float x, float y) =>
        new(kind, w.App.originX + x * w.App.scale, w.App.originY + y * w.App.scale, 0);

    static readonly (ButtonTint Tint, string Text)[] Tints =
    [
        (ButtonTint.Standard, "Wróć"), (ButtonTint.Primary, "Sklep"), (ButtonTint.Mint, "Trasa dnia"),
        (ButtonTint.Danger, "Wróć"), (ButtonTint.Selected, "Wspinaczka"), (ButtonTint.WorkshopCoin, "Ulepszenia"),
        (ButtonTint.WorkshopSkin, "Skórki"),
    ];

    /// <summary>The kit's sheet: panels and cards, buttons in every tint and state, labels, names, icons and digits.</summary>
    void DrawKit(WindowApp w)
    {
        var app = w.App;
        var gui = w.Gui;
        // Set again in each pass, as the drawing runs once per pass and hit tests need the same
        // space as the paint.
        gui.Transform = w.Canvas;
        app.DrawHomeBackdrop(app.layoutHeight - 80f);

        app.DrawPanel(new Rect(10f, 10f, 185f, 66f));
        app.Label(new Rect(20f, 14f, 165f, 22f), "Kampania", 16, Ink, Anchor.MiddleLeft, true, false);
        // 1, 3 and 1250 take the three different Polish plural forms.
        app.LabelRaw(new Rect(20f, 36f, 165f, 18f), RoofCount(1) + " · " + RoofCount(3) + " · " + RoofCount(1250), 12, Muted, Anchor.MiddleLeft, false, false);
        app.LabelRaw(new Rect(20f, 54f, 165f, 18f), FormatScore(1234567), 12, Gold, Anchor.MiddleLeft, true, false);
        app.DrawRoundSheet(new Rect(205f, 10f, 185f, 66f), Gold);
        app.Label(new Rect(219f, 18f, 157f, 50f), "Zbierz łącznie 50 złotych monet na dachach.", 14, Ink, Anchor.MiddleLeft, false, true);

        // buttons: every tint, then disabled, held and keyboard-focused
        for (int i = 0; i < Tints.Length; i++)
        {
            // Three to a row: the seventh tint falls at (10, 190), which leaves the two places to
            // its right for the disabled and the held button below.
            var r = new Rect(10f + (i % 3) * 128f, 90f + (i / 3) * 50f, 122f, 40f);
            app.Button(r, Tints[i].Text, Tints[i].Tint, 15, true, false);
        }
        app.Button(new Rect(138f, 190f, 122f, 40f), "Sklep", ButtonTint.Primary, 15, false, false);
        app.Button(new Rect(266f, 190f, 122f, 40f), "Sklep", ButtonTint.Primary, 15, true, false);
        var focusBox = new Rect(10f, 240f, 186f, 40f);
        // Input and paint are separate here: this call reports whether the box has focus, the face
        // is then painted from that, and the label goes into the rectangle the face returns.
        app.ReadPaintedButton(focusBox, true, out _, out bool focused, true);
        var face = app.DrawButtonFace(focusBox, Mint, Color32.Hex(0xD3FFEB), Toward(Mint, Backdrop, 0.65f), false, focused);
        app.Label(face, "Kryształy", 15, Backdrop, Anchor.MiddleCenter, true, false);
        app.Button(new Rect(204f, 240f, 186f, 40f), "Zdobądź 200 dachów w jednej Wspinaczce.", ButtonTint.Standard, 15, true, false);

        // labels that shrink and names cut to fit
        app.Label(new Rect(10f, 290f, 185f, 22f), "Przeszkody i ruchome dachy zwalniają o połowę na 6 s.", 15, Ink, Anchor.MiddleLeft, false, false);
        app.DrawPanel(new Rect(205f, 288f, 185f, 26f));
        // FitName must get the same width and size as the label, 169 and 15, or the cut name would
        // not match the box it is drawn in.
        app.LabelRaw(new Rect(213f, 288f, 169f, 26f), app.FitName("Bartłomiej Szczęsny-Wróblewski", 169f, 15, strong: true), 15, Ink, Anchor.MiddleLeft, true, false);
        app.DrawPlayerHubFittedLabel(new Rect(10f, 318f, 185f, 30f), "Wielki Wspinacz Zimble", 24, 14, Gold, Anchor.MiddleLeft);
        app.DrawPlayerHubFittedLabel(new Rect(205f, 318f, 185f, 30f), "Александра Константиновна", 24, 14, Violet, Anchor.MiddleLeft);

        // coins and crystals
        float x = 24f;
        // Each step is the size plus 16, so the coins stand at x = 24, 54, 90 and 134, with a
        // crystal 200 to the right of each.
        foreach (float size in new[] { 14f, 20f, 28f, 36f })
        {
            app.DrawWorkshopCoin(x, 380f, size);
            app.DrawWorkshopCrystal(x + 200f, 380f, size, true, 0f);
            x += size + 16f;
        }
        app.DrawWorkshopValue(new Rect(10f, 404f, 185f, 24f), 12500, Gold, 16, Anchor.MiddleCenter, TarvelSkinCurrency.Coins, false);
        app.DrawWorkshopValue(new Rect(205f, 404f, 185f, 24f), 48, CrystalInk, 16, Anchor.MiddleRight, TarvelSkinCurrency.Crystals, false);

        // the arcade digits: a row per palette, and a value squeezed into a narrow box
        string[] values = ["x3", "+250", "98765", "-15"];
        // The palette's number picks both the row and the sample value. Four rows of 52 from 436
        // end just above the digits at 646, so a fifth palette would need another value and more
        // room.
        foreach (var palette in Enum.GetValues<TarvelArcadeDigits.Palette>())
        {
            float y = 436f + (int)palette * 52f;
            TarvelArcadeDigits.Draw(gui, w.Platform.Resources, new Rect(10f, y, 250f, 48f), "0123456789", 40f, palette, 1f);
            TarvelArcadeDigits.Draw(gui, w.Platform.Resources, new Rect(270f, y, 120f, 48f), values[(int)palette], 44f, palette, 1f);
        }
        TarvelArcadeDigits.Draw(gui, w.Platform.Resources, new Rect(10f, 646f, 120f, 56f), "1 234 567", 56f, TarvelArcadeDigits.Palette.Score, 1f);
        TarvelArcadeDigits.Draw(gui, w.Platform.Resources, new Rect(140f, 646f, 120f, 56f), "x12", 56f, TarvelArcadeDigits.Palette.Neon, 0.45f);
        // small sizes, as the run header and the popups use them
        TarvelArcadeDigits.Draw(gui, w.Platform.Resources, new Rect(270f, 644f, 120f, 18f), "+1250", 16f, TarvelArcadeDigits.Palette.Mint, 1f);
        TarvelArcadeDigits.Draw(gui, w.Platform.Resources, new Rect(270f, 662f, 120f, 22f), "x4 9870", 20f, TarvelArcadeDigits.Palette.Flame, 1f);
        TarvelArcadeDigits.Draw(gui, w.Platform.Resources, new Rect(270f, 684f, 120f, 26f), "31415", 24f, TarvelArcadeDigits.Palette.Score, 1f);
    }

    [DisplayTheory]
    [InlineData("pl")]
    [InlineData("en")]
    public void TheKitSheetReadsCleanly(string language)
    {
        using var w = new WindowApp(window, language);
        // a press held on the last Primary button and a focused keyboard control
        var events = new[]
        {
            Pointer(w, InputEventKind.PointerDown, 100f, 260f), Pointer(w, InputEventKind.PointerUp, 100f, 260f),
            Pointer(w, InputEventKind.PointerDown, 330f, 210f),
        };
        // The first press and release land in the "Kryształy" box (x 10 to 196, y 240 to 280) and
        // give it the focus. The last press, on the "Sklep" button at (266, 190), has no release,
        // so it is still held when the repaint is drawn.
        var pixels = w.Picture("widgets-" + language, () => DrawKit(w), events);

        // This point lies below the digits drawn at x 140 to 260, which end at y 702, so only the
        // backdrop shows there.
        Near(HomeBackground, At(w, pixels, 200f, 708f));
        Near(PanelInk, At(w, pixels, 180f, 70f));
        // Primary: gold face (near its corner, clear of the text); disabled and held faces
        Near(Gold, At(w, pixels, 148f, 98f));
        // Sampled 10 right and 8 down from the button's corner, as for the enabled Primary above,
        // so the two differ only in state.
        Near(Color32.Hex(0x262D46), At(w, pixels, 148f, 198f));
        Near(Toward(Gold, Backdrop, 0.2f).ToColor32(), At(w, pixels, 276f, 200f));
        // the smallest coin: the warm face of the shipped coin picture
        Near(Gold, At(w, pixels, 24f, 380f), 32);
        // digits are inked in the middle of their row
        var lit = Enumerable.Range(0, 250).Count(i => At(w, pixels, 10f + i, 460f).R > 150);
        Assert.True(lit > 60, $"only {lit} lit pixels across the digit row");
    }

    [DisplayTheory]
    [InlineData("pl")]
    [InlineData("en")]
    public void TheWorkshopFrameReadsCleanly(string language)
    {
        using var w = new WindowApp(window, language);
        var app = w.App;
        // Gives the wallet coins and crystals to show; the assert stops the test if the reward was
        // not granted.
        Assert.True(app.profile.ClaimReward("sheet:funds", 12345, 87));
        Assert.Equal(View.Home, app.view);
        app.OpenPage(View.Shop);
        app.ShopScreen.SelectWorkshopTab(WorkshopTab.Skins);
        var pixels = w.Picture("workshop-frame-" + language, () =>
        {
            // The app's own frame comes first, so the widgets below are painted over it; the
            // transform is set after it, whatever the frame left behind.
            app.GuiEvent();
            var gui = w.Gui;
            gui.Transform = w.Canvas;
            // the workshop widgets under the frame, where a tab's content goes
            float top = 150f;
            var styles = Enum.GetValues<WorkshopStyle>();
            // Five to a row, 44 apart: ten styles end at y = 232, clear of the price buttons at
            // 250, but an eleventh would run into them.
            for (int i = 0; i < styles.Length; i++)
            {
                var r = new Rect(12f + (i % 5) * 76f, top + (i / 5) * 44f, 72f, 38f);
                // The index 9 makes the tenth style the one drawn disabled. The name SelectedCard
                // is shortened for a button 72 wide.
                app.WorkshopButton(r, styles[i] == WorkshopStyle.SelectedCard ? "Selected" : styles[i].ToString(), styles[i], 12, i != 9, false);
            }
            float y = top + 100f;
            app.WorkshopPriceButton(new Rect(12f, y, 184f, 52f), "Odblokuj", 1250, true, true, TarvelSkinCurrency.Coins);
            app.WorkshopPriceButton(new Rect(204f, y, 184f, 52f), "Odblokuj", 12, true, true, TarvelSkinCurrency.Crystals);
            app.WorkshopPriceButton(new Rect(12f, y + 60f, 184f, 52f), "Odblokuj", 99999, false, true, TarvelSkinCurrency.Coins);
            app.WorkshopPriceButton(new Rect(204f, y + 60f, 184f, 52f), "Wróć", 0, false, true, TarvelSkinCurrency.Coins);
            app.WorkshopPriceButton(new Rect(12f, y + 120f, 120f, 34f), "Ulepszenia", 1234567, true, false, TarvelSkinCurrency.Coins);
            app.WorkshopPriceButton(new Rect(140f, y + 120f, 120f, 34f), "", 35, true, false, TarvelSkinCurrency.Coins);
            app.WorkshopPriceButton(new Rect(268f, y + 120f, 120f, 34f), "", 2, true, false, TarvelSkinCurrency.Crystals);
            var card = new Rect(12f, y + 164f, 120f, 120f);
            app.WorkshopSurface(card, WorkshopStyle.SelectedCard);
            app.DrawWorkshopPortrait(new Rect(card.X + 14f, card.Y + 10f, 92f, 100f), WorkshopSkins[5], null);
            app.DrawWorkshopEmblem(new Rect(140f, y + 164f, 56f, 56f), "icon-jump", "↑", true);
            app.DrawWorkshopEmblem(new Rect(204f, y + 164f, 56f, 56f), "icon-speed", "»", true);
            app.DrawWorkshopEmblem(new Rect(268f, y + 164f, 56f, 56f), "icon-magnet", "∩", false);
            app.DrawWorkshopValue(new Rect(140f, y + 230f, 248f, 24f), 3500, Ink, 15, Anchor.MiddleCenter, TarvelSkinCurrency.Coins, true);
            app.DrawWorkshopValue(new Rect(140f, y + 256f, 248f, 24f), 5, CrystalInk, 15, Anchor.MiddleCenter, TarvelSkinCurrency.Crystals, false);
        });

        // Repeats the frame's own layout sums, so a change there has to be made here too. With a
        // WorkshopSpace of 0, b is 33 and tabY is 33 + 5 + 47 = 85; each unit of it adds 6 to b
        // and 14 to tabY.
        float r = app.ShopScreen.WorkshopSpace(), b = 33f + 6f * r, tabY = b + 5f + 47f + 8f * r;
        // The lowest widget drawn above, the portrait card, ends at y = 534, so this point shows
        // the bare screen.
        Near(WorkshopScreen, At(w, pixels, 200f, 705f));
        // the shown tab (Skins) wears Violet, the others Standard
        Near(WorkshopFaceViolet, At(w, pixels, 124f, tabY + 6f));
        // Same height as the Skins sample, but near the left edge, where a tab that is not shown
        // stands.
        Near(Color32.Hex(0x152036), At(w, pixels, 19f, tabY + 6f));
        // the wallet's coin: the warm face of the shipped coin picture
        Near(Gold, At(w, pixels, 145f, 5f + b / 2f), 32);
        // the gold face of the featured coin button, and the crystal face beside it
        Near(new Color32(255, 184, 70), At(w, pixels, 16f, 274f), 12);
        // Both price buttons start at y = 250, and each sample sits 4 in from its button's left
        // edge (12 and 204), clear of the text.
        Near(CrystalInk, At(w, pixels, 208f, 274f));
    }
}
