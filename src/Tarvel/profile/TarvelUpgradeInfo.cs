namespace Tarvel.Profile;

/// <summary>The workshop upgrades; the value indexes the profile's levels and the upgrade catalogue.</summary>
public enum TarvelUpgrade
{
    Jump = 0,
    Speed = 1,
    Dash = 2,
    Magnet = 3,
    DoubleJump = 4,
    Trampoline = 5,
    CrumbleRoof = 6,
}

/// <summary>One upgrade and its price ladder: price n buys the step from level n − 1 to level n.</summary>
public sealed class TarvelUpgradeInfo
{
    readonly int[] prices;

    public TarvelUpgrade Id { get; }
    public string Name { get; }

    public TarvelUpgradeInfo(TarvelUpgrade id, string name, params int[] prices)
    {
        Id = id;
        Name = name;
        this.prices = prices.ToArray();
    }

    public int MaxLevel => prices.Length;

    /// <summary>The coin price of the step up from level; 0 once the top is reached.</summary>
    public int GetPrice(int level) => level >= 0 && level < prices.Length ? prices[level] : 0;
}
