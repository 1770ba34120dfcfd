/*
 * Checks how the app gets and keeps its player identity: registering a nickname, replacing a
 * profile, and bringing the service's name and skin in step with the profile. A test builds an
 * OnlineApp, sets app.Service.Answer before starting the work, lets it run, then compares the
 * stored player, the screen state and the requests sent. BeginProfileRegistration and
 * SyncOnlineAppearance only start work, so Settle or Harness.Step must follow before a reply can
 * be seen; EnsureOnlineIdentity and UploadCloudProgress are run to their end by Run.
 * app.Service.Requests grows through the whole test, so its counts and indexes include the earlier
 * steps. IdentityJson builds the replies that name a player, and Key reads the registration key
 * back out of a request.
 */
using System.Text.Json;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Tests.OnlineTestKit;

namespace Tarvel.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. The asserts here compare Polish
/// messages word for word, so they depend on the language in force while they run.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class TarvelAppIdentityTests
{
    /// <summary>
    /// The accepted form of a player id, 32 hex digits without dashes. It must differ from
    /// Player().id, because some tests use it as the id of somebody else.
    /// </summary>
    const string NewId = "fedcba9876543210fedcba9876543210";

    /// <summary>
    /// The skin "x" is not the profile's, so a player stored from this reply still differs in look
    /// and an update is due, even when the name agrees. The arguments are joined in without
    /// escaping and must hold no quotes or backslashes.
    /// </summary>
    static string IdentityJson(string id = NewId, string token = "tok-new", string name = "Nowy") =>
        "{\"id\":\"" + id + "\",\"token\":\"" + token + "\",\"name\":\"" + name + "\",\"skinId\":\"x\"}";

    /// <summary>
    /// Throws when the body is not JSON or has no registrationKey, so running it over the whole
    /// request list also proves that each request was a registration.
    /// </summary>
    static string Key(FakeService.Seen request) => JsonDocument.Parse(request.Body).RootElement.GetProperty("registrationKey").GetString()!;

    [Fact]
    public void RetryAfterALostAnswerSendsTheSameKeyAndANewNicknameANewOne()
    {
        using var app = new OnlineApp(playerName: null);
        int calls = 0;
        // Call 1 is lost on the way; calls 2 and 3 both get the 409. The two failures have
        // different texts, which is how the asserts below tell a lost answer from a refused
        // nickname.
        app.Service.Answer = (_, _) => ++calls == 1
            ? throw new HttpRequestException("connection reset")
            : Task.FromResult(FakeService.Json(409, "{\"error\":\"Ten nick jest zajęty.\",\"code\":\"nickname_taken\"}"));

        app.App.BeginProfileRegistration("Nowy");
        app.Settle();
        Assert.Equal("Nie udało się sprawdzić nicku. Spróbuj ponownie.", app.App.ProfileScreen.nameError);
        app.App.BeginProfileRegistration("Nowy");
        app.Settle();
        Assert.Equal("Ten nick jest zajęty.", app.App.ProfileScreen.nameError);
        app.App.BeginProfileRegistration("Inny");
        app.Settle();

        // Three attempts give three requests: keys[0] and keys[1] belong to "Nowy", keys[2] to
        // "Inny". The key follows the nickname: a refusal alone does not replace it, a changed
        // name does.
        var keys = app.Service.Requests.Select(Key).ToList();
        Assert.Equal(keys[0], keys[1]);
        Assert.NotEqual(keys[1], keys[2]);
        Assert.True(TarvelOnline.IsCloudCode(keys[2]));
        var first = app.Service.Requests[0];
        Assert.Equal("https://tarvel.test/v1/players", first.Url);
        // No player is held yet, so there is no token to send; the registration key in the body is
        // what identifies the attempt.
        Assert.False(first.Headers.ContainsKey("Authorization"));
        Assert.Contains("\"name\":\"Nowy\",\"skinId\":\"" + TarvelProfile.Skins[0].Id + "\"", first.Body);
        Assert.False(app.App.profileBusy);
        Assert.False(app.App.profile.HasProfile);
        // the key is a secret: never in the plain preferences
        Assert.False(app.Harness.Platform.Preferences.HasKey(TarvelOnline.PendingRegistrationKey + app.Online.keySuffix));
    }

    [Fact]
    public void FirstRegistrationMakesTheProfileAndOpensHome()
    {
        using var app = new OnlineApp(playerName: null);
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(201, IdentityJson()));
        // Opening the profile screen first makes the Home assert below mean that registration
        // changed the view.
        app.App.OpenProfileScreen();
        app.App.BeginProfileRegistration("Nowy");
        app.Settle();

        Assert.Equal("Nowy", app.App.profile.PlayerName);
        Assert.StartsWith("account-", app.App.profile.PlayerSaveName);
        // Settle also lets the look update after the registration finish. It gets this same reply,
        // so id and token come out equal whichever of the two answers was stored last.
        Assert.Equal(("tok-new", NewId), (app.Online.Player!.token, app.Online.Player.id));
        // A key left behind after success would be sent again by a later registration under the
        // same nickname.
        Assert.Null(app.Online.LoadRegistration());
        Assert.Equal(View.Home, app.App.CurrentView);
        Assert.Equal("Nowy", app.App.ProfileScreen.nickname);
        Assert.False(app.App.profileBusy);
    }

    [Fact]
    public void ANewProfileArrivesOnAFreshHomeAndSendsItsLook()
    {
        using var app = new OnlineApp(playerName: null);
        // The first call is the registration and gets 201; later ones are updates and get 200.
        int calls = 0;
        // the registration's answer names another skin than the profile's: the look goes up at once
        app.Service.Answer = (_, _) => Task.FromResult(++calls == 1
            ? FakeService.Json(201, IdentityJson())
            : FakeService.Json(200, IdentityJson(name: "Nowy")));
        // what the screens showed before: a refused nickname, a sign-in line, the daily route, the settings
        app.App.onlineNameRefused = true;
        app.App.SignIn.SetSocialStatus("Nie udało się zalogować.", true);
        app.App.daily = true;
        app.App.routeDate = "2026-12-27";
        app.App.HomeSettings.Open();
        app.App.OpenProfileScreen();
        app.App.BeginProfileRegistration("Nowy");
        app.Settle();

        Assert.Equal(View.Home, app.App.CurrentView);
        Assert.False(app.App.homeSettingsOpen);
        Assert.False(app.App.onlineNameRefused);
        Assert.Equal("", app.App.SignIn.socialStatus);
        Assert.Equal((false, ""), (app.App.daily, app.App.routeDate));
        // POST creates the player and PUT sends the look. The second reply still names skin "x",
        // so the exact list also shows that a reply that differs from the profile does not set off
        // another update.
        Assert.Equal(["POST", "PUT"], app.Service.Requests.Select(r => r.Method));
    }

    [Fact]
    public void ReplacingAProfileWipesItOnlyAfterTheServiceConfirmedTheNewPlayer()
    {
        // The default app already has the profile "Zimble". The lines below give it something to
        // lose in each store: a token, a backup code, a ranked queue and five coins.
        using var app = new OnlineApp();
        var preferences = app.Harness.Platform.Preferences;
        app.Online.SavePlayer(Player(), false);
        app.Online.StoreBackupInfo(Player().id!, new TarvelOnline.BackupInfo { code = "old-code" });
        app.Online.Flush();
        preferences.SetString(app.App.RankedQueueKey, "{\"entries\":[]}");
        for (int i = 0; i < 5; i++) app.App.profile.EarnCoin();
        app.App.profile.SaveShop();
        var oldProfile = app.App.profile;
        // Read before the swap, so that the last check looks at the old profile's queue whatever
        // RankedQueueKey returns for the new one.
        var queueKey = app.App.RankedQueueKey;

        // First round: the service refuses the new nickname, and nothing of the old profile may be
        // gone afterwards.
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(409, "{\"error\":\"Ten nick jest zajęty.\",\"code\":\"nickname_taken\"}"));
        app.App.EditNickname();
        app.App.ProfileScreen.UpdateNicknameDraft("Nowy");
        // With a profile present, saving a different nickname only raises the confirmation flag.
        // The registration itself starts with the call below, which stands for the confirmed
        // choice.
        app.App.ProfileScreen.SaveNickname();
        Assert.True(app.App.ProfileScreen.confirmProfileReset);
        app.App.BeginProfileRegistration("Nowy");
        app.Settle();
        Assert.Same(oldProfile, app.App.profile);
        Assert.Equal((5, "Zimble"), (app.App.profile.Wallet, app.App.profile.PlayerName));
        Assert.Equal("tok-1", app.Online.Player!.token);
        Assert.Equal("old-code", app.Online.LoadBackupInfo()!.code);
        Assert.True(preferences.HasKey(queueKey));
        // The refusal also takes the confirmation down.
        Assert.False(app.App.ProfileScreen.confirmProfileReset);

        // Second round: the same call now succeeds, and only here may the wallet, queue and backup
        // code go. A 200 is accepted just like the 201 of a first registration.
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, IdentityJson()));
        app.App.BeginProfileRegistration("Nowy");
        app.Settle();
        Assert.NotSame(oldProfile, app.App.profile);
        Assert.Equal((0, "Nowy"), (app.App.profile.Wallet, app.App.profile.PlayerName));
        Assert.Equal("tok-new", app.Online.Player!.token);
        Assert.False(preferences.HasKey(queueKey));
        // The backup code is kept in protected storage under a name ending in the player's id, so
        // the old player's entry has to be looked up by the old id.
        Assert.False(app.Harness.Platform.Protected.HasKey(TarvelOnline.RecoveryKey + app.Online.keySuffix + "." + Player().id));
        Assert.Equal(View.Home, app.App.CurrentView);
    }

    /// <summary>
    /// A success status is not enough: the reply must carry an id of 32 hex digits and a token.
    /// Five rows break this, with a wordy id, an empty token, an id with dashes, 32 letters that
    /// are not hex digits, and no body, and they share one message. 410 and 500 have messages of
    /// their own.
    /// </summary>
    [Theory]
    // status, body, nameError
    [InlineData(410, "{\"error\":\"Konto usunięte.\",\"code\":\"account_deleted\"}", "Poprzedni klucz rejestracji wygasł. Zapisz profil ponownie.")]
    [InlineData(200, "{\"id\":\"not-a-player-id\",\"token\":\"t\"}", "Nie udało się potwierdzić profilu. Spróbuj ponownie.")]
    [InlineData(200, "{\"id\":\"" + NewId + "\",\"token\":\"\"}", "Nie udało się potwierdzić profilu. Spróbuj ponownie.")]
    [InlineData(200, "{\"id\":\"fedcba98-7654-3210-fedc-ba9876543210\",\"token\":\"t\"}", "Nie udało się potwierdzić profilu. Spróbuj ponownie.")]
    [InlineData(200, "{\"id\":\"zzzzzzzzzzzzzzzzzzzzzzzzzzzzzzzz\",\"token\":\"t\"}", "Nie udało się potwierdzić profilu. Spróbuj ponownie.")]
    [InlineData(204, "", "Nie udało się potwierdzić profilu. Spróbuj ponownie.")]
    [InlineData(500, "", "Nie udało się sprawdzić nicku. Spróbuj ponownie.")]
    public void UnusableAnswerLeavesTheDeviceAsItWas(int status, string body, string error)
    {
        using var app = new OnlineApp(playerName: null);
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(status, body));
        app.App.BeginProfileRegistration("Nowy");
        app.Settle();
        Assert.Equal(error, app.App.ProfileScreen.nameError);
        Assert.False(app.App.profile.HasProfile);
        Assert.Null(app.Online.Player);
        // only an expired key is forgotten; every other failure keeps it for the retry
        Assert.Equal(status != 410, app.Online.LoadRegistration() != null);
    }

    [Fact]
    public void WithoutAnAddressOrANetworkTheNicknameCannotBeChecked()
    {
        using var app = new OnlineApp(playerName: null);
        // Set by hand to show that the early refusal also closes an open confirmation.
        app.App.ProfileScreen.confirmProfileReset = true;
        app.Harness.Platform.Network.Reachable = false;
        app.App.BeginProfileRegistration("Nowy");
        // Asserted without Settle, because the refusal is given inside the call itself, before any
        // work is started.
        Assert.Equal(("Połącz się z internetem, aby sprawdzić dostępność nicku.", false, false),
            (app.App.ProfileScreen.nameError, app.App.ProfileScreen.confirmProfileReset, app.App.profileBusy));

        // The network is back, so only the empty address can cause the second refusal. The old
        // message is cleared as well, or it would satisfy the assert by itself.
        app.Harness.Platform.Network.Reachable = true;
        app.Online.LoadEndpoint("");
        app.App.ProfileScreen.nameError = "";
        app.App.BeginProfileRegistration("Nowy");
        Assert.Equal("Połącz się z internetem, aby sprawdzić dostępność nicku.", app.App.ProfileScreen.nameError);
        Assert.Empty(app.Service.Requests);
    }

    [Fact]
    public void RegistrationWaitsForTheSlotAndHoldsItUntilAnswered()
    {
        using var app = new OnlineApp(playerName: null);
        // An answer the test completes by hand keeps the request open for as long as needed.
        var answer = new TaskCompletionSource<HttpResponseMessage>();
        app.Service.Answer = (_, _) => answer.Task;
        bool released = false;
        app.App.StartOnlineOperation(OnlineApp.Hold(() => released));
        app.App.BeginProfileRegistration("Nowy");
        // Steps a few frames instead of settling, since the registration cannot finish while
        // another operation holds the slot. It already counts as busy while it waits.
        for (int i = 0; i < 5; i++) app.Harness.Step();
        Assert.Empty(app.Service.Requests);
        Assert.True(app.App.profileBusy);
        released = true;
        app.StepUntil(() => app.Service.Requests.Count == 1);

        // while its answer is out no other online work gets the slot
        bool other = false;
        // The condition sets the flag as soon as it is evaluated, so other turns true if this
        // operation gets to run at all.
        app.App.StartOnlineOperation(OnlineApp.Hold(() => other = true));
        for (int i = 0; i < 5; i++) app.Harness.Step();
        Assert.False(other);
        answer.SetResult(FakeService.Json(200, IdentityJson()));
        app.Settle();
        Assert.Equal("Nowy", app.App.profile.PlayerName);
    }

    [Fact]
    public void UpdateKeepsTheHeldTokenAndLinksAndRefusesAnotherPlayersId()
    {
        using var app = new OnlineApp();
        var held = Player();
        held.name = "Stary";
        held.hasGoogleAccount = true;
        app.Online.SavePlayer(held, false);
        // The reply disagrees with the held player on three points: another token, Google false
        // where true is held, and linked true. The asserts expect tok-1, true and true: the held
        // token stays, a known link is not withdrawn by a false, and a new one is taken over.
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200,
            "{\"id\":\"" + held.id + "\",\"token\":\"tok-other\",\"name\":\"Zimble\",\"skinId\":\"" + app.App.profile.EquippedSkin.Id + "\",\"hasGoogleAccount\":false,\"hasLinkedAccount\":true}"));
        OnlineTestKit.Run(app.App.EnsureOnlineIdentity(true));

        var put = Assert.Single(app.Service.Requests);
        Assert.Equal(("PUT", "https://tarvel.test/v1/player", "Bearer tok-1"), (put.Method, put.Url, put.Headers["Authorization"]));
        Assert.Equal("{\"name\":\"Zimble\",\"skinId\":\"" + app.App.profile.EquippedSkin.Id + "\"}", put.Body);
        var player = app.Online.Player!;
        Assert.Equal(("tok-1", "Zimble", true, true), (player.token, player.name, player.hasGoogleAccount, player.hasLinkedAccount));
        Assert.True(app.App.OnlineAppearanceMatches(player));

        // once in step nothing more is sent
        OnlineTestKit.Run(app.App.EnsureOnlineIdentity(true));
        Assert.Single(app.Service.Requests);

        // a reply for another player would pair its id with our token: not stored
        app.Online.Player!.name = "Stary";
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, IdentityJson(name: "Zimble")));
        OnlineTestKit.Run(app.App.EnsureOnlineIdentity(true));
        // The reply carried NewId and "tok-new"; neither may reach the stored player.
        Assert.Equal((held.id, "tok-1"), (app.Online.Player!.id, app.Online.Player.token));
        Assert.Equal("Serwer nie zwrócił danych profilu.", app.App.onlineMessage);
    }

    [Fact]
    public void WithoutAHeldIdentityThePlayerIsCreatedWithoutAToken()
    {
        // There is a profile but no held player, so the identity is created with POST where a held
        // one would be updated with PUT.
        using var app = new OnlineApp();
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, IdentityJson(name: "Zimble")));
        OnlineTestKit.Run(app.App.EnsureOnlineIdentity(false));
        var post = Assert.Single(app.Service.Requests);
        Assert.Equal(("POST", "https://tarvel.test/v1/players"), (post.Method, post.Url));
        Assert.False(post.Headers.ContainsKey("Authorization"));
        Assert.Equal("tok-new", app.Online.Player!.token);

        // a failure is written to the online view's line only when reporting
        app.Online.ClearPlayer(false);
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(500, "{\"error\":\"Awaria.\"}"));
        // The argument decides about reporting: the same 500 leaves the message empty with false
        // and shows the service's own error text with true.
        OnlineTestKit.Run(app.App.EnsureOnlineIdentity(false));
        Assert.Equal("", app.App.onlineMessage);
        OnlineTestKit.Run(app.App.EnsureOnlineIdentity(true));
        Assert.Equal("Awaria.", app.App.onlineMessage);
    }

    /// <summary>
    /// Creating the held identity is a registration too: its key is stored before the first try,
    /// so a try whose answer was lost is repeated with the same key (the service then hands back
    /// the same player), and the key is forgotten once the player is stored or the key has expired.
    /// </summary>
    [Fact]
    public void CreatingTheHeldIdentitySendsOneStoredKeyUntilItSucceeds()
    {
        using var app = new OnlineApp();
        // One answer for each try: lost, then a 503 with an HTML body, then the player. A fourth
        // request would throw on the empty queue.
        var answers = new Queue<Func<Task<HttpResponseMessage>>>([
            () => throw new HttpRequestException("reply lost"),
            () => Task.FromResult(FakeService.Json(503, "<html>busy</html>")),
            () => Task.FromResult(FakeService.Json(200, IdentityJson(name: "Zimble"))),
        ]);
        string? storedBeforeSending = null;
        app.Service.Answer = (_, _) =>
        {
            // Read while the request is being answered, and ??= keeps the first key found. Had the
            // key not been stored before the first send, this would pick up a later one or stay
            // null.
            storedBeforeSending ??= app.Online.LoadRegistration()?.registrationKey;
            return answers.Dequeue()();
        };
        for (int i = 0; i < 3; i++)
            OnlineTestKit.Run(app.App.EnsureOnlineIdentity(false));

        var keys = app.Service.Requests.Select(Key).ToList();
        Assert.Equal(3, keys.Count);
        Assert.True(TarvelOnline.IsCloudCode(keys[0]));
        Assert.All(keys, k => Assert.Equal(keys[0], k));
        Assert.Equal(keys[0], storedBeforeSending);
        Assert.Contains("\"name\":\"Zimble\",\"skinId\":\"" + app.App.profile.EquippedSkin.Id + "\"", app.Service.Requests[0].Body);
        Assert.Equal("tok-new", app.Online.Player!.token);
        Assert.Null(app.Online.LoadRegistration());

        // an expired key is dropped, and the next try makes a new one
        app.Online.ClearPlayer(false);
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(410, "{\"error\":\"Usunięte.\",\"code\":\"account_deleted\"}"));
        OnlineTestKit.Run(app.App.EnsureOnlineIdentity(false));
        // The list still holds the three earlier requests, so the newest is taken from its end.
        string expired = Key(app.Service.Requests[^1]);
        Assert.Null(app.Online.LoadRegistration());
        OnlineTestKit.Run(app.App.EnsureOnlineIdentity(false));
        Assert.NotEqual(expired, Key(app.Service.Requests[^1]));
        // Both tries met "account_deleted", yet no deletion is recorded: for a registration this
        // code speaks of the key, and no player was held that could have been deleted.
        Assert.Null(app.Online.DeletedPlayer);
    }

    /// <summary>
    /// The held player's name update is refused: the backup still goes up for that player, the
    /// refusal shows on the account and nickname screens, and an accepted update clears it.
    /// </summary>
    [Theory]
    [InlineData(409, "nickname_taken", true)]
    [InlineData(400, "invalid_name", true)]
    [InlineData(400, "invalid_skin", false)]
    [InlineData(503, "", false)]
    [InlineData(0, "", false)]
    public void ARefusedNicknameStopsNoBackupAndIsShownWhereTheNicknameIs(int status, string code, bool refused)
    {
        using var app = new OnlineApp();
        var held = Player();
        held.name = "Stary";
        app.Online.SavePlayer(held, false);
        // The answer to the backup upload; its revision turns up in the stored backup record only
        // if the upload went through.
        const string Receipt = "{\"savedAt\":\"2026-12-28T10:00:00+00:00\",\"revision\":\"33333333333333333333333333333333\"}";
        bool nameAccepted = false;
        // The arms are tried from the top, so setting nameAccepted later overrides the failure for
        // the player path. Any other path, the backup's included, gets the receipt.
        app.Service.Answer = (request, _) => request.RequestUri!.AbsolutePath switch
        {
            TarvelOnline.PlayerPath when nameAccepted => Task.FromResult(FakeService.Json(200, IdentityJson(id: held.id!, name: "Zimble"))),
            TarvelOnline.PlayerPath when status == 0 => throw new HttpRequestException("dropped"),
            TarvelOnline.PlayerPath => Task.FromResult(FakeService.Json(status, "{\"error\":\"Nie.\",\"code\":\"" + code + "\"}")),
            _ => Task.FromResult(FakeService.Json(200, Receipt)),
        };
        app.App.profile.EarnCoin();
        OnlineTestKit.Run(app.App.UploadCloudProgress());

        Assert.Equal("33333333333333333333333333333333", app.Online.LoadBackupInfo()!.revision);
        Assert.Equal(TarvelLocale.Text(TarvelApp.CloudSavedText), app.App.cloudMessage);
        // The code decides, not the status: invalid_name and invalid_skin both come with 400, but
        // only the first is about the nickname. A 503 or a dropped connection says nothing about
        // it either.
        Assert.Equal(refused, app.App.onlineNameRefused);
        // The held name stays the old one, so it still differs from the profile and the later call
        // has an update to send.
        Assert.Equal("Stary", app.Online.Player!.name);
        app.App.OpenAccount();
        app.App.EditNickname();
        // Compares text and colour together. For the rows that are not a refusal it only requires
        // that the status is something else.
        Assert.Equal(refused, app.App.ProfileScreen.ProfileStatus(true, false) == (TarvelText.NicknameRefusedOnline, TarvelPalette.Danger));

        nameAccepted = true;
        OnlineTestKit.Run(app.App.EnsureOnlineIdentity(false));
        Assert.False(app.App.onlineNameRefused);
        Assert.Equal("Zimble", app.Online.Player!.name);
    }

    [Fact]
    public void BackgroundSyncQueuesWhileTheSlotIsTakenAndRunsWhenItFrees()
    {
        using var app = new OnlineApp();
        app.Online.SavePlayer(Player(), false); // named "Zimble" but in another skin
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, IdentityJson(id: Player().id!, name: "Zimble")));
        bool released = false;
        app.App.StartOnlineOperation(OnlineApp.Hold(() => released));
        // The slot is taken, so the request for a sync is remembered in onlineAppearanceQueued and
        // picked up once the holder ends.
        app.App.SyncOnlineAppearance();
        Assert.True(app.App.onlineAppearanceQueued);
        released = true;
        app.Settle();
        Assert.False(app.App.onlineAppearanceQueued);
        Assert.Equal("PUT", Assert.Single(app.Service.Requests).Method);
        Assert.Equal("tok-1", app.Online.Player!.token);

        app.Harness.Platform.Network.Reachable = false;
        // Makes the look differ, so that an update would be due and the missing network alone
        // explains why none is sent.
        app.Online.Player!.skinId = "other";
        app.App.SyncOnlineAppearance();
        Assert.False(app.App.onlineBusy);
        // Still the one PUT from the first half.
        Assert.Single(app.Service.Requests);
    }

    /// <summary>
    /// At most one obstacle for each row. NoProfile is applied when the app is built, the other
    /// three in the switch; None leaves the way open.
    /// </summary>
    public enum Blocker { None, NoAddress, NoNetwork, NoProfile, DeletionUnderWay }

    /// <summary>
    /// The rows with a blocker differ in both name and skin, so an update is due in each and its
    /// absence can only come from the blocker.
    /// </summary>
    [Theory]
    // what the held identity shows against the profile, what stands in the way, whether an update goes out
    [InlineData("Zimble", false, Blocker.None, false)]
    [InlineData("ZIMBLE", false, Blocker.None, false)]  // letter case alone names the same player
    [InlineData("Zimble", true, Blocker.None, true)]
    [InlineData("Inny", false, Blocker.None, true)]
    [InlineData("Inny", true, Blocker.NoAddress, false)]
    [InlineData("Inny", true, Blocker.NoNetwork, false)]
    [InlineData("Inny", true, Blocker.NoProfile, false)]
    [InlineData("Inny", true, Blocker.DeletionUnderWay, false)]
    public void BackgroundSyncSendsAnUpdateOnlyWhenTheNameOrSkinDiffersAndTheServiceCanBeReached(
        string heldName, bool otherSkin, Blocker blocker, bool sent)
    {
        // Signed gives a held player even without a profile, which is what the NoProfile row
        // needs.
        using var app = OnlineApp.Signed(blocker == Blocker.NoProfile ? null : "Zimble");
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, IdentityJson(id: Player().id!, name: "Zimble")));
        app.Online.Player!.name = heldName;
        if (otherSkin) app.Online.Player.skinId = "other";
        switch (blocker)
        {
            case Blocker.NoAddress: app.Online.LoadEndpoint(""); break;
            case Blocker.NoNetwork: app.Harness.Platform.Network.Reachable = false; break;
            case Blocker.DeletionUnderWay: app.Online.AccountDeletionInFlight = true; break;
        }
        app.App.SyncOnlineAppearance();
        app.Settle();
        // The whole list is compared, so a repeated PUT would fail the test as surely as a missing
        // one.
        Assert.Equal(sent ? ["PUT"] : [], app.Service.Requests.Select(r => r.Method));
    }
}
