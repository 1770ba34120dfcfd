/*
 * Gives one player a trace in many parts of the service, deletes the account and checks what
 * remains in the store and for the opponent. The long test builds everything up through the public
 * endpoints, then searches the tables directly for the player's id, since the endpoints could hide
 * a row left behind. The order carries the proof: the duel is read before the deletion to compare
 * with afterwards, and the rival is deleted last, when the shared duels lose their second side.
 */
using System.Net;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>What an account's deletion leaves behind: nothing of the player but the tombstone its tokens answer 410 from.</summary>
public sealed class DeletionTests
{
    /// <summary>
    /// Fixed, so that the very same name and key can be registered again after the deletion.
    /// </summary>
    const string Key = "Zq3w-9ZxYvB_3mNpLr5tUaCd8eFgHjKs1oQiW4XyEk7";
    /// <summary>
    /// Noon at +01:00, Warsaw's offset in early March, so the UTC and Warsaw dates agree.
    /// </summary>
    static readonly DateTimeOffset Noon = new(2026, 3, 10, 12, 0, 0, TimeSpan.FromHours(1));

    /// <summary>Every table row that still names the player, in any column.</summary>
    static List<string> RowsNaming(ServiceHost host, string id) => host.Service.Store.Read(db =>
    {
        // each engine lists its tables and columns its own way; an id can only sit in a text column
        bool postgres = host.Service.Store is TarvelPostgresStore;
        // One "table.column" entry for each column that holds the id, however many rows it has.
        // Tables and columns are read from the engine's own catalog, so a table added later is
        // searched without a change here.
        var found = new List<string>();
        foreach (var table in db.Query(postgres
            ? "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema()"
            : "SELECT name FROM sqlite_master WHERE type = 'table'", r => r.GetString(0)))
            foreach (var column in db.Query(postgres
                ? $"SELECT column_name FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = '{table}' AND data_type = 'text'"
                : $"SELECT name FROM pragma_table_info('{table}')", r => r.GetString(0)))
            {
                long count = db.Long($"SELECT COUNT(*) FROM \"{table}\" WHERE \"{column}\" = $0", id);
                if (count > 0)
                    found.Add($"{table}.{column}");
            }
        return found;
    });

    /// <summary>
    /// Checks the status before reading, so a refused ticket fails here and not later in a
    /// recording made from an empty one.
    /// </summary>
    static async Task<TarvelOnline.Ticket> Ticket(ServiceHost host, string token, TarvelOnline.RunRequest request)
    {
        var answer = await host.Post("/v1/runs", request, token);
        Assert.Equal(200, answer.Code);
        return answer.Read<TarvelOnline.Ticket>()!;
    }

    [Fact]
    public async Task ADeletedPlayerLeavesNoRowAndTheOpponentKeepsTheDuelAgainstADeletedPlayer()
    {
        await using var host = await ServiceHost.StartAsync();
        await host.SetClock(Noon);
        // Taken from the service's own calendar, so the attempt and the raid name the day that the
        // service expects.
        string today = TarvelWarsawCalendar.Date(Noon);
        var registered = await host.Post("/v1/players", new TarvelOnline.Registration { name = "Odchodzi", skinId = "", registrationKey = Key });
        var gone = registered.Read<TarvelOnline.Identity>()!;
        var rival = await host.Register("Zostaje");

        // a bit of everything: a daily attempt and a climb, a raid and a stage proof, a won duel and an open one, a copy and a link
        string runId = Guid.NewGuid().ToString("N");
        Assert.Equal(200, (await host.Post("/v1/regular-runs/start", new TarvelOnline.DailyRouteStart { runId = runId, routeDate = today, rulesVersion = 18 }, gone.token)).Code);
        var golden = GoldenTape.Load("ranked-7-v18.tape");
        Assert.Equal(200, (await host.Post("/v1/regular-runs/finish", new TarvelOnline.RegularResultRequest
        {
            runId = Guid.NewGuid().ToString("N"), scope = "endless", routeDate = "", replay = golden.Tape, rulesVersion = golden.Rules, seed = golden.Seed, loadout = golden.Loadout,
        }, gone.token)).Code);
        // The raid and the stage need a ticket first: their recordings are made from it, and the
        // finish call names it in both path and body.
        var raid = await Ticket(host, gone.token!, new() { scope = "raid", runId = Guid.NewGuid().ToString("N"), routeDate = today, rulesVersion = 18 });
        Assert.Equal(200, (await host.Post(TarvelOnline.RunFinishPath(raid.ticket!), new TarvelOnline.Submission { ticket = raid.ticket, replay = TapeKit.RecordRaid(raid, 3, 900).Tape }, gone.token)).Code);
        var stage = await Ticket(host, gone.token!, new() { scope = "campaign", level = 2, rulesVersion = 18, rankingOnly = true });
        Assert.Equal(200, (await host.Post(TarvelOnline.RunFinishPath(stage.ticket!), new TarvelOnline.Submission { ticket = stage.ticket, replay = TapeKit.RecordCampaign(stage, 3, 900).Tape }, gone.token)).Code);

        // The duel has to be accepted by the rival before either side can draw a ticket for it.
        var won = (await host.Post("/v1/duels", new TarvelOnline.Invite { opponentId = rival.id }, gone.token)).Read<TarvelOnline.Duel>()!;
        Assert.Equal(200, (await host.Post(TarvelOnline.DuelRespondPath(won.id!), new TarvelOnline.DuelResponse { accept = true }, rival.token)).Code);
        // Both sides climb the same duel route, the leaver for 2400 ticks and the rival for 200,
        // so that the leaver wins; the state read below confirms it.
        foreach (var (player, ticks) in new[] { (gone, 2400), (rival, 200) })
        {
            var ticket = await Ticket(host, player.token!, new() { scope = "duel", duelId = won.id });
            var answer = await host.Post(TarvelOnline.RunFinishPath(ticket.ticket!), new TarvelOnline.Submission { ticket = ticket.ticket, replay = TapeKit.RecordDuel(ticket.routeDate!, 11, ticks).Tape }, player.token);
            Assert.Equal(200, answer.Code);
        }
        // Read while this is the only duel, as `Single` would throw once the second exists. Its
        // points are compared again after the deletion.
        var before = (await host.Get("/v1/duels", rival.token)).Read<TarvelOnline.DuelList>()!.duels!.Single();
        Assert.Equal(("complete", gone.id), (before.state, before.winnerId));
        // The rival invites this time and nobody answers, so the deletion meets an open duel with
        // the leaver on the receiving side.
        var open = (await host.Post("/v1/duels", new TarvelOnline.Invite { opponentId = gone.id }, rival.token)).Read<TarvelOnline.Duel>()!;
        Assert.Equal(200, (await host.Send(HttpMethod.Put, TarvelOnline.BackupPath, TarvelOnline.WriteJson(new TarvelOnline.BackupRequest
        {
            code = TarvelOnline.CreateCloudCode(), progress = ProgressKit.Payload("Odchodzi"), writeRevision = Guid.NewGuid().ToString("N"),
        }), gone.token)).Code);
        // Linking takes three steps in order: the start returns a page and a challenge, the
        // sign-in page is answered, and the completion presents that challenge.
        var link = (await host.Post(TarvelOnline.SocialStartPath, new TarvelOnline.SocialStartRequest { provider = "google", link = true, language = 0 }, gone.token))
            .Read<TarvelOnline.SocialStartReceipt>()!;
        Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(new Uri(link.url!), "tester-2"));
        Assert.Equal(200, (await host.Post(TarvelOnline.SocialCompletePath, new TarvelOnline.SocialCompleteRequest { challenge = link.challenge, name = "", link = true }, gone.token)).Code);
        // Shows that the search does find the player before the deletion; without this, finding
        // almost nothing afterwards would prove little.
        Assert.Contains("social_accounts.player_id", RowsNaming(host, gone.id!));

        Assert.Equal(HttpStatusCode.NoContent, (await host.Send(HttpMethod.Delete, "/v1/player", null, gone.token)).Status);

        // only the tombstone that answers its tokens with 410
        Assert.Equal(["players.id"], RowsNaming(host, gone.id!));
        // The token is still recognised, which is why one row has to stay: without it the answer
        // could not tell a deleted account from an unknown token.
        Assert.Equal((410, "account_deleted"), await Code(host.Get("/v1/player", gone.token)));

        // the rival keeps both duels, lost and ended, against a side without a player
        var duels = (await host.Get("/v1/duels", rival.token)).Read<TarvelOnline.DuelList>()!.duels!;
        // The leaver's id and name are blanked and a fixed marker stands as the winner, but the
        // points and the rival's own side stay, so the lost duel does not turn into a win.
        var lost = duels.Single(d => d.id == won.id);
        Assert.Equal(("complete", "", "", TarvelService.DeletedWinner, before.fromPoints, rival.id), (lost.state, lost.fromId, lost.fromName, lost.winnerId, lost.fromPoints, lost.toId));
        // The unanswered invitation expires, and here the receiving side is the blank one.
        var ended = duels.Single(d => d.id == open.id);
        Assert.Equal(("expired", "", ""), (ended.state, ended.toId, ended.toName));
        // The leaver had a result on this board, so it has to be readable without its player.
        Assert.Equal(200, (await host.Get("/v1/boards/endless", rival.token)).Code);

        // the nickname and its registration key are free: the same pair makes a new player
        var again = (await host.Post("/v1/players", new TarvelOnline.Registration { name = "Odchodzi", skinId = "", registrationKey = Key })).Read<TarvelOnline.Identity>()!;
        // A different id means that the key led to a new account and not back to the deleted one.
        Assert.NotEqual(gone.id, again.id);

        // once the rival goes too, nothing of either duel is left
        Assert.Equal(HttpStatusCode.NoContent, (await host.Send(HttpMethod.Delete, "/v1/player", null, rival.token)).Status);
        // A duel is kept for as long as one side still has a player. The newly registered player
        // took part in none, so the table is empty.
        Assert.Equal(0, host.Service.Store.Read(db => db.Long("SELECT COUNT(*) FROM duels")));
    }

    /// <summary>
    /// Takes the status and code from one answer, so both can be compared at once without sending
    /// the request twice.
    /// </summary>
    static async Task<(int, string)> Code(Task<ServiceHost.Answer> call)
    {
        var answer = await call;
        return (answer.Code, answer.ErrorCode);
    }
}
