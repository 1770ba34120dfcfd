using Tarvel.Engine.Storage;

namespace Tarvel.Tests.profile;

public class TarvelProfileNameTests
{
    const string Invalid = "Nick zawiera nieprawidłowy znak.";
    const string Empty = "Wpisz swój nick.";
    const string TooLong = "too long";

    // attribute strings cannot carry a lone surrogate, so those rows spell it as an escape
    static string? Unescape(string? name) => name is null ? null : System.Text.RegularExpressions.Regex.Unescape(name);

    [Theory]
    [InlineData("Zimble", "Zimble", null)]
    [InlineData("  Ala\tMa  ", "Ala Ma", null)]
    [InlineData("Ala\uFEFFMa", "Ala Ma", null)]
    [InlineData("Ala \r\n\u00A0 Ma", "Ala Ma", null)]
    [InlineData("Zo\u0301fia", "Zófia", null)]
    [InlineData("Rakieta\U0001F680", "Rakieta\U0001F680", null)]
    [InlineData("12345678901234567890", "12345678901234567890", null)]
    [InlineData(@"Ala\uDC00", "", Invalid)]
    [InlineData(@"Ala\uD83D", "", Invalid)]
    [InlineData(@"\uD83D\uD83DAla", "", Invalid)]
    [InlineData("Ala\u0007Ma", "Ala\u0007Ma", Invalid)]
    [InlineData("Ala\u0085Ma", "Ala Ma", null)]
    [InlineData("Ala\u009FMa", "Ala\u009FMa", Invalid)]
    [InlineData("Ala\u007F", "Ala\u007F", Invalid)]
    [InlineData("", "", Empty)]
    [InlineData(null, "", Empty)]
    [InlineData(" \t\uFEFF ", "", Empty)]
    [InlineData("123456789012345678901", "123456789012345678901", TooLong)]
    public void NicknamesAreCompactedAndChecked(string? name, string normalized, string? error)
    {
        bool ok = TarvelProfile.TryValidatePlayerName(Unescape(name), out var actualNormalized, out var actualError);
        Assert.Equal(error is null, ok);
        Assert.Equal(normalized, actualNormalized);
        // the length error comes back already formatted (Polish here: no language is selected)
        if (error == TooLong)
            Assert.Equal("Nick może mieć najwyżej 20 znaków.", actualError);
        else
            Assert.Equal(error, actualError);
    }

    [Theory]
    [InlineData("  Ala  Ma ", "Ala Ma")]
    [InlineData("abcdefghijklmnopqrstu", "abcdefghijklmnopqrst")]
    [InlineData("abcdefghijklmnopqrs\U0001F680x", "abcdefghijklmnopqrs")]
    [InlineData("abcdefghijklmnopqr\U0001F680x", "abcdefghijklmnopqr\U0001F680")]
    [InlineData(@"Ala\uDC00", "")]
    [InlineData(null, "")]
    public void NormalizeNameCutsWithoutSplittingAPair(string? name, string expected) =>
        Assert.Equal(expected, TarvelProfile.NormalizeName(Unescape(name)));

    [Theory]
    [InlineData("Zimble", "zimble", true)]
    [InlineData("Zimble", " ZIMBLE ", true)]
    [InlineData("Łucja", "łUCJA", true)]
    [InlineData("Zo\u0301fia", "ZÓFIA", true)]
    [InlineData("Zimble", "Zimble2", false)]
    [InlineData("Ala Ma", "AlaMa", false)]
    public void SamePlayerIgnoresCaseAndSpacing(string a, string b, bool same) =>
        Assert.Equal(same, TarvelProfile.SamePlayer(a, b));

    // keys of per-owner progress are built from this text: a change of culture would orphan them
    [Theory]
    [InlineData("ŁÓDŹ", "łódź")]
    [InlineData("ŚĆĘĄŻŃ", "śćęążń")]
    [InlineData("IGA", "iga")]
    [InlineData("İ", "i")]
    [InlineData("account-ABCDEF", "account-abcdef")]
    public void OwnersLowerCaseByPolishRules(string owner, string lower) =>
        Assert.Equal(lower, TarvelProfile.PolishLower(owner));

    [Theory]
    [InlineData("account-0123456789abcdef0123456789abcdef", true)]
    [InlineData("account-0123456789ABCDEF0123456789ABCDEF", true)]
    [InlineData("account-0123456789abcdef0123456789abcde", false)]
    [InlineData("account-0123456789abcdef0123456789abcdef0", false)]
    [InlineData("account-0123456789abcdef0123456789abcdeg", false)]
    [InlineData("account-01234567-89ab-cdef-0123-456789ab", false)]
    [InlineData("Account-0123456789abcdef0123456789abcdef", false)]
    [InlineData("account- 123456789abcdef0123456789abcdef", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AccountOwnersAreThePrefixAndThirtyTwoHexDigits(string? owner, bool account) =>
        Assert.Equal(account, TarvelProfile.IsAccountSaveName(owner));

    [Theory]
    [InlineData("account-0123456789ABCDEF0123456789ABCDEF", "account-0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("account-0123456789abcdef0123456789abcde", "account-0123456789ab")]
    [InlineData("  Ala   Ma ", "Ala Ma")]
    [InlineData(null, "")]
    public void ReadSaveNameKeepsAccountsAndNormalisesLegacyOwners(string? stored, string expected)
    {
        var store = new PreferenceStore();
        if (stored is not null)
            store.SetString(TarvelProfile.PlayerSaveNameKey, stored);
        Assert.Equal(expected, TarvelProfile.ReadSaveName(store));
    }

    [Theory]
    [InlineData("account-0123456789abcdef0123456789abcdef", true)]
    [InlineData("Ala Ma", true)]
    [InlineData("Ala  Ma", false)]
    [InlineData(" Ala", false)]
    [InlineData("Zo\u0301fia", false)]
    [InlineData("123456789012345678901", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ValidSaveNamesAreAccountsOrExactLegacyNames(string? owner, bool valid) =>
        Assert.Equal(valid, TarvelProfile.IsValidSaveName(owner));
}
