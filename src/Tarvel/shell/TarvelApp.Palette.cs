using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using static Tarvel.Shell.TarvelText;

namespace Tarvel;

// The interface palette, the button colour sets and the number texts every screen shares.
public sealed partial class TarvelApp
{
    // Amounts are drawn on every GUI event; each is written once and reused while it stays the same.
    readonly Dictionary<int, string> plainDigits = new();

    /// <summary>An amount as plain digits, without grouping (wallets, prices).</summary>
    internal string PlainDigits(int value) =>
        Cached(plainDigits, value, static v => v.ToString(CultureInfo.InvariantCulture));
}
