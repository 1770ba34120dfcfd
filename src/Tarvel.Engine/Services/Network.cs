using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Tarvel.Engine;

/// <summary>
/// Whether the machine has a network at all: some interface other than loopback is up.
/// It says nothing about the online service itself. The online ticks ask every frame, so the
/// answer is kept for a second rather than walking the interfaces each time.
/// </summary>
public sealed class Network
{
    static readonly long RecheckTicks = Stopwatch.Frequency;

    readonly bool live;
    long checkedAt;
    bool reachable;
    bool known;

    Network(bool live, bool reachable)
    {
        this.live = live;
        this.reachable = reachable;
    }

    public static Network ForDesktop() => new(live: true, reachable: false);

    public static Network Headless(bool reachable = true) => new(live: false, reachable);

    /// <summary>Set by tests on the headless form.</summary>
    public bool Reachable
    {
        set
        {
            if (live) throw new InvalidOperationException("only the headless network can be set");
            reachable = value;
        }
    }

    public bool IsReachable
    {
        get
        {
            if (!live)
                return reachable;
            var now = Stopwatch.GetTimestamp();
            if (!known || now - checkedAt >= RecheckTicks)
            {
                reachable = AnyInterfaceUp();
                checkedAt = now;
                known = true;
            }
            return reachable;
        }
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
