namespace Tarvel;

public sealed partial class TarvelApp
{
    internal string OnlineResultStatus { get; set; } = "";
    internal void TickPendingOnlineRound() { }
}
