using Tarvel.Engine;
using Tarvel.Profile;
using Tarvel.Shell;

namespace Tarvel.Rewards;

/// <summary>What the achievement notices read of the app: the profile heard, the view, where a notice may show.</summary>
internal interface ITarvelAchievementNoticeHost
{
    TarvelProfile Profile { get; }
    View View { get; }
    /// <summary>Nothing shows: the splash, the language picker or the start-up cloud gate is up.</summary>
    bool NoticesHeld { get; }
    bool CanShowRunAchievementNotice { get; }
    bool CanShowHomeAchievementNotice { get; }
    /// <summary>The unscaled length of this frame, in seconds.</summary>
    float FrameTime { get; }
    /// <summary>The board of the round's playfield, in canvas units.</summary>
    Rect Board { get; }
    /// <summary>The bottom of Home's logo; the home notice sits under it.</summary>
    float HomeLogoBottom { get; }
}
