using System.Numerics;
using Tarvel.Engine;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

public sealed class TarvelWorldEffectTests : IDisposable
{
    readonly WorldTestScene scene = new();

    public TarvelWorldEffectTests() => RunRecords.SetTicks(scene.Run, 100);

    public void Dispose() => scene.Dispose();

    TarvelRun Run => scene.Run;
    MeshBatch Batch => scene.Batch;

    void Combo(float time, float camera = 0f)
    {
        Batch.Clear();
        scene.World.PaintComboEffects(Run, time, camera, new Vector2(200f, 300f));
    }

    void AddPopup(float x, float y, int tick, int points) =>
        RunRecords.Popups(Run).Add(new TarvelRun.Popup { X = x, Y = y, Tick = tick, Points = points, Life = 30, Text = "+", Kind = TarvelRun.PopupKind.Points });

    [Theory]
    [InlineData(1, -8f, 95, 0)]          // tier 0: nothing, not even the burst of a fresh tier
    [InlineData(2, -1.5f, -1, 0)]        // not rising fast enough
    [InlineData(2, -5.5f, -1, 96)]       // lift 0.36: eight sections of three layers, no sparks
    [InlineData(2, -7f, -1, 96 + 16)]    // lift 0.5: and four sparks
    [InlineData(4, -30f, -1, 96 + 24)]   // full lift, six sparks at tier 2
    public void TheComboRibbonShowsWhileTheHeroRisesFast(int multiplier, float vy, int lastTierTick, int vertices)
    {
        RunRecords.SetCombo(Run, multiplier, lastTierTick);
        Run.Player.Vy = vy;
        AddPopup(200f, 250f, 95, 40);

        Combo(100f);

        Assert.Equal(vertices, Batch.VertexCount);
    }

    [Fact]
    public void TheRibbonTapersAlongItsWholeLength()
    {
        RunRecords.SetCombo(Run, 8, -1);
        Run.Player.Vy = -30f;

        Combo(37f);

        // The body layer of the last section ends in a point 84 units (full lift, tier 3) below the start.
        var lastBody = 4 * (3 * 7 + 1);
        WorldTestScene.Near(scene.At(lastBody + 1), scene.At(lastBody + 2));
        Assert.Equal(305f + 84f, (scene.At(lastBody + 1).Y), 1);
    }

    [Theory]
    [InlineData(100f, 20, 182.5f, 246.5f)]   // age 0.5 at the newest popup of the tier's tick with points
    [InlineData(100f, 0, 132.5f, 226.5f)]    // that one carries none: the older one
    [InlineData(110f, 20, null, null)]       // the burst lasts 20 ticks
    [InlineData(89f, 20, null, null)]
    public void TheComboBurstStaysWhereThePopupOfItsTierWasMade(float time, int newerPoints, float? ringX, float? ringY)
    {
        RunRecords.SetCombo(Run, 4, 90);
        Run.Player.Vy = 0f;
        AddPopup(30f, 100f, 80, 50);
        AddPopup(100f, 200f, 90, 10);
        AddPopup(150f, 220f, 90, newerPoints);
        AddPopup(300f, 50f, 90, 0);

        Combo(time);

        if (ringX is null)
        {
            Assert.Equal(0, Batch.VertexCount);
            return;
        }
        // The first rim point of the ring, radius (5 × 2 + 26) × 0.5 + 13 = 31 plus half its width.
        WorldTestScene.Near(new Vector2(ringX.Value, ringY!.Value), scene.At(0));
    }

    [Fact]
    public void ATierReachedWithoutPointsShowsNoBurst()
    {
        RunRecords.SetCombo(Run, 8, 90);
        Run.Player.Vy = 0f;
        AddPopup(100f, 200f, 90, 0);

        Combo(95f);

        Assert.Equal(0, Batch.VertexCount);
    }

    void Impacts(TarvelFeedback kind, float time, float strength = 0f, int direction = 1)
    {
        RunRecords.Impacts(Run).Add(new TarvelRun.Impact { Kind = kind, X = 200f, Y = 300f, Strength = strength, Tick = 100, Direction = direction });
        Batch.Clear();
        scene.World.PaintImpacts(Run, time, 0f, Rgb(0x123456));
    }

    [Fact]
    public void ASoftLandingThrowsDustTwelveUnitsEachWayThatFadesOutOverItsLife()
    {
        Impacts(TarvelFeedback.Landing, 100f);
        var dust = Rgb(0xD7E5EF) with { A = 71 };   // 0.28
        WorldTestScene.Near(new Vector2(188f, 298f), scene.At(scene.First(dust)));
        WorldTestScene.Near(new Vector2(212f, 298f), scene.At(scene.First(dust, scene.First(dust) + 17)));

        Impacts(TarvelFeedback.Landing, 124f);
        Assert.All(Batch.Colors.ToArray(), c => Assert.Equal(0, c.A));
    }

    [Theory]
    [InlineData(TarvelFeedback.DashReady, 1, 192)]
    [InlineData(TarvelFeedback.WallBounce, 1, 96 + 20)]
    [InlineData(TarvelFeedback.Dash, 1, 96)]
    [InlineData(TarvelFeedback.Dash, -1, 96)]
    [InlineData(TarvelFeedback.Coin, 1, 0)]
    public void EachImpactKindHasItsRingsAndStreaks(TarvelFeedback kind, int direction, int vertices)
    {
        Impacts(kind, 112f, direction: direction);

        Assert.Equal(vertices, Batch.VertexCount);
        if (kind == TarvelFeedback.Dash)
        {
            // At half its life the ring has drifted 6.5 back against the dash, in the trail colour.
            WorldTestScene.Near(new Vector2(200f - 6.5f * direction + 15f + 1.5f, 300f), scene.At(0));
            Assert.Equal(Fade(Rgb(0x123456), 0.375f), Batch.Colors[0]);
        }
        if (kind == TarvelFeedback.WallBounce)
        {
            // The middle streak flies farthest, away from the wall.
            var middle = 96 + 2 * 4;
            Assert.True(scene.At(middle + 1).X > 200f + 8f + 0.5f * 17f);
        }
    }

    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(1, false, 0)]
    [InlineData(3, false, 2)]
    [InlineData(3, true, 3)]
    public void TheDashTraceJoinsTheHeroOnlyWhileTheDashLasts(int points, bool dashing, int segments)
    {
        var trace = RunRecords.DashTrace(Run);
        for (var i = 0; i < points; i++) trace.Add(new TarvelRun.DashTracePoint { X = 100f + 20f * i, Y = 200f, Tick = 93 + i });
        RunRecords.SetDashing(Run, dashing);

        Batch.Clear();
        scene.World.PaintDashTrace(Run, 100f, 10f, 300f, 190f, WorldTestScene.Classic);

        Assert.Equal(12 * segments, Batch.VertexCount);
        if (segments == 0) return;
        // The oldest segment is half faded: its glow is 15 × 0.5 wide.
        Assert.Equal(7.5f, Vector2.Distance(scene.At(0), scene.At(3)), 3);
        if (dashing) WorldTestScene.Near(new Vector2(300f, 200f), (scene.At(Batch.VertexCount - 11) + scene.At(Batch.VertexCount - 10)) / 2f, 0.01f + 7.5f);
    }

    [Theory]
    [InlineData(TarvelPower.Phase, true, false, false, 25 + 17)]
    [InlineData(TarvelPower.Phase, true, false, true, 25)]      // no afterimage without motion
    [InlineData(TarvelPower.Phase, false, false, false, 0)]
    [InlineData(TarvelPower.TimeStop, true, false, false, 25)]
    [InlineData(TarvelPower.Rocket, true, false, false, 0)]     // active but not thrusting
    [InlineData(TarvelPower.Rocket, true, true, false, 17 + 8)]
    [InlineData(TarvelPower.Rocket, true, true, true, 17 + 8)]
    [InlineData(TarvelPower.WideRoofs, true, false, false, 0)]
    [InlineData(TarvelPower.Trampolines, true, false, false, 0)]
    public void EachPowerHasItsAura(TarvelPower power, bool active, bool thrusting, bool reducedMotion, int vertices)
    {
        RunRecords.SetPower(Run, power, active, thrusting);
        Run.ReducedMotion = reducedMotion;
        Run.Player.Vx = 4f;

        Batch.Clear();
        scene.World.PaintPowerAura(Run, 200f, 300f, 10f);

        Assert.Equal(vertices, Batch.VertexCount);
        if (power == TarvelPower.Phase && vertices > 25) Assert.Equal(192f, scene.At(25).X);
        if (power == TarvelPower.Rocket && vertices > 0)
        {
            // Under reduced motion the flame stays at its shortest; otherwise it flickers up to 4 longer.
            var tip = scene.At(17 + 2).Y;
            if (reducedMotion) Assert.Equal(337f, tip);
            else Assert.Equal(337f + 2f * (MathF.Sin(7f) + 1f), tip, 3);
        }
    }
}
