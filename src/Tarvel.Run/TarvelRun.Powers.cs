namespace Tarvel;

public sealed partial class TarvelRun
{
    public TarvelPower EquippedPower { get; internal set; }
    public bool PowerUsed { get; internal set; }
    internal int powerEndTick;
    internal int powerUsesRemaining;
    internal int lastPowerUseFloor;
    internal int slowedHazardTicks;
    internal int rocketHoverUntil;
    // Written before every read, so a reset leaves it alone.
    internal float rocketCeiling;
    internal bool rocketThrusting;
    internal bool powerAssistedFlight;

    // ---- filled in with the powers ------------------------------------------------------------

    void ClearPowerSprings()
    {
    }

    /// <summary>Moves the runner by the rocket; true when gravity and landing are skipped this tick.</summary>
    bool MoveRocket() => false;

    bool IsVisiblePowerRoof(Platform roof) => false;

    void WidenRoof(Platform roof, float originalX)
    {
    }
}
