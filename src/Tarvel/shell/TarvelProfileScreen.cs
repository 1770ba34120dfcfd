using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Profile;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;

namespace Tarvel.Shell;

/// <summary>
/// The profile screen: the first screen of a new player, who names a profile for the rankings and
/// creates it online (or recovers one from a cloud backup), and the nickname change of an existing
/// player, which starts a new game on this device once confirmed. The desktop has no on-screen
/// keyboard: the nickname is typed into a text field, which the app's on-screen keyboard never replaces.
/// It draws with the widget kit; the registration and the sign-in are the app's, which report back
/// through the screen's error and notice.
/// </summary>
internal sealed class TarvelProfileScreen(ITarvelWidgetKit kit, ITarvelProfileScreenHost host, Func<TarvelAudio> audio, Action back)
    : TarvelScreen
{
    /// <summary>The name of the nickname's text field, for focus by name.</summary>
    public const string NicknameControl = "ProfileNickname";

    /// <summary>
    /// The text field takes at most this many UTF-16 units: a nickname is at most 20 once normalised,
    /// and a pasted book must not run through normalisation on every GUI event.
    /// </summary>
    public const int NicknameFieldLimit = 64;

    public const string CaseOnlyNicknameChange = "Wybierz inny nick. Sama zmiana wielkości liter nie wystarczy.";
    public const string CheckingNickname = "Sprawdzanie nicku…";

    /// <summary>The nickname being edited, first taken from the profile.</summary>
    internal string nickname = "";
    /// <summary>The nickname's field takes the keyboard focus on the next repaint.</summary>
    internal bool focusNicknameOnNextDraw = true;
    internal bool confirmProfileReset;
    /// <summary>The last validation or registration error; empty when clear.</summary>
    internal string nameError = "";
    /// <summary>A notice left for the profile screen, such as the one of an account deletion.</summary>
    internal string accountNotice = "";
    /// <summary>In the reset confirmation, keyboard focus is on "Zacznij od nowa" (else on "Anuluj").</summary>
    internal bool resetChoiceFocused;

    // The counter asks for the draft's normalised length on every event; it is worked out once per draft.
    string countedDraft = "";
    int countedLength;
    string countedText = "0/" + TarvelProfile.NicknameLength;

    public override View View => View.Profile;

    TarvelProfile Profile => host.Profile;

    /// <summary>Opens on the profile's nickname, without an error or a confirmation.</summary>
    public override void Enter()
    {
        nickname = Profile.PlayerName;
        nameError = "";
        confirmProfileReset = false;
    }

    public override void Draw() => DrawProfileScreen();

    /// <summary>The nickname's field takes the focus when the screen shows next.</summary>
    internal void FocusNicknameWhenShown() => focusNicknameOnNextDraw = true;

    /// <summary>A registration that did not go through: the confirmation closes, and the error shows when given.</summary>
    internal void EndRegistration(string? error = null)
    {
        confirmProfileReset = false;
        if (error is not null)
            nameError = error;
    }

    /// <summary>A profile arrived (created, restored or signed in): the draft is its nickname, and no notice is left.</summary>
    internal void TakeProfileName()
    {
        nickname = Profile.PlayerName;
        accountNotice = "";
    }

    /// <summary>The account was deleted: an empty draft, no error, and the notice that says so.</summary>
    internal void ForgetDraft(string notice)
    {
        confirmProfileReset = false;
        nameError = "";
        accountNotice = notice;
        nickname = "";
    }

    /// <summary>
    /// Nothing while a registration runs; the reset confirmation closes first; without a profile
    /// there is nowhere to go back to.
    /// </summary>
    public override bool Back()
    {
        if (host.ProfileBusy)
            return true;
        if (confirmProfileReset)
        {
            confirmProfileReset = false;
            nameError = "";
            return true;
        }
        return Profile.PlayerName.Length == 0;
    }

    internal void DrawProfileScreen()
    {
        if (host.KeyboardOpen)
            return;
        if (confirmProfileReset)
        {
            focusNicknameOnNextDraw = true;
            DrawProfileReset();
            return;
        }
        resetChoiceFocused = false;
        bool busy = host.ProfileBusy;
        if (busy)
            focusNicknameOnNextDraw = true;
        float h = kit.LayoutHeight;
        float t = Math.Clamp((h - 646f) / 254f, 0f, 1f);
        bool hasProfile = Profile.HasProfile;
        float y, height;
        Rect logo;
        if (hasProfile)
        {
            y = 218f + 132f * t;
            height = 304f;
            host.DrawHomeBackdrop(y + 58f);
            if (kit.Button(new Rect(20f, 16f, 106f, 44f), "‹ Anuluj", ButtonTint.Standard, 15, !busy))
            {
                back();
                return;
            }
            logo = new Rect(33f, 75f + 66f * t, 334f, 115f);
        }
        else
        {
            y = 124f + 110f * t;
            height = 397f;
            host.DrawHomeBackdrop(y + 58f);
            if (!busy && host.DrawLanguageEntry(new Rect(238f, 16f, 142f, 40f)))
            {
                host.OpenLanguagePicker();
                return;
            }
            logo = new Rect(33f, 60f + 61f * t, 334f, 62f + 37f * t);
        }
        DrawProfileLogo(logo);

        kit.DrawPanel(new Rect(20f, y, 360f, height));
        kit.Label(new Rect(42f, y + 15f, 316f, 43f), hasProfile ? "Zmień nick" : "Utwórz profil", 30, Ink, Anchor.MiddleLeft, true, false);
        kit.Label(new Rect(42f, y + 65f, 316f, 43f), hasProfile
                ? "Wybranie nowego nicku usunie postęp z urządzenia i rozpocznie nową grę."
                : "Wybierz unikalny nick do rankingów. Utworzenie profilu wymaga internetu.",
            15, Muted, Anchor.UpperLeft, false, true);

        DrawNicknameLabel(new Rect(42f, y + 116f, 316f, 23f));
        if (DrawNicknameField(new Rect(42f, y + 144f, 316f, 50f)))
        {
            SaveNickname();
            return;
        }

        var (status, colour) = ProfileStatus(hasProfile, busy);
        kit.Label(new Rect(42f, y + 200f, 316f, 34f), status, 13, colour, Anchor.MiddleLeft, false, true);

        var main = new Rect(42f, y + 237f, 316f, 49f);
        bool pressed = hasProfile
            ? kit.Button(main, "Zmień nick i zacznij od nowa", ButtonTint.Danger, 16, !busy)
            : kit.Button(main, "Zapisz profil", ButtonTint.Primary, 16, !busy && host.SignIn.socialChallenge.Length == 0);
        if (pressed)
        {
            SaveNickname();
            return;
        }
        if (hasProfile)
            return;

        if (kit.Button(new Rect(42f, y + 293f, 316f, 43f), "Odzyskaj profil", ButtonTint.Standard, 15, !busy))
        {
            host.OpenCloudBackup();
            return;
        }
        host.SignIn.DrawSocialButtons(42f, y + 341f, 316f, false);
        DrawProfileFooter();
    }

    /// <summary>The logo picture fitted into its place, or the game's name.</summary>
    void DrawProfileLogo(Rect r)
    {
        if (host.ProfileLogo is { Released: false } picture)
        {
            if (kit.IsRepaint)
                kit.Gui.DrawTexture(r, picture, ScaleMode.ScaleToFit);
            return;
        }
        // the same name as every other title, not the hero's
        kit.LabelRaw(r, host.ProductName, 56, Mint, Anchor.MiddleCenter, true, false);
    }

    /// <summary>The status line under the field: its text (Polish or as received) and colour, first case that applies.</summary>
    internal (string Text, GuiColor Colour) ProfileStatus(bool hasProfile, bool busy)
    {
        string text;
        bool guestWarning = false;
        if (host.SignIn.socialBusy) text = host.SignIn.socialStatus;
        else if (busy) text = CheckingNickname;
        else if (nameError.Length > 0) text = nameError;
        else if (hasProfile && host.OnlineNameRefused) text = NicknameRefusedOnline;
        else if (hasProfile) text = "Nowy nick musi być wolny. Sprawdzimy go online.";
        else if (host.SignIn.socialStatus.Length > 0) text = host.SignIn.socialStatus;
        else if (accountNotice.Length > 0) text = accountNotice;
        else
        {
            text = GuestProgressWarning;
            guestWarning = true;
        }

        GuiColor colour;
        if (nameError.Length > 0 || (!hasProfile && host.SignIn.socialStatusError) || (hasProfile && host.OnlineNameRefused && !host.SignIn.socialBusy))
            colour = busy ? Mint : Danger;
        else if (busy || accountNotice.Length > 0)
            colour = Mint;
        else
            colour = guestWarning ? Gold : Muted;
        return (text, colour);
    }

    /// <summary>"Nick" and the counter of the normalised length against the limit; red beyond it.</summary>
    internal void DrawNicknameLabel(Rect r)
    {
        kit.Label(r, "Nick", 15, Ink, Anchor.MiddleLeft, true, false);
        if (!kit.IsRepaint)
            return;
        int length = NormalizedNicknameLength();
        kit.LabelRaw(r, countedText, 13,
            length > TarvelProfile.NicknameLength ? Danger : Muted, Anchor.MiddleRight, false, false);
    }

    /// <summary>The draft's length after normalisation; 0 when it cannot be normalised.</summary>
    internal int NormalizedNicknameLength()
    {
        if (!ReferenceEquals(countedDraft, nickname))
        {
            countedDraft = nickname;
            countedLength = TarvelProfile.TryCompactName(nickname, out var compact) ? compact.Length : 0;
            countedText = countedLength + "/" + TarvelProfile.NicknameLength;
        }
        return countedLength;
    }

    /// <summary>The nickname's text field; true when Return (or keypad Enter) in it confirms the draft.</summary>
    internal bool DrawNicknameField(Rect r)
    {
        var gui = kit.Gui;
        var e = gui.Current;
        bool busy = host.ProfileBusy;
        // Return is read before the field: the field leaves it to the screen
        if (!busy && e.Type == GuiEventType.KeyDown && e.Key is Key.Enter or Key.KeypadEnter
            && gui.FocusedControlName == NicknameControl)
        {
            e.Use();
            return true;
        }

        bool enabled = gui.Enabled;
        gui.Enabled = enabled && !busy;
        try
        {
            if (!busy && focusNicknameOnNextDraw && e.Type == GuiEventType.Repaint)
            {
                focusNicknameOnNextDraw = false;
                gui.FocusControl(NicknameControl);
            }
            gui.SetNextControlName(NicknameControl);
            string text = gui.TextField(r, nickname, host.FieldStyle, NicknameFieldLimit);
            if (!busy)
                UpdateNicknameDraft(text);
        }
        finally
        {
            gui.Enabled = enabled;
        }

        if (nickname.Length == 0 && gui.FocusedControlName != NicknameControl)
            DrawNicknamePreview(r);
        return false;
    }

    /// <summary>The draft shortened to fit, or the placeholder when empty.</summary>
    internal void DrawNicknamePreview(Rect r)
    {
        var inner = new Rect(r.X + 11f, r.Y, r.Width - 22f, r.Height);
        if (nickname.Length > 0)
            kit.LabelRaw(inner, kit.FitName(nickname, r.Width - 22f, 16), 16, Ink, Anchor.MiddleLeft, false, false);
        else
            kit.Label(inner, "Wpisz nick", 16, Muted, Anchor.MiddleLeft, false, false);
    }

    /// <summary>A changed draft clears the error and the notice it answered.</summary>
    internal void UpdateNicknameDraft(string? text)
    {
        if (text == null || string.Equals(text, nickname, StringComparison.Ordinal))
            return;
        nickname = text;
        nameError = "";
        accountNotice = "";
    }

    /// <summary>The main button and Return: validate, then register, change or ask for the confirmation.</summary>
    internal void SaveNickname()
    {
        if (host.ProfileBusy)
            return;
        if (!TarvelProfile.TryValidatePlayerName(nickname, out var name, out var error))
        {
            nameError = error ?? "";
            return;
        }
        nameError = "";
        if (!Profile.HasProfile)
        {
            if (host.SignIn.socialChallenge.Length > 0)
                host.SignIn.BeginSocialSignIn(host.SignIn.socialProvider, false);
            else
                host.BeginProfileRegistration(name);
            return;
        }
        if (string.Equals(name, Profile.PlayerName, StringComparison.Ordinal))
        {
            back();
            return;
        }
        if (TarvelProfile.SamePlayer(name, Profile.PlayerName))
        {
            nameError = CaseOnlyNicknameChange;
            return;
        }
        confirmProfileReset = true;
    }

    /// <summary>Registers the new nickname; the registration replaces the profile once the service confirmed it.</summary>
    internal void ConfirmProfileReset()
    {
        if (host.ProfileBusy || !confirmProfileReset)
            return;
        if (!TarvelProfile.TryValidatePlayerName(nickname, out var name, out var error))
        {
            nameError = error ?? "";
            return;
        }
        host.BeginProfileRegistration(name);
    }

    /// <summary>The confirmation that a new nickname starts a new game; the keyboard moves between its two choices.</summary>
    internal void DrawProfileReset()
    {
        var gui = kit.Gui;
        var e = gui.Current;
        bool busy = host.ProfileBusy;
        if (!busy && e.Type == GuiEventType.KeyDown)
        {
            if (e.Key is Key.Up or Key.Down or Key.Tab)
            {
                resetChoiceFocused = !resetChoiceFocused;
                e.Use();
            }
            else if (e.Key is Key.Enter or Key.KeypadEnter)
            {
                e.Use();
                if (resetChoiceFocused) ConfirmProfileReset();
                else back();
                return;
            }
        }

        float y = (kit.LayoutHeight - 361f) / 2f;
        host.DrawHomeBackdrop(y + 59f);
        kit.DrawPanel(new Rect(20f, y, 360f, 361f));
        kit.Label(new Rect(42f, y + 14f, 316f, 45f), "Zacząć od nowa?", 29, Ink, Anchor.MiddleLeft, true, false);
        kit.Label(new Rect(42f, y + 66f, 316f, 19f), "Dotychczasowy profil", 13, Muted, Anchor.MiddleLeft, false, false);
        kit.LabelRaw(new Rect(42f, y + 86f, 316f, 27f), kit.FitName(Profile.PlayerName, 308f, 18, strong: true), 18, Ink, Anchor.MiddleLeft, true, false);
        kit.Label(new Rect(42f, y + 126f, 316f, 59f), "Po zarezerwowaniu nowego nicku usuniemy z urządzenia postęp, monety i przedmioty.",
            15, Muted, Anchor.UpperLeft, false, true);
        if (busy)
            kit.Label(new Rect(42f, y + 183f, 316f, 33f), CheckingNickname, 13, Mint, Anchor.MiddleLeft, false, true);
        else
            kit.Label(new Rect(42f, y + 183f, 316f, 33f), nameError, 13, Danger, Anchor.MiddleLeft, false, true);

        if (kit.IsRepaint && !busy && !host.IsMobile)
        {
            kit.DrawWorkshopRounded(resetChoiceFocused ? new Rect(40f, y + 226f, 320f, 55f) : new Rect(40f, y + 287f, 320f, 53f), Ink, 12f);
        }
        if (kit.Button(new Rect(42f, y + 228f, 316f, 51f), "Zacznij od nowa", ButtonTint.Danger, 17, !busy))
        {
            ConfirmProfileReset();
            return;
        }
        if (kit.Button(new Rect(42f, y + 289f, 316f, 49f), "Anuluj", ButtonTint.Standard, 16, !busy))
            back();
    }

    /// <summary>The footer of a new player's screen: the guide, the sound, the privacy policy and the accessibility switches.</summary>
    internal void DrawProfileFooter()
    {
        bool busy = host.ProfileBusy;
        float y = kit.LayoutHeight - 106f;
        if (kit.Button(new Rect(14f, y, 94f, 44f), "Jak grać", ButtonTint.Standard, 14, !busy))
        {
            host.OpenGuide();
            return;
        }
        if (kit.Button(new Rect(116f, y, 113f, 44f), audio().SoundEnabled ? "Wycisz dźwięk" : "Włącz dźwięk", ButtonTint.Standard, 13, !busy, false))
            audio().ToggleSound();
        if (kit.Button(new Rect(237f, y, 149f, 44f), "Polityka prywatności", ButtonTint.Standard, 13, !busy))
        {
            host.OpenPrivacyPolicy();
            return;
        }
        var gui = kit.Gui;
        bool enabled = gui.Enabled;
        gui.Enabled = enabled && !busy;
        try
        {
            host.DrawAccessibilityButtons(y + 51f);
        }
        finally
        {
            gui.Enabled = enabled;
        }
    }
}

/// <summary>What the profile screen reads of the app and asks it: the registration, the sign-in, the ways to other screens, the shared pictures.</summary>
internal interface ITarvelProfileScreenHost
{
    TarvelProfile Profile { get; }
    /// <summary>A registration of the nickname is on its way.</summary>
    bool ProfileBusy { get; }
    /// <summary>The service refused the profile's nickname.</summary>
    bool OnlineNameRefused { get; }
    /// <summary>An on-screen keyboard is open over the screen (never on the desktop).</summary>
    bool KeyboardOpen { get; }
    bool IsMobile { get; }
    string ProductName { get; }
    Texture? ProfileLogo { get; }
    TextStyle FieldStyle { get; }
    TarvelSignInFlow SignIn { get; }
    void DrawHomeBackdrop(float dock);
    bool DrawLanguageEntry(Rect r);
    void DrawAccessibilityButtons(float y);
    void OpenLanguagePicker();
    void OpenCloudBackup();
    void OpenGuide();
    void OpenPrivacyPolicy();
    /// <summary>Registers the validated nickname; its result comes back as the screen's error or the new profile's Home.</summary>
    void BeginProfileRegistration(string name);
}
