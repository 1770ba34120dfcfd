// The signed distance primitives the icon generators share (grid units, y down, negative
// inside), so an icon's edges are anti-aliased exactly at any cell size.
//
//   #:include ../shared/Distance.cs
//   using static Distance;

static class Distance
{
    public static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>
    /// Projects the point onto the line and clamps t to 0..1, so beyond either end the distance is
    /// to that end point, which gives strokes round caps. A segment of zero length takes t = 0 and
    /// becomes a dot.
    /// </summary>
    public static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay, l = dx * dx + dy * dy;
        float t = l > 0f ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / l, 0f, 1f) : 0f;
        return Len(px - ax - t * dx, py - ay - t * dy);
    }

    /// <summary>
    /// xy holds x, y pairs joined in order; fewer than two points leave best at float.MaxValue, so
    /// nothing is covered.
    /// </summary>
    public static float Stroke(float px, float py, float width, params float[] xy)
    {
        float best = float.MaxValue;
        for (int i = 2; i + 1 < xy.Length; i += 2)
            best = MathF.Min(best, Segment(px, py, xy[i - 2], xy[i - 1], xy[i], xy[i + 1]));
        return best - width / 2f;
    }

    public static float Circle(float px, float py, float cx, float cy, float r) => Len(px - cx, py - cy) - r;

    public static float Ring(float px, float py, float cx, float cy, float r, float width) =>
        MathF.Abs(Len(px - cx, py - cy) - r) - width / 2f;

    // an arc stroke from angle a0 to a1 in degrees (0 = right, 90 = down), a0 < a1
    public static float Arc(float px, float py, float cx, float cy, float r, float a0, float a1, float width)
    {
        // Atan2 gives -180 to 180, and the loop only adds turns, so a0 must be at least -180. With
        // a0 = 200 and a1 = 450, a point at 45 degrees becomes 405 and lies on the arc.
        float a = MathF.Atan2(py - cy, px - cx) * 180f / MathF.PI;
        while (a < a0) a += 360f;
        if (a <= a1) return MathF.Abs(Len(px - cx, py - cy) - r) - width / 2f;
        // Outside the sweep the nearest part is an end point, which rounds the caps.
        float e0 = Len(px - cx - r * Cos(a0), py - cy - r * Sin(a0));
        float e1 = Len(px - cx - r * Cos(a1), py - cy - r * Sin(a1));
        return MathF.Min(e0, e1) - width / 2f;
    }

    public static float Cos(float degrees) => MathF.Cos(degrees * MathF.PI / 180f);
    public static float Sin(float degrees) => MathF.Sin(degrees * MathF.PI / 180f);

    public static float Box(float px, float py, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(px - cx) - hw + r, qy = MathF.Abs(py - cy) - hh + r;
        // Inside, the first term is the negative gap to the nearest side; outside, Len measures to
        // the corner. Half sizes 7.5 and 1.3 with r = 0.8 give -0.5 - 0.8 = -1.3 at the centre.
        return MathF.Min(MathF.Max(qx, qy), 0f) + Len(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) - r;
    }

    public static float BoxOutline(float px, float py, float cx, float cy, float hw, float hh, float r, float width) =>
        MathF.Abs(Box(px, py, cx, cy, hw, hh, r)) - width / 2f;

    // a filled polygon (any simple outline)
    public static float Polygon(float px, float py, params float[] xy)
    {
        int n = xy.Length / 2;
        float d = (px - xy[0]) * (px - xy[0]) + (py - xy[1]) * (py - xy[1]);
        float s = 1f;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float vix = xy[2 * i], viy = xy[2 * i + 1], vjx = xy[2 * j], vjy = xy[2 * j + 1];
            float ex = vjx - vix, ey = vjy - viy, wx = px - vix, wy = py - viy;
            // Neighbouring corners must differ, the last and first included, or this divides zero
            // by zero.
            float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            bool c1 = py >= viy, c2 = py < vjy, c3 = ex * wy > ey * wx;
            // Flips the sign at each edge crossed by a horizontal ray from the point; an odd count
            // means inside.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Cut(float shape, float hole) => MathF.Max(shape, -hole);
    public static float Min(params float[] d) { float m = float.MaxValue; foreach (var v in d) m = MathF.Min(m, v); return m; }
}
