using System.Text.Json;

namespace Tarvel;

/// <summary>
/// The best attempt of a daily route as a thin path: the runner sampled every sixth tick, drawn
/// behind the live runner on the next attempts and giving a split time at each new floor. Its
/// public fields, in this order, are the keys of the stored JSON record.
/// </summary>
public sealed class TarvelGhost
{
    public const int SampleInterval = 6;
    /// <summary>18001 samples cover 108000 ticks, the longest tape a round can record.</summary>
    public const int MaxSamples = 18001;
    const int MinSamples = 2;

    public string date = "";
    public int points;
    public int highFloor;
    public int rulesVersion;
    public List<Sample> samples = new();

    /// <summary>One point of the path: the runner's top-left corner, facing and the run's floor.</summary>
    public struct Sample
    {
        public float x;
        public float y;
        public int facing;
        public int floor;

        public Sample(float x, float y, int facing, int floor)
        {
            this.x = x;
            this.y = y;
            this.facing = facing;
            this.floor = floor;
        }
    }

    static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    // The versions a daily route is recorded under; a ghost of any other is not shown.
    static bool IsDailyRouteRulesVersion(int version) => TarvelReplay.SupportsRegularRules(version);

    /// <summary>
    /// The stored ghost of a route date, read through the preference store's text reader; none
    /// when it is missing, unreadable, of another date or rules version, or out of bounds.
    /// </summary>
    public static TarvelGhost? Load(Func<string, string?> readText, string key, string date)
    {
        ArgumentNullException.ThrowIfNull(readText);
        TarvelGhost? ghost = FromJson(readText(key));
        if (ghost is null || !string.Equals(ghost.date, date, StringComparison.Ordinal)) return null;
        if (!IsDailyRouteRulesVersion(ghost.rulesVersion) || !IsValidSave(ghost)) return null;
        return ghost;
    }

    /// <summary>The record of a stored text as it stands, or none when the text is empty or not a ghost record.</summary>
    public static TarvelGhost? FromJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<TarvelGhost>(text, json);
        }
        // A text with a broken surrogate pair cannot even be transcoded for the reader; it is as
        // unreadable as malformed JSON and must not take the round start down with it.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, json);

    /// <summary>
    /// The bounds a stored ghost must keep, every sample at a real position included (the reader
    /// takes "1e400" for infinity); the date and rules version are checked by the loader.
    /// </summary>
    public static bool IsValidSave(TarvelGhost? ghost)
    {
        if (ghost is null || ghost.samples is null
            || ghost.samples.Count < MinSamples || ghost.samples.Count > MaxSamples
            || ghost.points < 0 || ghost.highFloor < 0)
            return false;
        foreach (Sample sample in ghost.samples)
            if (!float.IsFinite(sample.x) || !float.IsFinite(sample.y)) return false;
        return true;
    }

    /// <summary>Records the runner on every sixth tick, up to the longest round.</summary>
    public void Capture(TarvelRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (run.Ticks % SampleInterval != 0 || samples.Count >= MaxSamples) return;
        TarvelRun.Runner player = run.Player;
        samples.Add(new Sample(player.X, player.Y, player.Facing, run.Floor));
    }

    /// <summary>Whether this attempt replaces the stored one: a higher floor, or more points on the same floor.</summary>
    public bool Beats(TarvelGhost? previous) =>
        previous is null || highFloor > previous.highFloor || (highFloor == previous.highFloor && points > previous.points);

    /// <summary>The ghost between its samples at a (fractional) tick; none once its recording is over.</summary>
    public Sample? At(float tick)
    {
        // Negative ticks, and a tick that is not a number, show the start.
        float t = (tick > 0f ? tick : 0f) / (float)SampleInterval;
        int i = (int)t;
        if (i >= samples.Count - 1) return null;
        Sample a = samples[i];
        Sample b = samples[i + 1];
        float f = Math.Max(0f, Math.Min(1f, t - (float)i));
        return new Sample(f * (b.x - a.x) + a.x, (b.y - a.y) * f + a.y, a.facing, a.floor);
    }

    /// <summary>The tick of the first sample at or above a floor; none when the ghost never got there.</summary>
    public int? TickAtFloor(int floor)
    {
        int lo = 0, hi = samples.Count;
        while (lo < hi)
        {
            int mid = lo + (hi - lo) / 2;
            if (samples[mid].floor < floor) lo = mid + 1;
            else hi = mid;
        }
        return lo == samples.Count ? null : lo * SampleInterval;
    }
}
