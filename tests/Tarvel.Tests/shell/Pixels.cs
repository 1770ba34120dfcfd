using Tarvel.Engine;

namespace Tarvel.Tests;

/// <summary>How the picture tests compare a pixel with the colour expected there.</summary>
internal static class Pixels
{
    /// <summary>Each channel of <paramref name="actual"/> lies within <paramref name="tolerance"/> of the expected one (alpha is not compared).</summary>
    public static void Near(Color32 expected, Color32 actual, int tolerance) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A picture shows more than a cleared background: many colours, and none covering nearly all
    /// of it (a list screen leaves much of its backdrop bare, a blank or single-fill one is refused).
    /// </summary>
    public static void MoreThanABackground(Color32[] pixels, string what)
    {
        var counts = new Dictionary<Color32, int>();
        foreach (var p in pixels)
            counts[p] = counts.GetValueOrDefault(p) + 1;
        Assert.True(counts.Count > 100, $"{what} has only {counts.Count} colours");
        int most = counts.Values.Max();
        Assert.True(most < pixels.Length * 0.97, $"{what} is one colour over {most * 100 / pixels.Length}% of it");
    }
}
