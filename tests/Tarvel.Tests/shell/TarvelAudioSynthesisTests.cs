/*
 * Pins down the synthesised sound effects sample by sample, without playing anything. Small
 * helpers create a clip on a fresh AudioService and copy its samples out, and the tests then look
 * at length, envelope, pitch and energy. Single formulas are compared with values computed in
 * double precision, while whole clips are compared by their sum of squares. A failure in the
 * formula rows points to one function; a failure in the fingerprints alone points to how a clip
 * combines them.
 */
using Tarvel.Engine.Audio;
using Tarvel.Shell;

namespace Tarvel.Tests.Shell;

public sealed class TarvelAudioSynthesisTests
{
    /// <summary>
    /// Each call synthesises the clip anew, so two calls also show whether any state leaks from one
    /// clip into the next.
    /// </summary>
    static float[] Feedback(TarvelFeedback kind) => TarvelAudio.CreateFeedbackClip(new AudioService(), kind).Samples.ToArray();

    static float[] Package(TarvelPackageSound kind, int variant) =>
        TarvelAudio.CreatePackageClip(new AudioService(), kind, variant).Samples.ToArray();

    /// <summary>
    /// The cast comes before the multiplication, so the squares are formed and added in double
    /// precision and long clips lose nothing to single-precision rounding.
    /// </summary>
    static double Energy(float[] samples)
    {
        var sum = 0.0;
        foreach (var s in samples) sum += s * (double)s;
        return sum;
    }

    /// <summary>
    /// A product that ends in exactly one half goes to the even neighbour: 7717.5 becomes 7718,
    /// whereas 5512.5 would become 5512. Computing in double, or rounding halves upwards, would
    /// move some lengths by one sample.
    /// </summary>
    [Fact]
    public void ClipLengthsAreTheSinglePrecisionProductRoundedHalfToEven()
    {
        // 0.175 s is 7717.5 samples in single precision (7718 after rounding), 7717.4999 in double
        int[] feedback =
        [
            3396, 5292, 7718, 7497, 5733, 7056, 9261, 6174, 8379, 7938, 7497, 9702,
            16317, 5512, 8820, 9702, 7938, 11025, 9702, 6836, 13671, 24696, 12789, 12568,
        ];
        var audio = new AudioService();
        // The lengths are listed by the numeric value of the enum, so index 2 is DashReady.
        // Reordering the enum members breaks this table.
        var made = Enumerable.Range(0, 24).Select(k => TarvelAudio.CreateFeedbackClip(audio, (TarvelFeedback)k)).ToArray();
        Assert.Equal(feedback, made.Select(c => c.SampleCount));
        Assert.Equal("Tarvel DashReady", made[2].Name);
        // A value outside the enum does not throw; it gets a clip as long as that of value 23.
        Assert.Equal(12568, TarvelAudio.CreateFeedbackClip(audio, (TarvelFeedback)40).SampleCount);

        Assert.Equal(7056, TarvelAudio.SampleCount(0.16f));
        (TarvelPackageSound Kind, int Samples, string Name)[] packages =
        [
            (TarvelPackageSound.Arrival, 26019, "Tarvel Package Arrival"),
            (TarvelPackageSound.DrawStart, 14994, "Tarvel Package DrawStart"),
            (TarvelPackageSound.Reveal, 34398, "Tarvel Package Reveal"),
            (TarvelPackageSound.Click, 2690, "Tarvel Button Click"),
            (TarvelPackageSound.DrawTick, 3043, "Tarvel Package DrawTick"),
        ];
        foreach (var (kind, samples, name) in packages)
        {
            var clip = TarvelAudio.CreatePackageClip(audio, kind, 0);
            Assert.Equal((samples, name), (clip.SampleCount, clip.Name));
        }
    }

    [Fact]
    public void EveryEffectStartsSilentFadesOutAndNeverClips()
    {
        // Draw ticks are added with all three variants because the variant changes their pitch;
        // the other package sounds are taken with variant 0.
        var clips = Enumerable.Range(0, 24).Select(k => Feedback((TarvelFeedback)k))
            .Concat(Enumerable.Range(0, 4).Select(k => Package((TarvelPackageSound)k, 0)))
            .Concat(Enumerable.Range(0, 3).Select(v => Package(TarvelPackageSound.DrawTick, v)))
            .ToArray();
        // A clip that starts or ends away from zero would be heard as a click. The energy check is
        // needed besides the others, since a clip of nothing but zeros would pass all of them.
        Assert.All(clips, samples =>
        {
            Assert.Equal(0f, samples[0]);
            Assert.True(Math.Abs(samples[^1]) < 1e-4f, $"ends at {samples[^1]}");
            Assert.True(samples.Max(Math.Abs) < 0.35f);
            Assert.True(Energy(samples) > 0.1, "audible");
        });
    }

    [Fact]
    public void ToneFallsInPitchAndLoudnessOverItsLength()
    {
        var samples = TarvelAudio.CreateTone(new AudioService(), 880f, 7056).Samples.ToArray();
        Assert.Equal("Tarvel tone", TarvelAudio.CreateTone(new AudioService(), 880f, 7056).Name);
        // a triangle at phase 0.25 starts at 0; the next sample is one phase step up
        Assert.Equal(0f, samples[0]);
        // One sample advances the phase by 880 / 44100 = 0.01995. A triangle rises by 4 per unit
        // of phase, so the value is about 0.0798 * 0.07 = 0.00559, less a trace of decay.
        Assert.Equal(0.0055839384, samples[1], 1e-7);
        // loudness 0.07 at the start (the first crest, 13 samples in, has lost 0.6 %), 0.001 at the end
        Assert.InRange(samples.Take(20).Max(Math.Abs), 0.066f, 0.07f);
        // At about 642 Hz a cycle takes 69 samples, so the last 100 are sure to hold a crest. The
        // gain is still falling inside that window, hence the 5 % allowed above the end value.
        Assert.InRange(samples.TakeLast(100).Max(Math.Abs), 0.00095f, TarvelAudio.EndGain * 1.05f);
        Assert.True(samples.Max(Math.Abs) <= TarvelAudio.AttackGain);
        // the pitch ends at 73 %: count rising zero crossings in the first and last 1000 samples
        static int Crossings(IEnumerable<float> s) => s.Zip(s.Skip(1)).Count(p => p.First < 0f && p.Second >= 0f);
        // Each cycle has one rising crossing, so 1000 samples at 880 Hz hold 880 * 1000 / 44100 =
        // 19.95 of them: 19 or 20, depending on where the window cuts the wave.
        var start = Crossings(samples.Take(1000));
        var end = Crossings(samples.TakeLast(1000));
        Assert.InRange(start, 19, 20); // 880 Hz over 22.7 ms
        Assert.InRange(end, 14, 15);   // 880 * 0.73 = 642 Hz
    }

    /// <summary>Values worked out in double precision from the formulas; the single-precision synthesis agrees to 1e-4.</summary>
    public static TheoryData<string, double> SampleFunctionValues => new()
    {
        { "ComboChime(0.03, 0.054, 587, 2)", -0.20471657 },
        { "ComboChime(0.1, 0.054, 587, 2)", -0.50166994 },   // last note, longer release
        { "ComboChime(0.2, 0.064, 659.25, 4)", -0.18059985 },
        { "ComboChime(0.13, 0.043, 784, 4)", -0.06869974 },
        { "ReadyChime(0.01)", -0.38206041 },
        { "ReadyChime(0.04)", 0.24130131 },
        { "ReadyChime(0.06)", 0.16770249 },
        { "ReadyChime(0.1)", 1.16753964 },
        { "MetalHit(0.01, 184)", -0.37317566 },
        { "MetalHit(0.05, 137)", -0.41359247 },
        { "PackageNote(0.05, 880, 0.011, 0.176)", 0.01939607 },
        { "PackageTap(0.002, 396, 0.1)", -0.41703718 },
        { "PackageTap(0.01, 468, -0.05)", -0.29720201 },
        { "PackageTap(0, 468, 0.5)", 0 },
        { "PackageTap(-0.01, 468, 0.5)", 0 },
        { "PackageDrawLift(0, 0.5)", 0 },
        { "PackageNote(-0.2, 880, 0.011, 0.176)", 0 },
        { "PackageReveal(0.25)", 0.30832712 },
        { "PackageReveal(0.4)", 0.38998835 },
        { "Wave(0.25)", 1 },
    };

    /// <summary>
    /// Each row names a function and its arguments as text, so the test's display name shows which
    /// formula failed. Rows with a time of zero or less expect 0: a note that has not begun adds
    /// nothing to the mix.
    /// </summary>
    [Theory]
    [MemberData(nameof(SampleFunctionValues))]
    public void SampleFunctionsMatchTheirFormulas(string call, double expected)
    {
        var name = call[..call.IndexOf('(')];
        // For "MetalHit(0.01, 184)" this yields 0.01 and 184; the range ending at ^1 drops the
        // closing bracket. The invariant culture keeps the decimal point working on machines that
        // write a comma.
        var a = call[(call.IndexOf('(') + 1)..^1].Split(", ").Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The note count of ComboChime is an integer, so its fourth number is cast back. A
        // misspelt name throws instead of passing unnoticed.
        double value = name switch
        {
            "ComboChime" => TarvelAudio.ComboChime(a[0], a[1], a[2], (int)a[3]),
            "ReadyChime" => TarvelAudio.ReadyChime(a[0]),
            "MetalHit" => TarvelAudio.MetalHit(a[0], a[1]),
            "PackageNote" => TarvelAudio.PackageNote(a[0], a[1], a[2], a[3]),
            "PackageTap" => TarvelAudio.PackageTap(a[0], a[1], a[2]),
            "PackageDrawLift" => TarvelAudio.PackageDrawLift(a[0], a[1]),
            "PackageReveal" => TarvelAudio.PackageReveal(a[0]),
            "Wave" => TarvelAudio.Wave(a[0]),
            _ => throw new ArgumentException(call),
        };
        Assert.Equal(expected, value, 1e-4);
    }

    /// <summary>
    /// The two assertions read samples of two separately made clips. Noise that ran on from one
    /// clip to the next would make the second one miss its value.
    /// </summary>
    [Fact]
    public void FeedbackNoiseStartsFromTheSameSeedInEveryClip()
    {
        // BrickHit's second sample: the noise's second value (0.98109913 after 2731 -> 1264754702 -> ...)
        // under a 4 ms attack and the 0.23 gain, worked out in double precision
        Assert.Equal(0.00041261653, Feedback(TarvelFeedback.BrickHit)[1], 1e-8);
        Assert.Equal(0.00048120382, Feedback(TarvelFeedback.BrickHit)[2], 1e-8);
    }

    /// <summary>Sums of squares of whole clips: a changed formula, constant or order of synthesis fails here.</summary>
    [Theory]
    [InlineData("Landing", 11.972889893927317)]
    [InlineData("DashReady", 37.592706236169)]
    [InlineData("Dash", 23.35744918163173)]
    [InlineData("SpringJump", 37.136417206936564)]
    [InlineData("Crystal", 37.57537269772832)]
    [InlineData("HoistHit", 34.804565180287106)]
    [InlineData("Finish", 73.31696493719228)]
    [InlineData("Power", 26.00306395928235)]
    [InlineData("Package Arrival", 42.08666652961324)]
    [InlineData("Package DrawStart", 16.91474536417305)]
    [InlineData("Package Reveal", 103.58892531438828)]
    [InlineData("Button Click", 1.4098294029668945)]
    [InlineData("Package DrawTick 2", 0.6264420794802056)]
    public void ClipFingerprints(string clip, double energy)
    {
        // Names without a case here are parsed as TarvelFeedback, so a new feedback row needs no
        // code, and an unknown name throws.
        var samples = clip switch
        {
            "Package Arrival" => Package(TarvelPackageSound.Arrival, 0),
            "Package DrawStart" => Package(TarvelPackageSound.DrawStart, 0),
            "Package Reveal" => Package(TarvelPackageSound.Reveal, 0),
            "Button Click" => Package(TarvelPackageSound.Click, 0),
            "Package DrawTick 2" => Package(TarvelPackageSound.DrawTick, 2),
            _ => Feedback(Enum.Parse<TarvelFeedback>(clip)),
        };
        // The tolerance is relative, about 0.001 for Reveal's 103.6 and 0.000006 for the draw
        // tick's 0.63, so quiet clips are held as tightly as loud ones. A sound that is changed on
        // purpose needs a new number in its row.
        Assert.Equal(energy, Energy(samples), energy * 1e-5);
    }
}
