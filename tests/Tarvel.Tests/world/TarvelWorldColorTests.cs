/*
 * Pins down the painter's colour helpers: unpacking hex values, fading by an opacity and
 * converting from HSL. The expected bytes are exact, so a change in rounding or clamping shows up
 * here.
 */
using Tarvel.Engine;
using Tarvel.World;

namespace Tarvel.Tests.World;

public sealed class TarvelWorldColorTests
{
    /// <summary>
    /// The top byte is ignored: 0xFF and 0x00 there both give alpha 255.
    /// </summary>
    [Theory]
    [InlineData(0xFF123456u, 0x12, 0x34, 0x56, 255)]
    [InlineData(0x00ABCDEFu, 0xAB, 0xCD, 0xEF, 255)]
    public void RgbReadsTheLowTwentyFourBitsAsOpaque(uint hex, int r, int g, int b, int a) =>
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), TarvelWorld.Rgb(hex));

    [Fact]
    public void RgbaReadsAlphaFromTheLowByte() =>
        Assert.Equal(new Color32(0x12, 0x34, 0x56, 0x78), TarvelWorld.Rgba(0x12345678u));

    /// <summary>
    /// NaN needs its own row because it fails ordinary comparisons and can slip through a clamp.
    /// </summary>
    [Theory]
    [InlineData(255, 0.5f, 128)]   // 127.5 goes to the even 128
    [InlineData(1, 0.5f, 0)]       // 0.5 goes to the even 0
    [InlineData(255, 0.25f, 64)]   // 63.75
    [InlineData(200, 2f, 200)]     // opacity above 1 counts as 1
    [InlineData(200, -1f, 0)]
    [InlineData(200, float.NaN, 0)]
    public void FadeMultipliesAlphaAndRoundsHalvesToEven(int alpha, float opacity, int expected)
    {
        var faded = TarvelWorld.Fade(new Color32(10, 20, 30, (byte)alpha), opacity);
        Assert.Equal(new Color32(10, 20, 30, (byte)expected), faded);
    }

    /// <summary>
    /// Fading changes alpha only; premultiplied colour would fail here.
    /// </summary>
    [Fact]
    public void FadeKeepsEveryColourByte()
    {
        // The counter is an int because a byte would wrap at 255 and the loop would never end.
        for (var c = 0; c < 256; c++)
        {
            var b = (byte)c;
            var faded = TarvelWorld.Fade(new Color32(b, b, b, 255), 0.3f);
            Assert.Equal((b, b, b), (faded.R, faded.G, faded.B));
        }
    }

    [Fact]
    public void FadeOfAFloatColourClampsAndRoundsEachChannel()
    {
        Assert.Equal(new Color32(255, 128, 0, 128), TarvelWorld.Fade(new TarvelRun.Color(1f, 0.5f, 0f, 1f), 0.5f));
        // Out-of-range channels are clamped first, so alpha 2 at full opacity gives 255.
        Assert.Equal(new Color32(0, 255, 0, 255), TarvelWorld.Fade(new TarvelRun.Color(-0.5f, 1.5f, 0f, 2f), 1f));
    }

    /// <summary>
    /// For 270, 0.42, 0.12 the value is 0.12 + 0.42 × 0.12 = 0.1704 (blue 43), the lowest channel
    /// 0.0696 (green 18), and red lies midway at 0.12 (31).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 255, 0, 0)]
    [InlineData(120f, 1f, 0.5f, 0, 255, 0)]
    [InlineData(240f, 1f, 0.5f, 0, 0, 255)]
    [InlineData(270f, 0.42f, 0.12f, 31, 18, 43)]   // the galaxy's top at drift 0
    [InlineData(-90f, 0.42f, 0.12f, 31, 18, 43)]   // hues wrap into 0..360
    [InlineData(630f, 0.42f, 0.12f, 31, 18, 43)]
    [InlineData(200f, 0.7f, 0f, 0, 0, 0)]          // no light: black, not 0/0
    [InlineData(200f, 0.7f, 1f, 255, 255, 255)]
    public void HslConvertsThroughHsv(float hue, float saturation, float light, int r, int g, int b) =>
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, 255), TarvelWorld.Hsl(hue, saturation, light));
}
