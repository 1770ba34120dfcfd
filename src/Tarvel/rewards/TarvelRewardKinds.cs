/*
 * Holds the numbered choices for postcard tabs, workshop tabs and rewarded-ad placements.
 */
namespace Tarvel.Rewards;

internal enum PostcardTab { Calendar = 0, Collected = 1, Rewards = 2 }

public enum WorkshopTab
{
    Upgrades = 0,
    Skins = 1,
    Powers = 2,
    Crystals = 3,
}

public enum AdRewardPlacement { CampaignResume = 0, BonusPackage = 1, Crystals = 2 }
