using Raylib_cs;

namespace Tarvel.Engine.Gui;

/// <summary>The system clipboard as text; headless it is a string in memory.</summary>
public sealed class GuiClipboard
{
    readonly Func<string> get;
    readonly Action<string> set;

    public GuiClipboard(Func<string> get, Action<string> set)
    {
        this.get = get;
        this.set = set;
    }

    public string Text
    {
        get { try { return get() ?? ""; } catch (Exception e) when (e is not OutOfMemoryException) { return ""; } }
        set => set(value ?? "");
    }

    public static GuiClipboard InMemory()
    {
        string text = "";
        return new GuiClipboard(() => text, t => text = t);
    }

    /// <summary>The window's clipboard (needs an open window; empty without one).</summary>
    public static GuiClipboard System() => new(
        () => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? "" : "",
        t => { if (Raylib.IsWindowReady()) Raylib.SetClipboardText(t); });
}
