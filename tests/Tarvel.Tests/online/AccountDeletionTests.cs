/*
 * Runs account deletion end to end, from the button on the account screen through the transport to
 * a service started for each test, and then inspects what is left in the device's two stores.
 * Registered brings a device as far as the open confirmation, and each test goes on from there.
 * The tests advance the app by stepping frames, so a result is asserted after StepUntil sees its
 * condition hold. One test confirms the deletion, one has it refused, and one learns of it through
 * a 410 reply to an unrelated request.
 */
using System.Security.Cryptography;
using System.Text;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Service.Tests;
using Tarvel.Shell;
using Tarvel.Tests.EndToEnd;

namespace Tarvel.Tests;

/// <summary>
/// Account deletion against the local service: what a confirmed deletion wipes (and what it
/// leaves), a refused one, and a stray 410 that the player's own read contradicts.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class AccountDeletionTests
{
    /// <summary>A device whose profile is registered and in the cloud, on the account screen's confirmation.</summary>
    static CloudDevice Registered(ServiceHost service)
    {
        // Startup and the sync must come first: the sync leaves an online player in place, and
        // without one there would be no account for the service to delete.
        var device = new CloudDevice(service, "Ala");
        device.PassStartup();
        device.SyncUntilCurrent();
        Assert.NotNull(device.Online.Player);
        // the confirmation button stands disabled while other work holds the slot
        device.WhenSlotFree(device.App.OpenAccount);
        // This press opens the confirmation and sends nothing. The tests start the deletion
        // themselves through BeginAccountDeletion.
        Scenario.Click(device, "Usuń konto");
        return device;
    }

    /// <summary>
    /// Builds the suffix that keeps one server's keys apart from another's: the SHA-256 of the
    /// endpoint text in Base64, which is 44 characters for any endpoint. The test uses it to plant
    /// entries for servers the device isn't talking to.
    /// </summary>
    static string ServerKey(string endpoint) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(endpoint)));

    [Fact]
    public async Task AConfirmedDeletionWipesExactlyThePlayersDataAndOpensTheProfileScreen()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = Registered(service);
        var app = device.App;
        var store = device.Platform.Preferences;
        var secrets = device.Platform.Protected;
        var player = device.Online.Player!;
        // Gives the profile something to lose, so that the zero wallet asserted after the deletion
        // is a result of the wipe.
        app.profile.EarnCoin();

        // what this player left on the device, beside what the profile itself holds
        string otherServer = ServerKey("https://other.tarvel.test"), thirdServer = ServerKey("https://third.tarvel.test");
        // Keys that must be gone afterwards. They cover both the current server's pending entry
        // and one for another server, since a wipe limited to the current server would leave this
        // player's data behind.
        string[] wiped =
        [
            app.RankedQueueKey, app.PreplayTutorialKey, app.WarsawTrainingKey, TarvelDailyPackage.PackageSeenKeyPrefix + player.id,
            TarvelOnline.PendingKey + device.Online.keySuffix, TarvelOnline.PendingKey + otherServer,
            TarvelProfile.PlayerKey, TarvelProfile.PlayerSaveNameKey,
        ];
        // Fills in just the missing keys, so values the app wrote itself stay as they are. The
        // text "x" has no meaning here, because the later check looks at whether the key exists.
        foreach (var key in wiped)
            if (!store.HasKey(key))
                store.SetString(key, "x");
        // The same player's identity and recovery entry under another server's key. These must go
        // too, while the entry under thirdServer holds a different player id and must stay.
        secrets.SetString(TarvelOnline.IdentityKey + otherServer, TarvelOnline.WriteJson(player));
        secrets.SetString(TarvelOnline.RecoveryKey + otherServer + "." + player.id, "{}");
        // kept: device settings, and another player's identity on another server
        var someoneElse = OnlineTestKit.Player(id: "fedcba9876543210fedcba9876543210", token: "other");
        secrets.SetString(TarvelOnline.IdentityKey + thirdServer, TarvelOnline.WriteJson(someoneElse));
        store.SetInt("tarvel.sound.v1", 0);
        store.Save();
        secrets.Save();
        string language = store.GetString(TarvelLocale.Preference);

        // nothing leaves the screen while the request is out (held, as a quick answer would end it
        // within the press)
        device.Transport.HoldPath = TarvelOnline.PlayerPath;
        // The transport keeps the request waiting until SetResult is called below. Stepping until
        // Held is above zero proves the request has reached the transport before the in-flight
        // state is checked.
        device.Transport.Hold = new TaskCompletionSource();
        app.AccountScreen.BeginAccountDeletion();
        device.StepUntil(() => device.Transport.Held > 0);
        Assert.True(app.DeletingAccount && app.AccountRequestsSuspended);
        // Asks to go back while the deletion is out. The view and the confirmation text must both
        // be unchanged after the next frame.
        app.AccountScreen.BackFromAccount();
        device.Step();
        Assert.Equal(View.Account, app.view);
        Assert.Contains("Usuń konto na stałe", Scenario.Texts(device));
        device.Transport.Hold.SetResult();
        device.StepUntil(() => app.view == View.Profile);

        Assert.Contains("DELETE " + TarvelOnline.PlayerPath, device.Transport.Calls);
        Assert.Equal(TarvelApp.AccountDeletedNotice, app.ProfileScreen.accountNotice);
        Assert.False(app.profile.HasProfile || app.DeletingAccount || app.AccountRequestsSuspended);
        Assert.Null(device.Online.Player);
        Assert.Equal(0, app.profile.Wallet);
        foreach (var key in wiped)
            Assert.False(store.HasKey(key), key);
        Assert.False(secrets.HasKey(TarvelOnline.IdentityKey + device.Online.keySuffix));
        Assert.False(secrets.HasKey(TarvelOnline.RecoveryKey + device.Online.keySuffix + "." + player.id));
        Assert.False(secrets.HasKey(TarvelOnline.IdentityKey + otherServer));
        Assert.False(secrets.HasKey(TarvelOnline.RecoveryKey + otherServer + "." + player.id));
        Assert.True(secrets.HasKey(TarvelOnline.IdentityKey + thirdServer));
        // The fallback for the sound setting is 1, so a wiped key would read as 1 and fail.
        // Reading 0 shows that the stored value survived.
        Assert.Equal((0, language), (store.GetInt("tarvel.sound.v1", 1), store.GetString(TarvelLocale.Preference)));
        // it reached the disk, and the service answers the old token with 410 only
        Assert.Equal(0, store.PendingCount);
        // The "is var a" pattern always matches and merely names the awaited reply, so that its
        // code and error code can be compared as one pair.
        Assert.Equal((410, "account_deleted"), ((await service.Get(TarvelOnline.PlayerPath, player.token)) is var a ? (a.Code, a.ErrorCode) : default));
    }

    [Fact]
    public async Task ARefusedDeletionLeavesEverythingAndSaysWhy()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = Registered(service);
        var app = device.App;
        var player = device.Online.Player!;
        // Same id, name and skin as the registered player with a different token, so the token is
        // what the service refuses.
        var forged = new TarvelOnline.Identity { id = player.id, token = new string('A', 97), name = player.name, skinId = player.skinId };
        device.Online.SavePlayer(forged, replace: false);
        string progress = app.profile.ExportProgress()!;

        app.AccountScreen.BeginAccountDeletion();
        device.StepUntil(() => !app.DeletingAccount);
        Assert.Equal(TarvelAccountScreen.DeletionNotOwner, app.AccountScreen.accountDeletionError);
        Assert.Equal(View.Account, app.view);
        Assert.Contains("Usuń konto na stałe", Scenario.Texts(device));
        // The exported progress is compared as a whole with the copy taken before the attempt, so
        // a partial wipe would show up here.
        Assert.Equal(progress, app.profile.ExportProgress());
        Assert.Equal(forged.token, device.Online.Player?.token);
        Assert.False(app.AccountRequestsSuspended);

        // the other refusals, before any request
        device.Transport.Calls.Clear();
        // Puts the valid identity back, so the next refusal comes from the name set below and not
        // from the forged token.
        device.Online.SavePlayer(player, replace: false);
        // The local name becomes "Ola" while the stored player is still "Ala". That mismatch is
        // enough for the deletion to ask for verification before it sends anything.
        app.profile.SetPlayerName("Ola", save: false);
        app.AccountScreen.BeginAccountDeletion();
        Assert.Equal(TarvelAccountScreen.DeletionNeedsVerification, app.AccountScreen.accountDeletionError);
        ((Engine.Network)device.Platform.Network).Reachable = false;
        // The names still differ here, yet the message is now about the connection, so
        // reachability is checked ahead of verification.
        app.AccountScreen.BeginAccountDeletion();
        Assert.Equal(TarvelAccountScreen.DeletionNeedsInternet, app.AccountScreen.accountDeletionError);
        Assert.DoesNotContain(device.Transport.Calls, c => c.StartsWith("DELETE", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AStray410WipesNothingButADeletionMadeElsewhereDoes()
    {
        await using var service = await ServiceHost.StartAsync();
        using var device = Registered(service);
        var app = device.App;
        var player = device.Online.Player!;
        // Two steps back are needed: the first closes the confirmation that Registered left open,
        // the second leaves the account screen for Home.
        app.AccountScreen.BackFromAccount();
        app.AccountScreen.BackFromAccount();
        Assert.Equal(View.Home, app.view);
        string progress = app.profile.ExportProgress()!;

        // a reply that says the account is gone while the player's own read says otherwise
        var fault = "{\"path\":\"" + TarvelOnline.BoardPath("endless") + "\",\"kind\":\"status\",\"status\":410,"
            + "\"body\":\"{\\\"error\\\":\\\"x\\\",\\\"code\\\":\\\"account_deleted\\\"}\"}";
        // The fault is set for the board path, so the player's own read still gets the service's
        // true answer and can contradict the 410.
        Assert.Equal(204, (await service.Send(HttpMethod.Post, "/dev/faults", fault)).Code);
        var reply = new TarvelOnline.Reply<TarvelOnline.Board>();
        OnlineTestKit.Run(device.Online.Request("GET", TarvelOnline.BoardPath("endless"), null, reply, true, "fallback"));
        Assert.Equal((410L, "account_deleted"), (reply.Status, reply.ErrorCode));
        // Gives the app several frames in which it would act on a deletion, so the unchanged state
        // below isn't just a matter of checking too early.
        for (int i = 0; i < 5; i++)
            device.Step();
        Assert.Null(device.Online.DeletedPlayer);
        Assert.Equal((View.Home, "Ala", progress), (app.view, app.profile.PlayerName, app.profile.ExportProgress()));
        Assert.Equal(player.token, device.Online.Player?.token);

        // deleted on the web page: the next call meets 410, the read confirms it, and the device is wiped
        Assert.Equal(204, (await service.Send(HttpMethod.Post, $"/dev/players/{player.id}/delete", "{}")).Code);
        OnlineTestKit.Run(device.Online.Request("GET", TarvelOnline.BoardPath("endless"), null, reply, true, "fallback"));
        // The confirmed deletion is already recorded when the request ends. The wipe and the
        // change of screen follow in later frames, hence the StepUntil.
        Assert.NotNull(device.Online.DeletedPlayer);
        device.StepUntil(() => app.view == View.Profile);
        Assert.False(app.profile.HasProfile);
        Assert.Equal(TarvelApp.AccountDeletedNotice, app.ProfileScreen.accountNotice);
    }
}
