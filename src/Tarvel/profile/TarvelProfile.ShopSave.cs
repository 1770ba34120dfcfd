namespace Tarvel.Profile;

public sealed partial class TarvelProfile
{
    /// <summary>
    /// The main profile record, stored under <see cref="ShopKey"/> and carried whole in the progress
    /// document. The public fields, in this order, are its JSON keys; order inside the arrays carries no meaning.
    /// </summary>
    public sealed class ShopSave
    {
        public int wallet;
        public int premiumWallet;
        public int freeRevives;
        public int awardedStagePasses;
        public int[]? skippedCampaignLevels;
        public int[]? campaignGoldFloors;
        public AchievementSave? achievements;
        public AchievementSpend[]? achievementSpending;
        public int[]? levels;
        public string? equippedSkin;
        public TarvelSkinVariant equippedSkinVariant;
        public string[]? ownedSkins;
        public string[]? rewardClaims;
        public string? equippedPower;
        public string[]? ownedPowers;
        public LegendaryTrailSave? legendaryTrails;
    }
}
