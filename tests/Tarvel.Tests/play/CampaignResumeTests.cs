/*
 * Drives whole rounds through the app and checks what a fall, a start or a result leads to: what
 * is paid, which marks the tape gets, and which stage, seed and view come next. The resume tests
 * begin from `Fallen`, which hands over a finished stage 1 with no crystals; they grant what they
 * need, request the revive, confirm a dialog if one opens and then run the countdown. The tape is
 * the thread through it: a start may write a head, a resume adds a mark, the countdown adds
 * steering and play adds its ticks. Seeded or scripted random sources keep the drawn routes
 * repeatable.
 */
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Tests.CampaignPlay;

namespace Tarvel.Tests;

/// <summary>Resumes and revives of a fallen stage, the countdown, the tape's head and the ways on from a result.</summary>
[Collection(LocaleCollection.Name)]
public sealed class CampaignResumeTests
{
    /// <summary>Stage 1 played a little, then the hero left to fall above the ground roof.</summary>
    internal static RoundApp Fallen()
    {
        // A fixed random source gives the same route on each run, so the climb below ends the same
        // way.
        var round = Round(seeds: new Random(5));
        round.App.BeginCampaignRound(Stage(1));
        round.Play(3, 240);
        Idle(round);
        Assert.Equal(View.Result, round.App.view);
        // Guards the tests built on this: a fall that can't be resumed would make their refusals
        // meaningless.
        Assert.True(round.App.run.CanResumeCampaignWithCrystal);
        // the climb's own achievements pay crystals too: the tables start from an empty wallet
        round.App.profile.TrySpendPremium(round.App.profile.PremiumWallet);
        // The spending call's own result is ignored, so this is what proves that the wallet is
        // empty.
        Assert.Equal(0, round.App.profile.PremiumWallet);
        // The round is still live; the caller disposes it.
        return round;
    }

    /// <summary>
    /// A free revive goes first and skips the dialog: with 2 revives and 3 crystals, 1 and 3
    /// remain. Crystals are touched when no revive is left, and then one pays for the resume.
    /// </summary>
    [Theory]
    // free revives, crystals -> resumed, dialog first, free revives after, crystals after
    [InlineData(1, 0, true, false, 0, 0)]
    [InlineData(2, 3, true, false, 1, 3)]
    [InlineData(0, 1, true, true, 0, 0)]
    [InlineData(0, 2, true, true, 0, 1)]
    [InlineData(0, 0, false, false, 0, 0)]
    public void ANearFallReviveSpendsAFreeReviveElseOneCrystalAfterTheDialog(int free, int crystals, bool resumed,
        bool dialog, int freeAfter, int crystalsAfter)
    {
        using var round = Fallen();
        TarvelApp app = round.App;
        if (free > 0) Grant(app, "revives", free);
        if (crystals > 0) Grant(app, "crystals", crystals);
        // Tape and floor are taken before the request, since a free revive resumes within that
        // very call.
        string tape = round.Tape;
        int floor = app.run.CampaignCrystalResumeFloor;

        app.RequestCampaignNearFallResume();
        // The floor doubles as the dialog's flag: zero means that no dialog is open.
        Assert.Equal(dialog ? floor : 0, app.campaignCrystalConfirmationFloor);
        if (dialog)
        {
            // Nothing is paid while the dialog asks.
            Assert.Equal(View.Result, app.view);
            Assert.Equal(crystals, app.profile.PremiumWallet);
            app.ConfirmCampaignCrystalResume();
            Assert.Equal(0, app.campaignCrystalConfirmationFloor);
        }
        Assert.Equal(resumed ? View.Playing : View.Result, app.view);
        // A resume adds exactly one '+', and a refused one must leave the tape as it was.
        Assert.Equal(resumed ? tape + "+" : tape, round.Tape);
        Assert.Equal((freeAfter, crystalsAfter), (app.profile.FreeRevives, app.profile.PremiumWallet));
        // The hero is put back on the offered floor with three seconds on the countdown.
        if (resumed)
            Assert.Equal((floor, 3.0), (app.run.Floor, app.campaignResumeTimeRemaining));
        else
            Assert.False(app.ResumeCampaignRound(true));
    }

    [Fact]
    public void RevivesAreRefusedOnAFullTapeAndAStaleDialogClosesWithoutPaying()
    {
        using var round = Fallen();
        TarvelApp app = round.App;
        Grant(app, "crystals", 2);

        // The run changed while the dialog was up: it closes and nothing is paid.
        app.RequestCampaignNearFallResume();
        Assert.True(app.campaignCrystalConfirmationFloor > 0);
        // Shifts the remembered floor so that it no longer matches the run, as if the run had
        // moved on under the dialog.
        app.campaignCrystalConfirmationFloor += 1;
        app.ConfirmCampaignCrystalResume();
        // Both crystals are still there: the match is checked before payment.
        Assert.Equal((0, View.Result, 2), (app.campaignCrystalConfirmationFloor, app.view, app.profile.PremiumWallet));

        // Back closes the dialog before anything else.
        app.RequestCampaignNearFallResume();
        // The view stays on the result, so this press went to the dialog and not to leaving the
        // stage.
        app.Back();
        Assert.Equal((0, View.Result), (app.campaignCrystalConfirmationFloor, app.view));
        // Reports false when there is nothing to dismiss, which lets a caller tell whether a
        // dialog was closed.
        Assert.False(app.DismissCampaignCrystalConfirmation());

        // A tape with no room for a resume offers and takes none.
        app.onlineReplay.Append('A', TarvelApp.CampaignContinueLimit - app.onlineReplay.Length);
        // The tape was padded to exactly the limit, so a length equal to it already counts as
        // full.
        Assert.False(app.CanContinueCampaign);
        Assert.False(app.CanOfferRewardedCampaignRevive);
        Assert.False(app.ResumeCampaignRound(true));
        Assert.False(app.ResumeCampaignRound(false));
        // Two crystals are in the wallet, so the full tape alone keeps the dialog from opening.
        app.RequestCampaignNearFallResume();
        Assert.Equal((0, View.Result, 2), (app.campaignCrystalConfirmationFloor, app.view, app.profile.PremiumWallet));
    }

    [Fact]
    public void TheCountdownOnlySteersThenPlayGoesOn()
    {
        using var round = Fallen();
        TarvelApp app = round.App;
        Grant(app, "revives", 1);
        app.RequestCampaignNearFallResume();
        // Taken after the resume, so its '+' lies before `start` and the slices below hold what
        // the countdown wrote.
        int ticks = app.run.Ticks, start = app.onlineReplay.Length;

        // Standing still on the resume roof writes nothing.
        round.Step(0.1f);
        Assert.Equal(start, app.onlineReplay.Length);

        // A long frame steers by at most 0.05 s worth of marks, yet takes the whole frame off the count.
        double before = app.campaignResumeTimeRemaining;
        // Right is held while Space is pressed and released in the same frame; the jump must leave
        // no mark.
        round.Step(0.5f, RoundApp.Down(Key.Right), RoundApp.Down(Key.Space), RoundApp.Up(Key.Space));
        Assert.Equal(before - 0.5, app.campaignResumeTimeRemaining, 6);
        string marks = app.onlineReplay.ToString(start, app.onlineReplay.Length - start);
        // Three marks are 0.05 s at 60 a second. Without the cap, half a second would have written
        // 30.
        Assert.Equal("LLL", marks);
        // Steering during the count moves the hero but not the run's clock.
        Assert.Equal(ticks, app.run.Ticks);
        // Releases the key, so Right isn't still held when the countdown ends.
        round.Step(1f / 60f, RoundApp.Up(Key.Right));

        Countdown(round);
        Assert.Equal(0, app.campaignResumeTimeRemaining);
        // A single mark of ordinary play in this stretch would mean that the run had begun before
        // the count was over.
        Assert.All(round.Tape[start..], c => Assert.True(TarvelReplay.IsCampaignResumeSteering(c)));
        round.Step();
        round.Step();
        Assert.True(app.run.Ticks > ticks);
    }

    /// <summary>
    /// With the wall jump limit, a near fall gives '+' under both rules tried, while a checkpoint
    /// resume gives '~' under rules 11 and '.' from 12 on. The last two rows are runs without the
    /// limit, which have marks of their own.
    /// </summary>
    [Theory]
    [InlineData(true, 11, false, '~')]
    [InlineData(true, 12, false, '.')]
    [InlineData(true, 18, false, '.')]
    [InlineData(true, 11, true, '+')]
    [InlineData(true, 18, true, '+')]
    [InlineData(false, 11, false, '[')]
    [InlineData(false, 14, true, ']')]
    public void TheResumeMarkFollowsTheWallJumpLimitAndTheRules(bool limits, int rules, bool nearFall, char mark)
    {
        var run = new TarvelRun { LimitsWallJumpHeight = limits };
        Assert.Equal(mark, TarvelApp.CampaignResumeInput(run, rules, nearFall));
    }

    /// <summary>
    /// A fresh route puts the upgrade header first and the power mark behind it. A route repeated
    /// under rules 14 gets no header even with upgrades bought; there the power mark comes first
    /// and '{' follows.
    /// </summary>
    [Theory]
    // upgrades bought, power equipped, same route rules (0 = a fresh route), hard -> the tape's head
    [InlineData(false, false, 0, false, "")]
    [InlineData(true, false, 0, false, "|BAAAAAA")]
    [InlineData(true, true, 0, false, "|BAAAAAA1")]
    [InlineData(false, true, 0, false, "1")]
    [InlineData(true, true, 14, false, "1{")]
    [InlineData(true, false, 14, false, "{")]
    [InlineData(true, true, 0, true, "|BAAAAAA1")]
    public void AStageStartWritesItsHeaderPowerAndLimitMarks(bool upgrades, bool power, int sameRules, bool hard, string head)
    {
        // Progress of 4 is what opens stage 5 for the ordinary rows.
        using var round = Round(4, new Random(2));
        TarvelApp app = round.App;
        if (upgrades || power) Grant(app, "coins", 100000);
        if (upgrades) Assert.True(app.profile.TryBuyUpgrade(TarvelUpgrade.Jump));
        if (power)
        {
            Assert.True(app.profile.TryBuyPower(TarvelPower.Rocket));
            Assert.True(app.profile.TrySelectPower(TarvelPower.Rocket));
        }
        if (hard)
        {
            // The hard row needs its own four claims, as ordinary progress doesn't open hard
            // stages.
            for (int n = 1; n <= 4; n++) app.profile.ClaimReward(TarvelApp.HardCampaignRewardKey(n), 1, 0);
            app.OpenCampaign(true);
        }
        // The pair asks for a given route, seed 777 under the given rules; null draws a fresh one
        // or, on hard, takes the stage's own seed.
        app.BeginCampaignRound(Stage(5), sameRules > 0 ? (777, sameRules) : null);
        Assert.Equal(View.Playing, app.view);
        Assert.Equal(head, round.Tape);
        Assert.Equal(hard ? Stage(5).Seed : sameRules > 0 ? 777 : app.campaignRouteSeed, app.campaignRouteSeed);
        Assert.Equal(sameRules > 0 ? sameRules : 18, app.campaignRulesVersion);
        Assert.Equal(hard, app.run.CampaignHard);

        // Whatever the head, the recorded stage replays bit for bit.
        round.Play(6, 300);
        TarvelRun fresh = new() { ReducedMotion = true };
        // Seed, rules version and the hard flag have to match the played round, or the same tape
        // would climb a different tower.
        fresh.ResetCampaign(Stage(5), app.campaignRouteSeed, null, false, app.campaignRulesVersion, true, null, hard);
        // The header must be applied before the run begins. A tape without one passes too, as the
        // rows with an empty head show, and `start` tells where stepping goes on.
        Assert.True(TarvelReplay.TryApplyCampaignUpgradeHeader(fresh, round.Tape, out int start));
        Assert.True(fresh.Begin());
        foreach (char c in round.Tape.AsSpan(start)) TarvelReplay.Step(fresh, c);
        // Floor, points and ticks together show that the two runs didn't drift apart on the way.
        Assert.Equal((app.run.Floor, app.run.Points, app.run.Ticks), (fresh.Floor, fresh.Points, fresh.Ticks));
    }

    [Fact]
    public void ARaidStartsFromItsTicketWithAnEmptyHead()
    {
        using var round = Round();
        TarvelApp app = round.App;
        // The ticket doesn't carry the target floor; it comes from the standing's raid.
        app.campaignStanding = new TarvelOnline.CampaignStanding
        {
            raid = new TarvelOnline.Raid { routeDate = "2026-12-27", targetFloor = 44 },
        };
        app.BeginCampaignRaid(new TarvelOnline.Ticket { ticket = "t", level = 100, seed = 9, goalFloor = 60, rulesVersion = 18, routeDate = "2026-12-27" });
        // The dates agree, so the target is 44, while the goal of 60 is the ticket's. Stage 100
        // starts although the round was given no campaign progress.
        Assert.Equal((Stage(100), true, 44, 60), (app.campaignLocation, app.campaignRaid, app.campaignRaidTarget, app.run.CampaignGoalFloor));
        Assert.Equal("", round.Tape);
        app.BeginCampaignRaid(new TarvelOnline.Ticket { ticket = "t", level = 3, seed = 9, goalFloor = 60, rulesVersion = 18, routeDate = "2026-12-28" });
        // This ticket is for the next day, so the standing's target doesn't belong to it and 0 is
        // used.
        Assert.Equal((Stage(3), 0), (app.campaignLocation, app.campaignRaidTarget));
    }

    // Tickets come from the service: one for a stage outside the campaign starts nothing.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    public void ARaidStartsOnlyOnAStageOfTheCampaignWithNoStatusOfTheRoundBefore(int level, bool started)
    {
        using var round = Round();
        TarvelApp app = round.App;
        // A status left from an earlier round. A raid that starts has to clear it, and a refused
        // ticket must not.
        app.OnlineResultStatus = "Wynik zapisany";
        app.BeginCampaignRaid(new TarvelOnline.Ticket { ticket = "t", level = level, seed = 9, goalFloor = 60, rulesVersion = 18, routeDate = "2026-12-27" });
        // Levels 1 and 100 are the outermost that start; 0 and 101 leave no stage and keep the app
        // on Home.
        Assert.Equal(started ? Stage(level) : null, app.campaignLocation);
        Assert.Equal(started ? View.Playing : View.Home, app.view);
        Assert.Equal(started ? "" : "Wynik zapisany", app.OnlineResultStatus);
    }

    /// <summary>
    /// Finds a button by its drawn text and taps its centre. The first step draws the current view,
    /// so the position isn't one from an earlier screen. The label must appear exactly once, or the
    /// tap would be ambiguous.
    /// </summary>
    static void TapLabel(RoundApp round, string text)
    {
        round.Step();
        var r = Assert.Single(round.Platform.Gui.DrawCalls, c => c.Kind == GuiDrawKind.Label && c.Text == text).Rect;
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        // Press and release go in separate frames, as a real tap would.
        round.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y));
        round.Step(1f / 60f, new InputEvent(InputEventKind.PointerUp, x, y));
    }

    /// <summary>
    /// Public because the public test method below takes it as a parameter.
    /// </summary>
    public enum Left { Stage, HardStage, Raid }

    // A fallen stage's result leads to the map on the stage's own tab, a raid's to the raid lobby;
    // behind either, Home's run is the climb again, never the training roofs.
    [Theory]
    [InlineData(Left.Stage, "Mapa kampanii", View.Campaign, false)]
    [InlineData(Left.HardStage, "Mapa kampanii", View.Campaign, true)]
    [InlineData(Left.Raid, "Ranking rajdu", View.Competition, false)]
    public void LeavingAResultOpensTheStagesMapTabOrTheRaidLobby(Left left, string button, View shown, bool hard)
    {
        // Progress of 6 leaves stage 3 open for the ordinary case; the hard case needs its own
        // claims.
        using var round = Round(6);
        TarvelApp app = round.App;
        switch (left)
        {
            case Left.Stage:
                app.BeginCampaignRound(Stage(3));
                break;
            case Left.HardStage:
                for (int n = 1; n <= 3; n++) app.profile.ClaimReward(TarvelApp.HardCampaignRewardKey(n), 1, 0);
                app.OpenCampaign(true);
                app.BeginCampaignRound(Stage(4));
                break;
            case Left.Raid:
                app.BeginCampaignRaid(new TarvelOnline.Ticket { ticket = "t", level = 3, seed = 9, goalFloor = 60, rulesVersion = 18, routeDate = "2026-12-27" });
                break;
        }
        // Makes sure that the round is of the kind asked for before its result is judged.
        Assert.Equal((left == Left.Raid, left == Left.HardStage), (app.campaignRaid, app.run.CampaignHard));
        round.Fall(2, 10);
        Assert.Equal(View.Result, app.view);

        TapLabel(round, button);
        Assert.Equal(shown, app.view);
        Assert.Null(app.campaignLocation);
        if (shown == View.Campaign)
            Assert.Equal(hard, app.CampaignMapHard);
        Assert.False(app.run.Training);
    }

    // Without a checkpoint nothing can be lost: a fresh layout starts at once, with no question.
    [Fact]
    public void ANewLayoutWithoutACheckpointStartsAtOnce()
    {
        using var round = Fallen();
        TarvelApp app = round.App;
        int seed = app.campaignRouteSeed;
        TapLabel(round, "Losuj nowy układ");
        // `Fallen` ends far too low for a checkpoint, so the question whether to give one up has
        // no reason to open.
        Assert.False(app.CampaignRestart.IsOpen);
        Assert.Equal((Stage(1), View.Playing), (app.campaignLocation, app.view));
        // Same stage, other route: the seed has to change, or the "new" layout would be the old
        // one.
        Assert.NotEqual(seed, app.campaignRouteSeed);
    }

    // A checkpoint can only be taken up on an open stage that has one; anything else leaves all as it was.
    [Theory]
    [InlineData(9, true)]  // shut: stage 7 is the frontier
    [InlineData(7, false)] // open, no attempt stored
    public void NoCheckpointIsResumedOnAShutStageOrOneWithoutIt(int stage, bool stored)
    {
        using var round = Round(6);
        TarvelApp app = round.App;
        if (stored)
        {
            // Floor 101 would give a checkpoint at 100 if stage 9 were open, so the refusal comes
            // from the lock alone.
            var attempt = new TarvelProfile.CampaignBestAttempt { seed = 5, floor = 101, replay = "A!" };
            app.platform.Preferences.SetString(app.profile.CampaignAttemptKey(stage, 18), TarvelOnline.WriteJson(attempt));
            TarvelProfile.SaveProgressChanges(app.platform.Preferences);
        }
        TarvelRun before = app.run;
        app.ResumeSavedCampaign(Stage(stage));
        // The refusal is silent: no error is set for the map to show.
        Assert.Equal((View.Home, null, null), (app.view, app.campaignLocation, app.campaignCheckpointError));
        // The same object, not just an equal one: no new run was set up before the refusal.
        Assert.Same(before, app.run);
    }

    /// <summary>
    /// Hands out the given numbers in order and ignores the range asked for. One draw more than
    /// listed runs off the array and throws, so the list also limits how many draws the code may
    /// make.
    /// </summary>
    sealed class Draws(params int[] values) : Random
    {
        int next;
        public override int Next(int minValue, int maxValue) => values[next++];
    }

    [Fact]
    public void AFreshRouteSeedIsNeitherTheStagesNorThePreviousOne()
    {
        // The first draw equals the stage's own seed and the second the previous route's, so both
        // must be drawn again and the third is taken.
        using var round = Round(seeds: new Draws(Stage(4).Seed, 123, 555));
        TarvelApp app = round.App;
        app.campaignRouteSeed = 123;
        Assert.Equal(555, app.NewCampaignRouteSeed(Stage(4)));
    }

    [Fact]
    public void ContinuingGoesToTheNextStageTheSameHardStageOrBackToTheCheckpoint()
    {
        // Progress of 99 opens stages 37, 38 and 100 alike.
        using var round = Round(99, new Random(3));
        TarvelApp app = round.App;

        // A completed stage 37: the victory flight, then stage 38 on a fresh route.
        app.BeginCampaignRound(Stage(37));
        int seed37 = app.campaignRouteSeed;
        // Fakes a finished climb through the run's flags; the next step has to notice it and open
        // the victory view.
        app.run.CampaignCompleted = true;
        app.run.Running = false;
        app.run.RoundEnded = true;
        round.Step();
        Assert.Equal(View.CampaignVictory, app.view);
        // 48 frames of 0.05 s make 2.4 s, with the flight still on; the two further frames bring
        // it to 2.5 s and the result.
        for (int i = 0; i < 48; i++) round.Step(0.05f);
        Assert.Equal(View.CampaignVictory, app.view);
        round.Step(0.05f);
        round.Step(0.05f);
        Assert.Equal(View.Result, app.view);
        app.ContinueCampaign();
        Assert.Equal((Stage(38), View.Playing), (app.campaignLocation, app.view));
        // Moving on draws a new route instead of carrying the last one over.
        Assert.NotEqual(seed37, app.campaignRouteSeed);

        // Stage 100 completed: back to the map.
        app.BeginCampaignRound(Stage(100));
        app.run.CampaignCompleted = true;
        // Goes straight to the result, since the flight was covered above.
        app.view = View.Result;
        app.ContinueCampaign();
        Assert.Null(app.campaignLocation);

        // A failed hard stage starts again on its own seed.
        for (int n = 1; n <= 3; n++) app.profile.ClaimReward(TarvelApp.HardCampaignRewardKey(n), 1, 0);
        app.OpenCampaign(true);
        app.BeginCampaignRound(Stage(4));
        // Falls early, so there is no checkpoint to go back to and the stage has to start from the
        // ground.
        round.Fall(2, 10);
        app.ContinueCampaign();
        // The empty tape shows a new start and not a resume, which would have left a mark.
        Assert.Equal((Stage(4), Stage(4).Seed, View.Playing, ""), (app.campaignLocation, app.campaignRouteSeed, app.view, round.Tape));
    }

    [Fact]
    public void AFailedStageWithoutACheckpointStartsTheSameLayoutAgain()
    {
        using var round = Fallen();
        TarvelApp app = round.App;
        int seed = app.campaignRouteSeed;
        // Sets the case: a checkpoint here would make continuing resume from it instead.
        Assert.Equal(0, app.CampaignResultCheckpointFloor);
        app.ContinueCampaign();
        // Unlike a completed stage, a failed one keeps its seed, so the player meets the same
        // layout from tick 0.
        Assert.Equal((seed, 18, View.Playing, 0), (app.campaignRouteSeed, app.campaignRulesVersion, app.view, app.run.Ticks));
    }

    [Fact]
    public void TheTutorialBeforePlayStandsBeforeEveryStartButStageOne()
    {
        // Progress is put into the store while the app is being prepared, so it is there from the
        // start and stage 7 is open.
        using var round = new RoundApp(prepare: store => store.SetInt(TarvelProfile.CampaignProgressKeyFor("Zimble"), 6));
        TarvelApp app = round.App;
        Assert.True(app.NeedsPreplayTutorial);
        app.BeginCampaignRound(Stage(1));
        // Stage 1 starts at once although the tutorial is still due.
        Assert.Equal((View.Playing, Stage(1)), (app.view, app.campaignLocation));
        app.ResetRun(false, 0, 18);
        app.OpenCampaign();

        app.BeginCampaignRound(Stage(2));
        Assert.Equal((View.PreplayTutorial, "Rozegraj etap"), (app.view, app.PreplayScreen.preplayStartLabel));
        // The wanted stage is held back: no round exists while the tutorial is up.
        Assert.Null(app.campaignLocation);
        // Closing it this way carries on with the start that was waiting, so stage 2 opens without
        // being chosen again.
        app.PreplayScreen.ClosePreplayTutorial(true);
        Assert.Equal((View.Playing, Stage(2)), (app.view, app.campaignLocation));

        // Resuming takes it too, stage 1 included.
        app.platform.Preferences.SetInt(app.PreplayTutorialKey, 0);
        // The key set to 0 makes the tutorial due again; the round of stage 2 is put away so that
        // the resume starts from the map.
        app.ResetRun(false, 0, 18);
        app.OpenCampaign();
        var attempt = new TarvelProfile.CampaignBestAttempt { seed = 5, floor = 101, replay = "A!" };
        app.platform.Preferences.SetString(app.profile.CampaignAttemptKey(7, 18), TarvelOnline.WriteJson(attempt));
        TarvelProfile.SaveProgressChanges(app.platform.Preferences);
        app.ResumeSavedCampaign(Stage(7));
        // The label tells the two waiting actions apart: "Wznów etap" for a resume, "Rozegraj
        // etap" for a start.
        Assert.Equal((View.PreplayTutorial, "Wznów etap"), (app.view, app.PreplayScreen.preplayStartLabel));
        // the attempt is read only once the tutorial lets the resume go on
        Assert.Null(app.campaignCheckpointError);
    }
}
