namespace Tarvel.Engine;

/// <summary>The window's size in pixels and its safe area (the whole window on a desktop).</summary>
public sealed class Screen
{
    public int Width { get; set; } = 450;
    public int Height { get; set; } = 800;

    /// <summary>Null means the whole window.</summary>
    public Rect? SafeAreaOverride { get; set; }

    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, Width, Height);

    /// <summary>What the host clears the window to before each frame's GUI passes draw.</summary>
    public Color32 ClearColor { get; set; } = Color32.Black;

    /// <summary>Frames per second the host aims at.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Screen sleep time-out; kept only as a value on a desktop, where the screen is not ours to keep awake.</summary>
    public int SleepTimeout { get; set; }
}
