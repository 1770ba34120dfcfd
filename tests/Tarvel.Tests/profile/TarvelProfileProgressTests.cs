/*
 * Checks how a player's progress leaves a device as one JSON document and comes back: export,
 * validation, import with merging, and reset. Most tests build a generated device, export it,
 * import the text into another PreferenceStore and compare typed fields or whole snapshots of the
 * store. An import for the same owner joins certain parts of both sides and reports through
 * retained whether local progress was kept, while another owner's document replaces the local
 * progress. Further tables change a valid document in one respect at a time and check replays,
 * proofs and dates in their stored form.
 */
using System.Text.Json.Nodes;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;
using static Tarvel.Tests.profile.ProgressGenerator;

namespace Tarvel.Tests.profile;

public class TarvelProfileProgressTests
{
    /// <summary>
    /// Replace touches only the run "abcdef", so the "account-" prefix stays in lower case, as the
    /// owner check demands. The result names the same account in another spelling.
    /// </summary>
    static readonly string UpperAccount = Account.Replace("abcdef", "ABCDEF");

    /// <summary>
    /// One seed is used for both devices of a case, and the second argument of Device tells the two
    /// apart.
    /// </summary>
    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    /// <summary>
    /// Gives typed access to a document; the null-forgiving mark holds because the callers pass
    /// real exports, not the text "null".
    /// </summary>
    static TarvelProfile.ProgressSave Read(string json) => TarvelOnline.ReadJson<TarvelProfile.ProgressSave>(json)!;

    /// <summary>
    /// The nickname has to be set first, because a profile without one exports null and the callers
    /// use the text directly.
    /// </summary>
    static TarvelProfile NewPlayer()
    {
        var profile = new TarvelProfile(new PreferenceStore());
        Assert.True(profile.SetPlayerName("Nowy Gracz", save: true));
        return profile;
    }

    /// <summary>
    /// A blank store gives null, not an empty document, so a caller can tell that there is nothing
    /// to send.
    /// </summary>
    [Fact]
    public void WithoutANicknameNothingIsExported() =>
        Assert.Null(new TarvelProfile(new PreferenceStore()).ExportProgress());

    /// <summary>
    /// This is the full round trip: a valid export goes into an empty store, and a new profile over
    /// that store must export the same text. Since strings are compared, the order of lists and
    /// fields must be stable too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void ExportImportedOnAFreshDeviceRestoresTheSameProgress(int seed)
    {
        var exported = Device(seed, 0).ExportProgress()!;
        Assert.True(TarvelProfile.IsValidProgress(Read(exported)));

        var fresh = new PreferenceStore();
        Assert.True(TarvelProfile.TryImportProgress(fresh, exported, out bool retained));
        // An empty store has nothing to add to the document, so the import must not report that
        // local progress was kept.
        Assert.False(retained);
        Assert.Equal(0, TarvelProfile.ProgressGeneration(fresh));
        // The other round trips here read the store back without this call, so seeing imported
        // values does not depend on it.
        fresh.Save();
        Assert.Equal(exported, new TarvelProfile(fresh).ExportProgress());
    }

    [Fact]
    public void ANewPlayersExportImportsAndRestoresTheSameDocument()
    {
        var exported = NewPlayer().ExportProgress()!;
        var document = Read(exported);
        Assert.Equal(("Nowy Gracz", 0, 0), (document.name, document.campaign!.Count, document.records!.Count));
        // empty lists travel as lists, never as null, so the document passes the members the import requires
        var json = JsonNode.Parse(exported)!.AsObject();
        // Looks at the raw JSON, because a typed read could hide the difference between a missing
        // member, a null and an empty list.
        Assert.IsAssignableFrom<JsonArray>(json["campaign"]);
        Assert.IsAssignableFrom<JsonArray>(json["shop"]!["rewardClaims"]);

        var fresh = new PreferenceStore();
        Assert.True(TarvelProfile.TryImportProgress(fresh, exported));
        Assert.Equal(exported, new TarvelProfile(fresh).ExportProgress());
    }

    /// <summary>
    /// Each stored part is checked on its own during export. A damaged part is dropped while its
    /// good neighbours stay, so one bad value does not cost the player the whole document.
    /// </summary>
    [Fact]
    public void StoredPartsThatFailTheirOwnCheckAreLeftOutAndTheDocumentStaysValid()
    {
        var profile = NewPlayer();
        var store = profile.Store;
        var owner = profile.PlayerSaveName;
        // Month 13 makes the album invalid, and the empty sample list on the next line does the
        // same for the ghost.
        store.SetString(TarvelDaily.SaveKeyFor(owner)!, "{\"days\":[{\"date\":\"2026-13-01\",\"best\":1}]}");
        store.SetString(TarvelProfile.GhostProgressKeyFor(owner), "{\"date\":\"2026-12-01\",\"samples\":[]}");
        // Stage 1 now counts as completed and stage 2 does not, which decides which of the
        // attempts stored below may still be exported.
        store.SetInt(TarvelProfile.CampaignProgressKeyFor(owner), 1);
        // A seed of 0 is refused, so this proof under rules 18 disappears while the one under
        // rules 17 is exported.
        store.SetString(TarvelProfile.CampaignProofKeyFor(owner, 1, 18), "0:ABC");
        store.SetString(TarvelProfile.CampaignProofKeyFor(owner, 1, 17), "12:ABC");
        // An attempt at floor 0 is dropped; the same text with floor 3, stored on the next line,
        // passes.
        store.SetString(TarvelProfile.CampaignAttemptKeyFor(owner, 2, 18), "{\"seed\":5,\"floor\":0,\"replay\":\"A\"}");
        store.SetString(TarvelProfile.CampaignAttemptKeyFor(owner, 2, 16), "{\"seed\":5,\"floor\":3,\"replay\":\"A\"}");
        // an attempt at a completed stage is stale
        store.SetString(TarvelProfile.CampaignAttemptKeyFor(owner, 1, 16), "{\"seed\":5,\"floor\":3,\"replay\":\"A\"}");

        var document = Read(profile.ExportProgress()!);
        // Absence may appear as null or as an empty string, and both are accepted here.
        Assert.True(string.IsNullOrEmpty(document.album));
        Assert.True(string.IsNullOrEmpty(document.ghost));
        // Of the six campaign and attempt values only two survive: the rules 17 proof of stage 1
        // and the rules 16 attempt at stage 2. Their texts must arrive unchanged.
        Assert.Equal(["1/17 12:ABC -", "2/16 - {\"seed\":5,\"floor\":3,\"replay\":\"A\"}"],
            document.campaign!.Select(e => $"{e!.level}/{e.rulesVersion} {Or(e.proof)} {Or(e.attempt)}"));
        Assert.True(TarvelProfile.IsValidProgress(document));
    }

    /// <summary>
    /// Turns null and empty text into the same mark, so that comparing entries does not depend on
    /// how absence was written.
    /// </summary>
    static string Or(string? text) => string.IsNullOrEmpty(text) ? "-" : text;

    /// <summary>
    /// Importing the same document twice must leave the store as it was after the first time. That
    /// matters for values joined by maximum or by union: if one were added up instead, the second
    /// import would raise it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void ImportIsIdempotent(int seed)
    {
        var exported = Device(seed, 1).ExportProgress()!;
        var local = Device(seed, 0).Store;
        Assert.True(TarvelProfile.TryImportProgress(local, exported));
        var once = Snapshot(local);
        Assert.True(TarvelProfile.TryImportProgress(local, exported));
        Assert.Equal(once, Snapshot(local));

        // the device's own export brings nothing new back
        var merged = new TarvelProfile(local).ExportProgress()!;
        Assert.True(TarvelProfile.TryImportProgress(local, merged, out bool retained));
        // The document already contains the joined result, so the device has nothing of its own
        // left to keep.
        Assert.False(retained);
        Assert.Equal(merged, new TarvelProfile(local).ExportProgress());
    }

    /// <summary>
    /// Sets out the merge rules for one owner on two devices. Gold floors, claims, achievement
    /// progress and spending, trail purchases and album days are joined from both sides; the
    /// wallets, levels, skins, campaign entries and records are taken from the document. The
    /// expected values are worked out here separately from the code under test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void SameOwnerMergeKeepsTheDevicesCoveredProgressAndTakesTheRestFromTheDocument(int seed)
    {
        // The different nickname lets the test see below that the name comes from the document.
        var remote = Device(seed, 1, name: "Ala Zdalna");
        var exported = remote.ExportProgress()!;
        var document = Read(exported);
        var localProfile = Device(seed, 0);
        var localStore = localProfile.Store;
        var local = localProfile.CaptureShop();
        // The album and the shop are captured before the import, because it writes over both in
        // the same store.
        var localAlbum = TarvelDaily.ReadValidSave(localStore.GetString(TarvelDaily.SaveKeyFor(Account)!));
        var incoming = document.shop!;

        // the owner matches ignoring case
        var upper = exported.Replace(Account, UpperAccount);
        // The document spells the owner in upper case, yet it must count as the same player. The
        // album is then read under the key made from the lower-case Account, which works only if
        // both spellings lead to one key.
        Assert.True(TarvelProfile.TryImportProgress(localStore, upper, out bool retained));
        var storedShop = localStore.GetString(TarvelProfile.ShopKey);
        var storedAlbum = localStore.GetString(TarvelDaily.SaveKeyFor(Account)!);
        // Ties the retained flag to what was written: it must be true exactly when the stored shop
        // or album text differs from the document's.
        Assert.Equal(retained, storedShop != TarvelOnline.WriteJson(incoming) || storedAlbum != (document.album ?? ""));
        var merged = new TarvelProfile(localStore);
        var result = merged.CaptureShop();

        // Stages count from 1 and the floors array from 0, hence the minus one. The higher floor
        // wins at each of the 100 stages.
        for (int stage = 1; stage <= 100; stage++)
            Assert.Equal(Math.Max(local.campaignGoldFloors![stage - 1], incoming.campaignGoldFloors![stage - 1]), merged.CampaignGoldThrough(stage));

        // Lists the local claims that survive a merge: those with ids built from the achievements,
        // postcard milestones and skin variants, plus whatever the device claimed under the online
        // and raid prefixes. A local claim outside this set is expected to be lost unless the
        // document has it too.
        var covered = TarvelAchievements.All.Select(a => TarvelProfile.AchievementRewardPrefix + a.Id)
            .Concat(TarvelProfile.PostcardMilestones.Select(m => m.ClaimId))
            .Concat(TarvelProfile.Skins.SelectMany(s => new[] { TarvelProfile.SkinVariantClaim(s, TarvelSkinVariant.Dusk), TarvelProfile.SkinVariantClaim(s, TarvelSkinVariant.Dawn) }))
            .Concat(local.rewardClaims!.Where(c => c.StartsWith(TarvelProfile.OnlineRewardClaimPrefix, StringComparison.Ordinal)
                || c.StartsWith(TarvelProfile.RaidRewardClaimPrefix, StringComparison.Ordinal)))
            .ToHashSet();
        var expectedClaims = incoming.rewardClaims!.Union(local.rewardClaims!.Where(covered.Contains)).ToHashSet();
        // the rebuild may only add the claims of achievements the merge completed
        var rebuilt = result.rewardClaims!.Except(expectedClaims).ToArray();
        // Assert.Subset takes the larger set first, so this demands that no expected claim is
        // missing and leaves extra ones to the next check.
        Assert.Subset(result.rewardClaims!.ToHashSet(), expectedClaims);
        // Cutting off the prefix leaves the achievement id, and the merged profile must really
        // hold that achievement.
        Assert.All(rebuilt, c => Assert.True(merged.HasAchievement(TarvelAchievements.Find(c[TarvelProfile.AchievementRewardPrefix.Length..])!)));

        // Called with two shops the helper computes the expected join; called with the result
        // alone it only reads out what was stored.
        Assert.Equal(Spending(local, incoming), Spending(result));
        foreach (var achievement in TarvelAchievements.All)
        {
            int expected = Math.Max(Progress(local, achievement), Progress(incoming, achievement));
            // Gold is counted per device, so joining two devices' counts can exceed what either
            // side had alone. For this kind the larger side is therefore only a lower bound, while
            // the others must match exactly.
            if (achievement.Kind == TarvelAchievementKind.GoldCollector)
                Assert.True(merged.AchievementProgress(achievement) >= expected);
            else
                Assert.Equal(expected, merged.AchievementProgress(achievement));
        }

        // Starts from the document's purchases and adds the local ones. If both have the same
        // trail the lower price stays: 30 here and 40 there gives 30.
        var prices = Purchases(incoming);
        foreach (var (id, price) in Purchases(local))
            prices[id] = prices.TryGetValue(id, out int own) ? Math.Min(own, price) : price;
        Assert.Equal(prices.OrderBy(p => p.Key), Purchases(result).OrderBy(p => p.Key));
        // The document's choice of accent counts when it has purchases. Without them the local
        // choice may remain, a case covered by the LegendaryMerges rows.
        if (Purchases(incoming).Count > 0)
            Assert.Equal(incoming.legendaryTrails!.equipped, merged.EquippedLegendaryAccent);

        // A day on both sides keeps the better result, and is completed if either side completed
        // it; a day on one side is taken as it is.
        var days = Days(TarvelDaily.ReadValidSave(document.album));
        foreach (var (date, day) in Days(localAlbum))
            days[date] = days.TryGetValue(date, out var own) ? (Math.Max(own.Best, day.Best), own.Completed || day.Completed) : day;
        Assert.Equal(days.OrderBy(d => d.Key), Days(TarvelDaily.ReadValidSave(storedAlbum)).OrderBy(d => d.Key));

        // everything the merge does not cover comes from the document
        Assert.Equal((incoming.wallet, incoming.premiumWallet, incoming.freeRevives, incoming.awardedStagePasses),
            (result.wallet, result.premiumWallet, result.freeRevives, result.awardedStagePasses));
        // These lists are not joined, so a level or skin that only the local device had is gone
        // after the import.
        Assert.Equal(incoming.levels, result.levels);
        Assert.Equal(incoming.ownedSkins, result.ownedSkins);
        Assert.Equal(incoming.skippedCampaignLevels, result.skippedCampaignLevels);
        Assert.Equal("Ala Zdalna", merged.PlayerName);
        // The owner is stored in the document's spelling, even though the comparison ignored case.
        Assert.Equal(UpperAccount, merged.PlayerSaveName);
        var after = Read(merged.ExportProgress()!);
        // Local proofs and attempts do not join in: the exported campaign entries must be the
        // document's, in the same order.
        Assert.Equal(Entries(document), Entries(after));
        Assert.Equal(document.records!.Select(r => r!.date + r.powered + r.score!.Points), after.records!.Select(r => r!.date + r.powered + r.score!.Points));
        Assert.Equal((document.ghost, document.trainingCompleted, document.controlsLearned, document.campaignCompleted),
            (after.ghost, after.trainingCompleted, after.controlsLearned, after.campaignCompleted));
    }

    /// <summary>
    /// Joins the spending of several shops by device, taking the larger coins and crystals
    /// separately. If one copy says 30 coins for a device and another says 50, the result is 50,
    /// not 80, since both describe the same spending.
    /// </summary>
    static Dictionary<string, (int, int)> Spending(params TarvelProfile.ShopSave[] shops)
    {
        var map = new Dictionary<string, (int Coins, int Crystals)>();
        foreach (var shop in shops)
            foreach (var entry in shop.achievementSpending ?? [])
            {
                // For a device not seen before, TryGetValue leaves own at zero for both amounts,
                // so the entry is taken as it stands.
                map.TryGetValue(entry.device!, out var own);
                map[entry.device!] = (Math.Max(own.Coins, entry.coins), Math.Max(own.Crystals, entry.crystals));
            }
        return map.ToDictionary(e => e.Key, e => (e.Value.Coins, e.Value.Crystals));
    }

    /// <summary>
    /// Merging into a blank state gives the progress of this shop alone, without opening a profile
    /// on it.
    /// </summary>
    static int Progress(TarvelProfile.ShopSave shop, TarvelAchievement achievement)
    {
        var state = new TarvelProfile.AchievementState();
        state.Merge(shop.achievements);
        return state.Progress(achievement);
    }

    /// <summary>
    /// ToDictionary throws on a repeated id, so a merge that listed one trail twice would fail here
    /// instead of passing unseen.
    /// </summary>
    static Dictionary<int, int> Purchases(TarvelProfile.ShopSave shop) =>
        (shop.legendaryTrails?.purchases ?? []).ToDictionary(p => p.id, p => p.crystals);

    /// <summary>
    /// A missing album counts as no days, and a date listed twice throws.
    /// </summary>
    static Dictionary<string, (int Best, bool Completed)> Days(TarvelDaily.AlbumSave? album) =>
        (album?.days ?? []).ToDictionary(d => d.date!, d => (d.best, d.completed));

    static IEnumerable<string> Entries(TarvelProfile.ProgressSave document) =>
        document.campaign!.Select(e => $"{e!.level}/{e.rulesVersion} {Or(e.proof)} {Or(e.attempt)}");

    /// <summary>
    /// The result of importing into a used device must equal that of importing into an empty one.
    /// That one comparison covers the local owner's old data and the stale data of the incoming
    /// owner alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void ImportOfAnotherOwnerLeavesNothingOfTheLocalOwnerAndNoLeftoversOfTheDocumentsOwner(int seed)
    {
        var exported = Device(seed, 1, OtherAccount, "Bartek").ExportProgress()!;
        var local = Device(seed, 0).Store;
        // what an earlier visit of the document's owner left on this device
        var leftovers = Device(seed + 100, 2, OtherAccount, "Bartek", new PreferenceStore());
        // Each leftover uses a key that belongs to the incoming owner, where a careless import
        // could take it for part of the document: a proof for stage 60, a ghost, an album day and
        // a board row of 99999 points.
        local.SetString(TarvelProfile.CampaignProofKeyFor(OtherAccount, 60, 18), "5:ABC");
        local.SetString(TarvelProfile.GhostProgressKeyFor(OtherAccount), leftovers.Store.GetString(TarvelProfile.GhostProgressKeyFor(OtherAccount)));
        local.SetString(TarvelDaily.SaveKeyFor(OtherAccount)!, "{\"days\":[{\"date\":\"2026-12-30\",\"best\":1}]}");
        local.SetString(TarvelProfile.BoardKey(false, null, false),
            "{\"entries\":[{\"name\":\"Bartek\",\"points\":99999,\"floor\":9,\"highestFloor\":9,\"owner\":\"" + OtherAccount + "\"}]}");
        local.Save();

        Assert.True(TarvelProfile.TryImportProgress(local, exported, out bool retained));
        // Even though the device held progress, nothing is reported as kept, because the owners
        // differ.
        Assert.False(retained);

        // The empty store is the yardstick: whatever it contains after the import is what the used
        // device should contain as well.
        var fresh = new PreferenceStore();
        Assert.True(TarvelProfile.TryImportProgress(fresh, exported));
        // the device id and the board index are the device's own and outlive any import
        string[] deviceKeys = [TarvelProfile.AchievementDeviceKey, TarvelProfile.DailyBoardIndexKey];
        Assert.Equal(Without(Snapshot(fresh), deviceKeys), Without(Snapshot(local), deviceKeys));
        // Assert.Superset takes the smaller set first: the used device may know more board dates
        // than the fresh one, but must not lack one of its dates.
        Assert.Superset(TarvelProfile.ReadDailyBoardDates(fresh).ToHashSet(), TarvelProfile.ReadDailyBoardDates(local).ToHashSet());
    }

    /// <summary>
    /// Removes the keys from the dictionary it was given and returns that same one, so pass it a
    /// snapshot that is not needed afterwards.
    /// </summary>
    static SortedDictionary<string, PreferenceValue> Without(SortedDictionary<string, PreferenceValue> snapshot, string[] keys)
    {
        foreach (var key in keys)
            snapshot.Remove(key);
        return snapshot;
    }

    /// <summary>
    /// A copy made before the device took an online grant and a raid's coins is restored: the claims
    /// stay, so the service handing the grant out again pays nothing twice, and the wallet is the
    /// copy's. Another owner's copy takes none of the device's claims.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RestoringAnOlderCopyKeepsTheClaimsTakenFromTheService(bool sameOwner)
    {
        var device = NewPlayer();
        // The copy has to be exported before the two claims below, or it would contain them itself
        // and the test would prove nothing.
        var older = device.ExportProgress()!;
        var grant = new TarvelOnline.RewardGrant { id = "podium:daily:2026-12-20:1", kind = "coins", scope = "daily", amount = 300, place = 1 };
        Assert.True(device.ClaimOnlineReward(grant));
        Assert.True(device.ClaimReward(TarvelProfile.RaidRewardClaimPrefix + "2026-12-21", 40, 0));
        // A second NewPlayer has the same nickname but counts as a different owner, so ownership
        // does not rest on the nickname.
        if (!sameOwner)
            older = NewPlayer().ExportProgress()!;

        Assert.True(TarvelProfile.TryImportProgress(device.Store, older, out bool retained));
        var restored = new TarvelProfile(device.Store);
        Assert.Equal(sameOwner, retained);
        Assert.Equal(sameOwner, restored.HasRewardClaim(TarvelProfile.OnlineRewardClaimPrefix + grant.id));
        Assert.Equal(sameOwner, restored.HasRewardClaim(TarvelProfile.RaidRewardClaimPrefix + "2026-12-21"));
        // Read after the import and before the repeated claims, so the difference shows just what
        // those claims paid.
        int wallet = restored.Wallet;
        Assert.Equal(sameOwner, !restored.ClaimOnlineReward(grant));
        Assert.Equal(sameOwner, !restored.ClaimReward(TarvelProfile.RaidRewardClaimPrefix + "2026-12-21", 40, 0));
        // For the same owner both claims are refused and the wallet stays put; for another owner
        // they pay 300 and 40 coins, 340 together.
        Assert.Equal(sameOwner ? wallet : wallet + 340, restored.Wallet);
    }

    /// <summary>
    /// Shows two opposite rules with numbers. For stage 3 the gold floor is 120 here and 80 in the
    /// document, and the higher one stays; the wallet is 500 here and 20 in the document, and the
    /// document's 20 wins even though it is lower.
    /// </summary>
    [Fact]
    public void SameOwnerGoldFloorAndWalletFollowTheirRules()
    {
        var remote = Device(3, 1);
        var exported = Read(remote.ExportProgress()!);
        exported.shop!.campaignGoldFloors![2] = 80;
        exported.shop.wallet = 20;
        var local = Device(3, 0);
        local.Store.SetString(TarvelProfile.ShopKey, TarvelOnline.WriteJson(WithGold(local.CaptureShop(), 3, 120, wallet: 500)));

        Assert.True(TarvelProfile.TryImportProgress(local.Store, TarvelOnline.WriteJson(exported), out bool retained));
        // The kept floor of 120 alone makes the stored shop differ from the document, so the flag
        // must be set.
        Assert.True(retained);
        var merged = new TarvelProfile(local.Store).CaptureShop();
        Assert.Equal((120, 20), (merged.campaignGoldFloors![2], merged.wallet));
    }

    /// <summary>
    /// Changes the shop it is given and returns it; the stage counts from 1.
    /// </summary>
    static TarvelProfile.ShopSave WithGold(TarvelProfile.ShopSave shop, int stage, int floor, int wallet)
    {
        shop.campaignGoldFloors![stage - 1] = floor;
        shop.wallet = wallet;
        return shop;
    }

    /// <summary>
    /// Builds a record without checking it, so rows can also describe damaged ones, such as an
    /// equipped trail that was not bought or an id listed twice.
    /// </summary>
    static TarvelProfile.LegendaryTrailSave Trails(int equipped, params (int Id, int Crystals)[] purchases) => new()
    {
        equipped = equipped,
        purchases = purchases.Select(p => new TarvelProfile.LegendaryTrailPurchase { id = p.Id, crystals = p.Crystals }).ToArray(),
    };

    // local purchases, incoming purchases (null: no record), expected purchases and equipped accent
    public static TheoryData<TarvelProfile.LegendaryTrailSave?, TarvelProfile.LegendaryTrailSave?, string, int> LegendaryMerges => new()
    {
        { Trails(0, (1500001, 30)), Trails(1500003, (1500001, 40), (1500003, 50)), "1500001:30 1500003:50", 1500003 },
        { Trails(1500002, (1500002, 40)), null, "1500002:40", 1500002 },
        { Trails(1500002, (1500002, 40)), Trails(0), "1500002:40", 1500002 },
        { Trails(0, (1500004, 60)), Trails(0, (1500004, 20)), "1500004:20", 0 },
        // a damaged local record is no source
        { Trails(1500001, (1500002, 40)), Trails(0, (1500004, 20)), "1500004:20", 0 },
        { Trails(0, (1500002, 40), (1500002, 10)), null, "", 0 },
    };

    /// <summary>
    /// RetainLegendaryTrails changes the incoming shop in place and says whether it did. In the
    /// first row trail 1500001 costs 30 locally and 40 in the document, so it stays at 30, while
    /// 1500003 comes along at 50 with the document's equipped accent.
    /// </summary>
    [Theory]
    [MemberData(nameof(LegendaryMerges))]
    public void LegendaryPurchasesJoinAtTheLowerPrice(TarvelProfile.LegendaryTrailSave? local, TarvelProfile.LegendaryTrailSave? incoming, string purchases, int equipped)
    {
        var shop = new TarvelProfile.ShopSave { legendaryTrails = incoming };
        // Written out before the call, because the shop holds this very object and a change in
        // place would otherwise alter both sides of the last comparison.
        string before = TarvelOnline.WriteJson(incoming);
        bool changed = TarvelProfile.RetainLegendaryTrails(shop, local);
        Assert.Equal(purchases, string.Join(" ", (shop.legendaryTrails?.purchases ?? []).Select(p => $"{p.id}:{p.crystals}")));
        Assert.Equal(equipped, shop.legendaryTrails?.equipped ?? 0);
        Assert.Equal(changed, before != TarvelOnline.WriteJson(shop.legendaryTrails));
    }

    /// <summary>
    /// Both merges report whether they kept something. If their results were combined in a way that
    /// stops at the first true, the album would be skipped once the shop had changed, and its day
    /// would be lost.
    /// </summary>
    [Fact]
    public void AlbumAndShopMergesBothRunWhenTheShopAlreadyChanged()
    {
        var profile = NewPlayer();
        var exported = Read(profile.ExportProgress()!);
        var store = profile.Store;
        var owner = profile.PlayerSaveName;
        var shop = profile.CaptureShop();
        // The export was taken earlier, so this floor of 50 and the album day below exist only on
        // the device.
        shop.campaignGoldFloors![0] = 50;
        store.SetString(TarvelProfile.ShopKey, TarvelOnline.WriteJson(shop));
        store.SetString(TarvelDaily.SaveKeyFor(owner)!, "{\"days\":[{\"date\":\"2026-12-01\",\"best\":1,\"completed\":false}],\"equippedAccent\":0}");

        Assert.True(TarvelProfile.TryImportProgress(store, TarvelOnline.WriteJson(exported), out bool retained));
        Assert.True(retained);
        Assert.Equal(50, new TarvelProfile(store).CampaignGoldThrough(1));
        Assert.Equal(1, TarvelDaily.ReadValidSave(store.GetString(TarvelDaily.SaveKeyFor(owner)!))!.days!.Single(d => d.date == "2026-12-01").best);
    }

    // a change to a valid document, and whether the import still takes it
    public static TheoryData<string, bool> Documents => new()
    {
        { "unchanged", true },
        { "version 0", false },
        { "version 2", false },
        { "not json", false },
        { "empty text", false },
        { "json null", false },
        { "name with a control character", false },
        { "name with two spaces", false },
        { "name with a trailing space", false },
        { "legacy owner not canonical", false },
        { "owner with upper-case digits", true },
        { "completed -1", false },
        { "completed 101", false },
        { "campaign missing", false },
        { "records missing", false },
        { "campaign entry null", false },
        { "stage 0", false },
        { "rules version 19", false },
        { "stage 5 twice under 18", false },
        { "stage 5 under 17 and 18", true },
        { "proof seed 0", false },
        { "proof seed of 11 digits", false },
        { "proof seed with a sign", false },
        { "proof with nothing after the colon", false },
        { "rules 2 proof with a seed", false },
        { "entry without proof or attempt", true },
        { "attempt with floor 0", false },
        { "album damaged", false },
        { "album empty", true },
        { "ghost of one sample", false },
        { "ghost undated", false },
        { "repeated daily board", false },
        { "two overall records", false },
        { "daily record powered", false },
        { "powered and plain overall records", true },
        { "record with a bad date", false },
        { "record without score", false },
        { "record with negative points", false },
        { "shop missing", false },
        { "shop with six levels", false },
        { "shop level above the top", false },
        { "shop wallet negative", false },
        { "shop claims missing", false },
        { "shop skipped stage 101", false },
        { "shop with 99 gold floors", false },
        { "shop with empty gold floors", true },
        { "shop gold floor 301", false },
        { "shop finale gold floor 500", true },
        { "shop legendary equipped not bought", false },
        { "shop spending with a zero entry", false },
        { "shop achievement of the wrong tier", false },
        { "shop gold collector unfinished in progress", false },
        { "shop gold count at the target", false },
        { "shop gold count of a bad device", false },
        { "shop unknown skin id", true },
    };

    /// <summary>
    /// Turns a valid export into the variant named by a row of Documents, so that a refusal can be
    /// traced to that one change. It works on JSON nodes, not on the typed classes, because several
    /// variants lack members or hold values in the wrong place.
    /// </summary>
    static string Mutate(string exported, string change)
    {
        var doc = JsonNode.Parse(exported)!.AsObject();
        // These are live nodes of the document, so editing them changes the text returned at the
        // end.
        var shop = doc["shop"]!.AsObject();
        var campaign = doc["campaign"]!.AsArray();
        var records = doc["records"]!.AsArray();
        JsonObject Entry(int level, int rules, string proof, string attempt = "") =>
            new() { ["level"] = level, ["rulesVersion"] = rules, ["proof"] = proof, ["attempt"] = attempt };
        JsonObject Record(string date, bool powered, int points = 10) =>
            new() { ["date"] = date, ["powered"] = powered, ["score"] = new JsonObject { ["name"] = "x", ["points"] = points, ["floor"] = 3, ["highestFloor"] = 3, ["owner"] = "" } };
        // Makes a list of zeros with one floor set at a stage counted from 1; a count other than
        // 100 gives a list of the wrong length.
        JsonArray Floors(int stage, int floor, int count = 100)
        {
            var floors = new JsonArray();
            for (int i = 0; i < count; i++)
                floors.Add(i == stage - 1 ? floor : 0);
            return floors;
        }
        switch (change)
        {
            case "unchanged": break;
            case "version 0": doc["version"] = 0; break;
            case "version 2": doc["version"] = 2; break;
            case "not json": return "{\"version\":1,";
            case "empty text": return "";
            case "json null": return "null";
            case "name with a control character": doc["name"] = "Ala\u0007"; break;
            case "name with two spaces": doc["name"] = "Ala  Ma"; break;
            case "name with a trailing space": doc["name"] = "Ala "; break;
            case "legacy owner not canonical": doc["owner"] = "Ala  Ma"; break;
            // Accepted, because account digits may be in either case, unlike the device ids
            // further down.
            case "owner with upper-case digits": doc["owner"] = "account-0123456789ABCDEF0123456789ABCDEF"; break;
            case "completed -1": doc["campaignCompleted"] = -1; break;
            case "completed 101": doc["campaignCompleted"] = 101; break;
            case "campaign missing": doc.Remove("campaign"); break;
            case "records missing": doc.Remove("records"); break;
            case "campaign entry null": campaign.Add(null); break;
            case "stage 0": campaign.Add(Entry(0, 18, "5:A")); break;
            // 18 is the highest rules version accepted in these tables, so 19 stands for a
            // document this code cannot check.
            case "rules version 19": campaign.Add(Entry(5, 19, "5:A")); break;
            // Stage and rules version together must be unique. The two proofs differ, which shows
            // that the pair decides and not the content; the next case changes only the version
            // and passes.
            case "stage 5 twice under 18": campaign.Add(Entry(5, 18, "5:A")); campaign.Add(Entry(5, 18, "6:B")); break;
            case "stage 5 under 17 and 18": campaign.Add(Entry(5, 17, "5:A")); campaign.Add(Entry(5, 18, "6:B")); break;
            case "proof seed 0": campaign.Add(Entry(5, 18, "0:A")); break;
            case "proof seed of 11 digits": campaign.Add(Entry(5, 18, "12345678901:A")); break;
            case "proof seed with a sign": campaign.Add(Entry(5, 18, "+5:A")); break;
            case "proof with nothing after the colon": campaign.Add(Entry(5, 18, "5:")); break;
            // Proofs under rules 2 consist of the bare replay, so a seed in front is an error
            // there, though version 3 requires one.
            case "rules 2 proof with a seed": campaign.Add(Entry(5, 2, "5:A")); break;
            case "entry without proof or attempt": campaign.Add(Entry(5, 18, "")); break;
            case "attempt with floor 0": campaign.Add(Entry(5, 18, "", "{\"seed\":5,\"floor\":0,\"replay\":\"A\"}")); break;
            // The date is a valid one, so the refusal has to come from the best value of 99.
            case "album damaged": doc["album"] = "{\"days\":[{\"date\":\"2026-12-01\",\"best\":99}]}"; break;
            case "album empty": doc["album"] = ""; break;
            case "ghost of one sample": doc["ghost"] = "{\"date\":\"2026-12-01\",\"samples\":[{\"x\":0,\"y\":0,\"facing\":1,\"floor\":0}]}"; break;
            case "ghost undated": doc["ghost"] = "{\"samples\":[{\"x\":0,\"y\":0,\"facing\":1,\"floor\":0},{\"x\":0,\"y\":0,\"facing\":1,\"floor\":0}]}"; break;
            // The points differ, 10 and 20, so the repeated date alone is what makes the document
            // invalid.
            case "repeated daily board": records.Add(Record("2027-01-02", false)); records.Add(Record("2027-01-02", false, 20)); break;
            // Clearing first leaves just the two records in question, so records from the
            // generated device cannot cause or hide the refusal.
            case "two overall records": records.Clear(); records.Add(Record("", false)); records.Add(Record("", false, 20)); break;
            case "daily record powered": records.Add(Record("2027-01-02", true)); break;
            // An overall record is identified by its powered flag as well, so one of each kind may
            // stand side by side.
            case "powered and plain overall records": records.Clear(); records.Add(Record("", false)); records.Add(Record("", true)); break;
            case "record with a bad date": records.Add(Record("2027-1-02", false)); break;
            case "record without score": records.Add(new JsonObject { ["date"] = "2027-01-02", ["powered"] = false }); break;
            case "record with negative points": records.Add(Record("2027-01-02", false, -1)); break;
            case "shop missing": doc.Remove("shop"); break;
            case "shop with six levels": shop["levels"] = new JsonArray(0, 0, 0, 0, 0, 0); break;
            // The list has the seven entries the check expects, which leaves the 16 as the only
            // fault.
            case "shop level above the top": shop["levels"] = new JsonArray(16, 0, 0, 0, 0, 0, 0); break;
            case "shop wallet negative": shop["wallet"] = -1; break;
            case "shop claims missing": shop.Remove("rewardClaims"); break;
            case "shop skipped stage 101": shop["skippedCampaignLevels"] = new JsonArray(3, 101); break;
            case "shop with 99 gold floors": shop["campaignGoldFloors"] = Floors(1, 5, 99); break;
            case "shop with empty gold floors": shop["campaignGoldFloors"] = new JsonArray(); break;
            // The cap depends on the stage: 301 is refused at stage 11, while the next case passes
            // with 500 at stage 10.
            case "shop gold floor 301": shop["campaignGoldFloors"] = Floors(11, 301); break;
            case "shop finale gold floor 500": shop["campaignGoldFloors"] = Floors(10, 500); break;
            case "shop legendary equipped not bought":
                // The equipped trail must be among the purchases, and here 1500001 was bought
                // while 1500002 is equipped.
                shop["legendaryTrails"] = new JsonObject { ["purchases"] = new JsonArray(new JsonObject { ["id"] = 1500001, ["crystals"] = 30 }), ["equipped"] = 1500002 };
                break;
            case "shop spending with a zero entry":
                shop["achievementSpending"] = new JsonArray(new JsonObject { ["device"] = DeviceId(1, 0), ["coins"] = 0, ["crystals"] = 0 });
                break;
            case "shop achievement of the wrong tier":
                shop["achievements"] = new JsonObject { ["advancedProgress"] = new JsonArray(new JsonObject { ["id"] = TarvelAchievements.All.First(a => !a.IsAdvanced).Id, ["value"] = 1 }) };
                break;
            case "shop gold collector unfinished in progress":
                // Unfinished gold does not belong in the general progress list but in the gold
                // list by device, which in turn refuses a count that has reached the target, as
                // the next case shows with 50.
                shop["achievements"] = new JsonObject { ["progress"] = new JsonArray(new JsonObject { ["id"] = TarvelAchievements.Find(TarvelAchievementKind.GoldCollector).Id, ["value"] = 30 }) };
                break;
            case "shop gold count at the target":
                shop["achievements"] = new JsonObject { ["gold"] = new JsonArray(new JsonObject { ["id"] = DeviceId(1, 0), ["value"] = 50 }) };
                break;
            case "shop gold count of a bad device":
                // Device ids are compared in their exact spelling, so the upper-case form is
                // refused although the count of 5 would be fine.
                shop["achievements"] = new JsonObject { ["gold"] = new JsonArray(new JsonObject { ["id"] = DeviceId(1, 0).ToUpperInvariant(), ["value"] = 5 }) };
                break;
            // An unknown id is accepted, so a document from a device with more skins can still be
            // restored.
            case "shop unknown skin id": shop["ownedSkins"] = new JsonArray("default", "skin-from-a-newer-catalogue"); break;
            // A misspelt row name fails loudly here; otherwise it would return the unchanged
            // document and test nothing.
            default: throw new ArgumentException(change);
        }
        return doc.ToJsonString();
    }

    /// <summary>
    /// A document is checked as a whole before the store is touched. For refused rows the test
    /// demands that nothing was written, not even the parts that were valid by themselves.
    /// </summary>
    [Theory]
    [MemberData(nameof(Documents))]
    public void ADocumentIsTakenOrRefusedWholeAndARefusalChangesNothing(string change, bool accepted)
    {
        var exported = Device(5, 1).ExportProgress()!;
        var local = Device(5, 0).Store;
        var before = Snapshot(local);

        Assert.Equal(accepted, TarvelProfile.TryImportProgress(local, Mutate(exported, change), out bool retained));
        if (accepted)
            return;
        Assert.False(retained);
        // Besides equal values there must be no writes waiting, or a later Save would store part
        // of a refused document. The check also needs Device to return a store with nothing
        // pending.
        Assert.Equal(0, local.PendingCount);
        Assert.Equal(before, Snapshot(local));
    }

    /// <summary>
    /// The 32 plain frame characters, A to Z and a to f. The next letter, g, is refused without a
    /// power selection, as the row "Ag" shows.
    /// </summary>
    const string Frames = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdef";

    /// <summary>
    /// A row gives the tape, the index where its frames start, the rules version and the verdict.
    /// The limit of 108000 counts from the start index, so "12:" in front does not use it up. An
    /// upgrade header is "|" with seven characters: "|BAAAAAA" alone is refused for want of a
    /// frame, and one more A makes it valid. A power selection or "{" may follow the header but
    /// does not count as a frame either.
    /// </summary>
    public static TheoryData<string?, int, int, bool> Tapes => new()
    {
        { null, 0, 18, false },
        { "", 0, 18, false },
        { "A", 0, 2, true },
        { Frames + "!", 0, 18, true },
        { ".,;~[+]DHL", 0, 9, true },
        { new string('A', 108000), 0, 18, true },
        { new string('A', 108001), 0, 18, false },
        { "12:" + new string('A', 108000), 3, 18, true },
        { "12:", 3, 18, false },
        { "A B", 0, 18, false },
        { "Ag", 0, 18, false },
        // power selection from version 14 without a header, and power frames only after one
        { "1A", 0, 13, false },
        { "1A", 0, 14, true },
        { "5g-_", 0, 14, true },
        { "1", 0, 14, false },
        { "A1", 0, 14, false },
        // the wall-jump limit only right after the header and selection
        { "{A", 0, 13, true },
        { "1{A", 0, 14, true },
        { "A{", 0, 14, false },
        // one-finger frames, the power bit only with a selection
        { "\uE000\uE01E", 0, 12, true },
        { "\uE003", 0, 12, false },
        { "\uE020", 0, 14, false },
        { "2\uE020", 0, 14, true },
        // the upgrade header: from version 16, legal, and double-jump frames only with its double jump
        { "|BAAAAAAA", 0, 16, true },
        { "|BAAAAAAA", 0, 15, false },
        { "|AAAAAAAA", 0, 16, false },
        { "|BAAAAAA", 0, 16, false },
        { "|AAAABAA\uE180", 0, 16, true },
        { "|BAAAAAA\uE180", 0, 16, false },
        { "\uE180", 0, 18, false },
        { "|AAAABAA\uE1C0", 0, 16, false },
        { "|AAAABAA3\uE1C0g", 0, 16, true },
        { "|BAAAAAA1", 0, 16, false },
        { "|BAAAAAA{A", 0, 16, true },
    };

    /// <summary>
    /// The same tape can be valid under one version and not under another, so the version must be
    /// the one the run was played with, not the newest.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tapes))]
    public void CampaignTapesAreCheckedCharacterByCharacter(string? tape, int start, int rules, bool valid) =>
        Assert.Equal(valid, TarvelProfile.IsReplay(tape, start, rules));

    /// <summary>
    /// From version 3 on a proof is a seed, a colon and a replay. The seed has plain digits and
    /// must fit a positive int: 2147483647 passes and one more fails, while leading zeros are
    /// allowed up to ten digits. What follows the colon obeys the replay rules of the same version,
    /// so "7:1A" passes only from 14.
    /// </summary>
    [Theory]
    [InlineData("A", 2, true)]
    [InlineData("7:A", 2, false)]
    [InlineData("7:A", 3, true)]
    [InlineData("2147483647:A", 18, true)]
    [InlineData("2147483648:A", 18, false)]
    [InlineData("0000000007:A", 18, true)]
    [InlineData(" 7:A", 18, false)]
    [InlineData("-7:A", 18, false)]
    [InlineData(":A", 18, false)]
    [InlineData("7", 18, false)]
    [InlineData("", 18, false)]
    [InlineData("7:1A", 13, false)]
    [InlineData("7:1A", 14, true)]
    public void ProofsCarryASeedFromVersionThreeOn(string proof, int rules, bool valid) =>
        Assert.Equal(valid, TarvelProfile.IsCampaignProof(proof, rules));

    /// <summary>
    /// The text must be exactly ten characters with ASCII digits and name a real day. Surrounding
    /// spaces, a missing zero, 30 February and Arabic-Indic digits are refused, since dates also
    /// serve as parts of keys and as identities of records.
    /// </summary>
    [Theory]
    [InlineData("2026-12-01", true)]
    [InlineData("2026-12-1", false)]
    [InlineData(" 2026-12-01", false)]
    [InlineData("2026-12-01 ", false)]
    [InlineData("2026-02-30", false)]
    [InlineData("٢٠٢٦-12-01", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void SaveDatesHaveExactlyTheStoredForm(string? text, bool valid) =>
        Assert.Equal(valid, TarvelProfile.IsSaveDate(text));

    /// <summary>
    /// Compares the key names before and after a reset, so it catches a forgotten key as well as
    /// one deleted by mistake.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetClearsExactlyTheOwnersProgressAndItsReservations(bool deleteAccount)
    {
        var profile = Device(4, 0);
        var store = profile.Store;
        store.SetString(profile.DailyAttemptKey("daily"), "{\"runId\":\"a\"}");
        store.SetString(profile.DailyAttemptKey("raid"), "{\"runId\":\"b\"}");
        // From here to the snapshot the store receives things that must survive: a setting, an
        // online key, another owner's proof and board row, and the copy put aside under the shop
        // key's suffix.
        store.SetInt("tarvel.settings.haptics", 1);
        store.SetString("tarvel.online.player.example", "kept");
        store.SetString(TarvelProfile.CampaignProofKeyFor(OtherAccount, 3, 18), "5:A");
        var climb = TarvelProfile.BoardKey(false, null, false);
        var zed = "{\"name\":\"Zed\",\"points\":1,\"floor\":1,\"highestFloor\":1,\"owner\":\"" + OtherAccount + "\"}";
        var rows = TarvelProfile.ReadSave<TarvelProfile.BoardSave>(store, climb)?.entries ?? [];
        // Adds Zed to whatever rows the shared board already has, so the reset must take out
        // single rows instead of dropping the board.
        store.SetString(climb, "{\"entries\":[" + string.Join(",", rows.Select(r => TarvelOnline.WriteJson(r)).Append(zed)) + "]}");
        store.SetString(TarvelProfile.ShopKey + ".unreadable", "kept aside");
        var before = Snapshot(store).Keys.ToHashSet();

        // The owner and the attempt keys are read before the reset, since it removes the stored
        // name they depend on.
        var owner = profile.PlayerSaveName;
        var cleared = new HashSet<string>
        {
            TarvelProfile.ShopKey, TarvelProfile.TrainingPreferenceKey, TarvelProfile.ControlIntroPreferenceKey,
            TarvelProfile.ProgressGenerationKey, TarvelProfile.PlayerKey, TarvelProfile.PlayerSaveNameKey,
            TarvelDaily.SaveKeyFor(owner)!, TarvelProfile.GhostProgressKeyFor(owner), TarvelProfile.CampaignProgressKeyFor(owner),
            profile.DailyAttemptKey("daily"), profile.DailyAttemptKey("raid"),
        };
        // Lists 100 stages under 17 rules versions, including many keys that were not stored;
        // Except ignores those, so nothing has to be filtered.
        for (int stage = 1; stage <= 100; stage++)
            for (int rules = 2; rules <= 18; rules++)
            {
                cleared.Add(TarvelProfile.CampaignProofKeyFor(owner, stage, rules));
                cleared.Add(TarvelProfile.CampaignAttemptKeyFor(owner, stage, rules));
            }
        // boards that held only the owner's rows go with them
        cleared.Add(TarvelProfile.BoardKey(false, null, true));
        // The boards of these dates go, but the index of dates is not in the set, so it must
        // remain.
        foreach (var date in TarvelProfile.ReadDailyBoardDates(store))
            cleared.Add(TarvelProfile.BoardKey(true, date, false));
        // The device id outlives a plain reset and goes only when the account is deleted.
        if (deleteAccount)
            cleared.Add(TarvelProfile.AchievementDeviceKey);

        profile.ResetProgress(deleteAccount);
        // Needs the snapshot's keys in ordinal order, as the expected list is sorted that way.
        Assert.Equal(before.Except(cleared).Order(StringComparer.Ordinal), Snapshot(store).Keys);
        Assert.Equal(["Zed"], TarvelProfile.ReadSave<TarvelProfile.BoardSave>(store, climb)!.entries!.Select(r => r!.Name));
        // The generation key itself is removed, and a missing one reads as 0.
        Assert.Equal(0, TarvelProfile.ProgressGeneration(store));
    }
}
