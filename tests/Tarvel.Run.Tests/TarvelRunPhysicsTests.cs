namespace Tarvel;

public class TarvelRunPhysicsTests
{
    [Theory]
    // start x, Vx, roof x, roof width, lands: the sweep lands where the feet crossed the top, even
    // when the box has already slid past the edge by the end of the tick.
    [InlineData(150f, 0f, 100f, 100f, true)]
    [InlineData(180f, 10f, 100f, 85f, true)]
    [InlineData(180f, 10f, 100f, 84f, false)]
    [InlineData(60f, 0f, 100f, 100f, false)]
    public void FallingRunnerLandsOnTheRoofItsFeetCrossed(float x, float vx, float roofX, float roofW, bool lands)
    {
        var run = RunScene.Empty();
        var roof = RunScene.Roof(run, 1, roofX, 300f, roofW);
        RunScene.Airborne(run, x, 265f, vx, 8.52f); // Vy becomes 9 after gravity: the feet go from 295 to 304
        run.Player.LastWall = 1;
        run.Player.ReleasedWall = 1;
        run.Step(0, false, false);
        if (lands)
        {
            Assert.Same(roof, run.Player.Ground);
            Assert.Equal(270f, run.Player.Y);
            Assert.Equal(0f, run.Player.Vy);
            Assert.Equal(1, run.Floor);
            Assert.Equal((0, 0), (run.Player.LastWall, run.Player.ReleasedWall)); // both walls count again
        }
        else
        {
            Assert.Null(run.Player.Ground);
            Assert.Equal(274f, run.Player.Y);
        }
    }

    [Fact]
    public void RisingRunnerPassesUpThroughARoof()
    {
        var run = RunScene.Empty();
        RunScene.Roof(run, 1, 100f, 300f, 100f);
        RunScene.Airborne(run, 150f, 275f, 0f, -8f); // feet 305, rising through the top at 300
        run.Step(0, false, false);
        Assert.Null(run.Player.Ground);
        run.Step(0, false, false);
        Assert.Null(run.Player.Ground);
        Assert.True(run.Player.Y + 30f < 300f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    public void EdgeGraceAllowsAGroundJumpForFourTicksAfterRunningOff(int ticksAfter, bool groundJump)
    {
        var run = RunScene.Empty();
        var roof = RunScene.Roof(run, 1, 100f, 400f, 100f);
        RunScene.StandOn(run, roof, 170f);
        int guard = 0;
        while (run.Player.Ground is not null && guard++ < 100) run.Step(1, false, false);
        Assert.Equal(5, run.edgeGrace);
        for (int i = 1; i < ticksAfter; i++) run.Step(1, false, false);
        run.QueueJump(false, run.Ticks / 60.0);
        run.Step(1, false, false);
        Assert.Equal(groundJump, run.Player.Vy < 0f);
        Assert.Equal(groundJump ? 0 : 7, run.jumpBuffer); // a failed attempt stays queued
    }

    [Theory]
    // press this many ticks before the tick of contact, rules version, legacy combo, flip expected
    [InlineData(0, 18, false, true)]
    [InlineData(2, 18, false, true)]
    [InlineData(3, 18, false, false)]
    [InlineData(5, 18, false, false)]
    [InlineData(0, 11, false, true)]
    [InlineData(3, 2, true, true)]
    public void WallJumpFlipsOnlyInsideTheWindow(int pressedBefore, int version, bool legacyCombo, bool flip)
    {
        var run = RunScene.Empty(version);
        run.legacyComboRules = legacyCombo;
        // Running left at the top speed: 6.4 a tick, so the wall is met on tick pressedBefore + 1.
        RunScene.Airborne(run, 3f + 6.4f * pressedBefore, 200f, -6.4f, 0f);
        run.QueueJump(false, 0.0);
        for (int i = 0; i <= pressedBefore; i++) run.Step(-1, false, false);

        var p = run.Player;
        Assert.Equal(1, run.WallBounces);
        Assert.Equal(10.2f, p.Vx);
        Assert.True(p.Vy < -14f);
        Assert.Equal(24, p.Dash);
        Assert.Equal(1, p.LastWall);
        Assert.Equal(0, p.Wall);
        Assert.Equal(flip && !legacyCombo ? 1 : 0, run.WallFlips);
        Assert.Equal(flip ? 30 : 0, p.Spin);
        Assert.Equal(flip && version > 11 ? 1 : 0, p.ReleasedWall);
        Assert.Equal(0, run.jumpBuffer);
        // A flip starts its combo at two and keeps it; a bounce, or any kick under the old combo, scores it once.
        Assert.Equal((flip && !legacyCombo ? 40 : 20, flip ? 135 : 0), (run.Points, run.ComboTime));
        Assert.Equal(7f, run.Impacts.Single(i => i.Kind == TarvelFeedback.WallBounce).X);
    }

    [Theory]
    [InlineData(15, 1, true)]
    [InlineData(18, 1, true)]
    [InlineData(14, 1, false)]
    [InlineData(18, 0, false)]
    public void SecondWallJumpBeforeLandingKeepsTheFallUnderTheLimit(int version, int lastWall, bool keepsVy)
    {
        var run = RunScene.Empty(version);
        RunScene.Airborne(run, 370f, 200f, 8f, 3f);
        run.Player.LastWall = lastWall;
        run.QueueJump(false, 0.0);
        run.Step(1, false, false);
        var p = run.Player;
        Assert.Equal(-10.2f, p.Vx);
        Assert.Equal(-1, p.LastWall);
        Assert.Equal(393f, run.Impacts.Single(i => i.Kind == TarvelFeedback.WallBounce).X);
        if (keepsVy) Assert.Equal(2.6f, p.Vy); // the wall slide's cap, kept instead of a fresh kick
        else Assert.True(p.Vy < -14f);
    }

    [Fact]
    public void ReleasedWallIsIgnoredUntilTheNextLanding()
    {
        var run = RunScene.Empty(12);
        RunScene.Airborne(run, 2f, 200f, -6.4f, 0f);
        run.Player.ReleasedWall = 1;
        run.Step(-1, false, false);
        Assert.Equal(0f, run.Player.X);
        Assert.Equal(0, run.Player.Wall);
    }

    [Theory]
    [InlineData(0, 18, true)]
    [InlineData(5, 23, false)]
    [InlineData(12, 30, true)]
    [InlineData(42, 60, false)] // 1.0 − 0.7 is a hair above 0.3 in doubles
    [InlineData(28, 46, false)]
    public void DoubleTapWindowIsMeasuredOnTheTapeClock(int first, int second, bool queued)
    {
        var run = RunScene.Empty();
        run.QueueJump(true, first / 60.0);
        run.QueueJump(true, second / 60.0);
        Assert.Equal(queued, run.doubleJumpQueued);
        Assert.Equal(8, run.jumpBuffer);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void DoubleJumpNeedsTheQueuedDoubleTapAndAReadyJump(bool ready, bool doubleTap, bool jumps)
    {
        var run = RunScene.Empty();
        RunScene.Airborne(run, 150f, 200f, 0f, 2f);
        run.Player.Facing = -1;
        run.DoubleReady = ready;
        run.QueueJump(true, 1.0);
        if (doubleTap) run.QueueJump(true, 1.1);
        run.Step(0, false, false);
        Assert.Equal(jumps, run.Player.Vy < 0f);
        Assert.Equal(ready && !jumps, run.DoubleReady);
        if (jumps) Assert.Equal(-((11.4f - 0.24f) * (float)Math.Sqrt(1.5f) + 0.24f), run.Player.Vy);
        Assert.Equal(jumps ? -30 : 0, run.Player.Spin);
    }

    [Theory]
    [InlineData(0, false, 60)]
    [InlineData(2, false, 90)]
    [InlineData(3, true, 60)] // the daily route plays without upgrades
    public void CrumblingRoofGivesWayAfterItsDuration(int crumbleLevel, bool daily, int duration)
    {
        var run = RunScene.Empty(daily: daily);
        run.SetUpgrades(new(Crumble: crumbleLevel));
        var roof = RunScene.Roof(run, 1, 100f, 300f, 100f);
        roof.Crumble = true;
        RunScene.Airborne(run, 150f, 265f, 0f, 8.52f);
        run.Step(0, false, false);
        Assert.Equal(1, roof.CrumbleTick);

        var warnings = new List<int>();
        int bricks = 0;
        for (int i = 0; i < duration - 1; i++)
        {
            run.Step(0, false, false);
            int now = run.Particles.Count(p => p.Color.Equals(TarvelRun.BrickColor));
            if (now > bricks) warnings.Add(1 + duration - run.Ticks);
            bricks = now;
        }
        Assert.Same(roof, run.Player.Ground);
        Assert.False(roof.Crumbled);
        Assert.Equal(new[] { 18, 8 }, warnings); // ticks of life left when the bricks fall

        run.Step(0, false, false);
        Assert.Equal(1 + duration, run.Ticks);
        Assert.True(roof.Crumbled);
        Assert.Null(run.Player.Ground);
        Assert.Equal(5, run.edgeGrace);
    }

    [Theory]
    [InlineData(550f, true)]
    [InlineData(550.0001f, false)]
    public void RunnerFallsOnlyBelowScreenLine550(float y, bool stillRunning)
    {
        var run = RunScene.Empty();
        var heard = new List<TarvelFeedback>();
        run.FeedbackRequested += heard.Add;
        RunScene.Airborne(run, 150f, y, 0f, -0.48f); // gravity brings Vy to 0: the runner hangs at y
        run.QueueJump(false, 0.0);
        run.Step(0, false, false);
        Assert.Equal(stillRunning, run.Running);
        Assert.Equal(!stillRunning, run.RoundEnded);
        if (!stillRunning)
        {
            Assert.Equal(new[] { TarvelFeedback.Fall }, heard);
            Assert.Equal(0, run.jumpBuffer);
            Assert.Equal(double.NegativeInfinity, run.lastJumpPress);
        }
    }

    [Fact]
    public void ReachingTheGoalFinishesBeforeTheBufferedJumpAndTheCamera()
    {
        var run = new TarvelRun();
        run.ResetCampaign(TarvelCampaignCatalog.Locations[20], null, 3, false, 18, false, null, false);
        run.platforms.Clear();
        var goal = RunScene.Roof(run, 3, 100f, 300f, 100f);
        run.Begin();
        var heard = new List<TarvelFeedback>();
        run.FeedbackRequested += heard.Add;
        RunScene.Airborne(run, 150f, 265f, 0f, 8.52f);
        run.QueueJump(false, 0.0);
        run.Step(0, false, false);

        Assert.Same(goal, run.Player.Ground);
        Assert.True(run.CampaignCompleted);
        Assert.False(run.Running);
        Assert.True(run.RoundEnded);
        Assert.Equal(0f, run.Player.Vy);
        Assert.Equal(0f, run.Camera);
        Assert.Equal(TarvelFeedback.Finish, heard[^1]);
        Assert.DoesNotContain(TarvelFeedback.Fall, heard);
    }

    [Theory]
    [InlineData(false, 0, -30.8f)]
    [InlineData(true, 0, -(1.12f * 15.4f))]
    public void SpringRoofLaunchesTheRunner(bool balanced, int trampoline, float vy)
    {
        var run = RunScene.Empty();
        run.balancedCampaign = balanced;
        run.SetUpgrades(new(Trampoline: trampoline));
        var roof = RunScene.Roof(run, 1, 100f, 300f, 100f);
        roof.SpringRoof = true;
        RunScene.Airborne(run, 150f, 265f, 0f, 8.52f);
        run.Step(0, false, false);
        Assert.Null(run.Player.Ground);
        Assert.True(run.Player.SpringFlight);
        Assert.Equal(vy, run.Player.Vy);
        Assert.Equal(1, roof.SpringContactTick);
        Assert.Equal(1, run.takeoffFloor);
    }

    [Fact]
    public void SpringBonusAddsToTheNextGroundJump()
    {
        var run = RunScene.Empty();
        var roof = RunScene.Roof(run, 1, 100f, 300f, 100f);
        roof.Bonus = TarvelRun.BonusKind.Spring;
        RunScene.Airborne(run, 150f, 265f, 0f, 8.52f);
        run.Step(0, false, false);
        Assert.True(run.Player.Spring);
        Assert.Equal(TarvelRun.BonusKind.None, roof.Bonus);
        run.Step(0, true, false);
        Assert.False(run.Player.Spring);
        Assert.Equal(-(11.25f + 3.4f), run.Player.Vy); // standing still: the launch speed is the base plus the spring
    }

    [Theory]
    [InlineData(true, 0.34f)]
    [InlineData(false, 0.55f)]
    public void IceSoftensSteeringOnTheGround(bool ice, float gain)
    {
        var run = RunScene.Empty();
        var roof = RunScene.Roof(run, 1, 0f, 300f, 400f);
        roof.Ice = ice;
        RunScene.StandOn(run, roof, 150f);
        run.Step(1, false, false);
        Assert.Equal(gain, run.Player.Vx);
        run.Step(0, false, false);
        Assert.Equal(gain * (ice ? 0.965f : 0.82f), run.Player.Vx);
    }

    [Theory]
    // rules version, training, floor reached, tick of arming, tick the chase begins
    [InlineData(6, false, 6, 100, 480)]
    [InlineData(6, false, 6, 400, 579)]
    [InlineData(18, false, 3, 10, 69)]
    [InlineData(18, true, 4, 10, 69)]
    public void CameraChaseStartsAfterItsDelay(int version, bool training, int floor, int armedAt, int chaseTick)
    {
        var run = new TarvelRun();
        if (training) run.Reset(false, "", 9, true, 0, 0, false, version);
        else run.ResetRankedClimb(9, version);
        run.Begin();
        run.Floor = floor - 1;
        run.Ticks = armedAt - 1;
        run.Step(0, false, false);
        Assert.Equal(0, run.chaseDelay); // one floor short: not armed
        run.Floor = floor;
        run.Ticks = armedAt - 1;
        run.Step(0, false, false);
        Assert.True(run.chaseDelay > 0);
        while (!run.Scrolling && run.Ticks < 2000) run.Step(0, false, false);
        Assert.Equal(chaseTick, run.Ticks);
        Assert.Equal(chaseTick, run.chaseStartTick);
    }

    [Theory]
    // rules version, route, floor, difficulty bias, ease, chase speed after one tick from rest
    [InlineData(18, "endless", 15, 0, 0.0, 0.054135f)]
    [InlineData(18, "balanced", 40, 20, 0.25, 0.07250679f)]
    [InlineData(18, "balanced", 300, 16, 0.0, 0.09f)] // capped at 2
    [InlineData(18, "special", 200, 36, 0.0, 0.097200006f)] // capped at 2.16
    [InlineData(18, "special", 20, 24, 0.0, 0.07957714f)]
    [InlineData(18, "accessible", 40, 20, 0.5, 0.050618555f)]
    [InlineData(18, "hard", 40, 20, 0.5, 0.064895585f)]
    [InlineData(16, "accessible", 40, 20, 0.5, 0.064895585f)] // the slower chase came with version 17
    [InlineData(6, "endless", 3, 0, 0.0, 0.029618388f)]
    [InlineData(6, "endless", 9, 0, 0.0, 0.036576815f)]
    [InlineData(6, "endless", 30, 0, 0.0, 0.060221743f)]
    public void ChaseSpeedEasesTowardItsRoutesTarget(int version, string route, int floor, int bias, double ease, float speed)
    {
        var run = RunScene.Empty(version);
        RunScene.StandOn(run, RunScene.Roof(run, 1, 0f, 430f, 400f), 150f);
        run.balancedCampaign = route != "endless";
        run.specialCampaign = route == "special";
        run.SoloCampaignRoute = route is "accessible" or "hard";
        run.CampaignHard = route == "hard";
        run.campaignDifficultyBias = bias;
        run.campaignEase = ease;
        run.Floor = floor;
        run.Scrolling = true;
        run.Step(0, false, false);
        Assert.Equal(speed, run.scrollSpeed);
        Assert.Equal(speed, run.Camera); // a runner low on the screen does not pull the camera
    }

    [Theory]
    // rules version, chase running, ticks since the chase began, floor, kind of roof 3, its y, camera after the tick
    [InlineData(6, false, 0, 5, "plain", 490f, 16f)] // roof 3, two floors down, stays at or above screen y 506
    [InlineData(6, false, 0, 5, "risky", 490f, 6f)] // skipped: roof 2 at 500 holds the camera
    [InlineData(6, false, 0, 5, "recovery", 490f, 6f)]
    [InlineData(6, false, 0, 5, "crumbled", 490f, 6f)]
    [InlineData(6, false, 0, 5, "plain", 520f, 0f)]
    [InlineData(6, false, 0, 5, "plain", 300f, 33.350002f)]
    [InlineData(6, false, 0, 3, "plain", 490f, 33.350002f)] // floor 3 looks for roof 1 or lower: none here
    [InlineData(6, true, 0, 5, "plain", 490f, 3.5f)] // the chase ramps up over its first second
    [InlineData(6, true, 59, 5, "plain", 490f, 14.120001f)]
    [InlineData(6, true, 60, 5, "plain", 490f, 33.350002f)]
    [InlineData(18, false, 0, 5, "plain", 490f, 33.350002f)]
    public void RunwayCameraKeepsTheRoofTwoFloorsDownInView(int version, bool scrolling, int chaseTicks, int floor,
        string kind, float roofY, float camera)
    {
        var run = RunScene.Empty(version);
        RunScene.Roof(run, 2, 0f, 500f, 60f);
        var roof = RunScene.Roof(run, 3, 0f, roofY, 60f);
        roof.Risky = kind == "risky";
        roof.RecoveryRoof = kind == "recovery";
        roof.Crumbled = kind == "crumbled";
        run.Floor = floor;
        run.Scrolling = scrolling;
        run.Ticks = 10;
        run.chaseStartTick = 11 - chaseTicks;
        RunScene.Airborne(run, 150f, 100f, 0f, -0.48f); // hangs at y 100 and pulls the camera by 33.35
        run.Step(0, false, false);
        Assert.Equal(camera, run.Camera);
    }

    [Theory]
    // runner y, Vy before the tick, spring flight, Vy after it; the finish roof's top is at y 100
    [InlineData(200f, -20f, true, -17.251087f)] // at most 180 above the finish roof
    [InlineData(200f, -10f, true, -9.52f)]
    [InlineData(200f, -20f, false, -19.52f)] // only a spring flight is held back
    [InlineData(-100f, -20f, true, -3.0983865f)]
    [InlineData(-260f, -20f, true, 0f)]
    public void SpringFlightRisesNoHigherThanTheFinishRoom(float y, float vy, bool springFlight, float expectedVy)
    {
        var run = RunScene.Empty();
        run.campaignFinishY = 100f;
        RunScene.Airborne(run, 150f, y, 0f, vy);
        run.Player.SpringFlight = springFlight;
        run.Step(0, false, false);
        Assert.Equal(expectedVy, run.Player.Vy);
        Assert.Equal(y + expectedVy, run.Player.Y);
    }

    [Theory]
    [InlineData(100f, -600f, 175f)] // the finish roof stops at screen y 275
    [InlineData(100f, 100f, 33.350002f)]
    [InlineData(null, -600f, 194.35f)]
    public void CameraStopsWithTheFinishRoofAtScreenLine275(float? finishY, float y, float camera)
    {
        var run = RunScene.Empty();
        run.campaignFinishY = finishY;
        RunScene.Airborne(run, 150f, y, 0f, -0.48f);
        run.Step(0, false, false);
        Assert.Equal(camera, run.Camera);
    }

    [Theory]
    // trampoline level, daily route, rules version, storm active, launch speed
    [InlineData(1, false, 18, false, -32.2916f)]
    [InlineData(3, false, 18, false, -35.083763f)]
    [InlineData(3, true, 18, false, -30.8f)] // the daily route plays without upgrades
    [InlineData(0, false, 18, true, -28.248701f)]
    [InlineData(2, false, 18, true, -30.921995f)] // the upgrade first, then the storm
    [InlineData(0, false, 6, true, -28.580177f)]
    public void SpringLaunchGrowsWithTheTrampolineAndWeakensInAStorm(int trampoline, bool daily, int version, bool storm, float vy)
    {
        var run = RunScene.Empty(version, daily);
        run.SetUpgrades(new(Trampoline: trampoline));
        var roof = RunScene.Roof(run, 1, 100f, 300f, 100f);
        roof.SpringRoof = true;
        if (storm)
        {
            run.stormWarningStart = 1;
            run.Ticks = 120; // inside the active window of both storms
        }
        RunScene.Airborne(run, 150f, 265f, 0f, 8.52f);
        run.Step(0, false, false);
        Assert.True(roof.SpringContactTick is not null);
        Assert.Equal(vy, run.Player.Vy);
    }

    [Theory]
    // speed level, jump level, Vx before the tick (it decays to 0.82 of it first), one-finger mode, daily, jump speed
    [InlineData(0, 0, 0f, false, false, -11.25f)]
    [InlineData(0, 0, 0f, true, false, -13.81f)] // one finger jumps as if at the top running speed
    [InlineData(2, 3, 0f, true, false, -16.214f)]
    [InlineData(2, 3, 10f, true, false, -16.63f)] // already faster than the top speed
    [InlineData(0, 0, 10f, true, false, -14.53f)]
    [InlineData(2, 3, 0f, false, false, -13.35f)]
    [InlineData(2, 3, 0f, true, true, -13.81f)]
    public void GroundJumpSpeedGrowsWithRunningSpeedAndTheUpgrades(int speed, int jump, float vx, bool oneFinger, bool daily, float vy)
    {
        var run = RunScene.Empty(daily: daily);
        run.SetUpgrades(new(Jump: jump, Speed: speed));
        RunScene.StandOn(run, RunScene.Roof(run, 1, 0f, 300f, 400f), 150f);
        run.Player.Vx = vx;
        run.Step(0, true, oneFinger);
        Assert.Equal(vy, run.Player.Vy);
    }

    [Theory]
    // what the roof offers, combo time before the tick, floor and takeoff floor, roof number, power flight
    [InlineData("clock", 40, 1, 1, 2, false, 135, 0, "", 0)] // renews a running combo
    [InlineData("clock", 0, 1, 1, 2, false, 0, 50, "", 0)] // else scores 50
    [InlineData("risky", 0, 1, 1, 2, false, 135, 35, "Ryzykowny dach", 0)]
    [InlineData("plain", 0, 1, 1, 4, false, 135, 60, "Pominięte platformy: 2", 2)]
    [InlineData("plain", 0, 1, 1, 4, true, 0, 0, "", 0)] // a power flight skips for free
    [InlineData("plain", 0, 5, 1, 4, false, 0, 0, "", 0)] // no skip below the floor reached
    [InlineData("plain", 0, 1, 1, 2, false, 0, 0, "", 0)]
    public void LandingRewardsTheRoofsBonusRiskAndSkippedFloors(string kind, int comboTime, int floor, int takeoff,
        int number, bool powerFlight, int expectedComboTime, int points, string trick, int bestSkip)
    {
        var run = RunScene.Empty();
        var signals = new List<TarvelRun.AchievementSignal>();
        run.AchievementSignaled += signals.Add;
        var roof = RunScene.Roof(run, number, 100f, 300f, 100f);
        if (kind == "clock") roof.Bonus = TarvelRun.BonusKind.Clock;
        roof.Risky = kind == "risky";
        run.ComboTime = comboTime;
        run.Floor = floor;
        run.takeoffFloor = takeoff;
        run.powerAssistedFlight = powerFlight;
        RunScene.Airborne(run, 150f, 265f, 0f, 8.52f);
        run.Step(0, false, false);

        Assert.Same(roof, run.Player.Ground);
        Assert.Equal((expectedComboTime, points, trick, bestSkip), (run.ComboTime, run.Points, run.LastTrickName, run.BestRoofSkip));
        Assert.Equal(kind == "risky" ? 1 : 0, run.RiskyLandings);
        Assert.Equal(kind == "risky", signals.Contains(TarvelRun.AchievementSignal.RiskyLanding));
        Assert.Equal(TarvelRun.BonusKind.None, roof.Bonus);
        Assert.Equal(kind == "clock" && comboTime > 0, run.Popups.Any(p => p.Text == "Odnowione combo"));
        Assert.Equal(Math.Max(floor, number), run.Floor);
        Assert.False(run.powerAssistedFlight);
    }

    [Fact]
    public void CrumblingCountsFromTheFirstContactOnly()
    {
        var run = RunScene.Empty();
        var roof = RunScene.Roof(run, 1, 100f, 300f, 100f);
        roof.Crumble = true;
        roof.CrumbleTick = -30; // touched before, then left
        RunScene.Airborne(run, 150f, 265f, 0f, 8.52f);
        run.Step(0, false, false);
        Assert.Same(roof, run.Player.Ground);
        Assert.Equal(-30, roof.CrumbleTick);
        while (!roof.Crumbled && run.Ticks < 100) run.Step(0, false, false);
        Assert.Equal(30, run.Ticks);
    }

    [Theory]
    // dash level, daily route, direction asked, speed, dash ticks
    [InlineData(0, false, 0, 12.4f, 19)]
    [InlineData(2, false, 1, 13.599999f, 21)]
    [InlineData(8, false, -3, -16.39f, 27)]
    [InlineData(8, true, -1, -12.4f, 19)] // the daily route plays without upgrades
    public void DashSpeedAndLengthGrowWithTheUpgrade(int level, bool daily, int direction, float vx, int dash)
    {
        var run = RunScene.Empty(daily: daily);
        run.SetUpgrades(new(Dash: level));
        RunScene.Airborne(run, 150f, 200f, 3f, -9f);
        run.Charge = 3;
        Assert.True(run.ActivateDash(direction));
        var p = run.Player;
        Assert.Equal((vx, -9f, Math.Sign(vx), dash, 30 * Math.Sign(vx)), (p.Vx, p.Vy, p.Facing, p.Dash, p.Spin));
        Assert.Equal(dash, run.dashTraceUntil);
        Assert.Single(run.DashTrace);
    }

    [Theory]
    // dash level, steering during the dash, a wall bounce on tick 7, ticks that leave a trace point
    [InlineData(0, 0, false, "0 2 4 6 8 10 12 14 16 18")]
    [InlineData(2, 0, false, "0 2 4 6 8 10 12 14 16 18 20")]
    [InlineData(0, -1, false, "0 2 4")] // steering back ends the dash on tick 6
    [InlineData(1, 0, true, "0 2 4 6 8 10 12 14 16 18")] // the bounce's own knock-back draws no trace past the dash
    public void DashTraceTakesAPointEveryOtherTickWhileTheDashLasts(int level, int steer, bool bounce, string ticks)
    {
        var run = RunScene.Empty();
        run.SetUpgrades(new(Dash: level));
        RunScene.Airborne(run, bounce ? 300f : 20f, 100f, 0f, 0f);
        run.Charge = 3;
        Assert.True(run.ActivateDash(1));
        if (bounce) run.QueueJump(false, 0.0);
        var seen = new SortedSet<int>(run.DashTrace.Select(t => t.Tick));
        for (int i = 0; i < 30; i++)
        {
            run.Step(steer, false, false);
            foreach (var point in run.DashTrace) seen.Add(point.Tick);
        }
        Assert.Equal(bounce ? 1 : 0, run.WallBounces);
        Assert.Equal(ticks, string.Join(" ", seen));
    }

    [Theory]
    // rules version, route, ease, floor that arms the chase, its delay
    [InlineData(18, "endless", 0.0, 3, 60)]
    [InlineData(18, "training", 0.0, 4, 60)]
    [InlineData(18, "balanced", 0.25, 4, 67)]
    [InlineData(18, "special", 0.25, 3, 52)]
    [InlineData(18, "accessible", 0.5, 7, 150)] // later and longer
    [InlineData(18, "hard", 0.5, 5, 90)]
    [InlineData(16, "accessible", 0.5, 5, 90)]
    public void ChaseArmsAtItsRoutesFloorAfterItsRoutesDelay(int version, string route, double ease, int floor, int delay)
    {
        var run = new TarvelRun();
        run.Reset(false, "", 9, route == "training", 0, 0, false, version);
        run.Begin();
        RunScene.StandOn(run, RunScene.Roof(run, 1, 0f, 430f, 400f), 150f);
        run.balancedCampaign = route is not ("endless" or "training");
        run.specialCampaign = route == "special";
        run.SoloCampaignRoute = route is "accessible" or "hard";
        run.CampaignHard = route == "hard";
        run.campaignEase = ease;
        run.Floor = floor - 1;
        run.Step(0, false, false);
        Assert.Equal(0, run.chaseDelay);
        run.Floor = floor;
        run.Step(0, false, false);
        Assert.Equal(delay - 1, run.chaseDelay); // it counts down in the tick that arms it
    }

    [Fact]
    public void WideRoofReturnsToItsPlannedSpanWhenThePowerEnds()
    {
        var run = RunScene.Empty();
        RunScene.StandOn(run, RunScene.Roof(run, 0, 0f, 490f, 400f), 188f);
        var roof = RunScene.Roof(run, 5, 200f, 300f, 100f);
        run.EquippedPower = TarvelPower.WideRoofs;
        run.chaseDelay = int.MaxValue;
        run.powerEndTick = 2;
        run.Step(0, false, false);
        Assert.True(roof.PowerWide);
        Assert.Equal((180f, 140f, 180f), (roof.X, roof.W, roof.PreviousX));
        run.Step(0, false, false);
        Assert.False(roof.PowerWide);
        Assert.Equal((200f, 100f, 200f), (roof.X, roof.W, roof.PreviousX)); // drawn from its planned place, not the wide one
    }

    [Theory]
    [InlineData(570f, true)]
    [InlineData(570.0001f, false)]
    public void RoofsGoOnlyOnceBelowScreenLine570(float y, bool kept)
    {
        var run = RunScene.Empty();
        var low = RunScene.Roof(run, 1, 0f, y, 100f);
        RunScene.Roof(run, 2, 0f, 400f, 100f);
        RunScene.Airborne(run, 150f, 300f, 0f, -0.48f);
        run.Step(0, false, false);
        Assert.Equal(0f, run.Camera);
        Assert.Equal(kept, run.Platforms.Contains(low));
    }

    [Fact]
    public void CameraFollowsARunnerAboveTheFollowLine()
    {
        var run = RunScene.Empty();
        RunScene.Airborne(run, 150f, 100f, 0f, -0.48f);
        run.Step(0, false, false);
        Assert.Equal((245f - 100f) * 0.23f, run.Camera);
        Assert.Equal(0f, run.PreviousCamera);
    }

    [Fact]
    public void DashNeedsAFullChargeInTheAir()
    {
        var run = RunScene.Empty();
        var roof = RunScene.Roof(run, 1, 0f, 300f, 400f);
        RunScene.StandOn(run, roof, 150f);
        run.Charge = 3;
        Assert.False(run.ActivateDash(1)); // grounded
        RunScene.Airborne(run, 150f, 200f, 0f, -2f);
        run.Charge = 2;
        Assert.False(run.ActivateDash(1));
        run.Charge = 3;
        Assert.True(run.ActivateDash(0)); // no direction: the facing
        var p = run.Player;
        Assert.Equal((12.4f, -4.7f, 1, 19, 30), (p.Vx, p.Vy, p.Facing, p.Dash, p.Spin));
        Assert.Equal((0, 1), (run.Charge, run.Dashes));
        Assert.Equal(run.Ticks + 19, run.dashTraceUntil);
    }

    [Fact]
    public void HeldJumpRepeatsOnEveryLanding()
    {
        var run = RunScene.Empty();
        var roof = RunScene.Roof(run, 1, 0f, 300f, 400f);
        RunScene.StandOn(run, roof, 150f);
        int jumps = 0;
        run.FeedbackRequested += k => { if (k == TarvelFeedback.Jump) jumps++; };
        for (int i = 0; i < 200; i++) run.Step(0, true, false);
        Assert.Equal(5, jumps); // a 46-tick hop, and the next jump leaves in the landing tick
        Assert.True(run.Running);
    }
}
