using System.Numerics;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    /// <summary>
    /// Where and how the hero figure is placed: its origin (the centre of the 24 by 30 box), its facing
    /// (+1 or −1), the cosine and sine of its turn (each already times the scale) and its squash.
    /// Local figure units: x toward the facing, y down, the feet on local y 15.
    /// </summary>
    public readonly struct AvatarPose
    {
        public readonly float x, y, facing, cos, sin, squash;

        public AvatarPose(float x, float y, float facing, float cos, float sin, float squash)
        {
            this.x = x;
            this.y = y;
            this.facing = facing;
            this.cos = cos;
            this.sin = sin;
            this.squash = squash;
        }

        /// <summary>A pose turned by <paramref name="angle"/> radians and scaled; a facing of 0 counts as right.</summary>
        public AvatarPose(float x, float y, int facing, float angle, float scale, float squash)
            : this(x, y, facing < 0 ? -1f : 1f, MathF.Cos(angle) * scale, MathF.Sin(angle) * scale, squash)
        {
        }

        /// <summary>A local figure point on the target: mirrored, squashed toward the feet, then turned and scaled.</summary>
        public Vector2 Transform(float localX, float localY)
        {
            var lx = facing * localX;
            var ly = localY + (15f - localY) * squash;
            return new Vector2(x + cos * lx - sin * ly, y + sin * lx + cos * ly);
        }
    }
}
