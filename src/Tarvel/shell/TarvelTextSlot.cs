using Tarvel.Locale;

namespace Tarvel.Shell;

/// <summary>
/// The text of a count that changes in the middle of a round (points, floor, coins, a charge), kept
/// in a buffer of its own and written again only when what it shows or the language changes. The
/// run header and the feedback are drawn on every GUI event, and a new string each time a count
/// moved would be garbage in the round's frames. The text is read as characters, valid until the
/// slot is written again.
/// </summary>
internal sealed class TarvelTextSlot
{
    char[] chars = new char[48];
    int length = -1, language = -1;
    long key;

    public ReadOnlySpan<char> Text => chars.AsSpan(0, Math.Max(0, length));

    bool Holds(long value) => length >= 0 && key == value && language == TarvelLocale.Selected;

    void Keep(long value, int written)
    {
        key = value;
        language = TarvelLocale.Selected;
        length = written;
    }

    /// <summary>The number grouped as <see cref="TarvelText.FormatScore"/> writes it, after a prefix ("+").</summary>
    public ReadOnlySpan<char> Score(int value, string prefix = "")
    {
        if (!Holds(value))
        {
            int written;
            while (!(prefix.TryCopyTo(chars) && value.TryFormat(chars.AsSpan(prefix.Length), out written, "N0", TarvelLocale.Culture)))
                Grow();
            Keep(value, prefix.Length + written);
        }
        return Text;
    }

    /// <summary>The template as <see cref="TarvelLocale.Format"/> writes it with one value; <paramref name="key"/> says what the value is.</summary>
    public ReadOnlySpan<char> Format<T>(long key, string polish, T a) where T : ISpanFormattable => Format(key, polish, 1, a, 0, "");

    /// <summary>The template as <see cref="TarvelLocale.Format"/> writes it with two values; <paramref name="key"/> says what they are.</summary>
    public ReadOnlySpan<char> Format<T0, T1>(long key, string polish, T0 a, T1 b) where T0 : ISpanFormattable where T1 : ISpanFormattable =>
        Format(key, polish, 2, a, b, "");

    /// <summary>The template with one value, and a text that is not translated after it.</summary>
    public ReadOnlySpan<char> FormatThen<T>(long key, string polish, T a, string suffix) where T : ISpanFormattable => Format(key, polish, 1, a, 0, suffix);

    ReadOnlySpan<char> Format<T0, T1>(long value, string polish, int count, T0 a, T1 b, string suffix)
        where T0 : ISpanFormattable where T1 : ISpanFormattable
    {
        if (!Holds(value))
        {
            int written;
            while (!(TarvelLocale.TryFormat(chars, out written, polish, count, a, b) && suffix.TryCopyTo(chars.AsSpan(written))))
                Grow();
            Keep(value, written + suffix.Length);
        }
        return Text;
    }

    // a text longer than any seen so far: the buffer grows once, then holds it for good
    void Grow() => Array.Resize(ref chars, chars.Length * 2);
}
