using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Profile;

namespace Tarvel;

/// <summary>
/// The profile screen: the first screen of a new player, who names a profile for the rankings and
/// creates it online (or recovers one from a cloud backup), and the nickname change of an existing
/// player, which starts a new game on this device once confirmed. The desktop has no on-screen
/// keyboard: the nickname is typed into a text field, which <see cref="keyboard"/> never replaces.
/// </summary>
public sealed partial class TarvelApp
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

    /// <summary>The open on-screen keyboard; always none on a platform without one (the desktop).</summary>
    internal object? keyboard;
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

    /// <summary>Opens the screen to change the nickname; Back returns to the current view.</summary>
    internal void EditNickname()
    {
        profileReturnView = view;
        nickname = profile.PlayerName;
        nameError = "";
        confirmProfileReset = false;
        view = View.Profile;
    }

    internal void DrawProfileScreen()
    {
        if (keyboard != null)
            return;
        if (confirmProfileReset)
        {
            focusNicknameOnNextDraw = true;
            DrawProfileReset();
            return;
        }
        resetChoiceFocused = false;
        bool busy = profileBusy;
        if (busy)
            focusNicknameOnNextDraw = true;
        float h = layoutHeight;
        float t = Math.Clamp((h - 646f) / 254f, 0f, 1f);
        bool hasProfile = profile.HasProfile;
        float y, height;
        Rect logo;
        if (hasProfile)
        {
            y = 218f + 132f * t;
            height = 304f;
            DrawHomeBackdrop(y + 58f);
            if (Button(new Rect(20f, 16f, 106f, 44f), "‹ Anuluj", ButtonTint.Standard, 15, !busy))
            {
                Back();
                return;
            }
            logo = new Rect(33f, 75f + 66f * t, 334f, 115f);
        }
        else
        {
            y = 124f + 110f * t;
            height = 397f;
            DrawHomeBackdrop(y + 58f);
            if (!busy && DrawLanguageEntry(new Rect(238f, 16f, 142f, 40f)))
            {
                LanguagePicker.OpenLanguagePicker();
                return;
            }
            logo = new Rect(33f, 60f + 61f * t, 334f, 62f + 37f * t);
        }
        DrawProfileLogo(logo);

        DrawPanel(new Rect(20f, y, 360f, height));
        Label(new Rect(42f, y + 15f, 316f, 43f), hasProfile ? "Zmień nick" : "Utwórz profil", 30, Ink, Anchor.MiddleLeft, true, false);
        Label(new Rect(42f, y + 65f, 316f, 43f), hasProfile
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
        Label(new Rect(42f, y + 200f, 316f, 34f), status, 13, colour, Anchor.MiddleLeft, false, true);

        var main = new Rect(42f, y + 237f, 316f, 49f);
        bool pressed = hasProfile
            ? Button(main, "Zmień nick i zacznij od nowa", ButtonTint.Danger, 16, !busy)
            : Button(main, "Zapisz profil", ButtonTint.Primary, 16, !busy && SignIn.socialChallenge.Length == 0);
        if (pressed)
        {
            SaveNickname();
            return;
        }
        if (hasProfile)
            return;

        if (Button(new Rect(42f, y + 293f, 316f, 43f), "Odzyskaj profil", ButtonTint.Standard, 15, !busy))
        {
            OpenCloudBackup();
            return;
        }
        SignIn.DrawSocialButtons(42f, y + 341f, 316f, false);
        DrawProfileFooter();
    }

    /// <summary>The logo picture fitted into its place, or the game's name.</summary>
    void DrawProfileLogo(Rect r)
    {
        if (zimbleLogo is { Released: false } picture)
        {
            if (IsRepaint)
                platform.Gui.DrawTexture(r, picture, ScaleMode.ScaleToFit);
            return;
        }
        // the same name as every other title, not the hero's
        LabelRaw(r, platform.Info.ProductName, 56, Mint, Anchor.MiddleCenter, true, false);
    }

    /// <summary>The status line under the field: its text (Polish or as received) and colour, first case that applies.</summary>
    internal (string Text, GuiColor Colour) ProfileStatus(bool hasProfile, bool busy)
    {
        string text;
        bool guestWarning = false;
        if (SignIn.socialBusy) text = SignIn.socialStatus;
        else if (busy) text = CheckingNickname;
        else if (nameError.Length > 0) text = nameError;
        else if (hasProfile && onlineNameRefused) text = NicknameRefusedOnline;
        else if (hasProfile) text = "Nowy nick musi być wolny. Sprawdzimy go online.";
        else if (SignIn.socialStatus.Length > 0) text = SignIn.socialStatus;
        else if (accountNotice.Length > 0) text = accountNotice;
        else
        {
            text = GuestProgressWarning;
            guestWarning = true;
        }

        GuiColor colour;
        if (nameError.Length > 0 || (!hasProfile && SignIn.socialStatusError) || (hasProfile && onlineNameRefused && !SignIn.socialBusy))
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
        Label(r, "Nick", 15, Ink, Anchor.MiddleLeft, true, false);
        if (!IsRepaint)
            return;
        int length = NormalizedNicknameLength();
        LabelRaw(r, countedText, 13,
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
        var gui = platform.Gui;
        var e = gui.Current;
        bool busy = profileBusy;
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
            string text = gui.TextField(r, nickname, fieldStyle, NicknameFieldLimit);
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
            LabelRaw(inner, FitName(nickname, r.Width - 22f, 16), 16, Ink, Anchor.MiddleLeft, false, false);
        else
            Label(inner, "Wpisz nick", 16, Muted, Anchor.MiddleLeft, false, false);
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

    /// <summary>A platform without an on-screen keyboard never opens one: there is nothing to poll.</summary>
    internal void PollNicknameKeyboard() => keyboard = null;

    /// <summary>The main button and Return: validate, then register, change or ask for the confirmation.</summary>
    internal void SaveNickname()
    {
        if (profileBusy)
            return;
        if (!TarvelProfile.TryValidatePlayerName(nickname, out var name, out var error))
        {
            nameError = error ?? "";
            return;
        }
        nameError = "";
        if (!profile.HasProfile)
        {
            if (SignIn.socialChallenge.Length > 0)
                SignIn.BeginSocialSignIn(SignIn.socialProvider, false);
            else
                BeginProfileRegistration(name);
            return;
        }
        if (string.Equals(name, profile.PlayerName, StringComparison.Ordinal))
        {
            view = profileReturnView;
            return;
        }
        if (TarvelProfile.SamePlayer(name, profile.PlayerName))
        {
            nameError = CaseOnlyNicknameChange;
            return;
        }
        confirmProfileReset = true;
    }

    /// <summary>Registers the new nickname; the registration replaces the profile once the service confirmed it.</summary>
    internal void ConfirmProfileReset()
    {
        if (profileBusy || !confirmProfileReset)
            return;
        if (!TarvelProfile.TryValidatePlayerName(nickname, out var name, out var error))
        {
            nameError = error ?? "";
            return;
        }
        BeginProfileRegistration(name);
    }

    /// <summary>The confirmation that a new nickname starts a new game; the keyboard moves between its two choices.</summary>
    internal void DrawProfileReset()
    {
        var gui = platform.Gui;
        var e = gui.Current;
        bool busy = profileBusy;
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
                else Back();
                return;
            }
        }

        float y = (layoutHeight - 361f) / 2f;
        DrawHomeBackdrop(y + 59f);
        DrawPanel(new Rect(20f, y, 360f, 361f));
        Label(new Rect(42f, y + 14f, 316f, 45f), "Zacząć od nowa?", 29, Ink, Anchor.MiddleLeft, true, false);
        Label(new Rect(42f, y + 66f, 316f, 19f), "Dotychczasowy profil", 13, Muted, Anchor.MiddleLeft, false, false);
        LabelRaw(new Rect(42f, y + 86f, 316f, 27f), FitName(profile.PlayerName, 308f, 18, strong: true), 18, Ink, Anchor.MiddleLeft, true, false);
        Label(new Rect(42f, y + 126f, 316f, 59f), "Po zarezerwowaniu nowego nicku usuniemy z urządzenia postęp, monety i przedmioty.",
            15, Muted, Anchor.UpperLeft, false, true);
        if (busy)
            Label(new Rect(42f, y + 183f, 316f, 33f), CheckingNickname, 13, Mint, Anchor.MiddleLeft, false, true);
        else
            Label(new Rect(42f, y + 183f, 316f, 33f), nameError, 13, Danger, Anchor.MiddleLeft, false, true);

        if (IsRepaint && !busy && !platform.Info.IsMobile)
        {
            DrawWorkshopRounded(resetChoiceFocused ? new Rect(40f, y + 226f, 320f, 55f) : new Rect(40f, y + 287f, 320f, 53f), Ink, 12f);
        }
        if (Button(new Rect(42f, y + 228f, 316f, 51f), "Zacznij od nowa", ButtonTint.Danger, 17, !busy))
        {
            ConfirmProfileReset();
            return;
        }
        if (Button(new Rect(42f, y + 289f, 316f, 49f), "Anuluj", ButtonTint.Standard, 16, !busy))
            Back();
    }

    /// <summary>The footer of a new player's screen: the guide, the sound, the privacy policy and the accessibility switches.</summary>
    internal void DrawProfileFooter()
    {
        bool busy = profileBusy;
        float y = layoutHeight - 106f;
        if (Button(new Rect(14f, y, 94f, 44f), "Jak grać", ButtonTint.Standard, 14, !busy))
        {
            OpenPage(View.Guide);
            return;
        }
        if (Button(new Rect(116f, y, 113f, 44f), audio.SoundEnabled ? "Wycisz dźwięk" : "Włącz dźwięk", ButtonTint.Standard, 13, !busy, false))
            audio.ToggleSound();
        if (Button(new Rect(237f, y, 149f, 44f), "Polityka prywatności", ButtonTint.Standard, 13, !busy))
        {
            OpenPrivacyPolicy();
            return;
        }
        var gui = platform.Gui;
        bool enabled = gui.Enabled;
        gui.Enabled = enabled && !busy;
        try
        {
            DrawAccessibilityButtons(y + 51f);
        }
        finally
        {
            gui.Enabled = enabled;
        }
    }
}
