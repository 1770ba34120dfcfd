using System.Collections;
using System.Net;
using System.Text;
using Tarvel.Engine;
using Tarvel.Engine.Storage;
using Tarvel.Online;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>An in-memory service: answers each request with the test's function and records what came in.</summary>
public sealed class FakeService : HttpMessageHandler
{
    public sealed record Seen(string Method, string Url, Dictionary<string, string> Headers, string Body);

    public readonly List<Seen> Requests = [];

    /// <summary>The answer to a request; a test may await anything (the token is the client's abort).</summary>
    public Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> Answer =
        (_, _) => Task.FromResult(Json(200, "{}"));

    public static HttpResponseMessage Json(int status, string? body) => new((HttpStatusCode)status)
    {
        Content = new StringContent(body ?? "", Encoding.UTF8, "application/json"),
    };

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in request.Headers)
            headers[h.Key] = string.Join(",", h.Value);
        var body = "";
        if (request.Content != null)
        {
            foreach (var h in request.Content.Headers)
                headers[h.Key] = string.Join(",", h.Value);
            body = await request.Content.ReadAsStringAsync(token);
        }
        lock (Requests)
            Requests.Add(new Seen(request.Method.Method, request.RequestUri!.ToString(), headers, body));
        return await Answer(request, token);
    }
}

public static class OnlineTestKit
{
    public const string Address = "https://tarvel.test";

    /// <summary>
    /// The online view on a tab as its loader leaves it, with the board handed over when given.
    /// Opening the view would start the loader, which a test of what is drawn does not want.
    /// </summary>
    internal static TarvelOnlineScreen ShowOnline(TarvelApp app, int tab, TarvelOnline.Board? board = null)
    {
        var screen = app.OnlineScreen;
        app.ShowScreen(screen);
        screen.onlineTab = tab;
        if (board != null)
            screen.ShowBoard(board);
        return screen;
    }

    public static TarvelOnline Client(HttpMessageHandler transport, PreferenceStore? preferences = null, ProtectedStore? secrets = null,
        string? address = Address, bool developmentBuild = true) =>
        new(preferences ?? new PreferenceStore(), secrets ?? new ProtectedStore(), address, developmentBuild, transport);

    /// <summary>An app whose online client talks to the fake service, over the app's own stores.</summary>
    public static TarvelAppOptions Over(HttpMessageHandler transport) =>
        new() { Online = p => Client(transport, p.Preferences, p.Protected) };

    /// <summary>An app whose online client talks to a service at the address (a development build's client, as the local service needs).</summary>
    public static TarvelAppOptions At(Uri service) =>
        new() { Online = p => new TarvelOnline(p.Preferences, p.Protected, service.ToString(), developmentBuild: true) };

    /// <summary>Runs a routine frame by frame to its end (a frame every millisecond), calling the hook before each frame.</summary>
    public static void Run(IEnumerator routine, Action? eachFrame = null, int frameLimit = 20000)
    {
        var routines = new Routines();
        var handle = routines.Start(routine);
        for (int frame = 0; handle.IsRunning; frame++)
        {
            Assert.True(frame < frameLimit, "the routine did not end");
            eachFrame?.Invoke();
            if (!handle.IsRunning)
                break;
            Thread.Sleep(1);
            routines.Resume();
        }
    }

    public static TarvelOnline.Identity Player(string id = "0123456789abcdef0123456789abcdef", string token = "tok-1") =>
        new() { id = id, token = token, name = "Zimble", skinId = "courier" };
}
