using System.Collections;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Shell;

namespace Tarvel.Online;

/// <summary>
/// What the online view and its duels tab read and ask of the app: the online slot with its visit
/// and status line, the page loader (which reads the tab shown and hands the loaded board, podium
/// and duels back to the screen), the ranking pieces the competition screen draws too, and the
/// ways out of the view.
/// </summary>
internal interface ITarvelOnlineHost
{
    /// <summary>The view shown now: a press on the screen may have left it.</summary>
    View View { get; }
    /// <summary>Puts the screen on top when it is not already what the view shows.</summary>
    void Show(TarvelScreen screen);

    // the online slot
    TarvelOnline PrepareOnline();
    TarvelOnline? OnlineClient { get; }
    bool OnlineBusy { get; }
    /// <summary>Raised on every page refresh and on leaving: replies of an older visit are stale.</summary>
    int OnlineVisit { get; }
    /// <summary>The online status line, in Polish; empty when clear.</summary>
    string OnlineMessage { get; set; }
    /// <summary>Gives the slot to the operation, or drops it when the slot is taken.</summary>
    void StartOnlineOperation(IEnumerator operation);
    /// <summary>Reloads the shown data as a new visit.</summary>
    void RefreshOnline();
    /// <summary>The page loader of the tab shown.</summary>
    IEnumerator LoadOnlinePage();

    // the ways on and out
    /// <summary>The app's one back action.</summary>
    void Back();
    /// <summary>Leaves the view for the one it was opened over: a reply still on its way belongs to the visit left.</summary>
    void LeaveOnline();
    void OpenPersonalScores();
    /// <summary>Starts the duel's verified round once the service has handed out its ticket.</summary>
    void PlayDuel(string duelId);

    /// <summary>The campaign standing the campaign tab shows; none until loaded.</summary>
    TarvelOnline.CampaignStanding? CampaignStanding { get; }

    // the ranking pieces the competition screen draws too
    /// <summary>The full-screen ranking background with the header's gradient.</summary>
    void DrawRankingBackdrop();
    void DrawRankingLogo(Rect r);
    void DrawRankingIcon(Rect r, RankingIcon icon, GuiColor tint);
    void DrawRankingNotice(float top, string message);
    void DrawCampaignStandings(float top);
    float DrawRoofStandings(float top, IReadOnlyList<TarvelOnline.Row?>? rows, RankedBoard kind, bool combo, float bottomReserve,
        IReadOnlyList<int>? prizes);
    void DrawRankAvatar(Rect r, string? skinId);
}
