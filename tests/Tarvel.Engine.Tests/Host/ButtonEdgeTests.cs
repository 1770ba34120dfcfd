using Tarvel.Engine.Input;

namespace Tarvel.Engine.Tests;

/// <summary>The frame's button edges from the window's events and its polled state.</summary>
public sealed class ButtonEdgeTests
{
    // events: "D0" press of button 0, "U0" its release; held: before the frame; down: the polled state after it
    [Theory]
    [InlineData("D0 U0", "", "", "D0 U0")]      // a tap inside one frame: both edges, in order
    [InlineData("D0 U0 D0 U0", "", "", "D0 U0 D0 U0")]
    [InlineData("D0", "", "0", "D0")]
    [InlineData("U0 D0", "0", "0", "U0 D0")]    // released and pressed again inside one frame
    [InlineData("", "", "0", "D0")]            // no events to hand: the state alone
    [InlineData("", "0", "", "U0")]            // a release the window missed still ends the press
    [InlineData("D1 U1", "0", "0", "D1 U1")]
    [InlineData("U0", "", "", "")]             // a release of nothing held is no edge
    [InlineData("D0 D0", "", "0", "D0")]
    public void EventsComeInTheirOrderAndTheStateMendsWhatIsMissing(string events, string held, string down, string expected)
    {
        var input = new InputState();
        input.BeginFrame();
        var buttons = new bool[3];
        foreach (var b in held.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            buttons[int.Parse(b)] = true;
        var downNow = new bool[3];
        foreach (var b in down.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            downNow[int.Parse(b)] = true;
        var buffered = events.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => new WindowButtonEvents.ButtonEvent(e[1] - '0', e[0] == 'D')).ToArray();

        RaylibInput.PushButtons(input, buttons, buffered, downNow, 10f, 20f, KeyModifiers.None);

        Assert.Equal(expected, string.Join(' ', input.Events.Select(e => (e.Kind == InputEventKind.PointerDown ? "D" : "U") + e.Button)));
        Assert.Equal(downNow, buttons);
    }
}
