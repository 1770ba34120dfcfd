namespace Tarvel.Engine;

/// <summary>The system clipboard (text only). The headless form is a string in memory.</summary>
public sealed class Clipboard
{
    readonly bool window;
    string text = "";

    Clipboard(bool window) => this.window = window;

    /// <summary>The window's clipboard; needs the window to be open, before that it acts like the headless form.</summary>
    public static Clipboard ForWindow() => new(window: true);

    public static Clipboard Headless() => new(window: false);

    public string GetText()
    {
        if (!window || !Raylib_cs.Raylib.IsWindowReady())
            return text;
        return Raylib_cs.Raylib.GetClipboardText_() ?? "";
    }

    public void SetText(string value)
    {
        value ??= "";
        if (!window || !Raylib_cs.Raylib.IsWindowReady())
        {
            text = value;
            return;
        }
        Raylib_cs.Raylib.SetClipboardText(value);
    }
}
