using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;

namespace Tarvel.Tests;

/// <summary>
/// A whole app whose GUI runs a test's own screen made of the app's widgets, pass by pass, with the
/// GUI space in canvas units (no transform), so events are given in canvas units too.
/// </summary>
public sealed class WidgetBench : IDisposable
{
    public readonly AppHarness Harness;

    public WidgetBench(string language = "pl", Action<Platform>? prepare = null)
    {
        Harness = new AppHarness(language, catalogue: true, prepare: prepare);
        Harness.PassStartup();
        App.PrepareStyles();
        App.UpdateLayout();
    }

    public TarvelApp App => Harness.App;
    public GuiContext Gui => Harness.Platform.Gui;

    /// <summary>One frame of passes: one per event, then layout and repaint. The screen learns each pass's event type and index.</summary>
    public void Run(Action<GuiEventType, int> screen, params InputEvent[] events)
    {
        int pass = -1;
        Gui.RunPasses(new GuiScreen(() =>
        {
            pass++;
            screen(Gui.Current.Type, pass);
        }), events);
        Assert.Null(Gui.LastPassError);
    }

    /// <summary>The draws of a repaint of the screen alone.</summary>
    public IReadOnlyList<GuiDrawCall> Repaint(Action screen)
    {
        Run((_, _) => screen());
        return Gui.DrawCalls;
    }

    /// <summary>Interface clicks played since the app started.</summary>
    public int Clicks => Harness.Platform.Audio.PlayedOneShots.Count(c => c.Name == "Tarvel Button Click");

    public static InputEvent Down(float x, float y, int button = 0) => new(InputEventKind.PointerDown, x, y, button);
    public static InputEvent Up(float x, float y, int button = 0) => new(InputEventKind.PointerUp, x, y, button);
    public static InputEvent Move(float x, float y) => new(InputEventKind.PointerMove, x, y);
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, Key: key);

    /// <summary>
    /// Events written as words, for tables: "down x y", "up x y", "move x y", "rdown x y" and "rup x y"
    /// (the secondary button), "key Enter".
    /// </summary>
    public static InputEvent[] Script(string script) => script.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
        .Select(step =>
        {
            var w = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float X() => float.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture);
            float Y() => float.Parse(w[2], System.Globalization.CultureInfo.InvariantCulture);
            return w[0] switch
            {
                "down" => Down(X(), Y()),
                "up" => Up(X(), Y()),
                "move" => Move(X(), Y()),
                "rdown" => Down(X(), Y(), 1),
                "rup" => Up(X(), Y(), 1),
                "key" => KeyUp(Enum.Parse<Key>(w[1])),
                _ => throw new ArgumentException(step),
            };
        }).ToArray();

    public void Dispose() => Harness.Dispose();
}
