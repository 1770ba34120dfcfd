using System.Collections.ObjectModel;
using System.Globalization;
using System.Text;
using Tarvel.Engine.Storage;
using Tarvel.Locale;

namespace Tarvel.Profile;

/// <summary>
/// The album of one save owner: each date's progress toward its challenge, the postcards of the
/// completed dates (newest first) and the equipped trail accent. One instance follows one stored album;
/// whoever replaces the profile (restore, account switch, reset) makes a new instance, because
/// selecting the same owner again keeps what is in memory.
/// </summary>
public sealed class TarvelDaily
{
    public const int PostcardsPerAccent = 3;
    public const int FirstLegendaryAccent = 1500000;
    public const string KeyPrefix = "kestovarn-album-v1-";
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>Day index 0 of every cycle.</summary>
    public static readonly DateTime FirstDay = new(2026, 11, 29, 0, 0, 0, DateTimeKind.Unspecified);
    /// <summary>Days from <see cref="FirstDay"/> to the first campaign postcard.</summary>
    public const int FirstPanoramaDay = 7;
    public static readonly CultureInfo PolishCulture = TarvelProfile.PolishCulture;

    public static readonly IReadOnlyList<(TarvelDailyGoal Goal, int Target, string Title)> Challenges = Array.AsReadOnly(new[]
    {
        (TarvelDailyGoal.ReachFloor, 6, "Osiągnij poziom 6"),
        (TarvelDailyGoal.WallBounces, 2, "Odbij się 2 razy od ścian"),
        (TarvelDailyGoal.Combo, 3, "Zbuduj combo ×3"),
        (TarvelDailyGoal.Dash, 1, "Wykonaj zryw w locie"),
        (TarvelDailyGoal.ReachFloor, 8, "Osiągnij poziom 8"),
        (TarvelDailyGoal.WallBounces, 3, "Odbij się 3 razy od ścian"),
        (TarvelDailyGoal.Combo, 2, "Zbuduj combo ×2"),
        (TarvelDailyGoal.ReachFloor, 10, "Osiągnij poziom 10"),
    });

    public static readonly IReadOnlyList<(string Title, string Sky)> PostcardThemes = Array.AsReadOnly(new[]
    {
        ("Światła nad dachami", "roofs"),
        ("Poranek nad ulicą", "street"),
        ("Wyspy nad chmurami", "clouds"),
        ("Na skraju nocy", "stratosphere"),
        ("Nad błękitną planetą", "space"),
        ("Pod mleczną smugą", "galaxy"),
    });

    /// <summary>Campaign stage numbers shown in each 30-day cycle, in order.</summary>
    public static readonly IReadOnlyList<int> PostcardLocations = Array.AsReadOnly(new[]
    {
        1, 2, 7, 22, 29, 37, 40, 44, 46, 49, 54, 55, 60, 64, 69, 70, 72, 75, 79, 81, 85, 87, 97, 100,
    });

    /// <summary>Accent indices 1 to 6.</summary>
    public static readonly IReadOnlyList<(string Name, int Color)> NamedAccents = Array.AsReadOnly(new[]
    {
        ("Miętowa smuga", 0x82F3CB),
        ("Smuga zachodu", 0xFFAA78),
        ("Fioletowa zorza", 0xC1A2FF),
        ("Smuga księżycowa", 0xF5E7BC),
        ("Różowy neon", 0xFF93D3),
        ("Błękitny świt", 0x77BAFF),
    });

    /// <summary>Accent indices 7 to 18.</summary>
    public static readonly IReadOnlyList<TarvelSkinTrail> PatternedAccents = Array.AsReadOnly(new TarvelSkinTrail[]
    {
        new("Szmaragdowe piksele", 0x80FF7A, 0xD5FF9B, TarvelTrailMark.Pixel),
        new("Koralowa kometa", 0xFF7AA7, 0xFFCFB7, TarvelTrailMark.Ember),
        new("Lodowe kręgi", 0x7ACDFF, 0xD3F8FF, TarvelTrailMark.Halo),
        new("Świetliki", 0xF4FF7A, 0xFFFBC3, TarvelTrailMark.Star),
        new("Fioletowa plazma", 0xE37AFF, 0xFFD0ED, TarvelTrailMark.Spark),
        new("Morska wstęga", 0x7AFFBC, 0xC3FAED, TarvelTrailMark.Ribbon),
        new("Iskry ogniska", 0xFF967A, 0xFFD16E, TarvelTrailMark.Ember),
        new("Orbity zmierzchu", 0x7A86FF, 0xCFA7FF, TarvelTrailMark.Halo),
        new("Pikselowy automat", 0xACFF7A, 0xFFF16C, TarvelTrailMark.Pixel),
        new("Wstęga piwonii", 0xFF7AD3, 0xFFC7EA, TarvelTrailMark.Ribbon),
        new("Błękitne wyładowanie", 0x7AFAFF, 0xA2C8FF, TarvelTrailMark.Spark),
        new("Złota konstelacja", 0xFFDE7A, 0xFFF2D1, TarvelTrailMark.Star),
    });

    /// <summary>Bought with crystals; the purchase itself belongs to the profile.</summary>
    public static readonly IReadOnlyList<TarvelTrailAccent> LegendaryAccents = Array.AsReadOnly(new TarvelTrailAccent[]
    {
        new(FirstLegendaryAccent, "Rozbłysk Słońca", 0xFF6239, 0xFFDC76, 20, TarvelLegendaryTrail.SolarFlare),
        new(FirstLegendaryAccent + 1, "Splot zorzy", 0x58F4CC, 0xDF9BFF, 30, TarvelLegendaryTrail.Aurora),
        new(FirstLegendaryAccent + 2, "Pęknięcie pryzmatu", 0xEF85FF, 0x82EAFF, 40, TarvelLegendaryTrail.Prism),
        new(FirstLegendaryAccent + 3, "Oko burzy", 0x648AFF, 0xD5F6FF, 50, TarvelLegendaryTrail.Thunder),
        new(FirstLegendaryAccent + 4, "Całkowite zaćmienie", 0x9162FF, 0xFF9ED5, 60, TarvelLegendaryTrail.Eclipse),
    });

    public static readonly int FeaturedPostcardCount = PostcardThemes.Count + PostcardLocations.Count;
    public static readonly int StandardAccentCount = NamedAccents.Count + 1;
    public static readonly int FeaturedAccentCount = StandardAccentCount + PatternedAccents.Count;
    public static readonly int LegendaryAccentCount = LegendaryAccents.Count;

    const string ClassicAccentName = "Klasyczna smuga";
    const string GeneratedAccentFormat = "Smuga {0}";

    /// <summary>A saved album: the progress of each date and the equipped album accent.</summary>
    public sealed class AlbumSave
    {
        public List<DayProgress>? days;
        public int equippedAccent;
    }

    /// <summary>The progress of one date toward its challenge.</summary>
    public sealed class DayProgress
    {
        public string? date;
        public int best;
        public bool completed;
    }

    readonly PreferenceStore store;
    readonly OrderedDictionary<string, DayProgress> days = new(StringComparer.Ordinal);
    readonly List<TarvelPostcard> postcards = [];
    string? saveKey;
    bool dirty;

    /// <summary>An empty album with no owner selected: nothing is tracked or saved until one is.</summary>
    public TarvelDaily(PreferenceStore store)
    {
        this.store = store;
        Postcards = postcards.AsReadOnly();
    }

    /// <summary>One per completed date, newest date first.</summary>
    public ReadOnlyCollection<TarvelPostcard> Postcards { get; }

    /// <summary>The challenge tracked in the current round; none outside offline daily-route rounds.</summary>
    public TarvelDailyChallenge? RunChallenge { get; private set; }

    /// <summary>The current round's progress toward <see cref="RunChallenge"/>.</summary>
    public int RunProgress { get; private set; }

    /// <summary>Album accent index, 0..<see cref="UnlockedAccentCount"/>.</summary>
    public int EquippedAccent { get; private set; }

    public int UnlockedAccentCount => postcards.Count / PostcardsPerAccent;

    /// <summary>
    /// The album key of a save owner; none without an owner. The owner is lower-cased with the Polish
    /// rules like every per-owner key, so the key survives a change of letter case.
    /// </summary>
    public static string? SaveKeyFor(string? owner) =>
        string.IsNullOrEmpty(owner) ? null : KeyPrefix + Convert.ToBase64String(Encoding.UTF8.GetBytes(TarvelProfile.PolishLower(owner)));

    /// <summary>Days from <see cref="FirstDay"/> (negative before it); false for a text not exactly "yyyy-MM-dd".</summary>
    public static bool TryGetDayIndex(string? date, out int day)
    {
        if (date is not null && DateTime.TryParseExact(date, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
        {
            day = (int)(parsed - FirstDay).TotalDays;
            return true;
        }
        day = 0;
        return false;
    }

    /// <summary>The index wrapped into 0..length−1, from the end for negative indices.</summary>
    public static int CycleIndex(int index, int length)
    {
        int r = index % length;
        return r < 0 ? r + length : r;
    }

    /// <summary>The challenge of a date; none when the date does not parse.</summary>
    public static TarvelDailyChallenge? ChallengeFor(string? date)
    {
        if (!TryGetDayIndex(date, out int day))
            return null;
        var (goal, target, title) = Challenges[CycleIndex(day, Challenges.Count)];
        return new TarvelDailyChallenge(date!, title, goal, target);
    }

    /// <summary>
    /// The postcard of a date. The first week shows the themes; from then on every 30-day cycle shows
    /// the campaign locations and then the themes, whose colour variant moves on by one each cycle.
    /// </summary>
    public static TarvelPostcard? PostcardFor(string? date)
    {
        if (!TryGetDayIndex(date, out int day))
            return null;
        var challengeTitle = Challenges[CycleIndex(day, Challenges.Count)].Title;
        int themes = PostcardThemes.Count;
        if (day < FirstPanoramaDay)
        {
            int theme = CycleIndex(day, themes);
            int cycle = (day - theme) / themes;
            return ThemePostcard(date!, challengeTitle, theme, CycleIndex(cycle, themes));
        }
        int elapsed = day - FirstPanoramaDay;
        int length = FeaturedPostcardCount;
        int slot = elapsed % length;
        int round = elapsed / length;
        if (slot < PostcardLocations.Count)
        {
            var location = TarvelCampaignCatalog.Locations[PostcardLocations[slot] - 1];
            return new TarvelPostcard(date!, location.Name, challengeTitle, null, 0, location);
        }
        return ThemePostcard(date!, challengeTitle, slot - PostcardLocations.Count, CycleIndex(round, themes));
    }

    static TarvelPostcard ThemePostcard(string date, string challengeTitle, int theme, int variant) =>
        new(date, PostcardThemes[theme].Title, challengeTitle, PostcardThemes[theme].Sky, variant, null);

    /// <summary>The accent of an index; every index has one, past the tables a generated colour.</summary>
    public static TarvelTrailAccent AccentFor(int index)
    {
        if (index <= 0)
            return new TarvelTrailAccent(0, ClassicAccentName, null, null, TarvelTrailRarity.Common);
        if (IsLegendaryAccent(index))
            return LegendaryAccents[index - FirstLegendaryAccent];
        if (index < StandardAccentCount)
        {
            var (name, color) = NamedAccents[index - 1];
            return new TarvelTrailAccent(index, name, TarvelRun.Color.FromRgb(color), null, TarvelTrailRarity.Common);
        }
        if (index >= FeaturedAccentCount)
        {
            double turns = index * 0.618033988749895;
            float hue = (float)(turns - Math.Floor(turns));
            return new TarvelTrailAccent(index, TarvelLocale.Format(GeneratedAccentFormat, index), Hsv(hue, 0.52f, 1f), null, TarvelTrailRarity.Rare);
        }
        var trail = PatternedAccents[index - StandardAccentCount];
        return new TarvelTrailAccent(index, trail.Name, ToColor(trail.Glow), trail, TarvelTrailRarity.Rare);
    }

    public static bool IsLegendaryAccent(int index) => index >= FirstLegendaryAccent && index < FirstLegendaryAccent + LegendaryAccentCount;

    public static TarvelTrailAccent LegendaryAccentAt(int ordinal) => LegendaryAccents[ordinal];

    public static int LegendaryAccentOrdinal(int index) => IsLegendaryAccent(index) ? index - FirstLegendaryAccent : -1;

    static TarvelRun.Color ToColor(Tarvel.Engine.Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>Hue 0..1 (one turn), saturation and value 0..1, opaque.</summary>
    static TarvelRun.Color Hsv(float hue, float saturation, float value)
    {
        float sector = hue * 6f;
        int i = (int)sector;
        float f = sector - i;
        float p = value * (1f - saturation);
        float q = value * (1f - f * saturation);
        float t = value * (1f - (1f - f) * saturation);
        return (i % 6) switch
        {
            0 => new(value, t, p, 1f),
            1 => new(q, value, p, 1f),
            2 => new(p, value, t, 1f),
            3 => new(p, q, value, 1f),
            4 => new(t, p, value, 1f),
            _ => new(value, p, q, 1f),
        };
    }

    /// <summary>
    /// The album text when every part of it is sound; none otherwise. Imports use this and reject a
    /// whole album for one bad day.
    /// </summary>
    public static AlbumSave? ReadValidSave(string? json)
    {
        var save = TarvelProtocol.ReadJson<AlbumSave>(json);
        if (save?.days is null || save.equippedAccent < 0)
            return null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int completed = 0;
        foreach (var day in save.days)
        {
            if (day is null || ChallengeFor(day.date) is not { } challenge || !seen.Add(day.date!))
                return null;
            if (day.best < 0 || day.best > challenge.Target)
                return null;
            if (day.completed)
                completed++;
        }
        return save.equippedAccent > completed / PostcardsPerAccent ? null : save;
    }

    public static bool IsValidSave(string? json) => ReadValidSave(json) is not null;

    /// <summary>
    /// Folds the album stored on this device into an imported one of the same owner: dates the import
    /// lacks are added, and a date keeps the better best and its completion. The device's own album is
    /// read as leniently as a load reads it, so one damaged day cannot cost the player every other day
    /// the import does not hold. Whether the incoming text changed.
    /// </summary>
    public static bool RetainProgress(ref string? incoming, string? local)
    {
        var localDays = new OrderedDictionary<string, DayProgress>(StringComparer.Ordinal);
        if (!TryReadDays(local, localDays, out int localAccent) || localDays.Count == 0)
            return false;

        if (string.IsNullOrEmpty(incoming))
        {
            incoming = IsValidSave(local) ? local : WriteAlbum(localDays, ClampAccent(localAccent, localDays));
            return true;
        }

        var merged = ReadValidSave(incoming);
        if (merged is null)
            return false;
        bool changed = false;
        foreach (var (date, day) in localDays)
        {
            var own = merged.days!.Find(d => string.Equals(d.date, date, StringComparison.Ordinal));
            if (own is null)
            {
                merged.days.Add(day);
                changed = true;
            }
            else if (day.best > own.best || (day.completed && !own.completed))
            {
                own.best = Math.Max(own.best, day.best);
                own.completed |= day.completed;
                changed = true;
            }
        }
        if (changed)
            incoming = TarvelProtocol.WriteJson(merged);
        return changed;
    }

    /// <summary>
    /// Switches to a save owner's album. Selecting the owner already selected keeps the album in memory,
    /// unsaved progress included; another owner first gets the pending changes written under the old key.
    /// </summary>
    public void SelectPlayer(string? owner)
    {
        var key = SaveKeyFor(owner);
        if (string.Equals(key, saveKey, StringComparison.Ordinal))
            return;
        SaveRun();
        saveKey = key;
        days.Clear();
        postcards.Clear();
        RunChallenge = null;
        RunProgress = 0;
        EquippedAccent = 0;
        dirty = false;
        if (key is null)
            return;
        if (!TryReadDays(store.GetString(key), days, out int storedAccent))
        {
            // the next save writes the album whole; an unreadable one must not go with it
            TarvelProfile.KeepUnreadable(store, key);
            return;
        }
        foreach (var (date, day) in days)
            if (day.completed && PostcardFor(date) is { } postcard)
                postcards.Add(postcard);
        SortPostcards();
        EquippedAccent = storedAccent >= 0 && storedAccent <= UnlockedAccentCount ? storedAccent : 0;
    }

    /// <summary>Saves what is pending, then tracks the challenge of the route date (none for other rounds).</summary>
    public void StartRun(string? date)
    {
        SaveRun();
        RunChallenge = ChallengeFor(date);
        RunProgress = 0;
    }

    /// <summary>
    /// Feeds the round's counts; the postcard when this call completed the date. A completion is written
    /// at once, a better but unfinished best waits for the next save.
    /// </summary>
    public TarvelPostcard? TrackRun(int floor, int wallBounces, int bestCombo, int dashes)
    {
        if (RunChallenge is not { } challenge || saveKey is null)
            return null;
        int metric = challenge.Goal switch
        {
            TarvelDailyGoal.ReachFloor => floor,
            TarvelDailyGoal.WallBounces => wallBounces,
            TarvelDailyGoal.Combo => bestCombo,
            _ => dashes,
        };
        int progress = Math.Min(metric, challenge.Target);
        if (progress <= RunProgress)
            return null;
        RunProgress = progress;
        var day = GetDay(challenge.Date);
        if (day.completed)
            return null;
        if (day.best < progress)
        {
            day.best = progress;
            dirty = true;
        }
        if (progress < challenge.Target)
            return null;
        day.completed = true;
        day.best = challenge.Target;
        var postcard = PostcardFor(challenge.Date)!;
        postcards.Add(postcard);
        SortPostcards();
        dirty = true;
        SaveRun();
        return postcard;
    }

    public int BestProgress(string? date) => date is not null && days.TryGetValue(date, out var day) ? day.best : 0;

    public bool IsCompleted(string? date) => date is not null && days.TryGetValue(date, out var day) && day.completed;

    /// <summary>Equips an unlocked album accent (0 is the classic one); the legendary accent is the profile's.</summary>
    public bool TryEquipAccent(int index)
    {
        if (index < 0 || saveKey is null || index > UnlockedAccentCount)
            return false;
        if (index != EquippedAccent)
        {
            EquippedAccent = index;
            dirty = true;
            SaveRun();
        }
        return true;
    }

    /// <summary>Writes the album when it changed since the last write.</summary>
    public void SaveRun()
    {
        if (!dirty || saveKey is null)
            return;
        store.SetString(saveKey, WriteAlbum(days, EquippedAccent));
        TarvelProfile.SaveProgressChanges(store);
        dirty = false;
    }

    /// <summary>The date's entry, added empty when missing.</summary>
    public DayProgress GetDay(string date)
    {
        if (!days.TryGetValue(date, out var day))
        {
            day = new DayProgress { date = date };
            days.Add(date, day);
        }
        return day;
    }

    /// <summary>Newest first; "yyyy-MM-dd" texts sort ordinally in date order.</summary>
    public void SortPostcards() => postcards.Sort((a, b) => string.CompareOrdinal(b.Date, a.Date));

    /// <summary>
    /// Reads an album text as far as it is sound: days without a valid date are skipped, bests clamped
    /// to the target, a repeated date keeps the better of its entries and a completed day holds the
    /// target. False when there is no record or no day list.
    /// </summary>
    static bool TryReadDays(string? json, OrderedDictionary<string, DayProgress> into, out int equippedAccent)
    {
        equippedAccent = 0;
        var save = TarvelProtocol.ReadJson<AlbumSave>(json);
        if (save?.days is null)
            return false;
        foreach (var stored in save.days)
        {
            if (stored is null || ChallengeFor(stored.date) is not { } challenge)
                continue;
            if (!into.TryGetValue(challenge.Date, out var day))
                into.Add(challenge.Date, day = new DayProgress { date = challenge.Date });
            if (day.completed || stored.completed)
            {
                day.completed = true;
                day.best = challenge.Target;
            }
            else
                day.best = Math.Max(day.best, Math.Clamp(stored.best, 0, challenge.Target));
        }
        equippedAccent = save.equippedAccent;
        return true;
    }

    static int ClampAccent(int accent, OrderedDictionary<string, DayProgress> days)
    {
        int completed = days.Values.Count(d => d.completed);
        return accent >= 0 && accent <= completed / PostcardsPerAccent ? accent : 0;
    }

    static string WriteAlbum(OrderedDictionary<string, DayProgress> days, int equippedAccent) =>
        TarvelProtocol.WriteJson(new AlbumSave { days = [.. days.Values], equippedAccent = equippedAccent });
}
