/*
 * Checks the cloud backup screen in two ways. The first class runs CloudDevice apps against a
 * service hosted for the test, mostly by sending presses and characters at canvas points, and
 * compares messages, views, the clipboard and the profile. The second draws the screens into
 * raylib render textures, saves them as PNG files and samples their pixels. Both measure positions
 * from the top of the card, which moves with the layout height, so that offset is worked out after
 * the layout is known and added to the y of the points on the card.
 */
using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Service.Tests;
using Tarvel.Shell;
using Tarvel.Tests.World;
using Tarvel.World;
using Screen = Tarvel.Online.TarvelCloudBackupScreen;

namespace Tarvel.Tests;

/// <summary>The backup screen driven by presses: the restore form, copying the code, and the conflict's load button.</summary>
[Collection(LocaleCollection.Name)]
public sealed class TarvelCloudBackupScreenTests
{
    /// <summary>
    /// The card slides from 102 to 168 as the layout height grows from 646 to 900, and stays put
    /// outside that range. A height of 773 is halfway and gives 135.
    /// </summary>
    static float CardTop(TarvelApp app) => 102f + 66f * Math.Clamp((app.layoutHeight - 646f) / 254f, 0f, 1f);

    /// <summary>
    /// Takes canvas units and turns them into window pixels with the app's origin and scale. Press
    /// and release go in separate steps, so the screen sees the button held for one frame before it
    /// is let go.
    /// </summary>
    static void Click(CloudDevice device, float x, float y)
    {
        var app = device.App;
        float sx = app.originX + x * app.scale, sy = app.originY + y * app.scale;
        device.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, sx, sy));
        device.Step(1f / 60f, new InputEvent(InputEventKind.PointerUp, sx, sy));
    }

    /// <summary>
    /// Steps once first, so the draw calls belong to a frame drawn after the latest change. The
    /// Polish text is the lookup key, and a label must equal its translation in full.
    /// </summary>
    static bool Shows(CloudDevice device, string polish)
    {
        device.Step();
        return device.Platform.Gui.DrawCalls.Any(c => c.Kind == GuiDrawKind.Label && c.Text == TarvelLocale.Text(polish));
    }

    /// <summary>
    /// The characters go to the field that has the focus, so click the field first.
    /// </summary>
    static void Type(CloudDevice device, string text) =>
        device.Step(1f / 60f, text.Select(c => new InputEvent(InputEventKind.Character, Character: c)).ToArray());

    [Fact]
    public async Task TheRestoreFormTakesAPastedCodeAndRefusesAnIncompleteOne()
    {
        await using var service = await ServiceHost.StartAsync();
        using var owner = new CloudDevice(service);
        owner.PassStartup();
        owner.SyncUntilCurrent();
        // The coin is synced after the first backup, so the wallet compared at the end has to come
        // from the later save.
        owner.App.profile.EarnCoin();
        owner.SyncUntilCurrent();

        // Without a player name the device has no profile, which is what makes the screen offer
        // the restore form.
        using var device = new CloudDevice(service, playerName: null);
        device.PassStartup();
        device.App.OpenCloudBackup();
        device.Step();
        var app = device.App;
        var screen = app.CloudBackupScreen;
        float c = CardTop(app);

        // an incomplete code: a clear error, no request, whether pasted or typed
        device.Platform.Clipboard.SetText(owner.Backup!.code![..42]);
        // On the restore form the paste button is at x 315 and the code field at x 150, both at
        // card top + 168; the restore button is at + 231.
        Click(device, 315f, c + 168f);
        Assert.Equal((TarvelLocale.Text(Screen.CloudPasteError), true), (app.cloudMessage, app.cloudError));
        Click(device, 150f, c + 168f);
        Type(device, owner.Backup!.code![..42]);
        Click(device, 200f, c + 231f);
        // Pasting is refused at once with its own message; a typed code is checked only when the
        // restore button is pressed, with another.
        Assert.Equal(TarvelLocale.Text(Screen.CloudRestoreCodeError), app.cloudMessage);
        Assert.DoesNotContain(device.Transport.Calls, call => call.Contains(TarvelOnline.RestorePath, StringComparison.Ordinal));

        // an unknown code, pasted over the typed one: the server's words, and nothing changes on the device
        device.Platform.Clipboard.SetText(TarvelOnline.CreateCloudCode());
        Click(device, 315f, c + 168f);
        Click(device, 200f, c + 231f);
        device.StepUntil(() => !app.cloudBusy);
        Assert.Equal((TarvelLocale.Text(Tarvel.Service.BackupTexts.UnknownCode), true), (app.cloudMessage, app.cloudError));
        Assert.False(app.profile.HasProfile);
        Assert.Null(device.Online.Player);

        // the real code pasted with white space around it, then restored with Return in the field
        device.Platform.Clipboard.SetText("\t" + owner.Backup!.code + " \n");
        Click(device, 315f, c + 168f);
        Assert.Equal(owner.Backup!.code, screen.cloudRestoreCode);
        Click(device, 150f, c + 168f);
        Assert.Equal(Screen.RecoveryCodeControl, device.Platform.Gui.FocusedControlName);
        // Set before the key press, so the answer is held back and the restoring state can be
        // seen.
        device.Transport.Hold = new TaskCompletionSource();
        device.Step(1f / 60f, new InputEvent(InputEventKind.KeyDown, Key: Key.Enter));
        Assert.True(screen.cloudRestoring);
        // without a profile nothing leads away while the restore runs
        Click(device, 73f, 38f);
        Assert.Equal(View.CloudBackup, app.view);
        device.Transport.Hold.SetResult();
        device.Transport.Hold = null;
        device.StepUntil(() => !app.cloudBusy);
        Assert.Equal(View.Home, app.view);
        Assert.Equal(owner.App.profile.Wallet, app.profile.Wallet);
        // After a successful restore the code must not stay behind in the field.
        Assert.Equal("", screen.cloudRestoreCode);
    }

    [Fact]
    public async Task TheCodeIsCopiedOnlyWhenWellFormedAndTheConflictLoadsAfterConfirmation()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = new CloudDevice(service);
        device.PassStartup();
        device.SyncUntilCurrent();
        var app = device.App;
        var screen = app.CloudBackupScreen;
        app.OpenCloudBackup();
        device.Step();
        float c = CardTop(app);
        Assert.Equal(device.Backup!.code, screen.cloudRecoveryCode);
        // Only the shape is matched, since the time of the save differs from run to run.
        Assert.Matches(@"^Ostatnia synchronizacja  \d\d\.\d\d\.\d{4}, \d\d:\d\d$", screen.CloudSaveLine());

        // copy button at s + 92 with s = c + 232; a record holding a malformed code copies nothing
        device.Platform.Clipboard.SetText("before");
        // The bad code still has 43 characters, 40 real ones and "+/=", so it is turned down for
        // its characters and not for its length.
        screen.UpdateCloudBackupInfo(new TarvelOnline.BackupInfo { code = device.Backup!.code![..40] + "+/=", savedAt = device.Backup!.savedAt });
        Click(device, 200f, c + 345f);
        // The marker text put there earlier shows that nothing was written to the clipboard.
        Assert.Equal("before", device.Platform.Clipboard.GetText());
        Assert.True(Shows(device, "Kopiuj kod"));
        screen.UpdateCloudBackupInfo(device.Backup);
        Click(device, 200f, c + 345f);
        Assert.Equal(device.Backup!.code, device.Platform.Clipboard.GetText());
        Assert.True(Shows(device, "Kod skopiowany"));

        // another device writes; this one plays: the conflict shows its load button under the code
        Assert.True((await service.Send(HttpMethod.Post, $"/dev/players/{device.Online.Player!.id}/backup", "{}")).Code == 200);
        app.profile.EarnCoin();
        // Taken after the local coin, which the cloud copy lacks. Loading that copy therefore has
        // to end at wallet - 1.
        int wallet = app.profile.Wallet;
        device.StepUntil(() => app.cloudConflict, 0.25f);
        // One more step draws the screen with the conflict, so the load button is in place before
        // the click.
        device.Step();
        const string Confirmation = "Wczytać kopię z chmury?";
        Click(device, 200f, c + 435f);
        Assert.True(Shows(device, Confirmation));
        // "Anuluj" closes the confirmation; the load button opens it again; "Wczytaj kopię" loads
        Click(device, 200f, c + 224f);
        Assert.False(Shows(device, Confirmation));
        Assert.Equal(View.CloudBackup, app.view);
        Click(device, 200f, c + 435f);
        Click(device, 200f, c + 166f);
        device.StepUntil(() => !app.cloudBusy);
        Assert.Equal(View.Home, app.view);
        Assert.Equal(wallet - 1, app.profile.Wallet);
        Assert.False(app.cloudConflict);
    }

    [Fact]
    public async Task ARestoreAnsweredAfterAProfileWasMadeChangesNothing()
    {
        await using var service = await ServiceHost.StartAsync();
        using var owner = new CloudDevice(service);
        owner.PassStartup();
        owner.SyncUntilCurrent();

        using var device = new CloudDevice(service, playerName: null);
        device.PassStartup();
        var app = device.App;
        var screen = app.CloudBackupScreen;
        app.OpenCloudBackup();
        // Calls the screen's methods directly, since the timing of the answer matters here and not
        // the presses.
        device.Platform.Clipboard.SetText(owner.Backup!.code!);
        screen.PasteCloudRestoreCode();
        device.Transport.Hold = new TaskCompletionSource();
        screen.RestoreCloudBackup();
        Assert.True(screen.cloudRestoring);
        // the player makes a profile of their own while the answer is on its way
        Assert.True(app.profile.SetPlayerName("Inna", save: true));
        // The exported progress serves as a snapshot: comparing it afterwards shows a change to
        // anything it contains, not just to the name.
        string own = app.profile.ExportProgress()!;
        device.Transport.Hold.SetResult();
        device.StepUntil(() => !app.cloudBusy);
        Assert.Equal((TarvelLocale.Text(TarvelCloudBackupScreen.CloudUnreadableText), true), (app.cloudMessage, app.cloudError));
        Assert.Equal(own, app.profile.ExportProgress());
        // The answer must not leave the owner's identity or backup record on this device either.
        Assert.Null(device.Online.Player);
        Assert.Null(device.Backup);
    }

    [Fact]
    public void TheCodeIsShownInGroupsOfFourSixToALine()
    {
        var code = TarvelOnline.CreateCloudCode();
        var lines = Screen.CloudCodeLines(code).Split('\n');
        Assert.Equal(2, lines.Length);
        // The 43 characters split into 24 and 19: six groups of four, then four groups of four and
        // a last one of three.
        Assert.Equal([4, 4, 4, 4, 4, 4], lines[0].Split(' ').Select(g => g.Length));
        Assert.Equal([4, 4, 4, 4, 3], lines[1].Split(' ').Select(g => g.Length));
        // Only spaces and the line break are added; without them the code reads as before.
        Assert.Equal(code, string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
    }
}

/// <summary>
/// The gate, the backup screen with and without a code, in conflict, and the restore form, drawn for
/// real at 450 x 800 in Polish and English and kept under artifacts/cloud.
/// </summary>
[Collection("Window")]
public sealed class TarvelCloudBackupPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    /// <summary>
    /// The texture size and the index into the pixel arrays both rest on these, so they must change
    /// together.
    /// </summary>
    const int Width = 450, Height = 800;
    /// <summary>
    /// Fixed, so the pictures can be compared between runs. It has the full 43 characters, so the
    /// form accepts it when pasted.
    /// </summary>
    const string Code = "Qx7-mP2_aZ9kLw3RtY8uVb1NcE4dFg6HjK0sUo5iWeA";

    /// <summary>
    /// Handed straight to the screen, so these pictures need no service.
    /// </summary>
    static readonly TarvelOnline.BackupInfo Saved = new()
    {
        code = Code, savedAt = "2026-12-27T18:42:00.000+00:00", revision = "0f8fad5bd9cb469fa16570867728950e", syncedGeneration = 3,
    };

    public static TheoryData<string> Languages => new() { "pl", "en" };

    [DisplayTheory]
    [MemberData(nameof(Languages))]
    public void EveryCloudScreenIsPictured(string language)
    {
        var gui = GuiContext.CreateWindowed();
        // The checks below read gui.DrawCalls, so the drawing has to be recorded.
        gui.Recording = true;
        using var platform = new Platform
        {
            Info = PlatformInfo.Desktop("pl"),
            Preferences = new PreferenceStore(),
            Gui = gui,
            Resources = new Resources(Path.Combine(AppContext.BaseDirectory, "Resources")),
        };
        // Stored before the host starts. The platform reports Polish in both runs, so this
        // preference is what selects English.
        platform.Preferences.SetString(TarvelLocale.Preference, language);
        platform.Preferences.SetString(TarvelProfile.PlayerKey, "Zimble");
        var app = new TarvelApp();
        var host = new HeadlessHost(platform, app);
        try
        {
            host.Start();
            // The world is replaced by one on the test window's device, the old one being released
            // first. Styles and layout are then prepared before anything is measured or drawn.
            app.world?.Dispose();
            app.world = new TarvelWorld(window.Device!) { Gui = gui };
            app.PrepareStyles();
            app.UpdateLayout();
            AppHarness.PassStartup(host, app);
            float c = 102f + 66f * Math.Clamp((app.layoutHeight - 646f) / 254f, 0f, 1f);
            var screen = app.CloudBackupScreen;

            app.SetCloudMessage(TarvelApp.CloudCheckingText, false);
            var gate = Picture(app, $"gate-{language}", app.DrawCloudStartupGate);
            // The gate has its own sliding offset: the sampled point lies at 418 for a layout
            // height up to 646 and at 512 from 900 upwards.
            AssertDrawn(app, gate, 200f, 279f + 94f * Math.Clamp((app.layoutHeight - 646f) / 254f, 0f, 1f) + 139f);

            screen.UpdateCloudBackupInfo(Saved);
            app.SetCloudMessage(TarvelApp.CloudSavedText, false);
            var withCode = Picture(app, $"backup-code-{language}", screen.DrawCloudBackup);
            // the code panel holds mint letters, grouped, in a face where look-alikes differ: a monospaced
            // one (every character as wide as the next), not the interface's, where I and l are one glyph
            Assert.True(CountNear(app, withCode, new Rect(42f, c + 259f, 316f, 55f), TarvelPalette.Mint) > 40);
            var code = Assert.Single(gui.DrawCalls, d => d.Text == Screen.CloudCodeLines(Code));
            Assert.Contains("DejaVuSansMono", GuiContext.FontOf(code.Style!)!.Primary.Path, StringComparison.Ordinal);
            Assert.Single("Il1O0Wi-_".Select(ch => gui.LineWidth(code.Style!, ch.ToString())).Distinct());

            screen.UpdateCloudBackupInfo(null);
            app.SetCloudMessage(TarvelApp.CloudWaitingText, false);
            var noCode = Picture(app, $"backup-no-code-{language}", screen.DrawCloudBackup);
            // The counterpart of the check above: with no record the same area holds no mint at
            // all, so the mint counted there came from the code.
            Assert.Equal(0, CountNear(app, noCode, new Rect(42f, c + 259f, 316f, 55f), TarvelPalette.Mint));

            screen.UpdateCloudBackupInfo(Saved);
            // Set by hand, as no service is there to cause a conflict.
            app.cloudConflict = true;
            app.SetCloudMessage(TarvelApp.CloudConflictText, true);
            var conflict = Picture(app, $"backup-conflict-{language}", screen.DrawCloudBackup);
            Assert.True(CountNear(app, conflict, new Rect(54f, c + 136f, 292f, 48f), TarvelPalette.Danger) > 40);
            AssertDrawn(app, conflict, 200f, c + 435f);

            // the load button opens the confirmation
            Press(app, 200f, c + 435f, screen.DrawCloudBackup);
            Picture(app, $"backup-confirm-{language}", screen.DrawCloudBackup);
            Assert.Contains(gui.DrawCalls, d => d.Text == TarvelLocale.Text("Wczytać kopię z chmury?"));
            app.cloudConflict = false;

            // the restore form is what a device without a profile sees
            platform.Preferences.DeleteKey(TarvelProfile.PlayerKey);
            app.ReloadLocalProfile();
            app.SetCloudMessage(TarvelCloudBackupScreen.CloudRestoreCodeError, true);
            Picture(app, $"restore-empty-{language}", screen.DrawCloudBackup);
            platform.Clipboard.SetText(Code);
            screen.PasteCloudRestoreCode();
            // Clears the error set for the previous picture, so this one shows the pasted code
            // without it.
            app.SetCloudMessage("", false);
            var typed = Picture(app, $"restore-code-{language}", screen.DrawCloudBackup);
            Assert.True(CountNear(app, typed, new Rect(53f, c + 144f, 200f, 48f), TarvelPalette.Ink) > 20);
        }
        finally
        {
            // The locale is static and would carry the chosen language into later tests, so it is
            // reset even when a check fails.
            host.Stop();
            TarvelLocale.Reset();
        }
    }

    /// <summary>
    /// Picture clears to black, so a pixel with its three channels below 40 counts as untouched.
    /// One channel at 40 or more is enough to pass.
    /// </summary>
    static void AssertDrawn(TarvelApp app, Color32[] pixels, float x, float y)
    {
        var p = At(app, pixels, x, y);
        Assert.False(p.R < 40 && p.G < 40 && p.B < 40, $"nothing drawn at {x}, {y}: {p}");
    }

    /// <summary>
    /// Maps a canvas point to a pixel in the row-by-row array: pixel 225, 400 is at 400 * 450 + 225
    /// = 180225. The point must fall inside the picture, as nothing is clamped.
    /// </summary>
    static Color32 At(TarvelApp app, Color32[] pixels, float x, float y)
    {
        int px = (int)(app.originX + x * app.scale), py = (int)(app.originY + y * app.scale);
        return pixels[py * Width + px];
    }

    /// <summary>
    /// Samples every half canvas unit, so a 316 x 55 area gives 632 x 110 samples. At scales below
    /// 2 neighbouring samples can hit the same pixel, so the result is a number of samples, not of
    /// pixels. A channel may differ by up to 29; alpha is ignored.
    /// </summary>
    static int CountNear(TarvelApp app, Color32[] pixels, Rect r, Color32 colour)
    {
        int count = 0;
        for (float y = r.Y; y < r.Y + r.Height; y += 0.5f)
        for (float x = r.X; x < r.X + r.Width; x += 0.5f)
        {
            var p = At(app, pixels, x, y);
            if (Math.Abs(p.R - colour.R) < 30 && Math.Abs(p.G - colour.G) < 30 && Math.Abs(p.B - colour.B) < 30)
                count++;
        }
        return count;
    }

    /// <summary>A press and release at a point of the canvas, in passes drawn off screen.</summary>
    static void Press(TarvelApp app, float x, float y, Action screen)
    {
        var gui = app.platform.Gui;
        float px = app.originX + x * app.scale, py = app.originY + y * app.scale;
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            gui.RunPasses(new GuiScreen(() =>
            {
                // Set inside the callback so that it holds in each pass, the ones that handle the
                // events included; the screen then works in canvas units.
                gui.Transform = Affine2D.Translation(app.originX, app.originY) * Affine2D.Scaling(app.scale, app.scale);
                screen();
            }), [new InputEvent(InputEventKind.PointerDown, px, py), new InputEvent(InputEventKind.PointerUp, px, py)]);
            Raylib.EndTextureMode();
            // A failure inside a pass is kept in LastPassError, so without this check a broken
            // screen could go unnoticed.
            Assert.Null(gui.LastPassError);
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    /// <summary>
    /// Draws one screen off screen, saves it under the given name and returns its pixels, top row
    /// first, for At and CountNear. No input events are passed, so it shows the state the caller
    /// has set up.
    /// </summary>
    static Color32[] Picture(TarvelApp app, string name, Action screen)
    {
        var gui = app.platform.Gui;
        AppWindow.AuditTexts(app.platform, app, name, screen);
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            Raylib.BeginTextureMode(target);
            // Gives untouched pixels a known colour, which AssertDrawn relies on.
            Raylib.ClearBackground(Color.Black);
            gui.RunPasses(new GuiScreen(() =>
            {
                gui.Transform = Affine2D.Translation(app.originX, app.originY) * Affine2D.Scaling(app.scale, app.scale);
                screen();
            }), []);
            Raylib.EndTextureMode();
            Assert.Null(gui.LastPassError);
            // Read back only after texture mode has ended, when the drawing is complete in the
            // texture.
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render textures keep their rows bottom up; after the flip y grows downwards, as
                // in the canvas.
                Raylib.ImageFlipVertical(ref image);
                // Falls back to the temporary folder when no source tree is found.
                var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "cloud");
                Directory.CreateDirectory(folder);
                // Saved before the caller checks the pixels, so the picture is there to look at
                // when a check fails.
                Raylib.ExportImage(image, Path.Combine(folder, name + ".png"));
                var pixels = new Color32[Width * Height];
                for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var p = Raylib.GetImageColor(image, x, y);
                    pixels[y * Width + x] = new Color32(p.R, p.G, p.B, p.A);
                }
                return pixels;
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }
}
