namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool profileBusy;
    internal void SyncOnlineAppearance() { }

    /// <summary>The client of the online service, made on first use and kept.</summary>
    internal TarvelOnline? onlineClient;

    internal TarvelOnline PrepareOnline() => onlineClient ??= TarvelOnline.ForPlatform(platform);
}
