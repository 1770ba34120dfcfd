using System.Collections;

namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void StartOnlineOperation(IEnumerator operation) { }
    internal IEnumerator RunOnlineOperation(IEnumerator operation) { yield break; }
    internal void ResumeQueuedOnlineOperations() { }
    internal void RefreshOnline() { }
}
