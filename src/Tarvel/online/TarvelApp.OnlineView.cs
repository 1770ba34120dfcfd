using System.Collections;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Online;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelRankingKit;

namespace Tarvel;

// The ways into the online view (TarvelOnlineScreen with its duels tab, which keep their own state)
// and what the view reads of the app: the online slot, the page loader and the ranking pieces.
public sealed partial class TarvelApp : ITarvelOnlineHost
{
    TarvelOnlineScreen? onlineScreen;

    /// <summary>The online view of this app, made on first use.</summary>
    internal TarvelOnlineScreen OnlineScreen => onlineScreen ??= new(this, this);

    /// <summary>Opens the online view on a tab; without one, on the board of the home screen's mode.</summary>
    internal void OpenOnlineRanking(int? tab = null) => OnlineScreen.OpenOnlineRanking(tab ?? (daily ? 1 : 0));

    View ITarvelOnlineHost.View => view;
    void ITarvelOnlineHost.Show(TarvelScreen screen) => ShowScreen(screen);
    TarvelOnline ITarvelOnlineHost.PrepareOnline() => PrepareOnline();
    TarvelOnline? ITarvelOnlineHost.OnlineClient => onlineClient;
    bool ITarvelOnlineHost.OnlineBusy => onlineBusy;
    int ITarvelOnlineHost.OnlineVisit => onlineVisit;

    string ITarvelOnlineHost.OnlineMessage
    {
        get => onlineMessage;
        set => onlineMessage = value;
    }

    void ITarvelOnlineHost.StartOnlineOperation(IEnumerator operation) => StartOnlineOperation(operation);
    void ITarvelOnlineHost.RefreshOnline() => RefreshOnline();
    IEnumerator ITarvelOnlineHost.LoadOnlinePage() => LoadOnlinePage();
    void ITarvelOnlineHost.Back() => Back();
    void ITarvelOnlineHost.OpenPersonalScores() => OpenPersonalScores();
    void ITarvelOnlineHost.PlayDuel(string duelId) =>
        StartVerifiedPlay(() => RequestOnlineRound(onlineVisit, TarvelProtocol.DuelScope, duelId), "Rozegraj pojedynek");

    void ITarvelOnlineHost.LeaveOnline()
    {
        // a reply still on its way belongs to the visit being left
        onlineVisit++;
        CloseScreen();
        if (view == View.Competition)
        {
            // the competition screen shows again, also when a screen opened since lies over it
            ShowScreen(CompetitionScreen);
            RefreshOnline();
        }
    }

    TarvelOnline.CampaignStanding? ITarvelOnlineHost.CampaignStanding => campaignStanding;

    void ITarvelOnlineHost.DrawRankingBackdrop()
    {
        PrepareRankingChrome();
        Fill(new Rect(0f, 0f, CanvasWidth, layoutHeight), RankingBackground);
        if (IsRepaint)
        {
            rankingHeaderTexture ??= CreateRankingHeaderTexture();
            platform.Gui.DrawTexture(new Rect(0f, 0f, CanvasWidth, 155f), rankingHeaderTexture);
        }
    }

    void ITarvelOnlineHost.DrawRankingLogo(Rect r) => platform.Gui.DrawTexture(r, rankingLogo, ScaleMode.ScaleToFit);
    void ITarvelOnlineHost.DrawRankingIcon(Rect r, RankingIcon icon, GuiColor tint) => DrawRankingIcon(r, icon, tint);
    void ITarvelOnlineHost.DrawRankingNotice(float top, string message) => DrawRankingNotice(top, message);
    void ITarvelOnlineHost.DrawCampaignStandings(float top) => DrawCampaignStandings(top);

    float ITarvelOnlineHost.DrawRoofStandings(float top, IReadOnlyList<TarvelOnline.Row?>? rows, RankedBoard kind, bool combo,
        float bottomReserve, IReadOnlyList<int>? prizes) => DrawRoofStandings(top, rows, kind, combo, bottomReserve, prizes);

    void ITarvelOnlineHost.DrawRankAvatar(Rect r, string? skinId) => DrawRankAvatar(r, skinId);
}
