using BenchmarkDotNet.Attributes;
using Tarvel.Engine;

namespace Tarvel.Bench;

/// <summary>
/// One whole frame of the app on the headless host (frame, layout and repaint passes, after-frame),
/// on the Home view and in a running ranked climb. Goal: under 1 ms and no allocation in a round.
/// </summary>
[MemoryDiagnoser, ShortRunJob]
public class AppFrameBench
{
    public enum Scene { Home, RankedClimb }

    [Params(Scene.Home, Scene.RankedClimb)]
    public Scene Shown;

    Platform platform = null!;
    TarvelApp app = null!;
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        platform = Platform.Headless();
        platform.Gui.Recording = false;
        platform.Screen.Width = 1080;
        platform.Screen.Height = 1920;
        platform.Preferences.SetString(TarvelLocale.Preference, "pl");
        platform.Preferences.SetString(TarvelProfile.PlayerKey, "Zimble");
        // past the training round: a climb from Home is a ranked climb
        platform.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1);
        app = new TarvelApp();
        host = new HeadlessHost(platform, app);
        for (int i = 0; i < 200 && !app.startupFinished; i++)
            host.Step(0.05f);
        if (Shown == Scene.RankedClimb)
            StartClimb();
        for (int i = 0; i < 120; i++)
            Frame();
    }

    void StartClimb()
    {
        app.daily = false;
        app.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion);
    }

    [Benchmark]
    public void Frame()
    {
        host.Step(1f / 60f);
        // an idle climb can end; the next frame climbs again (rare, and counted in the mean)
        if (Shown == Scene.RankedClimb && app.view != TarvelApp.View.Playing)
            StartClimb();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Stop();
        TarvelLocale.Reset();
        platform.Dispose();
    }
}
