namespace Tarvel.Shell;

/// <summary>The daily package's sounds; Click is also the button click of the whole interface.</summary>
public enum TarvelPackageSound
{
    Arrival = 0,
    DrawStart = 1,
    Reveal = 2,
    Click = 3,
    /// <summary>Played in three pitch variants while the package draws.</summary>
    DrawTick = 4,
}
