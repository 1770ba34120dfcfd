/*
 * Records rounds with a scripted pilot through ReplayHarness.Record, then feeds the tape to a
 * fresh run and compares state digests. ReplayHarness.Replay does the step-by-step comparison and
 * also insists that the tape is read to its end, so the tests here add checks on totals, coverage,
 * length limits and stop marks. The last test drives the reader itself, because it expects reading
 * to stop early.
 */
namespace Tarvel;

// The live run and the re-simulation of the tape it wrote must agree after every character, in
// every round mode and under every rules generation: the online service checks rounds this way.
public class ReplayDeterminismTests
{
    static readonly int[] versions = { 2, 5, 6, 8, 17, 18 };

    /// <summary>
    /// Five modes by six rules versions give 30 cases, and a mode added to the enum joins them by
    /// itself.
    /// </summary>
    public static TheoryData<RoundMode, int> ModesAndVersions()
    {
        var data = new TheoryData<RoundMode, int>();
        foreach (RoundMode mode in Enum.GetValues<RoundMode>())
            foreach (int v in versions)
                data.Add(mode, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(ModesAndVersions))]
    public void ClimbsReplayToIdenticalStateAfterEveryTick(RoundMode mode, int version)
    {
        // Summed over all eight seeds, since a single round need not contain a resume or a power;
        // the checks after the loop use the totals.
        int ticks = 0, best = 0, resumed = 0, steered = 0, powers = 0;
        for (int seed = 1; seed <= 8; seed++)
        {
            var round = new ReplayRound(mode, seed, version);
            // The pilot seed also picks the campaign's opening marks. Under version 18 the seeds
            // run 25, 32, 39 and so on to 74, and the five that do not leave 1 when divided by 3
            // equip a power where the run allows one.
            var live = ReplayHarness.Record(round, (uint)(seed * 7 + version), 6000);
            var replayed = ReplayHarness.Replay(round, live.Tape, live.Digests);
            Assert.Equal((live.Points, live.Floor, live.Ticks), (replayed.Points, replayed.Floor, replayed.Ticks));
            ticks += live.Ticks;
            best = Math.Max(best, live.Floor);
            if (!round.RegularLayout)
            {
                // One-character tapes can be counted by mark; the two-letter modes are left out by
                // the test above.
                resumed += live.Tape.Count(TarvelReplay.IsCampaignResume);
                steered += live.Tape.Count(TarvelReplay.IsCampaignResumeSteering);
                powers += live.Tape.Count(TarvelReplay.IsCampaignPowerSelection);
            }
        }
        if (mode == RoundMode.Campaign && version >= TarvelCampaignCatalog.ObstacleRulesVersion)
            Assert.True(resumed > 0 && steered > 0, $"no resumed attempt ({resumed} resumes, {steered} steering marks)");
        if (mode == RoundMode.Campaign && version >= TarvelCampaignCatalog.PowerRechargeRulesVersion)
            Assert.True(powers > 0, "no power was equipped from the tape");
        // The script must actually climb, or the comparison proves little.
        Assert.True(best >= 20, $"the best climb reached floor {best} only");
        Assert.True(ticks >= 2000, $"only {ticks} ticks played");
    }

    [Theory]
    [MemberData(nameof(ModesAndVersions))]
    public void LongRoundsReplayToIdenticalStateAfterEveryTick(RoundMode mode, int version)
    {
        // A long quiet start and then the climb; the first seed whose round lasts is compared.
        const int quiet = 15000;
        for (int seed = 1; seed <= 12; seed++)
        {
            var round = new ReplayRound(mode, seed, version);
            // A first pass without digests finds out cheaply whether this seed outlasts the quiet
            // start; only then is the round recorded again with a digest per step.
            var probe = ReplayHarness.Record(round, (uint)seed, 40000, digests: false, dawdleUntil: quiet);
            if (probe.Ticks < quiet) continue;
            var live = ReplayHarness.Record(round, (uint)seed, 40000, dawdleUntil: quiet);
            // Two recordings of the same round must end alike, which also shows that taking
            // digests does not disturb the run.
            Assert.Equal(probe.FinalDigest, live.FinalDigest);
            var replayed = ReplayHarness.Replay(round, live.Tape, live.Digests);
            Assert.Equal(live.FinalDigest, RunStateHash.Of(replayed));
            Assert.True(live.Floor >= 5, $"{round}: the climb after the quiet start reached floor {live.Floor} only");
            return;
        }
        Assert.Fail("no seed kept the round going through the quiet start");
    }

    [Theory]
    [InlineData(RoundMode.Daily, 18)]
    [InlineData(RoundMode.Online, 17)]
    public void FullLengthTapeReplaysAndNothingIsReadPastIt(RoundMode mode, int version)
    {
        var round = new ReplayRound(mode, 4, version);
        // Record cuts the unlimited budget down to MaxTicks, so the round has to survive to the
        // cap.
        var live = ReplayHarness.Record(round, 4, int.MaxValue, dawdleUntil: int.MaxValue);
        Assert.Equal(TarvelReplay.MaxTicks, live.Ticks);
        Assert.Equal(round.RegularLayout ? TarvelReplay.MaxRegularLength : TarvelReplay.MaxTicks, live.Tape.Length);
        var replayed = ReplayHarness.Replay(round, live.Tape, live.Digests);

        ulong final = RunStateHash.Of(replayed);
        if (round.RegularLayout)
        {
            int index = 0;
            Assert.False(TarvelReplay.StepRegular(replayed, "BA", ref index));
        }
        else
        {
            Assert.False(TarvelReplay.Step(replayed, 'B'));
        }
        // A refused step must leave the state untouched, not merely return false.
        Assert.Equal(final, RunStateHash.Of(replayed));
    }

    [Theory]
    [InlineData(3, 18)]
    [InlineData(7, 16)]
    [InlineData(11, 14)]
    public void StoppedCampaignAttemptReplaysAndEndsAtItsStopMark(int seed, int version)
    {
        var round = new ReplayRound(RoundMode.Campaign, seed, version);
        var live = ReplayHarness.Record(round, 2, 6000, stopAtTick: 240, dawdleUntil: 1000);
        Assert.Equal(240, live.Ticks);
        Assert.EndsWith("!", live.Tape);
        // The header needs version 16 or later and a seed not divisible by 3, so of the three
        // cases only seed 7 under version 16 starts with it.
        Assert.Equal(version >= 16 && seed % 3 != 0, live.Tape.StartsWith('|'));
        Assert.Equal(version < 15, live.Tape.Contains('{'));

        var replayed = ReplayHarness.Replay(round, live.Tape, live.Digests);
        Assert.True(replayed.RoundEnded);
        Assert.False(TarvelReplay.Step(replayed, 'B'));
    }

    [Theory]
    [InlineData(RoundMode.Campaign, 18, 1)]
    [InlineData(RoundMode.Online, 2, 2)]
    [InlineData(RoundMode.Ranked, 18, 3)]
    [InlineData(RoundMode.Daily, 6, 4)]
    public void ReaderStopsAtTheFirstMalformedCharacterWithTheStateBeforeIt(RoundMode mode, int version, int seed)
    {
        var round = new ReplayRound(mode, seed, version);
        var live = ReplayHarness.Record(round, (uint)seed, 3000);
        // Damage is placed past the header, which must still be accepted below.
        int start = round.Header.Length;
        var rng = new Random(seed);
        string[] bad = round.RegularLayout ? new[] { "D", "_", "*", "ą" } : new[] { "P", "0", "7", "\uE120", "\uE003", "|", "#", "é" };

        for (int trial = 0; trial < 12; trial++)
        {
            int at = start + rng.Next(live.Tape.Length - start);
            // Moves back to the first letter of a pair: with no header, position 7 becomes 6, the
            // start of the fourth step.
            if (round.RegularLayout) at -= (at - start) % 2;
            string tape = live.Tape[..at] + bad[trial % bad.Length] + live.Tape[(at + 1)..];

            // ReplayHarness.Replay would fail on a tape not read to its end, so the reading loop
            // is repeated here.
            var run = new TarvelRun();
            round.Reset(run);
            Assert.True(TarvelReplay.TryApplyCampaignUpgradeHeader(run, tape, out int index));
            run.Begin();
            if (round.RegularLayout) while (TarvelReplay.StepRegular(run, tape, ref index)) { }
            else while (index < tape.Length && TarvelReplay.Step(run, tape[index])) index++;

            Assert.Equal(at, index);
            // Counts the whole steps before the damage. Position 6 of a two-letter tape gives 3,
            // so the state to expect is Digests[2].
            int step = (at - start) / (round.RegularLayout ? 2 : 1);
            ulong before;
            if (step > 0)
            {
                before = live.Digests[step - 1];
            }
            else
            {
                // Digests start after the first step, so damage at the very start is compared with
                // a run that has only been reset, given its header and begun.
                var fresh = new TarvelRun();
                round.Reset(fresh);
                TarvelReplay.TryApplyCampaignUpgradeHeader(fresh, tape, out _);
                fresh.Begin();
                before = RunStateHash.Of(fresh);
            }
            Assert.Equal(before, RunStateHash.Of(run));
        }
    }
}
