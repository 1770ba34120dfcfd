using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    /// <summary>The five colours every campaign picture of a location is painted in.</summary>
    public readonly struct CampaignPaint
    {
        /// <summary>Upper sky; body of planets.</summary>
        public readonly Color32 Sky;

        /// <summary>Lower sky; highlights, air behind peaks, haze.</summary>
        public readonly Color32 Horizon;

        /// <summary>Lights, windows, trims, glows, flags.</summary>
        public readonly Color32 Accent;

        /// <summary>Main material of landmarks and near scenery.</summary>
        public readonly Color32 Stone;

        /// <summary>Shadow faces, roofs, openings: Stone moved 72% toward Ink.</summary>
        public readonly Color32 Shade;

        public CampaignPaint(TarvelLocation location)
        {
            Sky = Rgb(location.SkyTop);
            Horizon = Rgb(location.SkyBottom);
            Accent = Rgb(location.Accent);
            Stone = Rgb(location.Structure);
            Shade = Toward(Stone, Ink, 0.72f);
        }
    }

    /// <summary>
    /// A 0..1 value from the seed and a sample number: the low half of the lowbias32 hash of the seed
    /// stepped by the sample times the golden-ratio constant. Every campaign picture takes its variety
    /// from this, never from a random source, so it looks the same on every machine and every frame.
    /// </summary>
    public static float CampaignVariation(int seed, int sample)
    {
        unchecked
        {
            var h = (uint)seed + (uint)sample * 0x9E3779B9u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            return ((h & 0xFFFFu) ^ (h >> 16)) / 65535f;
        }
    }

    static Vector2 V(float x, float y) => new(x, y);

    static readonly Color32 townWindow = Rgb(0xFFDD9A), townRoof = Rgb(0xBC694C), leafLight = Rgb(0xC3CA86),
        snowLight = Rgb(0xE2EBF6), planetGlow = Rgb(0x95D8FF), solarBlue = Rgb(0x394AA0);

    /// <summary>A gabled house standing on <paramref name="foot"/>, with up to four rows of two windows.</summary>
    internal void CampaignTownHouse(float x, float foot, float w, float h, Color32 face, in CampaignPaint paint, Color32? windowTint = null)
    {
        var window = windowTint ?? Toward(paint.Accent, townWindow, 0.55f);
        var top = foot - h;
        CampaignBox(x + 1f, top, w, h, 0.19f * w, face, paint);

        var roof = Toward(face, townRoof, 0.42f);
        var apex = V(x + 0.54f * w, top - MathF.Min(0.46f * w, 21f));
        batch.Tri(V(x - 2f, top), apex, V(x + w + 3f, top), roof);
        batch.Quad(apex, V(apex.X + 0.2f * w, apex.Y - 5f), V(x + 1.18f * w, top - 4f), V(x + w + 3f, top), Toward(roof, paint.Shade, 0.39f));
        batch.Line(V(x - 2f, top), apex, 1f, Toward(roof, window, 0.38f));

        var frame = Toward(face, paint.Shade, 0.51f);
        var lower = Toward(window, frame, 0.38f);
        var rowStep = MathF.Max(0.19f * h, 11f);
        for (var r = 0; r < 4; r++)
        {
            var y = top + 8f + rowStep * r;
            if (y + 6f > foot) break;
            for (var c = 1; c <= 2; c++)
            {
                var xc = x + c * w / 3f - 2.5f;
                batch.Rect(xc - 1f, y - 1f, 7f, 8f, frame);
                batch.Gradient(xc, y, 5f, 6f, window, lower);
            }
        }
    }

    /// <summary>A flat-roofed block whose windows are lit or dark by the key.</summary>
    internal void CampaignBuilding(float x, float foot, float w, float h, Color32 face, Color32 light, int key)
    {
        var top = foot - h;
        var dark = Toward(face, Ink, 0.51f);
        batch.Gradient(x, top, w, h, face, Toward(face, dark, 0.36f));

        var d = MathF.Min(0.22f * w, 12f);
        var rise = top - 0.48f * d;
        batch.Quad(V(x, top), V(x + d, rise), V(x + w + d, rise), V(x + w, top), Toward(face, light, 0.2f));
        batch.Quad(V(x + w, top), V(x + w + d, rise), V(x + w + d, foot), V(x + w, foot), dark);

        if ((key & 3) == 0) batch.Rect(x + 0.25f * w, top - 10f, 0.55f * w, 9f, face);

        var columns = w > 35f ? 3 : 2;
        var lower = Toward(light, dark, 0.41f);
        var rowStep = MathF.Max(0.16f * h, 12f);
        for (var r = 0; r < 6; r++)
        {
            var y = top + 9f + rowStep * r;
            if (!(y + 6f < foot)) break;
            for (var c = 1; c <= columns; c++)
            {
                if (CampaignVariation(key, 3 * r + c - 1) < 0.32f) continue;
                var xc = x + c * w / (columns + 1) - 2f;
                batch.Rect(xc - 1f, y - 1f, 6f, 8f, dark);
                batch.Gradient(xc, y, 4f, 6f, light, lower);
            }
        }
    }

    /// <summary>A leaning broadleaf of six leaf clumps; its lean and clumps come from the given seed.</summary>
    internal void CampaignTree(float x, float foot, float h, Color32 green, Color32 shade, int seed)
    {
        var t = foot - h;
        var b = x + (CampaignVariation(seed, 6) - 0.5f) * 0.23f * h;
        batch.Quad(V(x - 0.062f * h, foot), V(b - 0.022f * h, t + 0.17f * h), V(b + 0.026f * h, t + 0.17f * h), V(x + 0.073f * h, foot), shade);
        batch.Line(V(x, foot - 0.19f * h), V(b + 0.18f * h, t + 0.36f * h), 0.048f * h, shade);
        batch.Line(V(x, foot - 0.35f * h), V(b - 0.21f * h, t + 0.25f * h), 0.039f * h, shade);

        for (var i = 0; i < 6; i++)
        {
            var c = Toward(green, shade, Clamp01(0.15f + 0.054f * i));
            var cx = b + (i - 2.5f) * 0.105f * h;
            var cy = t + (0.18f + 0.1f * CampaignVariation(seed, 2 + i)) * h;
            batch.Ellipse(cx, cy, 0.19f * h, 0.11f * h, c, 0f);
            batch.Ellipse(cx - 0.018f * h, cy - 0.043f * h, 0.15f * h, 0.085f * h, Toward(c, leafLight, 0.16f), 0f);
            batch.Line(V(cx + 0.046f * h, cy + 0.041f * h), V(cx + 0.016f * h, cy + (0.12f + 0.24f * CampaignVariation(seed, 31 + i)) * h),
                MathF.Max(0.012f * h, 1f), Toward(c, shade, 0.39f));
        }
    }

    /// <summary>A block seen from the front left: front, right side and top.</summary>
    internal void CampaignBox(float x, float y, float w, float h, float depth, Color32 color, in CampaignPaint paint)
    {
        var side = Toward(color, paint.Shade, 0.55f);
        var lift = 0.54f * depth;
        batch.Gradient(x, y, w, h, color, Toward(color, side, 0.41f));
        batch.Quad(V(x + w, y), V(x + w + depth, y - lift), V(x + w + depth, y + h - lift), V(x + w, y + h), side);
        batch.Quad(V(x, y), V(x + depth, y - lift), V(x + w + depth, y - lift), V(x + w, y), Toward(color, paint.Accent, 0.28f));
    }

    /// <summary>A peak lit from the left, with a snow cap when asked.</summary>
    internal void CampaignPeak(float x, float foot, float radius, float height, Color32 stone, Color32 air, bool snow)
    {
        var r = radius;
        var apex = V(x + 0.04f * r, foot - height);
        batch.Tri(V(x - r, foot), apex, V(x + 0.37f * r, foot), stone);
        batch.Polygon(apex, V(x + 0.46f * r, foot - 0.43f * height), V(x + 1.06f * r, foot), V(x + 0.17f * r, foot),
            V(x - 0.13f * r, foot - 0.42f * height), Toward(stone, Ink, 0.28f));
        if (snow)
            batch.Polygon(apex, V(x + 0.29f * r, foot - 0.68f * height), V(x + 0.029f * r, foot - 0.75f * height),
                V(x - 0.11f * r, foot - 0.67f * height), V(x - 0.28f * r, foot - 0.73f * height), Toward(air, snowLight, 0.55f));
    }

    /// <summary>A crater seen at a low angle: shadow, rim, bowl, floor and a glint.</summary>
    internal void CampaignCrater(float x, float y, float r, in CampaignPaint paint)
    {
        const float tilt = -0.12217305f;
        batch.Ellipse(x, y, r, 0.29f * r, paint.Shade, tilt);
        batch.Ellipse(x - 0.025f * r, y - 0.08f * r, 0.94f * r, 0.25f * r, Toward(paint.Stone, paint.Horizon, 0.35f), tilt);
        batch.Ellipse(x + 0.027f * r, y - 0.065f * r, 0.75f * r, 0.16f * r, paint.Shade, tilt);
        batch.Ellipse(x + 0.031f * r, y - 0.02f * r, 0.57f * r, 0.11f * r, paint.Stone, tilt);
        batch.Ellipse(x - 0.26f * r, y + 0.15f * r, 0.49f * r, 0.025f * r, Fade(paint.Accent, 0.37f), -0.017453292f);
    }

    /// <summary>A banded planet lit from the upper left, optionally ringed; its body is 44 of 45 radius units.</summary>
    internal void CampaignPlanet(float x, float y, float radius, in CampaignPaint paint, bool ring)
    {
        var g = new LandmarkGeometry(batch, x, y, radius / 45f);
        var glow = Toward(paint.Accent, planetGlow, 0.39f);
        var body = Toward(paint.Sky, paint.Stone, 0.55f);
        if (ring) g.EllipseRing(0f, 1f, 76f, 16f, -18f, Fade(glow, 0.5f));

        g.Ellipse(0f, 0f, 46f, 46f, Fade(glow, 0.61f), 0f);
        g.Ellipse(0f, 0f, 44f, 44f, body, 0f);
        g.Ellipse(-6f, -6f, 37f, 37f, Toward(body, glow, 0.29f), 0f);
        g.Ellipse(-11f, -11f, 31f, 31f, Toward(body, glow, 0.45f), 0f);
        g.Ellipse(-14f, -15f, 23f, 22f, Toward(body, glow, 0.62f), 0f);

        var band = Fade(glow, 0.61f);
        g.Ellipse(-12f, -23f, 24f, 2f, band, -18f);
        g.Ellipse(4f, -7f, 31f, 2.2f, band, -15f);
        g.Ellipse(-7f, 9f, 31f, 3.2f, band, -18f);
        g.Ellipse(9f, 21f, 21f, 1.5f, Fade(glow, 0.48f), -18f);

        if (!ring) return;
        var front = Fade(glow, 0.72f);
        for (var k = 0; k < 14; k++)
        {
            var a = PlanetRingPoint(k);
            var b = PlanetRingPoint(k + 1);
            g.Line(a.X, a.Y, b.X, b.Y, 1.6f, front);
        }
    }

    /// <summary>A point of the ring's front half: a 76 by 16 ellipse tilted by −18°, one unit below the centre.</summary>
    public static Vector2 PlanetRingPoint(int segment)
    {
        var theta = segment * 3.1415927f / 14f;
        var cos = MathF.Cos(theta);
        var sin = MathF.Sin(theta);
        return new Vector2(76f * cos * 0.951f + 16f * sin * 0.309f, 16f * sin * 0.951f + 1f - 76f * cos * 0.309f);
    }

    /// <summary>Two solar panels, one above and one below (x, y), in the shape's local units.</summary>
    internal static void CampaignSolarWings(in LandmarkGeometry shape, int x, int y, in CampaignPaint paint)
    {
        var panel = Toward(paint.Sky, solarBlue, 0.72f);
        var cell = Fade(paint.Accent, 0.6f);
        for (var p = 0; p < 2; p++)
        {
            float top = p == 0 ? y - 26 : y + 3;
            shape.Gradient(x - 11, top, 22f, 23f, panel, paint.Shade);
            for (var k = 4; k <= 19; k += 5) shape.Line(x - 11, top + k, x + 11, top + k, 0.6f, cell);
            shape.Line(x, top, x, top + 23f, 0.8f, paint.Accent);
        }
    }
}
