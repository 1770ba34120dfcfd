using Tarvel.Engine.Gui;

namespace Tarvel.Engine.Tests;

public class FramePacingTests
{
    [Theory]
    [InlineData(1_000, 1_500, 1_000, 2_000)] // on time: the next deadline one period on
    [InlineData(1_000, 1_999, 1_000, 2_000)]
    [InlineData(1_000, 2_000, 1_000, 2_000)] // ends just at the deadline: no wait, the count goes on from now
    [InlineData(1_000, 5_300, 1_000, 5_300)] // late: start anew from now, no burst of frames to catch up
    public void TheNextDeadlineIsOnePeriodOnOrNowWhenLate(long previous, long now, long period, long expected) =>
        Assert.Equal(expected, FramePacer.NextDeadline(previous, now, period));

    [Fact]
    public void AFrameOfTheTargetRateIsSleptThroughAndNoRateDoesNotWait()
    {
        var pacer = new FramePacer();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // the first frame has no deadline before it; each of the next three sleeps to one 20 ms on,
        // and a sleep to a deadline never ends before it
        for (int i = 0; i < 4; i++) pacer.Wait(50);
        Assert.InRange(clock.Elapsed.TotalMilliseconds, 59.9, 2_000);
        clock.Restart();
        for (int i = 0; i < 3; i++) pacer.Wait(0);
        Assert.InRange(clock.Elapsed.TotalMilliseconds, 0, 15);
    }

    static readonly Color32 Navy = Color32.Hex(0x0C1425);

    /// <summary>Frames of one still screen: which ones the gate draws, given what else happened in each.</summary>
    [Theory]
    [InlineData("first", "", 1, 2)]
    [InlineData("quads", "quads", 5, 6)]
    [InlineData("gpu", "gpu", 5, 6)]
    [InlineData("asked", "asked", 5, 6)]
    [InlineData("resize", "resize", 5, 6)]
    [InlineData("clear colour", "clear", 5, 6)]
    public void AStillFrameIsDrawnOnlyAfterAChangeAndOnceMore(string name, string change, int changedAt, int lastDrawn)
    {
        var gate = new RedrawGate();
        var drawn = new List<int>();
        for (int frame = 1; frame <= 10; frame++)
        {
            bool at = frame == changedAt;
            int width = change == "resize" && frame >= changedAt ? 500 : 450;
            var clear = change == "clear" && frame >= changedAt ? Color32.Black : Navy;
            if (gate.ShouldDraw(sameQuads: frame > 1 && !(at && change == "quads"), gpuWork: at && change == "gpu",
                    asked: at && change == "asked", width, 800, clear, now: frame / 60.0, refreshKnown: true))
                drawn.Add(frame);
        }
        int[] expected = changedAt == 1 ? [1, 2] : [1, 2, changedAt, lastDrawn];
        Assert.True(expected.SequenceEqual(drawn), $"{name}: drawn {string.Join(", ", drawn)}");
    }

    [Theory]
    [InlineData(false, new[] { 0.0, 0.1, 0.5, 0.95, 1.1 }, new[] { 0.0, 0.1, 1.1 })]
    [InlineData(true, new[] { 0.0, 0.1, 0.5, 1.1, 5.0 }, new[] { 0.0, 0.1 })]
    public void AWindowThatNeverSaysItsPictureWasLostIsRedrawnOnceASecond(bool refreshKnown, double[] times, double[] expected)
    {
        var gate = new RedrawGate();
        var drawn = times.Where((t, i) => gate.ShouldDraw(i > 0, false, false, 450, 800, Navy, t, refreshKnown)).ToArray();
        Assert.Equal(expected, drawn);
    }
}

public class GuiQuadListTests
{
    static GuiQuad Quad(uint texture = 3) => new()
    {
        V0 = new GuiVertex { X = 1, Y = 2, U = 0, V = 1 }, V1 = new GuiVertex { X = 1, Y = 9 },
        V2 = new GuiVertex { X = 7, Y = 9, U = 1 }, V3 = new GuiVertex { X = 7, Y = 2, U = 1, V = 1 },
        Texture = texture, Radius = 4, Color = new Color32(10, 20, 30), Blend = 1, HasClip = 1, Clip = new Rect(0, 0, 10, 10),
    };

    static readonly Dictionary<string, GuiQuad> Changed = new()
    {
        ["texture"] = Quad(texture: 4),
        ["vertex"] = Quad() with { V2 = new GuiVertex { X = 7.5f, Y = 9, U = 1 } },
        ["texture coordinate"] = Quad() with { V0 = new GuiVertex { X = 1, Y = 2, U = 0, V = 0.5f } },
        ["edge distance"] = Quad() with { V1 = new GuiVertex { X = 1, Y = 9, Ey = 2 } },
        ["colour"] = Quad() with { Color = new Color32(10, 20, 31) },
        ["radius"] = Quad() with { Radius = 0 },
        ["blend"] = Quad() with { Blend = 0 },
        ["clip"] = Quad() with { Clip = new Rect(0, 0, 10, 11) },
        ["no clip"] = Quad() with { HasClip = 0 },
    };

    public static TheoryData<string> Changes => new(Changed.Keys);

    static GuiQuadList Shown(params GuiQuad[] quads)
    {
        var list = new GuiQuadList();
        foreach (var q in quads) list.Add(q);
        list.MarkShown();
        return list;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeToAQuadMakesTheFrameDiffer(string name)
    {
        var changed = Changed[name];
        var list = Shown(Quad(1), Quad());
        list.Add(Quad(1));
        list.Add(changed);
        Assert.False(list.SameAsShown, name);
    }

    [Fact]
    public void TheSameQuadsAgainAreTheShownFrameUntilItIsForgotten()
    {
        var list = new GuiQuadList();
        Assert.False(list.SameAsShown); // nothing shown yet, not even an empty frame
        for (int frame = 0; frame < 3; frame++)
        {
            // more quads than the list starts with, so both of its buffers grow
            for (uint i = 0; i < 1500; i++) list.Add(Quad(i));
            Assert.Equal(frame > 0, list.SameAsShown);
            list.MarkShown();
            Assert.Equal(0, list.Count);
        }
        for (uint i = 0; i < 1499; i++) list.Add(Quad(i));
        Assert.False(list.SameAsShown); // one quad fewer
        list.Add(Quad(1499));
        Assert.True(list.SameAsShown);
        list.ForgetShown();
        Assert.False(list.SameAsShown);
    }
}
