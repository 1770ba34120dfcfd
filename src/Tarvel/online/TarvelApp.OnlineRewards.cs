namespace Tarvel;

public sealed partial class TarvelApp
{
    internal void TickOnlineRewards() { }
    internal void ResetOnlineRewards() { }
}
