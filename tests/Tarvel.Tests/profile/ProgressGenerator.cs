/*
 * Builds repeatable random player progress for tests, writing most of it into a preference store
 * under the profile's own keys and the rounds through a profile. Device drives the work: it fills
 * the store from Shop, Proof, Album and Ghost, saves it, records a few rounds, and returns a
 * second profile loaded from the result. One Random is passed through all the helpers, so the
 * order of draws is part of the data: adding, removing or moving a draw changes everything made
 * after it. Snapshot gives the stored entries in a fixed order for comparison.
 */
using System.Globalization;
using System.Text;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel.Tests.profile;

/// <summary>
/// Seeded random devices holding one player's progress: wallets, claims, gold floors, boards,
/// achievements, ledger, legendary accents, album days, ghost, proofs and best attempts. Devices made
/// from the same seed share a pool of device ids, so their per-device data can overlap.
/// </summary>
static class ProgressGenerator
{
    public const string Account = "account-0123456789abcdef0123456789abcdef";
    public const string OtherAccount = "account-fedcba9876543210fedcba9876543210";

    /// <summary>
    /// The seed fills the first part of the Guid and the index the second, so a pair gives the same
    /// id every time and indexes 0 to 2 of one seed give three different ids. Format N writes 32
    /// lower-case hex digits without dashes, the form a device id must have.
    /// </summary>
    public static string DeviceId(int seed, int index) =>
        new Guid(seed, (short)index, 7, 0xa1, 0xb2, 0xc3, 0xd4, 0xe5, 0xf6, 7, 8).ToString("N");

    /// <summary>
    /// Day 0 is TarvelDaily.FirstDay. The invariant culture keeps the text the same whatever locale
    /// the tests run under.
    /// </summary>
    public static string Date(int day) =>
        TarvelDaily.FirstDay.AddDays(day).ToString(TarvelProfile.SaveDateFormat, CultureInfo.InvariantCulture);

    /// <summary>A device with one player on it, flushed, with its profile loaded afterwards.</summary>
    public static TarvelProfile Device(int seed, int variant, string owner = Account, string name = "Ala", PreferenceStore? into = null)
    {
        // Variants 0 to 999 keep the streams of neighbouring seeds apart; seed 1 with variant 1000
        // would give 2000, the same stream as seed 2 with variant 0.
        var rng = new Random(seed * 1000 + variant);
        var store = into ?? new PreferenceStore();
        store.SetString(TarvelProfile.PlayerKey, name);
        store.SetString(TarvelProfile.PlayerSaveNameKey, owner);
        // One of only three ids per seed is taken, so two variants may turn out to be the same
        // device.
        store.SetString(TarvelProfile.AchievementDeviceKey, DeviceId(seed, rng.Next(3)));
        store.SetString(TarvelProfile.ShopKey, TarvelOnline.WriteJson(Shop(rng, seed)));
        if (rng.Next(2) == 0)
            store.SetInt(TarvelProfile.TrainingPreferenceKey, 1);
        if (rng.Next(2) == 0)
            store.SetInt(TarvelProfile.ControlIntroPreferenceKey, 1);

        int completed = rng.Next(0, 8);
        store.SetInt(TarvelProfile.CampaignProgressKeyFor(owner), completed);
        for (int stage = 1; stage <= completed; stage++)
        {
            int rules = rng.Next(2, 19);
            // The good proof goes under the drawn version. The damaged one below goes under 9, or
            // under 8 when the good one is itself 9, so it cannot overwrite it.
            store.SetString(TarvelProfile.CampaignProofKeyFor(owner, stage, rules), Proof(rng, rules));
            // a damaged proof under another version is left out of an export, and nothing else is
            if (rng.Next(4) == 0)
                store.SetString(TarvelProfile.CampaignProofKeyFor(owner, stage, rules == 9 ? 8 : 9), "0:ABC");
        }
        // An attempt belongs to the first stage not yet passed, hence completed + 1. With
        // completed at most 7 here, the upper bound always holds.
        if (completed < 100 && rng.Next(2) == 0)
        {
            int rules = rng.Next(2, 19);
            var attempt = new TarvelProfile.CampaignBestAttempt { seed = rng.Next(1, 1 << 30), floor = rng.Next(1, 300), replay = Tape(rng, rules) };
            store.SetString(TarvelProfile.CampaignAttemptKeyFor(owner, completed + 1, rules), TarvelOnline.WriteJson(attempt));
        }

        // Shuffling all 40 days and taking the first few gives distinct days without retries.
        // ToArray fixes the choice, since enumerating the query again would draw a new shuffle.
        // With no days, half the devices still store an empty album and the others have no album
        // key.
        var albumDays = Enumerable.Range(0, 40).OrderBy(_ => rng.Next()).Take(rng.Next(0, 8)).ToArray();
        if (albumDays.Length > 0 || rng.Next(2) == 0)
            store.SetString(TarvelDaily.SaveKeyFor(owner)!, Album(rng, albumDays));
        // A roll of 2 stores nothing, so a device has a ghost of 2 to 5 samples, a ghost of a
        // single sample, or none.
        switch (rng.Next(3))
        {
            case 0:
                store.SetString(TarvelProfile.GhostProgressKeyFor(owner), Ghost(rng, samples: rng.Next(2, 6)));
                break;
            case 1:
                store.SetString(TarvelProfile.GhostProgressKeyFor(owner), Ghost(rng, samples: 1));
                break;
        }
        store.Save();

        // Rounds are recorded through a profile rather than written by key, so the boards hold
        // what RecordRound makes of them. The profile is created only now because it has to load
        // the name, owner and shop written above.
        var profile = new TarvelProfile(store);
        if (rng.Next(3) > 0)
            profile.RecordRound(false, null, rng.Next(0, 90000), rng.Next(0, 400), false);
        if (rng.Next(2) == 0)
            profile.RecordRound(false, null, rng.Next(0, 90000), rng.Next(0, 400), true);
        foreach (var day in Enumerable.Range(0, 40).OrderBy(_ => rng.Next()).Take(rng.Next(0, 4)))
            profile.RecordRound(true, Date(day), rng.Next(0, 30000), rng.Next(0, 80), false);
        // A new profile is loaded so that the caller sees the data as read back from the store,
        // not the state left in memory by the recording.
        return new TarvelProfile(store);
    }

    static TarvelProfile.ShopSave Shop(Random rng, int seed)
    {
        // The default skin is always put in and Distinct drops its repeat if the draw also picked
        // it. The array is therefore never empty, which the draw of equippedSkin below depends on.
        var skins = TarvelProfile.Skins.Where(_ => rng.Next(3) == 0).Select(s => s.Id).Prepend(TarvelProfile.DefaultSkinId).Distinct().ToArray();
        var powers = TarvelProfile.Powers.Where(_ => rng.Next(2) == 0).Select(p => p.Id).ToArray();
        var claims = new List<string>();
        foreach (var achievement in TarvelAchievements.All)
            if (rng.Next(6) == 0)
                claims.Add(TarvelProfile.AchievementRewardPrefix + achievement.Id);
        foreach (var milestone in TarvelProfile.PostcardMilestones)
            if (rng.Next(4) == 0)
                claims.Add(milestone.ClaimId);
        foreach (var skin in TarvelProfile.Skins)
        {
            if (rng.Next(5) == 0)
                claims.Add(TarvelProfile.SkinVariantClaim(skin, TarvelSkinVariant.Dusk));
            if (rng.Next(5) == 0)
                claims.Add(TarvelProfile.SkinVariantClaim(skin, TarvelSkinVariant.Dawn));
        }
        // Numbers can repeat between turns, so the same grant may stand twice in the claims.
        for (int i = rng.Next(0, 4); i > 0; i--)
            claims.Add(TarvelProfile.OnlineRewardClaimPrefix + "grant-" + rng.Next(20));
        for (int stage = 1; stage <= 5; stage++)
            if (rng.Next(3) == 0)
                claims.Add(TarvelProfile.PremiumClaimPrefix + TarvelProfile.CampaignCrystalId(stage));

        // The index is drawn below 100, so the catalogue must have at least 100 stages. A stage
        // drawn twice keeps the later floor.
        var floors = new int[TarvelCampaignCatalog.Count];
        for (int i = rng.Next(0, 12); i > 0; i--)
            floors[rng.Next(100)] = rng.Next(1, 301);

        var bought = Enumerable.Range(0, TarvelDaily.LegendaryAccentCount).Where(_ => rng.Next(3) == 0)
            .Select(i => new TarvelProfile.LegendaryTrailPurchase { id = TarvelDaily.FirstLegendaryAccent + i, crystals = rng.Next(10, 70) }).ToArray();

        // Initialisers run in written order and many of them draw, so reordering these members
        // changes the generated data. The equipped skin, power and trail are picked only from what
        // is owned, and no purchases means a null trail save rather than an empty one.
        return new TarvelProfile.ShopSave
        {
            wallet = rng.Next(0, 5000),
            premiumWallet = rng.Next(0, 300),
            freeRevives = rng.Next(0, 5),
            awardedStagePasses = rng.Next(0, 4),
            skippedCampaignLevels = Enumerable.Range(1, 100).Where(_ => rng.Next(30) == 0).ToArray(),
            campaignGoldFloors = floors,
            achievements = Achievements(rng, seed),
            achievementSpending = Enumerable.Range(0, 3).Where(_ => rng.Next(2) == 0)
                .Select(i => new TarvelProfile.AchievementSpend { device = DeviceId(seed, i), coins = rng.Next(1, 200), crystals = rng.Next(0, 10) }).ToArray(),
            levels = TarvelProfile.Upgrades.Select(u => rng.Next(0, u.MaxLevel + 1)).ToArray(),
            equippedSkin = skins[rng.Next(skins.Length)],
            ownedSkins = skins,
            rewardClaims = [.. claims],
            equippedPower = powers.Length > 0 && rng.Next(2) == 0 ? powers[0] : null,
            ownedPowers = powers,
            legendaryTrails = bought.Length == 0 ? null : new TarvelProfile.LegendaryTrailSave
            {
                purchases = bought,
                equipped = rng.Next(2) == 0 ? bought[rng.Next(bought.Length)].id : 0,
            },
        };
    }

    static TarvelProfile.AchievementSave Achievements(Random rng, int seed)
    {
        // The gold collector is kept out of the ordinary values because its count is saved per
        // device in the gold list. Other values run from 1 to the target inclusive, so some
        // achievements come out complete.
        var gold = TarvelAchievements.Find(TarvelAchievementKind.GoldCollector);
        var chosen = TarvelAchievements.All.Where(a => a != gold && rng.Next(4) == 0)
            .Select(a => (a, new TarvelProfile.AchievementValue { id = a.Id, value = rng.Next(1, a.Target + 1) })).ToList();
        var save = new TarvelProfile.AchievementSave
        {
            progress = chosen.Where(c => !c.a.IsAdvanced).Select(c => c.Item2).ToArray(),
            advancedProgress = chosen.Where(c => c.a.IsAdvanced).Select(c => c.Item2).ToArray(),
            gold = Enumerable.Range(0, 3).Where(_ => rng.Next(2) == 0)
                .Select(i => new TarvelProfile.AchievementValue { id = DeviceId(seed, i), value = rng.Next(1, 30) }).ToArray(),
        };
        return save;
    }

    /// <summary>
    /// The header needs rules 16 or later and the digit rules 14 or later, and the header must come
    /// first. Between 1 and 39 further characters follow.
    /// </summary>
    public static string Tape(Random rng, int rules)
    {
        var tape = new StringBuilder();
        bool doubleJump = false, power = false;
        if (rules >= 16 && rng.Next(3) == 0)
        {
            tape.Append("|AAAABAA");
            doubleJump = true;
        }
        if (rules >= 14 && rng.Next(2) == 0)
        {
            tape.Append((char)('1' + rng.Next(5)));
            power = true;
        }
        const string plain = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdef!.,;~[+]";
        for (int i = rng.Next(1, 40); i > 0; i--)
            tape.Append(rng.Next(5) switch
            {
                0 => '\uE001',
                1 when power => 'g',
                2 when doubleJump => '\uE180',
                _ => plain[rng.Next(plain.Length)],
            });
        return tape.ToString();
    }

    /// <summary>
    /// Under rules 2 a proof is the bare tape; under later rules a positive seed and a colon come
    /// before it.
    /// </summary>
    static string Proof(Random rng, int rules) =>
        rules == 2 ? Tape(rng, rules) : rng.Next(1, int.MaxValue).ToString(CultureInfo.InvariantCulture) + ":" + Tape(rng, rules);

    static string Album(Random rng, int[] dayNumbers)
    {
        var days = dayNumbers.Select(d =>
        {
            var date = Date(d);
            // A completed day stores exactly its target and an open one stays below it, so the
            // flag and the best value agree. The day must have a challenge, or the lookup fails on
            // null. Accent 1 is equipped only from three completed days up.
            int target = TarvelDaily.ChallengeFor(date)!.Target;
            bool completed = rng.Next(2) == 0;
            return new TarvelDaily.DayProgress { date = date, best = completed ? target : rng.Next(0, target), completed = completed };
        }).ToList();
        return TarvelOnline.WriteJson(new TarvelDaily.AlbumSave { days = days, equippedAccent = days.Count(d => d.completed) >= 3 ? 1 : 0 });
    }

    static string Ghost(Random rng, int samples)
    {
        var ghost = new TarvelGhost { date = Date(rng.Next(40)), points = rng.Next(0, 9000), highFloor = rng.Next(0, 60), rulesVersion = 18 };
        // Values grow evenly with the index: sample 2 is (2.5, -7, 1, 2).
        for (int i = 0; i < samples; i++)
            ghost.samples.Add(new TarvelGhost.Sample(i * 1.25f, -i * 3.5f, 1, i));
        return ghost.ToJson();
    }

    /// <summary>Everything the store holds, flushed first.</summary>
    public static SortedDictionary<string, PreferenceValue> Snapshot(PreferenceStore store)
    {
        // Reading goes to the backend, so pending writes must be flushed first. Ordinal order
        // makes two snapshots line up key by key in any locale.
        store.Save();
        return new SortedDictionary<string, PreferenceValue>(store.Backend.Load().ToDictionary(e => e.Key, e => e.Value), StringComparer.Ordinal);
    }
}
