/*
 * Checks how a nickname becomes a player: a new name, a taken one, an answer lost on the way and a
 * registration key that has grown too old. xUnit makes a new instance for each test, awaiting
 * InitializeAsync before it and DisposeAsync after it, so no test sees another's players. Device()
 * builds a client for the running service, and Register() steps it until the app's profile work
 * ends. The last two tests store and send a registration by hand first, so that Register() meets a
 * key the service has already used.
 */
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Service;
using Tarvel.Shell;

namespace Tarvel.Tests;

// The registration run end to end: the game's own client and operations against the local
// service on a loopback port, over the real HTTP stack.
[Collection(LocaleCollection.Name)]
public sealed class RegistrationWithTheLocalServiceTests : IAsyncLifetime
{
    TarvelService service = null!;
    string folder = "";
    Uri address = null!;

    public async Task InitializeAsync()
    {
        folder = Path.Combine(Path.GetTempPath(), "tarvel-online-e2e-" + Guid.NewGuid().ToString("N"));
        // Port 0 makes the system pick a free port, so the real address is known only from what
        // StartAsync returns.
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
        // The service is stopped and disposed first, so that it no longer holds files in the
        // folder. An IOException is swallowed, as a leftover folder should not fail a test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A fresh device (its own stores) without a profile, pointed at the service.</summary>
    AppHarness Device()
    {
        var device = new AppHarness(playerName: null, options: OnlineTestKit.At(address));
        device.PassStartup();
        return device;
    }

    static void Register(AppHarness device, string name)
    {
        device.App.BeginProfileRegistration(name);
        // Each pass sleeps a millisecond for the real HTTP reply to arrive, then steps a frame so
        // the app can take it up. The limit of 5000 passes turns a hang into a failure after five
        // seconds or more.
        for (int i = 0; device.App.profileBusy; i++)
        {
            Assert.True(i < 5000, "the registration never ended");
            Thread.Sleep(1);
            device.Step();
        }
    }

    [Fact]
    public void NewNicknameRegistersAndATakenOneIsRefusedWithTheServiceText()
    {
        using var first = Device();
        Register(first, "Łucja");
        Assert.Equal("", first.App.ProfileScreen.nameError);
        Assert.Equal("Łucja", first.App.profile.PlayerName);
        Assert.Equal(View.Home, first.App.CurrentView);
        var player = first.App.PrepareOnline().Player!;
        Assert.Matches("^[0-9a-f]{32}$", player.id);

        using var second = Device();
        // Only the case differs from "Łucja", so the refusal shows that names are compared without
        // case, beyond ASCII letters too.
        Register(second, "ŁUCJA");
        Assert.False(second.App.profile.HasProfile);
        Assert.NotEqual("", second.App.ProfileScreen.nameError);
        Assert.Null(second.App.PrepareOnline().Player);

        // the first device's identity works for authenticated calls
        var reply = new TarvelOnline.Reply<TarvelOnline.Identity>();
        OnlineTestKit.Run(first.App.PrepareOnline().Request("GET", TarvelOnline.PlayerPath, null, reply, true, TarvelOnline.SignInUnavailable));
        Assert.Equal((player.id, "Łucja"), (reply.Value?.id, reply.Value?.name));
    }

    [Fact]
    public void RegistrationWhoseAnswerWasLostIsRetriedIntoTheSamePlayer()
    {
        using var device = Device();
        var online = device.App.PrepareOnline();
        // the first attempt reached the service, but its answer never reached the device
        var registration = new TarvelOnline.Registration { name = "Zimble", skinId = TarvelProfile.Skins[0].Id, registrationKey = TarvelOnline.CreateCloudCode() };
        // Saved before it is sent, so Register() below finds the same key waiting on the device.
        // The equal ids then prove that no second player was made.
        online.SaveRegistration(registration);
        var lost = new TarvelOnline.Reply<TarvelOnline.Identity>();
        OnlineTestKit.Run(online.Request("POST", TarvelOnline.PlayersPath, registration, lost, false, TarvelOnline.NicknameCheckFailed));
        Assert.True(lost.Success);

        Register(device, "Zimble");
        Assert.Equal("", device.App.ProfileScreen.nameError);
        Assert.Equal(lost.Value!.id, online.Player!.id);
        Assert.Equal("Zimble", device.App.profile.PlayerName);
    }

    [Fact]
    public void ExpiredRegistrationKeyIsForgottenAndTheNextSaveStartsOver()
    {
        using var device = Device();
        var online = device.App.PrepareOnline();
        var registration = new TarvelOnline.Registration { name = "Zimble", skinId = TarvelProfile.Skins[0].Id, registrationKey = TarvelOnline.CreateCloudCode() };
        online.SaveRegistration(registration);
        var lost = new TarvelOnline.Reply<TarvelOnline.Identity>();
        OnlineTestKit.Run(online.Request("POST", TarvelOnline.PlayersPath, registration, lost, false, TarvelOnline.NicknameCheckFailed));
        // Only the service's clock moves. The device learns that the key is too old from the
        // refusal, and must drop it or every later save would send it again.
        service.Clock.Advance(TimeSpan.FromDays(2));

        Register(device, "Zimble");
        Assert.Equal("Poprzedni klucz rejestracji wygasł. Zapisz profil ponownie.", device.App.ProfileScreen.nameError);
        Assert.Null(online.LoadRegistration());
        Assert.False(device.App.profile.HasProfile);
    }
}
