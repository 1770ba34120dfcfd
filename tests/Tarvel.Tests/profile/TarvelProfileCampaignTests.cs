/*
 * Pins how a player profile keeps campaign progress: the storage keys built from the save owner,
 * stage unlocking, skipped stages, gold floors, coins and stage crystals. Make seeds a preference
 * store with a player, an owner and a shop record, saves it and opens a profile over it. The tests
 * act on that profile and read the outcome back through it or through the store's counters.
 * FlushCount baselines are taken after the setup, and DiscardUnflushed followed by a second
 * profile on the same store shows what was really saved.
 */
using Tarvel.Engine.Storage;
using Tarvel.Profile;

namespace Tarvel.Tests.profile;

public class TarvelProfileCampaignTests
{
    /// <summary>
    /// The records have to be in the store before the profile is built over it. Saving them first
    /// keeps a later DiscardUnflushed from taking the setup away with the unsaved changes.
    /// </summary>
    static (PreferenceStore Store, TarvelProfile Profile) Make(string owner = "account-0123456789ABCDEF0123456789abcdef", string shop = "{}")
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.PlayerKey, "Ala");
        store.SetString(TarvelProfile.PlayerSaveNameKey, owner);
        store.SetString(TarvelProfile.ShopKey, shop);
        store.Save();
        return (store, new TarvelProfile(store));
    }

    // owner as stored, the owner part of the lower-cased keys
    [Theory]
    [InlineData("account-0123456789ABCDEF0123456789abcdef", "account-0123456789abcdef0123456789abcdef")]
    [InlineData("ŁUCJA Ćma", "łucja ćma")]
    [InlineData("../X", "../x")]
    [InlineData("a/B\\c", "a/b\\c")]
    public void CampaignKeysCarryTheOwnerLowerCasedAndTheReservationKeepsIt(string owner, string lower)
    {
        var (_, profile) = Make(owner);
        Assert.Equal(owner, profile.PlayerSaveName);

        // The numbers are not in argument order: stage 7 under rules version 18 gives 18, then the
        // owner, then 7. Only letter case changes in the owner; dots, slashes and spaces stay.
        Assert.Equal("tarvel.campaign.completed.v1." + lower, profile.CampaignProgressKey);
        Assert.Equal("tarvel.ghost.v1." + lower, profile.GhostProgressKey);
        Assert.Equal("tarvel.campaign.replay.18." + lower + ".7", profile.CampaignProofKey(7, 18));
        Assert.Equal("tarvel.campaign.attempt.2." + lower + ".100", profile.CampaignAttemptKey(100, 2));
        // Unlike the campaign keys, the daily and raid keys keep the owner's letter case exactly
        // as stored.
        Assert.Equal("tarvel.competition.start.v1.daily." + owner, profile.DailyAttemptKey("daily"));
        Assert.Equal("tarvel.competition.start.v1.raid." + owner, profile.DailyAttemptKey("raid"));

        // The static forms get the owner as stored and must lower-case it themselves, or they
        // would name other keys than the profile does.
        Assert.Equal(profile.CampaignProgressKey, TarvelProfile.CampaignProgressKeyFor(owner));
        Assert.Equal(profile.GhostProgressKey, TarvelProfile.GhostProgressKeyFor(owner));
        Assert.Equal(profile.CampaignProofKey(7, 18), TarvelProfile.CampaignProofKeyFor(owner, 7, 18));
        Assert.Equal(profile.CampaignAttemptKey(100, 2), TarvelProfile.CampaignAttemptKeyFor(owner, 100, 2));
    }

    // the stored proof key; whether stage 5 of the profile's owner counts as proven
    [Theory]
    [InlineData("tarvel.campaign.replay.2.ala.5", true)]
    [InlineData("tarvel.campaign.replay.11.ala.5", true)]
    [InlineData("tarvel.campaign.replay.18.ala.5", true)]
    [InlineData("tarvel.campaign.replay.1.ala.5", false)]
    [InlineData("tarvel.campaign.replay.19.ala.5", false)]
    [InlineData("tarvel.campaign.replay.18.ala.50", false)]
    [InlineData("tarvel.campaign.replay.18.alan.5", false)]
    [InlineData("tarvel.campaign.attempt.18.ala.5", false)]
    public void ProofIsLookedForUnderEveryRulesVersionFromTheNewestDown(string key, bool proven)
    {
        var (store, profile) = Make("Ala");
        // Owner Ala is looked up as ala under versions 2 to 18, so 1 and 19 are misses. Stage 50
        // and owner alan would slip through a prefix match.
        store.SetString(key, "12345:!");
        Assert.Equal(proven, profile.HasCampaignProof(5));
    }

    [Fact]
    public void ProofCountsByItsKeyAlone()
    {
        // the map asks for every stage it draws; the content of a proof is checked when it is exported
        var (store, profile) = Make("Ala");
        // An integer is not even the type a proof is stored as, so only the presence of the key
        // can make this true.
        store.SetInt(profile.CampaignProofKey(5, 9), 0);
        Assert.True(profile.HasCampaignProof(5));
    }

    // completed, skipped stages, proven stages, verified stages (null: none given), expected
    [Theory]
    [InlineData(3, new[] { 4 }, new[] { 5 }, null, 5)]
    [InlineData(3, new int[0], new[] { 5 }, null, 3)]
    [InlineData(3, new int[0], new[] { 4 }, new[] { 5, 6, 8 }, 6)]
    [InlineData(0, new[] { 1, 2 }, new int[0], new[] { 3 }, 3)]
    [InlineData(97, new[] { 98 }, new[] { 99 }, new[] { 100 }, 100)]
    [InlineData(100, new int[0], new int[0], null, 100)]
    [InlineData(120, new int[0], new int[0], null, 120)]
    public void CampaignOpensOverEachNextStagePassedProvenOrVerified(int completed, int[] skipped, int[] proven, int[]? verified, int expected)
    {
        var (store, profile) = Make("Ala");
        profile.SetCampaignSkippedLevels(skipped);
        // The version varies by stage yet stays within 2 to 18: stage 5 is stored under 7, stage
        // 99 under 16.
        foreach (var stage in proven)
            store.SetString(profile.CampaignProofKey(stage, 2 + stage % 17), "7:!");
        // The count climbs from completed and stops before the first stage found in no list. From
        // 3, proven 4 and verified 5 and 6 give 6; stage 7 is missing, so 8 cannot help. A
        // completed value of 120 comes back unchanged.
        Assert.Equal(expected, profile.CampaignUnlockedThrough(completed, verified is null ? null : new HashSet<int>(verified)));
    }

    [Fact]
    public void SkipListKeepsStagesOneToHundredOnceAndSavesOnlyAChange()
    {
        var (store, profile) = Make(shop: "{\"awardedStagePasses\":4}");
        int flushes = store.FlushCount;

        // The duplicate 5 and the out-of-range 0 and 101 drop out, leaving one stage and one save.
        profile.SetCampaignSkippedLevels([5, 5, 0, 101]);
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Equal([5], profile.CaptureShop().skippedCampaignLevels!);
        Assert.True(profile.IsCampaignLevelPassed(5));
        // Four awarded passes less one skipped stage leave three.
        Assert.Equal(3, profile.StagePasses);

        // The same list again and a null list are both no change, so neither may cost a save.
        profile.SetCampaignSkippedLevels([5]);
        profile.SetCampaignSkippedLevels(null);
        Assert.Equal(flushes + 1, store.FlushCount);

        // A new list replaces the old one instead of adding to it, and is kept sorted: 5 is gone
        // and 9, 2 reads back as 2, 9.
        profile.SetCampaignSkippedLevels([9, 2]);
        store.DiscardUnflushed();
        var reloaded = new TarvelProfile(store);
        Assert.False(reloaded.IsCampaignLevelPassed(5));
        Assert.Equal([2, 9], reloaded.CaptureShop().skippedCampaignLevels!);
    }

    // stage, floor, gold floor of the stage afterwards
    [Theory]
    [InlineData(10, 450, 450)]
    [InlineData(100, 500, 500)]
    [InlineData(11, 450, 0)]
    [InlineData(5, 300, 300)]
    [InlineData(5, 301, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(5, -4, 0)]
    [InlineData(0, 5, 0)]
    [InlineData(101, 5, 0)]
    public void GoldFloorIsKeptOnlyAtAGoldPosition(int stage, int floor, int expected)
    {
        var (store, profile) = Make();
        int flushes = store.FlushCount;
        // The highest floor accepted depends on the stage: 450 holds at stage 10 but not at 11. A
        // refused floor leaves 0 and causes no save.
        profile.TrackCampaignGoldFloor(stage, floor);
        Assert.Equal(expected, profile.CampaignGoldThrough(stage));
        Assert.Equal(flushes + (expected > 0 ? 1 : 0), store.FlushCount);

        int wallet = profile.Wallet;
        // The baseline is taken anew because the call above may have saved. The coin now comes at
        // a floor already stored, so an accepted one changes the wallet alone.
        flushes = store.FlushCount;
        profile.EarnCampaignCoin(stage, floor);
        // outside a gold position even the coin is not paid, and nothing at all is written
        Assert.Equal(wallet + (expected > 0 ? 1 : 0), profile.Wallet);
        Assert.Equal(flushes + (expected > 0 ? 1 : 0), store.FlushCount);
        Assert.Equal(0, store.PendingCount);
    }

    [Fact]
    public void GoldFloorOnlyRises()
    {
        var (store, profile) = Make();
        profile.TrackCampaignGoldFloor(3, 120);
        int flushes = store.FlushCount;
        // A lower floor and an equal one are both no rise, so the stored 120 stands and nothing is
        // saved.
        profile.TrackCampaignGoldFloor(3, 80);
        profile.TrackCampaignGoldFloor(3, 120);
        Assert.Equal(120, profile.CampaignGoldThrough(3));
        Assert.Equal(flushes, store.FlushCount);
        Assert.False(profile.AdvanceCampaignGoldFloor(3, 100));
        // Advance reports whether the floor rose but does not flush, so saving is left to its
        // caller.
        Assert.True(profile.AdvanceCampaignGoldFloor(3, 121));
        Assert.Equal(flushes, store.FlushCount);
    }

    [Fact]
    public void CampaignCoinRaisesCoinAndGoldFloorInOneSaveThatACrashKeeps()
    {
        var (store, profile) = Make(shop: "{\"wallet\":9}");
        int flushes = store.FlushCount;

        profile.EarnCampaignCoin(20, 480);
        Assert.Equal(flushes + 1, store.FlushCount);
        // a coin below the stored floor still pays
        profile.EarnCampaignCoin(20, 30);
        Assert.Equal(flushes + 2, store.FlushCount);

        // Whatever the two calls did not flush is lost here. The wallet of 9 plus two coins must
        // still read 11, and the floor of 30 must not have lowered 480.
        store.DiscardUnflushed();
        var reloaded = new TarvelProfile(store);
        Assert.Equal((11, 480), (reloaded.Wallet, reloaded.CampaignGoldThrough(20)));
    }

    [Fact]
    public void CampaignCoinAtTheTopWithoutANewFloorWritesNothing()
    {
        // with the gold collector complete the pickup counts for nothing else either
        var (store, profile) = Make(shop: "{\"wallet\":2147483647,\"achievements\":{\"progress\":[{\"id\":\"gold-collector\",\"value\":50}]}}");
        // Floor 50 is stored before the baseline, so the coin at 40 can raise neither the full
        // wallet nor the floor. The coin at 60 raises the floor and is saved for that alone.
        profile.TrackCampaignGoldFloor(4, 50);
        int flushes = store.FlushCount;
        profile.EarnCampaignCoin(4, 40);
        Assert.Equal(flushes, store.FlushCount);
        profile.EarnCampaignCoin(4, 60);
        Assert.Equal((flushes + 1, 60), (store.FlushCount, profile.CampaignGoldThrough(4)));
    }

    [Fact]
    public void StageCrystalIsClaimedOnceUnderItsPremiumClaim()
    {
        var (_, profile) = Make();
        Assert.False(profile.HasCampaignCrystal(12));
        Assert.True(profile.TryClaimCampaignCrystal(12));
        Assert.True(profile.HasRewardClaim("premium:campaign:12"));
        Assert.True(profile.HasCampaignCrystal(12));
        Assert.False(profile.HasCampaignCrystal(13));
        Assert.Equal(1, profile.PremiumWallet);
        // the crystal achievements ask after every stage each time a crystal is taken: asking makes nothing
        Assert.True(profile.TryClaimCampaignCrystal(TarvelCampaignCatalog.Count));
        int found = 0;
        // The counter covers this thread only. The loop holds no assertion, since one could
        // allocate and spoil the difference; hits are counted and checked afterwards.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int stage = 1; stage <= TarvelCampaignCatalog.Count; stage++)
            if (profile.HasCampaignCrystal(stage)) found++;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, found);
        // Stages just outside the catalogue answer false instead of throwing.
        Assert.False(profile.HasCampaignCrystal(0) || profile.HasCampaignCrystal(TarvelCampaignCatalog.Count + 1));
        Assert.Equal(profile.HasCampaignCrystal(1), profile.HasPremiumClaim(TarvelProfile.CampaignCrystalId(1)));
    }
}
