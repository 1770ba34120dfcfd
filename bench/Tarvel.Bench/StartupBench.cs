using BenchmarkDotNet.Attributes;
using Tarvel.Engine;
using Tarvel.Locale;
using Tarvel.Profile;

namespace Tarvel.Bench;

/// <summary>
/// From nothing to the first frame: the platform's stores, the app's creation (profile, catalogue,
/// styles, menu art) and its first whole frame on the headless host, for a returning player with a
/// language and a nickname stored. Time and allocations of the whole start.
/// </summary>
[MemoryDiagnoser, ShortRunJob]
public class StartupBench
{
    [Benchmark]
    public long FirstFrameAfterStart()
    {
        var platform = Platform.Headless();
        platform.Gui.Recording = false;
        // the headless device's call record is the tests' and would be counted as the frame's garbage
        platform.Graphics.Recording = false;
        platform.Screen.Width = 1080;
        platform.Screen.Height = 1920;
        platform.Preferences.SetString(TarvelLocale.Preference, "pl");
        platform.Preferences.SetString(TarvelProfile.PlayerKey, "Zimble");
        var app = new TarvelApp();
        var host = new HeadlessHost(platform, app);
        host.Start();
        host.Step(1f / 60f);
        long frames = platform.Clock.FrameCount;
        host.Stop();
        TarvelLocale.Reset();
        platform.Dispose();
        return frames;
    }
}
