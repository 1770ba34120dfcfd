using Tarvel.Engine;

namespace Tarvel;

public sealed partial class TarvelApp
{
    internal enum HomePlayPanel { None = 0, DailyRoute = 1, WeeklyRaid = 2 }
    internal HomePlayPanel homePlayPanel;
    internal bool homeSettingsOpen;
    internal void DrawHomeMenu() { }
    /// <summary>Stand-in: the climb starts as the home screen starts it; the daily route waits for its entry.</summary>
    internal void StartRound()
    {
        if (!daily)
            BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
    }
    // Stand-ins for the home screen's entry points used by the round menus.
    internal bool OpenWalletShop(Rect bounds, TarvelSkinCurrency currency) => false;
    internal void OpenRoofRanking() => OpenOnlineRanking(null);
}
