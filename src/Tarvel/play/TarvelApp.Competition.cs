using Tarvel.Engine;
using Tarvel.Engine.Gui;

namespace Tarvel;

// The competition view: the campaign standings, one stage's ranking and today's raid with its
// previous podium, each under the ranking header; and the scaled ranking block every ranking
// screen shows its podium and places in.
public sealed partial class TarvelApp
{
    /// <summary>0: the campaign standings or a stage's ranking; 1: the raid.</summary>
    internal int competitionTab;
    /// <summary>The stage whose ranking is shown, 0 for none.</summary>
    internal int competitionLevel;
    internal bool showingRaidPodium;
    internal string? raidPodiumPeriod;
    internal TarvelOnline.Board? raidPreviousPodium;

    // texts of the view made once per value
    (int Level, int Language, string Title, string Subtitle) stageHeader;
    (int A, int B, int C, int D, int Language, string Text, string? Status) standingLines;
    (int Level, int Language, string Text) waitingLine;
    TarvelOnline.Raid? raidAttemptChecked;
    bool raidAttemptLeft;
    (TarvelOnline.Raid? Raid, int Language, string Reward, string Caption, string Deadline) raidTexts;

    // ---- opening ---------------------------------------------------------------------------------

    /// <summary>The competition view on a stage's ranking; stage 0 shows the campaign standings.</summary>
    internal void OpenCampaignCompetition(int level)
    {
        PrepareOnline();
        onlinePage = 0;
        competitionTab = 0;
        competitionLevel = level;
        view = View.Competition;
        RefreshOnline();
    }

    /// <summary>The competition view on the raid; with a period, on that period's settled podium.</summary>
    internal void OpenCampaignRaidLobby(string? previous)
    {
        PrepareOnline();
        onlinePage = 0;
        showingRaidPodium = !string.IsNullOrEmpty(previous);
        competitionTab = 1;
        competitionLevel = 0;
        raidPodiumPeriod = showingRaidPodium ? previous : null;
        raidPreviousPodium = null;
        view = View.Competition;
        RefreshOnline();
    }

    internal void DrawCampaignCompetition()
    {
        if (competitionLevel > 0)
        {
            int language = TarvelLocale.Selected;
            if (stageHeader.Title is null || stageHeader.Level != competitionLevel || stageHeader.Language != language)
            {
                string? place = competitionLevel <= TarvelCampaignCatalog.Count ? TarvelCampaignCatalog.Locations[competitionLevel - 1].Name : null;
                stageHeader = (competitionLevel, language, TarvelLocale.Format("Ranking etapu {0}", competitionLevel),
                    string.IsNullOrEmpty(place) ? "Zweryfikowane etapy i dachy" : place);
            }
            DrawRankingHeader(stageHeader.Title, stageHeader.Subtitle, true);
            if (view == View.Competition)
                DrawCampaignLevelRanking();
        }
        else if (competitionTab == 1)
        {
            DrawRankingHeader("Rajd dnia", "Wyzwanie z nagrodą", true);
            if (view == View.Competition)
                DrawCampaignRaid(80f);
        }
        else
        {
            DrawRankingHeader("Ranking kampanii", "Zweryfikowane etapy i dachy", true);
            if (view == View.Competition)
                DrawCampaignStandings(80f);
        }
    }

    // ---- shared pieces ---------------------------------------------------------------------------

    /// <summary>Full-screen ranking background, back button, title and subtitle.</summary>
    internal void DrawRankingHeader(string title, string subtitle, bool localizedSubtitle)
    {
        Fill(new Rect(0f, 0f, 400f, layoutHeight), RankingBackground);
        if (Button(new Rect(14f, 14f, 88f, 44f), "‹ Wróć", ButtonTint.Standard, 14))
        {
            Back();
            return;
        }
        string shownTitle = TarvelLocale.Text(title) ?? title;
        LabelRaw(new Rect(115f, 10f, 271f, 36f), FitName(shownTitle, 271f, 26, true), 26, Ink, Anchor.MiddleLeft, true, false);
        string shownSubtitle = localizedSubtitle ? TarvelLocale.Text(subtitle) ?? subtitle : subtitle;
        LabelRaw(new Rect(116f, 44f, 268f, 22f), FitName(shownSubtitle, 268f, 13), 13, Muted, Anchor.MiddleLeft, false, false);
    }

    /// <summary>A 372 x 96 notice panel with a centred, wrapped message.</summary>
    internal void DrawRankingNotice(float top, string message)
    {
        DrawPanel(new Rect(14f, top, 372f, 96f));
        Label(new Rect(30f, top + 8f, 340f, 80f), message, 15, RankingSoft, Anchor.MiddleCenter, false, true);
    }

    /// <summary>The first stage past the standing's that is proven on the device but not yet confirmed; 0 for none.</summary>
    internal int CampaignVerificationLevel()
    {
        if (campaignStanding is not { } standing)
            return 0;
        var verified = VerifiedCampaignStages;
        int through = CampaignUnlockedThrough;
        for (int s = Math.Max(1, standing.completedLevel + 1); s <= through; s++)
            if (!verified.Contains(s) && profile.HasCampaignProof(s))
                return s;
        return 0;
    }

    /// <summary>The waiting stage's line and the button to it on the map; true when the button was pressed.</summary>
    internal bool DrawCampaignVerification(float top, int level)
    {
        if (IsRepaint)
        {
            if (waitingLine.Text is null || waitingLine.Level != level || waitingLine.Language != TarvelLocale.Selected)
                waitingLine = (level, TarvelLocale.Selected, TarvelLocale.Format("Etap {0} czeka na potwierdzenie w rankingu.", level));
            LabelRaw(new Rect(25f, top, 350f, 18f), waitingLine.Text, 12, Muted, Anchor.MiddleCenter, false, false);
        }
        if (!Button(new Rect(25f, top + 20f, 350f, 34f), "Pokaż etap na mapie", ButtonTint.Standard, 14))
            return false;
        OpenCampaign(false);
        CampaignMap.SelectCampaignStage(Math.Clamp(level, 1, TarvelCampaignCatalog.Count) - 1);
        return true;
    }

    // ---- campaign standings ----------------------------------------------------------------------

    /// <summary>The profile's progress, the standing online and the campaign's ranking block.</summary>
    internal void DrawCampaignStandings(float top)
    {
        var standing = campaignStanding;
        int waiting = CampaignVerificationLevel();
        float h = standing is null ? 40f : waiting > 0 ? 115f : 61f;
        DrawPanel(new Rect(14f, top, 372f, h));
        if (IsRepaint)
        {
            int language = TarvelLocale.Selected, completed = CampaignCompletedCount;
            int online = standing is null ? -1 : standing.reachedFloor > 0 ? standing.reachedFloor : standing.nextFloor;
            int second = standing is null ? 0 : online > 0 ? standing.reachedLevel : Math.Max(standing.verifiedStages, standing.completedLevel);
            int rank = standing?.rank ?? 0;
            if (standingLines.Text is null || standingLines.A != completed || standingLines.B != online || standingLines.C != second
                || standingLines.D != rank || standingLines.Language != language)
            {
                string? status = null;
                if (standing != null)
                {
                    status = online > 0
                        ? TarvelLocale.Format("Online  ·  etap {0} · {1}", second, RoofCount(online))
                        : TarvelLocale.Format("Potwierdzone online  ·  {0}", second);
                    if (rank > 0)
                        status = TarvelLocale.Format("{0} · miejsce {1}", status, rank);
                }
                standingLines = (completed, online, second, rank, language,
                    TarvelLocale.Format("Zapis profilu  ·  {0} / {1} etapów", completed, TarvelCampaignCatalog.Count), status);
            }
            LabelRaw(new Rect(27f, top + 5f, 344f, 27f), standingLines.Text, 16, Ink, Anchor.MiddleLeft, true, false);
            if (standingLines.Status != null)
                LabelRaw(new Rect(27f, top + 29f, 344f, 24f), standingLines.Status, 13, Mint, Anchor.MiddleLeft, false, false);
        }
        if (standing != null)
        {
            if (waiting > 0 && DrawCampaignVerification(top + 56f, waiting))
                return;
            DrawRoofStandings(top + h + 12f, standing.rows, RankedBoard.Campaign, false, 16f, null);
            return;
        }
        DrawRankingNotice(top + h + 12f, onlineBusy ? "Pobieranie rankingu…" : onlineMessage.Length > 0 ? onlineMessage : OnlineUnavailable);
        if (!onlineBusy && Button(new Rect(14f, top + h + 119f, 372f, 44f), "Odśwież ranking", ButtonTint.Standard, 16))
            RefreshOnline();
    }

    // ---- one stage's ranking -----------------------------------------------------------------------

    /// <summary>The player's result online and on the device, then the stage's ranking block.</summary>
    internal void DrawCampaignLevelRanking()
    {
        int level = competitionLevel;
        campaignLevelBoards.TryGetValue(level, out var board);
        int onlineFloor = board?.bestFloor ?? 0;
        var texts = StageRankingTexts(level, board);
        int waiting = CampaignVerificationLevel();
        bool prompt = texts.Local != null && onlineFloor == 0 && waiting > 0 && level >= waiting;
        float panel = 76f + (prompt ? 58f : 0f) - (texts.Local == null ? 22f : 0f);
        DrawPanel(new Rect(14f, 80f, 372f, panel));
        if (IsRepaint)
        {
            LabelRaw(new Rect(26f, 82f, 345f, 24f), texts.Online, 15, Ink, Anchor.MiddleLeft, true, false);
            if (texts.Rank != null)
                LabelRaw(new Rect(26f, 105f, 345f, 23f), texts.Rank, 13, Mint, Anchor.MiddleLeft, false, false);
            if (texts.Local != null)
                LabelRaw(new Rect(26f, 127f, 345f, 21f), texts.Local, 13, Muted, Anchor.MiddleLeft, false, false);
        }
        if (prompt && DrawCampaignVerification(151f, waiting))
            return;
        DrawRoofStandings(panel + 92f, board?.rows, RankedBoard.Stage, false, 16f, null);
    }

    (int Level, TarvelOnline.CampaignLevelStanding? Board, bool Busy, int Language, TarvelProfile? Profile, int Completed,
        string Online, string? Rank, string? Local) stageTexts;

    /// <summary>
    /// The stage panel's lines: the online result, the place, and the profile's own line ("ukończony
    /// etap", the best attempt's roofs, or none without an attempt). Worked out again only when one of
    /// the things they come from changes: the best attempt is read from storage.
    /// </summary>
    (string Online, string? Rank, string? Local) StageRankingTexts(int level, TarvelOnline.CampaignLevelStanding? board)
    {
        int language = TarvelLocale.Selected, completed = CampaignCompleted;
        var t = stageTexts;
        if (t.Online != null && t.Level == level && ReferenceEquals(t.Board, board) && t.Busy == onlineBusy && t.Language == language
            && ReferenceEquals(t.Profile, profile) && t.Completed == completed)
            return (t.Online, t.Rank, t.Local);
        int onlineFloor = board?.bestFloor ?? 0;
        string value = onlineFloor > 0 ? RoofCount(onlineFloor)
            : TarvelLocale.Text(board != null ? "brak wyniku" : onlineBusy ? "pobieranie…" : "niedostępny")!;
        string? local = HasCompletedCampaignStage(level) ? TarvelLocale.Text("ukończony etap")
            : ReadCampaignBestAttempt(level, out _) is { } attempt ? RoofCount(attempt.floor) : null;
        stageTexts = (level, board, onlineBusy, language, profile, completed,
            TarvelLocale.Format("Twój wynik online  ·  {0}", value),
            board is { rank: > 0 } ? TarvelLocale.Format("Miejsce {0}", board.rank) : null,
            local is null ? null : TarvelLocale.Format("Zapis profilu  ·  {0}", local));
        return (stageTexts.Online, stageTexts.Rank, stageTexts.Local);
    }

    // ---- the raid ---------------------------------------------------------------------------------

    /// <summary>Today's raid: its goal and reward, the attempts, the start button, the prizes and the ranking.</summary>
    internal void DrawCampaignRaid(float top)
    {
        if (showingRaidPodium)
        {
            DrawRaidPreviousPodium(top);
            return;
        }
        if (campaignStanding?.raid is not { } raid)
        {
            DrawRankingNotice(top, onlineBusy ? "Pobieranie rajdu…" : onlineMessage.Length > 0 ? onlineMessage : "Rajd jest niedostępny.");
            if (!onlineBusy && Button(new Rect(14f, top + 106f, 372f, 44f), "Odśwież rajd", ButtonTint.Standard, 16))
                RefreshOnline();
            return;
        }

        // the stored reservation is read once per raid shown: a new one comes with every refresh
        if (!ReferenceEquals(raidAttemptChecked, raid))
        {
            raidAttemptChecked = raid;
            raidAttemptLeft = HasDailyAttempt(TarvelProtocol.RaidScope, raid.routeDate, raid.attemptsUsed, raid.attemptLimit);
        }
        bool attemptLeft = raidAttemptLeft;
        string? message = onlineMessage.Length > 0 ? onlineMessage : attemptLeft ? null : "Wykorzystano wszystkie próby na dziś.";
        float a = message != null ? 33f : 0f;
        DrawPanel(new Rect(14f, top, 372f, 144f + a));
        string goal = raid.goal switch { "floor" => "Najwięcej dachów", "combo" => "Największe combo", _ => "Najwięcej punktów" };
        Label(new Rect(26f, top + 6f, 339f, 22f), goal, 16, Ink, Anchor.MiddleLeft, true, false);
        if (IsRepaint)
        {
            if (!ReferenceEquals(raidTexts.Raid, raid) || raidTexts.Language != TarvelLocale.Selected)
                raidTexts = (raid, TarvelLocale.Selected,
                    raid.rewardClaimed
                        ? TarvelLocale.Format("Nagrodę za cel odebrano: {0} monet", FormatScore(raid.rewardCoins))
                        : TarvelLocale.Format("Cel: {0} · nagroda {1} monet", RoofCount(raid.targetFloor), FormatScore(raid.rewardCoins)),
                    DailyAttemptCaption(raid.attemptsUsed, raid.attemptLimit), FormatOnlineDeadline(raid.endsAt));
            LabelRaw(new Rect(26f, top + 28f, 346f, 21f), raidTexts.Reward, 13, raid.rewardClaimed ? Mint : Gold, Anchor.MiddleLeft, true, false);
            LabelRaw(new Rect(26f, top + 52f, 168f, 21f), raidTexts.Caption, 13, Ink, Anchor.MiddleLeft, true, false);
            LabelRaw(new Rect(26f, top + 73f, 168f, 19f), raidTexts.Deadline, 12, Muted, Anchor.MiddleLeft, false, false);
        }
        bool canStart = !onlineBusy && onlineClient?.Player != null && attemptLeft;
        if (Button(new Rect(209f, top + 48f, 165f, 42f), "Rozegraj rajd", ButtonTint.Mint, 14, canStart))
            StartVerifiedPlay(RequestTodaysRaid, "Rozegraj rajd");
        DrawDailyPodiumPrizes(new Rect(25f, top + 95f, 350f, 42f), raid.podiumCoins);
        if (message != null)
            Label(new Rect(26f, top + 141f, 346f, 29f), message, 12, Gold, Anchor.MiddleLeft, true, true);
        if (Button(new Rect(14f, top + 151f + a, 372f, 34f), "Poprzednie podium", ButtonTint.Standard, 13))
        {
            showingRaidPodium = true;
            raidPodiumPeriod = null;
            raidPreviousPodium = null;
            RefreshOnline();
            return;
        }
        DrawRoofStandings(top + 193f + a, raid.rows, RankedBoard.Score, raid.goal == "combo", 16f, null);
    }

    Func<System.Collections.IEnumerator>? requestTodaysRaid;

    /// <summary>The raid request of the visit the start button was pressed on.</summary>
    Func<System.Collections.IEnumerator> RequestTodaysRaid => requestTodaysRaid ??= () => RequestCampaignRaid(onlineVisit);

    /// <summary>The settled raid podium: the way back to today's raid, its date and its ranking with the prizes.</summary>
    internal void DrawRaidPreviousPodium(float top)
    {
        if (Button(new Rect(14f, top, 372f, 39f), "Aktualne", ButtonTint.Standard, 14))
        {
            OpenCampaignRaidLobby(null);
            return;
        }
        if (raidPreviousPodium is not { } podium)
        {
            DrawRankingNotice(top + 49f, onlineBusy ? "Pobieranie poprzedniego podium…"
                : onlineMessage.Length > 0 ? onlineMessage : "Nie ma jeszcze rozliczonego podium.");
            return;
        }
        if (IsRepaint)
            LabelRaw(new Rect(16f, top + 46f, 368f, 22f), CardDateText(string.IsNullOrEmpty(podium.routeDate) ? podium.period : podium.routeDate),
                13, Muted, Anchor.MiddleLeft, true, false);
        // a prize list shorter than the podium is no list: the raid's own table stands in
        IReadOnlyList<int>? prizes = podium.podiumCoins is { Count: >= 3 } coins ? coins : PodiumCoins(TarvelProtocol.RaidScope);
        DrawRoofStandings(top + 73f, podium.rows, RankedBoard.Score, podium.goal == "combo", 16f, prizes);
    }

    // ---- the ranking block -----------------------------------------------------------------------

    /// <summary>
    /// The podium stage, the three places, the prize chips and the places after the podium, drawn in
    /// the 410-unit design scaled to the canvas from <paramref name="top"/>. Returns the bottom in canvas units.
    /// </summary>
    internal float DrawRoofStandings(float top, IReadOnlyList<TarvelOnline.Row?>? rows, RankedBoard kind, bool combo, float bottomReserve,
        IReadOnlyList<int>? prizes)
    {
        var gui = platform.Gui;
        var saved = gui.Transform;
        gui.MultiplyTransform(Affine2D.Translation(0f, top) * Affine2D.Scaling(RankingScale));
        bool detail = combo || kind == RankedBoard.Campaign;
        float height = detail ? RankingStageHeight + RankingDetailHeight : RankingStageHeight;
        DrawRankingStage(height, detail);
        bool prized = prizes is { Count: >= 3 };
        for (int i = 0; i < 3; i++)
            DrawPodiumPlace(i, rows != null && i < rows.Count ? rows[i] : null, kind, combo, prized);
        float listTop = height;
        if (prized)
        {
            for (int i = 0; i < 3; i++)
                DrawPodiumPrize(i, height - 3f, prizes![i], combo);
            listTop += 30f;
        }
        float room = (layoutHeight - top - bottomReserve) / RankingScale;
        float bottom = rows is { Count: > 0 }
            ? DrawRankingList(listTop, room, rows, kind, combo, prized ? GapToPodium(rows, combo) : "")
            : DrawEmptyRanking(listTop, room, rows != null);
        gui.Transform = saved;
        return bottom * RankingScale + top;
    }
}
