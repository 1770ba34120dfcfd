/*
 * Checks where the save folder is placed by default, and that its lock admits one holder at a
 * time, even within one process, until that holder is disposed.
 */
using Tarvel.Engine.Storage;

namespace Tarvel.Engine.Tests;

public class SaveFolderTests
{
    [Theory]
    [InlineData("/data/home", "/home/z", "/data/home/tarvel")]
    [InlineData("", "/home/z", "/home/z/.local/share/tarvel")]
    [InlineData(null, "/home/z", "/home/z/.local/share/tarvel")]
    [InlineData("relative/data", "/home/z", "/home/z/.local/share/tarvel")]
    public void TheSaveFolderFollowsXdgDataHome(string? dataHome, string home, string expected)
    {
        // The lookup is passed in, so the real environment plays no part. An empty, missing or
        // relative XDG_DATA_HOME falls back to .local/share under HOME.
        var path = SaveFolder.DefaultPath(name => name switch { "XDG_DATA_HOME" => dataHome, "HOME" => home, _ => null });
        Assert.Equal(expected, path);
    }

    [Fact]
    public void ASecondOpenerIsRefusedUntilTheFirstLets()
    {
        using var temp = new TempFolder();
        Assert.Equal(SaveFolderStatus.Open, SaveFolder.TryOpen(temp.Path, out var first, out _));
        Assert.Equal(SaveFolderStatus.Locked, SaveFolder.TryOpen(temp.Path, out var second, out _));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(SaveFolderStatus.Open, SaveFolder.TryOpen(temp.Path, out var third, out _));
        third!.Dispose();
    }
}
