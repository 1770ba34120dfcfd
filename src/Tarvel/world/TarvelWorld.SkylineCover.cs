namespace Tarvel.World;

public sealed partial class TarvelWorld
{
    /// <summary>
    /// Where the opaque buildings of a city sky hide what lies behind them. Every facade is opaque
    /// from its front's top down to the bottom line across its front and side; a facade of a nearer
    /// layer hides whatever a farther layer or the sky paints there. Painting only down to the line
    /// under which nearer facades cover a span gives the same picture with far fewer pixels filled,
    /// which is most of a software rasteriser's work in a city frame.
    /// </summary>
    internal sealed class SkylineCover
    {
        /// <summary>Three skyline layers and the two near facades framing the playfield.</summary>
        public const int Layers = 4, EdgeLayer = 3;
        const int MostSpans = 48;

        readonly float[] left = new float[MostSpans], right = new float[MostSpans], top = new float[MostSpans];
        readonly int[] layer = new int[MostSpans];
        readonly float[] cuts = new float[2 * MostSpans];
        // per elementary segment between two cuts, the highest facade top of each layer over it (+∞ where none)
        readonly float[] tops = new float[2 * MostSpans * Layers];
        int spans, segments;

        public void Clear() => spans = segments = 0;

        /// <summary>A facade of <paramref name="depthLayer"/> opaque over [x0, x1] from <paramref name="y"/> down; false when full.</summary>
        public bool Add(int depthLayer, float x0, float x1, float y)
        {
            if (spans == MostSpans || !(x1 > x0) || !float.IsFinite(y)) return false;
            left[spans] = x0;
            right[spans] = x1;
            top[spans] = y;
            layer[spans] = depthLayer;
            spans++;
            return true;
        }

        /// <summary>Splits the width into segments at every facade edge and finds each layer's top over them.</summary>
        public void Build()
        {
            var n = 0;
            for (var i = 0; i < spans; i++)
            {
                cuts[n++] = left[i];
                cuts[n++] = right[i];
            }
            Array.Sort(cuts, 0, n);
            segments = Math.Max(0, n - 1);
            Array.Fill(tops, float.PositiveInfinity, 0, segments * Layers);
            for (var s = 0; s < segments; s++)
            {
                // a facade's edges are among the cuts, so one inside point tells which cover the whole segment
                var mid = cuts[s] + (cuts[s + 1] - cuts[s]) * 0.5f;
                if (!(mid > cuts[s] && mid < cuts[s + 1])) continue;
                for (var i = 0; i < spans; i++)
                {
                    if (mid <= left[i] || mid >= right[i]) continue;
                    ref var t = ref tops[s * Layers + layer[i]];
                    t = MathF.Min(t, top[i]);
                }
            }
        }

        /// <summary>
        /// The line under which layers nearer than <paramref name="depthLayer"/> (-1 for the sky behind
        /// them all) cover all of [x0, x1]; <paramref name="bottom"/> where any of it shows.
        /// </summary>
        public float HiddenBelow(int depthLayer, float x0, float x1, float bottom)
        {
            if (!(x1 > x0)) return bottom;
            var hidden = float.NegativeInfinity;
            var reached = x0;
            for (var s = 0; s < segments && reached < x1; s++)
            {
                if (cuts[s + 1] <= x0 || cuts[s] >= x1 || !(cuts[s + 1] > cuts[s])) continue;
                // a hole between segments leaves part of the span uncovered
                if (cuts[s] > reached) return bottom;
                var cover = float.PositiveInfinity;
                for (var l = depthLayer + 1; l < Layers; l++) cover = MathF.Min(cover, tops[s * Layers + l]);
                if (!(cover < bottom)) return bottom;
                hidden = MathF.Max(hidden, cover);
                reached = cuts[s + 1];
            }
            return reached >= x1 ? MathF.Min(hidden, bottom) : bottom;
        }
    }
}
