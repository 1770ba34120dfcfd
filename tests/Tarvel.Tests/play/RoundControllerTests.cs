/*
 * Checks the life of a round in each mode: what a start sets and clears, how pausing and the fixed
 * tick behave, and what a fall, a full tape or leaving from a menu saves. RoundApp supplies a
 * started app on Home. A test picks the mode, begins a round, steps frames or sets the run's
 * fields directly, and then reads the app's state and the stored preferences. Values changed on
 * the run take effect only at the next Step, so the order of setting and stepping matters. Drafts,
 * tapes and floors needed after the end are captured while the round is still there.
 */
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Tests.RoundApp;

namespace Tarvel.Tests;

/// <summary>How each mode starts, pauses and ends, and what its end leaves behind.</summary>
[Collection(LocaleCollection.Name)]
public sealed class RoundControllerTests
{
    const string Date = "2026-12-27";
    /// <summary>
    /// Has the shape the climb's generated ids are matched against: 32 lower-case hex digits.
    /// </summary>
    const string RunId = "0123456789abcdef0123456789abcdef";

    [Theory]
    [InlineData(11)]
    [InlineData(15)]
    [InlineData(18)]
    public void EveryModeStartsWithItsOwnSeedAndRules(int rules)
    {
        // RoundApp marks the player as trained by default and calls prepare after that, so this 0
        // wins and the first climb is a training round.
        using var round = new RoundApp(prepare: store => store.SetInt(TarvelApp.TrainingPreferenceKey, 0));
        TarvelApp app = round.App;
        TarvelRun run = round.Run;

        // The first climb of a device is its training round: no draft, nothing replayable.
        app.BeginRegularRound(null, null, rules);
        Assert.True(app.trainingRound && run.Training && run.Running);
        Assert.Null(app.regularRun);
        // A climb ignores the rules passed in: 11, 15 and 18 all end up as the endless version.
        Assert.Equal(TarvelReplay.EndlessRulesVersion, run.RulesVersion);

        // Once trained, a climb is ranked: endless rules, a seed of its own, a fresh run id.
        round.Platform.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1);
        app.BeginRegularRound(null, null, rules);
        TarvelApp.RankedDraft climb = Assert.IsType<TarvelApp.RankedDraft>(app.regularRun);
        Assert.False(app.trainingRound || run.Daily || run.Training);
        Assert.Equal(TarvelReplay.EndlessRulesVersion, run.RulesVersion);
        Assert.Equal((TarvelReplay.EndlessRulesVersion, ""), (climb.rules, climb.date));
        // A climb's seed starts at 1 and its date is empty, while the daily draft below has seed 0
        // and a date, so the two kinds of draft cannot be confused.
        Assert.InRange(climb.seed, 1, int.MaxValue - 1);
        Assert.Matches("^[0-9a-f]{32}$", climb.id);

        // The daily route: the reservation's date, rules and run id.
        app.SwitchMode();
        app.BeginRegularRound(RunId, Date, rules);
        TarvelApp.RankedDraft route = Assert.IsType<TarvelApp.RankedDraft>(app.regularRun);
        Assert.True(run.Daily);
        Assert.Equal((Date, rules), (run.DailyDate, run.RulesVersion));
        Assert.Equal((RunId, Date, 0, rules), (route.id, route.date, route.seed, route.rules));
        Assert.NotNull(app.ghostRecording);
        Assert.Equal(View.Playing, app.view);

        // An online round: the ticket's date and rules, no upgrade, no power, its own tape.
        round.Step(0.05f);
        // Something must be on the tape first, or finding it empty after the online start would
        // not show that the start cleared it.
        Assert.NotEqual("", round.Tape);
        app.BeginOnlineRound(Date, rules);
        Assert.True(app.onlineRound);
        Assert.Null(app.regularRun);
        Assert.Null(app.ghostRecording);
        Assert.Equal("", round.Tape);
        Assert.Equal((Date, rules, false), (run.DailyDate, run.RulesVersion, run.legacyComboRules));
        Assert.Equal(TarvelPower.None, run.EquippedPower);
        // One sum covers all the upgrade levels, so a single level carried into the online round
        // makes it differ from 0.
        Assert.Equal(0, run.jumpLevel + run.speedLevel + run.dashLevel + run.magnetLevel + run.doubleLevel
            + run.skinJumpBonus + run.trampolineLevel + run.crumbleLevel);
    }

    // Each start sets the whole mode, so nothing of the round before survives into the next one,
    // and reaching the training goal ends only a training round.
    [Fact]
    public void EachRoundStartReplacesTheWholeModeOfTheRoundBefore()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        var stage = TarvelCampaignCatalog.Locations[4];

        app.PrepareCampaignSession(stage, raid: true);
        // Each step compares all four values, so a start that sets its own mode but forgets to
        // clear the former one fails here. The order raid, online, training, stage gives each
        // start something to clear.
        Assert.Equal((stage, true, false, false), (app.campaignLocation, app.campaignRaid, app.onlineRound, app.trainingRound));
        app.BeginOnlineRound(Date, 18);
        Assert.Equal((null, false, true, false), (app.campaignLocation, app.campaignRaid, app.onlineRound, app.trainingRound));
        app.ResetRun(true, 0, 18);
        Assert.Equal((null, false, false, true), (app.campaignLocation, app.campaignRaid, app.onlineRound, app.trainingRound));
        app.PrepareCampaignSession(stage);
        Assert.Equal((stage, false, false, false), (app.campaignLocation, app.campaignRaid, app.onlineRound, app.trainingRound));

        // On a stage this must change nothing. Only after the training start below does the same
        // call turn the mode into the plain climb.
        app.CompleteTraining();
        Assert.Equal(RoundMode.Stage(stage), app.roundMode);
        app.ResetRun(true, 0, 18);
        app.CompleteTraining();
        Assert.Equal(RoundMode.Climb, app.roundMode);
    }

    [Theory]
    // the floor reached, the training coin taken, the goal reached
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(0, true, true)]
    public void TheTrainingRoundReachesItsGoalAboveTheThirdFloorOrWithItsCoin(int floor, bool coin, bool reached)
    {
        using var round = new RoundApp(trained: false);
        TarvelApp app = round.App;
        app.BeginRegularRound(null, null, 18);
        Assert.True(app.trainingRound);
        round.Step();
        // The goal is looked at while a frame runs, so the values are set between two steps. Floor
        // 3 is not enough and floor 4 is; the coin is enough even at floor 0.
        round.Run.Floor = floor;
        round.Run.TrainingCoinCollected = coin;
        round.Step();

        // reached, the round goes on as an unranked climb and the next climb is ranked; the controls
        // count as learned, so neither the control intro nor the pre-play lesson comes up again
        Assert.Equal(!reached, app.trainingRound);
        Assert.Equal(reached ? 1 : 0, round.Platform.Preferences.GetInt(TarvelApp.TrainingPreferenceKey));
        Assert.Equal(reached ? 1 : 0, round.Platform.Preferences.GetInt(TarvelProfile.ControlIntroPreferenceKey));
        Assert.Equal(!reached, app.NeedsPreplayTutorial);
        // a fall before the goal saves nothing; after it the climb counts on the device
        round.Fall(floor, 120);
        // In the unreached row the fall is at floor 3, still short of the goal, so the round ends
        // as training and there is no record to read.
        Assert.Equal(reached ? 120 : (int?)null, app.profile.GetRecord(false, "", false)?.points);
    }

    [Fact]
    public void OnlyRulesTwoScoresCombosTheOldWay()
    {
        using var round = new RoundApp();
        // Rules 2 and 3 are the two sides of the boundary, so a comparison that is off by one
        // fails on one of them.
        round.App.BeginOnlineRound(Date, 2);
        Assert.True(round.Run.legacyComboRules);
        round.App.BeginOnlineRound(Date, 3);
        Assert.False(round.Run.legacyComboRules);
    }

    [Fact]
    public void SwitchingTheModeTwiceGivesBackTheClimb()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        // midnight passed since the last date check: the daily route is the new day's
        string tomorrow = DateOnly.ParseExact(app.todayDate, "yyyy-MM-dd").AddDays(1).ToString("yyyy-MM-dd");
        // The clock is replaced after startup, so todayDate is out of date when the mode is
        // switched. SwitchMode has to ask for the day again before it prepares the route.
        app.TodayInWarsaw = () => tomorrow;
        app.SwitchMode();
        Assert.True(app.daily);
        // The app's day, the route's day and the run's day have to move together; one left behind
        // would show one day's route under another day's date.
        Assert.Equal((tomorrow, tomorrow, tomorrow), (app.todayDate, app.routeDate, round.Run.DailyDate));
        Assert.True(round.Run.Daily);
        app.SwitchMode();
        Assert.False(app.daily);
        Assert.Equal("", app.routeDate);
        Assert.False(round.Run.Daily);
        // Home shows the mode's own route, never the training roofs
        Assert.False(round.Run.Training);
        Assert.Equal(View.Home, app.view);
    }

    /// <summary>
    /// The frozen interpolation is the accumulator as a share of a tick of 1/60 s, capped at 1:
    /// 0.01 * 60 = 0.6, while 0.02 * 60 = 1.2 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.01, 0.6f)]
    [InlineData(0.0, 0f)]
    [InlineData(0.02, 1f)]
    public void APauseFreezesTheInterpolationAndAResumeStartsFromAnEmptyAccumulator(double accumulator, float expected)
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.BeginRegularRound(null, null, 18);
        app.accumulator = accumulator;
        app.SetPaused(true);
        Assert.Equal(View.Paused, app.view);
        Assert.Equal(expected, app.pausedInterpolation, 5);
        Assert.Equal(0.0, app.accumulator);

        // Nothing pauses twice, and nothing but the Paused view resumes.
        app.accumulator = 0.01;
        // The accumulator was refilled by hand, so a second pause that did its work again would be
        // seen to empty it.
        app.SetPaused(true);
        Assert.Equal(0.01, app.accumulator);
        app.SetPaused(false);
        Assert.Equal(View.Playing, app.view);
        Assert.Equal(0.0, app.accumulator);
        app.accumulator = 0.01;
        // Resuming a round that is already playing must not swallow a jump which is pressed and
        // waiting for its tick.
        app.onlineJumpPressed = true;
        app.SetPaused(false);
        Assert.Equal(0.01, app.accumulator);
        Assert.True(app.onlineJumpPressed);
    }

    [Fact]
    public void ALongFrameRunsThreeTicksAndAPausedRoundNone()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.BeginOnlineRound(Date, 18);
        // 0.2 s would be twelve ticks of 1/60 s, but one frame runs three at most. The accumulator
        // check below shows that the other nine are dropped and not owed to later frames.
        round.Step(0.2f);
        Assert.Equal(3, round.Run.Ticks);
        Assert.Equal(3, round.Tape.Length);
        Assert.InRange(app.accumulator, 0.0, TarvelRoundScreen.Tick);
        // The count is still 3 at the end, so the frame carrying the Escape runs no tick either:
        // the pause is handled before the ticks.
        round.Step(1f / 60f, Down(Key.Escape), Up(Key.Escape));
        round.Step(0.2f);
        Assert.Equal(3, round.Run.Ticks);
    }

    /// <summary>
    /// The street is floor 0: a daily round that ends without having reached a floor.
    /// </summary>
    public enum Ending { TrainingFalls, TrainingPassed, RankedClimb, DailyRoute, DailyRouteOnTheStreet }

    /// <summary>
    /// After the floor come the expectations: a row on the local board, a replay in the ranked
    /// draft, and progress of the daily achievement. A daily round at floor 0 gets its board row
    /// but neither of the other two.
    /// </summary>
    [Theory]
    [InlineData(Ending.TrainingFalls, 2, false, false, false)]
    [InlineData(Ending.TrainingPassed, 5, true, false, false)]
    [InlineData(Ending.RankedClimb, 7, true, true, false)]
    [InlineData(Ending.DailyRoute, 3, true, true, true)]
    [InlineData(Ending.DailyRouteOnTheStreet, 0, true, false, false)]
    public void TheEndOfARoundSavesWhatItsModeSaves(Ending ending, int floor, bool board, bool draft, bool dailyAchievement)
    {
        using var round = new RoundApp(trained: ending is not (Ending.TrainingFalls or Ending.TrainingPassed));
        TarvelApp app = round.App;
        bool isDaily = ending is Ending.DailyRoute or Ending.DailyRouteOnTheStreet;
        if (isDaily)
            app.SwitchMode();
        app.BeginRegularRound(isDaily ? RunId : null, isDaily ? Date : null, 18);
        // Held from the start, because the draft is examined after the round has ended. It is null
        // for a training round.
        TarvelApp.RankedDraft? captured = app.regularRun;
        if (ending == Ending.TrainingPassed)
        {
            // The third roof's coin ends the training: the round goes on unranked.
            round.Run.TrainingCoinCollected = true;
            round.Step(1f / 60f);
            Assert.False(app.trainingRound);
            Assert.Equal(1, round.Platform.Preferences.GetInt(TarvelApp.TrainingPreferenceKey));
        }
        var achievement = TarvelAchievements.Find(TarvelAchievementKind.DailyRoute);
        // Taken before the fall, so the achievement is checked as a difference of 0 or 1 and not
        // against a fixed total.
        int achieved = app.profile.AchievementProgress(achievement);

        round.Fall(floor, 1234);

        Assert.Equal(View.Result, app.view);
        TarvelScore? row = app.profile.GetRecord(isDaily, isDaily ? Date : "", false);
        Assert.Equal(board, row is not null);
        if (board)
        {
            Assert.Equal((1234, floor), (row!.points, row.HighestFloor));
            Assert.Equal(row.points, app.record?.points);
        }
        // A missing draft and a draft with an empty replay both count as none. The daily round at
        // floor 0 is the second case: its draft exists but was never filled.
        Assert.Equal(draft, captured?.replay is { Length: > 0 });
        if (draft)
        {
            Assert.Equal(round.Tape, captured!.replay);
            Assert.Equal((1234, floor), (captured.points, captured.floor));
        }
        Assert.Equal(achieved + (dailyAchievement ? 1 : 0), app.profile.AchievementProgress(achievement));
        // and the result board announces it
        round.Step();
        Assert.Equal(dailyAchievement, app.AchievementNotices.roundAchievements.Contains(achievement));
        if (ending is Ending.TrainingFalls or Ending.TrainingPassed)
            Assert.Equal("", round.Tape); // stepped directly, never recorded
        if (ending == Ending.TrainingFalls)
            Assert.Equal(0, round.Platform.Preferences.GetInt(TarvelApp.TrainingPreferenceKey));
    }

    [Fact]
    public void LeavingFromThePauseMenuWritesNoBoardGhostOrDraft()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.SwitchMode();
        app.BeginRegularRound(RunId, Date, 18);
        TarvelApp.RankedDraft? draft = app.regularRun;
        round.Step(0.05f);
        round.Step(0.05f);
        // Gives the round a floor worth saving, so that an empty board afterwards is due to the
        // way it was left.
        round.Run.Floor = 4;
        app.SetPaused(true);
        app.ReturnHomeFromPause();
        Assert.Equal(View.Home, app.view);
        Assert.Null(app.profile.GetRecord(true, Date, false));
        Assert.Equal("", draft!.replay);
        // No ghost was stored beforehand, so the key can exist only if leaving the round wrote
        // one.
        Assert.False(round.Platform.Preferences.HasKey(app.profile.GhostProgressKey));
    }

    public enum Left { DailyRoute, Stage, Raid, Online }

    // "Menu główne" from the pause card ends the round without a result, but what the round reached
    // still counts: the achievements' progress, the daily challenge's best and a stage's attempt.
    [Theory]
    [InlineData(Left.DailyRoute)]
    [InlineData(Left.Stage)]
    [InlineData(Left.Raid)]
    [InlineData(Left.Online)]
    public void LeavingFromThePauseCardKeepsWhatTheRoundReached(Left mode)
    {
        using var round = CampaignPlay.Round();
        TarvelApp app = round.App;
        // a day whose challenge counts the floors reached, and more of them than the round reaches
        string date = Enumerable.Range(1, 28).Select(d => $"2026-11-{d:00}")
            .First(d => TarvelDaily.ChallengeFor(d) is { Goal: TarvelDailyGoal.ReachFloor, Target: >= 10 });
        switch (mode)
        {
            case Left.DailyRoute:
                app.SwitchMode();
                app.BeginRegularRound(RunId, date, 18);
                break;
            case Left.Stage:
                app.BeginCampaignRound(CampaignPlay.Stage(1));
                break;
            case Left.Raid:
                app.onlineTicket = new TarvelOnline.Ticket { ticket = "t", level = 2, seed = 42, goalFloor = 30, rulesVersion = 18, routeDate = Date };
                app.BeginCampaignRaid(app.onlineTicket);
                break;
            case Left.Online:
                app.onlineTicket = new TarvelOnline.Ticket { ticket = "t", scope = "duel" };
                app.BeginOnlineRound(Date, 18);
                break;
        }
        // A fixed seed makes the pilot play the same way on each run. The round has to stay alive
        // up to its tick limit, because a fall would open the result and there would be no pause
        // card to leave from.
        round.Play(4, mode == Left.Raid ? 200 : 120);
        Assert.True(round.Run.Running);
        // Read before leaving, since Home shows a run of its own. The higher of the two floors is
        // the one the progress is compared with.
        int floor = Math.Max(round.Run.Floor, round.Run.CampaignPeakFloor);
        // At least 1, so that saved progress differs from none; at most 9, so that the day's
        // challenge, whose target is 10 or more, is not yet met and its best can equal the floor.
        Assert.InRange(floor, 1, 9);
        string tape = round.Tape;
        var firstRoofs = TarvelAchievements.Find(TarvelAchievementKind.FirstRoofs);

        round.Step(1f / 60f, Down(Key.Escape), Up(Key.Escape));
        // One more frame draws the pause card, so that its button can be found by its text and
        // clicked in the middle.
        round.Step();
        var menu = round.Platform.Gui.DrawCalls.Last(c => c.Kind == Tarvel.Engine.Gui.GuiDrawKind.Label && c.Text == "Menu główne").Rect;
        float x = menu.X + menu.Width / 2f, y = menu.Y + menu.Height / 2f;
        round.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerUp, x, y, 0));

        Assert.Equal(View.Home, app.view);
        Assert.Equal(floor, app.profile.AchievementProgress(firstRoofs));
        // A new object over the same preferences reads what was stored, not what the app still
        // holds in memory.
        var album = new TarvelDaily(round.Platform.Preferences);
        album.SelectPlayer(app.profile.PlayerSaveName);
        Assert.Equal(mode == Left.DailyRoute ? floor : 0, album.BestProgress(date));
        var attempt = app.ReadCampaignBestAttempt(mode == Left.Raid ? 2 : 1, out _);
        // Only a stage leaves an attempt: the tape as it was before the pause with one "!" added.
        // A raid is looked up under its ticket's level 2 and must have left none there.
        Assert.Equal(mode == Left.Stage ? tape + "!" : null, attempt?.replay);
        // The raid and the online round both held a ticket, yet leaving them queues no result.
        Assert.Null(app.PrepareOnline().Pending);
        Assert.Null(app.profile.GetRecord(true, date, false));
    }

    // A duel may start while a jump of the round before is still latched: it never reaches the
    // duel's tape.
    [Fact]
    public void AnOnlineRoundStartsWithNoControlOfTheRoundBefore()
    {
        // Plays the same five frames without input in both apps, so the two tapes can differ only
        // through something left over from the earlier round.
        static string OnlineTape(RoundApp round)
        {
            round.App.BeginOnlineRound(Date, 18);
            for (int i = 0; i < 5; i++) round.Step();
            return round.Tape;
        }
        string clean;
        using (var fresh = new RoundApp())
            clean = OnlineTape(fresh);

        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.SwitchMode();
        app.BeginRegularRound(RunId, app.todayDate, 18);
        round.Step(0.001f, Down(Key.Space), Up(Key.Space)); // latched; the frame is too short for a tick
        // An empty tape proves that no tick has used the jump yet, so it is still waiting when the
        // online round starts.
        Assert.Equal("", round.Tape);
        Assert.Equal(clean, OnlineTape(round));
    }

    [Fact]
    public void AnOnlineRoundWithoutATicketSubmitsNothing()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        // A marker the app would not set by itself; finding it unchanged after the result shows
        // that no submission was tried.
        app.OnlineResultStatus = "unchanged";
        app.BeginOnlineRound(Date, 18);
        round.Fall(3, 50);
        Assert.Equal(View.Result, app.view);
        Assert.Equal("unchanged", app.OnlineResultStatus);
        Assert.Null(app.profile.GetRecord(true, Date, false));
    }

    /// <summary>
    /// The columns are whether a ticket is held, the replay, raid mode, the ticket's scope and the
    /// scope stored. Raid mode goes before the ticket's own scope, so "daily" is stored as "raid".
    /// Without a ticket or with an empty replay nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(true, "BCD", false, "duel", "duel")]
    [InlineData(true, "BCD", true, "daily", "raid")]
    [InlineData(true, "", false, "duel", null)]
    [InlineData(false, "BCD", false, "duel", null)]
    public void AVerifiedRoundsResultWaitsAsThePendingSubmission(bool ticket, string replay, bool raid, string scope, string? stored)
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.OnlineResultStatus = "unchanged";
        if (ticket) app.onlineTicket = new TarvelOnline.Ticket { ticket = "t-1", scope = scope };
        if (raid) app.roundMode = RoundMode.Raid(TarvelCampaignCatalog.Locations[0]);
        app.SubmitOnlineRound(replay);

        TarvelOnline.Submission? pending = app.onlineClient?.Pending;
        Assert.Equal(stored, pending?.scope);
        if (stored is null)
        {
            Assert.Equal("unchanged", app.OnlineResultStatus);
            // A submission that did not happen leaves the ticket where it was, while a stored one
            // takes it, as checked below.
            Assert.Equal(ticket, app.onlineTicket is not null);
            return;
        }
        Assert.Equal(("t-1", replay), (pending!.ticket, pending.replay));
        Assert.Null(app.onlineTicket);
        Assert.Equal(TarvelApp.OnlineResultPending, app.OnlineResultStatus);
        // It is stored at once, so it survives the app.
        Assert.Contains("\"t-1\"", round.Platform.Preferences.GetString(TarvelOnline.PendingKey));
    }

    [Fact]
    public void ARecordedRoundEndsWhenItsTapeIsFull()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.onlineTicket = new TarvelOnline.Ticket { ticket = "t-2", scope = "duel" };
        app.BeginOnlineRound(Date, 18);
        // Leaves room for two more ticks. The next frame is long enough for three, so the round
        // has to stop in the middle of it.
        app.onlineReplay.Append('B', TarvelReplay.MaxTicks - 2);

        round.Step(0.05f);
        Assert.Equal(TarvelReplay.MaxTicks, round.Tape.Length);
        Assert.Equal(2, round.Run.Ticks);
        // The hero has not fallen: the result opens because the tape is full, not because the run
        // ended.
        Assert.True(round.Run.Running);
        Assert.Equal(View.Result, app.view);
        Assert.Equal(TarvelReplay.MaxTicks, app.onlineClient?.Pending?.replay?.Length);
    }

    [Fact]
    public void ARankedRoundTakesItsResultAtTick108000AndNotAgain()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        app.BeginRegularRound(null, null, 18);
        TarvelApp.RankedDraft draft = app.regularRun!;
        round.Step(0.05f);
        TarvelRun run = round.Run;
        // Only the tick count is moved up and the tape stays short, so the result is taken by the
        // run's ticks and not by the length of the tape.
        run.Ticks = TarvelReplay.MaxTicks - 1;
        run.Floor = 40;
        run.Points = 900;
        round.Step(1f / 60f);
        Assert.True(app.regularResultCaptured);
        Assert.Equal((40, 900, 8), (draft.floor, draft.points, draft.replay.Length));
        // The queue holds the very same draft object, once. Checked again after the end, this
        // shows that the fall does not queue it a second time.
        Assert.Same(draft, Assert.Single(app.rankedQueue.entries));

        // The round goes on; its end changes the draft no more.
        round.Step(0.05f);
        run.Floor = 41;
        run.Running = false;
        run.RoundEnded = true;
        round.Step(1f / 60f);
        Assert.Equal(View.Result, app.view);
        Assert.Equal((40, 8), (draft.floor, draft.replay.Length));
        Assert.Same(draft, Assert.Single(app.rankedQueue.entries));
        // The local board follows the round to its real end at floor 41, while the ranked draft
        // keeps the 40 it had at the limit.
        Assert.Equal(41, app.profile.GetRecord(false, "", false)?.HighestFloor);
    }

    /// <summary>
    /// The columns are the view the rankings are opened from, the view under the personal scores,
    /// and what each must lead back to. A paused game or a result is replaced by Home, because its
    /// round is gone; the album and the campaign stay. The second and fourth columns matter only in
    /// the rows with the personal scores.
    /// </summary>
    [Theory]
    [InlineData(View.Paused, View.Home, View.Home, View.Home)]
    [InlineData(View.Result, View.Home, View.Home, View.Home)]
    [InlineData(View.PersonalScores, View.Result, View.PersonalScores, View.Home)]
    [InlineData(View.PersonalScores, View.Album, View.PersonalScores, View.Album)]
    [InlineData(View.Campaign, View.Paused, View.Campaign, View.Paused)]
    public void LeavingAnOnlineRoundOpensTheOnlineViewNeverBackIntoTheRound(View onlineReturn,
        View returnView, View expectedOnlineReturn, View expectedReturn)
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        // the personal scores, when the Online view was opened over them, were opened over returnView
        bool overScores = onlineReturn == View.PersonalScores;
        if (overScores)
        {
            app.view = returnView;
            app.OpenPersonalScores();
        }
        else
            app.view = onlineReturn;
        app.OpenOnlineRanking(TarvelOnlineScreen.DuelTab);
        // A page other than the first, so that the 0 checked after leaving shows a reset.
        app.OnlineScreen.Duels.onlinePage = 3;
        app.BeginOnlineRound(Date, 18);
        app.LeaveOnlineRound();
        Assert.Equal(View.Online, app.view);
        Assert.Equal(expectedOnlineReturn, app.OnlineScreen.Below);
        if (overScores) Assert.Equal(expectedReturn, app.PersonalScoresScreen.Below);
        Assert.False(app.onlineRound || round.Run.Training);
        Assert.Equal(0, app.OnlineScreen.Duels.onlinePage);
        Assert.False(round.Run.Running);
        // the view loads its board afresh, with the round's result: here, without a service, it says so
        round.Step();
        Assert.Contains(round.Platform.Gui.DrawCalls, c => c.Kind == Tarvel.Engine.Gui.GuiDrawKind.Label && c.Text == TarvelOnlineScreen.OnlineUnavailable);
    }

    // the scores were opened over a climb's result and the rankings over them; the online round's own
    // result opens over both. Back from the rankings shows the scores again, not the game under them
    [Fact]
    public void BackFromTheRankingsAfterAnOnlineRoundShowsTheScoresTheyWereOpenedOver()
    {
        using var round = new RoundApp();
        TarvelApp app = round.App;
        round.Platform.Gui.Recording = true;
        app.BeginRegularRound(null, null, 18);
        round.Fall(4, 80);
        Assert.Equal(View.Result, app.view);
        app.OpenPersonalScores();
        app.OpenOnlineRanking(0);
        app.BeginOnlineRound(Date, 18);
        round.Fall(3, 50);
        Assert.Equal(View.Result, app.view);

        // Press and release come in separate frames, so that each call counts as a new key press
        // and goes back by one view.
        void Escape()
        {
            round.Step(1f / 60f, new InputEvent(InputEventKind.KeyDown, Key: Key.Escape));
            round.Step(1f / 60f, new InputEvent(InputEventKind.KeyUp, Key: Key.Escape));
        }
        bool Shows(string text) => round.Platform.Gui.DrawCalls.Any(c => c.Kind == Tarvel.Engine.Gui.GuiDrawKind.Label && c.Text == text);

        Escape();
        Assert.Equal(View.Online, app.view);
        Escape();
        Assert.Equal(View.PersonalScores, app.view);
        Assert.True(Shows("Wspinaczka z mocą"), "the scores are not drawn");
        Escape();
        // The scores were opened over the climb's result, but the online round has replaced that
        // climb, so the last step back leads to Home.
        Assert.Equal(View.Home, app.view);
        Assert.False(Shows("Wspinaczka z mocą"));
    }
}
