namespace Tarvel;

// Achievement progress and the per-device reward ledger. Until their rules are in place, the state and the
// ledger carry the saved records through unchanged, so a load followed by a save loses nothing.
public sealed partial class TarvelProfile
{
    /// <summary>Saved achievement progress.</summary>
    public sealed class AchievementSave
    {
        public AchievementValue[]? progress;
        public AchievementValue[]? advancedProgress;
        public AchievementValue[]? gold;
    }

    /// <summary>An achievement id (or a device id in the gold list) and its value.</summary>
    public sealed class AchievementValue
    {
        public string? id;
        public int value;
    }

    /// <summary>Reward funds spent on one device since its id was made.</summary>
    public sealed class AchievementSpend
    {
        public string? device;
        public int coins;
        public int crystals;
    }

    /// <summary>Achievement progress in memory.</summary>
    public sealed class AchievementState
    {
        AchievementSave? saved;

        /// <summary>Merges saved progress; whether anything changed.</summary>
        public bool Merge(AchievementSave? save)
        {
            if (save is null || saved is not null)
                return false;
            saved = save;
            return true;
        }

        /// <summary>The state as a record to save; null when there is no progress.</summary>
        public AchievementSave? Capture() => saved;
    }

    /// <summary>What each device spent of the reward funds.</summary>
    public sealed class AchievementRewardLedger
    {
        AchievementSpend[]? entries;

        /// <summary>Merges saved spending; whether anything rose.</summary>
        public bool Merge(AchievementSpend[]? saved)
        {
            if (saved is null || saved.Length == 0 || entries is not null)
                return false;
            entries = saved;
            return true;
        }

        /// <summary>The entries to save; null when nothing was spent.</summary>
        public AchievementSpend[]? Capture() => entries;
    }

    /// <summary>
    /// Rebuilds the ledger and the reward funds from the loaded record; whether a claim was added
    /// (the constructor then saves the record).
    /// </summary>
    bool LoadAchievementRewards(ShopSave shop)
    {
        achievementRewardLedger.Merge(shop.achievementSpending);
        return false;
    }
}
