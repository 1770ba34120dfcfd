using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarvel.Engine.Audio;

public enum MusicState { Stopped = 0, Playing = 1, Paused = 2 }

/// <summary>
/// The one looped music stream: a track file (OGG or WAV) loaded into it, volume, play, pause,
/// resume and stop. <see cref="Resume"/> continues only a paused track; a stopped one stays stopped,
/// and <see cref="Play"/> starts from the beginning. The service feeds it once per frame.
/// </summary>
public sealed class MusicSource
{
    readonly AudioService owner;
    readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);
    Music music;
    GCHandle pinnedData;
    float volume = 1f;

    public MusicState State { get; private set; }
    public bool IsPlaying => State == MusicState.Playing;
    public bool HasClip => ClipName is not null;

    /// <summary>What is loaded: the file path or the name given with the data; null for none.</summary>
    public string? ClipName { get; private set; }

    /// <summary>0 to 1; other values are clamped, NaN is taken as 0.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (HasStream) Raylib.SetMusicVolume(music, volume);
        }
    }

    internal MusicSource(AudioService owner) => this.owner = owner;

    bool HasStream => owner.HasDevice && music.Stream.Buffer != 0;

    /// <summary>Loads a track file in place of the current one (stopped). False, with nothing loaded, when it cannot be read.</summary>
    public bool Load(string path)
    {
        Unload();
        byte[] head;
        try
        {
            using var file = File.OpenRead(path);
            head = new byte[12];
            head = head[..file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Failed(path, "cannot be read");
        }
        var kind = Kind(head);
        if (kind is null) return Failed(path, "is neither OGG nor WAV");
        if (owner.HasDevice)
        {
            music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(music)) { music = default; return Failed(path, "could not be decoded"); }
            Prepare();
        }
        ClipName = path;
        return true;
    }

    /// <summary>Loads a track from its file bytes; <paramref name="name"/> names it in logs and <see cref="ClipName"/>.</summary>
    public bool Load(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Unload();
        var kind = Kind(data.AsSpan(0, Math.Min(12, data.Length)));
        if (kind is null) return Failed(name, "is neither OGG nor WAV");
        if (owner.HasDevice)
        {
            // The decoder streams from this memory for as long as the track is loaded.
            pinnedData = GCHandle.Alloc(data, GCHandleType.Pinned);
            music = Raylib.LoadMusicStreamFromMemory(kind, data);
            if (!Raylib.IsMusicValid(music))
            {
                music = default;
                pinnedData.Free();
                return Failed(name, "could not be decoded");
            }
            Prepare();
        }
        ClipName = name;
        return true;
    }

    /// <summary>Stops and drops the track.</summary>
    public void Unload()
    {
        Stop();
        if (HasStream) Raylib.UnloadMusicStream(music);
        music = default;
        if (pinnedData.IsAllocated) pinnedData.Free();
        ClipName = null;
    }

    /// <summary>Starts the track from its beginning; nothing without a track.</summary>
    public void Play()
    {
        if (!HasClip) return;
        if (HasStream)
        {
            Raylib.StopMusicStream(music);
            Raylib.PlayMusicStream(music);
        }
        State = MusicState.Playing;
    }

    public void Pause()
    {
        if (State != MusicState.Playing) return;
        if (HasStream) Raylib.PauseMusicStream(music);
        State = MusicState.Paused;
    }

    public void Resume()
    {
        if (State != MusicState.Paused) return;
        if (HasStream) Raylib.ResumeMusicStream(music);
        State = MusicState.Playing;
    }

    public void Stop()
    {
        if (State == MusicState.Stopped) return;
        if (HasStream) Raylib.StopMusicStream(music);
        State = MusicState.Stopped;
    }

    internal void Update()
    {
        if (State == MusicState.Playing && HasStream) Raylib.UpdateMusicStream(music);
    }

    void Prepare()
    {
        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
    }

    /// <summary>A missing track is asked for again every frame; say so once per track.</summary>
    bool Failed(string name, string why)
    {
        if (reportedFailures.Add(name)) owner.Log($"Audio: the music track {name} {why}; no music plays from it.");
        return false;
    }

    static string? Kind(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8)) return ".ogg";
        if (head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8)) return ".wav";
        return null;
    }
}
