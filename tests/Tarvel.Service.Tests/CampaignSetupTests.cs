using Tarvel.Online;
using Xunit.Abstractions;

namespace Tarvel.Service.Tests;

/// <summary>
/// A stage proof scores on the service exactly as the round scored on the device, whatever the
/// device hid before it started: the crystal the profile took, the gold of the floors it reached.
/// </summary>
public sealed class CampaignSetupTests(ITestOutputHelper output)
{
    static readonly TarvelRun.CampaignUpgrades Workshop = new(3, 2, 2, 4, 1, 1, 1);

    public static TheoryData<int, bool, int> Stages()
    {
        var data = new TheoryData<int, bool, int>();
        // a stage of every chapter and both finales of the ends, standard without and with resumes, and hard
        foreach (int stage in new[] { 3, 15, 20, 27, 36, 47, 58, 64, 79, 85, 93, 100 })
        {
            data.Add(stage, false, 0);
            data.Add(stage, false, 6);
            data.Add(stage, true, 0);
        }
        return data;
    }

    static (int, int, int, bool) Result(TarvelRoundOutcome o) => (o.Points, o.Floor, o.Combo, o.Completed);

    static (int, int, int, bool) Result(TapeKit.StageRound r) => (r.Points, r.Floor, r.Combo, r.Completed);

    static (int, int, int, bool) Result(TarvelOnline.RunResult r) => (r.points, r.floor, r.combo, r.completed);

    /// <summary>The device's round sent as a proof of its route; the service's answer.</summary>
    static async Task<TarvelOnline.RunResult> Prove(ServiceHost host, TarvelOnline.Identity player, int stage, int seed, string tape)
    {
        var ticket = (await host.Post("/v1/runs", new TarvelOnline.RunRequest { scope = "campaign", level = stage, routeSeed = seed, rulesVersion = 18, rankingOnly = true }, player.token))
            .Read<TarvelOnline.Ticket>()!;
        var answer = await host.Post(TarvelOnline.RunFinishPath(ticket.ticket!), new TarvelOnline.Submission { ticket = ticket.ticket, replay = tape }, player.token);
        Assert.Equal(200, answer.Code);
        return answer.Read<TarvelOnline.RunResult>()!;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public async Task AStageScoresTheSameOnTheDeviceAndTheService(int stage, bool hard, int resumes)
    {
        var location = TarvelCampaignCatalog.Locations[stage - 1];
        int ticks = 5000;
        if (hard)
        {
            // hard play stays on the device; its set-up is the same one the service replays with
            var played = TapeKit.PlayStage(location, location.Seed, true, false, 0, Workshop, 0, (uint)stage, ticks);
            // the device plays a hard stage on its own seed, whatever seed the proof would name
            var replayed = TarvelResimulation.Campaign(location, 77, 18, played.Tape, new TarvelCampaignSetup(true, 0, true))!.Value;
            Assert.Equal(Result(played), Result(replayed));
            Assert.Equal(location.GoalFloorForRules(18, true) == played.Floor, played.Completed);
            return;
        }

        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Etap " + stage);
        bool crystal = false;
        int gold = 0;
        var rounds = new List<string>();
        // a first proof; a second with what the first took hidden; an attempt never sent; a proof after it
        foreach (var (seed, sent) in new[] { (1000 + stage, true), (2000 + stage, true), (3000 + stage, false), (4000 + stage, true) })
        {
            var played = TapeKit.PlayStage(location, seed, false, crystal, gold, Workshop, resumes, (uint)(seed * 7), ticks);
            if (sent)
                Assert.Equal(Result(played), Result(await Prove(host, player, stage, seed, played.Tape)));
            // the same round replayed as the service would with nothing hidden: no different either
            Assert.Equal(Result(played), Result(TarvelResimulation.Campaign(location, seed, 18, played.Tape, TarvelCampaignSetup.Fresh)!.Value));
            rounds.Add($"seed {seed}: floor {played.Floor}, crystal {played.CrystalTaken}, resumes {played.Resumes}, hidden {crystal}/{gold}");
            crystal |= played.CrystalTaken;
            gold = Math.Max(gold, played.Floor);
        }
        output.WriteLine(string.Join("\n", rounds));
        Assert.True(gold > 0);
    }

    [Fact]
    public async Task TheServiceHidesWhatThePlayersOwnProofsTook()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Kryształ");
        var location = TarvelCampaignCatalog.Locations[14];
        // resumes until a round reaches the crystal
        TapeKit.StageRound? taker = null;
        int seed = 0;
        for (int s = 1; taker is null && s < 40; s++)
        {
            var round = TapeKit.PlayStage(location, 500 + s, false, false, 0, Workshop, 20, (uint)s, 20000);
            if (round.CrystalTaken)
                (taker, seed) = (round, 500 + s);
        }
        Assert.NotNull(taker);
        Assert.Equal(Result(taker), Result(await Prove(host, player, 15, seed, taker.Tape)));
        var setup = host.Service.Store.CampaignSetup(player.id!, 15);
        Assert.Equal(new TarvelCampaignSetup(false, taker.Floor, false), setup);
        Assert.Equal(TarvelCampaignSetup.Fresh, host.Service.Store.CampaignSetup(player.id!, 16));
    }
}
