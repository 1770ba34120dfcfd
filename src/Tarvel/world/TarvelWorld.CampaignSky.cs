/*
 * Paints the procedural backdrop of a campaign location into the shared batch, on a picture 400
 * wide and 530 high. PaintCampaignSky is the way in: it derives the palette from the location,
 * turns the climb into one sinking distance, drop, and hands both to the painters of its setting.
 * Shapes are added from far to near, so the order of calls decides what covers what. The rows of
 * scenery multiply drop by a larger factor the nearer they stand, which gives the climb its depth.
 * Variety comes from the location's seed with fixed sample numbers, so changing a number changes
 * the look of existing locations.
 */
using Tarvel.Engine;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    static readonly Color32 sunWhite = Rgb(0xFFF4EB), riverGreen = Rgb(0x83C7BB);

    /// <summary>
    /// True for the two settings seen from above. They take the orbit view in place of the sun, and
    /// a higher base line for their landmark.
    /// </summary>
    static bool IsHighSetting(TarvelSetting setting) => setting is TarvelSetting.Atmosphere or TarvelSetting.Space;

    /// <summary>How far the scenery has sunk under a climb: 0 at the start, approaching 51.</summary>
    internal static float CampaignDrop(float drift) => 51f * (1f - MathF.Exp(-MathF.Max(drift, 0f) / 440f));

    /// <summary>
    /// Clears the batch and paints the whole procedural picture of a campaign location: sky, sun or
    /// orbit, scenery, landmark, near edges and side rails. The same location and drift always give the
    /// same triangles.
    /// </summary>
    internal void PaintCampaignSky(TarvelLocation location, float drift)
    {
        // Clearing must come first: it drops what the batch held, so anything meant to lie over
        // the sky has to be added after this method returns.
        batch.Clear();
        var paint = new CampaignPaint(location);
        var seed = location.Seed;
        batch.Gradient(0f, 0f, 400f, 340f, paint.Sky, paint.Horizon);
        // Starts at y 340 in the colour the upper gradient ends with, so no seam shows, and 340 +
        // 190 reaches the lower edge at 530.
        batch.Gradient(0f, 340f, 400f, 190f, paint.Horizon, Toward(paint.Horizon, paint.Shade, 0.73f));

        var drop = CampaignDrop(drift);
        // One position, x 62 to 338 and y 68 to 127, serves either the sun or the planet of the
        // orbit view. The margin keeps the disc of either inside the picture.
        var ox = 62f + 276f * CampaignVariation(seed, 2);
        var oy = 68f + 59f * CampaignVariation(seed, 5);
        var high = IsHighSetting(location.Setting);
        if (high)
        {
            PaintStars(54, 0.22f * drop, paint.Accent, 530f);
            PaintCampaignOrbit(location, drop, ox, oy, paint);
        }
        else
        {
            // Stars show by day only in a dark sky, judged by the sum of its channels: 0x203060
            // gives 32 + 48 + 96 = 176 and gets them, 0x5080B0 gives 384 and does not.
            if (paint.Sky.R + paint.Sky.G + paint.Sky.B <= 259) PaintStars(18, 0.22f * drop, paint.Accent, 530f);
            var r = 17f + 11f * CampaignVariation(seed, 9);
            batch.RadialGlow(ox, oy, 4.1f * r, Fade(paint.Accent, 0.31f));
            batch.Ellipse(ox, oy, r, r, Toward(paint.Accent, sunWhite, 0.6f), 0f);
            // Painted after the sun so that wisps can drift across it, and before the scenery so
            // that they stay behind it.
            PaintCampaignMist(seed, drop, paint);
        }

        // Atmosphere and Space have no case here because PaintCampaignOrbit has already painted
        // their ground.
        switch (location.Setting)
        {
            case TarvelSetting.OldTown or TarvelSetting.Metropolis: PaintCampaignCity(location, paint, drop); break;
            case TarvelSetting.Coast: PaintCampaignCoast(location, paint, drop); break;
            case TarvelSetting.Jungle: PaintCampaignForest(location, paint, drop); break;
            case TarvelSetting.Mountain or TarvelSetting.Desert or TarvelSetting.Highland or TarvelSetting.Polar:
                PaintCampaignRelief(location, paint, drop);
                break;
        }

        // Space splits by number: location 92 still uses 335, while 93 uses 438 and so stands
        // lower in the picture. Settings on the ground use 377.
        var baseY = location.Setting == TarvelSetting.Space && location.Number > 92 ? 438f : high ? 335f : 377f;
        PaintCampaignLandmark(location, 100f + 198f * CampaignVariation(seed, 13), 0.22f * drop + baseY,
            1.02f + 0.33f * CampaignVariation(seed, 17), paint);

        // Comes after the landmark so that the near scenery can overlap it. The rails follow last
        // and stay on top.
        PaintCampaignNearEdges(location, paint, drop);

        var rail = Fade(paint.Shade, 0.57f);
        batch.Rect(0f, 0f, 4f, 530f, rail);
        batch.Rect(396f, 0f, 4f, 530f, rail);
        var dash = Fade(paint.Accent, 0.52f);
        for (var k = 0; k < 12; k++)
        {
            // Dashes sink with the full drop and wrap to the top: the twelfth starts at 506, so at
            // a drop of 30 it reaches 536 and reappears at 6. Since drop is never negative,
            // neither is the remainder.
            var t = (drop + 46f * k) % 530f;
            batch.Rect(1f, t, 1.2f, 9f, dash);
            batch.Rect(398f, t, 1.2f, 9f, dash);
        }
    }

    /// <summary>The view from high up: the curved limb of the world for the air, the moon ground for space.</summary>
    internal void PaintCampaignOrbit(TarvelLocation location, float drop, float x, float y, in CampaignPaint paint)
    {
        if (location.Setting == TarvelSetting.Atmosphere)
        {
            // Three nested discs leave only their upper rims visible as bands of air. At drop 0
            // their tops lie at 654 - 289 = 365, then 389 and 407, so they must be painted in this
            // order.
            batch.Ellipse(200f, drop + 654f, 495f, 289f, Fade(paint.Accent, 0.28f), 0f);
            batch.Ellipse(200f, drop + 667f, 480f, 278f, Toward(paint.Stone, paint.Horizon, 0.56f), 0f);
            batch.Ellipse(200f, drop + 687f, 461f, 280f, Toward(paint.Horizon, paint.Shade, 0.29f), 0f);
            PaintCampaignMist(location.Seed, drop, paint);
            return;
        }

        var seed = location.Seed;
        // A planet landmark would have to share the sky with a second one.
        if (location.Landmark != TarvelLandmark.Planet && location.Number != 100)
            CampaignPlanet(x, y + 11f, 21f + 14f * CampaignVariation(seed, 11), paint, false);
        // The darker disc tops out at 421 and the ground over it at 451, which leaves a shaded rim
        // along the horizon.
        batch.Ellipse(195f, drop + 749f, 502f, 328f, paint.Shade, 0f);
        batch.Ellipse(195f, drop + 779f, 501f, 328f, Toward(paint.Stone, paint.Shade, 0.36f), 0f);
        for (var i = 0; i < 5; i++)
            CampaignCrater(26f + 347f * CampaignVariation(seed, 25 + i), 0.55f * drop + 434f + 72f * CampaignVariation(seed, 32 + i),
                16f + 4f * i, paint);
    }

    /// <summary>Five cloud wisps and the haze over the horizon.</summary>
    internal void PaintCampaignMist(int seed, float drop, in CampaignPaint paint)
    {
        var wisp = Toward(paint.Horizon, paint.Accent, 0.36f);
        for (var i = 0; i < 5; i++)
        {
            var color = Fade(wisp, Clamp01(0.18f - 0.016f * i));
            var x = -20f + 440f * CampaignVariation(seed, 21 + i);
            var y = 0.34f * drop + 86f + 34f * i;
            batch.Ellipse(x, y, 48f + 8f * i, 6f + i, color, 0f);
            batch.Ellipse(x - 15f, y - 3f, 21f + 5f * i, 7f + i, color, 0f);
        }
        // Both ends use the same colour and differ only in opacity, so the haze has no hard upper
        // edge.
        batch.Gradient(0f, 342f, 400f, 75f, Fade(paint.Horizon, 0f), Fade(paint.Horizon, 0.25f));
    }

    /// <summary>Three rows of town houses (the old town) or blocks (everything else), far to near.</summary>
    internal void PaintCampaignCity(TarvelLocation location, in CampaignPaint paint, float drop)
    {
        var seed = location.Seed;
        var oldTown = location.Setting == TarvelSetting.OldTown;
        for (var i = 0; i < 3; i++)
        {
            var y = (0.28f + 0.23f * i) * drop + 341f + 73f * i;
            float spacing = 38 + 10 * i;
            // The three extra places make up for starting left of the picture and carry the row
            // past its right edge: with spacing 38 there are 13, the last at x 418.
            var count = (int)MathF.Floor(400f / spacing) + 3;
            var face = Toward(paint.Horizon, paint.Stone, Clamp01(0.25f + 0.22f * i));
            var light = Toward(paint.Horizon, paint.Accent, Clamp01(0.22f + 0.15f * i));
            float heightRange = oldTown ? 42f : 92f;
            for (var j = 0; j < count; j++)
            {
                var x = -38f + 2f * i + j * spacing;
                // Steps of 5 keep the three samples of neighbours in a row apart. The key is also
                // the window seed in CampaignBuilding, without the location's seed, so a given
                // place in a row has the same window pattern in each city of blocks.
                var key = 47 * i + 5 * j - 5;
                var width = 34f + 10f * i + 7f * CampaignVariation(seed, key);
                var height = 49f + 12f * i + heightRange * CampaignVariation(seed, key + 1);
                var color = Toward(face, paint.Shade, Clamp01(0.49f * CampaignVariation(seed, key + 2)));
                if (oldTown) CampaignTownHouse(x, y, width, height, color, paint, light);
                else CampaignBuilding(x, y, width, height, color, light, key);
            }
            if (i < 2) batch.Gradient(0f, y - 58f, 400f, 60f, Fade(paint.Horizon, 0f), Fade(paint.Horizon, 0.2f));
        }
    }

    /// <summary>The sea with glints, two headlands and four houses on them.</summary>
    internal void PaintCampaignCoast(TarvelLocation location, in CampaignPaint paint, float drop)
    {
        var seed = location.Seed;
        // The waterline. Headlands and houses hang from it while the sea's height is 530 - w, so
        // the water still ends at the lower edge as the line sinks.
        var w = 272f + 0.22f * drop;
        var deep = Toward(paint.Sky, paint.Accent, 0.23f);
        batch.Gradient(0f, w, 400f, 530f - w, Toward(deep, paint.Horizon, 0.52f), deep);
        for (var i = 0; i < 14; i++)
            batch.Rect(-10f + 400f * CampaignVariation(seed, 23 + 3 * i), w + 9f + 16f * i, 10f + 2f * i, 1.2f,
                Fade(paint.Accent, Clamp01(0.09f + 0.008f * i)));
        batch.Quad(V(0f, w + 14f), V(115f, w + 47f), V(33f, 530f), V(0f, 530f), paint.Shade);
        batch.Quad(V(400f, w + 36f), V(290f, w + 75f), V(342f, 530f), V(400f, 530f), Toward(paint.Shade, paint.Stone, 0.25f));
        for (var j = 0; j < 4; j++)
        {
            // Two houses stand on each headland, and the feet follow its slope: the third, at x
            // 322, stands at w + 65, where the land begins at about w + 63.7.
            var x = j switch { 0 => 13f, 1 => 46f, 2 => 322f, _ => 355f };
            CampaignTownHouse(x, w + 39f + 13f * j, 27f, 29f + 6f * j, paint.Stone, paint);
        }
    }

    /// <summary>Three rows of trees, far to near, with a river over them.</summary>
    internal void PaintCampaignForest(TarvelLocation location, in CampaignPaint paint, float drop)
    {
        var seed = location.Seed;
        for (var i = 0; i < 3; i++)
        {
            var y = (0.22f + 0.25f * i) * drop + 344f + 75f * i;
            float spacing = 30 + 10 * i;
            var count = (int)MathF.Floor(400f / spacing) + 3;
            var tone = Toward(paint.Horizon, paint.Stone, Clamp01(0.3f + 0.24f * i));
            float crown = 30 + 10 * i;
            for (var j = 0; j < count; j++)
            {
                var x = -30f + 2f * i + j * spacing;
                var color = Toward(tone, paint.Shade, Clamp01(0.48f * CampaignVariation(seed, 41 * i + j + 1)));
                var c = y - (21f + (46f + 14f * i) * CampaignVariation(seed, 41 * i + j - 1));
                // Runs from just above the crown's centre to y 540, below the picture, so no gap
                // opens under a row as it sinks.
                batch.Rect(x - 5f, c - 2f, 10f + 2f * i, 542f - c, color);
                batch.Ellipse(x, c + 1f, 0.76f * crown, 16f + 6f * i, color, 0f);
                batch.Ellipse(x - 0.18f * crown, c - 3f, 0.42f * crown, 12f + 5f * i, Toward(color, paint.Accent, 0.1f), 0f);
            }
            if (i == 1) batch.Gradient(0f, y - 62f, 400f, 83f, Fade(paint.Horizon, 0f), Fade(paint.Horizon, 0.28f));
        }
        var river = Fade(Toward(paint.Horizon, riverGreen, 0.46f), 0.65f);
        batch.Quad(V(208f, 364f), V(227f, 364f), V(194f, 428f), V(154f, 428f), river);
        batch.Quad(V(154f, 428f), V(194f, 428f), V(287f, 530f), V(227f, 530f), Fade(river, 0.55f));
    }

    /// <summary>Three ridges of seven summits: dunes in the desert, peaks elsewhere, an aurora over the polar ones.</summary>
    internal void PaintCampaignRelief(TarvelLocation location, in CampaignPaint paint, float drop)
    {
        var seed = location.Seed;
        var setting = location.Setting;
        if (setting == TarvelSetting.Polar)
        {
            for (var i = 0; i < 10; i++)
                batch.Gradient(46f * i, 0.22f * drop + 132f + 41f * MathF.Sin(0.54f * i), 54f, 99f,
                    Fade(paint.Accent, 0.22f), Fade(paint.Accent, 0f));
        }

        var desert = setting == TarvelSetting.Desert;
        var snow = setting is TarvelSetting.Mountain or TarvelSetting.Polar;
        float baseHeight = desert ? 37f : 71f, range = desert ? 46f : 94f;
        var crest = Fade(paint.Accent, 0.24f);
        for (var i = 0; i < 3; i++)
        {
            var y = (0.27f + 0.26f * i) * drop + 350f + 65f * i;
            // The foot sinks to at most about 520, so some ground remains to fill beneath it.
            var fill = MathF.Max(0f, 530f - y);
            var tone = Toward(paint.Horizon, paint.Stone, Clamp01(0.29f + 0.23f * i));
            for (var j = 0; j < 7; j++)
            {
                // Each ridge is shifted by 29 so that its summits do not line up with those
                // behind.
                var x = -89f + 89f * j + 29f * i;
                var color = Toward(tone, paint.Shade, Clamp01(0.36f * CampaignVariation(seed, 19 * i + j + 8)));
                var h = baseHeight + range * CampaignVariation(seed, 19 * i + j - 1);
                if (desert)
                {
                    batch.Ellipse(x, y, 93f + 13f * i, h, color, -0.15f);
                    batch.Line(V(x - 36f, y - 0.9f * h), V(x + 31f, y - 0.93f * h), 2f, crest);
                }
                else
                {
                    CampaignPeak(x, y, 65f + 9f * i, h, color, paint.Horizon, snow);
                }
                // Hides the lower half of a dune and fills the ground below a peak. At 103 wide
                // against a spacing of 89, neighbours overlap by 14 and leave no slits.
                batch.Rect(x - 47f, y + 1f, 103f, fill, color);
            }
        }
    }

    /// <summary>The nearest scenery at both sides of the picture, and the shadow over its foot.</summary>
    internal void PaintCampaignNearEdges(TarvelLocation location, in CampaignPaint paint, float drop)
    {
        var edge = Toward(paint.Stone, paint.Shade, 0.59f);
        var ground = 530f + drop;
        switch (location.Setting)
        {
            case TarvelSetting.OldTown:
                CampaignTownHouse(-37f, ground, 76f, 247f, edge, paint);
                CampaignTownHouse(372f, ground, 75f, 311f, edge, paint);
                break;
            case TarvelSetting.Metropolis or TarvelSetting.Coast:
                // The number serves as the window key, so these patterns differ between locations.
                // A roof box appears when the key divides by four, hence on one of the two at
                // most.
                CampaignBuilding(-42f, ground, 83f, 250f, edge, paint.Accent, location.Number);
                CampaignBuilding(369f, ground, 66f, 332f, edge, paint.Accent, location.Number + 1);
                break;
            case TarvelSetting.Jungle:
                // The foot stays fixed and the height shrinks instead, so the crown sinks by the
                // full drop while the trunk remains planted. At the largest drop, near 51, 230
                // becomes about 179.
                CampaignTree(7f, 538f, 230f - drop, edge, paint.Shade, location.Seed);
                CampaignTree(395f, 542f, 264f - drop, edge, paint.Shade, location.Seed + 14);
                break;
            case TarvelSetting.Atmosphere:
                break;
            default:
                // Only the upper corners sink. The lowest of them, on the right, reaches at most
                // 421 + 51 = 472, still above the fixed corners at 530, so the outline does not
                // fold over.
                batch.Polygon(V(0f, drop + 256f), V(34f, drop + 294f), V(22f, drop + 374f), V(57f, 530f), V(0f, 530f), edge);
                batch.Polygon(V(400f, drop + 213f), V(367f, drop + 277f), V(381f, drop + 421f), V(357f, 530f), V(400f, 530f), edge);
                break;
        }
        batch.Gradient(0f, 474f, 400f, 56f, Fade(paint.Shade, 0f), Fade(paint.Shade, 0.38f));
    }
}
