namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void DrawPlayerHub() { }
    internal void DrawPersonalScores() { }
}
