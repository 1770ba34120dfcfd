using Tarvel.Engine;

namespace Tarvel.Profile;

public enum TarvelSkinVariant
{
    Original = 0,
    Dusk = 1,
    Dawn = 2,
}

public enum TarvelSkinCurrency
{
    Coins = 0,
    Crystals = 1,
}

/// <summary>The kind of mark a skin trail (or an album accent) leaves behind the hero.</summary>
public enum TarvelTrailMark
{
    Spark = 0,
    Pixel = 1,
    Star = 2,
    Ember = 3,
    Ribbon = 4,
    Halo = 5,
}

/// <summary>
/// One coloured rectangle of a skin's pixel art, in the hero figure's units relative to its centre:
/// x toward the side the hero faces, y downward.
/// </summary>
public readonly record struct TarvelShade(Color32 Color, Rect Rect)
{
    public TarvelShade(int rgb, int x, int y, int width, int height)
        : this(TarvelSkin.ToColor(rgb), new Rect(x, y, width, height)) { }
}

/// <summary>A trail left by a skin or an album accent.</summary>
public readonly record struct TarvelSkinTrail(string Name, Color32 Glow, Color32 Light, TarvelTrailMark Mark)
{
    public TarvelSkinTrail(string name, int glow, int light, TarvelTrailMark mark)
        : this(name, TarvelSkin.ToColor(glow), TarvelSkin.ToColor(light), mark) { }
}

/// <summary>A skin of the hero: its colours, its pixel shades and optionally a trail.</summary>
public sealed class TarvelSkin
{
    static readonly IReadOnlyList<TarvelShade> NoShades = Array.Empty<TarvelShade>();

    /// <summary>Catalogue key, stored in the profile's owned set.</summary>
    public string Id { get; }
    public string Name { get; }
    /// <summary>"default", "basic", "rare", "epic" or "mythic".</summary>
    public string Rarity { get; }
    public string TierLabel { get; }
    /// <summary>Price in coins; 0 when coins cannot buy it.</summary>
    public int Price { get; }
    /// <summary>Price in crystals; 0 when crystals cannot buy it.</summary>
    public int CrystalPrice { get; }
    /// <summary>Percent added to the jump while worn.</summary>
    public int JumpBonus { get; }
    public Color32 Suit { get; }
    public Color32 Visor { get; }
    public Color32 Scarf { get; }
    public Color32 Eye { get; }
    /// <summary>Drawn behind the body, in order.</summary>
    public IReadOnlyList<TarvelShade> Back { get; }
    /// <summary>Drawn over the body, in order.</summary>
    public IReadOnlyList<TarvelShade> Front { get; }
    public TarvelSkinTrail? Trail { get; }

    public TarvelSkin(string id, string name, string rarity, string tierLabel, int price, int crystalPrice, int jumpBonus,
        int suit, int visor, int scarf, int eye,
        IReadOnlyList<TarvelShade>? back, IReadOnlyList<TarvelShade>? front, TarvelSkinTrail? trail)
    {
        Id = id;
        Name = name;
        Rarity = rarity;
        TierLabel = tierLabel;
        Price = price;
        CrystalPrice = crystalPrice;
        JumpBonus = jumpBonus;
        Suit = ToColor(suit);
        Visor = ToColor(visor);
        Scarf = ToColor(scarf);
        Eye = ToColor(eye);
        Back = back is null ? NoShades : Array.AsReadOnly(back.ToArray());
        Front = front is null ? NoShades : Array.AsReadOnly(front.ToArray());
        Trail = trail;
    }

    /// <summary>An opaque colour from 0xRRGGBB.</summary>
    public static Color32 ToColor(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
}
