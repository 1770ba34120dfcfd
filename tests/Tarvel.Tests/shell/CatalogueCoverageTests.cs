/*
 * Scans the game's C# source as plain text for Polish literals given to translating calls and
 * looks each one up in the catalogue. CallStart finds where a call opens, TranslatedLiterals walks
 * to the argument that TranslatingCalls names, and ArgumentLiterals collects the literals there,
 * using ReadLiteral to decode them and SkipLiteral to step over the rest. One test runs this over
 * the source tree; the other runs it over a small sample, so that a scanner that finds too little
 * cannot pass unnoticed.
 */
using System.Text;
using System.Text.RegularExpressions;
using Tarvel.Locale;

namespace Tarvel.Tests;

/// <summary>
/// Every Polish text the game hands to a translating call must have its catalogue row, filled in
/// all six languages; a missing row shows Polish to every other player without a warning.
/// </summary>
public sealed partial class CatalogueCoverageTests
{
    /// <summary>
    /// Translating calls and the argument that holds the Polish text. Add a widget here when it translates its label.
    /// A screen class calls them on its widget kit (kit.Label); a raw GUI call (gui.Label) does not translate.
    /// </summary>
    static readonly (string Call, int Argument)[] TranslatingCalls =
    [
        ("TarvelLocale.Text", 0),
        ("TarvelLocale.Format", 0),
        ("TarvelLocale.Status", 0),
        ("Label", 1),
        ("Button", 1),
        ("HomeModeButton", 1),
        ("HomeModeButton", 2),
        ("HomeDestination", 1),
        ("DrawSettingsHeader", 1),
        ("SettingsToggle", 1),
        ("SettingsLink", 1),
        ("SettingsSegment", 1),
        ("PageHeader", 0),
        ("DrawPostcardTab", 2),
        ("DrawTrailRarityTab", 2),
        ("DrawAlbumPager", 3),
        ("DrawRankingHeader", 0),
        ("DrawRankingNotice", 1),
    ];

    /// <summary>
    /// Group 1 leaves out the "kit." prefix so that it equals a name in TranslatingCalls. The
    /// lookbehind rejects a name that follows a letter or a dot, which is why gui.Label does not
    /// match, and the required parenthesis rejects LabelRaw. A new call must be added both here and
    /// in the table: with only one of them it is not checked.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])(?:kit\.)?(TarvelLocale\.(?:Text|Format|Status)|Label|Button|HomeModeButton|HomeDestination|DrawSettingsHeader|SettingsToggle|SettingsLink|SettingsSegment|PageHeader|DrawPostcardTab|DrawTrailRarityTab|DrawAlbumPager|DrawRankingHeader|DrawRankingNotice)\s*\(")]
    private static partial Regex CallStart();

    [Fact]
    public void EveryTranslatedLiteralOfTheSourceHasAFullCatalogueRow()
    {
        var root = SourceTree.Root;
        Assert.NotNull(root);
        var folder = Path.Combine(AppContext.BaseDirectory, "Resources", TarvelLocale.ResourceFolder);
        // The catalogue comes from the test's output folder, while the literals come from the
        // source tree, so the root must be found for this test to run.
        var catalog = TarvelLocale.LoadCatalog(TarvelLocale.ReadFolder(folder), _ => { });
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "src", "Tarvel"), "*.cs", SearchOption.AllDirectories))
        {
            var source = File.ReadAllText(file);
            foreach (var (literal, line) in TranslatedLiterals(source))
            {
                // The Polish text is the key. The row's first cell is not checked, but one empty
                // cell after it is enough to report the text.
                if (!catalog.TryGetValue(literal, out var row) || row.Skip(1).Any(cell => cell.Length == 0))
                    missing.Add($"{Path.GetRelativePath(root, file)}:{line}: \"{literal}\"");
            }
        }
        // Gaps are collected over the whole tree first, so one failure lists them all with file
        // and line.
        Assert.Empty(missing);
    }

    [Fact]
    public void ScannerFindsTheTextArgumentOfEachTranslatingCall()
    {
        // In this raw string \n is a backslash and an n, as in a source file, so the expected line
        // break also proves the unescaping. LabelRaw, gui.Label, the variable, the interpolated
        // string and the compared "x" must add nothing to the result.
        const string source = """
            var a = TarvelLocale.Text("Sklep");
            Label(new Rect(0, 0, 10, 10), "Zagraj\n dziś", 16, Ink, Anchor.MiddleLeft, true, false);
            if (Button(Row(f(1, 2), 3), "Wróć", ButtonTint.Standard, 14, true, true)) { }
            LabelRaw(r, "Zimble", 12, Ink, Anchor.MiddleLeft, false, false);
            gui.Label(r, "surowy", style);
            kit.Label(r, "Rozdziały", 45, Ink, Anchor.MiddleLeft, true, false);
            TarvelLocale.Format("Zebrano {0} z {1}", a, b);
            HomeModeButton(r, "Trasa dnia", "Najwięcej dachów", HomeIcon.Calendar, Violet);
            TarvelLocale.Text(name);
            Label(r, $"{points}", 12, Ink, Anchor.MiddleLeft, false, false);
            Button(r, on ? "Wycisz dźwięk" : "Włącz dźwięk", ButtonTint.Standard, 13);
            Label(r, error ?? "Brak błędu", 12, Ink, Anchor.MiddleLeft, false, false);
            Label(r, a == "x" ? b : c, 12, Ink, Anchor.MiddleLeft, false, false);
            """;
        var found = TranslatedLiterals(source).Select(f => f.Literal).ToArray();
        Assert.Equal(["Sklep", "Zagraj\n dziś", "Wróć", "Rozdziały", "Zebrano {0} z {1}", "Trasa dnia", "Najwięcej dachów", "Wycisz dźwięk", "Włącz dźwięk", "Brak błędu"], found);
    }

    /// <summary>The plain string literals passed as the text argument of a translating call, with their lines.</summary>
    static IEnumerable<(string Literal, int Line)> TranslatedLiterals(string source)
    {
        // A call with two table rows, such as HomeModeButton, is walked once for each, so its
        // texts come out in argument order.
        foreach (Match m in CallStart().Matches(source))
        foreach (var (_, argument) in TranslatingCalls.Where(c => c.Call == m.Groups[1].Value))
        {
            // The match ends with the opening parenthesis, so depth 0 means directly inside this
            // call's argument list.
            int i = m.Index + m.Length;
            int index = 0, depth = 0;
            while (i < source.Length)
            {
                char c = source[i];
                // Checked before the character is consumed, so argument 0 is found at once. In
                // Label(new Rect(0, 0, 10, 10), "Zagraj") the commas inside Rect sit at depth 1,
                // and only the one after it raises index to 1.
                if (depth == 0 && index == argument)
                {
                    // the argument's literal, or each branch's of a conditional (a ? "x" : "y", a ?? "z")
                    foreach (var literal in ArgumentLiterals(source, i))
                        yield return (literal, 1 + source.AsSpan(0, m.Index).Count('\n'));
                    break;
                }
                if (c == '"' || c == '\'' || (c == '@' || c == '$') && i + 1 < source.Length && source[i + 1] == '"')
                {
                    // Literals are jumped whole, since a comma or bracket inside one would upset
                    // index and depth.
                    i = SkipLiteral(source, i);
                    continue;
                }
                if (c is '(' or '[' or '{') depth++;
                else if (c is ')' or ']' or '}')
                {
                    // The call closed before the wanted argument was reached, so it yields
                    // nothing.
                    if (depth == 0) break;
                    depth--;
                }
                else if (c == ',' && depth == 0) index++;
                i++;
            }
        }
    }

    /// <summary>The plain literals of the argument starting at i that stand as its whole value or as a branch of a conditional.</summary>
    static List<string> ArgumentLiterals(string source, int i)
    {
        var found = new List<string>();
        // The last character that is not white space, which decides whether a literal starts a
        // value. It begins as '(' so that a literal opening the argument counts; '?' covers both a
        // conditional and ??. In a == "x" the '=' rules the literal out.
        char before = '(';
        int depth = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            // Only depth 0 counts, so a string passed to a nested call is not taken. A raw
            // literal's first two quotes read as an empty string, but the third quote then fails
            // EndsBranch.
            if (c == '"' && depth == 0 && before is '(' or '?' or ':' && ReadLiteral(source, i, out var literal, out int end)
                && EndsBranch(source, end))
            {
                found.Add(literal);
                i = end;
                before = '"';
                continue;
            }
            if (c == '"' || c == '\'' || (c == '@' || c == '$') && i + 1 < source.Length && source[i + 1] == '"')
            {
                // Reached by interpolated and verbatim strings, characters, and plain strings that
                // are only part of an expression.
                i = SkipLiteral(source, i);
                before = '"';
                continue;
            }
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (depth == 0) break;
                depth--;
            }
            else if (c == ',' && depth == 0) break;
            before = c;
            i++;
        }
        return found;
    }

    static bool EndsBranch(string source, int i)
    {
        while (i < source.Length && char.IsWhiteSpace(source[i])) i++;
        // The literal must be the whole branch: "x" : and "x", pass, while "x" + n stops at the
        // plus and fails. Reaching the end of the source fails too.
        return i < source.Length && source[i] is ',' or ')' or ':';
    }

    /// <summary>A regular string literal at i, unescaped; false for anything else.</summary>
    static bool ReadLiteral(string source, int i, out string literal, out int end)
    {
        // Expects i on the opening quote. On success end is one past the closing quote; on failure
        // it stays at i and literal is empty.
        var sb = new StringBuilder();
        literal = "";
        end = i;
        for (int j = i + 1; j < source.Length; j++)
        {
            char c = source[j];
            if (c == '"')
            {
                literal = sb.ToString();
                end = j + 1;
                return true;
            }
            // A regular literal cannot span lines, so a line break before the closing quote means
            // this is not one.
            if (c == '\n') return false;
            // Escapes are decoded because the catalogue is looked up by the text the program holds
            // at run time, not by its spelling in source.
            if (c == '\\' && j + 1 < source.Length)
            {
                char e = source[++j];
                switch (e)
                {
                    case 'n': sb.Append('\n'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        sb.Append((char)Convert.ToInt32(source.Substring(j + 1, 4), 16));
                        j += 4;
                        break;
                    default: sb.Append(e); break;
                }
            }
            else sb.Append(c);
        }
        return false;
    }

    /// <summary>The index just past a string or character literal of any form starting at i.</summary>
    static int SkipLiteral(string source, int i)
    {
        bool verbatim = false;
        // Steps over the prefix and remembers an @, because it changes how quotes and backslashes
        // are read below.
        while (source[i] is '@' or '$') { verbatim |= source[i] == '@'; i++; }
        char quote = source[i];
        if (quote == '"' && source.AsSpan(i).StartsWith("\"\"\""))
        {
            // A raw literal has no escapes, so the next three quotes close it.
            int close = source.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
            return close < 0 ? source.Length : close + 3;
        }
        for (int j = i + 1; j < source.Length; j++)
        {
            char c = source[j];
            // Skips the escaped character, so \" does not close the literal; in a verbatim string
            // a backslash is ordinary text.
            if (!verbatim && c == '\\') { j++; continue; }
            if (c == quote)
            {
                // In a verbatim string a doubled quote stands for one quote and does not end it.
                if (verbatim && j + 1 < source.Length && source[j + 1] == '"') { j++; continue; }
                return j + 1;
            }
        }
        // An unclosed literal runs to the end of the source, which also ends the caller's loop.
        return source.Length;
    }
}
