/*
 * Paints the campaign landmarks as layered flat shapes, picking the picture from the location's
 * landmark kind, number, setting and seed. PaintCampaignLandmark is the dispatcher: it hands a
 * position and scale in batch units to one or more painters, which keep no state between calls and
 * send their shapes to the shared batch. A painter wraps the position in a LandmarkGeometry and
 * draws in local units, with the ground at y = 0 and height as negative y. Helpers such as
 * CampaignBox, CampaignPeak and CampaignBuilding take batch units instead, so their arguments are
 * scaled by hand. Call order is depth order: a later shape covers an earlier one.
 */
using Tarvel.Engine;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    /// <summary>
    /// Fixed tints that do not vary with the location. Many serve as the target of a Toward mix
    /// with a CampaignPaint colour, so the landmark still follows the location's palette; others,
    /// such as clockRoof and homeOcean, are painted as they stand.
    /// </summary>
    static readonly Color32 hallWarm = Rgb(0xF0AD77), clockRoof = Rgb(0x793E53), clockCornice = Rgb(0xE7AA8A),
        clockSpire = Rgb(0xC38278), clockDial = Rgb(0xFFD6A4), spireLight = Rgb(0xFFC478), crownLight = Rgb(0xFFE2AA),
        beacon = Rgb(0xFF815F), lighthouseWhite = Rgb(0xFFF0DD), lighthouseRed = Rgb(0xC24A55), pagodaRoof = Rgb(0x7C454D),
        fallWater = Rgb(0x94DEDF), foam = Rgb(0xE4FFFC), lavaRed = Rgb(0xFF7254), volcanoMouth = Rgb(0x402337),
        homeHalo = Rgb(0xA9DFFF), homeOcean = Rgb(0x376BA7), homeShallows = Rgb(0x5E98D6), homeLand = Rgb(0x82A788),
        homeCloud = Rgb(0xF3F0E1), terraceGreen = Rgb(0x82A454), stationWhite = Rgb(0xC3DDEA), rocketWhite = Rgb(0xE6EEF2),
        rocketPane = Rgb(0xB5E9FF), millWhite = Rgb(0xEDE0C9), gardenGreen = Rgb(0x68C7B0), gardenLine = Rgb(0x4B9A77),
        gardenViolet = Rgb(0xA97CAA);

    /// <summary>
    /// The location's landmark standing on (x, y) at the given scale. A landmark spans about 175 units
    /// across and 130 up at scale 1; an unknown kind paints nothing.
    /// </summary>
    internal void PaintCampaignLandmark(TarvelLocation location, float x, float y, float scale, in CampaignPaint paint)
    {
        var s = scale;
        switch (location.Landmark)
        {
            case TarvelLandmark.ClockTower: CampaignClockTower(x, y, s, paint); break;
            case TarvelLandmark.Castle: CampaignCastle(x, y, s, paint); break;
            // The same landmark kind has two pictures: a Metropolis setting gets the stacked
            // skyscraper, any other setting the pointed steeple.
            case TarvelLandmark.Spire: CampaignSpire(x, y, s, paint, location.Setting == TarvelSetting.Metropolis); break;
            case TarvelLandmark.Bridge: CampaignBridge(x, y, s, paint); break;
            case TarvelLandmark.Dome: CampaignDome(x, y, s, paint, false); break;
            case TarvelLandmark.Lighthouse: CampaignLighthouse(x, y, s, paint); break;
            case TarvelLandmark.Towers:
                // Location 22 is an exception by number: its kind is Towers, but it gets the
                // modern spire, whatever its setting, and its seed plays no part.
                if (location.Number == 22) CampaignSpire(x, y, s, paint, true);
                else CampaignTowers(x, y, s, paint, location.Seed);
                break;
            case TarvelLandmark.Arch: CampaignArch(x, y, s, paint); break;
            case TarvelLandmark.Pyramid: CampaignPyramid(x, y, s, paint); break;
            case TarvelLandmark.Pagoda: CampaignPagoda(x, y, s, paint); break;
            case TarvelLandmark.Canopy:
                // The smaller tree goes first so that the taller one overlaps it. Its seed is one
                // higher, so the two trees are not given the same number.
                CampaignTree(x - 31f * s, y, 72f * s, paint.Shade, Ink, location.Seed + 1);
                CampaignTree(x + 10f * s, y, 110f * s, paint.Stone, paint.Shade, location.Seed);
                break;
            case TarvelLandmark.Waterfall: CampaignWaterfall(x, y, s, paint); break;
            case TarvelLandmark.Volcano: CampaignVolcano(x, y, s, paint); break;
            case TarvelLandmark.Mesa: CampaignMesa(x, y, s, paint); break;
            case TarvelLandmark.Observatory:
                // Location 100 gets the planet and craters as an extra backdrop. They must be
                // painted before the dome and dish, which would otherwise be covered where they
                // overlap. There is no break here on purpose of flow: the dome and dish follow for
                // every observatory.
                if (location.Number == 100) CampaignMoonBase(x, y, s, paint);
                CampaignDome(x, y, s, paint, true);
                CampaignDish(x + 35f * s, y - 5f * s, 0.74f * s, paint);
                break;
            case TarvelLandmark.Terraces: CampaignTerraces(x, y, s, paint); break;
            case TarvelLandmark.Crane: CampaignCrane(x, y, s, paint); break;
            case TarvelLandmark.Station: CampaignStation(x, y, s, paint); break;
            case TarvelLandmark.Rocket: CampaignRocket(x, y, s, paint); break;
            // The centre is lifted by the same 47 units that are passed as the size, so the two
            // numbers have to change together to keep the planet's foot at the ground line.
            case TarvelLandmark.Planet: CampaignPlanet(x, y - 47f * s, 47f * s, paint, true); break;
            // CampaignSatellite draws around its own origin rather than up from the ground, so the
            // caller supplies the 48 units of height. CampaignStation differs: it has its height
            // of 39 built in.
            case TarvelLandmark.Satellite: CampaignSatellite(x, y - 48f * s, s, paint); break;
            case TarvelLandmark.Crater:
                CampaignCrater(x, y - 20f * s, 67f * s, paint);
                CampaignCrater(x + 44f * s, y - 68f * s, 33f * s, paint);
                break;
            case TarvelLandmark.Summit:
                // The lower, shaded peak is painted first and so stands behind the higher one.
                CampaignPeak(x - 35f * s, y, 60f * s, 71f * s, paint.Shade, paint.Horizon, true);
                CampaignPeak(x + 16f * s, y, 75f * s, 118f * s, paint.Stone, paint.Horizon, true);
                break;
            case TarvelLandmark.Windmills: CampaignWindmills(x, y, s, paint); break;
            case TarvelLandmark.Garden: CampaignGardens(x, y, s, paint); break;
            case TarvelLandmark.Obelisk: CampaignObelisk(x, y, s, paint); break;
            case TarvelLandmark.Ruins: CampaignRuins(x, y, s, paint); break;
        }
    }

    /// <summary>A box of the landmark's local units; the block itself works in batch units.</summary>
    void LocalBox(in LandmarkGeometry g, float dx, float dy, float w, float h, float depth, Color32 color, in CampaignPaint paint) =>
        CampaignBox(g.x + dx * g.scale, g.y + dy * g.scale, w * g.scale, h * g.scale, depth * g.scale, color, paint);

    internal void CampaignClockTower(float x, float y, float s, in CampaignPaint paint)
    {
        // Two coordinate systems meet in this method. Calls on g take local units, while
        // CampaignBox takes batch units, so each of its offsets is multiplied by s and added to x
        // or y. A bare local number passed to CampaignBox would be right only at scale 1 and at
        // the origin.
        var g = new LandmarkGeometry(batch, x, y, s);
        var hall = Toward(paint.Stone, hallWarm, 0.51f);
        CampaignBox(x - 46f * s, y - 34f * s, 87f * s, 34f * s, 12f * s, hall, paint);
        g.Quad(V(-48f, -33f), V(-35f, -47f), V(32f, -47f), V(46f, -33f), clockRoof);
        // Five windows start at x = -34, -17, 0, 17 and 34. The tower painted next spans -13 to 11
        // and covers the middle one, so the order gives two windows on either side of it.
        for (var k = -2; k <= 2; k++) g.Rect(17f * k, -24f, 5f, 10f, paint.Accent);

        // The tower comes after the hall so that it stands in front; its box starts at -81 and is
        // 81 high, which puts its foot on the same ground line.
        CampaignBox(x - 13f * s, y - 81f * s, 24f * s, 81f * s, 9f * s, hall, paint);
        g.Rect(-15f, -82f, 34f, 4f, clockCornice);
        g.Quad(V(-16f, -82f), V(-8f, -99f), V(8f, -99f), V(21f, -82f), clockRoof);
        g.Tri(V(-8f, -99f), V(8f, -99f), V(2f, -113f), clockSpire);
        g.Line(2f, -112f, 2f, -119f, 1.5f, paint.Accent);

        g.Ellipse(-1f, -68f, 8.5f, 8.5f, paint.Shade, 0f);
        g.Ellipse(-1f, -68f, 6.3f, 6.3f, clockDial, 0f);
        // Both hands start at the dial's centre (-1, -68). One goes 4 units straight up, the other
        // 4 right and 3 down, a length of 5, so both stay within the dial's radius of 6.3.
        g.Line(-1f, -72f, -1f, -68f, 1f, clockRoof);
        g.Line(-1f, -68f, 3f, -65f, 1f, clockRoof);

        g.Rect(-4f, -42f, 6f, 13f, paint.Accent);
    }

    internal void CampaignCastle(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var wall = Toward(paint.Stone, paint.Accent, 0.23f);
        var tower = Toward(wall, paint.Accent, 0.17f);
        LocalBox(g, -54f, -38f, 104f, 38f, 13f, wall, paint);
        // Merlons start at -43, -30 and so on to 35, seven in all. The steps are whole numbers,
        // which a float holds exactly, so the <= test does reach 35. Each runs from -45 to -35, 3
        // units below the wall top at -38, leaving no gap. The towers follow and hide those at the
        // ends.
        for (var mx = -43f; mx <= 35f; mx += 13f) g.Rect(mx, -45f, 7f, 10f, wall);
        LocalBox(g, -49f, -65f, 19f, 65f, 8f, tower, paint);
        LocalBox(g, 23f, -76f, 19f, 76f, 8f, tower, paint);
        // Adds roof and window to the two towers. The right tower is 11 units taller (76 against
        // 65), so its eave, apex and window are all 11 higher: -75, -97 and -63 against -64, -86
        // and -52. Changing a tower's height above means changing all three here.
        for (var t = 0; t < 2; t++)
        {
            var eave = t == 0 ? -52f : 20f;
            var eaveY = t == 0 ? -64f : -75f;
            var apex = V(eave + 17f, t == 0 ? -86f : -97f);
            g.Tri(V(eave, eaveY), apex, V(eave + 32f, eaveY), paint.Shade);
            // The second triangle shares the left eave and the apex with the first but ends at 12
            // instead of 32, so it lights only the left slope of the roof.
            g.Tri(V(eave, eaveY), apex, V(eave + 12f, eaveY), paint.Stone);
            g.Rect(eave + 12f, t == 0 ? -52f : -63f, 3f, 12f, paint.Accent);
        }
        g.Rect(-9f, -18f, 13f, 18f, paint.Shade);
        // The ellipse has the gate's centre, -2.5, and half its width, 6.5, so it rounds the top
        // of the doorway without sticking out at the sides.
        g.Ellipse(-2.5f, -17f, 6.5f, 7f, paint.Shade, 0f);
    }

    /// <summary>
    /// Draws one of two unrelated pictures. The steeple branch returns early; the code after it is
    /// the skyscraper, and only the face and light colours are shared.
    /// </summary>
    internal void CampaignSpire(float x, float y, float s, in CampaignPaint paint, bool modern)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var face = Toward(paint.Stone, paint.Horizon, 0.19f);
        var light = Toward(paint.Accent, spireLight, 0.38f);
        if (!modern)
        {
            LocalBox(g, -12f, -66f, 23f, 66f, 8f, face, paint);
            g.Tri(V(-17f, -64f), V(18f, -64f), V(1f, -116f), paint.Shade);
            g.Tri(V(-17f, -64f), V(1f, -116f), V(-2f, -64f), paint.Accent);
            g.Rect(-15f, -65f, 31f, 2.5f, light);
            for (var k = -1; k <= 1; k++) g.Rect(-1f + 7f * k, -52f, 3f, 17f, light);
            g.Line(1f, -119f, 1f, -112f, 1.8f, light);
            return;
        }

        // CampaignBuilding takes the y of the foot, where CampaignBox takes the top. The tiers
        // overlap so no sky shows between them: the first reaches -31 and the second starts at
        // -26, the second reaches -69 and the third starts at -66. The last arguments are fixed
        // numbers where CampaignTowers passes a location's seed, so this tower does not vary with
        // the seed.
        CampaignBuilding(x - 28f * s, y, 56f * s, 31f * s, face, light, 16);
        CampaignBuilding(x - 18f * s, y - 26f * s, 35f * s, 43f * s, face, light, 21);
        CampaignBuilding(x - 12f * s, y - 66f * s, 24f * s, 27f * s, face, light, 39);
        LocalBox(g, -7f, -107f, 14f, 17f, 4f, face, paint);
        g.Gradient(-5f, -97f, 11f, 8f, light, crownLight);
        g.Rect(-8f, -108f, 16f, 1.5f, light);
        var rib = Fade(light, 0.63f);
        // Four ribs at x = -7, -3, 1 and 5 run across the two upper tiers, so they have to be
        // painted after them.
        for (var rx = -7f; rx <= 5f; rx += 4f) g.Line(rx, -87f, rx, -35f, 1f, rib);
        g.Line(0f, -108f, 0f, -131f, 1.8f, light);
        g.Ellipse(0f, -130f, 1.6f, 1.6f, beacon, 0f);
    }

    internal void CampaignBridge(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var steel = Toward(paint.Accent, paint.Horizon, 0.25f);
        g.Quad(V(-80f, -20f), V(76f, -26f), V(84f, -21f), V(-76f, -15f), steel);
        g.Quad(V(-76f, -15f), V(84f, -21f), V(84f, -15f), V(-76f, -9f), paint.Shade);
        var tower = Toward(paint.Stone, paint.Accent, 0.18f);
        LocalBox(g, -48f, -68f, 8f, 68f, 4f, tower, paint);
        LocalBox(g, 38f, -79f, 8f, 79f, 4f, tower, paint);
        // The side cables run from the tower tops down to the two ends of the deck's upper edge,
        // (-80, -20) and (76, -26), and must follow if the deck moves.
        g.Line(-45f, -66f, -80f, -20f, 1.2f, steel);
        g.Line(42f, -77f, 76f, -26f, 1.2f, steel);

        var hanger = Fade(steel, 0.77f);
        // Draws the main cable as 11 straight pieces, each 8 of the 86 units between the tower
        // centres at x = -44 and 42, with a hanger at each piece's start.
        for (var k = 0; k < 11; k++)
        {
            var u = k * 8f / 86f;
            // Eleven steps of 8 make 88, so the last piece would overshoot the tower by 2 units;
            // the clamp to 1 ends it exactly at x = 42.
            var next = MathF.Min(u + 8f / 86f, 1f);
            // The height is a straight line from -66 to -77, since the right tower is 11 taller,
            // plus a sag that is zero at both ends. At u = 0.5 the sag is 156 / 4 = 39, which
            // gives 39 - 66 - 5.5 = -32.5, still above the hangers' lower end at -23.
            float ax = 86f * u - 44f, ay = 156f * u * (1f - u) - 66f - 11f * u;
            float bx = 86f * next - 44f, by = 156f * next * (1f - next) - 66f - 11f * next;
            g.Line(ax, ay, bx, by, 1.45f, steel);
            g.Line(ax, ay, ax, -23f, 0.9f, hanger);
        }
        g.Rect(-50f, -69f, 15f, 3f, paint.Accent);
        g.Rect(36f, -80f, 15f, 3f, paint.Accent);
    }

    /// <summary>
    /// The flag changes only the tint and what tops the dome: a lantern with a mast, or a dark slit
    /// with a lit edge for the observatory. The dome is whole ellipses, so the base has to come
    /// afterwards to cover their lower part.
    /// </summary>
    internal void CampaignDome(float x, float y, float s, in CampaignPaint paint, bool observatory)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var dome = Toward(paint.Stone, paint.Accent, observatory ? 0.65f : 0.36f);
        g.Ellipse(0f, -27f, 34f, 39f, paint.Shade, 0f);
        g.Ellipse(-3f, -30f, 30f, 34f, dome, 0f);
        g.Ellipse(-8f, -29f, 22f, 35f, Toward(dome, paint.Horizon, 0.42f), 0f);
        if (!observatory)
        {
            g.Rect(-4f, -72f, 8f, 10f, dome);
            g.Line(0f, -82f, 0f, -71f, 1.5f, paint.Accent);
            g.Ellipse(0f, -79f, 1.6f, 1.6f, paint.Accent, 0f);
        }
        else
        {
            g.Quad(V(-7f, -64f), V(1f, -64f), V(26f, -32f), V(11f, -32f), paint.Shade);
            g.Line(-7f, -62f, 11f, -34f, 1.5f, Fade(paint.Accent, 0.72f));
        }
        LocalBox(g, -39f, -27f, 69f, 27f, 12f, dome, paint);
        // Five windows from x = -29 to 15, painted after the base box because they lie on its
        // front.
        for (var wx = -29f; wx <= 15f; wx += 11f) g.Rect(wx, -18f, 4f, 8f, paint.Shade);
        g.Rect(-40f, -29f, 83f, 3f, paint.Accent);
    }

    internal void CampaignLighthouse(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        // The beams are painted before the tower, so they seem to leave from behind the lantern.
        // Both start at (0, -76), level with the lamp room, which spans -81 to -66.
        g.Tri(V(0f, -76f), V(-86f, -87f), V(-86f, -63f), Fade(paint.Accent, 0.19f));
        g.Tri(V(0f, -76f), V(87f, -100f), V(87f, -83f), Fade(paint.Accent, 0.13f));
        g.Quad(V(-16f, 0f), V(-9f, -64f), V(8f, -64f), V(17f, 0f), Toward(paint.Stone, lighthouseWhite, 0.63f));
        g.Quad(V(3f, 0f), V(2f, -64f), V(8f, -64f), V(17f, 0f), paint.Stone);
        var band = Toward(paint.Stone, lighthouseRed, 0.7f);
        // The bands follow the shaded right side of the tower, so they cross both its lit and its
        // dark half.
        g.Quad(V(-12f, -29f), V(-10f, -44f), V(11f, -44f), V(13f, -29f), band);
        g.Quad(V(-15f, -4f), V(-14f, -14f), V(15f, -14f), V(16f, -4f), band);
        g.Rect(-12f, -66f, 24f, 4f, paint.Shade);
        g.Rect(-8f, -81f, 16f, 15f, paint.Accent);
        g.Line(-3f, -81f, -3f, -66f, 1.5f, paint.Shade);
        g.Line(4f, -81f, 4f, -66f, 1.5f, paint.Shade);
        g.Tri(V(-14f, -80f), V(14f, -80f), V(-1f, -93f), band);
        g.Rect(-3f, -25f, 5f, 9f, paint.Shade);
        // RadialGlow belongs to the batch and knows nothing of local units: the centre is
        // converted through g.Point and the radius is scaled by hand. Being last, the glow lies
        // over the lamp room.
        var lantern = g.Point(0f, -75f);
        batch.RadialGlow(lantern.X, lantern.Y, 20f * s, Fade(paint.Accent, 0.61f));
    }

    /// <summary>
    /// Builds three towers whose heights depend on the seed alone, so a location looks the same
    /// each time it is painted with the same arguments.
    /// </summary>
    internal void CampaignTowers(float x, float y, float s, in CampaignPaint paint, int seed)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at -37, -1 and 35, with widths 22, 25 and 28. Since cx is a centre, the
            // building call below subtracts half the width: the first tower starts at -37 - 11 =
            // -48.
            float cx = -37 + 36 * i, w = 22 + 3 * i;
            // A different second argument for each tower (101, 102, 103) separates their draws
            // from one seed. With a variation of 0.5 an outer tower is 50 + 27 = 77 high and the
            // middle one, with its extra 16, is 93.
            var h = 50f + 54f * CampaignVariation(seed, 101 + i) + (i == 1 ? 16f : 0f);
            var face = Toward(paint.Stone, paint.Horizon, Clamp01(0.2f + 0.14f * i));
            CampaignBuilding(x + (cx - w / 2f) * s, y, w * s, h * s, face, paint.Accent, seed + i);
            g.Line(cx - 7f, 7f - h, cx - 7f, -3f, 1.1f, Fade(paint.Accent, 0.64f));
            // Only the first two towers carry a mast, 8 units above the roof.
            if (i < 2) g.Line(cx, -8f - h, cx, -h, 1.4f, paint.Accent);
        }
        g.Line(-40f, -32f, 35f, -32f, 1.5f, Fade(paint.Accent, 0.44f));
    }

    internal void CampaignArch(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var stone = Toward(paint.Stone, paint.Accent, 0.29f);
        LocalBox(g, -51f, -37f, 18f, 37f, 8f, stone, paint);
        LocalBox(g, 31f, -37f, 18f, 37f, 8f, stone, paint);
        // Twelve wedges of 15 degrees go from the right pier over the top to the left one. The
        // curve is centred at y = -37, the top of the piers, with outer radii 50 and 49 and an
        // inner radius of 31. The first wedge's outer edge runs from (50, -37) to about (48.3,
        // -49.7). The two alternating shades make the single stones visible.
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 12f;
            var b = (i + 1) * MathF.PI / 12f;
            float ca = MathF.Cos(a), sa = MathF.Sin(a), cb = MathF.Cos(b), sb = MathF.Sin(b);
            // The corners go along the outer edge and back along the inner one; swapping the last
            // two would make the outline cross itself.
            g.Quad(V(50f * ca, -37f - 49f * sa), V(50f * cb, -37f - 49f * sb), V(31f * cb, -37f - 31f * sb), V(31f * ca, -37f - 31f * sa),
                Toward(stone, paint.Shade, i % 2 == 0 ? 0.18f : 0.31f));
        }
        // The cornice spans -90 to -82 and covers the crown of the curve, which peaks at -37 - 49
        // = -86, so it has to come after the wedges.
        g.Quad(V(-53f, -90f), V(53f, -90f), V(48f, -82f), V(-48f, -82f), stone);
        g.Rect(-50f, -82f, 100f, 2f, paint.Accent);
        g.Rect(-52f, -3f, 24f, 3f, paint.Accent);
        g.Rect(27f, -3f, 27f, 3f, paint.Accent);
    }

    internal void CampaignPyramid(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        g.Tri(V(22f, 0f), V(84f, 0f), V(48f, -48f), paint.Shade);
        g.Tri(V(48f, -48f), V(84f, 0f), V(58f, 0f), paint.Stone);
        g.Tri(V(-74f, 0f), V(65f, 0f), V(-13f, -96f), Toward(paint.Stone, paint.Accent, 0.46f));
        g.Tri(V(-13f, -96f), V(65f, 0f), V(16f, 0f), paint.Stone);
        g.Tri(V(-13f, -96f), V(3f, -74f), V(-27f, -74f), paint.Accent);
        var course = Fade(paint.Shade, 0.34f);
        // Draws six stone courses, with k the distance below the apex at (-13, -96). The apex is
        // 61 units from the left foot and 78 from the right over a height of 96, so the ends stay
        // on the slopes: k = 32 is a third of the way, from x = -33.3 to 13 at y = -64. These
        // three numbers must follow the main triangle's corners.
        for (var k = 19f; k <= 84f; k += 13f) g.Line(-13f - 61f * k / 96f, k - 96f, -13f + 78f * k / 96f, k - 96f, 1f, course);
    }

    internal void CampaignPagoda(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var storey = Toward(paint.Stone, paint.Accent, 0.37f);
        var roof = Toward(paint.Stone, pagodaRoof, 0.6f);
        // Stacks four storeys from the ground up, an order that matters because each roof rises
        // above the foot of the next storey, which then covers it.
        for (var t = 0; t < 4; t++)
        {
            // n sets the storey's size (31, 26, 21, 16), yb its foot (0, -22, -44, -66) and l its
            // top, 21 higher. Roofs reach 10 units beyond n on both sides. The last roof peaks at
            // -87 - 16 = -103, which is why the finial below starts at -101, inside it.
            float n = 31 - 5 * t, yb = -22 * t, l = yb - 21f;
            LocalBox(g, -0.58f * n, l, 1.21f * n, 21f, 6f, storey, paint);
            g.Polygon(V(-10f - n, l - 6f), V(-0.58f * n, l - 8f), V(0f, l - 16f), V(0.58f * n, l - 8f), V(n + 10f, l - 6f), V(n - 5f, l + 1f), roof);
            g.Tri(V(-10f - n, l - 6f), V(n - 5f, l + 1f), V(5f - n, l + 1f), paint.Shade);
            g.Line(5f - n, l + 1f, n - 5f, l + 1f, 1f, paint.Accent);
            g.Rect(-3f, yb - 11f, 6f, 8f, paint.Shade);
        }
        g.Line(0f, -113f, 0f, -101f, 2f, paint.Accent);
    }

    internal void CampaignWaterfall(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        CampaignPeak(x - 35f * s, y, 47f * s, 61f * s, paint.Stone, paint.Horizon, false);
        CampaignPeak(x + 49f * s, y, 37f * s, 74f * s, paint.Shade, paint.Horizon, false);
        var water = Toward(paint.Accent, fallWater, 0.66f);
        g.Quad(V(-40f, -7f), V(-20f, -64f), V(17f, -64f), V(29f, -7f), paint.Shade);
        g.Quad(V(-24f, -64f), V(-10f, -70f), V(33f, -70f), V(19f, -61f), Toward(water, paint.Horizon, 0.27f));
        // The main sheet hangs over the dark rock painted before it; the lip at the top and the
        // lighter right half share its edge at y = -64.
        g.Quad(V(-24f, -64f), V(19f, -64f), V(16f, -8f), V(-35f, -8f), water);
        g.Quad(V(-3f, -64f), V(19f, -64f), V(16f, -8f), V(4f, -8f), Toward(water, paint.Sky, 0.42f));
        var streak = Fade(foam, 0.49f);
        // Six streaks start 6 units apart and end 8 apart, so they fan out with the widening
        // water: the first goes from x = -20 to -28, the last from 10 to 12.
        for (var j = 0; j < 6; j++) g.Line(-20f + 6f * j, -62f, -28f + 8f * j, -10f, 1f, streak);
        // The pool reaches up to y = -13 and so covers the foot of the sheet at -8; the foam then
        // goes over the pool.
        g.Ellipse(-4f, -3f, 55f, 10f, Toward(water, paint.Sky, 0.33f), 0f);
        g.Ellipse(-9f, -10f, 29f, 9f, Fade(foam, 0.44f), 0f);
    }

    internal void CampaignVolcano(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        g.Polygon(V(-73f, 0f), V(-34f, -44f), V(-13f, -79f), V(22f, -74f), V(29f, -39f), V(70f, 0f), paint.Stone);
        // The shaded flank reuses three corners of the mountain's outline, so moving one of those
        // corners means moving it in both shapes.
        g.Quad(V(22f, -74f), V(29f, -39f), V(70f, 0f), V(6f, 0f), paint.Shade);
        g.Quad(V(-13f, -79f), V(22f, -74f), V(12f, -65f), V(-9f, -68f), volcanoMouth);
        var lava = Toward(paint.Accent, lavaRed, 0.6f);
        // The main flow is three lines, each starting where the one before ended, and thinner
        // after the first. The lines go over the crater mouth, and the glow on the rim goes over
        // them.
        g.Line(7f, -70f, -6f, -48f, 3f, lava);
        g.Line(-6f, -48f, -3f, -33f, 2f, lava);
        g.Line(-3f, -33f, -24f, -9f, 2f, lava);
        g.Line(-2f, -49f, 13f, -28f, 1.7f, Fade(lava, 0.85f));
        g.Ellipse(1f, -71f, 17f, 4f, Fade(lava, 0.72f), 0f);
        // Three smoke puffs rise, drift right and widen from 14 to 29 units of half-width.
        g.Ellipse(4f, -87f, 14f, 9f, Fade(paint.Accent, 0.25f), 0f);
        g.Ellipse(10f, -101f, 20f, 10f, Fade(paint.Horizon, 0.51f), 0f);
        g.Ellipse(27f, -109f, 29f, 9f, Fade(paint.Horizon, 0.42f), 0f);
    }

    internal void CampaignMesa(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        g.Polygon(V(-78f, 0f), V(-43f, -17f), V(-36f, -57f), V(-10f, -64f), V(18f, -55f), V(30f, 0f), paint.Stone);
        // The second rock is painted over the right foot of the first, and the caps and strata
        // come after both so that neither rock hides them.
        g.Polygon(V(0f, 0f), V(24f, -32f), V(36f, -77f), V(53f, -83f), V(68f, -80f), V(78f, 0f), paint.Shade);
        var cap = Toward(paint.Stone, paint.Accent, 0.32f);
        g.Quad(V(34f, -77f), V(49f, -85f), V(69f, -83f), V(67f, -77f), cap);
        g.Quad(V(-36f, -57f), V(-24f, -68f), V(-3f, -66f), V(18f, -55f), cap);
        g.Quad(V(-46f, -13f), V(-40f, -29f), V(22f, -28f), V(25f, -22f), Fade(cap, 0.75f));
        g.Quad(V(-40f, -38f), V(-37f, -44f), V(20f, -41f), V(21f, -35f), Fade(cap, 0.65f));
        g.Quad(V(26f, -41f), V(30f, -47f), V(73f, -45f), V(75f, -39f), Fade(cap, 0.54f));
        g.Quad(V(13f, -17f), V(17f, -22f), V(76f, -20f), V(78f, -13f), Fade(cap, 0.63f));
    }

    internal void CampaignMoonBase(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        // The halo's radius is 31 and the ocean's 29 around the same centre, which leaves a pale
        // rim 2 units wide. Land and cloud follow because they lie on the disc.
        g.Ellipse(64f, -96f, 31f, 31f, Fade(homeHalo, 0.53f), 0f);
        g.Ellipse(64f, -96f, 29f, 29f, homeOcean, 0f);
        g.Ellipse(60f, -101f, 24f, 24f, homeShallows, 0f);
        g.Quad(V(47f, -120f), V(61f, -122f), V(67f, -112f), V(51f, -104f), homeLand);
        g.Tri(V(53f, -104f), V(69f, -109f), V(62f, -87f), homeLand);
        g.Quad(V(74f, -115f), V(85f, -111f), V(83f, -97f), V(73f, -102f), homeLand);
        g.Ellipse(63f, -92f, 24f, 1.7f, Fade(homeCloud, 0.67f), -18f);
        CampaignCrater(x - 53f * s, y + 1f * s, 40f * s, paint);
        CampaignCrater(x + 61f * s, y + 2f * s, 34f * s, paint);
    }

    /// <summary>
    /// The dispatcher calls this at 0.74 of the landmark's scale, so lengths here are shorter than
    /// elsewhere: the tip at 72 units up ends about 53 landmark units above the dish's foot.
    /// </summary>
    internal void CampaignDish(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var dish = Toward(paint.Stone, paint.Accent, 0.42f);
        g.Tri(V(-22f, 0f), V(17f, 0f), V(0f, -38f), paint.Shade);
        g.Line(-18f, -2f, 0f, -35f, 2f, dish);
        g.Line(11f, -2f, 0f, -35f, 2f, dish);
        // The rim, bowl and highlight share one tilt of -32 and are shifted step by step up and
        // left; they read as a single dish only while the three tilts agree.
        g.Ellipse(-3f, -41f, 34f, 14f, paint.Shade, -32f);
        g.Ellipse(-7f, -47f, 33f, 13f, dish, -32f);
        g.Ellipse(-9f, -49f, 27f, 8f, Toward(dish, paint.Horizon, 0.55f), -32f);
        g.Line(-10f, -48f, -18f, -72f, 2f, paint.Shade);
        g.Ellipse(-18f, -72f, 2.5f, 2.5f, paint.Accent, 0f);
    }

    internal void CampaignTerraces(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var step = Toward(paint.Stone, terraceGreen, 0.48f);
        var rim = Toward(step, paint.Accent, 0.5f);
        // Paints five terraces from the top one at the back to the lowest in front. Each is 14
        // units lower, 11 wider in w and 3 further left.
        for (var i = 0; i < 5; i++)
        {
            float f = 12 - 3 * i, w = 24 + 11 * i, b = -56 + 14 * i;
            // The tread is 15 units deep against a step of 14, so it overlaps the terrace behind
            // by one unit and no gap opens. For i = 1 the front edge is at -42 and the back edge
            // at -57, just above the first terrace's front at -56.
            g.Quad(V(f - w, b), V(f - w + 11f, b - 15f), V(f + w, b - 15f), V(f + w + 8f, b), step);
            g.Rect(f - w + 12f, b - 15f, 2f * w - 12f, 2f, rim);
            g.Quad(V(f - w, b), V(f + w + 8f, b), V(f + w + 3f, b + 5f), V(f - w - 2f, b + 5f), paint.Shade);
            g.Line(f - 12f, b, f + 1f, b - 14f, 2.2f, paint.Stone);
        }
        CampaignTownHouse(x + 39f * s, y - 59f * s, 19f * s, 15f * s, paint.Stone, paint);
    }

    internal void CampaignCrane(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var steel = Toward(paint.Stone, paint.Accent, 0.46f);
        g.Line(-32f, -5f, -32f, -75f, 3f, steel);
        g.Line(-18f, -5f, -18f, -75f, 3f, steel);
        g.Line(-43f, -74f, 64f, -74f, 3.5f, steel);
        g.Line(-26f, -92f, -43f, -74f, 1.8f, steel);
        g.Line(-26f, -92f, 64f, -74f, 1.8f, steel);
        // Five braced bays, each 12 units high, go from -67 down to -7, just short of the legs'
        // end at -5.
        for (var b = -67f; b <= -19f; b += 12f)
        {
            g.Line(-32f, b, -18f, b + 12f, 1.1f, steel);
            g.Line(-32f, b + 12f, -18f, b + 12f, 1.1f, steel);
        }
        g.Line(51f, -74f, 51f, -31f, 1.2f, paint.Accent);
        g.Line(51f, -33f, 44f, -28f, 1.8f, steel);
        LocalBox(g, 20f, -24f, 36f, 17f, 8f, paint.Stone, paint);
        // The base comes after the legs and spans -12 to 0, so it hides their open ends.
        LocalBox(g, -47f, -12f, 105f, 12f, 13f, paint.Shade, paint);
        g.Rect(-43f, -8f, 84f, 1.5f, Fade(paint.Accent, 0.75f));
    }

    internal void CampaignStation(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var panel = Toward(paint.Stone, stationWhite, 0.51f);
        // The truss is first and the wings next, so that the hull painted afterwards covers the
        // joint in the middle. CampaignSolarWings is given g, hence the unscaled local
        // coordinates.
        g.Line(-66f, -39f, 67f, -39f, 3.5f, panel);
        CampaignSolarWings(g, -42, -39, paint);
        CampaignSolarWings(g, 42, -39, paint);
        g.Ellipse(1f, -39f, 28f, 17f, paint.Shade, 0f);
        g.Gradient(-18f, -53f, 35f, 28f, panel, paint.Stone);
        g.Ellipse(17f, -39f, 7f, 14f, paint.Stone, 0f);
        g.Ellipse(17f, -39f, 4f, 7f, paint.Accent, 0f);
        g.Rect(-4f, -67f, 8f, 17f, panel);
        g.Line(0f, -65f, 19f, -80f, 1.6f, paint.Accent);
        g.Ellipse(20f, -80f, 8f, 3f, panel, -28f);
    }

    internal void CampaignRocket(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var dark = Toward(paint.Stone, paint.Shade, 0.33f);
        g.Quad(V(-43f, -7f), V(31f, -7f), V(45f, 0f), V(-54f, 0f), paint.Stone);
        g.Tri(V(-24f, -8f), V(-10f, -38f), V(-8f, -9f), dark);
        g.Tri(V(23f, -8f), V(9f, -43f), V(9f, -8f), paint.Accent);
        g.Quad(V(-11f, -12f), V(-11f, -79f), V(12f, -79f), V(12f, -12f), Toward(paint.Stone, rocketWhite, 0.62f));
        // The dark strip and the dark nose triangle share the hull's right edge, x = 4 to 12, and
        // the nose tip at (0, -109), so the shadow runs on from body to nose.
        g.Quad(V(4f, -12f), V(4f, -79f), V(12f, -79f), V(12f, -12f), dark);
        g.Tri(V(-11f, -79f), V(12f, -79f), V(0f, -109f), paint.Accent);
        g.Tri(V(4f, -79f), V(12f, -79f), V(0f, -109f), dark);
        g.Rect(-11f, -25f, 23f, 5f, paint.Accent);
        g.Ellipse(-2f, -65f, 5.6f, 6.5f, dark, 0f);
        g.Ellipse(-2f, -66f, 3.6f, 4.3f, rocketPane, 0f);
        g.Line(29f, -78f, 29f, -10f, 2f, dark);
        g.Line(40f, -75f, 40f, -10f, 2f, dark);
        // Seven slanted struts join the gantry's posts at x = 29 and 40, each dropping 8 units.
        for (var b = -74f; b <= -14f; b += 10f) g.Line(29f, b, 40f, b + 8f, 1.2f, paint.Stone);
    }

    internal void CampaignSatellite(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var metal = Toward(paint.Stone, paint.Accent, 0.42f);
        g.Line(-49f, 0f, 49f, 0f, 3f, metal);
        CampaignSolarWings(g, -48, 0, paint);
        CampaignSolarWings(g, 48, 0, paint);
        g.Ellipse(0f, 0f, 20f, 17f, paint.Shade, 0f);
        g.Ellipse(-3f, -2f, 15f, 13f, metal, 0f);
        g.Ellipse(-6f, -4f, 7f, 7f, paint.Stone, 0f);
        g.Line(1f, -12f, 13f, -31f, 2.5f, metal);
        g.Ellipse(15f, -31f, 12f, 5f, paint.Accent, -33f);
        g.Line(14f, -32f, 11f, -44f, 1.3f, metal);
        g.Ellipse(11f, -44f, 2f, 2f, paint.Accent, 0f);
    }

    internal void CampaignWindmills(float x, float y, float s, in CampaignPaint paint)
    {
        // The far mill is painted first at 0.7 of the scale. The phases differ so that the two
        // sets of sails do not stand at the same angle.
        Windmill(new LandmarkGeometry(batch, x - 43f * s, y, 0.7f * s), 0.35f, paint);
        Windmill(new LandmarkGeometry(batch, x + 24f * s, y, s), 0.62f, paint);
    }

    /// <summary>
    /// Static because it draws only through the geometry it receives; position and size are already
    /// part of g.
    /// </summary>
    static void Windmill(in LandmarkGeometry g, float phase, in CampaignPaint paint)
    {
        g.Quad(V(-19f, 0f), V(-11f, -59f), V(10f, -59f), V(17f, 0f), Toward(paint.Stone, millWhite, 0.55f));
        g.Quad(V(3f, 0f), V(2f, -59f), V(10f, -59f), V(17f, 0f), paint.Stone);
        g.Tri(V(-14f, -58f), V(14f, -58f), V(0f, -72f), paint.Shade);
        g.Rect(-5f, -14f, 7f, 14f, paint.Shade);
        for (var j = 0; j < 4; j++)
        {
            // The phase counts in quarter turns and j adds one for each sail, which keeps the four
            // 90 degrees apart. A phase of 0.35 puts the first sail at 31.5 degrees, 0.62 at 55.8.
            var theta = (phase + j) * MathF.PI / 2f;
            float c = MathF.Cos(theta), d = MathF.Sin(theta);
            g.Line(0f, -56f, 34f * c, 34f * d - 56f, 1.8f, paint.Shade);
            // Each corner is a distance along the spar, (c, d), plus for the outer pair 9 units
            // across it, (-d, c), measured from the hub at (0, -56). At an angle of zero the
            // corners are (7, -56), (30, -56), (34, -47) and (11, -47).
            g.Quad(V(7f * c, 7f * d - 56f), V(30f * c, 30f * d - 56f), V(34f * c - 9f * d, 9f * c + 34f * d - 56f),
                V(11f * c - 9f * d, 9f * c + 11f * d - 56f), paint.Accent);
        }
        g.Ellipse(0f, -56f, 3f, 3f, paint.Shade, 0f);
    }

    internal void CampaignGardens(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var pillar = Toward(paint.Stone, gardenGreen, 0.55f);
        var ledge = Fade(paint.Accent, 0.66f);
        // Three pillars stand at x = -33, 0 and 33. Their tops end at -83, where the deck painted
        // after the loop covers the joint.
        for (var b = -33f; b <= 33f; b += 33f)
        {
            g.Quad(V(b - 14f, -9f), V(b - 9f, -83f), V(b + 9f, -83f), V(b + 17f, -9f), pillar);
            g.Quad(V(b + 3f, -9f), V(b + 3f, -83f), V(b + 9f, -83f), V(b + 17f, -9f), paint.Stone);
            for (var l = -72f; l <= -18f; l += 9f) g.Line(b - 9f, l, b + 12f, l, 1f, ledge);
        }
        g.Quad(V(-57f, -83f), V(57f, -83f), V(48f, -74f), V(-45f, -72f), paint.Shade);
        g.Quad(V(-57f, -83f), V(-35f, -91f), V(44f, -91f), V(57f, -83f), paint.Accent);
        g.Line(-37f, -89f, 43f, -89f, 2f, gardenLine);
        var post = Toward(paint.Accent, gardenViolet, 0.7f);
        for (var k = 0; k < 3; k++)
        {
            // The middle planter stands on a taller post, 32 against 23. The bowl is a triangle
            // pointing down whose tip sits 3 units inside the post and whose rim is 8 above it:
            // for the middle one, -29 and -40. The ellipse has the rim's half-width of 13.
            float px = k == 0 ? -58f : k == 1 ? -4f : 50f, h = k == 1 ? 32f : 23f;
            g.Line(px, -3f, px, -h, 2.7f, post);
            g.Tri(V(px, 3f - h), V(px - 13f, -8f - h), V(px + 13f, -8f - h), post);
            g.Ellipse(px, -8f - h, 13f, 5f, paint.Accent, 0f);
        }
    }

    internal void CampaignObelisk(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var shaft = Toward(paint.Stone, paint.Accent, 0.46f);
        g.Quad(V(-49f, -5f), V(-43f, -15f), V(46f, -15f), V(54f, -5f), paint.Stone);
        g.Rect(-48f, -5f, 99f, 5f, paint.Shade);
        g.Quad(V(-14f, -12f), V(-8f, -88f), V(8f, -88f), V(17f, -12f), shaft);
        g.Quad(V(4f, -12f), V(2f, -88f), V(8f, -88f), V(17f, -12f), paint.Stone);
        g.Tri(V(-8f, -88f), V(8f, -88f), V(0f, -105f), paint.Accent);
        g.Tri(V(2f, -88f), V(8f, -88f), V(0f, -105f), shaft);
        var mark = Fade(paint.Shade, 0.61f);
        // Six marks from -77 to -22 stay between x = -5 and -1, on the lit face, since the shaded
        // one begins at x = 2 to 4.
        for (var m = -77f; m <= -22f; m += 11f) g.Line(-5f, m, -1f, m, 1.5f, mark);
    }

    internal void CampaignRuins(float x, float y, float s, in CampaignPaint paint)
    {
        var g = new LandmarkGeometry(batch, x, y, s);
        var stone = Toward(paint.Stone, paint.Accent, 0.36f);
        g.Quad(V(-68f, -3f), V(-53f, -17f), V(53f, -17f), V(65f, -3f), paint.Stone);
        g.Rect(-68f, -3f, 133f, 4f, paint.Shade);
        for (var i = 0; i < 5; i++)
        {
            float cx = -49 + 22 * i;
            // Columns 2 and 4 are broken, with heights of 24 + 14 = 38 and 24 + 28 = 52; the
            // others are 62 high. Broken ones end in a jagged triangle, whole ones in a capital.
            var broken = i == 2 || i == 4;
            float height = broken ? 24 + 7 * i : 62f;
            g.Rect(cx, -8f - height, 10f, height, stone);
            g.Rect(cx + 7f, -8f - height, 3f, height, paint.Stone);
            g.Rect(cx - 2f, -12f, 15f, 4f, paint.Stone);
            if (broken) g.Tri(V(cx - 1f, -7f - height), V(cx + 11f, -7f - height), V(cx + 1f, -12f - height), stone);
            else g.Rect(cx - 2f, -10f - height, 15f, 4f, paint.Accent);
        }
        // The remaining lintel comes after the columns and rests at about y = -70, the top of the
        // whole ones (-8 - 62). It spans x = -54 to 20, from the first column to the fourth, and
        // passes over the stump of the third.
        g.Quad(V(-53f, -72f), V(-35f, -86f), V(9f, -82f), V(19f, -70f), stone);
        g.Rect(-54f, -73f, 74f, 3f, Fade(paint.Accent, 0.77f));
        g.Tri(V(55f, -2f), V(72f, -3f), V(62f, -13f), paint.Stone);
    }
}
