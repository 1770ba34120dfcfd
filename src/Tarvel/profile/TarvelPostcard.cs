namespace Tarvel.Profile;

/// <summary>
/// The postcard a completed date earns: either a painted sky of a theme (<see cref="Sky"/> set) or the
/// card of a campaign stage (<see cref="Location"/> set), never both.
/// </summary>
public sealed class TarvelPostcard(string date, string title, string challengeTitle, string? sky, int variant, TarvelLocation? location)
{
    /// <summary>"yyyy-MM-dd".</summary>
    public string Date { get; } = date;
    public string Title { get; } = title;
    /// <summary>The title of the challenge that earned it.</summary>
    public string ChallengeTitle { get; } = challengeTitle;
    /// <summary>Theme key of the sky; null for a campaign postcard.</summary>
    public string? Sky { get; } = sky;
    /// <summary>Colour variant 0..5 of a theme postcard; 0 for a campaign postcard.</summary>
    public int Variant { get; } = variant;
    public TarvelLocation? Location { get; } = location;
}
