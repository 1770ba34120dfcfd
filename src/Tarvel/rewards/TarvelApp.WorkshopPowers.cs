using Tarvel.Engine;

namespace Tarvel;

// The workshop's Powers tab.
public sealed partial class TarvelApp
{
    /// <summary>Looks at the equipped power again, or the first of the catalogue when none is equipped.</summary>
    public void ResetWorkshopPowers() =>
        workshopPowerChoice = TarvelProfile.FindPower(profile.EquippedPower) ?? TarvelProfile.Powers[0];

    /// <summary>The Powers tab below the frame, from <paramref name="top"/>.</summary>
    public void DrawWorkshopPowers(float top)
    {
    }

    /// <summary>Stand-in for the power emblem.</summary>
    public void DrawPowerIcon(Rect r, TarvelPowerInfo info, bool framed) { }
}
