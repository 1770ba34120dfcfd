using System.Globalization;

namespace Tarvel;

public class TarvelMathTests
{
    static double Bits(string hex) => BitConverter.Int64BitsToDouble(long.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    [Fact]
    public void EveryResultMatchesTheCommittedBitPatterns()
    {
        // Stored tapes replay against these exact bits; an "improvement" that moves one of them breaks old proofs.
        var path = Path.Combine(AppContext.BaseDirectory, "fixtures", "math", "sincos-golden.txt");
        int rows = 0;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0 || line[0] == '#')
                continue;
            var c = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double x = Bits(c[0]);
            Assert.True(BitConverter.DoubleToInt64Bits(TarvelMath.Sine(x)) == BitConverter.DoubleToInt64Bits(Bits(c[1])), $"sin {c[3]}");
            Assert.True(BitConverter.DoubleToInt64Bits(TarvelMath.Cosine(x)) == BitConverter.DoubleToInt64Bits(Bits(c[2])), $"cos {c[3]}");
            rows++;
        }
        Assert.True(rows >= 60, $"only {rows} golden rows");
    }

    // Correctly rounded values (checked with 2000-bit arithmetic) at points that stress the reduction.
    [Theory]
    [InlineData(0.0, 0.0, 1.0)]
    [InlineData(0.5235987755982989, 0.5, 0.8660254037844386)] // the double nearest π/6
    [InlineData(1.5707963267948966, 1.0, 6.123233995736766e-17)] // the double nearest π/2
    [InlineData(3.141592653589793, 1.2246467991473532e-16, -1.0)]
    [InlineData(1e22, -0.8522008497671888, 0.523214785395139)]
    [InlineData(5.319372648326541e255, 1.0, -4.687165924254628e-19)] // the double closest to a multiple of π/2
    [InlineData(1.7976931348623157e308, 0.004961954789184062, -0.9999876894265599)]
    public void KnownValues(double x, double sin, double cos)
    {
        Assert.Equal(sin, TarvelMath.Sine(x));
        Assert.Equal(cos, TarvelMath.Cosine(x));
        Assert.Equal(-sin, TarvelMath.Sine(-x));
        Assert.Equal(cos, TarvelMath.Cosine(-x));
    }

    [Fact]
    public void SignedZeroTinyAndNonFiniteArguments()
    {
        Assert.Equal(BitConverter.DoubleToInt64Bits(-0.0), BitConverter.DoubleToInt64Bits(TarvelMath.Sine(-0.0)));
        Assert.Equal(BitConverter.DoubleToInt64Bits(0.0), BitConverter.DoubleToInt64Bits(TarvelMath.Sine(0.0)));
        Assert.Equal(1.0, TarvelMath.Cosine(-0.0));
        Assert.Equal(-double.Epsilon, TarvelMath.Sine(-double.Epsilon));
        Assert.Equal(1.0, TarvelMath.Cosine(double.Epsilon));
        // One NaN pattern on every machine, whatever the argument was.
        long nan = BitConverter.DoubleToInt64Bits(double.NaN);
        foreach (double x in new[] { double.NaN, double.PositiveInfinity, double.NegativeInfinity, BitConverter.Int64BitsToDouble(0x7FF0000000000001) })
        {
            Assert.Equal(nan, BitConverter.DoubleToInt64Bits(TarvelMath.Sine(x)));
            Assert.Equal(nan, BitConverter.DoubleToInt64Bits(TarvelMath.Cosine(x)));
        }
    }

    public static TheoryData<string, double, double, bool> Ranges => new()
    {
        { "one turn", -Math.PI, Math.PI, false },
        { "to 100", 0.0, 100.0, false },
        { "to 10^4", 0.0, 1e4, false },
        { "to 10^5", 0.0, 1e5, false },
        { "either side of 2^20", 1e6, 1.1e6, false },
        { "near multiples of pi/2", 0.0, 1e5, true },
    };

    // The platform sine is not ours, but glibc's is within about half an ulp, so one ulp apart from it
    // bounds our error; a sizeable share of differing results would mean a systematic fault in the series.
    [Theory]
    [MemberData(nameof(Ranges))]
    public void StaysWithinOneUlpOfThePlatformSine(string name, double from, double to, bool nearQuadrants)
    {
        var rng = new Random(name.Length * 7919 + (int)to);
        const int Count = 300_000;
        long worst = 0;
        int differ = 0;
        for (int i = 0; i < Count; i++)
        {
            double x = from + rng.NextDouble() * (to - from);
            if (nearQuadrants)
            {
                double q = Math.Round(x / (Math.PI / 2)) * (Math.PI / 2);
                x = BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(q) + rng.Next(-64, 65));
            }
            double s = TarvelMath.Sine(x), c = TarvelMath.Cosine(x);
            long us = Ulps.Between(s, Math.Sin(x)), uc = Ulps.Between(c, Math.Cos(x));
            if (us != 0) differ++;
            if (uc != 0) differ++;
            worst = Math.Max(worst, Math.Max(us, uc));
            if (worst > 1 || BitConverter.DoubleToInt64Bits(TarvelMath.Sine(-x)) != BitConverter.DoubleToInt64Bits(-s)
                || BitConverter.DoubleToInt64Bits(TarvelMath.Cosine(-x)) != BitConverter.DoubleToInt64Bits(c))
                Assert.Fail($"{name}: x = {x:R}, sin {s:R} vs {Math.Sin(x):R}, cos {c:R} vs {Math.Cos(x):R}");
        }
        Assert.True(differ < Count / 100, $"{name}: {differ} of {2 * Count} results differ");
    }

    [Fact]
    public void HugeArgumentsStayWithinOneUlpOfThePlatformSine()
    {
        var rng = new Random(5);
        for (int i = 0; i < 100_000; i++)
        {
            // Uniform in the bit pattern: every binade from 2^20 up to the largest double equally often.
            long bits = 0x4130000000000000L + (long)(rng.NextDouble() * (0x7FEFFFFFFFFFFFFFL - 0x4130000000000000L));
            double x = BitConverter.Int64BitsToDouble(bits);
            Assert.True(Ulps.Between(TarvelMath.Sine(x), Math.Sin(x)) <= 1, $"sin {x:R}");
            Assert.True(Ulps.Between(TarvelMath.Cosine(x), Math.Cos(x)) <= 1, $"cos {x:R}");
        }
    }
}
