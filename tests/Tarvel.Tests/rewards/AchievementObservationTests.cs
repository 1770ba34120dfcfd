/*
 * Checks how achievements are earned by driving a harnessed app directly: it writes run fields,
 * calls the observe and recover methods, then reads the profile and the notice lists. InRound
 * starts a round of the wanted kind, and three tables of cases feed the theories, two of them
 * crossed with the kinds of round. ObserveRunAchievements takes a flag that the tests use as true
 * while the round runs and false at its end, and the difference matters throughout. The last two
 * tests skip rounds and rebuild achievements from stored data, where they must arrive without
 * notices.
 */
using System.Globalization;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// Which run values and run events reach which achievements in which kind of round, the extras of a
/// completed campaign stage, and the silent rebuild from stored progress, boards and duels.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class AchievementObservationTests
{
    /// <summary>
    /// A new member joins the value and event matrices by itself, because Every is read from the
    /// enum. InRound sends unlisted kinds to its default branch, so a new kind would be started as
    /// a campaign stage unless it gets its own case.
    /// </summary>
    public enum Round { Climb, Daily, Campaign, Hard, Raid, Online }

    /// <summary>
    /// These three arrays must stay above Values and EventKinds. Static initialisers run in textual
    /// order, so a table placed higher would store null as its Counts.
    /// </summary>
    static readonly Round[] Every = Enum.GetValues<Round>();
    static readonly Round[] ClimbOnly = [Round.Climb];
    static readonly Round[] Stages = [Round.Campaign, Round.Hard];

    static TarvelAchievement A(TarvelAchievementKind kind) => TarvelAchievements.Find(kind);

    /// <summary>The app in the Playing view of a round of the kind, one tick in.</summary>
    static AppHarness InRound(Round kind, int goal = 60, int stage = 1)
    {
        // Both preferences are set for all kinds of round, ahead of PassStartup. The view
        // assertion at the end fails if anything other than the round itself is showing.
        var h = new AppHarness(prepare: p =>
        {
            p.Preferences.SetInt(TarvelProfile.TrainingPreferenceKey, 1);
            p.Preferences.SetInt(TarvelProfile.ControlIntroPreferenceKey, 1);
        });
        h.PassStartup();
        var app = h.App;
        switch (kind)
        {
            case Round.Climb:
                app.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion);
                break;
            case Round.Daily:
                // The mode switch has to come before the round begins. A daily also passes an id
                // and today's date, where a climb passes null for both.
                app.SwitchMode();
                app.BeginRegularRound("0123456789abcdef0123456789abcdef", app.todayDate, TarvelCampaignCatalog.RulesVersion);
                break;
            case Round.Online:
                app.BeginOnlineRound(app.todayDate, TarvelCampaignCatalog.RulesVersion);
                break;
            default:
                // a stage of the given goal, set up as the campaign session sets one up
                var location = TarvelCampaignCatalog.Locations[stage - 1];
                // Locations counts from zero, so stage 12 is Locations[11]. The goal is handed
                // over separately, which lets a case choose 49 or 174 whatever the location's own
                // goal is. The last argument is true for Hard alone.
                app.run.ResetCampaign(location, 1, goal, false, TarvelCampaignCatalog.RulesVersion, false,
                    TarvelCampaignCatalog.RulesVersion, kind == Round.Hard);
                // A raid gets the same run as a standard stage and differs just in its round mode,
                // so that mode is what must keep it from earning the stage achievements. The run
                // and the mode are both set before BeginPlay.
                app.roundMode = kind == Round.Raid ? RoundMode.Raid(location) : RoundMode.Stage(location);
                app.BeginPlay();
                break;
        }
        Assert.Equal(View.Playing, app.view);
        // Observation reports nothing at tick 0, as a test below shows, so without this step the
        // cases would find no progress at all.
        app.run.Ticks = 1;
        return h;
    }

    // ---- run values ---------------------------------------------------------------------------

    public sealed record ValueCase(string Name, TarvelAchievementKind Kind, Action<TarvelRun, int> Set, Round[] Counts);

    /// <summary>
    /// One row for each achievement, not for each run value: the combo appears three times, for all
    /// rounds, for stages and for climbs. Raid and Online are reached through Every alone. The 19
    /// rows and 6 rounds make 114 cases.
    /// </summary>
    static readonly ValueCase[] Values =
    [
        new("floor", TarvelAchievementKind.FirstRoofs, (r, v) => r.Floor = v, Every),
        new("combo", TarvelAchievementKind.ComboEight, (r, v) => r.RoundBestCombo = v, Every),
        new("risky landings", TarvelAchievementKind.RiskStreak, (r, v) => r.RiskyLandings = v, Every),
        new("risky landings", TarvelAchievementKind.RiskyLandingsTen, (r, v) => r.RiskyLandings = v, Every),
        new("wall flips", TarvelAchievementKind.WallFlipStreak, (r, v) => r.WallFlips = v, Every),
        new("wall flips", TarvelAchievementKind.WallFlipsTwelve, (r, v) => r.WallFlips = v, Every),
        new("roof skip", TarvelAchievementKind.RoofSkip, (r, v) => r.BestRoofSkip = v, Every),
        new("purple coins", TarvelAchievementKind.PurpleChain, (r, v) => r.jumpCoinCount = v, Every),
        new("purple coins", TarvelAchievementKind.PurpleCoinsSix, (r, v) => r.jumpCoinCount = v, Every),
        new("combo", TarvelAchievementKind.CampaignCombo25, (r, v) => r.RoundBestCombo = v, Stages),
        new("floor", TarvelAchievementKind.DailyForty, (r, v) => r.Floor = v, [Round.Daily]),
        new("points", TarvelAchievementKind.DailyScore25K, (r, v) => r.Points = v, [Round.Daily]),
        new("floor", TarvelAchievementKind.HighClimb, (r, v) => r.Floor = v, ClimbOnly),
        new("floor", TarvelAchievementKind.GalaxyClimb, (r, v) => r.Floor = v, ClimbOnly),
        new("floor", TarvelAchievementKind.ClimbRoofs300, (r, v) => r.Floor = v, ClimbOnly),
        new("points", TarvelAchievementKind.ScoreRun, (r, v) => r.Points = v, ClimbOnly),
        new("points", TarvelAchievementKind.ClimbScore200K, (r, v) => r.Points = v, ClimbOnly),
        new("combo", TarvelAchievementKind.ClimbCombo30, (r, v) => r.RoundBestCombo = v, ClimbOnly),
        new("gold coins", TarvelAchievementKind.ClimbGoldTwenty, (r, v) => r.GoldCoins = v, ClimbOnly),
    ];

    /// <summary>
    /// Passes the row's index instead of the row, which holds a delegate and would make a poor test
    /// argument. Inserting a row renumbers the cases after it.
    /// </summary>
    public static TheoryData<int, Round> ValueCases()
    {
        var data = new TheoryData<int, Round>();
        for (int i = 0; i < Values.Length; i++)
            foreach (var round in Every)
                data.Add(i, round);
        return data;
    }

    /// <summary>
    /// Walks one run through both sides of the target. One short, the running round stores nothing
    /// and the round's end stores the best; at the target, the running round is enough to earn it.
    /// In rounds outside Counts the same calls must leave progress at zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(ValueCases))]
    public void ARunValueCompletesItsAchievementOnlyInTheRoundsItCountsInAndNotOneShortOfTheTarget(int index, Round round)
    {
        var c = Values[index];
        var item = A(c.Kind);
        bool counts = c.Counts.Contains(round);
        using var h = InRound(round);
        var app = h.App;

        // The setter touches one field, so the rest of the run stays as InRound left it. With the
        // flag true a value below the target must not be written as progress.
        c.Set(app.run, item.Target - 1);
        app.ObserveRunAchievements(true);
        Assert.Equal(0, app.profile.AchievementProgress(item));
        // the round's end keeps the best as progress, still unfinished
        app.ObserveRunAchievements(false);
        Assert.Equal(counts ? item.Target - 1 : 0, app.profile.AchievementProgress(item));
        Assert.False(app.profile.HasAchievement(item));

        c.Set(app.run, item.Target);
        app.ObserveRunAchievements(true);
        Assert.Equal(counts, app.profile.HasAchievement(item));
        // Counts this item alone because one value can complete several achievements: a floor high
        // enough for GalaxyClimb, which is over 60, also passes FirstRoofs, which 10 floors
        // complete.
        Assert.Equal(counts ? 1 : 0, app.AchievementNotices.roundAchievements.Count(a => a == item));
    }

    [Fact]
    public void NothingIsReportedBeforeTheFirstTickOrWithoutAProfileAndAResumedStageKeepsItsPeak()
    {
        using (var h = InRound(Round.Climb))
        {
            // Takes back the tick InRound set. Floor 60 would otherwise be plenty for FirstRoofs,
            // so the zero progress comes from the tick count.
            h.App.run.Ticks = 0;
            h.App.run.Floor = 60;
            h.App.ObserveRunAchievements(false);
            Assert.Equal(0, h.App.profile.AchievementProgress(A(TarvelAchievementKind.FirstRoofs)));
        }
        // Here the ticks are 5, so the missing player name is what must hold reports back, for run
        // values and for feedback alike.
        using (var h = new AppHarness(playerName: null))
        {
            h.App.run.Ticks = 5;
            h.App.run.Floor = 60;
            h.App.ObserveRunAchievements(false);
            h.App.ObserveAchievementFeedback(TarvelFeedback.Dash);
            Assert.DoesNotContain(TarvelAchievements.All, a => h.App.profile.AchievementProgress(a) > 0);
        }
        using (var h = InRound(Round.Campaign))
        {
            // The current floor is set below the peak, as after a resume from lower down. The peak
            // of 10 is enough for FirstRoofs while the round is still running.
            h.App.run.Floor = 2;
            h.App.run.CampaignPeakFloor = 10;
            h.App.ObserveRunAchievements(true);
            Assert.True(h.App.profile.HasAchievement(A(TarvelAchievementKind.FirstRoofs)));
        }
    }

    // ---- run events ---------------------------------------------------------------------------

    public static TheoryData<string, Round> EventCases()
    {
        var data = new TheoryData<string, Round>();
        foreach (var name in EventKinds.Keys)
            foreach (var round in Every)
                data.Add(name, round);
        return data;
    }

    /// <summary>
    /// Keyed by name so the theory can pass a plain string and look the delegate up again. A null
    /// Kind with empty Counts marks an event that must earn nothing in any round. Ten names and 6
    /// rounds make 60 cases.
    /// </summary>
    static readonly Dictionary<string, (Action<TarvelApp> Raise, TarvelAchievementKind? Kind, Round[] Counts)> EventKinds = new()
    {
        ["Dash"] = (a => a.ObserveAchievementFeedback(TarvelFeedback.Dash), TarvelAchievementKind.Dash, Every),
        ["DoubleJump"] = (a => a.ObserveAchievementFeedback(TarvelFeedback.DoubleJump), TarvelAchievementKind.DoubleJump, ClimbOnly),
        ["JumpCoin"] = (a => a.ObserveAchievementFeedback(TarvelFeedback.JumpCoin), TarvelAchievementKind.PurpleCoin, Every),
        ["Checkpoint"] = (a => a.ObserveAchievementFeedback(TarvelFeedback.Checkpoint), TarvelAchievementKind.Checkpoint, Stages),
        ["Power"] = (a => a.ObserveAchievementFeedback(TarvelFeedback.Power), TarvelAchievementKind.UsePower, ClimbOnly),
        ["RiskyLanding"] = (a => a.ObserveAchievementSignal(TarvelRun.AchievementSignal.RiskyLanding), TarvelAchievementKind.RiskyRoof, Every),
        ["StormSurvived"] = (a => a.ObserveAchievementSignal(TarvelRun.AchievementSignal.StormSurvived), TarvelAchievementKind.StormSurvivor, Every),
        ["WallFlip"] = (a => a.ObserveAchievementSignal(TarvelRun.AchievementSignal.WallFlip), TarvelAchievementKind.WallFlip, Every),
        ["MagnetCoin"] = (a => a.ObserveAchievementSignal(TarvelRun.AchievementSignal.MagnetCoin), TarvelAchievementKind.MagnetPull, ClimbOnly),
        // a feedback that counts for nothing anywhere
        ["Coin"] = (a => a.ObserveAchievementFeedback(TarvelFeedback.Coin), null, []),
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void ARunEventEarnsItsAchievementInTheRoundsItCountsInOnceWithOneNoticeAndOnePayment(string name, Round round)
    {
        var (raise, kind, counts) = EventKinds[name];
        using var h = InRound(round);
        var app = h.App;
        // Balances are read before the event, so the payment is checked as a difference and does
        // not depend on what the harness starts with.
        int wallet = app.profile.Wallet, crystals = app.profile.PremiumWallet;
        // Raised twice on purpose: the exact one-item lists and single payment below would fail if
        // the repeat counted again.
        raise(app);
        raise(app);
        // A case outside its rounds must leave all achievements untouched, not just its own. After
        // this return k is known to be set.
        if (kind is not { } k || !counts.Contains(round))
        {
            Assert.DoesNotContain(TarvelAchievements.All, a => app.profile.AchievementProgress(a) > 0);
            Assert.Empty(app.AchievementNotices.roundAchievements);
            return;
        }
        var item = A(k);
        Assert.True(app.profile.HasAchievement(item));
        Assert.Equal([item], app.AchievementNotices.roundAchievements);
        Assert.Equal([item], app.AchievementNotices.runAchievementNotices);
        Assert.Equal(wallet + item.RewardCoins, app.profile.Wallet);
        Assert.Equal(crystals + item.RewardCrystals, app.profile.PremiumWallet);
    }

    // ---- completed campaign stages ------------------------------------------------------------

    static readonly string Clean = new(TarvelReplay.Encode(0, false, false, false, false, false, false, false), 40);

    /// <summary>
    /// The columns are name, round, stage, goal, gold coins, purple coins, tape, completed flag and
    /// expected extras. Rows come in near pairs that differ in one fact, such as goal 50 against 49
    /// or 175 against 174. A crystal resume leaves the stage 12 extra intact, while a checkpoint
    /// resume in the tape costs the stage 25 one. Expected kinds must follow the order of Extras,
    /// since the test compares sequences.
    /// </summary>
    public static TheoryData<string, Round, int, int, int, int, string, bool, TarvelAchievementKind[]> StageCases() => new()
    {
        { "stage 12 without coins", Round.Campaign, 12, 60, 0, 0, Clean, true, [TarvelAchievementKind.CampaignTwelveCoinless] },
        { "stage 12 after a resume still counts", Round.Campaign, 12, 60, 0, 0, Clean + TarvelReplay.ResumeCrystal + Clean, true, [TarvelAchievementKind.CampaignTwelveCoinless] },
        { "stage 12 with a gold coin", Round.Campaign, 12, 60, 1, 0, Clean, true, [] },
        { "stage 12 with a purple coin", Round.Campaign, 12, 60, 0, 1, Clean, true, [] },
        { "stage 12 in hard mode", Round.Hard, 12, 40, 0, 0, Clean, true, [] },
        { "stage 25 clean", Round.Campaign, 25, 90, 3, 1, Clean, true, [TarvelAchievementKind.CampaignTwentyFiveClean] },
        { "stage 25 after a checkpoint resume", Round.Campaign, 25, 90, 3, 1, Clean + TarvelReplay.ResumeCheckpoint + Clean, true, [] },
        { "stage 25 left and finished later", Round.Campaign, 25, 90, 3, 1, Clean + TarvelReplay.EndCampaign, true, [] },
        { "stage 25 not completed", Round.Campaign, 25, 90, 3, 1, Clean, false, [] },
        { "stage 25 as a raid", Round.Raid, 25, 90, 3, 1, Clean, true, [] },
        { "hard goal 50", Round.Hard, 7, 50, 2, 0, Clean, true, [TarvelAchievementKind.HardClean] },
        { "hard goal 49", Round.Hard, 7, 49, 2, 0, Clean, true, [] },
        { "hard goal 175", Round.Hard, 40, 175, 2, 0, Clean, true, [TarvelAchievementKind.HardClean, TarvelAchievementKind.CampaignNoRevive] },
        { "hard goal 174", Round.Hard, 40, 174, 2, 0, Clean, true, [TarvelAchievementKind.HardClean] },
        { "hard goal 175 resumed", Round.Hard, 40, 175, 2, 0, Clean + TarvelReplay.ResumeCheckpointWithWallRelease, true, [] },
        { "standard goal 175", Round.Campaign, 40, 175, 2, 0, Clean, true, [TarvelAchievementKind.CampaignNoRevive] },
        { "standard with an empty tape", Round.Campaign, 40, 175, 2, 0, "", true, [] },
    };

    /// <summary>
    /// Limits the checks to the stage extras, because a completed stage may earn other achievements
    /// too. Its order is the one the expected lists are compared in.
    /// </summary>
    static readonly TarvelAchievementKind[] Extras =
    [
        TarvelAchievementKind.CampaignTwelveCoinless, TarvelAchievementKind.CampaignTwentyFiveClean,
        TarvelAchievementKind.HardClean, TarvelAchievementKind.CampaignNoRevive,
    ];

    [Theory]
    [MemberData(nameof(StageCases))]
    public void ACompletedStageEarnsTheExtrasItsNumberGoalCoinsAndTapeProve(string name, Round round, int stage, int goal, int gold,
        int purple, string tape, bool completed, TarvelAchievementKind[] expected)
    {
        using var h = InRound(round, goal, stage);
        var app = h.App;
        // Confirms the case's goal reached the run; otherwise the threshold rows would be testing
        // the location's own goal.
        Assert.Equal(goal, app.run.CampaignGoalFloor);
        app.run.GoldCoins = gold;
        app.run.jumpCoinCount = purple;
        app.run.CampaignCompleted = completed;
        // The tape is appended to what the round start left. An empty one adds nothing, and that
        // row then expects no extra even at goal 175.
        app.onlineReplay.Append(tape);

        // The completed flag is already set, yet extras must wait for the round's end.
        app.ObserveRunAchievements(true);
        Assert.DoesNotContain(Extras, k => app.profile.HasAchievement(A(k)));
        // The second call stands for a repeated round end. The notice comparison below would show
        // a duplicate if it earned the extras again.
        app.ObserveRunAchievements(false);
        app.ObserveRunAchievements(false);
        Assert.True(Extras.Where(k => app.profile.HasAchievement(A(k))).SequenceEqual(expected), name);
        Assert.Equal(expected.Select(A), app.AchievementNotices.roundAchievements.Where(a => Extras.Contains(a.Kind)));
    }

    [Fact]
    public void TheHardCountRunsUnbrokenFromStageOneAndFeedsTheHardAchievements()
    {
        using var h = new AppHarness();
        var app = h.App;
        // Stage 3 is left out, so the count stops at 2 although three stages are claimed.
        foreach (int stage in new[] { 1, 2, 4 })
            app.profile.ClaimReward("campaign-hard:" + stage.ToString(CultureInfo.InvariantCulture), 25, 5);
        Assert.Equal(2, app.HardCampaignCompletedCount);
        app.ObserveHardCampaignAchievements();
        Assert.True(app.profile.HasAchievement(A(TarvelAchievementKind.HardFirst)));
        Assert.Equal(2, app.profile.AchievementProgress(A(TarvelAchievementKind.HardTen)));
        // The list holds this one item, so the claims themselves raised no notice and HardTen, at
        // 2, is still open.
        Assert.Equal([A(TarvelAchievementKind.HardFirst)], app.AchievementNotices.achievementNotices);

        // Filling the gap at 3 joins up stages 1 to 101, with 4 claimed a second time. The count
        // must still stop at 100.
        for (int stage = 3; stage <= 101; stage++)
            app.profile.ClaimReward("campaign-hard:" + stage.ToString(CultureInfo.InvariantCulture), 25, 5);
        Assert.Equal(100, app.HardCampaignCompletedCount);
        // A missing or empty tape proves nothing, which is the rule behind the empty-tape row
        // above.
        Assert.False(IsUninterruptedCampaignProof(null));
        Assert.False(IsUninterruptedCampaignProof(""));
    }

    // ---- recovery ------------------------------------------------------------------------------

    [Fact]
    public void ARestoredProgressDocumentBringsBackWhatItsFactsProveSilentlyAndPaysOnce()
    {
        // Looked up by goal, so the test survives changes to the catalogue as long as one such
        // stage exists; First throws if none does. A number above 25 keeps its proof key apart
        // from that of stage 25.
        int noReviveStage = TarvelCampaignCatalog.Locations.First(l => l.Number > 25
            && l.GoalFloorForRules(TarvelCampaignCatalog.RulesVersion, false) >= 175).Number;
        // Index 30 is stage 31, the one following the thirty completed. The goal check keeps it a
        // long stage, which the stored attempt at floor 120 relies on.
        var open = TarvelCampaignCatalog.Locations[30];
        Assert.True(open.GoalFloorForRules(TarvelCampaignCatalog.RulesVersion, false) > 100);
        string document;
        using (var first = new AppHarness())
        {
            var app = first.App;
            var store = first.Platform.Preferences;
            int rules = TarvelCampaignCatalog.RulesVersion;
            // thirty stages in order, stage 25 and a long stage proven in one go, a checkpoint reached on stage 31
            store.SetInt(app.profile.CampaignProgressKey, 30);
            store.SetString(app.profile.CampaignProofKey(25, rules), "7:" + Clean);
            store.SetString(app.profile.CampaignProofKey(noReviveStage, rules), "9:" + Clean);
            store.SetString(app.profile.CampaignAttemptKey(31, rules),
                TarvelOnline.WriteJson(new TarvelProfile.CampaignBestAttempt { seed = 3, floor = 120, replay = Clean + "!" }));
            // The source of the climb facts: 12000 points prove ScoreRun, and 60 floors prove
            // HighClimb and leave GalaxyClimb at 60.
            app.profile.RecordRound(false, "", 12000, 60, false);
            document = app.profile.ExportProgress()!;
            Assert.NotNull(document);
        }

        using var fresh = new AppHarness(playerName: null);
        var restored = fresh.App;
        // The order matters: the import writes the preferences, the reload makes the profile read
        // them, and LoadAlbum comes last, after which the achievements are expected to be there.
        Assert.True(TarvelProfile.TryImportProgress(fresh.Platform.Preferences, document));
        restored.ReloadLocalProfile();
        restored.LoadAlbum();

        TarvelAchievementKind[] proven =
        [
            TarvelAchievementKind.CampaignFirst, TarvelAchievementKind.CampaignTen, TarvelAchievementKind.CampaignThirty,
            TarvelAchievementKind.ChapterFinale, TarvelAchievementKind.CampaignTwentyFiveClean, TarvelAchievementKind.CampaignNoRevive,
            TarvelAchievementKind.Checkpoint, TarvelAchievementKind.FirstRoofs, TarvelAchievementKind.HighClimb, TarvelAchievementKind.ScoreRun,
        ];
        foreach (var kind in proven)
            Assert.True(restored.profile.HasAchievement(A(kind)), kind.ToString());
        // An unfinished achievement comes back with its progress. Thirty stages likewise must not
        // stretch to CampaignSixty.
        Assert.Equal(60, restored.profile.AchievementProgress(A(TarvelAchievementKind.GalaxyClimb)));
        Assert.False(restored.profile.HasAchievement(A(TarvelAchievementKind.CampaignSixty)));
        Assert.Empty(restored.AchievementNotices.achievementNotices);
        Assert.Null(restored.AchievementNotices.achievementNotice);

        int wallet = restored.profile.Wallet, crystals = restored.profile.PremiumWallet;
        var held = TarvelAchievements.All.Where(restored.profile.HasAchievement).ToArray();
        // The whole balance equals the rewards of the achievements held, so each was paid once and
        // nothing else added coins or crystals.
        Assert.Equal(held.Sum(a => a.RewardCoins), wallet);
        Assert.Equal(held.Sum(a => a.RewardCrystals), crystals);
        // a later load, or the same document restored again, pays nothing more
        restored.LoadAlbum();
        Assert.True(TarvelProfile.TryImportProgress(fresh.Platform.Preferences, document));
        restored.ReloadLocalProfile();
        restored.LoadAlbum();
        Assert.Equal(wallet, restored.profile.Wallet);
        Assert.Equal(crystals, restored.profile.PremiumWallet);
        Assert.Empty(restored.AchievementNotices.achievementNotices);
    }

    [Fact]
    public void BoardsAndDuelsRecoverTheOnlineAchievementsForTheStoredPlayerOnlyAndSilently()
    {
        const string me = "0123456789abcdef0123456789abcdef", other = "fedcba9876543210fedcba9876543210";
        using var h = new AppHarness(options: OnlineTestKit.Over(new FakeService()));
        var app = h.App;
        var ranked = A(TarvelAchievementKind.RankedResult);
        var duel = A(TarvelAchievementKind.DuelWin);
        // The player's own row comes second, so a match must come from the id and not from the
        // first place.
        TarvelOnline.Row[] rows = [new() { id = other }, new() { id = me }];

        // without a stored player nothing happens
        app.RecoverRankedAchievement(rows);
        app.RecoverDuelAchievement([new() { state = "complete", winnerId = me }]);
        Assert.False(app.profile.HasAchievement(ranked) || app.profile.HasAchievement(duel));

        // From here on a player is stored, so the same rows that did nothing above can now count.
        app.PrepareOnline().SavePlayer(new TarvelOnline.Identity { id = me, token = "t", name = "Zimble" }, true);
        app.RecoverRankedAchievement(null);
        app.RecoverRankedAchievement([new() { id = other }]);
        Assert.False(app.profile.HasAchievement(ranked));
        app.RecoverRankedAchievement(rows);
        Assert.True(app.profile.HasAchievement(ranked));

        // The state must match exactly: a capital letter or a trailing space is refused, as is
        // another winner. The null entry in front must be skipped without an exception.
        foreach (var (state, winner) in new[] { ("Complete", me), ("active", me), ("complete", other), ("complete ", me) })
        {
            app.RecoverDuelAchievement([null, new() { state = state, winnerId = winner }]);
            Assert.False(app.profile.HasAchievement(duel), state + " " + winner);
        }
        app.RecoverDuelAchievement([null, new() { state = "complete", winnerId = me }]);
        Assert.True(app.profile.HasAchievement(duel));
        // Both achievements are earned by now, so the empty list shows that recovery stays silent.
        Assert.Empty(app.AchievementNotices.achievementNotices);
    }
}
