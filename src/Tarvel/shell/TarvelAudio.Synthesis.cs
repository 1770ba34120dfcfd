using System.Buffers;
using Tarvel.Engine.Audio;

namespace Tarvel.Shell;

// Every effect is made here from its formula, in single precision, as one channel at SampleRate.
// The arithmetic is written in the order the sounds were tuned in: a reordered product can move a
// clip's length by a sample (0.175 s is 7717.5 samples in single precision, 7717.4999 in double).
public sealed partial class TarvelAudio
{
    const float TwoPi = 2f * MathF.PI;

    /// <summary>(0.001 / 0.07): a tone's amplitude falls by this much over its length.</summary>
    const float ToneFall = 0.014285715f;

    /// <summary>A tone's frequency falls to this share over its length.</summary>
    const float TonePitchFall = 0.73f;

    const uint NoiseMultiplier = 1664525;
    const uint NoiseIncrement = 1013904223;
    const uint FeedbackNoiseSeed = 2731;

    const float FeedbackAttack = 0.004f;
    const float FeedbackGain = 0.23f;
    const float PackageAttack = 0.0025f;
    const float PackageRelease = 0.026f;
    const float PackageGain = 0.26f;

    /// <summary>Clip lengths in seconds, by <see cref="TarvelFeedback"/> value.</summary>
    static readonly float[] FeedbackLengths =
    [
        0.077f, 0.12f, 0.175f, 0.17f, 0.13f, 0.16f, 0.21f, 0.14f, 0.19f, 0.18f, 0.17f, 0.22f,
        0.37f, 0.125f, 0.2f, 0.22f, 0.18f, 0.25f, 0.22f, 0.155f, 0.31f, 0.56f, 0.29f, 0.285f,
    ];

    /// <summary>Clip lengths in seconds, by <see cref="TarvelPackageSound"/> value.</summary>
    static readonly float[] PackageLengths = [0.59f, 0.34f, 0.78f, 0.061f, 0.069f];

    /// <summary>Samples of a clip of this many seconds: the single-precision product, rounded half to even.</summary>
    public static int SampleCount(float seconds) =>
        (int)MathF.Round(seconds * SampleRate, MidpointRounding.ToEven);

    /// <summary>The clip length of a feedback kind; Power's for any value past the table.</summary>
    public static float FeedbackLength(TarvelFeedback kind) =>
        (uint)kind < (uint)FeedbackLengths.Length ? FeedbackLengths[(int)kind] : FeedbackLengths[^1];

    /// <summary>The clip length of a package sound; the draw tick's for any other value.</summary>
    public static float PackageLength(TarvelPackageSound kind) =>
        (uint)kind < (uint)TarvelPackageSound.DrawTick ? PackageLengths[(int)kind] : PackageLengths[^1];

    /// <summary>A falling triangle tone, "Tarvel tone": from f down to 73 % of it, from AttackGain down to EndGain.</summary>
    public static AudioClip CreateTone(AudioService audio, float frequency, int sampleCount)
    {
        var buffer = ArrayPool<float>.Shared.Rent(Math.Max(sampleCount, 1));
        try
        {
            var samples = buffer.AsSpan(0, Math.Max(sampleCount, 0));
            WriteTone(frequency, samples);
            return audio.CreateClip("Tarvel tone", samples);
        }
        finally { ArrayPool<float>.Shared.Return(buffer); }
    }

    internal static void WriteTone(float frequency, Span<float> samples)
    {
        var n = samples.Length;
        if (n == 0) return;
        var decay = MathF.Pow(ToneFall, 1f / n);
        var pitchFall = MathF.Pow(TonePitchFall, 1f / n);
        var amplitude = AttackGain;
        var phase = 0.25f;
        for (var i = 0; i < n; i++)
        {
            samples[i] = amplitude * (1f - 4f * MathF.Abs(phase - 0.5f));
            phase += frequency / SampleRate;
            phase -= MathF.Floor(phase);
            phase = Math.Clamp(phase, 0f, 1f);
            amplitude *= decay;
            frequency *= pitchFall;
        }
    }

    /// <summary>The clip of a run event, "Tarvel " and the kind's name.</summary>
    public static AudioClip CreateFeedbackClip(AudioService audio, TarvelFeedback kind)
    {
        var count = SampleCount(FeedbackLength(kind));
        var buffer = ArrayPool<float>.Shared.Rent(Math.Max(count, 1));
        try
        {
            var samples = buffer.AsSpan(0, count);
            WriteFeedback(kind, samples);
            return audio.CreateClip(FeedbackName(kind), samples);
        }
        finally { ArrayPool<float>.Shared.Return(buffer); }
    }

    static readonly string[] FeedbackNames = BuildFeedbackNames();

    static string[] BuildFeedbackNames()
    {
        var names = new string[FeedbackLengths.Length];
        for (var i = 0; i < names.Length; i++) names[i] = "Tarvel " + (TarvelFeedback)i;
        return names;
    }

    static string FeedbackName(TarvelFeedback kind) =>
        (uint)kind < (uint)FeedbackNames.Length ? FeedbackNames[(int)kind] : "Tarvel " + kind;

    /// <summary>Fills the whole span with the kind's clip; its length should be the kind's sample count.</summary>
    internal static void WriteFeedback(TarvelFeedback kind, Span<float> samples)
    {
        var length = FeedbackLength(kind);
        var state = FeedbackNoiseSeed;
        var q = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            state = unchecked(state * NoiseMultiplier + NoiseIncrement);
            var r = (state >> 8) / 8388608f - 1f;
            q += (r - q) * 0.12f;
            var t = i / (float)SampleRate;
            var m = FeedbackSignal(kind, t, r, q);
            samples[i] = (1f - t / length) * MathF.Min(1f, t / FeedbackAttack) * FeedbackGain * m;
        }
    }

    static float FeedbackSignal(TarvelFeedback kind, float t, float r, float q)
    {
        var t2 = t * t;
        switch (kind)
        {
            case TarvelFeedback.Landing:
                return 0.66f * S(150f * t - 540f * t2) + 0.15f * r;
            case TarvelFeedback.WallBounce:
                return 0.61f * S(850f * t - 1950f * t2) + 0.25f * S(1410f * t - 2700f * t2) + 0.15f * q;
            case TarvelFeedback.DashReady:
                return ReadyChime(t);
            case TarvelFeedback.Dash:
                return 0.34f * S(239f * t - 379f * t2) + 2.2f * q;
            case TarvelFeedback.ComboTwo:
                return 0.66f * ComboChime(t, 0.054f, 587f, 2);
            case TarvelFeedback.ComboFour:
                return 0.77f * ComboChime(t, 0.045f, 659f, 3);
            case TarvelFeedback.ComboHigh:
                return 0.88f * ComboChime(t, 0.043f, 784f, 4);
            case TarvelFeedback.Jump:
                return 0.65f * S(205f * t + 1400f * t2) + 0.19f * S(535f * t + 1700f * t2) + 0.37f * q;
            case TarvelFeedback.SpringJump:
                return 0.22f * S(450f * t + 3000f * t2) + 0.69f * S(225f * t + 2250f * t2 + 0.25f * S(28f * t));
            case TarvelFeedback.DoubleJump:
                return 0.52f * S(435f * t + 1800f * t2) + 0.31f * S(668f * t + 2450f * t2) + 0.22f * q;
            case TarvelFeedback.Coin:
                return 0.94f * ComboChime(t, 0.039f, 960f, 2);
            case TarvelFeedback.JumpCoin:
                return 0.92f * ComboChime(t, 0.047f, 733f, 3);
            case TarvelFeedback.Crystal:
                return 0.86f * ComboChime(t, 0.068f, 917f, 4) + 0.08f * S(2200f * t);
            case TarvelFeedback.BrickHit:
                return 0.73f * S(119f * t - 280f * t2) + 0.31f * r;
            case TarvelFeedback.PigeonHit:
                return 0.28f * S(750f * t - 1410f * t2) + (1.3f + 0.7f * S(32f * t)) * q;
            case TarvelFeedback.SteamHit:
                return 0.16f * S(289f * t - 320f * t2) + 0.53f * (r - q);
            case TarvelFeedback.SignHit:
                return MetalHit(t, 184f) + 0.51f * q;
            case TarvelFeedback.GutterHit:
                return 0.24f * S(658f * t - 1170f * t2) + (0.34f + 0.22f * S(33f * t)) * (r - q);
            case TarvelFeedback.HoistHit:
                return 0.39f * S(93f * t - 140f * t2) + 0.81f * MetalHit(t, 137f) + 0.16f * r;
            case TarvelFeedback.HatchHit:
                return 0.76f * S(154f * t - 385f * t2) + 0.11f * S(454f * t) + 0.92f * q;
            case TarvelFeedback.Checkpoint:
                return 0.9f * ComboChime(t, 0.07f, 493.88f, 3);
            case TarvelFeedback.Finish:
                return 0.91f * ComboChime(t, 0.1f, 587.33f, 4) + 0.2f * S(293.66f * t);
            case TarvelFeedback.Fall:
                return 0.62f * S(232f * t - 285f * t2) + 0.29f * S(154f * t - 134f * t2) + 0.34f * q;
            default:
                return 0.82f * ComboChime(t, 0.064f, 659.25f, 4) + 0.19f * q;
        }
    }

    /// <summary>sin(2 pi x).</summary>
    static float S(float x) => MathF.Sin(TwoPi * x);

    /// <summary>One full sine period per unit of phase.</summary>
    public static float Wave(float phase) => S(phase);

    static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    /// <summary>A bell of three partials; its upper partials are the single-precision products 2.27 and 4.12 times the pitch.</summary>
    public static float MetalHit(float t, float pitch) =>
        0.59f * S(pitch * t) + 0.21f * S(2.27f * pitch * t) + 0.13f * S(4.12f * pitch * t);

    /// <summary>A short 660 Hz blip fading out by 52 ms, then a bright 880 Hz chime.</summary>
    public static float ReadyChime(float t)
    {
        if (t < 0.052f)
            return 0.65f * S(660f * t) * Clamp01((0.052f - t) / 0.019f);
        var u = t - 0.052f;
        return (S(880f * u) + 0.22f * S(1320f * u)) * Clamp01(u / 0.003f);
    }

    /// <summary>A rising arpeggio of up to four notes (root, major third, fifth, octave); the last rings longer.</summary>
    public static float ComboChime(float t, float interval, float root, int notes)
    {
        var k = (int)(t / interval);
        var i = Math.Min(notes - 1, k);
        var u = t - i * interval;
        var ratio = i switch { 1 => 1.25f, 2 => 1.5f, 3 => 2f, _ => 1f };
        var attack = Clamp01(u / 0.004f);
        var ring = k < notes - 1 ? interval : 1.7f * interval;
        var release = Clamp01(1f - u / ring);
        return (S(ratio * root * u) + 0.18f * S(2f * ratio * root * u)) * attack * release;
    }

    /// <summary>The clip of a package sound and variant: "Tarvel Button Click" for Click, else "Tarvel Package " and the kind's name.</summary>
    public static AudioClip CreatePackageClip(AudioService audio, TarvelPackageSound kind, int variant)
    {
        var count = SampleCount(PackageLength(kind));
        var buffer = ArrayPool<float>.Shared.Rent(Math.Max(count, 1));
        try
        {
            var samples = buffer.AsSpan(0, count);
            WritePackage(kind, variant, samples);
            var name = kind == TarvelPackageSound.Click ? "Tarvel Button Click" : "Tarvel Package " + kind;
            return audio.CreateClip(name, samples);
        }
        finally { ArrayPool<float>.Shared.Return(buffer); }
    }

    internal static void WritePackage(TarvelPackageSound kind, int variant, Span<float> samples)
    {
        var length = PackageLength(kind);
        var state = unchecked((uint)(variant * 137 + (int)kind * 83 + 1697));
        var lo = 0f;
        var bed = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            state = unchecked(state * NoiseMultiplier + NoiseIncrement);
            var r = (state >> 8) / 8388608f - 1f;
            lo += (r - lo) * 0.17f;
            bed += (lo - bed) * 0.025f;
            var air = lo - bed;
            var t = i / (float)SampleRate;
            float f;
            switch (kind)
            {
                case TarvelPackageSound.Arrival:
                    f = PackageArrival(t, air);
                    break;
                case TarvelPackageSound.DrawStart:
                    f = PackageDrawLift(t - 0.072f, air) + 0.64f * PackageTap(t, 286f, air) + 0.46f * PackageTap(t - 0.042f, 372f, air);
                    break;
                case TarvelPackageSound.Reveal:
                    f = PackageReveal(t);
                    break;
                case TarvelPackageSound.Click:
                    f = 0.54f * PackageTap(t, 396f, air);
                    break;
                default:
                    f = 0.36f * PackageTap(t, 468f + 64f * variant, air);
                    break;
            }
            samples[i] = f * MathF.Min(Clamp01(t / PackageAttack), Clamp01((length - t) / PackageRelease)) * PackageGain;
        }
    }

    /// <summary>A knock: a burst of air and two partials, decaying in about 19 ms.</summary>
    public static float PackageTap(float age, float pitch, float air)
    {
        if (age <= 0f) return 0f;
        return (0.62f * air + 0.63f * S(pitch * age) + 0.18f * S(2.37f * pitch * age))
            * MathF.Exp(-age / 0.019f) * Clamp01(age / 0.0029f);
    }

    /// <summary>A struck note of three partials with an exponential decay.</summary>
    public static float PackageNote(float age, float pitch, float attack, float decay)
    {
        if (age <= 0f) return 0f;
        var x = pitch * age;
        return (S(x) + 0.14f * S(2f * x) + 0.07f * S(3.01f * x)) * MathF.Exp(-age / decay) * Clamp01(age / attack);
    }

    /// <summary>The lid lifting: a rising chirp over air, 0.22 s long.</summary>
    public static float PackageDrawLift(float age, float air)
    {
        if (age <= 0f) return 0f;
        var x = 308f * age + 930f * (age * age);
        return (0.26f * air + 0.24f * S(x) + 0.1f * S(1.5f * x)) * Clamp01(age / 0.075f) * Clamp01((0.22f - age) / 0.069f);
    }

    /// <summary>The package landing: a falling swoosh, a thud and two notes.</summary>
    public static float PackageArrival(float t, float air)
    {
        var c = 854f * t - 905f * (t * t);
        return (0.58f * air + 0.22f * S(c) + 0.09f * S(1.497f * c)) * Clamp01(t / 0.14f) * Clamp01((0.298f - t) / 0.085f)
            + 0.58f * PackageTap(t - 0.267f, 201f, air)
            + 0.54f * PackageNote(t - 0.305f, 659.25f, 0.013f, 0.092f)
            + 0.38f * PackageNote(t - 0.381f, 987.77f, 0.011f, 0.081f);
    }

    /// <summary>The prize shown: a rising run of seven notes.</summary>
    public static float PackageReveal(float t) =>
        0.41f * PackageNote(t, 587.33f, 0.008f, 0.121f)
        + 0.42f * PackageNote(t - 0.062f, 739.99f, 0.008f, 0.146f)
        + 0.43f * PackageNote(t - 0.121f, 880f, 0.011f, 0.176f)
        + 0.48f * PackageNote(t - 0.187f, 1174.66f, 0.014f, 0.192f)
        + 0.28f * PackageNote(t - 0.123f, 293.66f, 0.031f, 0.196f)
        + 0.24f * PackageNote(t - 0.211f, 440f, 0.027f, 0.201f)
        + 0.13f * PackageNote(t - 0.339f, 1479.98f, 0.011f, 0.101f);
}
