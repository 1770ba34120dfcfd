using System.Numerics;
using Tarvel.Engine;
using Tarvel.Profile;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    static readonly Color32 victoryShadow = Rgb(0x172039, 115);

    /// <summary>
    /// The path of the victory flight from the hero's centre: the near wall, the far wall, the near wall
    /// again, each touch higher up, then out over the top edge.
    /// </summary>
    public readonly struct VictoryFlight
    {
        public readonly Vector2 Start, First, Second, Third;
        public readonly int FirstSide;

        public VictoryFlight(Vector2 start)
        {
            Start = start;
            FirstSide = start.X < 200f ? -1 : 1;
            var wall = FirstSide < 0 ? 18f : 382f;
            // A hero already near the top bounces at its own height; only the humps lift it.
            var h = MathF.Max(0f, start.Y - 43f);
            First = new Vector2(wall, start.Y - 0.32f * h);
            Second = new Vector2(400f - wall, start.Y - 0.57f * h);
            Third = new Vector2(wall, start.Y - 0.83f * h);
        }

        public Vector2 Exit => new(200f - 38f * FirstSide, -41f);

        /// <summary>Across eased in and out, up at an even pace, with a hump of <paramref name="arc"/> in the middle.</summary>
        public static Vector2 Leap(Vector2 from, Vector2 to, float begin, float end, float time, float arc)
        {
            var t = Clamp01((time - begin) / (end - begin));
            var s = Clamp01(3f * t * t - 2f * t * t * t);
            return new Vector2(from.X + (to.X - from.X) * s, from.Y + (to.Y - from.Y) * t - arc * MathF.Sin(MathF.PI * t));
        }

        public Vector2 PositionAt(float progress)
        {
            if (progress <= VictoryLaunch) return Start;
            if (progress <= VictoryFirstBounce) return Leap(Start, First, VictoryLaunch, VictoryFirstBounce, progress, 27f);
            if (progress <= VictorySecondBounce) return Leap(First, Second, VictoryFirstBounce, VictorySecondBounce, progress, 27f);
            if (progress <= VictoryThirdBounce) return Leap(Second, Third, VictorySecondBounce, VictoryThirdBounce, progress, 24f);
            return Leap(Third, Exit, VictoryThirdBounce, VictoryExit, progress, 12f);
        }
    }

    /// <summary>Gold moved most of the way toward the equipped accent, or gold alone.</summary>
    internal static Color32 VictoryColor(TarvelRun.Color? accent) => accent is { } a ? Toward(Gold, Fade(a, 1f), 0.46f) : Gold;

    /// <summary>
    /// The scene after a won stage, a pure function of its progress (0 to 1): a crouch, three wall
    /// bounces and a somersault out of the top, with a trail and a burst at every take-off. Under reduced
    /// motion one still picture of the standing hero with fading sparks.
    /// </summary>
    internal void PaintCampaignVictory(Vector2 start, TarvelSkin skin, TarvelRun.Color? accent, bool reducedMotion, float progress, string? artId)
    {
        progress = Clamp01(progress);
        var flight = new VictoryFlight(start);
        var color = VictoryColor(accent);

        if (reducedMotion)
        {
            PaintVictoryFootShadow(start);
            var fade = 1f - Smoothstep(progress);
            for (var k = -2; k <= 2; k++)
            {
                var centre = new Vector2(start.X + 13f * k, start.Y - 23f - 5f * (2 - Math.Abs(k)));
                PaintVictorySpark(centre, k == 0 ? 5f : 3.5f, Fade(k % 2 != 0 ? color : VictoryLight, fade));
            }
            PaintAvatar(skin, new AvatarPose(start.X, start.Y, flight.FirstSide, 0f, 1f, 0f), 0f, false, false, accent, 0f, 0f, 0f, artId);
            return;
        }

        if (progress >= 1f) return;

        if (progress < VictoryLaunch)
        {
            PaintVictoryFootShadow(start);
            var c = MathF.Sin(MathF.PI * progress / VictoryLaunch);
            PaintAvatar(skin, new AvatarPose(start.X, start.Y, flight.FirstSide, 0f, 1f, 0.19f * c), 0f, false, false, accent, 0f, 0.57f * c, 0f, artId);
            return;
        }

        PaintVictoryTrail(flight, progress, color);
        PaintVictoryBurst(new Vector2(start.X, start.Y - 11f), progress - VictoryLaunch, 0, color);
        PaintVictoryBurst(flight.First, progress - VictoryFirstBounce, -flight.FirstSide, color);
        PaintVictoryBurst(flight.Second, progress - VictorySecondBounce, flight.FirstSide, color);
        PaintVictoryBurst(flight.Third, progress - VictoryThirdBounce, -flight.FirstSide, color);
        PaintVictoryBurst(flight.PositionAt(0.89f), progress - 0.89f, 0, color);

        var p = flight.PositionAt(progress);
        if (p.Y < -28f) return;
        var vx = flight.PositionAt(progress + 0.005f).X - flight.PositionAt(progress - 0.005f).X;
        var facing = MathF.Abs(vx) > 0.05f ? (vx < 0f ? -1 : 1) : flight.FirstSide;
        var tilt = Clamp(0.06f * vx, -0.34f, 0.34f);
        var spin = 0f;
        if (progress > VictoryThirdBounce)
        {
            var u = Clamp01((progress - VictoryThirdBounce) / 0.17f);
            spin = 2f * MathF.PI * Smoothstep(u);
        }
        PaintAvatar(skin, new AvatarPose(p.X, p.Y, facing, tilt + spin * facing, 1f, 0f), 2f * vx, false, false, accent,
            0f, 2.4f, 2f * MathF.Sin(48f * progress), artId);
    }

    /// <summary>Ten pieces along the last stretch of the path, thick and bright at the hero, thin and faint at the tail.</summary>
    internal void PaintVictoryTrail(in VictoryFlight flight, float progress, Color32 color)
    {
        var previous = flight.PositionAt(progress - 0.14f);
        for (var k = 9; k >= 0; k--)
        {
            var e = flight.PositionAt(progress - 0.014f * k);
            var c = 1f - k / 10f;
            batch.Line(previous, e, 5f * c + 2.6f, Fade(color, 0.33f * c));
            batch.Line(previous, e, 1.8f * c + 1.1f, Fade(VictoryLight, 0.7f * c));
            if (k is 1 or 4 or 7 && Vector2.Distance(previous, e) > 1f)
            {
                var at = new Vector2(k % 2 != 0 ? e.X - 5f : e.X + 5f, e.Y + 6f);
                PaintVictorySpark(at, 1.8f * c + 1.3f, Fade(color, 0.78f * c));
            }
            previous = e;
        }
    }

    /// <summary>
    /// A glow, a ring and seven sparks, living for 0.14 of the scene. Against a wall (inward ±1) every
    /// spark flies away from it, into the playfield.
    /// </summary>
    internal void PaintVictoryBurst(Vector2 center, float elapsed, int inward, Color32 color)
    {
        if (elapsed < 0f || elapsed >= 0.14f) return;
        var e = elapsed / 0.14f;
        var a = (1f - e) * (1f - e);
        batch.RadialGlow(center.X, center.Y, 12f * e + 13f, Fade(color, 0.42f * a));
        var r = 28f * e + 4f;
        batch.EllipseRing(center.X, center.Y, r, 0.76f * r, 0f, Fade(VictoryLight, 0.74f * a));
        for (var i = 0; i < 7; i++)
        {
            var theta = i * MathF.PI / 3f - 0.9f;
            var distance = r + 4f * (i % 3);
            var cos = MathF.Cos(theta);
            var dx = inward == 0 ? distance * cos : distance * (0.82f * MathF.Abs(cos) + 0.2f) * inward;
            var dy = distance * MathF.Sin(theta);
            PaintVictorySpark(new Vector2(center.X + dx, center.Y + dy), 4.5f - 3.5f * e, Fade(i % 3 == 0 ? VictoryLight : color, a));
        }
    }

    /// <summary>A diamond, taller than wide.</summary>
    internal void PaintVictorySpark(Vector2 center, float radius, Color32 color) =>
        batch.Quad(new(center.X, center.Y - 1.28f * radius), new(center.X + radius, center.Y),
            new(center.X, center.Y + 1.28f * radius), new(center.X - radius, center.Y), color);

    internal void PaintVictoryFootShadow(Vector2 player) => batch.Ellipse(player.X, player.Y + 13f, 8f, 1.8f, victoryShadow, 0f);
}
