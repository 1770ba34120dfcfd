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

    /// <summary>Stand-in for the daily play panel until the album lands.</summary>
    internal void DrawChallengeForMenu(Tarvel.Engine.Rect rect) { }
}
