namespace Tarvel.Engine;

/// <summary>
/// The one object the host drives. The host calls these in a fixed order:
/// <see cref="Create"/> once, <see cref="BeforeFirstFrame"/> once, then each frame
/// <see cref="Frame"/>, one <see cref="GuiEvent"/> per GUI event of the frame (ending with
/// a layout and a repaint pass), and <see cref="AfterFrame"/>; <see cref="Paused"/> and
/// <see cref="Focus"/> whenever the window is minimised/restored or loses/gains focus;
/// <see cref="Destroy"/> exactly once when the loop ends.
/// </summary>
public interface IHostApp
{
    void Create(Platform platform);
    void BeforeFirstFrame();
    void Frame();
    void GuiEvent();
    void AfterFrame();
    void Paused(bool paused);
    void Focus(bool focused);
    void Destroy();
}
