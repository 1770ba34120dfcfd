using BenchmarkDotNet.Attributes;
using Tarvel.Engine;
using Tarvel.Locale;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;

namespace Tarvel.Bench;

/// <summary>
/// One whole frame of the app in the workshop (its frame, wallets and each tab, the jump preview) on
/// the headless host, in Polish and in German (labels measured for shrinking), with a dusk variant
/// worn. Goal: no allocation once warmed up.
/// </summary>
[MemoryDiagnoser, ShortRunJob]
public class WorkshopFrameBench
{
    [Params("pl", "de")]
    public string Language = "pl";

    /// <summary>The tab shown; -1 for the jump preview.</summary>
    [Params(-1, 0, 1, 2, 3)]
    public int Tab;

    Platform platform = null!;
    TarvelApp app = null!;
    HeadlessHost host = null!;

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
        platform.Preferences.SetString(TarvelLocale.Preference, Language);
        platform.Preferences.SetString(TarvelProfile.PlayerKey, "Zimble");
        app = new TarvelApp();
        host = new HeadlessHost(platform, app);
        for (int i = 0; i < 200 && !app.startupFinished; i++)
            host.Step(0.05f);
        app.profile.ClaimReward("bench:funds", 12345, 67);
        app.profile.TrySelectSkinVariant(app.profile.EquippedSkin, TarvelSkinVariant.Dusk);
        app.view = View.Home;
        app.OpenPage(View.Shop);
        app.ShopScreen.SelectWorkshopTab((WorkshopTab)Math.Max(0, Tab));
        if (Tab < 0) app.ShopScreen.OpenWorkshopJumpPreview();
        for (int i = 0; i < 120; i++)
            Frame();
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
