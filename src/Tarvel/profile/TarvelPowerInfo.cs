using Tarvel.Engine;

namespace Tarvel.Profile;

/// <summary>A power sold in the workshop.</summary>
public sealed class TarvelPowerInfo
{
    public TarvelPower Power { get; }
    /// <summary>Stored in the owned set and as the equipped power.</summary>
    public string Id { get; }
    public string Name { get; }
    /// <summary>Price in coins.</summary>
    public int Price { get; }
    public string Description { get; }
    public Color32 Accent { get; }

    public TarvelPowerInfo(TarvelPower power, string id, string name, int price, string description, int accent)
    {
        Power = power;
        Id = id;
        Name = name;
        Price = price;
        Description = description;
        Accent = TarvelSkin.ToColor(accent);
    }
}
