/*
 * Tests the two tape formats that TarvelReplay writes and reads: campaign tapes with one character
 * per tick plus marks and an upgrade header, and regular tapes with two letters per tick.
 * ExpectedFrame and ApplyExpected form a second, independent reader. Tests step one run through
 * TarvelReplay and a twin directly, then compare their state hashes; a refused character must
 * leave the hash unchanged. A run has to be reset, given its upgrades and begun, in that order,
 * before it accepts frames.
 */
using System.Text;

namespace Tarvel;

public class TarvelReplayTests
{
    const int DirectionMask = TarvelReplay.DirectionMask;

    // What a one-character frame means, read straight from the format's table: the 9-bit frame,
    // or -1 when the character is no frame under these gates.
    static int ExpectedFrame(char c, bool powerAllowed, bool doubleJump)
    {
        // The position in either table is the frame's low bits: 0–1 direction plus one, 4 held, 8
        // pressed, 16 dash. The higher bits are 32 double tap, 64 power, 128 clear and 256
        // one-finger. 'G' at position 6 is direction 1 with the jump held.
        int plain = TarvelReplay.Frames.IndexOf(c);
        int power = TarvelReplay.CampaignPowerFrames.IndexOf(c);
        int f;
        if (c >= '\uE100' && c <= '\uE2FF')
        {
            f = c - 0xE100;
            // An extended frame needs a clear (128) or a double tap (32), and a double tap needs a
            // press (8). U+E12C gives 44 = 32 + 8 + 4: double tap, press and hold while steering
            // left.
            bool shape = (f & 160) != 0 && ((f & 32) == 0 || (f & 8) != 0) && (f & 3) != 3;
            if (!shape) return -1;
            // The gate covers the whole extended range, even a frame that only clears inputs.
            if (!doubleJump) return -1;
        }
        else if (c >= '\uE000' && c <= '\uE03F')
        {
            int v = c - 0xE000;
            // Here bit 32 stands for power, not for a double tap, and has to move to 64. U+E021
            // gives v = 33 and so f = 1 + 64 + 256 = 321.
            f = (v & 31) | 256 | ((v & 32) != 0 ? 64 : 0);
        }
        else if (plain >= 0) f = plain;
        else if (power >= 0) f = power | 64;
        else return -1;
        // Direction bits 3 would mean a direction of 2, which no frame may carry.
        if ((f & 3) == 3) return -1;
        // Power can arrive through three of the four forms, so its gate is checked after they are
        // merged into one frame.
        if ((f & 64) != 0 && !powerAllowed) return -1;
        return f;
    }

    static void ApplyExpected(TarvelRun run, int f)
    {
        // The order matters for the hash comparison: inputs are cleared before this frame's own
        // press is queued, and the presses are made before Step advances the tick.
        if ((f & 128) != 0) run.ClearInputs();
        if ((f & 8) != 0) run.QueueJump((f & 32) != 0, run.Ticks / 60.0);
        int d = (f & 3) - 1;
        if ((f & 16) != 0) run.ActivateDash(d);
        if ((f & 64) != 0) run.ActivatePower();
        run.Step(d, (f & 4) != 0, (f & 256) != 0);
    }

    // A campaign run with its gates set, airborne, dash charged, a double jump ready and a first
    // tap already made, so every press of a frame has something to do.
    static TarvelRun Gated(bool power, bool doubleJump, bool running)
    {
        var run = new TarvelRun();
        run.ResetCampaign(TarvelCampaignCatalog.Locations[0], null, null, false, 18, false, null, false);
        // Upgrades go in before Begin. A double jump level of 2 opens the extended frames and 0
        // keeps them shut.
        Assert.True(run.ApplyCampaignUpgrades(new TarvelRun.CampaignUpgrades(2, 1, 1, 0, doubleJump ? 2 : 0, 0, 0)));
        if (running)
        {
            run.Begin();
            run.Step(1, true, false);
            run.QueueJump(true, 0.0);
            run.DoubleReady = true;
            run.Charge = 3;
        }
        if (power) run.EquippedPower = TarvelPower.Rocket;
        // Confirms that both gates really stand as asked. Otherwise the frame tests could pass
        // while checking the wrong set of characters.
        Assert.Equal(power, run.CampaignPowerAllowed && run.EquippedPower != TarvelPower.None);
        Assert.Equal(doubleJump, run.CampaignDoubleJumpEnabled);
        return run;
    }

    /// <summary>
    /// Takes all of ASCII, both private-use ranges with a neighbour just outside them, and a few
    /// characters that belong to no table, among them a lone surrogate.
    /// </summary>
    static IEnumerable<char> CharactersOfInterest()
    {
        for (int c = 0; c < 128; c++) yield return (char)c;
        for (int c = 0xE000; c <= 0xE040; c++) yield return (char)c;
        for (int c = 0xE0FF; c <= 0xE300; c++) yield return (char)c;
        foreach (char c in "żł×·\uFFFF\uD800") yield return c;
    }

    /// <summary>
    /// Marks are no frames and have their own tests, so the frame test skips them.
    /// </summary>
    static bool IsMark(char c) => "!.,;~[+]{DHL12345".Contains(c);

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    [InlineData(true, true, false)]
    public void EveryFrameCharacterAppliesExactlyItsPressesOrChangesNothing(bool power, bool doubleJump, bool running)
    {
        // One run serves all refused characters, since a refusal must not change it. Accepted
        // characters get fresh runs below.
        var shared = Gated(power, doubleJump, running);
        int accepted = 0;
        foreach (char c in CharactersOfInterest())
        {
            if (IsMark(c)) continue;
            // A run that has not begun accepts no frame, whatever its gates.
            int f = running ? ExpectedFrame(c, power, doubleJump) : -1;
            if (f < 0)
            {
                ulong before = RunStateHash.Of(shared);
                Assert.False(TarvelReplay.Step(shared, c), $"U+{(int)c:X4} accepted");
                Assert.True(before == RunStateHash.Of(shared), $"refused U+{(int)c:X4} changed the run");
                continue;
            }
            // Two new, equal runs for each character keep the effect of one frame from hiding or
            // causing a difference in the next.
            var read = Gated(power, doubleJump, running);
            var direct = Gated(power, doubleJump, running);
            Assert.True(TarvelReplay.Step(read, c), $"U+{(int)c:X4} refused");
            ApplyExpected(direct, f);
            Assert.True(RunStateHash.Of(direct) == RunStateHash.Of(read), $"U+{(int)c:X4} did not apply frame {f}");
            accepted++;
        }
        // 24 plain, 24 power, 48 one-finger and 192 extended frames exist in all; half of the last
        // two kinds carry the power bit.
        int expected = 24 + (power ? 24 : 0) + (power ? 48 : 24) + (doubleJump ? (power ? 192 : 96) : 0);
        // 24 is the 32 five-bit codes less the 8 with direction bits 3. The 192 are 48 mixes of
        // direction, hold, dash, power and one-finger times 4 valid mixes of press, double tap and
        // clear. With both gates open this makes 24 + 24 + 48 + 192 = 288, with both shut 24 + 24
        // = 48.
        Assert.Equal(running ? expected : 0, accepted);
    }

    [Fact]
    public void EncoderWritesTheCharacterThatReadsBackAsItsInput()
    {
        // Counts through 384 inputs, three directions times seven flags. The remainder by 3 gives
        // the direction and the quotient holds the flags.
        for (int bits = 0; bits < 3 * 128; bits++)
        {
            int direction = bits % 3 - 1;
            int k = bits / 3;
            bool held = (k & 1) != 0, pressed = (k & 2) != 0, dash = (k & 4) != 0, power = (k & 8) != 0;
            bool oneFinger = (k & 16) != 0, doubleTap = (k & 32) != 0, clear = (k & 64) != 0;
            char c = TarvelReplay.Encode(direction, held, pressed, dash, power, oneFinger, doubleTap, clear);

            // The double tap bit is expected only together with a press, because the encoder drops
            // it otherwise.
            int want = (direction + 1) | (held ? 4 : 0) | (pressed ? 8 : 0) | (dash ? 16 : 0) | (power ? 64 : 0)
                | (oneFinger ? 256 : 0) | (doubleTap && pressed ? 32 : 0) | (clear ? 128 : 0);
            // Decodes with the test's own reader and both gates open, so a mistake shared by
            // encoder and replay reader would still show.
            Assert.Equal(want, ExpectedFrame(c, true, true));
            // The extended form wins over the others, as only it has bits for a double tap and a
            // clear. It carries one-finger and power as bits of its own, so neither other form may
            // be used then.
            bool extended = (doubleTap && pressed) || clear;
            Assert.Equal(extended, c >= '\uE100');
            Assert.Equal(!extended && oneFinger, c >= '\uE000' && c < '\uE100');
            Assert.Equal(!extended && !oneFinger && power, TarvelReplay.IsCampaignPowerFrame(c));
        }
    }

    /// <summary>
    /// Worked by hand: 'Z' is 1 + 8 + 16 = 25, neutral with press and dash. U+E020 is a one-finger
    /// frame steering left whose bit 32 means power.
    /// </summary>
    [Theory]
    [InlineData("G", 1, true, false, false, false, false, false, false)]
    [InlineData("B", 0, false, false, false, false, false, false, false)]
    [InlineData("\uE001", 0, false, false, false, false, true, false, false)]
    [InlineData("\uE12C", -1, true, true, false, false, false, true, false)]
    [InlineData("\uE180", -1, false, false, false, false, false, false, true)]
    [InlineData("h", 0, false, false, false, true, false, false, false)]
    [InlineData("\uE020", -1, false, false, false, true, true, false, false)]
    [InlineData("Z", 0, false, true, true, false, false, false, false)]
    public void EncoderExamples(string expected, int direction, bool held, bool pressed, bool dash, bool power,
        bool oneFinger, bool doubleTap, bool clear) =>
        Assert.Equal(expected[0], TarvelReplay.Encode(direction, held, pressed, dash, power, oneFinger, doubleTap, clear));

    [Fact]
    public void EncoderNeverWritesARefusedCharacter()
    {
        // Out-of-range directions steer as the tick would take them; a double tap without a press is dropped.
        Assert.Equal('C', TarvelReplay.Encode(5, false, false, false, false, false, false, false));
        // Out-of-range directions go to the nearer end: −2 is written like −1 and 5 like 1.
        Assert.Equal('A', TarvelReplay.Encode(-2, false, false, false, false, false, false, false));
        Assert.Equal('B', TarvelReplay.Encode(0, false, false, false, false, false, true, false));
    }

    // ---- marks --------------------------------------------------------------------------------

    [Theory]
    [InlineData('0')]
    [InlineData('6')]
    [InlineData('7')]
    [InlineData('8')]
    [InlineData('9')]
    [InlineData('H')]
    [InlineData('D')]
    [InlineData('L')]
    [InlineData('.')]
    [InlineData(',')]
    [InlineData(';')]
    [InlineData('~')]
    [InlineData('[')]
    [InlineData('+')]
    [InlineData(']')]
    [InlineData('|')]
    public void MarksThatDoNotFitARunningRoundAreRefused(char mark)
    {
        // No resume while running, no steering outside a resume countdown, no digit that is no power.
        var run = Gated(true, true, true);
        // '|' is in the list too: it opens the upgrade header, which is read before the start and
        // not by Step.
        ulong before = RunStateHash.Of(run);
        Assert.False(TarvelReplay.Step(run, mark));
        Assert.Equal(before, RunStateHash.Of(run));
    }

    [Fact]
    public void StopMarkEndsOnlyARunningSoloCampaignRound()
    {
        var run = Gated(false, false, true);
        Assert.True(TarvelReplay.Step(run, '!'));
        Assert.False(run.Running);
        Assert.True(run.RoundEnded);
        // The round is over after the first stop mark, so neither a second one nor a plain frame
        // is taken.
        Assert.False(TarvelReplay.Step(run, '!'));
        Assert.False(TarvelReplay.Step(run, 'B'));

        var ranked = new TarvelRun();
        ranked.ResetRankedClimb(3, 18);
        ranked.Begin();
        Assert.False(TarvelReplay.Step(ranked, '!'));
        Assert.True(ranked.Running);
    }

    [Theory]
    [InlineData(14, true, 0, true)]
    [InlineData(18, true, 0, false)]  // the limit is on from the start anyway
    [InlineData(14, true, 1, false)]
    [InlineData(14, false, 0, false)]
    public void StartOfCourseLimitMarkOnlyAtTheFirstTickOfASoloRoute(int rules, bool solo, int ticks, bool accepted)
    {
        var run = new TarvelRun();
        if (solo) run.ResetCampaign(TarvelCampaignCatalog.Locations[2], null, null, false, 13, false, rules, false);
        else run.ResetRankedClimb(1, rules);
        run.Begin();
        // 'B' is the neutral frame; it only moves the run past tick 0.
        for (int i = 0; i < ticks; i++) Assert.True(TarvelReplay.Step(run, 'B'));
        Assert.Equal(accepted, TarvelReplay.Step(run, '{'));
        // Under rules above 14 the limit is on although the mark was refused. Under 14 only an
        // accepted mark turns it on.
        Assert.Equal(accepted || rules > 14, run.LimitsWallJumpHeight);
        // Refused in each row: either the limit is already on, or the mark did not fit this run in
        // the first place.
        Assert.False(TarvelReplay.Step(run, '{'));
    }

    // ---- limits -------------------------------------------------------------------------------

    [Fact]
    public void NothingIsReadPastTheLastTick()
    {
        var run = Gated(false, false, true);
        // One tick short of the end, so the next frame is the last that may be read.
        run.Ticks = TarvelReplay.MaxTicks - 1;
        Assert.True(TarvelReplay.Step(run, 'B'));
        Assert.Equal(TarvelReplay.MaxTicks, run.Ticks);
        ulong before = RunStateHash.Of(run);
        // One character of several kinds: plain frames, the stop mark, the start-of-course mark, a
        // resume mark and a one-finger frame.
        foreach (char c in "BG!{.\uE001")
            Assert.False(TarvelReplay.Step(run, c));
        // The two-letter reader obeys the same end and must not move the index either.
        int index = 0;
        Assert.False(TarvelReplay.StepRegular(run, "BABA", ref index));
        Assert.Equal(0, index);
        Assert.Equal(before, RunStateHash.Of(run));
    }

    [Fact]
    public void RegularRecorderStopsWritingAt108000TicksButKeepsStepping()
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(2, 18);
        run.Begin();
        // Leaves room for exactly one tick, which takes two letters.
        var tape = new StringBuilder(new string('B', TarvelReplay.MaxRegularLength - 2));
        TarvelReplay.RecordRegularStep(run, tape, 1, false, false, false, false, false, false, false);
        Assert.Equal(TarvelReplay.MaxRegularLength, tape.Length);
        // Direction 1 is stored as 2, hence 'C' for the low six bits, and 'A' since no high bit is
        // set.
        Assert.Equal("CA", tape.ToString(tape.Length - 2, 2));
        TarvelReplay.RecordRegularStep(run, tape, 1, false, false, false, false, false, false, false);
        Assert.Equal(TarvelReplay.MaxRegularLength, tape.Length);
        // The second step wrote nothing but still advanced the run, so a full tape does not stop
        // the game.
        Assert.Equal(2, run.Ticks);
    }

    // ---- the two-letter layout ----------------------------------------------------------------

    [Theory]
    [InlineData("BA", 1)]
    [InlineData("BE", 257)]
    [InlineData("GA", 6)]
    [InlineData("JA", 9)]
    [InlineData("pA", 41)]
    [InlineData("sA", 44)]
    [InlineData("BB", 65)]
    [InlineData("BC", 129)]
    [InlineData("-H", 510)]
    public void RegularLettersCarryTheLowSixAndHighThreeBits(string letters, int frame)
    {
        var tape = new StringBuilder();
        var run = new TarvelRun();
        run.ResetRankedClimb(4, 18);
        run.Begin();
        // Mind the argument order: the double tap comes before the dash here and one-finger comes
        // last, unlike in Encode. Frame 257 = 256 + 1 gives low bits 1 for 'B' and high bits 4 for
        // 'E'; 510 gives 62 for '-' and 7 for 'H'.
        TarvelReplay.RecordRegularStep(run, tape, (frame & 3) - 1, (frame & 4) != 0, (frame & 8) != 0, (frame & 32) != 0,
            (frame & 16) != 0, (frame & 64) != 0, (frame & 128) != 0, (frame & 256) != 0);
        Assert.Equal(letters, tape.ToString());
    }

    [Theory]
    [InlineData("DA")]  // direction bits 3
    [InlineData("BI")]  // above the 9 bits
    [InlineData("B_")]
    [InlineData("gA")]  // double tap without a press
    [InlineData("B")]   // half a tick
    [InlineData("")]
    [InlineData("B*")]
    [InlineData("*A")]
    [InlineData("Bą")]
    public void RegularReaderRefusesMalformedTicks(string letters)
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(4, 18);
        run.Begin();
        ulong before = RunStateHash.Of(run);
        int index = 0;
        // A refused tick leaves both the index and the run where they were, so a caller can tell
        // where reading stopped. 'I' stands for 8, which would set bit 512, and 'g' is 32, a
        // double tap alone.
        Assert.False(TarvelReplay.StepRegular(run, letters, ref index));
        Assert.Equal(0, index);
        Assert.Equal(before, RunStateHash.Of(run));
    }

    [Fact]
    public void RegularReaderRefusesARunThatIsNotRunningAndLeavesAnOddTailUnread()
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(4, 18);
        int index = 0;
        Assert.False(TarvelReplay.StepRegular(run, "BA", ref index));
        run.Begin();
        const string tape = "BAGAJ";
        // Ends when only the 'J' is left, since half a tick is refused. Two ticks and index 4
        // remain.
        while (TarvelReplay.StepRegular(run, tape, ref index)) { }
        Assert.Equal(4, index);
        Assert.Equal(2, run.Ticks);
    }

    [Fact]
    public void EveryRegularFrameRoundTripsThroughTheLetters()
    {
        var rng = new Random(11);
        // Three directions times 128 flag mixes give 384 frames; a quarter of them have a double
        // tap without a press, which leaves 288. The fixed seed shuffles them the same way on each
        // run of the test.
        var frames = Enumerable.Range(0, 512).Where(f => (f & 3) != 3 && ((f & 32) == 0 || (f & 8) != 0))
            .OrderBy(_ => rng.Next()).ToArray();
        Assert.Equal(288, frames.Length);
        var live = new TarvelRun();
        var replay = new TarvelRun();
        var tape = new StringBuilder();
        int index = 0;
        foreach (int f in frames)
        {
            // A round may end before all frames are used. Both runs then start anew from the same
            // arguments, and the tape and index start over with them.
            if (!live.Running)
            {
                live.ResetRankedClimb(9, 18);
                replay.ResetRankedClimb(9, 18);
                // Both runs need the same upgrades before Begin, or their hashes would part for
                // reasons that have nothing to do with the tape.
                live.SetUpgrades(new(Jump: 2, Speed: 2, Dash: 2, Magnet: 2, DoubleJump: 2, Trampoline: 1, Crumble: 1));
                replay.SetUpgrades(new(Jump: 2, Speed: 2, Dash: 2, Magnet: 2, DoubleJump: 2, Trampoline: 1, Crumble: 1));
                live.Begin();
                replay.Begin();
                tape.Clear();
                index = 0;
            }
            TarvelReplay.RecordRegularStep(live, tape, (f & 3) - 1, (f & 4) != 0, (f & 8) != 0, (f & 32) != 0,
                (f & 16) != 0, (f & 64) != 0, (f & 128) != 0, (f & 256) != 0);
            Assert.Equal(TarvelReplay.RegularAlphabet[f & 63], tape[^2]);
            Assert.Equal(TarvelReplay.RegularAlphabet[f >> 6], tape[^1]);
            // The replay takes one tick for each one recorded, so the index always stands at the
            // two letters just written.
            Assert.True(TarvelReplay.StepRegular(replay, tape.ToString(), ref index));
            Assert.Equal(RunStateHash.Of(live), RunStateHash.Of(replay));
        }
    }

    // ---- the upgrade header -------------------------------------------------------------------

    [Theory]
    [InlineData("|PIIKDDDB", true, 15, 8, 8, 10, 3, 3, 3)]
    [InlineData("|BAAAAAA.", true, 1, 0, 0, 0, 0, 0, 0)]
    [InlineData("|QAAAAAAB", false, 16, 0, 0, 0, 0, 0, 0)]
    [InlineData("|AJAAAAAB", false, 0, 9, 0, 0, 0, 0, 0)]
    [InlineData("|AAALAAAB", false, 0, 0, 0, 11, 0, 0, 0)]
    [InlineData("|AAAAEAAB", false, 0, 0, 0, 0, 4, 0, 0)]
    [InlineData("|AAAAAAEB", false, 0, 0, 0, 0, 0, 0, 4)]
    [InlineData("|@AAAAAAB", false, -1, 0, 0, 0, 0, 0, 0)]
    [InlineData("|AAAAAAAB", false, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData("|PIIKDDD", false, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData("|PIIK", false, 0, 0, 0, 0, 0, 0, 0)]
    [InlineData("BPIIKDDDB", false, 0, 0, 0, 0, 0, 0, 0)]
    public void UpgradeHeaderReadsSevenLettersAndNeedsAFrameAfterIt(string tape, bool ok, int jump, int speed, int dash,
        int magnet, int doubleJump, int trampoline, int crumble)
    {
        // Each letter is a level, 'A' for 0. The first row holds the highest accepted levels, 15,
        // 8, 8, 10, 3, 3 and 3, and the refused rows with a level of 16, 9, 11 or 4 go one past a
        // limit. A header with all levels zero is refused too.
        Assert.Equal(ok, TarvelReplay.TryReadCampaignUpgrades(tape, 0, out var u));
        // Checked for refused headers as well: a level out of range is still handed out, and '@'
        // reads as −1. A header that is too short or lacks its '|' leaves all levels zero.
        Assert.Equal((jump, speed, dash, magnet, doubleJump, trampoline, crumble),
            (u.Jump, u.Speed, u.Dash, u.Magnet, u.DoubleJump, u.Trampoline, u.Crumble));
        if (ok) Assert.Equal(tape[..8], TarvelReplay.EncodeCampaignUpgrades(u));
        // The same header behind two other characters must read alike, so the offset is respected.
        Assert.Equal(ok, TarvelReplay.TryReadCampaignUpgrades("xy" + tape, 2, out _));
    }

    [Theory]
    // stage, course and rules, solo route, begun, applied before -> accepted
    [InlineData(18, true, false, false, true)]
    [InlineData(16, true, false, false, true)]
    [InlineData(15, true, false, false, false)]
    [InlineData(18, false, false, false, false)]
    [InlineData(18, true, true, false, false)]
    [InlineData(18, true, false, true, false)]
    public void RunAcceptsTheHeaderOnlyOnceBeforeASoloCampaignStarts(int rules, bool solo, bool begun, bool twice, bool accepted)
    {
        var run = new TarvelRun();
        if (solo) run.ResetCampaign(TarvelCampaignCatalog.Locations[1], null, null, false, rules, false, null, false);
        else run.ResetRankedClimb(1, rules);
        if (begun) run.Begin();
        // Sets jump to 2, speed and dash to 1 and leaves the double jump at 0, which is why that
        // gate must stay shut below.
        const string tape = "|CBBAAAAB";
        if (twice) Assert.True(TarvelReplay.TryApplyCampaignUpgradeHeader(run, tape, out _));
        ulong before = RunStateHash.Of(run);
        Assert.Equal(accepted, TarvelReplay.TryApplyCampaignUpgradeHeader(run, tape, out int start));
        // On success the first frame is at 8, after '|' and seven letters; on refusal the start is
        // 0.
        Assert.Equal(accepted ? 8 : 0, start);
        if (!accepted) Assert.Equal(before, RunStateHash.Of(run));
        Assert.False(run.CampaignDoubleJumpEnabled);

        // A tape without a header is not an error: nothing is applied and reading starts at 0,
        // even when the run has begun.
        Assert.True(TarvelReplay.TryApplyCampaignUpgradeHeader(run, "BBB", out start));
        Assert.Equal(0, start);
        Assert.True(TarvelReplay.TryApplyCampaignUpgradeHeader(run, "", out start));
        Assert.False(TarvelReplay.TryApplyCampaignUpgradeHeader(run, "|AAAAAAAB", out start));
    }

    [Fact]
    public void DoubleJumpLevelInTheHeaderOpensTheExtendedFrames()
    {
        var run = new TarvelRun();
        run.ResetCampaign(TarvelCampaignCatalog.Locations[1], null, null, false, 18, false, null, false);
        // The fifth letter is the double jump level. The extended frame right behind the header
        // becomes readable only through that level.
        Assert.True(TarvelReplay.TryApplyCampaignUpgradeHeader(run, "|AAAABAA\uE180", out int start));
        Assert.True(run.CampaignDoubleJumpEnabled);
        run.Begin();
        Assert.True(TarvelReplay.Step(run, "|AAAABAA\uE180"[start]));
        // Refused by its shape, not by the gate: U+E120 is a double tap without a press.
        Assert.False(TarvelReplay.Step(run, '\uE120'));
    }

    // ---- predicates ---------------------------------------------------------------------------

    [Fact]
    public void CharacterPredicatesSortTheAlphabet()
    {
        Assert.Equal(".,;~[+]", new string(Enumerable.Range(0, 128).Select(i => (char)i).Where(TarvelReplay.IsCampaignResume)
            .OrderBy(c => ".,;~[+]".IndexOf(c)).ToArray()));
        Assert.Equal("DHL", new string(Enumerable.Range(0, 128).Select(i => (char)i).Where(TarvelReplay.IsCampaignResumeSteering).ToArray()));
        Assert.Equal("12345", new string(Enumerable.Range(0, 128).Select(i => (char)i).Where(TarvelReplay.IsCampaignPowerSelection).ToArray()));
        Assert.Equal("ghiklmopqstuwxy-_=?()%&@",
            new string(TarvelReplay.CampaignPowerFrames.Where(TarvelReplay.IsCampaignPowerFrame).ToArray()));
        Assert.DoesNotContain(TarvelReplay.Frames, TarvelReplay.IsCampaignPowerFrame);

        // The second argument says whether power is allowed. U+E003 fails on its direction bits
        // even so, and U+E021 carries power and depends on it.
        Assert.True(TarvelReplay.IsOneFingerFrame('\uE001', false));
        Assert.False(TarvelReplay.IsOneFingerFrame('\uE003', true));
        Assert.False(TarvelReplay.IsOneFingerFrame('\uE021', false));
        Assert.True(TarvelReplay.IsOneFingerFrame('\uE021', true));
        Assert.False(TarvelReplay.IsOneFingerFrame('\uE040', true));
        Assert.False(TarvelReplay.TryDecodeOneFingerFrame('\uE037', out int low, out bool power));
        // The decoded parts are filled in even when decoding fails. U+E037 is 32 + 23: power is
        // set, but 23 ends in direction bits 3.
        Assert.Equal((23, true), (low, power));

        Assert.True(TarvelReplay.IsCampaignDoubleJumpFrame('\uE12C', false));
        Assert.True(TarvelReplay.IsCampaignDoubleJumpFrame('\uE180', false));
        Assert.False(TarvelReplay.IsCampaignDoubleJumpFrame('\uE120', true));
        Assert.False(TarvelReplay.IsCampaignDoubleJumpFrame('\uE101', true));
        // U+E1C0 is 128 + 64, a clear with power, so it needs the power gate. U+E2A9 has no power
        // bit and passes without it.
        Assert.False(TarvelReplay.IsCampaignDoubleJumpFrame('\uE1C0', false));
        Assert.True(TarvelReplay.IsCampaignDoubleJumpFrame('\uE1C0', true));
        Assert.True(TarvelReplay.IsCampaignDoubleJumpFrame('\uE2A9', false));
        Assert.False(TarvelReplay.TryDecodeCampaignDoubleJumpFrame('\uE183', out int frame));
        Assert.Equal(0x83, frame);
        Assert.True(TarvelReplay.TryDecodeCampaignDoubleJumpFrame('\uE1C0', out frame));

        Assert.Equal(new[] { 11, 12, 14, 15, 17, 18 }, Enumerable.Range(0, 30).Where(TarvelReplay.SupportsRegularRules));
        // Values outside −1 to 1 become the neutral 'H' here, whereas Encode takes them to the
        // nearer end.
        Assert.Equal(new[] { 'D', 'H', 'L', 'H', 'H', 'H', 'H' },
            new[] { -1, 0, 1, -2, 2, int.MinValue, int.MaxValue }.Select(TarvelReplay.EncodeCampaignResumeSteering));
        // Skip(1) leaves out the lowest value, and the other five map to the digits in the order
        // of their values.
        Assert.Equal("12345", new string(Enum.GetValues<TarvelPower>().Skip(1).Select(TarvelReplay.EncodeCampaignPower).ToArray()));
        Assert.False(TarvelReplay.HasCampaignUpgradeHeader(null, 0));
        // An index at the end of the tape means no header and must not throw.
        Assert.False(TarvelReplay.HasCampaignUpgradeHeader("|", 1));
        Assert.True(TarvelReplay.HasCampaignUpgradeHeader("B|", 1));
    }
}
