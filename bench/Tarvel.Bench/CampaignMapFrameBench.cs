using BenchmarkDotNet.Attributes;
using Tarvel.Engine;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Bench;

/// <summary>
/// One whole frame of the app on the campaign map while the player flings it up and down (drag
/// samples, releases that throw the map, easing between them), with the stage miniatures cached.
/// Goal: no allocation once warmed up.
/// </summary>
[MemoryDiagnoser, ShortRunJob]
public class CampaignMapFrameBench
{
    const int Cycle = 40;

    Platform platform = null!;
    TarvelApp app = null!;
    HeadlessHost host = null!;
    readonly InputEvent[][] script = new InputEvent[2 * Cycle][];
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        platform = Platform.Headless(resourceFolder: Path.Combine(AppContext.BaseDirectory, "Resources"));
        platform.Gui.Recording = false;
        // the headless device's call record is the tests' and would be counted as the frame's garbage
        platform.Graphics.Recording = false;
        platform.Audio.Recording = false;
        // no online service runs beside the benchmark: the online client's failing connection
        // attempts on the thread pool would be counted as the frame's garbage
        platform.Network.Reachable = false;
        platform.Preferences.SetString(TarvelLocale.Preference, "pl");
        platform.Preferences.SetString(TarvelProfile.PlayerKey, "Zimble");
        platform.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1);
        app = new TarvelApp();
        host = new HeadlessHost(platform, app);
        for (int i = 0; i < 200 && !app.startupFinished; i++)
            host.Step(0.05f);
        platform.Preferences.SetInt(app.CampaignProgressKey, 40);
        app.view = View.Home;
        app.OpenCampaign(false);

        // a swipe up then a swipe down, each released while moving so the map flies on and eases
        float x = app.originX + 200f * app.scale;
        for (int half = 0; half < 2; half++)
        {
            float from = app.originY + (half == 0 ? 500f : 200f) * app.scale, step = (half == 0 ? -24f : 24f) * app.scale;
            for (int i = 0; i < Cycle; i++)
            {
                float y = from + step * Math.Min(i, 12);
                script[half * Cycle + i] = i switch
                {
                    0 => [new InputEvent(InputEventKind.PointerDown, x, y, 0)],
                    <= 12 => [new InputEvent(InputEventKind.PointerMove, x, y)],
                    13 => [new InputEvent(InputEventKind.PointerUp, x, from + step * 12, 0)],
                    _ => [],
                };
            }
        }
        for (int i = 0; i < 6 * Cycle; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        host.Step(1f / 60f, script[frame]);
        frame = (frame + 1) % script.Length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Stop();
        TarvelLocale.Reset();
        platform.Dispose();
    }
}
