using System.Diagnostics;
using System.Text;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;
using static Tarvel.Tests.profile.ProgressGenerator;

namespace Tarvel.Tests.profile;

// Damaged saved data, as one garbled byte of a save file or a bad copy makes it: nothing of it may stop
// the game from loading, and nothing the device still holds may be lost by the next write or an import.
public class TarvelProfileDamageTests
{
    // built from chars: test data of a theory would not carry a lone surrogate through intact
    static readonly string LoneHigh = ((char)0xD800).ToString();
    static readonly string LoneLow = ((char)0xDC00).ToString();

    public static TheoryData<string> Damages => new() { "lone high", "lone low", "wrong type", "cut short" };

    static string Damage(string text, string damage) => damage switch
    {
        "lone high" => text.Insert(text.Length / 2, LoneHigh),
        "lone low" => LoneLow + text,
        "wrong type" => "{\"entries\":7,\"dates\":\"x\",\"days\":{},\"wallet\":[]}",
        _ => text[..(text.Length / 2)],
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedRecordLoadsAsNothingAndIsKeptAsideBeforeItsNextWrite(string damage)
    {
        var profile = Device(5, 1);
        var store = profile.Store;
        var date = Date(3);
        profile.RecordRound(false, null, 10, 2, false);
        profile.RecordRound(true, date, 10, 2, false);
        var owner = profile.PlayerSaveName;
        var records = new[]
        {
            TarvelProfile.ShopKey, TarvelProfile.BoardKey(false, null, false), TarvelProfile.BoardKey(true, date, false),
            TarvelProfile.DailyBoardIndexKey, TarvelDaily.SaveKeyFor(owner)!,
        };
        var damaged = new Dictionary<string, string>();
        foreach (var key in records)
        {
            var text = store.GetString(key);
            Assert.NotEqual("", text);
            store.SetString(key, damaged[key] = Damage(text, damage));
        }
        store.Save();

        var loaded = new TarvelProfile(store);
        Assert.Equal(0, loaded.Wallet);
        Assert.Empty(loaded.GetLeaderboard(false, null, false));
        var album = new TarvelDaily(store);
        album.SelectPlayer(owner);
        Assert.True(TarvelProfile.IsValidProgress(TarvelOnline.ReadJson<TarvelProfile.ProgressSave>(loaded.ExportProgress())));

        // every record is written whole again, then the game dies before any further flush
        loaded.SaveShop();
        loaded.RecordRound(false, null, 50, 9, false);
        loaded.RecordRound(true, date, 50, 9, false);
        // a date not indexed yet rewrites the index
        loaded.RecordRound(true, Date(4), 50, 9, false);
        album.StartRun(date);
        album.TrackRun(99, 99, 99, 99);
        store.DiscardUnflushed();

        foreach (var (key, text) in damaged)
        {
            Assert.True(text == store.GetString(key + TarvelProfile.UnreadableSuffix), $"{key} was not kept aside");
            Assert.NotEqual(text, store.GetString(key));
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void AnImportOverDamagedRecordsTakesTheDocumentAndKeepsWhatItCannotRead(string damage)
    {
        var profile = Device(6, 2);
        profile.RecordRound(false, null, 10, 2, false);
        var document = profile.ExportProgress()!;
        var store = profile.Store;
        var board = TarvelProfile.BoardKey(false, null, false);
        var albumKey = TarvelDaily.SaveKeyFor(profile.PlayerSaveName)!;
        // another player's row, which the import must not take with the damaged text
        var rows = store.GetString(board).Replace("]}", ",{\"name\":\"Zed\",\"points\":1,\"floor\":1,\"highestFloor\":1,\"owner\":\"" + OtherAccount + "\"}]}");
        var damaged = new Dictionary<string, string>
        {
            [board] = Damage(rows, damage),
            [TarvelProfile.ShopKey] = Damage(store.GetString(TarvelProfile.ShopKey), damage),
            [albumKey] = Damage(store.GetString(albumKey) is { Length: > 0 } a ? a : "{\"days\":[]}", damage),
        };
        foreach (var (key, text) in damaged)
            store.SetString(key, text);
        store.Save();

        Assert.True(TarvelProfile.TryImportProgress(store, document));
        store.Save();
        foreach (var (key, text) in damaged)
            Assert.True(text == store.GetString(key + TarvelProfile.UnreadableSuffix), $"{key} was not kept aside");
        var restored = new TarvelProfile(store);
        Assert.Equal(profile.Wallet, restored.Wallet);
        Assert.NotNull(restored.GetRecord(false, null, false));
    }

    [Fact]
    public void ADamagedSaveOwnerIsKeptAsideBeforeTheNicknameTakesItsPlace()
    {
        var store = new PreferenceStore();
        var damaged = Account[..20] + LoneHigh + Account[21..];
        store.SetString(TarvelProfile.PlayerKey, "Ala");
        store.SetString(TarvelProfile.PlayerSaveNameKey, damaged);
        store.Save();

        var profile = new TarvelProfile(store);
        store.DiscardUnflushed();
        Assert.Equal("Ala", profile.PlayerSaveName);
        // every key of the progress still carries the account id, which can be read back from here
        Assert.Equal(damaged, store.GetString(TarvelProfile.PlayerSaveNameKey + TarvelProfile.UnreadableSuffix));
    }

    [Fact]
    public void DamagedTextsNeverEscapeAReaderAndARefusedImportChangesNothing()
    {
        var rng = new Random(2020);
        var clock = Stopwatch.StartNew();
        int rounds = 0, refused = 0;
        // bounded in time so that a slow machine runs fewer rounds instead of a longer test, but never
        // fewer than enough to meet every kind of damage: a busy machine must not turn this into a coin toss
        for (; rounds < 600 && (rounds < 60 || clock.Elapsed < TimeSpan.FromSeconds(3)); rounds++)
        {
            var device = Device(rounds % 9 + 1, rounds);
            var store = device.Store;
            var owner = device.PlayerSaveName;
            var document = device.ExportProgress()!;
            var keys = Snapshot(store).Where(e => !e.Value.IsInt).Select(e => e.Key).ToArray();
            for (int i = rng.Next(1, 4); i > 0; i--)
            {
                var key = keys[rng.Next(keys.Length)];
                store.SetString(key, Mutate(rng, store.GetString(key)));
            }
            store.Save();
            var context = $"round {rounds}";

            try
            {
                var profile = new TarvelProfile(store);
                profile.GetLeaderboard(false, null, false);
                profile.GetLeaderboard(false, null, true);
                profile.GetLatestDailyRecord(out _);
                profile.CampaignUnlockedThrough(0);
                if (profile.ExportProgress() is { } exported)
                    Assert.True(TarvelProfile.IsValidProgress(TarvelOnline.ReadJson<TarvelProfile.ProgressSave>(exported)), context);
                var album = new TarvelDaily(store);
                album.SelectPlayer(owner);
                TarvelGhost.Load(k => store.GetString(k), TarvelProfile.GhostProgressKeyFor(owner), Date(1));

                var before = Snapshot(store);
                var damagedDocument = Mutate(rng, document);
                if (!TarvelProfile.TryImportProgress(store, damagedDocument))
                {
                    refused++;
                    Assert.Equal(0, store.PendingCount);
                    Assert.Equal(before, Snapshot(store));
                }
                // the sound document always imports over whatever is damaged on the device
                Assert.True(TarvelProfile.TryImportProgress(store, document), context);
                store.Save();
                new TarvelProfile(store).ExportProgress();
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"{context}: {e}");
            }
        }
        Assert.True(refused > 0, $"{rounds} rounds, none refused");
    }

    static readonly string[] Replacements =
    [
        "1e400", "-1e400", "99999999999999999999", "-2147483649", "0.5", "\"x\"", "[]", "{}", "null", "true",
        "\"\\ud800\"", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
    ];

    /// <summary>One random damage: a lone surrogate, a value of another type or size, deep nesting, a cut or a flipped character.</summary>
    static string Mutate(Random rng, string text)
    {
        if (text.Length == 0)
            return LoneHigh;
        int at = rng.Next(text.Length);
        switch (rng.Next(6))
        {
            case 0:
                return text.Insert(at, rng.Next(2) == 0 ? LoneHigh : LoneLow);
            case 1:
            case 2:
                // a member's value replaced, up to the next separator
                int colon = text.IndexOf(':', at);
                if (colon < 0)
                    colon = text.IndexOf(':');
                if (colon < 0)
                    return text.Insert(at, Replacements[rng.Next(Replacements.Length)]);
                int end = text.IndexOfAny([',', '}', ']'], colon + 1);
                if (end < 0)
                    end = text.Length;
                return string.Concat(text.AsSpan(0, colon + 1), Replacements[rng.Next(Replacements.Length)], text.AsSpan(end));
            case 3:
                return string.Concat(Enumerable.Repeat("{\"a\":", 300)) + text + new string('}', 300);
            case 4:
                return text[..at];
            default:
                var chars = new StringBuilder(text);
                chars[at] = (char)rng.Next(0x10000);
                return chars.ToString();
        }
    }
}
