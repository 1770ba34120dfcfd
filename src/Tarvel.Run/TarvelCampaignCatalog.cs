/*
 * Holds the fixed campaign data as immutable static tables, together with the numbers that say
 * which rules a round is played under. The tables are built by the static field initialisers and
 * wrapped read-only, so callers share single instances and a write through the list interface
 * throws. The version numbers are compile-time constants: TarvelProtocol picks its legacy scoring
 * flag and its raid course from them. SupportsRankedRules is the one piece of logic here; it looks
 * only at the number it is given and compares it with those constants, so the order and spacing of
 * the versions matter as much as their values.
 */
using System.Collections.ObjectModel;

namespace Tarvel;

/// <summary>
/// The 100 campaign stages in ten chapters, their goal tables and the named rules versions.
/// Built once on first use and never changed.
/// </summary>
public static class TarvelCampaignCatalog
{
    /// <summary>
    /// Must equal the number of entries in Locations, which are numbered 1 to 100 without a gap.
    /// The figure is written out here and not taken from the list, so adding or removing a stage
    /// means changing both. Since a stage sits at index number − 1, the last valid index is Count −
    /// 1 = 99, which holds stage 100. Being a constant, it can be read without the tables being
    /// built.
    /// </summary>
    public const int Count = 100;
    /// <summary>
    /// Count / ChapterSize gives 10, the number of names in Chapters, so these three have to change
    /// together. Stages are laid out in whole blocks of this size: with integer division, the
    /// chapter index of stage n is (n − 1) / ChapterSize. Stage 10 gives 9 / 10 = 0 and closes the
    /// first chapter, stage 11 gives 10 / 10 = 1 and opens the second, and stage 100 gives 99 / 10
    /// = 9, the last name. Leaving out the − 1 would push every tenth stage into the next chapter.
    /// </summary>
    public const int ChapterSize = 10;

    /// <summary>Coins paid for a hard-mode stage.</summary>
    public const int HardRewardCoins = 25;

    /// <summary>Crystals paid for a hard-mode stage.</summary>
    public const int HardRewardCrystals = 5;

    // Every stored proof, best attempt and online round carries one of these; old ones must stay playable.
    public const int LegacyRulesVersion = 2;
    /// <summary>
    /// Does two jobs, so its value must stay put. As a rules version it lies below the continuous
    /// range that SupportsRankedRules tests, and is accepted there only through its own equality
    /// check. It is also the value of TarvelProtocol.RaidCourseVersion, which SetUpRaidRound passes
    /// to ResetCampaign as the course, separately from the ticket's rules: a raid under rules 18 is
    /// still set up with course 3. In SetUpOnlineRound it is the lowest accepted version for which
    /// the legacy flag is false, as only version 2 sets that flag.
    /// </summary>
    public const int SeededRulesVersion = 3;
    /// <summary>
    /// The one number between LegacyRulesVersion and RulesVersion that SupportsRankedRules turns
    /// down. Traced through: 4 is neither 2 nor 3, and it is below ObstacleRulesVersion, so all
    /// three conditions fail and the result is false. The number is still taken and must not be
    /// given to other rules. BeginnerGoals describes its goals as applying from the solo route on.
    /// </summary>
    public const int SoloCampaignRulesVersion = 4;
    /// <summary>
    /// Lower end of the range that SupportsRankedRules accepts as a whole. Moving it down to 4
    /// would let the solo campaign version into online rounds, and moving it up would refuse rounds
    /// that name version 5. Versions from here up to RulesVersion need no check of their own.
    /// </summary>
    public const int ObstacleRulesVersion = 5;
    /// <summary>
    /// From here on the versions go up by one without a gap, which is what lets a single range test
    /// cover them. A number skipped in this run would still be reported as supported, because the
    /// test compares bounds and does not look for a matching constant. A later version that online
    /// rounds must not use would need an explicit exclusion, as the range would otherwise take it
    /// in.
    /// </summary>
    public const int RunwayRulesVersion = 6;
    public const int FocusedHazardRulesVersion = 7;
    public const int TarvelHazardRulesVersion = 8;
    /// <summary>
    /// Online support for this version comes only from its place in the range: 9 &gt;= 5 and 9
    /// &lt;= 18, so SupportsRankedRules returns true. SetUpOnlineRound and SetUpRegularRound hand
    /// the number on to the run unchanged, and the run receives it as the rules to play by.
    /// </summary>
    public const int NoClockBonusRulesVersion = 9;
    public const int WideFinishRulesVersion = 10;
    public const int VariedRoofRulesVersion = 11;
    /// <summary>
    /// Renumbering this or any neighbour would change the meaning of values already saved with
    /// proofs and attempts, since they carry the bare number and not the name. New rules therefore
    /// take a new number at the end of the list, and the existing pairs of name and number stay as
    /// they are.
    /// </summary>
    public const int WallReleaseRulesVersion = 12;
    public const int CampaignOpeningRulesVersion = 13;
    public const int PowerRechargeRulesVersion = 14;
    public const int WallJumpLimitRulesVersion = 15;
    /// <summary>
    /// Selects rules only and carries no upgrade levels. Those come separately: SetUpRegularRound
    /// applies the loadout's levels after the reset, while SetUpOnlineRound sets every level to
    /// none whatever version it is given, so a duel under version 16 or later still starts without
    /// upgrades.
    /// </summary>
    public const int WorkshopUpgradeRulesVersion = 16;
    /// <summary>
    /// Nothing in this class ties the number to AccessibleGoals; whoever reads the goal tables has
    /// to choose the right one. The choice matters: both tables start at 35 for stage 1, but stage
    /// 2 is 44 in the accessible table and 50 in the beginner one, and stage 8 is 116 against 255.
    /// The accessible table also runs to stage 10, whereas the beginner one ends at stage 8, so
    /// index 8 or 9 is valid only in the accessible one.
    /// </summary>
    public const int AccessibleCampaignRulesVersion = 17;
    /// <summary>
    /// The newest version, and through RulesVersion also the upper end of what SupportsRankedRules
    /// accepts: 18 passes, 19 is refused. To add rules, declare the next number after this one and
    /// point RulesVersion at it; the range then widens by itself. Declaring the constant alone
    /// leaves the new version refused. Constants are copied into the code that uses them at compile
    /// time, so the game and the service must both be rebuilt before they agree on the new limit.
    /// </summary>
    public const int SweptCoinPickupRulesVersion = 18;

    /// <summary>The rules of all new play.</summary>
    public const int RulesVersion = SweptCoinPickupRulesVersion;

    /// <summary>Goals of stages 1 to 8 from the solo route on, and in hard mode.</summary>
    public static readonly IReadOnlyList<int> BeginnerGoals = Array.AsReadOnly(new[] { 35, 50, 70, 100, 135, 175, 215, 255 });

    /// <summary>Goals of stages 1 to 10 in the accessible campaign.</summary>
    public static readonly IReadOnlyList<int> AccessibleGoals = Array.AsReadOnly(new[] { 35, 44, 54, 65, 77, 90, 103, 116, 128, 155 });

    /// <summary>Polish chapter names by chapter index.</summary>
    public static readonly IReadOnlyList<string> Chapters = Array.AsReadOnly(new[]
    {
        "Dachy Europy Środkowej",
        "Ku Atlantykowi",
        "Od Bostonu do Pacyfiku",
        "Andy i Amazonia",
        "Od Brazylii do Afryki",
        "Od Afryki po Himalaje",
        "Ogrody i neony Azji",
        "Wyspy i kraniec świata",
        "Ponad Ziemią",
        "W stronę Księżyca",
    });

    /// <summary>All stages; index = number − 1.</summary>
    public static readonly IReadOnlyList<TarvelLocation> Locations = new ReadOnlyCollection<TarvelLocation>(new TarvelLocation[]
    {
            new(1, "Warszawa", "Wieża Zamku Królewskiego", TarvelSetting.OldTown, TarvelLandmark.ClockTower, 0x292F57, 0xC17B70, 0xFFCF89, 0x8C4B52),
            new(2, "Gdańsk", "Żuraw nad Motławą", TarvelSetting.Coast, TarvelLandmark.Crane, 0x153950, 0x6A9B9C, 0xFFBD80, 0x754B53),
            new(3, "Toruń", "Brama Mostowa", TarvelSetting.OldTown, TarvelLandmark.Arch, 0x302A56, 0xA76767, 0xFFAC6F, 0x844B4D),
            new(4, "Poznań", "Wieża starego ratusza", TarvelSetting.OldTown, TarvelLandmark.Spire, 0x343454, 0xC38578, 0x9EE8AF, 0x88716B),
            new(5, "Wrocław", "Most Tumski", TarvelSetting.OldTown, TarvelLandmark.Bridge, 0x252C55, 0x73719C, 0xF7A981, 0x635979),
            new(6, "Kraków", "Wzgórze wawelskie", TarvelSetting.OldTown, TarvelLandmark.Castle, 0x312746, 0xB77A71, 0xFFCA76, 0x865A55),
            new(7, "Zakopane", "Giewont", TarvelSetting.Mountain, TarvelLandmark.Summit, 0x223F67, 0x8AACC0, 0xD1EDFE, 0x627784),
            new(8, "Bratysława", "Zamek nad Dunajem", TarvelSetting.Highland, TarvelLandmark.Castle, 0x35344D, 0xC8947D, 0xFFD4A3, 0x826B66),
            new(9, "Praga", "Most Karola", TarvelSetting.OldTown, TarvelLandmark.Bridge, 0x28264A, 0x876689, 0xFBC28F, 0x74596E),
            new(10, "Drezno", "Kopuła Frauenkirche", TarvelSetting.OldTown, TarvelLandmark.Dome, 0x30344E, 0xC18881, 0xF6C19B, 0x806B66),
            new(11, "Berlin", "Brama Brandenburska", TarvelSetting.Metropolis, TarvelLandmark.Arch, 0x22374F, 0x7B8294, 0xFCBF79, 0x6D727F),
            new(12, "Kopenhaga", "Okrągła wieża Rundetårn", TarvelSetting.Coast, TarvelLandmark.Observatory, 0x224B66, 0x9BAFB5, 0xFFB77F, 0x7C635E),
            new(13, "Amsterdam", "Wiatrak De Gooyer", TarvelSetting.Coast, TarvelLandmark.Windmills, 0x20434C, 0x84A4A4, 0xFFCE82, 0x71605A),
            new(14, "Bruksela", "Łuk Cinquantenaire", TarvelSetting.OldTown, TarvelLandmark.Arch, 0x2D3E64, 0x8B8EAA, 0xFFD8A4, 0x737789),
            new(15, "Paryż", "Wieża Eiffla o zmierzchu", TarvelSetting.Metropolis, TarvelLandmark.Spire, 0x2B315D, 0xAE82A3, 0xFFD59C, 0x71627B),
            new(16, "Berno", "Zegar Zytglogge", TarvelSetting.Highland, TarvelLandmark.ClockTower, 0x284444, 0xA1AC8B, 0xFFBF84, 0x72755F),
            new(17, "Barcelona", "Wieże Sagrada Família", TarvelSetting.Coast, TarvelLandmark.Spire, 0x413B60, 0xE1A17D, 0xFFCE87, 0x9A6C64),
            new(18, "A Coruña", "Wieża Herkulesa", TarvelSetting.Coast, TarvelLandmark.Lighthouse, 0x183A56, 0x6DA8AF, 0xFAD299, 0x677C82),
            new(19, "Lizbona", "Wieża Belém", TarvelSetting.Coast, TarvelLandmark.Castle, 0x474060, 0xE9A681, 0xFFD4A0, 0xAB7666),
            new(20, "Ponta Delgada", "Łuki Portas da Cidade", TarvelSetting.Coast, TarvelLandmark.Arch, 0x184C56, 0x6FA99A, 0xEEC48D, 0x577B70),
            new(21, "Boston", "Most Zakima", TarvelSetting.Coast, TarvelLandmark.Bridge, 0x23395C, 0x8E95AF, 0xFFBC89, 0x665972),
            new(22, "Nowy Jork", "Sylweta Empire State Building", TarvelSetting.Metropolis, TarvelLandmark.Towers, 0x181C3D, 0x725984, 0xFFBA67, 0x555A77),
            new(23, "Filadelfia", "Wieża ratusza", TarvelSetting.Metropolis, TarvelLandmark.ClockTower, 0x283251, 0x91788E, 0xE6B677, 0x67536D),
            new(24, "Waszyngton", "Pomnik Waszyngtona", TarvelSetting.Metropolis, TarvelLandmark.Obelisk, 0x344267, 0xA29BB3, 0xFFDCA6, 0x747D91),
            new(25, "Chicago", "Wieżowce nad jeziorem Michigan", TarvelSetting.Metropolis, TarvelLandmark.Towers, 0x172E53, 0x6783A6, 0x8FE2CE, 0x4E637F),
            new(26, "St. Louis", "Gateway Arch", TarvelSetting.Metropolis, TarvelLandmark.Arch, 0x2C3456, 0xAA817C, 0xFFBA84, 0x697388),
            new(27, "Denver", "Panorama Gór Skalistych", TarvelSetting.Mountain, TarvelLandmark.Summit, 0x28345B, 0xA79AAF, 0xFACD9D, 0x626E8F),
            new(28, "Moab", "Czerwone płaskowyże Utah", TarvelSetting.Desert, TarvelLandmark.Mesa, 0x4D3459, 0xD99978, 0xFFBD75, 0xA05F57),
            new(29, "San Francisco", "Golden Gate we mgle", TarvelSetting.Coast, TarvelLandmark.Bridge, 0x203B53, 0x92A7AD, 0xFE906C, 0x6C7184),
            new(30, "Los Angeles", "Obserwatorium Griffitha", TarvelSetting.Highland, TarvelLandmark.Observatory, 0x39375C, 0xD88E89, 0xFFC277, 0x806780),
            new(31, "Meksyk", "Kopuła Palacio de Bellas Artes", TarvelSetting.Highland, TarvelLandmark.Dome, 0x403451, 0xD08D74, 0xFFD48F, 0x886B66),
            new(32, "Antigua Gwatemala", "Łuk św. Katarzyny", TarvelSetting.Highland, TarvelLandmark.Arch, 0x563856, 0xDE9D85, 0xFFCF79, 0x996F56),
            new(33, "Panama", "Żurawie na brzegu kanału", TarvelSetting.Coast, TarvelLandmark.Crane, 0x1D455F, 0x65A3B3, 0xADE9C2, 0x567986),
            new(34, "Cartagena", "Fortyfikacje portu", TarvelSetting.Coast, TarvelLandmark.Castle, 0x43426C, 0xD78E73, 0xFFD28C, 0x906960),
            new(35, "Quito", "Stoki wulkanu Pichincha", TarvelSetting.Mountain, TarvelLandmark.Volcano, 0x363C63, 0xA69BB7, 0xF9AC79, 0x77778E),
            new(36, "Cuzco", "Kamienne mury Sacsayhuamán", TarvelSetting.Highland, TarvelLandmark.Ruins, 0x3D3A56, 0xB7968E, 0xFFD18F, 0x79716A),
            new(37, "Machu Picchu", "Tarasy pod Huayna Picchu", TarvelSetting.Highland, TarvelLandmark.Terraces, 0x264F56, 0x88A886, 0xE5D58C, 0x638470),
            new(38, "Iquitos", "Las zalewowy", TarvelSetting.Jungle, TarvelLandmark.Canopy, 0x143F3B, 0x6C986A, 0xF9CC72, 0x587754),
            new(39, "Manaus", "Kopuła Teatro Amazonas", TarvelSetting.Jungle, TarvelLandmark.Dome, 0x244349, 0x94AD80, 0xF9BB75, 0x746B70),
            new(40, "Amazonia", "Korony lasu nad deltą Amazonki", TarvelSetting.Jungle, TarvelLandmark.Canopy, 0x15413C, 0x8FA878, 0xFFD56C, 0x60764F),
            new(41, "Salvador", "Elevador Lacerda nad portem", TarvelSetting.Coast, TarvelLandmark.Towers, 0x3C496A, 0xD5A278, 0xFFCC88, 0x976D6A),
            new(42, "Rio de Janeiro", "Głowa Cukru", TarvelSetting.Coast, TarvelLandmark.Summit, 0x254F72, 0x93B5A7, 0xFFCE85, 0x5C887B),
            new(43, "Kapsztad", "Góra Stołowa", TarvelSetting.Coast, TarvelLandmark.Mesa, 0x244266, 0x91A9B2, 0xFFD1A1, 0x647584),
            new(44, "Namib", "Wydmy Sossusvlei", TarvelSetting.Desert, TarvelLandmark.Summit, 0x593E62, 0xE3A374, 0xFFCE80, 0xAD7058),
            new(45, "Windhuk", "Wieża Christuskirche", TarvelSetting.Highland, TarvelLandmark.Spire, 0x4A3C58, 0xD09E83, 0xFFD997, 0x937664),
            new(46, "Wodospady Wiktorii", "Wąwóz Zambezi", TarvelSetting.Highland, TarvelLandmark.Waterfall, 0x1C525D, 0x8FB9A2, 0x99F1DA, 0x527C73),
            new(47, "Lusaka", "Dachy przy Cairo Road", TarvelSetting.Metropolis, TarvelLandmark.Towers, 0x423E62, 0xB89988, 0xFFB971, 0x79717C),
            new(48, "Arusza", "Wulkan Meru", TarvelSetting.Highland, TarvelLandmark.Volcano, 0x354C54, 0xA8AA84, 0xFFCE82, 0x6E7D6D),
            new(49, "Kilimandżaro", "Śniegi szczytu Uhuru", TarvelSetting.Mountain, TarvelLandmark.Summit, 0x25405F, 0xA6B7CE, 0xFFE4B6, 0x8189A0),
            new(50, "Zanzibar", "Łukowe uliczki Stone Town", TarvelSetting.Coast, TarvelLandmark.Arch, 0x224B60, 0x91B6B3, 0xFFCF88, 0x8F7B66),
            new(51, "Mombasa", "Fort Jesus u wejścia do portu", TarvelSetting.Coast, TarvelLandmark.Castle, 0x2C5068, 0xB7AE91, 0xFFC283, 0x92765B),
            new(52, "Nairobi", "Wieża centrum KICC", TarvelSetting.Metropolis, TarvelLandmark.Towers, 0x294258, 0xAEAA91, 0xFFC27C, 0x746E6E),
            new(53, "Lalibela", "Kościoły wykute w skale", TarvelSetting.Highland, TarvelLandmark.Ruins, 0x494055, 0xC99979, 0xFFD09C, 0x98725F),
            new(54, "Giza", "Piramidy na skraju pustyni", TarvelSetting.Desert, TarvelLandmark.Pyramid, 0x533A56, 0xE3AD7F, 0xFFD497, 0xAA7B59),
            new(55, "Petra", "Skalna fasada Al-Chazna", TarvelSetting.Desert, TarvelLandmark.Arch, 0x553856, 0xE0A383, 0xFFCC8C, 0xA96C61),
            new(56, "Dubaj", "Iglica Burj Chalifa", TarvelSetting.Metropolis, TarvelLandmark.Spire, 0x293559, 0xBA96AB, 0xFFC97E, 0x696485),
            new(57, "Maskat", "Kopuły nad Muttrah", TarvelSetting.Coast, TarvelLandmark.Dome, 0x34485D, 0xD0A58C, 0xFFDDA0, 0x95776C),
            new(58, "Karaczi", "Mauzoleum Mazar-e-Quaid", TarvelSetting.Coast, TarvelLandmark.Dome, 0x264461, 0xA0A8AB, 0xDEF1CC, 0x808A8E),
            new(59, "Dżajpur", "Fasada Hawa Mahal", TarvelSetting.Desert, TarvelLandmark.Terraces, 0x634158, 0xE4A08A, 0xFFD28B, 0xB0746B),
            new(60, "Katmandu", "Stupa Boudhanath", TarvelSetting.Mountain, TarvelLandmark.Dome, 0x35456A, 0xBCA4B1, 0xFFD598, 0x827484),
            new(61, "Bangkok", "Iglice Wat Arun", TarvelSetting.Metropolis, TarvelLandmark.Spire, 0x283B61, 0xA0779E, 0xFFC37D, 0x726785),
            new(62, "Ho Chi Minh", "Nabrzeże rzeki Sajgon", TarvelSetting.Metropolis, TarvelLandmark.Bridge, 0x224451, 0x7FA39F, 0xFFBF8E, 0x5D7880),
            new(63, "Kuala Lumpur", "Dwie wieże Petronas", TarvelSetting.Metropolis, TarvelLandmark.Towers, 0x173D61, 0x677D9E, 0xA1EFDE, 0x576F8B),
            new(64, "Singapur", "Ogrody nad Zatoką", TarvelSetting.Metropolis, TarvelLandmark.Garden, 0x123C56, 0x619E9B, 0x9AF2D0, 0x486879),
            new(65, "Dżakarta", "Obelisk Monas", TarvelSetting.Metropolis, TarvelLandmark.Obelisk, 0x2B4566, 0x9D9BA2, 0xFFD591, 0x686D83),
            new(66, "Bali", "Świątynia Ulun Danu", TarvelSetting.Highland, TarvelLandmark.Pagoda, 0x2C4B56, 0xA9B38F, 0xFFC38B, 0x637F75),
            new(67, "Manila", "Mury Intramuros", TarvelSetting.Coast, TarvelLandmark.Castle, 0x3B4562, 0xC0A090, 0xFFBD83, 0x8A7976),
            new(68, "Hongkong", "Wieże nad portem Wiktorii", TarvelSetting.Metropolis, TarvelLandmark.Towers, 0x1E3151, 0x68678F, 0xF1A5BC, 0x545E80),
            new(69, "Kioto", "Pagoda Yasaka", TarvelSetting.OldTown, TarvelLandmark.Pagoda, 0x393453, 0xB17E8F, 0xFFAC9D, 0x7C576A),
            new(70, "Tokio", "Tokyo Skytree nad Sumidą", TarvelSetting.Metropolis, TarvelLandmark.Spire, 0x1E2D5B, 0x7367A2, 0x9CDFFF, 0x59618B),
            new(71, "Guam", "Klify nad zatoką Tumon", TarvelSetting.Coast, TarvelLandmark.Mesa, 0x204D6C, 0x81B5AD, 0xFAD68C, 0x688E8A),
            new(72, "Palau", "Zielone Wyspy Skalne", TarvelSetting.Jungle, TarvelLandmark.Canopy, 0x155A62, 0x73B9A5, 0xB7ED9B, 0x4A8770),
            new(73, "Port Moresby", "Port u stóp gór Owen Stanley", TarvelSetting.Coast, TarvelLandmark.Crane, 0x304C69, 0xBBACA0, 0xFFCE8A, 0x6D7883),
            new(74, "Cairns", "Pomosty nad Morzem Koralowym", TarvelSetting.Coast, TarvelLandmark.Bridge, 0x226182, 0x9CCAC1, 0xFCE0A2, 0x66888A),
            new(75, "Sydney", "Żagle opery nad zatoką", TarvelSetting.Coast, TarvelLandmark.Dome, 0x233F65, 0xACA5BF, 0xFBD9AD, 0x687B91),
            new(76, "Auckland", "Sky Tower nad portem", TarvelSetting.Metropolis, TarvelLandmark.Spire, 0x294363, 0x8E9DAF, 0x8FE7D6, 0x657E91),
            new(77, "Queenstown", "Grzbiet The Remarkables", TarvelSetting.Mountain, TarvelLandmark.Summit, 0x344467, 0xB4B2C4, 0xF4DFD0, 0x75839D),
            new(78, "Wyspa Macquarie", "Stacja subantarktyczna", TarvelSetting.Polar, TarvelLandmark.Station, 0x334B62, 0x8BA4AB, 0xFFBE91, 0x6D8590),
            new(79, "Wyspa Rossa", "Wulkan Erebus", TarvelSetting.Polar, TarvelLandmark.Volcano, 0x303B65, 0xB0AFC6, 0xDCEAFC, 0x7B89A6),
            new(80, "Biegun Południowy", "Stacja Amundsen–Scott", TarvelSetting.Polar, TarvelLandmark.Station, 0x243858, 0x9EB8CC, 0xFFC98F, 0x728CA6),
            new(81, "Kosmodrom Aurora", "Polarna wieża startowa", TarvelSetting.Polar, TarvelLandmark.Rocket, 0x2A3D60, 0x9AB8CC, 0xFFCA92, 0x768A9E),
            new(82, "Morze chmur", "Stacja balonowa nad lodem", TarvelSetting.Atmosphere, TarvelLandmark.Dome, 0x385D86, 0xC1CFDD, 0xFFDAAA, 0x7C9EB6),
            new(83, "Szlak kumulusów", "Nad piętrzącą się burzą", TarvelSetting.Atmosphere, TarvelLandmark.Towers, 0x344D79, 0xA1A6C6, 0xF6C99E, 0x7586AC),
            new(84, "Stratosfera", "Hangar sond atmosferycznych", TarvelSetting.Atmosphere, TarvelLandmark.Station, 0x26395D, 0x7F9CBD, 0xA7ECFA, 0x6685AC),
            new(85, "Pod zorzą", "Wysokościowe obserwatorium", TarvelSetting.Atmosphere, TarvelLandmark.Observatory, 0x152D53, 0x6985A6, 0x83F4CD, 0x5B7699),
            new(86, "Linia Kármána", "Ostatni stopień rakiety", TarvelSetting.Atmosphere, TarvelLandmark.Rocket, 0x172441, 0x51658F, 0xFFBC87, 0x64769A),
            new(87, "Niska orbita", "Błękitny łuk Ziemi", TarvelSetting.Space, TarvelLandmark.Planet, 0x0F213F, 0x4C82A5, 0xB4EBFF, 0x587495),
            new(88, "Orbita polarna", "Konstelacja satelitów", TarvelSetting.Space, TarvelLandmark.Satellite, 0x161E42, 0x536690, 0x9DE9DE, 0x647197),
            new(89, "Port orbitalny", "Pierścienie doków", TarvelSetting.Space, TarvelLandmark.Station, 0x192143, 0x746489, 0xF7B594, 0x747493),
            new(90, "Nocna strona Ziemi", "Moduł obserwacji świateł miast", TarvelSetting.Space, TarvelLandmark.Observatory, 0x121D3D, 0x435B78, 0xFFC982, 0x567280),
            new(91, "Szlak translunarny", "Przekaźnik dalekiego zasięgu", TarvelSetting.Space, TarvelLandmark.Satellite, 0x182248, 0x515A80, 0xB8C9FF, 0x69759B),
            new(92, "Srebrna orbita", "Wschód Księżyca z orbity", TarvelSetting.Space, TarvelLandmark.Planet, 0x17203E, 0x7583A1, 0xDEEFFF, 0x7887AC),
            new(93, "Daleka strona Księżyca", "Pierścień krateru Ciołkowskiego", TarvelSetting.Space, TarvelLandmark.Crater, 0x161D3C, 0x64607D, 0xC8BCE3, 0x75718F),
            new(94, "Morze Spokoju", "Moduły lądowiska", TarvelSetting.Space, TarvelLandmark.Station, 0x202844, 0x8994A7, 0xFFCC97, 0x77869D),
            new(95, "Morze Deszczów", "Bazaltowe równiny Imbrium", TarvelSetting.Space, TarvelLandmark.Mesa, 0x26314C, 0x8E8DA7, 0xC0DBFD, 0x7F859E),
            new(96, "Apeniny Księżycowe", "Granica pasma nad Imbrium", TarvelSetting.Space, TarvelLandmark.Summit, 0x283454, 0xA29BB6, 0xD4BBFA, 0x8585A8),
            new(97, "Krater Tycho", "Promienie wyrzuconego pyłu", TarvelSetting.Space, TarvelLandmark.Crater, 0x252B4B, 0x9FA3B8, 0xF0E4FF, 0x8E95AE),
            new(98, "Krater Shackleton", "Krawędź na biegunie południowym", TarvelSetting.Space, TarvelLandmark.Crater, 0x1D2F4D, 0x8094A8, 0xA0EAFB, 0x7386A1),
            new(99, "Baza Selene", "Kopuły przy strefie wiecznego światła", TarvelSetting.Space, TarvelLandmark.Dome, 0x2A304D, 0x8E8EAA, 0xFFC384, 0x8A859E),
            new(100, "Księżyc", "Obserwatorium Ziemi", TarvelSetting.Space, TarvelLandmark.Observatory, 0x1B2545, 0x8298BB, 0xFFD190, 0x8393B7),
    });

    /// <summary>Rules versions an online round may name; version 4 is refused.</summary>
    public static bool SupportsRankedRules(int version) =>
        version == LegacyRulesVersion || version == SeededRulesVersion
        || (version >= ObstacleRulesVersion && version <= RulesVersion);
}
