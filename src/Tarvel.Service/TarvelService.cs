using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Tarvel.Service;

/// <summary>
/// The local online service: one minimal API over one SQLite file. Every call answers a wire
/// record of the game or an error body {error, code}; bad input is a 400, 404 or 413 and never a
/// 500. Nothing secret is logged: tokens and registration keys are only ever hashed, and request
/// logging is off.
/// </summary>
public sealed partial class TarvelService : IDisposable
{
    /// <summary>The largest body any call accepts.</summary>
    public const long MaxBodyBytes = 4 * 1024 * 1024;

    public const string JsonContentType = "application/json; charset=utf-8";

    public readonly TarvelServiceOptions Options;
    public readonly ITarvelServiceStore Store;
    public readonly TarvelServiceClock Clock = new();
    /// <summary>Every replay of an uploaded tape waits its turn here.</summary>
    public readonly TarvelReplayGate Replays = TarvelReplayGate.ForThisMachine();
    readonly WebApplication app;
    readonly CancellationTokenSource stopping = new();
    Task? settler;

    TarvelService(TarvelServiceOptions options)
    {
        Options = options;
        Store = options.Database is { } database ? new TarvelPostgresStore(database, options.ServesSignInPage) : new TarvelSqliteStore(options.DataFolder);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        // Only the options given here count: an appsettings.json in the working folder or a
        // Kestrel__Endpoints__… variable must not open another address or change a limit.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        // standard output carries the one line saying the service is ready, nothing else
        builder.Services.Configure<ConsoleLoggerOptions>(console => console.LogToStandardErrorThreshold = LogLevel.Trace);
        // the hosting layer logs request lines at Information; nothing below a warning is written
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // a failed start (the port taken) is said in one line by the caller, not as a stack trace
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        // one warning per connection turned away at the cap would let a flood of sockets flood the log too
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(TarvelServiceRejections.Wrap));
            if (options.Limits)
                ApplyConnectionLimits(kestrel, options);
        });
        if (options.Limits)
            AddRateLimits(builder.Services, options);
        app = builder.Build();
        if (!options.Limits)
            app.Logger.LogWarning("Limits are off (--limits off): no connection cap, no idle timeouts beyond the defaults, no rate limits.");
        app.UseStatusCodePages(context => EmptyStatus(context.HttpContext));
        app.Use(GuardRequest);
        if (options.Limits)
            app.UseRateLimiter();
        if (options.Development)
            app.Use(ApplyFault);
        MapPlayers(app);
        MapBoards(app);
        MapRegularRuns(app);
        MapRounds(app);
        MapCampaign(app);
        MapDuels(app);
        MapBackup(app);
        MapRewards(app);
        MapSocial(app);
        MapPages(app);
        if (options.Development)
            MapControl(app);
        app.MapFallback(context => Write(context, Refused(TarvelServiceRefusal.NotFound())));
    }

    public static TarvelService Create(TarvelServiceOptions options) => new(options);

    /// <summary>Starts listening and the settlement loop; returns the first address the service listens on.</summary>
    public async Task<Uri> StartAsync()
    {
        await app.StartAsync().ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        try
        {
            RequireLoopback(addresses);
        }
        catch (IOException)
        {
            await app.StopAsync().ConfigureAwait(false);
            throw;
        }
        settler = Task.Run(SettleLoop);
        var listening = new Uri(addresses.First());
        ChooseAccountsAddress(listening);
        return listening;
    }

    /// <summary>Runs until the process is told to stop; starts first unless <see cref="StartAsync"/> already did.</summary>
    public async Task RunAsync()
    {
        if (settler is null)
            await StartAsync().ConfigureAwait(false);
        await app.WaitForShutdownAsync().ConfigureAwait(false);
        await StopAsync().ConfigureAwait(false);
    }

    public async Task StopAsync()
    {
        stopping.Cancel();
        if (settler is not null)
            await settler.ConfigureAwait(false);
        await app.StopAsync().ConfigureAwait(false);
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        stopping.Cancel();
        ((IDisposable)app).Dispose();
        Store.Dispose();
        stopping.Dispose();
    }

    /// <summary>
    /// How long finished rows stay. A run id answers its stored result for a month (a device that
    /// was offline sends its pending results later); a ticket stays a week past its expiry; a
    /// sign-in challenge goes when it expires.
    /// </summary>
    public static readonly TimeSpan RunRetention = TimeSpan.FromDays(30);
    public static readonly TimeSpan TicketRetention = TimeSpan.FromDays(7);
    public static readonly TimeSpan PruneInterval = TimeSpan.FromMinutes(10);

    /// <summary>Removes the rows whose time is over; the number removed.</summary>
    public Task<int> PruneAsync()
    {
        long now = Clock.NowMilliseconds;
        return Store.PruneAsync(new TarvelPruning(now, now - (long)RunRetention.TotalMilliseconds, now - (long)TicketRetention.TotalMilliseconds));
    }

    async Task SettleLoop()
    {
        var sincePrune = System.Diagnostics.Stopwatch.StartNew();
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Options.SettleInterval, stopping.Token).ConfigureAwait(false);
                await SettleAsync().ConfigureAwait(false);
                if (sincePrune.Elapsed >= PruneInterval)
                {
                    sincePrune.Restart();
                    await PruneAsync().ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    // ---- replies ----------------------------------------------------------------------------------

    /// <summary>A reply: the status and the JSON body (none for 204).</summary>
    public readonly record struct Reply(int Status, string? Json);

    static Reply Ok<T>(T record) where T : class => new(200, TarvelOnline.WriteJson(record));

    static Reply Refused(TarvelServiceRefusal refusal) =>
        new(refusal.Status, TarvelOnline.WriteJson(new TarvelOnline.ErrorReply { error = refusal.Text, code = refusal.Code }));

    static Task Write(HttpContext context, Reply reply)
    {
        context.Response.StatusCode = reply.Status;
        if (reply.Json is null)
            return Task.CompletedTask;
        context.Response.ContentType = JsonContentType;
        return context.Response.WriteAsync(reply.Json);
    }

    /// <summary>Runs a call and writes its reply; refusals become error bodies, and so does anything unforeseen, without its details.</summary>
    async Task Handle(HttpContext context, Func<HttpContext, Task<Reply>> call)
    {
        Reply reply;
        try
        {
            reply = await call(context).ConfigureAwait(false);
        }
        catch (TarvelServiceRefusal refusal)
        {
            reply = Refused(refusal);
        }
        catch (BadHttpRequestException e)
        {
            reply = Refused(e.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? new TarvelServiceRefusal(413, TarvelOnline.PayloadTooLargeCode, TarvelServiceTexts.TooLarge)
                : TarvelServiceRefusal.BadRequest());
        }
        catch (Exception e) when (e is IOException or OperationCanceledException && context.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            // a fault of ours: logged here (never with the request's headers or body), answered without details
            app.Logger.LogError(e, "{Method} {Path} failed", context.Request.Method, context.Request.Path);
            reply = Refused(new TarvelServiceRefusal(500, TarvelOnline.ServerErrorCode, TarvelServiceTexts.ServerError));
        }
        if (!context.Response.HasStarted)
            await Write(context, reply).ConfigureAwait(false);
    }

    RequestDelegate Call(Func<HttpContext, Task<Reply>> call) => context => Handle(context, call);

    static Task EmptyStatus(HttpContext context)
    {
        int status = context.Response.StatusCode;
        var refusal = status switch
        {
            404 => TarvelServiceRefusal.NotFound(),
            405 => new TarvelServiceRefusal(405, TarvelOnline.MethodNotAllowedCode, TarvelServiceTexts.MethodNotAllowed),
            413 => new TarvelServiceRefusal(413, TarvelOnline.PayloadTooLargeCode, TarvelServiceTexts.TooLarge),
            >= 500 => new TarvelServiceRefusal(status, TarvelOnline.ServerErrorCode, TarvelServiceTexts.ServerError),
            _ => new TarvelServiceRefusal(status, TarvelOnline.BadRequestCode, TarvelServiceTexts.BadRequest),
        };
        context.Response.ContentType = JsonContentType;
        return context.Response.WriteAsync(Refused(refusal).Json!);
    }

    /// <summary>The body as a record; 400 when it is not a JSON object of the record, 413 past the limit.</summary>
    static async Task<T> ReadBody<T>(HttpContext context) where T : class
    {
        // invalid UTF-8 is refused, not turned into U+FFFD: a name must arrive as it was typed
        using var reader = new StreamReader(context.Request.Body, new UTF8Encoding(false, true));
        string text;
        try
        {
            text = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (DecoderFallbackException)
        {
            throw new TarvelServiceRefusal(400, "invalid_encoding", TarvelServiceTexts.InvalidEncoding);
        }
        return TarvelOnline.ReadJson<T>(text) ?? throw TarvelServiceRefusal.Malformed();
    }

    // ---- players and tokens -----------------------------------------------------------------------

    /// <summary>A player as the service keeps it.</summary>
    public sealed record Player(string Id, string Name, string SkinId, bool Deleted);

    const string TokenAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
    public const int TokenLength = 97;

    /// <summary>97 characters from the cryptographic generator.</summary>
    public static string NewToken() => RandomNumberGenerator.GetString(TokenAlphabet, TokenLength);

    /// <summary>32 lower-case hexadecimal digits from the cryptographic generator.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The stored form of a secret: its SHA-256, in hexadecimal.</summary>
    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>
    /// The player of the bearer token: 401 without a token or for one the service never issued,
    /// 410 "account_deleted" for the token of a deleted account.
    /// </summary>
    Player Authenticate(HttpContext context) => Live(Store.FindPlayerByToken(BearerTokenHash(context)));

    /// <summary>The stored form of the request's bearer token; 401 without one of the tokens' form.</summary>
    static string BearerTokenHash(HttpContext context)
    {
        string header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            throw new TarvelServiceRefusal(401, TarvelOnline.UnauthorizedCode, TarvelServiceTexts.Unauthorized);
        string token = header[scheme.Length..].Trim();
        if (token.Length != TokenLength)
            throw new TarvelServiceRefusal(401, TarvelOnline.UnauthorizedCode, TarvelServiceTexts.Unauthorized);
        return Hash(token);
    }

    /// <summary>The player a token hash was found for: 401 when none was, 410 when the account is deleted.</summary>
    static Player Live(Player? player)
    {
        if (player is null)
            throw new TarvelServiceRefusal(401, TarvelOnline.UnauthorizedCode, TarvelServiceTexts.Unauthorized);
        if (player.Deleted)
            throw new TarvelServiceRefusal(410, TarvelOnline.AccountDeletedCode, TarvelServiceTexts.AccountDeleted);
        return player;
    }

    /// <summary>A client-made id: a GUID as 32 hexadecimal digits, kept in lower case.</summary>
    static string RequireRunId(string? id)
    {
        if (id is not { Length: 32 } || !Guid.TryParseExact(id, "N", out _))
            throw TarvelServiceRefusal.BadRequest();
        return id.ToLowerInvariant();
    }
}
