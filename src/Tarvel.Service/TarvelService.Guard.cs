using Microsoft.AspNetCore.Http;

namespace Tarvel.Service;

/// <summary>
/// What every request passes before any call sees it. The service answers this machine only, and a
/// web page open in the player's browser is on this machine too: it can send requests to a
/// loopback port, either directly (a form or a text/plain fetch needs no permission of ours) or
/// under a name of its own that it points at 127.0.0.1 (DNS rebinding). So a request must name a
/// loopback host, and a body must come as JSON, which a page can send only after asking us first.
/// </summary>
public sealed partial class TarvelService
{
    static readonly TarvelServiceRefusal ForeignHost = new(421, "misdirected_request", TarvelServiceTexts.MisdirectedRequest);
    static readonly TarvelServiceRefusal NotJson = new(415, "unsupported_media_type", TarvelServiceTexts.UnsupportedMediaType);

    Task GuardRequest(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        if (!request.Host.HasValue || !TarvelServiceOptions.IsLoopbackHost(request.Host.Host))
            return Write(context, Refused(ForeignHost));
        // the sign-in page's own form is the one body that is not JSON; it reads nothing else
        bool form = request.Path.Equals(AuthorizationPath, StringComparison.Ordinal) && Options.ServesSignInPage;
        if (!form && HasBody(request) && !request.HasJsonContentType())
            return Write(context, Refused(NotJson));
        return next(context);
    }

    static bool HasBody(HttpRequest request) =>
        request.ContentLength > 0 || (request.ContentLength is null && request.Headers.TransferEncoding.Count > 0)
        || request.ContentType is { Length: > 0 };

    /// <summary>
    /// Whatever configuration the process found, it listens on loopback addresses only; a
    /// non-loopback one (an endpoint from the environment, say) stops the start.
    /// </summary>
    internal static void RequireLoopback(ICollection<string> addresses)
    {
        foreach (var address in addresses)
            if (!TarvelServiceOptions.IsLoopbackUrl(address.Replace("://+", "://0.0.0.0").Replace("://*", "://0.0.0.0")))
                throw new IOException($"the service listens on the loopback address only, not on {address}");
    }
}
