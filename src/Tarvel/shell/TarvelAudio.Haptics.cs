namespace Tarvel.Shell;

/// <summary>
/// A phone's vibration: its system level and one pulse of a system haptic effect. A failing pulse
/// throws. A desktop has none, so the game finds none there and never pulses.
/// </summary>
public sealed record TarvelHapticDevice(int SdkLevel, Action<int> Perform);

public sealed partial class TarvelAudio
{
    /// <summary>The phone's haptic effects (its CLOCK_TICK, CONTEXT_CLICK and CONFIRM).</summary>
    public const int ClockTick = 4;
    public const int ContextClick = 6;
    public const int Confirm = 16;

    /// <summary>The system level from which the confirm effect exists.</summary>
    const int ConfirmSdkLevel = 30;

    /// <summary>Pulses come at most this often, so a dash into a wall is one buzz.</summary>
    const double HapticInterval = 0.08;

    readonly Func<TarvelHapticDevice?>? findHapticDevice;
    TarvelHapticDevice? hapticDevice;
    bool hapticDeviceLooked;
    double lastHapticAt = double.NegativeInfinity;
    bool hapticsUnavailable;

    /// <summary>True once the device refused a pulse: none is tried again until the game restarts.</summary>
    public bool HapticsUnavailable => hapticsUnavailable;

    void PlayHaptic(TarvelFeedback kind)
    {
        var now = clock.RealtimeSinceStartup;
        if (hapticsUnavailable || now - lastHapticAt < HapticInterval) return;
        try
        {
            if (!hapticDeviceLooked)
            {
                hapticDeviceLooked = true;
                hapticDevice = findHapticDevice?.Invoke();
            }
            if (hapticDevice is not { } device) return;
            var effect = kind switch
            {
                TarvelFeedback.WallBounce => ClockTick,
                TarvelFeedback.DashReady => device.SdkLevel >= ConfirmSdkLevel ? Confirm : ContextClick,
                _ => ContextClick,
            };
            lastHapticAt = now;
            device.Perform(effect);
        }
        catch (Exception)
        {
            // any failure of the device's bridge ends pulses for this session; sound is not affected
            hapticsUnavailable = true;
        }
    }
}
