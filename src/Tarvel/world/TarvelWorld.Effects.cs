using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>The combo's rings and sparks around the hero. Not painted yet.</summary>
    void PaintComboEffects(TarvelRun run, float time, float camera, Vector2 player)
    {
    }

    /// <summary>Landing, wall and hit impacts. Not painted yet.</summary>
    void PaintImpacts(TarvelRun run, float time, float camera, Color32 trailColor)
    {
    }

    /// <summary>The dash trace, segment by segment in the accent's style. Not painted yet.</summary>
    void PaintDashTrace(TarvelRun run, float time, float camera, float x, float y, in TarvelTrailAccent accent)
    {
    }

    /// <summary>The glow of the power in use. Not painted yet.</summary>
    void PaintPowerAura(TarvelRun run, float x, float y, float time)
    {
    }
}
