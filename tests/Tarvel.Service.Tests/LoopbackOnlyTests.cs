/*
 * Checks from several sides that the service stays on loopback. Some tests start a ServiceHost and
 * look at what it refuses: foreign Host headers, bodies not typed as JSON, and development paths
 * whose switch is off. Others start the service as a process of its own through ServiceProcess,
 * because configuration sources, exit codes and console output are what they check. The address
 * rule is also tested directly through TarvelService.RequireLoopback, and the last test reads the
 * Unix modes of the files on disk. Tests with a data folder use a fresh one and delete it in a
 * finally block.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarvel.Online;

namespace Tarvel.Service.Tests;

/// <summary>
/// The service answers this machine only, whatever its configuration says, and a web page open in
/// the browser cannot drive it; its test controls and its test sign-in page exist only behind their
/// own switches.
/// </summary>
public sealed class LoopbackOnlyTests
{
    /// <summary>A loopback port held by this test until disposed, so no other program takes it meanwhile.</summary>
    static TcpListener HeldPort()
    {
        // Port 0 lets the system choose a free port; the number is known only after Start.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return listener;
    }

    /// <summary>
    /// Needs a started listener: before Start the endpoint still says port 0.
    /// </summary>
    static int PortOf(TcpListener listener) => ((IPEndPoint)listener.LocalEndpoint).Port;

    [Fact]
    public async Task RequestsNamingAnotherHostAreRefused()
    {
        await using var host = await ServiceHost.StartAsync(development: false);
        using var http = new HttpClient { BaseAddress = host.Address };
        int port = host.Address.Port;
        var cases = new (string Host, int Status)[]
        {
            ($"127.0.0.1:{port}", 200), ($"localhost:{port}", 200), ("LOCALHOST", 200), ($"[::1]:{port}", 200), ("127.8.0.1", 200),
            ("tarvel.example", 421), ($"tarvel.example:{port}", 421), ("127.0.0.1.tarvel.example", 421), ("localhost.tarvel.example", 421),
            ("0.0.0.0", 421), ("192.168.1.5", 421),
        };
        foreach (var (name, status) in cases)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, TarvelService.PrivacyPolicyPath);
            // Overrides only the header; the socket still connects to BaseAddress.
            request.Headers.Host = name;
            using var response = await http.SendAsync(request);
            string body = await response.Content.ReadAsStringAsync();
            // Assert.True with a message, so that a failure names the case in the loop that broke.
            Assert.True(status == (int)response.StatusCode, $"{name}: {(int)response.StatusCode} {body}");
            if (status == 421)
                Assert.Equal("misdirected_request", TarvelOnline.ReadJson<TarvelOnline.ErrorReply>(body)!.code);
        }
    }

    [Fact]
    public async Task ABodyThatIsNotJsonIsRefusedUnread()
    {
        await using var host = await ServiceHost.StartAsync(development: false);
        using var http = new HttpClient { BaseAddress = host.Address };
        string body = TarvelOnline.WriteJson(new TarvelOnline.PlayerName { name = "Podszywka", skinId = "" });
        // what a web page can send without asking first, and a body with no type at all
        foreach (var type in new[] { "text/plain", "application/x-www-form-urlencoded", "multipart/form-data; boundary=x", "text/json", null })
        {
            // ByteArrayContent sets no Content-Type of its own, as StringContent would, which
            // makes the null case a request with no type at all.
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            if (type is not null)
                content.Headers.TryAddWithoutValidation("Content-Type", type);
            using var response = await http.PostAsync("/v1/players", content);
            var error = TarvelOnline.ReadJson<TarvelOnline.ErrorReply>(await response.Content.ReadAsStringAsync())!;
            Assert.True((415, "unsupported_media_type") == ((int)response.StatusCode, error.code), $"{type}: {(int)response.StatusCode}");
        }
        // none of them registered the name: the game's own request gets it
        Assert.Equal("Podszywka", (await host.Register("Podszywka")).name);
        // The counterpart to the refusals: the same path through the same client passes once the
        // type is application/json, here with the charset parameter that StringContent adds.
        using var typed = new StringContent(TarvelOnline.WriteJson(new TarvelOnline.PlayerName { name = "Inny", skinId = "" }), Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.OK, (await http.PostAsync("/v1/players", typed)).StatusCode);
    }

    /// <summary>
    /// The columns are the two switches, then what they should bring. The test sign-in switch alone
    /// brings the page but no controls; development alone brings both; with neither, sign-in leads
    /// to Google.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, true)]
    public async Task ControlsAndTheTestSignInPageComeOnlyWithTheirSwitches(bool development, bool testSignIn, bool page, bool controls)
    {
        await using var host = await ServiceHost.StartAsync(development: development, testSignIn: testSignIn);
        var receipt = (await host.Post(TarvelOnline.SocialStartPath, new TarvelOnline.SocialStartRequest { provider = "google", language = 0 }))
            .Read<TarvelOnline.SocialStartReceipt>()!;
        var url = new Uri(receipt.url!);
        Assert.Equal(page ? host.Address.Authority : "accounts.google.com", url.Authority);
        using var http = new HttpClient();
        // Asks our own host for the path and query even when the link points to Google, so nothing
        // is sent to Google and a missing page shows up as a 404.
        Assert.Equal(page ? 200 : 404, (int)(await http.GetAsync(new Uri(host.Address, url.PathAndQuery))).StatusCode);
        if (page)
            Assert.Equal(HttpStatusCode.OK, await ServiceHost.AnswerSignInPage(new Uri(host.Address, url.PathAndQuery), "tester-2"));

        var player = await host.Register("Kontrolny");
        foreach (var path in new[] { "/dev/clock", "/dev/settle", "/dev/faults", "/dev/registrations/expire", $"/dev/players/{player.id}/delete", $"/dev/players/{player.id}/backup" })
        {
            // One body carries fields for several controls, so it need not suit each path. That is
            // why, with the controls on, the check below is only that the path exists, not that
            // the call succeeded.
            var answer = await host.Send(HttpMethod.Post, path, "{\"now\":\"2030-01-01T00:00:00Z\",\"path\":\"/v1/player\",\"kind\":\"status\",\"status\":410}");
            if (controls)
                Assert.NotEqual("not_found", answer.ErrorCode);
            else
                Assert.Equal((404, "not_found"), (answer.Code, answer.ErrorCode));
        }
        // With the controls off, neither the deletion nor the 410 asked for on /v1/player may have
        // taken effect. With them on, the loop may have changed this player, so nothing is
        // checked.
        if (!controls)
            Assert.Equal(200, (await host.Get("/v1/player", player.token)).Code);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8781", true)]
    [InlineData("http://127.4.5.6:8781", true)]
    [InlineData("http://[::1]:8781", true)]
    [InlineData("http://localhost:5000", true)]
    [InlineData("http://0.0.0.0:8781", false)]
    [InlineData("http://[::]:8781", false)]
    [InlineData("http://+:8781", false)]
    [InlineData("http://*:8781", false)]
    [InlineData("http://192.168.1.5:8781", false)]
    [InlineData("http://tarvel.example:8781", false)]
    public void OnlyLoopbackAddressesMayBeListenedOn(string address, bool allowed)
    {
        // A refusal is an IOException; Assert.Throws accepts exactly that type, not one derived
        // from it.
        var check = () => TarvelService.RequireLoopback([address]);
        if (allowed)
            check();
        else
            Assert.Throws<IOException>(check);
    }

    [Fact]
    public async Task EndpointsFromTheEnvironmentOrAWorkingFolderFileAreIgnored()
    {
        string work = Directory.CreateTempSubdirectory("tarvel-service-config-").FullName;
        try
        {
            // the other addresses' ports stay held while the service starts: one it listened on would
            // fail its start, and no other program can take one and answer in its place meanwhile
            var held = new[] { HeldPort(), HeldPort(), HeldPort() };
            // The third port serves both ASPNETCORE_URLS and ASPNETCORE_HTTP_PORTS below. In the
            // variable names a double underscore separates configuration levels, so
            // Kestrel__Endpoints__outside__Url means the same setting as the nested JSON in the
            // file.
            int fromEnvironment = PortOf(held[0]), fromFile = PortOf(held[1]), fromUrls = PortOf(held[2]);
            // A body limit of one byte would refuse any registration, so the one at the end of the
            // test shows whether this file was read.
            File.WriteAllText(Path.Combine(work, "appsettings.json"),
                "{\"Kestrel\":{\"Endpoints\":{\"outside\":{\"Url\":\"http://0.0.0.0:" + fromFile + "\"}},\"Limits\":{\"MaxRequestBodySize\":1}}}");
            // port 0: the service binds a free port itself and says which on its ready line
            using var service = ServiceProcess.Start(["--urls", "http://127.0.0.1:0", "--data", Path.Combine(work, "data")], work,
                new Dictionary<string, string>
                {
                    ["Kestrel__Endpoints__outside__Url"] = $"http://0.0.0.0:{fromEnvironment}",
                    ["ASPNETCORE_URLS"] = $"http://0.0.0.0:{fromUrls}",
                    ["ASPNETCORE_HTTP_PORTS"] = $"{fromUrls}",
                });
            string? ready = await service.Ready();
            Assert.Matches(@"^http://127\.0\.0\.1:\d+$", ready);
            int port = new Uri(ready!).Port;
            Assert.DoesNotContain(port, new[] { 0, fromEnvironment, fromFile, fromUrls });
            // The holders must stop before the connection attempts, or those would reach the
            // test's own listeners. They may stop only after the ready line, when the service has
            // finished binding.
            foreach (var holder in held)
                holder.Stop();
            foreach (var other in new[] { fromEnvironment, fromFile, fromUrls })
            {
                using var client = new TcpClient();
                await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(IPAddress.Loopback, other));
            }
            // the file's body limit did not apply either
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };
            using var body = new StringContent(TarvelOnline.WriteJson(new TarvelOnline.PlayerName { name = "Konfig", skinId = "" }), Encoding.UTF8, "application/json");
            Assert.Equal(HttpStatusCode.OK, (await http.PostAsync("/v1/players", body)).StatusCode);
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    [Fact]
    public async Task APortInUseOrAnHttpsAddressIsOneLineAndAFailedExit()
    {
        string data = Path.Combine(Path.GetTempPath(), "tarvel-service-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Stays open for both cases, so the https address names a taken port as well. Its exit
            // code is still 2, so the scheme is what gets reported, not the port.
            using var holder = new TcpListener(IPAddress.Loopback, 0);
            holder.Start();
            int port = ((IPEndPoint)holder.LocalEndpoint).Port;
            var cases = new (string Url, int Code, string Says)[]
            {
                ($"http://127.0.0.1:{port}", 1, "address already in use"),
                ($"https://127.0.0.1:{port}", 2, "plain http"),
            };
            foreach (var (url, code, says) in cases)
            {
                using var service = ServiceProcess.Start(["--urls", url, "--data", data]);
                var (exit, output, errors) = await service.Exit();
                Assert.Equal(code, exit);
                Assert.Equal("", output);
                // Dropping empty entries keeps the final line break from counting as a second
                // line.
                var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                Assert.True(lines.Length == 1 && lines[0].Contains(says), errors);
            }
        }
        finally
        {
            // A start that was refused may not have created the folder, and deleting a missing one
            // would throw.
            if (Directory.Exists(data))
                Directory.Delete(data, true);
        }
    }

    [Fact]
    [SqliteOnly]
    public async Task TheDatabaseAndItsLogsAreTheOwnersAlone()
    {
        // Windows has no Unix file modes, so there the test passes without checking anything.
        if (OperatingSystem.IsWindows())
            return;
        string folder = Path.Combine(Path.GetTempPath(), "tarvel-service-test-" + Guid.NewGuid().ToString("N"));
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        string database = Path.Combine(folder, TarvelSqliteStore.FileName);
        // SQLite keeps the -wal and -shm files beside the database while it is open in write-ahead
        // mode, so the modes are read while a host is running.
        string[] files = [database, database + "-wal", database + "-shm"];
        try
        {
            await using (var host = await ServiceHost.StartAsync(folder))
            {
                // Writes a player first, so that there is a database with content and a log to
                // look at.
                await host.Register("Sejf");
                // A folder needs the execute bit for its owner to enter it; the files get read and
                // write only.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
                Assert.All(files, f => Assert.Equal(owner, File.GetUnixFileMode(f)));
                // files left readable to others by an older start are narrowed on the next one
                foreach (var f in files)
                    File.SetUnixFileMode(f, owner | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
            // Starts on the same folder only after the first host has been disposed, and writes
            // again before the modes are compared.
            await using (var again = await ServiceHost.StartAsync(folder))
            {
                await again.Register("Sejf 2");
                Assert.All(files, f => Assert.Equal(owner, File.GetUnixFileMode(f)));
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
