/*
 * Drives the nickname screen through simulated input events and checks what it draws, stores and
 * sends. The small helpers at the top turn taps, text and keys into harness steps, and read the
 * result back from the draw calls of the last frame, so a test has to step again before it looks
 * for a label that changed. Most registration tests script a fake service through its Answer
 * delegate and count its Requests; Settle stands between sending and checking the outcome. The
 * last test runs a real local service instead and polls until the reply is in.
 */
using System.Text.Json;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Service;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelProfileScreen;
using static Tarvel.Shell.TarvelText;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The profile screen driven as a player drives it: typing, editing keys and pastes into the
/// nickname field, Return and the main button, the status line, the reset confirmation and its
/// keyboard, and the registration outcomes, against a fake service and the local one.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class ProfileScreenTests
{
    /// <summary>
    /// The id in each scripted identity reply; finding it in the stored player proves that the
    /// reply was saved.
    /// </summary>
    const string NewId = "fedcba9876543210fedcba9876543210";
    /// <summary>
    /// A refusal body: the "error" text is what the status line must show word for word.
    /// </summary>
    const string Taken = "{\"error\":\"Ten nick jest zajęty.\",\"code\":\"nickname_taken\"}";

    /// <summary>
    /// The name is joined in without JSON escaping, so it must not hold quotes or backslashes.
    /// </summary>
    static string IdentityJson(string name) =>
        "{\"id\":\"" + NewId + "\",\"token\":\"tok-new\",\"name\":\"" + name + "\",\"skinId\":\"x\"}";

    /// <summary>Window pixels of a canvas point.</summary>
    static (float X, float Y) At(AppHarness h, float x, float y) => (h.App.originX + x * h.App.scale, h.App.originY + y * h.App.scale);

    /// <summary>
    /// Presses and releases at one canvas point within a single frame. The events carry window
    /// pixels, hence the conversion through At.
    /// </summary>
    static void Tap(AppHarness h, float x, float y)
    {
        var (px, py) = At(h, x, y);
        h.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, px, py, 0), new InputEvent(InputEventKind.PointerUp, px, py, 0));
    }

    /// <summary>
    /// Sends one Character event per UTF-16 unit, all in one frame. A lone surrogate therefore
    /// reaches the field just as written, which the nickname table relies on.
    /// </summary>
    static void Type(AppHarness h, string text) =>
        h.Step(1f / 60f, text.Select(c => new InputEvent(InputEventKind.Character, Character: c)).ToArray());

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so a press costs two steps and the
    /// labels are redrawn afterwards. Because this method shares its name with the Key enum,
    /// callers have to write the enum out in full.
    /// </summary>
    static void Key(AppHarness h, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        h.Step(1f / 60f, new InputEvent(InputEventKind.KeyDown, Key: key, Modifiers: modifiers));
        h.Step(1f / 60f, new InputEvent(InputEventKind.KeyUp, Key: key, Modifiers: modifiers));
    }

    static IEnumerable<GuiDrawCall> Labels(AppHarness h) => h.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label);

    /// <summary>Top of the profile panel of a new player (no profile) at the harness's canvas height.</summary>
    static float PanelTop(AppHarness h, bool hasProfile)
    {
        // The layout slides between a short and a tall canvas: t is 0 up to a height of 646 and 1
        // from 900. At 800 it is 154 / 254, about 0.61, which puts the panel at about 190.7
        // without a profile and 298 with one.
        float t = Math.Clamp((h.App.layoutHeight - 646f) / 254f, 0f, 1f);
        return hasProfile ? 218f + 132f * t : 124f + 110f * t;
    }

    /// <summary>The status line: the label drawn in its rectangle.</summary>
    static GuiDrawCall Status(AppHarness h, bool hasProfile = false)
    {
        // The line is found by position, 200 below the panel top and 42 from the left, so its text
        // and colour stay free to be checked. Single throws if no label or more than one starts
        // there, and a wrong hasProfile looks at the wrong height.
        float y = PanelTop(h, hasProfile) + 200f;
        return Labels(h).Single(c => Math.Abs(c.Local.Y - y) < 0.5f && Math.Abs(c.Local.X - 42f) < 0.5f);
    }

    /// <summary>
    /// Picks the "5/20" label by its slash; the length limit keeps out longer texts that also hold
    /// one. "64/20", the longest in the table, has five characters.
    /// </summary>
    static string Counter(AppHarness h) => Labels(h).Single(c => c.Text!.Contains('/') && c.Text.Length <= 6).Text!;

    /// <summary>
    /// Starts an app without a player name, which must open on the profile screen, and draws one
    /// frame so that labels and focus exist before the first input. The caller disposes it.
    /// </summary>
    static OnlineApp NewPlayer()
    {
        var app = new OnlineApp(playerName: null);
        Assert.Equal(View.Profile, app.App.view);
        app.Harness.Step();
        return app;
    }

    static string SentName(FakeService.Seen request) => JsonDocument.Parse(request.Body).RootElement.GetProperty("name").GetString()!;

    // ---- the field ----------------------------------------------------------------------------

    public sealed record NicknameCase(string Typed, string Pasted, string Counter, string? Error, string? Sent);

    /// <summary>
    /// In each row either Error or Sent is null: an error means nothing may be sent, a Sent name
    /// means the registration goes through. The counter shows the cleaned-up length, not the raw
    /// one: "long only with spaces" has 29 typed characters but counts 10 + 1 + 9 = 20 and passes.
    /// </summary>
    public static TheoryData<string, NicknameCase> NicknameCases => new()
    {
        { "valid", new("Łucja", "", "5/20", null, "Łucja") },
        { "empty", new("", "", "0/20", "Wpisz swój nick.", null) },
        { "only spaces", new("   ", "", "0/20", "Wpisz swój nick.", null) },
        { "exactly twenty", new("abcdefghijklmnopqrst", "", "20/20", null, "abcdefghijklmnopqrst") },
        { "too long", new("abcdefghijklmnopqrstu", "", "21/20", "Nick może mieć najwyżej 20 znaków.", null) },
        // runs of white space and U+FEFF count as one space and the ends are dropped before the limit applies
        { "white space", new("  a\uFEFF\uFEFF b  ", "", "3/20", null, "a b") },
        { "long only with spaces", new("  abcdefghij      klmnopqrs  ", "", "20/20", null, "abcdefghij klmnopqrs") },
        // decomposed letters are composed: "e" + combining acute is one character
        { "decomposed", new("Rene\u0301", "", "4/20", null, "René") },
        { "control character", new("ab\u0090cd", "", "5/20", "Nick zawiera nieprawidłowy znak.", null) },
        { "lone surrogate", new("ab\uD800", "", "0/20", "Nick zawiera nieprawidłowy znak.", null) },
        // a paste loses its line breaks and tabs, and the field never grows beyond 64 units
        { "pasted lines", new("", "Zim\r\nble\tX", "9/20", null, "Zim ble X") },
        { "pasted book", new("", new string('x', 100_000), "64/20", "Nick może mieć najwyżej 20 znaków.", null) },
    };

    /// <summary>
    /// Enters the draft by typing or pasting, checks the counter while it is still a draft, then
    /// submits with Return and follows either the refusal or the registration.
    /// </summary>
    [Theory]
    [MemberData(nameof(NicknameCases))]
    public void NicknameTableShowsTheCounterAndTheErrorAndRegistersOnlyTheNormalisedName(string name, NicknameCase c)
    {
        // The name only labels the row in the test results.
        _ = name;
        using var app = NewPlayer();
        var h = app.Harness;
        // The reply names the player "x" on purpose: the profile must end up with the name that
        // was sent, not the one in the reply.
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, IdentityJson("x")));
        // the field has focus on arrival: typing goes straight in
        Assert.Equal(NicknameControl, h.Platform.Gui.FocusedControlName);
        if (c.Typed.Length > 0)
            Type(h, c.Typed);
        if (c.Pasted.Length > 0)
        {
            // Pasting goes through the platform clipboard and Ctrl+V, so the field's own paste
            // cleaning and length cut are exercised.
            h.Platform.Gui.Clipboard.SetText(c.Pasted);
            Key(h, Tarvel.Engine.Input.Key.V, KeyModifiers.Control);
        }
        Assert.True(app.App.ProfileScreen.nickname.Length <= NicknameFieldLimit);
        Assert.Equal(c.Counter, Counter(h));
        var counter = Labels(h).Single(l => l.Text == c.Counter);
        // The limit itself is still fine: 20/20 is muted, 21/20 turns to the danger colour.
        Assert.Equal(int.Parse(c.Counter.Split('/')[0]) > 20 ? (GuiColor)Danger : Muted, counter.Color);

        Key(h, Tarvel.Engine.Input.Key.Enter);
        app.Settle();
        // Redraws after the outcome, since Status reads the labels of the last frame.
        h.Step();
        if (c.Error != null)
        {
            Assert.Equal(View.Profile, app.App.view);
            Assert.Equal(c.Error, app.App.ProfileScreen.nameError);
            Assert.Equal((c.Error, (GuiColor)Danger), (Status(h).Text, Status(h).Color));
            // A bad name is caught on the device, so not even one request goes out.
            Assert.Empty(app.Service.Requests);
        }
        else
        {
            // Only requests carrying a registration key are counted, so other traffic after a
            // success does not break the check.
            Assert.Equal(c.Sent, SentName(Assert.Single(app.Service.Requests, r => r.Body.Contains("registrationKey"))));
            Assert.Equal(View.Home, app.App.view);
            Assert.Equal(c.Sent, app.App.profile.PlayerName);
        }
    }

    [Fact]
    public void EditingKeysMoveTheCaretAndAChangedDraftClearsTheError()
    {
        using var app = NewPlayer();
        var h = app.Harness;
        Type(h, "Zimbel");
        // fix the last two letters: Backspace twice, Left, Delete, End
        Key(h, Tarvel.Engine.Input.Key.Backspace);
        Key(h, Tarvel.Engine.Input.Key.Backspace);
        Type(h, "le");
        Assert.Equal("Zimble", app.App.ProfileScreen.nickname);
        // Home and Delete turn "Zimble" into "imble", the typed "z" lands at the caret in front,
        // and End moves the caret back so "!" is appended.
        Key(h, Tarvel.Engine.Input.Key.Home);
        Key(h, Tarvel.Engine.Input.Key.Delete);
        Type(h, "z");
        Key(h, Tarvel.Engine.Input.Key.End);
        Type(h, "!");
        Assert.Equal("zimble!", app.App.ProfileScreen.nickname);
        // copy out and paste back doubles the text through the platform clipboard
        Key(h, Tarvel.Engine.Input.Key.A, KeyModifiers.Control);
        Key(h, Tarvel.Engine.Input.Key.C, KeyModifiers.Control);
        Assert.Equal("zimble!", h.Platform.Gui.Clipboard.GetText());
        // End drops the selection left by Ctrl+A; with it still in place the paste would replace
        // the text instead of doubling it.
        Key(h, Tarvel.Engine.Input.Key.End);
        Key(h, Tarvel.Engine.Input.Key.V, KeyModifiers.Control);
        Assert.Equal("zimble!zimble!", app.App.ProfileScreen.nickname);

        // Sets a notice and an error together: the error must win the status line, and one typed
        // letter must clear both.
        app.App.ProfileScreen.ForgetDraft("Konto zostało usunięte.");
        app.App.ProfileScreen.EndRegistration("Ten nick jest zajęty.");
        h.Step();
        Assert.Equal("Ten nick jest zajęty.", Status(h).Text);
        Type(h, "x");
        Assert.Equal(("", ""), (app.App.ProfileScreen.nameError, app.App.ProfileScreen.accountNotice));
    }

    [Fact]
    public void EmptyUnfocusedFieldShowsThePlaceholderAndAClickFocusesIt()
    {
        using var app = NewPlayer();
        var h = app.Harness;
        // The field is empty but focused, and focus alone hides the placeholder.
        Assert.DoesNotContain(Labels(h), l => l.Text == "Wpisz nick");
        // a click outside every control takes the focus away; the placeholder shows
        h.Platform.Gui.KeyboardControl = 0;
        h.Step();
        Assert.Contains(Labels(h), l => l.Text == "Wpisz nick");
        // Without focus the letter must be dropped, not stored.
        Type(h, "a");
        Assert.Equal("", app.App.ProfileScreen.nickname);
        // The field begins 144 below the panel top; 25 further down lies inside it.
        float y = PanelTop(h, false) + 144f;
        Tap(h, 100f, y + 25f);
        Type(h, "a");
        Assert.Equal("a", app.App.ProfileScreen.nickname);
        Assert.DoesNotContain(Labels(h), l => l.Text == "Wpisz nick");
    }

    // ---- the status line ----------------------------------------------------------------------

    [Theory]
    // profile, busy, nameError, socialStatus, socialError, accountNotice -> text, colour
    [InlineData(false, false, "", "", false, "", GuestProgressWarning, "Gold")]
    [InlineData(false, true, "", "", false, "", CheckingNickname, "Mint")]
    [InlineData(false, false, "Ten nick jest zajęty.", "", false, "", "Ten nick jest zajęty.", "Danger")]
    [InlineData(false, true, "Ten nick jest zajęty.", "", false, "", CheckingNickname, "Mint")]
    [InlineData(false, false, "", "Logowanie anulowane.", true, "", "Logowanie anulowane.", "Danger")]
    [InlineData(false, false, "", "Połączono.", false, "", "Połączono.", "Muted")]
    [InlineData(false, false, "", "", false, "Konto zostało usunięte.", "Konto zostało usunięte.", "Mint")]
    [InlineData(true, false, "", "Logowanie anulowane.", true, "", "Nowy nick musi być wolny. Sprawdzimy go online.", "Muted")]
    [InlineData(true, false, "Wybierz inny nick. Sama zmiana wielkości liter nie wystarczy.", "", false, "",
        CaseOnlyNicknameChange, "Danger")]
    public void StatusLineTakesTheFirstTextThatAppliesInItsColour(bool hasProfile, bool busy, string error, string social,
        bool socialError, string notice, string text, string colour)
    {
        // Asks ProfileStatus directly, without drawing. The rows fix the order: busy beats a name
        // error, and a player who already has a profile gets the nickname hint even when a sign-in
        // error is set.
        using var h = new AppHarness(playerName: hasProfile ? "Zimble" : null);
        var app = h.App;
        app.ProfileScreen.ForgetDraft(notice);
        app.ProfileScreen.EndRegistration(error);
        app.SignIn.SetSocialStatus(social, socialError);
        // Attribute arguments must be constants, so colours travel as names; a name not listed
        // here means Muted.
        var expected = colour switch { "Gold" => Gold, "Mint" => Mint, "Danger" => Danger, _ => Muted };
        Assert.Equal((text, (GuiColor)expected), app.ProfileScreen.ProfileStatus(hasProfile, busy));
    }

    [Fact]
    public void WhileARegistrationRunsEveryControlIsDisabledAndBackDoesNothing()
    {
        using var app = NewPlayer();
        var h = app.Harness;
        // A reply that stays open keeps the registration running for as many frames as the test
        // needs, until SetResult ends it.
        var answer = new TaskCompletionSource<HttpResponseMessage>();
        app.Service.Answer = (_, _) => answer.Task;
        Type(h, "Łucja");
        h.TapLabel("Zapisz profil");
        Assert.True(app.App.profileBusy);
        h.Step();
        Assert.Equal((CheckingNickname, (GuiColor)Mint), (Status(h).Text, Status(h).Color));
        // every button is drawn disabled, typing and Return do nothing, Escape leaves nothing
        var disabledText = DisabledButtonColors.Text;
        foreach (var caption in new[] { "Zapisz profil", "Odzyskaj profil", "Jak grać", "Wycisz dźwięk", "Polityka prywatności", "Ogranicz efekty" })
            Assert.Equal((GuiColor)disabledText, Labels(h).Single(l => l.Text == caption).Color);
        Assert.DoesNotContain(Labels(h), l => l.Text == "Język");
        // None of these inputs may change the draft, leave the screen or send a second request.
        Type(h, "x");
        Key(h, Tarvel.Engine.Input.Key.Enter);
        Key(h, Tarvel.Engine.Input.Key.Escape);
        h.TapLabel("Jak grać");
        Assert.Equal(("Łucja", View.Profile), (app.App.ProfileScreen.nickname, app.App.view));
        Assert.Single(app.Service.Requests);

        answer.SetResult(FakeService.Json(201, IdentityJson("Łucja")));
        app.Settle();
        Assert.Equal(View.Home, app.App.view);
    }

    // ---- registration outcomes ----------------------------------------------------------------

    [Fact]
    public void FailedRegistrationsShowTheirTextKeepTheKeyAndTheRetryOpensHome()
    {
        using var app = NewPlayer();
        var h = app.Harness;
        var online = app.Online;
        Type(h, "Łucja");

        // offline: nothing is sent and the screen says why
        h.Platform.Network.Reachable = false;
        // No Settle is needed here, as nothing is sent and the refusal is there at once.
        Key(h, Tarvel.Engine.Input.Key.Enter);
        h.Step();
        Assert.Equal((RegistrationNeedsInternet, (GuiColor)Danger), (Status(h).Text, Status(h).Color));
        Assert.Empty(app.Service.Requests);

        // taken: the service's text is shown; the answer lost on the way keeps the key for the retry
        h.Platform.Network.Reachable = true;
        // Counts the requests to script three attempts in turn: refused, connection lost,
        // accepted.
        int calls = 0;
        app.Service.Answer = (_, _) => ++calls switch
        {
            1 => Task.FromResult(FakeService.Json(409, Taken)),
            2 => throw new HttpRequestException("connection reset"),
            _ => Task.FromResult(FakeService.Json(201, IdentityJson("Łucja"))),
        };
        Key(h, Tarvel.Engine.Input.Key.Enter);
        app.Settle();
        h.Step();
        Assert.Equal(("Ten nick jest zajęty.", (GuiColor)Danger), (Status(h).Text, Status(h).Color));
        Key(h, Tarvel.Engine.Input.Key.Enter);
        app.Settle();
        h.Step();
        Assert.Equal("Nie udało się sprawdzić nicku. Spróbuj ponownie.", Status(h).Text);
        Assert.False(app.App.profile.HasProfile);
        Assert.Null(online.Player);
        // What is stored after the lost reply: the name together with the key the next attempt has
        // to use.
        var kept = online.LoadRegistration();
        Assert.Equal("Łucja", kept?.name);

        h.TapLabel("Zapisz profil");
        app.Settle();
        var keys = app.Service.Requests.Where(r => r.Body.Contains("registrationKey")).Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("registrationKey").GetString()).ToArray();
        Assert.Equal(3, keys.Length);
        // After a lost reply the device cannot know whether the service took the name, so the
        // retry must repeat the same key. The key of the first, refused attempt is not compared.
        Assert.Equal(kept!.registrationKey, keys[2]);
        Assert.Equal(keys[1], keys[2]);
        Assert.Equal((View.Home, "Łucja"), (app.App.view, app.App.profile.PlayerName));
        Assert.Equal(NewId, online.Player!.id);
    }

    [Fact]
    public void ChangingTheNicknameAsksFirstAndAFailureLeavesTheProfileAndIdentity()
    {
        using var app = new OnlineApp();
        var h = app.Harness;
        var online = app.Online;
        online.SavePlayer(OnlineTestKit.Player(), false);
        // Three coins give the profile something to lose; the later wallet check shows that the
        // refused change took none.
        for (int i = 0; i < 3; i++) app.App.profile.EarnCoin();
        app.App.profile.SaveShop();
        app.App.EditNickname();
        Assert.Equal((View.Profile, View.Home, "Zimble"), (app.App.view, app.App.ProfileScreen.Below, app.App.ProfileScreen.nickname));
        h.Step();
        Assert.Equal("Nowy nick musi być wolny. Sprawdzimy go online.", Status(h, true).Text);

        // the same nickname returns at once; a change of letter case alone is refused
        Key(h, Tarvel.Engine.Input.Key.Enter);
        // An unchanged name leaves without asking and without a request.
        Assert.Equal(View.Home, app.App.view);
        app.App.EditNickname();
        h.Step();
        // Swaps the last letter to make "ZimblE", which differs from "Zimble" only in case.
        Key(h, Tarvel.Engine.Input.Key.Backspace);
        Type(h, "E");
        Key(h, Tarvel.Engine.Input.Key.Enter);
        h.Step();
        Assert.Equal((CaseOnlyNicknameChange, false), (Status(h, true).Text, app.App.ProfileScreen.confirmProfileReset));

        Key(h, Tarvel.Engine.Input.Key.Backspace);
        Type(h, "x");
        // Stays valid after the confirmation has come and gone, because the panel top depends only
        // on the canvas height and on having a profile.
        float y = PanelTop(h, true);
        h.TapLabel("Zmień nick i zacznij od nowa");
        Assert.True(app.App.ProfileScreen.confirmProfileReset);
        h.Step();
        Assert.Contains(Labels(h), l => l.Text == "Zacząć od nowa?");
        Assert.Contains(Labels(h), l => l.Text == "Zimble");

        // the keyboard: Tab moves to "Zacznij od nowa", Return confirms it
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(409, Taken));
        // The confirmation does not start on the destructive choice, so Return alone would not
        // reset; Tab has to move there first.
        Key(h, Tarvel.Engine.Input.Key.Tab);
        Assert.True(app.App.ProfileScreen.resetChoiceFocused);
        Key(h, Tarvel.Engine.Input.Key.Enter);
        app.Settle();
        h.Step();
        // Single also proves that the unchanged name and the case-only change before it sent
        // nothing.
        Assert.Equal("Zimblx", SentName(Assert.Single(app.Service.Requests)));
        // the reply closed the confirmation: editing again, with the error, nothing lost
        Assert.False(app.App.ProfileScreen.confirmProfileReset);
        Assert.Equal("Ten nick jest zajęty.", Status(h, true).Text);
        Assert.Equal((3, "Zimble", "tok-1"), (app.App.profile.Wallet, app.App.profile.PlayerName, online.Player!.token));

        // Return on "Anuluj" is the back action: the confirmation closes and the error goes
        Tap(h, 200f, y + 260f);
        h.Step();
        // Down and Up must cancel out and leave "Anuluj" focused, so the Return below backs out.
        Key(h, Tarvel.Engine.Input.Key.Down);
        Key(h, Tarvel.Engine.Input.Key.Up);
        Assert.False(app.App.ProfileScreen.resetChoiceFocused);
        // Set by hand so that clearing it on the way back can be seen.
        app.App.ProfileScreen.nameError = "Ten nick jest zajęty.";
        Key(h, Tarvel.Engine.Input.Key.Enter);
        Assert.Equal((false, "", View.Profile), (app.App.ProfileScreen.confirmProfileReset, app.App.ProfileScreen.nameError, app.App.view));
        Assert.Single(app.Service.Requests);

        // "‹ Anuluj" returns where the screen was opened from
        h.TapLabel("‹ Anuluj");
        Assert.Equal(View.Home, app.App.view);
    }

    [Fact]
    public void FooterOpensTheGuideAndSwitchesTheSound()
    {
        using var h = new AppHarness(playerName: null);
        h.PassStartup();
        // The caption names the action, not the state, so the current setting decides which button
        // to look for.
        bool sound = h.App.audio.SoundEnabled;
        h.TapLabel(sound ? "Wycisz dźwięk" : "Włącz dźwięk");
        Assert.NotEqual(sound, h.App.audio.SoundEnabled);
        h.TapLabel("Jak grać");
        // Below remembers the screen the guide was opened over, and Escape returns there.
        Assert.Equal((View.Guide, View.Profile), (h.App.view, h.App.GuideScreen.Below));
        h.Press(Tarvel.Engine.Input.Key.Escape);
        Assert.Equal(View.Profile, h.App.view);
    }

    // ---- against the local service ------------------------------------------------------------

    [Fact]
    public async Task ANewPlayerNamesAProfileAgainstTheLocalServiceAndASecondDeviceIsToldTheNameIsTaken()
    {
        // A fresh folder per run keeps names registered earlier from colliding with this one.
        var folder = Path.Combine(Path.GetTempPath(), "tarvel-profile-e2e-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system choose a free port, so the address is known only once StartAsync
        // returns it.
        using var service = TarvelService.Create(new TarvelServiceOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = folder,
            SettleInterval = TimeSpan.FromHours(1),
        });
        var address = await service.StartAsync();
        try
        {
            // Each device is an app of its own without a player, pointed at the same service; the
            // caller disposes it.
            AppHarness Device()
            {
                var device = new AppHarness(playerName: null, options: OnlineTestKit.At(address));
                device.PassStartup();
                return device;
            }
            // Replies come over real HTTP, so this steps the app until it is no longer busy. It
            // gives up after 5000 rounds of at least a millisecond each, so a hung registration
            // fails the test instead of blocking it, and the final step draws the outcome.
            static void Submit(AppHarness device)
            {
                Key(device, Tarvel.Engine.Input.Key.Enter);
                for (int i = 0; device.App.profileBusy; i++)
                {
                    Assert.True(i < 5000, "the registration never ended");
                    Thread.Sleep(1);
                    device.Step();
                }
                device.Step();
            }

            using var first = Device();
            // The extra spaces must be gone from the stored name: "Łucja Nowak".
            Type(first, "  Łucja   Nowak ");
            Submit(first);
            Assert.Equal((View.Home, "Łucja Nowak"), (first.App.view, first.App.profile.PlayerName));

            using var second = Device();
            // Differs from the first name only in case, which the service must treat as the same
            // name.
            Type(second, "ŁUCJA NOWAK");
            Submit(second);
            Assert.Equal(View.Profile, second.App.view);
            Assert.False(second.App.profile.HasProfile);
            Assert.Null(second.App.PrepareOnline().Player);
            // The wording is left open here; it only has to exist and be the text shown in the
            // status line.
            Assert.NotEqual("", second.App.ProfileScreen.nameError);
            Assert.Equal((second.App.ProfileScreen.nameError, (GuiColor)Danger), (Status(second).Text, Status(second).Color));
            // The refused attempt is still stored, though no player identity was created.
            Assert.Equal("ŁUCJA NOWAK", second.App.PrepareOnline().LoadRegistration()?.name);
        }
        finally
        {
            // The service is stopped before its data folder is deleted, and a file that is still
            // held must not turn a passed test into a failure.
            await service.StopAsync();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
