using Tarvel.Engine;

namespace Tarvel.Desktop;

/// <summary>Stands in for the game's app object until the shell exists: an empty window in the home background.</summary>
internal sealed class PlaceholderApp : IHostApp
{
    static readonly Color32 HomeBackground = Color32.Hex(0x0C1425);

    readonly Action<long>? afterFrame;
    Platform? platform;

    /// <param name="afterFrame">Called with the frame number after each frame (the screenshot option).</param>
    public PlaceholderApp(Action<long>? afterFrame = null) => this.afterFrame = afterFrame;

    public void Create(Platform platform)
    {
        this.platform = platform;
        platform.Screen.TargetFrameRate = 60;
        platform.Screen.ClearColor = HomeBackground;
    }

    public void BeforeFirstFrame() { }
    public void Frame() { }
    public void GuiEvent() { }
    public void AfterFrame() => afterFrame?.Invoke(platform!.Clock.FrameCount);
    public void Paused(bool paused) { }
    public void Focus(bool focused) { }
    public void Destroy() { }
}
