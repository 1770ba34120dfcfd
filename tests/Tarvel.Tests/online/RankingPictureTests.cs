/*
 * Opens each ranking screen in a window, fills its state by hand and checks both the saved picture
 * and the recorded label calls. Screens crosses the screen names with full or empty data and two
 * languages, 32 cases in all, and the one test runs each of them. It opens the screen, sets the
 * state, takes the picture and only then reads pixels and labels, so anything set after the
 * picture goes unchecked. Full boards must show known rows; empty ones must show their translated
 * notice.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Online.TarvelOnlineScreen;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.Shell.TarvelRankingKit;
using static Tarvel.TarvelApp;

namespace Tarvel.Tests;

/// <summary>
/// Every tab of the rankings view and every competition screen drawn for real at 450 x 800, with a
/// full and an empty board, in Polish and English, kept under artifacts/rankings. Each picture is
/// checked where it must show something, and every glyph drawn must be in its font.
/// </summary>
[Collection("Window")]
public sealed class RankingPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    const int Width = 450, Height = 800;

    static void Near(Color32 expected, Color32 actual, int tolerance = 12) => Pixels.Near(expected, actual, tolerance);

    /// <summary>
    /// The part before a dash must be one of OnlineScopes for the board screens, because the test
    /// finds the tab from it. A new name also needs its own case in the test's switch, or nothing
    /// is opened for it.
    /// </summary>
    public static readonly string[] ScreenNames = ["endless", "daily", "weekly", "weekly-previous", "campaign", "stage", "raid", "raid-previous"];

    public static TheoryData<string, bool, string> Screens()
    {
        var data = new TheoryData<string, bool, string>();
        foreach (var screen in ScreenNames)
        foreach (var full in new[] { true, false })
        foreach (var language in new[] { "pl", "en" })
            data.Add(screen, full, language);
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void EveryRankingScreenIsPicturedFullAndEmpty(string screen, bool full, string language)
    {
        // Without a source root the pictures go under the temporary folder, so the test can still
        // write them.
        var folder = Path.Combine(SourceTree.Root ?? Path.GetTempPath(), "artifacts", "rankings");
        Directory.CreateDirectory(folder);
        using var w = new AppWindow(window, language, Width, Height);
        var app = w.App;
        w.PassStartup();
        app.onlineClient = OnlineTestKit.Client(new FakeService(), w.Platform.Preferences, w.Platform.Protected);
        // The saved id is the one on the fifth fixture row, which is what makes "Zimble" the
        // player's own row in the highlight check below.
        app.onlineClient.SavePlayer(OnlineTestKit.Player(RankingFixtures.Me), false);
        int rows = full ? 10 : 0;
        switch (screen)
        {
            case "endless" or "daily" or "weekly" or "weekly-previous":
                // "weekly-previous" is cut to "weekly", so it opens the weekly tab and then turns
                // on the previous podium.
                int tab = Array.IndexOf(OnlineScopes, screen.Split('-')[0]);
                var online = OnlineTestKit.ShowOnline(app, tab, RankingFixtures.Board(OnlineScopes[tab], rows, screen.StartsWith("weekly")));
                if (screen == "weekly-previous")
                {
                    // The empty case stops after this switch: no podium is handed over, and the
                    // notice about a missing one is expected.
                    online.showPreviousPodium = true;
                    if (full)
                    {
                        var previous = RankingFixtures.Board("weekly", 3, true);
                        previous.period = "2026-W51";
                        online.ShowPreviousPodium(previous);
                    }
                }
                break;
            case "campaign":
                OnlineTestKit.ShowOnline(app, CampaignTab);
                // Null stands for a standing that never arrived, so the empty picture must say the
                // ranking is unavailable rather than waiting for results.
                app.campaignStanding = full ? RankingFixtures.Standing(rows) : null;
                break;
            case "stage":
                // shown as loaded: opening the screen would start its loader
                app.ShowScreen(app.CompetitionScreen);
                app.CompetitionScreen.competitionLevel = 14;
                app.campaignLevelBoards[14] = full
                    ? new TarvelOnline.CampaignLevelStanding { level = 14, bestFloor = 96, rank = 5, rows = RankingFixtures.Rows(rows) }
                    : new TarvelOnline.CampaignLevelStanding { level = 14, rows = [] };
                break;
            case "raid":
                app.ShowScreen(app.CompetitionScreen);
                app.CompetitionScreen.competitionTab = 1;
                app.campaignStanding = full ? RankingFixtures.Standing(rows) : null;
                break;
            case "raid-previous":
                app.ShowScreen(app.CompetitionScreen);
                app.CompetitionScreen.competitionTab = 1;
                app.CompetitionScreen.showingRaidPodium = true;
                // Seven rows without prizes, so this podium is drawn from a board whose coin list
                // is empty.
                var podium = full ? RankingFixtures.Board("daily", 7) : null;
                if (podium != null) podium.podiumCoins = [];
                app.CompetitionScreen.ShowRaidPreviousPodium(podium);
                break;
        }
        var pixels = w.Picture(Path.Combine(folder, $"{screen}-{(full ? "full" : "empty")}-{language}.png"));
        var labels = w.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).ToArray();
        foreach (var label in labels)
        {
            var font = label.Style!.Font!;
            // Steps two chars over a surrogate pair, so a character outside the basic plane is
            // checked once as a whole code point and its second half is never converted alone.
            for (int i = 0; i < label.Text!.Length; i += char.IsSurrogatePair(label.Text, i) ? 2 : 1)
            {
                int cp = char.ConvertToUtf32(label.Text, i);
                if (!char.IsWhiteSpace(label.Text, i))
                    Assert.True(font.Covers(cp), $"'{char.ConvertFromUtf32(cp)}' of \"{label.Text}\" has no glyph");
            }
        }
        Near(RankingBackground, w.At(pixels, 398f, app.layoutHeight - 3f));
        // The Polish text is the lookup key, so one expected sentence serves both languages.
        string T(string polish) => TarvelLocale.Text(polish)!;
        var texts = labels.Select(l => l.Text).ToArray();
        // Tabs are 92 units wide from x = 16 and 46 is half a tab, so tab 2 is probed at x = 246.
        // Competition screens have no such underline here and are probed at (20, 36) for the
        // standard button face instead.
        if (app.view == View.Online)
            // the selected tab's underline
            Near(RankingMint, w.At(pixels, 16f + 92f * app.OnlineScreen.onlineTab + 46f, 153.5f));
        else
            Near(ButtonColors(ButtonTint.Standard).Face, w.At(pixels, 20f, 36f));
        if (full)
        {
            Assert.Contains("Łucja", texts);
            if (screen == "raid-previous")
                // the settled day, written as on the cards
                Assert.Contains(TarvelText.FormatCardDate("2026-12-27"), texts);
            // The previous podiums are left out because they are not expected to show the player's
            // row: the weekly one has only three rows, and the player is fifth.
            if (screen is not ("weekly-previous" or "raid-previous"))
            {
                // the player's own row, fifth, is highlighted
                var own = labels.Last(l => l.Text == "Zimble").Rect;
                // The label's rectangle includes the app's origin and scale while At is given
                // layout units, hence the subtraction and division. The probe sits 2 units below
                // the label's top at x = 378, with a tolerance of 4 instead of 12 so that a nearby
                // shade does not pass for the highlight.
                Near(RankingOwn, w.At(pixels, 378f, (own.Y - app.originY) / app.scale + 2f), 4);
            }
            return;
        }
        string expected = screen switch
        {
            "weekly-previous" or "raid-previous" => "Nie ma jeszcze rozliczonego podium.",
            "stage" => "Ranking czeka na pierwsze wyniki.",
            "raid" => "Rajd jest niedostępny.",
            "campaign" => "Ranking online jest niedostępny.",
            _ => "Ranking czeka na pierwsze wyniki.",
        };
        Assert.Contains(T(expected), texts);
    }
}
