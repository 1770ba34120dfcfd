using Tarvel.Engine;
using Tarvel.Shell;

namespace Tarvel.Play;

// What the pause and result menus share: the round they are drawn over, the blocks of their
// cards, and the footer under the card of a climb or a daily route. The menus keep no state of the
// round: every GUI event draws them again from it, and a press that changes the view ends the pass.
internal abstract class TarvelRoundMenuScreen(ITarvelWidgetKit kit, ITarvelRoundSession round, ITarvelRoundCards cards) : TarvelScreen
{
    /// <summary>Dims the board under a round menu.</summary>
    public static readonly Color32 RoundMenuDim = Color32.HexAlpha(0x0C112336);
    /// <summary>The fall card's accent, the fall glyph and the obstacle tip.</summary>
    public static readonly Color32 RoundFall = Color32.Hex(0xFFB19B);
    public static readonly Color32 RoundFallBadge = Color32.Hex(0x513444);
    /// <summary>Behind the pause glyph and the success glyph.</summary>
    public static readonly Color32 RoundPauseBadge = Color32.Hex(0x28444B);
    public const float RoundButtonHeight = 44f;
    public const float ObstacleTipSpace = 22f;
    public const float RoundWalletHeight = 24f;
    public const float RoundWalletSpace = 28f;
    public const float ResultShareWidth = 115f;

    internal static Rect RoundMenuContent(Rect card) => new(card.X + 14f, card.Y + 13f, card.Width - 28f, card.Height - 26f);

    protected readonly ITarvelWidgetKit kit = kit;
    protected readonly ITarvelRoundSession round = round;
    protected readonly ITarvelRoundCards cards = cards;

    // The actions the menus bind to their buttons, made once so a drawn menu allocates nothing for them.
    Action? leaveCampaignAction, openRoundShopAction, returnToMainMenuAction;

    protected Action LeaveCampaignAction => leaveCampaignAction ??= round.LeaveCampaignRound;
    protected Action OpenRoundShopAction => openRoundShopAction ??= round.OpenRoundShop;
    protected Action ReturnToMainMenuAction => returnToMainMenuAction ??= round.ReturnToMainMenu;

    /// <summary>Album, the guide, the sound switch and the accessibility row under the card; true when it changed the view.</summary>
    internal bool DrawMenuFooter()
    {
        float y = kit.LayoutHeight - 101f;
        if (kit.Button(new Rect(14f, y, 124f, 46f), "Album", ButtonTint.Selected, 14))
        {
            round.OpenAlbum();
            return true;
        }
        if (kit.Button(new Rect(146f, y, 112f, 46f), "Jak grać", ButtonTint.Standard, 14))
        {
            round.OpenGuide();
            return true;
        }
        if (kit.Button(new Rect(266f, y, 120f, 46f), round.SoundEnabled ? "Wycisz dźwięk" : "Włącz dźwięk", ButtonTint.Standard, 14, true, false))
            round.ToggleSound();
        cards.DrawAccessibilityButtons(y + 53f);
        return false;
    }
}
