using Tarvel.Engine;

namespace Tarvel.Profile;

public enum TarvelTrailRarity
{
    Common = 0,
    Rare = 1,
    Legendary = 2,
}

/// <summary>The special effect the trail painter draws for a legendary accent.</summary>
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
/// A colour of the hero's dash trail: unlocked by postcards in the album, or bought with crystals
/// when legendary. Copied by value.
/// </summary>
public readonly record struct TarvelTrailAccent
{
    /// <summary>0 classic, 1..6 named, 7..18 patterned, 19 and more generated, 1500000..1500004 legendary.</summary>
    public int Index { get; }
    public string Name { get; }
    /// <summary>The trail colour; none for the classic accent.</summary>
    public TarvelRun.Color? Color { get; }
    public TarvelTrailRarity Rarity { get; }
    /// <summary>0 except for legendary accents.</summary>
    public int CrystalPrice { get; }
    /// <summary>The patterned trail; none otherwise.</summary>
    public TarvelSkinTrail? Effect { get; }
    public TarvelLegendaryTrail LegendaryEffect { get; }
    /// <summary>Second colour of a legendary accent; transparent black otherwise.</summary>
    public Color32 Highlight { get; }

    /// <summary>Postcards needed to unlock it in the album; legendary accents are bought instead.</summary>
    public int RequiredPostcards => Rarity == TarvelTrailRarity.Legendary ? 0 : Index * TarvelDaily.PostcardsPerAccent;

    /// <summary>A common or rare accent of the album.</summary>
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

    /// <summary>A legendary accent, colours as 0xRRGGBB.</summary>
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
}
