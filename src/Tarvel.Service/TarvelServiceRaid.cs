using System.Globalization;

namespace Tarvel.Service;

/// <summary>
/// The raid of a Warsaw day: one campaign stage with a seed and a goal of its own, the same for
/// every player, and a target floor whose first reaching pays the threshold coins once per day.
/// Everything follows from the date, so nothing about a raid needs to be stored.
/// </summary>
public sealed record TarvelServiceRaid(string Date, TarvelLocation Location, int Seed, int GoalFloor, int TargetFloor, int ThresholdCoins)
{
    /// <summary>The raid's goal: 150 roofs, 250 on a chapter finale (within the 300 and 500 a raid may ask).</summary>
    public const int GoalFloorStandard = 150;
    public const int GoalFloorFinale = 250;

    public static TarvelServiceRaid Of(string date)
    {
        uint day = uint.TryParse(date.Replace("-", "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out uint d) ? d : 0;
        uint a = Mix(day ^ 0x5EED_0001u);
        uint b = Mix(day ^ 0x5EED_0002u);
        var location = TarvelCampaignCatalog.Locations[(int)(a % (uint)TarvelCampaignCatalog.Locations.Count)];
        int seed = (int)(b % 2147483646u) + 1;
        int goal = location.IsSpecial ? GoalFloorFinale : GoalFloorStandard;
        int coins = 40 + 5 * location.Chapter + (location.IsSpecial ? 20 : 0);
        return new TarvelServiceRaid(date, location, seed, goal, goal * 3 / 5, coins);
    }

    // a 32-bit finaliser: neighbouring dates give unrelated stages and seeds
    static uint Mix(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
