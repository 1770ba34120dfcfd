using System.Globalization;
using Tarvel.Engine;

namespace Tarvel;

// The workshop's look: its tabs, the styles of its widgets and their colours. Home, settings, the
// guide, the album, the player hub and the run screens borrow these widgets too.
public sealed partial class TarvelApp
{
    /// <summary>The hint the workshop's one shared press control is reserved with.</summary>
    public const int WorkshopPressHint = 0x57_4F_52_4B;

    /// <summary>Workshop values (prices, levels, percentages) are written the Polish way.</summary>
    public static readonly CultureInfo WorkshopCulture = CultureInfo.GetCultureInfo("pl-PL");

    static readonly Color32 WorkshopGoldLip = Color32.Hex(0x894D14);
}
