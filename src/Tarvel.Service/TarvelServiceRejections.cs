using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Tarvel.Service;

/// <summary>
/// Kestrel answers a request it cannot parse (a NUL in the path, a header or URL too long, a broken
/// request line) on its own, before any of our code runs, with an empty body and the connection
/// closed. Such an answer is recognised on its way out, by that exact shape, and given the same
/// {error, code} body as every other refusal of the service. Everything else passes unchanged.
/// </summary>
public static class TarvelServiceRejections
{
    /// <summary>The connection step that puts the writer in front of the connection's output.</summary>
    public static ConnectionDelegate Wrap(ConnectionDelegate next) => connection =>
    {
        var transport = connection.Transport;
        connection.Transport = new DuplexPipe(transport.Input, new RejectionWriter(transport.Output));
        return next(connection);
    };

    sealed class DuplexPipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;
        public PipeWriter Output { get; } = output;
    }

    static readonly byte[] Prefix = "HTTP/1.1 "u8.ToArray();
    static readonly byte[] EmptyClose = "\r\nContent-Length: 0\r\nConnection: close\r\n"u8.ToArray();
    static readonly byte[] End = "\r\n\r\n"u8.ToArray();

    /// <summary>The body for a status of Kestrel's own refusals; none for any other status.</summary>
    public static TarvelServiceRefusal? RefusalFor(int status) => status switch
    {
        400 => TarvelServiceRefusal.BadRequest(),
        408 => new TarvelServiceRefusal(408, "request_timeout", TarvelServiceTexts.RequestTimeout),
        413 => new TarvelServiceRefusal(413, "payload_too_large", TarvelServiceTexts.TooLarge),
        414 => new TarvelServiceRefusal(414, "uri_too_long", TarvelServiceTexts.TooLarge),
        431 => new TarvelServiceRefusal(431, "headers_too_large", TarvelServiceTexts.TooLarge),
        _ => null,
    };

    /// <summary>The answer with a body when the bytes are exactly one of Kestrel's bodiless refusals; none otherwise.</summary>
    public static byte[]? WithBody(ReadOnlySpan<byte> answer)
    {
        if (answer.Length > 512 || !answer.StartsWith(Prefix) || !answer.EndsWith(End) || answer.Length < Prefix.Length + 3
            || answer[..^End.Length].IndexOf(End) >= 0)
            return null;
        int at = answer.IndexOf(EmptyClose);
        if (at < 0 || !int.TryParse(answer.Slice(Prefix.Length, 3), out int status) || RefusalFor(status) is not { } refusal)
            return null;
        string body = TarvelOnline.WriteJson(new TarvelOnline.ErrorReply { error = refusal.Text, code = refusal.Code });
        int length = Encoding.UTF8.GetByteCount(body);
        var head = Encoding.ASCII.GetBytes($"\r\nContent-Type: {TarvelService.JsonContentType}\r\nContent-Length: {length}\r\nConnection: close\r\n");
        var result = new byte[answer.Length - EmptyClose.Length + head.Length + length];
        var span = result.AsSpan();
        answer[..at].CopyTo(span);
        head.CopyTo(span[at..]);
        answer[(at + EmptyClose.Length)..].CopyTo(span[(at + head.Length)..]);
        Encoding.UTF8.GetBytes(body, span[(answer.Length - EmptyClose.Length + head.Length)..]);
        return result;
    }

    /// <summary>
    /// Holds what is written until the flush, then looks at it: a refusal of Kestrel's goes out with
    /// its body, anything else as it was written.
    /// </summary>
    sealed class RejectionWriter(PipeWriter inner) : PipeWriter
    {
        ArrayBufferWriter<byte> pending = new(4096);

        public override void Advance(int bytes) => pending.Advance(bytes);
        public override Memory<byte> GetMemory(int sizeHint = 0) => pending.GetMemory(sizeHint);
        public override Span<byte> GetSpan(int sizeHint = 0) => pending.GetSpan(sizeHint);
        public override void CancelPendingFlush() => inner.CancelPendingFlush();

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
        {
            Pass();
            return inner.FlushAsync(cancellationToken);
        }

        public override void Complete(Exception? exception = null)
        {
            Pass();
            inner.Complete(exception);
        }

        public override async ValueTask CompleteAsync(Exception? exception = null)
        {
            Pass();
            await inner.CompleteAsync(exception).ConfigureAwait(false);
        }

        void Pass()
        {
            if (pending.WrittenCount == 0)
                return;
            var written = pending.WrittenSpan;
            var replaced = written.Length <= 512 ? WithBody(written) : null;
            inner.Write(replaced ?? written);
            // a large answer (a cloud copy) is not held on to for the rest of the connection
            if (pending.Capacity > 64 * 1024)
                pending = new ArrayBufferWriter<byte>(4096);
            else
                pending.ResetWrittenCount();
        }
    }
}
