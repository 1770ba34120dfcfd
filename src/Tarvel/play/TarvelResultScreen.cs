using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Shell;
using static Tarvel.Play.TarvelRoundMenuScreen;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel.Play;

// The result of a round: the card of the climb, the daily route and online rounds with the menu
// footer under it, or the campaign's own card. Space plays on as the card's main button does, once
// the screen has been up a moment; Back closes the restart dialog, else the crystal revive dialog,
// else leaves the round.
internal sealed class TarvelResultScreen(ITarvelWidgetKit kit, ITarvelRoundSession round, ITarvelRoundCards cards)
    : TarvelRoundMenuScreen(kit, round, cards)
{
    /// <summary>A Space press on the result screen counts only this long after it opened.</summary>
    public const double ResultSpaceDelay = 0.4;

    /// <summary>When the result was last shown: as the round ended, or as a view opened over it was left.</summary>
    double resultEnteredAt;

    Action? openRoofRankingAction, switchModeAction, editNicknameAction;

    Action OpenRoofRankingAction => openRoofRankingAction ??= round.OpenRoofRanking;
    Action SwitchModeAction => switchModeAction ??= round.SwitchMode;
    Action EditNicknameAction => editNicknameAction ??= round.EditNickname;

    public override View View => View.Result;

    public override void Appear() => resultEnteredAt = round.UnscaledTime;

    public override void Draw()
    {
        if (round.DrawRoundBoard())
            return;
        if (round.CampaignLocation is not null)
            round.DrawCampaignResult();
        else
            DrawRoundMenu();
    }

    public override bool Back()
    {
        // the restart dialog first: under the workshop opened from its wallet row the back action
        // leaves the workshop, and the dialog shows again
        if (round.CloseCampaignRestart())
            return true;
        if (round.DismissCampaignCrystalConfirmation())
            return true;
        if (round.CampaignLocation != null) round.LeaveCampaignRound();
        else if (round.OnlineRound) round.LeaveOnlineRound();
        else round.ReturnToMainMenu();
        return true;
    }

    public override bool TakeKey(Key key)
    {
        if (key != Key.Space)
            return false;
        // Space is also the jump key: a jump pressed as the hero fell must not spend a daily
        // attempt or restart the round, so only a press made once the screen has been up counts.
        if (round.UnscaledTime - resultEnteredAt < ResultSpaceDelay)
            return true;
        if (round.CampaignResultHeld)
            return true;
        if (round.CampaignLocation != null)
        {
            round.Trace("ContinueCampaign");
            round.ContinueCampaign();
        }
        else if (round.OnlineRound)
        {
            round.Trace("LeaveOnlineRound");
            round.LeaveOnlineRound();
        }
        else
        {
            round.Trace("StartRound");
            round.StartRound();
        }
        return true;
    }

    /// <summary>The height of the result card for this round (see <see cref="DrawRoundMenu"/>).</summary>
    internal float RoundMenuHeight
    {
        get
        {
            bool ended = round.Run.RoundEnded, online = round.OnlineRound;
            bool challenge = round.Daily && !online && round.HasRunChallenge;
            bool tip = ended && !online && cards.RecentObstacleTip is not null;
            float a = round.AchievementNotices.RoundAchievementSpace + 230f + (challenge ? 61f : 0f) + (tip ? ObstacleTipSpace : 0f);
            if (online) return a + (ended ? 57f : 0f);
            return a + (ended ? 138f : 94f);
        }
    }

    /// <summary>The result card of the climb, the daily route and online rounds.</summary>
    internal void DrawRoundMenu()
    {
        var run = round.Run;
        bool ended = run.RoundEnded, online = round.OnlineRound, daily = round.Daily;
        bool challenge = daily && !online && round.HasRunChallenge;
        string? tip = ended && !online ? cards.RecentObstacleTip : null;
        var card = cards.RoundMenuCard(RoundMenuHeight);

        if (!online && kit.LayoutHeight - 101f >= card.YMax + 8f && DrawMenuFooter())
            return;

        kit.Fill(cards.Board, RoundMenuDim);
        if (!online) cards.DrawFallPreview(card);
        kit.DrawRoundSheet(card, online ? Mint : RoundFall);
        var content = RoundMenuContent(card);

        bool share = cards.DrawCurrentResultShare(content, run.Floor);
        cards.DrawRoundHeading(content, online ? "Wynik próby" : "Upadek", !online, share);
        cards.DrawRoundSummary(new Rect(content.X, content.Y + 49f, content.Width, 48f), run.Floor, 0);
        kit.LabelRaw(new Rect(content.X, content.Y + 102f, content.Width, 32f), ResultProgress, 13, Muted, Anchor.MiddleLeft, true, true);

        float y = content.Y + 139f;
        y += round.AchievementNotices.DrawRoundAchievements(content.X, y, content.Width);
        if (tip is not null)
        {
            cards.DrawObstacleTip(new Rect(content.X, y, content.Width, ObstacleTipSpace), tip);
            y += ObstacleTipSpace;
        }
        if (challenge)
        {
            cards.DrawChallengeForMenu(new Rect(content.X, y, content.Width, 55f));
            y += 61f;
        }
        if (cards.DrawRoundWallet(new Rect(content.X, y, content.Width, RoundWalletHeight)))
            return;

        var main = new Rect(content.X, y + RoundWalletSpace, content.Width, RoundButtonHeight);
        if (online)
        {
            if (kit.Button(main, "Wróć do rywalizacji", ButtonTint.Mint, 17))
            {
                round.LeaveOnlineRound();
                return;
            }
            if (ended)
                cards.RoundMenuPair(new Rect(content.X, y + 78f, content.Width, RoundButtonHeight), "Sklep", OpenRoundShopAction, "Menu główne",
                    ReturnToMainMenuAction);
            return;
        }

        string again = daily && round.DailyAttemptsUsedUp ? "Limit prób na dziś" : "Zagraj ponownie";
        if (kit.Button(main, again, ButtonTint.Mint, 17, !daily || round.DailyRouteCanStart))
        {
            round.StartRound();
            return;
        }
        if (cards.RoundMenuPair(new Rect(content.X, y + 78f, content.Width, 39f), "Sklep", OpenRoundShopAction, "Ranking", OpenRoofRankingAction))
            return;
        if (cards.RoundMenuPair(new Rect(content.X, y + 122f, content.Width, 39f), daily ? "Wspinaczka" : "Trasa dnia", SwitchModeAction,
                "Zmień nick", EditNicknameAction))
            return;
        if (ended && kit.Button(new Rect(content.X, y + 166f, content.Width, RoundButtonHeight), "Menu główne", ButtonTint.Standard, 14))
            round.ReturnToMainMenu();
    }

    /// <summary>The progress line of the result card, as shown (translated).</summary>
    internal string ResultProgress
    {
        get
        {
            if (round.OnlineRound) return TarvelLocale.Text(round.OnlineResultStatus) ?? "";
            string? notice = round.RankedResultNotice;
            if (round.Daily)
            {
                if (round.StartingDailyRoute) return TarvelLocale.Text("Sprawdzanie dostępnych prób…");
                if (!string.IsNullOrEmpty(round.DailyRouteStartError)) return TarvelLocale.Text(round.DailyRouteStartError);
                return string.IsNullOrEmpty(notice) ? "" : TarvelLocale.Text(notice);
            }
            string local = LocalResultProgress;
            return string.IsNullOrEmpty(notice) ? local : kit.JoinLines(local, TarvelLocale.Text(notice));
        }
    }

    /// <summary>How the round compares with the local record as it stood when the round began, translated.</summary>
    internal string LocalResultProgress
    {
        get
        {
            if (round.TrainingRound) return TarvelLocale.Text("Powtórz trening, aby przećwiczyć sterowanie");
            int points = round.Run.Points, floor = round.Run.Floor;
            if (round.RecordBeforeRound is not { } best)
                return TarvelLocale.Text(points > 0 || floor > 0 ? "Pierwszy wynik zapisany" : "Wskocz na pierwszy dach");
            if (points > best.points) return TarvelLocale.Text("Nowy rekord punktowy");
            if (floor > best.highestFloor) return TarvelLocale.Text("Nowy rekord wysokości");
            int d = best.highestFloor - floor;
            if (d == 1) return kit.WorkshopFormat("Do rekordu zabrakło {0} poziomu", d);
            if (d > 1) return kit.CachedFormat("Do rekordu zabrakło {0} poziomów", kit.ScoreText(d));
            int p = best.points - points;
            if (p <= 0) return TarvelLocale.Text("Rekord wyrównany");
            return kit.CachedFormat("Do rekordu zabrakło {0} pkt", kit.ScoreText(p));
        }
    }
}
