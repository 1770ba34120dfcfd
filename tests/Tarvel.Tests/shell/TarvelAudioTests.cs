/*
 * Drives TarvelAudio through its public calls and reads the results from a headless platform:
 * recorded one-shots, the music state, stored preferences and a list of vibration pulses. Tests
 * set the platform clock by hand, so intervals are exact and nothing waits. Music is looked up in
 * a temporary resource folder, where a test writes just the tracks that should exist before it
 * asks for them. A second class leaves the headless setup and decodes the tracks that ship with
 * the game.
 */
using System.Buffers.Binary;
using Tarvel.Engine;
using Tarvel.Engine.Audio;
using Tarvel.Engine.Storage;
using Tarvel.Shell;

namespace Tarvel.Tests.Shell;

/// <summary>Playback over the headless platform: its silent audio service records one-shots and keeps the music state.</summary>
public sealed class TarvelAudioTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so neither this folder nor the
    /// pulse list is shared between tests.
    /// </summary>
    readonly string resources = Directory.CreateTempSubdirectory("tarvel-audio-").FullName;
    readonly List<int> pulses = new();

    /// <summary>
    /// WriteTrack needs this folder to exist, because File.WriteAllBytes creates no directories.
    /// </summary>
    public TarvelAudioTests() => Directory.CreateDirectory(Path.Combine(resources, "Audio"));

    public void Dispose() => Directory.Delete(resources, recursive: true);

    /// <summary>A short mono WAV track in the resource folder.</summary>
    void WriteTrack(string name)
    {
        // A 44 byte header and 200 data bytes, which stay zero: 100 silent samples of 16 bits,
        // about 2.3 ms.
        var data = new byte[44 + 200];
        "RIFF"u8.CopyTo(data);
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself: 244 - 8 =
        // 236.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        // Format 1 is uncompressed PCM, and the fields that follow must agree with each other: one
        // channel of 2 byte samples makes 44100 * 2 = 88200 bytes per second.
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), 44100);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), 88200);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        // Must equal the number of bytes after the header, so change it together with the array's
        // length.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), 200);
        File.WriteAllBytes(Path.Combine(resources, "Audio", name + ".wav"), data);
    }

    /// <summary>
    /// Every call gives a platform with its own clock and audio record. Passing the same store to
    /// two of them imitates a restart of the game with its preferences kept.
    /// </summary>
    Platform NewPlatform(PreferenceStore? preferences = null) => new()
    {
        Info = PlatformInfo.Desktop("pl"),
        Preferences = preferences ?? new PreferenceStore(),
        Resources = new Resources(resources),
    };

    /// <summary>
    /// Without a phone there is no device factory at all, as opposed to a device that fails. With
    /// one, each pulse sent ends up in the shared list.
    /// </summary>
    TarvelAudio NewAudio(Platform platform, int sdkLevel = 33, bool phone = true) =>
        new(platform, phone ? () => new TarvelHapticDevice(sdkLevel, pulses.Add) : null);

    static string[] Played(Platform platform) => platform.Audio.PlayedOneShots.Select(c => c.Name).ToArray();

    /// <summary>
    /// A tone's clip is found by frequency and sample count, not by the seconds asked for. So
    /// 0.160005 s still rounds to 7056 samples and reuses the clip, while 0.17 s gives 7497 and 660
    /// Hz differs in pitch, and both need clips of their own.
    /// </summary>
    [Fact]
    public void ClipsAreMadeOncePerKeyAndShared()
    {
        var platform = NewPlatform();
        var audio = NewAudio(platform);
        audio.Tone(880f, 0.16f);
        audio.Tone(880f, 0.16f);
        audio.Tone(880f, 0.160005f); // 7056.2 samples: the same clip
        audio.Tone(880f, 0.17f);
        audio.Tone(660f, 0.16f);
        audio.Tone(880f, 0f);        // nothing to play
        audio.Feedback(TarvelFeedback.Coin);
        audio.Feedback(TarvelFeedback.Coin);
        audio.ButtonClick();
        audio.ButtonClick();

        // Ten calls leave nine entries, because the tone of zero length is dropped before it
        // reaches the audio service.
        var played = platform.Audio.PlayedOneShots;
        Assert.Equal(
            ["Tarvel tone", "Tarvel tone", "Tarvel tone", "Tarvel tone", "Tarvel tone", "Tarvel Coin", "Tarvel Coin", "Tarvel Button Click", "Tarvel Button Click"],
            played.Select(c => c.Name));
        Assert.Same(played[0], played[1]);
        Assert.Same(played[0], played[2]);
        Assert.Equal(7056, played[0].SampleCount);
        Assert.NotSame(played[0], played[3]);
        Assert.Equal(7497, played[3].SampleCount);
        Assert.NotSame(played[0], played[4]);
        Assert.Same(played[5], played[6]);
        Assert.Same(played[7], played[8]);
    }

    [Fact]
    public void DrawTicksKeepTheirIntervalAndCycleThreePitches()
    {
        var platform = NewPlatform();
        var audio = NewAudio(platform);
        // The reference clips come from a separate service, which keeps them apart from the
        // platform whose one-shots are counted.
        var ticks = new AudioService();
        var pitches = Enumerable.Range(0, 3)
            .Select(v => TarvelAudio.CreatePackageClip(ticks, TarvelPackageSound.DrawTick, v).Samples.ToArray()).ToArray();

        platform.Clock.RealtimeSinceStartup = 100.0;
        audio.PackageSound(TarvelPackageSound.DrawStart);
        var playedAt = new List<int>();
        for (var frame = 0; frame <= 30; frame++)
        {
            // Computed from the frame number instead of adding 1/60 each time, so rounding errors
            // do not pile up near the limit. Four frames, 0.067 s, are still too short for a tick
            // and five, 0.083 s, are enough.
            platform.Clock.RealtimeSinceStartup = 100.0 + frame / 60.0;
            // PackageSound does not report whether it played, so the growth of the record shows
            // which frames let a tick through.
            var before = platform.Audio.PlayedOneShots.Count;
            audio.PackageSound(TarvelPackageSound.DrawTick);
            if (platform.Audio.PlayedOneShots.Count > before) playedAt.Add(frame);
        }
        // the start counts as a tick: the first comes 5 frames (0.083 s) after it, then every 5th frame
        Assert.Equal([5, 10, 15, 20, 25, 30], playedAt);
        // The first one-shot is the DrawStart, hence the skip. Each tick is recognised by its
        // samples, and a clip that matches no variant would show up as -1.
        var variants = platform.Audio.PlayedOneShots.Skip(1)
            .Select(c => Array.FindIndex(pitches, p => p.AsSpan().SequenceEqual(c.Samples.Span))).ToArray();
        Assert.Equal([0, 1, 2, 0, 1, 2], variants);
        Assert.Equal("Tarvel Package DrawStart", platform.Audio.PlayedOneShots[0].Name);

        // a new draw starts the pitches over
        platform.Clock.RealtimeSinceStartup = 200.0;
        audio.PackageSound(TarvelPackageSound.DrawStart);
        // The new start counts as a tick too, so the clock has to move past the interval before a
        // tick can be heard.
        platform.Clock.RealtimeSinceStartup = 200.1;
        audio.PackageSound(TarvelPackageSound.DrawTick);
        Assert.True(platform.Audio.PlayedOneShots[^1].Samples.Span.SequenceEqual(pitches[0]));

        var count = platform.Audio.PlayedOneShots.Count;
        // A value outside the enum is ignored and plays nothing.
        audio.PackageSound((TarvelPackageSound)5);
        Assert.Equal(count, platform.Audio.PlayedOneShots.Count);
    }

    [Fact]
    public void SwitchesAreStoredAndRestored()
    {
        var store = new PreferenceStore();
        var platform = NewPlatform(store);
        var audio = NewAudio(platform);
        Assert.True(audio.SoundEnabled && audio.MusicEnabled);

        audio.ToggleSound();
        // The fallback passed here is 1, so reading 0 proves that the key was written.
        Assert.Equal(0, store.GetInt(TarvelAudio.SoundPreferenceKey, 1));
        // Nothing is left pending, so a toggle saves at once and the choice does not depend on a
        // later save.
        Assert.Equal(0, store.PendingCount);
        audio.ToggleMusic();
        Assert.Equal(0, store.GetInt(TarvelAudio.MusicPreferenceKey, 1));
        Assert.Equal(0, store.PendingCount);

        // A second instance on the same store reads both switches while it is constructed, as at
        // the next start of the game.
        var again = NewAudio(NewPlatform(store));
        Assert.False(again.SoundEnabled);
        Assert.False(again.MusicEnabled);
        Assert.False(again.CanPlayMusic);

        // writing a property changes the switch for now but stores nothing
        again.SoundEnabled = true;
        Assert.Equal(0, store.GetInt(TarvelAudio.SoundPreferenceKey, 1));
    }

    [Fact]
    public void SoundOffSilencesEffectsAndMusicAndOnClicksAndResumes()
    {
        WriteTrack("TarvelNight");
        var platform = NewPlatform();
        var audio = NewAudio(platform);
        var music = platform.Audio.Music;
        // The first music update happens here, with the menu track, so the file has to be written
        // before this call.
        audio.BeforeFirstFrame();
        Assert.Equal(MusicState.Playing, music.State);
        Assert.EndsWith(Path.Combine("Audio", "TarvelNight.wav"), music.ClipName);
        Assert.Equal(TarvelAudio.MusicVolume, music.Volume);

        // The sound switch governs the music as well: the track is paused rather than stopped, and
        // its own switch stays on.
        audio.ToggleSound();
        Assert.True(platform.Audio.EffectsMuted);
        Assert.Equal(MusicState.Paused, music.State);
        audio.Feedback(TarvelFeedback.Jump);
        audio.Tone(880f, 0.16f);
        audio.ButtonClick();
        audio.PackageSound(TarvelPackageSound.Reveal);
        Assert.Empty(platform.Audio.PlayedOneShots);

        audio.ToggleSound();
        Assert.False(platform.Audio.EffectsMuted);
        // Switching sound on plays the click itself, as an audible answer. It is the only entry,
        // so the four effects asked for while muted were dropped and not queued.
        Assert.Equal(["Tarvel Button Click"], Played(platform));
        Assert.Equal(MusicState.Playing, music.State);

        // music off pauses the track and leaves effects alone; on resumes it where it was
        audio.ToggleMusic();
        Assert.Equal(MusicState.Paused, music.State);
        Assert.True(audio.SoundEnabled);
        audio.Feedback(TarvelFeedback.Jump);
        Assert.Equal("Tarvel Jump", Played(platform)[^1]);
        audio.ToggleMusic();
        Assert.Equal(MusicState.Playing, music.State);

        // sound on again does not bring back music that is switched off
        audio.ToggleMusic();
        // Music plays only if both switches allow it. With music off, a full off and on of the
        // sound leaves the track paused.
        audio.ToggleSound();
        audio.ToggleSound();
        Assert.Equal(MusicState.Paused, music.State);
    }

    [Fact]
    public void PauseStopsEffectsAndHoldsTheMusic()
    {
        WriteTrack("TarvelNight");
        var platform = NewPlatform();
        var audio = NewAudio(platform);
        audio.BeforeFirstFrame();
        // Pausing blocks effects and music without touching either switch, so resuming needs no
        // stored state.
        audio.Paused(true);
        Assert.False(audio.CanPlayMusic);
        Assert.Equal(MusicState.Paused, platform.Audio.Music.State);
        audio.Feedback(TarvelFeedback.Landing);
        audio.Tone(440f, 0.1f);
        audio.ButtonClick();
        Assert.Empty(platform.Audio.PlayedOneShots);
        // the same track asked for while away neither restarts nor reloads it
        audio.SetMusicTrack(TarvelAudio.MenuTrack);
        Assert.Equal(MusicState.Paused, platform.Audio.Music.State);
        audio.Paused(false);
        Assert.Equal(MusicState.Playing, platform.Audio.Music.State);
        audio.Feedback(TarvelFeedback.Landing);
        // A single entry shows that the effects requested during the pause are not played late.
        Assert.Equal(["Tarvel Landing"], Played(platform));
    }

    [Fact]
    public void ChangingTrackLoadsTheNewOneAndAMissingTrackIsTriedAgain()
    {
        WriteTrack("TarvelNight");
        WriteTrack("TarvelRush01");
        var platform = NewPlatform();
        var audio = NewAudio(platform);
        var music = platform.Audio.Music;
        audio.BeforeFirstFrame();

        // A new name takes effect immediately: the old clip is replaced and the new one is playing
        // when the call returns.
        audio.SetMusicTrack("TarvelRush01");
        Assert.Equal("TarvelRush01", audio.RequestedTrack);
        Assert.EndsWith("TarvelRush01.wav", music.ClipName);
        Assert.Equal(MusicState.Playing, music.State);

        // no such resource: silence, and each later update looks for it again
        audio.SetMusicTrack("TarvelRush07");
        Assert.False(music.HasClip);
        Assert.Equal(MusicState.Stopped, music.State);
        // Resuming runs a music update, which looks for the missing file once more and still finds
        // none.
        audio.Paused(true);
        audio.Paused(false);
        Assert.False(music.HasClip);
        WriteTrack("TarvelRush07");
        audio.SetMusicTrack("TarvelRush07"); // the same name does nothing, not even a retry
        Assert.False(music.HasClip);
        // Switching music off and on again forces another update. The requested name was kept all
        // along, so the file written meanwhile is now found and played.
        audio.ToggleMusic();
        audio.ToggleMusic();
        Assert.EndsWith("TarvelRush07.wav", music.ClipName);
        Assert.Equal(MusicState.Playing, music.State);
    }

    [Fact]
    public void NoTrackIsLoadedWhileMusicIsOff()
    {
        WriteTrack("TarvelNight");
        var store = new PreferenceStore();
        // Has to be set before the audio object is built, since that is when the switch is read.
        store.SetInt(TarvelAudio.MusicPreferenceKey, 0);
        var platform = NewPlatform(store);
        var audio = NewAudio(platform);
        audio.BeforeFirstFrame();
        Assert.False(platform.Audio.Music.HasClip);
        // The track skipped at the start is loaded on demand, once music is allowed.
        audio.ToggleMusic();
        Assert.Equal(MusicState.Playing, platform.Audio.Music.State);
    }

    public static TheoryData<string, int[]> HapticCases => new()
    {
        // events "kind@seconds", and the pulses sent
        { "WallBounce@1", [TarvelAudio.ClockTick] },
        { "DashReady@1", [TarvelAudio.Confirm] },
        { "Dash@1", [TarvelAudio.ContextClick] },
        { "Landing@1 Jump@1.2 Coin@1.4 Fall@1.6", [] },
        { "Dash@1 WallBounce@1.05", [TarvelAudio.ContextClick] },
        { "Dash@1 WallBounce@1.08", [TarvelAudio.ContextClick, TarvelAudio.ClockTick] },
        { "Dash@1 Landing@1.05 DashReady@1.1", [TarvelAudio.ContextClick, TarvelAudio.Confirm] },
    };

    /// <summary>
    /// The 80 ms are counted from the last pulse sent, not from the last event. With a pulse at 1
    /// s, an event at 1.05 is dropped and one at 1.08 passes. In the last row Landing at 1.05 sends
    /// no pulse and so does not restart the wait, and DashReady at 1.1 goes through.
    /// </summary>
    [Theory]
    [MemberData(nameof(HapticCases))]
    public void HapticPulsesFollowRunEventsAtMostEveryEightyMilliseconds(string events, int[] expected)
    {
        var platform = NewPlatform();
        var audio = NewAudio(platform);
        audio.HapticsEnabled = true;
        foreach (var e in events.Split(' '))
        {
            var at = e.Split('@');
            // The clock is set before the event, because Feedback reads the time when it decides
            // on a pulse.
            platform.Clock.RealtimeSinceStartup = double.Parse(at[1], System.Globalization.CultureInfo.InvariantCulture);
            audio.Feedback(Enum.Parse<TarvelFeedback>(at[0]));
        }
        Assert.Equal(expected, pulses);
        // Every event is heard, including those whose pulse was held back: the limit applies to
        // vibration only.
        Assert.Equal(events.Split(' ').Length, platform.Audio.PlayedOneShots.Count);
    }

    [Fact]
    public void PulsesDependOnTheirSwitchAndTheDeviceNotOnSound()
    {
        var platform = NewPlatform();
        var audio = NewAudio(platform, sdkLevel: 29);
        // Sound is off for the rest of this test, so any pulse that follows cannot depend on it.
        // The first Dash sends none because haptics start switched off.
        audio.ToggleSound();
        audio.Feedback(TarvelFeedback.Dash);
        Assert.Empty(pulses);

        audio.HapticsEnabled = true;
        platform.Clock.RealtimeSinceStartup = 1;
        audio.Feedback(TarvelFeedback.DashReady);
        // DashReady would send Confirm on newer systems; at level 29 it falls back to
        // ContextClick, so the player still feels something.
        Assert.Equal([TarvelAudio.ContextClick], pulses); // no confirm effect before system level 30
        Assert.Empty(platform.Audio.PlayedOneShots);

        // a desktop has no vibration: nothing is sent, ever, and nothing fails
        var desktop = NewAudio(NewPlatform(), phone: false);
        desktop.HapticsEnabled = true;
        desktop.Feedback(TarvelFeedback.WallBounce);
        Assert.False(desktop.HapticsUnavailable);
        Assert.Single(pulses);
    }

    [Fact]
    public void AFailingVibrationStopsPulsesForTheSessionButNotSound()
    {
        var platform = NewPlatform();
        var tries = 0;
        // The counter goes up before the exception, so it counts attempts rather than successes.
        var audio = new TarvelAudio(platform, () => new TarvelHapticDevice(33, _ => { tries++; throw new InvalidOperationException("no vibrator"); }));
        audio.HapticsEnabled = true;
        for (var i = 0; i < 5; i++)
        {
            // The events are a second apart, far beyond the 80 ms limit, so only the failure can
            // explain why there is a single attempt.
            platform.Clock.RealtimeSinceStartup = i;
            audio.Feedback(TarvelFeedback.WallBounce);
        }
        Assert.Equal(1, tries);
        Assert.True(audio.HapticsUnavailable);
        Assert.Equal(5, platform.Audio.PlayedOneShots.Count);
    }

    [Fact]
    public void AfterDisposeEveryCallIsSilent()
    {
        WriteTrack("TarvelNight");
        var platform = NewPlatform();
        var audio = NewAudio(platform);
        audio.BeforeFirstFrame();
        audio.Feedback(TarvelFeedback.Crystal);
        audio.Tone(880f, 0.16f);
        // Copied before the disposal, so the released flag can be checked on the very clips that
        // were played.
        var made = platform.Audio.PlayedOneShots.ToArray();
        audio.Dispose();
        Assert.All(made, clip => Assert.True(clip.Released));
        Assert.False(platform.Audio.Music.HasClip);

        // Calls may still arrive from the shell after disposal. None of them may throw, make a
        // clip or load a track, and a second Dispose must do nothing.
        audio.Feedback(TarvelFeedback.Crystal);
        audio.Tone(880f, 0.16f);
        audio.PackageSound(TarvelPackageSound.DrawStart);
        audio.SetMusicTrack("TarvelRush01");
        audio.ToggleMusic();
        audio.Paused(false);
        audio.Dispose();
        // The two entries are the Crystal and the tone from before the disposal.
        Assert.Equal(2, platform.Audio.PlayedOneShots.Count);
        Assert.False(platform.Audio.Music.HasClip);
    }
}

/// <summary>
/// Works on the real resource folder and the real decoder, so a track that is missing, renamed or
/// exported in the wrong format fails here and not as silence in the game.
/// </summary>
public sealed class TarvelMusicTrackTests
{
    public static TheoryData<string> Tracks => new()
    {
        "TarvelNight", "TarvelRush01", "TarvelRush02", "TarvelRush03", "TarvelRush04", "TarvelRush05",
        "TarvelRush06", "TarvelRush07", "TarvelRush08", "TarvelRush09", "TarvelRush10", "TarvelEncore01", "TarvelEncore02",
    };

    /// <summary>Every track the shell may ask for ships with the game and decodes as a loop of one channel.</summary>
    [Theory]
    [MemberData(nameof(Tracks))]
    public void TrackShipsAndDecodes(string track)
    {
        // The name carries no extension: the lookup finds the file, and the check below insists
        // that it is the Ogg version.
        var file = Resources.ForExecutable().ResolveAudio(TarvelAudio.TrackFolder + track);
        Assert.NotNull(file);
        Assert.EndsWith(".ogg", file);
        // LoadWave decodes the whole file into native memory, which the finally block frees even
        // if an assertion fails.
        var wave = Raylib_cs.Raylib.LoadWave(file);
        try
        {
            Assert.True(Raylib_cs.Raylib.IsWaveValid(wave));
            Assert.Equal((44100u, 1u), (wave.SampleRate, wave.Channels));
            // With one channel, the sample count divided by the rate is the length in seconds, so
            // 12 to 60 s means 529200 to 2646000 samples.
            Assert.InRange(wave.SampleCount / 44100.0, 12.0, 60.0);
        }
        finally { Raylib_cs.Raylib.UnloadWave(wave); }
    }
}
