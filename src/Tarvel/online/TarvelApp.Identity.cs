namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool profileBusy;
    internal void SyncOnlineAppearance() { }
}
