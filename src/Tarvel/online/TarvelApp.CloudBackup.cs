namespace Tarvel;

public sealed partial class TarvelApp
{
    internal object? cloudKeyboard;
    internal bool cloudRestoring;
    internal bool confirmCloudRestore;
    internal void PollCloudKeyboard() { }
    internal void DrawCloudStartupGate() { }
    internal void DrawCloudBackup() { }

    /// <summary>Stand-in for the settings until the cloud backup screen lands.</summary>
    internal void OpenCloudBackup() { }
}
