using System.Numerics;
using Tarvel.Engine;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    static readonly Color32 streetTop = Rgb(0x181D34), streetBottom = Rgb(0x63506E), streetLight = Rgb(0xFFE1A4), streetBand = Rgb(0x38334F);
    static readonly Color32 roofsTop = Rgb(0x181E38), roofsBottom = Rgb(0x635778), roofsLight = Rgb(0xFFE2A7), roofsBand = Rgb(0x373953);
    static readonly Color32 cloudsTop = Rgb(0x284E87), cloudsBottom = Rgb(0xA0B6D2), cloudsLight = Rgb(0xFFF2C3);
    static readonly Color32 stratosphereTop = Rgb(0x101632), stratosphereBottom = Rgb(0x364C80), stratosphereLight = Rgb(0xA5D9FF);
    static readonly Color32 spaceTop = Rgb(0x070D25), spaceBottom = Rgb(0x1B264C), spaceLight = Rgb(0xB3D7FF);
    static readonly Color32 galaxyLight = Rgb(0xE9BBFB);

    static readonly Color32 wallStrip = Rgb(0x111A30, 217);
    static readonly Color32 dimStar = Rgb(0xB6C8EC, 119);
    static readonly Color32 windowFrame = Rgb(0x131525, 88);
    static readonly Color32 antennaBeacon = Rgb(0xFB995A, 164);
    static readonly Color32 edgeWindowAmber = Rgb(0xF8BB73, 140);

    static readonly Color32[] galaxyArms = [Rgb(0xC780DF, 38), Rgb(0x82B4F5, 41), Rgb(0xDC8BB9, 55), Rgb(0x8F89EF, 35)];

    // Per skyline layer, far to near: front, base, side, roof, window amber.
    static readonly Color32[,] skylineColors =
    {
        { Rgb(0x3F3B57), Rgb(0x5A4667), Rgb(0x39354F), Rgb(0x45405D), Rgb(0xF3B97A, 48) },
        { Rgb(0x36354F), Rgb(0x4A3D5A), Rgb(0x2D2E47), Rgb(0x40405C), Rgb(0xF3B97A, 114) },
        { Rgb(0x2B2D45), Rgb(0x3C3452), Rgb(0x24263D), Rgb(0x393B56), Rgb(0xFFC180, 168) },
    };

    /// <summary>
    /// Clears the batch and paints the sky of an altitude band. The drift only moves decorations; it
    /// never changes which sky is drawn. An unknown id paints like the street without its upper band.
    /// </summary>
    public void PaintSky(string? sky, float drift, bool includeWalls)
    {
        batch.Clear();
        Color32 top, bottom, light;
        Color32? band = null;
        switch (sky)
        {
            case "roofs": top = roofsTop; bottom = roofsBottom; light = roofsLight; band = roofsBand; break;
            case "clouds": top = cloudsTop; bottom = cloudsBottom; light = cloudsLight; break;
            case "stratosphere": top = stratosphereTop; bottom = stratosphereBottom; light = stratosphereLight; break;
            case "space": top = spaceTop; bottom = spaceBottom; light = spaceLight; break;
            case "galaxy":
                top = Hsl(drift / 155f + 270f, 0.42f, 0.12f);
                bottom = Hsl(drift / 155f + 286f, 0.50f, 0.22f);
                light = galaxyLight;
                break;
            case "street": top = streetTop; bottom = streetBottom; light = streetLight; band = streetBand; break;
            default: top = streetTop; bottom = streetBottom; light = streetLight; break;
        }

        // A city sky is painted only down to where its buildings hide it.
        var city = sky is not ("clouds" or "stratosphere" or "space" or "galaxy");
        if (city) LaySkyline(drift, sky == "roofs", 1f, 0f, 530f, includeWalls);
        if (band is { } b)
        {
            batch.Gradient(0f, 0f, 400f, 212f, top, b);
            PaintSkyDown(212f, b, bottom, city);
        }
        else
        {
            PaintSkyDown(0f, top, bottom, city);
        }

        switch (sky)
        {
            case "clouds":
                batch.Ellipse(303f, 121f, 35f, 35f, Rgb(0xFFDBA5, 70), 0f);
                batch.Ellipse(303f, 121f, 28f, 28f, light, 0f);
                PaintClouds(drift, Rgb(0xC1D6EF, 72), Rgb(0xEFEFF6, 166));
                break;
            case "stratosphere":
                PaintStars(47, drift * 0.04f, light, 530f);
                batch.Ellipse(200f, 676f, 492f, 267f, Rgb(0x81CDFF, 44), 0f);
                batch.Ellipse(200f, 681f, 484f, 256f, Rgb(0x75C4EB, 137), 0f);
                batch.Ellipse(200f, 696f, 480f, 248f, Rgb(0x284770), 0f);
                PaintClouds(drift * 0.55f + 360f, Rgb(0xC6E2FC, 37), Rgb(0xACCFF2, 57));
                break;
            case "space":
                PaintStars(72, drift * 0.08f, light, 530f);
                PaintPlanet(286f, MathF.Sin(drift / 1050f) * 17f + 186f, 51f);
                batch.Ellipse(71f, 333f, 9f, 9f, Rgb(0x8C99BA, 140), 0f);
                break;
            case "galaxy":
                PaintGalaxy(MathF.Sin(drift / 970f) * 21f);
                PaintStars(86, drift * 0.07f, light, 530f);
                break;
            default:
                PaintStars(23, drift * 0.045f, light, 530f);
                PaintCityMoon(290f, MathF.Sin(drift / 760f) * 9f + 91f, light);
                PaintLaidSkyline(530f);
                if (includeWalls) PaintSkylineEdges(drift);
                break;
        }

        if (!includeWalls) return;
        batch.Rect(0f, 0f, 6f, 530f, wallStrip);
        batch.Rect(394f, 0f, 6f, 530f, wallStrip);
        // The remainder keeps the sign of the drift, so the marks scroll the same way on either side of 0.
        for (var y = drift % 34f - 34f; y < 530f; y += 34f)
        {
            batch.Rect(2f, y, 2f, 8f, light);
            batch.Rect(396f, y, 2f, 8f, light);
        }
    }

    /// <summary>Stars at three parallax speeds that wrap over a band 16 units taller than the sky.</summary>
    public void PaintStars(int count, float drift, Color32 bright, float height)
    {
        for (var i = 0; i < count; i++)
        {
            float x = (i * 137 + 29) % 400;
            var y = ((i % 3 + 1) * drift / 3f + (i * 73 + 19)) % (height + 16f) - 8f;
            float size = i % 11 == 0 ? 2f : 1f;
            batch.Rect(x, y, size, size, i % 5 == 0 ? bright : dimStar);
        }
    }

    /// <summary>Five far clouds in the tint and five near, larger and faster, in the light colour.</summary>
    public void PaintClouds(float drift, Color32 tint, Color32 light)
    {
        for (var i = 0; i < 10; i++)
        {
            var near = i >= 5;
            var speed = near ? 0.24f : 0.11f;
            var c = near ? 1.25f : 0.8f;
            var color = near ? light : tint;
            var y = (speed * drift + i * 101) % 640f - 52f;
            float x = (i * 113 + 37) % 460 - 28;
            batch.Ellipse(x, y + 10f, 43f * c, 13f * c, color, 0f);
            batch.Ellipse(x - 15f * c, y + 4f, 21f * c, 16f * c, color, 0f);
            batch.Ellipse(x + 9f * c, y, 26f * c, 19f * c, color, 0f);
        }
    }

    public void PaintPlanet(float x, float y, float r)
    {
        batch.Ellipse(x, y, r + 6f, r + 6f, Rgb(0x94B2FE, 32), 0f);
        batch.PlanetSurface(x, y, r);
        batch.EllipseRing(x, y + 8f, 1.65f * r, 0.34f * r, -0.36f, Rgb(0xB7A3E2, 117));
    }

    /// <summary>Four arms of 25 soft ellipses around a bright core; d lifts and lowers the whole galaxy.</summary>
    public void PaintGalaxy(float d)
    {
        var cy = 223f + d;
        for (var k = 0; k < 4; k++)
        {
            for (var j = 0; j < 25; j++)
            {
                var angle = k * MathF.PI / 2f + j * 0.088f;
                var r = j * 6.8f + 12f;
                var x = 238f + r * MathF.Cos(angle);
                var y = cy + r * MathF.Sin(angle) * 0.6f + (x - 238f) * 0.33f;
                batch.Ellipse(x, y, 21f - 0.45f * j, 8f - 0.18f * j, galaxyArms[k], 0.31f);
            }
        }
        batch.Ellipse(238f, cy, 38f, 13f, Rgb(0xF9B7EC, 71), 0.3f);
        batch.Ellipse(238f, cy, 15f, 5f, Rgb(0xFFE1F7), 0.3f);
    }

    public void PaintCityMoon(float x, float y, Color32 light)
    {
        batch.RadialGlow(x, y, 43f, Fade(light, 0.15f));
        batch.RadialGlow(x, y, 29f, Fade(light, 0.12f));
        batch.Ellipse(x, y, 17.5f, 17.5f, Fade(light, 0.5f), 0f);
        batch.Ellipse(x, y, 16.5f, 16.5f, light, 0f);
    }

    /// <summary>The two near facades framing the playfield; they sink by up to 32 units as the climb goes on.</summary>
    public void PaintSkylineEdges(float drift)
    {
        var e = SkylineEdgeSink(drift);
        PaintCityFacade(-40f, e + 203f, 75f, 12f, 530f, Rgb(0x282A42), Rgb(0x211F36), Rgb(0x212238), Rgb(0x35364E));
        PaintCityFacade(356f, e + 151f, 61f, 10f, 530f, Rgb(0x26283F), Rgb(0x201F35), Rgb(0x1B1D31), Rgb(0x373950));
        PaintCityAntenna(381f, e + 151f, 15f, Rgb(0x373950), true);
        PaintCityWindows(-26f, e + 203f, 58f, 530f, 51, 1.15f, 29, edgeWindowAmber);
        PaintCityWindows(357f, e + 151f, 64f, 530f, 51, 1.15f, 71, edgeWindowAmber);
    }

    /// <summary>
    /// Three layers of buildings, far to near. <paramref name="height"/> is the bottom line the
    /// facades reach down to.
    /// </summary>
    public void PaintSkyline(float drift, bool higherBase, float verticalScale, float offsetY, float height)
    {
        LaySkyline(drift, higherBase, verticalScale, offsetY, height, false);
        PaintLaidSkyline(height);
    }

    const int SkylineLayers = 3;
    static int SkylineSpacing(int layer) => 27 + 12 * layer;
    static int SkylineCount(int layer) => 400 / SkylineSpacing(layer) + 2;

    readonly SkylineCover skylineCover = new();

    /// <summary>
    /// Whether a frame leaves out what is painted over later (a city's hidden buildings and sky, what
    /// the street hides), and paints each skyline layer's opaque buildings before its lit windows;
    /// off only to compare pictures with those painted whole, in the plain painting order.
    /// </summary>
    internal bool PaintsOnlyWhatShows { get; set; } = true;
    float skylineParallax, skylineBaseLine, skylineScale, skylineOffsetY;
    bool skylineCovers;

    /// <summary>
    /// Places the skyline's facades (and, with <paramref name="edges"/>, the two near ones) and finds
    /// where nearer ones hide farther ones and the sky; a bottom line above the roofs hides nothing.
    /// </summary>
    void LaySkyline(float drift, bool higherBase, float verticalScale, float offsetY, float height, bool edges)
    {
        skylineParallax = 1f - MathF.Exp(-drift / 620f);
        skylineBaseLine = higherBase ? 284f : 318f;
        skylineScale = verticalScale;
        skylineOffsetY = offsetY;
        skylineCover.Clear();
        skylineCovers = PaintsOnlyWhatShows;
        for (var b = 0; b < SkylineLayers; b++)
        {
            for (var c = 0; c < SkylineCount(b); c++)
            {
                var (x, y, width, depth) = SkylineFacade(b, c);
                if (y < height) skylineCovers &= skylineCover.Add(b, x, x + width + depth, y);
            }
        }
        if (edges)
        {
            var e = SkylineEdgeSink(drift);
            if (e + 203f < height) skylineCovers &= skylineCover.Add(SkylineCover.EdgeLayer, -40f, -40f + 75f + 12f, e + 203f);
            if (e + 151f < height) skylineCovers &= skylineCover.Add(SkylineCover.EdgeLayer, 356f, 356f + 61f + 10f, e + 151f);
        }
        skylineCover.Build();
    }

    /// <summary>Where facade <paramref name="c"/> of layer <paramref name="b"/> of the laid skyline stands.</summary>
    (float X, float Y, float Width, float Depth) SkylineFacade(int b, int c)
    {
        var spacing = SkylineSpacing(b);
        var firstX = -18 + 7 * b;
        var baseWidth = 19 + 13 * b;
        var modulus = 75 + 19 * b;
        var seed = 1457 * b;
        float x = firstX + spacing * c;
        float width = baseWidth + (b + 7 * c) % 11 - b;
        var y = (skylineParallax * (29 + 20 * b) + skylineBaseLine + 47 * b - 45 - (7 * c * c + 47 * c + seed) % modulus) * skylineScale + skylineOffsetY;
        return (x, y, width, (2 * b + 3) * skylineScale);
    }

    /// <summary>Below this line of a facade of layer <paramref name="b"/> over [x0, x1] nearer ones cover it all.</summary>
    float SkylineHiddenBelow(int b, float x0, float x1, float height) =>
        skylineCovers ? skylineCover.HiddenBelow(b, x0, x1, height) : height;

    /// <summary>
    /// The laid skyline's three layers, far to near, each facade down to where nearer ones hide it.
    /// A layer's lit windows and beacons never lie under another facade of that layer (each sits in
    /// the left part of its own front, short of where the next one begins), so with covering they are
    /// painted after all the layer's facades: the facades then make one opaque draw, which a software
    /// rasteriser writes without reading the pixels beneath.
    /// </summary>
    void PaintLaidSkyline(float height)
    {
        var grouped = skylineCovers;
        for (var b = 0; b < SkylineLayers; b++)
        {
            Color32 front = skylineColors[b, 0], bottom = skylineColors[b, 1], side = skylineColors[b, 2],
                roof = skylineColors[b, 3];
            for (var c = 0; c < SkylineCount(b); c++)
            {
                var (x, y, width, depth) = SkylineFacade(b, c);
                var hidden = SkylineHiddenBelow(b, x, x + width + depth, height);
                PaintCityFacade(x, y, width, depth, height, front, bottom, side, roof, hidden);
                if (SkylineMast(b, c)) PaintCityAntenna(x + 0.53f * width, y, SkylineMastHeight(b), roof, b > 0 && !grouped);
                if (!grouped) PaintSkylineWindows(b, c, x, y, width, height, hidden);
            }
            if (!grouped) continue;
            for (var c = 0; c < SkylineCount(b); c++)
            {
                var (x, y, width, depth) = SkylineFacade(b, c);
                if (b > 0 && SkylineMast(b, c)) PaintCityBeacon(x + 0.53f * width, y, SkylineMastHeight(b));
                PaintSkylineWindows(b, c, x, y, width, height, SkylineHiddenBelow(b, x, x + width + depth, height));
            }
        }
    }

    static bool SkylineMast(int b, int c) => 7 * c == 7 - 14 * b + 35 * ((2 * b + c) / 5);
    float SkylineMastHeight(int b) => (2 * b + 4) * skylineScale;

    void PaintSkylineWindows(int b, int c, float x, float y, float width, float height, float hidden) =>
        PaintCityWindows(x, y, width, height, SkylineSpacing(b), skylineScale, 31 * b + c, skylineColors[b, 4], hidden);

    /// <summary>
    /// The sky's gradient from <paramref name="y"/> to the bottom, in strips that stop where a laid
    /// city's buildings hide the rest of them; the colours are those the whole gradient has there.
    /// </summary>
    void PaintSkyDown(float y, Color32 top, Color32 bottom, bool city)
    {
        const int Strips = 8;
        const float Strip = 400f / Strips;
        if (!city || !skylineCovers)
        {
            batch.Gradient(0f, y, 400f, 530f - y, top, bottom);
            return;
        }
        for (var i = 0; i < Strips; i++)
        {
            var x = i * Strip;
            var hidden = MathF.Max(y, skylineCover.HiddenBelow(-1, x, x + Strip, 530f));
            if (hidden > y) batch.Gradient(x, y, Strip, hidden - y, top, Between(top, bottom, (hidden - y) / (530f - y)));
        }
    }

    /// <summary>A colour t of the way to another, per channel, rounded: where a gradient cut short ends.</summary>
    internal static Color32 Between(Color32 from, Color32 to, float t) => t >= 1f ? to : new(
        (byte)MathF.Round(from.R + (to.R - from.R) * t),
        (byte)MathF.Round(from.G + (to.G - from.G) * t),
        (byte)MathF.Round(from.B + (to.B - from.B) * t),
        (byte)MathF.Round(from.A + (to.A - from.A) * t));

    /// <summary>How far the two near facades have sunk at this drift.</summary>
    static float SkylineEdgeSink(float drift) => (1f - MathF.Exp(drift / -515f)) * 32f;

    /// <summary>
    /// A facade from its roof down to <paramref name="height"/>, or only down to <paramref name="hidden"/>
    /// where nearer buildings cover the rest (its front's gradient keeps its colours there).
    /// </summary>
    public void PaintCityFacade(float x, float y, float w, float depth, float height,
        Color32 front, Color32 baseColor, Color32 side, Color32 roof, float hidden = float.PositiveInfinity)
    {
        var bottom = height;
        var bottomColor = baseColor;
        if (hidden < height && height > y)
        {
            bottom = MathF.Max(y, hidden);
            bottomColor = Between(front, baseColor, (bottom - y) / (height - y));
        }
        if (bottom != y) batch.Gradient(x, y, w, bottom - y, front, bottomColor);
        var lift = y - 0.52f * depth;
        batch.Quad(new Vector2(x + w, y), new Vector2(x + w + depth, lift), new Vector2(x + w + depth, bottom), new Vector2(x + w, bottom), side);
        batch.Quad(new Vector2(x, y), new Vector2(x + depth, lift), new Vector2(x + w + depth, lift), new Vector2(x + w, y), roof);
    }

    public void PaintCityAntenna(float x, float y, float size, Color32 metal, bool beacon)
    {
        var t = AntennaThickness(size);
        batch.Rect(x, y - size, t, size, metal);
        batch.Rect(x - 0.38f * size, y - 0.67f * size, 0.85f * size, t, metal);
        if (beacon) PaintCityBeacon(x, y, size);
    }

    /// <summary>The light on top of an antenna's mast.</summary>
    void PaintCityBeacon(float x, float y, float size)
    {
        var t = AntennaThickness(size);
        batch.Rect(x, y - size - t, t, t, antennaBeacon);
    }

    static float AntennaThickness(float size) => MathF.Max(0.6f, 0.13f * size);

    /// <summary>
    /// Up to five rows of one or two windows; a seeded key decides which are lit, unlit ones draw nothing.
    /// Rows whose frames begin below <paramref name="hidden"/> are behind nearer buildings and are left out.
    /// </summary>
    public void PaintCityWindows(float x, float y, float width, float height, int spacing, float scale, int seed, Color32 amber,
        float hidden = float.PositiveInfinity)
    {
        var columns = width >= 38f ? 2 : 1;
        var c = (spacing * 0.045f + 3f) * scale;
        var paneTop = amber;
        var paneBottom = Fade(amber, 0.56f);
        for (var i = 0; i < 5; i++)
        {
            var rowY = ((spacing * 0.2f + 10f) * i + 13f) * scale + y;
            if (rowY >= height || rowY - scale >= hidden) break;
            for (var j = 1; j <= columns; j++)
            {
                var key = seed * 7 + i * 11 + 5 * (j - 1);
                if (key % 13 > 4) continue;
                var wx = j * width / (columns + 1) + x - c / 2f;
                batch.Rect(wx - scale, rowY - scale, c + 2f * scale, 1.65f * c + 2f * scale, windowFrame);
                batch.Gradient(wx, rowY, c, 1.65f * c, paneTop, paneBottom);
            }
        }
    }
}
