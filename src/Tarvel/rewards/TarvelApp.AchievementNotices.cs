namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void BindAchievementNotices() { }
    internal void TickAchievementNotices() { }
    internal void DrawAchievementNotice() { }
    internal void ResetRoundAchievements() { }
    // Stand-ins for the round strip of achievements shown by the round menus.
    internal float RoundAchievementSpace => 0f;
    internal float DrawRoundAchievements(float x, float y, float width) => 0f;
}
