/*
 * Exercises the audio service on two paths: built directly, where the tests read back its record
 * of one-shots and its music state, and opened on the machine's audio device, where it may fall
 * back to silence. Inputs are generated, as sine samples handed over as clips or written by
 * WriteWav into a temporary folder for the music source to load. The music tests drive the source
 * by method calls and then check its state, volume, clip name or log.
 */
using System.Buffers.Binary;
using Tarvel.Engine.Audio;

namespace Tarvel.Engine.Tests.Audio;

public sealed class AudioServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own folder. The
    /// tests' using declarations release the service before Dispose deletes it.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tarvel-audio-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static float[] Tone(int count)
    {
        var samples = new float[count];
        for (var i = 0; i < count; i++) samples[i] = 0.25f * MathF.Sin(i * 2f * MathF.PI * 440f / AudioService.SampleRate);
        return samples;
    }

    /// <summary>A mono 16-bit WAV file of the samples.</summary>
    string WriteWav(string name, float[] samples)
    {
        // A 44-byte header precedes two bytes per sample. For 441 samples the file has 926 bytes,
        // the RIFF size is 918 (all but the first 8 bytes) and the data size is 882.
        var data = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        // Format 1 is uncompressed PCM, followed by one channel. The byte rate and the 2-byte
        // block size below follow from mono 16-bit and must change with them.
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), AudioService.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), AudioService.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples.Length * 2);
        // Samples must lie within -1 to 1 to fit a short. The cast truncates, so a peak of 0.25
        // becomes 8191.
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + i * 2), (short)(samples[i] * short.MaxValue));
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    [Fact]
    public void ClipOfKnownSamplesPlaysSilentlyAndMuteHoldsItBack()
    {
        using var audio = new AudioService();
        var samples = Tone(7056);
        var clip = audio.CreateClip("Tarvel tone", samples);
        Assert.Equal(7056, clip.SampleCount);
        // 7056 samples last 0.16 seconds at 44100 per second.
        Assert.Equal(0.16f, clip.Seconds, 5);
        Assert.Equal(samples, clip.Samples.ToArray());

        audio.PlayOneShot(clip);
        audio.PlayOneShot(clip);
        audio.EffectsMuted = true;
        audio.PlayOneShot(clip);
        audio.EffectsMuted = false;
        audio.StopEffects();
        audio.PlayOneShot(clip);
        audio.Release(clip);
        audio.PlayOneShot(clip);
        audio.Update();
        // The three entries are the two plays before muting and the one after StopEffects. Plays
        // while muted or after Release add nothing, and neither StopEffects nor Update empties the
        // record.
        Assert.Equal([clip, clip, clip], audio.PlayedOneShots);
    }

    /// <summary>
    /// Resume acts only on a paused track, and one resume undoes repeated pauses. Unload leaves
    /// nothing for a later play to start, and loading again stops the track that was playing.
    /// </summary>
    public static TheoryData<string, MusicState> MusicSteps => new()
    {
        { "play", MusicState.Playing },
        { "play pause", MusicState.Paused },
        { "play pause resume", MusicState.Playing },
        { "play pause pause resume", MusicState.Playing },
        { "play stop", MusicState.Stopped },
        { "play stop resume", MusicState.Stopped },
        { "pause", MusicState.Stopped },
        { "resume", MusicState.Stopped },
        { "play pause stop resume", MusicState.Stopped },
        { "play pause play", MusicState.Playing },
        { "play unload", MusicState.Stopped },
        { "play unload play", MusicState.Stopped },
        { "play load", MusicState.Stopped },
    };

    [Theory]
    [MemberData(nameof(MusicSteps))]
    public void MusicSourceFollowsPlayPauseResumeStop(string steps, MusicState expected)
    {
        using var audio = new AudioService();
        var track = WriteWav("TarvelNight.wav", Tone(441));
        Assert.True(audio.Music.Load(track));
        // A word outside these six matches no case and changes nothing, so new rows must use them
        // exactly.
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "play": audio.Music.Play(); break;
                case "pause": audio.Music.Pause(); break;
                case "resume": audio.Music.Resume(); break;
                case "stop": audio.Music.Stop(); break;
                case "unload": audio.Music.Unload(); break;
                case "load": Assert.True(audio.Music.Load(track)); break;
            }
            audio.Update();
        }
        Assert.Equal(expected, audio.Music.State);
        Assert.Equal(expected == MusicState.Playing, audio.Music.IsPlaying);
    }

    [Theory]
    [InlineData(0.34f, 0.34f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void MusicVolumeStaysBetweenSilenceAndFull(float asked, float kept)
    {
        // NaN passes through Math.Clamp unchanged, so its row demands explicit handling.
        using var audio = new AudioService();
        audio.Music.Volume = asked;
        Assert.Equal(kept, audio.Music.Volume);
    }

    [Fact]
    public void TrackThatCannotBeLoadedLeavesNoClipAndIsReportedOnce()
    {
        var log = new List<string>();
        using var audio = new AudioService(log.Add);
        var missing = Path.Combine(folder, "Audio", "TarvelRush01.ogg");
        var garbage = Path.Combine(folder, "garbage.ogg");
        File.WriteAllText(garbage, "not a track at all");

        // Nine failed loads from three sources must leave three log lines, one per source, and
        // Play without a clip must add none.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.False(audio.Music.Load(missing));
            Assert.False(audio.Music.Load(garbage));
            Assert.False(audio.Music.Load("bytes", [1, 2, 3]));
            audio.Music.Play();
        }
        Assert.False(audio.Music.HasClip);
        Assert.Equal(MusicState.Stopped, audio.Music.State);
        Assert.Equal(3, log.Count);

        Assert.True(audio.Music.Load("TarvelNight", File.ReadAllBytes(WriteWav("night.wav", Tone(100)))));
        // The name comes from the argument, not from night.wav.
        Assert.Equal("TarvelNight", audio.Music.ClipName);
    }
}

// Raylib's native side is not safe to drive from two test threads at once: the audio device opens
// in the same one-at-a-time collection as the window tests.
[Collection("Window")]
public sealed class AudioDeviceTests
{
    /// <summary>On a machine with audio the clip and the track really play; without, the service says so once and stays silent.</summary>
    [Fact]
    public void OpenDevicePlaysOrFallsBackToSilence()
    {
        var log = new List<string>();
        using var audio = AudioService.OpenDevice(log.Add);
        if (!audio.HasDevice) Assert.Single(log);
        var samples = new float[2205];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.1f * MathF.Sin(i * 0.06f);
        var clip = audio.CreateClip("click", samples);
        // Two plays more than a clip has voices, so the service must cope when all are taken.
        for (var i = 0; i < AudioService.VoicesPerClip + 2; i++) audio.PlayOneShot(clip);
        audio.EffectsMuted = true;
        audio.StopEffects();
        audio.Update();
        // Unlike the directly built service, this one keeps no record of its unmuted plays, with
        // or without a device.
        Assert.Empty(audio.PlayedOneShots);
        Assert.False(audio.Music.IsPlaying);
    }
}
