using Tarvel.Engine.Storage;

namespace Tarvel.Profile;

// Achievement progress, the reward funds it pays into and the per-device ledger of what was spent of them.
// The funds themselves are never stored: every load rebuilds them from the reward claims, so a claim that
// travels to another device pays there too, and the ledger (merged by per-device maximum) keeps a spend
// from being forgotten or counted twice.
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

    /// <summary>
    /// Achievement progress in memory. Progress only rises, capped at each target. The gold coins toward
    /// <see cref="TarvelAchievementKind.GoldCollector"/> are counted per device, so two devices' counts
    /// merge by maximum without a pickup counted twice or lost; once complete, the counts are dropped.
    /// </summary>
    public sealed class AchievementState
    {
        readonly int[] values = new int[TarvelAchievements.ByKind.Length];
        // room for a few devices: the first gold pickup on this one, mid-round, grows nothing
        readonly OrderedDictionary<string, int> goldByDevice = new(4, StringComparer.Ordinal);

        static TarvelAchievement Gold => TarvelAchievements.Find(TarvelAchievementKind.GoldCollector);

        public int Progress(TarvelAchievement achievement) => values[(int)achievement.Kind];

        /// <summary>Stores the value capped at the target when that is higher; whether it was.</summary>
        public bool Raise(TarvelAchievement achievement, int value)
        {
            int capped = Math.Min(value, achievement.Target);
            ref int stored = ref values[(int)achievement.Kind];
            if (stored >= capped)
                return false;
            stored = capped;
            return true;
        }

        /// <summary>One gold pickup on a device.</summary>
        public void GoldPickup(string device)
        {
            goldByDevice.TryGetValue(device, out int count);
            goldByDevice[device] = count == int.MaxValue ? count : count + 1;
            RefreshGold();
        }

        /// <summary>Raises the gold achievement to the sum of the devices' counts; complete, the counts go.</summary>
        public void RefreshGold()
        {
            long sum = 0;
            foreach (var (_, count) in goldByDevice)
                sum += count;
            Raise(Gold, (int)Math.Min(sum, int.MaxValue));
            if (Progress(Gold) >= Gold.Target)
                goldByDevice.Clear();
        }

        /// <summary>Merges saved progress by maximum, and gold counts by per-device maximum; whether anything rose.</summary>
        public bool Merge(AchievementSave? save)
        {
            if (save is null)
                return false;
            bool changed = MergeProgress(save.progress);
            changed |= MergeProgress(save.advancedProgress);
            if (Progress(Gold) >= Gold.Target)
            {
                goldByDevice.Clear();
                return changed;
            }
            if (save.gold is { } gold)
                foreach (var entry in gold)
                {
                    if (entry?.id is not { } device)
                        continue;
                    goldByDevice.TryGetValue(device, out int count);
                    if (entry.value > count)
                    {
                        goldByDevice[device] = entry.value;
                        changed = true;
                    }
                }
            RefreshGold();
            return changed;
        }

        /// <summary>Raises each named achievement to its saved value; entries naming nothing known are passed over.</summary>
        public bool MergeProgress(AchievementValue[]? entries)
        {
            bool changed = false;
            if (entries is null)
                return false;
            foreach (var entry in entries)
                if (entry is not null && TarvelAchievements.Find(entry.id) is { } achievement)
                    changed |= Raise(achievement, entry.value);
            return changed;
        }

        /// <summary>The record <see cref="Capture"/> makes, written as its JSON without making it.</summary>
        public void WriteJson(System.Text.Json.Utf8JsonWriter w)
        {
            bool any = goldByDevice.Count > 0;
            foreach (var achievement in TarvelAchievements.ByKind)
                any |= Saved(achievement);
            if (!any)
            {
                w.WriteNullValue();
                return;
            }
            w.WriteStartObject();
            foreach (bool advanced in stackalloc[] { false, true })
            {
                w.WriteStartArray(advanced ? "advancedProgress" : "progress");
                var all = TarvelAchievements.All;
                for (int i = 0; i < all.Count; i++)
                {
                    if (all[i].IsAdvanced != advanced || !Saved(all[i]))
                        continue;
                    w.WriteStartObject();
                    w.WriteString("id", all[i].Id ?? "");
                    w.WriteNumber("value", Progress(all[i]));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteStartArray("gold");
            foreach (var (device, count) in goldByDevice)
            {
                w.WriteStartObject();
                w.WriteString("id", device);
                w.WriteNumber("value", count);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }

        // an unfinished gold count lives in the per-device list, where it can merge without double counting
        bool Saved(TarvelAchievement achievement)
        {
            int value = Progress(achievement);
            return value != 0 && !(achievement.Kind == TarvelAchievementKind.GoldCollector && value < achievement.Target);
        }

        /// <summary>The state as a record to save, in group order; null when there is nothing to save.</summary>
        public AchievementSave? Capture()
        {
            var basic = new List<AchievementValue>();
            var advanced = new List<AchievementValue>();
            foreach (var achievement in TarvelAchievements.All)
            {
                int value = Progress(achievement);
                // an unfinished gold count lives in the per-device list, where it can merge without double counting
                if (value == 0 || (achievement.Kind == TarvelAchievementKind.GoldCollector && value < achievement.Target))
                    continue;
                (achievement.IsAdvanced ? advanced : basic).Add(new AchievementValue { id = achievement.Id, value = value });
            }
            if (basic.Count == 0 && advanced.Count == 0 && goldByDevice.Count == 0)
                return null;
            return new AchievementSave
            {
                progress = [.. basic],
                advancedProgress = [.. advanced],
                gold = [.. goldByDevice.Select(g => new AchievementValue { id = g.Key, value = g.Value })],
            };
        }
    }

    /// <summary>What each device spent of the reward funds, with the totals over all devices.</summary>
    public sealed class AchievementRewardLedger
    {
        readonly OrderedDictionary<string, AchievementSpend> byDevice = new(StringComparer.Ordinal);

        public int Coins { get; private set; }
        public int Crystals { get; private set; }

        /// <summary>
        /// Charges a device. Only a charge above zero is recorded: an entry of nothing would be refused
        /// with the whole saved ledger at the next load, making every spent fund spendable again.
        /// </summary>
        public void Spend(string device, int amount, bool crystals)
        {
            if (amount <= 0)
                return;
            if (!byDevice.TryGetValue(device, out var entry))
                byDevice.Add(device, entry = new AchievementSpend { device = device });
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

        /// <summary>Raises each device's entry to the saved one (per-device maximum); whether anything rose.</summary>
        public bool Merge(AchievementSpend[]? saved)
        {
            if (saved is null || saved.Length == 0)
                return false;
            bool raised = false;
            foreach (var entry in saved)
            {
                if (entry?.device is not { } device)
                    continue;
                byDevice.TryGetValue(device, out var own);
                int coinRise = entry.coins - (own?.coins ?? 0);
                int crystalRise = entry.crystals - (own?.crystals ?? 0);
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

        /// <summary>The entries <see cref="Capture"/> copies, written as their JSON list without copying them.</summary>
        public void WriteJson(System.Text.Json.Utf8JsonWriter w)
        {
            w.WriteStartArray();
            foreach (var (_, entry) in byDevice)
            {
                w.WriteStartObject();
                w.WriteString("device", entry.device ?? "");
                w.WriteNumber("coins", entry.coins);
                w.WriteNumber("crystals", entry.crystals);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }

        /// <summary>The entries to save, copied, in the order the devices first spent; null when nothing was spent.</summary>
        public AchievementSpend[]? Capture() =>
            byDevice.Count == 0
                ? null
                : [.. byDevice.Values.Select(e => new AchievementSpend { device = e.device, coins = e.coins, crystals = e.crystals })];
    }

    /// <summary>The coins any one device's ledger entry can hold: every achievement and milestone coin.</summary>
    static int AchievementCoinCap => MaxAchievementCoins + PostcardMilestones.Sum(m => m.Coins);

    /// <summary>The crystals any one device's ledger entry can hold.</summary>
    static int AchievementCrystalCap => MaxAchievementCrystals + PostcardMilestones.Sum(m => m.Crystals);

    public int AchievementProgress(TarvelAchievement achievement) => achievementState.Progress(achievement);

    public bool HasAchievement(TarvelAchievement achievement) => AchievementProgress(achievement) >= achievement.Target;

    /// <summary>Raises an achievement without saving, and finishes it when the raise reached its target.</summary>
    public bool AdvanceAchievement(TarvelAchievementKind kind, int value, bool notify)
    {
        if (!HasProfile)
            return false;
        var achievement = TarvelAchievements.Find(kind);
        if (!achievementState.Raise(achievement, value))
            return false;
        if (HasAchievement(achievement))
            FinishAchievement(achievement, notify);
        return true;
    }

    /// <summary>During a round only crossings of a target count; the partial best is recorded when the round ends.</summary>
    public bool AdvanceRunAchievement(TarvelAchievementKind kind, int value, bool thresholdsOnly, bool notify)
    {
        if (thresholdsOnly && value < TarvelAchievements.Find(kind).Target)
            return false;
        return AdvanceAchievement(kind, value, notify);
    }

    public bool AdvanceClimbRecords(int floor, int points, bool thresholdsOnly, bool notify)
    {
        bool changed = AdvanceRunAchievement(TarvelAchievementKind.HighClimb, floor, thresholdsOnly, notify);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.ScoreRun, points, thresholdsOnly, notify);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.GalaxyClimb, floor, thresholdsOnly, notify);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.ClimbRoofs100, floor, thresholdsOnly, notify);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.ClimbRoofs300, floor, thresholdsOnly, notify);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.ClimbScore100K, points, thresholdsOnly, notify);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.ClimbScore150K, points, thresholdsOnly, notify);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.ClimbScore200K, points, thresholdsOnly, notify);
        return changed;
    }

    /// <summary>From the number of distinct stages completed; any completed stage also counts as the first roofs.</summary>
    public bool AdvanceCampaignAchievements(int completed, bool finale, bool notify)
    {
        bool changed = AdvanceAchievement(TarvelAchievementKind.CampaignComplete, completed, notify);
        changed |= AdvanceAchievement(TarvelAchievementKind.CampaignThirty, completed, notify);
        changed |= AdvanceAchievement(TarvelAchievementKind.CampaignTen, completed, notify);
        changed |= AdvanceAchievement(TarvelAchievementKind.CampaignSixty, completed, notify);
        if (completed > 0)
        {
            changed |= AdvanceAchievement(TarvelAchievementKind.FirstRoofs, TarvelAchievements.Find(TarvelAchievementKind.FirstRoofs).Target, notify);
            changed |= AdvanceAchievement(TarvelAchievementKind.CampaignFirst, 1, notify);
        }
        if (finale)
            changed |= AdvanceAchievement(TarvelAchievementKind.ChapterFinale, 1, notify);
        return changed;
    }

    public bool AdvanceHardCampaignAchievements(int completed, bool notify)
    {
        bool changed = AdvanceAchievement(TarvelAchievementKind.HardFirst, completed, notify);
        changed |= AdvanceAchievement(TarvelAchievementKind.HardTen, completed, notify);
        return changed;
    }

    /// <summary>From the owned level of an upgrade just bought (or found owned at a rebuild).</summary>
    public bool AdvanceUpgradeAchievements(TarvelUpgrade upgrade, bool notify)
    {
        int level = levels[(int)upgrade];
        bool changed = false;
        if (level > 0)
            changed |= AdvanceAchievement(TarvelAchievementKind.FirstUpgrade, 1, notify);
        if (level >= Upgrades[(int)upgrade].MaxLevel)
        {
            int maxed = 0;
            for (int i = 0; i < levels.Length; i++)
                if (levels[i] >= Upgrades[i].MaxLevel)
                    maxed++;
            changed |= AdvanceAchievement(TarvelAchievementKind.MaxUpgrade, 1, notify);
            changed |= AdvanceAchievement(TarvelAchievementKind.WorkshopSpecialist, maxed, notify);
        }
        return changed;
    }

    public bool AdvancePowerAchievements(bool notify)
    {
        bool changed = AdvanceAchievement(TarvelAchievementKind.FirstPower, ownedPowers.Count, notify);
        changed |= AdvanceAchievement(TarvelAchievementKind.AllPowers, ownedPowers.Count, notify);
        return changed;
    }

    public bool AdvancePostcardAchievements(int count, bool notify)
    {
        bool changed = AdvanceAchievement(TarvelAchievementKind.Postcard, count, notify);
        changed |= AdvanceAchievement(TarvelAchievementKind.PostcardCollector, count, notify);
        changed |= AdvanceAchievement(TarvelAchievementKind.PostcardsThirty, count, notify);
        return changed;
    }

    /// <summary>
    /// Pays every milestone the postcard count has reached and not yet paid, recording its claim first;
    /// whether a claim was added. Like every achievement payment it needs a nickname. Milestones raise no notice.
    /// </summary>
    public bool AdvancePostcardMilestones(int postcardCount)
    {
        if (!HasProfile)
            return false;
        bool added = false;
        foreach (var milestone in PostcardMilestones)
        {
            if (milestone.Postcards > postcardCount)
                break;
            if (rewardClaims.Add(milestone.ClaimId))
            {
                AddPostcardRewardFunds(milestone);
                added = true;
            }
        }
        return added;
    }

    public bool AdvanceCampaignCrystalAchievements(bool notify)
    {
        int stages = 0;
        for (int stage = 1; stage <= TarvelCampaignCatalog.Count; stage++)
            if (HasCampaignCrystal(stage))
                stages++;
        bool changed = AdvanceAchievement(TarvelAchievementKind.CampaignCrystal, stages, notify);
        changed |= AdvanceAchievement(TarvelAchievementKind.CrystalHunter, stages, notify);
        return changed;
    }

    /// <summary>One gold coin picked up on this device; false without a nickname or once the achievement is complete.</summary>
    public bool AdvanceGoldAchievement()
    {
        var gold = TarvelAchievements.Find(TarvelAchievementKind.GoldCollector);
        if (!HasProfile || HasAchievement(gold))
            return false;
        achievementState.GoldPickup(AchievementDeviceId(store));
        if (HasAchievement(gold))
            FinishAchievement(gold, true);
        return true;
    }

    public bool RecordAchievement(TarvelAchievementKind kind, int value, bool notify)
    {
        if (!AdvanceAchievement(kind, value, notify))
            return false;
        SaveShop();
        return true;
    }

    /// <summary>
    /// What a round has done so far, as the achievements count it: its floor, points and best combo,
    /// which kind of round it is (the climb, the daily route, a campaign stage) and its run counts.
    /// </summary>
    public readonly record struct RoundFacts(int Floor, int Points, int Combo, bool Climbing, bool Daily, bool Campaign,
        int RiskyLandings, int WallFlips, int BestRoofSkip, int PurpleCoins, int GoldCoins);

    /// <summary>
    /// The facts of a round, with notice. Called each frame with <paramref name="thresholdsOnly"/> so only
    /// crossings are saved, and without it when the round ends or pauses, so the round's best is kept too.
    /// </summary>
    public bool RecordRunAchievements(in RoundFacts round, bool thresholdsOnly)
    {
        var (floor, points, combo, climbing, daily, campaign, riskyLandings, wallFlips, bestRoofSkip, purpleCoins, goldCoins) = round;
        bool changed = AdvanceRunAchievement(TarvelAchievementKind.FirstRoofs, floor, thresholdsOnly, true);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.ComboEight, combo, thresholdsOnly, true);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.RiskStreak, riskyLandings, thresholdsOnly, true);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.WallFlipStreak, wallFlips, thresholdsOnly, true);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.RoofSkip, bestRoofSkip, thresholdsOnly, true);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.PurpleChain, purpleCoins, thresholdsOnly, true);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.PurpleCoinsSix, purpleCoins, thresholdsOnly, true);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.RiskyLandingsTen, riskyLandings, thresholdsOnly, true);
        changed |= AdvanceRunAchievement(TarvelAchievementKind.WallFlipsTwelve, wallFlips, thresholdsOnly, true);
        if (campaign)
            changed |= AdvanceRunAchievement(TarvelAchievementKind.CampaignCombo25, combo, thresholdsOnly, true);
        if (daily)
        {
            changed |= AdvanceRunAchievement(TarvelAchievementKind.DailyForty, floor, thresholdsOnly, true);
            changed |= AdvanceRunAchievement(TarvelAchievementKind.DailyScore25K, points, thresholdsOnly, true);
        }
        if (climbing)
        {
            changed |= AdvanceClimbRecords(floor, points, thresholdsOnly, true);
            changed |= AdvanceRunAchievement(TarvelAchievementKind.ClimbCombo30, combo, thresholdsOnly, true);
            changed |= AdvanceRunAchievement(TarvelAchievementKind.ClimbGoldTwenty, goldCoins, thresholdsOnly, true);
        }
        if (changed)
            SaveShop();
        return changed;
    }

    public bool RecordCampaignAchievements(int completed, bool finale, bool notify)
    {
        if (!AdvanceCampaignAchievements(completed, finale, notify))
            return false;
        SaveShop();
        return true;
    }

    public bool RecordHardCampaignAchievements(int completed)
    {
        if (!AdvanceHardCampaignAchievements(completed, true))
            return false;
        SaveShop();
        return true;
    }

    /// <summary>After the album added a postcard: the postcard achievements with notice, then the milestones.</summary>
    public bool RecordPostcardAchievements(int count)
    {
        bool changed = AdvancePostcardAchievements(count, true);
        changed |= AdvancePostcardMilestones(count);
        if (changed)
            SaveShop();
        return changed;
    }

    /// <summary>
    /// Rebuilds, silently, the progress that stored data already proves: the campaign standing the caller
    /// read from the campaign records, the owner's board rows, the workshop, the album and the claims.
    /// The shell runs it whenever the album is loaded for a save owner. Whether anything changed (then saved).
    /// </summary>
    public bool RestoreKnownAchievements(TarvelDaily? album, int completed, bool finale, int campaignBestFloor, bool checkpoint,
        bool campaignNoRevive, int hardCompleted, bool campaignTwentyFiveClean)
    {
        if (!HasProfile)
            return false;
        bool changed = AdvanceCampaignAchievements(completed, finale, false);
        changed |= AdvanceHardCampaignAchievements(hardCompleted, false);
        if (campaignNoRevive)
            changed |= AdvanceAchievement(TarvelAchievementKind.CampaignNoRevive, 1, false);
        if (campaignTwentyFiveClean)
            changed |= AdvanceAchievement(TarvelAchievementKind.CampaignTwentyFiveClean, 1, false);

        var plain = GetRecord(false, null, false);
        var powered = GetRecord(false, null, true);
        int floor = Math.Max(plain?.HighestFloor ?? 0, powered?.HighestFloor ?? 0);
        int points = Math.Max(plain?.Points ?? 0, powered?.Points ?? 0);
        changed |= AdvanceAchievement(TarvelAchievementKind.FirstRoofs, Math.Max(floor, campaignBestFloor), false);
        changed |= AdvanceClimbRecords(floor, points, false, false);

        if (checkpoint)
            changed |= AdvanceAchievement(TarvelAchievementKind.Checkpoint, 1, false);

        foreach (var date in ReadDailyBoardDates(store))
        {
            if (GetRecord(true, date, false) is not { HighestFloor: > 0 } row)
                continue;
            changed |= AdvanceAchievement(TarvelAchievementKind.DailyRoute, 1, false);
            changed |= AdvanceAchievement(TarvelAchievementKind.FirstRoofs, row.HighestFloor, false);
            changed |= AdvanceAchievement(TarvelAchievementKind.DailyForty, row.HighestFloor, false);
            changed |= AdvanceAchievement(TarvelAchievementKind.DailyScore25K, row.Points, false);
        }

        foreach (var upgrade in Upgrades)
            changed |= AdvanceUpgradeAchievements(upgrade.Id, false);
        if (ownedSkins.Count > 1)
            changed |= AdvanceAchievement(TarvelAchievementKind.FirstSkin, 1, false);
        changed |= AdvancePowerAchievements(false);
        int postcards = album?.Postcards.Count ?? 0;
        changed |= AdvancePostcardAchievements(postcards, false);
        changed |= AdvancePostcardMilestones(postcards);
        if ((album?.EquippedAccent ?? 0) > 0 || EquippedLegendaryAccent != 0)
            changed |= AdvanceAchievement(TarvelAchievementKind.AccentStyle, 1, false);

        foreach (var claim in rewardClaims.ToArray())
        {
            if (claim.StartsWith(OnlineRewardClaimPrefix + DailyPackageGrantPrefix, StringComparison.Ordinal))
                changed |= AdvanceAchievement(TarvelAchievementKind.DailyPackage, 1, false);
            else if (claim.StartsWith(OnlineRewardClaimPrefix + "podium:", StringComparison.Ordinal))
                changed |= AdvanceAchievement(TarvelAchievementKind.Podium, 1, false);
        }
        changed |= AdvanceCampaignCrystalAchievements(false);

        if (changed)
            SaveShop();
        return changed;
    }

    /// <summary>
    /// Records the claim and pays the reward into the funds, once ever; a notice is queued for the next save
    /// of the shop record even when the claim was there already (it may have come from another device).
    /// </summary>
    public void FinishAchievement(TarvelAchievement achievement, bool notify)
    {
        if (rewardClaims.Add(RewardClaimId(achievement)))
        {
            achievementCoins += achievement.RewardCoins;
            achievementCrystals += achievement.RewardCrystals;
        }
        if (notify)
            newAchievements.Add(achievement);
    }

    /// <summary>
    /// Announces what finished since the last save, after that save is on disk. The queue is emptied first,
    /// so an achievement a handler finishes waits for the next save instead of joining this round.
    /// </summary>
    // each achievement's reward claim, spelled once: one finished in the middle of a round makes no new text
    static readonly string[] RewardClaimIds = TarvelAchievements.ByKind.Select(a => AchievementRewardPrefix + a.Id).ToArray();

    static string RewardClaimId(TarvelAchievement achievement) => RewardClaimIds[(int)achievement.Kind];

    TarvelAchievement[] announced = new TarvelAchievement[8];
    bool announcing;

    public void NotifySavedAchievements()
    {
        int count = newAchievements.Count;
        if (count == 0)
            return;
        // the outermost announcement copies into a reused buffer; a save made by a handler copies its own
        bool outermost = !announcing;
        var finished = outermost ? Room(ref announced, count) : new TarvelAchievement[count];
        newAchievements.CopyTo(finished);
        newAchievements.Clear();
        var handlers = AchievementUnlocked;
        announcing = true;
        try
        {
            for (int i = 0; i < count; i++)
                handlers?.Invoke(finished[i]);
        }
        finally
        {
            if (outermost)
            {
                announcing = false;
                Array.Clear(finished, 0, count);
            }
        }
    }

    /// <summary>
    /// Rebuilds the funds from the loaded claims and the ledger from the loaded spending; a complete
    /// achievement whose claim is missing gets it. Whether a claim was added (the constructor then saves).
    /// </summary>
    bool LoadAchievementRewards(ShopSave shop)
    {
        if (IsValidAchievementSpending(shop.achievementSpending))
            achievementRewardLedger.Merge(shop.achievementSpending);
        bool added = false;
        foreach (var achievement in TarvelAchievements.All)
        {
            var claim = RewardClaimId(achievement);
            if (!rewardClaims.Contains(claim) && !(HasProfile && HasAchievement(achievement)))
                continue;
            added |= rewardClaims.Add(claim);
            achievementCoins += achievement.RewardCoins;
            achievementCrystals += achievement.RewardCrystals;
        }
        foreach (var milestone in PostcardMilestones)
            if (HasPostcardMilestone(milestone))
                AddPostcardRewardFunds(milestone);
        return added;
    }

    public bool HasPostcardMilestone(TarvelPostcardMilestone milestone) => rewardClaims.Contains(milestone.ClaimId);

    public void AddPostcardRewardFunds(TarvelPostcardMilestone milestone)
    {
        achievementCoins += milestone.Coins;
        achievementCrystals += milestone.Crystals;
    }

    /// <summary>
    /// Takes an amount the caller has already found spendable: from the plain balance first, and only the
    /// rest from the reward funds, charged to this device in the ledger.
    /// </summary>
    void SpendWithAchievementFunds(ref int balance, int amount, bool crystals)
    {
        if (amount <= 0)
            return;
        int fromBalance = Math.Min(Math.Max(balance, 0), amount);
        balance -= fromBalance;
        int rest = amount - fromBalance;
        if (rest > 0)
            achievementRewardLedger.Spend(AchievementDeviceId(store), rest, crystals);
    }

    /// <summary>
    /// This device's id, made on first use. It is written without a flush: the save that records the first
    /// spend or pickup under it commits it together with that record.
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
    public static bool IsAchievementDeviceId(string? text)
    {
        // every coin picked up asks: the id's own spelling is compared without writing it out as a new string
        if (text is null || !Guid.TryParseExact(text, "N", out var guid))
            return false;
        Span<char> spelled = stackalloc char[32];
        return guid.TryFormat(spelled, out int written, "N") && spelled[..written].SequenceEqual(text);
    }

    /// <summary>
    /// Saved spending a load may take: missing, or at most one entry per possible unit spent, each of a
    /// distinct device, within what all rewards could ever pay, and not empty.
    /// </summary>
    public static bool IsValidAchievementSpending(AchievementSpend[]? entries)
    {
        if (entries is null)
            return true;
        int coinCap = AchievementCoinCap, crystalCap = AchievementCrystalCap;
        if (entries.Length > coinCap + crystalCap)
            return false;
        var devices = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (entry is null || !IsAchievementDeviceId(entry.device) || !devices.Add(entry.device!))
                return false;
            if (entry.coins < 0 || entry.coins > coinCap || entry.crystals < 0 || entry.crystals > crystalCap)
                return false;
            if (entry.coins + entry.crystals == 0)
                return false;
        }
        return true;
    }
}
