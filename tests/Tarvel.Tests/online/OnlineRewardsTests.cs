/*
 * Runs a whole app against an in-memory service to check how rewards are loaded and how the daily
 * package is drawn. Signed builds an app that holds a player and has its scheduled load put off,
 * so a test decides when traffic starts. Each test then scripts the service's answer or sets app
 * state by hand, starts work on the app's single online slot, and steps frames until that work
 * ends. Results are read from the app's own fields and from the requests the service recorded,
 * whose order matters in the draw test.
 */
using System.Collections;
using Tarvel.Online;
using Tarvel.Profile;

namespace Tarvel.Tests;

// The rewards load and the package draw against a scripted service: what is claimed, what is
// shown, the schedule, and a draw in flight that always ends, however its operation stops.
[Collection(LocaleCollection.Name)]
public sealed class OnlineRewardsTests
{
    const string Me = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The refresh time is set to infinity because a due load would start from the frame loop and
    /// mix its request with the test's. Name and skin equal the profile's, so no player update goes
    /// out first.
    /// </summary>
    static OnlineApp Signed()
    {
        var o = new OnlineApp();
        o.App.nextRewardsRefresh = double.PositiveInfinity;
        o.Online.SavePlayer(new TarvelOnline.Identity { id = Me, token = "t", name = "Zimble", skinId = o.App.profile.EquippedSkin.Id }, true);
        return o;
    }

    static TarvelOnline.RewardGrant Grant(string id, string kind, int amount, string scope = "", int place = 0) =>
        new() { id = id, kind = kind, amount = amount, scope = scope, place = place, period = "2026-12-26" };

    [Fact]
    public void ALoadClaimsEachGrantOnceAndOnlyPodiumPlacesBringANotice()
    {
        using var o = Signed();
        var app = o.App;
        // One grant per case: a podium place, a fourth place, a duel's second place, an unknown
        // kind and a zero amount. Only the first three pay, 30 + 50 + 5 = 85 coins, and only the
        // first brings a notice.
        var rewards = new TarvelOnline.Rewards
        {
            day = "2026-12-27",
            grants =
            [
                Grant("podium:daily:2026-12-26", "coins", 30, "daily", 1),
                Grant("podium:weekly:2026-W52", "coins", 50, "weekly", 4),
                Grant("duel:7", "coins", 5, "duel", 2),
                Grant("gems:1", "gems", 9, "daily", 1),
                Grant("zero:1", "coins", 0, "raid", 1),
            ],
            package = Grant("package:2026-12-27", "revives", 2),
        };
        // The reply is serialised anew for each request, so changing the rewards object later in
        // the test changes what the next load receives.
        o.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(200, TarvelOnline.WriteJson(rewards)));
        int coins = app.profile.Wallet, revives = app.profile.FreeRevives;
        // the podium and the package also move their achievements, whose rewards come on top
        int achievements = TarvelAchievements.Find(TarvelAchievementKind.Podium).RewardCoins
            + TarvelAchievements.Find(TarvelAchievementKind.DailyPackage).RewardCoins;
        // The second pass gets the same grant ids, so unchanged balances and a single notice show
        // that a claim is remembered by id.
        for (int load = 0; load < 2; load++)
        {
            app.StartOnlineOperation(app.LoadOnlineRewards());
            o.Settle();
            Assert.Equal(coins + 30 + 50 + 5, app.profile.Wallet - achievements);
            Assert.Equal(revives + 2, app.profile.FreeRevives);
            var notice = Assert.Single(app.podiumRewardNotices);
            Assert.Equal(("daily", 1), (notice.scope, notice.place));
            Assert.Equal(("2026-12-27", Me, "revives", 2), (app.DailyPackage.dailyPackageDay, app.DailyPackage.dailyPackagePlayer, app.DailyPackage.dailyPackageKind, app.DailyPackage.dailyPackageAmount));
            Assert.InRange(app.nextRewardsRefresh - app.Realtime, 40, 45);
        }
        // the kinds it does not know are left unclaimed for a later version
        Assert.False(app.profile.HasRewardClaim("online-reward:gems:1"));
        // A claim is stored under "online-reward:" plus the grant's id. Here the kind is known but
        // the amount is zero, and no claim is stored for that either.
        Assert.False(app.profile.HasRewardClaim("online-reward:zero:1"));

        // a reply without a day changes nothing and leaves the retry
        rewards.day = "";
        // This grant would add 15 coins and a second notice if the reply were accepted; the wallet
        // has to stay at 85 above its start.
        rewards.grants = [Grant("podium:raid:2026-12-26", "coins", 15, "raid", 3)];
        app.StartOnlineOperation(app.LoadOnlineRewards());
        o.Settle();
        Assert.Equal(coins + 85, app.profile.Wallet - achievements);
        // The retry comes after 10 to 15 seconds, sooner than the 40 to 45 after a good load.
        Assert.InRange(app.nextRewardsRefresh - app.Realtime, 10, 15);
    }

    [Fact]
    public void ADrawWaitsForTheSlotGoesBeforeTheLoadAndA409BringsTheLoadBack()
    {
        using var o = Signed();
        var app = o.App;
        // An empty kind with amount 0 is a package not drawn yet, and the next frame opens its
        // card.
        app.DailyPackage.SetDailyPackage("2026-12-27", Me, "", 0);
        o.Harness.Step();
        Assert.True(app.DailyPackage.dailyPackageOpen);
        o.Service.Answer = (_, _) => Task.FromResult(FakeService.Json(409, "{\"error\":\"Dzisiejsza paczka została już otwarta.\",\"code\":\"package_drawn\"}"));
        bool released = false;
        app.StartOnlineOperation(OnlineApp.Hold(() => released));
        // Zero makes the load due too, so draw and load both wait for the held slot and their
        // order shows once it is released.
        app.nextRewardsRefresh = 0;
        app.DailyPackage.BeginDailyPackageDraw();
        for (int i = 0; i < 5; i++) o.Harness.Step();
        Assert.Empty(o.Service.Requests);
        // The dismissal reports true, yet the card stays open while the draw is pending.
        Assert.True(app.DailyPackage.TryDismissDailyPackage());
        Assert.True(app.DailyPackage.dailyPackageOpen);
        released = true;
        o.StepUntil(() => o.Service.Requests.Count > 0);
        Assert.EndsWith("/v1/rewards/package", o.Service.Requests[0].Url);
        Assert.Contains("\"day\":\"2026-12-27\"", o.Service.Requests[0].Body);
        o.StepUntil(() => !app.DailyPackage.dailyPackageAwaitingDraw);
        Assert.Equal("Dzisiejsza paczka została już otwarta.", app.DailyPackage.dailyPackageError);
        // the refused draw made the load due: it follows at once
        o.StepUntil(() => o.Service.Requests.Count > 1);
        // The ending differs from the draw's "/v1/rewards/package", so a repeated draw would fail
        // here.
        Assert.EndsWith("/v1/rewards", o.Service.Requests[1].Url);
    }

    public static TheoryData<string> Endings => ["stopped", "failed", "dropped slot"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void ADrawInFlightAlwaysEndsAndReleasesTheCard(string ending)
    {
        using var o = Signed();
        var app = o.App;
        app.DailyPackage.SetDailyPackage("2026-12-27", Me, "", 0);
        o.Harness.Step();
        var never = new TaskCompletionSource<HttpResponseMessage>();
        // The unanswered request ends only when the client cancels its token; the failed case
        // throws before any reply exists.
        o.Service.Answer = ending == "failed"
            ? (_, _) => throw new HttpRequestException("connection refused")
            : (_, token) => never.Task.WaitAsync(token);
        if (ending == "dropped slot")
            app.onlineClient!.AccountDeletionInFlight = true;
        app.DailyPackage.BeginDailyPackageDraw();
        if (ending == "stopped")
        {
            // Waiting for the request makes the stop hit a draw already sent, not one still
            // queued.
            o.StepUntil(() => o.Service.Requests.Count > 0);
            Assert.True(app.DailyPackage.dailyPackageAwaitingDraw);
            app.routines.StopAll();
        }
        // The frame limit in StepUntil turns a draw that never ends into a failure.
        o.StepUntil(() => !app.DailyPackage.dailyPackageAwaitingDraw);
        Assert.False(string.IsNullOrEmpty(app.DailyPackage.dailyPackageError));
        Assert.True(app.DailyPackage.TryDismissDailyPackage());
        Assert.False(app.DailyPackage.dailyPackageOpen);
    }

    [Fact]
    public void ResettingForgetsTheQueuedDrawTheNoticesAndThePackage()
    {
        using var o = Signed();
        var app = o.App;
        app.DailyPackage.SetDailyPackage("2026-12-27", Me, "coins", 3);
        app.queuedPackageDay = "2026-12-27";
        app.podiumRewardNotices.Enqueue(Grant("podium:daily:x", "coins", 30, "daily", 1));
        // Any value but 0 would do, since 0 is what the reset must leave, making a load due at
        // once.
        app.nextRewardsRefresh = 99;
        app.ReloadLocalProfile();
        Assert.Equal((null, 0, null, 0.0), (app.queuedPackageDay, app.podiumRewardNotices.Count, app.DailyPackage.dailyPackageDay, app.nextRewardsRefresh));
    }
}
