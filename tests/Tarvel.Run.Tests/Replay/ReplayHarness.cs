using System.Text;

namespace Tarvel;

/// <summary>A recorded round: its tape, the state digest after every character, and how it ended.</summary>
sealed record RecordedRound(ReplayRound Round, string Tape, ulong[] Digests, int Points, int Floor, int Ticks, ulong FinalDigest);

/// <summary>
/// Plays a round live as the round controller does (each tick's input through the encoder, the
/// live run stepped by the reader from the characters just written) and re-simulates a tape on a
/// fresh run, comparing the whole state after every character.
/// </summary>
static class ReplayHarness
{
    /// <summary>Plays until the run ends, the tick budget runs out, or a stop mark is written at the given tick.</summary>
    public static RecordedRound Record(ReplayRound round, uint pilotSeed, int maxTicks, int stopAtTick = -1, bool digests = true,
        int dawdleUntil = 0)
    {
        var run = new TarvelRun();
        round.Reset(run);
        var tape = new StringBuilder(round.Header);
        var states = new List<ulong>();
        if (!TarvelReplay.TryApplyCampaignUpgradeHeader(run, tape.ToString() + "B", out _))
            throw new InvalidOperationException($"{round}: header refused");
        run.Begin();

        var pilot = new TapePilot(pilotSeed, round.RegularLayout, dawdleUntil);
        // The campaign's tick-free opening marks, in the order the round writes them.
        if (!round.RegularLayout && run.CampaignPowerAllowed && pilotSeed % 3 != 1)
            Write(run, tape, states, TarvelReplay.EncodeCampaignPower((TarvelPower)(1 + pilotSeed % 5)), digests);
        if (!round.RegularLayout && run.SoloCampaignRoute && !run.LimitsWallJumpHeight && pilotSeed % 2 == 0)
            Write(run, tape, states, TarvelReplay.WallJumpLimitAtCampaignStart, digests);
        int resumes = 0;

        // The round controller stops recording at the cap; the two-letter recorder would step on.
        maxTicks = Math.Min(maxTicks, TarvelReplay.MaxTicks);
        while (run.Ticks < maxTicks)
        {
            if (!run.Running)
            {
                // A fallen campaign attempt goes on from the crystal or the checkpoint a few times,
                // steering on the resume roof during the countdown.
                if (round.RegularLayout || resumes == 3) break;
                char resume;
                if (run.CanResumeCampaignWithCrystal)
                    resume = !run.LimitsWallJumpHeight && resumes % 2 == 1 ? TarvelReplay.ResumeCrystalWithWallJumpLimit : TarvelReplay.ResumeCrystal;
                else if (run.CanResumeCampaignCheckpoint) resume = TarvelReplay.ResumeCheckpoint;
                else break;
                Write(run, tape, states, resume, digests);
                resumes++;
                for (int k = 0; k < 1 + (resumes + (int)pilotSeed) % 4 && run.campaignResumeSteeringTicks > 0; k++)
                    Write(run, tape, states, TarvelReplay.EncodeCampaignResumeSteering((k + resumes) % 3 - 1), digests);
                continue;
            }
            if (run.Ticks == stopAtTick)
            {
                Write(run, tape, states, TarvelReplay.EndCampaign, digests);
                break;
            }
            TickInput i = pilot.Decide(run);
            if (round.RegularLayout)
            {
                TarvelReplay.RecordRegularStep(run, tape, i.Direction, i.Held, i.Pressed, i.DoubleTap, i.Dash, i.Power, i.Clear, i.OneFinger);
                if (digests) states.Add(RunStateHash.Of(run));
            }
            else
            {
                Write(run, tape, states, TarvelReplay.Encode(i.Direction, i.Held, i.Pressed, i.Dash, i.Power, i.OneFinger, i.DoubleTap, i.Clear), digests);
            }
        }
        return new RecordedRound(round, tape.ToString(), states.ToArray(), run.Points, run.Floor, run.Ticks, RunStateHash.Of(run));
    }

    static void Write(TarvelRun run, StringBuilder tape, List<ulong> states, char c, bool digests)
    {
        tape.Append(c);
        if (!TarvelReplay.Step(run, c))
            throw new InvalidOperationException($"the live run refused U+{(int)c:X4} at tick {run.Ticks}");
        if (digests) states.Add(RunStateHash.Of(run));
    }

    /// <summary>Re-simulates a tape from a fresh reset; returns the run, after checking every step against the digests given.</summary>
    public static TarvelRun Replay(ReplayRound round, string tape, IReadOnlyList<ulong>? digests)
    {
        var run = new TarvelRun();
        round.Reset(run);
        Assert.True(TarvelReplay.TryApplyCampaignUpgradeHeader(run, tape, out int start), $"{round}: header refused");
        run.Begin();
        int step = 0;
        if (round.RegularLayout)
        {
            int index = start;
            while (TarvelReplay.StepRegular(run, tape, ref index)) Check(run, digests, step++, round);
            Assert.True(index == tape.Length, $"{round}: the tape stops being read at {index} of {tape.Length}");
        }
        else
        {
            int index = start;
            while (index < tape.Length && TarvelReplay.Step(run, tape[index])) Check(run, digests, step++, round, ++index);
            Assert.True(index == tape.Length, $"{round}: the tape stops being read at {index} of {tape.Length}");
        }
        if (digests is not null) Assert.Equal(digests.Count, step);
        return run;
    }

    static void Check(TarvelRun run, IReadOnlyList<ulong>? digests, int step, ReplayRound round, int index = 0)
    {
        if (digests is null) return;
        if (step >= digests.Count || digests[step] != RunStateHash.Of(run))
            Assert.Fail($"{round}: the re-simulation parts from the live run at step {step} (tick {run.Ticks})");
    }
}
