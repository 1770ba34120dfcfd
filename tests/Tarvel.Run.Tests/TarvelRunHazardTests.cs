/*
 * Pins how a run's hazard encounters warn, act, recover, hit and get planned under each rules
 * version. The encounter tests build two obstacle roofs with Scene, step the clock with Advance
 * and place the runner by hand between two ticks. Order matters there: a listener such as Hits
 * must be attached, and the runner placed, before the tick on which contact is expected. The
 * planning tests at the end do without the scene and call the planner on single roofs or on whole
 * generated routes.
 */
using static Tarvel.TarvelRun;

namespace Tarvel;

/// <summary>
/// Two time units meet in these tests. Ticks counts steps, while ObstacleClock gains two units per
/// tick, or one while time is slowed: at tick 1000 it reads 2000. A recovery of 54 ticks is
/// therefore stored in nextObstacleClock as 108 units.
/// </summary>
public class TarvelRunHazardTests
{
    // A runner standing on a lower roof (floor 1) with two obstacle roofs just above it: the
    // encounter anchors on roof 2 first, then on roof 3. The clock is driven directly, one
    // UpdateHazards per tick, so nothing but the hazard rules moves.
    static TarvelRun Scene(int version, HazardKind kind, int side, out Platform upper, out Platform next, bool keepStartDelay = false)
    {
        // The roof arguments are number, x, y and width, so roof 2 spans x 100 to 300 with its top
        // at y 330. Y grows downward, and most expected positions below derive from these numbers.
        var run = RunScene.Empty(version);
        var lower = RunScene.Roof(run, 1, 60f, 400f, 280f);
        upper = RunScene.Roof(run, 2, 100f, 330f, 200f);
        next = RunScene.Roof(run, 3, 100f, 320f, 200f);
        foreach (var roof in new[] { upper, next })
        {
            roof.Obstacle = kind;
            roof.ObstacleSide = side;
            // The planner would normally fill these two in. 400 is the top of the lower roof,
            // where a gutter's stream ends (342 + 58 = 400), and 280 is the middle of that stream.
            roof.ObstaclePreviousY = 400f;
            roof.ObstacleX = 280f;
        }
        RunScene.StandOn(run, lower, 150f);
        run.Floor = 1;
        run.Scrolling = true;
        // With the clock threshold at zero the first encounter starts on tick 1, which the tick
        // numbers in the tests count from. Tests of the start delay itself keep the value set by
        // the reset.
        if (!keepStartDelay) run.nextObstacleClock = 0;
        return run;
    }

    /// <summary>
    /// Takes an absolute tick, not a number of steps, and does nothing if that tick is already
    /// reached. The tick is raised before UpdateHazards runs, so the rules see the new time. A
    /// slowed tick still raises Ticks, and the extra count is what holds the obstacle clock back to
    /// half speed.
    /// </summary>
    static void Advance(TarvelRun run, int tick, bool slowed = false)
    {
        while (run.Ticks < tick)
        {
            run.Ticks += 1;
            if (slowed) run.slowedHazardTicks += 1;
            run.UpdateHazards();
        }
    }

    /// <summary>
    /// Collects hits through the feedback event, so it must be called before the tick on which one
    /// is expected. The range test relies on the hit values lying next to each other in the enum,
    /// from BrickHit to HatchHit.
    /// </summary>
    static List<TarvelFeedback> Hits(TarvelRun run)
    {
        var hits = new List<TarvelFeedback>();
        run.FeedbackRequested += kind =>
        {
            if (kind >= TarvelFeedback.BrickHit && kind <= TarvelFeedback.HatchHit) hits.Add(kind);
        };
        return hits;
    }

    // ---- lifecycle -----------------------------------------------------------------------------

    [Theory]
    [InlineData(5, HazardKind.Brick, 62, 30, 54, 62)]
    [InlineData(5, HazardKind.Pigeon, 62, 39, 54, 62)]
    [InlineData(5, HazardKind.Vent, 62, 36, 54, 62)]
    [InlineData(5, HazardKind.Sign, 62, 46, 54, 62)]
    [InlineData(6, HazardKind.Brick, 98, 42, 120, 80)]
    [InlineData(6, HazardKind.Pigeon, 98, 43, 120, 80)]
    [InlineData(6, HazardKind.Vent, 98, 60, 120, 80)]
    [InlineData(6, HazardKind.Sign, 98, 68, 120, 80)]
    [InlineData(7, HazardKind.Brick, 62, 64, 84, 49)]
    [InlineData(7, HazardKind.Pigeon, 62, 54, 84, 49)]
    [InlineData(7, HazardKind.Vent, 98, 60, 120, 80)]
    [InlineData(7, HazardKind.Sign, 98, 68, 120, 80)]
    [InlineData(8, HazardKind.Gutter, 62, 84, 30, 49)]
    [InlineData(8, HazardKind.Hoist, 62, 82, 30, 49)]
    [InlineData(8, HazardKind.Hatch, 62, 106, 30, 49)]
    [InlineData(17, HazardKind.Gutter, 62, 84, 30, 49)]
    [InlineData(18, HazardKind.Hoist, 62, 82, 30, 49)]
    public void EncounterWarnsActsRecoversAndWarnsShorterNextTime(int version, HazardKind kind, int warning, int active, int recovery, int secondWarning)
    {
        // Example for the brick of version 5: it warns on ticks 1 to 62, acts on 63 to 92 and is
        // gone on 93. The next roof is anchored at 93 + 54 = 147, warns up to 208 and acts from
        // 209. Under version 5 the second warning is as long as the first; from version 6 on it is
        // shorter.
        var run = Scene(version, kind, 1, out var upper, out var next);
        int tones = 0;
        run.ToneRequested += (frequency, _) => { if (frequency == 185f) tones++; };

        for (int t = 1; t <= warning; t++)
        {
            Advance(run, t);
            Assert.True(run.Hazards.Count == 1 && run.Hazards[0].IsWarning, $"warning at tick {t}");
        }
        Assert.Same(upper, run.Hazards[0].Anchor);
        Assert.Equal(1, tones);
        for (int t = warning + 1; t <= warning + active; t++)
        {
            Advance(run, t);
            Assert.True(run.Hazards.Count == 1 && !run.Hazards[0].IsWarning, $"acting at tick {t}");
        }

        // The first tick with no hazard; the recovery is counted from here.
        int end = warning + active + 1;
        Advance(run, end);
        Assert.Empty(run.Hazards);
        Assert.False(run.ObstacleEncounterInProgress);
        Advance(run, end + recovery - 1);
        // One tick before the recovery ends there must still be no encounter, which fixes its
        // length exactly rather than as a minimum.
        Assert.False(run.ObstacleEncounterInProgress);

        Advance(run, end + recovery);
        Assert.Same(next, run.obstacleAnchor);
        // The 185 tone sounds once as an encounter begins, so the second one proves that a new
        // encounter started.
        Assert.Equal(2, tones);
        Advance(run, end + recovery + secondWarning - 1);
        Assert.True(run.Hazards[0].IsWarning);
        Advance(run, end + recovery + secondWarning);
        Assert.False(run.Hazards[0].IsWarning);
    }

    /// <summary>
    /// The rows come in pairs on either side of a limit. Distance is how far the roof lies above
    /// the lower one: 26 to 150 passes under version 5, 43 to 178 under version 6, and up to 270
    /// under versions 7 and 8. The screen limit moves as well, from 106 to 92 to -60. In the last
    /// row the runner's floor is already 2, so roof 2 is no longer ahead.
    /// </summary>
    [Theory]
    [InlineData(5, HazardKind.Vent, 26f, 300f, 1, true)]
    [InlineData(5, HazardKind.Vent, 25f, 300f, 1, false)]
    [InlineData(5, HazardKind.Vent, 150f, 300f, 1, true)]
    [InlineData(5, HazardKind.Vent, 151f, 300f, 1, false)]
    [InlineData(5, HazardKind.Vent, 70f, 106f, 1, true)]
    [InlineData(5, HazardKind.Vent, 70f, 105f, 1, false)]
    [InlineData(6, HazardKind.Sign, 43f, 300f, 1, true)]
    [InlineData(6, HazardKind.Sign, 42f, 300f, 1, false)]
    [InlineData(6, HazardKind.Sign, 178f, 300f, 1, true)]
    [InlineData(6, HazardKind.Sign, 179f, 300f, 1, false)]
    [InlineData(6, HazardKind.Sign, 70f, 92f, 1, true)]
    [InlineData(6, HazardKind.Sign, 70f, 91f, 1, false)]
    [InlineData(7, HazardKind.Brick, 270f, 300f, 1, true)]
    [InlineData(7, HazardKind.Brick, 271f, 300f, 1, false)]
    [InlineData(7, HazardKind.Brick, 42f, 300f, 1, false)]
    [InlineData(7, HazardKind.Brick, 70f, -60f, 1, true)]
    [InlineData(7, HazardKind.Brick, 70f, -61f, 1, false)]
    [InlineData(8, HazardKind.Hatch, 270f, 300f, 1, true)]
    [InlineData(8, HazardKind.Hatch, 271f, 300f, 1, false)]
    [InlineData(8, HazardKind.Hatch, 70f, 300f, 2, false)]
    public void EncounterAnchorsOnlyOnARoofAheadWithinReachAndOnScreen(int version, HazardKind kind, float distance, float screenY,
        int floor, bool anchors)
    {
        var run = Scene(version, kind, 1, out var upper, out _);
        upper.Y = 400f - distance;
        // Screen position is world Y plus Camera, so the camera is solved from the wanted value: a
        // roof at 330 shown at 106 needs -224. The roof has to be moved first, because its Y
        // enters the sum.
        run.Camera = screenY - upper.Y;
        run.Floor = floor;
        Advance(run, 1);
        // A false row says only that roof 2 is not the anchor; roof 3 stays in the scene and may
        // be taken instead.
        Assert.Equal(anchors, run.obstacleAnchor == upper);
    }

    /// <summary>
    /// A first tick of 0 means that nothing began within 600 ticks. Version 6 holds back for 840
    /// clock units even once the chase scrolls, which at two units a tick gives 420. Version 7
    /// waits for the scrolling alone, and versions 5, 8 and 18 begin at once without it.
    /// </summary>
    [Theory]
    [InlineData(5, false, 1)]
    [InlineData(6, false, 0)]
    [InlineData(6, true, 420)]
    [InlineData(7, false, 0)]
    [InlineData(7, true, 1)]
    [InlineData(8, false, 1)]
    [InlineData(18, false, 1)]
    public void FirstEncounterWaitsForTheChaseOnlyUnderRules6And7(int version, bool scrolling, int firstTick)
    {
        var run = Scene(version, version >= 8 ? HazardKind.Hoist : HazardKind.Vent, 1, out _, out _, keepStartDelay: true);
        run.Scrolling = scrolling;
        int began = 0;
        for (int t = 1; t <= 600 && began == 0; t++)
        {
            Advance(run, t);
            if (run.ObstacleEncounterInProgress) began = t;
        }
        Assert.Equal(firstTick, began);
    }

    /// <summary>
    /// Slowing stretches everything after the first tick to double length, so tick t becomes 2t -
    /// 1: 117 turns into 233, 145 into 289 and 175 into 349. The warning is stretched too, since it
    /// runs on the same clock.
    /// </summary>
    [Theory]
    [InlineData(false, 117, 145, 175)]
    [InlineData(true, 233, 289, 349)]
    public void TimeStopRunsTheHoistAndItsRecoveryAtHalfSpeed(bool slowed, int restingTick, int finishTick, int nextTick)
    {
        var run = Scene(8, HazardKind.Hoist, 1, out var upper, out var next);
        int resting = 0, finished = 0, again = 0;
        for (int t = 1; t <= 400 && again == 0; t++)
        {
            Advance(run, t, slowed);
            if (resting == 0 && run.Hazards.Count == 1 && run.Hazards[0].IsResting) resting = t;
            // An encounter counts as finished only after the hoist was seen resting, so a tick
            // before the encounter began can't be mistaken for its end.
            if (finished == 0 && resting != 0 && !run.ObstacleEncounterInProgress) finished = t;
            if (run.obstacleAnchor == next) again = t;
        }
        Assert.Equal((restingTick, finishTick, nextTick), (resting, finished, again));
    }

    /// <summary>
    /// Tick 70 or 105 falls just after the warning of 62 or 98 ticks, so the hazard is already
    /// acting when the cause is applied. Rows that expect false matter as much as the others: the
    /// same cause may end an encounter under one version and leave it running under another, as the
    /// storm grace does for versions 6 and 5.
    /// </summary>
    [Theory]
    [InlineData(5, HazardKind.Vent, 70, "storm", true)]
    [InlineData(18, HazardKind.Hoist, 70, "storm", true)]
    [InlineData(8, HazardKind.Hatch, 70, "spring", true)]
    [InlineData(6, HazardKind.Vent, 105, "rocket", true)]
    [InlineData(7, HazardKind.Brick, 70, "hover", true)]
    [InlineData(6, HazardKind.Sign, 105, "grace", true)]
    [InlineData(5, HazardKind.Sign, 70, "grace", false)]
    [InlineData(5, HazardKind.Brick, 70, "climbed 91", true)]
    [InlineData(5, HazardKind.Brick, 70, "climbed 90", false)]
    [InlineData(8, HazardKind.Gutter, 70, "climbed 91", true)]
    [InlineData(8, HazardKind.Gutter, 70, "climbed 90", false)]
    [InlineData(7, HazardKind.Pigeon, 70, "dropped 335", true)]
    [InlineData(7, HazardKind.Pigeon, 70, "dropped 334", false)]
    [InlineData(6, HazardKind.Vent, 105, "dropped 335", false)]
    [InlineData(6, HazardKind.Brick, 105, "checkpoint", true)]
    [InlineData(8, HazardKind.Hoist, 70, "checkpoint", true)]
    [InlineData(5, HazardKind.Vent, 70, "checkpoint", false)]
    public void EncounterEndsEarlyOnlyForItsRulesCauses(int version, HazardKind kind, int tick, string cause, bool ends)
    {
        var run = Scene(version, kind, 1, out var upper, out _);
        Advance(run, tick);
        // Proves that the encounter was still running before the cause, so an ending seen
        // afterwards can be put down to it.
        Assert.Same(upper, run.obstacleAnchor);

        switch (cause)
        {
            case "storm": run.stormWarningStart = run.Ticks; break;
            case "spring": run.Player.SpringFlight = true; break;
            case "rocket": run.rocketThrusting = true; break;
            case "hover": run.rocketHoverUntil = run.Ticks + 5; break;
            case "grace": run.stormObstacleGraceUntil = run.Ticks + 5; break;
            // The runner is 30 high, so subtracting 30 puts the feet exactly 91 above the roof top
            // at 330. At x 150 the body is far left of the brick and the gutter, so no hit can end
            // the encounter instead.
            case "climbed 91": RunScene.Airborne(run, 150f, 330f - 91f - 30f, 0f, 0f); break;
            case "climbed 90": RunScene.Airborne(run, 150f, 330f - 90f - 30f, 0f, 0f); break;
            // The same sum downward: the feet end up 335 below the roof top, one past the last
            // distance that keeps the encounter.
            case "dropped 335": RunScene.Airborne(run, 150f, 330f + 335f - 30f, 0f, 0f); break;
            case "dropped 334": RunScene.Airborne(run, 150f, 330f + 334f - 30f, 0f, 0f); break;
            case "checkpoint": run.CampaignCheckpointFloor = 100; break;
        }
        Advance(run, tick + 1);

        Assert.Equal(ends, !run.ObstacleEncounterInProgress);
        if (ends) Assert.Empty(run.Hazards);
        if (cause == "checkpoint" && ends)
        {
            // Five seconds and three floors of peace after a checkpoint.
            Assert.True(run.nextObstacleClock >= run.ObstacleClock + 600);
            // The checkpoint was set at floor 100, and three more floors are counted as already
            // used, so the value lies ahead of the runner's real floor.
            Assert.Equal(103, run.lastEncounterFloor);
        }
    }

    // ---- geometry ------------------------------------------------------------------------------

    [Theory]
    // first encounters: the far edge of the roof, no warning marker
    [InlineData(5, HazardKind.Brick, 1, 78, 285.5f, 259.75f, 23f, 17f, 297f, 1, 0f, 0f, false)]
    [InlineData(5, HazardKind.Brick, -1, 78, 91.5f, 259.75f, 23f, 17f, 103f, -1, 0f, 0f, false)]
    [InlineData(5, HazardKind.Pigeon, 1, 63, 282f, 310f, 30f, 20f, 297f, 1, 0f, 0f, false)]
    [InlineData(5, HazardKind.Pigeon, -1, 63, 88f, 310f, 30f, 20f, 103f, -1, 0f, 0f, false)]
    [InlineData(5, HazardKind.Vent, 1, 30, 284.5f, 279f, 25f, 51f, 297f, 1, 0f, 0f, false)]
    [InlineData(5, HazardKind.Sign, 1, 86, 293f, 290f, 32f, 23f, 297f, 1, 0f, 0f, false)]
    [InlineData(5, HazardKind.Sign, -1, 86, 75f, 290f, 32f, 23f, 103f, -1, 0f, 0f, false)]
    // encounters: from an inset edge toward a marked target
    [InlineData(6, HazardKind.Brick, 1, 120, 273.5f, 248.875f, 23f, 17f, 285f, -1, 285f, 321.5f, false)]
    [InlineData(6, HazardKind.Pigeon, 1, 99, 271f, 278f, 28f, 18f, 285f, -1, 242f, 261f, false)]
    [InlineData(6, HazardKind.Pigeon, -1, 99, 101f, 278f, 28f, 18f, 115f, 1, 158f, 261f, false)]
    [InlineData(6, HazardKind.Vent, 1, 99, 272f, 267f, 26f, 63f, 285f, -1, 285f, 267f, false)]
    [InlineData(6, HazardKind.Sign, -1, 133, 132.5f, 344f, 27f, 22f, 115f, -1, 146f, 355f, false)]
    [InlineData(7, HazardKind.Sign, 1, 99, 271.5f, 354f, 27f, 22f, 285f, -1, 254f, 355f, false)]
    [InlineData(7, HazardKind.Sign, 1, 133, 240.5f, 344f, 27f, 22f, 285f, 1, 254f, 355f, false)]
    // focused: the brick falls onto the middle and rests, the pigeon crosses
    [InlineData(7, HazardKind.Brick, 1, 30, 193f, 222f, 24f, 18f, 205f, -1, 205f, 321f, false)]
    [InlineData(7, HazardKind.Brick, 1, 79, 193f, 244.5f, 24f, 18f, 205f, -1, 205f, 321f, false)]
    [InlineData(7, HazardKind.Brick, 1, 95, 193f, 312f, 24f, 18f, 205f, -1, 205f, 321f, true)]
    [InlineData(7, HazardKind.Brick, -1, 95, 183f, 312f, 24f, 18f, 195f, 1, 195f, 321f, true)]
    [InlineData(7, HazardKind.Pigeon, 1, 63, 274f, 275f, 30f, 22f, 289f, -1, 200f, 286f, false)]
    [InlineData(7, HazardKind.Pigeon, 1, 90, 207.25f, 275f, 30f, 22f, 289f, -1, 200f, 286f, false)]
    [InlineData(7, HazardKind.Pigeon, -1, 90, 162.75f, 275f, 30f, 22f, 111f, 1, 200f, 286f, false)]
    // roof obstacles
    [InlineData(8, HazardKind.Hoist, 1, 63, 221f, 353f, 54f, 30f, 248f, -1, 248f, 259f, false)]
    [InlineData(8, HazardKind.Hoist, 1, 90, 221f, 298.5f, 54f, 30f, 248f, -1, 248f, 259f, false)]
    [InlineData(8, HazardKind.Hoist, 1, 117, 221f, 244f, 54f, 30f, 248f, -1, 248f, 259f, true)]
    [InlineData(18, HazardKind.Hoist, -1, 117, 125f, 244f, 54f, 30f, 152f, -1, 152f, 259f, true)]
    [InlineData(8, HazardKind.Gutter, 1, 63, 274f, 342f, 12f, 58f, 280f, -1, 280f, 400f, false)]
    [InlineData(8, HazardKind.Gutter, -1, 63, 274f, 342f, 12f, 58f, 280f, 1, 280f, 400f, false)]
    [InlineData(8, HazardKind.Hatch, 1, 63, 200f, 294f, 100f, 36f, 250f, -1, 250f, 330f, false)]
    [InlineData(18, HazardKind.Hatch, -1, 63, 100f, 294f, 100f, 36f, 150f, 1, 150f, 330f, false)]
    public void HazardBoxFollowsItsKindsPath(int version, HazardKind kind, int side, int tick, float x, float y, float w, float h,
        float anchorX, int direction, float targetX, float targetY, bool resting)
    {
        // The roof spans 100 to 300, so its sides mirror around x 200: the focused pigeon at
        // 207.25 with width 30 has its twin at 400 - 207.25 - 30 = 162.75. The focused brick has
        // dropped 22.5 of its 90 units at tick 79 and rests by tick 95 with its underside on the
        // roof, 312 + 18 = 330. The hoist climbs evenly instead, 54.5 units in each 27 ticks. The
        // comparison is exact, so a change in float arithmetic shows up here too.
        var run = Scene(version, kind, side, out var upper, out _);
        Advance(run, tick);
        var hazard = Assert.Single(run.Hazards);
        Assert.Equal((kind, x, y, w, h), (hazard.Kind, hazard.X, hazard.Y, hazard.W, hazard.H));
        // Under version 5 the direction equals the side and the warning target stays at zero.
        // Later hazards mostly head back from their edge, and the sign of version 7 turns round on
        // the way: direction -1 at tick 99 and 1 at tick 133.
        Assert.Equal((anchorX, direction, targetX, targetY, resting),
            (hazard.AnchorX, hazard.Direction, hazard.WarningTargetX, hazard.WarningTargetY, hazard.IsResting));
        Assert.Equal(upper.Y, hazard.AnchorY);
        Assert.Equal(version > 5, hazard.IsEncounter);
        // Only the brick and the pigeon of version 7 are focused; its vent and sign keep the boxes
        // and timing of version 6.
        Assert.Equal(version == 7 && (kind == HazardKind.Brick || kind == HazardKind.Pigeon), hazard.IsFocusedEncounter);
    }

    /// <summary>
    /// The lid creeps to a quarter during the warning, half of that at tick 32. From tick 63 it
    /// gains 1/16 a tick: 0.25 + 6/16 = 0.625 at tick 69, and fully open at 75. It closes at the
    /// same rate, losing 5/16 between ticks 160 and 165. It counts as open from 0.55 on.
    /// </summary>
    [Theory]
    [InlineData(32, 0.125f, true)]
    [InlineData(63, 0.25f, false)]
    [InlineData(69, 0.625f, false)]
    [InlineData(75, 1f, false)]
    [InlineData(160, 0.5625f, false)]
    [InlineData(165, 0.25f, false)]
    public void HatchLidOpensHoldsAndCloses(int tick, float open, bool warning)
    {
        var run = Scene(8, HazardKind.Hatch, 1, out _, out _);
        Advance(run, tick);
        var hazard = Assert.Single(run.Hazards);
        Assert.Equal((open, warning, open >= 0.55f), (hazard.OpenProgress, hazard.IsWarning, hazard.IsOpen));
    }

    [Fact]
    public void DormantRoofObstacleIsBuiltFromTheRoofAlone()
    {
        // The renderer paints planned obstacles this way; the call must not touch the run.
        var run = Scene(8, HazardKind.Hoist, 1, out var upper, out _);
        ulong before = RunStateHash.Of(run);
        // The expected box is the one the live hoist has at tick 63, as its movement starts. The
        // method is static and gets only the roof, and the equal hash shows that building the
        // obstacle left the run's hashed state as it was.
        var hazard = BuildTarvelObstacle(upper, true, 0f, 0f, 0f);
        Assert.Equal((221f, 353f, true), (hazard.X, hazard.Y, hazard.IsWarning));
        Assert.Equal(before, RunStateHash.Of(run));
    }

    // ---- hits ----------------------------------------------------------------------------------

    [Theory]
    [InlineData(HazardKind.Brick, 280f, 230f, 1f, -3.4f, 2.3f, 5)]
    [InlineData(HazardKind.Pigeon, 290f, 300f, -5f, 4.4f, -3.5f, 7)]
    [InlineData(HazardKind.Vent, 280f, 285f, 2f, -2.9f, -2.8f, 5)]
    [InlineData(HazardKind.Sign, 290f, 290f, -2f, 5.4f, -1.28f, 8)]
    public void FirstEncounterHitKnocksBackByKindAndEndsTheEncounter(HazardKind kind, float x, float y, float vy,
        float expectedVx, float expectedVy, int dash)
    {
        var run = Scene(5, kind, 1, out _, out _);
        var hits = Hits(run);
        Advance(run, 61);
        // The runner is put into the hazard's path one tick before the warning ends. Nothing but
        // the hazard rules runs here, so the spot and the speed stay the same until contact, and
        // tick 62 shows that a warning does no harm.
        RunScene.Airborne(run, x, y, 0f, vy);
        Advance(run, 62);
        Assert.Empty(hits); // still warning

        Advance(run, 63);
        var p = run.Player;
        Assert.Equal((expectedVx, expectedVy, dash), (p.Vx, p.Vy, p.Dash));
        // The hit feedback of a kind lies 12 above the kind's own value, so both enums have to
        // keep the same order.
        Assert.Equal(new[] { (TarvelFeedback)((int)kind + 12) }, hits);
        Assert.Equal(48, run.hitCooldown);
        Assert.False(run.ObstacleEncounterInProgress);
        // A hit ends the encounter at once and starts the usual recovery: 54 ticks, stored as 108
        // clock units.
        Assert.Equal(run.ObstacleClock + 108, run.nextObstacleClock);
        // Hits under version 5 are not remembered for the tip, unlike those of the later versions.
        Assert.Equal(HazardKind.None, run.RecentHazardHit);
    }

    /// <summary>
    /// Each tick is the first one after the warning, 62 + 1 or 98 + 1. The runner always starts
    /// with no sideways speed, so the expected Vx comes wholly from the hit. The vertical speed
    /// going in differs by row, as it can affect the one coming out: the pigeon of version 7 turns
    /// -5 into about -3.9.
    /// </summary>
    [Theory]
    [InlineData(6, HazardKind.Brick, 99, 270f, 220f, 1f, -3.2f, 2.6f, 6, 120)]
    [InlineData(6, HazardKind.Vent, 99, 280f, 280f, 1f, -2.4f, -7.2f, 5, 120)]
    [InlineData(6, HazardKind.Pigeon, 99, 260f, 270f, -2f, -5.2f, -1.44f, 8, 120)]
    [InlineData(6, HazardKind.Sign, 99, 280f, 340f, 1f, 5.6f, 1f, 9, 120)]
    [InlineData(7, HazardKind.Vent, 99, 280f, 280f, 1f, -2.4f, -7.2f, 5, 120)]
    [InlineData(7, HazardKind.Brick, 63, 190f, 215f, 3f, -3.2f, 1.6200001f, 6, 84)]
    [InlineData(7, HazardKind.Pigeon, 63, 270f, 260f, -5f, -4.8f, -3.8999999f, 8, 84)]
    public void EncounterHitKnocksBackByKindAndRecordsIt(int version, HazardKind kind, int tick, float x, float y, float vy,
        float expectedVx, float expectedVy, int dash, int recovery)
    {
        var run = Scene(version, kind, 1, out _, out _);
        var hits = Hits(run);
        Advance(run, tick - 1);
        RunScene.Airborne(run, x, y, 0f, vy);
        // Combo, charge and dash trace get values that differ from their cleared state, so the
        // checks below can tell a reset from something left alone.
        run.ComboTime = 40;
        run.ComboMultiplier = 3;
        run.ComboText = "combo";
        run.Charge = 2;
        run.dashTraceUntil = 500;

        Advance(run, tick);
        var p = run.Player;
        Assert.Equal((expectedVx, expectedVy, dash), (p.Vx, p.Vy, p.Dash));
        Assert.Equal(new[] { (TarvelFeedback)((int)kind + 12) }, hits);
        Assert.Equal((54, 0, kind), (run.hitCooldown, run.dashTraceUntil, run.RecentHazardHit));
        Assert.False(run.ObstacleEncounterInProgress);
        // The recovery column is in ticks and the clock runs two units a tick, hence the factor:
        // 120 ticks are 240 units.
        Assert.Equal(run.ObstacleClock + 2 * recovery, run.nextObstacleClock);
        // A brick breaks the combo, a sign takes a dash charge; the others leave both alone.
        Assert.Equal(kind == HazardKind.Brick ? (0, 1, "") : (40, 3, "combo"), (run.ComboTime, run.ComboMultiplier, run.ComboText));
        Assert.Equal(kind == HazardKind.Sign ? 1 : 2, run.Charge);
    }

    /// <summary>
    /// Under versions 6 and 7 a vent reaches a runner standing on its own roof, and under version 6
    /// so does a brick; the vent of version 5 does not. The roof height column is ignored when the
    /// runner stands on the hazard's own roof.
    /// </summary>
    [Theory]
    [InlineData(5, HazardKind.Vent, 63, true, 0f, 280f, false)]
    [InlineData(6, HazardKind.Vent, 99, true, 0f, 280f, true)]
    [InlineData(7, HazardKind.Vent, 99, true, 0f, 280f, true)]
    [InlineData(6, HazardKind.Vent, 99, false, 320f, 280f, false)]
    [InlineData(6, HazardKind.Brick, 139, true, 0f, 270f, true)]
    [InlineData(6, HazardKind.Brick, 139, false, 330f, 270f, false)]
    [InlineData(6, HazardKind.Pigeon, 99, false, 300f, 270f, false)]
    [InlineData(8, HazardKind.Hoist, 63, false, 400f, 250f, false)]
    public void StandingRunnerIsHitOnlyByABrickOrVentOfItsOwnRoof(int version, HazardKind kind, int tick, bool ownRoof,
        float otherRoofY, float x, bool hit)
    {
        var run = Scene(version, kind, 1, out var upper, out _);
        var hits = Hits(run);
        Advance(run, tick - 1);
        // The substitute roof is laid right under the runner, from 20 left of x to 50 right of it.
        // It is a different platform from the anchor, which is the condition under test.
        var ground = ownRoof ? upper : RunScene.Roof(run, 1, x - 20f, otherRoofY, 70f);
        RunScene.StandOn(run, ground, x);

        Advance(run, tick);
        Assert.Equal(hit, hits.Count == 1);
        if (hit)
        {
            if (kind == HazardKind.Vent)
            {
                // The vent blows the runner off its roof.
                Assert.Null(run.Player.Ground);
                Assert.Equal(upper.Number, run.takeoffFloor);
            }
            else
            {
                Assert.Same(upper, run.Player.Ground);
                // The brick pushes the standing runner sideways only; the vertical speed stays
                // zero and the roof stays underfoot.
                Assert.Equal((-3.2f, 0f), (run.Player.Vx, run.Player.Vy));
            }
            return;
        }

        // The same spot in the air is within reach: only the standing saved the runner.
        RunScene.Airborne(run, x, run.Player.Y, 0f, 0f);
        Advance(run, tick + 1);
        Assert.Single(hits);
    }

    /// <summary>
    /// Unlike the earlier kinds, a roof obstacle goes on after it hits: the anchor is still the
    /// same roof. The cooldown is 48 ticks here, against 54 under versions 6 and 7.
    /// </summary>
    [Theory]
    [InlineData(HazardKind.Gutter, 265f, 350f, -2.3f, 4.2f, 4)]
    [InlineData(HazardKind.Hoist, 240f, 340f, 4.2f, 2.4f, 7)]
    public void RoofObstacleHitKnocksBackByKind(HazardKind kind, float x, float y, float expectedVx, float expectedVy, int dash)
    {
        var run = Scene(8, kind, 1, out var upper, out _);
        var hits = Hits(run);
        Advance(run, 62);
        RunScene.Airborne(run, x, y, 0f, 0f);
        Advance(run, 63);
        Assert.Equal((expectedVx, expectedVy, dash), (run.Player.Vx, run.Player.Vy, run.Player.Dash));
        Assert.Equal((48, kind), (run.hitCooldown, run.RecentHazardHit));
        Assert.Single(hits);
        Assert.Same(upper, run.obstacleAnchor);
    }

    [Fact]
    public void GutterKeepsFlowingAfterAHitAndHitsAgainOnlyAfterTheCooldown()
    {
        var run = Scene(8, HazardKind.Gutter, 1, out var upper, out _);
        var hitTicks = new List<int>();
        run.FeedbackRequested += kind => { if (kind == TarvelFeedback.GutterHit) hitTicks.Add(run.Ticks); };
        Advance(run, 62);
        // Ticks 63 to 146 are the 84 acting ticks of the gutter. The runner is put back into the
        // stream before each one, which also wipes the knockback of the hit before.
        for (int t = 63; t <= 146; t++)
        {
            RunScene.Airborne(run, 265f, 350f, 0f, 0f);
            Advance(run, t);
            Assert.Same(upper, run.obstacleAnchor);
        }
        // The first contact sets a cooldown of 48 ticks, so the next hit comes at 63 + 48 = 111. A
        // third would need tick 159, after the stream has ended.
        Assert.Equal(new[] { 63, 111 }, hitTicks);
        Assert.Equal(HazardKind.Gutter, run.RecentHazardHit);

        // The tip on the round screen fades 100 ticks after the last hit.
        run.Ticks = 210;
        // Ticks is set directly and UpdateHazards isn't called, so the value must follow from the
        // current tick when it is read. The last hit was at 111, which makes 210 the 99th tick
        // after it.
        Assert.Equal(HazardKind.Gutter, run.RecentHazardHit);
        run.Ticks = 211;
        Assert.Equal(HazardKind.None, run.RecentHazardHit);
    }

    [Fact]
    public void PhasePassesTwoContactsAndRemembersThem()
    {
        var run = Scene(8, HazardKind.Gutter, 1, out _, out var next);
        var hits = Hits(run);
        Advance(run, 62);
        // The power goes on after the warning and before the first acting tick, so both passes are
        // still unspent when the runner meets the stream.
        run.EquippedPower = TarvelPower.Phase;
        run.powerEndTick = 5000;
        run.powerUsesRemaining = 2;
        RunScene.Airborne(run, 265f, 350f, 0f, 0f);

        Advance(run, 63);
        // A passed contact costs one use and leaves speed and cooldown untouched, while the power
        // keeps its end tick.
        Assert.Equal((1, 5000, 0f, 0), (run.powerUsesRemaining, run.powerEndTick, run.Player.Vx, run.hitCooldown));
        Advance(run, 146);
        Assert.Equal(1, run.powerUsesRemaining); // the same contact passes at no cost

        // The second roof's stream is the second contact: it spends the last pass and ends the power.
        Advance(run, 225);
        Assert.Same(next, run.obstacleAnchor);
        Advance(run, 226);
        Assert.Equal((0, 226), (run.powerUsesRemaining, run.powerEndTick));
        // The power is over since tick 226 and the runner is still in the stream, yet nothing
        // hits: a contact once passed stays passed after the power has ended.
        Advance(run, 250);
        Assert.Empty(hits);
        Assert.Equal(0f, run.Player.Vx);
    }

    // ---- the open hatch ------------------------------------------------------------------------

    [Theory]
    [InlineData(1, 12, 200f, false)]
    [InlineData(1, 12, 199f, true)]
    [InlineData(1, 4, 200f, true)]
    [InlineData(1, 5, 200f, false)]
    [InlineData(1, 97, 250f, false)]
    [InlineData(1, 98, 250f, true)]
    [InlineData(-1, 12, 176f, false)]
    [InlineData(-1, 12, 177f, true)]
    [InlineData(1, 12, 301f, false)]
    public void OpenHatchIsNoSurfaceUnderARunnerWhollyOverIt(int side, int activeTicks, float x, bool solid)
    {
        // With side 1 the hatch covers x 200 to 300, with side -1 x 100 to 200. The runner is 24
        // wide and has to fit in completely: at 176 it ends exactly at 200 and falls, at 177 it
        // still has a foothold. At 301 it is past the roof altogether.
        var run = Scene(8, HazardKind.Hatch, side, out var upper, out _);
        Advance(run, 63);
        // Only the tick is moved, so the lid's state is worked out when the surface is asked for.
        // Five ticks after 63 it stands at 0.25 + 5/16 = 0.5625, just over 0.55; four ticks give
        // 0.5 and a solid roof.
        run.Ticks = 63 + activeTicks;
        Assert.Equal(solid, run.OverlapsLandingSurface(upper, x));
    }

    [Fact]
    public void FallingIntoTheHatchIsRecordedOncePerCooldown()
    {
        var run = Scene(8, HazardKind.Hatch, 1, out var upper, out var next);
        var hits = Hits(run);
        Advance(run, 75);
        // Asking about the surface has side effects: the first call records the hit and starts the
        // cooldown, the second gives the same answer but records nothing. Extra calls to it are
        // therefore not free of consequence.
        Assert.False(run.OverlapsLandingSurface(upper, 220f));
        Assert.False(run.OverlapsLandingSurface(upper, 220f));
        Assert.Equal(new[] { TarvelFeedback.HatchHit }, hits);
        Assert.Equal((48, HazardKind.Hatch), (run.hitCooldown, run.RecentHazardHit));

        // Only the anchor's hatch opens, and only while the encounter is not suspended.
        Assert.True(run.OverlapsLandingSurface(next, 220f));
        // The lid is still fully open by the clock, but a spring flight suspends the encounter and
        // makes the roof solid again.
        run.Player.SpringFlight = true;
        Assert.True(run.OverlapsLandingSurface(upper, 220f));
    }

    [Theory]
    [InlineData(200f, false)]
    [InlineData(199f, true)]
    public void RunnerStandingOnTheOpenHatchDropsThrough(float x, bool stands)
    {
        var run = Scene(8, HazardKind.Hatch, 1, out var upper, out _);
        var hits = Hits(run);
        Advance(run, 75);
        RunScene.StandOn(run, upper, x);
        // A full step is needed here, because letting go of a roof the runner already stands on is
        // part of the step and not of UpdateHazards. At x 200 the body lies wholly over the hatch,
        // at 199 one unit still rests on the roof.
        run.Step(0, false, false);
        Assert.Equal(stands, run.Player.Ground == upper);
        Assert.Equal(stands ? 0 : 1, hits.Count);
        if (!stands) Assert.Equal(0, run.edgeGrace); // no late jump from inside a roof
    }

    // ---- planning ------------------------------------------------------------------------------

    static TarvelRun RunFor(string mode, int version)
    {
        var run = new TarvelRun();
        switch (mode)
        {
            case "climb": run.ResetRankedClimb(1, version); break;
            case "goal": run.Reset(false, "", 1, false, 300, 0, false, version); break;
            default:
                // Both campaign modes, "solo" and "hard", land here and differ only in the last
                // argument. The 300 matches the one in the "goal" mode, and the planner rows
                // between 296 and 299 probe the roofs just below it.
                run.ResetCampaign(TarvelCampaignCatalog.Locations[40], null, 300, false, version, false, null, mode == "hard");
                break;
        }
        return run;
    }

    [Theory]
    [InlineData("climb", 5, 8)]
    [InlineData("goal", 5, 10)]
    [InlineData("climb", 6, 18)]
    [InlineData("goal", 6, 16)]
    [InlineData("climb", 7, 12)]
    [InlineData("goal", 7, 14)]
    [InlineData("climb", 8, 8)]
    [InlineData("goal", 8, 9)]
    [InlineData("climb", 18, 8)]
    [InlineData("solo", 16, 9)]
    [InlineData("solo", 18, 15)]
    [InlineData("hard", 18, 9)]
    public void NewRouteStartsPlanningAtItsVersionsFloor(string mode, int version, int firstFloor)
    {
        var run = RunFor(mode, version);
        // True starts the plan from scratch, false below keeps it. The first floor depends on the
        // mode as well as on the version: 8 for a climb under version 18, 15 for the solo campaign
        // and 9 for the hard one.
        run.ResetObstacleEncounters(true);
        Assert.Equal((firstFloor, 0, false), (run.nextObstaclePlanFloor, run.obstaclePlanCount, run.obstacleAlertShown));
        Assert.Equal(version == 6 ? 840 : 0, run.nextObstacleClock);
    }

    [Theory]
    [InlineData(5, 180, 1)]
    [InlineData(6, 600, 3)]
    [InlineData(18, 600, 3)]
    public void ResumeKeepsThePlanAndHoldsEncountersBack(int version, int clockDelay, int floorDelay)
    {
        var run = RunFor("solo", version);
        run.Ticks = 1000;
        run.Floor = 50;
        run.nextObstaclePlanFloor = 77;
        run.obstaclePlanCount = 5;
        run.obstacleAlertShown = true;
        // These values differ from the ones a new route gets, so the test can tell what is kept
        // from what is reset. The anchor may be any platform; it only has to make an encounter
        // look under way.
        run.encounterWarningTicks = 49;
        run.obstacleAnchor = run.Platforms[3];
        run.ResetObstacleEncounters(false);
        Assert.Equal((77, 5, true), (run.nextObstaclePlanFloor, run.obstaclePlanCount, run.obstacleAlertShown));
        // At tick 1000 the clock reads 2000. Version 5 adds 180 units, which is 90 ticks, and one
        // floor; versions 6 and 18 add 600 units, or 300 ticks, and three floors.
        Assert.Equal((2000 + clockDelay, 50 + floorDelay), (run.nextObstacleClock, run.lastEncounterFloor));
        // Even with the plan kept, the running encounter is dropped and the warning goes back to
        // its first length, from 49 to 62 ticks.
        Assert.Equal((false, 62), (run.ObstacleEncounterInProgress, run.encounterWarningTicks));
    }

    /// <summary>
    /// The planned count picks the kind from a repeating order, and the width pairs show the least
    /// width of that kind: 66 for a brick under version 6, 76 under version 7. Version 5 takes a
    /// pigeon even on a roof of 40. The last column is the next floor open for planning, 50 + 9 =
    /// 59 under version 6; -1 marks rows where it isn't compared.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 50, 80f, "", HazardKind.Brick, 57)]
    [InlineData(5, 1, 50, 40f, "", HazardKind.Pigeon, 57)]
    [InlineData(5, 0, 50, 80f, "crumble", HazardKind.None, -1)]
    [InlineData(5, 0, 50, 80f, "ice", HazardKind.None, -1)]
    [InlineData(5, 0, 50, 80f, "spring", HazardKind.None, -1)]
    [InlineData(5, 0, 50, 80f, "travel", HazardKind.None, -1)]
    [InlineData(5, 0, 50, 80f, "bonus", HazardKind.None, -1)]
    [InlineData(5, 0, 50, 80f, "early", HazardKind.None, -1)]
    [InlineData(2, 0, 50, 80f, "", HazardKind.None, -1)]
    [InlineData(5, 0, 299, 80f, "", HazardKind.None, -1)]
    [InlineData(5, 0, 298, 80f, "", HazardKind.Brick, 305)]
    [InlineData(6, 0, 297, 80f, "", HazardKind.None, -1)]
    [InlineData(6, 0, 296, 80f, "", HazardKind.Brick, 305)]
    [InlineData(5, 0, 99, 80f, "", HazardKind.None, -1)]
    [InlineData(5, 0, 101, 80f, "", HazardKind.None, -1)]
    [InlineData(5, 0, 98, 80f, "", HazardKind.Brick, 105)]
    [InlineData(6, 0, 98, 80f, "", HazardKind.None, -1)]
    [InlineData(6, 0, 102, 80f, "", HazardKind.None, -1)]
    [InlineData(8, 1, 98, 80f, "", HazardKind.None, -1)]
    [InlineData(8, 1, 103, 80f, "", HazardKind.Hoist, 109)]
    [InlineData(6, 0, 50, 65f, "", HazardKind.None, -1)]
    [InlineData(6, 0, 50, 66f, "", HazardKind.Brick, 59)]
    [InlineData(7, 0, 50, 75f, "", HazardKind.None, -1)]
    [InlineData(7, 0, 50, 76f, "", HazardKind.Brick, 59)]
    [InlineData(6, 1, 50, 77f, "", HazardKind.None, -1)]
    [InlineData(6, 1, 50, 78f, "", HazardKind.Pigeon, 59)]
    [InlineData(7, 1, 50, 83f, "", HazardKind.None, -1)]
    [InlineData(7, 1, 50, 84f, "", HazardKind.Pigeon, 59)]
    [InlineData(6, 2, 50, 65f, "", HazardKind.None, -1)]
    [InlineData(6, 2, 50, 66f, "", HazardKind.Vent, 59)]
    [InlineData(7, 3, 50, 71f, "", HazardKind.None, -1)]
    [InlineData(7, 3, 50, 72f, "", HazardKind.Sign, 59)]
    [InlineData(8, 1, 50, 75f, "", HazardKind.None, -1)]
    [InlineData(8, 1, 50, 76f, "", HazardKind.Hoist, 56)]
    [InlineData(8, 5, 50, 80f, "", HazardKind.Hatch, 56)]
    [InlineData(18, 4, 50, 80f, "", HazardKind.Hoist, 61)]
    public void PlannerOffersObstaclesOnlyToPlainRoofsAwayFromGoalAndCheckpoints(int version, int planned, int number, float width,
        string flag, HazardKind expected, int nextPlanFloor)
    {
        var run = RunFor("solo", version);
        // The "early" case sets the plan floor one above the roof, so only the spacing rule can
        // refuse it. Elsewhere 0 takes that rule out of play.
        run.nextObstaclePlanFloor = flag == "early" ? number + 1 : 0;
        run.obstaclePlanCount = planned;
        var previous = new Platform { Number = number - 1, X = 100f, W = 200f, RouteX = 100.0, RouteW = 200.0, Y = 400f };
        var roof = new Platform { Number = number, X = 150f, W = width, RouteX = 150.0, RouteW = width, Y = 330f };
        switch (flag)
        {
            case "crumble": roof.Crumble = true; break;
            case "ice": roof.Ice = true; break;
            case "spring": roof.SpringRoof = true; break;
            case "travel": roof.Travel = 20f; break;
            case "bonus": roof.Bonus = BonusKind.Spring; break;
        }
        int planFloorBefore = run.nextObstaclePlanFloor;

        run.PlanObstacle(previous, roof);

        Assert.Equal(expected, roof.Obstacle);
        if (expected == HazardKind.None)
        {
            // A refused roof uses up neither the kind nor the floor, so the same kind is offered
            // to the next roof that qualifies.
            Assert.Equal((planned, planFloorBefore), (run.obstaclePlanCount, run.nextObstaclePlanFloor));
            return;
        }
        Assert.Equal((planned + 1, nextPlanFloor), (run.obstaclePlanCount, run.nextObstaclePlanFloor));
        Assert.Equal(-1, roof.ObstacleSide); // the roof's centre lies left of the one below
        Assert.Equal(version >= 8 ? 400f : 0f, roof.ObstaclePreviousY);
    }

    /// <summary>
    /// The outlet must lie at least 6 inside the lower roof and 20 inside the upper one. For 100 to
    /// 300 under 120 to 320 that leaves 140 to 294, and side 1 takes the right end, side -1 the
    /// left. The third row changes to the other side to find a place.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, "", 120f, 200f, 1, true, 1, 294f)]
    [InlineData(100f, 200f, "", 120f, 200f, -1, true, -1, 140f)]
    [InlineData(100f, 200f, "", 0f, 145f, 1, true, -1, 106f)]
    [InlineData(0f, 150f, "", 200f, 100f, 1, false, -1, 0f)]
    [InlineData(100f, 200f, "travel", 120f, 200f, 1, false, 1, 0f)]
    [InlineData(100f, 200f, "crumble", 120f, 200f, 1, false, 1, 0f)]
    [InlineData(100f, 200f, "spring", 120f, 200f, 1, false, 1, 0f)]
    public void GutterOutletLiesOverBothRoofs(float previousX, float previousW, string flag, float x, float w, int side,
        bool placed, int finalSide, float outlet)
    {
        var previous = new Platform { X = previousX, W = previousW, RouteX = previousX, RouteW = previousW };
        previous.Travel = flag == "travel" ? 10f : 0f;
        previous.Crumble = flag == "crumble";
        previous.SpringRoof = flag == "spring";
        var roof = new Platform { X = x, W = w, RouteX = x, RouteW = w };
        Assert.Equal(placed, TryPlaceGutter(previous, roof, ref side, out float found));
        // On failure the side is not reliable: the roofs that don't overlap leave it at -1, though
        // 1 was asked for. A lower roof that travels, crumbles or springs is refused with the side
        // unchanged.
        Assert.Equal((finalSide, outlet), (side, found));
    }

    [Fact]
    public void GutterThatFitsNowhereIsOfferedToTheNextRoof()
    {
        var run = RunFor("climb", 8);
        run.nextObstaclePlanFloor = 0;
        run.obstaclePlanCount = 3; // the order comes round to a gutter
        var swinging = new Platform { Number = 40, X = 100f, W = 200f, RouteX = 100.0, RouteW = 200.0, Y = 400f, Travel = 20f };
        var roof = new Platform { Number = 41, X = 120f, W = 200f, RouteX = 120.0, RouteW = 200.0, Y = 330f };
        run.PlanObstacle(swinging, roof);
        // The refusal leaves both count and floor alone, so the gutter is still the next kind in
        // turn.
        Assert.Equal((HazardKind.None, 3, 0), (roof.Obstacle, run.obstaclePlanCount, run.nextObstaclePlanFloor));

        var still = new Platform { Number = 41, X = 120f, W = 200f, RouteX = 120.0, RouteW = 200.0, Y = 330f };
        var above = new Platform { Number = 42, X = 100f, W = 200f, RouteX = 100.0, RouteW = 200.0, Y = 260f };
        run.PlanObstacle(still, above);
        Assert.Equal((HazardKind.Gutter, 4, 48), (above.Obstacle, run.obstaclePlanCount, run.nextObstaclePlanFloor));
        // The upper roof's centre at 200 lies left of the lower one's at 220, which gives side -1.
        // Its left limits are 120 + 6 = 126 and 100 + 20 = 120, and the larger one wins. The next
        // plan floor is 42 + 6 = 48.
        Assert.Equal((-1, 126f, 330f), (above.ObstacleSide, above.ObstacleX, above.ObstaclePreviousY));
    }

    [Theory]
    [InlineData("climb", 5, 1, 6)]
    [InlineData("climb", 6, 2, 8)]
    [InlineData("climb", 7, 3, 8)]
    [InlineData("climb", 8, 1, 6)]
    [InlineData("climb", 18, 2, 6)]
    [InlineData("solo", 18, 1, 11)]
    [InlineData("goal", 7, 1, 9)]
    public void GeneratedRoutesCarryObstaclesInOrderAndSpacing(string mode, int version, int seed, int spacing)
    {
        var run = RunFor(mode, version);
        // RunFor always climbs with seed 1, so the climb rows are reset once more with their own
        // seed. The other modes take no seed from the row.
        if (mode == "climb") run.ResetRankedClimb(seed, version);
        run.ExtendRoute(290);
        var order = version >= 8 ? RoofObstacleOrder : ObstacleOrder;
        // The far negative start lets the first obstacle pass the spacing check, as there is none
        // before it.
        int count = 0, lastNumber = -1000;
        Platform? below = null;
        foreach (var roof in run.Platforms)
        {
            // Risky and recovery roofs are left out before below is updated, so below stays the
            // previous roof of the main route, the one a gutter pours onto.
            if (roof.Risky || roof.RecoveryRoof) continue;
            if (roof.Obstacle != HazardKind.None)
            {
                Assert.Equal(order[count % order.Count], roof.Obstacle);
                Assert.True(roof.Number - lastNumber >= spacing, $"roof {roof.Number} after {lastNumber}");
                Assert.False(roof.Crumble || roof.Ice || roof.SpringRoof || roof.Travel > 0f || roof.Bonus != BonusKind.None);
                // This is the smallest width allowed for any kind under the version; single kinds
                // may ask for more, as the pigeon does with 78 or 84.
                Assert.True(roof.W >= (version >= 8 ? 76f : version >= 6 ? 66f : 0f));
                if (roof.Obstacle == HazardKind.Gutter)
                {
                    Assert.InRange(roof.ObstacleX, roof.X + 20f, roof.X + roof.W - 20f);
                    // The lower roof is measured by its route position, and the same margins of 6
                    // and 20 apply as in the placement test.
                    Assert.InRange(roof.ObstacleX, (float)below!.RouteX + 6f, (float)(below.RouteX + below.RouteW) - 6f);
                }
                if (version >= 8) Assert.Equal(below!.Y, roof.ObstaclePreviousY);
                lastNumber = roof.Number;
                count++;
            }
            below = roof;
        }
        // An empty route would pass all the checks in the loop, so a least number of obstacles is
        // required.
        Assert.True(count >= 10, $"only {count} obstacles planned");
    }
}
