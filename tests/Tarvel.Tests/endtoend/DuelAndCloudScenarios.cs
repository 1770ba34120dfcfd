using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Tests.EndToEnd.Scenario;

namespace Tarvel.Tests.EndToEnd;

// Two devices against the service process: a duel between two players settled by the service's
// own replay, and a backup restored on a fresh device by its recovery code.
[Collection("Window")]
public sealed class DuelAndCloudScenarios(WorldWindow window) : IClassFixture<WorldWindow>
{
    /// <summary>
    /// The way a player reaches the duels: from Home to the rankings, then the header's "Pojedynki".
    /// One still on the duels list leaves it first through the headers' backs, and a finished round
    /// through its "Menu główne".
    /// </summary>
    static void OpenDuels(CloudDevice device)
    {
        var app = device.App;
        if (app.view == View.Online)
        {
            if (app.OnlineScreen.onlineTab == TarvelOnlineScreen.DuelTab)
                Click(device, "‹ Wróć");
            device.Step();
            TapCanvas(device, 35.5f, 31f); // the ranking header's back arrow
            device.Step();
        }
        else if (app.view != View.Home)
            Click(device, "Menu główne");
        Assert.Equal(View.Home, app.view);
        ClickUntil(device, "Ranking", () => app.view == View.Online);
        ClickUntil(device, "Pojedynki", () => app.OnlineScreen.onlineTab == TarvelOnlineScreen.DuelTab);
        Settle(device);
        device.Step();
    }

    [DisplayFact]
    public void TwoPlayersPlayADuelFromTheDuelsTabAndTheServicesReplayNamesTheWinner()
    {
        using var service = ServiceProcess.Start();
        using var anna = Device(window, service, "Anna");
        using var bartek = Device(window, service, "Bartek");
        // Bartek's climb puts him on the ranking the new-duel list is drawn from
        StartRound(bartek, "Wspinaczka");
        Scenario.Play(bartek, 2, 300);
        LetFall(bartek);
        bartek.StepUntil(() => bartek.App.rankedQueue.entries.Count == 0 && !bartek.App.onlineBusy);
        Click(bartek, "Menu główne");

        // Anna picks Bartek from the new-duel list and invites him
        OpenDuels(anna);
        ClickUntil(anna, "Nowy pojedynek", () => anna.App.OnlineScreen.Duels.onlineDuelPicker);
        Settle(anna);
        anna.Step();
        Assert.Contains("Bartek", Texts(anna));
        Picture(anna, "5-duel-picker", "Bartek", "Zaproś");
        ClickUntil(anna, "Zaproś", () => !anna.App.OnlineScreen.Duels.onlineDuelPicker);
        Settle(anna);
        anna.Step();
        Assert.Contains("Czeka na przyjęcie", Texts(anna));

        OpenDuels(bartek);
        ClickUntil(bartek, "Przyjmij", () => bartek.App.OnlineScreen.Duels.onlineDuels.Any(d => d.state == "active"));
        Assert.Equal("active", Assert.Single(bartek.App.OnlineScreen.Duels.onlineDuels).state);

        // each plays the duel's route from "Zagraj": Bartek a short round, Anna a longer one
        int[] points = new int[2];
        var players = new[] { bartek, anna };
        for (int i = 0; i < 2; i++)
        {
            var device = players[i];
            OpenDuels(device);
            StartRound(device, "Zagraj");
            Assert.Equal("duel", device.App.lastOnlineScope);
            Scenario.Play(device, (uint)(11 + i * 7), 300 + i * 1500);
            LetFall(device);
            points[i] = device.App.run.Points;
            device.StepUntil(() => device.Online.Pending == null && !device.App.onlineBusy);
            Assert.Equal(TarvelApp.OnlineResultSaved, device.App.OnlineResultStatus);
        }
        Assert.NotEqual(points[0], points[1]);

        OpenDuels(anna);
        var done = Assert.Single(anna.App.OnlineScreen.Duels.onlineDuels);
        Assert.Equal("complete", done.state);
        Assert.Equal((points[1], points[0]), (done.fromPoints, done.toPoints));
        bool annaWon = points[1] > points[0];
        Assert.Equal(annaWon ? anna.Online.Player!.id : bartek.Online.Player!.id, done.winnerId);
        Assert.Contains((annaWon ? "Wygrana" : "Przegrana") + " · " + TarvelText.FormatScore(points[1]) + "–" + TarvelText.FormatScore(points[0]),
            Texts(anna));
        Picture(anna, "5-duel-settled", "Nowy pojedynek");
        NothingSecretLogged(service, anna.Online.Player!.token, bartek.Online.Player!.token);
    }

    [DisplayFact]
    public void ABackupIsRestoredByItsRecoveryCodeOnAFreshDeviceWithTheSameProgress()
    {
        using var service = ServiceProcess.Start();
        using var owner = Device(window, service, "Anna");
        var app = owner.App;

        // some progress worth keeping: a climb's coins, record and achievements
        StartRound(owner, "Wspinaczka");
        Scenario.Play(owner, 7, 900);
        LetFall(owner);
        owner.StepUntil(() => app.rankedQueue.entries.Count == 0 && !app.onlineBusy);
        Click(owner, "Menu główne");
        owner.SyncUntilCurrent();

        // the code, as the backup screen shows it (from Home's settings)
        OpenHomeSettings(owner);
        Click(owner, "Kopia w chmurze");
        Assert.Equal(View.CloudBackup, app.view);
        Settle(owner);
        owner.Step();
        string code = owner.Backup!.code!;
        Assert.Contains(TarvelCloudBackupScreen.CloudCodeLines(code), Texts(owner));
        Picture(owner, "6-backup", "Kopia w chmurze");
        string document = app.profile.ExportProgress()!;
        Assert.Contains("Anna", document);

        // a new device: no profile yet; the player types the code into the restore form
        using var fresh = Device(window, service, name: null, registered: false);
        fresh.PassStartup();
        Assert.Equal(View.Profile, fresh.App.view);
        Click(fresh, "Odzyskaj profil");
        Assert.Equal(View.CloudBackup, fresh.App.view);
        // the field takes the keys at once (a desktop has no on-screen keyboard)
        Assert.Equal(TarvelCloudBackupScreen.RecoveryCodeControl, fresh.Platform.Gui.FocusedControlName);
        Type(fresh, code);
        Assert.Equal(code, fresh.App.CloudBackupScreen.cloudRestoreCode);
        Picture(fresh, "6-restore-form", "Przywróć kopię");
        fresh.Step(1f / 60f, new InputEvent(InputEventKind.KeyDown, Key: Key.Enter));
        fresh.Step(1f / 60f, new InputEvent(InputEventKind.KeyUp, Key: Key.Enter));
        fresh.StepUntil(() => !fresh.App.cloudBusy && !fresh.App.CloudBackupScreen.cloudRestoring);
        Assert.Equal(View.Home, fresh.App.view);
        Assert.Equal("Anna", fresh.App.profile.PlayerName);
        Assert.Equal(document, fresh.App.profile.ExportProgress());
        Assert.Equal((app.profile.Wallet, app.profile.PremiumWallet), (fresh.App.profile.Wallet, fresh.App.profile.PremiumWallet));
        Picture(fresh, "6-restored-home", "Kampania");
        NothingSecretLogged(service, code, owner.Online.Player!.token, fresh.Online.Player?.token);
    }
}
