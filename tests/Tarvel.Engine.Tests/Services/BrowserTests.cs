using System.Diagnostics;

namespace Tarvel.Engine.Tests;

public class BrowserTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usun-konto/")]
    [InlineData("prywatnosc")]
    [InlineData("-x")]
    [InlineData("--help https://example.com/")]
    [InlineData("ftp://example.com/")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void OnlyWebAddressesAreOpened(string? address)
    {
        var started = new List<ProcessStartInfo>();
        var browser = new Browser(info => { started.Add(info); return true; });
        Assert.False(browser.Open(address!));
        Assert.Empty(started);
        Assert.Empty(browser.Opened);
    }

    [Theory]
    [InlineData("https://example.com/prywatnosc/", "https://example.com/prywatnosc/")]
    [InlineData("http://example.com/a b\"c'd;rm -rf ~", "http://example.com/a%20b%22c'd;rm%20-rf%20~")]
    [InlineData("https://accounts.example.com/o/oauth2/v2/auth?state=a&b=\"x y\"", "https://accounts.example.com/o/oauth2/v2/auth?state=a&b=%22x%20y%22")]
    public void AnAddressIsOneArgumentWithoutAShell(string address, string expected)
    {
        var started = new List<ProcessStartInfo>();
        var browser = new Browser(info => { started.Add(info); return true; });
        Assert.True(browser.Open(address));
        var info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal([expected], info.ArgumentList);
    }

    [Fact]
    public void ABrowserThatDoesNotStartIsReported()
    {
        var browser = new Browser(_ => false);
        Assert.False(browser.Open("https://example.com/"));
        Assert.Empty(browser.Opened);
        var headless = Browser.Headless();
        Assert.True(headless.Open("https://example.com/usun-konto/"));
        Assert.Equal(["https://example.com/usun-konto/"], headless.Opened);
    }
}
