using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Tarvel.Profile;

// Balances, purchases and one-time claims. Every refusal changes nothing; every change ends with SaveShop.
// A one-time grant is recorded as a claim before any balance moves, so granting it again does nothing.
public sealed partial class TarvelProfile
{
    public const int DuskVariantPrice = 35;
    public const int DawnVariantPrice = 2;
    public const string CampaignClaimPrefix = "campaign:";
    public const string OnlineRewardClaimPrefix = "online-reward:";
    /// <summary>The claim of a raid's threshold coins, followed by the route date.</summary>
    public const string RaidRewardClaimPrefix = "raid:";
    const string DailyPackageGrantPrefix = "package:";

    /// <summary>Legendary trail accents bought with crystals.</summary>
    public sealed class LegendaryTrailSave
    {
        public LegendaryTrailPurchase[]? purchases;
        public int equipped;
    }

    public sealed class LegendaryTrailPurchase
    {
        public int id;
        public int crystals;
    }

    /// <summary>Spendable coins: the plain balance and the unspent reward funds, never above int max.</summary>
    public int Wallet => wallet + Math.Min(int.MaxValue - wallet, Math.Max(0, achievementCoins - achievementRewardLedger.Coins));

    /// <summary>Spendable crystals: the plain balance and the unspent reward funds, less what legendary accents cost.</summary>
    public int PremiumWallet
    {
        get
        {
            long total = (long)premiumWallet + Math.Max(0, achievementCrystals - achievementRewardLedger.Crystals) - legendaryCrystalSpending;
            return (int)Math.Clamp(total, 0, int.MaxValue);
        }
    }

    /// <summary>The most crystals that can be credited without the plain balance or the spendable total passing int max.</summary>
    public int PremiumCreditCapacity => Math.Min(int.MaxValue - premiumWallet, int.MaxValue - PremiumWallet);

    /// <summary>Passes awarded and not yet used to skip a stage.</summary>
    public int StagePasses => Math.Max(0, awardedStagePasses - skippedCampaignLevels.Count);

    public string EquippedSkinArtId => SkinArtId(EquippedSkin, EquippedSkinVariant);

    /// <summary>The owned level; daily routes ignore upgrades, so there it is 0.</summary>
    public int GetLevel(TarvelUpgrade upgrade, bool daily) =>
        daily || !IsUpgrade(upgrade) ? 0 : levels[(int)upgrade];

    /// <summary>The coin price of the next level; 0 at the top.</summary>
    public int GetPrice(TarvelUpgrade upgrade) =>
        IsUpgrade(upgrade) ? Upgrades[(int)upgrade].GetPrice(levels[(int)upgrade]) : 0;

    static bool IsUpgrade(TarvelUpgrade upgrade) => (int)upgrade >= 0 && (int)upgrade < Upgrades.Count;

    public bool OwnsSkin(TarvelSkin? skin) => skin is not null && ownedSkins.Contains(skin.Id);

    /// <summary>The original comes with the skin; dusk and dawn are owned through their claims.</summary>
    public bool OwnsSkinVariant(TarvelSkin? skin, TarvelSkinVariant variant) =>
        OwnsSkin(skin) && variant switch
        {
            TarvelSkinVariant.Original => true,
            TarvelSkinVariant.Dusk or TarvelSkinVariant.Dawn => rewardClaims.Contains(SkinVariantClaim(skin!, variant)),
            _ => false,
        };

    public bool OwnsPower(TarvelPowerInfo? power) => power is not null && ownedPowers.Contains(power.Id);

    public bool OwnsLegendaryAccent(int id) => legendaryTrailPrices.ContainsKey(id);

    public static int SkinVariantPrice(TarvelSkinVariant variant) => variant switch
    {
        TarvelSkinVariant.Dusk => DuskVariantPrice,
        TarvelSkinVariant.Dawn => DawnVariantPrice,
        _ => 0,
    };

    public static TarvelSkinCurrency SkinVariantCurrency(TarvelSkinVariant variant) =>
        variant == TarvelSkinVariant.Dawn ? TarvelSkinCurrency.Crystals : TarvelSkinCurrency.Coins;

    /// <summary>The name the skin's pictures are stored under for a variant.</summary>
    public static string SkinArtId(TarvelSkin skin, TarvelSkinVariant variant) => variant switch
    {
        TarvelSkinVariant.Dusk => skin.Id + "-dusk",
        TarvelSkinVariant.Dawn => skin.Id + "-dawn",
        _ => skin.Id,
    };

    /// <summary>The claim that records a bought variant; empty for the original, which comes with the skin.</summary>
    public static string SkinVariantClaim(TarvelSkin skin, TarvelSkinVariant variant) =>
        variant is TarvelSkinVariant.Dusk or TarvelSkinVariant.Dawn ? SkinVariantClaimPrefix + SkinArtId(skin, variant) : "";

    public bool HasRewardClaim(string? claim) => claim is not null && rewardClaims.Contains(claim);

    public bool HasPremiumClaim(string? credit) => credit is not null && rewardClaims.Contains(PremiumClaimPrefix + credit);

    /// <summary>The credit id of a campaign stage's crystal.</summary>
    public static string CampaignCrystalId(int stage) => CampaignClaimPrefix + stage.ToString(CultureInfo.InvariantCulture);

    public bool TryBuyUpgrade(TarvelUpgrade upgrade)
    {
        int price = GetPrice(upgrade);
        if (price <= 0 || Wallet < price)
            return false;
        SpendWithAchievementFunds(ref wallet, price, crystals: false);
        levels[(int)upgrade]++;
        AdvanceUpgradeAchievements(upgrade, notify: true);
        SaveShop();
        return true;
    }

    /// <summary>
    /// Equips a skin in its original colours, buying it first when it is not owned. Another variant of
    /// the equipped skin is chosen through <see cref="TrySelectSkinVariant"/>.
    /// </summary>
    public bool TrySelectSkin(TarvelSkin? skin, TarvelSkinCurrency currency)
    {
        // only catalogue skins can be owned; the catalogue's own object is the one kept equipped
        skin = FindSkin(skin?.Id);
        if (skin is null || skin == EquippedSkin)
            return false;
        if (!OwnsSkin(skin))
        {
            switch (currency)
            {
                case TarvelSkinCurrency.Crystals:
                    if (skin.CrystalPrice <= 0 || PremiumWallet < skin.CrystalPrice)
                        return false;
                    SpendWithAchievementFunds(ref premiumWallet, skin.CrystalPrice, crystals: true);
                    break;
                case TarvelSkinCurrency.Coins:
                    if (skin.Price <= 0 || Wallet < skin.Price)
                        return false;
                    SpendWithAchievementFunds(ref wallet, skin.Price, crystals: false);
                    break;
                default:
                    return false;
            }
            ownedSkins.Add(skin.Id);
        }
        EquippedSkin = skin;
        EquippedSkinVariant = TarvelSkinVariant.Original;
        if (ownedSkins.Count > 1)
            AdvanceAchievement(TarvelAchievementKind.FirstSkin, 1, notify: true);
        SaveShop();
        return true;
    }

    /// <summary>Equips an owned skin in a variant, buying the variant first when it is not owned.</summary>
    public bool TrySelectSkinVariant(TarvelSkin? skin, TarvelSkinVariant variant)
    {
        skin = FindSkin(skin?.Id);
        if (skin is null || !OwnsSkin(skin) || (skin == EquippedSkin && variant == EquippedSkinVariant))
            return false;
        if (!OwnsSkinVariant(skin, variant))
        {
            switch (variant)
            {
                case TarvelSkinVariant.Dawn:
                    if (PremiumWallet < DawnVariantPrice)
                        return false;
                    SpendWithAchievementFunds(ref premiumWallet, DawnVariantPrice, crystals: true);
                    break;
                case TarvelSkinVariant.Dusk:
                    if (Wallet < DuskVariantPrice)
                        return false;
                    SpendWithAchievementFunds(ref wallet, DuskVariantPrice, crystals: false);
                    break;
                default:
                    return false;
            }
            rewardClaims.Add(SkinVariantClaim(skin, variant));
        }
        EquippedSkin = skin;
        EquippedSkinVariant = variant;
        SaveShop();
        return true;
    }

    /// <summary>Buys a power; buying does not equip it.</summary>
    public bool TryBuyPower(TarvelPower power)
    {
        var info = FindPower(power);
        if (info is null || OwnsPower(info) || Wallet < info.Price)
            return false;
        SpendWithAchievementFunds(ref wallet, info.Price, crystals: false);
        ownedPowers.Add(info.Id);
        AdvancePowerAchievements(notify: true);
        SaveShop();
        return true;
    }

    /// <summary>Equips an owned power; <see cref="TarvelPower.None"/> unequips.</summary>
    public bool TrySelectPower(TarvelPower power)
    {
        if (power == EquippedPower)
            return false;
        if (power != TarvelPower.None && !OwnsPower(FindPower(power)))
            return false;
        EquippedPower = power;
        SaveShop();
        return true;
    }

    /// <summary>
    /// Equips a legendary accent, buying it first when it is not owned; 0 unequips. The price lowers the
    /// spendable crystals through the legendary spending, not through either plain balance.
    /// </summary>
    public bool TrySelectLegendaryAccent(int id)
    {
        if (!HasProfile || id == EquippedLegendaryAccent)
            return false;
        if (id != 0 && !OwnsLegendaryAccent(id))
        {
            if (!TarvelDaily.IsLegendaryAccent(id))
                return false;
            int price = TarvelDaily.AccentFor(id).CrystalPrice;
            if (price <= 0 || PremiumWallet < price)
                return false;
            legendaryTrailPrices[id] = price;
            legendaryCrystalSpending += price;
        }
        EquippedLegendaryAccent = id;
        // taking an accent off is not a style
        if (id != 0)
            AdvanceAchievement(TarvelAchievementKind.AccentStyle, 1, notify: true);
        SaveShop();
        return true;
    }

    /// <summary>One gold coin collected outside the campaign, or in a raid.</summary>
    public void EarnCoin()
    {
        int before = Wallet;
        if (before != int.MaxValue)
            wallet++;
        bool counted = AdvanceGoldAchievement();
        if (counted || Wallet != before)
            SaveShop();
    }

    public bool TrySpendPremium(int cost) => TrySpendPremium(cost, campaignRevive: false);

    public bool TrySpendCampaignRevive(int cost) => TrySpendPremium(cost, campaignRevive: true);

    public bool TrySpendPremium(int cost, bool campaignRevive)
    {
        if (cost <= 0 || PremiumWallet < cost)
            return false;
        SpendWithAchievementFunds(ref premiumWallet, cost, crystals: true);
        if (campaignRevive)
            AdvanceAchievement(TarvelAchievementKind.CrystalRevive, 1, notify: true);
        SaveShop();
        return true;
    }

    public bool TrySpendFreeRevive()
    {
        if (FreeRevives <= 0)
            return false;
        FreeRevives--;
        SaveShop();
        return true;
    }

    /// <summary>
    /// A one-time crystal credit. Without room for the whole amount nothing is recorded, so the credit
    /// can still be claimed later.
    /// </summary>
    public bool TryClaimPremium(string? credit, int amount)
    {
        if (amount <= 0 || string.IsNullOrEmpty(credit) || PremiumCreditCapacity < amount)
            return false;
        if (!rewardClaims.Add(PremiumClaimPrefix + credit))
            return false;
        premiumWallet += amount;
        if (credit.StartsWith(CampaignClaimPrefix, StringComparison.Ordinal))
            AdvanceCampaignCrystalAchievements(notify: true);
        SaveShop();
        return true;
    }

    /// <summary>The one crystal of a campaign stage.</summary>
    public bool TryClaimCampaignCrystal(int stage) =>
        stage >= 1 && stage <= TarvelCampaignCatalog.Count && TryClaimPremium(CampaignCrystalId(stage), 1);

    /// <summary>
    /// A one-time reward of coins and optionally crystals; a grant of crystals alone is refused.
    /// Near the top the credit is cut to what still fits.
    /// </summary>
    public bool ClaimReward(string? claim, int coins, int crystals)
    {
        if (coins <= 0 || string.IsNullOrEmpty(claim))
            return false;
        if (!rewardClaims.Add(claim))
            return false;
        wallet += Math.Min(coins, int.MaxValue - Wallet);
        // a negative crystal count would take crystals away, which a reward never does
        premiumWallet += Math.Min(Math.Max(0, crystals), PremiumCreditCapacity);
        SaveShop();
        return true;
    }

    /// <summary>Applies a server grant once and saves; false when it was refused or claimed before.</summary>
    public bool ClaimOnlineReward(TarvelProtocol.RewardGrant? grant)
    {
        if (!ApplyOnlineReward(grant))
            return false;
        SaveShop();
        return true;
    }

    /// <summary>
    /// Applies grants in order and saves once. Each applied podium prize is added to the caller's queue,
    /// from which the screens announce it.
    /// </summary>
    public void ClaimOnlineRewards(TarvelProtocol.RewardGrant?[]? grants, Queue<TarvelProtocol.RewardGrant> podiumQueue)
    {
        if (grants is null)
            return;
        bool applied = false;
        foreach (var grant in grants)
        {
            if (!ApplyOnlineReward(grant))
                continue;
            applied = true;
            if (IsPodiumGrant(grant!))
                podiumQueue.Enqueue(grant!);
        }
        if (applied)
            SaveShop();
    }

    /// <summary>
    /// A grant the profile can take: an id, a positive amount and a kind it knows. An unknown kind is
    /// not recorded, so a later version that knows it can still apply the grant.
    /// </summary>
    public static bool CanTakeOnlineReward([NotNullWhen(true)] TarvelProtocol.RewardGrant? grant) =>
        grant is { id.Length: > 0, amount: > 0, kind: "coins" or "crystals" or "revives" or "pass" };

    bool ApplyOnlineReward(TarvelProtocol.RewardGrant? grant)
    {
        if (!CanTakeOnlineReward(grant))
            return false;
        string id = grant.id!;
        if (!rewardClaims.Add(OnlineRewardClaimPrefix + id))
            return false;
        int amount = grant.amount;
        switch (grant.kind)
        {
            case "coins":
                wallet += Math.Min(amount, int.MaxValue - Wallet);
                break;
            case "crystals":
                premiumWallet += Math.Min(amount, PremiumCreditCapacity);
                break;
            case "revives":
                FreeRevives += Math.Min(amount, int.MaxValue - FreeRevives);
                break;
            case "pass":
                awardedStagePasses += Math.Min(amount, int.MaxValue - awardedStagePasses);
                break;
        }
        if (id.StartsWith(DailyPackageGrantPrefix, StringComparison.Ordinal))
            AdvanceAchievement(TarvelAchievementKind.DailyPackage, 1, notify: true);
        if (IsPodiumGrant(grant))
            AdvanceAchievement(TarvelAchievementKind.Podium, 1, notify: true);
        return true;
    }

    static bool IsPodiumGrant(TarvelProtocol.RewardGrant grant) =>
        grant.place >= 1 && grant.place <= 3 && grant.scope is TarvelProtocol.DailyScope or TarvelProtocol.WeeklyScope or TarvelProtocol.RaidScope;

    /// <summary>Writes the main record, then announces what it stored: a notice never runs ahead of its save.</summary>
    public void SaveShop()
    {
        store.SetUtf8(ShopKey, WriteShopJson());
        SaveProgressChanges(store);
        NotifySavedAchievements();
    }

    /// <summary>
    /// Writes the main record once without storing it, so its writer and buffers are made (and grown
    /// to the record) before a round saves it in the middle of play; the round starts call it.
    /// </summary>
    public void PrepareShopSave()
    {
        WriteShopJson();
        // and room for every claim and notice the round's achievements may still add
        int achievements = TarvelAchievements.ByKind.Length;
        rewardClaims.EnsureCapacity(rewardClaims.Count + achievements);
        newAchievements.EnsureCapacity(achievements);
    }

    /// <summary>The profile as its main record. Sets are written in a fixed order so equal profiles give equal text.</summary>
    public ShopSave CaptureShop() => new()
    {
        wallet = wallet,
        premiumWallet = premiumWallet,
        freeRevives = FreeRevives,
        awardedStagePasses = awardedStagePasses,
        skippedCampaignLevels = skippedCampaignLevels.Order().ToArray(),
        campaignGoldFloors = campaignGoldFloors.ToArray(),
        achievements = achievementState.Capture(),
        achievementSpending = achievementRewardLedger.Capture(),
        levels = levels.ToArray(),
        equippedSkin = EquippedSkin.Id,
        equippedSkinVariant = EquippedSkinVariant,
        ownedSkins = Skins.Where(s => ownedSkins.Contains(s.Id)).Select(s => s.Id).ToArray(),
        rewardClaims = rewardClaims.Order(StringComparer.Ordinal).ToArray(),
        equippedPower = FindPower(EquippedPower)?.Id,
        ownedPowers = Powers.Where(p => ownedPowers.Contains(p.Id)).Select(p => p.Id).ToArray(),
        legendaryTrails = CaptureLegendaryTrails(),
    };

    /// <summary>Takes the bought accents of a stored record; a record that fails its check is ignored whole.</summary>
    void LoadLegendaryTrails(LegendaryTrailSave? save)
    {
        if (save?.purchases is null || !IsValidLegendaryTrails(save))
            return;
        foreach (var purchase in save.purchases)
        {
            legendaryTrailPrices[purchase.id] = purchase.crystals;
            legendaryCrystalSpending += purchase.crystals;
        }
        EquippedLegendaryAccent = save.equipped;
    }

    /// <summary>The bought accents, in id order; null when none was bought.</summary>
    LegendaryTrailSave? CaptureLegendaryTrails() =>
        legendaryTrailPrices.Count == 0
            ? null
            : new LegendaryTrailSave
            {
                purchases = legendaryTrailPrices.OrderBy(p => p.Key)
                    .Select(p => new LegendaryTrailPurchase { id = p.Key, crystals = p.Value }).ToArray(),
                equipped = EquippedLegendaryAccent,
            };
}
