using Tarvel.Engine;
using Tarvel.Engine.Gui;

namespace Tarvel.Shell;

/// <summary>The guide's lesson cards and hero panel, which the guide and the pre-play tutorial both show.</summary>
internal interface ITarvelLessons
{
    /// <summary>The lessons follow the control mode.</summary>
    bool OneFingerControls { get; }
    void DrawGuideHero(Rect r, GuideTab tab);
    void DrawGuideLesson(Rect r, GuideLesson lesson, GuiColor accent);
}

/// <summary>What the pre-play tutorial reads and records of the app.</summary>
internal interface ITarvelPreplayHost : ITarvelLessons
{
    /// <summary>The view shown now: a press of the tutorial may have left it.</summary>
    View View { get; }
    /// <summary>Records the tutorial passed and the controls learned, as one progress change.</summary>
    void MarkControlsLearned();
    /// <summary>Records the tutorial passed (skipped), outside the progress document.</summary>
    void MarkPreplayTutorialPassed();
}

/// <summary>What the guide reads of the app: the lessons and the way into the tutorial.</summary>
internal interface ITarvelGuideHost : ITarvelLessons
{
    void OpenPreplayTutorial(Action? start, string startLabel);
}
