namespace Tarvel;

// Stand-ins for the daily package fields the second-package offer reads, until the daily package
// lands (its owner deletes this file and keeps the names).
public sealed partial class TarvelApp
{
    /// <summary>The service's day key of the current package; absent until a rewards status arrived.</summary>
    internal string? dailyPackageDay;
    /// <summary>The modal shows the odds table instead of the package.</summary>
    internal bool dailyPackageOddsOpen;
    /// <summary>The prize kind once drawn; absent before the draw.</summary>
    internal string? dailyPackageKind;
    /// <summary>The prize amount (0 without a prize).</summary>
    internal int dailyPackageAmount;
}
