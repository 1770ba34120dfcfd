using System.Runtime.CompilerServices;

namespace Tarvel;

// Roofs that leave play go back to the pool, but never while a rule can still see them.
public class TarvelRunRoofPoolTests
{
    [Theory]
    [InlineData("ground")]
    [InlineData("anchor")]
    [InlineData("phased")]
    [InlineData("hazard")]
    public void ARoofLeavingPlayIsReusedOnlyOnceNothingPointsAtIt(string holder)
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(1, 18);
        run.ExtendRoute(20);
        TarvelRun.Platform roof = run.platforms[1];
        int number = roof.Number;
        float y = roof.Y;
        Hold(run, holder, roof);

        run.Camera = 570f - run.platforms[^2].Y + 1f; // all but the top roof below the line
        run.CullRoofs();
        Assert.DoesNotContain(roof, run.platforms);

        run.ExtendRoute(run.platforms[^1].Number + 40);
        Assert.DoesNotContain(roof, run.platforms);
        Assert.Equal((number, y), (roof.Number, roof.Y));

        Hold(run, "", roof);
        run.CullRoofs();
        run.ExtendRoute(run.platforms[^1].Number + 1);
        Assert.Contains(roof, run.platforms);
    }

    // A reset hands every roof back to the pool, which keeps no more than the 256 a fresh run starts
    // with: the other roofs of a long climb are let go of, not held in the pool's spare slots.
    [Fact]
    public void AResetLetsGoOfTheRoofsBeyondAFreshPool()
    {
        var run = new TarvelRun();
        WeakReference[] roofs = RoofsOfAClimbKeptInTheList(run, 800);
        Assert.True(roofs.Length > 600);
        run.ResetRankedClimb(1, 18);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.InRange(roofs.Count(r => r.IsAlive), 1, 256);
        GC.KeepAlive(run);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference[] RoofsOfAClimbKeptInTheList(TarvelRun run, int floors)
    {
        run.ResetRankedClimb(1, 18);
        run.ExtendRoute(floors);
        return run.platforms.Select(r => new WeakReference(r)).ToArray();
    }

    static void Hold(TarvelRun run, string holder, TarvelRun.Platform roof)
    {
        run.Player.Ground = holder == "ground" ? roof : null;
        run.obstacleAnchor = holder == "anchor" ? roof : null;
        run.phasedHazards.Clear();
        if (holder == "phased") run.phasedHazards.Add((roof, TarvelRun.HazardKind.Brick));
        run.hazards.Clear();
        if (holder == "hazard")
            run.hazards.Add(new TarvelRun.Hazard(roof, TarvelRun.HazardKind.Pigeon, 0f, 1, 0f, 0f, 1f, 1f,
                0f, false, 0f, false, 0f, 0f, false, false, 0f));
    }
}
