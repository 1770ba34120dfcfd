/*
 * Follows one player through the campaign endpoints: a recorded climb is proven on stage 41, then
 * stage passes are won and one is spent on stage 1. The order matters, since each standing is read
 * against what the steps before it left.
 */
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>The campaign standing the service builds from verified proofs and stage passes.</summary>
public sealed class CampaignTests
{
    [Fact]
    public async Task AVerifiedCompletionBeyondAGapAndStagePassesMakeTheStanding()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Kampania");
        // a long climb recorded on stage 41's route: under the stage's own goal it completes the stage
        string tape = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "heavy-tapes", "camp41.tape"));
        // The ticket is asked for without a route seed, and the tape was recorded on this stage's
        // route, so level and tape belong together.
        var ticket = (await host.Post("/v1/runs", new TarvelOnline.RunRequest { scope = "campaign", level = 41, rulesVersion = 18, rankingOnly = true }, player.token))
            .Read<TarvelOnline.Ticket>()!;
        var proof = (await host.Post(TarvelOnline.RunFinishPath(ticket.ticket!), new TarvelOnline.Submission { ticket = ticket.ticket, replay = tape }, player.token))
            .Read<TarvelOnline.RunResult>()!;
        // The climb counts only up to the goal floor. campaignLevel stays 0 because stages 1 to 40
        // are still open; stage 41 is listed as completed after a gap instead.
        Assert.Equal((true, ticket.goalFloor, 0, "campaign"), (proof.completed, proof.floor, proof.campaignLevel, proof.scope));

        var standing = (await host.Get("/v1/campaign", player.token)).Read<TarvelOnline.CampaignStanding>()!;
        Assert.Equal((0, 41, 1, 0, 1), (standing.completedLevel, standing.reachedLevel, standing.verifiedStages, standing.reachedFloor, standing.rank));
        Assert.Equal([41], standing.completedAfterGap);
        var row = Assert.Single(standing.rows!);
        Assert.Equal((41, ticket.goalFloor), (row.reachedLevel, row.totalFloors));

        // a stage pass spends itself on the next stage only, and a repeat spends nothing
        var skip = new TarvelOnline.CampaignSkipRequest { level = 1 };
        var refused = await host.Post("/v1/campaign/skip", skip, player.token);
        Assert.Equal((409, "pass_required", TarvelServiceTexts.PassRequired), (refused.Code, refused.ErrorCode, refused.Read<TarvelOnline.ErrorReply>()!.error));
        // two stage passes won in two days' packages
        host.Service.PackageRoll = () => 99;
        // Each draw names the Warsaw date of the service's clock, so the clock is moved first: two
        // days give two passes.
        var day = host.Service.Clock.Now;
        for (int i = 0; i < 2; i++)
        {
            await host.SetClock(day.AddDays(i));
            string date = TarvelWarsawCalendar.Date(host.Service.Clock.Now);
            Assert.Equal("pass", (await host.Post("/v1/rewards/package", new TarvelOnline.PackageDrawRequest { day = date }, player.token)).Read<TarvelOnline.RewardGrant>()!.kind);
        }
        // Refused although two passes are held: stage 1 is the next one, not stage 3.
        Assert.Equal((409, "skip_not_allowed"), await Code(host.Post("/v1/campaign/skip", new TarvelOnline.CampaignSkipRequest { level = 3 }, player.token)));
        Assert.Equal([1], (await host.Post("/v1/campaign/skip", skip, player.token)).Read<TarvelOnline.CampaignSkipResult>()!.skippedLevels);
        Assert.Equal([1], (await host.Post("/v1/campaign/skip", skip, player.token)).Read<TarvelOnline.CampaignSkipResult>()!.skippedLevels);
        // Two passes won, two identical calls, one pass left: the repeat returned the same result
        // without paying again.
        Assert.Equal(1, host.Service.Store.Read(db => db.Long("SELECT passes FROM players WHERE id = $0", player.id)));
        standing = (await host.Get("/v1/campaign", player.token)).Read<TarvelOnline.CampaignStanding>()!;
        Assert.Equal(1, standing.completedLevel);
        Assert.Equal([1], standing.skippedLevels);
        Assert.Equal(404, (await host.Post("/v1/campaign/skip", new TarvelOnline.CampaignSkipRequest { level = 0 }, player.token)).Code);
    }

    /// <summary>
    /// Awaits the call and keeps status and error code, so that a refusal can be compared as one
    /// tuple.
    /// </summary>
    static async Task<(int, string)> Code(Task<ServiceHost.Answer> call)
    {
        var answer = await call;
        return (answer.Code, answer.ErrorCode);
    }
}
