using System.Globalization;
using Tarvel.Engine.Storage;

namespace Tarvel.Profile;

public sealed partial class TarvelProfile
{
    /// <summary>
    /// The record stored as JSON under a key; null when the key is missing or empty, or when the
    /// text is not a readable record. Fields missing from the text keep their defaults.
    /// </summary>
    public static T? ReadSave<T>(PreferenceStore store, string key) where T : class
    {
        var text = store.GetString(key);
        return text.Length == 0 ? null : TarvelProtocol.ReadJson<T>(text);
    }

    /// <summary>The ending of the key that keeps an unreadable record's text: the record's own key and this.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>
    /// Copies the text under a key aside with a plain write; for a record its reader found
    /// unreadable and that a later write would replace whole. The readers start such a record from
    /// nothing, and without the copy its next write would destroy the only one. The copy goes out
    /// with the next flush, at the latest together with the write that replaces the record. A blank
    /// text holds nothing to keep.
    /// </summary>
    public static void KeepUnreadable(PreferenceStore store, string key)
    {
        var text = store.GetString(key);
        if (!string.IsNullOrWhiteSpace(text))
            store.SetString(key + UnreadableSuffix, text);
    }

    /// <summary>Stores a record as JSON and commits it as a progress change.</summary>
    public static void WriteSave<T>(PreferenceStore store, string key, T record) where T : class
    {
        store.SetString(key, TarvelProtocol.WriteJson(record));
        SaveProgressChanges(store);
    }

    /// <summary>The device's progress change stamp, 0 when never written; the cloud sync compares it with what it last uploaded.</summary>
    public static int ProgressGeneration(PreferenceStore store) => store.GetInt(ProgressGenerationKey);

    /// <summary>Raises the generation without a flush; the caller's next flush commits it with its writes.</summary>
    public static void MarkProgressChanged(PreferenceStore store) =>
        store.SetInt(ProgressGenerationKey, unchecked(ProgressGeneration(store) + 1));

    /// <summary>Ends every write of progress: raises the generation and flushes the store.</summary>
    public static void SaveProgressChanges(PreferenceStore store)
    {
        MarkProgressChanged(store);
        store.Save();
    }

    /// <summary>
    /// A save owner as it appears in per-owner keys. Keys are built with the Polish rules, so changing
    /// the culture here would orphan stored progress.
    /// </summary>
    public static string PolishLower(string text) => TarvelProtocol.PolishLower(text);

    /// <summary>Today's date on the Warsaw calendar, "yyyy-MM-dd".</summary>
    public static string TodayInWarsaw() => TodayInWarsaw(DateTime.UtcNow);

    /// <summary>The Warsaw calendar date of a UTC time, "yyyy-MM-dd".</summary>
    public static string TodayInWarsaw(DateTime utcNow) => TarvelProtocol.TodayInWarsaw(utcNow);

    internal static string WarsawDate(DateTime utcNow, TimeZoneInfo? zone) => TarvelProtocol.WarsawDate(utcNow, zone);

    /// <summary>EU summer time: from 01:00 UTC on the last Sunday of March to 01:00 UTC on the last Sunday of October.</summary>
    public static bool IsWarsawSummerTime(DateTime utc) => TarvelProtocol.IsWarsawSummerTime(utc);

    /// <summary>The system's Warsaw zone, or null.</summary>
    public static TimeZoneInfo? FindWarsawTimeZone() => TarvelProtocol.FindWarsawTimeZone();
}
