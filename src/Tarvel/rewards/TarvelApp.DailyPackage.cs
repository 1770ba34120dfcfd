namespace Tarvel;

public sealed partial class TarvelApp
{
    internal bool TryDismissDailyPackage() => false;

    // Stand-ins for the home screen until the daily package lands (keep the names).
    internal bool dailyPackageOpen;
    internal int dailyPackageCoinsBeforeDraw, dailyPackageCrystalsBeforeDraw;
    internal bool DailyPackageBlocksHomeInput => dailyPackageOpen;
    internal bool DailyPackageKeepsPreviousBalance => false;
    internal void PrepareDailyPackageHome() { }
    internal void DrawDailyPackageEntry(float walletRight) { }
    internal void DrawDailyPackageModal() { }
}
