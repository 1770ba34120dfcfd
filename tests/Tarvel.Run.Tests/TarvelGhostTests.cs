/*
 * Tests a ghost, the path of a round kept as one sample every six ticks: how it is captured from a
 * run, checked, compared with another, stored as JSON and played back. The Ghost helper builds a
 * regular path, so expected values follow from a sample's index. Store takes the place of real
 * storage with a lookup that knows one key, and the loading tests pass their text through it to
 * Load. Load answers null for a ghost it can't use, so those tests look for null and not for an
 * exception.
 */
namespace Tarvel;

public class TarvelGhostTests
{
    /// <summary>
    /// Sample i belongs to tick 6·i and stands at x = 2i, y = 400 − 3i; the facing alternates and
    /// the floor rises every fourth sample. Sample 5 is thus (10, 385, −1, 1) at tick 30. With two
    /// or more samples the defaults pass the checks, so a test sets only the value it is about.
    /// </summary>
    static TarvelGhost Ghost(int count, string date = "2025-04-01", int rules = 18, int points = 10, int highFloor = 3)
    {
        var ghost = new TarvelGhost { date = date, rulesVersion = rules, points = points, highFloor = highFloor };
        for (int i = 0; i < count; i++) ghost.samples.Add(new TarvelGhost.Sample(i * 2f, 400f - i * 3f, i % 2 == 0 ? 1 : -1, i / 4));
        return ghost;
    }

    /// <summary>
    /// Two samples are the fewest that leave a stretch to interpolate. 18001 are the most: ticks 0
    /// to 108000 in steps of six. Points and high floor may be zero but not negative.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, false)]
    [InlineData(2, 0, 0, true)]
    [InlineData(18001, 5, 7, true)]
    [InlineData(18002, 5, 7, false)]
    [InlineData(40, -1, 0, false)]
    [InlineData(40, 0, -1, false)]
    public void StoredGhostMustKeepItsBounds(int samples, int points, int highFloor, bool valid)
    {
        Assert.Equal(valid, TarvelGhost.IsValidSave(Ghost(samples, points: points, highFloor: highFloor)));
    }

    [Fact]
    public void MissingGhostOrSampleListIsNotValid()
    {
        Assert.False(TarvelGhost.IsValidSave(null));
        Assert.False(TarvelGhost.IsValidSave(new TarvelGhost { samples = null! }));
        // A new ghost starts with an empty sample list, which is below the minimum of two.
        Assert.False(TarvelGhost.IsValidSave(new TarvelGhost()));
    }

    [Theory]
    // tick, expected x, y, facing, floor (NaN x: none)
    [InlineData(0f, 0f, 400f, 1, 0)]
    [InlineData(-30f, 0f, 400f, 1, 0)]
    [InlineData(6f, 2f, 397f, -1, 0)]
    [InlineData(9f, 3f, 395.5f, -1, 0)]
    [InlineData(25.5f, 8.5f, 387.25f, 1, 1)]
    [InlineData(53.99f, 17.996666f, 373.005f, 1, 2)]
    [InlineData(54f, float.NaN, 0f, 0, 0)]
    [InlineData(1e9f, float.NaN, 0f, 0, 0)]
    [InlineData(float.NaN, 0f, 400f, 1, 0)]
    public void PositionIsInterpolatedBetweenSamplesAndEndsWithTheLast(float tick, float x, float y, int facing, int floor)
    {
        var ghost = Ghost(10); // the last sample belongs to tick 54
        // Tick 25.5 is 4.25 samples in: x = 8 + 0.25·2 = 8.5 and y = 388 − 0.25·3 = 387.25, while
        // facing and floor come unblended from sample 4. Negative and NaN ticks give the first
        // sample. From the last sample's tick on there is no position.
        TarvelGhost.Sample? at = ghost.At(tick);
        if (float.IsNaN(x))
        {
            Assert.Null(at);
            return;
        }
        Assert.NotNull(at);
        Assert.Equal(x, at.Value.x, 0.0005f);
        Assert.Equal(y, at.Value.y, 0.0005f);
        Assert.Equal((facing, floor), (at.Value.facing, at.Value.floor));
    }

    [Fact]
    public void InterpolationKeepsItsWrittenOrder()
    {
        var ghost = Ghost(0);
        ghost.samples.Add(new TarvelGhost.Sample(0.1f, 0.3f, 1, 0));
        ghost.samples.Add(new TarvelGhost.Sample(0.7f, 1.9f, 1, 0));
        // Tick 5 lies five sixths of the way between the two samples. The comparison below has no
        // tolerance, because float rounding depends on the order of operations: a·(1 − f) + b·f
        // could end in other bits.
        float f = 5f / 6f;
        var at = ghost.At(5f)!.Value;
        Assert.Equal(f * (0.7f - 0.1f) + 0.1f, at.x);
        Assert.Equal((1.9f - 0.3f) * f + 0.3f, at.y);
        // A lone sample has no successor to interpolate towards, so even tick 0 gives nothing.
        Assert.Null(Ghost(1).At(0f));
        Assert.Null(Ghost(0).At(0f));
    }

    [Theory]
    // floor: tick of the first sample at or above it (−1: none); samples 4k..4k+3 are on floor k
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(1, 24)]
    [InlineData(2, 48)]
    [InlineData(4, 96)]
    [InlineData(5, -1)]
    public void TickAtFloorFindsTheFirstSampleThere(int floor, int tick)
    {
        var ghost = Ghost(20);
        // Floor 2 starts at sample 8, hence tick 48. A floor below zero is already reached by the
        // first sample, and 20 samples end on floor 4, so floor 5 gives null.
        Assert.Equal(tick < 0 ? null : tick, ghost.TickAtFloor(floor));
        Assert.Null(Ghost(0).TickAtFloor(0));
    }

    [Theory]
    // new high floor, new points, stored high floor, stored points, beats
    [InlineData(10, 100, 9, 5000, true)]
    [InlineData(10, 101, 10, 100, true)]
    [InlineData(10, 100, 10, 100, false)]
    [InlineData(10, 99, 10, 100, false)]
    [InlineData(9, 9999, 10, 0, false)]
    public void HigherFloorThenMorePointsReplacesTheStoredGhost(int floor, int points, int storedFloor, int storedPoints, bool beats)
    {
        var ghost = Ghost(5, points: points, highFloor: floor);
        // The floor decides first and points count only on equal floors. A full tie keeps the
        // stored ghost.
        Assert.Equal(beats, ghost.Beats(Ghost(5, points: storedPoints, highFloor: storedFloor)));
        Assert.True(ghost.Beats(null));
    }

    [Fact]
    public void CaptureSamplesEverySixthTickUpToTheLongestRound()
    {
        var run = new TarvelRun();
        run.Reset(true, "2025-04-01", null, false, 0, 0, false, 18);
        run.Begin();
        var ghost = new TarvelGhost { date = run.DailyDate, rulesVersion = run.RulesVersion };
        // This call takes the sample of tick 0 before any step. The loop then captures after each
        // step, and ticks 6, 12 up to 60 add ten more, which makes 11.
        ghost.Capture(run);
        for (int i = 0; i < 60; i++)
        {
            run.Step(1, i % 20 < 3, false);
            ghost.Capture(run);
        }
        Assert.Equal(11, ghost.samples.Count);
        Assert.Equal((188f, 460f, 1, 0), (ghost.samples[0].x, ghost.samples[0].y, ghost.samples[0].facing, ghost.samples[0].floor));
        var last = ghost.samples[^1];
        Assert.Equal((run.Player.X, run.Player.Y, run.Player.Facing, run.Floor), (last.x, last.y, last.facing, last.floor));

        // Past 108000 ticks nothing more is kept.
        while (ghost.samples.Count < TarvelGhost.MaxSamples) ghost.samples.Add(last);
        // 108006 is a multiple of six, so it is the cap and not the sampling interval that must
        // stop this capture.
        run.Ticks = 108006;
        ghost.Capture(run);
        Assert.Equal(TarvelGhost.MaxSamples, ghost.samples.Count);
    }

    /// <summary>
    /// Any key but the given one finds nothing, so a Load that asked for another key would fail the
    /// round trip.
    /// </summary>
    static Func<string, string?> Store(string key, string? text) => k => k == key ? text : null;

    [Fact]
    public void StoredGhostRoundTripsBitForBit()
    {
        var ghost = Ghost(3, points: 812, highFloor: 41);
        // These values strain the number text: one that needs many digits, one with a small
        // exponent, the smallest positive float and one close to the negative limit.
        ghost.samples[1] = new TarvelGhost.Sample(126.52577209472656f, 1e-7f, -1, 2);
        ghost.samples[2] = new TarvelGhost.Sample(float.Epsilon, -3.4e38f, 0, 2);
        string text = ghost.ToJson();
        // Pins the names and order of the fields in the stored text, which the round trip alone
        // would not notice.
        Assert.StartsWith("{\"date\":\"2025-04-01\",\"points\":812,\"highFloor\":41,\"rulesVersion\":18,\"samples\":[{\"x\":", text);
        var loaded = TarvelGhost.Load(Store("tarvel.ghost.v1.ola", text), "tarvel.ghost.v1.ola", "2025-04-01");
        Assert.NotNull(loaded);
        Assert.Equal(ghost.samples, loaded.samples);
        Assert.Equal((812, 41, 18), (loaded.points, loaded.highFloor, loaded.rulesVersion));
    }

    [Theory]
    [InlineData(null, "2025-04-01")]
    [InlineData("", "2025-04-01")]
    [InlineData("{", "2025-04-01")]
    [InlineData("[]", "2025-04-01")]
    [InlineData("{\"date\":\"2025-04-01\",\"points\":\"x\"}", "2025-04-01")]
    [InlineData("{\"date\":\"2025-04-01\",\"points\":1e20}", "2025-04-01")]
    [InlineData("{\"date\":\"2025-04-01\",\"rulesVersion\":18,\"samples\":null}", "2025-04-01")]
    [InlineData("null", "2025-04-01")]
    // the reader takes a number past the float range for an infinity
    [InlineData("{\"date\":\"2025-04-01\",\"rulesVersion\":18,\"samples\":[{\"x\":1e400,\"y\":0},{\"x\":0,\"y\":0}]}", "2025-04-01")]
    [InlineData("{\"date\":\"2025-04-01\",\"rulesVersion\":18,\"samples\":[{\"x\":0,\"y\":0},{\"x\":0,\"y\":-1e400}]}", "2025-04-01")]
    public void UnreadableGhostIsAbsent(string? text, string date)
    {
        // Covers missing text, broken JSON, a wrong top-level type, a wrong field type, an integer
        // overflow and a null list. The two infinity rows hold two samples each, so their count is
        // within bounds and the coordinate has to be the reason for refusal.
        Assert.Null(TarvelGhost.Load(Store("k", text), "k", date));
    }

    [Fact]
    public void GhostTextWithABrokenSurrogateIsAbsent()
    {
        // Built from chars: test data of a theory would not carry a lone surrogate through intact.
        string loneHigh = "{\"date\":\"2025-04-01" + (char)0xD800 + "\"}";
        // Without its first character this text would load, so only the stray low surrogate can
        // make it absent.
        string loneLow = (char)0xDC00 + Ghost(4).ToJson();
        Assert.Null(TarvelGhost.Load(Store("k", loneHigh), "k", "2025-04-01"));
        Assert.Null(TarvelGhost.Load(Store("k", loneLow), "k", "2025-04-01"));
    }

    [Theory]
    // stored date, stored rules version, asked date, loaded
    [InlineData("2025-04-01", 18, "2025-04-01", true)]
    [InlineData("2025-04-01", 11, "2025-04-01", true)]
    [InlineData("2025-04-01", 14, "2025-04-01", true)]
    [InlineData("2025-03-31", 18, "2025-04-01", false)]
    [InlineData("2025-04-01 ", 18, "2025-04-01", false)]
    [InlineData("2025-04-01", 13, "2025-04-01", false)]
    [InlineData("2025-04-01", 16, "2025-04-01", false)]
    [InlineData("2025-04-01", 10, "2025-04-01", false)]
    public void OnlyTodaysGhostOfADailyRuleVersionIsLoaded(string stored, int rules, string today, bool loaded)
    {
        // The date must match exactly, down to a trailing space. Versions 11, 14 and 18 load,
        // while 10, 13 and 16 do not, so the check can't be a simple minimum.
        string text = Ghost(4, stored, rules).ToJson();
        Assert.Equal(loaded, TarvelGhost.Load(Store("k", text), "k", today) is not null);
    }

    [Fact]
    public void OutOfBoundsStoredGhostIsAbsent()
    {
        // ToJson writes a ghost without checking it, so the bounds have to be applied again on
        // loading.
        Assert.Null(TarvelGhost.Load(Store("k", Ghost(1).ToJson()), "k", "2025-04-01"));
        Assert.Null(TarvelGhost.Load(Store("k", Ghost(4, points: -1).ToJson()), "k", "2025-04-01"));
    }
}
