namespace Tarvel;

// The workshop's Crystals tab.
public sealed partial class TarvelApp
{
    /// <summary>The Crystals tab below the frame, from <paramref name="top"/>, growing with the canvas room.</summary>
    public void DrawWorkshopCrystals(float top, float room)
    {
    }
}
