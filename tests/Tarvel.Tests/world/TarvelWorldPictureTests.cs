using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Profile;
using Tarvel.World;
using static Tarvel.World.TarvelWorld;
using static Tarvel.Tests.World.TarvelWorldWindowTests;

namespace Tarvel.Tests.World;

/// <summary>
/// Real frames drawn under a display (xvfb-run in CI), written as PNG files to the git-ignored
/// artifacts folder for people to look at; skipped without a display.
/// </summary>
[Collection("Window")]
public sealed class TarvelWorldPictureTests : IClassFixture<WorldWindow>
{
    readonly WorldWindow window;

    public TarvelWorldPictureTests(WorldWindow window) => this.window = window;

    TarvelWorld World => window.World!;

    [DisplayFact]
    public void AnEndlessFrameWithEveryRoofKindCoinsTheHeroAndTheGhost()
    {
        var run = new TarvelRun();
        var roofs = LayOut(run);
        roofs[0].Coin = new TarvelRun.Coin(60f, roofs[0].Y - 40f);
        roofs[1].JumpCoin = new TarvelRun.Coin(330f, roofs[1].Y - 45f);
        run.Player.Ground = roofs[0];
        run.Player.X = roofs[0].X + 20f;
        run.Player.Y = roofs[0].Y - 30f;
        run.Player.Vx = 3f;
        World.Draw(Playfield, run, 1f, "default", null,
            new Vector2(run.Player.X + 70f, run.Player.Y - 40f), -1);
        var pixels = Save(World.FrameTarget, "world-roofs.png");
        // The hero's eye sits over the sky: something was drawn there, and the sky corner is opaque.
        Assert.Equal(255, At(pixels, World.FrameTarget, 10, 10).A);
    }

    [DisplayFact]
    public void HeroesInEveryPoseAndSkinAndTheGhost()
    {
        var batch = World.Batch;
        batch.Clear();
        batch.Rect(0f, 0f, 400f, 530f, Rgb(0x1B2238));
        var skins = TarvelProfile.Skins;
        for (var i = 0; i < skins.Count; i++)
        {
            var x = 30f + (i % 7) * 55f;
            var y = 40f + (i / 7) * 60f;
            World.PaintAvatar(skins[i], new AvatarPose(x, y, 1, 0f, 1f, 0f), 2f, false, false, null, 0f, 0f, 0f, null);
        }
        // Poses of the default hero: run (two strides), jump, fall, dash, spring, landing, flip, mirrored.
        var sky = World.SkinFor("sprout");
        (float Stride, float Tuck, float Angle, float Squash, int Facing, bool Spring, bool Dash)[] poses =
        [
            (4f, 0f, 0f, 0f, 1, false, false), (-4f, 0f, 0f, 0f, 1, false, false), (0f, 3f, 0f, 0f, 1, false, false),
            (0f, 0f, 0f, 0f, 1, false, false), (0f, 0f, 0f, 0f, 1, false, true), (0f, 2f, 0f, 0f, 1, true, false),
            (0f, 0f, 0f, 0.23f, 1, false, false), (0f, 1f, -1.2f, 0f, 1, false, false), (2f, 0f, 0f, 0f, -1, false, false),
        ];
        for (var i = 0; i < poses.Length; i++)
        {
            var p = poses[i];
            var x = 30f + (i % 5) * 75f;
            var y = 260f + (i / 5) * 70f;
            World.PaintAvatar(i < 5 ? World.SkinFor("default") : sky, new AvatarPose(x, y, p.Facing, p.Angle, 1.6f, p.Squash),
                i == 4 ? 12f : 3f, p.Spring, p.Dash, null, p.Stride, p.Tuck, 0.8f, null);
        }
        World.PaintMythicOrbit(new Vector2(330f, 400f), 20f);
        World.PaintAvatar(World.SkinFor("default"), new AvatarPose(330f, 400f, 1, 0f, 1f, 0f), 0f, false, false, null, 0f, 0f, 0f, null);
        World.PaintGhost(200f, 480f, 1);
        World.PaintGhost(260f, 480f, -1);
        World.DrawBatch(World.FrameTarget, true, Playfield);
        var pixels = Save(World.FrameTarget, "world-heroes.png");
        var target = World.FrameTarget;
        // The frame is drawn at twice the playfield's size: (x, y) below are pixels of the target.
        Near(Rgb(0x1B2238), At(pixels, target, 10, 10), 2);     // the backdrop, untouched in the corner
        Near(Rgb(0xB7F9D8), At(pixels, target, 50, 500), 12);   // the default hero's mint body in its first stride
        Near(Rgb(0x86E9FF), At(pixels, target, 640, 500), 12);  // the dashing pose turns the body blue
        // Both ghosts (facing either way) are a dim violet over the backdrop, never the hero's colours.
        foreach (var x in new[] { 400, 520 })
        {
            var ghost = At(pixels, target, x, 960);
            Assert.True(ghost.B > ghost.G + 25 && ghost.R > 0x1B + 30 && ghost.G < 0xB0, $"ghost at {x}: {ghost}");
        }
    }

    [DisplayFact]
    public void EveryTrailAndAccent()
    {
        var batch = World.Batch;
        batch.Clear();
        batch.Rect(0f, 0f, 400f, 530f, Rgb(0x141A2E));
        // Skin trails: a wavy path per trail skin, fading from the head at the right.
        var row = 0;
        foreach (var skin in TarvelProfile.Skins)
        {
            if (skin.Trail is not { } trail) continue;
            var y = 30f + row * 42f;
            for (var i = 0; i < 12; i++)
            {
                var older = new Vector2(20f + i * 28f, y + MathF.Sin(i * 0.7f) * 8f);
                var newer = new Vector2(48f + i * 28f, y + MathF.Sin((i + 1) * 0.7f) * 8f);
                World.PaintSkinTrailSegment(trail, older, newer, 0.1f + 0.075f * i, i * 2f, i % 3 == 1);
            }
            row++;
        }
        // Dash streaks: classic, a named colour, a pattern, then the five legendary accents.
        TarvelTrailAccent[] accents =
        [
            new(0, null, null, null, TarvelTrailRarity.Common),
            new(5, "Różowy neon", TarvelRun.Color.FromRgb(0xFF93D3), null, TarvelTrailRarity.Common),
            new(8, "Koralowa kometa", null, new TarvelSkinTrail("Koralowa kometa", 0xFF7AA7, 0xFFCFB7, TarvelTrailMark.Ember), TarvelTrailRarity.Rare),
            .. WorldTestScene.Legendary,
        ];
        for (var a = 0; a < accents.Length; a++)
        {
            var y = 330f + a * 25f;
            for (var i = 0; i < 10; i++)
                World.PaintDashTrailSegment(accents[a], new Vector2(30f + i * 34f, y), new Vector2(64f + i * 34f, y - 2f), 0.1f + 0.1f * i, 40 + i);
        }
        World.DrawBatch(World.FrameTarget, true, Playfield);
        var pixels = Save(World.FrameTarget, "world-trails.png");
        var target = World.FrameTarget;
        Near(Rgb(0x141A2E), At(pixels, target, 10, 10), 2);
        // Each trail is brightest at its head (right) and has faded almost into the backdrop at its tail.
        foreach (var (head, tail) in new[] { ((700, 72), (100, 72)), ((720, 660), (80, 660)) })
        {
            var bright = At(pixels, target, head.Item1, head.Item2);
            var faded = At(pixels, target, tail.Item1, tail.Item2);
            Assert.True(bright.R + bright.G + bright.B > 450, $"head at {head}: {bright}");
            Assert.True(faded.R + faded.G + faded.B < 0x14 + 0x1A + 0x2E + 30, $"tail at {tail}: {faded}");
        }
    }

    /// <summary>Roofs of every kind up the view of a fresh climb, the street at its foot.</summary>
    static TarvelRun.Platform[] LayOut(TarvelRun run)
    {
        var roofs = new List<TarvelRun.Platform>();
        foreach (var roof in run.Platforms)
        {
            roof.Coin = roof.JumpCoin = roof.Crystal = null;
            roof.Obstacle = TarvelRun.HazardKind.None;
            if (roof.Number == 0) { roof.Y = 470f - run.Camera; continue; }
            if (roofs.Count == 9) { roof.Crumbled = true; continue; }
            roofs.Add(roof);
        }
        for (var i = 0; i < roofs.Count; i++)
        {
            var r = roofs[i];
            r.Y = 400f - 46f * i - run.Camera;
            r.W = i == 0 ? 150f : 90f;
            r.X = r.BaseX = r.PreviousX = i % 2 == 0 ? 30f : 260f;
            r.Travel = 0f;
            r.Bonus = TarvelRun.BonusKind.None;
            r.Crumble = r.Ice = r.SpringRoof = r.RecoveryRoof = r.Risky = r.PowerWide = false;
            r.CrumbleTick = null;
        }
        roofs[1].SpringRoof = true;
        roofs[2].Crumble = true;
        roofs[3].Ice = true;
        roofs[4].Travel = 30f;
        roofs[5].RecoveryRoof = true;
        roofs[6].Bonus = TarvelRun.BonusKind.Spring;
        roofs[6].W = 110f;
        roofs[7].Crumble = true;
        roofs[7].Risky = true;
        roofs[7].W = 50f;
        roofs[8].Bonus = TarvelRun.BonusKind.Clock;
        return roofs.ToArray();
    }

    static Color32 At(Color32[] pixels, RenderTarget target, int x, int y) => pixels[y * target.Width + x];

    Color32[] Save(RenderTarget target, string name)
    {
        var pixels = window.Read(target);
        Png.Write(Png.ArtifactPath(name), target.Width, target.Height, pixels);
        return pixels;
    }
}
