using System.Collections;
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;

namespace Tarvel;

/// <summary>
/// Verified online rounds and duels. A verified round plays a route the service chose: the game asks
/// for a ticket, records the round's tape and hands the tape back as the one pending submission,
/// which is uploaded (and retried) until the service accepts or refuses it, across restarts. No new
/// verified round starts while an old result still waits. The duels tab lists invitations and
/// results, invites a player from a board and answers invitations.
/// </summary>
public sealed partial class TarvelApp
{
    /// <summary>Seconds between two tries of a pending submission.</summary>
    public const double OnlineRetrySeconds = 15;

    public const string OnlineResultSending = "Wysyłanie wyniku…";
    public const string OnlineResultSaved = "Wynik zapisany.";
    public const string OnlineResultPlace = DailyResultPlace;
    public const string OnlineResultClosed = "Wynik nie trafił do rankingu. Rozgrywka dnia jest rozliczona.";
    public const string OnlineResultRefused = "Serwer nie przyjął tego wyniku.";
    public const string TicketWithoutRoute = "Serwer nie przygotował trasy.";
    public const string TicketOtherRules = "Serwer używa innej wersji zasad.";
    public const string DuelInviteSent = "Zaproszenie do pojedynku wysłane.";

    /// <summary>Status line of the online round's result screen.</summary>
    internal string OnlineResultStatus { get; set; } = "";

    /// <summary>Realtime seconds of the next try of the pending submission; 0 = now.</summary>
    internal double nextOnlineSubmission;

    // ---- starting a verified round ----------------------------------------------------------

    /// <summary>
    /// Starts a verified round: the pre-play tutorial first when the profile still needs it, then
    /// the factory's operation in the slot, or a wait for the slot when it is taken.
    /// </summary>
    internal void StartVerifiedPlay(Func<IEnumerator> request, string label)
    {
        if (NeedsPreplayTutorial)
        {
            OpenPreplayTutorial(() => StartVerifiedPlay(request, label), label);
            return;
        }
        if (onlineBusy)
        {
            StartRoutine(WaitForVerifiedPlay(request));
            return;
        }
        StartOnlineOperation(request());
    }

    /// <summary>
    /// Waits outside the slot until it frees, then starts the operation in it; gives up when the
    /// player left the view, the visit changed or another profile was loaded meanwhile.
    /// </summary>
    internal IEnumerator WaitForVerifiedPlay(Func<IEnumerator> request)
    {
        var shown = view;
        int visit = onlineVisit;
        var owner = profile;
        while (view == shown && onlineVisit == visit && profile == owner)
        {
            if (!onlineBusy)
            {
                StartOnlineOperation(request());
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Asks for the ticket of a verified round and starts it. A waiting result is uploaded first;
    /// while it still waits no new round is asked for.
    /// </summary>
    internal IEnumerator RequestOnlineRound(int visit, string scope, string? duelId)
    {
        var online = PrepareOnline();
        if (online.Pending != null)
        {
            yield return UploadOnlineRound(false);
            if (online.Pending != null || online.Player == null)
                yield break;
        }
        if (view != View.Online || onlineVisit != visit)
            yield break;

        var request = new TarvelOnline.RunRequest { scope = scope, duelId = duelId, rulesVersion = TarvelOnline.CurrentRulesVersion };
        var reply = new TarvelOnline.Reply<TarvelOnline.Ticket>();
        yield return online.Request("POST", TarvelOnline.RunsPath, request, reply, true, TarvelOnline.RankingUnavailable);
        if (reply.Value is not { } ticket)
        {
            onlineMessage = reply.Error ?? TarvelOnline.RankingUnavailable;
            yield break;
        }
        if (string.IsNullOrEmpty(ticket.ticket) || string.IsNullOrEmpty(ticket.routeDate))
        {
            onlineMessage = TicketWithoutRoute;
            yield break;
        }
        int rules = ticket.rulesVersion == 0 ? 2 : ticket.rulesVersion;
        bool supported = rules == TarvelOnline.CurrentRulesVersion
            || (scope == TarvelProtocol.DuelScope && rules < TarvelOnline.CurrentRulesVersion && TarvelCampaignCatalog.SupportsRankedRules(rules));
        if (!supported)
        {
            onlineMessage = TicketOtherRules;
            yield break;
        }
        // a ticket for a view the player has left is dropped: the service hands the same one out again
        if (view != View.Online || onlineVisit != visit)
            yield break;
        onlineTicket = ticket;
        lastOnlineScope = scope;
        OnlineResultStatus = "";
        BeginOnlineRound(ticket.routeDate, rules);
    }

    // ---- the pending submission ------------------------------------------------------------

    /// <summary>Once per frame, in every view: starts the upload of the waiting result when it is due.</summary>
    internal void TickPendingOnlineRound()
    {
        if (onlineBusy || cloudBusy || profileBusy || onlineClient is not { } online || online.Pending == null
            || online.ProfileRequestsSuspended)
            return;
        if (online.Player is not { } player || !TarvelProfile.SamePlayer(player.name, profile.PlayerName))
            return;
        if (!platform.Network.IsReachable || Realtime < nextOnlineSubmission)
            return;
        StartOnlineOperation(UploadOnlineRound(true));
    }

    /// <summary>
    /// Sends the waiting result. The service's answer settles it (accepted or refused for good);
    /// anything else keeps it for the next try, <see cref="OnlineRetrySeconds"/> later.
    /// </summary>
    internal IEnumerator UploadOnlineRound(bool refreshStandings)
    {
        var online = PrepareOnline();
        var pending = online.Pending;
        string? playerId = online.Player?.id;
        var owner = profile;
        if (pending == null || playerId == null)
            yield break;
        OnlineResultStatus = OnlineResultSending;
        nextOnlineSubmission = Realtime + OnlineRetrySeconds;

        var reply = new TarvelOnline.Reply<TarvelOnline.RunResult>();
        yield return online.Request("POST", TarvelOnline.RunFinishPath(pending.ticket ?? ""), pending, reply, true,
            TarvelOnline.RankingUnavailable);
        if (profile != owner || (online.Player != null && online.Player.id != playerId))
            yield break;

        if (reply.Value is { } result)
        {
            if (result.rank > 0 && string.IsNullOrEmpty(result.duelId))
                profile.RecordAchievement(TarvelAchievementKind.RankedResult, 1, true);
            if (result.rewardCoins > 0 && !string.IsNullOrEmpty(result.routeDate))
                profile.ClaimReward(TarvelProfile.RaidRewardClaimPrefix + result.routeDate, result.rewardCoins, 0);
            // only the submission answered is settled: a newer one (another round) stays
            if (ReferenceEquals(online.Pending, pending))
                online.SavePending(null);
            string scope = !string.IsNullOrEmpty(result.scope) ? result.scope : pending.scope ?? "";
            OnlineResultStatus = OnlineResultStatusOf(scope, result);
            if (scope is TarvelProtocol.DailyScope or TarvelProtocol.RaidScope)
                nextRewardsRefresh = 0;
            if (refreshStandings && view is View.Online or View.Competition)
                onlineRefreshQueued = true;
            yield break;
        }

        string text;
        if (SubmissionRefused(reply))
        {
            if (ReferenceEquals(online.Pending, pending))
                online.SavePending(null);
            text = reply.ErrorCode == TarvelOnline.DailyClosedCode ? OnlineResultClosed : OnlineResultRefused;
        }
        else if (reply.Status == 401 && online.Player == null)
        {
            text = reply.Error ?? TarvelOnline.RankingUnavailable;
        }
        else
        {
            text = OnlineResultPending;
        }
        onlineMessage = text;
        OnlineResultStatus = text;
    }

    /// <summary>
    /// The service refused the submission for good, so it may be dropped. Only the service's own
    /// refusal counts: a 404 only with its code for an unknown ticket, 400, 409, 410 and 422 only
    /// with a code of its own. A stray page (a proxy's HTML 404) or a deletion the player's own read
    /// did not confirm keeps the result for the next try; dropping it would reopen the duel and let
    /// a second score count.
    /// </summary>
    internal static bool SubmissionRefused(TarvelOnline.Reply<TarvelOnline.RunResult> reply) =>
        reply.ServiceRefusal && reply.Status switch
        {
            404 => reply.ErrorCode == TarvelOnline.UnknownTicketCode,
            400 or 409 or 410 or 422 => true,
            _ => false,
        };

    /// <summary>The result line of an accepted submission, by its scope.</summary>
    internal static string OnlineResultStatusOf(string scope, TarvelOnline.RunResult result)
    {
        if (scope == TarvelProtocol.RaidScope)
        {
            string place = DailyPlaceNotice(result);
            return RaidThresholdNotice(result) is { } threshold ? threshold + "\n" + place : place;
        }
        if (scope == TarvelProtocol.DailyScope)
            return DailyPlaceNotice(result);
        return result.rank <= 0 ? OnlineResultSaved : TarvelLocale.Format(OnlineResultPlace, result.rank);
    }

    // ---- duel operations -------------------------------------------------------------------

    /// <summary>Players of the last board tab that can be invited: every row with an id but the player's own.</summary>
    internal IEnumerator LoadOnlineDuelCandidates(int visit)
    {
        var online = PrepareOnline();
        List<TarvelOnline.Row>? rows;
        string? error;
        if (onlineBoardTab == CampaignTab)
        {
            var standing = new TarvelOnline.Reply<TarvelOnline.CampaignStanding>();
            yield return online.Request("GET", TarvelOnline.CampaignPath, null, standing, true, TarvelOnline.RankingUnavailable);
            rows = standing.Value is { } s ? s.rows ?? [] : null;
            error = standing.Error;
        }
        else
        {
            var board = new TarvelOnline.Reply<TarvelOnline.Board>();
            string scope = OnlineScopes[Math.Clamp(onlineBoardTab, 0, OnlineScopes.Length - 1)];
            yield return online.Request("GET", TarvelOnline.BoardPath(scope), null, board, true, TarvelOnline.RankingUnavailable);
            rows = board.Value is { } b ? b.rows ?? [] : null;
            error = board.Error;
        }
        if (!CurrentOnlinePage(visit, DuelTab) || !onlineDuelPicker)
            yield break;
        if (rows == null)
        {
            onlineMessage = error ?? TarvelOnline.RankingUnavailable;
            onlineDuelCandidates = [];
            yield break;
        }
        onlineMessage = "";
        string? me = online.Player?.id;
        onlineDuelCandidates = [.. rows.Where(r => r != null && !string.IsNullOrEmpty(r.id) && r.id != me)];
    }

    /// <summary>Invites a player; on success the picker closes and the duel list is loaded again.</summary>
    internal IEnumerator InviteOnlinePlayer(string opponentId)
    {
        int visit = onlineVisit, tab = onlineTab;
        var online = PrepareOnline();
        var reply = new TarvelOnline.Reply<TarvelOnline.Duel>();
        yield return online.Request("POST", TarvelOnline.DuelsPath, new TarvelOnline.Invite { opponentId = opponentId }, reply, true,
            TarvelOnline.RankingUnavailable);
        if (!CurrentOnlinePage(visit, tab))
            yield break;
        if (!reply.Success)
        {
            onlineMessage = reply.Error ?? TarvelOnline.RankingUnavailable;
            yield break;
        }
        onlineDuelPicker = false;
        onlinePage = 0;
        yield return LoadOnlinePage();
        if (onlineMessage.Length == 0)
            onlineMessage = DuelInviteSent;
    }

    /// <summary>Accepts or declines an invitation, then loads the duel list again.</summary>
    internal IEnumerator RespondToOnlineDuel(string duelId, bool accept)
    {
        int visit = onlineVisit;
        var online = PrepareOnline();
        var reply = new TarvelOnline.Reply<TarvelOnline.Duel>();
        yield return online.Request("POST", TarvelOnline.DuelRespondPath(duelId), new TarvelOnline.DuelResponse { accept = accept }, reply,
            true, TarvelOnline.RankingUnavailable);
        if (!CurrentOnlinePage(visit, DuelTab))
            yield break;
        if (reply.Success)
            yield return LoadOnlinePage();
        else
            onlineMessage = reply.Error ?? TarvelOnline.RankingUnavailable;
    }

    // ---- the duels tab -----------------------------------------------------------------------

    /// <summary>The duels tab: its header, then the list or the new-duel picker while still on the tab.</summary>
    internal void DrawOnlineDuelsTab()
    {
        if (onlineDuelPicker)
            DrawRankingHeader("Nowy pojedynek", "Wybierz gracza", true);
        else
            DrawRankingHeader("Pojedynki", "Zaproszenia i wyniki", true);
        if (view != View.Online || onlineTab != DuelTab)
            return;
        if (onlineDuelPicker)
            DrawOnlineDuelCandidates();
        else
            DrawOnlineDuels();
    }

    const float DuelListTop = 133f, DuelRowHeight = 74f, CandidateTop = 81f, CandidateRowHeight = 57f;

    /// <summary>The duel list with its "new duel" button and pager.</summary>
    internal void DrawOnlineDuels()
    {
        var online = onlineClient;
        bool hasPlayer = online?.Player != null;
        if (Button(new Rect(14f, 77f, 372f, 44f), "Nowy pojedynek", ButtonTint.Mint, 15, !onlineBusy && hasPlayer))
        {
            onlineDuelPicker = true;
            onlineDuelCandidates = [];
            onlinePage = 0;
            onlineMessage = "";
            StartOnlineOperation(LoadOnlineDuelCandidates(onlineVisit));
            return;
        }

        var duels = onlineDuels;
        if (duels.Length == 0)
        {
            DrawRankingNotice(DuelListTop, onlineBusy ? "Pobieranie pojedynków…"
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
            Label(new Rect(14f, layoutHeight - 106f, 372f, 45f), onlineMessage, 13, Gold, Anchor.MiddleCenter, false, true);
        DrawOnlinePager(duels.Length, rows);
    }

    /// <summary>The new-duel picker: the players of the last board, each with an invite button.</summary>
    internal void DrawOnlineDuelCandidates()
    {
        var candidates = onlineDuelCandidates;
        if (onlineMessage.Length > 0)
            Label(new Rect(14f, layoutHeight - 106f, 372f, 45f), onlineMessage, 13, Gold, Anchor.MiddleCenter, false, true);
        if (candidates.Length == 0)
        {
            DrawRankingNotice(CandidateTop, onlineBusy ? "Pobieranie listy graczy…"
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
            DrawPanel(new Rect(14f, y, 372f, 51f));
            DrawRankAvatar(new Rect(23f, y + 8f, 34f, 34f), row.skinId);
            LabelRaw(new Rect(65f, y, 202f, 51f), FitName(RankNickname(row), 202f, 15, true), 15, Ink, Anchor.MiddleLeft, true, false);
            if (Button(new Rect(276f, y + 5f, 101f, 41f), "Zaproś", ButtonTint.Mint, 14, !onlineBusy) && row.id is { } id)
            {
                StartOnlineOperation(InviteOnlinePlayer(id));
                return;
            }
        }
        DrawOnlinePager(candidates.Length, rows);
    }

    /// <summary>One duel row; true when a button started an operation (the pass ends).</summary>
    internal bool DrawOnlineDuel(TarvelOnline.Duel duel, float y)
    {
        string? me = onlineClient?.Player?.id;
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

        DrawPanel(new Rect(14f, y, 372f, 67f));
        LabelRaw(new Rect(28f, y + 4f, width, 27f), FitName(opponent, width, 15, true), 15, Ink, Anchor.MiddleLeft, true, false);
        LabelRaw(new Rect(28f, y + 30f, width, 25f), DuelStateLine(duel, invited, mineSubmitted, myPoints, theirPoints, me), 12,
            mineSubmitted ? Mint : Muted, Anchor.MiddleLeft, false, false);

        bool free = !onlineBusy && !string.IsNullOrEmpty(duel.id);
        if (invitation)
        {
            if (Button(new Rect(195f, y + 16f, 85f, 36f), "Przyjmij", ButtonTint.Mint, 12, free))
            {
                StartOnlineOperation(RespondToOnlineDuel(duel.id!, true));
                return true;
            }
            if (Button(new Rect(287f, y + 16f, 85f, 36f), "Odrzuć", ButtonTint.Standard, 12, free))
            {
                StartOnlineOperation(RespondToOnlineDuel(duel.id!, false));
                return true;
            }
        }
        else if (playable)
        {
            if (Button(new Rect(272f, y + 16f, 100f, 36f), "Zagraj", ButtonTint.Primary, 14, free && onlineClient?.Pending == null))
            {
                string id = duel.id!;
                StartVerifiedPlay(() => RequestOnlineRound(onlineVisit, TarvelProtocol.DuelScope, id), "Rozegraj pojedynek");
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
}
