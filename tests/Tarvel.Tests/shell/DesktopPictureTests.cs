using System.Diagnostics;
using Raylib_cs;
using Tarvel.Engine;
using Tarvel.Engine.Storage;
using Tarvel.Locale;
using Tarvel.Profile;

namespace Tarvel.Tests;

/// <summary>
/// The desktop program itself, as a player starts it: a development build run under the test
/// display with its screenshot option, once on a fresh save folder and once with a language and a
/// nickname stored, each pictured at its first frames (the splash) and after the splash. The
/// pictures go to artifacts/shell.
/// </summary>
public sealed class DesktopPictureTests
{
    const int SplashFrames = 170;
    /// <summary>The frame pictured for the splash: the very first one the program draws.</summary>
    const int SplashShotFrames = 1;

    [DisplayTheory]
    [InlineData("fresh-save", null, null)]
    [InlineData("stored-language-en", "en", "Zimble")]
    [InlineData("stored-language-pl", "pl", "Zimble")]
    public void DesktopProgramOpensThePortraitWindowAndPicturesItsFirstView(string name, string? language, string? player)
    {
        var root = SourceTree.Root;
        Assert.NotNull(root);
        var program = BuildDevelopmentDesktop(root);
        var data = Directory.CreateTempSubdirectory("tarvel-desktop-");
        try
        {
            if (language != null)
                StoreSettings(Path.Combine(data.FullName, "tarvel"), language, player);
            var folder = Path.Combine(root, "artifacts", "shell");
            Directory.CreateDirectory(folder);

            // the splash from the first frames on, then the language choice (fresh save) or Home
            var splash = Shoot(program, data.FullName, Path.Combine(folder, name + "-splash.png"), SplashShotFrames);
            var first = Shoot(program, data.FullName, Path.Combine(folder, name + ".png"), SplashFrames);
            Pixels.MoreThanABackground(splash, "the splash");
            Pixels.MoreThanABackground(first, "the first view");
            int differing = 0;
            for (int i = 0; i < first.Length; i++)
                if (Math.Abs(first[i].R - splash[i].R) + Math.Abs(first[i].G - splash[i].G) + Math.Abs(first[i].B - splash[i].B) > 24)
                    differing++;
            Assert.True(differing > first.Length / 10, $"the view after the splash looks like the splash ({differing} pixels differ)");

            // the program keeps what it saved in its own folder
            Assert.True(File.Exists(Path.Combine(data.FullName, "tarvel", PreferenceStore.FileName)));
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>
    /// Runs the program over the save folder until its screenshot of the given frame; its pixels.
    /// The game drew its frame: the picture is the window's size and not an uncleared black window.
    /// </summary>
    static Color32[] Shoot(string program, string dataHome, string picture, int frames)
    {
        File.Delete(picture);
        var run = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // a display of its own where there is one to be had, so the program's window and GL
        // context never share a server with the windows of the tests running beside it
        if (OwnDisplay() is { } xvfb)
        {
            run.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
                run.ArgumentList.Add(a);
        }
        run.ArgumentList.Add(program);
        run.ArgumentList.Add("--screenshot");
        run.ArgumentList.Add(picture);
        run.ArgumentList.Add("--frames");
        run.ArgumentList.Add(frames.ToString());
        run.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(run)!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        EndWithin(process, 120_000, "the program did not quit after its screenshot");
        Assert.True(process.ExitCode == 0, errors.Result);

        var image = Raylib.LoadImage(picture);
        try
        {
            Assert.Equal(Host.DefaultWidth, image.Width);
            Assert.Equal(Host.DefaultHeight, image.Height);
            var pixels = new Color32[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels[y * image.Width + x] = new Color32(c.R, c.G, c.B);
            }
            Assert.False(pixels[2 * image.Width + 2] is { R: 0, G: 0, B: 0 } && pixels[pixels.Length / 2 + image.Width / 2] is { R: 0, G: 0, B: 0 },
                "the window stayed black");
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void TerminatedProgramEndsItsLoopAndSavesLikeAClosedWindow()
    {
        var root = SourceTree.Root;
        Assert.NotNull(root);
        var program = BuildDevelopmentDesktop(root);
        var data = Directory.CreateTempSubdirectory("tarvel-desktop-");
        try
        {
            var run = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            run.ArgumentList.Add(program);
            run.Environment["XDG_DATA_HOME"] = data.FullName;
            using var process = Process.Start(run)!;
            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            var store = Path.Combine(data.FullName, "tarvel", PreferenceStore.FileName);
            for (int i = 0; i < 200 && !File.Exists(store) && !process.HasExited; i++)
                Thread.Sleep(50);
            // a few frames into the game
            Thread.Sleep(1500);
            if (process.HasExited)
                Assert.Fail($"the program ended by itself: {errors.Result}");
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString()]))
                kill.WaitForExit();
            EndWithin(process, 20_000, "the program did not end on SIGTERM");
            // 0 only when the loop ended and the stores were flushed and closed; a signal death is 143
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {errors.Result}");
            Assert.Equal(SaveFolderStatus.Open, SaveFolder.TryOpen(Path.Combine(data.FullName, "tarvel"), out var folder, out _));
            folder!.Dispose();
        }
        finally
        {
            data.Delete(true);
        }
    }

    static void EndWithin(Process process, int milliseconds, string failure)
    {
        if (process.WaitForExit(milliseconds))
            return;
        process.Kill(entireProcessTree: true);
        Assert.Fail(failure);
    }

    static string? OwnDisplay()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(folder, "xvfb-run");
            if (folder.Length > 0 && File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    static void StoreSettings(string saveFolder, string language, string? player)
    {
        Directory.CreateDirectory(saveFolder);
        Assert.Equal(SaveFolderStatus.Open, SaveFolder.TryOpen(saveFolder, out var folder, out var error));
        using (folder)
        {
            var store = PreferenceStore.Open(folder!, Log.Headless(), out error);
            Assert.NotNull(store);
            using (store)
            {
                store.SetString(TarvelLocale.Preference, language);
                if (player != null)
                    store.SetString(TarvelProfile.PlayerKey, player);
                store.Save();
            }
        }
    }

    static readonly Lock BuildLock = new();
    static string? built;

    /// <summary>The screenshot option exists only in development builds: build one beside the tested one.</summary>
    static string BuildDevelopmentDesktop(string root)
    {
        lock (BuildLock)
        {
            if (built != null)
                return built;
            var output = Path.Combine(root, "artifacts", "desktop-development");
            var build = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "build", Path.Combine(root, "src", "Tarvel.Desktop"), "-c", "Debug", "-nologo", "-v", "q",
                "-p:TarvelDevelopmentBuild=true", "-o", output })
                build.ArgumentList.Add(a);
            using var process = Process.Start(build)!;
            var log = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(300_000), "the development build took too long");
            Assert.True(process.ExitCode == 0, log.Result);
            built = Path.Combine(output, "Tarvel.Desktop.dll");
            return built;
        }
    }
}
