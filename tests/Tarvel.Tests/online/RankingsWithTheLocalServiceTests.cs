using System.Globalization;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Service;
using Tarvel.Service.Tests;
using Tarvel.Shell;

namespace Tarvel.Tests;

// The rankings view and the campaign tab drawing the local service's own boards: twelve other
// players and this device's player ranked on the endless, daily and weekly boards and in the
// campaign, yesterday's daily podium settled by the service, and a weekly podium it never had.
[Collection(LocaleCollection.Name)]
public sealed class RankingsWithTheLocalServiceTests
{
    static readonly string[] Others =
        ["Łucja", "Bartłomiej", "Żaneta", "Grzegorz", "Ola", "Piotr", "Kasia", "Marek", "Zoë", "Ignacy", "Wiesława", "Ryszard"];

    static string Id(int i) => "a" + i.ToString("D31", CultureInfo.InvariantCulture);

    /// <summary>The others and the device's player on every board: the player fifth, each board's order its own.</summary>
    static async Task Seed(ServiceHost service, string me, string today, string week, string? yesterday)
    {
        await service.Service.Store.WriteAsync(db =>
        {
            for (int i = 0; i < Others.Length; i++)
            {
                db.Exec("INSERT INTO players(id, name, name_key, skin_id, token_hash, created) VALUES($0, $1, $2, $3, $4, 0)",
                    Id(i), Others[i], Others[i].ToLowerInvariant(), i % 2 == 0 ? "fox" : "tundra", "seeded-" + i);
            }
            for (int i = 0; i <= Others.Length; i++)
            {
                // the player takes the fifth place of every board
                string id = i == 4 ? me : Id(i < 4 ? i : i - 1);
                int points = 50000 - i * 1000, floor = 300 - i * 10, combo = 60 - i * 2;
                foreach (var (scope, period) in new[] { ("endless", "all"), ("daily", today), ("weekly", week) })
                    db.Exec("INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES($0, $1, $2, $3, $4, $5, $6)",
                        scope, period, id, points, floor, combo, i);
                if (yesterday != null && i < 3)
                    db.Exec("INSERT INTO scores(scope, period, player_id, points, floor, combo, updated) VALUES('daily', $0, $1, $2, $3, 1, 0)",
                        yesterday, Id(Others.Length - 1 - i), 9000 - i, 90 - i);
                db.Exec("INSERT INTO campaign_summary(player_id, completed_level, next_floor, total_floors, reached_level, updated) "
                    + "VALUES($0, $1, $2, $3, $4, $5)", id, 40 - i, 50, 4000 - i * 100, 41 - i, i);
            }
            return 0;
        });
    }

    static string[] Labels(CloudDevice device) =>
        [.. device.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text!)];

    static void Shows(CloudDevice device, params string[] texts)
    {
        // the cloud copy's upload may still hold the slot a frame after the page's own work
        device.StepUntil(() => !device.App.onlineBusy && !device.App.cloudBusy && device.App.routines.Count == 0);
        device.Step();
        var labels = Labels(device);
        foreach (var text in texts)
            Assert.True(labels.Contains(text), $"\"{text}\" is not drawn; drawn: " + string.Join(" | ", labels));
    }

    static void Click(CloudDevice device, string text)
    {
        device.Step();
        var r = device.Platform.Gui.DrawCalls.Last(c => c.Kind == GuiDrawKind.Label && c.Text == text).Rect;
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        device.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerUp, x, y, 0));
        DuelWithTheLocalServiceTests.Settle(device);
    }

    static int Asked(CloudDevice device, string call)
    {
        lock (device.Transport.Calls)
            return device.Transport.Calls.Count(c => c.StartsWith(call, StringComparison.Ordinal));
    }

    [Fact]
    public async Task EveryTabDrawsTheServicesBoardsWithThePlayersOwnRowAndTheSettledPodium()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = DuelWithTheLocalServiceTests.Device(service, "Zimble");
        var app = device.App;
        app.platform.Gui.Recording = true;
        string token = device.Online.Player!.token!;
        var daily = (await service.Get("/v1/boards/daily", token)).Read<TarvelOnline.Board>()!;
        var weekly = (await service.Get("/v1/boards/weekly", token)).Read<TarvelOnline.Board>()!;
        string yesterday = DateTime.ParseExact(daily.period!, "yyyy-MM-dd", CultureInfo.InvariantCulture).AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        await Seed(service, device.Online.Player.id!, daily.period!, weekly.period!, yesterday);

        app.OpenOnlineRanking(0);
        DuelWithTheLocalServiceTests.Settle(device);
        Shows(device, "Najwięcej punktów", "Łucja", "Bartłomiej", "Żaneta", "Grzegorz", "Zimble", "Ty", TarvelText.FormatScore(50000));

        Click(device, "Dzienny");
        Shows(device, "Najwięcej dachów", "+30", "+20", "+15", "Zimble", "Ty", "Do podium: 21 dachów");
        // yesterday's results wait for their settlement: no podium is asked for
        Click(device, "Poprzednie podium");
        Shows(device, "Trwa rozliczanie wyników.");
        Assert.Equal(0, Asked(device, "GET /v1/boards/daily/previous"));

        await service.Settle();
        app.RefreshOnline();
        DuelWithTheLocalServiceTests.Settle(device);
        // the period is shown as the day it was, written the Polish way
        Shows(device, DateTime.ParseExact(yesterday, "yyyy-MM-dd", CultureInfo.InvariantCulture).ToString("dd.MM.yyyy", CultureInfo.InvariantCulture), "Ryszard", "Wiesława", "Ignacy", "+30");
        Assert.DoesNotContain("Kolejne miejsca", Labels(device));

        Click(device, "Tygodniowy");
        Assert.False(app.OnlineScreen.showPreviousPodium);
        Shows(device, "Najlepsze combo", "+120", "Combo ×60", "Do podium: combo ×57");
        // the service never settled a week: its 404 is no podium, not an error
        Click(device, "Poprzednie podium");
        Assert.Equal(1, Asked(device, "GET /v1/boards/weekly/previous"));
        Assert.Equal("", app.onlineMessage);
        Shows(device, "Nie ma jeszcze rozliczonego podium.");

        Click(device, "Kampania");
        Shows(device, "Łucja", "Etap 41", TarvelText.RoofCount(4000), "Zimble", "Ty");
        Assert.Contains(Labels(device), l => l.StartsWith("Online  ·  ", StringComparison.Ordinal) || l.StartsWith("Potwierdzone online", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AnEmptyServiceShowsEmptyBoardsAndTheRaidItOffersToday()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = DuelWithTheLocalServiceTests.Device(service, "Zimble");
        var app = device.App;
        app.platform.Gui.Recording = true;
        // no background refresh takes the slot while the screens are read
        app.nextDailyEntryRefresh = app.nextRewardsRefresh = double.PositiveInfinity;
        app.OpenOnlineRanking(1);
        DuelWithTheLocalServiceTests.Settle(device);
        Shows(device, "Ranking czeka na pierwsze wyniki.", "+30", "1", "2", "3");

        app.OpenCampaignRaidLobby(null);
        DuelWithTheLocalServiceTests.Settle(device);
        Shows(device, "Rajd dnia", "Rozegraj rajd", "Wykorzystane próby: 0/3", "Ranking czeka na pierwsze wyniki.");
        Click(device, "Poprzednie podium");
        Assert.True(app.CompetitionScreen.showingRaidPodium);
        // the raid loader keeps the service's own words for its 404
        Shows(device, TarvelServiceTexts.NoPodium);
    }
}
