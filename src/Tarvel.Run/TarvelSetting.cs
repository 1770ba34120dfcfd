namespace Tarvel;

/// <summary>The scenery family a campaign stage is painted in.</summary>
public enum TarvelSetting
{
    OldTown = 0,
    Metropolis = 1,
    Coast = 2,
    Mountain = 3,
    Desert = 4,
    Jungle = 5,
    Highland = 6,
    Polar = 7,
    Atmosphere = 8,
    Space = 9,
}
