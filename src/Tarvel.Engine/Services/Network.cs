using System.Net.NetworkInformation;

namespace Tarvel.Engine;

/// <summary>
/// Whether the machine has a network at all: some interface other than loopback is up.
/// It says nothing about the online service itself. The online ticks ask every frame, and
/// walking the interfaces takes half a millisecond and tens of kilobytes each time, so the
/// answer is learnt off the main thread (when the system reports a change, and every few
/// seconds in case it does not) and asking only reads a field.
/// </summary>
public sealed class Network : IDisposable
{
    static readonly TimeSpan DesktopRecheck = TimeSpan.FromSeconds(5);

    readonly Func<bool>? probe;
    readonly Timer? timer;
    readonly object probing = new();
    volatile bool reachable;
    int probeQueued;
    bool disposed;

    Network(bool reachable)
    {
        this.reachable = reachable;
    }

    /// <summary>A network that asks <paramref name="probe"/> on a background thread every <paramref name="recheck"/> and whenever the system reports a change.</summary>
    internal Network(Func<bool> probe, TimeSpan recheck)
    {
        this.probe = probe;
        // the first answer is needed before the first frame (a sync at launch asks at once)
        reachable = probe();
        NetworkChange.NetworkAddressChanged += OnChanged;
        NetworkChange.NetworkAvailabilityChanged += OnChanged;
        timer = new Timer(_ => Probe(), null, recheck, recheck);
    }

    public static Network ForDesktop() => new(AnyInterfaceUp, DesktopRecheck);

    public static Network Headless(bool reachable = true) => new(reachable);

    /// <summary>Set by tests on the headless form.</summary>
    public bool Reachable
    {
        set
        {
            if (probe != null) throw new InvalidOperationException("only the headless network can be set");
            reachable = value;
        }
    }

    public bool IsReachable => reachable;

    void OnChanged(object? sender, EventArgs e)
    {
        // a change often comes as a burst of events: one walk answers them all
        if (Interlocked.Exchange(ref probeQueued, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(_ => Probe(), null);
    }

    void Probe()
    {
        Volatile.Write(ref probeQueued, 0);
        lock (probing)
        {
            if (!disposed)
                reachable = probe!();
        }
    }

    public void Dispose()
    {
        if (probe == null)
            return;
        NetworkChange.NetworkAddressChanged -= OnChanged;
        NetworkChange.NetworkAvailabilityChanged -= OnChanged;
        timer!.Dispose();
        lock (probing)
            disposed = true;
    }

    static bool AnyInterfaceUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
