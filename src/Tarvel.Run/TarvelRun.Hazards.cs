using System.Runtime.CompilerServices;

namespace Tarvel;

// Hazards never draw from a random generator and all of their times run on the obstacle clock,
// so a re-simulated tape meets the same hazards at the same ticks. Which rules apply is decided
// by the simulation version alone: every old version must stay playable for stored tapes.
public sealed partial class TarvelRun
{
    public const int ObstacleWarningTicks = 62;
    public const int ObstacleRecoveryTicks = 54;
    public const int FirstEncounterWarningTicks = 98;
    public const int EncounterWarningTicks = 80;
    public const int EncounterRecoveryTicks = 120;
    public const int FirstFocusedWarningTicks = 62;
    public const int FocusedWarningTicks = 49;
    public const int FocusedRecoveryTicks = 84;
    public const int BrickFallTicks = 32;
    public const int BrickRestTicks = 32;
    public const int PigeonCrossingTicks = 54;
    public const int TarvelObstacleRecoveryTicks = 30;
    public const float FocusedWarningDistance = 270f;
    public const float FocusedActivationDistance = 84f;
    public const float ObstacleApproachDistance = 150f;
    public const float EncounterApproachDistance = 178f;
    public const float ObstaclePassedDistance = 90f;
    public const float ObstacleEdgeInset = 3f;
    public const int ObstacleCheckpointGraceSeconds = 5;
    public const int ObstacleCheckpointGraceFloors = 3;
    public const float GutterStreamWidth = 12f;
    public const float GutterOutletDrop = 12f;
    public const int GutterFlowTicks = 84;
    public const float HoistWidth = 54f;
    public const float HoistHeight = 30f;
    public const int HoistTravelTicks = 54;
    public const int HoistClearTicks = 28;
    public const int HatchOpeningTicks = 12;
    public const int HatchHoldTicks = 78;
    public const int HatchClosingTicks = 16;
    public const float HatchOpenThreshold = Hazard.HatchOpenThreshold;

    // A hit is shown as a tip on the round screen for this long.
    const int RecentHitTicks = 100;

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

    /// <summary>The hazard time in half-ticks: it runs at half speed while time is slowed.</summary>
    public int ObstacleClock => 2 * Ticks - slowedHazardTicks;

    /// <summary>The kind of the last hit while it is fresh enough for the round screen's tip.</summary>
    public HazardKind RecentHazardHit =>
        recentHazardHit != HazardKind.None && Ticks - recentHazardHitTick < RecentHitTicks ? recentHazardHit : HazardKind.None;

    public bool ObstacleEncounterInProgress => obstacleAnchor is not null;

    public bool RocketFlight => rocketThrusting || Ticks < rocketHoverUntil;

    /// <summary>No encounter runs during a spring or rocket flight, a storm, or the grace after a storm.</summary>
    public bool ObstaclesSuspended
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Player.SpringFlight || RocketFlight || StormInProgress || (improvedHazardRules && Ticks < stormObstacleGraceUntil);
    }

    // ---- reset ---------------------------------------------------------------------------------

    internal void ResetObstacleEncounters(bool newRoute)
    {
        int v = simulationRulesVersion;
        bool campaign = CampaignGoalFloor > 0;
        if (newRoute)
        {
            nextObstaclePlanFloor = v >= 8 ? (campaign ? 9 : 8)
                : v == 7 ? (campaign ? 14 : 12)
                : v == 6 ? (campaign ? 16 : 18)
                : (campaign ? 10 : 8);
            obstaclePlanCount = 0;
            obstacleAlertShown = false;
            if (AccessibleCampaign) nextObstaclePlanFloor = 15;
        }

        obstacleAnchor = null;
        obstacleActiveClock = 0;
        recentHazardHit = HazardKind.None;
        encounterWarningTicks = ObstacleWarningTicks;
        obstacleCheckpointFloor = CampaignCheckpointFloor;
        // Only read together with an anchor or a recorded hit, both cleared here; zeroed so that a
        // run reset in place is indistinguishable from a fresh one.
        obstacleStartClock = 0;
        recentHazardHitTick = 0;

        int c = ObstacleClock;
        if (v >= 6)
        {
            if (newRoute)
            {
                nextObstacleClock = v == 6 ? c + 840 : c;
                lastEncounterFloor = 0;
            }
            else
            {
                nextObstacleClock = c + 600;
                lastEncounterFloor = Floor + 3;
            }
        }
        else if (newRoute)
        {
            nextObstacleClock = c;
            lastEncounterFloor = 0;
        }
        else
        {
            nextObstacleClock = c + 180;
            lastEncounterFloor = Floor + 1;
        }

        phasedHazards.Clear();
        hazards.Clear();
    }

    // ---- planning ------------------------------------------------------------------------------

    /// <summary>Decides whether a freshly generated roof carries an obstacle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PlanObstacle(Platform previous, Platform roof)
    {
        // most roofs come before the next planned floor: that test is inlined into the route's planning
        if (!legacyHazardRules && roof.Number >= nextObstaclePlanFloor) PlanDueObstacle(previous, roof);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void PlanDueObstacle(Platform previous, Platform roof)
    {
        int n = roof.Number;
        int goal = CampaignGoalFloor;
        if (goal > 0 && n >= goal - 1) return;
        if (roof.Crumble || roof.Ice || roof.SpringRoof || roof.Travel > 0f || roof.Bonus != BonusKind.None) return;
        // only a solo campaign route has checkpoints; elsewhere both tests are false without a call
        if (SoloCampaignRoute && (IsCampaignCheckpoint(n - 1) || IsCampaignCheckpoint(n + 1))) return;

        if (tarvelHazardRules)
        {
            PlanTarvelObstacle(previous, roof);
            return;
        }

        int v = simulationRulesVersion;
        HazardKind kind = ObstacleOrder[obstaclePlanCount % ObstacleOrder.Count];
        if (v == 6 || v == 7)
        {
            if (roof.W < MinimumEncounterWidth(kind, v)) return;
            if (goal > 0 && n >= goal - 3) return;
            if (IsCampaignCheckpoint(n - 2) || IsCampaignCheckpoint(n + 2)) return;
        }

        roof.Obstacle = kind;
        obstaclePlanCount += 1;
        roof.ObstacleSide = previous.RouteX + previous.RouteW * 0.5 < roof.RouteX + roof.RouteW * 0.5 ? 1 : -1;
        nextObstaclePlanFloor = n + (v >= 6 ? 8 : 6) + (goal > 0 ? 1 : 0);
    }

    static float MinimumEncounterWidth(HazardKind kind, int rulesVersion) => kind switch
    {
        HazardKind.Brick => rulesVersion == 6 ? 66f : 76f,
        HazardKind.Pigeon => rulesVersion == 6 ? 78f : 84f,
        HazardKind.Sign => 72f,
        _ => 66f,
    };

    void PlanTarvelObstacle(Platform previous, Platform roof)
    {
        int n = roof.Number;
        int goal = CampaignGoalFloor;
        if (roof.W < 76f) return;
        if (SoloCampaignRoute && (IsCampaignCheckpoint(n - 2) || IsCampaignCheckpoint(n + 2))) return;
        if (goal > 0 && n >= goal - 3) return;

        HazardKind kind = RoofObstacleOrder[obstaclePlanCount % RoofObstacleOrder.Count];
        int side = roof.X + roof.W * 0.5f > (float)(previous.RouteX + previous.RouteW * 0.5) ? 1 : -1;
        float outlet = 0f;
        // A gutter that fits nowhere leaves the order where it is: the next roof is offered a gutter again.
        if (kind == HazardKind.Gutter && !TryPlaceGutter(previous, roof, ref side, out outlet)) return;

        roof.Obstacle = kind;
        roof.ObstacleSide = side;
        obstaclePlanCount += 1;
        roof.ObstaclePreviousY = previous.Y;
        // The stream is drawn and tested at the outlet, so it has to be kept with the roof.
        if (kind == HazardKind.Gutter) roof.ObstacleX = outlet;
        nextObstaclePlanFloor = n + (AccessibleCampaign ? 11 : 6);
    }

    /// <summary>
    /// Finds an outlet x over both the new roof and the roof below, for the preferred side first and
    /// then the other one; the side is reversed when the first one has no room.
    /// </summary>
    public static bool TryPlaceGutter(Platform previous, Platform roof, ref int side, out float outlet)
    {
        outlet = 0f;
        if (previous.Travel > 0f || previous.Crumble || previous.SpringRoof) return false;
        float pl = (float)previous.RouteX;
        float pr = (float)(previous.RouteX + previous.RouteW);
        float l = roof.X;
        float r = roof.X + roof.W;

        for (int attempt = 0; ; attempt++)
        {
            float low, high;
            if (side >= 0)
            {
                low = Math.Max(l + 34f, pl + 34f);
                high = Math.Min(r - 20f, pr - 6f);
            }
            else
            {
                low = Math.Max(l + 20f, pl + 6f);
                high = Math.Min(r - 34f, pr - 34f);
            }

            if (low > high)
            {
                if (attempt >= 1) return false;
                side = -side;
                continue;
            }

            float preferred = side >= 0 ? r - 20f : l + 20f;
            outlet = preferred < low ? low : preferred > high ? high : preferred;
            return true;
        }
    }

    // ---- hits ----------------------------------------------------------------------------------

    /// <summary>Advances the encounter, rebuilds the hazards and lets the first one hit the runner.</summary>
    internal void UpdateHazards()
    {
        if (hitCooldown > 0) hitCooldown -= 1;
        if (legacyHazardRules)
        {
            BuildHazards();
            UpdateLegacyHazards();
            return;
        }

        AdvanceObstacleEncounter();
        BuildHazards();
        if (hazards.Count == 0 || hitCooldown >= 1) return;

        Hazard hazard = hazards[0];
        Runner player = Player;
        bool grounded = player.Ground is not null;
        if (tarvelHazardRules)
        {
            // The hatch acts through the landing surface instead.
            if (hazard.Kind == HazardKind.Hatch || grounded || hazard.IsWarning) return;
        }
        else if (improvedHazardRules)
        {
            if (hazard.IsWarning) return;
            // Standing, only what falls or blows up from the runner's own roof reaches it.
            if (grounded && !((hazard.Kind == HazardKind.Brick || hazard.Kind == HazardKind.Vent) && hazard.Anchor == player.Ground))
                return;
        }
        else if (grounded || hazard.IsWarning)
        {
            return;
        }

        if (!OverlapsHazard(hazard) || PhaseThrough(hazard)) return;

        if (tarvelHazardRules) ApplyTarvelObstacleHit(hazard);
        else if (improvedHazardRules) ApplyEncounterHit(hazard, grounded);
        else ApplyObstacleHit(hazard);
    }

    bool OverlapsHazard(in Hazard hazard)
    {
        Runner player = Player;
        return hazard.X < player.X + PlayerWidth && player.X < hazard.X + hazard.W
            && player.Y < hazard.Y + hazard.H && hazard.Y < player.Y + PlayerHeight;
    }

    /// <summary>The Phase power lets the runner through a contact, and that contact never hits again.</summary>
    bool PhaseThrough(in Hazard hazard)
    {
        if (IsPhased(hazard.Anchor, hazard.Kind)) return true;
        if (!UsingPower(TarvelPower.Phase)) return false;

        phasedHazards.Add((hazard.Anchor, hazard.Kind));
        powerUsesRemaining -= 1;
        if (powerUsesRemaining == 0) powerEndTick = Ticks;
        Runner player = Player;
        Burst(player.X + 12f, player.Y + 15f, DoubleJumpColor, 6);
        return true;
    }

    bool IsPhased(Platform roof, HazardKind kind)
    {
        foreach (var contact in phasedHazards)
            if (ReferenceEquals(contact.Roof, roof) && contact.Kind == kind) return true;
        return false;
    }

    /// <summary>The hit of the first obstacle encounters: a fixed knock-back by kind, then recovery.</summary>
    void ApplyObstacleHit(in Hazard hazard)
    {
        Runner player = Player;
        float speed;
        int dash;
        Color color;
        switch (hazard.Kind)
        {
            case HazardKind.Brick:
                speed = 3.4f; player.Vy = Math.Max(2.3f, player.Vy * 0.6f); dash = 5; color = BrickColor;
                break;
            case HazardKind.Pigeon:
                speed = 4.4f; player.Vy = Math.Max(-3.5f, player.Vy); dash = 7; color = LandingColor;
                break;
            case HazardKind.Vent:
                speed = 2.9f; player.Vy = Math.Min(-2.8f, player.Vy * 0.55f); dash = 5; color = Mint;
                break;
            default:
                speed = 5.4f; player.Vy = Math.Max(-3f, player.Vy * 0.64f); dash = 8; color = DamageColor;
                break;
        }
        player.Dash = dash;
        hitCooldown = 48;
        player.Vx = player.X + 12f < hazard.X + hazard.W * 0.5f ? -speed : speed;
        PlayObstacleHit(hazard.Kind);
        Burst(player.X + 12f, player.Y + 15f, color, 9);
        FinishObstacleEncounter();
    }

    void ApplyEncounterHit(in Hazard hazard, bool grounded)
    {
        Runner player = Player;
        int s = hazard.Anchor.ObstacleSide;
        int push = player.X + 12f < hazard.X + hazard.W * 0.5f ? -1 : 1;
        Color color;
        switch (hazard.Kind)
        {
            case HazardKind.Vent:
                if (grounded)
                {
                    player.Ground = null;
                    takeoffFloor = hazard.Anchor.Number;
                }
                edgeGrace = 0;
                player.Vx = (float)-s * 2.4f;
                player.Vy = Math.Min(-7.2f, player.Vy);
                player.Dash = 5;
                color = Mint;
                break;
            case HazardKind.Pigeon:
                player.Vx = (hazard.IsFocusedEncounter ? 4.8f : 5.2f) * (float)hazard.Direction;
                player.Vy = hazard.IsFocusedEncounter ? player.Vy * 0.78f : Math.Max(-4.4f, player.Vy * 0.72f);
                player.Dash = 8;
                color = LandingColor;
                break;
            case HazardKind.Brick:
                ClearCombo();
                player.Vx = (float)(grounded ? -s : push) * 3.2f;
                player.Vy = grounded ? 0f
                    : hazard.IsFocusedEncounter ? Clamp(player.Vy * 0.54f, -4.8f, 4.2f)
                    : Math.Max(2.6f, player.Vy);
                player.Dash = 6;
                color = BrickColor;
                break;
            default:
                Charge = Math.Max(0, Charge - 1);
                player.Dash = 9;
                player.Vx = (float)push * 5.6f;
                color = DamageColor;
                break;
        }

        hitCooldown = 54;
        dashTraceUntil = 0;
        recentHazardHitTick = Ticks;
        recentHazardHit = hazard.Kind;
        PlayObstacleHit(hazard.Kind);
        Burst(player.X + 12f, player.Y + 15f, color, 9);
        FinishObstacleEncounter();
    }

    /// <summary>A roof obstacle's hit; the obstacle itself goes on until its time is up.</summary>
    void ApplyTarvelObstacleHit(in Hazard hazard)
    {
        Runner player = Player;
        bool left = player.X + 12f < hazard.AnchorX;
        if (hazard.Kind == HazardKind.Gutter)
        {
            player.Vx = left ? -2.3f : 2.3f;
            player.Vy = Math.Max(4.2f, player.Vy);
            player.Dash = 4;
            NoteTarvelObstacleHit(hazard.Kind, GutterSplashColor);
        }
        else
        {
            player.Vx = left ? -4.2f : 4.2f;
            player.Vy = Math.Max(2.4f, player.Vy * 0.7f);
            player.Dash = 7;
            NoteTarvelObstacleHit(hazard.Kind, Gold);
        }
    }

    void NoteTarvelObstacleHit(HazardKind kind, Color color)
    {
        recentHazardHit = kind;
        hitCooldown = 48;
        recentHazardHitTick = Ticks;
        dashTraceUntil = 0;
        PlayObstacleHit(kind);
        Runner player = Player;
        Burst(player.X + 12f, player.Y + 15f, color, 9);
    }

    void PlayObstacleHit(HazardKind kind)
    {
        int k = (int)kind;
        RaiseFeedback(k >= 1 && k <= 7 ? (TarvelFeedback)(k + 12) : TarvelFeedback.SignHit);
    }

    // ---- the landing surface -------------------------------------------------------------------

    /// <summary>The roof spans the runner's box horizontally.</summary>
    public static bool Overlaps(Platform platform, float x) => platform.X < x + PlayerWidth && x < platform.X + platform.W;

    /// <summary>
    /// Whether a runner whose left edge is at x has roof surface under it. An open hatch that the
    /// whole runner stands over is no surface, and falling into it counts as a hit, so this is
    /// called only by the runner's move and never just to look.
    /// </summary>
    internal bool OverlapsLandingSurface(Platform roof, float x)
    {
        if (!Overlaps(roof, x)) return false;
        if (!tarvelHazardRules || roof != obstacleAnchor || roof.Obstacle != HazardKind.Hatch
            || obstacleActiveClock == 0 || ObstaclesSuspended)
            return true;

        float t = (float)(ObstacleClock - obstacleActiveClock) * 0.5f;
        if (HatchActiveOpening(t) < HatchOpenThreshold) return true;

        float mid = roof.X + roof.W * 0.5f;
        bool solid = roof.ObstacleSide < 0 ? x + PlayerWidth > mid : mid > x;
        if (solid) return true;

        if (hitCooldown == 0) NoteTarvelObstacleHit(HazardKind.Hatch, Gold);
        return false;
    }
}
