namespace Tarvel;

public sealed partial class TarvelApp
{
    internal int onlinePage;
    internal bool onlineDuelPicker;
    internal void DrawOnline() { }
    internal void SelectOnlineTab(int tab) { }
}
