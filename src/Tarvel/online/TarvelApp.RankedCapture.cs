using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel;

// The capture of a ranked climb or daily-route round: its draft starts with the round, every tick
// is written as two letters and applied to the run from the same frame, and the result is taken
// at the end of the round or at tick 108000, whichever comes first. The queue the draft then goes
// to, and its upload, live beside the queue.
public sealed partial class TarvelApp
{
    /// <summary>The current draft's result was taken already (at the end, or at tick 108000).</summary>
    internal bool regularResultCaptured;

    public const string DailyAttemptInterrupted = "Przerwana próba dnia jest policzona.";

    /// <summary>
    /// The draft of a reserved daily attempt from its first tick until its result is queued. The
    /// service counted the attempt when it confirmed the start, so a process killed mid-round must
    /// still learn of it on the next start instead of forgetting an attempt it already spent.
    /// </summary>
    internal string DailyAttemptInPlayKey => "tarvel.daily.in-play.v1." + profile.PlayerSaveName;

    /// <summary>This process stored the in-play draft of the round being played.</summary>
    bool dailyAttemptInPlay;

    /// <summary>The notice of a daily attempt a previous run of the game left unfinished; shown in the daily panel.</summary>
    internal string? dailyAttemptInterrupted;

    /// <summary>Stores and flushes the draft of the reserved round that has just begun, before its reservation is forgotten.</summary>
    internal void StoreDailyAttemptInPlay()
    {
        if (regularRun is not { } draft || !profile.HasProfile)
            return;
        platform.Preferences.SetString(DailyAttemptInPlayKey, TarvelOnline.WriteJson(draft));
        // in the file before the round goes on: a kill in the writer's next few milliseconds would
        // otherwise forget an attempt the service has already counted
        platform.Preferences.SaveAndWait();
        dailyAttemptInPlay = true;
    }

    /// <summary>The round's result is queued, or the round ended without one: the stored draft has done its work.</summary>
    internal void ForgetDailyAttemptInPlay()
    {
        if (!dailyAttemptInPlay)
            return;
        dailyAttemptInPlay = false;
        platform.Preferences.DeleteKey(DailyAttemptInPlayKey);
        platform.Preferences.Save();
    }

    /// <summary>
    /// A draft stored by a run of the game that ended mid-round. Its result was never taken, so there
    /// is nothing to send; the player is told the attempt counted, and its reservation (when the kill
    /// came before it was forgotten) is dropped so the same attempt cannot be played again.
    /// </summary>
    void ReportInterruptedDailyAttempt()
    {
        dailyAttemptInterrupted = null;
        if (dailyAttemptInPlay)
            return;
        var store = platform.Preferences;
        if (!store.HasKey(DailyAttemptInPlayKey))
            return;
        var draft = TarvelOnline.ReadJson<RankedDraft>(store.GetString(DailyAttemptInPlayKey));
        store.DeleteKey(DailyAttemptInPlayKey);
        if (draft is { id.Length: > 0 } && !rankedQueue.entries.Exists(d => d?.id == draft.id))
        {
            dailyAttemptInterrupted = DailyAttemptInterrupted;
            if (PendingDailyAttempt(TarvelProtocol.DailyScope, draft.date ?? "").runId == draft.id)
                store.DeleteKey(profile.DailyAttemptKey(TarvelProtocol.DailyScope));
        }
        store.Save();
    }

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
        if (run.Floor > 0 && onlineReplay.Length > 0)
        {
            draft.points = run.Points;
            draft.floor = run.Floor;
            draft.combo = run.RoundBestCombo;
            draft.replay = onlineReplay.ToString();
            QueueRankedDraft(draft);
        }
        // after the queue is on disk: killed in between, the next start finds the draft queued
        ForgetDailyAttemptInPlay();
    }
}
