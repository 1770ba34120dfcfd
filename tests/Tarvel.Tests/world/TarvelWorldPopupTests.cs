using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Locale;
using static Tarvel.World.TarvelWorld;

namespace Tarvel.Tests.World;

/// <summary>A renderer whose status popups are drawn through a headless GUI on its repaint pass.</summary>
sealed class PopupBoard : IDisposable
{
    public readonly WorldTestScene Scene = new();
    public readonly GuiContext Gui = new();
    public Rect Viewport = Playfield;
    public float Camera, PlayerX = 340f, PlayerY = -300f;

    public PopupBoard() => Scene.World.Gui = Gui;

    public TarvelRun Run => Scene.Run;
    public List<TarvelRun.Popup> Popups => RunRecords.Popups(Run);

    public void Add(float x, float y, string text, int life = 40, TarvelRun.PopupKind kind = TarvelRun.PopupKind.WorldStatus) =>
        Popups.Add(new TarvelRun.Popup
        {
            X = x, Y = y, Life = life, Text = text, Kind = kind, Color = new TarvelRun.Color(1f, 0.9f, 0.5f, 1f),
        });

    /// <summary>One repaint pass of the GUI, in which the popups are drawn; returns the labels drawn.</summary>
    public List<GuiDrawCall> Draw()
    {
        Gui.RunPasses(new GuiScreen(PaintPopups), []);
        return Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).ToList();
    }

    public IReadOnlyList<Rect> Bounds => Scene.World.PopupBounds;

    void PaintPopups()
    {
        if (Gui.Current.Type == GuiEventType.Repaint) Scene.World.DrawWorldStatusPopups(Viewport, Run, Camera, PlayerX, PlayerY);
    }

    public void Dispose() => Scene.Dispose();
}

public sealed class TarvelWorldPopupTests : IDisposable
{
    readonly PopupBoard board = new();

    public void Dispose() => board.Dispose();

    static bool Overlap(Rect a, Rect b) => a.XMax > b.X && b.XMax > a.X && a.YMax > b.Y && b.YMax > a.Y;

    [Theory]
    [InlineData(1, 50f)]
    [InlineData(4, 52f)]
    [InlineData(28, 232f)]
    [InlineData(29, 233f)]
    [InlineData(120, 233f)]
    public void APlateIsAsWideAsItsTextWithinLimits(int length, float width) =>
        Assert.Equal(width, PopupWidth(length));

    [Fact]
    public void OnlyTheThreeNewestStatusPopupsThatFindAPlaceAreDrawnApartAndInsideTheBoard()
    {
        board.PlayerX = 60f;
        board.PlayerY = 400f;
        for (var i = 1; i <= 4; i++) board.Add(200f, 300f, "Status " + i);
        board.Add(200f, 604f, "Off the board");
        board.Add(200f, 300f, "+50", kind: TarvelRun.PopupKind.Points);

        var labels = board.Draw();

        Assert.Equal(["Status 4", "Status 3", "Status 2"], labels.Select(l => l.Text));
        var bounds = board.Bounds;
        Assert.Equal([259f, 221f, 297f], bounds.Select(b => b.Y));
        for (var i = 0; i < bounds.Count; i++)
        {
            var b = bounds[i];
            Assert.True(b.X >= 8f && b.XMax <= 392f && b.Y >= PopupTop && b.YMax <= 522f, $"{b} leaves the board");
            Assert.False(Overlap(b, board.Scene.World.PopupPlayerBounds));
            for (var j = 0; j < i; j++)
                Assert.False(Overlap(b, new Rect(bounds[j].X - 5f, bounds[j].Y - 5f, bounds[j].Width + 10f, bounds[j].Height + 10f)));
        }
    }

    [Theory]
    [InlineData(250f, "Zryw!", 171.5f, 299f)]  // right of the centre line: first to the left
    [InlineData(360f, "Zryw!", 281.5f, 299f)]
    [InlineData(100f, "Zryw!", 143f, 299f)]    // left of it: first to the right
    [InlineData(20f, "Zryw!", 63f, 299f)]
    [InlineData(181f, "Podwójny skok gotowy · combo x8", 76.5f, 261f)] // too wide for either side: one row up
    public void APopupOverTheHeroMovesBesideItOrAboveIt(float playerX, string text, float left, float top)
    {
        board.PlayerX = playerX;
        board.PlayerY = 300f;
        board.Add(playerX + 12f, 340f, text);

        board.Draw();

        var panel = Assert.Single(board.Bounds);
        Assert.Equal(new Rect(left, top, PopupWidth(text.Length), 22f), panel);
    }

    [Fact]
    public void AStackOverTheHeroStepsAwayInRowsOf38()
    {
        board.PlayerX = 181f;
        board.PlayerY = 300f;
        const string wide = "Podwójny skok gotowy · combo x8";
        for (var i = 0; i < 3; i++) board.Add(193f, 340f, wide);

        board.Draw();

        // 299 overlaps the hero; rows at ±38, ±76 go up first, down when the hero's box is clear below.
        Assert.Equal([261f, 223f, 337f + 38f], board.Bounds.Select(b => b.Y));
    }

    [Theory]
    [InlineData(300f, 263f)]
    [InlineData(560f, 500f)]
    [InlineData(570f, 500f)]
    [InlineData(570.5f, null)]
    [InlineData(600f, null)]
    [InlineData(60f, 104f)]
    [InlineData(-24f, 104f)]
    [InlineData(-24.5f, null)]
    public void APlateFloatsAboveItsPointKeptOnTheBoard(float point, float? top)
    {
        board.Camera = 30f;
        board.Add(100f, point + 4f - 30f, "Zryw!");

        var labels = board.Draw();

        if (top is { } expected)
        {
            Assert.Equal(expected, Assert.Single(board.Bounds).Y);
            Assert.Single(labels);
        }
        else
        {
            Assert.Empty(board.Bounds);
            Assert.Empty(labels);
        }
    }

    [Fact]
    public void ARunWithoutPopupsDrawsNothingAndKeepsTheLastPlates()
    {
        board.Add(100f, 300f, "Zryw!");
        board.Draw();
        var before = board.Bounds.ToArray();
        board.Popups.Clear();

        Assert.Empty(board.Draw());
        Assert.Equal(before, board.Bounds);
    }

    [Fact]
    public void AHalfSizeBoardDrawsHalfSizePlatesAndTextFadingOverTheLastTwentyTicks()
    {
        board.Viewport = new Rect(10f, 20f, 200f, 265f);
        board.Add(100f, 304f, "Zryw!", life: 10);

        board.Draw();

        var panel = Assert.Single(board.Bounds);
        var calls = board.Gui.DrawCalls;
        Assert.Equal(5, calls.Count);
        var shadow = calls[0];
        Assert.Equal(GuiDrawKind.Texture, shadow.Kind);
        Assert.Equal(new Rect(10f + (panel.X + 2f) / 2f, 20f + (panel.Y + 3f) / 2f, panel.Width / 2f, 11f), shadow.Rect);
        Assert.Equal(0.42f * 0.92f * 0.5f, shadow.Color.A, 5);
        Assert.Equal(new Rect(10f + (panel.X + 3f) / 2f, 20f + panel.Y / 2f, (panel.Width - 6f) / 2f, 11f), calls[1].Rect);
        Assert.Equal(0.94f * 0.92f * 0.5f, calls[1].Color.A, 5);
        var label = calls[4];
        Assert.Equal(GuiDrawKind.Label, label.Kind);
        Assert.Equal(new Rect(panel.X / 2f, panel.Y / 2f, panel.Width / 2f, 11f), label.Local);
        Assert.Equal(6, label.Style!.FontSize); // 13 × 0.5 = 6.5, to even
        Assert.Equal(Anchor.MiddleCenter, label.Style.Alignment);
        Assert.True(label.Style.Clip);
        Assert.Equal(0.5f, label.Color.A, 5);
    }

    [Theory]
    [InlineData(13, 1f, 13)]
    [InlineData(13, 0.5f, 6)]
    [InlineData(13, 1.5f, 20)]   // 19.5 to even
    [InlineData(13, 0.01f, 1)]
    public void TheFontFollowsTheBoardsHeight(int size, float scale, int expected) =>
        Assert.Equal(expected, PopupFontSize(size, scale));

    [Theory]
    [InlineData(1, -1.5f, false, 52f)]
    [InlineData(1, -1.6f, false, 85f)]
    [InlineData(3, -8f, false, 109f)]
    [InlineData(3, -8f, true, 52f)]
    [InlineData(0, -8f, false, 52f)]
    public void TheHerosKeepOutBoxLeavesRoomForTheComboRibbon(int tier, float vy, bool reducedMotion, float height)
    {
        RunRecords.SetCombo(board.Run, tier switch { 0 => 1, 1 => 2, 2 => 4, _ => 8 }, -1);
        board.Run.ReducedMotion = reducedMotion;
        board.Run.Player.Vy = vy;
        board.PlayerX = 100f;
        board.PlayerY = 200f;
        board.Add(300f, 300f, "Zryw!");

        board.Draw();

        Assert.Equal(new Rect(89f, 189f, 46f, height), board.Scene.World.PopupPlayerBounds);
    }

    [Theory]
    [InlineData(-1, 0xFFD37Bu)]
    [InlineData(0, 0xFFD37Bu)]
    [InlineData(1, 0x75E9D9u)]
    [InlineData(2, 0xFFAA79u)]
    [InlineData(3, 0xD6A5FFu)]
    [InlineData(7, 0xD6A5FFu)]
    public void EachComboTierHasItsAccent(int tier, uint rgb) => Assert.Equal(Rgb(rgb), ComboAccent(tier));
}

[Collection(LocaleCollection.Name)]
public sealed class TarvelWorldPopupLanguageTests : IDisposable
{
    readonly PreferenceStore store = new();
    readonly PopupBoard board = new();

    public void Dispose()
    {
        TarvelLocale.Reset();
        board.Dispose();
        store.Dispose();
    }

    [Fact]
    public void APopupIsShownInThePlayersLanguageAndSizedForIt()
    {
        TarvelLocale.Configure(store, "de", () =>
            [new TarvelLocale.Resource("Test", "Zryw!\tDash!\tSprint-Vorstoß!\tÉlan !\t¡Impulso!\tРывок!\n")]);
        board.Add(100f, 300f, "Zryw!");

        var label = Assert.Single(board.Draw());

        Assert.Equal("Sprint-Vorstoß!", label.Text);
        Assert.Equal(PopupWidth("Sprint-Vorstoß!".Length), Assert.Single(board.Bounds).Width);
    }
}
