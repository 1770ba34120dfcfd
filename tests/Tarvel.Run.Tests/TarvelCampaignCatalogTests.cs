/*
 * Checks the campaign's fixed data: each stage's names, colours, seed, chapter, reward and goal,
 * and the numbering of the rules versions. Expected values come from three places: a markdown
 * table read from the test output folder, formulas worked out again inside the tests, and literals
 * for chosen stages. The literals back up the formulas, since a mistake made alike in the
 * catalogue and a repeated formula would still show against a fixed number. Stages are numbered
 * from 1 while lists are indexed from 0, so stage n sits at index n - 1. The parsed table is
 * shared state, built once on first use.
 */
using System.Globalization;

namespace Tarvel;

public class TarvelCampaignCatalogTests
{
    /// <summary>
    /// Setting and Landmark stay as text and are matched against the enum member's name, so
    /// renaming a member means changing the table too. The tests compare field by field because
    /// record equality would compare the Colours arrays by reference.
    /// </summary>
    sealed record Row(int Number, string Name, string LandmarkName, string Setting, string Landmark, uint[] Colours);

    // The stage table as written down by design, kept as a markdown table so it can be compared by eye.
    static readonly Lazy<Row[]> Table = new(() =>
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fixtures", "campaign", "locations.md");
        var rows = new List<Row>();
        foreach (var line in File.ReadAllLines(path))
        {
            // Only lines that open with a pipe, a space and a digit are stages; this drops the
            // heading row, the dashed separator and any prose around the table.
            if (!line.StartsWith("| ") || !char.IsDigit(line[2]))
                continue;
            // Trimming the outer pipes first keeps Split from adding an empty cell at either end.
            // The nine cells are the number, two quoted names, setting, landmark and four colours,
            // so a stray pipe inside a name fails the count instead of shifting the columns.
            var c = line.Trim().Trim('|').Split('|').Select(x => x.Trim()).ToArray();
            Assert.Equal(9, c.Length);
            rows.Add(new Row(int.Parse(c[0], CultureInfo.InvariantCulture), Unquote(c[1]), Unquote(c[2]), c[3], c[4],
                c[5..].Select(h => uint.Parse(h.TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray()));
        }
        return rows.ToArray();
    });

    /// <summary>
    /// Requires the quotes and strips just that one pair, so spaces inside them survive the cell
    /// trimming and are compared too. The length check stops a lone quote from passing as both
    /// ends.
    /// </summary>
    static string Unquote(string s)
    {
        Assert.True(s.Length >= 2 && s[0] == '"' && s[^1] == '"', s);
        return s[1..^1];
    }

    [Fact]
    public void EveryStageMatchesTheStageTable()
    {
        var table = Table.Value;
        // Both counts are settled before the loop, so a missing or extra stage fails here and not
        // as an index error.
        Assert.Equal(TarvelCampaignCatalog.Count, table.Length);
        Assert.Equal(table.Length, TarvelCampaignCatalog.Locations.Count);
        for (int i = 0; i < table.Length; i++)
        {
            var row = table[i];
            var l = TarvelCampaignCatalog.Locations[i];
            // Holds the table itself to stage order, with no gap or repeated number.
            Assert.Equal(i + 1, row.Number);
            Assert.Equal(row.Number, l.Number);
            Assert.Equal(row.Name, l.Name);
            Assert.Equal(row.LandmarkName, l.LandmarkName);
            Assert.Equal(row.Setting, l.Setting.ToString());
            Assert.Equal(row.Landmark, l.Landmark.ToString());
            Assert.Equal(row.Colours, new[] { l.SkyTop, l.SkyBottom, l.Accent, l.Structure });
        }
    }

    [Fact]
    public void NamesAreStoredComposedSoTheyCompareEqualToTypedText()
    {
        // Decomposed accents would draw the same but break ordinal lookups in the text catalogue.
        foreach (var l in TarvelCampaignCatalog.Locations)
        {
            Assert.True(l.Name.IsNormalized(System.Text.NormalizationForm.FormC), l.Name);
            Assert.True(l.LandmarkName.IsNormalized(System.Text.NormalizationForm.FormC), l.LandmarkName);
        }
        Assert.Equal("Gdańsk", TarvelCampaignCatalog.Locations[1].Name);
        Assert.Equal("Stacja Amundsen\u2013Scott", TarvelCampaignCatalog.Locations[79].LandmarkName);
        Assert.Equal("Linia K\u00e1rm\u00e1na", TarvelCampaignCatalog.Locations[85].Name);
    }

    [Theory]
    [InlineData(1, 1310744268)]
    [InlineData(2, 1798289825)]
    [InlineData(7, 402690026)]
    [InlineData(10, 1930469529)]
    [InlineData(100, 54354331)]
    public void SeedsOfKnownStages(int number, int seed) =>
        Assert.Equal(seed, TarvelCampaignCatalog.Locations[number - 1].Seed);

    [Fact]
    public void EverySeedIsTheWrappedProductWithTheTopBitClearedXorTheSalt()
    {
        foreach (var l in TarvelCampaignCatalog.Locations)
        {
            // The product is taken in long and then reduced modulo 2^32, which gives the unsigned
            // 32-bit wrap without overflow. Stage 9 is the first to wrap: 4375689651 becomes
            // 80722355.
            long wrapped = (long)l.Number * 486187739L % 4294967296L;
            // Masking keeps the low 31 bits, and the salt is itself below 2^31, so the xor cannot
            // make the seed negative. For stage 10 the product wraps to 566910094, the mask
            // changes nothing, and the xor gives 1930469529.
            long expected = (wrapped & 0x7FFFFFFFL) ^ 1390083095L;
            Assert.Equal(expected, l.Seed);
            Assert.True(l.Seed >= 0);
        }
        Assert.Equal(486187739 ^ 1390083095, TarvelCampaignCatalog.Locations[0].Seed);
    }

    [Fact]
    public void ChaptersFinalesAndRewards()
    {
        foreach (var l in TarvelCampaignCatalog.Locations)
        {
            // Chapters count from 0 and hold ten stages: stage 10 gives 19 / 10 - 1 = 0, stage 11
            // gives 20 / 10 - 1 = 1.
            int chapter = (l.Number + 9) / 10 - 1;
            bool finale = l.Number is 10 or 20 or 30 or 40 or 50 or 60 or 70 or 80 or 90 or 100;
            Assert.Equal(chapter, l.Chapter);
            Assert.Equal(finale, l.IsSpecial);
            Assert.Equal(finale ? 25 + 5 * chapter : 0, l.RewardCoins);
            Assert.Equal(finale ? 500 : 300, l.GoalFloor);
        }
        Assert.Equal(25, TarvelCampaignCatalog.Locations[9].RewardCoins);
        Assert.Equal(70, TarvelCampaignCatalog.Locations[99].RewardCoins);
        Assert.Equal(0, TarvelCampaignCatalog.Locations[98].RewardCoins);
    }

    [Fact]
    public void ChapterNames()
    {
        Assert.Equal(new[]
        {
            "Dachy Europy Środkowej", "Ku Atlantykowi", "Od Bostonu do Pacyfiku", "Andy i Amazonia", "Od Brazylii do Afryki",
            "Od Afryki po Himalaje", "Ogrody i neony Azji", "Wyspy i kraniec świata", "Ponad Ziemią", "W stronę Księżyca",
        }, TarvelCampaignCatalog.Chapters);
    }

    /// <summary>
    /// The rows sit on the edges of the rules: versions 3 to 4 and 16 to 17, stages 8 to 11, and
    /// hard against normal. Stage 30 under rules 18 is 148 for its chapter plus 35 as a finale,
    /// 183.
    /// </summary>
    [Theory]
    [InlineData(9, 16, false, 300)]
    [InlineData(9, 17, false, 128)]
    [InlineData(9, 17, true, 300)]
    [InlineData(30, 18, false, 183)]
    [InlineData(20, 18, false, 175)]
    [InlineData(11, 18, false, 140)]
    [InlineData(91, 18, false, 204)]
    [InlineData(100, 18, false, 239)]
    [InlineData(100, 18, true, 500)]
    [InlineData(10, 18, false, 155)]
    [InlineData(10, 16, false, 500)]
    [InlineData(1, 3, false, 300)]
    [InlineData(1, 4, false, 35)]
    [InlineData(8, 4, true, 255)]
    [InlineData(1, 2, true, 300)]
    [InlineData(8, 18, true, 255)]
    public void GoalsOfKnownStages(int number, int rules, bool hard, int goal) =>
        Assert.Equal(goal, TarvelCampaignCatalog.Locations[number - 1].GoalFloorForRules(rules, hard));

    [Fact]
    public void GoalTablesAcrossEveryStageVersionAndMode()
    {
        int[] beginner = { 35, 50, 70, 100, 135, 175, 215, 255 };
        int[] accessible = { 35, 44, 54, 65, 77, 90, 103, 116, 128, 155 };
        // Accessible goals of chapters 2 to 10 (the first chapter has its own list).
        int[] accessibleChapter = { 0, 140, 148, 156, 164, 172, 180, 188, 196, 204 };
        Assert.Equal(beginner, TarvelCampaignCatalog.BeginnerGoals);
        Assert.Equal(accessible, TarvelCampaignCatalog.AccessibleGoals);

        foreach (var l in TarvelCampaignCatalog.Locations)
        {
            int n = l.Number;
            int old = n % 10 == 0 ? 500 : 300;
            for (int v = 2; v <= 18; v++)
            {
                foreach (bool hard in new[] { false, true })
                {
                    // The order of the branches matters. Hard mode never takes the accessible
                    // goals, so from version 17 it keeps those of versions 4 to 16: stage 8 asks
                    // 255 on hard but 116 otherwise. Stage 10 takes 155 straight from the list,
                    // without the 35 added to later finales.
                    int expected;
                    if (v <= 3)
                        expected = old;
                    else if (v <= 16 || hard)
                        expected = n <= 8 ? beginner[n - 1] : old;
                    else if (n <= 10)
                        expected = accessible[n - 1];
                    else
                        expected = accessibleChapter[(n - 1) / 10] + (n % 10 == 0 ? 35 : 0);
                    Assert.True(expected == l.GoalFloorForRules(v, hard), $"stage {n}, rules {v}, hard {hard}");
                }
            }
        }
    }

    [Fact]
    public void RulesVersionsAreNumberedInOrder()
    {
        // Matched by position, so the order of both arrays counts. The last two entries are both
        // 18 because RulesVersion must equal the newest named version; raising it also means
        // extending the version lists and loops in the other tests here.
        Assert.Equal(
            new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 18 },
            new[]
            {
                TarvelCampaignCatalog.LegacyRulesVersion, TarvelCampaignCatalog.SeededRulesVersion,
                TarvelCampaignCatalog.SoloCampaignRulesVersion, TarvelCampaignCatalog.ObstacleRulesVersion,
                TarvelCampaignCatalog.RunwayRulesVersion, TarvelCampaignCatalog.FocusedHazardRulesVersion,
                TarvelCampaignCatalog.TarvelHazardRulesVersion, TarvelCampaignCatalog.NoClockBonusRulesVersion,
                TarvelCampaignCatalog.WideFinishRulesVersion, TarvelCampaignCatalog.VariedRoofRulesVersion,
                TarvelCampaignCatalog.WallReleaseRulesVersion, TarvelCampaignCatalog.CampaignOpeningRulesVersion,
                TarvelCampaignCatalog.PowerRechargeRulesVersion, TarvelCampaignCatalog.WallJumpLimitRulesVersion,
                TarvelCampaignCatalog.WorkshopUpgradeRulesVersion, TarvelCampaignCatalog.AccessibleCampaignRulesVersion,
                TarvelCampaignCatalog.SweptCoinPickupRulesVersion, TarvelCampaignCatalog.RulesVersion,
            });
    }

    [Fact]
    public void RankedRulesAreTwoThreeAndFiveToEighteen()
    {
        // The second argument of Range is a count, so this tries -1 to 23 and covers both ends as
        // well as the gap at 4.
        var accepted = Enumerable.Range(-1, 25).Where(TarvelCampaignCatalog.SupportsRankedRules).ToArray();
        Assert.Equal(new[] { 2, 3, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18 }, accepted);
        Assert.False(TarvelCampaignCatalog.SupportsRankedRules(int.MinValue));
        Assert.False(TarvelCampaignCatalog.SupportsRankedRules(int.MaxValue));
    }
}
