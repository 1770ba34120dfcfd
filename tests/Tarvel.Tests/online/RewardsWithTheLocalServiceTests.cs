using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Service.Tests;
using Tarvel.Shell;

namespace Tarvel.Tests;

// Podium prizes and the daily package end to end: a registered device against the local service on
// a set clock, which settles the day's podium itself and draws the package once per Warsaw day.
[Collection(LocaleCollection.Name)]
public sealed class RewardsWithTheLocalServiceTests
{
    static void Click(CloudDevice device, string text)
    {
        device.Step();
        var r = device.Platform.Gui.DrawCalls.Last(c => c.Kind == GuiDrawKind.Label && c.Text == text).Rect;
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        device.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerUp, x, y, 0));
    }

    /// <summary>Opens the day's package from the card and waits for the prize to be revealed.</summary>
    static void DrawPackage(CloudDevice device, string day)
    {
        var app = device.App;
        device.StepUntil(() => app.DailyPackage.dailyPackageDay == day && app.DailyPackage.dailyPackageOpen);
        string before = TarvelText.FormatScore(app.profile.Wallet);
        Click(device, "Losuj nagrodę");
        Assert.True(app.DailyPackage.dailyPackageAwaitingDraw || app.DailyPackage.DailyPackageIsRevealing);
        // the wallet row keeps the balance from before the draw until the prize is shown
        var shown = new List<string[]>();
        device.StepUntil(() =>
        {
            shown.Add([.. device.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text)]);
            return !app.DailyPackage.dailyPackageAwaitingDraw && !app.DailyPackage.DailyPackageIsRevealing;
        });
        Assert.Null(app.DailyPackage.dailyPackageError);
        string after = TarvelText.FormatScore(app.profile.Wallet);
        Assert.NotEqual(before, after);
        Assert.All(shown.Skip(1).SkipLast(1), labels => Assert.True(labels.Contains(before) && !labels.Contains(after)));
        Click(device, "Graj dalej");
        Assert.False(app.DailyPackage.dailyPackageOpen);
    }

    [Fact]
    public async Task TheWinnerIsPaidOnceAndThePackageIsDrawnOnceADay()
    {
        // the golden daily route of 2025-03-03, as a device recorded it
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "fixtures", "tapes", "daily-2-v17.tape"));
        string tape = lines.First(l => l.StartsWith("tape: ", StringComparison.Ordinal))[6..];
        await using var service = await ServiceHost.StartAsync();
        var morning = DateTimeOffset.Parse("2025-03-03T10:00:00+01:00");
        await service.SetClock(morning);
        service.Service.PackageRoll = () => 0; // three coins
        using var anna = DuelWithTheLocalServiceTests.Device(service, "Anna");
        var app = anna.App;
        int package = TarvelAchievements.Find(TarvelAchievementKind.DailyPackage).RewardCoins;
        int podium = TarvelAchievements.Find(TarvelAchievementKind.Podium).RewardCoins;

        // the first load announces today's package; its draw pays three coins (on a wallet whose
        // figure shows nowhere else on Home)
        Assert.True(app.profile.ClaimReward("test-wallet", 47, 0));
        int coins = app.profile.Wallet;
        DrawPackage(anna, "2025-03-03");
        Assert.Equal(coins + 3 + package, app.profile.Wallet);
        Assert.True(app.profile.HasRewardClaim("online-reward:package:2025-03-03"));

        // Anna's daily route result reaches the board
        string token = anna.Online.Player!.token!, runId = Guid.NewGuid().ToString("N");
        Assert.Equal(200, (await service.Post("/v1/regular-runs/start",
            new TarvelOnline.DailyRouteStart { runId = runId, routeDate = "2025-03-03", rulesVersion = 17 }, token)).Code);
        Assert.Equal(200, (await service.Post("/v1/regular-runs/finish", new TarvelOnline.RegularResultRequest
        {
            runId = runId, scope = "daily", routeDate = "2025-03-03", replay = tape, rulesVersion = 17, loadout = new(),
        }, token)).Code);

        // the next day the podium is settled and its prize arrives with the next load, once
        await service.SetClock(morning.AddDays(1));
        await service.Settle();
        service.Service.PackageRoll = () => 50; // seven coins
        coins = app.profile.Wallet;
        app.nextRewardsRefresh = 0;
        anna.StepUntil(() => app.podiumRewardNotices.Count > 0);
        var notice = Assert.Single(app.podiumRewardNotices);
        Assert.Equal(("daily", "2025-03-03", 1, 30), (notice.scope, notice.period, notice.place, notice.amount));
        Assert.Equal(coins + 30 + podium, app.profile.Wallet);

        // a new day, a new package
        DrawPackage(anna, "2025-03-04");
        Assert.Equal(coins + 30 + podium + 7, app.profile.Wallet);

        // loading the same rewards again pays nothing twice
        for (int load = 0; load < 2; load++)
        {
            app.nextRewardsRefresh = 0;
            anna.StepUntil(() => app.nextRewardsRefresh > app.Realtime + 30 && !app.onlineBusy);
        }
        Assert.Equal(coins + 30 + podium + 7, app.profile.Wallet);
        Assert.Single(app.podiumRewardNotices);
        Assert.False(app.DailyPackage.dailyPackageOpen);

        // asking the service for the same day's package again is refused, and the card says why
        app.DailyPackage.dailyPackageOpen = true;
        app.DailyPackage.dailyPackageKind = null;
        app.DailyPackage.dailyPackageAwaitingDraw = true;
        app.DailyPackage.RequestDailyPackageDraw("2025-03-04");
        anna.StepUntil(() => !app.DailyPackage.dailyPackageAwaitingDraw);
        Assert.Equal("Dzisiejsza paczka została już otwarta.", app.DailyPackage.dailyPackageError);
        Assert.Equal(coins + 30 + podium + 7, app.profile.Wallet);
    }
}
