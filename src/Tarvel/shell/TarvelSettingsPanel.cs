using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel.Shell;

// The settings panel over the home screen: the controls, sound and effects, the language and the
// guide, the player's nickname, the cloud backup and the account. It keeps whether it is open; the
// switches it turns are the app's device settings, shared with other screens, and it is drawn with
// the settings kit the language picker and the home screen share.
internal sealed class TarvelSettingsPanel(ITarvelWidgetKit kit, ITarvelSettingsHost host, Func<TarvelAudio> audio)
{
    /// <summary>Height of a settings row.</summary>
    public const float SettingsRow = 44f;

    internal bool homeSettingsOpen;

    internal void Open() => homeSettingsOpen = true;

    internal void Close() => homeSettingsOpen = false;

    /// <summary>The settings card in place of the home content. Returns true when a press ended the pass.</summary>
    internal bool DrawHomeSettings()
    {
        int n = host.OffersVibration ? 4 : 3;
        float height = 462f + SettingsRow * n;
        float y = (kit.LayoutHeight - height) / 2f;
        var card = new Rect(14f, y, 372f, height);

        host.DrawSettingsBackdrop(card);
        if (host.DrawSettingsHeader(card, "Ustawienia", SettingsIcon.Sliders, Mint, true))
        {
            homeSettingsOpen = false;
            return true;
        }

        kit.Label(new Rect(32f, y + 71f, 336f, 20f), "Sterowanie", 14, Mint, Anchor.MiddleLeft, true, false);
        host.DrawSettingsSurface(new Rect(32f, y + 97f, 336f, 48f), SettingsSurface.Group);
        bool oneFinger = host.OneFingerControls;
        if (host.SettingsSegment(new Rect(36f, y + 101f, 163f, 40f), "Klasyczne", SettingsIcon.Classic, !oneFinger))
            host.OneFingerControls = false;
        if (host.SettingsSegment(new Rect(201f, y + 101f, 163f, 40f), "Jeden palec", SettingsIcon.OneFinger, oneFinger))
            host.OneFingerControls = true;

        kit.Label(new Rect(32f, y + 159f, 336f, 20f), "Dźwięk i efekty", 14, SettingsSky, Anchor.MiddleLeft, true, false);
        host.DrawSettingsSurface(new Rect(32f, y + 184f, 336f, SettingsRow * n), SettingsSurface.Group);
        float rowY = y + 184f;
        bool sound = audio().SoundEnabled;
        if (host.SettingsToggle(new Rect(32f, rowY, 336f, SettingsRow), "Dźwięk", SettingsIcon.Sound, sound, SettingsSky, true, false))
            audio().ToggleSound();
        rowY += SettingsRow;
        // with sound off the music cannot play, so its switch shows off whatever is stored
        if (host.SettingsToggle(new Rect(32f, rowY, 336f, SettingsRow), "Muzyka", SettingsIcon.Music, sound && audio().MusicEnabled, SettingsSky, sound, true))
            audio().ToggleMusic();
        rowY += SettingsRow;
        if (host.OffersVibration)
        {
            if (host.SettingsToggle(new Rect(32f, rowY, 336f, SettingsRow), "Wibracje", SettingsIcon.Vibration, audio().HapticsEnabled, SettingsSky, true, true))
                host.ToggleHaptics();
            rowY += SettingsRow;
        }
        if (host.SettingsToggle(new Rect(32f, rowY, 336f, SettingsRow), "Pełne efekty", SettingsIcon.Effects, !host.ReducedMotion, SettingsSky, true, true))
            host.ToggleMotionEffects();

        float y4 = y + 184f + SettingsRow * n + 13f;
        host.DrawSettingsSurface(new Rect(32f, y4, 336f, 88f), SettingsSurface.Group);
        if (host.SettingsLink(new Rect(32f, y4, 336f, SettingsRow), "Język", SettingsIcon.Language, SettingsLavender,
                TarvelLocale.Names[TarvelLocale.Selected], false))
        {
            host.OpenLanguagePicker();
            return true;
        }
        if (host.SettingsLink(new Rect(32f, y4 + 44f, 336f, SettingsRow), "Jak grać", SettingsIcon.Guide, SettingsLavender, null, true))
        {
            homeSettingsOpen = false;
            host.OpenGuide();
            return true;
        }

        float y5 = y4 + 101f;
        host.DrawSettingsSurface(new Rect(32f, y5, 336f, 147f), SettingsSurface.Group);
        host.DrawSettingsSurface(new Rect(44f, y5 + 9f, 41f, 41f), SettingsSurface.Selected);
        kit.DrawWorkshopPortrait(new Rect(47f, y5 + 12f, 35f, 35f), host.Profile.EquippedSkin, null);
        kit.Label(new Rect(95f, y5 + 9f, 142f, 17f), "Profil gracza", 11, Muted, Anchor.MiddleLeft, false, false);
        kit.LabelRaw(new Rect(95f, y5 + 26f, 142f, 23f), kit.FitName(host.Profile.PlayerName, 142f, 15, strong: true), 15, Ink,
            Anchor.MiddleLeft, true, false);
        var rename = new Rect(247f, y5 + 9f, 109f, 41f);
        bool renameHeld = false;
        bool renamePressed = host.SettingsPress(rename, ref renameHeld, true, true);
        host.DrawSettingsSurface(rename, renameHeld ? SettingsSurface.Selected : SettingsSurface.Button);
        kit.Label(rename, "Zmień nick", 13, renameHeld ? Mint : Ink, Anchor.MiddleCenter, true, false);
        if (renamePressed)
        {
            homeSettingsOpen = false;
            host.EditNickname();
            return true;
        }

        if (host.SettingsLink(new Rect(32f, y5 + 59f, 336f, SettingsRow), "Kopia w chmurze", SettingsIcon.Backup, Mint, null, true))
        {
            host.OpenCloudBackup();
            return true;
        }
        if (host.SettingsLink(new Rect(32f, y5 + 103f, 336f, SettingsRow), "Prywatność i konto", SettingsIcon.Privacy, Mint, null, true))
        {
            host.OpenAccount();
            return true;
        }
        return false;
    }
}

/// <summary>What the settings panel turns and opens: the device switches, the settings kit, the ways to other screens.</summary>
internal interface ITarvelSettingsHost
{
    TarvelProfile Profile { get; }
    /// <summary>Only Android phones vibrate; elsewhere the vibration switch is not offered.</summary>
    bool OffersVibration { get; }
    bool OneFingerControls { get; set; }
    bool ReducedMotion { get; }
    void ToggleHaptics();
    void ToggleMotionEffects();

    void DrawSettingsBackdrop(Rect card);
    bool DrawSettingsHeader(Rect card, string title, SettingsIcon icon, GuiColor accent, bool canClose);
    void DrawSettingsSurface(Rect r, SettingsSurface kind, GuiColor? colour = null);
    bool SettingsPress(Rect r, ref bool held, bool enabled, bool audible);
    bool SettingsToggle(Rect r, string title, SettingsIcon icon, bool on, GuiColor accent, bool enabled, bool divided);
    bool SettingsLink(Rect r, string title, SettingsIcon icon, GuiColor accent, string? value, bool divided);
    bool SettingsSegment(Rect r, string title, SettingsIcon icon, bool selected);

    void OpenLanguagePicker();
    void OpenGuide();
    void EditNickname();
    void OpenCloudBackup();
    void OpenAccount();
}
