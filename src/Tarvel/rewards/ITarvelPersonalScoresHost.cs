using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Rewards;

/// <summary>What the personal scores read of the app: the profile's records, the layout, the menu icons and sharing.</summary>
internal interface ITarvelPersonalScoresHost
{
    TarvelProfile Profile { get; }
    /// <summary>The view shown now: the header's back may have left the scores.</summary>
    View View { get; }
    /// <summary>0 on the shortest canvas to 1 on a tall one.</summary>
    float HubScale { get; }
    /// <summary>The menu icon atlas is neither loaded nor being loaded with Home's art.</summary>
    bool HomeIconsAbsent { get; }
    void LoadHomeIcons();
    string ShareResultLabel { get; }
    bool PreparingShare { get; }
    void ShareResult(string title, string detail, int points, int floor, bool record, string? date);
}
