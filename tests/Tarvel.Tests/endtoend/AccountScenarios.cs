using Tarvel.Online;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Tests.EndToEnd.Scenario;

namespace Tarvel.Tests.EndToEnd;

// An account deleted from the device's account screen, against the service process: the device
// keeps nothing of the player, and the service answers for that player as for one deleted.
[Collection("Window")]
public sealed class AccountScenarios(WorldWindow window) : IClassFixture<WorldWindow>
{
    [DisplayFact]
    public void AnAccountDeletedFromTheAccountScreenWipesTheDeviceAndTheServiceAnswers410Afterwards()
    {
        using var service = ServiceProcess.Start();
        using var device = Device(window, service, "Zimble");
        var app = device.App;

        // something to lose: a ranked climb and its cloud copy
        StartRound(device, "Wspinaczka");
        Scenario.Play(device, 5, 600);
        LetFall(device);
        device.StepUntil(() => app.rankedQueue.entries.Count == 0 && !app.onlineBusy);
        Click(device, "Menu główne");
        device.SyncUntilCurrent();
        Assert.True(app.profile.Wallet > 0);
        string token = device.Online.Player!.token!, code = device.Backup!.code!;

        OpenHomeSettings(device);
        Click(device, "Prywatność i konto");
        Assert.Equal(View.Account, app.view);
        Picture(device, "8-account", "Usuń konto");
        Click(device, "Usuń konto");
        Assert.Contains("Usunąć konto?", Texts(device));
        Picture(device, "8-confirm", "Usuń konto na stałe");
        Click(device, "Usuń konto na stałe");
        device.StepUntil(() => app.view == View.Profile && !app.DeletingAccount);

        // the local wipe: no profile, identity, coins or progress left
        Assert.False(app.profile.HasProfile);
        Assert.Null(device.Online.Player);
        Assert.Equal(0, app.profile.Wallet);
        Assert.Equal(TarvelApp.AccountDeletedNotice, app.ProfileScreen.accountNotice);
        Picture(device, "8-wiped", "Konto zostało usunięte.");

        // the service: the old token is answered 410, and the recovery code restores nothing
        var after = service.Get(TarvelOnline.PlayerPath, token);
        Assert.Equal((410, TarvelOnline.AccountDeletedCode), (after.Code, after.ErrorCode));
        Assert.NotEqual(200, service.Post(TarvelOnline.RestorePath, new TarvelOnline.RestoreRequest { code = code }).Code);
        NothingSecretLogged(service, token, code);
    }
}
