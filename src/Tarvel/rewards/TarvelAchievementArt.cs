using Tarvel.Engine;
using Tarvel.Profile;

namespace Tarvel.Rewards;

/// <summary>Where each achievement's badge and each group's scene are, and each group's title and accent.</summary>
internal static class TarvelAchievementArt
{
    /// <summary>A group of the achievements screen: its title, its scene picture and its accent.</summary>
    internal readonly record struct AchievementGroupInfo(string Title, string Scene, Color32 Accent);

    /// <summary>Indexed by <see cref="TarvelAchievementGroup"/>.</summary>
    internal static readonly AchievementGroupInfo[] AchievementGroups =
    [
        new("Dachy", "roofs", Color32.Hex(0x9EE8FF)),
        new("Akrobacje", "tricks", Color32.Hex(0xDBB8FF)),
        new("Kampania", "campaign", Color32.Hex(0xFFD276)),
        new("Skarby", "treasures", Color32.Hex(0xFFB688)),
        new("Warsztat", "workshop", Color32.Hex(0xA6F5D6)),
        new("Wyzwania", "challenges", Color32.Hex(0xFFB1C9)),
    ];
    // Resource paths of the pictures, made once so drawing a notice in a run allocates nothing.
    static readonly string[] BadgePaths = [.. TarvelAchievements.ByKind.Select(a => "AchievementBadges/" + a.Id)];
    static readonly string[] ScenePaths = [.. AchievementGroups.Select(g => "AchievementScenes/" + g.Scene)];
    internal static string BadgePath(TarvelAchievement item) => BadgePaths[(int)item.Kind];
    internal static string ScenePath(TarvelAchievementGroup group) => ScenePaths[(int)group];
    internal static AchievementGroupInfo GroupOf(TarvelAchievement item) => AchievementGroups[(int)item.Group];
}
