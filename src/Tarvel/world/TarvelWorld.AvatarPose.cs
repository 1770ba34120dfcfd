namespace Tarvel;

public sealed partial class TarvelWorld
{
    /// <summary>
    /// Where and how the hero figure is placed: its origin (the centre of the 24 by 30 box), its facing
    /// (+1 or −1), the cosine and sine of its turn (each already times the scale) and its squash.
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
    }
}
