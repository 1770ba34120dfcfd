using Tarvel.Engine.Audio;
using Tarvel.Engine.Graphics;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;

namespace Tarvel.Engine;

/// <summary>
/// The one place through which the game reaches the platform's services.
/// The desktop host builds the real forms with <see cref="Desktop"/>; a test builds its own
/// instance with <see cref="Headless"/> (every service in memory, no window, no files) and
/// passes it in, so nothing a test installs leaks into another test running in parallel
/// (there is no static current platform). A test that wants some other form of a service
/// builds the platform itself: <c>new Platform { Info = ..., Preferences = ..., Network = Network.Headless(false) }</c>;
/// every service it leaves out gets its headless form.
/// </summary>
public sealed class Platform : IDisposable
{
    public required PlatformInfo Info { get; init; }
    public required PreferenceStore Preferences { get; init; }
    public ProtectedStore Protected { get; init; } = new();
    public Clock Clock { get; init; } = new();
    public Screen Screen { get; init; } = new();
    public InputState Input { get; init; } = new();
    public GuiContext Gui { get; init; } = new();
    /// <summary>Render targets, meshes and materials; headless until the window host opens the real device.</summary>
    public GraphicsDevice Graphics { get; internal set; } = new();

    /// <summary>Clips and music; silent until the window host opens the audio device.</summary>
    public AudioService Audio { get; internal set; } = new();

    /// <summary>True when the window host should open the real graphics and audio devices with its window.</summary>
    public bool OpensDevices { get; init; }
    public Resources Resources { get; init; } = new(null);
    public Clipboard Clipboard { get; init; } = Clipboard.Headless();
    public Browser Browser { get; set; } = Browser.Headless();
    public Network Network { get; init; } = Network.Headless();
    public Log Log { get; init; } = Log.Headless();

    /// <summary>Work other threads hand to the main thread; the frame driver runs it at each frame's start.</summary>
    public MainThreadQueue MainThread { get; init; } = new();

    /// <summary>
    /// The advertising SDK; null where the platform has none (every desktop: ads are never offered).
    /// A test sets a scripted one before the app is created.
    /// </summary>
    public IAdvertisingSdk? Advertising { get; set; }

    /// <summary>A platform with in-memory stores and no window, for tests; resources from a chosen folder or none.</summary>
    public static Platform Headless(PlatformInfo? info = null, string? resourceFolder = null)
    {
        // one clipboard for the game and the GUI's text fields, as on the desktop
        var gui = new GuiContext();
        return new Platform
        {
            Info = info ?? PlatformInfo.Desktop("pl"),
            Preferences = new PreferenceStore(),
            Resources = new Resources(resourceFolder),
            Gui = gui,
            Clipboard = gui.Clipboard,
        };
    }

    /// <summary>
    /// The real services of this machine over a locked save folder. Null with a reason when a
    /// store cannot be opened (the game must not run on without its saves).
    /// </summary>
    public static Platform? Desktop(SaveFolder folder, Log log, out string error)
    {
        var preferences = PreferenceStore.Open(folder, log, out error);
        if (preferences == null)
            return null;
        var secrets = ProtectedStore.Open(folder, log, out error);
        if (secrets == null)
        {
            preferences.Dispose();
            return null;
        }
        var clipboard = Clipboard.ForWindow();
        var gui = GuiContext.CreateWindowed();
        gui.Clipboard = clipboard;
        return new Platform
        {
            Info = PlatformInfo.FromEnvironment(),
            Gui = gui,
            OpensDevices = true,
            Preferences = preferences,
            Protected = secrets,
            Resources = Resources.ForExecutable(),
            Clipboard = clipboard,
            Browser = Browser.ForDesktop(),
            Network = Network.ForDesktop(),
            Log = log,
        };
    }

    /// <summary>Flushes both stores (the game may leave unflushed writes for its next flush) and closes them.</summary>
    public void Dispose()
    {
        Preferences.Save();
        Protected.Save();
        Preferences.Dispose();
        Protected.Dispose();
        Network.Dispose();
    }
}

public enum PlatformKind { Android = 0, IPhone = 1, Mobile = 2, Desktop = 3 }

/// <summary>Facts about the machine and the build.</summary>
public sealed record PlatformInfo(PlatformKind Kind, string SystemLanguage, string ProductName, bool DevelopmentBuild)
{
    public const string Product = "Tarvel";

    public bool IsMobile => Kind != PlatformKind.Desktop;

    /// <summary>Set by the build: Debug builds, or any build with TarvelDevelopmentBuild=true.</summary>
    public static bool IsDevelopmentBuild =>
#if TARVEL_DEVELOPMENT
        true;
#else
        false;
#endif

    public static PlatformInfo Desktop(string systemLanguage) =>
        new(PlatformKind.Desktop, systemLanguage, Product, IsDevelopmentBuild);

    public static PlatformInfo FromEnvironment() => Desktop(SystemLanguageFrom(Environment.GetEnvironmentVariable));

    /// <summary>
    /// The two-letter language of the locale that governs messages (LC_ALL, then LC_MESSAGES,
    /// then LANG, as the C library picks them): "de_AT.UTF-8" gives "de". Empty when no language
    /// is set or the locale is C/POSIX.
    /// </summary>
    public static string SystemLanguageFrom(Func<string, string?> environment)
    {
        foreach (var name in LocaleVariables)
        {
            var value = environment(name);
            if (string.IsNullOrEmpty(value))
                continue;
            var end = value.AsSpan().IndexOfAny("_.@-");
            var language = end < 0 ? value.AsSpan() : value.AsSpan(0, end);
            if (language.Length == 2 && char.IsAsciiLetter(language[0]) && char.IsAsciiLetter(language[1]))
                return language.ToString().ToLowerInvariant();
            return "";
        }
        return "";
    }

    static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];
}
