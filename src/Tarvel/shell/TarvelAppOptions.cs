using Tarvel.Engine;
using Tarvel.Online;

namespace Tarvel.Shell;

/// <summary>
/// What a test or a tool hands the app in place of what it would otherwise make for itself: the
/// online client (over a fake or local service) and the generators of the route seeds (so a round
/// drawn at random is drawn the same on every run). Each left out is the game's own.
/// </summary>
public sealed record TarvelAppOptions
{
    /// <summary>Makes the online client, once, on its first use; by default the shipped endpoint's over HTTP.</summary>
    public Func<Platform, TarvelOnline>? Online { get; init; }

    /// <summary>Draws the seeds of ranked climbs; by default the shared generator.</summary>
    public Random? ClimbSeeds { get; init; }

    /// <summary>Draws the seeds of campaign stages played on a fresh route; by default the shared generator.</summary>
    public Random? CampaignSeeds { get; init; }
}
