namespace Tarvel;

public sealed partial class TarvelApp
{
    internal Action? observeRewardedAdOffer;
    internal void PrepareRewardedAds() { }
    internal void TickRewardedAds() { }
}
