/*
 * Tests how a TarvelProfile loads, repairs, saves and renames a player's record, and how it works
 * out the Warsaw calendar day. Most tests put raw text into a PreferenceStore and build a profile
 * on it, since the constructor does the loading, then look at the captured record or the store's
 * keys. DiscardUnflushed plays the part of a crash: what can still be read afterwards had been
 * flushed, so its place after the tested call matters. A second profile on the same store plays
 * the next start.
 */
using System.Globalization;
using System.Text.Json;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel.Tests.profile;

public class TarvelProfileStoreTests
{
    /// <summary>
    /// ShopSave keeps its data in public fields, which System.Text.Json skips by default; an object
    /// made of such fields would serialize as {}.
    /// </summary>
    static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    static string Zeros(int count) => "[" + string.Join(",", Enumerable.Repeat(0, count)) + "]";

    /// <summary>
    /// Builds the full 100 entries, so that only the value can cause a rejection and not the
    /// length. Stages count from 1: FloorsWith(10, 500) puts 500 at index 9.
    /// </summary>
    static string FloorsWith(int stage, int floor)
    {
        var floors = new int[100];
        floors[stage - 1] = floor;
        return JsonSerializer.Serialize(floors);
    }

    // stored shop record, field of the record the profile captures afterwards, that field as JSON
    public static TheoryData<string, string, string> LenientLoads => new()
    {
        { "{}", "levels", "[0,0,0,0,0,0,0]" },
        { "{}", "ownedSkins", "[\"default\"]" },
        { "{}", "campaignGoldFloors", Zeros(100) },
        { "{\"wallet\":-5}", "wallet", "0" },
        { "{\"wallet\":1234}", "wallet", "1234" },
        { "{\"premiumWallet\":-1}", "premiumWallet", "0" },
        { "{\"freeRevives\":-3}", "freeRevives", "0" },
        { "{\"awardedStagePasses\":-2147483648}", "awardedStagePasses", "0" },
        { "{\"awardedStagePasses\":4}", "awardedStagePasses", "4" },
        { "{\"skippedCampaignLevels\":[0,1,101,50,-7,1]}", "skippedCampaignLevels", "[1,50]" },
        { "{\"campaignGoldFloors\":" + Zeros(99) + "}", "campaignGoldFloors", Zeros(100) },
        { "{\"campaignGoldFloors\":" + Zeros(101) + "}", "campaignGoldFloors", Zeros(100) },
        { "{\"campaignGoldFloors\":" + FloorsWith(1, 300) + "}", "campaignGoldFloors", FloorsWith(1, 300) },
        { "{\"campaignGoldFloors\":" + FloorsWith(1, 301) + "}", "campaignGoldFloors", Zeros(100) },
        { "{\"campaignGoldFloors\":" + FloorsWith(10, 500) + "}", "campaignGoldFloors", FloorsWith(10, 500) },
        { "{\"campaignGoldFloors\":" + FloorsWith(5, -1) + "}", "campaignGoldFloors", Zeros(100) },
        { "{\"levels\":[99,-1]}", "levels", "[15,0,0,0,0,0,0]" },
        { "{\"levels\":[1,2,3,4,5,6,7,8,9]}", "levels", "[1,2,3,4,3,3,3]" },
        { "{\"ownedSkins\":[\"rivet\",\"ghost\",\"Rivet\",null]}", "ownedSkins", "[\"default\",\"rivet\"]" },
        { "{\"ownedSkins\":[\"rivet\"],\"equippedSkin\":\"rivet\"}", "equippedSkin", "\"rivet\"" },
        { "{\"ownedSkins\":[\"rivet\"],\"equippedSkin\":\"storm\",\"equippedSkinVariant\":1}", "equippedSkin", "\"default\"" },
        { "{\"ownedSkins\":[\"rivet\"],\"equippedSkin\":\"storm\",\"equippedSkinVariant\":1}", "equippedSkinVariant", "0" },
        { "{\"ownedSkins\":[\"rivet\"],\"equippedSkin\":\"rivet\",\"equippedSkinVariant\":1}", "equippedSkinVariant", "0" },
        { "{\"ownedSkins\":[\"rivet\"],\"equippedSkin\":\"rivet\",\"equippedSkinVariant\":1,\"rewardClaims\":[\"skin-variant:rivet-dusk\"]}", "equippedSkinVariant", "1" },
        { "{\"ownedSkins\":[\"rivet\"],\"equippedSkin\":\"rivet\",\"equippedSkinVariant\":2,\"rewardClaims\":[\"skin-variant:rivet-dusk\"]}", "equippedSkinVariant", "0" },
        { "{\"ownedSkins\":[\"rivet\"],\"equippedSkin\":\"rivet\",\"equippedSkinVariant\":7}", "equippedSkinVariant", "0" },
        { "{\"equippedSkinVariant\":2,\"rewardClaims\":[\"skin-variant:default-dawn\"]}", "equippedSkinVariant", "0" },
        { "{\"equippedSkin\":\"default\",\"equippedSkinVariant\":2,\"rewardClaims\":[\"skin-variant:default-dawn\"]}", "equippedSkinVariant", "2" },
        { "{\"rewardClaims\":[\"x\",\"campaign:3\",null,\"x\"]}", "rewardClaims", "[\"campaign:3\",\"x\"]" },
        { "{\"ownedPowers\":[\"phase\",\"warp\",\"Rocket\"]}", "ownedPowers", "[\"phase\"]" },
        { "{\"ownedPowers\":[\"phase\"],\"equippedPower\":\"rocket\"}", "equippedPower", "null" },
        { "{\"ownedPowers\":[\"phase\"],\"equippedPower\":\"phase\"}", "equippedPower", "\"phase\"" },
        { "{\"equippedPower\":\"phase\"}", "equippedPower", "null" },
    };

    /// <summary>
    /// The rows show how far each repair reaches. Level entries are mended one by one: [99,-1]
    /// becomes 15 and 0, and of nine stored levels the first seven stay, the last three of them
    /// capped at 3. Gold floors stand or fall together: 300 on stage 1 is kept, but 301 there, a
    /// negative value or a length of 99 zeroes the whole list. An equipped skin, variant or power
    /// also needs its ownership or claim in the same record.
    /// </summary>
    [Theory]
    [MemberData(nameof(LenientLoads))]
    public void LoadClampsOrDropsEachBadField(string stored, string field, string expected)
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.ShopKey, stored);
        var profile = new TarvelProfile(store);

        var captured = profile.CaptureShop();
        // The row gives the field as text, so it must match a public field of ShopSave; after a
        // rename GetField returns null and this line throws.
        var value = typeof(TarvelProfile.ShopSave).GetField(field)!.GetValue(captured);
        Assert.Equal(expected, JsonSerializer.Serialize(value, Fields));
        Assert.True(profile.OwnsSkin(profile.EquippedSkin));
        Assert.Equal(captured.equippedSkin, profile.EquippedSkin.Id);
    }

    /// <summary>
    /// Two load and save rounds on one store. The first removes what the profile doesn't know or
    /// can't hold; the second must find nothing left to change, so its text has to equal the first
    /// exactly.
    /// </summary>
    [Fact]
    public void SavedProfileReloadsToTheSameRecordWithUnknownIdsGone()
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.ShopKey,
            "{\"wallet\":50,\"premiumWallet\":3,\"freeRevives\":1,\"levels\":[2,99],\"ownedSkins\":[\"fox\",\"old-skin\"]," +
            "\"equippedSkin\":\"fox\",\"ownedPowers\":[\"rocket\",\"gone\"],\"equippedPower\":\"rocket\"," +
            "\"rewardClaims\":[\"campaign:1\"],\"skippedCampaignLevels\":[3,300]," +
            "\"achievements\":{\"progress\":[{\"id\":\"first-roofs\",\"value\":4}]}," +
            "\"achievementSpending\":[{\"device\":\"0123456789abcdef0123456789abcdef\",\"coins\":2,\"crystals\":0}]," +
            "\"legendaryTrails\":{\"purchases\":[{\"id\":1500001,\"crystals\":9}],\"equipped\":1500001}}");
        var first = new TarvelProfile(store);
        first.SaveShop();

        var text = store.GetString(TarvelProfile.ShopKey);
        Assert.DoesNotContain("old-skin", text);
        Assert.DoesNotContain("gone", text);
        var second = new TarvelProfile(store);
        second.SaveShop();
        Assert.Equal(text, store.GetString(TarvelProfile.ShopKey));
        Assert.Equal((TarvelPower.Rocket, "fox"), (second.EquippedPower, second.EquippedSkin.Id));
        var reloaded = second.CaptureShop();
        // The cap depends on the slot: 99 comes down to 8 in the second one, but to 15 in the
        // first. Slots missing from the stored list become 0.
        Assert.Equal([2, 8, 0, 0, 0, 0, 0], reloaded.levels!);
        Assert.Equal([3], reloaded.skippedCampaignLevels!);
        // records whose rules live elsewhere come back as they were stored
        Assert.Equal(4, reloaded.achievements!.progress![0].value);
        Assert.Equal(2, reloaded.achievementSpending![0].coins);
        Assert.Equal(1500001, reloaded.legendaryTrails!.equipped);
    }

    /// <summary>
    /// Covers cut-off JSON, a wrong type in a field and a root that is not an object. The profile
    /// then starts with an empty wallet, and the old text must be under its own key before SaveShop
    /// replaces it.
    /// </summary>
    [Theory]
    [InlineData("{\"wallet\": 12")]
    [InlineData("{\"wallet\":\"lots\"}")]
    [InlineData("[1,2]")]
    public void UnreadableShopRecordIsKeptAsideBeforeAnythingOverwritesIt(string stored)
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.ShopKey, stored);
        store.Save();

        var profile = new TarvelProfile(store);
        Assert.Equal(0, profile.CaptureShop().wallet);
        profile.SaveShop();
        // A copy that was still pending would vanish here, after the shop key has been replaced,
        // and the old text would be lost.
        store.DiscardUnflushed();

        Assert.Equal(stored, store.GetString(TarvelProfile.UnreadableShopKey));
        Assert.NotEqual(stored, store.GetString(TarvelProfile.ShopKey));
    }

    [Fact]
    public void MissingShopRecordStartsFromDefaultsWithoutWriting()
    {
        var store = new PreferenceStore();
        var profile = new TarvelProfile(store);
        Assert.False(profile.HasProfile);
        Assert.Equal("", profile.PlayerName);
        Assert.Equal("", profile.PlayerSaveName);
        Assert.Equal(TarvelProfile.DefaultSkinId, profile.EquippedSkin.Id);
        Assert.Equal(TarvelPower.None, profile.EquippedPower);
        Assert.Equal(0, store.PendingCount);
        Assert.False(store.HasKey(TarvelProfile.UnreadableShopKey));
    }

    /// <summary>
    /// A nickname stored without a save name becomes the owner after cleaning, which trims the ends
    /// and turns the inner tab into a space.
    /// </summary>
    [Fact]
    public void LegacyNicknameBecomesTheSaveOwnerAndIsFlushed()
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.PlayerKey, "  Stary\tGracz ");
        store.Save();

        var profile = new TarvelProfile(store);
        // The test calls no save between the constructor and this line, so the owner survives only
        // if the constructor flushed it.
        store.DiscardUnflushed();

        Assert.Equal("Stary Gracz", profile.PlayerName);
        Assert.Equal("Stary Gracz", profile.PlayerSaveName);
        Assert.Equal("Stary Gracz", store.GetString(TarvelProfile.PlayerSaveNameKey));
        Assert.Equal("Stary Gracz", new TarvelProfile(store).PlayerSaveName);
    }

    /// <summary>
    /// The display name may change, but the owner made with the first name stays. The generation
    /// rises only for an accepted change, so the first name, the repeat, the change of case and the
    /// two refusals give 1, 1, 2, 2.
    /// </summary>
    [Fact]
    public void FirstNicknameCreatesAnAccountOwnerThatRenamesKeep()
    {
        var store = new PreferenceStore();
        var profile = new TarvelProfile(store);

        Assert.True(profile.SetPlayerName("  Zimble ", save: true));
        store.DiscardUnflushed();
        Assert.True(profile.HasProfile);
        Assert.Equal("Zimble", store.GetString(TarvelProfile.PlayerKey));
        var owner = profile.PlayerSaveName;
        Assert.True(TarvelProfile.IsAccountSaveName(owner));
        Assert.Equal(owner.ToLowerInvariant(), owner);
        Assert.Equal(owner, store.GetString(TarvelProfile.PlayerSaveNameKey));
        Assert.Equal(1, TarvelProfile.ProgressGeneration(store));

        // same name: nothing changes, the generation stays
        Assert.True(profile.SetPlayerName("Zimble", save: true));
        Assert.Equal(1, TarvelProfile.ProgressGeneration(store));

        // a change of case is a change of name, but never of owner
        Assert.True(profile.SetPlayerName("ZIMBLE", save: false));
        Assert.Equal(2, TarvelProfile.ProgressGeneration(store));
        Assert.Equal(owner, profile.PlayerSaveName);

        Assert.False(profile.SetPlayerName("   ", save: true));
        Assert.False(profile.SetPlayerName("Bad\u0001", save: true));
        Assert.Equal("ZIMBLE", profile.PlayerName);
        Assert.Equal(2, TarvelProfile.ProgressGeneration(store));

        var reloaded = new TarvelProfile(store);
        Assert.Equal(("ZIMBLE", owner), (reloaded.PlayerName, reloaded.PlayerSaveName));
        Assert.NotEqual(owner, new TarvelProfile(new PreferenceStore()).PlayerSaveName);
    }

    [Fact]
    public void RenamingALegacyProfileKeepsItsLegacyOwner()
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.PlayerKey, "Ala");
        store.SetString(TarvelProfile.PlayerSaveNameKey, "Ala");
        var profile = new TarvelProfile(store);
        Assert.True(profile.SetPlayerName("Ola", save: true));
        Assert.Equal("Ala", profile.PlayerSaveName);
    }

    /// <summary>
    /// Each name needs its case in the switch below; without one nothing is written and the row
    /// fails with the generation still at 41.
    /// </summary>
    public static TheoryData<string> ProgressWriters => new() { "WriteSave", "SaveProgressChanges", "SaveShop", "SetPlayerName" };

    /// <summary>
    /// One write must move the generation from 41 to exactly 42: 41 would mean an unmarked change,
    /// 43 one operation counted twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProgressWriters))]
    public void EveryProgressWriteRaisesTheGenerationAndSurvivesACrash(string writer)
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.ShopKey, "{\"wallet\":7}");
        store.SetInt(TarvelProfile.ProgressGenerationKey, 41);
        store.Save();
        var profile = new TarvelProfile(store);

        // Left pending on purpose: this unrelated value survives the discard only if the tested
        // writer flushes the whole store and not just its own key.
        store.SetString("tarvel.ghost.v1.test", "ghost");
        switch (writer)
        {
            case "WriteSave": TarvelProfile.WriteSave(store, "tarvel.test.record", new TarvelProfile.AchievementSpend { coins = 3 }); break;
            case "SaveProgressChanges": TarvelProfile.SaveProgressChanges(store); break;
            case "SaveShop": profile.SaveShop(); break;
            case "SetPlayerName": profile.SetPlayerName("Zimble", save: true); break;
        }
        store.DiscardUnflushed();

        Assert.Equal(42, TarvelProfile.ProgressGeneration(store));
        Assert.Equal("ghost", store.GetString("tarvel.ghost.v1.test"));
        Assert.Equal(7, new TarvelProfile(store).CaptureShop().wallet);
        if (writer == "WriteSave")
            Assert.Equal(3, TarvelProfile.ReadSave<TarvelProfile.AchievementSpend>(store, "tarvel.test.record")!.coins);
    }

    /// <summary>
    /// Marking raises the number without flushing it. Two marks read as 2, and after the discard
    /// the missing key reads as 0 again.
    /// </summary>
    [Fact]
    public void MarkingProgressWaitsForTheNextFlush()
    {
        var store = new PreferenceStore();
        TarvelProfile.MarkProgressChanged(store);
        TarvelProfile.MarkProgressChanged(store);
        Assert.Equal(2, TarvelProfile.ProgressGeneration(store));
        store.DiscardUnflushed();
        Assert.Equal(0, TarvelProfile.ProgressGeneration(store));
    }

    /// <summary>
    /// Broken text gives null and no exception, while {} counts as found, with device null and
    /// coins 0. A null row leaves the key unset, which is a different case from an empty text.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("{\"coins\":", false)]
    [InlineData("not json", false)]
    [InlineData("{}", true)]
    [InlineData("{\"crystals\":2}", true)]
    public void ReadSaveGivesNothingForMissingOrMalformedText(string? text, bool found)
    {
        var store = new PreferenceStore();
        if (text is not null)
            store.SetString("k", text);
        var record = TarvelProfile.ReadSave<TarvelProfile.AchievementSpend>(store, "k");
        Assert.Equal(found, record is not null);
        if (record is not null)
            Assert.Equal((null, 0), (record.device, record.coins));
    }

    /// <summary>
    /// Warsaw is one hour ahead of UTC in winter and two in summer, so its day turns at 23:00 or
    /// 22:00 UTC. 2026-01-15 23:30 is already 00:30 on the 16th, and 2026-07-01 22:00 is midnight
    /// on the 2nd.
    /// </summary>
    [Theory]
    [InlineData("2026-01-15T23:30:00", "2026-01-16")]
    [InlineData("2026-01-15T22:59:59", "2026-01-15")]
    [InlineData("2026-07-01T21:59:00", "2026-07-01")]
    [InlineData("2026-07-01T22:00:00", "2026-07-02")]
    [InlineData("2027-03-28T00:59:00", "2027-03-28")]
    [InlineData("2027-03-27T23:00:00", "2027-03-28")]
    [InlineData("2026-10-24T22:00:00", "2026-10-25")]
    [InlineData("2026-10-25T23:00:00", "2026-10-26")]
    [InlineData("2026-12-31T23:00:00", "2027-01-01")]
    public void WarsawDayFollowsTheZoneAndTheFallbackRuleAlike(string utc, string expected)
    {
        // The texts carry no offset; these flags read them as UTC and give the result the UTC
        // kind, whatever the machine's own zone.
        var time = DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        // A null zone leaves WarsawDate only its built-in rule. The next check requires that the
        // machine running the test knows the real zone.
        Assert.Equal(expected, TarvelProfile.WarsawDate(time, zone: null));
        Assert.NotNull(TarvelProfile.WarsawTimeZone);
        Assert.Equal(expected, TarvelProfile.TodayInWarsaw(time));
    }

    /// <summary>
    /// The clock changes at 01:00 UTC, and that instant already belongs to the new state: 00:59:59
    /// is still winter in March and still summer in October.
    /// </summary>
    [Theory]
    [InlineData("2027-03-28T00:59:59", false)]
    [InlineData("2027-03-28T01:00:00", true)]
    [InlineData("2026-10-25T00:59:59", true)]
    [InlineData("2026-10-25T01:00:00", false)]
    [InlineData("2026-03-29T01:00:00", true)]
    [InlineData("2026-01-01T12:00:00", false)]
    public void SummerTimeRunsFromTheLastSundayOfMarchToTheLastOfOctober(string utc, bool summer)
    {
        var time = DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        Assert.Equal(summer, TarvelProfile.IsWarsawSummerTime(time));
    }

    [Fact]
    public void FallbackRuleAgreesWithTheZoneDatabaseHourByHour()
    {
        var zone = TarvelProfile.WarsawTimeZone!;
        // Walks from 2026 to the end of 2040 at half past each hour, clear of the exact instant of
        // change that the test above covers. The UTC kind matters: IsDaylightSavingTime would take
        // an unspecified time as already being in the zone.
        for (var t = new DateTime(2026, 1, 1, 0, 30, 0, DateTimeKind.Utc); t.Year < 2041; t = t.AddHours(1))
            Assert.Equal(zone.IsDaylightSavingTime(t), TarvelProfile.IsWarsawSummerTime(t));
    }

    /// <summary>
    /// Thai culture counts years in the Buddhist calendar, 543 ahead, so formatting with the
    /// current culture would give 2569-11-29.
    /// </summary>
    [Fact]
    public void WarsawDayIgnoresTheCurrentCalendar()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("th-TH");
            Assert.Equal("2026-11-29", TarvelProfile.TodayInWarsaw(new DateTime(2026, 11, 29, 12, 0, 0, DateTimeKind.Utc)));
        }
        finally
        {
            // Runs even when the assertion throws; otherwise later code on this thread could
            // format dates with the Thai culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// WriteShopJson and WriteJson over the captured record must produce the same text, so a field,
    /// an order or an escape changed in only one of them fails here.
    /// </summary>
    [Fact]
    public void TheShopRecordIsWrittenStraightFromTheProfileAsItsCaptureWritesIt()
    {
        var profiles = new List<TarvelProfile> { new(new PreferenceStore()) };
        for (int seed = 1; seed <= 40; seed++)
            profiles.Add(ProgressGenerator.Device(seed, seed % 3));
        // texts the escaping changes: quotes, a backslash, a control character, markup, Polish letters, a private-use character
        var odd = ProgressGenerator.Device(41, 0);
        // The claim must be accepted, or the odd text never enters the record and the comparison
        // passes without testing any escaping.
        Assert.True(odd.ClaimReward("online:\"a\\b\" <i>&</i> \u0001 zażółć \uE123", 1, 0));
        profiles.Add(odd);
        foreach (var profile in profiles)
            Assert.Equal(TarvelOnline.WriteJson(profile.CaptureShop()), System.Text.Encoding.UTF8.GetString(profile.WriteShopJson()));
        // Guards the samples: without a profile lacking achievements and one having legendary
        // trails, the loop would not have compared those forms.
        Assert.Contains(profiles, p => p.CaptureShop().achievements is null);
        Assert.Contains(profiles, p => p.CaptureShop().legendaryTrails is not null);
    }

    [Fact]
    public void CoinsSavedOneByOneInARoundMakeNothingOnceTheRecordIsPrepared()
    {
        var store = new PreferenceStore();
        var profile = ProgressGenerator.Device(7, 0, into: store);
        profile.PrepareShopSave();
        profile.EarnCoin();
        // the runtime tiers up the save's methods after their first calls: a coin that allocates shows in every window
        long fewest = long.MaxValue;
        // Keeps the lowest count of up to three windows of 20 coins and stops at the first 0. A
        // one-time allocation spoils a single window, while a coin that allocates each time keeps
        // the lowest count above 0.
        for (int window = 0; window < 3 && fewest > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++)
                profile.EarnCoin();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Compared after the windows, because capturing and serializing allocate. It proves that
        // the coins were saved, so the 0 does not come from skipped writes.
        Assert.Equal(TarvelOnline.WriteJson(profile.CaptureShop()), store.GetString(TarvelProfile.ShopKey));
        Assert.Equal(TarvelOnline.WriteJson(profile.CaptureShop()), store.Backend.Load().Single(e => e.Key == TarvelProfile.ShopKey).Value.Text);
        Assert.Equal(0, fewest);
    }
}
