namespace Tarvel.Engine.Tests;

public class PlatformInfoTests
{
    [Theory]
    [InlineData(null, null, "pl_PL.UTF-8", "pl")]
    [InlineData("fr_CA.UTF-8", "de_DE.UTF-8", "pl_PL.UTF-8", "fr")]
    [InlineData("", "de_AT", "pl_PL.UTF-8", "de")]
    [InlineData(null, null, "RU", "ru")]
    [InlineData(null, null, "es@euro", "es")]
    [InlineData(null, null, "C.UTF-8", "")]
    [InlineData(null, null, "POSIX", "")]
    [InlineData("C", null, "en_US.UTF-8", "")]
    [InlineData(null, null, null, "")]
    public void TheSystemLanguageComesFromTheMessagesLocale(string? all, string? messages, string? lang, string expected)
    {
        var language = PlatformInfo.SystemLanguageFrom(name => name switch
        {
            "LC_ALL" => all,
            "LC_MESSAGES" => messages,
            "LANG" => lang,
            _ => null,
        });
        Assert.Equal(expected, language);
    }
}
