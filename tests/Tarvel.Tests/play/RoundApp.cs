using Tarvel.Engine;
using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;
using Tarvel.Shell;

namespace Tarvel.Tests;

/// <summary>
/// The whole app with a stored player, past its splash and on Home, so a test can start a round
/// the way the game does and drive it frame by frame.
/// </summary>
sealed class RoundApp : IDisposable
{
    readonly AppHarness harness;

    public RoundApp(bool trained = true, bool oneFinger = false, Action<PreferenceStore>? prepare = null,
        PlatformKind kind = PlatformKind.Desktop, TarvelAppOptions? options = null)
    {
        harness = new AppHarness(info: new PlatformInfo(kind, "pl", PlatformInfo.Product, false), prepare: platform =>
        {
            var store = platform.Preferences;
            if (trained) store.SetInt(TarvelApp.TrainingPreferenceKey, 1);
            if (oneFinger) store.SetInt(TarvelApp.OneFingerControlsPreferenceKey, 1);
            prepare?.Invoke(store);
        }, options: options);
        harness.PassStartup();
        Assert.Equal(View.Home, App.view);
    }

    public TarvelApp App => harness.App;
    public Platform Platform => harness.Platform;
    public TarvelRun Run => App.run;
    public string Tape => App.onlineReplay.ToString();

    public void Step(float delta = 1f / 60f, params InputEvent[] events) => harness.Step(delta, events);

    /// <summary>Frames of the pilot until the round ends or the run has taken the given ticks.</summary>
    public RoundPilot Play(uint seed, int maxTicks)
    {
        var pilot = new RoundPilot(seed);
        for (int frame = 0; frame < maxTicks * 4; frame++)
        {
            if (App.view is not (View.Playing or View.Paused) || Run.Ticks >= maxTicks) break;
            var (delta, events) = pilot.Frame(App);
            harness.Step(delta, events);
        }
        return pilot;
    }

    /// <summary>
    /// Ten ticks of play, then the hero at the given floor with the given points falls: the round
    /// ends at the next frame, the way a real fall ends it.
    /// </summary>
    public void Fall(int floor, int points)
    {
        for (int i = 0; i < 10; i++) Step();
        Run.Floor = floor;
        Run.Points = points;
        Run.Running = false;
        Run.RoundEnded = true;
        Step();
    }

    public static InputEvent Down(Key key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent Up(Key key) => new(InputEventKind.KeyUp, Key: key);

    public void Dispose() => harness.Dispose();
}
