/*
 * Tests the drones and falling debris that hang over roofs in the runner's zone: where
 * BuildHazards places them, and what UpdateHazards does when the runner touches them. Each test
 * lays out roofs by number in an empty version 2 scene, except for one version 5 case, and sets
 * Ticks by hand, since hazard positions follow from the tick. A broken drone is remembered on its
 * roof, which is why the tests look at the roofs as well as at the hazard list.
 */
using static Tarvel.TarvelRun;

namespace Tarvel;

public class TarvelRunZoneHazardTests
{
    static TarvelRun ZoneScene(int floor, int tick)
    {
        var run = RunScene.Empty(2);
        run.Floor = floor;
        run.Ticks = tick;
        return run;
    }

    /// <summary>
    /// Rows with count 0 carry filler in the later columns. In the debris rows the height is 150
    /// plus the phase times 148: 0.4256757 gives 63 and y 213, 0.8648649 gives 128 and y 278.
    /// </summary>
    [Theory]
    // band 2: drones only; x from the shared sine, facing by the cosine's sign
    [InlineData(43, 43, "", 1, 0, HazardKind.Pigeon, 351.104f, 276f, 22f, 12f, 362.104f, -1, 0.6666667f)]
    // band 4: debris only, falling on a 148-unit loop
    [InlineData(81, 81, "", 1, 0, HazardKind.Brick, 262f, 213f, 11f, 15f, 267.5f, 1, 0.4256757f)]
    // band 7: both, with the zone's pressure; debris on the second row of four
    [InlineData(141, 142, "", 2, 0, HazardKind.Pigeon, 331.62985f, 276f, 22f, 12f, 342.62985f, 1, 0.6666667f)]
    [InlineData(141, 142, "", 2, 1, HazardKind.Brick, 289f, 278f, 11f, 15f, 294.5f, 1, 0.8648649f)]
    [InlineData(43, 61, "", 0, 0, HazardKind.None, 0f, 0f, 0f, 0f, 0f, 0, 0f)]
    [InlineData(43, 44, "", 0, 0, HazardKind.None, 0f, 0f, 0f, 0f, 0f, 0, 0f)]
    [InlineData(43, 43, "risky", 0, 0, HazardKind.None, 0f, 0f, 0f, 0f, 0f, 0, 0f)]
    [InlineData(43, 43, "recovery", 0, 0, HazardKind.None, 0f, 0f, 0f, 0f, 0f, 0, 0f)]
    [InlineData(43, 43, "broken", 0, 0, HazardKind.None, 0f, 0f, 0f, 0f, 0f, 0, 0f)]
    [InlineData(43, 43, "spring flight", 0, 0, HazardKind.None, 0f, 0f, 0f, 0f, 0f, 0, 0f)]
    [InlineData(43, 43, "rules 5", 0, 0, HazardKind.None, 0f, 0f, 0f, 0f, 0f, 0, 0f)]
    public void ZoneHazardsHangOverTheRoofsOfTheRunnersZone(int floor, int number, string flag, int count, int index,
        HazardKind kind, float x, float y, float w, float h, float anchorX, int direction, float phase)
    {
        var run = flag == "rules 5" ? RunScene.Empty(5) : RunScene.Empty(2);
        run.Floor = floor;
        run.Ticks = 100;
        var roof = RunScene.Roof(run, number, 0f, 300f, 100f);
        roof.Risky = flag == "risky";
        roof.RecoveryRoof = flag == "recovery";
        roof.DroneBroken = flag == "broken";
        run.Player.SpringFlight = flag == "spring flight";

        run.BuildHazards();

        Assert.Equal(count, run.Hazards.Count);
        // Leaves before indexing, because an empty list has no hazard to compare.
        if (count == 0) return;
        var hazard = run.Hazards[index];
        Assert.Equal((kind, x, y, w, h), (hazard.Kind, hazard.X, hazard.Y, hazard.W, hazard.H));
        // AnchorX is the middle of the box, not the roof's: 351.104 + 22 / 2 = 362.104.
        Assert.Equal((anchorX, direction, phase, false, false), (hazard.AnchorX, hazard.Direction, hazard.VisualPhase, hazard.IsWarning, hazard.IsEncounter));
        // It must be the same object, since DroneBroken is kept on the roof and a copy would lose
        // it.
        Assert.Same(roof, hazard.Anchor);
    }

    /// <summary>
    /// Standing or a running hit cooldown spares the runner the knock but not the drones; only the
    /// rocket leaves both drones whole.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false, true)]
    [InlineData(true, 0, false, false)]
    [InlineData(false, 5, false, false)]
    [InlineData(false, 0, true, false)]
    public void EveryTouchedDroneBreaksButOnlyAnAirborneRunnerIsKnockedBack(bool standing, int cooldown, bool rocket, bool knocked)
    {
        // At tick 38 the drones of roofs 43 and 46 hang side by side over x 211.
        var run = ZoneScene(43, 37);
        var first = RunScene.Roof(run, 43, 0f, 300f, 100f);
        var second = RunScene.Roof(run, 46, 0f, 300f, 100f);
        var hits = new List<TarvelFeedback>();
        run.FeedbackRequested += hits.Add;
        if (standing) RunScene.StandOn(run, RunScene.Roof(run, 43, 180f, 300f, 60f), 200f);
        else RunScene.Airborne(run, 200f, 270f, 0f, -3f);
        run.hitCooldown = cooldown + 1; // the tick lowers it first
        run.rocketThrusting = rocket;

        // The scene was built at tick 37; moving to 38 brings both drones over the runner at x
        // 200.
        run.Ticks = 38;
        run.UpdateHazards();

        // The rocket carries the runner through the swarm untouched.
        Assert.Equal(!rocket, first.DroneBroken && second.DroneBroken);
        // Two drones break in the knocked case, yet exactly one hit is reported.
        Assert.Equal(knocked ? new[] { TarvelFeedback.PigeonHit } : [], hits);
        var p = run.Player;
        // The knock replaces the upward speed of -3 with 2 and sets the cooldown to 48; otherwise
        // the cooldown just shows its lowered value.
        if (knocked) Assert.Equal((-7f, 2f, 10, 48), (p.Vx, p.Vy, p.Dash, run.hitCooldown));
        else Assert.Equal((0, cooldown), (p.Dash, run.hitCooldown));
        // Rebuilding on the same tick shows that broken drones stay away, while the two the rocket
        // passed are still there.
        run.BuildHazards();
        Assert.Equal(rocket ? 2 : 0, run.Hazards.Count);
    }

    [Fact]
    public void PhasedDroneContactIsForgottenOnceTheRunnerIsClear()
    {
        var run = ZoneScene(43, 37);
        var first = RunScene.Roof(run, 43, 0f, 300f, 100f);
        var second = RunScene.Roof(run, 46, 0f, 300f, 100f);
        run.EquippedPower = TarvelPower.Phase;
        run.powerEndTick = 1000;
        // One use for each drone, so touching both on the same tick spends the power completely.
        run.powerUsesRemaining = 2;
        RunScene.Airborne(run, 200f, 270f, 0f, 0f);

        run.Ticks = 38;
        run.UpdateHazards();
        Assert.False(first.DroneBroken || second.DroneBroken);
        // Spending the last use pulls the end of the power from tick 1000 to the current tick, 38;
        // both contacts are remembered.
        Assert.Equal((0, 38, 2), (run.powerUsesRemaining, run.powerEndTick, run.phasedHazards.Count));

        // The power has no uses left, so only the remembered contacts can let the runner through
        // here.
        run.Ticks = 39;
        run.UpdateHazards();
        Assert.Equal(2, run.phasedHazards.Count); // still touching both, still passing
        Assert.False(first.DroneBroken || second.DroneBroken);

        // Moving clear must drop the contacts, or the return below would still pass through
        // unharmed.
        run.Player.X = 100f;
        run.Ticks = 40;
        run.UpdateHazards();
        Assert.Empty(run.phasedHazards);

        // Back in the swarm with the power spent: roof 46's drone now hits.
        run.Player.X = 200f;
        run.Ticks = 41;
        run.UpdateHazards();
        Assert.True(second.DroneBroken);
        Assert.Equal((7f, 10), (run.Player.Vx, run.Player.Dash));
    }
}
