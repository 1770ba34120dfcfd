using System.Numerics;
using Tarvel.Engine;
using Tarvel.Profile;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    static readonly Color32 LandingDust = Rgb(0xD7E5EF), SparkCore = Rgb(0xF5FCFF), DashReadyInner = Rgb(0xFFEDBD);
    static readonly Color32 PhaseAura = Rgb(0x83F7FF, 101), PhaseAfterimage = Rgb(0x52CDFB, 54), TimeStopAura = Rgb(0xBD7EFF, 63),
        RocketGlow = Rgb(0xFF9D59, 92), RocketFlame = Rgb(0xFFA441), RocketCore = Rgb(0xFFEFD0);

    /// <summary>The ribbon behind a rising hero on a combo, and the burst where a combo tier was reached.</summary>
    internal void PaintComboEffects(TarvelRun run, float time, float camera, Vector2 player)
    {
        var tier = run.ComboTier;
        if (tier < 1) return;
        var color = ComboAccent(tier);
        // The ribbon shows only while the hero rises faster than 1.5 units a tick, full at 12.5.
        var lift = MathF.Min(1f, (-1.5f - run.Player.Vy) / 11f);
        if (lift > 0f) PaintComboAscent(player, time, run.Player.Vx, lift, tier, color, run.DashTraceActive);

        var reached = run.LastComboTierTick;
        if (reached < 0) return;
        var age = (time - reached) / 20f;
        if (age >= 1f || age < 0f) return;
        var popups = run.Popups;
        for (var i = popups.Count - 1; i >= 0; i--)
        {
            var popup = popups[i];
            if (popup.Tick < reached) break;
            if (popup.Tick != reached || popup.Points <= 0) continue;
            // The popup rises 0.65 a tick; the burst stays where the popup was made, 20 units below it.
            PaintComboBurst(new Vector2(popup.X, popup.Y + camera + 20f + 0.65f * age * 20f), age, tier, color);
            break;
        }
    }

    /// <summary>A tapering ribbon trailing down from the hero, leaning against its sideways motion and waving, with sparks sliding along it.</summary>
    public void PaintComboAscent(Vector2 player, float time, float drift, float lift, int tier, Color32 color, bool dashing)
    {
        var length = (0.58f * lift + 0.42f) * (17f * tier + 33f);
        var d = Clamp(drift, -13f, 13f);
        var lean = -d * (0.55f * tier + 1.7f);
        var axis = new Vector2(lean, length);
        var side = Vector2.Normalize(new Vector2(-length, lean));
        var f = dashing ? lift * 0.6f : lift;
        var w0 = (0.4f * lift + 0.6f) * (1.55f * tier + 3.2f);
        var m = 2f * tier + 2f;
        var start = new Vector2(player.X, player.Y + 5f);

        var previous = start;
        for (var i = 1; i <= 8; i++)
        {
            var t = i / 8f;
            var point = start + t * axis + side * (t * m * MathF.Sin(0.18f * time - 7f * t));
            var g = 1f - (i - 1) / 8f;
            var startWidth = w0 * g;
            var endWidth = w0 * (1f - t);
            PaintRibbonSection(previous, point, side, 1.75f * startWidth, 1.75f * endWidth, Fade(color, 0.25f * f * g));
            PaintRibbonSection(previous, point, side, startWidth, endWidth, Fade(color, 0.8f * f * g));
            PaintRibbonSection(previous, point, side, 0.32f * startWidth, 0.32f * endWidth, Fade(ComboCore, 0.88f * f * g));
            previous = point;
        }

        if (lift < 0.38f) return;
        var n = 2 * tier + 2;
        var unit = Vector2.Normalize(axis);
        for (var k = 0; k < n; k++)
        {
            var p = Frac((0.007f * tier + 0.048f) * time + 0.61f * k);
            var s = 15f + 9f * (k / 2);
            if (k % 2 == 0) s = -s;
            var from = player + side * s + axis * (p - 0.44f);
            batch.Line(from, from + unit * (13f * p + 7f), k % 3 == 0 ? 2f : 1f,
                Fade(color, (0.1f * tier + 0.24f) * f * MathF.Sin(MathF.PI * p)));
        }
    }

    /// <summary>One piece of the ribbon; the widths are half-widths at its two ends.</summary>
    public void PaintRibbonSection(Vector2 start, Vector2 end, Vector2 side, float startWidth, float endWidth, Color32 color) =>
        batch.Quad(start - side * startWidth, end - side * endWidth, end + side * endWidth, start + side * startWidth, color);

    /// <summary>A widening ring with rays, fading over its age 0..1.</summary>
    public void PaintComboBurst(Vector2 center, float age, int tier, Color32 color)
    {
        var a = 1f - age;
        var q = a * a;
        var r = (5f * tier + 26f) * age + 13f;
        batch.EllipseRing(center.X, center.Y, r, 0.73f * r, 0f, Fade(color, 0.77f * q));
        if (tier >= 2) batch.EllipseRing(center.X, center.Y, 0.68f * r, 0.49f * r, 0f, Fade(ComboCore, 0.48f * q));
        var n = 2 * tier + 5;
        var rayColor = Fade(color, q);
        for (var k = 0; k < n; k++)
        {
            var angle = 0.37f * tier + 2f * MathF.PI * k / n;
            var along = new Vector2(MathF.Cos(angle), 0.83f * MathF.Sin(angle));
            var from = center + along * (r + 4f * (k % 3));
            batch.Line(from, from + along * (a * (2f * tier + 6f)), 2.3f * a + 0.5f, rayColor);
        }
    }

    /// <summary>Landing dust, wall sparks and the rings of a dash, each at its age over the run's 24 ticks.</summary>
    internal void PaintImpacts(TarvelRun run, float time, float camera, Color32 trailColor)
    {
        var impacts = run.Impacts;
        for (var i = 0; i < impacts.Count; i++)
        {
            var impact = impacts[i];
            var age = Clamp01((time - impact.Tick) / (float)TarvelRun.ImpactDuration);
            var x = impact.X;
            var y = impact.Y + camera;
            switch (impact.Kind)
            {
                case TarvelFeedback.Landing:
                    PaintLandingDust(x, y, age, impact.Strength);
                    break;
                case TarvelFeedback.WallBounce:
                    PaintWallSparks(x, y, impact.Direction, age);
                    break;
                case TarvelFeedback.DashReady:
                    batch.EllipseRing(x, y, 16f + 24f * age, 20f + 23f * age, 0f, Fade(Gold, 0.65f * (1f - age)));
                    batch.EllipseRing(x, y, 10f + 18f * age, 13f + 16f * age, 0f, Fade(DashReadyInner, 0.45f * (1f - age)));
                    break;
                case TarvelFeedback.Dash:
                    // The ring drifts back against the dash as it widens.
                    batch.EllipseRing(x - 13f * age * impact.Direction, y, 4f + 22f * age, 12f + 16f * age, 0f,
                        Fade(trailColor, 0.75f * (1f - age)));
                    break;
            }
        }
    }

    /// <summary>Two puffs to each side and a ground line; a harder landing throws them wider and thicker.</summary>
    public void PaintLandingDust(float x, float y, float age, float strength)
    {
        var e = (1f - age) * (0.35f * strength + 0.28f);
        var s = (13f * strength + 19f) * age + 12f;
        for (var i = -1; i <= 1; i += 2)
        {
            batch.Ellipse(x + s * i, y - 2f - 7f * age, 3f + 8f * age, 2f + 4f * age, Fade(LandingDust, e), 0f);
            batch.Ellipse(x + 0.63f * s * i, y - 1f - 3f * age, 3f + 6f * age, 2f + 3f * age, Fade(LandingDust, 0.6f * e), 0f);
        }
        batch.Rect(x - 0.7f * s, y - 1f, 1.4f * s, 1f, Fade(LandingDust, 0.65f * e));
    }

    /// <summary>A tall ring against the wall and five streaks flying away from it, the middle ones farthest.</summary>
    public void PaintWallSparks(float x, float y, int away, float age)
    {
        var a = 1f - age;
        batch.EllipseRing(x, y, 3f + 5f * age, 8f + 19f * age, 0f, Fade(DashAccent, a));
        for (var i = -2; i <= 2; i++)
        {
            var end = new Vector2(x + away * (8f + age * (17f + 6f * (2 - Math.Abs(i)))), y + i * (3f + 9f * age));
            var from = new Vector2(end.X - away * (3f + 7f * a), end.Y - 1.1f * i);
            batch.Line(from, end, 2f * a + 1f, Fade(i == 0 ? SparkCore : DashAccent, a));
        }
    }

    /// <summary>
    /// The dash trace as fading segments between its points, joined to the hero only while the dash
    /// lasts, each in the accent's own style.
    /// </summary>
    internal void PaintDashTrace(TarvelRun run, float time, float camera, float x, float y, in TarvelTrailAccent accent)
    {
        var points = run.DashTrace;
        var active = run.DashTraceActive;
        for (var j = 0; j < points.Count; j++)
        {
            var point = points[j];
            Vector2 end;
            if (j + 1 < points.Count) end = new Vector2(points[j + 1].X, points[j + 1].Y + camera);
            else if (active) end = new Vector2(x, y + camera);
            else break;
            var opacity = 1f - Clamp01((time - point.Tick) / (float)TarvelRun.DashTraceDuration);
            PaintDashTrailSegment(accent, new Vector2(point.X, point.Y + camera), end, opacity, point.Tick);
        }
    }

    /// <summary>The glow of the power in use around the hero's centre: the phase shimmer, the time-stop halo or the rocket's flame.</summary>
    internal void PaintPowerAura(TarvelRun run, float x, float y, float time)
    {
        if (!run.PowerActive) return;
        switch (run.EquippedPower)
        {
            case TarvelPower.Phase:
                batch.Ellipse(x, y, 22f, 23f, PhaseAura, 0f);
                // The afterimage lags behind the motion.
                if (!run.ReducedMotion) batch.Ellipse(x - 2f * run.Player.Vx, y, 18f, 19f, PhaseAfterimage, 0f);
                break;
            case TarvelPower.TimeStop:
                batch.Ellipse(x, y, 20f, 22f, TimeStopAura, 0f);
                break;
            case TarvelPower.Rocket when run.PowerBoosting:
                var k = run.ReducedMotion ? 0f : 2f * (MathF.Sin(0.7f * time) + 1f);
                batch.Ellipse(x, y + 18f, 16f, 10f, RocketGlow, 0f);
                batch.Quad(new Vector2(x - 7f, y + 10f), new Vector2(x + 7f, y + 10f), new Vector2(x + 2f, y + 37f + k),
                    new Vector2(x - 2f, y + 37f + k), RocketFlame);
                batch.Quad(new Vector2(x - 4f, y + 13f), new Vector2(x + 4f, y + 13f), new Vector2(x + 1f, y + 27f + k),
                    new Vector2(x - 1f, y + 27f + k), RocketCore);
                break;
        }
    }
}
