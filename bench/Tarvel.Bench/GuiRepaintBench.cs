using BenchmarkDotNet.Attributes;
using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Testing;

namespace Tarvel.Bench;

/// <summary>A busy screen's frame on the headless GUI: a layout and a repaint pass of 300 labels and 200 textured quads.</summary>
[MemoryDiagnoser, ShortRunJob]
public class GuiRepaintBench
{
    GuiContext gui = null!;
    IHostApp app = null!;
    readonly List<InputEvent> none = new();

    [Params(false, true)]
    public bool Recording;

    [GlobalSetup]
    public void Setup()
    {
        gui = new GuiContext { Recording = Recording };
        var tex = gui.CreateTexture(4, 4, new Color32[16]);
        var styles = new TextStyle[6];
        for (int i = 0; i < styles.Length; i++)
            styles[i] = new TextStyle { Font = GuiFont.Load("Fonts/Inter-Regular"), FontSize = 12 + i * 2, Alignment = (Anchor)(i % 9), Clip = true };
        app = MakeScreen(gui, tex, styles);
        gui.RunPasses(app, none);
    }

    [Benchmark]
    public void LayoutAndRepaint() => gui.RunPasses(app, none);

    internal static IHostApp MakeScreen(GuiContext gui, Texture tex, TextStyle[] styles) => new GuiScreen(() =>
    {
        gui.Transform = Affine2D.Translation(12f, 0f) * Affine2D.Scaling(2.7f);
        for (int i = 0; i < 200; i++)
            gui.DrawTexture(new Rect(i % 20 * 20, i / 20 * 30, 18, 28), tex, radius: i % 3 == 0 ? 6f : 0f);
        for (int i = 0; i < 300; i++)
            gui.Label(new Rect(i % 10 * 40, i / 10 * 20, 38, 18), "Zażółć gęślą", styles[i % styles.Length]);
    });
}

/// <summary>The same frame drawn into a real window (needs a display): CPU time of the GUI's side plus the batch flushes.</summary>
[MemoryDiagnoser, ShortRunJob]
public class GuiWindowedRepaintBench
{
    GuiContext gui = null!;
    IHostApp app = null!;
    readonly List<InputEvent> none = new();

    /// <summary>Labels in styles that name no font draw in the default one, found without allocating.</summary>
    [Params(false, true)]
    public bool DefaultFont;

    [GlobalSetup]
    public void Setup()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1080, 1000, "bench");
        gui = GuiContext.CreateWindowed();
        var tex = gui.CreateTexture(4, 4, new Color32[16]);
        var styles = new TextStyle[6];
        for (int i = 0; i < styles.Length; i++)
            styles[i] = new TextStyle { Font = DefaultFont ? null : GuiFont.Load("Fonts/Inter-Regular"), FontSize = 12 + i * 2, Alignment = (Anchor)(i % 9), Clip = true };
        app = GuiRepaintBench.MakeScreen(gui, tex, styles);
        for (int i = 0; i < 3; i++) LayoutAndRepaint();
    }

    [GlobalCleanup]
    public void Cleanup() => Raylib_cs.Raylib.CloseWindow();

    [Benchmark]
    public void LayoutAndRepaint()
    {
        Raylib_cs.Raylib.BeginDrawing();
        gui.RunPasses(app, none);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndDrawing();
    }
}
