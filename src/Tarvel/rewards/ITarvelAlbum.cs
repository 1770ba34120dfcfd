using Tarvel.Engine;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Rewards;

/// <summary>
/// What the album reads: the profile and its postcard album, today's date and challenge, and the
/// world's pictures of postcards and trails. The app is this service.
/// </summary>
internal interface ITarvelAlbum
{
    TarvelProfile Profile { get; }
    /// <summary>The postcards, the trails and the challenge progress of the profile.</summary>
    TarvelDaily Daily { get; }
    /// <summary>Today in Warsaw, as the daily route counts it.</summary>
    string TodayDate { get; }
    TarvelDailyChallenge? TodayChallenge { get; }
    void RefreshToday();
    /// <summary>Real seconds since start; the trail preview plays by them.</summary>
    double UnscaledTime { get; }
    bool ReducedMotion { get; }
    /// <summary>The view shown now: a press of the album may have left it.</summary>
    View View { get; }
    /// <summary>The worn trail: the legendary accent when one is worn, else the album's.</summary>
    int SelectedAccentId { get; }

    /// <summary>Leaves for Home with today's daily route open.</summary>
    void ShowDailyChallenge();
    void DrawPostcard(Rect viewport, TarvelPostcard card);
    /// <summary>The dash of the worn skin with the trail, at a phase of the dash.</summary>
    void DrawTrailPreview(Rect viewport, in TarvelTrailAccent accent, bool reducedMotion, float phase);
}
