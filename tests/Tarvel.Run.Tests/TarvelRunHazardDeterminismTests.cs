/*
 * Plays two runs side by side from the same seed, rules version, mode and power, and requires
 * their state hashes to stay equal. Each run has its own pilot, seeded alike, so the inputs match
 * as long as the states do. ResetFor starts both runs anew for every attempt, and attempts follow
 * one another until about 20000 ticks are played. The last run, full of leftovers by then, is
 * finally reset and compared with a new one.
 */
namespace Tarvel;

public class TarvelRunHazardDeterminismTests
{
    public static TheoryData<int, string, TarvelPower> Rounds()
    {
        var rounds = new TheoryData<int, string, TarvelPower>();
        foreach (int version in new[] { 2, 5, 6, 7, 8, 17, 18 })
            rounds.Add(version, "ranked", TarvelPower.None);
        // The scripted player never climbs into the drone zones of an old campaign route.
        foreach (int version in new[] { 5, 6, 7, 8, 17, 18 })
            rounds.Add(version, "campaign", TarvelPower.None);
        rounds.Add(6, "ranked", TarvelPower.TimeStop);
        rounds.Add(8, "ranked", TarvelPower.TimeStop);
        rounds.Add(2, "ranked", TarvelPower.Phase);
        rounds.Add(7, "ranked", TarvelPower.Phase);
        rounds.Add(18, "campaign", TarvelPower.Phase);
        return rounds;
    }

    static void ResetFor(TarvelRun run, int version, string mode, TarvelPower power, int attempt)
    {
        // The attempt number alone picks the seed or the location, so both runs get the same
        // route: attempt 13 gives (11 + 91) % 100 = location 2.
        if (mode == "ranked") run.ResetRankedClimb(1000 + 37 * attempt, version);
        else run.ResetCampaign(TarvelCampaignCatalog.Locations[(11 + 7 * attempt) % 100], null, null, false, version, true, null, false);
        run.Begin();
        if (power == TarvelPower.None) return;
        // Powers are switched on by hand here: the slowed clock and the passes are what the hazards read.
        run.EquippedPower = power;
        run.powerEndTick = 600;
        run.powerUsesRemaining = 2;
    }

    [Theory]
    [MemberData(nameof(Rounds))]
    public void RunsThroughHazardsAndStormsStayBitIdentical(int version, string mode, TarvelPower power)
    {
        var a = new TarvelRun();
        var b = new TarvelRun();
        int encounters = 0, storms = 0, hazardTicks = 0, total = 0;
        // Only a has a listener, so the hashes also compare an observed run with a silent one.
        a.ToneRequested += (frequency, _) =>
        {
            if (frequency == 185f) encounters++;
            if (frequency == 370f) storms++;
        };

        // Many short climbs on different seeds, until the runs add up to a long one.
        for (int attempt = 0; total < 20000; attempt++)
        {
            ResetFor(a, version, mode, power, attempt);
            ResetFor(b, version, mode, power, attempt);
            var pilotA = new RunPilot((uint)(17 + attempt));
            var pilotB = new RunPilot((uint)(17 + attempt));
            for (int tick = 1; tick <= 6000 && a.Running; tick++)
            {
                pilotA.Tick(a);
                pilotB.Tick(b);
                if (a.Hazards.Count > 0) hazardTicks++;
                total++;
                if (tick % 250 == 0) Assert.True(RunStateHash.Of(a) == RunStateHash.Of(b), $"attempt {attempt} parts at tick {tick}");
            }
            // Catches a split after the last multiple of 250, for instance when a climb ends at
            // tick 430.
            Assert.Equal(RunStateHash.Of(a), RunStateHash.Of(b));
        }

        // Without these counts the test could pass on climbs where no hazard ever ran.
        Assert.True(hazardTicks > 0, "the climbs met no hazard");
        if (version >= 5)
        {
            Assert.True(encounters > 0, "the climbs met no encounter");
            Assert.True(storms > 0, "the climbs met no storm");
        }

        // Nothing of the hazards or the storm survives a reset in place.
        var fresh = new TarvelRun();
        // ResetFor returns before touching the power here, so clearing it is left to the reset
        // itself.
        ResetFor(a, version, mode, TarvelPower.None, 0);
        ResetFor(fresh, version, mode, TarvelPower.None, 0);
        Assert.Equal(RunStateHash.Of(fresh), RunStateHash.Of(a));
    }
}
