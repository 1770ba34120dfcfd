using Tarvel.Engine;
using static Tarvel.TarvelApp;

namespace Tarvel;

// What the pause and result menus share: the round they are drawn over, the blocks of their
// cards, and the footer under the card of a climb or a daily route. The menus keep no state of the
// round: every GUI event draws them again from it, and a press that changes the view ends the pass.
internal abstract class TarvelRoundMenuScreen(ITarvelWidgetKit kit, ITarvelRoundSession round, ITarvelRoundCards cards) : TarvelScreen
{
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
