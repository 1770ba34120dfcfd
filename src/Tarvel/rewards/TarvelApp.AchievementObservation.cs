namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void ObserveRunAchievements(bool thresholdsOnly) { }
    internal void RecoverProfileAchievements() { }
}
