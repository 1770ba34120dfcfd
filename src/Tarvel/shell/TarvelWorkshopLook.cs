using Tarvel.Engine;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel.Shell;

/// <summary>The workshop's colours and number sizes, which the other screens' workshop widgets share.</summary>
internal static class TarvelWorkshopLook
{
    public const int WorkshopSkinsPerPage = 4;

    /// <summary>Where the skin portrait's feet stand, as a fraction of its height.</summary>
    public const float WorkshopPortraitFoot = 0.8671875f;

    /// <summary>Background of the whole workshop screen; disabled captions fade toward it.</summary>
    public static readonly Color32 WorkshopScreen = Color32.Hex(0x111B2F);

    /// <summary>Ink of the Standard style and muted workshop texts.</summary>
    public static readonly Color32 WorkshopMuted = Color32.Hex(0xC7C6E4);

    /// <summary>Rim of the Standard style, divider lines.</summary>
    public static readonly Color32 WorkshopDivider = Color32.Hex(0x4F5B82);

    /// <summary>Face of the Mint style, the glyphs of emblems without a picture.</summary>
    public static readonly Color32 WorkshopFaceMint = Color32.Hex(0x88FBC6);

    /// <summary>Face of the Violet style, rim of the selected card.</summary>
    public static readonly Color32 WorkshopFaceViolet = Color32.Hex(0xC08FFF);

    /// <summary>Face, rim and ink of a workshop style; an unknown style looks Standard.</summary>
    public static (Color32 Face, Color32 Rim, Color32 Ink) WorkshopColors(WorkshopStyle style) => style switch
    {
        WorkshopStyle.Mint => (WorkshopFaceMint, Color32.Hex(0x9DFFD2), Backdrop),
        WorkshopStyle.Violet => (WorkshopFaceViolet, Color32.Hex(0xDBADFF), Backdrop),
        WorkshopStyle.Crystal => (CrystalInk, Color32.Hex(0xE0FCFF), Backdrop),
        WorkshopStyle.Gold => (Color32.Hex(0xFFB93D), Color32.Hex(0xFFDD8D), Backdrop),
        WorkshopStyle.Preview => (Color32.HexAlpha(0x12182FE1), Color32.Hex(0xBDC5E8), Ink),
        WorkshopStyle.Card => (Color32.Hex(0x111A2C), Color32.Hex(0x394565), Ink),
        WorkshopStyle.SelectedCard => (Color32.Hex(0x111A2C), WorkshopFaceViolet, Ink),
        WorkshopStyle.Owned => (Color32.Hex(0x13383F), Color32.Hex(0x3A877E), Mint),
        WorkshopStyle.Locked => (Color32.Hex(0x232C40), Color32.Hex(0x424F68), Color32.Hex(0x9FAEC1)),
        _ => (Color32.Hex(0x152036), WorkshopDivider, WorkshopMuted),
    };

    /// <summary>
    /// The font size at which a number fills a width: about 0.64 of the size per character, never
    /// below 10 (a long number may then overflow a little rather than turn unreadable), never above
    /// the size the screen would like.
    /// </summary>
    public static int ScoreSize(ReadOnlySpan<char> number, float width, int ideal)
    {
        int characters = Math.Max(1, number.Length);
        int size = (int)MathF.Floor(width / (characters * 0.64f));
        return size < 10 ? 10 : Math.Min(size, ideal);
    }

    /// <summary>
    /// The wallet texts of the workshop's top bar shrink as the amounts grow, to the size floor at
    /// seven digits (drawn grouped, which the bar's boxes hold at that size).
    /// </summary>
    internal static int CoinWalletSize(string digits) => digits.Length >= 7 ? MinimumTextSize : digits.Length < 5 ? 18 : 13;
    internal static int CrystalWalletSize(string digits) => digits.Length >= 7 ? MinimumTextSize : digits.Length < 5 ? 17 : 12;
}
