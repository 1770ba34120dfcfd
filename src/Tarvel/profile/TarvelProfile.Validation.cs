using System.Globalization;

namespace Tarvel.Profile;

// Checks of stored records; the loader takes a record only when its check passes.
public sealed partial class TarvelProfile
{
    /// <summary>Missing (or empty), or exactly one entry per stage, each 0 or a gold position of its stage.</summary>
    public static bool IsValidCampaignGoldFloors(int[]? floors)
    {
        // an empty array is how an absent one comes back from the record writer
        if (floors is null || floors.Length == 0)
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

    /// <summary>
    /// Missing; or both tiers sound, and an unfinished gold count of at most one entry per device,
    /// each below the target: a finished count is saved as the achievement itself, not per device.
    /// </summary>
    public static bool IsValidAchievementSave(AchievementSave? save)
    {
        if (save is null)
            return true;
        var goldTarget = TarvelAchievements.Find(TarvelAchievementKind.GoldCollector).Target;
        if (save.gold is { } gold && gold.Length > goldTarget)
            return false;
        if (!IsValidSavedAchievementValues(save.progress, advanced: false)
            || !IsValidSavedAchievementValues(save.advancedProgress, advanced: true))
            return false;
        if (save.gold is null)
            return true;
        var devices = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in save.gold)
            if (entry is null || !IsAchievementDeviceId(entry.id) || !devices.Add(entry.id!) || entry.value < 1 || entry.value >= goldTarget)
                return false;
        return true;
    }

    static readonly int BasicAchievementCount = TarvelAchievements.All.Count(a => !a.IsAdvanced);
    static readonly int AdvancedAchievementCount = TarvelAchievements.All.Count(a => a.IsAdvanced);

    /// <summary>
    /// Missing; or at most one entry per achievement of the tier, each naming one of them with a value
    /// from 1 to its target. The gold count appears here only once complete.
    /// </summary>
    public static bool IsValidSavedAchievementValues(AchievementValue[]? entries, bool advanced)
    {
        if (entries is null)
            return true;
        if (entries.Length > (advanced ? AdvancedAchievementCount : BasicAchievementCount))
            return false;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (entry is null || TarvelAchievements.Find(entry.id) is not { } achievement)
                return false;
            if (achievement.IsAdvanced != advanced || !seen.Add(achievement.Id))
                return false;
            if (entry.value < 1 || entry.value > achievement.Target)
                return false;
            if (achievement.Kind == TarvelAchievementKind.GoldCollector && entry.value != achievement.Target)
                return false;
        }
        return true;
    }

    /// <summary>
    /// A shop record an import may take as it stands. Ids of skins and powers are not checked: the
    /// loader keeps only catalogue ids, so a record from a newer catalogue still imports.
    /// </summary>
    public static bool IsValidShop(ShopSave? shop)
    {
        if (shop?.levels is not { } shopLevels || shopLevels.Length != Upgrades.Count)
            return false;
        if (shop.wallet < 0 || shop.premiumWallet < 0 || shop.freeRevives < 0 || shop.awardedStagePasses < 0)
            return false;
        if (shop.ownedSkins is null || shop.ownedPowers is null || shop.rewardClaims is null)
            return false;
        if (shop.skippedCampaignLevels is { } skipped)
            foreach (var stage in skipped)
                if (stage < 1 || stage > TarvelCampaignCatalog.Count)
                    return false;
        if (!IsValidCampaignGoldFloors(shop.campaignGoldFloors) || !IsValidAchievementSave(shop.achievements)
            || !IsValidAchievementSpending(shop.achievementSpending) || !IsValidLegendaryTrails(shop.legendaryTrails))
            return false;
        for (int i = 0; i < shopLevels.Length; i++)
            if (shopLevels[i] < 0 || shopLevels[i] > Upgrades[i].MaxLevel)
                return false;
        return true;
    }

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

    /// <summary>
    /// A whole progress document: the first failing rule rejects all of it. The score's name and owner
    /// are not checked, as the import writes the document's own in their place.
    /// </summary>
    public static bool IsValidProgress(ProgressSave? document)
    {
        if (document is null || document.version != ProgressVersion)
            return false;
        if (!TryValidatePlayerName(document.name, out var normalized, out _) || !string.Equals(normalized, document.name, StringComparison.Ordinal))
            return false;
        if (!IsValidSaveName(document.owner) || !IsValidShop(document.shop))
            return false;
        if (document.campaignCompleted < 0 || document.campaignCompleted > TarvelCampaignCatalog.Count)
            return false;
        if (document.campaign is null || document.records is null)
            return false;
        if (!string.IsNullOrEmpty(document.album) && !TarvelDaily.IsValidSave(document.album))
            return false;
        if (!string.IsNullOrEmpty(document.ghost) && !IsGhostProgress(document.ghost))
            return false;

        var entries = new HashSet<(int, int)>();
        foreach (var entry in document.campaign)
        {
            if (entry is null || entry.level < 1 || entry.level > TarvelCampaignCatalog.Count)
                return false;
            if (entry.rulesVersion < OldestCampaignRulesVersion || entry.rulesVersion > TarvelCampaignCatalog.RulesVersion)
                return false;
            if (!entries.Add((entry.level, entry.rulesVersion)))
                return false;
            if (!string.IsNullOrEmpty(entry.proof) && !IsCampaignProof(entry.proof, entry.rulesVersion))
                return false;
            if (!string.IsNullOrEmpty(entry.attempt) && !IsCampaignAttempt(entry.attempt, entry.rulesVersion))
                return false;
        }

        var boards = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in document.records)
        {
            if (record?.score is not { } score || score.Points < 0 || score.Floor < 0)
                return false;
            bool daily = !string.IsNullOrEmpty(record.date);
            if (daily && (record.powered || !IsSaveDate(record.date)))
                return false;
            if (!boards.Add(BoardKey(daily, record.date, record.powered)))
                return false;
        }
        return true;
    }

    /// <summary>The input tape of a campaign stage from <paramref name="start"/>, as the service accepts it.</summary>
    public static bool IsReplay(string? tape, int start, int rulesVersion) => TarvelProtocol.IsCampaignTape(tape, start, rulesVersion);

    /// <summary>
    /// A stored proof: the bare tape under rules version 2; from version 3 on, the route seed in 1 to
    /// 10 plain digits (above 0), a colon, and the tape.
    /// </summary>
    public static bool IsCampaignProof(string? proof, int rulesVersion)
    {
        if (string.IsNullOrEmpty(proof))
            return false;
        if (rulesVersion == OldestCampaignRulesVersion)
            return IsReplay(proof, 0, rulesVersion);
        int colon = proof.IndexOf(':');
        if (colon < 1 || colon > 10)
            return false;
        for (int i = 0; i < colon; i++)
            if (proof[i] < '0' || proof[i] > '9')
                return false;
        if (!int.TryParse(proof.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int seed) || seed <= 0)
            return false;
        return IsReplay(proof, colon + 1, rulesVersion);
    }

    /// <summary>A stored best attempt: a seed and a floor above 0 and a tape of the rules version.</summary>
    public static bool IsCampaignAttempt(string? json, int rulesVersion) =>
        TarvelProtocol.ReadJson<CampaignBestAttempt>(json) is { seed: > 0, floor: > 0 } attempt
        && IsReplay(attempt.replay, 0, rulesVersion);

    /// <summary>A stored ghost within its bounds and dated; its rules version is the ghost loader's business.</summary>
    public static bool IsGhostProgress(string? json) =>
        TarvelProtocol.ReadJson<TarvelGhost>(json) is { } ghost && TarvelGhost.IsValidSave(ghost) && IsSaveDate(ghost.date);

    /// <summary>A date in exactly the stored form "yyyy-MM-dd", invariant digits, nothing around it.</summary>
    public static bool IsSaveDate(string? text) =>
        DateTime.TryParseExact(text, SaveDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
}
