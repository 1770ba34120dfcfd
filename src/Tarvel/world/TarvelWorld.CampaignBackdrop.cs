using Tarvel.Engine;
using Tarvel.Engine.Graphics;

namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>The illustrated stage backdrop; false when there is none, and the procedural sky is painted instead.</summary>
    bool DrawCampaignBackdrop(TarvelLocation location, float drift) => false;

    /// <summary>Unbinds and unloads the loaded landmark art of a stage. None is loaded yet.</summary>
    public void ReleaseCampaignLandmark()
    {
    }

    /// <summary>Forgets the textured roof sprites of the previous frame. There are none yet.</summary>
    void ClearCampaignRoofSprites()
    {
    }

    /// <summary>Draws the textured roof sprites of this frame into the target. There are none yet.</summary>
    void DrawCampaignRoofSprites(RenderTarget target)
    {
    }

    /// <summary>Queues a roof as a textured sprite of the roof atlas; false without the atlas. There is none yet.</summary>
    bool AddCampaignRoofSprite(TarvelRun.Platform roof, float x, float y, float opacity, float compression, TarvelLocation location, bool finish) => false;

    /// <summary>The roof colours of a location. Until its paint is known the city band's colours stand in.</summary>
    public static RoofColors CampaignRoofColors(TarvelLocation location) => BandRoofColors("roofs");

    /// <summary>The stage's start roof across the whole playfield. Not painted yet.</summary>
    void PaintCampaignStart(TarvelLocation location, float y)
    {
    }

    /// <summary>The setting's material strokes on a roof's surface. Not painted yet.</summary>
    void PaintCampaignRoofMaterial(TarvelSetting setting, float x, float y, float width, Color32 surface, Color32 face, Color32 edge, float opacity)
    {
    }

    /// <summary>The finish flag and line on the goal roof. Not painted yet.</summary>
    void PaintCampaignFinish(float x, float y, float width)
    {
    }
}
