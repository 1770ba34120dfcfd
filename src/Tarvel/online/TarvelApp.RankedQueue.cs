namespace Tarvel;

public sealed partial class TarvelApp
{
    internal sealed class RankedDraft { }
    internal void TickRankedResults() { }
    internal void StepRegularRanking(int direction, bool jumpHeld) { }
    internal string RankedQueueKey => "tarvel.ranking.pending.v1." + profile.PlayerSaveName;
}
