/*
 * Exercises the app's single slot for online operations and the board loading that runs in it,
 * against a fake service that records requests. A test builds an app, usually through OnlineView,
 * sets app.Service.Answer, then starts work with StartOnlineOperation, RefreshOnline or a screen
 * method. Nothing moves until Settle or StepUntil advances the app, so a test can look at the busy
 * and queued flags between steps. What ran is then judged by the order of the recorded requests,
 * the boards left on the screens and onlineMessage.
 */
using Tarvel.Online;
using Tarvel.Shell;
using static Tarvel.Tests.OnlineTestKit;

namespace Tarvel.Tests;

/// <summary>
/// Several checks compare literal Polish messages, so the class joins the locale collection: xUnit
/// does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class TarvelAppOnlineSlotTests
{
    /// <summary>
    /// One row is enough to prove that an answer was parsed and kept: a test looks for the name
    /// "Ala" in it.
    /// </summary>
    const string Board = "{\"scope\":\"endless\",\"rows\":[{\"id\":\"p\",\"name\":\"Ala\",\"points\":40}]}";

    /// <summary>
    /// Gives an app with a saved player, already on the online screen with the wanted tab, and no
    /// load started. The caller owns it and must dispose it.
    /// </summary>
    static OnlineApp OnlineView(int tab = 0)
    {
        var app = new OnlineApp();
        app.Online.SavePlayer(Player(), false);
        // the held identity already shows the profile, so the loader sends no update first
        app.Online.Player!.name = "Zimble";
        app.Online.Player.skinId = app.App.profile.EquippedSkin.Id;
        // shown on the tab without loading: each test starts the loader itself
        app.App.ShowScreen(app.App.OnlineScreen);
        // The field is set directly because SelectOnlineTab would start a load of its own.
        app.App.OnlineScreen.onlineTab = tab;
        return app;
    }

    [Fact]
    public void SlotTakesOneOperationAndDropsOthersUnstarted()
    {
        using var app = new OnlineApp();
        bool released = false, secondRan = false;
        // Hold occupies the slot until the captured local turns true, so the test decides when the
        // first operation ends.
        app.App.StartOnlineOperation(OnlineApp.Hold(() => released));
        app.App.StartOnlineOperation(Marker(() => secondRan = true));
        Assert.True(app.App.onlineBusy);
        released = true;
        // Settling after the release gives a second operation the chance to run, had it been
        // queued instead of dropped.
        app.Settle();
        Assert.False(secondRan);

        // a suspended account starts nothing at all
        app.Online.AccountDeletionInFlight = true;
        // The slot is empty again by now, so this refusal can only come from the deletion flag,
        // not from a running operation.
        app.App.StartOnlineOperation(Marker(() => secondRan = true));
        Assert.False(secondRan);
        Assert.False(app.App.onlineBusy);
    }

    /// <summary>
    /// The body of an iterator runs at its first MoveNext, so the callback tells that the operation
    /// was really started, not merely created and handed over.
    /// </summary>
    static System.Collections.IEnumerator Marker(Action ran)
    {
        ran();
        yield break;
    }

    /// <summary>
    /// The last row, for example, opens stage 7's competition: its board must go, while the
    /// campaign standing and stage 8's board stay.
    /// </summary>
    [Theory]
    // where the refresh is made (an online tab, or a stage's competition, 0 for the stage list);
    // whether the campaign standing and stage 7's board are forgotten
    [InlineData(true, TarvelOnlineScreen.CampaignTab, true, false)]
    [InlineData(true, 0, false, false)]
    [InlineData(false, 0, true, false)]
    [InlineData(false, 7, false, true)]
    public void ARefreshForgetsOnlyTheDataOfWhatItReloads(bool onlineView, int place, bool standingForgotten, bool boardForgotten)
    {
        // For the competition rows place is a stage and not a tab, so the tab falls back to 0.
        using var app = OnlineView(onlineView ? place : 0);
        if (!onlineView)
        {
            app.App.ShowScreen(app.App.CompetitionScreen);
            app.App.CompetitionScreen.competitionLevel = place;
        }
        // nothing reloads: every request fails, so only what the refresh itself forgot is gone
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(503, "{}"));
        var standing = new TarvelOnline.CampaignStanding { completedLevel = 6 };
        app.App.campaignStanding = standing;
        app.App.campaignLevelBoards[7] = new TarvelOnline.CampaignLevelStanding();
        // Stage 8 is the control: it must survive in each row, so a refresh that emptied the whole
        // dictionary would fail.
        app.App.campaignLevelBoards[8] = new TarvelOnline.CampaignLevelStanding();
        app.App.RefreshOnline();
        app.Settle();
        Assert.Equal(standingForgotten, app.App.campaignStanding is null);
        Assert.Equal(boardForgotten, !app.App.campaignLevelBoards.ContainsKey(7));
        Assert.True(app.App.campaignLevelBoards.ContainsKey(8));
    }

    [Fact]
    public void QueuedWorkWaitsBehindARefreshThatRetakesTheSlot()
    {
        using var app = OnlineView();
        var board = new TaskCompletionSource<HttpResponseMessage>();
        // One unfinished task answers each request, which keeps the refresh in the slot until
        // SetResult. The campaign requests that follow then get the same answer at once.
        app.Service.Answer = (_, _) => board.Task;
        bool released = false;
        app.App.StartOnlineOperation(OnlineApp.Hold(() => released));
        app.App.RefreshOnline();
        app.App.campaignSyncQueued = true;
        app.App.queuedCampaignRanking = 7;
        app.App.queuedCampaignRanking = 12; // a later request replaces the earlier one
        // With the slot taken, the refresh is only noted in a flag; no request goes out yet.
        Assert.True(app.App.onlineRefreshQueued);
        Assert.Empty(app.Service.Requests);

        released = true;
        // Stops at the moment the queued refresh has sent its request but has no answer, the only
        // time the remaining queue can be seen still waiting.
        app.StepUntil(() => app.Service.Requests.Count == 1);
        // the refresh took the slot again: the rest of the queue stays raised
        Assert.True(app.App.onlineBusy);
        Assert.False(app.App.onlineRefreshQueued);
        Assert.True(app.App.campaignSyncQueued);
        Assert.Equal(12, app.App.queuedCampaignRanking);

        board.SetResult(FakeService.Json(200, Board));
        app.Settle();
        Assert.Equal("Ala", app.App.OnlineScreen.onlineBoard!.rows![0].name);
        Assert.False(app.App.campaignSyncQueued);
        Assert.Equal(0, app.App.queuedCampaignRanking);
        // and the queued work ran behind it: the campaign standing, then the later stage's ranking
        lock (app.Service.Requests)
        {
            var paths = app.Service.Requests.Select(r => new Uri(r.Url).AbsolutePath).ToList();
            Assert.Contains(TarvelOnline.CampaignPath, paths);
            // Being last in the list shows that the ranking ran after both the board and the
            // campaign request. Stage 12 stands here because it overwrote 7 in the queue.
            Assert.Equal(TarvelOnline.CampaignLevelPath(12), paths[^1]);
        }
    }

    [Fact]
    public void QueuedRefreshIsDroppedOnceThePlayerLeftTheOnlineView()
    {
        using var app = OnlineView();
        bool released = false;
        app.App.StartOnlineOperation(OnlineApp.Hold(() => released));
        app.App.RefreshOnline();
        // Leaves while the refresh is still queued, so the view has already changed when the slot
        // comes free.
        app.App.Back();
        Assert.Equal(View.Home, app.App.view);
        released = true;
        app.Settle();
        Assert.False(app.App.onlineRefreshQueued);
        Assert.Empty(app.Service.Requests);
    }

    [Fact]
    public void AbandonedOperationFreesTheSlotAndAbortsItsRequest()
    {
        using var app = OnlineView();
        var aborted = new TaskCompletionSource();
        // The infinite delay ends only by cancellation, so the signal proves that the request's
        // token was cancelled. The return is never reached; it gives the lambda its result type.
        app.Service.Answer = async (_, token) =>
        {
            try { await Task.Delay(Timeout.Infinite, token); }
            catch (OperationCanceledException) { aborted.SetResult(); throw; }
            return FakeService.Json(200, Board);
        };
        app.App.RefreshOnline();
        app.StepUntil(() => app.Service.Requests.Count == 1);
        Assert.True(app.App.onlineBusy);
        app.App.routines.StopAll();
        // No step lies between the stop and this check: stopping the routine must itself free the
        // slot.
        Assert.False(app.App.onlineBusy);
        // The limit turns a request that is never cancelled into a failure instead of a hang.
        Assert.True(aborted.Task.Wait(5000));
    }

    [Fact]
    public void LateBoardOfAnotherTabChangesNothingAndTheNewTabLoadsAfterIt()
    {
        using var app = OnlineView(tab: 0);
        var first = new TaskCompletionSource<HttpResponseMessage>();
        // Only the endless board is held back; the other tab's board is answered at once, so the
        // order of the results is set by the slot alone.
        app.Service.Answer = (r, _) => r.RequestUri!.AbsolutePath.EndsWith("/endless")
            ? first.Task
            : Task.FromResult(FakeService.Json(200, "{\"scope\":\"daily\",\"rows\":[]}"));
        app.App.RefreshOnline();
        app.StepUntil(() => app.Service.Requests.Count == 1);

        app.App.OnlineScreen.SelectOnlineTab(1); // its load queued behind the old tab's
        // The endless board arrives while tab 1 is shown. It must not stay on the screen, and its
        // end lets the daily load start.
        first.SetResult(FakeService.Json(200, Board));
        app.Settle();
        Assert.Equal("daily", app.App.OnlineScreen.onlineBoard!.scope);
        Assert.Equal(["/v1/boards/endless", "/v1/boards/daily"], app.Service.Requests.Select(r => new Uri(r.Url).AbsolutePath));
        Assert.Equal("", app.App.onlineMessage);
    }

    /// <summary>
    /// With previousPending true and no period, the podium is not requested; naming a period
    /// requests it even then. A 404 stays silent, while a 500 leaves a message.
    /// </summary>
    [Theory]
    // previousPending, period asked for, answer of the previous podium, requests, podium loaded, message
    [InlineData(true, null, 200, new[] { "/v1/boards/daily" }, false, "")]
    [InlineData(false, null, 404, new[] { "/v1/boards/daily", "/v1/boards/daily/previous" }, false, "")]
    [InlineData(false, null, 200, new[] { "/v1/boards/daily", "/v1/boards/daily/previous" }, true, "")]
    [InlineData(true, "2026-12-01", 200, new[] { "/v1/boards/daily", "/v1/boards/daily/previous?period=2026-12-01" }, true, "")]
    [InlineData(false, null, 500, new[] { "/v1/boards/daily", "/v1/boards/daily/previous" }, false, "Ranking online jest chwilowo niedostępny.")]
    public void PreviousPodiumIsAskedOnlyWhenItCanBeShown(bool pending, string? period, int previousStatus, string[] paths, bool loaded, string message)
    {
        using var app = OnlineView(tab: 1);
        // AbsolutePath leaves out the query, so the test for "/previous" also matches a request
        // that carries a period.
        app.Service.Answer = (r, _) => Task.FromResult(r.RequestUri!.AbsolutePath.EndsWith("/previous")
            ? FakeService.Json(previousStatus, previousStatus == 200 ? "{\"period\":\"2026-12-01\"}" : "")
            : FakeService.Json(200, "{\"scope\":\"daily\",\"previousPending\":" + (pending ? "true" : "false") + "}"));
        app.App.OnlineScreen.OpenPreviousPodium(1, period);
        app.Settle();
        Assert.Equal(paths, app.Service.Requests.Select(r => new Uri(r.Url).PathAndQuery));
        // The daily board stays loaded in each row, also when the podium request after it fails.
        Assert.NotNull(app.App.OnlineScreen.onlineBoard);
        Assert.Equal(loaded, app.App.OnlineScreen.onlinePreviousPodium != null);
        Assert.Equal(message, app.App.onlineMessage);
    }

    [Fact]
    public void EndlessBoardHasNoPreviousPodiumAndDuelsLoadTheirList()
    {
        using var app = OnlineView(tab: 0);
        app.Service.Answer = (r, _) => Task.FromResult(FakeService.Json(200,
            r.RequestUri!.AbsolutePath == "/v1/duels" ? "{\"duels\":[{\"id\":\"d1\",\"state\":\"pending\"}]}" : Board));
        app.App.OnlineScreen.OpenPreviousPodium(0, null);
        app.Settle();
        // One request means the board alone was fetched: tab 0 never asks for a previous podium.
        Assert.Single(app.Service.Requests);

        app.App.OnlineScreen.SelectOnlineTab(TarvelOnlineScreen.DuelTab);
        app.Settle();
        Assert.Equal("d1", Assert.Single(app.App.OnlineScreen.Duels.onlineDuels).id);
    }

    [Fact]
    public void FailedBoardShowsTheServiceTextAndWithoutAnAddressNothingStarts()
    {
        using var app = OnlineView(tab: 2);
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(503, "{\"error\":\"Przerwa techniczna.\"}"));
        app.App.RefreshOnline();
        app.Settle();
        Assert.Null(app.App.OnlineScreen.onlineBoard);
        // The text comes from the error field of the 503 body. An empty failure body gives the
        // general message instead, as the 500 row of the podium test shows.
        Assert.Equal("Przerwa techniczna.", app.App.onlineMessage);

        app.Online.LoadEndpoint("");
        // Counted after the first refresh, so the last check covers the second one only.
        int sent = app.Service.Requests.Count;
        app.App.RefreshOnline();
        Assert.Equal("Ranking online jest niedostępny.", app.App.onlineMessage);
        // Checked without settling: the refusal sets its message at once and never takes the slot.
        Assert.False(app.App.onlineBusy);
        Assert.Equal(sent, app.Service.Requests.Count);
    }
}
