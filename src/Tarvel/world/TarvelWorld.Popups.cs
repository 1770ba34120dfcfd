using Tarvel.Engine;

namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>The run's world status popups, in GUI space over the shown frame. Not drawn yet.</summary>
    void DrawWorldStatusPopups(Rect viewport, TarvelRun run, float camera, float playerX, float playerY)
    {
    }
}
