using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;

namespace Tarvel;

// The interface palette, the button colour sets and the number texts every screen shares.
public sealed partial class TarvelApp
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

    /// <summary>Every number shown as a score or a count is written the Polish way.</summary>
    public static readonly CultureInfo ScoreCulture = CultureInfo.GetCultureInfo("pl-PL");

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

    /// <summary>
    /// Points grouped by thousands as the language in use writes them, no decimals: in Polish
    /// "1 234 567" with no-break spaces, in English "1,234,567".
    /// </summary>
    public static string FormatScore(int points) => points.ToString("N0", TarvelLocale.Culture);

    // Amounts are drawn on every GUI event; each is written once and reused while it stays the same.
    readonly Dictionary<int, string> plainDigits = new();

    /// <summary>An amount as plain digits, without grouping (wallets, prices).</summary>
    internal string PlainDigits(int value)
    {
        if (plainDigits.TryGetValue(value, out var text)) return text;
        if (plainDigits.Count >= 256) plainDigits.Clear();
        return plainDigits[value] = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A count of roofs with its Polish plural: "1 dach", "3 dachy", "5 dachów" (translated when drawn).</summary>
    public static string RoofCount(int floor) => TarvelLocale.Format(RoofCountTemplate(floor), FormatScore(floor));

    internal static string RoofCountTemplate(int floor)
    {
        if (floor == 1) return "{0} dach";
        int ones = floor % 10, tens = floor % 100;
        return ones is 2 or 3 or 4 && tens is not (12 or 13 or 14) ? "{0} dachy" : "{0} dachów";
    }
}
