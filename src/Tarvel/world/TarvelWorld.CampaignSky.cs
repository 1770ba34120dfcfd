namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>The procedural sky and scenery of a campaign location. Not painted yet.</summary>
    void PaintCampaignSky(TarvelLocation location, float drift)
    {
    }
}
