using System.Net;
using System.Net.Sockets;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>One client cannot take the service for itself: floods get 429, idle sockets are let go.</summary>
public sealed class LimitTests
{
    [Fact]
    public async Task FloodsOfTheOpenCallsAreRefusedPerClientWithRetryAfter()
    {
        await using var host = await ServiceHost.StartAsync(limits: true, configure: o =>
        {
            o.RegistrationsPerMinute = 3;
            o.SignInStartsPerMinute = 2;
            o.RestoresPerMinute = 2;
        });
        var answers = new List<ServiceHost.Answer>();
        for (int i = 0; i < 5; i++)
            answers.Add(await host.Post("/v1/players", new TarvelOnline.PlayerName { name = $"Fala {i}", skinId = "" }));
        Assert.Equal([200, 200, 200, 429, 429], answers.Select(a => a.Code));
        Assert.Equal(TarvelService.RateLimitedCode, answers[^1].ErrorCode);
        Assert.False(string.IsNullOrEmpty(answers[^1].Read<TarvelOnline.ErrorReply>()!.error));
        // refused before it ran: the fourth name is still free
        Assert.Equal(3L, host.Service.Store.Read(db => db.Long("SELECT COUNT(*) FROM players")));

        using var http = new HttpClient { BaseAddress = host.Address };
        using (var body = new StringContent(TarvelOnline.WriteJson(new TarvelOnline.PlayerName { name = "Jeszcze", skinId = "" }), System.Text.Encoding.UTF8, "application/json"))
        using (var refused = await http.PostAsync("/v1/players", body))
            Assert.InRange(refused.Headers.RetryAfter?.Delta?.TotalSeconds ?? 0, 1, 60);

        // every limited call has a budget of its own, and a token has its own apart from the address
        var player = TarvelOnline.ReadJson<TarvelOnline.Identity>(answers[0].Body)!;
        string restore = TarvelOnline.WriteJson(new TarvelOnline.RestoreRequest { code = new string('A', 43) });
        var restores = new List<int>();
        for (int i = 0; i < 3; i++)
            restores.Add((await host.Send(HttpMethod.Post, TarvelOnline.RestorePath, restore)).Code);
        Assert.Equal([404, 404, 429], restores);
        var start = new TarvelOnline.SocialStartRequest { provider = "google", link = true, language = 0 };
        var starts = new List<int>();
        for (int i = 0; i < 3; i++)
            starts.Add((await host.Post(TarvelOnline.SocialStartPath, start, player.token)).Code);
        Assert.Equal([200, 200, 429], starts);
        Assert.Equal(200, (await host.Post(TarvelOnline.SocialStartPath, new TarvelOnline.SocialStartRequest { provider = "google", language = 0 })).Code);
        // the calls of a player are not counted at all
        for (int i = 0; i < 20; i++)
            Assert.Equal(200, (await host.Get("/v1/player", player.token)).Code);
    }

    [Fact]
    public async Task IdleSocketsAreCappedAndLetGoWhileTheServiceKeepsAnswering()
    {
        await using var host = await ServiceHost.StartAsync(limits: true, configure: o =>
        {
            o.MaxConnections = 8;
            o.HeadersTimeout = TimeSpan.FromSeconds(1);
            o.KeepAliveTimeout = TimeSpan.FromSeconds(1);
        });
        var idle = new List<TcpClient>();
        try
        {
            // far more sockets than the cap, none of them sending a byte
            for (int i = 0; i < 64; i++)
            {
                var client = new TcpClient();
                try
                {
                    await client.ConnectAsync(IPAddress.Loopback, host.Address.Port);
                }
                catch (SocketException)
                {
                }
                idle.Add(client);
            }
            // the service lets them go (at the cap at once, the rest after the header timeout) and answers again
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int status = 0;
            while (clock.Elapsed < TimeSpan.FromSeconds(20) && status != 200)
            {
                try
                {
                    status = (await host.Get(TarvelService.PrivacyPolicyPath)).Code;
                }
                catch (HttpRequestException)
                {
                    await Task.Delay(200);
                }
            }
            Assert.Equal(200, status);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"answered after {clock.Elapsed}");
            // an idle socket is closed by the service: reading it ends
            var first = idle[0].GetStream();
            first.ReadTimeout = 10_000;
            var buffer = new byte[1024];
            int read;
            try
            {
                while ((read = await first.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(10))) > 0)
                {
                }
            }
            catch (IOException)
            {
                read = 0;
            }
            Assert.Equal(0, read);
        }
        finally
        {
            foreach (var client in idle)
                client.Dispose();
        }
    }

    [Fact]
    public async Task LimitsOffIsSaidInOneLine()
    {
        string data = Path.Combine(Path.GetTempPath(), "tarvel-service-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // port 0: the service binds a free port itself, so no other program can take it first
            using (var service = ServiceProcess.Start(["--urls", "http://127.0.0.1:0", "--data", data, "--limits", "off"]))
            {
                Assert.NotNull(await service.Ready());
                service.Process.Kill();
                var (_, _, errors) = await service.Exit();
                // the whole of what it said: that one line
                Assert.Equal(1, errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
                Assert.Contains("--limits off", errors);
            }
            using var wrong = ServiceProcess.Start(["--limits", "sometimes", "--data", data]);
            Assert.Equal(2, (await wrong.Exit()).Code);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }
}
