/*
 * Lays out and draws the pieces of a round's menu: the card, its heading, the stat row, the
 * wallet, the obstacle tip and the campaign stage strip. A caller takes a card rectangle, insets
 * it to get the content area, and hands parts of that area to the drawing methods. The summary
 * splits its row into stat columns and the wallet splits its bounds into two balances. Scores,
 * balances, hazard and stage are read from the current run, profile and campaign location on each
 * call, so the drawing follows them without being told of a change.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;

namespace Tarvel;

// Stand-ins for the shared round-menu blocks and the round's achievement strip, so the campaign
// result menu draws before the game screen's round menus land. Delete this file when they do:
// every name here is theirs.
public sealed partial class TarvelApp
{
    public static readonly Color32 RoundMenuDim = new(0x0C, 0x11, 0x23, 54);
    public static readonly Color32 RoundFall = Color32.Hex(0xFFB19B);
    public static readonly Color32 RoundFallBadge = Color32.Hex(0x513444);
    public static readonly Color32 RoundPauseBadge = Color32.Hex(0x28444B);
    public static readonly Color32 Track = Color32.Hex(0x202E46);

    /// <summary>
    /// Both members answer zero, so a layout that adds them up gives the achievement strip no
    /// height.
    /// </summary>
    internal float RoundAchievementSpace => 0f;
    internal float DrawRoundAchievements(float x, float y, float width) => 0f;

    internal Rect RoundMenuCard(float height)
    {
        // A board 360 wide gives a card of 342; from 390 up the width stays at 372. A card taller
        // than the board less 8 is pinned to the board's top, so its excess runs past the bottom
        // edge.
        float width = Math.Min(board.Width - 18f, 372f);
        return new Rect(board.CenterX - width / 2f, Math.Max(board.Y, board.Y + board.Height - height - 8f), width, height);
    }

    /// <summary>
    /// The insets take 28 from the width and 26 from the height, so a card height must include that
    /// 26 on top of its rows.
    /// </summary>
    internal static Rect RoundMenuContent(Rect card) => new(card.X + 14f, card.Y + 13f, card.Width - 28f, card.Height - 26f);

    internal bool RoundMenuLink(Rect r, string value)
    {
        // The press is kept until the label is drawn, so the text still appears in the pass that
        // reports the click.
        bool pressed = HitButton(r, true);
        var pointer = platform.Gui.Current.MousePosition;
        Label(r, value, 14, r.Contains(pointer.X, pointer.Y) ? Ink : Muted, Anchor.MiddleCenter, true, false);
        return pressed;
    }

    internal void DrawRoundWallet(Rect bounds)
    {
        DrawPanel(bounds);
        Fill(new Rect(bounds.X + bounds.Width / 2f, bounds.Y + 5f, 1f, bounds.Height - 10f), Edge);
        float half = bounds.Width / 2f;
        DrawRoundBalance(new Rect(bounds.X, bounds.Y, half, bounds.Height), false);
        DrawRoundBalance(new Rect(bounds.X + half, bounds.Y, half, bounds.Height), true);
    }

    void DrawRoundBalance(Rect r, bool crystal)
    {
        if (crystal) DrawWorkshopCrystal(r.X + 14f, r.Y + r.Height / 2f, 16f, false, 0f);
        else DrawWorkshopCoin(r.X + 14f, r.Y + r.Height / 2f, 16f);
        Label(new Rect(r.X + 26f, r.Y, 49f, r.Height), crystal ? "Kryształy" : "Monety", 11, Muted, Anchor.MiddleLeft, false, false);
        string value = FormatScore(crystal ? profile.PremiumWallet : profile.Wallet);
        // The amount starts where the caption's column ends (26 + 49 = 75) and stops 8 short of
        // the right edge, hence 83. A half 172 wide leaves it 89.
        var area = new Rect(r.X + 75f, r.Y, r.Width - 83f, r.Height);
        LabelRaw(area, value, ScoreSize(value, area.Width, 14), crystal ? CrystalInk : Gold, Anchor.MiddleRight, true, false);
    }

    internal void DrawRoundSummary(Rect r, int floor, int goal)
    {
        Fill(new Rect(r.X, r.Y, r.Width, 1f), Edge);
        int combo = run.RoundBestCombo;
        // With a combo the shares 0.40 and 0.37 leave 0.23 for the third column; without one, 0.52
        // and 0.48 fill the row. At width 344 the combo column starts about 265 in.
        float pointsWidth = r.Width * (combo >= 2 ? 0.40f : 0.52f);
        float floorWidth = r.Width * (combo >= 2 ? 0.37f : 0.48f);
        DrawRoundStat(new Rect(r.X, r.Y, pointsWidth - 6f, r.Height), "PUNKTY", FormatScore(run.Points), Gold);
        Fill(new Rect(r.X + pointsWidth, r.Y + 8f, 1f, r.Height - 11f), Edge);
        // A goal of zero or less means there is none, and the floor stands alone.
        string floorText = goal > 0 ? FormatScore(floor) + " / " + FormatScore(goal) : FormatScore(floor);
        DrawRoundStat(new Rect(r.X + pointsWidth + 9f, r.Y, floorWidth - 13f, r.Height),
            campaignLocation is not null ? "DACHY" : "POZIOM", floorText, Ink);
        if (combo >= 2)
        {
            float x = r.X + pointsWidth + floorWidth;
            Fill(new Rect(x, r.Y + 8f, 1f, r.Height - 11f), Edge);
            DrawRoundStat(new Rect(x + 9f, r.Y, r.XMax - x - 9f, r.Height), "COMBO", FormatScore(combo) + "x", Mint);
        }
    }

    void DrawRoundStat(Rect r, string title, string number, GuiColor tint)
    {
        // The offsets are fixed: the number's box ends 49 below the top, whatever height the
        // rectangle has.
        Label(new Rect(r.X, r.Y + 7f, r.Width, 14f), title, 10, Muted, Anchor.MiddleLeft, true, false);
        LabelRaw(new Rect(r.X, r.Y + 20f, r.Width, 29f), number, ScoreSize(number, r.Width, 25), tint, Anchor.MiddleLeft, true, false);
    }

    internal void DrawRoundHeading(Rect content, string title, bool fallen, bool showShare)
    {
        var badge = new Rect(content.X, content.Y + 3f, 32f, 32f);
        if (IsRepaint) DrawWorkshopRounded(badge, fallen ? RoundFallBadge : RoundPauseBadge, 8f);
        LabelRaw(badge, fallen ? "↘" : "✓", 19, fallen ? RoundFall : Mint, Anchor.MiddleCenter, true, false);
        // 41 is the 32 badge plus a gap of 9. Content 344 wide leaves the title 303, or 180 beside
        // the share button.
        float width = content.Width - 41f - (showShare ? 123f : 0f);
        // Translated before measuring, because the fit depends on the text shown.
        string text = TarvelLocale.Text(title);
        int size = 28;
        var style = LabelStyle(size, Ink, Anchor.MiddleLeft, true, false);
        while (size > 18 && platform.Gui.LineWidth(style, text) > width)
            style = LabelStyle(--size, Ink, Anchor.MiddleLeft, true, false);
        // The loop stops at 18 even when the title is still too wide; 17 is then taken without
        // another measurement.
        if (size == 18 && platform.Gui.LineWidth(style, text) > width) size = 17;
        LabelRaw(new Rect(content.X + 41f, content.Y, width, 40f), text, size, Ink, Anchor.MiddleLeft, true, true);
    }

    /// <summary>
    /// Null means there is no tip to draw; callers must check, since DrawObstacleTip takes a
    /// non-null text.
    /// </summary>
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

    /// <summary>
    /// Taking 4 off the height lifts the vertically centred text by 2.
    /// </summary>
    internal void DrawObstacleTip(Rect r, string tip) =>
        Label(new Rect(r.X, r.Y, r.Width, r.Height - 4f), tip, 12, RoundFall, Anchor.MiddleLeft, true, false);

    /// <summary>Sharing exists only on phones.</summary>
    internal bool DrawCurrentResultShare(Rect content, int floor) => false;

    internal void DrawFallPreview(Rect card) { }

    internal void DrawCampaignLocationStrip()
    {
        if (campaignLocation is not { } location) return;
        string right = campaignRaid ? TarvelLocale.Text("Rajd dnia")
            : TarvelLocale.Format("Etap {0} / {1}", location.Number, TarvelCampaignCatalog.Count);
        string place = TarvelLocale.Text(location.Name);
        var rightStyle = LabelStyle(12, Ink, Anchor.MiddleCenter, true, false);
        float rightWidth = platform.Gui.LineWidth(rightStyle, right) + 18f;
        // 36 is three gaps of 12: both outer margins and the space between the panels. On a board
        // 360 wide with a right panel of 90, the place name's panel stops growing at 234.
        float leftWidth = Math.Min(board.Width - rightWidth - 36f, platform.Gui.LineWidth(rightStyle, place) + 18f);
        var left = new Rect(board.X + 12f, board.Y + 12f, leftWidth, 25f);
        var rightPanel = new Rect(board.XMax - rightWidth - 12f, board.Y + 12f, rightWidth, 25f);
        DrawPanel(left);
        DrawPanel(rightPanel);
        // The 18 taken off is the padding of 9 on each side added when measuring, so a name is
        // shortened only against the panel's inner width.
        LabelRaw(new Rect(board.X + 21f, board.Y + 12f, leftWidth - 18f, 25f), FitName(place, leftWidth - 18f, 12, true), 12, Ink,
            Anchor.MiddleLeft, true, false);
        LabelRaw(rightPanel, right, 12, Ink, Anchor.MiddleCenter, true, false);
    }
}
