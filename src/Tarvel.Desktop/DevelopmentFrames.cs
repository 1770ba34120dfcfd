using Tarvel.Engine;

namespace Tarvel.Desktop;

/// <summary>
/// Development option: passes every call to the game and, after each frame, tells the program
/// which frame ended, so it can take a screenshot of one frame and then quit.
/// </summary>
internal sealed class DevelopmentFrames(IHostApp app, Action<long> afterFrame) : IHostApp
{
    Platform? platform;

    public void Create(Platform platform)
    {
        this.platform = platform;
        app.Create(platform);
    }

    public void BeforeFirstFrame() => app.BeforeFirstFrame();
    public void Frame() => app.Frame();
    public void GuiEvent() => app.GuiEvent();

    public void AfterFrame()
    {
        app.AfterFrame();
        afterFrame(platform!.Clock.FrameCount);
    }

    public void Paused(bool paused) => app.Paused(paused);
    public void Focus(bool focused) => app.Focus(focused);
    public void Destroy() => app.Destroy();
}
