using System.Runtime.InteropServices;

namespace Tarvel.Engine;

/// <summary>
/// Holds frames to the target rate by sleeping until each frame's deadline. The windowing
/// library's own wait spins through the last part of every frame, which alone keeps a core busy
/// on a screen that does nothing.
/// </summary>
internal sealed unsafe class FramePacer
{
    const int ClockMonotonic = 1, AbsoluteTime = 1;

    long deadline;

    /// <summary>
    /// The deadline after <paramref name="previous"/> for a frame of <paramref name="period"/>
    /// nanoseconds; a frame that ends past it starts the count anew from now rather than hurrying
    /// the next ones to catch up.
    /// </summary>
    internal static long NextDeadline(long previous, long now, long period) =>
        previous + period > now ? previous + period : now;

    /// <summary>Sleeps until the end of this frame at <paramref name="framesPerSecond"/>; 0 or less does not wait.</summary>
    public void Wait(int framesPerSecond)
    {
        long now = Now();
        if (framesPerSecond <= 0)
        {
            deadline = now;
            return;
        }
        deadline = NextDeadline(deadline, now, 1_000_000_000L / framesPerSecond);
        if (deadline == now)
            return;
        if (OperatingSystem.IsLinux())
        {
            var at = new TimeSpec { Seconds = deadline / 1_000_000_000L, Nanoseconds = deadline % 1_000_000_000L };
            // a signal wakes it early; sleeping on to the same deadline keeps the frame's length
            while (clock_nanosleep(ClockMonotonic, AbsoluteTime, &at, null) == 4) { }
        }
        else
        {
            long left = deadline - now;
            if (left >= 1_000_000) Thread.Sleep((int)(left / 1_000_000));
        }
    }

    static long Now()
    {
        if (!OperatingSystem.IsLinux())
            return (long)(System.Diagnostics.Stopwatch.GetTimestamp() * (1_000_000_000.0 / System.Diagnostics.Stopwatch.Frequency));
        TimeSpec t;
        clock_gettime(ClockMonotonic, &t);
        return t.Seconds * 1_000_000_000L + t.Nanoseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    static extern int clock_nanosleep(int clock, int flags, TimeSpec* request, TimeSpec* remain);

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int clock_gettime(int clock, TimeSpec* time);
}

/// <summary>
/// Decides each frame whether the window draws a new picture or keeps the one it shows. A frame
/// that would draw exactly what is shown, over the same window, is not drawn; after any change
/// one more frame is drawn, so neither of the window's buffers holds an older picture.
/// </summary>
internal sealed class RedrawGate
{
    internal const int FramesAfterChange = 1;

    /// <summary>Without word from the window when its picture is lost, it is drawn again this often.</summary>
    internal const double UnaskedRefreshSeconds = 1.0;

    int repeats;
    int width = -1, height = -1;
    Color32 clear;
    double lastDrawn = double.NegativeInfinity;

    /// <param name="sameQuads">the frame's GUI quads are the ones shown</param>
    /// <param name="gpuWork">something drew into a target or changed a texture this frame</param>
    /// <param name="asked">a screenshot is due, or the window asked for its picture again</param>
    /// <param name="refreshKnown">the window tells when its picture is lost</param>
    public bool ShouldDraw(bool sameQuads, bool gpuWork, bool asked, int width, int height, Color32 clear, double now, bool refreshKnown)
    {
        bool resized = width != this.width || height != this.height || clear != this.clear;
        this.width = width;
        this.height = height;
        this.clear = clear;
        bool stale = !refreshKnown && now - lastDrawn >= UnaskedRefreshSeconds;
        if (!sameQuads || gpuWork || asked || resized || stale)
            repeats = FramesAfterChange;
        else if (repeats > 0)
            repeats--;
        else
            return false;
        lastDrawn = now;
        return true;
    }
}
