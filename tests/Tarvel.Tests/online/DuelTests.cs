/*
 * Runs the app against a FakeService whose Answer each test scripts, then checks which requests
 * were sent and what state the app ended in. DuelsTab prepares a signed-in app on the duels tab; a
 * test then starts an operation or saves a pending submission, and steps frames with Settle or
 * StepUntil before asserting. Two pieces of state steer the outcomes: onlineVisit, whose change
 * makes a running operation give up, and Online.Pending, the unsent result that has to be settled
 * before a new ticket is requested. The theory of duel state lines needs no app and calls the text
 * builder directly.
 */
using System.Collections;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Tests.OnlineTestKit;

namespace Tarvel.Tests;

// Verified online rounds and duel operations against a scripted service: the ticket checks, the
// pending submission's fate for each answer, the wait for the slot, and the duel rows' texts.
[Collection(LocaleCollection.Name)]
public sealed class DuelTests
{
    const string Me = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The caller owns the returned app and has to dispose it.
    /// </summary>
    static OnlineApp DuelsTab()
    {
        var app = new OnlineApp();
        app.Online.SavePlayer(Player(Me), false);
        // the held identity already shows the profile, so nothing else is sent
        app.Online.Player!.skinId = app.App.profile.EquippedSkin.Id;
        ShowOnline(app.App, TarvelOnlineScreen.DuelTab);
        // With the tutorial marked as passed, a play starts without stopping at it; the test of
        // the tutorial itself sets this back to 0.
        app.Harness.Platform.Preferences.SetInt(app.App.PreplayTutorialKey, 1);
        // the progress is in step with a cloud copy, so the cloud sync sends nothing beside the duel's calls
        app.Online.StoreBackupInfo(Me, new TarvelOnline.BackupInfo
        {
            code = TarvelOnline.CreateCloudCode(), savedAt = "2026-12-20T10:00:00+00:00", revision = "11111111111111111111111111111111",
            syncedGeneration = TarvelProfile.ProgressGeneration(app.Harness.Platform.Preferences),
        });
        return app;
    }

    /// <summary>
    /// The body is passed on as it stands, so a test can also answer with an empty string or an
    /// HTML page.
    /// </summary>
    static Task<HttpResponseMessage> Reply(int status, string body) => Task.FromResult(FakeService.Json(status, body));

    static int Count(OnlineApp app, string path) => Sent(app, path).Length;

    /// <summary>
    /// The requests to one path. The cloud sync of the same app uploads on its own clock and its
    /// requests land in the same window, so a test names the request it means.
    /// </summary>
    static FakeService.Seen[] Sent(OnlineApp app, string path)
    {
        // The array is a snapshot taken under the lock, so later requests do not change it.
        // AbsolutePath leaves out the query and keeps percent escapes, which is why a ticket "t/1"
        // is looked up as "t%2F1".
        lock (app.Service.Requests)
            return [.. app.Service.Requests.Where(r => new Uri(r.Url).AbsolutePath == path)];
    }

    /// <summary>
    /// playedRules of 0 goes with a message and means that no round starts. A ticket with rules 0
    /// is played under rules 2. The scope matters as well as the number: a duel accepts 16, while
    /// "global" refuses 17 and accepts 18. An empty ticket or an empty date is refused before any
    /// round begins.
    /// </summary>
    [Theory]
    [InlineData("duel", "t1", "2026-12-27", 18, 18, null)]
    [InlineData("duel", "t1", "2026-12-27", 16, 16, null)]
    [InlineData("duel", "t1", "2026-12-27", 0, 2, null)]
    [InlineData("duel", "t1", "2026-12-27", 4, 0, TarvelApp.TicketOtherRules)]
    [InlineData("duel", "t1", "2026-12-27", 19, 0, TarvelApp.TicketOtherRules)]
    [InlineData("global", "t1", "2026-12-27", 17, 0, TarvelApp.TicketOtherRules)]
    [InlineData("global", "t1", "2026-12-27", 18, 18, null)]
    [InlineData("duel", "", "2026-12-27", 18, 0, TarvelApp.TicketWithoutRoute)]
    [InlineData("duel", "t1", "", 18, 0, TarvelApp.TicketWithoutRoute)]
    public void ATicketStartsItsRoundOnlyUnderRulesTheRoundSupports(string scope, string ticket, string date, int rules,
        int playedRules, string? message)
    {
        using var app = DuelsTab();
        app.Service.Answer = (_, _) => Reply(200,
            $"{{\"ticket\":\"{ticket}\",\"scope\":\"{scope}\",\"routeDate\":\"{date}\",\"duelId\":\"d1\",\"rulesVersion\":{rules}}}");
        app.App.StartOnlineOperation(app.App.RequestOnlineRound(app.App.onlineVisit, scope, "d1"));
        app.Settle();
        // The request names version 18 whatever version the ticket comes back with. Single also
        // proves that the ticket was asked for once.
        var sent = TarvelOnline.ReadJson<TarvelOnline.RunRequest>(Assert.Single(Sent(app, TarvelOnline.RunsPath)).Body)!;
        Assert.Equal((scope, "d1", 18), (sent.scope, sent.duelId, sent.rulesVersion));
        if (message != null)
        {
            // A refused ticket leaves the player on the online screen with its message, and no
            // ticket is kept.
            Assert.Equal(message, app.App.onlineMessage);
            Assert.Equal(View.Online, app.App.view);
            Assert.Null(app.App.onlineTicket);
            return;
        }
        Assert.Equal(View.Playing, app.App.view);
        Assert.True(app.App.onlineRound);
        Assert.Equal((playedRules, date, scope), (app.App.run.RulesVersion, app.App.onlineRouteDate, app.App.lastOnlineScope));
        Assert.Equal("t1", app.App.onlineTicket!.ticket);
    }

    [Fact]
    public void ATicketForAViewThePlayerLeftIsDroppedAndAFailureShowsTheServicesText()
    {
        using var app = DuelsTab();
        // The gate holds the answer back until the visit has changed, so the reply surely arrives
        // late.
        var gate = new TaskCompletionSource();
        app.Service.Answer = async (_, token) =>
        {
            await gate.Task.WaitAsync(token);
            return FakeService.Json(200, "{\"ticket\":\"t1\",\"scope\":\"duel\",\"routeDate\":\"2026-12-27\",\"rulesVersion\":18}");
        };
        app.App.StartOnlineOperation(app.App.RequestOnlineRound(app.App.onlineVisit, "duel", "d1"));
        // Raising the visit stands for the player leaving. The operation was given the old number,
        // so it drops the ticket when the answer comes; this must happen before the gate opens.
        app.App.onlineVisit++;
        gate.SetResult();
        app.Settle();
        Assert.Equal((View.Online, null), (app.App.view, app.App.onlineTicket));

        app.Service.Answer = (_, _) => Reply(409, "{\"error\":\"Pojedynek jest już zamknięty.\",\"code\":\"duel_closed\"}");
        // This request carries the current visit, so its failure may reach the player, and the
        // text shown is the service's own error field.
        app.App.StartOnlineOperation(app.App.RequestOnlineRound(app.App.onlineVisit, "duel", "d1"));
        app.Settle();
        Assert.Equal("Pojedynek jest już zamknięty.", app.App.onlineMessage);
    }

    const string Html404 = "<html><body><h1>404 Not Found</h1></body></html>";

    /// <summary>
    /// The third column tells whether the submission stays pending. Status alone does not decide
    /// it: 404 with "unknown_ticket" drops the result, while 404 with "not_found", an HTML page or
    /// an empty body keeps it. Even a 200 keeps it when the body cannot be read as a result. Of the
    /// refusals that drop it, only "daily_closed" has a text of its own.
    /// </summary>
    public static TheoryData<int, string, bool, string> Refusals => new()
    {
        // the service's own refusals settle the result
        { 404, "{\"error\":\"Nie znamy tego wyniku.\",\"code\":\"unknown_ticket\"}", false, TarvelApp.OnlineResultRefused },
        { 409, "{\"error\":\"Dzień zamknięty.\",\"code\":\"daily_closed\"}", false, TarvelApp.OnlineResultClosed },
        { 409, "{\"error\":\"Bilet wykorzystany.\",\"code\":\"ticket_used\"}", false, TarvelApp.OnlineResultRefused },
        { 422, "{\"error\":\"Zapis jest nieczytelny.\",\"code\":\"invalid_replay\"}", false, TarvelApp.OnlineResultRefused },
        { 400, "{\"error\":\"Zła prośba.\",\"code\":\"bad_request\"}", false, TarvelApp.OnlineResultRefused },
        // stray answers keep it: a page from something in between, a 404 of another kind, no code at all
        { 404, Html404, true, TarvelApp.OnlineResultPending },
        { 404, "{\"error\":\"Nie ma.\",\"code\":\"not_found\"}", true, TarvelApp.OnlineResultPending },
        { 404, "", true, TarvelApp.OnlineResultPending },
        { 410, "<html>Gone</html>", true, TarvelApp.OnlineResultPending },
        { 409, "{\"error\":\"Konflikt.\"}", true, TarvelApp.OnlineResultPending },
        { 200, "", true, TarvelApp.OnlineResultPending },
        { 200, "<html>ok</html>", true, TarvelApp.OnlineResultPending },
        { 500, "{\"error\":\"Awaria.\",\"code\":\"fault\"}", true, TarvelApp.OnlineResultPending },
        { 429, "{}", true, TarvelApp.OnlineResultPending },
        { 401, "{\"error\":\"Zaloguj się.\",\"code\":\"unauthorized\"}", true, TarvelApp.OnlineResultPending },
        { 0, "", true, TarvelApp.OnlineResultPending },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AWaitingResultIsDroppedOnlyWhenTheServiceRefusesItForGood(int status, string body, bool kept, string text)
    {
        using var app = DuelsTab();
        // Status 0 in the table stands for a connection that fails before any answer.
        app.Service.Answer = (_, _) => status == 0 ? throw new HttpRequestException("down") : Reply(status, body);
        // The slash in the ticket checks that it is escaped in the path; unescaped it would split
        // into two segments and Finish would never be counted.
        var submission = new TarvelOnline.Submission { ticket = "t/1", replay = "AAAA", scope = "duel" };
        app.Online.SavePending(submission);
        // the cloud sync may talk to the service too; only the result's uploads are counted
        const string Finish = "/v1/runs/t%2F1/finish";
        // No operation is started here: the app's own tick finds the pending submission and
        // uploads it. The next wait lets the status move on from sending before the outcome is
        // read.
        app.StepUntil(() => Count(app, Finish) > 0);
        app.StepUntil(() => app.App.OnlineResultStatus != TarvelApp.OnlineResultSending);
        app.Settle();
        Assert.Equal(1, Count(app, Finish));
        Assert.Equal(kept, app.Online.Pending != null);
        // The stored copy must share the fate of the one in memory, or a dropped result would come
        // back at the next launch.
        Assert.Equal(kept, app.Harness.Platform.Preferences.HasKey(TarvelOnline.PendingKey + app.Online.keySuffix));
        Assert.Equal((text, text), (app.App.OnlineResultStatus, app.App.onlineMessage));
        if (!kept)
            return;
        // tried again 15 s after the last try, not sooner
        Assert.InRange(app.App.nextOnlineSubmission - app.App.Realtime, 14, 15);
        // 10 s falls short of the 15 s wait, and the further 5.5 s make 15.5 s, just past it.
        app.Harness.Step(10f);
        Assert.Equal(1, Count(app, Finish));
        app.Harness.Step(5.5f);
        app.StepUntil(() => Count(app, Finish) == 2);
    }

    [Fact]
    public void AnAcceptedResultSaysWhereItLandedAndClaimsARaidRewardOnce()
    {
        using var app = DuelsTab();
        string result = "";
        app.Service.Answer = (_, _) => Reply(200, result);
        // Sets the scripted reply first, because Answer reads the shared variable when the request
        // arrives, then saves a submission and steps until it is settled and the slot is free.
        void Upload(string scope, string reply)
        {
            result = reply;
            app.Online.SavePending(new TarvelOnline.Submission { ticket = "t", replay = "AAAA", scope = scope });
            // Zero makes the upload due at once instead of after a wait left over from an earlier
            // one.
            app.App.nextOnlineSubmission = 0;
            app.StepUntil(() => app.Online.Pending == null && !app.App.onlineBusy);
        }

        Upload("duel", "{\"points\":900,\"duelId\":\"d1\",\"scope\":\"duel\"}");
        Assert.Equal(TarvelApp.OnlineResultSaved, app.App.OnlineResultStatus);
        int steps = app.App.profile.AchievementProgress(TarvelAchievements.Find(TarvelAchievementKind.RankedResult));
        // A duel result carries no rank and must not advance the ranked-result achievement; the
        // ranked "global" upload below brings it to 1.
        Assert.Equal(0, steps);

        Upload("global", "{\"rank\":3}");
        Assert.Equal("Wynik zapisany · miejsce 3", app.App.OnlineResultStatus);
        Assert.Equal(1, app.App.profile.AchievementProgress(TarvelAchievements.Find(TarvelAchievementKind.RankedResult)));

        // Read after the earlier uploads, so the difference below comes from the raid alone.
        int wallet = app.App.profile.Wallet;
        string raid = "{\"rank\":2,\"floor\":200,\"targetFloor\":150,\"rewardCoins\":40,\"thresholdCoins\":40,\"routeDate\":\"2026-12-27\",\"scope\":\"raid\"}";
        Upload("raid", raid);
        // The same raid reply a second time must not pay again: the wallet grows by 40, not 80.
        Upload("raid", raid);
        Assert.Equal(wallet + 40, app.App.profile.Wallet);
        // The status is read after the second upload, so the reward line still shows although no
        // more coins were added.
        Assert.Equal("Nagroda za cel: +40 monet\nWynik zapisany · miejsce 2\nPodium rozliczymy o północy (Warszawa).", app.App.OnlineResultStatus);
    }

    /// <summary>
    /// An iterator's body runs only when it is stepped, so the action counts a play that really
    /// started, not one that was merely created.
    /// </summary>
    static IEnumerator Marker(Action ran)
    {
        ran();
        yield break;
    }

    [Fact]
    public void PlayWaitsForTheSlotAfterTheTutorialAndGivesUpWhenThePlayerMovesOn()
    {
        using var app = DuelsTab();
        // Undoes the setup's flag so that the tutorial appears before the play.
        app.Harness.Platform.Preferences.SetInt(app.App.PreplayTutorialKey, 0);
        int started = 0;
        bool released = false;

        // the tutorial stands first, with the duel's caption; passing it starts the play
        app.App.StartVerifiedPlay(() => Marker(() => started++), "Rozegraj pojedynek");
        Assert.Equal((View.PreplayTutorial, "Rozegraj pojedynek"), (app.App.view, app.App.PreplayScreen.preplayStartLabel));
        // Hold occupies the one operation slot until released turns true, so the play has to wait
        // when the tutorial closes.
        app.App.StartOnlineOperation(OnlineApp.Hold(() => released));
        app.App.PreplayScreen.ClosePreplayTutorial(true);
        Assert.Equal(View.Online, app.App.view);
        // Five frames with the slot taken show that the play neither starts nor takes the slot
        // over.
        for (int i = 0; i < 5; i++)
            app.Harness.Step();
        Assert.Equal(0, started);
        released = true;
        app.Settle();
        Assert.Equal(1, started);

        // another tab meanwhile: the wait ends without starting anything
        released = false;
        app.App.StartOnlineOperation(OnlineApp.Hold(() => released));
        app.App.StartVerifiedPlay(() => Marker(() => started++), "Rozegraj pojedynek");
        // The visit changes while the play is still waiting, so it must give up once the slot is
        // free; started therefore stays at 1.
        app.App.onlineVisit++;
        released = true;
        app.Settle();
        Assert.Equal(1, started);
    }

    [Fact]
    public void NoTicketIsAskedForWhileAnOldResultStillWaits()
    {
        using var app = DuelsTab();
        app.Harness.Platform.Network.Reachable = false; // the pending tick stays quiet
        // A 503 does not settle the old result, so it stays pending and blocks the ticket.
        app.Service.Answer = (_, _) => Reply(503, "{}");
        app.Online.SavePending(new TarvelOnline.Submission { ticket = "old", replay = "AAAA", scope = "duel" });
        app.App.StartOnlineOperation(app.App.RequestOnlineRound(app.App.onlineVisit, "duel", "d1"));
        app.Settle();
        // The round request itself sent this upload, since the regular tick is silent while the
        // network is unreachable. Without a settled answer the operation ends before it asks for a
        // ticket.
        Assert.Equal(1, Count(app, TarvelOnline.RunFinishPath("old")));
        Assert.Equal(0, Count(app, TarvelOnline.RunsPath));
        Assert.Equal(View.Online, app.App.view);

        // once it is settled the ticket follows in the same operation
        app.Service.Answer = (request, _) => Reply(200, request.RequestUri!.AbsolutePath == TarvelOnline.RunsPath
            ? "{\"ticket\":\"t1\",\"scope\":\"duel\",\"routeDate\":\"2026-12-27\",\"rulesVersion\":18}" : "{\"scope\":\"duel\"}");
        app.App.StartOnlineOperation(app.App.RequestOnlineRound(app.App.onlineVisit, "duel", "d1"));
        app.Settle();
        // Counts run over both operations: the old result was sent twice, once refused with 503
        // and once accepted, and the ticket was requested only after the second.
        Assert.Equal((2, 1), (Count(app, TarvelOnline.RunFinishPath("old")), Count(app, TarvelOnline.RunsPath)));
        Assert.Equal(View.Playing, app.App.view);
    }

    [Fact]
    public void CandidatesAreTheBoardsPlayersButTheSelfAndRowsWithoutAnId()
    {
        using var app = DuelsTab();
        var screen = app.App.OnlineScreen;
        // the duels tab was opened from the daily board
        screen.onlineBoardTab = 1;
        // Of the five rows only "a" and "c" can be challenged: one is the player, one has no id
        // field and one has an empty id.
        app.Service.Answer = (_, _) => Reply(200, "{\"rows\":[{\"id\":\"a\",\"name\":\"Ala\"},{\"id\":\"" + Me
            + "\",\"name\":\"Zimble\"},{\"name\":\"Bez id\"},{\"id\":\"\",\"name\":\"Puste\"},{\"id\":\"c\",\"name\":\"Cezary\"}]}");
        screen.Duels.OpenDuelPicker();
        app.Settle();
        // Board tab 1 makes the picker load its players from the daily board.
        Assert.Single(Sent(app, "/v1/boards/daily"));
        Assert.Equal(["a", "c"], screen.Duels.onlineDuelCandidates.Select(r => r.id));

        // the campaign tab's players come from the standing; a picker closed meanwhile drops the reply
        screen.onlineBoardTab = TarvelOnlineScreen.CampaignTab;
        // (closed on the same visit: back would start a new one, which drops the reply anyway)
        screen.Duels.onlineDuelPicker = false;
        // The loader gets the current visit, so the visit check does not stop it and the closed
        // picker is what it meets when the reply arrives.
        app.App.StartOnlineOperation(screen.Duels.LoadOnlineDuelCandidates(app.App.onlineVisit));
        app.Settle();
        Assert.Single(Sent(app, TarvelOnline.CampaignPath));
        Assert.Equal(["a", "c"], screen.Duels.onlineDuelCandidates.Select(r => r.id));
    }

    /// <summary>
    /// For "complete" the second column is the winner's id: Me is a win, another id a loss and an
    /// empty one a draw. The state "archived" has no line of its own and gets the general word for
    /// a duel.
    /// </summary>
    public static TheoryData<string, string, bool, string> StateLines => new()
    {
        { "pending", Me, false, "Zaproszenie" },
        { "pending", "other", false, "Czeka na przyjęcie" },
        { "declined", Me, false, "Odrzucony" },
        { "expired", "other", false, "Wygasł" },
        { "active", Me, false, "Twoja próba" },
        { "active", Me, true, "Czeka na wynik rywala" },
        { "complete", Me, true, "Wygrana · 987–1 234" },
        { "complete", "other", true, "Przegrana · 987–1 234" },
        { "complete", "", true, "Remis · 987–1 234" },
        { "archived", Me, false, "Pojedynek" },
    };

    [Theory]
    [MemberData(nameof(StateLines))]
    public void EachDuelStateHasItsLineFromThePlayersSide(string state, string winnerOrInvited, bool submitted, string line)
    {
        // "invited" is me for the non-complete states; for complete ones the winner is named and I am the invited side
        var duel = new TarvelOnline.Duel
        {
            id = "d1", state = state, fromId = "other", toId = state == "complete" || winnerOrInvited == Me ? Me : "third",
            fromPoints = 1234, toPoints = 987, toSubmitted = submitted, fromSubmitted = submitted,
            winnerId = state == "complete" ? winnerOrInvited : "",
        };
        // A complete duel always has the player as the invited side, so mine is toPoints, 987, and
        // theirs is fromPoints, 1234. With "other" in an open state neither id is Me, and the row
        // counts as not invited.
        bool invited = duel.toId == Me;
        int mine = invited ? duel.toPoints : duel.fromPoints, theirs = invited ? duel.fromPoints : duel.toPoints;
        // The table writes the thousands with a plain space; replacing that part with
        // FormatScore's output makes the check independent of the separator it uses. 987 has no
        // separator to replace.
        string expected = line.Replace("1 234", TarvelText.FormatScore(1234));
        Assert.Equal(expected, TarvelDuelsTab.DuelStateLine(duel, invited, submitted, mine, theirs, Me));
    }
}
