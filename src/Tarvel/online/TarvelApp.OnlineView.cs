using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;

namespace Tarvel;

// The online view: the ranking header with its four board tabs and the way to the duels, the
// endless, daily and weekly boards with their current and previous podiums, and the campaign
// standings. The duels tab draws itself.
public sealed partial class TarvelApp
{
    /// <summary>The captions of tabs 0 to 3; tab 4 is the duels.</summary>
    public static readonly string[] OnlineTabs = ["Wspinaczka", "Dzienny", "Tygodniowy", "Kampania"];

    public const int WeeklyRankingTab = 2;
    public const int CampaignRankingTab = 3;

    static readonly Color32 RankingBackFrame = Color32.Hex(0x484E6F);
    static readonly Color32 RankingBackFace = Color32.Hex(0x232A43);
    static readonly Color32 RankingLiveGlow = Color32.HexAlpha(0x8EF5C21B);
    static readonly Color32 RankingSwords = Color32.Hex(0xD3C4EF);
    static readonly Color32 RankingHeadlineShadow = Color32.Hex(0x312C51);
    static readonly Color32 RankingTabGlow = Color32.HexAlpha(0x9FFFC71F);

    /// <summary>The page of the duel lists.</summary>
    internal int onlinePage;
    internal bool onlineDuelPicker;

    // the deadline line of the board shown, made once per timestamp
    (string? EndsAt, int Language, string Text) onlineDeadline;

    internal void DrawOnline()
    {
        if (onlineTab == DuelTab)
        {
            DrawOnlineDuelsTab();
            return;
        }
        if (DrawOnlineRankingHeader())
            return;
        if (onlineTab == CampaignTab)
            DrawCampaignStandings(163f);
        else
            DrawOnlineBoard();
    }

    /// <summary>The ranking header of the board tabs; true when a press there changed the view or the tab.</summary>
    internal bool DrawOnlineRankingHeader()
    {
        PrepareRankingChrome();
        Fill(new Rect(0f, 0f, 400f, layoutHeight), RankingBackground);
        var gui = platform.Gui;
        if (IsRepaint)
        {
            rankingHeaderTexture ??= CreateRankingHeaderTexture();
            gui.DrawTexture(new Rect(0f, 0f, 400f, 155f), rankingHeaderTexture);
        }

        if (HitButton(new Rect(17f, 14f, 37f, 34f), true))
        {
            Back();
            return true;
        }
        if (Button(new Rect(188f, 12f, 104f, 43f), "Moje wyniki", ButtonTint.Standard, 12))
        {
            OpenPersonalScores();
            return true;
        }
        if (HitButton(new Rect(306f, 12f, 76f, 43f), true))
        {
            SelectOnlineTab(DuelTab);
            return true;
        }

        bool live = onlineTab == CampaignTab ? campaignStanding != null : onlineBoard != null;
        if (IsRepaint)
        {
            DrawWorkshopRounded(new Rect(17f, 14f, 37f, 34f), RankingBackFrame, 9f);
            DrawWorkshopRounded(new Rect(18f, 15f, 35f, 32f), RankingBackFace, 8f);
            gui.DrawTexture(new Rect(62f, 16f, 81f, 28f), rankingLogo, ScaleMode.ScaleToFit);
            if (live)
            {
                DrawWorkshopRounded(new Rect(330f, 72f, 12f, 12f), RankingLiveGlow, 6f);
                DrawWorkshopRounded(new Rect(333f, 75f, 6f, 6f), RankingMint, 3f);
            }
        }
        DrawRankingIcon(new Rect(25.5f, 21f, 20f, 20f), RankingIcon.Back, RankingText);
        DrawRankingIcon(new Rect(310f, 24f, 15f, 15f), RankingIcon.Swords, RankingSwords);
        DrawRankingText(new Rect(328f, 15f, 56f, 33f), "Pojedynki", 11, RankingSoft, Anchor.MiddleLeft, 700, true);

        // tall enough for the breve of "РЕЙТИНГ" over its capitals; the centre line stays where it was
        DrawRankingDisplay(new Rect(17f, 53f, 235f, 55f), "RANKING", 47, RankingHeadlineShadow, Anchor.MiddleLeft, true);
        DrawRankingDisplay(new Rect(17f, 50f, 235f, 55f), "RANKING", 47, RankingText, Anchor.MiddleLeft, true);
        if (live)
            DrawRankingText(new Rect(345f, 66f, 40f, 24f), "Online", 11, RankingMint, Anchor.MiddleLeft, 700, true);
        Fill(new Rect(17f, 154f, 366f, 1f), RankingChromeRule);

        for (int tab = 0; tab < OnlineTabs.Length; tab++)
        {
            var area = new Rect(16f + 92f * tab, 111f, 92f, 44f);
            bool selected = tab == onlineTab;
            if (HitButton(area, !selected) && !selected)
            {
                SelectOnlineTab(tab);
                return true;
            }
            DrawRankingText(area, OnlineTabs[tab], 11, selected ? RankingMint : RankingSoft, Anchor.MiddleCenter, 700, true);
            if (selected && IsRepaint)
            {
                DrawWorkshopRounded(new Rect(area.X + 7f, 150f, 78f, 5f), RankingTabGlow, 3f);
                DrawWorkshopRounded(new Rect(area.X + 8f, 152f, 76f, 4f), RankingMint, 2f);
            }
        }
        return false;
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
        onlinePage = 0;
        onlineDuelPicker = false;
        onlineDuelCandidates = [];
        RefreshOnline();
    }

    /// <summary>A board tab: its podium (current or previous) with the prizes, then the places after it.</summary>
    internal void DrawOnlineBoard()
    {
        string scope = OnlineScopes[Math.Clamp(onlineTab, 0, OnlineScopes.Length - 1)];
        if (onlineBoard is not { } board || (!string.IsNullOrEmpty(board.scope) && board.scope != scope))
        {
            DrawRankingNotice(167f, onlineBusy ? "Pobieranie rankingu…" : onlineMessage.Length > 0 ? onlineMessage : OnlineUnavailable);
            if (!onlineBusy && Button(new Rect(14f, 274f, 372f, 44f), "Odśwież ranking", ButtonTint.Standard, 16))
                RefreshOnline();
            return;
        }

        // a prize list shorter than the podium is no list: the scope's own table stands in
        IReadOnlyList<int>? prizes = board.podiumCoins is { Count: >= 3 } coins ? coins : PodiumCoins(scope);
        if (prizes is null)
        {
            Label(new Rect(17f, 160f, 245f, 25f), "Najwięcej punktów", 14, Ink, Anchor.MiddleLeft, true, false);
            DrawRoofStandings(186f, board.rows, RankedBoard.Score, false, 16f, null);
            return;
        }

        if (DrawOnlinePodiumControls(RankingBodyTop, scope, board))
            return;
        var shown = board;
        if (showPreviousPodium)
        {
            if (onlinePreviousPodium is not { } podium)
            {
                DrawRankingNotice(219f, onlineBusy ? "Pobieranie poprzedniego podium…"
                    : board.previousPending && string.IsNullOrEmpty(previousPodiumPeriod) ? "Trwa rozliczanie wyników."
                    : onlineMessage.Length > 0 ? onlineMessage
                    : "Nie ma jeszcze rozliczonego podium.");
                return;
            }
            shown = podium;
            if (podium.podiumCoins is { Count: >= 3 } own)
                prizes = own;
        }
        DrawRoofStandings(219f, shown.rows, RankedBoard.Score, scope == TarvelProtocol.WeeklyScope, 16f, prizes);
    }

    /// <summary>The podium's title, its deadline or period, and the current / previous switch; true when it switched.</summary>
    internal bool DrawOnlinePodiumControls(float top, string scope, TarvelOnline.Board current)
    {
        Label(new Rect(17f, top + 2f, 205f, 25f), scope == TarvelProtocol.WeeklyScope ? "Najlepsze combo" : "Najwięcej dachów", 14, Ink, Anchor.MiddleLeft, true, false);
        string side;
        if (showPreviousPodium)
            side = CardDateText(onlinePreviousPodium?.period);
        else
        {
            if (onlineDeadline.Text is null || onlineDeadline.EndsAt != current.endsAt || onlineDeadline.Language != TarvelLocale.Selected)
                onlineDeadline = (current.endsAt, TarvelLocale.Selected, FormatOnlineDeadline(current.endsAt));
            side = onlineDeadline.Text;
        }
        LabelRaw(new Rect(231f, top + 2f, 152f, 25f), side, 12, Muted, Anchor.MiddleRight, false, false);

        bool previous = showPreviousPodium;
        bool pressedCurrent = Button(new Rect(16f, top + 28f, 180f, 33f), "Aktualne", previous ? ButtonTint.Standard : ButtonTint.Selected, 13);
        bool pressedPrevious = Button(new Rect(202f, top + 28f, 182f, 33f), "Poprzednie podium", previous ? ButtonTint.Selected : ButtonTint.Standard, 13);
        if ((pressedCurrent && previous) || (pressedPrevious && !previous))
        {
            showPreviousPodium = !previous;
            previousPodiumPeriod = null;
            RefreshOnline();
            return true;
        }
        return false;
    }
}
