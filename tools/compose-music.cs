// Renders the game's music: thirteen short looped tracks from the compact scores below, written
// as Ogg Vorbis into src/Tarvel/Resources/Audio (or the folder given).
//
//   dotnet run tools/compose-music.cs [output folder]
//
// Needs oggenc (Debian: vorbis-tools). Rendering is deterministic and the Ogg stream serial is
// fixed, so the same scores give the same files.
//
// A score is a key, a mode, a tempo, two four-bar chord progressions and three one-bar motifs.
// Motif and pattern strings have one character per sixteenth note:
//   motifs   0-9 scale steps above the bar's chord root, a-e one to five steps below it,
//            '-' holds the note before, '.' is a rest
//   bass     'r' root, 'o' octave above, '5' fifth, 'b' the step below the root, '-' hold, '.' rest
//   drums    'x' hit, 'o' an open or accented hit, '.' nothing
// Spaces are ignored. Every track is a loop: note tails and echoes run over its end into its start.

using System.Diagnostics;

// The default is worked out only when no folder is given, so a run with an argument also works
// outside the checkout, where RepositoryRoot would throw.
var output = args.Length > 0 ? args[0] : Path.Combine(RepositoryRoot(), "src", "Tarvel", "Resources", "Audio");
Directory.CreateDirectory(output);
// Checked before any rendering, so a missing encoder ends the run with exit code 1 and no track is
// touched.
if (!OggEncoderPresent())
{
    Console.Error.WriteLine("oggenc is missing (Debian: apt-get install vorbis-tools)");
    return 1;
}

// Semitones above the tonic for the seven scale steps. Pitch folds a step to 0..6 and indexes
// these directly, so a mode needs seven entries in rising order.
int[] major = [0, 2, 4, 5, 7, 9, 11];
int[] minor = [0, 2, 3, 5, 7, 8, 10];
int[] dorian = [0, 2, 3, 5, 7, 9, 10];
int[] mixolydian = [0, 2, 4, 5, 7, 9, 10];

// Night over the city for the menus; ten chapters that climb in tempo and weight; two encores.
Score[] scores =
[
    new("TarvelNight", Style.Night, 84, 45, dorian, "1 6 3 7", "4 1 6 5",
        Lead: "4--- ---- 2--- 3-4-", Answer: "7--- 6--- 4--- ----", Hook: "2--- 4--- 5-4- 2---",
        Bass: "r--- ---- ---- 5---", Kick: "x... .... .... ....", Snare: ".... .... .... ....", Hat: ".... ..x. .... ..x."),
    new("TarvelRush01", Style.Rush, 124, 40, minor, "1 6 3 7", "4 6 1 7",
        Lead: "0-.2 4-2- 0-4- 5-4-", Answer: "4-2- 0--- a-0- ----", Hook: "7-.7 6-4- 5-4- 2---",
        Bass: "r.r. r.o. r.r. o.5.", Kick: "x... x... x... x...", Snare: ".... x... .... x...", Hat: "..x. ..x. ..x. ..xx"),
    new("TarvelRush02", Style.Rush, 128, 38, dorian, "1 4 1 7", "6 4 5 5",
        Lead: "4.4. 2-0- 2-4- 5---", Answer: "5-4- 2-0- 2--- ----", Hook: "0-2- 4-5- 7-5- 4-2-",
        Bass: "r..r ..r. r..r .oo.", Kick: "x... ..x. x... ..x.", Snare: ".... x... .... x..x", Hat: "x.x. x.x. x.x. x.xo"),
    new("TarvelRush03", Style.Rush, 130, 42, minor, "1 7 6 7", "3 7 4 5",
        Lead: "7-.6 5-4- 5--- 4-2-", Answer: "0-2- 4--- 2-0- ----", Hook: "4.4. 5.5. 7-5- 4---",
        Bass: "r.rr .r.r r.rr .o.5", Kick: "x... x... x... x.x.", Snare: ".... x... .... x...", Hat: ".xx. .xx. .xx. .xxx"),
    new("TarvelRush04", Style.Rush, 132, 43, mixolydian, "1 7 4 1", "4 5 7 1",
        Lead: "0-2- 4-.4 5-4- 2-0-", Answer: "2-4- 5-7- 5--- ----", Hook: "7-5- 4-2- 4-5- 4---",
        Bass: "r.o. r.o. r.o. 5.o.", Kick: "x..x ..x. x..x ..x.", Snare: ".... x... .... x...", Hat: "x.xx x.xx x.xx x.xo"),
    new("TarvelRush05", Style.Rush, 134, 36, minor, "1 6 4 5", "6 7 1 1",
        Lead: "4--2 --0- 2-4- 2---", Answer: "5-4- 2-4- 0--- ----", Hook: "0-0- 7-5- 4-5- 7---",
        Bass: "r-.r -.r. r-.r -.o.", Kick: "x... x... x... x...", Snare: ".... x... .... xx..", Hat: "xxxx xoxx xxxx xoxx"),
    new("TarvelRush06", Style.Rush, 136, 45, minor, "1 3 4 6", "7 6 4 5",
        Lead: "0.2. 4.2. 5-4- 2-0-", Answer: "4-5- 7--- 5-4- ----", Hook: "7-7- 5-4- 5-7- 4---",
        Bass: "rr.r r.rr .rr. r.o.", Kick: "x... ..x. ..x. x...", Snare: ".... x... .... x...", Hat: "..x. ..x. ..x. ..o."),
    new("TarvelRush07", Style.Rush, 138, 47, minor, "1 5 6 4", "1 5 3 7",
        Lead: "4-.4 5-4- 2-.2 4-2-", Answer: "0-2- 4-5- 4--- ----", Hook: "7--- 5-4- 2--- 4-5-",
        Bass: "r.r. o.r. r.r. o.5.", Kick: "x.x. x... x.x. x...", Snare: ".... x... .... x..x", Hat: "xxox xxox xxox xxoo"),
    new("TarvelRush08", Style.Rush, 140, 39, major, "6 4 1 5", "4 5 6 6",
        Lead: "2-4- 5-.5 4-2- 0-2-", Answer: "4-5- 7-5- 4--- ----", Hook: "0-2- 4-.4 5-7- 9---",
        Bass: "r.or .or. r.or .o5.", Kick: "x... x... x... x...", Snare: ".... x... .... x...", Hat: "..o. ..o. ..o. ..oo"),
    new("TarvelRush09", Style.Rush, 144, 37, minor, "1 6 3 7", "6 7 5 5",
        Lead: "0-0- 2-4- 5-4- 2-4-", Answer: "7-5- 4-2- 0--- ----", Hook: "4-.5 4-2- 4-.5 7---",
        Bass: "rrrr oorr rrrr oo55", Kick: "x... x... x... x...", Snare: ".... x... .... x.xx", Hat: "x.x. x.x. x.x. x.x."),
    new("TarvelRush10", Style.Rush, 150, 38, minor, "1 7 6 5", "4 6 7 7",
        Lead: "7-.7 5-4- 5-.5 4-2-", Answer: "4-2- 0-2- a--- ----", Hook: "0-2- 4-5- 7-9- 7-5-",
        Bass: "r.rr r.rr r.rr o.oo", Kick: "x..x x..x x..x x.xx", Snare: ".... x... .... x...", Hat: "xoxo xoxo xoxo xoxx"),
    new("TarvelEncore01", Style.Encore, 120, 36, major, "1 4 5 1", "6 4 5 5",
        Lead: "0-2- 4--- 7--- 5-4-", Answer: "4-5- 7-5- 4--- ----", Hook: "7--- 9-7- 5-4- 5---",
        Bass: "r..r ..r. r..r .o5.", Kick: "x... x... x... x...", Snare: ".... x... .... x..x", Hat: "x.x. x.x. x.x. x.xo"),
    new("TarvelEncore02", Style.Encore, 126, 38, major, "1 5 6 4", "1 5 4 4",
        Lead: "4-5- 7--- 5-4- 2---", Answer: "4--- 2-0- 2--- ----", Hook: "0-2- 4-5- 7--- 9---",
        Bass: "r.r. o.r. r.r. o.5.", Kick: "x... x... x... x...", Snare: ".... x... .... x...", Hat: "xxox xxox xxox xxox"),
];

long total = 0;
foreach (var score in scores)
{
    // Render returns one whole loop as mono samples within -0.9..0.9, and Encode turns them into
    // the Ogg file whose size is added up below.
    var samples = Composer.Render(score);
    var file = Path.Combine(output, score.Name + ".ogg");
    Encode(samples, file, score.Name);
    total += new FileInfo(file).Length;
    Console.WriteLine($"{score.Name}: {samples.Length / (double)Composer.Rate:F1} s, {new FileInfo(file).Length / 1024} KB");
}
Console.WriteLine($"{scores.Length} tracks, {total / 1024} KB");
return 0;

static string RepositoryRoot()
{
    // Climbs from the current directory towards the drive root; Parent is null above the root,
    // which ends the loop and leads to the exception.
    for (var probe = new DirectoryInfo(Directory.GetCurrentDirectory()); probe != null; probe = probe.Parent)
        if (File.Exists(Path.Combine(probe.FullName, "Tarvel.slnx"))) return probe.FullName;
    throw new InvalidOperationException("run this from inside the checkout");
}

static bool OggEncoderPresent()
{
    try
    {
        // Both streams are redirected to keep the version text off the console. Starting a program
        // that does not exist raises Win32Exception, which the catch turns into a plain false.
        using var p = Process.Start(new ProcessStartInfo("oggenc", "--version") { RedirectStandardOutput = true, RedirectStandardError = true });
        p!.WaitForExit();
        return p.ExitCode == 0;
    }
    catch (System.ComponentModel.Win32Exception) { return false; }
}

// Goes through a temporary 16-bit mono WAV, which the finally block deletes whether or not oggenc
// succeeds.
static void Encode(float[] samples, string file, string title)
{
    var wav = Path.GetTempFileName();
    try
    {
        // The writer has its own block so that the file is flushed and closed before oggenc opens
        // it.
        using (var w = new BinaryWriter(File.Create(wav)))
        {
            // The u8 literals are written as bare bytes, where a string would get a length prefix
            // and spoil the header. The RIFF size counts what follows it: 4 bytes of "WAVE", 24 of
            // format chunk, 8 of data header, then two bytes per sample.
            w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVEfmt "u8);
            // The casts choose the width of each header field: chunk size 16 as an int, then PCM
            // format 1 and one channel as shorts, then sample rate and bytes per second as ints.
            w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Composer.Rate); w.Write(Composer.Rate * 2);
            w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(samples.Length * 2);
            // Clamping keeps a sample beyond full scale from wrapping round in the cast to short.
            // A peak of 0.9 becomes 29490.
            foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        }
        var start = new ProcessStartInfo("oggenc") { RedirectStandardError = true };
        // ArgumentList passes each value as its own argument, so paths and titles with spaces need
        // no quoting.
        foreach (var a in new[] { "-Q", "-q", "2", "-s", "20261227", "-t", title, "-a", "Tarvel", "-o", file, wav }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Read to the end before waiting: if the pipe filled up with nobody reading, oggenc would
        // block and WaitForExit would not return.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"oggenc failed for {title}: {err}");
    }
    finally { File.Delete(wav); }
}

/// <summary>
/// Picks the bar count, the section plan, the lead voice and many of the levels in Render.
/// </summary>
enum Style { Night, Rush, Encore }

/// <param name="Key">MIDI note of the tonic in the bass octave.</param>
record Score(string Name, Style Style, double Bpm, int Key, int[] Mode, string Progression, string Bridge,
    string Lead, string Answer, string Hook, string Bass, string Kick, string Snare, string Hat);

/// <summary>
/// Selects the synthesis branch in Play. The drum voices ignore the note's pitch, so Render passes
/// 0 for it.
/// </summary>
enum Voice { Pad, Bass, Pulse, Saw, Bell, Pluck, Kick, Snare, Hat, OpenHat }

/// <summary>
/// Start and Length are seconds from the start of the loop, Midi is a note number and Level a plain
/// factor on the voice's output. A release, where the voice has one, comes on top of Length.
/// </summary>
record struct Note(double Start, double Length, double Midi, Voice Voice, double Level);

/// <summary>
/// Render expands a score into timed notes, Play synthesises each one into a buffer exactly one
/// loop long, and the echo and levelling then work on the finished buffers. Since writes wrap round
/// the buffer, the result can be repeated without a seam.
/// </summary>
static class Composer
{
    /// <summary>
    /// Also goes into the WAV header in Encode, so pitch and tempo stay right if it changes.
    /// </summary>
    public const int Rate = 44100;

    public static float[] Render(Score score)
    {
        // An encore is two sections of four bars, the other styles four. At 120 beats a minute a
        // sixteenth is 0.125 s, so eight bars make 16 s or 705600 samples.
        var bars = score.Style switch { Style.Encore => 8, _ => 16 };
        var step = 60.0 / score.Bpm / 4; // a sixteenth
        var length = (int)Math.Round(bars * 16 * step * Rate);
        // Pads, bass and drums go here and stay dry; the arpeggio and the lead go into echoNotes,
        // the only bus that feeds the echo.
        var notes = new List<Note>();
        var echoNotes = new List<Note>();
        var progression = Degrees(score.Progression);
        var bridge = Degrees(score.Bridge);

        for (var bar = 0; bar < bars; bar++)
        {
            var section = bar / 4; // 0 intro, 1 theme, 2 bridge, 3 theme again
            var inBar = bar % 4;
            // An encore plays its progression in section 0 and its bridge in section 1; the others
            // use the bridge in section 2 only. Each string needs four degrees, one for each bar
            // of a section.
            var chords = score.Style == Style.Encore ? (section == 0 ? progression : bridge) : (section == 2 ? bridge : progression);
            var degree = chords[inBar];
            var t0 = bar * 16 * step;
            // Degrees 1 to 5 give scale steps 0 to 4, while 6 and 7 drop an octave to -2 and -1.
            var root = ChordRoot(score, degree);
            // Gates the snare pattern: encores have it from the first bar, the other styles after
            // the intro.
            var full = score.Style == Style.Encore || section > 0;

            // pad: the chord held over the bar, with the seventh at night
            int[] chordSteps = score.Style == Style.Night ? [0, 2, 4, 6] : [0, 2, 4];
            // Every second scale step stacks thirds, so the mode decides whether a chord is major
            // or minor. With key 45 in dorian, degree 1 at night gives MIDI notes 57, 60, 64 and
            // 67.
            foreach (var s in chordSteps)
                notes.Add(new(t0, 16 * step, Pitch(score, root + s, 12), Voice.Pad, score.Style == Style.Night ? 0.18 : 0.13));

            // bass
            for (var i = 0; i < 16; i++)
            {
                var c = At(score.Bass, i);
                // A hold starts nothing here, because Hold has already counted it into the note
                // before.
                if (c is '-' or '.') continue;
                // Offsets are scale steps, not semitones: 7 is an octave and 4 a fifth above the
                // root. 'r' falls to the default of 0.
                var s = c switch { 'o' => 7, '5' => 4, 'b' => -1, _ => 0 };
                var hold = Hold(score.Bass, i);
                notes.Add(new(t0 + i * step, hold * step, Pitch(score, root + s, 0), Voice.Bass, score.Style == Style.Night ? 0.26 : 0.3));
            }

            // arpeggio of the chord in sixteenths (eighths at night), quieter under the lead
            var arpEvery = score.Style == Style.Night ? 2 : 1;
            // The night intro has no arpeggio, which leaves the pad, bass and hats alone.
            if (score.Style != Style.Night || section != 0)
            {
                int[] arp = [0, 2, 4, 7, 4, 2, 0, 2];
                for (var i = 0; i < 16; i += arpEvery)
                {
                    // Dividing by arpEvery makes the index count notes, not sixteenths: the
                    // eight-note figure runs twice a bar in sixteenths and once in eighths.
                    var s = arp[(i / arpEvery) % arp.Length];
                    var level = (section == 1 || section == 3) && score.Style != Style.Night ? 0.09 : 0.14;
                    // Half a step longer than a sixteenth, so each pluck still rings when the next
                    // sixteenth begins.
                    echoNotes.Add(new(t0 + i * step, step * 1.5, Pitch(score, root + s, 24), Voice.Pluck, level));
                }
            }

            // lead: theme A A B A in sections 1 and 3 (and throughout an encore), the hook in the bridge
            string? motif = null;
            // Section 0 of an encore runs lead, lead, answer, lead; section 1 ends on the hook
            // instead. For the other styles motif stays null in section 0, so their intro has no
            // melody.
            if (score.Style == Style.Encore) motif = inBar == 2 ? score.Answer : (section == 1 && inBar == 3 ? score.Hook : score.Lead);
            else if (section is 1 or 3) motif = inBar == 2 ? score.Answer : score.Lead;
            else if (section == 2) motif = inBar == 3 ? score.Answer : score.Hook;
            if (motif != null)
            {
                var voice = score.Style switch { Style.Night => Voice.Bell, Style.Encore => Voice.Saw, _ => section == 2 ? Voice.Saw : Voice.Pulse };
                for (var i = 0; i < 16; i++)
                {
                    var c = At(motif, i);
                    if (c is '-' or '.') continue;
                    // Letters count downwards, 'a' being -1 and 'e' -5. In TarvelRush01 the answer
                    // falls on degree 3, root step 2, so its 'a' is step 1: 40 + 24 + 2 = MIDI 66.
                    var s = c >= 'a' && c <= 'e' ? -(c - 'a' + 1) : c - '0';
                    var hold = Hold(motif, i);
                    var level = voice == Voice.Bell ? 0.34 : 0.3;
                    echoNotes.Add(new(t0 + i * step, hold * step, Pitch(score, root + s, 24), voice, level));
                }
            }

            // drums: kick and hats from the start, the snare once the theme comes in, a fill to close the loop
            var lastBar = bar == bars - 1;
            for (var i = 0; i < 16; i++)
            {
                var t = t0 + i * step;
                // The night kick waits until the intro is over; the other styles have it from bar
                // 0.
                if (At(score.Kick, i) == 'x' && (score.Style != Style.Night || section > 0))
                    notes.Add(new(t, 0.4, 0, Voice.Kick, score.Style == Style.Night ? 0.3 : 0.5));
                var snare = At(score.Snare, i) == 'x' && full;
                // The fill adds hits on steps 8, 10, 12 and 14 of the last bar, on top of whatever
                // the pattern has there.
                if (lastBar && score.Style != Style.Night && i >= 8 && i % 2 == 0) snare = true;
                // In the second half of the last bar the level climbs with the step, 0.25, 0.31,
                // 0.37 and 0.43 for the four fill hits, and pattern hits there follow the same
                // ramp.
                if (snare) notes.Add(new(t, 0.25, 0, Voice.Snare, lastBar && i >= 8 ? 0.25 + 0.03 * (i - 8) : 0.45));
                var h = At(score.Hat, i);
                if (h == 'x') notes.Add(new(t, 0.05, 0, Voice.Hat, score.Style == Style.Night ? 0.2 : 0.34));
                if (h == 'o') notes.Add(new(t, 0.2, 0, Voice.OpenHat, 0.24));
            }
        }

        var dry = new double[length];
        var wet = new double[length];
        // One generator serves the whole track, seeded from the score alone. Its draws depend on
        // the order in which notes are played, so adding or moving a drum hit also changes the
        // noise of the hits after it.
        var noise = new Noise(0x5EED0000u + (uint)score.Name.Length * 7919u + (uint)score.Bpm);
        foreach (var n in notes) Play(dry, n, noise);
        foreach (var n in echoNotes) Play(wet, n, noise);

        // echo on the melodic bus: a dotted eighth, run over the loop twice so its tail wraps round
        var delay = (int)Math.Round(3 * step * Rate);
        // Must stay below 1, or the repeats would grow instead of dying away.
        var feedback = score.Style == Style.Night ? 0.45 : 0.3;
        var echo = new double[length];
        // A ring buffer one delay long: the slot at pos was written exactly delay samples ago, so
        // it has to be read before it is overwritten.
        var line = new double[delay];
        var pos = 0;
        // The first pass only fills the line with the echoes that hang over the end of the loop.
        // Neither line nor pos is reset in between, so the recorded second pass opens with them.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < length; i++)
            {
                var delayed = line[pos];
                line[pos] = wet[i] + delayed * feedback;
                pos = (pos + 1) % delay;
                // The first repeat comes at 0.35 of the note and later ones shrink by the
                // feedback: at night 0.35, then about 0.16, then 0.07.
                if (pass == 1) echo[i] = wet[i] + 0.35 * delayed;
            }

        // level by loudness, not by the loudest drum hit; the soft clip rounds off what pokes out
        var mix = new float[length];
        var energy = 0.0;
        for (var i = 0; i < length; i++) energy += (dry[i] + echo[i]) * (dry[i] + echo[i]);
        var rms = Math.Sqrt(energy / length);
        // Brings the mix to a fixed RMS before the soft clip; a silent mix keeps a gain of 1 to
        // avoid dividing by zero. A rush track with an RMS of 0.44 gets 0.5, and a peak at five
        // times the RMS then leaves tanh at about 0.8.
        var gain = rms > 0 ? (score.Style == Style.Night ? 0.17 : 0.22) / rms : 1;
        for (var i = 0; i < length; i++)
            mix[i] = (float)(Math.Tanh((dry[i] + echo[i]) * gain) * 0.9);
        return mix;
    }

    /// <summary>
    /// Splits on spaces; the degrees count from 1, and anything that is not a whole number throws.
    /// </summary>
    static int[] Degrees(string chords) => chords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    /// <summary>The scale index of a chord's root, kept within a fifth of the tonic so the lines stay in one register.</summary>
    static int ChordRoot(Score score, int degree) => degree - 1 > 4 ? degree - 1 - 7 : degree - 1;

    /// <summary>
    /// Gives a MIDI note number; octaveUp is in semitones, 12 or 24, despite its name.
    /// </summary>
    static double Pitch(Score score, int scaleStep, int octaveUp)
    {
        // Floor, not integer division, so that steps below the tonic land in the octave beneath.
        // Step -2 gives octave -1 and index 5, which in minor is 8 - 12 = 4 semitones under the
        // key.
        var octave = (int)Math.Floor(scaleStep / 7.0);
        var index = scaleStep - octave * 7;
        return score.Key + octaveUp + octave * 12 + score.Mode[index];
    }

    /// <summary>
    /// The index counts sixteenths without the spaces, so a pattern with fewer than 16 characters
    /// throws when the bar reaches its end.
    /// </summary>
    static char At(string pattern, int i) => pattern.Replace(" ", "")[i];

    /// <summary>How many sixteenths a note at i lasts: itself and the holds after it, within the bar.</summary>
    static int Hold(string pattern, int i)
    {
        // The count stops at the end of the pattern, so a '-' opening the next bar does not
        // lengthen the last note of this one. In "r--- ---- ---- 5---" the root lasts 12
        // sixteenths and the fifth 4.
        var p = pattern.Replace(" ", "");
        var n = 1;
        while (i + n < p.Length && p[i + n] == '-') n++;
        return n;
    }

    /// <summary>
    /// Note 69 is 440 Hz and twelve semitones double the frequency, so 57 gives 220 Hz.
    /// </summary>
    static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>Adds one note into the loop; what rings past the end comes back at the start.</summary>
    static void Play(double[] into, Note n, Noise noise)
    {
        var start = (int)Math.Round(n.Start * Rate);
        var f = Hz(n.Midi);
        // Seconds a voice goes on sounding after its written length; total covers both, and the
        // envelopes use the release to fade to zero.
        var release = n.Voice switch { Voice.Pad => 0.5, Voice.Bell => 1.2, Voice.Pulse or Voice.Saw => 0.12, _ => 0.0 };
        var total = (int)((n.Length + release) * Rate);
        // Oscillator phases, in cycles rather than radians, and filter memories. They start from
        // zero for each note, so apart from the shared noise no note affects another.
        double phase = 0, phase2 = 0, phase3 = 0, lp = 0, lp2 = 0, hp = 0, prev = 0;
        for (var i = 0; i < total; i++)
        {
            var t = i / (double)Rate;
            double v;
            switch (n.Voice)
            {
                case Voice.Pad:
                {
                    // Rises over 0.35 s, holds for the written length, then falls in a straight
                    // line over the release, which overlaps the next chord's rise.
                    var env = Math.Min(1, t / 0.35) * (t < n.Length ? 1 : Math.Max(0, 1 - (t - n.Length) / release));
                    // Two saws detuned 0.3 percent either way beat slowly against each other,
                    // about 1.3 times a second at 220 Hz; the third phase is a sine an octave
                    // below.
                    phase += f * 0.997 / Rate; phase2 += f * 1.003 / Rate; phase3 += f * 0.5 / Rate;
                    var raw = Saw(phase, f / Rate) + Saw(phase2, f / Rate) + 0.6 * Math.Sin(2 * Math.PI * phase3);
                    // The filter coefficient drifts between 0.05 and 0.11 every ten seconds. It
                    // follows time in the loop, not in the note, so all notes of a chord move
                    // together.
                    var cut = 0.08 + 0.03 * Math.Sin(2 * Math.PI * (n.Start + t) * 0.1);
                    // Two one-pole low-passes in series, each moving by the fraction cut towards
                    // its input; a larger cut lets more treble through.
                    lp += (raw - lp) * cut; lp2 += (lp - lp2) * cut;
                    v = lp2 * env * 0.5;
                    break;
                }
                case Voice.Bass:
                {
                    var env = Math.Exp(-t / 0.3) * Math.Min(1, t / 0.003) * (t < n.Length ? 1 : Math.Max(0, 1 - (t - n.Length) / 0.02));
                    if (t >= n.Length + 0.02) { v = 0; break; }
                    phase += f / Rate;
                    var raw = Saw(phase, f / Rate) * 0.6 + Math.Sin(2 * Math.PI * phase) * 0.7;
                    // The filter opens at 0.22 and closes towards 0.02 within a few hundredths of
                    // a second, giving each bass note a bright attack and a dull body.
                    var cut = 0.02 + 0.2 * Math.Exp(-t / 0.06);
                    lp += (raw - lp) * cut; lp2 += (lp - lp2) * cut;
                    v = lp2 * env;
                    break;
                }
                case Voice.Pulse or Voice.Saw:
                {
                    var env = Math.Min(1, t / 0.006) * (0.75 + 0.25 * Math.Exp(-t / 0.1)) * (t < n.Length ? 1 : Math.Max(0, 1 - (t - n.Length) / release));
                    // Vibrato of 0.4 percent at 5.5 Hz. The pitch is steady for the first 0.15 s
                    // and the wobble reaches full depth at 0.35 s, so mainly the long notes show
                    // it.
                    var vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, Math.Max(0, (t - 0.15) / 0.2));
                    // The phase is summed sample by sample, not computed as f times t, so that a
                    // changing frequency bends the wave without jumps.
                    phase += f * vib / Rate;
                    phase2 += f * vib * 1.005 / Rate;
                    var raw = n.Voice == Voice.Pulse
                        ? Pulse(phase, f / Rate, 0.3) * 0.8 + Saw(phase2, f / Rate) * 0.3
                        : Saw(phase, f / Rate) * 0.6 + Saw(phase2, f / Rate) * 0.6;
                    lp += (raw - lp) * 0.35; lp2 += (lp - lp2) * 0.35;
                    v = lp2 * env * 0.6;
                    break;
                }
                case Voice.Bell:
                {
                    var env = Math.Min(1, t / 0.004) * Math.Exp(-t / 0.9) * (t < n.Length ? 1 : Math.Max(0, 1 - (t - n.Length) / release));
                    // Depth of the phase modulation. It fades from 1.6, so the strike is rich in
                    // overtones and the tail nearly a plain sine; the modulator's ratio of 3.5
                    // makes those overtones sound metallic.
                    var index = 1.6 * Math.Exp(-t / 0.25);
                    phase += f / Rate; phase2 += f * 3.5 / Rate;
                    v = Math.Sin(2 * Math.PI * phase + index * Math.Sin(2 * Math.PI * phase2)) * env * 0.6;
                    break;
                }
                case Voice.Pluck:
                {
                    var env = Math.Min(1, t / 0.002) * Math.Exp(-t / 0.09);
                    phase += f / Rate;
                    // A triangle from the wrapped phase: -1 at 0, 1 at half a cycle, back to -1.
                    var tri = 1 - 4 * Math.Abs((phase - Math.Floor(phase)) - 0.5);
                    v = (tri * 0.8 + Pulse(phase, f / Rate, 0.5) * 0.25) * env;
                    break;
                }
                case Voice.Kick:
                {
                    // The pitch drops from 140 Hz towards 45 Hz within about a tenth of a second.
                    var pitch = 45 + 95 * Math.Exp(-t / 0.035);
                    phase += pitch / Rate;
                    // A 4 ms burst of noise adds the click of the beater, and the 1 ms ramp keeps
                    // the start from popping.
                    v = (Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.16) + 0.3 * Math.Exp(-t / 0.004) * noise.Next()) * Math.Min(1, t / 0.001);
                    break;
                }
                case Voice.Snare:
                {
                    var r = noise.Next();
                    hp = 0.7 * (hp + r - prev); prev = r; // brighten the noise
                    phase += 190 / Rate;
                    v = hp * Math.Exp(-t / 0.12) * 1.1 + Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.05) * 0.45;
                    break;
                }
                default: // hats
                {
                    var r = noise.Next();
                    // A high-pass that needs the previous input, so prev is replaced only after
                    // use. The factor 0.5 removes more of the low end than the snare's 0.7.
                    hp = 0.5 * (hp + r - prev); prev = r;
                    lp += (hp - lp) * 0.6;
                    // Taking off half of the low-passed copy thins the sound further. The open hat
                    // differs from the closed one in its slower decay, 0.09 s against 0.025 s,
                    // besides the length and level set in Render.
                    v = (hp - lp * 0.5) * Math.Exp(-t / (n.Voice == Voice.OpenHat ? 0.09 : 0.025));
                    break;
                }
            }
            into[(start + i) % into.Length] += v * n.Level;
        }
    }

    /// <summary>A band-limited sawtooth (one polynomial step at the wrap), -1..1.</summary>
    static double Saw(double phase, double dt)
    {
        // The phase may grow without limit, so only its fraction is used. dt is the phase advance
        // per sample, which tells Blep how wide a step must be smoothed.
        var p = phase - Math.Floor(phase);
        return 2 * p - 1 - Blep(p, dt);
    }

    static double Pulse(double phase, double dt, double width)
    {
        var p = phase - Math.Floor(phase);
        // A second phase that wraps where the pulse falls: with a width of 0.3, p = 0.3 gives q =
        // 1, which folds to 0. The rising edge at p = 0 is smoothed with a plus and the falling
        // one with a minus.
        var q = p + (1 - width); q -= Math.Floor(q);
        return (p < width ? 1 : -1) + Blep(p, dt) - Blep(q, dt);
    }

    /// <summary>
    /// Correction for a step at the wrap, zero except within one sample either side. It approaches
    /// 1 just before the wrap and is -1 at it, so the saw passes through 0 there instead of jumping
    /// from 1 to -1.
    /// </summary>
    static double Blep(double p, double dt)
    {
        if (p < dt) { p /= dt; return p + p - p * p - 1; }
        if (p > 1 - dt) { p = (p - 1) / dt; return p * p + p + p + 1; }
        return 0;
    }
}

/// <summary>
/// A linear congruential generator; the captured parameter is its running state, and the uint
/// arithmetic is meant to wrap at 32 bits.
/// </summary>
sealed class Noise(uint state)
{
    public double Next()
    {
        state = state * 1664525u + 1013904223u;
        // Drops the low eight bits, the least random ones in such a generator, and scales the
        // other 24 to -1 up to just below 1.
        return (state >> 8) / 8388608.0 - 1;
    }
}
