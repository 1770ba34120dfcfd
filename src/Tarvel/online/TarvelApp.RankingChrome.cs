using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Shell;

namespace Tarvel;

// The look shared by every ranking screen: the palette, the header gradient, the icon atlas, the
// stage pictures, the ranking fonts and the two text helpers drawn in them. Fonts and pictures
// that are not shipped fall back to the interface's own label styles or are skipped.
public sealed partial class TarvelApp
{
    internal Texture? rankingLogo, rankingIcons, rankingHeaderTexture, rankingStage, rankingDetailStage;
    bool rankingStageLooked, rankingDetailStageLooked;
    internal GuiFont? rankingHeadlineFont, rankingNumberFont, rankingMediumFont, rankingSemiBoldFont, rankingBoldFont, rankingExtraBoldFont;
    internal TextStyle? rankingDisplayStyle;
    internal readonly Dictionary<(int Size, Color32 Tint, Anchor Anchor, int Weight), TextStyle> rankingLabelStyles = [];

    /// <summary>Loads the logo, the icon atlas and the ranking fonts, once; a missing one stays null.</summary>
    internal void PrepareRankingChrome()
    {
        if (rankingDisplayStyle != null)
            return;
        PrepareStyles();
        rankingLogo = zimbleLogo ??= LoadResourceTexture("ZimbleLogo");
        rankingIcons = LoadResourceTexture("RankingChrome/icons");
        rankingHeadlineFont = RankingFont("RankingChrome/BarlowCondensed-BlackItalic");
        rankingNumberFont = RankingFont("RankingChrome/BarlowCondensed-ExtraBoldItalic");
        rankingMediumFont = RankingFont("RankingChrome/Inter-Medium");
        rankingSemiBoldFont = RankingFont("RankingChrome/Inter-SemiBold");
        rankingBoldFont = RankingFont("RankingChrome/Inter-Bold");
        rankingExtraBoldFont = RankingFont("RankingChrome/Inter-ExtraBold");
        var style = TextStyle.Plain();
        style.Clip = true;
        rankingDisplayStyle = style;
    }

    static readonly string[] FontExtensions = [".ttf", ".otf"];

    /// <summary>A ranking font only when the game ships it: the engine would otherwise find a look-alike on the machine.</summary>
    GuiFont? RankingFont(string path) =>
        platform.Resources.Resolve(path, FontExtensions) is null ? null : GuiFont.Load(path, platform.Resources.Root);

    /// <summary>The header's 32 x 16 gradient, from #171C37 at the top left to #111B30 at the bottom right.</summary>
    internal Texture CreateRankingHeaderTexture() =>
        platform.Gui.CreateTexture(32, 16, RankingHeaderPixels(), TextureFilter.Bilinear, "ranking header");

    /// <summary>Row 0 is the bottom row; each channel is cut toward zero.</summary>
    internal static Color32[] RankingHeaderPixels()
    {
        var pixels = new Color32[32 * 16];
        for (int i = 0; i < 16; i++)
        for (int j = 0; j < 32; j++)
        {
            float t = Math.Clamp((0.21f * (1f - i / 15f) + j / 31f) / 1.05f, 0f, 1f);
            pixels[i * 32 + j] = new Color32((byte)(int)(23f - 6f * t), (byte)(int)(28f - t), (byte)(int)(55f - 7f * t), 255);
        }
        return pixels;
    }

    /// <summary>The podium stage picture stretched over the block's width; nothing when it is not shipped.</summary>
    internal void DrawRankingStage(float height, bool detail)
    {
        if (!IsRepaint)
            return;
        Texture? stage;
        if (detail)
        {
            if (!rankingDetailStageLooked)
            {
                rankingDetailStageLooked = true;
                rankingDetailStage = LoadResourceTexture("RankingChrome/stage-weekly");
            }
            stage = rankingDetailStage;
        }
        else
        {
            if (!rankingStageLooked)
            {
                rankingStageLooked = true;
                rankingStage = LoadResourceTexture("RankingChrome/stage-global");
            }
            stage = rankingStage;
        }
        platform.Gui.DrawTexture(new Rect(0f, 0f, RankingDesignWidth, height), stage);
    }

    /// <summary>One cell of the icon atlas, tinted; nothing without the atlas.</summary>
    internal void DrawRankingIcon(Rect r, RankingIcon icon, GuiColor tint)
    {
        if (!IsRepaint || rankingIcons is null)
            return;
        platform.Gui.DrawTextureWithTexCoords(r, rankingIcons, new Rect((int)icon / 5f, 0f, 0.2f, 1f), true, tint);
    }

    /// <summary>
    /// The cached label style of the ranking fonts by weight (below 600 medium, below 700 semi-bold,
    /// below 800 bold, else extra bold); without that font the interface's label style, strong from 600.
    /// </summary>
    internal TextStyle RankingLabelStyle(int size, GuiColor tint, Anchor anchor, int weight)
    {
        var font = weight < 600 ? rankingMediumFont : weight < 700 ? rankingSemiBoldFont : weight < 800 ? rankingBoldFont : rankingExtraBoldFont;
        if (font is null)
            return LabelStyle(size, tint, anchor, weight >= 600, false);
        var key = (size, tint.ToColor32(), anchor, weight);
        if (rankingLabelStyles.TryGetValue(key, out var style))
            return style;
        style = TextStyle.Plain();
        style.Font = font;
        style.FontSize = size;
        style.Alignment = anchor;
        style.Clip = true;
        style.NormalText = GuiColor.From(key.Item2);
        rankingLabelStyles.Add(key, style);
        return style;
    }

    /// <summary>
    /// A label in the ranking fonts, translated when <paramref name="localized"/>. Outside Polish a
    /// text too wide for its box drops a size at a time, down to the smallest size that meets the size
    /// floor where it is drawn (one more inside the scaled-down block).
    /// </summary>
    internal void DrawRankingText(Rect r, string? text, int size, GuiColor tint, Anchor anchor, int weight, bool localized = false)
    {
        if (!IsRepaint)
            return;
        PrepareRankingChrome();
        if (localized)
            text = TarvelLocale.Text(text);
        if (string.IsNullOrEmpty(text))
            return;
        var gui = platform.Gui;
        var style = RankingLabelStyle(size, tint, anchor, weight);
        if (TarvelLocale.Selected != 0)
        {
            int floor = DrawnFloorSize();
            for (int s = size; s > floor && gui.LineWidth(style, text) > r.Width;)
                style = RankingLabelStyle(--s, tint, anchor, weight);
        }
        gui.Label(r, text, style);
    }

    /// <summary>
    /// A headline (<paramref name="black"/>) or a number in the ranking display fonts, translated:
    /// Russian takes the interface's semi-bold face; without the font a strong plain label. Outside
    /// Polish a text too wide for its box drops a size at a time while above 65% of its own.
    /// </summary>
    internal void DrawRankingDisplay(Rect r, string? text, int size, GuiColor tint, Anchor anchor, bool black = false)
    {
        PrepareRankingChrome();
        if (!IsRepaint)
            return;
        text = TarvelLocale.Text(text);
        if (string.IsNullOrEmpty(text))
            return;
        // Russian is drawn in the interface's semi-bold face, which the strong label style has
        var font = TarvelLocale.Codes[TarvelLocale.Selected] == "ru" ? null : black ? rankingHeadlineFont : rankingNumberFont;
        var gui = platform.Gui;
        TextStyle style;
        if (font is null)
        {
            style = LabelStyle(size, tint, anchor, true, false);
            if (TarvelLocale.Selected != 0)
                for (int s = size; s > size * 0.65f && gui.LineWidth(style, text) > r.Width;)
                    style = LabelStyle(--s, tint, anchor, true, false);
        }
        else
        {
            style = rankingDisplayStyle!;
            style.Font = font;
            style.FontSize = size;
            style.Alignment = anchor;
            style.NormalText = tint;
            if (TarvelLocale.Selected != 0)
                while (style.FontSize > size * 0.65f && gui.LineWidth(style, text) > r.Width)
                    style.FontSize--;
        }
        gui.Label(r, text, style);
    }
}
