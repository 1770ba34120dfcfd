using Tarvel.Engine;
using Tarvel.Engine.Audio;
using Tarvel.Engine.Storage;

namespace Tarvel.Shell;

/// <summary>
/// Sound effects, music and haptic pulses. Every effect is synthesised in code on first use and
/// cached (tones by frequency and sample count, one clip per run event, one per package sound and
/// draw-tick variant), then played one-shot on the platform's effects voices; one looped track from
/// "Audio/" plays on the music source. The sound and music switches are stored preferences; the
/// shell owns the haptics preference and sets <see cref="HapticsEnabled"/>.
///
/// The app forwards its creation, first frame, pause and destruction here. Tests build it over a
/// headless platform: its silent audio service records every one-shot and keeps the music state,
/// and its clock is set by the test.
/// </summary>
public sealed partial class TarvelAudio : IDisposable
{
    public const int SampleRate = AudioService.SampleRate;
    public const float AttackGain = 0.07f;
    public const float EndGain = 0.001f;
    public const float MusicVolume = 0.34f;
    public const int PackageTickVariants = 3;
    public const double PackageTickInterval = 0.075;
    public const string SoundPreferenceKey = "tarvel.sound.enabled.v1";
    public const string MusicPreferenceKey = "tarvel.music.enabled.v1";
    public const string MenuTrack = "TarvelNight";
    public const string TrackFolder = "Audio/";

    readonly AudioService audio;
    readonly PreferenceStore preferences;
    readonly Resources resources;
    readonly Clock clock;

    // by the frequency's bits and the sample count in one number, a key whose look-up the runtime
    // needs no comparer of its own for (a pair made one on a round's first tone)
    readonly Dictionary<long, AudioClip> tones = new();

    static long ToneKey(float frequency, int samples) => ((long)BitConverter.SingleToInt32Bits(frequency) << 32) | (uint)samples;
    readonly AudioClip?[] feedbackClips = new AudioClip?[FeedbackLengths.Length];
    /// <summary>Arrival 0, DrawStart 1, Reveal 2, Click 3, the draw tick's variants 4, 5, 6.</summary>
    readonly AudioClip?[] packageClips = new AudioClip?[(int)TarvelPackageSound.DrawTick + PackageTickVariants];

    string requestedTrack = MenuTrack;
    double lastPackageTickAt = double.NegativeInfinity;
    int packageTickVariant;
    bool applicationPaused;
    bool destroyed;

    public TarvelAudio(Platform platform, Func<TarvelHapticDevice?>? findHapticDevice = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        audio = platform.Audio;
        preferences = platform.Preferences;
        resources = platform.Resources;
        clock = platform.Clock;
        this.findHapticDevice = findHapticDevice;
        SoundEnabled = preferences.GetInt(SoundPreferenceKey, 1) != 0;
        MusicEnabled = preferences.GetInt(MusicPreferenceKey, 1) != 0;
        audio.EffectsMuted = !SoundEnabled;
        audio.Music.Volume = MusicVolume;
    }

    public bool SoundEnabled { get; set; }
    public bool MusicEnabled { get; set; }
    public bool HapticsEnabled { get; set; }

    /// <summary>Sound on, music on and the app in the foreground.</summary>
    public bool CanPlayMusic => SoundEnabled && MusicEnabled && !applicationPaused;

    /// <summary>The track asked for last.</summary>
    public string RequestedTrack => requestedTrack;

    public void BeforeFirstFrame() => UpdateMusic();

    /// <summary>The app went to the background or came back: effects stop, the music pauses and resumes where it was.</summary>
    public void Paused(bool paused)
    {
        applicationPaused = paused;
        if (paused) audio.StopEffects();
        UpdateMusic();
    }

    /// <summary>A falling tone; tones whose durations round to the same sample count share one clip.</summary>
    public void Tone(float frequency, float duration)
    {
        if (!SoundEnabled || applicationPaused || destroyed) return;
        if (ToneClip(frequency, duration) is { } clip) audio.PlayOneShot(clip);
    }

    /// <summary>The clip of a tone, made on its first use; none for a duration under one sample.</summary>
    AudioClip? ToneClip(float frequency, float duration)
    {
        var count = SampleCount(duration);
        if (count <= 0) return null;
        if (!tones.TryGetValue(ToneKey(frequency, count), out var clip))
        {
            clip = CreateTone(audio, frequency, count);
            tones.Add(ToneKey(frequency, count), clip);
        }
        return clip;
    }

    /// <summary>The sound of a run event, and for a wall bounce, a ready dash and a dash a haptic pulse, even with sound off.</summary>
    public void Feedback(TarvelFeedback kind)
    {
        if (destroyed) return;
        // Values past the table have Power's sound.
        var slot = (uint)kind < (uint)feedbackClips.Length ? (int)kind : (int)TarvelFeedback.Power;
        if (SoundEnabled && !applicationPaused)
        {
            var clip = feedbackClips[slot] ??= CreateFeedbackClip(audio, (TarvelFeedback)slot);
            audio.PlayOneShot(clip);
        }
        if (HapticsEnabled && kind is TarvelFeedback.WallBounce or TarvelFeedback.DashReady or TarvelFeedback.Dash)
            PlayHaptic(kind);
    }

    /// <summary>
    /// Synthesises every run event's clip and every tone of the run that is not made yet, so that no
    /// frame of the round makes one (and its samples) on its first use. Called as a round begins.
    /// </summary>
    public void PrepareRunSounds()
    {
        if (destroyed) return;
        for (var slot = 0; slot < feedbackClips.Length; slot++)
            feedbackClips[slot] ??= CreateFeedbackClip(audio, (TarvelFeedback)slot);
        // the run's tones are made only while sound is on, as a tone asked for is
        if (SoundEnabled)
            foreach (var (frequency, duration) in TarvelRun.Tones) ToneClip(frequency, duration);
    }

    /// <summary>The click of every button.</summary>
    public void ButtonClick() => PackageSound(TarvelPackageSound.Click);

    /// <summary>A daily-package sound. Draw ticks come at most every <see cref="PackageTickInterval"/> and cycle three pitches.</summary>
    public void PackageSound(TarvelPackageSound kind)
    {
        if (!SoundEnabled || applicationPaused || destroyed) return;
        // Only the five sounds have clips; another value would land on a draw tick's slot.
        if ((uint)kind > (uint)TarvelPackageSound.DrawTick) return;
        var now = clock.RealtimeSinceStartup;
        switch (kind)
        {
            case TarvelPackageSound.DrawTick:
                if (now - lastPackageTickAt < PackageTickInterval) return;
                var variant = packageTickVariant;
                lastPackageTickAt = now;
                packageTickVariant = (packageTickVariant + 1) % PackageTickVariants;
                audio.PlayOneShot(PackageClip(kind, variant));
                break;
            case TarvelPackageSound.DrawStart:
                packageTickVariant = 0;
                lastPackageTickAt = now;
                // the ticks follow at once; none of them may wait for synthesis
                for (var v = 0; v < PackageTickVariants; v++) PackageClip(TarvelPackageSound.DrawTick, v);
                audio.PlayOneShot(PackageClip(kind, 0));
                break;
            default:
                audio.PlayOneShot(PackageClip(kind, 0));
                break;
        }
    }

    AudioClip PackageClip(TarvelPackageSound kind, int variant) =>
        packageClips[(int)kind + variant] ??= CreatePackageClip(audio, kind, variant);

    /// <summary>Chooses the music track; the name playing now changes nothing, so the shell may ask every frame.</summary>
    public void SetMusicTrack(string track)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (destroyed || string.Equals(track, requestedTrack, StringComparison.Ordinal)) return;
        audio.Music.Unload();
        requestedTrack = track;
        UpdateMusic();
    }

    /// <summary>Flips and stores the sound switch: off silences every voice and pauses the music; on clicks and resumes it.</summary>
    public void ToggleSound()
    {
        if (destroyed) return;
        SoundEnabled = !SoundEnabled;
        preferences.SetInt(SoundPreferenceKey, SoundEnabled ? 1 : 0);
        preferences.Save();
        audio.EffectsMuted = !SoundEnabled;
        if (SoundEnabled) PackageSound(TarvelPackageSound.Click);
        else audio.StopEffects();
        UpdateMusic();
    }

    /// <summary>Flips and stores the music switch.</summary>
    public void ToggleMusic()
    {
        if (destroyed) return;
        MusicEnabled = !MusicEnabled;
        preferences.SetInt(MusicPreferenceKey, MusicEnabled ? 1 : 0);
        preferences.Save();
        UpdateMusic();
    }

    /// <summary>
    /// Brings the music source in line with the switches and the requested track. A track that
    /// cannot be loaded leaves the source empty, and the next call tries again.
    /// </summary>
    void UpdateMusic()
    {
        if (destroyed) return;
        var music = audio.Music;
        if (!CanPlayMusic)
        {
            music.Pause();
            return;
        }
        if (!music.HasClip)
        {
            var file = resources.ResolveAudio(TrackFolder + requestedTrack);
            if (file != null) music.Load(file);
        }
        if (!music.HasClip || music.IsPlaying) return;
        music.Resume();
        if (!music.IsPlaying) music.Play();
    }

    /// <summary>Stops the music and releases every clip made here.</summary>
    public void Dispose()
    {
        if (destroyed) return;
        destroyed = true;
        audio.Music.Unload();
        foreach (var clip in tones.Values) audio.Release(clip);
        tones.Clear();
        for (var i = 0; i < feedbackClips.Length; i++)
        {
            if (feedbackClips[i] is { } clip) audio.Release(clip);
            feedbackClips[i] = null;
        }
        for (var i = 0; i < packageClips.Length; i++)
        {
            if (packageClips[i] is { } clip) audio.Release(clip);
            packageClips[i] = null;
        }
        hapticDevice = null;
    }
}
