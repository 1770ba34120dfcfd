/*
 * Drives the rankings view through a fake service and reads the result from the recorded draw
 * calls. Rankings builds the app, then a test opens a tab and calls Settle so replies are taken in
 * before anything is asserted. Shows and Click step a frame themselves, while Labels only reads
 * what was last recorded. The service looks its answers up in the test's own dictionary at each
 * request, so a test changes a reply by changing the dictionary and refreshing. Other tests bypass
 * the service: they set boards directly, or call the gap and gradient code on its own.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Shell;
using static Tarvel.Tests.OnlineTestKit;
using static Tarvel.Tests.RankingFixtures;

namespace Tarvel.Tests;

// The rankings view against a scripted service: the header's tabs and buttons, the prizes of a
// board, the current and previous podium, the list after the podium with its scrolling, the
// player's own row, and boards that are empty, huge or malformed.
[Collection(LocaleCollection.Name)]
public sealed class RankingViewTests
{
    /// <summary>An app on the rankings view whose service answers each path with the given board texts (404 when none).</summary>
    internal static OnlineApp Rankings(Dictionary<string, string> boards)
    {
        // Recording must be on before the first frame a test inspects, since the helpers find
        // labels, rectangles and colours only in the recorded calls.
        var app = new OnlineApp();
        app.Harness.Platform.Gui.Recording = true;
        app.Online.SavePlayer(Player(Me), false);
        app.Online.Player!.skinId = app.App.profile.EquippedSkin.Id;
        // The lambda keeps the dictionary itself, not a copy, so entries changed later in a test
        // answer the next request. Only the path is matched; a query string makes no difference.
        app.Service.Answer = (request, _) =>
        {
            var path = request.RequestUri!.AbsolutePath;
            return Task.FromResult(boards.TryGetValue(path, out var body)
                ? FakeService.Json(200, body)
                : FakeService.Json(404, "{\"error\":\"Nie ma jeszcze rozliczonego podium.\",\"code\":\"no_podium\"}"));
        };
        return app;
    }

    /// <summary>
    /// Steps no frame, so after a state change call Shows or Step first or the texts may be out of
    /// date.
    /// </summary>
    internal static string[] Labels(OnlineApp app) =>
        [.. app.Harness.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label).Select(c => c.Text!)];

    /// <summary>
    /// Matches whole labels, not parts of them: a name cut with an ellipsis is not found by its
    /// full text.
    /// </summary>
    internal static void Shows(OnlineApp app, params string[] texts)
    {
        app.Harness.Step();
        var labels = Labels(app);
        foreach (var text in texts)
            Assert.True(labels.Contains(text), $"\"{text}\" is not drawn; drawn: " + string.Join(" | ", labels));
    }

    /// <summary>
    /// Takes the last label with this text, the one drawn latest, and presses at its centre. Press
    /// and release arrive in the same frame, then Settle lets any request the click started finish
    /// before the test goes on.
    /// </summary>
    internal static void Click(OnlineApp app, string text)
    {
        app.Harness.Step();
        var found = app.Harness.Platform.Gui.DrawCalls.LastOrDefault(c => c.Kind == GuiDrawKind.Label && c.Text == text);
        Assert.True(found.Text != null, $"\"{text}\" is not drawn");
        float x = found.Rect.X + found.Rect.Width / 2f, y = found.Rect.Y + found.Rect.Height / 2f;
        app.Harness.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerUp, x, y, 0));
        app.Settle();
    }

    static int Asked(OnlineApp app, string path)
    {
        // The lock guards the list while it is counted, as a request may be added from another
        // thread. Compares paths without their query.
        lock (app.Service.Requests)
            return app.Service.Requests.Count(r => new Uri(r.Url).AbsolutePath == path);
    }

    /// <summary>The pointer over the list at that height, then the wheel turned by the notches.</summary>
    internal static void Wheel(OnlineApp app, float y, float notches) => app.Harness.Step(1f / 60f,
        new InputEvent(InputEventKind.PointerMove, 200f, y), new InputEvent(InputEventKind.Scroll, 200f, y, ScrollY: notches));

    static string Json(TarvelOnline.Board board) => TarvelOnline.WriteJson(board);

    /// <summary>
    /// Walks the header in one visit, because the later steps depend on the earlier ones: leaving
    /// the duels must lead back to the board tab that was open before them.
    /// </summary>
    [Fact]
    public void TheHeaderSwitchesBetweenTheBoardsTheDuelsAndThePersonalScores()
    {
        using var app = Rankings(new()
        {
            ["/v1/boards/endless"] = Json(Board("endless", 10)),
            ["/v1/boards/daily"] = Json(Board("daily", 10)),
            ["/v1/boards/weekly"] = Json(Board("weekly", 10, medals: true)),
            ["/v1/duels"] = "{\"duels\":[]}",
        });
        app.App.OpenOnlineRanking(0);
        app.Settle();
        Shows(app, "Najwięcej punktów", "Łucja", "Kolejne miejsca", "Online");
        // The endless board has an empty coin list and no prizes of its own to fall back on, so no
        // prize label may appear.
        Assert.DoesNotContain("+30", Labels(app));

        Click(app, "Dzienny");
        Assert.Equal((1, 1), (app.App.OnlineScreen.onlineTab, app.App.OnlineScreen.onlineBoardTab));
        Shows(app, "Najwięcej dachów", "+30", "+20", "+15", "Aktualne", "Poprzednie podium");

        Click(app, "Tygodniowy");
        Shows(app, "Najlepsze combo", "+120", "+80", "+50", "Combo ×41");

        Click(app, "Pojedynki");
        // onlineTab moves to the duels while onlineBoardTab stays at 2, the weekly board; that
        // remembered value is where Back lands.
        Assert.Equal((TarvelOnlineScreen.DuelTab, 2), (app.App.OnlineScreen.onlineTab, app.App.OnlineScreen.onlineBoardTab));
        app.App.Back();
        app.Settle();
        Assert.Equal(2, app.App.OnlineScreen.onlineTab);
        // Counted after going back, so neither the click nor the return may have fetched the duels
        // twice.
        Assert.Equal(1, Asked(app, "/v1/duels"));

        Click(app, "Moje wyniki");
        Assert.Equal(View.PersonalScores, app.App.view);
    }

    // a prize list shorter than the podium counts as none: the scope's own table stands in
    [Theory]
    [InlineData("daily", "", "+30")]
    [InlineData("daily", "5", "+30")]
    [InlineData("daily", "5,6", "+30")]
    [InlineData("daily", "7,8,9", "+7")]
    [InlineData("weekly", "9", "+120")]
    [InlineData("weekly", "200,100,50,25", "+200")]
    public void APodiumShowsTheBoardsPrizesOrTheScopesOwn(string scope, string coins, string first)
    {
        // Five rows fill all three podium places, so each place can carry a prize.
        var board = Board(scope, 5);
        board.podiumCoins = coins.Length == 0 ? [] : [.. coins.Split(',').Select(int.Parse)];
        using var app = Rankings(new() { ["/v1/boards/" + scope] = Json(board) });
        app.App.OpenOnlineRanking(Array.IndexOf(TarvelOnlineScreen.OnlineScopes, scope));
        app.Settle();
        Shows(app, first);
        // Three places give three prizes whatever the list's length: of 200, 100, 50 and 25 the
        // fourth is not drawn, and a lone 9 gives way to all three of the scope's own.
        Assert.Equal(3, Labels(app).Count(l => l.StartsWith('+')));
    }

    /// <summary>
    /// Goes through the podium's three states in order on one app, changing the dictionary between
    /// refreshes. The previous podium stays selected throughout, so each refresh must decide anew
    /// whether to ask for it.
    /// </summary>
    [Fact]
    public void ThePreviousPodiumWaitsForItsSettlementShowsA404AsNoPodiumAndShowsASettledOne()
    {
        var pending = Board("daily", 4);
        // While this flag is set the app must not request the previous podium at all, which the
        // zero count below confirms.
        pending.previousPending = true;
        var boards = new Dictionary<string, string> { ["/v1/boards/daily"] = Json(pending) };
        using var app = Rankings(boards);
        app.App.OpenOnlineRanking(1);
        app.Settle();
        Click(app, "Poprzednie podium");
        Assert.True(app.App.OnlineScreen.showPreviousPodium);
        Shows(app, "Trwa rozliczanie wyników.");
        Assert.Equal(0, Asked(app, "/v1/boards/daily/previous"));

        // settled since: still nothing there (404)
        boards["/v1/boards/daily"] = Json(Board("daily", 4));
        app.App.RefreshOnline();
        app.Settle();
        // The current board no longer says pending, so exactly one request goes out. Its 404 is an
        // ordinary answer: the view shows the notice, and onlineMessage stays empty.
        Assert.Equal(1, Asked(app, "/v1/boards/daily/previous"));
        Assert.Equal("", app.App.onlineMessage);
        Shows(app, "Nie ma jeszcze rozliczonego podium.");

        // The date, the first name and the prizes all differ from the current board's, so the
        // assertions cannot pass on leftover data. Three rows leave nothing for the list after the
        // podium.
        var podium = Board("daily", 3);
        podium.period = "2026-12-26";
        podium.podiumCoins = [40, 25, 10];
        podium.rows![0].name = "Wczorajsza";
        boards["/v1/boards/daily/previous"] = Json(podium);
        app.App.RefreshOnline();
        app.Settle();
        Shows(app, "26.12.2026", "Wczorajsza", "+40", "+25", "+10");
        Assert.DoesNotContain("Kolejne miejsca", Labels(app));

        Click(app, "Aktualne");
        Assert.False(app.App.OnlineScreen.showPreviousPodium);
        Shows(app, "Łucja", "+30");
    }

    /// <summary>
    /// Follows the scroll offset in ranking units through a drag, a small wheel turn and a turn far
    /// past the end, then checks that a reload clears it.
    /// </summary>
    [Fact]
    public void TheListScrollsByDragAndWheelWithinItsLimitAndANewVisitStartsAtTheTop()
    {
        var board = Board("endless", 10);
        // With its rank at 0 the fourth row must take its place from its position in the list, so
        // "4" is still drawn.
        board.rows![3].rank = 0;
        using var app = Rankings(new() { ["/v1/boards/endless"] = Json(board) });
        app.App.OpenOnlineRanking(0);
        app.Settle();
        Shows(app, "4", "Grzegorz");
        Assert.DoesNotContain("Zoë", Labels(app));

        // the list's rows: 43 units each, three of the seven after the podium visible, so four rows to scroll
        var row = app.Harness.Platform.Gui.DrawCalls.Last(c => c.Kind == GuiDrawKind.Label && c.Text == "Grzegorz").Rect;
        // Converts ranking units to window units: the app's scale times the ranking view's own.
        // Pointer events need window units, while rankingScroll is kept in ranking units.
        float x = 200f, y = row.Y + row.Height / 2f, unit = app.App.scale * TarvelApp.RankingScale;
        // Dragging up by one row's height moves the list forward by the same 43 units; the
        // tolerance of half a unit absorbs rounding.
        app.Harness.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerMove, x, y - 43f * unit, 0),
            new InputEvent(InputEventKind.PointerUp, x, y - 43f * unit, 0));
        Assert.Equal(43f, app.App.rankingScroll, 0.5f);
        app.Harness.Step(1f / 60f, new InputEvent(InputEventKind.PointerMove, x, y), new InputEvent(InputEventKind.Scroll, x, y, ScrollY: -2f));
        // One notch moves 0.42 of a row, 18.06 units, so two notches down add 36.12 to the drag's
        // 43 and give 79.12.
        Assert.Equal(43f + 2f * 43f * 0.42f, app.App.rankingScroll, 0.5f);
        app.Harness.Step(1f / 60f, new InputEvent(InputEventKind.Scroll, x, y, ScrollY: -50f));
        // Fifty notches would go far beyond the end; the offset stops at 4 × 43 = 172, where the
        // tenth row is in view.
        Assert.Equal(4f * 43f, app.App.rankingScroll, 0.01f);
        Shows(app, "Zoë", "10");
        // The scroll bar's thumb is recognised only by its local x of 397, so moving the bar means
        // changing this number too. Its height has a floor of 12 units.
        var thumb = app.Harness.Platform.Gui.DrawCalls.Last(c => c.Kind == GuiDrawKind.Texture && Math.Abs(c.Local.X - 397f) < 0.01f);
        Assert.True(thumb.Local.Height >= 12f);

        app.App.RefreshOnline();
        app.Settle();
        app.Harness.Step();
        Assert.Equal(0f, app.App.rankingScroll);
    }

    /// <summary>
    /// Guards the cost of long boards: only rows near the view may be drawn, yet the last one must
    /// stay reachable.
    /// </summary>
    [Fact]
    public void AThousandRowsDrawOnlyTheRowsInViewAndScrollToTheLast()
    {
        using var app = Rankings(new() { ["/v1/boards/daily"] = Json(Board("daily", 1000)) });
        app.App.OpenOnlineRanking(1);
        app.Settle();
        Shows(app, "Łucja");
        // Names read "Gracz 11" and up from the eleventh row on, so drawing rows far outside the
        // view would push this count past 4.
        Assert.InRange(Labels(app).Count(l => l.StartsWith("Gracz ")), 0, 4);
        var row = app.Harness.Platform.Gui.DrawCalls.Last(c => c.Kind == GuiDrawKind.Label && c.Text == "Zimble").Rect;
        Wheel(app, row.Y + 5f, -100000f);
        // 1000 rows less the three on the podium leave 997 in the list; with three visible, 994
        // rows of 43 units can scroll, 42742 in all.
        Assert.Equal(43f * (997 - 3), app.App.rankingScroll, 0.01f);
        Shows(app, "1000", "Gracz 1000");
    }

    /// <summary>
    /// Third place has 212 - 18 = 194 floors and the player in fifth 212 - 36 = 176. Drawing level
    /// is not enough, so the text asks for 18 + 1 = 19.
    /// </summary>
    [Fact]
    public void ThePlayersOwnRowIsHighlightedAndMarkedAndLongNamesAreCut()
    {
        var board = Board("daily", 6);
        // Eighty wide letters cannot fit a list row, which tests the cut there; the long second
        // name tests it on the podium.
        board.rows![3].name = new string('W', 80);
        using var app = Rankings(new() { ["/v1/boards/daily"] = Json(board) });
        app.App.OpenOnlineRanking(1);
        app.Settle();
        Shows(app, "Ty", "Zimble", "Do podium: 19 dachów");
        var labels = Labels(app);
        Assert.Contains(labels, l => l.StartsWith("WWW") && l.EndsWith('…'));
        Assert.Contains(labels, l => l.StartsWith("Bartłomiej") && l.EndsWith('…'));
        var own = app.Harness.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Texture && c.Color.ToColor32() == TarvelRankingKit.RankingOwn).ToArray();
        var name = app.Harness.Platform.Gui.DrawCalls.Last(c => c.Kind == GuiDrawKind.Label && c.Text == "Zimble").Rect;
        // Looks for one highlight texture that spans the name's full height, so a highlight on a
        // neighbouring row does not count.
        Assert.Contains(own, c => c.Rect.Y <= name.Y && c.Rect.YMax >= name.YMax);
    }

    /// <summary>
    /// The place numbers 1 to 3 are expected even when nobody holds them; only the names depend on
    /// the row count.
    /// </summary>
    [Theory]
    [InlineData(0, "Ranking czeka na pierwsze wyniki.")]
    [InlineData(1, "1")]
    [InlineData(3, "Żaneta")]
    public void SmallBoardsDrawThePodiumTheyHaveAndNoList(int rows, string shown)
    {
        using var app = Rankings(new() { ["/v1/boards/endless"] = Json(Board("endless", rows)) });
        app.App.OpenOnlineRanking(0);
        app.Settle();
        Shows(app, shown, "1", "2", "3");
        Assert.DoesNotContain("Kolejne miejsca", Labels(app));
        // The second name may be cut to fit, so its beginning is accepted too. The count shows
        // that no row is drawn twice and that no empty place gets a name.
        Assert.Equal(Math.Min(rows, 3), Labels(app).Count(l => l is "Łucja" or "Bartłomiej Szczęsny-Wróblewski" or "Żaneta" || l.StartsWith("Bartłomiej")));
    }

    /// <summary>
    /// Feeds two kinds of bad data: a board that parses but has null, blank and incomplete rows,
    /// and one whose text cannot be read into a board at all.
    /// </summary>
    [Fact]
    public void MalformedRowsAreSkippedAndAnUnreadableBoardIsNotDrawn()
    {
        // Nulls keep their position when places are counted: "Bez numeru" is the fifth element,
        // after two nulls, and so gets place 5, and the empty object after it gets 6.
        const string rows = "[null,{\"id\":\"x\",\"name\":\"   \",\"skinId\":\"nope\",\"points\":-5,\"floor\":-1,\"combo\":0,\"rank\":-3},"
            + "{\"name\":\"Ala\",\"skinId\":null,\"points\":2147483647},null,{\"id\":\"y\",\"name\":\"Bez numeru\"},{}]";
        var boards = new Dictionary<string, string>
        {
            ["/v1/boards/weekly"] = "{\"scope\":\"weekly\",\"podiumCoins\":[1],\"rows\":" + rows + "}",
            ["/v1/boards/daily"] = "{\"scope\":\"daily\",\"rows\":[{\"name\":42}]}",
        };
        using var app = Rankings(boards);
        app.App.OpenOnlineRanking(2);
        app.Settle();
        // place 1 is missing (only its number), the blank name reads "Gracz", a row without a place gets its list place
        Shows(app, "Gracz", "Ala", "Bez numeru", "5", "+120");
        Assert.Null(app.Harness.Platform.Gui.LastPassError);
        var row = app.Harness.Platform.Gui.DrawCalls.Last(c => c.Kind == GuiDrawKind.Label && c.Text == "Bez numeru").Rect;
        // Scrolls to the end of the list, because the sixth place may lie below the rows in view.
        Wheel(app, row.Y + 5f, -10f);
        Shows(app, "6");

        Click(app, "Dzienny");
        // A number where the name should be text makes the whole reply unreadable, so no board is
        // kept and the view offers a retry. The retry succeeds once the dictionary holds a valid
        // board.
        Assert.Null(app.App.OnlineScreen.onlineBoard);
        Shows(app, TarvelOnline.UnreadableReply, "Odśwież ranking");
        boards["/v1/boards/daily"] = Json(Board("daily", 2));
        Click(app, "Odśwież ranking");
        Shows(app, "Łucja");
    }

    /// <summary>
    /// The goal is third place's value plus one, and the text is empty when the player is level
    /// with third or stands there. With 190 floors against 191 the gap is 2; on the weekly board
    /// third has combo 35, so the target is 36.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 190, 0, "Do podium: 2 dachy")]
    [InlineData(false, 3, 191, 0, "")]
    [InlineData(false, 2, 100, 0, "")]
    [InlineData(true, 5, 0, 20, "Do podium: combo ×36")]
    [InlineData(true, 5, 0, 35, "")]
    public void TheGapToThePodiumCountsFromThirdPlace(bool weekly, int mine, int myFloor, int myCombo, string expected)
    {
        using var app = Rankings([]);
        var rows = Rows(8);
        rows[2].floor = 191;
        // Removes the player's id from the fifth row first, so that only the row under test is the
        // player's.
        rows[4].id = "someone";
        rows[mine].id = Me;
        rows[mine].floor = myFloor;
        rows[mine].combo = myCombo;
        Assert.Equal(expected, app.App.GapToPodium(rows, weekly));
        // The same rows without a saved player must give no text, since no row can then be
        // recognised as the player's own.
        app.Online.ClearPlayer(false);
        Assert.Equal("", app.App.GapToPodium(rows, weekly));
    }

    // the headline's face and size follow the language: Russian takes the interface's semi-bold face,
    // a long translation shrinks, but never below the first size at or under 65% of its own
    [Theory]
    [InlineData("pl", "RANKING", 47, 47)]
    [InlineData("ru", "РЕЙТИНГ", 30, 47)]
    [InlineData("es", "CLASIFICACIÓN", 30, 46)]
    public void TheHeadlineFitsItsBoxInEveryLanguage(string language, string headline, int smallest, int largest)
    {
        // Loads the translation catalogue, because the headline is looked up here by its
        // translated text.
        using var h = new AppHarness(language, catalogue: true, options: Over(new FakeService()));
        h.PassStartup();
        var app = h.App;
        h.Platform.Gui.Recording = true;
        ShowOnline(app, 0, Board("endless", 3));
        h.Step();
        var label = h.Platform.Gui.DrawCalls.Last(c => c.Kind == GuiDrawKind.Label && c.Text == headline);
        // 65% of 47 is 30.55, which makes 30 the smallest size allowed. The Spanish upper limit of
        // 46 demands that the long word really shrinks.
        Assert.InRange(label.Style!.FontSize, smallest, largest);
        if (language == "ru")
            Assert.Same(app.strongFont, label.Style.Font);
        // The width is checked only above the smallest size: once there, the headline may be wider
        // than 235 because it shrinks no further.
        if (label.Style.FontSize > smallest)
            Assert.True(h.Platform.Gui.LineWidth(label.Style, headline) <= 235f);
    }

    // once warm, a frame of a full ranking screen makes no garbage: every text of a row is made once
    [Theory]
    [InlineData("endless")]
    [InlineData("daily")]
    [InlineData("weekly")]
    [InlineData("campaign")]
    [InlineData("stage")]
    [InlineData("raid")]
    public void AWarmRankingScreensFrameAllocatesNothing(string screen)
    {
        using var app = Rankings([]);
        var a = app.App;
        // An infinite due time keeps these two timed refreshes from ever starting, so their work
        // cannot show up in the measurement.
        a.nextDailyEntryRefresh = a.nextRewardsRefresh = double.PositiveInfinity;
        // Recorded draw calls would be stored on the test's side and counted as the screen's own
        // garbage.
        app.Harness.Platform.Gui.Recording = false;
        switch (screen)
        {
            case "campaign":
                ShowOnline(a, TarvelOnlineScreen.CampaignTab);
                a.campaignStanding = Standing(10);
                break;
            case "stage":
                a.ShowScreen(a.CompetitionScreen);
                a.CompetitionScreen.competitionLevel = 14;
                a.campaignLevelBoards[14] = new TarvelOnline.CampaignLevelStanding { level = 14, bestFloor = 40, rank = 2, rows = Rows(10) };
                break;
            case "raid":
                a.ShowScreen(a.CompetitionScreen);
                (a.CompetitionScreen.competitionTab, a.campaignStanding) = (1, Standing(10));
                break;
            default:
                ShowOnline(a, Array.IndexOf(TarvelOnlineScreen.OnlineScopes, screen), Board(screen, 10, medals: true));
                break;
        }
        // Two seconds' worth of frames at 60 a second let caches fill and texts be made before
        // anything is measured.
        for (int i = 0; i < 120; i++) app.Harness.Step();
        // the screen's own passes (the app's once-a-second online checks are not this screen's)
        var gui = app.Harness.Platform.Gui;
        var pass = new Tarvel.Testing.GuiScreen(a.GuiEvent);
        InputEvent[] none = [];
        // Warms up this separate pass object as well, since the steps above did not run through
        // it.
        for (int i = 0; i < 5; i++) gui.RunPasses(pass, none);
        long fewest = long.MaxValue;
        // Takes the best of up to three windows of 100 passes and stops at the first zero. A stray
        // one-off allocation spoils one window only, while garbage made in every frame shows up in
        // all three.
        for (int window = 0; window < 3 && fewest > 0; window++)
        {
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) gui.RunPasses(pass, none);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void TheHeaderGradientRunsFromItsTopLeftColourToItsBottomRightOne()
    {
        var pixels = TarvelApp.RankingHeaderPixels();
        // row 0 is the bottom row
        Assert.Equal(Color32.Hex(0x171C37), pixels[15 * 32]);
        Assert.Equal(Color32.Hex(0x111B30), pixels[31]);
        Assert.All(pixels, p => Assert.Equal(255, p.A));
    }
}
