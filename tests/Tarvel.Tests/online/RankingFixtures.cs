/*
 * Builds the same invented ranking data on every call, so tests can assert exact names and
 * numbers. Rows is the base: Board wraps it in a scope's dates, goal and prizes, CampaignRows
 * overwrites some of its fields, and Standing joins campaign rows with a raid that holds plain
 * rows of its own. Each call makes new rows, so a test may change them without touching another's.
 */
using Tarvel.Online;

namespace Tarvel.Tests;

/// <summary>Boards and standings as the service sends them, for the rankings' tests and pictures.</summary>
internal static class RankingFixtures
{
    /// <summary>
    /// 32 characters, as long as the ids Rows makes; a test that saves its player under this id
    /// owns the fifth row.
    /// </summary>
    public const string Me = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Tests look rows up by these names, so the order matters: "Zimble" must stay at index 4, the
    /// player's row.
    /// </summary>
    static readonly string[] Names =
    [
        "Łucja", "Bartłomiej Szczęsny-Wróblewski", "Żaneta", "Grzegorz", "Zimble", "Ola", "Piotr", "Kasia", "Marek", "Zoë",
    ];

    static readonly string[] SkinIds = ["courier", "fox", "tundra", "default", "courier", "nope", "fox", "tundra", "default", "rocket"];

    /// <summary>Rows best first; the player is fifth. Points, floors and combos fall with the place.</summary>
    public static List<TarvelOnline.Row> Rows(int count, bool medals = false)
    {
        var rows = new List<TarvelOnline.Row>(count);
        for (int i = 0; i < count; i++)
        {
            // Nothing is clamped: the floor turns negative at i = 24 (212 - 216 = -4), so long
            // boards carry negative values.
            rows.Add(new TarvelOnline.Row
            {
                id = i == 4 ? Me : "p" + i.ToString("D31"),
                name = i < Names.Length ? Names[i] : "Gracz " + (i + 1),
                skinId = SkinIds[i % SkinIds.Length],
                points = 48210 - i * 1270,
                floor = 212 - i * 9,
                combo = 41 - i * 3,
                rank = i + 1,
                hasPoints = true,
                weeklyMedal = medals && i < 3 ? 3 - i : 0,
            });
        }
        return rows;
    }

    /// <summary>
    /// A daily board gets its goal from the fallback arm, and zero rows give an empty list, not
    /// null.
    /// </summary>
    public static TarvelOnline.Board Board(string scope, int rows, bool medals = false) => new()
    {
        scope = scope,
        period = scope == "weekly" ? "2026-W52" : scope == "endless" ? "" : "2026-12-27",
        routeDate = scope == "endless" ? "" : "2026-12-27",
        goal = scope switch { "endless" => "points", "weekly" => "combo", _ => "floor" },
        endsAt = scope == "endless" ? "" : "2026-12-27T23:00:00Z",
        podiumCoins = scope switch { "daily" => [30, 20, 15], "weekly" => [120, 80, 50], _ => [] },
        rows = Rows(rows, medals),
    };

    /// <summary>Campaign rows: totals of floors and the stage reached.</summary>
    public static List<TarvelOnline.Row> CampaignRows(int count)
    {
        var rows = Rows(count);
        for (int i = 0; i < rows.Count; i++)
        {
            // The second row, i = 1, gets 5090 floors, level 56 and reached level 57.
            rows[i].totalFloors = 5400 - i * 310;
            rows[i].level = 60 - i * 4;
            rows[i].reachedLevel = 61 - i * 4;
            rows[i].hasPoints = i % 2 == 0;
        }
        return rows;
    }

    public static TarvelOnline.CampaignStanding Standing(int rows) => new()
    {
        completedLevel = 12,
        reachedLevel = 13,
        reachedFloor = 0,
        nextFloor = 120,
        rank = 5,
        verifiedStages = 12,
        rows = CampaignRows(rows),
        raid = new TarvelOnline.Raid
        {
            routeDate = "2026-12-27", goal = "floor", endsAt = "2026-12-27T23:00:00Z", level = 7, seed = 99, targetFloor = 80,
            rewardCoins = 40, attemptsUsed = 1, attemptLimit = 3, podiumCoins = [30, 20, 15], rows = Rows(rows),
        },
    };
}
