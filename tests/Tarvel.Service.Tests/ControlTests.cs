/*
 * Exercises the /dev endpoints that plant faults, move the clock and delete players, and checks
 * that they are absent when the host starts without development mode. The fault test plants a
 * fault with one request and watches its effect on an ordinary board request. Planted faults are
 * state held by the service and used up by matching requests, so the number and order of board
 * calls between two plantings is part of what is tested.
 */
using System.Net;
using System.Text.Json;

namespace Tarvel.Service.Tests;

/// <summary>The development controls: faults as the client must survive them, and nothing of it without --development.</summary>
public sealed class ControlTests
{
    /// <summary>
    /// Builds the body for planting a fault on the endless board. By default it hits one GET;
    /// `times` sets how many requests it lasts for, and -1 keeps it until it is cleared.
    /// </summary>
    static string Fault(string kind, int status = 0, string body = "", int delayMs = 0, int times = 1, string method = "GET") =>
        JsonSerializer.Serialize(new { method, path = "/v1/boards/endless", kind, status, body, delayMs, times });

    [Fact]
    public async Task InjectedFaultsAnswerAsAskedAndWearOff()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Awaria");
        // Every call uses up one turn of a planted fault that matches, so an extra call would
        // shift the results after it.
        async Task<ServiceHost.Answer> Board() => await host.Get("/v1/boards/endless", player.token);
        // A "status" body comes back word for word, JSON or not. "nonjson" and "empty" are given
        // no body and answer with their own, and for "redirect" the body argument is no part of
        // the answer, which stays empty.
        var cases = new (string Fault, HttpStatusCode Status, string Body)[]
        {
            (Fault("status", 503, "{\"error\":\"Przerwa techniczna.\",\"code\":\"maintenance\"}"), HttpStatusCode.ServiceUnavailable, "{\"error\":\"Przerwa techniczna.\",\"code\":\"maintenance\"}"),
            (Fault("status", 429, "nie-json"), HttpStatusCode.TooManyRequests, "nie-json"),
            (Fault("nonjson", 502), HttpStatusCode.BadGateway, "<html><body>Bad gateway</body></html>"),
            (Fault("empty"), HttpStatusCode.OK, ""),
            (Fault("redirect", body: "https://example.invalid/"), HttpStatusCode.Found, ""),
        };
        foreach (var (fault, status, body) in cases)
        {
            Assert.Equal(204, (await host.Send(HttpMethod.Post, "/dev/faults", fault)).Code);
            var answer = await Board();
            Assert.Equal((status, body), (answer.Status, answer.Body));
            // The second request is answered normally because the fault was planted for one turn.
            Assert.Equal(200, (await Board()).Code);
        }

        // Two turns, so two requests fail without any HTTP answer, seen as an exception and not a
        // status, and the third gets through.
        Assert.Equal(204, (await host.Send(HttpMethod.Post, "/dev/faults", Fault("drop", times: 2))).Code);
        await Assert.ThrowsAsync<HttpRequestException>(Board);
        await Assert.ThrowsAsync<HttpRequestException>(Board);
        Assert.Equal(200, (await Board()).Code);

        // A delay holds back the normal answer without replacing it, so the status stays 200. The
        // bound of 350 ms leaves 50 ms for differences between timers.
        Assert.Equal(204, (await host.Send(HttpMethod.Post, "/dev/faults", Fault("delay", delayMs: 400, times: -1))).Code);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(200, (await Board()).Code);
        Assert.True(watch.ElapsedMilliseconds >= 350, $"answered after {watch.ElapsedMilliseconds} ms");
        // a fault of another method leaves this one alone; clearing ends the lasting one
        Assert.Equal(204, (await host.Send(HttpMethod.Delete, "/dev/faults")).Code);
        // The path is the same and only the method differs: the GET passes untouched, then the
        // POST meets the fault.
        Assert.Equal(204, (await host.Send(HttpMethod.Post, "/dev/faults", Fault("status", 500, "{}", method: "POST"))).Code);
        Assert.Equal(200, (await Board()).Code);
        Assert.Equal(500, (await host.Send(HttpMethod.Post, "/v1/boards/endless", "{}", player.token)).Code);

        // An unknown kind is refused when it is planted, not when a request would meet it.
        Assert.Equal(400, (await host.Send(HttpMethod.Post, "/dev/faults", Fault("explode"))).Code);
        Assert.Equal(204, (await host.Send(HttpMethod.Post, $"/dev/players/{player.id}/delete", "{}")).Code);
        // The board is asked twice, once for the status and once for the code, so the refusal also
        // has to repeat.
        Assert.Equal((410, "account_deleted"), ((await Board()).Code, (await Board()).ErrorCode));
    }

    [Fact]
    public async Task TheClockRefusesTimesNoDayBoundaryCanBeComputedFor()
    {
        await using var host = await ServiceHost.StartAsync();
        var player = await host.Register("Zegar");
        await host.SetClock(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero));
        // The first two lie at the ends of what `DateTimeOffset` can hold. One second before the
        // year 10000 in UTC is already past it in Warsaw, and the first instant of year 1 has no
        // day before it; the third is no time at all.
        foreach (var body in new[] { "{\"now\":\"9999-12-31T23:59:59Z\"}", "{\"now\":\"0001-01-01T00:00:00Z\"}", "{\"now\":\"jutro\"}" })
        {
            var answer = await host.Send(HttpMethod.Post, "/dev/clock", body);
            Assert.Equal((400, "bad_request"), (answer.Code, answer.ErrorCode));
        }
        // nothing of a refused time stuck: the clock still stands where it was set and the service answers
        var clock = await host.Send(HttpMethod.Post, "/dev/clock", "{\"advanceSeconds\":60}");
        // Sixty seconds from the noon set above is 12:01 on the same day, so the date in the reply
        // shows which time the clock advanced from.
        Assert.Equal(200, clock.Code);
        Assert.Contains("2026-12-27", clock.Body);
        // The daily board depends on the day's boundaries, so it would be among the first to break
        // on an unusable clock.
        Assert.Equal(200, (await host.Get("/v1/boards/daily", player.token)).Code);
    }

    [Fact]
    public async Task WithoutDevelopmentThereAreNoControls()
    {
        // The bodies below are valid JSON and the paths are those of the controls, so a 404 comes
        // from the missing endpoint and not from a bad request.
        await using var host = await ServiceHost.StartAsync(development: false);
        foreach (var path in new[] { "/dev/clock", "/dev/settle", "/dev/faults", "/dev/registrations/expire", "/dev/players/0123456789abcdef0123456789abcdef/delete" })
        {
            var answer = await host.Send(HttpMethod.Post, path, "{}");
            Assert.Equal((404, "not_found"), (answer.Code, answer.ErrorCode));
        }
    }
}
