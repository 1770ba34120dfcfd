namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>The checkpoint flag on a checkpoint roof. Not painted yet.</summary>
    void PaintCampaignCheckpoint(TarvelRun run, int floor, float x, float y, float time)
    {
    }

    /// <summary>The stage's crystal at its screen position. Not painted yet.</summary>
    void PaintCampaignCrystal(float x, float y, float ticks, bool reducedMotion)
    {
    }
}
