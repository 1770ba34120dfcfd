using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelRankingKit;
using static Tarvel.Shell.TarvelText;

namespace Tarvel.Play;

// The competition screen: the campaign standings, one stage's ranking and today's raid with its
// previous podium, each under the ranking header. Its data comes from the app's loaders, which read
// the stage and tab shown here and hand the raid's previous podium back.
internal sealed class TarvelCompetitionScreen(ITarvelWidgetKit kit, ITarvelCompetitionHost host) : TarvelScreen
{
    /// <summary>0: the campaign standings or a stage's ranking; 1: the raid.</summary>
    internal int competitionTab;
    /// <summary>The stage whose ranking is shown, 0 for none.</summary>
    internal int competitionLevel;
    internal bool showingRaidPodium;
    internal string? raidPodiumPeriod;
    internal TarvelOnline.Board? raidPreviousPodium;

    // texts of the screen made once per value
    (int Level, int Language, string Title, string Subtitle) stageHeader;
    TarvelOnline.Raid? raidAttemptChecked;
    bool raidAttemptLeft;
    (TarvelOnline.Raid? Raid, int Language, string Reward, string Caption, string Deadline) raidTexts;

    public override View View => View.Competition;

    public override void Draw() => DrawCampaignCompetition();

    /// <summary>The screen leaves by its own way, never to the view it was opened over.</summary>
    public override bool Back()
    {
        host.LeaveCompetition(competitionTab == 1);
        return true;
    }

    // ---- opening ---------------------------------------------------------------------------------

    /// <summary>The competition view on a stage's ranking; stage 0 shows the campaign standings.</summary>
    internal void OpenCampaignCompetition(int level)
    {
        host.PrepareOnline();
        host.ResetOnlinePage();
        competitionTab = 0;
        competitionLevel = level;
        host.Show(this);
        host.RefreshOnline();
    }

    /// <summary>The competition view on the raid; with a period, on that period's settled podium.</summary>
    internal void OpenCampaignRaidLobby(string? previous)
    {
        host.PrepareOnline();
        host.ResetOnlinePage();
        showingRaidPodium = !string.IsNullOrEmpty(previous);
        competitionTab = 1;
        competitionLevel = 0;
        raidPodiumPeriod = showingRaidPodium ? previous : null;
        raidPreviousPodium = null;
        host.Show(this);
        host.RefreshOnline();
    }

    /// <summary>The settled raid podium the loader found; none when the service has none.</summary>
    internal void ShowRaidPreviousPodium(TarvelOnline.Board? podium) => raidPreviousPodium = podium;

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
            kit.DrawRankingHeader(stageHeader.Title, stageHeader.Subtitle, true);
            if (host.View == View.Competition)
                DrawCampaignLevelRanking();
        }
        else if (competitionTab == 1)
        {
            kit.DrawRankingHeader("Rajd dnia", "Wyzwanie z nagrodą", true);
            if (host.View == View.Competition)
                DrawCampaignRaid(80f);
        }
        else
        {
            kit.DrawRankingHeader("Ranking kampanii", "Zweryfikowane etapy i dachy", true);
            if (host.View == View.Competition)
                host.DrawCampaignStandings(80f);
        }
    }

    // ---- one stage's ranking -----------------------------------------------------------------------

    /// <summary>The player's result online and on the device, then the stage's ranking block.</summary>
    internal void DrawCampaignLevelRanking()
    {
        int level = competitionLevel;
        var board = host.CampaignLevelBoard(level);
        int onlineFloor = board?.bestFloor ?? 0;
        var texts = StageRankingTexts(level, board);
        int waiting = host.CampaignVerificationLevel();
        bool prompt = texts.Local != null && onlineFloor == 0 && waiting > 0 && level >= waiting;
        float panel = 76f + (prompt ? 58f : 0f) - (texts.Local == null ? 22f : 0f);
        kit.DrawPanel(new Rect(14f, 80f, 372f, panel));
        if (kit.IsRepaint)
        {
            kit.LabelRaw(new Rect(26f, 82f, 345f, 24f), texts.Online, 15, Ink, Anchor.MiddleLeft, true, false);
            if (texts.Rank != null)
                kit.LabelRaw(new Rect(26f, 105f, 345f, 23f), texts.Rank, 13, Mint, Anchor.MiddleLeft, false, false);
            if (texts.Local != null)
                kit.LabelRaw(new Rect(26f, 127f, 345f, 21f), texts.Local, 13, Muted, Anchor.MiddleLeft, false, false);
        }
        if (prompt && host.DrawCampaignVerification(151f, waiting))
            return;
        host.DrawRoofStandings(panel + 92f, board?.rows, RankedBoard.Stage, false, 16f, null);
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
        int language = TarvelLocale.Selected, completed = host.CampaignCompleted;
        bool busy = host.OnlineBusy;
        var profile = host.Profile;
        var t = stageTexts;
        if (t.Online != null && t.Level == level && ReferenceEquals(t.Board, board) && t.Busy == busy && t.Language == language
            && ReferenceEquals(t.Profile, profile) && t.Completed == completed)
            return (t.Online, t.Rank, t.Local);
        int onlineFloor = board?.bestFloor ?? 0;
        string value = onlineFloor > 0 ? RoofCount(onlineFloor)
            : TarvelLocale.Text(board != null ? "brak wyniku" : busy ? "pobieranie…" : "niedostępny")!;
        string? local = host.HasCompletedCampaignStage(level) ? TarvelLocale.Text("ukończony etap")
            : host.ReadCampaignBestAttempt(level) is { } attempt ? RoofCount(attempt.floor) : null;
        stageTexts = (level, board, busy, language, profile, completed,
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
        string onlineMessage = host.OnlineMessage;
        if (host.CampaignStanding?.raid is not { } raid)
        {
            host.DrawRankingNotice(top, host.OnlineBusy ? "Pobieranie rajdu…" : onlineMessage.Length > 0 ? onlineMessage : "Rajd jest niedostępny.");
            if (!host.OnlineBusy && kit.Button(new Rect(14f, top + 106f, 372f, 44f), "Odśwież rajd", ButtonTint.Standard, 16))
                host.RefreshOnline();
            return;
        }

        // the stored reservation is read once per raid shown: a new one comes with every refresh
        if (!ReferenceEquals(raidAttemptChecked, raid))
        {
            raidAttemptChecked = raid;
            raidAttemptLeft = host.HasDailyAttempt(TarvelProtocol.RaidScope, raid.routeDate, raid.attemptsUsed, raid.attemptLimit);
        }
        bool attemptLeft = raidAttemptLeft;
        string? message = onlineMessage.Length > 0 ? onlineMessage : attemptLeft ? null : "Wykorzystano wszystkie próby na dziś.";
        float a = message != null ? 33f : 0f;
        kit.DrawPanel(new Rect(14f, top, 372f, 144f + a));
        string goal = raid.goal switch { "floor" => "Najwięcej dachów", "combo" => "Największe combo", _ => "Najwięcej punktów" };
        kit.Label(new Rect(26f, top + 6f, 339f, 22f), goal, 16, Ink, Anchor.MiddleLeft, true, false);
        if (kit.IsRepaint)
        {
            if (!ReferenceEquals(raidTexts.Raid, raid) || raidTexts.Language != TarvelLocale.Selected)
                raidTexts = (raid, TarvelLocale.Selected,
                    raid.rewardClaimed
                        ? TarvelLocale.Format("Nagrodę za cel odebrano: {0} monet", FormatScore(raid.rewardCoins))
                        : TarvelLocale.Format("Cel: {0} · nagroda {1} monet", RoofCount(raid.targetFloor), FormatScore(raid.rewardCoins)),
                    DailyAttemptCaption(raid.attemptsUsed, raid.attemptLimit), FormatOnlineDeadline(raid.endsAt));
            kit.LabelRaw(new Rect(26f, top + 28f, 346f, 21f), raidTexts.Reward, 13, raid.rewardClaimed ? Mint : Gold, Anchor.MiddleLeft, true, false);
            kit.LabelRaw(new Rect(26f, top + 52f, 168f, 21f), raidTexts.Caption, 13, Ink, Anchor.MiddleLeft, true, false);
            kit.LabelRaw(new Rect(26f, top + 73f, 168f, 19f), raidTexts.Deadline, 12, Muted, Anchor.MiddleLeft, false, false);
        }
        bool canStart = !host.OnlineBusy && host.HasOnlinePlayer && attemptLeft;
        if (kit.Button(new Rect(209f, top + 48f, 165f, 42f), "Rozegraj rajd", ButtonTint.Mint, 14, canStart))
            host.StartTodaysRaid("Rozegraj rajd");
        host.DrawDailyPodiumPrizes(new Rect(25f, top + 95f, 350f, 42f), raid.podiumCoins);
        if (message != null)
            kit.Label(new Rect(26f, top + 141f, 346f, 29f), message, 12, Gold, Anchor.MiddleLeft, true, true);
        if (kit.Button(new Rect(14f, top + 151f + a, 372f, 34f), "Poprzednie podium", ButtonTint.Standard, 13))
        {
            showingRaidPodium = true;
            raidPodiumPeriod = null;
            raidPreviousPodium = null;
            host.RefreshOnline();
            return;
        }
        host.DrawRoofStandings(top + 193f + a, raid.rows, RankedBoard.Score, raid.goal == "combo", 16f, null);
    }

    /// <summary>The settled raid podium: the way back to today's raid, its date and its ranking with the prizes.</summary>
    internal void DrawRaidPreviousPodium(float top)
    {
        if (kit.Button(new Rect(14f, top, 372f, 39f), "Aktualne", ButtonTint.Standard, 14))
        {
            OpenCampaignRaidLobby(null);
            return;
        }
        if (raidPreviousPodium is not { } podium)
        {
            string onlineMessage = host.OnlineMessage;
            host.DrawRankingNotice(top + 49f, host.OnlineBusy ? "Pobieranie poprzedniego podium…"
                : onlineMessage.Length > 0 ? onlineMessage : "Nie ma jeszcze rozliczonego podium.");
            return;
        }
        if (kit.IsRepaint)
            kit.LabelRaw(new Rect(16f, top + 46f, 368f, 22f), kit.CardDateText(string.IsNullOrEmpty(podium.routeDate) ? podium.period : podium.routeDate),
                13, Muted, Anchor.MiddleLeft, true, false);
        // a prize list shorter than the podium is no list: the raid's own table stands in
        IReadOnlyList<int>? prizes = podium.podiumCoins is { Count: >= 3 } coins ? coins : PodiumCoins(TarvelProtocol.RaidScope);
        host.DrawRoofStandings(top + 73f, podium.rows, RankedBoard.Score, podium.goal == "combo", 16f, prizes);
    }
}
