using Tarvel.Engine.Graphics;

namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>The illustrated stage backdrop; false when there is none, and the procedural sky is painted instead.</summary>
    bool DrawCampaignBackdrop(TarvelLocation location, float drift) => false;

    /// <summary>Forgets the textured roof sprites of the previous frame. There are none yet.</summary>
    void ClearCampaignRoofSprites()
    {
    }

    /// <summary>Draws the textured roof sprites of this frame into the target. There are none yet.</summary>
    void DrawCampaignRoofSprites(RenderTarget target)
    {
    }
}
