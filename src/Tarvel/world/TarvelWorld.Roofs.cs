using Tarvel.Engine;

namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>
    /// Everything in front of the sky, in its fixed order: roofs, coins, hazards, effects, trails and the
    /// hero. Not painted yet; the frame shows the sky and weather alone.
    /// </summary>
    void PaintPlayfield(TarvelRun run, float t, float time, float camera, float simulationCamera, float playerX, float playerY,
        string? skinId, Color32? accentColor, TarvelLocation? location, bool celebrating, string? artId)
    {
    }
}
