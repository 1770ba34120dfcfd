/*
 * Pins down the routes that TarvelRun generates, so that a given seed, date or stage under a given
 * rules version keeps giving the same roofs. A golden route name is parsed by Build, the resulting
 * run is written out as text by Describe, and that text is compared with a stored fixture. The
 * remaining tests check worked numbers, the runway, the twelve-slot cycle of features, the order
 * of extra roofs, and the daily and campaign rules. A reset has to come before ExtendRoute,
 * because it sets the seed and rules from which the route is extended.
 */
using System.Globalization;
using System.Text;

namespace Tarvel;

public class TarvelRunRouteTests
{
    // Golden routes freeze the generator: the online service regenerates the same roofs from the
    // seed. To regenerate them on purpose (and say why in the commit), run
    //   TARVEL_REGENERATE_ROUTES=1 dotnet test tests/Tarvel.Run.Tests --filter GoldenRoute
    // which rewrites tests/fixtures/routes/ in the source tree.
    const int GoldenFloors = 40;

    /// <summary>
    /// A name is both the recipe that Build parses and the name of the fixture file, so renaming an
    /// entry means renaming its file. It holds the mode, then the seed, date or stage, then the
    /// rules version, with optional "-hard" and "-to" endings in that order.
    /// </summary>
    public static TheoryData<string> GoldenRoutes => new()
    {
        "ranked-1-v18", "ranked-1-v17", "ranked-2024-v8", "ranked-31337-v6", "ranked-5-v5",
        "daily-2025-01-31-v2", "daily-2025-01-31-v18", "daily-2025-06-15-v11",
        "campaign-10-v17", "campaign-23-v18-hard", "campaign-9-v16", "campaign-14-v6",
        "campaign-1-v18", "campaign-2-v16", "campaign-7-v13",
        // Deeper routes: gold spacing past floor 100, the icy upper zones, jump coins, checkpoint
        // rest roofs and a whole stage up to its wide finish.
        "ranked-7-v16-to250", "campaign-11-v18-to140", "campaign-20-v17-hard-to200",
    };

    /// <summary>
    /// Example: "campaign-20-v17-hard-to200" gives floors 200 and leaves "campaign-20-v17-hard",
    /// which splits into four parts. The version is then the last part but one, 17, and the stage
    /// is number 20.
    /// </summary>
    static TarvelRun Build(string name)
    {
        int floors = GoldenFloors;
        int depth = name.LastIndexOf("-to", StringComparison.Ordinal);
        // The depth has to be cut off first: with it still in place the name would not end in
        // "-hard", and the version would be looked for in the wrong part.
        if (depth > 0)
        {
            floors = int.Parse(name[(depth + 3)..], CultureInfo.InvariantCulture);
            name = name[..depth];
        }
        string[] parts = name.Split('-');
        var run = new TarvelRun();
        bool hard = name.EndsWith("-hard", StringComparison.Ordinal);
        // Counted from the end because a date splits into three parts: "daily-2025-01-31-v2" has
        // its version at index 4, "ranked-1-v18" at index 2. The range drops the leading "v".
        int version = int.Parse(parts[parts.Length - (hard ? 2 : 1)][1..], CultureInfo.InvariantCulture);
        switch (parts[0])
        {
            case "ranked":
                run.ResetRankedClimb(int.Parse(parts[1], CultureInfo.InvariantCulture), version);
                break;
            case "daily":
                run.Reset(true, $"{parts[1]}-{parts[2]}-{parts[3]}", null, false, 0, 0, version == 2, version);
                break;
            case "campaign":
                // Stages are numbered from 1 in the names but from 0 in the catalog, so
                // "campaign-10" reads Locations[9].
                var stage = TarvelCampaignCatalog.Locations[int.Parse(parts[1], CultureInfo.InvariantCulture) - 1];
                run.ResetCampaign(stage, null, null, false, version, true, null, hard);
                break;
        }
        run.ExtendRoute(floors);
        return run;
    }

    /// <summary>
    /// The "R" format gives text that parses back to the same value, so a difference in the last
    /// bit shows up. The float overload is needed: a float widened to double would print extra
    /// digits, 0.1f for instance as 0.10000000149011612.
    /// </summary>
    static string R(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    static string R(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    // Obstacles and the crystal are left out: they are planned beside the route and draw nothing.
    static string Describe(TarvelRun run)
    {
        var text = new StringBuilder();
        // The generator's state and the next coin floors come first, so a route that has drawn a
        // different number of times fails even if its roofs still look alike.
        text.Append(CultureInfo.InvariantCulture,
            $"state {run.routeState} nextCoinFloor {run.nextCoinFloor} nextJumpCoinFloor {run.nextJumpCoinFloor}\n");
        foreach (var roof in run.Platforms)
        {
            // Flags are joined in a fixed order, capitals for the roof's traits and a small letter
            // for its bonus; a plain roof gives empty brackets.
            string flags = (roof.SpringRoof ? "S" : "") + (roof.Crumble ? "C" : "") + (roof.Ice ? "I" : "")
                + (roof.Risky ? "R" : "") + (roof.RecoveryRoof ? "V" : "")
                + (roof.Bonus == TarvelRun.BonusKind.Spring ? "b" : roof.Bonus == TarvelRun.BonusKind.Clock ? "k" : "");
            text.Append(CultureInfo.InvariantCulture,
                $"{roof.Number} x={R(roof.X)} y={R(roof.Y)} w={R(roof.W)} base={R(roof.BaseX)} travel={R(roof.Travel)}"
                + $" rx={R(roof.RouteX)} ry={R(roof.RouteY)} rw={R(roof.RouteW)} rt={R(roof.RouteTravel)}"
                + $" phase={R(roof.Phase)} speed={R(roof.SwingSpeed)} [{flags}]");
            if (roof.Coin is TarvelRun.Coin coin) text.Append(CultureInfo.InvariantCulture, $" coin={R(coin.X)},{R(coin.Y)}");
            if (roof.JumpCoin is TarvelRun.Coin jump) text.Append(CultureInfo.InvariantCulture, $" jump={R(jump.X)},{R(jump.Y)}");
            text.Append('\n');
        }
        return text.ToString();
    }

    [Theory]
    [MemberData(nameof(GoldenRoutes))]
    public void GoldenRouteIsRegeneratedBitForBit(string name)
    {
        string actual = Describe(Build(name));
        string file = name + ".txt";
        // In this mode the fixture is written and nothing is compared, so a pass says nothing
        // about the route.
        if (Environment.GetEnvironmentVariable("TARVEL_REGENERATE_ROUTES") == "1")
        {
            File.WriteAllText(Path.Combine(SourceFixtureFolder(), file), actual);
            return;
        }
        // Read from beside the running tests, while regeneration writes to the source tree; new
        // fixtures count only once they have been copied here.
        string expected = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "routes", file));
        string[] want = expected.Split('\n');
        string[] got = actual.Split('\n');
        // Comparing line by line up to the shorter text names the first roof that differs. The
        // count afterwards catches a route that is only longer or shorter.
        for (int i = 0; i < Math.Min(want.Length, got.Length); i++)
            Assert.True(want[i] == got[i], $"{file} line {i + 1}\nwant {want[i]}\ngot  {got[i]}");
        Assert.Equal(want.Length, got.Length);
    }

    static string SourceFixtureFolder()
    {
        return Path.Combine(SourceTree.Root ?? throw new InvalidOperationException("no source tree"), "tests", "fixtures", "routes");
    }

    [Fact]
    public void FirstRoofOfTheRankedClimbMatchesItsWorkedNumbers()
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(1, 18);
        var roof = run.Platforms[1];
        Assert.Equal(1, roof.Number);
        // RouteX, RouteY and RouteW are doubles, and X, Y and W are the same values rounded to
        // float: 126.5257684192262 becomes 126.52577209472656. Both are pinned, so a change in
        // either the calculation or the rounding fails.
        Assert.Equal(183.00791756909055, roof.RouteW);
        Assert.Equal(126.5257684192262, roof.RouteX);
        Assert.Equal(440.0945637136698, roof.RouteY);
        Assert.Equal(126.52577209472656f, roof.X);
        Assert.Equal(440.0945739746094f, roof.Y);
        Assert.Equal(183.00791931152344f, roof.W);
        // Centre 218.03 lies inside the bounds 156..244 around the ground's centre.
        Assert.InRange(roof.RouteX + roof.RouteW * 0.5, 156.0, 244.0);
    }

    [Fact]
    public void RunwayRoofsAreWideLowAndPlain()
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(31337, 6);
        // No ExtendRoute is called, so the runway has to exist straight after the reset. An absent
        // roof would slip through this loop, but Last in the next one throws when it finds none.
        foreach (var roof in run.Platforms.Where(r => r.Number is >= 1 and <= 6))
        {
            Assert.True(roof.RouteW >= (roof.Number < 4 ? 168.0 : 148.0), $"roof {roof.Number} width {roof.RouteW}");
            Assert.Equal(TarvelRun.BonusKind.None, roof.Bonus);
            Assert.False(roof.SpringRoof || roof.Crumble || roof.Ice || roof.Risky);
            Assert.Equal(0.0, roof.RouteTravel);
        }
        for (int n = 1; n <= 6; n++)
        {
            // Extra roofs are filtered out because a risky roof carries the number of its main
            // roof and could be taken for it.
            var below = run.Platforms.Last(r => r.Number == n - 1 && !r.Risky && !r.RecoveryRoof);
            var roof = run.Platforms.Last(r => r.Number == n && !r.Risky && !r.RecoveryRoof);
            // Y grows downwards, so the roof below has the larger value. The limit loosens with
            // height, from 48 for roof 1 to 58 for roof 6.
            Assert.True(below.RouteY - roof.RouteY <= n * 2 + 46, $"rise of roof {n}");
        }
    }

    [Theory]
    [InlineData(18)]
    [InlineData(17)]
    [InlineData(10)]
    [InlineData(8)]
    [InlineData(2)]
    public void CycleGivesEachSlotItsFeatures(int version)
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(99, version);
        run.ExtendRoute(150);
        // Roofs up to 6 are the runway and stay plain whatever their slot, so the cycle is checked
        // from roof 7.
        var main = run.Platforms.Where(r => !r.Risky && !r.RecoveryRoof && r.Number > 6).ToList();
        foreach (var roof in main)
        {
            // Slots count from 0 and start again after twelve roofs: roof 7 is slot 6 and has a
            // spring, roof 10 is slot 9, which crumbles and swings, and roof 16 is slot 3 again.
            int c = (roof.Number - 1) % 12;
            Assert.Equal(c == 6, roof.SpringRoof);
            Assert.Equal(c == 3 || c == 9, roof.Crumble);
            Assert.Equal(c == 3 || c == 9, roof.RouteTravel > 0.0);
            var bonus = c == 4 ? TarvelRun.BonusKind.Spring : c == 11 && version < 9 ? TarvelRun.BonusKind.Clock : TarvelRun.BonusKind.None;
            Assert.Equal(bonus, roof.Bonus);
            // Zones 3 and 6 and up are icy: floors 60 to 79 and from 120 in the endless climb.
            bool icyZone = roof.Number / 20 == 3 || roof.Number / 20 >= 6;
            // Example: roof 62 lies in zone 3 and slot 1, so it is icy; roof 63, in slot 2, is
            // not.
            bool icySlot = c % 3 == 1 || (roof.Number / 20 > 8 && c % 4 == 0);
            Assert.Equal(icyZone && icySlot, roof.Ice);
        }
        Assert.All(run.Platforms.Where(r => r.Risky), r =>
        {
            int c = (r.Number - 1) % 12;
            Assert.True(c == 2 || c == 8);
            Assert.True(r.Crumble);
            Assert.Equal(50f, r.W);
            Assert.Equal(version > 16, r.Coin is null); // no gold on risky roofs with the reduced climbing gold
        });
        Assert.Equal(version > 16, run.Platforms.Any(r => r.RecoveryRoof));
    }

    [Fact]
    public void ExtraRoofsStandJustBeforeTheirMainRoof()
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(2024, 18);
        run.ExtendRoute(120);
        for (int i = 0; i < run.Platforms.Count; i++)
        {
            var roof = run.Platforms[i];
            if (roof.Risky)
            {
                // A risky roof can't be the last in the list, or this index would throw; its main
                // roof follows directly, at the same height.
                var main = run.Platforms[i + 1];
                Assert.Equal(main.Number, roof.Number);
                Assert.Equal(main.Y, roof.Y);
            }
            if (roof.RecoveryRoof)
            {
                // With a width of 64 these positions leave a gap of 4 to either edge of the 400
                // wide playfield.
                Assert.True(roof.X is 4f or 332f);
                Assert.Equal(64f, roof.W);
            }
        }
        var numbers = run.Platforms.Where(r => !r.Risky && !r.RecoveryRoof).Select(r => r.Number).ToList();
        Assert.Equal(Enumerable.Range(0, numbers.Count), numbers);
    }

    [Fact]
    public void SameDateGivesTheSameDailyRouteAndNoGold()
    {
        var a = new TarvelRun();
        var b = new TarvelRun();
        // The runs differ in their third, fourth and fifth arguments, so equal routes show that
        // none of these reaches the daily generator.
        a.Reset(true, "2025-05-04", 1, false, 0, 0, false, 18);
        b.Reset(true, "2025-05-04", 999, true, 7, 0, false, 18);
        a.ExtendRoute(200);
        b.ExtendRoute(200);
        Assert.Equal(Describe(a), Describe(b));
        Assert.DoesNotContain(a.Platforms, r => r.Coin is not null);
        Assert.Contains(a.Platforms, r => r.JumpCoin is not null);
    }

    [Fact]
    public void CampaignRouteEndsAtTheGoalRoofSpanningThePlayfield()
    {
        var run = new TarvelRun();
        var stage = TarvelCampaignCatalog.Locations[11];
        run.ResetCampaign(stage, null, null, false, 18, false, null, false);
        // Asks for far more floors than the stage has; generation has to stop at the goal by
        // itself.
        run.ExtendRoute(1000);
        var goal = run.Platforms[^1];
        Assert.Equal(run.CampaignGoalFloor, goal.Number);
        Assert.Equal((0f, 400f), (goal.X, goal.W));
        Assert.Equal(goal.Y, run.campaignFinishY);
        Assert.Equal(TarvelRun.BonusKind.None, goal.Bonus);
        Assert.False(goal.SpringRoof || goal.Crumble || goal.Ice);
        // Floor 100 falls in slot 3, which in the ranked cycle crumbles and swings, so this checks
        // that a checkpoint overrides its slot.
        var checkpoint = run.Platforms.Single(r => r.Number == 100 && !r.Risky && !r.RecoveryRoof);
        Assert.Equal(0.0, checkpoint.RouteTravel);
        Assert.False(checkpoint.SpringRoof || checkpoint.Crumble || checkpoint.Ice);
    }

    [Fact]
    public void HiddenCampaignGoldStillSpendsItsDraw()
    {
        var shown = new TarvelRun();
        var hidden = new TarvelRun();
        var stage = TarvelCampaignCatalog.Locations[11];
        shown.ResetCampaign(stage, null, null, false, 18, false, null, false);
        hidden.ResetCampaign(stage, null, null, false, 18, false, null, false);
        // The limit below is set only after the reset, so roofs already made may carry gold and
        // are left out of the comparison.
        int generatedAtReset = hidden.Platforms[^1].Number;
        hidden.campaignGoldCoinFloor = 60;
        shown.ExtendRoute(120);
        hidden.ExtendRoute(120);
        // An equal state means the hidden coins used up the same draws; otherwise the routes would
        // part from the first hidden coin on.
        Assert.Equal(shown.routeState, hidden.routeState);
        Assert.Contains(shown.Platforms, r => r.Number > generatedAtReset && r.Number <= 60 && r.Coin is not null);
        Assert.DoesNotContain(hidden.Platforms, r => r.Number > generatedAtReset && r.Number <= 60 && r.Coin is not null);
        Assert.Equal(shown.Platforms.Count(r => r.Number > 60 && r.Coin is not null), hidden.Platforms.Count(r => r.Number > 60 && r.Coin is not null));
    }

    [Fact]
    public void SwingingRoofsFollowTheirPhase()
    {
        var run = new TarvelRun();
        run.ResetRankedClimb(8, 18);
        run.Begin();
        var swing = run.Platforms.First(r => r.Travel > 0f);
        // Kept before the step, which changes the same roof object in place.
        double phase = swing.Phase;
        run.Step(0, false, false);
        Assert.Equal(phase + swing.SwingSpeed, swing.Phase);
        // The position follows from the phase already advanced in this tick, is computed in double
        // and only then rounded to float.
        Assert.Equal((float)(swing.RouteX + TarvelMath.Sine(swing.Phase) * swing.RouteTravel), swing.X);
    }
}
