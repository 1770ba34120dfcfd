using Raylib_cs;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;

namespace Tarvel.Engine.Tests.Gui;

/// <summary>
/// The one real window of the test process, shared by the GUI and graphics tests and kept open
/// between their classes: closing and re-opening the GL window many times in one process crashes the
/// software GL stack now and then. The host test, which must open a window of its own, closes it
/// first through <see cref="CloseShared"/>; the next class that needs it opens it again.
/// </summary>
public sealed class GuiWindow : IDisposable
{
    public const int Width = 800, Height = 600;
    static bool open;

    public void Open() => OpenShared();

    public static void OpenShared()
    {
        if (open && Raylib.IsWindowReady()) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "gui tests");
        Raylib.SetExitKey(KeyboardKey.Null);
        open = Raylib.IsWindowReady();
        if (!open) throw new InvalidOperationException("the window did not open");
    }

    /// <summary>Closes the shared window, for a test that needs to open its own.</summary>
    public static void CloseShared()
    {
        if (open && Raylib.IsWindowReady()) Raylib.CloseWindow();
        open = false;
    }

    public void Dispose() { }
}

/// <summary>Both forms of the GUI, driven the same way.</summary>
static class GuiForms
{
    public static TheoryData<string> All
    {
        get
        {
            var d = new TheoryData<string> { "headless" };
            if (TestDisplay.Available) d.Add("window");
            return d;
        }
    }

    public static GuiContext Create(string form, GuiWindow window)
    {
        if (form == "headless") return new GuiContext();
        window.Open();
        return GuiContext.CreateWindowed().Also(g => g.Recording = true);
    }

    static GuiContext Also(this GuiContext g, Action<GuiContext> a) { a(g); return g; }

    /// <summary>Runs one frame of passes; in a window inside its drawing, and returns the picture when asked.</summary>
    public static Image? Frame(GuiContext gui, Action<GuiContext> onGui, IReadOnlyList<InputEvent>? events = null, bool capture = false)
    {
        var app = new GuiScreen(() => onGui(gui));
        events ??= Array.Empty<InputEvent>();
        if (!gui.IsWindowed)
        {
            gui.RunPasses(app, events);
            return null;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        gui.RunPasses(app, events);
        Image? shot = capture ? Raylib.LoadImageFromScreen() : null;
        Raylib.EndDrawing();
        return shot;
    }

    public static InputEvent Down(float x, float y, int button = 0) => new(InputEventKind.PointerDown, x, y, button);
    public static InputEvent Up(float x, float y, int button = 0) => new(InputEventKind.PointerUp, x, y, button);
    public static InputEvent Move(float x, float y) => new(InputEventKind.PointerMove, x, y);
    public static InputEvent KeyDown(Key k, KeyModifiers m = KeyModifiers.None) => new(InputEventKind.KeyDown, Key: k, Modifiers: m);
    public static InputEvent Char(char c) => new(InputEventKind.Character, Character: c);

    public static string ArtifactPath(string name)
    {
        string folder = Path.Combine(SourceTree.Root ?? AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}
