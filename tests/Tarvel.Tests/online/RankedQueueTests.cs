using System.Globalization;
using System.Net.Http;
using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel.Tests;

/// <summary>The ranked result queue of a whole app against an in-memory service: what it keeps, its order and its drops.</summary>
[Collection(LocaleCollection.Name)]
public sealed class RankedQueueTests
{
    static string DaysAgo(int days) =>
        DateOnly.ParseExact(TarvelProfile.TodayInWarsaw(), "yyyy-MM-dd", CultureInfo.InvariantCulture)
            .AddDays(-days).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    static TarvelApp.RankedDraft Draft(string id, string date = "", int level = 0, int points = 100, int floor = 5, int combo = 2,
        bool completed = false) => new()
        {
            id = id, date = date, level = level, replay = "AbAb", seed = date.Length > 0 ? 0 : 7, rules = 18,
            points = points, floor = floor, combo = combo, completed = completed, loadout = new TarvelOnline.RankedLoadout(),
        };

    static OnlineApp Offline()
    {
        var app = new OnlineApp();
        var player = OnlineTestKit.Player();
        player.skinId = app.App.profile.EquippedSkin.Id;
        app.Online.SavePlayer(player, false);
        app.Harness.Platform.Network.Reachable = false;
        return app;
    }

    /// <summary>The result uploads the service saw (the cloud sync talks to it too).</summary>
    static List<FakeService.Seen> Finishes(OnlineApp o)
    {
        lock (o.Service.Requests)
            return [.. o.Service.Requests.Where(r => r.Url.EndsWith(TarvelApp.RegularRankedResultPath, StringComparison.Ordinal))];
    }

    static string[] Ids(TarvelApp app) => [.. app.rankedQueue.entries.Select(d => d!.id)];

    static string Result(int rank) => TarvelOnline.WriteJson(new TarvelOnline.RunResult { points = 1, floor = 1, rank = rank });

    [Fact]
    public void DraftsQueuedOfflineSurviveAKillAndGoUpOldestDailyFirstWhenTheNetworkReturns()
    {
        using var o = Offline();
        var app = o.App;
        var climb = Draft("endless");
        // the service replays the tape with the loadout it was played with
        climb.loadout = new TarvelOnline.RankedLoadout { jump = 2, magnet = 1, power = 3 };
        app.QueueRankedDraft(climb);
        app.QueueRankedDraft(Draft("yesterday", DaysAgo(1)));
        app.QueueRankedDraft(Draft("older", DaysAgo(2)));
        app.QueueRankedDraft(Draft("yesterday again", DaysAgo(1)));
        for (int i = 0; i < 30; i++)
            o.Harness.Step();
        Assert.Empty(Finishes(o));

        // the app dies before any upload: the queue was flushed when each draft came in
        o.Harness.Platform.Preferences.DiscardUnflushed();
        (app.rankedQueueOwner, app.rankedQueue) = (null, new());
        // the started-again app finishes a round before anything read the queue: it joins the stored drafts
        app.QueueRankedDraft(Draft("today", DaysAgo(0)));
        Assert.Equal(["endless", "yesterday", "older", "yesterday again", "today"], Ids(app));

        o.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, Result(2)));
        o.Harness.Platform.Network.Reachable = true;
        o.StepUntil(() => app.rankedQueue.entries.Count == 0 && !app.onlineBusy);
        var seen = Finishes(o);
        var sent = seen.Select(r => TarvelOnline.ReadJson<TarvelOnline.RegularResultRequest>(r.Body)!).ToList();
        // the oldest day first, the attempts of one day in the order they were played
        Assert.Equal(["older", "yesterday", "yesterday again", "today", "endless"], sent.Select(r => r.runId));
        Assert.Equal([("daily", DaysAgo(2), 0), ("daily", DaysAgo(1), 0), ("daily", DaysAgo(1), 0), ("daily", DaysAgo(0), 0), ("endless", "", 7)],
            sent.Select(r => (r.scope, r.routeDate, r.seed)));
        Assert.Equal((2, 1, 3, 0), (sent[4].loadout.jump, sent[4].loadout.magnet, sent[4].loadout.power, sent[4].loadout.speed));
        // each as the signed-in player
        Assert.All(seen, r => Assert.Equal("Bearer tok-1", r.Headers.GetValueOrDefault("Authorization")));
        Assert.False(o.Harness.Platform.Preferences.HasKey(app.RankedQueueKey));
    }

    public static TheoryData<string, int, string, bool, string> Replies => new()
    {
        // draft scope, status, error code, dropped, notice
        { "endless", 200, "rank 3", true, "Zapisano w rankingu · miejsce 3" },
        { "endless", 200, "rank 0", true, TarvelApp.RankedResultLocal },
        { "daily", 200, "rank 0", true, "Wynik zapisany." },
        { "endless", 400, "bad_request", true, TarvelApp.RankedResultLocal },
        { "daily", 410, "gone", true, TarvelApp.RankedResultLocal },
        // without the service's code a refusal is a stray page, and the draft stays
        { "endless", 400, "", false, TarvelApp.RankedResultWaiting },
        { "daily", 410, "", false, TarvelApp.RankedResultWaiting },
        { "daily", 422, "", false, TarvelApp.RankedResultWaiting },
        { "daily", 409, "", false, TarvelApp.RankedResultWaiting },
        { "endless", 422, "invalid_replay", true, TarvelApp.RankedResultLocal },
        { "daily", 409, "daily_attempt_conflict", true, TarvelApp.RankedResultLocal },
        { "daily", 409, "daily_closed", true, TarvelApp.RankedResultClosed },
        { "endless", 0, "", false, TarvelApp.RankedResultWaiting },
        { "endless", 401, "", false, TarvelApp.RankedResultWaiting },
        { "daily", 404, "", false, TarvelApp.RankedResultWaiting },
        { "daily", 404, "html", false, TarvelApp.RankedResultWaiting },
        { "endless", 404, "not_found", false, TarvelApp.RankedResultWaiting },
        { "daily", 200, "", false, TarvelApp.RankedResultWaiting },
        { "endless", 200, "html", false, TarvelApp.RankedResultWaiting },
        { "endless", 429, "", false, TarvelApp.RankedResultWaiting },
        { "daily", 500, "", false, TarvelApp.RankedResultWaiting },
        { "endless", 503, "", false, TarvelApp.RankedResultWaiting },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void EachReplyDropsOrKeepsTheDraftAsTheTableSays(string scope, int status, string code, bool dropped, string notice)
    {
        using var o = Offline();
        var app = o.App;
        o.Service.Answer = (_, _) => status switch
        {
            0 => throw new HttpRequestException("refused"),
            200 when code.StartsWith("rank ", StringComparison.Ordinal) =>
                Task.FromResult(FakeService.Json(200, Result(int.Parse(code[5..], CultureInfo.InvariantCulture)))),
            _ when code is "html" or "" && status is 200 or 404 => Task.FromResult(FakeService.Json(status, code == "html" ? "<html><h1>Not Found</h1></html>" : "")),
            _ => Task.FromResult(FakeService.Json(status, TarvelOnline.WriteJson(new TarvelOnline.ErrorReply { error = "Nie.", code = code }))),
        };
        app.QueueRankedDraft(Draft("one", scope == "daily" ? DaysAgo(0) : ""));
        o.Harness.Platform.Network.Reachable = true;
        o.StepUntil(() => Finishes(o).Count == 1 && !app.onlineBusy);

        Assert.Equal(dropped ? [] : ["one"], Ids(app));
        Assert.Equal(!dropped, o.Harness.Platform.Preferences.HasKey(app.RankedQueueKey));
        Assert.Equal(notice, app.rankedResultNotice);
        // only a result that took a place on a board counts for the achievement
        Assert.Equal(code == "rank 3" ? 1 : 0, app.profile.AchievementProgress(TarvelAchievements.Find(TarvelAchievementKind.RankedResult)));
        if (!dropped)
        {
            // the kept draft is tried again 15 s after its try, not sooner and not much later
            double tried = app.Realtime;
            while (app.Realtime - tried < 14.5)
                o.Harness.Step(0.5f);
            Assert.Single(Finishes(o));
            o.StepUntil(() => Finishes(o).Count == 2);
            Assert.InRange(app.Realtime - tried, 14.5, 20);
        }
    }

    /// <summary>A draft waits while a round is played or the profile screen is open, and goes up once the player is back.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NothingGoesUpDuringARoundOrOnTheProfileScreen(bool playing)
    {
        using var o = Offline();
        var app = o.App;
        o.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, Result(2)));
        app.QueueRankedDraft(Draft("one"));
        if (playing)
            app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
        else
            app.EditNickname();
        var view = app.view;
        o.Harness.Platform.Network.Reachable = true;
        for (int i = 0; i < 40; i++)
            o.Harness.Step(0.5f);
        Assert.Equal(view, app.view);
        Assert.Empty(Finishes(o));

        if (!playing)
        {
            app.Back();
            o.StepUntil(() => Finishes(o).Count == 1 && !app.onlineBusy);
            Assert.Empty(Ids(app));
        }
    }

    /// <summary>
    /// The held identity shows another nickname, and the service refuses the profile's one: nothing
    /// goes up under the other name, and the queue tries the rename again only after its delay.
    /// Once the service takes the name the draft goes up.
    /// </summary>
    [Fact]
    public void ADraftWaitsWhileTheHeldIdentityShowsAnotherNameAndTriesAgainOnlyAfterTheDelay()
    {
        using var o = Offline();
        var app = o.App;
        var held = o.Online.Player!;
        held.name = "Gorp";
        o.Online.SavePlayer(held, true);
        bool taken = false;
        o.Service.Answer = (request, _) => Task.FromResult(request.RequestUri!.AbsolutePath switch
        {
            TarvelOnline.PlayerPath when !taken => FakeService.Json(409,
                TarvelOnline.WriteJson(new TarvelOnline.ErrorReply { error = "Zajęte.", code = TarvelOnline.NicknameTakenCode })),
            TarvelOnline.PlayerPath => FakeService.Json(200, TarvelOnline.WriteJson(new TarvelOnline.Identity
            {
                id = held.id, name = app.profile.PlayerName, skinId = app.profile.EquippedSkin.Id,
            })),
            _ => FakeService.Json(200, Result(2)),
        });
        int Renames() { lock (o.Service.Requests) return o.Service.Requests.Count(r => r.Method == "PUT" && r.Url.EndsWith(TarvelOnline.PlayerPath, StringComparison.Ordinal)); }
        app.QueueRankedDraft(Draft("one"));
        o.Harness.Platform.Network.Reachable = true;
        double start = app.Realtime;
        while (app.Realtime - start < 40)
        {
            Thread.Sleep(1);
            o.Harness.Step(0.25f);
        }
        Assert.Empty(Finishes(o));
        // the queue, the cloud sync and the appearance sync each try again on their own delay; none every frame
        Assert.InRange(Renames(), 3, 16);
        Assert.Equal(["one"], Ids(app));

        taken = true;
        o.StepUntil(() => Finishes(o).Count == 1 && !app.onlineBusy, 6000);
        Assert.Equal("Bearer tok-1", Finishes(o)[0].Headers.GetValueOrDefault("Authorization"));
        Assert.Empty(Ids(app));
    }

    [Fact]
    public void ADailyDraftWaitingForItsRetryLetsADueClimbGoFirst()
    {
        using var o = Offline();
        var app = o.App;
        app.QueueRankedDraft(Draft("daily", DaysAgo(0)));
        app.QueueRankedDraft(Draft("climb"));
        app.rankedQueue.entries[0]!.retryAt = app.Realtime + 15;
        o.Harness.Platform.Network.Reachable = true;
        o.StepUntil(() => Finishes(o).Count == 1 && !app.onlineBusy);
        Assert.Equal("climb", TarvelOnline.ReadJson<TarvelOnline.RegularResultRequest>(Finishes(o)[0].Body)!.runId);
    }

    [Fact]
    public void ClimbAndStageDraftsCollapseToTheBestWhileEveryDailyAttemptStays()
    {
        using var o = Offline();
        var app = o.App;
        void Queue(TarvelApp.RankedDraft d) => app.QueueRankedDraft(d);

        // endless: points decide whatever the floors; then floor, then combo; a full tie keeps the queued one
        Queue(Draft("e1", points: 100, floor: 5));
        Queue(Draft("e2", points: 90, floor: 30));
        Assert.Equal(["e1"], Ids(app));
        Assert.Equal("e1", app.rankedResultId);
        Queue(Draft("e3", points: 100, floor: 6));
        Queue(Draft("e4", points: 100, floor: 6, combo: 3));
        Queue(Draft("e5", points: 100, floor: 6, combo: 3));
        Assert.Equal(["e4"], Ids(app));
        Assert.Equal("e4", app.rankedResultId);

        // a stage: completion first, then the floor; another stage is its own group
        Queue(Draft("s7a", level: 7, floor: 40, points: 900));
        Queue(Draft("s7b", level: 7, floor: 10, completed: true));
        Queue(Draft("s7c", level: 7, floor: 12, points: 1, completed: true));
        Queue(Draft("s8", level: 8, floor: 3));
        Assert.Equal(["e4", "s7c", "s8"], Ids(app));

        // every daily attempt is ranked on its own
        for (int i = 0; i < 3; i++)
            Queue(Draft("d" + i, DaysAgo(0), points: 5));
        Assert.Equal(["e4", "s7c", "s8", "d0", "d1", "d2"], Ids(app));
        Assert.Equal(TarvelApp.RankedResultWaiting, app.rankedResultNotice);
    }

    [Fact]
    public void LoadingDropsUnrankableAndLongSettledEntriesAndStoresNoRetryTime()
    {
        using var o = Offline();
        var app = o.App;
        var store = o.Harness.Platform.Preferences;
        var stored = new TarvelApp.RankedDrafts
        {
            entries =
            [
                Draft("kept"), null, Draft(""), Draft("no-tape"), Draft("no-floor", floor: 0),
                Draft("week-old", DaysAgo(TarvelApp.DailyDraftLifetimeDays)), Draft("too-old", DaysAgo(TarvelApp.DailyDraftLifetimeDays + 1)),
            ],
        };
        stored.entries[3]!.replay = "";
        stored.entries[0]!.retryAt = 1e9;
        store.SetString(app.RankedQueueKey, TarvelOnline.WriteJson(stored));
        Assert.DoesNotContain("retryAt", store.GetString(app.RankedQueueKey));

        app.rankedQueueOwner = null;
        app.LoadRankedQueue();
        Assert.Equal(["kept", "week-old"], Ids(app));
        Assert.Equal(0, app.rankedQueue.entries[0]!.retryAt);

        store.SetString(app.RankedQueueKey, "{not json");
        app.rankedQueueOwner = null;
        app.LoadRankedQueue();
        Assert.Empty(app.rankedQueue.entries);
    }
}
