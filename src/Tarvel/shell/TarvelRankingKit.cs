using Tarvel.Engine;

namespace Tarvel.Shell;

/// <summary>The ranking pages' colours and measures, the podium's prizes and a row's shown name.</summary>
internal static class TarvelRankingKit
{
    public static readonly Color32 RankingBackground = Color32.Hex(0x10182B);
    public static readonly Color32 RankingText = Color32.Hex(0xFBF7F6);
    public static readonly Color32 RankingSoft = Color32.Hex(0xB8BDD4);
    public static readonly Color32 RankingRule = Color32.Hex(0x363D57);
    public static readonly Color32 RankingOwn = Color32.Hex(0x1C3C43);
    public static readonly Color32 RankingAvatarBackground = Color32.Hex(0x222743);
    public static readonly Color32 RankingMint = Color32.Hex(0xA6F6CC);
    public static readonly Color32 RankingGold = Color32.Hex(0xFFE2A1);
    public static readonly Color32 RankingCombo = Color32.Hex(0xD2B5FE);
    public static readonly Color32 RankingChromeRule = Color32.Hex(0x4A4967);
    public const float RankingBodyTop = 155f;

    /// <summary>Coins for places 1 to 3 of the daily route and the raid, and of the weekly ranking.</summary>
    internal static readonly int[] DailyPodiumCoins = [30, 20, 15];
    internal static readonly int[] WeeklyPodiumCoins = [120, 80, 50];

    /// <summary>The podium prizes of a scope: daily and raid share one table, weekly has its own; none for any other.</summary>
    internal static int[]? PodiumCoins(string? scope) => scope switch
    {
        TarvelProtocol.DailyScope or TarvelProtocol.RaidScope => DailyPodiumCoins,
        TarvelProtocol.WeeklyScope => WeeklyPodiumCoins,
        _ => null,
    };
}
