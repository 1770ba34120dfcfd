using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel;

// The kit the settings panel over the home screen (TarvelSettingsPanel) is built from: rounded
// surfaces made in code, the settings icon atlas, press areas, rows, switches, links and segments.
// The language picker and the home settings button use the same kit. The device switches that other
// screens offer too (one-finger controls, vibration, reduced motion) live here with their stored
// preferences; every change is stored and flushed at once, so a crash right after keeps it.
public sealed partial class TarvelApp : ITarvelSettingsHost
{
    public static readonly Color32 SettingsRule = Color32.HexAlpha(0x48608271);
    static readonly Color32 SettingsVeil = Color32.HexAlpha(0x090E1E6F);

    /// <summary>Each surface is drawn at this many pixels per unit, so its edge stays crisp on dense screens.</summary>
    const int SettingsSurfaceDensity = 3;

    readonly record struct SurfaceLook(Color32 Top, Color32 Bottom, Color32 Edge, float Radius, float EdgeWidth);

    static readonly SurfaceLook[] SurfaceLooks =
    [
        new(Color32.Hex(0x233350), Color32.Hex(0x121D31), Color32.Hex(0x4E658C), 23f, 1.15f),
        new(Color32.Hex(0x1B2B44), Color32.Hex(0x16243A), Color32.Hex(0x344C6D), 14f, 0.9f),
        new(Color32.Hex(0x304462), Color32.Hex(0x253752), Color32.Hex(0x516A8C), 11f, 0.9f),
        new(Color32.Hex(0x285454), Color32.Hex(0x1D3C45), Color32.Hex(0x65B5AB), 10f, 1f),
        new(Color32.Hex(0x449A89), Color32.Hex(0x3278A1), Color32.Hex(0x71CABC), 12f, 0.75f),
        new(Color32.Hex(0x273953), Color32.Hex(0x1D2B45), Color32.Hex(0x4B6383), 12f, 0.75f),
        new(Color32.Hex(0xD4FBEA), Color32.Hex(0xA2E9DA), Color32.Hex(0xC3FAEA), 9f, 0.65f),
        new(Color32.Hex(0x9CAEC8), Color32.Hex(0x8297B6), Color32.Hex(0xB4C4D9), 9f, 0.65f),
    ];

    /// <summary>Generated surfaces by (width, height rounded up, kind); kept until shutdown.</summary>
    internal readonly Dictionary<(int Width, int Height, SettingsSurface Kind), Texture> settingsSurfaces = new();
    internal Texture? settingsIcons;
    bool settingsIconsLoaded;

    // ---- device switches ----------------------------------------------------------------------

    /// <summary>
    /// The one-finger control mode. A change drops every held finger and latch first, so no
    /// control pressed under the old mode carries into the new one; setting the current mode
    /// again changes and stores nothing.
    /// </summary>
    internal bool OneFingerControls
    {
        get => gestures.OneFingerControls;
        set
        {
            if (value == gestures.OneFingerControls) return;
            ClearControls();
            gestures.OneFingerControls = value;
            StoreDeviceSwitch(OneFingerControlsPreferenceKey, value);
        }
    }

    internal void ToggleHaptics()
    {
        audio.HapticsEnabled = !audio.HapticsEnabled;
        StoreDeviceSwitch(HapticsPreferenceKey, audio.HapticsEnabled);
    }

    internal void ToggleMotionEffects()
    {
        run.ReducedMotion = !run.ReducedMotion;
        StoreDeviceSwitch(MotionPreferenceKey, run.ReducedMotion);
    }

    void StoreDeviceSwitch(string key, bool on)
    {
        platform.Preferences.SetInt(key, on ? 1 : 0);
        platform.Preferences.Save();
    }

    /// <summary>Only Android phones vibrate; elsewhere the vibration switch is not offered.</summary>
    internal bool OffersVibration => platform.Info.Kind == PlatformKind.Android;

    // ---- surfaces and icons -------------------------------------------------------------------

    /// <summary>
    /// The pixels of a surface of w × h units at three pixels per unit, row 0 at the bottom: a
    /// vertical gradient inside a rounded outline whose edge band is the kind's edge width wide,
    /// smoothed over a third of a unit.
    /// </summary>
    internal static void SettingsSurfacePixels(int width, int height, SettingsSurface kind, Span<Color32> pixels)
    {
        var look = SurfaceLooks[(int)kind];
        int pw = width * SettingsSurfaceDensity, ph = height * SettingsSurfaceDensity;
        float r = MathF.Min(look.Radius, MathF.Min(width / 2f, height / 2f));
        float e = look.EdgeWidth;
        float hw = width / 2f, hh = height / 2f;
        for (int i = 0; i < ph; i++)
        {
            float t = ph > 1 ? Math.Clamp(i / (float)(ph - 1), 0f, 1f) : 0f;
            var g = new Color32(Mix(look.Bottom.R, look.Top.R, t), Mix(look.Bottom.G, look.Top.G, t),
                Mix(look.Bottom.B, look.Top.B, t), 255);
            float y = (i + 0.5f) / SettingsSurfaceDensity;
            float qy = MathF.Abs(y - hh) - (hh - r);
            for (int j = 0; j < pw; j++)
            {
                float x = (j + 0.5f) / SettingsSurfaceDensity;
                float qx = MathF.Abs(x - hw) - (hw - r);
                float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
                float d = MathF.Min(MathF.Max(qx, qy), 0f) + MathF.Sqrt(ox * ox + oy * oy) - r;
                float f = Math.Clamp(0.5f - (d + e) * SettingsSurfaceDensity, 0f, 1f);
                byte a = (byte)MathF.Round(Math.Clamp(0.5f - SettingsSurfaceDensity * d, 0f, 1f) * 255f, MidpointRounding.ToEven);
                pixels[i * pw + j] = new Color32(Mix(look.Edge.R, g.R, f), Mix(look.Edge.G, g.G, f), Mix(look.Edge.B, g.B, f), a);
            }
        }

        static byte Mix(byte from, byte to, float t) => (byte)(from + (to - from) * t);
    }

    /// <summary>A new surface texture; the caller owns it (the panel keeps its own in the cache).</summary>
    internal Texture CreateSettingsSurface(int width, int height, SettingsSurface kind)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var pixels = new Color32[width * SettingsSurfaceDensity * height * SettingsSurfaceDensity];
        SettingsSurfacePixels(width, height, kind, pixels);
        return platform.Gui.CreateTexture(width * SettingsSurfaceDensity, height * SettingsSurfaceDensity, pixels,
            TextureFilter.Bilinear, "Settings " + kind);
    }

    /// <summary>The surface of a kind stretched into the rectangle; one texture per size rounded up.</summary>
    internal void DrawSettingsSurface(Rect r, SettingsSurface kind, GuiColor? colour = null)
    {
        if (!IsRepaint) return;
        var key = ((int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), kind);
        if (!settingsSurfaces.TryGetValue(key, out var texture))
            settingsSurfaces[key] = texture = CreateSettingsSurface(key.Item1, key.Item2, kind);
        platform.Gui.DrawTexture(r, texture, ScaleMode.StretchToFill, alphaBlend: true, color: colour);
    }

    /// <summary>A cell of the settings atlas, tinted; nothing while the atlas is not shipped.</summary>
    internal void DrawSettingsIcon(Rect r, SettingsIcon icon, GuiColor tint)
    {
        if (!IsRepaint) return;
        if (!settingsIconsLoaded)
        {
            settingsIconsLoaded = true;
            settingsIcons = LoadResourceTexture("ZimbleSettingsIcons");
        }
        if (settingsIcons is null) return;
        int cell = (int)icon;
        var uv = new Rect(cell % 7 / 7f, cell < 7 ? 0.5f : 0f, 1f / 7f, 0.5f);
        platform.Gui.DrawTextureWithTexCoords(r, settingsIcons, uv, true, tint);
    }

    /// <summary>At shutdown: every generated surface and the atlas.</summary>
    internal void DisposeSettingsArt()
    {
        var gui = platform.Gui;
        foreach (var texture in settingsSurfaces.Values) gui.DestroyTexture(texture);
        settingsSurfaces.Clear();
        gui.DestroyTexture(settingsIcons);
        settingsIcons = null;
        settingsIconsLoaded = false;
    }

    // ---- kit ----------------------------------------------------------------------------------

    /// <summary>An invisible press area (no keyboard activation); reports whether it is held.</summary>
    internal bool SettingsPress(Rect r, ref bool held, bool enabled, bool audible)
    {
        bool pressed = ReadPaintedButton(r, enabled && platform.Gui.Enabled, out held, out _, false);
        return ConfirmButtonPress(pressed, audible);
    }

    /// <summary>The menu backdrop dimmed, the card's shadow and the card.</summary>
    internal void DrawSettingsBackdrop(Rect card)
    {
        DrawHomeBackdrop(0.57f * layoutHeight);
        Fill(new Rect(0f, 0f, CanvasWidth, layoutHeight), SettingsVeil);
        if (!IsRepaint) return;
        DrawSettingsSurface(new Rect(card.X, card.Y + 5f, card.Width, card.Height), SettingsSurface.Frame, GuiColor.Black.WithAlpha(0.35f));
        DrawSettingsSurface(card, SettingsSurface.Frame);
    }

    /// <summary>The card's icon badge, title and, when it can close, the close button; true when that was pressed.</summary>
    internal bool DrawSettingsHeader(Rect card, string title, SettingsIcon icon, GuiColor accent, bool canClose)
    {
        float x = card.X, y = card.Y, w = card.Width;
        DrawSettingsSurface(new Rect(x + 18f, y + 16f, 42f, 42f), SettingsSurface.Selected);
        DrawSettingsIcon(new Rect(x + 27f, y + 25f, 24f, 24f), icon, accent);
        Label(new Rect(x + 72f, y + 16f, canClose ? w - 144f : w - 90f, 42f), title, 27, Ink, Anchor.MiddleLeft, true, false);
        if (!canClose) return false;
        var area = new Rect(x + w - 61f, y + 16f, 43f, 42f);
        bool held = false;
        bool pressed = SettingsPress(area, ref held, true, true);
        DrawSettingsSurface(area, held ? SettingsSurface.Selected : SettingsSurface.Button);
        DrawSettingsIcon(new Rect(x + w - 50f, y + 26f, 21f, 21f), SettingsIcon.Close, Ink);
        return pressed;
    }

    internal void DrawSettingsRow(Rect r, string title, SettingsIcon icon, GuiColor accent, bool held, bool divided, float rightSpace, bool subdued)
    {
        if (held) DrawSettingsSurface(new Rect(r.X + 3f, r.Y + 2f, r.Width - 6f, r.Height - 4f), SettingsSurface.Button);
        if (divided) Fill(new Rect(r.X + 46f, r.Y, r.Width - 60f, 0.75f), SettingsRule);
        DrawSettingsIcon(new Rect(r.X + 14f, r.Y + r.Height / 2f - 10f, 20f, 20f), icon, accent);
        Label(new Rect(r.X + 46f, r.Y, r.Width - 46f - rightSpace, r.Height), title, 15, subdued ? Muted : Ink,
            Anchor.MiddleLeft, true, false);
    }

    /// <summary>A row with a switch; true when pressed (the caller flips the setting).</summary>
    internal bool SettingsToggle(Rect r, string title, SettingsIcon icon, bool on, GuiColor accent, bool enabled, bool divided)
    {
        bool held = false;
        bool pressed = SettingsPress(r, ref held, enabled, true);
        DrawSettingsRow(r, title, icon, enabled ? accent : Muted, held, divided, 70f, !enabled);
        var track = new Rect(r.X + r.Width - 62f, r.Y + r.Height / 2f - 12f, 49f, 24f);
        DrawSettingsSurface(track, on ? SettingsSurface.ToggleOn : SettingsSurface.ToggleOff);
        DrawSettingsSurface(new Rect(track.X + (on ? 29f : 3f), track.Y + 3f, 17f, 18f),
            on ? SettingsSurface.ThumbOn : SettingsSurface.ThumbOff);
        return pressed;
    }

    /// <summary>A row that leads elsewhere, with an optional value (drawn as given) and a chevron.</summary>
    internal bool SettingsLink(Rect r, string title, SettingsIcon icon, GuiColor accent, string? value, bool divided)
    {
        bool held = false;
        bool pressed = SettingsPress(r, ref held, true, true);
        bool hasValue = !string.IsNullOrEmpty(value);
        DrawSettingsRow(r, title, icon, accent, held, divided, hasValue ? 131f : 36f, false);
        if (hasValue)
            LabelRaw(new Rect(r.X + r.Width - 124f, r.Y, 90f, r.Height), value, 13, Muted, Anchor.MiddleRight, false, false);
        DrawSettingsIcon(new Rect(r.X + r.Width - 29f, r.Y + r.Height / 2f - 8f, 16f, 16f), SettingsIcon.Chevron, accent);
        return pressed;
    }

    /// <summary>One choice of a segmented control.</summary>
    internal bool SettingsSegment(Rect r, string title, SettingsIcon icon, bool selected)
    {
        bool held = false;
        bool pressed = SettingsPress(r, ref held, true, true);
        bool lit = selected || held;
        if (lit) DrawSettingsSurface(r, SettingsSurface.Selected);
        DrawSettingsIcon(new Rect(r.X + 11f, r.Y + r.Height / 2f - 10f, 20f, 20f), icon, lit ? Mint : Muted);
        Label(new Rect(r.X + 38f, r.Y, r.Width - 47f, r.Height), title, 14, selected ? Ink : Muted, Anchor.MiddleLeft, true, false);
        return pressed;
    }

    /// <summary>The vibration (Android only) and effects buttons of the profile footer and the round menus.</summary>
    internal void DrawAccessibilityButtons(float y)
    {
        if (OffersVibration
            && Button(new Rect(14f, y, 182f, 40f), audio.HapticsEnabled ? "Wyłącz wibracje" : "Włącz wibracje", ButtonTint.Standard, 14))
            ToggleHaptics();
        var effects = OffersVibration ? new Rect(204f, y, 182f, 40f) : new Rect(104f, y, 192f, 40f);
        if (Button(effects, run.ReducedMotion ? "Włącz pełne efekty" : "Ogranicz efekty", ButtonTint.Standard, 14))
            ToggleMotionEffects();
    }

    // ---- the panel ----------------------------------------------------------------------------

    TarvelSettingsPanel? homeSettings;

    /// <summary>The settings panel over Home, made on first use.</summary>
    internal TarvelSettingsPanel HomeSettings => homeSettings ??= new(this, this, () => audio);

    /// <summary>The settings panel is open over Home.</summary>
    internal bool homeSettingsOpen => homeSettings?.homeSettingsOpen == true;

    TarvelProfile ITarvelSettingsHost.Profile => profile;
    bool ITarvelSettingsHost.OffersVibration => OffersVibration;

    bool ITarvelSettingsHost.OneFingerControls
    {
        get => OneFingerControls;
        set => OneFingerControls = value;
    }

    bool ITarvelSettingsHost.ReducedMotion => run.ReducedMotion;
    void ITarvelSettingsHost.ToggleHaptics() => ToggleHaptics();
    void ITarvelSettingsHost.ToggleMotionEffects() => ToggleMotionEffects();
    void ITarvelSettingsHost.DrawSettingsBackdrop(Rect card) => DrawSettingsBackdrop(card);

    bool ITarvelSettingsHost.DrawSettingsHeader(Rect card, string title, SettingsIcon icon, GuiColor accent, bool canClose) =>
        DrawSettingsHeader(card, title, icon, accent, canClose);

    void ITarvelSettingsHost.DrawSettingsSurface(Rect r, SettingsSurface kind, GuiColor? colour) => DrawSettingsSurface(r, kind, colour);
    bool ITarvelSettingsHost.SettingsPress(Rect r, ref bool held, bool enabled, bool audible) => SettingsPress(r, ref held, enabled, audible);

    bool ITarvelSettingsHost.SettingsToggle(Rect r, string title, SettingsIcon icon, bool on, GuiColor accent, bool enabled, bool divided) =>
        SettingsToggle(r, title, icon, on, accent, enabled, divided);

    bool ITarvelSettingsHost.SettingsLink(Rect r, string title, SettingsIcon icon, GuiColor accent, string? value, bool divided) =>
        SettingsLink(r, title, icon, accent, value, divided);

    bool ITarvelSettingsHost.SettingsSegment(Rect r, string title, SettingsIcon icon, bool selected) => SettingsSegment(r, title, icon, selected);
    void ITarvelSettingsHost.OpenLanguagePicker() => LanguagePicker.OpenLanguagePicker();
    void ITarvelSettingsHost.OpenGuide() => OpenPage(View.Guide);
    void ITarvelSettingsHost.EditNickname() => EditNickname();
    void ITarvelSettingsHost.OpenCloudBackup() => OpenCloudBackup();
    void ITarvelSettingsHost.OpenAccount() => OpenAccount();
}
