using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;

namespace Tarvel;

/// <summary>
/// The daily challenge watched during daily-route rounds, its status lines in the run and the menus,
/// and the album: the postcard calendar, the collected postcards and their rewards, and the dash trails
/// with their live preview. The album's data and rules are the profile's <see cref="TarvelDaily"/>.
/// </summary>
public sealed partial class TarvelApp
{
    internal enum PostcardTab { Calendar = 0, Collected = 1, Rewards = 2 }

    /// <summary>How long the dash preview plays after "Odtwórz zryw", in unscaled seconds.</summary>
    public const double TrailPreviewLength = 1.4;
    /// <summary>The frame of the dash preview shown while it is not playing.</summary>
    public const float TrailPreviewStill = 0.65f;

    const string NoText = "";
    const string ChallengeHint = "Pocztówkę zdobędziesz za wykonanie wyzwania Trasy dnia.";
    static readonly Color32 ClassicTrailSwatch = Color32.Hex(0x86E9FF);

    internal PostcardTab postcardTab;
    internal bool showingAccents;
    internal int albumSelection;
    internal double trailPreviewStarted = double.NegativeInfinity;
    internal TarvelTrailRarity trailRarity;
    /// <summary>Today's postcard and those of the next 30 dates.</summary>
    internal readonly List<TarvelPostcard> upcomingPostcards = [];
    /// <summary>The date the calendar was built for; none before the first build.</summary>
    internal string? postcardCalendarDate;

    // the album's lines with counts and dates, made again only when what they show changes
    TextMemo challengeRunText, challengeMissingText, albumCountText, albumBadgeText, albumGoalText, albumBestText, albumLineText,
        albumPagerText;

    /// <summary>The worn trail: the legendary accent when one is worn, else the album's.</summary>
    internal int SelectedAccentId => profile.EquippedLegendaryAccent != 0 ? profile.EquippedLegendaryAccent : dailyChallenges.EquippedAccent;

    /// <summary>The worn trail's colour; none for the classic trail.</summary>
    internal TarvelRun.Color? SelectedAccentColor => TarvelDaily.AccentFor(SelectedAccentId).Color;

    // ---- the challenge during a round ------------------------------------------------------------

    /// <summary>
    /// Feeds the daily route's counts to the album. The postcard is kept and the postcard achievements
    /// recorded only on the frame the album hands it over, so the later frames leave both alone.
    /// </summary>
    internal void ObserveChallenge()
    {
        if (!daily)
            return;
        var postcard = dailyChallenges.TrackRun(run.Floor, run.WallBounces, run.RoundBestCombo, run.Dashes);
        if (postcard is null)
            return;
        earnedThisRun = postcard;
        profile.RecordPostcardAchievements(dailyChallenges.Postcards.Count);
    }

    /// <summary>Writes the album's pending progress before the progress leaves or is replaced.</summary>
    internal void SaveChallengeAttempt() => dailyChallenges.SaveRun();

    /// <summary>The run header's status line; nothing outside the daily route.</summary>
    internal void DrawChallengeInRun(Rect rect)
    {
        if (!IsRepaint || dailyChallenges.RunChallenge is not { } challenge)
            return;
        if (dailyChallenges.IsCompleted(challenge.Date))
            Label(rect, earnedThisRun is not null ? "Nowa pocztówka w albumie" : "Dzisiejsza pocztówka zdobyta", 12, Mint,
                Anchor.MiddleRight, true, false);
        else
        {
            long key = Pair(dailyChallenges.RunProgress, challenge.Target);
            string text = Remembered(ref challengeRunText, key, out var known) ? known
                : Remember(ref challengeRunText, key, TarvelLocale.Format("Wyzwanie dnia  ·  {0}/{1}", dailyChallenges.RunProgress, challenge.Target));
            LabelRaw(rect, text, 12, Gold, Anchor.MiddleRight, true, false);
        }
    }

    /// <summary>
    /// The challenge card of the home play panel and the round menus: today's challenge and best at
    /// home, the round's challenge and progress elsewhere.
    /// </summary>
    internal void DrawChallengeForMenu(Rect rect)
    {
        if (!IsRepaint)
            return;
        TarvelDailyChallenge? challenge;
        int progress;
        bool earned;
        if (view == View.Home)
        {
            challenge = todayChallenge;
            progress = dailyChallenges.BestProgress(challenge?.Date);
            // a round that went past midnight earned yesterday's postcard, not today's
            earned = earnedThisRun is not null && challenge is not null && earnedThisRun.Date == challenge.Date;
        }
        else
        {
            challenge = dailyChallenges.RunChallenge;
            progress = dailyChallenges.RunProgress;
            earned = earnedThisRun is not null;
        }
        if (challenge is null)
            return;

        DrawPanel(rect);
        var left = new Rect(rect.X + 9f, rect.Y + 4f, rect.Width - 83f, 20f);
        var right = new Rect(rect.X + rect.Width - 81f, rect.Y + 4f, 72f, 20f);
        if (dailyChallenges.IsCompleted(challenge.Date))
        {
            Label(left, earned ? "Nowa pocztówka" : "Pocztówka zdobyta", 12, Mint, Anchor.MiddleLeft, true, false);
            Label(right, "Zaliczone", 12, Mint, Anchor.MiddleRight, true, false);
        }
        else
        {
            if (view == View.Result && progress > 0)
            {
                int missing = challenge.Target - progress;
                string text = Remembered(ref challengeMissingText, missing, out var known) ? known
                    : Remember(ref challengeMissingText, missing, TarvelLocale.Format("Do celu brakuje {0}", missing));
                LabelRaw(left, text, 12, Gold, Anchor.MiddleLeft, true, false);
            }
            else
                Label(left, "Wyzwanie dnia", 12, Gold, Anchor.MiddleLeft, true, false);
            LabelRaw(right, FractionText(progress, challenge.Target), 12, Gold, Anchor.MiddleRight, true, false);
        }
        Label(new Rect(rect.X + 9f, rect.Y + 24f, rect.Width - 18f, 28f), challenge.Title, 13, Ink, Anchor.UpperLeft, false, true);
    }

    // ---- the album view -------------------------------------------------------------------------

    /// <summary>How the album opens: today refreshed, postcards, the calendar, the first entry, the preview still.</summary>
    internal void ResetAlbum()
    {
        RefreshToday();
        showingAccents = false;
        postcardTab = PostcardTab.Calendar;
        albumSelection = 0;
        trailPreviewStarted = double.NegativeInfinity;
    }

    /// <summary>Selects an entry of the shown list and stops the preview.</summary>
    internal void SelectAlbumItem(int index)
    {
        albumSelection = index;
        trailPreviewStarted = double.NegativeInfinity;
    }

    internal void DrawAlbum()
    {
        Fill(new Rect(0f, 0f, 400f, layoutHeight), Backdrop);
        int postcards = dailyChallenges.Postcards.Count;
        string subtitle = Remembered(ref albumCountText, postcards, out var known) ? known
            : Remember(ref albumCountText, postcards, TarvelLocale.Format("Pocztówki w albumie  ·  {0}", postcards));
        PageHeader("Album pocztówek", subtitle);
        if (view != View.Album)
            return;

        if (Button(new Rect(14f, 150f, 182f, 43f), "Pocztówki", showingAccents ? ButtonTint.Standard : ButtonTint.Selected, 16)
            && showingAccents)
        {
            showingAccents = false;
            SelectAlbumItem(0);
        }
        if (Button(new Rect(204f, 150f, 182f, 43f), "Smugi zrywu", showingAccents ? ButtonTint.Selected : ButtonTint.Standard, 16)
            && !showingAccents)
        {
            showingAccents = true;
            OpenTrailOf(SelectedAccentId);
        }

        if (showingAccents)
            DrawAccents(postcards);
        else
            DrawPostcards(postcards);
    }

    /// <summary>Opens the trail tab holding an accent, with that accent selected.</summary>
    void OpenTrailOf(int accent)
    {
        if (TarvelDaily.IsLegendaryAccent(accent))
        {
            trailRarity = TarvelTrailRarity.Legendary;
            SelectAlbumItem(TarvelDaily.LegendaryAccentOrdinal(accent));
        }
        else if (accent >= TarvelDaily.StandardAccentCount)
        {
            trailRarity = TarvelTrailRarity.Rare;
            SelectAlbumItem(accent - TarvelDaily.StandardAccentCount);
        }
        else
        {
            trailRarity = TarvelTrailRarity.Common;
            SelectAlbumItem(Math.Max(0, accent));
        }
    }

    /// <summary>The back button, the page title and the subtitle (already translated).</summary>
    internal void PageHeader(string title, string subtitle)
    {
        if (Button(new Rect(14f, 14f, 94f, 42f), "‹ Wróć", ButtonTint.Standard, 16))
            Back();
        Label(new Rect(14f, 66f, 372f, 46f), title, 33, Ink, Anchor.MiddleLeft, true, false);
        LabelRaw(new Rect(14f, 114f, 372f, 23f), subtitle, 14, Muted, Anchor.MiddleLeft, false, false);
    }

    // ---- postcards ------------------------------------------------------------------------------

    /// <summary>Builds the calendar of today and the next 30 dates, once per Warsaw date.</summary>
    internal void PreparePostcardCalendar()
    {
        if (string.Equals(postcardCalendarDate, todayDate, StringComparison.Ordinal))
            return;
        postcardCalendarDate = todayDate;
        upcomingPostcards.Clear();
        if (!DateTime.TryParseExact(todayDate, TarvelDaily.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var today))
            return;
        for (int i = 0; i <= TarvelDaily.FeaturedPostcardCount; i++)
            if (TarvelDaily.PostcardFor(today.AddDays(i).ToString(TarvelDaily.DateFormat, CultureInfo.InvariantCulture)) is { } card)
                upcomingPostcards.Add(card);
    }

    internal void DrawPostcards(int collectedCount)
    {
        PreparePostcardCalendar();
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
        IReadOnlyList<TarvelPostcard> list = collected ? dailyChallenges.Postcards : upcomingPostcards;
        if (list.Count == 0)
        {
            Label(new Rect(14f, 256f, 372f, 52f), ChallengeHint, 16, Muted, Anchor.UpperLeft, false, true);
            return;
        }
        albumSelection = Math.Clamp(albumSelection, 0, list.Count - 1);
        float top = DrawPostcardPreview(list[albumSelection]);
        if (view != View.Album)
            return;

        top += 8f;
        int rows = Math.Max(1, (int)MathF.Floor((layoutHeight - top - 53f) / 99f));
        int pageSize = rows * 3;
        int first = DrawAlbumPager(top, list.Count, pageSize, collected ? "Zdobyte pocztówki" : "Trasy dnia");
        int end = Math.Min(list.Count, first + pageSize);
        for (int i = first; i < end; i++)
        {
            var card = list[i];
            int position = i - first;
            float x = 14f + 126f * (position % 3), y = top + 43f + 99f * (position / 3);
            bool selected = i == albumSelection;
            if (Button(new Rect(x, y, 120f, 94f), NoText, selected ? ButtonTint.Selected : ButtonTint.Standard, 12) && !selected)
                SelectAlbumItem(i);
            if (!IsRepaint)
                continue;
            world?.DrawPostcard(new Rect(x + 5f, y + 5f, 110f, 40f), card);
            Label(new Rect(x + 5f, y + 45f, 110f, 30f), card.Title, 12, Ink, Anchor.MiddleCenter, true, true);
            var date = new Rect(x + 5f, y + 75f, 110f, 15f);
            GuiColor ink = dailyChallenges.IsCompleted(card.Date) ? Mint : Muted;
            if (card.Date == todayDate)
                Label(date, "Dzisiaj", 11, ink, Anchor.MiddleCenter, true, false);
            else
                LabelRaw(date, CardDateText(card.Date), 11, ink, Anchor.MiddleCenter, true, false);
        }
    }

    internal void DrawPostcardTab(float x, PostcardTab tab, string title, bool enabled)
    {
        bool current = postcardTab == tab;
        if (Button(new Rect(x, 203f, 120f, 39f), title, current ? ButtonTint.Selected : ButtonTint.Standard, 14, enabled) && !current)
        {
            postcardTab = tab;
            SelectAlbumItem(0);
        }
    }

    /// <summary>The selected postcard large, its state and what earns it; returns the panel's bottom.</summary>
    internal float DrawPostcardPreview(TarvelPostcard card)
    {
        float height = Math.Clamp((layoutHeight - 646f) * 0.17f + 120f, 120f, 160f);
        bool completed = dailyChallenges.IsCompleted(card.Date);
        bool today = card.Date == todayDate;
        GuiColor badgeInk = completed ? Mint : today ? Gold : Muted;
        if (IsRepaint)
        {
            DrawPanel(new Rect(14f, 252f, 372f, height + 112f));
            world?.DrawPostcard(new Rect(23f, 261f, 354f, height), card);
            var badge = new Rect(30f, 268f, 152f, 25f);
            DrawPanel(badge);
            if (completed || today)
                Label(badge, completed ? "Pocztówka zdobyta" : "Do zdobycia dzisiaj", 12, badgeInk, Anchor.MiddleCenter, true, false);
            else
            {
                string text = Remembered(ref albumBadgeText, 0, card, out var known) ? known
                    : Remember(ref albumBadgeText, 0, card, TarvelLocale.Format("Do zdobycia {0}", FormatCardDate(card.Date)));
                LabelRaw(badge, text, 12, badgeInk, Anchor.MiddleCenter, true, false);
            }
        }

        float y = height + 264f;
        Label(new Rect(25f, y, 350f, 29f), card.Title, 20, Ink, Anchor.MiddleLeft, true, false);
        string goal = Remembered(ref albumGoalText, 0, card, out var knownGoal) ? knownGoal
            : Remember(ref albumGoalText, 0, card, TarvelLocale.Format("Cel Trasy dnia · {0}", TarvelLocale.Text(card.ChallengeTitle)));
        LabelRaw(new Rect(25f, y + 30f, 350f, 27f), goal, 14, Muted, Anchor.UpperLeft, false, true);
        if (today && !completed && todayChallenge is { } challenge)
        {
            int best = dailyChallenges.BestProgress(challenge.Date);
            long key = Pair(best, challenge.Target);
            string caption = Remembered(ref albumBestText, key, out var known) ? known
                : Remember(ref albumBestText, key, TarvelLocale.Format("Najlepsza próba · {0}/{1}", best, challenge.Target));
            DrawAlbumProgress(new Rect(25f, y + 61f, 158f, 28f), caption, best, challenge.Target, Gold);
            if (returnView != View.Paused
                && Button(new Rect(197f, y + 58f, 178f, 36f), "Zobacz wyzwanie dnia", ButtonTint.Mint, 13))
            {
                ReturnToMainMenu();
                OpenHomeDailyPanel(HomePlayPanel.DailyRoute);
            }
        }
        else
        {
            string line = !completed ? TarvelLocale.Text(ChallengeHint) ?? ""
                : Remembered(ref albumLineText, 0, card, out var known) ? known
                : Remember(ref albumLineText, 0, card, TarvelLocale.Format("Zdobyta w Trasie dnia · {0}", FormatCardDate(card.Date)));
            LabelRaw(new Rect(25f, y + 58f, 350f, 34f), line, 13, badgeInk, Anchor.UpperLeft, false, true);
        }
        return height + 364f;
    }

    /// <summary>The postcard milestones and which of them are paid; the profile pays them, this only shows them.</summary>
    internal void DrawPostcardRewards(int collectedCount)
    {
        if (!IsRepaint)
            return;
        Label(new Rect(14f, 249f, 372f, 33f), "Nagrody za pocztówki", 22, Ink, Anchor.MiddleLeft, true, false);
        Label(new Rect(14f, 282f, 372f, 30f), "Nagrody trafiają automatycznie do portfela.", 13, Muted, Anchor.UpperLeft, false, true);
        var milestones = TarvelProfile.PostcardMilestones;
        float rowHeight = MathF.Min(56f, (layoutHeight - 332f) / milestones.Count - 4f);
        for (int i = 0; i < milestones.Count; i++)
        {
            var milestone = milestones[i];
            float y = 320f + i * (rowHeight + 4f);
            bool claimed = AlbumHasMilestone(milestone);
            WorkshopSurface(new Rect(14f, y, 372f, rowHeight), claimed ? WorkshopStyle.SelectedCard : WorkshopStyle.Card);
            LabelRaw(new Rect(24f, y, 142f, rowHeight),
                WorkshopFormat("Pocztówki · {0}/{1}", Math.Min(collectedCount, milestone.Postcards), milestone.Postcards),
                13, claimed ? Mint : Ink, Anchor.MiddleLeft, true, false);
            DrawWorkshopValue(new Rect(167f, y, 70f, rowHeight), milestone.Coins, Gold, 14, Anchor.MiddleCenter, TarvelSkinCurrency.Coins, false);
            DrawWorkshopValue(new Rect(230f, y, 63f, rowHeight), milestone.Crystals, CrystalInk, 14, Anchor.MiddleCenter,
                TarvelSkinCurrency.Crystals, false);
            if (claimed)
                Label(new Rect(294f, y, 80f, rowHeight), "Odebrano", 11, Mint, Anchor.MiddleRight, true, false);
        }
    }

    readonly Dictionary<int, string> postcardMilestoneClaims = new();

    /// <summary>
    /// Whether the profile was paid a milestone, as <see cref="TarvelProfile.HasPostcardMilestone"/> says,
    /// with the claim id built once instead of on every repaint.
    /// </summary>
    internal bool AlbumHasMilestone(TarvelPostcardMilestone milestone)
    {
        if (!postcardMilestoneClaims.TryGetValue(milestone.Postcards, out var claim))
            postcardMilestoneClaims[milestone.Postcards] = claim = milestone.ClaimId;
        return profile.HasRewardClaim(claim);
    }

    // ---- dash trails ----------------------------------------------------------------------------

    /// <summary>Entries of the shown trail tab; the rare list always ends with a locked trail.</summary>
    internal int TrailEntryCount => trailRarity switch
    {
        TarvelTrailRarity.Common => TarvelDaily.StandardAccentCount,
        TarvelTrailRarity.Legendary => TarvelDaily.LegendaryAccentCount,
        _ => Math.Max(TarvelDaily.FeaturedAccentCount, dailyChallenges.UnlockedAccentCount + 2) - TarvelDaily.StandardAccentCount,
    };

    internal void DrawAccents(int postcards)
    {
        DrawTrailRarityTab(14f, TarvelTrailRarity.Common, "Standardowe");
        DrawTrailRarityTab(140f, TarvelTrailRarity.Rare, "Rzadkie");
        DrawTrailRarityTab(266f, TarvelTrailRarity.Legendary, "Legendarne");

        int count = TrailEntryCount;
        albumSelection = Math.Clamp(albumSelection, 0, count - 1);
        float top = DrawAccentPreview(TrailAccentAt(albumSelection), postcards);
        if (view != View.Album)
            return;

        top += 8f;
        int rows = Math.Max(1, (int)MathF.Floor((layoutHeight - top - 54f) / 47f));
        int first = DrawAlbumPager(top, count, rows, "Wybierz smugę do podglądu");
        int end = Math.Min(count, first + rows);
        int unlocked = dailyChallenges.UnlockedAccentCount;
        int worn = SelectedAccentId;
        for (int i = first; i < end; i++)
        {
            var accent = TrailAccentAt(i);
            float y = top + 44f + 47f * (i - first);
            bool selected = i == albumSelection;
            if (Button(new Rect(14f, y, 372f, 43f), NoText, selected ? ButtonTint.Selected : ButtonTint.Standard, 14) && !selected)
                SelectAlbumItem(i);
            if (!IsRepaint)
                continue;
            Fill(new Rect(28f, y + 16.5f, 14f, 10f), accent.Color is { } c ? new GuiColor(c.R, c.G, c.B, 1f) : ClassicTrailSwatch);
            Label(new Rect(53f, y + 2f, 195f, 39f), accent.Name, 14, Ink, Anchor.MiddleLeft, true, true);
            var status = new Rect(250f, y + 2f, 124f, 39f);
            bool legendary = accent.Rarity == TarvelTrailRarity.Legendary;
            bool owned = legendary ? profile.OwnsLegendaryAccent(accent.Index) : accent.Index <= unlocked;
            if (legendary && !owned)
                DrawWorkshopValue(status, accent.CrystalPrice, CrystalInk, 13, Anchor.MiddleRight, TarvelSkinCurrency.Crystals, false);
            else if (accent.Index == worn)
                Label(status, "Wybrana", 12, owned ? Mint : Muted, Anchor.MiddleRight, true, false);
            else if (owned)
                Label(status, "Odblokowana", 12, Mint, Anchor.MiddleRight, true, false);
            else
                LabelRaw(status, WorkshopFormat("Pocztówki · {0}/{1}", postcards, accent.RequiredPostcards), 12, Muted,
                    Anchor.MiddleRight, true, false);
        }
    }

    internal void DrawTrailRarityTab(float x, TarvelTrailRarity rarity, string label)
    {
        bool current = trailRarity == rarity;
        if (Button(new Rect(x, 203f, 120f, 39f), label, current ? ButtonTint.Selected : ButtonTint.Standard, 14) && !current)
        {
            trailRarity = rarity;
            SelectAlbumItem(0);
        }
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
        float height = Math.Clamp((layoutHeight - 646f) * 0.22f + 112f, 112f, 168f);
        bool still = run.ReducedMotion;
        if (IsRepaint)
        {
            DrawPanel(new Rect(14f, 252f, 372f, height + 115f));
            float phase = TrailPreviewStill;
            double elapsed = UnscaledTime - trailPreviewStarted;
            if (!still && elapsed >= 0.0 && elapsed < TrailPreviewLength)
                phase = (float)(elapsed / TrailPreviewLength);
            world?.DrawTrailPreview(new Rect(23f, 261f, 354f, height), accent, profile.EquippedSkin.Id, still, phase, profile.EquippedSkinArtId);
        }

        float y = height + 264f;
        Label(new Rect(25f, y, 350f, 27f), accent.Name, 20, Ink, Anchor.MiddleLeft, true, false);
        if (still)
            Label(new Rect(25f, y + 27f, 350f, 28f), "Pełną smugę włączysz w ustawieniach efektów.", 13, Muted, Anchor.MiddleLeft, false, true);
        else
        {
            Label(new Rect(25f, y + 27f, 213f, 28f), "Efekt podczas zrywu", 13, Muted, Anchor.MiddleLeft, false, false);
            if (Button(new Rect(244f, y + 25f, 131f, 30f), "▶ Odtwórz zryw", ButtonTint.Standard, 12))
                trailPreviewStarted = UnscaledTime;
        }

        float row = y + 56f;
        int worn = SelectedAccentId;
        if (accent.Rarity == TarvelTrailRarity.Legendary)
        {
            DrawLegendaryAccentAction(accent, new Rect(194f, row, 181f, 38f), accent.Index == worn);
            return height + 367f;
        }

        bool unlocked = accent.Index <= dailyChallenges.UnlockedAccentCount;
        int required = accent.RequiredPostcards;
        if (accent.Index == 0)
            Label(new Rect(25f, row, 165f, 37f), "Dostępna od początku", 13, Mint, Anchor.MiddleLeft, false, true);
        else
            DrawAlbumProgress(new Rect(25f, y + 59f, 165f, 29f),
                WorkshopFormat(unlocked ? "Pocztówki · {0}/{1}" : "Zbierz pocztówki · {0}/{1}", Math.Min(postcards, required), required),
                postcards, required, unlocked ? Mint : Gold);

        bool selected = accent.Index == worn;
        string caption = selected ? "Wybrana" : unlocked ? "Ustaw smugę" : "Zablokowana";
        if (Button(new Rect(194f, row, 181f, 38f), caption, ButtonTint.Mint, 14, unlocked && !selected)
            && dailyChallenges.TryEquipAccent(accent.Index))
        {
            profile.TrySelectLegendaryAccent(0);
            // the classic trail is no style of one's own
            if (accent.Index > 0)
                profile.RecordAchievement(TarvelAchievementKind.AccentStyle, 1, true);
        }
        return height + 367f;
    }

    /// <summary>The crystals at hand and the purchase or wearing of a legendary trail.</summary>
    internal void DrawLegendaryAccentAction(TarvelTrailAccent accent, Rect action, bool equipped)
    {
        int crystals = profile.PremiumWallet;
        if (IsRepaint)
        {
            Label(new Rect(25f, action.Y - 2f, 155f, 20f), "Twoje kryształy", 12, Muted, Anchor.MiddleLeft, false, false);
            DrawWorkshopCrystal(33f, action.Y + 26f, 13f, false, 0f);
            LabelRaw(new Rect(45f, action.Y + 15f, 128f, 22f), PlainDigits(crystals), 14, CrystalInk,
                Anchor.MiddleLeft, true, false);
        }
        bool pressed;
        if (!profile.OwnsLegendaryAccent(accent.Index))
        {
            bool affordable = crystals >= accent.CrystalPrice;
            pressed = WorkshopPriceButton(action, affordable ? "Kup i załóż" : "Za mało kryształów", accent.CrystalPrice, affordable, true,
                TarvelSkinCurrency.Crystals);
        }
        else
            pressed = Button(action, equipped ? "Wybrana" : "Ustaw smugę", ButtonTint.Mint, 14, !equipped);
        if (pressed)
            profile.TrySelectLegendaryAccent(accent.Index);
    }

    // ---- shared pieces --------------------------------------------------------------------------

    /// <summary>Page buttons and the list title; the first index of the shown page.</summary>
    internal int DrawAlbumPager(float top, int count, int pageSize, string title)
    {
        pageSize = Math.Max(1, pageSize);
        int pages = Math.Max(1, (count + pageSize - 1) / pageSize);
        int page = Math.Clamp(albumSelection / pageSize, 0, pages - 1);
        if (pages > 1)
        {
            if (Button(new Rect(14f, top, 48f, 37f), "‹", ButtonTint.Standard, 24, page > 0))
                SelectAlbumItem(--page * pageSize);
            if (Button(new Rect(338f, top, 48f, 37f), "›", ButtonTint.Standard, 24, page < pages - 1))
                SelectAlbumItem(++page * pageSize);
        }
        if (IsRepaint)
        {
            string text = pages <= 1 ? TarvelLocale.Text(title) ?? ""
                : Remembered(ref albumPagerText, Pair(page + 1, pages), title, out var known) ? known
                : Remember(ref albumPagerText, Pair(page + 1, pages), title, TarvelLocale.Text(title) + " · " + FractionText(page + 1, pages));
            LabelRaw(new Rect(67f, top, 266f, 37f), text, 13, Muted, Anchor.MiddleCenter, true, false);
        }
        return page * pageSize;
    }

    /// <summary>A caption (already translated) over a thin bar of progress toward a target.</summary>
    internal void DrawAlbumProgress(Rect rect, string caption, int progress, int target, GuiColor color)
    {
        if (!IsRepaint)
            return;
        LabelRaw(new Rect(rect.X, rect.Y, rect.Width, rect.Height - 6f), caption, 12, color, Anchor.MiddleLeft, true, false);
        Fill(new Rect(rect.X, rect.Y + rect.Height - 5f, rect.Width, 4f), Edge);
        if (progress > 0 && target > 0)
            Fill(new Rect(rect.X, rect.Y + rect.Height - 5f, rect.Width * Math.Clamp(progress / (float)target, 0f, 1f), 4f), color);
    }
}
