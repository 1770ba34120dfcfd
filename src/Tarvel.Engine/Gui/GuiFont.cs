using System.Diagnostics;

namespace Tarvel.Engine.Gui;

/// <summary>
/// A font of the GUI: the face named by the game's resource path, plus a second face that supplies the
/// glyphs the first lacks (symbols, scripts the first does not cover). Text measured with a font gives
/// exactly the pen positions its drawing uses, headless or in a window.
/// </summary>
public sealed class GuiFont
{
    public string Name { get; }
    public FontFace Primary { get; }
    public FontFace? Fallback { get; }

    /// <summary>Drawn for a code point neither face has.</summary>
    readonly int replacement;

    internal GuiFont(string name, FontFace primary, FontFace? fallback)
    {
        Name = name; Primary = primary; Fallback = fallback;
        replacement = primary.Has(0xFFFD) || (fallback?.Has(0xFFFD) ?? false) ? 0xFFFD : '?';
    }

    /// <summary>Ascender-to-descender height plus line gap, per unit of font size.</summary>
    public float LineHeightPerSize => (Primary.Ascender - Primary.Descender + Primary.LineGap) / (float)Primary.UnitsPerEm;
    public float AscentPerSize => Primary.Ascender / (float)Primary.UnitsPerEm;
    public float DescentPerSize => -Primary.Descender / (float)Primary.UnitsPerEm;

    /// <summary>Whether one of the faces has a glyph for the code point (otherwise a replacement is drawn).</summary>
    public bool Covers(int codepoint) => Primary.Has(codepoint) || (Fallback?.Has(codepoint) ?? false);

    /// <summary>
    /// The face that draws a code point and the code point it draws: the primary when it has the glyph,
    /// else the fallback, else the replacement character. Both measuring and drawing go through here.
    /// </summary>
    internal FontFace Resolve(int codepoint, out int drawn)
    {
        drawn = codepoint;
        if (Primary.Has(codepoint)) return Primary;
        if (Fallback is not null && Fallback.Has(codepoint)) return Fallback;
        drawn = replacement;
        return Primary.Has(replacement) || Fallback is null ? Primary : Fallback;
    }

    /// <summary>Advance of a code point at a font size, in GUI units. Zero-width for controls.</summary>
    internal float Advance(int codepoint, float size)
    {
        if (codepoint < 0x20 || codepoint == 0x7F) return 0f;
        if (codepoint == '\t') codepoint = ' ';
        var face = Resolve(codepoint, out int drawn);
        return face.Advance(face.GlyphIndex(drawn)) * (size / face.UnitsPerEm);
    }

    // ---- finding font files -------------------------------------------------------------------

    static readonly Lock CacheLock = new();
    static readonly Dictionary<string, GuiFont?> Cache = new(StringComparer.Ordinal);
    static FontFace? dejaVu;
    static bool dejaVuLooked;

    /// <summary>
    /// The font for a resource path such as "Fonts/Inter-Regular": a font file shipped under the
    /// resource root wins; otherwise the machine's installed font of that family and style, else
    /// DejaVu Sans. Null only when the machine has no usable font at all. Fonts are immutable and
    /// shared by every context.
    /// </summary>
    public static GuiFont? Load(string resourcePath, string? resourceRoot = null)
    {
        lock (CacheLock)
        {
            // Labels ask for their font every frame: under the app's own resource root the path
            // alone finds it, without building the combined key.
            if (resourceRoot is null && ShippedCache.TryGetValue(resourcePath, out var shipped)) return shipped;
            string root = resourceRoot ?? System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");
            string key = root + "|" + resourcePath;
            if (!Cache.TryGetValue(key, out var font))
            {
                font = Find(resourcePath, root);
                Cache[key] = font;
            }
            if (resourceRoot is null) ShippedCache[resourcePath] = font;
            return font;
        }
    }

    static readonly Dictionary<string, GuiFont?> ShippedCache = new(StringComparer.Ordinal);
    static GuiFont? defaultFont;
    static volatile bool defaultFontFound;

    /// <summary>The GUI's default font (the regular text face), found once.</summary>
    public static GuiFont? Default
    {
        get
        {
            if (!defaultFontFound)
            {
                defaultFont = Load("Fonts/Inter-Regular");
                defaultFontFound = true;
            }
            return defaultFont;
        }
    }

    static GuiFont? Find(string resourcePath, string resourceRoot)
    {
        var fallback = DejaVuSans();
        FontFace? primary = null;
        foreach (string ext in new[] { ".ttf", ".otf" })
        {
            primary ??= FontFace.Load(System.IO.Path.Combine(resourceRoot, resourcePath + ext));
        }
        if (primary is null)
        {
            foreach (var (pattern, paths) in Candidates(resourcePath))
            {
                foreach (var p in paths) primary ??= FontFace.Load(p);
                if (primary is not null) break;
                string? matched = FontConfigMatch(pattern, FamilyOf(pattern));
                if (matched is not null) primary = FontFace.Load(matched);
                if (primary is not null) break;
            }
        }
        primary ??= fallback;
        if (primary is null) return null;
        return new GuiFont(resourcePath, primary, ReferenceEquals(primary, fallback) ? null : fallback);
    }

    /// <summary>Fontconfig patterns and known Debian paths for a resource name "Family-Style".</summary>
    static IEnumerable<(string Pattern, string[] Paths)> Candidates(string resourcePath)
    {
        string file = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        int dash = file.LastIndexOf('-');
        string family = dash > 0 ? file[..dash] : file;
        string style = dash > 0 ? file[(dash + 1)..] : "Regular";
        string spaced = SpaceFamily(family);
        yield return ($"{spaced}:style={style}", new[]
        {
            $"/usr/share/fonts/opentype/{family.ToLowerInvariant()}/{file}.otf",
            $"/usr/share/fonts/truetype/{family.ToLowerInvariant()}/{file}.ttf",
        });
        // a family this machine lacks takes Inter of the same weight, which keeps the interface's look
        if (!family.Equals("Inter", StringComparison.OrdinalIgnoreCase))
        {
            yield return ($"Inter:style={style}", new[] { $"/usr/share/fonts/opentype/inter/Inter-{style}.otf" });
        }
    }

    static string SpaceFamily(string family)
    {
        // "GoogleSans" → "Google Sans"; a name that has its spaces already ("DejaVu Sans Mono") is kept
        if (family.Contains(' ')) return family;
        var sb = new System.Text.StringBuilder(family.Length + 4);
        for (int i = 0; i < family.Length; i++)
        {
            if (i > 0 && char.IsUpper(family[i]) && char.IsLower(family[i - 1])) sb.Append(' ');
            sb.Append(family[i]);
        }
        return sb.ToString();
    }

    static string FamilyOf(string pattern) => pattern[..pattern.IndexOf(':')];

    static FontFace? DejaVuSans()
    {
        lock (CacheLock)
        {
            if (dejaVuLooked) return dejaVu;
            dejaVuLooked = true;
            dejaVu = FontFace.Load("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
            if (dejaVu is null)
            {
                string? matched = FontConfigMatch("DejaVu Sans:style=Book", "DejaVu Sans");
                if (matched is not null) dejaVu = FontFace.Load(matched);
            }
            return dejaVu;
        }
    }

    /// <summary>
    /// Asks fontconfig for a file; accepted only when fontconfig found the family asked for (it always
    /// answers with something, and a stand-in family is our own choice to make).
    /// </summary>
    static string? FontConfigMatch(string pattern, string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{family}\n%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            string[] lines = output.Split('\n');
            if (lines.Length < 2) return null;
            bool familyMatches = lines[0].Split(',').Any(f => f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase));
            string path = lines[1].Trim();
            bool usable = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return familyMatches && usable && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        catch (InvalidOperationException) { return null; }
    }
}
