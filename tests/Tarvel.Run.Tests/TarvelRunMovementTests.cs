/*
 * Checks how one simulation tick moves the runner sideways: knock-back decay, the wind, and the
 * side walls. Each test builds an empty scene, places the runner, sets the state under test, calls
 * Step once and compares exact floats. State goes in after the placement call, and the tick count
 * is set beforehand because the wind depends on it.
 */
namespace Tarvel;

public class TarvelRunMovementTests
{
    /// <summary>
    /// Speed keeps 0.986 of itself per tick, or 0.8 when steering opposes it. If the result is
    /// under 4, Dash drops to 0 instead of counting down: 4.5 becomes 3.6 and ends it.
    /// </summary>
    [Theory]
    [InlineData(5, 6f, 0, 5.916f, 4)]
    [InlineData(5, 6f, 1, 5.916f, 4)]
    [InlineData(5, -6f, -1, -5.916f, 4)]
    [InlineData(5, 6f, -1, 4.8f, 4)]
    [InlineData(5, 4.5f, -1, 3.6000001f, 0)]
    [InlineData(5, 5f, -1, 4f, 4)] // exactly 4 is not yet below it
    [InlineData(5, 0f, 1, 0f, 0)]
    public void KnockBackDecaysAndSteeringAgainstItHandsControlBack(int dash, float vx, int direction, float expectedVx, int expectedDash)
    {
        var run = RunScene.Empty();
        RunScene.Airborne(run, 150f, 200f, vx, 0f);
        run.Player.Dash = dash;
        run.Step(direction, false, false);
        // X advances by the already decayed speed, so 6 moves the runner 5.916.
        Assert.Equal((expectedVx, expectedDash, 150f + expectedVx), (run.Player.Vx, run.Player.Dash, run.Player.X));
    }

    [Theory]
    [InlineData(25, "air", 151.17805f)]
    [InlineData(25, "ground", 150f)]
    [InlineData(25, "spring flight", 150f)]
    [InlineData(5, "air", 150f)]
    public void WindOfTheZonePushesOnlyAnAirborneRunner(int floor, string state, float x)
    {
        var run = RunScene.Empty();
        run.Floor = floor;
        run.Ticks = 42; // the push follows the sine of the tick count after it advances: sin(43 / 43)
        if (state == "ground") RunScene.StandOn(run, RunScene.Roof(run, 1, 100f, 230f, 200f), 150f);
        else RunScene.Airborne(run, 150f, 200f, 0f, 0f);
        run.Player.SpringFlight = state == "spring flight";
        run.Step(0, false, false);
        Assert.Equal(x, run.Player.X);
    }

    /// <summary>
    /// Walls stand at X 0 (Wall 1) and 376 (Wall -1). A released wall still stops the runner but
    /// leaves Wall at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 370f, 8f, 3, 0, 376f, -1, 0)]
    [InlineData(5, 370f, 8f, 3, -1, 376f, 0, 0)]
    [InlineData(5, 5f, -8f, 3, 0, 0f, 1, 0)]
    [InlineData(5, 5f, -8f, 3, 1, 0f, 0, 0)]
    [InlineData(5, 150f, 8f, 3, 0, 157.888f, 0, 2)]
    [InlineData(25, 375f, 0f, 3, 0, 376f, -1, 0)]
    [InlineData(5, 368.112f, 8f, 3, 0, 376f, -1, 0)] // landing exactly on a wall line touches the wall
    [InlineData(5, 7.888f, -8f, 3, 0, 0f, 1, 0)]
    public void SideWallsStopTheRunnerAndEndItsKnockBack(int floor, float x, float vx, int dash, int releasedWall,
        float expectedX, int expectedWall, int expectedDash)
    {
        var run = RunScene.Empty();
        run.Floor = floor;
        // Gives the floor 25 row its wind: about 1.18 carries the resting runner from 375 past
        // 376.
        run.Ticks = 42;
        RunScene.Airborne(run, x, 200f, vx, 0f);
        run.Player.Dash = dash;
        run.Player.ReleasedWall = releasedWall;
        run.Step(0, false, false);
        var p = run.Player;
        Assert.Equal((expectedX, expectedWall, expectedDash), (p.X, p.Wall, p.Dash));
        // The position check covers released walls, where Wall stays 0 yet speed must vanish.
        if (expectedWall != 0 || expectedX is 0f or 376f) Assert.Equal(0f, p.Vx);
    }
}
