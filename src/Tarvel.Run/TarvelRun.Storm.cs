namespace Tarvel;

public sealed partial class TarvelRun
{
    public const int StormWarningTicks = 72;
    public const int StormDurationTicks = 150;
    public const int EncounterStormWarningTicks = 102;
    public const int EncounterStormDurationTicks = 170;
    public const float StormJumpHeight = 0.84f;
    public const float EncounterStormJumpHeight = 0.86f;

    internal int stormWarningStart;
    internal int nextStormFloor;
    internal int stormCooldownUntil;
    internal int stormCheckpointFloor;
    internal int stormObstacleGraceUntil;

    public int CurrentStormWarningTicks => UsesLongerStorm ? EncounterStormWarningTicks : StormWarningTicks;
    public int CurrentStormDurationTicks => UsesLongerStorm ? EncounterStormDurationTicks : StormDurationTicks;

    public bool IsStormActive
    {
        get
        {
            if (stormWarningStart <= 0) return false;
            int elapsed = Ticks - stormWarningStart;
            int w = CurrentStormWarningTicks;
            return elapsed >= w && elapsed < w + CurrentStormDurationTicks;
        }
    }

    /// <summary>The storm's factor on jump heights, taken at the moment of each jump.</summary>
    public float WeatherJumpHeight => !IsStormActive ? 1f : UsesLongerStorm ? EncounterStormJumpHeight : StormJumpHeight;

    /// <summary>The current floor's zone has wind and the runner is not in a spring flight.</summary>
    public bool WindActive => new ZoneRules(ZoneFor(Floor)).Wind && !Player.SpringFlight;

    // ---- filled in with the storm -------------------------------------------------------------

    void ResetStorm()
    {
    }

    void UpdateStorm()
    {
    }
}
