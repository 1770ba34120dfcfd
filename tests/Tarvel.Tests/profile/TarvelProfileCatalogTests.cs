/*
 * Holds the profile's fixed catalogues to literal tables: skins with their shades and trails,
 * upgrade price ladders, powers and postcard milestones. The data is read from static members of
 * TarvelProfile, so no store or profile instance is needed. Theory rows check single entries by
 * position or id, while the facts check totals and uniqueness over a whole list. A deliberate
 * change to a catalogue therefore needs both its row and the matching total updated.
 */
using Tarvel.Engine;
using Tarvel.Profile;

namespace Tarvel.Tests.profile;

public class TarvelProfileCatalogTests
{
    /// <summary>
    /// The columns after the name are tier label, coin price, crystal price, jump bonus, and the
    /// number of back and front shades. The first column is the position in the list, so reordering
    /// skins fails here even when their data is unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, "default", "Skoczek", "Podstawowa", 0, 0, 0, 0, 0)]
    [InlineData(1, "rivet", "Nitownik", "Podstawowa", 200, 0, 0, 2, 6)]
    [InlineData(2, "sprout", "Dachowy ogrodnik", "Podstawowa", 250, 0, 0, 3, 6)]
    [InlineData(3, "sunset", "Dachowy surfer", "Podstawowa", 300, 0, 0, 3, 5)]
    [InlineData(4, "courier", "Nocny kurier", "Rzadka", 500, 25, 15, 2, 4)]
    [InlineData(5, "tundra", "Lodowy pilot", "Rzadka", 600, 30, 15, 3, 6)]
    [InlineData(6, "fox", "Lis zmierzchu", "Rzadka", 650, 32, 15, 3, 7)]
    [InlineData(7, "storm", "Iskra burzy", "Epicka", 1500, 80, 40, 2, 5)]
    [InlineData(8, "neon", "Robot neonowy", "Epicka", 1700, 90, 40, 7, 16)]
    [InlineData(9, "orbiter", "Strażnik orbity", "Epicka", 1900, 95, 40, 10, 17)]
    [InlineData(10, "phoenix", "Ognisty zwiadowca", "Rzadka", 700, 35, 15, 8, 6)]
    [InlineData(11, "dragon", "Gekon mgławicy", "Rzadka", 750, 38, 15, 6, 6)]
    [InlineData(12, "koi", "Karp koi", "Rzadka", 780, 40, 0, 11, 8)]
    [InlineData(13, "owl", "Sowa strychowa", "Rzadka", 850, 44, 0, 12, 14)]
    [InlineData(14, "mist", "Wędrowiec mgły", "Rzadka", 950, 48, 0, 9, 13)]
    [InlineData(15, "meteor", "Łowca meteorów", "Epicka", 1800, 95, 0, 5, 17)]
    [InlineData(16, "aurora", "Zorza polarna", "Epicka", 2100, 110, 0, 4, 5)]
    [InlineData(17, "eclipse", "Rycerz zaćmienia", "Epicka", 2400, 125, 0, 6, 5)]
    [InlineData(18, "astral", "Władca galaktyki", "Mityczna", 2700, 135, 70, 5, 9)]
    public void SkinsStandInCatalogueOrderWithTheirPricesAndShades(int index, string id, string name, string tier,
        int price, int crystalPrice, int jumpBonus, int back, int front)
    {
        var skin = TarvelProfile.Skins[index];
        // Comparing one tuple shows all differing fields of a skin in a single failure.
        Assert.Equal((id, name, tier, price, crystalPrice, jumpBonus, back, front),
            (skin.Id, skin.Name, skin.TierLabel, skin.Price, skin.CrystalPrice, skin.JumpBonus, skin.Back.Count, skin.Front.Count));
        // The lookup must hand out the catalogue's own instance, not an equal copy.
        Assert.Same(skin, TarvelProfile.FindSkin(id));
    }

    [Fact]
    public void SkinCatalogueIsNineteenDistinctSkinsWithAllShades()
    {
        var skins = TarvelProfile.Skins;
        Assert.Equal(19, skins.Count);
        Assert.Equal(19, skins.Select(s => s.Id).Distinct(StringComparer.Ordinal).Count());
        // The total is the sum of the last two columns of the rows above, so a shade moved from
        // one skin to another passes here and is caught only by those rows.
        Assert.Equal(256, skins.Sum(s => s.Back.Count + s.Front.Count));
        Assert.Equal(TarvelProfile.DefaultSkinId, skins[0].Id);
        Assert.Null(skins[0].Trail);
        // Shade colours are given as RGB without alpha, so full opacity has to be added when the
        // colour is made.
        Assert.All(skins.SelectMany(s => s.Back.Concat(s.Front)), shade => Assert.Equal(255, shade.Color.A));
    }

    // first and last rectangles of short and long lists: a slipped or dropped row shows here
    [Theory]
    [InlineData("rivet", "back", 0, 0x48536E, -15, -5, 6, 14)]
    [InlineData("rivet", "front", -1, 0xA55239, 5, 8, 3, 3)]
    [InlineData("neon", "front", 0, 0x7143A7, 4, -22, 3, 11)]
    [InlineData("neon", "front", -1, 0x8E57C0, 4, 13, 5, 2)]
    [InlineData("orbiter", "back", -1, 0xF6C56A, -22, -14, 2, 6)]
    [InlineData("orbiter", "front", -1, 0xF6C56A, 13, -2, 6, 2)]
    [InlineData("meteor", "front", 0, 0xC94129, -24, -22, 8, 5)]
    [InlineData("owl", "back", -1, 0x60392B, 11, 9, 6, 7)]
    [InlineData("mist", "front", -1, 0xBCECD8, -4, 3, 9, 2)]
    [InlineData("astral", "front", -1, 0xDCB8FC, 6, 2, 2, 2)]
    public void ShadeListsHoldTheirTableRectangles(string id, string list, int index, int rgb, int x, int y, int w, int h)
    {
        // A missing id gives null, which makes the next line throw and the test fail.
        var skin = TarvelProfile.FindSkin(id)!;
        var shades = list == "back" ? skin.Back : skin.Front;
        // Index -1 in a row stands for the last rectangle, so the row need not know the length of
        // the list.
        var shade = index < 0 ? shades[^1] : shades[index];
        // The expected shade is a new object, so the match rests on value equality of colour,
        // position and size.
        Assert.Equal(new TarvelShade(rgb, x, y, w, h), shade);
    }

    [Theory]
    [InlineData("storm", "Iskry błyskawicy", 0x628BFF, 0xD5FAFF, TarvelTrailMark.Spark)]
    [InlineData("neon", "Piksele neonu", 0xA655FF, 0xB8FF74, TarvelTrailMark.Pixel)]
    [InlineData("orbiter", "Pył konstelacji", 0xF177AC, 0xFFE6DE, TarvelTrailMark.Star)]
    [InlineData("meteor", "Ogon rozżarzonych iskier", 0xFF5D3D, 0xFFE08C, TarvelTrailMark.Ember)]
    [InlineData("aurora", "Wstęga zorzy", 0x5FD2CA, 0xDBB6FF, TarvelTrailMark.Ribbon)]
    [InlineData("eclipse", "Korona zaćmienia", 0x9451DB, 0xFFD68C, TarvelTrailMark.Halo)]
    [InlineData("astral", "Gwiezdna korona", 0xAC69FF, 0xFFE69B, TarvelTrailMark.Star)]
    public void SevenSkinsLeaveTheirTrails(string id, string name, int glow, int light, TarvelTrailMark mark)
    {
        Assert.Equal(new TarvelSkinTrail(name, glow, light, mark), TarvelProfile.FindSkin(id)!.Trail);
        // Together with the seven rows, this count proves that no other skin has a trail.
        Assert.Equal(7, TarvelProfile.Skins.Count(s => s.Trail is not null));
    }

    [Fact]
    public void SkinColoursAreOpaqueFromTheirHexValues()
    {
        var neon = TarvelProfile.FindSkin("neon")!;
        Assert.Equal(new Color32(0x32, 0x24, 0x48, 255), neon.Suit);
        Assert.Equal(new Color32(0x11, 0x0E, 0x20, 255), neon.Visor);
        Assert.Equal(new Color32(0x8E, 0x46, 0xCE, 255), neon.Scarf);
        Assert.Equal(new Color32(0xD7, 0xFF, 0x85, 255), neon.Eye);
        // The highest of the three bytes is red and the lowest blue: 0x123456 gives 0x12, 0x34,
        // 0x56, with alpha 255. Swapped channels would show, as the three differ.
        Assert.Equal(new Color32(0x12, 0x34, 0x56, 255), TarvelSkin.ToColor(0x123456));
    }

    /// <summary>
    /// Letter case and a trailing space both matter, and an empty or null id gives null instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("Default")]
    [InlineData("default ")]
    [InlineData("")]
    [InlineData(null)]
    public void FindSkinIsExact(string? id) => Assert.Null(TarvelProfile.FindSkin(id));

    /// <summary>
    /// The number columns are the top level, the cost of the whole ladder, and the first and last
    /// step. For the double jump, 124 less 25 and 60 leaves 39 for its middle step.
    /// </summary>
    [Theory]
    [InlineData(TarvelUpgrade.Jump, "Wyższy skok", 15, 956, 4, 159)]
    [InlineData(TarvelUpgrade.Speed, "Szybszy ruch", 8, 186, 4, 55)]
    [InlineData(TarvelUpgrade.Dash, "Mocniejszy zryw", 8, 200, 5, 59)]
    [InlineData(TarvelUpgrade.Magnet, "Magnes na monety", 10, 392, 5, 90)]
    [InlineData(TarvelUpgrade.DoubleJump, "Podwójny skok", 3, 124, 25, 60)]
    [InlineData(TarvelUpgrade.Trampoline, "Trampolina", 3, 70, 12, 36)]
    [InlineData(TarvelUpgrade.CrumbleRoof, "Trwalsze dachy", 3, 58, 10, 30)]
    public void UpgradeLaddersPriceEachStepAndStopAtTheTop(TarvelUpgrade id, string name, int maxLevel, int total, int first, int last)
    {
        Assert.Equal(7, TarvelProfile.Upgrades.Count);
        // The enum value serves as the list index, so the order of the list and that of the enum
        // must change together.
        var info = TarvelProfile.Upgrades[(int)id];
        Assert.Equal((id, name, maxLevel), (info.Id, info.Name, info.MaxLevel));
        Assert.Equal(first, info.GetPrice(0));
        // GetPrice takes the level already owned and prices the step to the next one, so the last
        // paid step starts at maxLevel - 1.
        Assert.Equal(last, info.GetPrice(maxLevel - 1));
        Assert.Equal(total, Enumerable.Range(0, maxLevel).Sum(info.GetPrice));
        // At the top, beyond it and below zero there is no step to price; the answer is 0, not an
        // exception.
        Assert.Equal(0, info.GetPrice(maxLevel));
        Assert.Equal(0, info.GetPrice(maxLevel + 5));
        Assert.Equal(0, info.GetPrice(-1));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the accent is given as an RGB number and turned
    /// into a colour in the test.
    /// </summary>
    [Theory]
    [InlineData(0, TarvelPower.Rocket, "rocket", "Rakieta", 360, "Do 3 s lotu i 4 pięter w górę. Omijasz przeszkody podczas ciągu.", 0xFFB95C)]
    [InlineData(1, TarvelPower.TimeStop, "time-stop", "Czasowstrzymywacz", 280, "Przeszkody i ruchome dachy zwalniają o połowę na 6 s.", 0xCCA2FF)]
    [InlineData(2, TarvelPower.WideRoofs, "wide-roofs", "Szerokie dachy", 180, "Widoczne dachy są o 40% szersze przez 5 s.", 0x8FF4C5)]
    [InlineData(3, TarvelPower.Trampolines, "trampolines", "Trampolinada", 320, "W ciągu 8 s odbij się sprężyście z dwóch różnych dachów.", 0xA4E879)]
    [InlineData(4, TarvelPower.Phase, "phase", "Przenikanie", 240, "Przeniknij przez dwie przeszkody w ciągu 10 s.", 0x7FDAFF)]
    public void PowersStandInPowerOrder(int index, TarvelPower power, string id, string name, int price, string description, int accent)
    {
        Assert.Equal(5, TarvelProfile.Powers.Count);
        var info = TarvelProfile.Powers[index];
        Assert.Equal((power, id, name, price, description, TarvelSkin.ToColor(accent)),
            (info.Power, info.Id, info.Name, info.Price, info.Description, info.Accent));
        // Looking up by enum value must reach the same object as the list position does.
        Assert.Same(info, TarvelProfile.FindPower(power));
    }

    /// <summary>
    /// C# lets any integer be cast to an enum, so values without a name can reach the lookup and
    /// must give null, as None does.
    /// </summary>
    [Theory]
    [InlineData(TarvelPower.None)]
    [InlineData((TarvelPower)6)]
    [InlineData((TarvelPower)(-1))]
    public void FindPowerKnowsOnlyTheFivePowers(TarvelPower power) => Assert.Null(TarvelProfile.FindPower(power));

    [Fact]
    public void PostcardMilestonesAscendAndSumToTheirTotals()
    {
        var milestones = TarvelProfile.PostcardMilestones;
        // The sequence is compared in order, so milestones out of ascending order fail even if the
        // same numbers are present.
        Assert.Equal([1, 3, 7, 14, 21, 30, 45, 60], milestones.Select(m => m.Postcards));
        Assert.Equal(330, milestones.Sum(m => m.Coins));
        Assert.Equal(65, milestones.Sum(m => m.Crystals));
        // The claim id ends in the number of postcards, here 60 for the last milestone. Changing a
        // threshold would thus change its id too.
        Assert.Equal("postcard-milestone:v1:60", milestones[^1].ClaimId);
        // Two milestones sharing an id could not be told apart once one was claimed.
        Assert.Equal(8, milestones.Select(m => m.ClaimId).Distinct().Count());
    }
}
