using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Tests.EndToEnd.Scenario;

namespace Tarvel.Tests.EndToEnd;

// What a player earns and spends between rounds, against the service process: coins of a climb
// spent in the workshop and carried into the next ranked climb (which the service replays with
// that loadout), an achievement announced mid-round, and today's postcard.
[Collection("Window")]
public sealed class RewardScenarios(WorldWindow window) : IClassFixture<WorldWindow>
{
    const string AchievementEarned = "Osiągnięcie zdobyte";

    /// <summary>The pilot plays; the first frame that announces an achievement is pictured.</summary>
    static bool PlayWatchingNotices(CloudDevice device, uint seed, int ticks, string picture)
    {
        var app = device.App;
        var pilot = new RoundPilot(seed);
        bool announced = false;
        while (app.view is View.Playing or View.Paused && app.run.Ticks < ticks)
        {
            var (delta, events) = pilot.Frame(app);
            device.Step(delta, events);
            if (!announced && app.view == View.Playing && Texts(device).Contains(AchievementEarned))
            {
                announced = true;
                Picture(device, picture, AchievementEarned);
            }
        }
        return announced;
    }

    static void Uploaded(CloudDevice device) =>
        device.StepUntil(() => device.App.rankedQueue.entries.Count == 0 && !device.App.onlineBusy);

    [DisplayFact]
    public void CoinsOfAClimbBuyAnUpgradeTheNextRankedClimbCarriesAndAchievementAndPostcardAreEarned()
    {
        // a day whose challenge is reaching floor 6, on the service and on the device alike: the
        // challenges differ from day to day, and the scripted player meets this one on any route
        const string Day = "2026-12-23";
        Assert.Equal((TarvelDailyGoal.ReachFloor, 6), (TarvelDaily.ChallengeFor(Day)!.Goal, TarvelDaily.ChallengeFor(Day)!.Target));
        using var service = ServiceProcess.Start(development: true);
        service.SetClock(new DateTimeOffset(2026, 12, 23, 12, 0, 0, TimeSpan.FromHours(1)));
        using var device = Device(window, service, "Zimble", today: Day, seeds: new Random(9));
        var app = device.App;
        var profile = app.profile;

        // the first climb: an achievement is announced while it runs
        StartRound(device, "Wspinaczka");
        Assert.Equal(0, app.regularRun!.loadout!.jump);
        Assert.True(PlayWatchingNotices(device, 21, 1500, "7-achievement"), "no achievement was announced");
        var firstRoofs = TarvelAchievements.All.Single(a => a.Kind == TarvelAchievementKind.FirstRoofs);
        Assert.True(profile.HasAchievement(firstRoofs));
        LetFall(device);
        Uploaded(device);
        int coins = profile.Wallet;
        var jump = TarvelProfile.Upgrades.Single(u => u.Id == TarvelUpgrade.Jump);
        Assert.True(coins >= jump.GetPrice(0), $"the climb paid only {coins} coins");

        // the result's shop: the first upgrade bought with those coins
        Click(device, "Sklep");
        Assert.Equal(View.Shop, app.view);
        device.Step();
        ClickFirst(device, "Odblokuj");
        Assert.Equal(1, profile.GetLevel(TarvelUpgrade.Jump, false));
        // paid for, and the first purchase is an achievement of its own that pays coins back
        var firstUpgrade = TarvelAchievements.All.Single(a => a.Kind == TarvelAchievementKind.FirstUpgrade);
        Assert.True(profile.HasAchievement(firstUpgrade));
        Assert.Equal(coins - jump.GetPrice(0) + firstUpgrade.RewardCoins, profile.Wallet);
        Picture(device, "7-workshop", "Sklep");
        Click(device, "Wróć");
        Assert.Equal(View.Result, app.view);

        // the next climb carries it, and the service's replay with that loadout ranks it
        StartRound(device, "Zagraj ponownie");
        Assert.Equal(1, app.regularRun!.loadout!.jump);
        Scenario.Play(device, 22, 1500);
        LetFall(device);
        int points = app.run.Points;
        Uploaded(device);
        Assert.StartsWith("Zapisano w rankingu", app.RankedResultStatus);
        var board = service.Get(TarvelOnline.BoardPath("endless"), device.Online.Player!.token).Read<TarvelOnline.Board>()!;
        Assert.Equal(Math.Max(points, Assert.Single(board.rows!).points), board.rows![0].points);

        // the day's challenge met on the day's route: the postcard
        Click(device, "Menu główne");
        for (int attempt = 0; attempt < 3 && !app.dailyChallenges.IsCompleted(app.todayDate); attempt++)
        {
            Click(device, "Trasa dnia");
            device.StepUntil(() => app.CurrentDailyEntry != null && !app.onlineBusy && app.DailyRouteCanStart);
            StartRound(device, "Zagraj trasę dnia");
            Scenario.Play(device, 30u + (uint)attempt, 3000);
            if (app.earnedThisRun != null && app.view == View.Playing)
                Picture(device, "7-postcard-in-run");
            LetFall(device);
            Uploaded(device);
            Click(device, "Menu główne");
        }
        Assert.True(app.dailyChallenges.IsCompleted(app.todayDate), "today's challenge was never met: " + app.todayChallenge?.Title);
        Assert.Equal(View.Home, app.view);
        Assert.NotNull(app.earnedThisRun);
        Assert.Contains(app.dailyChallenges.Postcards, p => p.Date == app.todayDate);
        // Home's daily panel says so
        Click(device, "Trasa dnia");
        device.StepUntil(() => app.CurrentDailyEntry != null && !app.onlineBusy);
        device.Step();
        Assert.Contains("Nowa pocztówka", Texts(device));
        Picture(device, "7-home-postcard", "Nowa pocztówka");
    }
}
