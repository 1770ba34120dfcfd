/*
 * Seeds a player's album save for a fixed day, drives the app to an album screen or to the result
 * card, saves a picture of it, and checks the drawn labels and a few pixels. The enum value picks
 * the number of postcards, the route through the app and the checks, so a new value needs a look
 * at those switches. The save has to be in the store before TarvelDaily is rebuilt and the album
 * loaded. Expected texts go through TarvelLocale, which lets the same checks serve both languages.
 */
using System.Globalization;
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Locale;
using Tarvel.Online;
using Tarvel.Profile;
using Tarvel.Rewards;
using Tarvel.Shell;
using Tarvel.Tests.World;
using static Tarvel.Shell.TarvelPalette;
using static Tarvel.TarvelApp;
using WindowApp = Tarvel.Tests.GameScreenPictureTests.WindowApp;

namespace Tarvel.Tests;

/// <summary>
/// The album (empty, partly filled, full, its rewards), a new postcard on the result card and the
/// trail picker, drawn for real in a 450 x 800 window in Polish and English, kept under artifacts/album.
/// </summary>
[Collection("Window")]
public sealed class AlbumPictureTests(WorldWindow window) : IClassFixture<WorldWindow>
{
    /// <summary>
    /// The day the whole picture set plays on. Its challenge has a target of 8, which the 5/8 label
    /// and the floor set in the result case depend on.
    /// </summary>
    const string Day = "2026-12-27";

    /// <summary>
    /// The names also become picture names, lowercased and joined with the language, as in
    /// "resultpostcard-pl".
    /// </summary>
    public enum Screen { Empty, Partly, Full, Rewards, ResultPostcard, TrailsCommon, TrailsLegendary }

    /// <summary>
    /// Built from the enum, so a new screen is pictured in both languages without a change here;
    /// seven screens give 14 cases.
    /// </summary>
    public static TheoryData<Screen, string> Screens()
    {
        var data = new TheoryData<Screen, string>();
        foreach (var screen in Enum.GetValues<Screen>())
        {
            data.Add(screen, "pl");
            data.Add(screen, "en");
        }
        return data;
    }

    /// <summary>
    /// Completed days before today. Ten are enough for the three claimed rewards checked below, and
    /// six leave trail 2 unlocked for the common trails case.
    /// </summary>
    static int PostcardsOf(Screen screen) => screen switch
    {
        Screen.Empty or Screen.ResultPostcard => 0,
        Screen.Full => 60,
        Screen.TrailsCommon or Screen.TrailsLegendary => 6,
        _ => 10,
    };

    static void Near(Color32 expected, Color32 actual, int tolerance = 14) => Pixels.Near(expected, actual, tolerance);

    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void EachAlbumScreenIsPictured(Screen screen, string language)
    {
        // Without a graphics device the case ends here and passes with nothing checked.
        if (window.Device is null) return;
        using var w = new WindowApp(window, language);
        var app = w.App;
        // The clock is replaced before RefreshToday, so the date the app takes up is the fixed
        // one.
        app.TodayInWarsaw = () => Day;
        app.RefreshToday();
        int postcards = PostcardsOf(screen);
        var store = w.Platform.Preferences;
        var days = Enumerable.Range(1, postcards).Select(i =>
        {
            // Counts back from the day before today: i = 1 is 2026-12-26 and i = 2 is 2026-12-25.
            var date = new DateTime(2026, 12, 27).AddDays(-i).ToString(TarvelDaily.DateFormat, CultureInfo.InvariantCulture);
            return new TarvelDaily.DayProgress { date = date, best = TarvelDaily.ChallengeFor(date)!.Target, completed = true };
        }).ToList();
        // today half done
        days.Add(new TarvelDaily.DayProgress { date = Day, best = 5 });
        // Written before the new TarvelDaily below is made over the same store; LoadAlbum then
        // works on that instance.
        store.SetString(TarvelDaily.SaveKeyFor("Zimble")!, TarvelOnline.WriteJson(new TarvelDaily.AlbumSave { days = days }));
        app.dailyChallenges = new TarvelDaily(store);
        app.LoadAlbum();

        if (screen == Screen.ResultPostcard)
        {
            // Home switched to the daily route of the day
            app.SwitchMode();
            Assert.Equal(Day, app.routeDate);
            app.ResetRun(false, 0, TarvelCampaignCatalog.RulesVersion);
            app.BeginPlay();
            w.Step(10);
            // Floor 8 meets the day's target, so the following frames earn the postcard.
            app.run.Floor = 8;
            w.Step(2);
            Assert.NotNull(app.earnedThisRun);
            app.run.Running = false;
            app.run.RoundEnded = true;
            w.Step(40);
            Assert.Equal(View.Result, app.view);
        }
        else
        {
            app.OpenPage(View.Album);
            switch (screen)
            {
                case Screen.Partly:
                case Screen.Full:
                    app.AlbumScreen.SelectPostcardTab(PostcardTab.Collected);
                    // Collected postcards run newest first, so item 1 is 2026-12-25, the date the
                    // label check expects.
                    app.AlbumScreen.SelectAlbumItem(1);
                    break;
                case Screen.Rewards:
                    app.AlbumScreen.SelectPostcardTab(PostcardTab.Rewards);
                    // Recorded before the last two frames, so the rewards are already drawn as
                    // claimed when the picture is taken.
                    app.profile.RecordPostcardAchievements(postcards);
                    break;
                case Screen.TrailsCommon:
                    app.AlbumScreen.ShowTrails();
                    app.AlbumScreen.SelectTrailRarity(TarvelTrailRarity.Common);
                    app.AlbumScreen.SelectAlbumItem(2);
                    // Trail 1 is worn while trail 2 is selected; the action button therefore
                    // offers to set the selected trail.
                    Assert.True(app.dailyChallenges.TryEquipAccent(1));
                    break;
                case Screen.TrailsLegendary:
                    app.AlbumScreen.ShowTrails();
                    app.AlbumScreen.SelectTrailRarity(TarvelTrailRarity.Legendary);
                    app.AlbumScreen.SelectAlbumItem(1);
                    break;
            }
            w.Step(2);
        }

        var pixels = w.Picture($"{screen.ToString().ToLowerInvariant()}-{language}", "album");
        var labels = w.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text).ToList();
        float h = app.layoutHeight;
        if (screen != Screen.ResultPostcard)
        {
            // the shown section's button has the selected tint, the other the standard one
            var (selected, _, _) = ButtonColors(ButtonTint.Selected);
            var (standard, _, _) = ButtonColors(ButtonTint.Standard);
            // The left point lies on the postcards button and the right one on the trails button,
            // so the expected tints swap with showingAccents.
            Near(app.AlbumScreen.showingAccents ? standard : selected, w.At(pixels, 40f, 160f), 20);
            Near(app.AlbumScreen.showingAccents ? selected : standard, w.At(pixels, 230f, 160f), 20);
        }
        switch (screen)
        {
            case Screen.Empty:
                Assert.Contains(TarvelLocale.Format("Pocztówki w albumie  ·  {0}", 0), labels);
                Assert.Contains(TarvelLocale.Text("Dzisiaj"), labels);
                Assert.Contains(TarvelLocale.Format("Najlepsza próba · {0}/{1}", 5, 8), labels);
                break;
            case Screen.Partly:
            case Screen.Full:
                Assert.Contains(TarvelLocale.Format("Zdobyta w Trasie dnia · {0}", TarvelText.FormatCardDate("2026-12-25")), labels);
                // the picture of the selected postcard fills the preview: no backdrop there
                Assert.NotEqual(Backdrop, w.At(pixels, 200f, 261f + 60f));
                break;
            case Screen.Rewards:
                Assert.Equal(3, labels.Count(l => l == TarvelLocale.Text("Odebrano")));
                break;
            case Screen.ResultPostcard:
                Assert.Contains(TarvelLocale.Text("Nowa pocztówka"), labels);
                Assert.Contains(TarvelLocale.Text("Zaliczone"), labels);
                break;
            case Screen.TrailsCommon:
            {
                // The preview height follows the screen height between 112 and 168. A layout
                // height of 746 gives 22 + 112 = 134.
                float preview = Math.Clamp((h - 646f) * 0.22f + 112f, 112f, 168f);
                // The last 47 skips the first row, which puts the sample on the row of trail 1,
                // the worn one. With a preview of 134 the row starts at 600.
                float row = preview + 367f + 8f + 44f + 47f;
                Near(Color32.Hex(0x82F3CB), w.At(pixels, 35f, row + 21f), 10);
                Assert.Contains(TarvelLocale.Text("Ustaw smugę"), labels);
                break;
            }
            case Screen.TrailsLegendary:
                Assert.Contains(TarvelLocale.Text("Za mało kryształów"), labels);
                break;
        }
    }
}
