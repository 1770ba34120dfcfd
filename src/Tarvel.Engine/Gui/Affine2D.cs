namespace Tarvel.Engine.Gui;

/// <summary>
/// A 2D affine transform of GUI space: x' = A·x + C·y + Tx, y' = B·x + D·y + Ty, with y growing
/// downward, so a positive rotation turns clockwise on screen.
/// </summary>
public readonly struct Affine2D : IEquatable<Affine2D>
{
    public readonly float A, B, C, D, Tx, Ty;

    public Affine2D(float a, float b, float c, float d, float tx, float ty)
    {
        A = a; B = b; C = c; D = d; Tx = tx; Ty = ty;
    }

    public static readonly Affine2D Identity = new(1f, 0f, 0f, 1f, 0f, 0f);

    public static Affine2D Translation(float x, float y) => new(1f, 0f, 0f, 1f, x, y);
    public static Affine2D Scaling(float s) => new(s, 0f, 0f, s, 0f, 0f);
    public static Affine2D Scaling(float sx, float sy) => new(sx, 0f, 0f, sy, 0f, 0f);

    public static Affine2D Rotation(float degrees)
    {
        double r = degrees * (Math.PI / 180.0);
        float c = (float)Math.Cos(r), s = (float)Math.Sin(r);
        return new Affine2D(c, s, -s, c, 0f, 0f);
    }

    /// <summary>Translate · rotate · scale: scales first (negative factors mirror), then rotates, then moves.</summary>
    public static Affine2D TranslateRotateScale(float x, float y, float degrees, float sx, float sy) =>
        Translation(x, y) * Rotation(degrees) * Scaling(sx, sy);

    /// <summary>a · b: the transform that applies b first, then a.</summary>
    public static Affine2D operator *(in Affine2D a, in Affine2D b) => new(
        a.A * b.A + a.C * b.B,
        a.B * b.A + a.D * b.B,
        a.A * b.C + a.C * b.D,
        a.B * b.C + a.D * b.D,
        a.A * b.Tx + a.C * b.Ty + a.Tx,
        a.B * b.Tx + a.D * b.Ty + a.Ty);

    public float Determinant => A * D - B * C;

    /// <summary>Length scale of the transform (exact for uniform scale with any rotation or mirroring).</summary>
    public float UniformScale => MathF.Sqrt(MathF.Abs(Determinant));

    /// <summary>No rotation or shear: rectangles stay axis-aligned (mirroring allowed).</summary>
    public bool IsAxisAligned => B == 0f && C == 0f;

    public void Apply(float x, float y, out float ox, out float oy)
    {
        ox = A * x + C * y + Tx;
        oy = B * x + D * y + Ty;
    }

    /// <summary>Applies only the linear part (for deltas).</summary>
    public void ApplyVector(float x, float y, out float ox, out float oy)
    {
        ox = A * x + C * y;
        oy = B * x + D * y;
    }

    /// <summary>The inverse, or the identity's translation of nothing when the transform collapses space.</summary>
    public bool TryInvert(out Affine2D inverse)
    {
        float det = Determinant;
        if (det == 0f || !float.IsFinite(det)) { inverse = Identity; return false; }
        float id = 1f / det;
        float a = D * id, b = -B * id, c = -C * id, d = A * id;
        inverse = new Affine2D(a, b, c, d, -(a * Tx + c * Ty), -(b * Tx + d * Ty));
        return true;
    }

    /// <summary>Axis-aligned bounds of a transformed rectangle.</summary>
    public Rect TransformBounds(in Rect r)
    {
        Apply(r.X, r.Y, out float x0, out float y0);
        Apply(r.XMax, r.Y, out float x1, out float y1);
        Apply(r.XMax, r.YMax, out float x2, out float y2);
        Apply(r.X, r.YMax, out float x3, out float y3);
        float minX = MathF.Min(MathF.Min(x0, x1), MathF.Min(x2, x3));
        float maxX = MathF.Max(MathF.Max(x0, x1), MathF.Max(x2, x3));
        float minY = MathF.Min(MathF.Min(y0, y1), MathF.Min(y2, y3));
        float maxY = MathF.Max(MathF.Max(y0, y1), MathF.Max(y2, y3));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    public bool Equals(Affine2D o) => A == o.A && B == o.B && C == o.C && D == o.D && Tx == o.Tx && Ty == o.Ty;
    public override bool Equals(object? obj) => obj is Affine2D o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(A, B, C, D, Tx, Ty);
    public static bool operator ==(Affine2D a, Affine2D b) => a.Equals(b);
    public static bool operator !=(Affine2D a, Affine2D b) => !a.Equals(b);
    public override string ToString() => $"[{A} {C} {Tx}; {B} {D} {Ty}]";
}
