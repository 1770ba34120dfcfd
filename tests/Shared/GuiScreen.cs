using Tarvel.Engine;

namespace Tarvel.Testing;

/// <summary>An app that only answers GUI events, with the caller's code; the host's other calls do nothing.</summary>
public sealed class GuiScreen(Action onGui) : IHostApp
{
    public void GuiEvent() => onGui();
    public void Create(Platform platform) { }
    public void BeforeFirstFrame() { }
    public void Frame() { }
    public void AfterFrame() { }
    public void Paused(bool paused) { }
    public void Focus(bool focused) { }
    public void Destroy() { }
}
