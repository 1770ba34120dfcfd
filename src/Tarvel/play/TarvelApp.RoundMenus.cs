using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using Tarvel.World;
using static Tarvel.Play.TarvelRoundMenuScreen;
using static Tarvel.Play.TarvelRoundScreen;
using static Tarvel.Rewards.TarvelPersonalScoresScreen;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel;

// The round-menu blocks (card, content, button pair, link, wallet row, stat columns, heading, fall
// picture, obstacle tip, stage strip) that the pause and result screens, the campaign round menu
// and the restart confirmation are built from, and the ways on from a round's menu.
public sealed partial class TarvelApp
{
    /// <summary>Sharing a result is not wired on any platform this game ships on; nothing sets these.</summary>
    internal bool preparingShare;
    internal double shareRetryUntil = double.NegativeInfinity;

    // The actions the menus bind to their buttons, made once so a drawn menu allocates nothing for them.
    Action? leaveCampaignAction, openRoundShopAction, returnToMainMenuAction;

    Action LeaveCampaignAction => leaveCampaignAction ??= LeaveCampaignRound;
    Action OpenRoundShopAction => openRoundShopAction ??= OpenRoundShop;
    Action ReturnToMainMenuAction => returnToMainMenuAction ??= ReturnToMainMenu;

    /// <summary>The workshop from a round menu; Back returns to the menu.</summary>
    internal void OpenRoundShop() => OpenShop();

    /// <summary>Today's daily board is loaded and says no attempt is left (and none is held in reserve).</summary>
    internal bool DailyAttemptsUsedUp =>
        dailyRouteEntry is { } entry && entry.routeDate == todayDate
        && !HasDailyAttempt(TarvelProtocol.DailyScope, entry.routeDate, entry.attemptsUsed, entry.attemptLimit);

    // ---- blocks -------------------------------------------------------------------------------

    /// <summary>A card of the height at the bottom of the board, 8 above its edge, or at its top when taller than the board.</summary>
    internal Rect RoundMenuCard(float height)
    {
        float width = MathF.Min(board.Width - 18f, 372f);
        float x = board.X + board.Width / 2f - width / 2f;
        float y = MathF.Max(board.Y, board.Y + board.Height - height - 8f);
        return new Rect(x, y, width, height);
    }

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
