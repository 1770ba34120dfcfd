namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void DrawPlayerHub() { }
    internal void DrawPersonalScores() { }
    /// <summary>Results are shared only on the iPhone (stand-in: never here).</summary>
    internal static bool CanShareResults => false;
}
