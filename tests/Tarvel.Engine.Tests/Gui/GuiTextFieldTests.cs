using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using static Tarvel.Engine.Tests.Gui.GuiForms;

namespace Tarvel.Engine.Tests.Gui;

public sealed class GuiTextFieldTests
{
    /// <summary>Keys: a letter types it, and names like &lt;Left&gt; press that key; ^ holds Control, + Shift.</summary>
    static InputEvent[] Keys(string script)
    {
        var list = new List<InputEvent>();
        for (int i = 0; i < script.Length; i++)
        {
            if (script[i] != '<') { list.Add(Char(script[i])); continue; }
            int end = script.IndexOf('>', i);
            string name = script[(i + 1)..end];
            var mods = KeyModifiers.None;
            while (name[0] is '^' or '+') { mods |= name[0] == '^' ? KeyModifiers.Control : KeyModifiers.Shift; name = name[1..]; }
            list.Add(KeyDown(Enum.Parse<Key>(name), mods));
            i = end;
        }
        return list.ToArray();
    }

    [Theory]
    [InlineData("", "abc<Left><Left>X", -1, "", "aXbc")]
    [InlineData("hello", "<Home><Delete><End><Backspace>", -1, "", "ell")]
    [InlineData("hello", "<^A>x", -1, "", "x")]
    [InlineData("hello", "<+Left><+Left><Backspace>", -1, "", "hel")]
    [InlineData("hello", "<+Left><+Left><^C><Home><^V>", -1, "", "lohello")]
    [InlineData("hello", "<+Home><^X>", -1, "", "")]
    [InlineData("", "<^V>", 20, "line one\r\nline\ttwo", "line one line two")]
    [InlineData("abcd", "<^V>", 6, "xyz", "abcdxy")]
    [InlineData("abcd", "<^V>", 6, "x\U0001F600", "abcdx")]           // never half a surrogate pair
    [InlineData("a\U0001F600", "<Backspace>", -1, "", "a")]             // a pair goes as one
    [InlineData("a\U0001F600b", "<Home><Right><Delete>", -1, "", "ab")]
    [InlineData("abc", "\u0007d", 4, "", "abcd")]                       // control characters are not typed
    [InlineData("abcd", "e", 4, "", "abcd")]                            // the limit holds for typing too
    public void EditingKeys(string start, string script, int maxLength, string clipboard, string expected)
    {
        var gui = new GuiContext();
        gui.Clipboard.SetText(clipboard);
        var style = new TextStyle { FontSize = 16 };
        string text = start;
        gui.FocusControl("F");
        void Field(GuiContext g)
        {
            g.SetNextControlName("F");
            text = g.TextField(new Rect(0, 0, 300, 30), text, style, maxLength);
        }
        Frame(gui, Field);
        Frame(gui, Field, Keys(script));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void ReturnAndEscapeAreLeftToTheScreen()
    {
        var gui = new GuiContext();
        string text = "nick";
        var seen = new List<Key>();
        gui.FocusControl("F");
        void Screen(GuiContext g)
        {
            g.SetNextControlName("F");
            text = g.TextField(new Rect(0, 0, 300, 30), text, new TextStyle());
            if (g.Current.Type == GuiEventType.KeyDown) seen.Add(g.Current.Key);
        }
        Frame(gui, Screen);
        Frame(gui, Screen, new[] { KeyDown(Key.Enter), KeyDown(Key.Escape), KeyDown(Key.KeypadEnter), KeyDown(Key.Left) });
        Assert.Equal(new[] { Key.Enter, Key.Escape, Key.KeypadEnter }, seen);
    }
}
