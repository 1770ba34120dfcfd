using System.Runtime.InteropServices;

namespace Tarvel.Engine.Audio;

/// <summary>
/// The Linux sound library writes its own error lines straight to standard error while the audio
/// output is probed (one per device name tried when there is no card). It takes a process-wide
/// handler for them; ours drops them, and the audio service reports the outcome in one log line.
/// </summary>
static unsafe class NativeAudioNoise
{
    static bool installed;

    public static void QuietSoundLibrary()
    {
        if (installed || !OperatingSystem.IsLinux())
            return;
        installed = true;
        // The library is loaded by soname, so the output backend later finds this same copy.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library))
            return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
    }

    // The handler is variadic on the native side; the extra arguments are simply not read.
    [UnmanagedCallersOnly]
    static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
