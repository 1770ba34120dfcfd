using System.Globalization;

namespace Tarvel;

// Checks of stored records; the loader takes a record only when its check passes.
public sealed partial class TarvelProfile
{
    /// <summary>Missing, or exactly one entry per stage, each 0 or a gold position of its stage.</summary>
    public static bool IsValidCampaignGoldFloors(int[]? floors)
    {
        if (floors is null)
            return true;
        if (floors.Length != TarvelCampaignCatalog.Count)
            return false;
        for (int i = 0; i < floors.Length; i++)
            if (floors[i] != 0 && !IsCampaignGoldPosition(i + 1, floors[i]))
                return false;
        return true;
    }

    /// <summary>Chapter finales run to 500 floors, every other stage to 300.</summary>
    public static bool IsCampaignGoldPosition(int level, int floor)
    {
        if (level < 1 || level > TarvelCampaignCatalog.Count || floor <= 0)
            return false;
        bool finale = TarvelCampaignCatalog.Locations[level - 1].Number % 10 == 0;
        return floor <= (finale ? 500 : 300);
    }

    public static bool IsValidAchievementSave(AchievementSave? save) => true;

    /// <summary>
    /// Missing; or without purchases and nothing equipped; or at most one purchase per legendary accent,
    /// each with a price, and equipped 0 or one of the bought accents.
    /// </summary>
    public static bool IsValidLegendaryTrails(LegendaryTrailSave? save)
    {
        if (save is null)
            return true;
        if (save.purchases is not { } purchases)
            return save.equipped == 0;
        if (purchases.Length > TarvelDaily.LegendaryAccentCount)
            return false;
        bool equippedBought = save.equipped == 0;
        for (int i = 0; i < purchases.Length; i++)
        {
            var purchase = purchases[i];
            if (purchase is null || purchase.crystals <= 0 || !TarvelDaily.IsLegendaryAccent(purchase.id))
                return false;
            for (int j = 0; j < i; j++)
                if (purchases[j].id == purchase.id)
                    return false;
            equippedBought |= purchase.id == save.equipped;
        }
        return equippedBought;
    }

    /// <summary>A date in exactly the stored form "yyyy-MM-dd", invariant digits, nothing around it.</summary>
    public static bool IsSaveDate(string? text) =>
        DateTime.TryParseExact(text, SaveDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
}
