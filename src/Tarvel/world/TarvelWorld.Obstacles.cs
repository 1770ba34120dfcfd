/*
 * Paints the roof obstacles (gutter, hoist and hatch) as layered shapes sent to the shared batch,
 * where later calls cover earlier ones. PaintRoofObstacle dispatches a live hazard by its kind,
 * while PaintDormantRoofObstacles gives gutters and hatches without a live hazard their resting
 * look through the same two painters. Those painters derive their points from the hazard's
 * rectangle, the roof line and a direction whose sign mirrors the shape. Two helpers are shared:
 * the amber beacon by gutter and hoist, and the striped safety band by hoist and hatch. Animation
 * comes only from the phase and progress passed in, so equal arguments give the same picture.
 */
using System.Numerics;
using Tarvel.Engine;
using HazardKind = Tarvel.TarvelRun.HazardKind;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    static readonly Color32 PipeShadow = Rgb(0x331923), PipeCopper = Rgb(0x9A4C30), PipeShine = Rgb(0xE29258),
        PipeGlint = Rgb(0xFFCD93), CapShadow = Rgb(0x562B27), CapTop = Rgb(0xD28150), PipeSeam = Rgb(0x643229),
        MouthRim = Rgb(0xE28E5A), MouthInside = Rgb(0x281E28);
    /// <summary>
    /// WaterPool alone is given an alpha here, 207, so the pool under the stream lets a little of
    /// the roof show through.
    /// </summary>
    static readonly Color32 Drop = Rgb(0xA6EAFF), WaterTop = Rgb(0x469FE9), WaterBottom = Rgb(0x348ACF),
        WaterCoreTop = Rgb(0x8FEAFF), WaterCoreBottom = Rgb(0x62CFF5), WaterShine = Rgb(0xD2FBFF), WaterEdge = Rgb(0xA1E9FF),
        WaterStreak = Rgb(0xE1FCFF), WaterPool = Rgb(0x5CCDF7, 207), SplashStem = Rgb(0x9FE9FF), SplashTip = Rgb(0xD9FBFF),
        SplashDrop = Rgb(0xAEEEFF);
    static readonly Color32 BasketWheel = Rgb(0x3E2424), BasketBrass = Rgb(0xFFD079), BasketRailEnd = Rgb(0xA96528),
        BasketPostEnd = Rgb(0x8E4A26), BasketRod = Rgb(0xAD733C), BasketTop = Rgb(0xD39338), BasketBottom = Rgb(0x915024),
        BasketSlat = Rgb(0x754523), BasketSlatShine = Rgb(0xE4A845), BasketBand = Rgb(0xE69D37), BasketRim = Rgb(0x673C28),
        BasketBolt = Rgb(0xFFE6A5);
    static readonly Color32 Rope = Rgb(0x453132), RopeShine = Rgb(0xC59D6F), RopeTwist = Rgb(0xF6D598), PulleyTop = Rgb(0xB6A79B),
        PulleyBottom = Rgb(0x665253), PulleyWheel = Rgb(0x43333A), PulleyRing = Rgb(0xD49D55), PulleyHub = Rgb(0x9D8C85);
    static readonly Color32 HatchFrame = Rgb(0x442D30), HatchDark = Rgb(0x141020), HatchWell = Rgb(0x784C38),
        HatchJambLeft = Rgb(0xFFBC59), HatchJambRight = Rgb(0xE39545), HatchSill = Rgb(0xF2A53A), HatchSillEdge = Rgb(0xDB9F6F),
        HatchLid = Rgb(0x503839), HatchPanel = Rgb(0x332E37), HatchLeftEdge = Rgb(0x9D7970), HatchRightEdge = Rgb(0x7F5A54),
        HatchFreeEdge = Rgb(0xD5A38C), HatchSlat = Rgb(0x504048), HatchRivet = Rgb(0xFFD2A4), HatchBand = Rgb(0xE8A040),
        HatchHingeBar = Rgb(0x372B34), HatchHinge = Rgb(0xA7806E);
    static readonly Color32 BeaconHousing = Rgb(0x61362A), BeaconGlow = Rgb(0xFFAC38), BeaconFootTop = Rgb(0xFFBF55),
        BeaconFootBottom = Rgb(0x7E452B), SafetyStripe = Rgb(0x30222B);

    /// <summary>A live gutter, hoist or hatch; nothing when it lies outside the cue range.</summary>
    public void PaintRoofObstacle(in TarvelRun.Hazard hazard, Rect bounds, float roofY, bool reducedMotion, bool timeStop)
    {
        // The overlap test is strict, so bounds that merely touch the cue range are skipped as
        // well.
        if (!Overlaps(bounds, HazardCueRange)) return;
        // The marker goes down before the obstacle and so shows as a halo behind it. Its radii are
        // 0.72 of the width and 0.64 of the height, so it spans 1.44 by 1.28 times the hazard. A
        // hazard still in its warning gets none.
        if (timeStop && !hazard.IsWarning)
            batch.Ellipse(bounds.CenterX, bounds.CenterY, 0.72f * hazard.W, 0.64f * hazard.H, TimeStopMarker, 0f);
        // A fixed phase freezes the water at one readable moment instead of removing it: the drops
        // then stand at 0.44, 0.77 and 0.11 of their fall. Only the gutter reads the phase.
        var phase = reducedMotion ? 0.2f : hazard.VisualPhase;
        switch (hazard.Kind)
        {
            case HazardKind.Gutter:
                PaintGutter(bounds, roofY, hazard.Direction, hazard.IsWarning, hazard.WarningProgress, phase, false);
                break;
            case HazardKind.Hoist:
                PaintHoist(bounds, hazard.IsWarning, hazard.WarningProgress);
                break;
            case HazardKind.Hatch:
                PaintHatch(bounds, roofY, hazard.Direction, hazard.OpenProgress, hazard.IsOpen);
                break;
        }
    }

    /// <summary>
    /// The gutters and hatches of roofs whose obstacle has not woken, in their resting look. A roof
    /// whose obstacle is in this tick's hazard list is left to the live painter.
    /// </summary>
    public void PaintDormantRoofObstacles(TarvelRun run, float camera)
    {
        var roofs = run.Platforms;
        var hazards = run.Hazards;
        for (var i = 0; i < roofs.Count; i++)
        {
            var roof = roofs[i];
            // Hoists have no resting look, so a roof with a hoist shows nothing until its hazard
            // is live.
            if (roof.CampaignResumeRoof || roof.Obstacle is not (HazardKind.Gutter or HazardKind.Hatch)) continue;
            var roofY = roof.Y + camera;
            if (roofY < -20f || roofY > 555f) continue;
            var live = false;
            // The match is by reference to the anchor roof, not by floor number, and the loop
            // stops at the first hit. Without this test the resting shape would be painted as well
            // as the live one.
            for (var j = 0; j < hazards.Count && !live; j++) live = ReferenceEquals(hazards[j].Anchor, roof);
            if (live) continue;

            // The resting hazard is built only to learn its bounds and direction. The states that
            // choose the look are passed as constants below, and nothing is added to the run's
            // hazard list.
            var resting = TarvelRun.BuildTarvelObstacle(roof, true, 0f, 0f, 0f);
            var bounds = HazardBounds(resting, camera);
            if (roof.Obstacle == HazardKind.Gutter)
                PaintGutter(bounds, roofY, resting.Direction, true, 0f, 0f, true);
            else
                PaintHatch(bounds, roofY, resting.Direction, 0f, false);
        }
    }

    /// <summary>A pipe of three straight pieces through four points, with round joints.</summary>
    public void PaintCopperBend(Vector2 top, Vector2 bend, Vector2 elbow, Vector2 mouth, float width, Color32 color)
    {
        // Straight pieces meeting at an angle leave a notch on the outer side. A circle as wide as
        // the pipe at the bend and at the elbow fills it; the two outer ends stay square, and the
        // gutter covers them with its cap and its mouth.
        batch.Line(top, bend, width, color);
        batch.Ellipse(bend.X, bend.Y, width / 2f, width / 2f, color, 0f);
        batch.Line(bend, elbow, width, color);
        batch.Ellipse(elbow.X, elbow.Y, width / 2f, width / 2f, color, 0f);
        batch.Line(elbow, mouth, width, color);
    }

    /// <summary>
    /// A copper downspout over the roof edge with its beacon; in its warning it drips, once active it
    /// pours a stream across the water rectangle. A dormant gutter shows only pipe and a dark beacon.
    /// </summary>
    public void PaintGutter(Rect water, float roofY, int direction, bool warning, float progress, float phase, bool dormant)
    {
        var (x, y, w, h) = (water.X, water.Y, water.Width, water.Height);
        var dir = direction;
        // The mouth sits over the middle of the water, and the pipe reaches it from the side
        // opposite to the direction. With x = 100 and w = 20 the mouth is at 110; direction 1 puts
        // the top at 95 and the elbow at 98, direction -1 puts them at 125 and 122.
        var m = x + w / 2f;
        var top = new Vector2(m - 15 * dir, roofY - 5f);
        var bend = new Vector2(top.X, roofY + 3f);
        var elbow = new Vector2(m - 12 * dir, y - 2f);
        var mouth = new Vector2(m, y);

        // The same path is painted four times, each pass narrower than the last. The 10.5 wide
        // copper over the 13 wide shadow leaves a dark outline of 1.25 on either side, so the
        // order must stay from wide to narrow.
        PaintCopperBend(top, bend, elbow, mouth, 13f, PipeShadow);
        PaintCopperBend(top, bend, elbow, mouth, 10.5f, PipeCopper);
        // The highlights move up and toward the side the pipe comes from, so the lit side is
        // mirrored along with the direction.
        var shift = new Vector2(-2.2f * dir, -1.5f);
        PaintCopperBend(top + shift, bend + shift, elbow + shift, mouth + shift, 3.2f, PipeShine);
        PaintCopperBend(top + shift, bend + shift, elbow + shift, mouth + shift, 1.05f, PipeGlint);
        batch.Ellipse(top.X, roofY - 4.5f, 6.4f, 2.8f, CapShadow, 0f);
        batch.Ellipse(top.X, roofY - 5.3f, 6.3f, 1.5f, CapTop, 0f);
        batch.Line(new Vector2(m - 6 * dir, y - 6f), new Vector2(m - 7 * dir, y + 3f), 1.7f, PipeSeam);
        // The rim reaches 0.66 of the width to each side, wider than the stream, so the water
        // painted later starts inside it.
        batch.Ellipse(m, y - 1.5f, 0.66f * w, 5.9f, MouthRim, 0.22f * dir);
        batch.Ellipse(m + 0.6f * dir, y - 1.4f, 0.46f * w, 4.7f, MouthInside, 0.22f * dir);

        // The lamp climbs from 0.55 to 1 during the warning and then settles at 0.92 once the
        // water runs. A warning progress of 0.5 gives 0.775.
        var light = dormant ? 0f : warning ? 0.55f + 0.45f * Clamp01(progress) : 0.92f;
        PaintAmberBeacon(top.X, roofY - 6f, light, 0.9f);
        // This return has to come before the warning test: the dormant caller also passes warning
        // as true, and its gutter would drip otherwise.
        if (dormant) return;

        if (warning)
        {
            for (var k = 0; k < 3; k++)
            {
                // The three drops share one cycle, a third apart, so they never fall level with
                // each other. Each falls 0.52 of the height in its own column, while its opacity
                // goes from 1 down to 0.3 and its vertical radius from 2.6 to 1.6.
                var f = Frac(2.2f * phase + k / 3f);
                batch.Ellipse(m + 0.23f * w * (k - 1), y + 4f + 0.52f * h * f, 1.15f, 2.6f - f, Fade(Drop, 1f - 0.7f * f), 0f);
            }
            return;
        }

        var b = y + h;
        batch.Gradient(x, y, w, h, WaterTop, WaterBottom);
        batch.Gradient(x + 0.19f * w, y + 1f, 0.51f * w, h - 1f, WaterCoreTop, WaterCoreBottom);
        batch.Rect(x + 0.18f * w, y + 1f, 1.15f, h - 1f, WaterShine);
        batch.Rect(x + 0.83f * w, y + 2f, 0.8f, h - 2f, WaterEdge);
        for (var k = 0; k < 4; k++)
        {
            // The offset of 0.29 per streak spreads the four starts over the cycle so that they
            // don't run down in a row.
            var f = Frac(1.7f * phase + 0.29f * k);
            var sx = x + w * (0.3f + 0.14f * k);
            var sy = y + (b - 1f - y) * f;
            // A streak is 7 long, or 11 for odd k, and is cut at the bottom of the water. With y =
            // 100 and h = 60, a streak starting at 156 would end at 163 but stops at 160.
            batch.Line(new Vector2(sx, sy), new Vector2(sx - 0.8f, MathF.Min(b, sy + 7f + (k % 2 == 1 ? 4f : 0f))), 1.3f, WaterStreak);
        }
        batch.Ellipse(m, b - 0.5f, 1.4f * w, 2.7f, WaterPool, 0f);
        for (var i = -2; i <= 2; i++)
        {
            // The absolute value gives the jets on the left and right the same phase, which keeps
            // the splash symmetric. The middle jet, i = 0, only moves up and down.
            var f = Frac(1.8f * phase + 0.17f * Math.Abs(i));
            var e1 = new Vector2(m + 2.2f * i, b - 3f - 3f * f);
            // The tip spreads outward as it rises: for i = 2 it goes from 6.8 to 8.8 beside the
            // middle while climbing from 4 to 9 above the bottom.
            var e2 = new Vector2(m + (f + 3.4f) * i, b - 4f - 5f * f);
            batch.Line(new Vector2(m + 0.8f * i, b), e1, 2.25f, SplashStem);
            batch.Line(e1, e2, 1.25f, SplashTip);
            batch.Ellipse(e2.X + 0.5f * i, e2.Y - 2f, 0.95f, 1.35f, SplashDrop, 0f);
        }
    }

    /// <summary>A slatted brass basket on two cables, with its beacon on the top rail.</summary>
    public void PaintHoist(Rect basket, bool warning, float progress)
    {
        var (x, y, w, h) = (basket.X, basket.Y, basket.Width, basket.Height);
        var xr = x + w;
        var b = y + h;
        // The slatted part takes the lower 65 % of the basket. With y = 100 and h = 40 the bottom
        // is 140 and the slats begin at 114; the rods above them bridge the open part.
        var t = b - 0.65f * h;
        var leftCable = x + 0.17f * w;
        var rightCable = xr - 0.17f * w;
        // The cables come first so that the basket's wheels, rail and rods cover the lower half of
        // the pulleys.
        PaintHoistCable(leftCable, y - 4f);
        PaintHoistCable(rightCable, y - 4f);
        batch.Ellipse(x + 3f, y + 3f, 3.5f, 3.5f, BasketWheel, 0f);
        batch.Ellipse(xr - 3f, y + 3f, 3.5f, 3.5f, BasketWheel, 0f);
        batch.Gradient(x + 2f, y, w - 4f, 4.1f, BasketBrass, BasketRailEnd);
        batch.Gradient(x, y + 3f, 4.5f, h - 3f, BasketBrass, BasketPostEnd);
        batch.Gradient(xr - 4.5f, y + 3f, 4.5f, h - 3f, BasketBrass, BasketPostEnd);
        batch.Rect(leftCable - 1.5f, y + 3f, 3f, 0.35f * h, BasketRod);
        batch.Rect(rightCable - 1.5f, y + 3f, 3f, 0.35f * h, BasketRod);
        batch.Gradient(x + 3.5f, t, w - 7f, 0.65f * h, BasketTop, BasketBottom);
        for (var i = 1; i <= 7; i++)
        {
            // Seven slats divide the inner width into eight equal steps. A basket 48 wide has
            // steps of 5, which puts the slats at x + 9 through x + 39.
            var sx = (x + 4f) + (w - 8f) * i / 8f;
            batch.Rect(sx, t + 1f, 2f, 0.65f * h - 2f, BasketSlat);
            batch.Rect(sx + 1.4f, t + 1f, 0.9f, 0.65f * h - 2f, BasketSlatShine);
        }
        batch.Rect(x + 2f, t, w - 4f, 2.5f, BasketBrass);
        PaintSafetyBand(x + 3f, xr - 3f, b - 8.5f, 5.5f, BasketBand);
        batch.Rect(x + 2f, b - 2.5f, w - 4f, 2.5f, BasketRim);
        batch.Rect(x + 1.3f, t + 2f, 1.35f, 0.65f * h - 3f, BasketBrass);
        batch.Rect(xr - 2.8f, t + 2f, 1.35f, 0.65f * h - 3f, BasketBrass);
        batch.Ellipse(x + 3.5f, b - 4.5f, 1.3f, 1.3f, BasketBolt, 0f);
        batch.Ellipse(xr - 3.5f, b - 4.5f, 1.3f, 1.3f, BasketBolt, 0f);
        // The beacon is last, to stand in front of the top rail. It rises from 0.58 to 1 in the
        // warning and holds 0.92 afterwards.
        PaintAmberBeacon(x + w / 2f, y + 0.5f, warning ? 0.58f + 0.42f * Clamp01(progress) : 0.92f, 1f);
    }

    /// <summary>A twisted rope from above the board down to a pulley block and its wheel.</summary>
    public void PaintHoistCable(float x, float axleY)
    {
        batch.Line(new Vector2(x, -2f), new Vector2(x, axleY), 3.6f, Rope);
        batch.Line(new Vector2(x - 0.45f, -2f), new Vector2(x - 0.45f, axleY), 1.8f, RopeShine);
        // The twists are counted upward from the pulley rather than down from the top, so the
        // pattern travels with the basket instead of sliding along the rope. An axle at 7 or
        // higher up the board leaves no room for one, and the loop does not run.
        for (var a = axleY - 10f; a > -3f; a -= 4.5f)
            batch.Line(new Vector2(x - 1f, a + 1.2f), new Vector2(x + 1f, a - 1.5f), 0.8f, RopeTwist);
        batch.Gradient(x - 3.3f, axleY - 7f, 6.6f, 10f, PulleyTop, PulleyBottom);
        batch.Ellipse(x, axleY + 1f, 4.5f, 4.5f, PulleyWheel, 0f);
        batch.EllipseRing(x, axleY + 1f, 3.4f, 3.4f, 0f, PulleyRing);
        batch.Ellipse(x, axleY + 1f, 1.5f, 1.5f, PulleyHub, 0f);
    }

    /// <summary>
    /// A hatch in perspective on its roof: a frame with its well, and a lid hinged at the back that
    /// lifts from lying flat to standing up, leaning away from its direction.
    /// </summary>
    public void PaintHatch(Rect opening, float roofY, int direction, float openProgress, bool isOpen)
    {
        var x = opening.X;
        var w = opening.Width;
        var xr = x + w;
        var p = Clamp01(openProgress);
        // The lid's standing height follows the width within limits: 40 wide gives 29.2, a narrow
        // hatch never falls below 25 and a wide one never exceeds 39.
        var a = Clamp(0.73f * w, 25f, 39f);
        var fy = roofY + 0.7f;
        var hy = roofY - 9f;
        var hl = x + 4f;
        var hr = xr - 1.3f;

        batch.Quad(new Vector2(x, fy), new Vector2(hl, hy), new Vector2(hr, hy), new Vector2(xr, fy), HatchFrame);
        // The well changes colour on the open flag, not on the progress, so it stays lit brown
        // while the lid is lifting and turns dark only when the hatch counts as open.
        batch.Quad(new Vector2(x + 3.2f, fy - 1.6f), new Vector2(hl + 1.7f, hy + 1.9f), new Vector2(hr - 2.2f, hy + 1.9f),
            new Vector2(xr - 3.2f, fy - 1.6f), isOpen ? HatchDark : HatchWell);
        batch.Line(new Vector2(x, fy), new Vector2(hl, hy), 2f, HatchJambLeft);
        batch.Line(new Vector2(hr, hy), new Vector2(xr, fy), 2f, HatchJambRight);
        PaintSafetyBand(x + 1.4f, xr - 1.4f, roofY - 2.5f, 3.2f, HatchSill);
        batch.Line(new Vector2(x, fy), new Vector2(xr, fy), 1.15f, HatchSillEdge);

        var s = -5f * direction;
        // The lid's free edge moves in a straight line from the front of the frame to its full
        // height above the hinge. With roofY = 300 and w = 40 it goes from 300.7 when closed
        // through 281.25 at half to 261.8 when open. Near a quarter it passes the hinge line, and
        // the lid is seen edge-on.
        var edgeY = fy + (hy - a - fy) * p;
        var l = new Vector2(x + (hl + s - x) * p, edgeY);
        var r = new Vector2(xr + (hr + s - xr) * p, edgeY);
        var hingeLeft = new Vector2(hl, hy);
        var hingeRight = new Vector2(hr, hy);
        batch.Quad(hingeLeft, l, r, hingeRight, HatchLid);

        var inset = new Vector2(3f, 0f);
        // Both helpers measure from hinge (0) to free edge (1) and step 3 inward, so the panel and
        // its slats follow the lid at any opening without touching its side edges.
        Vector2 LeftAt(float t) => Vector2.Lerp(hingeLeft, l, t) + inset;
        Vector2 RightAt(float t) => Vector2.Lerp(hingeRight, r, t) - inset;
        batch.Quad(LeftAt(0.11f), LeftAt(0.86f), RightAt(0.86f), RightAt(0.11f), HatchPanel);
        batch.Line(hingeLeft, l, 2f, HatchLeftEdge);
        batch.Line(hingeRight, r, 1.7f, HatchRightEdge);
        batch.Line(l, r, 2.25f, HatchFreeEdge);
        for (var i = 1; i <= 3; i++)
        {
            var from = Vector2.Lerp(LeftAt(0.11f), LeftAt(0.86f), 0.21f * i);
            var to = Vector2.Lerp(RightAt(0.11f), RightAt(0.86f), 0.21f * i);
            var span = to - from;
            var length = span.Length();
            // Slats stop 3 short of the panel at both ends. The test for zero length avoids a
            // division that would turn the end points into NaN.
            var along = length > 0f ? span / length * 3f : Vector2.Zero;
            batch.Line(from + along, to - along, 0.72f, HatchSlat);
            var rivet = Vector2.Lerp(l, r, 0.24f * i);
            batch.Ellipse(rivet.X, rivet.Y, 0.95f, 0.9f, HatchRivet, 0f);
        }
        // The band lies 18 % of the way back from the free edge to the hinge and thickens from 1.1
        // to 3.4 as the lid turns its face to the viewer.
        PaintSafetyBand(l.X + 0.18f * (hl - l.X) + 2f, r.X + 0.18f * (hr - r.X) - 2f, l.Y + 0.18f * (hy - l.Y) - 1f, 1.1f + 2.3f * p, HatchBand);
        batch.Line(new Vector2(hl + 4f, hy), new Vector2(hr - 4f, hy), 2.8f, HatchHingeBar);
        batch.Rect(hl + 5f, hy - 1.75f, 6f, 3.5f, HatchHinge);
        batch.Rect(hr - 11f, hy - 1.75f, 6f, 3.5f, HatchHinge);
    }

    /// <summary>An amber warning lamp whose lens and glow brighten with the light, 0 dark to 1 full.</summary>
    public void PaintAmberBeacon(float x, float baseY, float light, float scale)
    {
        var s = scale;
        // The clamp keeps the channels that Lit computes inside a byte. The lens, for example,
        // runs from (157, 76, 33) in the dark to (255, 199, 73) at full light, so a larger value
        // would wrap in the cast.
        var l = Clamp01(light);
        batch.RadialGlow(x, baseY - 4f * s, 10.5f * s, Fade(BeaconGlow, 0.38f * light));
        batch.Ellipse(x, baseY - 5.1f * s, 3.8f * s, 4.6f * s, BeaconHousing, 0f);
        batch.Ellipse(x, baseY - 5.1f * s, 2.95f * s, 3.8f * s, Lit(157f, 98f, 76f, 123f, 33f, 40f, l), 0f);
        batch.Gradient(x - 3.2f * s, baseY - 4.8f * s, 6.4f * s, 4.8f * s,
            Lit(163f, 77f, 95f, 62f, 52f, -15f, l), Lit(140f, 115f, 76f, 141f, 43f, 30f, l));
        batch.Ellipse(x - 0.95f * s, baseY - 5.7f * s, 0.88f * s, 2.3f * s, Lit(209f, 46f, 154f, 83f, 111f, 70f, l), 0f);
        batch.Gradient(x - 4.5f * s, baseY - 0.1f * s, 9f * s, 2.1f * s, BeaconFootTop, BeaconFootBottom);
    }

    /// <summary>An opaque colour whose channels are a + b × light, truncated.</summary>
    static Color32 Lit(float r, float rk, float g, float gk, float b, float bk, float light) =>
        new((byte)(r + rk * light), (byte)(g + gk * light), (byte)(b + bk * light), 255);

    /// <summary>
    /// A yellow band with dark stripes leaning forward, cut at both ends. A band of no height paints
    /// nothing: its stripes would not advance.
    /// </summary>
    public void PaintSafetyBand(float left, float right, float y, float height, Color32 yellow)
    {
        // The negated comparison also turns away a NaN height, which a plain test for zero or less
        // would let through.
        if (!(height > 0f) || !float.IsFinite(left) || !float.IsFinite(right)) return;
        batch.Rect(left, y, right - left, height, yellow);
        // The stripe spacing and width scale with the height, so a thin band has more and finer
        // stripes. A height of 4 repeats every 8.2 with stripes about 3.5 wide.
        var p = 2.05f * height;
        var sw = 0.43f * p;
        // Starting 0.8 of the height before the left end makes up for the lean, so the first
        // stripe's upper corner falls exactly on the corner of the band.
        var first = left - 0.8f * height;
        // Stripes are counted rather than stepped, so a band far from the origin cannot stall on rounding.
        for (var k = 0; ; k++)
        {
            var a = first + k * p;
            if (!(a < right)) break;
            var tl = MathF.Max(left, a + 0.8f * height);
            var tr = MathF.Min(right, tl + sw);
            var bl = MathF.Max(left, a);
            var br = MathF.Min(right, a + sw);
            // A stripe whose lower corner is still inside but whose upper one lies past the right
            // end is dropped whole. From 0 to 15 at height 4, the stripe at 13.2 would start its
            // top at 16.4 and is skipped.
            if (br < left || tr < tl) continue;
            batch.Quad(new Vector2(tl, y), new Vector2(tr, y), new Vector2(br, y + height), new Vector2(bl, y + height), SafetyStripe);
        }
    }
}
