using Tarvel.Engine;
using Tarvel.Locale;
using Tarvel.Profile;

namespace Tarvel.Bench;

/// <summary>The platform the whole-app benchmarks run the game on.</summary>
static class HeadlessGame
{
    /// <summary>
    /// A headless phone-sized platform for the profile "Zimble" in Polish, past the training round
    /// (a climb from Home is a ranked climb), that records no calls: the headless services' call
    /// records are the tests' and would be counted as the frame's garbage. No online service runs
    /// beside a benchmark, so the network is down: the online client's failing connection attempts
    /// on the thread pool would be counted too. With <paramref name="resources"/> the game's fonts,
    /// pictures and catalogue are read as the game reads them (pictures are only described headless).
    /// </summary>
    public static Platform Platform(bool resources = false)
    {
        var platform = Tarvel.Engine.Platform.Headless(null, resources ? Path.Combine(AppContext.BaseDirectory, "Resources") : null);
        platform.Gui.Recording = false;
        platform.Graphics.Recording = false;
        platform.Audio.Recording = false;
        platform.Network.Reachable = false;
        platform.Screen.Width = 1080;
        platform.Screen.Height = 1920;
        platform.Preferences.SetString(TarvelLocale.Preference, "pl");
        platform.Preferences.SetString(TarvelProfile.PlayerKey, "Zimble");
        platform.Preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1);
        return platform;
    }
}
