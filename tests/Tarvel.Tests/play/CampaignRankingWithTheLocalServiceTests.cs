/*
 * Runs the app on a CloudDevice against a locally started service, so tickets, replays and limits
 * are decided by the service's own code. Each test acts through the app, lets the device settle,
 * and then compares the app's state with what the service reports or with the calls sent. Both
 * service and device belong to one test, and the device, declared second, is disposed first, while
 * its service still runs.
 */
using System.Globalization;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Service;
using Tarvel.Service.Tests;
using Tarvel.Shell;

namespace Tarvel.Tests;

// The campaign's ranking against the local service, which replays every proof itself: a stored
// proof reaches it and the stage counts as verified; a stage pass with and without a pass to
// spend; today's raid requested, started, played and ranked, then refused at its attempt limit.
[Collection(LocaleCollection.Name)]
public sealed class CampaignRankingWithTheLocalServiceTests
{
    static CloudDevice Device(ServiceHost service) => DuelWithTheLocalServiceTests.Device(service, "Zimble");

    static void Settle(CloudDevice device) => DuelWithTheLocalServiceTests.Settle(device);

    /// <summary>
    /// Counts calls by method and whole path, such as "POST " plus RunsPath, so finish requests
    /// stay out. The list is locked because the transport may be adding to it meanwhile.
    /// </summary>
    static int Calls(CloudDevice device, string call)
    {
        lock (device.Transport.Calls)
            return device.Transport.Calls.Count(c => c == call);
    }

    [Fact]
    public async Task AStoredProofReachesTheServiceOnceAndItsStageCountsAsVerified()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = Device(service);
        var app = device.App;
        // stage 41 proven on the device (a climb that completes it), the stages before it played long ago
        var stage = TarvelCampaignCatalog.Locations[40];
        string tape = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "heavy-tapes", "camp41.tape"));
        // The progress of 40 exists only on the device; the service has seen none of those stages.
        device.Platform.Preferences.SetInt(app.CampaignProgressKey, 40);
        device.Platform.Preferences.SetString(app.CampaignProofKey(41, 18), stage.Seed.ToString(CultureInfo.InvariantCulture) + ":" + tape);

        app.SyncCampaignAttempt();
        Settle(device);
        var standing = (await service.Get(TarvelOnline.CampaignPath, device.Online.Player!.token)).Read<TarvelOnline.CampaignStanding>()!;
        // With stages 1 to 40 unknown to the service, 41 can't raise the completed level and is
        // listed as completed after a gap.
        Assert.Equal([41], standing.completedAfterGap);
        Assert.Contains(41, app.VerifiedCampaignStages);
        Assert.Equal([41], app.campaignStanding!.completedAfterGap);
        Assert.Equal(1, Calls(device, "POST " + TarvelOnline.RunsPath));

        // the next sync knows the stage is in: nothing goes up again
        app.SyncCampaignAttempt();
        Settle(device);
        Assert.Equal(1, Calls(device, "POST " + TarvelOnline.RunsPath));
    }

    [Fact]
    public async Task AStagePassIsRefusedWithoutAPassAndWithOneItPassesTheStage()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = Device(service);
        var app = device.App;
        app.CampaignMap.AskCampaignSkip(1);

        app.RequestCampaignStageSkip(1);
        // The request is pending as soon as it is made, and the reply must clear it even when it
        // is a refusal.
        Assert.True(app.campaignSkipPending);
        Settle(device);
        Assert.False(app.campaignSkipPending);
        Assert.Equal(TarvelServiceTexts.PassRequired, app.CampaignMap.campaignSkipError);
        // After the refusal the dialog still points at stage 1, so the same request can be
        // repeated below.
        Assert.Equal(1, app.CampaignMap.campaignSkipLevel);
        Assert.False(app.profile.IsCampaignLevelPassed(1));

        string id = device.Online.Player!.id!;
        // The pass is written straight into the service's database and the device isn't told, so
        // the second request succeeds by the service's decision.
        await service.Service.Store.WriteAsync(db => db.Exec("UPDATE players SET passes = 1 WHERE id = $0", id));
        app.RequestCampaignStageSkip(1);
        Settle(device);
        Assert.True(app.profile.IsCampaignLevelPassed(1));
        // Success closes the dialog (level 0), selects stage 1 and clears the earlier error.
        Assert.Equal((0, 1, ""), (app.CampaignMap.campaignSkipLevel, app.CampaignMap.campaignSelection, app.CampaignMap.campaignSkipError));
        Assert.Equal(1, app.CampaignUnlockedThrough);
        var standing = (await service.Get(TarvelOnline.CampaignPath, device.Online.Player!.token)).Read<TarvelOnline.CampaignStanding>()!;
        // A passed stage counts towards the completed level and is also listed as skipped.
        Assert.Equal(1, standing.completedLevel);
        Assert.Equal([1], standing.skippedLevels);
    }

    [Fact]
    public async Task TodaysRaidIsRequestedPlayedAndRankedAndRefusedAtItsAttemptLimit()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = Device(service);
        var app = device.App;
        app.OpenCampaignRaidLobby(null);
        Settle(device);
        var raid = app.campaignStanding!.raid!;
        Assert.Equal((0, TarvelService.DailyAttemptLimit), (raid.attemptsUsed, raid.attemptLimit));

        app.StartVerifiedPlay(() => app.RequestCampaignRaid(app.onlineVisit), "Rozegraj rajd");
        device.StepUntil(() => app.view == View.Playing);
        Assert.True(app.campaignRaid);
        Assert.Equal((raid.routeDate, raid.level), (app.onlineTicket!.routeDate, app.onlineTicket.level));
        // This is the raid object read before the start, so the app must count the attempt in the
        // standing it already holds.
        Assert.Equal(1, raid.attemptsUsed);
        Assert.Equal("", device.Platform.Preferences.GetString(app.profile.DailyAttemptKey("raid")) ?? "");

        // a short raid: the hero is left to fall; the service's replay ranks it
        for (int i = 0; i < 4000 && app.view == View.Playing; i++)
            device.Step(1f / 60f);
        // 4000 frames are about 67 s. If the hero is still up, the round is ended by hand, and one
        // more step lets the app act on it.
        if (app.view == View.Playing)
        {
            app.run.Running = false;
            app.run.RoundEnded = true;
            device.Step();
        }
        // The result is ranked only after the pending upload is gone and the online slot is free.
        device.StepUntil(() => device.Online.Pending == null && !app.onlineBusy);
        Assert.Contains(TarvelLocale.Format(TarvelApp.DailyResultPlace, 1), app.OnlineResultStatus);

        // two more attempts used elsewhere; a stale standing still offers one: the service's refusal says so
        for (int i = 0; i < 2; i++)
            Assert.Equal(200, (await service.Post(TarvelOnline.RunsPath, new TarvelOnline.RunRequest
            {
                scope = "raid", runId = Guid.NewGuid().ToString("N"), routeDate = raid.routeDate, rulesVersion = 18,
            }, device.Online.Player!.token)).Code);
        app.LeaveCampaignRound();
        app.OpenCampaignRaidLobby(null);
        Settle(device);
        // Set after the lobby has loaded the true count, which would otherwise stop the app before
        // it asked the service.
        app.campaignStanding!.raid!.attemptsUsed = 1;
        app.StartOnlineOperation(app.RequestCampaignRaid(app.onlineVisit));
        Settle(device);
        Assert.Equal(View.Competition, app.view);
        Assert.Equal(TarvelApp.DailyAttemptsExhausted, app.onlineMessage);
        // The refusal also corrects the stale count of 1 to the limit.
        Assert.Equal(TarvelService.DailyAttemptLimit, app.campaignStanding!.raid!.attemptsUsed);
    }
}
