namespace Tarvel.Engine;

/// <summary>Frame time and the realtime clock. The host advances it once per frame; a test sets it.</summary>
public sealed class Clock
{
    /// <summary>Seconds the last frame took, not scaled by anything.</summary>
    public float UnscaledDeltaTime { get; set; }

    /// <summary>Seconds since start-up, from a monotonic clock.</summary>
    public double RealtimeSinceStartup { get; set; }

    public long FrameCount { get; set; }
}
