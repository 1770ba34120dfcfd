namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>The lanes of the focused hazard; true when anything was added. Nothing is painted yet.</summary>
    bool PaintFocusedHazardLanes(TarvelRun run, float camera) => false;
}
