namespace Tarvel.Engine.Audio;

/// <summary>A sound made from samples: one channel, <see cref="AudioService.SampleRate"/> per second.</summary>
public sealed class AudioClip
{
    internal Raylib_cs.Sound[] Voices = [];
    internal int VoiceCount;
    internal int NextVoice;

    public string Name { get; }
    public int SampleCount { get; }
    public float Seconds => SampleCount / (float)AudioService.SampleRate;

    /// <summary>The samples as given; kept only by a silent service, for tests.</summary>
    public ReadOnlyMemory<float> Samples { get; }

    public bool Released { get; internal set; }

    internal AudioClip(string name, int sampleCount, ReadOnlyMemory<float> samples)
    {
        Name = name;
        SampleCount = sampleCount;
        Samples = samples;
    }

    public override string ToString() => $"{Name} ({SampleCount} samples)";
}
