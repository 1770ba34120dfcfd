/*
 * Tests cloud codes from both ends: generated codes must pass the validator, and fixed strings pin
 * down what that validator accepts.
 */
using Tarvel.Online;

namespace Tarvel.Tests;

public sealed class TarvelCloudCodeTests
{
    [Fact]
    public void MadeCodesAreWellFormedAndDiffer()
    {
        // ToList runs the lazy query once; without it each assertion below would enumerate a fresh
        // batch of codes.
        var codes = Enumerable.Range(0, 1000).Select(_ => TarvelOnline.CreateCloudCode()).ToList();
        Assert.All(codes, c => Assert.True(TarvelOnline.IsCloudCode(c), c));
        Assert.Equal(codes.Count, codes.Distinct().Count());
        // every character of the alphabet turns up, so no character is mapped wrongly
        Assert.Equal(64, codes.SelectMany(c => c).Distinct().Count());
    }

    /// <summary>
    /// Only 43 characters pass; the rows with a padding sign, plus and slash, space or non-ASCII
    /// letter are also 43 long, so only their characters can fail them.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJ0123-_", false)] // 42
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJ0123-_Z", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJ0123-_ZZ", false)] // 44
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJ0123-_=", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJ0123+/Z", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJ0123 _Z", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJ0123-żZ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void CodeForm(string? code, bool wellFormed)
    {
        Assert.Equal(wellFormed, TarvelOnline.IsCloudCode(code));
    }
}
