/*
 * Plays daily-route rounds and works the album through AlbumApp, which wraps the app harness with
 * a clock the tests can move and an optional album stored beforehand. Tests set run values such as
 * Floor directly and then step a frame, because the app notices a reached target while stepping.
 * Results are read from app state, from the labels of the last frame, or from one routine drawn
 * alone. Tap positions repeat the screen's layout arithmetic, so a layout change has to be carried
 * over to them.
 */
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// The daily challenge watched during daily-route rounds, the postcards it earns, and the album's
/// dash trails, driven through the whole app with taps in window pixels.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class AlbumTests
{
    /// <summary>Its challenge is "reach floor 8"; the next day asks for 3 wall bounces.</summary>
    const string Day = "2026-12-27";
    const string NextDay = "2026-12-28";

    /// <summary>
    /// One app with a stored player, made anew in each test and disposed with it, so albums and
    /// wallets do not leak between tests.
    /// </summary>
    sealed class AlbumApp : IDisposable
    {
        public readonly AppHarness Harness;
        /// <summary>
        /// Read through a closure by the app's clock. Assigning it does not by itself change
        /// todayDate; the app has to read the clock again.
        /// </summary>
        public string Today;

        public AlbumApp(string today = Day, int completedDays = 0, int equippedAccent = 0)
        {
            Today = today;
            // The preferences are filled in the prepare callback so that the album is already
            // stored when startup runs. With no completed days nothing is stored, and
            // equippedAccent then has no effect.
            Harness = new AppHarness(prepare: p =>
            {
                p.Preferences.SetInt(TrainingPreferenceKey, 1);
                if (completedDays > 0)
                    p.Preferences.SetString(TarvelDaily.SaveKeyFor("Zimble")!, AlbumJson(completedDays, equippedAccent));
            });
            // Set before startup is passed, then RefreshToday makes the app take the date from it.
            App.TodayInWarsaw = () => Today;
            Harness.PassStartup();
            App.RefreshToday();
        }

        public TarvelApp App => Harness.App;
        public PreferenceStore Store => Harness.Platform.Preferences;
        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Harness.Step(); }

        /// <summary>A tap at a canvas point: the press and its release in one frame.</summary>
        public void Tap(float x, float y)
        {
            // Canvas units become window pixels by scaling and then adding the canvas origin, so
            // the same points work at other window sizes.
            float px = App.originX + x * App.scale, py = App.originY + y * App.scale;
            Harness.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, px, py, 0), new InputEvent(InputEventKind.PointerUp, px, py, 0));
            // A second frame without input draws the outcome of the tap, so labels read afterwards
            // are the new ones.
            Harness.Step();
        }

        /// <summary>
        /// Evaluated on every read, so it follows the latest draw calls; after Draw it sees that
        /// routine's labels until the next step.
        /// </summary>
        public IEnumerable<string> Texts => Harness.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text!);

        /// <summary>The labels one drawing routine puts on a repaint of its own.</summary>
        public string[] Draw(Action draw)
        {
            // Runs the routine as a screen of its own with no input events. The returned labels
            // are then its labels alone, in drawing order, which lets tests compare whole arrays.
            var gui = Harness.Platform.Gui;
            gui.RunPasses(new GuiScreen(draw), []);
            // An error inside a pass is kept in LastPassError, so without this check a failed
            // routine would look like one that drew too few labels.
            Assert.Null(gui.LastPassError);
            return [.. gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text!)];
        }

        /// <summary>A daily-route round of today's route, started the way the round controller starts one.</summary>
        public void StartDailyRound()
        {
            // Home's mode switched to today's daily route (off and on again when it was on an older day's)
            if (App.daily)
                App.SwitchMode();
            // SwitchMode toggles. From the endless climb this single call turns the daily route
            // on; from the daily route the call above turned it off first, and turning it on again
            // picks up today's date.
            App.SwitchMode();
            Assert.Equal((true, App.todayDate), (App.daily, App.routeDate));
            // The reset comes before BeginPlay and also clears the postcard earned in the previous
            // round.
            App.ResetRun(false, 0, TarvelCampaignCatalog.RulesVersion);
            App.BeginPlay();
            Step();
        }

        /// <summary>
        /// Ends the round by its flags instead of by a fall; the next frame reacts to them and
        /// opens the result.
        /// </summary>
        public void EndRound()
        {
            App.run.Running = false;
            App.run.RoundEnded = true;
            Step();
            Assert.Equal(View.Result, App.view);
        }

        public void Dispose() => Harness.Dispose();
    }

    /// <summary>An album of the given number of completed days ending the day before <see cref="Day"/>.</summary>
    static string AlbumJson(int completedDays, int equippedAccent)
    {
        var last = new DateTime(2026, 12, 26);
        var days = Enumerable.Range(0, completedDays).Select(i =>
        {
            // Steps backwards from 26 December: six days reach 21 December, and sixty reach 28
            // October.
            var date = last.AddDays(-i).ToString(TarvelDaily.DateFormat, CultureInfo.InvariantCulture);
            // The best equals that date's own target, which keeps the stored progress in agreement
            // with the completed flag.
            return new TarvelDaily.DayProgress { date = date, best = TarvelDaily.ChallengeFor(date)!.Target, completed = true };
        });
        return TarvelOnline.WriteJson(new TarvelDaily.AlbumSave { days = [.. days], equippedAccent = equippedAccent });
    }

    /// <summary>
    /// The bounds handed to the menu card. The tests compare its texts only, so the exact place
    /// does not matter.
    /// </summary>
    static readonly Rect MenuCard = new(40f, 100f, 320f, 55f);

    // ---- the challenge during rounds ------------------------------------------------------------

    [Fact]
    public void AReachedTargetEarnsThePostcardOnceShowsItThroughTheResultAndHomeAndASecondRunEarnsNothing()
    {
        using var a = new AlbumApp();
        var app = a.App;
        int postcardNotices = 0;
        // Counts postcard notices only, since other achievements may unlock in the same round.
        app.profile.AchievementUnlocked += achievement => { if (achievement.Kind == TarvelAchievementKind.Postcard) postcardNotices++; };

        a.StartDailyRound();
        Assert.Equal(8, app.dailyChallenges.RunChallenge!.Target);
        // One floor short of the target: progress shows as 7/8 and nothing is earned yet.
        app.run.Floor = 7;
        a.Step();
        Assert.Null(app.earnedThisRun);
        Assert.Contains("Wyzwanie dnia  ·  7/8", a.Draw(() => app.DrawChallengeInRun(new Rect(200f, 10f, 180f, 20f))));

        app.run.Floor = 8;
        a.Step();
        Assert.Equal(Day, app.earnedThisRun?.Date);
        // the frames after the one that earned it keep it and record nothing more
        a.Step(30);
        Assert.Equal(Day, app.earnedThisRun?.Date);
        Assert.Equal(1, postcardNotices);
        Assert.Single(app.dailyChallenges.Postcards);
        Assert.Contains("Nowa pocztówka w albumie", a.Draw(() => app.DrawChallengeInRun(new Rect(200f, 10f, 180f, 20f))));
        // the completion is on the disk at once, and the first milestone is paid
        Assert.Contains("\"completed\":true", a.Store.GetString(TarvelDaily.SaveKeyFor("Zimble")!));
        Assert.True(app.profile.HasPostcardMilestone(TarvelProfile.PostcardMilestones[0]));

        a.EndRound();
        var result = a.Draw(() => app.DrawChallengeForMenu(MenuCard));
        Assert.Equal(["Nowa pocztówka", "Zaliczone", "Osiągnij poziom 8"], result);

        // The earned postcard outlives the round, so Home shows the same card as the result did.
        app.ReturnToMainMenu();
        a.Step();
        Assert.Equal(["Nowa pocztówka", "Zaliczone", "Osiągnij poziom 8"], a.Draw(() => app.DrawChallengeForMenu(MenuCard)));

        // Starting again clears earnedThisRun, while the day stays completed in the album.
        a.StartDailyRound();
        Assert.Null(app.earnedThisRun);
        // Even a better floor on a completed day earns nothing, so the postcard and notice counts
        // stay at one.
        app.run.Floor = 9;
        a.Step(5);
        Assert.Null(app.earnedThisRun);
        Assert.Equal(1, postcardNotices);
        Assert.Single(app.dailyChallenges.Postcards);
        Assert.Contains("Dzisiejsza pocztówka zdobyta", a.Draw(() => app.DrawChallengeInRun(new Rect(200f, 10f, 180f, 20f))));
        a.EndRound();
        Assert.Equal(["Pocztówka zdobyta", "Zaliczone", "Osiągnij poziom 8"], a.Draw(() => app.DrawChallengeForMenu(MenuCard)));
    }

    /// <summary>
    /// Runs an endless climb first and a short daily round second, in the same app.
    /// </summary>
    [Fact]
    public void OnlyTheDailyRouteCountsAndAShortRoundTellsWhatIsMissing()
    {
        using var a = new AlbumApp();
        var app = a.App;
        // an endless climb tracks nothing and shows no card
        Assert.False(app.daily);
        app.ResetRun(false, 0, TarvelCampaignCatalog.RulesVersion);
        app.BeginPlay();
        // Floor 12 is above the day's target of 8, so only the mode can explain why no postcard
        // comes.
        app.run.Floor = 12;
        a.Step(3);
        Assert.Null(app.earnedThisRun);
        Assert.Empty(app.dailyChallenges.Postcards);
        Assert.Empty(a.Draw(() => app.DrawChallengeInRun(new Rect(200f, 10f, 180f, 20f))));

        a.StartDailyRound();
        // Five of eight floors leave three missing, the number the card tells.
        app.run.Floor = 5;
        a.Step();
        a.EndRound();
        Assert.Equal(["Do celu brakuje 3", "5/8", "Osiągnij poziom 8"], a.Draw(() => app.DrawChallengeForMenu(MenuCard)));
    }

    /// <summary>
    /// The date of a daily round is fixed at its start. A change of day during the round affects
    /// Home and the calendar afterwards, not what the round earns.
    /// </summary>
    [Fact]
    public void ARoundOverWarsawMidnightEarnsTheDayItStartedOnAndHomeThenShowsTheNewDay()
    {
        using var a = new AlbumApp();
        var app = a.App;
        a.StartDailyRound();
        a.Today = NextDay;
        // One frame of 16 seconds lets app time pass after the clock change while the round is
        // still on.
        a.Harness.Step(16f);
        app.run.Floor = 8;
        a.Step();
        Assert.Equal(Day, app.earnedThisRun?.Date);
        Assert.True(app.dailyChallenges.IsCompleted(Day));
        Assert.False(app.dailyChallenges.IsCompleted(NextDay));

        a.EndRound();
        app.ReturnToMainMenu();
        a.Harness.Step(16f);
        Assert.Equal(NextDay, app.todayDate);
        // yesterday's postcard is not today's: the card asks for today's challenge
        Assert.Equal(["Wyzwanie dnia", "0/3", "Odbij się 3 razy od ścian"], a.Draw(() => app.DrawChallengeForMenu(MenuCard)));

        app.OpenPage(View.Album);
        a.Step();
        Assert.Equal(NextDay, app.AlbumScreen.upcomingPostcards[0].Date);
        Assert.Equal(Day, app.dailyChallenges.Postcards[0].Date);
    }

    /// <summary>
    /// Covers both ways progress is stored, then merges the local album into one that comes from
    /// elsewhere.
    /// </summary>
    [Fact]
    public void DaysPlayedOfflineAreKeptAndMergeIntoAnImportedAlbum()
    {
        using var a = new AlbumApp();
        var app = a.App;
        var key = TarvelDaily.SaveKeyFor("Zimble")!;
        // a best short of the target waits for the next save, which the cloud flows ask for
        a.StartDailyRound();
        app.run.Floor = 5;
        a.Step();
        a.EndRound();
        // Writes the unfinished best out. A completed day does not need this call, as it is stored
        // at once.
        app.SaveChallengeAttempt();
        Assert.Equal(5, TarvelDaily.ReadValidSave(a.Store.GetString(key))!.days!.Single(d => d.date == Day).best);

        // The clock moves before the result is left, so the round started next belongs to the new
        // day.
        a.Today = NextDay;
        app.ReturnToMainMenu();
        a.StartDailyRound();
        app.run.WallBounces = 3;
        a.Step();
        Assert.Equal(NextDay, app.earnedThisRun?.Date);

        // another device's copy knows an older day and a worse best of the first day
        string? incoming = TarvelOnline.WriteJson(new TarvelDaily.AlbumSave
        {
            days = [new() { date = "2026-12-20", best = 3, completed = true }, new() { date = Day, best = 2 }],
        });
        // Local progress is merged into the incoming text, which is replaced through ref; the
        // result is true here because something was added. For the first day the better best wins,
        // 5 over 2.
        Assert.True(TarvelDaily.RetainProgress(ref incoming, a.Store.GetString(key)));
        // A fresh store holds only the merged text, so the results cannot come from the app's own
        // album.
        var store = new PreferenceStore();
        store.SetString(key, incoming!);
        var merged = new TarvelDaily(store);
        merged.SelectPlayer("Zimble");
        // Newest first, and without 27 December: its best of 5 is below the target of 8, so it is
        // progress but no postcard.
        Assert.Equal(["2026-12-28", "2026-12-20"], merged.Postcards.Select(p => p.Date));
        Assert.Equal(5, merged.BestProgress(Day));
    }

    // ---- the album ------------------------------------------------------------------------------

    [Fact]
    public void TheCalendarHoldsTodayAndThirtyDaysAndTheCollectedTabNeedsAPostcard()
    {
        using var a = new AlbumApp();
        var app = a.App;
        app.OpenPage(View.Album);
        // The album has no postcards, so the request is refused and the calendar stays open.
        app.AlbumScreen.SelectPostcardTab(PostcardTab.Collected);
        a.Step();
        Assert.Equal(PostcardTab.Calendar, app.AlbumScreen.postcardTab);
        Assert.Equal(31, app.AlbumScreen.upcomingPostcards.Count);
        Assert.Equal(Day, app.AlbumScreen.upcomingPostcards[0].Date);
        // Today plus thirty days: four more in December and 26 in January.
        Assert.Equal("2027-01-26", app.AlbumScreen.upcomingPostcards[^1].Date);
        Assert.Contains("Dzisiaj", a.Texts);
        Assert.Contains("Do zdobycia dzisiaj", a.Texts);
        Assert.Contains("Najlepsza próba · 0/8", a.Texts);
        Assert.Contains("Zobacz wyzwanie dnia", a.Texts);
        // a disabled tab does not open
        a.Tap(200f, 222f);
        Assert.Equal(PostcardTab.Calendar, app.AlbumScreen.postcardTab);

        // the button to today's challenge leads to Home's daily panel
        float h = Math.Clamp((app.layoutHeight - 646f) * 0.17f + 120f, 120f, 160f);
        // The button lies 340 below the preview height. A layout height of 746 gives a preview of
        // 17 + 120 = 137 and a tap at 477.
        a.Tap(286f, h + 264f + 76f);
        Assert.Equal(View.Home, app.view);
        Assert.Equal(HomePlayPanel.DailyRoute, app.Home.homePlayPanel);

        // an unreadable today gives an empty calendar, rebuilt when the date becomes sound
        app.todayDate = "jutro";
        // Called directly, so the list is rebuilt from the date set here without a frame in
        // between.
        app.AlbumScreen.PreparePostcardCalendar();
        Assert.Empty(app.AlbumScreen.upcomingPostcards);
        app.todayDate = Day;
        app.AlbumScreen.PreparePostcardCalendar();
        Assert.Equal(31, app.AlbumScreen.upcomingPostcards.Count);
    }

    /// <summary>
    /// Leaving for Home would abandon the paused round, so from the pause menu the album only leads
    /// back there.
    /// </summary>
    [Fact]
    public void TheDailyChallengeButtonIsAbsentWhenTheAlbumCameFromThePauseMenu()
    {
        using var a = new AlbumApp();
        var app = a.App;
        a.StartDailyRound();
        app.SetPaused(true);
        Assert.Equal(View.Paused, app.view);
        app.OpenPage(View.Album);
        a.Step();
        // Shows that today's entry is drawn, so the missing button below is not just an empty
        // page.
        Assert.Contains("Najlepsza próba · 0/8", a.Texts);
        Assert.DoesNotContain("Zobacz wyzwanie dnia", a.Texts);
        a.Tap(61f, 35f);
        Assert.Equal(View.Paused, app.view);
    }

    /// <summary>
    /// Completed days and the expected list length. The length stays at 12 up to 51 postcards, then
    /// grows with the unlocked trails: 13 at 54 and 15 at 60.
    /// </summary>
    public static TheoryData<int, int> RareLists() => new()
    {
        { 0, 12 }, { 45, 12 }, { 51, 12 }, { 54, 13 }, { 60, 15 },
    };

    /// <summary>
    /// Asks the album screen directly without opening its page; the entries depend on the stored
    /// postcards and the chosen rarity.
    /// </summary>
    [Theory]
    [MemberData(nameof(RareLists))]
    public void TheRareListRunsOnePastTheUnlockedTrails(int postcards, int entries)
    {
        using var a = new AlbumApp(completedDays: postcards);
        a.App.AlbumScreen.SelectTrailRarity(TarvelTrailRarity.Rare);
        Assert.Equal(entries, a.App.AlbumScreen.TrailEntryCount);
        var last = a.App.AlbumScreen.TrailAccentAt(entries - 1);
        Assert.True(last.Index > a.App.dailyChallenges.UnlockedAccentCount, "the last rare trail is locked");
    }

    /// <summary>
    /// Walks one player with six postcards through a locked trail, a bought legendary one and a
    /// free common one. The steps build on each other: the wallet, the worn trail and the notice
    /// count carry over.
    /// </summary>
    [Fact]
    public void TrailsUnlockByPostcardsAreBoughtWithCrystalsWornAndCarriedIntoTheNextRound()
    {
        using var a = new AlbumApp(completedDays: 6);
        var app = a.App;
        int styles = 0;
        // Counts the notices for trail styles; the purchase and the later change of trail together
        // must give exactly one.
        app.profile.AchievementUnlocked += achievement => { if (achievement.Kind == TarvelAchievementKind.AccentStyle) styles++; };
        app.OpenPage(View.Album);
        a.Step();
        a.Tap(295f, 171f);
        Assert.True(app.AlbumScreen.showingAccents);
        Assert.Equal(TarvelTrailRarity.Common, app.AlbumScreen.trailRarity);
        Assert.Equal(0, app.AlbumScreen.albumSelection);
        Assert.Contains("Dostępna od początku", a.Texts);

        float h = Math.Clamp((app.layoutHeight - 646f) * 0.22f + 112f, 112f, 168f);
        // The top of the first list row and the centre of the action button. A layout height of
        // 746 gives a preview of 134, a list at 553 and a button at 473.
        float list = h + 367f + 8f + 44f, action = h + 264f + 56f + 19f;
        // accent 3 needs 9 postcards: locked, and its button does nothing
        int rows = Math.Max(1, (int)MathF.Floor((app.layoutHeight - (h + 375f) - 54f) / 47f));
        // Row 2 is tapped further down, so it has to be on the first page. Three rows also make
        // the page turn below land on trail 3.
        Assert.True(rows > 2);
        // With more than three rows trail 3 is tapped in the list. With exactly three it opens the
        // second page, and turning to that page selects it. Either way the selection is 3.
        if (rows > 3)
            a.Tap(200f, list + 47f * 3 + 20f);
        else
            a.Tap(362f, h + 375f + 18f);
        Assert.Equal(3, app.AlbumScreen.albumSelection);
        Assert.Contains("Zbierz pocztówki · 6/9", a.Texts);
        Assert.Contains("Zablokowana", a.Texts);
        a.Tap(284f, action);
        // Still 0, the trail worn from the start, so the tap on the locked trail changed nothing.
        Assert.Equal(0, app.dailyChallenges.EquippedAccent);

        // a legendary trail above the crystals cannot be bought; with them it is bought and worn
        a.Tap(326f, 222f);
        Assert.Equal(TarvelTrailRarity.Legendary, app.AlbumScreen.trailRarity);
        Assert.Contains("Za mało kryształów", a.Texts);
        a.Tap(284f, action);
        Assert.False(app.profile.OwnsLegendaryAccent(TarvelDaily.FirstLegendaryAccent));
        int crystals = app.profile.PremiumWallet;
        // Guards the refusal above: the trail costs 20, so a richer player could have bought it
        // then.
        Assert.True(crystals < 20);
        // Tops the wallet up to exactly 25, whatever startup left in it; the purchase then leaves
        // 5.
        Assert.True(app.profile.ClaimReward("test:crystals", 1, 25 - crystals));
        a.Step();
        Assert.Contains("Kup i załóż", a.Texts);
        a.Tap(284f, action);
        Assert.True(app.profile.OwnsLegendaryAccent(TarvelDaily.FirstLegendaryAccent));
        // A worn legendary trail takes precedence over the standard one in SelectedAccentId.
        Assert.Equal(TarvelDaily.FirstLegendaryAccent, app.SelectedAccentId);
        Assert.Equal(5, app.profile.PremiumWallet);
        Assert.Equal(1, styles);

        // a standard trail takes the legendary one off
        a.Tap(74f, 222f);
        a.Tap(200f, list + 47f * 2 + 20f);
        Assert.Contains("Ustaw smugę", a.Texts);
        a.Tap(284f, action);
        Assert.Equal(2, app.dailyChallenges.EquippedAccent);
        // Zero means that no legendary trail is worn, which lets the standard one show again.
        Assert.Equal(0, app.profile.EquippedLegendaryAccent);
        Assert.Equal(2, app.SelectedAccentId);
        Assert.Contains("Wybrana", a.Texts);

        // reopening the trails opens the worn one; the next round wears it, and it is stored
        a.Tap(118f, 171f);
        a.Tap(295f, 171f);
        Assert.Equal((TarvelTrailRarity.Common, 2), (app.AlbumScreen.trailRarity, app.AlbumScreen.albumSelection));
        a.StartDailyRound();
        Assert.Equal(TarvelDaily.AccentFor(2).Color, app.SelectedAccentColor);
        // A second reader over the same store sees the stored album and not the app's memory.
        var stored = new TarvelDaily(a.Store);
        stored.SelectPlayer("Zimble");
        Assert.Equal(2, stored.EquippedAccent);
    }

    /// <summary>
    /// Trail 7 is the first rare one, so opening the trails gives item 0 of that rarity; the
    /// legendary case below checks the same lookup.
    /// </summary>
    [Fact]
    public void TheClassicTrailIsNoStyleAndTheTrailsOpenAtTheWornAccent()
    {
        using var a = new AlbumApp(completedDays: 60, equippedAccent: 7);
        var app = a.App;
        int styles = 0;
        app.profile.AchievementUnlocked += achievement => { if (achievement.Kind == TarvelAchievementKind.AccentStyle) styles++; };
        app.OpenPage(View.Album);
        a.Step();
        a.Tap(295f, 171f);
        Assert.Equal((TarvelTrailRarity.Rare, 0), (app.AlbumScreen.trailRarity, app.AlbumScreen.albumSelection));

        a.Tap(74f, 222f);
        float h = Math.Clamp((app.layoutHeight - 646f) * 0.22f + 112f, 112f, 168f);
        a.Tap(284f, h + 264f + 56f + 19f);
        Assert.Equal(0, app.dailyChallenges.EquippedAccent);
        // Putting the classic trail back on is no new style, so no notice comes.
        Assert.Equal(0, styles);

        Assert.True(app.profile.ClaimReward("test:crystals", 1, 60));
        // Selected through the profile and not by a tap, so the album has to find the worn trail
        // itself when opened.
        Assert.True(app.profile.TrySelectLegendaryAccent(TarvelDaily.FirstLegendaryAccent + 3));
        app.OpenPage(View.Album);
        a.Step();
        a.Tap(295f, 171f);
        Assert.Equal((TarvelTrailRarity.Legendary, 3), (app.AlbumScreen.trailRarity, app.AlbumScreen.albumSelection));
    }

    /// <summary>
    /// Pages are counted from the screen height, so the expected page text and the selection are
    /// worked out rather than written down.
    /// </summary>
    [Fact]
    public void APageTurnSelectsThePagesFirstEntryAndReducedMotionKeepsThePreviewStill()
    {
        using var a = new AlbumApp();
        var app = a.App;
        app.OpenPage(View.Album);
        a.Step();
        float h = Math.Clamp((app.layoutHeight - 646f) * 0.17f + 120f, 120f, 160f);
        float top = h + 364f + 8f;
        // Rows of three cards, 99 apart, and at least one. A layout height of 746 puts the top at
        // 509, and 184 / 99 leaves one row.
        int rows = Math.Max(1, (int)MathF.Floor((app.layoutHeight - top - 53f) / 99f));
        // Rounds up the division of the 31 days: one row of three gives 33 / 3 = 11 pages, two
        // rows give 36 / 6 = 6.
        Assert.Contains("Trasy dnia · 1/" + (31 + rows * 3 - 1) / (rows * 3), a.Texts);
        a.Tap(362f, top + 18f);
        // The second page begins right after the first one's cards, at item 3 with one row or 6
        // with two.
        Assert.Equal(rows * 3, app.AlbumScreen.albumSelection);
        a.Tap(38f, top + 18f);
        Assert.Equal(0, app.AlbumScreen.albumSelection);

        a.Tap(295f, 171f);
        Assert.Contains("▶ Odtwórz zryw", a.Texts);
        // Changed while the trails are open; the next frame already replaces the replay button
        // with the hint about settings.
        app.run.ReducedMotion = true;
        a.Step();
        Assert.DoesNotContain("▶ Odtwórz zryw", a.Texts);
        Assert.Contains("Pełną smugę włączysz w ustawieniach efektów.", a.Texts);
    }
}
