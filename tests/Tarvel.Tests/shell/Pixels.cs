using Tarvel.Engine;

namespace Tarvel.Tests;

/// <summary>How the picture tests compare a pixel with the colour expected there.</summary>
internal static class Pixels
{
    /// <summary>Each channel of <paramref name="actual"/> lies within <paramref name="tolerance"/> of the expected one (alpha is not compared).</summary>
    public static void Near(Color32 expected, Color32 actual, int tolerance) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance, $"expected {expected}, got {actual}");
}
