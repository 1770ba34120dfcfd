using Tarvel.Online;
using Tarvel.Service;
using Tarvel.Shell;

namespace Tarvel.Tests;

// Daily-route attempts and ranked results end to end: the game's own entry, reservation, round,
// queue and upload against the local service on a loopback port, which replays every tape itself.
[Collection(LocaleCollection.Name)]
public sealed class DailyRouteWithTheLocalServiceTests : IAsyncLifetime
{
    TarvelService service = null!;
    string folder = "";
    Uri address = null!;

    public async Task InitializeAsync()
    {
        folder = Path.Combine(Path.GetTempPath(), "tarvel-daily-e2e-" + Guid.NewGuid().ToString("N"));
        service = TarvelService.Create(new TarvelServiceOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = folder,
            SettleInterval = TimeSpan.FromHours(1),
        });
        address = await service.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await service.StopAsync();
        service.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A trained device registered as the given player, on Home.</summary>
    AppHarness Device(string name)
    {
        var device = new AppHarness(playerName: null, prepare: p => p.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1),
            options: OnlineTestKit.At(address));
        device.PassStartup();
        device.App.BeginProfileRegistration(name);
        StepUntil(device, () => !device.App.profileBusy);
        Assert.Equal(View.Home, device.App.view);
        // these flows are the daily route's alone: no rewards load takes the slot between their steps
        device.App.nextRewardsRefresh = double.PositiveInfinity;
        return device;
    }

    static void StepUntil(AppHarness device, Func<bool> condition, int limit = 5000)
    {
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < limit, "the condition never held");
            Thread.Sleep(1);
            device.Step();
        }
    }

    static void Settle(AppHarness device) => StepUntil(device, () => !device.App.onlineBusy && device.App.routines.Count == 0);

    /// <summary>The daily panel open with today's entry loaded.</summary>
    static TarvelOnline.Board OpenDailyPanel(AppHarness device)
    {
        var app = device.App;
        if (!app.daily)
            app.SwitchMode();
        app.Home.OpenHomeDailyPanel(HomePlayPanel.DailyRoute);
        StepUntil(device, () => app.CurrentDailyEntry != null && !app.onlineBusy);
        return app.CurrentDailyEntry!;
    }

    /// <summary>Plays the round with the pilot for a while, then ends it where the hero is.</summary>
    static void PlayAndEnd(AppHarness device, uint seed, int ticks)
    {
        var app = device.App;
        var pilot = new RoundPilot(seed);
        while (app.view is View.Playing or View.Paused && app.run.Ticks < ticks)
        {
            var (delta, events) = pilot.Frame(app);
            device.Step(delta, events);
        }
        if (app.view == View.Playing)
        {
            app.run.Running = false;
            app.run.RoundEnded = true;
            device.Step();
        }
        Assert.Equal(View.Result, app.view);
    }

    string DailyReservation(AppHarness device) =>
        device.Platform.Preferences.GetString(device.App.profile.DailyAttemptKey("daily"));

    [Fact]
    public void DailyAttemptIsReservedPlayedAndRankedAndALostConfirmationIsResumedUnderItsRunId()
    {
        using var device = Device("Łucja");
        var app = device.App;
        var entry = OpenDailyPanel(device);
        Assert.Equal((0, 3, app.todayDate), (entry.attemptsUsed, entry.attemptLimit, entry.routeDate));
        Assert.True(app.DailyRouteCanStart);

        // the confirmation arrives after the player closed the panel: no round, the id stays reserved
        app.StartDailyRoute();
        Assert.True(app.startingDailyRoute);
        string reserved = DailyReservation(device);
        Assert.Matches("^" + app.todayDate + "/[0-9a-f]{32}/18$", reserved);
        app.Home.homePlayPanel = HomePlayPanel.None;
        Settle(device);
        Assert.Equal(View.Home, app.view);
        Assert.False(app.startingDailyRoute);
        Assert.Equal(reserved, DailyReservation(device));
        Assert.Equal(1, app.dailyRouteEntry!.attemptsUsed);

        // the next start sends the same run id again: the service counts it once, and it is played
        OpenDailyPanel(device);
        app.StartDailyRoute();
        StepUntil(device, () => app.view == View.Playing);
        string runId = reserved.Split('/')[1];
        Assert.Equal((runId, app.todayDate, 0), (app.regularRun!.id, app.regularRun.date, app.regularRun.seed));
        Assert.Equal(1, app.dailyRouteEntry!.attemptsUsed);
        Assert.Equal("", DailyReservation(device));
        Assert.Equal(HomePlayPanel.None, app.Home.homePlayPanel);
        // the counted attempt is on disk as a draft while it is played, and gone once its result is queued
        Assert.Equal(runId, TarvelOnline.ReadJson<TarvelApp.RankedDraft>(device.Platform.Preferences.GetString(app.DailyAttemptInPlayKey))!.id);

        PlayAndEnd(device, 4, 1800);
        var played = (app.run.Points, app.run.Floor);
        Assert.True(played.Floor > 0);
        Assert.False(device.Platform.Preferences.HasKey(app.DailyAttemptInPlayKey));
        Assert.Equal(TarvelApp.RankedResultWaiting, app.rankedResultNotice);
        StepUntil(device, () => app.rankedQueue.entries.Count == 0 && !app.onlineBusy);
        Assert.Equal("Wynik zapisany · miejsce 1\nPodium rozliczymy o północy (Warszawa).", app.RankedResultStatus);
        Assert.False(device.Platform.Preferences.HasKey(app.RankedQueueKey));

        // the service's own replay put the device's result on today's board
        var board = new TarvelOnline.Reply<TarvelOnline.Board>();
        OnlineTestKit.Run(app.onlineClient!.Request("GET", TarvelOnline.BoardPath("daily"), null, board, true, ""));
        var row = Assert.Single(board.Value!.rows!);
        Assert.Equal(("Łucja", played.Floor, played.Points, 1), (row.name, row.floor, row.points, board.Value.attemptsUsed));
    }

    [Fact]
    public void AttemptLimitOfTheServiceDisablesTheStartAndAStaleEntryLearnsIt()
    {
        using var device = Device("Zimble");
        var app = device.App;
        var online = app.onlineClient!;
        // two attempts from another device of this player, then one from this one
        for (int i = 0; i < 2; i++)
        {
            var used = new TarvelOnline.Reply<TarvelOnline.DailyRouteAttempt>();
            OnlineTestKit.Run(online.Request("POST", TarvelOnline.RegularRunStartPath,
                new TarvelOnline.DailyRouteStart { runId = Guid.NewGuid().ToString("N"), routeDate = app.todayDate, rulesVersion = 18 }, used, true, ""));
            Assert.True(used.Success);
        }
        OpenDailyPanel(device);
        app.StartDailyRoute();
        StepUntil(device, () => app.view == View.Playing);
        app.ReturnToMainMenu();
        Settle(device);

        var entry = OpenDailyPanel(device);
        Assert.Equal((3, 3), (entry.attemptsUsed, entry.attemptLimit));
        Assert.False(app.DailyRouteCanStart);

        // an entry that missed the last attempt lets the start through; the service refuses it
        entry.attemptsUsed = 2;
        app.StartDailyRoute();
        StepUntil(device, () => !app.startingDailyRoute);
        Assert.Equal(View.Home, app.view);
        Assert.Equal((TarvelApp.DailyAttemptsExhausted, TarvelApp.DailyAttemptsExhausted), (app.dailyRouteStartError, app.dailyRouteEntryError));
        Assert.Equal(3, app.dailyRouteEntry!.attemptsUsed);
        Assert.Equal("", DailyReservation(device));
        Assert.False(app.DailyRouteCanStart);
    }

    [Fact]
    public async Task DateChangeBeforeTheStartOrBeforeTheUploadIsHandledAsTheServiceSays()
    {
        using var device = Device("Zimble");
        var app = device.App;
        OpenDailyPanel(device);

        // one attempt ranked today, the next one played today but uploaded only after the day was settled
        app.StartDailyRoute();
        StepUntil(device, () => app.view == View.Playing);
        PlayAndEnd(device, 6, 600);
        StepUntil(device, () => app.rankedQueue.entries.Count == 0 && !app.onlineBusy);
        app.ReturnToMainMenu();
        OpenDailyPanel(device);
        app.StartDailyRoute();
        StepUntil(device, () => app.view == View.Playing);
        device.Platform.Network.Reachable = false;
        PlayAndEnd(device, 5, 1200);
        Assert.Single(app.rankedQueue.entries);

        service.Clock.Advance(TimeSpan.FromDays(1));
        await service.SettleAsync();
        device.Platform.Network.Reachable = true;
        StepUntil(device, () => app.rankedQueue.entries.Count == 0 && !app.onlineBusy);
        Assert.Equal(TarvelApp.RankedResultClosed, app.rankedResultNotice);

        // an entry loaded just before midnight: its start is for a date that is no longer the service's
        app.ReturnToMainMenu();
        Settle(device);
        app.Home.homePlayPanel = HomePlayPanel.DailyRoute;
        app.nextDailyEntryRefresh = double.MaxValue;
        app.dailyRouteEntry = new TarvelOnline.Board { scope = "daily", routeDate = app.todayDate, attemptsUsed = 1, attemptLimit = 3 };
        app.StartDailyRoute();
        StepUntil(device, () => !app.startingDailyRoute);
        Assert.Equal(View.Home, app.view);
        Assert.Equal(TarvelApp.DailyDayChanged, app.dailyRouteStartError);
        Assert.Null(app.dailyRouteEntry);
        Assert.Equal(0, app.nextDailyEntryRefresh);
        Assert.Equal("", DailyReservation(device));
    }

    [Fact]
    public void RankedClimbsPlayedOfflineReachTheBoardInOneUploadEachWhenTheServiceIsBack()
    {
        using var device = Device("Zimble");
        var app = device.App;
        device.Platform.Network.Reachable = false;
        var points = new List<int>();
        for (uint round = 0; round < 2; round++)
        {
            Assert.False(app.daily);
            app.BeginRegularRound(null, null, 18);
            PlayAndEnd(device, 10 + round, 900 + 300 * (int)round);
            points.Add(app.run.Points);
            app.ReturnToMainMenu();
            device.Step();
        }
        // one endless draft stays: the one with more points
        var kept = Assert.Single(app.rankedQueue.entries)!;
        Assert.Equal(points.Max(), kept.points);

        device.Platform.Network.Reachable = true;
        StepUntil(device, () => app.rankedQueue.entries.Count == 0 && !app.onlineBusy);
        var board = new TarvelOnline.Reply<TarvelOnline.Board>();
        OnlineTestKit.Run(app.onlineClient!.Request("GET", TarvelOnline.BoardPath("endless"), null, board, true, ""));
        Assert.Equal(points.Max(), Assert.Single(board.Value!.rows!).points);
    }
}
