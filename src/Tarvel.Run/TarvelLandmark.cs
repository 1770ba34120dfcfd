/*
 * Gives each campaign stage's landmark a fixed number; a TarvelLocation takes one in its
 * constructor and exposes it unchanged.
 */
namespace Tarvel;

/// <summary>The landmark a campaign stage shows behind its roofs.</summary>
public enum TarvelLandmark
{
    /// <summary>
    /// Zero is also what a default, unassigned TarvelLandmark holds, so that reads as ClockTower.
    /// </summary>
    ClockTower = 0,
    Castle = 1,
    Spire = 2,
    Bridge = 3,
    Dome = 4,
    Lighthouse = 5,
    Towers = 6,
    Arch = 7,
    Pyramid = 8,
    Pagoda = 9,
    Canopy = 10,
    Waterfall = 11,
    Volcano = 12,
    Mesa = 13,
    Observatory = 14,
    Terraces = 15,
    Crane = 16,
    Station = 17,
    Rocket = 18,
    Planet = 19,
    Satellite = 20,
    Crater = 21,
    Summit = 22,
    Windmills = 23,
    Garden = 24,
    Obelisk = 25,
    Ruins = 26,
}
