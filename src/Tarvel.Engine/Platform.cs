using Tarvel.Engine.Audio;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Engine.Storage;

namespace Tarvel.Engine;

/// <summary>
/// The one place through which the game reaches the platform's services.
/// The desktop host builds the real forms; a test builds its own instance with
/// <see cref="Headless"/> and passes it in, so nothing a test installs leaks into another
/// test running in parallel (there is no static current platform).
/// </summary>
public sealed class Platform
{
    public required PlatformInfo Info { get; init; }
    public required PreferenceStore Preferences { get; init; }
    public Clock Clock { get; init; } = new();
    public Screen Screen { get; init; } = new();
    public InputState Input { get; init; } = new();
    public GuiContext Gui { get; init; } = new();
    public AudioService Audio { get; init; } = new();

    /// <summary>A platform with in-memory stores and no window, for tests.</summary>
    public static Platform Headless(PlatformInfo? info = null) => new()
    {
        Info = info ?? PlatformInfo.Desktop("pl"),
        Preferences = new PreferenceStore(),
    };
}

public enum PlatformKind { Android = 0, IPhone = 1, Mobile = 2, Desktop = 3 }

/// <summary>Facts about the machine and the build.</summary>
public sealed record PlatformInfo(PlatformKind Kind, string SystemLanguage, string ProductName, bool DevelopmentBuild)
{
    public bool IsMobile => Kind != PlatformKind.Desktop;

    public static PlatformInfo Desktop(string systemLanguage) =>
        new(PlatformKind.Desktop, systemLanguage, "Tarvel",
#if TARVEL_DEVELOPMENT
            true
#else
            false
#endif
        );
}
