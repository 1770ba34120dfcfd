/*
 * Runs the app's campaign ranking code against a FakeService, whose Answer delegate scripts each
 * reply and whose Requests list records what was sent. Campaign builds an app with a player and a
 * stored progress; each test then writes the proofs or attempts it needs into the preferences. A
 * routine is either driven directly with Run or started as an online operation and finished with
 * Settle. The assertions cover both the state left in the app and the exact requests, since
 * sending too much is as much a failure as sending too little.
 */
using System.Globalization;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Tests.OnlineTestKit;

namespace Tarvel.Tests;

// The campaign's side of the ranking against a scripted service: the ticket check, the order and
// stopping rules of the proof sync, the frontier attempt, and the stage ranking's reply guard.
[Collection(LocaleCollection.Name)]
public sealed class CampaignRankingTests
{
    /// <summary>
    /// Stage numbers start at 1 and the catalogue at 0, so stage 13 is entry 12.
    /// </summary>
    static TarvelLocation Stage(int n) => TarvelCampaignCatalog.Locations[n - 1];

    /// <summary>
    /// Builds the ticket a service would rightly give for a stage, so a case needs to name only
    /// what it makes wrong. Seed 0 stands for the stage's own seed. The goal uses null for "not
    /// given", which lets a case ask for a goal of 0. A raid gets a date and a goal of 150; other
    /// scopes get no date and the stage's goal under the given rules.
    /// </summary>
    static TarvelOnline.Ticket Ticket(int level, string scope = "campaign", int rules = 18, int seed = 0, int? goal = null) => new()
    {
        ticket = "t", scope = scope, level = level, rulesVersion = rules, special = Stage(level).IsSpecial,
        seed = seed == 0 ? Stage(level).Seed : seed, routeDate = scope == "raid" ? "2026-12-27" : "",
        goalFloor = goal ?? (scope == "raid" ? 150 : Stage(level).GoalFloorForRules(rules, false)),
    };

    public static TheoryData<string, TarvelOnline.Ticket?, string, int, int, int, bool> Tickets()
    {
        // These three tickets are right except for one field that the builder can't set, so the
        // field is spoiled afterwards.
        var finale = Ticket(10);
        finale.special = false;
        var noText = Ticket(3);
        noText.ticket = "";
        var undated = Ticket(12, "raid");
        undated.routeDate = "";
        // After the label and the ticket come the scope, level, rules and seed that were asked
        // for, then the verdict. An asked seed of 0 accepts the stage's own seed; an asked 77
        // accepts only 77, so both 78 and the stage's seed fail. The raid rows test the edges of
        // the goal: 300 passes for stage 12, while 301 and 0 don't.
        return new()
        {
            { "the stage as asked", Ticket(3), "campaign", 3, 18, 0, true },
            { "the asked seed", Ticket(3, seed: 77), "campaign", 3, 18, 77, true },
            { "another seed", Ticket(3, seed: 78), "campaign", 3, 18, 77, false },
            { "a stage seed for an asked seed", Ticket(3), "campaign", 3, 18, 77, false },
            { "another stage", Ticket(4), "campaign", 3, 18, 0, false },
            { "another rules version", Ticket(3, rules: 17), "campaign", 3, 18, 0, false },
            { "a finale not marked special", finale, "campaign", 10, 18, 0, false },
            { "another goal", Ticket(3, goal: 999), "campaign", 3, 18, 0, false },
            { "another scope", Ticket(3, "raid"), "campaign", 3, 18, 0, false },
            { "no ticket text", noText, "campaign", 3, 18, 0, false },
            { "no ticket", null, "campaign", 3, 18, 0, false },
            { "a stage out of range", Ticket(3), "campaign", 101, 18, 0, false },
            { "a raid goal within the legacy goal", Ticket(12, "raid", goal: 300), "raid", 12, 18, 0, true },
            { "a raid goal above it", Ticket(12, "raid", goal: 301), "raid", 12, 18, 0, false },
            { "a raid goal of 0", Ticket(12, "raid", goal: 0), "raid", 12, 18, 0, false },
            { "a raid without its date", undated, "raid", 12, 18, 0, false },
        };
    }

    /// <summary>
    /// The first argument only names the case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tickets))]
    public void ATicketMustBeForWhatWasAsked(string _, TarvelOnline.Ticket? ticket, string scope, int level, int rules, int seed, bool valid) =>
        Assert.Equal(valid, TarvelApp.ValidCampaignTicket(ticket, scope, level, rules, seed));

    /// <summary>A registered app whose campaign stands at 12, with proofs for 13 and 15 and stage 14 passed.</summary>
    static OnlineApp Campaign(int progress = 12)
    {
        // Only the player and the progress are set up here. Proofs, skipped stages and attempts
        // are left to each test, and the caller must dispose the app.
        var app = new OnlineApp();
        app.Online.SavePlayer(Player(), false);
        // Keeps the saved player and the local profile in agreement about the equipped skin.
        app.Online.Player!.skinId = app.App.profile.EquippedSkin.Id;
        var store = app.Harness.Platform.Preferences;
        store.SetInt(app.App.CampaignProgressKey, progress);
        return app;
    }

    /// <summary>
    /// A stored proof is the route's seed, a colon and the tape, under a key made of the stage and
    /// rules version 18. The tape can be a dummy because the scripted service never plays it.
    /// </summary>
    static void Proof(OnlineApp app, int stage, int seed) =>
        app.Harness.Platform.Preferences.SetString(app.App.CampaignProofKey(stage, 18), seed.ToString(CultureInfo.InvariantCulture) + ":AAAA");

    /// <summary>
    /// Drops host and query, so a recorded request can be compared with the path constants. Inside
    /// this class the name hides System.IO.Path.
    /// </summary>
    static string Path(FakeService.Seen seen) => new Uri(seen.Url).AbsolutePath;

    /// <summary>
    /// Works only on requests sent to RunsPath, whose body is a RunRequest.
    /// </summary>
    static int TicketLevel(FakeService.Seen seen) => TarvelOnline.ReadJson<TarvelOnline.RunRequest>(seen.Body)!.level;

    /// <summary>
    /// The argument decides how the service answers stage 13's ticket request; stage 15 is accepted
    /// whenever it is asked for. What happens to 15 therefore shows whether the failure at 13
    /// stopped the sync.
    /// </summary>
    [Theory]
    [InlineData("accepted")]
    [InlineData("mismatch")]
    [InlineData("unavailable")]
    public void StoredProofsGoUpInStageOrderAndOnlyARetryableFailureStopsTheSync(string thirteen)
    {
        using var app = Campaign();
        app.App.profile.SetCampaignSkippedLevels([14]);
        Proof(app, 13, Stage(13).Seed);
        Proof(app, 15, Stage(15).Seed);
        // The service's memory of the player's progress. The answers below read and raise it, so a
        // standing read after an upload reports the new level.
        int completed = 12;
        app.Service.Answer = (request, _) =>
        {
            string path = request.RequestUri!.AbsolutePath;
            if (path == TarvelOnline.CampaignPath)
                return Task.FromResult(FakeService.Json(200,
                    $"{{\"completedLevel\":{completed},\"skippedLevels\":[14]}}"));
            if (path == TarvelOnline.RunsPath)
            {
                int level = TarvelOnline.ReadJson<TarvelOnline.RunRequest>(request.Content!.ReadAsStringAsync().Result)!.level;
                if (level == 13 && thirteen == "unavailable")
                    return Task.FromResult(FakeService.Json(503, "{}"));
                // Seed 5 gives a ticket for a route other than the stored proof's; 0 lets the
                // builder use the stage's own seed.
                var ticket = Ticket(level, seed: level == 13 && thirteen == "mismatch" ? 5 : 0);
                // The stage goes into the ticket text, for example "t13", so that the finish
                // request can be traced back to its stage.
                ticket.ticket = "t" + level;
                return Task.FromResult(FakeService.Json(200, TarvelOnline.WriteJson(ticket)));
            }
            // The finish path carries the ticket as its third segment; dropping the leading "t"
            // turns "t13" into 13.
            int stage = int.Parse(path.Split('/')[3][1..], CultureInfo.InvariantCulture);
            // Finishing 15 reports 15 as completed, because the skipped stage 14 leaves no gap
            // after 13.
            completed = stage == 13 ? 13 : 15;
            return Task.FromResult(FakeService.Json(200, $"{{\"completed\":true,\"campaignLevel\":{completed},\"scope\":\"campaign\"}}"));
        };
        // The sync reports its outcome through this object, which is read once the routine has
        // ended.
        var sync = new TarvelApp.CampaignProgressSync();
        Run(app.App.SyncCampaignProgress("Zimble", 100, sync));

        var sent = app.Service.Requests.Where(r => Path(r) == TarvelOnline.RunsPath).Select(TicketLevel).ToArray();
        var finished = app.Service.Requests.Count(r => Path(r).EndsWith("/finish", StringComparison.Ordinal));
        switch (thirteen)
        {
            case "accepted":
                // Stage 14 has no proof and was skipped, so no ticket is asked for it.
                Assert.Equal([13, 15], sent);
                Assert.Equal(2, finished);
                Assert.True(sync.Uploaded && !sync.Retry);
                Assert.Contains(13, app.App.VerifiedCampaignStages);
                Assert.Contains(15, app.App.VerifiedCampaignStages);
                break;
            case "mismatch":
                // the route the service names is not the proof's: final for that stage, the next goes on
                Assert.Equal([13, 15], sent);
                // Only stage 15 reaches the finish; stage 13 ended at its ticket.
                Assert.Equal(1, finished);
                Assert.DoesNotContain(13, app.App.VerifiedCampaignStages);
                break;
            default:
                // The 503 ends the sync before stage 15 is asked for, and Retry records that
                // another run is worthwhile.
                Assert.Equal([13], sent);
                Assert.Equal(0, finished);
                Assert.True(sync.Retry);
                break;
        }
    }

    /// <summary>
    /// The upload takes two requests: one for a ticket, one that hands in the tape under it. The
    /// rules version 17 and seed 77 must reach the ticket request unchanged, because a proof holds
    /// only for the route and rules it was played on.
    /// </summary>
    [Fact]
    public void AProofGoesUpUnderARankingOnlyTicketForItsStageRouteAndRules()
    {
        using var app = Campaign();
        // The ticket matches the rules and seed passed to the upload below; a ticket for another
        // route would end the upload before the finish.
        app.Service.Answer = (request, _) => Task.FromResult(request.RequestUri!.AbsolutePath == TarvelOnline.RunsPath
            ? FakeService.Json(200, TarvelOnline.WriteJson(Ticket(13, rules: 17, seed: 77)))
            : FakeService.Json(200, "{\"completed\":true,\"campaignLevel\":13,\"scope\":\"campaign\"}"));
        var finish = new TarvelOnline.Reply<TarvelOnline.RunResult>();
        Run(app.App.UploadCampaignProof(13, 17, 77, "AAAA", "Zimble", finish));

        Assert.True(finish.Success);
        Assert.Equal(2, app.Service.Requests.Count);
        var asked = TarvelOnline.ReadJson<TarvelOnline.RunRequest>(app.Service.Requests[0].Body)!;
        Assert.Equal(("campaign", true, 13, 77, 17), (asked.scope, asked.rankingOnly, asked.level, asked.routeSeed, asked.rulesVersion));
        Assert.Equal(TarvelOnline.RunFinishPath("t"), Path(app.Service.Requests[1]));
        var sent = TarvelOnline.ReadJson<TarvelOnline.Submission>(app.Service.Requests[1].Body)!;
        Assert.Equal(("t", "AAAA"), (sent.ticket, sent.replay));
    }

    [Theory]
    // how the ticket is answered, the name the upload was started under; what the upload ends with
    [InlineData("other route", "Zimble", 422, "route_mismatch")]
    [InlineData("refused", "Zimble", 409, "stage_locked")]
    [InlineData("unavailable", "Zimble", 503, null)]
    [InlineData("other route", "Inny", 0, null)]  // renamed meanwhile: the upload is dropped unanswered
    [InlineData("refused", "Inny", 0, null)]
    public void AProofStopsAfterItsTicketWhenTheTicketIsRefusedForeignOrTheNameChanged(string answer, string name, long status, string? code)
    {
        using var app = Campaign();
        app.Service.Answer = (_, _) => Task.FromResult(answer switch
        {
            "other route" => FakeService.Json(200, TarvelOnline.WriteJson(Ticket(13, seed: 5))),
            "refused" => FakeService.Json(409, "{\"error\":\"Etap zamknięty.\",\"code\":\"stage_locked\"}"),
            _ => FakeService.Json(503, "{}"),
        });
        var finish = new TarvelOnline.Reply<TarvelOnline.RunResult>();
        // Seed 0 asks for the stage's own route, so the ticket with seed 5 is foreign. The service
        // answered 200 there, yet the reply ends as 422: the app sets that status itself when the
        // ticket doesn't fit.
        Run(app.App.UploadCampaignProof(13, 18, 0, "AAAA", name, finish));
        // One request means the tape was not sent in any of these cases.
        Assert.Single(app.Service.Requests);
        Assert.Equal((status, code), (finish.Status, finish.ErrorCode));
        Assert.False(finish.Success);
        // Status 0 marks the renamed rows, where the reply stays unanswered and has no error text
        // to compare.
        if (answer == "other route" && status != 0)
            Assert.Equal(TarvelApp.CampaignRouteMismatch, finish.Error);
        if (answer == "refused" && status != 0)
            Assert.Equal("Etap zamknięty.", finish.Error);
    }

    /// <summary>
    /// The stored attempt reached floor 240, so a known 200 is beaten, while 240 and 250 are not:
    /// an equal floor isn't worth an upload.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(240, false)]
    [InlineData(250, false)]
    public void TheFrontierAttemptGoesUpOnlyWhenItBeatsWhatTheRankingKnows(int known, bool uploaded)
    {
        // With 15 stages completed the frontier is stage 16, the stage the stored attempt belongs
        // to.
        using var app = Campaign(15);
        app.App.view = View.Online;
        app.Harness.Platform.Preferences.SetString(app.App.CampaignAttemptKey(16, 18),
            TarvelOnline.WriteJson(new TarvelProfile.CampaignBestAttempt { seed = Stage(16).Seed, floor = 240, replay = "AAAA" }));
        app.Service.Answer = (request, _) => Task.FromResult(request.RequestUri!.AbsolutePath switch
        {
            TarvelOnline.CampaignPath => FakeService.Json(200, $"{{\"completedLevel\":15,\"nextFloor\":{known}}}"),
            TarvelOnline.RunsPath => FakeService.Json(200, TarvelOnline.WriteJson(Ticket(16))),
            _ => FakeService.Json(200, "{\"floor\":240,\"scope\":\"campaign\"}"),
        });
        app.App.onlineVisit++;
        app.App.StartOnlineOperation(app.App.LoadCampaignCompetition());
        app.Settle();
        var paths = app.Service.Requests.Select(Path).ToArray();
        // Paths are compared whole, so the finish request, which has a longer path, is not counted
        // as a second ticket.
        Assert.Equal(uploaded ? 1 : 0, paths.Count(p => p == TarvelOnline.RunsPath));
        // an accepted upload reads the standing again
        Assert.Equal(uploaded ? 2 : 1, paths.Count(p => p == TarvelOnline.CampaignPath));
        // The standing is kept whether or not an attempt goes up.
        Assert.NotNull(app.App.campaignStanding);
    }

    [Theory]
    // the floor the ranking knows, how the service answers the frontier attempt's upload; the
    // standing reads and tickets over two uploads of the queue
    [InlineData(200, 503, 2, 2)] // unavailable: the next upload of the queue tries again
    [InlineData(200, 422, 1, 1)] // refused for good: not again
    [InlineData(250, 200, 1, 0)] // the ranking knows better: nothing to send, and no second look
    public void AFrontierBackfillRunsAgainOnlyAfterAFailureThatMayStillSucceed(int known, int status, int reads, int tickets)
    {
        using var app = Campaign(15);
        app.Harness.Platform.Preferences.SetString(app.App.CampaignAttemptKey(16, 18),
            TarvelOnline.WriteJson(new TarvelProfile.CampaignBestAttempt { seed = Stage(16).Seed, floor = 240, replay = "AAAA" }));
        // The ticket is granted in all rows, so the status under test comes into play only when
        // the attempt is handed in.
        app.Service.Answer = (request, _) => Task.FromResult(request.RequestUri!.AbsolutePath switch
        {
            TarvelOnline.CampaignPath => FakeService.Json(200, $"{{\"completedLevel\":15,\"nextFloor\":{known}}}"),
            TarvelOnline.RunsPath => FakeService.Json(200, TarvelOnline.WriteJson(Ticket(16))),
            _ => FakeService.Json(status, status == 503 ? "{}" : "{\"error\":\"Zapis odrzucony.\",\"code\":\"replay_rejected\"}"),
        });
        // The flag is raised once for two uploads. Whether the second one does any campaign work
        // depends on what the first left behind: after the 503 it reads and asks again, giving 2
        // and 2, while after a final answer it sends nothing more.
        app.App.needsCampaignBackfill = true;
        Run(app.App.UploadRankedDraft());
        Run(app.App.UploadRankedDraft());
        Assert.Equal(reads, app.Service.Requests.Count(r => Path(r) == TarvelOnline.CampaignPath));
        Assert.Equal(tickets, app.Service.Requests.Count(r => Path(r) == TarvelOnline.RunsPath));
    }

    /// <summary>
    /// Stage 7 is asked for and on show, but the reply names stage 8. It must not be stored under
    /// either number, or one stage's ranking could appear as another's.
    /// </summary>
    [Fact]
    public void AStageRankingForAnotherStageIsNotKeptAndSaysSo()
    {
        using var app = Campaign();
        app.App.ShowScreen(app.App.CompetitionScreen);
        app.App.CompetitionScreen.competitionLevel = 7;
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, "{\"level\":8,\"bestFloor\":90}"));
        app.App.StartOnlineOperation(app.App.LoadCampaignLevelRanking(7, app.App.onlineVisit));
        app.Settle();
        Assert.False(app.App.campaignLevelBoards.ContainsKey(7));
        Assert.False(app.App.campaignLevelBoards.ContainsKey(8));
        Assert.Equal(TarvelApp.CampaignLevelBoardMissing, app.App.onlineMessage);

        // The same request with a matching level is kept, which shows that the level alone caused
        // the refusal above.
        app.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, "{\"level\":7,\"bestFloor\":90}"));
        app.App.StartOnlineOperation(app.App.LoadCampaignLevelRanking(7, app.App.onlineVisit));
        app.Settle();
        Assert.Equal(90, app.App.campaignLevelBoards[7].bestFloor);
    }

    /// <summary>
    /// Goes through three obstacles in turn: no network, a busy online slot, and an account
    /// deletion in flight. The first two must leave their message in the open dialog.
    /// </summary>
    [Fact]
    public void APassIsRefusedWithAMessageOfflineOrWhileOtherWorkRunsAndSendsNothing()
    {
        using var app = Campaign(0);
        // The dialog for stage 1 is opened first, since the messages are read from the map's
        // dialog state.
        app.App.CampaignMap.AskCampaignSkip(1);
        app.Harness.Platform.Network.Reachable = false;
        app.App.RequestCampaignStageSkip(1);
        Assert.Equal(TarvelApp.PassNeedsInternet, app.App.CampaignMap.campaignSkipError);

        app.Harness.Platform.Network.Reachable = true;
        bool released = false;
        // Occupies the online slot until released is set, so the next request meets other work in
        // progress.
        app.App.StartOnlineOperation(OnlineApp.Hold(() => released));
        app.App.RequestCampaignStageSkip(1);
        Assert.Equal(TarvelApp.PassWhileSaving, app.App.CampaignMap.campaignSkipError);
        // The held operation must end before the requests are counted, so that anything it might
        // have let through would show.
        released = true;
        app.Settle();
        Assert.Empty(app.Service.Requests);

        // a suspended account's slot starts nothing: the dialog stays usable
        app.Online.AccountDeletionInFlight = true;
        app.App.RequestCampaignStageSkip(1);
        // A pending flag left on here would keep the dialog waiting for a reply that can't come.
        Assert.False(app.App.campaignSkipPending);
    }
}
