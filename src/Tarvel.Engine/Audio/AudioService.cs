namespace Tarvel.Engine.Audio;

/// <summary>Clips, one-shots and the music source.</summary>
public sealed partial class AudioService
{
    /// <summary>Called by the host once per frame to feed the music stream.</summary>
    public void Update() { }
}
