using Tarvel.Engine.Storage;

namespace Tarvel;

// Achievement progress and the per-device reward ledger. Until the progress rules are in place, the state
// carries the saved record through unchanged, so a load followed by a save loses nothing.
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

    /// <summary>What each device spent of the reward funds, one entry per device in the order they first spent.</summary>
    public sealed class AchievementRewardLedger
    {
        readonly List<AchievementSpend> byDevice = [];

        /// <summary>Coin funds spent on every device.</summary>
        public int Coins { get; private set; }

        /// <summary>Crystal funds spent on every device.</summary>
        public int Crystals { get; private set; }

        /// <summary>
        /// Charges an amount to a device. Nothing is charged for an amount of 0 or less: an entry of
        /// nothing would make the saved spending invalid, and a rejected ledger refunds every device.
        /// </summary>
        public void Spend(string device, int amount, bool crystals)
        {
            if (amount <= 0)
                return;
            var entry = Find(device);
            if (entry is null)
            {
                entry = new AchievementSpend { device = device };
                byDevice.Add(entry);
            }
            if (crystals)
            {
                entry.crystals += amount;
                Crystals += amount;
            }
            else
            {
                entry.coins += amount;
                Coins += amount;
            }
        }

        /// <summary>Raises each device to the larger of the two spends; whether anything rose.</summary>
        public bool Merge(AchievementSpend[]? saved)
        {
            if (saved is null || saved.Length == 0)
                return false;
            bool raised = false;
            foreach (var entry in saved)
            {
                if (entry?.device is not { } device)
                    continue;
                var stored = Find(device);
                int coinRise = entry.coins - (stored?.coins ?? 0);
                int crystalRise = entry.crystals - (stored?.crystals ?? 0);
                if (coinRise > 0)
                {
                    Spend(device, coinRise, false);
                    raised = true;
                }
                if (crystalRise > 0)
                {
                    Spend(device, crystalRise, true);
                    raised = true;
                }
            }
            return raised;
        }

        /// <summary>The entries to save, as copies; null when nothing was spent.</summary>
        public AchievementSpend[]? Capture() =>
            byDevice.Count == 0
                ? null
                : byDevice.Select(e => new AchievementSpend { device = e.device, coins = e.coins, crystals = e.crystals }).ToArray();

        AchievementSpend? Find(string device)
        {
            foreach (var entry in byDevice)
                if (string.Equals(entry.device, device, StringComparison.Ordinal))
                    return entry;
            return null;
        }
    }

    /// <summary>
    /// Rebuilds the ledger and the reward funds from the loaded record; whether a claim was added
    /// (the constructor then saves the record). The funds are never stored: they follow from the claims.
    /// </summary>
    bool LoadAchievementRewards(ShopSave shop)
    {
        achievementRewardLedger.Merge(shop.achievementSpending);
        foreach (var achievement in TarvelAchievements.All)
            if (rewardClaims.Contains(AchievementRewardPrefix + achievement.Id))
                AddRewardFunds(achievement.RewardCoins, achievement.RewardCrystals);
        foreach (var milestone in PostcardMilestones)
            if (rewardClaims.Contains(milestone.ClaimId))
                AddRewardFunds(milestone.Coins, milestone.Crystals);
        return false;
    }

    void AddRewardFunds(int coins, int crystals)
    {
        achievementCoins += coins;
        achievementCrystals += crystals;
    }

    /// <summary>
    /// Takes an amount already checked against the spendable total: the plain balance first, the rest
    /// from the reward funds, charged to this device.
    /// </summary>
    void SpendWithAchievementFunds(ref int balance, int amount, bool crystals)
    {
        int taken = Math.Min(balance, amount);
        balance -= taken;
        int rest = amount - taken;
        if (rest > 0)
            achievementRewardLedger.Spend(AchievementDeviceId(store), rest, crystals);
    }

    /// <summary>
    /// This device's id, made on first use. It is written without a flush: it only matters together
    /// with the spend or pickup recorded under it, and that write flushes both.
    /// </summary>
    public static string AchievementDeviceId(PreferenceStore store)
    {
        var stored = store.GetString(AchievementDeviceKey);
        if (IsAchievementDeviceId(stored))
            return stored;
        var id = Guid.NewGuid().ToString("N");
        store.SetString(AchievementDeviceKey, id);
        return id;
    }

    /// <summary>Exactly 32 lower-case hexadecimal digits.</summary>
    public static bool IsAchievementDeviceId(string? text) =>
        Guid.TryParseExact(text, "N", out var id) && string.Equals(id.ToString("N"), text, StringComparison.Ordinal);

    /// <summary>Announces the achievements finished since the last save, after the write that stored them.</summary>
    void NotifySavedAchievements()
    {
        if (newAchievements.Count == 0)
            return;
        // a handler may finish another achievement; it goes into the emptied queue for the next save
        var finished = newAchievements.ToArray();
        newAchievements.Clear();
        foreach (var achievement in finished)
            AchievementUnlocked?.Invoke(achievement);
    }

    // Progress hooks of the purchases and claims. Progress itself is not tracked yet, so they change nothing.
    bool AdvanceAchievement(TarvelAchievementKind kind, int value, bool notify) => false;

    bool AdvanceUpgradeAchievements(TarvelUpgrade upgrade, bool notify) => false;

    bool AdvancePowerAchievements(bool notify) => false;

    bool AdvanceCampaignCrystalAchievements(bool notify) => false;

    bool AdvanceGoldAchievement() => false;
}
