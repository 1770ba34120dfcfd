using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using static Tarvel.Shell.GuideLessons;
using static Tarvel.Shell.TarvelLayout;
using static Tarvel.Shell.TarvelPalette;

namespace Tarvel.Shell;

/// <summary>
/// The guide: the controls, the roofs and bonuses and the game modes in three tabs of lesson cards
/// under a picture of the hero, and the way into the tutorial. It keeps its tab between visits and
/// leaves by the app's one back action.
/// </summary>
internal sealed class TarvelGuideScreen(ITarvelWidgetKit kit, ITarvelGuideHost host, Action back) : TarvelScreen
{
    internal GuideTab guideTab;

    public override View View => View.Guide;

    internal void ShowGuideTab(GuideTab tab) => guideTab = tab;

    /// <summary>The lessons of a guide tab; the controls follow the control mode.</summary>
    internal GuideLesson[] GuideLessons(GuideTab tab) => tab switch
    {
        GuideTab.Modes => GuideModes,
        GuideTab.Roofs => GuideRoofs,
        _ => host.OneFingerControls ? GuideOneFingerControls : GuideControls,
    };

    /// <summary>The height of each of n cards from d down to the canvas' bottom margin; never above 112.</summary>
    internal static float GuideCardHeight(float layoutHeight, float d, int n) =>
        MathF.Min(112f, (layoutHeight - 14f - d - 8f * (n - 1)) / n);

    public override void Draw() => DrawGuide();

    internal void DrawGuide()
    {
        float h = kit.LayoutHeight;
        float t = Math.Clamp((h - 646f) / 254f, 0f, 1f);
        kit.Fill(new Rect(0f, 0f, CanvasWidth, h), HomeBackground);
        if (kit.Button(new Rect(16f, 12f, 86f, 43f), "‹ Wróć", ButtonTint.Standard, 14))
        {
            back();
            return;
        }
        kit.Label(new Rect(116f, 8f, 173f, 36f), "Jak grać", 30, Ink, Anchor.MiddleLeft, true, false);
        if (kit.Button(new Rect(293f, 12f, 91f, 34f), "Samouczek", ButtonTint.Standard, 13))
        {
            host.OpenPreplayTutorial(null, "Zagraj");
            return;
        }
        kit.Label(new Rect(116f, 44f, 268f, 20f), "Wskakuj wyżej, zanim ekran cię dogoni.", 13, Muted, Anchor.MiddleLeft, false, false);

        float hh = 126f + 88f * t;
        float y = hh + 88f;
        for (int i = 0; i < GuideTabs.Length; i++)
        {
            var tab = (GuideTab)i;
            if (kit.Button(new Rect(16f + 125.33f * i, y, 117.33f, 42f), GuideTabs[i], guideTab == tab ? ButtonTint.Mint : ButtonTint.Standard, 14))
                ShowGuideTab(tab);
        }
        host.DrawGuideHero(new Rect(16f, 76f, 368f, hh), guideTab);

        var lessons = GuideLessons(guideTab);
        var accent = GuideAccent(guideTab);
        float d = y + 54f;
        if (guideTab == GuideTab.Controls)
        {
            kit.LabelRaw(new Rect(16f, d - 4f, 368f, 18f), GuideModeLine(), 13, Muted, Anchor.MiddleLeft, false, false);
            d += 22f;
        }
        int n = lessons.Length;
        float ch = GuideCardHeight(h, d, n);
        for (int i = 0; i < n; i++)
            host.DrawGuideLesson(new Rect(16f, d + (ch + 8f) * i, 368f, ch), lessons[i], accent);
    }

    // the mode line is made again only when the control mode or the language changed
    string guideModeLine = "";
    (bool OneFinger, int Language) guideModeLineFor = (false, -1);

    string GuideModeLine()
    {
        var key = (host.OneFingerControls, TarvelLocale.Selected);
        if (key != guideModeLineFor)
        {
            guideModeLineFor = key;
            string mode = TarvelLocale.Text(key.OneFingerControls ? "Jeden palec" : "Klasyczne");
            guideModeLine = TarvelLocale.Format("{0} · wybór trybu w Ustawieniach", mode);
        }
        return guideModeLine;
    }
}
