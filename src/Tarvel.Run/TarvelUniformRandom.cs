namespace Tarvel;

/// <summary>
/// Uniform doubles in [0, 1) for what is never recorded: the route of the unranked climb and the
/// particles. A splitmix64 stream; the recorded routes use the run's own 32-bit generator instead.
/// </summary>
internal sealed class TarvelUniformRandom
{
    ulong state;

    public TarvelUniformRandom() => Reseed();

    public TarvelUniformRandom(int seed) => Reseed(seed);

    /// <summary>A fresh stream from the clock and a process-wide counter, for unseeded use.</summary>
    public void Reseed()
    {
        ulong entropy = unchecked((ulong)System.Diagnostics.Stopwatch.GetTimestamp()
            ^ ((ulong)Interlocked.Increment(ref streams) * 0x9E3779B97F4A7C15UL));
        state = Mix(entropy);
    }

    public void Reseed(int seed) => state = unchecked((ulong)(uint)seed * 0xD1B54A32D192ED03UL + 0x2545F4914F6CDD1DUL);

    public double NextDouble()
    {
        unchecked
        {
            state += 0x9E3779B97F4A7C15UL;
            return (Mix(state) >> 11) * (1.0 / 9007199254740992.0);
        }
    }

    static ulong Mix(ulong z)
    {
        unchecked
        {
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    static long streams;
}
