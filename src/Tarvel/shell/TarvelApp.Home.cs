namespace Tarvel;

public sealed partial class TarvelApp
{
    internal enum HomePlayPanel { None = 0, DailyRoute = 1, WeeklyRaid = 2 }
    internal HomePlayPanel homePlayPanel;
    internal bool homeSettingsOpen;
    internal void DrawHomeMenu() { }
    internal void StartRound() { }
}
