using BenchmarkDotNet.Attributes;
using Tarvel.Engine;
using Tarvel.Locale;

namespace Tarvel.Bench;

/// <summary>
/// One whole frame of the app on the headless host (frame, layout and repaint passes, after-frame),
/// on the Home view and in a running ranked climb. Goal: under 1 ms and no allocation in a round.
/// Each iteration starts a fresh climb outside the measurement and then measures its first
/// 3200 frames, so every measured frame steps a live run (a tape stops growing after 30 minutes).
/// </summary>
[MemoryDiagnoser, ShortRunJob, InvocationCount(3200)]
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
        platform = HeadlessGame.Platform();
        app = new TarvelApp();
        host = new HeadlessHost(platform, app);
        for (int i = 0; i < 200 && !app.startupFinished; i++)
            host.Step(0.05f);
    }

    [IterationSetup]
    public void StartIteration()
    {
        if (Shown == Scene.RankedClimb)
            StartClimb();
        for (int i = 0; i < 120; i++)
            host.Step(1f / 60f);
    }

    [IterationCleanup]
    public void EndIteration()
    {
        if (Shown == Scene.RankedClimb && !app.run.Running)
            Console.WriteLine($"// the climb ended before the iteration did, at tick {app.run.Ticks}");
    }

    void StartClimb()
    {
        app.daily = false;
        app.BeginRegularRound(null, null, TarvelCampaignCatalog.RulesVersion);
    }

    [Benchmark]
    public void Frame() => host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Stop();
        TarvelLocale.Reset();
        platform.Dispose();
    }
}
