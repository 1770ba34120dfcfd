/*
 * Pins down how nicknames and save-owner names are cleaned, checked and compared, by feeding
 * literal rows to the static methods of TarvelProfile and to TarvelProtocol.NameKey. Text passes
 * through three stages: validation returns a normalized name with a Polish error, the folded key
 * decides whether a name is taken, and the owner rules decide which text may own saved progress.
 * Owners come in two forms, an account id or a legacy nickname, and the last groups of rows show
 * where the two part. The tests share no state; the one that needs storage makes its own
 * PreferenceStore.
 */
using Tarvel.Engine.Storage;
using Tarvel.Profile;

namespace Tarvel.Tests.profile;

public class TarvelProfileNameTests
{
    /// <summary>
    /// Compared word for word with what the validator returns, so rewording a message there means
    /// changing it here too.
    /// </summary>
    const string Invalid = "Nick zawiera nieprawidłowy znak.";
    const string Empty = "Wpisz swój nick.";
    /// <summary>
    /// Only a marker for the length row, since the real message has the limit formatted into it;
    /// the test swaps in the full Polish sentence.
    /// </summary>
    const string TooLong = "too long";

    // attribute strings cannot carry a lone surrogate, so those rows spell it as an escape
    static string? Unescape(string? name) => name is null ? null : System.Text.RegularExpressions.Regex.Unescape(name);

    /// <summary>
    /// White space, including tab, U+0085, the no-break space and U+FEFF, shrinks to one space and
    /// is trimmed at the ends before the checks. The normalized text comes back even on failure: a
    /// control character or a 21st character leaves it whole, while a lone surrogate makes it
    /// empty. 20 digits pass and 21 fail.
    /// </summary>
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
        // A name is accepted exactly when its row carries no error, so a result of true with a
        // message would fail as well.
        Assert.Equal(error is null, ok);
        Assert.Equal(normalized, actualNormalized);
        // the length error comes back already formatted (Polish here: no language is selected)
        if (error == TooLong)
            Assert.Equal("Nick może mieć najwyżej 20 znaków.", actualError);
        else
            Assert.Equal(error, actualError);
    }

    const string Hidden = "Nick zawiera niewidoczny lub sterujący znak.";
    /// <summary>
    /// The alphabets are compared word by word, and a hyphen ends a word just as a space does:
    /// "Zimble-Алёна" passes, while a single Cyrillic letter inside "Zimble" does not.
    /// </summary>
    const string Mixed = "Słowo nicka nie może łączyć liter z różnych alfabetów.";

    // names that pass for another player's are refused; ordinary ones of every script stay valid
    [Theory]
    [InlineData("Zim\u200Bble", Hidden)]            // a zero-width space
    [InlineData("\u202Eelbmiz", Hidden)]             // a right-to-left override
    [InlineData("Ala\u2066Ma\u2069", Hidden)]        // bidi isolates
    [InlineData("Ala\u2028Ma", Hidden)]              // a line separator
    [InlineData("Ala\u00ADMa", Hidden)]              // a soft hyphen
    [InlineData("Ala\uE000", Hidden)]                // a private-use character
    [InlineData("Ala\uFFFD", Hidden)]                // what broken text turns into
    [InlineData("A\u200DB", Hidden)]                 // a joiner between letters
    [InlineData("Zimbl\u0435", Mixed)]               // a Cyrillic "е" at the end of a Latin word
    [InlineData("\u0420ussia", Mixed)]
    [InlineData("Zim\u03B2le", Mixed)]               // a Greek beta inside
    [InlineData("x\u0301\u0302\u0303\u0304", Invalid)] // a pile of marks: four on one letter
    [InlineData("a\u0300\u0301\u0302\u0303\u0304\u0305\u0306\u0307\u0308\u0309\u030A\u030B\u030C\u030D\u030E\u030F\u0310\u0311\u0312", Invalid)]
    [InlineData("Zimble", null)]
    [InlineData("Łucja Żółć", null)]
    [InlineData("Алёна", null)]
    [InlineData("Zimble Алёна", null)]                // two scripts, two words
    [InlineData("Zimble-Алёна", null)]
    [InlineData("Ζήνων", null)]
    [InlineData("שלום", null)]
    [InlineData("山田たろう", null)]                   // kanji with kana, as Japanese is written
    [InlineData("김민준", null)]
    [InlineData("Nguyễn Văn", null)]
    [InlineData("Rakieta\U0001F680", null)]
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467", null)] // a family emoji joined
    [InlineData("\u2764\uFE0F Zimble", null)]
    [InlineData("Ｚｉｍｂｌｅ", null)]                  // full-width, one script: valid, but the same key as "Zimble"
    [InlineData("x\u0301\u0302\u0323", null)]       // three marks
    public void LookAlikesAreRefused(string name, string? error)
    {
        bool ok = TarvelProfile.TryValidatePlayerName(Unescape(name), out _, out var actual);
        // Comparing the pair at once shows both the flag and the message when a row fails.
        Assert.Equal((error is null, error), (ok, actual));
    }

    /// <summary>
    /// The key folds case and compatibility forms, so a ligature, a superscript or full-width
    /// letters cannot make a second "Zimble". Both names are composed to form C before the call, so
    /// these rows say nothing about a key made from decomposed text.
    /// </summary>
    [Theory]
    [InlineData("Zimble", "ZIMBLE", true)]
    [InlineData("Zimble", "Ｚｉｍｂｌｅ", true)]
    [InlineData("ﬁona", "FIONA", true)]           // a ligature
    [InlineData("Zimble²", "zimble2", true)]
    [InlineData("Łucja", "ŁUCJA", true)]
    [InlineData("Zo\u0301fia", "ZÓFIA", true)]
    [InlineData("Οδυσσεύς", "ΟΔΥΣΣΕΎΣ", true)]   // a final sigma
    [InlineData("Zimble", "Zimble2", false)]
    [InlineData("Zimble", "Zimbel", false)]
    public void TakenNamesCompareByTheFoldedKey(string a, string b, bool same) =>
        Assert.Equal(same, TarvelProtocol.NameKey(Unescape(a)!.Normalize(System.Text.NormalizationForm.FormC)) == TarvelProtocol.NameKey(Unescape(b)!.Normalize(System.Text.NormalizationForm.FormC)));

    /// <summary>
    /// The limit of 20 counts UTF-16 units, and an emoji takes two. After 19 letters the emoji
    /// would fill units 20 and 21, so it is dropped whole; after 18 letters it fits exactly and
    /// only the "x" goes.
    /// </summary>
    [Theory]
    [InlineData("  Ala  Ma ", "Ala Ma")]
    [InlineData("abcdefghijklmnopqrstu", "abcdefghijklmnopqrst")]
    [InlineData("abcdefghijklmnopqrs\U0001F680x", "abcdefghijklmnopqrs")]
    [InlineData("abcdefghijklmnopqr\U0001F680x", "abcdefghijklmnopqr\U0001F680")]
    [InlineData(@"Ala\uDC00", "")]
    [InlineData(null, "")]
    public void NormalizeNameCutsWithoutSplittingAPair(string? name, string expected) =>
        Assert.Equal(expected, TarvelProfile.NormalizeName(Unescape(name)));

    /// <summary>
    /// Case, outer spaces and composed or decomposed accents make no difference, but a space inside
    /// the name does: "Ala Ma" and "AlaMa" are two players.
    /// </summary>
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

    /// <summary>
    /// The prefix must be lower case while the digits may be in either case. The dashed row and the
    /// row with a space both have 32 characters after the prefix, so a check of length alone would
    /// let them through.
    /// </summary>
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

    /// <summary>
    /// An account owner has 40 characters, so it must be recognised before the nickname limit of 20
    /// applies, or it would be cut. With one digit short it counts as a legacy name and is cut to
    /// "account-0123456789ab".
    /// </summary>
    [Theory]
    [InlineData("account-0123456789ABCDEF0123456789ABCDEF", "account-0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("account-0123456789abcdef0123456789abcde", "account-0123456789ab")]
    [InlineData("  Ala   Ma ", "Ala Ma")]
    [InlineData(null, "")]
    public void ReadSaveNameKeepsAccountsAndNormalisesLegacyOwners(string? stored, string expected)
    {
        var store = new PreferenceStore();
        // A null row leaves the key unset, which is how a device without a saved owner looks; the
        // read then gives an empty string.
        if (stored is not null)
            store.SetString(TarvelProfile.PlayerSaveNameKey, stored);
        Assert.Equal(expected, TarvelProfile.ReadSaveName(store));
    }

    /// <summary>
    /// A legacy owner is valid only if it is already in normalized form. Double or outer spaces, a
    /// decomposed accent or a 21st character are refused here, not repaired.
    /// </summary>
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
