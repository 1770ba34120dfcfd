using System.Runtime.CompilerServices;

namespace Tarvel;

/// <summary>
/// Double-precision sine and cosine built from IEEE basic operations only, so a run gives the
/// same bits on every machine and in the online service's re-simulation.
/// </summary>
/// <remarks>
/// The platform's sine comes from each C runtime and differs in the last bit between systems, which is
/// enough to split a replay from its recording. Here the argument is reduced exactly (a four-part π/2
/// for the arguments a run reaches, the bits of 2/π for everything larger) and the series is summed
/// with error-free transformations, so the result is within about 0.51 ulp of the true value.
/// No fused multiply-add anywhere: the error-free products rely on every product being rounded alone.
/// </remarks>
public static class TarvelMath
{
    const double QuarterPi = 0.78539816339744828; // 0x3FE921FB54442D18, just below π/4
    const double TinyArgument = 7.4505805969238281e-9; // 2^-27: sin x rounds to x and cos x to 1 below it
    const double CodyWaiteLimit = 1048576.0; // 2^20: k·(part of π/2) stays exact below it

    const double TwoOverPi = 0.63661977236758138; // 0x3FE45F306DC9C883

    // π/2 = P1 + P2 + P3 + P3Tail; the first three carry 33 significant bits so k·Pi is exact for k < 2^20.
    const double P1 = 1.5707963267341256; // 0x3FF921FB54400000
    const double P2 = 6.077100506303966e-11; // 0x3DD0B4611A600000
    const double P3 = 2.0222662487111665e-21; // 0x3BA3198A2E000000
    const double P3Tail = 8.4784276603689e-32; // 0x397B839A252049C1

    const double HalfPiHigh = 1.5707963267948966; // 0x3FF921FB54442D18
    const double HalfPiLow = 6.123233995736766e-17; // 0x3C91A62633145C07

    // −1/6 and 1/24 as double-double: the largest correction terms must not add a rounding of their own.
    const double MinusSixthHigh = -0.16666666666666666; // 0xBFC5555555555555
    const double MinusSixthLow = -9.25185853854297e-18; // 0xBC65555555555555
    const double TwentyFourthHigh = 0.041666666666666664; // 0x3FA5555555555555
    const double TwentyFourthLow = 2.3129646346357427e-18; // 0x3C45555555555555

    const double Splitter = 134217729.0; // 2^27 + 1

    // 2/π, 1536 bits, most significant first.
    static readonly uint[] TwoOverPiBits =
    {
        0xA2F9836E, 0x4E441529, 0xFC2757D1, 0xF534DDC0, 0xDB629599, 0x3C439041, 0xFE5163AB, 0xDEBBC561,
        0xB7246E3A, 0x424DD2E0, 0x06492EEA, 0x09D1921C, 0xFE1DEB1C, 0xB129A73E, 0xE88235F5, 0x2EBB4484,
        0xE99C7026, 0xB45F7E41, 0x3991D639, 0x835339F4, 0x9C845F8B, 0xBDF9283B, 0x1FF897FF, 0xDE05980F,
        0xEF2F118B, 0x5A0A6D1F, 0x6D367ECF, 0x27CB09B7, 0x4F463F66, 0x9E5FEA2D, 0x7527BAC7, 0xEBE5F17B,
        0x3D0739F7, 0x8A5292EA, 0x6BFB5FB1, 0x1F8D5D08, 0x56033046, 0xFC7B6BAB, 0xF0CFBC20, 0x9AF4361D,
        0xA9E39161, 0x5EE61B08, 0x6599855F, 0x14A06840, 0x8DFFD880, 0x4D732731, 0x06061556, 0xCA73A8C9,
    };

    public static double Sine(double x)
    {
        if (!double.IsFinite(x))
            return double.NaN; // one fixed NaN: x − x would give a machine-dependent sign bit
        double ax = Math.Abs(x);
        if (ax < TinyArgument)
            return x; // keeps −0
        if (ax <= QuarterPi)
            return SinKernel(x, 0.0);

        int n = Reduce(ax, out double hi, out double lo);
        double r = (n & 3) switch
        {
            0 => SinKernel(hi, lo),
            1 => CosKernel(hi, lo),
            2 => -SinKernel(hi, lo),
            _ => -CosKernel(hi, lo),
        };
        return x < 0.0 ? -r : r;
    }

    public static double Cosine(double x)
    {
        if (!double.IsFinite(x))
            return double.NaN;
        double ax = Math.Abs(x);
        if (ax < TinyArgument)
            return 1.0;
        if (ax <= QuarterPi)
            return CosKernel(ax, 0.0);

        int n = Reduce(ax, out double hi, out double lo);
        return (n & 3) switch
        {
            0 => CosKernel(hi, lo),
            1 => -SinKernel(hi, lo),
            2 => -CosKernel(hi, lo),
            _ => SinKernel(hi, lo),
        };
    }

    // sin(hi + lo) for |hi| ≤ π/4 (a hair more after reduction) and |lo| ≤ ulp(hi).
    static double SinKernel(double hi, double lo)
    {
        TwoProduct(hi, hi, out double zh, out double zl);
        TwoProduct(hi, zh, out double ch, out double cl);
        cl += hi * zl;
        // −hi³/6, carried to about 100 bits.
        TwoProduct(ch, MinusSixthHigh, out double th, out double tl);
        tl += ch * MinusSixthLow + cl * MinusSixthHigh;
        // hi⁵/5! − hi⁷/7! + … up to hi¹⁷/17!; at π/4 the first term left out is below 2^-62 of the result.
        double p = zh * (1.0 / 120.0 + zh * (-1.0 / 5040.0 + zh * (1.0 / 362880.0 + zh * (-1.0 / 39916800.0
            + zh * (1.0 / 6227020800.0 + zh * (-1.0 / 1307674368000.0 + zh * (1.0 / 355687428096000.0)))))));
        double tail = ch * p;
        // lo · cos(hi)
        double loTerm = lo * (1.0 - zh * (0.5 - zh * (1.0 / 24.0)));
        TwoSum(hi, th, out double s, out double e);
        return s + (e + (tl + (tail + loTerm)));
    }

    // cos(hi + lo) for |hi| ≤ π/4 (a hair more after reduction) and |lo| ≤ ulp(hi).
    static double CosKernel(double hi, double lo)
    {
        TwoProduct(hi, hi, out double zh, out double zl);
        // 1 − hi²/2 exactly; halving is exact.
        TwoSum(1.0, -0.5 * zh, out double a, out double ea);
        // hi⁴/24, carried to about 100 bits.
        TwoProduct(zh, zh, out double qh, out double ql);
        ql += 2.0 * (zh * zl);
        TwoProduct(qh, TwentyFourthHigh, out double uh, out double ul);
        ul += qh * TwentyFourthLow + ql * TwentyFourthHigh;
        // −hi⁶/6! + hi⁸/8! − … up to hi¹⁸/18!
        double p = -1.0 / 720.0 + zh * (1.0 / 40320.0 + zh * (-1.0 / 3628800.0 + zh * (1.0 / 479001600.0
            + zh * (-1.0 / 87178291200.0 + zh * (1.0 / 20922789888000.0 + zh * (-1.0 / 6402373705728000.0))))));
        double tail = (qh * zh) * p;
        // −lo · sin(hi)
        double loTerm = -lo * (hi * (1.0 - zh * (1.0 / 6.0)));
        TwoSum(a, uh, out double s, out double e);
        return s + (e + (ea + (-0.5 * zl + (ul + (tail + loTerm)))));
    }

    // ax (finite, > π/4) = n·π/2 + (hi + lo) with |hi + lo| ≤ π/4 (up to rounding of the quotient).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Reduce(double ax, out double hi, out double lo)
    {
        if (ax < CodyWaiteLimit)
        {
            double k = Math.Floor(ax * TwoOverPi + 0.5);
            // Exact by Sterbenz: ax and k·P1 are within a factor of two of each other.
            double r0 = ax - k * P1;
            TwoSum(r0, -(k * P2), out double r1, out double e1);
            TwoSum(r1, -(k * P3), out double r2, out double e2);
            double tailSum = (e1 + e2) - k * P3Tail;
            TwoSum(r2, tailSum, out hi, out lo);
            return (int)k & 3;
        }
        return ReduceLarge(ax, out hi, out lo);
    }

    // Reduction for huge arguments: multiply the 53-bit significand by a 192-bit window of the bits of
    // 2/π, keeping only what matters modulo 4.
    static int ReduceLarge(double ax, out double hi, out double lo)
    {
        long bits = BitConverter.DoubleToInt64Bits(ax);
        int exponent = (int)(bits >> 52) - 1075; // ax = m · 2^exponent, ax ≥ 2^20 so it is normal
        ulong m = ((ulong)bits & 0xFFFFFFFFFFFFFUL) | 0x10000000000000UL;

        // Bits of 2/π before position exponent − 1 give multiples of 4 and are dropped; the window starts there.
        int start = exponent - 1;
        Span<uint> w = stackalloc uint[6]; // least significant first
        for (int i = 0; i < 6; i++)
            w[5 - i] = TwoOverPi32(start + 32 * i);

        // p = m · window, 8 limbs of 32 bits; ax·(2/π) mod 4 = p / 2^190 mod 4.
        Span<uint> p = stackalloc uint[8];
        uint mLow = (uint)m;
        uint mHigh = (uint)(m >> 32);
        ulong carry = 0;
        for (int i = 0; i < 6; i++)
        {
            ulong t = (ulong)w[i] * mLow + carry;
            p[i] = (uint)t;
            carry = t >> 32;
        }
        p[6] = (uint)carry;
        carry = 0;
        for (int i = 0; i < 6; i++)
        {
            ulong t = (ulong)w[i] * mHigh + p[i + 1] + carry;
            p[i + 1] = (uint)t;
            carry = t >> 32;
        }
        p[7] = (uint)carry;

        int n = (int)(p[5] >> 30) & 3;
        // The 190 fraction bits, moved up to fill six whole limbs.
        Span<uint> f = stackalloc uint[6];
        for (int i = 5; i > 0; i--)
            f[i] = (p[i] << 2) | (p[i - 1] >> 30);
        f[0] = p[0] << 2;

        bool negative = (f[5] & 0x80000000u) != 0;
        if (negative)
        {
            // Fraction ≥ 1/2: count the next quadrant and take 1 − fraction.
            n++;
            ulong borrow = 0;
            for (int i = 0; i < 6; i++)
            {
                ulong t = 0UL - f[i] - borrow;
                f[i] = (uint)t;
                borrow = (t >> 32) & 1;
            }
        }

        int top = 5;
        while (top >= 0 && f[top] == 0)
            top--;
        if (top < 0)
        {
            hi = 0.0;
            lo = 0.0;
            return n & 3;
        }
        int leading = LeadingZeros(f[top]);
        int shift = (5 - top) * 32 + leading; // fraction = (f << shift) · 2^-(192 + shift)
        ulong a = ((ulong)ShiftedLimb(f, shift, 5) << 32) | ShiftedLimb(f, shift, 4);
        ulong b = ((ulong)ShiftedLimb(f, shift, 3) << 32) | ShiftedLimb(f, shift, 2);
        double fh = (double)(a >> 11) * PowerOfTwo(-(53 + shift));
        double fl = (double)(((a & 0x7FFUL) << 42) | (b >> 22)) * PowerOfTwo(-(106 + shift));

        // (fh + fl) · π/2
        TwoProduct(fh, HalfPiHigh, out double rh, out double rl);
        rl += fh * HalfPiLow + fl * HalfPiHigh;
        TwoSum(rh, rl, out hi, out lo);
        if (negative)
        {
            hi = -hi;
            lo = -lo;
        }
        return n & 3;
    }

    // Bits start .. start+31 of 2/π (bit 1 is the first after the point; bits at or before the point are 0).
    static uint TwoOverPi32(int start)
    {
        if (start <= 0)
            return start + 31 <= 0 ? 0u : TwoOverPi32(1) >> (1 - start);
        int word = (start - 1) >> 5;
        int offset = (start - 1) & 31;
        uint v = TwoOverPiBits[word] << offset;
        if (offset != 0)
            v |= TwoOverPiBits[word + 1] >> (32 - offset);
        return v;
    }

    // Limb i (least significant first) of the 192-bit number f shifted left by shift bits.
    static uint ShiftedLimb(ReadOnlySpan<uint> f, int shift, int i)
    {
        int source = i - (shift >> 5);
        int bitShift = shift & 31;
        uint high = source >= 0 ? f[source] : 0u;
        if (bitShift == 0)
            return high;
        uint low = source >= 1 ? f[source - 1] : 0u;
        return (high << bitShift) | (low >> (32 - bitShift));
    }

    static int LeadingZeros(uint v)
    {
        int n = 0;
        while ((v & 0x80000000u) == 0)
        {
            v <<= 1;
            n++;
        }
        return n;
    }

    static double PowerOfTwo(int e) => BitConverter.Int64BitsToDouble((long)(1023 + e) << 52);

    // The helpers are inlined into their callers so that their parts stay in registers; inlining
    // changes no operation and no order, and the JIT never fuses a product into a sum.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void TwoSum(double a, double b, out double s, out double e)
    {
        s = a + b;
        double bb = s - a;
        e = (a - (s - bb)) + (b - bb);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void TwoProduct(double a, double b, out double p, out double e)
    {
        p = a * b;
        double ca = Splitter * a;
        double ah = ca - (ca - a);
        double al = a - ah;
        double cb = Splitter * b;
        double bh = cb - (cb - b);
        double bl = b - bh;
        e = ((ah * bh - p) + ah * bl + al * bh) + al * bl;
    }
}
