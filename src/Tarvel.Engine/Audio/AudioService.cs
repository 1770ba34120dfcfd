using Raylib_cs;

namespace Tarvel.Engine.Audio;

/// <summary>
/// Clips, one-shots and the music source.
///
/// <c>new AudioService()</c> is silent: every call is checked and does nothing audible; one-shots
/// are recorded in <see cref="PlayedOneShots"/> for tests. <see cref="OpenDevice"/> opens the
/// machine's audio output, and falls back to the silent form (with one log line) when there is none.
/// One-shots overlap freely, also of the same clip: each clip has a small pool of voices sharing
/// its samples, and when all are busy the oldest is restarted.
/// </summary>
public sealed partial class AudioService : IDisposable
{
    public const int SampleRate = 44100;
    public const int VoicesPerClip = 8;

    readonly Action<string> log;
    readonly List<AudioClip> clips = new();
    readonly List<AudioClip> played = new();
    bool muted;
    bool disposed;

    /// <summary>The silent service.</summary>
    public AudioService() : this(null, device: false) { Recording = true; }

    /// <summary>The silent service, logging where the given sink says.</summary>
    public AudioService(Action<string>? log) : this(log, device: false) { Recording = true; }

    /// <summary>Whether the silent service keeps each one-shot in <see cref="PlayedOneShots"/>; benchmarks turn it off.</summary>
    public bool Recording { get; set; }

    AudioService(Action<string>? log, bool device)
    {
        this.log = log ?? (static line => Console.Error.WriteLine(line));
        HasDevice = device;
        Music = new MusicSource(this);
    }

    /// <summary>Opens the audio output; silent, with one log line, when the machine has none.</summary>
    public static AudioService OpenDevice(Action<string>? log = null)
    {
        // Without a sound card the native side prints a few dozen lines of its own (the sound
        // library's and raylib's); the one line below says all a player needs.
        NativeAudioNoise.QuietSoundLibrary();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(Host.NativeLogLevel);
        if (Raylib.IsAudioDeviceReady()) return new AudioService(log, device: true);
        var silent = new AudioService(log, device: false);
        silent.Log("Audio: no audio output could be opened; sound and music stay silent.");
        return silent;
    }

    public bool HasDevice { get; }

    public MusicSource Music { get; }

    /// <summary>
    /// One-shots asked for and not muted, in order; kept only by <c>new AudioService()</c> (a silent
    /// service standing in for a missing device keeps nothing, so a long session does not grow it).
    /// </summary>
    public IReadOnlyList<AudioClip> PlayedOneShots => played;

    internal void Log(string line) => log(line);

    /// <summary>A clip of one channel at <see cref="SampleRate"/>; samples are -1..1.</summary>
    public AudioClip CreateClip(string name, ReadOnlySpan<float> samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ObjectDisposedException.ThrowIf(disposed, this);
        AudioClip clip;
        if (HasDevice)
        {
            clip = new AudioClip(name, samples.Length, ReadOnlyMemory<float>.Empty);
            if (samples.Length > 0)
            {
                unsafe
                {
                    fixed (float* data = samples)
                    {
                        var wave = new Wave
                        {
                            SampleCount = (uint)samples.Length, // frames; one channel
                            SampleRate = SampleRate,
                            SampleSize = 32,
                            Channels = 1,
                            Data = data,
                        };
                        // The sound keeps its own converted copy of the samples.
                        var sound = Raylib.LoadSoundFromWave(wave);
                        if (Raylib.IsSoundValid(sound))
                        {
                            clip.Voices = new Sound[VoicesPerClip];
                            clip.Voices[0] = sound;
                            clip.VoiceCount = 1;
                        }
                        else Log($"Audio: the clip \"{name}\" could not be made; it stays silent.");
                    }
                }
            }
        }
        else clip = new AudioClip(name, samples.Length, samples.ToArray());
        clips.Add(clip);
        return clip;
    }

    /// <summary>Plays the clip once, over whatever is playing; nothing while muted.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (muted || clip.Released || disposed) return;
        if (!HasDevice)
        {
            if (Recording) played.Add(clip);
            return;
        }
        if (clip.VoiceCount == 0) return;
        var voice = -1;
        for (var i = 0; i < clip.VoiceCount; i++)
            if (!Raylib.IsSoundPlaying(clip.Voices[i])) { voice = i; break; }
        if (voice < 0 && clip.VoiceCount < VoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(clip.Voices[0]);
            if (Raylib.IsSoundValid(alias))
            {
                voice = clip.VoiceCount;
                clip.Voices[clip.VoiceCount++] = alias;
            }
        }
        if (voice < 0)
        {
            voice = clip.NextVoice;
            clip.NextVoice = (clip.NextVoice + 1) % clip.VoiceCount;
        }
        Raylib.PlaySound(clip.Voices[voice]);
    }

    /// <summary>While muted no one-shot starts and those playing are silenced.</summary>
    public bool EffectsMuted
    {
        get => muted;
        set
        {
            muted = value;
            if (!HasDevice) return;
            foreach (var clip in clips)
                for (var i = 0; i < clip.VoiceCount; i++) Raylib.SetSoundVolume(clip.Voices[i], value ? 0f : 1f);
        }
    }

    /// <summary>Stops every one-shot that is playing.</summary>
    public void StopEffects()
    {
        if (!HasDevice) return;
        foreach (var clip in clips)
            for (var i = 0; i < clip.VoiceCount; i++) Raylib.StopSound(clip.Voices[i]);
    }

    public void Release(AudioClip clip)
    {
        if (clip.Released) return;
        clip.Released = true;
        clips.Remove(clip);
        if (!HasDevice || clip.VoiceCount == 0) return;
        // Aliases share the first voice's samples, so they go first.
        for (var i = clip.VoiceCount - 1; i >= 1; i--) Raylib.UnloadSoundAlias(clip.Voices[i]);
        Raylib.UnloadSound(clip.Voices[0]);
        clip.VoiceCount = 0;
    }

    /// <summary>Called by the host once per frame to feed the music stream.</summary>
    public void Update()
    {
        if (!disposed) Music.Update();
    }

    public void Dispose()
    {
        if (disposed) return;
        Music.Unload();
        foreach (var clip in clips.ToArray()) Release(clip);
        disposed = true;
        if (HasDevice) Raylib.CloseAudioDevice();
    }
}
