/*
 * Exercises TarvelDaily, which turns a date into a challenge and a postcard, an index into a trail
 * accent, and finished rounds into an album stored per owner. Album tests start from a fresh
 * PreferenceStore in Selected, feed progress with StartRun followed by TrackRun, then read the
 * result from the album, from the stored text or from a second TarvelDaily over the same store. A
 * player has to be selected before a round is started, because tracking without an owner yields
 * null. The store's FlushCount and the progress generation reveal whether a step wrote anything.
 * Loading an album repairs what it can, IsValidSave rejects the whole text for one bad entry, and
 * RetainProgress merges two album texts.
 */
using Tarvel.Engine.Storage;
using Tarvel.Profile;

namespace Tarvel.Tests.profile;

public class TarvelDailyTests
{
    /// <summary>
    /// Lower case matters here: the album key is built from the lower-cased owner, so the
    /// upper-case form of this text reaches the same album, which the owner-switch test relies on.
    /// </summary>
    const string Owner = "account-0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Builds the entry by hand rather than through a serializer, so a test can store values the
    /// album itself would not write, such as a best of -4 or the date "soon". Nothing is escaped,
    /// so the date must not contain quotes. The property order matters too, since merged albums are
    /// compared as exact text.
    /// </summary>
    static string Day(string date, int best, bool completed) =>
        "{\"date\":\"" + date + "\",\"best\":" + best + ",\"completed\":" + (completed ? "true" : "false") + "}";

    /// <summary>
    /// Each day is pasted in as raw JSON, which lets a caller pass the literal null as an entry.
    /// With no days the result is an empty array, which still counts as a readable album.
    /// </summary>
    static string Album(int accent, params string[] days) => "{\"days\":[" + string.Join(",", days) + "],\"equippedAccent\":" + accent + "}";

    /// <summary>The consecutive dates from the first day; each is completed with the target of its challenge.</summary>
    static string[] CompletedDays(int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            // Counting starts at the first day so that n days give n different dates, and
            // therefore n postcards; repeated dates would collapse into one.
            var date = TarvelDaily.FirstDay.AddDays(i).ToString("yyyy-MM-dd");
            // The target differs between challenges, so it is looked up per date; a fixed best
            // could exceed a small target and make the album invalid for a reason the test is not
            // about.
            return Day(date, TarvelDaily.ChallengeFor(date)!.Target, true);
        }).ToArray();

    /// <summary>
    /// Gives a test its own store and an album with Owner selected. A stored text is only set, not
    /// saved, so FlushCount is still 0 afterwards and tests can compare against it directly.
    /// </summary>
    static (PreferenceStore Store, TarvelDaily Daily) Selected(string? stored = null)
    {
        var store = new PreferenceStore();
        // The text must be in the store before SelectPlayer runs, since the owner, and with it the
        // key to read, is known only from that call.
        if (stored is not null)
            store.SetString(TarvelDaily.SaveKeyFor(Owner)!, stored);
        var daily = new TarvelDaily(store);
        daily.SelectPlayer(Owner);
        return (store, daily);
    }

    /// <summary>Plays the challenge of a date to completion in one round.</summary>
    static TarvelPostcard? Complete(TarvelDaily daily, string date)
    {
        // TrackRun measures against the challenge chosen here, so the round has to be started
        // first.
        daily.StartRun(date);
        // The target is passed for all four counters because the goal of the date decides which
        // one counts. The result is the new postcard, or null if the date was already completed.
        int target = TarvelDaily.ChallengeFor(date)!.Target;
        return daily.TrackRun(target, target, target, target);
    }

    /// <summary>
    /// The owner is lower-cased first and then encoded as UTF-8 bytes: "ŁUKASZ" becomes "łukasz",
    /// whose first letter takes the two bytes C5 82, giving "xYJ1" together with the "u". The third
    /// row shows that owners differing only in case share an album. A null or empty owner has no
    /// key, so nothing can be stored for it.
    /// </summary>
    [Theory]
    [InlineData("Ala", "kestovarn-album-v1-YWxh")]
    [InlineData("ŁUKASZ", "kestovarn-album-v1-xYJ1a2Fzeg==")]
    [InlineData("account-0123456789ABCDEF0123456789ABCDEF", "kestovarn-album-v1-YWNjb3VudC0wMTIzNDU2Nzg5YWJjZGVmMDEyMzQ1Njc4OWFiY2RlZg==")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void AlbumKeyIsTheBase64OfTheLowerCasedOwner(string? owner, string? key) =>
        Assert.Equal(key, TarvelDaily.SaveKeyFor(owner));

    // date, challenge entry, postcard sky (null for a campaign card), variant, stage number (0 for a theme)
    [Theory]
    [InlineData("2026-11-29", 0, "roofs", 0, 0)]
    [InlineData("2026-11-30", 1, "street", 0, 0)]
    [InlineData("2026-12-04", 5, "galaxy", 0, 0)]
    [InlineData("2026-12-05", 6, "roofs", 1, 0)]
    [InlineData("2026-12-06", 7, null, 0, 1)]
    [InlineData("2026-12-07", 0, null, 0, 2)]
    [InlineData("2026-12-29", 6, null, 0, 100)]
    [InlineData("2026-12-30", 7, "roofs", 0, 0)]
    [InlineData("2027-01-04", 4, "galaxy", 0, 0)]
    [InlineData("2027-01-05", 5, null, 0, 1)]
    [InlineData("2027-01-29", 5, "roofs", 1, 0)]
    [InlineData("2026-11-28", 7, "galaxy", 5, 0)]
    [InlineData("2026-11-23", 2, "roofs", 5, 0)]
    [InlineData("2028-02-29", 1, null, 0, 1)]
    public void EveryDateHasOneChallengeAndOnePostcard(string date, int challenge, string? sky, int variant, int stage)
    {
        // The expected entry follows the day's distance from 2026-11-29, wrapped at 8. For example
        // 2026-12-29 is 30 days on, and 30 mod 8 is 6. Earlier dates wrap upwards instead of going
        // negative: one day before gives 7, six days before gives 2.
        var expected = TarvelDaily.Challenges[challenge];
        var actual = TarvelDaily.ChallengeFor(date)!;
        Assert.Equal((expected.Goal, expected.Target, expected.Title), (actual.Goal, actual.Target, actual.Title));
        Assert.Equal(date, actual.Date);

        // The postcard repeats the challenge title of its own date, so the two lookups have to
        // agree on the entry even though the picture follows a different rotation from the
        // challenge.
        var postcard = TarvelDaily.PostcardFor(date)!;
        Assert.Equal(date, postcard.Date);
        Assert.Equal(expected.Title, postcard.ChallengeTitle);
        Assert.Equal(sky, postcard.Sky);
        Assert.Equal(variant, postcard.Variant);
        // A theme card has no Location, which the data rows express as stage 0; a campaign card
        // has a Location and a null Sky. Reading the number through ?? lets one assertion cover
        // both kinds.
        Assert.Equal(stage, postcard.Location?.Number ?? 0);
        // The title comes from the stage for a campaign card and from the theme with the same sky
        // otherwise. The variant does not alter the title: 2026-12-05 is variant 1 of "roofs" and
        // is still named after that theme.
        if (postcard.Location is { } location)
            Assert.Equal(location.Name, postcard.Title);
        else
            Assert.Equal(TarvelDaily.PostcardThemes.First(t => t.Sky == sky).Title, postcard.Title);
    }

    [Fact]
    public void FirstDatesReadAsThePartsSay()
    {
        // Literal texts guard what the table test cannot, because that one compares against the
        // same Challenges array the code reads from. A reordered array would pass there and fail
        // here.
        Assert.Equal("Osiągnij poziom 6", TarvelDaily.ChallengeFor("2026-11-29")!.Title);
        Assert.Equal("Osiągnij poziom 10", TarvelDaily.ChallengeFor("2026-11-28")!.Title);
        Assert.Equal("Światła nad dachami", TarvelDaily.PostcardFor("2026-12-05")!.Title);
    }

    /// <summary>
    /// Only the exact ASCII form yyyy-MM-dd of an existing day is accepted. 2027-02-29 fails
    /// because 2027 is not a leap year; padding, a one-digit month, a five-digit year and non-Latin
    /// digits fail although a lenient parser could take some of them.
    /// </summary>
    [Theory]
    [InlineData("2026-13-01")]
    [InlineData("2027-02-29")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData(" 2026-11-29")]
    [InlineData("2026-11-29 ")]
    [InlineData("2026-1-29")]
    [InlineData("20261-11-29")]
    [InlineData("٢٠٢٦-١١-٢٩")]
    public void AMalformedDateHasNoChallengeNorPostcard(string? date)
    {
        Assert.Null(TarvelDaily.ChallengeFor(date));
        Assert.Null(TarvelDaily.PostcardFor(date));
        // The out value is 0 on failure, so a caller has to look at the returned bool rather than
        // at the index.
        Assert.False(TarvelDaily.TryGetDayIndex(date, out int day));
        Assert.Equal(0, day);
    }

    // UTC instant, the Warsaw date it falls on: midnight in winter is 23:00 UTC, in summer 22:00 UTC,
    // and the clocks move at 01:00 UTC on the last Sundays of March and October
    [Theory]
    [InlineData("2026-11-28T22:59:59", "2026-11-28")]
    [InlineData("2026-11-28T23:00:00", "2026-11-29")]
    [InlineData("2027-03-27T22:59:59", "2027-03-27")]
    [InlineData("2027-03-27T23:00:00", "2027-03-28")]
    [InlineData("2027-03-28T21:59:59", "2027-03-28")]
    [InlineData("2027-03-28T22:00:00", "2027-03-29")]
    [InlineData("2027-10-30T21:59:59", "2027-10-30")]
    [InlineData("2027-10-30T22:00:00", "2027-10-31")]
    [InlineData("2027-10-31T22:59:59", "2027-10-31")]
    [InlineData("2027-10-31T23:00:00", "2027-11-01")]
    public void TodaysChallengeFollowsTheWarsawCalendarDay(string utc, string warsawDate)
    {
        // Parsing a text without an offset leaves the kind unspecified. SpecifyKind marks it as
        // UTC without moving the clock, which keeps the result independent of the time zone of the
        // machine running the test.
        var instant = DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var today = TarvelProfile.TodayInWarsaw(instant);
        Assert.Equal(warsawDate, today);
        // Both ways of getting the date have to agree, and the rows sit one second either side of
        // Warsaw midnight. On 2027-03-28 the day starts at 23:00 UTC but ends at 22:00 UTC, so a
        // fixed offset would fail one of its two edges.
        Assert.Equal(warsawDate, TarvelProfile.WarsawDate(instant, null));
        Assert.Equal(TarvelDaily.ChallengeFor(warsawDate)!.Title, TarvelDaily.ChallengeFor(today)!.Title);
    }

    // index, expected index, name, rarity, price, red, green, blue (NaN: no colour)
    [Theory]
    [InlineData(0, 0, "Klasyczna smuga", TarvelTrailRarity.Common, 0, float.NaN, 0f, 0f)]
    [InlineData(-5, 0, "Klasyczna smuga", TarvelTrailRarity.Common, 0, float.NaN, 0f, 0f)]
    [InlineData(1, 1, "Miętowa smuga", TarvelTrailRarity.Common, 0, 0x82 / 255f, 0xF3 / 255f, 0xCB / 255f)]
    [InlineData(6, 6, "Błękitny świt", TarvelTrailRarity.Common, 0, 0x77 / 255f, 0xBA / 255f, 1f)]
    [InlineData(7, 7, "Szmaragdowe piksele", TarvelTrailRarity.Rare, 0, 0x80 / 255f, 1f, 0x7A / 255f)]
    [InlineData(18, 18, "Złota konstelacja", TarvelTrailRarity.Rare, 0, 1f, 0xDE / 255f, 0x7A / 255f)]
    [InlineData(19, 19, "Smuga 19", TarvelTrailRarity.Rare, 0, 0.71705f, 0.48f, 1f)]
    [InlineData(1500000, 1500000, "Rozbłysk Słońca", TarvelTrailRarity.Legendary, 20, 1f, 0x62 / 255f, 0x39 / 255f)]
    [InlineData(1500004, 1500004, "Całkowite zaćmienie", TarvelTrailRarity.Legendary, 60, 0x91 / 255f, 0x62 / 255f, 1f)]
    [InlineData(1500005, 1500005, "Smuga 1500005", TarvelTrailRarity.Rare, 0, float.NaN, 0f, 0f)]
    public void EveryIndexHasAnAccent(int index, int expectedIndex, string name, TarvelTrailRarity rarity, int price, float r, float g, float b)
    {
        // Negative indexes fall back to accent 0, so -5 yields a usable accent instead of failing.
        // Indexes past the named ones, such as 19, get a generated name and colour, while five
        // indexes from 1500000 on are the legendary ones.
        var accent = TarvelDaily.AccentFor(index);
        Assert.Equal(expectedIndex, accent.Index);
        Assert.Equal(name, accent.Name);
        Assert.Equal(rarity, accent.Rarity);
        Assert.Equal(price, accent.CrystalPrice);
        // An ordinary accent costs three postcards per index step: 1 needs 3, 7 needs 21.
        // Legendary accents need none and carry a crystal price instead, while 1500005 lies just
        // past them and follows the ordinary rule again.
        Assert.Equal(rarity == TarvelTrailRarity.Legendary ? 0 : index <= 0 ? 0 : index * 3, accent.RequiredPostcards);
        // Indexes 7 to 18 are the range with a named effect, directly after the seven standard
        // accents and up to the end of the nineteen featured ones.
        Assert.Equal(index is >= 7 and <= 18, accent.Effect is not null);
        Assert.Equal(rarity == TarvelTrailRarity.Legendary, accent.LegendaryEffect != TarvelLegendaryTrail.None);
        if (rarity != TarvelTrailRarity.Legendary)
            Assert.Equal(Tarvel.Engine.Color32.Clear, accent.Highlight);
        // The classic trail has no colour of its own, so Color is null there. For other rows NaN
        // in the red column means the exact colour is not checked, only that there is one.
        if (index <= 0)
            Assert.Null(accent.Color);
        else if (!float.IsNaN(r))
        {
            var color = accent.Color!.Value;
            // Comparing to four decimals absorbs float rounding, which matters for a generated
            // colour such as 0.71705 on index 19.
            Assert.Equal(r, color.R, 4);
            Assert.Equal(g, color.G, 4);
            Assert.Equal(b, color.B, 4);
            Assert.Equal(1f, color.A);
        }
        else
            Assert.NotNull(accent.Color);
    }

    [Fact]
    public void LegendaryAccentsKeepTheirEffectAndHighlight()
    {
        // Index 1500003 is position 3 counted from 1500000. The ordinal is -1 for an index outside
        // the legendary range, and LegendaryAccentAt(3) has to lead back to an equal accent, so
        // index and position can be converted both ways.
        var accent = TarvelDaily.AccentFor(1500003);
        Assert.Equal(TarvelLegendaryTrail.Thunder, accent.LegendaryEffect);
        Assert.Equal(TarvelSkin.ToColor(0xD5F6FF), accent.Highlight);
        Assert.Null(accent.Effect);
        Assert.Equal(3, TarvelDaily.LegendaryAccentOrdinal(1500003));
        Assert.Equal(-1, TarvelDaily.LegendaryAccentOrdinal(1500005));
        Assert.Equal(accent, TarvelDaily.LegendaryAccentAt(3));
        // Other tests depend on these bounds: 7 standard accents occupy indexes 0 to 6 and 19
        // featured ones end at 18, the last index before generated names.
        Assert.Equal((30, 7, 19, 5), (TarvelDaily.FeaturedPostcardCount, TarvelDaily.StandardAccentCount,
            TarvelDaily.FeaturedAccentCount, TarvelDaily.LegendaryAccentCount));
    }

    [Fact]
    public void ARoundCompletesItsDateOnceAndWritesTheCompletionAtOnce()
    {
        var (store, daily) = Selected();
        var key = TarvelDaily.SaveKeyFor(Owner)!;
        // The target of 6 is what the numbers below are measured against: 3 is unfinished and 40
        // is beyond it.
        daily.StartRun("2026-11-29"); // reach floor 6

        Assert.Null(daily.TrackRun(3, 0, 0, 0));
        Assert.Equal(3, daily.BestProgress("2026-11-29"));
        Assert.False(store.HasKey(key)); // an unfinished best waits for the save

        // High values in the other three counters do not help, as this goal reads the first one
        // only.
        Assert.Null(daily.TrackRun(3, 9, 9, 9));
        // Captured just before the completing call, so that exactly one write can be attributed to
        // it.
        int flushes = store.FlushCount;
        // Passing the target returns the postcard and writes straight away, without SaveRun. The
        // best is capped, so reaching 40 is stored as 6.
        var postcard = daily.TrackRun(40, 0, 0, 0);
        Assert.Equal("2026-11-29", postcard!.Date);
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Equal(1, TarvelProfile.ProgressGeneration(store));
        Assert.Equal(6, daily.BestProgress("2026-11-29"));
        Assert.Equal(6, daily.RunProgress);
        // The postcard is handed out on the crossing only; repeated or higher values afterwards
        // yield null, so a caller that updates continuously gets it once.
        Assert.Null(daily.TrackRun(40, 0, 0, 0));
        Assert.Null(daily.TrackRun(41, 0, 0, 0));

        // a later round on the same date changes nothing
        daily.StartRun("2026-11-29");
        Assert.Null(daily.TrackRun(2, 0, 0, 0));
        Assert.Null(daily.TrackRun(6, 0, 0, 0));
        Assert.True(daily.IsCompleted("2026-11-29"));
        Assert.Equal(6, daily.BestProgress("2026-11-29"));
        Assert.Single(daily.Postcards);
        // The flush count is still one above the captured value: the later round neither lowers
        // the best to 2 nor writes again when it reaches 6.
        Assert.Equal(flushes + 1, store.FlushCount);
    }

    [Fact]
    public void AnUnfinishedBestIsWrittenByTheNextSave()
    {
        var (store, daily) = Selected();
        daily.StartRun("2026-11-30"); // two wall bounces
        // One bounce of the two required counts; the 50 in the first counter and the fives do not,
        // so the best is 1 and the date remains open.
        daily.TrackRun(50, 1, 5, 5);
        daily.SaveRun();
        daily.SaveRun(); // nothing pending: no second write

        Assert.Equal(1, store.FlushCount);
        // A second album over the same store proves that the value came from the written text and
        // not from memory.
        var reloaded = new TarvelDaily(store);
        reloaded.SelectPlayer(Owner);
        Assert.Equal(1, reloaded.BestProgress("2026-11-30"));
        Assert.False(reloaded.IsCompleted("2026-11-30"));
    }

    [Fact]
    public void OnlyARoundWithAChallengeAndAnOwnerTracks()
    {
        var store = new PreferenceStore();
        var daily = new TarvelDaily(store);
        // Starting a round before a player is selected does not throw; it simply leaves nothing to
        // track, and even accent 0 cannot be equipped.
        daily.StartRun("2026-11-29");
        Assert.Null(daily.TrackRun(99, 99, 99, 99)); // no owner
        Assert.False(daily.TryEquipAccent(0));

        daily.SelectPlayer(Owner);
        // A null date and a date that does not parse both leave the round without a challenge. The
        // counters of 99 would complete any small target, so the null results come from the
        // missing challenge.
        daily.StartRun(null); // not a daily-route round
        Assert.Null(daily.RunChallenge);
        Assert.Null(daily.TrackRun(99, 99, 99, 99));
        daily.StartRun("yesterday");
        Assert.Null(daily.TrackRun(99, 99, 99, 99));
        Assert.Equal(0, store.FlushCount);
    }

    [Fact]
    public void StoredAlbumLoadsAsFarAsItIsSound()
    {
        var stored = Album(9,
            Day("2026-11-29", 2, false),
            Day("2026-11-29", 5, false),   // repeated date keeps the better best
            Day("2026-11-29", 1, false),
            Day("2026-11-30", 99, false),  // capped at the target, 2
            Day("2026-12-01", -4, false),  // negative counts as 0
            Day("2026-12-02", 0, true),    // completed holds the target
            Day("2026-12-31", 3, false),
            Day("2026-12-31", 0, true),    // completed by either entry
            Day("2026-02-30", 3, true),    // no such date
            Day("soon", 1, true),
            "null");

        // Entries are folded by date while loading: the higher best wins, completion in either
        // entry is enough, and out-of-range values are clamped. Entries with an impossible date
        // and null entries are skipped without losing the others.
        var (store, daily) = Selected(stored);

        Assert.Equal(5, daily.BestProgress("2026-11-29"));
        Assert.Equal(2, daily.BestProgress("2026-11-30"));
        Assert.Equal(0, daily.BestProgress("2026-12-01"));
        // The challenge of this date has a target of 1, so completed with a stored best of 0 is
        // raised to 1.
        Assert.Equal(1, daily.BestProgress("2026-12-02"));
        Assert.True(daily.IsCompleted("2026-12-02"));
        Assert.True(daily.IsCompleted("2026-12-31"));
        Assert.Equal(TarvelDaily.ChallengeFor("2026-12-31")!.Target, daily.BestProgress("2026-12-31"));
        // Newest date first, whatever the stored order. A best that reaches the target is not
        // enough for a postcard: 2026-11-30 is capped at 2 of 2 but is not marked completed.
        Assert.Equal(["2026-12-31", "2026-12-02"], daily.Postcards.Select(p => p.Date));
        Assert.Equal(0, daily.EquippedAccent); // 9 is beyond what two postcards unlock
        Assert.Equal(0, store.FlushCount);     // loading writes nothing
    }

    /// <summary>
    /// The text may be empty, not JSON, without days, or of the wrong shape. An accent without a
    /// day list is discarded too, since no postcard supports it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"equippedAccent\":1}")]
    [InlineData("{\"days\":7}")]
    [InlineData("[]")]
    public void AnUnreadableAlbumLoadsEmpty(string stored)
    {
        var (_, daily) = Selected(stored);
        Assert.Empty(daily.Postcards);
        Assert.Equal(0, daily.EquippedAccent);
        Assert.Equal(0, daily.BestProgress("2026-11-29"));
    }

    [Fact]
    public void PostcardsUnlockAccentsThatStayEquippedAcrossReloads()
    {
        var (store, daily) = Selected();
        // The dates are completed out of order on purpose, so that the sorted list below cannot be
        // mistaken for the order of completion.
        Complete(daily, "2026-12-01");
        Complete(daily, "2026-11-29");
        // Two postcards are one short of the three that accent 1 needs; the third completion below
        // moves the count to 1.
        Assert.Equal(0, daily.UnlockedAccentCount);
        Assert.False(daily.TryEquipAccent(1));
        Assert.NotNull(Complete(daily, "2026-12-06"));
        Assert.Equal(["2026-12-06", "2026-12-01", "2026-11-29"], daily.Postcards.Select(p => p.Date));

        Assert.Equal(1, daily.UnlockedAccentCount);
        Assert.True(daily.TryEquipAccent(1));
        Assert.True(daily.TryEquipAccent(1)); // already equipped: fine, nothing written
        Assert.False(daily.TryEquipAccent(2));
        Assert.False(daily.TryEquipAccent(-1));
        int generation = TarvelProfile.ProgressGeneration(store);
        Assert.Equal(4, generation); // three completions and one accent

        var reloaded = new TarvelDaily(store);
        reloaded.SelectPlayer(Owner);
        Assert.Equal(1, reloaded.EquippedAccent);
        // Only dates and completion are in the album text, so the compared titles, skies and
        // stages have to be derived again from the date and come out the same.
        Assert.Equal(daily.Postcards.Select(p => (p.Date, p.Title, p.Sky, p.Variant, p.Location)),
            reloaded.Postcards.Select(p => (p.Date, p.Title, p.Sky, p.Variant, p.Location)));
        Assert.True(reloaded.IsCompleted("2026-12-06"));
        Assert.True(TarvelDaily.IsValidSave(store.GetString(TarvelDaily.SaveKeyFor(Owner)!)));
        // Accent 0 needs no postcards, so going back to it is allowed and counts as one more
        // write.
        Assert.True(reloaded.TryEquipAccent(0));
        Assert.Equal(generation + 1, TarvelProfile.ProgressGeneration(store));
    }

    [Fact]
    public void SwitchingOwnersWritesThePendingAlbumUnderTheOldKeyFirst()
    {
        var (store, daily) = Selected();
        daily.StartRun("2026-11-29");
        // Four of six floors leave the best pending in memory, which is the state the switch must
        // not lose.
        daily.TrackRun(4, 0, 0, 0);

        daily.SelectPlayer(Owner); // the same owner: the unsaved best stays in memory
        Assert.Equal(4, daily.BestProgress("2026-11-29"));
        Assert.Equal(0, store.FlushCount);

        // The pending best is written before the new owner's album is loaded, and the running
        // round is dropped. Otherwise 4 would be lost or land under the other key. An owner
        // without progress gets no stored album.
        daily.SelectPlayer("Kot");
        Assert.Equal(0, daily.BestProgress("2026-11-29"));
        Assert.Null(daily.RunChallenge);
        Assert.Null(daily.TrackRun(6, 0, 0, 0));
        Assert.Contains("\"best\":4", store.GetString(TarvelDaily.SaveKeyFor(Owner)!));
        Assert.False(store.HasKey(TarvelDaily.SaveKeyFor("Kot")!));

        daily.SelectPlayer(Owner.ToUpperInvariant()); // the same album key as the first owner
        Assert.Equal(4, daily.BestProgress("2026-11-29"));
    }

    [Fact]
    public void ANewAlbumAfterAProfileReplacementShowsWhatWasWrittenInTheStore()
    {
        var (store, daily) = Selected();
        Complete(daily, "2026-11-29");
        var key = TarvelDaily.SaveKeyFor(Owner)!;

        // a restore rewrites the owner's album behind the album's back
        store.SetString(key, Album(0, Day("2026-12-01", 0, true), Day("2026-12-02", 1, false)));

        var fresh = new TarvelDaily(store);
        // Only a freshly built album reads the replaced text; the old object holds what it loaded
        // or tracked earlier, including 2026-11-29.
        fresh.SelectPlayer(Owner);
        Assert.Equal(["2026-12-01"], fresh.Postcards.Select(p => p.Date));
        Assert.False(fresh.IsCompleted("2026-11-29"));
        Assert.Equal(1, fresh.BestProgress("2026-12-02"));

        // the replaced album has nothing pending, so it cannot overwrite the restored one
        daily.SaveRun();
        daily.StartRun("2026-11-30");
        Assert.Contains("2026-12-02", store.GetString(key));
    }

    // album text, whether an import accepts it
    [Theory]
    [InlineData("{\"days\":[],\"equippedAccent\":0}", true)]
    [InlineData("{\"days\":[{\"date\":\"2026-11-29\",\"best\":6,\"completed\":false}],\"equippedAccent\":0}", true)]
    [InlineData("{\"days\":[{\"date\":\"2026-11-29\",\"best\":7,\"completed\":false}],\"equippedAccent\":0}", false)]
    [InlineData("{\"days\":[{\"date\":\"2026-11-29\",\"best\":-1,\"completed\":false}],\"equippedAccent\":0}", false)]
    [InlineData("{\"days\":[{\"date\":\"2026-11-29\",\"best\":1,\"completed\":false},{\"date\":\"2026-11-29\",\"best\":1,\"completed\":false}],\"equippedAccent\":0}", false)]
    [InlineData("{\"days\":[{\"date\":\"2026-11-31\",\"best\":1,\"completed\":false}],\"equippedAccent\":0}", false)]
    [InlineData("{\"days\":[null],\"equippedAccent\":0}", false)]
    [InlineData("{\"days\":[],\"equippedAccent\":-1}", false)]
    [InlineData("{\"days\":[],\"equippedAccent\":1}", false)]
    [InlineData("{\"equippedAccent\":0}", false)]
    [InlineData("{\"days\":[],\"equippedAccent\":\"0\"}", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ImportedAlbumsAreCheckedWhole(string? json, bool valid) =>
        Assert.Equal(valid, TarvelDaily.IsValidSave(json));

    /// <summary>
    /// Accent 2 needs 2 * 3 = 6 completed days, so five are one too few, while accent 0 is valid
    /// with any number.
    /// </summary>
    [Theory]
    [InlineData(5, 2, false)]
    [InlineData(6, 2, true)]
    [InlineData(2, 0, true)]
    public void AnEquippedAccentMustBeUnlockedByTheCompletedDays(int completedDays, int accent, bool valid) =>
        Assert.Equal(valid, TarvelDaily.IsValidSave(Album(accent, CompletedDays(completedDays))));

    [Fact]
    public void TheDevicesAlbumIsFoldedIntoAnImportedOne()
    {
        string? incoming = Album(0, Day("2026-12-05", 1, false), Day("2026-11-29", 3, false), Day("2026-11-30", 2, true));
        var local = Album(0, Day("2026-11-29", 6, true), Day("2026-12-01", 1, false), Day("2026-11-30", 1, false), Day("2026-12-05", 0, false));

        // For a shared date the higher best and a completion from either side win: 2026-11-29 goes
        // from 3 to 6 and becomes completed, while 2026-11-30 keeps its completed 2. Incoming
        // dates keep their order and dates known only locally are appended.
        Assert.True(TarvelDaily.RetainProgress(ref incoming, local));

        var merged = TarvelDaily.ReadValidSave(incoming)!;
        Assert.Equal(
            [("2026-12-05", 1, false), ("2026-11-29", 6, true), ("2026-11-30", 2, true), ("2026-12-01", 1, false)],
            merged.days!.Select(d => (d.date, d.best, d.completed)));
        var once = incoming;
        // Merging again finds nothing to add, returns false and leaves the very same string
        // instance, so a caller can use the result to decide whether to write.
        Assert.False(TarvelDaily.RetainProgress(ref incoming, local));
        Assert.Same(once, incoming);
    }

    // incoming album text, local album text, whether the merge changes incoming, the incoming text afterwards (null: unchanged)
    public static TheoryData<string?, string?, bool, string?> RetainCases => new()
    {
        // nothing local: the document stands
        { Album(0, Day("2026-11-29", 1, false)), null, false, null },
        { Album(0, Day("2026-11-29", 1, false)), Album(0), false, null },
        { Album(0, Day("2026-11-29", 1, false)), "not json", false, null },
        // no album in the document: the local one is taken as stored
        { null, Album(0, Day("2026-11-29", 1, false)), true, Album(0, Day("2026-11-29", 1, false)) },
        { "", Album(0, Day("2026-11-29", 1, false)), true, Album(0, Day("2026-11-29", 1, false)) },
        // a broken document album is not repaired here; the import rejects it
        { "{\"days\":[null]}", Album(0, Day("2026-11-29", 1, false)), false, null },
        // the local album keeps its sound days even when one of its entries is damaged
        { Album(0, Day("2026-11-29", 1, false)), Album(0, Day("2026-11-30", 2, true), Day("2026-13-40", 1, false)),
            true, "{\"days\":[{\"date\":\"2026-11-29\",\"best\":1,\"completed\":false},{\"date\":\"2026-11-30\",\"best\":2,\"completed\":true}],\"equippedAccent\":0}" },
        { null, Album(4, Day("2026-11-30", 9, false), Day("2026-13-40", 1, false)),
            true, "{\"days\":[{\"date\":\"2026-11-30\",\"best\":2,\"completed\":false}],\"equippedAccent\":0}" },
    };

    /// <summary>
    /// When the local album is used without an incoming one, a valid text is taken as it is, but a
    /// damaged one is rebuilt: in the last row a best of 9 is capped at 2 and accent 4 falls to 0,
    /// as no day is completed.
    /// </summary>
    [Theory]
    [MemberData(nameof(RetainCases))]
    public void RetainingLocalAlbumsKeepsEveryDayTheDeviceHolds(string? incoming, string? local, bool changed, string? after)
    {
        // Kept because RetainProgress overwrites its ref argument, and a null in the last column
        // stands for this earlier text.
        var original = incoming;
        Assert.Equal(changed, TarvelDaily.RetainProgress(ref incoming, local));
        Assert.Equal(after ?? original, incoming);
        // A changed result has to pass the strict import check. This is not asked of unchanged
        // texts, since a broken incoming album is left for the import to reject.
        if (changed)
            Assert.True(TarvelDaily.IsValidSave(incoming));
    }
}
