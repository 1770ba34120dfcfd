/*
 * Turns the run's hazards into layered shapes on the shared batch, reading the run and changing
 * nothing in it. A frame makes two passes: PaintFocusedHazardLanes before the roofs are painted,
 * then PaintHazards after the roofs and coins. Both move each hazard into screen space with
 * HazardBounds and compare it with the place it will strike, so a cue can show while the hazard
 * itself is off the board. The cues come down to PaintHazardStroke or plain rectangles, and the
 * body painters size their shapes from the box. Later shapes cover earlier ones, so the order of
 * calls is the layering.
 */
using System.Numerics;
using Tarvel.Engine;
using HazardKind = Tarvel.TarvelRun.HazardKind;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    /// <summary>
    /// The low alpha keeps this a tint; it goes down before the hazard's body and shows around its
    /// edges.
    /// </summary>
    static readonly Color32 TimeStopMarker = Rgb(0xC3A2FF, 72);
    static readonly Color32 BrickTop = Rgb(0xFFDA90), BrickFrontTop = Rgb(0xFFAA56), BrickFrontBottom = Rgb(0xE05330),
        BrickSide = Rgb(0x9D302D), BrickMortar = Rgb(0x973B34);
    static readonly Color32 PigeonLight = Rgb(0xE7EEFF), PigeonLavender = Rgb(0x927CBD), PigeonSheen = Rgb(0x7FE3CC),
        PigeonBeak = Rgb(0xFFBF55);
    /// <summary>
    /// Vent colours are used at full strength, whereas the brick, pigeon and sign colours pass
    /// through Fade with the hazard's opacity.
    /// </summary>
    static readonly Color32 SteamTop = Rgb(0xBDE9F9), SteamBottom = Rgb(0x5DA2C1), PuffShade = Rgb(0x2D4D69),
        PuffBody = Rgb(0xD0F9FF), PuffLight = Rgb(0xF0FFFB), GrateStripe = Rgb(0xFFCF66);
    static readonly Color32 SignArm = Rgb(0xABBAD1), SignTop = Rgb(0xFF6D73), SignBottom = Rgb(0xBB284E),
        SignHighlight = Rgb(0xFFD2B3), SignChevron = Rgb(0xFFEDD5);

    /// <summary>
    /// The run's hazards in list order, each with its warning cue, over the roofs and coins; the roof
    /// obstacles go to their own painter and the sleeping ones are added last.
    /// </summary>
    internal void PaintHazards(TarvelRun run, float camera)
    {
        // Both tests are needed: a time-stop that is equipped but not running must not mark the
        // hazards.
        var timeStop = run.PowerActive && run.EquippedPower == TarvelPower.TimeStop;
        var reduced = run.ReducedMotion;
        var hazards = run.Hazards;
        for (var i = 0; i < hazards.Count; i++)
        {
            var hazard = hazards[i];
            var bounds = HazardBounds(hazard, camera);
            var roofY = hazard.AnchorY + camera;
            if (hazard.Kind is HazardKind.Gutter or HazardKind.Hoist or HazardKind.Hatch)
            {
                // These kinds leave the loop before the range test, the cues and the time-stop
                // marker below, so their painter is handed the reduced and timeStop flags itself.
                PaintRoofObstacle(hazard, bounds, roofY, reduced, timeStop);
                continue;
            }

            var target = HazardTargetPosition(hazard, bounds, roofY, camera);
            // A vent strikes where it stands, so its own box is used even if it is an encounter
            // with a warning target. For the others the same-sized box is moved to the target.
            var impact = hazard.Kind == HazardKind.Vent ? bounds : BoundsAt(target, bounds);
            // A hazard still above the board may already show where it will strike.
            if (!Overlaps(Union(bounds, impact), HazardCueRange)) continue;

            // A focused brick keeps its landing band after the warning ends, changing from orange
            // to coral. Other focused hazards get no path here; the lanes of a warned pigeon come
            // from PaintFocusedHazardLanes. Unfocused hazards show a path only while they warn.
            if (hazard.IsFocusedEncounter && hazard.Kind == HazardKind.Brick)
                PaintBrickImpact(impact, hazard.IsWarning ? BrickWarningOrange : ActiveHazardCoral);
            else if (hazard.IsWarning && !hazard.IsFocusedEncounter)
                PaintHazardPath(hazard.Kind, bounds, target, roofY);

            var onBoard = Overlaps(bounds, Playfield);
            // Painted before the body so that it lies beneath it, and left out for a hazard that
            // is still only a warning.
            if (timeStop && !hazard.IsWarning && onBoard)
                batch.Ellipse(bounds.CenterX, bounds.CenterY, 0.72f * hazard.W, 0.64f * hazard.H, TimeStopMarker, 0f);
            // The cue is already painted by now, so a hazard waiting off the board shows its
            // warning without its body.
            if (!onBoard) continue;

            var opacity = hazard.IsWarning ? 0.88f : 1f;
            // Reduced motion freezes the cycle at one pose. At 0.16 the pigeon's wing tip sits at
            // about 0.24 of its height, close to the perched value, and the steam puffs stand
            // still at 0.16, 0.49 and 0.83 of their climb.
            var phase = reduced ? 0.16f : hazard.VisualPhase;
            switch (hazard.Kind)
            {
                case HazardKind.Brick:
                    PaintFallingBrick(bounds, opacity, !reduced && !hazard.IsResting && !hazard.IsWarning);
                    break;
                case HazardKind.Pigeon:
                    if (!reduced && !hazard.IsWarning) PaintPigeonWake(bounds, hazard.Direction);
                    PaintPigeon(bounds, hazard.Direction, phase, opacity, hazard.IsWarning);
                    break;
                case HazardKind.Vent:
                    PaintSteamVent(bounds, phase, hazard.IsWarning);
                    break;
                case HazardKind.Sign:
                    var swingSide = hazard.Direction;
                    // An encounter's side comes from where its target lies relative to the anchor,
                    // and a target exactly at the anchor falls back to Direction. The side places
                    // the arm; the chevrons still follow Direction.
                    if (hazard.IsEncounter)
                        swingSide = hazard.WarningTargetX < hazard.AnchorX ? -1 : hazard.WarningTargetX > hazard.AnchorX ? 1 : hazard.Direction;
                    PaintSwingingSign(bounds, hazard.AnchorX, roofY, swingSide, hazard.Direction, opacity);
                    break;
            }
        }
        PaintDormantRoofObstacles(run, camera);
    }

    /// <summary>
    /// The lanes of a focused brick or pigeon in its warning, painted beneath the roofs so the route
    /// stays readable over them; true when a lane was added.
    /// </summary>
    internal bool PaintFocusedHazardLanes(TarvelRun run, float camera)
    {
        var drawn = false;
        var hazards = run.Hazards;
        for (var i = 0; i < hazards.Count; i++)
        {
            var hazard = hazards[i];
            if (!hazard.IsFocusedEncounter || !hazard.IsWarning) continue;
            var bounds = HazardBounds(hazard, camera);
            // The target is read directly because a focused warning has its own, and only y needs
            // the camera offset. One end within the cue range is enough to paint the lane.
            var destination = BoundsAt(new Vector2(hazard.WarningTargetX, hazard.WarningTargetY + camera), bounds);
            if (!Overlaps(bounds, HazardCueRange) && !Overlaps(destination, HazardCueRange)) continue;
            // Only pigeons and bricks have lanes; another focused kind paints nothing and leaves
            // the result as it was.
            switch (hazard.Kind)
            {
                case HazardKind.Pigeon:
                    PaintPigeonFlightLane(bounds, destination);
                    drawn = true;
                    break;
                case HazardKind.Brick:
                    PaintBrickDropLane(bounds, destination);
                    drawn = true;
                    break;
            }
        }
        return drawn;
    }

    /// <summary>
    /// X and Y are the top left corner in world units, and the camera shifts only y. With Y = -300
    /// and camera = 500 the box starts at screen y 200.
    /// </summary>
    public static Rect HazardBounds(in TarvelRun.Hazard hazard, float camera) => new(hazard.X, hazard.Y + camera, hazard.W, hazard.H);

    /// <summary>
    /// Keeps the size and moves the centre: a 20 by 10 box centred on (100, 50) starts at (90, 45).
    /// </summary>
    public static Rect BoundsAt(Vector2 center, Rect bounds) =>
        new(center.X - bounds.Width / 2f, center.Y - bounds.Height / 2f, bounds.Width, bounds.Height);

    /// <summary>
    /// The smallest box around both, including the space between them. Spans of 10..30 and 50..70
    /// give x = 10 and width 60, since Rect takes a size and not a far edge.
    /// </summary>
    static Rect Union(in Rect a, in Rect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    /// <summary>Where a warned hazard will strike: an encounter's own target, else a short way along its path.</summary>
    public static Vector2 HazardTargetPosition(in TarvelRun.Hazard hazard, Rect bounds, float roofY, float camera)
    {
        // Tested before IsWarning so that an encounter keeps its target after the warning; the
        // focused brick's band relies on this to stay at the landing spot.
        if (hazard.IsEncounter) return new Vector2(hazard.WarningTargetX, hazard.WarningTargetY + camera);
        var c = new Vector2(bounds.CenterX, bounds.CenterY);
        // With no warning the target is the hazard's own centre, so the impact box coincides with
        // its bounds.
        if (!hazard.IsWarning) return c;
        // Screen y grows downward, so the subtractions lift the sign and pigeon targets. The
        // brick's centre is set half its height above the roof: with roofY = 200 and H = 20 it is
        // 190, and the bottom edge rests on 200.
        return hazard.Kind switch
        {
            HazardKind.Sign => new Vector2(c.X + 12 * hazard.Direction, c.Y - 4f),
            HazardKind.Pigeon => new Vector2(c.X + 61 * hazard.Direction, c.Y - 34f),
            HazardKind.Brick => new Vector2(c.X, roofY - hazard.H / 2f),
            _ => c,
        };
    }

    /// <summary>The two side edges of the fall, from just under the brick to the top of its landing box.</summary>
    public void PaintBrickDropLane(Rect bounds, Rect impact)
    {
        // Both ends take x from the landing box, which keeps the edges vertical even if the brick
        // is not directly above it.
        PaintDashedHazardLine(new Vector2(impact.X, bounds.YMax + 6f), new Vector2(impact.X, impact.Y), BrickWarningOrange);
        PaintDashedHazardLine(new Vector2(impact.XMax, bounds.YMax + 6f), new Vector2(impact.XMax, impact.Y), BrickWarningOrange);
    }

    /// <summary>Two edges at the pigeon's own heights, from where it is to where it is going.</summary>
    public void PaintPigeonFlightLane(Rect bounds, Rect destination)
    {
        // Min and max cover both boxes whichever way it flies: 0..30 heading for 200..230 gives
        // edges from 0 to 230.
        var left = MathF.Min(bounds.X, destination.X);
        var right = MathF.Max(bounds.XMax, destination.XMax);
        PaintHazardStroke(new Vector2(left, bounds.Y), new Vector2(right, bounds.Y), PigeonLaneCyan);
        PaintHazardStroke(new Vector2(left, bounds.YMax), new Vector2(right, bounds.YMax), PigeonLaneCyan);
    }

    /// <summary>A slashed band along the bottom of the landing box.</summary>
    public void PaintBrickImpact(Rect impact, Color32 color)
    {
        var b = impact.YMax;
        // The dark backing sticks out 2 at each side, 1 above and 2 below the coloured band, which
        // leaves a rim around it.
        batch.Rect(impact.X - 2f, b - 5f, impact.Width + 4f, 7f, HazardInk);
        batch.Rect(impact.X, b - 4f, impact.Width, 4f, color);
        // Stopping 2 short of the right edge keeps the slash ends, 1.5 to either side of s, within
        // the band. A box 30 wide gets four, at 4, 11, 18 and 25.
        for (var s = impact.X + 4f; s < impact.XMax - 2f; s += 7f)
            batch.Line(new Vector2(s + 1.5f, b - 4f), new Vector2(s - 1.5f, b), 1.9f, HazardInk);
    }

    /// <summary>A dashed corridor as wide as the hazard across its path; a brick also marks its landing spot.</summary>
    public void PaintHazardPath(HazardKind kind, Rect bounds, Vector2 target, float roofY)
    {
        if (kind == HazardKind.Vent) return;
        var c = new Vector2(bounds.CenterX, bounds.CenterY);
        var d = target - c;
        var length = d.Length();
        // A target at the centre has no direction, and dividing by zero would put NaN into the
        // points. With a zero vector both edges shrink to nothing and are skipped, while a brick
        // still gets its landing stroke.
        d = length > 0f ? d / length : Vector2.Zero;
        // Half the box's extent across the path: half the height for level travel, half the width
        // for a straight fall, a mix between. A 20 by 10 box moving along (0.6, 0.8) gives 0.5 *
        // (16 + 6) = 11.
        var hw = 0.5f * (bounds.Width * MathF.Abs(d.Y) + bounds.Height * MathF.Abs(d.X));
        var o = new Vector2(-d.Y * hw, d.X * hw);
        PaintDashedHazardLine(c + o, target + o, WarningAmber);
        PaintDashedHazardLine(c - o, target - o, WarningAmber);
        if (kind == HazardKind.Brick)
        {
            // The smaller y is the higher one on screen, so the stroke never lies below the roof
            // line; the extra 1 lifts it just clear.
            var y = MathF.Min(roofY, target.Y + bounds.Height / 2f) - 1f;
            PaintHazardStroke(new Vector2(target.X - bounds.Width / 2f, y), new Vector2(target.X + bounds.Width / 2f, y), WarningAmber);
        }
    }

    /// <summary>Dashes 7 long with gaps of 6, the last one cut at the end; nothing under 1 unit.</summary>
    public void PaintDashedHazardLine(Vector2 start, Vector2 end, Color32 color)
    {
        var length = Vector2.Distance(start, end);
        // Written as a negation so that a NaN length is rejected too. It also keeps the division
        // below away from zero.
        if (!(length >= 1f)) return;
        var direction = (end - start) / length;
        // Each step is dash plus gap, 7 + 6. A length of 30 gives dashes at 0..7, 13..20 and
        // 26..30, the last one cut by the Min.
        for (var s = 0f; s < length; s += 13f)
            PaintHazardStroke(start + direction * s, start + direction * MathF.Min(s + 7f, length), color);
    }

    /// <summary>A coloured stroke with a dark outline.</summary>
    public void PaintHazardStroke(Vector2 start, Vector2 end, Color32 color)
    {
        // The dark line must come first; the narrower coloured one then leaves 1.3 of it showing
        // on each side.
        batch.Line(start, end, 5f, HazardInk);
        batch.Line(start, end, 2.4f, color);
    }

    /// <summary>
    /// Two arms meet at the tip, their ends lying size behind it and 0.72 of size to either side.
    /// The direction must have length 1 for size to hold. Both outlines go down before the colours,
    /// or the second outline would cut across the first arm at the tip.
    /// </summary>
    public void PaintHazardChevron(Vector2 tip, Vector2 direction, float size, Color32 color)
    {
        var bottom = tip - direction * size;
        var p = new Vector2(-direction.Y, direction.X) * (0.72f * size);
        batch.Line(bottom + p, tip, 5f, HazardInk);
        batch.Line(tip, bottom - p, 5f, HazardInk);
        batch.Line(bottom + p, tip, 2.4f, color);
        batch.Line(tip, bottom - p, 2.4f, color);
    }

    /// <summary>A brick seen from the front and one side, with speed streaks above it while it falls.</summary>
    public void PaintFallingBrick(Rect bounds, float opacity, bool showTrail)
    {
        var (x, y, w, h) = (bounds.X, bounds.Y, bounds.Width, bounds.Height);
        var o = Clamp01(opacity);
        if (showTrail)
        {
            var streak = Fade(BrickWarningOrange, 0.86f);
            batch.Rect(x + 0.26f * w, y - 16f, 3.2f, 12f, streak);
            batch.Rect(x + 0.72f * w, y - 10f, 2.4f, 7f, streak);
        }
        // The dark silhouette of all three faces. The faces painted next stop 1.5 to 2 short of
        // its outer edge, so it remains as the outline.
        batch.Polygon(new Vector2(x, y + 0.26f * h), new Vector2(x + 0.25f * w, y), new Vector2(x + w, y),
            new Vector2(x + w, y + 0.71f * h), new Vector2(x + 0.76f * w, y + h), new Vector2(x, y + h), Fade(HazardInk, o));
        batch.Quad(new Vector2(x + 2f, y + 0.29f * h), new Vector2(x + 0.28f * w, y + 1.5f), new Vector2(x + w - 2f, y + 1.5f),
            new Vector2(x + 0.73f * w, y + 0.29f * h), Fade(BrickTop, o));
        // The front shares its top edge, at 0.29 of the height, with the top face and its right
        // edge, at 0.73 of the width, with the side face. Change those fractions together or gaps
        // open between the faces.
        batch.Gradient(x + 2f, y + 0.29f * h, 0.73f * w - 2f, 0.71f * h - 1.5f, Fade(BrickFrontTop, o), Fade(BrickFrontBottom, o));
        batch.Quad(new Vector2(x + 0.73f * w, y + 0.29f * h), new Vector2(x + w - 2f, y + 1.5f), new Vector2(x + w - 2f, y + 0.68f * h),
            new Vector2(x + 0.73f * w, y + h - 1.5f), Fade(BrickSide, o));
        var mortar = Fade(BrickMortar, o);
        batch.Rect(x + 2.5f, y + 0.57f * h, 0.71f * w - 2.5f, 2.1f, mortar);
        batch.Rect(x + 0.46f * w, y + 0.32f * h, 2f, 0.28f * h, mortar);
        batch.Rect(x + 0.3f * w, y + 0.64f * h, 2f, 0.25f * h, mortar);
        batch.Line(new Vector2(x + 0.72f * w, y + 0.59f * h), new Vector2(x + w - 2f, y + 0.34f * h), 1.35f, mortar);
    }

    /// <summary>Two short speed lines behind a flying pigeon.</summary>
    public void PaintPigeonWake(Rect bounds, int direction)
    {
        var cy = bounds.CenterY;
        // Starts 0.42 of the width behind the centre. Multiplying by direction mirrors the lines,
        // so they trail on the left of a pigeon flying right.
        var bx = bounds.CenterX - 0.42f * bounds.Width * direction;
        batch.Line(new Vector2(bx - 13 * direction, cy - 4f), new Vector2(bx - 3 * direction, cy - 4f), 2.5f, Fade(PigeonLaneCyan, 0.76f));
        batch.Line(new Vector2(bx - 9 * direction, cy + 3f), new Vector2(bx - 2 * direction, cy + 3f), 2f, Fade(PigeonLaneCyan, 0.62f));
    }

    /// <summary>
    /// A pigeon facing its direction, in local units that are fractions of its box (x toward the beak,
    /// y down). Perched it folds its wing and shows its legs; flying its wing beats once per phase.
    /// </summary>
    public void PaintPigeon(Rect bounds, int direction, float phase, float opacity, bool perched)
    {
        var pose = new AvatarPose(bounds.CenterX, bounds.CenterY, direction, 0f, 1f, 0f);
        float w = bounds.Width, h = bounds.Height;
        var o = Clamp01(opacity);
        var ink = Fade(HazardInk, o);
        var light = Fade(PigeonLight, o);
        var lavender = Fade(PigeonLavender, o);
        // The wing tip's height as a fraction of the box, negative being up. In flight it runs
        // from -0.4 at phase 0.75 to 0.29 at phase 0.25; perched it rests at 0.24.
        var e = perched ? 0.24f : 0.69f * Clamp01((MathF.Sin(2f * MathF.PI * phase) + 1f) / 2f) - 0.4f;
        Vector2 P(float fx, float fy) => pose.Transform(fx * w, fy * h);
        // P places only the centres of the ellipses, so their tilt has to be mirrored by hand.
        var turn = -0.14f * direction;

        batch.Tri(P(-0.26f, 0.06f), P(-0.52f, -0.04f), P(-0.5f, 0.3f), ink);
        batch.Tri(P(-0.3f, 0.1f), P(-0.46f, 0.03f), P(-0.45f, 0.23f), lavender);

        var body = P(-0.06f, 0.13f);
        batch.Ellipse(body.X, body.Y, 0.38f * w, 0.34f * h, ink, turn);
        var belly = P(-0.06f, 0.12f);
        batch.Ellipse(belly.X, belly.Y, 0.32f * w, 0.25f * h, light, turn);

        // The wing hinges at the shoulder and its tip swings between high and low behind it.
        Vector2 shoulder = new(0.14f, 0f), front = new(-0.04f, 0.5f * e), tip = new(-0.36f, e), rear = new(-0.24f, 0.12f);
        // Painted over the body but before the neck, which then covers the shoulder joint. The
        // front corner moves half as far as the tip, so the wing bends as it beats.
        batch.Quad(P(shoulder.X, shoulder.Y), P(front.X, front.Y), P(tip.X, tip.Y), P(rear.X, rear.Y), ink);
        var middle = (shoulder + front + tip + rear) / 4f;
        // Shrinks each corner toward the average of the four, leaving the dark wing visible as a
        // rim.
        Vector2 Inner(Vector2 p) => middle + (p - middle) * 0.72f;
        var (s2, f2, t2, r2) = (Inner(shoulder), Inner(front), Inner(tip), Inner(rear));
        batch.Quad(P(s2.X, s2.Y), P(f2.X, f2.Y), P(t2.X, t2.Y), P(r2.X, r2.Y), lavender);
        // A crease across the wing, added after the lavender fill so that it stays visible.
        batch.Line(P(shoulder.X, shoulder.Y), P(tip.X, tip.Y), 2f, ink);

        var neck = P(0.22f, -0.05f);
        batch.Ellipse(neck.X, neck.Y, 0.165f * w, 0.26f * h, ink, 0f);
        var sheen = P(0.22f, -0.04f);
        batch.Ellipse(sheen.X, sheen.Y, 0.112f * w, 0.18f * h, Fade(PigeonSheen, o), 0f);
        var head = P(0.26f, -0.2f);
        batch.Ellipse(head.X, head.Y, 0.142f * w, 0.23f * h, ink, 0f);
        var face = P(0.26f, -0.21f);
        batch.Ellipse(face.X, face.Y, 0.099f * w, 0.15f * h, light, 0f);

        batch.Tri(P(0.36f, -0.27f), P(0.54f, -0.18f), P(0.36f, -0.11f), ink);
        batch.Tri(P(0.38f, -0.23f), P(0.49f, -0.18f), P(0.38f, -0.15f), Fade(PigeonBeak, o));
        var eye = P(0.28f, -0.24f);
        // The eye has a fixed size and does not scale with the box.
        batch.Ellipse(eye.X, eye.Y, 1.8f, 1.8f, ink, 0f);

        if (perched)
        {
            var legs = Fade(WarningAmber, o);
            batch.Line(P(-0.1f, 0.34f), P(-0.12f, 0.51f), 1.6f, legs);
            batch.Line(P(0.04f, 0.34f), P(0.06f, 0.51f), 1.6f, legs);
        }
    }

    /// <summary>A striped grate; once active, a column of steam with three puffs rising a third of a cycle apart.</summary>
    public void PaintSteamVent(Rect bounds, float phase, bool warning)
    {
        var (x, y, w, h) = (bounds.X, bounds.Y, bounds.Width, bounds.Height);
        var cx = bounds.CenterX;
        var b = y + h;
        if (!warning)
        {
            batch.Ellipse(cx, bounds.CenterY, 0.45f * w, 0.48f * h, HazardInk, 0f);
            batch.Gradient(cx - 0.14f * w, y + 6f, 0.28f * w, h - 11f, SteamTop, SteamBottom);
            for (var k = 0; k < 3; k++)
            {
                // Each puff's progress up the column, wrapped to start again at the grate. At
                // phase 0.5 the three stand at 0.5, 0.83 and 0.17.
                var d = Frac(k / 3f + phase);
                var px = cx + 0.07f * w * MathF.Sin(8f * d + k);
                // Runs from 13 above the bottom at d = 0 to 8 below the top at d = 1, while the
                // puff sways sideways and widens from 0.24 to 0.4 of the width.
                var py = (b - 13f) + ((y + 8f) - (b - 13f)) * d;
                var rx = w * (0.24f + 0.16f * d);
                batch.Ellipse(px, py, rx + 1.5f, 8.5f, PuffShade, 0f);
                batch.Ellipse(px, py, rx, 7f, PuffBody, 0f);
                batch.Ellipse(px + 0.26f * rx, py - 2.3f, 0.56f * rx, 2.5f, PuffLight, 0f);
            }
        }
        // The grate is painted last to cover the foot of the steam, and it is all a warned vent
        // shows.
        batch.Rect(x, b - 7f, w, 9f, HazardInk);
        batch.Rect(x + 1.5f, b - 6f, w - 3f, 4f, GrateStripe);
        for (var s = 5f; s < w - 4f; s += 6f)
            batch.Line(new Vector2(x + s + 1.5f, b - 6f), new Vector2(x + s - 1.5f, b - 2f), 1.7f, HazardInk);
    }

    /// <summary>A red sign on an arm from the roof, with chevrons pointing the way it will swing.</summary>
    public void PaintSwingingSign(Rect bounds, float anchorX, float roofY, int swingSide, int direction, float opacity)
    {
        var (x, y, w, h) = (bounds.X, bounds.Y, bounds.Width, bounds.Height);
        var mid = y + h / 2f;
        var o = Clamp01(opacity);
        // Below the roof line the arm first drops 7 and meets the sign near its top; otherwise it
        // rises 7 and meets it near the bottom. It ends 4 inside the board, which is painted over
        // it and hides the joint.
        var hangs = mid > roofY;
        var armStart = hangs ? roofY + 7f : roofY - 7f;
        var armEnd = hangs ? y + 4f : y + h - 4f;
        // The arm stands on the side opposite the swing: for a sign 40 wide swinging right, 18.4
        // left of the anchor, ending 15.2 left of the sign's centre.
        var ax = anchorX - 0.46f * w * swingSide;
        batch.Line(new Vector2(ax, roofY), new Vector2(ax, armStart), 5.5f, HazardInk);
        var endX = x + w / 2f - 0.38f * w * swingSide;
        batch.Line(new Vector2(ax, armStart), new Vector2(endX, armEnd), 5.5f, HazardInk);
        batch.Line(new Vector2(ax, armStart), new Vector2(endX, armEnd), 2.3f, Fade(SignArm, o));

        batch.Polygon(new Vector2(x + 3f, y), new Vector2(x + w - 3f, y), new Vector2(x + w, y + 3f),
            new Vector2(x + w, y + h), new Vector2(x, y + h), new Vector2(x, y + 3f), Fade(HazardInk, o));
        batch.Gradient(x + 2f, y + 2f, w - 4f, h - 4f, Fade(SignTop, o), Fade(SignBottom, o));
        batch.Rect(x + 3f, y + 3f, w - 6f, 1.5f, Fade(SignHighlight, o));
        var chevron = Fade(SignChevron, o);
        // Chevrons are 4 long, so moving each tip 2 forward centres them on their slots. A sign 40
        // wide pointing right has tips at -8, 2 and 12 from its centre.
        for (var i = -1; i <= 1; i++)
            PaintHazardChevron(new Vector2(x + w / 2f + 0.25f * w * i + 2 * direction, mid + 1f), new Vector2(direction, 0f), 4f, chevron);
    }

    /// <summary>The fractional part, in 0..1 also for negative values.</summary>
    internal static float Frac(float value) => value - MathF.Floor(value);
}
