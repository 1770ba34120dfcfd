/*
 * Drives a running service host over bare TCP, so that requests can be malformed in ways
 * HttpClient does not allow, and checks the answers as text. Raw writes its bytes on one
 * connection and collects what comes back until the server closes it, so a valid request sent
 * through it has to end by asking for the close. The last theory needs no host: it hands
 * ready-made answers straight to TarvelServiceRejections.WithBody.
 */
using System.Net.Sockets;
using System.Text;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>What the web server refuses before any call runs gets the same {error, code} body as every other refusal.</summary>
public sealed class KestrelRejectionTests
{
    static async Task<string> Raw(Uri address, byte[] request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(address.Host, address.Port);
        var stream = client.GetStream();
        try
        {
            await stream.WriteAsync(request);
        }
        catch (IOException)
        {
            // the server may stop reading once it has refused; its answer is still there to read
        }
        var answer = new MemoryStream();
        var buffer = new byte[8192];
        // A connection that stays open would keep the read loop waiting; after 30 seconds the
        // cancellation, which is not caught here, fails the test.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            // Zero bytes means the server closed its side. A reset ends the loop too, through the
            // catch below, and what arrived before it is still returned.
            for (int read; (read = await stream.ReadAsync(buffer, limit.Token)) > 0;)
                answer.Write(buffer, 0, read);
        }
        catch (IOException)
        {
        }
        return Encoding.UTF8.GetString(answer.ToArray());
    }

    static byte[] Bytes(string text) => Encoding.ASCII.GetBytes(text);

    public static TheoryData<string, int, string> Requests() => new()
    {
        { "nul", 400, "bad_request" },
        { "header", 431, "headers_too_large" },
        { "url", 414, "uri_too_long" },
        { "line", 400, "bad_request" },
        { "host", 400, "bad_request" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task TheServersOwnRefusalsCarryTheErrorBody(string kind, int status, string code)
    {
        await using var host = await ServiceHost.StartAsync(development: false);
        // The long header and the long path are there to overrun the server's size limits. "host"
        // has no arm of its own and falls to the last one, so a new row in Requests needs an arm
        // here, or it silently sends that request.
        byte[] request = kind switch
        {
            "nul" => Bytes("GET /v1/%00 HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"),
            "header" => Bytes("GET /v1/player HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Big: " + new string('a', 100_000) + "\r\n\r\n"),
            "url" => Bytes("GET /" + new string('a', 20_000) + " HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"),
            "line" => Bytes("NONSENSE\r\n\r\n"),
            _ => Bytes("GET /v1/player HTTP/1.1\r\nHost: [::]\r\n\r\n"),
        };
        string answer = await Raw(host.Address, request);
        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
        int split = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        // The four characters skipped are the blank line that ends the headers.
        string head = answer[..split], body = answer[(split + 4)..];
        Assert.Contains("Content-Type: application/json; charset=utf-8", head);
        // The length counts bytes, not characters: a letter such as "ł" is one character but two
        // bytes in UTF-8.
        Assert.Contains($"Content-Length: {Encoding.UTF8.GetByteCount(body)}", head);
        var error = TarvelOnline.ReadJson<TarvelOnline.ErrorReply>(body)!;
        Assert.Equal(code, error.code);
        Assert.False(string.IsNullOrWhiteSpace(error.error));
        // the service goes on serving
        Assert.Equal(200, (await host.Get(TarvelService.PrivacyPolicyPath)).Code);
    }

    [Fact]
    public async Task AnswersOfOurOwnPassUnchangedOnAKeptConnection()
    {
        await using var host = await ServiceHost.StartAsync(development: false);
        string one = "GET /v1/nothing HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n";
        string last = "GET /v1/player HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";
        // All three requests go out in one write, and only the last asks for the close that ends
        // Raw.
        string answer = await Raw(host.Address, Bytes(one + one + last));
        // Splitting on a text found three times gives four pieces, hence the minus one.
        Assert.Equal(3, answer.Split("HTTP/1.1 ").Length - 1);
        Assert.Equal(2, answer.Split("{\"error\":\"" + TarvelServiceTexts.NotFound + "\",\"code\":\"not_found\"}").Length - 1);
        Assert.Contains("\"code\":\"unauthorized\"", answer);
    }

    /// <summary>
    /// WithBody returns null for an answer it leaves alone. The first row is replaced; the others
    /// each depart from it in a way that rules replacement out: another status, no Connection:
    /// close, bytes after the headers, a second answer behind the first, or HTTP/1.0.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\nDate: x\r\n\r\n", true)]
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\nDate: x\r\n\r\n", false)]
    [InlineData("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nDate: x\r\n\r\n", false)]
    [InlineData("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\nDate: x\r\n\r\n{}", false)]
    [InlineData("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\nHTTP/1.1 200 OK\r\n\r\n", false)]
    [InlineData("HTTP/1.0 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", false)]
    public void OnlyTheServersBodilessRefusalIsGivenABody(string answer, bool replaced) =>
        Assert.Equal(replaced, TarvelServiceRejections.WithBody(Encoding.ASCII.GetBytes(answer)) is not null);
}
