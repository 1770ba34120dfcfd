namespace Tarvel;

public sealed partial class TarvelApp
{
    internal int onlinePage;
    internal bool onlineDuelPicker;
    // Stand-in until the online rankings view lands: only the duels tab is drawn; the other tabs
    // show the plain ranking header, so its back button still leads out.
    internal void DrawOnline()
    {
        if (onlineTab == DuelTab)
            DrawOnlineDuelsTab();
        else
            DrawRankingHeader("Ranking", "", false);
    }
    internal void SelectOnlineTab(int tab) { }
}
