/*
 * Exercises the powers of a TarvelRun: when one may be activated, what it changes while it lasts,
 * how it ends and which rounds may equip it. Most tests build a scene with Armed, call
 * ActivatePower and then move time on with Step, because a power's effects and its end are worked
 * out tick by tick. At 60 ticks to the second, powerEndTick is the activation tick plus the
 * power's duration. Tests that depend on the kind of round use the real resets instead, where
 * SetPower has to come before Begin.
 */
namespace Tarvel;

public class TarvelRunPowersTests
{
    /// <summary>A running endless climb with the power equipped, the runner on a full-width ground and the chase held back.</summary>
    static TarvelRun Armed(TarvelPower power, int version = 18, int floor = 12)
    {
        // EquippedPower and Floor are written directly, so neither the equip rules nor a real
        // climb takes part. The default floor of 12 is just enough for a first use.
        var run = RunScene.Empty(version);
        var ground = RunScene.Roof(run, 0, 0f, 490f, 400f);
        RunScene.StandOn(run, ground, 188f);
        run.EquippedPower = power;
        run.Floor = floor;
        run.chaseDelay = int.MaxValue;
        return run;
    }

    /// <summary>
    /// Neutral input leaves the runner where the test put it, so whatever changes comes from the
    /// simulation and the power.
    /// </summary>
    static void Steps(TarvelRun run, int count)
    {
        for (int i = 0; i < count; i++) run.Step(0, false, false);
    }

    /// <summary>
    /// The first charge is counted in floors climbed: 11 is refused and 12 accepted. With no power
    /// equipped, even floor 40 does not make one ready. A refused activation must leave PowerUsed
    /// and PowerActive false.
    /// </summary>
    [Theory]
    [InlineData(TarvelPower.Rocket, 11, false)]
    [InlineData(TarvelPower.Rocket, 12, true)]
    [InlineData(TarvelPower.Phase, 0, false)]
    [InlineData(TarvelPower.TimeStop, 12, true)]
    [InlineData(TarvelPower.None, 40, false)]
    public void FirstUseNeedsTwelveFloors(TarvelPower power, int floor, bool activates)
    {
        var run = Armed(power, floor: floor);
        Assert.Equal(activates, run.PowerReady);
        Assert.Equal(activates, run.ActivatePower());
        Assert.Equal(activates, run.PowerUsed);
        Assert.Equal(activates, run.PowerActive);
        if (activates)
        {
            // The recharge is later measured from this floor.
            Assert.Equal(floor, run.lastPowerUseFloor);
            // Activation sets two uses for these powers too, although it is the trampolines that
            // spend them one launch at a time.
            Assert.Equal(2, run.powerUsesRemaining);
        }
    }

    /// <summary>
    /// Returns the last feedback raised while the action runs, or null if there was none. The
    /// handler stays subscribed on the run afterwards, but later events reach only its captured
    /// local and not the value already returned.
    /// </summary>
    static TarvelFeedback? LastFeedback(TarvelRun run, Action act)
    {
        TarvelFeedback? last = null;
        run.FeedbackRequested += k => last = k;
        act();
        return last;
    }

    /// <summary>
    /// After a use at floor 20 the next charge is full at 20 + 40 = 60, so 59 falls one floor
    /// short. Under version 13 nothing is earned, which is why even floor 500 leaves the power
    /// spent.
    /// </summary>
    [Theory]
    // rules version, floor climbed to after a use at floor 20, ready again
    [InlineData(18, 59, false)]
    [InlineData(18, 60, true)]
    [InlineData(14, 60, true)]
    [InlineData(13, 60, false)]
    [InlineData(13, 500, false)]
    public void UsedPowerRechargesAfterFortyFloorsFromVersionFourteen(int version, int floor, bool ready)
    {
        var run = Armed(TarvelPower.TimeStop, version, 20);
        Assert.True(run.ActivatePower());
        // 400 ticks outlast the 360 of this power, so a refusal further down is due to the charge
        // and not to a power still running.
        Steps(run, 400);
        Assert.False(run.PowerActive);
        Assert.Equal(40, run.PowerChargeRequiredFloors);
        run.Floor = floor;
        Assert.Equal(ready, run.PowerReady);
        // Earned floors stop at the 40 required: floor 59 gives 39, and floor 60 gives 40.
        Assert.Equal(version > 13 ? Math.Min(40, floor - 20) : 0, run.PowerChargeEarnedFloors);
        Assert.Equal(ready, run.ActivatePower());
    }

    /// <summary>
    /// The charge uses the higher of the current floor and the campaign peak. Floor 5 alone would
    /// be too low, but a peak of 12 fills the charge, and the use is recorded at 12, not 5.
    /// </summary>
    [Fact]
    public void CampaignPeakCountsTowardTheChargeBelowIt()
    {
        var run = Armed(TarvelPower.Phase, floor: 5);
        run.CampaignPeakFloor = 12;
        Assert.Equal(12, run.PowerFloor);
        Assert.Equal(1f, run.PowerProgress);
        Assert.True(run.ActivatePower());
        Assert.Equal(12, run.lastPowerUseFloor);
    }

    /// <summary>
    /// Follows one activation through its first tick, its last active tick and the first tick at
    /// full speed, to pin both ends of the interval.
    /// </summary>
    [Fact]
    public void TimeStopHalvesTheSwingAndTheHazardClockForSixSeconds()
    {
        var run = Armed(TarvelPower.TimeStop);
        var swing = RunScene.Roof(run, 5, 100f, 200f, 80f);
        swing.Travel = 20f;
        swing.RouteTravel = 20.0;
        swing.SwingSpeed = 0.04;
        // Must be set before activation, since the end tick is taken from it: 1000 + 6 * 60 =
        // 1360.
        run.Ticks = 1000;
        Assert.True(run.ActivatePower());
        Assert.Equal(1360, run.powerEndTick);
        Assert.Equal(6f, run.PowerTimeRemaining);

        run.Step(0, false, false);
        // Half of the swing speed of 0.04, starting from phase 0.
        Assert.Equal(0.02, swing.Phase);
        Assert.Equal(1, run.slowedHazardTicks);
        Assert.True(run.UsingPower(TarvelPower.TimeStop));

        // With the step above this makes 200 ticks, which is still inside the interval, so a
        // second activation is refused.
        Steps(run, 199);
        Assert.Equal(1200, run.Ticks);
        Assert.False(run.ActivatePower());
        // Tick 1359 is the last active one. The step that reaches 1360 ends the power and is not
        // counted as slowed.
        Steps(run, 159);
        Assert.Equal(1359, run.Ticks);
        Assert.True(run.PowerActive);
        run.Step(0, false, false);
        Assert.False(run.PowerActive);
        Assert.Equal(359, run.slowedHazardTicks); // ticks 1001 to 1359
        double phase = swing.Phase;
        run.Step(0, false, false);
        // The swing is back at its full 0.04 per tick, while the count of slowed ticks stands
        // still.
        Assert.Equal(phase + 0.04, swing.Phase);
        Assert.Equal(359, run.slowedHazardTicks);
    }

    /// <summary>
    /// The rows fit a width of 1.4 times the plan, at most 224, centred on the planned span and
    /// then pushed back inside 0 to 400. For x 300 and width 120 the new width is 168, the centred
    /// x is 360 - 84 = 276, and the right edge would be 444, so x becomes 400 - 168 = 232.
    /// </summary>
    [Theory]
    // planned x, planned width, widened x, widened width
    [InlineData(200f, 190f, 176f, 224f)]
    [InlineData(100f, 100f, 80f, 140f)]
    [InlineData(10f, 150f, 0f, 210f)]
    [InlineData(100f, 180f, 78f, 224f)]
    [InlineData(300f, 120f, 232f, 168f)]
    public void WideRoofsWidenRoofsOnScreenAroundTheirSpan(float x, float w, float wideX, float wideW)
    {
        var run = Armed(TarvelPower.WideRoofs);
        var roof = RunScene.Roof(run, 5, x, 300f, w);
        var above = RunScene.Roof(run, 6, x, -100f, w); // off screen
        Assert.True(run.ActivatePower());
        Assert.True(roof.PowerWide);
        Assert.Equal((wideX, wideW), (roof.X, roof.W));
        // The previous position moves along with X, so the sudden shift leaves no difference that
        // could be taken for the roof travelling.
        Assert.Equal(roof.X, roof.PreviousX);
        Assert.False(above.PowerWide);
        Assert.Equal((float)x, above.X);
    }

    /// <summary>
    /// Widening is not a single pass at activation: roofs that scroll into view while the power
    /// runs are widened as well, and both kinds must return to their planned span.
    /// </summary>
    [Fact]
    public void WideRoofsWidenRoofsComingIntoViewAndNarrowThemAfterwards()
    {
        var run = Armed(TarvelPower.WideRoofs);
        var roof = RunScene.Roof(run, 5, 200f, 300f, 100f);
        var late = RunScene.Roof(run, 6, 200f, -20f, 100f);
        Assert.True(run.ActivatePower());
        Assert.False(late.PowerWide);
        // Screen height is roof Y plus Camera, so the late roof moves from -20, above the view, to
        // 10, inside it.
        run.Camera = 30f;
        run.Step(0, false, false);
        Assert.True(late.PowerWide);
        Assert.Equal((180f, 140f), (late.X, late.W));

        // Together with the step above this is 300 ticks, the whole five seconds of the power.
        Steps(run, 299);
        Assert.False(run.PowerActive);
        Assert.False(roof.PowerWide || late.PowerWide);
        Assert.Equal((200f, 100f), (roof.X, roof.W));
        Assert.Equal((200f, 100f), (late.X, late.W));
    }

    /// <summary>
    /// Narrowing a roof at the end of the power could take it from under the runner, so it waits
    /// until the runner is back over the planned part. The wide state can therefore outlast the
    /// power.
    /// </summary>
    [Fact]
    public void WideRoofKeepsItsWidthUnderARunnerOutsideThePlannedSpan()
    {
        var run = Armed(TarvelPower.WideRoofs);
        var roof = RunScene.Roof(run, 5, 200f, 300f, 100f);
        Assert.True(run.ActivatePower());
        RunScene.StandOn(run, roof, 170f); // on the widened part, left of the planned span
        // Exactly the power's duration, so the roof would have been narrowed by now if the runner
        // were not on it.
        Steps(run, 300);
        Assert.True(roof.PowerWide);
        Assert.Equal(140f, roof.W);
        Assert.Same(roof, run.Player.Ground);

        run.Player.X = 230f; // back over the planned span
        // A single step is enough, since the pending narrowing is tried again on each tick after
        // the power has ended.
        run.Step(0, false, false);
        Assert.False(roof.PowerWide);
        Assert.Equal(100f, roof.W);
    }

    /// <summary>
    /// The power ends either by time or by its second launch, and this covers the launches. Roofs
    /// that already spring, recovery roofs and roofs out of view receive no temporary spring.
    /// </summary>
    [Fact]
    public void TrampolinesLaunchTwiceThenEnd()
    {
        var run = Armed(TarvelPower.Trampolines);
        var a = RunScene.Roof(run, 13, 100f, 300f, 200f);
        var b = RunScene.Roof(run, 14, 100f, 200f, 200f);
        var spring = RunScene.Roof(run, 15, 100f, 100f, 200f);
        spring.SpringRoof = true;
        var far = RunScene.Roof(run, 16, 100f, -400f, 200f);
        var ledge = RunScene.Roof(run, 13, 4f, 250f, 64f);
        ledge.RecoveryRoof = true;
        Assert.True(run.ActivatePower());
        Assert.True(a.PowerSpring && b.PowerSpring);
        Assert.False(spring.PowerSpring || far.PowerSpring || ledge.PowerSpring);

        // The runner is 30 high, so the feet are at 298 and a fall of 2 per tick carries them onto
        // the roof at 300 in the next step.
        RunScene.Airborne(run, 150f, 268f, 0f, 2f);
        run.Step(0, false, false);
        Assert.Null(run.Player.Ground);
        // 11.25 + 1.5 = 12.75 lies below the lower bound, so the launch speed becomes 13. Upward
        // is negative.
        Assert.Equal(-13f, run.Player.Vy); // clamp(11.25 + 1.5, 13, 15.5)
        // A spring is used up by its own launch, while the second roof keeps its spring for the
        // use that remains.
        Assert.False(a.PowerSpring);
        Assert.True(run.powerAssistedFlight);
        Assert.Equal(1, run.powerUsesRemaining);
        Assert.True(run.PowerActive);

        RunScene.Airborne(run, 150f, 168f, 0f, 2f);
        run.Step(0, false, false);
        Assert.Equal(-13f, run.Player.Vy);
        // The last use ends the power long before its eight seconds are over, and the sweep below
        // checks that no roof keeps a spring.
        Assert.False(run.PowerActive);
        Assert.DoesNotContain(run.Platforms, r => r.PowerSpring);
    }

    /// <summary>
    /// Covers the other ending, by time: 479 ticks leave the spring in place and the 480th removes
    /// it.
    /// </summary>
    [Fact]
    public void TrampolinesThatRunOutClearTheirSprings()
    {
        var run = Armed(TarvelPower.Trampolines);
        var roof = RunScene.Roof(run, 13, 100f, 300f, 200f);
        Assert.True(run.ActivatePower());
        Steps(run, 479);
        Assert.True(roof.PowerSpring);
        run.Step(0, false, false);
        Assert.False(roof.PowerSpring);
        // The same approach that launches the runner while the power is active must now end in an
        // ordinary landing.
        RunScene.Airborne(run, 150f, 268f, 0f, 2f);
        run.Step(0, false, false);
        Assert.Same(roof, run.Player.Ground);
    }

    /// <summary>
    /// Walks through all the stages of the flight: thrust up to a fixed ceiling, a short hover,
    /// then a fall that ends the power on landing.
    /// </summary>
    [Fact]
    public void RocketLiftsFourFloorsHoversAndEndsOnLanding()
    {
        var run = Armed(TarvelPower.Rocket);
        // The roofs are rebuilt so that the runner stands on number 12, with one roof every 60
        // units above it. That makes the target four floors up easy to work out.
        run.platforms.Clear();
        var ground = RunScene.Roof(run, 12, 0f, 490f, 400f);
        for (int n = 13; n <= 20; n++) RunScene.Roof(run, n, 150f, 490f - 60f * (n - 12), 100f);
        RunScene.Roof(run, 999, 0f, -100000f, 10f);
        RunScene.StandOn(run, ground, 188f);
        Assert.True(run.ActivatePower());
        var target = run.Platforms.Single(r => r.Number == 16);
        // Roof 16 lies at 490 - 4 * 60 = 250. Taking off the runner's height of 30 and a gap of 9
        // gives a ceiling of 211.
        Assert.Equal((target.Y - 30f) - 9f, run.rocketCeiling);
        Assert.True(run.PowerBoosting);
        Assert.Null(run.Player.Ground);

        int guard = 0;
        // The guard allows 180 ticks, the rocket's full three seconds, so a thrust that failed to
        // stop would fail the test and not hang it.
        while (run.rocketThrusting && guard++ < 180)
        {
            float y = run.Player.Y;
            run.Step(0, false, false);
            // Checked only while thrust goes on, because the step that ends it sets the runner
            // exactly on the ceiling.
            if (run.rocketThrusting) Assert.True(run.Player.Y < y);
        }
        Assert.Equal(run.rocketCeiling, run.Player.Y);
        Assert.Equal(run.Ticks + 24, run.rocketHoverUntil);

        // Hovering: no gravity, and neither a jump nor a dash takes off.
        run.Charge = 3;
        Assert.False(run.ActivateDash(1));
        // The jump is stamped in seconds of simulation time, so ticks are divided by 60.
        run.QueueJump(false, run.Ticks / 60.0);
        // One tick fewer than the 24 of the hover, so the runner must not have begun to fall.
        Steps(run, 23);
        Assert.Equal(run.rocketCeiling, run.Player.Y);
        Assert.Equal(0f, run.Player.Vy);

        guard = 0;
        while (run.Player.Ground is null && guard++ < 200) run.Step(0, false, false);
        // The feet hover 9 above roof 16, so the fall ends there and Floor goes from 12 to 16 in
        // one landing.
        Assert.Same(target, run.Player.Ground);
        Assert.Equal(16, run.Floor);
        Assert.Equal(0, run.BestRoofSkip); // a power flight scores no skipped roofs
        Assert.False(run.PowerActive);
        Assert.False(run.powerAssistedFlight);
    }

    /// <summary>
    /// Four floors above 12 would be 16, but this stage ends at 14, so the flight has to aim at the
    /// goal roof.
    /// </summary>
    [Fact]
    public void RocketStopsAtTheCampaignGoal()
    {
        var run = new TarvelRun();
        run.ResetCampaign(TarvelCampaignCatalog.Locations[40], null, 14, false, 18, false, null, false);
        run.SetPower(TarvelPower.Rocket);
        run.Begin();
        // Builds the route up to the goal before it is searched. The search below leaves out risky
        // and recovery roofs, which can share a floor number with the main roof.
        run.ExtendRoute(14);
        var roof = run.Platforms.Single(r => r.Number == 12 && !r.Risky && !r.RecoveryRoof);
        RunScene.StandOn(run, roof, roof.X + 4f);
        run.Floor = 12;
        // Puts the runner's roof at height 300 on the screen.
        run.Camera = 300f - roof.Y;
        Assert.True(run.ActivatePower());
        var goal = run.Platforms[^1];
        Assert.Equal(14, goal.Number);
        Assert.Equal((goal.Y - 30f) - 9f, run.rocketCeiling);
    }

    /// <summary>
    /// With the runner in the air there is no ground roof to count from, so the starting floor is
    /// found by comparing roof heights with the feet.
    /// </summary>
    [Fact]
    public void RocketAimsAboveTheHighestRoofUnderTheFeet()
    {
        var run = Armed(TarvelPower.Rocket);
        run.platforms.Clear();
        RunScene.Roof(run, 30, 0f, 490f, 400f);
        var risky = RunScene.Roof(run, 33, 0f, 495f, 50f); // below the feet but risky: not counted
        risky.Risky = true;
        RunScene.Roof(run, 31, 150f, 470f, 100f);
        RunScene.Roof(run, 32, 150f, 430f, 100f); // above the feet
        RunScene.Roof(run, 999, 0f, -100000f, 10f);
        // Feet at 450 put the roofs at 470 and 490 below the runner and the one at 430 above.
        RunScene.Airborne(run, 188f, 420f, 0f, 0f); // feet at 450
        Assert.True(run.ActivatePower());
        // The fallback roof lies at -100000, which gives a ceiling of -100039.
        Assert.Equal(-9f - 30f + run.Platforms[^1].Y, run.rocketCeiling); // no roof 35: the last roof
    }

    /// <summary>
    /// UsingPower asks about one particular power, so it is false for the rocket while this one
    /// runs. Activation at tick 0 gives an end tick of 600, and the power is already over on that
    /// tick.
    /// </summary>
    [Fact]
    public void PhaseIsInUseForTenSeconds()
    {
        var run = Armed(TarvelPower.Phase);
        Assert.True(run.ActivatePower());
        Assert.Equal(600, run.powerEndTick);
        Assert.True(run.UsingPower(TarvelPower.Phase));
        Assert.False(run.UsingPower(TarvelPower.Rocket));
        Steps(run, 600);
        Assert.False(run.UsingPower(TarvelPower.Phase));
    }

    /// <summary>
    /// The last row is a value outside the named powers. It takes the same text, duration and
    /// colour as Phase, which shows where the lookups fall through to.
    /// </summary>
    [Theory]
    // power, popup text, seconds, popup colour #RRGGBB
    [InlineData(TarvelPower.Rocket, "Rakieta!", 3, 0xFFD37B)]
    [InlineData(TarvelPower.TimeStop, "Czasowstrzymywacz!", 6, 0xB7F9D8)]
    [InlineData(TarvelPower.WideRoofs, "Szerokie dachy!", 5, 0xB7F9D8)]
    [InlineData(TarvelPower.Trampolines, "Trampolinada!", 8, 0xA3FFAB)]
    [InlineData(TarvelPower.Phase, "Przenikanie!", 10, 0xEFAAFF)]
    [InlineData((TarvelPower)9, "Przenikanie!", 10, 0xEFAAFF)]
    public void ActivationShowsThePowerNameInItsColour(TarvelPower power, string text, int seconds, int rgb)
    {
        var run = Armed(power);
        // A start other than 0 shows that the end tick is counted from the activation: the rocket
        // ends at 50 + 180 = 230.
        run.Ticks = 50;
        var fed = LastFeedback(run, () => Assert.True(run.ActivatePower()));
        Assert.Equal(TarvelFeedback.Power, fed);
        Assert.Equal(50 + 60 * seconds, run.powerEndTick);
        var popup = run.Popups[^1];
        Assert.Equal((text, 60, TarvelRun.PopupKind.WorldStatus), (popup.Text, popup.Life, popup.Kind));
        Assert.Equal(TarvelRun.Color.FromRgb(rgb), popup.Color);
        Assert.Equal((run.Player.X + 12f, run.Player.Y - 16f), (popup.X, popup.Y));
        // The workshop and the power button show the same name and duration.
        Assert.Equal((text, seconds), (TarvelRun.PowerName(power) + "!", TarvelRun.PowerSeconds(power)));
    }

    /// <summary>
    /// Each row gives the kind of round, the power asked for and the power that ends up equipped.
    /// Endless, ranked and campaign rounds from version 14 accept one, while daily, training and
    /// older campaigns turn it into None, as does a value out of range.
    /// </summary>
    public static TheoryData<string, TarvelPower, TarvelPower> SetPowerCases => new()
    {
        { "endless", TarvelPower.WideRoofs, TarvelPower.WideRoofs },
        { "ranked", TarvelPower.Rocket, TarvelPower.Rocket },
        { "endless", (TarvelPower)6, TarvelPower.None },
        { "endless", TarvelPower.None, TarvelPower.None },
        { "daily", TarvelPower.Rocket, TarvelPower.None },
        { "training", TarvelPower.Rocket, TarvelPower.None },
        { "campaign-v14", TarvelPower.Phase, TarvelPower.Phase },
        { "campaign-v13", TarvelPower.Phase, TarvelPower.None },
        { "campaign-v3", TarvelPower.Phase, TarvelPower.None },
    };

    [Theory]
    [MemberData(nameof(SetPowerCases))]
    public void SetPowerGivesEachModeItsPower(string mode, TarvelPower asked, TarvelPower equipped)
    {
        var run = new TarvelRun();
        switch (mode)
        {
            case "endless": run.Reset(false, "", 4, false, 0, 0, false, 18); break;
            case "ranked": run.ResetRankedClimb(4, 18); break;
            case "daily": run.Reset(true, "2025-01-31", null, false, 0, 0, false, 18); break;
            case "training": run.Reset(false, "", 4, true, 0, 0, false, 18); break;
            default:
                // Reads the rules version from the digits after the v, so "campaign-v14" gives 14.
                int version = int.Parse(mode[(mode.IndexOf('v') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                run.ResetCampaign(TarvelCampaignCatalog.Locations[20], null, null, false, version, false, null, false);
                break;
        }
        run.SetPower(asked);
        Assert.Equal(equipped, run.EquippedPower);
    }

    /// <summary>
    /// There are two separate locks: a floor above 0 and a round that has begun. A refused call
    /// keeps the power that was equipped before.
    /// </summary>
    [Fact]
    public void SetPowerIsIgnoredOnceTheRunIsUnderWay()
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(4, 18);
        run.SetPower(TarvelPower.Rocket);
        run.Floor = 1;
        run.SetPower(TarvelPower.Phase);
        Assert.Equal(TarvelPower.Rocket, run.EquippedPower);
        // Back to floor 0, so that Begin alone accounts for the second refusal.
        run.Floor = 0;
        run.Begin();
        run.SetPower(TarvelPower.Phase);
        Assert.Equal(TarvelPower.Rocket, run.EquippedPower);
    }

    /// <summary>
    /// Every condition must hold at once: rules from version 14, a round that has begun, tick 0,
    /// nothing equipped yet and a valid power. Each refused row breaks one of them. Unlike
    /// SetPower, this path needs the round to be under way.
    /// </summary>
    [Theory]
    // rules version, begun, ticks, already equipped, power, accepted
    [InlineData(14, true, 0, false, TarvelPower.Rocket, true)]
    [InlineData(18, true, 0, false, TarvelPower.Phase, true)]
    [InlineData(13, true, 0, false, TarvelPower.Rocket, false)]
    [InlineData(18, false, 0, false, TarvelPower.Rocket, false)]
    [InlineData(18, true, 1, false, TarvelPower.Rocket, false)]
    [InlineData(18, true, 0, true, TarvelPower.Rocket, false)]
    [InlineData(18, true, 0, false, TarvelPower.None, false)]
    [InlineData(18, true, 0, false, (TarvelPower)6, false)]
    public void TapePowerDigitEquipsOnlyAtTheStartOfASoloCampaign(int version, bool begun, int ticks, bool equipped,
        TarvelPower power, bool accepted)
    {
        var run = new TarvelRun();
        run.ResetCampaign(TarvelCampaignCatalog.Locations[20], null, null, false, version, false, null, false);
        if (equipped) run.EquippedPower = TarvelPower.TimeStop;
        if (begun) run.Begin();
        run.Ticks = ticks;
        Assert.Equal(accepted, run.EquipCampaignReplayPower(power));
        // A refusal changes nothing: the power equipped earlier stays, or None if there was none.
        Assert.Equal(accepted ? power : equipped ? TarvelPower.TimeStop : TarvelPower.None, run.EquippedPower);
    }

    /// <summary>
    /// The round has begun, is at tick 0 and uses version 18, so only its kind is left as a reason
    /// to refuse.
    /// </summary>
    [Fact]
    public void TapePowerDigitIsRefusedOffTheCampaign()
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(4, 18);
        run.Begin();
        Assert.False(run.EquipCampaignReplayPower(TarvelPower.Rocket));
    }

    /// <summary>
    /// Runs the trampolines on a real campaign route and compares each roof with the eligibility
    /// rule written out by hand.
    /// </summary>
    [Fact]
    public void PowersLeaveTheResumeRoofTheExtraRoofsAndTheGoalAlone()
    {
        var run = new TarvelRun();
        run.ResetCampaign(TarvelCampaignCatalog.Locations[40], null, 8, false, 18, false, null, false);
        run.EquippedPower = TarvelPower.Trampolines;
        run.Begin();
        // Written directly to fill the charge, although the goal of this stage is only floor 8.
        run.Floor = 12;
        run.ExtendRoute(8);
        run.Camera = 300f - run.Platforms[^1].Y; // the goal roof on screen
        var resume = run.Platforms.First(r => r.Number == 7);
        resume.CampaignResumeRoof = true;
        var crumbled = run.Platforms.First(r => r.Number == 6);
        crumbled.Crumbled = true;
        Assert.True(run.ActivatePower());
        foreach (var roof in run.Platforms)
        {
            float screenY = roof.Y + run.Camera;
            // The number range leaves out the ground at 0 and the goal at 8. A roof counts as in
            // view from 0 to 530 on the screen, both ends included.
            bool eligible = screenY is >= 0f and <= 530f && roof.Number is > 0 and < 8
                && !roof.Risky && !roof.RecoveryRoof && roof != resume && roof != crumbled;
            // An eligible roof with a spring of its own gets no temporary one, so ending the power
            // has nothing to undo there.
            Assert.Equal(eligible && !roof.SpringRoof, roof.PowerSpring);
        }
        // Without this the loop would also pass if no roof had been eligible.
        Assert.Contains(run.Platforms, r => r.PowerSpring);
    }
}
