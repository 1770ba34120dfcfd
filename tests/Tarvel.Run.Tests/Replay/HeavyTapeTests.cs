using System.Globalization;

namespace Tarvel;

// The long climbs the benchmark re-simulates. Besides the floor each reaches, the points, ticks
// and final state digest pin the whole round: the work that keeps these rounds cheap (roofs back
// to the pool, loops over the roofs in play only) must not move a single bit of any result.
public class HeavyTapeTests
{
    public static TheoryData<string, int, int, int, string> Results() => new()
    {
        { "daily-idle", 0, 0, 108000, "8725E940AE5C7EAD" },
        { "daily", 40611, 33712765, 108000, "2C6FD9979051178C" },
        { "ranked", 73241, 21072290, 108000, "2466CFF7E1679189" },
        { "ranked-max", 195876, 8303800, 108000, "89F1284D4D0DB55D" },
        { "camp41", 300, 124215, 6028, "87EA1EA762ABACF2" },
        { "camp50-500", 500, 589175, 8636, "62F30330FEA2842A" },
        { "camp100-hard", 500, 380235, 11563, "0EFCC6BBA34C8328" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void HeavyTapeReplaysToItsFloor(string name, int floor, int points, int ticks, string digest)
    {
        var tape = HeavyTapes.Named(name);
        string text = tape.Text;
        var run = new TarvelRun();
        int read = HeavyTapes.Replay(run, tape, text);
        string actual = string.Create(CultureInfo.InvariantCulture,
            $"{name} {run.Floor} {run.Points} {run.Ticks} {RunStateHash.Of(run):X16}");
        Assert.Equal(text.Length, read);
        Assert.Equal(tape.Floor, run.Floor);
        Assert.Equal($"{name} {floor} {points} {ticks} {digest}", actual);
    }

    // The service replays every tape with reduced motion and unwatched (it draws nothing), and a
    // player may have reduced motion switched on: what they drop must not move any result of the round.
    [Theory]
    [MemberData(nameof(Results))]
    public void ReducedMotionAndUnwatchedChangeNoResult(string name, int floor, int points, int ticks, string digest)
    {
        _ = digest;
        var tape = HeavyTapes.Named(name);
        string text = tape.Text;
        var run = new TarvelRun { ReducedMotion = true };
        HeavyTapes.Replay(run, tape, text);
        var unwatched = new TarvelRun { ReducedMotion = true, Unwatched = true };
        HeavyTapes.Replay(unwatched, tape, text);
        var plain = new TarvelRun();
        HeavyTapes.Replay(plain, tape, text);

        Assert.Equal((floor, points, ticks), (run.Floor, run.Points, run.Ticks));
        Assert.Equal(Outcome(plain), Outcome(run));
        Assert.Equal(Outcome(plain), Outcome(unwatched));
        Assert.Empty(run.Particles);
        Assert.Empty(unwatched.Popups);
    }

    static string Outcome(TarvelRun run) => string.Create(CultureInfo.InvariantCulture,
        $"{run.Points} {run.Floor} {run.Ticks} {run.RoundBestCombo} {run.GoldCoins} {run.CampaignPeakFloor} {run.CampaignCompleted} " +
        $"{BitConverter.SingleToInt32Bits(run.Player.X)} {BitConverter.SingleToInt32Bits(run.Player.Y)} " +
        $"{BitConverter.SingleToInt32Bits(run.Player.Vx)} {BitConverter.SingleToInt32Bits(run.Player.Vy)} " +
        $"{BitConverter.SingleToInt32Bits(run.Camera)} {run.Platforms.Count}");
}
