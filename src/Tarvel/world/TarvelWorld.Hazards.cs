namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>The lanes of the focused hazard; true when anything was added. Nothing is painted yet.</summary>
    bool PaintFocusedHazardLanes(TarvelRun run, float camera) => false;

    /// <summary>The run's hazards and roof obstacles over the roofs and coins. Nothing is painted yet.</summary>
    void PaintHazards(TarvelRun run, float camera)
    {
    }
}
