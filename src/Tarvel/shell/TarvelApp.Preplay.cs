namespace Tarvel;

public sealed partial class TarvelApp
{
    internal Action? preplayStart;
    internal void DrawPreplayTutorial() { }
    internal void ObserveWarsawTraining(int direction) { }
    internal enum WarsawTrainingStep { None = 0, Jump = 1, Move = 2, MovingJump = 3 }
    internal WarsawTrainingStep warsawTraining;
    internal bool ShouldTeachWarsawControls() => false;
    internal void MarkControlsLearned() { }
    // Stand-ins until the pre-play tutorial lands: nothing is pending, so starts go ahead at once.
    internal string preplayStartLabel = "";
    internal bool NeedsPreplayTutorial => false;
    internal void OpenPreplayTutorial(Action start, string startLabel)
    {
        preplayStart = start;
        preplayStartLabel = startLabel;
    }
}
