namespace Tarvel.Testing;

/// <summary>How far apart two doubles are, in units in the last place.</summary>
public static class Ulps
{
    public static long Between(double a, double b)
    {
        long ia = BitConverter.DoubleToInt64Bits(a);
        long ib = BitConverter.DoubleToInt64Bits(b);
        // Map the sign-magnitude bit patterns onto a monotonic integer line (−0 and +0 meet).
        if (ia < 0) ia = long.MinValue - ia;
        if (ib < 0) ib = long.MinValue - ib;
        return Math.Abs(ia - ib);
    }
}
