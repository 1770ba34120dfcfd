/*
 * Checks how a profile gains, pays, saves, restores and merges achievements, together with the
 * ledger of what each device has spent from their rewards. Most cases take a profile from Named,
 * feed it through Run or a Record call, and compare progress, wallet and notices, then often load
 * a second profile from the same store. Rewards follow from the stored claims and are worked out
 * again at each load, less the recorded spending. The merge cases work on bare AchievementState
 * and AchievementRewardLedger objects and try both orders, since the result must not depend on
 * which device comes first.
 */
using Tarvel.Engine.Storage;
using Tarvel.Profile;
using Kind = Tarvel.Profile.TarvelAchievementKind;
using Spend = Tarvel.Profile.TarvelProfile.AchievementSpend;

namespace Tarvel.Tests.profile;

public class TarvelAchievementProgressTests
{
    const string DeviceA = "0123456789abcdef0123456789abcdef";
    const string DeviceB = "fedcba9876543210fedcba9876543210";

    static TarvelAchievement Def(Kind kind) => TarvelAchievements.Find(kind);

    /// <summary>
    /// Achievements move only for a player with a name, so tests of progress start here. A store
    /// filled beforehand is loaded while still nameless and gets its name afterwards, which matters
    /// for anything that happens at load.
    /// </summary>
    static TarvelProfile Named(PreferenceStore? store = null)
    {
        var profile = new TarvelProfile(store ?? new PreferenceStore());
        Assert.True(profile.SetPlayerName("Zimble", save: true));
        return profile;
    }

    /// <summary>
    /// The new profile shares the store but none of the memory, so it shows only what the first one
    /// wrote there.
    /// </summary>
    static TarvelProfile Reload(TarvelProfile profile) => new(profile.Store);

    /// <summary>
    /// The list stays subscribed and keeps growing, so it has to be attached before the action
    /// whose notices are checked.
    /// </summary>
    static List<TarvelAchievement> Notices(TarvelProfile profile)
    {
        var notices = new List<TarvelAchievement>();
        profile.AchievementUnlocked += notices.Add;
        return notices;
    }

    /// <summary>
    /// Facts left out stay at zero or false, so a test names just what it moves. With
    /// thresholdsOnly, progress that does not reach a target is not kept.
    /// </summary>
    static bool Run(TarvelProfile profile, int floor = 0, int points = 0, int combo = 0, bool climbing = false, bool thresholdsOnly = false,
        bool daily = false, bool campaign = false, int risky = 0, int flips = 0, int skip = 0, int purple = 0, int gold = 0) =>
        profile.RecordRunAchievements(new TarvelProfile.RoundFacts(Floor: floor, Points: points, Combo: combo, Climbing: climbing,
            Daily: daily, Campaign: campaign, RiskyLandings: risky, WallFlips: flips, BestRoofSkip: skip, PurpleCoins: purple,
            GoldCoins: gold), thresholdsOnly);

    static string Claim(Kind kind) => TarvelProfile.AchievementRewardPrefix + Def(kind).Id;

    [Fact]
    public void AFinishedAchievementPaysOnceAndIsAnnouncedAfterItsSave()
    {
        var profile = Named();
        var notices = Notices(profile);
        // The handler reads the store at the moment of the notice. Finding the claim there proves
        // that it was written before the announcement.
        string? storedWhenAnnounced = null;
        profile.AchievementUnlocked += _ => storedWhenAnnounced = profile.Store.GetString(TarvelProfile.ShopKey);

        // Progress stops at the target, so floor 12 is kept as 10, and the reward of 4 coins is
        // paid.
        Assert.True(Run(profile, floor: 12));
        Assert.Equal(10, profile.AchievementProgress(Def(Kind.FirstRoofs)));
        Assert.Equal(4, profile.Wallet);
        Assert.Equal([Def(Kind.FirstRoofs)], notices);
        Assert.Contains(Claim(Kind.FirstRoofs), storedWhenAnnounced);

        // A higher floor cannot move a finished achievement, and finishing it again by hand
        // neither pays nor announces.
        Assert.False(Run(profile, floor: 50));
        profile.FinishAchievement(Def(Kind.FirstRoofs), notify: false);
        Assert.Equal(4, profile.Wallet);
        Assert.Single(notices);

        var reloaded = Reload(profile);
        Assert.Equal(4, reloaded.Wallet);
        Assert.True(reloaded.HasAchievement(Def(Kind.FirstRoofs)));
    }

    [Fact]
    public void AnAchievementFinishedByAHandlerWaitsForTheNextSave()
    {
        // The handler finishes Dash while the notice for FirstRoofs is being delivered. Dash does
        // not appear within that same Run; it is announced with the next recorded achievement and
        // ahead of it, so the order of finishing is kept.
        var profile = Named();
        var notices = Notices(profile);
        profile.AchievementUnlocked += a =>
        {
            if (a.Kind == Kind.FirstRoofs)
                profile.AdvanceAchievement(Kind.Dash, 1, notify: true);
        };

        Run(profile, floor: 10);
        Assert.Equal([Kind.FirstRoofs], notices.Select(a => a.Kind));
        Assert.True(profile.RecordAchievement(Kind.RiskyRoof, 1, notify: true));
        Assert.Equal([Kind.FirstRoofs, Kind.Dash, Kind.RiskyRoof], notices.Select(a => a.Kind));
    }

    /// <summary>
    /// Every call is given values large enough to finish something, yet each returns false. Neither
    /// the shop key nor a device id may be written, so a nameless player leaves no trace in the
    /// store.
    /// </summary>
    [Fact]
    public void WithoutANicknameNothingAdvancesOrIsPaid()
    {
        var store = new PreferenceStore();
        var profile = new TarvelProfile(store);
        Assert.False(Run(profile, floor: 500, points: 500000, combo: 50, climbing: true, daily: true, campaign: true));
        Assert.False(profile.RecordCampaignAchievements(100, true, notify: true));
        Assert.False(profile.RecordPostcardAchievements(60));
        Assert.False(profile.AdvanceGoldAchievement());
        Assert.Equal(0, profile.Wallet);
        Assert.Equal(0, profile.AchievementProgress(Def(Kind.FirstRoofs)));
        Assert.False(store.HasKey(TarvelProfile.ShopKey));
        Assert.False(store.HasKey(TarvelProfile.AchievementDeviceKey));
    }

    /// <summary>
    /// The target is 8. A combo of 7 during the round is dropped, while the same 7 at its end is
    /// kept. A later 5 is below the stored best and changes nothing, and 8 crosses the target, so
    /// it counts at once even during a round.
    /// </summary>
    [Fact]
    public void DuringARoundOnlyCrossingsCountAndTheRoundsBestIsKeptAtItsEnd()
    {
        var profile = Named();
        var combo = Def(Kind.ComboEight);
        Assert.False(Run(profile, combo: 7, thresholdsOnly: true));
        Assert.Equal(0, profile.AchievementProgress(combo));
        Assert.True(Run(profile, combo: 7));
        Assert.Equal(7, profile.AchievementProgress(combo));
        Assert.False(Run(profile, combo: 5));
        Assert.True(Run(profile, combo: 8, thresholdsOnly: true));
        Assert.True(profile.HasAchievement(combo));
    }

    // the round's mode flags, and the kinds a huge round moves under them
    public static TheoryData<bool, bool, bool, Kind[]> RoundModes => new()
    {
        { false, false, false, [] },
        { false, false, true, [Kind.CampaignCombo25] },
        { false, true, false, [Kind.DailyForty, Kind.DailyScore25K] },
        { true, false, false, [Kind.HighClimb, Kind.ScoreRun, Kind.GalaxyClimb, Kind.ClimbRoofs100, Kind.ClimbRoofs300,
            Kind.ClimbScore100K, Kind.ClimbScore150K, Kind.ClimbScore200K, Kind.ClimbCombo30, Kind.ClimbGoldTwenty] },
    };

    /// <summary>
    /// The facts are far above the targets, so each kind the round touches is also finished and
    /// announced. Gold coins count for ClimbGoldTwenty in a climb only, and never move
    /// GoldCollector here, because that one counts single pickups.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundModes))]
    public void ARoundMovesItsModesKindsAndTheNineOfEveryRound(bool climbing, bool daily, bool campaign, Kind[] modeKinds)
    {
        var profile = Named();
        var notices = Notices(profile);
        Run(profile, floor: 999, points: 999999, combo: 99, climbing: climbing, daily: daily, campaign: campaign,
            risky: 99, flips: 99, skip: 99, purple: 99, gold: 99);

        Kind[] everyRound = [Kind.FirstRoofs, Kind.ComboEight, Kind.RiskStreak, Kind.WallFlipStreak, Kind.RoofSkip,
            Kind.PurpleChain, Kind.PurpleCoinsSix, Kind.RiskyLandingsTen, Kind.WallFlipsTwelve];
        var moved = TarvelAchievements.ByKind.Where(a => profile.AchievementProgress(a) > 0).Select(a => a.Kind);
        Assert.Equal(everyRound.Concat(modeKinds).Order(), moved.Order());
        // notices come in the order of the round's facts
        Assert.Equal([.. everyRound, .. modeKinds], notices.Select(a => a.Kind));
    }

    /// <summary>
    /// No floor is passed in: clearing stage 1 alone completes FirstRoofs, which otherwise needs
    /// ten floors. The finale flag decides ChapterFinale, and reporting the same stage again
    /// changes nothing.
    /// </summary>
    [Fact]
    public void CampaignProgressFinishesTheFirstStageEvenOnAShortStage()
    {
        var profile = Named();
        Assert.True(profile.RecordCampaignAchievements(1, finale: false, notify: true));
        Assert.True(profile.HasAchievement(Def(Kind.CampaignFirst)));
        Assert.True(profile.HasAchievement(Def(Kind.FirstRoofs)));
        Assert.False(profile.HasAchievement(Def(Kind.ChapterFinale)));
        Assert.Equal(1, profile.AchievementProgress(Def(Kind.CampaignTen)));
        Assert.True(profile.RecordCampaignAchievements(10, finale: true, notify: false));
        Assert.True(profile.HasAchievement(Def(Kind.CampaignTen)));
        Assert.True(profile.HasAchievement(Def(Kind.ChapterFinale)));
        Assert.False(profile.RecordCampaignAchievements(10, finale: true, notify: false));
        Assert.True(profile.RecordHardCampaignAchievements(1));
        Assert.True(profile.HasAchievement(Def(Kind.HardFirst)));
    }

    [Fact]
    public void PurchasesAndCrystalsAdvanceTheirAchievements()
    {
        var store = new PreferenceStore();
        // The fifth level belongs to the double jump and starts at 2, one short of its last. The
        // wallet of 2000 covers all the purchases below.
        store.SetString(TarvelProfile.ShopKey, "{\"wallet\":2000,\"levels\":[0,0,0,0,2,0,0]}");
        var profile = Named(store);
        Assert.True(profile.TryBuyUpgrade(TarvelUpgrade.Jump));
        Assert.True(profile.HasAchievement(Def(Kind.FirstUpgrade)));
        Assert.False(profile.HasAchievement(Def(Kind.MaxUpgrade)));
        Assert.True(profile.TryBuyUpgrade(TarvelUpgrade.DoubleJump)); // its third and last level
        Assert.True(profile.HasAchievement(Def(Kind.MaxUpgrade)));
        Assert.Equal(1, profile.AchievementProgress(Def(Kind.WorkshopSpecialist)));

        Assert.True(profile.TryBuyPower(TarvelPower.Phase));
        Assert.True(profile.HasAchievement(Def(Kind.FirstPower)));
        Assert.Equal(1, profile.AchievementProgress(Def(Kind.AllPowers)));

        // Two different stages are claimed, so the one-crystal achievement is finished and the
        // collecting one stands at 2.
        Assert.True(profile.TryClaimCampaignCrystal(7));
        Assert.True(profile.TryClaimCampaignCrystal(9));
        Assert.True(profile.HasAchievement(Def(Kind.CampaignCrystal)));
        Assert.Equal(2, profile.AchievementProgress(Def(Kind.CrystalHunter)));
    }

    /// <summary>
    /// The achievement pays 7 coins, and the first milestone adds 5 coins and 1 crystal. The same
    /// postcard count reported again adds nothing.
    /// </summary>
    [Fact]
    public void AlbumPostcardsFinishThePostcardAchievementsAndPayTheirMilestones()
    {
        var profile = Named();
        var notices = Notices(profile);
        var album = new TarvelDaily(profile.Store);
        // The album must be selected for the same save name as the profile, both here and after
        // the reload, or it would not be this player's album.
        album.SelectPlayer(profile.PlayerSaveName);
        album.StartRun("2026-12-02"); // one dash in the air
        Assert.NotNull(album.TrackRun(0, 0, 0, 1));

        Assert.True(profile.RecordPostcardAchievements(album.Postcards.Count));
        Assert.Equal([Kind.Postcard], notices.Select(a => a.Kind));
        Assert.Equal((7 + 5, 1), (profile.Wallet, profile.PremiumWallet));
        Assert.False(profile.RecordPostcardAchievements(album.Postcards.Count));

        var reloaded = Reload(profile);
        var reloadedAlbum = new TarvelDaily(profile.Store);
        reloadedAlbum.SelectPlayer(reloaded.PlayerSaveName);
        // Restoring from the stored album finds everything already claimed, so it returns false
        // and the funds stay at 12 and 1.
        Assert.False(reloaded.RestoreKnownAchievements(reloadedAlbum, 0, false, 0, false, false, 0, false));
        Assert.Equal((12, 1), (reloaded.Wallet, reloaded.PremiumWallet));
    }

    /// <summary>
    /// The shop text holds facts but no achievement claims: a skin, an upgrade level, a power, a
    /// daily package, a podium and a campaign crystal. Each of them must lead to its own
    /// achievement.
    /// </summary>
    [Fact]
    public void StoredFactsRestoreTheirAchievementsSilentlyAndSaveOnce()
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.ShopKey,
            "{\"ownedSkins\":[\"default\",\"rivet\"],\"levels\":[1,0,0,0,0,0,0],\"ownedPowers\":[\"phase\"]," +
            "\"rewardClaims\":[\"online-reward:package:2026-12-01\",\"online-reward:podium:weekly-9\",\"premium:campaign:3\"]}");
        var profile = Named(store);
        profile.RecordRound(false, null, 15000, 120, false);
        profile.RecordRound(false, null, 3000, 30, true);
        profile.RecordRound(true, "2026-12-01", 26000, 45, false);
        var album = new TarvelDaily(store);
        album.SelectPlayer(profile.PlayerSaveName);
        // Passing 99 for every measure completes each day's challenge whatever it asks for. Three
        // completed days are needed before accent 1 can be equipped, which in turn finishes
        // AccentStyle.
        foreach (var date in new[] { "2026-12-02", "2026-12-10", "2026-12-18" })
        {
            album.StartRun(date);
            album.TrackRun(99, 99, 99, 99);
        }
        Assert.True(album.TryEquipAccent(1));
        // The listener and the flush count are taken after the setup, so only the restore is
        // measured.
        var notices = Notices(profile);
        int flushes = store.FlushCount;

        Assert.True(profile.RestoreKnownAchievements(album, 2, false, 0, true, false, 1, true));

        Assert.Empty(notices);
        // Nineteen achievements are finished at once, yet the store is flushed a single time.
        Assert.Equal(flushes + 1, store.FlushCount);
        Kind[] finished = [Kind.CampaignFirst, Kind.FirstRoofs, Kind.HardFirst, Kind.CampaignTwentyFiveClean, Kind.Checkpoint,
            Kind.HighClimb, Kind.ScoreRun, Kind.ClimbRoofs100, Kind.DailyRoute, Kind.DailyForty, Kind.DailyScore25K, Kind.FirstUpgrade, Kind.FirstSkin, Kind.FirstPower, Kind.Postcard, Kind.AccentStyle, Kind.DailyPackage, Kind.Podium,
            Kind.CampaignCrystal];
        Assert.Equal(finished.Order(), TarvelAchievements.ByKind.Where(profile.HasAchievement).Select(a => a.Kind).Order());
        // Unfinished achievements keep their partial progress: the climb to floor 120 finishes
        // ClimbRoofs100 but leaves GalaxyClimb at 120, and 15000 points finish ScoreRun but not
        // ClimbScore100K.
        Assert.Equal(2, profile.AchievementProgress(Def(Kind.CampaignTen)));
        Assert.Equal(3, profile.AchievementProgress(Def(Kind.PostcardCollector)));
        Assert.Equal(120, profile.AchievementProgress(Def(Kind.GalaxyClimb)));
        Assert.Equal(15000, profile.AchievementProgress(Def(Kind.ClimbScore100K)));
        // Three postcards reach the second milestone and not the third.
        Assert.True(profile.HasPostcardMilestone(TarvelProfile.PostcardMilestones[1]));
        Assert.False(profile.HasPostcardMilestone(TarvelProfile.PostcardMilestones[2]));
        Assert.All(finished, kind => Assert.True(Reload(profile).HasRewardClaim(Claim(kind))));

        // A second restore with the same facts finds nothing to add, returns false and must not
        // flush.
        Assert.False(profile.RestoreKnownAchievements(album, 2, false, 0, true, false, 1, true));
        Assert.Equal(flushes + 1, store.FlushCount);
    }

    /// <summary>
    /// Pickups are counted per device so that a copy of the same count is not added twice, while
    /// counts of different devices are summed.
    /// </summary>
    [Fact]
    public void GoldPickupsOfTwoDevicesMergeByDeviceWithoutCountingTwice()
    {
        var a = new TarvelProfile.AchievementState();
        var b = new TarvelProfile.AchievementState();
        var gold = Def(Kind.GoldCollector);
        for (int i = 0; i < 30; i++)
            a.GoldPickup(DeviceA);
        for (int i = 0; i < 25; i++)
            b.GoldPickup(DeviceB);

        var fromA = a.Capture()!;
        Assert.Empty(fromA.progress!);
        Assert.Equal([(DeviceA, 30)], fromA.gold!.Select(g => (g.id, g.value)));

        // the same copy met twice adds nothing
        Assert.True(b.Merge(fromA));
        Assert.False(b.Merge(fromA));
        // 30 and 25 make 55, which passes the target. The per-device list is then given up and one
        // ordinary value, capped at 50, takes its place.
        Assert.True(b.Progress(gold) >= gold.Target);
        var merged = b.Capture()!;
        Assert.Empty(merged.gold!);
        Assert.Contains(merged.progress!, v => v.id == gold.Id && v.value == 50);

        // an incomplete count merges by per-device maximum
        var c = new TarvelProfile.AchievementState();
        for (int i = 0; i < 10; i++)
            c.GoldPickup(DeviceA);
        // Both sides hold the same device, so 10 and 30 give 30, not 40. One pickup on the other
        // device then makes 31.
        Assert.True(c.Merge(fromA));
        Assert.Equal(30, c.Progress(gold));
        c.GoldPickup(DeviceB);
        Assert.Equal(31, c.Progress(gold));
        Assert.Equal([(DeviceA, 30), (DeviceB, 1)], c.Capture()!.gold!.Select(g => (g.id, g.value)));
    }

    static TarvelProfile.AchievementValue Value(string id, int value) => new() { id = id, value = value };

    /// <summary>
    /// The unknown id and the null entry are dropped without spoiling the rest, and 999999 is cut
    /// to the target of 10000. The captured order is the same for both merge orders, so it does not
    /// follow the order of arrival. Merging a copy again, or null, reports no change.
    /// </summary>
    [Fact]
    public void SavedProgressMergesByMaximumInEitherOrder()
    {
        var first = new TarvelProfile.AchievementSave
        {
            progress = [Value("high-climb", 20), Value("combo-eight", 8), Value("no-such-thing", 5), null!],
            advancedProgress = [Value("galaxy-climb", 150)],
        };
        var second = new TarvelProfile.AchievementSave
        {
            progress = [Value("high-climb", 35), Value("combo-eight", 3), Value("score-run", 999999)],
            advancedProgress = [Value("galaxy-climb", 90)],
        };
        foreach (var (x, y) in new[] { (first, second), (second, first) })
        {
            var state = new TarvelProfile.AchievementState();
            Assert.True(state.Merge(x));
            Assert.True(state.Merge(y));
            Assert.False(state.Merge(y));
            Assert.False(state.Merge(null));
            var captured = state.Capture()!;
            Assert.Equal([("high-climb", 35), ("score-run", 10000), ("combo-eight", 8)], captured.progress!.Select(v => (v.id!, v.value)));
            Assert.Equal([("galaxy-climb", 150)], captured.advancedProgress!.Select(v => (v.id!, v.value)));
        }
    }

    /// <summary>
    /// The count is readable from the store after 49 coins without an explicit save. The fiftieth
    /// coin finishes the collector: the wallet gets 50 coins from the pickups and 12 from the
    /// reward, and the per-device list is emptied because the total is settled.
    /// </summary>
    [Fact]
    public void GoldCoinsFinishTheCollectorOnTheProfileAndStopCounting()
    {
        var profile = Named();
        var notices = Notices(profile);
        for (int i = 0; i < 49; i++)
            profile.EarnCoin();
        var device = TarvelProfile.AchievementDeviceId(profile.Store);
        Assert.Equal([(device, 49)], Reload(profile).CaptureShop().achievements!.gold!.Select(g => (g.id, g.value)));
        profile.EarnCoin();
        Assert.Equal([Kind.GoldCollector], notices.Select(a => a.Kind));
        Assert.False(profile.AdvanceGoldAchievement());
        Assert.Equal(50 + 12, profile.Wallet);
        Assert.Empty(profile.CaptureShop().achievements!.gold!);
    }

    /// <summary>
    /// The round is a daily one, so 45 floors and 30000 points are cut to the daily targets of 40
    /// and 25000, and the climbing kinds stay out. Unfinished combo progress of 3 is saved as well.
    /// A state with no progress captures as null, not as an empty save.
    /// </summary>
    [Fact]
    public void SavedProgressReloadsAndStoresBasicAndAdvancedApart()
    {
        var profile = Named();
        Run(profile, floor: 45, points: 30000, combo: 3, daily: true);
        var saved = Reload(profile).CaptureShop().achievements!;
        Assert.Equal([("first-roofs", 10), ("combo-eight", 3)], saved.progress!.Select(v => (v.id!, v.value)));
        Assert.Equal([("daily-forty", 40), ("daily-score-25k", 25000)], saved.advancedProgress!.Select(v => (v.id!, v.value)));
        Assert.Null(new TarvelProfile.AchievementState().Capture());
    }

    /// <summary>
    /// The sums are 53 coins and 7 crystals. A reload must arrive at the same figures, neither
    /// losing the rewards nor adding them a second time.
    /// </summary>
    [Fact]
    public void FundsAreRebuiltFromTheClaimsAtEveryLoad()
    {
        var profile = Named();
        Run(profile, floor: 60, points: 12000, climbing: true);       // first roofs 4, high climb 15, score run 12
        profile.RecordAchievement(Kind.Podium, 1, notify: false);     // 2 crystals
        profile.RecordPostcardAchievements(3);                        // postcard 7, milestones 5+1 and 10+4
        int coins = 4 + 15 + 12 + 7 + 5 + 10;
        int crystals = 2 + 1 + 4;
        Assert.Equal((coins, crystals), (profile.Wallet, profile.PremiumWallet));
        var reloaded = Reload(profile);
        Assert.Equal((coins, crystals), (reloaded.Wallet, reloaded.PremiumWallet));

        // claims alone pay, whatever the progress says; a complete achievement with no claim gets it at load
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.ShopKey,
            "{\"rewardClaims\":[\"achievement-reward:duel-win\",\"postcard-milestone:v1:7\",\"achievement-reward:nonsense\"]," +
            "\"achievements\":{\"progress\":[{\"id\":\"dash\",\"value\":1}]}}");
        // Named has to come first: it loads the store without a name and then saves one, and only
        // the next load has a player to pay for the finished dash. The duel win gives 16, the
        // milestone at seven postcards 20 and 5 crystals, the dash 5, and the unknown claim
        // nothing.
        var fromClaims = Named(store);
        var rebuilt = new TarvelProfile(store);
        Assert.Equal((16 + 20 + 5, 5), (rebuilt.Wallet, rebuilt.PremiumWallet));
        Assert.True(rebuilt.HasRewardClaim(Claim(Kind.Dash)));
        Assert.Contains(Claim(Kind.Dash), store.GetString(TarvelProfile.ShopKey));
        Assert.Equal((16 + 20, 5), (fromClaims.Wallet, fromClaims.PremiumWallet)); // nameless at its load: dash unpaid
    }

    /// <summary>
    /// The first three milestones bring 5 + 10 + 20 coins and 1 + 4 + 5 crystals, and the fourth
    /// adds 35 and 10. Twenty postcards reach no further milestone, and a nameless profile is
    /// refused.
    /// </summary>
    [Fact]
    public void FourteenPostcardsPayTheirFourMilestonesOnce()
    {
        var profile = Named();
        Assert.True(profile.AdvancePostcardMilestones(14));
        Assert.Equal((70, 20), (profile.Wallet, profile.PremiumWallet));
        Assert.All(TarvelProfile.PostcardMilestones, m => Assert.Equal(m.Postcards <= 14, profile.HasPostcardMilestone(m)));
        Assert.False(profile.AdvancePostcardMilestones(14));
        Assert.False(profile.AdvancePostcardMilestones(20));
        Assert.Equal((70, 20), (profile.Wallet, profile.PremiumWallet));
        Assert.False(new TarvelProfile(new PreferenceStore()).AdvancePostcardMilestones(14));
    }

    [Fact]
    public void PurchasesSpendThePlainBalanceFirstAndChargeOnlyTheRest()
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.ShopKey, "{\"wallet\":4,\"rewardClaims\":[\"achievement-reward:high-climb\"]}");
        var profile = Named(store);
        // The player starts with 4 plain coins and 15 from the claim. The first upgrade empties
        // the plain wallet, so no spending is recorded, and completing FirstUpgrade adds 4 to the
        // funds, making 19.
        Assert.True(profile.TryBuyUpgrade(TarvelUpgrade.Jump)); // 4 coins, all from the wallet
        Assert.Null(profile.CaptureShop().achievementSpending);
        // Nothing is left in the plain wallet, so all 7 coins go into the ledger under this device
        // and 19 - 7 leaves 12.
        Assert.True(profile.TryBuyUpgrade(TarvelUpgrade.Jump)); // 7 coins, all from the funds
        Assert.Equal(15 + 4 - 7, profile.Wallet); // the first upgrade itself paid 4 into the funds

        var reloaded = Reload(profile);
        var device = TarvelProfile.AchievementDeviceId(store);
        Assert.Equal([(device, 7, 0)], reloaded.CaptureShop().achievementSpending!.Select(s => (s.device, s.coins, s.crystals)));
        Assert.Equal(12, reloaded.Wallet);
        Assert.True(TarvelProfile.IsValidAchievementSpending(reloaded.CaptureShop().achievementSpending));
    }

    /// <summary>
    /// Each device's entry only grows, so the larger figure is the newer one and taking the maximum
    /// avoids charging twice. Coins and crystals are compared separately: device A keeps 10 over 4,
    /// and device B brings its 3 crystals.
    /// </summary>
    [Fact]
    public void SpendingOfTwoDevicesMergesByMaximumWhateverTheOrder()
    {
        Spend[] first = [new() { device = DeviceA, coins = 10 }];
        Spend[] second = [new() { device = DeviceA, coins = 4 }, new() { device = DeviceB, crystals = 3 }];
        foreach (var (x, y) in new[] { (first, second), (second, first) })
        {
            var ledger = new TarvelProfile.AchievementRewardLedger();
            Assert.True(ledger.Merge(x));
            Assert.True(ledger.Merge(y));
            Assert.False(ledger.Merge(y));
            Assert.Equal((10, 3), (ledger.Coins, ledger.Crystals));
            Assert.Equal([(DeviceA, 10, 0), (DeviceB, 0, 3)],
                ledger.Capture()!.OrderBy(s => s.device).Select(s => (s.device, s.coins, s.crystals)));
        }
    }

    [Fact]
    public void RandomLedgersMergeToTheDeviceMaximumInAnyOrder()
    {
        var random = new Random(1107);
        string[] devices = [DeviceA, DeviceB, "00000000000000000000000000000001", "00000000000000000000000000000002"];
        // Entries with neither coins nor crystals are left out, because a ledger does not keep
        // them and the expected list would not match. The fixed seed repeats the same 200 rounds
        // on every run.
        Spend[] Draw() => devices.Where(_ => random.Next(3) > 0)
            .Select(d => new Spend { device = d, coins = random.Next(0, 40), crystals = random.Next(0, 6) })
            .Where(s => s.coins + s.crystals > 0).ToArray();
        for (int round = 0; round < 200; round++)
        {
            var x = Draw();
            var y = Draw();
            var xy = new TarvelProfile.AchievementRewardLedger();
            xy.Merge(x);
            xy.Merge(y);
            var yx = new TarvelProfile.AchievementRewardLedger();
            yx.Merge(y);
            yx.Merge(x);
            // Both inputs are already contained in the merged ledger, so merging either again must
            // change nothing.
            Assert.False(xy.Merge(x) || xy.Merge(y));

            // The expected result is computed without the ledger: for each device the larger coin
            // figure and the larger crystal figure, with a missing entry counted as zero. The two
            // may come from different inputs.
            var expected = devices.Select(d => (d,
                    Math.Max(x.FirstOrDefault(s => s.device == d)?.coins ?? 0, y.FirstOrDefault(s => s.device == d)?.coins ?? 0),
                    Math.Max(x.FirstOrDefault(s => s.device == d)?.crystals ?? 0, y.FirstOrDefault(s => s.device == d)?.crystals ?? 0)))
                .Where(e => e.Item2 + e.Item3 > 0).ToArray();
            foreach (var ledger in new[] { xy, yx })
            {
                // When both draws are empty the ledger captures null, which stands here for an
                // empty list.
                var captured = ledger.Capture() ?? [];
                Assert.Equal(expected, captured.OrderBy(s => Array.IndexOf(devices, s.device)).Select(s => (s.device!, s.coins, s.crystals)));
                Assert.Equal(expected.Sum(e => e.Item2), ledger.Coins);
                Assert.Equal(expected.Sum(e => e.Item3), ledger.Crystals);
                Assert.True(TarvelProfile.IsValidAchievementSpending(ledger.Capture()));
            }
        }
    }

    /// <summary>
    /// The claims give 15 + 16 coins and 2 crystals. The entries of both devices are summed, 10 + 6
    /// coins and 2 crystals, which leaves 15 coins and no crystals.
    /// </summary>
    [Fact]
    public void MergedSpendingOfTwoDevicesIsChargedOnceAtLoad()
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.ShopKey,
            "{\"rewardClaims\":[\"achievement-reward:high-climb\",\"achievement-reward:duel-win\",\"achievement-reward:podium\"]," +
            "\"achievementSpending\":[{\"device\":\"" + DeviceA + "\",\"coins\":10,\"crystals\":0}," +
            "{\"device\":\"" + DeviceB + "\",\"coins\":6,\"crystals\":2}]}");
        var profile = Named(store);
        Assert.Equal((15 + 16 - 16, 0), (profile.Wallet, profile.PremiumWallet));
    }

    /// <summary>
    /// Zero and negative charges are ignored, so a negative amount cannot raise the balance, and an
    /// entry without any amount does not count as a change when merged.
    /// </summary>
    [Fact]
    public void ANothingChargeLeavesNoEntry()
    {
        var ledger = new TarvelProfile.AchievementRewardLedger();
        ledger.Spend(DeviceA, 0, crystals: false);
        ledger.Spend(DeviceA, -3, crystals: true);
        Assert.Null(ledger.Capture());
        Assert.Equal((0, 0), (ledger.Coins, ledger.Crystals));
        Assert.False(ledger.Merge([new Spend { device = DeviceA }]));
        Assert.Null(ledger.Capture());
    }

    static Spend Entry(string? device, int coins, int crystals) => new() { device = device, coins = coins, crystals = crystals };

    // saved spending, whether a load takes it
    public static TheoryData<Spend?[]?, bool> SavedSpending => new()
    {
        { null, true },
        { [], true },
        { [Entry(DeviceA, 991, 0), Entry(DeviceB, 0, 108)], true },
        { [Entry(DeviceA, 0, 0)], false },
        { [Entry(DeviceA, 5, 0), Entry(DeviceB, 0, 0)], false },
        { [Entry(DeviceA, 5, 0), Entry(DeviceA, 0, 1)], false },
        { [Entry(DeviceA.ToUpperInvariant(), 5, 0)], false },
        { [Entry("01234567-89ab-cdef-0123-456789abcdef", 5, 0)], false },
        { [Entry(DeviceA[..31], 5, 0)], false },
        { [Entry(null, 5, 0)], false },
        { [null], false },
        { [Entry(DeviceA, 992, 0)], false },
        { [Entry(DeviceA, 0, 109)], false },
        { [Entry(DeviceA, -1, 5)], false },
        { [Entry(DeviceA, 5, -1)], false },
        { Enumerable.Range(0, 1099).Select(i => Entry(i.ToString("x32"), 1, 0)).ToArray(), true },
        { Enumerable.Range(0, 1100).Select(i => Entry(i.ToString("x32"), 1, 0)).ToArray(), false },
    };

    /// <summary>
    /// A single entry may hold at most 991 coins and 108 crystals, needs some amount above zero and
    /// a well-formed device id, and no device may appear twice. One bad entry rejects the whole
    /// list. The list itself may have 1099 entries, and the coin limit applies to each entry, not
    /// to their sum, so 1099 entries of one coin pass.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavedSpending))]
    public void SavedSpendingIsTakenOnlyWhenEveryEntryIsSound(Spend?[]? entries, bool valid) =>
        Assert.Equal(valid, TarvelProfile.IsValidAchievementSpending(entries!));

    /// <summary>
    /// The second entry is empty, which spoils the whole list, so the 5 coins of the first are not
    /// charged either: the wallet shows the full 15 instead of 10.
    /// </summary>
    [Fact]
    public void ADamagedSpendingListIsIgnoredAtLoadWhileTheFundsStillFollowTheClaims()
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.ShopKey,
            "{\"rewardClaims\":[\"achievement-reward:high-climb\"]," +
            "\"achievementSpending\":[{\"device\":\"" + DeviceA + "\",\"coins\":5,\"crystals\":0},{\"device\":\"" + DeviceB + "\",\"coins\":0,\"crystals\":0}]}");
        var profile = Named(store);
        Assert.Equal(15, profile.Wallet);
        Assert.Null(profile.CaptureShop().achievementSpending);
    }

    /// <summary>
    /// Only the exact form that a Guid's N format writes is accepted, with no capitals, braces or
    /// blanks, so one device has a single spelling.
    /// </summary>
    [Theory]
    [InlineData(DeviceA, true)]
    [InlineData("0123456789ABCDEF0123456789ABCDEF", false)]
    [InlineData("{0123456789abcdef0123456789abcdef}", false)]
    [InlineData(" 0123456789abcdef0123456789abcdef", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void DeviceIdsAreThirtyTwoLowerCaseDigits(string? text, bool valid) =>
        Assert.Equal(valid, TarvelProfile.IsAchievementDeviceId(text));

    /// <summary>
    /// The stored text is not a valid id and is replaced. The one flush comes from the Save above;
    /// the new id stays as a single pending write, and the second call reads it back instead of
    /// making another.
    /// </summary>
    [Fact]
    public void TheDeviceIdIsMadeOnceAndWaitsForTheNextFlush()
    {
        var store = new PreferenceStore();
        store.SetString(TarvelProfile.AchievementDeviceKey, "not an id");
        store.Save();
        var id = TarvelProfile.AchievementDeviceId(store);
        Assert.True(TarvelProfile.IsAchievementDeviceId(id));
        Assert.Equal(id, TarvelProfile.AchievementDeviceId(store));
        Assert.Equal(1, store.PendingCount);
        Assert.Equal(1, store.FlushCount);
    }
}
