namespace Tarvel.Engine;

public sealed partial class Resources
{
    /// <summary>The music formats the music source decodes, in the order they are tried.</summary>
    public static readonly string[] AudioExtensions = [".ogg", ".wav"];

    /// <summary>The file of an audio resource ("Audio/TarvelNight"); null when there is none.</summary>
    public string? ResolveAudio(string path) => Resolve(path, AudioExtensions);
}
