/*
 * Replays fixture tapes through ReplayHarness and compares the outcome with the text stored beside
 * each tape. Names feeds the theory one name per table row; the test finds the row by that name,
 * builds the round from it and reads the matching file. With TARVEL_REGENERATE_TAPES set to 1 the
 * same test records the rounds and writes the files instead. Describe lays out the text for both
 * paths, so written and compared results share one format.
 */
using System.Globalization;
using System.Text;

namespace Tarvel;

// Recorded rounds with their final points, floor, tick count and state digest. The tapes are
// what the online service re-simulates; a change in any result here is a change of the rules
// every stored tape and every ranked or proved round depends on. See tests/fixtures/tapes/README.md.
public class GoldenTapeTests
{
    // name, mode, seed, rules, pilot seed, quiet ticks, stop tick
    static readonly (string Name, RoundMode Mode, int Seed, int Rules, uint Pilot, int Quiet, int Stop)[] tapes =
    {
        ("ranked-7-v18", RoundMode.Ranked, 7, 18, 3, 0, -1),
        ("daily-2-v17", RoundMode.Daily, 2, 17, 5, 0, -1),
        ("online-3-v2", RoundMode.Online, 3, 2, 9, 0, -1),
        ("online-5-v6", RoundMode.Online, 5, 6, 2, 600, -1),
        ("campaign-4-v18-workshop", RoundMode.Campaign, 4, 18, 4, 0, -1),
        ("campaign-9-v17-hard", RoundMode.Campaign, 9, 17, 1, 0, -1),
        ("campaign-11-v14-stopped", RoundMode.Campaign, 11, 14, 6, 300, 900),
        ("campaign-2-v18-resumed", RoundMode.Campaign, 2, 18, 5, 0, -1),
    };

    /// <summary>
    /// A name is both the key for Single and the fixture's file name, so it must stay unique in the
    /// table.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var t in tapes) data.Add(t.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void GoldenTapeReplaysToItsRecordedResult(string name)
    {
        var t = tapes.Single(x => x.Name == name);
        var round = new ReplayRound(t.Mode, t.Seed, t.Rules);
        string file = name + ".tape";

        if (Environment.GetEnvironmentVariable("TARVEL_REGENERATE_TAPES") == "1")
        {
            // A stop of -1 asks for no stop mark. This branch ends without checking any result.
            var live = ReplayHarness.Record(round, t.Pilot, 20000, t.Stop, digests: false, dawdleUntil: t.Quiet);
            File.WriteAllText(Path.Combine(SourceFixtureFolder(), file), Describe(round, live.Points, live.Floor, live.Ticks, live.FinalDigest, live.Tape),
                new UTF8Encoding(false));
            return;
        }

        string[] lines = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "tapes", file), Encoding.UTF8).Split('\n');
        Assert.Equal($"round: {round}", lines[0]);
        string tape = Field(lines, "tape");
        Assert.True(tape.Length > 100, $"{file}: the tape is too short to prove much");

        var run = ReplayHarness.Replay(round, tape, null);
        // Only the five result lines are compared; the sixth, the tape, is the input on both
        // sides.
        string expected = string.Join('\n', lines.Take(5));
        string actual = string.Join('\n', Describe(round, run.Points, run.Floor, run.Ticks, RunStateHash.Of(run), tape).Split('\n').Take(5));
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The order matters: the test checks the round on the first line and compares the first five,
    /// so the tape must stay last.
    /// </summary>
    static string Describe(ReplayRound round, int points, int floor, int ticks, ulong digest, string tape) =>
        string.Create(CultureInfo.InvariantCulture,
            $"round: {round}\npoints: {points}\nfloor: {floor}\nticks: {ticks}\ndigest: {digest:X16}\ntape: {tape}\n");

    static string Field(string[] lines, string key)
    {
        string prefix = key + ": ";
        string? line = lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.NotNull(line);
        return line[prefix.Length..];
    }

    static string SourceFixtureFolder()
    {
        // Regenerated files go to the source tree, while the test reads the copies under the base
        // directory.
        string folder = Path.Combine(SourceTree.Root ?? throw new InvalidOperationException("no source tree"), "tests", "fixtures", "tapes");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
