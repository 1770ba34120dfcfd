using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using static Tarvel.Engine.Tests.Gui.GuiForms;

namespace Tarvel.Engine.Tests.Gui;

[Collection("Window")]
public sealed class GuiRoutingTests(GuiWindow window) : IClassFixture<GuiWindow>
{
    static readonly Rect A = new(100, 100, 80, 40);
    static readonly Rect B = new(200, 100, 80, 40);

    public static TheoryData<string, float, float, int, int> Presses()
    {
        var d = new TheoryData<string, float, float, int, int>();
        foreach (var f in All)
        {
            d.Add(f, 150, 120, 0, 1);   // released inside
            d.Add(f, 100, 100, 0, 1);   // top-left edge counts
            d.Add(f, 180, 120, 0, 0);   // right edge is outside
            d.Add(f, 300, 300, 0, 0);   // released outside
            d.Add(f, 150, 120, 1, 0);   // secondary button never presses
        }
        return d;
    }

    [Theory, MemberData(nameof(Presses))]
    public void ButtonReportsOnePressOnlyWhenReleasedInside(string form, float upX, float upY, int button, int expected)
    {
        var gui = Create(form, window);
        int presses = 0, passes = 0;
        Frame(gui, g => { passes++; if (g.InvisibleButton(A)) presses++; },
            new[] { Down(150, 120, button), Move(160, 125), Up(upX, upY, button) });
        Assert.Equal(expected, presses);
        Assert.Equal(0, gui.HotControl);
        Assert.Equal(5, passes); // down, drag, up, layout, repaint
    }

    [Theory, MemberData(nameof(All), MemberType = typeof(GuiForms))]
    public void SecondControlNeverStealsAPressWhileTheFirstIsHot(string form)
    {
        var gui = Create(form, window);
        int a = 0, b = 0;
        int hotDuringDrag = -1;
        Frame(gui, g =>
        {
            if (g.InvisibleButton(A)) a++;
            if (g.InvisibleButton(B)) b++;
            if (g.Current.Type == GuiEventType.Used && g.Current.Button == 0 && hotDuringDrag < 0) hotDuringDrag = g.HotControl;
        }, new[] { Down(150, 120), Move(240, 120), Down(240, 120, 0), Up(240, 120) });
        Assert.Equal(0, a);
        Assert.Equal(0, b);
        Assert.Equal(1, hotDuringDrag);
    }

    [Theory, MemberData(nameof(All), MemberType = typeof(GuiForms))]
    public void KeyEventsReachOnlyTheFocusedField(string form)
    {
        var gui = Create(form, window);
        var style = new TextStyle { FontSize = 16 };
        string first = "", second = "";
        Frame(gui, g =>
        {
            g.SetNextControlName("First");
            first = g.TextField(new Rect(10, 10, 200, 30), first, style);
            g.SetNextControlName("Second");
            second = g.TextField(new Rect(10, 50, 200, 30), second, style);
            if (g.Current.Type == GuiEventType.Layout) g.FocusControl("Second");
        });
        Assert.Equal("Second", gui.FocusedControlName);
        Frame(gui, g =>
        {
            g.SetNextControlName("First");
            first = g.TextField(new Rect(10, 10, 200, 30), first, style);
            g.SetNextControlName("Second");
            second = g.TextField(new Rect(10, 50, 200, 30), second, style);
        }, new[] { Char('o'), Char('k'), KeyDown(Key.Backspace), Char('!') });
        Assert.Equal("", first);
        Assert.Equal("o!", second);

        // a click moves focus to the first field; typing goes there
        Frame(gui, g =>
        {
            g.SetNextControlName("First");
            first = g.TextField(new Rect(10, 10, 200, 30), first, style);
            g.SetNextControlName("Second");
            second = g.TextField(new Rect(10, 50, 200, 30), second, style);
        }, new[] { Down(20, 20), Up(20, 20), Char('x') });
        Assert.Equal("x", first);
        Assert.Equal("First", gui.FocusedControlName);
    }

    [Theory, MemberData(nameof(All), MemberType = typeof(GuiForms))]
    public void DisabledWidgetsDrawButIgnoreInput(string form)
    {
        var gui = Create(form, window);
        var style = new TextStyle { FontSize = 16, NormalBackground = gui.White };
        string text = "abc";
        int presses = 0;
        gui.FocusControl("Field");
        Frame(gui, g =>
        {
            g.Enabled = false;
            g.SetNextControlName("Field");
            text = g.TextField(new Rect(10, 10, 200, 30), text, style);
            if (g.InvisibleButton(A)) presses++;
        }, new[] { Char('z'), KeyDown(Key.Backspace), Down(150, 120), Up(150, 120) });
        Assert.Equal("abc", text);
        Assert.Equal(0, presses);
        var drawn = Assert.Single(gui.DrawCalls, c => c.Kind == GuiDrawKind.TextField);
        Assert.False(drawn.Enabled);
        Assert.Equal("abc", drawn.Text);
    }

    [Theory, MemberData(nameof(All), MemberType = typeof(GuiForms))]
    public void ControlIdsFollowCallOrderAndTypeForRoutesByHotControl(string form)
    {
        var gui = Create(form, window);
        var seen = new List<(GuiEventType, int, GuiEventType, GuiEventType)>();
        Frame(gui, g =>
        {
            int a = g.ControlId(FocusKind.Passive);
            int b = g.ControlId(FocusKind.Keyboard);
            if (g.Current.Type == GuiEventType.MouseDown) g.HotControl = a;
            seen.Add((g.Current.Type, b, g.TypeFor(a), g.TypeFor(b)));
        }, new[] { Down(5, 5), KeyDown(Key.A) });
        Assert.All(seen, s => Assert.Equal(2, s.Item2));
        // the hot control sees pointer events; the other one does not; keys go to no one without focus
        Assert.Equal((GuiEventType.KeyDown, 2, GuiEventType.Ignore, GuiEventType.Ignore), seen[1]);
        Assert.Equal(GuiEventType.Repaint, seen[3].Item3);
    }
}
