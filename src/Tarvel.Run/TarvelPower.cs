namespace Tarvel;

/// <summary>The powers sold in the workshop, equipped in the profile and used in runs.</summary>
public enum TarvelPower
{
    None = 0,
    Rocket = 1,
    TimeStop = 2,
    WideRoofs = 3,
    Trampolines = 4,
    Phase = 5,
}
