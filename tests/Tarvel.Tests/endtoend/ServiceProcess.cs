/*
 * Gives the end-to-end tests real HTTP access to a child dotnet process. Start launches the
 * program, collects its console and waits until its port accepts a connection, starting again on
 * another port if the first was taken. Get, Post and SetClock all go through Send, which returns
 * the status and body as an Answer that the test decodes. Console lines arrive on other threads
 * while a test may be reading them, so the shared buffer is touched only under its lock. Whoever
 * calls Start must dispose the result, or the child process keeps running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Tarvel.Online;

namespace Tarvel.Tests.EndToEnd;

/// <summary>
/// The online service as its own process, started from its built output the way ./tools/play
/// starts it, on a free loopback port over a fresh data folder. Disposing it stops the process
/// and removes the folder. Everything the service wrote to its console is kept in <see cref="Output"/>.
/// </summary>
public sealed class ServiceProcess : IDisposable
{
    public readonly Uri Address;
    public readonly string DataFolder;
    readonly Process process;
    /// <summary>
    /// Redirects are not followed, so a test sees the redirect status itself; a reply that takes
    /// over 30 seconds throws instead of hanging the run.
    /// </summary>
    readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };
    /// <summary>
    /// Also serves as the lock object for Keep and Output.
    /// </summary>
    readonly StringBuilder output = new();

    /// <summary>
    /// Only stores the process without starting it: Start needs the instance first, so that the
    /// output handlers have a buffer to write to.
    /// </summary>
    ServiceProcess(Process process, Uri address, string folder)
    {
        this.process = process;
        Address = address;
        DataFolder = folder;
        http.BaseAddress = address;
    }

    /// <summary>The service's console so far (standard output and errors together).</summary>
    public string Output
    {
        get
        {
            lock (output)
                return output.ToString();
        }
    }

    /// <summary>The built service of this checkout, in the configuration these tests were built in.</summary>
    public static string Program
    {
        get
        {
            var root = SourceTree.Root ?? throw new InvalidOperationException("the tests run outside a checkout");
            // Looks for a whole path segment: a base directory with /bin/Debug/ in it gives Debug,
            // a folder named MyDebugTools does not match, and everything else counts as Release.
            string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
            return Path.Combine(root, "src", "Tarvel.Service", "bin", configuration, "net10.0", "Tarvel.Service.dll");
        }
    }

    public static ServiceProcess Start(bool development = false)
    {
        string program = Program;
        Assert.True(File.Exists(program), $"the service is not built: {program}");
        var folder = Path.Combine(Path.GetTempPath(), "tarvel-e2e-service-" + Guid.NewGuid().ToString("N"));
        // a port found free can be taken before the service binds it: a start that loses it tries another
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var address = new Uri($"http://127.0.0.1:{port}/");
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { program, "--urls", $"http://127.0.0.1:{port}", "--data", folder })
                start.ArgumentList.Add(a);
            if (development)
                start.ArgumentList.Add("--development");
            var process = new Process { StartInfo = start };
            var service = new ServiceProcess(process, address, folder);
            process.OutputDataReceived += (_, e) => service.Keep(e.Data);
            process.ErrorDataReceived += (_, e) => service.Keep(e.Data);
            process.Start();
            // Both redirected streams have to be drained, because a child that fills an unread
            // pipe blocks on its next write.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (service.Answers(TimeSpan.FromSeconds(60)))
                return service;
            string said = service.Output;
            service.Dispose();
            // Assert.Fail throws, so the loop goes round only for a taken port, and for attempts
            // 0, 1 and 2 at most. Any other failure ends the test at once with the console text.
            if (attempt >= 2 || !said.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
                Assert.Fail("the service did not start: " + said);
        }
    }

    void Keep(string? line)
    {
        // The process events pass null to mark the end of a stream.
        if (line == null)
            return;
        lock (output)
            output.AppendLine(line);
    }

    /// <summary>
    /// True as soon as a TCP connection is accepted, false when the process exits or the time runs
    /// out. A refused connection means nothing listens yet and is tried again after 50 ms.
    /// </summary>
    bool Answers(TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within && !process.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Address.Port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        return false;
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener must stop before the service can
        // bind that port.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>A reply as the wire carries it.</summary>
    public sealed record Answer(HttpStatusCode Status, string Body)
    {
        public int Code => (int)Status;
        public T? Read<T>() where T : class => TarvelOnline.ReadJson<T>(Body);
        /// <summary>
        /// Falls back to an empty string when no error reply or code is read, so tests can compare
        /// it without a null check.
        /// </summary>
        public string ErrorCode => TarvelOnline.ReadJson<TarvelOnline.ErrorReply>(Body)?.code ?? "";
    }

    public Answer Send(HttpMethod method, string path, string? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = http.Send(request);
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return new Answer(response.StatusCode, reader.ReadToEnd());
    }

    public Answer Get(string path, string? token = null) => Send(HttpMethod.Get, path, null, token);

    public Answer Post<T>(string path, T record, string? token = null) where T : class =>
        Send(HttpMethod.Post, path, TarvelOnline.WriteJson(record), token);

    /// <summary>Sets the service clock (development controls only).</summary>
    public void SetClock(DateTimeOffset now) =>
        Assert.Equal(HttpStatusCode.OK, Send(HttpMethod.Post, "/dev/clock", JsonSerializer.Serialize(new { now = now.ToString("O") })).Status);

    public void Dispose()
    {
        http.Dispose();
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                // Waits for the process to end, since files it still holds open could block
                // deleting the folder.
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it does not fail the test either.
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }
}
