using Tarvel.Engine;

namespace Tarvel;

// The workshop's Skins tab: the fitting, the variants and the paged catalogue.
public sealed partial class TarvelApp
{
    /// <summary>The skins in the workshop's order: by coin price, catalogue order among equal prices.</summary>
    public static readonly IReadOnlyList<TarvelSkin> WorkshopSkins =
        TarvelProfile.Skins.OrderBy(skin => skin.Price).ToArray();

    /// <summary>The whole Skins tab; the fitting picture fills <paramref name="art"/>.</summary>
    public void DrawWorkshopFitting(Rect art, float room)
    {
    }
}
