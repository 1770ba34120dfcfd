using System.Collections;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tarvel.Online;

public sealed partial class TarvelOnline
{
    public const string UnreadableReply = "Serwer zwrócił nieczytelną odpowiedź.";
    public const string AddressRefused = "Nie można połączyć się z tym adresem serwera.";

    /// <summary>A server text longer than this is replaced by the caller's fallback.</summary>
    public const int ErrorTextLimit = 180;

    /// <summary>
    /// The most of a reply body that is read. The largest reply, a cloud snapshot, is at most
    /// 2,097,152 characters; anything longer is not a reply of this service and is treated as
    /// unreadable instead of being buffered whole.
    /// </summary>
    public const int ReplyLimit = 4 * 1024 * 1024;

    static readonly MediaTypeWithQualityHeaderValue AcceptJson = new("application/json");

    readonly HttpClient http;

    /// <summary>Time allowed for a whole exchange: connecting, sending and reading the answer.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>What one request gave; made by the caller, filled by <see cref="Request{T}"/>.</summary>
    public sealed class Reply<T> where T : class
    {
        public T? Value;
        /// <summary>Text for the player, or none.</summary>
        public string? Error;
        /// <summary>The machine code of the server's error body, or none.</summary>
        public string? ErrorCode;
        /// <summary>The HTTP status; 0 when none was taken.</summary>
        public long Status;

        /// <summary>
        /// A 410 "account_deleted" that the player's own read did not bear out (it answered
        /// otherwise, or not at all): a stray reply, not the service's word on this call.
        /// </summary>
        public bool DeletionUnconfirmed;

        public bool Success => Value != null;

        /// <summary>
        /// The service itself refused the call: a client-error status whose body carries one of the
        /// service's codes. A page from something in between (a proxy's HTML, an empty body) carries
        /// none, so no caller may settle anything for good on it.
        /// </summary>
        public bool ServiceRefusal => Status is >= 400 and < 500 && ErrorCode != null && !DeletionUnconfirmed;
    }

    static HttpClient CreateHttpClient(HttpMessageHandler? transport)
    {
        // Redirects are never followed: the token must not travel to another address. The time
        // limit is kept per exchange (it has to cover the body read too), so the client has none.
        var handler = transport ?? new SocketsHttpHandler { AllowAutoRedirect = false, AutomaticDecompression = System.Net.DecompressionMethods.None };
        return new HttpClient(handler, disposeHandler: transport == null) { Timeout = Timeout.InfiniteTimeSpan };
    }

    enum Outcome { Answered, NoAnswer, Refused, Cancelled }

    sealed class Exchange
    {
        public Outcome Outcome;
        public long Status;
        public string Body = "";
    }

    /// <summary>
    /// One exchange with the service, run by the caller as a routine to its end. The method is
    /// "GET", "POST", "PUT" or "DELETE"; the path begins with "/" and carries its escaped values and
    /// query. An authenticated call sends the held player's token (none when no player is held).
    /// connectionError is the text shown when the service gives none. ifNoneMatch goes out quoted.
    /// The cancel predicate, asked once per frame, aborts the exchange and leaves the reply untouched.
    /// The routine never throws for a network outcome; the reply says what happened.
    /// </summary>
    public IEnumerator Request<T>(string method, string path, object? body, Reply<T> reply, bool authenticate, string connectionError,
        string? ifNoneMatch = null, Func<bool>? cancel = null) where T : class =>
        Converse<T>(method, path, body, reply, authenticate, connectionError, ifNoneMatch, cancel, confirming: false);

    /// <summary>
    /// A 410 "account_deleted" to any call but the deletion is only believed once the player's own
    /// read answers the same: a stray reply (a proxy, a wrongly routed answer, a server fault) must
    /// never lead to the wipe of the device's only copy of its progress. When the read answers
    /// otherwise or not at all, nothing is recorded and the next call that meets a 410 asks again.
    /// </summary>
    IEnumerator ConfirmDeletion(Identity player, string connectionError, Func<bool>? cancel)
    {
        var read = new Reply<Identity>();
        yield return Converse<Identity>("GET", PlayerPath, null, read, true, connectionError, null, cancel, confirming: true);
        if (read.Status == 410 && read.ErrorCode == AccountDeletedCode && IsCurrentPlayer(player) && !ProfileRequestsSuspended)
            DeletedPlayer = player;
    }

    IEnumerator Converse<T>(string method, string path, object? body, Reply<T> reply, bool authenticate, string connectionError,
        string? ifNoneMatch, Func<bool>? cancel, bool confirming) where T : class
    {
        bool deletesPlayer = authenticate && method == "DELETE" && path == PlayerPath;
        var requestedPlayer = authenticate ? Player : null;
        if (ProfileRequestsSuspended && !deletesPlayer)
        {
            reply.Error = connectionError;
            yield break;
        }

        using var abort = new CancellationTokenSource();
        var exchange = Send(method, path, body, requestedPlayer, ifNoneMatch, abort.Token);
        try
        {
            while (!exchange.IsCompleted)
            {
                if (cancel != null && cancel())
                {
                    abort.Cancel();
                    yield break;
                }
                yield return null;
            }
        }
        finally
        {
            // abandoned or cancelled: the connection is dropped rather than left to finish
            if (!exchange.IsCompleted)
                abort.Cancel();
        }

        var done = exchange.Result;
        if (done.Outcome == Outcome.Refused)
        {
            reply.Error = AddressRefused;
            yield break;
        }
        if (requestedPlayer != null && !IsCurrentPlayer(requestedPlayer))
        {
            reply.Error = connectionError;
            yield break;
        }
        if (ProfileRequestsSuspended && !deletesPlayer)
        {
            reply.Error = connectionError;
            yield break;
        }
        reply.Status = done.Status;
        if (done.Outcome == Outcome.NoAnswer)
        {
            reply.Error = connectionError;
            yield break;
        }
        if (done.Status is 204 && deletesPlayer && requestedPlayer != null)
            DeletedPlayer = requestedPlayer;
        if (done.Status is 204 or 304)
            yield break;
        if (done.Status is >= 200 and < 300)
        {
            reply.Value = ReadJson<T>(done.Body);
            if (reply.Value == null)
                reply.Error = UnreadableReply;
            yield break;
        }
        var error = ReadJson<ErrorReply>(done.Body);
        reply.ErrorCode = string.IsNullOrEmpty(error?.code) ? null : error.code;
        reply.Error = !string.IsNullOrWhiteSpace(error?.error) && error.error.Length <= ErrorTextLimit ? error.error : connectionError;
        if (done.Status == 410 && reply.ErrorCode == AccountDeletedCode && requestedPlayer != null)
        {
            if (deletesPlayer)
                DeletedPlayer = requestedPlayer;
            else if (!confirming)
            {
                yield return ConfirmDeletion(requestedPlayer, connectionError, cancel);
                reply.DeletionUnconfirmed = DeletedPlayer == null;
            }
        }
    }

    /// <summary>The exchange itself, on the HTTP client's threads; it never throws.</summary>
    async Task<Exchange> Send(string method, string path, object? body, Identity? player, string? ifNoneMatch, CancellationToken abort)
    {
        var result = new Exchange();
        if (!Uri.TryCreate(Endpoint + path, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttps && url.Scheme != Uri.UriSchemeHttp))
        {
            result.Outcome = Outcome.Refused;
            return result;
        }
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort);
        limit.CancelAfter(RequestTimeout);
        try
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), url);
            request.Headers.Accept.Add(AcceptJson);
            if (!string.IsNullOrEmpty(ifNoneMatch))
                request.Headers.TryAddWithoutValidation("If-None-Match", "\"" + ifNoneMatch + "\"");
            if (body != null)
            {
                var json = JsonSerializer.Serialize(body, body.GetType(), JsonOptions);
                request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
                request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json; charset=utf-8");
            }
            if (player != null)
                request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + player.token);

            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            result.Status = (long)response.StatusCode;
            result.Body = await ReadLimited(response.Content, limit.Token).ConfigureAwait(false);
            result.Outcome = Outcome.Answered;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            result.Outcome = Outcome.Refused;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            // offline, refused connection, broken TLS, time-out, aborted, or the body cut off
            result.Outcome = abort.IsCancellationRequested ? Outcome.Cancelled : Outcome.NoAnswer;
            result.Status = 0;
        }
        return result;
    }

    /// <summary>
    /// The body as UTF-8 text, or empty when it is longer than <see cref="ReplyLimit"/>; reading
    /// stops at the limit, so a huge answer is never held in memory.
    /// </summary>
    static async Task<string> ReadLimited(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength is > ReplyLimit)
            return "";
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[81920];
        using var bytes = new MemoryStream();
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (bytes.Length + read > ReplyLimit)
                return "";
            bytes.Write(buffer, 0, read);
        }
        return Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }
}
