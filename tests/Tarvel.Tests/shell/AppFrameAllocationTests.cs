/*
 * Measures how many bytes a settled app frame allocates and fails unless the answer is zero. Both
 * tests follow one path: build an app in the harness, turn recording off, step through the splash,
 * bring up a screen, run 120 frames to warm it, then hand the app to FewestBytes. The first test
 * opens plain pages by their View; the second takes a named setup from Screens and runs it in two
 * languages. The setups only arrange state and never step a frame, so the warm-up has to come
 * after them.
 */
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>Once a screen is warm, a whole app frame on it makes no garbage: a frame runs 60 times a second.</summary>
[Collection(LocaleCollection.Name)]
public sealed class AppFrameAllocationTests
{
    [Theory]
    [InlineData(View.Home)]
    [InlineData(View.Guide)]
    [InlineData(View.Shop)]
    [InlineData(View.Campaign)]
    public void AWarmScreensFrameAllocatesNothing(View view)
    {
        using var app = new AppHarness();
        // Nothing here reads the draw calls back, so keeping them would only add the test's own
        // bookkeeping to the measurement.
        app.Platform.Gui.Recording = false;
        // Hands over at most 300 × 0.05 = 15 seconds of splash and stops at the first frame that
        // finds it finished.
        for (int i = 0; i < 300 && !app.App.startupFinished; i++) app.Step(0.05f);
        if (view == View.Campaign) app.App.OpenCampaign();
        else app.App.OpenPage(view);
        // Two seconds of frames at 1/60, so that whatever is built on first use is paid for before
        // the counting starts.
        for (int i = 0; i < 120; i++) app.Step();
        // A zero measured on some other screen would prove nothing, so the view must still be the
        // one asked for.
        Assert.Equal(view, app.App.view);
        Assert.Equal(0, FewestBytes(app));
    }

    // Screens whose texts carry counts, dates and names: each is written once, not on every GUI event.
    static readonly Dictionary<string, Action<TarvelApp>> Screens = new()
    {
        ["album calendar"] = a => a.OpenPage(View.Album),
        ["album rewards"] = a => { a.OpenPage(View.Album); a.AlbumScreen.SelectPostcardTab(PostcardTab.Rewards); },
        ["album trails"] = a => { a.OpenPage(View.Album); a.AlbumScreen.ShowTrails(); },
        ["achievements"] = a => a.OpenAchievements(),
        ["achievements, advanced"] = a =>
        {
            a.OpenAchievements();
            a.AchievementsScreen.showAdvancedAchievements = true;
            a.AchievementsScreen.SelectAchievementGroup(TarvelAchievementGroup.Campaign);
        },
        ["player hub with records"] = a => { a.profile.RecordRound(false, null, 123456, 140, false); a.OpenPage(View.PlayerHub); },
        ["personal scores with records"] = a =>
        {
            // One record is stored without a date and one under today's, so the page has scores of
            // both kinds to write.
            a.profile.RecordRound(false, null, 123456, 140, false);
            a.profile.RecordRound(true, a.todayDate, 4321, 20, false);
            a.OpenPersonalScores();
        },
        ["home, package put aside"] = a =>
        {
            a.DailyPackage.SetDailyPackage(a.todayDate, "0123456789abcdef0123456789abcdef", "", 0);
            a.DailyPackage.OpenDailyPackage();
            a.DailyPackage.TryDismissDailyPackage();
        },
        ["home raid panel"] = a => a.Home.OpenHomeDailyPanel(HomePlayPanel.WeeklyRaid),
        ["hard campaign map"] = a => a.OpenCampaign(true),
        ["climb paused, with achievements"] = a =>
        {
            // The round starts first, the two notices are queued over it, and the pause comes
            // last, so the paused frame has both to deal with.
            a.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
            a.AchievementNotices.QueueAchievementNotice(TarvelAchievements.All[0]);
            a.AchievementNotices.QueueAchievementNotice(TarvelAchievements.All[1]);
            a.SetPaused(true);
        },
        ["daily route paused"] = a => { StartDaily(a); a.SetPaused(true); },
        ["daily route result"] = a => { StartDaily(a); a.run.Floor = 30; a.run.WallBounces = 3; End(a); },
        ["campaign stage paused"] = a => { a.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]); a.SetPaused(true); },
        ["campaign stage fallen"] = a => { a.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]); End(a); },
        ["campaign stage won"] = a => { a.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]); a.run.Floor = a.run.CampaignGoalFloor + 1; },
        ["campaign crystal resume asked"] = a =>
        {
            a.BeginCampaignRound(TarvelCampaignCatalog.Locations[0]);
            End(a);
            // Set directly rather than through a tap, after the round has ended, so the next frame
            // already finds the question open.
            a.campaignCrystalConfirmationFloor = 12;
        },
        ["climb short of the record"] = a =>
        {
            // The stored record of 5000 points and 40 floors is above the 900 and 12 set below, so
            // this round ends short of it.
            a.profile.RecordRound(false, null, 5000, 40, false);
            a.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
            a.run.Floor = 12;
            a.run.Points = 900;
            End(a);
        },
    };

    static void StartDaily(TarvelApp a)
    {
        a.SwitchMode();
        // The same call the climb setups make, but with today's date where they pass null.
        a.BeginRegularRound(null, a.todayDate, TarvelReplay.EndlessRulesVersion);
    }

    /// <summary>
    /// Marks the round as over without playing it out; setups that need a floor or points write
    /// them before calling this. The won campaign stage does not use it: it lifts the floor one
    /// past the goal and leaves the rest to the app's frames.
    /// </summary>
    static void End(TarvelApp a)
    {
        a.run.Running = false;
        a.run.RoundEnded = true;
    }

    /// <summary>
    /// Pairs each key of Screens with both languages, so a new entry there gets its two test cases
    /// by itself. The rows carry the name, not the action, which keeps them plain strings that the
    /// test looks up again.
    /// </summary>
    public static TheoryData<string, string> ScreenRows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var name in Screens.Keys)
            foreach (var language in new[] { "pl", "en" })
                rows.Add(name, language);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ScreenRows))]
    public void AWarmFrameWithCountsAndNamesAllocatesNothing(string screen, string language)
    {
        // The catalogue files are needed for the "en" rows to show translated text. The harness
        // runs the prepare callback before it constructs the app, so both preferences are already
        // stored when the app starts.
        using var app = new AppHarness(language, catalogue: true, prepare: p =>
        {
            p.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1);
            p.Preferences.SetInt(TarvelRoundScreen.ControlIntroPreferenceKey, 1);
        });
        app.Platform.Gui.Recording = false;
        app.Platform.Graphics.Recording = false;
        for (int i = 0; i < 300 && !app.App.startupFinished; i++) app.Step(0.05f);
        Screens[screen](app.App);
        for (int i = 0; i < 120; i++) app.Step();
        Assert.Equal(0, FewestBytes(app));
    }

    static long FewestBytes(AppHarness app)
    {
        // the runtime itself allocates now and then on a busy machine: a frame that allocates shows in every window
        long fewest = long.MaxValue;
        // Takes the smallest of up to three windows of 100 frames and stops early at a zero.
        // Windows of 480 and then 0 bytes give 0 and pass, while a frame that leaks 24 bytes each
        // time gives at least 2400 in all three.
        for (int window = 0; window < 3 && fewest > 0; window++)
        {
            // The counter only grows and belongs to this thread, so the difference is taken and
            // allocations of tests on other threads stay out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) app.Step();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
