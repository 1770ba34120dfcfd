/*
 * Checks how the world painter poses and draws the hero, its artwork, its ghost and the mythic
 * gems. Most tests paint into the scene's batch and then read colours and corners at fixed vertex
 * offsets, so a change in painting order or in vertices per part shifts what they read. Painting
 * appends to the batch, which is why tests that paint repeatedly clear it in between. xUnit builds
 * a new instance for each case, so the scene and the list of requested pictures start fresh.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Profile;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

public sealed class TarvelWorldAvatarTests : IDisposable
{
    readonly WorldTestScene scene = new();
    /// <summary>
    /// Paths the picture loader was asked for, in order and including misses; it stays empty until
    /// Pictures installs the loader.
    /// </summary>
    readonly List<string> loaded = new();

    public void Dispose() => scene.Dispose();

    TarvelWorld World => scene.World;
    MeshBatch Batch => scene.Batch;

    static Color32 Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Arguments are centre x and y, facing, angle in radians, scale and squash. The feet are 15
    /// units below the centre.
    /// </summary>
    static readonly AvatarPose Upright = new(100f, 200f, 1, 0f, 1f, 0f);

    /// <summary>
    /// Installs a loader that records each request and returns a texture only for the listed paths;
    /// null stands for a missing picture.
    /// </summary>
    void Pictures(params string[] present) => World.PictureLoader = path =>
    {
        loaded.Add(path);
        return Array.IndexOf(present, path) >= 0 ? Texture.Headless(64, 64, name: path) : null;
    };

    /// <summary>
    /// Stride amplitude is 2 at speed 3 and 4 at speed 6. In the air the tuck is a fifth of the
    /// upward speed up to 3: 4 gives 0.8, 10 gives 2, and 20 would give 4 but stops at 3.
    /// Horizontal motion overrides the stored facing, as in the dash; without it the facing is
    /// kept, and 0 becomes 1.
    /// </summary>
    public static TheoryData<string, float, float, bool, int, int, int, float, float, float> Poses => new()
    {
        // pose, Vx, Vy, on a roof, spin, facing -> facing, angle (in spin units), stride amplitude, tuck
        { "run", 3f, 0f, true, 0, 1, 1, 0f, 2f, 0f },
        { "run left", -6f, 0f, true, 0, 1, -1, 0f, 4f, 0f },
        { "jump", 2f, -10f, false, 0, 1, 1, 0f, 0f, 2f },
        { "high jump", 2f, -20f, false, 0, 1, 1, 0f, 0f, 3f },
        { "fall", 0f, 8f, false, 0, -1, -1, 0f, 0f, 0f },
        { "wall", 0f, -4f, false, 0, -1, -1, 0f, 0f, 0.8f },
        { "flip", 4f, -6f, false, 5, 1, 1, 5f, 0f, 1.2f },
        { "dash", 12f, 0f, false, 0, -1, 1, 0f, 0f, 0f },
        { "standing", 0f, 0f, true, 0, 0, 1, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheHeroPoseFollowsTheRunner(string pose, float vx, float vy, bool ground, int spin, int facing,
        int expectedFacing, float spinAngle, float strideAmplitude, float tuck)
    {
        // The name only labels the case in the test output.
        _ = pose;
        // A platform in Ground is what puts the runner on a roof; null means in the air.
        var runner = new TarvelRun.Runner { Vx = vx, Vy = vy, Spin = spin, Facing = facing, Ground = ground ? new TarvelRun.Platform() : null };
        const float time = 37.5f;
        var motion = PlayfieldHero(runner, [], false, 50f, 60f, time);
        // One spin unit is 12 degrees, turned negatively: spin 5 gives -60 degrees.
        var angle = -spinAngle * MathF.PI / 15f;
        Assert.Equal(expectedFacing, motion.Pose.facing);
        Assert.Equal(MathF.Cos(angle), motion.Pose.cos, 5);
        Assert.Equal(MathF.Sin(angle), motion.Pose.sin, 5);
        Assert.Equal(MathF.Sin(0.64f * time) * strideAmplitude, motion.Stride, 5);
        Assert.Equal(tuck, motion.Tuck, 5);
        // The scarf's swing grows with speed up to 6: at speed 3, v is 0.5 and the amplitude 2.05.
        // The tuck then shifts the whole wave, by 0.72 for the flip.
        var v = MathF.Min(MathF.Abs(vx) / 6f, 1f);
        Assert.Equal(MathF.Sin(0.22f * time) * (1.7f * v + 1.2f) - 0.6f * tuck, motion.ScarfWave, 5);

        // Reduced motion: upright and still, facing kept.
        var still = PlayfieldHero(runner, [new TarvelRun.Impact { Kind = TarvelFeedback.Landing, Tick = 37 }], true, 50f, 60f, time);
        // The landing passed in is only half a tick old, so a squash of 0 shows that reduced
        // motion ignores it.
        Assert.Equal((expectedFacing, 1f, 0f, 0f), (still.Pose.facing, still.Pose.cos, still.Pose.sin, still.Pose.squash));
        Assert.Equal((0f, 0f, 0f), (still.Stride, still.Tuck, still.ScarfWave));
    }

    /// <summary>
    /// The squash starts at 0.1 + 0.13 × strength and falls with the square of the time left. At
    /// strength 1 and age 4 of 8, half is left, so 0.23 × 0.25 = 0.0575; from age 8 on it is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, new float[] { 0f }, new[] { 100 }, 100f, 0.1f)]
    [InlineData(new[] { 0 }, new float[] { 1f }, new[] { 100 }, 104f, 0.23f * 0.25f)]
    [InlineData(new[] { 0 }, new float[] { 1f }, new[] { 100 }, 108f, 0f)]
    [InlineData(new[] { 0 }, new float[] { 1f }, new[] { 100 }, 108.5f, 0f)]
    [InlineData(new[] { 0, 1 }, new float[] { 0f, 0f }, new[] { 100, 102 }, 104f, 0.1f * 0.25f)]   // a newer wall bounce hides nothing
    [InlineData(new[] { 0, 0 }, new float[] { 0f, 1f }, new[] { 100, 103 }, 103f, 0.23f)]          // the newest landing counts
    [InlineData(new[] { 1 }, new float[] { 1f }, new[] { 100 }, 100f, 0f)]
    [InlineData(new int[0], new float[0], new int[0], 100f, 0f)]
    public void ALandingSquashesTheHeroForEightTicks(int[] kinds, float[] strengths, int[] ticks, float time, float squash)
    {
        // The rows give kinds as numbers, so they depend on landing being the enum's 0.
        var impacts = kinds.Select((k, i) => new TarvelRun.Impact { Kind = (TarvelFeedback)k, Strength = strengths[i], Tick = ticks[i] }).ToList();
        Assert.Equal(squash, LandingSquash(impacts, time), 5);
    }

    /// <summary>
    /// Facing 0 behaves like 1, and -1 negates x before the position is added: 10 - 3 = 7. A full
    /// squash flattens y onto the foot line, so -12 ends at 20 + 15 = 35 while x is kept. A quarter
    /// turn at scale 2 takes (3, 0) to (0, 6).
    /// </summary>
    [Fact]
    public void PoseTransformMirrorsSquashesAndTurns()
    {
        var zero = new AvatarPose(10f, 20f, 0, 0f, 1f, 0f);
        Assert.Equal(new Vector2(13f, 18f), zero.Transform(3f, -2f));
        var left = new AvatarPose(10f, 20f, -1, 0f, 1f, 0f);
        Assert.Equal(new Vector2(7f, 18f), left.Transform(3f, -2f));
        var flat = new AvatarPose(10f, 20f, 1, 0f, 1f, 1f);
        Assert.Equal(new Vector2(13f, 35f), flat.Transform(3f, -12f));
        var turned = new AvatarPose(0f, 0f, 1, MathF.PI / 2f, 2f, 0f);
        WorldTestScene.Near(new Vector2(0f, 6f), turned.Transform(3f, 0f));
    }

    /// <summary>
    /// Takes the ids from the catalogue, so a skin added there is tested without touching this
    /// class.
    /// </summary>
    public static TheoryData<string> SkinIds()
    {
        var data = new TheoryData<string>();
        foreach (var skin in TarvelProfile.Skins) data.Add(skin.Id);
        return data;
    }

    // Per figure: back shades, two legs of 32 vertices, the body and visor blocks of 16, the eye,
    // the scarf and its edge (4 each), the front shades, then two boot stripes.
    [Theory]
    [MemberData(nameof(SkinIds))]
    public void EverySkinPaintsItsOwnColoursAndShadesInOrder(string id)
    {
        var skin = World.SkinFor(id);
        Assert.Equal(id, skin.Id);
        // Each shade is one quad of four vertices, so the back shades push every later offset
        // along by this much.
        int back = skin.Back.Count * 4, front = skin.Front.Count * 4;
        foreach (var (spring, dash) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            Batch.Clear();
            World.PaintAvatar(skin, Upright, 0f, spring, dash, null, 0f, 0f, 0f, null);
            var colors = Batch.Colors;
            for (var i = 0; i < skin.Back.Count; i++) Assert.Equal(skin.Back[i].Color, colors[4 * i]);
            // The default skin shows a power by recolouring its suit, and spring wins when both
            // are on. Other skins keep their suit and get boot stripes instead.
            var suit = id == "default" && (spring || dash) ? (spring ? Gold : DashAccent) : skin.Suit;
            // Offset 8 within a 16-vertex block is the first corner of its front face; the body
            // block starts after the two legs, at 64.
            Assert.Equal(suit, colors[back + 64 + 8]);
            Assert.Equal(suit, colors[back + 8]);                   // the back leg's front face
            // A leg is two such blocks, the leg itself and then the boot.
            Assert.Equal(Hex(0x263648), colors[back + 16 + 8]);     // its boot
            Assert.Equal(skin.Visor, colors[back + 80 + 8]);
            Assert.Equal(skin.Eye, colors[back + 96]);
            Assert.Equal(skin.Scarf, colors[back + 100]);
            for (var i = 0; i < skin.Front.Count; i++) Assert.Equal(skin.Front[i].Color, colors[back + 108 + 4 * i]);
            var stripes = (spring || dash) && id != "default";
            Assert.Equal(back + 108 + front + (stripes ? 8 : 0), Batch.VertexCount);
            // The stripes are painted last, so the final vertex belongs to one whenever there are
            // any.
            if (stripes) Assert.Equal(spring ? Gold : DashAccent, colors[^1]);
        }
    }

    [Fact]
    public void LegsSpreadWithSpeedAndTheScarfStreamsBackUpToItsLimits()
    {
        // Reads vertex 8 without a shade offset, which works only while the default skin has no
        // back shades; the scarf's index 100 below relies on the same.
        float BackLegX(float speed)
        {
            Batch.Clear();
            World.PaintAvatar(World.SkinFor("default"), Upright, speed, false, false, null, 0f, 0f, 0f, null);
            return Batch.Vertices[8].X - Upright.x;   // front face, first corner
        }
        float ScarfTail(float speed)
        {
            Batch.Clear();
            World.PaintAvatar(World.SkinFor("default"), Upright, speed, false, false, null, 0f, 0f, 0f, null);
            return Batch.Vertices[100].X - Upright.x;
        }
        Assert.Equal(-7.2f, BackLegX(0f), 4);
        // The leg moves back 0.36 per unit of speed, at most 3: speed 3 / 0.36 just reaches -7.2 -
        // 3 = -10.2. The next case shows that the sign of the speed is ignored and the limit
        // holds.
        Assert.Equal(-10.2f, BackLegX(3f / 0.36f), 3);
        Assert.Equal(-10.2f, BackLegX(-20f), 4);
        Assert.Equal(-15f, ScarfTail(0f), 4);
        // At speed 8 the tail has already moved 8 units back, and speed 30 takes it no farther.
        Assert.Equal(-23f, ScarfTail(8f), 4);
        Assert.Equal(-23f, ScarfTail(-30f), 4);
    }

    [Fact]
    public void PaintingTheHeroOfAFrameAllocatesNothing()
    {
        // A mythic skin with shades on both sides and a trail: shades, orbit, trail and figure are all drawn.
        var skin = World.SkinFor("astral");
        // Guards the test itself: if the skin lost a shade side or its trail, the zero below would
        // cover less drawing.
        Assert.True(skin.Back.Count > 0 && skin.Front.Count > 0 && skin.Trail is not null);
        void Frame(int i)
        {
            Batch.Clear();
            scene.Run.Player.Spring = i % 2 == 0;
            World.PaintPlayfield(scene.Run, 1f, 100f + 2f * i, 0f, 0f, 200f + 3f * (i % 8), 300f, skin, WorldTestScene.Classic, null, false, null);
        }
        // Warm-up frames let one-time costs, such as compiling methods and growing buffers, happen
        // before measuring.
        for (var i = 0; i < 40; i++) Frame(i);
        // The runtime itself allocates now and then on a busy machine (tiering up the painter's
        // methods): a frame that allocates shows in every window, a one-off in at most one of them.
        var fewest = long.MaxValue;
        // Stops at the first window without allocations, since the minimum cannot fall below 0.
        for (var window = 0; window < 3 && fewest > 0; window++)
        {
            // The counter is per thread, so tests running in parallel on other threads do not add
            // to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++) Frame(i);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void AnAccentRecoloursTheScarf()
    {
        var accent = new TarvelRun.Color(1f, 0.5f, 0f, 1f);
        World.PaintAvatar(World.SkinFor("default"), Upright, 0f, false, true, accent, 0f, 0f, 0f, null);
        // Vertex 100 is the scarf; 0.5 × 255 = 127.5 rounds to the even 128.
        Assert.Equal(new Color32(255, 128, 0, 255), Batch.Colors[100]);
    }

    [Fact]
    public void AVariantWithoutItsOwnPictureShowsTheBaseSkinsAndMissesAreLookedUpOnce()
    {
        Pictures("WorkshopArt/skin-rivet");
        var rivet = World.SkinFor("rivet");
        Assert.True(World.QueueAvatarArtwork(rivet, Upright, "rivet-dusk", 0f, 0f));
        Assert.True(World.QueueAvatarArtwork(rivet, Upright, "rivet-dusk", 0f, 0f));
        // The variant is tried first, then the base skin. The second call adds no request, so the
        // miss is remembered as well as the hit.
        Assert.Equal(["WorkshopArt/skin-rivet-dusk", "WorkshopArt/skin-rivet"], loaded);

        // The square: 48 units, its bottom 6.5 below the feet, raised by the stride's lift.
        World.QueueAvatarArtwork(rivet, Upright, null, 5f, 0f);
        var quad = World.AvatarQuadCorners;
        // Half the width is 24, so the left edge is 100 - 24 = 76. A stride of 5 lifts the square
        // by 0.9.
        Assert.Equal(new Vector3(76f, 200f - 26.5f - 0.9f, 0f), quad[0]);
        Assert.Equal(new Vector3(124f, 200f + 21.5f - 0.9f, 0f), quad[2]);
        World.QueueAvatarArtwork(rivet, new AvatarPose(100f, 200f, -1, 0f, 1f, 0f), null, 0f, 0f);
        // Facing left mirrors the corners, so corner 0 is now at the right edge; with no stride
        // there is no lift.
        Assert.Equal(new Vector3(124f, 173.5f, 0f), quad[0]);

        // With neither the variant's nor the base picture present, the result is false and nothing
        // is queued.
        Assert.False(World.QueueAvatarArtwork(World.SkinFor("sprout"), Upright, "sprout-dawn", 0f, 0f));
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("Rivet")]
    [InlineData("rivet/../x")]
    [InlineData("rivet-night")]
    [InlineData("unknown-skin")]
    [InlineData("")]
    public void OnlyCatalogueArtIdsReachTheResourcePath(string artId)
    {
        Pictures("WorkshopArt/skin-rivet");
        World.PaintAvatar(World.SkinFor("sprout"), Upright, 0f, false, false, null, 0f, 0f, 0f, artId);
        // A rejected id falls back to the painted skin's own picture, so sprout's path is the only
        // one that may be requested, even though rivet's picture exists.
        Assert.DoesNotContain(loaded, path => path != "WorkshopArt/skin-sprout");
        // Sprout's picture is missing, so the vertex figure must be drawn instead.
        Assert.True(Batch.VertexCount > 100);
    }

    [Fact]
    public void PaintedArtworkReplacesTheFigureAndIsDrawnOnceOverTheBatch()
    {
        Pictures("WorkshopArt/skin-rivet");
        var rivet = World.SkinFor("rivet");
        World.PaintAvatar(rivet, Upright, 3f, false, false, null, 0f, 0f, 0f, null);
        // Artwork is queued outside the batch, so without a power the batch stays empty.
        Assert.Equal(0, Batch.VertexCount);
        World.PaintAvatar(rivet, Upright, 3f, true, false, null, 0f, 0f, 0f, null);
        // A power adds a 25-vertex glow to the batch at half opacity, in gold for spring and in
        // the accent, when given, for dash.
        Assert.Equal(25, Batch.VertexCount);
        Assert.Equal(Gold with { A = 128 }, Batch.Colors[0]);
        Batch.Clear();
        World.PaintAvatar(rivet, Upright, 3f, false, true, new TarvelRun.Color(0f, 1f, 0f, 1f), 0f, 0f, 0f, null);
        Assert.Equal(new Color32(0, 255, 0, 128), Batch.Colors[0]);

        scene.Device.ClearCalls();
        World.DrawBatch(World.FrameTarget, true, Playfield);
        World.DrawBatch(World.FrameTarget, false, Playfield);
        var draws = scene.Device.Calls.Where(c => c.Kind == GraphicsCallKind.DrawMesh).ToList();
        // The first call draws the batch and then the artwork; the second draws only the batch, so
        // the queue is used up. Three paints still leave just one quad of four vertices.
        Assert.Equal([("Tarvel geometry", 0), ("Zimble skin artwork", 3), ("Tarvel geometry", 0)], draws.Select(c => (c.Mesh, c.Pass)).ToList());
        Assert.Equal(4, draws[1].VertexCount);
    }

    /// <summary>
    /// Both limits are inclusive: exactly -20 and 550 are drawn, a hundredth beyond is not.
    /// </summary>
    [Theory]
    [InlineData(-20f, true)]
    [InlineData(550f, true)]
    [InlineData(-20.01f, false)]
    [InlineData(550.01f, false)]
    public void TheGhostIsSkippedFarOffTheTarget(float y, bool drawn)
    {
        World.PaintGhost(100f, y, 1);
        Assert.Equal(drawn ? 32 : 0, Batch.VertexCount);
    }

    [Fact]
    public void TheGhostIsOneTranslucentFigureMirroredByItsFacing()
    {
        World.PaintGhost(100f, 200f, -1);
        Assert.Equal(Hex(0xC2AFFD, 77), Batch.Colors[0]);
        // Facing -1 puts this corner 11 to the right of the centre; facing right it would be 11 to
        // the left.
        Assert.Equal(new Vector3(111f, 186f, 0f), Batch.Vertices[0]);
        Assert.Equal(Hex(0xD5BBEB, 112), Batch.Colors[^1]);
        // Vertex 28 opens the last of the 32 vertices' quads, the one whose colour was read from
        // the end above.
        Assert.Equal(new Vector3(118f, 202f, 0f), Batch.Vertices[28]);
        Assert.Equal(Hex(0x29334D, 133), Batch.Colors[20]);
    }

    /// <summary>
    /// The path fits an ellipse centred 5 above the hero with radii 26 and 15, at 0.05 radians per
    /// tick: time 10π is a quarter turn, giving x 0 and y -5 + 15 = 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 26f, -5f)]
    [InlineData(31.415926f, 0f, 10f)]
    public void MythicGemsCircleTheHero(float time, float dx, float dy)
    {
        World.PaintMythicOrbit(new Vector2(100f, 200f), time);
        // The ring's 96 vertices come first, then 12 for the gems.
        Assert.Equal(96 + 12, Batch.VertexCount);
        Assert.Equal(Hex(0xB78DFF, 71), Batch.Colors[0]);
        // The first gem is gold; its first corner is h below its centre.
        Assert.Equal(Gold, Batch.Colors[96]);
        WorldTestScene.Near(new Vector2(100f + dx, 200f + dy + 2.6f), scene.At(96));
    }
}
