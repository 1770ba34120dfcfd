namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool TickAccountDeletion() => false;
    internal void BackFromAccount() { }
    internal void DrawAccountScreen() { }
}
