using Tarvel.Engine;
using Tarvel.Engine.Gui;
using static Tarvel.Shell.GuideLessons;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel.Shell;

/// <summary>
/// The pre-play tutorial's screen: the pages of <see cref="PreplayPages"/> one at a time, turned
/// both ways, left by starting (which records it) or by going back (which records nothing).
/// </summary>
internal sealed class TarvelPreplayScreen(ITarvelWidgetKit kit, ITarvelPreplayHost host, Action leave) : TarvelScreen
{
    /// <summary>The page shown, 0 to 7.</summary>
    internal int preplayPage;
    /// <summary>What leaving by starting runs; none while browsing from the guide.</summary>
    internal Action? preplayStart;
    /// <summary>The caption of the last page's start button.</summary>
    internal string preplayStartLabel = "";
    static readonly string[] PreplayCounters = Enumerable.Range(1, PreplayPages.Length).Select(n => n + " / " + PreplayPages.Length).ToArray();

    public override View View => View.PreplayTutorial;

    /// <summary>Sets the tutorial up on its first page, before a start or (without one) to browse.</summary>
    internal void PreparePreplayTutorial(Action? start, string startLabel)
    {
        preplayStart = start;
        preplayStartLabel = startLabel;
        preplayPage = 0;
    }

    /// <summary>Going back leaves without starting and records nothing.</summary>
    public override bool Back()
    {
        preplayStart = null;
        return false;
    }

    /// <summary>A profile change leaves the start of the old one behind.</summary>
    internal void ForgetPreplayStart() => preplayStart = null;

    /// <summary>Turns to a page (0 to 7).</summary>
    internal void ShowPreplayPage(int page) => preplayPage = page;

    public override void Draw() => DrawPreplayTutorial();

    internal void ClosePreplayTutorial(bool start) => ClosePreplayTutorial(start, false);

    /// <summary>Leaves the tutorial; leaving by starting records it (and, with learnedControls, the controls too) and runs the start.</summary>
    internal void ClosePreplayTutorial(bool start, bool learnedControls)
    {
        if (host.View != View.PreplayTutorial)
            return;
        var action = preplayStart;
        preplayStart = null;
        leave();
        if (!start || action == null)
            return;
        if (learnedControls)
            host.MarkControlsLearned();
        else
            host.MarkPreplayTutorialPassed();
        action();
    }

    internal void DrawPreplayTutorial()
    {
        float h = kit.LayoutHeight;
        int pageIndex = Math.Clamp(preplayPage, 0, PreplayPages.Length - 1);
        var page = PreplayPages[pageIndex];
        var accent = GuideAccent(page.Tab);
        kit.Fill(new Rect(0f, 0f, CanvasWidth, h), HomeBackground);
        float y = (h - 614f) / 2f;
        kit.DrawRoundSheet(new Rect(16f, y, 368f, 614f), accent);

        if (kit.Button(new Rect(28f, y + 12f, 88f, 39f), "‹ Wróć", ButtonTint.Standard, 14))
        {
            if (host.View == View.PreplayTutorial)
            {
                preplayStart = null;
                leave();
            }
            return;
        }
        kit.Label(new Rect(124f, y + 12f, 152f, 39f), "Samouczek", 16, Muted, Anchor.MiddleCenter, true, false);
        if (preplayStart != null && kit.Button(new Rect(284f, y + 12f, 88f, 39f), "Pomiń", ButtonTint.Standard, 14))
        {
            ClosePreplayTutorial(true, false);
            return;
        }
        kit.Label(new Rect(26f, y + 54f, 348f, 39f), page.Title, 22, Ink, Anchor.MiddleCenter, true, false);
        host.DrawGuideHero(new Rect(28f, y + 96f, 344f, 114f), page.Tab);

        var lessons = PreplayLessons(page);
        float ch = lessons.Length == 3 ? 97f : 78f;
        for (int i = 0; i < lessons.Length; i++)
            host.DrawGuideLesson(new Rect(28f, y + 222f + (ch + 5f) * i, 344f, ch), lessons[i], accent);

        float row = y + 557f;
        if (pageIndex > 0 && kit.Button(new Rect(28f, row, 123f, 43f), "‹ Wstecz", ButtonTint.Standard, 14))
        {
            ShowPreplayPage(pageIndex - 1);
            return;
        }
        kit.LabelRaw(new Rect(176f, row, 48f, 43f), PreplayCounters[pageIndex], 15, Muted, Anchor.MiddleCenter, true, false);
        if (pageIndex < PreplayPages.Length - 1)
        {
            if (kit.Button(new Rect(372f - 123f, row, 123f, 43f), "Dalej", ButtonTint.Mint, 14))
                ShowPreplayPage(pageIndex + 1);
            return;
        }
        string caption = preplayStart != null ? preplayStartLabel : "Gotowe";
        if (kit.Button(new Rect(372f - 145f, row, 145f, 43f), caption, ButtonTint.Mint, 14))
            ClosePreplayTutorial(true, true);
    }

    /// <summary>The lessons of a page for the current control mode.</summary>
    internal GuideLesson[] PreplayLessons(PreplayPage page) =>
        host.OneFingerControls && page.OneFingerLessons != null ? page.OneFingerLessons : page.Lessons;
}
