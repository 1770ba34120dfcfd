using System.ComponentModel;
using System.Diagnostics;

namespace Tarvel.Engine;

/// <summary>
/// Opens a web address in the system browser. Addresses come partly from the online service,
/// so only absolute http and https addresses are opened, and never through a shell: the address
/// is one argument of xdg-open, whatever quotes, spaces or dashes it holds.
/// </summary>
public sealed class Browser
{
    readonly Func<ProcessStartInfo, bool>? start;
    readonly List<string> opened = new();

    /// <param name="start">Starts a process and says whether it started; null records the addresses instead (headless).</param>
    public Browser(Func<ProcessStartInfo, bool>? start) => this.start = start;

    public static Browser ForDesktop() => new(StartProcess);

    public static Browser Headless() => new(null);

    /// <summary>Addresses handed to the browser, in order (every form records them).</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>False when the address is refused or the browser could not be started.</summary>
    public bool Open(string address)
    {
        if (!IsWebAddress(address, out var uri))
            return false;
        var canonical = uri.AbsoluteUri;
        if (start != null)
        {
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(canonical);
            if (!start(info))
                return false;
        }
        opened.Add(canonical);
        return true;
    }

    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        uri = parsed;
        return true;
    }

    static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
