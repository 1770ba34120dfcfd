namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool campaignSkipPending;
}
