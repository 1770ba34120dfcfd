namespace Tarvel;

/// <summary>
/// Everything fixed about one campaign stage. Only the catalogue builds these; nothing here is stored,
/// so the seed and goals must stay exactly as they are or stored proofs stop replaying.
/// </summary>
public sealed class TarvelLocation
{
    const int SpecialGoalFloor = 500;
    const int RegularGoalFloor = 300;

    internal TarvelLocation(int number, string name, string landmarkName, TarvelSetting setting, TarvelLandmark landmark,
        uint skyTop, uint skyBottom, uint accent, uint structure)
    {
        Number = number;
        // The product wraps on purpose; clearing the top bit keeps every seed non-negative.
        Seed = unchecked((number * 486187739) & 2147483647) ^ 1390083095;
        Name = name;
        LandmarkName = landmarkName;
        Setting = setting;
        Landmark = landmark;
        SkyTop = skyTop;
        SkyBottom = skyBottom;
        Accent = accent;
        Structure = structure;
    }

    /// <summary>Stage number, 1 to 100.</summary>
    public int Number { get; }

    /// <summary>Route seed of the stage.</summary>
    public int Seed { get; }

    /// <summary>Polish place name, drawn untranslated.</summary>
    public string Name { get; }

    /// <summary>Polish landmark name.</summary>
    public string LandmarkName { get; }

    public TarvelSetting Setting { get; }

    public TarvelLandmark Landmark { get; }

    /// <summary>Sky gradient top, 0xRRGGBB.</summary>
    public uint SkyTop { get; }

    /// <summary>Sky gradient bottom, 0xRRGGBB.</summary>
    public uint SkyBottom { get; }

    /// <summary>Accent colour of the scenery, 0xRRGGBB.</summary>
    public uint Accent { get; }

    /// <summary>Colour of the landmark's structure, 0xRRGGBB.</summary>
    public uint Structure { get; }

    /// <summary>Chapter index, 0 to 9.</summary>
    public int Chapter => (Number - 1) / TarvelCampaignCatalog.ChapterSize;

    /// <summary>The chapter finale.</summary>
    public bool IsSpecial => Number % TarvelCampaignCatalog.ChapterSize == 0;

    public int RewardCoins => IsSpecial ? 25 + 5 * Chapter : 0;

    /// <summary>The goal of the earliest rules.</summary>
    public int GoalFloor => IsSpecial ? SpecialGoalFloor : RegularGoalFloor;

    /// <summary>The floor a stage must reach under a course version; hard mode keeps the older goal table.</summary>
    public int GoalFloorForRules(int rulesVersion, bool hard)
    {
        int n = Number;
        if (rulesVersion < TarvelCampaignCatalog.AccessibleCampaignRulesVersion || hard)
        {
            if (rulesVersion > TarvelCampaignCatalog.SeededRulesVersion && n <= TarvelCampaignCatalog.BeginnerGoals.Count)
                return TarvelCampaignCatalog.BeginnerGoals[n - 1];
            return GoalFloor;
        }

        if (n <= TarvelCampaignCatalog.AccessibleGoals.Count)
            return TarvelCampaignCatalog.AccessibleGoals[n - 1];
        int a = Math.Min(205, Chapter * 8 + 132);
        return IsSpecial ? a + 35 : a;
    }
}
