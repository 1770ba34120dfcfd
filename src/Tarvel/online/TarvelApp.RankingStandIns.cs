using Tarvel.Engine;
using Tarvel.Engine.Gui;

namespace Tarvel;

// Smallest forms of the ranking pieces the duel screens draw with, until the online rankings view
// and the competition screens land theirs (same names): the plain ranking header, the notice
// panel, the avatar, the row name and the duel-list pager. That owner replaces this whole file.
public sealed partial class TarvelApp
{
    public static readonly Color32 RankingBackground = Color32.Hex(0x0B1222);
    public static readonly Color32 RankingSoft = Color32.Hex(0xD2D7E8);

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

    /// <summary>The portrait of a row's skin, the catalogue's first skin when the id is unknown.</summary>
    internal void DrawRankAvatar(Rect r, string? skinId)
    {
        if (!IsRepaint)
            return;
        var skin = TarvelProfile.FindSkin(skinId) ?? TarvelProfile.Skins[0];
        DrawWorkshopPortrait(r, skin, skin.Id);
    }

    /// <summary>The row's name, or the translated "Gracz" when it has none.</summary>
    internal static string RankNickname(TarvelOnline.Row row) =>
        string.IsNullOrWhiteSpace(row.name) ? TarvelLocale.Text("Gracz") ?? "Gracz" : row.name;

    /// <summary>Whole rows of that height between the top and 110 above the canvas bottom; at least 1.</summary>
    internal int OnlineRowsPerPage(float top, float rowHeight) => Math.Max(1, (int)MathF.Floor((layoutHeight - 110f - top) / rowHeight));

    /// <summary>The page at most the last one.</summary>
    internal void ClampOnlinePage(int count, int rows) => onlinePage = Math.Clamp(onlinePage, 0, Math.Max(0, (count - 1) / rows));

    /// <summary>Previous / next buttons and the page number, from two pages on.</summary>
    internal void DrawOnlinePager(int count, int rows)
    {
        int pages = (count + rows - 1) / rows;
        if (pages < 2)
            return;
        float y = layoutHeight - 53f;
        if (Button(new Rect(14f, y, 94f, 40f), "Poprzednia", ButtonTint.Standard, 12, onlinePage > 0))
            onlinePage--;
        if (Button(new Rect(292f, y, 94f, 40f), "Następna", ButtonTint.Standard, 12, onlinePage < pages - 1))
            onlinePage++;
        LabelRaw(new Rect(122f, y, 156f, 40f), (onlinePage + 1).ToString(ScoreCulture) + " / " + pages.ToString(ScoreCulture), 13, Muted,
            Anchor.MiddleCenter, false, false);
    }
}
