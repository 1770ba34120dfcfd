/*
 * Checks the texts and font sizes used for roof counts, scores and wallet amounts. The formatters
 * and size rules are static, so the cases call them directly and compare one result. Locale state
 * is static as well, so it is reset before and after each case.
 */
using Tarvel.Locale;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>The number texts and number sizes every screen shares.</summary>
[Collection(LocaleCollection.Name)]
public sealed class WidgetNumberTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each case, so a language set by an earlier test cannot reach
    /// the Polish texts expected here.
    /// </summary>
    public WidgetNumberTests() => TarvelLocale.Reset();

    public void Dispose() => TarvelLocale.Reset();

    /// <summary>
    /// Endings 2 to 4 take "dachy" unless the last two digits are 12 to 14, so 22 and 104 differ
    /// from 12 and 112. The singular is for 1 alone, not 21, and -2 takes the same form as 0.
    /// </summary>
    [Theory]
    [InlineData(1, "1 dach")]
    [InlineData(2, "2 dachy")]
    [InlineData(3, "3 dachy")]
    [InlineData(4, "4 dachy")]
    [InlineData(22, "22 dachy")]
    [InlineData(104, "104 dachy")]
    [InlineData(0, "0 dachów")]
    [InlineData(5, "5 dachów")]
    [InlineData(11, "11 dachów")]
    [InlineData(12, "12 dachów")]
    [InlineData(13, "13 dachów")]
    [InlineData(14, "14 dachów")]
    [InlineData(21, "21 dachów")]
    [InlineData(112, "112 dachów")]
    [InlineData(-2, "-2 dachów")]
    [InlineData(1234, "1\u00A0234 dachy")]
    public void RoofCountsTakeThePolishPluralAndGroupedDigits(int floor, string text) =>
        Assert.Equal(text, TarvelText.RoofCount(floor));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1234567, "1\u00A0234\u00A0567")]
    [InlineData(-4500, "-4\u00A0500")]
    public void ScoresAreGroupedByThousandsThePolishWay(int points, string text) =>
        Assert.Equal(text, TarvelText.FormatScore(points));

    [Theory]
    [InlineData("12345", 240f, 44, 44)]         // room for 75: the ideal caps it
    [InlineData("12345", 64f, 44, 20)]          // 64 / 3.2
    [InlineData("12345678901234567890", 50f, 8, 10)] // below 10 gives 10, even above the ideal
    [InlineData("", 50f, 30, 30)]
    public void ScoreSizeFitsTheWidthBetweenTenAndTheIdeal(string number, float width, int ideal, int size) =>
        Assert.Equal(size, TarvelWorkshopLook.ScoreSize(number, width, ideal));

    /// <summary>
    /// The size steps down at five digits and again at seven. Crystal texts are one size smaller
    /// until both reach 10.
    /// </summary>
    [Theory]
    [InlineData(0, 18, 17)]
    [InlineData(1234, 18, 17)]
    [InlineData(12345, 13, 12)]
    [InlineData(999999, 13, 12)]
    [InlineData(1234567, 10, 10)]
    public void WalletTextsShrinkAsTheAmountsGrow(int amount, int coinSize, int crystalSize)
    {
        var digits = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(coinSize, TarvelWorkshopLook.CoinWalletSize(digits));
        Assert.Equal(crystalSize, TarvelWorkshopLook.CrystalWalletSize(digits));
    }
}
