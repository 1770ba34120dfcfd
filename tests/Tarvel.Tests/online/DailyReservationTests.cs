/*
 * Checks how the app keeps one reserved attempt per scope as a preference string of date, run id
 * and rules version joined by slashes. The stored-value theory writes that string straight into
 * the preferences, then reads it through PendingDailyAttempt and ReserveDailyAttempt; the other
 * reservation tests let the app write it. The refusal theory then shows which answers of the
 * service erase it. The last test needs no app and calls static formatters and notice builders
 * with missing, out-of-range and boundary values.
 */
using Tarvel.Online;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>The stored attempt reservation, the refusal texts and the small formatters of the daily route.</summary>
[Collection(LocaleCollection.Name)]
public sealed class DailyReservationTests
{
    const string Today = "2026-12-27";
    const string Id = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// An empty run id with 0 rules means the value must be read as no reservation. Without a
    /// version part the rules are 15 for daily and 16 for raid. A sign, a space or nothing after
    /// the last slash, another day, or extra characters after the date spoil the whole value.
    /// </summary>
    public static TheoryData<string, string, string, int> Stored => new()
    {
        // scope, stored value, run id, rules (none: "", 0)
        { "daily", Today + "/" + Id + "/18", Id, 18 },
        { "daily", Today + "/" + Id, Id, 15 },
        { "raid", Today + "/" + Id, Id, 16 },
        { "daily", Today + "/" + Id + "/+18", "", 0 },
        { "daily", Today + "/" + Id + "/ 18", "", 0 },
        { "daily", Today + "/" + Id + "/", "", 0 },
        { "daily", "2026-12-26/" + Id + "/18", "", 0 },
        { "daily", Today + "x/" + Id + "/18", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void StoredReservationIsReadOnlyInItsExactForm(string scope, string stored, string runId, int rules)
    {
        using var h = new AppHarness();
        var app = h.App;
        h.Platform.Preferences.SetString(app.profile.DailyAttemptKey(scope), stored);
        // This read has to come before the reservation below, which overwrites an unreadable value
        // under the same key.
        Assert.Equal((runId, rules), app.PendingDailyAttempt(scope, Today));

        // the next reservation resumes a readable one and replaces anything else with a fresh id
        var (reserved, version) = app.ReserveDailyAttempt(scope, Today, 18);
        // A resumed reservation keeps its own version over the one asked for: a daily value
        // without a version comes back as 15 although 18 was passed.
        if (runId.Length > 0)
            Assert.Equal((runId, rules), (reserved, version));
        else
            Assert.Equal((Today + "/" + reserved + "/18", 18), (h.Platform.Preferences.GetString(app.profile.DailyAttemptKey(scope)), version));
        Assert.Matches("^[0-9a-f]{32}$", reserved);
    }

    [Fact]
    public void AUsedUpDayStillStartsOnlyWhileItsReservationIsStored()
    {
        using var h = new AppHarness();
        var app = h.App;
        // The last two arguments are attempts used and the limit: 0 of 0 allows nothing, 2 of 3
        // leaves one, and 3 of 3 depends on a stored reservation.
        Assert.False(app.HasDailyAttempt("daily", Today, 0, 0));
        Assert.True(app.HasDailyAttempt("daily", Today, 2, 3));
        Assert.False(app.HasDailyAttempt("daily", Today, 3, 3));
        // A reservation of the day before sits under the same daily key, but its date does not
        // match, so it opens nothing for Today.
        app.ReserveDailyAttempt("daily", "2026-12-26", 18);
        Assert.False(app.HasDailyAttempt("daily", Today, 3, 3));
        app.ReserveDailyAttempt("daily", Today, 18);
        Assert.True(app.HasDailyAttempt("daily", Today, 3, 3));
        Assert.False(app.HasDailyAttempt("raid", Today, 3, 3));
        app.ForgetDailyAttemptId("daily");
        Assert.False(app.HasDailyAttempt("daily", Today, 3, 3));
    }

    /// <summary>
    /// The three attempt codes replace the server's "x" with fixed texts. Another code shows the
    /// server's own text, and an empty text falls back to DailyStatusUnavailable.
    /// </summary>
    public static TheoryData<string, string, string, bool> Refusals => new()
    {
        // code, server text, shown text, reservation forgotten
        { "daily_attempt_limit", "x", TarvelApp.DailyAttemptsExhausted, true },
        { "daily_date_changed", "x", TarvelApp.DailyDayChanged, true },
        { "daily_attempt_conflict", "x", TarvelApp.DailyReservationConflict, true },
        { "rate_limited", "Za dużo prób.", "Za dużo prób.", false },
        { "", "", TarvelApp.DailyStatusUnavailable, false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void RefusedAttemptShowsItsTextAndForgetsTheReservationOnlyForTheAttemptCodes(string code, string text, string shown, bool forgotten)
    {
        using var h = new AppHarness();
        var app = h.App;
        foreach (var scope in new[] { "daily", "raid" })
        {
            // Reserving anew in each pass means an empty run id afterwards can only come from the
            // refusal.
            app.ReserveDailyAttempt(scope, Today, 18);
            // Cleared so that the raid pass cannot see the text left by the daily pass.
            app.dailyRouteStartError = null;
            Assert.Equal(shown, app.HandleDailyAttemptError(scope, Today, code, text));
            Assert.Equal(forgotten, app.PendingDailyAttempt(scope, Today).runId.Length == 0);
            // a raid refusal leaves the daily panel's texts alone
            Assert.Equal(scope == "daily" ? shown : null, app.dailyRouteStartError);
        }
    }

    [Fact]
    public void FormattersAndNoticesHandleMissingAndEdgeValues()
    {
        Assert.Equal("", TarvelText.FormatOnlineDeadline(""));
        Assert.Equal("", TarvelText.FormatOnlineDeadline("jutro"));
        // Midnight at +01:00 is 23:00 UTC the day before. Converting to local time keeps the
        // expectation right in whatever time zone the machine uses.
        var local = DateTimeOffset.Parse("2026-12-27T23:00:00+00:00").ToLocalTime();
        Assert.Equal("Do " + local.ToString("dd.MM, HH:mm"), TarvelText.FormatOnlineDeadline("2026-12-28T00:00:00+01:00"));
        Assert.Equal("01.02.2025", TarvelText.FormatCardDate("2025-02-01"));
        Assert.Equal("01.02.2025", TarvelText.FormatCardDate("01.02.2025"));
        // The used count is clamped to the range from 0 to the limit, so 5 of 3 reads 3/3 and -1
        // reads 0/3.
        Assert.Equal("Wykorzystane próby: 3/3", TarvelText.DailyAttemptCaption(5, 3));
        Assert.Equal("Wykorzystane próby: 0/3", TarvelText.DailyAttemptCaption(-1, 3));
        // A limit of 0 gives the loading text, whatever the used count is.
        Assert.Equal(TarvelText.DailyAttemptLoading, TarvelText.DailyAttemptCaption(1, 0));
        Assert.Equal("Wynik zapisany.", TarvelApp.DailyPlaceNotice(new TarvelOnline.RunResult { rank = 0 }));

        Assert.Equal("Nagroda za cel: +" + TarvelText.FormatScore(1200) + " monet", TarvelApp.RaidThresholdNotice(new() { rewardCoins = 1200 }));
        Assert.Equal("Nagrodę za cel odebrano: 50 monet", TarvelApp.RaidThresholdNotice(new() { rewardClaimed = true, thresholdCoins = 50 }));
        Assert.Null(TarvelApp.RaidThresholdNotice(new() { floor = 30, targetFloor = 30, thresholdCoins = 50 }));
        Assert.Null(TarvelApp.RaidThresholdNotice(new() { floor = 3, targetFloor = 30 }));
        // The shortfall is the target less the floor reached, 30 - 3 = 27. The two cases above
        // give null because the target was reached or no coins are offered.
        Assert.StartsWith("Do nagrody 50 monet zabrakło: 27", TarvelApp.RaidThresholdNotice(new() { floor = 3, targetFloor = 30, thresholdCoins = 50 }));
    }
}
