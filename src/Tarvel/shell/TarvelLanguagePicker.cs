using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel.Shell;

// The language card: one row per interface language with a flag drawn in code, the language's own
// name and a check at the current choice. At first start (no language stored) it is the first thing
// after the splash and cannot be closed; later the settings and the profile screen open it. It is
// drawn over whatever view is shown and takes the back action first while it is up.
internal sealed class TarvelLanguagePicker(ITarvelWidgetKit kit, ITarvelSettingsCard card)
{
    public const int LanguageFlagWidth = 60, LanguageFlagHeight = 40;

    static readonly Color32 FlagWhite = Color32.Hex(0xFFFFFF);

    /// <summary>No language is stored yet: the picker is up and cannot be closed until one is chosen.</summary>
    internal bool languageSelectionRequired;
    internal bool languagePickerOpen;
    /// <summary>A flag per language, made on the first repaint that shows it.</summary>
    internal readonly Texture?[] languageFlags = new Texture?[TarvelLocale.Names.Count];

    /// <summary>The picker is up, chosen or required.</summary>
    internal bool Shown => languageSelectionRequired || languagePickerOpen;

    /// <summary>Opens the picker over the view shown now.</summary>
    internal void OpenLanguagePicker() => languagePickerOpen = true;

    /// <summary>The back action while the picker is up: a required choice stays, a chosen picker closes. False when it is not up.</summary>
    internal bool Back()
    {
        if (languageSelectionRequired)
            return true;
        if (!languagePickerOpen)
            return false;
        languagePickerOpen = false;
        return true;
    }

    internal void DrawLanguagePicker()
    {
        const float height = 379f;
        float y = (kit.LayoutHeight - height) / 2f;
        var rect = new Rect(14f, y, 372f, height);
        bool required = languageSelectionRequired;
        card.DrawSettingsBackdrop(rect);
        if (card.DrawSettingsHeader(rect, required ? "Wybierz język gry" : "Język gry", SettingsIcon.Language, SettingsLavender, !required))
        {
            languagePickerOpen = false;
            return;
        }
        card.DrawSettingsSurface(new Rect(32f, y + 73f, 336f, 288f), SettingsSurface.Group);
        // while the choice is required nothing is marked: the texts may follow the system language,
        // but the player has not chosen it
        int current = required ? -1 : TarvelLocale.Selected;
        for (int n = 0; n < TarvelLocale.Names.Count; n++)
        {
            float rowY = y + 76f + 47f * n;
            var row = new Rect(36f, rowY, 328f, 44f);
            bool held = false;
            bool pressed = card.SettingsPress(row, ref held, true, true);
            bool isCurrent = n == current;
            if (isCurrent || held) card.DrawSettingsSurface(row, SettingsSurface.Selected);
            DrawLanguageFlag(new Rect(50f, rowY + 12f, 30f, 20f), n);
            kit.LabelRaw(new Rect(92f, rowY, 228f, 44f), TarvelLocale.Names[n], 17, isCurrent ? Mint : Ink, Anchor.MiddleLeft, true, false);
            if (isCurrent) card.DrawSettingsIcon(new Rect(328f, rowY + 12f, 20f, 20f), SettingsIcon.Check, Mint);
            if (pressed)
            {
                TarvelLocale.Select(n);
                languageSelectionRequired = false;
                languagePickerOpen = false;
                return;
            }
        }
    }

    /// <summary>A flag in a one-unit <see cref="Edge"/> frame; on repaint only.</summary>
    internal void DrawLanguageFlag(Rect r, int language)
    {
        if (!kit.IsRepaint || language < 0 || language >= languageFlags.Length) return;
        kit.Fill(new Rect(r.X - 1f, r.Y - 1f, r.Width + 2f, r.Height + 2f), Edge);
        var flag = languageFlags[language] ??= CreateLanguageFlag(language);
        kit.Gui.DrawTexture(r, flag, ScaleMode.StretchToFill, alphaBlend: false);
    }

    /// <summary>A 60 × 40 flag texture; the caller owns it.</summary>
    internal Texture CreateLanguageFlag(int language)
    {
        Span<Color32> pixels = stackalloc Color32[LanguageFlagWidth * LanguageFlagHeight];
        LanguageFlagPixels(language, pixels);
        return kit.Gui.CreateTexture(LanguageFlagWidth, LanguageFlagHeight, pixels, TextureFilter.Bilinear, "flag " + language);
    }

    /// <summary>A flag's pixels, row 0 at the bottom, each sampled at its centre.</summary>
    internal static void LanguageFlagPixels(int language, Span<Color32> pixels)
    {
        for (int i = 0; i < LanguageFlagHeight; i++)
        for (int j = 0; j < LanguageFlagWidth; j++)
            pixels[i * LanguageFlagWidth + j] = LanguageFlagColor(language, (j + 0.5f) / LanguageFlagWidth, (i + 0.5f) / LanguageFlagHeight);
    }

    /// <summary>The colour of a flag at (x from the left, y from the bottom), both 0..1.</summary>
    internal static Color32 LanguageFlagColor(int language, float x, float y) => language switch
    {
        0 => y >= 0.5f ? FlagWhite : Color32.Hex(0xDC143C),
        1 => UnionJackColor(x, y),
        2 => y >= 2f / 3f ? Color32.Hex(0x000000) : y >= 1f / 3f ? Color32.Hex(0xDD0000) : Color32.Hex(0xFFCE00),
        3 => x < 1f / 3f ? Color32.Hex(0x002395) : x < 2f / 3f ? FlagWhite : Color32.Hex(0xED2939),
        4 => y >= 0.75f || y < 0.25f ? Color32.Hex(0xAA151B) : Color32.Hex(0xF1BF00),
        5 => y >= 2f / 3f ? FlagWhite : y >= 1f / 3f ? Color32.Hex(0x0039A6) : Color32.Hex(0xD52B1E),
        _ => FlagWhite,
    };

    /// <summary>The union flag: the bordered cross over the diagonals, whose red bands sit off-centre.</summary>
    internal static Color32 UnionJackColor(float x, float y)
    {
        var red = Color32.Hex(0xC8102E);
        float m = MathF.Min(MathF.Abs(y - 0.5f), 2f * MathF.Abs(x - 0.5f));
        if (m < 0.1f) return red;
        if (m < 1f / 6f) return FlagWhite;
        float c = x < 0.5f ? 1f : -1f;
        float d = (y - x) * c;
        float e = c * (1f - y - x);
        if (d > 0f && d < 0.067f || e > 0f && e < 0.067f) return red;
        if (MathF.Abs(d) < 0.1f || MathF.Abs(e) < 0.1f) return FlagWhite;
        return Color32.Hex(0x012169);
    }

    /// <summary>At shutdown: every flag made.</summary>
    internal void DisposeLanguageFlags()
    {
        for (int i = 0; i < languageFlags.Length; i++)
        {
            kit.Gui.DestroyTexture(languageFlags[i]);
            languageFlags[i] = null;
        }
    }
}

/// <summary>The settings card's chrome, which the language card is drawn with.</summary>
internal interface ITarvelSettingsCard
{
    void DrawSettingsBackdrop(Rect card);
    bool DrawSettingsHeader(Rect card, string title, SettingsIcon icon, GuiColor accent, bool canClose);
    void DrawSettingsSurface(Rect r, SettingsSurface kind);
    bool SettingsPress(Rect r, ref bool held, bool enabled, bool audible);
    void DrawSettingsIcon(Rect r, SettingsIcon icon, GuiColor tint);
}
