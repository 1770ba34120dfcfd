namespace Tarvel;

// The workshop's Upgrades tab and its full-screen jump preview.
public sealed partial class TarvelApp
{
    /// <summary>The Upgrades tab below the frame, from <paramref name="top"/>, growing with the canvas room.</summary>
    public void DrawWorkshopUpgrades(float top, float room)
    {
    }

    /// <summary>The full-screen jump preview that replaces the frame while open.</summary>
    public void DrawWorkshopUpgradePreview(float room)
    {
    }
}
