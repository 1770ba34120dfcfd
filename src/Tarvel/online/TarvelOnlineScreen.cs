using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelRankingKit;
using static Tarvel.Shell.TarvelText;

namespace Tarvel.Online;

// The online view: the ranking header with its four board tabs and the way to the duels, the
// endless, daily and weekly boards with their current and previous podiums, and the campaign
// standings. The duels tab (TarvelDuelsTab) draws itself. The app's page loader reads the tab and
// podium shown here and hands what it loaded back through ShowBoard and ShowPreviousPodium.
internal sealed class TarvelOnlineScreen(ITarvelWidgetKit kit, ITarvelOnlineHost host) : TarvelScreen
{
    /// <summary>The row's name, or the translated "Gracz" when it has none.</summary>
    internal static string RankNickname(TarvelOnline.Row row) =>
        string.IsNullOrWhiteSpace(row.name) ? TarvelLocale.Text("Gracz") ?? "Gracz" : row.name;

    /// <summary>The scope words of the board tabs 0 to 2.</summary>
    public static readonly string[] OnlineScopes = [TarvelProtocol.EndlessScope, TarvelProtocol.DailyScope, TarvelProtocol.WeeklyScope];
    public const string OnlineUnavailable = "Ranking online jest niedostępny.";
    /// <summary>The campaign tab of the online view.</summary>
    public const int CampaignTab = 3;
    /// <summary>The one tab of the online view that is not a board.</summary>
    public const int DuelTab = 4;

    /// <summary>The captions of tabs 0 to 3; tab 4 is the duels.</summary>
    public static readonly string[] OnlineTabs = ["Wspinaczka", "Dzienny", "Tygodniowy", "Kampania"];

    static readonly Color32 RankingBackFrame = Color32.Hex(0x484E6F);
    static readonly Color32 RankingBackFace = Color32.Hex(0x232A43);
    static readonly Color32 RankingLiveGlow = Color32.HexAlpha(0x8EF5C21B);
    static readonly Color32 RankingSwords = Color32.Hex(0xD3C4EF);
    static readonly Color32 RankingHeadlineShadow = Color32.Hex(0x312C51);
    static readonly Color32 RankingTabGlow = Color32.HexAlpha(0x9FFFC71F);

    /// <summary>Tab of the online view: 0 climb, 1 daily, 2 weekly, 3 campaign, 4 duels.</summary>
    internal int onlineTab;
    /// <summary>The board tab (0 to 3) shown before the duels tab was opened.</summary>
    internal int onlineBoardTab;
    internal bool showPreviousPodium;
    /// <summary>Period of the previous podium to load; null means the latest settled one.</summary>
    internal string? previousPodiumPeriod;
    /// <summary>The loaded board of the current tab and the loaded previous podium; null until loaded.</summary>
    internal TarvelOnline.Board? onlineBoard, onlinePreviousPodium;

    // the deadline line of the board shown, made once per timestamp
    (string? EndsAt, int Language, string Text) onlineDeadline;

    TarvelDuelsTab? duels;

    /// <summary>The duels tab of this view.</summary>
    internal TarvelDuelsTab Duels => duels ??= new(kit, host, this);

    public override View View => View.Online;

    // ---- opening and leaving -------------------------------------------------------------------------

    /// <summary>Opens the view on a tab, on its current board.</summary>
    internal void OpenOnlineRanking(int tab)
    {
        onlineTab = tab;
        showPreviousPodium = false;
        previousPodiumPeriod = null;
        OpenOnline();
    }

    /// <summary>Opens the view on a board tab's settled podium of that period.</summary>
    internal void OpenPreviousPodium(int tab, string? period)
    {
        showPreviousPodium = true;
        previousPodiumPeriod = period;
        onlineTab = onlineBoardTab = tab;
        OpenOnline();
    }

    /// <summary>Opens the view on the tab it showed last, over the view shown now, and loads it afresh.</summary>
    internal void OpenOnline()
    {
        host.Show(this);
        Duels.ResetPage();
        if (onlineTab != DuelTab)
            onlineBoardTab = onlineTab;
        host.RefreshOnline();
    }

    /// <summary>Back on the duels tab goes to its list or the board before it; elsewhere the view is left.</summary>
    public override bool Back()
    {
        if (onlineTab == DuelTab)
        {
            Duels.Back();
            return true;
        }
        showPreviousPodium = false;
        previousPodiumPeriod = null;
        host.LeaveOnline();
        return true;
    }

    /// <summary>Moves to another tab: the previous podium hidden, the duel picker closed, the page reloaded.</summary>
    internal void SelectOnlineTab(int tab)
    {
        if (tab == onlineTab)
            return;
        int left = onlineTab;
        onlineTab = tab;
        showPreviousPodium = false;
        previousPodiumPeriod = null;
        onlineBoardTab = tab == DuelTab ? left : tab;
        Duels.ResetPage();
        Duels.ForgetCandidates();
        host.RefreshOnline();
    }

    // ---- what the loader hands over ------------------------------------------------------------------

    /// <summary>The loaded board of the tab shown.</summary>
    internal void ShowBoard(TarvelOnline.Board board) => onlineBoard = board;

    /// <summary>The loaded settled podium of the tab shown.</summary>
    internal void ShowPreviousPodium(TarvelOnline.Board podium) => onlinePreviousPodium = podium;

    /// <summary>A new visit: the loaded board, podium and duels are forgotten until loaded again.</summary>
    internal void ForgetLoaded()
    {
        onlineBoard = null;
        onlinePreviousPodium = null;
        Duels.ForgetDuels();
    }

    /// <summary>Another profile: nothing loaded for the old one is kept, and the view shows the current podiums.</summary>
    internal void ForgetPlayer()
    {
        onlineBoard = null;
        onlinePreviousPodium = null;
        showPreviousPodium = false;
        previousPodiumPeriod = null;
        Duels.ForgetDuels();
        Duels.ForgetCandidates();
    }

    // ---- drawing -----------------------------------------------------------------------------------

    public override void Draw() => DrawOnline();

    internal void DrawOnline()
    {
        if (onlineTab == DuelTab)
        {
            Duels.DrawOnlineDuelsTab();
            return;
        }
        if (DrawOnlineRankingHeader())
            return;
        if (onlineTab == CampaignTab)
            host.DrawCampaignStandings(163f);
        else
            DrawOnlineBoard();
    }

    /// <summary>The ranking header of the board tabs; true when a press there changed the view or the tab.</summary>
    internal bool DrawOnlineRankingHeader()
    {
        host.DrawRankingBackdrop();

        if (kit.HitButton(new Rect(17f, 14f, 37f, 34f), true))
        {
            host.Back();
            return true;
        }
        if (kit.Button(new Rect(188f, 12f, 104f, 43f), "Moje wyniki", ButtonTint.Standard, 12))
        {
            host.OpenPersonalScores();
            return true;
        }
        if (kit.HitButton(new Rect(306f, 12f, 76f, 43f), true))
        {
            SelectOnlineTab(DuelTab);
            return true;
        }

        bool live = onlineTab == CampaignTab ? host.CampaignStanding != null : onlineBoard != null;
        if (kit.IsRepaint)
        {
            kit.DrawWorkshopRounded(new Rect(17f, 14f, 37f, 34f), RankingBackFrame, 9f);
            kit.DrawWorkshopRounded(new Rect(18f, 15f, 35f, 32f), RankingBackFace, 8f);
            host.DrawRankingLogo(new Rect(62f, 16f, 81f, 28f));
            if (live)
            {
                kit.DrawWorkshopRounded(new Rect(330f, 72f, 12f, 12f), RankingLiveGlow, 6f);
                kit.DrawWorkshopRounded(new Rect(333f, 75f, 6f, 6f), RankingMint, 3f);
            }
        }
        host.DrawRankingIcon(new Rect(25.5f, 21f, 20f, 20f), RankingIcon.Back, RankingText);
        host.DrawRankingIcon(new Rect(310f, 24f, 15f, 15f), RankingIcon.Swords, RankingSwords);
        kit.DrawRankingText(new Rect(328f, 15f, 56f, 33f), "Pojedynki", 11, RankingSoft, Anchor.MiddleLeft, 700, true);

        // tall enough for the breve of "РЕЙТИНГ" over its capitals; the centre line stays where it was
        kit.DrawRankingDisplay(new Rect(17f, 53f, 235f, 55f), "RANKING", 47, RankingHeadlineShadow, Anchor.MiddleLeft, true);
        kit.DrawRankingDisplay(new Rect(17f, 50f, 235f, 55f), "RANKING", 47, RankingText, Anchor.MiddleLeft, true);
        if (live)
            kit.DrawRankingText(new Rect(345f, 66f, 40f, 24f), "Online", 11, RankingMint, Anchor.MiddleLeft, 700, true);
        kit.Fill(new Rect(17f, 154f, 366f, 1f), RankingChromeRule);

        for (int tab = 0; tab < OnlineTabs.Length; tab++)
        {
            var area = new Rect(16f + 92f * tab, 111f, 92f, 44f);
            bool selected = tab == onlineTab;
            if (kit.HitButton(area, !selected) && !selected)
            {
                SelectOnlineTab(tab);
                return true;
            }
            kit.DrawRankingText(area, OnlineTabs[tab], 11, selected ? RankingMint : RankingSoft, Anchor.MiddleCenter, 700, true);
            if (selected && kit.IsRepaint)
            {
                kit.DrawWorkshopRounded(new Rect(area.X + 7f, 150f, 78f, 5f), RankingTabGlow, 3f);
                kit.DrawWorkshopRounded(new Rect(area.X + 8f, 152f, 76f, 4f), RankingMint, 2f);
            }
        }
        return false;
    }

    /// <summary>A board tab: its podium (current or previous) with the prizes, then the places after it.</summary>
    internal void DrawOnlineBoard()
    {
        string scope = OnlineScopes[Math.Clamp(onlineTab, 0, OnlineScopes.Length - 1)];
        bool busy = host.OnlineBusy;
        string onlineMessage = host.OnlineMessage;
        if (onlineBoard is not { } board || (!string.IsNullOrEmpty(board.scope) && board.scope != scope))
        {
            host.DrawRankingNotice(167f, busy ? "Pobieranie rankingu…" : onlineMessage.Length > 0 ? onlineMessage : OnlineUnavailable);
            if (!busy && kit.Button(new Rect(14f, 274f, 372f, 44f), "Odśwież ranking", ButtonTint.Standard, 16))
                host.RefreshOnline();
            return;
        }

        // a prize list shorter than the podium is no list: the scope's own table stands in
        IReadOnlyList<int>? prizes = board.podiumCoins is { Count: >= 3 } coins ? coins : PodiumCoins(scope);
        if (prizes is null)
        {
            kit.Label(new Rect(17f, 160f, 245f, 25f), "Najwięcej punktów", 14, Ink, Anchor.MiddleLeft, true, false);
            host.DrawRoofStandings(186f, board.rows, RankedBoard.Score, false, 16f, null);
            return;
        }

        if (DrawOnlinePodiumControls(RankingBodyTop, scope, board))
            return;
        var shown = board;
        if (showPreviousPodium)
        {
            if (onlinePreviousPodium is not { } podium)
            {
                host.DrawRankingNotice(219f, busy ? "Pobieranie poprzedniego podium…"
                    : board.previousPending && string.IsNullOrEmpty(previousPodiumPeriod) ? "Trwa rozliczanie wyników."
                    : onlineMessage.Length > 0 ? onlineMessage
                    : "Nie ma jeszcze rozliczonego podium.");
                return;
            }
            shown = podium;
            if (podium.podiumCoins is { Count: >= 3 } own)
                prizes = own;
        }
        host.DrawRoofStandings(219f, shown.rows, RankedBoard.Score, scope == TarvelProtocol.WeeklyScope, 16f, prizes);
    }

    /// <summary>The podium's title, its deadline or period, and the current / previous switch; true when it switched.</summary>
    internal bool DrawOnlinePodiumControls(float top, string scope, TarvelOnline.Board current)
    {
        kit.Label(new Rect(17f, top + 2f, 205f, 25f), scope == TarvelProtocol.WeeklyScope ? "Najlepsze combo" : "Najwięcej dachów", 14, Ink,
            Anchor.MiddleLeft, true, false);
        string side;
        if (showPreviousPodium)
            side = kit.CardDateText(onlinePreviousPodium?.period);
        else
        {
            if (onlineDeadline.Text is null || onlineDeadline.EndsAt != current.endsAt || onlineDeadline.Language != TarvelLocale.Selected)
                onlineDeadline = (current.endsAt, TarvelLocale.Selected, FormatOnlineDeadline(current.endsAt));
            side = onlineDeadline.Text;
        }
        kit.LabelRaw(new Rect(231f, top + 2f, 152f, 25f), side, 12, Muted, Anchor.MiddleRight, false, false);

        bool previous = showPreviousPodium;
        bool pressedCurrent = kit.Button(new Rect(16f, top + 28f, 180f, 33f), "Aktualne", previous ? ButtonTint.Standard : ButtonTint.Selected, 13);
        bool pressedPrevious = kit.Button(new Rect(202f, top + 28f, 182f, 33f), "Poprzednie podium", previous ? ButtonTint.Selected : ButtonTint.Standard, 13);
        if ((pressedCurrent && previous) || (pressedPrevious && !previous))
        {
            showPreviousPodium = !previous;
            previousPodiumPeriod = null;
            host.RefreshOnline();
            return true;
        }
        return false;
    }
}
