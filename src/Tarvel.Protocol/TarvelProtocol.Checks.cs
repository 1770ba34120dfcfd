using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Tarvel;

// What the device checks before it sends and the service checks again when it receives: the
// nickname, the skin, the Warsaw calendar day that dates every daily round, and the shape of a
// campaign tape. One definition, so the two sides can never disagree about what is valid.
public abstract partial class TarvelProtocol
{
    public const int NicknameLength = 20;

    /// <summary>The calendar day of every dated record, "yyyy-MM-dd".</summary>
    public const string DateFormat = "yyyy-MM-dd";

    public const string InvalidCharacterError = "Nick zawiera nieprawidłowy znak.";
    public const string EmptyNameError = "Wpisz swój nick.";
    /// <summary>The length error; the device shows it translated.</summary>
    public static readonly string NameTooLongError = string.Format(CultureInfo.InvariantCulture, "Nick może mieć najwyżej {0} znaków.", NicknameLength);

    static readonly Regex NameWhitespace = new(@"[\s\uFEFF]+");

    /// <summary>Index 0 is the default skin every profile owns; the device's catalogue holds the same ids in the same order.</summary>
    public static readonly IReadOnlyList<string> SkinIds = Array.AsReadOnly(new[]
    {
        "default", "rivet", "sprout", "sunset", "courier", "tundra", "fox", "storm", "neon", "orbiter",
        "phoenix", "dragon", "koi", "owl", "mist", "meteor", "aurora", "eclipse", "astral",
    });

    /// <summary>The catalogue skin id equal to this one (ordinal, case-sensitive), or none.</summary>
    public static string? FindSkinId(string? id)
    {
        for (int i = 0; i < SkinIds.Count; i++)
            if (string.Equals(SkinIds[i], id, StringComparison.Ordinal))
                return SkinIds[i];
        return null;
    }

    static readonly CultureInfo PolishCulture = CultureInfo.GetCultureInfo("pl-PL");

    /// <summary>Null when the system has no usable zone; dates then follow the fixed EU rule.</summary>
    public static readonly TimeZoneInfo? WarsawTimeZone = FindWarsawTimeZone();

    /// <summary>
    /// Checks a nickname. The normalised output is the compact form (empty when it cannot be made);
    /// the errors are Polish source texts.
    /// </summary>
    public static bool TryValidatePlayerName(string? name, out string normalized, out string? error)
    {
        // a line or paragraph separator would be folded into a space below; it has no place in a name
        if (name is not null && name.AsSpan().IndexOfAny('\u2028', '\u2029') >= 0)
        {
            TryCompactName(name, out normalized);
            error = HiddenCharacterError;
            return false;
        }
        if (!TryCompactName(name, out normalized))
        {
            error = InvalidCharacterError;
            return false;
        }
        if (normalized.Length == 0)
        {
            error = EmptyNameError;
            return false;
        }
        if (normalized.Length > NicknameLength)
        {
            error = NameTooLongError;
            return false;
        }
        foreach (var c in normalized)
            if (c <= '\u001F' || (c >= '\u007F' && c <= '\u009F'))
            {
                error = InvalidCharacterError;
                return false;
            }
        error = RefuseLookAlike(normalized);
        return error == null;
    }

    /// <summary>
    /// NFC with every run of white space (or U+FEFF) collapsed to one space and the ends trimmed.
    /// False for a broken surrogate pair or a text normalisation refuses.
    /// </summary>
    public static bool TryCompactName(string? name, out string compact)
    {
        compact = "";
        if (string.IsNullOrEmpty(name))
            return true;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return false;
        }
        string normalized;
        try
        {
            normalized = name.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return false;
        }
        compact = NameWhitespace.Replace(normalized, " ").Trim();
        return true;
    }

    /// <summary>
    /// A save owner as it appears in per-owner keys. Keys are built with the Polish rules, so changing
    /// the culture here would orphan stored progress.
    /// </summary>
    public static string PolishLower(string text) => text.ToLower(PolishCulture);

    /// <summary>The Warsaw calendar date of a UTC time, "yyyy-MM-dd".</summary>
    public static string TodayInWarsaw(DateTime utcNow) => WarsawDate(utcNow, WarsawTimeZone);

    internal static string WarsawDate(DateTime utcNow, TimeZoneInfo? zone)
    {
        var utc = utcNow.Kind == DateTimeKind.Local ? utcNow.ToUniversalTime() : DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        var local = zone is not null
            ? TimeZoneInfo.ConvertTimeFromUtc(utc, zone)
            : utc.AddHours(IsWarsawSummerTime(utc) ? 2 : 1);
        // the invariant culture: the daily route is seeded by this text, so no local calendar may leak in
        return local.ToString(DateFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>EU summer time: from 01:00 UTC on the last Sunday of March to 01:00 UTC on the last Sunday of October.</summary>
    public static bool IsWarsawSummerTime(DateTime utc)
    {
        int year = utc.Year;
        var start = LastSundayAtOne(year, 3);
        var end = LastSundayAtOne(year, 10);
        var ticks = utc.Ticks;
        return start.Ticks <= ticks && ticks < end.Ticks;
    }

    static DateTime LastSundayAtOne(int year, int month)
    {
        int day = 31 - (int)new DateTime(year, month, 31).DayOfWeek;
        return new DateTime(year, month, day, 1, 0, 0, DateTimeKind.Utc);
    }

    /// <summary>
    /// The system's Warsaw zone, or null. It runs while the profile type is set up, so it must not throw:
    /// a failure here would take the whole profile with it, while the fixed rule still gives the right day.
    /// </summary>
    public static TimeZoneInfo? FindWarsawTimeZone()
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(OperatingSystem.IsWindows() ? "Central European Standard Time" : "Europe/Warsaw");
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The first rules version whose tapes may open with the upgrade header.</summary>
    const int CampaignUpgradeRulesVersion = TarvelCampaignCatalog.WorkshopUpgradeRulesVersion;

    /// <summary>The first rules version whose tapes may select a power without a header.</summary>
    const int CampaignPowerRulesVersion = TarvelCampaignCatalog.PowerRechargeRulesVersion;

    /// <summary>
    /// The input tape of a campaign stage from <paramref name="start"/>: 1 to 108000 characters, an
    /// optional upgrade header (from rules version 16), an optional power selection, then only the
    /// characters the campaign reader takes under what the header and the selection allow.
    /// </summary>
    public static bool IsCampaignTape(string? tape, int start, int rulesVersion)
    {
        if (tape is null || start < 0 || start > tape.Length)
            return false;
        int length = tape.Length - start;
        if (length < 1 || length > TarvelReplay.MaxTicks)
            return false;

        int i = start;
        bool header = false, doubleJump = false;
        if (TarvelReplay.HasCampaignUpgradeHeader(tape, i))
        {
            if (rulesVersion < CampaignUpgradeRulesVersion || !TarvelReplay.TryReadCampaignUpgrades(tape, i, out var upgrades))
                return false;
            header = true;
            doubleJump = upgrades.DoubleJump > 0;
            i += TarvelReplay.CampaignUpgradeHeaderLength;
        }

        bool power = false;
        if ((header || rulesVersion >= CampaignPowerRulesVersion) && i < tape.Length && TarvelReplay.IsCampaignPowerSelection(tape[i]))
        {
            // a selection with no round after it is no recording
            if (i == tape.Length - 1)
                return false;
            power = true;
            i++;
        }

        for (int first = i; i < tape.Length; i++)
        {
            char c = tape[i];
            bool taken = c == TarvelReplay.EndCampaign
                || (c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'f')
                || TarvelReplay.IsCampaignResume(c)
                || TarvelReplay.IsOneFingerFrame(c, power)
                || (doubleJump && TarvelReplay.IsCampaignDoubleJumpFrame(c, power))
                || (c == TarvelReplay.WallJumpLimitAtCampaignStart && i == first)
                || (power && TarvelReplay.IsCampaignPowerFrame(c));
            if (!taken)
                return false;
        }
        return true;
    }
}
