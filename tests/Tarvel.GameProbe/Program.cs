using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Storage;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Shell;

namespace Tarvel.GameProbe;

// Usage: probe daily <save folder> <service address>
//   The whole game, headless, over its stores on disk and the service at the address: it makes
//   the profile "Zimble" when the folder holds none, opens today's daily route, starts a reserved
//   attempt and prints "playing <run id>" a few ticks into the round. Then it waits to be killed.
public static class Program
{
    public const string PlayerName = "Zimble";

    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != "daily")
            return 2;
        if (SaveFolder.TryOpen(args[1], out var folder, out var error) != SaveFolderStatus.Open)
        {
            Console.WriteLine("locked " + error);
            return 3;
        }
        var log = Log.Console();
        var preferences = PreferenceStore.Open(folder!, log, out error);
        var secrets = preferences == null ? null : ProtectedStore.Open(folder!, log, out error);
        if (preferences == null || secrets == null)
        {
            Console.WriteLine("failed " + error);
            return 4;
        }
        preferences.SetString(TarvelLocale.Preference, "pl");
        // past the first training round, so the daily route is a ranked round of its own
        preferences.SetInt(TarvelApp.TrainingPreferenceKey, 1);
        preferences.Save();

        var platform = new Platform
        {
            Info = PlatformInfo.Desktop("pl"),
            Preferences = preferences,
            Protected = secrets,
            Gui = new GuiContext(),
            Resources = new Resources(null),
            Log = log,
        };
        var app = new TarvelApp(new TarvelAppOptions { Online = p => new TarvelOnline(p.Preferences, p.Protected, args[2], developmentBuild: true) });
        var host = new HeadlessHost(platform, app);
        host.Start();

        if (!Until(host, () => app.startupFinished && !app.cloudStartBlocked, "start-up"))
            return 5;
        if (!app.profile.HasProfile)
        {
            app.BeginProfileRegistration(PlayerName);
            if (!Until(host, () => !app.profileBusy, "registration") || !app.profile.HasProfile)
            {
                Console.WriteLine("failed registration " + app.ProfileScreen.nameError);
                return 5;
            }
        }
        // the daily route's flow alone: no rewards load takes the slot between its steps
        app.nextRewardsRefresh = double.PositiveInfinity;
        app.SwitchMode();
        app.Home.OpenHomeDailyPanel(HomePlayPanel.DailyRoute);
        if (!Until(host, () => app.CurrentDailyEntry != null && !app.onlineBusy, "daily entry"))
            return 5;
        app.StartDailyRoute();
        if (!Until(host, () => app.view == View.Playing, "daily start"))
            return 5;
        for (int i = 0; i < 30; i++)
            host.Step(1f / 60f);
        // no wait for the store's writer here: the game itself must have put the counted attempt in
        // the file before the round went on
        Console.WriteLine("playing " + app.regularRun?.id);
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>Frames until the condition holds, a real millisecond apart for the HTTP client's threads; a minute at most.</summary>
    static bool Until(HeadlessHost host, Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(1))
            {
                Console.WriteLine("failed " + what);
                return false;
            }
            Thread.Sleep(1);
            host.Step(1f / 60f);
        }
        return true;
    }
}
