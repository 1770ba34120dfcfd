/*
 * Tests the campaign mode of TarvelRun, from how a stage's roofs, crystal, coins and ledges are
 * laid out to how a run reaches checkpoints, falls and resumes. The helpers at the top carry most
 * tests: Campaign resets a run, RouteRoof generates the route up to a floor and returns its main
 * roof, LandOn puts the runner there through one real step, and Fall ends the run. Order matters,
 * because a run must be begun before it can be stepped, and a resume needs a run that has ended.
 * Several tests set or read the run's internal fields directly, so renaming or retiming those
 * fields shows up here. World Y shrinks as the runner climbs, and screen height is world Y plus
 * Camera.
 */
using System.Globalization;

namespace Tarvel;

public class TarvelRunCampaignTests
{
    /// <summary>
    /// Stage numbers start at 1 while the catalog is indexed from 0, so stage 12 is Locations[11].
    /// A number of 0 would throw.
    /// </summary>
    static TarvelLocation Stage(int number) => TarvelCampaignCatalog.Locations[number - 1];

    /// <summary>
    /// The returned run is reset but not begun. Tests that step it must call Begin first, while
    /// tests of the layout or of rules that apply before the start use it as it is. A null goal
    /// leaves the choice of goal floor to the reset.
    /// </summary>
    static TarvelRun Campaign(int stage, int version, bool crystal = true, bool hard = false, int? goal = null)
    {
        var run = new TarvelRun();
        run.ResetCampaign(Stage(stage), null, goal, false, version, crystal, null, hard);
        return run;
    }

    /// <summary>
    /// Several platforms can share a floor number: a recovery ledge carries the number of the roof
    /// below it, and risky roofs are filtered out too. Single therefore also checks that exactly
    /// one main roof exists, and it throws if the floor was already dropped from the list behind
    /// the climb.
    /// </summary>
    static TarvelRun.Platform RouteRoof(TarvelRun run, int floor)
    {
        run.ExtendRoute(floor);
        return run.Platforms.Single(r => r.Number == floor && !r.Risky && !r.RecoveryRoof);
    }

    /// <summary>Drops the runner onto the middle of a roof from just above it, with the camera on it.</summary>
    static void LandOn(TarvelRun run, TarvelRun.Platform roof)
    {
        run.ExtendRoute(roof.Number + 1);
        // Screen height is world Y plus Camera, so this puts the roof at 300 on screen, well away
        // from the 800 that Fall uses to end a run.
        run.Camera = 300f - roof.Y;
        // The runner is 24 wide, so subtracting 12 centres it on the roof. A standing runner sits
        // at roof.Y - 30, so it starts 2 units above that and moves down at 1.6, close enough for
        // the single step below to land it.
        RunScene.Airborne(run, roof.X + roof.W * 0.5f - 12f, roof.Y - 32f, 0f, 1.6f);
        run.Step(0, false, false);
        Assert.Same(roof, run.Player.Ground);
    }

    /// <summary>
    /// Puts the runner at 800 on screen whatever the camera height, where one step must end the
    /// round. The run has to be running when this is called; the two asserts make a fall that did
    /// not count fail here and not later in the test.
    /// </summary>
    static void Fall(TarvelRun run)
    {
        RunScene.Airborne(run, 188f, 800f - run.Camera, 0f, 0f);
        run.Step(0, false, false);
        Assert.True(run.RoundEnded);
        Assert.False(run.Running);
    }

    // ---- the route ----------------------------------------------------------------------------

    [Theory]
    // stage, course version, opening rows
    [InlineData(1, 13, 3)]
    [InlineData(1, 18, 3)]
    [InlineData(1, 12, 0)]
    [InlineData(1, 6, 0)]
    [InlineData(2, 16, 15)]
    [InlineData(7, 17, 17)]
    [InlineData(3, 18, 0)]
    public void HandMadeOpeningsStartStagesOneTwoAndSeven(int stage, int version, int rows)
    {
        var run = Campaign(stage, version);
        run.ExtendRoute(20);
        // Stage 3 has no table of its own and takes the default arm. With zero rows it is compared
        // with the first row of that table merely to show that its first roof was generated.
        IReadOnlyList<TarvelRun.OpeningRoof> table = stage switch
        {
            1 => TarvelRun.WarsawOpening,
            2 => TarvelRun.GdanskOpening,
            _ => TarvelRun.ZakopaneOpening,
        };
        // With rows at 0 the loop does not run and the check after it applies instead.
        for (int n = 1; n <= rows; n++)
        {
            var roof = RouteRoof(run, n);
            var row = table[n - 1];
            // The route keeps its plan in doubles (RouteX, RouteW, RouteY) beside the floats used
            // in play (X, W, Y). Both sets are compared with the row, so a rounding slip between
            // them would show.
            Assert.Equal((row.X, row.Width), ((int)roof.RouteX, (int)roof.RouteW));
            Assert.Equal((float)row.X, roof.X);
            Assert.Equal((float)row.Width, roof.W);
            // Rise is measured from the roof below, and up means a smaller Y. Roof 2 of stage 1
            // has rise 59, so it lies at 438 - 59 = 379.
            Assert.Equal(RouteRoof(run, n - 1).RouteY - row.Rise, roof.RouteY);
            Assert.Equal((float)roof.RouteY, roof.Y);
            Assert.Equal(0f, roof.Travel);
            Assert.False(roof.SpringRoof || roof.Crumble || roof.Risky);
        }
        if (rows == 0)
        {
            // A generated first roof is not the opening row.
            var first = RouteRoof(run, 1);
            Assert.NotEqual(((double)table[0].X, (double)table[0].Width), (first.RouteX, first.RouteW));
        }
    }

    [Theory]
    // Every hand-placed row as the level designers laid it out: x, width, rise, icy (i), hoist side.
    // The golden routes are written from the tables, so only this catches a mistyped row.
    [InlineData(1, "126 148 52 - 0|255 126 59 - 0|118 126 62 - 0")]
    [InlineData(2, "128 150 53 - 0|231 115 62 - 0|172 112 66 - 0|88 124 64 - 0|70 136 66 - 0|109 126 64 - 0"
        + "|165 147 65 - -1|247 115 62 - 0|158 126 67 - 0|77 120 69 - 0|140 133 64 - 0|184 135 64 - 0"
        + "|99 146 66 - 1|59 126 62 - 0|100 176 63 - 0")]
    [InlineData(7, "120 160 54 - 0|207 135 60 - 0|123 142 65 - 0|57 134 64 - 0|148 117 65 i 0|233 112 69 i 0"
        + "|166 152 65 - 0|85 114 68 i 0|140 104 67 i 0|219 108 70 i 0|159 126 66 i 0|78 148 64 - 0"
        + "|169 104 69 i 0|233 112 70 i 0|138 102 67 i 0|80 147 65 - 0|154 168 68 - 0")]
    public void OpeningTablesHoldTheirHandPlacedRows(int stage, string rows)
    {
        var table = stage switch { 1 => TarvelRun.WarsawOpening, 2 => TarvelRun.GdanskOpening, _ => TarvelRun.ZakopaneOpening };
        string[] expected = rows.Split('|');
        Assert.Equal(expected.Length, table.Count);
        // Table index k holds floor k + 1, because floor 0 is not part of an opening. The length
        // check before the loop also catches a missing or an extra row.
        for (int k = 0; k < expected.Length; k++)
        {
            var row = table[k];
            // The invariant culture keeps the minus sign of a left hoist side the same on every
            // machine. The row "165 147 65 - -1" reads as x 165, width 147, rise 65, no ice, hoist
            // side -1.
            string actual = string.Create(CultureInfo.InvariantCulture,
                $"{row.X} {row.Width} {row.Rise} {(row.Ice ? "i" : "-")} {row.HoistSide}");
            Assert.Equal(expected[k], actual);
        }
    }

    /// <summary>
    /// Fixes the absolute heights, which the table tests leave relative. The rises 52, 59 and 62
    /// counted up from a start roof at 490 give 438, 379 and 317.
    /// </summary>
    [Fact]
    public void StageOneOpensWithTheThreeWarsawRoofs()
    {
        var run = Campaign(1, 13);
        Assert.Equal((126f, 148f, 438f), (RouteRoof(run, 1).X, RouteRoof(run, 1).W, RouteRoof(run, 1).Y));
        Assert.Equal((255f, 126f, 379f), (RouteRoof(run, 2).X, RouteRoof(run, 2).W, RouteRoof(run, 2).Y));
        Assert.Equal((118f, 126f, 317f), (RouteRoof(run, 3).X, RouteRoof(run, 3).W, RouteRoof(run, 3).Y));
    }

    [Fact]
    public void OpeningRoofsStopBelowTheGoal()
    {
        // The goal of 10 cuts through the fifteen-row opening of stage 2, so floor 10 has both a
        // hand-placed row and the role of goal roof, and the goal must win.
        var run = Campaign(2, 16, goal: 10);
        run.ExtendRoute(10);
        Assert.Equal(10, run.Platforms[^1].Number);
        var goal = run.Platforms[^1];
        // 77 and 120 are the x and width of row 10 in the table, which the goal roof must not
        // take. In this version it spans the full 400 instead.
        Assert.NotEqual((77.0, 120.0), (goal.RouteX, goal.RouteW));
        Assert.Equal((0f, 400f), (goal.X, goal.W));
        // Hand-placed widths are whole numbers, so nine roofs with a whole RouteW show that floors
        // 1 to 9 still come from the table.
        Assert.Equal(9, run.Platforms.Count(r => r.Number is >= 1 and <= 9 && r.RouteW == Math.Round(r.RouteW) && !r.Risky && !r.RecoveryRoof));
    }

    [Theory]
    // stage, version, hoists expected, icy rows expected
    [InlineData(2, 16, true, false)]
    [InlineData(2, 17, false, false)]
    [InlineData(7, 13, false, true)]
    [InlineData(7, 17, false, false)]
    public void AccessibleOpeningsHaveNoIceAndNoHoists(int stage, int version, bool hoists, bool ice)
    {
        var run = Campaign(stage, version);
        run.ExtendRoute(20);
        var table = stage == 2 ? TarvelRun.GdanskOpening : TarvelRun.ZakopaneOpening;
        for (int n = 1; n <= table.Count; n++)
        {
            var roof = RouteRoof(run, n);
            // The table keeps its icy rows in both versions. Whether they reach the route depends
            // on the course version, so the expected value joins the version's flag with the
            // row's.
            Assert.Equal(ice && table[n - 1].Ice, roof.Ice);
            bool hoist = hoists && table[n - 1].HoistSide != 0;
            Assert.Equal(hoist ? TarvelRun.HazardKind.Hoist : TarvelRun.HazardKind.None, roof.Obstacle);
            if (hoist)
            {
                Assert.Equal(table[n - 1].HoistSide, roof.ObstacleSide);
                // A hoist stores the height of the roof below it. If that roof were placed
                // differently without updating the hoist, the two would drift apart.
                Assert.Equal(RouteRoof(run, n - 1).Y, roof.ObstaclePreviousY);
            }
        }
        // The loop takes its expectation from the table, so a table that lost its hoist sides
        // would pass unnoticed. Naming floors 7 and 13 closes that gap.
        if (hoists)
        {
            Assert.Equal(TarvelRun.HazardKind.Hoist, RouteRoof(run, 7).Obstacle);
            Assert.Equal(TarvelRun.HazardKind.Hoist, RouteRoof(run, 13).Obstacle);
        }
    }

    [Fact]
    public void HoistOfAnOpeningHoldsOffTheNextPlannedObstacle()
    {
        var run = Campaign(2, 16);
        run.ExtendRoute(6);
        // The reset already generates some roofs. The planned floor has to be read right after
        // roof 13 appears, so the test first makes sure that roof 13 is still to come.
        Assert.True(run.Platforms[^1].Number < 13, "the reset route already reached roof 13");
        run.ExtendRoute(13);
        // The plan stands at 19, six floors above the hoist on roof 13. Extending the route
        // further before this check could move the plan on.
        Assert.Equal(19, run.nextObstaclePlanFloor);
    }

    /// <summary>
    /// The rows fit (9 - stage) / 8, held at 0 from stage 9 on: stage 1 gives 1, stage 4 gives
    /// 0.625 and stage 8 gives 0.125. Hard mode multiplies the result by 0.42. The version 17 row
    /// for stage 9 holds 0.48 where the formula alone gives 0. The values are compared exactly, so
    /// even reordering the arithmetic may break a row.
    /// </summary>
    [Theory]
    // stage, version, hard: the stage's ease
    [InlineData(1, 16, false, 1.0)]
    [InlineData(8, 16, false, 0.125)]
    [InlineData(9, 16, false, 0.0)]
    [InlineData(9, 17, false, 0.48)]
    [InlineData(1, 18, true, 0.42)]
    [InlineData(4, 18, true, 0.625 * 0.42)]
    [InlineData(50, 3, false, 0.0)]
    public void EarlyStagesAreEased(int stage, int version, bool hard, double ease)
    {
        var run = Campaign(stage, version, hard: hard);
        Assert.Equal(ease, run.campaignEase);
        Assert.Equal(version > 3, run.SoloCampaignRoute);
        Assert.Equal(hard && version > 3, run.CampaignHard);
    }

    [Theory]
    // stage, version, goal, crystal shown, hard, expected crystal floor (−1 for none)
    [InlineData(1, 18, 35, true, false, 20)]
    [InlineData(1, 18, 300, true, false, 166)]
    [InlineData(1, 18, 24, true, false, -1)]
    [InlineData(1, 18, 25, true, false, -2)]
    [InlineData(1, 18, 300, false, false, -1)]
    [InlineData(1, 18, 300, true, true, -1)]
    [InlineData(1, 3, 300, true, false, -1)]
    public void CrystalFloorComesFromOneStepOfTheSeed(int stage, int version, int goal, bool shown, bool hard, int floor)
    {
        // A floor of -2 in the data means that a crystal exists and its floor is worked out below,
        // while -1 means there is none. Goals 24 and 25 sit on either side of the smallest goal
        // that gets one.
        var run = Campaign(stage, version, shown, hard, goal);
        if (floor == -1)
        {
            Assert.False(run.CampaignCrystalAvailable);
            // int.MaxValue stands for no crystal, since no roof number can reach it. The same
            // value is set once the crystal has been placed.
            Assert.Equal(int.MaxValue, run.campaignCrystalFloor);
            return;
        }
        Assert.True(run.CampaignCrystalAvailable);
        uint u = unchecked((uint)Stage(stage).Seed * 1664525u + 1013904223u);
        // Integer division shapes the range: the base is 11/20 of the goal and the spread is a
        // sixth of it. Goal 35 gives 19 plus a remainder of 0 to 4, and goal 25 gives 13 plus 0 to
        // 3.
        int expected = floor >= 0 ? floor : (int)(u % (uint)Math.Max(1, goal / 6)) + goal * 11 / 20;
        Assert.Equal(expected, run.campaignCrystalFloor);
        // Repeats the case with its numbers written out, 300 / 6 = 50 and 300 * 11 / 20 = 165, so
        // a mistake shared by the formula above and the run would still be noticed.
        if (goal == 300) Assert.Equal((int)(u % 50) + 165, run.campaignCrystalFloor);
    }

    [Theory]
    [InlineData(1, 18)]
    [InlineData(12, 18)]
    [InlineData(12, 16)]
    [InlineData(35, 17)]
    [InlineData(60, 9)]
    public void OneCrystalHangsBesideAPlainRoofAtOrAboveItsFloor(int stage, int version)
    {
        var run = Campaign(stage, version);
        int crystalFloor = run.campaignCrystalFloor;
        // Taken after the reset and before the rest of the route, so the last assert can show that
        // the extension really drew numbers. Without that, two equal states would prove little.
        long state = run.routeState;
        run.ExtendRoute(run.CampaignGoalFloor);
        var holders = run.Platforms.Where(r => r.Crystal is not null).ToList();
        var anchor = Assert.Single(holders);
        Assert.Equal(int.MaxValue, run.campaignCrystalFloor);
        // The anchor may lie above the crystal floor, because roofs that move, crumble, spring,
        // are icy or are checkpoints are passed over until a plain one comes.
        Assert.True(anchor.Number >= crystalFloor);
        Assert.False(anchor.Travel > 0f || anchor.Crumble || anchor.SpringRoof || anchor.Ice || anchor.Risky || anchor.RecoveryRoof);
        Assert.NotEqual(TarvelRun.BonusKind.Spring, anchor.Bonus);
        Assert.False(run.IsCampaignCheckpoint(anchor.Number));
        var crystal = anchor.Crystal!.Value;
        Assert.Equal((float)anchor.RouteY - 65f, crystal.Y);
        double x = crystal.X;
        // The crystal hangs 44 beyond the left or the right edge of its roof. The expression
        // repeats the double arithmetic and casts last, so that the exact float comparison holds.
        Assert.True(x == (float)(anchor.RouteX - 44.0) || x == (float)(anchor.RouteX + anchor.RouteW + 44.0), $"crystal x {x}");

        // Placing it draws nothing: the same route without a crystal uses the generator identically.
        var plain = Campaign(stage, version, crystal: false);
        plain.ExtendRoute(plain.CampaignGoalFloor);
        // Equal generator states mean that a run with the crystal hidden builds the same route. If
        // placing the crystal drew a number, each later roof would differ between the two runs.
        Assert.Equal(plain.routeState, run.routeState);
        Assert.NotEqual(state, run.routeState);
    }

    [Theory]
    // anchor number, x, width and a blocking trait; next roof x and width: crystal x (NaN: none), crystal floor 50
    [InlineData(60, 100, 100, "", 250, 100, 56.0)]    // away from the next roof: left
    [InlineData(60, 100, 100, "", 0, 60, 244.0)]      // right
    [InlineData(60, 300, 60, "", 0, 60, 256.0)]       // no room on the right
    [InlineData(60, 10, 100, "", 250, 100, 154.0)]    // no room on the left
    [InlineData(61, 100, 100, "", 30, 300, double.NaN)] // within 12 floors of its floor it may not hang over the next roof
    [InlineData(62, 100, 100, "", 30, 300, 56.0)]     // later it may
    [InlineData(49, 100, 100, "", 250, 100, double.NaN)]
    [InlineData(100, 100, 100, "", 250, 100, double.NaN)] // a checkpoint roof
    [InlineData(60, 100, 100, "travel", 250, 100, double.NaN)]
    [InlineData(60, 100, 100, "ice", 250, 100, double.NaN)]
    [InlineData(60, 100, 100, "crumble", 250, 100, double.NaN)]
    [InlineData(60, 100, 100, "spring", 250, 100, double.NaN)]
    [InlineData(60, 100, 100, "spring-bonus", 250, 100, double.NaN)]
    public void CrystalHangsOnTheSideAwayFromTheNextRoof(int number, double x, double w, string trait, double nextX, double nextW, double crystalX)
    {
        var run = Campaign(12, 18);
        // The row for roof 100 relies on that floor being a checkpoint, which holds just when the
        // goal lies above it.
        Assert.True(run.CampaignGoalFloor > 100);
        // Sets the crystal floor by hand so that the rows need not follow the stage's seed. Roof
        // 49 is then too low, 61 is 11 floors above it and 62 is 12 above it.
        run.campaignCrystalFloor = 50;
        // This roof is never added to the run. The Y of 300.25 has an exact float value, so the
        // height check below needs no tolerance.
        var anchor = new TarvelRun.Platform { Number = number, RouteX = x, RouteW = w, RouteY = 300.25 };
        switch (trait)
        {
            case "travel": anchor.Travel = 20f; break;
            case "ice": anchor.Ice = true; break;
            case "crumble": anchor.Crumble = true; break;
            case "spring": anchor.SpringRoof = true; break;
            case "spring-bonus": anchor.Bonus = TarvelRun.BonusKind.Spring; break;
        }
        var next = new TarvelRun.Platform { Number = number + 1, RouteX = nextX, RouteW = nextW };
        // Worked for a roof at 100 with width 100, the two places are 100 - 44 = 56 and 200 + 44 =
        // 244. A next roof spanning 30 to 330 covers both, which is why roof 61 gets nothing and
        // roof 62, past the strict range, takes the left one.
        run.PlaceCampaignCrystal(anchor, next);
        if (double.IsNaN(crystalX))
        {
            Assert.Null(anchor.Crystal);
            // A refused roof must leave the floor unchanged, so that the next roof of the route
            // can still take the crystal.
            Assert.Equal(50, run.campaignCrystalFloor);
            return;
        }
        Assert.Equal(((float)crystalX, 300.25f - 65f), (anchor.Crystal!.Value.X, anchor.Crystal.Value.Y));
        Assert.Equal(int.MaxValue, run.campaignCrystalFloor);
    }

    [Theory]
    // crystal offset from the runner's centre before the move, move: touched within 16 along the path
    [InlineData(16f, 0f, 0f, 0f, true)]
    [InlineData(16.01f, 0f, 0f, 0f, false)]
    [InlineData(40f, 10f, 60f, 0f, true)]
    [InlineData(40f, 17f, 60f, 0f, false)]
    [InlineData(-30f, -30f, 10f, 10f, false)]
    [InlineData(0f, -50f, 0f, -40f, true)]
    public void CrystalIsTakenAlongTheTicksMove(float dx, float dy, float stepX, float stepY, bool taken)
    {
        var run = Campaign(12, 18);
        var roof = RouteRoof(run, 3);
        const float fromX = 100f, fromY = 200f;
        // The offsets 12 and 15 lead from the runner's corner to its centre, so dx and dy are the
        // crystal's distance from the centre where the move starts.
        roof.Crystal = new TarvelRun.Coin(fromX + 12f + dx, fromY + 15f + dy);
        int crystals = 0;
        TarvelFeedback? feedback = null;
        run.CrystalCollected += () => crystals++;
        run.FeedbackRequested += k => feedback = k;
        // The last argument is the squared length of the move. For the crystal at (40, 10) and a
        // move of 60 to the right, the nearest point of the path is at 40 and the distance is 10,
        // so it is taken; at (40, 17) it is missed. The nearest point stays within the move, so
        // (-30, -30) is measured from the start. A zero move must work without dividing by that
        // length.
        run.CollectCampaignCrystal(roof, fromX, fromY, stepX, stepY, stepX * stepX + stepY * stepY);
        Assert.Equal(taken, roof.Crystal is null);
        Assert.Equal(!taken, run.CampaignCrystalAvailable);
        Assert.Equal(taken ? 1 : 0, crystals);
        Assert.Equal(taken ? TarvelFeedback.Crystal : null, feedback);

        // Once taken, no other crystal counts in this run.
        var other = RouteRoof(run, 4);
        // This crystal lies exactly on the runner's centre, so if it stays, the reason can only be
        // that the run already had its crystal.
        other.Crystal = new TarvelRun.Coin(fromX + 12f, fromY + 15f);
        run.CollectCampaignCrystal(other, fromX, fromY, 0f, 0f, 0f);
        Assert.Equal(!taken, other.Crystal is null);
    }

    [Fact]
    public void TakenGoldStaysHiddenOnEveryRoofUpToItsFloor()
    {
        var shown = Campaign(12, 18);
        var hidden = Campaign(12, 18);
        // Shows that the reset already placed coins on low roofs, so the call below has to remove
        // existing coins as well as hold back those of roofs generated later.
        Assert.Contains(hidden.Platforms, r => r.Number <= 8 && r.Coin is not null);
        hidden.HideCampaignGoldCoinsThrough(40);
        Assert.DoesNotContain(hidden.Platforms, r => r.Coin is not null && r.Number <= 40);
        hidden.HideCampaignGoldCoinsThrough(20); // lower floors change nothing
        // The floor only rises: 20 after 40 leaves 40 in place.
        Assert.Equal(40, hidden.campaignGoldCoinFloor);

        shown.ExtendRoute(120);
        hidden.ExtendRoute(120);
        Assert.DoesNotContain(hidden.Platforms, r => r.Coin is not null && r.Number <= 40);
        Assert.Contains(shown.Platforms, r => r.Coin is not null && r.Number is > 8 and <= 40);
        // Above the hidden floors both runs must have the same coins in the same places, including
        // roofs without one, which compare as null. Hiding coins may therefore not change what the
        // route generator draws.
        Assert.Equal(
            shown.Platforms.Where(r => r.Number > 40).Select(r => r.Coin?.X),
            hidden.Platforms.Where(r => r.Number > 40).Select(r => r.Coin?.X));

        // A ranked climb ignores the call: its hidden floor stays 0 and its coins stay where they
        // were.
        var climb = new TarvelRun();
        climb.ResetRankedClimb(4, 18);
        int before = climb.Platforms.Count(r => r.Coin is not null);
        climb.HideCampaignGoldCoinsThrough(40);
        Assert.Equal(0, climb.campaignGoldCoinFloor);
        Assert.Equal(before, climb.Platforms.Count(r => r.Coin is not null));
    }

    [Theory]
    // route, rules version, spacing of the ledges (0: none)
    [InlineData("campaign", 18, 5)]
    [InlineData("campaign", 17, 5)]
    [InlineData("hard", 18, 8)]
    [InlineData("ranked", 18, 6)]
    [InlineData("campaign", 16, 0)]
    [InlineData("daily", 18, 0)]
    public void RecoveryLedgesComeAtTheirSpacing(string route, int version, int spacing)
    {
        var run = new TarvelRun();
        switch (route)
        {
            case "ranked": run.ResetRankedClimb(77, version); break;
            case "daily": run.Reset(true, "2025-02-02", null, false, 0, 0, false, version); break;
            default: run.ResetCampaign(Stage(15), null, null, false, version, false, null, route == "hard"); break;
        }
        run.ExtendRoute(120);
        var ledges = run.Platforms.Where(r => r.RecoveryRoof).ToList();
        if (spacing == 0)
        {
            Assert.Empty(ledges);
            return;
        }
        Assert.NotEmpty(ledges);
        foreach (var ledge in ledges)
        {
            int next = ledge.Number + 1;
            // A ledge helps toward the floor above it, so its spacing is counted from that floor,
            // starting at 5. Spacing 5 gives floors 5, 10 and 15, spacing 8 gives 5, 13 and 21,
            // and spacing 6 gives 5, 11 and 17.
            Assert.Equal(0, (next - 5) % spacing);
            var below = RouteRoof(run, ledge.Number);
            var above = RouteRoof(run, next);
            // The ledge lies 46 percent of the way up from the lower roof to the upper one,
            // written in the same order of float operations as the run so that exact equality
            // holds.
            Assert.Equal(below.Y + (above.Y - below.Y) * 0.46f, ledge.Y);
            Assert.Equal(64f, ledge.W);
            // q numbers the ledges from 0. Odd ones prefer the right wall at x 332, even ones the
            // left wall at x 4.
            int q = (next - 5) / spacing;
            // An even ledge stands on the right only if a neighbour comes too near the left wall.
            // The left ledge spans 4 to 68, and 83 leaves 15 more units clear. The travel is
            // subtracted because a moving roof reaches that far from its rest position.
            if (ledge.X == 332f) Assert.True(q % 2 == 1 || below.RouteX - below.RouteTravel < 83.0 || above.RouteX - above.RouteTravel < 83.0);
            else Assert.Equal(4f, ledge.X);
        }
        // No ledge leads up to the campaign's goal roof or above it. The ranked climb is left out
        // of this check.
        if (route != "ranked") Assert.DoesNotContain(ledges, l => l.Number + 1 >= run.CampaignGoalFloor);
    }

    [Theory]
    // roof below (x, width, travel), roof above (x, width, travel) and its number: ledge x, 0 for none
    [InlineData(150, 100, 0, 150, 100, 0, 5, 4)]      // both sides free, even q: left
    [InlineData(150, 100, 0, 150, 100, 0, 10, 332)]   // odd q: right
    [InlineData(20, 100, 0, 150, 100, 0, 5, 332)]     // the left wall is taken by the roof below
    [InlineData(150, 100, 0, 150, 180, 0, 10, 4)]     // odd q, but the right wall is taken
    [InlineData(150, 100, 70, 150, 100, 0, 10, 332)]  // the swing below blocks both walls: the roof above alone decides
    [InlineData(20, 300, 0, 150, 100, 0, 5, 4)]       // the same with a wide roof below
    [InlineData(20, 300, 0, 40, 300, 0, 5, 0)]        // no room on either side
    [InlineData(150, 100, 0, 150, 100, 0, 7, 0)]      // between the ledge floors
    [InlineData(150, 100, 0, 150, 100, 0, 0, 0)]
    public void RecoveryLedgeTakesTheFreeWall(double x0, double w0, double t0, double x1, double w1, double t1, int number, float ledgeX)
    {
        var run = Campaign(15, 18);
        // A moving roof is judged by its whole swing: x 150, width 100 and travel 70 cover 80 to
        // 320. That crosses both the left limit of 83 and its mirror at 317, so the lower roof
        // blocks both walls and the choice falls to the upper one.
        var below = new TarvelRun.Platform { Number = number - 1, RouteX = x0, RouteW = w0, RouteTravel = t0, Y = 300f };
        var above = new TarvelRun.Platform { Number = number, RouteX = x1, RouteW = w1, RouteTravel = t1, Y = 237f };
        int count = run.Platforms.Count;
        // Floor 0 needs its own row because -5 % 5 is 0 in C#, so the remainder test alone would
        // accept it. Floors below 5 must be refused as well.
        run.AddRecoveryRoof(below, above);
        if (ledgeX == 0f)
        {
            Assert.Equal(count, run.Platforms.Count);
            return;
        }
        var ledge = run.Platforms[^1];
        Assert.True(ledge.RecoveryRoof);
        // The ledge takes the number of the lower roof, number - 1, which is why code looking for
        // a floor's main roof has to filter ledges out.
        Assert.Equal((number - 1, ledgeX, ledgeX, 64f, 64.0), (ledge.Number, ledge.X, (float)ledge.RouteX, ledge.W, ledge.RouteW));
        // With these heights the ledge is at 300 - 63 * 0.46, about 271. RouteY must hold the
        // rounded float value, not a fresh double result.
        Assert.Equal(300f + (237f - 300f) * 0.46f, ledge.Y);
        Assert.Equal((double)ledge.Y, ledge.RouteY);
    }

    [Theory]
    // stage, rules version, expected bands of floors 0, 20, 40, … (one per block of 20)
    [InlineData(9, 16, "0,1,2,3,4,5,5,5,5,5")]
    [InlineData(10, 16, "0,1,2,3,4,5,6,3,4,6,6,3,4,6,6,3")]
    [InlineData(35, 16, "0,1,2,3,4,5,6,6,6")]
    [InlineData(30, 16, "0,1,2,3,4,5,6,7,3,4,7,7,3")]
    [InlineData(1, 16, "0,1,2,3,4,5,5")]
    public void CampaignZonesStopAtTheStageCap(int stage, int version, string bands)
    {
        var run = Campaign(stage, version);
        // Blocks start at floor 20k on a plain stage and 20k − 10 on a special one; the ease shifts them up.
        int shift = (Stage(stage).IsSpecial ? -10 : 0) + (int)(run.campaignEase * 12.0);
        // Entry k is the band of the block that starts at floor 20k + shift. For stage 1 the ease
        // is 1, so the shift is 12 and band 1 covers floors 32 to 51.
        int[] expected = bands.Split(',').Select(b => int.Parse(b, CultureInfo.InvariantCulture)).ToArray();
        for (int k = 0; k < expected.Length; k++)
        {
            // Checking both ends of a block is enough to catch a boundary off by one. On a special
            // stage block 0 would start at -10, so its start is held at 0.
            int first = Math.Max(0, 20 * k + shift), last = 20 * k + shift + 19;
            Assert.Equal(expected[k], run.ZoneFor(first));
            Assert.Equal(expected[k], run.ZoneFor(last));
        }
    }

    [Fact]
    public void SpecialStageTenMatchesItsWorkedBands()
    {
        var run = Campaign(10, 16);
        Assert.All(Enumerable.Range(110, 20), f => Assert.Equal(6, run.ZoneFor(f)));
        // From floor 130 on four blocks repeat: 130 to 149 is band 3, 150 to 169 band 4, 170 to
        // 209 band 6, and at 210 band 3 returns.
        int[] cycle = { 3, 4, 6, 6 };
        for (int f = 130; f < 400; f++) Assert.Equal(cycle[(f - 130) / 20 % 4], run.ZoneFor(f));
    }

    [Fact]
    public void EndlessClimbChangesZoneEveryTwentyFloors()
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(3, 18);
        // The ranked climb has neither shift nor cap: the floors just before and after a boundary
        // are 19 and 20, 99 and 100, 179 and 180, and floor 1000 still gives band 50.
        foreach (int f in new[] { 0, 19, 20, 99, 100, 179, 180, 1000 }) Assert.Equal(f / 20, run.ZoneFor(f));
    }

    [Theory]
    // band: wind, drones, ice, debris, pressure
    [InlineData(0, false, false, false, false, 0f)]
    [InlineData(1, true, false, false, false, 0f)]
    [InlineData(2, false, true, false, false, 0f)]
    [InlineData(3, false, false, true, false, 0f)]
    [InlineData(4, false, false, false, true, 0f)]
    [InlineData(5, true, true, false, false, 1f / 8f)]
    [InlineData(6, true, true, true, false, 2f / 9f)]
    [InlineData(7, true, true, true, true, 3f / 10f)]
    [InlineData(12, true, true, true, true, 8f / 15f)]
    public void ZoneRulesOfEachBand(int band, bool wind, bool drones, bool ice, bool debris, float pressure)
    {
        // The pressure rows follow (band - 4) / (band + 3) and are 0 up to band 4. Band 5 gives
        // 1/8 and band 12 gives 8/15, so it grows ever more slowly and stays below 1.
        var rules = new TarvelRun.ZoneRules(band);
        Assert.Equal((wind, drones, ice, debris, pressure), (rules.Wind, rules.Drones, rules.Ice, rules.Debris, rules.Pressure));
    }

    [Theory]
    // rules version, the levels, begun, expected
    [InlineData(16, "2,1,0,0,1,0,0", false, true)]
    [InlineData(18, "15,8,8,10,3,3,3", false, true)]
    [InlineData(15, "2,1,0,0,1,0,0", false, false)]
    [InlineData(18, "0,0,0,0,0,0,0", false, false)]
    [InlineData(18, "16,0,0,0,0,0,0", false, false)]
    [InlineData(18, "0,0,0,0,4,0,0", false, false)]
    [InlineData(18, "1,0,0,0,0,0,0", true, false)]
    public void CampaignTapeUpgradesApplyOnceBeforeTheStart(int version, string levels, bool begun, bool applied)
    {
        // The text lists the levels in constructor order. The rows accept 15 for the first and 3
        // for the fifth, and refuse 16 and 4; they also refuse a set of all zeros, rules before
        // version 16 and a run that has begun.
        int[] l = levels.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var upgrades = new TarvelRun.CampaignUpgrades(l[0], l[1], l[2], l[3], l[4], l[5], l[6]);
        var run = Campaign(20, version);
        if (begun) run.Begin();
        Assert.Equal(applied, run.ApplyCampaignUpgrades(upgrades));
        Assert.Equal(applied, run.campaignUpgradesApplied);
        // A refused set must leave each level at 0, so one bad level may not let the good ones
        // through.
        Assert.Equal(applied ? l[0] : 0, run.jumpLevel);
        Assert.Equal(applied ? l[4] : 0, run.doubleLevel);
        Assert.Equal(applied ? l[6] : 0, run.crumbleLevel);
        Assert.Equal(applied ? l[5] : 0, run.trampolineLevel);
        Assert.Equal(0, run.skinJumpBonus);
        Assert.Equal(applied && l[4] > 0, run.CampaignDoubleJumpEnabled);
        // The second set is valid in itself, so its refusal shows that upgrades can be applied
        // once per run.
        if (applied) Assert.False(run.ApplyCampaignUpgrades(new TarvelRun.CampaignUpgrades(1, 1, 1, 1, 1, 1, 1)));

        var climb = new TarvelRun();
        climb.ResetRankedClimb(2, 18);
        Assert.False(climb.ApplyCampaignUpgrades(upgrades));
    }

    // ---- checkpoints and resumes --------------------------------------------------------------

    [Theory]
    // stage, version, hard, goal: checkpoint floor after landing on roof 100, then on roof 150
    [InlineData(12, 18, false, null, 100)]
    [InlineData(12, 6, false, null, 100)]
    [InlineData(87, 17, false, null, 100)]
    [InlineData(10, 16, false, null, 100)]
    [InlineData(12, 18, true, null, 0)]
    [InlineData(12, 18, false, 100, 0)]
    [InlineData(12, 3, false, null, 0)]
    public void CheckpointEveryHundredFloorsBelowTheGoal(int stage, int version, bool hard, int? goal, int checkpoint)
    {
        var run = Campaign(stage, version, hard: hard, goal: goal);
        var feedback = new List<TarvelFeedback>();
        run.FeedbackRequested += feedback.Add;
        run.Begin();
        // Landing one floor short first shows that the checkpoint is not given early.
        LandOn(run, RouteRoof(run, 99));
        Assert.Equal(0, run.CampaignCheckpointFloor);
        LandOn(run, RouteRoof(run, 100));
        Assert.Equal(100, run.CampaignPeakFloor);
        Assert.Equal(checkpoint, run.CampaignCheckpointFloor);
        // With a goal of 100 that roof is the finish and not a checkpoint, and hard mode and
        // version 3 have none at all. The peak floor is still counted in those cases.
        Assert.Equal(checkpoint == 100, run.IsCampaignCheckpoint(100));
        if (checkpoint == 100)
        {
            Assert.Equal(run.Ticks, run.CampaignCheckpointReachedTick);
            Assert.Equal("Punkt zapisu · 100. piętro", run.Announcement);
            Assert.Contains(TarvelFeedback.Checkpoint, feedback);
            // Kept for the landing on roof 150. That landing takes at least one more tick, so an
            // unchanged value shows that floors between checkpoints do not renew the time.
            int tick = run.Ticks;
            // The stages have goals of different heights, so the landings on 150 and 200 are tried
            // just where those roofs lie below the goal.
            if (run.CampaignGoalFloor > 150)
            {
                LandOn(run, RouteRoof(run, 150));
                Assert.Equal(tick, run.CampaignCheckpointReachedTick);
                Assert.Equal(100, run.CampaignCheckpointFloor);
            }
            if (run.CampaignGoalFloor > 200)
            {
                LandOn(run, RouteRoof(run, 200));
                Assert.Equal(200, run.CampaignCheckpointFloor);
                Assert.Equal("Punkt zapisu · 200. piętro", run.Announcement);
            }
            // The announcement must clear by itself within 150 ticks. The loop also ends when the
            // run does.
            for (int i = 0; i < 150 && run.Running; i++) run.Step(0, false, false);
            Assert.Equal("", run.Announcement);
        }
        else
        {
            Assert.Null(run.CampaignCheckpointReachedTick);
            Assert.DoesNotContain(TarvelFeedback.Checkpoint, feedback);
        }
    }

    [Fact]
    public void RoofsFromTheCheckpointUpAreKeptForAResume()
    {
        var run = Campaign(12, 18);
        run.Begin();
        LandOn(run, RouteRoof(run, 100));
        LandOn(run, RouteRoof(run, 130));
        for (int i = 0; i < 30; i++) run.Step(0, false, false);
        // Exactly 100 is expected: roofs below the checkpoint are dropped as the runner climbs,
        // while the checkpoint roof has to stay although the runner is 30 floors above it.
        Assert.Equal(100, run.Platforms.Where(r => !r.Risky && !r.RecoveryRoof).Min(r => r.Number));
    }

    /// <summary>A stage run that reached the checkpoint, climbed to floor 130 with crumbled roofs on the way, and fell.</summary>
    static TarvelRun FallenAbove100(int version = 18, int stage = 12)
    {
        // The stage must reach above floor 130. The result is an ended run with checkpoint 100,
        // current floor 130 and peak 130, so a checkpoint resume and a crystal resume lead to
        // different floors.
        var run = Campaign(stage, version);
        run.EquippedPower = TarvelPower.Phase;
        run.Begin();
        LandOn(run, RouteRoof(run, 100));
        LandOn(run, RouteRoof(run, 130));
        // An arbitrary score that a resume has to carry over unchanged.
        run.Points = 1234;
        // Marks the crumbling roofs as already broken, since a resume must make them whole again
        // or the way up from the checkpoint could have gaps.
        foreach (var roof in run.Platforms.Where(r => r.Number is >= 100 and <= 130 && r.Crumble))
        {
            roof.Crumbled = true;
            roof.CrumbleTick = 5;
        }
        // Facing left lets the resume test see that the direction is kept, unlike speed and dash,
        // which are cleared.
        run.Player.Facing = -1;
        Fall(run);
        return run;
    }

    [Theory]
    [InlineData(18)]
    [InlineData(17)]
    [InlineData(13)]
    [InlineData(6)]
    [InlineData(4)]
    public void CheckpointResumeRestartsOnAFullWidthRoof(int version)
    {
        var run = FallenAbove100(version);
        int ticks = run.Ticks;
        Assert.Equal(130, run.Floor);
        Assert.True(run.CanResumeCampaign);
        Assert.True(run.CanResumeCampaignCheckpoint);
        // Left over from the fall: a running combo and chase, effects on screen, a dash trace.
        (run.ComboTime, run.ComboMultiplier, run.ComboText, run.LastTrickTick, run.LastComboTierTick) = (40, 4, "x", 7, 7);
        (run.Scrolling, run.scrollSpeed, run.dashTraceUntil, run.edgeGrace, run.Charge) = (true, 2.5f, ticks + 9, 3, 2);
        run.AddPopup(1f, 2f, "x", 30, TarvelRun.Gold, TarvelRun.PopupKind.WorldStatus, 0, 0);
        run.coinPulls.Add(default);
        run.impacts.Add(default);
        run.dashTrace.Add(default);
        Assert.True(run.ResumeCampaign(false));
        Assert.Equal((0, 1, "", -1, -1), (run.ComboTime, run.ComboMultiplier, run.ComboText, run.LastTrickTick, run.LastComboTierTick));
        Assert.Equal((0f, 0, 0), (run.scrollSpeed, run.dashTraceUntil, run.edgeGrace));
        Assert.Equal(0, run.Popups.Count + run.coinPulls.Count + run.impacts.Count + run.dashTrace.Count);
        Assert.Equal(2, run.Charge); // the dash charge carries on with the rest of the ended run
        // A jump pressed before the fall must not fire on the resume roof, so the buffered jump,
        // the queued double jump and the time of the last press are all cleared.
        Assert.Equal((0, false, double.NegativeInfinity), (run.jumpBuffer, run.doubleJumpQueued, run.lastJumpPress));

        var roof = RouteRoof(run, 100);
        // The checkpoint roof becomes a still roof across the full 400. BaseX and PreviousX have
        // to follow X, or the roof would appear to move on the first tick.
        Assert.Equal((0f, 0f, 0f, 400f, 0f), (roof.X, roof.BaseX, roof.PreviousX, roof.W, roof.Travel));
        Assert.True(roof.CampaignResumeRoof);
        Assert.False(roof.SpringRoof || roof.Crumble || roof.Ice);
        Assert.Equal(TarvelRun.BonusKind.None, roof.Bonus);
        Assert.DoesNotContain(run.Platforms, r => r.Number >= 100 && (r.Crumbled || r.CrumbleTick is not null));

        var p = run.Player;
        // The runner stands in the middle, 200 - 12 = 188, with its feet on the roof 30 units
        // below its Y.
        Assert.Equal((188f, roof.Y - 30f, -1), (p.X, p.Y, p.Facing));
        Assert.Same(roof, p.Ground);
        Assert.Equal((0f, 0f, 0), (p.Vx, p.Vy, p.Dash));
        Assert.Equal((p.X, p.Y), (run.PreviousPlayerX, run.PreviousPlayerY));
        Assert.Equal(100, run.Floor);
        Assert.Equal(100, run.takeoffFloor);
        // The tick at which the checkpoint was reached is forgotten, while the checkpoint floor
        // itself stays and can be resumed from again.
        Assert.Null(run.CampaignCheckpointReachedTick);
        Assert.Equal(100, run.CampaignCheckpointFloor);

        // The camera shows the runner at 460 on screen but does not go below 0. Near the finish it
        // is held back so that the finish line is no lower than 275 on screen: with the runner at
        // -5000 and the finish at -5100, 5460 becomes 5375. The previous values match the current
        // ones so that the view does not slide.
        float camera = Math.Max(0f, 460f - p.Y);
        if (run.campaignFinishY is float finishY) camera = Math.Min(camera, 275f - finishY);
        Assert.Equal((camera, camera), (run.Camera, run.PreviousCamera));
        Assert.Equal(TarvelRun.AltitudeIndexForFloor(100), run.altitudeIndex);

        // Among the tested versions, version 6 waits 180 ticks before the chase and the others 90.
        Assert.Equal(version == 6 ? 180 : 90, run.chaseDelay);
        Assert.Equal(60, run.hitCooldown);
        Assert.False(run.Scrolling);
        Assert.Equal(180, run.campaignResumeSteeringTicks);
        Assert.True(run.Running);
        Assert.False(run.RoundEnded);

        // What the ended run had carries on.
        Assert.Equal(ticks, run.Ticks);
        Assert.Equal(1234, run.Points);
        Assert.Equal(130, run.CampaignPeakFloor);
        Assert.Equal(TarvelPower.Phase, run.EquippedPower);

        // The resumed run plays: it stands on the resume roof and can fall again.
        for (int i = 0; i < 30; i++) run.Step(0, false, false);
        Assert.Same(roof, run.Player.Ground);
        Assert.Equal(0, run.campaignResumeSteeringTicks);
    }

    [Fact]
    public void ResumeLeavesThePowerMarksOfItsRoofAsTheyWere()
    {
        // The online service replays resumes with these same rules: a resume roof that a power
        // turned into a trampoline stays one, and an unfinished power flight stays a power flight.
        var run = Campaign(12, 18);
        run.EquippedPower = TarvelPower.Trampolines;
        run.Begin();
        var checkpoint = RouteRoof(run, 100);
        LandOn(run, checkpoint);
        // Going back down to 99 leaves the checkpoint at 100 and puts the checkpoint roof just
        // above the runner, where the trampoline power turns it into a spring.
        LandOn(run, RouteRoof(run, 99));
        Assert.True(run.ActivatePower());
        Assert.True(checkpoint.PowerSpring);
        // Set by hand to stand for a fall during a flight that the power had started.
        run.powerAssistedFlight = true;
        Fall(run);
        Assert.True(run.ResumeCampaign(false));
        Assert.True(checkpoint.CampaignResumeRoof);
        Assert.True(checkpoint.PowerSpring);
        Assert.True(run.powerAssistedFlight);
        Assert.True(run.PowerActive);
    }

    [Fact]
    public void CrystalResumeRestartsAtTheCurrentFloorOnlyAboveTheCheckpoint()
    {
        var run = FallenAbove100();
        Assert.Equal(130, run.CampaignCrystalResumeFloor);
        Assert.True(run.CanResumeCampaignWithCrystal);
        // The argument true asks for the crystal resume at the floor reached, and false for the
        // resume at the checkpoint.
        Assert.True(run.ResumeCampaign(true));
        Assert.Equal(130, run.Floor);
        Assert.True(RouteRoof(run, 130).CampaignResumeRoof);

        // Resumed at the checkpoint and fallen again from it: no crystal resume on the checkpoint floor itself.
        Fall(run);
        Assert.True(run.ResumeCampaign(false));
        Assert.Equal(100, run.Floor);
        Fall(run);
        // On the checkpoint floor a crystal would gain nothing over the plain resume, so the floor
        // is reported as 0 and the resume is refused.
        Assert.Equal(0, run.CampaignCrystalResumeFloor);
        Assert.False(run.CanResumeCampaignWithCrystal);
        // Equal hashes before and after show that a refused resume leaves the hashed state alone,
        // so a caller may try one kind and then another.
        ulong before = RunStateHash.Of(run);
        Assert.False(run.ResumeCampaign(true));
        Assert.Equal(before, RunStateHash.Of(run));
        Assert.True(run.ResumeCampaign(false));
    }

    [Fact]
    public void ResumesAreRefusedWhereTheyCannotApply()
    {
        // Before any checkpoint, a fall gives no checkpoint resume.
        var early = Campaign(12, 18);
        early.Begin();
        LandOn(early, RouteRoof(early, 20));
        Fall(early);
        Assert.False(early.CanResumeCampaignCheckpoint);
        ulong before = RunStateHash.Of(early);
        Assert.False(early.ResumeCampaign(false));
        Assert.Equal(before, RunStateHash.Of(early));
        // The crystal resume needs no checkpoint, so it works here at floor 20 where the plain one
        // was refused.
        Assert.True(early.ResumeCampaign(true));

        // A running run, a completed stage and hard mode never resume.
        var running = Campaign(12, 18);
        running.Begin();
        LandOn(running, RouteRoof(running, 20));
        Assert.False(running.ResumeCampaign(true));

        var won = Campaign(12, 18, goal: 6);
        won.Begin();
        LandOn(won, RouteRoof(won, 6));
        // Leaves the run a few more steps to end after the landing on its goal roof.
        run_until_ended(won);
        Assert.True(won.CampaignCompleted);
        Assert.False(won.CanResumeCampaign);
        Assert.False(won.ResumeCampaign(true));

        var hard = Campaign(12, 18, hard: true);
        hard.Begin();
        LandOn(hard, RouteRoof(hard, 20));
        Fall(hard);
        Assert.False(hard.CanResumeCampaign);
        Assert.False(hard.ResumeCampaign(true));

        static void run_until_ended(TarvelRun r)
        {
            for (int i = 0; i < 5 && r.Running; i++) r.Step(0, false, false);
        }
    }

    [Fact]
    public void ResumeWithoutClockTakesTheClockBonusesAway()
    {
        var run = FallenAbove100(8);
        // Makes sure that there are clock bonuses to remove, since the checks after the resume
        // would otherwise pass on a route without them.
        Assert.Contains(run.Platforms, r => r.Bonus == TarvelRun.BonusKind.Clock);
        Assert.True(run.ResumeCampaignWithoutClock());
        Assert.False(run.clockBonusEnabled);
        Assert.DoesNotContain(run.Platforms, r => r.Bonus == TarvelRun.BonusKind.Clock);
        // The rest of the route is generated after the resume, so the switched-off bonus has to
        // reach the generator as well as the roofs already standing.
        run.ExtendRoute(run.CampaignGoalFloor);
        Assert.DoesNotContain(run.Platforms, r => r.Bonus == TarvelRun.BonusKind.Clock);
    }

    [Fact]
    public void ResumeWithWideFinishWidensTheGoalRoof()
    {
        var run = FallenAbove100(9);
        run.ExtendRoute(run.CampaignGoalFloor);
        var goal = RouteRoof(run, run.CampaignGoalFloor);
        // Version 9 still has a narrower goal roof, so the full width seen after the resume must
        // come from the resume itself.
        Assert.NotEqual(400f, goal.W);
        Assert.True(run.ResumeCampaignWithWideFinish());
        Assert.True(run.wideCampaignFinish);
        // The goal roof already exists when the resume is made, so it has to be widened in place.
        // Its base and previous x move to 0 with it.
        Assert.Equal((0f, 0f, 0f, 400f), (goal.X, goal.BaseX, goal.PreviousX, goal.W));
    }

    [Theory]
    // rules version, resumed, wide finish afterwards
    [InlineData(9, true, true)]
    [InlineData(10, true, true)]
    [InlineData(11, true, true)]
    [InlineData(12, false, true)]
    [InlineData(18, false, true)]
    public void WallReleaseResumeIsForCoursesBeforeIt(int version, bool resumed, bool wideFinish)
    {
        var run = FallenAbove100(version);
        Assert.Equal(version > 11, run.wallReleaseRules);
        Assert.Equal(resumed, run.ResumeCampaignWithWallRelease());
        // Versions up to 11 gain the wall release rules from this resume. From 12 on the course
        // has them already, so the resume is refused and the run stays ended.
        Assert.Equal(resumed || version > 11, run.wallReleaseRules);
        Assert.Equal(resumed, run.Running);
        // Versions from 10 on have the wide finish from the start, so the version 9 row is the one
        // that shows this resume adding it.
        Assert.Equal(wideFinish || version > 9, run.wideCampaignFinish);
    }

    [Theory]
    // rules version, crystal, floor afterwards, wall release afterwards
    [InlineData(14, false, 100, true)]
    [InlineData(11, false, 100, true)]
    [InlineData(14, true, 130, true)]
    [InlineData(11, true, 130, false)]
    public void WallJumpLimitResumeWorksOncePerRun(int version, bool crystal, int floor, bool wallRelease)
    {
        var run = FallenAbove100(version);
        Assert.False(run.LimitsWallJumpHeight);
        Assert.True(run.ResumeCampaignWithWallJumpLimit(crystal));
        Assert.True(run.LimitsWallJumpHeight);
        Assert.Equal(floor, run.Floor);
        // In version 11 the checkpoint resume also turns on the wall release rules, while the
        // crystal resume leaves them off. Version 14 has them either way.
        Assert.Equal(wallRelease, run.wallReleaseRules);

        // The second fall puts the run back in a state that can be resumed, as the last assert
        // shows. The refusals in between therefore come from the limit already being on.
        LandOn(run, RouteRoof(run, 110));
        Fall(run);
        ulong before = RunStateHash.Of(run);
        Assert.False(run.ResumeCampaignWithWallJumpLimit(false));
        Assert.False(run.ResumeCampaignWithWallJumpLimit(true));
        Assert.Equal(before, RunStateHash.Of(run));
        Assert.True(run.ResumeCampaign(false));
    }

    [Fact]
    public void WallJumpLimitAtTheStartOnlyBeforeTheFirstTick()
    {
        var run = Campaign(12, 14);
        Assert.False(run.EnableWallJumpLimitAtCampaignStart()); // not begun
        run.Begin();
        Assert.True(run.EnableWallJumpLimitAtCampaignStart());
        Assert.True(run.LimitsWallJumpHeight);
        Assert.False(run.EnableWallJumpLimitAtCampaignStart());

        var late = Campaign(12, 14);
        late.Begin();
        // A single tick without any input is enough to close the chance to set the limit.
        late.Step(0, false, false);
        Assert.False(late.EnableWallJumpLimitAtCampaignStart());
        Assert.False(late.LimitsWallJumpHeight);

        var climb = new TarvelRun();
        climb.ResetRankedClimb(1, 14);
        climb.Begin();
        Assert.False(climb.EnableWallJumpLimitAtCampaignStart());
    }

    [Fact]
    public void SteeringOnTheResumeRoofMovesWithoutATick()
    {
        var run = FallenAbove100();
        Assert.False(run.SteerCampaignResume(1)); // ended
        Assert.True(run.ResumeCampaign(false));
        int ticks = run.Ticks;

        Assert.True(run.SteerCampaignResume(1));
        Assert.Equal(179, run.campaignResumeSteeringTicks);
        Assert.Equal(1, run.Player.Facing);
        // One steering tick adds 0.55 to the speed and then moves the runner, so it goes from 188
        // to 188.55.
        Assert.Equal(188.55f, run.Player.X);
        // Steering runs outside the ticks, so it has to update the previous position itself. Left
        // behind, that position would make the runner seem to move between frames.
        Assert.Equal(run.Player.X, run.PreviousPlayerX);

        // Still: a steering tick is used and the speed decays.
        Assert.True(run.SteerCampaignResume(0));
        Assert.Equal(178, run.campaignResumeSteeringTicks);
        Assert.Equal(1, run.Player.Facing);
        // Without a direction the speed is multiplied by 0.82, which leaves 0.451, and the facing
        // stays as it was.
        Assert.Equal(0.55f * 0.82f, run.Player.Vx);
        Assert.Equal(ticks, run.Ticks);

        // The two calls above used 2 of the 180 steering ticks, so exactly 178 more succeed and
        // the next one is refused.
        for (int i = 0; i < 178; i++) Assert.True(run.SteerCampaignResume(-1));
        Assert.False(run.SteerCampaignResume(-1));
        Assert.Equal(ticks, run.Ticks);

        // The first tick ends the steering of the next resume.
        Fall(run);
        // A new resume gives the full steering allowance again, although the last one was used up.
        Assert.True(run.ResumeCampaign(false));
        Assert.True(run.SteerCampaignResume(1));
        run.Step(0, false, false);
        Assert.Equal(0, run.campaignResumeSteeringTicks);
        Assert.False(run.SteerCampaignResume(1));
    }

    [Fact]
    public void SteeringNeedsTheRunnerOnTheResumeRoof()
    {
        var run = FallenAbove100();
        Assert.True(run.ResumeCampaign(false));
        run.Player.Ground = null;
        Assert.False(run.SteerCampaignResume(1));
        // A refused call uses up no steering tick.
        Assert.Equal(180, run.campaignResumeSteeringTicks);
    }

    [Fact]
    public void StoppingEndsARunningSoloCampaignRun()
    {
        var run = Campaign(12, 18);
        Assert.False(run.StopCampaignRun());
        run.Begin();
        // Leaves a jump in the buffer so that the checks below can see that stopping clears it.
        run.QueueJump(true, 0.0);
        TarvelFeedback? feedback = null;
        // Subscribed just before the stop, so the null check shows that stopping sends no feedback
        // to the player.
        run.FeedbackRequested += k => feedback = k;
        Assert.True(run.StopCampaignRun());
        Assert.False(run.Running);
        Assert.True(run.RoundEnded);
        Assert.Equal(0, run.jumpBuffer);
        Assert.Equal(double.NegativeInfinity, run.lastJumpPress);
        Assert.Null(feedback);
        Assert.False(run.StopCampaignRun());

        var climb = new TarvelRun();
        climb.ResetRankedClimb(3, 18);
        climb.Begin();
        Assert.False(climb.StopCampaignRun());
        Assert.True(climb.Running);
    }
}
