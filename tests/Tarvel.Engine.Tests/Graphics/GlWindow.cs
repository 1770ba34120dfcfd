using Tarvel.Engine.Graphics;

namespace Tarvel.Engine.Tests.Graphics;

/// <summary>The graphics tests draw in the GUI tests' shared window, with reading helpers for what they draw.</summary>
public sealed class GlWindow() : HiddenWindow(OpenShared())
{
    static string OpenShared()
    {
        if (TestDisplay.Available) Gui.GuiWindow.OpenShared();
        return "Tarvel graphics tests";
    }

    /// <summary>The pixel at logical (x, y), y down, of pixels read bottom-up.</summary>
    public static Color32 At(Color32[] pixels, RenderTarget target, int x, int y) =>
        pixels[(target.Height - 1 - y) * target.Width + x];

    public Color32[] Read(RenderTarget target)
    {
        var pixels = new Color32[target.Width * target.Height];
        Assert.True(Device!.ReadPixels(target, pixels));
        return pixels;
    }
}
