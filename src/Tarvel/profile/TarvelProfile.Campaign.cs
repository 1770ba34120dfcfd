using System.Globalization;

namespace Tarvel.Profile;

// Campaign progress: the per-owner keys the campaign screens write, and the profile's own skip set and gold floors.
public sealed partial class TarvelProfile
{
    public const string CampaignProgressPrefix = "tarvel.campaign.completed.v1.";
    public const string GhostProgressPrefix = "tarvel.ghost.v1.";
    public const string CampaignProofPrefix = "tarvel.campaign.replay.";
    public const string CampaignAttemptPrefix = "tarvel.campaign.attempt.";
    public const string DailyAttemptPrefix = "tarvel.competition.start.v1.";

    /// <summary>The oldest rules version a stored proof or attempt may carry.</summary>
    public const int OldestCampaignRulesVersion = TarvelCampaignCatalog.LegacyRulesVersion;

    /// <summary>The best attempt at a stage not yet completed, kept until the floor reached rises.</summary>
    public sealed class CampaignBestAttempt
    {
        public int seed;
        public int floor;
        public string? replay;
    }

    public string CampaignProgressKey
    {
        get
        {
            RefreshCampaignKeys();
            return campaignProgressKey;
        }
    }

    public string GhostProgressKey => GhostProgressKeyFor(PlayerSaveName);

    public string CampaignProofKey(int stage, int rulesVersion)
    {
        if (stage < 1 || stage > TarvelCampaignCatalog.Count || rulesVersion < 0 || rulesVersion > TarvelCampaignCatalog.RulesVersion)
            return CampaignProofKeyFor(PlayerSaveName, stage, rulesVersion);
        RefreshCampaignKeys();
        return campaignProofKeys[(stage - 1) * (TarvelCampaignCatalog.RulesVersion + 1) + rulesVersion]
            ??= CampaignProofKeyFor(campaignKeyOwner, stage, rulesVersion);
    }

    // The map asks for these keys for every stage it draws on every GUI event: each is built once per owner name.
    string? campaignKeyOwner;
    string campaignProgressKey = "";
    readonly string?[] campaignProofKeys = new string?[TarvelCampaignCatalog.Count * (TarvelCampaignCatalog.RulesVersion + 1)];

    void RefreshCampaignKeys()
    {
        if (campaignKeyOwner is not null && ReferenceEquals(campaignKeyOwner, PlayerSaveName))
            return;
        campaignKeyOwner = PlayerSaveName;
        campaignProgressKey = CampaignProgressKeyFor(campaignKeyOwner);
        Array.Clear(campaignProofKeys);
    }

    public string CampaignAttemptKey(int stage, int rulesVersion) => CampaignAttemptKeyFor(PlayerSaveName, stage, rulesVersion);

    /// <summary>The reservation of a daily-route or raid attempt. Unlike the campaign keys it carries the owner as stored.</summary>
    public string DailyAttemptKey(string scope) => DailyAttemptPrefix + scope + "." + PlayerSaveName;

    public static string CampaignProgressKeyFor(string? owner) => CampaignProgressPrefix + OwnerKeyPart(owner);

    public static string GhostProgressKeyFor(string? owner) => GhostProgressPrefix + OwnerKeyPart(owner);

    public static string CampaignProofKeyFor(string? owner, int stage, int rulesVersion) =>
        CampaignProofPrefix + Digits(rulesVersion) + "." + OwnerKeyPart(owner) + "." + Digits(stage);

    public static string CampaignAttemptKeyFor(string? owner, int stage, int rulesVersion) =>
        CampaignAttemptPrefix + Digits(rulesVersion) + "." + OwnerKeyPart(owner) + "." + Digits(stage);

    static string OwnerKeyPart(string? owner) => PolishLower(owner ?? "");

    static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether a proof of the stage is stored under any rules version, newest first. Only the key's
    /// presence counts: the map asks this for every stage it draws, and reading tapes there would cost
    /// far more than the answer is worth.
    /// </summary>
    public bool HasCampaignProof(int stage)
    {
        for (int rules = TarvelCampaignCatalog.RulesVersion; rules >= OldestCampaignRulesVersion; rules--)
            if (store.HasKey(CampaignProofKey(stage, rules)))
                return true;
        return false;
    }

    /// <summary>
    /// How far the campaign is open: the completed count, extended over each next stage that was passed,
    /// proven or verified online. A count of 100 or more comes back as it is.
    /// </summary>
    public int CampaignUnlockedThrough(int completed, IReadOnlySet<int>? verified = null)
    {
        if (completed >= TarvelCampaignCatalog.Count)
            return completed;
        while (completed < TarvelCampaignCatalog.Count)
        {
            int next = completed + 1;
            if (!IsCampaignLevelPassed(next) && !HasCampaignProof(next) && !(verified?.Contains(next) ?? false))
                break;
            completed = next;
        }
        return completed;
    }

    public bool IsCampaignLevelPassed(int stage) => skippedCampaignLevels.Contains(stage);

    /// <summary>Replaces the stages passed with a stage pass by the list the service sent; values outside 1 to 100 are dropped.</summary>
    public void SetCampaignSkippedLevels(int[]? levels)
    {
        if (levels is null)
            return;
        var stages = new HashSet<int>();
        foreach (var stage in levels)
            if (stage >= 1 && stage <= TarvelCampaignCatalog.Count)
                stages.Add(stage);
        if (stages.SetEquals(skippedCampaignLevels))
            return;
        skippedCampaignLevels.Clear();
        skippedCampaignLevels.UnionWith(stages);
        SaveShop();
    }

    /// <summary>The floor below which the stage's gold coins are no longer offered; 0 outside 1 to 100.</summary>
    public int CampaignGoldThrough(int stage) =>
        stage >= 1 && stage <= TarvelCampaignCatalog.Count ? campaignGoldFloors[stage - 1] : 0;

    /// <summary>Records the peak floor of a standard round of a stage.</summary>
    public void TrackCampaignGoldFloor(int stage, int floor)
    {
        if (AdvanceCampaignGoldFloor(stage, floor))
            SaveShop();
    }

    /// <summary>Raises the stored gold floor of a stage, without saving; false when nothing rose.</summary>
    public bool AdvanceCampaignGoldFloor(int stage, int floor)
    {
        if (!IsCampaignGoldPosition(stage, floor) || floor <= campaignGoldFloors[stage - 1])
            return false;
        campaignGoldFloors[stage - 1] = floor;
        return true;
    }

    /// <summary>
    /// One gold coin taken in a campaign round other than a raid, at the higher of the run's peak floor
    /// and the coin's roof. Outside a gold position the coin pays nothing at all.
    /// </summary>
    public void EarnCampaignCoin(int stage, int floor)
    {
        if (!IsCampaignGoldPosition(stage, floor))
            return;
        int before = Wallet;
        if (before != int.MaxValue)
            wallet++;
        bool rose = AdvanceCampaignGoldFloor(stage, floor);
        bool counted = AdvanceGoldAchievement();
        if (rose || counted || Wallet != before)
            SaveShop();
    }

    public bool HasCampaignCrystal(int stage) =>
        stage >= 1 && stage <= CampaignCrystalClaims.Length ? rewardClaims.Contains(CampaignCrystalClaims[stage - 1]) : HasPremiumClaim(CampaignCrystalId(stage));

    // the claim of each stage's crystal, spelled once: the crystal achievements ask after every stage's
    static readonly string[] CampaignCrystalClaims =
        Enumerable.Range(1, TarvelCampaignCatalog.Count).Select(stage => PremiumClaimPrefix + CampaignCrystalId(stage)).ToArray();
}
