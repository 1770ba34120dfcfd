using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel;

// The ways into the profile screen (TarvelProfileScreen: the first screen of a new player and the
// nickname change) and what it is handed. The on-screen keyboard stays here: the frame polls it.
public sealed partial class TarvelApp : ITarvelProfileScreenHost
{
    /// <summary>The open on-screen keyboard; always none on a platform without one (the desktop).</summary>
    internal object? keyboard;

    TarvelProfileScreen? profileScreen;

    /// <summary>The profile screen of this app, made on first use.</summary>
    internal TarvelProfileScreen ProfileScreen => profileScreen ??= new(this, this, () => audio, Back);

    /// <summary>Opens the screen to change the nickname; Back returns to the current view.</summary>
    internal void EditNickname() => OpenScreen(ProfileScreen);

    /// <summary>The profile screen for a player without a profile; there is no way back from it.</summary>
    internal void OpenProfileScreen() => ShowScreen(ProfileScreen);

    /// <summary>A platform without an on-screen keyboard never opens one: there is nothing to poll.</summary>
    internal void PollNicknameKeyboard() => keyboard = null;

    TarvelProfile ITarvelProfileScreenHost.Profile => profile;
    bool ITarvelProfileScreenHost.ProfileBusy => profileBusy;
    bool ITarvelProfileScreenHost.OnlineNameRefused => onlineNameRefused;
    bool ITarvelProfileScreenHost.KeyboardOpen => keyboard != null;
    bool ITarvelProfileScreenHost.IsMobile => platform.Info.IsMobile;
    string ITarvelProfileScreenHost.ProductName => platform.Info.ProductName;
    Texture? ITarvelProfileScreenHost.ProfileLogo => zimbleLogo;
    TextStyle ITarvelProfileScreenHost.FieldStyle => fieldStyle;
    TarvelSignInFlow ITarvelProfileScreenHost.SignIn => SignIn;
    void ITarvelProfileScreenHost.DrawHomeBackdrop(float dock) => DrawHomeBackdrop(dock);
    bool ITarvelProfileScreenHost.DrawLanguageEntry(Rect r) => DrawLanguageEntry(r);
    void ITarvelProfileScreenHost.DrawAccessibilityButtons(float y) => DrawAccessibilityButtons(y);
    void ITarvelProfileScreenHost.OpenLanguagePicker() => LanguagePicker.OpenLanguagePicker();
    void ITarvelProfileScreenHost.OpenCloudBackup() => OpenCloudBackup();
    void ITarvelProfileScreenHost.OpenGuide() => OpenPage(View.Guide);
    void ITarvelProfileScreenHost.OpenPrivacyPolicy() => OpenPrivacyPolicy();
    void ITarvelProfileScreenHost.BeginProfileRegistration(string name) => BeginProfileRegistration(name);
}
