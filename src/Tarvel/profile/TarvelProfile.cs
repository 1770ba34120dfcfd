using System.Text;
using Tarvel.Engine.Storage;
using Tarvel.Locale;

namespace Tarvel.Profile;

/// <summary>
/// The player's profile: the nickname, the save owner whose name ends every per-owner key,
/// and all locally stored progress. Its fields are read from the store only here, in the constructor;
/// afterwards the fields are the truth and every change is written through at once.
/// </summary>
public sealed partial class TarvelProfile
{
    public const string PlayerKey = "kestovarn-player-name";
    public const string PlayerSaveNameKey = "kestovarn-player-save-name-v1";
    public const string ShopKey = "kestovarn-shop-v1";
    public const string ProgressGenerationKey = "tarvel.cloud.progress-generation.v1";
    public const string AccountSavePrefix = "account-";
    public const int NicknameLength = TarvelProtocol.NicknameLength;
    public const string SaveDateFormat = "yyyy-MM-dd";
    public const string BoardPrefix = "kestovarn-leaderboard-v1";
    public const string DailyBoardIndexKey = "kestovarn-leaderboard-dates-v1";
    public const int LeaderboardSize = 10;
    public const string AchievementDeviceKey = "tarvel.achievements.device.v1";
    public const string AchievementRewardPrefix = "achievement-reward:";
    public const string SkinVariantClaimPrefix = "skin-variant:";
    public const string PremiumClaimPrefix = "premium:";
    public const string DefaultSkinId = "default";
    public const string TrainingPreferenceKey = "tarvel.first-roofs.v1";
    public const string ControlIntroPreferenceKey = "tarvel.controls.intro.v1";
    public const int ProgressVersion = 1;

    /// <summary>
    /// Where an unreadable shop record is kept before anything can overwrite it: the lenient load
    /// starts the player from defaults, and the next save would otherwise destroy the only copy.
    /// </summary>
    public const string UnreadableShopKey = ShopKey + UnreadableSuffix;

    const string NameTooLongFormat = "Nick może mieć najwyżej {0} znaków.";

    readonly PreferenceStore store;

    readonly AchievementState achievementState = new();
    readonly List<TarvelAchievement> newAchievements = [];
    readonly AchievementRewardLedger achievementRewardLedger = new();
    int achievementCoins, achievementCrystals;
    public event Action<TarvelAchievement>? AchievementUnlocked;
    readonly Dictionary<int, int> legendaryTrailPrices = [];
    long legendaryCrystalSpending;
    public int EquippedLegendaryAccent { get; private set; }
    public TarvelSkinVariant EquippedSkinVariant { get; private set; }
    readonly int[] levels = new int[Upgrades.Count];
    readonly HashSet<string> ownedSkins = new(StringComparer.Ordinal) { DefaultSkinId };
    readonly HashSet<string> ownedPowers = new(StringComparer.Ordinal);
    readonly HashSet<string> rewardClaims = new(StringComparer.Ordinal);
    readonly HashSet<int> skippedCampaignLevels = [];
    readonly int[] campaignGoldFloors = new int[TarvelCampaignCatalog.Count];
    int awardedStagePasses, wallet, premiumWallet;
    public string PlayerName { get; private set; } = "";
    public string PlayerSaveName { get; private set; } = "";
    public int FreeRevives { get; private set; }
    public TarvelSkin EquippedSkin { get; private set; } = Skins[0];
    public TarvelPower EquippedPower { get; private set; }

    /// <summary>Loads the profile from the store, clamping or dropping each bad field.</summary>
    public TarvelProfile(PreferenceStore store)
    {
        this.store = store;

        PlayerName = NormalizeName(store.GetString(PlayerKey));
        PlayerSaveName = ReadSaveName(store);

        // profiles made before account owners keyed their progress by the nickname itself
        if (PlayerName.Length > 0 && PlayerSaveName.Length == 0)
        {
            // a stored owner that no longer reads (a damaged account id) names the keys of all the progress
            KeepUnreadable(store, PlayerSaveNameKey);
            PlayerSaveName = PlayerName;
            store.SetString(PlayerSaveNameKey, PlayerSaveName);
            store.Save();
        }

        var shop = ReadSave<ShopSave>(store, ShopKey);
        if (shop is null)
        {
            KeepUnreadable(store, ShopKey);
            return;
        }

        wallet = Math.Max(0, shop.wallet);
        premiumWallet = Math.Max(0, shop.premiumWallet);
        FreeRevives = Math.Max(0, shop.freeRevives);
        awardedStagePasses = Math.Max(0, shop.awardedStagePasses);

        if (shop.skippedCampaignLevels is { } skipped)
            foreach (var stage in skipped)
                if (stage >= 1 && stage <= TarvelCampaignCatalog.Count)
                    skippedCampaignLevels.Add(stage);

        if (shop.campaignGoldFloors is { } floors && IsValidCampaignGoldFloors(floors))
            floors.CopyTo(campaignGoldFloors, 0);

        if (IsValidAchievementSave(shop.achievements))
            achievementState.Merge(shop.achievements);

        if (shop.rewardClaims is { } claims)
            foreach (var claim in claims)
                if (claim is not null)
                    rewardClaims.Add(claim);

        LoadLegendaryTrails(shop.legendaryTrails);

        if (shop.ownedPowers is { } powers)
            foreach (var power in Powers)
                if (Array.IndexOf(powers, power.Id) >= 0)
                {
                    ownedPowers.Add(power.Id);
                    if (power.Id == shop.equippedPower)
                        EquippedPower = power.Power;
                }

        if (shop.levels is { } storedLevels)
            for (int i = 0; i < levels.Length && i < storedLevels.Length; i++)
                levels[i] = Math.Clamp(storedLevels[i], 0, Upgrades[i].MaxLevel);

        if (shop.ownedSkins is { } skins)
            foreach (var skin in Skins)
                if (Array.IndexOf(skins, skin.Id) >= 0)
                    ownedSkins.Add(skin.Id);

        foreach (var skin in Skins)
            if (skin.Id == shop.equippedSkin && OwnsSkin(skin))
            {
                EquippedSkin = skin;
                break;
            }

        if (shop.equippedSkin == EquippedSkin.Id && OwnsSkinVariant(EquippedSkin, shop.equippedSkinVariant))
            EquippedSkinVariant = shop.equippedSkinVariant;

        if (LoadAchievementRewards(shop))
            SaveShop();
    }

    /// <summary>The store this profile reads and writes.</summary>
    public PreferenceStore Store => store;

    public bool HasProfile => PlayerName.Length > 0;

    /// <summary>
    /// Validates and stores a nickname; the first one also creates the account save owner.
    /// A refused name changes nothing. A name equal to the current one changes nothing either,
    /// but still flushes when asked.
    /// </summary>
    public bool SetPlayerName(string? name, bool save)
    {
        if (!TryValidatePlayerName(name, out var normalized, out _))
            return false;
        if (PlayerSaveName.Length == 0)
        {
            PlayerSaveName = AccountSavePrefix + Guid.NewGuid().ToString("N");
            store.SetString(PlayerSaveNameKey, PlayerSaveName);
        }
        if (!string.Equals(normalized, PlayerName, StringComparison.Ordinal))
        {
            PlayerName = normalized;
            store.SetString(PlayerKey, PlayerName);
            MarkProgressChanged(store);
        }
        if (save)
            store.Save();
        return true;
    }

    /// <summary>
    /// Checks a typed nickname as the service does. The normalised output is the compact form
    /// (empty when it cannot be made). The length error comes back translated; the other errors
    /// are Polish source texts that the screen translates when drawing.
    /// </summary>
    public static bool TryValidatePlayerName(string? name, out string normalized, out string? error)
    {
        bool valid = TarvelProtocol.TryValidatePlayerName(name, out normalized, out error);
        if (ReferenceEquals(error, TarvelProtocol.NameTooLongError))
            error = TarvelLocale.Format(NameTooLongFormat, [NicknameLength]);
        return valid;
    }

    /// <summary>The compact form cut to the nickname length, never splitting a surrogate pair; empty when invalid.</summary>
    public static string NormalizeName(string? name)
    {
        if (!TryCompactName(name, out var compact))
            return "";
        if (compact.Length <= NicknameLength)
            return compact;
        int cut = char.IsHighSurrogate(compact[NicknameLength - 1]) ? NicknameLength - 1 : NicknameLength;
        return compact[..cut];
    }

    /// <summary>NFC with every run of white space (or U+FEFF) collapsed to one space and the ends trimmed; false for a text the service would refuse.</summary>
    public static bool TryCompactName(string? name, out string compact) => TarvelProtocol.TryCompactName(name, out compact);

    /// <summary>Whether two nicknames name the same player: letter case alone does not make a new one.</summary>
    public static bool SamePlayer(string? a, string? b) =>
        string.Equals(PolishLower(NormalizeName(a)), PolishLower(NormalizeName(b)), StringComparison.Ordinal);

    /// <summary>The stored save owner: an account owner as stored, a legacy one normalised.</summary>
    public static string ReadSaveName(PreferenceStore store)
    {
        var stored = store.GetString(PlayerSaveNameKey);
        return IsAccountSaveName(stored) ? stored : NormalizeName(stored);
    }

    /// <summary>"account-" and 32 hexadecimal digits (either case), 40 units in all.</summary>
    public static bool IsAccountSaveName(string? owner) =>
        owner is not null
        && owner.Length == AccountSavePrefix.Length + 32
        && owner.StartsWith(AccountSavePrefix, StringComparison.Ordinal)
        && Guid.TryParseExact(owner.AsSpan(AccountSavePrefix.Length), "N", out _);

    /// <summary>An account owner, or a legacy owner already in its exact normalised form.</summary>
    public static bool IsValidSaveName(string? owner) =>
        IsAccountSaveName(owner)
        || (TryValidatePlayerName(owner, out var normalized, out _) && string.Equals(normalized, owner, StringComparison.Ordinal));
}
