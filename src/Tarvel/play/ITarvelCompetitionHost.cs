using System.Collections;
using Tarvel.Engine;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Play;

/// <summary>
/// What the competition screen reads and asks of the app: the online slot and the data its loaders
/// keep (the campaign standing, the stage rankings, the status line), the ranking pieces it shares
/// with the online view, and the ways out of it. The loaders stay the app's: they read what the
/// screen shows and hand the raid's previous podium back to it.
/// </summary>
internal interface ITarvelCompetitionHost
{
    TarvelProfile Profile { get; }
    /// <summary>The view shown now: a press on the screen may have left it.</summary>
    View View { get; }
    /// <summary>Puts the screen on top when it is not already what the view shows.</summary>
    void Show(TarvelScreen screen);

    void PrepareOnline();
    bool OnlineBusy { get; }
    /// <summary>The online status line, already translated; empty when clear.</summary>
    string OnlineMessage { get; }
    bool HasOnlinePlayer { get; }
    /// <summary>Reloads the shown data as a new visit.</summary>
    void RefreshOnline();
    /// <summary>The duel lists start on their first page again.</summary>
    void ResetOnlinePage();
    /// <summary>Leaves the screen: a reply still on its way belongs to the visit left; the raid goes Home, the rest to the campaign map.</summary>
    void LeaveCompetition(bool raid);

    TarvelOnline.CampaignStanding? CampaignStanding { get; }
    TarvelOnline.CampaignLevelStanding? CampaignLevelBoard(int level);
    int CampaignCompleted { get; }
    bool HasCompletedCampaignStage(int level);
    TarvelProfile.CampaignBestAttempt? ReadCampaignBestAttempt(int level);
    bool HasDailyAttempt(string scope, string? date, int used, int limit);
    /// <summary>Starts today's raid once the service has handed out its ticket.</summary>
    void StartTodaysRaid(string label);

    // the ranking pieces the online view draws too
    void DrawCampaignStandings(float top);
    int CampaignVerificationLevel();
    bool DrawCampaignVerification(float top, int level);
    void DrawRankingNotice(float top, string message);
    void DrawDailyPodiumPrizes(Rect box, IReadOnlyList<int>? coins);
    float DrawRoofStandings(float top, IReadOnlyList<TarvelOnline.Row?>? rows, RankedBoard kind, bool combo, float bottomReserve,
        IReadOnlyList<int>? prizes);
}
