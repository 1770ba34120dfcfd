using Tarvel.Engine;
using Tarvel.Engine.Gui;

namespace Tarvel.Shell;

public enum ButtonTint
{
    Standard = 0,
    Primary = 1,
    Mint = 2,
    Danger = 3,
    Selected = 4,
    WorkshopCoin = 5,
    WorkshopSkin = 6,
}

/// <summary>The interface palette and the button colour sets every screen shares.</summary>
internal static class TarvelPalette
{
    public static readonly Color32 HomeBackground = Color32.Hex(0x0C1425);

    /// <summary>Dark base: text on light buttons, the blend of a button's depth.</summary>
    public static readonly Color32 Backdrop = Color32.Hex(0x0A101D);

    /// <summary>Panel and card bodies.</summary>
    public static readonly Color32 PanelInk = Color32.Hex(0x111B2F);

    /// <summary>Panel outlines, the idle text-field rim.</summary>
    public static readonly Color32 Edge = Color32.Hex(0x394C69);

    /// <summary>Main text.</summary>
    public static readonly Color32 Ink = Color32.Hex(0xEFF6FF);

    /// <summary>Secondary text, disabled button text.</summary>
    public static readonly Color32 Muted = Color32.Hex(0xB1C3DD);
    public static readonly Color32 Mint = Color32.Hex(0xA6F5D6);

    /// <summary>Highlights, Primary buttons, the focused text-field rim, coins.</summary>
    public static readonly Color32 Gold = Color32.Hex(0xFFD276);
    public static readonly Color32 Violet = Color32.Hex(0xDBB8FF);

    /// <summary>Warnings, Danger buttons.</summary>
    public static readonly Color32 Danger = Color32.Hex(0xFFAC9E);
    static readonly Color32 StandardFace = Color32.Hex(0x1B2841), StandardEdge = Color32.Hex(0x57698F);
    static readonly Color32 DisabledFace = Color32.Hex(0x262D46), DisabledEdge = Color32.Hex(0x485370);

    /// <summary>Face, edge and text of a painted button; an unknown tint looks Standard.</summary>
    public static (Color32 Face, Color32 Edge, Color32 Text) ButtonColors(ButtonTint tint) => tint switch
    {
        ButtonTint.Primary => (Gold, Color32.Hex(0xFFE8B3), Backdrop),
        ButtonTint.Mint => (Mint, Color32.Hex(0xD3FFEB), Backdrop),
        ButtonTint.Danger => (Danger, Color32.Hex(0xFFD9D0), Backdrop),
        ButtonTint.Selected => (Color32.Hex(0x234B4E), Color32.Hex(0x6FBEAC), Ink),
        ButtonTint.WorkshopCoin => (Color32.Hex(0x30262F), Color32.Hex(0x946946), Gold),
        ButtonTint.WorkshopSkin => (Color32.Hex(0x372949), Color32.Hex(0x9671BD), Ink),
        _ => (StandardFace, StandardEdge, Ink),
    };

    /// <summary>A disabled button, whatever its tint.</summary>
    public static (Color32 Face, Color32 Edge, Color32 Text) DisabledButtonColors => (DisabledFace, DisabledEdge, Muted);

    /// <summary>A colour moved the fraction <paramref name="t"/> of the way toward another, on all four channels.</summary>
    public static GuiColor Toward(GuiColor from, GuiColor to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);

    /// <summary>Crystal amounts on every screen, the face of the Crystal style.</summary>
    public static readonly Color32 CrystalInk = Color32.Hex(0x99EDFF);
    public static readonly Color32 SettingsSky = Color32.Hex(0x90C6F6);
    public static readonly Color32 SettingsLavender = Color32.Hex(0xC2AAF1);
    /// <summary>Progress tracks: the combo timer, the power charge, the campaign goal.</summary>
    public static readonly Color32 Track = Color32.Hex(0x202E46);
}
