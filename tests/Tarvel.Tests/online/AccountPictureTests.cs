/*
 * Draws each account and profile state in a real window, saves it as a PNG and checks the same
 * frame in two ways. Arrange forces the app into a state by setting its fields directly, with a
 * fake service behind the client, and returns the card's top edge. The test then looks for
 * translated texts among the recorded label draws and samples pixels at offsets from that edge.
 * The offsets and card heights follow the screen's layout, so a layout change has to be carried
 * over here.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Tests.World;
using static Tarvel.Online.TarvelAccountScreen;
using static Tarvel.Online.TarvelSignInFlow;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The account screen of a guest and of a linked player, the sign-in wait (on the account and the
/// profile screen), and the deletion dialog before and while it is sent, drawn at 450 x 800 in
/// Polish and English under artifacts/account. Each picture is checked where it must show its part.
/// </summary>
[Collection("Window")]
public sealed class AccountPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    const int Width = 450, Height = 800;

    /// <summary>
    /// Pairs each of the 11 screen names with both languages, giving 22 pictures. A name added here
    /// also needs its state in Arrange and its checks in the test's switch, as an unknown name
    /// would pass through both without a special case.
    /// </summary>
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in new[] { "account-guest", "account-linked", "account-waiting", "profile-waiting", "account-delete", "account-delete-error", "account-deleting", "account-no-browser", "profile-no-browser", "account-name-refused", "profile-name-refused" })
        foreach (var language in new[] { "pl", "en" })
            data.Add(screen, language);
        return data;
    }

    /// <summary>A sign-in page address as long as the service makes them.</summary>
    const string SignInPage = "http://127.0.0.1:8781/o/oauth2/v2/auth?response_type=code&scope=openid&state=Wq3mZ0xKp7LdVt9sHc2RbNf5YgJe8AuTiOlM4nEwQyB&nonce=MmWwKk9QzXyVb2Nc4Hd6Fj8Gl0Ps1Rt3Uv5Wx7Yz9Aa&hl=pl";

    /// <summary>
    /// Compares red, green and blue separately and ignores alpha. With the default tolerance, an
    /// expected 255 accepts 245 and rejects 244.
    /// </summary>
    static void Near(Color32 expected, Color32 actual, int tolerance = 10) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Puts the app in the screen's state; returns the top of the account card.</summary>
    static float Arrange(AppWindow w, string screen)
    {
        var app = w.App;
        w.PassStartup();
        // Replaces the app's client with one that talks to a fake service but shares the window's
        // own stores, so the player saved below is visible to the app.
        var online = OnlineTestKit.Client(new FakeService(), w.Platform.Preferences, w.Platform.Protected);
        app.onlineClient = online;
        // The profile screen's sign-in states have no saved player, so they return before one is
        // made. Their checks don't use the card's top, and 0 is returned for it.
        if (screen is "profile-waiting" or "profile-no-browser")
        {
            app.OpenProfileScreen();
            app.SignIn.socialBusy = app.profileBusy = true;
            app.SignIn.SetSocialStatus(screen == "profile-waiting" ? SocialReturnText : SocialOpenCopiedAddressText, false);
            if (screen == "profile-no-browser")
                app.ShowBrowserNote(SignInPage, true);
            return 0f;
        }
        var player = OnlineTestKit.Player();
        player.name = "Zimble";
        // Must be set for both name-refused screens, hence the test on the ending of the name. The
        // two then part: one stays on the account screen, the other goes on to the nickname
        // editor.
        app.onlineNameRefused = screen.EndsWith("name-refused", StringComparison.Ordinal);
        player.hasLinkedAccount = player.hasGoogleAccount = screen == "account-linked";
        online.SavePlayer(player, false);
        app.OpenAccount();
        if (screen == "profile-name-refused")
        {
            app.EditNickname();
            return 0f;
        }
        switch (screen)
        {
            case "account-waiting":
                app.SignIn.socialBusy = true;
                app.SignIn.SetSocialStatus(SocialReturnText, false);
                break;
            case "account-delete":
                app.AccountScreen.confirmAccountDeletion = true;
                break;
            case "account-deleting":
                // A deletion in progress needs both flags: the dialog has to be open, and the
                // client has to report the request as out.
                app.AccountScreen.confirmAccountDeletion = true;
                online.AccountDeletionInFlight = true;
                break;
            case "account-delete-error":
                app.AccountScreen.confirmAccountDeletion = true;
                app.AccountScreen.accountDeletionError = DeletionNotOwner;
                break;
            case "account-no-browser":
                app.ShowBrowserNote(app.PrivacyPolicyUrl, false);
                break;
        }
        // The card's height depends on its contents: 407 for the deletion dialog, 369 for a linked
        // player and 369 + 40 = 409 for a guest. The card is centred, so in a layout 800 high the
        // guest's card starts at (800 - 409) / 2 = 195.5.
        float height = app.AccountScreen.confirmAccountDeletion ? 407f : 369f + (app.HasLinkedAccount ? 0f : 40f);
        return (app.layoutHeight - height) / 2f;
    }

    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void EachScreenIsPicturedAndShowsItsParts(string screen, string language)
    {
        // Without a source tree the pictures go under the system's temporary folder, so the checks
        // can still run.
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "account");
        Directory.CreateDirectory(folder);
        using var w = new AppWindow(window, language, Width, Height, screen == "profile-waiting" ? null : "Zimble");
        float y = Arrange(w, screen);
        var pixels = w.Picture(Path.Combine(folder, $"{screen}-{language}.png"));
        var labels = w.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).ToArray();
        // Takes the Polish text and looks up its translation, so one set of checks serves both
        // languages. The whole label must match, and without a colour any colour will do.
        bool Shows(string polish, GuiColor? colour = null) =>
            labels.Any(l => l.Text == TarvelLocale.Text(polish) && (colour == null || l.Color == colour));

        // every label's text has its glyphs in the font it is drawn with
        foreach (var label in labels)
        {
            var font = label.Style!.Font!;
            // Advances by two for a surrogate pair, so a character outside the basic plane is
            // checked as one code point and not as two halves.
            for (int i = 0; i < label.Text!.Length; i += char.IsSurrogatePair(label.Text, i) ? 2 : 1)
                if (!char.IsWhiteSpace(label.Text, i))
                    Assert.True(font.Covers(char.ConvertToUtf32(label.Text, i)), $"\"{label.Text}\" has a glyph missing");
        }

        switch (screen)
        {
            case "account-guest":
                // the provider's white button face, the guest warning in gold, and the deletion entry
                Near(new Color32(255, 255, 255, 255), w.At(pixels, 44f, y + 131f));
                Assert.True(Shows("Połącz z Google") && Shows(GuestProgressWarning, Gold) && Shows("Usuń konto"));
                Near(PanelInk, w.At(pixels, 30f, y + 200f));
                break;
            case "account-linked":
                Assert.True(Shows("Konto Google jest połączone.", Mint));
                Assert.False(Shows("Połącz z Google") || Shows(GuestProgressWarning));
                // The same point is white for a guest, where the provider's button lies. Panel
                // colour here shows that the button itself is gone, not just its label.
                Near(PanelInk, w.At(pixels, 44f, y + 131f));
                break;
            case "account-waiting":
            case "profile-waiting":
                Assert.True(Shows("Anuluj logowanie") && Shows(SocialReturnText));
                Assert.False(Shows("Połącz z Google") || Shows("Kontynuuj z Google"));
                break;
            case "account-delete":
                Assert.True(Shows("Usunąć konto?") && Shows("Usuń konto na stałe") && Shows("Pomoc przy usuwaniu konta"));
                // the danger button's red face
                var face = w.At(pixels, 60f, y + 212f);
                // Asks for strong red that is well above blue instead of an exact colour. White,
                // for example, has enough red but a difference of 0, so it fails.
                Assert.True(face.R > 200 && face.R - face.B > 50, $"not a danger face: {face}");
                break;
            case "account-delete-error":
                Assert.True(Shows("Ponów usuwanie konta") && Shows(DeletionNotOwner, Danger) && Shows("Pomoc przy usuwaniu konta"));
                break;
            case "account-name-refused":
            case "profile-name-refused":
                // under the nickname on both screens, in the danger colour
                Assert.True(Shows(NicknameRefusedOnline, Danger));
                // The refusal takes the place of the usual hint, so both showing at once is a
                // failure.
                Assert.False(Shows("Nowy nick musi być wolny. Sprawdzimy go online."));
                break;
            case "account-deleting":
                Assert.True(Shows("Usuwanie konta…", Mint));
                // The help entry is offered before sending and after an error, but must be hidden
                // while the request is out.
                Assert.False(Shows("Pomoc przy usuwaniu konta"));
                break;
            case "account-no-browser":
            case "profile-no-browser":
            {
                Assert.True(Shows(BrowserUnavailableText) && Shows(BrowserAddressCopiedText) && Shows(BrowserNoteCloseText));
                string address = screen == "profile-no-browser" ? SignInPage : w.App.PrivacyPolicyUrl;
                // Single fails when the broken address is missing and also when it is drawn twice.
                // The address is compared untranslated, as it is the same in both languages.
                var shown = labels.Single(l => l.Text == BreakAddress(address, BrowserNoteLineLength));
                // the whole address is there, every line of it inside the note at its own size
                Assert.Equal(address, shown.Text!.Replace("\n", ""));
                Assert.Equal(12, shown.Style!.EffectiveFontSize);
                // Measures the text at the label's own width. If a line were too wide it would
                // wrap again, and the extra height would no longer fit the rectangle.
                Assert.True(w.Platform.Gui.WrappedHeight(shown.Style, shown.Text, shown.Rect.Width) <= shown.Rect.Height);
                // the note's panel covers the middle of the screen
                Near(PanelInk, w.At(pixels, 30f, (w.App.layoutHeight - BrowserNoteHeight) / 2f + BrowserNoteHeight - 70f));
                break;
            }
        }
    }
}
