using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarvel.Online;
using static Tarvel.Tests.OnlineTestKit;

namespace Tarvel.Tests;

public sealed class TarvelOnlineRequestTests
{
    const string Fallback = "Ranking online jest chwilowo niedostępny.";

    static TarvelOnline.Reply<TarvelOnline.Identity> Ask(TarvelOnline client, string method = "GET", string path = "/v1/player",
        object? body = null, bool authenticate = true, string? ifNoneMatch = null, Func<bool>? cancel = null, Action? eachFrame = null)
    {
        var reply = new TarvelOnline.Reply<TarvelOnline.Identity>();
        Run(client.Request(method, path, body, reply, authenticate, Fallback, ifNoneMatch, cancel), eachFrame);
        return reply;
    }

    public static TheoryData<int, string?, string?, string?, string?> Outcomes()
    {
        string long180 = new('x', 180), long181 = new('x', 181);
        return new()
        {
            // status, body, value's name, error, code
            { 200, "{\"id\":\"p\",\"token\":\"t\",\"name\":\"Zimble\",\"extra\":[1]}", "Zimble", null, null },
            { 201, "{\"name\":\"Nowy\"}", "Nowy", null, null },
            { 200, "", null, "Serwer zwrócił nieczytelną odpowiedź.", null },
            { 200, "<html>proxy</html>", null, "Serwer zwrócił nieczytelną odpowiedź.", null },
            { 200, "[]", null, "Serwer zwrócił nieczytelną odpowiedź.", null },
            { 202, "", null, "Serwer zwrócił nieczytelną odpowiedź.", null },
            { 204, "", null, null, null },
            { 304, "", null, null, null },
            { 409, "{\"error\":\"Kopia w chmurze jest nowsza.\",\"code\":\"backup_conflict\"}", null, "Kopia w chmurze jest nowsza.", "backup_conflict" },
            { 400, "{\"error\":\"" + long180 + "\",\"code\":\"c\"}", null, long180, "c" },
            { 400, "{\"error\":\"" + long181 + "\",\"code\":\"c\"}", null, Fallback, "c" },
            { 422, "{\"error\":\"  \",\"code\":\"daily_closed\"}", null, Fallback, "daily_closed" },
            { 404, "{}", null, Fallback, null },
            { 502, "<html>Bad gateway</html>", null, Fallback, null },
            { 500, "", null, Fallback, null },
            { 500, "{\"error\":\"Awaria.\",\"code\":\"internal\"}", null, "Awaria.", "internal" },
            { 300, "{\"name\":\"Nowy\"}", null, Fallback, null },
            { 302, "{\"error\":\"Przeniesiono.\"}", null, "Przeniesiono.", null },
            { 410, "{\"error\":\"Konto usunięte.\",\"code\":\"account_deleted\"}", null, "Konto usunięte.", "account_deleted" },
        };
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EveryAnswerEndsAsTheOutcomeTableSays(int status, string? body, string? name, string? error, string? code)
    {
        var service = new FakeService { Answer = (_, _) => Task.FromResult(FakeService.Json(status, body)) };
        var reply = Ask(Client(service), authenticate: false);
        Assert.Equal((name, error, code, (long)status), (reply.Value?.name, reply.Error, reply.ErrorCode, reply.Status));
        Assert.Equal(name != null, reply.Success);
        // only the service's own word on a 4xx settles anything: a fault (5xx) with a code is retried
        Assert.Equal(status is >= 400 and < 500 && code != null, reply.ServiceRefusal);
    }

    [Fact]
    public void HeadersCarryJsonTheQuotedRevisionAndTheTokenOnlyForAHeldPlayer()
    {
        var service = new FakeService();
        var client = Client(service);
        Ask(client, "PUT", "/v1/player/backup", new TarvelOnline.PlayerName { name = "Zimble" }, ifNoneMatch: "abc");
        client.SavePlayer(Player(), false);
        Ask(client, "PUT", "/v1/player/backup", new TarvelOnline.PlayerName { name = "Zimble" }, ifNoneMatch: "abc");
        Ask(client, "POST", "/v1/player/restore", new TarvelOnline.RestoreRequest { code = "c" }, authenticate: false);
        Ask(client);

        var (noPlayer, withPlayer, unauthenticated, get) = (service.Requests[0], service.Requests[1], service.Requests[2], service.Requests[3]);
        Assert.Equal("https://tarvel.test/v1/player/backup", withPlayer.Url);
        Assert.Equal("PUT", withPlayer.Method);
        Assert.Equal("application/json", withPlayer.Headers["Accept"]);
        Assert.Equal("\"abc\"", withPlayer.Headers["If-None-Match"]);
        Assert.Equal("application/json; charset=utf-8", withPlayer.Headers["Content-Type"]);
        Assert.Equal("Bearer tok-1", withPlayer.Headers["Authorization"]);
        Assert.Equal("{\"name\":\"Zimble\",\"skinId\":\"\"}", withPlayer.Body);
        Assert.False(noPlayer.Headers.ContainsKey("Authorization"));
        Assert.False(unauthenticated.Headers.ContainsKey("Authorization"));
        Assert.False(get.Headers.ContainsKey("Content-Type"));
        Assert.False(get.Headers.ContainsKey("If-None-Match"));
        Assert.Equal("", get.Body);
    }

    [Fact]
    public void AnswerForAPlayerWhoChangedMeanwhileIsNotRead()
    {
        var release = new TaskCompletionSource<HttpResponseMessage>();
        var service = new FakeService { Answer = (_, _) => release.Task };
        var client = Client(service);
        client.SavePlayer(Player(), false);
        int frame = 0;
        var reply = Ask(client, eachFrame: () =>
        {
            if (++frame == 2) client.SavePlayer(Player(token: "tok-2"), false);
            if (frame == 3) release.SetResult(FakeService.Json(200, "{\"id\":\"x\",\"token\":\"y\"}"));
        });
        Assert.Equal((null, Fallback, 0L), (reply.Value, reply.Error, reply.Status));

        // an authenticated call made without a held player is not subject to that check
        client.ClearPlayer(false);
        service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, "{\"id\":\"x\",\"token\":\"y\"}"));
        Assert.True(Ask(client).Success);
    }

    [Fact]
    public void DeletedAccountSuspendsEveryCallButItsDeletion()
    {
        var service = new FakeService
        {
            Answer = (r, _) => Task.FromResult(r.Method == HttpMethod.Delete
                ? FakeService.Json(204, "")
                : FakeService.Json(410, "{\"error\":\"Konto usunięte.\",\"code\":\"account_deleted\"}")),
        };
        var client = Client(service);

        // unauthenticated (registration, restore): the code is reported, nothing is suspended
        Assert.Equal("account_deleted", Ask(client, "POST", "/v1/players", authenticate: false).ErrorCode);
        Assert.False(client.ProfileRequestsSuspended);

        client.SavePlayer(Player(), false);
        Ask(client, "GET", "/v1/rewards");
        Assert.Equal("tok-1", client.DeletedPlayer?.token);
        Assert.True(client.ProfileRequestsSuspended);

        int sent = service.Requests.Count;
        var later = Ask(client, "GET", "/v1/rewards");
        Assert.Equal((Fallback, 0L, sent), (later.Error, later.Status, service.Requests.Count));
        Assert.Equal(Fallback, Ask(client, "POST", "/v1/player/restore", authenticate: false).Error);
        Assert.Equal(sent, service.Requests.Count);

        var deletion = Ask(client, "DELETE", "/v1/player");
        Assert.Equal((204L, null), (deletion.Status, deletion.Error));
        Assert.Equal(sent + 1, service.Requests.Count);

        client.SavePlayer(Player(token: "tok-new"), replace: true);
        Assert.False(client.ProfileRequestsSuspended);
    }

    [Theory]
    [InlineData(410, "{\"error\":\"Konto usunięte.\",\"code\":\"account_deleted\"}", true)]
    [InlineData(200, "{\"id\":\"0123456789abcdef0123456789abcdef\",\"token\":\"\"}", false)]
    [InlineData(410, "{\"error\":\"Nie ma.\",\"code\":\"gone\"}", false)]
    [InlineData(503, "<html>Service unavailable</html>", false)]
    [InlineData(0, null, false)]
    public void AStray410IsBelievedOnlyWhenThePlayersOwnReadConfirmsIt(int confirmation, string? body, bool deleted)
    {
        var service = new FakeService
        {
            Answer = (r, _) => r.RequestUri!.AbsolutePath == "/v1/player"
                ? confirmation == 0 ? throw new HttpRequestException("offline") : Task.FromResult(FakeService.Json(confirmation, body))
                : Task.FromResult(FakeService.Json(410, "{\"error\":\"Konto usunięte.\",\"code\":\"account_deleted\"}")),
        };
        var client = Client(service);
        client.SavePlayer(Player(), false);

        var reply = Ask(client, "GET", "/v1/rewards");
        // the caller sees the reply it got; the confirming read went out with the same token
        Assert.Equal(("Konto usunięte.", "account_deleted", 410L), (reply.Error, reply.ErrorCode, reply.Status));
        var read = Assert.Single(service.Requests, r => r.Url.EndsWith("/v1/player", StringComparison.Ordinal));
        Assert.Equal(("GET", "Bearer tok-1"), (read.Method, read.Headers["Authorization"]));
        Assert.Equal(deleted, client.ProfileRequestsSuspended);
        Assert.Equal(deleted ? "tok-1" : null, client.DeletedPlayer?.token);

        // not confirmed: the next call that meets a 410 asks again
        Ask(client, "GET", "/v1/rewards");
        Assert.Equal(deleted ? 1 : 2, service.Requests.Count(r => r.Url.EndsWith("/v1/player", StringComparison.Ordinal)));
    }

    [Fact]
    public void ConfirmedDeletionMarksThePlayerDeleted()
    {
        var client = Client(new FakeService { Answer = (_, _) => Task.FromResult(FakeService.Json(204, "")) });
        client.SavePlayer(Player(), false);
        Ask(client, "DELETE", "/v1/player/backup");
        Assert.Null(client.DeletedPlayer);
        Ask(client, "DELETE", "/v1/player");
        Assert.Equal("tok-1", client.DeletedPlayer?.token);

        client.AccountDeletionInFlight = true;
        client.SavePlayer(Player(), replace: true);
        Assert.True(client.ProfileRequestsSuspended);
        Assert.Equal(Fallback, Ask(client).Error);
    }

    [Fact]
    public void CancelAndAbandonBothAbortTheExchange()
    {
        var aborted = 0;
        var service = new FakeService
        {
            Answer = async (_, token) =>
            {
                try { await Task.Delay(Timeout.Infinite, token); }
                catch (OperationCanceledException) { Interlocked.Increment(ref aborted); throw; }
                return FakeService.Json(200, "{}");
            },
        };
        var client = Client(service);
        int frames = 0;
        var reply = Ask(client, cancel: () => ++frames > 3);
        Assert.Equal((null, null, null, 0L), (reply.Value, reply.Error, reply.ErrorCode, reply.Status));

        var routines = new Engine.Routines();
        var handle = routines.Start(client.Request("GET", "/v1/player", null, new TarvelOnline.Reply<TarvelOnline.Identity>(), true, Fallback));
        routines.Resume();
        handle.Stop();
        SpinWait.SpinUntil(() => Volatile.Read(ref aborted) == 2, 5000);
        Assert.Equal(2, aborted);
    }

    [Fact]
    public void WithoutAnAddressNothingCanBeSent()
    {
        var service = new FakeService();
        var reply = Ask(Client(service, address: ""));
        Assert.Equal(("Nie można połączyć się z tym adresem serwera.", 0L), (reply.Error, reply.Status));
        Assert.Empty(service.Requests);
    }

    [Fact]
    public void TransportFailuresGiveTheFallbackWithoutAStatus()
    {
        var service = new FakeService { Answer = (_, _) => throw new HttpRequestException("connection refused") };
        var reply = Ask(Client(service));
        Assert.Equal((Fallback, 0L, null), (reply.Error, reply.Status, reply.ErrorCode));
    }

    // ---- against a real socket on this machine, through the client's own HTTP stack ----

    sealed class LoopbackServer : IDisposable
    {
        readonly HttpListener listener = new();
        public readonly string Address;

        public LoopbackServer(Func<HttpListenerContext, Task> answer)
        {
            var port = FreePort();
            Address = "http://127.0.0.1:" + port;
            listener.Prefixes.Add(Address + "/");
            listener.Start();
            _ = Task.Run(async () =>
            {
                while (listener.IsListening)
                {
                    HttpListenerContext context;
                    try { context = await listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    _ = Task.Run(async () =>
                    {
                        try { await answer(context); context.Response.Close(); }
                        catch (Exception) { }
                    });
                }
            });
        }

        public void Dispose() => listener.Close();
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    static TarvelOnline RealClient(string address) => new(new(), new(), address, developmentBuild: true);

    [Fact]
    public void RedirectIsNotFollowed()
    {
        int followed = 0;
        using var server = new LoopbackServer(async context =>
        {
            if (context.Request.Url!.AbsolutePath == "/elsewhere") { Interlocked.Increment(ref followed); return; }
            context.Response.StatusCode = 302;
            context.Response.RedirectLocation = "/elsewhere";
            await context.Response.OutputStream.WriteAsync("{\"error\":\"\"}"u8.ToArray());
        });
        var client = RealClient(server.Address);
        client.SavePlayer(Player(), false);
        var reply = Ask(client);
        Assert.Equal((302L, Fallback), (reply.Status, reply.Error));
        Assert.Equal(0, followed);
    }

    [Fact]
    public void SlowAnswerTimesOutAsNoAnswer()
    {
        using var server = new LoopbackServer(async context =>
        {
            context.Response.StatusCode = 200;
            context.Response.SendChunked = true;
            await context.Response.OutputStream.WriteAsync("{\"name\":"u8.ToArray());
            await context.Response.OutputStream.FlushAsync();
            await Task.Delay(5000); // headers came in time; the body does not
        });
        var client = RealClient(server.Address);
        client.RequestTimeout = TimeSpan.FromMilliseconds(300);
        var reply = Ask(client);
        Assert.Equal((null, Fallback, 0L), (reply.Value, reply.Error, reply.Status));
    }

    [Fact]
    public void RefusedConnectionIsNoAnswer()
    {
        var reply = Ask(RealClient("http://127.0.0.1:" + FreePort()));
        Assert.Equal((Fallback, 0L), (reply.Error, reply.Status));
    }

    [Theory]
    [InlineData(200, "Serwer zwrócił nieczytelną odpowiedź.")]
    [InlineData(500, Fallback)]
    public void AnswerBeyondTheSizeLimitIsUnreadable(int status, string error)
    {
        using var server = new LoopbackServer(async context =>
        {
            context.Response.StatusCode = status;
            context.Response.SendChunked = true; // no length announced: the limit must hold while reading
            var chunk = Encoding.UTF8.GetBytes("{\"error\":\"" + new string('x', 1 << 20));
            for (int i = 0; i < 5; i++)
                await context.Response.OutputStream.WriteAsync(chunk);
        });
        var reply = Ask(RealClient(server.Address));
        Assert.Equal((error, (long)status, null), (reply.Error, reply.Status, reply.ErrorCode));
    }
}
