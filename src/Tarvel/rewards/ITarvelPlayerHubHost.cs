using Tarvel.Engine;
using Tarvel.Profile;

namespace Tarvel.Rewards;

/// <summary>What the player hub reads of the app: the profile, the layout, the campaign count, the skin picture, the achievements.</summary>
internal interface ITarvelPlayerHubHost
{
    TarvelProfile Profile { get; }
    /// <summary>0 on the shortest canvas to 1 on a tall one.</summary>
    float HubScale { get; }
    int CampaignCompletedCount { get; }
    void OpenAchievements();
    void DrawShopSkin(Rect viewport, string? skinId, string? artId);
}
