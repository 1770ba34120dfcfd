using Tarvel.Engine;

namespace Tarvel;

public sealed partial class TarvelApp
{
    internal enum PostcardTab { Calendar = 0, Collected = 1, Rewards = 2 }
    internal PostcardTab postcardTab;
    internal bool showingAccents;
    internal int albumSelection;
    internal double trailPreviewStarted = double.NegativeInfinity;
    internal void DrawAlbum() { }
    internal void ObserveChallenge() { }
    internal void SaveChallengeAttempt() { }
    // Stand-ins for the album's parts shown by the game screen and the round menus.
    internal int SelectedAccentId => profile.EquippedLegendaryAccent != 0 ? profile.EquippedLegendaryAccent : dailyChallenges.EquippedAccent;
    internal void DrawChallengeInRun(Rect rect) { }

    /// <summary>Stand-in for the daily play panel and the round menus until the album lands.</summary>
    internal void DrawChallengeForMenu(Rect rect) { }
}
