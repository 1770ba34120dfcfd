using Tarvel.Engine;
using Tarvel.Engine.Gui;

namespace Tarvel;

/// <summary>What the pre-play tutorial reads and records of the app, and the guide's pictures it shows.</summary>
internal interface ITarvelPreplayHost
{
    /// <summary>The view shown now: a press of the tutorial may have left it.</summary>
    TarvelApp.View View { get; }
    bool OneFingerControls { get; }
    /// <summary>Records the tutorial passed and the controls learned, as one progress change.</summary>
    void MarkControlsLearned();
    /// <summary>Records the tutorial passed (skipped), outside the progress document.</summary>
    void MarkPreplayTutorialPassed();
    void DrawGuideHero(Rect r, TarvelApp.GuideTab tab);
    void DrawGuideLesson(Rect r, TarvelApp.GuideLesson lesson, GuiColor accent);
}
