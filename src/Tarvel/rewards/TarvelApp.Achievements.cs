namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void DrawAchievements() { }

    // Stand-ins for the home screen until the achievements screen lands (keep the names).
    internal bool DrawHomeAchievementTile(Tarvel.Engine.Rect card) => false;
    internal void OpenAchievements() { }
}
