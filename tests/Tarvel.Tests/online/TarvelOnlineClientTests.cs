using Tarvel.Engine.Storage;
using Tarvel.Online;
using static Tarvel.Tests.OnlineTestKit;

namespace Tarvel.Tests;

public sealed class TarvelOnlineClientTests
{
    // the same in every build: the release game plays against the local service over plain http
    [Theory]
    [InlineData("https://tarvel.test", true)]
    [InlineData("  https://tarvel.test/api/  ", true)]
    [InlineData("https://user:secret@tarvel.test", false)]
    [InlineData("https://tarvel.test/?x=1", false)]
    [InlineData("https://tarvel.test/#top", false)]
    [InlineData("ftp://tarvel.test", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/v1/players", false)]
    [InlineData("tarvel.test", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("http://tarvel.test", false)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.8.0.1", true)]
    [InlineData("http://[::1]:5080/", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://LOCALHOST", true)]
    [InlineData("http://localhost.tarvel.test", false)]
    [InlineData("http://10.0.2.2:5080", false)] // another platform's emulator alias is a LAN address here
    [InlineData("http://192.168.1.5", false)]
    [InlineData("http://0.0.0.0:8781", false)]
    [InlineData("http://127.0.0.1.tarvel.test", false)]
    public void AddressAcceptance(string? address, bool accepted)
    {
        Assert.Equal(accepted, TarvelOnline.TryAddress(address, out _));
    }

    [Fact]
    public void AddressLengthLimitCountsTheTrimmedText()
    {
        string Of(int length) => "https://tarvel.test/" + new string('a', length - "https://tarvel.test/".Length);
        Assert.True(TarvelOnline.TryAddress("  " + Of(240) + "\n", out _));
        Assert.False(TarvelOnline.TryAddress(Of(241), out _));
    }

    [Fact]
    public void EndpointIsTheAddressWithoutItsFinalSlashesAndKeysFollowIt()
    {
        var bare = Client(new FakeService(), address: "https://tarvel.test/api");
        var padded = Client(new FakeService(), address: "  https://tarvel.test/api//  ");
        Assert.Equal("https://tarvel.test/api", bare.Endpoint);
        Assert.Equal(bare.Endpoint, padded.Endpoint);
        Assert.Equal(bare.keySuffix, padded.keySuffix);
        Assert.Equal(44, bare.keySuffix.Length);
        Assert.NotEqual(bare.keySuffix, Client(new FakeService(), address: "https://tarvel.test/other").keySuffix);
    }

    [Fact]
    public void RejectedResourceFallsBackToTheStoredAddressAndThenToNone()
    {
        var preferences = new PreferenceStore();
        preferences.SetString(TarvelOnline.EndpointKey, "https://stored.tarvel.test/");
        Assert.Equal("https://stored.tarvel.test", Client(new FakeService(), preferences, address: "http://tarvel.test").Endpoint);
        Assert.Equal("https://tarvel.test", Client(new FakeService(), preferences).Endpoint);

        preferences.SetString(TarvelOnline.EndpointKey, "https://a@b.test");
        var none = Client(new FakeService(), preferences, address: "");
        Assert.Equal(("", ""), (none.Endpoint, none.keySuffix));

        none.SetEndpoint("https://set.tarvel.test/");
        Assert.Equal("https://set.tarvel.test", preferences.GetString(TarvelOnline.EndpointKey));
        Assert.Equal(0, preferences.PendingCount);
    }

    [Fact]
    public void SecretsLiveInTheProtectedStoreAndLeaveNoPlainCopy()
    {
        var preferences = new PreferenceStore();
        var vault = new MemoryPreferenceBackend();
        var secrets = new ProtectedStore(vault);
        var client = Client(new FakeService(), preferences, secrets);
        var key = TarvelOnline.IdentityKey + client.keySuffix;
        preferences.SetString(key, "{\"id\":\"old\",\"token\":\"old\"}");

        client.SavePlayer(Player(), replace: false);
        Assert.False(preferences.HasKey(key));
        Assert.Contains("tok-1", secrets.GetString(key));
        Assert.Contains(vault.Load(), e => e.Key == key); // flushed

        client.SaveRegistration(new TarvelOnline.Registration { name = "Zimble", registrationKey = "k" });
        client.StoreBackupInfo(Player().id!, new TarvelOnline.BackupInfo { code = "recovery" });
        foreach (var k in new[] { TarvelOnline.PendingRegistrationKey + client.keySuffix, TarvelOnline.RecoveryKey + client.keySuffix + "." + Player().id })
        {
            Assert.True(secrets.HasKey(k));
            Assert.False(preferences.HasKey(k));
        }
        Assert.Equal("recovery", client.LoadBackupInfo()!.code);
        Assert.Equal("k", client.LoadRegistration()!.registrationKey);

        client.ClearPlayer(reset: true);
        Assert.Null(client.Player);
        Assert.False(secrets.HasKey(key));
        Assert.False(secrets.HasKey(TarvelOnline.RecoveryKey + client.keySuffix + "." + Player().id));
    }

    [Fact]
    public void PlainCopyLeftByAnOlderBuildIsReadAndMovedIntoTheProtectedStore()
    {
        var preferences = new PreferenceStore();
        var vault = new MemoryPreferenceBackend();
        var secrets = new ProtectedStore(vault);
        var suffix = Client(new FakeService()).keySuffix;
        preferences.SetString(TarvelOnline.IdentityKey + suffix, TarvelOnline.WriteJson(Player()));
        preferences.SetString(TarvelOnline.PendingRegistrationKey + suffix, "{\"name\":\"Zimble\",\"registrationKey\":\"key\"}");
        preferences.Save();

        var client = Client(new FakeService(), preferences, secrets);
        Assert.Equal("tok-1", client.Player!.token);
        Assert.Equal("key", client.LoadRegistration()!.registrationKey);
        Assert.False(preferences.HasKey(TarvelOnline.IdentityKey + suffix));
        Assert.False(preferences.HasKey(TarvelOnline.PendingRegistrationKey + suffix));
        Assert.True(secrets.HasKey(TarvelOnline.IdentityKey + suffix));
        Assert.Equal(0, preferences.PendingCount);
        Assert.Contains(vault.Load(), e => e.Key == TarvelOnline.IdentityKey + suffix);

        client.ForgetRegistration();
        Assert.Null(client.LoadRegistration());
    }

    [Theory]
    [InlineData("{\"id\":\"p\",\"token\":\"t\"}", "{\"ticket\":\"a\",\"replay\":\"b\"}", true, true)]
    [InlineData("{\"id\":\"p\",\"token\":\"\"}", "{\"ticket\":\"a\",\"replay\":\"\"}", false, false)]
    [InlineData("{\"token\":\"t\"}", "{\"replay\":\"b\"}", false, false)]
    [InlineData("not json", "[1]", false, false)]
    public void OnlyCompleteStoredRecordsAreHeld(string identity, string pending, bool playerHeld, bool pendingHeld)
    {
        var preferences = new PreferenceStore();
        var secrets = new ProtectedStore();
        var suffix = Client(new FakeService()).keySuffix;
        secrets.SetString(TarvelOnline.IdentityKey + suffix, identity);
        preferences.SetString(TarvelOnline.PendingKey + suffix, pending);
        var client = Client(new FakeService(), preferences, secrets);
        Assert.Equal((playerHeld, pendingHeld), (client.Player != null, client.Pending != null));
    }

    [Fact]
    public void RecordsAreKeptPerServer()
    {
        var preferences = new PreferenceStore();
        var secrets = new ProtectedStore();
        var client = Client(new FakeService(), preferences, secrets);
        client.SavePlayer(Player(), false);
        client.SavePending(new TarvelOnline.Submission { ticket = "t", replay = "r", scope = "duel" });

        client.LoadEndpoint("https://other.tarvel.test");
        Assert.Null(client.Player);
        Assert.Null(client.Pending);
        client.LoadEndpoint(Address);
        Assert.Equal("tok-1", client.Player!.token);
        Assert.Equal("duel", client.Pending!.scope);

        // replacing the player drops the old player's pending round
        client.SavePlayer(Player("fedcba9876543210fedcba9876543210", "tok-2"), replace: true);
        Assert.Null(client.Pending);
        Assert.False(preferences.HasKey(TarvelOnline.PendingKey + client.keySuffix));
        client.LoadEndpoint(Address);
        Assert.Equal("tok-2", client.Player!.token);
    }

    [Fact]
    public void CurrentPlayerNeedsTheSameIdAndToken()
    {
        var client = Client(new FakeService());
        Assert.False(client.IsCurrentPlayer(Player()));
        client.SavePlayer(Player(), false);
        Assert.True(client.IsCurrentPlayer(Player()));
        Assert.False(client.IsCurrentPlayer(Player(token: "TOK-1")));
        Assert.False(client.IsCurrentPlayer(Player(id: "0123456789ABCDEF0123456789ABCDEF")));
        Assert.False(client.IsCurrentPlayer(null));
    }
}
