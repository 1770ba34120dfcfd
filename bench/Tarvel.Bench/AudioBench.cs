using BenchmarkDotNet.Attributes;
using Tarvel.Engine;
using Tarvel.Engine.Audio;
using Tarvel.Shell;

namespace Tarvel.Bench;

// dotnet run -c Release --project bench/Tarvel.Bench -- --filter '*AudioBench*' --job short
// Synthesis runs once per clip; after that a frame of play only looks clips up and starts voices,
// which must allocate nothing. The frame runs over the machine's audio output (silent without one).
[MemoryDiagnoser]
public class AudioBench
{
    readonly float[] buffer = new float[TarvelAudio.SampleCount(0.56f)];
    Platform platform = null!;
    TarvelAudio audio = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        platform = Platform.Headless();
        platform.Audio = AudioService.OpenDevice(_ => { });
        audio = new TarvelAudio(platform);
        audio.SetMusicTrack("TarvelRush01");
        // every clip a round uses, made once as in play
        for (var k = 0; k < 24; k++) audio.Feedback((TarvelFeedback)k);
        audio.Tone(880f, 0.16f);
        platform.Audio.StopEffects();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        audio.Dispose();
        platform.Audio.Dispose();
    }

    [Benchmark(Description = "synthesise all 24 feedback clips")]
    public float SynthesiseFeedbackClips()
    {
        var sum = 0f;
        for (var k = 0; k < 24; k++)
        {
            var kind = (TarvelFeedback)k;
            var samples = buffer.AsSpan(0, TarvelAudio.SampleCount(TarvelAudio.FeedbackLength(kind)));
            TarvelAudio.WriteFeedback(kind, samples);
            sum += samples[^1];
        }
        return sum;
    }

    [Benchmark(Description = "one frame of play: the music choice, a run sound, a tone")]
    public void PlayFrame()
    {
        audio.SetMusicTrack("TarvelRush01");
        audio.Feedback((frame++ & 1) == 0 ? TarvelFeedback.Jump : TarvelFeedback.Landing);
        audio.Tone(880f, 0.16f);
    }
}
