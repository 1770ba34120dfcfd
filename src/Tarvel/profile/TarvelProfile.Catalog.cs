/*
 * Builds the fixed catalogues and shared constants of the profile once, in a static constructor,
 * and offers lookups over them. The constructor totals the achievement rewards, then fills the
 * milestone, skin, upgrade and power lists, each wrapped read-only, plus the Polish culture, the
 * whitespace pattern and the Warsaw zone. The runtime runs it once, before the first use of the
 * type, and other threads wait for it, so readers need no lock. Static field initializers
 * elsewhere in this class run before the constructor body and would still see null in these
 * fields. Skins come from one literal table through small helpers, and the lookups scan the
 * finished lists and answer null when nothing matches.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tarvel.Profile;

public sealed partial class TarvelProfile
{
    /// <summary>
    /// The coins of all entries in the achievement catalogue added together, so it follows that
    /// catalogue without a second number to keep in step. It stays 0 until the static constructor
    /// assigns it; a static initializer that copied it earlier would keep the 0.
    /// </summary>
    public static readonly int MaxAchievementCoins;
    /// <summary>
    /// The crystal total, taken in the same pass as the coins so that both figures describe the
    /// same set of achievements.
    /// </summary>
    public static readonly int MaxAchievementCrystals;
    /// <summary>
    /// Kept in ascending order of the first number of each entry, from 1 to 60. The list is filled
    /// by literals in the constructor and cannot be changed through this reference.
    /// </summary>
    public static readonly IReadOnlyList<TarvelPostcardMilestone> PostcardMilestones;
    /// <summary>Index 0 is the default skin every profile owns.</summary>
    public static readonly IReadOnlyList<TarvelSkin> Skins;
    /// <summary>
    /// The culture whose collation breaks ties between player names on a board, where Ł is a letter
    /// of its own after L. Keys, dates and digits are formatted with the invariant culture instead;
    /// using this one there would tie stored text to regional settings. The instance is the shared
    /// read-only one, so setting a property on it throws.
    /// </summary>
    public static readonly CultureInfo PolishCulture;
    /// <summary>
    /// Matches a whole run of white space as one match, so a replacement turns "a", two spaces, a
    /// tab and "b" into a single gap rather than three. A Regex is immutable, which lets callers on
    /// different threads share this instance.
    /// </summary>
    public static readonly Regex Whitespace;
    /// <summary>Null when the system has no usable zone; dates then follow the fixed EU rule.</summary>
    public static readonly TimeZoneInfo? WarsawTimeZone;
    /// <summary>Indexed by <see cref="TarvelUpgrade"/>.</summary>
    public static readonly IReadOnlyList<TarvelUpgradeInfo> Upgrades;
    /// <summary>In power order; <see cref="TarvelPower.None"/> has no entry.</summary>
    public static readonly IReadOnlyList<TarvelPowerInfo> Powers;

    // One explicit set-up, so the order holds across the partial files: the reward maxima
    // need the achievement catalogue, and nothing here may throw, or the whole profile type is lost.
    static TarvelProfile()
    {
        // Both sums start at zero, so an empty achievement catalogue would give maxima of 0 rather
        // than an error.
        int coins = 0, crystals = 0;
        // Reading the achievement catalogue here can trigger its own static set-up while this
        // constructor is still running. If that set-up ever read Skins, Upgrades or another list
        // of this class, it would find null, because none of them is assigned yet. Keep the
        // dependency one way: the profile reads the achievements, not the reverse during
        // initialization.
        foreach (var achievement in TarvelAchievements.ByKind)
        {
            // The maximum is a total, not the largest single reward: two entries paying 10 and 25
            // coins give 35. An entry listed twice in the catalogue would count twice.
            coins += achievement.RewardCoins;
            crystals += achievement.RewardCrystals;
        }
        MaxAchievementCoins = coins;
        MaxAchievementCrystals = crystals;

        // The type argument is spelled out because a collection of bare new(...) items gives the
        // compiler nothing to infer it from. The first and second numbers rise from row to row,
        // but the third does not: the row starting with 14 ends in 10 and the next, starting with
        // 21, ends in 8. Code must therefore not treat the third column as sorted or search it as
        // if it were.
        PostcardMilestones = Freeze<TarvelPostcardMilestone>(
        [
            new(1, 5, 1),
            new(3, 10, 4),
            new(7, 20, 5),
            new(14, 35, 10),
            new(21, 45, 8),
            new(30, 55, 10),
            new(45, 70, 12),
            new(60, 90, 15),
        ]);

        // Here the type is inferred, since BuildSkins returns a typed array. The builder uses only
        // literals and the helpers below, none of which reads a field of this class, so it may run
        // before the culture and the pattern are set. A builder that began to use one of those
        // would have to be called after its assignment.
        Skins = Freeze(BuildSkins());

        // GetCultureInfo returns a cached culture without the user's regional overrides, so names
        // rank by the same rules whatever the player has customised on the device.
        PolishCulture = CultureInfo.GetCultureInfo("pl-PL");
        Whitespace = new Regex(@"[\s\uFEFF]+");
        // Null is an accepted result here and must stay one: the field is nullable, and each
        // reader has to test it before converting a time.
        WarsawTimeZone = FindWarsawTimeZone();

        // Position matters: entry i has to be the upgrade whose enum value is i, so a new enum
        // member needs its row at the matching place, and reordering rows alone would make an
        // index return another upgrade's data. The trailing numbers rise within each row, but the
        // rows differ in length: 15 for Jump, 10 for Magnet, 8 for Speed and Dash, 3 for the last
        // three. A loop over them must use the length of its own row, not a shared maximum.
        Upgrades = Freeze<TarvelUpgradeInfo>(
        [
            new(TarvelUpgrade.Jump, "Wyższy skok", 4, 7, 11, 16, 22, 30, 41, 55, 66, 79, 93, 108, 124, 141, 159),
            new(TarvelUpgrade.Speed, "Szybszy ruch", 4, 7, 11, 16, 22, 30, 41, 55),
            new(TarvelUpgrade.Dash, "Mocniejszy zryw", 5, 8, 12, 17, 23, 32, 44, 59),
            new(TarvelUpgrade.Magnet, "Magnes na monety", 5, 9, 14, 20, 28, 38, 51, 62, 75, 90),
            new(TarvelUpgrade.DoubleJump, "Podwójny skok", 25, 39, 60),
            new(TarvelUpgrade.Trampoline, "Trampolina", 12, 22, 36),
            new(TarvelUpgrade.CrumbleRoof, "Trwalsze dachy", 10, 18, 30),
        ]);

        // Each row pairs the enum value with a text id such as "time-stop", which is separate from
        // the Polish display name and can stay fixed when that name is reworded. The figures in
        // the descriptions, such as 3 s and 4 floors for the rocket or 40% for 5 s for the wide
        // roofs, are typed into the text and not computed from any rule, so a balance change has
        // to be repeated here by hand.
        Powers = Freeze<TarvelPowerInfo>(
        [
            new(TarvelPower.Rocket, "rocket", "Rakieta", 360,
                "Do 3 s lotu i 4 pięter w górę. Omijasz przeszkody podczas ciągu.", 0xFFB95C),
            new(TarvelPower.TimeStop, "time-stop", "Czasowstrzymywacz", 280,
                "Przeszkody i ruchome dachy zwalniają o połowę na 6 s.", 0xCCA2FF),
            new(TarvelPower.WideRoofs, "wide-roofs", "Szerokie dachy", 180,
                "Widoczne dachy są o 40% szersze przez 5 s.", 0x8FF4C5),
            new(TarvelPower.Trampolines, "trampolines", "Trampolinada", 320,
                "W ciągu 8 s odbij się sprężyście z dwóch różnych dachów.", 0xA4E879),
            new(TarvelPower.Phase, "phase", "Przenikanie", 240,
                "Przeniknij przez dwie przeszkody w ciągu 10 s.", 0x7FDAFF),
        ]);
    }

    /// <summary>
    /// AsReadOnly wraps the array without copying it, so the list is only as fixed as the array
    /// behind it. That holds here because each caller passes a freshly built array and keeps no
    /// reference to it. Writing through the wrapper, even after a cast to IList, throws
    /// NotSupportedException. The protection is shallow: it covers the slots of the list, not the
    /// state of the objects in them.
    /// </summary>
    static ReadOnlyCollection<T> Freeze<T>(T[] items) => Array.AsReadOnly(items);

    /// <summary>The catalogue skin with exactly this id (ordinal, case-sensitive), or null.</summary>
    public static TarvelSkin? FindSkin(string? id)
    {
        // indexed: screens look skins up on every frame, and a foreach over the list allocates its enumerator
        for (int i = 0; i < Skins.Count; i++)
            if (string.Equals(Skins[i].Id, id, StringComparison.Ordinal))
                return Skins[i];
        // Reached for a null id as well, since no catalogue skin has one, and for a wrong case:
        // "Fox" does not find "fox". There is no fallback to the default skin here, so the caller
        // has to handle null, for example for a saved id that is no longer in the catalogue.
        return null;
    }

    /// <summary>The catalogue entry of a power; null for <see cref="TarvelPower.None"/> and unknown values.</summary>
    public static TarvelPowerInfo? FindPower(TarvelPower power)
    {
        // Compares the stored enum value instead of using it as an index, because None has no row
        // and the list positions need not match the enum numbers. The first match wins, so a
        // second row for the same power would never be found. The index loop avoids the enumerator
        // that a foreach over the interface would allocate.
        for (int i = 0; i < Powers.Count; i++)
            if (Powers[i].Power == power)
                return Powers[i];
        return null;
    }

    /// <summary>
    /// Takes the arguments in the order in which the table reads best and passes them to the
    /// constructor in another: the prices and the bonus go before the colours, and the trail goes
    /// last. Seven of the parameters are plain ints, so a swapped pair would compile without
    /// complaint; the table names its arguments for that reason, and new rows should too. The tier
    /// label is derived from the rarity, so a row cannot carry a label that contradicts it: "rare"
    /// yields "Rzadka".
    /// </summary>
    public static TarvelSkin Skin(string id, string name, string rarity, int suit, int visor, int scarf, int eye,
        int price, int crystalPrice, int jumpBonus, TarvelSkinTrail? trail,
        IReadOnlyList<TarvelShade>? back, IReadOnlyList<TarvelShade>? front) =>
        new(id, name, rarity, TierLabelOf(rarity), price, crystalPrice, jumpBonus, suit, visor, scarf, eye, back, front, trail);

    /// <summary>
    /// Shortens the table rows. The colour is written as six hex digits without an alpha part, and
    /// x and y are offsets that are often negative, as in -15, -5 for the first shade of "rivet".
    /// Colour and geometry are all ints, so the argument order is the only thing keeping them
    /// apart.
    /// </summary>
    public static TarvelShade Shade(int rgb, int x, int y, int width, int height) => new(rgb, x, y, width, height);

    /// <summary>
    /// Both "default" and "basic" take the last arm and read "Podstawowa". So does an unknown or
    /// differently cased rarity such as "Rare": a typing mistake shows up as a wrong label, not as
    /// an exception. The catch-all arm matters because this runs inside the static constructor,
    /// where a switch expression without a match would throw and make the whole type unusable.
    /// </summary>
    static string TierLabelOf(string rarity) => rarity switch
    {
        "rare" => "Rzadka",
        "epic" => "Epicka",
        "mythic" => "Mityczna",
        _ => "Podstawowa",
    };

    /// <summary>
    /// Builds 19 skins, and "default" must stay first because index 0 is the skin every profile
    /// owns. Beyond that the order follows no tier: the rare "phoenix" comes after the epic
    /// "orbiter". Ids must be unique, as FindSkin returns the first match and would hide a later
    /// duplicate. Rarity does not settle the bonus: "courier" and "koi" are both rare, with 15 and
    /// 0, so read jumpBonus from the skin. Trails appear only on epic and mythic skins and are null
    /// elsewhere. A skin without shades gets empty lists, not null.
    /// </summary>
    static TarvelSkin[] BuildSkins() =>
    [
        Skin("default", "Skoczek", "default", suit: 0xB7F9D8, visor: 0x20354C, scarf: 0xFF9C83, eye: 0xF4FBFF,
            price: 0, crystalPrice: 0, jumpBonus: 0, trail: null,
            back: [],
            front: []),
        Skin("rivet", "Nitownik", "basic", suit: 0xEC8D43, visor: 0x47384A, scarf: 0xFFDA73, eye: 0xF4FBFF,
            price: 200, crystalPrice: 0, jumpBonus: 0, trail: null,
            back: [
                Shade(0x48536E, -15, -5, 6, 14),
                Shade(0x99ACBA, -16, -2, 4, 7),
            ],
            front: [
                Shade(0xFACB64, -11, -16, 20, 6),
                Shade(0xFFE6A3, -9, -17, 15, 2),
                Shade(0xD77435, -13, -11, 24, 2),
                Shade(0xFFEDBF, -8, 4, 18, 2),
                Shade(0xA55239, -7, 8, 3, 3),
                Shade(0xA55239, 5, 8, 3, 3),
            ]),
        Skin("sprout", "Dachowy ogrodnik", "basic", suit: 0x75B88A, visor: 0x304F48, scarf: 0xECD785, eye: 0xF4FBFF,
            price: 250, crystalPrice: 0, jumpBonus: 0, trail: null,
            back: [
                Shade(0x89704A, -16, -1, 8, 14),
                Shade(0xE4B67C, -15, 4, 4, 5),
                Shade(0x63583F, -23, 8, 9, 3),
            ],
            front: [
                Shade(0x436A4A, -10, -14, 23, 4),
                Shade(0x96CC66, -8, -18, 15, 4),
                Shade(0xBDE97E, -4, -21, 5, 4),
                Shade(0x436A4A, -8, 2, 3, 6),
                Shade(0x436A4A, 4, 2, 3, 6),
                Shade(0xE6CC83, -5, 4, 8, 4),
            ]),
        Skin("sunset", "Dachowy surfer", "basic", suit: 0xE89977, visor: 0x38456E, scarf: 0x86EDF3, eye: 0xF4FBFF,
            price: 300, crystalPrice: 0, jumpBonus: 0, trail: null,
            back: [
                Shade(0x4467A9, -21, 7, 16, 4),
                Shade(0x76CEEA, -24, 8, 8, 3),
                Shade(0xFFC686, -17, 7, 2, 5),
            ],
            front: [
                Shade(0x5169A1, -11, -15, 20, 5),
                Shade(0x88E9E9, -8, -17, 13, 3),
                Shade(0x88E9E9, -8, -13, 5, 2),
                Shade(0x665B97, -9, 3, 18, 4),
                Shade(0x8ADEEC, -8, 3, 7, 2),
            ]),
        Skin("courier", "Nocny kurier", "rare", suit: 0xF3BE62, visor: 0x283B64, scarf: 0x70ABFF, eye: 0xF4FBFF,
            price: 500, crystalPrice: 25, jumpBonus: 15, trail: null,
            back: [
                Shade(0x394678, -16, -3, 8, 13),
                Shade(0x7596E3, -16, 0, 4, 4),
            ],
            front: [
                Shade(0x4560A1, -11, -16, 19, 5),
                Shade(0x4560A1, 1, -12, 13, 3),
                Shade(0x4560A1, -8, 3, 14, 3),
                Shade(0xFFE5A6, -7, -14, 7, 2),
            ]),
        Skin("tundra", "Lodowy pilot", "rare", suit: 0xD6F3FD, visor: 0x315B88, scarf: 0x7B99E6, eye: 0xF4FBFF,
            price: 600, crystalPrice: 30, jumpBonus: 15, trail: null,
            back: [
                Shade(0x759CCE, -14, -12, 6, 19),
                Shade(0x759CCE, 8, -12, 6, 19),
                Shade(0x759CCE, -10, -18, 20, 8),
            ],
            front: [
                Shade(0xEEFBFF, -11, -16, 22, 4),
                Shade(0xEEFBFF, -12, -10, 3, 15),
                Shade(0xEEFBFF, 10, -10, 3, 15),
                Shade(0x80C9F3, -6, 0, 15, 3),
                Shade(0x80C9F3, -7, 8, 5, 3),
                Shade(0x80C9F3, 3, 8, 5, 3),
            ]),
        Skin("fox", "Lis zmierzchu", "rare", suit: 0xF49062, visor: 0x713A51, scarf: 0xFFD08B, eye: 0xF4FBFF,
            price: 650, crystalPrice: 32, jumpBonus: 15, trail: null,
            back: [
                Shade(0x9D4C56, -22, 4, 15, 7),
                Shade(0x9D4C56, -22, 1, 5, 8),
                Shade(0xFFF0D8, -22, 1, 4, 5),
            ],
            front: [
                Shade(0xF49062, -10, -21, 5, 10),
                Shade(0xF49062, 5, -21, 5, 10),
                Shade(0x9D4C56, -9, -19, 2, 6),
                Shade(0x9D4C56, 7, -19, 2, 6),
                Shade(0xFFF0D8, -6, -1, 17, 6),
                Shade(0xFFF0D8, -4, 5, 8, 4),
                Shade(0x50334D, 9, -3, 4, 4),
            ]),
        Skin("storm", "Iskra burzy", "epic", suit: 0x5667AC, visor: 0x142C54, scarf: 0x9AEFFF, eye: 0xF4FBFF,
            price: 1500, crystalPrice: 80, jumpBonus: 40, trail: new TarvelSkinTrail("Iskry błyskawicy", 0x628BFF, 0xD5FAFF, TarvelTrailMark.Spark),
            back: [
                Shade(0x2B386C, -18, -4, 10, 17),
                Shade(0x2B386C, -20, 8, 8, 6),
            ],
            front: [
                Shade(0xADDCFC, -10, -16, 19, 3),
                Shade(0xADDCFC, -9, -11, 13, 2),
                Shade(0xFFE17E, -5, -1, 6, 3),
                Shade(0xFFE17E, -7, 2, 7, 2),
                Shade(0xFFE17E, -5, 4, 3, 4),
            ]),
        Skin("neon", "Robot neonowy", "epic", suit: 0x322448, visor: 0x110E20, scarf: 0x8E46CE, eye: 0xD7FF85,
            price: 1700, crystalPrice: 90, jumpBonus: 40, trail: new TarvelSkinTrail("Piksele neonu", 0xA655FF, 0xB8FF74, TarvelTrailMark.Pixel),
            back: [
                Shade(0x251A3D, -18, -12, 8, 22),
                Shade(0x462E68, -21, -8, 7, 13),
                Shade(0x8651BC, -21, -8, 3, 10),
                Shade(0x31204F, 10, -11, 9, 17),
                Shade(0x7546A9, 16, -9, 5, 11),
                Shade(0xC9FF65, -20, -3, 3, 4),
                Shade(0xC9FF65, 17, -5, 3, 3),
            ],
            front: [
                Shade(0x7143A7, 4, -22, 3, 11),
                Shade(0xC9FF65, 2, -24, 7, 4),
                Shade(0xEDFFB7, 3, -24, 5, 1),
                Shade(0x4E3670, -13, -16, 25, 4),
                Shade(0xA666E1, -12, -16, 10, 2),
                Shade(0x392753, -13, -11, 5, 14),
                Shade(0x271D3E, 10, -11, 7, 15),
                Shade(0x9E66D6, 13, -10, 5, 3),
                Shade(0xC9FF65, -11, -9, 2, 9),
                Shade(0xC9FF65, 1, -8, 9, 2),
                Shade(0x213735, -8, 3, 18, 8),
                Shade(0xC9FF65, -6, 5, 3, 3),
                Shade(0x8AD960, -1, 5, 3, 3),
                Shade(0xC9FF65, 4, 5, 3, 3),
                Shade(0x8E57C0, -8, 13, 5, 2),
                Shade(0x8E57C0, 4, 13, 5, 2),
            ]),
        Skin("orbiter", "Strażnik orbity", "epic", suit: 0xE9F3F6, visor: 0x183453, scarf: 0x335778, eye: 0xECFDFF,
            price: 1900, crystalPrice: 95, jumpBonus: 40, trail: new TarvelSkinTrail("Pył konstelacji", 0xF177AC, 0xFFE6DE, TarvelTrailMark.Star),
            back: [
                Shade(0x233D5B, -19, -6, 11, 20),
                Shade(0xBACDE0, -17, -4, 7, 14),
                Shade(0xFFFFFF, -18, -4, 4, 12),
                Shade(0x8AA7C7, 9, -12, 7, 18),
                Shade(0xD18C45, -14, -23, 23, 2),
                Shade(0xF6C56A, -18, -21, 6, 2),
                Shade(0xF6C56A, 8, -21, 7, 2),
                Shade(0xD18C45, -21, -19, 3, 6),
                Shade(0xD18C45, 14, -19, 4, 6),
                Shade(0xF6C56A, -22, -14, 2, 6),
            ],
            front: [
                Shade(0xBACFE4, -16, -13, 9, 14),
                Shade(0xE4EFF7, -13, -17, 25, 5),
                Shade(0xFAFFFF, -9, -19, 18, 4),
                Shade(0xFAFFFF, -13, -15, 5, 15),
                Shade(0xE4EFF7, 11, -14, 5, 16),
                Shade(0x315977, -3, -12, 15, 3),
                Shade(0x244765, -3, -9, 4, 8),
                Shade(0xEEFFFF, 1, -9, 3, 2),
                Shade(0xFAFFFF, -10, -2, 24, 5),
                Shade(0xB0CADC, -9, 3, 19, 3),
                Shade(0x2D587E, -6, 7, 12, 4),
                Shade(0x8DDCEC, -3, 8, 4, 2),
                Shade(0xC1DBEC, -8, 13, 6, 3),
                Shade(0xC1DBEC, 3, 13, 7, 3),
                Shade(0xF6C56A, 18, -15, 3, 11),
                Shade(0xFFE39A, 16, -5, 5, 3),
                Shade(0xF6C56A, 13, -2, 6, 2),
            ]),
        Skin("phoenix", "Ognisty zwiadowca", "rare", suit: 0xF76263, visor: 0x722B57, scarf: 0xFFCC64, eye: 0xFFF6AE,
            price: 700, crystalPrice: 35, jumpBonus: 15, trail: null,
            back: [
                Shade(0x923657, -20, -3, 12, 9),
                Shade(0x923657, -23, 1, 11, 5),
                Shade(0x923657, -21, 6, 9, 6),
                Shade(0xFF9962, -19, -5, 9, 7),
                Shade(0xFF9962, -23, -7, 5, 5),
                Shade(0xFF9962, -18, 5, 7, 4),
                Shade(0xFFCD6D, -22, -8, 4, 3),
                Shade(0xFFCD6D, -17, -4, 4, 5),
            ],
            front: [
                Shade(0xFF9A62, -8, -19, 6, 10),
                Shade(0xFF9A62, -3, -21, 4, 10),
                Shade(0xFFDB7A, -7, -20, 3, 5),
                Shade(0xFFDB7A, -3, -23, 3, 5),
                Shade(0xFFDB7A, 7, -12, 5, 4),
                Shade(0xFFDB7A, -6, 2, 9, 3),
            ]),
        Skin("dragon", "Gekon mgławicy", "rare", suit: 0x61BBA4, visor: 0x233853, scarf: 0xCB91ED, eye: 0xFFE491,
            price: 750, crystalPrice: 38, jumpBonus: 15, trail: null,
            back: [
                Shade(0x254962, -20, -5, 11, 11),
                Shade(0x254962, -24, 7, 16, 5),
                Shade(0x254962, -24, 3, 4, 5),
                Shade(0x8B65B0, -19, -7, 4, 8),
                Shade(0x8B65B0, -17, -4, 7, 6),
                Shade(0x8B65B0, -22, 8, 9, 3),
            ],
            front: [
                Shade(0xD7BEF1, -9, -18, 4, 7),
                Shade(0xD7BEF1, 4, -18, 4, 7),
                Shade(0x61BBA4, 6, -5, 7, 7),
                Shade(0x327F88, 10, -2, 2, 2),
                Shade(0x327F88, -8, -11, 16, 2),
                Shade(0x327F88, -6, 2, 8, 5),
            ]),
        Skin("koi", "Karp koi", "rare", suit: 0xFFEED9, visor: 0x213E47, scarf: 0xDF443C, eye: 0xFFF4BF,
            price: 780, crystalPrice: 40, jumpBonus: 0, trail: null,
            back: [
                Shade(0x9C303C, -17, -3, 10, 14),
                Shade(0xC63342, -22, -7, 10, 8),
                Shade(0xC63342, -25, -11, 6, 7),
                Shade(0xC63342, -22, 7, 10, 8),
                Shade(0xC63342, -25, 12, 7, 6),
                Shade(0xEE634D, -22, -8, 6, 4),
                Shade(0xEE634D, -22, 10, 7, 4),
                Shade(0xFFD0AD, -25, -11, 4, 3),
                Shade(0xFFD0AD, -25, 15, 5, 3),
                Shade(0xFFA478, -18, -4, 4, 2),
                Shade(0xFFA478, -18, 9, 4, 2),
            ],
            front: [
                Shade(0xDC453E, -10, -14, 9, 5),
                Shade(0xDC453E, -11, -10, 6, 6),
                Shade(0xF77D53, -9, -14, 6, 2),
                Shade(0xE35B43, -4, 2, 8, 4),
                Shade(0xC63342, 8, 0, 9, 5),
                Shade(0xDD4D40, 13, 2, 7, 4),
                Shade(0xFFC7A6, 16, 3, 4, 2),
                Shade(0xDC453E, 5, 7, 4, 3),
            ]),
        Skin("owl", "Sowa strychowa", "rare", suit: 0x764331, visor: 0x291E1A, scarf: 0xB37A40, eye: 0xFFD26A,
            price: 850, crystalPrice: 44, jumpBonus: 0, trail: null,
            back: [
                Shade(0x4E2C26, -20, -7, 12, 18),
                Shade(0x4E2C26, 9, -7, 12, 18),
                Shade(0x63372A, -24, -2, 7, 12),
                Shade(0x63372A, 18, -2, 6, 12),
                Shade(0x865039, -21, -4, 7, 7),
                Shade(0x865039, 14, -4, 7, 7),
                Shade(0xA36544, -23, 2, 5, 3),
                Shade(0xA36544, 18, 2, 5, 3),
                Shade(0x925638, -21, 6, 5, 8),
                Shade(0x925638, 16, 6, 5, 8),
                Shade(0x60392B, -17, 9, 6, 7),
                Shade(0x60392B, 11, 9, 6, 7),
            ],
            front: [
                Shade(0x563127, -15, -23, 4, 11),
                Shade(0x563127, 10, -23, 4, 11),
                Shade(0x9B5B3E, -12, -20, 5, 7),
                Shade(0x9B5B3E, 6, -20, 5, 7),
                Shade(0xC28B60, -14, -22, 2, 6),
                Shade(0xC28B60, 11, -22, 2, 6),
                Shade(0xC29366, -10, -14, 22, 4),
                Shade(0xE4BD85, -9, -12, 5, 10),
                Shade(0xF0CF98, -6, -12, 17, 3),
                Shade(0xEEB15A, 10, -4, 5, 4),
                Shade(0xCB7938, 11, 0, 3, 2),
                Shade(0xBD8657, -8, 3, 15, 3),
                Shade(0xD3A16A, -5, 6, 10, 3),
                Shade(0xE0B37B, -2, 9, 5, 2),
            ]),
        Skin("mist", "Wędrowiec mgły", "rare", suit: 0x50568D, visor: 0x182446, scarf: 0x8BDCCA, eye: 0xCFEFEA,
            price: 950, crystalPrice: 48, jumpBonus: 0, trail: null,
            back: [
                Shade(0x30345F, -16, -11, 10, 24),
                Shade(0x434D81, -20, -2, 13, 18),
                Shade(0x434D81, -23, 9, 14, 8),
                Shade(0x434D81, -19, 16, 11, 4),
                Shade(0x6373A2, -17, -1, 4, 14),
                Shade(0x6373A2, -21, 9, 4, 7),
                Shade(0x7DAFA9, -25, 14, 13, 3),
                Shade(0xA1DFCA, -23, 17, 11, 3),
                Shade(0xC3EFDF, -24, 17, 5, 2),
            ],
            front: [
                Shade(0x505F9E, -5, -24, 5, 5),
                Shade(0x7183B8, -7, -21, 11, 5),
                Shade(0x6272A8, -10, -17, 18, 5),
                Shade(0x4C5F96, -14, -13, 27, 4),
                Shade(0x576A9C, -13, -10, 6, 14),
                Shade(0x576A9C, 11, -10, 4, 15),
                Shade(0xBEEEE0, -5, -24, 3, 2),
                Shade(0x9ED4CC, -10, -16, 4, 4),
                Shade(0x9ED4CC, -13, -10, 3, 8),
                Shade(0x3C4774, -10, 5, 9, 11),
                Shade(0x52668F, -12, 14, 10, 5),
                Shade(0x9ED4CC, -11, 17, 7, 2),
                Shade(0xBCECD8, -4, 3, 9, 2),
            ]),
        Skin("meteor", "Łowca meteorów", "epic", suit: 0xE16C37, visor: 0x37282F, scarf: 0xF4542F, eye: 0xFFE7A3,
            price: 1800, crystalPrice: 95, jumpBonus: 0, trail: new TarvelSkinTrail("Ogon rozżarzonych iskier", 0xFF5D3D, 0xFFE08C, TarvelTrailMark.Ember),
            back: [
                Shade(0x452A2A, -17, -8, 10, 19),
                Shade(0x61362D, -19, -4, 5, 12),
                Shade(0xAA4B2D, -19, 6, 6, 4),
                Shade(0xFD8E43, -20, 6, 4, 2),
                Shade(0x473437, 8, -8, 10, 19),
            ],
            front: [
                Shade(0xC94129, -24, -22, 8, 5),
                Shade(0xE9512A, -19, -20, 9, 6),
                Shade(0xF06D2F, -14, -17, 11, 6),
                Shade(0xFD9848, -7, -14, 16, 4),
                Shade(0xFFB95A, -20, -23, 5, 3),
                Shade(0xFFB95A, -16, -20, 6, 3),
                Shade(0xFFD979, -11, -17, 6, 3),
                Shade(0xFFD979, -6, -14, 13, 2),
                Shade(0x432D32, -11, -10, 5, 13),
                Shade(0x432D32, 11, -9, 8, 16),
                Shade(0xF47735, 13, -7, 6, 2),
                Shade(0xFFC266, 13, -2, 6, 2),
                Shade(0xF47735, 13, 3, 5, 2),
                Shade(0x60342C, -8, 5, 17, 5),
                Shade(0xFFA64A, -6, 6, 3, 2),
                Shade(0xFFCB70, -1, 6, 3, 2),
                Shade(0xFFA64A, 4, 6, 3, 2),
            ]),
        Skin("aurora", "Zorza polarna", "epic", suit: 0x6BC3CF, visor: 0x302A5C, scarf: 0xDBABFF, eye: 0xC3FFE8,
            price: 2100, crystalPrice: 110, jumpBonus: 0, trail: new TarvelSkinTrail("Wstęga zorzy", 0x5FD2CA, 0xDBB6FF, TarvelTrailMark.Ribbon),
            back: [
                Shade(0x504282, -18, -8, 11, 22),
                Shade(0x9B75DD, -22, -2, 9, 14),
                Shade(0x6BBFC5, -24, 3, 7, 7),
                Shade(0xB8F1E2, -25, 6, 5, 2),
            ],
            front: [
                Shade(0xB59AE2, -11, -15, 22, 4),
                Shade(0xC9F9E3, -8, -17, 15, 2),
                Shade(0x7183B6, -8, 0, 15, 5),
                Shade(0x8FE6DC, -6, 2, 12, 2),
                Shade(0xE0B0FC, -8, 5, 5, 2),
            ]),
        Skin("eclipse", "Rycerz zaćmienia", "epic", suit: 0x695A8D, visor: 0x232341, scarf: 0xF4C477, eye: 0xFFDE81,
            price: 2400, crystalPrice: 125, jumpBonus: 0, trail: new TarvelSkinTrail("Korona zaćmienia", 0x9451DB, 0xFFD68C, TarvelTrailMark.Halo),
            back: [
                Shade(0x4C3A69, -17, 0, 10, 14),
                Shade(0x8269A4, -18, 1, 6, 10),
                Shade(0xF5C47C, -10, -22, 15, 2),
                Shade(0xF5C47C, -13, -19, 3, 4),
                Shade(0xF5C47C, 5, -19, 4, 4),
                Shade(0xFFDA90, -7, -23, 9, 2),
            ],
            front: [
                Shade(0x4A3E72, -11, -15, 20, 5),
                Shade(0xC59ACF, -11, -13, 14, 2),
                Shade(0xFFCB70, -8, 3, 13, 3),
                Shade(0xFFE4A5, -2, 0, 4, 8),
                Shade(0x70618A, 5, 3, 4, 4),
            ]),
        Skin("astral", "Władca galaktyki", "mythic", suit: 0xA88CE8, visor: 0x382C64, scarf: 0xFFE096, eye: 0xFFF0BF,
            price: 2700, crystalPrice: 135, jumpBonus: 70, trail: new TarvelSkinTrail("Gwiezdna korona", 0xAC69FF, 0xFFE69B, TarvelTrailMark.Star),
            back: [
                Shade(0x5C468E, -15, -1, 8, 15),
                Shade(0x5C468E, -18, 9, 10, 5),
                Shade(0x5C468E, 8, 3, 6, 11),
                Shade(0xB386DE, -17, 10, 6, 2),
                Shade(0xB386DE, 11, 10, 3, 2),
            ],
            front: [
                Shade(0xF2C47C, -10, -18, 20, 6),
                Shade(0xF2C47C, -10, -22, 3, 5),
                Shade(0xF2C47C, -2, -23, 4, 7),
                Shade(0xF2C47C, 7, -22, 3, 5),
                Shade(0xFFF0B4, -1, -20, 2, 5),
                Shade(0xFFF0B4, -3, 1, 7, 2),
                Shade(0xFFF0B4, -1, -1, 3, 7),
                Shade(0xDCB8FC, -8, 5, 2, 2),
                Shade(0xDCB8FC, 6, 2, 2, 2),
            ]),
    ];
}
