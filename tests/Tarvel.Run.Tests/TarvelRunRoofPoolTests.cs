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

    // The roof list slides up its array as roofs leave from the bottom, moves back to the start
    // when it reaches the end and doubles when more than half full; the order holds throughout.
    [Fact]
    public void TheRoofListKeepsItsOrderAsItSlidesAndGrows()
    {
        var list = new TarvelRun.RoofList(4);
        var roofs = Enumerable.Range(0, 10).Select(n => new TarvelRun.Platform { Number = n }).ToArray();
        int[] Numbers() => list.Select(r => r.Number).ToArray();

        list.Add(roofs[0]); list.Add(roofs[1]); list.Add(roofs[2]);
        list.RemoveFirst(2);
        list.Add(roofs[3]); list.Add(roofs[4]); // reaches the end: back to the start
        list.Add(roofs[5]);
        Assert.Equal(new[] { 2, 3, 4, 5 }, Numbers());
        list.Add(roofs[6]); // full: doubles
        list.Insert(1, roofs[9]);
        Assert.Equal(new[] { 2, 9, 3, 4, 5, 6 }, Numbers());
        Assert.Equal(new[] { 2, 9, 3, 4, 5, 6 }, list.AsSpan().ToArray().Select(r => r.Number));
        Assert.Same(roofs[6], list[^1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[6]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveFirst(7));

        list.RemoveFirst(6);
        list.Add(roofs[7]);
        Assert.Equal(new[] { 7 }, Numbers());
        list.Clear();
        Assert.Empty(list);
    }

    // Slots outside the window hold nothing: a roof that left the list is not kept alive by it.
    [Fact]
    public void TheRoofListLetsGoOfTheRoofsThatLeft()
    {
        var list = new TarvelRun.RoofList(4);
        (WeakReference dropped, WeakReference moved) = FillAndDrop(list);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(dropped.IsAlive);
        Assert.False(moved.IsAlive);
        Assert.Equal(new[] { 4 }, list.Select(r => r.Number));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static (WeakReference, WeakReference) FillAndDrop(TarvelRun.RoofList list)
    {
        var first = new TarvelRun.Platform { Number = 0 };
        list.Add(first);
        list.Add(new TarvelRun.Platform { Number = 1 });
        var third = new TarvelRun.Platform { Number = 2 };
        list.Add(third);
        list.RemoveFirst(2);
        var fourth = new TarvelRun.Platform { Number = 3 };
        list.Add(fourth);
        list.Add(new TarvelRun.Platform { Number = 4 }); // back to the start: the third and fourth roofs move down
        list.RemoveFirst(2);
        return (new WeakReference(first), new WeakReference(fourth));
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
