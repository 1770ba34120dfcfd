namespace Tarvel;

public sealed partial class TarvelApp
{
    internal Action? preplayStart;
    internal void DrawPreplayTutorial() { }
    internal void ObserveWarsawTraining(int direction) { }
}
