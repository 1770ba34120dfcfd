namespace Tarvel.Testing;

/// <summary>The checkout the tests were built from, found by walking up from the test binaries.</summary>
public static class SourceTree
{
    /// <summary>The folder holding Tarvel.slnx, or null when the binaries run outside a checkout.</summary>
    public static string? Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tarvel.slnx"))) dir = dir.Parent;
            return dir?.FullName;
        }
    }
}
