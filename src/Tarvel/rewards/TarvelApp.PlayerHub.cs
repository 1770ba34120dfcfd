using System.Numerics;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;

namespace Tarvel;

// The ways into the player hub (TarvelPlayerHubScreen: the hero in the worn skin, the nickname,
// three statistics and the owned skins) and the personal scores (TarvelPersonalScoresScreen), which
// keep their own state, and the sharing of results both offer. Both only read the profile.
public sealed partial class TarvelApp : ITarvelPersonalScoresHost, ITarvelPlayerHubHost
{
    internal string ShareResultLabel => UnscaledTime < shareRetryUntil ? "Spróbuj ponownie" : "Udostępnij";

    /// <summary>Sharing has no platform facility to reach yet; the button is inert.</summary>
    internal void ShareResult(string title, string detail, int points, int floor, bool record, string? date) { }

    float HubScale => Math.Clamp((layoutHeight - 646f) / 254f, 0f, 1f);

    TarvelPlayerHubScreen? playerHubScreen;

    /// <summary>The player hub of this app, made on first use.</summary>
    internal TarvelPlayerHubScreen PlayerHubScreen => playerHubScreen ??= new(this, this, Back);

    /// <summary>Opens the hub over the current view; leaving it returns there.</summary>
    internal void OpenPlayerHub() => OpenScreen(PlayerHubScreen);

    TarvelPersonalScoresScreen? personalScoresScreen;

    /// <summary>The personal scores of this app, made on first use.</summary>
    internal TarvelPersonalScoresScreen PersonalScoresScreen => personalScoresScreen ??= new(this, this);

    /// <summary>Opens the scores over the current view; leaving them returns there.</summary>
    internal void OpenPersonalScores() => OpenScreen(PersonalScoresScreen);

    // ---- what the scores read of the app ------------------------------------------------------

    TarvelProfile ITarvelPersonalScoresHost.Profile => profile;
    View ITarvelPersonalScoresHost.View => view;
    float ITarvelPersonalScoresHost.HubScale => HubScale;
    bool ITarvelPersonalScoresHost.HomeIconsAbsent => homeIcons is null && !homeArtLoaded;
    void ITarvelPersonalScoresHost.LoadHomeIcons() => homeIcons = LoadResourceTexture("ZimbleMenuIcons");
    string ITarvelPersonalScoresHost.ShareResultLabel => ShareResultLabel;
    bool ITarvelPersonalScoresHost.PreparingShare => preparingShare;

    void ITarvelPersonalScoresHost.ShareResult(string title, string detail, int points, int floor, bool record, string? date) =>
        ShareResult(title, detail, points, floor, record, date);

    // ---- what the hub reads of the app --------------------------------------------------------

    TarvelProfile ITarvelPlayerHubHost.Profile => profile;
    float ITarvelPlayerHubHost.HubScale => HubScale;
    int ITarvelPlayerHubHost.CampaignCompletedCount => CampaignCompletedCount;
    void ITarvelPlayerHubHost.OpenAchievements() => OpenAchievements();
    void ITarvelPlayerHubHost.DrawShopSkin(Rect viewport, string? skinId, string? artId) => world?.DrawShopSkin(viewport, skinId, artId);
}
