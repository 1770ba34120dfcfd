/*
 * Draws the streaks behind the hero, in two independent ways that both end in calls on the shared
 * batch. The skin trail keeps state: PaintSkinTrail samples the hero's position into a ring buffer
 * as it is called, then walks the ring from newest to oldest and hands each pair of points to
 * PaintSkinTrailSegment. The dash trail keeps none: PaintDashTrailSegment gets both ends, an
 * opacity and a tick from its caller, and picks the legendary effect, the skin-style segment or a
 * plain streak. Wobble, colour and side are computed from the tick, not from random numbers, so
 * the same arguments give the same picture.
 */
using System.Numerics;
using Tarvel.Engine;
using Tarvel.Profile;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    /// <summary>One remembered hero position of the skin trail, in world units without the camera.</summary>
    public readonly record struct SkinTrailPoint(Vector2 Position, float Tick);

    /// <summary>
    /// Samples are at least 1.65 time units apart, so a full ring spans at least 21 * 1.65 = 34.65
    /// units. A trail life longer than that could have its tail cut by the ring instead of fading
    /// out.
    /// </summary>
    const int SkinTrailCapacity = 22;

    readonly Dictionary<string, TarvelSkin> skins = SkinMap();
    readonly SkinTrailPoint[] skinTrailPoints = new SkinTrailPoint[SkinTrailCapacity];
    /// <summary>
    /// Whose points the ring holds; PaintSkinTrail compares both by reference and empties the ring
    /// when either differs.
    /// </summary>
    TarvelRun.Runner? skinTrailRunner;
    TarvelSkin? skinTrailAppearance;
    /// <summary>
    /// The head is the slot of the newest point and the count runs from 0 to the capacity.
    /// Restarting only zeroes the count, so old points stay in the array but are not drawn.
    /// </summary>
    int skinTrailHead, skinTrailCount;

    static readonly Color32 StreakCore = Rgb(0xF4FCFF);
    static readonly Color32 AuroraLight = Rgb(0xDCFFF0), AuroraPink = Rgb(0xFFE6FF);
    static readonly Color32 PrismCore = Rgb(0xF0FBFF);
    static readonly Color32 EclipseCore = Rgb(0x100D2B), EclipseDisc = Rgb(0x0A071C);

    static Dictionary<string, TarvelSkin> SkinMap()
    {
        // Ids match by exact case. SkinFor reads "default" through the indexer, which throws if
        // the catalogue has no skin of that id.
        var map = new Dictionary<string, TarvelSkin>(StringComparer.Ordinal);
        // TryAdd keeps the first skin of a repeated id, where Add would throw.
        foreach (var skin in TarvelProfile.Skins) map.TryAdd(skin.Id, skin);
        return map;
    }

    /// <summary>The skin of an id; the skin "default" for none or an id the catalogue does not know.</summary>
    public TarvelSkin SkinFor(string? skinId) =>
        skinId is not null && skins.TryGetValue(skinId, out var skin) ? skin : skins["default"];

    /// <summary>
    /// Counts stored points, including those already too old to be drawn.
    /// </summary>
    internal int SkinTrailCount => skinTrailCount;
    /// <summary>
    /// Meaningful only while SkinTrailCount is above zero; otherwise it is a leftover or blank
    /// point.
    /// </summary>
    internal SkinTrailPoint SkinTrailHeadPoint => skinTrailPoints[skinTrailHead];

    /// <summary>
    /// The fading ribbon behind a hero whose skin has a trail. The ring restarts for a new runner or
    /// skin, a jump of more than 92 units or a time going backwards, so no long stray segment is drawn.
    /// </summary>
    public void PaintSkinTrail(TarvelRun run, TarvelSkin skin, Vector2 position, float camera, float time)
    {
        if (run.ReducedMotion || skin.Trail is not { } trail)
        {
            // Emptying the ring here means that a trail switched on again starts at the hero's
            // current place, not at the last point before the pause.
            skinTrailCount = 0;
            return;
        }

        // This may be a stale point when the ring is empty, which does no harm: a zero count
        // forces a new sample below whatever the distance and time say.
        var head = skinTrailPoints[skinTrailHead];
        var distance = Vector2.DistanceSquared(position, head.Position);
        // The distance is squared, so 8464 stands for 92 units.
        if (!ReferenceEquals(run.Player, skinTrailRunner) || !ReferenceEquals(skin, skinTrailAppearance) || distance > 8464f || time < head.Tick)
        {
            skinTrailCount = 0;
            skinTrailRunner = run.Player;
            skinTrailAppearance = skin;
        }

        // A new sample needs both 1.65 time units and 2.4 units of movement (5.76 squared), so a
        // hero standing still does not fill the ring with copies of one point.
        if (skinTrailCount == 0 || (time - head.Tick >= 1.65f && distance >= 5.76f))
        {
            skinTrailHead = (skinTrailHead + 1) % SkinTrailCapacity;
            skinTrailPoints[skinTrailHead] = new SkinTrailPoint(position, time);
            skinTrailCount = Math.Min(skinTrailCount + 1, SkinTrailCapacity);
        }

        // The walk starts at the live position, not at the newest sample, so the ribbon stays
        // attached to the hero between samples. The camera is added only when drawing, which keeps
        // stored points fixed in the world while the view scrolls.
        var newer = new Vector2(position.X, position.Y + camera);
        for (var i = 0; i < skinTrailCount; i++)
        {
            // Adding the capacity keeps the index from going negative: head 2 and i 5 give (2 - 5
            // + 22) % 22 = 19.
            var q = skinTrailPoints[(skinTrailHead - i + SkinTrailCapacity) % SkinTrailCapacity];
            var life = 1f - (time - q.Tick) / SkinTrailLife;
            // Points only get older along the walk, because a time going backwards restarts the
            // ring, so the first expired one ends it.
            if (life <= 0f) break;
            var older = new Vector2(q.Position.X, q.Position.Y + camera);
            // Life and tick come from the older end. The tick is the stored sample time, so a
            // point's wobble phase holds still while it ages.
            PaintSkinTrailSegment(trail, older, newer, life, q.Tick, i % 3 == 1);
            newer = older;
        }
    }

    /// <summary>One segment of a skin-style trail from the older point to the newer, with its mark on every third.</summary>
    public void PaintSkinTrailSegment(in TarvelSkinTrail trail, Vector2 older, Vector2 newer, float life, float tick, bool mark)
    {
        var d = newer - older;
        var lengthSquared = d.LengthSquared();
        // Ends closer than 0.2 units are dropped, which also avoids dividing by zero below. A
        // sample taken this frame equals the live position, so its segment ends here.
        if (lengthSquared < 0.04f) return;
        var dir = d / MathF.Sqrt(lengthSquared);
        var p = new Vector2(-dir.Y, dir.X);
        var l = life;
        var l2 = l * l;
        var w = 12f * l + 2.5f;

        // Three strokes go from wide and faint to narrow and strong, so the order matters. At life
        // 1 the width is 14.5, giving strokes of about 30, 14.5 and 3.9.
        batch.Line(older, newer, 2.1f * w, Fade(trail.Glow, 0.14f * l2));
        batch.Line(older, newer, w, Fade(trail.Glow, 0.66f * l2));
        batch.Line(older, newer, 0.27f * w, Fade(trail.Light, 0.82f * l2));

        if (trail.Mark == TarvelTrailMark.Ribbon)
        {
            // Ranges from 1.1 to 7.9 and never changes sign, so the extra strand stays on one side
            // of the trail.
            var r = 4.5f + 3.4f * MathF.Sin(0.44f * tick);
            batch.Line(older + r * l * p, newer + 0.77f * r * l * p, 0.38f * w, Fade(trail.Light, 0.63f * l2));
        }

        // Below a life of 0.22 the mark is left out while the strokes go on fading.
        if (!mark || l < 0.22f) return;
        var k = older + MathF.Sin(0.83f * tick) * (w + 4f) * p;
        var s = 3.1f * l + 0.9f;
        var markColor = Fade(trail.Light, 0.88f * l2);
        var glow = Fade(trail.Glow, MathF.Min(l2, 1f));
        switch (trail.Mark)
        {
            case TarvelTrailMark.Spark:
                var bend = k + 0.8f * s * p;
                batch.Line(k - s * p, bend, 1f, markColor);
                batch.Line(bend, k + s * dir, 1f, markColor);
                break;
            case TarvelTrailMark.Pixel:
                batch.Rect(k.X, k.Y, s, s, markColor);
                batch.Rect(k.X + 1.5f * s, k.Y + 2f, 1.6f, 1.6f, glow);
                break;
            case TarvelTrailMark.Star:
                // A plus that stays upright whichever way the trail runs.
                batch.Line(k - new Vector2(0f, s), k + new Vector2(0f, s), 1f, markColor);
                batch.Line(k - new Vector2(0.8f * s, 0f), k + new Vector2(0.8f * s, 0f), 1f, markColor);
                break;
            case TarvelTrailMark.Ember:
                // The long radius is turned along the direction of travel. Ellipse takes the
                // colour before the angle, EllipseRing the angle before the colour.
                batch.Ellipse(k.X, k.Y, s, 1.25f, markColor, MathF.Atan2(d.Y, d.X));
                batch.Rect(k.X - 4f, k.Y - 2f, 2f, 2f, glow);
                break;
            case TarvelTrailMark.Halo:
                batch.EllipseRing(k.X, k.Y, s + 1.2f, MathF.Max(0.72f * s, 1.6f), 0.4f, markColor);
                break;
        }
    }

    /// <summary>
    /// One segment of the dash trace in the accent's style: its legendary effect, its patterned trail,
    /// or a plain streak in its colour (the dash colour for the classic accent).
    /// </summary>
    public void PaintDashTrailSegment(in TarvelTrailAccent accent, Vector2 start, Vector2 end, float opacity, int tick)
    {
        // The order decides the style: a legendary effect wins over a patterned trail, and the
        // accent's colour alone is used only when there is neither.
        if (accent.LegendaryEffect != TarvelLegendaryTrail.None)
        {
            PaintLegendaryTrail(accent, start, end, opacity, tick);
            return;
        }
        if (accent.Effect is { } effect)
        {
            // Opacity serves as life, so it sets the width as well as the fading; the mark falls
            // on one tick in three.
            PaintSkinTrailSegment(effect, start, end, opacity, tick, Remainder(tick, 3) == 1);
            return;
        }
        var c = accent.Color is { } color ? Fade(color, 1f) : DashAccent;
        var down2 = new Vector2(0f, 2f);
        var down3 = new Vector2(0f, 3f);
        // Opacity scales both width and strength, so the streak narrows as it fades: at 0.5 the
        // outer stroke is 7.5 wide at strength 0.15.
        batch.Line(start, end, 15f * opacity, Fade(c, 0.3f * opacity));
        batch.Line(start + down2, end + down2, 7f * opacity, Fade(c, 0.83f * opacity));
        batch.Line(start + down3, end + down3, 2f * opacity, Fade(StreakCore, 0.65f * opacity));
    }

    /// <summary>One segment of a legendary accent's effect; short or nearly faded segments paint nothing.</summary>
    public void PaintLegendaryTrail(in TarvelTrailAccent accent, Vector2 start, Vector2 end, float life, int tick)
    {
        var d = end - start;
        var lengthSquared = d.LengthSquared();
        if (life <= 0.03f || lengthSquared < 0.04f) return;
        var dir = d / MathF.Sqrt(lengthSquared);
        var p = new Vector2(-dir.Y, dir.X);
        var m = (start + end) / 2f;
        var l = life;
        float t = tick;
        var c = accent.Color is { } color ? Fade(color, 1f) : DashAccent;
        var h = accent.Highlight;

        switch (accent.LegendaryEffect)
        {
            case TarvelLegendaryTrail.SolarFlare:
            {
                batch.Line(start, end, 33f * l, Fade(c, 0.22f * l));
                batch.Line(start, end, 16f * l, Fade(c, 0.77f * l));
                batch.Line(start, end, 5f * l, Fade(h, l));
                // The phase advances about 101 degrees a tick, so the flame swings sharply from
                // side to side. The tip trails the midpoint by 12 * l + 9, which is 21 units at
                // full life.
                var wave = 22f * l * MathF.Sin(1.77f * t) * p;
                var tip = m + wave - (12f * l + 9f) * dir;
                batch.Tri(start - 0.18f * wave, end + 0.36f * wave, tip, Fade(c, 0.88f * l));
                batch.Tri(m, end + 0.2f * wave, tip + 0.3f * (end - tip), Fade(h, 0.93f * l));
                var corner = tip + 0.23f * wave - (Remainder(tick, 5) + 3f) * dir;
                batch.Rect(corner.X, corner.Y, 3f * l, 3f * l, Fade(h, 0.83f * l));
                break;
            }
            case TarvelLegendaryTrail.Aurora:
            {
                var a = 19f * l * MathF.Sin(0.62f * t);
                // This is the phase the next tick uses for its start, so strands of consecutive
                // segments nearly meet when they share an end point and direction. The other
                // strand mirrors this one.
                var b = 19f * l * MathF.Sin(0.62f * t + 0.62f);
                batch.Line(start, end, 36f * l, Fade(c, 0.13f * l));
                batch.Line(start + a * p, end + b * p, 10f * l, Fade(c, 0.9f * l));
                batch.Line(start - a * p, end - b * p, 10f * l, Fade(h, 0.86f * l));
                batch.Line(start + a * p + 2f * p, end + b * p + 2f * p, 1.8f * l, Fade(AuroraLight, l));
                batch.Line(start - a * p - 2f * p, end - b * p - 2f * p, 1.8f * l, Fade(AuroraPink, l));
                break;
            }
            case TarvelLegendaryTrail.Prism:
            {
                var prism = PrismColors[Remainder(tick, 5)];
                batch.Line(start, end, 17f * l, Fade(prism, 0.36f * l));
                batch.Line(start, end, 3f * l, Fade(PrismCore, 0.82f * l));
                // Steps through four lanes across the trail, at -18, -6, 6 and 18 units at full
                // life. With five colours, the pairing of lane and colour repeats after 20 ticks.
                var centre = m + (Remainder(tick, 4) - 1.5f) * 12f * l * p;
                var half = 8f * l + 4f;
                var width = 5f * l + 3f;
                // The two triangles share the long axis, forming one diamond in two tones; the
                // white line below runs along their seam.
                batch.Tri(centre + half * dir, centre + width * p, centre - half * dir, Fade(prism, 0.93f * l));
                batch.Tri(centre + half * dir, centre - half * dir, centre - width * p, Fade(h, 0.64f * l));
                batch.Line(centre - half * dir, centre + half * dir, 1.5f * l, Fade(Color32.White, 0.9f * l));
                break;
            }
            case TarvelLegendaryTrail.Thunder:
            {
                // The bolt bends to opposite sides on consecutive ticks.
                var g = Remainder(tick, 2) == 0 ? 1f : -1f;
                var from = start + 9f * l * MathF.Sin(1.77f * t) * p;
                var bend = m + 13f * g * l * p;
                // Uses the next tick's phase, so the bolt's end lines up with the start of a
                // following segment.
                var to = end + 9f * l * MathF.Sin(1.77f * (t + 1f)) * p;
                batch.Line(from, bend, 12f * l, Fade(c, 0.48f * l));
                batch.Line(bend, to, 12f * l, Fade(c, 0.48f * l));
                batch.Line(from, bend, 3f * l, Fade(h, l));
                batch.Line(bend, to, 3f * l, Fade(h, l));
                var fork = bend + 7f * g * l * p - 7f * dir;
                batch.Line(bend, fork, 2f * l, Fade(h, 0.75f * l));
                var twig = fork + 5f * g * l * p - 8f * l * dir;
                batch.Line(fork, twig, 1.4f * l, Fade(c, 0.74f * l));
                break;
            }
            case TarvelLegendaryTrail.Eclipse:
            {
                batch.Line(start, end, 28f * l, Fade(c, 0.46f * l));
                batch.Line(start, end, 11f * l, Fade(EclipseCore, l));
                // The band is drawn on every tick, the disc only on one in three.
                if (Remainder(tick, 3) != 1) break;
                var angle = MathF.Atan2(dir.Y, dir.X);
                var r = 11f * l + 4f;
                batch.RadialGlow(m.X, m.Y, 2f * r, Fade(c, 0.49f * l));
                // The short radius lies along the travel, so the disc stands across the trail.
                batch.Ellipse(m.X, m.Y, 0.62f * r, r, Fade(EclipseDisc, l), angle);
                batch.EllipseRing(m.X, m.Y, 0.64f * r, r, angle, Fade(h, 0.95f * l));
                // The small cross sits 2 units outside the ring's long end, on the side opposite
                // p.
                var q = m - (r + 2f) * p;
                batch.Line(q - 3f * l * p, q + 3f * l * p, 1.5f, Fade(h, l));
                batch.Line(q - 3f * l * dir, q + 3f * l * dir, 1.5f, Fade(h, l));
                break;
            }
        }
    }

    /// <summary>A remainder that is never negative, so a stray tick below zero cannot pick outside a table.</summary>
    static int Remainder(int value, int divisor)
    {
        // In C# the sign follows the value, so -1 % 5 is -1 and becomes 4. The divisor must be
        // positive.
        var r = value % divisor;
        return r < 0 ? r + divisor : r;
    }
}
