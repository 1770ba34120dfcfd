using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Shell;

namespace Tarvel;

// The language card keeps its own state (TarvelLanguagePicker); the app draws it over every view
// while it is up, and is the settings card's chrome it is drawn with.
public sealed partial class TarvelApp : ITarvelSettingsCard
{
    TarvelLanguagePicker? languagePicker;

    /// <summary>The language card of this app, made on first use.</summary>
    internal TarvelLanguagePicker LanguagePicker => languagePicker ??= new(this, this);

    /// <summary>The standard "Język" button the profile screen opens the picker with.</summary>
    internal bool DrawLanguageEntry(Rect r) => Button(r, "Język", ButtonTint.Standard, 15);

    void ITarvelSettingsCard.DrawSettingsBackdrop(Rect card) => DrawSettingsBackdrop(card);
    bool ITarvelSettingsCard.DrawSettingsHeader(Rect card, string title, SettingsIcon icon, GuiColor accent, bool canClose) =>
        DrawSettingsHeader(card, title, icon, accent, canClose);
    void ITarvelSettingsCard.DrawSettingsSurface(Rect r, SettingsSurface kind) => DrawSettingsSurface(r, kind);
    bool ITarvelSettingsCard.SettingsPress(Rect r, ref bool held, bool enabled, bool audible) => SettingsPress(r, ref held, enabled, audible);
    void ITarvelSettingsCard.DrawSettingsIcon(Rect r, SettingsIcon icon, GuiColor tint) => DrawSettingsIcon(r, icon, tint);
}
