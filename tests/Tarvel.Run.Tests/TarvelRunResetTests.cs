/*
 * Checks how a reset of TarvelRun prepares a round: the seeded route generator, the state set for
 * each mode, the flags chosen by rules version, and what survives from the round before. The order
 * of random draws matters, because the coin floors and the roofs take their values from one shared
 * sequence, so several tests repeat the first draws on a second run used as a probe. Campaigns
 * carry two versions, one for the course and one for the rules. The remaining tests cover starting
 * a round, recycled roofs, altitude and zone lookups, and feedback events.
 */
namespace Tarvel;

public class TarvelRunResetTests
{
    /// <summary>
    /// Each call replaces the state with state * 1664525 + 1013904223 modulo 2^32 and returns it
    /// divided by 2^32. From state 1 that is 1015568748 / 4294967296, about 0.23646. The rows with
    /// one value check the first draw, and the first row checks that the state carries over.
    /// </summary>
    [Theory]
    [InlineData(1u, new[] { 0.23645552527159452, 0.3692706737201661, 0.5042420323006809, 0.7048832636792213 })]
    [InlineData(20250131u, new[] { 0.2234866819344461 })]
    [InlineData(0u, new[] { 1013904223.0 / 4294967296.0 })]
    public void SeededGeneratorFollowsTheLinearCongruentialSequence(uint state, double[] expected)
    {
        var run = new TarvelRun { };
        run.seededRoute = true;
        run.routeState = state;
        // Compared bit by bit and not within a tolerance, since a tiny difference in a draw could
        // tip a value across a rounding edge and change the route.
        foreach (double value in expected)
            Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(run.NextRouteValue()));
    }

    /// <summary>
    /// The largest state acts as -1 in 32 bits, so the next one is 1013904223 - 1664525 =
    /// 1012239698 and the value is about 0.2357. The divisor is one more than the largest state,
    /// which keeps the result below 1.
    /// </summary>
    [Fact]
    public void SeededGeneratorWrapsInThirtyTwoBitsAndNeverReachesOne()
    {
        var run = new TarvelRun { seededRoute = true, routeState = uint.MaxValue };
        double value = run.NextRouteValue();
        // The constant product overflows, and without unchecked the compiler would reject it.
        Assert.Equal(unchecked(uint.MaxValue * 1664525u + 1013904223u), run.routeState);
        Assert.InRange(value, 0.0, 0.9999999999);
    }

    /// <summary>
    /// Dashes are dropped and the other characters must be the digits 0 to 9. The number they form
    /// is the seed, and leading zeros do not matter. A sign, a space, a letter or a number above
    /// 4294967295 gives 0, so a bad date still leads to a defined route.
    /// </summary>
    [Theory]
    [InlineData("2025-01-31", 20250131u)]
    [InlineData("20250131", 20250131u)]
    [InlineData("2025-0a-31", 0u)]
    [InlineData("+2025-01-31", 0u)]
    [InlineData(" 2025-01-31", 0u)]
    [InlineData("2025-01-31 ", 0u)]
    [InlineData("", 0u)]
    [InlineData(null, 0u)]
    [InlineData("9999-99-9999", 0u)] // beyond 32 bits
    [InlineData("2025-01-31\0", 0u)] // the framework's parser would read past trailing NULs
    [InlineData("2025-01-31\0\0", 0u)]
    [InlineData("\u0662\u0660\u0662\u0665-01-31", 0u)] // digits of another script
    [InlineData("0020250131", 20250131u)]
    public void DailyDateSeedsTheRouteWithItsDigits(string? date, uint state) =>
        Assert.Equal(state, TarvelRun.DailyRouteState(date));

    /// <summary>
    /// Each name must match a case in the test below. That switch has no default, so a misspelt
    /// name would run only the checks common to all modes.
    /// </summary>
    public static TheoryData<string> ResetModes => new() { "ranked", "daily", "training", "training goal 3", "training goal 4", "campaign", "hard", "raid", "endless" };

    /// <summary>
    /// Each case resets in one mode and compares the flags through Check. The assertions after the
    /// switch then hold for all modes.
    /// </summary>
    [Theory]
    [MemberData(nameof(ResetModes))]
    public void ResetsSetTheModeStateOfEachRound(string mode)
    {
        var run = new TarvelRun();
        var location = TarvelCampaignCatalog.Locations[9]; // stage 10, a chapter finale
        switch (mode)
        {
            case "ranked":
                run.ResetRankedClimb(1, 18);
                Check(run, daily: false, training: false, goal: 0, seeded: true, bias: 0, balanced: false, special: false, solo: false);
                break;
            case "daily":
                // A seed, the training flag, a goal and a bias are passed on purpose: a daily
                // round ignores all four and takes its route from the date.
                run.Reset(true, "2025-01-31", 77, true, 40, 9, false, 18);
                Check(run, daily: true, training: false, goal: 0, seeded: true, bias: 0, balanced: false, special: false, solo: false);
                Assert.Equal("2025-01-31", run.DailyDate);
                // A floor that cannot be reached, which keeps ordinary coins out of daily rounds.
                Assert.Equal(int.MaxValue, run.nextCoinFloor);
                break;
            case "training":
                run.Reset(false, "", 5, true, 0, 0, false, 18);
                Check(run, daily: false, training: true, goal: 0, seeded: false, bias: 0, balanced: false, special: false, solo: false);
                // Training opens with a fixed course, so these positions do not depend on the seed
                // passed in.
                Assert.Equal(new[] { 0, 1, 2, 3 }, run.Platforms.Take(4).Select(r => r.Number));
                Assert.Equal((112f, 438f, 176f), (run.Platforms[1].X, run.Platforms[1].Y, run.Platforms[1].W));
                Assert.Equal((232f, 368f, 108f), (run.Platforms[2].X, run.Platforms[2].Y, run.Platforms[2].W));
                Assert.Equal((248f, 298f, 114f), (run.Platforms[3].X, run.Platforms[3].Y, run.Platforms[3].W));
                Assert.Equal((282f, 281f), (run.Platforms[3].Coin!.Value.X, run.Platforms[3].Coin!.Value.Y));
                break;
            case "training goal 3":
                // The training flag is passed here too, but with goal 3 the round does not count
                // as training, while with goal 4 below it does.
                run.Reset(false, "", 5, true, 3, 0, false, 18);
                Check(run, daily: false, training: false, goal: 3, seeded: false, bias: 0, balanced: false, special: false, solo: false);
                break;
            case "training goal 4":
                // The bias passed in is 30 and the round keeps 18, its upper limit.
                run.Reset(false, "", 5, true, 4, 30, false, 18);
                Check(run, daily: false, training: true, goal: 4, seeded: false, bias: 18, balanced: false, special: false, solo: false);
                break;
            case "campaign":
                // The expected bias is 16 for the base, 4 for each chapter before this one (here
                // none) and 8 for a finale, 24 in all.
                run.ResetCampaign(location, null, null, false, 18, true, null, false);
                Check(run, daily: false, training: false, goal: location.GoalFloorForRules(18, false), seeded: true,
                    bias: 16 + 4 * 0 + 8, balanced: true, special: true, solo: true);
                Assert.False(run.CampaignHard);
                Assert.Equal(0.48, run.campaignEase);
                Assert.True(run.CampaignCrystalAvailable);
                break;
            case "hard":
                // The hard variant keeps the bias of 24 but loses the ease, and it offers no
                // crystal although one is asked for. Its goal floor is looked up separately.
                run.ResetCampaign(location, null, null, false, 18, true, null, true);
                Check(run, daily: false, training: false, goal: location.GoalFloorForRules(18, true), seeded: true,
                    bias: 24, balanced: true, special: true, solo: true);
                Assert.True(run.CampaignHard);
                Assert.Equal(0.0, run.campaignEase);
                Assert.False(run.CampaignCrystalAvailable);
                break;
            case "raid":
                // A stage on a given seed and goal under a course version from before the solo route.
                run.ResetCampaign(location, 424242, 150, true, 3, false, 3, false);
                // Course version 3 keeps the special stage and its bias but not the solo route,
                // and the goal is the 150 passed in, not the one from the catalogue.
                Check(run, daily: false, training: false, goal: 150, seeded: true, bias: 24, balanced: true, special: true, solo: false);
                Assert.True(run.legacyComboRules);
                Assert.Equal(0, run.ComboMultiplier);
                break;
            case "endless":
                // No seed and no goal, so the route is not seeded and nothing of the campaign is
                // set.
                run.Reset(false, "", null, false, 0, 0, false, 18);
                Check(run, daily: false, training: false, goal: 0, seeded: false, bias: 0, balanced: false, special: false, solo: false);
                break;
        }

        // Common to every reset: a ready round on the full-width ground roof.
        Assert.False(run.Running);
        Assert.False(run.RoundEnded);
        Assert.Equal(0, run.Ticks);
        Assert.Equal(0, run.Floor);
        Assert.Equal(0f, run.Camera);
        // The runner's top is 30 above the ground roof at 490, so the feet rest exactly on it.
        Assert.Equal((188f, 460f, 1), (run.Player.X, run.Player.Y, run.Player.Facing));
        Assert.Same(run.Platforms[0], run.Player.Ground);
        Assert.Equal((0f, 490f, 400f, 0), (run.Platforms[0].X, run.Platforms[0].Y, run.Platforms[0].W, run.Platforms[0].Number));
        // The first stretch is built during the reset: roofs are added until one lies at -130 or
        // higher, above the view, unless the goal comes first.
        Assert.True(run.Platforms[^1].RouteY <= -130.0 || run.Platforms[^1].Number == run.CampaignGoalFloor);
        // Tick 0 is a real tick, so -1 stands for no trick yet. Negative infinity does the same
        // for the jump press: no time after it can look recent.
        Assert.Equal(-1, run.LastTrickTick);
        Assert.Equal(double.NegativeInfinity, run.lastJumpPress);
    }

    /// <summary>
    /// Compares the state that tells the modes apart. Callers name each argument, because a row of
    /// bare booleans would be easy to mix up.
    /// </summary>
    static void Check(TarvelRun run, bool daily, bool training, int goal, bool seeded, int bias, bool balanced, bool special, bool solo)
    {
        Assert.Equal(daily, run.Daily);
        Assert.Equal(training, run.Training);
        Assert.Equal(goal, run.CampaignGoalFloor);
        Assert.Equal(seeded, run.seededRoute);
        Assert.Equal(bias, run.campaignDifficultyBias);
        Assert.Equal(balanced, run.balancedCampaign);
        Assert.Equal(special, run.specialCampaign);
        Assert.Equal(solo, run.SoloCampaignRoute);
    }

    /// <summary>
    /// A ranked reset spends its first two draws on coins before any roof: the first gives floor 8,
    /// 9 or 10, the second floor 102 to 105. For seed 1, 0.2365 * 3 rounds down to 0 and gives 8,
    /// and 0.3693 * 4 rounds down to 1 and gives 103. A draw added before these would shift the
    /// whole route.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 103)]
    [InlineData(7, 8, 105)]
    public void RankedClimbOpensWithTheCoinFloorDraws(int seed, int coinFloor, int jumpCoinFloor)
    {
        // Replay the opening draws by hand: the reset's first two values decide the coin floors.
        var probe = new TarvelRun { seededRoute = true, routeState = (uint)seed };
        Assert.Equal(coinFloor, (int)(probe.NextRouteValue() * 3.0) + 8);
        Assert.Equal(jumpCoinFloor, (int)(probe.NextRouteValue() * 4.0) + 102);

        var run = new TarvelRun();
        run.ResetRankedClimb(seed, 18);
        // Past 105, the highest floor the second draw can give, so the jump coin's roof exists in
        // every case.
        run.ExtendRoute(110);
        Assert.Equal(jumpCoinFloor, run.Platforms.First(r => r.JumpCoin is not null).Number);
        // Risky roofs are left out of the search, so only a coin on an ordinary roof is compared
        // with the drawn floor.
        Assert.Equal(coinFloor, run.Platforms.First(r => r.Coin is not null && !r.Risky).Number);
    }

    /// <summary>
    /// A daily round has no ordinary coins, so it skips that draw and the jump coin takes the first
    /// value: 0.2235 * 4 rounds down to 0, which gives floor 102. The roofs start with the second
    /// value, one draw earlier than in a ranked round.
    /// </summary>
    [Fact]
    public void DailyResetDrawsOnlyTheJumpCoinFloorBeforeTheRoute()
    {
        var run = new TarvelRun();
        run.Reset(true, "2025-01-31", null, false, 0, 0, false, 18);
        run.ExtendRoute(110);
        Assert.Equal(102, run.Platforms.First(r => r.JumpCoin is not null).Number);

        // The first roof is the route's first draws: the state after exactly one reset draw.
        var probe = new TarvelRun { seededRoute = true, routeState = 20250131u };
        // Throws away the draw spent on the jump coin, so the next value is the one roof 1 uses.
        probe.NextRouteValue();
        // Without the draw the sum is about 172.9, and the draw adds up to 20. The comparison is
        // exact, so the order of the additions matters as much as the numbers.
        double width = 1.0 / 65 * -70.0 + 150.0 + probe.NextRouteValue() * 20.0 + 24.0; // roof 1 opens the wide slot of the cycle
        Assert.Equal(width, run.Platforms[1].RouteW);
        Assert.DoesNotContain(run.Platforms, r => r.Coin is not null);
    }

    /// <summary>
    /// Each row lists five flags for one version, and together they show where each flag changes:
    /// legacy hazards end after 4, the clock bonus after 8, the wide finish starts at 10, the wall
    /// release at 12 and the wall jump limit at 15. In version 9 all five are off. Moving a
    /// boundary would change how rounds of that version play.
    /// </summary>
    [Theory]
    [InlineData(2, true, true, false, false, false)]
    [InlineData(3, true, true, false, false, false)]
    [InlineData(4, true, true, false, false, false)]
    [InlineData(5, false, true, false, false, false)]
    [InlineData(6, false, true, false, false, false)]
    [InlineData(7, false, true, false, false, false)]
    [InlineData(8, false, true, false, false, false)]
    [InlineData(9, false, false, false, false, false)]
    [InlineData(10, false, false, true, false, false)]
    [InlineData(11, false, false, true, false, false)]
    [InlineData(12, false, false, true, true, false)]
    [InlineData(13, false, false, true, true, false)]
    [InlineData(14, false, false, true, true, false)]
    [InlineData(15, false, false, true, true, true)]
    [InlineData(16, false, false, true, true, true)]
    [InlineData(17, false, false, true, true, true)]
    [InlineData(18, false, false, true, true, true)]
    public void RulesVersionsSwitchTheirFlags(int version, bool legacyHazards, bool clockBonus, bool wideFinish, bool wallRelease, bool wallJumpLimit)
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(3, version);
        Assert.Equal(version, run.RulesVersion);
        Assert.Equal((legacyHazards, clockBonus, wideFinish, wallRelease, wallJumpLimit),
            (run.legacyHazardRules, run.clockBonusEnabled, run.wideCampaignFinish, run.wallReleaseRules, run.LimitsWallJumpHeight));
        Assert.Equal(version > 5, run.improvedHazardRules);
        // This flag and the longer storm belong to version 6 alone and are off again in version 7,
        // unlike the thresholds around them.
        Assert.Equal(version == 6, run.runwayRules);
        Assert.Equal(version == 6, run.UsesLongerStorm);
        Assert.Equal(version > 6, run.focusedHazardRules);
        Assert.Equal(version > 7, run.tarvelHazardRules);
        Assert.Equal(version > 13, run.powerRechargeRules);
        Assert.Equal(version > 16, run.ReducedClimbingGold);
        Assert.Equal(version > 17, run.sweptCoinPickup);
        // False in all versions here, because a ranked climb is not a campaign.
        Assert.False(run.CampaignPowerAllowed);
    }

    // Predicates that mix the rules version with the kind of round: the course version picks the
    // solo route, the simulation version the rules, and goals, daily and training rule out the
    // reduced climbing gold.
    [Theory]
    [InlineData("ranked", 0, 16, false, false, false, false, false, false)]
    [InlineData("ranked", 0, 17, false, false, false, true, false, false)]
    [InlineData("daily", 0, 18, false, false, false, false, false, false)]
    [InlineData("training", 0, 18, false, false, false, false, false, false)]
    [InlineData("endless", 0, 18, false, false, false, true, false, false)]
    [InlineData("endless goal", 0, 18, false, false, false, false, false, false)]
    [InlineData("campaign", 3, 18, false, false, false, false, false, false)]
    [InlineData("campaign", 4, 4, false, true, false, false, false, false)]
    [InlineData("campaign", 13, 13, false, true, false, false, false, false)]
    [InlineData("campaign", 13, 14, false, true, false, false, true, false)]
    [InlineData("campaign", 15, 15, false, true, false, false, true, false)]
    [InlineData("campaign", 16, 16, false, true, false, false, true, true)]
    [InlineData("campaign", 16, 17, false, true, true, false, true, true)]
    [InlineData("campaign", 18, 18, false, true, true, false, true, true)]
    [InlineData("campaign", 18, 18, true, true, false, false, true, true)]
    public void RoundKindAndRulesDecideTheCombinedPredicates(string mode, int course, int rules, bool hard,
        bool solo, bool accessible, bool reducedGold, bool powerAllowed, bool upgradesAccepted)
    {
        // The rows come in pairs around each boundary. Course 13 allows a campaign power under
        // rules 14 but not under 13, and course 16 becomes accessible under rules 17 but not under
        // 16. The hard variant loses only the accessible course.
        var run = new TarvelRun();
        switch (mode)
        {
            case "ranked": run.ResetRankedClimb(9, rules); break;
            case "daily": run.Reset(true, "2025-02-02", null, false, 0, 0, false, rules); break;
            case "training": run.Reset(false, "", 9, true, 0, 0, false, rules); break;
            case "endless": run.Reset(false, "", 9, false, 0, 0, false, rules); break;
            case "endless goal": run.Reset(false, "", 9, false, 5, 0, false, rules); break;
            // The course version and the rules version are separate arguments here. The other
            // modes have no course of their own, so their rows carry 0.
            default: run.ResetCampaign(TarvelCampaignCatalog.Locations[12], null, null, false, course, false, rules, hard); break;
        }
        Assert.Equal((solo, accessible, reducedGold, powerAllowed, upgradesAccepted),
            (run.SoloCampaignRoute, run.AccessibleCampaign, run.ReducedClimbingGold, run.CampaignPowerAllowed, run.campaignUpgradesAccepted));
    }

    /// <summary>
    /// Course 13 sits just below the version that brings power recharge and rules 14 just on it, so
    /// each assertion shows which of the two decides: the goal floor follows the course, the
    /// recharge and the allowed power follow the rules.
    /// </summary>
    [Fact]
    public void CampaignPlaysTheCourseOfOneVersionUnderTheRulesOfAnother()
    {
        var stage = TarvelCampaignCatalog.Locations[4];
        var run = new TarvelRun();
        run.ResetCampaign(stage, null, null, false, 13, false, 14, false);
        Assert.Equal(14, run.RulesVersion);
        Assert.Equal(stage.GoalFloorForRules(13, false), run.CampaignGoalFloor);
        Assert.True(run.SoloCampaignRoute);
        Assert.True(run.powerRechargeRules);
        Assert.True(run.CampaignPowerAllowed);
        // This limit starts at version 15, so rules 14 do not have it yet.
        Assert.False(run.LimitsWallJumpHeight);
        Assert.False(run.AccessibleCampaign);
    }

    /// <summary>
    /// The crystal floor comes from the seed by one step of the generator's formula. For 1234 the
    /// step gives 3067928073, whose remainder by 50 is 23, so the crystal is on floor 188. The
    /// remainder keeps it between 165 and 214 for this goal of 300.
    /// </summary>
    [Fact]
    public void CampaignCrystalFloorIsOneRecurrenceStepOfTheSeed()
    {
        var run = new TarvelRun();
        run.ResetCampaign(TarvelCampaignCatalog.Locations[0], 1234, 300, false, 18, true, null, false);
        uint u = unchecked(1234u * 1664525u + 1013904223u);
        Assert.Equal((int)(u % 50) + 165, run.campaignCrystalFloor);

        // The same seed with a goal of 24: the crystal is withheld although it is asked for, and
        // its floor becomes one that cannot be reached.
        run.ResetCampaign(TarvelCampaignCatalog.Locations[0], 1234, 24, false, 18, true, null, false);
        Assert.False(run.CampaignCrystalAvailable);
        Assert.Equal(int.MaxValue, run.campaignCrystalFloor);
    }

    /// <summary>
    /// Plays part of a round first, so the reset has real leftovers to clear. Upgrade levels and
    /// the reduced motion setting belong to the player and stay, while ticks, scrolling and the
    /// chase start again.
    /// </summary>
    [Fact]
    public void ResetKeepsUpgradesAndSettingsButClearsTheRound()
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(11, 18);
        // Some values are out of range on purpose: 20 becomes 15, 9 becomes 3, 99 becomes 70 and
        // -1 becomes 0. The others are kept as given.
        run.SetUpgrades(new(Jump: 20, Speed: 3, Dash: 4, Magnet: 5, DoubleJump: 9, SkinBonus: 99, Trampoline: 2, Crumble: -1));
        run.ReducedMotion = true;
        run.rocketCeiling = 123f;
        run.Begin();
        var pilot = new RunPilot(1);
        // Stops early if the pilot loses the round, so the number of ticks played can be below
        // 400.
        for (int i = 0; i < 400 && run.Running; i++) pilot.Tick(run);
        Assert.True(run.Ticks > 0);

        run.Reset(false, "", 3, false, 0, 50, false, 18);
        Assert.Equal((15, 3, 4, 5, 3, 70, 2, 0),
            (run.jumpLevel, run.speedLevel, run.dashLevel, run.magnetLevel, run.doubleLevel, run.skinJumpBonus, run.trampolineLevel, run.crumbleLevel));
        Assert.True(run.ReducedMotion);
        // The rocket ceiling is not cleared by a reset, so code that reads it has to rely on an
        // activation having set it in the current round.
        Assert.Equal(123f, run.rocketCeiling);
        Assert.Equal(0, run.Ticks);
        Assert.Equal(0, run.campaignDifficultyBias); // the clamped bias only counts on a campaign goal
        Assert.False(run.Scrolling);
        Assert.Equal(0, run.chaseDelay);

        // A campaign reset sets all levels to 0, unlike the endless reset above, so upgrades
        // wanted in a campaign have to be set after it.
        run.ResetCampaign(TarvelCampaignCatalog.Locations[1], null, null, false, 18, false, null, false);
        Assert.Equal((0, 0, 0, 0, 0, 0, 0, 0),
            (run.jumpLevel, run.speedLevel, run.dashLevel, run.magnetLevel, run.doubleLevel, run.skinJumpBonus, run.trampolineLevel, run.crumbleLevel));
    }

    /// <summary>
    /// A round can begin once: a second call is refused while it runs, and so is one after it has
    /// ended, until a reset.
    /// </summary>
    [Fact]
    public void BeginStartsOnlyAReadyRound()
    {
        var run = new TarvelRun();
        Assert.True(run.Begin());
        Assert.False(run.Begin());
        run.Running = false;
        run.RoundEnded = true;
        Assert.False(run.Begin());
        // Outside a running round a step does nothing, even with input held, so the tick count
        // stays at 0.
        run.Step(1, true, false);
        Assert.Equal(0, run.Ticks);
    }

    [Fact]
    public void RecycledRoofIsIndistinguishableFromANewOne()
    {
        // Roofs come back from the pool at each reset; a field left out of Recycle would leak
        // one round's roof into the next.
        var used = new TarvelRun.Platform();
        // Reflection fills each public field, so a field added later is covered without touching
        // this test. Private fields and properties are not looked at.
        foreach (var field in typeof(TarvelRun.Platform).GetFields())
        {
            // Picks a value for each field type that differs from the type's own default, so that
            // a field Recycle forgets shows up. A type not listed here throws with the field's
            // name, which forces whoever adds one to extend the list.
            object value = field.FieldType switch
            {
                Type t when t == typeof(float) => 3f,
                Type t when t == typeof(double) => 3.0,
                Type t when t == typeof(int) => 3,
                Type t when t == typeof(bool) => true,
                Type t when t == typeof(int?) => (int?)3,
                Type t when t == typeof(TarvelRun.Coin?) => (TarvelRun.Coin?)new TarvelRun.Coin(1f, 2f),
                Type t when t.IsEnum => Enum.ToObject(t, 2),
                _ => throw new InvalidOperationException(field.Name),
            };
            field.SetValue(used, value);
        }
        // Compared with a roof built by the constructor and not with zeros, since a field may
        // start with some other value. The field name is the failure message.
        used.Recycle();
        var fresh = new TarvelRun.Platform();
        foreach (var field in typeof(TarvelRun.Platform).GetFields())
            Assert.True(Equals(field.GetValue(fresh), field.GetValue(used)), field.Name);
    }

    /// <summary>
    /// Rows on both sides of a boundary show that a band includes its first floor: 11 is still band
    /// 0 and 12 is band 1. Negative floors stay in the lowest band and anything from 200 up in the
    /// highest.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(11, 0)]
    [InlineData(12, 1)]
    [InlineData(39, 1)]
    [InlineData(40, 2)]
    [InlineData(199, 4)]
    [InlineData(200, 5)]
    [InlineData(5000, 5)]
    public void AltitudeBandsBeginAtTheirFloors(int floor, int band)
    {
        Assert.Equal(band, TarvelRun.AltitudeIndexForFloor(floor));
        // The sky is looked up with the same band index, so the table of ids needs an entry for
        // each band, in the same order.
        Assert.Equal(TarvelRun.SkyIds[band], TarvelRun.SkyForFloor(floor));
    }

    /// <summary>
    /// In the ranked rows the zone is the floor divided by 20, rounded down, so 19 gives 0 and 110
    /// gives 5. Stage 10 does not simply rise to its cap: it gives 6 at floor 110, 3 at 130, 4 at
    /// 150, 6 at 170 and 3 again at 210, so taking the smaller of quotient and cap would not
    /// reproduce it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(19, 0, 0)]
    [InlineData(20, 0, 1)]
    [InlineData(110, 0, 5)]
    [InlineData(110, 4, 5)] // stage 5: chapter 0, bias 16, cap 5
    [InlineData(200, 4, 5)]
    [InlineData(110, 9, 6)] // stage 10: special, bias 24, cap 6
    [InlineData(130, 9, 3)]
    [InlineData(150, 9, 4)]
    [InlineData(170, 9, 6)]
    [InlineData(210, 9, 3)]
    public void ZonesClimbEveryTwentyFloorsAndStopAtTheStageCap(int floor, int stageIndex, int band)
    {
        var run = new TarvelRun();
        // Index 0 selects a ranked climb here and not the first stage. The stages get a goal of
        // 400, above all floors tested.
        if (stageIndex == 0) run.ResetRankedClimb(1, 18);
        else run.ResetCampaign(TarvelCampaignCatalog.Locations[stageIndex], null, 400, false, 16, false, null, true);
        // Holds the ease at 0 so that it has no part in the expected zones.
        if (stageIndex != 0) run.campaignEase = 0.0;
        Assert.Equal(band, run.ZoneFor(floor));
    }

    /// <summary>
    /// A runner placed at height 600, below the ground, falls out on the next step. The first fall
    /// has a listener and the second has none, so raising the event must work in both cases.
    /// </summary>
    [Fact]
    public void EventsWithoutListenersDoNothingAndListenersComeAndGo()
    {
        var run = RunScene.Empty();
        var heard = new List<TarvelFeedback>();
        // Kept in a variable so that adding and removing name the same delegate.
        Action<TarvelFeedback> listener = heard.Add;
        run.FeedbackRequested += listener;
        RunScene.Airborne(run, 100f, 600f, 0f, 0f);
        run.Step(0, false, false);
        Assert.Equal(new[] { TarvelFeedback.Fall }, heard);
        Assert.False(run.Running); // already stopped when the feedback fired

        run.FeedbackRequested -= listener;
        run.ResetRankedClimb(1, 18);
        // Needed after the reset, since a round that has not begun ignores Step and there would be
        // no second fall.
        run.Begin();
        RunScene.Airborne(run, 100f, 600f, 0f, 0f);
        run.Step(0, false, false);
        // Still the one entry from the first fall: the removed listener heard nothing of the
        // second.
        Assert.Single(heard);
    }
}
