namespace Tarvel;

// The capture of a ranked climb or daily-route round: its draft starts with the round, every tick
// is written as two letters and applied to the run from the same frame, and the result is taken
// at the end of the round or at tick 108000, whichever comes first. The queue the draft then goes
// to, and its upload, live beside the queue.
public sealed partial class TarvelApp
{
    /// <summary>The current draft's result was taken already (at the end, or at tick 108000).</summary>
    internal bool regularResultCaptured;

    /// <summary>Clears the tape and starts the draft of a ranked climb (its seed) or a daily route (seed 0).</summary>
    internal void BeginRegularRanking(int climbingSeed, string? runId)
    {
        onlineReplay.Clear();
        regularResultCaptured = false;
        regularRun = new RankedDraft
        {
            id = string.IsNullOrEmpty(runId) ? Guid.NewGuid().ToString("N") : runId,
            date = daily ? routeDate : "",
            seed = climbingSeed,
            rules = run.RulesVersion,
            loadout = ReadRankedLoadout(),
        };
    }

    /// <summary>The workshop levels, skin bonus and power the ranked round is played with.</summary>
    internal TarvelOnline.RankedLoadout ReadRankedLoadout()
    {
        bool d = run.Daily;
        return new TarvelOnline.RankedLoadout
        {
            jump = profile.GetLevel(TarvelUpgrade.Jump, d),
            speed = profile.GetLevel(TarvelUpgrade.Speed, d),
            dash = profile.GetLevel(TarvelUpgrade.Dash, d),
            magnet = profile.GetLevel(TarvelUpgrade.Magnet, d),
            doubleJump = profile.GetLevel(TarvelUpgrade.DoubleJump, d),
            skinBonus = d ? 0 : profile.EquippedSkin.JumpBonus,
            trampoline = profile.GetLevel(TarvelUpgrade.Trampoline, d),
            crumble = profile.GetLevel(TarvelUpgrade.CrumbleRoof, d),
            power = (int)run.EquippedPower,
        };
    }

    /// <summary>One tick of a ranked round: two letters written and applied, the latches consumed.</summary>
    internal void StepRegularRanking(int direction, bool hold)
    {
        TarvelReplay.RecordRegularStep(run, onlineReplay, direction, hold, onlineJumpPressed, regularDoubleTap,
            onlineDashPressed, runPowerPressed, regularClearControls, gestures.OneFingerControls);
        ClearLatches();
        ObserveGhost();
        // The tape holds 30 minutes; a longer round keeps the result it had then.
        if (run.Ticks == TarvelReplay.MaxTicks)
            SaveRegularRanking();
    }

    /// <summary>Takes the round's result into its draft once and hands it to the queue; floor 0 or an empty tape queues nothing.</summary>
    internal void SaveRegularRanking()
    {
        RankedDraft? draft = regularRun;
        if (draft is null || regularResultCaptured)
            return;
        regularResultCaptured = true;
        if (run.Floor <= 0 || onlineReplay.Length == 0)
            return;
        draft.points = run.Points;
        draft.floor = run.Floor;
        draft.combo = run.RoundBestCombo;
        draft.replay = onlineReplay.ToString();
        QueueRankedDraft(draft);
    }
}
