using Tarvel.Engine;
using Tarvel.Engine.Gui;

namespace Tarvel;

// The ranking palette and the two ranking faces the personal scores draw with, until the online
// rankings view lands its own (same names; that owner replaces this whole file): the text face is
// the interface's semi-bold from weight 600 up, the display face its regular one.
public sealed partial class TarvelApp
{
    public static readonly Color32 RankingRule = Color32.Hex(0x363D57);
    public static readonly Color32 RankingAvatarBackground = Color32.Hex(0x222743);
    public static readonly Color32 RankingMint = Color32.Hex(0xA6F6CC);
    public static readonly Color32 RankingGold = Color32.Hex(0xFFE2A1);
    public static readonly Color32 RankingCombo = Color32.Hex(0xD2B5FE);

    /// <summary>Text in the ranking text face, as given (already translated).</summary>
    internal void DrawRankingText(Rect r, string text, int size, GuiColor tint, Anchor anchor, int weight) =>
        LabelRaw(r, text, size, tint, anchor, weight >= 600, false);

    /// <summary>A number in the ranking display face.</summary>
    internal void DrawRankingDisplay(Rect r, string text, int size, GuiColor tint, Anchor anchor) =>
        LabelRaw(r, text, size, tint, anchor, false, false);
}
