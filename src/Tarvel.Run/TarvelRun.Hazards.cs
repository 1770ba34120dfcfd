namespace Tarvel;

public sealed partial class TarvelRun
{
    internal readonly List<Hazard> hazards = new(16);
    internal readonly List<(Platform Roof, HazardKind Kind)> phasedHazards = new(8);
    internal Platform? obstacleAnchor;
    internal int obstacleStartClock;
    internal int obstacleActiveClock;
    internal int nextObstacleClock;
    internal int lastEncounterFloor;
    internal int nextObstaclePlanFloor;
    internal int obstaclePlanCount;
    internal int encounterWarningTicks;
    internal int obstacleCheckpointFloor;
    internal int recentHazardHitTick;
    internal bool obstacleAlertShown;
    internal HazardKind recentHazardHit;

    public IReadOnlyList<Hazard> Hazards => hazards;

    /// <summary>The roof spans the runner's box horizontally.</summary>
    public static bool Overlaps(Platform platform, float x) => platform.X < x + 24f && x < platform.X + platform.W;

    /// <summary>Whether a runner whose left edge is at x has roof surface under it.</summary>
    bool OverlapsLandingSurface(Platform roof, float x)
    {
        // The open hatch that swallows the runner arrives with the roof obstacles.
        return Overlaps(roof, x);
    }

    // ---- filled in with the hazards -----------------------------------------------------------

    void ResetObstacleEncounters(bool newRoute)
    {
        // Nothing of the last round's hazards may outlive it: their anchors are recycled roofs.
        hazards.Clear();
        phasedHazards.Clear();
        obstacleAnchor = null;
    }

    void PlanObstacle(Platform previous, Platform roof)
    {
    }

    void UpdateHazards()
    {
    }

    void BuildHazards()
    {
    }
}
