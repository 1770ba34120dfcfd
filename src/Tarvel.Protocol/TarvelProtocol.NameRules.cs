using System.Globalization;
using System.Text;

namespace Tarvel;

// What makes a nickname pass for another: characters that show nothing or turn the text around
// (format and bidi controls, line separators), a pile of combining marks over one letter, letters
// of two scripts inside one word (a Cyrillic "е" in a Latin name), and forms that differ only in
// width, compatibility or case. Such names are refused, and "taken" compares a folded key. Every
// name made of ordinary letters, digits, spaces, punctuation and emoji stays as valid as it was.
public abstract partial class TarvelProtocol
{
    public const string HiddenCharacterError = "Nick zawiera niewidoczny lub sterujący znak.";
    public const string MixedScriptError = "Słowo nicka nie może łączyć liter z różnych alfabetów.";

    /// <summary>Combining marks one letter may carry; real writing needs two or three at most.</summary>
    public const int MaxCombiningMarks = 3;

    const int ZeroWidthJoiner = 0x200D;

    /// <summary>The refusal for a compacted name's characters; none when they are fine.</summary>
    internal static string? RefuseLookAlike(string name)
    {
        int marks = 0;
        Script word = Script.None;
        Rune previous = default;
        var runes = name.EnumerateRunes().ToArray();
        for (int i = 0; i < runes.Length; i++)
        {
            var rune = runes[i];
            var category = Rune.GetUnicodeCategory(rune);
            if (rune.Value == ZeroWidthJoiner)
            {
                // the joiner inside an emoji sequence (a family, a flag) is part of the picture
                bool emoji = i > 0 && i + 1 < runes.Length && IsPictograph(previous) && IsPictograph(runes[i + 1]);
                if (!emoji)
                    return HiddenCharacterError;
                previous = rune;
                continue;
            }
            if (category is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.Control or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned
                || rune.Value == 0xFFFD)
                return HiddenCharacterError;
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
            {
                // a variation selector chooses a glyph; it carries nothing over a letter
                if (!IsVariationSelector(rune) && ++marks > MaxCombiningMarks)
                    return InvalidCharacterError;
                previous = rune;
                continue;
            }
            marks = 0;
            if (Rune.IsLetter(rune))
            {
                var script = ScriptOf(rune.Value);
                if (word == Script.None)
                    word = script;
                else if (script != word)
                    return MixedScriptError;
            }
            else if (category != UnicodeCategory.SpacingCombiningMark)
                word = Script.None;
            previous = rune;
        }
        return null;
    }

    static bool IsPictograph(Rune rune) =>
        Rune.GetUnicodeCategory(rune) == UnicodeCategory.OtherSymbol || IsVariationSelector(rune) || rune.Value is >= 0x1F3FB and <= 0x1F3FF;

    static bool IsVariationSelector(Rune rune) => rune.Value is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF;

    internal enum Script { None, Latin, Greek, Cyrillic, Armenian, Hebrew, Arabic, Indic, Thai, Georgian, EastAsian, Other }

    /// <summary>The script of a letter, by the blocks each script's letters live in; East Asian scripts count as one, as they are written together.</summary>
    internal static Script ScriptOf(int c) => c switch
    {
        <= 0x024F or >= 0x1E00 and <= 0x1EFF or >= 0x0250 and <= 0x02AF or >= 0x2C60 and <= 0x2C7F or >= 0xA720 and <= 0xA7FF
            or >= 0xAB30 and <= 0xAB6F or >= 0xFF21 and <= 0xFF3A or >= 0xFF41 and <= 0xFF5A or >= 0xFB00 and <= 0xFB06 => Script.Latin,
        >= 0x0370 and <= 0x03FF or >= 0x1F00 and <= 0x1FFF => Script.Greek,
        >= 0x0400 and <= 0x052F or >= 0x1C80 and <= 0x1C8F or >= 0x2DE0 and <= 0x2DFF or >= 0xA640 and <= 0xA69F => Script.Cyrillic,
        >= 0x0530 and <= 0x058F or >= 0xFB13 and <= 0xFB17 => Script.Armenian,
        >= 0x0590 and <= 0x05FF or >= 0xFB1D and <= 0xFB4F => Script.Hebrew,
        >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x08A0 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF => Script.Arabic,
        >= 0x0900 and <= 0x0DFF => Script.Indic,
        >= 0x0E00 and <= 0x0E7F => Script.Thai,
        >= 0x10A0 and <= 0x10FF or >= 0x2D00 and <= 0x2D2F or >= 0x1C90 and <= 0x1CBF => Script.Georgian,
        >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x2FDF or >= 0x3040 and <= 0x318F or >= 0x31A0 and <= 0x31FF or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF or >= 0xF900 and <= 0xFAFF
            or >= 0xFF66 and <= 0xFFDC or >= 0x20000 and <= 0x3FFFF => Script.EastAsian,
        _ => Script.Other,
    };

    /// <summary>
    /// The key two names are the same player by: compatibility forms folded (NFKC: full-width
    /// letters, ligatures, superscripts) and case folded, so "Ｚｉｍｂｌｅ" and "ZIMBLE" are "zimble".
    /// </summary>
    public static string NameKey(string name)
    {
        string folded = name.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant();
        return folded.Normalize(NormalizationForm.FormKC);
    }
}
