using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Shell;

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

[Collection(LocaleCollection.Name)]
public sealed class TarvelAppCanvasTests
{
    [Theory]
    // the window reports its safe area from the top left: a notch of 100 pixels on top
    [InlineData(1080, 2400, 0f, 100f, 1080f, 2300f, 2.7f, 0f, 100f, 851.852f)]
    // a safe area under one pixel falls back to the whole screen
    [InlineData(1080, 1920, 0f, 0f, 0.5f, 1920f, 2.7f, 0f, 0f, 711.11f)]
    [InlineData(1920, 1080, 0f, 0f, 1920f, 1080f, 1.6718f, 625.63f, 0f, 646f)]
    public void CanvasFollowsTheScreenEveryFrame(int width, int height, float x, float y, float w, float h,
        float scale, float originX, float originY, float layoutHeight)
    {
        using var app = new AppHarness(width: width, height: height);
        app.Platform.Screen.SafeAreaOverride = new Rect(x, y, w, h);
        app.Step();
        Assert.Equal(scale, app.App.scale, 3);
        Assert.Equal(originX, app.App.originX, 1);
        Assert.Equal(originY, app.App.originY, 1);
        Assert.Equal(layoutHeight, app.App.layoutHeight, 1);
    }

    [Fact]
    public void BoardMakesRoomForThePowerButtonInPlay()
    {
        using var app = new AppHarness(width: 1080, height: 1920,
            prepare: p => p.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1));
        app.PassStartup();
        var profile = app.App.profile;
        Assert.True(profile.ClaimReward("test:funds", 100000, 0));
        Assert.True(profile.TryBuyPower(TarvelPower.Rocket) && profile.TrySelectPower(TarvelPower.Rocket));
        app.App.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion);
        Assert.Equal(TarvelPower.Rocket, app.App.run.EquippedPower);
        app.Step();
        Assert.Equal(504.1f, app.App.board.Height, 1);
        app.App.ReturnHomeFromPause();
        app.Step();
        Assert.Equal(91f, app.App.board.Y, 1);
        Assert.Equal(500.1f, app.App.board.Height, 1);
    }

    [Fact]
    public void LabelStylesAreMadeOncePerKey()
    {
        using var app = new AppHarness();
        app.PassStartup();
        var a = app.App;
        var first = a.LabelStyle(16, TarvelPalette.Ink, Anchor.MiddleCenter, true, false);
        Assert.Same(first, a.LabelStyle(16, TarvelPalette.Ink, Anchor.MiddleCenter, true, false));
        Assert.Same(a.strongFont, first.Font);
        Assert.NotSame(first, a.LabelStyle(16, TarvelPalette.Ink, Anchor.MiddleCenter, false, false));
        Assert.NotSame(first, a.LabelStyle(16, TarvelPalette.Gold, Anchor.MiddleCenter, true, false));
        Assert.NotSame(first, a.LabelStyle(16, TarvelPalette.Ink, Anchor.MiddleCenter, true, true));
        int made = a.labels.Count;
        for (int i = 0; i < 3; i++)
        {
            app.Step();
            a.LabelStyle(16, TarvelPalette.Ink, Anchor.MiddleCenter, true, false);
        }
        Assert.Equal(made, a.labels.Count);
        // the text field keeps the regular font with its rounded backgrounds
        Assert.Same(a.regularFont, a.fieldStyle.Font);
        Assert.NotNull(a.fieldStyle.NormalBackground);
        Assert.NotNull(a.fieldStyle.FocusedBackground);
        Assert.Same(a.strongFont, a.world!.PopupFont);
    }
}
