/*
 * Exercises the player and duel endpoints through requests to a service host that each test starts
 * for itself, so players, tokens and clock changes do not carry over from one test to the next.
 * Replies are read back as TarvelOnline types or compared as a status code together with an error
 * code. The steps within a test build on each other: tokens are replaced, accounts deleted, duels
 * accepted and time moved on, so their order is part of what is checked.
 */
using System.Net;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>Registration, the token rules and who may see what.</summary>
public sealed class PlayerTests
{
    /// <summary>
    /// 43 characters with both - and _ among them, so it meets the length and alphabet rule tested
    /// further down.
    /// </summary>
    const string Key = "k7Hq2w-9ZxYvB_3mNpLr5tUaCd8eFgHjKs1oQiW4XyE";

    /// <summary>
    /// The order is fixed: register, repeat with the same key, collide without a key, then expire.
    /// Expiry comes last because afterwards the key no longer gives the player back.
    /// </summary>
    [Fact]
    public async Task RegistrationIsIdempotentPerNicknameAndKeyUntilTheKeyExpires()
    {
        await using var host = await ServiceHost.StartAsync();
        // Two spaces stand between the words here and one in the name asserted below, so the
        // service collapses the run before it answers.
        var registration = new TarvelOnline.Registration { name = "Łucja  Wspinaczka", skinId = "", registrationKey = Key };
        var first = (await host.Post("/v1/players", registration)).Read<TarvelOnline.Identity>()!;
        Assert.Matches("^[0-9a-f]{32}$", first.id);
        Assert.Equal((97, "Łucja Wspinaczka"), (first.token!.Length, first.name));

        // the reply was lost: the same nickname (in any letter case) and key give the same player back
        var again = (await host.Post("/v1/players", new TarvelOnline.Registration { name = "ŁUCJA wspinaczka", skinId = "", registrationKey = Key })).Read<TarvelOnline.Identity>()!;
        Assert.Equal(first.id, again.id);
        // Repeating the registration keeps the id but replaces the token, and the first token then
        // gets 401.
        Assert.NotEqual(first.token, again.token);
        Assert.Equal(401, (await host.Get("/v1/player", first.token)).Code);
        // the token goes out only when it is issued, never echoed by a read
        var read = (await host.Get("/v1/player", again.token)).Read<TarvelOnline.Identity>()!;
        Assert.Equal((first.id, ""), (read.id, read.token));

        // the nickname is taken for anyone else, under the same-player rule
        var taken = await host.Post("/v1/players", new TarvelOnline.PlayerName { name = "łucja wspinaczka" });
        Assert.Equal((409, "nickname_taken"), (taken.Code, taken.ErrorCode));
        var invalid = await host.Post("/v1/players", new TarvelOnline.PlayerName { name = "   " });
        Assert.Equal((400, "invalid_name"), (invalid.Code, invalid.ErrorCode));

        Assert.Equal(200, (await host.Send(HttpMethod.Post, "/dev/registrations/expire", "{}")).Code);
        // The same object as in the first call goes out again. With its key expired it gets 410,
        // neither the old player nor a fresh account.
        var expired = await host.Post("/v1/players", registration);
        Assert.Equal((410, "account_deleted"), (expired.Code, expired.ErrorCode));
    }

    /// <summary>A registration key is 43 characters of the Base64 URL alphabet, each end of each range included; anything else is refused.</summary>
    [Fact]
    public async Task ARegistrationKeyIsFortyThreeCharactersOfTheUrlAlphabet()
    {
        await using var host = await ServiceHost.StartAsync();
        // Pads start with k up to 43 characters: Key("AZaz09-_") is those 8 and then 35 times k.
        // Inside this method the name hides the class's constant. A start longer than 43 would
        // make the count negative and throw.
        static string Key(string start) => start + new string('k', 43 - start.Length);
        // The one-character starts probe just outside each range in ASCII order: / and : enclose
        // the digits, @ and [ the capitals, the backtick and { the small letters. The two cases
        // built from an empty start have 44 and 42 characters. The letter ż is a single char, so
        // the length stays 43 and only the alphabet rule can refuse it.
        var cases = new (string Key, int Status)[]
        {
            (Key("AZaz09-_"), 200), (new string('z', 43), 200), (new string('0', 43), 200),
            (Key("") + "k", 400), (Key("")[1..], 400),
            (Key("+"), 400), (Key("/"), 400), (Key(":"), 400), (Key("@"), 400), (Key("["), 400), (Key("`"), 400),
            (Key("{"), 400), (Key("="), 400), (Key(" "), 400), (Key("ż"), 400),
        };
        int n = 0;
        foreach (var (key, status) in cases)
        {
            // Each case has its own nickname, Gracz 0, Gracz 1 and so on, because a repeated one
            // could be answered 409 and hide what the key did.
            var answer = await host.Post("/v1/players", new TarvelOnline.Registration { name = "Gracz " + n++, skinId = "", registrationKey = key });
            // A refusal has to carry BadRequestCode as well, so a 400 with another code fails the
            // case.
            Assert.True(status == 200 ? answer.Code == 200 : (answer.Code, answer.ErrorCode) == (400, TarvelOnline.BadRequestCode), $"{key}: {answer.Code} {answer.Body}");
        }
    }

    /// <summary>
    /// One table of calls is run twice: first with bad tokens while the account exists, then with
    /// the real token after its deletion. So 401 stands for a token the service does not accept,
    /// and 410 for one whose account is gone.
    /// </summary>
    [Fact]
    public async Task EveryCallChecksItsTokenAndADeletedAccountOnlyGets410()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Usuwany");
        var other = await host.Register("Zostaje");
        // As long as an issued token, 97 characters, so its length alone does not give it away;
        // "short" covers a wrong length.
        string fakeToken = new string('x', 97);
        var calls = new (HttpMethod Method, string Path, string? Body)[]
        {
            (HttpMethod.Get, "/v1/player", null),
            (HttpMethod.Put, "/v1/player", "{\"name\":\"Nowy\",\"skinId\":\"\"}"),
            (HttpMethod.Get, "/v1/boards/endless", null),
            (HttpMethod.Get, "/v1/boards/daily/previous", null),
            (HttpMethod.Get, "/v1/campaign", null),
            (HttpMethod.Get, "/v1/campaign/levels/3", null),
            (HttpMethod.Get, "/v1/duels", null),
            (HttpMethod.Post, "/v1/runs", "{\"scope\":\"campaign\",\"level\":1,\"rulesVersion\":18}"),
            (HttpMethod.Post, "/v1/regular-runs/start", "{}"),
            // a finish is refused for its token whatever its body holds: an empty one, and one
            // that would pass every other check
            (HttpMethod.Post, "/v1/regular-runs/finish", "{}"),
            (HttpMethod.Post, "/v1/regular-runs/finish", "{\"runId\":\"" + new string('a', 32) + "\",\"scope\":\"endless\",\"seed\":7,\"rulesVersion\":2,\"replay\":\"\"}"),
        };
        foreach (var (method, path, body) in calls)
        {
            foreach (var token in new[] { null, fakeToken, "short" })
            {
                var answer = await host.Send(method, path, body, token);
                Assert.True((401, "unauthorized") == (answer.Code, answer.ErrorCode), $"{method} {path} with {token?.Length} characters: {answer.Code}");
            }
        }

        var deleted = await host.Send(HttpMethod.Delete, "/v1/player", null, player.token);
        Assert.Equal((HttpStatusCode.NoContent, ""), (deleted.Status, deleted.Body));
        // DELETE joins the table only here, so a second deletion must be 410 too and not another
        // 204.
        foreach (var (method, path, body) in calls.Append((HttpMethod.Delete, "/v1/player", null)))
        {
            var answer = await host.Send(method, path, body, player.token);
            Assert.True((410, "account_deleted") == (answer.Code, answer.ErrorCode), $"{method} {path}: {answer.Code}");
        }
        // the nickname is free again, and the other player is untouched
        Assert.Equal(200, (await host.Post("/v1/players", new TarvelOnline.PlayerName { name = "usuwany" })).Code);
        Assert.Equal(200, (await host.Get("/v1/player", other.token)).Code);
    }

    /// <summary>
    /// Follows one duel from invitation through acceptance to expiry. The same call changes its
    /// answer with the duel's state, so the checks on the pending duel must stay ahead of b's
    /// acceptance.
    /// </summary>
    [Fact]
    public async Task OnlyTheTwoPlayersSeeOrAnswerADuelAndOnlyItsOwnerFinishesATicket()
    {
        await using var host = await ServiceHost.StartAsync();
        var a = await host.Register("Wyzywający");
        var b = await host.Register("Wyzwany");
        var c = await host.Register("Obcy");
        var duel = (await host.Post("/v1/duels", new TarvelOnline.Invite { opponentId = b.id }, a.token)).Read<TarvelOnline.Duel>()!;
        string respond = TarvelOnline.DuelRespondPath(duel.id!);
        var accept = new TarvelOnline.DuelResponse { accept = true };

        // An outsider gets 404, as if there were no such duel, while the challenger, who knows of
        // it but may not answer it, gets 403.
        Assert.Equal((404, "unknown_duel"), await Refusal(host.Post(respond, accept, c.token)));
        Assert.Equal((403, "duel_forbidden"), await Refusal(host.Post(respond, accept, a.token)));
        // duel_closed also covers a duel not yet accepted: a gets no ticket until b agrees.
        Assert.Equal((409, "duel_closed"), await Refusal(host.Post("/v1/runs", new TarvelOnline.RunRequest { scope = "duel", duelId = duel.id }, a.token)));
        Assert.Empty((await host.Get("/v1/duels", c.token)).Read<TarvelOnline.DuelList>()!.duels!);
        // a's pending invitation blocks one from b to a, so the direction does not matter.
        Assert.Equal((409, "duel_exists"), await Refusal(host.Post("/v1/duels", new TarvelOnline.Invite { opponentId = a.id }, b.token)));
        Assert.Equal((400, "duel_self"), await Refusal(host.Post("/v1/duels", new TarvelOnline.Invite { opponentId = a.id }, a.token)));

        Assert.Equal(200, (await host.Post(respond, accept, b.token)).Code);
        Assert.Equal((409, "duel_closed"), await Refusal(host.Post(respond, accept, b.token)));
        Assert.Equal((404, "unknown_duel"), await Refusal(host.Post("/v1/runs", new TarvelOnline.RunRequest { scope = "duel", duelId = duel.id }, c.token)));
        var ticket = (await host.Post("/v1/runs", new TarvelOnline.RunRequest { scope = "duel", duelId = duel.id }, a.token)).Read<TarvelOnline.Ticket>()!;
        // The refusals expected for this submission follow from who sends it and from the duel's
        // state, not from its replay.
        var submission = new TarvelOnline.Submission { ticket = ticket.ticket, replay = "AAAA", scope = "duel" };
        Assert.Equal((404, "unknown_ticket"), await Refusal(host.Post(TarvelOnline.RunFinishPath(ticket.ticket!), submission, b.token)));
        // An id that names no ticket gets the same reply as another player's ticket, so the reply
        // does not tell b which of the two it was.
        Assert.Equal((404, "unknown_ticket"), await Refusal(host.Post(TarvelOnline.RunFinishPath(new string('0', 32)), new TarvelOnline.Submission { replay = "AAAA" }, a.token)));

        // an open duel past its time is expired for both, and takes no more results
        await host.SetClock(DateTimeOffset.UtcNow + TarvelService.DuelLifetime + TimeSpan.FromMinutes(1));
        // The clock now stands one minute past DuelLifetime. Single also requires that the expired
        // duel is still listed for b, and only once.
        Assert.Equal("expired", (await host.Get("/v1/duels", b.token)).Read<TarvelOnline.DuelList>()!.duels!.Single().state);
        // The ticket was issued to a while the duel was open, but the duel's state counts again at
        // the finish.
        Assert.Equal((409, "duel_closed"), await Refusal(host.Post(TarvelOnline.RunFinishPath(ticket.ticket!), submission, a.token)));
    }

    /// <summary>
    /// Takes the call as a task, so that it can be written inside an Assert.Equal, and pairs status
    /// with error code so that both are compared at once.
    /// </summary>
    static async Task<(int, string)> Refusal(Task<ServiceHost.Answer> call)
    {
        var answer = await call;
        return (answer.Code, answer.ErrorCode);
    }
}
