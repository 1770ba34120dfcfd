namespace Tarvel.Play;

/// <summary>The kinds of round: what a round records, ranks and returns to follows from its kind.</summary>
internal enum RoundKind
{
    /// <summary>The climb or the daily route (the home mode says which), ranked or not.</summary>
    Climb,
    /// <summary>The first climb of a device, until its goal is reached.</summary>
    Training,
    /// <summary>A duel round on the ticket's date-seeded route.</summary>
    Online,
    CampaignStage,
    Raid,
}

/// <summary>
/// The mode of the current round, replaced whole whenever a round is set up, so no flag of an
/// earlier round can linger into the next one. Only campaign stages and raids have a stage.
/// </summary>
internal readonly record struct RoundMode(RoundKind Kind, TarvelLocation? Location)
{
    public static RoundMode Climb => new(RoundKind.Climb, null);
    public static RoundMode Training => new(RoundKind.Training, null);
    public static RoundMode Online => new(RoundKind.Online, null);
    public static RoundMode Stage(TarvelLocation location) => new(RoundKind.CampaignStage, location);
    public static RoundMode Raid(TarvelLocation location) => new(RoundKind.Raid, location);
}
