namespace Tarvel.Profile;

public enum TarvelAchievementGroup
{
    Roofs = 0,
    Tricks = 1,
    Campaign = 2,
    Treasures = 3,
    Workshop = 4,
    Challenges = 5,
}

/// <summary>One achievement: what earns it and what it pays, once.</summary>
public sealed class TarvelAchievement
{
    public TarvelAchievementKind Kind { get; }
    public TarvelAchievementGroup Group { get; }
    /// <summary>Key of saved progress, suffix of the reward claim and name of the badge.</summary>
    public string Id { get; }
    /// <summary>Polish source text, translated when drawn.</summary>
    public string Name { get; }
    /// <summary>Polish source text, translated when drawn.</summary>
    public string Description { get; }
    public int Target { get; }
    public int RewardCoins { get; }
    public int RewardCrystals { get; }

    public bool IsAdvanced => (int)Kind >= TarvelAchievements.OriginalCount;

    /// <summary>
    /// Without a group the basic kinds fall into groups of five in kind order; advanced kinds
    /// always name their group.
    /// </summary>
    public TarvelAchievement(TarvelAchievementKind kind, string id, string name, string description,
        int target, int rewardCoins, int rewardCrystals, TarvelAchievementGroup? group = null)
    {
        Kind = kind;
        Id = id;
        Name = name;
        Description = description;
        Target = target;
        RewardCoins = rewardCoins;
        RewardCrystals = rewardCrystals;
        Group = group ?? (TarvelAchievementGroup)((int)kind / 5);
    }
}
