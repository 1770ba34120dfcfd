using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Online.TarvelOnlineScreen;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelRankingKit;
using static Tarvel.Shell.TarvelText;

namespace Tarvel;

// The ways into the competition screen (TarvelCompetitionScreen, which keeps its own state), the
// pieces it shares with the online view (the ranking header and notice, the campaign standings and
// the waiting stage's line), and the scaled ranking block every ranking screen shows its podium and
// places in.
public sealed partial class TarvelApp : ITarvelCompetitionHost
{
    // texts of the ranking pieces made once per value
    (int A, int B, int C, int D, int Language, string Text, string? Status) standingLines;
    (int Level, int Language, string Text) waitingLine;

    TarvelCompetitionScreen? competitionScreen;

    /// <summary>The competition screen of this app, made on first use.</summary>
    internal TarvelCompetitionScreen CompetitionScreen => competitionScreen ??= new(this, this);

    /// <summary>The competition view on a stage's ranking; stage 0 shows the campaign standings.</summary>
    internal void OpenCampaignCompetition(int level) => CompetitionScreen.OpenCampaignCompetition(level);

    /// <summary>The competition view on the raid; with a period, on that period's settled podium.</summary>
    internal void OpenCampaignRaidLobby(string? previous) => CompetitionScreen.OpenCampaignRaidLobby(previous);

    // ---- shared pieces ---------------------------------------------------------------------------

    /// <summary>Full-screen ranking background, back button, title and subtitle.</summary>
    internal void DrawRankingHeader(string title, string subtitle, bool localizedSubtitle)
    {
        Fill(new Rect(0f, 0f, CanvasWidth, layoutHeight), RankingBackground);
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

    // ---- what the competition screen reads of the app ---------------------------------------------

    TarvelProfile ITarvelCompetitionHost.Profile => profile;
    View ITarvelCompetitionHost.View => view;
    void ITarvelCompetitionHost.PrepareOnline() => PrepareOnline();
    bool ITarvelCompetitionHost.OnlineBusy => onlineBusy;
    string ITarvelCompetitionHost.OnlineMessage => onlineMessage;
    bool ITarvelCompetitionHost.HasOnlinePlayer => onlineClient?.Player != null;
    void ITarvelCompetitionHost.RefreshOnline() => RefreshOnline();
    void ITarvelCompetitionHost.ResetOnlinePage() => onlineScreen?.Duels.ResetPage();
    TarvelOnline.CampaignStanding? ITarvelCompetitionHost.CampaignStanding => campaignStanding;
    int ITarvelCompetitionHost.CampaignCompleted => CampaignCompleted;
    bool ITarvelCompetitionHost.HasCompletedCampaignStage(int level) => HasCompletedCampaignStage(level);
    TarvelProfile.CampaignBestAttempt? ITarvelCompetitionHost.ReadCampaignBestAttempt(int level) => ReadCampaignBestAttempt(level, out _);
    void ITarvelCompetitionHost.StartTodaysRaid(string label) => StartVerifiedPlay(RequestTodaysRaid, label);
    void ITarvelCompetitionHost.DrawCampaignStandings(float top) => DrawCampaignStandings(top);
    int ITarvelCompetitionHost.CampaignVerificationLevel() => CampaignVerificationLevel();
    bool ITarvelCompetitionHost.DrawCampaignVerification(float top, int level) => DrawCampaignVerification(top, level);
    void ITarvelCompetitionHost.DrawRankingNotice(float top, string message) => DrawRankingNotice(top, message);
    void ITarvelCompetitionHost.DrawDailyPodiumPrizes(Rect box, IReadOnlyList<int>? coins) => DrawDailyPodiumPrizes(box, coins);

    bool ITarvelCompetitionHost.HasDailyAttempt(string scope, string? date, int used, int limit) => HasDailyAttempt(scope, date, used, limit);

    float ITarvelCompetitionHost.DrawRoofStandings(float top, IReadOnlyList<TarvelOnline.Row?>? rows, RankedBoard kind, bool combo,
        float bottomReserve, IReadOnlyList<int>? prizes) => DrawRoofStandings(top, rows, kind, combo, bottomReserve, prizes);

    TarvelOnline.CampaignLevelStanding? ITarvelCompetitionHost.CampaignLevelBoard(int level) =>
        campaignLevelBoards.TryGetValue(level, out var board) ? board : null;

    void ITarvelCompetitionHost.Show(TarvelScreen screen) => ShowScreen(screen);

    void ITarvelCompetitionHost.LeaveCompetition(bool raid)
    {
        onlineVisit++;
        if (raid)
            ReturnToMainMenu();
        else
            OpenCampaign(false);
    }

    Func<System.Collections.IEnumerator>? requestTodaysRaid;

    /// <summary>The raid request of the visit the start button was pressed on.</summary>
    Func<System.Collections.IEnumerator> RequestTodaysRaid => requestTodaysRaid ??= () => RequestCampaignRaid(onlineVisit);
}
