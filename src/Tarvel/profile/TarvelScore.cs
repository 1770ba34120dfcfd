using System.Text.Json.Serialization;

namespace Tarvel.Profile;

/// <summary>
/// One row of a local board: a save owner's best round on it. The public fields, in this order, are
/// the keys of the stored row; they are public for the record reader only, and a row is never changed
/// once made: a new result makes a new row.
/// </summary>
public sealed class TarvelScore
{
    public string? name;
    public int points;
    public int floor;
    /// <summary>The highest floor of any round this owner recorded on the board, not only the best one.</summary>
    public int highestFloor;
    /// <summary>Empty on rows written before rows carried their owner; those are matched by name.</summary>
    public string? owner;

    [JsonConstructor]
    TarvelScore() { }

    public TarvelScore(string? name, int points, int floor, int highestFloor, string? owner)
    {
        this.name = name ?? "";
        this.points = points;
        this.floor = floor;
        this.highestFloor = highestFloor;
        this.owner = owner ?? "";
    }

    [JsonIgnore] public string Name => name ?? "";
    [JsonIgnore] public int Points => points;
    [JsonIgnore] public int Floor => floor;
    [JsonIgnore] public string Owner => owner ?? "";
    [JsonIgnore] public int HighestFloor => Math.Max(floor, highestFloor);
}
