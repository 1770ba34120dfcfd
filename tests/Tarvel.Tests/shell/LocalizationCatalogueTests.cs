/*
 * Loads the catalogue with TarvelLocale's ReadFolder and LoadCatalog, then checks it in two
 * independent tests. One fails on any warning the loader reports. The other discards warnings and
 * compares the placeholder numbers of each translated cell with those of its key.
 */
using System.Text.RegularExpressions;
using Tarvel.Locale;

namespace Tarvel.Tests;

/// <summary>Checks of the catalogue the game ships, read the way the game reads it.</summary>
public sealed partial class LocalizationCatalogueTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Resources", TarvelLocale.ResourceFolder);

    /// <summary>
    /// Captures the number alone, so {0:F1} yields 0; the lookbehind keeps the escaped {{0}} from
    /// matching.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Duplicates and order are dropped, so a translation may reorder or repeat values: "{1} {0}
    /// {1}" gives 0, 1.
    /// </summary>
    static string[] Placeholders(string text) =>
        Placeholder().Matches(text).Select(m => m.Groups[1].Value).Distinct().Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void EveryShippedRowHasSixCellsAndAUniqueKey()
    {
        var resources = TarvelLocale.ReadFolder(Folder).ToArray();
        Assert.NotEmpty(resources);
        var warnings = new List<string>();
        var catalog = TarvelLocale.LoadCatalog(resources, warnings.Add);
        Assert.Empty(warnings);
        // Keys match whole, so wrongly decoded Polish letters would fail here.
        Assert.Contains("Punkt zapisu · {0}. piętro", catalog.Keys);
        Assert.Contains("Pominięte platformy: {0}", catalog.Keys);
    }

    [Fact]
    public void EveryTranslationIsFilledAndKeepsThePolishPlaceholders()
    {
        var catalog = TarvelLocale.LoadCatalog(TarvelLocale.ReadFolder(Folder), _ => { });
        // Faults are gathered to report them together, but a FormatException ends the test at
        // once.
        var faults = new List<string>();
        foreach (var (key, row) in catalog)
        {
            var expected = Placeholders(key);
            // Cell 0 is skipped; the key supplies the expected placeholders.
            for (int language = 1; language < row.Length; language++)
            {
                var cell = row[language];
                if (cell.Length == 0 || cell != cell.Trim())
                    faults.Add($"{TarvelLocale.Codes[language]} cell of \"{key}\" is empty or padded");
                else if (!expected.SequenceEqual(Placeholders(cell)))
                    faults.Add($"{TarvelLocale.Codes[language]} cell of \"{key}\" has placeholders {string.Join(",", Placeholders(cell))}");
                else
                    // the same values must format the cell without error
                    _ = string.Format(cell, new object?[10]);
            }
        }
        Assert.Empty(faults);
    }
}
