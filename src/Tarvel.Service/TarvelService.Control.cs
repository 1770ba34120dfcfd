using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

/// <summary>
/// The control API for tests, mapped only when the service runs with --development: the clock,
/// settlement, injected faults, server-side account deletion and registration key expiry.
/// </summary>
public sealed partial class TarvelService
{
    /// <summary>Body of the clock call: an ISO 8601 instant, or seconds to move on by.</summary>
    public sealed class ClockRequest
    {
        public string? now;
        public int advanceSeconds;
    }

    public sealed class ClockReply
    {
        public string? now;
        public string? today;
    }

    public sealed class CountReply
    {
        public int count;
    }

    /// <summary>
    /// A fault on one route. Kinds: "status" (the status with the body as JSON), "nonjson" (the
    /// status with an HTML page), "empty" (200 with no body), "redirect" (302 to the body, or "/"),
    /// "delay" (the call answers normally after delayMs), "drop" (the connection is cut without an
    /// answer). An empty method matches every method; times -1 keeps the fault on.
    /// </summary>
    public sealed class Fault
    {
        public string? method;
        public string? path;
        public string? kind;
        public int status;
        public string? body;
        public int delayMs;
        public int times = 1;
    }

    readonly List<Fault> faults = [];

    void MapControl(WebApplication web)
    {
        web.MapPost("/dev/clock", Call(SetClock));
        web.MapPost("/dev/settle", Call(async _ => Ok(new CountReply { count = await SettleAsync().ConfigureAwait(false) })));
        web.MapPost("/dev/faults", Call(AddFault));
        web.MapDelete("/dev/faults", Call(_ =>
        {
            lock (faults)
                faults.Clear();
            return Task.FromResult(new Reply(204, null));
        }));
        web.MapPost("/dev/players/{id}/delete", Call(async context =>
        {
            string id = (string)context.Request.RouteValues["id"]!;
            bool deleted = await Store.DeleteAccountAsync(id, Clock.NowMilliseconds).ConfigureAwait(false);
            return !deleted ? throw new TarvelServiceRefusal(404, TarvelOnline.UnknownPlayerCode, TarvelServiceTexts.UnknownPlayer) : new Reply(204, null);
        }));
        web.MapPost("/dev/registrations/expire", Call(async _ =>
        {
            long now = Clock.NowMilliseconds;
            int count = await Store.ExpireRegistrationsAsync(now).ConfigureAwait(false);
            return Ok(new CountReply { count = count });
        }));
    }

    static readonly DateTimeOffset EarliestClock = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    static readonly DateTimeOffset LatestClock = new(2999, 12, 31, 0, 0, 0, TimeSpan.Zero);

    async Task<Reply> SetClock(HttpContext context)
    {
        var body = await ReadBody<ClockRequest>(context).ConfigureAwait(false);
        var at = Clock.Now;
        if (!string.IsNullOrEmpty(body.now)
            && !DateTimeOffset.TryParse(body.now, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out at))
            throw TarvelServiceRefusal.BadRequest();
        at += TimeSpan.FromSeconds(body.advanceSeconds);
        // A clock near the ends of the calendar breaks every day boundary computed from it (the
        // next Warsaw midnight, the week's end), so such a time is refused, not set.
        if (at < EarliestClock || at > LatestClock)
            throw TarvelServiceRefusal.BadRequest();
        Clock.Set(at);
        return Ok(new ClockReply { now = TarvelWarsawCalendar.Timestamp(Clock.Now), today = Today });
    }

    async Task<Reply> AddFault(HttpContext context)
    {
        var fault = await ReadBody<Fault>(context).ConfigureAwait(false);
        if (string.IsNullOrEmpty(fault.path) || !fault.path.StartsWith('/')
            || fault.kind is not ("status" or "nonjson" or "empty" or "redirect" or "delay" or "drop")
            || (fault.kind is "status" or "nonjson" && fault.status is < 100 or > 599)
            || fault.delayMs is < 0 or > 600_000 || fault.times == 0)
            throw TarvelServiceRefusal.BadRequest();
        lock (faults)
            faults.Add(fault);
        return new Reply(204, null);
    }

    /// <summary>The first fault for this call, used up by one; control calls are never faulted.</summary>
    Fault? TakeFault(HttpRequest request)
    {
        string path = request.Path.Value ?? "";
        if (path.StartsWith("/dev/", StringComparison.Ordinal))
            return null;
        lock (faults)
        {
            int i = faults.FindIndex(f => f.path == path && (string.IsNullOrEmpty(f.method) || string.Equals(f.method, request.Method, StringComparison.OrdinalIgnoreCase)));
            if (i < 0)
                return null;
            var fault = faults[i];
            if (fault.times > 0 && --fault.times == 0)
                faults.RemoveAt(i);
            return fault;
        }
    }

    async Task ApplyFault(HttpContext context, RequestDelegate next)
    {
        var fault = TakeFault(context.Request);
        switch (fault?.kind)
        {
            case null:
                await next(context).ConfigureAwait(false);
                return;
            case "delay":
                try
                {
                    await Task.Delay(fault.delayMs, context.RequestAborted).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                await next(context).ConfigureAwait(false);
                return;
            case "drop":
                context.Abort();
                return;
            case "empty":
                context.Response.StatusCode = 200;
                context.Response.ContentLength = 0;
                return;
            case "redirect":
                context.Response.StatusCode = 302;
                context.Response.Headers.Location = string.IsNullOrEmpty(fault.body) ? "/" : fault.body;
                context.Response.ContentLength = 0;
                return;
            case "nonjson":
                context.Response.StatusCode = fault.status;
                context.Response.ContentType = "text/html; charset=utf-8";
                await context.Response.WriteAsync(fault.body is { Length: > 0 } html ? html : "<html><body>Bad gateway</body></html>").ConfigureAwait(false);
                return;
            default:
                context.Response.StatusCode = fault.status;
                context.Response.ContentType = JsonContentType;
                await context.Response.WriteAsync(fault.body ?? "").ConfigureAwait(false);
                return;
        }
    }
}
