/*
 * Picks a roof ahead of the runner whose obstacle is due, times its warning and active phase, and
 * turns that state into the hazards of the tick. AdvanceObstacleEncounter drives the state: with
 * no anchor roof it tries to begin an encounter, otherwise it moves the current one on or finishes
 * it. BuildHazards only reads the anchor and clocks, so it shows whatever the last advance left.
 * The rule flags and simulation version choose timings, distances and which builder shapes the
 * hazard, so a number changed for one rule set alters how rounds under it play.
 */
using System.Runtime.CompilerServices;

namespace Tarvel;

// The one obstacle encounter at a time: Idle → Warning → Acting (or Waiting → Active for the
// focused kinds) → Recovery → Idle. Its times are obstacle-clock values in half-ticks, so every
// elapsed time below is a clock difference halved.
public sealed partial class TarvelRun
{
    // the warning tone as an encounter begins
    const float EncounterToneFrequency = 185f, EncounterToneDuration = 0.1f;

    /// <summary>Focused kinds wait after their warning until the runner comes close.</summary>
    bool UsesFocusedEncounter(HazardKind kind) =>
        tarvelHazardRules ? kind != HazardKind.None
        : focusedHazardRules && (kind == HazardKind.Brick || kind == HazardKind.Pigeon);

    /// <summary>The length of an encounter's active phase in ticks.</summary>
    int ObstacleActiveTicks(HazardKind kind)
    {
        // The version only matters for the kinds timed by literal numbers; gutter, hoist and hatch
        // take theirs from constants. A pigeon under version 6 gets 43 ticks, which callers double
        // to 86 clock units.
        int v = simulationRulesVersion;
        return kind switch
        {
            HazardKind.Brick => v <= 5 ? 30 : v == 6 ? 42 : 64,
            HazardKind.Pigeon => v <= 5 ? 39 : v == 6 ? 43 : 54,
            HazardKind.Vent => v <= 5 ? 36 : 60,
            HazardKind.Gutter => GutterFlowTicks,
            HazardKind.Hoist => HoistTravelTicks + HoistClearTicks,
            HazardKind.Hatch => HatchOpeningTicks + HatchHoldTicks + HatchClosingTicks,
            _ => v <= 5 ? 46 : 68,
        };
    }

    // inlined into the hazard update, its one caller
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void AdvanceObstacleEncounter()
    {
        int clock = ObstacleClock;
        if (improvedHazardRules && CampaignCheckpointFloor > obstacleCheckpointFloor)
        {
            // A fresh checkpoint gives a few seconds and floors of peace.
            obstacleCheckpointFloor = CampaignCheckpointFloor;
            recentHazardHit = HazardKind.None;
            // This must come before the next two lines: finishing overwrites nextObstacleClock
            // with the ordinary recovery delay, which would wipe out a longer grace period set
            // earlier.
            FinishObstacleEncounter();
            nextObstacleClock = Math.Max(nextObstacleClock, clock + 2 * TicksPerSecond * ObstacleCheckpointGraceSeconds);
            // Roofs up to and including this floor are skipped when an encounter looks for its
            // anchor, so the peace holds in floors as well as in time.
            lastEncounterFloor = Math.Max(lastEncounterFloor, obstacleCheckpointFloor + ObstacleCheckpointGraceFloors);
        }

        if (ObstaclesSuspended)
        {
            FinishObstacleEncounter();
            return;
        }

        float feet = Player.Y + PlayerHeight;
        // Read only now, because the checkpoint branch may just have cleared it. The idle path
        // then runs in the same call, held back by the grace time.
        Platform? anchor = obstacleAnchor;
        if (anchor is null)
        {
            TryBeginObstacleEncounter(clock, feet);
            return;
        }

        if (UsesFocusedEncounter(anchor.Obstacle))
        {
            AdvanceFocusedEncounter(anchor, feet);
            return;
        }

        // Warning and active phase are both measured from the start clock. Y grows downward, so
        // the second test is true once the roof lies far enough below the feet, and it ends the
        // encounter early.
        if (clock - obstacleStartClock >= 2 * (encounterWarningTicks + ObstacleActiveTicks(anchor.Obstacle))
            || anchor.Y - feet > ObstaclePassedDistance)
            FinishObstacleEncounter();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void TryBeginObstacleEncounter(int clock, float feet)
    {
        // most ticks come before the next encounter may begin: that test is inlined into the tick
        if (clock >= nextObstacleClock) BeginDueObstacleEncounter(clock, feet);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void BeginDueObstacleEncounter(int clock, float feet)
    {
        int v = simulationRulesVersion;
        // Returning here leaves nextObstacleClock alone, so a due encounter stays due and can
        // begin as soon as scrolling starts.
        if ((v == 6 || v == 7) && !Scrolling) return;
        bool improved = improvedHazardRules;
        // Roofs already reached and roofs that already had their encounter are both ruled out by
        // the higher of the two numbers.
        int above = Math.Max(lastEncounterFloor, Floor);

        // A stored roof is no higher than the feet, where no encounter begins.
        for (int i = FirstRoofReaching(feet, storedRoofTop); i < platforms.Count; i++)
        {
            Platform roof = platforms[i];
            if (roof.Number <= above || roof.Obstacle == HazardKind.None) continue;
            bool focused = UsesFocusedEncounter(roof.Obstacle);
            float reach = focused ? FocusedWarningDistance : improved ? EncounterApproachDistance : ObstacleApproachDistance;
            float d = feet - roof.Y;
            // The roof must be above the feet, but neither too near nor too far. With feet at 500,
            // a roof at 460 is 40 away: too near under the improved rules, far enough under the
            // others.
            if (!(d <= reach && d >= (improved ? 43f : 26f))) continue;
            if (!(roof.Y + Camera >= (focused ? -60f : improved ? 92f : 106f))) continue;

            // The first roof in list order that passes is taken. If none does, nothing has changed
            // and the search runs again on the next update.
            obstacleAnchor = roof;
            lastEncounterFloor = roof.Number;
            obstacleStartClock = clock;
            if (improved)
            {
                // The first warning of a round is longer: the player has not seen one yet.
                encounterWarningTicks = focused
                    ? (obstacleAlertShown ? FocusedWarningTicks : FirstFocusedWarningTicks)
                    : (obstacleAlertShown ? EncounterWarningTicks : FirstEncounterWarningTicks);
                // Set only after the warning length is chosen; setting it sooner would mean the
                // longer first warning is never used.
                obstacleAlertShown = true;
            }
            RaiseTone(EncounterToneFrequency, EncounterToneDuration);
            return;
        }
    }

    /// <summary>
    /// Moves a focused encounter through warning, waiting and active. Waiting has no time limit: it
    /// lasts until the runner is close, or until something finishes the encounter.
    /// </summary>
    void AdvanceFocusedEncounter(Platform anchor, float feet)
    {
        int clock = ObstacleClock;
        float d = feet - anchor.Y;
        // Gives up in any phase once the roof is more than 90 below the feet or more than 334
        // above them.
        if (d < -90f || d > 334f)
        {
            FinishObstacleEncounter();
            return;
        }

        // Zero stands for "not active yet", which is why finishing an encounter resets this clock
        // to zero.
        if (obstacleActiveClock == 0)
        {
            if (clock - obstacleStartClock < 2 * encounterWarningTicks) return;
            // Being on the floor just below the anchor is enough at any distance. For a gutter the
            // distance test reduces to the feet being at most 26 below ObstaclePreviousY: with
            // that at 700 and the roof at 600, the limit is 126, so feet at 720 pass.
            bool close = Floor >= anchor.Number - 1
                || d <= (anchor.Obstacle == HazardKind.Gutter
                    ? anchor.ObstaclePreviousY - anchor.Y + 26f
                    : FocusedActivationDistance);
            // The active phase is timed from this moment and not from the start, so a long wait
            // does not shorten it.
            if (close) obstacleActiveClock = clock;
            return;
        }

        if (clock - obstacleActiveClock >= 2 * ObstacleActiveTicks(anchor.Obstacle)) FinishObstacleEncounter();
    }

    void FinishObstacleEncounter()
    {
        Platform? anchor = obstacleAnchor;
        // Callers may finish without checking for an encounter. Without this return, a suspended
        // round would push the next start further away on every update.
        if (anchor is null) return;
        int v = simulationRulesVersion;
        // The delay can depend on the kind of obstacle, so it is worked out from the anchor that
        // is ending.
        int delayTicks = tarvelHazardRules ? TarvelObstacleRecoveryTicks
            : v == 7 && (anchor.Obstacle == HazardKind.Brick || anchor.Obstacle == HazardKind.Pigeon) ? FocusedRecoveryTicks
            : improvedHazardRules ? EncounterRecoveryTicks
            : ObstacleRecoveryTicks;
        obstacleAnchor = null;
        obstacleActiveClock = 0;
        nextObstacleClock = ObstacleClock + 2 * delayTicks;
        phasedHazards.Clear();
    }

    // ---- the hazard list -----------------------------------------------------------------------

    /// <summary>Rebuilds this tick's hazards from the encounter state; it never changes that state.</summary>
    internal void BuildHazards()
    {
        // Cleared before any early return, so a tick without an encounter leaves the list empty.
        hazards.Clear();
        if (legacyHazardRules)
        {
            BuildLegacyHazards();
            return;
        }

        Platform? anchor = obstacleAnchor;
        if (anchor is null || ObstaclesSuspended) return;

        int c = ObstacleClock;
        float e = (float)(c - obstacleStartClock) / 2f;
        // A loop that runs from 0 towards 1 every 15 ticks since the encounter began, whatever its
        // stage: 20 ticks in, it is 5/15, about 0.33.
        float phase = e % 15f / 15f;
        HazardKind kind = anchor.Obstacle;

        if (UsesFocusedEncounter(kind))
        {
            float activeTime, warningProgress;
            bool warning;
            if (obstacleActiveClock != 0)
            {
                activeTime = (float)(c - obstacleActiveClock) / 2f;
                warningProgress = 0f;
                warning = false;
            }
            else
            {
                activeTime = 0f;
                // The clamp matters while waiting: the warning is still on after its time is up,
                // and its progress rests at 1.
                warningProgress = Clamp(e / (float)encounterWarningTicks, 0f, 1f);
                warning = true;
            }
            hazards.Add(tarvelHazardRules
                ? BuildTarvelObstacle(anchor, warning, warningProgress, activeTime, phase)
                : BuildFocusedHazard(anchor, warning, warningProgress, activeTime, phase));
            return;
        }

        float w = (float)encounterWarningTicks;
        // Stays 0 through the warning, then rises to 1 over the active phase. A vent with 60
        // active ticks is at 0.5 when 30 have passed.
        float progress = Clamp((e - w) / (float)ObstacleActiveTicks(kind), 0f, 1f);
        bool inWarning = e < w;
        float wp = inWarning ? e / w : 0f;
        hazards.Add(improvedHazardRules
            ? BuildEncounterHazard(anchor, inWarning, wp, progress, phase)
            : BuildObstacleHazard(anchor, inWarning, wp, progress, phase));
    }

    /// <summary>
    /// Rises from 0 to 1 at p = 0.5 and falls back to 0, so whatever it moves swings out and
    /// returns.
    /// </summary>
    static float SinHalfTurn(float p) => (float)TarvelMath.Sine((double)p * Math.PI);

    /// <summary>The first encounters: the obstacle sits at the roof's far edge and plays a short animation.</summary>
    static Hazard BuildObstacleHazard(Platform roof, bool warning, float warningProgress, float p, float phase)
    {
        int s = roof.ObstacleSide;
        double inset = ObstacleEdgeInset;
        float edge = s >= 0 ? (float)(roof.RouteX + roof.RouteW - inset) : (float)(roof.RouteX + inset);
        float y = roof.Y;
        float x, top, w, h;
        switch (roof.Obstacle)
        {
            case HazardKind.Brick:
                // The squared progress makes the fall speed up. The top goes from 88 to 17 above
                // the roof, and as the brick is 17 high it ends resting on it.
                x = edge - 11.5f; top = p * (p * 71f) + (y - 88f); w = 23f; h = 17f;
                break;
            case HazardKind.Pigeon:
                x = (p * (float)s) * 61f + (edge - 15f); top = (y - 20f) + p * -34f; w = 30f; h = 20f;
                break;
            case HazardKind.Vent:
                x = edge - 12.5f; top = y - 51f; w = 25f; h = 51f;
                break;
            default:
                float q = SinHalfTurn(p);
                x = (q * (float)s) * 12f + (edge - 16f); top = (y - 36f) + q * -4f; w = 32f; h = 23f;
                break;
        }
        return new Hazard(roof, roof.Obstacle, edge, s, x, top, w, h, phase, warning, warningProgress,
            false, 0f, 0f, false, false, 0f);
    }

    /// <summary>Encounters with a warning marker: each kind moves from the roof edge toward a target.</summary>
    static Hazard BuildEncounterHazard(Platform roof, bool warning, float warningProgress, float p, float phase)
    {
        int s = roof.ObstacleSide;
        float rx = (float)roof.RouteX;
        float rw = (float)roof.RouteW;
        float y = roof.Y;
        float edge = (s < 0 ? 15f : rw - 15f) + rx;
        // Side −1 is the left edge, so the negated side points from the edge in over the roof.
        int dir = -s;
        float cx, cy, w, h, targetX, targetY;
        switch (roof.Obstacle)
        {
            case HazardKind.Brick:
                cx = edge; cy = (p * 85.5f) * p + (y - 94f); w = 23f; h = 17f;
                targetX = edge; targetY = y - 8.5f;
                break;
            case HazardKind.Pigeon:
            {
                // Caps the flight so that it stops short of a narrow roof's far end: a width of
                // 100 gives 35, and from 108 on it is the full 43.
                float m = Math.Min(43f, ((rw - 15f) - 14f) - 36f);
                float tx = edge + m * (float)dir;
                cx = edge + (tx - edge) * p; cy = (y - 43f) + p * -26f; w = 28f; h = 18f;
                targetX = tx; targetY = y - 69f;
                break;
            }
            case HazardKind.Vent:
                cx = edge; cy = y - 31.5f; w = 26f; h = 63f;
                targetX = edge; targetY = y - 63f;
                break;
            default:
            {
                float m = Math.Min(31f, ((rw - 15f) - 13.5f) - 36f);
                float tx = edge + m * (float)dir;
                float q = SinHalfTurn(p);
                cx = edge + (tx - edge) * q; cy = (y + 35f) + q * -10f; w = 27f; h = 22f;
                targetX = tx; targetY = y + 25f;
                // The sign swings back through its second half.
                if (p >= 0.5f) dir = s;
                break;
            }
        }
        // The cases work with centres, while the hazard takes its left and top, hence the half
        // sizes.
        return new Hazard(roof, roof.Obstacle, edge, dir, cx - w * 0.5f, cy - h * 0.5f, w, h, phase, warning,
            warningProgress, true, targetX, targetY, false, false, 0f);
    }

    /// <summary>The focused brick falls onto the middle of the roof; the focused pigeon crosses it.</summary>
    static Hazard BuildFocusedHazard(Platform roof, bool warning, float warningProgress, float t, float phase)
    {
        int s = roof.ObstacleSide;
        float rx = (float)roof.RouteX;
        float rw = (float)roof.RouteW;
        float y = roof.Y;
        if (roof.Obstacle == HazardKind.Brick)
        {
            float ax = (rw * 0.5f + rx) + 5f * (float)s;
            // The fall takes 32 ticks and then holds at 1. After 16 ticks b is 0.5 and the brick
            // has dropped 22.5 of its 90.
            float b = Clamp(t * 0.03125f, 0f, 1f);
            return new Hazard(roof, HazardKind.Brick, ax, -s, ax - 12f, ((y - 99f) + b * (b * 90f)) - 9f, 24f, 18f,
                phase, warning, warningProgress, true, ax, y - 9f, true, t >= (float)BrickFallTicks, 0f);
        }

        float px = (s < 0 ? 11f : rw - 11f) + rx;
        // On roofs at least 96 wide the flight ends at the middle; on narrower ones the second
        // term stops it sooner. Width 100 gives 39, width 80 gives 21.
        float m = Math.Min(rw * 0.5f - 11f, ((rw - 11f) - 15f) - 33f);
        float tx = px + m * (float)-s;
        float u = 1f - Clamp(t / (float)PigeonCrossingTicks, 0f, 1f);
        // u runs from 1 to 0 and is squared, so the pigeon starts fast and slows down: halfway
        // through the time, only a quarter of the distance is left.
        float cx = tx + u * ((px - tx) * u);
        return new Hazard(roof, roof.Obstacle, px, -s, cx - 15f, (y - 44f) - 11f, 30f, 22f,
            phase, warning, warningProgress, true, tx, y - 44f, true, false, 0f);
    }

    /// <summary>
    /// The hazard of a roof obstacle at a moment of its encounter. It reads nothing but the roof, so
    /// the renderer may also call it for the dormant obstacles of planned roofs.
    /// </summary>
    public static Hazard BuildTarvelObstacle(Platform roof, bool warning, float warningProgress, float activeTime, float phase)
    {
        int s = roof.ObstacleSide;
        float t = activeTime;
        switch (roof.Obstacle)
        {
            case HazardKind.Hoist:
            {
                float ax = roof.X + ((float)s * 0.24f + 0.5f) * roof.W;
                float k = Clamp(t / (float)HoistTravelTicks, 0f, 1f);
                float y0 = roof.ObstaclePreviousY - 47f;
                float y1 = roof.Y - 86f;
                // Eases in and out between the two heights: a quarter of the time covers about 16%
                // of the way, half the time covers half.
                float y = y0 + (y1 - y0) * ((k * k) * (3f - (k + k)));
                return new Hazard(roof, HazardKind.Hoist, ax, -1, ax - HoistWidth * 0.5f, y, HoistWidth, HoistHeight,
                    phase, warning, warningProgress, true, ax, y1 + 15f, false, k >= 1f, 0f);
            }
            case HazardKind.Gutter:
            {
                // The stream reaches from the outlet down to ObstaclePreviousY, the same level the
                // gutter's activation test measures from.
                float top = roof.Y + GutterOutletDrop;
                return new Hazard(roof, HazardKind.Gutter, roof.ObstacleX, -s, roof.ObstacleX - GutterStreamWidth * 0.5f, top,
                    GutterStreamWidth, roof.ObstaclePreviousY - top, phase, warning, warningProgress, true,
                    roof.ObstacleX, roof.ObstaclePreviousY, false, false, 0f);
            }
            default:
            {
                float half = roof.W * 0.5f;
                float left = HatchLeft(roof);
                float anchorX = half * 0.5f + left;
                // The warning lifts the lid to 0.25, exactly where the active opening starts, so
                // it does not jump between the two. While waiting it stays there.
                float open = warning ? warningProgress * 0.25f : HatchActiveOpening(t);
                return new Hazard(roof, roof.Obstacle, anchorX, -s, left, roof.Y - 36f, half, 36f,
                    phase, warning, warningProgress, true, anchorX, roof.Y, false, false, open);
            }
        }
    }

    /// <summary>The left edge of the hatch lid, which covers the obstacle side's half of the roof.</summary>
    public static float HatchLeft(Platform roof) => roof.X + (roof.ObstacleSide < 0 ? 0f : roof.W * 0.5f);

    /// <summary>How far the lid is open after the given active ticks: it opens, holds, then closes.</summary>
    public static float HatchActiveOpening(float activeTime)
    {
        float t = activeTime;
        // Goes from 0.25 to 1; halfway through the opening time it is 0.625.
        if (t < (float)HatchOpeningTicks) return (t * 0.75f) / (float)HatchOpeningTicks + 0.25f;
        // During the hold the clamped term is still 0, which keeps the lid at 1. It reaches 0
        // after opening, hold and closing together, the same sum ObstacleActiveTicks gives for a
        // hatch.
        return 1f - Clamp(((t - (float)HatchOpeningTicks) - (float)HatchHoldTicks) * (1f / HatchClosingTicks), 0f, 1f);
    }
}
