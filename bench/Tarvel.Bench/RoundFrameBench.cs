using BenchmarkDotNet.Attributes;
using Tarvel.Engine;
using Tarvel.Engine.Input;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Bench;

// dotnet run -c Release --project bench/Tarvel.Bench -- --filter '*RoundFrameBench*'
// The round's share of a playing frame: input polled into the gestures and the latches, one tick
// with its two tape letters, the observers after it. A ranked round must allocate nothing per
// frame; its tape buffer only grows by doubling.
[MemoryDiagnoser]
public class RoundFrameBench
{
    TarvelApp app = null!;
    Platform platform = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        platform = Platform.Headless();
        app = new TarvelApp();
        StartRankedRound(new HeadlessHost(platform, app), app);
    }

    /// <summary>A returning player past the training, on the headless host, a ranked endless round begun.</summary>
    internal static void StartRankedRound(HeadlessHost host, TarvelApp app)
    {
        var store = host.Platform.Preferences;
        store.SetString(TarvelLocale.Preference, "pl");
        store.SetString(TarvelProfile.PlayerKey, "Zimbel");
        store.SetInt(TarvelApp.TrainingPreferenceKey, 1);
        for (int i = 0; i < 400 && !app.startupFinished; i++)
            host.Step(0.05f);
        host.Step();
        app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
        if (app.view != View.Playing || app.regularRun is null)
            throw new InvalidOperationException("no ranked round started");
    }

    /// <summary>
    /// This frame's keys of a pilot that walks the hero back and forth on the street, short of the
    /// walls, so the chase never starts, with a press every few frames.
    /// </summary>
    internal static void PaceTheStreet(InputState input, TarvelRun.Runner player, int frame)
    {
        Key steer = player.X < 80f ? Key.Right : player.X > 300f ? Key.Left : player.Vx >= 0f ? Key.Right : Key.Left;
        Key other = steer == Key.Right ? Key.Left : Key.Right;
        if (input.GetKey(other)) input.Push(new InputEvent(InputEventKind.KeyUp, Key: other));
        if (!input.GetKey(steer)) input.Push(new InputEvent(InputEventKind.KeyDown, Key: steer));
        if (frame % 7 == 0) input.Push(new InputEvent(InputEventKind.KeyDown, Key: Key.LeftShift));
        else if (input.GetKey(Key.LeftShift)) input.Push(new InputEvent(InputEventKind.KeyUp, Key: Key.LeftShift));
    }

    /// <summary>One frame of 1/60 s: the hero paces the street with the keys, with a press every few frames.</summary>
    [Benchmark]
    public void RankedFrame()
    {
        var input = platform.Input;
        var clock = platform.Clock;
        clock.UnscaledDeltaTime = 1f / 60f;
        clock.RealtimeSinceStartup += 1.0 / 60.0;
        input.BeginFrame();
        PaceTheStreet(input, app.run.Player, frame++);
        app.Frame();
        if (!app.run.Running)
            throw new InvalidOperationException($"the round ended at tick {app.run.Ticks}");
    }
}
