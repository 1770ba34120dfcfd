/*
 * Runs rounds through the app frame by frame, feeds them scripted keys and clicks, and judges them
 * by the labels drawn, the current view and the run's fields. Texts, LabelOf and Click work from
 * the recorded draw calls, so after a change of view a test steps one more frame before it reads
 * or clicks the new screen. Records, spent attempts and huge scores are written straight into the
 * app, its profile or the run instead of being played for.
 */
using Tarvel.Engine;
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Play;
using Tarvel.Profile;
using Tarvel.Shell;
using static Tarvel.Tests.RoundApp;

namespace Tarvel.Tests;

/// <summary>
/// The game screen driven as a player drives it: rounds paused with Escape and the header's button,
/// resumed and left from the pause card; rounds that end show their numbers on the result card, and
/// its buttons lead on.
/// </summary>
[Collection(LocaleCollection.Name)]
public sealed class GameScreenTests
{
    const string Date = "2026-12-27";

    static IEnumerable<GuiDrawCall> Labels(RoundApp round) =>
        round.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label);

    /// <summary>
    /// A missing text becomes an empty string, so the StartsWith checks on the result never meet a
    /// null.
    /// </summary>
    static string[] Texts(RoundApp round) => Labels(round).Select(c => c.Text ?? "").ToArray();

    static GuiDrawCall LabelOf(RoundApp round, string text)
    {
        var found = Labels(round).Where(c => c.Text == text).ToArray();
        Assert.True(found.Length > 0, $"\"{text}\" is not drawn; drawn: {string.Join(" | ", Texts(round))}");
        // When the same text is drawn more than once the last one counts, since later draws lie on
        // top of earlier ones.
        return found[^1];
    }

    /// <summary>A click (press and release in one frame) in the middle of the drawn text.</summary>
    static void Click(RoundApp round, string text)
    {
        // Rect places the pointer here, while the checks of layout and width further down measure
        // with Local.
        var r = LabelOf(round, text).Rect;
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        round.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerUp, x, y, 0));
    }

    /// <summary>
    /// The key goes down and up within one frame, so it is not still held in the next one.
    /// </summary>
    static void Press(RoundApp round, Key key) => round.Step(1f / 60f, Down(key), Up(key));

    [Fact]
    public void ARoundPausesResumesAndIsLeftFromThePauseCard()
    {
        using var round = new RoundApp();
        var app = round.App;
        app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
        for (int i = 0; i < 5; i++) round.Step();
        Assert.Equal(View.Playing, app.view);
        Assert.Contains("Ⅱ", Texts(round));

        // Escape pauses: the card shows over the frozen round.
        Press(round, Key.Escape);
        Assert.Equal(View.Paused, app.view);
        round.Step();
        // Read one frame after the pause began; ten more frames must then leave the tick count as
        // it is.
        int ticks = round.Run.Ticks;
        for (int i = 0; i < 10; i++) round.Step();
        Assert.Equal(ticks, round.Run.Ticks);
        Assert.Contains("Pauza", Texts(round));
        Assert.Contains("Wspinaczka", Texts(round));
        var card = LabelOf(round, "Pauza");
        // While the round is paused the header's button shows ▶ in place of Ⅱ, which is how the
        // clicks below find it in either state.
        Assert.Contains("▶", Texts(round));

        // The card's resume button plays on.
        Click(round, "▶  Wznów grę");
        Assert.Equal(View.Playing, app.view);
        for (int i = 0; i < 3; i++) round.Step();
        // Ticks have to grow past the paused count, which proves that the round itself runs again
        // and not only that the view changed.
        Assert.True(round.Run.Ticks > ticks);
        Assert.DoesNotContain("Pauza", Texts(round));

        // The header's button pauses and, showing ▶, resumes; Escape on the card resumes too.
        Click(round, "Ⅱ");
        Assert.Equal(View.Paused, app.view);
        round.Step();
        Click(round, "▶");
        Assert.Equal(View.Playing, app.view);
        Press(round, Key.Escape);
        Assert.Equal(View.Paused, app.view);
        Press(round, Key.Escape);
        Assert.Equal(View.Playing, app.view);

        // "Menu główne" leaves the round for Home without a result.
        Press(round, Key.Escape);
        round.Step();
        Click(round, "Menu główne");
        Assert.Equal(View.Home, app.view);
        // A missing record counts as 0 points, so this passes only if leaving the round stored no
        // score.
        Assert.Equal(0, app.profile.GetRecord(false, "", false)?.points ?? 0);
    }

    /// <summary>
    /// The online card is 243 - 191 = 52 units shorter, because it has fewer rows.
    /// </summary>
    [Theory]
    [InlineData(false, 243f)]
    [InlineData(true, 191f)]
    public void ThePauseCardFitsItsRowsByMode(bool online, float height)
    {
        using var round = new RoundApp();
        var app = round.App;
        if (online) app.BeginOnlineRound(Date, TarvelReplay.EndlessRulesVersion);
        else app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
        round.Step();
        Press(round, Key.Escape);
        round.Step();
        Assert.Equal(height, app.PauseScreen.PauseCardHeight);
        var texts = Texts(round);
        // an online round offers no workshop, ranking or footer from its pause card
        Assert.Equal(!online, texts.Contains("Sklep"));
        Assert.Equal(!online, texts.Contains("Album"));
        // Just one of the two mode names is expected, and First throws if neither is drawn.
        Assert.Equal(online ? "Ranking globalny" : "Wspinaczka", texts.First(t => t is "Ranking globalny" or "Wspinaczka"));
        // the last row ends 13 units above the card's bottom edge
        float card = (app.layoutHeight - height) / 2f;
        // The card is centred, so its top is half of what the layout height leaves over: in a
        // layout 800 high, a card of 243 starts at 278.5 and its last row should end at 521.5 - 13
        // = 508.5. That row is the main menu button online and the ranking button otherwise. The
        // range from -1 to 6 allows for a label that does not end exactly with its row.
        var lastRow = LabelOf(round, "Menu główne").Local;
        if (!online) lastRow = Labels(round).Last(c => c.Text == "Ranking").Local;
        Assert.InRange(card + height - 13f - (lastRow.Y + lastRow.Height), -1f, 6f);
    }

    public enum Mode { Climb, ClimbBelowRecord, Training, Online }

    [Theory]
    [InlineData(Mode.Climb, 7, 1234, "Upadek", "Pierwszy wynik zapisany")]
    [InlineData(Mode.ClimbBelowRecord, 7, 1234, "Upadek", "Do rekordu zabrakło 3 poziomów")]
    [InlineData(Mode.Training, 2, 40, "Upadek", "Powtórz trening, aby przećwiczyć sterowanie")]
    [InlineData(Mode.Online, 12, 5600, "Wynik próby", TarvelApp.OnlineResultPending)]
    public void ARoundThatEndsShowsItsNumbersOnTheResultCard(Mode mode, int floor, int points, string heading, string progress)
    {
        // Training has no branch of its own below: on an untrained profile the ordinary
        // BeginRegularRound call leads to the training result.
        using var round = new RoundApp(trained: mode != Mode.Training);
        var app = round.App;
        // The record has to be in the profile before the round begins, because the result is
        // compared with the record the round started against. A record of 10 floors and a fall at
        // 7 give the 3 missing levels; the 1234 points stay under 9000, so no points record gets
        // in the way.
        if (mode == Mode.ClimbBelowRecord)
            app.profile.RecordRound(false, "", 9000, 10, false);
        if (mode == Mode.Online)
        {
            app.BeginOnlineRound(Date, TarvelReplay.EndlessRulesVersion);
            // Set by hand, so the card has the pending text to show without any answer from a
            // service.
            app.OnlineResultStatus = TarvelApp.OnlineResultPending;
        }
        else
            app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);

        round.Fall(floor, points);
        Assert.Equal(View.Result, app.view);
        round.Step();
        var texts = Texts(round);
        Assert.Contains(heading, texts);
        // a ranked climb adds its queue's notice on a second line
        Assert.Contains(texts, t => t == progress || t.StartsWith(progress + "\n", StringComparison.Ordinal));
        // The expected numbers go through the same FormatScore as the screen's, so their digit
        // grouping matches.
        Assert.Contains(TarvelText.FormatScore(points), texts);
        Assert.Contains(TarvelText.FormatScore(floor), texts);
        Assert.Contains("PUNKTY", texts);
        Assert.Equal(mode == Mode.Online, texts.Contains("Wróć do rywalizacji"));
        Assert.Equal(mode != Mode.Online, texts.Contains("Zagraj ponownie"));
        // the card stays inside the board, whatever its rows
        var card = app.RoundMenuCard(app.ResultScreen.RoundMenuHeight);
        Assert.True(card.Y >= app.board.Y && card.Y + card.Height <= app.board.Y + app.board.Height);
    }

    /// <summary>
    /// The columns are the old record's points, floor and highest floor, then the round's points,
    /// floor and training flag; null points mean no record. The rows show the order of the checks:
    /// training comes before the rest, and more points count as a record even at a lower floor (501
    /// against 500, floor 2 against 5). After that height decides, measured from the highest floor
    /// and not from the floor of the best score: 7 - 4 = 3 levels missing. Points are named as
    /// missing only when the height is level: 2500 - 1000 = 1500, grouped with a no-break space.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0, 0, 0, false, "Wskocz na pierwszy dach")]
    [InlineData(null, 0, 0, 0, 1, false, "Pierwszy wynik zapisany")]
    [InlineData(null, 0, 0, 0, 0, true, "Powtórz trening, aby przećwiczyć sterowanie")]
    [InlineData(500, 5, 5, 501, 2, false, "Nowy rekord punktowy")]
    [InlineData(500, 5, 5, 100, 6, false, "Nowy rekord wysokości")]
    [InlineData(500, 5, 5, 100, 4, false, "Do rekordu zabrakło 1 poziomu")]
    [InlineData(500, 5, 7, 100, 4, false, "Do rekordu zabrakło 3 poziomów")]
    [InlineData(500, 5, 5, 500, 5, false, "Rekord wyrównany")]
    [InlineData(2500, 5, 5, 1000, 5, false, "Do rekordu zabrakło 1\u00A0500 pkt")]
    public void TheResultComparesTheRoundWithTheRecordItStartedAgainst(int? recordPoints, int recordFloor, int recordHighest,
        int points, int floor, bool training, string expected)
    {
        using var round = new RoundApp();
        var app = round.App;
        if (training) app.roundMode = RoundMode.Training;
        // The pattern matches only a non-null value, so a null in the row leaves the round without
        // a record to compare with.
        app.recordBeforeRound = recordPoints is int p ? new TarvelScore("Zimble", p, recordFloor, recordHighest, null) : null;
        round.Run.Points = points;
        round.Run.Floor = floor;
        Assert.Equal(expected, app.ResultScreen.LocalResultProgress);
        // a ranked notice goes on a second line; on the daily route it is the whole line
        app.rankedResultNotice = "Wynik czeka na synchronizację";
        Assert.Equal(app.ResultScreen.LocalResultProgress + "\nWynik czeka na synchronizację", app.ResultScreen.ResultProgress);
        app.daily = true;
        Assert.Equal("Wynik czeka na synchronizację", app.ResultScreen.ResultProgress);
        // The notice and the daily flag are still set, so this shows that the check for attempts
        // takes precedence over both.
        app.startingDailyRoute = true;
        Assert.Equal("Sprawdzanie dostępnych prób…", app.ResultScreen.ResultProgress);
    }

    /// <summary>
    /// Space stands for the key, which must lead to the same new round as the play again button.
    /// </summary>
    public enum Button { PlayAgain, MainMenu, DailyRoute, Shop, Space, BackToCompetition }

    [Theory]
    [InlineData(Button.PlayAgain, View.Playing)]
    [InlineData(Button.Space, View.Playing)]
    [InlineData(Button.MainMenu, View.Home)]
    [InlineData(Button.DailyRoute, View.Home)]
    [InlineData(Button.Shop, View.Shop)]
    [InlineData(Button.BackToCompetition, View.Online)]
    public void TheResultCardsButtonsStartTheNextRoundOrLeave(Button button, View expected)
    {
        using var round = new RoundApp();
        var app = round.App;
        if (button == Button.BackToCompetition) app.BeginOnlineRound(Date, TarvelReplay.EndlessRulesVersion);
        else app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
        round.Fall(4, 300);
        round.Step();
        // Kept so that the restarted round can be shown to use another seed.
        var firstSeed = app.regularRun?.seed;
        switch (button)
        {
            case Button.PlayAgain: Click(round, "Zagraj ponownie"); break;
            case Button.MainMenu: Click(round, "Menu główne"); break;
            case Button.DailyRoute: Click(round, "Trasa dnia"); break;
            case Button.Shop: Click(round, "Sklep"); break;
            case Button.BackToCompetition: Click(round, "Wróć do rywalizacji"); break;
            case Button.Space:
                // a Space held from the fall does not restart at once
                Press(round, Key.Space);
                Assert.Equal(View.Result, app.view);
                // These frames let the wait after the fall run out; without them the second press
                // would be ignored like the first.
                for (int i = 0; i < 30; i++) round.Step();
                Press(round, Key.Space);
                break;
        }
        Assert.Equal(expected, app.view);
        switch (button)
        {
            case Button.PlayAgain or Button.Space:
                Assert.True(round.Run.Running);
                Assert.Equal(0, round.Run.Floor);
                Assert.NotNull(app.regularRun);
                Assert.NotEqual(firstSeed, app.regularRun!.seed);
                break;
            // The daily route button does not start a round: it goes Home with the daily mode
            // switched on.
            case Button.DailyRoute:
                Assert.True(app.daily);
                break;
            case Button.Shop:
                // The shop keeps the view it was opened over, here the result.
                Assert.Equal(View.Result, app.ShopScreen.Below);
                break;
        }
    }

    [Fact]
    public void TheDailyMainButtonSaysWhenNoAttemptIsLeft()
    {
        using var round = new RoundApp();
        var app = round.App;
        app.SwitchMode();
        // The round and the entry below both use the app's own current date, so the used-up
        // attempts belong to the route just played.
        app.BeginRegularRound("0123456789abcdef0123456789abcdef", app.todayDate, TarvelReplay.EndlessRulesVersion);
        round.Fall(3, 100);
        // Put in after the fall and before the next frame, so the card drawn by that frame already
        // sees 3 of 3 attempts used.
        app.dailyRouteEntry = new TarvelOnline.Board { routeDate = app.todayDate, attemptsUsed = 3, attemptLimit = 3 };
        round.Step();
        var button = LabelOf(round, "Limit prób na dziś");
        // disabled: the label is drawn in the muted colour and a click changes nothing
        Assert.Equal(((GuiColor)TarvelPalette.Muted).ToColor32(), button.Style!.NormalText.ToColor32());
        Click(round, "Limit prób na dziś");
        Assert.Equal(View.Result, app.view);
        // the rest of the menu stays usable
        Click(round, "Menu główne");
        Assert.Equal(View.Home, app.view);
    }

    [Fact]
    public void TheControlIntroShowsForSixSecondsFromItsFirstFrameOncePerDevice()
    {
        // Zero marks the intro as not yet seen, and it must be stored before the app starts; the
        // first drawn frame turns it into 1.
        using var round = new RoundApp(prepare: store => store.SetInt(TarvelRoundScreen.ControlIntroPreferenceKey, 0));
        var app = round.App;
        app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
        Assert.True(app.showControlIntro);
        // nothing has been drawn yet: the six seconds have not started
        Assert.True(double.IsPositiveInfinity(app.controlIntroDeadline));
        round.Step();
        const string card = "Strzałki lub przeciągnięcie myszą · ruch\nSpacja lub kliknięcie · skok";
        Assert.Contains(card, Texts(round));
        // The deadline counts from the frame that first drew the card, compared to one decimal
        // place.
        Assert.Equal(app.UnscaledTime + TarvelRoundScreen.ControlIntroDuration, app.controlIntroDeadline, 1);
        Assert.Equal(1, round.Platform.Preferences.GetInt(TarvelRoundScreen.ControlIntroPreferenceKey));

        // it goes once its time is up, while the round plays on
        double deadline = app.controlIntroDeadline;
        while (app.UnscaledTime < deadline - 0.1) round.Step(0.1f);
        // Nobody steers the hero here, so the round may end before the deadline; the card is
        // expected only while the round is still being played.
        if (app.view == View.Playing) Assert.Contains(card, Texts(round));
        while (app.UnscaledTime < deadline + 0.1) round.Step(0.1f);
        Assert.DoesNotContain(card, Texts(round));
        app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
        // The stored 1 keeps the card away from the second round on the same device.
        Assert.False(app.showControlIntro);
    }

    /// <summary>
    /// The largest int, 2147483647, is the longest number these fields can hold, so a box that fits
    /// it has room for the others.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(999_999)]
    [InlineData(int.MaxValue)]
    public void HeaderNumbersFitTheirBoxes(int value)
    {
        using var round = new RoundApp();
        var app = round.App;
        // With a value of 0 there is nothing to claim, so the wallet stays as the app set it up.
        if (value > 0) app.profile.ClaimReward("test:header", value, 0);
        app.BeginRegularRound(null, null, TarvelReplay.EndlessRulesVersion);
        round.Step();
        // Points and floor get the same value, so its text must be drawn at least twice, once for
        // each.
        round.Run.Points = value;
        round.Run.Floor = value;
        round.Step();
        AssertFits(round, TarvelText.FormatScore(value), 2);
        AssertFits(round, "Monety " + TarvelText.FormatScore(app.profile.Wallet), 1);

        // the result's menu header and summary
        round.Run.Running = false;
        round.Run.RoundEnded = true;
        // The first frame moves the app to the result and the second one draws it.
        round.Step();
        round.Step();
        Assert.Equal(View.Result, app.view);
        AssertFits(round, TarvelText.FormatScore(value), 2);
        AssertFits(round, TarvelText.FormatScore(app.profile.Wallet), 1);
    }

    /// <summary>Every drawn label of the text fits its rectangle; at least <paramref name="count"/> are drawn.</summary>
    static void AssertFits(RoundApp round, string text, int count)
    {
        var gui = round.Platform.Gui;
        var calls = Labels(round).Where(c => c.Text == text).ToArray();
        // Without this count a text that is not drawn at all would pass, because the loop below
        // would have nothing to check.
        Assert.True(calls.Length >= count, $"\"{text}\" drawn {calls.Length} times; drawn: {string.Join(" | ", Texts(round))}");
        // Each label is measured in the style it was drawn with, as the same text can appear in
        // different sizes; the 0.01 absorbs float rounding.
        foreach (var call in calls)
            Assert.True(gui.LineWidth(call.Style!, text) <= call.Local.Width + 0.01f,
                $"\"{text}\" at {call.Style!.FontSize} is {gui.LineWidth(call.Style!, text)} wide in {call.Local.Width}");
    }
}
