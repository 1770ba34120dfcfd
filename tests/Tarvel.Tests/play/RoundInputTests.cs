/*
 * Drives a round through hand-timed frames and checks when a key press takes effect. A step too
 * short for a tick leaves the press in the app's latch fields, where it can be inspected; a longer
 * step then runs ticks that use the latches up and append to the tape. The tests read that tape
 * back tick by tick, so a press that is lost, doubled or late shows up as a wrong bit. A training
 * round writes no tape, so there the run's own state is checked.
 */
using Tarvel.Engine;
using Tarvel.Engine.Input;
using Tarvel.Shell;
using static Tarvel.Tests.RoundApp;

namespace Tarvel.Tests;

/// <summary>How window input reaches the run: latched into exactly one tick's frame, or acting at once.</summary>
[Collection(LocaleCollection.Name)]
public sealed class RoundInputTests
{
    /// <summary>
    /// Ticks last 1/60 s, about 0.0167: a few steps of 0.001 stay below one tick, while 0.05 covers
    /// three.
    /// </summary>
    const float NoTick = 0.001f, ThreeTicks = 0.05f;

    /// <summary>
    /// A ranked tick takes two letters, the low six bits first: tick 3 is letters 6 and 7, and
    /// indexes 5 and 1 would give 5 + 64 = 69. The tick must already be on the tape, or the
    /// indexing throws.
    /// </summary>
    static int RegularFrame(string tape, int tick) =>
        TarvelReplay.RegularAlphabet.IndexOf(tape[2 * tick]) + 64 * TarvelReplay.RegularAlphabet.IndexOf(tape[2 * tick + 1]);

    /// <summary>
    /// The caller disposes the round. The assert rules out a training round, which has no
    /// regularRun and would leave the tape empty.
    /// </summary>
    static RoundApp RankedClimb()
    {
        var round = new RoundApp();
        round.App.BeginRegularRound(null, null, 18);
        Assert.NotNull(round.App.regularRun);
        return round;
    }

    [Fact]
    public void APressBetweenTicksLandsInTheNextTicksFrameOnly()
    {
        using var round = RankedClimb();
        TarvelApp app = round.App;

        // Space, then W before any tick: one jump, whose double-tap flag is the later request's.
        round.Step(NoTick, Down(Key.Space), Up(Key.Space));
        Assert.True(app.onlineJumpPressed && app.regularDoubleTap);
        Assert.Equal(0, round.Run.Ticks);
        round.Step(NoTick, Down(Key.W), Up(Key.W));
        Assert.True(app.onlineJumpPressed);
        Assert.False(app.regularDoubleTap);
        Assert.Equal("", round.Tape);

        round.Step(ThreeTicks);
        string tape = round.Tape;
        Assert.Equal(6, tape.Length);
        // Masking both bits makes the equality prove two things: the jump is there and the
        // double-tap flag is not.
        Assert.Equal(TarvelReplay.JumpPressed, RegularFrame(tape, 0) & (TarvelReplay.JumpPressed | TarvelReplay.DoubleTapAllowed));
        Assert.Equal(0, RegularFrame(tape, 1) & TarvelReplay.JumpPressed);
        Assert.Equal(0, RegularFrame(tape, 2) & TarvelReplay.JumpPressed);
        Assert.False(app.onlineJumpPressed || app.regularDoubleTap || app.onlineDashPressed || app.runPowerPressed);

        // A press in a frame of three ticks is still one tick's press; Space alone allows a double jump.
        round.Step(ThreeTicks, Down(Key.Space), Up(Key.Space));
        tape = round.Tape;
        Assert.Equal(TarvelReplay.JumpPressed | TarvelReplay.DoubleTapAllowed,
            RegularFrame(tape, 3) & (TarvelReplay.JumpPressed | TarvelReplay.DoubleTapAllowed));
        Assert.Equal(0, RegularFrame(tape, 4) & TarvelReplay.JumpPressed);
        Assert.Equal(0, RegularFrame(tape, 5) & TarvelReplay.JumpPressed);
    }

    [Fact]
    public void PauseAndResumeClearTheControlsAtTheNextTickOfTheTape()
    {
        using var round = RankedClimb();
        TarvelApp app = round.App;
        round.Step(ThreeTicks);
        // The start of a round sets no clear by itself, so the bit found at tick 3 below must come
        // from the pause.
        Assert.Equal(0, RegularFrame(round.Tape, 0) & TarvelReplay.ClearControls);

        // A jump latched just before the pause is forgotten with it.
        round.Step(NoTick, Down(Key.Space), Up(Key.Space));
        round.Step(NoTick, Down(Key.Escape), Up(Key.Escape));
        Assert.Equal(View.Paused, app.view);
        Assert.False(app.onlineJumpPressed);
        round.Step(ThreeTicks);
        // The 0.05 s spent paused would have been three ticks; the tape still holds only the first
        // three, six letters.
        Assert.Equal(6, round.Tape.Length);
        round.Step(NoTick, Down(Key.Escape), Up(Key.Escape));
        Assert.Equal(View.Playing, app.view);
        // Resuming starts from no leftover time, so the next step's ticks are exactly 3, 4 and 5.
        Assert.Equal(0.0, app.accumulator);
        round.Step(ThreeTicks);

        string tape = round.Tape;
        Assert.Equal(TarvelReplay.ClearControls, RegularFrame(tape, 3) & (TarvelReplay.ClearControls | TarvelReplay.JumpPressed));
        Assert.Equal(0, RegularFrame(tape, 4) & TarvelReplay.ClearControls);
        Assert.False(app.regularClearControls);
    }

    [Fact]
    public void AReplayTapeWithoutTheCampaignDoubleJumpWritesADoubleTapAsAPlainJump()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.BeginOnlineRound("2026-12-27", 18);
        Assert.False(round.Run.CampaignDoubleJumpEnabled);
        round.Step(NoTick, Down(Key.Space), Up(Key.Space), Down(Key.LeftShift), Up(Key.LeftShift));
        Assert.True(app.onlineJumpPressed && app.regularDoubleTap && app.onlineDashPressed);
        // Pausing asks for a clear; without the campaign double jump the tape has no bit for it.
        round.Step(NoTick, Down(Key.Escape), Up(Key.Escape));
        round.Step(NoTick, Down(Key.Escape), Up(Key.Escape));
        Assert.False(app.regularClearControls);

        round.Step(NoTick, Down(Key.Space), Up(Key.Space), Down(Key.Right));
        round.Step(1f / 60f);
        // This tape takes one letter per tick from its own alphabet, so RegularFrame can't read
        // it.
        char c = Assert.Single(round.Tape);
        int frame = TarvelReplay.Frames.IndexOf(c);
        Assert.Equal(2 | TarvelReplay.JumpPressed, frame & (TarvelReplay.DirectionMask | TarvelReplay.JumpPressed));
        Assert.Equal(0, frame & TarvelReplay.DashPressed); // the dash went with the pause
        Assert.False(app.onlineJumpPressed || app.regularDoubleTap);
    }

    [Fact]
    public void TheTrainingRoundActsOnTheRunAtOnce()
    {
        using var round = new RoundApp(trained: false);
        TarvelApp app = round.App;
        app.BeginRegularRound(null, null, 18);
        Assert.True(app.trainingRound);
        Assert.Null(app.regularRun);

        round.Step(NoTick, Down(Key.Space), Up(Key.Space));
        Assert.False(app.onlineJumpPressed);
        Assert.True(round.Run.jumpBuffer > 0, "the jump was not queued on the run");
        round.Step(ThreeTicks);
        Assert.Equal(3, round.Run.Ticks);
        // Having no ground under the hero after three ticks shows that the buffered jump was
        // carried out.
        Assert.Null(round.Run.Player.Ground);
        Assert.Equal("", round.Tape);
    }
}
