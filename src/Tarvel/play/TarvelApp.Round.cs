namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool RecordsReplay => onlineRound || campaignLocation != null;
    internal void ResetRun(bool training, int climbingSeed, int dailyRules) { }
    internal void SetPaused(bool paused) { }
    internal void ClearControls() { }
    internal void BindRunFeedback() { }
    internal void StepRoundTick(ref int direction, bool jumpHeld) { }
    internal void CompleteTraining() { }
    internal void FinishRound() { }
    internal void LeaveOnlineRound() { }
}
