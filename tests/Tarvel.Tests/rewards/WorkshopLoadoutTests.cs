using Tarvel.Engine;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Rewards.TarvelWorkshopScreen;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// What the workshop sells reaches the next round, never the one paused behind it: a purchase from
/// the pause menu leaves the running round's state and tape as they were, and the round still
/// re-simulates from the loadout it started with, as the online service re-simulates it.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class WorkshopLoadoutTests
{
    static readonly Rect Flash = new(15f, 200f, 131f, 40f);

    /// <summary>A fresh run set up the way the service sets up a ranked climb, stepped through the tape.</summary>
    static TarvelRun Resimulate(RankedDraft draft, string tape, bool stillPlaying)
    {
        var fresh = new TarvelRun();
        fresh.ResetRankedClimb(draft.seed, draft.rules);
        var l = Assert.IsType<TarvelOnline.RankedLoadout>(draft.loadout);
        TarvelProtocol.ApplyLoadout(fresh, l);
        fresh.SetPower((TarvelPower)l.power);
        Assert.True(fresh.Begin());
        int index = 0;
        while (TarvelReplay.StepRegular(fresh, tape, ref index)) { }
        if (!stillPlaying) fresh.ClearInputs();
        return fresh;
    }

    // From Home the run behind the workshop is the next round's: it takes each purchase at once.
    [Fact]
    public void ShoppingFromHomeReachesTheRunBehindTheWorkshopAtOnce()
    {
        using var round = new RoundApp();
        var app = round.App;
        Assert.True(app.profile.ClaimReward("test:funds", 50000, 50));
        var bonusSkin = WorkshopSkins.First(s => s.JumpBonus > 0 && s.Price > 0);
        app.OpenPage(View.Shop);
        round.Step();
        Assert.Equal((0, 0), (app.run.jumpLevel, app.run.skinJumpBonus));
        app.ShopScreen.BuyWorkshopUpgrade(TarvelProfile.Upgrades[(int)TarvelUpgrade.Jump], Flash);
        Assert.Equal(1, app.run.jumpLevel);
        app.ShopScreen.EquipWorkshopSkin(bonusSkin, TarvelSkinVariant.Original, TarvelSkinCurrency.Coins, Flash);
        Assert.Same(bonusSkin, app.profile.EquippedSkin);
        Assert.NotEqual(0, app.run.skinJumpBonus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShoppingFromThePauseMenuWaitsForTheNextRound(bool ranked)
    {
        using var round = new RoundApp(trained: ranked, options: new() { ClimbSeeds = new Random(7) });
        var app = round.App;
        var profile = app.profile;
        Assert.True(profile.ClaimReward("test:funds", 50000, 50));
        var wide = TarvelProfile.FindPower(TarvelPower.WideRoofs)!;
        Assert.True(profile.TryBuyPower(TarvelPower.WideRoofs));
        var bonusSkin = WorkshopSkins.First(s => s.JumpBonus > 0 && s.Price > 0);

        // The training round's route is drawn afresh each time, so the pilot can fall on it before the
        // pause: such a round is started again (as untrained again) until one is still running.
        for (int attempt = 0; ; attempt++)
        {
            if (!ranked) round.Platform.Preferences.SetInt(TrainingPreferenceKey, 0);
            app.BeginRegularRound(null, null, 18);
            Assert.Equal(ranked, app.regularRun is not null);
            round.Play(3u, 240);
            if (app.view == View.Playing || ranked || attempt == 20) break;
        }
        Assert.Equal(View.Playing, app.view);
        app.SetPaused(true);
        Assert.Equal(View.Paused, app.view);
        var draft = app.regularRun;
        ulong state = RunStateHash.Of(app.run);
        string tape = round.Tape;

        app.OpenPage(View.Shop);
        round.Step();
        app.ShopScreen.BuyWorkshopUpgrade(TarvelProfile.Upgrades[(int)TarvelUpgrade.Jump], Flash);
        app.ShopScreen.BuyWorkshopUpgrade(TarvelProfile.Upgrades[(int)TarvelUpgrade.DoubleJump], Flash);
        app.ShopScreen.EquipWorkshopSkin(bonusSkin, TarvelSkinVariant.Original, TarvelSkinCurrency.Coins, Flash);
        app.ShopScreen.SelectWorkshopPower(TarvelPower.WideRoofs);
        for (int i = 0; i < 30; i++) round.Step();

        // the profile has it all, except the power that cannot be put on mid-round
        Assert.Equal((1, 1), (profile.GetLevel(TarvelUpgrade.Jump, false), profile.GetLevel(TarvelUpgrade.DoubleJump, false)));
        Assert.Same(bonusSkin, profile.EquippedSkin);
        Assert.Equal(TarvelPower.None, profile.EquippedPower);
        // the paused round has none of it
        Assert.Equal(state, RunStateHash.Of(app.run));
        Assert.Equal(tape, round.Tape);

        app.Back();
        Assert.Equal(View.Paused, app.view);
        app.SetPaused(false);
        round.Play(4u, 480);
        if (ranked)
        {
            // the round re-simulates from what it started with
            Assert.Same(draft, app.regularRun);
            var fresh = Resimulate(draft!, round.Tape, app.view == View.Playing);
            Assert.Equal(RunStateHash.Of(app.run), RunStateHash.Of(fresh));
        }

        // the next round is played with the new levels and skin bonus (and the power, equipped between rounds)
        app.ReturnHomeFromPause();
        Assert.Equal(View.Home, app.view);
        app.OpenPage(View.Shop);
        app.ShopScreen.SelectWorkshopPower(TarvelPower.WideRoofs);
        Assert.Equal(TarvelPower.WideRoofs, profile.EquippedPower);
        app.Back();
        app.BeginRegularRound(null, null, 18);
        Assert.Equal(TarvelPower.WideRoofs, app.run.EquippedPower);
        // setting the expected levels again changes nothing, while the old ones would
        ulong started = RunStateHash.Of(app.run);
        app.run.SetUpgrades(new(Jump: 1, DoubleJump: 1, SkinBonus: bonusSkin.JumpBonus));
        Assert.Equal(started, RunStateHash.Of(app.run));
        app.run.SetUpgrades(TarvelRun.UpgradeLevels.None);
        Assert.NotEqual(started, RunStateHash.Of(app.run));
        app.run.SetUpgrades(new(Jump: 1, DoubleJump: 1, SkinBonus: bonusSkin.JumpBonus));
        if (ranked)
        {
            var next = app.regularRun!;
            var l = Assert.IsType<TarvelOnline.RankedLoadout>(next.loadout);
            Assert.Equal((1, 1, bonusSkin.JumpBonus, (int)wide.Power), (l.jump, l.doubleJump, l.skinBonus, l.power));
            round.Play(5u, 300);
            var fresh = Resimulate(next, round.Tape, app.view == View.Playing);
            Assert.Equal(RunStateHash.Of(app.run), RunStateHash.Of(fresh));
        }
    }
}
