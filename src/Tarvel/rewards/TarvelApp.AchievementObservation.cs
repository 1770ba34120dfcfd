namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void ObserveRunAchievements(bool thresholdsOnly) { }
    internal void RecoverProfileAchievements() { }
    internal void RecoverRankedAchievement(TarvelOnline.Row[]? rows) { }
    internal void RecoverDuelAchievement() { }
    internal void ObserveAchievementFeedback(TarvelFeedback feedback) { }
    internal void ObserveAchievementSignal(TarvelRun.AchievementSignal signal) { }
}
