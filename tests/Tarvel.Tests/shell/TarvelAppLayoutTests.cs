using Tarvel.Engine;

namespace Tarvel.Tests;

public sealed class TarvelAppLayoutTests
{
    [Theory]
    // portrait phone: the whole width, 711.1 units high
    [InlineData(0, 0, 1080, 1920, 1920, 2.7f, 0f, 0f, 711.11f)]
    // tall phone: still 2.7, close to the 900-unit limit
    [InlineData(0, 0, 1080, 2400, 2400, 2.7f, 0f, 0f, 888.89f)]
    // taller than 900 units: equal margins above and below
    [InlineData(0, 0, 1080, 2700, 2700, 2.7f, 0f, 135f, 900f)]
    // landscape: 646 units high, equal side margins
    [InlineData(0, 0, 1920, 1080, 1080, 1080f / 646f, 625.63f, 0f, 646f)]
    // a safe area inset from the bottom and the left keeps the canvas inside it
    [InlineData(40, 100, 1000, 1800, 2000, 2.5f, 40f, 100f, 720f)]
    // a tiny window
    [InlineData(0, 0, 120, 200, 200, 0.3f, 0f, 0f, 666.67f)]
    public void CanvasFitsTheSafeAreaWithOneScale(float x, float y, float w, float h, float screenHeight,
        float scale, float originX, float originY, float layoutHeight)
    {
        TarvelApp.Fit(x, y, w, h, screenHeight, out var s, out var ox, out var oy, out var lh);
        Assert.Equal(scale, s, 3);
        Assert.Equal(originX, ox, 1);
        Assert.Equal(originY, oy, 1);
        Assert.Equal(layoutHeight, lh, 1);
    }

    [Theory]
    // a round with a power button below the board
    [InlineData(711.11f, TarvelApp.BoardLayout.RunWithPower, 9.8f, 141f, 380.5f, 504.1f)]
    [InlineData(711.11f, TarvelApp.BoardLayout.Run, 0f, 141f, 400f, 556.1f)]
    [InlineData(900f, TarvelApp.BoardLayout.Run, 0f, 203.5f, 400f, 620f)]
    // menus cap the board at 530 and centre it between 91 and the bottom rows
    [InlineData(900f, TarvelApp.BoardLayout.Menu, 0f, 170.5f, 400f, 530f)]
    [InlineData(646f, TarvelApp.BoardLayout.Menu, 35.85f, 91f, 328.3f, 435f)]
    // the result of a campaign stage or an online round keeps the round's bottom reserve
    [InlineData(711.11f, TarvelApp.BoardLayout.RoundResult, 0f, 91f, 400f, 606.1f)]
    public void BoardKeepsThePlayfieldShapeCentredInItsSpace(float layoutHeight, TarvelApp.BoardLayout mode,
        float x, float y, float width, float height)
    {
        var board = TarvelApp.Board(layoutHeight, mode);
        Assert.Equal(x, board.X, 1);
        Assert.Equal(y, board.Y, 1);
        Assert.Equal(width, board.Width, 1);
        Assert.Equal(height, board.Height, 1);
    }

    [Fact]
    public void FieldBackgroundHasAFaintRimAndAnOpaqueCentre()
    {
        var fill = new Color32(10, 20, 30, 255);
        var line = new Color32(200, 150, 40, 255);
        var pixels = TarvelApp.RoundedPixels(fill, line);
        Assert.Equal(23 * 23, pixels.Length);
        Assert.Equal(0, pixels[0].A);
        // the middle of an edge: 20 % coverage of the line colour, truncated
        Assert.Equal(new Color32(200, 150, 40, 50), pixels[0 * 23 + 11]);
        Assert.Equal(fill, pixels[11 * 23 + 11]);
        Assert.Equal(fill, pixels[5 * 23 + 11]);
    }
}
