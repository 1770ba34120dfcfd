/*
 * Compares the managed sine and cosine with the platform's in two ways, by time and by accuracy.
 * The benchmark methods add up results over one array of random arguments, which Setup must fill
 * first for the current Range. The accuracy sweep runs separately from the command line: Run hands
 * Sweep a generator for each range of arguments, and Sweep prints the largest distance in ulps and
 * the share of differing results.
 */
using BenchmarkDotNet.Attributes;
using Tarvel.Testing;

namespace Tarvel.Bench;

/// <summary>Cost of the managed sine and cosine next to the platform's, on arguments a long run reaches.</summary>
[MemoryDiagnoser]
public class TarvelMathBench
{
    const int Count = 4096;
    readonly double[] args = new double[Count];

    [Params(3.2, 6000.0, 1e7)]
    public double Range { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives every Range the same fractions, only scaled, so runs stay
        // comparable.
        var rng = new Random(1);
        for (int i = 0; i < Count; i++)
            args[i] = rng.NextDouble() * Range;
    }

    /// <summary>
    /// OperationsPerInvoke turns the time of a whole pass into time per argument; as the baseline,
    /// this sine is also what Cos is compared with.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public double PlatformSin()
    {
        double sum = 0;
        foreach (double x in args)
            sum += Math.Sin(x);
        // Returning the sum keeps the JIT from dropping the calls as unused work.
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public double Sin()
    {
        double sum = 0;
        foreach (double x in args)
            sum += TarvelMath.Sine(x);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public double Cos()
    {
        double sum = 0;
        foreach (double x in args)
            sum += TarvelMath.Cosine(x);
        return sum;
    }
}

/// <summary>
/// A long accuracy sweep against the platform sine (glibc's is within about half an ulp):
/// dotnet run -c Release --project bench/Tarvel.Bench -- sine-accuracy [millions per range]
/// </summary>
public static class TarvelMathAccuracy
{
    public static void Run(string[] args)
    {
        int millions = args.Length > 1 && int.TryParse(args[1], out int m) && m > 0 ? m : 10;
        int count = millions * 1_000_000;
        var rng = new Random(20240611);
        Sweep("[-pi, pi]", count, () => (rng.NextDouble() * 2.0 - 1.0) * Math.PI);
        Sweep("[0, 100]", count, () => rng.NextDouble() * 100.0);
        Sweep("[0, 1e4]", count, () => rng.NextDouble() * 1e4);
        Sweep("[0, 1e5]", count, () => rng.NextDouble() * 1e5);
        Sweep("near k*pi/2, k < 7e4", count, () =>
        {
            double q = rng.Next(1, 70000) * (Math.PI / 2.0);
            // Neighbouring bit patterns are neighbouring doubles, so this moves q by at most 4096
            // representable values either way; the upper bound of Next is exclusive.
            return BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(q) + rng.Next(-4096, 4097));
        });
        Sweep("[1e6, 1e7]", count, () => 1e6 + rng.NextDouble() * 9e6);
        // Scaling the bit pattern instead of the value gives each exponent a similar share; the
        // constant is double.MaxValue's pattern, which keeps out infinities and NaN.
        Sweep("every binade to 2^1024", count, () =>
            BitConverter.Int64BitsToDouble((long)(rng.NextDouble() * 0x7FEFFFFFFFFFFFFFL)));
    }

    static void Sweep(string name, int count, Func<double> next)
    {
        long worstSin = 0, worstCos = 0, differSin = 0, differCos = 0;
        double atSin = 0, atCos = 0;
        for (int i = 0; i < count; i++)
        {
            double x = next();
            long s = Ulps.Between(TarvelMath.Sine(x), Math.Sin(x));
            long c = Ulps.Between(TarvelMath.Cosine(x), Math.Cos(x));
            if (s != 0) differSin++;
            if (c != 0) differCos++;
            // The strict comparison keeps the first argument that reached the maximum.
            if (s > worstSin) { worstSin = s; atSin = x; }
            if (c > worstCos) { worstCos = c; atCos = x; }
        }
        Console.WriteLine($"{name,-24} {count,11:N0} args  sin: max {worstSin} ulp, {differSin} differ ({100.0 * differSin / count:F3} %)"
            + $"{(worstSin > 0 ? $" e.g. {atSin:R}" : "")}  cos: max {worstCos} ulp, {differCos} differ ({100.0 * differCos / count:F3} %)");
    }
}
