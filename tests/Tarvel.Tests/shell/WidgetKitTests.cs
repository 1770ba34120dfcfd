/*
 * Drives the painted buttons, panels, sheets and fills through a WidgetBench and checks what they
 * return and draw. Press tests feed scripted pointer and key events to Run, whose callback paints
 * the screen for each event, and count the true results. Look tests take the draw calls of a
 * repaint, narrow them with Shapes to the white-texture layers and check those by index, so the
 * order in which a widget paints its layers is part of the contract. The gradient test needs no
 * bench and reads the colour rows directly.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Shell;
using static Tarvel.Tests.WidgetBench;

namespace Tarvel.Tests;

/// <summary>The painted button's press rule, its looks, and the shapes and labels of the widget kit.</summary>
[Collection(LocaleCollection.Name)]
public sealed class WidgetKitTests
{
    /// <summary>
    /// Covers x from 100 up to 220 and y from 100 up to 140, so 150 120 in the scripts is inside
    /// and 300 300 is outside.
    /// </summary>
    static readonly Rect Box = new(100f, 100f, 120f, 40f);

    /// <summary>
    /// Disabled goes in as the button's own argument, while Modal clears the enabled flag of the
    /// Gui, so the two refusals take different paths.
    /// </summary>
    public enum Screen { Plain, Disabled, Modal, TwoOverlapping }

    /// <summary>
    /// A press needs a left down and a left up that both lie over the box. Leaving in between does
    /// no harm if the pointer is back before the release. After the right-button release the left
    /// press is still pending, and the up at 300 300 ends it outside, which gives 0.
    /// </summary>
    [Theory]
    [InlineData(Screen.Plain, "down 150 120, up 160 125", 1)]
    [InlineData(Screen.Plain, "down 150 120, move 300 300, up 300 300", 0)]
    [InlineData(Screen.Plain, "down 150 120, move 300 300, move 150 120, up 150 120", 1)]
    [InlineData(Screen.Plain, "down 300 300, move 150 120, up 150 120", 0)]
    [InlineData(Screen.Plain, "down 150 120, up 150 120, down 150 120, up 150 120", 2)]
    [InlineData(Screen.Plain, "rdown 150 120, rup 150 120", 0)]
    [InlineData(Screen.Plain, "down 150 120, rup 150 120, up 300 300", 0)]
    // the right edge and the bottom edge are outside, the left and top edges inside
    [InlineData(Screen.Plain, "down 220 120, up 220 120", 0)]
    [InlineData(Screen.Plain, "down 100 100, up 100 100", 1)]
    [InlineData(Screen.Plain, "key Enter, key Space", 0)]
    [InlineData(Screen.Disabled, "down 150 120, up 150 120", 0)]
    [InlineData(Screen.Modal, "down 150 120, up 150 120", 0)]
    [InlineData(Screen.TwoOverlapping, "down 150 120, up 150 120", 1)]
    public void APressCountsOnceOnTheReleaseOverTheButton(Screen screen, string script, int presses)
    {
        using var bench = new WidgetBench();
        // Gets one entry per true result, so its count is the number of presses and its entries
        // tell which event reported them.
        var pressedOn = new List<GuiEventType>();
        int second = 0;
        bench.Run((type, _) =>
        {
            // a modal overlay clears the enabled flag for what lies beneath it, except on repaint
            if (screen == Screen.Modal && type != GuiEventType.Repaint) bench.Gui.Enabled = false;
            if (bench.App.Button(Box, "Graj", ButtonTint.Primary, 16, screen != Screen.Disabled, true))
                pressedOn.Add(type);
            // Puts the flag back before the callback ends, so the Modal case blocks the button
            // above and nothing painted after it.
            bench.Gui.Enabled = true;
            // This box covers x 140 to 260 and y 110 to 150, so 150 120 lies in both buttons. The
            // one painted first takes the press, and second must stay 0.
            if (screen == Screen.TwoOverlapping && bench.App.Button(new Rect(140f, 110f, 120f, 40f), "Sklep", ButtonTint.Standard, 16, true, true))
                second++;
        }, Script(script));
        Assert.Equal(presses, pressedOn.Count);
        Assert.All(pressedOn, t => Assert.Equal(GuiEventType.MouseUp, t));
        Assert.Equal(0, second);
        Assert.Equal(presses, bench.Clicks);
        // Holds for the cases without a press too: a release outside must also let go of the
        // control.
        Assert.Equal(0, bench.Gui.HotControl);
    }

    /// <summary>
    /// Focus comes from the pointer press, so the first Enter does nothing. The second script then
    /// gives four presses, from the mouse release, Enter, KeypadEnter and Space, while A and Escape
    /// add none.
    /// </summary>
    [Fact]
    public void AKeyboardControlTakesFocusOnItsPressAndThenPressesOnEnterAndSpace()
    {
        using var bench = new WidgetBench();
        var pressed = new List<string>();
        bool focused = false;
        void Screen(GuiEventType type, int pass)
        {
            // Current.Type is read after the button has run, so a consumed event shows as Used,
            // while type still holds what the event was when the callback began.
            if (bench.App.ReadPaintedButton(Box, true, out _, out focused, true)) pressed.Add(bench.Gui.Current.Type + " " + type);
            // a plain button next to it never takes the focus
            bench.App.Button(new Rect(0f, 0f, 50f, 50f), "Wróć", ButtonTint.Standard, 14, true, false);
        }
        bench.Run(Screen, Script("key Enter"));
        Assert.Empty(pressed);
        Assert.False(focused);
        bench.Run(Screen, Script("down 150 120, up 150 120, key Enter, key KeypadEnter, key Space, key A, key Escape"));
        Assert.True(focused);
        Assert.Equal(4, pressed.Count);
        Assert.Equal("Used MouseUp", pressed[0]);
        // Keys report on their release, as the pointer does, and not on the key down.
        Assert.All(pressed.Skip(1), p => Assert.Equal("Used KeyUp", p));
        // unavailable: neither keys nor pointer, and it shows no focus
        pressed.Clear();
        // The run before left this button focused on the same bench, so a false result here means
        // that being unavailable overrides a focus already held.
        bench.Run((_, _) => { if (bench.App.ReadPaintedButton(Box, false, out _, out focused, true)) pressed.Add(""); },
            Script("key Enter, down 150 120, up 150 120"));
        Assert.Empty(pressed);
        Assert.False(focused);
    }

    /// <summary>The rounded draws of a repaint (the white texture), in order.</summary>
    static GuiDrawCall[] Shapes(IReadOnlyList<GuiDrawCall> calls, GuiContext gui) =>
        calls.Where(c => c.Kind == GuiDrawKind.Texture && ReferenceEquals(c.Texture, gui.White)).ToArray();

    /// <summary>
    /// The sink is neither a fixed offset nor a fixed share of the height: it is 2 of 40, or 5%,
    /// but 1.4 of 14, or 10%.
    /// </summary>
    [Theory]
    [InlineData(40f, 2f)]
    [InlineData(14f, 1.4f)]
    public void AHeldButtonSinksByItsDepthAndHidesTheDepthLayer(float height, float sink)
    {
        using var bench = new WidgetBench();
        var box = new Rect(100f, 100f, 120f, height);
        var idle = Shapes(bench.Repaint(() => bench.App.Button(box, "Graj", ButtonTint.Mint, 14)), bench.Gui);
        // The layers come back to front as depth, edge and face. At height 40 the edge spans y 100
        // to 138, which leaves the lowest 2 units of the box to the depth layer.
        Assert.Equal(3, idle.Length);
        Assert.Equal(box.Y + sink, idle[0].Local.Y, 4);          // depth layer below
        Assert.Equal(box.Y, idle[1].Local.Y, 4);                 // edge on top of it
        Assert.Equal(height - sink, idle[1].Local.Height, 4);
        // the face, 1 unit inside the edge, in the Mint colours (hover off: the pointer is elsewhere)
        Assert.Equal(GuiColor.From(TarvelPalette.Mint), idle[2].Color);
        Assert.Equal(GuiColor.From(Color32.Hex(0xD3FFEB)), idle[1].Color);

        bench.Run((_, _) => bench.App.Button(box, "Graj", ButtonTint.Mint, 14), Down(150f, box.Y + 5f));
        // No up event has followed yet, so these calls show the button while held. Without the
        // depth layer, edge and face move to indexes 0 and 1.
        var held = Shapes(bench.Gui.DrawCalls, bench.Gui);
        Assert.Equal(2, held.Length);
        Assert.Equal(box.Y + sink, held[0].Local.Y, 4);
        Assert.Equal(TarvelPalette.Toward(TarvelPalette.Mint, TarvelPalette.Backdrop, 0.2f), held[1].Color);
        bench.Run((_, _) => bench.App.Button(box, "Graj", ButtonTint.Mint, 14), Up(150f, box.Y + 5f));
    }

    /// <summary>
    /// The argument also applies on repaint and selects the disabled colours. The Gui flag is
    /// cleared for other events but stays set on repaint, so the Danger face survives there.
    /// </summary>
    [Fact]
    public void ADisabledButtonDrawsItsOwnColoursAndOneUnderAModalKeepsItsTint()
    {
        using var bench = new WidgetBench();
        var disabled = Shapes(bench.Repaint(() => bench.App.Button(Box, "Graj", ButtonTint.Danger, 16, false, true)), bench.Gui);
        Assert.Equal(GuiColor.From(Color32.Hex(0x262D46)), disabled[2].Color);
        Assert.Equal(GuiColor.From(Color32.Hex(0x485370)), disabled[1].Color);
        var label = bench.Gui.DrawCalls.Single(c => c.Kind == GuiDrawKind.Label);
        Assert.Equal(GuiColor.From(TarvelPalette.Muted), label.Color);

        var modal = Shapes(bench.Repaint(() =>
        {
            if (bench.Gui.Current.Type != GuiEventType.Repaint) bench.Gui.Enabled = false;
            bench.App.Button(Box, "Graj", ButtonTint.Danger, 16, true, true);
        }), bench.Gui);
        Assert.Equal(GuiColor.From(TarvelPalette.Danger), modal[2].Color);
    }

    /// <summary>
    /// The outline radius is half the shorter side, capped at 10: 8 / 2 = 4, but 60 / 2 = 30
    /// becomes 10. The body lies 1 unit inside with a radius 1 smaller. A 2 by 2 panel would leave
    /// a body of 0 by 0, so its outline is drawn alone.
    /// </summary>
    [Theory]
    [InlineData(12f, 8f, 2, 4f, 3f)]
    [InlineData(2f, 2f, 1, 1f, 0f)]
    [InlineData(200f, 60f, 2, 10f, 9f)]
    public void PanelsRoundByTheirShorterSide(float width, float height, int layers, float outline, float body)
    {
        using var bench = new WidgetBench();
        var shapes = Shapes(bench.Repaint(() => bench.App.DrawPanel(new Rect(10f, 10f, width, height))), bench.Gui);
        Assert.Equal(layers, shapes.Length);
        Assert.Equal(outline, shapes[0].Radius, 4);
        Assert.Equal(GuiColor.From(TarvelPalette.Edge), shapes[0].Color);
        if (layers == 2)
        {
            Assert.Equal(body, shapes[1].Radius, 4);
            Assert.Equal(new Rect(11f, 11f, width - 2f, height - 2f), shapes[1].Local);
        }
    }

    [Fact]
    public void ARoundSheetLiesOnItsShadowWithATopLineTintedTowardItsAccent()
    {
        using var bench = new WidgetBench();
        var card = new Rect(20f, 30f, 300f, 120f);
        var shapes = Shapes(bench.Repaint(() => bench.App.DrawRoundSheet(card, TarvelPalette.Gold)), bench.Gui);
        Assert.Equal(4, shapes.Length);
        // The shadow keeps the card's size and moves 4 units down, from y 30 to 34.
        Assert.Equal(new Rect(20f, 34f, 300f, 120f), shapes[0].Local);
        Assert.Equal(GuiColor.From(Color32.HexAlpha(0x070B18A5)), shapes[0].Color);
        // The line is inset by 18 units on both sides: 20 + 18 = 38 and 300 - 36 = 264.
        Assert.Equal(new Rect(38f, 30f, 264f, 1f), shapes[3].Local);
        // #3D4B6B moved 63% toward #FFD276
        var line = shapes[3].Color;
        // Red goes from 61 toward 255, so 61 + 194 * 0.63 = 183.22, which is about 0.7185 after
        // the division by 255.
        Assert.Equal((0x3D + (0xFF - 0x3D) * 0.63f) / 255f, line.R, 3);
        Assert.Equal((0x6B + (0x76 - 0x6B) * 0.63f) / 255f, line.B, 3);
    }

    [Fact]
    public void AFillTakesItsColourUnderTheGroupTintAndPutsTheTintBack()
    {
        using var bench = new WidgetBench();
        GuiColor after = default;
        var calls = bench.Repaint(() =>
        {
            bench.Gui.Tint = new GuiColor(1f, 1f, 1f, 0.5f);
            bench.App.Fill(new Rect(0f, 0f, 10f, 10f), TarvelPalette.Gold);
            // Read directly after Fill returns, so it shows the tint that the next widget in the
            // group would be drawn with.
            after = bench.Gui.Tint;
        });
        Assert.Equal(GuiColor.From(TarvelPalette.Gold).WithAlpha(0.5f), calls.Single().Color);
        Assert.Equal(0.5f, after.A);
    }

    [Fact]
    public void TheGradientsRunBottomUpAndTruncate()
    {
        Span<Color32> rows = stackalloc Color32[32];
        TarvelApp.HomeGradientRows(new Color32(100, 0, 255, 0), new Color32(200, 31, 0, 255), rows);
        // The second colour argument lands in row 0 and the first in the last row. With 32 rows
        // there are 31 steps between them.
        Assert.Equal(new Color32(200, 31, 0, 255), rows[0]);
        Assert.Equal(new Color32(100, 0, 255, 0), rows[31]);
        // 200 - 100/31 = 196.77, 31 - 1 = 30, 255/31 = 8.2, 255 - 8.2 = 246.77
        Assert.Equal(new Color32(196, 30, 8, 246), rows[1]);

        Span<Color32> gold = stackalloc Color32[16];
        TarvelApp.GoldGradientRows(gold);
        Assert.Equal(Color32.Hex(0xFFA423), gold[0]);
        Assert.Equal(Color32.Hex(0xFFCC69), gold[15]);
    }
}
