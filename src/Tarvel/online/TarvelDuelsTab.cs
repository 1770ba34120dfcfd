using System.Collections;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Shell;
using static Tarvel.Online.TarvelOnlineScreen;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelRankingKit;
using static Tarvel.Shell.TarvelText;

namespace Tarvel.Online;

/// <summary>
/// The duels tab of the online view: the list of invitations and results with their buttons, the
/// new-duel picker of the players of the last board tab, the pager of both lists, and the duel
/// operations behind the buttons. The app's page loader hands the loaded duels over.
/// </summary>
internal sealed class TarvelDuelsTab(ITarvelWidgetKit kit, ITarvelOnlineHost host, TarvelOnlineScreen screen)
{
    public const string DuelInviteSent = "Zaproszenie do pojedynku wysłane.";

    const float DuelListTop = 133f, DuelRowHeight = 74f, CandidateTop = 81f, CandidateRowHeight = 57f;

    /// <summary>The page of the duel lists.</summary>
    internal int onlinePage;
    internal bool onlineDuelPicker;
    /// <summary>Loaded duels and invitable players; empty (never null) when none are loaded.</summary>
    internal TarvelOnline.Duel[] onlineDuels = [];
    internal TarvelOnline.Row[] onlineDuelCandidates = [];

    // the page number under the list, made once per page
    (int Page, int Pages, string? Text) pageCaption;

    /// <summary>The lists start on their first page, with the picker closed.</summary>
    internal void ResetPage()
    {
        onlinePage = 0;
        onlineDuelPicker = false;
    }

    /// <summary>The loaded duel list, in the service's order.</summary>
    internal void ShowDuels(TarvelOnline.Duel[] duels) => onlineDuels = duels;

    internal void ForgetDuels() => onlineDuels = [];

    internal void ForgetCandidates() => onlineDuelCandidates = [];

    /// <summary>Back from the picker goes to the duel list, reloaded; back from the list to the board tab before it.</summary>
    internal void Back()
    {
        if (onlineDuelPicker)
        {
            onlineDuelPicker = false;
            onlinePage = 0;
            host.RefreshOnline();
        }
        else
            screen.SelectOnlineTab(screen.onlineBoardTab);
    }

    /// <summary>The reply guard of the duels tab: the view still shows it, on the same visit.</summary>
    bool CurrentDuelsPage(int visit) => host.View == View.Online && host.OnlineVisit == visit && screen.onlineTab == DuelTab;

    // ---- duel operations -------------------------------------------------------------------

    /// <summary>Players of the last board tab that can be invited: every row with an id but the player's own.</summary>
    internal IEnumerator LoadOnlineDuelCandidates(int visit)
    {
        var online = host.PrepareOnline();
        List<TarvelOnline.Row>? rows;
        string? error;
        if (screen.onlineBoardTab == CampaignTab)
        {
            var standing = new TarvelOnline.Reply<TarvelOnline.CampaignStanding>();
            yield return online.Request("GET", TarvelOnline.CampaignPath, null, standing, true, TarvelOnline.RankingUnavailable);
            rows = standing.Value is { } s ? s.rows ?? [] : null;
            error = standing.Error;
        }
        else
        {
            var board = new TarvelOnline.Reply<TarvelOnline.Board>();
            string scope = OnlineScopes[Math.Clamp(screen.onlineBoardTab, 0, OnlineScopes.Length - 1)];
            yield return online.Request("GET", TarvelOnline.BoardPath(scope), null, board, true, TarvelOnline.RankingUnavailable);
            rows = board.Value is { } b ? b.rows ?? [] : null;
            error = board.Error;
        }
        if (!CurrentDuelsPage(visit) || !onlineDuelPicker)
            yield break;
        if (rows == null)
        {
            host.OnlineMessage = error ?? TarvelOnline.RankingUnavailable;
            onlineDuelCandidates = [];
            yield break;
        }
        host.OnlineMessage = "";
        string? me = online.Player?.id;
        onlineDuelCandidates = [.. rows.Where(r => r != null && !string.IsNullOrEmpty(r.id) && r.id != me)];
    }

    /// <summary>Opens the new-duel picker on its first page and loads the players to invite.</summary>
    internal void OpenDuelPicker()
    {
        onlineDuelPicker = true;
        onlineDuelCandidates = [];
        onlinePage = 0;
        host.OnlineMessage = "";
        host.StartOnlineOperation(LoadOnlineDuelCandidates(host.OnlineVisit));
    }

    /// <summary>Invites a player; on success the picker closes and the duel list is loaded again.</summary>
    internal IEnumerator InviteOnlinePlayer(string opponentId)
    {
        int visit = host.OnlineVisit, tab = screen.onlineTab;
        var online = host.PrepareOnline();
        var reply = new TarvelOnline.Reply<TarvelOnline.Duel>();
        yield return online.Request("POST", TarvelOnline.DuelsPath, new TarvelOnline.Invite { opponentId = opponentId }, reply, true,
            TarvelOnline.RankingUnavailable);
        if (host.View != View.Online || host.OnlineVisit != visit || screen.onlineTab != tab)
            yield break;
        if (!reply.Success)
        {
            host.OnlineMessage = reply.Error ?? TarvelOnline.RankingUnavailable;
            yield break;
        }
        onlineDuelPicker = false;
        onlinePage = 0;
        yield return host.LoadOnlinePage();
        if (host.OnlineMessage.Length == 0)
            host.OnlineMessage = DuelInviteSent;
    }

    /// <summary>Accepts or declines an invitation, then loads the duel list again.</summary>
    internal IEnumerator RespondToOnlineDuel(string duelId, bool accept)
    {
        int visit = host.OnlineVisit;
        var online = host.PrepareOnline();
        var reply = new TarvelOnline.Reply<TarvelOnline.Duel>();
        yield return online.Request("POST", TarvelOnline.DuelRespondPath(duelId), new TarvelOnline.DuelResponse { accept = accept }, reply,
            true, TarvelOnline.RankingUnavailable);
        if (!CurrentDuelsPage(visit))
            yield break;
        if (reply.Success)
            yield return host.LoadOnlinePage();
        else
            host.OnlineMessage = reply.Error ?? TarvelOnline.RankingUnavailable;
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>The duels tab: its header, then the list or the new-duel picker while still on the tab.</summary>
    internal void DrawOnlineDuelsTab()
    {
        if (onlineDuelPicker)
            kit.DrawRankingHeader("Nowy pojedynek", "Wybierz gracza", true);
        else
            kit.DrawRankingHeader("Pojedynki", "Zaproszenia i wyniki", true);
        if (host.View != View.Online || screen.onlineTab != DuelTab)
            return;
        if (onlineDuelPicker)
            DrawOnlineDuelCandidates();
        else
            DrawOnlineDuels();
    }

    /// <summary>The duel list with its "new duel" button and pager.</summary>
    internal void DrawOnlineDuels()
    {
        bool hasPlayer = host.OnlineClient?.Player != null;
        if (kit.Button(new Rect(14f, 77f, 372f, 44f), "Nowy pojedynek", ButtonTint.Mint, 15, !host.OnlineBusy && hasPlayer))
        {
            OpenDuelPicker();
            return;
        }

        var duels = onlineDuels;
        string onlineMessage = host.OnlineMessage;
        if (duels.Length == 0)
        {
            host.DrawRankingNotice(DuelListTop, host.OnlineBusy ? "Pobieranie pojedynków…"
                : onlineMessage.Length > 0 ? onlineMessage : "Tu pojawią się Twoje pojedynki.");
            return;
        }
        int rows = OnlineRowsPerPage(DuelListTop, DuelRowHeight);
        ClampOnlinePage(duels.Length, rows);
        int first = onlinePage * rows;
        for (int i = 0; i < rows && first + i < duels.Length; i++)
        {
            if (duels[first + i] is { } duel && DrawOnlineDuel(duel, DuelListTop + i * DuelRowHeight))
                return;
        }
        if (onlineMessage.Length > 0)
            kit.Label(new Rect(14f, kit.LayoutHeight - 106f, 372f, 45f), onlineMessage, 13, Gold, Anchor.MiddleCenter, false, true);
        DrawOnlinePager(duels.Length, rows);
    }

    /// <summary>The new-duel picker: the players of the last board, each with an invite button.</summary>
    internal void DrawOnlineDuelCandidates()
    {
        var candidates = onlineDuelCandidates;
        string onlineMessage = host.OnlineMessage;
        if (onlineMessage.Length > 0)
            kit.Label(new Rect(14f, kit.LayoutHeight - 106f, 372f, 45f), onlineMessage, 13, Gold, Anchor.MiddleCenter, false, true);
        if (candidates.Length == 0)
        {
            host.DrawRankingNotice(CandidateTop, host.OnlineBusy ? "Pobieranie listy graczy…"
                : onlineMessage.Length > 0 ? onlineMessage : "Nie ma jeszcze innych graczy w tym rankingu.");
            return;
        }
        int rows = OnlineRowsPerPage(CandidateTop, CandidateRowHeight);
        ClampOnlinePage(candidates.Length, rows);
        int first = onlinePage * rows;
        for (int i = 0; i < rows && first + i < candidates.Length; i++)
        {
            var row = candidates[first + i];
            float y = CandidateTop + i * CandidateRowHeight;
            kit.DrawPanel(new Rect(14f, y, 372f, 51f));
            host.DrawRankAvatar(new Rect(23f, y + 8f, 34f, 34f), row.skinId);
            kit.LabelRaw(new Rect(65f, y, 202f, 51f), kit.FitName(RankNickname(row), 202f, 15, true), 15, Ink, Anchor.MiddleLeft, true, false);
            if (kit.Button(new Rect(276f, y + 5f, 101f, 41f), "Zaproś", ButtonTint.Mint, 14, !host.OnlineBusy) && row.id is { } id)
            {
                host.StartOnlineOperation(InviteOnlinePlayer(id));
                return;
            }
        }
        DrawOnlinePager(candidates.Length, rows);
    }

    /// <summary>One duel row; true when a button started an operation (the pass ends).</summary>
    internal bool DrawOnlineDuel(TarvelOnline.Duel duel, float y)
    {
        var online = host.OnlineClient;
        string? me = online?.Player?.id;
        bool invited = !string.IsNullOrEmpty(duel.toId) && duel.toId == me;
        bool mineSubmitted = invited ? duel.toSubmitted : duel.fromSubmitted;
        int myPoints = invited ? duel.toPoints : duel.fromPoints;
        int theirPoints = invited ? duel.fromPoints : duel.toPoints;
        string? opponent = invited ? duel.fromName : duel.toName;
        // the service keeps a duel whose rival deleted the account, with that side's id and name gone
        if (string.IsNullOrWhiteSpace(opponent))
            opponent = TarvelLocale.Text(string.IsNullOrEmpty(invited ? duel.fromId : duel.toId) ? "Usunięty gracz" : "Gracz");

        bool invitation = duel.state == "pending" && invited;
        bool playable = duel.state == "active" && !mineSubmitted;
        float width = invitation ? 157f : playable ? 235f : 344f;

        kit.DrawPanel(new Rect(14f, y, 372f, 67f));
        kit.LabelRaw(new Rect(28f, y + 4f, width, 27f), kit.FitName(opponent, width, 15, true), 15, Ink, Anchor.MiddleLeft, true, false);
        kit.LabelRaw(new Rect(28f, y + 30f, width, 25f), DuelStateLine(duel, invited, mineSubmitted, myPoints, theirPoints, me), 12,
            mineSubmitted ? Mint : Muted, Anchor.MiddleLeft, false, false);

        bool free = !host.OnlineBusy && !string.IsNullOrEmpty(duel.id);
        if (invitation)
        {
            if (kit.Button(new Rect(195f, y + 16f, 85f, 36f), "Przyjmij", ButtonTint.Mint, 12, free))
            {
                host.StartOnlineOperation(RespondToOnlineDuel(duel.id!, true));
                return true;
            }
            if (kit.Button(new Rect(287f, y + 16f, 85f, 36f), "Odrzuć", ButtonTint.Standard, 12, free))
            {
                host.StartOnlineOperation(RespondToOnlineDuel(duel.id!, false));
                return true;
            }
        }
        else if (playable)
        {
            if (kit.Button(new Rect(272f, y + 16f, 100f, 36f), "Zagraj", ButtonTint.Primary, 14, free && online?.Pending == null))
            {
                host.PlayDuel(duel.id!);
                return true;
            }
        }
        return false;
    }

    /// <summary>The translated state line of a duel row.</summary>
    internal static string DuelStateLine(TarvelOnline.Duel duel, bool invited, bool mineSubmitted, int myPoints, int theirPoints, string? me)
    {
        string polish = duel.state switch
        {
            "pending" => invited ? "Zaproszenie" : "Czeka na przyjęcie",
            "declined" => "Odrzucony",
            "expired" => "Wygasł",
            "active" => mineSubmitted ? "Czeka na wynik rywala" : "Twoja próba",
            "complete" => string.IsNullOrEmpty(duel.winnerId) ? "Remis" : duel.winnerId == me ? "Wygrana" : "Przegrana",
            _ => "Pojedynek",
        };
        string text = TarvelLocale.Text(polish) ?? polish;
        if (duel.state == "complete")
            text += " · " + FormatScore(myPoints) + "–" + FormatScore(theirPoints);
        return text;
    }

    // ---- paging of the lists -----------------------------------------------------------------

    /// <summary>Whole rows of that height between the top and 110 above the canvas bottom; at least 1.</summary>
    internal int OnlineRowsPerPage(float top, float rowHeight) => Math.Max(1, (int)MathF.Floor((kit.LayoutHeight - 110f - top) / rowHeight));

    /// <summary>The page at most the last one.</summary>
    internal void ClampOnlinePage(int count, int rows) => onlinePage = Math.Clamp(onlinePage, 0, Math.Max(0, (count - 1) / rows));

    /// <summary>Previous / next buttons and the page number, from two pages on.</summary>
    internal void DrawOnlinePager(int count, int rows)
    {
        int pages = (count + rows - 1) / rows;
        if (pages < 2)
            return;
        float y = kit.LayoutHeight - 53f;
        if (kit.Button(new Rect(14f, y, 94f, 40f), "Poprzednia", ButtonTint.Standard, 12, onlinePage > 0))
            onlinePage--;
        if (kit.Button(new Rect(292f, y, 94f, 40f), "Następna", ButtonTint.Standard, 12, onlinePage < pages - 1))
            onlinePage++;
        if (kit.IsRepaint)
            kit.LabelRaw(new Rect(122f, y, 156f, 40f), PageCaption(onlinePage + 1, pages), 13, Muted, Anchor.MiddleCenter, false, false);
    }

    string PageCaption(int page, int pages)
    {
        if (pageCaption.Text is null || pageCaption.Page != page || pageCaption.Pages != pages)
            pageCaption = (page, pages, page.ToString(ScoreCulture) + " / " + pages.ToString(ScoreCulture));
        return pageCaption.Text;
    }
}
