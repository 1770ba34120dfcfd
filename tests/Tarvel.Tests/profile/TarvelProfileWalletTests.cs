/*
 * Tests how a TarvelProfile earns, spends and refuses coins, crystals, revives and passes. Make
 * seeds and flushes a store and loads a profile from it; the tests then run one operation, often a
 * delegate out of a table, and compare the captured record, the flush count and the achievement
 * notices. What a player can spend is the plain balance in the record plus the unspent rewards of
 * claimed achievements, less the legendary purchases in the case of crystals. Many expected sums
 * depend on that split, so captured fields and the Wallet properties are not interchangeable here.
 */
using System.Text.Json;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel.Tests.profile;

public class TarvelProfileWalletTests
{
    /// <summary>
    /// Stored beside the nickname by Make. Without a stored owner, loading would take the nickname
    /// as the owner and flush it.
    /// </summary>
    const string Owner = "account-0123456789abcdef0123456789abcdef";
    const int Max = int.MaxValue;

    /// <summary>
    /// An empty nickname leaves both player keys unset, for the case without a player. The seed is
    /// flushed before the profile is built, so a later DiscardUnflushed takes away only what came
    /// after it.
    /// </summary>
    static (PreferenceStore Store, TarvelProfile Profile) Make(string shop, string nickname = "Ala")
    {
        var store = new PreferenceStore();
        if (nickname.Length > 0)
        {
            store.SetString(TarvelProfile.PlayerKey, nickname);
            store.SetString(TarvelProfile.PlayerSaveNameKey, Owner);
        }
        store.SetString(TarvelProfile.ShopKey, shop);
        store.Save();
        return (store, new TarvelProfile(store));
    }

    // reward claims whose coin (or crystal) funds add up to at least the amount, and their exact total
    static (string Claims, int Total) FundClaims(int atLeast, bool crystals)
    {
        // Takes achievements in list order until the sum reaches the amount, so the total may
        // exceed it and callers must count with Total. Achievements that pay nothing in the chosen
        // currency are skipped. The claims come back quoted and joined but without brackets, so
        // that two lists can go into one rewardClaims array.
        var claims = new List<string>();
        int total = 0;
        foreach (var a in TarvelAchievements.All)
        {
            if (total >= atLeast)
                break;
            int reward = crystals ? a.RewardCrystals : a.RewardCoins;
            if (reward <= 0)
                continue;
            claims.Add("\"" + TarvelProfile.AchievementRewardPrefix + a.Id + "\"");
            total += reward;
        }
        return (string.Join(",", claims), total);
    }

    static TarvelOnline.RewardGrant Grant(string id, string kind, int amount, string scope = "", int place = 0) =>
        new() { id = id, kind = kind, amount = amount, scope = scope, place = place };

    /// <summary>
    /// Comparing the whole record as text also catches a change in a field that the test doesn't
    /// name.
    /// </summary>
    static string Shop(TarvelProfile p) => TarvelOnline.WriteJson(p.CaptureShop());

    /// <summary>
    /// Operations that must return false, keyed by the name that the theory rows carry. Some lack
    /// funds: the first Jump level costs 4 and the record holds 3. Others get an empty id, a zero
    /// amount, an unknown enum value or a stage just outside 1 to 100, or ask for what is already
    /// worn or owned. A new entry joins the test by itself, and must be refused with the Modest
    /// record.
    /// </summary>
    static readonly Dictionary<string, Func<TarvelProfile, bool>> Actions = new()
    {
        ["reward coins 0"] = p => p.ClaimReward("campaign:1", 0, 5),
        ["reward empty id"] = p => p.ClaimReward("", 10, 0),
        ["reward null id"] = p => p.ClaimReward(null, 10, 0),
        ["premium amount 0"] = p => p.TryClaimPremium("gift", 0),
        ["premium empty id"] = p => p.TryClaimPremium("", 3),
        ["premium over capacity"] = p => p.TryClaimPremium("gift", 11),
        ["campaign crystal 0"] = p => p.TryClaimCampaignCrystal(0),
        ["campaign crystal 101"] = p => p.TryClaimCampaignCrystal(101),
        ["online unknown kind"] = p => p.ClaimOnlineReward(Grant("g1", "gems", 5)),
        ["online amount 0"] = p => p.ClaimOnlineReward(Grant("g1", "coins", 0)),
        ["online empty id"] = p => p.ClaimOnlineReward(Grant("", "coins", 5)),
        ["online null"] = p => p.ClaimOnlineReward(null),
        ["upgrade short"] = p => p.TryBuyUpgrade(TarvelUpgrade.Jump),
        ["upgrade at top"] = p => p.TryBuyUpgrade(TarvelUpgrade.DoubleJump),
        ["upgrade unknown"] = p => p.TryBuyUpgrade((TarvelUpgrade)9),
        ["skin short"] = p => p.TrySelectSkin(TarvelProfile.FindSkin("rivet"), TarvelSkinCurrency.Coins),
        ["skin without crystal price"] = p => p.TrySelectSkin(TarvelProfile.FindSkin("rivet"), TarvelSkinCurrency.Crystals),
        ["skin unknown currency"] = p => p.TrySelectSkin(TarvelProfile.FindSkin("rivet"), (TarvelSkinCurrency)7),
        ["skin equipped"] = p => p.TrySelectSkin(p.EquippedSkin, TarvelSkinCurrency.Coins),
        ["skin null"] = p => p.TrySelectSkin(null, TarvelSkinCurrency.Coins),
        ["variant of unowned skin"] = p => p.TrySelectSkinVariant(TarvelProfile.FindSkin("fox"), TarvelSkinVariant.Dusk),
        ["variant dawn short"] = p => p.TrySelectSkinVariant(p.EquippedSkin, TarvelSkinVariant.Dawn),
        ["variant already worn"] = p => p.TrySelectSkinVariant(p.EquippedSkin, TarvelSkinVariant.Original),
        ["variant unknown"] = p => p.TrySelectSkinVariant(p.EquippedSkin, (TarvelSkinVariant)5),
        ["power short"] = p => p.TryBuyPower(TarvelPower.Rocket),
        ["power none"] = p => p.TryBuyPower(TarvelPower.None),
        ["power owned"] = p => p.TryBuyPower(TarvelPower.Phase),
        ["select unowned power"] = p => p.TrySelectPower(TarvelPower.Rocket),
        ["select equipped power"] = p => p.TrySelectPower(TarvelPower.None),
        ["accent 0 with none equipped"] = p => p.TrySelectLegendaryAccent(0),
        ["accent not legendary"] = p => p.TrySelectLegendaryAccent(19),
        ["accent short"] = p => p.TrySelectLegendaryAccent(TarvelDaily.FirstLegendaryAccent + 1),
        ["spend 0"] = p => p.TrySpendPremium(0),
        ["spend short"] = p => p.TrySpendPremium(2),
        ["revive short"] = p => p.TrySpendCampaignRevive(2),
        ["free revive none"] = p => p.TrySpendFreeRevive(),
    };

    // too little of everything, double jump at its top level and Phase owned
    const string Modest = "{\"wallet\":3,\"premiumWallet\":1,\"levels\":[0,0,0,0,3],\"ownedPowers\":[\"phase\"]}";
    /// <summary>
    /// Leaves room for exactly 10 crystals below int.MaxValue, so a credit of 11 is one too many.
    /// </summary>
    const string NearlyFullCrystals = "{\"premiumWallet\":2147483637}";

    /// <summary>
    /// Only the capacity case needs the nearly full balance; with the single crystal of Modest a
    /// credit of 11 would fit and be accepted.
    /// </summary>
    public static TheoryData<string, string> Refusals()
    {
        var rows = new TheoryData<string, string>();
        foreach (var action in Actions.Keys)
            rows.Add(action, action == "premium over capacity" ? NearlyFullCrystals : Modest);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusalChangesNothingAndWritesNothing(string action, string shop)
    {
        var (store, profile) = Make(shop);
        var before = Shop(profile);
        // The baselines are taken after loading, so a write made by the constructor doesn't count
        // against the operation.
        int flushes = store.FlushCount, generation = TarvelProfile.ProgressGeneration(store);

        Assert.False(Actions[action](profile));
        Assert.Equal(before, Shop(profile));
        // Two checks are needed for writes: the flush count shows one that was saved, the pending
        // count one that was left waiting.
        Assert.Equal(flushes, store.FlushCount);
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(generation, TarvelProfile.ProgressGeneration(store));
    }

    /// <summary>
    /// 100 crystals are there to spend, so the refusal comes from the missing nickname and not from
    /// the price.
    /// </summary>
    [Fact]
    public void LegendaryAccentsNeedANickname()
    {
        var (store, profile) = Make("{\"premiumWallet\":100}", nickname: "");
        Assert.False(profile.TrySelectLegendaryAccent(TarvelDaily.FirstLegendaryAccent));
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(100, profile.PremiumWallet);
    }

    /// <summary>
    /// Each row pairs a grant with the claim id it must leave behind. ClaimReward stores its id as
    /// given, premium credits get the prefix premium: and online grants online-reward:, so the same
    /// short id in two routes makes two claims.
    /// </summary>
    public static TheoryData<string, Func<TarvelProfile, bool>> OneTimeGrants => new()
    {
        { "campaign:1", p => p.ClaimReward("campaign:1", 10, 1) },
        { "premium:gift", p => p.TryClaimPremium("gift", 4) },
        { "premium:campaign:7", p => p.TryClaimCampaignCrystal(7) },
        { "online-reward:a", p => p.ClaimOnlineReward(Grant("a", "coins", 5)) },
        { "online-reward:b", p => p.ClaimOnlineReward(Grant("b", "crystals", 5)) },
        { "online-reward:c", p => p.ClaimOnlineReward(Grant("c", "revives", 2)) },
        { "online-reward:d", p => p.ClaimOnlineReward(Grant("d", "pass", 1)) },
    };

    [Theory]
    [MemberData(nameof(OneTimeGrants))]
    public void GrantIsRecordedOnceAndRepeatingItChangesNothing(string claim, Func<TarvelProfile, bool> grant)
    {
        var (store, profile) = Make("{}");
        Assert.True(grant(profile));
        Assert.True(profile.HasRewardClaim(claim));
        var after = Shop(profile);
        int flushes = store.FlushCount;

        Assert.False(grant(profile));
        Assert.Equal(after, Shop(profile));
        Assert.Equal(flushes, store.FlushCount);

        // the grant and its claim were committed together: a crash now loses neither
        store.DiscardUnflushed();
        var reloaded = new TarvelProfile(store);
        Assert.Equal(after, Shop(reloaded));
        // The claim must also block the grant after a reload, or a player could collect it again
        // at each start.
        Assert.False(grant(reloaded));
    }

    // operation; the claim it records ("" for none); the achievements it finishes, in notice order
    static readonly Dictionary<string, (Func<TarvelProfile, bool> Act, string Claim, TarvelAchievementKind[] Finished)> Hooks = new()
    {
        ["crystal revive"] = (p => p.TrySpendCampaignRevive(1), "", [TarvelAchievementKind.CrystalRevive]),
        ["plain crystal spend"] = (p => p.TrySpendPremium(1), "", []),
        // the stage prefix is looked for on the credit, not on the stored claim
        ["stage crystal credit"] = (p => p.TryClaimPremium("campaign:4", 1), "premium:campaign:4", [TarvelAchievementKind.CampaignCrystal]),
        ["stage coins"] = (p => p.ClaimReward("campaign:4", 10, 1), "campaign:4", []),
        ["hard stage"] = (p => p.ClaimReward("campaign-hard:4", 25, 5), "campaign-hard:4", []),
        ["raid"] = (p => p.ClaimReward("raid:2026-12-01", 40, 0), "raid:2026-12-01", []),
        ["dusk variant"] = (p => p.TrySelectSkinVariant(p.EquippedSkin, TarvelSkinVariant.Dusk), "skin-variant:default-dusk", []),
        ["second skin"] = (p => p.TrySelectSkin(TarvelProfile.FindSkin("rivet"), TarvelSkinCurrency.Coins), "", [TarvelAchievementKind.FirstSkin]),
        ["legendary accent"] = (p => p.TrySelectLegendaryAccent(TarvelDaily.FirstLegendaryAccent), "", [TarvelAchievementKind.AccentStyle]),
        ["package prize"] = (p => p.ClaimOnlineReward(Grant("package:2026-12-01", "coins", 5, "daily", 1)), "online-reward:package:2026-12-01",
            [TarvelAchievementKind.DailyPackage, TarvelAchievementKind.Podium]),
        ["raid podium"] = (p => p.ClaimOnlineReward(Grant("podium:raid:7", "coins", 5, "raid", 3)), "online-reward:podium:raid:7", [TarvelAchievementKind.Podium]),
        ["fourth place"] = (p => p.ClaimOnlineReward(Grant("podium:weekly:7", "coins", 5, "weekly", 4)), "online-reward:podium:weekly:7", []),
        ["duel winner"] = (p => p.ClaimOnlineReward(Grant("podium:duel:7", "coins", 5, "duel", 1)), "online-reward:podium:duel:7", []),
    };

    public static TheoryData<string> HookRows() => [.. Hooks.Keys];

    /// <summary>
    /// Each row must finish exactly the listed achievements, in that order. First place in a daily
    /// package gives DailyPackage and then Podium; third place in a raid gives Podium, while fourth
    /// place in the weekly and a duel win give none. The starting balance of 500 coins and 100
    /// crystals covers the purchases among the rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(HookRows))]
    public void EachOperationRecordsItsClaimAndFinishesOnlyItsOwnAchievements(string operation)
    {
        var (act, claim, finished) = Hooks[operation];
        var (_, profile) = Make("{\"wallet\":500,\"premiumWallet\":100}");
        var notices = new List<TarvelAchievement>();
        // Subscribed after loading, so the list holds only the notices that the operation raises.
        profile.AchievementUnlocked += notices.Add;
        var claimsBefore = profile.CaptureShop().rewardClaims!;

        Assert.True(act(profile));
        // A finished achievement records a reward claim of its own. Those are filtered out by
        // prefix, leaving the claim of the operation itself.
        var added = profile.CaptureShop().rewardClaims!.Except(claimsBefore)
            .Where(c => !c.StartsWith(TarvelProfile.AchievementRewardPrefix, StringComparison.Ordinal));
        Assert.Equal(claim.Length == 0 ? [] : [claim], added);
        Assert.Equal(finished, notices.Select(a => a.Kind));
    }

    /// <summary>
    /// An unknown kind must be refused without recording its claim; otherwise the same id would
    /// count as already used once the kind is supported.
    /// </summary>
    [Fact]
    public void GrantOfAnUnknownKindStaysClaimableOnceTheKindIsKnown()
    {
        var (_, profile) = Make("{}");
        Assert.False(profile.ClaimOnlineReward(Grant("x", "gems", 5)));
        Assert.False(profile.HasRewardClaim("online-reward:x"));
        Assert.True(profile.ClaimOnlineReward(Grant("x", "coins", 5)));
        Assert.Equal(5, profile.Wallet);
    }

    // shop record, grant, expected (wallet, premiumWallet, free revives, awarded passes) in the captured record
    public static TheoryData<string, Func<TarvelProfile, bool>, int[]> SaturatingGrants => new()
    {
        { "{\"wallet\":" + (Max - 5) + "}", p => p.ClaimReward("campaign:2", 100, 0), [Max, 0, 0, 0] },
        { "{\"wallet\":" + (Max - 5) + "}", p => p.ClaimOnlineReward(Grant("a", "coins", 9)), [Max, 0, 0, 0] },
        { "{\"premiumWallet\":" + (Max - 3) + "}", p => p.ClaimReward("campaign:2", 1, 50), [1, Max, 0, 0] },
        { "{\"premiumWallet\":" + (Max - 3) + "}", p => p.ClaimOnlineReward(Grant("a", "crystals", 9)), [0, Max, 0, 0] },
        { "{\"freeRevives\":" + (Max - 1) + "}", p => p.ClaimOnlineReward(Grant("a", "revives", 9)), [0, 0, Max, 0] },
        { "{\"awardedStagePasses\":" + (Max - 1) + "}", p => p.ClaimOnlineReward(Grant("a", "pass", 9)), [0, 0, 0, Max] },
        // the spendable total is what reaches the top, so unspent reward funds leave less room in the plain balance
        { "{\"wallet\":" + (Max - 100) + ",\"rewardClaims\":[" + FundClaims(60, false).Claims + "]}",
            p => p.ClaimReward("campaign:2", 1000, 0), [Max - FundClaims(60, false).Total, 0, 0, 0] },
        { "{\"premiumWallet\":" + (Max - 100) + ",\"rewardClaims\":[" + FundClaims(5, true).Claims + "]}",
            p => p.ClaimOnlineReward(Grant("a", "crystals", 1000)), [0, Max - FundClaims(5, true).Total, 0, 0] },
    };

    /// <summary>
    /// A grant near the top is accepted and cut to what fits: Max - 5 coins plus 100 end at Max.
    /// Unspent achievement rewards count towards the top, so with T coins of them the plain balance
    /// stops at Max - T. That row starts at Max - 100 and needs T to be at most 100, or the total
    /// would be at the top before the grant.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaturatingGrants))]
    public void GrantsNearTheTopSaturate(string shop, Func<TarvelProfile, bool> grant, int[] expected)
    {
        var (_, profile) = Make(shop);
        Assert.True(grant(profile));
        var s = profile.CaptureShop();
        Assert.Equal(expected, new[] { s.wallet, s.premiumWallet, s.freeRevives, s.awardedStagePasses });
        // An addition that overflowed would wrap to a negative number and fall out of this range.
        Assert.InRange(profile.Wallet, 0, Max);
        Assert.InRange(profile.PremiumWallet, 0, Max);
    }

    /// <summary>
    /// Unlike the grants above, TryClaimPremium doesn't cut the amount: with room for 3, a credit
    /// of 4 is refused whole and 3 still fits afterwards.
    /// </summary>
    [Fact]
    public void CrystalCreditBeyondTheRoomIsRefusedWhole()
    {
        var (_, profile) = Make("{\"premiumWallet\":" + (Max - 3) + "}");
        Assert.Equal(3, profile.PremiumCreditCapacity);
        Assert.False(profile.TryClaimPremium("gift", 4));
        Assert.True(profile.TryClaimPremium("gift", 3));
        Assert.Equal(Max, profile.PremiumWallet);
    }

    /// <summary>
    /// The plain balance has room for 10 more, but with at least 100 coins of achievement rewards
    /// on top the spendable total is already at Max. A pickup can't raise that total, so the plain
    /// balance stays and nothing is flushed.
    /// </summary>
    [Fact]
    public void SpendableCoinsSaturateAndAPickupAtTheTopWritesNothing()
    {
        var funds = FundClaims(100, false);
        // with the gold collector complete a pickup counts for nothing else either
        var (store, profile) = Make("{\"wallet\":" + (Max - 10) + ",\"rewardClaims\":[" + funds.Claims + "]," +
            "\"achievements\":{\"progress\":[{\"id\":\"gold-collector\",\"value\":50}]}}");
        Assert.Equal(Max, profile.Wallet);
        int flushes = store.FlushCount;

        profile.EarnCoin();
        Assert.Equal(Max - 10, profile.CaptureShop().wallet);
        Assert.Equal(flushes, store.FlushCount);
    }

    /// <summary>
    /// No save is called here, so 8 coins after the discard mean that EarnCoin flushed by itself.
    /// </summary>
    [Fact]
    public void PickupBelowTheTopIsSavedAtOnce()
    {
        var (store, profile) = Make("{\"wallet\":7}");
        profile.EarnCoin();
        store.DiscardUnflushed();
        Assert.Equal(8, new TarvelProfile(store).Wallet);
    }

    /// <summary>
    /// Dusk costs 35 coins and Dawn 2 crystals. The plain balances give their 20 coins and 1
    /// crystal first, and the remaining 15 coins and 1 crystal are charged to the achievement
    /// rewards. Both charges go into one entry under this device's id.
    /// </summary>
    [Fact]
    public void PurchaseTakesThePlainBalanceFirstAndChargesOnlyTheRestToThisDevice()
    {
        var coins = FundClaims(40, false);
        var crystals = FundClaims(3, true);
        var (store, profile) = Make("{\"wallet\":20,\"premiumWallet\":1,\"ownedSkins\":[\"rivet\"],\"rewardClaims\":[" +
            coins.Claims + "," + crystals.Claims + "]}");
        Assert.Equal(20 + coins.Total, profile.Wallet);

        Assert.True(profile.TrySelectSkinVariant(profile.EquippedSkin, TarvelSkinVariant.Dusk));
        Assert.True(profile.TrySelectSkinVariant(profile.EquippedSkin, TarvelSkinVariant.Dawn));
        var shop = profile.CaptureShop();
        Assert.Equal((0, 0), (shop.wallet, shop.premiumWallet));
        var entry = Assert.Single(shop.achievementSpending!);
        Assert.Equal(store.GetString(TarvelProfile.AchievementDeviceKey), entry.device);
        Assert.True(TarvelProfile.IsAchievementDeviceId(entry.device));
        Assert.Equal((35 - 20, 2 - 1), (entry.coins, entry.crystals));
        // The total drops by the full price, whichever part paid; the split only decides what is
        // entered as this device's spending.
        Assert.Equal(20 + coins.Total - 35, profile.Wallet);
        Assert.Equal(1 + crystals.Total - 2, profile.PremiumWallet);

        // the device id and the spend were committed with the record, so a crash keeps both
        store.DiscardUnflushed();
        var reloaded = new TarvelProfile(store);
        Assert.Equal((profile.Wallet, profile.PremiumWallet), (reloaded.Wallet, reloaded.PremiumWallet));
        Assert.Equal(entry.device, store.GetString(TarvelProfile.AchievementDeviceKey));
    }

    /// <summary>
    /// First come purchases that the plain 500 coins and 5 crystals cover: Jump for 4 coins, Dawn
    /// for 2 crystals, a spend of 3 crystals and Phase for 240 coins. They must leave neither a
    /// spending entry nor a device id.
    /// </summary>
    [Fact]
    public void PurchaseCoveredByThePlainBalanceChargesNothingToTheLedger()
    {
        // an entry of nothing would make the whole saved spending invalid, refunding every device
        var funds = FundClaims(110, false);
        var (store, profile) = Make("{\"wallet\":500,\"premiumWallet\":5,\"rewardClaims\":[" + funds.Claims + "]}");

        Assert.True(profile.TryBuyUpgrade(TarvelUpgrade.Jump));
        Assert.True(profile.TrySelectSkinVariant(profile.EquippedSkin, TarvelSkinVariant.Dawn));
        Assert.True(profile.TrySpendPremium(3));
        Assert.True(profile.TryBuyPower(TarvelPower.Phase));
        Assert.Null(profile.CaptureShop().achievementSpending);
        Assert.False(store.HasKey(TarvelProfile.AchievementDeviceKey));

        // spend into the funds once, then again only from the plain balance: still one entry with what was charged
        Assert.True(profile.TryBuyPower(TarvelPower.Rocket));
        var charged = Assert.Single(profile.CaptureShop().achievementSpending!).coins;
        // 256 plain coins are left after Jump and Phase, so Rocket at 360 takes them and charges
        // 104 to the rewards, which hold at least 110.
        Assert.Equal(360 - (500 - 4 - 240), charged);
        Assert.True(profile.ClaimReward("campaign:1", 10, 0));
        // The 10 coins just claimed pay for the second Jump level from the plain balance, so the
        // entry must keep its old charge.
        Assert.True(profile.TryBuyUpgrade(TarvelUpgrade.Jump));
        var entry = Assert.Single(profile.CaptureShop().achievementSpending!);
        Assert.Equal((charged, 0), (entry.coins, entry.crystals));
        Assert.DoesNotContain(new TarvelProfile(store).CaptureShop().achievementSpending!, e => e.coins + e.crystals == 0);
    }

    /// <summary>
    /// Runs through each kind of purchase and choice, then reloads after a simulated crash. It also
    /// fixes what is paid once only: a variant or an accent that was bought before is put on again
    /// without a charge.
    /// </summary>
    [Fact]
    public void PurchasesAndEquipmentSurviveAReloadAndACrash()
    {
        var (store, profile) = Make("{\"wallet\":2000,\"premiumWallet\":100}");
        var rivet = TarvelProfile.FindSkin("rivet")!;
        int accent = TarvelDaily.FirstLegendaryAccent + 2;

        Assert.True(profile.TryBuyUpgrade(TarvelUpgrade.Jump));
        Assert.Equal(1, profile.GetLevel(TarvelUpgrade.Jump, daily: false));
        // A daily run doesn't see the bought level, so upgrades give no advantage there.
        Assert.Equal(0, profile.GetLevel(TarvelUpgrade.Jump, daily: true));
        Assert.True(profile.TrySelectSkin(rivet, TarvelSkinCurrency.Coins));
        // the first upgrade and the first extra skin each pay their achievement into the funds
        int firstUpgrade = TarvelAchievements.Find(TarvelAchievementKind.FirstUpgrade).RewardCoins;
        int firstSkin = TarvelAchievements.Find(TarvelAchievementKind.FirstSkin).RewardCoins;
        Assert.Equal(2000 - TarvelProfile.Upgrades[0].GetPrice(0) - rivet.Price + firstUpgrade + firstSkin, profile.Wallet);
        Assert.True(profile.TrySelectSkinVariant(rivet, TarvelSkinVariant.Dawn));
        Assert.True(profile.TrySelectSkinVariant(rivet, TarvelSkinVariant.Original));
        int crystals = profile.PremiumWallet;
        // an owned variant costs nothing the second time
        Assert.True(profile.TrySelectSkinVariant(rivet, TarvelSkinVariant.Dawn));
        Assert.Equal(crystals, profile.PremiumWallet);
        Assert.Equal("rivet-dawn", profile.EquippedSkinArtId);
        Assert.True(profile.HasRewardClaim("skin-variant:rivet-dawn"));

        Assert.True(profile.TryBuyPower(TarvelPower.Phase));
        // Buying a power doesn't equip it; that takes a separate TrySelectPower.
        Assert.Equal(TarvelPower.None, profile.EquippedPower);
        Assert.True(profile.TrySelectPower(TarvelPower.Phase));

        Assert.True(profile.TrySelectLegendaryAccent(accent));
        // The accent costs 40 crystals, but the stored plain balance stays at 98, the 100 less 2
        // for Dawn. The purchase is kept in the legendary record and subtracted when PremiumWallet
        // is read, so lowering the plain balance as well would charge it twice.
        Assert.Equal(crystals - 40, profile.PremiumWallet);
        Assert.Equal(98, profile.CaptureShop().premiumWallet);
        Assert.True(profile.TrySelectLegendaryAccent(0));
        Assert.True(profile.TrySelectLegendaryAccent(accent));
        Assert.Equal(crystals - 40, profile.PremiumWallet);

        var saved = Shop(profile);
        store.DiscardUnflushed();
        var reloaded = new TarvelProfile(store);
        Assert.Equal(saved, Shop(reloaded));
        Assert.Equal((profile.Wallet, profile.PremiumWallet), (reloaded.Wallet, reloaded.PremiumWallet));
        Assert.Equal((rivet, TarvelSkinVariant.Dawn, TarvelPower.Phase, accent),
            (reloaded.EquippedSkin, reloaded.EquippedSkinVariant, reloaded.EquippedPower, reloaded.EquippedLegendaryAccent));
        Assert.True(reloaded.OwnsLegendaryAccent(accent));
    }

    // stored legendary record; whether it is taken
    public static TheoryData<string, bool> LegendaryRecords => new()
    {
        { "{\"purchases\":[{\"id\":1500000,\"crystals\":20},{\"id\":1500004,\"crystals\":5}],\"equipped\":1500004}", true },
        { "{\"purchases\":[{\"id\":1500000,\"crystals\":20}],\"equipped\":0}", true },
        { "{\"purchases\":[{\"id\":1500000,\"crystals\":20},{\"id\":1500000,\"crystals\":20}],\"equipped\":0}", false },
        { "{\"purchases\":[{\"id\":1500000,\"crystals\":0}],\"equipped\":0}", false },
        { "{\"purchases\":[{\"id\":1500005,\"crystals\":20}],\"equipped\":0}", false },
        { "{\"purchases\":[{\"id\":1500000,\"crystals\":20}],\"equipped\":1500001}", false },
        { "{\"purchases\":[null],\"equipped\":0}", false },
    };

    /// <summary>
    /// A legendary record is taken whole or dropped whole. A repeated id, a price of 0, the id
    /// 1500005, a null entry or an equipped accent that was not bought each spoil all of it. The
    /// first row costs 20 + 5 and leaves 75 of the 100 crystals; a dropped record leaves all 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(LegendaryRecords))]
    public void LegendaryPurchasesLoadOnlyFromAValidRecord(string record, bool taken)
    {
        var (_, profile) = Make("{\"premiumWallet\":100,\"legendaryTrails\":" + record + "}");
        Assert.Equal(taken, profile.OwnsLegendaryAccent(1500000));
        Assert.Equal(taken ? 100 - JsonSerializer.Deserialize<JsonElement>(record).GetProperty("purchases")
            .EnumerateArray().Sum(p => p.GetProperty("crystals").GetInt32()) : 100, profile.PremiumWallet);
        // A taken record must come back as the same text, so the valid rows have to keep the
        // compact form and the field order that WriteJson produces.
        Assert.Equal(taken ? record : "null", TarvelOnline.WriteJson(profile.CaptureShop().legendaryTrails));
    }

    /// <summary>
    /// 5 crystals less 30 spent would be -25, but the shown balance stops at 0. The room for
    /// credits is still Max - 5, because it is measured from the plain balance and not from the
    /// shown one.
    /// </summary>
    [Fact]
    public void LegendarySpendingBeyondTheBalanceShowsNoCrystals()
    {
        var (_, profile) = Make("{\"premiumWallet\":5,\"legendaryTrails\":{\"purchases\":[{\"id\":1500001,\"crystals\":30}],\"equipped\":0}}");
        Assert.Equal(0, profile.PremiumWallet);
        Assert.Equal(Max - 5, profile.PremiumCreditCapacity);
    }

    /// <summary>
    /// Three passes with five skipped stages give 0 and not -2; five with three skipped leave 2.
    /// </summary>
    [Fact]
    public void StagePassesCountOnlyPassesNotYetUsed()
    {
        Assert.Equal(0, Make("{\"awardedStagePasses\":3,\"skippedCampaignLevels\":[1,2,3,4,5]}").Profile.StagePasses);
        Assert.Equal(2, Make("{\"awardedStagePasses\":5,\"skippedCampaignLevels\":[1,2,3]}").Profile.StagePasses);
    }

    /// <summary>
    /// The discard checks the spend: had it stayed unflushed, the revive granted and saved before
    /// would be back after the reload.
    /// </summary>
    [Fact]
    public void FreeReviveIsUsedOnceAndSaved()
    {
        var (store, profile) = Make("{}");
        Assert.True(profile.ClaimOnlineReward(Grant("r", "revives", 1)));
        Assert.True(profile.TrySpendFreeRevive());
        Assert.False(profile.TrySpendFreeRevive());
        store.DiscardUnflushed();
        Assert.Equal(0, new TarvelProfile(store).FreeRevives);
    }

    /// <summary>
    /// A batch applies what it can, passes over the unknown kind and the null, and saves once at
    /// the end. Applied and queued are different things: the fourth place in the weekly and the
    /// duel win are paid out but not queued, while the package prize is queued for its second
    /// place.
    /// </summary>
    [Fact]
    public void OnlineRewardsSaveOnceAndQueueOnlyAppliedPodiumPrizes()
    {
        var (store, profile) = Make("{}");
        var grants = new[]
        {
            Grant("podium:daily:1", "coins", 50, "daily", 1),
            Grant("podium:weekly:1", "crystals", 5, "weekly", 4),
            Grant("package:2026-12-01", "pass", 1, "daily", 2),
            Grant("podium:duel:1", "coins", 5, "duel", 1),
            Grant("podium:raid:1", "gems", 5, "raid", 1),
            null,
            Grant("podium:raid:2", "revives", 2, "raid", 3),
        };
        var queue = new Queue<TarvelOnline.RewardGrant>();
        int flushes = store.FlushCount;

        profile.ClaimOnlineRewards(grants, queue);
        Assert.Equal(["podium:daily:1", "package:2026-12-01", "podium:raid:2"], queue.Select(g => g.id));
        Assert.Equal(flushes + 1, store.FlushCount);
        // the package and the podium also finish their achievements, which pay into the funds
        int package = TarvelAchievements.Find(TarvelAchievementKind.DailyPackage).RewardCoins;
        int podium = TarvelAchievements.Find(TarvelAchievementKind.Podium).RewardCrystals;
        // Coins are 50 from the daily and 5 from the duel, crystals 5 from the weekly, each with
        // the achievement's own reward on top. The two revives and the pass come straight from
        // their grants.
        Assert.Equal((55 + package, 5 + podium, 2, 1), (profile.Wallet, profile.PremiumWallet, profile.FreeRevives, profile.StagePasses));

        // the same grants again apply nothing: no save and nothing queued
        queue.Clear();
        profile.ClaimOnlineRewards(grants, queue);
        Assert.Empty(queue);
        Assert.Equal(flushes + 1, store.FlushCount);
    }
}
