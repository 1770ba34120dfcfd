/*
 * Compares the skin, workshop and achievement catalogues with markdown tables, then checks the
 * catalogues against the translations and the protocol's skin list. Tables reads the lines of one
 * fixture that start with a pipe, Rows cuts out the table under a given header, and Unquote, Int
 * and Hex turn its cells into typed values. The tests mostly match row counts first, so an entry
 * missing on either side fails as well as one that differs. Fixtures and resources are read from
 * the test output folder, so they have to be copied there.
 */
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Locale;
using Tarvel.Profile;

namespace Tarvel.Tests.profile;

// The catalogues as written down by design, kept as markdown tables under fixtures/profile so a
// slipped price, target or rectangle in the code shows up row by row rather than by a few samples.
public class TarvelCatalogueTableTests
{
    static string[][] Tables(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "fixtures", "profile", file);
        // Separator rows are dropped only when the dashes follow the pipe directly. The tables of
        // a file come back as one flat list, so only header rows mark where one ends.
        return File.ReadAllLines(path).Where(l => l.StartsWith('|') && !l.StartsWith("|---")).Select(Cells).ToArray();
    }

    /// <summary>
    /// Outer pipes go first, so "| a | b |" gives two cells rather than four. A pipe inside a text
    /// would split it.
    /// </summary>
    static string[] Cells(string line) => line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();

    // the rows of the table whose header row starts with this cell
    static List<string[]> Rows(string file, string header)
    {
        var rows = new List<string[]>();
        bool inside = false;
        foreach (var cells in Tables(file))
        {
            // Tested before the break below, so a second table with the same first header cell is
            // collected as well.
            if (cells[0] == header) { inside = true; continue; }
            if (inside && cells.Length > 0 && cells[0].Length > 0 && IsHeader(cells)) break;
            if (inside) rows.Add(cells);
        }
        Assert.NotEmpty(rows);
        return rows;
    }

    /// <summary>
    /// A new table needs its first header cell listed here, or its rows run on into the table
    /// before it.
    /// </summary>
    static bool IsHeader(string[] cells) => cells[0] is "#" or "Skin" or "`Id`" or "`Power`" or "`Postcards`" or "Kind";

    static string Unquote(string s)
    {
        // The quotes protect spaces at the ends of a text from the trimming in Cells. The length
        // check rejects a lone quote, which would otherwise count as both the opening and the
        // closing one.
        Assert.True(s.Length >= 2 && s[0] == '"' && s[^1] == '"', s);
        return s[1..^1];
    }

    /// <summary>
    /// Accepts a sign but no spaces or thousands separators; such a cell throws and fails the test.
    /// </summary>
    static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    static Color32 Hex(string s) => TarvelSkin.ToColor(int.Parse(s.TrimStart('#'), NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    [Fact]
    public void EverySkinMatchesTheSkinTable()
    {
        var rows = Rows("skins.md", "#");
        Assert.Equal(rows.Count, TarvelProfile.Skins.Count);
        foreach (var c in rows)
        {
            // The first column is the position in Skins, so reordering the catalogue fails even
            // when the values are unchanged.
            var skin = TarvelProfile.Skins[Int(c[0])];
            Assert.Equal(
                (Unquote(c[1]), Unquote(c[2]), Unquote(c[3]), Unquote(c[4]), Hex(c[5]), Hex(c[6]), Hex(c[7]), Hex(c[8]),
                    Int(c[9]), Int(c[10]), Int(c[11]), c[12] == "none" ? null : Unquote(c[12])),
                (skin.Id, skin.Name, skin.Rarity, skin.TierLabel, skin.Suit, skin.Visor, skin.Scarf, skin.Eye,
                    skin.Price, skin.CrystalPrice, skin.JumpBonus, skin.Trail?.Name));
        }
    }

    [Fact]
    public void EveryTrailMatchesTheTrailTable()
    {
        // The length filter keeps only five-cell trail rows, since Rows can also pick up rows of
        // another shape.
        var rows = Rows("skins.md", "Skin").Where(c => c.Length == 5).ToList();
        // The loop visits only skins named in the table; this count catches a trail that the table
        // lacks.
        Assert.Equal(rows.Count, TarvelProfile.Skins.Count(s => s.Trail is not null));
        foreach (var c in rows)
        {
            var trail = TarvelProfile.FindSkin(Unquote(c[0]))!.Trail;
            Assert.Equal(new TarvelSkinTrail(Unquote(c[1]), Hex(c[2]), Hex(c[3]), Enum.Parse<TarvelTrailMark>(c[4].Trim('`'))), trail);
        }
    }

    [Fact]
    public void EveryShadeListMatchesTheShadeTable()
    {
        // Shade rows are picked by shape, three cells with a quoted first one, which leaves out
        // unquoted header rows.
        var rows = Tables("skins.md").Where(c => c.Length == 3 && c[0].StartsWith('"')).ToList();
        var seen = new HashSet<(string, string)>();
        foreach (var c in rows)
        {
            var skin = TarvelProfile.FindSkin(Unquote(c[0]))!;
            // A cell such as "back (3)" yields the list name "back" here and the declared count 3
            // further down.
            var list = c[1].Split(' ')[0];
            seen.Add((skin.Id, list));
            var expected = c[2].Split(';').Select(r =>
            {
                // Each shade reads like "#FF8000 1,2,3,4": a colour, one space, then the four Rect
                // arguments. A space after a comma would cut the numbers short and make Int throw.
                var parts = r.Trim().Split(' ');
                var n = parts[1].Split(',').Select(Int).ToArray();
                return new TarvelShade(Hex(parts[0]), new Rect(n[0], n[1], n[2], n[3]));
            }).ToArray();
            // Checks the table against itself, so a shade lost while editing the row is noticed
            // before the catalogue is compared.
            Assert.Equal(Int(c[1].Split('(', ')')[1]), expected.Length);
            Assert.Equal(expected, list == "back" ? skin.Back : skin.Front);
        }
        // lists the table does not name must be empty
        foreach (var skin in TarvelProfile.Skins)
        {
            if (!seen.Contains((skin.Id, "back"))) Assert.Empty(skin.Back);
            if (!seen.Contains((skin.Id, "front"))) Assert.Empty(skin.Front);
        }
    }

    [Fact]
    public void EveryUpgradeMatchesItsPriceLadder()
    {
        var rows = Rows("workshop.md", "`Id`");
        Assert.Equal(rows.Count, TarvelProfile.Upgrades.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var c = rows[i];
            var info = TarvelProfile.Upgrades[i];
            var prices = c[3].Split(',').Select(p => Int(p.Trim())).ToArray();
            Assert.Equal((c[0].Trim('`'), Unquote(c[1]), Int(c[2])), (info.Id.ToString(), info.Name, info.MaxLevel));
            // GetPrice takes the level counted from zero: with a MaxLevel of 3 it is asked for 0,
            // 1 and 2, and the cell must list exactly three prices.
            Assert.Equal(prices, Enumerable.Range(0, info.MaxLevel).Select(info.GetPrice));
        }
    }

    [Fact]
    public void EveryPowerMatchesThePowerTable()
    {
        var rows = Rows("workshop.md", "`Power`");
        Assert.Equal(rows.Count, TarvelProfile.Powers.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var c = rows[i];
            var info = TarvelProfile.Powers[i];
            Assert.Equal((c[0].Trim('`'), Unquote(c[1]), Unquote(c[2]), Int(c[3]), Unquote(c[4]), Hex(c[5])),
                (info.Power.ToString(), info.Id, info.Name, info.Price, info.Description, info.Accent));
        }
    }

    [Fact]
    public void EveryMilestoneMatchesTheMilestoneTable()
    {
        var expected = Rows("workshop.md", "`Postcards`").Select(c => new TarvelPostcardMilestone(Int(c[0]), Int(c[1]), Int(c[2])));
        // Sequence equality covers count and order too, so no separate count check is needed.
        Assert.Equal(expected, TarvelProfile.PostcardMilestones);
    }

    [Fact]
    public void EveryAchievementMatchesTheAchievementTable()
    {
        var rows = Rows("achievements.md", "Kind");
        Assert.Equal(rows.Count, TarvelAchievements.ByKind.Length);
        foreach (var c in rows)
        {
            // The first cell holds number and name, as in "0 `FirstRoofs`": the number indexes
            // ByKind and the name must match the enum member there.
            var kind = c[0].Split(' ');
            var a = TarvelAchievements.ByKind[Int(kind[0])];
            Assert.Equal(
                (kind[1].Trim('`'), Unquote(c[1]), Unquote(c[2]), Unquote(c[3]), Int(c[4]), Int(c[5]), Int(c[6]), c[7]),
                (a.Kind.ToString(), a.Id, a.Name, a.Description, a.Target, a.RewardCoins, a.RewardCrystals, a.Group.ToString()));
        }
    }
    // A catalogue text changed without moving its row would quietly show Polish in every other language.
    [Fact]
    public void EveryPolishTextOfTheCataloguesHasATranslationRow()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", TarvelLocale.ResourceFolder);
        var catalog = TarvelLocale.LoadCatalog(TarvelLocale.ReadFolder(folder), _ => { });
        // Skins without a trail add a null here, which OfType removes at the end. Texts are looked
        // up as raw keys, so a placeholder such as {0} must appear unformatted in the catalogue.
        var texts = TarvelProfile.Skins.SelectMany(s => new[] { s.Name, s.TierLabel, s.Trail?.Name })
            .Concat(TarvelProfile.Upgrades.Select(u => u.Name))
            .Concat(TarvelProfile.Powers.SelectMany(p => new[] { p.Name, p.Description }))
            .Concat(TarvelAchievements.ByKind.SelectMany(a => new[] { a.Name, a.Description }))
            .Concat(["Nick zawiera nieprawidłowy znak.", "Wpisz swój nick.", "Nick może mieć najwyżej {0} znaków."])
            .OfType<string>();
        Assert.Empty(texts.Where(t => !catalog.ContainsKey(t)).Distinct());
    }

    // The service accepts a skin by the protocol's list; a skin added to the catalogue alone could
    // be bought but never shown to other players, and one missing from it could be claimed unseen.
    [Fact]
    public void TheServiceKnowsExactlyTheCatalogueSkins()
    {
        // Order counts as well as content, so a new skin goes at the same position in both lists.
        Assert.Equal(TarvelProfile.Skins.Select(s => s.Id), TarvelProtocol.SkinIds);
        Assert.Equal(TarvelProfile.DefaultSkinId, TarvelProtocol.SkinIds[0]);
    }
}
