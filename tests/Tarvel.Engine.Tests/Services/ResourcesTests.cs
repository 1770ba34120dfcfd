namespace Tarvel.Engine.Tests;

public class ResourcesTests
{
    static TempFolder MakeResources()
    {
        var temp = new TempFolder();
        void Write(string path, string text, bool bom = false)
        {
            var file = temp.File(path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text, new System.Text.UTF8Encoding(bom));
        }
        Write("Resources/TarvelOnlineEndpoint.txt", "https://example.com/", bom: true);
        Write("Resources/ZimbleAds.json", "{\"ads\":1}");
        Write("Resources/Localization/b-menu.tsv", "b");
        Write("Resources/Localization/a-core.txt", "a");
        Write("Resources/Localization/c-shop.txt", "c");
        Write("Resources/Localization/readme.png", "not text");
        Write("Resources/Localization/Nested/d.txt", "nested");
        Write("secret.txt", "outside");
        return temp;
    }

    [Theory]
    [InlineData("TarvelOnlineEndpoint", "https://example.com/")]
    [InlineData("ZimbleAds", "{\"ads\":1}")]
    [InlineData("Localization/a-core", "a")]
    [InlineData("Missing", null)]
    [InlineData("TarvelOnlineEndpoint.txt", null)]
    [InlineData("../secret", null)]
    [InlineData("Localization/../../secret", null)]
    [InlineData("/etc/hostname", null)]
    [InlineData("", null)]
    public void TextsResolveByPathWithoutExtension(string path, string? expected)
    {
        using var temp = MakeResources();
        var resources = new Resources(temp.File("Resources"));
        Assert.Equal(expected, resources.LoadText(path));
    }

    [Fact]
    public void AFolderGivesItsTextsInNameOrder()
    {
        using var temp = MakeResources();
        var resources = new Resources(temp.File("Resources"));
        var texts = resources.LoadTextFolder("Localization");
        Assert.NotNull(texts);
        Assert.Equal([new("a-core", "a"), new("b-menu", "b"), new("c-shop", "c")], texts);
        Assert.Null(resources.LoadTextFolder("NoSuchFolder"));
        Assert.Null(new Resources(null).LoadTextFolder("Localization"));
        Assert.Null(new Resources(null).LoadText("TarvelOnlineEndpoint"));
    }
}
