using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Shell;
using Xunit.Abstractions;

namespace Tarvel.Tests;

/// <summary>
/// The proof that the input path records what it plays: a round driven from window events (keys,
/// mouse, pauses, frame hitches) leaves a tape that, re-simulated on a fresh run as the online
/// service does, reaches exactly the same ticks, floor, points, combo and whole run state.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class RoundReplayTests(ITestOutputHelper output)
{
    public enum Mode { RankedClimb, DailyRoute, OnlineRound, CampaignStage }

    // A stage played with the double jump bought: its tape carries double taps and clears.
    static readonly TarvelRun.CampaignUpgrades StageUpgrades = new(2, 1, 1, 1, 2, 1, 0);

    static void ResetStage(TarvelRun run, TarvelLocation stage) =>
        run.ResetCampaign(stage, stage.Seed, null, false, TarvelCampaignCatalog.RulesVersion, true, TarvelCampaignCatalog.RulesVersion, false);

    const string Date = "2026-12-27";

    [Theory]
    [InlineData(Mode.RankedClimb, 18, 1u, false)]
    [InlineData(Mode.RankedClimb, 18, 2u, true)]
    [InlineData(Mode.RankedClimb, 18, 3u, false)]
    [InlineData(Mode.DailyRoute, 18, 4u, false)]
    [InlineData(Mode.DailyRoute, 17, 5u, true)]
    [InlineData(Mode.DailyRoute, 11, 6u, false)]
    [InlineData(Mode.OnlineRound, 18, 7u, false)]
    [InlineData(Mode.OnlineRound, 2, 8u, true)]
    [InlineData(Mode.OnlineRound, 12, 9u, false)]
    [InlineData(Mode.CampaignStage, 3, 10u, false)]  // for a stage, its number
    [InlineData(Mode.CampaignStage, 12, 11u, true)]
    public void ARoundPlayedFromTheWindowReplaysBitForBit(Mode mode, int rules, uint seed, bool oneFinger)
    {
        using var round = new RoundApp(oneFinger: oneFinger, options: new() { ClimbSeeds = new Random((int)seed) });
        TarvelApp app = round.App;
        switch (mode)
        {
            case Mode.RankedClimb:
                app.BeginRegularRound(null, null, rules);
                break;
            case Mode.DailyRoute:
                app.SwitchMode();
                app.BeginRegularRound("0123456789abcdef0123456789abcdef", Date, rules);
                break;
            case Mode.OnlineRound:
                app.BeginOnlineRound(Date, rules);
                break;
            default:
                // The stage start as the campaign session makes it: the route, the bought levels
                // written as the tape's header, then play.
                TarvelLocation stage = TarvelCampaignCatalog.Locations[rules - 1];
                app.ResetRun(false, 0, 18);
                app.roundMode = RoundMode.Stage(stage);
                ResetStage(app.run, stage);
                Assert.True(app.run.ApplyCampaignUpgrades(StageUpgrades));
                app.onlineReplay.Clear().Append(TarvelReplay.EncodeCampaignUpgrades(StageUpgrades));
                app.BeginPlay();
                Assert.True(app.run.CampaignDoubleJumpEnabled);
                break;
        }
        Assert.Equal(View.Playing, app.view);
        TarvelApp.RankedDraft? draft = app.regularRun;

        RoundPilot pilot = round.Play(seed, 2400);
        TarvelRun live = round.Run;
        string tape = round.Tape;
        output.WriteLine($"{mode} rules {rules}: {live.Ticks} ticks, floor {live.Floor}, {live.Points} points, "
            + $"combo {live.RoundBestCombo}, {pilot.Pauses} pauses, {pilot.Hitches} hitches, ended {live.RoundEnded}");
        Assert.True(pilot.Pauses > 0 && pilot.Hitches > 0, "the pilot neither paused nor hitched");
        Assert.True(live.Floor > 0, "the pilot never climbed");
        // The run's tones and feedback reached the speaker on the way.
        Assert.NotEmpty(round.Platform.Audio.PlayedOneShots);

        var fresh = new TarvelRun();
        if (mode == Mode.CampaignStage)
        {
            ResetStage(fresh, TarvelCampaignCatalog.Locations[rules - 1]);
            Assert.True(TarvelReplay.TryApplyCampaignUpgradeHeader(fresh, tape, out int start));
            Assert.Equal(TarvelReplay.CampaignUpgradeHeaderLength, start);
            Assert.Equal(live.Ticks, tape.Length - start);
            Assert.True(fresh.Begin());
            foreach (char c in tape.AsSpan(start)) TarvelReplay.Step(fresh, c);
            // Its double taps and clears went into the tape.
            Assert.Contains(tape, c => c >= TarvelReplay.CampaignDoubleJumpFrameStart);
        }
        else if (mode == Mode.OnlineRound)
        {
            Assert.Null(draft);
            Assert.Equal(live.Ticks, tape.Length);
            TarvelProtocol.SetUpOnlineRound(fresh, Date, rules);
            Assert.True(fresh.Begin());
            // A character the reader refuses stays in the tape and is skipped, live and here alike.
            foreach (char c in tape) TarvelReplay.Step(fresh, c);
        }
        else
        {
            Assert.NotNull(draft);
            Assert.Equal(rules, draft.rules);
            Assert.Equal(2 * live.Ticks, tape.Length);
            TarvelOnline.RankedLoadout l = Assert.IsType<TarvelOnline.RankedLoadout>(draft.loadout);
            if (mode == Mode.RankedClimb)
            {
                Assert.Equal(TarvelReplay.EndlessRulesVersion, draft.rules);
                Assert.InRange(draft.seed, 1, int.MaxValue - 1);
            }
            else
                Assert.Equal((0, Date), (draft.seed, draft.date));
            TarvelProtocol.SetUpRegularRound(fresh, mode != Mode.RankedClimb, draft.date, draft.seed, draft.rules, l);
            Assert.True(fresh.Begin());
            int index = 0;
            while (TarvelReplay.StepRegular(fresh, tape, ref index)) { }
            Assert.Equal(tape.Length, index);
            // A ranked round that ended or paused has dropped its queued jump at once; the tape
            // carries that clear into the next tick, which never came.
            if (app.view != View.Playing) fresh.ClearInputs();
        }

        Assert.Equal((live.Ticks, live.Floor, live.Points, live.RoundBestCombo, live.RoundEnded),
            (fresh.Ticks, fresh.Floor, fresh.Points, fresh.RoundBestCombo, fresh.RoundEnded));
        Assert.Equal(RunStateHash.Of(live), RunStateHash.Of(fresh));
    }
}
