/*
 * Draws the hub from top to bottom, with each section placed from the bottom of the one above.
 * DrawPlayerHub handles the two navigation buttons first and ends the pass if either is pressed,
 * then reads the worn skin once and gives it to both the hero and the skin grid. The grid rebuilds
 * its list and corrects the page number before drawing any card, and that order matters because
 * the cards are picked by index. Between passes the class keeps the page number and three
 * remembered texts, which spare it from formatting unchanged counts again.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelText;

namespace Tarvel.Rewards;

/// <summary>
/// The player hub: the hero in the worn skin with the nickname, three statistics and the owned
/// skins by pages of six, and the way to the achievements. It only reads the profile and leaves by
/// the app's one back action.
/// </summary>
internal sealed class TarvelPlayerHubScreen(ITarvelWidgetKit kit, ITarvelPlayerHubHost host, Action back) : TarvelScreen
{
    static readonly Color32 PlayerHubHeroEdge = Color32.Hex(0x4B4F7E);
    static readonly Color32 PlayerHubEquippedFill = Color32.Hex(0x183239);
    const int PlayerHubSkinsPerPage = 6;

    /// <summary>The skins the hub shows, made again on every pass: the worn one first, then the owned ones in catalogue order.</summary>
    internal readonly List<TarvelSkin> playerHubSkins = new();
    /// <summary>
    /// Zero-based; the label adds one. It outlives a pass while the skin list does not, so
    /// DrawPlayerHubSkins clamps it before use.
    /// </summary>
    internal int playerHubSkinPage;
    // the hub's counts, made again only when they change
    TextMemo playerHubCampaignText, playerHubSkinsText, playerHubPageText;

    public override View View => View.PlayerHub;

    public override void Draw() => DrawPlayerHub();

    internal void DrawPlayerHub()
    {
        float s = host.HubScale;
        kit.Fill(new Rect(0f, 0f, CanvasWidth, kit.LayoutHeight), HomeBackground);
        if (kit.Button(new Rect(16f, 10f, 86f, 43f), "‹ Wróć", ButtonTint.Standard, 16))
        {
            back();
            // The screen has just been left, so the rest of this pass is skipped; the achievements
            // button below does the same.
            return;
        }
        kit.Label(new Rect(105f, 10f, 175f, 43f), "Menu gracza", 23, Ink, Anchor.MiddleCenter, true, false);
        if (kit.Button(new Rect(284f, 10f, 100f, 43f), "Osiągnięcia", ButtonTint.Selected, 13))
        {
            host.OpenAchievements();
            return;
        }
        var equipped = host.Profile.EquippedSkin;
        var hero = new Rect(16f, 66f + 12f * s, 368f, 211f + 16f * s);
        DrawPlayerHubHero(hero, equipped);
        float statisticsTop = hero.YMax + 17f + 9f * s;
        float cardHeight = 69f + 13f * s;
        DrawPlayerHubStatistics(statisticsTop, cardHeight);
        // The 29 is the heading band that DrawPlayerHubStatistics puts above its cards, so the two
        // must change together. At s = 1 the hero ends at 305, the statistics start at 331 with
        // cards 82 high, and the skins start at 469.
        DrawPlayerHubSkins(statisticsTop + 29f + cardHeight + 17f + 10f * s, equipped);
    }

    internal void DrawPlayerHubHero(Rect card, TarvelSkin equipped)
    {
        float x = card.X, y = card.Y, w = card.Width, h = card.Height;
        if (kit.IsRepaint)
        {
            kit.DrawWorkshopRounded(card, PlayerHubHeroEdge, 15f);
            kit.DrawWorkshopRounded(Inset(card, 1f), PanelInk, 14f);
            // The picture keeps a 400 by 158 shape: 350 wide gives 138.25 high, ending 147.25
            // below the card's top. At s = 0 the nickname starts at 150, so there is little room
            // for a taller picture.
            host.DrawShopSkin(new Rect(x + 9f, y + 9f, w - 18f, (w - 18f) * 158f / 400f), equipped.Id, host.Profile.EquippedSkinArtId);
        }
        kit.DrawPlayerHubFittedLabel(new Rect(x + 13f, y + h - 61f, w - 26f, 34f), host.Profile.PlayerName, 27, 16, Ink, Anchor.MiddleLeft);
        var chip = new Rect(x + w - 95f, y + h - 27f, 82f, 22f);
        if (kit.IsRepaint)
            kit.DrawWorkshopRounded(chip, PlayerHubEquippedFill, 6f);
        kit.Label(chip, "Założona", 12, Mint, Anchor.MiddleCenter, true, false);
        kit.DrawPlayerHubFittedLabel(new Rect(x + 13f, y + h - 27f, w - 118f, 22f), TarvelLocale.Text(equipped.Name) ?? equipped.Name, 14, 11,
            Muted, Anchor.MiddleLeft);
    }

    /// <summary>The best points and the most roofs over the overall and the powered climb rows; null without either row.</summary>
    internal (int Points, int Roofs)? PlayerHubBest()
    {
        var overall = host.Profile.GetRecord(false, null, false);
        var powered = host.Profile.GetRecord(false, null, true);
        if (overall is null && powered is null)
            return null;
        // Each maximum is taken on its own, so the pair may mix two runs: 900 points with 40 roofs
        // and 700 with 55 give 900 and 55. A missing row counts as zero.
        return (Math.Max(overall?.points ?? 0, powered?.points ?? 0), Math.Max(overall?.highestFloor ?? 0, powered?.highestFloor ?? 0));
    }

    internal void DrawPlayerHubStatistics(float top, float height)
    {
        kit.Label(new Rect(17f, top, 366f, 25f), "Moje statystyki", 18, Ink, Anchor.MiddleLeft, true, false);
        var best = PlayerHubBest();
        // A dash means that neither record exists, which keeps it apart from a stored result of
        // zero.
        string points = best is { } b ? kit.ScoreText(b.Points) : "—";
        string roofs = best is { } r ? kit.ScoreText(r.Roofs) : "—";
        int completed = host.CampaignCompletedCount;
        // The completed count is the whole key, so the text is formatted again only when that
        // number changes; any other changing value put into the text would have to join the key.
        string campaign = Remembered(ref playerHubCampaignText, completed, out var known) ? known
            : Remember(ref playerHubCampaignText, completed, FormatScore(completed) + " / " + FormatScore(TarvelCampaignCatalog.Count));
        float y = top + 29f;
        DrawPlayerHubStatistic(new Rect(16f, y, 117.333336f, height), "Rekord punktów", points, Gold);
        DrawPlayerHubStatistic(new Rect(141.33334f, y, 117.333336f, height), "Najwięcej dachów", roofs, Mint);
        DrawPlayerHubStatistic(new Rect(266.6667f, y, 117.333336f, height), "Etapy kampanii", campaign, Violet);
    }

    internal void DrawPlayerHubStatistic(Rect card, string title, string value, GuiColor color)
    {
        kit.DrawPanel(card);
        kit.Label(new Rect(card.X + 4f, card.Y + 7f, card.Width - 8f, 18f), title, 11, Muted, Anchor.MiddleCenter, true, false);
        kit.DrawPlayerHubFittedLabel(new Rect(card.X + 7f, card.Y + 26f, card.Width - 14f, card.Height - 31f), value, 26, 12, color, Anchor.MiddleCenter);
    }

    /// <summary>Makes the hub's skin list again: the worn skin, then every other owned skin in catalogue order.</summary>
    internal void RebuildPlayerHubSkins(TarvelSkin equipped)
    {
        playerHubSkins.Clear();
        // The worn skin goes in without an ownership check, so the list is never empty. The loop
        // skips it by reference, which avoids a duplicate only if it is the catalogue's own
        // object.
        playerHubSkins.Add(equipped);
        // by index: the catalogue is an interface, and this runs on every GUI event
        var skins = TarvelProfile.Skins;
        for (int i = 0; i < skins.Count; i++)
            if (!ReferenceEquals(skins[i], equipped) && host.Profile.OwnsSkin(skins[i]))
                playerHubSkins.Add(skins[i]);
    }

    internal void DrawPlayerHubSkins(float top, TarvelSkin equipped)
    {
        RebuildPlayerHubSkins(equipped);
        int count = playerHubSkins.Count;
        // Rounds up: 12 skins give 17 / 6 = 2 pages, 13 give 18 / 6 = 3.
        int pages = (count + PlayerHubSkinsPerPage - 1) / PlayerHubSkinsPerPage;
        playerHubSkinPage = Math.Clamp(playerHubSkinPage, 0, Math.Max(0, pages - 1));
        string title = Remembered(ref playerHubSkinsText, count, out var knownTitle) ? knownTitle
            : Remember(ref playerHubSkinsText, count, TarvelLocale.Format("Moje skórki ({0})", [FormatScore(count)]));
        kit.LabelRaw(new Rect(17f, top, 202f, 39f), title, 19, Ink, Anchor.MiddleLeft, true, false);
        if (count > PlayerHubSkinsPerPage)
        {
            // The arrows change the page before the label and cards are drawn, so a press shows in
            // the same pass. Their last argument enables them only while there is a page to go to.
            if (kit.Button(new Rect(244f, top, 40f, 39f), "‹", ButtonTint.Standard, 23, playerHubSkinPage > 0))
                playerHubSkinPage--;
            if (kit.Button(new Rect(344f, top, 40f, 39f), "›", ButtonTint.Standard, 23, playerHubSkinPage < pages - 1))
                playerHubSkinPage++;
            // Both numbers are packed into one key, so the label is renewed when either the page
            // or the page total changes.
            long key = Pair(playerHubSkinPage + 1, pages);
            string page = Remembered(ref playerHubPageText, key, out var known) ? known
                : Remember(ref playerHubPageText, key, (playerHubSkinPage + 1).ToString(ScoreCulture) + " / " + pages.ToString(ScoreCulture));
            kit.LabelRaw(new Rect(286f, top, 56f, 39f), page, 13, Muted, Anchor.MiddleCenter, true, false);
        }
        // Two rows share what is left under the 47 heading band, less the 8 gap between them and
        // 17 at the bottom. With top 469, a layout height of 700 gives 79.5 each, while 800 would
        // give 129.5 and is capped at 128.
        float cardHeight = MathF.Min(128f, (kit.LayoutHeight - (top + 47f) - 17f - 8f) / 2f);
        int first = playerHubSkinPage * PlayerHubSkinsPerPage;
        for (int i = 0; i < PlayerHubSkinsPerPage && first + i < count; i++)
        {
            var skin = playerHubSkins[first + i];
            // Fills three columns row by row: i = 4 lands in the second column of the second row.
            // The step of 125.33 is the card width plus a gap of 8.
            var card = new Rect(16f + 125.333336f * (i % 3), top + 47f + (cardHeight + 8f) * (i / 3), 117.333336f, cardHeight);
            DrawPlayerHubSkinCard(card, skin, ReferenceEquals(skin, equipped));
        }
    }

    internal void DrawPlayerHubSkinCard(Rect card, TarvelSkin skin, bool equipped)
    {
        float x = card.X, y = card.Y, w = card.Width, h = card.Height;
        // The worn card reserves 10 more at the bottom for its tag under the name, and its
        // portrait gets that much shorter.
        float band = equipped ? 34f : 24f;
        if (equipped)
        {
            if (kit.IsRepaint)
            {
                // The fill is drawn over a full-size mint shape and inset by 1, leaving a thin
                // mint border; the order cannot be swapped.
                kit.DrawWorkshopRounded(card, Mint, 10f);
                kit.DrawWorkshopRounded(Inset(card, 1f), PlayerHubEquippedFill, 9f);
            }
        }
        else
            kit.DrawPanel(card);
        kit.DrawWorkshopPortrait(new Rect(x + 7f, y + 4f, w - 14f, h - band - 5f), skin, null);
        kit.DrawPlayerHubFittedLabel(new Rect(x + 5f, y + h - band, w - 10f, 19f), TarvelLocale.Text(skin.Name) ?? skin.Name, 12, 9, Ink, Anchor.MiddleCenter);
        if (equipped)
            kit.Label(new Rect(x + 5f, y + h - 17f, w - 10f, 14f), "Założona", 10, Mint, Anchor.MiddleCenter, true, false);
    }
}
