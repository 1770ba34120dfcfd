/*
 * Pins the achievement catalogue to literal values, so an accidental change to an id, target,
 * reward or order fails a test. Two views of the same definitions are checked: ByKind, indexed by
 * the numeric value of the kind, and All, arranged by group. The tests also cover both Find
 * lookups and the reward maxima exposed by the profile. They share no state and can run in any
 * order. Adding an achievement means updating the counts, the sums and the expected group order
 * together.
 */
using System.Text.RegularExpressions;
using Tarvel.Profile;

namespace Tarvel.Tests.profile;

public class TarvelAchievementsTests
{
    [Fact]
    public void CatalogueHoldsSixtyTwoWellFormedDefinitionsInKindOrder()
    {
        var byKind = TarvelAchievements.ByKind;
        Assert.Equal(62, byKind.Length);
        Assert.Equal(62, Enum.GetValues<TarvelAchievementKind>().Length);
        // Ordinal comparison counts ids that differ only in case as distinct; the pattern in the
        // loop rules out capitals anyway.
        Assert.Equal(62, byKind.Select(a => a.Id).Distinct(StringComparer.Ordinal).Count());
        for (int k = 0; k < byKind.Length; k++)
        {
            var a = byKind[k];
            // The array index must equal the enum value, because other code reaches a definition
            // by casting between the two.
            Assert.Equal((TarvelAchievementKind)k, a.Kind);
            // Lower-case words or digits joined by single hyphens: "climb-score-200k" passes,
            // while a leading, trailing or doubled hyphen fails.
            Assert.Matches(new Regex("^[a-z0-9]+(-[a-z0-9]+)*$"), a.Id);
            Assert.True(a.Target >= 1, a.Id);
            // Exclusive or: a reward pays coins or crystals, so paying both or neither fails.
            Assert.True((a.RewardCoins > 0) ^ (a.RewardCrystals > 0), a.Id);
            Assert.Equal(k >= 30, a.IsAdvanced);
            Assert.Same(a, TarvelAchievements.Find(a.Kind));
        }
        Assert.Equal(62, TarvelAchievements.All.Count);
        // Sets ignore order, so this and the count above show that All is a rearrangement of
        // ByKind with nothing dropped or repeated.
        Assert.Equal(byKind.ToHashSet(), TarvelAchievements.All.ToHashSet());
    }

    [Theory]
    [InlineData(0, 30, 220, 7)]
    [InlineData(0, 62, 661, 43)]
    [InlineData(30, 62, 441, 36)]
    public void RewardsSumToTheCatalogueTotals(int fromKind, int toKind, int coins, int crystals)
    {
        // The upper bound is exclusive, so 0..30 and 30..62 split the catalogue where IsAdvanced
        // flips. Their sums add up to the full row: 220 + 441 = 661 coins and 7 + 36 = 43
        // crystals.
        var range = TarvelAchievements.ByKind[fromKind..toKind];
        Assert.Equal(coins, range.Sum(a => a.RewardCoins));
        Assert.Equal(crystals, range.Sum(a => a.RewardCrystals));
    }

    [Fact]
    public void ProfileRewardMaximaAreTheCatalogueSums()
    {
        Assert.Equal(661, TarvelProfile.MaxAchievementCoins);
        Assert.Equal(43, TarvelProfile.MaxAchievementCrystals);
    }

    [Fact]
    public void AllListsGroupsInOrderKeepingKindOrderInsideEach()
    {
        // One row per group, with kinds rising inside it. Advanced kinds sit in the group they
        // belong to, which is why 30 follows 4 directly.
        int[] expected =
        [
            0, 1, 2, 3, 4, 30, 31, 43, 44, 45, 47, 48, 58,
            5, 6, 7, 8, 9, 32, 33, 46, 49, 59,
            10, 11, 12, 13, 14, 34, 35, 42, 50, 51, 52, 53, 54, 55,
            15, 16, 17, 18, 19, 36, 37, 56, 57,
            20, 21, 22, 23, 24, 38, 39,
            25, 26, 27, 28, 29, 40, 41, 60, 61,
        ];
        Assert.Equal(expected, TarvelAchievements.All.Select(a => (int)a.Kind));
    }

    [Theory]
    [InlineData(TarvelAchievementKind.FirstRoofs, "first-roofs", "Nad ulicami", "Zdobądź 10 dachów w jednej próbie.", 10, 4, 0, TarvelAchievementGroup.Roofs)]
    [InlineData(TarvelAchievementKind.ScoreRun, "score-run", "Punktowiec", "Zdobądź 10 000 punktów w jednej Wspinaczce.", 10000, 12, 0, TarvelAchievementGroup.Roofs)]
    [InlineData(TarvelAchievementKind.ComboEight, "combo-eight", "Combo ×8", "Uzyskaj combo ×8 w jednej próbie.", 8, 10, 0, TarvelAchievementGroup.Tricks)]
    [InlineData(TarvelAchievementKind.CampaignComplete, "campaign-complete", "Cała kampania", "Ukończ wszystkie 100 etapów kampanii.", 100, 0, 5, TarvelAchievementGroup.Campaign)]
    [InlineData(TarvelAchievementKind.DuelWin, "duel-win", "Wygrany pojedynek", "Wygraj pojedynek z innym graczem.", 1, 16, 0, TarvelAchievementGroup.Challenges)]
    [InlineData(TarvelAchievementKind.GalaxyClimb, "galaxy-climb", "Galaktyczny skok", "Zdobądź 200 dachów w jednej Wspinaczce.", 200, 0, 3, TarvelAchievementGroup.Roofs)]
    [InlineData(TarvelAchievementKind.CampaignTwelveCoinless, "campaign-twelve-coinless", "Puste kieszenie", "Ukończ etap 12. kampanii bez zebrania żadnej złotej ani fioletowej monety.", 1, 0, 2, TarvelAchievementGroup.Campaign)]
    [InlineData(TarvelAchievementKind.ClimbScore200K, "climb-score-200k", "Punktowa orbita", "Zdobądź 200 000 punktów w jednej Wspinaczce.", 200000, 0, 3, TarvelAchievementGroup.Roofs)]
    [InlineData(TarvelAchievementKind.DailyScore25K, "daily-score-25k", "Punktualnie!", "Zdobądź 25 000 punktów w jednej Trasie dnia.", 25000, 20, 0, TarvelAchievementGroup.Challenges)]
    [InlineData(TarvelAchievementKind.PostcardsThirty, "postcards-thirty", "Pocztówki bez granic", "Zbierz pocztówki z 30 różnych Tras dnia.", 30, 0, 3, TarvelAchievementGroup.Challenges)]
    public void DefinitionsCarryTheirTableValues(TarvelAchievementKind kind, string id, string name, string description,
        int target, int coins, int crystals, TarvelAchievementGroup group)
    {
        var a = TarvelAchievements.Find(kind);
        Assert.Equal((id, name, description, target, coins, crystals, group),
            (a.Id, a.Name, a.Description, a.Target, a.RewardCoins, a.RewardCrystals, a.Group));
    }

    [Theory]
    [InlineData("first-roofs", 0)]
    [InlineData("postcards-thirty", 61)]
    [InlineData("First-Roofs", -1)]
    [InlineData("first-roofs ", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void FindByIdIsExact(string? id, int kind)
    {
        var found = TarvelAchievements.Find(id);
        // No kind has the value -1, so it can stand for "not found". Wrong case, a trailing space,
        // empty and null must all end there.
        Assert.Equal(kind, found is null ? -1 : (int)found.Kind);
    }
}
