using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.World;

namespace Tarvel.Tests.World;

/// <summary>Raylib allows one window per process: every test that opens one runs in this collection, one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }

/// <summary>The hidden window of the world tests with the renderer over its device.</summary>
public sealed class WorldWindow : HiddenWindow
{
    public TarvelWorld? World { get; }

    public WorldWindow() : base("Tarvel world tests", keepForProcess: true)
    {
        if (Device is not null) World = new TarvelWorld(Device);
    }

    public override void Dispose()
    {
        World?.Dispose();
        base.Dispose();
    }

    /// <summary>The target's pixels, top row first.</summary>
    public Color32[] Read(RenderTarget target)
    {
        var bottomUp = new Color32[target.Width * target.Height];
        Assert.True(Device!.ReadPixels(target, bottomUp));
        var pixels = new Color32[bottomUp.Length];
        for (var y = 0; y < target.Height; y++)
            bottomUp.AsSpan((target.Height - 1 - y) * target.Width, target.Width).CopyTo(pixels.AsSpan(y * target.Width, target.Width));
        return pixels;
    }
}
