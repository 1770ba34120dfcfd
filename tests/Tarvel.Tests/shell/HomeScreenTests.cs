/*
 * Runs the app in an AppHarness and checks what a player sees and what is stored, from the splash
 * to the buttons on Home. Tests reach a screen through OnHome or InSettings, press it with
 * TapLabel or with Tap at canvas coordinates, and read the recorded draw calls through Texts and
 * LabelOf. A step is needed between changing the state and reading the picture. Many tap points
 * are sums of a card's or dock's top and an offset inside it, so a layout change has to be
 * followed here.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Rewards;
using Tarvel.Shell;
using static Tarvel.Play.TarvelRoundScreen;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The first start (splash, language choice, Home), the settings panel and the home screen, driven
/// through the whole app with taps in window pixels.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class HomeScreenTests
{
    /// <summary>A tap at a canvas point: the press and its release in one frame.</summary>
    static void Tap(AppHarness h, float x, float y)
    {
        // Scales the canvas point and adds the canvas origin, because input events carry window
        // pixels. The view may change in this frame, so callers that read texts afterwards step
        // again first.
        var app = h.App;
        float px = app.originX + x * app.scale, py = app.originY + y * app.scale;
        h.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, px, py, 0), new InputEvent(InputEventKind.PointerUp, px, py, 0));
    }

    /// <summary>
    /// The query is lazy and runs at each enumeration; tests that keep the texts or search them
    /// several times copy them into an array or list.
    /// </summary>
    static IEnumerable<string> Texts(AppHarness h) =>
        h.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text!);

    /// <summary>
    /// Single fails both when the text is missing and when it is drawn twice, so this suits texts
    /// that occur once on the screen.
    /// </summary>
    static GuiDrawCall LabelOf(AppHarness h, string text) =>
        h.Platform.Gui.DrawCalls.Single(c => c.Kind == GuiDrawKind.Label && c.Text == text);

    /// <summary>
    /// Tests that expect translated labels need the catalogue turned on. The caller disposes the
    /// harness.
    /// </summary>
    static AppHarness OnHome(string language = "pl", bool catalogue = false)
    {
        var h = new AppHarness(language, catalogue: catalogue);
        h.PassStartup();
        Assert.Equal(View.Home, h.App.view);
        return h;
    }

    [Fact]
    public void TheRankingsBackAreaLeadsHome()
    {
        using var h = OnHome();
        var app = h.App;
        app.OpenRoofRanking();
        h.Step();
        Assert.Equal(View.Online, app.view);
        Tap(h, 17f + 18f, 14f + 17f);
        h.Step();
        Assert.Equal(View.Home, app.view);
    }

    // ---- first start --------------------------------------------------------------------------

    [Fact]
    public void AFirstStartGoesFromTheSplashThroughTheLanguageChoiceToHomeAndALaterStartSkipsTheChoice()
    {
        // Declared outside the first block so that the code stored by one app can start the next.
        // The first app is disposed before the second begins, since the selected language is
        // static and shared by both.
        string stored;
        using (var h = new AppHarness(language: null, catalogue: true))
        {
            var app = h.App;
            Assert.True(app.LanguagePicker.languageSelectionRequired);
            // A short step keeps the splash on the screen, so its loading text can be read before
            // startup is passed.
            h.Step(0.05f);
            Assert.Contains("Uruchamianie gry", Texts(h));
            h.PassStartup();
            Assert.True(app.startupFinished);
            // the choice is required: no close button, nothing marked, and Escape does not leave it
            var titles = Texts(h).ToArray();
            Assert.Contains("Wybierz język gry", titles);
            // Filtering the drawn labels and comparing them with the whole list checks three
            // things at once: no language is missing, none is drawn twice, and the order is that
            // of the list.
            Assert.Equal(TarvelLocale.Names, titles.Where(TarvelLocale.Names.Contains));
            // Mint is the colour of the current language in the picker, so a mint \"Polski\" would
            // suggest a choice that nobody has made yet.
            Assert.DoesNotContain(h.Platform.Gui.DrawCalls, c => c.Kind == GuiDrawKind.Label && c.Text == "Polski" && c.Color == (GuiColor)Mint);
            h.Press(Key.Escape);
            Assert.True(app.LanguagePicker.languageSelectionRequired);

            // Taken just before the tap, so the later comparison shows that this choice was
            // flushed and not something startup did.
            int flushes = h.Platform.Preferences.FlushCount;
            // Index 5 is Russian: the tap must select 5, store \"ru\", and bring up Home with
            // Russian labels in the following frame.
            h.TapLabel(TarvelLocale.Names[5]);
            Assert.False(app.LanguagePicker.languageSelectionRequired);
            Assert.Equal(5, TarvelLocale.Selected);
            stored = h.Platform.Preferences.GetString(TarvelLocale.Preference);
            Assert.Equal("ru", stored);
            Assert.True(h.Platform.Preferences.FlushCount > flushes);
            h.Step();
            Assert.Equal(View.Home, app.view);
            Assert.Contains("Кампания", Texts(h));
        }
        using (var later = new AppHarness(language: stored, catalogue: true))
        {
            Assert.False(later.App.LanguagePicker.languageSelectionRequired);
            later.PassStartup();
            Assert.Contains("Кампания", Texts(later));
            Assert.DoesNotContain("Выбери язык игры", Texts(later));
        }
    }

    [Fact]
    public void ThePickerFromTheSettingsMarksTheLanguageAndPressingItAgainStoresItAndCloses()
    {
        using var h = OnHome();
        var app = h.App;
        // Opened this way the choice is not required, so the picker has another heading, marks the
        // current language and can be closed.
        app.LanguagePicker.OpenLanguagePicker();
        h.Step();
        Assert.Equal((GuiColor)Mint, LabelOf(h, "Polski").Color);
        Assert.Contains("Język gry", Texts(h));
        h.TapLabel("Polski");
        Assert.False(app.LanguagePicker.Shown);
        Assert.Equal("pl", h.Platform.Preferences.GetString(TarvelLocale.Preference));

        // the close button leaves the language as it was
        app.LanguagePicker.OpenLanguagePicker();
        h.Step();
        // The card is 372 wide from x 14 and 379 high, centred vertically. The tap lies 40 in from
        // its right edge, at x 346, and 37 below its top.
        Tap(h, 14f + 372f - 40f, (app.layoutHeight - 379f) / 2f + 37f);
        Assert.False(app.LanguagePicker.Shown);
        Assert.Equal(0, TarvelLocale.Selected);
    }

    /// <summary>
    /// Both coordinates run from 0 to 1. Language 1 has the most samples because its stripes lie
    /// close together: at x 0.2, y 0.22 is red while y 0.15 is already white.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0.9f, 0xFFFFFF)]
    [InlineData(0, 0.5f, 0.1f, 0xDC143C)]
    [InlineData(1, 0.5f, 0.5f, 0xC8102E)]
    [InlineData(1, 0.02f, 0.7f, 0x012169)]
    [InlineData(1, 0.02f, 0.98f, 0xFFFFFF)]
    [InlineData(1, 0.57f, 0.12f, 0xFFFFFF)]
    [InlineData(1, 0.2f, 0.22f, 0xC8102E)]
    [InlineData(1, 0.2f, 0.15f, 0xFFFFFF)]
    [InlineData(2, 0.5f, 0.9f, 0x000000)]
    [InlineData(2, 0.5f, 0.5f, 0xDD0000)]
    [InlineData(2, 0.5f, 0.1f, 0xFFCE00)]
    [InlineData(3, 0.2f, 0.5f, 0x002395)]
    [InlineData(3, 0.5f, 0.5f, 0xFFFFFF)]
    [InlineData(3, 0.8f, 0.5f, 0xED2939)]
    [InlineData(4, 0.5f, 0.8f, 0xAA151B)]
    [InlineData(4, 0.5f, 0.5f, 0xF1BF00)]
    [InlineData(5, 0.5f, 0.5f, 0x0039A6)]
    [InlineData(5, 0.5f, 0.1f, 0xD52B1E)]
    [InlineData(9, 0.5f, 0.1f, 0xFFFFFF)]
    public void FlagsHaveTheirColoursWithYFromTheBottom(int language, float x, float y, int rgb)
    {
        Assert.Equal(Color32.Hex((uint)rgb), TarvelLanguagePicker.LanguageFlagColor(language, x, y));
        // the texture's row 0 is the bottom row: the Polish flag's last row is its white top
        Span<Color32> pixels = new Color32[TarvelLanguagePicker.LanguageFlagWidth * TarvelLanguagePicker.LanguageFlagHeight];
        TarvelLanguagePicker.LanguageFlagPixels(0, pixels);
        Assert.Equal(Color32.Hex(0xDC143C), pixels[0]);
        Assert.Equal(Color32.Hex(0xFFFFFF), pixels[^1]);
    }

    // ---- splash -------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, 0.2f, 52, 2.60f)]
    [InlineData(false, 1f / 60f, 156, 2.60f)]
    [InlineData(true, 0.2f, 20, 0.99f)]
    public void TheSplashAdvancesAtMostAFrameCapAtATimeAndFinishesOnce(bool reduced, float frame, int frames, float end)
    {
        using var h = new AppHarness();
        var app = h.App;
        app.run.ReducedMotion = reduced;
        int steps = 0;
        // The limit of 1000 steps turns a splash that never ends into a failed assertion instead
        // of a hanging test.
        while (!app.startupFinished && steps < 1000)
        {
            h.Step(frame);
            steps++;
        }
        // float sums: the splash may need one frame more than the exact quotient
        Assert.InRange(steps, frames, frames + 1);
        // The last frame may overshoot the end by up to one capped frame, and the small extra term
        // allows for rounding in the sums.
        Assert.InRange(app.startupElapsed, end, end + MaxFrameTime + 1e-4f);
        // Both splash textures must be let go at the end. After that AdvanceStartup returns false
        // and the clock stands still, even when more frames run.
        Assert.Null(app.startupGlow);
        Assert.Null(app.startupShade);
        Assert.False(app.AdvanceStartup());
        float elapsed = app.startupElapsed;
        h.Step(0.2f);
        Assert.Equal(elapsed, app.startupElapsed);
    }

    [Fact]
    public void TheFadeAndTheHeroFollowTheirTimeTables()
    {
        using var h = new AppHarness();
        var app = h.App;
        h.Step();
        var start = new Vector2(250f, 200f);
        var wall = new Vector2(343f, 240f);
        Assert.Equal(start, app.StartupJumpPoint(StartupLaunch, start, wall));
        // Halfway through the leap the hero is at the middle of the line, raised by 65: x (250 +
        // 343) / 2 = 296.5 and y (200 + 240) / 2 - 65 = 155. Smaller y is higher.
        var middle = app.StartupJumpPoint(1.43f, start, wall);
        Assert.Equal((start.X + wall.X) / 2f, middle.X, 3);
        Assert.Equal((start.Y + wall.Y) / 2f - 65f, middle.Y, 3);
        // Halfway through the hold on the wall the sine is 1, so the hero is pressed 2 units
        // further, to x 345, at an unchanged height.
        var kick = app.StartupJumpPoint(1.755f, start, wall);
        Assert.Equal(wall.X + 2f * MathF.Sin(MathF.PI * 0.5f), kick.X, 3);
        Assert.Equal(wall.Y, kick.Y);
        // At the exit the hero is 45 units above the top of the splash area, out of sight.
        var gone = app.StartupJumpPoint(StartupExit, start, wall);
        Assert.Equal(202f, gone.X, 3);
        Assert.Equal(app.StartupScreen.Y - 45f, gone.Y, 3);

        // the night colour covers the splash from 2.02 to 2.26 s and clears from Home by 2.60 s,
        // seen on the frame that brings the splash's clock to each time
        float Fade(float t)
        {
            // Returns the opacity of the night colour over the whole splash area, or 0 when no
            // such fill was drawn. The last match is taken because the splash also starts with a
            // night fill beneath everything else. The calls below go forward in time, as the
            // splash's clock does.
            h.RunSplash(t);
            var night = h.Platform.Gui.DrawCalls.LastOrDefault(c => c.Kind == GuiDrawKind.Texture
                && c.Local == app.StartupScreen && c.Color.R == ((GuiColor)StartupNight).R && c.Color.B == ((GuiColor)StartupNight).B);
            return night == default ? 0f : night.Color.A;
        }
        Assert.Equal(1f, Fade(0.5f));   // the first fill is the night itself
        // The cover takes 0.24 s, so 0.12 s after 2.02 it is half opaque. The clearing takes 0.34
        // s, so the same half is expected 0.17 s after 2.26.
        Assert.Equal(0.5f, Fade(2.02f + 0.12f), 2);
        Assert.Equal(1f, Fade(2.26f), 3);
        // Home is drawn under the fade
        Fade(2.4f);
        Assert.Contains("Kampania", Texts(h));
        Assert.Equal(0.5f, Fade(2.26f + 0.17f), 2);
        Assert.Equal(0f, Fade(2.6f), 3);
    }

    [Fact]
    public void WithTheLogoTheHeroLeavesItKicksOffTheWallAndFliesOutOfTheTop()
    {
        using var h = new AppHarness();
        var app = h.App;
        // A headless texture has a size but needs no window, which is enough for checking where
        // its parts are drawn. Width and height are in the ratio 3 to 1.
        app.zimbleLogo = Tarvel.Engine.Graphics.Texture.Headless(2172, 724, name: "logo");
        var gui = h.Platform.Gui;
        // Sets the splash clock directly and repaints without input, so no frame time is added and
        // any moment can be inspected. The calls come in drawing order, with a part of the hero
        // last.
        GuiDrawCall[] LogoAt(float t)
        {
            app.startupElapsed = t;
            gui.RunPasses(new Tarvel.Testing.GuiScreen(app.GuiEvent), []);
            return gui.DrawCalls.Where(c => c.Texture == app.zimbleLogo).ToArray();
        }
        Assert.Single(LogoAt(0.5f));            // whole, before the launch
        var leap = LogoAt(1.4f);
        Assert.Equal(4, leap.Length);           // the logo without its hero, and the hero's two parts
        var atWall = LogoAt(1.75f)[^1].Rect;
        var away = LogoAt(2.2f)[^1].Rect;
        // Rect is in window pixels, so the wall's canvas x of 343 is converted in the same way as
        // a tap. The distances compared below are scaled too.
        float wallX = app.originX + 343f * app.scale;
        Assert.InRange(atWall.X + atWall.Width / 2f, wallX - 40f * app.scale, wallX + 10f * app.scale);
        // Window y grows downwards, so flying up means a smaller y; a smaller x means the hero has
        // left the wall to the left.
        Assert.True(away.Y < atWall.Y - 100f * app.scale, "the hero does not fly up");
        Assert.True(away.X < atWall.X, "the hero does not turn back from the wall");
        Assert.Single(LogoAt(2.3f));            // past the exit only the logo is left

        app.run.ReducedMotion = true;
        // With reduced motion there is one whole logo at 0.3 s, and it neither grows nor fades in.
        var still = Assert.Single(LogoAt(0.3f));
        Assert.Equal(348f, still.Local.Width, 3);   // full size and opacity at once
        Assert.Equal(1f, still.Color.A, 3);
    }

    // ---- settings -----------------------------------------------------------------------------

    /// <summary>The settings card's top on a desktop (three switch rows).</summary>
    static float CardTop(TarvelApp app) => (app.layoutHeight - (462f + 44f * 3)) / 2f;

    /// <summary>
    /// The prepare action gets the platform before the app's startup is passed, so preferences
    /// restored there are what the app begins with.
    /// </summary>
    static AppHarness InSettings(Action<Platform>? prepare = null)
    {
        var h = new AppHarness(prepare: prepare);
        h.PassStartup();
        h.App.HomeSettings.Open();
        h.Step();
        return h;
    }

    /// <summary>
    /// Sound and music are on by default, so one press stores 0. The effects row stores reduced
    /// motion, which is the reverse of its title: 1 means that full effects are off.
    /// </summary>
    public static TheoryData<string, string, string, int> Switches => new()
    {
        // row, its title, key, the value stored after one press
        { "sound", "Dźwięk", TarvelAudio.SoundPreferenceKey, 0 },
        { "music", "Muzyka", TarvelAudio.MusicPreferenceKey, 0 },
        { "effects", "Pełne efekty", MotionPreferenceKey, 1 },
        { "one finger", "Jeden palec", OneFingerControlsPreferenceKey, 1 },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void EachSwitchChangesStoresAndFlushesAndTakesEffect(string row, string title, string key, int stored)
    {
        using var h = InSettings();
        var app = h.App;
        var music = h.Platform.Audio.Music;
        // Pretends that a jump is held. Changing the control mode must release it, which the \"one
        // finger\" case checks.
        app.onlineJumpPressed = true;
        int flushes = h.Platform.Preferences.FlushCount;
        h.TapLabel(title);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(stored, h.Platform.Preferences.GetInt(key, -1));
        Assert.True(h.Platform.Preferences.FlushCount > flushes, "the change was not flushed");
        Assert.True(app.homeSettingsOpen);
        switch (row)
        {
            // Turning sound off also stops the music, although the music setting itself is left
            // alone.
            case "sound": Assert.False(app.audio.SoundEnabled); Assert.False(app.audio.CanPlayMusic); Assert.False(music.IsPlaying); break;
            case "music": Assert.False(app.audio.MusicEnabled); Assert.False(app.audio.CanPlayMusic); Assert.False(music.IsPlaying); break;
            case "effects": Assert.True(app.run.ReducedMotion); break;
            case "one finger":
                Assert.True(app.gestures.OneFingerControls);
                Assert.False(app.onlineJumpPressed);
                break;
        }

        // a fresh app over the same store starts with the stored state and shows it
        var saved = h.Platform.Preferences.TakeSnapshot();
        using var again = InSettings(p => p.Preferences.Restore(saved));
        var a = again.App;
        Assert.Equal(row != "sound", a.audio.SoundEnabled);
        Assert.Equal(row != "music", a.audio.MusicEnabled);
        Assert.Equal(row == "effects", a.run.ReducedMotion);
        Assert.Equal(row == "one finger", a.gestures.OneFingerControls);
        // The thumbs are recognised by the start of their texture's name and come in row order:
        // sound, music, effects. The control mode is not among them, as it is drawn as two
        // segments.
        var thumbs = again.Platform.Gui.DrawCalls.Where(c => c.Texture?.Name.StartsWith("Settings Thumb") == true).ToArray();
        Assert.Equal(3, thumbs.Length);
        bool[] shownOn = thumbs.Select(c => c.Texture!.Name == "Settings ThumbOn").ToArray();
        // With sound off the music thumb shows off as well, even though the music preference is
        // still on; the audio check above expects exactly that.
        Assert.Equal([row != "sound", row is not ("sound" or "music"), row != "effects"], shownOn);
        // The highlight is 163 wide and sits at x 36 for the classic controls or at x 201 for one
        // finger, which leaves 2 units between the halves.
        var segment = again.Platform.Gui.DrawCalls.Single(c => c.Texture?.Name == "Settings Selected" && c.Local.Width == 163f);
        Assert.Equal(row == "one finger" ? 201f : 36f, segment.Local.X);
    }

    [Fact]
    public void WithSoundOffTheMusicSwitchShowsOffAndIgnoresPresses()
    {
        using var h = InSettings();
        var app = h.App;
        h.TapLabel("Dźwięk");
        Assert.False(app.audio.SoundEnabled);
        int flushes = h.Platform.Preferences.FlushCount;
        h.TapLabel("Muzyka");
        // The press must not alter the music setting behind the disabled look, so turning sound on
        // again brings the music back without another press.
        Assert.True(app.audio.MusicEnabled);
        Assert.Equal(flushes, h.Platform.Preferences.FlushCount);
        h.Step();
        Assert.Equal("Settings ThumbOff", h.Platform.Gui.DrawCalls.Where(c => c.Texture?.Name.StartsWith("Settings Thumb") == true).ElementAt(1).Texture!.Name);
        h.TapLabel("Dźwięk");
        Assert.True(app.audio.CanPlayMusic);
    }

    [Fact]
    public void PressingTheChosenControlModeAgainChangesAndStoresNothing()
    {
        using var h = InSettings();
        var app = h.App;
        // The held jump serves as a trace: it would be cleared if pressing the current mode were
        // treated as a change. HasKey further shows that not even the same value was written.
        app.onlineJumpPressed = true;
        int flushes = h.Platform.Preferences.FlushCount;
        h.TapLabel("Klasyczne");
        Assert.True(app.onlineJumpPressed);
        Assert.False(h.Platform.Preferences.HasKey(OneFingerControlsPreferenceKey));
        Assert.Equal(flushes, h.Platform.Preferences.FlushCount);
    }

    /// <summary>
    /// The y values count from the card's top: 184 to the first switch, 132 for three rows of 44, a
    /// gap of 13, then 22 or 66 for the middle of the first or second link. The language picker
    /// opens over the panel, whereas the guide closes it and returns to Home.
    /// </summary>
    [Theory]
    [InlineData("close", 386f - 40f, 37f)]
    [InlineData("language", 200f, 184f + 132f + 13f + 22f)]
    [InlineData("guide", 200f, 184f + 132f + 13f + 66f)]
    public void TheSettingsLinksLeaveThePanel(string link, float x, float y)
    {
        using var h = InSettings();
        var app = h.App;
        Tap(h, x, CardTop(app) + y);
        switch (link)
        {
            case "close": Assert.False(app.homeSettingsOpen); Assert.Equal(View.Home, app.view); break;
            case "language": Assert.True(app.LanguagePicker.Shown); Assert.True(app.homeSettingsOpen); break;
            case "guide": Assert.False(app.homeSettingsOpen); Assert.Equal(View.Guide, app.view); Assert.Equal(View.Home, app.GuideScreen.Below); break;
        }
    }

    [Fact]
    public void ADesktopHasNoVibrationRowAndAnAndroidPhoneHasOne()
    {
        using (var desktop = InSettings())
            Assert.DoesNotContain("Wibracje", Texts(desktop));
        using var phone = new AppHarness(info: new PlatformInfo(PlatformKind.Android, "pl", PlatformInfo.Product, false));
        phone.PassStartup();
        var app = phone.App;
        // With four rows the card is 462 + 44 × 4 = 638 high. The third switch starts at 184 + 2 ×
        // 44 = 272 from its top, and 22 more reaches the middle of the row.
        app.HomeSettings.Open();
        phone.Step();
        Assert.Contains("Wibracje", Texts(phone));
        // the card is one row taller; vibration is the third switch
        Tap(phone, 200f, (app.layoutHeight - 638f) / 2f + 272f + 22f);
        Assert.True(app.audio.HapticsEnabled);
        Assert.Equal(1, phone.Platform.Preferences.GetInt(HapticsPreferenceKey));
    }

    [Fact]
    public void TheFooterEffectsButtonFlipsAndStoresReducedMotionAndNamesTheNextChoice()
    {
        using var bench = new WidgetBench();
        var app = bench.App;
        var labels = bench.Repaint(() => app.DrawAccessibilityButtons(500f)).Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text).ToArray();
        Assert.Equal(["Ogranicz efekty"], labels);   // no vibration button on a desktop
        // Presses and releases 20 units below the top given to the buttons. The caption names what
        // the next press will do, so it has to change together with the setting.
        bench.Run((_, _) => app.DrawAccessibilityButtons(500f), WidgetBench.Script("down 200 520, up 200 520"));
        Assert.True(app.run.ReducedMotion);
        Assert.Equal(1, bench.Harness.Platform.Preferences.GetInt(MotionPreferenceKey));
        labels = bench.Repaint(() => app.DrawAccessibilityButtons(500f)).Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text).ToArray();
        Assert.Equal(["Włącz pełne efekty"], labels);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(10, 10)]
    [InlineData(50, 50)]
    [InlineData(90, 90)]
    public void SurfacesAreOnePerSizeRoundedUpAndRoundedToTheirSmallerSide(int width, int height)
    {
        // Surfaces are made at three pixels per canvas unit, so a size of 5 gives 15 × 15 pixels.
        var pixels = new Color32[width * 3 * height * 3];
        SettingsSurfacePixels(width, height, SettingsSurface.ThumbOn, pixels);
        int pw = width * 3;
        Assert.Equal(0, pixels[0].A);                               // the corner is outside
        // Row times row length plus column. For size 5 the middle is 7 × 15 + 7 = 112, the centre
        // of 225 pixels; the halves are integer divisions, so odd sizes land on the exact centre.
        var middle = pixels[height * 3 / 2 * pw + pw / 2];
        Assert.Equal(255, middle.A);
        // a pill: the middle of the left edge is on the outline, in the edge colour
        var edge = pixels[height * 3 / 2 * pw + 1];
        Assert.InRange(edge.R, Color32.Hex(0xC3FAEA).R - 2, Color32.Hex(0xC3FAEA).R + 2);

        using var h = new AppHarness();
        h.PassStartup();
        var app = h.App;
        // Drawing Home may have cached surfaces already, so the growth is measured and not the
        // total.
        int before = app.settingsSurfaces.Count;
        h.Platform.Gui.RunPasses(new Tarvel.Testing.GuiScreen(() =>
        {
            app.DrawSettingsSurface(new Rect(0f, 0f, width - 0.7f, height), SettingsSurface.Group);
            app.DrawSettingsSurface(new Rect(0f, 0f, width - 0.1f, height), SettingsSurface.Group);
        }), []);
        // Widths 4.3 and 4.9 both round up to 5 and share one entry. Rounding to the nearest would
        // make two, 4 and 5.
        Assert.Equal(before + 1, app.settingsSurfaces.Count);
        Assert.Equal(width * 3, app.settingsSurfaces[(width, height, SettingsSurface.Group)].Width);
    }

    // ---- home ---------------------------------------------------------------------------------

    public static TheoryData<string, float, float> ModeButtons => new()
    {
        { "climb", 100f, 70f + 26f },
        { "daily route", 300f, 70f + 26f },
        { "daily raid", 100f, 130f + 26f },
        { "weekly raid", 300f, 130f + 26f },
        { "shop", 60f, 247f + 27f },
        { "ranking", 150f, 247f + 27f },
        { "album", 245f, 247f + 27f },
        { "player", 335f, 247f + 27f },
        { "settings", 359f, 39f - 312f },
        { "coins", 30f, 39f - 312f },
        { "crystals", 80f, 39f - 312f },
    };

    /// <summary>
    /// Positive offsets count from the top of the dock. The three negative ones hold the distance
    /// from the top of the canvas less 312, so 39 - 312 becomes 39 again when 312 is added below.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModeButtons))]
    public void EachHomeButtonStartsItsRoundOrOpensItsView(string button, float x, float dockY)
    {
        using var h = OnHome();
        var app = h.App;
        // The training key is stored as 1 before the tap, and the climb row then expects the round
        // itself to be open straight after it.
        h.Platform.Preferences.SetInt(TrainingPreferenceKey, 1);
        Tap(h, x, dockY < 0 ? dockY + 312f : app.Home.HomeDockTop + dockY);
        switch (button)
        {
            case "climb":
                Assert.Equal(View.Playing, app.view);
                Assert.False(app.daily);
                Assert.Equal("", app.routeDate);
                Assert.NotNull(app.regularRun);   // the ranked endless climb
                break;
            case "daily route": Assert.Equal(HomePlayPanel.DailyRoute, app.Home.homePlayPanel); Assert.Equal(View.Home, app.view); break;
            case "daily raid": Assert.Equal(View.Competition, app.view); Assert.Equal(1, app.CompetitionScreen.competitionTab); break;
            case "weekly raid": Assert.Equal(HomePlayPanel.WeeklyRaid, app.Home.homePlayPanel); break;
            case "shop": Assert.Equal(View.Shop, app.view); Assert.Equal(View.Home, app.ShopScreen.Below); break;
            case "ranking": Assert.Equal(View.Online, app.view); Assert.Equal(0, app.OnlineScreen.onlineTab); Assert.Equal(View.Home, app.OnlineScreen.Below); break;
            case "album": Assert.Equal(View.Album, app.view); Assert.Equal(View.Home, app.AlbumScreen.Below); break;
            case "player": Assert.Equal(View.PlayerHub, app.view); Assert.Equal(View.Home, app.PlayerHubScreen.Below); break;
            case "settings": Assert.True(app.homeSettingsOpen); break;
            // Both currencies lead to the shop but to different tabs, so the view alone would not
            // tell the two buttons apart.
            case "coins": Assert.Equal(View.Shop, app.view); Assert.Equal(WorkshopTab.Upgrades, app.ShopScreen.workshopTab); break;
            case "crystals": Assert.Equal(View.Shop, app.view); Assert.Equal(WorkshopTab.Crystals, app.ShopScreen.workshopTab); break;
        }
    }

    [Fact]
    public void TheWalletShowsTheProfilesTotalsAndTheClimbNamesTheWornPower()
    {
        using var h = OnHome();
        var app = h.App;
        // The claim is asserted because a refused reward would otherwise appear further down as a
        // wrong label. The step then draws the new totals.
        Assert.True(app.profile.ClaimReward("test:wallet", 12345, 7));
        h.Step();
        var texts = Texts(h).ToArray();
        Assert.Contains(FormatScore(app.profile.Wallet), texts);
        Assert.Contains("7", texts);
        Assert.Equal((GuiColor)Gold, LabelOf(h, FormatScore(app.profile.Wallet)).Color);
        Assert.Contains("Tryb bez końca", texts);
        Assert.Contains(GuestProgressWarning, texts);
    }

    [Fact]
    public void AnOpenPlayPanelHoldsTheMenuUntilItsCloseButton()
    {
        using var h = OnHome();
        var app = h.App;
        app.Home.OpenHomeDailyPanel(HomePlayPanel.WeeklyRaid);
        h.Step();
        // This is the point of the shop button, 247 + 27 below the dock's top. The same tap is
        // repeated once the panel is closed and then opens the shop, which shows that the panel,
        // not a missed button, held it back.
        Tap(h, 60f, app.Home.HomeDockTop + 274f);
        Assert.Equal(View.Home, app.view);
        // The panel's card is 382 high and centred; its close button is tapped 34 below the top.
        float top = (app.layoutHeight - 382f) / 2f;
        Tap(h, 339f, top + 34f);
        Assert.Equal(HomePlayPanel.None, app.Home.homePlayPanel);
        Tap(h, 60f, app.Home.HomeDockTop + 274f);
        Assert.Equal(View.Shop, app.view);
    }

    public static TheoryData<string, string, string?, string> PlayPanels => new()
    {
        // board, caption, message, main button
        { "none", "Sprawdzanie dostępnych prób…", null, "Zagraj trasę dnia" },
        { "past", "Sprawdzanie dostępnych prób…", null, "Zagraj trasę dnia" },
        { "error", "Sprawdzanie dostępnych prób…", "Brak połączenia.", "Odśwież" },
        { "today", "Wykorzystane próby: 1/3", null, "Zagraj trasę dnia" },
        { "used up", "Wykorzystane próby: 3/3", "Wykorzystano wszystkie próby na dziś.", "Zagraj trasę dnia" },
        { "starting", "Wykorzystane próby: 1/3", "Sprawdzanie dostępnych prób…", "Zagraj trasę dnia" },
    };

    [Theory]
    [MemberData(nameof(PlayPanels))]
    public void TheDailyPanelShowsTodaysEntryOnly(string board, string caption, string? message, string button)
    {
        using var h = OnHome();
        var app = h.App;
        app.Home.OpenHomeDailyPanel(HomePlayPanel.DailyRoute);
        // the entry is the test's own: the entry tick must not load (or fail to load) another
        app.nextDailyEntryRefresh = double.PositiveInfinity;
        // One of three attempts is used and the date is today's. The cases change this one object
        // after attaching it, which works because the app holds the same reference.
        var entry = new TarvelOnline.Board { routeDate = app.todayDate, attemptsUsed = 1, attemptLimit = 3, endsAt = "" };
        switch (board)
        {
            // An entry of another day must be ignored: its three used attempts do not appear, and
            // the panel still says that it is checking.
            case "past": app.dailyRouteEntry = entry; entry.routeDate = "2001-01-01"; entry.attemptsUsed = 3; break;
            case "error": app.dailyRouteEntryError = "Brak połączenia."; break;
            case "today": app.dailyRouteEntry = entry; break;
            case "used up": app.dailyRouteEntry = entry; entry.attemptsUsed = 3; break;
            case "starting": app.dailyRouteEntry = entry; app.startingDailyRoute = true; break;
        }
        h.Step();
        var texts = Texts(h).ToList();
        Assert.Contains(caption, texts);
        Assert.Contains(button, texts);
        // The checking text can be the caption or the message. Where it is the caption it must
        // occur more than once to count as a message too: in \"none\" it occurs once and is not
        // counted, while in \"starting\" the caption differs and one occurrence is enough.
        var shown = new[] { "Brak połączenia.", "Wykorzystano wszystkie próby na dziś.", "Sprawdzanie dostępnych prób…" }
            .Where(t => texts.Count(x => x == t) > (t == caption ? 1 : 0)).ToArray();
        Assert.Equal(message is null ? [] : [message], shown);
        if (board == "used up")
            Assert.Equal((GuiColor)Gold, LabelOf(h, message!).Color);
    }

    [Fact]
    public void APodiumNoticeWaitsAboveTheDockAndOpensThePreviousPodium()
    {
        using var h = OnHome();
        var app = h.App;
        // Notices are shown in queue order, so the weekly one is on screen first. Tapping it
        // removes it and leaves the daily one waiting.
        app.podiumRewardNotices.Enqueue(new TarvelOnline.RewardGrant { scope = "weekly", place = 2, amount = 80, period = "2026-W51" });
        app.podiumRewardNotices.Enqueue(new TarvelOnline.RewardGrant { scope = "daily", place = 1, amount = 30, period = "2026-12-26" });
        h.Step();
        var title = LabelOf(h, "2. miejsce · Rajd tygodnia");
        // The notice starts 76 + 65 = 141 above the dock, but never lower than 232, so on a tall
        // canvas it keeps its distance from the top instead.
        float top = MathF.Min(app.Home.HomeDockTop - 76f - 65f, 232f);
        Assert.Equal(top + 7f, title.Local.Y, 3);
        Assert.Contains("+80 monet", Texts(h));
        Tap(h, 300f, top + 32f);
        Assert.Equal(View.Online, app.view);
        Assert.True(app.OnlineScreen.showPreviousPodium);
        // The podium opened must be that of the notice's own period, not simply the latest one.
        Assert.Equal("2026-W51", app.OnlineScreen.previousPodiumPeriod);
        Assert.Equal(2, app.OnlineScreen.onlineTab);
        Assert.Single(app.podiumRewardNotices);
    }

    /// <summary>
    /// The height grows evenly by 16 for every 111 units of canvas: 107 at 646, 123 at 757 and 139
    /// at 868. At 900 it is still 139, which shows the upper limit.
    /// </summary>
    [Theory]
    [InlineData(646f, 107f)]
    [InlineData(757f, 123f)]
    [InlineData(868f, 139f)]
    [InlineData(900f, 139f)]
    public void TheLogoGrowsWithTheCanvas(float canvas, float logoHeight)
    {
        // At a width of 400 the window's height is also the canvas height. No logo texture is set
        // here, so the product's name is drawn as a label and its height stands for the logo's.
        using var h = new AppHarness(width: 400, height: (int)canvas);
        h.PassStartup();
        var logo = LabelOf(h, PlatformInfo.Product);
        Assert.Equal(logoHeight, logo.Local.Height, 3);
    }
}
