using Tarvel.Engine;
using Tarvel.Engine.Gui;

namespace Tarvel;

// The pause card and the result card of the climb, the daily route and online rounds, with the
// menu footer under them; and the round-menu blocks (card, content, button pair, link, wallet row,
// stat columns, heading, fall picture, obstacle tip, stage strip) that the campaign round menu and
// the restart confirmation are built from. The menus keep no state: every GUI event draws them
// again from the round's fields, and a press that changes the view ends the pass.
public sealed partial class TarvelApp
{
    /// <summary>Dims the board under a round menu.</summary>
    public static readonly Color32 RoundMenuDim = Color32.HexAlpha(0x0C112336);
    /// <summary>The fall card's accent, the fall glyph and the obstacle tip.</summary>
    public static readonly Color32 RoundFall = Color32.Hex(0xFFB19B);
    public static readonly Color32 RoundFallBadge = Color32.Hex(0x513444);
    /// <summary>Behind the pause glyph and the success glyph.</summary>
    public static readonly Color32 RoundPauseBadge = Color32.Hex(0x28444B);

    public const float RoundButtonHeight = 44f;
    public const float ObstacleTipSpace = 22f;
    public const float RoundWalletHeight = 24f;
    public const float RoundWalletSpace = 28f;
    public const float ResultShareWidth = 115f;

    /// <summary>Sharing a result is not wired on any platform this game ships on; nothing sets these.</summary>
    internal bool preparingShare;
    internal double shareRetryUntil = double.NegativeInfinity;

    // The actions the menus bind to their buttons, made once so a drawn menu allocates nothing for them.
    Action? leaveCampaignAction, leaveOnlineAction, openRoundShopAction, openRoofRankingAction, switchModeAction,
        editNicknameAction, returnToMainMenuAction, returnHomeFromPauseAction;

    Action LeaveCampaignAction => leaveCampaignAction ??= LeaveCampaignRound;
    Action LeaveOnlineAction => leaveOnlineAction ??= LeaveOnlineRound;
    Action OpenRoundShopAction => openRoundShopAction ??= OpenRoundShop;
    Action OpenRoofRankingAction => openRoofRankingAction ??= OpenRoofRanking;
    Action SwitchModeAction => switchModeAction ??= SwitchMode;
    Action EditNicknameAction => editNicknameAction ??= EditNickname;
    Action ReturnToMainMenuAction => returnToMainMenuAction ??= ReturnToMainMenu;
    Action ReturnHomeFromPauseAction => returnHomeFromPauseAction ??= ReturnHomeFromPause;

    /// <summary>The workshop from a round menu; Back returns to the menu.</summary>
    internal void OpenRoundShop()
    {
        returnView = view;
        view = View.Shop;
        ResetWorkshop();
    }

    // ---- pause --------------------------------------------------------------------------------

    /// <summary>The card height of the pause menu: the rows its round shows, 13 units of margin above and below.</summary>
    internal float PauseCardHeight =>
        campaignLocation is not null || onlineRound ? 191f
        : daily && dailyChallenges.RunChallenge is not null ? 306f
        : 243f;

    // the pause card's lines, made again only when the round they tell of changes
    TextMemo pauseSubtitleText, pauseResumeText;

    string CampaignPauseSubtitle(TarvelLocation location)
    {
        string place = TarvelLocale.Text(location.Name);
        return campaignRaid ? TarvelLocale.Format("{0} · Rajd dnia", place) : TarvelLocale.Format("{0} · Etap {1}", place, location.Number);
    }

    internal void DrawPauseMenu()
    {
        bool campaign = campaignLocation is not null;
        float height = PauseCardHeight;
        Fill(board, RoundMenuDim);
        var card = new Rect(24f, (layoutHeight - height) / 2f, 352f, height);
        DrawRoundSheet(card, Mint);
        var content = RoundMenuContent(card);

        string subtitle;
        if (campaignLocation is { } location)
        {
            subtitle = Remembered(ref pauseSubtitleText, campaignRaid ? 1 : 0, location, out var known) ? known
                : Remember(ref pauseSubtitleText, campaignRaid ? 1 : 0, location, CampaignPauseSubtitle(location));
        }
        else
        {
            subtitle = TarvelLocale.Text(ModeLabel);
        }
        DrawPauseHeading(content, subtitle);

        string resume = campaign ? campaignRaid ? "Wznów rajd" : "Wznów etap" : "Wznów grę";
        string resumeCaption = Remembered(ref pauseResumeText, 0, resume, out var caption) ? caption
            : Remember(ref pauseResumeText, 0, resume, "▶  " + TarvelLocale.Text(resume));
        if (Button(new Rect(content.X, content.Y + 65f, content.Width, 48f), resumeCaption, ButtonTint.Mint, 18)
            && view == View.Paused)
        {
            accumulator = 0;
            view = View.Playing;
            ClearControls();
            return;
        }

        string left;
        Action leftAction;
        if (campaign)
        {
            left = campaignRaid ? "Panel rajdu" : "Mapa kampanii";
            leftAction = LeaveCampaignAction;
        }
        else if (onlineRound)
        {
            left = lastOnlineScope == TarvelProtocol.DuelScope ? "Pojedynki" : "Ranking";
            leftAction = LeaveOnlineAction;
        }
        else
        {
            left = "Sklep";
            leftAction = OpenRoundShopAction;
        }
        if (RoundMenuPair(new Rect(content.X, content.Y + 121f, content.Width, RoundButtonHeight), left, leftAction, "Menu główne",
                ReturnHomeFromPauseAction))
            return;
        if (campaign || onlineRound)
            return;

        var row = new Rect(content.X, content.Y + 173f, content.Width, RoundButtonHeight);
        if (daily)
        {
            if (Button(new Rect(row.X, row.Y, 110f, row.Height), "Ranking", ButtonTint.Standard, 14))
            {
                OpenOnlineRanking();
                return;
            }
            DrawGhostToggle(new Rect(row.X + 118f, row.Y, row.Width - 118f, row.Height));
            if (dailyChallenges.RunChallenge is not null)
                DrawChallengeForMenu(new Rect(content.X, content.Y + 225f, content.Width, 55f));
        }
        else if (Button(row, "Ranking", ButtonTint.Standard, 14))
        {
            OpenOnlineRanking();
        }
    }

    /// <summary>The pause badge, "Pauza", the translated subtitle under it and a rule.</summary>
    internal void DrawPauseHeading(Rect content, string subtitle)
    {
        float x = content.X, y = content.Y;
        if (IsRepaint)
        {
            DrawWorkshopRounded(new Rect(x, y + 7f, 42f, 42f), RoundPauseBadge, 10f);
            Fill(new Rect(x + 16f, y + 20f, 3f, 16f), Mint);
            Fill(new Rect(x + 23f, y + 20f, 3f, 16f), Mint);
        }
        float width = content.XMax - x - 54f;
        Label(new Rect(x + 54f, y - 1f, width, 36f), "Pauza", 30, Ink, Anchor.MiddleLeft, true, false);
        LabelRaw(new Rect(x + 54f, y + 35f, width, 19f), FitName(TarvelLocale.Text(subtitle), width, 13), 13, Muted, Anchor.MiddleLeft, false, false);
        Fill(new Rect(x, y + 58f, content.Width, 1f), Edge);
    }

    // ---- footer -------------------------------------------------------------------------------

    /// <summary>Album, the guide, the sound switch and the accessibility row under the card; true when it changed the view.</summary>
    internal bool DrawMenuFooter()
    {
        float y = layoutHeight - 101f;
        if (Button(new Rect(14f, y, 124f, 46f), "Album", ButtonTint.Selected, 14))
        {
            OpenAlbum();
            return true;
        }
        if (Button(new Rect(146f, y, 112f, 46f), "Jak grać", ButtonTint.Standard, 14))
        {
            OpenGuide();
            return true;
        }
        if (Button(new Rect(266f, y, 120f, 46f), audio.SoundEnabled ? "Wycisz dźwięk" : "Włącz dźwięk", ButtonTint.Standard, 14, true, false))
            audio.ToggleSound();
        DrawAccessibilityButtons(y + 53f);
        return false;
    }

    // ---- result -------------------------------------------------------------------------------

    /// <summary>The height of the result card for this round (see <see cref="DrawRoundMenu"/>).</summary>
    internal float RoundMenuHeight
    {
        get
        {
            bool ended = run.RoundEnded;
            bool challenge = daily && !onlineRound && dailyChallenges.RunChallenge is not null;
            bool tip = ended && !onlineRound && RecentObstacleTip is not null;
            float a = AchievementNotices.RoundAchievementSpace + 230f + (challenge ? 61f : 0f) + (tip ? ObstacleTipSpace : 0f);
            if (onlineRound) return a + (ended ? 57f : 0f);
            return a + (ended ? 138f : 94f);
        }
    }

    /// <summary>The result card of the climb, the daily route and online rounds.</summary>
    internal void DrawRoundMenu()
    {
        bool ended = run.RoundEnded;
        bool challenge = daily && !onlineRound && dailyChallenges.RunChallenge is not null;
        string? tip = ended && !onlineRound ? RecentObstacleTip : null;
        var card = RoundMenuCard(RoundMenuHeight);

        if (!onlineRound && layoutHeight - 101f >= card.YMax + 8f && DrawMenuFooter())
            return;

        Fill(board, RoundMenuDim);
        if (!onlineRound) DrawFallPreview(card);
        DrawRoundSheet(card, onlineRound ? Mint : RoundFall);
        var content = RoundMenuContent(card);

        bool share = DrawCurrentResultShare(content, run.Floor);
        DrawRoundHeading(content, onlineRound ? "Wynik próby" : "Upadek", !onlineRound, share);
        DrawRoundSummary(new Rect(content.X, content.Y + 49f, content.Width, 48f), run.Floor, 0);
        LabelRaw(new Rect(content.X, content.Y + 102f, content.Width, 32f), ResultProgress, 13, Muted, Anchor.MiddleLeft, true, true);

        float y = content.Y + 139f;
        y += AchievementNotices.DrawRoundAchievements(content.X, y, content.Width);
        if (tip is not null)
        {
            DrawObstacleTip(new Rect(content.X, y, content.Width, ObstacleTipSpace), tip);
            y += ObstacleTipSpace;
        }
        if (challenge)
        {
            DrawChallengeForMenu(new Rect(content.X, y, content.Width, 55f));
            y += 61f;
        }
        if (DrawRoundWallet(new Rect(content.X, y, content.Width, RoundWalletHeight)))
            return;

        var main = new Rect(content.X, y + RoundWalletSpace, content.Width, RoundButtonHeight);
        if (onlineRound)
        {
            if (Button(main, "Wróć do rywalizacji", ButtonTint.Mint, 17))
            {
                LeaveOnlineRound();
                return;
            }
            if (ended)
                RoundMenuPair(new Rect(content.X, y + 78f, content.Width, RoundButtonHeight), "Sklep", OpenRoundShopAction, "Menu główne",
                    ReturnToMainMenuAction);
            return;
        }

        string again = daily && DailyAttemptsUsedUp ? "Limit prób na dziś" : "Zagraj ponownie";
        if (Button(main, again, ButtonTint.Mint, 17, !daily || DailyRouteCanStart))
        {
            StartRound();
            return;
        }
        if (RoundMenuPair(new Rect(content.X, y + 78f, content.Width, 39f), "Sklep", OpenRoundShopAction, "Ranking", OpenRoofRankingAction))
            return;
        if (RoundMenuPair(new Rect(content.X, y + 122f, content.Width, 39f), daily ? "Wspinaczka" : "Trasa dnia", SwitchModeAction,
                "Zmień nick", EditNicknameAction))
            return;
        if (ended && Button(new Rect(content.X, y + 166f, content.Width, RoundButtonHeight), "Menu główne", ButtonTint.Standard, 14))
            ReturnToMainMenu();
    }

    /// <summary>Today's daily board is loaded and says no attempt is left (and none is held in reserve).</summary>
    internal bool DailyAttemptsUsedUp =>
        dailyRouteEntry is { } entry && entry.routeDate == todayDate
        && !HasDailyAttempt(TarvelProtocol.DailyScope, entry.routeDate, entry.attemptsUsed, entry.attemptLimit);

    /// <summary>The progress line of the result card, as shown (translated).</summary>
    internal string ResultProgress
    {
        get
        {
            if (onlineRound) return TarvelLocale.Text(OnlineResultStatus) ?? "";
            string? notice = rankedResultNotice;
            if (daily)
            {
                if (startingDailyRoute) return TarvelLocale.Text("Sprawdzanie dostępnych prób…");
                if (!string.IsNullOrEmpty(dailyRouteStartError)) return TarvelLocale.Text(dailyRouteStartError);
                return string.IsNullOrEmpty(notice) ? "" : TarvelLocale.Text(notice);
            }
            string local = LocalResultProgress;
            return string.IsNullOrEmpty(notice) ? local : JoinLines(local, TarvelLocale.Text(notice));
        }
    }

    /// <summary>How the round compares with the local record as it stood when the round began, translated.</summary>
    internal string LocalResultProgress
    {
        get
        {
            if (trainingRound) return TarvelLocale.Text("Powtórz trening, aby przećwiczyć sterowanie");
            int points = run.Points, floor = run.Floor;
            if (recordBeforeRound is not { } best)
                return TarvelLocale.Text(points > 0 || floor > 0 ? "Pierwszy wynik zapisany" : "Wskocz na pierwszy dach");
            if (points > best.points) return TarvelLocale.Text("Nowy rekord punktowy");
            if (floor > best.highestFloor) return TarvelLocale.Text("Nowy rekord wysokości");
            int d = best.highestFloor - floor;
            if (d == 1) return WorkshopFormat("Do rekordu zabrakło {0} poziomu", d);
            if (d > 1) return CachedFormat("Do rekordu zabrakło {0} poziomów", ScoreText(d));
            int p = best.points - points;
            if (p <= 0) return TarvelLocale.Text("Rekord wyrównany");
            return CachedFormat("Do rekordu zabrakło {0} pkt", ScoreText(p));
        }
    }

    // ---- blocks -------------------------------------------------------------------------------

    /// <summary>A card of the height at the bottom of the board, 8 above its edge, or at its top when taller than the board.</summary>
    internal Rect RoundMenuCard(float height)
    {
        float width = MathF.Min(board.Width - 18f, 372f);
        float x = board.X + board.Width / 2f - width / 2f;
        float y = MathF.Max(board.Y, board.Y + board.Height - height - 8f);
        return new Rect(x, y, width, height);
    }

    internal static Rect RoundMenuContent(Rect card) => new(card.X + 14f, card.Y + 13f, card.Width - 28f, card.Height - 26f);

    /// <summary>Two buttons side by side, 8 apart; invokes the action of the one pressed and says whether one was.</summary>
    internal bool RoundMenuPair(Rect rect, string left, Action leftAction, string right, Action rightAction)
    {
        float width = (rect.Width - 8f) / 2f;
        if (Button(new Rect(rect.X, rect.Y, width, rect.Height), left, ButtonTint.Standard, 14))
        {
            leftAction();
            return true;
        }
        if (Button(new Rect(rect.X + width + 8f, rect.Y, width, rect.Height), right, ButtonTint.Standard, 14))
        {
            rightAction();
            return true;
        }
        return false;
    }

    /// <summary>A text link: lit while the pointer is over it.</summary>
    internal bool RoundMenuLink(Rect rect, string value)
    {
        bool pressed = HitButton(rect, true);
        var pointer = platform.Gui.Current.MousePosition;
        Label(rect, value, 14, rect.Contains(pointer.X, pointer.Y) ? Ink : Muted, Anchor.MiddleCenter, true, false);
        return pressed;
    }

    /// <summary>Coins and crystals side by side; each half opens the workshop on its tab. True when one did.</summary>
    internal bool DrawRoundWallet(Rect bounds)
    {
        DrawPanel(bounds);
        float half = bounds.Width / 2f;
        Fill(new Rect(bounds.X + half, bounds.Y + 5f, 1f, bounds.Height - 10f), Edge);
        var left = new Rect(bounds.X, bounds.Y, half, bounds.Height);
        var right = new Rect(bounds.X + half, bounds.Y, half, bounds.Height);
        DrawRoundBalance(left, false);
        DrawRoundBalance(right, true);
        if (campaignCrystalConfirmationFloor != 0) return false;
        return OpenWalletShop(left, TarvelSkinCurrency.Coins) || OpenWalletShop(right, TarvelSkinCurrency.Crystals);
    }

    TextMemo roundCoins, roundCrystals, roundPoints, roundFloor;

    /// <summary>One balance: its icon, its caption and the amount as large as fits, 14 down to the size floor.</summary>
    internal void DrawRoundBalance(Rect bounds, bool crystal)
    {
        float cy = bounds.Y + bounds.Height / 2f;
        if (crystal) DrawWorkshopCrystal(bounds.X + 14f, cy, 16f, false, 0f);
        else DrawWorkshopCoin(bounds.X + 14f, cy, 16f);
        Label(new Rect(bounds.X + 26f, bounds.Y, 56f, bounds.Height), crystal ? "Kryształy" : "Monety", 11, Muted, Anchor.MiddleLeft, false, false);

        int amount = crystal ? profile.PremiumWallet : profile.Wallet;
        string text = crystal
            ? Remembered(ref roundCrystals, amount, out var k) ? k : Remember(ref roundCrystals, amount, FormatScore(amount))
            : Remembered(ref roundCoins, amount, out var c) ? c : Remember(ref roundCoins, amount, FormatScore(amount));
        var rect = new Rect(bounds.X + 82f, bounds.Y, bounds.Width - 90f, bounds.Height);
        GuiColor tint = crystal ? CrystalInk : Gold;
        int size = MinimumTextSize;
        for (int s = 14; s > MinimumTextSize; s--)
        {
            if (platform.Gui.LineWidth(LabelStyle(s, tint, Anchor.MiddleRight, true, false), text) <= rect.Width)
            {
                size = s;
                break;
            }
        }
        LabelRaw(rect, text, size, tint, Anchor.MiddleRight, true, false);
    }

    /// <summary>A stat column: a small caption and its number, as large as it fits.</summary>
    internal void DrawRoundStat(Rect rect, string title, string number, GuiColor tint)
    {
        Label(new Rect(rect.X, rect.Y + 7f, rect.Width, 14f), title, 10, Muted, Anchor.MiddleLeft, true, false);
        LabelRaw(new Rect(rect.X, rect.Y + 20f, rect.Width, 29f), number, FitTextSize(number, rect.Width, ScoreSize(number, rect.Width, 25), true), tint, Anchor.MiddleLeft, true, false);
    }

    /// <summary>Points, the floor (of the goal when there is one) and, from a double combo up, the best combo.</summary>
    internal void DrawRoundSummary(Rect rect, int floor, int goal)
    {
        Fill(new Rect(rect.X, rect.Y, rect.Width, 1f), Edge);
        int combo = run.RoundBestCombo;
        bool three = combo >= 2;
        float pointsWidth = rect.Width * (three ? 0.40f : 0.52f);
        float floorWidth = rect.Width * (three ? 0.37f : 0.48f);

        int points = run.Points;
        string pointsText = Remembered(ref roundPoints, points, out var p) ? p : Remember(ref roundPoints, points, FormatScore(points));
        DrawRoundStat(new Rect(rect.X, rect.Y, pointsWidth - 6f, rect.Height), "PUNKTY", pointsText, Gold);
        Fill(new Rect(rect.X + pointsWidth, rect.Y + 8f, 1f, rect.Height - 11f), Edge);

        long key = Pair(floor, goal);
        string floorText = Remembered(ref roundFloor, key, out var f) ? f
            : Remember(ref roundFloor, key, goal > 0 ? FormatScore(floor) + " / " + FormatScore(goal) : FormatScore(floor));
        DrawRoundStat(new Rect(rect.X + pointsWidth + 9f, rect.Y, floorWidth - 13f, rect.Height),
            campaignLocation is not null ? "DACHY" : "POZIOM", floorText, Ink);

        if (three)
        {
            float x = rect.X + pointsWidth + floorWidth;
            Fill(new Rect(x, rect.Y + 8f, 1f, rect.Height - 11f), Edge);
            DrawRoundStat(new Rect(x + 9f, rect.Y, rect.XMax - x - 9f, rect.Height), "COMBO", ComboText(combo),
                TarvelWorld.ComboAccent(TarvelRun.ComboTierFor(combo)));
        }
    }

    /// <summary>The glyph badge (a fall or a success) and the title, as large as it fits, 28 down to 18, else 17.</summary>
    internal void DrawRoundHeading(Rect content, string title, bool fallen, bool showShare)
    {
        float x = content.X, y = content.Y;
        if (IsRepaint)
            DrawWorkshopRounded(new Rect(x, y + 3f, 32f, 32f), fallen ? RoundFallBadge : RoundPauseBadge, 8f);
        LabelRaw(new Rect(x, y + 3f, 32f, 32f), fallen ? "↘" : "✓", 19, fallen ? RoundFall : Mint, Anchor.MiddleCenter, true, false);
        float width = content.Width - 41f - (showShare ? 123f : 0f);
        string text = TarvelLocale.Text(title);
        int size = 17;
        for (int s = 28; s >= 18; s--)
        {
            if (platform.Gui.LineWidth(LabelStyle(s, Ink, Anchor.MiddleLeft, true, true), text) <= width)
            {
                size = s;
                break;
            }
        }
        LabelRaw(new Rect(x + 41f, y, width, 40f), text, size, Ink, Anchor.MiddleLeft, true, true);
    }

    /// <summary>The hero tumbling above the card, when it fell below the board and there is room for it.</summary>
    internal void DrawFallPreview(Rect card)
    {
        if (!IsRepaint || run.Player.Y + run.Camera <= 530f) return;
        float size = MathF.Min(card.Y - board.Y - 16f, 79f);
        if (size < 32f) return;
        float x = board.X + board.Width * 0.66f - size / 2f;
        float y = card.Y - size - 12f;
        var gui = platform.Gui;
        var saved = gui.Transform;
        try
        {
            gui.RotateAroundPivot(28f, x + size / 2f, y + size / 2f);
            DrawWorkshopPortrait(new Rect(x, y, size, size), profile.EquippedSkin, null);
        }
        finally
        {
            gui.Transform = saved;
        }
    }

    /// <summary>A tip for the hazard that hit the hero in the run's last 100 ticks; none without one.</summary>
    internal string? RecentObstacleTip => run.RecentHazardHit switch
    {
        TarvelRun.HazardKind.Brick => "Cegła · omiń miejsce, w które spada.",
        TarvelRun.HazardKind.Pigeon => "Gołąb · poczekaj, aż przeleci.",
        TarvelRun.HazardKind.Vent => "Para · omiń wylot wentylacji.",
        TarvelRun.HazardKind.Sign => "Szyld · skacz poza jego zasięgiem.",
        TarvelRun.HazardKind.Gutter => "Rynna · ląduj po suchej stronie dachu.",
        TarvelRun.HazardKind.Hoist => "Wciągarka · skacz poza torem kosza.",
        TarvelRun.HazardKind.Hatch => "Właz · ląduj na zamkniętej połowie dachu.",
        _ => null,
    };

    internal void DrawObstacleTip(Rect rect, string tip) =>
        Label(new Rect(rect.X, rect.Y, rect.Width, rect.Height - 4f), tip, 12, RoundFall, Anchor.MiddleLeft, true, false);

    /// <summary>The share button of the iPhone; true when it is shown (the heading then leaves room for it).</summary>
    internal bool DrawCurrentResultShare(Rect content, int floor)
    {
        if (!CanShareResults || (floor <= 0 && run.Points <= 0)) return false;
        string label = UnscaledTime < shareRetryUntil ? "Spróbuj ponownie" : "Udostępnij";
        Button(new Rect(content.XMax - ResultShareWidth, content.Y, ResultShareWidth, 40f), label, ButtonTint.Standard, 12, !preparingShare);
        return true;
    }

    /// <summary>The stage's place name and its number (or the raid) in two panels at the top of the board.</summary>
    internal void DrawCampaignLocationStrip()
    {
        if (campaignLocation is not { } location) return;
        var gui = platform.Gui;
        var style = LabelStyle(12, Ink, Anchor.MiddleCenter, true, false);
        string right = campaignRaid ? TarvelLocale.Text("Rajd dnia") : WorkshopFormat("Etap {0} / {1}", location.Number, TarvelCampaignCatalog.Count);
        string place = TarvelLocale.Text(location.Name);
        float rightWidth = gui.LineWidth(style, right) + 18f;
        float leftWidth = MathF.Min(board.Width - rightWidth - 36f, gui.LineWidth(style, place) + 18f);
        float y = board.Y + 12f;
        DrawPanel(new Rect(board.X + 12f, y, leftWidth, 25f));
        var rightPanel = new Rect(board.X + board.Width - rightWidth - 12f, y, rightWidth, 25f);
        DrawPanel(rightPanel);
        LabelRaw(new Rect(board.X + 21f, y, leftWidth - 18f, 25f), FitName(place, leftWidth - 18f, 12, strong: true), 12, Ink,
            Anchor.MiddleLeft, true, false);
        LabelRaw(rightPanel, right, 12, Ink, Anchor.MiddleCenter, true, false);
    }
}
