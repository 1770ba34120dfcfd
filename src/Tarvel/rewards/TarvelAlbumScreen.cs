/*
 * Draws the player's album and handles its buttons in the same pass: one half shows postcards on
 * three tabs, the other dash trails on three rarity tabs. Enter resets the state; Draw then goes
 * through DrawAlbum to DrawPostcards or DrawAccents, which show a large preview of the selected
 * entry above a page of the list. Both halves share albumSelection, an index into whichever list
 * is showing, so a switch of list must also set it; the page is worked out from it too. A button
 * can leave the album in mid-pass, so the view is checked again after the calls that may do so.
 * Ownership, progress and purchases stay with the host's daily data and profile, which are read
 * again while drawing.
 */
using System.Globalization;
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
/// The album: the postcard calendar, the collected postcards and their rewards, and the dash trails
/// with their live preview. Its data and rules are the profile's <see cref="TarvelDaily"/>; the album
/// keeps only what it shows and leaves by the app's one back action.
/// </summary>
internal sealed class TarvelAlbumScreen(ITarvelWidgetKit kit, ITarvelAlbum host, Action back) : TarvelScreen
{
    /// <summary>How long the dash preview plays after "Odtwórz zryw", in unscaled seconds.</summary>
    public const double TrailPreviewLength = 1.4;
    /// <summary>The frame of the dash preview shown while it is not playing.</summary>
    public const float TrailPreviewStill = 0.65f;

    const string NoText = "";
    /// <summary>
    /// The Polish text doubles as the key given to TarvelLocale.Text where the line is drawn with
    /// LabelRaw.
    /// </summary>
    const string ChallengeHint = "Pocztówkę zdobędziesz za wykonanie wyzwania Trasy dnia.";
    /// <summary>
    /// Stands in the trail list for an accent whose Color is null.
    /// </summary>
    static readonly Color32 ClassicTrailSwatch = Color32.Hex(0x86E9FF);

    internal PostcardTab postcardTab;
    internal bool showingAccents;
    /// <summary>
    /// Index into the list now showing, whichever half or tab that is. It also decides the page, as
    /// DrawAlbumPager divides it by the page size, so no page number is stored.
    /// </summary>
    internal int albumSelection;
    /// <summary>
    /// Start of the running preview on the host's unscaled clock. Negative infinity means stopped:
    /// the elapsed time then comes out infinite, which is never below TrailPreviewLength, so the
    /// still frame is drawn.
    /// </summary>
    internal double trailPreviewStarted = double.NegativeInfinity;
    internal TarvelTrailRarity trailRarity;
    /// <summary>Today's postcard and those of the next 30 dates.</summary>
    internal readonly List<TarvelPostcard> upcomingPostcards = [];
    /// <summary>The date the calendar was built for; none before the first build.</summary>
    internal string? postcardCalendarDate;

    // the album's lines with counts and dates, made again only when what they show changes
    TextMemo albumCountText, albumBadgeText, albumGoalText, albumBestText, albumLineText, albumPagerText;

    public override View View => View.Album;

    public override void Enter() => ResetAlbum();

    public override void Draw() => DrawAlbum();

    // ---- the album view -------------------------------------------------------------------------

    /// <summary>How the album opens: today refreshed, postcards, the calendar, the first entry, the preview still.</summary>
    internal void ResetAlbum()
    {
        // Comes first so that the calendar and the "today" marks of the first draw work from the
        // refreshed date. trailRarity is not reset here because ShowTrails sets it from the worn
        // accent before the trails can show.
        host.RefreshToday();
        showingAccents = false;
        postcardTab = PostcardTab.Calendar;
        albumSelection = 0;
        trailPreviewStarted = double.NegativeInfinity;
    }

    /// <summary>Selects an entry of the shown list and stops the preview.</summary>
    internal void SelectAlbumItem(int index)
    {
        albumSelection = index;
        // Without this, a dash started for one trail would go on playing with the newly selected
        // one.
        trailPreviewStarted = double.NegativeInfinity;
    }

    internal void DrawAlbum()
    {
        kit.Fill(new Rect(0f, 0f, CanvasWidth, kit.LayoutHeight), Backdrop);
        int postcards = host.Daily.Postcards.Count;
        // Draw runs again and again, so the formatted line is kept and rebuilt only when the
        // postcard count differs from the remembered one.
        string subtitle = Remembered(ref albumCountText, postcards, out var known) ? known
            : Remember(ref albumCountText, postcards, TarvelLocale.Format("Pocztówki w albumie  ·  {0}", postcards));
        PageHeader("Album pocztówek", subtitle);
        // The back button in the header may already have left the album; going on would draw it,
        // and take its clicks, for a screen no longer shown.
        if (host.View != View.Album)
            return;

        // The button call stands before the state test so that the button is drawn in both states.
        // Pressing the half already open does nothing, which keeps its selection.
        if (kit.Button(new Rect(14f, 150f, 182f, 43f), "Pocztówki", showingAccents ? ButtonTint.Standard : ButtonTint.Selected, 16)
            && showingAccents)
            ShowPostcards();
        if (kit.Button(new Rect(204f, 150f, 182f, 43f), "Smugi zrywu", showingAccents ? ButtonTint.Selected : ButtonTint.Standard, 16)
            && !showingAccents)
            ShowTrails();

        // Read after both buttons, so the half just chosen is drawn in this same pass.
        if (showingAccents)
            DrawAccents(postcards);
        else
            DrawPostcards(postcards);
    }

    /// <summary>The postcards half of the album, on the tab it was last on, at its first entry.</summary>
    internal void ShowPostcards()
    {
        showingAccents = false;
        SelectAlbumItem(0);
    }

    /// <summary>The trails half of the album, on the worn trail.</summary>
    internal void ShowTrails()
    {
        showingAccents = true;
        OpenTrailOf(host.SelectedAccentId);
    }

    /// <summary>Shows a postcard tab at its first entry.</summary>
    internal void SelectPostcardTab(PostcardTab tab)
    {
        postcardTab = tab;
        // The tabs list different things at different lengths, so the old index would point to an
        // unrelated postcard.
        SelectAlbumItem(0);
    }

    /// <summary>Shows a trail tab at its first entry.</summary>
    internal void SelectTrailRarity(TarvelTrailRarity rarity)
    {
        trailRarity = rarity;
        SelectAlbumItem(0);
    }

    /// <summary>Opens the trail tab holding an accent, with that accent selected.</summary>
    void OpenTrailOf(int accent)
    {
        // Legendary ids are picked out before the numeric comparison, so one that is numerically
        // at or above StandardAccentCount cannot be taken for a rare trail.
        if (TarvelDaily.IsLegendaryAccent(accent))
        {
            trailRarity = TarvelTrailRarity.Legendary;
            SelectAlbumItem(TarvelDaily.LegendaryAccentOrdinal(accent));
        }
        else if (accent >= TarvelDaily.StandardAccentCount)
        {
            trailRarity = TarvelTrailRarity.Rare;
            // Turns the accent id into a position on the rare tab; TrailAccentAt adds the same
            // count back. With 4 standard accents, id 6 becomes position 2, and 2 + 4 gives 6
            // again.
            SelectAlbumItem(accent - TarvelDaily.StandardAccentCount);
        }
        else
        {
            trailRarity = TarvelTrailRarity.Common;
            // A negative id falls back to the first common trail.
            SelectAlbumItem(Math.Max(0, accent));
        }
    }

    /// <summary>The back button, the page title and the subtitle (already translated).</summary>
    internal void PageHeader(string title, string subtitle)
    {
        // The action runs at once, yet the rest of the header is still drawn; the caller has to
        // look at the view before it draws more.
        if (kit.Button(new Rect(14f, 14f, 94f, 42f), "‹ Wróć", ButtonTint.Standard, 16))
            back();
        kit.Label(new Rect(14f, 66f, 372f, 46f), title, 33, Ink, Anchor.MiddleLeft, true, false);
        kit.LabelRaw(new Rect(14f, 114f, 372f, 23f), subtitle, 14, Muted, Anchor.MiddleLeft, false, false);
    }

    // ---- postcards ------------------------------------------------------------------------------

    /// <summary>Builds the calendar of today and the next 30 dates, once per Warsaw date.</summary>
    internal void PreparePostcardCalendar()
    {
        if (string.Equals(postcardCalendarDate, host.TodayDate, StringComparison.Ordinal))
            return;
        // Stored before parsing, so a date that cannot be read leaves the list empty and is not
        // tried again until the date text changes.
        postcardCalendarDate = host.TodayDate;
        upcomingPostcards.Clear();
        if (!DateTime.TryParseExact(host.TodayDate, TarvelDaily.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var today))
            return;
        // The bound is inclusive: today at offset 0, then FeaturedPostcardCount further dates. A
        // date without a postcard is skipped, so the list may be shorter and a position in it is
        // not a reliable day offset.
        for (int i = 0; i <= TarvelDaily.FeaturedPostcardCount; i++)
            if (TarvelDaily.PostcardFor(today.AddDays(i).ToString(TarvelDaily.DateFormat, CultureInfo.InvariantCulture)) is { } card)
                upcomingPostcards.Add(card);
    }

    internal void DrawPostcards(int collectedCount)
    {
        // Called on each draw so that a changed date rebuilds the calendar while the album is
        // open; with the same date it returns at once.
        PreparePostcardCalendar();
        // An empty collection has no tab to stay on. This runs before the tabs are drawn, so the
        // highlight already matches the tab that will show.
        if (collectedCount == 0 && postcardTab == PostcardTab.Collected)
            postcardTab = PostcardTab.Calendar;
        DrawPostcardTab(14f, PostcardTab.Calendar, "Kalendarz", true);
        DrawPostcardTab(140f, PostcardTab.Collected, "Zdobyte", collectedCount > 0);
        DrawPostcardTab(266f, PostcardTab.Rewards, "Nagrody", true);
        if (postcardTab == PostcardTab.Rewards)
        {
            DrawPostcardRewards(collectedCount);
            return;
        }

        bool collected = postcardTab == PostcardTab.Collected;
        IReadOnlyList<TarvelPostcard> list = collected ? host.Daily.Postcards : upcomingPostcards;
        // Reached when no calendar could be built. The return is needed as well: Math.Clamp below
        // throws when its upper bound, here -1, is less than 0.
        if (list.Count == 0)
        {
            kit.Label(new Rect(14f, 256f, 372f, 52f), ChallengeHint, 16, Muted, Anchor.UpperLeft, false, true);
            return;
        }
        // The list can have become shorter since the entry was selected, for example after the
        // calendar was rebuilt.
        albumSelection = Math.Clamp(albumSelection, 0, list.Count - 1);
        float top = DrawPostcardPreview(list[albumSelection]);
        // The preview holds the button that opens the daily challenge, and that may have changed
        // the view.
        if (host.View != View.Album)
            return;

        top += 8f;
        // A row takes 99 units, a 94 high card and a gap of 5, and 53 are set aside for the pager
        // and the bottom margin. At a layout height of 800 the preview ends at 510.18, top becomes
        // 518.18, and 228.82 / 99 gives 2 rows, so 6 cards a page. One row is kept even when the
        // space is too small.
        int rows = Math.Max(1, (int)MathF.Floor((kit.LayoutHeight - top - 53f) / 99f));
        int pageSize = rows * 3;
        int first = DrawAlbumPager(top, list.Count, pageSize, collected ? "Zdobyte pocztówki" : "Trasy dnia");
        int end = Math.Min(list.Count, first + pageSize);
        for (int i = first; i < end; i++)
        {
            var card = list[i];
            int position = i - first;
            // Fills three columns from left to right. Position 4 is column 1 of row 1, so x = 140
            // and y = top + 142.
            float x = 14f + 126f * (position % 3), y = top + 43f + 99f * (position / 3);
            bool selected = i == albumSelection;
            // The button has to run in passes that do not paint too, or clicks would be lost; only
            // the picture and labels below wait for the repaint, and they are drawn over the
            // button's face.
            if (kit.Button(new Rect(x, y, 120f, 94f), NoText, selected ? ButtonTint.Selected : ButtonTint.Standard, 12) && !selected)
                SelectAlbumItem(i);
            if (!kit.IsRepaint)
                continue;
            host.DrawPostcard(new Rect(x + 5f, y + 5f, 110f, 40f), card);
            kit.Label(new Rect(x + 5f, y + 45f, 110f, 30f), card.Title, 12, Ink, Anchor.MiddleCenter, true, true);
            var date = new Rect(x + 5f, y + 75f, 110f, 15f);
            GuiColor ink = host.Daily.IsCompleted(card.Date) ? Mint : Muted;
            if (card.Date == host.TodayDate)
                kit.Label(date, "Dzisiaj", 11, ink, Anchor.MiddleCenter, true, false);
            else
                kit.LabelRaw(date, kit.CardDateText(card.Date), 11, ink, Anchor.MiddleCenter, true, false);
        }
    }

    internal void DrawPostcardTab(float x, PostcardTab tab, string title, bool enabled)
    {
        bool current = postcardTab == tab;
        if (kit.Button(new Rect(x, 203f, 120f, 39f), title, current ? ButtonTint.Selected : ButtonTint.Standard, 14, enabled) && !current)
            SelectPostcardTab(tab);
    }

    /// <summary>The selected postcard large, its state and what earns it; returns the panel's bottom.</summary>
    internal float DrawPostcardPreview(TarvelPostcard card)
    {
        // The picture grows with the screen between fixed limits: 120 up to a layout height of
        // 646, 129.18 at 700, and 160 from about 882. The panel, the texts and the returned bottom
        // all follow from this height.
        float height = Math.Clamp((kit.LayoutHeight - 646f) * 0.17f + 120f, 120f, 160f);
        bool completed = host.Daily.IsCompleted(card.Date);
        bool today = card.Date == host.TodayDate;
        // Being collected wins over being today's, so today's postcard turns from gold to mint
        // once its challenge is done.
        GuiColor badgeInk = completed ? Mint : today ? Gold : Muted;
        if (kit.IsRepaint)
        {
            kit.DrawPanel(new Rect(14f, 252f, 372f, height + 112f));
            host.DrawPostcard(new Rect(23f, 261f, 354f, height), card);
            var badge = new Rect(30f, 268f, 152f, 25f);
            kit.DrawPanel(badge);
            if (completed || today)
                kit.Label(badge, completed ? "Pocztówka zdobyta" : "Do zdobycia dzisiaj", 12, badgeInk, Anchor.MiddleCenter, true, false);
            else
            {
                // The card itself is part of the memo's key, so the text is rebuilt when another
                // postcard is selected.
                string text = Remembered(ref albumBadgeText, 0, card, out var known) ? known
                    : Remember(ref albumBadgeText, 0, card, TarvelLocale.Format("Do zdobycia {0}", FormatCardDate(card.Date)));
                kit.LabelRaw(badge, text, 12, badgeInk, Anchor.MiddleCenter, true, false);
            }
        }

        float y = height + 264f;
        kit.Label(new Rect(25f, y, 350f, 29f), card.Title, 20, Ink, Anchor.MiddleLeft, true, false);
        string goal = Remembered(ref albumGoalText, 0, card, out var knownGoal) ? knownGoal
            : Remember(ref albumGoalText, 0, card, TarvelLocale.Format("Cel Trasy dnia · {0}", TarvelLocale.Text(card.ChallengeTitle)));
        kit.LabelRaw(new Rect(25f, y + 30f, 350f, 27f), goal, 14, Muted, Anchor.UpperLeft, false, true);
        // Progress is shown only while today's postcard can still be earned. With no challenge at
        // hand, even today's card falls through to the plain hint below.
        if (today && !completed && host.TodayChallenge is { } challenge)
        {
            int best = host.Daily.BestProgress(challenge.Date);
            // Both numbers are packed into one key, so a change in either the best attempt or the
            // target rebuilds the caption.
            long key = Pair(best, challenge.Target);
            string caption = Remembered(ref albumBestText, key, out var known) ? known
                : Remember(ref albumBestText, key, TarvelLocale.Format("Najlepsza próba · {0}/{1}", best, challenge.Target));
            DrawAlbumProgress(new Rect(25f, y + 61f, 158f, 28f), caption, best, challenge.Target, Gold);
            // Tested before the button call, so with a paused round below the album the button is
            // not drawn at all, rather than drawn disabled.
            if (Below != View.Paused
                && kit.Button(new Rect(197f, y + 58f, 178f, 36f), "Zobacz wyzwanie dnia", ButtonTint.Mint, 13))
                host.ShowDailyChallenge();
        }
        else
        {
            // The same line either says how to earn the postcard or when it was earned; only the
            // dated text is worth remembering.
            string line = !completed ? TarvelLocale.Text(ChallengeHint) ?? ""
                : Remembered(ref albumLineText, 0, card, out var known) ? known
                : Remember(ref albumLineText, 0, card, TarvelLocale.Format("Zdobyta w Trasie dnia · {0}", FormatCardDate(card.Date)));
            kit.LabelRaw(new Rect(25f, y + 58f, 350f, 34f), line, 13, badgeInk, Anchor.UpperLeft, false, true);
        }
        // The panel starts at 252 and is height + 112 high, so this sum must change along with it;
        // the pager and list are placed from it.
        return height + 364f;
    }

    /// <summary>The postcard milestones and which of them are paid; the profile pays them, this only shows them.</summary>
    internal void DrawPostcardRewards(int collectedCount)
    {
        // This tab has no controls, so the other passes have nothing to do here.
        if (!kit.IsRepaint)
            return;
        kit.Label(new Rect(14f, 249f, 372f, 33f), "Nagrody za pocztówki", 22, Ink, Anchor.MiddleLeft, true, false);
        kit.Label(new Rect(14f, 282f, 372f, 30f), "Nagrody trafiają automatycznie do portfela.", 13, Muted, Anchor.UpperLeft, false, true);
        var milestones = TarvelProfile.PostcardMilestones;
        // Rows shrink when all milestones would not fit at 56. With the 4 unit gaps, shrunken rows
        // end 16 above the bottom: 5 milestones at a height of 532 get 200 / 5 - 4 = 36 each, and
        // the last ends at 516.
        float rowHeight = MathF.Min(56f, (kit.LayoutHeight - 332f) / milestones.Count - 4f);
        for (int i = 0; i < milestones.Count; i++)
        {
            var milestone = milestones[i];
            float y = 320f + i * (rowHeight + 4f);
            bool claimed = AlbumHasMilestone(milestone);
            kit.WorkshopSurface(new Rect(14f, y, 372f, rowHeight), claimed ? WorkshopStyle.SelectedCard : WorkshopStyle.Card);
            // The count stops at the goal, so 12 postcards against a milestone of 10 read 10/10.
            kit.LabelRaw(new Rect(24f, y, 142f, rowHeight),
                kit.WorkshopFormat("Pocztówki · {0}/{1}", Math.Min(collectedCount, milestone.Postcards), milestone.Postcards),
                13, claimed ? Mint : Ink, Anchor.MiddleLeft, true, false);
            kit.DrawWorkshopValue(new Rect(167f, y, 70f, rowHeight), milestone.Coins, Gold, 14, Anchor.MiddleCenter, TarvelSkinCurrency.Coins, false);
            kit.DrawWorkshopValue(new Rect(230f, y, 63f, rowHeight), milestone.Crystals, CrystalInk, 14, Anchor.MiddleCenter,
                TarvelSkinCurrency.Crystals, false);
            if (claimed)
                kit.Label(new Rect(294f, y, 80f, rowHeight), "Odebrano", 11, Mint, Anchor.MiddleRight, true, false);
        }
    }

    /// <summary>
    /// Claim ids by the milestone's postcard count, which therefore has to be different for each
    /// milestone.
    /// </summary>
    readonly Dictionary<int, string> postcardMilestoneClaims = new();

    /// <summary>
    /// Whether the profile was paid a milestone, as <see cref="TarvelProfile.HasPostcardMilestone"/> says,
    /// with the claim id built once instead of on every repaint.
    /// </summary>
    internal bool AlbumHasMilestone(TarvelPostcardMilestone milestone)
    {
        if (!postcardMilestoneClaims.TryGetValue(milestone.Postcards, out var claim))
            postcardMilestoneClaims[milestone.Postcards] = claim = milestone.ClaimId;
        // Only the id is remembered; the profile is asked each time, so a reward paid while the
        // album is open shows up.
        return host.Profile.HasRewardClaim(claim);
    }

    // ---- dash trails ----------------------------------------------------------------------------

    /// <summary>Entries of the shown trail tab; the rare list always ends with a locked trail.</summary>
    internal int TrailEntryCount => trailRarity switch
    {
        TarvelTrailRarity.Common => TarvelDaily.StandardAccentCount,
        TarvelTrailRarity.Legendary => TarvelDaily.LegendaryAccentCount,
        _ => Math.Max(TarvelDaily.FeaturedAccentCount, host.Daily.UnlockedAccentCount + 2) - TarvelDaily.StandardAccentCount,
    };

    internal void DrawAccents(int postcards)
    {
        DrawTrailRarityTab(14f, TarvelTrailRarity.Common, "Standardowe");
        DrawTrailRarityTab(140f, TarvelTrailRarity.Rare, "Rzadkie");
        DrawTrailRarityTab(266f, TarvelTrailRarity.Legendary, "Legendarne");

        // On the rare tab this grows with the unlocks. With 4 standard accents, 10 featured and 12
        // unlocked, it is max(10, 14) - 4 = 10 entries, ids 4 to 13, of which 13 is still locked.
        int count = TrailEntryCount;
        albumSelection = Math.Clamp(albumSelection, 0, count - 1);
        float top = DrawAccentPreview(TrailAccentAt(albumSelection), postcards);
        if (host.View != View.Album)
            return;

        top += 8f;
        // A row takes 47 units, 43 for the button and 4 for the gap. At a layout height of 800,
        // top is 520.88 and 225.12 / 47 gives 4 rows.
        int rows = Math.Max(1, (int)MathF.Floor((kit.LayoutHeight - top - 54f) / 47f));
        int first = DrawAlbumPager(top, count, rows, "Wybierz smugę do podglądu");
        int end = Math.Min(count, first + rows);
        int unlocked = host.Daily.UnlockedAccentCount;
        int worn = host.SelectedAccentId;
        for (int i = first; i < end; i++)
        {
            var accent = TrailAccentAt(i);
            float y = top + 44f + 47f * (i - first);
            bool selected = i == albumSelection;
            if (kit.Button(new Rect(14f, y, 372f, 43f), NoText, selected ? ButtonTint.Selected : ButtonTint.Standard, 14) && !selected)
                SelectAlbumItem(i);
            if (!kit.IsRepaint)
                continue;
            kit.Fill(new Rect(28f, y + 16.5f, 14f, 10f), accent.Color is { } c ? new GuiColor(c.R, c.G, c.B, 1f) : ClassicTrailSwatch);
            kit.Label(new Rect(53f, y + 2f, 195f, 39f), accent.Name, 14, Ink, Anchor.MiddleLeft, true, true);
            var status = new Rect(250f, y + 2f, 124f, 39f);
            bool legendary = accent.Rarity == TarvelTrailRarity.Legendary;
            // Legendary trails are owned through the profile, the others through the unlocked
            // count. That count is compared with the id itself, so id 0 is owned even with nothing
            // unlocked.
            bool owned = legendary ? host.Profile.OwnsLegendaryAccent(accent.Index) : accent.Index <= unlocked;
            // The order of the cases matters: a legendary trail not owned shows its price before
            // anything else, and a worn trail is named as worn before the general "unlocked"
            // label.
            if (legendary && !owned)
                kit.DrawWorkshopValue(status, accent.CrystalPrice, CrystalInk, 13, Anchor.MiddleRight, TarvelSkinCurrency.Crystals, false);
            else if (accent.Index == worn)
                kit.Label(status, "Wybrana", 12, owned ? Mint : Muted, Anchor.MiddleRight, true, false);
            else if (owned)
                kit.Label(status, "Odblokowana", 12, Mint, Anchor.MiddleRight, true, false);
            else
                kit.LabelRaw(status, kit.WorkshopFormat("Pocztówki · {0}/{1}", postcards, accent.RequiredPostcards), 12, Muted,
                    Anchor.MiddleRight, true, false);
        }
    }

    internal void DrawTrailRarityTab(float x, TarvelTrailRarity rarity, string label)
    {
        bool current = trailRarity == rarity;
        if (kit.Button(new Rect(x, 203f, 120f, 39f), label, current ? ButtonTint.Selected : ButtonTint.Standard, 14) && !current)
            SelectTrailRarity(rarity);
    }

    /// <summary>The accent at a position of the shown trail tab.</summary>
    internal TarvelTrailAccent TrailAccentAt(int ordinal) => trailRarity switch
    {
        TarvelTrailRarity.Common => TarvelDaily.AccentFor(ordinal),
        TarvelTrailRarity.Legendary => TarvelDaily.LegendaryAccentAt(ordinal),
        _ => TarvelDaily.AccentFor(ordinal + TarvelDaily.StandardAccentCount),
    };

    /// <summary>The selected trail on the dash preview, its state and its action; returns the panel's bottom.</summary>
    internal float DrawAccentPreview(TarvelTrailAccent accent, int postcards)
    {
        float height = Math.Clamp((kit.LayoutHeight - 646f) * 0.22f + 112f, 112f, 168f);
        bool still = host.ReducedMotion;
        if (kit.IsRepaint)
        {
            kit.DrawPanel(new Rect(14f, 252f, 372f, height + 115f));
            float phase = TrailPreviewStill;
            double elapsed = host.UnscaledTime - trailPreviewStarted;
            // Maps the running time to a phase from 0 up to 1: 0.7 s of 1.4 gives 0.5. Outside
            // that span, or with reduced motion, the still frame stays.
            if (!still && elapsed >= 0.0 && elapsed < TrailPreviewLength)
                phase = (float)(elapsed / TrailPreviewLength);
            host.DrawTrailPreview(new Rect(23f, 261f, 354f, height), accent, still, phase);
        }

        float y = height + 264f;
        kit.Label(new Rect(25f, y, 350f, 27f), accent.Name, 20, Ink, Anchor.MiddleLeft, true, false);
        if (still)
            kit.Label(new Rect(25f, y + 27f, 350f, 28f), "Pełną smugę włączysz w ustawieniach efektów.", 13, Muted, Anchor.MiddleLeft, false, true);
        else
        {
            kit.Label(new Rect(25f, y + 27f, 213f, 28f), "Efekt podczas zrywu", 13, Muted, Anchor.MiddleLeft, false, false);
            // Pressing it again while the dash plays starts it from the beginning.
            if (kit.Button(new Rect(244f, y + 25f, 131f, 30f), "▶ Odtwórz zryw", ButtonTint.Standard, 12))
                trailPreviewStarted = host.UnscaledTime;
        }

        float row = y + 56f;
        int worn = host.SelectedAccentId;
        // Legendary trails are bought with crystals, so they leave here and skip the postcard
        // progress below. Both ways out return the same bottom, 252 + height + 115.
        if (accent.Rarity == TarvelTrailRarity.Legendary)
        {
            DrawLegendaryAccentAction(accent, new Rect(194f, row, 181f, 38f), accent.Index == worn);
            return height + 367f;
        }

        bool unlocked = accent.Index <= host.Daily.UnlockedAccentCount;
        int required = accent.RequiredPostcards;
        // The first trail needs no postcards, so a progress bar would have no target.
        if (accent.Index == 0)
            kit.Label(new Rect(25f, row, 165f, 37f), "Dostępna od początku", 13, Mint, Anchor.MiddleLeft, false, true);
        else
            DrawAlbumProgress(new Rect(25f, y + 59f, 165f, 29f),
                kit.WorkshopFormat(unlocked ? "Pocztówki · {0}/{1}" : "Zbierz pocztówki · {0}/{1}", Math.Min(postcards, required), required),
                postcards, required, unlocked ? Mint : Gold);

        bool selected = accent.Index == worn;
        string caption = selected ? "Wybrana" : unlocked ? "Ustaw smugę" : "Zablokowana";
        // TryEquipAccent runs only on a press, and the profile is touched only when it succeeds,
        // so a refused change leaves the legendary selection and the achievement as they were.
        if (kit.Button(new Rect(194f, row, 181f, 38f), caption, ButtonTint.Mint, 14, unlocked && !selected)
            && host.Daily.TryEquipAccent(accent.Index))
        {
            host.Profile.TrySelectLegendaryAccent(0);
            // the classic trail is no style of one's own
            if (accent.Index > 0)
                host.Profile.RecordAchievement(TarvelAchievementKind.AccentStyle, 1, true);
        }
        return height + 367f;
    }

    /// <summary>The crystals at hand and the purchase or wearing of a legendary trail.</summary>
    internal void DrawLegendaryAccentAction(TarvelTrailAccent accent, Rect action, bool equipped)
    {
        int crystals = host.Profile.PremiumWallet;
        if (kit.IsRepaint)
        {
            kit.Label(new Rect(25f, action.Y - 2f, 155f, 20f), "Twoje kryształy", 12, Muted, Anchor.MiddleLeft, false, false);
            kit.DrawWorkshopCrystal(33f, action.Y + 26f, 13f, false, 0f);
            kit.LabelRaw(new Rect(45f, action.Y + 15f, 128f, 22f), kit.PlainDigits(crystals), 14, CrystalInk,
                Anchor.MiddleLeft, true, false);
        }
        bool pressed;
        if (!host.Profile.OwnsLegendaryAccent(accent.Index))
        {
            bool affordable = crystals >= accent.CrystalPrice;
            pressed = kit.WorkshopPriceButton(action, affordable ? "Kup i załóż" : "Za mało kryształów", accent.CrystalPrice, affordable, true,
                TarvelSkinCurrency.Crystals);
        }
        else
            pressed = kit.Button(action, equipped ? "Wybrana" : "Ustaw smugę", ButtonTint.Mint, 14, !equipped);
        // Buying and wearing end in the same call, and its result is not kept: the next draw reads
        // ownership, crystals and the worn id again.
        if (pressed)
            host.Profile.TrySelectLegendaryAccent(accent.Index);
    }

    // ---- shared pieces --------------------------------------------------------------------------

    /// <summary>Page buttons and the list title; the first index of the shown page.</summary>
    internal int DrawAlbumPager(float top, int count, int pageSize, string title)
    {
        // Keeps the divisions below from dividing by zero.
        pageSize = Math.Max(1, pageSize);
        // Rounds up: 31 entries at 6 a page give 36 / 6 = 6 pages. An empty list still counts as
        // one.
        int pages = Math.Max(1, (count + pageSize - 1) / pageSize);
        int page = Math.Clamp(albumSelection / pageSize, 0, pages - 1);
        if (pages > 1)
        {
            // Turning a page selects its first entry, since the page follows from the selection.
            // The local page changes too, so the returned index is already that of the new page:
            // from page 2 at 6 a page, back gives 6.
            if (kit.Button(new Rect(14f, top, 48f, 37f), "‹", ButtonTint.Standard, 24, page > 0))
                SelectAlbumItem(--page * pageSize);
            if (kit.Button(new Rect(338f, top, 48f, 37f), "›", ButtonTint.Standard, 24, page < pages - 1))
                SelectAlbumItem(++page * pageSize);
        }
        if (kit.IsRepaint)
        {
            // A single page shows just the title. Otherwise the memo is keyed by page, page count
            // and title, because the lists share this one memo.
            string text = pages <= 1 ? TarvelLocale.Text(title) ?? ""
                : Remembered(ref albumPagerText, Pair(page + 1, pages), title, out var known) ? known
                : Remember(ref albumPagerText, Pair(page + 1, pages), title, TarvelLocale.Text(title) + " · " + kit.FractionText(page + 1, pages));
            kit.LabelRaw(new Rect(67f, top, 266f, 37f), text, 13, Muted, Anchor.MiddleCenter, true, false);
        }
        return page * pageSize;
    }

    /// <summary>A caption (already translated) over a thin bar of progress toward a target.</summary>
    internal void DrawAlbumProgress(Rect rect, string caption, int progress, int target, GuiColor color)
    {
        if (!kit.IsRepaint)
            return;
        kit.LabelRaw(new Rect(rect.X, rect.Y, rect.Width, rect.Height - 6f), caption, 12, color, Anchor.MiddleLeft, true, false);
        kit.Fill(new Rect(rect.X, rect.Y + rect.Height - 5f, rect.Width, 4f), Edge);
        // The cast avoids integer division, and the clamp keeps the fill inside the track: 3 of 10
        // fills 0.3 of the width, 12 of 10 all of it. No fill is drawn for zero progress or a zero
        // target.
        if (progress > 0 && target > 0)
            kit.Fill(new Rect(rect.X, rect.Y + rect.Height - 5f, rect.Width * Math.Clamp(progress / (float)target, 0f, 1f), 4f), color);
    }
}
