namespace Tarvel.Profile;

/// <summary>What a date's challenge asks of a daily-route round.</summary>
public enum TarvelDailyGoal
{
    ReachFloor = 0,
    WallBounces = 1,
    Combo = 2,
    Dash = 3,
}

/// <summary>The challenge of one date: its goal, how much of it completes the date, and its Polish title.</summary>
public sealed class TarvelDailyChallenge(string date, string title, TarvelDailyGoal goal, int target)
{
    /// <summary>"yyyy-MM-dd".</summary>
    public string Date { get; } = date;
    /// <summary>Polish source text, translated when drawn.</summary>
    public string Title { get; } = title;
    public TarvelDailyGoal Goal { get; } = goal;
    public int Target { get; } = target;
}
