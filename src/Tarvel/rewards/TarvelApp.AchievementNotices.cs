namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void BindAchievementNotices() { }
    internal void TickAchievementNotices() { }
    internal void DrawAchievementNotice() { }
    internal void ResetRoundAchievements() { }
}
