using System.Collections;

namespace Tarvel;

public sealed partial class TarvelApp
{
    internal string OnlineResultStatus { get; set; } = "";
    internal void TickPendingOnlineRound() { }
    internal IEnumerator UploadOnlineRound(bool refreshStandings) { yield break; }
    internal double nextOnlineSubmission;
}
