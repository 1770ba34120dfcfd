using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Online.TarvelOnlineScreen;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelRankingKit;
using static Tarvel.Shell.TarvelText;
using static Tarvel.Shell.TarvelWorkshopLook;

namespace Tarvel;

// The ranking block's pieces, drawn in its 410-unit design space: the three podium places with
// their prize chips, the list of the places after the podium with its scrolling, the rows with
// avatars and medals, and the texts of a row. The online view, the competition screens and the
// duel screens draw with them.
public sealed partial class TarvelApp
{
    public const float RankingDesignWidth = 410f;
    public const float RankingScale = 0.9756098f;
    public const float RankingStageHeight = 256.14f;
    public const float RankingDetailHeight = 14.84f;
    public const float RankingRowHeight = 43f;

    /// <summary>
    /// The smallest size drawn in the block: the block is scaled down to fit the canvas, so a text
    /// meets the size floor only from one size above it.
    /// </summary>
    public const int RankingMinimumSize = 11;

    /// <summary>A podium place in block units: its centre, width, avatar and number boxes, and its colour.</summary>
    public readonly record struct RankingPlace(float CentreX, float Width, float AvatarTop, float AvatarSize, float NumberTop, int NumberSize, Color32 Colour);

    public static readonly RankingPlace[] RankingPodium =
    [
        new(204.99f, 132.55f, 26f, 84f, 129f, 41, Color32.Hex(0xFFE5A0)),
        new(72.86f, 113.72f, 64f, 65f, 142f, 29, Color32.Hex(0xC5DBFF)),
        new(337.13f, 113.73f, 76f, 62f, 149f, 24, Color32.Hex(0xFFC195)),
    ];

    static readonly Color32 PodiumNumberShadow = Color32.Hex(0x151324);
    static readonly Color32 PodiumRoofs = Color32.Hex(0xD2D7E8);
    static readonly Color32 PrizeChipInner = Color32.Hex(0x252D41);
    static readonly string[] PlaceNumbers = ["1", "2", "3"];

    // the row list's scroll belongs to one visit of a screen
    internal float rankingScroll;
    internal float rankingPointerY;
    internal bool rankingDragging;
    internal int rankingScrollVisit = -1;

    internal readonly Texture?[] rankingPortraits = new Texture?[4];
    readonly bool[] rankingPortraitLooked = new bool[4];
    static readonly string[] RankingPortraitSkins = ["courier", "tundra", "fox", "default"];

    // the texts of the rows on screen are asked for on every GUI event: each is made once
    readonly Dictionary<(TarvelOnline.Row Row, int Text, int Value, int Flags), string> rankTexts = new();
    readonly Dictionary<(int Coins, int Language), string> prizeTexts = new();

    // ---- podium --------------------------------------------------------------------------------

    /// <summary>One podium place: its number, and with a row the crown, avatar, name, medal and values.</summary>
    internal void DrawPodiumPlace(int index, TarvelOnline.Row? row, RankedBoard kind, bool combo, bool prize)
    {
        var p = RankingPodium[index];
        float x0 = p.CentreX - p.Width / 2f;
        var number = new Rect(x0, p.NumberTop, p.Width, p.NumberSize);
        DrawRankingDisplay(new Rect(number.X, number.Y + 2f, number.Width, number.Height), PlaceNumbers[index], p.NumberSize, PodiumNumberShadow, Anchor.MiddleCenter);
        DrawRankingDisplay(number, PlaceNumbers[index], p.NumberSize, row is null ? RankingSoft : p.Colour, Anchor.MiddleCenter);
        if (row is null)
            return;
        if (index == 0)
            DrawRankingIcon(new Rect(p.CentreX - 9f, 9f, 22f, 20f), RankingIcon.Crown, p.Colour);
        DrawRankAvatar(new Rect(p.CentreX - p.AvatarSize / 2f, p.AvatarTop, p.AvatarSize, p.AvatarSize), row.skinId);

        bool medal = row.weeklyMedal is >= 1 and <= 3;
        float width = medal ? p.Width - 15f : p.Width;
        DrawRankingText(new Rect(x0, 180f, width, 21f), FitName(RankNickname(row), width - 5f, 13, true), 13,
            index == 0 ? RankingGold : RankingText, Anchor.MiddleCenter, 800);
        if (medal)
            DrawWeeklyMedal(new Rect(x0 + width, 183f, 15f, 15f), row.weeklyMedal);

        if (prize)
        {
            DrawRankingText(new Rect(x0, 201f, p.Width, 22f), RankText(row, combo ? RankTextCombo : RankTextFloor, kind, combo), 14, p.Colour,
                Anchor.MiddleCenter, 800);
            DrawRankingPoints(new Rect(x0, 223f, p.Width, 19f), RankedPoints(row, kind), RankingSoft, 13);
            return;
        }
        bool first = index == 0;
        DrawRankingPoints(new Rect(x0, 201f, p.Width, first ? 24f : 21f), RankedPoints(row, kind), p.Colour, first ? 18 : 15);
        float roofsTop = first ? 226f : 223f;
        DrawRankingText(new Rect(x0, roofsTop, p.Width, 15f), RankText(row, RankTextRoofs, kind, combo), 11, PodiumRoofs, Anchor.MiddleCenter, 500);
        string detail = RankDetail(row, kind, combo);
        if (detail.Length > 0)
            DrawRankingText(new Rect(x0, roofsTop + 15f, p.Width, 15f), detail, 11, RankingCombo, Anchor.MiddleCenter, 500);
    }

    /// <summary>A place's prize chip: a coin, "+" and the coins, and on the weekly board the place's medal.</summary>
    internal void DrawPodiumPrize(int index, float y, int coins, bool weekly)
    {
        var p = RankingPodium[index];
        float width = weekly ? 92f : 73f;
        float x0 = p.CentreX - width / 2f;
        if (IsRepaint)
        {
            DrawWorkshopRounded(new Rect(x0, y, width, 27f), Toward(RankingRule, p.Colour, 0.39f), 7f);
            DrawWorkshopRounded(new Rect(x0 + 1f, y + 1f, width - 2f, 25f), PrizeChipInner, 6f);
            DrawWorkshopCoin(x0 + 13f, y + 13.5f, 14f);
        }
        string text = Cached<(int Coins, int Language)>(prizeTexts, (coins, TarvelLocale.Selected), static k => "+" + FormatScore(k.Coins));
        DrawRankingText(new Rect(x0 + 25f, y, weekly ? 43f : 44f, 27f), text, 15, p.Colour, Anchor.MiddleLeft, 800);
        if (weekly)
            DrawWeeklyMedal(new Rect(x0 + 69f, y + 6f, 15f, 15f), index + 1);
    }

    /// <summary>
    /// How far the player, somewhere below the podium, is from third place: roofs on the daily
    /// board, combo on the weekly one; empty when the player is not listed below it or is level.
    /// </summary>
    internal string GapToPodium(IReadOnlyList<TarvelOnline.Row?>? rows, bool weekly)
    {
        if (rows is null || rows.Count <= 3 || rows[2] is not { } third || onlineClient?.Player?.id is not { Length: > 0 } me)
            return "";
        for (int i = 3; i < rows.Count; i++)
        {
            if (rows[i] is not { } own || own.id != me)
                continue;
            if (!weekly)
                return third.floor > own.floor ? RankText(own, RankTextFloorGap, RankedBoard.Score, false, third.floor - own.floor + 1) : "";
            return third.combo > own.combo ? RankText(own, RankTextComboGap, RankedBoard.Score, true, third.combo + 1) : "";
        }
        return "";
    }

    // ---- the list after the podium -------------------------------------------------------------

    /// <summary>
    /// The places after the podium: the column heads, at most three whole rows at a time, scrolled
    /// by drag and wheel, and a thumb while more are listed than fit. Returns the top below the rows.
    /// </summary>
    internal float DrawRankingList(float top, float limit, IReadOnlyList<TarvelOnline.Row?> rows, RankedBoard kind, bool combo, string gap)
    {
        int after = rows.Count - 3;
        if (limit - top < 104.44f || after <= 0)
            return top;
        Fill(new Rect(16f, top, 378f, 1f), RankingRule);
        DrawRankingText(new Rect(16f, top + 11f, 378f, 23f), "Kolejne miejsca", 16, RankingText, Anchor.MiddleLeft, 800, true);
        if (gap.Length > 0)
            DrawRankingText(new Rect(202f, top + 11f, 184f, 23f), gap, 11, RankingMint, Anchor.MiddleRight, 600);
        float heads = top + 37f;
        DrawRankingText(new Rect(16f, heads, 25f, 20f), "Lp.", 11, RankingSoft, Anchor.MiddleCenter, 600, true);
        DrawRankingText(new Rect(41f, heads, 226f, 20f), "Gracz", 11, RankingSoft, Anchor.MiddleLeft, 600, true);
        DrawRankingText(new Rect(269f, heads, 62f, 20f), "Punkty", 11, RankingSoft, Anchor.MiddleRight, 600, true);
        DrawRankingText(new Rect(339f, heads, 47f, 20f), "Dachy", 11, RankingSoft, Anchor.MiddleRight, 600, true);

        float rowTop = top + 61.44f;
        float rowHeight = combo ? 44f : RankingRowHeight;
        int visible = Math.Min(Math.Min((int)MathF.Floor((limit - rowTop) / rowHeight), after), 3);
        if (visible <= 0)
            return rowTop;
        float content = rowHeight * visible;
        float scrollLimit = rowHeight * (after - visible);
        var area = new Rect(16f, rowTop, 378f, content);
        HandleRankingScroll(area, scrollLimit, rowHeight);

        var gui = platform.Gui;
        gui.BeginClip(area);
        int first = Math.Max(0, (int)MathF.Floor(rankingScroll / rowHeight));
        int last = Math.Min(after, first + visible + 1);
        for (int k = first; k < last; k++)
        {
            if (rows[k + 3] is { } row)
                DrawRankRow(rowHeight * k - rankingScroll, rowHeight, k + 4, row, kind, combo);
        }
        gui.EndClip();

        if (scrollLimit > 0f)
        {
            float thumb = Math.Clamp(content * visible / after, 12f, content);
            Fill(new Rect(397f, rowTop + (content - thumb) * (rankingScroll / scrollLimit), 2f, thumb), RankingSoft);
        }
        return rowTop + content;
    }

    /// <summary>Where the list would be: why there is none, in at most 60 units.</summary>
    internal float DrawEmptyRanking(float top, float limit, bool loaded)
    {
        float height = MathF.Min(limit - top, 60f);
        if (height <= 0f)
            return top;
        Fill(new Rect(16f, top, 378f, 1f), RankingRule);
        string text = onlineBusy ? "Pobieranie rankingu…"
            : onlineMessage.Length > 0 ? onlineMessage
            : loaded ? "Ranking czeka na pierwsze wyniki."
            : OnlineUnavailable;
        Label(new Rect(20f, top, 370f, height), text, 14, RankingSoft, Anchor.MiddleCenter, false, true);
        return top + height;
    }

    /// <summary>One row of the list, inside its clipping group; the player's own row is highlighted and marked.</summary>
    internal void DrawRankRow(float y, float height, int place, TarvelOnline.Row row, RankedBoard kind, bool combo)
    {
        bool own = row.id is { Length: > 0 } id && onlineClient?.Player?.id == id;
        if (IsRepaint)
        {
            if (own)
                DrawWorkshopRounded(new Rect(0f, y, 378f, height), RankingOwn, 6f);
            Fill(new Rect(0f, y, 378f, 1f), RankingRule);
            DrawWorkshopRounded(new Rect(25f, y + (height - 28f) / 2f, 28f, 28f), RankingAvatarBackground, 7f);
        }
        DrawRankingText(new Rect(0f, y, 24f, height), RankText(row, RankTextPlace, kind, combo, row.rank > 0 ? row.rank : place), 12,
            own ? RankingMint : RankingSoft, Anchor.MiddleCenter, 700);
        DrawRankAvatar(new Rect(27.5f, y + (height - 24f) / 2f, 23f, 24f), row.skinId);

        bool medal = row.weeklyMedal is >= 1 and <= 3;
        string detail = RankDetail(row, kind, combo);
        float width = (own ? 163f : 182f) - (medal ? 17f : 0f);
        string name = FitName(RankNickname(row), width, 12, true);
        var nameBox = detail.Length > 0 ? new Rect(59f, y + 3f, width + 5f, 20f) : new Rect(59f, y, width + 5f, height);
        DrawRankingText(nameBox, name, 12, RankingText, Anchor.MiddleLeft, 700);
        if (IsRepaint && (medal || own))
        {
            float x = platform.Gui.LineWidth(RankingLabelStyle(12, RankingText, Anchor.MiddleLeft, 700), name) + 64f;
            float middle = nameBox.Y + nameBox.Height / 2f;
            if (medal)
            {
                DrawWeeklyMedal(new Rect(x, middle - 7.5f, 15f, 15f), row.weeklyMedal);
                x += 17f;
            }
            if (own)
                DrawRankingText(new Rect(x, middle - 8f, 26f, 16f), "Ty", RankingMinimumSize, RankingMint, Anchor.MiddleLeft, 700, true);
        }
        if (detail.Length > 0)
            DrawRankingText(new Rect(59f, y + 21f, 182f, 17f), detail, 11, RankingCombo, Anchor.MiddleLeft, 500);
        string points = RankedPoints(row, kind);
        DrawRankingText(new Rect(253f, y, 62f, height), points, Math.Max(RankingMinimumSize, ScoreSize(points, 62f, 12)), RankingGold, Anchor.MiddleRight, 700);
        string roofs = RankText(row, RankTextRoofNumber, kind, combo);
        DrawRankingText(new Rect(323f, y, 47f, height), roofs, Math.Max(RankingMinimumSize, ScoreSize(roofs, 47f, 12)), RankingText, Anchor.MiddleRight, 700);
    }

    /// <summary>
    /// Drag and wheel scrolling of the list. The scroll belongs to the visit: a new one starts at
    /// the top. A press inside starts a drag, the drag follows the pointer, the wheel moves by
    /// 0.42 of a row per step; every handled event is used up.
    /// </summary>
    internal void HandleRankingScroll(Rect area, float limit, float rowHeight)
    {
        if (rankingScrollVisit != onlineVisit)
        {
            rankingScrollVisit = onlineVisit;
            rankingScroll = 0f;
            rankingDragging = false;
        }
        else
        {
            rankingScroll = Math.Clamp(rankingScroll, 0f, MathF.Max(0f, limit));
        }
        if (limit <= 0f)
            return;
        var e = platform.Gui.Current;
        var pointer = e.MousePosition;
        switch (e.Type)
        {
            case GuiEventType.MouseDown when e.Button == 0 && area.Contains(pointer.X, pointer.Y):
                rankingDragging = true;
                break;
            case GuiEventType.MouseDrag when rankingDragging:
                rankingScroll = Math.Clamp(rankingScroll + rankingPointerY - pointer.Y, 0f, limit);
                break;
            case GuiEventType.MouseUp when rankingDragging:
                rankingDragging = false;
                break;
            case GuiEventType.ScrollWheel when area.Contains(pointer.X, pointer.Y):
                rankingScroll = Math.Clamp(rankingScroll + e.ScreenDelta.Y * rowHeight * 0.42f, 0f, limit);
                break;
            default:
                return;
        }
        rankingPointerY = pointer.Y;
        e.Use();
    }

    // ---- avatars, medals, points ----------------------------------------------------------------

    /// <summary>
    /// A row's portrait: the ranking portrait of the four skins that have one, else the skin's
    /// workshop portrait; an id no skin has shows the catalogue's first skin.
    /// </summary>
    internal void DrawRankAvatar(Rect r, string? skinId)
    {
        if (!IsRepaint)
            return;
        var skin = TarvelProfile.FindSkin(skinId) ?? TarvelProfile.Skins[0];
        int portrait = Array.IndexOf(RankingPortraitSkins, skin.Id);
        if (portrait >= 0)
        {
            if (!rankingPortraitLooked[portrait])
            {
                rankingPortraitLooked[portrait] = true;
                rankingPortraits[portrait] = LoadResourceTexture("RankingChrome/avatar-" + skin.Id);
            }
            if (rankingPortraits[portrait] is { } picture)
            {
                platform.Gui.DrawTexture(r, picture, ScaleMode.ScaleToFit);
                return;
            }
        }
        DrawWorkshopPortrait(r, skin, skin.Id);
    }

    /// <summary>A weekly medal of place 1 to 3: two ribbons and a disc with the number, in the place's colour.</summary>
    internal void DrawWeeklyMedal(Rect r, int place)
    {
        if (place is < 1 or > 3)
            return;
        var colour = RankingPodium[place - 1].Colour;
        if (IsRepaint)
        {
            Fill(new Rect(r.X + 4f, r.Y, 3f, 5f), colour);
            Fill(new Rect(r.X + r.Width - 7f, r.Y, 3f, 5f), colour);
            DrawWorkshopRounded(new Rect(r.X + 1f, r.Y + 2f, 13f, 13f), colour, 6.5f);
        }
        DrawRankingText(new Rect(r.X, r.Y + 2f, 15f, 13f), PlaceNumbers[place - 1], RankingMinimumSize, RankingBackground, Anchor.MiddleCenter, 800);
    }

    /// <summary>Points with a small "pkt" after them, the two centred together in the box.</summary>
    internal void DrawRankingPoints(Rect r, string points, GuiColor tint, int size)
    {
        if (!IsRepaint)
            return;
        PrepareRankingChrome();
        int fitted = ScoreSize(points, r.Width - 22f, size);
        var gui = platform.Gui;
        string unit = TarvelLocale.Text("pkt") ?? "pkt";
        float pointsWidth = gui.LineWidth(RankingLabelStyle(fitted, tint, Anchor.MiddleLeft, 800), points);
        float unitWidth = gui.LineWidth(RankingLabelStyle(RankingMinimumSize, RankingSoft, Anchor.MiddleLeft, 600), unit);
        float x = r.X + (r.Width - pointsWidth - 4f - unitWidth) / 2f;
        DrawRankingText(new Rect(x, r.Y, pointsWidth + 1f, r.Height), points, fitted, tint, Anchor.MiddleLeft, 800);
        DrawRankingText(new Rect(x + pointsWidth + 4f, r.Y + (fitted - RankingMinimumSize) * 0.36f, unitWidth + 1f, r.Height), unit, RankingMinimumSize, RankingSoft,
            Anchor.MiddleLeft, 600);
    }

    // ---- texts of a row ------------------------------------------------------------------------

    /// <summary>The points grouped by thousands on a score board or when the row has points, else "—".</summary>
    internal string RankedPoints(TarvelOnline.Row row, RankedBoard kind) =>
        kind == RankedBoard.Score || row.hasPoints ? RankText(row, RankTextPoints, kind, false) : "—";

    /// <summary>The roofs a row counts: the campaign's total on a campaign board, else its floor.</summary>
    internal static int RankedRoofs(TarvelOnline.Row row, RankedBoard kind) => kind == RankedBoard.Campaign ? row.totalFloors : row.floor;

    /// <summary>The line under a name: the stage on a campaign board, the combo when shown, else none.</summary>
    internal string RankDetail(TarvelOnline.Row row, RankedBoard kind, bool combo) =>
        kind == RankedBoard.Campaign || combo ? RankText(row, RankTextDetail, kind, combo) : "";

    const int RankTextPoints = 0, RankTextDetail = 1, RankTextCombo = 2, RankTextFloor = 3, RankTextRoofs = 4, RankTextRoofNumber = 5,
        RankTextPlace = 6, RankTextFloorGap = 7, RankTextComboGap = 8;

    /// <summary>A row's text, made once per row, kind of text, language and value.</summary>
    string RankText(TarvelOnline.Row row, int text, RankedBoard kind, bool combo, int value = 0)
    {
        var key = (row, text, value, ((int)kind * 2 + (combo ? 1 : 0)) * 8 + TarvelLocale.Selected);
        if (rankTexts.TryGetValue(key, out var known))
            return known;
        string made = text switch
        {
            RankTextPoints => FormatScore(row.points),
            RankTextDetail => kind == RankedBoard.Campaign
                ? TarvelLocale.Format("Etap {0}", Math.Max(row.level, row.reachedLevel))
                : TarvelLocale.Format("Combo ×{0}", FormatScore(row.combo)),
            RankTextCombo => TarvelLocale.Format("Combo ×{0}", FormatScore(row.combo)),
            RankTextFloor => RoofCount(row.floor),
            RankTextRoofs => RoofCount(RankedRoofs(row, kind)),
            RankTextRoofNumber => FormatScore(RankedRoofs(row, kind)),
            RankTextPlace => value.ToString(ScoreCulture),
            RankTextFloorGap => TarvelLocale.Format("Do podium: {0}", RoofCount(value)),
            _ => TarvelLocale.Format("Do podium: combo ×{0}", FormatScore(value)),
        };
        if (rankTexts.Count > 2048)
            rankTexts.Clear();
        rankTexts[key] = made;
        return made;
    }
}
