using System.Numerics;
using Tarvel.Engine;

namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>The hero's flight off the last roof after a won stage, from its start point. Not painted yet.</summary>
    void PaintCampaignVictory(Vector2 start, string? skinId, Color32? accentColor, bool reducedMotion, float progress, string? artId)
    {
    }
}
