using System.Runtime.InteropServices;
using Tarvel.Engine;
using Tarvel.Engine.Storage;

namespace Tarvel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        string? screenshot = null;
        int frames = 0;
#if TARVEL_DEVELOPMENT
        // development builds: --screenshot PATH --frames N saves frame N as a PNG and quits
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--screenshot") screenshot = args[++i];
            else if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n) && n > 0) { frames = n; i++; }
        }
        if (screenshot != null && frames == 0)
            frames = 10;
#endif

        // A terminated game ends its loop like a closed window, so the shutdown saves run on the
        // main thread before the stores are flushed and closed. The signal is taken from the very
        // start: one that comes while the game is still opening its stores and window ends it the
        // same way, as soon as its loop would begin.
        var terminating = new object();
        bool terminated = false;
        Host? host = null;
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            lock (terminating)
            {
                terminated = true;
                host?.RequestClose();
            }
        });

        var log = Log.Console();
        var savePath = SaveFolder.DefaultPath();
        switch (SaveFolder.TryOpen(savePath, out var folder, out var error))
        {
            case SaveFolderStatus.Locked:
                Console.Error.WriteLine("Tarvel is already running");
                return 1;
            case SaveFolderStatus.Unavailable:
                Console.Error.WriteLine($"Tarvel cannot use its save folder {savePath}: {error}");
                return 1;
        }

        using (folder)
        {
            var platform = Platform.Desktop(folder!, log, out error);
            if (platform == null)
            {
                Console.Error.WriteLine($"Tarvel cannot open its saved data in {savePath}: {error}");
                return 1;
            }
            using (platform)
            {
                var window = new Host(platform);
                lock (terminating)
                {
                    host = window;
                    if (terminated)
                        window.RequestClose();
                }
                IHostApp app = new TarvelApp();
                if (frames > 0)
                {
                    // frame N is pictured when frame N - 1 has ended; the first frame has none before it
                    if (frames == 1 && screenshot != null) window.RequestScreenshot(screenshot);
                    app = new DevelopmentFrames(app, frame =>
                    {
                        if (frame == frames - 1 && screenshot != null) window.RequestScreenshot(screenshot);
                        if (frame >= frames) window.RequestClose();
                    });
                }
                window.Run(app);
                if (screenshot != null && window.LastScreenshot == null)
                    return 1;
            }
        }
        return 0;
    }
}
