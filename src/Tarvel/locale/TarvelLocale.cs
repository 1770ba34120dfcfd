using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Tarvel.Engine;
using Tarvel.Engine.Storage;

namespace Tarvel.Locale;

/// <summary>
/// The selected interface language and the catalogue that maps every Polish source text to its
/// English, German, French, Spanish and Russian forms. Texts are written in Polish where they are
/// used and pass through <see cref="Text"/>, <see cref="Format"/> or <see cref="Status"/> when drawn;
/// names, numbers and server texts never do.
///
/// The component is static because every label of every screen reaches it, but its inputs are
/// explicit: the app calls <see cref="Configure(Platform)"/> once at creation with the preference
/// store, the system language and the catalogue resources. Until then every text stays Polish.
///
/// Tests: a test installs its own state with
/// <see cref="Configure(PreferenceStore?, string?, Func{IEnumerable{Resource}}?, Action{string}?)"/>
/// (an in-memory store, a system language, catalogue texts made in the test, a list that collects
/// warnings) and calls <see cref="Reset"/> when it ends. The state is process-wide, so every test
/// that configures it belongs to the test collection that runs alone, never beside other tests.
/// </summary>
public static class TarvelLocale
{
    public const string Preference = "tarvel.language";

    /// <summary>Name of the resource folder whose every text resource is a catalogue file.</summary>
    public const string ResourceFolder = "Localization";

    public static readonly IReadOnlyList<string> Codes = ["pl", "en", "de", "fr", "es", "ru"];

    /// <summary>Each language in its own name, as the language picker shows it.</summary>
    public static readonly IReadOnlyList<string> Names = ["Polski", "English", "Deutsch", "Français", "Español", "Русский"];

    const string CheckpointPrefix = "Punkt zapisu · ";
    const string CheckpointSuffix = ". piętro";
    const string CheckpointTemplate = "Punkt zapisu · {0}. piętro";
    const string SkippedPrefix = "Pominięte platformy: ";
    const string SkippedTemplate = "Pominięte platformy: {0}";

    /// <summary>One catalogue text resource: its name (for warnings) and its whole UTF-8 text.</summary>
    public readonly record struct Resource(string Name, string Text);

    /// <summary>
    /// Everything the component knows, swapped as one object so that a reader never sees the store
    /// of one configuration with the catalogue of another.
    /// </summary>
    sealed class State(PreferenceStore? store, string systemLanguage, Func<IEnumerable<Resource>>? resources, Action<string> warn)
    {
        public readonly PreferenceStore? Store = store;
        public readonly string SystemLanguage = systemLanguage;
        public readonly Func<IEnumerable<Resource>>? Resources = resources;
        public readonly Action<string> Warn = warn;
        public int selected = -1;
        public Dictionary<string, string[]>? catalog;
        public StatusMemo? checkpoint;
        public StatusMemo? skipped;
    }

    /// <summary>
    /// The last translation of one numbered status form. The run keeps showing the same status text
    /// for many frames, and translating it afresh each frame would allocate a new string every time.
    /// </summary>
    sealed class StatusMemo(int language, string polish, string translated)
    {
        public readonly int Language = language;
        public readonly string Polish = polish;
        public readonly string Translated = translated;
    }

    static volatile State state = Unconfigured();

    static State Unconfigured() => new(null, "", null, DefaultWarn);

    static void DefaultWarn(string message) => Console.Error.WriteLine("warning: " + message);

    /// <summary>
    /// The app's configuration: its store, the system language, the catalogue folder of its
    /// resources (none for a platform without resources) and its diagnostic log for warnings.
    /// </summary>
    public static void Configure(Platform platform)
    {
        var root = platform.Resources.Root;
        var log = platform.Log;
        Configure(platform.Preferences, platform.Info.SystemLanguage,
            root is null ? null : () => ReadFolder(Path.Combine(root, ResourceFolder), log.Warning),
            log.Warning);
    }

    /// <summary>
    /// Replaces the whole state: the language is resolved again on first use and the catalogue is
    /// read again, through <paramref name="resources"/>, on the first translation that needs it.
    /// </summary>
    public static void Configure(PreferenceStore? store, string? systemLanguage,
        Func<IEnumerable<Resource>>? resources, Action<string>? warn = null) =>
        state = new State(store, systemLanguage ?? "", resources, warn ?? DefaultWarn);

    /// <summary>Back to the state before any configuration: Polish, no store, no catalogue.</summary>
    public static void Reset() => state = Unconfigured();

    /// <summary>The stored language text is one of <see cref="Codes"/>.</summary>
    public static bool HasExplicitSelection => StoredIndex(state.Store) >= 0;

    /// <summary>The language in use, an index into <see cref="Codes"/>; 0 is Polish.</summary>
    public static int Selected => Resolve(state);

    static readonly CultureInfo[] Cultures =
        [CultureInfo.GetCultureInfo("pl-PL"), .. Codes.Skip(1).Select(CultureInfo.GetCultureInfo)];

    /// <summary>
    /// How numbers and dates are written in the language in use: Polish as the layouts were made for,
    /// every other language its own way (decimal comma or point, thousands, day order). Only what is
    /// drawn goes through it; what is stored or sent keeps its invariant form.
    /// </summary>
    public static CultureInfo Culture => Cultures[Selected];

    /// <summary>Chooses a language and stores it at once.</summary>
    public static void Select(int language)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(language);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(language, Codes.Count);
        var s = state;
        s.selected = language;
        if (s.Store is { } store)
        {
            store.SetString(Preference, Codes[language]);
            store.Save();
        }
    }

    /// <summary>The translation of a Polish source text in the language in use.</summary>
    [return: NotNullIfNotNull(nameof(polish))]
    public static string? Text(string? polish) => Translate(state, polish);

    /// <summary>
    /// The translated template formatted with the values the way the language in use writes numbers
    /// (<see cref="Culture"/>). A catalogue cell whose
    /// placeholders do not fit the values falls back to the Polish template, and a Polish template
    /// that does not fit either is returned as it stands: a bad row must never break a repaint.
    /// </summary>
    public static string Format(string polish, params object?[] values)
    {
        var template = Text(polish);
        if (TryFormat(template, values, out var text))
            return text;
        if (!ReferenceEquals(template, polish) && TryFormat(polish, values, out text))
            return text;
        return polish ?? "";
    }

    /// <summary>
    /// <see cref="Format(string, object?[])"/> written into a buffer the caller keeps, without a
    /// string or a boxed value: the same text, with the same fallbacks, for the counts a round
    /// writes again as they change. <paramref name="count"/> is how many of the two values are
    /// meant. False only when the buffer is too small for the text.
    /// </summary>
    public static bool TryFormat<T0, T1>(Span<char> destination, out int written, string polish, int count, T0 a, T1 b)
        where T0 : ISpanFormattable where T1 : ISpanFormattable
    {
        var template = Text(polish);
        if (Parsed(template, count) is { } format)
            return format.TryWrite(destination, out written, a, b);
        if (!ReferenceEquals(template, polish) && Parsed(polish, count) is { } own)
            return own.TryWrite(destination, out written, a, b);
        written = polish.Length;
        return polish.TryCopyTo(destination);
    }

    /// <summary>
    /// Parses the templates, as translated now and in Polish, ahead of their first use: a round
    /// prepares the ones its counts are written with, so its frames parse nothing.
    /// </summary>
    public static void PrepareTemplates(ReadOnlySpan<string> polish)
    {
        foreach (var text in polish)
        {
            Parsed(Text(text), 0);
            Parsed(text, 0);
        }
    }

    // each template parsed once; a template that cannot take the values is remembered as unusable
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Template?> templates = new(StringComparer.Ordinal);

    static Template? Parsed(string text, int count)
    {
        if (!templates.TryGetValue(text, out var template))
        {
            try { template = new Template(text); }
            catch (FormatException) { template = null; }
            templates[text] = template;
        }
        return template is not null && template.Format.MinimumArgumentCount <= count ? template : null;
    }

    /// <summary>
    /// A template split at its placeholders. The values are written by their own span formatting,
    /// called directly: the runtime's composite formatting asks each value for its interfaces, which
    /// boxes a value of our own until the method is compiled again with optimisations, and a count's
    /// text is written too seldom for that. A placeholder with an alignment or a format of its own
    /// goes through the runtime's formatting.
    /// </summary>
    sealed class Template
    {
        public readonly CompositeFormat Format;
        readonly string[]? literals;
        readonly int[]? indices;

        public Template(string text)
        {
            Format = CompositeFormat.Parse(text);
            var parts = new List<string>();
            var args = new List<int>();
            var literal = new StringBuilder();
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if ((c == '{' || c == '}') && i + 1 < text.Length && text[i + 1] == c)
                {
                    literal.Append(c);
                    i++;
                    continue;
                }
                if (c != '{')
                {
                    literal.Append(c);
                    continue;
                }
                int close = text.IndexOf('}', i);
                if (close < 0 || !int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                    return;
                parts.Add(literal.ToString());
                literal.Clear();
                args.Add(index);
                i = close;
            }
            parts.Add(literal.ToString());
            literals = [.. parts];
            indices = [.. args];
        }

        public bool TryWrite<T0, T1>(Span<char> destination, out int written, T0 a, T1 b)
            where T0 : ISpanFormattable where T1 : ISpanFormattable
        {
            if (literals is null || indices is null)
                return destination.TryWrite(Culture, Format, out written, a, b);
            written = 0;
            var culture = Culture;
            for (int i = 0; ; i++)
            {
                if (!literals[i].TryCopyTo(destination[written..]))
                    return false;
                written += literals[i].Length;
                if (i == indices.Length)
                    return true;
                int n;
                bool fits = indices[i] == 0 ? a.TryFormat(destination[written..], out n, default, culture)
                    : b.TryFormat(destination[written..], out n, default, culture);
                if (!fits)
                    return false;
                written += n;
            }
        }
    }

    /// <summary>A whole number written as <see cref="TarvelApp.FormatScore"/> writes it (grouped), as a value of a template.</summary>
    public readonly struct Score(int value) : ISpanFormattable
    {
        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
            value.TryFormat(destination, out charsWritten, "N0", provider);

        public string ToString(string? format, IFormatProvider? provider) => value.ToString("N0", provider);
    }

    /// <summary>Translation of the run's status texts, two of which embed a number.</summary>
    [return: NotNullIfNotNull(nameof(polish))]
    public static string? Status(string? polish)
    {
        var s = state;
        if (string.IsNullOrEmpty(polish))
            return polish;
        var language = Resolve(s);
        if (language == 0)
            return polish;
        if (polish.Length >= CheckpointPrefix.Length + CheckpointSuffix.Length
            && polish.StartsWith(CheckpointPrefix, StringComparison.Ordinal)
            && polish.EndsWith(CheckpointSuffix, StringComparison.Ordinal))
            return Remember(ref s.checkpoint, language, polish, CheckpointTemplate,
                CheckpointPrefix.Length, polish.Length - CheckpointPrefix.Length - CheckpointSuffix.Length);
        if (polish.StartsWith(SkippedPrefix, StringComparison.Ordinal))
            return Remember(ref s.skipped, language, polish, SkippedTemplate,
                SkippedPrefix.Length, polish.Length - SkippedPrefix.Length);
        return Translate(s, polish);
    }

    static string Remember(ref StatusMemo? memo, int language, string polish, string template, int start, int length)
    {
        if (memo is { } last && last.Language == language && string.Equals(last.Polish, polish, StringComparison.Ordinal))
            return last.Translated;
        var translated = Format(template, polish.Substring(start, length));
        memo = new StatusMemo(language, polish, translated);
        return translated;
    }

    /// <summary>Reads every configured catalogue resource (see the other overload).</summary>
    public static Dictionary<string, string[]> LoadCatalog()
    {
        var s = state;
        return LoadCatalog(s.Resources?.Invoke() ?? [], s.Warn);
    }

    /// <summary>
    /// Builds the catalogue from text resources, in the order given. Each line is one row of six
    /// tab-separated cells (Polish key, English, German, French, Spanish, Russian); empty lines and
    /// lines starting with "#" are skipped; a backslash followed by "n" in a cell is a line break.
    /// The first row of a key wins, also across resources. Bad rows are warned about and dropped;
    /// loading never fails.
    /// </summary>
    public static Dictionary<string, string[]> LoadCatalog(IEnumerable<Resource> resources, Action<string> warn)
    {
        var catalog = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var resource in resources)
        {
            var text = resource.Text ?? "";
            // editors on Windows like to start UTF-8 files with a byte-order mark; it is not part of the first key
            if (text.Length > 0 && text[0] == '\uFEFF')
                text = text[1..];
            foreach (var rawLine in text.Split('\n'))
            {
                if (rawLine.Length == 0 || rawLine[0] == '#')
                    continue;
                var cells = rawLine.TrimEnd('\r').Split('\t');
                for (int i = 0; i < cells.Length; i++)
                    cells[i] = cells[i].Replace("\\n", "\n", StringComparison.Ordinal);
                if (cells.Length != Codes.Count)
                    warn("Invalid localization row in " + resource.Name + ": " + cells[0]);
                else if (!catalog.TryAdd(cells[0], cells))
                    warn("Duplicate localization key in " + resource.Name + ": " + cells[0]);
            }
        }
        return catalog;
    }

    /// <summary>
    /// Every text file of a folder (".txt" or ".tsv"), ordered by file name so that the first row
    /// of a key is the same on every machine. A missing folder gives none; an unreadable file is
    /// warned about when read and skipped.
    /// </summary>
    public static IEnumerable<Resource> ReadFolder(string directory, Action<string>? warn = null)
    {
        if (!Directory.Exists(directory))
            yield break;
        var files = Directory.EnumerateFiles(directory)
            .Where(f => f.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".tsv", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToArray();
        foreach (var file in files)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                (warn ?? state.Warn)("Unreadable localization resource " + Path.GetFileName(file) + ": " + e.Message);
                continue;
            }
            yield return new Resource(Path.GetFileNameWithoutExtension(file), text);
        }
    }

    static int Resolve(State s)
    {
        if (s.selected < 0)
        {
            var stored = StoredIndex(s.Store);
            // a system language is used for drawing only; the player still has to pick one
            s.selected = stored >= 0 ? stored : SystemIndex(s.SystemLanguage);
        }
        return s.selected;
    }

    static int StoredIndex(PreferenceStore? store)
    {
        var code = store?.GetString(Preference) ?? "";
        for (int i = 0; i < Codes.Count; i++)
            if (string.Equals(Codes[i], code, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>Accepts a bare code ("fr") or a culture name ("fr-CA", "fr_FR.UTF-8").</summary>
    static int SystemIndex(string systemLanguage)
    {
        var end = systemLanguage.IndexOfAny(['-', '_', '.', '@']);
        var code = (end < 0 ? systemLanguage : systemLanguage[..end]).ToLowerInvariant();
        for (int i = 1; i < Codes.Count; i++)
            if (string.Equals(Codes[i], code, StringComparison.Ordinal))
                return i;
        return 0;
    }

    [return: NotNullIfNotNull(nameof(polish))]
    static string? Translate(State s, string? polish)
    {
        if (string.IsNullOrEmpty(polish))
            return polish;
        var language = Resolve(s);
        if (language == 0)
            return polish;
        var catalog = s.catalog ??= LoadCatalog(s.Resources?.Invoke() ?? [], s.Warn);
        return catalog.TryGetValue(polish, out var row) && row[language].Length > 0 ? row[language] : polish;
    }

    static bool TryFormat(string? template, object?[]? values, out string text)
    {
        text = "";
        if (template is null)
            return false;
        try
        {
            text = string.Format(Culture, template, values ?? []);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
