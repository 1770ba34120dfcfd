using System.Numerics;
using Tarvel.Engine.Graphics;

namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>The translucent ghost of the daily route at its screen centre. Not painted yet.</summary>
    void PaintGhost(Vector2 centre, int facing)
    {
    }

    /// <summary>The painted skin artwork queued by the last avatar, drawn over the geometry just drawn. Nothing is queued yet.</summary>
    void DrawQueuedAvatarArtwork(in TargetScope scope)
    {
    }
}
