using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using Xunit.Abstractions;
using static Tarvel.Tests.CampaignPlay;

namespace Tarvel.Tests;

/// <summary>Campaign stages played end to end through the app: starts, falls, resumes, revives, finishes, quits.</summary>
[Collection(LocaleCollection.Name)]
public sealed class CampaignSessionTests(ITestOutputHelper output)
{
    [Fact]
    public void StageOneFromItsGateWithAFallAndARevivePlaysToAFinishWhoseProofReplaysTheSame()
    {
        using var round = Round(seeds: new Random(5));
        TarvelApp app = round.App;

        // Stage 2 is shut until stage 1 is done.
        app.BeginCampaignRound(Stage(2));
        Assert.Null(app.campaignLocation);
        Assert.Equal(View.Home, app.view);

        app.BeginCampaignRound(Stage(1));
        Assert.Equal(View.Playing, app.view);
        Assert.NotEqual(Stage(1).Seed, app.campaignRouteSeed);
        Assert.Equal(18, app.campaignRulesVersion);

        round.Play(3, 240);
        Idle(round);
        Assert.Equal(View.Result, app.view);
        Assert.False(app.run.CampaignCompleted);
        Assert.True(app.run.Floor > 0, "the hero fell on the ground roof");
        Assert.True(app.run.CanResumeCampaignWithCrystal);
        int fallFloor = app.run.CampaignCrystalResumeFloor;

        Grant(app, "revives", 1);
        int crystals = app.profile.PremiumWallet;
        int before = app.onlineReplay.Length;
        app.RequestCampaignNearFallResume();
        Assert.Equal(View.Playing, app.view);
        Assert.Equal(3.0, app.campaignResumeTimeRemaining);
        Assert.Equal(0, app.profile.FreeRevives);
        Assert.Equal(crystals, app.profile.PremiumWallet);
        Assert.Equal(TarvelReplay.ResumeCrystal, app.onlineReplay[before]);
        Assert.Equal(fallFloor, app.run.Floor);

        // The countdown writes steering marks and no tick.
        int ticks = app.run.Ticks;
        Countdown(round, Key.Right, 20);
        Assert.Equal(ticks, app.run.Ticks);
        Assert.Contains(TarvelReplay.SteerResumeRight, app.onlineReplay.ToString(before, app.onlineReplay.Length - before));

        for (int life = 0; life < 8 && !app.run.CampaignCompleted; life++)
        {
            round.Play(11u + (uint)life, 20000);
            if (app.view == View.Result && !app.run.CampaignCompleted)
            {
                Grant(app, "revives", 1);
                app.RequestCampaignNearFallResume();
                Countdown(round);
            }
        }
        Assert.True(app.run.CampaignCompleted);
        Assert.Equal(View.CampaignVictory, app.view);
        for (int i = 0; i < 200 && app.view == View.CampaignVictory; i++) round.Step(0.05f);
        Assert.Equal(View.Result, app.view);
        Assert.True(app.CampaignVictoryScene);

        // Stored: the proof, the progress, the next stage open; an ordinary stage pays no finale.
        Assert.True(app.TryReadCampaignProof(1, out int rules, out int seed, out string proof));
        Assert.Equal((18, app.campaignRouteSeed, round.Tape), (rules, seed, proof));
        Assert.Equal(1, app.CampaignCompleted);
        Assert.True(app.IsCampaignLocationUnlocked(Stage(2)));
        Assert.False(app.profile.HasRewardClaim("campaign:1"));
        Assert.Equal(0, app.campaignAward);

        TarvelRun replayed = Replay(Stage(1), seed, rules, proof);
        Assert.True(replayed.CampaignCompleted);
        Assert.Equal((app.run.CampaignPeakFloor, app.run.Points, app.run.Ticks),
            (replayed.CampaignPeakFloor, replayed.Points, replayed.Ticks));
    }

    [Theory]
    // the rules the attempt was played under, a power equipped when it is taken up, whether that
    // moves it to the recharge rules, the resume mark
    [InlineData(18, false, false, '.')]
    [InlineData(18, true, false, '.')]  // a power equipped later stays out of a layout of today's rules
    [InlineData(12, false, false, '.')]
    [InlineData(11, false, false, '~')] // before the wall release the resume lets go of the wall
    [InlineData(13, true, true, '.')]   // the opening layout taken up with a power: the recharge rules, the power's mark first
    public void ASavedCheckpointSurvivesQuittingMidStageAndResumesToTheSameState(int rules, bool power, bool upgraded, char mark)
    {
        var stage = Stage(7);
        Assert.Equal(103, stage.GoalFloorForRules(18, false));
        IEnumerable<KeyValuePair<string, PreferenceValue>> saved;
        string tape;
        ulong expected;
        int liveGold, goldThrough;
        using (var round = Round(6, new Random(8)))
        {
            TarvelApp app = round.App;
            Grant(app, "crystals", 20);
            app.BeginCampaignRound(stage, rules == TarvelCampaignCatalog.RulesVersion ? null : (4242, rules));
            for (int life = 0; life < 20 && app.run.CampaignCheckpointFloor < 100; life++)
            {
                var pilot = new RoundPilot(40u + (uint)life);
                for (int f = 0; f < 40000 && app.view is View.Playing or View.Paused
                    && app.run.CampaignCheckpointFloor < 100; f++)
                {
                    var (delta, events) = pilot.Frame(app);
                    round.Step(delta, events);
                }
                if (app.view == View.Result)
                {
                    app.RequestCampaignNearFallResume();
                    app.ConfirmCampaignCrystalResume();
                    Countdown(round);
                }
            }
            Assert.Equal(100, app.run.CampaignCheckpointFloor);
            Assert.True(app.run.Running);
            output.WriteLine($"checkpoint at tick {app.run.Ticks}, peak {app.run.CampaignPeakFloor}, tape {round.Tape.Length}");
            Assert.Equal(100, app.SavedCampaignCheckpointFloor(stage));
            tape = round.Tape;

            // What the stored attempt stands for: this run stopped here and taken up at its checkpoint.
            Assert.True(TarvelReplay.Step(app.run, TarvelReplay.EndCampaign));
            Assert.True(TarvelReplay.Step(app.run, mark));
            // Gold already taken on this stage stays off the roofs it was on, here a few roofs past
            // the attempt's peak (taken on a run of other rules).
            goldThrough = app.run.CampaignPeakFloor + 4;
            app.profile.TrackCampaignGoldFloor(7, goldThrough);
            Assert.Equal(goldThrough, app.CampaignGoldThrough(stage));
            app.run.HideCampaignGoldCoinsThrough(goldThrough);
            expected = RunStateHash.Of(app.run);
            liveGold = app.run.GoldCoins;
            // Quitting keeps only what reached the disk.
            saved = app.platform.Preferences.Backend.Load().ToArray();
        }

        RoundApp Reopen() => new(prepare: store =>
        {
            store.SetInt(TutorialSeenKey, 1);
            foreach (var (key, value) in saved)
                if (value.IsInt) store.SetInt(key, value.Int); else store.SetString(key, value.Text ?? "");
        });

        // The same tape stored with another peak floor is refused: it no longer replays to what it claims.
        using (var forged = Reopen())
        {
            string key = forged.App.profile.CampaignAttemptKey(7, rules);
            var attempt = TarvelProtocol.ReadJson<TarvelProfile.CampaignBestAttempt>(forged.Platform.Preferences.GetString(key))!;
            attempt.floor = attempt.floor == 102 ? 101 : attempt.floor + 1;
            forged.Platform.Preferences.SetString(key, TarvelOnline.WriteJson(attempt));
            TarvelProfile.SaveProgressChanges(forged.Platform.Preferences);
            Assert.Equal(100, forged.App.SavedCampaignCheckpointFloor(stage));
            forged.App.ResumeSavedCampaign(stage);
            Assert.Equal((View.Home, TarvelApp.CampaignCheckpointUnreadable),
                (forged.App.view, forged.App.campaignCheckpointError));
        }

        using var again = Reopen();
        TarvelApp resumed = again.App;
        string head = "";
        if (power)
        {
            Grant(resumed, "coins", 100000);
            Assert.True(resumed.profile.TryBuyPower(TarvelPower.Phase) && resumed.profile.TrySelectPower(TarvelPower.Phase));
            if (upgraded) head = TarvelReplay.EncodeCampaignPower(TarvelPower.Phase).ToString();
        }
        Assert.Equal(100, resumed.SavedCampaignCheckpointFloor(stage));
        // registered: the resumed stage asks for its ranking as a started one does
        var service = new FakeService();
        resumed.onlineClient = OnlineTestKit.Client(service, again.Platform.Preferences, again.Platform.Protected);
        var held = OnlineTestKit.Player();
        (held.name, held.skinId) = (resumed.profile.PlayerName, resumed.profile.EquippedSkin.Id);
        resumed.onlineClient.SavePlayer(held, false);
        resumed.ResumeSavedCampaign(stage);
        Assert.Null(resumed.campaignCheckpointError);
        Assert.Equal(View.Playing, resumed.view);
        Assert.Equal(3.0, resumed.campaignResumeTimeRemaining);
        Assert.Equal(upgraded ? TarvelCampaignCatalog.PowerRechargeRulesVersion : rules, resumed.campaignRulesVersion);
        Assert.Equal(upgraded ? TarvelPower.Phase : TarvelPower.None, resumed.run.EquippedPower);
        Assert.Equal(head + tape + "!" + mark, again.Tape);
        Assert.DoesNotContain(resumed.run.Platforms, r => r.Number <= goldThrough && r.Coin is not null);
        // Gold coins are outside the simulation: the replay took the ones the live run had hidden
        // after its revives. Everything else is the state the live run stood in (a power aside).
        int gold = resumed.run.GoldCoins;
        resumed.run.GoldCoins = liveGold;
        if (!upgraded)
            Assert.Equal(expected, RunStateHash.Of(resumed.run));
        resumed.run.GoldCoins = gold;

        // Play goes on after the countdown, on the same tape, with no control intro over it.
        Countdown(again);
        again.Step();
        Assert.DoesNotContain(again.Platform.Gui.DrawCalls, c => c.Text?.StartsWith("Strzałki lub") == true);
        int ticks = resumed.run.Ticks;
        again.Play(9, ticks + 120);
        Assert.True(resumed.run.Ticks > ticks);
        Assert.StartsWith(head + tape + "!" + mark, again.Tape);
        Assert.Contains(service.Requests, r => new Uri(r.Url).PathAndQuery == TarvelOnline.CampaignLevelPath(7));
    }

    [Fact]
    public void AStoredAttemptThatReplaysToAnotherFloorIsRefusedAndNothingChanges()
    {
        using var round = Round(6);
        TarvelApp app = round.App;
        var stage = Stage(7);
        // A tape that never climbs claims floor 101: the replay cannot match it.
        var attempt = new TarvelProfile.CampaignBestAttempt { seed = 77, floor = 101, replay = new string('A', 300) + "!" };
        app.platform.Preferences.SetString(app.profile.CampaignAttemptKey(7, 18), TarvelOnline.WriteJson(attempt));
        TarvelProfile.SaveProgressChanges(app.platform.Preferences);
        Assert.Equal(100, app.SavedCampaignCheckpointFloor(stage));

        TarvelRun before = app.run;
        app.ResumeSavedCampaign(stage);
        Assert.Equal("Nie udało się odczytać punktu zapisu.", app.campaignCheckpointError);
        Assert.Equal(View.Home, app.view);
        Assert.Same(before, app.run);
        Assert.Equal("", round.Tape);
    }
}
