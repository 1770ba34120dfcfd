/*
 * Runs the app in a harness and judges the package by its fields, the labels drawn and the sounds
 * played. OnHome tests hand statuses and draw results straight to DailyPackage, while SignedOnHome
 * tests press the draw button and let a scripted service answer. A status is taken in or queued
 * during the call, but the automatic opening, the queued status and the passing of time need a
 * Step, and a label can be looked up only after a Step has drawn it. Labels are matched by their
 * exact Polish text.
 */
using Tarvel.Engine.Gui;
using Tarvel.Engine.Input;
using Tarvel.Online;
using Tarvel.Rewards;
using Tarvel.Shell;

namespace Tarvel.Tests;

// The daily package's state on Home: adopting the service's status, the automatic opening once per
// day and device, the draw and its reveal over time, and the card holding Home's input.
[Collection(LocaleCollection.Name)]
public sealed class DailyPackageTests
{
    const string Player = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// Runs the arrangement after startup and before the first Home frame, so a waiting package set
    /// there is already open when this returns. The caller disposes the harness.
    /// </summary>
    static AppHarness OnHome(Action<TarvelApp>? arrange = null)
    {
        var h = new AppHarness();
        h.PassStartup();
        h.App.nextRewardsRefresh = double.PositiveInfinity;
        arrange?.Invoke(h.App);
        h.Step();
        return h;
    }

    /// <summary>Home with a signed-in player whose service is scripted; no rewards load of its own.</summary>
    static OnlineApp SignedOnHome()
    {
        var o = new OnlineApp();
        o.App.nextRewardsRefresh = double.PositiveInfinity;
        // The saved id is the same Player that the tests pass as the status's owner, so the status
        // belongs to the signed-in player.
        o.Online.SavePlayer(new TarvelOnline.Identity { id = Player, token = "t", name = "Zimble", skinId = o.App.profile.EquippedSkin.Id }, true);
        return o;
    }

    /// <summary>
    /// Counts from the harness's start, so expected numbers add up over a test: a second arrival is
    /// 2, not 1.
    /// </summary>
    static int Played(AppHarness h, string clip) => h.Platform.Audio.PlayedOneShots.Count(c => c.Name == clip);

    /// <summary>
    /// Takes the last match, the one drawn on top. The cast to a nullable makes a missing label
    /// null instead of a default value.
    /// </summary>
    static GuiDrawCall? LabelOf(AppHarness h, string text) =>
        h.Platform.Gui.DrawCalls.Where(c => c.Kind == GuiDrawKind.Label && c.Text == text).Select(c => (GuiDrawCall?)c).LastOrDefault();

    /// <summary>
    /// Presses and releases at the centre of a label: one at x 100 with width 50 is hit at 125. The
    /// step before it makes the label's position current, and the step after it lets the result be
    /// drawn. A missing label fails the test by name.
    /// </summary>
    static void Click(AppHarness h, string text)
    {
        h.Step();
        var r = (LabelOf(h, text) ?? throw new Xunit.Sdk.XunitException($"\"{text}\" is not drawn")).Rect;
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        h.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, x, y, 0), new InputEvent(InputEventKind.PointerUp, x, y, 0));
        h.Step();
    }

    [Fact]
    public void TheStatusIsAdoptedQueuedOrIgnoredAsThePackageStands()
    {
        using var h = OnHome();
        var app = h.App;
        // a status of nobody, or of no day, changes nothing
        app.DailyPackage.SetDailyPackage("", Player, "coins", 3);
        app.DailyPackage.SetDailyPackage("2026-12-27", "", "coins", 3);
        Assert.Null(app.DailyPackage.dailyPackageDay);

        // the same day without a prize while one is known locally is ignored
        app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0);
        // The first call makes the day known without a prize, this one adds the prize, and the
        // next, empty again, must not wipe it.
        app.DailyPackage.SetDailyPackage("2026-12-27", Player, "crystals", 2);
        app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0);
        Assert.Equal(("crystals", 2), (app.DailyPackage.dailyPackageKind, app.DailyPackage.dailyPackageAmount));

        // a new day while the card shows a prize waits until the card closes, then closes nothing
        app.DailyPackage.OpenDailyPackage();
        app.DailyPackage.SetDailyPackage("2026-12-28", Player, "", 0);
        Assert.Equal(("2026-12-27", true), (app.DailyPackage.dailyPackageDay, app.DailyPackage.dailyPackageOpen));
        // The newer day is held here while the fields still describe the prize on the card.
        Assert.NotNull(app.DailyPackage.dailyPackageQueuedStatus);
        Assert.True(app.DailyPackage.TryDismissDailyPackage());
        // Marking the 28th as seen keeps the automatic opening from firing when the next step
        // adopts the queued day; without it the card would open again and the assertion below
        // would fail.
        h.Platform.Preferences.SetString(TarvelDailyPackage.DailyPackageSeenKey(Player), "2026-12-28");
        h.Step();
        Assert.Equal(("2026-12-28", "", false), (app.DailyPackage.dailyPackageDay, app.DailyPackage.dailyPackageKind, app.DailyPackage.dailyPackageOpen));

        // a prize for a day nothing is known of shows at once, without a reveal
        app.DailyPackage.SetDailyPackage("2026-12-29", Player, "revives", 2);
        Assert.Equal(("revives", 2, false), (app.DailyPackage.dailyPackageKind, app.DailyPackage.dailyPackageAmount, app.DailyPackage.DailyPackageIsRevealing));
        // another player starts from nothing
        app.DailyPackage.SetDailyPackage("2026-12-29", "fedcba9876543210fedcba9876543210", "", 0);
        // The day is the same as before, so it is the changed owner alone that clears the prize.
        Assert.Equal(("", 0), (app.DailyPackage.dailyPackageKind, app.DailyPackage.dailyPackageAmount));
    }

    /// <summary>
    /// Each value names a situation that the switch in the theory builds; None leaves Home without
    /// any status.
    /// </summary>
    public enum Status { None, KindWithoutAmount, SameDayPrizeWhileOpen, AnotherPlayerWhileOpen, WhileSettingsOpen, DrawnElsewhere }

    // What Home shows as the service's status arrives: the entry and the card, its drop and its prize.
    [Theory]
    [InlineData(Status.None, null, false, 0)]
    [InlineData(Status.KindWithoutAmount, "Otwórz", true, 1)]
    [InlineData(Status.SameDayPrizeWhileOpen, "Odebrana", true, 1)]
    [InlineData(Status.AnotherPlayerWhileOpen, "Otwórz", true, 2)]
    [InlineData(Status.WhileSettingsOpen, "Otwórz", true, 1)]
    [InlineData(Status.DrawnElsewhere, "Odebrana", true, 0)]
    public void HomeShowsThePackageAsTheServicesStatusHasIt(Status status, string? entry, bool open, int drops)
    {
        const string Other = "fedcba9876543210fedcba9876543210";
        using var h = OnHome();
        var app = h.App;
        string owner = Player;
        switch (status)
        {
            case Status.KindWithoutAmount:
                // a prize of nothing is no prize: the package still waits
                app.DailyPackage.SetDailyPackage("2026-12-27", Player, "coins", 0);
                break;
            case Status.SameDayPrizeWhileOpen:
                // drawn on another device while the card waits here: the card shows the prize at once
                app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0);
                // This step opens the card with its one drop; the prize that follows must not
                // cause a second.
                h.Step();
                Assert.NotNull(LabelOf(h, "Losuj nagrodę"));
                app.DailyPackage.SetDailyPackage("2026-12-27", Player, "revives", 2);
                break;
            case Status.AnotherPlayerWhileOpen:
                app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0);
                h.Step();
                // The day has been seen by Player but not by Other, as the seen mark is kept per
                // player. The box therefore drops again, which makes the expected count 2.
                app.DailyPackage.SetDailyPackage("2026-12-27", Other, "", 0);
                owner = Other;
                break;
            case Status.WhileSettingsOpen:
                // the card waits for the settings to close
                app.HomeSettings.Open();
                app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0);
                for (int i = 0; i < 3; i++) h.Step();
                Assert.False(app.DailyPackage.dailyPackageOpen);
                // Back closes the settings, and the steps after the switch then give the card its
                // chance to open.
                app.Back();
                break;
            case Status.DrawnElsewhere:
                // nothing drops for a prize already drawn: the entry opens the card on it
                app.DailyPackage.SetDailyPackage("2026-12-27", Player, "crystals", 2);
                for (int i = 0; i < 3; i++) h.Step();
                Assert.False(app.DailyPackage.dailyPackageOpen);
                Click(h, "Paczka z dachu");
                break;
        }
        // Two steps leave room for the card to open in one frame and be drawn in the next.
        h.Step();
        h.Step();
        Assert.Equal(entry is not null, LabelOf(h, "Paczka z dachu") is not null);
        if (entry is not null)
            Assert.NotNull(LabelOf(h, entry));
        Assert.Equal(open, app.DailyPackage.dailyPackageOpen);
        Assert.Equal(drops, Played(h, "Tarvel Package Arrival"));
        // The seen mark goes with the drop, not with the card being open: DrawnElsewhere opens the
        // card through the entry and still leaves no mark.
        Assert.Equal(drops > 0 ? "2026-12-27" : "", h.Platform.Preferences.GetString(TarvelDailyPackage.DailyPackageSeenKey(owner)) ?? "");
        if (status == Status.SameDayPrizeWhileOpen)
            Assert.NotNull(LabelOf(h, "+2 darmowe wznowienia"));
        if (status == Status.KindWithoutAmount)
            Assert.NotNull(LabelOf(h, "Losuj nagrodę"));
    }

    [Fact]
    public void ThePackageAnnouncesItselfOncePerDayAndDeviceAndNeverAfterTheDraw()
    {
        using var h = OnHome(app => app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0));
        var app = h.App;
        Assert.True(app.DailyPackage.dailyPackageOpen);
        Assert.Equal(1, Played(h, "Tarvel Package Arrival"));
        Assert.Equal("2026-12-27", h.Platform.Preferences.GetString(TarvelDailyPackage.DailyPackageSeenKey(Player)));
        // written at once, so a restart does not drop the box in again
        Assert.Contains(h.Platform.Preferences.Backend.Load(), e => e.Key == TarvelDailyPackage.DailyPackageSeenKey(Player) && e.Value.Text == "2026-12-27");
        Assert.True(app.DailyPackage.TryDismissDailyPackage());
        // back on Home later: it stays closed and silent
        app.OpenPage(View.Shop);
        h.Step();
        app.Back();
        for (int i = 0; i < 5; i++) h.Step();
        Assert.Equal((View.Home, false, 1), (app.view, app.DailyPackage.dailyPackageOpen, Played(h, "Tarvel Package Arrival")));
        // the entry opens it again, without a second drop
        Click(h, "Paczka z dachu");
        Assert.True(app.DailyPackage.dailyPackageOpen);
        Assert.Equal(1, Played(h, "Tarvel Package Arrival"));
        // the next day is announced again, unless its prize is already known
        app.DailyPackage.TryDismissDailyPackage();
        // The status brings day and prize together, so there is nothing left to announce although
        // the 28th was never marked as seen.
        app.DailyPackage.SetDailyPackage("2026-12-28", Player, "coins", 7);
        for (int i = 0; i < 3; i++) h.Step();
        Assert.False(app.DailyPackage.dailyPackageOpen);
    }

    /// <summary>
    /// Frame length in seconds, and the package sounds expected in order. At 0.45 the frames fall
    /// at 0.45, 0.9, 1.35 and 1.8, so the 1.64 second reveal ends on the fourth; at 1/60 it takes
    /// about 99 frames.
    /// </summary>
    public static TheoryData<float, string[]> RevealFrames => new()
    {
        // smooth frames: the start, every tick, the prize once
        { 1f / 60f, ["DrawStart", "DrawTick", "DrawTick", "DrawTick", "DrawTick", "Reveal"] },
        // slow frames pass several tick times at once, one tick sound a frame
        { 0.45f, ["DrawStart", "DrawTick", "DrawTick", "Reveal"] },
    };

    [Theory]
    [MemberData(nameof(RevealFrames))]
    public void TheRevealPlaysItsSoundsOverTimeAndHoldsTheWalletUntilItEnds(float frame, string[] sounds)
    {
        using var h = OnHome(app => app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0));
        var app = h.App;
        int coins = app.profile.Wallet;
        // No draw button is pressed here, so the test itself notes the balance and marks the draw
        // as awaited. Both come before the claim, which raises the real wallet while Home must go
        // on showing the old one.
        app.DailyPackage.dailyPackageCoinsBeforeDraw = coins;
        app.DailyPackage.dailyPackageAwaitingDraw = true;
        app.profile.ClaimOnlineReward(new TarvelOnline.RewardGrant { id = "package:2026-12-27", kind = "coins", amount = 12 });
        Assert.True(app.DailyPackage.DailyPackageKeepsPreviousBalance);
        // Skips the sounds made so far, such as the arrival, so the list compared below begins
        // with the draw.
        int before = h.Platform.Audio.PlayedOneShots.Count;
        app.DailyPackage.FinishDailyPackageDraw("coins", 12, "");
        Assert.True(app.DailyPackage.DailyPackageIsRevealing);
        double start = app.UnscaledTime;
        for (int i = 0; app.DailyPackage.DailyPackageIsRevealing; i++)
        {
            // Stops the test if the reveal never ends; 400 frames of 1/60 are over 6 seconds, far
            // beyond its length.
            Assert.True(i < 400);
            Assert.True(app.DailyPackage.DailyPackageKeepsPreviousBalance);
            h.Step(frame);
            if (i == 0)
                Assert.NotNull(LabelOf(h, "Paczka się otwiera…"));
        }
        // The end is noticed on the first frame at or past 1.64 seconds, so it may come up to one
        // frame late; 0.02 allows for rounding.
        Assert.InRange(app.UnscaledTime - start, 1.64, 1.64 + frame + 0.02);
        Assert.False(app.DailyPackage.DailyPackageKeepsPreviousBalance);
        Assert.Equal(sounds.Select(s => "Tarvel Package " + s), h.Platform.Audio.PlayedOneShots.Skip(before).Select(c => c.Name).Where(n => n.StartsWith("Tarvel Package")));
        h.Step();
        Assert.NotNull(LabelOf(h, "+12 monet"));
        Assert.NotNull(LabelOf(h, "Graj dalej"));
    }

    /// <summary>
    /// One prize for each of the two balances, so each is seen to change while the other stays put.
    /// </summary>
    public static TheoryData<string, int> Prizes => new() { { "coins", 12 }, { "crystals", 2 } };

    // The draw button asks the service; the prize is claimed when it answers, but the wallet on
    // Home keeps the balances of before the draw until the reveal has shown what was won.
    [Theory]
    [MemberData(nameof(Prizes))]
    public void TheWalletShowsThePrizeOnlyOnceTheRevealHasShownIt(string kind, int amount)
    {
        using var o = SignedOnHome();
        var (app, h) = (o.App, o.Harness);
        // These grants go in before the balances are noted, so they are part of the old wallet and
        // not of the prize.
        app.profile.ClaimOnlineReward(new TarvelOnline.RewardGrant { id = "podium:daily:2026-12-26", kind = "coins", amount = 40 });
        app.profile.ClaimOnlineReward(new TarvelOnline.RewardGrant { id = "podium:weekly:2026-W52", kind = "crystals", amount = 3 });
        var before = (app.profile.Wallet, app.profile.PremiumWallet);
        // Keeps the request unanswered until the test sets a result, which gives time to see the
        // waiting label. WaitAsync with the token still lets a cancelled request end.
        var answer = new TaskCompletionSource<HttpResponseMessage>();
        o.Service.Answer = (_, token) => answer.Task.WaitAsync(token);
        app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0);
        h.Step();

        Click(h, "Losuj nagrodę");
        // The request leaves asynchronously, so the test steps until the service has it and does
        // not count on a fixed frame.
        o.StepUntil(() => o.Service.Requests.Count > 0);
        Assert.EndsWith("/v1/rewards/package", o.Service.Requests[0].Url);
        Assert.NotNull(LabelOf(h, "Losowanie…"));
        answer.SetResult(FakeService.Json(200, TarvelOnline.WriteJson(
            new TarvelOnline.RewardGrant { id = "package:2026-12-27", kind = kind, amount = amount })));
        o.StepUntil(() => app.DailyPackage.DailyPackageIsRevealing);
        // Read at the start of the reveal: the profile already holds the prize, and only the
        // display lags behind.
        var after = (app.profile.Wallet, app.profile.PremiumWallet);
        Assert.NotEqual(before, after);
        for (int i = 0; app.DailyPackage.DailyPackageIsRevealing; i++)
        {
            Assert.True(i < 200);
            // Checked before each step, so the first pass covers the frame in which the reveal
            // began.
            AssertWallet(h, before, after);
            h.Step();
        }
        // The loop ends as soon as the reveal is over; one more frame draws the wallet with the
        // new balance.
        h.Step();
        AssertWallet(h, after, before);
        Assert.Equal(1, Played(h, "Tarvel Package Reveal"));
    }

    /// <summary>
    /// The refused message travels in the service's JSON answer and must reach the card unchanged,
    /// while the other two are the app's own texts.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "offline", TarvelDailyPackage.PackageNetworkRequired },
        { "refused", "Dzisiejsza paczka została już otwarta." },
        { "unreachable", TarvelApp.RewardsConnectionError },
    };

    // A draw that fails says why on the card, keeps the wallet as it is and leaves the draw button
    // ready for another try.
    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedDrawSaysWhyAndCanBeTriedAgain(string failure, string message)
    {
        using var o = SignedOnHome();
        var (app, h) = (o.App, o.Harness);
        // Offline is decided by the platform's network state. The service is scripted to throw in
        // that case too, but the request count below shows it is never asked.
        h.Platform.Network.Reachable = failure != "offline";
        o.Service.Answer = failure == "refused"
            ? (_, _) => Task.FromResult(FakeService.Json(409, "{\"error\":\"" + message + "\",\"code\":\"package_drawn\"}"))
            : (_, _) => throw new HttpRequestException("connection refused");
        var before = (app.profile.Wallet, app.profile.PremiumWallet);
        app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0);
        h.Step();

        Click(h, "Losuj nagrodę");
        // Also true at once if the draw was turned down before any request, so one wait serves all
        // three failures.
        o.StepUntil(() => !app.DailyPackage.dailyPackageAwaitingDraw);
        h.Step();
        Assert.NotNull(LabelOf(h, message));
        Assert.NotNull(LabelOf(h, "Losuj nagrodę"));
        Assert.Equal(before, (app.profile.Wallet, app.profile.PremiumWallet));
        // Refused and unreachable send exactly one request, so a failed draw is not repeated by
        // itself.
        Assert.Equal(failure == "offline" ? 0 : 1, o.Service.Requests.Count(r => r.Url.EndsWith("/v1/rewards/package")));
        Click(h, "Później");
        Assert.False(app.DailyPackage.dailyPackageOpen);
    }

    /// <summary>
    /// Wants both shown balances drawn and the hidden ones absent. A balance that is the same in
    /// both pairs is not checked for absence, as its label has to be there: from (40, 3) to (52,
    /// 3), 40 must be missing while 3 stays.
    /// </summary>
    static void AssertWallet(AppHarness h, (int Coins, int Crystals) shown, (int Coins, int Crystals) hidden)
    {
        Assert.NotNull(LabelOf(h, TarvelText.FormatScore(shown.Coins)));
        Assert.NotNull(LabelOf(h, TarvelText.FormatScore(shown.Crystals)));
        if (hidden.Coins != shown.Coins)
            Assert.Null(LabelOf(h, TarvelText.FormatScore(hidden.Coins)));
        if (hidden.Crystals != shown.Crystals)
            Assert.Null(LabelOf(h, TarvelText.FormatScore(hidden.Crystals)));
    }

    [Fact]
    public void ReducedMotionShowsThePrizeAtOnceAndBackSkipsARevealButNotADraw()
    {
        using var h = OnHome(app => app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0));
        var app = h.App;
        app.DailyPackage.dailyPackageAwaitingDraw = true;
        // True means the dismissal was handled, not that the card closed: during an awaited draw
        // it is swallowed and the card stays open.
        Assert.True(app.DailyPackage.TryDismissDailyPackage());
        Assert.True(app.DailyPackage.dailyPackageOpen);
        app.DailyPackage.FinishDailyPackageDraw("pass", 1, "");
        // 0.3 seconds is well inside the 1.64 second reveal, so there is still something to skip.
        h.Step(0.3f);
        Assert.True(app.DailyPackage.DailyPackageIsRevealing);
        // The first Back ends the reveal, prize sound included, and keeps the card; the second
        // closes it.
        app.Back();
        Assert.Equal((false, true), (app.DailyPackage.DailyPackageIsRevealing, app.DailyPackage.dailyPackageOpen));
        Assert.Equal(1, Played(h, "Tarvel Package Reveal"));
        app.Back();
        Assert.False(app.DailyPackage.dailyPackageOpen);

        // Set before the new day arrives, because the arrival start is fixed when the card opens.
        app.run.ReducedMotion = true;
        app.DailyPackage.SetDailyPackage("2026-12-28", Player, "", 0);
        h.Step();
        // A start infinitely long ago leaves no drop to animate, yet the arrival sound still
        // plays.
        Assert.Equal(double.NegativeInfinity, app.DailyPackage.dailyPackageArrivalStart);
        Assert.Equal(2, Played(h, "Tarvel Package Arrival"));
        (app.DailyPackage.dailyPackageAwaitingDraw, app.DailyPackage.dailyPackagePrizeSoundPlayed) = (true, false);
        app.DailyPackage.FinishDailyPackageDraw("crystals", 1, "");
        // No step is taken after the result, so the prize shows within the call. Its sound brings
        // the Reveal count to 2, while DrawStart stays at the 1 of the first draw.
        Assert.Equal((false, 2, 1), (app.DailyPackage.DailyPackageIsRevealing, Played(h, "Tarvel Package Reveal"), Played(h, "Tarvel Package DrawStart")));
    }

    [Fact]
    public void TheCardHoldsHomesInputOnlyWhileItIsOpen()
    {
        using var h = OnHome(app => app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0));
        var app = h.App;
        Assert.True(app.DailyPackage.DailyPackageBlocksHomeInput);
        // the campaign button lies under the card's shade: a press there opens nothing
        float y = app.Home.HomeDockTop + 30f;
        // Input is in window pixels, so the layout point is scaled and shifted: with origin 10 and
        // scale 2, layout x 200 becomes 410.
        h.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, app.originX + 200f * app.scale, app.originY + y * app.scale, 0),
            new InputEvent(InputEventKind.PointerUp, app.originX + 200f * app.scale, app.originY + y * app.scale, 0));
        h.Step();
        Assert.Equal(View.Home, app.view);
        Click(h, "Później");
        Assert.False(app.DailyPackage.DailyPackageBlocksHomeInput);
        // The very same point now opens the campaign, which proves that the earlier press was held
        // back by the card and did not simply miss the button.
        h.Step(1f / 60f, new InputEvent(InputEventKind.PointerDown, app.originX + 200f * app.scale, app.originY + y * app.scale, 0),
            new InputEvent(InputEventKind.PointerUp, app.originX + 200f * app.scale, app.originY + y * app.scale, 0));
        h.Step();
        Assert.Equal(View.Campaign, app.view);
    }

    [Fact]
    public void TheOddsTableAndThePrizeTextsReadAsPublished()
    {
        using var h = OnHome(app => app.DailyPackage.SetDailyPackage("2026-12-27", Player, "", 0));
        var app = h.App;
        Click(h, "Szanse");
        foreach (var (label, share) in TarvelDailyPackage.PackageOdds)
        {
            Assert.NotNull(LabelOf(h, label));
            Assert.NotNull(LabelOf(h, share));
        }
        // Shares are texts such as "25%". They must be whole numbers, since int.Parse throws on a
        // fraction, and together make 100.
        Assert.Equal(100, TarvelDailyPackage.PackageOdds.Sum(o => int.Parse(o.Share.TrimEnd('%'))));
        Click(h, "Wróć do paczki");
        Assert.NotNull(LabelOf(h, "Losuj nagrodę"));

        // The amounts exercise the Polish number forms: 3 takes "monety" and 25 "monet", and one
        // revive is "go" where three are "ich". The last row is a kind without a title of its own,
        // which falls back to the general one.
        var cases = new (string Kind, int Amount, string Title, string Description)[]
        {
            ("coins", 3, "+3 monety", "Dodano do portfela."),
            ("coins", 25, "+25 monet", "Dodano do portfela."),
            ("crystals", 1, "+1 kryształ", "Dodano do portfela."),
            ("crystals", 2, "+2 kryształy", "Dodano do portfela."),
            ("revives", 1, "+1 darmowe wznowienie", "Użyjesz go po upadku w kampanii."),
            ("revives", 3, "+3 darmowe wznowienia", "Użyjesz ich po upadku w kampanii."),
            ("pass", 1, "Przepustka na etap", "Zaliczysz nią dostępny etap kampanii."),
            ("gems", 4, "Nagroda odebrana", "Dodano do portfela."),
        };
        // Raised before use, so the eight cases get 2027-01-01 to 2027-01-08. The texts are read
        // without a step, so each status has to be adopted within the call.
        int day = 0;
        foreach (var (kind, amount, title, description) in cases)
        {
            // each prize as the service's status of another day hands it over
            app.DailyPackage.SetDailyPackage($"2027-01-{++day:00}", Player, kind, amount);
            Assert.Equal(title, app.DailyPackage.DailyPackagePrizeTitle());
            Assert.Equal(description + "\nKolejna paczka jutro.", app.DailyPackage.DailyPackagePrizeDescription(false));
            // With true the line about tomorrow's package is left out and only the prize's own
            // sentence remains.
            Assert.Equal(description, app.DailyPackage.DailyPackagePrizeDescription(true));
        }
    }
}
