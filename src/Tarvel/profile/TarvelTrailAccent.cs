using Tarvel.Engine;

namespace Tarvel;

public enum TarvelTrailRarity
{
    Common = 0,
    Rare = 1,
    Legendary = 2,
}

/// <summary>The special dash-trail effect of a legendary accent.</summary>
public enum TarvelLegendaryTrail
{
    None = 0,
    SolarFlare = 1,
    Aurora = 2,
    Prism = 3,
    Thunder = 4,
    Eclipse = 5,
}

/// <summary>
/// An album accent for the hero's dash trail: a plain colour, a patterned trail, or a legendary
/// effect with its second colour. Copied by value.
/// </summary>
public readonly record struct TarvelTrailAccent
{
    public int Index { get; }
    public string Name { get; }
    /// <summary>The trail colour; none for the classic accent.</summary>
    public TarvelRun.Color? Color { get; }
    public TarvelTrailRarity Rarity { get; }
    public int CrystalPrice { get; }
    public TarvelSkinTrail? Effect { get; }
    public TarvelLegendaryTrail LegendaryEffect { get; }
    /// <summary>The second colour of a legendary accent; transparent black otherwise.</summary>
    public Color32 Highlight { get; }

    /// <summary>A common or rare accent.</summary>
    public TarvelTrailAccent(int index, string? name, TarvelRun.Color? color, TarvelSkinTrail? effect, TarvelTrailRarity rarity)
    {
        Index = index;
        Name = name ?? "";
        Color = color;
        Effect = effect;
        Rarity = rarity;
        CrystalPrice = 0;
        LegendaryEffect = TarvelLegendaryTrail.None;
        Highlight = Color32.Clear;
    }

    /// <summary>A legendary accent, bought with crystals.</summary>
    public TarvelTrailAccent(int index, string name, int color, int highlight, int crystalPrice, TarvelLegendaryTrail effect)
    {
        Index = index;
        Name = name;
        Color = TarvelRun.Color.FromRgb(color);
        Highlight = TarvelSkin.ToColor(highlight);
        CrystalPrice = crystalPrice;
        LegendaryEffect = effect;
        Rarity = TarvelTrailRarity.Legendary;
        Effect = null;
    }

    /// <summary>0 for a legendary accent, else three postcards per index.</summary>
    public int RequiredPostcards => Rarity == TarvelTrailRarity.Legendary ? 0 : Index * 3;
}
