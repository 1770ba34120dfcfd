using System.Numerics;
using Tarvel.Engine;
using Tarvel.Profile;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

public sealed class TarvelWorldTrailTests : IDisposable
{
    readonly WorldTestScene scene = new();

    public void Dispose() => scene.Dispose();

    TarvelWorld World => scene.World;
    MeshBatch Batch => scene.Batch;

    static TarvelSkin TrailSkin(TarvelTrailMark mark)
    {
        foreach (var skin in TarvelProfile.Skins)
            if (skin.Trail is { } trail && trail.Mark == mark) return skin;
        throw new InvalidOperationException($"no skin with a {mark} trail");
    }

    // Each step: hero position x (y stays 0), time, a fresh run object or not, the skin -> ring count, head tick.
    public static TheoryData<string, (float X, float Time, bool NewRun, bool Plain)[], int, float> RingCases => new()
    {
        { "first point", [(0f, 10f, false, false)], 1, 10f },
        { "stores after 1.65 ticks and 2.4 units", [(0f, 10f, false, false), (3f, 11.7f, false, false)], 2, 11.7f },
        { "too soon", [(0f, 10f, false, false), (3f, 11.6f, false, false)], 1, 10f },
        { "too close", [(0f, 10f, false, false), (2.3f, 20f, false, false)], 1, 10f },
        { "a new run restarts", [(0f, 10f, false, false), (3f, 12f, false, false), (6f, 14f, true, false)], 1, 14f },
        { "a jump of more than 92 units restarts", [(0f, 10f, false, false), (3f, 12f, false, false), (95.1f, 14f, false, false)], 1, 14f },
        { "92 units is no jump", [(0f, 10f, false, false), (92f, 12f, false, false)], 2, 12f },
        { "time going back restarts", [(0f, 10f, false, false), (3f, 12f, false, false), (6f, 11f, false, false)], 1, 11f },
        { "a skin without a trail empties it", [(0f, 10f, false, false), (3f, 12f, false, true), (6f, 14f, false, false)], 1, 14f },
        { "the ring keeps 22", Enumerable.Range(0, 30).Select(i => (3f * i, 2f * i, false, false)).ToArray(), 22, 58f },
    };

    [Theory]
    [MemberData(nameof(RingCases))]
    public void TheSkinTrailRingFollowsTheHeroAcrossFrames(string name, (float X, float Time, bool NewRun, bool Plain)[] steps, int count, float headTick)
    {
        _ = name;
        var skin = TrailSkin(TarvelTrailMark.Spark);
        var run = scene.Run;
        foreach (var step in steps)
        {
            if (step.NewRun) run = new TarvelRun();
            World.PaintSkinTrail(run, step.Plain ? World.SkinFor("default") : skin, new Vector2(step.X, 0f), 0f, step.Time);
        }
        Assert.Equal(count, World.SkinTrailCount);
        Assert.Equal(headTick, World.SkinTrailHeadPoint.Tick);
    }

    [Fact]
    public void AnotherSkinAndReducedMotionRestartTheTrail()
    {
        var spark = TrailSkin(TarvelTrailMark.Spark);
        var star = TrailSkin(TarvelTrailMark.Star);
        World.PaintSkinTrail(scene.Run, spark, new Vector2(0f, 0f), 0f, 10f);
        World.PaintSkinTrail(scene.Run, spark, new Vector2(5f, 0f), 0f, 12f);
        World.PaintSkinTrail(scene.Run, star, new Vector2(10f, 0f), 0f, 14f);
        Assert.Equal(1, World.SkinTrailCount);
        scene.Run.ReducedMotion = true;
        Batch.Clear();
        World.PaintSkinTrail(scene.Run, star, new Vector2(15f, 0f), 0f, 16f);
        Assert.Equal(0, World.SkinTrailCount);
        Assert.Equal(0, Batch.VertexCount);
    }

    [Fact]
    public void TrailSegmentsFadeOutAtThirtySevenTicks()
    {
        var skin = TrailSkin(TarvelTrailMark.Ribbon);
        // Points at x = 0 (tick 0) and 10 (tick 20); the hero at x = 20.
        World.PaintSkinTrail(scene.Run, skin, new Vector2(0f, 100f), 50f, 0f);
        World.PaintSkinTrail(scene.Run, skin, new Vector2(10f, 100f), 50f, 20f);
        Batch.Clear();
        World.PaintSkinTrail(scene.Run, skin, new Vector2(20f, 100f), 50f, 21f);
        // Newest first: the head at tick 21 is the hero itself (no length), then 10 -> 20, then 0 -> 10.
        var three = Batch.VertexCount;
        Assert.True(three > 0);
        Assert.Equal(150f, (Batch.Vertices[0].Y + Batch.Vertices[3].Y) / 2f, 3);   // the camera is added to world y
        Batch.Clear();
        World.PaintSkinTrail(scene.Run, skin, new Vector2(20f, 100f), 50f, 37f);
        // The point of tick 0 is exactly 37 ticks old: its life is 0 and the painting stops there.
        Assert.True(Batch.VertexCount < three);
        Batch.Clear();
        World.PaintSkinTrail(scene.Run, skin, new Vector2(20f, 100f), 50f, 57f);
        Assert.Equal(0, Batch.VertexCount);
    }

    /// <summary>Paints one segment of the trail alone and gives how many vertices it drew.</summary>
    int PaintSegment(TarvelSkinTrail trail, float length, float life, bool marked)
    {
        Batch.Clear();
        World.PaintSkinTrailSegment(trail, new(0f, 0f), new(length, 0f), life, 3f, marked);
        return Batch.VertexCount;
    }

    // The lines of a segment (the ribbon's broader by one); a mark adds its shape only on a marked
    // segment with life 0.22 or more, and a segment shorter than 0.2 is not painted at all.
    [Theory]
    [InlineData(TarvelTrailMark.Spark, true)]
    [InlineData(TarvelTrailMark.Pixel, true)]
    [InlineData(TarvelTrailMark.Star, true)]
    [InlineData(TarvelTrailMark.Ember, true)]
    [InlineData(TarvelTrailMark.Ribbon, false)]
    [InlineData(TarvelTrailMark.Halo, true)]
    public void EachMarkPaintsOnlyOnMarkedLivelySegments(TarvelTrailMark mark, bool shape)
    {
        var trail = TrailSkin(mark).Trail!.Value;
        int lines = PaintSegment(trail, 10f, 0.5f, false);
        Assert.True(lines > 0);
        Assert.Equal(lines, PaintSegment(trail, 10f, 0.21f, true));
        int markedLively = PaintSegment(trail, 10f, 0.5f, true);
        if (shape)
            Assert.True(markedLively > lines, $"{mark} drew no mark");
        else
            Assert.Equal(lines, markedLively);
        // the ribbon is a line more than the other trails have
        int others = PaintSegment(TrailSkin(TarvelTrailMark.Spark).Trail!.Value, 10f, 0.5f, false);
        Assert.Equal(mark == TarvelTrailMark.Ribbon, lines > others);
        Assert.Equal(0, PaintSegment(trail, 0.19f, 0.5f, true));

        // The broad glow fades with the square of the life.
        PaintSegment(trail, 10f, 0.5f, false);
        Assert.Equal(Fade(trail.Glow, 0.14f * 0.25f), Batch.Colors[0]);
        Assert.Equal(new Vector3(0f, 2.1f * 8.5f / 2f, 0f), Batch.Vertices[0]);
    }

    [Fact]
    public void TheClassicAccentPaintsThePlainDashStreak()
    {
        World.PaintDashTrailSegment(WorldTestScene.Classic, new(0f, 0f), new(20f, 0f), 0.5f, 7);
        Assert.Equal(12, Batch.VertexCount);
        Assert.Equal(Fade(DashAccent, 0.15f), Batch.Colors[0]);
        Assert.Equal(new Vector3(0f, 3.75f, 0f), Batch.Vertices[0]);          // width 15 x 0.5
        Assert.Equal(new Vector3(0f, 2f + 1.75f, 0f), Batch.Vertices[4]);     // moved 2 down, width 7 x 0.5
        Assert.Equal(Fade(new Color32(0xF4, 0xFC, 0xFF), 0.325f), Batch.Colors[8]);

        Batch.Clear();
        var named = new TarvelTrailAccent(1, "Miętowa smuga", TarvelRun.Color.FromRgb(0x82F3CB), null, TarvelTrailRarity.Common);
        World.PaintDashTrailSegment(named, new(0f, 0f), new(20f, 0f), 1f, 7);
        Assert.Equal(new Color32(0x82, 0xF3, 0xCB, 76), Batch.Colors[0]);   // 76.5 rounds to even
    }

    [Fact]
    public void APatternedAccentPaintsItsTrailWithAMarkOnEveryThirdTick()
    {
        var effect = new TarvelSkinTrail("Lodowe kręgi", 0x7ACDFF, 0xD3F8FF, TarvelTrailMark.Halo);
        var accent = new TarvelTrailAccent(9, "Lodowe kręgi", null, effect, TarvelTrailRarity.Rare);
        int streak = PaintDash(WorldTestScene.Classic, 0.8f, 4);
        Assert.True(streak > 0);
        // the mark comes on ticks 3k + 1 only, over the streak of the plain accent
        Assert.True(PaintDash(accent, 0.8f, 4) > streak);
        Assert.Equal(PaintDash(accent, 0.8f, 4), PaintDash(accent, 0.8f, 7));
        Assert.Equal(streak, PaintDash(accent, 0.8f, 5));
        Assert.Equal(streak, PaintDash(accent, 0.8f, 6));
    }

    /// <summary>Paints one dash segment of 20 units alone and gives how many vertices it drew.</summary>
    int PaintDash(TarvelTrailAccent accent, float life, int tick)
    {
        Batch.Clear();
        World.PaintDashTrailSegment(accent, new(0f, 0f), new(20f, 0f), life, tick);
        return Batch.VertexCount;
    }

    // Eclipse adds its glow, disc, ring and cross on ticks 3k + 1 only.
    [Theory]
    [InlineData(TarvelLegendaryTrail.SolarFlare, 6)]
    [InlineData(TarvelLegendaryTrail.Aurora, 6)]
    [InlineData(TarvelLegendaryTrail.Prism, 6)]
    [InlineData(TarvelLegendaryTrail.Thunder, 6)]
    [InlineData(TarvelLegendaryTrail.Eclipse, 6)]
    [InlineData(TarvelLegendaryTrail.Eclipse, 7)]
    public void EachLegendaryAccentPaintsItsEffect(TarvelLegendaryTrail effect, int tick)
    {
        var accent = WorldTestScene.Legendary[(int)effect - 1];
        Assert.Equal(effect, accent.LegendaryEffect);
        if (effect == TarvelLegendaryTrail.Eclipse)
            Assert.Equal(tick % 3 == 1, PaintDash(accent, 0.9f, tick) > PaintDash(accent, 0.9f, tick + 1));
        Assert.True(PaintDash(accent, 0.9f, tick) > 0);
        // Every effect but the prism starts in the accent's own colour and all show the highlight.
        if (effect != TarvelLegendaryTrail.Prism)
            Assert.Equal(Fade(accent.Color!.Value, 1f) with { A = Batch.Colors[0].A }, Batch.Colors[0]);
        if (effect != TarvelLegendaryTrail.Eclipse || tick % 3 == 1)
            Assert.Contains(Batch.Colors.ToArray(), c => c.R == accent.Highlight.R && c.G == accent.Highlight.G && c.B == accent.Highlight.B);

        Batch.Clear();
        World.PaintLegendaryTrail(accent, new(0f, 0f), new(0.19f, 0f), 0.9f, tick);
        World.PaintLegendaryTrail(accent, new(0f, 0f), new(20f, 0f), 0.03f, tick);
        Assert.Equal(0, Batch.VertexCount);
    }

    [Fact]
    public void ThunderBendsToOppositeSidesOnConsecutiveTicks()
    {
        var thunder = WorldTestScene.Legendary[3];
        float BendY(int tick)
        {
            Batch.Clear();
            World.PaintLegendaryTrail(thunder, new(0f, 0f), new(20f, 0f), 1f, tick);
            // The second line (the bend to the end) starts at the bend, offset by half its width.
            return (Batch.Vertices[4].Y + Batch.Vertices[7].Y) / 2f;
        }
        Assert.Equal(13f, BendY(10), 3);
        Assert.Equal(-13f, BendY(11), 3);
    }

    [Fact]
    public void PrismTakesItsColourFromTheTick()
    {
        var prism = WorldTestScene.Legendary[2];
        for (var tick = 0; tick < 10; tick++)
        {
            Batch.Clear();
            World.PaintLegendaryTrail(prism, new(0f, 0f), new(20f, 0f), 1f, tick);
            Assert.Equal(Fade(PrismColors[tick % 5], 0.36f), Batch.Colors[0]);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("no-such-skin")]
    [InlineData("Rivet")]
    public void UnknownSkinIdsFallBackToTheDefaultSkin(string? id) => Assert.Equal("default", World.SkinFor(id).Id);

    [Fact]
    public void KnownSkinIdsResolveToTheirCatalogueSkin()
    {
        foreach (var skin in TarvelProfile.Skins) Assert.Same(skin, World.SkinFor(skin.Id));
    }
}
