namespace Tarvel;

// Balances, purchases and claims. The legendary accent purchases are carried through as loaded until
// their rules are in place, so a load followed by a save loses nothing.
public sealed partial class TarvelProfile
{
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

    LegendaryTrailSave? loadedLegendaryTrails;

    void LoadLegendaryTrails(LegendaryTrailSave? save)
    {
        if (save?.purchases is not null && IsValidLegendaryTrails(save))
            loadedLegendaryTrails = save;
    }

    LegendaryTrailSave? CaptureLegendaryTrails() => loadedLegendaryTrails;

    public bool OwnsSkin(TarvelSkin? skin) => skin is not null && ownedSkins.Contains(skin.Id);

    /// <summary>The original comes with the skin; dusk and dawn are owned through their claims.</summary>
    public bool OwnsSkinVariant(TarvelSkin? skin, TarvelSkinVariant variant) =>
        OwnsSkin(skin) && variant switch
        {
            TarvelSkinVariant.Original => true,
            TarvelSkinVariant.Dusk or TarvelSkinVariant.Dawn => rewardClaims.Contains(SkinVariantClaim(skin!, variant)),
            _ => false,
        };

    public static string SkinVariantClaim(TarvelSkin skin, TarvelSkinVariant variant) => variant switch
    {
        TarvelSkinVariant.Dusk => SkinVariantClaimPrefix + skin.Id + "-dusk",
        TarvelSkinVariant.Dawn => SkinVariantClaimPrefix + skin.Id + "-dawn",
        _ => "",
    };

    /// <summary>Writes the main record; every change of the profile's own progress ends here.</summary>
    public void SaveShop() => WriteSave(store, ShopKey, CaptureShop());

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
}
