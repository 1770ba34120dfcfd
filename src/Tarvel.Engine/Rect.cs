/*
 * Stores position and size in four mutable fields and computes edges, centre and hit test from
 * them on each call, so changing a field leaves nothing stale.
 */
namespace Tarvel.Engine;

/// <summary>An axis-aligned rectangle in floats: origin at the top-left, y growing downward.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height)
    {
        X = x; Y = y; Width = width; Height = height;
    }

    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly float CenterX => X + Width * 0.5f;
    public readonly float CenterY => Y + Height * 0.5f;

    /// <summary>
    /// The far edges are outside: with X 0 and Width 10, px 0 passes and px 10 fails, so a zero or
    /// negative size contains nothing.
    /// </summary>
    public readonly bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;

    /// <summary>
    /// Exact comparison without tolerance; a NaN field makes a rectangle unequal even to itself.
    /// </summary>
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"({X}, {Y}, {Width} x {Height})";
}
