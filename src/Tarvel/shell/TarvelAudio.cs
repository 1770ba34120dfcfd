using Tarvel.Engine;

namespace Tarvel;

public sealed class TarvelAudio
{
    public TarvelAudio(Platform platform) { }
    public bool HapticsEnabled { get; set; }
    public void BeforeFirstFrame() { }
    public void Paused(bool paused) { }
    public void Destroy() { }
    public void Tone(float frequency, float duration) { }
    public void Feedback(TarvelFeedback kind) { }
    public void SetMusicTrack(string track) { }
}
