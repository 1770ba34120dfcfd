using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Tarvel.Service;

/// <summary>
/// What one client may take: a cap on open connections and short idle and header timeouts, so
/// sockets that send nothing cannot use up the process's files; and for the calls anyone can make
/// without an account (registration, restore by code, sign-in start and finish) a number per
/// minute per token, or per client address without one. A refusal is 429 with Retry-After and
/// the usual {error, code} body, which the game waits out and retries.
/// </summary>
public sealed partial class TarvelService
{
    public const string RateLimitedCode = "rate_limited";

    static void ApplyConnectionLimits(Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions kestrel, TarvelServiceOptions options)
    {
        kestrel.Limits.MaxConcurrentConnections = options.MaxConnections;
        kestrel.Limits.MaxConcurrentUpgradedConnections = 0;
        kestrel.Limits.KeepAliveTimeout = options.KeepAliveTimeout;
        kestrel.Limits.RequestHeadersTimeout = options.HeadersTimeout;
    }

    /// <summary>The limited calls: method, path, and how many a client may make per minute.</summary>
    static (string Method, string Path, int PerMinute)[] LimitedCalls(TarvelServiceOptions options) =>
    [
        ("POST", TarvelOnline.PlayersPath, options.RegistrationsPerMinute),
        ("POST", TarvelOnline.RestorePath, options.RestoresPerMinute),
        ("POST", TarvelOnline.SocialStartPath, options.SignInStartsPerMinute),
        ("POST", TarvelOnline.SocialCompletePath, options.SignInFinishesPerMinute),
    ];

    static void AddRateLimits(IServiceCollection services, TarvelServiceOptions options)
    {
        var calls = LimitedCalls(options);
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                var request = context.Request;
                foreach (var (method, path, perMinute) in calls)
                {
                    if (!HttpMethods.Equals(request.Method, method) || !request.Path.Equals(path, StringComparison.Ordinal))
                        continue;
                    return RateLimitPartition.GetFixedWindowLimiter(path + " " + ClientKey(context), _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = perMinute,
                        Window = TimeSpan.FromMinutes(1),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    });
                }
                return RateLimitPartition.GetNoLimiter("");
            });
            limiter.OnRejected = (rejected, cancel) =>
            {
                var response = rejected.HttpContext.Response;
                var retry = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromMinutes(1);
                response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retry.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                response.ContentType = JsonContentType;
                return new ValueTask(response.WriteAsync(Refused(new TarvelServiceRefusal(429, RateLimitedCode, TarvelServiceTexts.RateLimited)).Json!, cancel));
            };
        });
    }

    /// <summary>The token's hash when the request carries one, else the client's address.</summary>
    static string ClientKey(HttpContext context)
    {
        string header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) && header.Length > scheme.Length)
            return "token " + Hash(header[scheme.Length..].Trim());
        return "address " + (context.Connection.RemoteIpAddress?.ToString() ?? "");
    }
}
