namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void DrawAchievements() { }
}
