/*
 * Drives a simulated device through the shared scenario helpers, then asks a separately started
 * service what it holds, so each test compares two views of the same facts. The first scenario
 * begins with no name, language or registration and passes splash, language picker, nickname form
 * and Home in that order. The second begins with a registered, trained device, plays until the
 * round is over and reads the ranking. Each test starts a service and device of its own, while the
 * window comes from the class fixture and is shared.
 */
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Tests.EndToEnd.Scenario;

namespace Tarvel.Tests.EndToEnd;

// A new player's first start and a ranked climb, played through the window against the online
// service running as its own process: what the device shows is what the service keeps.
[Collection("Window")]
public sealed class FirstStartAndClimbScenarios(WorldWindow window) : IClassFixture<WorldWindow>
{
    [DisplayFact]
    public void AFirstStartGoesFromTheSplashThroughLanguageAndNicknameToARegisteredPlayerOnHome()
    {
        using var service = ServiceProcess.Start();
        // With registered false, Device neither passes the start-up nor waits for a player, so the
        // splash is still there to be checked.
        using var device = Device(window, service, name: null, language: null, registered: false, trained: false);
        var app = device.App;

        device.Step(0.05f);
        Assert.Contains("Uruchamianie gry", Texts(device));
        Picture(device, "1-splash");

        device.PassStartup();
        Assert.True(app.LanguagePicker.languageSelectionRequired);
        Assert.Contains("Wybierz język gry", Texts(device));
        Picture(device, "1-language", "Wybierz język gry", "English");

        // English: every later text is the catalogue's
        Click(device, "English");
        Assert.False(app.LanguagePicker.languageSelectionRequired);
        Assert.Equal("en", device.Platform.Preferences.GetString(TarvelLocale.Preference));
        device.Step();
        Assert.Equal(View.Profile, app.view);
        Assert.Contains(TarvelLocale.Text("Zapisz profil"), Texts(device));
        // nothing on it is left in Polish (the sound switch was)
        Assert.Contains("Mute sound", Texts(device));
        Assert.DoesNotContain("Wycisz dźwięk", Texts(device));

        Type(device, "Łucja");
        Picture(device, "1-nickname-en", "Save profile");
        Press(device, Key.Enter);
        // Saving involves online work, so frames run until it ends. The name error is checked
        // before the view, so a refused nickname fails with its message.
        device.StepUntil(() => !app.profileBusy);
        Assert.Equal("", app.ProfileScreen.nameError);
        Assert.Equal(View.Home, app.view);
        Assert.Equal("Łucja", app.profile.PlayerName);
        Settle(device);
        Picture(device, "1-home-en", TarvelLocale.Text("Kampania"));
        Assert.Contains(TarvelLocale.Text("Kampania"), Texts(device));

        // the service knows the player under the device's identity
        var player = device.Online.Player!;
        Assert.Matches("^[0-9a-f]{32}$", player.id);
        // Read back with the device's own token, so the id and name compared come from the service
        // and not from the app's state.
        var me = service.Get(TarvelOnline.PlayerPath, player.token).Read<TarvelOnline.Identity>()!;
        Assert.Equal((player.id, "Łucja"), (me.id, me.name));
        NothingSecretLogged(service, player.token);
    }

    [DisplayFact]
    public void ARankedClimbPlayedFromHomeLandsOnTheEndlessBoardWithThePointsTheDeviceShowed()
    {
        using var service = ServiceProcess.Start();
        using var device = Device(window, service, "Zimble", seeds: new Random(5));
        var app = device.App;

        StartRound(device, "Wspinaczka");
        Assert.NotNull(app.regularRun);
        Scenario.Play(device, 3, 1500);
        Picture(device, "2-climb");
        // Play may stop at 1500 ticks with the round still running; only after it has ended are
        // the points and floor final.
        LetFall(device);
        Assert.Equal(View.Result, app.view);
        int points = app.run.Points, floor = app.run.Floor;
        Assert.True(floor > 0);
        Picture(device, "2-result-waiting");

        device.StepUntil(() => app.rankedQueue.entries.Count == 0 && !app.onlineBusy);
        device.Step();
        Assert.Contains(TarvelText.FormatScore(points), Texts(device));
        Picture(device, "2-result", "Upadek", "Zagraj ponownie");

        var board = service.Get(TarvelOnline.BoardPath("endless"), device.Online.Player!.token).Read<TarvelOnline.Board>()!;
        // The service started on a new data folder, so the single row can only be this climb.
        var row = Assert.Single(board.rows!);
        Assert.Equal(("Zimble", points, floor), (row.name, row.points, row.floor));
    }
}
