namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void PollControls(bool steeringOnly) { }
    internal int DirectionFromControls() => 0;
    internal void RequestJump(bool allowDouble, double time) { }
    internal void RequestDash() { }
}
