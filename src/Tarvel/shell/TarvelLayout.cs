using Tarvel.Engine;

namespace Tarvel.Shell;

/// <summary>The logical canvas every screen draws on and the smallest text drawn on it.</summary>
internal static class TarvelLayout
{
    public const float CanvasWidth = 400f;
    public const float MinCanvasHeight = 646f;
    public const float MaxCanvasHeight = 900f;

    /// <summary>
    /// The smallest text size any label is drawn at: 10 canvas units is a little over 11 pixels in the
    /// 450-wide portrait window and about as much on a desktop, the least a player reads without effort.
    /// </summary>
    public const int MinimumTextSize = 10;
    internal static Rect Inset(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2f * by, r.Height - 2f * by);
}
