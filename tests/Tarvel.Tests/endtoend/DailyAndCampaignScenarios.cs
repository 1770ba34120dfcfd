using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Tests.EndToEnd.Scenario;

namespace Tarvel.Tests.EndToEnd;

// The daily route and campaign stage 1 played through the window against the service process,
// which replays every tape itself before it ranks or counts anything.
[Collection("Window")]
public sealed class DailyAndCampaignScenarios(WorldWindow window) : IClassFixture<WorldWindow>
{
    /// <summary>From Home: the daily panel with the service's entry and its attempt caption.</summary>
    static TarvelOnline.Board OpenDailyPanel(CloudDevice device, int used)
    {
        var app = device.App;
        Click(device, "Trasa dnia");
        device.StepUntil(() => app.CurrentDailyEntry != null && !app.onlineBusy && app.DailyRouteCanStart);
        device.Step();
        Assert.Contains(TarvelText.DailyAttemptCaption(used, 3), Texts(device));
        return app.CurrentDailyEntry!;
    }

    [DisplayFact]
    public void ADailyRouteIsReservedPlayedAgainstItsGhostAndEachAttemptIsCountedAndRanked()
    {
        using var service = ServiceProcess.Start();
        using var device = Device(window, service, "Łucja");
        var app = device.App;

        var entry = OpenDailyPanel(device, 0);
        Assert.Equal(app.todayDate, entry.routeDate);
        Picture(device, "3-daily-panel", "Zagraj trasę dnia");
        StartRound(device, "Zagraj trasę dnia");
        Assert.True(app.daily);
        Assert.Null(app.dailyGhost);
        Scenario.Play(device, 4, 1200);
        LetFall(device);
        var first = (app.run.Points, app.run.Floor);
        device.StepUntil(() => app.rankedQueue.entries.Count == 0 && !app.onlineBusy);
        Assert.StartsWith("Wynik zapisany · miejsce 1", app.RankedResultStatus);

        // the second attempt runs against the first one's ghost
        Click(device, "Menu główne");
        Assert.Equal(View.Home, app.view);
        OpenDailyPanel(device, 1);
        Picture(device, "3-daily-panel-again");
        StartRound(device, "Zagraj trasę dnia");
        Assert.NotNull(app.dailyGhost);
        Assert.Equal(first.Points, app.dailyGhost!.points);
        Scenario.Play(device, 9, 150);
        Assert.Equal(View.Playing, app.view);
        Assert.NotNull(app.GhostFrame(1f));
        Picture(device, "3-daily-ghost");
        Scenario.Play(device, 10, 900);
        LetFall(device);
        var second = (app.run.Points, app.run.Floor);
        device.StepUntil(() => app.rankedQueue.entries.Count == 0 && !app.onlineBusy);
        Picture(device, "3-daily-result", "Menu główne");

        // the service counted both attempts and ranks the better one
        var board = service.Get(TarvelOnline.BoardPath("daily"), device.Online.Player!.token).Read<TarvelOnline.Board>()!;
        Assert.Equal((2, 3), (board.attemptsUsed, board.attemptLimit));
        // on the daily board a higher floor wins, then more points; an equal attempt keeps the earlier
        var best = (second.Floor, second.Points).CompareTo((first.Floor, first.Points)) > 0 ? second : first;
        var row = Assert.Single(board.rows!);
        Assert.Equal(("Łucja", best.Points, best.Floor), (row.name, row.points, row.floor));
        Click(device, "Menu główne");
        OpenDailyPanel(device, 2);
    }

    /// <summary>A press at a point of the campaign map's reference layout.</summary>
    static void TapMap(CloudDevice device, float x, float y)
    {
        var app = device.App;
        float s = TarvelCampaignMapScreen.CampaignScale * app.scale;
        Tap(device, app.originX + x * s, app.originY + y * s);
    }

    /// <summary>On a fallen stage's result: the near-fall revive button, paid with the free revive or a crystal.</summary>
    static void Revive(CloudDevice device)
    {
        var app = device.App;
        if (app.profile.FreeRevives < 1)
            CampaignPlay.Grant(app, "revives", 1);
        Click(device, "Wróć w pobliże upadku");
        Assert.Equal(View.Playing, app.view);
        Assert.True(app.campaignResumeTimeRemaining > 0);
        for (int i = 0; i < 400 && app.campaignResumeTimeRemaining > 0; i++)
            device.Step();
    }

    [DisplayFact]
    public void CampaignStageOneFromTheMapIsFallenResumedFinishedAndItsProofVerifiedByTheService()
    {
        using var service = ServiceProcess.Start();
        using var device = Device(window, service, "Zimble", seeds: new Random(5));
        var app = device.App;

        Click(device, "Kampania");
        Assert.Equal(View.Campaign, app.view);
        Settle(device);
        Picture(device, "4-map");
        float e = app.CampaignMap.CampaignReferenceCanvasHeight - TarvelCampaignMapScreen.CampaignReferenceHeight;
        TapMap(device, 600f, e + 1560f);
        Assert.Equal(View.Playing, app.view);
        Assert.Equal(1, app.campaignLocation?.Number);

        // a first fall, then the revive from the result
        Scenario.Play(device, 3, 240);
        LetFall(device);
        Assert.Equal(View.Result, app.view);
        Assert.False(app.run.CampaignCompleted);
        Picture(device, "4-fallen", "Wróć w pobliże upadku");
        int before = app.onlineReplay.Length;
        Revive(device);
        Assert.Equal(TarvelReplay.ResumeCrystal, app.onlineReplay[before]);

        for (int life = 0; life < 8 && !app.run.CampaignCompleted; life++)
        {
            Scenario.Play(device, 11u + (uint)life, 20000);
            if (app.view == View.Result && !app.run.CampaignCompleted)
                Revive(device);
        }
        Assert.True(app.run.CampaignCompleted);
        Assert.Equal(View.CampaignVictory, app.view);
        for (int i = 0; i < 30; i++)
            device.Step(0.05f);
        Picture(device, "4-victory");
        device.StepUntil(() => app.view == View.Result, 0.05f);
        Picture(device, "4-victory-result");

        // the proof went up by itself; the service's replay verified the stage
        device.StepUntil(() => app.rankedQueue.entries.Count == 0 && !app.onlineBusy);
        var standing = service.Get(TarvelOnline.CampaignPath, device.Online.Player!.token).Read<TarvelOnline.CampaignStanding>()!;
        Assert.Equal(1, standing.completedLevel);
        Assert.True(app.TryReadCampaignProof(1, out int rules, out int seed, out string proof));
        Assert.True(CampaignPlay.Replay(CampaignPlay.Stage(1), seed, rules, proof).CampaignCompleted);
    }
}
