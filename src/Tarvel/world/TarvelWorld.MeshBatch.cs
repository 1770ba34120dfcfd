using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;

namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    /// <summary>
    /// Flat vertex-coloured triangles in painting order: what is added later covers what came before.
    /// The lists keep their capacity when cleared, so a warm frame appends without allocating.
    /// </summary>
    public sealed class MeshBatch : IDisposable
    {
        public const int CircleResolution = 48;

        static readonly Vector2[] unitCircle = CreateCircle();

        /// <summary>
        /// Room made up front for the busiest frames of a round (about 4 700 vertices and 9 500
        /// indices were the most seen over thousands of frames of every mode), so that no frame in
        /// the middle of a round grows the lists or the mesh's index buffer.
        /// </summary>
        public const int ReservedVertices = 8192, ReservedIndices = 16384;

        readonly DynamicMesh mesh;
        List<Vector3> vertices = new(ReservedVertices);
        List<Color32> colors = new(ReservedVertices);
        // the vertices a cover keeps after the untouched leading ones, before they are written back
        List<Vector3> keptVertices = new(ReservedVertices);
        List<Color32> keptColors = new(ReservedVertices);
        int[] renumbered = new int[ReservedVertices];
        // during a cover: the vertices below keptFrom keep their numbers; runFrom..runTo are the ones
        // of the run being numbered, not yet moved
        int keptFrom, runFrom, runTo;
        List<int> triangles = new(ReservedIndices);
        // the triangles being rewritten by a cover, swapped with the batch's own
        List<int> uncovered = new(ReservedIndices);
        readonly List<DrawRun> runs = new(16);

        public MeshBatch(GraphicsDevice device)
        {
            mesh = device.CreateMesh("Tarvel geometry");
            mesh.ReserveIndices(ReservedIndices);
        }

        /// <summary>(cos θ, sin θ) for θ = i × 2π / 48; with y down, growing i runs clockwise on screen.</summary>
        public static ReadOnlySpan<Vector2> UnitCircle => unitCircle;

        public int VertexCount => vertices.Count;
        public int TriangleCount => triangles.Count / 3;
        public ReadOnlySpan<Vector3> Vertices => CollectionsMarshal.AsSpan(vertices);
        public ReadOnlySpan<Color32> Colors => CollectionsMarshal.AsSpan(colors);
        public ReadOnlySpan<int> Triangles => CollectionsMarshal.AsSpan(triangles);

        internal DynamicMesh Mesh => mesh;

        /// <summary>
        /// A stretch of the painting order drawn at once: opaque ones are written without blending, which
        /// gives the same pixels (every vertex has full alpha) at less cost to a software rasteriser.
        /// </summary>
        public readonly record struct DrawRun(int FirstIndex, int IndexCount, bool Opaque);

        /// <summary>
        /// Opaque stretches smaller than this (in square units: a tenth of the playfield) stay in the
        /// blended draw around them: another draw would cost more than blending them.
        /// </summary>
        public const float OpaqueRunArea = Width * Height / 10f;

        /// <summary>The draws of the batch as last uploaded, in painting order.</summary>
        public ReadOnlySpan<DrawRun> Runs => CollectionsMarshal.AsSpan(runs);

        public void Clear()
        {
            vertices.Clear();
            colors.Clear();
            triangles.Clear();
        }

        /// <summary>Replaces the content of <paramref name="target"/> (the batch's own mesh when none) with the batch.</summary>
        public DynamicMesh Upload(DynamicMesh? target = null)
        {
            var m = target ?? mesh;
            m.Clear();
            m.Upload(CollectionsMarshal.AsSpan(vertices), CollectionsMarshal.AsSpan(colors), CollectionsMarshal.AsSpan(triangles));
            PlanRuns();
            return m;
        }

        /// <summary>Splits the painting order into blended stretches and opaque ones of at least <see cref="OpaqueRunArea"/>.</summary>
        void PlanRuns()
        {
            runs.Clear();
            var t = CollectionsMarshal.AsSpan(triangles);
            var v = CollectionsMarshal.AsSpan(vertices);
            var c = CollectionsMarshal.AsSpan(colors);
            int blended = 0, opaqueStart = -1;
            float area = 0f;
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                if (c[t[i]].A == 255 && c[t[i + 1]].A == 255 && c[t[i + 2]].A == 255)
                {
                    if (opaqueStart < 0) { opaqueStart = i; area = 0f; }
                    Vector3 a = v[t[i]], b = v[t[i + 1]], d = v[t[i + 2]];
                    area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X)) * 0.5f;
                }
                else if (opaqueStart >= 0)
                {
                    EndOpaque(ref blended, opaqueStart, i, area);
                    opaqueStart = -1;
                }
            }
            if (opaqueStart >= 0) EndOpaque(ref blended, opaqueStart, t.Length, area);
            if (blended < t.Length) runs.Add(new DrawRun(blended, t.Length - blended, false));
        }

        void EndOpaque(ref int blended, int start, int end, float area)
        {
            if (area < OpaqueRunArea) return;
            if (start > blended) runs.Add(new DrawRun(blended, start - blended, false));
            runs.Add(new DrawRun(start, end - start, true));
            blended = end;
        }

        /// <summary>
        /// Says that what is painted next covers the rows from <paramref name="top"/> to <paramref name="bottom"/>
        /// across the whole playfield with opaque colour: every triangle painted so far loses its part
        /// between them, and one wholly inside is left out, so the rasteriser never fills pixels that are
        /// painted over anyway. Kept parts end exactly on those rows, with the colours the whole
        /// triangle has there. The batch paints the playfield, so what lies beyond its sides is never seen.
        /// </summary>
        public void Cover(float top, float bottom)
        {
            if (!(bottom > top)) return;
            var t = CollectionsMarshal.AsSpan(triangles);
            var v = CollectionsMarshal.AsSpan(vertices);
            var count = v.Length;
            // The leading triangles clear of the rows that use their vertices in the order they were
            // added stay as they are, vertices and all; everything after them is written anew.
            int start = 0, next = 0;
            for (; start + 2 < t.Length; start += 3)
            {
                int a = t[start], b = t[start + 1], c = t[start + 2];
                if (!Clear(v[a].Y, v[b].Y, v[c].Y, top, bottom)) break;
                var n = next;
                if (!InOrder(a, ref n) || !InOrder(b, ref n) || !InOrder(c, ref n)) break;
                next = n;
            }
            if (start == t.Length && next == count) return;

            keptFrom = next;
            runFrom = runTo = next;
            if (renumbered.Length < count) renumbered = new int[count * 2];
            Array.Fill(renumbered, -1, next, count - next);
            keptVertices.Clear();
            keptColors.Clear();
            uncovered.Clear();
            for (var i = start; i + 2 < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                float ya = v[a].Y, yb = v[b].Y, yc = v[c].Y;
                if (Clear(ya, yb, yc, top, bottom))
                {
                    uncovered.Add(Number(a));
                    uncovered.Add(Number(b));
                    uncovered.Add(Number(c));
                    continue;
                }
                var high = MathF.Min(ya, MathF.Min(yb, yc));
                var low = MathF.Max(ya, MathF.Max(yb, yc));
                if (high < top) KeepBeside(a, b, c, top, true);
                if (low > bottom) KeepBeside(a, b, c, bottom, false);
            }
            EndRun();

            CollectionsMarshal.SetCount(triangles, start + uncovered.Count);
            CollectionsMarshal.AsSpan(uncovered).CopyTo(CollectionsMarshal.AsSpan(triangles)[start..]);
            CollectionsMarshal.SetCount(vertices, next + keptVertices.Count);
            CollectionsMarshal.SetCount(colors, next + keptColors.Count);
            CollectionsMarshal.AsSpan(keptVertices).CopyTo(CollectionsMarshal.AsSpan(vertices)[next..]);
            CollectionsMarshal.AsSpan(keptColors).CopyTo(CollectionsMarshal.AsSpan(colors)[next..]);
        }

        // The triangles a cover writes number their vertices in the order they first use them, and
        // a vertex none uses is dropped: the parts a cover keeps then lie beside the rest of their
        // shape, so each draw of the batch spans only its own vertices (a rasteriser may shade every
        // vertex between a draw's lowest and highest index).

        /// <summary>
        /// Whether a triangle lies wholly above or below the rows, edges touching them included (a
        /// corner that is no number never is). Written without branches: most triangles of a frame
        /// are tested here, and which way each goes is a coin toss to the processor.
        /// </summary>
        static bool Clear(float ya, float yb, float yc, float top, float bottom) =>
            (ya <= top & yb <= top & yc <= top) | (ya >= bottom & yb >= bottom & yc >= bottom);

        /// <summary>Whether a vertex of the untouched leading triangles keeps its number; counts it when it is new.</summary>
        static bool InOrder(int vertex, ref int next)
        {
            if (vertex == next) next++;
            return vertex < next;
        }

        /// <summary>
        /// The new number of a vertex kept from before the cover. Shapes keep their vertices in the
        /// order they were added, so a run of them keeps that order too: a run is numbered by its
        /// offset and moved at once when something else comes between.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        int Number(int vertex)
        {
            if (vertex < keptFrom) return vertex;
            var first = keptFrom + keptVertices.Count;
            if (vertex >= runFrom && vertex < runTo) return first + vertex - runFrom;
            var number = renumbered[vertex];
            if (number >= 0) return number;
            if (vertex != runTo) return StartRun(vertex);
            runTo = vertex + 1;
            return first + vertex - runFrom;
        }

        int StartRun(int vertex)
        {
            EndRun();
            runFrom = vertex;
            runTo = vertex + 1;
            return keptFrom + keptVertices.Count;
        }

        /// <summary>Moves the current run of kept vertices beside those kept before it, remembering their numbers.</summary>
        void EndRun()
        {
            var length = runTo - runFrom;
            if (length == 0) return;
            var first = keptFrom + keptVertices.Count;
            keptVertices.AddRange(CollectionsMarshal.AsSpan(vertices).Slice(runFrom, length));
            keptColors.AddRange(CollectionsMarshal.AsSpan(colors).Slice(runFrom, length));
            var numbers = renumbered.AsSpan(runFrom, length);
            for (var k = 0; k < numbers.Length; k++) numbers[k] = first + k;
            runFrom = runTo;
        }

        /// <summary>The part of a triangle above (or below) a row, as a fan of the triangles kept.</summary>
        void KeepBeside(int a, int b, int c, float row, bool above)
        {
            // a corner is a vertex of the triangle (its index) or a point on the row (-1, with its place and colour)
            Span<int> corners = stackalloc int[4];
            Span<Vector3> points = stackalloc Vector3[4];
            Span<Color32> shades = stackalloc Color32[4];
            var n = 0;
            ReadOnlySpan<int> triangle = [a, b, c];
            var v = CollectionsMarshal.AsSpan(vertices);
            var colour = CollectionsMarshal.AsSpan(colors);
            for (var k = 0; k < 3; k++)
            {
                int p = triangle[k], q = triangle[(k + 1) % 3];
                Vector3 from = v[p], to = v[q];
                float py = from.Y, qy = to.Y;
                var pIn = above ? py <= row : py >= row;
                var qIn = above ? qy <= row : qy >= row;
                if (pIn) corners[n++] = p;
                if (pIn != qIn && py != row && qy != row)
                {
                    var s = (row - py) / (qy - py);
                    points[n] = new Vector3(from.X + (to.X - from.X) * s, row, 0f);
                    shades[n] = Between(colour[p], colour[q], s);
                    corners[n++] = -1;
                }
            }
            if (n < 3) return;
            // numbered in the order the fan first uses them: corner 0, 1, 2, then 3
            for (var k = 0; k < n; k++)
            {
                if (corners[k] >= 0)
                {
                    corners[k] = Number(corners[k]);
                    continue;
                }
                EndRun();
                corners[k] = keptFrom + keptVertices.Count;
                keptVertices.Add(points[k]);
                keptColors.Add(shades[k]);
            }
            for (var k = 2; k < n; k++)
            {
                uncovered.Add(corners[0]);
                uncovered.Add(corners[k - 1]);
                uncovered.Add(corners[k]);
            }
        }

        /// <summary>Multiplies the alpha of everything painted so far by the opacity clamped to 0..1.</summary>
        public void Attenuate(float opacity)
        {
            var span = CollectionsMarshal.AsSpan(colors);
            for (var i = 0; i < span.Length; i++) span[i] = Fade(span[i], opacity);
        }

        public void Dispose() => Destroy(mesh);

        public void Vertex(Vector2 point, Color32 color)
        {
            vertices.Add(new Vector3(point.X, point.Y, 0f));
            colors.Add(color);
        }

        public void Triangle(int a, int b, int c)
        {
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        void Vertex(float x, float y, Color32 color)
        {
            vertices.Add(new Vector3(x, y, 0f));
            colors.Add(color);
        }

        void QuadTriangles(int o)
        {
            Triangle(o, o + 1, o + 2);
            Triangle(o, o + 2, o + 3);
        }

        public void Gradient(float x, float y, float w, float h, Color32 top, Color32 bottom)
        {
            var o = vertices.Count;
            Vertex(x, y, top);
            Vertex(x + w, y, top);
            Vertex(x + w, y + h, bottom);
            Vertex(x, y + h, bottom);
            QuadTriangles(o);
        }

        public void Rect(float x, float y, float w, float h, Color32 color) => Gradient(x, y, w, h, color, color);

        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 first, Color32 second, Color32 third, Color32 fourth)
        {
            var o = vertices.Count;
            Vertex(a, first);
            Vertex(b, second);
            Vertex(c, third);
            Vertex(d, fourth);
            QuadTriangles(o);
        }

        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 color) => Quad(a, b, c, d, color, color, color, color);

        public void Tri(Vector2 a, Vector2 b, Vector2 c, Color32 first, Color32 second, Color32 third)
        {
            var o = vertices.Count;
            Vertex(a, first);
            Vertex(b, second);
            Vertex(c, third);
            Triangle(o, o + 1, o + 2);
        }

        public void Tri(Vector2 a, Vector2 b, Vector2 c, Color32 color) => Tri(a, b, c, color, color, color);

        public void Polygon(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 e, Color32 color)
        {
            var o = vertices.Count;
            Vertex(a, color);
            Vertex(b, color);
            Vertex(c, color);
            Vertex(d, color);
            Vertex(e, color);
            Triangle(o, o + 1, o + 2);
            Triangle(o, o + 2, o + 3);
            Triangle(o, o + 3, o + 4);
        }

        public void Polygon(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 e, Vector2 f, Color32 color)
        {
            var o = vertices.Count;
            Polygon(a, b, c, d, e, color);
            Vertex(f, color);
            Triangle(o, o + 4, o + 5);
        }

        /// <summary>A strip of the given width centred on the segment; nothing for no width or a segment under 0.1 long.</summary>
        public void Line(Vector2 start, Vector2 end, float width, Color32 color)
        {
            var dx = end.X - start.X;
            var dy = end.Y - start.Y;
            var lengthSquared = dx * dx + dy * dy;
            if (!(width > 0f) || !(lengthSquared >= 0.01f)) return;
            var length = MathF.Sqrt(lengthSquared);
            var ox = -dy / length * width / 2f;
            var oy = dx / length * width / 2f;
            var o = vertices.Count;
            Vertex(start.X + ox, start.Y + oy, color);
            Vertex(end.X + ox, end.Y + oy, color);
            Vertex(end.X - ox, end.Y - oy, color);
            Vertex(start.X - ox, start.Y - oy, color);
            QuadTriangles(o);
        }

        /// <summary>A filled ellipse; small ones take fewer rim points (16 up to radius 19, 24 up to 100, else 48).</summary>
        public void Ellipse(float x, float y, float rx, float ry, Color32 color, float angle)
        {
            var largest = MathF.Max(rx, ry);
            var step = largest > 100f ? 1 : largest > 19f ? 2 : 3;
            var cos = MathF.Cos(angle);
            var sin = MathF.Sin(angle);
            var centre = vertices.Count;
            Vertex(x, y, color);
            for (var i = 0; i < CircleResolution; i += step)
            {
                var (u, v) = (unitCircle[i].X, unitCircle[i].Y);
                Vertex(x + cos * u * rx - sin * v * ry, y + sin * u * rx + cos * v * ry, color);
                var index = vertices.Count - 1;
                if (index > centre + 1) Triangle(centre, index - 1, index);
            }
            Triangle(centre, vertices.Count - 1, centre + 1);
        }

        /// <summary>An outline 3 units wide centred on the ellipse.</summary>
        public void EllipseRing(float x, float y, float rx, float ry, float angle, Color32 color)
        {
            var cos = MathF.Cos(angle);
            var sin = MathF.Sin(angle);
            var first = vertices.Count;
            for (var i = 0; i < CircleResolution; i++)
            {
                var (u, v) = (unitCircle[i].X, unitCircle[i].Y);
                float orx = rx + 1.5f, ory = ry + 1.5f, irx = rx - 1.5f, iry = ry - 1.5f;
                Vertex(x + cos * u * orx - sin * v * ory, y + sin * u * orx + cos * v * ory, color);
                Vertex(x + cos * u * irx - sin * v * iry, y + sin * u * irx + cos * v * iry, color);
                if (i > 0)
                {
                    var outer = first + 2 * i;
                    Triangle(outer - 2, outer - 1, outer);
                    Triangle(outer, outer - 1, outer + 1);
                }
            }
            var lastOuter = first + 2 * (CircleResolution - 1);
            Triangle(lastOuter, lastOuter + 1, first);
            Triangle(first, lastOuter + 1, first + 1);
        }

        /// <summary>From the full colour in the middle to a transparent rim of the same hue.</summary>
        public void RadialGlow(float x, float y, float radius, Color32 color)
        {
            var rim = color with { A = 0 };
            var centre = vertices.Count;
            Vertex(x, y, color);
            for (var i = 0; i < CircleResolution; i += 2)
            {
                Vertex(x + unitCircle[i].X * radius, y + unitCircle[i].Y * radius, rim);
                var index = vertices.Count - 1;
                if (index > centre + 1) Triangle(centre, index - 1, index);
            }
            Triangle(centre, vertices.Count - 1, centre + 1);
        }

        /// <summary>A disc shaded from the upper left toward the lower right.</summary>
        public void PlanetSurface(float x, float y, float radius)
        {
            var centre = vertices.Count;
            Vertex(x, y, PlanetColor(0.5f));
            for (var i = 0; i < CircleResolution; i++)
            {
                var (u, v) = (unitCircle[i].X, unitCircle[i].Y);
                Vertex(x + u * radius, y + v * radius, PlanetColor((u + v) * 0.25f + 0.5f));
                var index = vertices.Count - 1;
                if (index > centre + 1) Triangle(centre, index - 1, index);
            }
            Triangle(centre, vertices.Count - 1, centre + 1);
        }

        /// <summary>A rectangle of the hero's local space placed through the pose (facing, then squash, then turn and scale).</summary>
        public void AvatarRect(in AvatarPose pose, Rect rectangle, Color32 color)
        {
            var o = vertices.Count;
            AvatarCorner(pose, rectangle.X, rectangle.Y, color);
            AvatarCorner(pose, rectangle.XMax, rectangle.Y, color);
            AvatarCorner(pose, rectangle.XMax, rectangle.YMax, color);
            AvatarCorner(pose, rectangle.X, rectangle.YMax, color);
            QuadTriangles(o);
        }

        void AvatarCorner(in AvatarPose pose, float px, float py, Color32 color)
        {
            var lx = px * pose.facing;
            var ly = py + (15f - py) * pose.squash;
            Vertex(pose.x + lx * pose.cos - ly * pose.sin, pose.y + lx * pose.sin + ly * pose.cos, color);
        }

        public static Vector2 Rotate(float x, float y, float localX, float localY, float cos, float sin) =>
            new(x + localX * cos - localY * sin, y + localX * sin + localY * cos);

        public static Vector2[] CreateCircle()
        {
            var table = new Vector2[CircleResolution];
            for (var i = 0; i < CircleResolution; i++)
            {
                var theta = i * 6.2831855f / CircleResolution;
                table[i] = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            }
            return table;
        }

        static readonly Color32 planetLight = Rgb(0xC898DB), planetMiddle = Rgb(0x775EAE), planetDark = Rgb(0x29284E);

        /// <summary>The planet's two-stop ramp, channels truncated toward zero.</summary>
        public static Color32 PlanetColor(float position) =>
            position <= 0.43f
                ? Toward(planetLight, planetMiddle, Clamp01(position / 0.43f))
                : Toward(planetMiddle, planetDark, Clamp01((position - 0.43f) / 0.57f));
    }

    /// <summary>A colour moved t toward another, per channel, alpha included, truncated toward zero.</summary>
    public static Color32 Toward(Color32 from, Color32 to, float t) => new(
        (byte)(from.R + (to.R - from.R) * t),
        (byte)(from.G + (to.G - from.G) * t),
        (byte)(from.B + (to.B - from.B) * t),
        (byte)(from.A + (to.A - from.A) * t));

    /// <summary>
    /// Places the batch's primitives at an origin with a scale, so a landmark can be drawn in its own
    /// local units wherever and however large a picture needs it.
    /// </summary>
    public readonly struct LandmarkGeometry
    {
        public readonly MeshBatch batch;
        public readonly float x, y, scale;

        public LandmarkGeometry(MeshBatch batch, float x, float y, float scale)
        {
            this.batch = batch;
            this.x = x;
            this.y = y;
            this.scale = scale;
        }

        public Vector2 Point(float dx, float dy) => new(x + scale * dx, y + scale * dy);

        public void Rect(float dx, float dy, float width, float height, Color32 color)
        {
            var p = Point(dx, dy);
            batch.Rect(p.X, p.Y, width * scale, height * scale, color);
        }

        public void Gradient(float dx, float dy, float width, float height, Color32 top, Color32 bottom)
        {
            var p = Point(dx, dy);
            batch.Gradient(p.X, p.Y, width * scale, height * scale, top, bottom);
        }

        public void Line(float ax, float ay, float bx, float by, float width, Color32 color) =>
            batch.Line(Point(ax, ay), Point(bx, by), width * scale, color);

        public void Tri(Vector2 a, Vector2 b, Vector2 c, Color32 color) =>
            batch.Tri(Point(a.X, a.Y), Point(b.X, b.Y), Point(c.X, c.Y), color);

        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 color) =>
            batch.Quad(Point(a.X, a.Y), Point(b.X, b.Y), Point(c.X, c.Y), Point(d.X, d.Y), color);

        public void Polygon(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 e, Vector2 f, Color32 color) =>
            batch.Polygon(Point(a.X, a.Y), Point(b.X, b.Y), Point(c.X, c.Y), Point(d.X, d.Y), Point(e.X, e.Y), Point(f.X, f.Y), color);

        public void Ellipse(float dx, float dy, float rx, float ry, Color32 color, float degrees)
        {
            var p = Point(dx, dy);
            batch.Ellipse(p.X, p.Y, rx * scale, ry * scale, color, degrees * 0.017453292f);
        }

        public void EllipseRing(float dx, float dy, float rx, float ry, float degrees, Color32 color)
        {
            var p = Point(dx, dy);
            batch.EllipseRing(p.X, p.Y, rx * scale, ry * scale, degrees * 0.017453292f, color);
        }
    }
}
