using Tarvel.Engine;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Service.Tests;
using Tarvel.Tests.World;
using Tarvel.World;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>
/// A store whose commits can be cut off: once <see cref="Frozen"/>, nothing more reaches "the disk",
/// which is what a process killed at that moment leaves behind.
/// </summary>
public sealed class KillableBackend : IPreferenceBackend
{
    readonly MemoryPreferenceBackend disk = new();
    public volatile bool Frozen;

    public IEnumerable<KeyValuePair<string, PreferenceValue>> Load() => disk.Load();

    public void Commit(IReadOnlyDictionary<string, PreferenceValue?> changes)
    {
        if (!Frozen)
            disk.Commit(changes);
    }
}

/// <summary>
/// One device: a whole app over the headless platform whose stores outlive it, talking to the
/// local service through a transport a test can cut. <see cref="Kill"/> drops the app without its
/// shutdown and freezes what its stores hold; <see cref="Restart"/> starts a new app over that.
/// </summary>
public sealed class CloudDevice : IDisposable
{
    public readonly ServiceHost? Service;
    public readonly Uri Address;
    /// <summary>The test window the device draws into, when it takes pictures.</summary>
    readonly WorldWindow? window;
    public readonly KillableBackend Preferences = new(), Secrets = new();
    public readonly CutTransport Transport;
    public Platform Platform { get; private set; } = null!;
    /// <summary>The system browser cannot be started (from the next <see cref="Restart"/>).</summary>
    public bool NoBrowser;
    public TarvelApp App { get; private set; } = null!;
    HeadlessHost host = null!;
    bool alive;

    public CloudDevice(ServiceHost service, string? playerName = "Zimble", string language = "pl")
        : this(service.Address, playerName, language) => Service = service;

    /// <param name="address">The service the device talks to.</param>
    /// <param name="language">The stored language; null leaves the choice to the player.</param>
    /// <param name="window">Draws through the test window (and reads the game's catalogue), so <see cref="Picture"/> works.</param>
    /// <param name="seeds">Draws the climbs' and the stages' route seeds, so a pilot meets the same roofs on every run.</param>
    public CloudDevice(Uri address, string? playerName = "Zimble", string? language = "pl", WorldWindow? window = null, Random? seeds = null)
    {
        Address = address;
        this.window = window;
        this.seeds = seeds;
        Transport = new CutTransport();
        var seed = new PreferenceStore(Preferences);
        if (language != null)
            seed.SetString(TarvelLocale.Preference, language);
        if (playerName != null)
            seed.SetString(TarvelProfile.PlayerKey, playerName);
        seed.Save();
        Restart();
    }

    /// <summary>The route seeds' generator, kept across restarts (none: the game's own).</summary>
    readonly Random? seeds;

    public void Restart()
    {
        if (alive)
            Kill();
        Preferences.Frozen = false;
        Secrets.Frozen = false;
        Transport.Reset();
        GuiContext? gui = null;
        if (window != null)
        {
            gui = GuiContext.CreateWindowed();
            gui.Recording = true;
        }
        Platform = new Platform
        {
            Info = PlatformInfo.Desktop("pl"),
            Preferences = new PreferenceStore(Preferences),
            Protected = new ProtectedStore(Secrets),
            Gui = gui ?? new GuiContext(),
            Resources = new Resources(window != null ? Path.Combine(AppContext.BaseDirectory, "Resources") : null),
            Browser = NoBrowser ? new Browser(_ => false) : Browser.Headless(),
        };
        App = new TarvelApp(new TarvelAppOptions
        {
            Online = p => new TarvelOnline(p.Preferences, p.Protected, Address.AbsoluteUri, true, Transport),
            ClimbSeeds = seeds,
            CampaignSeeds = seeds,
        });
        host = new HeadlessHost(Platform, App);
        host.Start();
        if (window != null)
        {
            App.world?.Dispose();
            App.world = new TarvelWorld(window.Device!) { Gui = Platform.Gui };
            App.PrepareStyles();
            App.UpdateLayout();
        }
        alive = true;
    }

    /// <summary>The process dies here: nothing after this reaches the stores, and no shutdown runs.</summary>
    public void Kill()
    {
        Preferences.Frozen = true;
        Secrets.Frozen = true;
        Transport.Cut();
        alive = false;
    }

    public TarvelOnline Online => App.onlineClient!;

    /// <summary>The app's next GUI event drawn into a picture at the device's screen size (needs the window).</summary>
    public Color32[] Picture(string path, params Engine.Input.InputEvent[] events) =>
        AppWindow.Capture(Platform, App, Platform.Screen.Width, Platform.Screen.Height, path, events);
    public TarvelOnline.BackupInfo? Backup => Online.LoadBackupInfo();

    /// <summary>One frame of fake time; a real millisecond passes first, for the HTTP client's threads.</summary>
    public void Step(float seconds = 0.05f, params ReadOnlySpan<Engine.Input.InputEvent> events)
    {
        Thread.Sleep(1);
        host.Step(seconds, events);
    }

    /// <summary>
    /// Frames until the condition holds. It gives up after the frame limit, but never before a
    /// generous real minute: a loaded machine stretches the service's answers far beyond what the
    /// frames alone allow.
    /// </summary>
    public void StepUntil(Func<bool> condition, float seconds = 0.05f, int limit = 4000)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < limit || clock.Elapsed < RealPatience, "the condition never held");
            Step(seconds);
        }
    }

    /// <summary>
    /// Frames until the condition holds, short ones while a request is on its way (and the one its
    /// reply lands in), and while <paramref name="working"/> holds: the game's clock then measures
    /// the app's own waits, not how long a loaded machine takes to answer, to read an answer or to
    /// finish the work the app hands to other threads between two requests.
    /// </summary>
    public void StepUntilWithQuickReplies(Func<bool> condition, float seconds, int limit = 200_000, Func<bool>? working = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int answered = Transport.Answered;
        for (int i = 0; !condition(); i++)
        {
            Assert.True(i < limit || clock.Elapsed < RealPatience, "the condition never held");
            bool replying = Transport.Open > 0 || Transport.Answered != answered || (working?.Invoke() ?? false);
            answered = Transport.Answered;
            Step(replying ? 0.001f : seconds);
        }
    }

    /// <summary>
    /// Frames until no work holds the online slot (nor the cloud's or the profile's), then the
    /// action in that same frame: a restore or a deletion asked for while a background check still
    /// holds the slot is refused, as the screen's disabled button would be.
    /// </summary>
    public void WhenSlotFree(Action action)
    {
        StepUntil(() => !App.onlineBusy && !App.cloudBusy && !App.profileBusy);
        action();
    }

    /// <summary>The real time a wait on the device's online work is given, whatever its frames.</summary>
    public static readonly TimeSpan RealPatience = TimeSpan.FromSeconds(60);

    /// <summary>Past the splash and whatever the start-up gate waits for.</summary>
    public void PassStartup()
    {
        // small steps behind the gate, so a slow machine's real network time never runs out its fake deadline
        for (int i = 0; !(App.startupFinished && !App.cloudStartBlocked); i++)
        {
            Assert.True(i < 8000, "the start-up never ended");
            Step(App.cloudStartBlocked ? 0.005f : 0.05f);
        }
        Step();
    }

    /// <summary>No sync work under way, and the device's progress is in step with the cloud copy.</summary>
    public bool InStepWithCloud =>
        !App.cloudBusy && TarvelSignInFlow.IsCloudProgressCurrent(Backup, TarvelProfile.ProgressGeneration(Platform.Preferences));

    /// <summary>Runs the sync until the device's progress is in step with the cloud copy.</summary>
    public void SyncUntilCurrent(float seconds = 0.25f) => StepUntil(() => InStepWithCloud, seconds);

    public void Dispose()
    {
        if (alive)
            host.Stop();
        TarvelLocale.Reset();
    }
}

/// <summary>
/// The device's network: passes requests to the service, and can be told to die at a chosen point
/// of one call: before the request leaves, after the service handled it but before the answer is
/// read, or once the answer was handed to the app.
/// </summary>
public sealed class CutTransport : DelegatingHandler
{
    public enum Point { None, BeforeSend, AfterSend, AfterReply }

    public Point KillAt;
    public string KillMethod = "PUT";
    public Action? Killed;
    public readonly List<string> Calls = [];
    /// <summary>While set, every request (or only those to <see cref="HoldPath"/>) waits for it before it leaves.</summary>
    public TaskCompletionSource? Hold;
    public string? HoldPath;
    int held, open, answered;
    /// <summary>Requests sent and not answered yet (their reply's headers not back).</summary>
    public int Open => Volatile.Read(ref open);
    /// <summary>Replies come back so far.</summary>
    public int Answered => Volatile.Read(ref answered);
    /// <summary>How many requests have met the hold so far.</summary>
    public int Held => Volatile.Read(ref held);
    /// <summary>
    /// Something in between answering instead of the service: a reply it gives goes back to the app
    /// and the request never reaches the service; throwing drops the connection; null lets it through.
    /// </summary>
    public Func<HttpRequestMessage, HttpResponseMessage?>? Stray;
    volatile bool cut;

    public CutTransport() : base(new SocketsHttpHandler { AllowAutoRedirect = false }) { }

    public void Cut() => cut = true;

    public void Reset()
    {
        cut = false;
        KillAt = Point.None;
        Stray = null;
        Hold = null;
        HoldPath = null;
        lock (Calls)
            Calls.Clear();
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
    {
        string call = request.Method + " " + request.RequestUri!.AbsolutePath;
        if (Hold is { } hold && (HoldPath == null || HoldPath == request.RequestUri.AbsolutePath))
        {
            Interlocked.Increment(ref held);
            await hold.Task.WaitAsync(token);
        }
        bool killHere = KillAt != Point.None && request.Method.Method == KillMethod && request.RequestUri.AbsolutePath == TarvelOnline.BackupPath;
        if (cut || (killHere && KillAt == Point.BeforeSend))
        {
            if (!cut)
                Killed?.Invoke();
            await Task.Delay(Timeout.Infinite, token);
        }
        lock (Calls)
            Calls.Add(call);
        if (Stray?.Invoke(request) is { } stray)
            return stray;
        HttpResponseMessage response;
        Interlocked.Increment(ref open);
        try
        {
            response = await base.SendAsync(request, token);
            Interlocked.Increment(ref answered);
        }
        finally
        {
            Interlocked.Decrement(ref open);
        }
        if (killHere && KillAt == Point.AfterSend)
        {
            await response.Content.LoadIntoBufferAsync(token);
            Killed?.Invoke();
            await Task.Delay(Timeout.Infinite, token);
        }
        if (killHere && KillAt == Point.AfterReply)
        {
            await response.Content.LoadIntoBufferAsync(token);
            Killed?.Invoke();
        }
        return response;
    }
}
