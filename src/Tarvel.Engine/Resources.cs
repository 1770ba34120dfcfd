namespace Tarvel.Engine;

/// <summary>One text resource of a folder: its name (file name without extension) and content.</summary>
public readonly record struct TextResource(string Name, string Text);

/// <summary>
/// The game's read-only resources: the Resources folder shipped next to the executable.
/// Callers name a resource by its path without extension ("Fonts/Inter-Regular") and the loader
/// tries the extensions that kind of resource may have. A missing or unreadable resource gives
/// null, quietly: every caller has a fallback (silent music, default texts).
/// Loaders for textures, fonts, audio and shaders live in the partial files of their services.
/// </summary>
public sealed partial class Resources
{
    public static readonly string[] TextExtensions = [".txt", ".json", ".tsv", ".csv", ".xml", ".yaml", ".bytes"];
    public static readonly string[] BytesExtensions = [".bytes", ".bin", ".txt", ".json"];

    readonly string? root;

    /// <param name="root">The resource folder, or null for a platform without resources (tests).</param>
    public Resources(string? root)
    {
        this.root = root == null ? null : Path.GetFullPath(root);
    }

    /// <summary>The folder next to the executable.</summary>
    public static Resources ForExecutable() => new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    public string? Root => root;

    /// <summary>The file of a resource path, trying each extension in turn; null when none exists.</summary>
    public string? Resolve(string path, ReadOnlySpan<string> extensions)
    {
        var basePath = FullPath(path);
        if (basePath == null)
            return null;
        foreach (var extension in extensions)
        {
            var file = basePath + extension;
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    /// <summary>The folder of a resource path; null when it does not exist.</summary>
    public string? ResolveFolder(string path)
    {
        var full = FullPath(path);
        return full != null && Directory.Exists(full) ? full : null;
    }

    public string? LoadText(string path)
    {
        var file = Resolve(path, TextExtensions);
        return file == null ? null : ReadText(file);
    }

    public byte[]? LoadBytes(string path)
    {
        var file = Resolve(path, BytesExtensions);
        if (file == null)
            return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Every text resource directly in a folder, ordered by file name so each run reads them alike; null without the folder.</summary>
    public TextResource[]? LoadTextFolder(string folder)
    {
        var full = ResolveFolder(folder);
        if (full == null)
            return null;
        string[] files;
        try { files = Directory.GetFiles(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        Array.Sort(files, StringComparer.Ordinal);
        var texts = new List<TextResource>(files.Length);
        foreach (var file in files)
        {
            if (Array.IndexOf(TextExtensions, Path.GetExtension(file).ToLowerInvariant()) < 0)
                continue;
            var text = ReadText(file);
            if (text != null)
                texts.Add(new TextResource(Path.GetFileNameWithoutExtension(file), text));
        }
        return texts.ToArray();
    }

    /// <summary>The full path of a resource path without extension; null when it would leave the resource folder.</summary>
    string? FullPath(string path)
    {
        if (root == null || string.IsNullOrEmpty(path) || Path.IsPathRooted(path))
            return null;
        string full;
        try { full = Path.GetFullPath(Path.Combine(root, path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    static string? ReadText(string file)
    {
        // UTF-8 with or without a byte-order mark
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
