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

    public static bool IsValidLegendaryTrails(LegendaryTrailSave? save) => true;
}
