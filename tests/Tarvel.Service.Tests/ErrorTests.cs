/*
 * Runs one service host through a table of bad requests, in order and with a single registered
 * player, and checks each reply's status, error code and message. As the cases share the host,
 * damage done by one of them can show in a later one. The closing read with the same token must
 * still succeed, so a service that refused correctly but stopped working afterwards fails too.
 */
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>Bad input gets a clear {error, code} reply with a 4xx status, never a 500 or a stack trace.</summary>
public sealed class ErrorTests
{
    [Fact]
    public async Task MalformedOversizeAndUnknownRequestsGetErrorBodies()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Tester");
        // Each row holds the request and the exact status and code it must get; Auth decides
        // whether the player's token goes with it. A known path with a method it does not serve,
        // such as PATCH on /v1/player, expects 404 rather than 405. Level 99999999999 is above the
        // 32-bit maximum of 2147483647 and must still read as an unknown level, not as a failure.
        var cases = new (HttpMethod Method, string Path, string? Body, bool Auth, int Status, string Code)[]
        {
            (HttpMethod.Post, "/v1/players", "{\"name\":", false, 400, "malformed_request"),
            (HttpMethod.Post, "/v1/players", "[1, 2]", false, 400, "malformed_request"),
            (HttpMethod.Post, "/v1/players", "null", false, 400, "malformed_request"),
            (HttpMethod.Post, "/v1/players", "{\"name\": 5}", false, 400, "malformed_request"),
            (HttpMethod.Post, "/v1/players", "", false, 400, "malformed_request"),
            (HttpMethod.Post, "/v1/players", "{\"name\":\"a\",\"skinId\":\"no-such-skin\"}", false, 400, "invalid_skin"),
            (HttpMethod.Post, "/v1/players", "{\"name\":\"a\",\"skinId\":\"\",\"registrationKey\":\"short\"}", false, 400, "bad_request"),
            (HttpMethod.Post, "/v1/regular-runs/finish", "{\"runId\":\"x\",\"scope\":\"endless\"}", true, 400, "bad_request"),
            (HttpMethod.Post, "/v1/regular-runs/finish", "{\"runId\":1.5}", true, 400, "malformed_request"),
            (HttpMethod.Post, "/v1/runs", "{\"scope\":\"campaign\",\"level\":101}", true, 400, "bad_request"),
            (HttpMethod.Post, "/v1/runs", "{\"scope\":\"campaign\",\"level\":3,\"rulesVersion\":4}", true, 422, "unsupported_rules"),
            (HttpMethod.Post, "/v1/runs", "{\"scope\":\"global\"}", true, 400, "bad_request"),
            (HttpMethod.Post, "/v1/runs/%E2%80%AE..%2F/finish", "{}", true, 404, "unknown_ticket"),
            (HttpMethod.Get, "/v1/boards/monthly", null, true, 404, "not_found"),
            (HttpMethod.Get, "/v1/campaign/levels/0", null, true, 404, "unknown_level"),
            (HttpMethod.Get, "/v1/campaign/levels/-3", null, true, 404, "unknown_level"),
            (HttpMethod.Get, "/v1/campaign/levels/99999999999", null, true, 404, "unknown_level"),
            (HttpMethod.Get, "/v1/nothing/here", null, true, 404, "not_found"),
            (HttpMethod.Patch, "/v1/player", "{}", true, 404, "not_found"),
            (HttpMethod.Post, "/v1/campaign/skip", "{\"level\":\"7\"}", true, 400, "malformed_request"),
            (HttpMethod.Post, "/v1/player", "{}", true, 404, "not_found"),
            (HttpMethod.Put, "/v1/player", "{\"name\":\"" + new string('x', 5 * 1024 * 1024) + "\"}", true, 413, "payload_too_large"),
        };
        foreach (var c in cases)
        {
            var answer = await host.Send(c.Method, c.Path, c.Body, c.Auth ? player.token : null);
            // Status and code are compared as one pair, and the message names the request because
            // the loop hides which row failed. Math.Min keeps the slice within bodies shorter than
            // 200 characters.
            Assert.True((c.Status, c.Code) == (answer.Code, answer.ErrorCode), $"{c.Method} {c.Path}: {answer.Code} {answer.Body[..Math.Min(200, answer.Body.Length)]}");
            var error = answer.Read<TarvelOnline.ErrorReply>()!;
            Assert.False(string.IsNullOrWhiteSpace(error.error));
            // Caps the text at 180 characters, so a reply that echoed the oversized name or a
            // stack trace would fail here.
            Assert.True(error.error!.Length <= 180);
        }
        // the service still serves after all that
        Assert.Equal(200, (await host.Get("/v1/player", player.token)).Code);
    }
}
