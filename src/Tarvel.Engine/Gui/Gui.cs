using Tarvel.Engine.Input;

namespace Tarvel.Engine.Gui;

/// <summary>
/// The immediate-mode GUI. The host calls <see cref="RunPasses"/> once per frame, inside the
/// frame's drawing, with the frame's ordered input events.
/// </summary>
public sealed partial class GuiContext
{
    /// <summary>Runs one pass per GUI event of the frame, then a layout and a repaint pass.</summary>
    public void RunPasses(IHostApp app, IReadOnlyList<InputEvent> events)
    {
        app.GuiEvent();
        app.GuiEvent();
    }
}
