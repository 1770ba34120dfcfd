using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>
/// A service of its own for one test, in this process, on a free loopback port over a fresh data
/// folder, with the development controls on and the per-client limits off unless asked for.
/// Disposing it stops it and removes the folder. On a run of a test on PostgreSQL the folder
/// stands for a database of its own on the test server instead (<see cref="DatabaseOf"/>): the
/// same folder again is the same database.
/// </summary>
public sealed class ServiceHost : IAsyncDisposable
{
    public readonly TarvelService Service;
    public readonly Uri Address;
    public readonly string DataFolder;
    readonly HttpClient http;
    readonly bool ownsFolder;

    ServiceHost(TarvelService service, Uri address, string folder, bool ownsFolder)
    {
        Service = service;
        Address = address;
        DataFolder = folder;
        this.ownsFolder = ownsFolder;
        http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public static async Task<ServiceHost> StartAsync(string? folder = null, bool development = true, TimeSpan? settleInterval = null, bool testSignIn = false, bool limits = false,
        Action<TarvelServiceOptions>? configure = null)
    {
        bool owns = folder is null;
        folder ??= Path.Combine(Path.GetTempPath(), "tarvel-service-test-" + Guid.NewGuid().ToString("N"));
        var options = new TarvelServiceOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = folder,
            Database = DatabaseOf(folder),
            Development = development,
            TestSignIn = testSignIn,
            // many players from one address within seconds: a test is a load, not a client
            Limits = limits,
            SettleInterval = settleInterval ?? TimeSpan.FromHours(1),
        };
        configure?.Invoke(options);
        var service = TarvelService.Create(options);
        var address = await service.StartAsync();
        return new ServiceHost(service, address, folder, owns);
    }

    /// <summary>
    /// The connection string of the database a folder stands for, on a run of a test on
    /// PostgreSQL; none runs on the SQLite file. The service tests set it (BothStores); elsewhere
    /// every host keeps to the file.
    /// </summary>
    public static Func<string, string?> DatabaseOf = _ => null;

    /// <summary>Told of a host's own folder once it is gone, so that its database can go too.</summary>
    public static Action<string> FolderRemoved = _ => { };

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await Service.StopAsync();
        Service.Dispose();
        if (ownsFolder)
        {
            try { Directory.Delete(DataFolder, true); } catch (IOException) { }
            FolderRemoved(DataFolder);
        }
    }

    /// <summary>A reply as the wire carries it.</summary>
    public sealed record Answer(HttpStatusCode Status, string Body)
    {
        public int Code => (int)Status;
        public T? Read<T>() where T : class => TarvelOnline.ReadJson<T>(Body);
        public string ErrorCode => TarvelOnline.ReadJson<TarvelOnline.ErrorReply>(Body)?.code ?? "";
    }

    public async Task<Answer> Send(HttpMethod method, string path, string? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        // a large body waits for the go-ahead, so a refusal is read instead of a broken pipe
        if (body is { Length: > 65536 })
            request.Headers.ExpectContinue = true;
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<Answer> Post<T>(string path, T record, string? token = null) where T : class =>
        Send(HttpMethod.Post, path, TarvelOnline.WriteJson(record), token);

    public Task<Answer> Get(string path, string? token = null) => Send(HttpMethod.Get, path, null, token);

    /// <summary>A new player; its identity carries the token.</summary>
    public async Task<TarvelOnline.Identity> Register(string name)
    {
        var answer = await Post("/v1/players", new TarvelOnline.PlayerName { name = name, skinId = "" });
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return answer.Read<TarvelOnline.Identity>()!;
    }

    /// <summary>What the player does on the sign-in page: the page of the receipt's address, then its form.</summary>
    public static async Task<HttpStatusCode> AnswerSignInPage(Uri page, string account, string action = "complete")
    {
        using var http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false });
        using (var shown = await http.GetAsync(page))
        {
            if (shown.StatusCode != HttpStatusCode.OK)
                return shown.StatusCode;
            Assert.Contains(account.Length > 0 ? account : "tester-1", await shown.Content.ReadAsStringAsync());
        }
        var state = System.Web.HttpUtility.ParseQueryString(page.Query)["state"] ?? "";
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["state"] = state, ["account"] = account, ["action"] = action });
        using var answered = await http.PostAsync(new Uri(page, TarvelService.AuthorizationPath), form);
        return answered.StatusCode;
    }

    /// <summary>Sets the service clock.</summary>
    public async Task SetClock(DateTimeOffset now)
    {
        var answer = await Send(HttpMethod.Post, "/dev/clock", JsonSerializer.Serialize(new { now = now.ToString("O") }));
        Assert.Equal(HttpStatusCode.OK, answer.Status);
    }

    public async Task Settle() => Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Post, "/dev/settle", "{}")).Status);
}
