namespace Tarvel;

public sealed partial class TarvelApp
{
    internal int onlinePage;
    internal bool onlineDuelPicker;
    // Stand-in until the online rankings view lands: only the duels tab is drawn.
    internal void DrawOnline()
    {
        if (onlineTab == DuelTab)
            DrawOnlineDuelsTab();
    }
    internal void SelectOnlineTab(int tab) { }
}
